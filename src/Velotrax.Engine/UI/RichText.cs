using System.Text;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

/// <summary>A stretch of the tag-free text in one colour; null colour means the widget's own colour.</summary>
internal readonly record struct RichSpan(int start, int length, Color? color);

/// <summary>
/// Colour tags of the game's texts: "&lt;color=green&gt;", "&lt;color=#ff0000&gt;" (or #rrggbbaa), nested, closed by
/// "&lt;/color&gt;". A tag left open colours the rest of the text. Anything else that looks like a tag (other tags,
/// unknown colour names, a stray "&lt;/color&gt;") stays in the text as it is.
/// </summary>
public static class RichText
{
    /// <summary>The runs of <paramref name="text"/>, untagged parts in <paramref name="baseColor"/>; empty runs are left out.</summary>
    public static List<TextRun> Parse(string text, Color baseColor)
    {
        var spans = new List<RichSpan>();
        var plain = Parse(text, true, spans);
        var runs = new List<TextRun>(spans.Count);
        foreach (var s in spans) runs.Add(new TextRun(plain.Substring(s.start, s.length), s.color ?? baseColor));
        return runs;
    }

    /// <summary>The text without its tags, with the coloured stretches in <paramref name="spans"/>.</summary>
    internal static string Parse(string text, bool rich, List<RichSpan> spans)
    {
        spans.Clear();
        if (!rich || text.IndexOf('<') < 0)
        {
            if (text.Length > 0) spans.Add(new RichSpan(0, text.Length, null));
            return text;
        }

        var sb = new StringBuilder(text.Length);
        var stack = new List<Color>();
        int spanStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<' && TryTag(text, i, stack.Count > 0, out int end, out var open))
            {
                if (sb.Length > spanStart) spans.Add(new RichSpan(spanStart, sb.Length - spanStart, stack.Count > 0 ? stack[^1] : null));
                spanStart = sb.Length;
                if (open is { } col) stack.Add(col);
                else stack.RemoveAt(stack.Count - 1);
                i = end;
                continue;
            }
            sb.Append(c);
            i++;
        }
        if (sb.Length > spanStart) spans.Add(new RichSpan(spanStart, sb.Length - spanStart, stack.Count > 0 ? stack[^1] : null));
        return sb.ToString();
    }

    /// <summary>A colour tag at <paramref name="at"/>: an opening one gives its colour, a closing one null.</summary>
    private static bool TryTag(string s, int at, bool canClose, out int end, out Color? open)
    {
        end = at;
        open = null;
        const string close = "</color>";
        if (canClose && at + close.Length <= s.Length && s.AsSpan(at, close.Length).Equals(close, StringComparison.OrdinalIgnoreCase))
        {
            end = at + close.Length;
            return true;
        }
        const string prefix = "<color=";
        if (at + prefix.Length > s.Length || !s.AsSpan(at, prefix.Length).Equals(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        int valueStart = at + prefix.Length;
        int gt = s.IndexOf('>', valueStart);
        if (gt < 0 || gt - valueStart > 40) return false;
        var value = s.AsSpan(valueStart, gt - valueStart).Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.IndexOf('<') >= 0) return false;
        var col = Color.Parse(value.ToString());
        if (col == null) return false;
        open = col;
        end = gt + 1;
        return true;
    }
}
