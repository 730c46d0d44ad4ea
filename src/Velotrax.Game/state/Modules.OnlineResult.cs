using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;

namespace Velotrax.Game.State;

/// <summary>The end of an online race: the win bonus and the large win or lose text.</summary>
public sealed partial class Modules
{
    /// <summary>Counted online wins stop here.</summary>
    public const int MaxTotalWin = 100;

    /// <summary>
    /// The win bonus after a counted win: every milestone (3rd, 10th, 30th win) not yet paid up to
    /// <paramref name="totalWinAfter"/> is paid together. Returns the coins, the new <c>bonusWin</c> and the
    /// number put into the title; (0, unchanged, 0) when nothing is due.
    /// </summary>
    public static (int coins, int bonusWinAfter, int titleNumber) WinBonus(int totalWinAfter, int bonusWinBefore)
    {
        ReadOnlySpan<int> at = [3, 10, 30];
        ReadOnlySpan<int> pay = [1000, 5000, 10000];
        int coins = 0, reached = bonusWinBefore;
        for (int i = bonusWinBefore; i < at.Length && totalWinAfter >= at[i] && totalWinAfter <= MaxTotalWin; i++)
        {
            coins += pay[i];
            reached = i + 1;
        }
        return coins == 0 ? (0, bonusWinBefore, 0) : (coins, reached, at[reached - 1]);
    }

    /// <summary>The title of a win bonus: the localised text with every "?" replaced by the number.</summary>
    public string WinBonusTitle(int number) =>
        AllLanguages.playWinXTimes[indexLanguage].Replace("?", number.ToString(CultureInfo.InvariantCulture));

    /// <summary>The large win (type 0) or lose (type 1) text; a bonus with a title is credited as it is shown.</summary>
    public void ShowMessageWinLose(int typeMessage, string textTitle, int valueBonus)
    {
        var panel = panelTextEffectWinLose;
        if (panel == null) return;
        panel.SetActive(true);
        if (panel.transform.childCount < 2) return;
        var texts = panel.transform.GetChild(1);
        if (texts.childCount < 3) return;
        var main = texts.GetChild(0).gameObject.GetComponent<Text>();
        var title = texts.GetChild(1).gameObject;
        var bonus = texts.GetChild(2).gameObject;
        var font = AllLanguages.FontA(indexLanguage);
        var gradient = texts.GetChild(0).gameObject.GetComponent<Gradient>();
        if (gradient != null) gradient.EndColor = Color32.From(typeMessage == 1 ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 1f, 0f, 1f));
        if (main != null)
        {
            main.text = typeMessage == 1 ? AllLanguages.playYouLose[indexLanguage] : AllLanguages.playYouWin[indexLanguage];
            main.font = font;
        }
        if (valueBonus >= 1 && textTitle.Length > 0)
        {
            title.SetActive(true);
            bonus.SetActive(true);
            var t = title.GetComponent<Text>();
            if (t != null) { t.text = textTitle; t.font = font; }
            var b = bonus.GetComponent<Text>();
            if (b != null)
            {
                b.text = "+" + valueBonus.ToString(CultureInfo.InvariantCulture) + " " + AllLanguages.playCoins[indexLanguage];
                b.font = font;
            }
            totalCoin += valueBonus;
            SaveCoin();
        }
        else
        {
            title.SetActive(false);
            bonus.SetActive(false);
        }
        panel.GetComponent<Velotrax.Engine.Animation.Animator>()?.Play("TextEffectWinLoseRun");
    }
}
