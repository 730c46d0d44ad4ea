/*
 * Checks the particle system from outside: how many particles are alive, what they hold and
 * whether the system plays. Make builds a seeded world with one system and applies the test's
 * settings, Frames steps that world, and the test compares counts that follow by hand from rate,
 * burst times and lifetime. Playing on awake begins with the first step, so settings made before
 * it apply from the first particle on. Emit and Simulate are called directly where ordinary
 * emission or the world's own work would blur the result.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Particles;

namespace Velotrax.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// The setup runs after the lifetime is set, so a test can override it. Unless it does, 100 s
    /// outlasts the simulated time and a count shows what was emitted, with nothing dying.
    /// </summary>
    private static (World w, ParticleSystem ps) Make(int seed = 1, Action<ParticleSystem>? setup = null)
    {
        var w = new World(new WorldOptions { Seed = seed });
        var ps = w.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.startLifetime = 100f;
        setup?.Invoke(ps);
        return (w, ps);
    }

    private static void Frames(World w, int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++) w.Step(dt);
    }

    [Theory]
    [InlineData(10f, 0.1f, 10, 10)]
    [InlineData(30f, 0.05f, 20, 30)]
    [InlineData(2.5f, 0.1f, 10, 2)]  // 2.5 owed, 2 emitted, the half carries over
    [InlineData(0f, 0.1f, 10, 0)]
    public void RateEmitsItsShareOfParticlesEachFrame(float rate, float dt, int frames, int expected)
    {
        var (w, ps) = Make(setup: p => p.rateOverTime = rate);
        Frames(w, frames, dt);
        Assert.True(ps.isPlaying);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void BurstsFireAtTheirTimeAndRepeatEveryLoopCycle()
    {
        var (w, ps) = Make(setup: p =>
        {
            p.rateOverTime = 0f;
            p.duration = 1f;
            // The bursts at 0.45 and 0.55 lie midway between frame ends, so rounding in the summed
            // 0.1 steps cannot move one to another frame. The fifth frame passes the first, the
            // sixth the second.
            p.bursts.Add(new ParticleBurst(0.45f, 20, 20, cycles: 2, interval: 0.1f));
        });
        Frames(w, 4);
        Assert.Equal(0, ps.particleCount);
        Frames(w, 1);
        Assert.Equal(20, ps.particleCount);
        Frames(w, 1);
        Assert.Equal(40, ps.particleCount);
        Frames(w, 8);
        Assert.Equal(40, ps.particleCount);
        Frames(w, 1); // second cycle: 1.45 ...
        Assert.Equal(60, ps.particleCount);
        Frames(w, 1); // ... and 1.55
        Assert.Equal(80, ps.particleCount);
    }

    [Fact]
    public void BurstCountsDrawnBetweenTheirBoundsAndOneLongFrameFiresEveryBurstItPasses()
    {
        var (w, ps) = Make(setup: p =>
        {
            p.rateOverTime = 0f;
            p.duration = 1f;
            p.looping = false;
            p.bursts.Add(new ParticleBurst(0.1f, 5, 9));
            p.bursts.Add(new ParticleBurst(0.2f, 10));
        });
        // The cap on a frame's delta is raised so that the step really advances 0.9 s. That passes
        // both bursts but stays inside the 1 s duration, so one frame owes 5 to 9 plus 10
        // particles: 15 to 19.
        w.Time.maximumDeltaTime = 5f;
        w.Step(0.9f);
        Assert.InRange(ps.particleCount, 15, 19);
    }

    [Fact]
    public void SameSeedGivesTheSameParticlesAndAnotherSeedDoesNot()
    {
        // Each run has a world of its own, so equal seeds start from the same random state. The
        // speed and size ranges make the random draws visible in the particles.
        ParticleSystem Run(int seed)
        {
            var (w, ps) = Make(seed, p =>
            {
                p.rateOverTime = 20f;
                p.startSpeed = new MinMax(1f, 4f);
                p.startSize = new MinMax(0.2f, 0.6f);
                p.gravityModifier = 1f;
            });
            Frames(w, 15);
            return ps;
        }
        var a = Run(7).particles.ToArray();
        var b = Run(7).particles.ToArray();
        var c = Run(8).particles.ToArray();
        Assert.Equal(a.Length, b.Length);
        Assert.True(a.AsSpan().SequenceEqual(b));
        Assert.False(a.AsSpan().SequenceEqual(c));
    }

    [Fact]
    public void AFixedSeedDoesNotDrawFromTheWorld()
    {
        var (w, ps) = Make(setup: p => p.randomSeed = 42);
        // Uses the same seed as Make's default. Had the system drawn its seed from the world, the
        // world's next value would be a later one in the sequence and the two would differ.
        var before = new SeededRandom(1);
        Frames(w, 5);
        Assert.Equal(before.value, w.Random.value); // the world's sequence is untouched
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void ShorteningTheDurationMidCycleStartsTheNextCycle()
    {
        var (w, ps) = Make(setup: p => { p.duration = 2f; p.rateOverTime = 0f; p.bursts.Add(new ParticleBurst(0f, 1)); });
        Frames(w, 15);
        Assert.Equal(1, ps.particleCount);
        // At 1.5 s the cycle is already beyond its new end, so the next frame has to wrap: the
        // burst at 0 fires again and time comes back below 1.
        ps.duration = 1f;
        Frames(w, 1);
        Assert.Equal(2, ps.particleCount);
        Assert.True(ps.time < 1f);
    }

    [Fact]
    public void MaxParticlesCapsTheBuffer()
    {
        var (w, ps) = Make(setup: p =>
        {
            // 1000 × 0.1 asks for 100 particles a frame, twice the cap, so the first frame already
            // fills the buffer. A direct Emit on a full buffer adds none.
            p.rateOverTime = 1000f;
            p.maxParticles = 50;
        });
        Frames(w, 3);
        Assert.Equal(50, ps.particleCount);
        ps.Emit(10);
        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void NonLoopingSystemStopsEmittingAfterItsDurationAndStopsPlayingWhenItsParticlesDie()
    {
        var (w, ps) = Make(setup: p =>
        {
            p.looping = false;
            p.duration = 1f;
            p.rateOverTime = 10f;
            p.startLifetime = 0.5f;
        });
        // Ten frames reach the 1 s duration and end the emission, yet isPlaying holds while late
        // particles live. By 1.6 s even the youngest is past its 0.5 s lifetime.
        Frames(w, 10);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Assert.True(ps.particleCount > 0);
        Frames(w, 6);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void StopLetsParticlesPlayOutClearRemovesThemAndStopAndClearDoesBoth()
    {
        var (w, ps) = Make(setup: p => { p.rateOverTime = 10f; p.startLifetime = 0.35f; });
        Frames(w, 5);
        Assert.Equal(4, ps.particleCount); // 0.35 s of life at one per frame: the last four
        ps.Stop();
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Frames(w, 4);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        Frames(w, 3);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Frames(w, 1);
        Assert.Equal(1, ps.particleCount); // still emitting
        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void EmitWorksWhileStoppedAndTheParticlesLiveOutTheirLifetime()
    {
        var (w, ps) = Make(setup: p => { p.playOnAwake = false; p.startLifetime = 0.25f; });
        Frames(w, 2);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        ps.Emit(6);
        Assert.Equal(6, ps.particleCount);
        // Particles age although the system is not playing: 0.2 s after two frames is within the
        // 0.25 s lifetime, 0.3 s after the third is past it.
        Frames(w, 2);
        Assert.Equal(6, ps.particleCount);
        Frames(w, 1);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void GravityPullsParticlesAndLifetimeCurvesShrinkAndFadeThem()
    {
        var (w, ps) = Make(setup: p =>
        {
            p.playOnAwake = false;
            p.startSpeed = 0f;
            p.startLifetime = 1f;
            p.gravityModifier = 2f;
            p.sizeOverLifetimeEnd = 0f;
            p.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        });
        ps.Emit(1);
        // Half of the 1 s lifetime passes, so size and alpha stand halfway to 0 and the speed is
        // 9.81 × 2 × 0.5 downwards. Exact free fall would be about 2.45, so the bound of -1 leaves
        // room for coarse steps and the start offset.
        Frames(w, 5);
        var p0 = ps.particles[0];
        Assert.Equal(-9.81f * 2f * 0.5f, p0.velocity.Y, 3);
        Assert.True(p0.position.Y < -1f);
        Assert.Equal(0.5f, p0.size, 3);
        Assert.Equal(0.5f, p0.color.a, 3);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindWhenTheObjectMovesLocalOnesGoAlong()
    {
        // Here world is the system that simulates in world space and w is the world itself. With
        // zero speed and a point shape a particle starts at its object, so only the object's move
        // can part them.
        var (w, world) = Make(setup: p => { p.playOnAwake = false; p.startSpeed = 0f; p.shape = ParticleShape.Point; p.simulationSpace = ParticleSimulationSpace.World; });
        var local = w.CreateObject("fx2").AddComponent<ParticleSystem>();
        local.playOnAwake = false;
        local.startSpeed = 0f;
        local.startLifetime = 10f;
        local.shape = ParticleShape.Point;
        world.transform.position = new Vector3(1, 2, 3);
        local.transform.position = new Vector3(1, 2, 3);
        world.Emit(1);
        local.Emit(1);
        world.transform.position = new Vector3(10, 0, 0);
        local.transform.position = new Vector3(10, 0, 0);
        w.Step(0.1f);
        Assert.Equal(new Vector3(1, 2, 3), world.WorldPosition(world.particles[0]));
        Assert.Equal(new Vector3(10, 0, 0), local.WorldPosition(local.particles[0]));
    }

    [Theory]
    [InlineData(ParticleShape.Cone, 0.5f)]
    [InlineData(ParticleShape.Box, 0.8661f)] // corner of a unit box
    [InlineData(ParticleShape.Sphere, 0.5f)]
    [InlineData(ParticleShape.Point, 0f)]
    public void ShapesEmitFromTheirVolumeInTheirDirections(ParticleShape shape, float maxOffset)
    {
        var (w, ps) = Make(setup: p =>
        {
            p.playOnAwake = false;
            p.shape = shape;
            p.radius = 0.5f;
            p.boxSize = Vector3.One;
            p.coneAngle = 30f;
            p.startSpeed = 1f;
            p.shapeRotation = new Vector3(-90, 0, 0); // forward turned up
        });
        // Nothing is stepped after this, so the positions are still the start offsets. The start
        // speed must not be 0, or the velocities could not be normalised into directions.
        ps.Emit(200);
        float cos30 = MathF.Cos(30f * MathF.PI / 180f);
        foreach (var p in ps.particles)
        {
            var dir = Vector3.Normalize(p.velocity);
            if (shape == ParticleShape.Cone) Assert.True(dir.Y >= cos30 - 1e-4f, $"cone dir {dir}");
            if (shape == ParticleShape.Box) Assert.Equal(1f, dir.Y, 4);
            // Close to the centre the offset is too short to give a reliable direction, so such
            // particles are skipped.
            if (shape == ParticleShape.Sphere && p.position.Length() > 1e-3f)
                Assert.True(Vector3.Dot(dir, Vector3.Normalize(p.position)) > 0.999f, "sphere flies outward");
            Assert.True(p.position.Length() <= maxOffset + 1e-4f);
        }
        // directions cover more than one way for the spreading shapes
        if (shape != ParticleShape.Box)
        {
            var first = Vector3.Normalize(ps.particles[0].velocity);
            Assert.Contains(ps.particles.ToArray(), q => Vector3.Dot(Vector3.Normalize(q.velocity), first) < 0.99f);
        }
    }

    [Fact]
    public void PlayOnAwakeWaitsForTheFirstFrameAndHidingClears()
    {
        var (w, ps) = Make(setup: p => p.rateOverTime = 10f);
        Assert.False(ps.isPlaying);
        w.Step(0.1f);
        Assert.True(ps.isPlaying);
        Assert.Equal(1, ps.particleCount);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        var (w2, off) = Make(setup: p => p.playOnAwake = false);
        Frames(w2, 3);
        Assert.False(off.isPlaying);
    }

    [Fact]
    public void SimulatingAllocatesNothing()
    {
        var (w, ps) = Make(setup: p =>
        {
            p.rateOverTime = 200f;
            p.startLifetime = 0.5f;
            p.gravityModifier = 1f;
            p.sizeOverLifetimeEnd = 0.2f;
            p.colorOverLifetimeEnd = Color.clear;
            p.bursts.Add(new ParticleBurst(0.5f, 30));
            p.duration = 1f;
        });
        Frames(w, 3); // warm up: buffer made, seed drawn
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Simulate is called directly so that the rest of the world's step is not measured. The
        // 300 calls cover 5 s, with loop ends and bursts among them, and more particles live than
        // during the warm up, so a buffer growing now would fail the test too.
        for (int i = 0; i < 300; i++) ps.Simulate(1f / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(ps.particleCount > 50);
    }

    [Fact]
    public void ACopyHasItsOwnBufferAndBursts()
    {
        var w = new World();
        var tmpl = new GameObject("fx");
        var ps = tmpl.AddComponent<ParticleSystem>();
        ps.bursts.Add(new ParticleBurst(0f, 3));
        ps.rateOverTime = 0f;
        ps.startLifetime = 10f;
        var a = GameObject.Instantiate(tmpl, w).GetComponent<ParticleSystem>()!;
        var b = GameObject.Instantiate(tmpl, w).GetComponent<ParticleSystem>()!;
        // The burst at 0 gives both copies 3 particles; the Emit that follows adds 5 to a alone.
        w.Step(0.1f);
        a.Emit(5);
        Assert.Equal(8, a.particleCount);
        Assert.Equal(3, b.particleCount);
        a.bursts.Clear();
        Assert.Single(b.bursts);
    }
}
