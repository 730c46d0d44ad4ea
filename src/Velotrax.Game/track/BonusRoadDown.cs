using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;

namespace Velotrax.Game.Track;

/// <summary>
/// A bonus-road tile that gives under the runner: touched, it sinks (0.2 s), springs back (0.4 s), and after a
/// short random wait (0.1–0.5 s) collapses for 2 s. While it collapses the trap is open: the runner's ground check
/// no longer counts it as ground. Laid again, it is back in place and whole.
/// </summary>
public sealed class BonusRoadDown : GameBehaviour
{
    /// <summary>The object moved (the tile with its decoration).</summary>
    public GameObject? parentTran;
    /// <summary>Delay range in seconds before the collapse.</summary>
    public Vector2 timeFall = new(0.1f, 0.5f);
    public float timeDownStart = 0.2f;
    public float timeDownEnd = 0.4f;
    public float timeDownTrap = 2.0f;
    /// <summary>Units per second of the sink, the rise and the collapse.</summary>
    public float speedDownStart = 16.0f;
    public float speedDownEnd = 8.0f;
    public float speedDownTrap = 70.0f;
    /// <summary>Chance in percent that a touch sets the tile off.</summary>
    public int percentPlay = 100;

    /// <summary>A run (sink, rise, wait, collapse) is under way; it ends when the tile is laid again.</summary>
    public bool statusRun;
    public bool runStart;
    public bool runEnd;
    public bool runTrap;
    /// <summary>Seconds spent in the sink, the rise and the collapse.</summary>
    public float startRunStart;
    public float startRunEnd;
    public float startRunTrap;

    private Vector3 _origin;
    private bool _haveOrigin;
    private int _heroLayer = -1;

    /// <summary>The tile is collapsing: from <see cref="StartTrap"/> until the collapse has run its time.</summary>
    public bool GetStatusTrap() => runTrap;

    /// <summary>The trap is open (the tile is collapsing): no ground for the runner.</summary>
    public bool IsOpen => runTrap;

    private Transform Moved => (parentTran != null && !parentTran.IsDestroyed ? parentTran : gameObject).transform;

    protected override void Awake()
    {
        _origin = Moved.localPosition;
        _haveOrigin = true;
    }

    // laid again: back in place, nothing under way
    protected override void OnEnable()
    {
        CancelInvoke(nameof(StartTrap));
        statusRun = runStart = runEnd = runTrap = false;
        startRunStart = startRunEnd = startRunTrap = 0f;
        if (_haveOrigin) Moved.localPosition = _origin;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (statusRun) return;
        if (_heroLayer < 0) _heroLayer = LayerMask.NameToLayer("LYR-Hero");
        var other = collision.collider.gameObject;
        var body = collision.rigidbody?.gameObject;
        if (other.layer != _heroLayer && (body == null || body.layer != _heroLayer)) return;
        if (World.Random.Range(0, 100) >= percentPlay) return;
        statusRun = true;
        runStart = true;
        startRunStart = 0f;
    }

    /// <summary>Begins the collapse (a timed call after the rise).</summary>
    public void StartTrap()
    {
        statusRun = true;
        runStart = runEnd = false;
        runTrap = true;
        startRunTrap = 0f;
    }

    protected override void Update()
    {
        if (!statusRun) return;
        float dt = Time.deltaTime;
        var t = Moved;
        if (runStart)
        {
            t.localPosition -= new Vector3(0f, speedDownStart * dt, 0f);
            startRunStart += dt;
            if (startRunStart < timeDownStart) return;
            runStart = false;
            runEnd = true;
            startRunEnd = 0f;
        }
        else if (runEnd)
        {
            t.localPosition += new Vector3(0f, speedDownEnd * dt, 0f);
            startRunEnd += dt;
            if (startRunEnd < timeDownEnd) return;
            runEnd = false;
            // back level (the steps need not add up exactly), then the wait before the collapse
            if (_haveOrigin) t.localPosition = _origin;
            Invoke(nameof(StartTrap), World.Random.Range(timeFall.X, timeFall.Y));
        }
        else if (runTrap)
        {
            t.localPosition -= new Vector3(0f, speedDownTrap * dt, 0f);
            startRunTrap += dt;
            if (startRunTrap >= timeDownTrap) runTrap = false;
        }
    }
}
