using System.Globalization;
using Velotrax.Game.Locale;
using Velotrax.Game.Online;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    /// <summary>The social controller of this game (sign-in, friends' scores, share, invite).</summary>
    public FacebookController? facebookController;

    /// <summary>The share's title as the feed shows it.</summary>
    public const string ShareTitle = "Starlit Quest";

    /// <summary>The share's text in the player's language: the game's line, then the best score.</summary>
    public string ShareDescription()
    {
        int lang = AllLanguages.ValidIndex(indexLanguage);
        var scoreLine = AllLanguages.menuInforStart[lang] + " " +
                        Math.Round(totalScore, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + " " +
                        AllLanguages.menuInforEnd[lang];
        return AllLanguages.menuInforDetail[lang] + ". " + scoreLine;
    }

    /// <summary>Shares a link to the game with the best score; whatever the outcome, the reward character follows.</summary>
    public void ClickShareFB()
    {
        var fb = facebookController;
        if (fb == null)
        {
            RewardShareFB(false);
            return;
        }
        fb.ShareLink(linkChange + linkStoreGame, ShareTitle, ShareDescription(), linkIconGame, () => RewardShareFB(true));
    }

    /// <summary>Unlocks the share's reward character once.</summary>
    public void RewardShareFB(bool result)
    {
        if (listHeroUnlock.Contains(codeHeroReward))
            return;
        listHeroUnlock.Add(codeHeroReward);
        SaveListHeroUnlock();
    }

    /// <summary>True once the share's reward character is owned.</summary>
    public bool CheckReceivedFB() => listHeroUnlock.Contains(codeHeroReward);

    /// <summary>
    /// Pays for the players an invitation reached: <c>coinBonusInvite</c> each, at most what is left today
    /// (<c>coinMaxInvite</c>). <paramref name="recipients"/> are the recipients' ids, separated by ",".
    /// </summary>
    public int RewardInviteFB(string recipients)
    {
        int n = recipients.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Length;
        if (n < 1)
            return 0;
        int reward = Math.Min(n * coinBonusInvite, Math.Max(0, coinMaxInvite));
        totalCoin += reward;
        SaveCoin();
        coinMaxInvite -= reward;
        SaveCheckInviteFB();
        return reward;
    }
}
