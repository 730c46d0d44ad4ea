using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Tests.UI;

/// <summary>
/// Right-to-left labels read right to left: the words of an Arabic text in logical order from the right, Latin
/// words and digits inside kept left to right as runs, whatever the colour runs and the line breaks.
/// </summary>
public class BidiTests
{
    private sealed class Direction(bool rtl) : ITextDirection
    {
        public bool rightToLeft => rtl;
    }

    // what the screen shows, line by line, left to right: the layout's pieces in their places, each put in
    // visual order as the desktop renderer does (a piece behind a direction mark is reordered whole)
    private static List<string> Screen(string text, bool uiRtl, float width = 400f)
    {
        var u = new UiWorld();
        u.world.SetService<ITextDirection>(new Direction(uiRtl));
        var box = UiFactory.CreateRect(u.root, "Box", 0, 0, width, 200);
        var t = UiFactory.CreateText(box.transform, "Label", text, 10, TextAnchor.UpperRight, Color.white);
        var layout = t.GetLayout(EstimateTextMeasurer.Instance);
        var lines = new List<string>();
        foreach (var line in layout.lines)
        {
            var pieces = layout.segments.Skip(line.firstSegment).Take(line.segmentCount).ToList();
            for (int i = 1; i < pieces.Count; i++) Assert.True(pieces[i].x >= pieces[i - 1].x, "pieces are listed left to right");
            lines.Add(string.Concat(pieces.Select(p => Visual(p.text))));
        }
        return lines;
    }

    private static string Visual(string piece)
    {
        var cps = piece.EnumerateRunes().Select(r => r.Value).ToList();
        if (cps.Count > 0 && cps[0] is Bidi.Lrm or Bidi.Rlm) Bidi.Reorder(cps);
        else
        {
            // a piece that left the layout without a mark is drawn as it stands when it has no right-to-left letter
            if (cps.Any(c => Bidi.IsRtl(c))) Bidi.Reorder(cps);
        }
        return string.Concat(cps.Where(c => c is not (Bidi.Lrm or Bidi.Rlm)).Select(char.ConvertFromUtf32));
    }

    private static string R(string logical) => new(logical.Reverse().ToArray());

    [Theory]
    // two Arabic words: the first word on the right
    [InlineData("لوح طائر", true, 400f, new[] { "رئاط حول" })]
    [InlineData("لوح طائر", false, 400f, new[] { "رئاط حول" })]
    // a key name inside an Arabic sentence stays a left-to-right run in its place
    [InlineData("اضغط Space للقفز", true, 400f, new[] { "زفقلل Space طغضا" })]
    // an Arabic sentence that starts with the key name still reads right to left in the Arabic UI
    [InlineData("Space: اضغط", true, 400f, new[] { "طغضا :Space" })]
    // ... but in a left-to-right UI the first letter decides
    [InlineData("Best: أحمد", false, 400f, new[] { "Best: دمحأ" })]
    [InlineData("VELOTRAX · مكافأة", true, 400f, new[] { "ةأفاكم · VELOTRAX" })]
    // digits after Arabic letters, brackets mirrored
    [InlineData("حد الإطارات: 60", true, 400f, new[] { "60 :تاراطإلا دح" })]
    [InlineData("قفز (Esc)", true, 400f, new[] { "(Esc) زفق" })]
    // a wrapped line that starts with a Latin word keeps its paragraph's direction
    [InlineData("اضغط على Enter ثم", true, 60f, new[] { "ىلع طغضا", "مث Enter" })]
    // Latin alone in the Arabic UI is untouched
    [InlineData("Pad Up", true, 400f, new[] { "Pad Up" })]
    public void LinesReadInTheirDirection(string text, bool uiRtl, float width, string[] expected)
    {
        Assert.Equal(expected, Screen(text, uiRtl, width));
    }

    [Fact]
    public void AColouredWordOfAnArabicSentenceKeepsItsPlaceOnTheRight()
    {
        var lines = Screen("<color=green>قيّم</color> واكتب مراجعة.", true);
        Assert.Equal(new[] { "." + R("مراجعة") + " " + R("واكتب") + " " + R("قيّم") }, lines);
    }

    [Fact]
    public void TheVisualOrderReversesRightToLeftRunsAndKeepsNumbersInside()
    {
        var order = new int[5];
        Bidi.VisualOrder(new[] { 1, 1, 2, 2, 1 }, 5, order);
        Assert.Equal(new[] { 4, 2, 3, 1, 0 }, order);
    }
}
