using Velotrax.Engine.UI;
using Velotrax.Game.Ads;
using Velotrax.Game.Economy;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Economy;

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
        g.M.SystemClock = () => clock.now;
        var real = clock.now;
        clock.now = real.AddSeconds(-agoSeconds);
        g.M.SaveNewDateTime(SaveKeys.GetKey);
        g.M.SaveNewDateTime(SaveKeys.GetSkis);
        clock.now = real;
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
        Assert.Equal(10f / 15f, g.World.Find(box + "Progress/Fill")!.GetComponent<Image>()!.fillAmount, 3);
        g.Seconds(0.5f);
        g.Click(box + "ButtonViewAds");
        g.Seconds(3f);
        Assert.Null(HouseAdLayer.Of(g.World)!.showing);
        Assert.Equal(AdsState.None, g.M.AdsInstance!.rewardState);

        // five seconds later the tick shows the reward ready
        clock.now = clock.now.AddSeconds(6);
        g.Seconds(1.1f);
        Assert.Equal("Click view", Text(g, box + "Status"));
        g.Click(box + "ButtonViewAds");
        // the cooldown restarts at the press
        Assert.Equal("Please wait!", Text(g, box + "Status"));
        Assert.True(g.Until(() => HouseAdLayer.Of(g.World)!.showing != null, 2f));
        g.Seconds(1.2f);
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
        g.Seconds(0.5f);
        g.Click(RewardedClose);
        g.Seconds(2f);
        Assert.Equal(keys, g.M.totalKey);
        var ctl = g.World.Find("CanvasDialogs/getKeysBox")!.GetComponent<CooldownKey>()!;
        Assert.InRange(ctl.ElapsedSeconds(), 0, 1);
        Assert.False(ctl.allowClick);
    }

    [Fact]
    public void TestAClockSetBackEmptiesTheStockAndRestartsTheCooldown()
    {
        var (g, clock) = Menu(5);
        using var _ = g;
        g.M.totalKey = 12;
        clock.now = clock.now.AddHours(-3);
        g.Click(MenuPath + "ButtonKeyMenu");
        Assert.Equal(0, g.M.totalKey);
        Assert.Equal("0", g.M.SaveLoad!.LoadData("SaveKey", true));
        g.Seconds(0.5f);
        Assert.DoesNotContain("getKeysBox", g.Shown);
        var ctl = g.World.Find("CanvasDialogs/getKeysBox")!.GetComponent<CooldownKey>()!;
        Assert.InRange(ctl.ElapsedSeconds(), 0, 1);
    }

    [Theory]
    [InlineData("Key", 1, 2, 1, 1)]
    [InlineData("Skis", 1, 3, 1, 2)]
    [InlineData("DoubleCoins", 1, 3, 0, 0)]
    public void TestRewardKeysSkisPaysFromItsRange(string item, float lo, float hi, int min, int max)
    {
        using var g = new HeadlessGame();
        g.M.numberKeyBonus = new(lo, hi);
        g.M.numberSkisBonus = new(lo, hi);
        g.M.itemBonusViewAds = item;
        for (int i = 0; i < 20; i++) Assert.InRange(g.M.RewardKeysSkis(), min, max);
    }
}
