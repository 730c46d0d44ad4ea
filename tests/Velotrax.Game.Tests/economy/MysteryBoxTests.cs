/*
 * Checks the mystery box from the draw of a reward to its payment, saving and display. Boxes reach
 * the page in two ways: OverWithBoxes ends a run with boxes collected, and ShopWith opens the shop
 * where a chest box can be bought. A collected box pays when its reward shows, whereas a bought
 * one is charged and paid at the purchase and waits in the page's prepaid queue to be revealed.
 * The tests tap through the page at set times and compare live stocks with saved ones.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Economy;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Economy;

public class MysteryBoxTests
{
    private const string Canvas = "containOpenBox/" + MysteryBoxPage.CanvasName + "/";
    private const string Tap = Canvas + "TapArea";
    private const string ChestBuy = "containShopItem/CanvasShopItems/panelBuyItem/RowItem3/Content/ButtonBuy";

    private static string TextAt(HeadlessGame g, string path) => g.World.Find(path)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Both ends of each band are tested: 0-39, 40-59, 60-74, 75-89 and 90-99 give kinds 0 to 4, so
    /// a boundary moved by one fails here.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(39, 0)]
    [InlineData(40, 1)]
    [InlineData(59, 1)]
    [InlineData(60, 2)]
    [InlineData(74, 2)]
    [InlineData(75, 3)]
    [InlineData(89, 3)]
    [InlineData(90, 4)]
    [InlineData(99, 4)]
    public void TestEachDrawFallsInItsBand(int r, int kind) => Assert.Equal(kind, PageOpenMysteryBox.KindOfDraw(r));

    [Fact]
    public void TestTheDrawWeightsOverASeededSampleMatchTheBands()
    {
        // The fixed seed makes the sample the same on each run, so the test cannot fail by chance
        // from one run to the next.
        var random = new SeededRandom(2024);
        var counts = new int[5];
        const int n = 200000;
        for (int i = 0; i < n; i++) counts[PageOpenMysteryBox.KindOfDraw(random.Range(0, 100))]++;
        double[] expected = [0.40, 0.20, 0.15, 0.15, 0.10];
        // For kind 0 the expected count is 80000 of 200000 and the margin 1200. The standard
        // deviation there is about 0.0011, so 0.006 leaves over five of them.
        for (int k = 0; k < 5; k++) Assert.InRange(counts[k] / (double)n, expected[k] - 0.006, expected[k] + 0.006);
    }

    private static HeadlessGame OverWithBoxes(int boxes)
    {
        var g = new HeadlessGame();
        g.M.gameGuide = "NO";
        g.StartRun();
        g.M.totalScore = 1e9f;
        // The box count must be in place before HandleGameOver, which leads to the box page when
        // there are boxes to open.
        g.M.totalMysteryBox = boxes;
        g.M.statusGame = StatusGame.over;
        g.M.HandleGameOver();
        g.Frame();
        return g;
    }

    [Fact]
    public void TestThreeBoxesOpenOneAfterAnotherThenTheResultFollows()
    {
        using var g = OverWithBoxes(3);
        Assert.Contains("containOpenBox", g.Shown);
        Assert.DoesNotContain("containMainGame", g.Shown);
        var page = g.M.MysteryBoxPage!;
        var seen = new List<string>();
        for (int box = 0; box < 3; box++)
        {
            // Read before the tap, so the number still includes the box about to be opened: 3,
            // then 2, then 1.
            seen.Add(TextAt(g, Canvas + "Boxes/Text"));
            Assert.Equal("Tap to open!", TextAt(g, Canvas + "Status"));
            g.Click(Tap);
            // the reward comes after 0.5 s; taps wait for 1.0 s
            g.Seconds(0.3f);
            Assert.False(page.openDone);
            // Now 0.6 s after the tap: past the reward at 0.5 s but short of the 1.0 s from which
            // a tap moves on. The next half second brings it to 1.1 s.
            g.Seconds(0.3f);
            Assert.True(page.openDone);
            Assert.Equal("Tap to continue", TextAt(g, Canvas + "Status"));
            Assert.True(g.World.Find(Canvas + "TitleItem")!.activeSelf);
            g.Click(Tap);
            Assert.True(page.openDone, "a tap before 1.0 s is ignored");
            g.Seconds(0.5f);
            g.Click(Tap);
        }
        Assert.Equal(["3", "2", "1"], seen);
        Assert.Equal(0, g.M.totalMysteryBox);
        // then the results and leaderboard page
        Assert.DoesNotContain("containOpenBox", g.Shown);
        Assert.Contains("containAchievement", g.Shown);
    }

    [Fact]
    public void TestTheBackKeyActsAsATap()
    {
        using var g = OverWithBoxes(1);
        g.Key(Key.Escape);
        // 1.1 s clears both limits, the reward at 0.5 s and the next accepted tap at 1.0 s, so the
        // second press closes the page.
        g.Seconds(1.1f);
        Assert.True(g.M.MysteryBoxPage!.openDone);
        g.Key(Key.Escape);
        Assert.DoesNotContain("containOpenBox", g.Shown);
    }

    [Fact]
    public void TestTheRewardTitleNamesAmountAndKind()
    {
        using var g = OverWithBoxes(1);
        g.Click(Tap);
        g.Seconds(0.6f);
        var reward = g.M.MysteryBoxPage!.lastReward!.Value;
        string[] names = ["COIN PACKAGE", "KEY PACKAGE", "HOVERBOARD", "HEADSTART", "SCOREBOOSTER"];
        // The draw is random, so the expected title is built from the reward that came up: 1000
        // coins read "1000 COIN PACKAGE", while 3 hoverboards read "3x HOVERBOARD". The names are
        // indexed by kind and must keep that order.
        string expected = reward.amount + (reward.kind >= 2 ? "x" : "") + " " + names[reward.kind];
        Assert.Equal(expected, TextAt(g, Canvas + "TitleItem"));
        if (reward.kind == RewardKind.Coins) Assert.Equal(0, reward.amount % 100);
    }

    private static HeadlessGame ShopWith(int coins)
    {
        // The coins are set before the first frame, so the game starts with this balance and the
        // caller can work out the rest from it.
        var g = new HeadlessGame(beforeFirstFrame: m => m.totalCoin = coins);
        g.Frames(2);
        g.Click("containMainGame/CanvasMainGame/containUIMenu/ButtonShop");
        g.Click("containShopItem/CanvasShopItems/ButtonTabBuyItem");
        return g;
    }

    /// <summary>
    /// Taken from the shop's own table, so a changed price does not break the tests.
    /// </summary>
    private static int ChestPrice => ShopPage.ItemPrices[ShopConsumables.ChestBox];

    [Theory]
    [InlineData(0)]
    [InlineData(250)]
    // enough for several boxes: the second click is stopped by the open page, not by the coins
    [InlineData(10000)]
    public void TestAChestBoxBoughtWithExactlyItsPriceIsChargedOnceAndSavedBeforeItOpens(int extra)
    {
        using var g = ShopWith(ChestPrice + extra);
        var buy = g.World.Find(ChestBuy)!.GetComponent<ButtonBuyItem>()!;
        // a double click: both clicks land before the page switch is seen
        buy.ButtonClick();
        buy.ButtonClick();
        var page = g.M.MysteryBoxPage!;
        var reward = Assert.Single(page.prepaid);
        // The reward is already credited at the purchase, so with extra 250 and a reward of 1000
        // coins the balance is 1250 before the box is tapped. Other kinds leave the coins at
        // extra.
        int coins = extra + (reward.kind == RewardKind.Coins ? reward.amount : 0);
        Assert.Equal(coins, g.M.totalCoin);
        // what a closed game finds on disk before the box is even tapped
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), g.M.SaveLoad!.LoadData("SaveCoin", true));

        g.Click(Tap);
        g.Seconds(1.1f);
        // The page reveals the queued reward instead of drawing a new one, and the coins stay as
        // they were because it was paid at the purchase.
        Assert.Equal(reward, page.lastReward);
        Assert.Equal(coins, g.M.totalCoin);
        g.Click(Tap);
        // A bought box returns to the shop it was opened from, not to the results page.
        Assert.Equal(["containShopItem"], g.Shown);
        Assert.Equal(coins, g.M.totalCoin);
    }

    [Fact]
    public void TestABoxRewardIsSavedTheMomentItShows()
    {
        using var g = OverWithBoxes(1);
        var before = (g.M.totalCoin, g.M.totalKey, g.M.totalSkis);
        g.Click(Tap);
        g.Seconds(0.3f);
        // mid-animation nothing is paid yet
        Assert.Equal(before, (g.M.totalCoin, g.M.totalKey, g.M.totalSkis));
        g.Seconds(0.3f);
        var reward = g.M.MysteryBoxPage!.lastReward!.Value;
        // Maps the kind drawn to the save entry it is paid into; the last arm stands for score
        // boosters.
        string key = reward.kind switch
        {
            RewardKind.Coins => "SaveCoin", RewardKind.Keys => "SaveKey", RewardKind.Hoverboards => "SaveSkis",
            RewardKind.HeadStarts => "SaveHeadStart", _ => "SaveScoreBooster",
        };
        int total = reward.kind switch
        {
            RewardKind.Coins => g.M.totalCoin, RewardKind.Keys => g.M.totalKey, RewardKind.Hoverboards => g.M.totalSkis,
            RewardKind.HeadStarts => g.M.totalHeadStart, _ => g.M.totalScoreBooster,
        };
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), g.M.SaveLoad!.LoadData(key, true));
        // more frames do not pay again
        g.Seconds(2f);
        int again = reward.kind switch
        {
            RewardKind.Coins => g.M.totalCoin, RewardKind.Keys => g.M.totalKey, RewardKind.Hoverboards => g.M.totalSkis,
            RewardKind.HeadStarts => g.M.totalHeadStart, _ => g.M.totalScoreBooster,
        };
        Assert.Equal(total, again);
    }

    /// <summary>
    /// A tuple compares by value, so one assertion covers the five stocks and also catches a reward
    /// paid into the wrong one.
    /// </summary>
    private static (int coins, int keys, int skis, int headStarts, int boosters) Stocks(Modules m) =>
        (m.totalCoin, m.totalKey, m.totalSkis, m.totalHeadStart, m.totalScoreBooster);

    [Theory]
    // closed mid-animation (the box still flying open), and closed with the reward on screen
    [InlineData(0.25f)]
    [InlineData(0.8f)]
    public void TestClosingTheGameDuringTheRewardAnimationKeepsThePurchaseAndItsRewardOnce(float closeAfter)
    {
        // Both games below use this folder, so the second loads what the first saved. The random
        // name keeps separate runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "velotrax-box-" + Guid.NewGuid().ToString("N"));
        try
        {
            (int coins, int keys, int skis, int headStarts, int boosters) before, paid;
            BoxReward reward;
            using (var g = new HeadlessGame(dataDir: dir, beforeFirstFrame: m => m.totalCoin = 10000))
            {
                g.Frames(2);
                g.Click("containMainGame/CanvasMainGame/containUIMenu/ButtonShop");
                g.Click("containShopItem/CanvasShopItems/ButtonTabBuyItem");
                before = Stocks(g.M);
                g.Click(ChestBuy);
                reward = Assert.Single(g.M.MysteryBoxPage!.prepaid);
                g.Click(Tap);
                g.Seconds(closeAfter);
                // Read before the block ends, because leaving it disposes the game, which stands
                // for closing it.
                paid = Stocks(g.M);
            }
            // the price once and the reward once, whatever moment the game was closed at
            var r = reward;
            // One price is taken and one reward added: for 3 hoverboards the coins fall by
            // ChestPrice, skis rise by 3 and the rest stay.
            var expected = (before.coins - ChestPrice + (r.kind == RewardKind.Coins ? r.amount : 0),
                before.keys + (r.kind == RewardKind.Keys ? r.amount : 0),
                before.skis + (r.kind == RewardKind.Hoverboards ? r.amount : 0),
                before.headStarts + (r.kind == RewardKind.HeadStarts ? r.amount : 0),
                before.boosters + (r.kind == RewardKind.ScoreBoosters ? r.amount : 0));
            Assert.Equal(expected, paid);
            // No coins are set here, so the stocks come from the saved data. The game is disposed
            // on leaving the try block, before the folder is deleted.
            using var again = new HeadlessGame(dataDir: dir);
            again.Frames(2);
            Assert.Equal(expected, Stocks(again.M));
            // The purchase is already settled, so the box is not offered again after a restart.
            Assert.DoesNotContain("containOpenBox", again.Shown);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TestNotEnoughCoinsForTheChestBoxChargesNothingAndOpensNothing()
    {
        // One coin short is the closest refusal; the test with extra 0 covers the exact price.
        using var g = ShopWith(ChestPrice - 1);
        g.Click(ChestBuy);
        Assert.Equal(ChestPrice - 1, g.M.totalCoin);
        Assert.Equal(["containShopItem"], g.Shown);
        Assert.Empty(g.M.MysteryBoxPage!.prepaid);
    }
}
