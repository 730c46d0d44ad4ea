/*
 * Checks how one headless game settles an online race, with no relay and no second player: the
 * tests call the rival panel directly. A race goes through ResetView, which clears the last
 * outcome, then StartView, which counts the win or loss and works out the bonus, then HideEffect,
 * which pays the bonus and opens the result dialog. That order matters, because a second StartView
 * without a reset is ignored. Further tests cover the milestone sums, the joined name list and the
 * room box of a lone creator.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.Chaser;
using Velotrax.Game.Locale;
using Velotrax.Game.Multiplayer;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Multiplayer;

/// <summary>The race's end on one device: the banner once per race, the win bonus, the big text and the picture of the rival.</summary>
public class RaceResultTests
{
    /// <summary>
    /// Wins 3, 10 and 30 pay 1000, 5000 and 10000, and bonusWin counts the milestones already paid,
    /// so one win can pay several. At 30 wins with bonusWin 0 the sum is 1000 + 5000 + 10000 =
    /// 16000; with bonusWin 1 the first is left out, which gives 15000. The title number is the
    /// highest milestone paid, not the win count: 29 wins show 10.
    /// </summary>
    public static TheoryData<int, int, int, int, int> BonusRows => new()
    {
        // totalWin after the win, bonusWin before, coins, bonusWin after, number in the title (0: none)
        { 3, 0, 1000, 1, 3 },
        { 9, 0, 1000, 1, 3 },
        { 10, 0, 6000, 2, 10 },
        { 10, 1, 5000, 2, 10 },
        { 29, 1, 5000, 2, 10 },
        { 30, 0, 16000, 3, 30 },
        { 30, 1, 15000, 3, 30 },
        { 100, 2, 10000, 3, 30 },
        { 2, 0, 0, 0, 0 },
        { 5, 1, 0, 1, 0 },
        { 31, 3, 0, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(BonusRows))]
    public void TestTheWinBonusPaysEveryMilestoneNotYetPaid(int totalWin, int bonusBefore, int coins, int bonusAfter, int number)
    {
        Assert.Equal((coins, bonusAfter, number), Modules.WinBonus(totalWin, bonusBefore));
    }

    /// <summary>
    /// The lookup also works while the panel object is inactive, which the test of the late rival
    /// marker depends on.
    /// </summary>
    private static RunEffectViewEnemy Panel(HeadlessGame g) => g.M.panelViewEnemy!.GetComponent<RunEffectViewEnemy>()!;

    /// <summary>
    /// Finds the three texts by child position, so reordering them in the scene breaks these tests.
    /// Title and bonus come back as objects because a loss is checked by their being inactive.
    /// </summary>
    private static (Text main, GameObject title, GameObject bonus) BigText(HeadlessGame g)
    {
        var t = g.M.panelTextEffectWinLose!.transform.GetChild(1);
        return (t.GetChild(0).gameObject.GetComponent<Text>()!, t.GetChild(1).gameObject, t.GetChild(2).gameObject);
    }

    [Fact]
    public void TestTheThirtiethWinFromTwentyNinePaysSixteenThousandWithTheTitleThirty()
    {
        // With bonusWin at 0 the thirtieth win owes all three milestones at once. The 7 coins make
        // the later sum tell crediting (16007) from overwriting (16000).
        using var g = new HeadlessGame(beforeFirstFrame: m => { m.totalWin = 29; m.bonusWin = 0; m.totalCoin = 7; });
        g.Frames(2);
        g.M.startViewOnline = true;
        g.M.panelViewEnemy!.SetActive(true);
        var panel = Panel(g);
        panel.ResetView();
        panel.StartView(true);
        Assert.Equal((30, 3, 16000), (g.M.totalWin, g.M.bonusWin, panel.bonusCoins));
        Assert.Equal("WIN 30 TIMES", panel.stringTitle);
        Assert.Equal(7, g.M.totalCoin);   // credited when the text shows, not before

        // Called by hand instead of waiting for the banner to run out; this is the step that
        // credits the coins and ends the online view.
        panel.HideEffect();
        var (main, title, bonus) = BigText(g);
        Assert.Equal(AllLanguages.playYouWin[0], main.text);
        Assert.Equal("WIN 30 TIMES", title.GetComponent<Text>()!.text);
        Assert.Equal("+16000 " + AllLanguages.playCoins[0], bonus.GetComponent<Text>()!.text);
        Assert.Equal(16007, g.M.totalCoin);
        Assert.True(g.M.resultOnlineBox!.activeSelf);
        Assert.False(g.M.startViewOnline);
    }

    [Fact]
    public void TestAtAHundredWinsAWinStillCountsButPaysAndSavesNothing()
    {
        using var g = new HeadlessGame(beforeFirstFrame: m => { m.totalWin = 100; m.bonusWin = 3; });
        g.Frames(2);
        var store = g.World.GetService<PreferenceStore>();
        // Read before the race is decided, so that a save made by StartView would show up as a
        // changed string.
        string before = store.GetString(SaveKeys.SaveBonusWinFirst);
        var panel = Panel(g);
        panel.ResetView();
        panel.StartView(true);
        Assert.Equal("YOU\nWIN", panel.textMessage!.text);
        // The win count stays at 100 while winNow still rises, so the two counters must not be
        // derived from each other.
        Assert.Equal((1, 100, 0, ""), (g.M.winNow, g.M.totalWin, panel.bonusCoins, panel.stringTitle));
        Assert.Equal(before, store.GetString(SaveKeys.SaveBonusWinFirst));
    }

    [Fact]
    public void TestOneDecisionPerRaceAndASecondRaceShowsItsBannerAgain()
    {
        using var g = new HeadlessGame(beforeFirstFrame: m => { m.totalWin = 2; });
        g.Frames(2);
        var panel = Panel(g);
        panel.ResetView();
        panel.StartView(true);
        panel.StartView(false);   // the winner leaving the room afterwards
        // The second call changed neither counter: the first outcome holds until the next
        // ResetView.
        Assert.Equal((1, 0), (g.M.winNow, g.M.loseNow));
        Assert.Equal("WIN 3 TIMES", panel.stringTitle);

        // the next race: a loss shows no title or bonus whatever the win left behind
        panel.ResetView();
        // ResetView clears statusRun, which lets the following StartView decide a new race.
        Assert.False(panel.statusRun);
        panel.StartView(false);
        Assert.Equal("YOU\nLOSE", panel.textMessage!.text);
        Assert.Equal(1, g.M.loseNow);
        panel.HideEffect();
        var (main, title, bonus) = BigText(g);
        Assert.Equal(AllLanguages.playYouLose[0], main.text);
        Assert.False(title.activeSelf);
        Assert.False(bonus.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TestARaceDecidedBeforeTheRivalMarkerComesUpShowsAndKeepsItsBanner(bool win)
    {
        using var g = new HeadlessGame();
        g.Frames(2);
        var panel = Panel(g);
        g.M.startViewOnline = true;
        g.Page.containUIPlay!.SetActive(true);   // the run's layer, where the panel lives
        panel.ResetView();
        // The precondition of this test: the panel is still hidden, so the decision itself has to
        // bring it up.
        Assert.False(g.M.panelViewEnemy!.activeSelf);
        // The loss is reached through the network manager rather than the panel, which shows that
        // leaving the room leads to the same banner.
        if (win) panel.StartView(true);
        else g.M.networkManager!.GetComponent<NetworkMagnager>()!.ResetRoom();   // this device left its room
        Assert.True(g.M.panelViewEnemy.activeSelf);
        // The late set-up must leave statusRun and the banner text alone, otherwise the decided
        // race would look undecided.
        g.Page.UpdateAvatarEnemy();   // the marker's timed set-up, after the race was decided
        Assert.True(panel.statusRun);
        Assert.Equal(win ? "YOU\nWIN" : "YOU\nLOSE", panel.textMessage!.text);
        // Half a second beyond the banner's length lets its own timing open the result dialog,
        // with no call to HideEffect here.
        g.Seconds(OnlineScene.BannerSeconds + 0.5f);
        Assert.True(g.M.resultOnlineBox!.activeSelf);
    }

    [Fact]
    public void TestARivalWithoutAPictureShowsThePlaceholder()
    {
        using var g = new HeadlessGame();
        g.Frames(2);
        var panel = Panel(g);
        g.M.fbEnemyAvatar = null;
        panel.ResetView();
        Assert.Same(g.M.iconAvatarNull, panel.avatarEnemy!.sprite);
        Assert.True(panel.imageLoading!.activeSelf);
        Assert.Null(panel.imageCheck!.sprite);

        // Two by two pixels at four bytes each need the 16 bytes.
        var rival = Sprite.FromPixels("rival", 2, 2, new byte[16]);
        g.M.fbEnemyAvatar = rival;
        panel.ResetView();
        Assert.Same(rival, panel.avatarEnemy.sprite);
    }

    /// <summary>
    /// Empty names keep their place: two of them join to a single semicolon, which splits into two
    /// entries again. A semicolon inside a name counts as a separator, so "An;n" and "Bob" come
    /// back as three entries.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Ann", "Bob" }, "Ann;Bob", 2)]
    [InlineData(new[] { "An;n", "Bob" }, "An;n;Bob", 3)]
    [InlineData(new[] { "", "" }, ";", 2)]
    [InlineData(new[] { "Solo" }, "Solo", 1)]
    public void TestTheNameListIsJoinedWithSemicolonsAndSplitWithoutEscaping(string[] names, string wire, int entries)
    {
        Assert.Equal(wire, NetworkMagnager.ImportDataArray([.. names], ";"));
        Assert.Equal(entries, NetworkMagnager.ExportDataArray(wire, [";"]).Count);
    }

    [Fact]
    public void TestKickAndStartAreDisabledWhileTheCreatorIsAlone()
    {
        using var g = new HeadlessGame();
        g.Frames(2);
        var room = g.Page.roomBox!.GetComponent<MessageRoom>()!;
        g.M.listNamePlayer = ["Ann"];
        room.CallStart();
        room.UpdateStatus();
        Assert.False(room.butKick!.Button!.interactable);
        Assert.False(room.butStart!.Button!.interactable);
        Assert.EndsWith(" (1/2)", room.textTitleMessage!.text);
        Assert.Equal("COMPETITOR", room.nameCompetitor!.text);
    }
}
