/*
 * Checks the on-screen debug read-out: its buffer of thirty lines, the periodic trimming of the
 * label, the frame rate line, the F3 switch and the feed from the engine log. Make builds a world
 * with a canvas, a label and the controller; Run steps it at 60 frames a second. Tests add lines
 * or log entries, step the world where the controller needs a frame to react, and read the buffer
 * or the label.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.State;

public class DebugControllerTests
{
    private const float Dt = 1f / 60f;

    private static (World world, Modules m, DebugController debug) Make(bool checkFps = false, bool listen = false)
    {
        var world = new World();
        var m = Modules.Install(world);
        var canvas = UiFactory.CreateCanvas(world, "CanvasDebug").gameObject;
        // The canvas is inactive while the label and flags are set, so the controller first
        // becomes active with its final settings.
        canvas.SetActive(false);
        var label = UiFactory.CreateText(canvas.transform, "TextDebug", "");
        var debug = canvas.AddComponent<DebugController>();
        debug.textDebug = label;
        debug.checkFPS = checkFps;
        debug.listenToLog = listen;
        canvas.SetActive(true);
        return (world, m, debug);
    }

    /// <summary>
    /// Copies the buffer from the oldest line to the newest.
    /// </summary>
    private static List<string> Lines(DebugController d)
    {
        var list = new List<string>();
        for (int i = 0; i < d.LineCount; i++) list.Add(d.GetLine(i));
        return list;
    }

    private static void Run(World world, float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / Dt);
        for (int i = 0; i < n; i++) world.Step(Dt);
    }

    [Fact]
    public void TestKeepsTheLastThirtyLinesInOrder()
    {
        var (_, _, d) = Make();
        for (int i = 1; i <= 30; i++) d.AddLine("line " + i);
        Assert.Equal(30, d.LineCount);
        Assert.Equal("line 1", d.GetLine(0));

        d.AddLine("line 31");
        var lines = Lines(d);
        Assert.Equal(30, lines.Count);
        Assert.Equal("line 2", lines[0]);
        Assert.Equal("line 31", lines[^1]);

        // a text with line feeds is several lines
        d.AddLine("a\nb");
        Assert.Equal(["line 4", "a", "b"], [Lines(d)[0], Lines(d)[28], Lines(d)[29]]);
    }

    [Fact]
    public void TestClearingStepCutsALongLabelToItsLastThirtyLines()
    {
        var (world, _, d) = Make();
        var text = string.Join("\n", Enumerable.Range(1, 35).Select(i => "row " + i));
        world.Step(Dt);
        // Written straight to the label, past the line buffer, so only the periodic step can
        // shorten it.
        d.textDebug!.text = text;
        Run(world, 2.9f);
        Assert.Equal(35, d.textDebug.text.Split('\n').Length);
        // The trim falls between about 2.9 and 3.1 s. Of 35 rows the first five go, which leaves
        // row 6 to row 35.
        Run(world, 0.2f);
        var rows = d.textDebug.text.Split('\n');
        Assert.Equal(30, rows.Length);
        Assert.Equal(("row 6", "row 35"), (rows[0], rows[^1]));
    }

    [Theory]
    [InlineData("one\ntwo", "one\ntwo")]
    [InlineData("", "")]
    public void TestShortTextsAreLeftAlone(string text, string expected) =>
        Assert.Equal(expected, DebugController.KeepLastLines(text, 30));

    [Fact]
    public void TestFrameRateLineEverySecondOnlyWhenAsked()
    {
        var (world, _, d) = Make(checkFps: true);
        Run(world, 0.9f);
        Assert.Equal(0, d.LineCount);
        // About 2.1 s have now passed, so two whole seconds give two lines, each reading 60
        // because of the fixed step.
        Run(world, 1.2f);
        Assert.Equal(["FPS:60", "FPS:60"], Lines(d));

        var (quiet, _, q) = Make(checkFps: false);
        Run(quiet, 2.5f);
        Assert.Equal(0, q.LineCount);
    }

    [Fact]
    public void TestHiddenUntilF3AndRegisteredInTheGameState()
    {
        var (world, m, d) = Make();
        Assert.Same(d.textDebug!.gameObject, m.textDebug);
        // Added while the read-out is hidden; the line must be kept and appear in the label once
        // it is shown.
        d.AddLine("hello");
        world.Step(Dt);
        Assert.False(d.IsShown);

        world.Input.PressKey(Key.F3);
        world.Step(Dt);
        // The key is released before the next press, so that the second press is a new one and
        // switches the read-out off.
        world.Input.ReleaseKey(Key.F3);
        Assert.True(d.IsShown);
        Assert.Equal("hello", d.textDebug.text);

        world.Input.PressKey(Key.F3);
        world.Step(Dt);
        Assert.False(d.IsShown);
    }

    [Fact]
    public void TestEngineLogLinesReachTheReadOut()
    {
        var (world, _, d) = Make(listen: true);
        // A unique text, so the match can only come from this log call.
        string marker = "debug-readout-" + Guid.NewGuid().ToString("N");
        world.Log.Info(marker);
        world.Step(Dt);
        Assert.Contains(marker, Lines(d));
    }

    [Fact]
    public void TestTwoGamesInOneProcessShowOnlyTheirOwnLines()
    {
        var (first, _, readA) = Make(listen: true);
        var (second, _, readB) = Make(listen: true);
        // Quiet is set on both logs, yet their lines must still reach the read-outs.
        first.Log.Quiet = second.Log.Quiet = true;
        first.Log.Info("line of the first game");
        second.Log.Warn("line of the second game");
        first.Step(Dt);
        second.Step(Dt);
        Assert.Contains("line of the first game", Lines(readA));
        Assert.DoesNotContain(Lines(readA), l => l.Contains("second game"));
        // A warning arrives with a prefix in front of its text, unlike the plain information line.
        Assert.Contains("warning: line of the second game", Lines(readB));
        Assert.DoesNotContain(Lines(readB), l => l.Contains("first game"));
    }
}
