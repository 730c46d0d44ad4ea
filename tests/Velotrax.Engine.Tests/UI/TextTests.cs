/*
 * Follows a label's text from colour tags to runs, from runs to wrapped lines, and from lines to
 * the draw commands recorded by UiWorld.Draw. Label builds a box of known size with the text
 * inside, and LinesOf reads the layout back as strings. Widths come from an estimating measurer
 * unless the world has a measurer service, which makes the expected positions plain arithmetic.
 * The later tests cover when a layout is reused or rebuilt, how alpha values combine, and how a
 * colour modifier on the same object changes what is drawn.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// A grey that differs from the named colours below, so a run in the default colour can be told
    /// from a tagged one.
    /// </summary>
    private static readonly Color Base = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Maps colours back to names for Describe. The tag name green is the darker (0, 128, 0); the
    /// full (0, 255, 0) is lime.
    /// </summary>
    private static readonly Dictionary<string, Color> Names = new()
    {
        ["base"] = Base,
        ["red"] = Color.red,
        ["blue"] = Color.blue,
        ["green"] = Color.FromBytes(0, 128, 0),
        ["lime"] = Color.FromBytes(0, 255, 0),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["halfgreen"] = Color.FromBytes(0, 255, 0, 128),
    };

    /// <summary>
    /// First throws when a run has a colour missing from Names, so an unexpected colour fails the
    /// test instead of getting a wrong label.
    /// </summary>
    private static string Describe(TextRun r) => $"{r.text}:{Names.First(kv => kv.Value == r.color).Key}";

    /// <summary>
    /// A closing tag returns to the enclosing colour, and an unclosed one lasts to the end of the
    /// text. Whatever is not a valid colour tag, such as bold, an unknown name or a stray closing
    /// tag, stays as literal text. Names ignore case and may be quoted, eight hex digits include
    /// alpha, and an empty pair of tags yields no run.
    /// </summary>
    [Theory]
    [InlineData("plain", new[] { "plain:base" })]
    [InlineData("a<color=green>b</color>c", new[] { "a:base", "b:green", "c:base" })]
    [InlineData("<color=#ff0000>x<color=blue>y</color>z</color>w", new[] { "x:red", "y:blue", "z:red", "w:base" })]
    [InlineData("<b>bold</b>", new[] { "<b>bold</b>:base" })]
    [InlineData("<color=orange>open", new[] { "open:orange" })]
    [InlineData("x</color>y", new[] { "x</color>y:base" })]
    [InlineData("<color=nosuch>t</color>", new[] { "<color=nosuch>t</color>:base" })]
    [InlineData("1 < 2 > 0 <color=", new[] { "1 < 2 > 0 <color=:base" })]
    [InlineData("<COLOR=Lime>k</Color>", new[] { "k:lime" })]
    [InlineData("<color=\"red\">q</color>", new[] { "q:red" })]
    [InlineData("<color=#00ff0080>h</color>", new[] { "h:halfgreen" })]
    [InlineData("<color=green></color>", new string[0])]
    [InlineData("Double tap to\nuse <color=lime>HOVERBOARD</color>", new[] { "Double tap to\nuse :base", "HOVERBOARD:lime" })]
    public void ColourTagsBecomeRuns(string source, string[] expected)
    {
        Assert.Equal(expected, RichText.Parse(source, Base).Select(Describe));
    }

    /// <summary>
    /// The box carries the size and the label fills it, so a test that wants another width later
    /// must resize the box, not the text.
    /// </summary>
    private static Text Label(UiWorld u, string text, float width = 40, float height = 200, int size = 10)
    {
        var box = UiFactory.CreateRect(u.root, "Box", 0, 0, width, height);
        var t = UiFactory.CreateText(box.transform, "Label", text, size, TextAnchor.UpperLeft, Base);
        return t;
    }

    /// <summary>
    /// A line stores only a start index and a count into the layout's shared segment list, so its
    /// text is the join of that slice; an empty line has no segments and comes out as an empty
    /// string.
    /// </summary>
    private static List<string> LinesOf(Text t)
    {
        var layout = t.GetLayout(EstimateTextMeasurer.Instance);
        return layout.lines.Select(l => string.Concat(layout.segments.Skip(l.firstSegment).Take(l.segmentCount).Select(s => s.text))).ToList();
    }

    // size 10 with the estimate: a Latin letter is 5.5 wide, a space 3, a CJK character 10; lines are 40 wide
    [Theory]
    [InlineData("aaa bbb ccc", true, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaaa bbbb", true, new[] { "aaaa", "bbbb" })]
    [InlineData("aaa  bbb", true, new[] { "aaa  bbb" })]
    [InlineData("  aa", true, new[] { "  aa" })]
    [InlineData("a\nb", true, new[] { "a", "b" })]
    [InlineData("ab\n\ncd\n", true, new[] { "ab", "", "cd", "" })]
    [InlineData("a\r\nb", true, new[] { "a", "b" })]
    [InlineData("aaaaaaaaaa", true, new[] { "aaaaaaa", "aaa" })]
    [InlineData("日本語のテキスト", true, new[] { "日本語の", "テキスト" })]
    [InlineData("word 日本語のテキスト", true, new[] { "word 日", "本語のテ", "キスト" })]
    [InlineData("x 日本", true, new[] { "x 日本" })]
    [InlineData("aaa bbb ccc", false, new[] { "aaa bbb ccc" })]
    [InlineData("aaa bbb\nccc ddd", false, new[] { "aaa bbb", "ccc ddd" })]
    [InlineData("a<color=red>aa bb</color>b ccc", true, new[] { "aaa bbb", "ccc" })]
    [InlineData("", true, new string[0])]
    public void LinesWrapAtSpacesAnywhereInCjkAndAtLineBreaks(string text, bool wrap, string[] expected)
    {
        var u = new UiWorld();
        var t = Label(u, text);
        t.horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        // "aaa bbb" measures 33 + 3 = 36 and fits in 40, while adding " ccc" makes 55.5 and
        // breaks, dropping the space at the break. Four CJK characters are exactly 40 and still
        // fit, so the limit is inclusive. A word too long for a line is cut: seven letters take
        // 38.5, eight would take 44.
        Assert.Equal(expected, LinesOf(t));
        // what is drawn is the same, minus the empty lines
        Assert.Equal(expected.Where(l => l.Length > 0), u.Draw().Lines());
    }

    [Fact]
    public void RunsOfDifferentColoursShareALine()
    {
        var u = new UiWorld();
        Label(u, "a<color=red>b</color>c", width: 200);
        var texts = u.Draw().Of("text");
        Assert.Equal(new[] { "a", "b", "c" }, texts.Select(c => c.text));
        // A colour change starts a new draw command but not a new line: each run begins where the
        // one before it ends, 5.5 further on.
        Assert.Equal(new[] { 0f, 5.5f, 11f }, texts.Select(c => c.min.X));
        Assert.All(texts, c => Assert.Equal(0f, c.min.Y));
        Assert.Equal(new[] { Base, Color.red, Base }, texts.Select(c => c.color));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f, 0f)]
    [InlineData(TextAnchor.UpperRight, 89f, 78f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 44.5f, 39f, 13f)]
    [InlineData(TextAnchor.LowerCenter, 44.5f, 39f, 26f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0f, 13f)]
    public void LinesAreAlignedInTheRect(TextAnchor anchor, float x1, float x2, float top)
    {
        var u = new UiWorld();
        var t = Label(u, "aa\naaaa", width: 100, height: 50);
        t.alignment = anchor;
        var texts = u.Draw().Of("text");
        // The lines are 11 and 22 wide in a 100 wide box, so right alignment starts them at 89 and
        // 78 and centring at 44.5 and 39. Two lines of 12 leave 26 of the 50 height free: all of
        // it goes above for lower anchors, half for middle ones.
        Assert.Equal(new Vector2(x1, top), texts[0].min);
        Assert.Equal(new Vector2(x2, top + 12f), texts[1].min);
    }

    [Fact]
    public void LineSpacingAndTruncation()
    {
        var u = new UiWorld();
        var t = Label(u, "a\nb\nc", height: 30);
        t.lineSpacing = 1.5f;
        // The line step is 12 × 1.5 = 18. The third line starts at 36, below the 30 high box, and
        // is still drawn because truncation is not yet on.
        Assert.Equal(new[] { 0f, 18f, 36f }, u.Draw().Of("text").Select(c => c.min.Y));
        t.lineSpacing = 1f;
        t.verticalOverflow = VerticalWrapMode.Truncate;
        // At normal spacing the third line would end at 36, past the box's 30, so it is dropped
        // whole.
        Assert.Equal(new[] { "a", "b" }, u.Draw().Lines());
        Assert.Equal(36f, t.preferredHeight, 3); // the dropped line still counts
    }

    [Fact]
    public void PreferredSizesComeFromTheMeasurer()
    {
        var u = new UiWorld();
        var t = Label(u, "aaa bbb ccc");
        // The preferred width ignores wrapping: nine letters and two spaces make 49.5 + 6,
        // although the box is 40 wide. The preferred height does count the wrapped lines, two of
        // 12.
        Assert.Equal(55.5f, t.preferredWidth, 3);
        Assert.Equal(24f, t.preferredHeight, 3);
        t.text = "<color=red>aa</color>";
        // Tags take no width; only the two letters count.
        Assert.Equal(11f, t.preferredWidth, 3);
    }

    /// <summary>
    /// Gives a character the full font size as width, so its results cannot be confused with the
    /// estimate: "aaa" at size 10 is 30 instead of 16.5.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public float MeasureWidth(FontRef font, string text, float size) => text.Length * size;
        public float LineHeight(FontRef font, float size) => size;
    }

    [Fact]
    public void TheBackendsMeasurerIsUsedWhenTheWorldHasOne()
    {
        var u = new UiWorld();
        var t = Label(u, "aaa");
        Assert.Equal(16.5f, t.preferredWidth, 3);
        // Set after the width was read once, so a measurement made with the earlier measurer must
        // not be reused.
        u.world.SetService<ITextMeasurer>(new WideMeasurer());
        Assert.Equal(30f, t.preferredWidth, 3);
    }

    [Fact]
    public void AnUnchangedLabelIsLaidOutOnceAndRelaidWhenTextOrSizeChange()
    {
        var u = new UiWorld();
        var t = Label(u, "aaa bbb ccc");
        var first = u.Draw().Of("text");
        var second = u.Draw().Of("text");
        Assert.Equal(2, first.Count);
        // Compares references, not contents: the same string objects in both draws show that the
        // wrapped lines were not cut out of the text again.
        for (int i = 0; i < first.Count; i++) Assert.Same(first[i].text, second[i].text);

        t.text = "aaa bbb ccc"; // the same text does not count as a change
        Assert.Same(first[0].text, u.Draw().Of("text")[0].text);

        // Nothing on the label itself changes here; the wider box alone has to trigger a new
        // layout, and at 100 wide the 55.5 of text fits on one line.
        t.rectTransform.FindParentRect()!.SetRect(0, 0, 100, 200);
        Assert.Equal(new[] { "aaa bbb ccc" }, u.Draw().Lines());
        t.text = "x";
        Assert.Equal(new[] { "x" }, u.Draw().Lines());
    }

    [Fact]
    public void GroupAlphaFadesPlainAndColouredRuns()
    {
        var u = new UiWorld();
        var t = Label(u, "a<color=#ff000080>b</color>", width: 200);
        t.color = Base.WithAlpha(0.5f);
        u.canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var texts = u.Draw().Of("text");
        Assert.Equal(0.25f, texts[0].color.a, 3);
        // The tag's own alpha does not replace the label's but multiplies with it: 128/255 from
        // the tag × 0.5 from the label × 0.5 from the group, about 0.125.
        Assert.Equal(128 / 255f * 0.25f, texts[1].color.a, 3);
    }

    /// <summary>Black at the left edge of the graphic to white at the right.</summary>
    private sealed class HorizontalFade : Component, IVertexColorModifier
    {
        /// <summary>
        /// Replaces the incoming colours altogether, tint and alpha included, and shades by the
        /// quad's place within the bounds of the whole graphic.
        /// </summary>
        public void ModifyQuad(UiRect bounds, UiRect quad, ref QuadColors colors)
        {
            Color At(float x)
            {
                // A graphic without width counts as the left edge, which avoids dividing by zero.
                float f = bounds.width <= 0 ? 0 : (x - bounds.min.X) / bounds.width;
                return new Color(f, f, f);
            }
            // The corners go around the quad, so the left colour comes first and last and the
            // right colour twice in between.
            colors = new QuadColors(At(quad.min.X), At(quad.max.X), At(quad.max.X), At(quad.min.X));
        }
    }

    [Fact]
    public void AColourHookRecoloursImageCornersAndTextPerCharacter()
    {
        var u = new UiWorld();
        var img = UiFactory.CreateImage(u.root, "Bar", Color.white, 100, 100, 200, 50);
        img.gameObject.AddComponent<HorizontalFade>();
        var t = Label(u, "ab", width: 200);
        var fade = t.gameObject.AddComponent<HorizontalFade>();
        var r = u.Draw();
        var corners = r.Of("rect").Single().corners!;
        Assert.Equal(new[] { Color.black, Color.white, Color.white, Color.black }, corners);
        var texts = r.Of("text");
        Assert.Equal(new[] { "a", "b" }, texts.Select(c => c.text));
        // The bounds are those of the text, 11 wide, not of the 200 wide box. The "a" covers 0 to
        // 0.5 of the fade and averages 0.25; the "b" covers 0.5 to 1 and averages 0.75.
        Assert.Equal(0.25f, texts[0].color.r, 3);
        Assert.Equal(0.75f, texts[1].color.r, 3);
        Assert.Equal(5.5f, texts[1].min.X, 3);

        // A disabled modifier must not count: the text goes back to one command for the whole run
        // instead of one per character.
        fade.enabled = false;
        Assert.Equal(new[] { "ab" }, u.Draw().Of("text").Select(c => c.text));
    }
}
