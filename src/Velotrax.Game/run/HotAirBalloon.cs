using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Game.Track;

namespace Velotrax.Game.Run;

/// <summary>
/// The balloon the runner rides: a copy of the picked-up balloon, made big and hung above the runner's head,
/// swaying gently; after the landing it stays on the ground it came down on until the runner destroys it.
/// </summary>
public sealed class HotAirBalloon : Component
{
    /// <summary>Where the balloon hangs above the runner's feet, and how much bigger than the pickup it is.</summary>
    public Vector3 pointAbove = new(0f, 3.2f, 0f);
    public float scaleUp = 2.6f;
    /// <summary>Sway: largest tilt in degrees and its speed in radians per second.</summary>
    public float swayAngle = 6f;
    public float swaySpeed = 1.6f;

    private float _phase;

    /// <summary>True once the balloon has been left on the ground.</summary>
    public bool landed;

    /// <summary>
    /// Makes a copy of <paramref name="pickup"/> that the runner rides: no collider and no pickup logic,
    /// under <paramref name="runner"/>, above its head.
    /// </summary>
    public static GameObject Create(GameObject pickup, GameObject runner)
    {
        // copied outside the world, so nothing of the pickup wakes up before it is stripped
        var copy = GameObject.Instantiate(pickup, (World?)null);
        copy.name = "HotAirBalloon";
        var colliders = copy.GetComponentsInChildren<Collider>(true);
        for (int i = 0; i < colliders.Count; i++) colliders[i].enabled = false;
        var item = copy.GetComponent<ItemInformation>();
        if (item != null) GameObject.Destroy(item);
        var balloon = copy.GetComponent<HotAirBalloon>() ?? copy.AddComponent<HotAirBalloon>();
        copy.SetActive(true);
        copy.transform.SetParent(runner.transform, false);
        copy.transform.localPosition = balloon.pointAbove;
        copy.transform.localRotation = Quaternion.Identity;
        copy.transform.localScale = new Vector3(balloon.scaleUp, balloon.scaleUp, balloon.scaleUp);
        return copy;
    }

    /// <summary>Leaves the balloon where it is, on <paramref name="ground"/> (or in the world when there is none).</summary>
    public void LeaveOn(GameObject? ground)
    {
        landed = true;
        transform.SetParent(ground != null && !ground.IsDestroyed ? ground.transform : null, true);
    }

    protected override void Update()
    {
        if (landed) return;
        _phase += Time.deltaTime * swaySpeed;
        transform.localEulerAngles = new Vector3(0f, 0f, MathF.Sin(_phase) * swayAngle);
    }
}
