using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Run.Display;

/// <summary>Greys a button out and makes it unclickable, or restores it, by recolouring its background, text and icon.</summary>
public sealed class ButtonStatus : GameBehaviour
{
    public Image? myBackground;
    public Text? myText;
    public Image? myIcon;
    public Color enableColorBackground = Color.white;
    public Color disableColorBackground = Color.gray;
    public Color enableColorText = Color.white;
    public Color disableColorText = Color.gray;

    /// <summary>The button on this object.</summary>
    public Button? Button => gameObject.GetComponent<Button>();

    /// <summary>Makes the button pressable and gives it its normal colours.</summary>
    public void Enable() => SetStatus(true, enableColorBackground, enableColorText);

    /// <summary>Stops the button from being pressed and greys it out.</summary>
    public void Disable() => SetStatus(false, disableColorBackground, disableColorText);

    private void SetStatus(bool interactable, Color background, Color text)
    {
        var button = Button;
        if (button != null) button.interactable = interactable;
        if (myBackground != null) myBackground.color = background;
        if (myText != null) myText.color = text;
        if (myIcon != null) myIcon.color = text;
    }
}
