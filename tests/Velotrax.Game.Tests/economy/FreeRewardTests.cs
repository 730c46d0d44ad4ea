/*
 * Checks the two free-reward dialogs of the menu, keys and skis, which pay after a rewarded advert
 * and then start a wait. Menu builds a headless game with a hand-set clock and past claims; the
 * tests click through a dialog, move the clock and compare stock, status text and advert layer.
 * Game frames and the clock are independent: g.Seconds runs the interface and the advert, while
 * clock.now decides how much of the wait has passed. The last test calls the reward draw directly,
 * without a dialog.
 */
using Velotrax.Engine.UI;
using Velotrax.Game.Ads;
using Velotrax.Game.Economy;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Economy;

/// <summary>
/// The wait is 15 seconds, so a claim stamped 5 or 10 seconds ago is still waiting and one stamped
/// 60 seconds ago is ready.
/// </summary>
public class FreeRewardTests
{
    private const string MenuPath = "containMainGame/CanvasMainGame/containUIMenu/";
    private const string RewardedClose = "HouseAdverts/" + HouseAdLayer.CanvasName + "/" + HouseAdLayer.RewardedName + "/ButtonCloseAd";

    private sealed class Clock
    {
        public DateTime now = new(2030, 5, 6, 12, 0, 0, DateTimeKind.Local);
    }

    /// <summary>A menu with a hand-set clock, the last claim of both rewards stamped <paramref name="agoSeconds"/> ago.</summary>
    private static (HeadlessGame g, Clock clock) Menu(double agoSeconds)
    {
        var clock = new Clock();
        var g = new HeadlessGame();
        // The lambda reads clock.now at each call, so a later change by a test reaches the game
        // without installing the clock again.
        g.M.SystemClock = () => clock.now;
        var real = clock.now;
        // SaveNewDateTime takes no time and stamps the game's current clock, so the clock goes
        // back for the two saves and is then put right. With agoSeconds 10 the stamps read
        // 11:59:50 against 12:00:00.
        clock.now = real.AddSeconds(-agoSeconds);
        g.M.SaveNewDateTime(SaveKeys.GetKey);
        g.M.SaveNewDateTime(SaveKeys.GetSkis);
        clock.now = real;
        // A one-second advert lets a test sit through a whole card in little more than a second of
        // frames.
        HouseAdLayer.Of(g.World)!.settings = HouseAdLayer.Of(g.World)!.settings with { rewardedLengthSeconds = 1f };
        g.Frames(2);
        return (g, clock);
    }

    private static string Text(HeadlessGame g, string path) => g.World.Find(path)!.GetComponent<Text>()!.text;

    [Theory]
    [InlineData("ButtonKeyMenu", "getKeysBox")]
    [InlineData("ButtonSkisMenu", "getSkisBox")]
    public void TestACooldownRefusesEarlyAndPaysAfter(string button, string dialog)
    {
        var (g, clock) = Menu(10);
        using var _ = g;
        int keys = g.M.totalKey, skis = g.M.totalSkis;
        g.Click(MenuPath + button);
        Assert.Contains(dialog, g.Shown);
        string box = "CanvasDialogs/" + dialog + "/Box/";
        Assert.Equal("Please wait!", Text(g, box + "Status"));
        // Ten seconds of a fifteen-second wait fill two thirds of the bar, compared to three
        // decimals.
        Assert.Equal(10f / 15f, g.World.Find(box + "Progress/Fill")!.GetComponent<Image>()!.fillAmount, 3);
        g.Seconds(0.5f);
        // This press has to be refused: three seconds of frames pass and still no advert shows.
        g.Click(box + "ButtonViewAds");
        g.Seconds(3f);
        Assert.Null(HouseAdLayer.Of(g.World)!.showing);
        Assert.Equal(AdsState.None, g.M.AdsInstance!.rewardState);

        // five seconds later the tick shows the reward ready
        clock.now = clock.now.AddSeconds(6);
        // The clock now stands 16 seconds after the claim, one past the wait, but frames must
        // still run because the text changes on the dialog's tick.
        g.Seconds(1.1f);
        Assert.Equal("Click view", Text(g, box + "Status"));
        g.Click(box + "ButtonViewAds");
        // the cooldown restarts at the press
        Assert.Equal("Please wait!", Text(g, box + "Status"));
        Assert.True(g.Until(() => HouseAdLayer.Of(g.World)!.showing != null, 2f));
        g.Seconds(1.2f);
        // Keys pay exactly one, skis one or two. The other stock must not move, which catches a
        // dialog paying into the wrong one.
        if (dialog == "getKeysBox")
        {
            Assert.Equal(keys + 1, g.M.totalKey);
            Assert.Equal(skis, g.M.totalSkis);
        }
        else
        {
            Assert.InRange(g.M.totalSkis - skis, 1, 2);
            Assert.Equal(keys, g.M.totalKey);
        }
        // the menu counter follows
        string counter = dialog == "getKeysBox" ? "CounterKeys" : "CounterSkis";
        Assert.Equal((dialog == "getKeysBox" ? g.M.totalKey : g.M.totalSkis).ToString(), Text(g, MenuPath + counter + "/Text"));
    }

