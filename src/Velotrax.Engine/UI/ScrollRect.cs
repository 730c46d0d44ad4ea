using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

public enum MovementType
{
    /// <summary>The content may be dragged anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its ends against a spring and slides back when let go.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: <see cref="content"/> (a child of <see cref="viewport"/>, which defaults to this object) is moved
/// by dragging, keeps sliding after a flick (<see cref="inertia"/>, slowing by <see cref="decelerationRate"/> per
/// second) and, with <see cref="MovementType.Elastic"/>, springs back within <see cref="elasticity"/> seconds or so
/// when pulled past an end. The viewport clips its children. Presses on buttons in the content still click unless
/// the pointer moves past the drag threshold, which scrolls instead. Motion runs on unscaled time.
/// </summary>
public class ScrollRect : Component, IDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private RectMask? _addedMask;
    private RectTransform? _rt;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private bool _hasPrev;

    public RectTransform? content;
    public bool horizontal;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Time in seconds of the spring that pulls an over-scrolled content back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the velocity left after one second of sliding (0 stops at once).</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per step of the mouse wheel.</summary>
    public float scrollSensitivity = 30f;
    /// <summary>Called with <see cref="normalizedPosition"/> whenever the content moves.</summary>
    public UiEvent<Vector2> onValueChanged = new();

    public RectTransform rectTransform => _rt ??= RectTransform.Of(gameObject);

    /// <summary>The visible window onto the content; clips it. This object when not set.</summary>
    public RectTransform viewport
    {
        get => _viewport ?? rectTransform;
        set
        {
            _viewport = value;
            EnsureMask();
        }
    }

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnEnable() => EnsureMask();

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    private void EnsureMask()
    {
        var go = viewport.gameObject;
        if (_addedMask != null && !ReferenceEquals(_addedMask.gameObject, go))
        {
            // the mask we put on the previous viewport goes with it
            GameObject.Destroy(_addedMask);
            _addedMask = null;
        }
        if (go.GetComponent<RectMask>() == null) _addedMask = go.AddComponent<RectMask>();
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- bounds in the content's parent space, where anchoredPosition lives ----
    private Vector2 ToContentSpace(Vector2 world)
    {
        var parent = content!.FindParentRect();
        return parent == null ? world : parent.WorldToLocal(world);
    }

    private void GetBounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax)
    {
        var v = viewport.GetWorldRect();
        var c = content!.GetWorldRect();
        viewMin = ToContentSpace(v.min);
        viewMax = ToContentSpace(v.max);
        contentMin = ToContentSpace(c.min);
        contentMax = ToContentSpace(c.max);
        // a content smaller than the view behaves as if it filled the view, placed by its pivot
        var excess = (viewMax - viewMin) - (contentMax - contentMin);
        var pivot = content.pivot;
        if (excess.X > 0f) { contentMin.X -= excess.X * pivot.X; contentMax.X += excess.X * (1f - pivot.X); }
        if (excess.Y > 0f) { contentMin.Y -= excess.Y * pivot.Y; contentMax.Y += excess.Y * (1f - pivot.Y); }
    }

    /// <summary>How far the content must move back to sit inside its limits after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted || content == null) return offset;
        GetBounds(out var viewMin, out var viewMax, out var cMin, out var cMax);
        var min = cMin + delta;
        var max = cMax + delta;
        if (horizontal)
        {
            if (min.X > viewMin.X) offset.X = viewMin.X - min.X;
            else if (max.X < viewMax.X) offset.X = viewMax.X - max.X;
        }
        if (vertical)
        {
            if (min.Y > viewMin.Y) offset.Y = viewMin.Y - min.Y;
            else if (max.Y < viewMax.Y) offset.Y = viewMax.Y - max.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    private void SetContentPosition(Vector2 position)
    {
        if (content == null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.anchoredPosition = position;
        onValueChanged.Invoke(normalizedPosition, Log);
    }

    // ---- pointer ----
    void IDragHandler.OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    void IDragHandler.OnBeginDrag(PointerEventData e)
    {
        if (content == null || !isActiveAndEnabled) return;
        _pointerStart = ToContentSpace(e.pressPosition);
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!_dragging || content == null) return;
        var pointerDelta = ToContentSpace(e.position) - _pointerStart;
        var position = _contentStart + pointerDelta;
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            GetBounds(out var viewMin, out var viewMax, out _, out _);
            var viewSize = viewMax - viewMin;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    void IDragHandler.OnEndDrag(PointerEventData e) => _dragging = false;

    void IScrollHandler.OnScroll(float delta)
    {
        if (content == null) return;
        var position = content.anchoredPosition;
        if (vertical) position.Y += delta * scrollSensitivity;
        else if (horizontal) position.X += delta * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentPosition(position);
    }

    // ---- motion after release ----
    protected internal override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float speed = axis == 0 ? _velocity.X : _velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    float target = pos + off;
                    pos = MathUtil.SmoothDamp(pos, target, ref speed, elasticity, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    // the spring only approaches its end; settle there so a resting list stops changing
                    if (MathF.Abs(pos - target) < 0.01f) { pos = target; speed = 0f; }
                }
                else if (inertia)
                {
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    pos += speed * dt;
                }
                else speed = 0f;
                if (axis == 0) { position.X = pos; _velocity.X = speed; }
                else { position.Y = pos; _velocity.Y = speed; }
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentPosition(position);
        }

        var now = content.anchoredPosition;
        if (_dragging && inertia && _hasPrev)
        {
            var newVelocity = (now - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (!horizontal) _velocity.X = 0f;
        if (!vertical) _velocity.Y = 0f;
        _prevPosition = now;
        _hasPrev = true;
    }

    // ---- normalised position ----
    /// <summary>0 shows the left end of the content, 1 the right end.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>1 shows the top of the content, 0 the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    private float GetNormalized(int axis)
    {
        if (content == null) return 0f;
        GetBounds(out var viewMin, out var viewMax, out var cMin, out var cMax);
        float vMin = axis == 0 ? viewMin.X : viewMin.Y, vMax = axis == 0 ? viewMax.X : viewMax.Y;
        float mn = axis == 0 ? cMin.X : cMin.Y, mx = axis == 0 ? cMax.X : cMax.Y;
        float hidden = (mx - mn) - (vMax - vMin);
        float scrolled = hidden <= 0f ? (vMin > mn ? 1f : 0f) : (vMin - mn) / hidden;
        return axis == 0 ? scrolled : 1f - scrolled;
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        GetBounds(out var viewMin, out var viewMax, out var cMin, out var cMax);
        float vMin = axis == 0 ? viewMin.X : viewMin.Y, vMax = axis == 0 ? viewMax.X : viewMax.Y;
        float mn = axis == 0 ? cMin.X : cMin.Y, mx = axis == 0 ? cMax.X : cMax.Y;
        float hidden = (mx - mn) - (vMax - vMin);
        float scrolled = axis == 0 ? value : 1f - value;
        float newMin = vMin - scrolled * hidden;
        float delta = newMin - mn;
        if (MathF.Abs(delta) < 0.001f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += delta;
        else p.Y += delta;
        var current = content.anchoredPosition;
        content.anchoredPosition = p;
        if (p != current) onValueChanged.Invoke(normalizedPosition, Log);
        _velocity = Vector2.Zero;
    }

    protected internal override void OnCloned(Component original)
    {
        _rt = null;
        _dragging = false;
        _hasPrev = false;
        _velocity = Vector2.Zero;
        onValueChanged = ((ScrollRect)original).onValueChanged.CopyFor(original, this);
    }
}
