/*
 * Checks what the UI drawing pass emits for images, nested canvases, canvas groups and scroll
 * views. Each test builds a small scene in its own UiWorld, calls Draw, and picks the recorded
 * calls by kind ("sprite", "rect", "radial", "push") to compare corners, UVs, colours and order.
 * Positions are canvas units with y growing downwards, so the min of a box is its top left corner.
 * Tests that change the scene call Draw again, since a recording holds the calls of one pass.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Four by two pixels at four bytes each. The 2:1 shape matters in the aspect test, where it
    /// decides the height of the drawn box.
    /// </summary>
    private static readonly Sprite Picture = Sprite.FromPixels("pic", 4, 2, new byte[4 * 2 * 4]);

    // the image covers (100, 100)-(300, 200)
    [Theory]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0, 0.25f, 100f, 100f, 300f, 200f, 0f, 0f, 1f, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0, 0.25f, 100f, 100f, 150f, 200f, 0f, 0f, 0.25f, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 1, 0.25f, 250f, 100f, 300f, 200f, 0.75f, 0f, 1f, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0, 0.5f, 100f, 150f, 300f, 200f, 0f, 0.5f, 1f, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 1, 0.5f, 100f, 100f, 300f, 150f, 0f, 0f, 1f, 0.5f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0, 1.5f, 100f, 100f, 300f, 200f, 0f, 0f, 1f, 1f)] // clamped to full
    public void FilledSpritesShowTheirPartWithMatchingUvs(ImageType type, FillMethod method, int origin, float fill,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        var u = new UiWorld();
        var img = UiFactory.CreateImage(u.root, "Bar", Color.white, 100, 100, 200, 100);
        img.sprite = Picture;
        img.type = type;
        img.fillMethod = method;
        img.fillOrigin = origin;
        // A Simple image ignores this amount, as the first row shows. A filled one has its box and
        // its UVs cut by the same share, so the picture is cropped and not squeezed: 0.25 from
        // origin 1 of the 200 wide image leaves x 250 to 300 and u 0.75 to 1. In a vertical fill
        // origin 0 is the bottom edge, so 0.5 keeps y 150 to 200.
        img.fillAmount = fill;
        var call = u.Draw().Of("sprite").Single();
        Assert.Same(Picture, call.sprite);
        Assert.Equal(new Vector2(x0, y0), call.min);
        Assert.Equal(new Vector2(x1, y1), call.max);
        Assert.Equal(new Vector2(u0, v0), call.uvMin);
        Assert.Equal(new Vector2(u1, v1), call.uvMax);
    }

    /// <summary>
    /// A radial fill keeps the full box and hands its amount to the renderer, while a straight fill
    /// is already cut to size in the call. The bar has no sprite and so arrives as a "rect": half
    /// of 200 leaves x 0 to 100.
    /// </summary>
    [Fact]
    public void RadialFillPassesItsAmountAndPlainFillsShrinkTheTile()
    {
        var u = new UiWorld();
        var cooldown = UiFactory.CreateImage(u.root, "Cooldown", Color.white, 100, 100, 200, 100);
        cooldown.sprite = Picture;
        cooldown.type = ImageType.Filled;
        cooldown.fillMethod = FillMethod.Radial360;
        cooldown.fillAmount = 0.4f;
        var bar = UiFactory.CreateImage(u.root, "Bar", Color.green, 0, 300, 200, 20);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.5f;

        var r = u.Draw();
        var radial = r.Of("radial").Single();
        Assert.Equal(0.4f, radial.fill, 5);
        Assert.Equal((new Vector2(100, 100), new Vector2(300, 200)), (radial.min, radial.max));
        var rect = r.Of("rect").Single();
        Assert.Equal((new Vector2(0, 300), new Vector2(100, 320)), (rect.min, rect.max));
        Assert.Equal(Color.green, rect.color);

        // An amount of zero emits no call at all, not a box of zero width.
        cooldown.fillAmount = 0f;
        bar.fillAmount = 0f;
        r = u.Draw();
        Assert.Empty(r.Of("radial"));
        Assert.Empty(r.Of("rect"));
    }

    [Fact]
    public void PreserveAspectMirroringAndRoundedTiles()
    {
        var u = new UiWorld();
        var flag = UiFactory.CreateImage(u.root, "Flag", Color.white, 100, 100, 200, 200);
        flag.sprite = Picture; // 2:1
        // The 2:1 picture keeps the full width of the 200 by 200 box, gets a height of 100 and is
        // centred, hence y 150 to 250.
        flag.preserveAspect = true;
        var arrow = UiFactory.CreateImage(u.root, "Arrow", Color.white, 0, 400, 100, 100);
        arrow.sprite = Picture;
        // The mirroring reaches the renderer only as swapped u coordinates; min and max of the box
        // stay in order.
        arrow.transform.localScale = new Vector3(-1, 1, 1);
        var tile = UiFactory.CreateImage(u.root, "Tile", Color.white, 0, 600, 100, 100);
        // A sprite that has a corner radius but no pixels is drawn as a "rect" call carrying that
        // radius.
        tile.sprite = new Sprite { name = "round", cornerRadius = 12 };

        var r = u.Draw();
        var sprites = r.Of("sprite");
        Assert.Equal((new Vector2(100, 150), new Vector2(300, 250)), (sprites[0].min, sprites[0].max));
        Assert.Equal((new Vector2(0, 400), new Vector2(100, 500)), (sprites[1].min, sprites[1].max));
        Assert.Equal((new Vector2(1, 0), new Vector2(0, 1)), (sprites[1].uvMin, sprites[1].uvMax));
        Assert.Equal(12f, r.Of("rect").Single().radius);
    }

    /// <summary>
    /// Turns rect calls back into image names by comparing top left corners, so the images passed
    /// in need distinct corners: of two that share one, the first would be named twice. A call that
    /// matches no image makes First throw and fails the test.
    /// </summary>
    private static List<string> DrawnNames(RecordingRenderer r, UiWorld u, params Image[] images)
    {
        var names = new List<string>();
        foreach (var c in r.Of("rect"))
            names.Add(images.First(i => i.rectTransform.GetWorldRect().min == c.min).name);
        return names;
    }

    [Fact]
    public void CanvasesDrawInSortOrderAndEachTreeDepthFirst()
    {
        var u = new UiWorld();
        var a = UiFactory.CreateImage(u.root, "A", Color.white, 0, 0, 10, 10);
        var a1 = UiFactory.CreateImage(a.transform, "A1", Color.white, 1, 1, 5, 5);
        var b = UiFactory.CreateImage(u.root, "B", Color.white, 20, 0, 10, 10);
        var top = UiFactory.CreateCanvas(u.world, "Top", sortingOrder: 3);
        var t = UiFactory.CreateImage(top.transform, "T", Color.white, 40, 0, 10, 10);
        var back = UiFactory.CreateCanvas(u.world, "Back", sortingOrder: -2);
        var k = UiFactory.CreateImage(back.transform, "K", Color.white, 60, 0, 10, 10);
        // a canvas inside another tree is drawn in its own turn
        var popup = new GameObject("Popup");
        popup.transform.SetParent(a.transform, false);
        popup.AddComponent<Canvas>().sortingOrder = 10;
        var p = UiFactory.CreateImage(popup.transform, "P", Color.white, 80, 0, 10, 10);

        var all = new[] { a, a1, b, t, k, p };
        // P comes last although its canvas hangs under A, because sorting order 10 beats 3; A's
        // own walk leaves it out.
        Assert.Equal(new[] { "K", "A", "A1", "B", "T", "P" }, DrawnNames(u.Draw(), u, all));
        Assert.Equal(new[] { "Back", "Canvas", "Top", "Popup" }, u.events.canvases.Select(c => c.name));

        // Hiding A also takes away A1 and the popup nested in it, and disabling the Top canvas
        // drops T.
        a.gameObject.SetActive(false);
        top.enabled = false;
        Assert.Equal(new[] { "K", "B" }, DrawnNames(u.Draw(), u, all));
    }

    [Fact]
    public void GroupsMultiplyAlphaAndAnInvisibleSubtreeIsSkipped()
    {
        var u = new UiWorld();
        var outer = UiFactory.CreateImage(u.root, "Outer", Color.white, 0, 0, 100, 100);
        var inner = UiFactory.CreateImage(outer.transform, "Inner", Color.white.WithAlpha(0.8f), 10, 10, 50, 50);
        var g1 = outer.gameObject.AddComponent<CanvasGroup>();
        var g2 = inner.gameObject.AddComponent<CanvasGroup>();
        g1.alpha = 0.5f;
        g2.alpha = 0.5f;
        var rects = u.Draw().Of("rect");
        // Outer is 1 × 0.5 and Inner is 0.8 × 0.5 × 0.5 = 0.2; rounding removes the float noise of
        // the products.
        Assert.Equal(new[] { 0.5f, 0.2f }, rects.Select(c => MathF.Round(c.color.a, 4)));

        g2.ignoreParentGroups = true;
        Assert.Equal(0.4f, u.Draw().Of("rect")[1].color.a, 4);
        // A group at zero skips its whole subtree, so even Inner, which ignores parent groups, is
        // not drawn.
        g1.alpha = 0f;
        Assert.Empty(u.Draw().calls);
    }

    [Fact]
    public void ScrollViewsClipTheirContentAndSkipRowsOutOfView()
    {
        var u = new UiWorld();
        var sr = UiFactory.CreateScrollView(u.root, "Scores", 40, 100, 400, 300, 1000);
        var rows = new List<Image>();
        for (int i = 0; i < 10; i++)
            rows.Add(UiFactory.CreateImage(sr.content!.transform, $"Row{i}", Color.white, 0, i * 100, 400, 100));

        var r = u.Draw();
        var push = r.Of("push").Single();
        Assert.Equal((new Vector2(40, 100), new Vector2(440, 400)), (push.min, push.max));
        // rows 0-2 are in view; the viewport's clear image draws nothing
        Assert.Equal(3, r.Of("rect").Count);
        Assert.Equal("pop", r.calls[^1].kind);

        // the hidden rows are not under the pointer either
        Assert.Same(rows[0], u.events.Raycast(new Vector2(100, 150)));
        // Row 3 spans y 400 to 500 and lies under this point, but the viewport ends at 400.
        Assert.Null(u.events.Raycast(new Vector2(100, 450)));
        Assert.Same(rows[2], u.events.Raycast(new Vector2(100, 399)));
        // Content of 1000 in a viewport of 300 scrolls by 700, so canvas y 399 is content y 999,
        // in row 9. Row 6 then lies under y 90, but above the viewport.
        sr.verticalNormalizedPosition = 0f; // bottom
        Assert.Same(rows[9], u.events.Raycast(new Vector2(100, 399)));
        Assert.Null(u.events.Raycast(new Vector2(100, 90)));
    }
}
