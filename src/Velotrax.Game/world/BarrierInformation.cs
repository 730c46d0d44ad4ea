using Velotrax.Engine.Core;
using Velotrax.Game.State;

namespace Velotrax.Game.WorldStreaming;

/// <summary>Collision data on an obstacle's colliders, read by the runner's contact handler.</summary>
public sealed class BarrierInformation : GameBehaviour
{
    public bool supportSkis;
    public TypeBarrier typeBarrier = TypeBarrier.normal;
    public TypeFalling typeFalling = TypeFalling.back;
    public bool isWallLeft;
    public bool isWallRight;
    public bool neverDestroy;
    public GameObject? parentBarrier;
}
