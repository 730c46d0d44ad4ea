/*
 * Drives the advert controller inside a running headless game and checks loading, showing,
 * closing, callbacks and log lines for interstitials, rewarded videos, banners and native views.
 * Each test starts its own game, lets Settle run the frames a load needs, then acts through the
 * controller or clicks the card's buttons. The outcome is read from the controller's states, from
 * the layer's showing card and from logLines. Delays are counted in game frames, so tests shorten
 * or stretch them through the settings. Log lines are compared as exact strings, so rewording one
 * in the controller breaks these tests.
 */
using Velotrax.Game.Ads;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using static Velotrax.Game.Tests.Ads.AdvertTestGame;

namespace Velotrax.Game.Tests.Ads;

public class ADSControllerTests
{
    [Fact]
    public void TestTheMenuResetPreloadsAnInterstitialWithoutShowingIt()
    {
        using var g = Start();
        var ads = Controller(g);
        // The test has requested nothing itself: the load is already under way after the two
        // frames that Start runs, and the load delay has not yet passed.
        Assert.Equal(AdsState.Loading, ads.interstitialState);
        Settle(g);
        Assert.Equal(AdsState.Loaded, ads.interstitialState);
        Assert.Contains("Interstitial: Đã load xong", ads.logLines);
        Assert.Null(Layer(g).showing);
        Assert.False(ads.interstitialAutoShow);
    }

    [Fact]
    public void TestInterstitialsShowAtEverySecondPacingPoint()
    {
        using var g = Start();
        var ads = Controller(g);
        var shown = new List<int>();
        for (int point = 1; point <= 6; point++)
        {
            // The load must end before the pacing point, because a point with nothing loaded shows
            // nothing and still uses up its turn.
            Settle(g);
            g.M.CheckShowAds();
            if (Layer(g).showing is HouseInterstitial)
            {
                shown.Add(point);
                // The close button cannot be used before the countdown is over, and the extra 0.1
                // seconds carries the clock safely past its end.
                g.Seconds(Layer(g).settings.interstitialCountdownSeconds + 0.1f);
                g.Click(InterstitialClose);
                Assert.Null(Layer(g).showing);
            }
            // the menu reset after every run prepares the next one
            g.Page.ResetGame();
        }
        // Odd points only raise the count and even points show, so six points give three shows and
        // three closes.
        Assert.Equal([2, 4, 6], shown);
        Assert.Equal(3, ads.logLines.FindAll(l => l == "Interstitial: Đã show").Count);
        Assert.Equal(3, ads.logLines.FindAll(l => l == "Interstitial: Đã đóng").Count);
    }

    [Fact]
    public void TestAPacingPointWithNothingLoadedStillRestartsTheCount()
    {
        // loads take longer than the test: nothing is ever ready
        using var g = Start(s => s with { advertLoadSeconds = 1000f });
        // The second of these points is one at which a card would show. None is ready, yet the
        // count goes back to 0 instead of staying due.
        g.M.CheckShowAds();
        g.M.CheckShowAds();
        Assert.Equal(0, g.M.runTimeShowInterstitial);
        Assert.Null(Layer(g).showing);
        // now one loads: the third point only counts, the fourth shows
        Layer(g).settings = Layer(g).settings with { advertLoadSeconds = 0.1f };
        // Drops the load of 1000 seconds that is still pending and puts the state back to None, so
        // that the request below starts a fresh load with the short delay.
        Controller(g).DestroyInterstitial();
        Controller(g).interstitialState = AdsState.None;
        Controller(g).RequestInterstitial(false);
        Settle(g);
        g.M.CheckShowAds();
        Assert.Null(Layer(g).showing);
        g.M.CheckShowAds();
        Assert.IsType<HouseInterstitial>(Layer(g).showing);
    }

    [Fact]
    public void TestQuittingFromThePauseDialogIsAPacingPoint()
    {
        using var g = Start();
        g.M.gameGuide = "NO";
        // Going home from the pause dialog counts once per run: the first run only raises the
        // count, the second brings the card.
        for (int run = 1; run <= 2; run++)
        {
            Settle(g);
            g.StartRun();
            g.Click("containMainGame/CanvasMainGame/containUIPlay/ButtonPause");
            g.Frames(20);
            g.Click("CanvasDialogs/mesPauseGame/Box/ButtonHome");
            if (run == 1) Assert.Null(Layer(g).showing);
            // After the first run the menu must accept a tap, since the loop starts another run
            // from it. After the second the card may cover the menu, so this is not required.
            Assert.True(g.Page.CanTapToPlay || run == 2, $"after run {run}: {string.Join(",", g.Shown)} {g.M.statusGame}");
        }
        Assert.IsType<HouseInterstitial>(Layer(g).showing);
        // the card takes the pointer: a tap on it does not start a run
        g.Tap(new System.Numerics.Vector2(240, 400));
        g.Frames(5);
        Assert.Equal(StatusGame.menu, g.M.statusGame);
    }

