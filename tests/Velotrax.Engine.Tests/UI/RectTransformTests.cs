/*
 * Checks how a rectangle's anchors, pivot, position, size and scale turn into world corners, in a
 * space where y grows downwards. The tests build a small tree in a UiWorld through UiFactory,
 * change layout values, and compare GetWorldRect with corners worked out by hand. Under the
 * unscaled canvas, which is 480 × 800, a top-level rect's numbers can be read directly as canvas
 * coordinates. Several tests read a rect, change something above it and read again, so they also
 * cover the refresh of cached rects. One test goes on to the draw output, where scale has to reach
 * corner radius and font size.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Takes two opposite corners, not a position and a size. The 3 is the number of decimals
    /// compared, which absorbs float rounding from the anchor and scale arithmetic.
    /// </summary>
    private static void AssertRect(UiRect r, float x0, float y0, float x1, float y1)
    {
        Assert.Equal(x0, r.min.X, 3);
        Assert.Equal(y0, r.min.Y, 3);
        Assert.Equal(x1, r.max.X, 3);
        Assert.Equal(y1, r.max.Y, 3);
    }

    // parent is (40, 100)-(440, 700): 400 × 600
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 50f, 120f, 150f, 170f)]          // top-left point anchor
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 100f, 50f, 190f, 375f, 290f, 425f)]     // centred
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 330f, 640f, 430f, 690f)]      // bottom-right, pulled in
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -20f, -40f, 50f, 120f, 430f, 680f)]        // stretched with margins
    [InlineData(0f, 0f, 1f, 0f, .5f, 0f, 0f, 30f, 0f, 80f, 40f, 130f, 440f, 210f)]           // top bar, full width
    [InlineData(.5f, .5f, .5f, .5f, 1f, 0f, 0f, 0f, 100f, 50f, 140f, 400f, 240f, 450f)]      // pivot top-right at the centre
    [InlineData(0f, .5f, 1f, .5f, 0f, .5f, 20f, 0f, -40f, 60f, 60f, 370f, 420f, 430f)]       // horizontal stretch, mid height
    public void AnchorsPivotPositionAndSizePlaceTheRect(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sdX, float sdY, float x0, float y0, float x1, float y1)
    {
        var u = new UiWorld();
        var parent = UiFactory.CreateRect(u.root, "Parent", 40, 100, 400, 600);
        var child = UiFactory.CreateRect(parent.transform, "Child");
        child.anchorMin = new(aMinX, aMinY);
        child.anchorMax = new(aMaxX, aMaxY);
        child.pivot = new(pX, pY);
        child.anchoredPosition = new(posX, posY);
        child.sizeDelta = new(sdX, sdY);
        // The size is the anchor span times the parent size plus sizeDelta, and the pivot point
        // lands at the same fraction of the anchor span plus anchoredPosition. In the stretched
        // row the width is 400 - 20 = 380 and the height 600 - 40 = 560; the centre pivot falls on
        // (240, 400), so the rect starts at (240 - 190, 400 - 280) = (50, 120).
        AssertRect(child.GetWorldRect(), x0, y0, x1, y1);
        Assert.Equal(new Vector2(x1 - x0, y1 - y0), child.size);
    }

    [Fact]
    public void NestedRectsFollowTheirParentsWhenTheParentChanges()
    {
        var u = new UiWorld();
        var panel = UiFactory.CreateRect(u.root, "Panel", 40, 100, 400, 600);
        var inner = UiFactory.CreateRect(panel.transform, "Inner");
        // The margins go left, top, right, bottom: the panel spans 40..440 and 100..700, so the
        // inner rect is 40 + 10, 100 + 20, 440 - 30, 700 - 40.
        inner.Stretch(10, 20, 30, 40);
        var leaf = UiFactory.CreateRect(inner.transform, "Leaf", 5, 5, 50, 50);
        // Reading both rects here fills the caches before the panel moves; without these reads the
        // later checks could not catch a stale value.
        AssertRect(inner.GetWorldRect(), 50, 120, 410, 660);
        AssertRect(leaf.GetWorldRect(), 55, 125, 105, 175);

        // the cached rects must notice a change two levels up
        panel.SetRect(0, 0, 200, 200);
        AssertRect(inner.GetWorldRect(), 10, 20, 170, 160);
        AssertRect(leaf.GetWorldRect(), 15, 25, 65, 75);

        // and a move to another parent
        leaf.transform.SetParent(panel.transform, false);
        // With false as the second argument the leaf keeps its local values, so the same (5, 5)
        // offset now counts from the panel's corner at (0, 0) instead of the inner rect's.
        AssertRect(leaf.GetWorldRect(), 5, 5, 55, 55);
    }

    [Fact]
    public void ObjectsWithoutARectAreTransparentAndTheCanvasIsTheReferenceSize()
    {
        var u = new UiWorld();
        AssertRect(u.canvas.rectTransform.GetWorldRect(), 0, 0, 480, 800);
        var plain = new GameObject("Group");
        // The group has only a plain transform, so the box below it must resolve its anchors
        // against the next rect further up, the 480 × 800 canvas.
        plain.transform.SetParent(u.root, false);
        var rt = UiFactory.CreateRect(plain.transform, "Box");
        rt.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(200, 60));
        // Place uses the anchor point as the pivot too: the bottom centre of the box sits 40 above
        // the canvas bottom, at (240, 760), which gives 140..340 across and 700..760 down.
        AssertRect(rt.GetWorldRect(), 140, 700, 340, 760);
    }

    [Fact]
    public void OffsetsAreTheCornersDistancesFromTheirAnchors()
    {
        var u = new UiWorld();
        var rt = UiFactory.CreateRect(u.root, "Box");
        rt.anchorMin = new(0.25f, 0.25f);
        rt.anchorMax = new(0.75f, 0.75f);
        // An uneven pivot makes the offset setters change position and size together; with a
        // centred one a mix-up of the two sides could go unnoticed.
        rt.pivot = new(0.2f, 0.7f);
        rt.offsetMin = new(10, 20);
        rt.offsetMax = new(-30, -40);
        // The anchors lie at (120, 200) and (360, 600) on the canvas. Adding the offsets gives
        // (130, 220) and (330, 560), so setting offsetMax must leave the earlier offsetMin in
        // place.
        AssertRect(rt.GetWorldRect(), 130, 220, 330, 560);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 140f, 300f, 340f, 500f, 140f, 300f, 190f, 350f)] // dialog shrinking about its centre
    [InlineData(0f, 0f, 0.5f, 40f, 200f, 240f, 400f, 40f, 200f, 90f, 250f)]        // about the top-left corner
    [InlineData(1f, 1f, 2f, -360f, -200f, 440f, 600f, -360f, -200f, -160f, 0f)]    // growing about the bottom-right
    public void ScaleMultipliesTheRectAndItsChildrenAboutThePivot(float px, float py, float s,
        float x0, float y0, float x1, float y1, float cx0, float cy0, float cx1, float cy1)
    {
        var u = new UiWorld();
        var panel = UiFactory.CreateRect(u.root, "Panel");
        panel.pivot = new(px, py);
        panel.SetRect(40, 200, 400, 400);
        var child = UiFactory.CreateRect(panel.transform, "Child", 0, 0, 100, 100);
        var before = child.GetWorldRect();
        panel.transform.localScale = new Vector3(s, s, 1);
        // Corners move towards or away from the pivot point. For the centre case that point is
        // (240, 400), so half of 400 reaches 100 to either side: 140..340 and 300..500. The child
        // keeps its place at the panel's corner and shrinks from 100 to 50.
        AssertRect(panel.GetWorldRect(), x0, y0, x1, y1);
        AssertRect(child.GetWorldRect(), cx0, cy0, cx1, cy1);
        Assert.Equal(new Vector2(s, s), child.worldScale);
        // the layout size is unscaled
        Assert.Equal(new Vector2(400, 400), panel.size);
        panel.transform.localScale = Vector3.One;
        // Only the parent's scale was touched, so the child has to pick up the change from above,
        // and must return to exactly the same rect with no rounding left behind.
        Assert.Equal(before, child.GetWorldRect());
    }

    [Fact]
    public void TextAndCornerRadiusAreDrawnAtTheScaledSize()
    {
        var u = new UiWorld();
        var panel = UiFactory.CreateImage(u.root, "Panel", Color.white, 40, 200, 400, 400);
        panel.cornerRadius = 20;
        var label = UiFactory.CreateText(panel.transform, "Label", "hi", 30, TextAnchor.UpperLeft);
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var r = u.Draw();
        Assert.Equal(10f, r.Of("rect")[0].radius, 3);
        var t = r.Of("text").Single();
        Assert.Equal(15f, t.size, 3);
        // The panel shrinks about its centre (240, 400), which brings its top-left corner, where
        // the text starts, from (40, 200) to (140, 300).
        Assert.Equal(new Vector2(140, 300), t.min);
        Assert.Equal(new Vector2(0.5f, 0.5f), label.rectTransform.worldScale);
    }

    [Fact]
    public void WorldAndLocalPointsConvertBothWays()
    {
        var u = new UiWorld();
        var panel = UiFactory.CreateRect(u.root, "Panel", 40, 200, 400, 400);
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var local = new Vector2(100, 300);
        var world = panel.LocalToWorld(local);
        // Local points are counted from the rect's top-left corner in unscaled units. That corner
        // is at (140, 300) after scaling, so (100, 300) becomes (140 + 50, 300 + 150).
        Assert.Equal(new Vector2(190, 450), world);
        Assert.Equal(local, panel.WorldToLocal(world));
    }
}
