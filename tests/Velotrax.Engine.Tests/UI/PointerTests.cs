/*
 * Checks how pointer input finds a graphic and what buttons, toggles and the input panel make of
 * it. Hit tests call Raycast directly and need no frame, while presses, moves and releases go
 * through the simulated input and are handled when a frame runs. A press settles which object owns
 * the touch; later moves and the release are judged against that owner, wherever the pointer is by
 * then. Listeners write to small logs or counters, which the tests compare for content, order and
 * number.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void TheTopmostGraphicIsHitLaterSiblingsChildrenAndHigherCanvasesFirst()
    {
        var u = new UiWorld();
        var back = UiFactory.CreateImage(u.root, "Back", Color.white, 0, 0, 200, 200);
        var front = UiFactory.CreateImage(u.root, "Front", Color.white, 100, 100, 200, 200);
        var child = UiFactory.CreateImage(back.transform, "BackChild", Color.white, 150, 150, 40, 40);
        Assert.Same(back, u.events.Raycast(new Vector2(50, 50)));
        Assert.Same(front, u.events.Raycast(new Vector2(150, 150)));
        // a child draws over its parent but not over the parent's later sibling
        Assert.Same(front, u.events.Raycast(new Vector2(160, 160)));
        // Siblings are ordered back to front, so being first puts Front behind Back and its child,
        // and the child now wins at (160, 160).
        front.transform.SetAsFirstSibling();
        Assert.Same(child, u.events.Raycast(new Vector2(160, 160)));
        Assert.Null(u.events.Raycast(new Vector2(400, 700)));

        // a canvas made earlier but sorted higher covers this one
        var overlay = UiFactory.CreateCanvas(u.world, "Overlay", sortingOrder: 5);
        var top = UiFactory.CreateImage(overlay.transform, "Top", Color.white, 0, 0, 60, 60);
        Assert.Same(top, u.events.Raycast(new Vector2(30, 30)));
        // The overlay canvas blocks only where it has a graphic: this point is outside Top's 60 by
        // 60 and falls through to Back.
        Assert.Same(back, u.events.Raycast(new Vector2(80, 80)));
        // An order of -1 puts the overlay below the main canvas, and the next Raycast respects it
        // without a frame in between.
        overlay.sortingOrder = -1;
        Assert.Same(back, u.events.Raycast(new Vector2(30, 30)));
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below. A name without a case would change
    /// nothing, and the final check would still find Front and fail.
    /// </summary>
    public static TheoryData<string> WaysToStepAside => new() { "hidden", "disabled", "noRaycast", "groupNoBlock", "parentHidden" };

    [Theory]
    [MemberData(nameof(WaysToStepAside))]
    public void HiddenDisabledAndNonTargetGraphicsLetThePointerThrough(string how)
    {
        var u = new UiWorld();
        var back = UiFactory.CreateImage(u.root, "Back", Color.white, 0, 0, 300, 300);
        var holder = UiFactory.CreateRect(u.root, "Holder");
        var front = UiFactory.CreateImage(holder.transform, "Front", Color.white, 50, 50, 100, 100);
        // Front has to be hit at first; otherwise the last check would pass without the change
        // having done anything.
        Assert.Same(front, u.events.Raycast(new Vector2(100, 100)));
        switch (how)
        {
            case "hidden": front.gameObject.SetActive(false); break;
            case "disabled": front.enabled = false; break;
            case "noRaycast": front.raycastTarget = false; break;
            // The flag sits on the parent, so this case also shows that a group's setting reaches
            // the graphics below it.
            case "groupNoBlock": holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "parentHidden": holder.gameObject.SetActive(false); break;
        }
        Assert.Same(back, u.events.Raycast(new Vector2(100, 100)));
    }

    /// <summary>
    /// Hit testing ignores alpha while drawing skips what is fully clear, so an invisible image can
    /// still catch touches.
    /// </summary>
    [Fact]
    public void TransparentGraphicsStillTakeThePointer()
    {
        var u = new UiWorld();
        UiFactory.CreateImage(u.root, "Back", Color.white, 0, 0, 300, 300);
        var glass = UiFactory.CreateImage(u.root, "Glass", Color.clear, 0, 0, 300, 300);
        Assert.Same(glass, u.events.Raycast(new Vector2(10, 10)));
        Assert.DoesNotContain(u.Draw().Of("rect"), c => c.color.a == 0f); // nothing to see, nothing drawn
    }

    /// <summary>
    /// Shared start for the button tests: one button over (100, 100)-(300, 180) whose log gains a
    /// "click" for each onClick. No frame is run here, so tests that send pointer input call Step
    /// first.
    /// </summary>
    private static (UiWorld u, Button b, List<string> log) ButtonWorld()
    {
        var u = new UiWorld();
        var b = UiFactory.CreateButton(u.root, "Play", "PLAY", Color.white, 100, 100, 200, 80);
        var log = new List<string>();
        b.onClick.AddListener(() => log.Add("click"));
        return (u, b, log);
    }

    // button covers (100, 100)-(300, 180)
    [Theory]
    [InlineData(new[] { 200f, 140f }, new[] { 200f, 140f }, true)]            // tap inside
    [InlineData(new[] { 200f, 140f, 205f, 150f }, new[] { 205f, 150f }, true)] // small wobble inside
    [InlineData(new[] { 200f, 140f, 400f, 400f }, new[] { 400f, 400f }, false)] // dragged off and released outside
    [InlineData(new[] { 200f, 140f, 400f, 400f, 200f, 140f }, new[] { 200f, 140f }, true)] // off and back on
    [InlineData(new[] { 50f, 50f, 200f, 140f }, new[] { 200f, 140f }, false)]  // pressed outside, released inside
    public void AClickNeedsAPressAndAReleaseOnTheButton(float[] path, float[] release, bool clicks)
    {
        var (u, _, log) = ButtonWorld();
        u.Step();
        u.Press(path[0], path[1]);
        // The path is a flat list of x, y pairs. The first pair is the press, so the moves start
        // at index 2; a path of one pair has no moves.
        for (int i = 2; i < path.Length; i += 2) u.Move(path[i], path[i + 1]);
        Assert.Empty(log); // nothing before the release
        u.Release(release[0], release[1]);
        Assert.Equal(clicks ? 1 : 0, log.Count);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    [InlineData("component")]
    public void AButtonThatIsNotInteractableDoesNotClickAndShowsTheDisabledTint(string how)
    {
        var (u, b, log) = ButtonWorld();
        switch (how)
        {
            case "button": b.interactable = false; break;
            // The group sits on the canvas, so the button is switched off by an ancestor while its
            // own flag stays on.
            case "group": u.canvas.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "component": b.enabled = false; break;
        }
        u.Step();
        u.Tap(200, 140);
        // Click reports whether the object was hit, not whether a listener ran, so it is true here
        // while the log stays empty.
        Assert.True(UiActions.Click(b.gameObject)); // still hit: it covers what lies behind
        Assert.Empty(log);
        if (how != "component")
            Assert.Equal(b.disabledColor, u.Draw().Of("rect")[0].color);
    }

    /// <summary>
    /// The pressed tint is multiplied in while drawing and depends on where the held pointer is: it
    /// goes when the pointer leaves the button and returns when it comes back. The image's own
    /// colour is not written to.
    /// </summary>
    [Fact]
    public void APressedButtonIsTintedWhileHeldInsideOnly()
    {
        var (u, b, _) = ButtonWorld();
        var img = (Image)b.targetGraphic!;
        // A colour other than white makes the product with the pressed tint differ from the tint
        // alone.
        img.color = new Color(1f, 0.5f, 0.5f);
        u.Step();
        Assert.Equal(img.color, u.Draw().Of("rect")[0].color);
        u.Press(200, 140);
        Assert.True(b.isPressed);
        Assert.Equal(img.color * b.pressedColor, u.Draw().Of("rect")[0].color);
        u.Move(400, 400);
        Assert.Equal(img.color, u.Draw().Of("rect")[0].color);
        u.Move(210, 150);
        Assert.Equal(img.color * b.pressedColor, u.Draw().Of("rect")[0].color);
        u.Release(210, 150);
        Assert.False(b.isPressed);
        Assert.Equal(img.color, u.Draw().Of("rect")[0].color);
        // the game's colour stays as it set it
        Assert.Equal(new Color(1f, 0.5f, 0.5f), img.color);
    }

    [Fact]
    public void ScriptedClicksGoThroughHitTesting()
    {
        var (u, b, log) = ButtonWorld();
        Assert.True(UiActions.Click(u.world, "Canvas/Play"));
        // The label is a child of the button; a hit on it is passed up to the Button, so the count
        // still rises.
        Assert.True(UiActions.Click(u.world, "Canvas/Play/Text")); // the label passes the click to its button
        Assert.Equal(2, log.Count);

        Assert.False(UiActions.Click(u.world, "Canvas/Nothing"));
        var cover = UiFactory.CreateImage(u.root, "Cover", Color.black, 0, 0, 480, 800);
        // False because Cover is a later sibling and takes the hit. The same result would follow
        // from a path that finds nothing or from an inactive button, the other two cases here.
        Assert.False(UiActions.Click(b.gameObject));
        // Cover has to go first, so that the last refusal comes from the inactive button and not
        // from the cover.
        cover.gameObject.SetActive(false);
        b.gameObject.SetActive(false);
        Assert.False(UiActions.Click(b.gameObject));
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// Listens through the handler interfaces. Placed on the panel's object, it shows that other
    /// components there get the same events as the panel.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
    }

    [Fact]
    public void TheInputPanelReportsDownHeldEveryFrameAndUpWhereverItEnds()
    {
        var u = new UiWorld();
        var panel = UiFactory.CreateInputPanel(u.root);
        panel.rectTransform.SetRect(0, 0, 480, 400); // top half only
        var log = new List<string>();
        panel.onPointerDown.AddListener(e => log.Add($"down {e.position.X},{e.position.Y}"));
        panel.onPointerHeld.AddListener(e => log.Add($"held {e.position.X},{e.position.Y}"));
        panel.onPointerUp.AddListener(e => log.Add($"up {e.position.X},{e.position.Y}"));
        var own = panel.gameObject.AddComponent<Recorder>();
        u.Step();

        u.Press(100, 100);
        u.Step(); // held without moving
        u.Move(100, 160);
        u.Move(100, 600); // leaves the panel: still the panel's touch
        u.Release(100, 620);
        u.Step(2);
        // Press, Move and Release each run one frame. The press frame reports both down and a
        // first held, the extra Step adds a held at the same spot, and the release frame reports
        // up without another held. The two frames after it add nothing.
        Assert.Equal(new[] { "down 100,100", "held 100,100", "held 100,100", "held 100,160", "held 100,600", "up 100,620" }, log);
        Assert.Equal(new[] { "down", "up" }, own.log);

        // a touch that begins outside the panel is not its touch
        log.Clear();
        // The touch starts at y 500, below the panel's 400, so not even its release is reported.
        u.Tap(100, 500);
        Assert.Empty(log);
        Assert.True(u.events.IsPointerOverUI(new Vector2(100, 100)));
        Assert.False(u.events.IsPointerOverUI(new Vector2(100, 500)));
    }

    [Fact]
    public void ButtonsOverTheInputPanelTakeTheirTouchesAndThePanelGetsTheRest()
    {
        // The panel is created before the button, so the button lies on top and takes the tap at
        // (430, 50) alone; the tap at (240, 400) misses it and reaches the panel.
        var u = new UiWorld();
        var panel = UiFactory.CreateInputPanel(u.root);
        int downs = 0;
        panel.onPointerDown.AddListener(_ => downs++);
        var b = UiFactory.CreateButton(u.root, "Pause", null, Color.white, 400, 20, 60, 60);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        u.Step();
        u.Tap(430, 50);
        Assert.Equal((0, 1), (downs, clicks));
        u.Tap(240, 400);
        Assert.Equal((1, 1), (downs, clicks));
    }

    /// <summary>
    /// Hit is an instance method, so a listener made from it has this component as its target. That
    /// lets a copied row point the listener at its own Counter.
    /// </summary>
    private sealed class Counter : Component
    {
        public int clicks;
        public void Hit() => clicks++;
    }

    [Fact]
    public void ACopiedRowCallsItsOwnComponentsNotTheTemplates()
    {
        var u = new UiWorld();
        var list = UiFactory.CreateRect(u.root, "List");
        var row = UiFactory.CreateImage(list.transform, "Item", Color.white, 0, 0, 480, 80);
        var counter = row.gameObject.AddComponent<Counter>();
        var button = UiFactory.CreateButton(row.transform, "Join", "JOIN", Color.white, 380, 10, 90, 60);
        button.onClick.AddListener(counter.Hit);
        int shared = 0;
        button.onClick.AddListener(() => shared++);

        var copy = GameObject.Instantiate(row.gameObject, list.transform);
        // Clicks go through hit testing, so the copy is moved down by 100; left in place it would
        // cover the template's button.
        copy.GetComponent<RectTransform>()!.SetRect(0, 100, 480, 80);
        Assert.True(UiActions.Click(u.world, "Canvas/List/Item/Join"));
        Assert.True(UiActions.Click(copy.transform.Find("Join")!.gameObject));
        // One click each: the copied listener was redirected to the copy's Counter. The lambda's
        // target is no component of the row, so both buttons raise the same shared count, giving
        // 2.
        Assert.Equal(1, counter.clicks);
        Assert.Equal(1, copy.GetComponent<Counter>()!.clicks);
        Assert.Equal(2, shared); // closures are kept as they are
        // each copy has its own list
        copy.transform.Find("Join")!.gameObject.GetComponent<Button>()!.onClick.RemoveAllListeners();
        // Still the Counter and the lambda: clearing the copy's listeners left the template's list
        // alone.
        Assert.Equal(2, button.onClick.listenerCount);
    }

    /// <summary>
    /// Tried in both directions, from Play to Shop and back, since either the pressed or the
    /// released button could wrongly claim the click.
    /// </summary>
    [Fact]
    public void ReleasingOverAnotherButtonClicksNeither()
    {
        var (u, _, log) = ButtonWorld();
        var other = UiFactory.CreateButton(u.root, "Shop", "SHOP", Color.white, 100, 300, 200, 80);
        other.onClick.AddListener(() => log.Add("other"));
        u.Step();
        u.Press(200, 140);
        u.Move(200, 340);
        u.Release(200, 340);
        u.Press(200, 340);
        u.Release(200, 140);
        Assert.Empty(log);
    }

    [Fact]
    public void AToggleFlipsOnClickAndShowsItsMark()
    {
        var u = new UiWorld();
        var box = UiFactory.CreateImage(u.root, "CurvedWorld", Color.white, 100, 100, 60, 60);
        var mark = UiFactory.CreateImage(box.transform, "Check", Color.green, 10, 10, 40, 40);
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = mark;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        // Updates the mark without raising the event, so seen is still empty when the taps begin.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(mark.enabled);
        u.Step();
        u.Tap(130, 130);
        Assert.True(toggle.isOn && mark.enabled);
        // The mark covers (110, 110)-(150, 150) and is now visible, so it is what gets hit; the
        // click passes up to the toggle on its parent.
        u.Tap(120, 120); // on the mark: the toggle still takes it
        Assert.False(toggle.isOn || mark.enabled);
        toggle.interactable = false;
        u.Tap(130, 130);
        // Two entries for three taps: the last one fell on a toggle that was not interactable.
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void TheReleaseCarriesTheScreenPosition()
    {
        var u = new UiWorld();
        var panel = UiFactory.CreateInputPanel(u.root);
        var ups = new List<Vector2>();
        panel.onPointerUp.AddListener(e => ups.Add(e.screenPosition));
        u.Step();
        // The first vector is the screen position and the second the canvas position. They differ
        // here so that mixing them up would show in the result.
        u.world.Input.PointerPress(new Vector2(10, 10), new Vector2(5, 5));
        u.Step();
        u.world.Input.PointerRelease(new Vector2(300, 40), new Vector2(150, 20));
        u.Step();
        Assert.Equal(new[] { new Vector2(300, 40) }, ups);
    }

    /// <summary>
    /// Both events are queued before a single frame runs, so the press must not be lost when the
    /// pointer is already up by the time the frame looks at it.
    /// </summary>
    [Fact]
    public void APressAndReleaseInOneFrameIsAClick()
    {
        var (u, _, log) = ButtonWorld();
        u.Step();
        u.world.Input.PointerPress(new Vector2(200, 140), new Vector2(200, 140));
        u.world.Input.PointerRelease(new Vector2(200, 140), new Vector2(200, 140));
        u.Step();
        Assert.Single(log);
    }
}
