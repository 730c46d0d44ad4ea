using Velotrax.Engine.UI;

namespace Velotrax.Game.Run.Display;

/// <summary>A stand-in (a loading spinner, say) that hides itself once <see cref="imageCheck"/> has its picture.</summary>
public sealed class AutoDisableMe : GameBehaviour
{
    public Image? imageCheck;

    protected override void FixedUpdate()
    {
        if (imageCheck != null && imageCheck.sprite != null) gameObject.SetActive(false);
    }
}
