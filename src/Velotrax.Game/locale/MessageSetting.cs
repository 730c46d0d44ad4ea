using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Locale;

/// <summary>
/// The settings dialog: one row per setting, each changed with one press, applied and saved at once. Nothing is
/// undone on closing. The back key closes it while it is shown.
/// </summary>
public sealed class MessageSetting : GameBehaviour
{
    // captions
    public Text? textTitle, textLanguage, textBGMusic, textAGMusic, textLevelEffect, textSkyEffect, textSensitivity,
        textCompetitor, textCurvedWorld, textButtonPrivacyPolicy, textButtonQuitGame, textButtonControls;

    /// <summary>Short code of the current language.</summary>
    public Text? valueLanguage;
    /// <summary>Flag of the current language.</summary>
    public Image? iconFlag;

    // current value of each setting
    public Text? valueVolumeBG, valueVolumeAT, valueReducedEffect, valueSkyEffect, valueCountryEnemy, valueCurvedWorld;

    /// <summary>Swipe sensitivity ÷ 100 (0..1).</summary>
    public Slider? sliderSensitivity;
    /// <summary>The language chooser dialog.</summary>
    public GameObject? listLanguages;
    /// <summary>The object that carries the world-bend controller; shown while the curved look is on.</summary>
    public GameObject? curvedWorld;

    /// <summary>Fills every label from the current settings in the current language; the slider shows the sensitivity.</summary>
    public void StartShowMessage()
    {
        var m = Modules;
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        var font = AllLanguages.FontA(lang);

        if (iconFlag != null) iconFlag.sprite = AllLanguages.IconLang(lang);
        Set(textTitle, AllLanguages.menuSetting[lang], font);
        Set(textLanguage, AllLanguages.menuLanguage[lang], font);
        Set(textBGMusic, AllLanguages.menuBGMusic[lang], font);
        Set(textAGMusic, AllLanguages.menuActionSound[lang], font);
        Set(textLevelEffect, AllLanguages.menuLevelEffect[lang], font);
        Set(textSkyEffect, AllLanguages.menuSkyEffect[lang], font);
        Set(textSensitivity, AllLanguages.menuSensitivity[lang], font);
        Set(textCompetitor, AllLanguages.menuCompititor[lang], font);
        Set(textCurvedWorld, AllLanguages.menuCurvedWorld[lang], font);
        Set(textButtonPrivacyPolicy, AllLanguages.menuPrivacyPolicy[lang], font);
        Set(textButtonQuitGame, AllLanguages.menuQuitGame[lang], font);
        Set(textButtonControls, AllLanguages.controlsTitle[lang], font);
        Set(valueLanguage, AllLanguages.listLangShort[lang], font);
        Set(valueVolumeBG, OnOff(m.volumeBackground == 1, lang), font);
        Set(valueVolumeAT, OnOff(m.volumeAction == 1, lang), font);
        Set(valueReducedEffect, EffectLevel(m.reducedEffect, lang), font);
        Set(valueSkyEffect, OnOff(m.skyEffect == 1, lang), font);
        Set(valueCountryEnemy, m.countryEnemy == 1 ? AllLanguages.menuCountry[lang] : AllLanguages.menuFriend[lang], font);
        Set(valueCurvedWorld, OnOff(m.curvedWorld == 1, lang), font);

        // showing the stored value is not a change: nothing is saved for it
        sliderSensitivity?.SetValueWithoutNotify(m.valueSensitivity / 100f);
    }

    // ---- rows ----

    /// <summary>Music on or off; the music restarts at once at the new volume (0 when off).</summary>
    public void ButtonVolumeBGClick()
    {
        var m = Modules;
        m.volumeBackground = m.volumeBackground == 1 ? 0 : 1;
        m.PlayAudioClipLoop(m.audioBackgrond, World.Find(MainGameScene.MainCameraName));
        Set(valueVolumeBG, OnOff(m.volumeBackground == 1, Lang), null);
        m.SaveSettingValue();
        m.PlayAudioClipFree(m.audioButton, false);
    }

    /// <summary>Sound effects on or off; the click is heard only when they are on after the press.</summary>
    public void ButtonVolumeATClick()
    {
        var m = Modules;
        m.volumeAction = m.volumeAction == 1 ? 0 : 1;
        Set(valueVolumeAT, OnOff(m.volumeAction == 1, Lang), null);
        m.SaveSettingValue();
        m.PlayAudioClipFree(m.audioButton, false);
    }

