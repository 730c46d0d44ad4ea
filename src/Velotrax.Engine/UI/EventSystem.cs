using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

/// <summary>The pointer as the UI handlers see it; one instance per pointer, reused every frame.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position on the 480 × 800 canvas.</summary>
    public Vector2 position;
    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 screenPosition;
    /// <summary>Where the pointer went down (canvas units).</summary>
    public Vector2 pressPosition;
    /// <summary>Movement since the previous frame (canvas units).</summary>
    public Vector2 delta;
    public bool isPressed;
    /// <summary>The object that took the press (the nearest press or click handler above the hit graphic).</summary>
    public GameObject? pointerPress;
    /// <summary>The object whose drag handler follows this pointer.</summary>
    public GameObject? pointerDrag;
    /// <summary>The graphic's object under the pointer at the press.</summary>
    public GameObject? pressRaycast;
    public bool dragging;
    /// <summary>A release over <see cref="pointerPress"/> still counts as a click (false once a drag began).</summary>
    public bool eligibleForClick;
    /// <summary>Unscaled time of the press.</summary>
    public float pressTime;

    internal void Reset()
    {
        delta = Vector2.Zero;
        isPressed = dragging = eligibleForClick = false;
        pointerPress = pointerDrag = pressRaycast = null;
    }
}

/// <summary>Told when the pointer goes down on its object (or a child without a handler of its own).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Told every frame while the pointer that went down on its object stays down, including the press frame.</summary>
public interface IPointerHeldHandler { void OnPointerHeld(PointerEventData e); }

/// <summary>Told when the pointer that went down on its object is released, wherever that is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Told when the pointer is released over the object it went down on, without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Told about the mouse wheel over its object (positive: towards the top).</summary>
public interface IScrollHandler { void OnScroll(float delta); }

/// <summary>Follows a pointer that went down on its object and moved.</summary>
public interface IDragHandler
{
    /// <summary>False for widgets that follow the pointer at once (sliders); true waits for the drag threshold.</summary>
    bool useDragThreshold => true;
    /// <summary>The pointer went down; a drag may follow.</summary>
    void OnInitializePotentialDrag(PointerEventData e) { }
    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
}

