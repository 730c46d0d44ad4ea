using Velotrax.Engine.Core;
using Velotrax.Game.State;

namespace Velotrax.Game.Track;

/// <summary>Collision data on an obstacle's colliders, read by the runner's contact handler.</summary>
public sealed class BarrierInformation : GameBehaviour
{
    /// <summary>A hoverboard rider hitting its side rides along it instead of stumbling.</summary>
    public bool supportSkis;
    public TypeBarrier typeBarrier = TypeBarrier.normal;
    /// <summary>Which crash a frontal hit causes.</summary>
    public TypeFalling typeFalling = TypeFalling.back;
    /// <summary>A side wall: contacts count as a left hit.</summary>
    public bool isWallLeft;
    /// <summary>A side wall: contacts count as a right hit.</summary>
    public bool isWallRight;
    /// <summary>Never removed by the hoverboard save or the revive; also ground for the runner's ground height.</summary>
    public bool neverDestroy;
    /// <summary>The obstacle group removed with it; this object when not authored.</summary>
    public GameObject? parentBarrier;

    protected override void Awake() => parentBarrier ??= gameObject;

    protected override void Start() => parentBarrier ??= gameObject;
}