    /// <summary>Effect level low → medium → high → low (2 → 1 → 0 → 2).</summary>
    public void ButtonReducedEffects()
    {
        var m = Modules;
        m.reducedEffect = m.reducedEffect switch { 2 => 1, 1 => 0, _ => 2 };
        ApplyRenderSettings(World, m);
        Set(valueReducedEffect, EffectLevel(m.reducedEffect, Lang), null);
        m.SaveSettingValue();
        m.PlayAudioClipFree(m.audioButton, false);
    }

    /// <summary>Rival markers from the country board (1) or from Facebook friends (0).</summary>
    public void ButtonCountryEnemy()
    {
        var m = Modules;
        m.countryEnemy = m.countryEnemy == 0 ? 1 : 0;
        int lang = Lang;
        Set(valueCountryEnemy, m.countryEnemy == 1 ? AllLanguages.menuCountry[lang] : AllLanguages.menuFriend[lang], null);
        m.SaveSettingValue();
        m.PlayAudioClipFree(m.audioButton, false);
    }

    /// <summary>Curved world on or off; the bend controller's object is shown exactly while it is on.</summary>
    public void ButtonCurvedWorld()
    {
        var m = Modules;
        if (m.curvedWorld == 1)
        {
            m.curvedWorld = 0;
            curvedWorld?.SetActive(false);
        }
        else
        {
            m.curvedWorld = 1;
            curvedWorld?.SetActive(true);
        }
        ApplyRenderSettings(World, m);
        Set(valueCurvedWorld, OnOff(m.curvedWorld == 1, Lang), null);
        m.SaveSettingValue();
        m.PlayAudioClipFree(m.audioButton, false);
    }

    /// <summary>The slider moved: sensitivity = nearest integer to value × 100 (halves to even); the swipe thresholds follow. No sound.</summary>
    public void SliderSensitivity(float value)
    {
        var m = Modules;
        m.valueSensitivity = (int)MathF.Round(value * 100f, MidpointRounding.ToEven);
        m.UpdateValueSensitivity();
        m.SaveSettingValue();
    }

    /// <summary>Opens the language chooser over this dialog, which stays open underneath.</summary>
    public void ButtonLanguageClick()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        var chooser = listLanguages;
        if (chooser == null) return;
        // drawn over this dialog whichever was built first
        if (ReferenceEquals(chooser.transform.parent, transform.parent)) chooser.transform.SetAsLastSibling();
        Dialog.Open(chooser);
        chooser.GetComponent<MessageListLanguage>()?.StartShowMessage();
    }

    /// <summary>Opens the privacy-policy page in the browser; only an http or https address is opened. No sound.</summary>
    public void ButtonPrivacyPolicy()
    {
        var device = World.TryGetService<DeviceServices>();
        if (device == null)
        {
            Log.Warn("settings: no device services to open the privacy page with");
            return;
        }
        device.OpenUrl(Modules.Settings.privacyPageAddress);
    }

    /// <summary>Ends the game: the host stops its frame loop.</summary>
    public void ButtonQuitGame()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        World.TryGetService<DeviceServices>()?.Quit();
        World.Input.quitRequested = true;
    }

    /// <summary>Closes the dialog with its closing animation, which hides it.</summary>
    public void ButtonCloseMessage()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        Dialog.Close(gameObject);
    }

    /// <summary>
    /// Puts the effect level and the curved-world switch into the world's render settings, where the renderer
    /// reads them: the bend is off only when <c>curvedWorld</c> is 0, as the world look decides.
    /// </summary>
    public static void ApplyRenderSettings(World world, Modules m)
    {
        var rs = world.TryGetService<RenderSettings>();
        if (rs == null) return;
        rs.bendEnabled = m.curvedWorld != 0;
        rs.effectLevel = Math.Clamp(m.reducedEffect, 0, 2);
    }

    // ---- helpers ----

    private int Lang => AllLanguages.ValidIndex(Modules.indexLanguage);

    private static string OnOff(bool on, int lang) => on ? AllLanguages.menuOn[lang] : AllLanguages.menuOff[lang];

    private static string EffectLevel(int reducedEffect, int lang) => reducedEffect switch
    {
        2 => AllLanguages.menuLow[lang],
        1 => AllLanguages.menuMedium[lang],
        _ => AllLanguages.menuHigh[lang],
    };

    private static void Set(Text? label, string text, FontRef? font)
    {
        if (label == null) return;
        label.text = text;
        if (font != null) label.font = font;
    }
}
