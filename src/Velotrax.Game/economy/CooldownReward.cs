using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.Ui;
using Velotrax.Game.State;

namespace Velotrax.Game.Economy;

/// <summary>
/// A free-reward dialog: once its cooldown has passed since the stored claim time, the watch button requests a
/// rewarded video that pays through <see cref="Modules.RewardKeysSkis"/>. The claim time is a saved wall-clock
/// stamp, so the cooldown carries over a restart. A clock set back before it restarts the cooldown from the new
/// time and closes the dialog; the stock the player has earned stays. A clock set forward pays one reward: the claim
/// then carries the forward time, and putting the clock right again is a clock set back.
/// </summary>
public abstract class CooldownReward : GameBehaviour
{
    public int secondsCooldown = 15;
    public Image? runProgress;
    public Text? textNumMenu;
    public GameObject? messageBox;
    public bool allowClick;
    public Text? textTitle, textInfo, textStatus, textWatch;

    /// <summary>Name of the stored claim time ("GetKey", "GetSkis").</summary>
    protected abstract string ClaimName { get; }
    /// <summary>What the video pays ("Key", "Skis").</summary>
    protected abstract string RewardName { get; }
    protected abstract string[] TitleTexts { get; }
    protected abstract string[] InfoTexts { get; }
    /// <summary>The stock this dialog pays into.</summary>
    protected abstract int Stock { get; }

    /// <summary>Fills the texts and starts the one-second tick (the main page then opens the dialog).</summary>
    public void ShowMessageBox()
    {
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        Set(textTitle, TitleTexts[lang], AllLanguages.FontA(lang));
        Set(textInfo, InfoTexts[lang], AllLanguages.FontB(lang));
        Set(textWatch, AllLanguages.menuWatchVideo[lang], AllLanguages.FontA(lang));
        bool ready = runProgress != null && runProgress.fillAmount >= 1f;
        Set(textStatus, ready ? AllLanguages.menuClickView[lang] : AllLanguages.menuPleaseWait[lang], AllLanguages.FontA(lang));
        CancelInvoke(nameof(UpdateTime));
        UpdateTime();
        InvokeRepeating(nameof(UpdateTime), 1f, 1f);
    }

    /// <summary>Seconds since the stored claim time (negative when the clock was set back before it).</summary>
    public double ElapsedSeconds()
    {
        var m = Modules;
        return (m.SystemClock() - m.LoadOldDateTime(ClaimName)).TotalSeconds;
    }

    /// <summary>The cooldown tick: bar, status and whether the watch button works.</summary>
    public void UpdateTime()
    {
        var m = Modules;
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        double elapsed = ElapsedSeconds();
        if (elapsed < 0)
        {
            // the clock was set back: nothing is paid early, the wait starts again from the new time
            m.SaveNewDateTime(ClaimName);
            allowClick = false;
            if (runProgress != null) runProgress.fillAmount = 0f;
            if (textNumMenu != null) textNumMenu.text = Stock.ToString(CultureInfo.InvariantCulture);
            ButtonCloseClick();
            return;
        }
        double share = secondsCooldown > 0 ? elapsed / secondsCooldown : 1.0;
        if (share >= 1.0)
        {
            allowClick = true;
            Set(textStatus, AllLanguages.menuClickView[lang], AllLanguages.FontA(lang));
            if (runProgress != null) runProgress.fillAmount = 1f;
        }
        else
        {
            allowClick = false;
            Set(textStatus, AllLanguages.menuPleaseWait[lang], AllLanguages.FontA(lang));
            if (runProgress != null) runProgress.fillAmount = (float)share;
        }
    }

