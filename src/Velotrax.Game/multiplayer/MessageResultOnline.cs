/*
 * Banks a finished online race on the OK click: coins are added and saved, a beaten best score is
 * saved, and only then is the page reset.
 */
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;

namespace Velotrax.Game.Multiplayer;

/// <summary>The result dialog after an online race: OK banks the run and goes back to the menu.</summary>
public sealed class MessageResultOnline : GameBehaviour
{
    public Text? textButOkay;
    public PageMainGame? page;

    public void ShowMessageBox() => UpdateLanguages();

    public void UpdateLanguages()
    {
        if (textButOkay == null) return;
        textButOkay.text = AllLanguages.playBonusButton[Modules.indexLanguage];
        textButOkay.font = AllLanguages.FontA(Modules.indexLanguage);
    }

    public void ButtonOkayClick()
    {
        var m = Modules;
        m.CheckShowAds();
        m.UpdateIndexRunTerrain();
        // Only a higher score is stored: against a total of 500, a run of 500 changes nothing and
        // 501 replaces it.
        if (m.scorePlayer > m.totalScore)
        {
            m.totalScore = m.scorePlayer;
            m.SaveScore();
        }
        m.totalCoin += m.coinPlayer;
        m.SaveCoin();
        gameObject.SetActive(false);
        m.autoTapPlay = false;
        page?.ResetGame();
    }
}