/// <summary>
/// The UI side of one world: the registry of its canvases, hit testing, pointer dispatch and keyboard focus.
/// Runs once per frame from the first ticking <see cref="Canvas"/> (before other components' Update), reading
/// <see cref="World.Input"/>. Hit testing finds the topmost raycast-target graphic under a point: later siblings
/// are on top of earlier ones and children on top of their parent; canvases of higher sort order on top.
/// Hidden objects, disabled graphics, clipped parts of scroll views and groups that do not block raycasts are skipped.
/// </summary>
public sealed class EventSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _pointer = new(), _scripted = new();
    private bool _orderDirty;
    private int _nextIndex;
    private int _processedFrame = -1;
    private InputField? _focused;
    private int _overFrame = -1;
    private Vector2 _overPos;
    private bool _overResult;

    internal readonly UiDrawContext drawContext = new();

    /// <summary>Movement in canvas units before a press turns into a drag (and stops being a click).</summary>
    public float dragThreshold = 8f;

    private EventSystem(World world) => _world = world;

    /// <summary>The event system of <paramref name="world"/>, made on first use and kept as a world service.</summary>
    public static EventSystem Of(World world)
    {
        var es = world.TryGetService<EventSystem>();
        if (es == null)
        {
            es = new EventSystem(world);
            world.SetService(es);
        }
        return es;
    }

    /// <summary>Active canvases in drawing order (back to front).</summary>
    public IReadOnlyList<Canvas> canvases
    {
        get
        {
            SortIfDirty();
            return _canvases;
        }
    }

    /// <summary>The real pointer's state.</summary>
    public PointerEventData pointer => _pointer;

    /// <summary>The input field that receives typed characters, if any.</summary>
    public InputField? focusedInput => _focused;

    /// <summary>Whether the pointer is over a raycast target of any canvas.</summary>
    public bool IsPointerOverUI()
    {
        var p = _world.Input.pointerCanvas;
        int f = _world.Time.frameCount;
        if (f != _overFrame || p != _overPos)
        {
            _overFrame = f;
            _overPos = p;
            _overResult = Raycast(p) != null;
        }
        return _overResult;
    }

    public bool IsPointerOverUI(Vector2 canvasPoint) => Raycast(canvasPoint) != null;

    // ---- canvases ----
    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registrationIndex = _nextIndex++;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void MarkOrderDirty() => _orderDirty = true;

    private void SortIfDirty()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // insertion sort: stable, no allocation, the list is tiny and nearly sorted
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.registrationIndex < b.registrationIndex);

    // ---- hit testing ----
    /// <summary>The topmost raycast-target graphic under <paramref name="canvasPoint"/>, or null.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        var list = canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            var g = RaycastNode(c.gameObject, canvasPoint, c);
            if (g != null) return g;
        }
        return null;
    }

    private static Graphic? RaycastNode(GameObject go, Vector2 p, Canvas root)
    {
        if (!go.activeInHierarchy) return null;
        var comps = go.components;
        bool childrenClipped = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.destroyed) continue;
            switch (c)
            {
                case Canvas cv when !ReferenceEquals(cv, root):
                    return null;
                case CanvasGroup g when !g.blocksRaycasts:
                    return null;
                case RectMask when go.GetComponent<RectTransform>() is { } mask && !mask.GetWorldRect().Contains(p):
                    childrenClipped = true;
                    break;
            }
        }
        if (!childrenClipped)
        {
            var children = go.transform.children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var hit = RaycastNode(children[i].gameObject, p, root);
                if (hit != null) return hit;
            }
        }
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled && g.RaycastContains(p))
                return g;
        return null;
    }

    // ---- the frame ----
    internal void Process()
    {
        int frame = _world.Time.frameCount;
        if (frame == _processedFrame) return;
        _processedFrame = frame;

        var input = _world.Input;
        var pos = input.pointerCanvas;
        var e = _pointer;
        if (input.pointerDown)
        {
            if (e.isPressed) Release(e, e.position, e.screenPosition);
            Press(e, pos, input.pointerScreen);
        }
        else if (e.isPressed)
        {
            Move(e, pos, input.pointerScreen);
        }

        if (e.isPressed)
        {
            if (input.pointerHeld) Held(e);
            // a release we never saw (focus lost) still ends the press
            if (input.pointerUp || !input.pointerHeld) Release(e, pos, input.pointerScreen);
        }

        if (input.scrollDelta != 0f) Scroll(pos, input.scrollDelta);
    }

    /// <summary>Presses and releases at the centre of <paramref name="target"/> at once, as a tap there would.</summary>
    /// <returns>False when the object is hidden, has no rectangle, or something other than it, its children or its
    /// parents lies on top at its centre.</returns>
    public bool Click(GameObject target)
    {
        if (!target.activeInHierarchy) return false;
        var rt = target.GetComponent<RectTransform>();
        if (rt == null) return false;
        var pos = rt.GetWorldRect().center;
        var hit = Raycast(pos);
        // the hit may be the object, something inside it, or the object it sits in (a button behind its label)
        if (hit == null || !(IsSelfOrDescendant(hit.gameObject, target) || IsSelfOrDescendant(target, hit.gameObject)))
        {
            _world.Log.Warn($"ui click on '{target.Path}' hit '{hit?.gameObject.Path ?? "nothing"}' instead");
            return false;
        }
        var screen = _world.Input.CanvasToScreen(pos);
        Press(_scripted, pos, screen);
        Held(_scripted);
        Release(_scripted, pos, screen);
        return true;
    }

    /// <summary>Whether <paramref name="s"/> is held down by a pointer that can still click it.</summary>
    internal bool IsPressing(Selectable s)
    {
        var e = _pointer;
        return e.isPressed && e.eligibleForClick && ReferenceEquals(e.pointerPress, s.gameObject)
               && s.rectTransform.ContainsWorldPoint(e.position);
    }

    private void Press(PointerEventData e, Vector2 pos, Vector2 screen)
    {
        e.Reset();
        e.isPressed = true;
        e.eligibleForClick = true;
        e.position = e.pressPosition = pos;
        e.screenPosition = screen;
        e.pressTime = _world.Time.unscaledTime;

        var hit = Raycast(pos)?.gameObject;
        e.pressRaycast = hit;
        var press = FindHandler<IPointerDownHandler>(hit);
        if (press != null) Execute<IPointerDownHandler>(press, e, static (h, ev) => h.OnPointerDown(ev));
        else press = FindHandler<IPointerClickHandler>(hit);
        e.pointerPress = press;

        if (_focused != null && !ReferenceEquals(press, _focused.gameObject)) _focused.DeactivateInputField();

        var drag = FindHandler<IDragHandler>(hit);
        e.pointerDrag = drag;
        if (drag != null)
        {
            Execute<IDragHandler>(drag, e, static (h, ev) => h.OnInitializePotentialDrag(ev));
            if (!UsesThreshold(drag)) BeginDrag(e, false);
        }
    }

    private void Move(PointerEventData e, Vector2 pos, Vector2 screen)
    {
        e.delta = pos - e.position;
        e.position = pos;
        e.screenPosition = screen;
        if (e.pointerDrag == null) return;
        if (!e.dragging && Vector2.Distance(pos, e.pressPosition) >= dragThreshold) BeginDrag(e, true);
        if (e.dragging && e.delta != Vector2.Zero && e.pointerDrag != null)
            Execute<IDragHandler>(e.pointerDrag, e, static (h, ev) => h.OnDrag(ev));
    }

    private static void BeginDrag(PointerEventData e, bool pastThreshold)
    {
        e.dragging = true;
        if (pastThreshold) e.eligibleForClick = false;
        Execute<IDragHandler>(e.pointerDrag!, e, static (h, ev) => h.OnBeginDrag(ev));
        if (pastThreshold) Execute<IDragHandler>(e.pointerDrag!, e, static (h, ev) => h.OnDrag(ev));
    }

    private static void Held(PointerEventData e)
    {
        if (e.pointerPress != null) Execute<IPointerHeldHandler>(e.pointerPress, e, static (h, ev) => h.OnPointerHeld(ev));
    }

    private void Release(PointerEventData e, Vector2 pos, Vector2 screen)
    {
        e.delta = pos - e.position;
        e.position = pos;
        e.screenPosition = screen;
        var press = e.pointerPress;
        if (press != null) Execute<IPointerUpHandler>(press, e, static (h, ev) => h.OnPointerUp(ev));
        if (press != null && e.eligibleForClick)
        {
            var over = FindHandler<IPointerClickHandler>(Raycast(pos)?.gameObject);
            if (ReferenceEquals(over, press)) Execute<IPointerClickHandler>(press, e, static (h, ev) => h.OnPointerClick(ev));
        }
        if (e.dragging && e.pointerDrag != null) Execute<IDragHandler>(e.pointerDrag, e, static (h, ev) => h.OnEndDrag(ev));
        e.Reset();
    }

    private void Scroll(Vector2 pos, float delta)
    {
        var target = FindHandler<IScrollHandler>(Raycast(pos)?.gameObject);
        if (target == null) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IScrollHandler h && comps[i].isActiveAndEnabled)
            {
                try { h.OnScroll(delta); }
                catch (Exception ex) { _world.Log.Error($"{comps[i].GetType().Name}.OnScroll on '{target.name}'", ex); }
            }
    }

    // ---- focus ----
    internal void SetFocus(InputField field)
    {
        if (ReferenceEquals(_focused, field)) return;
        var old = _focused;
        _focused = field;
        old?.DeactivateInputField();
    }

    internal void ClearFocus(InputField field)
    {
        if (ReferenceEquals(_focused, field)) _focused = null;
    }

    // ---- helpers ----
    private static bool IsSelfOrDescendant(GameObject go, GameObject ancestor)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (ReferenceEquals(t.gameObject, ancestor)) return true;
        return false;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The hit object or its nearest ancestor with an enabled handler of that kind.</summary>
    internal static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool UsesThreshold(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IDragHandler h && comps[i].isActiveAndEnabled) return h.useDragThreshold;
        return true;
    }

    private static void Execute<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.isActiveAndEnabled) continue;
            try { call(h, e); }
            catch (Exception ex) { go.Log.Error($"{c.GetType().Name} pointer event on '{go.name}'", ex); }
        }
    }
}

/// <summary>Clicks on UI objects for tests and input scripts, through the same path as a real tap.</summary>
public static class UiActions
{
    /// <summary>Presses and releases at the centre of <paramref name="target"/>; false when it could not be clicked there.</summary>
    public static bool Click(GameObject target)
    {
        var world = target.World;
        return world != null && EventSystem.Of(world).Click(target);
    }

    /// <summary>Clicks the object at a slash-separated path from a root ("Canvas/Menu/ButtonPlay").</summary>
    public static bool Click(World world, string path)
    {
        var go = world.Find(path);
        if (go == null)
        {
            world.Log.Warn($"ui click: no object at '{path}'");
            return false;
        }
        return EventSystem.Of(world).Click(go);
    }
}
