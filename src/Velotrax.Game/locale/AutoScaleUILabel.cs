using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Locale;

/// <summary>
/// Keeps a label's background box as wide as its text needs. By default the width grows by
/// <see cref="widthPerUnit"/> per character from <see cref="widthStart"/>; with <see cref="fitMeasuredWidth"/> it
/// follows the text's measured width instead (scripts whose characters are wider than Latin ones stay inside).
/// The text box keeps the margin it had to the background when the component started.
/// </summary>
public sealed class AutoScaleUILabel : Component
{
    public float widthStart = 100f;
    public float widthPerUnit = 7f;
    /// <summary>The box that widens; usually the parent of <see cref="myText"/>.</summary>
    public RectTransform? background;
    public Text? myText;
    /// <summary>Size the background from the text's measured width (at least <see cref="widthStart"/>) rather than its character count.</summary>
    public bool fitMeasuredWidth;
    /// <summary>Background width minus text box width, taken when the component starts.</summary>
    public float deltaWidth;

    private bool _ready;
    private string? _countedText;
    private int _count;

    protected override void Start() => Setup();

    private void Setup()
    {
        if (_ready || background == null || myText == null) return;
        deltaWidth = background.size.X - myText.rectTransform.size.X;
        _ready = true;
    }

    protected override void Update() => Refresh();

    /// <summary>Sizes the background and the text box for the current text now.</summary>
    public void Refresh()
    {
        Setup();
        if (!_ready) return;
        var bg = background!;
        var text = myText!;
        float height = bg.size.Y;
        float width = fitMeasuredWidth
            ? MathF.Max(widthStart, text.preferredWidth + deltaWidth)
            : widthStart + CharacterCount(text) * widthPerUnit;
        SetSize(bg, width, height);
        SetSize(text.rectTransform, width - deltaWidth, height);
    }

    /// <summary>Characters the label shows: its text without colour tags (counted again only when the text changes).</summary>
    private int CharacterCount(Text text)
    {
        var s = text.text;
        if (ReferenceEquals(s, _countedText)) return _count;
        _countedText = s;
        if (!text.supportRichText || s.IndexOf('<') < 0) return _count = s.Length;
        int n = 0;
        foreach (var run in RichText.Parse(s, Color.white)) n += run.text.Length;
        return _count = n;
    }

    // works for fixed and stretched anchors alike: the size delta takes the difference
    private static void SetSize(RectTransform rt, float width, float height)
    {
        var size = rt.size;
        if (size.X == width && size.Y == height) return;
        rt.sizeDelta += new Vector2(width - size.X, height - size.Y);
    }

    protected override void OnCloned(Component original)
    {
        _countedText = null;
        _count = 0;
    }
}
