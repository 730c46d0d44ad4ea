using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Economy;
using Velotrax.Game.Locale;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Run;

/// <summary>
/// The revive offer after a crash ("Save me!", on <c>Modules.mesSaveMeBox</c>): a countdown of
/// <see cref="timeCooldown"/> seconds counted in physics steps, and a revive for 2^<c>timeSaveMe</c> keys.
/// When the time runs out, or on a tap outside the box, the run ends (the first time with the first bonus).
/// </summary>
public sealed class MessageSaveMe : GameBehaviour
{
    /// <summary>Radial countdown; its fill goes from 1 to 0.</summary>
    public Image? iconCooldown;
    /// <summary>Price of this revive in keys.</summary>
    public Text? textKey;
    /// <summary>Keys the player owns.</summary>
    public Text? totalTextKey;
    /// <summary>Countdown length in seconds.</summary>
    public int timeCooldown = 3;
    /// <summary>The countdown is running.</summary>
    public bool mesShow;
    /// <summary>Countdown length in physics steps.</summary>
    public int totalTime;
    /// <summary>Steps counted.</summary>
    public int tunTime;
    /// <summary>The dialog's second button (not driven here).</summary>
    public GameObject? butShareVideo;
    public Text? textSaveMe;
    public Text? textButUpVideo;

    /// <summary>Fills in the texts and the price and starts the countdown.</summary>
    public void StartShowMessage()
    {
        var m = Modules;
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        var font = AllLanguages.FontA(lang);
        SetText(textSaveMe, AllLanguages.playSaveMe[lang], font);
        SetText(textButUpVideo, AllLanguages.menuUpVideo[lang], font);
        SetText(totalTextKey, m.totalKey.ToString(CultureInfo.InvariantCulture), font);
        if (textKey != null) textKey.text = m.PriceSaveMe().ToString(CultureInfo.InvariantCulture);
        if (iconCooldown != null) iconCooldown.fillAmount = 1f;
        totalTime = m.SecondsToTimePerFrame(timeCooldown);
        tunTime = 0;
        mesShow = true;
    }

    protected override void FixedUpdate()
    {
        if (!mesShow) return;
        if (tunTime < totalTime)
        {
            tunTime++;
            if (iconCooldown != null) iconCooldown.fillAmount = MathUtil.Clamp01(1f - tunTime / (float)totalTime);
            return;
        }
        mesShow = false;
        EndRun();
    }

    /// <summary>The revive button: pays and revives, or hands over to the not-enough-keys dialog. Ignored once the time is up.</summary>
    public void ButtonSaveMeClick()
    {
        if (!mesShow) return;
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        if (!m.HandleReborn())
        {
            var box = m.mesNotEnoughKey;
            var buy = box != null && !box.IsDestroyed ? box.GetComponent<MessageBuyKeys>() : null;
            if (buy != null)
            {
                box!.SetActive(true);
                UiBuilder.SetTrigger(box, "TriOpen");
                buy.StartShowMessage();
            }
            else
            {
                // a scene without that dialog: the offer ends as if declined
                tunTime = 0;
                mesShow = false;
                EndRun();
                return;
            }
        }
        UiBuilder.SetTrigger(gameObject, "TriClose");
        tunTime = 0;
        mesShow = false;
    }

    /// <summary>A tap outside the box: the offer is declined.</summary>
    public void PanelOutsideClick()
    {
        if (!gameObject.activeSelf) return;
        var m = Modules;
        // the box closing after a revive or over the not-enough-keys dialog: a late tap must not end the run
        if (m.statusGame != StatusGame.over || m.mesNotEnoughKey is { activeInHierarchy: true }) return;
        mesShow = false;
        EndRun();
    }

    private void EndRun()
    {
        var m = Modules;
        if (m.bonusFirst < 1) m.ShowBonusFirst();
        else m.HandleGameOver();
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        // the back key declines, as a tap outside does
        if (mesShow && World.Input.GetKeyDown(Key.Escape)) PanelOutsideClick();
    }

    private static void SetText(Text? t, string value, FontRef font)
    {
        if (t == null) return;
        t.text = value;
        t.font = font;
    }
}