    [Fact]
    public void TestTheInterstitialClosesOnlyAfterItsCountdown()
    {
        using var g = Start(s => s with { interstitialCountdownSeconds = 2f });
        Settle(g);
        Controller(g).ShowInterstitial();
        var layer = Layer(g);
        Assert.NotNull(layer.showing);
        Assert.False(g.World.Find(InterstitialClose)!.activeSelf);
        // Calls the handler directly, past the inactive button, to prove that the handler itself
        // refuses to close during the countdown.
        layer.ButtonCloseAdClick();
        Assert.NotNull(layer.showing);
        g.Seconds(1f);
        Assert.Equal("Close in 1", g.World.Find(Canvas + HouseAdLayer.InterstitialName + "/Countdown")!
            .GetComponent<Velotrax.Engine.UI.Text>()!.text);
        // Together with the second above this makes 2.1 seconds, just past the countdown of 2.
        g.Seconds(1.1f);
        g.Click(InterstitialClose);
        Assert.Null(layer.showing);
        // A card that was shown is used up: the state is None and not Loaded, so another show
        // needs another load.
        Assert.Equal(AdsState.None, Controller(g).interstitialState);
    }

    [Fact]
    public void TestTheActionButtonLeavesForWhatTheCardPromotes()
    {
        using var g = Start();
        string? chosen = null;
        Layer(g).PromotionChosen += p => chosen = p;
        Settle(g);
        Controller(g).ShowInterstitial();
        // Read before the click, because closing the card sets showing to null.
        string promotes = Layer(g).showing!.card!.promotes;
        g.Click(InterstitialAction);
        Assert.Equal(promotes, chosen);
        Assert.Null(Layer(g).showing);
        var log = Controller(g).logLines;
        // Leaving is logged before closing, so the order of the two lines matters and not only
        // their presence.
        Assert.True(log.IndexOf("Interstitial: Rời khỏi ứng dụng") < log.IndexOf("Interstitial: Đã đóng"));
    }

    [Fact]
    public void TestNoAdsTurnsInterstitialsOffButKeepsRewardedVideos()
    {
        using var g = Start(args: ["--no-ads"]);
        Settle(g);
        var ads = Controller(g);
        // With the switch set the preload ends in Error, so the two pacing points below find
        // nothing to show.
        Assert.Equal(AdsState.Error, ads.interstitialState);
        Assert.Contains("Interstitial: Load lỗi", ads.logLines);
        g.M.CheckShowAds();
        g.M.CheckShowAds();
        Assert.Null(Layer(g).showing);

        var got = new List<bool>();
        // Rewarded videos still load and open with the same switch. The one false in the list is
        // the report that the load ended, not a refusal.
        ads.RequestRewardBasedVideo(true, got.Add);
        Settle(g);
        Assert.IsType<HouseRewardBasedVideo>(Layer(g).showing);
        Assert.Equal([false], got);
    }

