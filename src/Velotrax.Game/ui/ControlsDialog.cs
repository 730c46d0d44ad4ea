using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.State;

namespace Velotrax.Game.Ui;

/// <summary>
/// The controls page of the settings ("MessageControls"): one row per run action with its two keyboard keys and its
/// pad button. Pressing a slot waits for the next key or button (Escape cancels, Backspace or Delete clears the
/// slot); a key that another action already has, a menu key or a key of the other device is refused with the
/// reason below the rows. "Reset" brings back the defaults. Every change is saved with the settings at once.
/// Below the rows the window's frame cap (30, 60, 120, 144, off) and vertical sync can be changed too.
/// Click paths below "MessageControls/Box": "Row{Action}/Key0", "Row{Action}/Key1", "Row{Action}/Pad",
/// "ButtonFrameCap", "ButtonReset", "ButtonVSync", "ButtonClose".
/// </summary>
public sealed class ControlsDialog : GameBehaviour
{
    public const string RootName = "MessageControls";
    /// <summary>Where the bindings are kept among the saved settings.</summary>
    public const string SaveKey = "inputBindings";

    private const float BoxW = 440f, BoxH = 660f;
    private const float RowX = 14f, RowW = 412f, RowH = 50f, RowStep = 56f, FirstRowY = 108f;
    private const float SlotX = 168f, SlotW = 76f, SlotGap = 4f, SlotH = 38f;

    private readonly Text?[,] _slots = new Text?[InputBindings.Count, 3];
    private readonly Text?[] _actionLabels = new Text?[InputBindings.Count];
    private Text? _title, _headKey, _headPad, _reset;
    public Text? status;
    /// <summary>The frame cap and vertical sync buttons' labels (the window's pacing, kept with the display settings).</summary>
    public Text? textFrameCap, textVSync;
    private (InputAction action, BindingDevice device, int slot)? _capture;
    private int _captureFrame = -1;

    /// <summary>The slot waiting for a key, if any.</summary>
    public (InputAction action, BindingDevice device, int slot)? capturing => _capture;

    /// <summary>The saved bindings of <paramref name="modules"/>'s player, onto the world's input (at start-up).</summary>
    public static void LoadSaved(World world, Modules modules)
    {
        string text = modules.SaveLoad?.LoadData(SaveKey, false) ?? "";
        world.Input.bindings = InputBindings.Parse(text);
    }

    public static void Save(World world, Modules modules) =>
        modules.SaveLoad?.SaveData(SaveKey, world.Input.bindings.Serialize(), false);

    public static GameObject Build(World world, Transform canvasParent, Modules modules)
    {
        var (dialog, box) = UiBuilder.Dialog(canvasParent.gameObject, RootName, BoxW, BoxH, UiPalette.Panel, radius: 24f);
        var c = dialog.AddComponent<ControlsDialog>();
        var d = Dialog.Of(dialog)!;
        d.playShowSound = true;
        d.onBack = c.Back;
        c._title = UiBuilder.Title(box, 14f, AllLanguages.controlsTitle[0]);
        UiBuilder.CloseButton(box, BoxW - 52f, 8f, c.Close);
        var font = AllLanguages.FontA(0);
        c._headKey = Shrinking(UiBuilder.Label(box, "HeadKey", SlotX + RowX, 74f, SlotW * 2 + SlotGap, 26f, "", 15, UiPalette.Navy, font: font), 10);
        c._headPad = Shrinking(UiBuilder.Label(box, "HeadPad", SlotX + RowX + 2 * (SlotW + SlotGap), 74f, SlotW, 26f, "", 15, UiPalette.Navy, font: font), 10);
        for (int a = 0; a < InputBindings.Count; a++)
        {
            var action = (InputAction)a;
            var row = UiBuilder.Panel(box, "Row" + action, RowX, FirstRowY + a * RowStep, RowW, RowH, UiPalette.Row, 14f).gameObject;
            c._actionLabels[a] = Shrinking(UiBuilder.Label(row, "Text", 12f, 0f, SlotX - 16f, RowH, "", 16, UiPalette.Navy, TextAnchor.MiddleLeft, font: font), 11);
            for (int s = 0; s < 3; s++)
            {
                var device = s < 2 ? BindingDevice.Keyboard : BindingDevice.Pad;
                int slot = s < 2 ? s : 0;
                var b = UiBuilder.FlatButton(row, s < 2 ? "Key" + s : "Pad", SlotX + s * (SlotW + SlotGap), (RowH - SlotH) * 0.5f, SlotW, SlotH,
                    s < 2 ? UiPalette.Blue : UiPalette.Purple, "", 0, () => c.StartCapture(action, device, slot));
                // key names run from "A" to "Umschalt rechts": a long one shrinks, or takes two lines
                c._slots[a, s] = Shrinking(UiBuilder.FillLabel(b.gameObject, "Value", "", 14, UiPalette.White, TextAnchor.MiddleCenter, font: font), 9);
            }
        }
        float by = FirstRowY + InputBindings.Count * RowStep + 4f;
        c.status = Shrinking(UiBuilder.Label(box, "TextStatus", RowX, by, RowW, 30f, "", 14, UiPalette.Navy, font: font), 10);
        const float bw = 132f, gap = (RowW - 3 * bw) / 2f;
        var cap = UiBuilder.FlatButton(box, "ButtonFrameCap", RowX, by + 34f, bw, 42f, UiPalette.Blue, "", 0, c.NextFrameCap);
        c.textFrameCap = Shrinking(UiBuilder.FillLabel(cap.gameObject, "Text", "", 15, UiPalette.White, TextAnchor.MiddleCenter, font: font), 10);
        var reset = UiBuilder.FlatButton(box, "ButtonReset", RowX + bw + gap, by + 34f, bw, 42f, UiPalette.Orange, AllLanguages.controlsReset[0], 18, c.ResetDefaults);
        c._reset = Shrinking(UiBuilder.LabelOf(reset)!, 11);
        var vsync = UiBuilder.FlatButton(box, "ButtonVSync", RowX + 2 * (bw + gap), by + 34f, bw, 42f, UiPalette.Blue, "", 0, c.ToggleVSync);
        c.textVSync = Shrinking(UiBuilder.FillLabel(vsync.gameObject, "Text", "", 15, UiPalette.White, TextAnchor.MiddleCenter, font: font), 10);
        dialog.SetActive(false);
        if (world.TryGetService<Modules>() == null) world.SetService(modules);
        c.ShowLanguage();
        LoadSaved(world, modules);
        return dialog;
    }

