using System.Globalization;
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;

namespace Velotrax.Game.State;

/// <summary>The five reward kinds of missions, challenges, the bonus road's prize box and the mystery box.</summary>
public static class RewardKind
{
    public const int Coins = 0, Keys = 1, Hoverboards = 2, HeadStarts = 3, ScoreBoosters = 4;
}

public sealed partial class Modules
{
    /// <summary>A coin reward: below 100 it becomes 100, then it rounds to the nearest hundred, halves to the even hundred.</summary>
    public static int RoundCoinReward(int value)
    {
        if (value < 100) value = 100;
        double hundreds = Math.Round(value / 100.0, MidpointRounding.ToEven);
        double coins = hundreds * 100.0;
        return coins >= int.MaxValue ? int.MaxValue : (int)coins;
    }

    /// <summary>
    /// Grants a reward of kind <paramref name="indexBonus"/> (coins, keys, hoverboards, head starts, score boosters),
    /// saves the new total (clamped to its limit) and shows it on <see cref="panelBonus"/>: the kind's icon, "x" and
    /// the amount, and <paramref name="title"/> when it is not empty. <paramref name="pointShow"/> is not used.
    /// Returns the amount shown; a kind outside 0 … 4 grants and shows nothing and returns 0.
    /// </summary>
    public int BonusMissionsChallenge(int indexBonus, string title, int valueBonus, Vector3 pointShow = default)
    {
        if (indexBonus is < RewardKind.Coins or > RewardKind.ScoreBoosters) return 0;
        int amount = GrantReward(indexBonus, valueBonus);
        if (indexBonus is RewardKind.HeadStarts or RewardKind.ScoreBoosters) MainPage?.ReCreateButtonItemBuys();
        ShowBonusPanel(indexBonus, title, amount);
        return amount;
    }

    /// <summary>
    /// Adds a reward of <paramref name="kind"/> to its total (coins rounded first), clamps it to its limit and saves
    /// it; returns the amount granted before clamping (the amount shown). A kind outside 0 … 4 grants nothing.
    /// </summary>
    public int GrantReward(int kind, int value)
    {
        int amount = value < 0 ? 0 : value;
        switch (kind)
        {
            case RewardKind.Coins:
                amount = RoundCoinReward(amount);
                totalCoin = AddClamped(totalCoin, amount, int.MaxValue);
                SaveCoin();
                break;
            case RewardKind.Keys:
                totalKey = AddClamped(totalKey, amount, int.MaxValue);
                SaveKey();
                break;
            case RewardKind.Hoverboards:
                totalSkis = AddClamped(totalSkis, amount, maxHoverboard);
                SaveSkis();
                break;
            case RewardKind.HeadStarts:
                totalHeadStart = AddClamped(totalHeadStart, amount, maxHeadstart);
                SaveHeadStart();
                break;
            case RewardKind.ScoreBoosters:
                totalScoreBooster = AddClamped(totalScoreBooster, amount, maxScorebooster);
                SaveScoreBooster();
                break;
            default:
                return 0;
        }
        return amount;
    }

    /// <summary>
    /// Pays what the last rewarded video was for (<see cref="itemBonusViewAds"/>): "Skis" 1 or 2 hoverboards by
    /// default (capped), "Key" keys from <see cref="numberKeyBonus"/>; anything else nothing. Returns the amount.
    /// </summary>
    public int RewardKeysSkis()
    {
        var random = World?.Random ?? new SeededRandom(1);
        switch (itemBonusViewAds)
        {
            case "Skis":
            {
                int n = DrawBetween(random, numberSkisBonus);
                totalSkis = AddClamped(totalSkis, n, maxHoverboard);
                SaveSkis();
                return n;
            }
            case "Key":
            {
                int n = DrawBetween(random, numberKeyBonus);
                totalKey = AddClamped(totalKey, n, int.MaxValue);
                SaveKey();
                return n;
            }
            default:
                return 0;
        }
    }

    /// <summary>A whole number from the nearest integer to x (inclusive) to the nearest integer to y (exclusive).</summary>
    private static int DrawBetween(SeededRandom random, Vector2 range)
    {
        int lo = MathUtil.RoundToInt(range.X), hi = MathUtil.RoundToInt(range.Y);
        return hi <= lo ? Math.Max(lo, 0) : Math.Max(random.Range(lo, hi), 0);
    }

    private static int AddClamped(int total, int add, int limit)
    {
        long sum = (long)total + add;
        if (sum > limit) sum = Math.Max(limit, total);
        return (int)Math.Min(sum, int.MaxValue);
    }

    private void ShowBonusPanel(int indexBonus, string title, int amount)
    {
        var panel = panelBonus;
        if (panel == null || panel.IsDestroyed) return;
        panel.SetActive(true);
        if (panel.transform.childCount < 2) return;
        var holder = panel.transform.GetChild(1);
        if (holder.childCount < 3) return;
        var icon = holder.GetChild(0).gameObject.GetComponent<Image>();
        if (icon != null && indexBonus < listIconBonus.Count) icon.sprite = listIconBonus[indexBonus];
        var value = holder.GetChild(1).gameObject.GetComponent<Text>();
        if (value != null) value.text = "x" + amount.ToString(CultureInfo.InvariantCulture);
        var titleGo = holder.GetChild(2).gameObject;
        if (string.IsNullOrEmpty(title)) titleGo.SetActive(false);
        else
        {
            titleGo.SetActive(true);
            var t = titleGo.GetComponent<Text>();
            if (t != null)
            {
                t.text = title;
                t.font = AllLanguages.FontA(AllLanguages.ValidIndex(indexLanguage));
            }
        }
    }
}
