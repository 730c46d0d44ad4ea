using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;

namespace Velotrax.Engine.Particles;

/// <summary>One live particle. Position and velocity are in world space or in the system's local space, by <see cref="ParticleSystem.simulationSpace"/>.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Current size (start size × size over lifetime).</summary>
    public float size;
    public float startSize;
    /// <summary>Current colour (start colour × colour over lifetime).</summary>
    public Color color;
    public Color startColor;
    /// <summary>Degrees about the view axis.</summary>
    public float rotation;
    public float angularVelocity;
    /// <summary>Seconds left to live.</summary>
    public float remainingLifetime;
    public float startLifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float normalizedAge => startLifetime > 0 ? 1f - remainingLifetime / startLifetime : 1f;
}

/// <summary>A float drawn uniformly between two values each time it is used (equal values: a constant).</summary>
public readonly record struct MinMax(float min, float max)
{
    public static implicit operator MinMax(float value) => new(value, value);
    public float Draw(SeededRandom r) => min == max ? min : r.Range(min, max);
}

/// <summary>A colour drawn between two colours each time it is used.</summary>
public readonly record struct MinMaxColor(Color min, Color max)
{
    public static implicit operator MinMaxColor(Color value) => new(value, value);
    public Color Draw(SeededRandom r) => min == max ? min : Color.Lerp(min, max, r.value);
}

/// <summary>Particles emitted at once at <see cref="time"/> seconds into each cycle, <see cref="cycles"/> times <see cref="interval"/> apart.</summary>
public readonly record struct ParticleBurst(float time, int minCount, int maxCount, int cycles = 1, float interval = 0.01f)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}