    // the translations differ a lot in length: these labels shrink to their boxes
    private static Text Shrinking(Text t, int minSize)
    {
        t.gameObject.AddComponent<ShrinkToFit>().minSize = minSize;
        return t;
    }

    private int Lang => AllLanguages.ValidIndex(Modules.indexLanguage);

    /// <summary>The page's name of <paramref name="action"/> in the player's language.</summary>
    public string ActionName(InputAction action) => AllLanguages.controlsActions[(int)action][Lang];

    // the fixed labels, in the language chosen now (the page is opened from the settings, after any change)
    private void ShowLanguage()
    {
        int l = Lang;
        if (_title != null) _title.text = AllLanguages.controlsTitle[l];
        if (_headKey != null) _headKey.text = AllLanguages.controlsKeyboard[l];
        if (_headPad != null) _headPad.text = AllLanguages.controlsPad[l];
        if (_reset != null) _reset.text = AllLanguages.controlsReset[l];
        for (int a = 0; a < _actionLabels.Length; a++)
            if (_actionLabels[a] is { } t) t.text = AllLanguages.controlsActions[a][l];
    }

    private string Format(string[] texts, string arg0, string arg1 = "") =>
        string.Format(CultureInfo.InvariantCulture, texts[Lang], arg0, arg1);

    /// <summary>Opens the page (from the settings).</summary>
    public void Show()
    {
        _capture = null;
        if (status != null) status.text = "";
        ShowLanguage();
        Refresh();
        // over the settings it was opened from
        transform.SetAsLastSibling();
        Dialog.Open(gameObject);
    }

    public void Close()
    {
        CancelCapture();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        Dialog.Close(gameObject);
    }

    // the back key first gives up a waiting slot, then closes the page
    private void Back()
    {
        if (_capture != null)
        {
            CancelCapture();
            if (status != null) status.text = "";
            return;
        }
        Close();
    }

    public void StartCapture(InputAction action, BindingDevice device, int slot)
    {
        _capture = (action, device, slot);
        _captureFrame = Time.frameCount;
        Suspend(true);
        if (status != null)
            status.text = Format(device == BindingDevice.Pad ? AllLanguages.controlsPressButton : AllLanguages.controlsPressKey, ActionName(action));
        Refresh();
    }

