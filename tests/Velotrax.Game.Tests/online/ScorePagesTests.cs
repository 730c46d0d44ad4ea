/*
 * Plays the whole game without a screen against a scripted service and checks the pages that show
 * scores. Service holds the replies in plain fields, which a test may change between steps to make
 * the service fail, recover or send other lists. Time passes in two ways: the game's own Frames
 * and Seconds drive animations, while Real also lets the clock run so that network replies can
 * arrive. EndRun brings the game to the end of a run, and the tests then read the pages, the
 * shared game state and the requests that the server recorded.
 */
using System.Diagnostics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Online;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Online;

/// <summary>The record page, the results page and its boards, and the rival loader, in the whole game against a fake service.</summary>
[Collection(RealTimeCollection.Name)]
public class ScorePagesTests
{
    /// <summary>The fake service: each path answers what the test sets; avatars are tiny PNGs.</summary>
    private sealed class Service : IDisposable
    {
        public readonly FakeWebServer server;
        public string post = "Done", country = "null", world = "null", multiplayer = "null";
        public int postCode = 200;

        public Service()
        {
            // The lambda reads the fields at the time of each request, so a new value set by a
            // test applies from the next request on. None of the path endings is the end of
            // another, so the order of these checks does not matter.
            server = new FakeWebServer((path, _) =>
            {
                if (path.EndsWith("PostScoreVX.php")) return FakeReply.Text(post, postCode);
                if (path.EndsWith("GetScoreCountryVX.php")) return FakeReply.Text(country);
                if (path.EndsWith("GetScoreVX.php")) return FakeReply.Text(world);
                if (path.EndsWith("GetDataMultiplayerVX.php")) return FakeReply.Text(multiplayer);
                if (path.EndsWith(".png")) return FakeReply.Bytes(ScoreClientTests.TinyPng, "image/png");
                return FakeReply.Text("null");
            });
        }

        public string Url => server.BaseUrl;
        /// <summary>
        /// Counts requests as they were received, including those answered with an error.
        /// </summary>
        public int Count(string pathEnd) => server.received.Count(r => r.path.EndsWith(pathEnd, StringComparison.Ordinal));
        public void Dispose() => server.Dispose();
    }

    private static HeadlessGame Game(Service s) => new(extraArgs: ["--server", s.Url, "--no-ads"]);

