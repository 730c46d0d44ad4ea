/*
 * Checks that a game installed on a headless host is repeatable, isolated from other hosts and
 * readable from outside. The play, UI and language tests build a HeadlessGame, step it at a fixed
 * frame time and then read the modules, the reporter's dictionary or the JSON dump. The last two
 * tests build a GameHost straight from command-line options, because they check the options and
 * the host's own run loop. Those two use their own temporary folder and delete it in a finally
 * block.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Game.Host;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Host;

public class GameInstallerTests
{
    /// <summary>
    /// Times are in seconds and are compared with unscaled time, so the resume click at 6.60 still
    /// comes due while the pause from 6.00 holds timeScale at 0.
    /// </summary>
    private static readonly string[] Script =
    [
        "# a short run: start, steer, pause and resume",
        "0.50 tap 240 500",
        "3.50 swipe left",
        "4.20 swipe up",
        "5.00 key Right",
        "5.60 key Space",
        "6.00 click ButtonPause",
        "6.60 click mesPauseGame/Box/ButtonResume",
        "11.00 swipe down",
    ];

    /// <summary>
    /// The dump string is built before the using disposes the game, so the world is still whole
    /// when it is read.
    /// </summary>
    private static string RunAndDump(int seed, string[] script, int frames)
    {
        using var g = new HeadlessGame(seed, script);
        g.Frames(frames);
        return StateDump.ToJson(g.World, g.M);
    }

    [Fact]
    public void TestTheSameSeedScriptAndFrameTimeGiveTheSameDump()
    {
        // 60 * 13 is 780 frames, about 13 s, which leaves time after the last script line at
        // 11.00.
        string a = RunAndDump(5, Script, 60 * 13);
        string b = RunAndDump(5, Script, 60 * 13);
        Assert.Equal(a, b);
        // and the script did reach the game: a different one gives a different dump
        string c = RunAndDump(5, Script[..3], 60 * 13);
        // Script[..3] keeps the comment line and the inputs at 0.50 and 3.50, so the two runs part
        // from 4.20 on.
        Assert.NotEqual(a, c);
        Assert.Contains("\"statusGame\": \"play\"", a);
    }

    [Fact]
    public void TestTheScriptDrivesClicksOnNamedUiObjects()
    {
        using var g = new HeadlessGame(3, ["0.50 tap 240 500", "4.00 click ButtonPause"]);
        g.M.gameGuide = "NO";
        // 4.2 s rounds up to 252 frames, which leaves about a dozen after the click falls due at
        // 4.00.
        g.Seconds(4.2f);
        Assert.Equal(0f, g.World.Time.timeScale);
        Assert.Contains("mesPauseGame", g.Shown);
    }

    [Fact]
    public void TestTwoHostsInOneProcessShareNothing()
    {
        // Both hosts get the same seed, so the tap sent to the first is what should set them
        // apart.
        using var a = new HeadlessGame(1);
        using var b = new HeadlessGame(1);
        Assert.NotSame(a.M, b.M);
        Assert.NotSame(a.Page, b.Page);
        a.M.gameGuide = b.M.gameGuide = "NO";
        a.Frames(2);
        b.Frames(2);
        a.Tap(new Vector2(240, 500));
        // The frames are interleaved, so state shared through statics would let one game's step
        // disturb the other.
        for (int i = 0; i < 240; i++)
        {
            a.Frame();
            b.Frame();
        }
        Assert.Equal(StatusGame.play, a.M.statusGame);
        Assert.Equal(StatusGame.menu, b.M.statusGame);
        Assert.Contains("containUIPlay", a.Shown);
        Assert.DoesNotContain("containUIPlay", b.Shown);
        a.M.totalCoin = 999;
        a.Page.ButtonPauseGameClick();
        Assert.Equal(0f, a.World.Time.timeScale);
        Assert.Equal(1f, b.World.Time.timeScale);
        Assert.NotEqual(999, b.M.totalCoin);
        b.Frames(10);
        // The first game has stepped 244 frames (2, 2 in the tap, 240) and the second 252, so
        // pausing one must not hold back the other's clock.
        Assert.True(b.World.Time.time > a.World.Time.time - 0.5f);
    }

    [Fact]
    public void TestTheDumpReportsWhatIsShownAndTheRunner()
    {
        using var g = new HeadlessGame();
        g.M.gameGuide = "NO";
        g.StartRun();
        g.Seconds(0.3f);
        var into = new SortedDictionary<string, object?>();
        g.Reporter.Report(into);
        // The comparison is by sequence, and the sorted dictionary yields its keys in alphabetical
        // order, so a new report key must be inserted here in its sorted place.
        Assert.Equal(["chaser", "hud", "runner", "shown", "timeScale"], into.Keys);
        Assert.Equal(new[] { "containMainGame", "containUIPlay" }, (List<string>)into["shown"]!);
        Assert.Equal(1f, into["timeScale"]);
        var runner = (IDictionary<string, object?>)into["runner"]!;
        Assert.Equal(["clip", "lane", "rolling", "statusHero", "typeAniRun", "x", "y"], runner.Keys);
        Assert.Equal(0, runner["lane"]);
        Assert.Equal(StatusHero.run, runner["statusHero"]);
        Assert.Equal(false, runner["rolling"]);
        Assert.Equal(g.Hero!.mesAniRunNow, runner["clip"]);
        // the texts as shown, and the chaser: near and seen at the start of a run
        var hud = (IDictionary<string, object?>)into["hud"]!;
        Assert.Equal(Velotrax.Game.Track.TerrainController.FormatScore(g.M.scorePlayer), hud["scoreText"]);
        Assert.Equal("0", hud["coinText"]);
        var chaser = (IDictionary<string, object?>)into["chaser"]!;
        Assert.Equal(["state", "visible", "x", "y", "z"], chaser.Keys);
        Assert.Equal(true, chaser["visible"]);
        Assert.True((float)chaser["z"]! < 0f, "the chaser runs behind the runner");
        g.Hero!.MoveDown(false);
        g.Frame();
        // Clearing first means the rolling value must come from the second report and not linger
        // from the first.
        into.Clear();
        g.Reporter.Report(into);
        Assert.Equal(true, ((IDictionary<string, object?>)into["runner"]!)["rolling"]);

        string json = StateDump.ToJson(g.World, g.M);
        Assert.Contains("\"shown\": [", json);
        Assert.Contains("\"totalCoin\":", json);
        Assert.Contains("\"statusHero\": \"run\"", json);
    }

    /// <summary>
    /// The first two rows name one button by full path and by its last part, so both must give the
    /// same canvas point.
    /// </summary>
    [Theory]
    [InlineData("containMainGame/CanvasMainGame/containUIMenu/ButtonShop", 240f, 747f)]
    [InlineData("ButtonShop", 240f, 747f)]
    [InlineData("containUIMenu/ButtonSetting", 91f, 297f)]
    public void TestUiCentresResolveByPathOrSuffix(string path, float x, float y)
    {
        using var g = new HeadlessGame();
        var c = GameInstaller.ResolveUiCenter(g.World, path);
        Assert.NotNull(c);
        Assert.Equal(x, c!.Value.X, 1);
        Assert.Equal(y, c.Value.Y, 1);
    }

    /// <summary>
    /// Null is the signal HeadlessGame.Click relies on to fail with a message naming the path.
    /// </summary>
    [Theory]
    [InlineData("NoSuchButton")]
    [InlineData("Main Camera")]
    public void TestUiCentreIsNullForUnknownOrNonUiObjects(string path)
    {
        using var g = new HeadlessGame();
        Assert.Null(GameInstaller.ResolveUiCenter(g.World, path));
    }

    /// <summary>
    /// Both the table's short codes, in either case (JP, vn), and language tags (ja, zh-CN) must
    /// lead to the same index: JP and ja both give 7.
    /// </summary>
    [Theory]
    [InlineData("JP", 7)]
    [InlineData("vn", 10)]
    [InlineData("ja", 7)]
    [InlineData("ar", 6)]
    [InlineData("zh-CN", 9)]
    [InlineData("en", 0)]
    public void TestLanguageOption(string code, int expected)
    {
        using var g = new HeadlessGame(lang: code);
        Assert.Equal(expected, g.M.indexLanguage);
    }

    [Fact]
    public void TestServerOptionReachesTheServiceAddresses()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velotrax-srv-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new GameHost(GameOptions.Parse(["--headless", "--data-dir", dir, "--server", "http://127.0.0.1:9000/"]));
            var m = GameInstaller.Install(host);
            // The option ends in a slash, and the expected prefix has just one before the next
            // segment, so joining must not double it.
            Assert.StartsWith("http://127.0.0.1:9000/velotrax/", m.linkPost);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TestAHeadlessHostRunsTheFramesAndWritesTheDump()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velotrax-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            var dump = Path.Combine(dir, "state.json");
            var host = new GameHost(GameOptions.Parse(["--headless", "--data-dir", dir, "--seed", "4", "--fixed-dt", "0.0166667",
                "--frames", "300", "--autoplay", "--dump-state", dump]));
            // The loading scene is not switched off here, so the 300 frames count from the loading
            // scene onwards, not from the menu.
            GameInstaller.Install(host);
            Assert.Equal(0, host.Run(null));
            Assert.Equal(300, host.World.Time.frameCount);
            string json = File.ReadAllText(dump);
            Assert.Contains("\"frame\": 300", json);
            Assert.Contains("\"shown\":", json);
            Assert.Contains("\"runner\":", json);
        }
        finally { Directory.Delete(dir, true); }
    }
}