    public void ResetDefaults()
    {
        CancelCapture();
        World.Input.bindings.ResetToDefaults();
        Save(World, Modules);
        if (status != null) status.text = AllLanguages.controlsDefaultsRestored[Lang];
        Refresh();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    private void CancelCapture()
    {
        _capture = null;
        Suspend(false);
    }

    private void Suspend(bool on)
    {
        var nav = FocusNavigator.Of(World);
        if (nav != null) nav.suspended = on;
    }

    protected override void Update()
    {
        if (_capture is not { } cap || Time.frameCount == _captureFrame) return;
        var input = World.Input;
        var keys = input.keysPressed;
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (k is Key.Escape or Key.PadB) return; // the dialog's back cancels
            if (k is Key.F3 or Key.F11) continue;
            var b = input.bindings;
            if (k is Key.Backspace or Key.Delete)
            {
                // a slot may be emptied while the action keeps another key
                b.Clear(cap.action, cap.device, cap.slot);
                Finish(AllLanguages.controlsCleared[Lang]);
                return;
            }
            var owner = b.ActionOf(k);
            if (b.TryBind(cap.action, cap.device, cap.slot, k, out _))
                Finish(ActionName(cap.action) + ": " + KeyName(k));
            else if (owner is { } o && o != cap.action)
                Finish(Format(AllLanguages.controlsRefusedTaken, KeyName(k), ActionName(o)));
            else if (InputBindings.IsReserved(k))
                Finish(Format(AllLanguages.controlsRefusedMenus, KeyName(k)));
            else
                Finish(Format(cap.device == BindingDevice.Pad ? AllLanguages.controlsRefusedNotPad : AllLanguages.controlsRefusedNotKey, KeyName(k)));
            input.ConsumeKey(k);
            return;
        }
    }

    private void Finish(string message)
    {
        CancelCapture();
        Save(World, Modules);
        if (status != null) status.text = message;
        Refresh();
    }

    /// <summary>The next frame cap: 30, 60, 120, 144, uncapped, and round again.</summary>
    public void NextFrameCap()
    {
        FramePacing.Of(World).NextCap();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        Refresh();
    }

    public void ToggleVSync()
    {
        var p = FramePacing.Of(World);
        p.vsync = !p.vsync;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        Refresh();
    }

    /// <summary>The slots' texts from the world's bindings; the waiting slot shows "…".</summary>
    public void Refresh()
    {
        var pacing = FramePacing.Of(World);
        int l = Lang;
        if (textFrameCap != null)
            textFrameCap.text = Format(AllLanguages.controlsFrameCap,
                pacing.targetFps == 0 ? AllLanguages.menuOff[l] : pacing.targetFps.ToString(CultureInfo.InvariantCulture));
        if (textVSync != null) textVSync.text = Format(AllLanguages.controlsVSync, pacing.vsync ? AllLanguages.menuOn[l] : AllLanguages.menuOff[l]);
        var b = World.Input.bindings;
        for (int a = 0; a < InputBindings.Count; a++)
            for (int s = 0; s < 3; s++)
            {
                var t = _slots[a, s];
                if (t == null) continue;
                var key = s < 2 ? b.GetKey((InputAction)a, s) : b.GetPad((InputAction)a);
                bool waiting = _capture is { } c && (int)c.action == a && (s < 2 ? c.device == BindingDevice.Keyboard && c.slot == s : c.device == BindingDevice.Pad);
                t.text = waiting ? "…" : KeyName(key);
            }
    }

    public string SlotText(InputAction action, int slot) => _slots[(int)action, slot]?.text ?? "";

    /// <summary>The keys and buttons named in words, in the order of <see cref="AllLanguages.controlsKeyNames"/>.</summary>
    internal static readonly Key[] NamedKeys =
    {
        Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.Enter, Key.Escape, Key.Tab, Key.Backspace, Key.Delete,
        Key.Insert, Key.Home, Key.End, Key.PageUp, Key.PageDown, Key.LeftShift, Key.RightShift, Key.LeftControl,
        Key.RightControl, Key.LeftAlt, Key.RightAlt, Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight, Key.PadLB,
        Key.PadRB, Key.PadLT, Key.PadRT, Key.PadStart, Key.PadSelect, Key.PadLStick, Key.PadRStick,
    };

    /// <summary>How a key reads on a slot in the player's language.</summary>
    public string KeyName(Key k) => KeyName(k, Lang);

    /// <summary>
    /// How a key reads on a slot in language <paramref name="lang"/>: "—" for none; letters, digits, punctuation,
    /// function keys and the face buttons (A, B, X, Y) as printed on them; the others by their name in the language.
    /// </summary>
    public static string KeyName(Key k, int lang)
    {
        int named = Array.IndexOf(NamedKeys, k);
        if (named >= 0) return AllLanguages.controlsKeyNames[named][AllLanguages.ValidIndex(lang)];
        return k switch
        {
            Key.None => "—",
            >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
            Key.Comma => ",",
            Key.Period => ".",
            Key.Slash => "/",
            Key.Semicolon => ";",
            Key.Minus => "-",
            Key.Equal => "=",
            _ when InputBindings.IsPadKey(k) => k.ToString()[3..],
            _ => k.ToString(),
        };
    }
}