public enum ParticleShape
{
    /// <summary>From the origin, in every direction.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.radius"/>, outwards.</summary>
    Sphere,
    /// <summary>From inside a box of <see cref="ParticleSystem.boxSize"/>, along the shape's forward (+z).</summary>
    Box,
    /// <summary>From a disc of <see cref="ParticleSystem.radius"/>, spreading by up to <see cref="ParticleSystem.coneAngle"/> around forward (+z).</summary>
    Cone,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves (trails, dust).</summary>
    World,
}

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>
/// A CPU particle emitter with a fixed-size buffer. While playing it emits <see cref="rateOverTime"/> particles per
/// second plus its bursts during each <see cref="duration"/> cycle (repeating when <see cref="looping"/>); particles
/// fall by the physics gravity × <see cref="gravityModifier"/>, slow by <see cref="drag"/>, grow or shrink and change
/// colour over their lifetime, and die at its end. Random draws come from a generator seeded once from the world's
/// random (or from <see cref="randomSeed"/>), so runs repeat exactly without disturbing the game's own draws.
/// <para>After <see cref="Stop"/> (or the end of a non-looping cycle) the live particles play out; <see cref="isPlaying"/>
/// stays true until the last one dies. Hiding the object clears it.</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing, _emitting;
    private float _time;          // seconds into the current cycle
    private float _delayLeft;
    private float _emitCarry;     // fraction of a particle owed by the rate
    private int[] _burstDone = Array.Empty<int>(); // cycles of each burst already fired in this cycle
    private SeededRandom? _random;
    private bool _autoPlayPending;

    // ---- main ----
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    /// <summary>Seconds between Play and the first emission.</summary>
    public float startDelay;
    public MinMax startLifetime = 5f;
    public MinMax startSpeed = 5f;
    public MinMax startSize = 1f;
    public MinMaxColor startColor = Color.white;
    /// <summary>Degrees.</summary>
    public MinMax startRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMax angularVelocity = 0f;
    public float gravityModifier;
    /// <summary>Share of the speed lost per second (0: none).</summary>
    public float drag;
    public int maxParticles = 1000;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    /// <summary>Simulates on unscaled time (effects on paused screens).</summary>
    public bool useUnscaledTime;

    // ---- emission ----
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    // ---- shape ----
    public ParticleShape shape = ParticleShape.Cone;
    public float radius = 0.5f;
    /// <summary>Degrees from the cone's axis.</summary>
    public float coneAngle = 25f;
    public Vector3 boxSize = Vector3.One;
    /// <summary>Turns the shape (degrees), e.g. (−90, 0, 0) points the cone up.</summary>
    public Vector3 shapeRotation;
    /// <summary>Box particles fly in random directions instead of along forward.</summary>
    public bool randomDirection;

    // ---- over lifetime ----
    public float sizeOverLifetimeStart = 1f, sizeOverLifetimeEnd = 1f;
    /// <summary>Colour multiplier at birth and at death (alpha fades when the end alpha is 0).</summary>
    public Color colorOverLifetimeStart = Color.white, colorOverLifetimeEnd = Color.white;

    // ---- randomness ----
    /// <summary>Fixed seed for this system's draws; 0 seeds it from the world's random when it wakes.</summary>
    public int randomSeed;

    // ---- drawing hints for the renderer ----
    public Shape renderShape = Shape.Cube;
    public bool unlit = true;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> particles => new(_particles, 0, _count);
    public int particleCount => _count;
    /// <summary>True from Play until it has stopped emitting and its last particle died.</summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _playing && _emitting;
    public bool isStopped => !_playing && _count == 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>True while emitting or while particles live.</summary>
    public bool IsAlive() => isEmitting || _count > 0;

    /// <summary>A particle's position in world space, whichever space the system simulates in.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        simulationSpace == ParticleSimulationSpace.World ? p.position : transform.TransformPoint(p.position);

    /// <summary>Starts emitting from the beginning of a cycle (a system already emitting goes on).</summary>
    public void Play()
    {
        _autoPlayPending = false;
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _delayLeft = startDelay;
        _emitCarry = 0f;
        ResetBursts();
        EnsureBuffer();
    }

    /// <summary>Stops emitting; live particles play out, or vanish with <see cref="ParticleStopBehavior.StopEmittingAndClear"/>.</summary>
    public void Stop(ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        _autoPlayPending = false;
        _emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
        if (_count == 0) _playing = false;
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not; they live out their lifetime.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        var r = Rng();
        var rot = ShapeRotation();
        for (int i = 0; i < count; i++) Spawn(r, rot);
    }

    /// <summary>Runs the system for <paramref name="deltaTime"/> seconds (emission and motion).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        // move first: particles born this frame start at their spawn point
        Move(deltaTime);
        if (_playing && _emitting) Emission(deltaTime);
        if (!_emitting && _count == 0) _playing = false;
    }

    // play-on-awake waits for the first frame, so a system set up right after AddComponent starts as configured
    protected internal override void OnEnable() => _autoPlayPending = true;

    protected internal override void OnDisable()
    {
        _count = 0;
        _playing = _emitting = false;
        _autoPlayPending = false;
    }

    protected internal override void Update()
    {
        if (_autoPlayPending)
        {
            _autoPlayPending = false;
            if (playOnAwake) Play();
        }
        if (!_playing && _count == 0) return;
        Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    protected internal override void OnCloned(Component original)
    {
        _particles = Array.Empty<Particle>();
        _count = 0;
        _playing = _emitting = false;
        _burstDone = Array.Empty<int>();
        _random = null;
        _autoPlayPending = false;
        bursts = new List<ParticleBurst>(((ParticleSystem)original).bursts);
    }

    private SeededRandom Rng()
    {
        if (_random != null) return _random;
        int seed = randomSeed != 0 ? randomSeed : World.Random.Range(1, int.MaxValue);
        return _random = new SeededRandom(seed);
    }

    /// <summary>Makes room for <see cref="maxParticles"/> now, so that pooled effects allocate nothing when they first play.</summary>
    public void ReserveParticles() => EnsureBuffer();

    private void EnsureBuffer()
    {
        int cap = Math.Max(0, maxParticles);
        if (_particles.Length == cap) return;
        var nb = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, nb, _count);
        _particles = nb;
    }

    private void ResetBursts()
    {
        if (_burstDone.Length != bursts.Count) _burstDone = new int[bursts.Count];
        else Array.Clear(_burstDone);
    }

    private void Emission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        if (_particles.Length != Math.Max(0, maxParticles)) EnsureBuffer();
        if (_burstDone.Length != bursts.Count) _burstDone = new int[bursts.Count];
        var r = Rng();
        var rot = ShapeRotation();

        float cycle = MathF.Max(duration, 0.01f); // a zero cycle would spin
        while (dt > 0f)
        {
            if (_time >= cycle - 1e-6f && !EndCycle(cycle)) return; // duration may have been shortened meanwhile
            float step = MathF.Min(dt, cycle - _time);
            float to = _time + step;

            _emitCarry += rateOverTime * step;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int i = 0; i < n; i++) Spawn(r, rot);

            for (int b = 0; b < bursts.Count; b++)
            {
                var bu = bursts[b];
                int cycles = Math.Max(1, bu.cycles);
                while (_burstDone[b] < cycles)
                {
                    float at = bu.time + _burstDone[b] * bu.interval;
                    if (at > to || at >= cycle) break;
                    int c = bu.minCount >= bu.maxCount ? bu.minCount : r.Range(bu.minCount, bu.maxCount + 1);
                    for (int i = 0; i < c; i++) Spawn(r, rot);
                    _burstDone[b]++;
                }
            }

            _time = to;
            dt -= step;
            if (_time >= cycle - 1e-6f && !EndCycle(cycle)) return;
        }
    }

    /// <summary>The cycle is over: start the next one, or stop emitting when not looping (false).</summary>
    private bool EndCycle(float cycle)
    {
        if (!looping)
        {
            _time = cycle;
            _emitting = false;
            return false;
        }
        _time = 0f;
        ResetBursts();
        return true;
    }

    private Quaternion ShapeRotation() => shapeRotation == Vector3.Zero ? Quaternion.Identity : MathUtil.FromEuler(shapeRotation);

    private void Spawn(SeededRandom r, Quaternion rot)
    {
        if (_count >= _particles.Length) return;
        Vector3 pos, dir;
        switch (shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnit(r);
                pos = dir * (radius * MathF.Cbrt(r.value));
                break;
            case ParticleShape.Box:
                pos = new Vector3((r.value - 0.5f) * boxSize.X, (r.value - 0.5f) * boxSize.Y, (r.value - 0.5f) * boxSize.Z);
                dir = randomDirection ? RandomUnit(r) : Vector3.UnitZ;
                break;
            case ParticleShape.Cone:
            {
                float a = r.value * 2f * MathF.PI;
                float d = MathF.Sqrt(r.value);
                var rim = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = rim * (radius * d);
                float spread = coneAngle * MathUtil.Deg2Rad * d;
                dir = Vector3.Normalize(new Vector3(rim.X * MathF.Sin(spread), rim.Y * MathF.Sin(spread), MathF.Cos(spread)));
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = RandomUnit(r);
                break;
        }
        pos = Vector3.Transform(pos, rot);
        dir = Vector3.Transform(dir, rot);
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            pos = transform.TransformPoint(pos);
            dir = transform.TransformDirection(dir);
        }

        float life = MathF.Max(0.0001f, startLifetime.Draw(r));
        float size = startSize.Draw(r);
        var col = startColor.Draw(r);
        ref var p = ref _particles[_count++];
        p.position = pos;
        p.velocity = dir * startSpeed.Draw(r);
        p.startSize = size;
        p.size = size * sizeOverLifetimeStart;
        p.startColor = col;
        p.color = col * colorOverLifetimeStart;
        p.rotation = startRotation.Draw(r);
        p.angularVelocity = angularVelocity.Draw(r);
        p.startLifetime = life;
        p.remainingLifetime = life;
    }

    private static Vector3 RandomUnit(SeededRandom r)
    {
        float z = r.value * 2f - 1f;
        float a = r.value * 2f * MathF.PI;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private void Move(float dt)
    {
        if (_count == 0) return;
        var g = gravityModifier == 0f ? Vector3.Zero : World.Physics.gravity * gravityModifier;
        if (g != Vector3.Zero && simulationSpace == ParticleSimulationSpace.Local)
            g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        bool sizeCurve = sizeOverLifetimeStart != 1f || sizeOverLifetimeEnd != 1f;
        bool colorCurve = colorOverLifetimeStart != Color.white || colorOverLifetimeEnd != Color.white;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                p = _particles[--_count]; // order does not matter; the last one fills the gap
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float u = p.normalizedAge;
            if (sizeCurve) p.size = p.startSize * (sizeOverLifetimeStart + (sizeOverLifetimeEnd - sizeOverLifetimeStart) * u);
            if (colorCurve) p.color = p.startColor * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, u);
            i++;
        }
    }
}
