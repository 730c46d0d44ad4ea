/*
 * Drives a vertical scroll view with simulated pointer and wheel input and watches its content's y
 * position, the clicks on buttons inside it and its velocity. ListWorld builds the list, Drag
 * presses and moves the pointer, and the tests then release it and step frames to see what the
 * content does alone. Position 0 shows the top of the list and negative values scroll down, to
 * -700 for 1000 of content in a 300 view. The normalized position runs the other way, from 1 at
 * the top to 0 at the bottom.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 400 × 300 view at (40, 100) over ten 100-high rows (content 1000 high), each with a button.</summary>
    private static (UiWorld u, ScrollRect sr, List<string> clicks) ListWorld(MovementType movement = MovementType.Elastic, bool inertia = true)
    {
        var u = new UiWorld();
        var sr = UiFactory.CreateScrollView(u.root, "Scores", 40, 100, 400, 300, 1000);
        sr.movementType = movement;
        sr.inertia = inertia;
        var clicks = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            var row = UiFactory.CreateImage(sr.content!.transform, $"Row{i}", Color.white, 0, i * 100, 400, 100);
            var b = UiFactory.CreateButton(row.transform, "Open", "OPEN", Color.gray, 300, 20, 80, 60);
            // Declared inside the loop so that the listener holds its own row's name; capturing i
            // instead would make the listeners share one variable that ends at 10.
            string name = row.name;
            b.onClick.AddListener(() => clicks.Add(name));
        }
        u.Step();
        return (u, sr, clicks);
    }

    private static float Y(ScrollRect sr) => sr.content!.anchoredPosition.Y;

    /// <summary>
    /// Moves in equal steps and ends exactly on toY with the pointer still down, so the caller must
    /// release it. From 150 to 390 in 4 steps it visits 210, 270, 330 and 390.
    /// </summary>
    private static void Drag(UiWorld u, float x, float fromY, float toY, int steps)
    {
        u.Press(x, fromY);
        for (int i = 1; i <= steps; i++) u.Move(x, fromY + (toY - fromY) * i / steps);
    }

    [Fact]
    public void DraggingMovesTheContentWithThePointerAndClampedStopsAtTheEnds()
    {
        var (u, sr, _) = ListWorld(MovementType.Clamped, inertia: false);
        Drag(u, 100, 350, 250, 2);
        // The content covers the full 100 the pointer travelled, so nothing is lost to the drag
        // threshold.
        Assert.Equal(-100f, Y(sr), 3);
        Assert.True(sr.isDragging);
        u.Release(100, 250);
        u.Step(10);
        Assert.Equal(-100f, Y(sr), 3);
        Assert.Equal(1f - 100f / 700f, sr.verticalNormalizedPosition, 3);

        // From -100 a pull of 240 would end at 140, so the clamp has to hold it at 0. The next
        // drag asks for -2390 and must stop at -700.
        Drag(u, 100, 150, 390, 4); // pulls past the top
        Assert.Equal(0f, Y(sr), 3);
        u.Release(100, 390);
        Drag(u, 100, 390, -2000, 5); // and past the bottom
        Assert.Equal(-700f, Y(sr), 3);
        Assert.Equal(0f, sr.verticalNormalizedPosition, 3);
        u.Release(100, -2000);
    }

    [Fact]
    public void ElasticContentStretchesPastTheTopAndSpringsBack()
    {
        var (u, sr, _) = ListWorld(MovementType.Elastic);
        Drag(u, 100, 150, 250, 4);
        float pulled = Y(sr);
        Assert.InRange(pulled, 20f, 60f); // less than the 100 the pointer moved
        u.Release(100, 250);
        u.Step(3);
        Assert.InRange(Y(sr), 0.01f, pulled - 1f); // on its way back
        u.Step(60);
        Assert.Equal(0f, Y(sr), 1);
        // The spring has to come to a real rest: velocity must be exactly zero, not merely small.
        Assert.Equal(Vector2.Zero, sr.velocity);
    }

    [Fact]
    public void AFlickKeepsSlidingSlowsDownAndStopsWithinTheEnds()
    {
        var (u, sr, _) = ListWorld(MovementType.Elastic);
        u.world.Time.timeScale = 0f; // a paused game still scrolls its lists
        Drag(u, 100, 390, 190, 5);
        float atRelease = Y(sr);
        u.Release(100, 190);
        // Negative velocity carries the content up, further down the list, in the direction of the
        // flick.
        Assert.True(sr.velocity.Y < -500f);
        u.Step();
        float next = Y(sr);
        Assert.True(next < atRelease);
        u.Step();
        float step2 = Y(sr) - next;
        u.Step();
        // Subtracting next and step2 leaves only the travel of the third frame after release,
        // which can then be compared with the second.
        float step3 = Y(sr) - next - step2;
        Assert.True(step2 < 0 && step3 < 0 && MathF.Abs(step3) < MathF.Abs(step2)); // slowing down

        u.Step(600);
        float settled = Y(sr);
        Assert.Equal(Vector2.Zero, sr.velocity);
        Assert.InRange(settled, -700.5f, 0.5f);
        Assert.True(settled < atRelease - 100f);
        u.Step(30);
        // Exact equality on purpose: once settled, further frames must not shift the content even
        // by a rounding error.
        Assert.Equal(settled, Y(sr));
    }

    [Fact]
    public void WithoutDecelerationTheContentStopsOnRelease()
    {
        var (u, sr, _) = ListWorld(MovementType.Elastic);
        // Inertia stays on, as ListWorld's default, so the zero rate alone has to stop the slide.
        sr.decelerationRate = 0f;
        Drag(u, 100, 390, 190, 5);
        float atRelease = Y(sr);
        u.Release(100, 190);
        u.Step(5);
        Assert.Equal(atRelease, Y(sr), 3);
    }

    [Theory]
    [InlineData(4f, true)]   // a wobble is still a tap
    [InlineData(40f, false)] // past the threshold it scrolls instead
    public void AButtonInTheListClicksUnlessThePressTurnsIntoAScroll(float move, bool clicks)
    {
        var (u, sr, log) = ListWorld(MovementType.Clamped, inertia: false);
        sr.verticalNormalizedPosition = 0.5f;
        u.Step();
        float before = Y(sr);
        // Row4's button sits at content y 420..480
        float y = 100 + 450 + before;
        // At 0.5 the content is at -350, so the button's middle is pressed at 100 + 450 - 350 =
        // 200. In the 40 case the content follows to -390 and the button is still under the
        // pointer on release, so the click is dropped because of the scroll and not because the
        // pointer left.
        u.Press(380, y);
        u.Move(380, y - move);
        u.Release(380, y - move);
        Assert.Equal(clicks ? new[] { "Row4" } : Array.Empty<string>(), log);
        Assert.Equal(clicks ? before : before - move, Y(sr), 3);
    }

    [Fact]
    public void ButtonsScrolledOutOfViewCannotBeClicked()
    {
        var (u, _, log) = ListWorld();
        // Row3's button is at y 420..480 on the canvas, below the view's bottom edge at 400
        u.Tap(380, 450);
        Assert.Empty(log);
        // A click by path obeys the same visibility rule as a tap and reports false. Row1's
        // button, at 220..280 on the canvas, is inside the view and goes through.
        Assert.False(UiActions.Click(u.world, "Canvas/Scores/Viewport/Content/Row3/Open"));
        Assert.True(UiActions.Click(u.world, "Canvas/Scores/Viewport/Content/Row1/Open"));
        Assert.Equal(new[] { "Row1" }, log);
    }

    [Fact]
    public void TheMouseWheelScrollsTheListUnderThePointer()
    {
        var (u, sr, _) = ListWorld(MovementType.Clamped);
        u.world.Input.PointerMove(new Vector2(100, 200), new Vector2(100, 200));
        u.world.Input.scrollDelta = -2f;
        u.Step();
        Assert.Equal(-2f * sr.scrollSensitivity, Y(sr), 3);
        // Five notches back from two notches down would overshoot the top, so the clamp must bring
        // it to 0.
        u.world.Input.scrollDelta = 5f;
        u.Step();
        Assert.Equal(0f, Y(sr), 3);
        // not over the list: nothing moves
        u.world.Input.PointerMove(new Vector2(100, 600), new Vector2(100, 600));
        // Scrolls down again because the list is at the top: an upward turn would leave it at 0
        // anyway and prove nothing.
        u.world.Input.scrollDelta = -2f;
        u.Step();
        Assert.Equal(0f, Y(sr), 3);
    }

    [Fact]
    public void ContentShorterThanTheViewStaysAtTheTop()
    {
        var (u, sr, _) = ListWorld(MovementType.Elastic);
        sr.content!.sizeDelta = new Vector2(0, 200);
        Drag(u, 100, 300, 200, 4);
        u.Release(100, 200);
        u.Step(60);
        Assert.Equal(0f, Y(sr), 1);
        // With 200 of content in a 300 view there is no distance to scroll, and the normalized
        // position must still read as the top, 1.
        Assert.Equal(1f, sr.verticalNormalizedPosition);
    }
}
