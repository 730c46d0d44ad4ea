/*
 * Tests a list row that unfolds and folds when its button is pressed. A press only sets the
 * direction and marks the row as moving; physics steps then change the row's preferred height by 8
 * units each, and one more step settles the state and gives the scroll view its settings back.
 * Opening a row also closes the open one, and may pull the content up when the pointer is low on
 * the screen. ListFixture builds the rows and runs one frame, which must come before any press.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Run.Display;

namespace Velotrax.Game.Tests.Run.Display;

public class ButtonDownItemTests
{
    /// <summary>A scroll view whose content holds rows, each row → "AllElements" → "ButDown".</summary>
    private sealed class ListFixture
    {
        public readonly DisplayTestWorld w = new();
        public readonly ScrollRect scroll;
        public readonly RectTransform content;
        public readonly List<ButtonDownItem> buttons = new();
        public readonly List<LayoutElement> rows = new();

        /// <summary>
        /// With the default pointWorld of -1 the content stays put wherever the pointer is, so only
        /// the test that passes its own value sees a pull.
        /// </summary>
        public ListFixture(int rowCount = 3, float pointWorld = -1f)
        {
            var view = w.Create("ScrollView", w.main);
            scroll = view.AddComponent<ScrollRect>();
            scroll.elasticity = 0.1f;
            scroll.decelerationRate = 0.135f;
            // the rows' own motion is under test, not the view's spring
            scroll.movementType = MovementType.Unrestricted;
            scroll.inertia = false;
            var contentGo = w.Create("Content", view);
            content = RectTransform.Of(contentGo);
            content.anchoredPosition = new Vector2(0f, -40f);
            scroll.content = content;
            for (int i = 0; i < rowCount; i++)
            {
                var row = w.Create("Row" + i, contentGo);
                var layout = row.AddComponent<LayoutElement>();
                layout.preferredHeight = 80f;
                rows.Add(layout);
                var all = w.Create("AllElements", row);
                var b = w.Create("ButDown", all).AddComponent<ButtonDownItem>();
                b.listItems = contentGo;
                b.objParent = contentGo;
                b.myScrollrect = scroll;
                b.pointWorld = pointWorld;
                buttons.Add(b);
            }
            // Lets each button's start code run, which picks up its row's layout and the scroll
            // settings; these must be in place by then.
            w.Frames(1);
        }

        public void Steps(int n) => w.PhysicsSteps(n);

        /// <summary>Puts the pointer at a height above the bottom of the screen, in 800ths.</summary>
        public void PointerFromBottom(float y800)
        {
            // Passes the same point in two forms: screen pixels from the top, and a 480 × 800
            // canvas position. On a 540 × 900 screen, 100 from the bottom gives 787.5 pixels from
            // the top and (240, 700).
            var size = w.world.Input.screenSize;
            float fromTop = size.Y - y800 * size.Y / 800f;
            w.world.Input.PointerMove(new Vector2(size.X / 2f, fromTop), new Vector2(240f, 800f - y800));
        }
    }

    [Fact]
    public void TestStartTakesTheRowAndTheScrollSettings()
    {
        var f = new ListFixture();
        var b = f.buttons[0];
        Assert.Same(f.rows[0], b.layoutEdit);
        // A tenth of the row's height of 80, so ten steps double it to 160.
        Assert.Equal(8f, b.stepRun);
        Assert.Equal(0.1f, b.originElas);
        Assert.Equal(0.135f, b.originDeceler);
    }

    [Fact]
    public void TestOpenGrowsOverTenStepsThenFinishes()
    {
        var f = new ListFixture();
        var b = f.buttons[1];
        b.ButtonClick();
        Assert.True(b.mesRun);
        // Both settings are zero while the row moves and return to the originals kept in
        // originElas and originDeceler when it settles.
        Assert.Equal(0f, f.scroll.elasticity);
        Assert.Equal(0f, f.scroll.decelerationRate);

        for (int i = 1; i <= 10; i++)
        {
            f.Steps(1);
            Assert.Equal(80f + 8f * i, f.rows[1].preferredHeight, 3);
            Assert.False(b.statusOpen);
        }
        // The eleventh step adds no height; it only finishes the move. Tests that need a settled
        // row therefore run 11 steps, not 10.
        f.Steps(1);
        Assert.True(b.statusOpen);
        Assert.False(b.mesRun);
        Assert.Equal(160f, f.rows[1].preferredHeight);
        Assert.Equal(0.1f, f.scroll.elasticity);
        Assert.Equal(0.135f, f.scroll.decelerationRate);
        // the pointer was not low on the screen: the content stays
        Assert.Equal(new Vector2(0f, -40f), f.content.anchoredPosition);
    }

    [Fact]
    public void TestCloseShrinksBack()
    {
        var f = new ListFixture();
        var b = f.buttons[0];
        b.ButtonDown();
        f.Steps(11);
        b.ButtonClick();
        Assert.Equal(-1, b.typeRun);
        f.Steps(10);
        Assert.Equal(80f, f.rows[0].preferredHeight, 3);
        // The row is back at 80 but still counts as open until the finishing step.
        Assert.True(b.statusOpen);
        f.Steps(1);
        Assert.False(b.statusOpen);
        Assert.False(b.mesRun);
        Assert.Equal(80f, f.rows[0].preferredHeight);
    }

    [Fact]
    public void TestPressesWhileMovingAreIgnored()
    {
        var f = new ListFixture();
        var b = f.buttons[0];
        b.ButtonDown();
        f.Steps(4);
        b.ButtonUp();
        b.ButtonClick();
        b.ButtonDown();
        // Neither the direction nor the count of 4 has changed, so the 7 steps below complete the
        // usual 11.
        Assert.Equal(1, b.typeRun);
        Assert.Equal(4, b.runTime);
        f.Steps(7);
        Assert.True(b.statusOpen);
        Assert.Equal(160f, f.rows[0].preferredHeight);
    }

    [Fact]
    public void TestOpeningOneRowClosesTheOpenOneAtTheSamePace()
    {
        var f = new ListFixture();
        f.buttons[0].ButtonDown();
        f.Steps(11);
        Assert.True(f.buttons[0].statusOpen);

        f.buttons[2].ButtonDown();
        Assert.True(f.buttons[0].mesRun);
        Assert.Equal(-1, f.buttons[0].typeRun);
        // Row 1 was never opened, so it must not start a close of its own, which would shrink it
        // below 80.
        Assert.False(f.buttons[1].mesRun);
        for (int i = 1; i <= 10; i++)
        {
            f.Steps(1);
            // One row loses what the other gains: at step 3 they stand at 136 and 104, and the two
            // always add up to 240, so the list keeps its length.
            Assert.Equal(160f - 8f * i, f.rows[0].preferredHeight, 3);
            Assert.Equal(80f + 8f * i, f.rows[2].preferredHeight, 3);
        }
        f.Steps(1);
        Assert.False(f.buttons[0].statusOpen);
        Assert.True(f.buttons[2].statusOpen);
        Assert.Equal(80f, f.rows[1].preferredHeight);
    }

    [Fact]
    public void TestAClosingRowIsNotClosedAgain()
    {
        var f = new ListFixture();
        f.buttons[0].ButtonDown();
        f.Steps(11);
        f.buttons[0].ButtonUp();
        f.Steps(3);
        f.buttons[1].ButtonDown();
        // the running close keeps its count
        Assert.Equal(3, f.buttons[0].runTime);
    }

    /// <summary>
    /// The pull needs the pointer below pointWorld, both measured from the bottom: 100 is under
    /// 300, 500 is not, and no point on the screen lies under -1.
    /// </summary>
    [Theory]
    [InlineData(100f, 300f, true)]
    [InlineData(500f, 300f, false)]
    [InlineData(100f, -1f, false)]
    public void TestRowLowOnScreenPullsTheContentUp(float pointerFromBottom, float pointWorld, bool pulls)
    {
        var f = new ListFixture(pointWorld: pointWorld);
        f.w.world.Input.screenSize = new Vector2(540f, 900f);
        f.PointerFromBottom(pointerFromBottom);
        var b = f.buttons[2];
        b.ButtonDown();
        // Whether to pull is decided at the press, from where the pointer is then, and holds for
        // the whole move.
        Assert.Equal(pulls, b.pullUp);
        f.Steps(11);
        // content positions grow downwards here: moving it up lowers its y by the row's growth
        Assert.Equal(pulls ? -40f - 80f : -40f, f.content.anchoredPosition.Y, 3);
        Assert.False(b.pullUp);

        // closing never moves the content
        b.ButtonUp();
        f.Steps(11);
        // A pulled list stays at -120 after the row has folded; the 80 units are not given back.
        Assert.Equal(pulls ? -120f : -40f, f.content.anchoredPosition.Y, 3);
    }
}