    /// <summary>Frames (with real time passing for the network) until <paramref name="done"/>.</summary>
    private static bool Real(HeadlessGame g, Func<bool> done, float seconds = 8f)
    {
        // The condition is tested before the clock, so one that holds right at the limit still
        // counts. Tests also pass a condition that is never true to let a fixed stretch of real
        // time go by, and ignore the false they get back.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            g.Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    private static PageAchievement Page(HeadlessGame g) => ScorePages.Achievement(g.M)!;

    private static void EndRun(HeadlessGame g, float score, int coins, int boxes = 0)
    {
        // The result of the run is set before HandleGameOver, which works from this state; the
        // frame after it lets the page come up before a test looks at g.Shown.
        g.M.statusGame = StatusGame.over;
        (g.M.scorePlayer, g.M.coinPlayer, g.M.totalMysteryBox) = (score, coins, boxes);
        g.M.HandleGameOver();
        g.Frame();
    }

    [Fact]
    public void TestANewBestCountsUpWhileTheRunnerWalksInThenTheResultsFollow()
    {
        using var s = new Service();
        using var g = Game(s);
        g.Frames(3);
        // The old best of 100 lies below the run's 5000.4, which brings up the high score page
        // first. Tests that want the results page at once use a best of 99999.
        g.M.totalScore = 100;
        EndRun(g, 5000.4f, 12);
        Assert.Equal(["containHighScore"], g.Shown);
        var page = ScorePages.HighScore(g.M)!;
        Assert.Equal(AllTexts.otherNewHighScore, page.textTitleHighScore!.text);
        g.Seconds(0.3f);
        int mid = int.Parse(page.textHighScore!.text);
        // After 0.3 s the number has to be on its way: neither still at 0 nor already at 5000.
        Assert.InRange(mid, 1, 4999);
        float x0 = page.myHero!.transform.position.X;
        g.Seconds(1.5f);
        float x1 = page.myHero.transform.position.X;
        Assert.True(x1 > x0, $"the runner did not walk ({x0} → {x1})");
        Assert.Equal("5000", page.textHighScore.text);
        g.Seconds(2f);
        // By now 3.8 s have passed since the page opened, and the runner must stand exactly on his
        // end point, not just near it.
        Assert.Equal(page.pointShowHero, page.myHero.transform.position);

        g.Key(Velotrax.Engine.Input.Key.Escape);
        Assert.Equal(["containAchievement"], g.Shown);
        // Leaving the high score page opens the results page, and that is when its post is made.
        Assert.True(Real(g, () => Page(g).statusPost));
    }

    [Fact]
    public void TestAfterARunTheBoardsAreBuiltFromTheListsAfterThePost()
    {
        using var s = new Service
        {
            country = $"Ann;{{0}}/a.png;900\n\nCid;Null;700",
            world = "W1;Null;9000\nW2;Null;8000\nW3;Null;7000",
            multiplayer = "M1;Null;12",
        };
        // The port is known only once the service has been built, so its address goes into the
        // avatar field here. The doubled braces above left a {0} in the text for this call.
        s.country = string.Format(s.country, s.Url);
        using var g = Game(s);
        g.Frames(3);
        g.M.totalScore = 99999;
        EndRun(g, 321f, 7);
        var page = Page(g);
        Assert.Equal(["containAchievement"], g.Shown);
        // The counters must be exactly 1: each board is built once from its list, although two
        // posts went out.
        Assert.True(Real(g, () => page.country.builds == 1 && page.world.builds == 1 && page.multiplayer.builds == 1));
        // the rival loader posted at the reset, the page once more when it opened
        Assert.Equal(2, s.Count("PostScoreVX.php"));
        // the lists were asked for only after a post went through
        var order = s.server.received.Select(r => r.path).ToList();
        // IndexOf finds the first request of each kind, so this compares the earliest post with
        // the earliest country list.
        Assert.True(order.IndexOf("/velotrax/PostScoreVX.php") < order.IndexOf("/velotrax/GetScoreCountryVX.php"));

        Assert.Equal(("Ann", "900", "1"), (page.country.RowText(0, "Name"), page.country.RowText(0, "Score"), page.country.RowText(0, "Index")));
        // The blank second line of the reply leaves a gap on the board. Cid stays in Row2 and is
        // shown as number 3, his position plus one, and does not move up to number 2.
        Assert.Null(page.country.RowText(1, "Name"));
        Assert.Equal(("Cid", "3"), (page.country.RowText(2, "Name"), page.country.RowText(2, "Index")));
        Assert.Equal("W3", page.world.RowText(2, "Name"));
        Assert.Equal("M1", page.multiplayer.RowText(0, "Name"));
        Assert.False(page.country.panelLoading!.activeSelf);
        // Odd rows take the line colour and even rows stay white, so Row1 and Row0 cover both
        // cases.
        var odd = page.world.panelTop!.transform.Find("Row1")!.gameObject.GetComponent<Image>()!;
        Assert.Equal(g.M.colorListLine, odd.color);
        Assert.Equal(Color.white, page.world.panelTop.transform.Find("Row0")!.gameObject.GetComponent<Image>()!.color);

        // the one avatar on the service's host is downloaded and shown on its row
        Assert.True(Real(g, () => page.country.listAvatar.Count == 2 && page.country.listAvatar[0] != null));
        Assert.Equal(1, s.Count("/a.png"));
        var avatar = page.country.panelTop!.transform.Find("Row0")!.Find("Avatar")!.gameObject.GetComponent<Image>()!;
        Assert.Same(page.country.listAvatar[0], avatar.sprite);
        // listAvatar has one entry for each row that was read, without the gaps: Cid is entry 1
        // although he stands in Row2. His avatar is "Null", so nothing is downloaded for him.
        Assert.Null(page.country.listAvatar[1]);

        // the run's result on the page
        g.Seconds(1.5f);
        // Shows the 321 of this run and not the best of 99999; the wait before it lets the number
        // finish counting.
        Assert.Equal("321", page.textHighScore!.text);
        Assert.Equal("7", page.textHighCoin!.text);
        Assert.True(page.doubleCoin!.interactable);
    }

    [Fact]
    public void TestANullListShowsLoadingOverTheOldCountryListAndLeavesMultiplayerAlone()
    {
        using var s = new Service { country = "Ann;Null;900", multiplayer = "M1;Null;12" };
        using var g = Game(s);
        g.Frames(3);
        g.Page.ButtonRankingClick();
        var page = Page(g);
        Assert.True(Real(g, () => page.country.builds == 1 && page.multiplayer.builds == 1));
        var oldCountry = page.country.panelTop;
        var oldMulti = page.multiplayer.panelTop;

        s.country = "null";
        s.multiplayer = "null";
        page.ButtonGoHomeClick();
        g.Page.ButtonRankingClick();
        // The multiplayer list tells that the second opening has asked for its lists. The country
        // list would not do, because the rival loader requests it too.
        Assert.True(Real(g, () => s.Count("GetDataMultiplayerVX.php") == 2));
        // The request has arrived, but the game still needs some frames to read the reply. The
        // condition cannot become true, so this is a plain wait of half a second.
        Real(g, () => false, 0.5f);
        // "null" means there is no new list, so the old panel must be the same object and not a
        // rebuilt copy. The country board puts its loading panel over it, while the multiplayer
        // board shows no loading at all.
        Assert.Same(oldCountry, page.country.panelTop);
        Assert.False(oldCountry!.IsDestroyed);
        Assert.True(page.country.panelLoading!.activeSelf);
        Assert.Same(oldMulti, page.multiplayer.panelTop);
        Assert.False(page.multiplayer.panelLoading!.activeSelf);
        Assert.Equal(1, page.country.builds);
    }

    [Fact]
    public void TestWhileThePostFailsTheBoardsWaitAndTheCountersStay()
    {
        using var s = new Service { post = "error", postCode = 503, country = "Ann;Null;900" };
        using var g = Game(s);
        g.Frames(3);
        g.M.winNow = 2;
        g.Page.ButtonRankingClick();
        var page = Page(g);
        // The rival loader and the page both post, so two refused requests show that each has had
        // its try.
        Assert.True(Real(g, () => s.Count("PostScoreVX.php") >= 2));
        // the page waits, a second at a time, for a post that went through: no list is asked for
        Real(g, () => false, 3f);
        Assert.Equal(0, s.Count("GetScoreCountryVX.php"));
        Assert.True(page.country.panelLoading!.activeSelf);
        // The refused posts carried the two wins but must not clear them.
        Assert.Equal(2, g.M.winNow);

        // the service is back: the next opening posts the counters again and builds the boards
        (s.post, s.postCode) = ("Done", 200);
        page.ButtonGoHomeClick();
        g.Page.ButtonRankingClick();
        Assert.True(Real(g, () => page.country.builds == 1));
        Assert.Equal(0, g.M.winNow);
        var last = OnlineRig.Fields(s.server.received.Last(r => r.path.EndsWith("PostScoreVX.php")).body);
        // Field 6 is the win counter. The last post still carries the 2 that the refused ones
        // failed to deliver, and the counter is 0 only after that.
        Assert.Equal(("win", "2"), last[6]);
    }

    [Fact]
    public void TestFromTheMenuThePageShowsTheTotalsAndNoOffer()
    {
        using var s = new Service();
        using var g = Game(s);
        g.Frames(3);
        (g.M.totalScore, g.M.totalCoin, g.M.totalKey) = (4321f, 880, 6);
        g.Page.ButtonRankingClick();
        var page = Page(g);
        // Gives the numbers time to count up to their final values.
        g.Seconds(1.5f);
        Assert.Equal("4321", page.textHighScore!.text);
        Assert.Equal("880", page.textHighCoin!.text);
        Assert.Equal(("880", "6"), (page.textCoin!.text, page.textKey!.text));
        // No run has ended, so there are no coins to double and the button stays off.
        Assert.False(page.doubleCoin!.interactable);
        var picture = page.doubleCoin.gameObject.GetComponent<Image>()!;
        Assert.Equal(page.colorBlinkCoinA, picture.color);
        g.Seconds(1.2f);
        // Looked at a second time after 1.2 s: the button keeps its first colour, where an open
        // offer would blink between two.
        Assert.Equal(page.colorBlinkCoinA, picture.color);
        Assert.Equal(["containAchievement"], g.Shown);
        Assert.True(page.panelFBLogin!.activeSelf);
    }

    [Fact]
    public void TestWatchingTheVideoDoublesTheRunsCoinsOnce()
    {
        using var s = new Service();
        using var g = Game(s);
        g.Frames(3);
        (g.M.totalScore, g.M.totalCoin) = (99999f, 1000);
        EndRun(g, 50f, 120);
        var page = Page(g);
        // The run's 120 coins are already added to the 1000 when the page opens; the video later
        // pays the same 120 once more.
        Assert.Equal(1120, g.M.totalCoin);
        var picture = page.doubleCoin!.gameObject.GetComponent<Image>()!;
        var seen = new HashSet<Color>();
        // Collects the colour over 80 frames, because a single look would catch only one side of
        // the blinking.
        for (int i = 0; i < 80; i++) { g.Frame(); seen.Add(picture.color); }
        Assert.Contains(page.colorBlinkCoinA, seen);
        Assert.Contains(page.colorBlinkCoinB, seen);

        g.Click("CanvasAchievement/ButtonDoubleCoin");
        Assert.Equal("DoubleCoins", g.M.itemBonusViewAds);
        // The reward comes when the video has ended, so the total is polled: 1120 + 120 = 1240.
        Assert.True(g.Until(() => g.M.totalCoin == 1240, 12f), $"coins {g.M.totalCoin}");
        g.Seconds(1.5f);
        // The page shows the doubled result of the run, 2 × 120, next to the new total.
        Assert.Equal("240", page.textHighCoin!.text);
        Assert.Equal("1240", page.textCoin!.text);
        Assert.False(page.doubleCoin.interactable);
        Assert.Equal(page.colorBlinkCoinA, picture.color);
        Assert.Equal(page.colorBlinkTextA, page.DoubleCoinText!.color);
        g.Seconds(1.2f);
        // With the offer used up the blinking has stopped, so the colour is the same after another
        // 1.2 s.
        Assert.Equal(page.colorBlinkCoinA, picture.color);

        // a second answer, or one after the page was left, pays nothing
        page.CallReward(true);
        page.ButtonGoHomeClick();
        page.CallReward(true);
        Assert.Equal(1240, g.M.totalCoin);
    }

    [Fact]
    public void TestTheRivalsAreTheCountryRowsAtOrAboveTheBestScore()
    {
        using var s = new Service { country = "A;Null;500\nB;Null;300\n\nC;Null;100\nbroken line\nD;Null;x" };
        using var g = Game(s);
        // With a best of 300, A at 500 is kept and B at exactly 300 as well, while C at 100 is
        // dropped. The line without separators and D, whose score is not a number, are left out
        // without spoiling the rest.
        g.M.totalScore = 300;
        var loader = g.M.listResources!.GetComponent<LoadListEnemy>()!;
        g.Frames(2);
        Assert.True(Real(g, () => loader.listsReceived >= 1));
        // The three lists run in parallel: the same index gives one rival's name, score and
        // avatar, in the order of the reply.
        Assert.Equal(["A", "B"], g.M.fbNameEnemy);
        Assert.Equal([500f, 300f], g.M.fbHighScore);
        Assert.Equal(["Null", "Null"], g.M.fbAvatarEnemy);
    }

    [Fact]
    public void TestTheRivalLoaderWaitsForAPostThenKeepsOneChain()
    {
        // The status is still 200 here; the text "nope" alone makes the post a failure.
        using var s = new Service { post = "nope", country = "A;Null;500" };
        using var g = Game(s);
        var loader = g.M.listResources!.GetComponent<LoadListEnemy>()!;
        g.Frames(2);
        Assert.True(Real(g, () => s.Count("PostScoreVX.php") >= 1));
        // three more resets while the service refuses: one waiting chain, no list asked for
        for (int i = 0; i < 3; i++) g.Page.ResetGame();
        // Leaves time for several waiting turns, so a loader that asked for the list without a
        // successful post would be caught.
        Real(g, () => false, 2.5f);
        Assert.Equal(0, s.Count("GetScoreCountryVX.php"));
        Assert.Empty(g.M.fbHighScore);
        s.post = "Done";
        g.Page.ResetGame();
        Assert.True(Real(g, () => loader.listsReceived == 1));
        // A second chain left over from the earlier resets would ask for its own list in this
        // time, and the count below would rise above 1.
        Real(g, () => false, 1.5f);
        Assert.Equal(1, s.Count("GetScoreCountryVX.php"));
        Assert.Equal([500f], g.M.fbHighScore);
    }
}

/// <summary>English texts the pages show.</summary>
internal static class AllTexts
{
    /// <summary>
    /// Read from the game's own language table, so a reworded title does not break the test.
    /// </summary>
    public static string otherNewHighScore => Velotrax.Game.Locale.AllLanguages.otherNewHighScore[0];
}
