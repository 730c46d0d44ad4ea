using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Ui;

/// <summary>
/// Lets a label's text shrink, one point at a time down to <see cref="minSize"/>, until it fits its box: a one-line
/// label within the width, a wrapping one within the height with no word cut in two. It grows back to the designed size for a shorter text.
/// For labels whose box cannot grow (a band, a button) and whose texts differ a lot between languages.
/// </summary>
public sealed class ShrinkToFit : Component
{
    public int minSize = 12;
    /// <summary>The designed size; taken from the label the first time when 0.</summary>
    public int maxSize;

    private Text? _text;
    private string? _fitted;
    private float _fittedW, _fittedH;

    /// <summary>Fits now (the label also refits itself when its text or box changes).</summary>
    public void Fit()
    {
        _text ??= gameObject.GetComponent<Text>();
        var t = _text;
        if (t == null) return;
        if (maxSize <= 0) maxSize = t.fontSize;
        var size = t.rectTransform.size;
        _fitted = t.text;
        _fittedW = size.X;
        _fittedH = size.Y;
        for (int s = maxSize; s >= minSize; s--)
        {
            t.fontSize = s;
            if (Fits(t, size.X, size.Y)) return;
        }
        t.fontSize = minSize;
    }

    private static bool Fits(Text t, float w, float h) =>
        t.horizontalOverflow == HorizontalWrapMode.Overflow ? t.preferredWidth <= w + 0.5f
            : t.preferredHeight <= h + 0.5f && LongestWord(t) <= w + 0.5f;

    /// <summary>The widest space-separated word of a wrapping label: a smaller size is better than a word cut in two.</summary>
    internal static float LongestWord(Text t)
    {
        var m = Text.MeasurerOf(t.gameObject.World);
        float best = 0f;
        foreach (var word in t.text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries))
            best = MathF.Max(best, m.MeasureWidth(t.font, word, t.fontSize));
        return best;
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate()
    {
        _text ??= gameObject.GetComponent<Text>();
        if (_text == null) return;
        var size = _text.rectTransform.size;
        if (!ReferenceEquals(_text.text, _fitted) || size.X != _fittedW || size.Y != _fittedH) Fit();
    }
}
