using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Game.State;

namespace Velotrax.Game.Track;

/// <summary>
/// An obstacle that decides on each placement whether it shows itself or lets its alternate stand in. Once live,
/// on each physics step in play: a driving one (negative <see cref="speedMove"/>) starts towards the runner when
/// its near end is within `rangeRunObj`; at <see cref="distancePlay"/> it may honk and light up once if it is
/// in the runner's lane; and once it is behind the runner by `rangeHireBack` + <see cref="farMoreHide"/> it hides.
/// </summary>
public sealed class BarrierController : GameBehaviour
{
    public float lengthBarrier = 1f;
    public int percentShow = 100;
    /// <summary>Own motion along z per physics step times the game speed; negative drives towards the runner.</summary>
    public float speedMove;
    public GameObject? objectOther;
    /// <summary>Extra distance behind the runner before the obstacle hides.</summary>
    public float farMoreHide;
    /// <summary>Lights, off when placed, switched on with the horn.</summary>
    public GameObject? listLights;
    public AudioClip? audioHorn;
    /// <summary>Chance in percent that the horn and lights fire.</summary>
    public int percentPlay = 100;
    /// <summary>z at which the horn decision is taken.</summary>
    public float distancePlay = 70.0f;
    /// <summary>The horn decision has been taken for this placement.</summary>
    public bool statusPlay;
    /// <summary>Placed and live.</summary>
    public bool startNow;
    /// <summary>The content's kind of this obstacle (the autoplayer reads it to choose jump, roll or a lane change).</summary>
    public ObstacleKind obstacleKind;
    /// <summary>Lane the content placed it in (−1, 0, 1).</summary>
    public int lane;

    /// <summary>The runner is nearer than this in height for the horn.</summary>
    public const float HornHeight = 7.0f;
    /// <summary>The runner is nearer than this sideways for the horn: its own lane only.</summary>
    public const float HornSide = 5.0f;
    /// <summary>Obstacles this long or shorter hide while the runner flies the jetpack or the hoverbike.</summary>
    public const float ShortLength = 3.0f;

    /// <summary>Decides on a new placement: hide, let the alternate stand in, or show.</summary>
    public void CallStart()
    {
        float rear = transform.position.Z - lengthBarrier * 0.5f;
        var m = Modules;
        if (!PlacementGate.Passes(m, rear)) { Hide(); return; }
        if (lengthBarrier <= ShortLength && (m.useRocket || m.useCable)) { Hide(); return; }

        if (TrackDraws.Of(World).Current.Range(0, 100) >= percentShow)
        {
            StartAlternate(objectOther);
            Hide();
            return;
        }

        listLights?.SetActive(false);
        statusPlay = false;
        startNow = true;
    }

    public void ResetBarrier() => startNow = false;

    protected override void FixedUpdate()
    {
        if (!startNow) return;
        var m = Modules;
        if (m.statusGame != StatusGame.play) return;

        var t = transform;
        var p = t.position;
        float rear = p.Z - lengthBarrier * 0.5f;
        if (rear <= m.rangeRunObj && speedMove != 0f)
        {
            p.Z += speedMove * m.speedGame;
            t.position = p;
        }
        if (rear <= -lengthBarrier - m.rangeHireBack - farMoreHide)
        {
            // passed: out of the picture behind the runner
            Hide();
            return;
        }
        if (statusPlay || p.Z > distancePlay) return;
        statusPlay = true;
        var runner = m.mainCharacter;
        if (runner == null || runner.IsDestroyed) return;
        var r = runner.transform.position;
        if (MathF.Abs(r.Y - p.Y) >= HornHeight || MathF.Abs(r.X - p.X) >= HornSide) return;
        if (World.Random.Range(0, 100) >= percentPlay) return;
        if (audioHorn != null) m.PlayAudioClipFree(audioHorn, false);
        listLights?.SetActive(true);
    }

    private void Hide()
    {
        startNow = false;
        gameObject.SetActive(false);
    }

    /// <summary>Switches an alternate on and lets it decide in turn (shared with the pickups).</summary>
    internal static void StartAlternate(GameObject? other)
    {
        if (other == null) return;
        other.SetActive(true);
        var barrier = other.GetComponent<BarrierController>();
        if (barrier != null) { barrier.CallStart(); return; }
        var item = other.GetComponent<ItemInformation>();
        if (item != null) { item.CallStart(); return; }
        var children = other.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            child.SetActive(true);
            child.GetComponent<ItemInformation>()?.CallStart();
        }
    }
}
