using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Run;

/// <summary>
/// The way down from a flight (jetpack, hoverbike, trampoline, balloon) or from the bonus road. The runner comes
/// down some 20 units of track further on, a spot nobody chose: when the descent begins the obstacles of that
/// stretch are taken away, and all the way down the runner is kept off what would catch it — an obstacle that came
/// into its lane is cleared, a lasting part of the track it would come down inside lifts it on top, and over a gap
/// it moves to a lane with ground or, with none, glides at the gap's rim until ground comes under it. The watch
/// goes on for <see cref="LandingGraceSeconds"/> after touching down, so a landing is never straight into a hazard.
/// </summary>
public sealed partial class HeroController
{
    /// <summary>Track ahead of the runner (from just behind it) cleared of obstacles in every lane when a descent begins.</summary>
    public const float LandingZoneLength = 36f;
    /// <summary>Track just ahead of the runner kept clear in its lane on every frame of the descent.</summary>
    public const float LandingLookAhead = 4f;
    /// <summary>Height of the feet above the rim under which a runner over a gap is steered or held.</summary>
    public const float GapRimMargin = 1f;

    /// <summary>Seconds after touching down that the runner is still kept clear: time to see what comes next.</summary>
    public const float LandingGraceSeconds = 0.6f;

    private bool _safeLanding;
    private float _landedFor = -1f;
    private readonly List<Collider> _landingNear = new();

    /// <summary>True from the start of a descent after a flight or the bonus road until a moment after the landing.</summary>
    public bool safeLanding => _safeLanding;

    /// <summary>A descent after a flight or the bonus road begins: its landing zone is cleared and watched until the landing.</summary>
    public void BeginSafeLanding()
    {
        _safeLanding = true;
        _landedFor = -1f;
        ClearObstacles(-2f, LandingZoneLength, float.PositiveInfinity);
    }

    /// <summary>Per frame while a descent is watched: keeps the spot the runner comes down on clear and under it.</summary>
    private void GuardLanding()
    {
        if (!_safeLanding) return;
        var s = Modules.statusGame;
        if (s is StatusGame.over or StatusGame.menu)
        {
            _safeLanding = false;
            return;
        }
        if (s != StatusGame.play && s != StatusGame.flyScene) return;
        // down: a moment more, then the run is the player's again
        if (!checkFalling && _landedFor < 0f) _landedFor = 0f;
        if (_landedFor >= 0f)
        {
            _landedFor += Time.deltaTime;
            if (_landedFor > LandingGraceSeconds)
            {
                _safeLanding = false;
                return;
            }
        }
        var p = transform.position;
        ClearObstacles(-1.5f, LandingLookAhead, moveLeftRight * 0.5f + 0.6f);

        bool inside = SolidInside(p, BodySize()) != null;
        bool footing = World.Physics.Raycast(p + new Vector3(0f, 0.05f, 0f), -Vector3.UnitY, out var hit, 60f, RayMask);
        if (inside)
        {
            // coming down into a lasting part of the track: onto it, or into a lane that is clear
            PlaceOnTrackFrom(numberLaneNew);
            return;
        }
        // high above a gap it may still clear it; far below the rim it has already left the world
        if (footing || p.Y > GapRimMargin + 0.05f || p.Y < -GapRimMargin) return;
        // over a gap and low: a lane with ground, else along the rim until ground comes under the runner
        if (PlaceOnTrackFrom(numberLaneNew)) return;
        transform.position = new Vector3(p.X, MathF.Max(p.Y, 0f), p.Z);
        var body = Body;
        if (body != null && body.velocity.Y < 0f) body.velocity = new Vector3(body.velocity.X, 0f, body.velocity.Z);
    }

    private Vector3 BodySize()
    {
        var box = myCollider?.GetComponent<BoxCollider>();
        return box != null ? box.bounds.size : new Vector3(1f, 2f, 1f);
    }

    /// <summary>As <see cref="PlaceOnTrack"/>, the runner's own lane first, then the centre lane, then the other one.</summary>
    private bool PlaceOnTrackFrom(int lane)
    {
        var p = transform.position;
        lane = Math.Clamp(lane, -1, 1);
        Span<int> lanes = [lane, 0, lane == 0 ? 1 : 0, lane == 0 ? -1 : -lane];
        for (int i = 0; i < lanes.Length; i++)
        {
            if (i > 0 && lanes[i] == lane) continue;
            if (!StandHeight(lanes[i] * moveLeftRight, p.Y, out float y)) continue;
            if (lanes[i] != lane || y > p.Y + 0.01f)
            {
                transform.position = new Vector3(lanes[i] * moveLeftRight, y, p.Z);
                numberLaneOld = numberLaneNew = lanes[i];
                oldPointBefore = transform.position;
                mesStartMove = false;
                doneMoveLeftRight = true;
            }
            return true;
        }
        return false;
    }

    /// <summary>
    /// Takes away the obstacles (not the lasting parts of the track) that reach into z ∈ [<paramref name="zFrom"/>,
    /// <paramref name="zTo"/>] within <paramref name="halfWidth"/> of the runner's x.
    /// </summary>
    private void ClearObstacles(float zFrom, float zTo, float halfWidth)
    {
        var p = transform.position;
        float half = (zTo - zFrom) * 0.5f;
        float width = float.IsPositiveInfinity(halfWidth) ? 2f * moveLeftRight + 2f : halfWidth;
        var center = new Vector3(float.IsPositiveInfinity(halfWidth) ? 0f : p.X, 0f, p.Z + zFrom + half);
        _landingNear.Clear();
        World.Physics.OverlapSphere(center, MathF.Sqrt(half * half + width * width + 30f * 30f), _landingNear);
        for (int i = 0; i < _landingNear.Count; i++)
        {
            var c = _landingNear[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            var b = c.bounds;
            if (b.max.Z < p.Z + zFrom || b.min.Z > p.Z + zTo) continue;
            if (b.max.X < center.X - width || b.min.X > center.X + width) continue;
            var bi = c.gameObject.GetComponentInParent<BarrierInformation>();
            if (bi == null || bi.neverDestroy) continue;
            var group = bi.parentBarrier != null && !bi.parentBarrier.IsDestroyed ? bi.parentBarrier : bi.gameObject;
            group.GetComponent<BarrierController>()?.ResetBarrier();
            group.SetActive(false);
        }
        _landingNear.Clear();
    }
}
