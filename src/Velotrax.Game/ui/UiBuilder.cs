using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;

namespace Velotrax.Game.Ui;

/// <summary>
/// Small helpers that build the game's UI trees in a few lines: canvases, rectangles, panels, labels, buttons,
/// sliders and dialogs, all in the colours of <see cref="UiPalette"/>. Coordinates are on the 480 × 800 reference
/// canvas, (x, y) from the parent's top-left corner, y growing downward.
/// <para>A new dialog, in short:</para>
/// <code>
/// var (dialog, box) = UiBuilder.Dialog(dialogsCanvas, "missionsBox", 400f, 560f, UiPalette.Panel);
/// var missions = dialog.AddComponent&lt;MissionsController&gt;();
/// missions.textTitle = UiBuilder.HeaderBar(box, 400f, UiPalette.Purple, AllLanguages.menuMissions[0], 30);
/// UiBuilder.Button(box, "ButtonClose", 100f, 480f, 200f, 56f, UiPalette.Blue, "OK", 22, () => Dialog.Close(dialog));
/// // open it: Dialog.Open(dialog); the back key closes it (Dialog.Of(dialog).onBack / closeOnBack to change that)
/// </code>
/// <para>A page is a container shown in place of the page left, whose controller fills it in <c>CallStart</c>.</para>
/// </summary>
public static class UiBuilder
{
    /// <summary>A root canvas object (480 × 800 reference).</summary>
    public static GameObject Canvas(World world, string name, int sortingOrder, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        RectTransform.Of(go);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>An empty rectangle at (x, y) from the parent's top-left corner.</summary>
    public static GameObject Rect(GameObject parent, string name, float x, float y, float width, float height)
    {
        var go = Child(parent, name);
        RectTransform.Of(go).SetRect(x, y, width, height);
        return go;
    }

    /// <summary>An empty rectangle filling the parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        var go = Child(parent, name);
        RectTransform.Of(go).Stretch();
        return go;
    }

