using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle (y down, 0..1 anchors from the parent's top-left).
/// The anchors pick a point or an area of the parent; <see cref="anchoredPosition"/> moves the <see cref="pivot"/>
/// from the anchors' reference point and <see cref="sizeDelta"/> is the size beyond the anchor area.
/// The object's <see cref="Transform"/> gives the hierarchy; its localScale (x, y) scales the rectangle and
/// everything under it about the pivot. Rotation is not applied to the rectangle.
/// The rectangle in canvas units is computed on demand and cached until this object, an ancestor rectangle
/// or a transform on the way changes.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    private int _version;

    // cache of the last computation and what it depended on
    private bool _valid;
    private int _cachedVersion, _cachedTransformVersion, _cachedParentStamp, _cachedScreenVersion = -1;
    private UiScreen? _screen;
    private RectTransform? _cachedParent;
    private int _stamp;
    private Vector2 _size, _worldOrigin, _worldScale = Vector2.One;
    private UiRect _worldRect;

    /// <summary>The rectangle of <paramref name="go"/>, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; _version++; } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; _version++; } } }
    /// <summary>Point of the rectangle that is placed and scaled about, (0, 0) top-left to (1, 1) bottom-right.</summary>
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; _version++; } } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; _version++; } } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; _version++; } } }

    /// <summary>Offset of the top-left corner from the top-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta = _sizeDelta - d;
            anchoredPosition = _anchoredPosition + d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the bottom-right corner from the bottom-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta = _sizeDelta + d;
            anchoredPosition = _anchoredPosition + d * _pivot;
        }
    }

    /// <summary>Size of the rectangle in its own units (before any scale).</summary>
    public Vector2 size { get { Validate(); return _size; } }

    /// <summary>Canvas units per local unit: the product of the scales from the canvas down to this object.</summary>
    public Vector2 worldScale { get { Validate(); return _worldScale; } }

    /// <summary>The rectangle in canvas coordinates, scales applied.</summary>
    public UiRect GetWorldRect()
    {
        Validate();
        return _worldRect;
    }

    /// <summary>Canvas point of a point given in this rectangle's own units from its top-left corner.</summary>
    public Vector2 LocalToWorld(Vector2 local)
    {
        Validate();
        return _worldOrigin + local * _worldScale;
    }

    /// <summary>Point in this rectangle's own units (from its top-left corner) of a canvas point.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        Validate();
        return new Vector2(Div(world.X - _worldOrigin.X, _worldScale.X), Div(world.Y - _worldOrigin.Y, _worldScale.Y));
    }

    public bool ContainsWorldPoint(Vector2 canvasPoint) => GetWorldRect().Contains(canvasPoint);

    /// <summary>Fixed rectangle at (<paramref name="x"/>, <paramref name="y"/>) from the parent's top-left corner; the pivot is kept.</summary>
    public void SetRect(float x, float y, float width, float height)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.Zero;
        sizeDelta = new Vector2(width, height);
        anchoredPosition = new Vector2(x + width * _pivot.X, y + height * _pivot.Y);
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2(left - (left + right) * _pivot.X, top - (top + bottom) * _pivot.Y);
    }

    /// <summary>
    /// Anchors and pivot at the same parent point (e.g. (0.5, 1) bottom-centre), the pivot moved by
    /// <paramref name="offset"/> from it, with a fixed <paramref name="rectSize"/>.
    /// </summary>
    public void Place(Vector2 anchor, Vector2 offset, Vector2 rectSize)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        sizeDelta = rectSize;
        anchoredPosition = offset;
    }

    /// <summary>Forces a recomputation on the next query (after changes the rectangle cannot see).</summary>
    public void MarkLayoutDirty() => _version++;

    /// <summary>Nearest ancestor with a rectangle; objects without one are transparent to layout.</summary>
    internal RectTransform? FindParentRect()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt != null) return rt;
        }
        return null;
    }

    private void Validate()
    {
        var parent = FindParentRect();
        parent?.Validate();
        int tv = transform.Version;
        var world = gameObject.World;
        if (_screen == null && world != null) _screen = UiScreen.Of(world);
        int sv = _screen?.version ?? 0;
        if (_valid && _cachedVersion == _version && _cachedTransformVersion == tv && ReferenceEquals(parent, _cachedParent)
            && (parent == null || parent._stamp == _cachedParentStamp) && _cachedScreenVersion == sv)
            return;

        Vector2 parentSize, parentOrigin, parentScale;
        if (parent == null) { parentSize = Canvas.referenceSize; parentOrigin = Vector2.Zero; parentScale = Vector2.One; }
        else { parentSize = parent._size; parentOrigin = parent._worldOrigin; parentScale = parent._worldScale; }

        Vector2 min, sz;
        if (gameObject.GetComponent<Canvas>() != null)
        {
            // a canvas always covers the whole reference canvas, wherever it hangs
            parentOrigin = Vector2.Zero;
            parentScale = Vector2.One;
            min = Vector2.Zero;
            sz = Canvas.referenceSize;
        }
        else
        {
            var aMin = parentSize * _anchorMin;
            var aMax = parentSize * _anchorMax;
            sz = aMax - aMin + _sizeDelta;
            var pivotPoint = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
            min = pivotPoint - sz * _pivot;
        }

        var ls = transform.localScale;
        var s = new Vector2(ls.X, ls.Y);
        var pv = min + sz * _pivot;
        var localOrigin = pv + (min - pv) * s;
        _size = sz;
        _worldScale = parentScale * s;
        _worldOrigin = parentOrigin + localOrigin * parentScale;
        var far = _worldOrigin + Vector2.Max(sz, Vector2.Zero) * _worldScale;
        _worldRect = new UiRect(Vector2.Min(_worldOrigin, far), Vector2.Max(_worldOrigin, far));
        float margin = _screen?.sideMargin ?? 0f;
        if (margin > 0f) ApplySideMargin(margin);

        _valid = true;
        _cachedVersion = _version;
        _cachedTransformVersion = tv;
        _cachedParent = parent;
        _cachedParentStamp = parent?._stamp ?? 0;
        _cachedScreenVersion = sv;
        _stamp++;
    }

    // a wide window: HUD elements go to the window's edges (children follow), full-canvas rectangles cover it
    private void ApplySideMargin(float margin)
    {
        if (gameObject.GetComponent<Canvas>() != null) return;
        var r = _worldRect;
        if (gameObject.GetComponent<KeepToEdge>() is { enabled: true })
        {
            float centre = (r.min.X + r.max.X) * 0.5f, middle = Canvas.referenceWidth * 0.5f;
            float shift = centre < middle - 1f ? -margin : centre > middle + 1f ? margin : 0f;
            if (shift == 0f) return;
            var d = new Vector2(shift, 0f);
            _worldOrigin += d;
            _worldRect = new UiRect(r.min + d, r.max + d);
            return;
        }
        // only the object's own rectangle widens: its children keep their places in the reference area
        const float eps = 0.5f;
        if (MathF.Abs(r.min.X) < eps && MathF.Abs(r.max.X - Canvas.referenceWidth) < eps && r.max.Y - r.min.Y >= Canvas.referenceHeight - eps)
            _worldRect = new UiRect(new Vector2(r.min.X - margin, r.min.Y), new Vector2(r.max.X + margin, r.max.Y));
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    protected internal override void OnCloned(Component original)
    {
        _valid = false;
        _cachedParent = null;
    }
}
