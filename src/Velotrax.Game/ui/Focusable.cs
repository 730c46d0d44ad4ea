using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Ui;

/// <summary>
/// Marks a widget (a button or a slider made by <see cref="UiBuilder"/>) that keyboard or gamepad focus may move to.
/// Nothing moves focus yet; a navigator would walk the focusables inside the top dialog of the
/// <see cref="DialogStack"/> (or the shown page), in <see cref="order"/> and then in hierarchy order.
/// </summary>
public sealed class Focusable : Component
{
    /// <summary>Place in the focus order among its siblings; equal values keep hierarchy order.</summary>
    public int order;

    /// <summary>The widget focus would press or move.</summary>
    public Selectable? Target => gameObject.GetComponent<Selectable>();

    /// <summary>Shown, enabled and interactable: focus may land here now.</summary>
    public bool CanFocus => isActiveAndEnabled && Target is { } t && t.IsInteractable();
}