    /// <summary>A plain rounded tile.</summary>
    public static Image Panel(GameObject parent, string name, float x, float y, float width, float height, Color color,
        float radius = 0f, bool raycast = false)
    {
        var go = Rect(parent, name, x, y, width, height);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A full-parent tile (dim backgrounds that also take the pointer).</summary>
    public static Image Backdrop(GameObject parent, string name, Color color, bool raycast = true)
    {
        var go = Fill(parent, name);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A label filling (x, y, width, height) of its parent; <paramref name="font"/> overrides the bold switch.</summary>
    public static Text Label(GameObject parent, string name, float x, float y, float width, float height, string text,
        int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, FontRef? font = null)
    {
        var go = Rect(parent, name, x, y, width, height);
        return AddText(go, text, size, color, alignment, font ?? (bold ? FontRef.Bold : FontRef.Default));
    }

    /// <summary>A label filling its parent; <paramref name="font"/> overrides the bold switch.</summary>
    public static Text FillLabel(GameObject parent, string name, string text, int size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, FontRef? font = null)
    {
        var go = Fill(parent, name);
        return AddText(go, text, size, color, alignment, font ?? (bold ? FontRef.Bold : FontRef.Default));
    }

    private static Text AddText(GameObject go, string text, int size, Color color, TextAnchor alignment, FontRef font)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.font = font;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// A rounded button with a drop shadow (sibling "<paramref name="name"/>Shadow") and, when
    /// <paramref name="label"/> is not empty, a centred bold label (child "Text"). The button can take focus.
    /// </summary>
    public static Button Button(GameObject parent, string name, float x, float y, float width, float height, Color color,
        string label, int fontSize, Action? onClick, Color? textColor = null, float radius = 14f)
    {
        Panel(parent, name + "Shadow", x, y + 4f, width, height, UiPalette.Shade, radius);
        return FlatButton(parent, name, x, y, width, height, color, label, fontSize, onClick, textColor, radius);
    }

    /// <summary>A rounded button without a shadow (rows and value boxes on a panel); the label as with <see cref="Button"/>.</summary>
    public static Button FlatButton(GameObject parent, string name, float x, float y, float width, float height, Color color,
        string label, int fontSize, Action? onClick, Color? textColor = null, float radius = 14f)
    {
        var img = Panel(parent, name, x, y, width, height, color, radius, raycast: true);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        if (onClick != null) button.onClick.AddListener(onClick);
        img.gameObject.AddComponent<Focusable>();
        if (label.Length > 0) FillLabel(img.gameObject, "Text", label, fontSize, textColor ?? UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text? LabelOf(Button button) => button.transform.Find("Text")?.gameObject.GetComponent<Text>();

    /// <summary>A child object under <paramref name="parent"/> (detached when the parent is).</summary>
    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// A horizontal slider "<paramref name="name"/>" from 0 to 1: a rounded track, a "Fill" from the left and a round
    /// "Handle" that stays within the track's ends. It can take focus.
    /// </summary>
    public static Slider Slider(GameObject parent, string name, float x, float y, float width, float height,
        Action<float>? onValueChanged)
    {
        var track = Panel(parent, name, x, y, width, height, UiPalette.Track, height * 0.5f, raycast: true);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        track.gameObject.AddComponent<Focusable>();

        var fill = Panel(track.gameObject, "Fill", 0f, 0f, 0f, height, UiPalette.Green, height * 0.5f);
        var fr = fill.rectTransform;
        fr.anchorMin = Vector2.Zero;
        fr.anchorMax = new Vector2(0f, 1f);
        fr.pivot = new Vector2(0.5f, 0.5f);
        fr.sizeDelta = Vector2.Zero;
        fr.anchoredPosition = Vector2.Zero;

        // the handle slides over the track inset by its radius, so it never hangs past the ends
        var area = Rect(track.gameObject, "HandleArea", 0f, 0f, 0f, 0f);
        RectTransform.Of(area).Stretch(height * 0.5f, 0f, height * 0.5f, 0f);
        float hs = height + 6f;
        var handle = Panel(area, "Handle", 0f, 0f, hs, hs, UiPalette.White, hs * 0.5f);
        var hr = handle.rectTransform;
        hr.anchorMin = new Vector2(0f, 0.5f);
        hr.anchorMax = new Vector2(0f, 0.5f);
        hr.pivot = new Vector2(0.5f, 0.5f);
        hr.sizeDelta = new Vector2(hs, hs);
        hr.anchoredPosition = Vector2.Zero;

        slider.fillRect = fr;
        slider.handleRect = hr;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        if (onValueChanged != null) slider.onValueChanged.AddListener(onValueChanged);
        return slider;
    }

    /// <summary>
    /// A dialog "<paramref name="name"/>" under <paramref name="canvas"/>: a full-screen dim backdrop that takes the
    /// pointer (nothing behind reacts), the inner panel "Box" (<see cref="Ui.Dialog.BoxName"/>) centred across, at
    /// <paramref name="boxY"/> from the top or centred, and the <see cref="Ui.Dialog"/> component with its
    /// "TriOpen"/"TriClose" machine. Everything the dialog shows goes into the box. Starts hidden.
    /// </summary>
    public static (GameObject dialog, GameObject box) Dialog(GameObject canvas, string name, float boxWidth, float boxHeight,
        Color boxColor, float? boxY = null, float radius = 22f)
    {
        var dialog = Fill(canvas, name);
        var dim = dialog.AddComponent<Image>();
        dim.color = UiPalette.Dim;
        var box = Rect(dialog, Ui.Dialog.BoxName, (Engine.UI.Canvas.referenceWidth - boxWidth) * 0.5f,
            boxY ?? (Engine.UI.Canvas.referenceHeight - boxHeight) * 0.5f, boxWidth, boxHeight);
        var boxImage = box.AddComponent<Image>();
        boxImage.color = boxColor;
        boxImage.cornerRadius = radius;
        boxImage.raycastTarget = true;
        var animator = dialog.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.runtimeAnimatorController = Ui.Dialog.Controller;
        var d = dialog.AddComponent<Dialog>();
        d.dim = dim;
        d.box = box.transform;
        dialog.SetActive(false);
        return (dialog, box);
    }

    /// <summary>
    /// The coloured band across the top of a dialog's box ("Header", <paramref name="width"/> × 70) with its bold white
    /// title (<paramref name="labelName"/>, "TextTitle" unless named).
    /// </summary>
    public static Text HeaderBar(GameObject box, float width, Color color, string text, int fontSize, string labelName = "TextTitle")
    {
        Panel(box, "Header", 0f, 0f, width, 70f, color, 22f);
        return Label(box, labelName, 0f, 0f, width, 70f, text, fontSize, UiPalette.White, TextAnchor.MiddleCenter, bold: true);
    }

    /// <summary>A title pill at the top centre of a dialog's box that widens with its text (children "Header"/"TextTitle").</summary>
    public static Text Title(GameObject box, float top, string text, Color? color = null)
    {
        var header = Child(box, "Header");
        var hr = RectTransform.Of(header);
        hr.Place(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(220f, 52f));
        var bg = header.AddComponent<Image>();
        bg.color = color ?? UiPalette.Blue;
        bg.cornerRadius = 26f;
        bg.raycastTarget = false;

        var title = Child(header, "TextTitle");
        RectTransform.Of(title).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 52f));
        var t = AddText(title, text, 26, UiPalette.White, TextAnchor.MiddleCenter, AllLanguages.FontA(0));
        t.horizontalOverflow = HorizontalWrapMode.Overflow;

        var scale = title.AddComponent<AutoScaleUILabel>();
        scale.background = hr;
        scale.myText = t;
        scale.widthStart = 180f;
        scale.fitMeasuredWidth = true;
        return t;
    }

    /// <summary>The round close button "ButtonClose" (an "X") at (x, y) of a dialog's box.</summary>
    public static Button CloseButton(GameObject box, float x, float y, Action onClick)
    {
        var b = FlatButton(box, "ButtonClose", x, y, 44f, 44f, UiPalette.Red, "", 0, onClick, radius: 22f);
        FillLabel(b.gameObject, "Text", "X", 22, UiPalette.White, TextAnchor.MiddleCenter, font: AllLanguages.FontA(0));
        return b;
    }

    /// <summary>An empty hidden dialog standing in for one that comes with a later part of the game.</summary>
    public static GameObject PlaceholderDialog(GameObject canvas, string name)
    {
        var go = Fill(canvas, name);
        go.SetActive(false);
        return go;
    }

    /// <summary>Sets a trigger on the object's state machine, if it has one.</summary>
    public static void SetTrigger(GameObject? go, string trigger)
    {
        var a = go?.GetComponent<Animator>();
        a?.SetTrigger(trigger);
    }
}
