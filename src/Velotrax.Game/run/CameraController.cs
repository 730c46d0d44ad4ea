using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Game.State;

namespace Velotrax.Game.Run;

/// <summary>
/// The main camera: shows the menu, takes over from the intro animation once it reaches "CameraMenuRun",
/// then follows the runner with a smoothed offset; other parts of the run change the follow lag,
/// hold a fixed shot or follow another object for a while.
/// </summary>
public sealed class CameraController : GameBehaviour
{
    public float timeFollow = 0.25f;
    public float originTimeFollow = 0.25f;
    public Vector3 originDeltaPoint;
    /// <summary>Menu position of the camera, and its follow offset from the runner.</summary>
    public Vector3 originPoint = new(0f, 6.5f, -9.5f);
    /// <summary>Menu rotation (Euler degrees), and the rotation offset from the runner.</summary>
    public Vector3 originAngle = new(14f, 0f, 0f);
    public Vector3 deltaPoint;
    public Vector3 deltaAngle;
    public bool mesStartFollow;
    public Vector3 velocityPoint;
    public Vector3 velocityRotate;
    public GameObject? objectFollow;
    public float heightBasic = -1.0f;
    public float heightUnder = -20.7f;
    public float numConver = 2.5f;
    public float heightMaxAllow = 15.0f;
    public bool allowFollow = true;

    /// <summary>Name of the state the camera's animation is in; set by the scene (the page's state machine).</summary>
    public Func<string?> currentAnimationState = () => null;
    /// <summary>Turns the camera's animation on or off (the page turns it on again with "TriReset").</summary>
    public Action<bool> setAnimationEnabled = _ => { };

    private bool _originCopied;

    protected override void Awake()
    {
        if (_originCopied) return;
        originTimeFollow = timeFollow;
        _originCopied = true;
    }

    protected override void OnEnable()
    {
        CancelInvoke();
        Invoke(nameof(CheckDoneAnimation), 0.1f);
    }

    protected override void OnDisable() => CancelInvoke();

    /// <summary>Back to the menu shot; the intro animation drives the camera until it reaches "CameraMenuRun".</summary>
    public void CallStart()
    {
        CancelInvoke();
        deltaPoint = Vector3.Zero;
        deltaAngle = Vector3.Zero;
        allowFollow = true;
        ResetPointAngle();
        timeFollow = originTimeFollow;
        Invoke(nameof(CheckDoneAnimation), 0.1f);
    }

    public void ResetPointAngle()
    {
        transform.position = originPoint;
        transform.eulerAngles = originAngle;
    }

    public void ResetTimeFollow() => timeFollow = originTimeFollow;
    public void ResetDeltaPoint() => deltaPoint = originDeltaPoint;
    public void UpdateDeltaPoint(Vector3 addMore) => deltaPoint += addMore;
    public void SetObjectFollow(GameObject? newObject) => objectFollow = newObject;

    /// <summary>Holds a fixed shot for <paramref name="timeStay"/> seconds, then glides back with the new lag.</summary>
    public void SetPointAngle(Vector3 newPoint, Vector3 newAngle, float timeStay, float newTimeFollow)
    {
        timeFollow = newTimeFollow;
        allowFollow = false;
        transform.position = newPoint;
        transform.eulerAngles = newAngle;
        CancelInvoke(nameof(StartAllowFollow));
        Invoke(nameof(StartAllowFollow), timeStay);
    }

    public void StartAllowFollow() => allowFollow = true;

    public void CheckDoneAnimation()
    {
        if (currentAnimationState() != "CameraMenuRun")
        {
            Invoke(nameof(CheckDoneAnimation), 0.1f);
            return;
        }
        objectFollow = Modules.mainCharacter;
        setAnimationEnabled(false);
        deltaPoint = originDeltaPoint = originPoint;
        deltaAngle = originAngle;
        mesStartFollow = true;
    }

    protected override void LateUpdate()
    {
        if (!mesStartFollow || !allowFollow || objectFollow == null || objectFollow.IsDestroyed) return;
        var target = objectFollow.transform;
        var p = target.position;
        var d = deltaPoint;

        var m = Modules;

        bool hidden = objectFollow.GetComponent<HeroController>()?.hideMeshBonus ?? false;
        if (!m.useJumper && !m.useRocket && !m.useCable && m.statusGame != StatusGame.flyScene && !hidden && !m.allowUseHoverbike)
        {
            float r = p.Y < heightBasic ? heightUnder : heightBasic;
            if (p.Y < r + heightMaxAllow) d.Y = deltaPoint.Y - (p.Y - r) / numConver;
        }

        var goal = p + d;
        // a runner falling through a gap drops out of the shot: the camera stays at its height above the track
        if (p.Y < Track.TrackLayout.FallLine && !m.useBonus && ReferenceEquals(objectFollow, m.mainCharacter))
            goal.Y = MathF.Max(goal.Y, deltaPoint.Y);
        float dt = Time.deltaTime;
        transform.position = MathUtil.SmoothDamp(transform.position, goal, ref velocityPoint, timeFollow, dt);
        var turn = RawEuler(target) + deltaAngle;
        var now = RawEuler(transform);
        transform.eulerAngles = MathUtil.SmoothDamp(now, turn, ref velocityRotate, timeFollow, dt);
    }

    /// <summary>Euler angles with the ones near 360 brought below 180, so the smoothing takes the short way.</summary>
    private static Vector3 RawEuler(Transform t)
    {
        var e = t.eulerAngles;
        if (e.X > 180f) e.X -= 360f;
        if (e.Y > 180f) e.Y -= 360f;
        if (e.Z > 180f) e.Z -= 360f;
        return e;
    }
}
