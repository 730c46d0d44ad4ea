namespace Velotrax.Game.State;

public sealed partial class Modules
{
    /// <summary>World speed factor while a stumble lasts (the track stands still with 0 until the bounce or lane change ends).</summary>
    public float speedSlowCollider = 0.0f;
}
