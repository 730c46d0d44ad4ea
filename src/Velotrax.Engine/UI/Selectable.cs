using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

/// <summary>
/// Base of the widgets the player presses. Its <see cref="targetGraphic"/> (by default the graphic on the same
/// object) is drawn tinted with <see cref="normalColor"/>, <see cref="pressedColor"/> while held down with the
/// pointer inside, or <see cref="disabledColor"/> when not interactable (itself or through a <see cref="CanvasGroup"/>).
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? _targetGraphic;
    private RectTransform? _rt;

    public bool interactable = true;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value)) return;
            if (_targetGraphic != null && ReferenceEquals(_targetGraphic.tintOwner, this)) _targetGraphic.tintOwner = null;
            _targetGraphic = value;
            if (value != null) value.tintOwner = this;
        }
    }

    public RectTransform rectTransform => _rt ??= RectTransform.Of(gameObject);

    protected internal override void Awake()
    {
        _ = rectTransform;
        if (_targetGraphic == null) targetGraphic = gameObject.GetComponent<Graphic>();
    }

    /// <summary>Interactable itself, enabled, and not switched off by a group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool isPressed => gameObject.World?.TryGetService<EventSystem>() is { } es && es.IsPressing(this);

    internal Color CurrentTint() => !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;

    protected internal override void OnCloned(Component original)
    {
        _rt = null;
        if (_targetGraphic != null) _targetGraphic.tintOwner = this;
    }
}

/// <summary>A button: <see cref="onClick"/> runs when the pointer is released over it after going down on it, while interactable.</summary>
public class Button : Selectable, IPointerDownHandler, IPointerClickHandler
{
    public UiEvent onClick = new();

    public virtual void OnPointerDown(PointerEventData e) { }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke(Log);
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        onClick = ((Button)original).onClick.CopyFor(original, this);
    }
}

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) is shown while on.</summary>
public class Toggle : Selectable, IPointerDownHandler, IPointerClickHandler
{
    private bool _isOn;

    public Graphic? graphic;
    public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        _isOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value, Log);
    }

    private void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = _isOn;
    }

    protected internal override void OnEnable() => ShowGraphic();

    public virtual void OnPointerDown(PointerEventData e) { }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isOn = !_isOn;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        onValueChanged = ((Toggle)original).onValueChanged.CopyFor(original, this);
    }
}
