/*
 * Checks what BonusMissionsChallenge grants for each reward kind: the new total, its cap, the
 * saved value and the text on the bonus panel. Tests that look at the panel or the store run a
 * HeadlessGame, while the rounding and overflow tests use Modules without a world. Set and Get map
 * a reward kind to its total, so that one theory can cover the different kinds.
 */
using Velotrax.Engine.UI;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.State;

public class RewardTests
{
    /// <summary>
    /// The value is divided by 100, rounded half to even and never paid below 100: 150 is 1.5 and
    /// pays 200, 250 is 2.5 and also pays 200, 350 is 3.5 and pays 400, and 0 still pays 100.
    /// </summary>
    [Theory]
    [InlineData(40, 100)]
    [InlineData(0, 100)]
    [InlineData(100, 100)]
    [InlineData(150, 200)]
    [InlineData(250, 200)]
    [InlineData(349, 300)]
    [InlineData(350, 400)]
    [InlineData(1049, 1000)]
    public void TestCoinRewardsRoundToHundredsHalvesToEven(int value, int paid)
    {
        Assert.Equal(paid, Modules.RoundCoinReward(value));
    }

    /// <summary>
    /// The cap applies to the total and not to the amount shown: 9990 hoverboards plus 15 stop at
    /// 9999, yet the panel says x15. Coins are rounded before they are added and shown, so 250
    /// counts as 200.
    /// </summary>
    [Theory]
    // kind, amount, start, expected total, shown
    [InlineData(RewardKind.Coins, 250, 1000, 1200, "x200")]
    [InlineData(RewardKind.Keys, 15, 3, 18, "x15")]
    [InlineData(RewardKind.Hoverboards, 15, 9990, 9999, "x15")]
    [InlineData(RewardKind.HeadStarts, 10, 4, 10, "x10")]
    [InlineData(RewardKind.ScoreBoosters, 7, 5, 7, "x7")]
    [InlineData(RewardKind.ScoreBoosters, 2, 3, 5, "x2")]
    public void TestEachKindGrantsSavesAndCapsItsTotal(int kind, int amount, int start, int expected, string shown)
    {
        using var g = new HeadlessGame();
        g.Frames(2);
        var m = g.M;
        Set(m, kind, start);
        m.BonusMissionsChallenge(kind, "", amount, default);
        Assert.Equal(expected, Get(m, kind));
        string key = kind switch
        {
            RewardKind.Coins => "SaveCoin", RewardKind.Keys => "SaveKey", RewardKind.Hoverboards => "SaveSkis",
            RewardKind.HeadStarts => "SaveHeadStart", _ => "SaveScoreBooster",
        };
        // Loading with the check switched on also proves that the enciphered copy was written with
        // the total.
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), m.SaveLoad!.LoadData(key, true));
        var holder = m.panelBonus!.transform.GetChild(1);
        Assert.True(m.panelBonus.activeSelf);
        Assert.Equal(shown, holder.GetChild(1).gameObject.GetComponent<Text>()!.text);
        // The empty title passed above keeps the title object hidden.
        Assert.False(holder.GetChild(2).gameObject.activeSelf);
    }

    /// <summary>
    /// The kinds just below and just above the known range return 0, leave the totals alone and
    /// don't open the panel.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void TestAnUnknownKindGrantsNothing(int kind)
    {
        using var g = new HeadlessGame();
        g.Frames(2);
        var m = g.M;
        int coins = m.totalCoin, keys = m.totalKey, skis = m.totalSkis;
        Assert.Equal(0, m.BonusMissionsChallenge(kind, "", 500, default));
        Assert.Equal((coins, keys, skis), (m.totalCoin, m.totalKey, m.totalSkis));
        Assert.False(m.panelBonus!.activeSelf);
    }

    [Fact]
    public void TestATitleShowsAndThePanelHidesItselfAfterTwoSeconds()
    {
        using var g = new HeadlessGame();
        g.M.gameGuide = "NO";
        g.StartRun();
        var m = g.M;
        m.BonusMissionsChallenge(RewardKind.Keys, "PRIZE", 3, default);
        var title = m.panelBonus!.transform.GetChild(1).GetChild(2).gameObject;
        Assert.True(title.activeSelf);
        Assert.Equal("PRIZE", title.GetComponent<Text>()!.text);
        // The panel is checked at 1.5 and at 2.1 seconds, on either side of the two-second limit.
        g.Seconds(1.5f);
        Assert.True(m.panelBonus.activeSelf);
        g.Seconds(0.6f);
        Assert.False(m.panelBonus.activeSelf);
    }

    /// <summary>
    /// Adding 1000 to a total 50 below the int limit has to stop at the limit instead of wrapping
    /// to a negative number.
    /// </summary>
    [Fact]
    public void TestCoinsNeverOverflow()
    {
        var m = new Modules { totalCoin = int.MaxValue - 50 };
        m.BonusMissionsChallenge(RewardKind.Coins, "", 1000, default);
        Assert.Equal(int.MaxValue, m.totalCoin);
    }

    /// <summary>
    /// ScoreBoosters falls to the default branch here and in Get, so a new reward kind needs a case
    /// in both, or it would use the booster total.
    /// </summary>
    private static void Set(Modules m, int kind, int v)
    {
        switch (kind)
        {
            case RewardKind.Coins: m.totalCoin = v; break;
            case RewardKind.Keys: m.totalKey = v; break;
            case RewardKind.Hoverboards: m.totalSkis = v; break;
            case RewardKind.HeadStarts: m.totalHeadStart = v; break;
            default: m.totalScoreBooster = v; break;
        }
    }

    private static int Get(Modules m, int kind) => kind switch
    {
        RewardKind.Coins => m.totalCoin,
        RewardKind.Keys => m.totalKey,
        RewardKind.Hoverboards => m.totalSkis,
        RewardKind.HeadStarts => m.totalHeadStart,
        _ => m.totalScoreBooster,
    };
}
