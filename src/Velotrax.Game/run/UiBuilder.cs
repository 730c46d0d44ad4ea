using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Run;

/// <summary>Colours of the game's interface, bright and readable over the 3D world.</summary>
public static class UiPalette
{
    public static readonly Color Sky = Color.FromBytes(96, 190, 255);
    public static readonly Color Orange = Color.FromBytes(255, 148, 40);
    public static readonly Color Yellow = Color.FromBytes(255, 214, 52);
    public static readonly Color Green = Color.FromBytes(72, 204, 96);
    public static readonly Color Blue = Color.FromBytes(56, 128, 236);
    public static readonly Color Purple = Color.FromBytes(150, 92, 232);
    public static readonly Color Pink = Color.FromBytes(240, 84, 150);
    public static readonly Color Teal = Color.FromBytes(32, 184, 184);
    public static readonly Color Red = Color.FromBytes(236, 72, 64);
    public static readonly Color Navy = Color.FromBytes(28, 40, 80);
    public static readonly Color Ink = Color.FromBytes(24, 28, 44);
    public static readonly Color White = Color.white;
    public static readonly Color Shade = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Dim = new(0.04f, 0.06f, 0.12f, 0.62f);
    public static readonly Color Panel = Color.FromBytes(250, 250, 255);
}

/// <summary>Small helpers that build UI trees in a few lines: panels, labels, buttons, dialogs.</summary>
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

    /// <summary>A label filling (x, y, width, height) of its parent.</summary>
    public static Text Label(GameObject parent, string name, float x, float y, float width, float height, string text,
        int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = Rect(parent, name, x, y, width, height);
        return AddText(go, text, size, color, alignment, bold);
    }

    /// <summary>A label filling its parent.</summary>
    public static Text FillLabel(GameObject parent, string name, string text, int size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = Fill(parent, name);
        return AddText(go, text, size, color, alignment, bold);
    }

    private static Text AddText(GameObject go, string text, int size, Color color, TextAnchor alignment, bool bold)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.font = bold ? FontRef.Bold : FontRef.Default;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a drop shadow and a centred label (child "Text").</summary>
    public static Button Button(GameObject parent, string name, float x, float y, float width, float height, Color color,
        string label, int fontSize, Action? onClick, Color? textColor = null, float radius = 14f)
    {
        Panel(parent, name + "Shadow", x, y + 4f, width, height, UiPalette.Shade, radius);
        var go = Rect(parent, name, x, y, width, height);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        if (onClick != null) button.onClick.AddListener(onClick);
        if (label.Length > 0) FillLabel(go, "Text", label, fontSize, textColor ?? UiPalette.White, TextAnchor.MiddleCenter, bold: true);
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
    /// A dialog: a full-screen dim backdrop (takes the pointer so nothing behind reacts) and a centred "Box" that
    /// pops open on "TriOpen" and shrinks on "TriClose", after which the dialog hides itself. Runs on unscaled time,
    /// so it animates while the game is paused. Starts hidden.
    /// </summary>
    public static (GameObject dialog, GameObject box) Dialog(GameObject canvas, string name, float boxWidth, float boxHeight,
        Color boxColor)
    {
        var dialog = Fill(canvas, name);
        var dim = dialog.AddComponent<Image>();
        dim.color = UiPalette.Dim;
        var box = Rect(dialog, "Box", (Engine.UI.Canvas.referenceWidth - boxWidth) * 0.5f,
            (Engine.UI.Canvas.referenceHeight - boxHeight) * 0.5f, boxWidth, boxHeight);
        var boxImage = box.AddComponent<Image>();
        boxImage.color = boxColor;
        boxImage.cornerRadius = 22f;
        boxImage.raycastTarget = true;
        dialog.AddComponent<DialogCloseHider>();
        var animator = dialog.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.runtimeAnimatorController = DialogController;
        dialog.SetActive(false);
        return (dialog, box);
    }

    /// <summary>An empty hidden dialog standing in for one that comes with a later part of the game.</summary>
    public static GameObject PlaceholderDialog(GameObject canvas, string name)
    {
        var go = Fill(canvas, name);
        go.SetActive(false);
        return go;
    }

    private static AnimatorController? _dialogController;
    private static readonly object DialogGate = new();

    /// <summary>The shared dialog machine: Hide → Open → Idle → Close (hides the dialog at its end) → Hide.</summary>
    public static AnimatorController DialogController
    {
        get
        {
            lock (DialogGate) return _dialogController ??= BuildDialogController();
        }
    }

    public const float DialogOpenSeconds = 0.22f, DialogCloseSeconds = 0.16f;

    private static AnimatorController BuildDialogController()
    {
        static void Pose(GameObject root, float scale, float alpha)
        {
            var box = root.transform.Find("Box");
            if (box != null) box.localScale = new Vector3(scale, scale, 1f);
            var dim = root.GetComponent<Image>();
            if (dim != null) dim.color = UiPalette.Dim.WithAlpha(UiPalette.Dim.a * alpha);
        }

        var open = new AnimationClip("DialogOpen", DialogOpenSeconds,
            (root, t) => Pose(root, Ease.OutBack(t / DialogOpenSeconds), Ease.Clamp01(t / DialogOpenSeconds * 2f)));
        var close = new AnimationClip("DialogClose", DialogCloseSeconds,
            (root, t) => Pose(root, 1f - Ease.InQuad(t / DialogCloseSeconds), 1f - t / DialogCloseSeconds));
        close.AddEvent(DialogCloseSeconds, nameof(DialogCloseHider.DeactiveBox));
        return new AnimatorBuilder("Dialog")
            .Trigger("TriOpen").Trigger("TriClose")
            .State("Hide", 0f, (root, _) => Pose(root, 0f, 0f))
            .State("Open", open, loop: false)
            .State("Idle", 1f, (root, _) => Pose(root, 1f, 1f), loop: true)
            .State("Close", close, loop: false)
            .Transition("Hide", "Open", trigger: "TriOpen")
            .Transition("Idle", "Open", trigger: "TriOpen")
            .Transition("Close", "Open", trigger: "TriOpen")
            .Transition("Open", "Idle", exitTime: AnimatorBuilder.AtEnd)
            .Transition("Idle", "Close", trigger: "TriClose")
            .Transition("Close", "Hide", exitTime: AnimatorBuilder.AtEnd)
            .Build();
    }

    /// <summary>Sets a trigger on the object's state machine, if it has one.</summary>
    public static void SetTrigger(GameObject? go, string trigger)
    {
        var a = go?.GetComponent<Animator>();
        a?.SetTrigger(trigger);
    }
}

