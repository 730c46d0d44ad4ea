/*
 * Drives the whole game without a screen through its pause dialog and checks what a pause freezes,
 * how it ends and when it is refused. Each test gets a moving run from Playing; those that need
 * the dialog then call Pause, which must come before any click on a dialog button. Two clocks
 * matter here: scaled time stands still while timeScale is 0, whereas unscaled time goes on and
 * drives the dialogs and the resume countdown. The game object belongs to the test and is disposed
 * by its using declaration.
 */
using Velotrax.Engine.UI;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Run;

public class PauseTests
{
    /// <summary>
    /// Buttons are addressed by their path in the object tree, so renaming or moving one in the
    /// scene breaks these tests at run time, not at compile time.
    /// </summary>
    private const string PauseButton = "containMainGame/CanvasMainGame/containUIPlay/ButtonPause";
    private const string Resume = "CanvasDialogs/mesPauseGame/Box/ButtonResume";
    private const string Home = "CanvasDialogs/mesPauseGame/Box/ButtonHome";

    /// <summary>Counts its own timed calls, to see the clock stand still.</summary>
    private sealed class Ticker : GameBehaviour
    {
        public int ticks;
        public void Tick() => ticks++;
    }

    /// <summary>
    /// Switches the guide off before StartRun, so the run starts outside it, then plays 0.3 s so
    /// that tests begin in mid-run. The caller must dispose the result.
    /// </summary>
    private static HeadlessGame Playing()
    {
        var g = new HeadlessGame();
        g.M.gameGuide = "NO";
        g.StartRun();
        g.Seconds(0.3f);
        return g;
    }

    /// <summary>
    /// Expects the click itself to set timeScale to 0, before another frame is run. It fails where
    /// pausing is refused, so the refusal tests call the page's handler instead.
    /// </summary>
    private static void Pause(HeadlessGame g)
    {
        g.Click(PauseButton);
        Assert.Equal(0f, g.World.Time.timeScale);
        // the dialog opens on unscaled time
        g.Frames(20);
    }

    [Fact]
    public void TestPauseStopsGameTimeAndTimedCalls()
    {
        using var g = Playing();
        var ticker = g.World.CreateObject("Ticker").AddComponent<Ticker>();
        ticker.InvokeRepeating(nameof(Ticker.Tick), 0.1f, 0.1f);
        g.Seconds(0.35f);
        // Calls are due at 0.1, 0.2 and 0.3 s, so 0.35 s gives at least three. This shows that the
        // ticker works; without it an unchanged count after the pause would prove nothing.
        int before = ticker.ticks;
        Assert.True(before >= 3);

        Pause(g);
        // The values to compare are read once the pause is in force, since the run still moves up
        // to the click.
        float time = g.World.Time.time;
        float score = g.M.scorePlayer;
        var runner = g.M.mainCharacter!.transform.position;
        int ticks = ticker.ticks;
        g.Seconds(2f);

        Assert.Equal(time, g.World.Time.time);
        Assert.Equal(ticks, ticker.ticks);
        Assert.Equal(score, g.M.scorePlayer);
        Assert.Equal(runner, g.M.mainCharacter.transform.position);
        // The run keeps its play status while paused; only the clock and the dialog tell a paused
        // run from a moving one.
        Assert.Equal(StatusGame.play, g.M.statusGame);
        Assert.Contains("mesPauseGame", g.Shown);
    }

    [Fact]
    public void TestResumeCountsDownOnUnscaledTimeThenRunsAtFullSpeed()
    {
        using var g = Playing();
        Pause(g);
        g.Click(Resume);
        Assert.Contains("mesCountTime", g.Shown);
        var count = g.World.Find("CanvasDialogs/mesCountTime")!;
        Text Number() => count.GetComponentInChildren<UpdateCountTime>()!.GetComponent<Text>()!;
        Assert.Equal("3", Number().text);
        Assert.Equal("Resume in", count.transform.Find("TextStartIn")!.gameObject.GetComponent<Text>()!.text);

        float start = g.World.Time.unscaledTime;
        var seen = new List<string>();
        // Ends when the clock starts again, or after 5 s of unscaled time, so a stuck countdown
        // fails the asserts below instead of hanging the test.
        while (g.World.Time.timeScale == 0f && g.World.Time.unscaledTime - start < 5f)
        {
            var n = count.GetComponentInChildren<UpdateCountTime>();
            var t = n?.GetComponent<Text>()?.text;
            // Stores a number only when it differs from the last one, so frames showing 3, 3, 2,
            // 2, 1 give 3, 2, 1. The null checks cover frames in which the counter is not there.
            if (t != null && (seen.Count == 0 || seen[^1] != t)) seen.Add(t);
            Assert.Equal(0f, g.World.Time.deltaTime);
            g.Frame();
        }
        float waited = g.World.Time.unscaledTime - start;

        Assert.Equal(1f, g.World.Time.timeScale);
        Assert.Equal(["3", "2", "1"], seen);
        // Three numbers of about a second each make 3 s; the range leaves room for whole frames.
        Assert.InRange(waited, 2.9f, 3.2f);
        Assert.DoesNotContain("mesCountTime", g.Shown);
        Assert.DoesNotContain("mesPauseGame", g.Shown);
        float time = g.World.Time.time;
        g.Frames(10);
        Assert.True(g.World.Time.time > time);
    }

