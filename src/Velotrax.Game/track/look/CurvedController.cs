using System.Numerics;
using Velotrax.Game.State;

namespace Velotrax.Game.Track.Look;

/// <summary>
/// Lets the world bend wander during a run: each of the four channels (horizontal bend, vertical bend, horizontal
/// bias, vertical bias) moves by a randomly drawn, speed-scaled step per physics step until it reaches a limit,
/// then draws a new step. Works on the <see cref="WorldBend"/> of its own object; with the curved look switched
/// off (<c>curvedWorld</c> 0) the object is hidden at start, which turns the bend off.
/// </summary>
public sealed class CurvedController : GameBehaviour
{
    public WorldBend? myCurved;

    public float maxXBend, minXBend, maxYBend, minYBend;
    public float maxXBias, minXBias, maxYBias, minYBias;

    /// <summary>Range of the step added per physics step, before scaling by the game speed.</summary>
    public Vector2 speedXBend = new(-0.01f, 0.01f);
    public Vector2 speedYBend = new(-0.01f, 0.01f);
    public Vector2 speedXBias = new(-0.01f, 0.01f);
    public Vector2 speedYBias = new(-0.01f, 0.01f);

    public bool mesRunXBend, mesRunYBend, mesRunXBias, mesRunYBias;
    public float valueXBend, valueYBend, valueXBias, valueYBias;

    protected override void Start()
    {
        if (Modules.curvedWorld == 0) gameObject.SetActive(false);
        myCurved = GetComponent<WorldBend>();
    }

    protected override void FixedUpdate()
    {
        var m = Modules;
        var bend = myCurved;
        if (bend == null || m.statusGame != StatusGame.play) return;
        float speed = m.speedGame;

        float v = bend.xBend;
        if (Drive(ref v, ref mesRunXBend, ref valueXBend, speedXBend, minXBend, maxXBend, speed)) bend.xBend = v;
        v = bend.yBend;
        if (Drive(ref v, ref mesRunYBend, ref valueYBend, speedYBend, minYBend, maxYBend, speed)) bend.yBend = v;
        v = bend.xBias;
        if (Drive(ref v, ref mesRunXBias, ref valueXBias, speedXBias, minXBias, maxXBias, speed)) bend.xBias = v;
        v = bend.yBias;
        if (Drive(ref v, ref mesRunYBias, ref valueYBias, speedYBias, minYBias, maxYBias, speed)) bend.yBias = v;
    }

    /// <summary>One channel's physics step; true when <paramref name="value"/> changed.</summary>
    private bool Drive(ref float value, ref bool chosen, ref float step, Vector2 range, float min, float max, float speed)
    {
        if (!chosen)
        {
            step = World.Random.Range(range.X, range.Y) * speed;
            chosen = true;
            return false;
        }
        value += step;
        // at a limit the channel turns back: the next step is drawn afresh
        if (value > max)
        {
            value = max;
            chosen = false;
        }
        else if (value < min)
        {
            value = min;
            chosen = false;
        }
        return true;
    }
}
