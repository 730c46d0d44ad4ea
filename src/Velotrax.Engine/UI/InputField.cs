using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;

namespace Velotrax.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; while focused it takes the frame's typed characters, Backspace
/// deletes the last character and Enter (or Escape, or a press elsewhere) ends the edit with <see cref="onEndEdit"/>.
/// <see cref="textComponent"/> shows the text (without rich-text tags) and <see cref="placeholder"/> is shown while it
/// is empty. <see cref="characterLimit"/> 0 means no limit.
/// </summary>
public class InputField : Selectable, IPointerDownHandler, IPointerClickHandler, IUiDrawHook
{
    private string _text = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    private int _characterLimit;
    private bool _focused;
    private float _focusTime;

    public UiEvent<string> onValueChanged = new();
    public UiEvent<string> onEndEdit = new();
    public Color caretColor = new(0.2f, 0.2f, 0.2f);
    public float caretWidth = 2f;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null) value.supportRichText = false;
            UpdateLabel();
        }
    }

    public Graphic? placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateLabel();
        }
    }

    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, true);
        }
    }

    public bool isFocused => _focused;

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value[..CutAt(value, _characterLimit)];
        if (value == _text) { UpdateLabel(); return; }
        _text = value;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(_text, Log);
    }

    /// <summary>Length to keep so a character made of two code units is not split.</summary>
    private static int CutAt(string s, int limit) =>
        limit > 0 && limit < s.Length && char.IsHighSurrogate(s[limit - 1]) ? limit - 1 : limit;

    private void UpdateLabel()
    {
        if (_textComponent != null) _textComponent.text = _text;
        if (_placeholder != null) _placeholder.enabled = _text.Length == 0;
    }

    protected internal override void OnEnable() => UpdateLabel();

    protected internal override void OnDisable()
    {
        if (_focused) DeactivateInputField();
    }

    /// <summary>Gives the field the keyboard.</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsInteractable() || gameObject.World == null) return;
        _focused = true;
        _focusTime = Time.unscaledTime;
        EventSystem.Of(World).SetFocus(this);
    }

    /// <summary>Takes the keyboard away and reports the text with <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        if (gameObject.World != null) EventSystem.Of(World).ClearFocus(this);
        onEndEdit.Invoke(_text, Log);
    }

    public virtual void OnPointerDown(PointerEventData e) { }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) ActivateInputField();
    }

    protected internal override void Update()
    {
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = World.Input;
        var typed = input.typedChars;
        string t = _text;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            if (c < ' ' || c == '\u007f') continue;
            if (_characterLimit > 0 && t.Length >= _characterLimit) break;
            t += c;
        }
        var keys = input.keysPressed;
        bool end = false;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Key.Backspace && t.Length > 0)
                t = t[..(t.Length >= 2 && char.IsLowSurrogate(t[^1]) && char.IsHighSurrogate(t[^2]) ? t.Length - 2 : t.Length - 1)];
            else if (keys[i] is Key.Enter or Key.Escape)
                end = true;
        }
        if (t != _text) SetText(t, true);
        if (end) DeactivateInputField();
    }

    void IUiDrawHook.DrawHook(UiDrawContext ctx)
    {
        if (!_focused || _textComponent == null || !_textComponent.isActiveAndEnabled) return;
        // blink: half a second on, half off, from the moment of focus
        if ((ctx.world.Time.unscaledTime - _focusTime) % 1f >= 0.5f) return;
        _textComponent.GetEndCaret(ctx.measurer, out var top, out float height);
        var c = caretColor.WithAlpha(caretColor.a * ctx.alpha);
        ctx.renderer.FillRect(top, top + new Vector2(caretWidth, height), c, c, c, c, 0f);
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _focused = false;
        var o = (InputField)original;
        onValueChanged = o.onValueChanged.CopyFor(original, this);
        onEndEdit = o.onEndEdit.CopyFor(original, this);
    }
}
