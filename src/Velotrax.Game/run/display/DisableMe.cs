namespace Velotrax.Game.Run.Display;

/// <summary>Hides its own object when an animation event calls <see cref="DisableObjects"/>.</summary>
public sealed class DisableMe : GameBehaviour
{
    public void DisableObjects() => gameObject.SetActive(false);
}
