/*
 * Checks the automatic placing of children by layout groups, the drawing of images rotated in
 * quarter turns, and the memory use of a steady frame. Layout tests call Rebuild for an immediate
 * result, or Step to let the frame do it, and then compare world rectangles. The rotation test
 * inspects the sprite handed to the renderer, and the memory test draws into a renderer that only
 * counts.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void AVerticalGroupStacksRowsAndTheContentGrowsToHoldThem()
    {
        var u = new UiWorld();
        var sr = UiFactory.CreateScrollView(u.root, "Board", 40, 100, 400, 300, 0);
        var content = sr.content!;
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // Left and right 10, then 5 above and below. Rows start at x 40 + 10 and y 100 + 5, and
        // their width of 50 is stretched to 400 - 20 = 380.
        group.padding = new Padding(10, 10, 5, 5);
        group.spacing = 4;
        group.fitToContent = true;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 3; i++) rows.Add(UiFactory.CreateImage(content.transform, $"Row{i}", Color.white, 0, 0, 50, 80).rectTransform);
        // The preferred height wins over the row's own 80, so the third row starts at 189 + 120 +
        // 4 = 313.
        rows[1].gameObject.AddComponent<LayoutElement>().preferredHeight = 120;
        group.Rebuild();

        Assert.Equal(UiRect.FromXYWH(50, 105, 380, 80), rows[0].GetWorldRect());
        Assert.Equal(UiRect.FromXYWH(50, 189, 380, 120), rows[1].GetWorldRect());
        Assert.Equal(UiRect.FromXYWH(50, 313, 380, 80), rows[2].GetWorldRect());
        Assert.Equal(5 + 80 + 4 + 120 + 4 + 80 + 5, content.size.Y, 3);

        // a row that grows (an expandable row) or hides moves the rows below on the next frame
        rows[0].gameObject.AddComponent<LayoutElement>().preferredHeight = 160;
        rows[1].gameObject.SetActive(false);
        // Rebuild is not called here: the frame itself notices the change. The hidden row gives up
        // both its height and its spacing, so the last row starts at 105 + 160 + 4 = 269.
        u.Step();
        Assert.Equal(UiRect.FromXYWH(50, 269, 380, 80), rows[2].GetWorldRect());
        Assert.Equal(5 + 160 + 4 + 80 + 5, content.size.Y, 3);
    }

    [Fact]
    public void AHorizontalGroupKeepsChildWidthsAndCanLeaveTheirHeight()
    {
        var u = new UiWorld();
        var strip = UiFactory.CreateRect(u.root, "Thumbs", 0, 600, 480, 100);
        var group = strip.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10;
        // With expansion off the children keep their heights of 90 and 70; they are not stretched
        // to the strip's 100.
        group.childForceExpand = false;
        var a = UiFactory.CreateRect(strip.transform, "A", 0, 0, 90, 90);
        var badge = UiFactory.CreateRect(strip.transform, "Badge", 300, 5, 20, 20);
        // The badge stands between A and B in the tree but takes no room and no spacing: B starts
        // at 90 + 10 = 100, and the badge stays where it was put.
        badge.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var b = UiFactory.CreateRect(strip.transform, "B", 0, 0, 60, 70);
        group.Rebuild();
        Assert.Equal(UiRect.FromXYWH(0, 600, 90, 90), a.GetWorldRect());
        Assert.Equal(UiRect.FromXYWH(100, 600, 60, 70), b.GetWorldRect());
        Assert.Equal(UiRect.FromXYWH(300, 605, 20, 20), badge.GetWorldRect());
    }

    /// <summary>
    /// The renderer gets an upright box and a turned copy of the pixels, so odd turns swap width
    /// and height in both. The 80 by 40 box has its centre at (140, 120); a quarter turn about it
    /// gives 40 by 80 from (120, 80).
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(90f, 1)]
    [InlineData(180f, 2)]
    [InlineData(270f, 3)]
    public void ImagesTurnInQuarterTurnsAboutTheirPivot(float degrees, int turns)
    {
        var u = new UiWorld();
        // 2 × 1 picture: red on the left, blue on the right
        var pic = Sprite.FromPixels("arrow", 2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 });
        var img = UiFactory.CreateImage(u.root, "ArrowGuide", Color.white, 100, 100, 80, 40);
        img.sprite = pic;
        img.transform.localEulerAngles = new Vector3(0, 0, degrees);
        var call = u.Draw().Of("sprite").Single();
        var box = new UiRect(call.min, call.max);
        var expectedBox = turns % 2 == 0 ? UiRect.FromXYWH(100, 100, 80, 40) : UiRect.FromXYWH(120, 80, 40, 80);
        Assert.Equal(expectedBox, box);
        // where the red end of the arrow went: left, bottom, right, top (counter-clockwise on screen)
        var s = call.sprite!;
        // Finds the pixel whose first byte is 255, which only the red one has. Its index gives the
        // column as the remainder by the width and the row as the quotient, with row 0 at the top.
        int redIndex = Array.FindIndex(Enumerable.Range(0, s.width * s.height).ToArray(), i => s.pixels![i * 4] == 255);
        (int rx, int ry) = (redIndex % s.width, redIndex / s.width);
        var expectedRed = turns switch { 0 => (0, 0), 1 => (0, 1), 2 => (1, 0), _ => (0, 0) };
        Assert.Equal((turns % 2 == 0 ? 2 : 1, turns % 2 == 0 ? 1 : 2), (s.width, s.height));
        Assert.Equal(expectedRed, (rx, ry));
        // turned once, reused after
        Assert.Same(s, u.Draw().Of("sprite").Single().sprite);
    }

    /// <summary>
    /// Only counts calls and stores nothing, so the renderer adds no allocations of its own to the
    /// measurement.
    /// </summary>
    private sealed class NullRenderer : ICanvasRenderer
    {
        public int calls;
        public void FillRect(Vector2 min, Vector2 max, Color topLeft, Color topRight, Color bottomRight, Color bottomLeft, float cornerRadius) => calls++;
        public void DrawSprite(Sprite sprite, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color tint) => calls++;
        public void DrawRadial(Sprite? sprite, Vector2 min, Vector2 max, float fill, Color tint) => calls++;
        public void DrawText(FontRef font, string text, Vector2 position, float size, Color color) => calls++;
        public void PushClip(Vector2 min, Vector2 max) => calls++;
        public void PopClip() => calls++;
    }

    /// <summary>
    /// Builds a page that mixes markup text, a button, a laid out list, text in two scripts and a
    /// radial fill, so the zero has to hold for these paths together.
    /// </summary>
    [Fact]
    public void ASteadyPageAllocatesNothingPerFrame()
    {
        var u = new UiWorld();
        UiFactory.CreateText(u.root, "Score", "<color=lime>12345</color>\nCOINS 42", 24);
        UiFactory.CreateInputPanel(u.root);
        UiFactory.CreateButton(u.root, "Pause", "II", Color.white, 400, 20, 60, 60);
        var sr = UiFactory.CreateScrollView(u.root, "List", 40, 200, 400, 300, 0);
        var group = sr.content!.gameObject.AddComponent<VerticalLayoutGroup>();
        group.fitToContent = true;
        for (int i = 0; i < 8; i++)
        {
            var row = UiFactory.CreateImage(sr.content.transform, $"Row{i}", Color.gray, 0, 0, 400, 60);
            UiFactory.CreateText(row.transform, "Name", $"Player {i} 日本", 18);
        }
        var bar = UiFactory.CreateImage(u.root, "Cooldown", Color.white, 10, 700, 80, 80);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Radial360;
        var r = new NullRenderer();
        // The pointer goes down inside the list and is never released, so the measured frames
        // include the work for a held press.
        u.world.Input.PointerPress(new Vector2(240, 400), new Vector2(240, 400));
        // Warm-up frames let one-time work such as first layouts and caches finish before the
        // counter is read.
        for (int i = 0; i < 30; i++)
        {
            u.Step();
            UiRenderer.Draw(u.world, r, EstimateTextMeasurer.Instance);
            u.events.IsPointerOverUI();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // The y value cycles through 400, 401 and 402, so pointer movement is part of each
            // measured frame.
            u.world.Input.PointerMove(new Vector2(240, 400 + i % 3), new Vector2(240, 400 + i % 3));
            u.Step();
            UiRenderer.Draw(u.world, r, EstimateTextMeasurer.Instance);
            u.events.IsPointerOverUI();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against passing emptily: a page that drew nothing would allocate nothing too.
        Assert.True(r.calls > 0);
        Assert.Equal(0, allocated);
    }
}
