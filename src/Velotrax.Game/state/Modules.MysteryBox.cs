using Velotrax.Engine.Core;
using Velotrax.Game.Economy;
using Velotrax.Game.Run;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    /// <summary>The mystery-box page on <see cref="containOpenBox"/>, if the scene has one.</summary>
    public PageOpenMysteryBox? MysteryBoxPage =>
        containOpenBox != null && !containOpenBox.IsDestroyed ? containOpenBox.GetComponent<PageOpenMysteryBox>() : null;

    /// <summary>
    /// Shows the box page in place of <paramref name="from"/> and prepares its first box; after the last box the
    /// page named <paramref name="next"/> follows ("ShowAchievement" or "ShopItems"). False without a box page.
    /// </summary>
    public bool OpenMysteryBoxPage(string next, GameObject? from)
    {
        var page = MysteryBoxPage;
        if (page == null) return false;
        nextPageOpenBox = next;
        containOpenBox!.SetActive(true);
        from?.SetActive(false);
        page.CallStart();
        return true;
    }

    /// <summary>
    /// Leaves the box page for the page in <see cref="nextPageOpenBox"/>: the shop, or the results and leaderboard
    /// page; until that page is in the game, the run's result panel stands in for it and brings the menu back.
    /// </summary>
    public void LeaveMysteryBoxPage()
    {
        containOpenBox?.SetActive(false);
        if (nextPageOpenBox == "ShopItems")
        {
            containShopItem?.SetActive(true);
            containShopItem?.GetComponent<PageShopItems>()?.CallStart();
            return;
        }
        containMainGame?.SetActive(true);
        if (Online.ScorePages.OpenAchievement(this)) return;
        var panel = panelRunResult != null && !panelRunResult.IsDestroyed ? panelRunResult.GetComponent<PanelRunResult>() : null;
        if (panel != null && statusGame == StatusGame.over) panel.ShowResult(RunResultKind.results);
        else MainPage?.ResetGame();
    }
}
