/*
 * Checks the text that reaches the host from outside: command-line options, input scripts, and the
 * recordings that can be read back as scripts. Refusals are tested by exception type and by a
 * fragment of the message, so the wording around the fragment can change freely. The two longer
 * tests run events through time: one plays a script into a World and logs what the input state
 * shows per frame, the other records an InputState to a file and parses that file again.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Game.Host;

namespace Velotrax.Game.Tests.Host;

public class CommandLineTests
{
    /// <summary>
    /// Arguments are split at spaces, so a case here cannot hold a value with a space in it. In the
    /// last case an option name follows where a value is due and must not be swallowed as the
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames -3", "frame count")]
    [InlineData("--fixed-dt 0", "seconds between 0 and 1")]
    [InlineData("--fixed-dt abc", "seconds between 0 and 1")]
    [InlineData("--seed 1.5", "whole number")]
    [InlineData("--server ftp://x", "http or https")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--data-dir --headless", "needs a value")]
    public void BadOptionsAreRefusedWithAReason(string args, string reason)
    {
        var ex = Assert.Throws<OptionsException>(() => GameOptions.Parse(args.Split(' ')));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void EveryOptionOfTheUsageParses()
    {
        var o = GameOptions.Parse(new[]
        {
            "--data-dir", "d", "--server", "http://127.0.0.1:9000/", "--seed", "42", "--headless", "--frames", "10",
            "--fixed-dt", "0.0166667", "--input", "i.txt", "--record", "r.txt", "--dump-state", "s.json", "--autoplay", "--lang", "ru",
            "--realtime",
        });
        Assert.Equal("d", o.DataDir);
        // The trailing slash given above is dropped, so paths can be appended to the server
        // address; the language below is likewise stored in upper case.
        Assert.Equal("http://127.0.0.1:9000", o.Server);
        Assert.Equal(42, o.Seed);
        Assert.True(o.Headless && o.Autoplay && o.Realtime);
        Assert.Equal(10, o.Frames);
        Assert.Equal(0.0166667f, o.FixedDt);
        Assert.Equal(("i.txt", "r.txt", "s.json"), (o.InputFile, o.RecordFile, o.DumpStateFile));
        Assert.Equal("RU", o.Lang);
        // The screenshot option is missing from the parsed list because it is refused together
        // with headless, but the usage text must still name it.
        foreach (var name in new[] { "--data-dir", "--server", "--seed", "--headless", "--frames", "--fixed-dt", "--input", "--record", "--dump-state", "--screenshot", "--autoplay", "--lang", "--realtime" })
            Assert.Contains(name, GameOptions.Usage);
    }

    /// <summary>
    /// Case does not matter, and a region after a hyphen or an underscore is ignored: pt-BR gives
    /// PT and zh_TW gives CN.
    /// </summary>
    [Theory]
    [InlineData("EN", "EN")]
    [InlineData("sa", "SA")]
    [InlineData("en", "EN")]
    [InlineData("ar", "SA")]
    [InlineData("ja", "JP")]
    [InlineData("ko", "KR")]
    [InlineData("zh", "CN")]
    [InlineData("zh_TW", "CN")]
    [InlineData("vi", "VN")]
    [InlineData("pt-BR", "PT")]
    [InlineData("de", "DE")]
    public void LanguageTakesTheGamesCodesAndTheUsualOnes(string given, string code)
    {
        Assert.Equal(code, GameOptions.Parse(["--lang", given]).Lang);
    }

    [Theory]
    [InlineData("US")]
    [InlineData("xx")]
    [InlineData("")]
    public void AnUnknownLanguageIsRefusedWithTheChoices(string given)
    {
        // The value is passed as its own array element, not split from a string, so the empty case
        // reaches the parser as a value.
        var ex = Assert.Throws<OptionsException>(() => GameOptions.Parse(["--lang", given]));
        Assert.Contains("EN RU FR DE ES PT SA JP KR CN VN", ex.Message);
        Assert.Contains("ar ja ko zh vi", ex.Message);
    }

    /// <summary>
    /// Line numbers start at 1 and count comments and blank lines too: in the fourth case the
    /// faulty swipe is the third line.
    /// </summary>
    [Theory]
    [InlineData("1.0 jump", 1, "unknown action 'jump'")]
    [InlineData("0.5 tap 1 2\nx tap", 2, "bad time 'x'")]
    [InlineData("2 tap\n1 tap", 2, "earlier than the line before")]
    [InlineData("# only a comment\n\n1 swipe sideways", 3, "unknown swipe direction")]
    [InlineData("1 key Hyper", 1, "unknown key")]
    [InlineData("1 tap 10", 1, "expected x y")]
    [InlineData("1 type hello", 1, "quoted text")]
    [InlineData("1 click", 1, "UI object path")]
    [InlineData("1", 1, "expected '<seconds> <action>")]
    public void ScriptErrorsNameTheirLine(string text, int line, string reason)
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(text.Split('\n'), "t.txt"));
        Assert.Contains($"t.txt line {line}:", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void MissingScriptFileIsReported()
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.ParseFile("/nonexistent/velotrax-script.txt"));
        Assert.Contains("file not found", ex.Message);
    }

    [Fact]
    public void ScriptedSwipeAndTapBecomePointerEventsOneTransitionPerFrame()
    {
        var w = new World();
        // The hash sign starts a comment after the tap but is part of the text inside the quotes,
        // so the typed string must come out as a#b.
        var events = InputScript.Parse(new[] { "0 swipe left", "0.5 tap 100 200 # comment", "0.7 key Escape", "0.8 type \"a#b\"" });
        var player = new InputScriptPlayer(events);
        var log = new List<string>();
        // Sixty steps of a sixtieth cover about one second, enough to pass the last event at 0.8.
        for (int f = 0; f < 60; f++)
        {
            float now = w.Time.unscaledTime;
            // Events are applied first, then read, and the world steps last, because the step
            // moves the clock on and closes the frame's input.
            player.Apply(w, now);
            var i = w.Input;
            if (i.pointerDown) log.Add($"down {i.pointerCanvas.X:0} {i.pointerCanvas.Y:0}");
            if (i.pointerUp) log.Add($"up {i.pointerCanvas.X:0} {i.pointerCanvas.Y:0}");
            foreach (var k in i.keysPressed) log.Add("key " + k);
            if (i.typedChars.Count > 0) log.Add("type " + new string(i.typedChars.ToArray()));
            w.Step(1f / 60f);
        }
        // Press and release are logged in order with their own positions: the left swipe goes from
        // 240 to 100 at the same height. Moves in between are not logged.
        Assert.Equal(new[] { "down 240 400", "up 100 400", "down 100 200", "up 100 200", "key Escape", "type a#b" }, log);
        Assert.True(player.Finished);
    }

    [Fact]
    public void RecordingReplaysTheSamePointerPath()
    {
        var path = Path.Combine(Path.GetTempPath(), $"velotrax-rec-{Guid.NewGuid():N}.txt");
        try
        {
            var input = new InputState();
            // The recorder is disposed at the end of this block, before the file is parsed, so the
            // recording is complete when it is read.
            using (var rec = new InputRecorder(path))
            {
                input.PointerPress(Vector2.Zero, new Vector2(10, 20));
                rec.Capture(input, 0.5f);
                // No World steps this input state, so its frame is ended by hand; the method is
                // not public and is found by name, which a rename would break only at run time.
                typeof(InputState).GetMethod("EndFrame", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(input, null);
                input.PointerMove(Vector2.Zero, new Vector2(60, 20));
                rec.Capture(input, 0.6f);
                input.PointerRelease(Vector2.Zero, new Vector2(60, 20));
                input.PressKey(Key.Space);
                rec.Capture(input, 0.7f);
            }
            var events = InputScript.ParseFile(path);
            // The last capture holds both a release and a key press, and the key is written before
            // the release.
            Assert.Equal(new[] { ScriptAction.Down, ScriptAction.Move, ScriptAction.Key, ScriptAction.Up }, events.Select(e => e.Action));
            Assert.Equal(new Vector2(60, 20), events[^1].Point);
            Assert.Equal(0.7f, events[^1].Time, 3);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
