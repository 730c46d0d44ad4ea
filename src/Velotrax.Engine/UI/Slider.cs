/*
 * Turns pointer positions and assigned numbers into one stored value, then into anchors for the
 * fill and handle. Pointer presses and drags become a 0..1 fraction of the slide area and go
 * through normalizedValue; assignments from code join them in Set, which limits the number, stores
 * it, moves the rects and then notifies. UpdateVisuals works only from the stored state, so it can
 * be run again whenever the range or a rect changes.
 */
using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along it.
/// <see cref="fillRect"/> is stretched up to the value and <see cref="handleRect"/> placed at it (both by their
/// anchors inside their parents); the slide area is the handle's parent, else the fill's parent, else the slider.
/// Every change of <see cref="value"/>, by the pointer or by code, calls <see cref="onValueChanged"/>.
/// </summary>
public class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float _minValue, _maxValue = 1f, _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect, _handleRect;

    public SliderDirection direction = SliderDirection.LeftToRight;
    public UiEvent<float> onValueChanged = new();

    /// <summary>
    /// UpdateVisuals is called even though Set may have done it, because Set returns early when the
    /// value stays the same. With value 5, widening 0..10 to 0..20 keeps 5 but moves the handle
    /// from 0.5 to 0.25.
    /// </summary>
    public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); UpdateVisuals(); } }
    /// <summary>Round every value to a whole number (half to even).</summary>
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between the ends.</summary>
    public float normalizedValue
    {
        // Equal ends would mean dividing by a zero range, so the position is taken as 0.
        get => _maxValue == _minValue ? 0f : MathUtil.InverseLerp(_minValue, _maxValue, _value);
        set => Set(MathUtil.LerpUnclamped(_minValue, _maxValue, MathUtil.Clamp01(value)), true);
    }

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    /// <summary>
    /// Limits, rounds and moves the rects like a normal assignment; only the listeners are skipped.
    /// </summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // The ends may be given in descending order, such as 10 to 0; Math.Clamp throws when its
        // lower bound exceeds the upper, so they are sorted first.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.ToEven);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        // Stops repeat notifications, and ends the recursion when a listener assigns the value it
        // was just given.
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v, Log);
    }

    private bool vertical => direction is SliderDirection.TopToBottom or SliderDirection.BottomToTop;
    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = vertical ? 1 : 0;
        if (_fillRect != null)
        {
            var aMin = _fillRect.anchorMin;
            var aMax = _fillRect.anchorMax;
            // With n = 0.25 a reversed fill spans 0.75 to 1, growing back from the far end, and
            // the handle sits at 0.75.
            if (reversed) { Set(ref aMin, axis, 1f - n); Set(ref aMax, axis, 1f); }
            else { Set(ref aMin, axis, 0f); Set(ref aMax, axis, n); }
            _fillRect.anchorMin = aMin;
            _fillRect.anchorMax = aMax;
        }
        if (_handleRect != null)
        {
            float at = reversed ? 1f - n : n;
            var aMin = _handleRect.anchorMin;
            var aMax = _handleRect.anchorMax;
            Set(ref aMin, axis, at);
            Set(ref aMax, axis, at);
            _handleRect.anchorMin = aMin;
            _handleRect.anchorMax = aMax;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    private RectTransform SlideArea() =>
        _handleRect?.FindParentRect() ?? _fillRect?.FindParentRect() ?? rectTransform;

    /// <summary>
    /// For an area starting at x = 100 and 200 wide, a pointer at 150 gives t = 0.25; right to left
    /// that becomes 0.75, or 7.5 in a 0..10 range. Positions outside the area stick to the nearer
    /// end.
    /// </summary>
    private void SetFromPointer(Vector2 canvasPos)
    {
        var area = SlideArea().GetWorldRect();
        float t = vertical
            ? (area.height <= 0f ? 0f : (canvasPos.Y - area.min.Y) / area.height)
            : (area.width <= 0f ? 0f : (canvasPos.X - area.min.X) / area.width);
        t = MathUtil.Clamp01(t);
        normalizedValue = reversed ? 1f - t : t;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    /// <summary>
    /// Dragging needs no begin or end state, since each OnDrag recomputes the value from the
    /// absolute pointer position.
    /// </summary>
    bool IDragHandler.useDragThreshold => false;
    void IDragHandler.OnBeginDrag(PointerEventData e) { }
    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }
    void IDragHandler.OnEndDrag(PointerEventData e) { }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        onValueChanged = ((Slider)original).onValueChanged.CopyFor(original, this);
    }
}