    /// <summary>
    /// The rows cover a score above, below and equal to the best. Coins are added whatever the
    /// score: in the second row 40 + 7 gives 47 while the best stays at 100.
    /// </summary>
    [Theory]
    [InlineData(12, 500f, 100f, 500f)]
    [InlineData(7, 80f, 100f, 100f)]
    [InlineData(0, 100f, 100f, 100f)]
    public void TestQuittingFromPauseBanksCoinsAndABetterScore(int coins, float score, float best, float expectedBest)
    {
        using var g = Playing();
        g.M.totalCoin = 40;
        g.M.totalScore = best;
        g.M.coinPlayer = coins;
        g.M.scorePlayer = score;
        Pause(g);
        g.Click(Home);

        Assert.Equal(40 + coins, g.M.totalCoin);
        Assert.Equal(expectedBest, g.M.totalScore);
        Assert.Equal(1f, g.World.Time.timeScale);
        Assert.Equal(StatusGame.menu, g.M.statusGame);
        Assert.Equal(0, g.M.coinPlayer);
        Assert.Equal(["containMainGame", "containUIMenu"], g.Shown);
        Assert.False(g.M.autoTapPlay);
        // a new run can start from here
        g.Frames(2);
        Assert.True(g.Page.CanTapToPlay);
    }

    [Fact]
    public void TestThePauseButtonIsInertInAnOnlineRace()
    {
        using var g = Playing();
        g.M.startViewOnline = true;
        // Calling the handler directly makes the result depend on its own check, not on whether
        // the button could be clicked.
        g.Page.ButtonPauseGameClick();
        Assert.Equal(1f, g.World.Time.timeScale);
        Assert.DoesNotContain("mesPauseGame", g.Shown);
    }

    [Theory]
    [InlineData(StatusGame.over)]
    [InlineData(StatusGame.menu)]
    [InlineData(StatusGame.start)]
    public void TestThePauseButtonOnlyWorksDuringARun(StatusGame state)
    {
        using var g = Playing();
        // Only the status is changed, on a run that could otherwise be paused, so the refusal can
        // come from nothing else.
        g.M.statusGame = state;
        g.Page.ButtonPauseGameClick();
        Assert.Equal(1f, g.World.Time.timeScale);
        Assert.DoesNotContain("mesPauseGame", g.Shown);
    }

    [Fact]
    public void TestTheSecondRunPausesLikeTheFirst()
    {
        using var g = Playing();
        Pause(g);
        g.Click(Home);
        // Gives the menu the same two frames after which the quitting test finds it ready for a
        // tap; the same game object then starts its second run, with whatever the first pause left
        // behind.
        g.Frames(2);
        g.StartRun();
        g.Seconds(0.3f);
        Pause(g);
        Assert.Contains("mesPauseGame", g.Shown);
        g.Click(Resume);
        Assert.True(g.Until(() => g.World.Time.timeScale == 1f, 5f));
        Assert.Equal(StatusGame.play, g.M.statusGame);
    }

    [Fact]
    public void TestTheSettingsOpenOverThePauseAndCloseBackToItWithTheClockStillStopped()
    {
        using var g = Playing();
        Pause(g);
        g.Click("CanvasDialogs/mesPauseGame/Box/ButtonSetting");
        g.Frames(30);
        Assert.Contains("mesSetting", g.Shown);
        Assert.Contains("mesPauseGame", g.Shown);
        // the settings lie over the pause dialog: a click on its resume button lands on the settings' backdrop
        var settings = g.World.Find("CanvasDialogs/mesSetting")!;
        var pause = g.World.Find("CanvasDialogs/mesPauseGame")!;
        // Both dialogs share a parent, and a later sibling is drawn on top and gets the click
        // first.
        Assert.True(settings.transform.GetSiblingIndex() > pause.transform.GetSiblingIndex());

        g.Click("CanvasDialogs/mesSetting/Box/RowSound/Button");
        g.Click("CanvasDialogs/mesSetting/Box/ButtonClose");
        g.Frames(30);
        Assert.DoesNotContain("mesSetting", g.Shown);
        Assert.Contains("mesPauseGame", g.Shown);
        // Closing the settings must not count as resuming: no countdown starts and the clock stays
        // at 0.
        Assert.DoesNotContain("mesCountTime", g.Shown);
        Assert.Equal(0f, g.World.Time.timeScale);
        Assert.Equal(StatusGame.play, g.M.statusGame);
        Assert.Equal(0, g.M.volumeAction);
    }
}
