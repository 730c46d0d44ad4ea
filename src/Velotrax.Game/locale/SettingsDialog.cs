using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Locale;

/// <summary>
/// Builds the settings dialog. Names a script can click, below the dialog's box "MessageSetting/Box":
/// "RowLanguage/Button", "RowMusic/Button", "RowSound/Button", "RowEffect/Button", "RowSensitivity/Slider",
/// "RowCompetitor/Button", "RowCurvedWorld/Button", "ButtonPrivacyPolicy", "ButtonQuitGame", "ButtonClose".
/// Each row's caption is its "Text" child and the value its button's "Value" child; the sky effect, which has no
/// button, shows its value in "RowSky/Value/Text".
/// </summary>
public static class SettingsDialog
{
    public const string RootName = "MessageSetting";

    private const float BoxW = 440f, BoxH = 720f;
    private const float RowX = 16f, RowW = 408f, RowH = 58f, RowStep = 64f, FirstRowY = 76f;
    private const float ValueX = 228f, ValueW = 168f, ValueH = 44f;

    /// <summary>
    /// The dialog under <paramref name="canvasParent"/> (a canvas), hidden, with its labels filled for the current
    /// settings. Open it with <see cref="MessageSetting.StartShowMessage"/> and the "TriOpen" trigger; link the
    /// language chooser with <see cref="LanguageDialog.Build"/>.
    /// </summary>
    public static GameObject Build(World world, Transform canvasParent, Modules modules)
    {
        AllLanguages.RegisterFlags();
        var (dialog, box) = UiBuilder.Dialog(canvasParent.gameObject, RootName, BoxW, BoxH, UiPalette.Panel, radius: 24f);
        var s = dialog.AddComponent<MessageSetting>();
        var d = Dialog.Of(dialog)!;
        d.playShowSound = true;
        d.onBack = s.ButtonCloseMessage;
        s.textTitle = UiBuilder.Title(box, 14f, AllLanguages.menuSetting[0]);
        UiBuilder.CloseButton(box, BoxW - 52f, 8f, s.ButtonCloseMessage);
        // the controls page opens over the settings: rebinding the run's keys and pad buttons
        var controls = ControlsDialog.Build(world, canvasParent, modules).GetComponent<ControlsDialog>()!;
        var controlsButton = UiBuilder.FlatButton(box, "ButtonControls", 10f, 10f, 96f, 40f, UiPalette.Blue, AllLanguages.controlsTitle[0], 15,
            controls.Show);
        s.textButtonControls = UiBuilder.LabelOf(controlsButton);
        if (s.textButtonControls != null) s.textButtonControls.gameObject.AddComponent<ShrinkToFit>();

        int row = 0;
        // language: flag and short code on the button
        {
            var r = Row(box, "RowLanguage", row++, out var caption);
            s.textLanguage = caption;
            var b = UiBuilder.FlatButton(r, "Button", ValueX, (RowH - ValueH) * 0.5f, ValueW, ValueH, UiPalette.Blue, "", 0,
                s.ButtonLanguageClick);
            var flag = UiBuilder.Panel(b.gameObject, "Flag", 14f, 7f, 48f, 30f, UiPalette.White, 4f);
            flag.preserveAspect = true;
            s.iconFlag = flag;
            s.valueLanguage = UiBuilder.Label(b.gameObject, "Value", 68f, 0f, ValueW - 80f, ValueH, "EN", 20, UiPalette.White,
                TextAnchor.MiddleCenter, font: LocaleFont);
        }
        s.textBGMusic = ToggleRow(box, "RowMusic", row++, s.ButtonVolumeBGClick, out s.valueVolumeBG);
        s.textAGMusic = ToggleRow(box, "RowSound", row++, s.ButtonVolumeATClick, out s.valueVolumeAT);
        s.textLevelEffect = ToggleRow(box, "RowEffect", row++, s.ButtonReducedEffects, out s.valueReducedEffect);
        // the sky effect is shown, not changed
        {
            var r = Row(box, "RowSky", row++, out var caption);
            s.textSkyEffect = caption;
            var value = UiBuilder.Panel(r, "Value", ValueX, (RowH - ValueH) * 0.5f, ValueW, ValueH, UiPalette.Track, 14f);
            s.valueSkyEffect = UiBuilder.FillLabel(value.gameObject, "Text", "", 18, UiPalette.Navy, TextAnchor.MiddleCenter,
                font: LocaleFont);
        }
        {
            var r = Row(box, "RowSensitivity", row++, out var caption);
            s.textSensitivity = caption;
            const float h = 26f;
            s.sliderSensitivity = UiBuilder.Slider(r, "Slider", ValueX, (RowH - h) * 0.5f, ValueW, h, s.SliderSensitivity);
        }
        s.textCompetitor = ToggleRow(box, "RowCompetitor", row++, s.ButtonCountryEnemy, out s.valueCountryEnemy);
        s.textCompetitor.fontSize = 14;
        s.textCurvedWorld = ToggleRow(box, "RowCurvedWorld", row++, s.ButtonCurvedWorld, out s.valueCurvedWorld);

        float by = FirstRowY + row * RowStep + 8f;
        // full width, one above the other: some languages have long names for these
        var privacy = UiBuilder.FlatButton(box, "ButtonPrivacyPolicy", RowX, by, RowW, 44f, UiPalette.Purple, "", 0,
            s.ButtonPrivacyPolicy);
        s.textButtonPrivacyPolicy = ButtonLabel(privacy);
        var quit = UiBuilder.FlatButton(box, "ButtonQuitGame", RowX, by + 52f, RowW, 44f, UiPalette.Red, "", 0, s.ButtonQuitGame);
        s.textButtonQuitGame = ButtonLabel(quit);

        // the labels read right even before the first opening (the dump, a screenshot of a half-open dialog)
        if (world.TryGetService<Modules>() == null) world.SetService(modules);
        s.StartShowMessage();
        MessageSetting.ApplyRenderSettings(world, modules);
        return dialog;
    }

    /// <summary>Labels start in the first language's font; <see cref="MessageSetting.StartShowMessage"/> switches them.</summary>
    private static FontRef LocaleFont => AllLanguages.FontA(0);

    private static Text ButtonLabel(Button button)
    {
        var t = UiBuilder.FillLabel(button.gameObject, "Text", "", 16, UiPalette.White, TextAnchor.MiddleCenter, font: LocaleFont);
        t.rectTransform.Stretch(10f, 0f, 10f, 0f);
        return t;
    }

    private static GameObject Row(GameObject box, string name, int index, out Text caption)
    {
        var r = UiBuilder.Panel(box, name, RowX, FirstRowY + index * RowStep, RowW, RowH, UiPalette.Row, 16f).gameObject;
        caption = UiBuilder.Label(r, "Text", 14f, 0f, ValueX - 22f, RowH, "", 16, UiPalette.Navy, TextAnchor.MiddleLeft,
            font: LocaleFont);
        return r;
    }

    private static Text ToggleRow(GameObject box, string name, int index, Action onClick, out Text? value)
    {
        var r = Row(box, name, index, out var caption);
        var b = UiBuilder.FlatButton(r, "Button", ValueX, (RowH - ValueH) * 0.5f, ValueW, ValueH, UiPalette.Blue, "", 0, onClick);
        value = UiBuilder.FillLabel(b.gameObject, "Value", "", 18, UiPalette.White, TextAnchor.MiddleCenter, font: LocaleFont);
        return caption;
    }
}
