using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Ui;

/// <summary>
/// Keyboard and gamepad focus for every page and dialog. The focus lives in the top dialog of the
/// <see cref="DialogStack"/>, else on the shown page (the topmost canvas with something to press) while no run is
/// under way. Arrows, the d-pad and the left stick move it to the nearest widget that way, Tab and Shift+Tab (and the
/// shoulder buttons) walk it in reading order; Enter, Space and the pad's A press the focused widget; on a slider Left
/// and Right change the value. Escape and B stay the back key of the dialogs and pages. The focus shows as a ring
/// around its widget from the first navigation key until the mouse is used. A key the focus used is taken out of the
/// frame, so the page behind does not act on it as well.
/// </summary>
[ExecutionOrder(-1900)]
public sealed class FocusNavigator : GameBehaviour
{
    public const string CanvasName = "CanvasFocus";

    /// <summary>True while a run is being played: the HUD is steered by the run's keys, not by focus.</summary>
    public Func<bool>? runUnderway;
    /// <summary>Set while something else reads raw keys (a rebinding waits for a key).</summary>
    public bool suspended;

    private Selectable? _focused;
    private bool _visible;
    private readonly List<Selectable> _candidates = new();
    private readonly Image[] _ring = new Image[4];
    private const float RingWidth = 3f, RingGap = 3f;

    public Selectable? focused => _focused;
    /// <summary>The ring is on screen (the player navigates by keys or pad).</summary>
    public bool ringShown => _visible && _focused != null;

    public static FocusNavigator? Of(World world)
    {
        var go = world.Find(CanvasName);
        return go?.GetComponent<FocusNavigator>();
    }

    /// <summary>The navigator and its ring on a canvas of their own above the dialogs; once per world.</summary>
    public static FocusNavigator Install(World world, Func<bool>? runUnderway = null)
    {
        var existing = Of(world);
        if (existing != null)
        {
            existing.runUnderway = runUnderway;
            return existing;
        }
        var canvas = UiFactory.CreateCanvas(world, CanvasName, 990).gameObject;
        canvas.SetActive(false);
        var nav = canvas.AddComponent<FocusNavigator>();
        nav.runUnderway = runUnderway;
        for (int i = 0; i < 4; i++)
        {
            var img = UiFactory.CreateImage(canvas.transform, "Ring" + i, UiPalette.Yellow, 0f, 0f, 1f, 1f);
            img.raycastTarget = false;
            img.gameObject.SetActive(false);
            nav._ring[i] = img;
        }
        canvas.SetActive(true);
        return nav;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.pointerDown) _visible = false; // the mouse took over
        if (suspended)
        {
            ShowRing(false);
            return;
        }
        var scope = Scope(out bool modal);
        if (scope == null)
        {
            _focused = null;
            ShowRing(false);
            return;
        }
        if (_focused != null && !IsCandidate(_focused, scope)) _focused = null;

