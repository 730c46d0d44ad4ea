using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.State;

namespace Velotrax.Game.Economy;

/// <summary>
/// The not-enough-keys dialog (<c>Modules.mesNotEnoughKey</c>), shown when a revive is asked for with too few keys:
/// it shows the keys needed and owned; "Apply" tries the revive again, "Cancel" ends the run (the first time with
/// the first bonus).
/// </summary>
public sealed class MessageBuyKeys : GameBehaviour
{
    /// <summary>The dialog's title.</summary>
    public Text? textTitle;

    /// <summary>Fills in the keys needed for this revive and the keys owned (through the main page's labels).</summary>
    public void StartShowMessage()
    {
        var m = Modules;
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        if (textTitle != null)
        {
            textTitle.text = AllLanguages.heroNotEnough[lang];
            textTitle.font = AllLanguages.FontA(lang);
        }
        var page = m.MainPage;
        page?.UpdateNeedKeys(m.PriceSaveMe());
        page?.UpdateKeys();
    }

    /// <summary>Tries the revive again; with still too few keys the run ends.</summary>
    public void ButtonApply()
    {
        if (!gameObject.activeSelf) return;
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        // only a crashed run can be revived
        if (m.statusGame == StatusGame.over && !m.HandleReborn()) EndRun(m);
        gameObject.SetActive(false);
    }

    /// <summary>Gives up the revive: the run ends.</summary>
    public void ButtonCancel()
    {
        if (!gameObject.activeSelf) return;
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        if (m.statusGame == StatusGame.over) EndRun(m);
        gameObject.SetActive(false);
    }

    private static void EndRun(Modules m)
    {
        if (m.bonusFirst < 1) m.ShowBonusFirst();
        else m.HandleGameOver();
    }

    protected override void Update()
    {
        // the back key gives up, as "Cancel" does
        if (World.Input.backPressed) ButtonCancel();
    }
}
