using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.State;

namespace Velotrax.Game.Locale;

/// <summary>
/// Builds the settings dialog. Names a script can click, below the dialog root "MessageSetting":
/// "RowLanguage/Button", "RowMusic/Button", "RowSound/Button", "RowEffect/Button", "RowSensitivity/Slider",
/// "RowCompetitor/Button", "RowCurvedWorld/Button", "ButtonPrivacyPolicy", "ButtonQuitGame", "ButtonClose".
/// Each row's caption is its "Text" child and the value its button's "Value" child; the sky effect, which has no
/// button, shows its value in "RowSky/Value/Text".
/// </summary>
public static class SettingsDialog
{
    public const string RootName = "MessageSetting";

    private const float CardX = 20f, CardY = 40f, CardW = 440f, CardH = 720f;
    private const float RowX = 36f, RowW = 408f, RowH = 58f, RowStep = 64f, FirstRowY = 116f;
    private const float ValueX = 228f, ValueW = 168f, ValueH = 44f;

    /// <summary>
    /// The dialog under <paramref name="canvasParent"/> (a canvas), hidden, with its labels filled for the current
    /// settings. Open it with <see cref="MessageSetting.StartShowMessage"/> and the "TriOpen" trigger; link the
    /// language chooser with <see cref="LanguageDialog.Build"/>.
    /// </summary>
    public static GameObject Build(World world, Transform canvasParent, Modules modules)
    {
        AllLanguages.RegisterFlags();
        var (dialog, _) = LocaleUi.Dialog(canvasParent, RootName, CardX, CardY, CardW, CardH);
        var s = dialog.AddComponent<MessageSetting>();
        s.textTitle = LocaleUi.Title(dialog, CardY + 14f, AllLanguages.menuSetting[0]);
        LocaleUi.CloseButton(dialog, CardX + CardW - 52f, CardY + 8f, s.ButtonCloseMessage);

        int row = 0;
        // language: flag and short code on the button
        {
            var r = Row(dialog, "RowLanguage", row++, out var caption);
            s.textLanguage = caption;
            var b = LocaleUi.Button(r, "Button", ValueX, (RowH - ValueH) * 0.5f, ValueW, ValueH, LocaleUi.Value, s.ButtonLanguageClick);
            var flag = LocaleUi.Panel(b.gameObject, "Flag", 14f, 7f, 48f, 30f, Color.white, 4f);
            flag.preserveAspect = true;
            s.iconFlag = flag;
            s.valueLanguage = LocaleUi.Label(b.gameObject, "Value", 68f, 0f, ValueW - 80f, ValueH, "EN", 20, Color.white,
                TextAnchor.MiddleCenter);
        }
        s.textBGMusic = ToggleRow(dialog, "RowMusic", row++, s.ButtonVolumeBGClick, out s.valueVolumeBG);
        s.textAGMusic = ToggleRow(dialog, "RowSound", row++, s.ButtonVolumeATClick, out s.valueVolumeAT);
        s.textLevelEffect = ToggleRow(dialog, "RowEffect", row++, s.ButtonReducedEffects, out s.valueReducedEffect);
        // the sky effect is shown, not changed
        {
            var r = Row(dialog, "RowSky", row++, out var caption);
            s.textSkyEffect = caption;
            var box = LocaleUi.Panel(r, "Value", ValueX, (RowH - ValueH) * 0.5f, ValueW, ValueH, LocaleUi.Track, 14f);
            s.valueSkyEffect = LocaleUi.FillLabel(box.gameObject, "Text", "", 18, LocaleUi.Ink, TextAnchor.MiddleCenter);
        }
        {
            var r = Row(dialog, "RowSensitivity", row++, out var caption);
            s.textSensitivity = caption;
            s.sliderSensitivity = Slider(r, s);
        }
        s.textCompetitor = ToggleRow(dialog, "RowCompetitor", row++, s.ButtonCountryEnemy, out s.valueCountryEnemy);
        s.textCompetitor.fontSize = 14;
        s.textCurvedWorld = ToggleRow(dialog, "RowCurvedWorld", row++, s.ButtonCurvedWorld, out s.valueCurvedWorld);

        float by = FirstRowY + row * RowStep + 8f;
        // full width, one above the other: some languages have long names for these
        var privacy = LocaleUi.Button(dialog, "ButtonPrivacyPolicy", RowX, by, RowW, 44f, LocaleUi.Privacy, s.ButtonPrivacyPolicy);
        s.textButtonPrivacyPolicy = ButtonLabel(privacy);
        var quit = LocaleUi.Button(dialog, "ButtonQuitGame", RowX, by + 52f, RowW, 44f, LocaleUi.Quit, s.ButtonQuitGame);
        s.textButtonQuitGame = ButtonLabel(quit);

        // the labels read right even before the first opening (the dump, a screenshot of a half-open dialog)
        if (world.TryGetService<Modules>() == null) world.SetService(modules);
        s.StartShowMessage();
        MessageSetting.ApplyRenderSettings(world, modules);
        return dialog;
    }

