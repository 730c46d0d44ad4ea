/*
 * Checks the game's synthesized sounds by reading their samples directly, without playing them.
 * The theories take their cases from the shared GameSounds list by name and look each clip up
 * again through Named, so a clip added to that list is tested without a change here. Effects and
 * the two music tracks have different length rules, which is why the tracks are left out of
 * EffectNames.
 */
using Velotrax.Engine.Audio;
using Velotrax.Game.Content;

namespace Velotrax.Game.Tests.Content;

public class GameSoundsTests
{
    private static readonly GameSounds Sounds = GameSounds.Shared;

    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in GameSounds.Shared.all) data.Add(c.name);
        return data;
    }

    public static TheoryData<string> EffectNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in GameSounds.Shared.all)
            if (c != GameSounds.Shared.audioBackgrond && c != GameSounds.Shared.audioRoadBonus) data.Add(c.name);
        return data;
    }

    /// <summary>
    /// Throws when no clip has the name and returns the first match, so names have to be unique for
    /// each clip to be tested.
    /// </summary>
    private static AudioClip Named(string name) => Sounds.all.First(c => c.name == name);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void TestEveryClipIsAudibleAndInRange(string name)
    {
        var clip = Named(name);
        Assert.Equal(SoundSynth.DefaultSampleRate, clip.sampleRate);
        Assert.NotEmpty(clip.samples);
        float peak = 0f;
        foreach (float s in clip.samples)
        {
            Assert.True(float.IsFinite(s), $"{name} has a sample that is not a number");
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The lower bound rejects a clip too quiet to hear, the upper one a clip beyond full
        // scale.
        Assert.InRange(peak, 0.1f, 1f);
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void TestEffectsAreShortAndStartAndEndSilent(string name)
    {
        var clip = Named(name);
        // a long effect holds its player of the pool; an abrupt end clicks
        Assert.InRange(clip.length, 0.03f, 1.5f);
        Assert.InRange(MathF.Abs(clip.samples[0]), 0f, 0.02f);
        Assert.InRange(MathF.Abs(clip.samples[^1]), 0f, 0.02f);
    }

    [Fact]
    public void TestMusicTracksLoopCleanly()
    {
        foreach (var song in new[] { Sounds.audioBackgrond, Sounds.audioRoadBonus })
        {
            Assert.InRange(song.length, 8f, 16f);
            // Both ends lie within 0.01 of zero, so the jump where the loop wraps stays under 0.02
            // and makes no click.
            var s = song.samples;
            Assert.True(MathF.Abs(s[0]) < 0.01f, $"{song.name} starts at {s[0]}");
            Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{song.name} ends at {s[^1]}");
            // and it is music all the way through, not a short phrase followed by silence
            int quarter = s.Length / 4;
            for (int part = 0; part < 4; part++)
            {
                double sum = 0;
                // Takes the root mean square of each quarter, since a single loud sample could
                // hide a silent stretch from a peak check.
                for (int i = part * quarter; i < (part + 1) * quarter; i++) sum += s[i] * s[i];
                Assert.True(Math.Sqrt(sum / quarter) > 0.05, $"{song.name} is nearly silent in quarter {part + 1}");
            }
        }
    }

    [Fact]
    public void TestSoundsAreTheSameEveryTime()
    {
        // Builds a second set and compares it sample by sample, so any randomness in the synthesis
        // must repeat exactly.
        var again = GameSounds.Create();
        Assert.Equal(Sounds.all.Count, again.all.Count);
        for (int i = 0; i < Sounds.all.Count; i++)
        {
            Assert.Equal(Sounds.all[i].name, again.all[i].name);
            Assert.True(Sounds.all[i].samples.AsSpan().SequenceEqual(again.all[i].samples), $"{again.all[i].name} differs");
        }
    }
}
