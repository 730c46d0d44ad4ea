namespace Velotrax.Game.State;

/// <summary>Marks the splash screen; it has nothing to do.</summary>
public sealed class SplashManager : GameBehaviour
{
}