    /// <summary>The watch button: after the cooldown, the claim restarts at once and a rewarded video is asked for.</summary>
    public void ButtonViewAdsClick()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        // judged on the clock of the press, not of the last tick: a clock set back since then pays nothing
        UpdateTime();
        if (!allowClick) return;
        // the cooldown restarts now, whatever the video does: a second press cannot ask twice
        m.SaveNewDateTime(ClaimName);
        allowClick = false;
        UpdateTime();
        m.itemBonusViewAds = RewardName;
        m.AdsInstance?.RequestRewardBasedVideo(true, CallReward);
    }

    /// <summary>The rewarded-video callback: pays only when the video was watched to the end.</summary>
    public void CallReward(bool ok)
    {
        if (!ok) return;
        var m = Modules;
        m.RewardKeysSkis();
        if (textNumMenu != null) textNumMenu.text = Stock.ToString(CultureInfo.InvariantCulture);
    }

    public void ButtonCloseClick()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        CancelInvoke(nameof(UpdateTime));
        Dialog.Of(messageBox)?.Close();
    }

    private static void Set(Text? t, string text, FontRef font)
    {
        if (t == null) return;
        t.text = text;
        t.font = font;
    }
}

/// <summary>The free-keys dialog.</summary>
public sealed class CooldownKey : CooldownReward
{
    protected override string ClaimName => SaveKeys.GetKey;
    protected override string RewardName => "Key";
    protected override string[] TitleTexts => AllLanguages.menuGetKeys;
    protected override string[] InfoTexts => AllLanguages.menuNoteKeys;

    protected override int Stock => Modules.totalKey;
}

/// <summary>The free-hoverboards dialog.</summary>
public sealed class CooldownSkis : CooldownReward
{
    protected override string ClaimName => SaveKeys.GetSkis;
    protected override string RewardName => "Skis";
    protected override string[] TitleTexts => AllLanguages.menuGetHoverboard;
    protected override string[] InfoTexts => AllLanguages.menuNoteHoverboard;

    protected override int Stock => Modules.totalSkis;
}

/// <summary>
/// Builds the two free-reward dialogs. Names a script can click, below "CanvasDialogs/getKeysBox" (or
/// "getSkisBox"): "Box/ButtonViewAds", "Box/ButtonClose".
/// </summary>
public static class FreeRewardDialog
{
    public static GameObject Build<T>(GameObject dialogs, string name, Color accent, Text? menuCounter) where T : CooldownReward, new()
    {
        var (dialog, box) = UiBuilder.Dialog(dialogs, name, 400f, 420f, UiPalette.Panel);
        var ctl = dialog.AddComponent<T>();
        ctl.messageBox = dialog;
        ctl.textNumMenu = menuCounter;
        UiBuilder.Panel(box, "Header", 0f, 0f, 400f, 70f, accent, 22f);
        ctl.textTitle = UiBuilder.Label(box, "Title", 20f, 0f, 360f, 70f, "", 30, UiPalette.White, bold: true);
        ctl.textInfo = UiBuilder.Label(box, "Info", 24f, 84f, 352f, 90f, "", 20, UiPalette.Ink);
        ctl.textInfo.supportRichText = true;
        var icon = UiBuilder.Panel(box, "Icon", 160f, 178f, 80f, 80f, accent, 40f).gameObject;
        UiBuilder.FillLabel(icon, "Glyph", typeof(T) == typeof(CooldownKey) ? "K" : "H", 40, UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        var bar = UiBuilder.Panel(box, "Progress", 40f, 272f, 320f, 22f, Color.FromBytes(196, 206, 226), 11f).gameObject;
        var fill = UiBuilder.Panel(bar, "Fill", 0f, 0f, 320f, 22f, accent, 11f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        ctl.runProgress = fill;
        ctl.textStatus = UiBuilder.Label(box, "Status", 40f, 296f, 320f, 34f, "", 20, UiPalette.Navy, bold: true);
        var watch = UiBuilder.Button(box, "ButtonViewAds", 70f, 340f, 190f, 58f, UiPalette.Green, AllLanguages.menuWatchVideo[0], 26,
            ctl.ButtonViewAdsClick);
        ctl.textWatch = UiBuilder.LabelOf(watch);
        UiBuilder.Button(box, "ButtonClose", 276f, 340f, 70f, 58f, UiPalette.Red, "X", 26, ctl.ButtonCloseClick);
        return dialog;
    }
}
