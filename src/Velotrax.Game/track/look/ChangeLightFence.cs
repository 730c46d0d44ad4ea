using System.Numerics;
using Velotrax.Engine.Rendering;

namespace Velotrax.Game.Track.Look;

/// <summary>A traffic light beside the track: red, green, yellow, red, … (red and green only without a yellow lamp), each for a random time.</summary>
public sealed class ChangeLightFence : GameBehaviour
{
    public LookMaterial? lightRed;
    public LookMaterial? lightGreen;
    public LookMaterial? lightYellow;
    /// <summary>Range of seconds a lamp stays on.</summary>
    public Vector2 timeChange = new(5f, 10f);
    public bool lightRedNow = true;
    /// <summary>Yellow has been shown since the last red.</summary>
    public bool lightYellowNow;
    public MeshRenderer? myMesh;

    protected override void Start()
    {
        lightRedNow = true;
        myMesh ??= GetComponent<MeshRenderer>();
        lightRed?.ApplyTo(myMesh);
        Invoke(nameof(UpdateNewLight), NextTime());
    }

    /// <summary>Shows the next lamp of the cycle and schedules the one after.</summary>
    public void UpdateNewLight()
    {
        if (lightRedNow)
        {
            lightGreen?.ApplyTo(myMesh);
            lightRedNow = false;
            lightYellowNow = false;
        }
        else if (lightYellow != null && !lightYellowNow)
        {
            lightYellow.ApplyTo(myMesh);
            lightYellowNow = true;
        }
        else
        {
            lightRed?.ApplyTo(myMesh);
            lightRedNow = true;
        }
        Invoke(nameof(UpdateNewLight), NextTime());
    }

    private float NextTime() => World.Random.Range(timeChange.X, timeChange.Y);
}