    [Fact]
    public void TestARewardedCardClosedEarlyPaysNothingAndTheCooldownHasRestarted()
    {
        var (g, clock) = Menu(60);
        using var _ = g;
        int keys = g.M.totalKey;
        g.Click(MenuPath + "ButtonKeyMenu");
        g.Seconds(0.5f);
        g.Click("CanvasDialogs/getKeysBox/Box/ButtonViewAds");
        Assert.True(g.Until(() => HouseAdLayer.Of(g.World)!.showing != null, 2f));
        // Half of the one-second card has run when it is closed, so the reward is not earned.
        g.Seconds(0.5f);
        g.Click(RewardedClose);
        g.Seconds(2f);
        Assert.Equal(keys, g.M.totalKey);
        var ctl = g.World.Find("CanvasDialogs/getKeysBox")!.GetComponent<CooldownKey>()!;
        // The press stamped the claim, and closing the card early does not bring back the stamp of
        // 60 seconds ago. The clock has not moved since, so about zero seconds have elapsed and
        // the button is locked.
        Assert.InRange(ctl.ElapsedSeconds(), 0, 1);
        Assert.False(ctl.allowClick);
    }

    /// <summary>The stock a dialog pays into: live, and as saved.</summary>
    private static (int live, string? saved) Stock(HeadlessGame g, string dialog) => dialog == "getKeysBox"
        ? (g.M.totalKey, g.M.SaveLoad!.LoadData(SaveKeys.SaveKey, true))
        : (g.M.totalSkis, g.M.SaveLoad!.LoadData(SaveKeys.SaveSkis, true));

    /// <summary>
    /// Saves as well as sets the count, so both halves of Stock start equal.
    /// </summary>
    private static void SetStock(HeadlessGame g, string dialog, int n)
    {
        if (dialog == "getKeysBox") { g.M.totalKey = n; g.M.SaveKey(); }
        else { g.M.totalSkis = n; g.M.SaveSkis(); }
    }

    private static CooldownReward Dialog(HeadlessGame g, string dialog) =>
        g.World.Find("CanvasDialogs/" + dialog)!.GetComponent<CooldownReward>()!;

    [Theory]
    [InlineData("ButtonKeyMenu", "getKeysBox", "CounterKeys")]
    [InlineData("ButtonSkisMenu", "getSkisBox", "CounterSkis")]
    public void TestAClockSetBackKeepsTheStockPaysNothingEarlyAndRestartsTheCooldown(string button, string dialog, string counter)
    {
        var (g, clock) = Menu(5);
        using var _ = g;
        SetStock(g, dialog, 6);
        // The claim stamped five seconds ago now lies almost three hours in the future, so the
        // time since it is negative.
        clock.now = clock.now.AddHours(-3);
        g.Click(MenuPath + button);
        // the stock earned stays, on screen and saved; the dialog closes and the wait starts from the new time
        Assert.Equal((6, "6"), Stock(g, dialog));
        Assert.Equal("6", Text(g, MenuPath + counter + "/Text"));
        g.Seconds(0.5f);
        Assert.DoesNotContain(dialog, g.Shown);
        Assert.InRange(Dialog(g, dialog).ElapsedSeconds(), 0, 1);

        // opened again within the new wait: no advert, no pay
        clock.now = clock.now.AddSeconds(10);
        g.Click(MenuPath + button);
        Assert.Equal("Please wait!", Text(g, "CanvasDialogs/" + dialog + "/Box/Status"));
        g.Click("CanvasDialogs/" + dialog + "/Box/ButtonViewAds");
        g.Seconds(2.5f);
        Assert.Null(HouseAdLayer.Of(g.World)!.showing);
        Assert.Equal(6, Stock(g, dialog).live);
    }