    [Fact]
    public void TestARewardedVideoWatchedToTheEndPaysOnceAndClosesItself()
    {
        using var g = Start(s => s with { rewardedLengthSeconds = 2f });
        var ads = Controller(g);
        var got = new List<bool>();
        // The callback can be called twice: with false when the load ends and with true when the
        // reward is earned. A caller must therefore not take the first false as the final answer.
        ads.RequestRewardBasedVideo(true, got.Add);
        Assert.Equal(AdsState.Loading, ads.rewardState);
        Settle(g);
        // told false when loaded, then it shows by itself
        Assert.Equal([false], got);
        Assert.IsType<HouseRewardBasedVideo>(Layer(g).showing);
        // The state returns to None as soon as the video opens, not when it closes.
        Assert.Equal(AdsState.None, ads.rewardState);
        g.Seconds(1f);
        Assert.Equal([false], got);
        // 1 + 1.1 seconds passes the length of 2, so the reward arrives here, while the card is
        // still up for its outro.
        g.Seconds(1.1f);
        Assert.Equal([false, true], got);
        g.Seconds(HouseAdLayer.RewardedOutroSeconds + 0.1f);
        Assert.Null(Layer(g).showing);
        // Closing after the outro must not call the callback again, or the player would be paid
        // twice.
        Assert.Equal([false, true], got);
        Assert.Equal(
        [
            "Reward Based Video: Đã load xong", "Reward Based Video: Đã mở", "Reward Based Video: Đã bắt đầu chạy",
            "Reward Based Video: Đã xem hoàn thành = Xử lý trả thưởng", "Reward Based Video: Đã đóng",
        ], ads.logLines.FindAll(l => l.StartsWith("Reward", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Both times lie below the video length of 2 seconds: one just after the opening, one shortly
    /// before the end.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1.85f)]
    public void TestARewardedCardClosedEarlyPaysNothing(float watched)
    {
        using var g = Start(s => s with { rewardedLengthSeconds = 2f });
        var got = new List<bool>();
        Controller(g).RequestRewardBasedVideo(true, got.Add);
        // Waits for the opening itself rather than for a fixed time, so that the watched seconds
        // count from the first frame of the video.
        Assert.True(g.Until(() => Layer(g).showing != null, 2f));
        g.Seconds(watched);
        g.Click(RewardedClose);
        Assert.Null(Layer(g).showing);
        // Runs well past the full length, so a reward timer left running after the close would be
        // noticed.
        g.Seconds(3f);
        Assert.DoesNotContain(true, got);
        Assert.Contains("Reward Based Video: Đã đóng", Controller(g).logLines);
    }

    [Fact]
    public void TestTwoPressesDuringALoadStartOneLoadAndTheLaterCallbackWins()
    {
        using var g = Start(s => s with { rewardedLengthSeconds = 0.5f });
        var first = new List<bool>();
        var second = new List<bool>();
        Controller(g).RequestRewardBasedVideo(true, first.Add);
        // A frame between the requests makes the second one meet a load that is already under way.
        g.Frame();
        Controller(g).RequestRewardBasedVideo(true, second.Add);
        Settle(g);
        g.Seconds(0.6f);
        Assert.Single(Controller(g).logLines.FindAll(l => l == "Reward Based Video: Đã load xong"));
        // The second request replaced the callback before the load ended, so the first requester
        // hears nothing, not even the false.
        Assert.Empty(first);
        Assert.Equal([false, true], second);
    }

    [Fact]
    public void TestAFailedLoadTellsTheRequesterAndTheNextRequestLoadsAgain()
    {
        // A fill rate of 0 makes each load fail, and 1 further down makes it succeed.
        using var g = Start(s => s with { advertFillRate = 0f });
        var got = new List<bool>();
        Controller(g).RequestRewardBasedVideo(true, got.Add);
        Settle(g);
        Assert.Equal(AdsState.Error, Controller(g).rewardState);
        // A failed load and a finished one both report false, so only rewardState and the log tell
        // them apart.
        Assert.Equal([false], got);
        Assert.Contains("Reward Based Video: Load lỗi", Controller(g).logLines);
        Assert.Null(Layer(g).showing);

        Layer(g).settings = Layer(g).settings with { advertFillRate = 1f };
        // Error does not block a new request: the state goes straight back to Loading, and the
        // load uses the settings just changed on the layer.
        Controller(g).RequestRewardBasedVideo(true, got.Add);
        Assert.Equal(AdsState.Loading, Controller(g).rewardState);
        Settle(g);
        Assert.IsType<HouseRewardBasedVideo>(Layer(g).showing);
    }

    [Fact]
    public void TestAShowWithNothingLoadedDoesNothing()
    {
        using var g = Start(s => s with { advertLoadSeconds = 1000f });
        var got = new List<bool>();
        // Set directly instead of through a request, which would start a load and later call back
        // by itself.
        Controller(g).callBack = got.Add;
        Controller(g).ShowRewardBasedVideo();
        Controller(g).ShowInterstitial();
        g.Frames(3);
        Assert.Null(Layer(g).showing);
        Assert.Empty(got);
    }

    [Fact]
    public void TestBannerAndNativeViewsLoadShowHideWithTheirLogLines()
    {
        using var g = Start();
        var ads = Controller(g);
        ads.RequestBanner();
        ads.RequestNativeExpressAdView();
        // Repeats the request while the first is pending. The single log line below shows that
        // only one load ran.
        ads.RequestNativeExpressAdView();
        Settle(g);
        Assert.Equal(AdsState.Loaded, ads.nativeState);
        Assert.Contains("Banner: Đã load xong", ads.logLines);
        Assert.Single(ads.logLines.FindAll(l => l == "Native express: Đã load xong"));
        var banner = g.World.Find(Canvas + HouseAdLayer.BannerName)!;
        var native = g.World.Find(Canvas + HouseAdLayer.NativeName)!;
        Assert.True(banner.activeSelf);
        Assert.True(native.activeSelf);
        ads.HideBanner();
        ads.HideNativeExpress();
        Assert.False(banner.activeSelf);
        Assert.False(native.activeSelf);
        // Hiding keeps the loaded banner, so it can come back without another request.
        ads.ShowBanner();
        Assert.True(banner.activeSelf);
        ads.DestroyBanner();
        Assert.False(banner.activeSelf);
    }

    [Fact]
    public void TestAnEmptyUnitIdMakesLoadsFail()
    {
        using var g = Start();
        var ads = Controller(g);
        // The ids are changed after the start, so they only affect the requests made below.
        ads.bannerAndroid = "";
        ads.nativeAndroid = "";
        ads.RequestBanner();
        ads.RequestNativeExpressAdView();
        Settle(g);
        Assert.Contains("Banner: Lỗi khi load", ads.logLines);
        Assert.Contains("Native express: Load lỗi", ads.logLines);
        Assert.Equal(AdsState.Error, ads.nativeState);
    }
}
