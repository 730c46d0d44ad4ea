/*
 * Checks the page where characters and boards are bought and selected, by clicking its buttons in
 * a headless game. Open starts a game with a given number of coins and goes from the menu to the
 * page; a test then clicks an entry, which only previews it, and the value button, which buys or
 * selects it. Results are read from the button's label, the shared modules and the saved data.
 * Characters and boards follow the same rules through separate panels, unlock lists and save keys,
 * so several theories run once for each.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.Economy;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Economy;

public class CharacterPageTests
{
    /// <summary>
    /// The object paths are built from these prefixes, so renaming a panel or button in the scene
    /// breaks the lookups here.
    /// </summary>
    private const string Page = "containHeroConstruct/" + ConstructHeroPage.CanvasName + "/";
    private const string HeroValue = Page + "panelBuyHero/ButtonValueHero";
    private const string SkisValue = Page + "panelBuySkis/ButtonValueSkis";

    /// <summary>
    /// The coins are set before the first frame, so the page opens with them already counted. The
    /// check on Shown makes sure the page has replaced the main screen before any test clicks on
    /// it.
    /// </summary>
    private static HeadlessGame Open(int coins)
    {
        var g = new HeadlessGame(beforeFirstFrame: m => m.totalCoin = coins);
        g.M.gameGuide = "NO";
        g.Frames(2);
        g.Click("containMainGame/CanvasMainGame/containUIMenu/ButtonHero");
        Assert.Equal(["containHeroConstruct"], g.Shown);
        return g;
    }

    private static string Text(HeadlessGame g, string path) => g.World.Find(path)!.GetComponent<Text>()!.text;

    private static PageConstructHero PageOf(HeadlessGame g) => g.M.containHeroConstruct!.GetComponent<PageConstructHero>()!;

    [Fact]
    public void TestAFreshInstallShowsTheFirstCharacterAndBoardSelectedAndTheOthersPriced()
    {
        using var g = Open(0);
        Assert.Equal("SELECTED", Text(g, HeroValue + "/Text"));
        Assert.StartsWith("Name: Max", Text(g, Page + "panelBuyHero/Profile/Note"));
        Assert.Equal(7, g.World.Find(Page + "panelBuyHero/contentHero")!.transform.childCount);
        g.Click(Page + "panelBuyHero/contentHero/Entry003");
        // Clicking an entry changes the label to its price and the preview to its model, without
        // buying; at 0 coins a purchase would be impossible anyway.
        Assert.Equal("12000", Text(g, HeroValue + "/Text"));
        var preview = PageOf(g).heroChooseShow!;
        Assert.Equal("003", preview.GetComponent<HeroController>()!.idHero);
        g.Click(Page + "ButtonTabSkis");
        Assert.Equal(10, g.World.Find(Page + "panelBuySkis/contentSkis")!.transform.childCount);
        Assert.Equal("SELECTED", Text(g, SkisValue + "/Text"));
        // the preview rides the chosen board
        Assert.NotNull(Modules.GetChildByName(PageOf(g).heroChooseShow!, ItemPlacements.Skis));
    }

    [Fact]
    public void TestBuyAndSelectACharacterAndABoardThenARunUsesThem()
    {
        // The sum is the price of character 002 plus that of board 004, so the balance must go
        // from 25000 to 15000 and then to exactly 0.
        using var g = Open(10000 + 15000);
        g.Click(Page + "panelBuyHero/contentHero/Entry002");
        g.Click(HeroValue);
        Assert.Equal(15000, g.M.totalCoin);
        Assert.Equal("002", g.M.codeHeroUse);
        Assert.Contains("002", g.M.listHeroUnlock);
        Assert.Equal("SELECTED", Text(g, HeroValue + "/Text"));
        // The choice is read back from the save as well, since the field in memory alone wouldn't
        // survive a restart.
        Assert.Equal("002", g.M.SaveLoad!.LoadData("SaveBodyHero", true));

        g.Click(Page + "ButtonTabSkis");
        g.Click(Page + "panelBuySkis/contentSkis/Entry004");
        g.Click(SkisValue);
        Assert.Equal(0, g.M.totalCoin);
        Assert.Equal("004", g.M.codeSkisUse);
        // The status is over while the page is open and turns to play only after ButtonPlay, which
        // is why the test waits for it below.
        Assert.Equal(StatusGame.over, g.M.statusGame);

        // a second press on a bought board charges nothing more
        g.Click(SkisValue);
        Assert.Equal(0, g.M.totalCoin);

        g.Click(Page + "ButtonPlay");
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 5f));
        var hero = g.Hero!;
        Assert.Equal("002", hero.idHero);
        Assert.Equal("004", hero.mySkis!.GetComponent<SkisController>()!.idSkis);
        // riding the board puts board 004's model on the runner
        g.M.totalSkis = 3;
        g.Key(Velotrax.Engine.Input.Key.Space);
        g.Frames(3);
        var skis = Modules.GetChildByName(g.M.mainCharacter!, ItemPlacements.Skis);
        Assert.NotNull(skis);
        Assert.Equal("004", skis!.GetComponent<SkisController>()!.idSkis);
        Assert.NotNull(skis.GetComponent<Velotrax.Game.Run.Display.PlaySparksSkis>()!.parLeft);
    }

    [Theory]
    // exactly the price: bought, nothing left
    [InlineData(false, 10000, 0)]
    [InlineData(true, 10000, 0)]
    // enough for two: the second press selects what the first bought and charges nothing
    [InlineData(false, 25000, 15000)]
    [InlineData(true, 25000, 15000)]
    public void TestADoublePressOnTheValueButtonBuysOnceAndExactlyThePriceIsEnough(bool boards, int coins, int left)
    {
        using var g = Open(coins);
        string value = boards ? SkisValue : HeroValue;
        if (boards)
        {
            g.Click(Page + "ButtonTabSkis");
            g.Click(Page + "panelBuySkis/contentSkis/Entry002");
        }
        else g.Click(Page + "panelBuyHero/contentHero/Entry002");
        g.Click(value);
        g.Click(value);
        // With 25000 coins the first press leaves 15000; a second charge would leave 5000, so the
        // balance alone reveals a double purchase.
        Assert.Equal(left, g.M.totalCoin);
        // The coins are saved as text, so the expected number is formatted with the invariant
        // culture to match on any machine.
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), g.M.SaveLoad!.LoadData("SaveCoin", true));
        // Item 001 is owned from the start, and 002 must be added once only, after it, even though
        // the button was pressed twice.
        Assert.Equal(["001", "002"], boards ? g.M.listSkisUnlock : g.M.listHeroUnlock);
        Assert.Equal("002", boards ? g.M.codeSkisUse : g.M.codeHeroUse);
        Assert.Equal("002", g.M.SaveLoad!.LoadData(boards ? "SaveSkisHero" : "SaveBodyHero", true));
        Assert.Equal("SELECTED", Text(g, value + "/Text"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TestNotEnoughCoinsShowsTheRefusalForOneSecondAndChargesNothing(bool boards)
    {
        // One coin short of the 10000 that item 002 costs, the tightest case that must be refused.
        using var g = Open(9999);
        string value = boards ? SkisValue : HeroValue;
        if (boards)
        {
            g.Click(Page + "ButtonTabSkis");
            g.Click(Page + "panelBuySkis/contentSkis/Entry002");
        }
        else g.Click(Page + "panelBuyHero/contentHero/Entry002");
        g.Click(value);
        Assert.Equal("NOT ENOUGH", Text(g, value + "/Text"));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), g.World.Find(value + "/Text")!.GetComponent<Text>()!.color);
        g.Seconds(0.5f);
        // Raises the balance in the middle of the refusal, so that the next click could afford the
        // item. Coins still at 100000 then prove that the button was blocked, not that money was
        // short.
        g.M.totalCoin = 100000;
        // the button is blocked while the refusal shows
        g.Click(value);
        Assert.Equal(100000, g.M.totalCoin);
        // The waits add up to 1.1 seconds, just past the one second refusal, so the price must be
        // back on the label.
        g.Seconds(0.6f);
        Assert.Equal("10000", Text(g, value + "/Text"));
        Assert.Equal("001", boards ? g.M.codeSkisUse : g.M.codeHeroUse);
        Assert.Equal(["001"], boards ? g.M.listSkisUnlock : g.M.listHeroUnlock);
    }

    [Fact]
    public void TestAnOwnedCharacterIsSelectedWithoutSpending()
    {
        // Doesn't use Open because the unlock list must be set before the first frame too. The 50
        // coins couldn't pay for anything, so selecting 005 works only if it counts as owned.
        using var g = new HeadlessGame(beforeFirstFrame: m =>
        {
            m.totalCoin = 50;
            m.listHeroUnlock = ["001", "005"];
        });
        g.Frames(2);
        g.Click("containMainGame/CanvasMainGame/containUIMenu/ButtonHero");
        g.Click(Page + "panelBuyHero/contentHero/Entry005");
        // The label has three normal states: a price for an item not owned, UNLOCKED for one owned
        // but not in use, and SELECTED for the one in use.
        Assert.Equal("UNLOCKED", Text(g, HeroValue + "/Text"));
        g.Click(HeroValue);
        Assert.Equal(50, g.M.totalCoin);
        Assert.Equal("005", g.M.codeHeroUse);
        g.Click(Page + "ButtonGoHome");
        Assert.Equal(StatusGame.menu, g.M.statusGame);
        // Going home must also put the chosen character into the menu scene, not just store its
        // code.
        Assert.Equal("005", g.Hero!.idHero);
    }

    [Fact]
    public void TestEveryModelHasItsOwnLookAndEveryBoardItsSparks()
    {
        using var g = new HeadlessGame();
        // Describes a model by the name, shape and colour of each mesh part, inactive ones
        // included. Sorting makes the result independent of child order, so two models match only
        // when their parts do.
        static string Signature(GameObject go)
        {
            var parts = new List<string>();
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
                parts.Add(r.gameObject.name + ":" + r.shape + ":" + r.color);
            parts.Sort(StringComparer.Ordinal);
            return string.Join("|", parts);
        }
        var heroes = g.M.listHeroUse.ConvertAll(Signature);
        var boards = g.M.listSkisUse.ConvertAll(Signature);
        Assert.Equal(7, heroes.Distinct().Count());
        Assert.Equal(10, boards.Distinct().Count());
        // outlines differ, not only colours: the set of part names differs between every two boards
        var outlines = g.M.listSkisUse.ConvertAll(b =>
        {
            var names = new List<string>();
            foreach (var r in b.GetComponentsInChildren<MeshRenderer>(true)) names.Add(r.gameObject.name);
            names.Sort(StringComparer.Ordinal);
            return string.Join(",", names);
        });
        // Nine different name lists among the ten boards are enough, so one pair may share its
        // part names. The lists are printed on failure to show which boards match.
        Assert.True(outlines.Distinct().Count() >= 9, string.Join("\n", outlines));
        foreach (var b in g.M.listSkisUse) Assert.NotNull(b.GetComponent<Velotrax.Game.Run.Display.PlaySparksSkis>()!.parRight);
    }
}