        var keys = input.keysPressed;
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (HandleKey(k, input, scope, modal))
            {
                input.ConsumeKey(k);
                i--;
            }
        }
        ShowRing(ringShown);
    }

    // ---- keys ----

    private bool HandleKey(Key k, InputState input, GameObject scope, bool modal)
    {
        switch (k)
        {
            case Key.Left or Key.PadLeft or Key.Right or Key.PadRight or Key.Up or Key.PadUp or Key.Down or Key.PadDown:
            {
                var dir = k switch
                {
                    Key.Left or Key.PadLeft => new Vector2(-1f, 0f),
                    Key.Right or Key.PadRight => new Vector2(1f, 0f),
                    Key.Up or Key.PadUp => new Vector2(0f, -1f),
                    _ => new Vector2(0f, 1f),
                };
                if (!EnsureFocus(scope)) return modal;
                if (_focused is Slider slider && dir.Y == 0f && _visible)
                {
                    float step = slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) * 0.1f;
                    slider.value += dir.X * step;
                    return true;
                }
                if (_visible) Move(dir, scope);
                _visible = true;
                return true;
            }
            case Key.Tab or Key.PadRB or Key.PadLB:
            {
                if (!EnsureFocus(scope)) return modal;
                bool back = k == Key.PadLB || input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
                if (_visible) Step(back ? -1 : 1, scope);
                _visible = true;
                return true;
            }
            case Key.Enter or Key.Space or Key.PadA:
                // without a shown ring these keys keep their page meaning (start the run, ride the hoverboard)
                if (!ringShown) return false;
                Press(_focused!);
                return true;
        }
        return false;
    }

    private bool EnsureFocus(GameObject scope)
    {
        if (_focused != null) return true;
        Collect(scope);
        if (_candidates.Count == 0) return false;
        SortReadingOrder();
        _focused = _candidates[0];
        // the first key only shows where the focus is
        _visible = false;
        return true;
    }

    private void Move(Vector2 dir, GameObject scope)
    {
        Collect(scope);
        var from = _focused!.rectTransform.GetWorldRect();
        var c = from.center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _candidates)
        {
            if (ReferenceEquals(s, _focused)) continue;
            var r = s.rectTransform.GetWorldRect();
            var d = r.center - c;
            float along = Vector2.Dot(d, dir);
            // the other rectangle must lie that way: past this one's edge, or at least its centre must
            float edge = dir.X != 0f ? (r.max.X - r.min.X + from.max.X - from.min.X) * 0.25f : (r.max.Y - r.min.Y + from.max.Y - from.min.Y) * 0.25f;
            if (along < edge * 0.5f) continue;
            float across = MathF.Abs(dir.X != 0f ? d.Y : d.X);
            float score = along + 2.5f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        if (best != null) _focused = best;
    }

    private void Step(int delta, GameObject scope)
    {
        Collect(scope);
        if (_candidates.Count == 0) return;
        SortReadingOrder();
        int i = _candidates.IndexOf(_focused!);
        i = i < 0 ? 0 : (i + delta + _candidates.Count) % _candidates.Count;
        _focused = _candidates[i];
    }

    /// <summary>Presses a widget as a click would: a button's action, a switch flipped.</summary>
    public static void Press(Selectable s)
    {
        if (!s.IsInteractable()) return;
        switch (s)
        {
            case Button b:
                b.onClick.Invoke();
                break;
            case Toggle t:
                t.isOn = !t.isOn;
                break;
        }
    }

    // ---- where the focus may go ----

    /// <summary>The object whose widgets take focus now: the top dialog, else the topmost page, else none.</summary>
    public GameObject? Scope(out bool modal)
    {
        modal = false;
        var top = DialogStack.Of(World).Top;
        if (top != null)
        {
            modal = true;
            return top.gameObject;
        }
        if (runUnderway?.Invoke() == true) return null;
        var list = EventSystem.Of(World).canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled || c.gameObject.name is CanvasName or "CanvasDebug") continue;
            _candidates.Clear();
            Gather(c.gameObject, _candidates);
            if (_candidates.Count > 0) return c.gameObject;
        }
        return null;
    }

    private void Collect(GameObject scope)
    {
        _candidates.Clear();
        Gather(scope, _candidates);
    }

    private static void Gather(GameObject go, List<Selectable> into)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // a dialog below the top one is not reachable (and a closing one neither)
            if (comps[i] is Dialog d && !ReferenceEquals(d.World.TryGetService<DialogStack>()?.Top, d)) return;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && Focusable(s)) { into.Add(s); break; }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Gather(children[i].gameObject, into);
    }

    private static bool Focusable(Selectable s)
    {
        if (!s.isActiveAndEnabled || !s.IsInteractable()) return false;
        if (s is not (Button or Toggle or Slider)) return false;
        var r = s.rectTransform.GetWorldRect();
        float w = r.max.X - r.min.X, h = r.max.Y - r.min.Y;
        if (w < 4f || h < 4f) return false;
        // whole-screen "tap anywhere" catchers are not places to stand on; their dialog's keys handle them
        if (w >= Canvas.referenceWidth * 0.95f && h >= Canvas.referenceHeight * 0.9f) return false;
        var f = s.gameObject.GetComponent<Focusable>();
        return f == null || f.enabled;
    }

    private bool IsCandidate(Selectable s, GameObject scope)
    {
        if (!Focusable(s)) return false;
        for (var t = s.transform; t != null; t = t.parent)
            if (ReferenceEquals(t.gameObject, scope)) return true;
        return false;
    }

    private void SortReadingOrder() => _candidates.Sort(static (a, b) =>
    {
        int oa = a.gameObject.GetComponent<Focusable>()?.order ?? 0, ob = b.gameObject.GetComponent<Focusable>()?.order ?? 0;
        if (oa != ob) return oa.CompareTo(ob);
        var ra = a.rectTransform.GetWorldRect();
        var rb = b.rectTransform.GetWorldRect();
        // rows first (a row is anything within a few units), then left to right
        if (MathF.Abs(ra.center.Y - rb.center.Y) > 8f) return ra.center.Y.CompareTo(rb.center.Y);
        return ra.center.X.CompareTo(rb.center.X);
    });

    // ---- the ring ----

    private void ShowRing(bool on)
    {
        if (!on || _focused == null)
        {
            for (int i = 0; i < 4; i++) if (_ring[i] != null && _ring[i].gameObject.activeSelf) _ring[i].gameObject.SetActive(false);
            return;
        }
        var r = _focused.rectTransform.GetWorldRect();
        float x0 = r.min.X - RingGap - RingWidth, y0 = r.min.Y - RingGap - RingWidth;
        float x1 = r.max.X + RingGap, y1 = r.max.Y + RingGap;
        float w = x1 + RingWidth - x0, h = y1 + RingWidth - y0;
        // a soft pulse keeps the eye on it
        float a = 0.75f + 0.25f * MathF.Sin(Time.unscaledTime * 6f);
        Place(0, x0, y0, w, RingWidth, a);
        Place(1, x0, y1, w, RingWidth, a);
        Place(2, x0, y0, RingWidth, h, a);
        Place(3, x1, y0, RingWidth, h, a);
    }

    private void Place(int i, float x, float y, float w, float h, float alpha)
    {
        var img = _ring[i];
        if (img == null) return;
        if (!img.gameObject.activeSelf) img.gameObject.SetActive(true);
        img.rectTransform.SetRect(x, y, w, h);
        img.color = UiPalette.Yellow.WithAlpha(alpha);
    }
}
