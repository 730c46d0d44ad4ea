/*
 * Drives the shop page from outside, as a player would: a headless game is started, buttons are
 * clicked by object path, and the results are read from labels, from the fields of Modules and
 * from the saved strings. Tests start in OpenShop, which applies a setup to the modules before the
 * first frame and then enters from the menu button. The path helpers build row names from a
 * numeric code, the same code that ShopUpgrades and ShopConsumables take. Item rows sit on a
 * second tab, so tests that buy there call ShowItems first. Messages and counters that change over
 * time are checked by advancing the game with Seconds.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Economy;
using Velotrax.Game.Locale;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Tests.Run;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Tests.Economy;

public class ShopPageTests
{
    /// <summary>
    /// Ends in a slash so that child paths are made by plain concatenation; the middle part comes
    /// from the page's own constant and follows a rename there.
    /// </summary>
    private const string Canvas = "containShopItem/" + ShopPage.CanvasName + "/";

    /// <summary>
    /// The code is the row's place in the upgrade catalogue, 0 to 5: row 2 is the magnet and row 4
    /// the hoverbike, as the theory on power-up times pairs them.
    /// </summary>
    private static string UpgradeRow(int code) => Canvas + "panelUpgrades/RowUpgrade" + code;
    private static string ItemRow(int code) => Canvas + "panelBuyItem/RowItem" + code;

    /// <summary>A game in the menu with the shop opened from the menu button.</summary>
    private static HeadlessGame OpenShop(Action<Modules>? setup = null)
    {
        // The setup runs before the first frame, so balances and levels are in place by the time
        // the page is opened and fills its labels.
        var g = new HeadlessGame(beforeFirstFrame: setup);
        g.Frames(2);
        g.Click("containMainGame/CanvasMainGame/containUIMenu/ButtonShop");
        // An exact match: the menu has to be gone as well as the shop shown, so a failed opening
        // stops the test here and not at some later label.
        Assert.Equal(["containShopItem"], g.Shown);
        return g;
    }

    /// <summary>
    /// Nothing is checked here: a wrong path fails with a null reference, not with an assertion
    /// message, so look at the path first when that happens.
    /// </summary>
    private static Text TextAt(HeadlessGame g, string path) => g.World.Find(path)!.GetComponent<Text>()!;

    /// <summary>
    /// Goes through the game's own save layer, not the module field, so a test can tell a value
    /// that was stored from one that only changed in memory.
    /// </summary>
    private static string Saved(HeadlessGame g, string key) => g.M.SaveLoad!.LoadData(key, true);

    /// <summary>
    /// The shop first opens on the upgrades tab with the items panel inactive, so this has to come
    /// before a click on an item row.
    /// </summary>
    private static void ShowItems(HeadlessGame g) => g.Click(Canvas + "ButtonTabBuyItem");

    [Fact]
    public void TestOpeningShowsCoinsKeysAndCountsTheBestScoreUp()
    {
        using var g = OpenShop(m =>
        {
            m.totalCoin = 4321;
            m.totalKey = 17;
            m.totalScore = 880f;
        });
        Assert.Equal("4321", TextAt(g, Canvas + "Coins/Text").text);
        Assert.Equal("17", TextAt(g, Canvas + "Keys/Text").text);
        var best = TextAt(g, Canvas + "HighScore/Text");
        // The label must not show the final score right after opening; together with the check a
        // second later this proves that it counts up and ends on exactly 880.
        Assert.NotEqual("880", best.text);
        g.Seconds(1f);
        Assert.Equal("880", best.text);
        Assert.Equal("Increase time to use JETPACK", TextAt(g, UpgradeRow(0) + "/Detail").text);
    }

    [Fact]
    public void TestUpgradeWithExactCoinsRaisesTheLevelTakesThePriceAndSaves()
    {
        // Exactly the price of the first level, so the test fails if the coin check asks for more
        // than the price instead of at least the price.
        using var g = OpenShop(m => m.totalCoin = 500);
        Assert.Equal("500", TextAt(g, UpgradeRow(2) + "/Content/Cost").text);
        g.Click(UpgradeRow(2) + "/Content/ButtonBuy");
        Assert.Equal(1, g.M.levelUpgradeMagnet);
        Assert.Equal(0, g.M.totalCoin);
        Assert.Equal("0", Saved(g, "SaveCoin"));
        Assert.Equal("1", Saved(g, "SaveLevelMagnet"));
        Assert.Equal("0", TextAt(g, Canvas + "Coins/Text").text);
        Assert.Equal("1000", TextAt(g, UpgradeRow(2) + "/Content/Cost").text);
        // One level of ten fills a tenth of the bar; the comparison is rounded to five decimals
        // because the fill is a float.
        Assert.Equal(0.1f, g.World.Find(UpgradeRow(2) + "/Bar/Fill")!.GetComponent<Image>()!.fillAmount, 5);
        // the other rows are untouched
        Assert.Equal(0, g.M.levelUpgradeRocket + g.M.levelUpgradePower + g.M.levelUpgradeXPoint + g.M.levelUpgradeCable + g.M.levelUpgradeSkis);
    }

    [Theory]
    [InlineData(0, TypeItems.jetpack)]
    [InlineData(1, TypeItems.sneaker)]
    [InlineData(2, TypeItems.magnet)]
    [InlineData(3, TypeItems.xpoint)]
    [InlineData(4, TypeItems.hoverbike)]
    [InlineData(5, TypeItems.hoverboard)]
    public void TestEachRowLengthensItsOwnPowerUp(int code, TypeItems item)
    {
        using var g = OpenShop(m => m.totalCoin = 100000);
        // The power-up time is a pair, X and Y, and both ends must move by the same amount per
        // level, so the value before buying is kept for comparison.
        var before = g.M.GetTimeItemUse(item);
        g.Click(UpgradeRow(code) + "/Content/ButtonBuy");
        g.Click(UpgradeRow(code) + "/Content/ButtonBuy");
        Assert.Equal(2, ShopUpgrades.GetLevel(g.M, code));
        // The second purchase costs twice the first: 500 and then 1000 leave 98500 of the 100000
        // coins.
        Assert.Equal(100000 - 500 - 1000, g.M.totalCoin);
        var after = g.M.GetTimeItemUse(item);
        Assert.Equal(before.X + 2 * g.M.timeAddPerLevel, after.X, 4);
        Assert.Equal(before.Y + 2 * g.M.timeAddPerLevel, after.Y, 4);
        // a magnet at level 4 runs (17, 22)
        g.M.levelUpgradeMagnet = 4;
        // The level was assigned straight to the field, with no purchase or reload, so the time
        // has to be worked out from the current level at the call.
        Assert.Equal(new System.Numerics.Vector2(17f, 22f), g.M.GetTimeItemUse(TypeItems.magnet));
    }

    [Fact]
    public void TestTooFewCoinsShowsTheRefusalForOneSecondAndChangesNothing()
    {
        // One coin short of the first price of 500, the closest balance that must still be
        // refused.
        using var g = OpenShop(m => m.totalCoin = 499);
        string row = UpgradeRow(0);
        g.Click(row + "/Content/ButtonBuy");
        var note = TextAt(g, row + "/Note");
        Assert.True(note.gameObject.activeInHierarchy);
        Assert.Equal("Not enough coin", note.text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), note.color);
        // The note takes the place of the level bar while it is shown; the end of the test checks
        // that the two swap back.
        Assert.False(g.World.Find(row + "/Bar")!.activeSelf);
        Assert.Equal(0, g.M.levelUpgradeRocket);
        Assert.Equal(499, g.M.totalCoin);
        Assert.Equal("", Saved(g, "SaveLevelRocket"));
        // 0.8 seconds and then 0.3 more bracket the one-second message: still there at 0.8, gone
        // by 1.1, without depending on the exact frame it ends in.
        g.Seconds(0.8f);
        Assert.Equal("Not enough coin", note.text);
        g.Seconds(0.3f);
        Assert.False(note.gameObject.activeSelf);
        Assert.Equal("", note.text);
        Assert.True(g.World.Find(row + "/Bar")!.activeSelf);
    }

    /// <summary>
    /// Both cases stand at level 10, where the shown price stays 256000. With 256000 coins left the
    /// coin check passes and the level limit refuses; with 255999 both rules would refuse, and the
    /// message shows that coins are checked first.
    /// </summary>
    [Theory]
    [InlineData(256000, "Maximum level")]
    [InlineData(255999, "Not enough coin")]
    public void TestTopLevelRefusesAndTheCoinCheckComesFirst(int coins, string message)
    {
        using var g = OpenShop(m =>
        {
            // The purchase from level 9 to 10 costs 256000, so adding that amount leaves exactly
            // the case's coins for the second, refused click.
            m.totalCoin = 256000 + coins;
            m.levelUpgradeCable = 9;
        });
        string row = UpgradeRow(4);
        Assert.Equal("256000", TextAt(g, row + "/Content/Cost").text);
        g.Click(row + "/Content/ButtonBuy");
        Assert.Equal(10, g.M.levelUpgradeCable);
        Assert.Equal(coins, g.M.totalCoin);
        Assert.Equal("256000", TextAt(g, row + "/Content/Cost").text);
        Assert.Equal(1f, g.World.Find(row + "/Bar/Fill")!.GetComponent<Image>()!.fillAmount);

        g.Click(row + "/Content/ButtonBuy");
        Assert.Equal(message, TextAt(g, row + "/Note").text);
        Assert.Equal(10, g.M.levelUpgradeCable);
        Assert.Equal(coins, g.M.totalCoin);
    }

    [Fact]
    public void TestEveryBuyPlaysTheClick()
    {
        // With no coins both purchases are refused, which shows that the click sound does not
        // depend on a successful purchase.
        using var g = OpenShop(m => m.totalCoin = 0);
        // Silences what the clicks so far may have started, so a playing sound can only come from
        // the purchase; the same is done again after the tab switch.
        PageMainGameTests.StopAll(g);
        g.Click(UpgradeRow(1) + "/Content/ButtonBuy");
        Assert.True(PageMainGameTests.IsPlaying(g, g.M.audioButton));
        ShowItems(g);
        PageMainGameTests.StopAll(g);
        g.Click(ItemRow(4) + "/Content/ButtonBuy");
        Assert.True(PageMainGameTests.IsPlaying(g, g.M.audioButton));
    }

    [Theory]
    [InlineData(ShopConsumables.Hoverboard, "SaveSkis")]
    [InlineData(ShopConsumables.HeadStart, "SaveHeadStart")]
    [InlineData(ShopConsumables.ScoreBooster, "SaveScoreBooster")]
    public void TestBuyingAConsumableAddsOneUpToItsLimit(int code, string saveKey)
    {
        using var g = OpenShop(m => m.totalCoin = 100000);
        ShowItems(g);
        int limit = ShopConsumables.GetLimit(g.M, code);
        // One below the limit, so the first purchase fills the stock and the second meets the
        // limit, whatever limit the code has.
        ShopConsumables.SetStockAndSave(g.M, code, limit - 1);
        var row = g.World.Find(ItemRow(code))!;
        // The stock was changed behind the row's back, so the row is told to reload before its
        // button is used.
        row.GetComponent<BuyItemController>()!.LoadDataNow();
        int price = ShopPage.ItemPrices[code];
        var line = TextAt(g, ItemRow(code) + "/Total");

        g.Click(ItemRow(code) + "/Content/ButtonBuy");
        Assert.Equal(limit, ShopConsumables.GetStock(g.M, code));
        Assert.Equal(100000 - price, g.M.totalCoin);
        Assert.Equal((100000 - price).ToString(), Saved(g, "SaveCoin"));
        Assert.Equal(limit.ToString(), Saved(g, saveKey));
        // The line is built from the new stock at once; the same line later carries the refusal,
        // so the count has to be restored afterwards.
        Assert.Equal("Total: " + limit, line.text);

        // full: refused for a second, nothing taken
        g.Click(ItemRow(code) + "/Content/ButtonBuy");
        Assert.Equal("Maximum number", line.text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), line.color);
        Assert.Equal(limit, ShopConsumables.GetStock(g.M, code));
        Assert.Equal(100000 - price, g.M.totalCoin);
        g.Seconds(1.1f);
        Assert.Equal("Total: " + limit, line.text);
        Assert.NotEqual(new Color(1f, 0f, 0f, 1f), line.color);
    }

    [Fact]
    public void TestConsumableWithTooFewCoinsIsRefused()
    {
        // Ten coins are far below the head start's 2000, and a stock of 2 gives the line a value
        // that can be recognised when it comes back.
        using var g = OpenShop(m =>
        {
            m.totalCoin = 10;
            m.totalHeadStart = 2;
        });
        ShowItems(g);
        var line = TextAt(g, ItemRow(ShopConsumables.HeadStart) + "/Total");
        Assert.Equal("Total: 2", line.text);
        g.Click(ItemRow(ShopConsumables.HeadStart) + "/Content/ButtonBuy");
        Assert.Equal("Not enough coin", line.text);
        Assert.Equal(2, g.M.totalHeadStart);
        Assert.Equal(10, g.M.totalCoin);
        g.Seconds(1.1f);
        Assert.Equal("Total: 2", line.text);
    }

    /// <summary>
    /// The flag picks the row: true is the magnet upgrade at its first level for 500, false the
    /// head start for 2000.
    /// </summary>
    [Theory]
    [InlineData(true, 500)]
    [InlineData(false, 2000)]
    public void TestThePriceChargedIsTheRowsOwnWhateverItsLabelSays(bool upgrade, int price)
    {
        using var g = OpenShop(m => m.totalCoin = 10000);
        string row = upgrade ? UpgradeRow(2) : ItemRow(ShopConsumables.HeadStart);
        if (!upgrade) ShowItems(g);
        // Were the price read back from the label, 9999 coins would remain instead of 9500 or
        // 8000.
        TextAt(g, row + "/Content/Cost").text = "1";
        g.Click(row + "/Content/ButtonBuy");
        Assert.Equal(10000 - price, g.M.totalCoin);
    }

    [Fact]
    public void TestAZeroPriceIsFree()
    {
        using var g = OpenShop(m => m.totalCoin = 0);
        ShowItems(g);
        // the price is the button's own, not its label's text: a cleared label changes nothing
        TextAt(g, ItemRow(ShopConsumables.ScoreBooster) + "/Content/Cost").text = "";
        // Price and balance are both zero, so the purchase passes only if equal amounts count as
        // enough.
        g.World.Find(ItemRow(ShopConsumables.ScoreBooster) + "/Content/ButtonBuy")!.GetComponent<ButtonBuyItem>()!.price = 0;
        g.Click(ItemRow(ShopConsumables.ScoreBooster) + "/Content/ButtonBuy");
        Assert.Equal(1, g.M.totalScoreBooster);
        Assert.Equal(0, g.M.totalCoin);
    }

    [Fact]
    public void TestChestBoxWithoutItsPageTakesNothing()
    {
        using var g = OpenShop(m => m.totalCoin = 100000);
        // The page is destroyed and a frame passes before the click, so the purchase has no page
        // to open and must leave the coins and the shown shop as they were.
        GameObject.Destroy(g.M.MysteryBoxPage);
        g.Frame();
        ShowItems(g);
        Assert.Equal("Use right after purchase", TextAt(g, ItemRow(ShopConsumables.ChestBox) + "/Total").text);
        g.Click(ItemRow(ShopConsumables.ChestBox) + "/Content/ButtonBuy");
        Assert.Equal(100000, g.M.totalCoin);
        Assert.Equal(["containShopItem"], g.Shown);
    }

    [Fact]
    public void TestChestBoxOpensItsPageAtOnceAndItsBoxIsPaidWithThePurchase()
    {
        using var g = OpenShop(m => m.totalCoin = 5000);
        ShowItems(g);
        int price = ShopPage.ItemPrices[ShopConsumables.ChestBox];
        // The four stocks besides coins, taken before the click; coins are left out because the
        // price changes them in any case.
        var before = (g.M.totalKey, g.M.totalSkis, g.M.totalHeadStart, g.M.totalScoreBooster);
        g.Click(ItemRow(ShopConsumables.ChestBox) + "/Content/ButtonBuy");
        Assert.Equal("ShopItems", g.M.nextPageOpenBox);
        Assert.Equal(["containOpenBox"], g.Shown);
        Assert.Equal(0, g.M.totalMysteryBox);
        var page = g.M.MysteryBoxPage!;
        // the reward was granted with the charge: one of the five stocks moved, and only one
        var reward = Assert.Single(page.prepaid);
        // A coin reward lands in the same balance the price was taken from, so it is added back
        // before comparing: 5000 less the price plus the gain.
        int coinsGained = reward.kind == RewardKind.Coins ? reward.amount : 0;
        Assert.Equal(5000 - price + coinsGained, g.M.totalCoin);
        var after = (g.M.totalKey, g.M.totalSkis, g.M.totalHeadStart, g.M.totalScoreBooster);
        // Counts how many of the four stocks changed. A coin reward must move none of them, since
        // the balance check above covers it; another kind must move exactly one.
        int moved = (after.Item1 != before.Item1 ? 1 : 0) + (after.Item2 != before.Item2 ? 1 : 0) +
                    (after.Item3 != before.Item3 ? 1 : 0) + (after.Item4 != before.Item4 ? 1 : 0);
        Assert.Equal(reward.kind == RewardKind.Coins ? 0 : 1, moved);
    }

    [Fact]
    public void TestTabsSwitchPanelsAndTheChoiceStays()
    {
        using var g = OpenShop();
        // Both panels are looked up once and the references kept, so the later checks see the same
        // objects after the shop was left and opened again.
        var items = g.World.Find(Canvas + "panelBuyItem")!;
        var upgrades = g.World.Find(Canvas + "panelUpgrades")!;
        Assert.True(upgrades.activeSelf);
        Assert.False(items.activeSelf);
        ShowItems(g);
        Assert.True(items.activeSelf);
        Assert.False(upgrades.activeSelf);
        g.Click(Canvas + "ButtonGoHome");
        g.Click("containMainGame/CanvasMainGame/containUIMenu/ButtonShop");
        // No tab was clicked since the shop was reopened: the items panel is still the chosen one.
        Assert.True(items.activeSelf);
        g.Click(Canvas + "ButtonTabUpgrades");
        Assert.True(upgrades.activeSelf);
        Assert.False(items.activeSelf);
    }

    [Fact]
    public void TestPlayFromTheShopStartsARun()
    {
        using var g = OpenShop();
        g.Click(Canvas + "ButtonPlay");
        // The run may show further containers beside the main one, so the list is searched here
        // and not compared whole.
        Assert.Contains("containMainGame", g.Shown);
        Assert.DoesNotContain("containShopItem", g.Shown);
        Assert.False(g.M.autoTapPlay);
        // The run does not have to be in play right after the click, so the state is waited for
        // with a limit of 5.
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 5f));
    }

    [Fact]
    public void TestHomeAndTheBackKeyReturnToTheMenu()
    {
        using var g = OpenShop();
        PageMainGameTests.StopAll(g);
        g.Click(Canvas + "ButtonGoHome");
        Assert.True(PageMainGameTests.IsPlaying(g, g.M.audioButton));
        Assert.Equal(["containMainGame", "containUIMenu"], g.Shown);
        Assert.Equal(StatusGame.menu, g.M.statusGame);

        // The shop is opened a second time because the home button has already closed it, and the
        // back key needs its own way out to test.
        g.Click("containMainGame/CanvasMainGame/containUIMenu/ButtonShop");
        g.Key(Key.Escape);
        g.Frame();
        // back lands on the quiet menu, not on the settings the menu opens for the same key
        Assert.Equal(["containMainGame", "containUIMenu"], g.Shown);
    }

    [Fact]
    public void TestLabelsFollowTheLanguage()
    {
        using var g = OpenShop(m => m.indexLanguage = 3);
        Assert.Equal(AllLanguages.shopUpgrades[3], TextAt(g, Canvas + "ButtonTabUpgrades/Text").text);
        Assert.Equal(AllLanguages.shopButtonBuy[3], TextAt(g, UpgradeRow(0) + "/Content/ButtonBuy/Text").text);
        // The detail line is two translated strings joined by a space, so both tables need an
        // entry at the language's index.
        Assert.Equal(AllLanguages.shopDetailUpgrades[3] + " " + AllLanguages.shopCoinMagnet[3],
            TextAt(g, UpgradeRow(2) + "/Detail").text);
        Assert.Equal(AllLanguages.FontB(3), TextAt(g, UpgradeRow(2) + "/Detail").font);
        // The setup changes the language alone, so 5 is the hoverboard stock this game starts
        // with. The items panel was not opened: its labels are filled while it is hidden.
        Assert.Equal(AllLanguages.shopTotal[3] + " 5", TextAt(g, ItemRow(ShopConsumables.Hoverboard) + "/Total").text);
    }
}
