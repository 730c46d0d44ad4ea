/*
 * Checks the particle effect components: board sparks, an effect that plays its child emitters
 * with a sound, an effect that destroys itself after a time, and the angle of the speed lines.
 * Each test builds its own world, adds emitters that stay idle until told to play, and steps the
 * clock to see what plays or is gone. Sounds are followed through the world's player pool, so
 * those tests ask for one.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Particles;
using Velotrax.Game.Run.Display;

namespace Velotrax.Game.Tests.Run.Display;

public class EffectTests
{
    /// <summary>
    /// Automatic play and looping are off, so an emitter that is playing was started by a call and
    /// not by its creation.
    /// </summary>
    private static ParticleSystem Emitter(DisplayTestWorld w, string name, GameObject? parent, float duration = 1f)
    {
        var ps = w.Create(name, parent).AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.looping = false;
        ps.duration = duration;
        ps.startLifetime = 0.2f;
        return ps;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TestSparksRestartOnlyTheirSide(bool left)
    {
        var w = new DisplayTestWorld();
        var board = w.Create("Skis");
        var sparks = board.AddComponent<PlaySparksSkis>();
        sparks.parLeft = Emitter(w, "SparksLeft", board);
        sparks.parRight = Emitter(w, "SparksRight", board);
        var other = left ? sparks.parRight : sparks.parLeft;
        var side = left ? sparks.parLeft : sparks.parRight;
        w.Frames(1);
        // The side is already running when the sparks are asked for, so a time of 0 afterwards
        // proves a restart and not just continued play.
        side.Play();
        w.Seconds(0.5f);
        Assert.True(side.time > 0.4f);

        sparks.PlayParticle(left);
        Assert.True(side.isPlaying);
        Assert.Equal(0f, side.time);
        Assert.False(other.isPlaying);
    }

    [Fact]
    public void TestPlayParticlePlaysDirectChildrenAndItsSound()
    {
        var w = new DisplayTestWorld(withSoundPool: true);
        var effect = w.Create("EffectCoin");
        var play = effect.AddComponent<PlayParticle>();
        play.audioPlay = DisplayTestWorld.Clip("EatCoin");
        var a = Emitter(w, "Stars", effect);
        var b = Emitter(w, "Ring", effect);
        // A child of the first emitter and so a grandchild of the effect; it must stay still,
        // since only direct children are played.
        var deep = Emitter(w, "Deep", a.gameObject);
        // coins right at the start of the clock count as a burst with the last one (at 0) and are skipped
        w.Seconds(0.2f);
        Assert.False(play.IsPlay());

        play.Play(isCoins: true);
        Assert.True(a.isPlaying);
        Assert.True(b.isPlaying);
        Assert.False(deep.isPlaying);
        Assert.True(play.IsPlay());
        var player = w.PlayerOf(play.audioPlay);
        Assert.NotNull(player);
        // the first coin of a streak starts at the lowest pitch
        Assert.Equal(w.modules.minPitchCoin, player.pitch);
    }

    /// <summary>
    /// With no emitters and no clip, Play must still return normally, report nothing playing and
    /// claim no player from the pool.
    /// </summary>
    [Fact]
    public void TestPlayParticleWithoutChildrenOrClip()
    {
        var w = new DisplayTestWorld(withSoundPool: true);
        var play = w.Create("Empty").AddComponent<PlayParticle>();
        w.Frames(1);
        play.Play(isCoins: false);
        Assert.False(play.IsPlay());
        foreach (var p in w.modules.audioSource) Assert.False(p.GetComponent<Velotrax.Engine.Audio.AudioSource>()!.isPlaying);
    }

    /// <summary>
    /// The rows differ only in the clip's name, and nothing else in the set-up marks a coin, so the
    /// name alone decides between the coin pitch and the normal pitch of 1.
    /// </summary>
    [Theory]
    [InlineData("EatCoin", true)]
    [InlineData("EatKey", false)]
    public void TestDestroyParticlePlaysItsSoundAndLeavesAfterItsDuration(string clipName, bool coinPitch)
    {
        var w = new DisplayTestWorld(withSoundPool: true);
        // Moves past the start of the clock, where a coin sound would be skipped as part of a
        // burst.
        w.Seconds(0.2f);
        var go = w.Create("EffectEat");
        var ps = go.AddComponent<ParticleSystem>();
        ps.duration = 1f;
        var d = go.AddComponent<DestroyParticle>();
        d.sound = DisplayTestWorld.Clip(clipName);
        d.timeMore = 0.5f;
        w.Frames(1);

        var player = w.PlayerOf(d.sound);
        Assert.NotNull(player);
        Assert.Equal(coinPitch ? w.modules.minPitchCoin : 1f, player.pitch);
        // The life is the duration plus the extra time, 1 + 0.5 = 1.5 s. After one frame and 1.4 s
        // the object is still there; 0.2 s later it must be gone.
        w.Seconds(1.4f);
        Assert.False(go.IsDestroyed);
        w.Seconds(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void TestDestroyParticleWithNegativeTimeStays()
    {
        var w = new DisplayTestWorld(withSoundPool: true);
        var go = w.Create("EffectStay");
        go.AddComponent<ParticleSystem>().duration = 0.2f;
        var d = go.AddComponent<DestroyParticle>();
        d.sound = DisplayTestWorld.Clip("Pop");
        // A negative extra time means the object is kept: it outlives its 0.2 s duration by far,
        // while its sound still plays at the start.
        d.timeMore = -1f;
        w.Frames(1);
        Assert.NotNull(w.PlayerOf(d.sound));
        w.Seconds(3f);
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void TestDestroyParticleDrawsFromItsList()
    {
        var clips = new[] { DisplayTestWorld.Clip("Hit1"), DisplayTestWorld.Clip("Hit2"), DisplayTestWorld.Clip("Hit3") };
        var drawn = new HashSet<string>();
        // Each seed gives a new world and one draw. The drawn clip replaces the default in the
        // sound field, and at least two different names must turn up over twelve seeds.
        for (int seed = 1; seed <= 12; seed++)
        {
            var w = new DisplayTestWorld(seed, withSoundPool: true);
            var d = w.Create("EffectHit").AddComponent<DestroyParticle>();
            d.sound = DisplayTestWorld.Clip("Default");
            d.listSound.AddRange(clips);
            w.Frames(1);
            Assert.Contains(d.sound, clips);
            Assert.NotNull(w.PlayerOf(d.sound!));
            drawn.Add(d.sound!.name);
        }
        Assert.True(drawn.Count > 1);
    }

    /// <summary>
    /// The angles turn around -120 degrees, which a change of 0 leaves as it is. With a change of
    /// 15, portrait takes off the full 15 and landscape adds 10, two thirds of it; a change of 6 on
    /// a square screen adds 4 in the same proportion.
    /// </summary>
    [Theory]
    [InlineData(480, 800, 15f, -135f)]   // portrait
    [InlineData(800, 480, 15f, -110f)]   // landscape
    [InlineData(2400, 800, 15f, -110f)]  // very wide: clamped
    [InlineData(800, 800, 6f, -116f)]    // square, a smaller change
    [InlineData(800, 480, 0f, -120f)]
    public void TestSpeedLinesAngle(float width, float height, float change, float expected)
    {
        Assert.Equal(expected, RotateParticleSpeed.Angle(width, height, change), 3);

        var w = new DisplayTestWorld();
        w.world.Input.screenSize = new System.Numerics.Vector2(width, height);
        var go = w.Create("parSpeedFly");
        go.AddComponent<RotateParticleSpeed>().numChange = change;
        w.Frames(2);
        var want = MathUtil.FromEuler(0f, expected, 0f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The bound
        // allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(want, go.transform.rotation)) > 0.9999f);
    }
}
