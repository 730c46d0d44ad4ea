/*
 * Checks the item buttons that a run offers for head starts and score boosters: which ones appear,
 * where, with what count, and when a press spends one. Run switches the guide off and sets both
 * totals before starting, so the buttons are built from those totals. Buttons reads the live
 * children of containButtonBuy back for the layout checks, while other tests pick a button by
 * child index. The head start also depends on a lock that SetAllowHoverbike turns on and off.
 */
using System.Numerics;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Run;

public class PageMainGameItemButtonTests
{
    private static HeadlessGame Run(int headStarts, int boosters)
    {
        var g = new HeadlessGame();
        g.M.gameGuide = "NO";
        g.M.totalHeadStart = headStarts;
        g.M.totalScoreBooster = boosters;
        g.StartRun();
        g.Frame();
        return g;
    }

    /// <summary>
    /// Reads position and count from the objects on screen, not from the totals, so a button left
    /// stale after a rebuild would show up.
    /// </summary>
    private static List<(string code, Vector2 at, string number)> Buttons(HeadlessGame g)
    {
        var list = new List<(string, Vector2, string)>();
        foreach (var c in g.M.containButtonBuy!.transform.Children)
        {
            if (c.gameObject.IsDestroyed) continue;
            var b = c.gameObject.GetComponent<ButtonItemBuy>()!;
            var number = c.Find("Number")!.gameObject.GetComponent<Text>()!.text;
            list.Add((b.codeItem, c.gameObject.GetComponent<RectTransform>()!.anchoredPosition, number));
        }
        return list;
    }

    /// <summary>
    /// Expected entries read code@offset:count. A total of 0 gives no button and leaves no gap: a
    /// booster alone sits at 0, but at 120 when a head start is there too.
    /// </summary>
    public static TheoryData<int, int, string[]> Layouts => new()
    {
        { 0, 0, [] },
        { 0, 3, ["scoreBooster@0:3"] },
        { 2, 0, ["headStart@0:2"] },
        { 1, 4, ["headStart@0:1", "scoreBooster@120:4"] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TestConsumableButtonLayout(int headStarts, int boosters, string[] expected)
    {
        using var g = Run(headStarts, boosters);
        var got = new List<string>();
        // y offsets go up the screen: the canvas y of the rectangle shrinks by the offset
        foreach (var (code, at, number) in Buttons(g)) got.Add($"{code}@{-at.Y:0}:{number}");
        Assert.Equal(expected, got);
    }

    [Fact]
    public void TestRunStartLocksTheHeadStartUntilTheCeilingCheckFreesIt()
    {
        using var g = Run(1, 1);
        // With both totals above zero the head start is child 0 and the booster child 1.
        var head = g.M.containButtonBuy!.transform.GetChild(0).gameObject.GetComponent<ButtonItemBuy>()!;
        var boost = g.M.containButtonBuy.transform.GetChild(1).gameObject.GetComponent<ButtonItemBuy>()!;
        Assert.False(g.M.allowUseHoverbike);
        Assert.True(head.IsLocked);
        Assert.False(boost.IsLocked);
        // locked: a press does nothing
        head.ClickButton();
        Assert.Equal(1, g.M.totalHeadStart);

        g.M.SetAllowHoverbike(true);
        Assert.False(head.IsLocked);
        // The visible lock is the first child of IconLock, so that child is checked and not
        // IconLock itself.
        Assert.False(head.transform.Find("IconLock")!.GetChild(0).gameObject.activeSelf);
        g.M.SetAllowHoverbike(false);
        Assert.True(head.IsLocked);
        Assert.True(head.transform.Find("IconLock")!.GetChild(0).gameObject.activeSelf);
        Assert.False(boost.IsLocked);
    }

    [Fact]
    public void TestTheLastHeadStartClosesItsButton()
    {
        using var g = Run(2, 0);
        var head = g.M.containButtonBuy!.transform.GetChild(0).gameObject;
        var item = head.GetComponent<ButtonItemBuy>()!;
        // The run starts with the head start locked, so it must be freed before a press can spend
        // one.
        g.M.SetAllowHoverbike(true);
        g.Frames(20);

        g.Click(head.Path);
        Assert.Equal(1, g.M.totalHeadStart);
        Assert.Equal("1", head.transform.Find("Number")!.gameObject.GetComponent<Text>()!.text);
        g.Frames(20);
        Assert.True(head.activeSelf);

        // Allowed again before the second press, so that a lock set since the first one cannot be
        // what stops it.
        g.M.SetAllowHoverbike(true);
        item.ClickButton();
        Assert.Equal(0, g.M.totalHeadStart);
        // The button closes over time, so it is checked only after half a second.
        g.Seconds(0.5f);
        Assert.False(head.activeSelf);
        // A press on the closed button must not take the total below 0.
        item.ClickButton();
        Assert.Equal(0, g.M.totalHeadStart);
    }

    [Fact]
    public void TestScoreBoosterSpendsOneAndClosesAtZero()
    {
        using var g = Run(0, 1);
        var boost = g.M.containButtonBuy!.transform.GetChild(0).gameObject;
        boost.GetComponent<ButtonItemBuy>()!.ClickButton();
        Assert.Equal(0, g.M.totalScoreBooster);
        g.Seconds(0.5f);
        Assert.False(boost.activeSelf);
    }

    [Fact]
    public void TestPressesOutsidePlayDoNothing()
    {
        using var g = Run(1, 1);
        // Unlocks the head start first, so only the game status can be what stops the presses.
        g.M.SetAllowHoverbike(true);
        g.M.statusGame = StatusGame.over;
        foreach (var c in g.M.containButtonBuy!.transform.Children) c.gameObject.GetComponent<ButtonItemBuy>()!.ClickButton();
        Assert.Equal(1, g.M.totalHeadStart);
        Assert.Equal(1, g.M.totalScoreBooster);
    }

    [Fact]
    public void TestReCreateRebuildsFromTheNewTotals()
    {
        using var g = Run(0, 1);
        // Changing the total alone does not rebuild the buttons. After the rebuild the new head
        // start takes offset 0 and the booster moves from 0 to 120.
        g.M.totalHeadStart = 3;
        g.Page.ReCreateButtonItemBuys();
        g.Frame();
        Assert.Equal(["headStart@0:3", "scoreBooster@120:1"],
            Buttons(g).ConvertAll(b => $"{b.code}@{-b.at.Y:0}:{b.number}"));
    }

    [Fact]
    public void TestTheMenuResetClearsTheButtons()
    {
        using var g = Run(1, 1);
        g.Page.ResetGame();
        // childCount, unlike Buttons, does not filter out destroyed children, so a frame passes
        // before it is read.
        g.Frame();
        Assert.Equal(0, g.M.containButtonBuy!.transform.childCount);
    }
}
