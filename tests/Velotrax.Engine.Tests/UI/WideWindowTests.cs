using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Tests.UI;

/// <summary>A window wider than the reference canvas: the HUD goes to the edges, backdrops cover the window, the rest stays centred.</summary>
public class WideWindowTests
{
    // (element x, width, marked for the edges, expected left edge with a margin of 100)
    [Theory]
    [InlineData(16f, 58f, true, -84f)]     // the pause button moves to the left edge
    [InlineData(250f, 214f, true, 350f)]   // the score, right of the middle, moves right
    [InlineData(40f, 400f, true, 40f)]     // centred: stays
    [InlineData(16f, 58f, false, 16f)]     // not marked: stays in the reference area
    public void HudElementsKeepToTheEdges(float x, float width, bool marked, float expectedLeft)
    {
        var u = new UiWorld();
        var hud = UiFactory.CreateRect(u.root, "Hud");
        hud.Stretch();
        var el = UiFactory.CreateImage(hud.transform, "El", Color.white, x, 10f, width, 40f);
        var child = UiFactory.CreateImage(el.transform, "Child", Color.white, 5f, 5f, 10f, 10f);
        if (marked) el.gameObject.AddComponent<KeepToEdge>();
        u.Step();
        Assert.Equal(x, el.rectTransform.GetWorldRect().min.X, 3);

        UiScreen.Of(u.world).sideMargin = 100f;
        Assert.Equal(expectedLeft, el.rectTransform.GetWorldRect().min.X, 3);
        Assert.Equal(expectedLeft + 5f, child.rectTransform.GetWorldRect().min.X, 3); // children go with it
        // a touch on the moved element hits it there
        var centre = el.rectTransform.GetWorldRect().center;
        Assert.Same(child.rectTransform.GetWorldRect().Contains(centre) ? child : el, u.events.Raycast(centre));

        UiScreen.Of(u.world).sideMargin = 0f; // back to a tall window
        Assert.Equal(x, el.rectTransform.GetWorldRect().min.X, 3);
    }

    [Fact]
    public void FullCanvasBackdropsCoverTheWindowButTheirContentStaysCentred()
    {
        var u = new UiWorld();
        var dim = UiFactory.CreateImage(u.root, "Dim", Color.black, 0f, 0f, 480f, 800f);
        var box = UiFactory.CreateImage(dim.transform, "Box", Color.white, 90f, 300f, 300f, 200f);
        UiScreen.Of(u.world).sideMargin = 200f;
        u.Step();
        var r = dim.rectTransform.GetWorldRect();
        Assert.Equal(-200f, r.min.X, 3);
        Assert.Equal(680f, r.max.X, 3);
        Assert.Equal(90f, box.rectTransform.GetWorldRect().min.X, 3);
        // the side of the window is still the backdrop's, so a tap there does not fall through to the game
        Assert.Same(dim, u.events.Raycast(new System.Numerics.Vector2(-150f, 400f)));
    }
}
