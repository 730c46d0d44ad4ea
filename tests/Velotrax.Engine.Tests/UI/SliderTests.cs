/*
 * Checks how a slider turns pointer positions and assigned numbers into a value, and how that
 * value moves its fill and handle. SliderWorld builds the bar and records reported changes in a
 * list; the tests press, drag or assign, then compare the value, that list and the anchors. The
 * bar is 400 wide from x = 40 and the default range is 0 to 10, so 40 units of x make one unit of
 * value.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>A slider over (40, 300)-(440, 340) with a fill and a handle.</summary>
    private static (UiWorld u, Slider s, List<float> changes) SliderWorld(float min = 0, float max = 10, bool whole = false)
    {
        var u = new UiWorld();
        var bg = UiFactory.CreateImage(u.root, "Sensitivity", Color.gray, 40, 300, 400, 40);
        var fill = UiFactory.CreateImage(bg.transform, "Fill", Color.green, 0, 0, 0, 0);
        fill.rectTransform.Stretch();
        var area = UiFactory.CreateRect(bg.transform, "HandleArea");
        var handle = UiFactory.CreateImage(area.transform, "Handle", Color.white, 0, 0, 20, 0);
        // The handle's two x anchors coincide, so it stays 20 wide while the slider shifts them;
        // the y anchors span the area, so a height of 0 in sizeDelta means full height.
        handle.rectTransform.anchorMin = new Vector2(0, 0);
        handle.rectTransform.anchorMax = new Vector2(0, 1);
        handle.rectTransform.sizeDelta = new Vector2(20, 0);
        handle.rectTransform.anchoredPosition = Vector2.Zero;
        var s = bg.gameObject.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.targetGraphic = handle;
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        var changes = new List<float>();
        // Added after the range is set, so the list holds only what happens once the slider is
        // configured.
        s.onValueChanged.AddListener(changes.Add);
        u.Step();
        return (u, s, changes);
    }

    [Theory]
    [InlineData(140f, false, 2.5f)]
    [InlineData(140f, true, 2f)]   // 2.5 rounds to the even neighbour
    [InlineData(180f, true, 4f)]   // 3.5 too
    [InlineData(20f, false, 0f)]   // left of the bar
    public void APressSetsTheValueUnderThePointer(float x, bool whole, float expected)
    {
        var (u, s, _) = SliderWorld(whole: whole);
        u.Press(x, 320);
        u.Release(x, 320);
        // The value is (x - 40) / 400 × 10: 140 gives 2.5 and 180 gives 3.5 before rounding, while
        // 20 gives -0.5 and is clamped to 0.
        Assert.Equal(expected, s.value, 4);
    }

    [Fact]
    public void DraggingFollowsThePointerAndMovesFillAndHandle()
    {
        var (u, s, changes) = SliderWorld();
        u.Press(40, 320);
        u.Move(242, 330); // a slider follows at once, no drag threshold
        u.Move(340, 500); // far below the bar: only x counts
        u.Move(600, 320); // past the end
        u.Move(340, 320);
        u.Release(340, 320);
        // The press at 40 gives 0, which is already the value, so it adds no entry. After that 242
        // gives 202 / 400 × 10 = 5.05, 600 is clamped to 10, and the release on the last position
        // reports nothing more.
        Assert.Equal(new[] { 5.05f, 7.5f, 10f, 7.5f }, changes.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0.75f, s.fillRect!.anchorMax.X, 4);
        Assert.Equal(0f, s.fillRect.anchorMin.X);
        Assert.Equal(new Vector2(0.75f, 0f), s.handleRect!.anchorMin);
        Assert.Equal(new Vector2(0.75f, 1f), s.handleRect.anchorMax);
        var h = s.handleRect.GetWorldRect();
        // 0.75 of the 400 wide bar from its left edge at 40 is 340, so the handle's centre ends
        // under the pointer.
        Assert.Equal(340f, h.center.X, 3);
    }

    [Fact]
    public void ValuesSetByCodeAreClampedRoundedAndReported()
    {
        var (_, s, changes) = SliderWorld(whole: true);
        s.value = 20;
        Assert.Equal(10f, s.value);
        s.value = 10; // no change, no report
        // Lowering the maximum below the value pulls the value down with it, and that counts as a
        // reported change.
        s.maxValue = 6;
        Assert.Equal(6f, s.value);
        // Still rounded to a whole number, 3, but missing from the list below; 3 of the new
        // maximum 6 is the 0.5 checked last.
        s.SetValueWithoutNotify(3.4f);
        Assert.Equal(3f, s.value);
        Assert.Equal(new[] { 10f, 6f }, changes);
        Assert.Equal(0.5f, s.normalizedValue, 4);
    }

    [Fact]
    public void ADisabledSliderIgnoresThePointer()
    {
        var (u, s, changes) = SliderWorld();
        s.interactable = false;
        // On an enabled slider this press would give 7.5 and the move 9, so an unchanged 0 shows
        // that both were ignored.
        u.Press(340, 320);
        u.Move(400, 320);
        u.Release(400, 320);
        Assert.Equal(0f, s.value);
        Assert.Empty(changes);
    }

    [Fact]
    public void AVerticalSliderCountsFromTheBottom()
    {
        var (u, s, _) = SliderWorld();
        s.direction = SliderDirection.BottomToTop;
        // Without handle and fill the slider has to work from its own rect, 40 high.
        s.handleRect = null;
        s.fillRect = null;
        // x = 100 would give 1.5 on a horizontal slider, so 2.5 can only come from the height.
        u.Tap(100, 330); // 10 of 40 above the bottom edge
        Assert.Equal(2.5f, s.value, 3);
    }
}