/// <summary>Hides its dialog at the end of the closing animation.</summary>
public sealed class DialogCloseHider : Component
{
    public void DeactiveBox() => gameObject.SetActive(false);
}

/// <summary>
/// Draws the guide's arrow from its object's z rotation, as the rectangle itself does not turn:
/// 0 points left, 180 right, 270 up and 90 down, with a small bob along the way it points.
/// </summary>
public sealed class GuideArrowView : Component
{
    public float length = 120f;
    public float thickness = 16f;
    public float headSize = 44f;
    public float bob = 14f;

    private RectTransform? _shaft, _head, _self;
    private float _phase;

    protected override void Start()
    {
        _self = gameObject.GetComponent<RectTransform>();
        _shaft = transform.Find("Shaft")?.gameObject.GetComponent<RectTransform>();
        _head = transform.Find("Head")?.gameObject.GetComponent<RectTransform>();
    }

    protected override void Update()
    {
        if (_self == null || _shaft == null || _head == null) return;
        _phase += Time.unscaledDeltaTime * 5f;
        float angle = transform.localEulerAngles.Z * MathUtil.Deg2Rad;
        // canvas y grows downward; angles turn counter-clockwise on screen
        var dir = new Vector2(-MathF.Cos(angle), MathF.Sin(angle));
        var size = _self.size;
        var centre = size * 0.5f + dir * (MathF.Sin(_phase) * bob);
        bool horizontal = MathF.Abs(dir.X) >= MathF.Abs(dir.Y);
        var shaftSize = horizontal ? new Vector2(length, thickness) : new Vector2(thickness, length);
        var shaftCentre = centre - dir * (headSize * 0.25f);
        _shaft.SetRect(shaftCentre.X - shaftSize.X * 0.5f, shaftCentre.Y - shaftSize.Y * 0.5f, shaftSize.X, shaftSize.Y);
        var headCentre = centre + dir * (length * 0.5f);
        _head.SetRect(headCentre.X - headSize * 0.5f, headCentre.Y - headSize * 0.5f, headSize, headSize);
    }
}

/// <summary>Pulses its object's scale on unscaled time (the "Tap to play" label).</summary>
public sealed class UiPulse : Component
{
    public float amount = 0.06f;
    public float speed = 4f;
    private float _phase;

    protected override void Update()
    {
        _phase += Time.unscaledDeltaTime * speed;
        float s = 1f + MathF.Sin(_phase) * amount;
        transform.localScale = new Vector3(s, s, 1f);
    }
}

/// <summary>A label whose text follows the language: one entry per language.</summary>
public sealed class LocalizedLabel
{
    public Text label;
    public string[] texts;

    public LocalizedLabel(Text label, string[] texts)
    {
        this.label = label;
        this.texts = texts;
    }
}