    [Theory]
    [InlineData("ButtonKeyMenu", "getKeysBox")]
    [InlineData("ButtonSkisMenu", "getSkisBox")]
    public void TestAClockSetBackWhileTheDialogShowsReadyPaysNothing(string button, string dialog)
    {
        var (g, clock) = Menu(60);
        using var _ = g;
        int before = Stock(g, dialog).live;
        g.Click(MenuPath + button);
        g.Seconds(0.3f);
        Assert.Equal("Click view", Text(g, "CanvasDialogs/" + dialog + "/Box/Status"));
        // set back between two ticks: the press goes by the clock of the press
        clock.now = clock.now.AddMinutes(-10);
        // At this press 60 - 600 = -540 seconds have passed since the claim, although the status
        // text was last seen as ready.
        g.Click("CanvasDialogs/" + dialog + "/Box/ButtonViewAds");
        g.Seconds(2.5f);
        Assert.Null(HouseAdLayer.Of(g.World)!.showing);
        Assert.Equal(before, Stock(g, dialog).live);
        Assert.InRange(Dialog(g, dialog).ElapsedSeconds(), 0, 3);
    }

    [Theory]
    [InlineData("ButtonKeyMenu", "getKeysBox")]
    [InlineData("ButtonSkisMenu", "getSkisBox")]
    public void TestAClockSetForwardPaysOnceOnly(string button, string dialog)
    {
        var (g, clock) = Menu(5);
        using var _ = g;
        int before = Stock(g, dialog).live;
        var real = clock.now;
        clock.now = real.AddDays(2);
        g.Click(MenuPath + button);
        g.Seconds(0.3f);
        string box = "CanvasDialogs/" + dialog + "/Box/";
        Assert.Equal("Click view", Text(g, box + "Status"));
        g.Click(box + "ButtonViewAds");
        // The first press has already restarted the wait, so the second must not lead to another
        // payout.
        g.Click(box + "ButtonViewAds");
        Assert.True(g.Until(() => HouseAdLayer.Of(g.World)!.showing != null, 2f));
        g.Seconds(2f);
        int paid = Stock(g, dialog).live - before;
        Assert.InRange(paid, 1, 2);

        // the clock put right while the dialog is still open: the next tick sees a clock set back and closes it,
        // the stock stays and nothing is paid before a new wait
        clock.now = real.AddSeconds(1);
        // The press was stamped two days ahead, so with the clock back at its true time that stamp
        // lies in the future.
        g.Seconds(1.5f);
        Assert.DoesNotContain(dialog, g.Shown);
        Assert.Equal(before + paid, Stock(g, dialog).live);
        clock.now = clock.now.AddSeconds(10);
        g.Click(MenuPath + button);
        // Ten seconds after the restart is short of fifteen, so this press is refused.
        g.Click(box + "ButtonViewAds");
        g.Seconds(2.5f);
        Assert.Equal(before + paid, Stock(g, dialog).live);
    }

    [Theory]
    [InlineData("ButtonKeyMenu", "getKeysBox", "RU")]
    [InlineData("ButtonSkisMenu", "getSkisBox", "JP")]
    public void TestTheDialogSpeaksThePlayersLanguage(string button, string dialog, string code)
    {
        // Sixty seconds is past the wait, so Status holds the ready text compared below and not
        // the waiting one.
        var (g, _) = Menu(60);
        using var __ = g;
        int lang = Velotrax.Game.Locale.AllLanguages.IndexOfShortCode(code);
        g.M.indexLanguage = lang;
        Velotrax.Game.Locale.LanguageService.Of(g.World).NotifyLanguageChanged(lang);
        g.Click(MenuPath + button);
        string box = "CanvasDialogs/" + dialog + "/Box/";
        Assert.Equal(Velotrax.Game.Locale.AllLanguages.menuWatchVideo[lang], Text(g, box + "ButtonViewAds/Text"));
        Assert.Equal(Velotrax.Game.Locale.AllLanguages.menuClickView[lang], Text(g, box + "Status"));
    }

    [Theory]
    [InlineData("Key", 1, 2, 1, 1)]
    [InlineData("Skis", 1, 3, 1, 2)]
    [InlineData("DoubleCoins", 1, 3, 0, 0)]
    public void TestRewardKeysSkisPaysFromItsRange(string item, float lo, float hi, int min, int max)
    {
        using var g = new HeadlessGame();
        // Both ranges get the same bounds, and the item name picks the one drawn from. The upper
        // bound is exclusive: 1 to 2 gives just 1, and 1 to 3 gives 1 or 2. DoubleCoins is neither
        // keys nor skis and gives 0.
        g.M.numberKeyBonus = new(lo, hi);
        g.M.numberSkisBonus = new(lo, hi);
        g.M.itemBonusViewAds = item;
        for (int i = 0; i < 20; i++) Assert.InRange(g.M.RewardKeysSkis(), min, max);
    }
}
