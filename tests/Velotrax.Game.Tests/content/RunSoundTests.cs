/*
 * Checks the sound of a run in two ways. The mix test puts a recording audio device into a
 * headless game, plays the first seconds, and renders the noted sounds offline with and without
 * the master bus to measure the peak. The clip test works in a smaller world, where it triggers
 * one pickup or a catch and looks for a player holding the expected clip.
 */
using System.Numerics;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Game.Content;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Tests.Run;

namespace Velotrax.Game.Tests.Content;

/// <summary>What the run sounds like: the designed clips where they belong, and a mix that never reaches full scale.</summary>
public class RunSoundTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>A silent device that notes when each voice started (unscaled game time).</summary>
    private sealed class TimedAudio(World world) : IAudioBackend
    {
        private readonly NullAudioBackend _inner = NullAudioBackend.ForWorld(world);
        public readonly List<MixEvent> plays = new();
        public bool IsReady => false;

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            // Each play is noted before it is passed on, with the clip, volume, pitch and loop
            // flag the renderer needs to rebuild the mix later.
            plays.Add(new MixEvent(clip, world.Time.unscaledTime, volume, pitch, loop));
            return _inner.Play(clip, volume, pitch, loop);
        }

        public void Stop(int voice) => _inner.Stop(voice);
        public bool IsPlaying(int voice) => _inner.IsPlaying(voice);
        public void SetVolume(int voice, float volume) => _inner.SetVolume(voice, volume);
        public void SetPitch(int voice, float pitch) => _inner.SetPitch(voice, pitch);
        public void Update() => _inner.Update();
    }

    [Fact]
    public void TheMixOfARunStartNeverReachesFullScale()
    {
        TimedAudio? audio = null;
        using var g = new HeadlessGame(beforeFirstFrame: m =>
        {
            m.gameGuide = "NO";
            // Gives the player hoverboards, so that the Space press below has one to use.
            m.totalSkis = 3;
        });
        // The recorder goes in before the two menu frames, so music that starts there is noted
        // too.
        audio = new TimedAudio(g.World);
        g.World.SetService<IAudioBackend>(audio);
        g.Frames(2);
        float from = g.World.Time.unscaledTime;
        g.StartRun();
        // the first seconds of play: steering, a jump, the hoverboard, coins
        g.Key(Engine.Input.Key.Left);
        g.Seconds(0.4f);
        g.Key(Engine.Input.Key.Up);
        g.Seconds(0.4f);
        g.Key(Engine.Input.Key.Space);
        g.Seconds(2f);
        // The extra 1.5 seconds let the sounds that started last ring out inside the rendered
        // window.
        double seconds = g.World.Time.unscaledTime - from + 1.5;

        var sounds = GameSounds.Shared;
        // Makes the starts relative to the window: a sound noted at 3.2 when from is 3.0 starts at
        // 0.2.
        var events = audio.plays.Select(e => e with { start = e.start - from }).ToList();
        // the menu music was started before the window we render: it carries on underneath from its start
        foreach (var e in audio.plays.Where(p => p.loop && p.start < from)) events.Add(e with { start = 0 });
        Assert.Contains(events, e => e.clip == sounds.audioBackgrond);
        Assert.Contains(events, e => e.clip == sounds.audioTapPlay);
        Assert.Contains(events, e => e.clip == sounds.audioPoStart);

        const int rate = SoundSynth.DefaultSampleRate;
        // The same events are rendered twice. This pass has no bus and only supplies the unlimited
        // level for the messages; the pass through the bus is the one that is checked.
        float raw = MixRenderer.Render(events, seconds, rate, null).Max(MathF.Abs);
        var bus = new MasterBus(rate);
        var mixed = MixRenderer.Render(events, seconds, rate, bus);
        float peak = mixed.Max(MathF.Abs);
        // The peak may exceed the bus ceiling only by a rounding margin and must stay below 1.
        // Levels are reported as 20 * log10(peak), so a peak of 0.5 reads -6.02 dBFS.
        Assert.True(peak <= bus.ceiling + 1e-6f && peak < 1f,
            $"the run start peaks at {20 * Math.Log10(peak):0.00} dBFS (unlimited sum {20 * Math.Log10(raw):0.00} dBFS)");
        output.WriteLine($"run start: {events.Count} sounds, unlimited sum {20 * Math.Log10(raw):0.00} dBFS, after the master bus {20 * Math.Log10(peak):0.00} dBFS");
        // not silenced either: the music and effects stay clearly audible
        Assert.True(peak > 0.25f, $"peak {peak}");
    }

    /// <summary>
    /// These words pick a case of the switch below and are not clip names. "caught" has no case of
    /// its own and runs the default, as would any word added here without a case.
    /// </summary>
    public static TheoryData<string> DesignedClips => new() { "coin", "key", "powerUp", "caught" };

    [Theory]
    [MemberData(nameof(DesignedClips))]
    public void PickupsAndTheCatchUseTheDesignedClips(string which)
    {
        var p = new PowerTestWorld();
        var sounds = GameSounds.Shared;
        switch (which)
        {
            case "coin":
                p.AddItem(TypeItems.coin, new Vector3(0f, 1f, 0f));
                p.Step(2);
                Assert.NotNull(p.PlayerWith(sounds.coin));
                break;
            case "key":
                // The count is read before the item is added, so the check holds whatever number
                // of keys the world starts with.
                int keys = p.m.totalKey;
                p.AddItem(TypeItems.key, new Vector3(0f, 1f, 0f));
                p.Step(2);
                Assert.Equal(keys + 1, p.m.totalKey);
                Assert.NotNull(p.PlayerWith(sounds.key));
                // A key must have its own sound and not the one that the magnet plays.
                Assert.Null(p.PlayerWith(sounds.powerUp));
                break;
            case "powerUp":
                p.AddItem(TypeItems.magnet, new Vector3(0f, 1f, 0f));
                p.Step(2);
                Assert.NotNull(p.PlayerWith(sounds.powerUp));
                break;
            default:
                // Reports the collision to the hero directly, so no chaser or barrier has to be
                // set up for the catch.
                p.w.hero.ColliderWithBarrier(TypeFalling.policeCatch);
                p.Step(1);
                Assert.NotNull(p.PlayerWith(sounds.audioCaught));
                break;
        }
    }
}
