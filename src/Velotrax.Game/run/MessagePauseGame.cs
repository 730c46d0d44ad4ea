using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Run;

/// <summary>
/// The pause dialog (<c>mesPauseGame</c>): resume through the 3-2-1 countdown, quit to the menu keeping the run's
/// coins and best score, or open the settings. The game's clock stands still while it is up.
/// </summary>
public sealed class MessagePauseGame : GameBehaviour
{
    /// <summary>The countdown dialog shown on resume.</summary>
    public GameObject? countTimeResume;
    /// <summary>Template of the counting number.</summary>
    public GameObject? effectCount;
    public GameObject? butShareVideo;
    public Text? textSetting;
    public Text? textGoHome;
    public Text? textButUpVideo;
    /// <summary>Label of the resume button.</summary>
    public Text? textResume;

    /// <summary>Opens the dialog (the main page has already stopped the clock).</summary>
    public void ShowMessageBox()
    {
        Dialog.Open(gameObject);
        UpdateLanguages();
    }

    public void UpdateLanguages()
    {
        int lang = Modules.indexLanguage;
        if (textSetting != null) textSetting.text = AllLanguages.playSetting[lang];
        if (textGoHome != null) textGoHome.text = AllLanguages.playGoHome[lang];
        if (textButUpVideo != null) textButUpVideo.text = AllLanguages.menuUpVideo[lang];
        if (textResume != null) textResume.text = AllLanguages.menuPlay[lang];
    }

    /// <summary>Resume: close the dialog and count 3-2-1 on unscaled time before the clock runs again.</summary>
    public void ButtonCloseClick()
    {
        if (countTimeResume != null && countTimeResume.activeSelf) return;
        Dialog.Close(gameObject);
        if (countTimeResume != null)
        {
            countTimeResume.SetActive(true);
            var count = countTimeResume.GetComponent<MessageTimeCount>();
            if (count != null)
            {
                if (effectCount != null) count.effectTimeShow = effectCount;
                count.StartCount();
            }
        }
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    /// <summary>Quit the run: bank the coins and a better score, then back to the menu.</summary>
    public void ButtonHomeClick()
    {
        if (countTimeResume != null && countTimeResume.activeSelf) return;
        var m = Modules;
        Modules.PlayAudioClipFree(m.audioButton, false);
        m.CheckShowAds();
        Time.timeScale = 1f;
        m.UpdateIndexRunTerrain();
        if (m.scorePlayer > m.totalScore)
        {
            m.totalScore = m.scorePlayer;
            m.SaveScore();
        }
        m.totalCoin += m.coinPlayer;
        m.SaveCoin();
        gameObject.SetActive(false);
        m.autoTapPlay = false;
        m.MainPage?.ResetGame();
    }

    /// <summary>
    /// The settings button: the settings dialog opens over this one, which stays up underneath; closing the
    /// settings (its close button or the back key) comes back here.
    /// </summary>
    public void ButtonSettingClick()
    {
        if (countTimeResume != null && countTimeResume.activeSelf) return;
        Modules.MainPage?.OpenSettings();
    }

}
