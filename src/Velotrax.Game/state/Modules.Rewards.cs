using System.Globalization;
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    /// <summary>
    /// Coins a reward pays: at least 100, rounded to the nearest hundred with halves to the even hundred
    /// (40 → 100, 150 → 200, 250 → 200, 349 → 300).
    /// </summary>
    public static int RoundCoinReward(int amount)
    {
        if (amount < 100) amount = 100;
        return (int)Math.Round(amount / 100.0, MidpointRounding.ToEven) * 100;
    }

    /// <summary>
    /// Grants and shows a reward: kind 0 coins (rounded as <see cref="RoundCoinReward"/>), 1 keys, 2 hoverboards,
    /// 3 head starts and 4 score boosters (each held to its limit), saved at once. Another kind grants nothing.
    /// The reward panel shows the kind's icon, "x" and the amount, and the title when there is one.
    /// </summary>
    public void BonusMissionsChallenge(int indexBonus, string title, int valueBonus, Vector3 pointShow)
    {
        var panel = panelBonus;
        panel?.SetActive(true);
        var holder = panel != null && panel.transform.childCount > 1 ? panel.transform.GetChild(1).gameObject : null;
        var titleText = holder != null && holder.transform.childCount > 2 ? holder.transform.GetChild(2).gameObject : null;
        if (titleText != null)
        {
            titleText.SetActive(title.Length > 0);
            var t = titleText.GetComponent<Text>();
            if (t != null && title.Length > 0)
            {
                t.text = title;
                t.font = AllLanguages.FontA(indexLanguage);
            }
        }

        int shown = Math.Max(0, valueBonus);
        switch (indexBonus)
        {
            case 0:
                shown = RoundCoinReward(valueBonus);
                totalCoin = AddCapped(totalCoin, shown, int.MaxValue);
                SaveCoin();
                break;
            case 1:
                totalKey = AddCapped(totalKey, shown, int.MaxValue);
                SaveKey();
                break;
            case 2:
                totalSkis = AddCapped(totalSkis, shown, maxHoverboard);
                SaveSkis();
                break;
            case 3:
                totalHeadStart = AddCapped(totalHeadStart, shown, maxHeadstart);
                SaveHeadStart();
                RebuildRunButtons();
                break;
            case 4:
                totalScoreBooster = AddCapped(totalScoreBooster, shown, maxScorebooster);
                SaveScoreBooster();
                RebuildRunButtons();
                break;
            default:
                return;
        }

        if (holder != null)
        {
            var icon = holder.transform.childCount > 0 ? holder.transform.GetChild(0).gameObject.GetComponent<Image>() : null;
            if (icon != null && indexBonus < listIconBonus.Count) icon.sprite = listIconBonus[indexBonus];
            var amount = holder.transform.childCount > 1 ? holder.transform.GetChild(1).gameObject.GetComponent<Text>() : null;
            if (amount != null) amount.text = "x" + shown.ToString(CultureInfo.InvariantCulture);
        }
        Log.Info($"reward: kind {indexBonus}, {shown}");
    }

    private static int AddCapped(int total, int add, int cap)
    {
        long sum = (long)total + Math.Max(0, add);
        return (int)Math.Min(sum, cap);
    }

    private void RebuildRunButtons()
    {
        if (statusGame == StatusGame.menu) return;
        World?.Find(MainGameScene.MainCameraName)?.GetComponent<PageMainGame>()?.ReCreateButtonItemBuys();
    }
}
