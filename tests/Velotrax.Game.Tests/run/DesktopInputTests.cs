/*
 * Drives the whole game through HeadlessGame with key, pad and pointer input, and checks what the
 * run does with it. Tests of a player's run start from PlayingGame, which returns a game already
 * under way; the autoplay tests build their own game and let the AutoPlayer component start the
 * run. Input sent through the game's Key and Tap counts as the player's and switches the
 * autoplayer off, whereas input from the script argument does not.
 */
using System.Numerics;
using Velotrax.Engine.Input;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Run;

/// <summary>The keyboard and the pad in a run: pause both ways, the consumables, the hoverboard, taking over from autoplay.</summary>
public class DesktopInputTests
{
    /// <summary>
    /// The setup callback runs before the first frame and after gameGuide is set, so a test can
    /// stock items or override that value. The short wait lets the run get going before any input
    /// is sent. The caller owns the returned game and has to dispose it.
    /// </summary>
    private static HeadlessGame PlayingGame(Action<Modules>? setup = null)
    {
        var g = new HeadlessGame(beforeFirstFrame: m =>
        {
            m.gameGuide = "NO";
            setup?.Invoke(m);
        });
        g.StartRun();
        g.Seconds(0.3f);
        return g;
    }

    [Theory]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.PadStart, Key.PadStart)]
    [InlineData(Key.P, Key.PadStart)]
    [InlineData(Key.PadStart, Key.PadB)]
    public void ThePauseKeyPausesAndResumes(Key pause, Key resume)
    {
        using var g = PlayingGame();
        g.Key(pause);
        Assert.Equal(0f, g.World.Time.timeScale);
        Assert.Contains("mesPauseGame", g.Shown);
        g.Frames(10);
        Assert.Contains("mesPauseGame", g.Shown); // the press that paused did not also resume
        g.Key(resume);
        g.Frames(5);
        Assert.Contains("mesCountTime", g.Shown);
        // Resuming passes through mesCountTime first, so the time scale returns to 1 only after a
        // while; the limit of 5 seconds turns a stuck countdown into a failure instead of an
        // endless wait.
        Assert.True(g.Until(() => g.World.Time.timeScale == 1f, 5f), "the run did not resume");
        Assert.Equal(StatusGame.play, g.M.statusGame);
    }

    [Theory]
    [InlineData(Key.Digit1, "headStart")]
    [InlineData(Key.PadY, "headStart")]
    [InlineData(Key.Digit2, "scoreBooster")]
    [InlineData(Key.PadX, "scoreBooster")]
    public void ConsumableKeysPressTheirButtons(Key key, string item)
    {
        // Two of each item are stocked so that both results can be told apart: the used one must
        // drop to 1 while the other stays at 2.
        using var g = PlayingGame(m =>
        {
            m.totalHeadStart = 2;
            m.totalScoreBooster = 2;
        });
        // the head start waits for the ceiling check to allow it
        Assert.True(g.Until(() => g.M.allowUseHoverbike, 2f));
        g.Key(key);
        g.Frames(2);
        if (item == "headStart")
        {
            Assert.Equal(1, g.M.totalHeadStart);
            Assert.True(g.M.useCable, "the hoverbike ride did not start");
            Assert.Equal(2, g.M.totalScoreBooster);
        }
        else
        {
            Assert.Equal(1, g.M.totalScoreBooster);
            Assert.Equal(2, g.M.totalHeadStart);
        }
    }

    [Fact]
    public void APadButtonRidesTheHoverboardAndARebindingIsObeyed()
    {
        using var g = PlayingGame(m => m.totalSkis = 3);
        g.Key(Key.PadA);
        Assert.True(g.M.useSkis, "pad A should ride the hoverboard");

        var b = g.World.Input.bindings;
        // Key J takes over keyboard slot 0 of the Left action. The old key is tried first, while
        // the lane is still 0, so a move caused by it would show up before J takes the runner to
        // lane -1.
        Assert.True(b.TryBind(InputAction.Left, BindingDevice.Keyboard, 0, Key.J, out _));
        var hero = g.Hero!;
        g.Key(Key.Left); // no longer bound
        g.Seconds(0.5f);
        Assert.Equal(0, hero.numberLaneNew);
        g.Key(Key.J);
        g.Seconds(0.5f);
        Assert.Equal(-1, hero.numberLaneNew);
    }

    public static TheoryData<string> TakeOvers => new() { "key", "pad", "click" };

    [Theory]
    [MemberData(nameof(TakeOvers))]
    public void AnyInputHandsAnAutoplayRunToThePlayer(string how)
    {
        using var g = new HeadlessGame(autoplay: true, beforeFirstFrame: m => m.gameGuide = "NO");
        var auto = g.World.Find("AutoPlayer")!.GetComponent<AutoPlayer>()!;
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 8f), "autoplay did not start a run");
        g.Seconds(1f);
        Assert.True(auto.enabled);
        switch (how)
        {
            case "key": g.Key(Key.P); break;
            case "pad": g.Key(Key.PadStart); break;
            default: g.Tap(new Vector2(240, 500)); break;
        }
        Assert.False(auto.enabled, "the autoplayer kept the run");
        // The click is left out because only the key and pad cases press a pause button.
        if (how != "click") Assert.Equal(0f, g.World.Time.timeScale); // and the same press paused it
        // The command count is compared with itself three seconds later, which catches an
        // autoplayer that is marked disabled but still steers.
        int commands = auto.commands;
        g.Seconds(3f);
        Assert.Equal(commands, auto.commands);
    }

    [Fact]
    public void WithoutInputAutoplayKeepsPlaying()
    {
        using var g = new HeadlessGame(autoplay: true, beforeFirstFrame: m => m.gameGuide = "NO");
        var auto = g.World.Find("AutoPlayer")!.GetComponent<AutoPlayer>()!;
        // The take-over test allows 8 seconds for autoplay to start a run, so 12 seconds leave
        // time for commands to be issued as well.
        g.Seconds(12f);
        Assert.True(auto.enabled);
        Assert.True(auto.runsStarted >= 1);
        Assert.True(auto.commands > 0);
    }

    [Fact]
    public void AScriptsInputLeavesTheRunToTheAutoplayer()
    {
        // a soak run drives a few buttons by script while the built-in player steers
        using var g = new HeadlessGame(autoplay: true, beforeFirstFrame: m => m.gameGuide = "NO",
            script: ["1.0 tap 240 500", "1.5 key P", "3.0 key P"]);
        var auto = g.World.Find("AutoPlayer")!.GetComponent<AutoPlayer>()!;
        // Five seconds cover the whole script, whose last entry is at 3.0, so the tap and both P
        // presses have happened before the check.
        g.Seconds(5f);
        Assert.True(auto.enabled, "the script's input handed the run over");
        // the player's own press still does
        g.Key(Key.Left);
        Assert.False(auto.enabled);
    }
}