    private static Text ButtonLabel(Button button)
    {
        var t = LocaleUi.FillLabel(button.gameObject, "Text", "", 16, Color.white, TextAnchor.MiddleCenter);
        t.rectTransform.Stretch(10f, 0f, 10f, 0f);
        return t;
    }

    private static GameObject Row(GameObject dialog, string name, int index, out Text caption)
    {
        var r = LocaleUi.Panel(dialog, name, RowX, FirstRowY + index * RowStep, RowW, RowH, LocaleUi.Row, 16f).gameObject;
        caption = LocaleUi.Label(r, "Text", 14f, 0f, ValueX - 22f, RowH, "", 16, LocaleUi.Ink, TextAnchor.MiddleLeft);
        return r;
    }

    private static Text ToggleRow(GameObject dialog, string name, int index, Action onClick, out Text? value)
    {
        var r = Row(dialog, name, index, out var caption);
        var b = LocaleUi.Button(r, "Button", ValueX, (RowH - ValueH) * 0.5f, ValueW, ValueH, LocaleUi.Value, onClick);
        value = LocaleUi.FillLabel(b.gameObject, "Value", "", 18, Color.white, TextAnchor.MiddleCenter);
        return caption;
    }

    private static Slider Slider(GameObject row, MessageSetting s)
    {
        const float h = 26f;
        var track = LocaleUi.Panel(row, "Slider", ValueX, (RowH - h) * 0.5f, ValueW, h, LocaleUi.Track, h * 0.5f, raycast: true);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;

        var fill = LocaleUi.Panel(track.gameObject, "Fill", 0f, 0f, 0f, h, LocaleUi.Fill, h * 0.5f);
        var fr = fill.rectTransform;
        fr.anchorMin = Vector2.Zero;
        fr.anchorMax = new Vector2(0f, 1f);
        fr.pivot = new Vector2(0.5f, 0.5f);
        fr.sizeDelta = Vector2.Zero;
        fr.anchoredPosition = Vector2.Zero;

        // the handle slides over the track inset by its radius, so it never hangs past the ends
        var area = LocaleUi.Rect(track.gameObject, "HandleArea", 0f, 0f, 0f, 0f);
        RectTransform.Of(area).Stretch(h * 0.5f, 0f, h * 0.5f, 0f);
        var handle = LocaleUi.Panel(area, "Handle", 0f, 0f, h + 6f, h + 6f, Color.white, (h + 6f) * 0.5f);
        var hr = handle.rectTransform;
        hr.anchorMin = new Vector2(0f, 0.5f);
        hr.anchorMax = new Vector2(0f, 0.5f);
        hr.pivot = new Vector2(0.5f, 0.5f);
        hr.sizeDelta = new Vector2(h + 6f, h + 6f);
        hr.anchoredPosition = Vector2.Zero;

        slider.fillRect = fr;
        slider.handleRect = hr;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.onValueChanged.AddListener(s.SliderSensitivity);
        return slider;
    }
}
