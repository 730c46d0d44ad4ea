/*
 * Measures generated sound as plain float arrays, so no audio device is involved. Single tones and
 * noise are judged by length, peak and rising zero crossings, the last standing in for frequency.
 * The array helpers are compared with sums small enough to work out by hand. The song tests parse
 * text patterns, render them and look at step counts, duration and the seam where the loop
 * restarts. Tests share no state beyond the constant sample rate, and exact array comparisons rely
 * on rendering being deterministic.
 */
using Velotrax.Engine.Audio;

namespace Velotrax.Engine.Tests.Audio;

public class SoundSynthTests
{
    private const int Rate = SoundSynth.DefaultSampleRate;

    /// <summary>
    /// Counts neighbouring pairs that go from strictly below zero to zero or above. A tone that
    /// starts at 0 does not count its own start, so whole cycles can come out one short. Spans of
    /// zero or one sample give 0.
    /// </summary>
    private static int ZeroCrossingsUp(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void ToneHasItsLengthStaysUnderItsVolumeAndRepeatsExactly(Waveform wave)
    {
        var a = SoundSynth.Tone(wave, 440f, 880f, 0.37f, Envelope.Pluck, volume: 0.6f);
        var b = SoundSynth.Tone(wave, 440f, 880f, 0.37f, Envelope.Pluck, volume: 0.6f);
        // 0.37 s at 22 050 Hz is 8158.5 samples, and MathF.Round takes a half to the even
        // neighbour, 8158. A generator that rounded halves up would give 8159 and fail here.
        Assert.Equal((int)MathF.Round(0.37f * Rate), a.Length);
        // The lower bound catches a nearly silent tone while leaving the envelope room to hold the
        // peak under the full volume. The 1e-5 only absorbs float rounding.
        Assert.InRange(SoundSynth.Peak(a), 0.3f, 0.6f + 1e-5f);
        // Compared sample by sample, so the noise waveform must also start from a fixed seed when
        // none is passed.
        Assert.Equal(a, b);
    }

    [Fact]
    public void ToneHasItsFrequencyAndASweepRises()
    {
        var sine = SoundSynth.Tone(Waveform.Sine, 441f, 1f, Envelope.Flat, 1f);
        Assert.InRange(ZeroCrossingsUp(sine), 439, 442);

        var sweep = SoundSynth.Tone(Waveform.Sine, 200f, 800f, 1f, Envelope.Flat, 1f);
        int first = ZeroCrossingsUp(sweep.AsSpan(0, Rate / 2));
        int second = ZeroCrossingsUp(sweep.AsSpan(Rate / 2));
        // A linear sweep would average 350 Hz here and cross about 175 times, so this range also
        // pins the exponential shape.
        Assert.InRange(first, 140, 148);   // 200 → 400 Hz, exponential: 200 / ln 2 ≈ 289 Hz on average over 0.5 s
        // The second half runs from 400 to 800 Hz, about 577 Hz on average or 289 crossings, twice
        // the first half. The factor 1.8 leaves room for edge counts.
        Assert.True(second > first * 1.8f, $"{first} then {second}");
    }

    [Fact]
    public void EnvelopeRisesDecaysHoldsAndReleasesToSilence()
    {
        // Attack 0.1 s, decay 0.2 s to a level of 0.5, release 0.2 s, on a 1 s sound. Halfway
        // through the attack the level is 0.5, halfway through the decay (0.2 s) 0.75. The release
        // starts at 0.8 s, so 0.9 s gives half of 0.5.
        var env = new Envelope(0.1f, 0.2f, 0.5f, 0.2f);
        Assert.Equal(0f, env.Level(0f, 1f));
        Assert.Equal(0.5f, env.Level(0.05f, 1f), 4);
        Assert.Equal(1f, env.Level(0.1f, 1f), 4);
        Assert.Equal(0.75f, env.Level(0.2f, 1f), 4);
        Assert.Equal(0.5f, env.Level(0.5f, 1f), 4);
        Assert.Equal(0.25f, env.Level(0.9f, 1f), 4);
        Assert.Equal(0f, env.Level(1f, 1f));
        Assert.Equal(0f, env.Level(-0.1f, 1f));
    }

    [Fact]
    public void NoiseDependsOnItsSeedAndFiltersShapeIt()
    {
        var a = SoundSynth.Noise(0.5f, Envelope.Flat, 0.5f, seed: 3);
        Assert.Equal(a, SoundSynth.Noise(0.5f, Envelope.Flat, 0.5f, seed: 3));
        Assert.NotEqual(a, SoundSynth.Noise(0.5f, Envelope.Flat, 0.5f, seed: 4));
        Assert.InRange(SoundSynth.Peak(a), 0.45f, 0.5f + 1e-5f);

        // a low-passed noise crosses zero far less often than a high-passed one
        var low = SoundSynth.Noise(0.5f, Envelope.Flat, 0.5f, lowPassHz: 300f, seed: 3);
        var high = SoundSynth.Noise(0.5f, Envelope.Flat, 0.5f, highPassHz: 5000f, seed: 3);
        Assert.True(ZeroCrossingsUp(low) * 4 < ZeroCrossingsUp(high), $"{ZeroCrossingsUp(low)} vs {ZeroCrossingsUp(high)}");
    }

    [Fact]
    public void MixConcatNormaliseAndSoftClip()
    {
        var a = new float[] { 0.5f, 0.5f, 0.5f };
        var b = new float[] { 0.25f, -1f };
        // The result is as long as the longer input and the missing samples count as zero. Sums
        // are neither scaled nor clipped.
        Assert.Equal(new[] { 0.75f, -0.5f, 0.5f }, SoundSynth.Mix(a, b));
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 0.25f, -1f }, SoundSynth.Concat(a, b));
        // The offset is in seconds: 4 / Rate is four samples, so b starts at index 4 and the gap
        // at index 3 is filled with silence.
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 0f, 0.25f, -1f }, SoundSynth.MixAt(a, b, 4f / Rate));

        var loud = new float[] { 0.1f, -0.4f, 0.2f };
        // Works in place. The largest magnitude is 0.4, so the gain is 0.8 / 0.4 = 2 and signs are
        // kept.
        SoundSynth.Normalize(loud, 0.8f);
        Assert.Equal(new[] { 0.2f, -0.8f, 0.4f }, loud.Select(x => MathF.Round(x, 5)));
        var silent = new float[4];
        // Silence has a peak of 0, which gives no usable gain; the samples must stay zero and not
        // turn into NaN.
        Assert.Equal(new float[4], SoundSynth.Normalize(silent));

        var lopsided = SoundSynth.RemoveDc(new float[] { 1f, 1f, 1f, -1f });
        // The mean is (1 + 1 + 1 - 1) / 4 = 0.5 and is taken from each sample. The peak grows to
        // 1.5, so this step can push a signal past full scale.
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, -1.5f }, lopsided);

        var hot = new float[] { -3f, -1f, -0.2f, 0f, 0.2f, 1f, 3f };
        SoundSynth.SoftClip(hot, 2f);
        Assert.All(hot, x => Assert.InRange(x, -1f, 1f));
        // Equal neighbours are allowed, because inputs beyond full scale may end on the same
        // limit.
        for (int i = 1; i < hot.Length; i++) Assert.True(hot[i] >= hot[i - 1]);
        Assert.Equal(1f, hot[5], 4);       // full scale stays full scale
        Assert.True(hot[4] > 0.2f);        // quiet parts are lifted
        Assert.Equal(0f, hot[3]);
    }

    /// <summary>
    /// Sharps and flats of one pitch agree, and a minus sign belongs to the octave: B-1 is the B of
    /// octave -1, not a range or a separator.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.6256f)]
    [InlineData("C#4", 277.1826f)]
    [InlineData("Db4", 277.1826f)]
    [InlineData("B-1", 15.43385f)]
    public void NoteNamesGiveTheirFrequencies(string note, float hz) =>
        Assert.Equal(hz, SoundSynth.NoteFrequency(note), 2);

    /// <summary>
    /// An unreadable name is reported as NaN, not by an exception, so callers have to test for it.
    /// The octave is required and nothing may follow it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C4x")]
    [InlineData("G#12")]
    public void NonNotesGiveNaN(string note) => Assert.True(float.IsNaN(SoundSynth.NoteFrequency(note)));

    [Fact]
    public void SongIsAsLongAsItsLongestPatternAndPeaksWhereAsked()
    {
        var song = new SynthSong(bpm: 120, stepsPerBeat: 4)
            .Voice("C2 - . C2 | G1 - . G1 | A1 - . A1 | F1 - . F1", Waveform.Triangle, Envelope.Pluck, 0.5f)
            .Voice("E4 G4 C5 G4", Waveform.Square, Envelope.Pluck, 0.2f, duty: 0.25f)
            .Drums("k . h . s . h .", 0.8f);
        // Bars are not steps: four groups of four make 16. The four-step voice does not shorten
        // the song.
        Assert.Equal(16, song.stepCount);
        Assert.Equal(2f, song.duration, 4); // 16 sixteenths at 120 bpm
        var samples = song.Render(peak: 0.8f);
        Assert.Equal(2 * Rate, samples.Length);
        Assert.Equal(0.8f, SoundSynth.Peak(samples), 4);
        Assert.Equal(samples, song.Render(peak: 0.8f));

        // Steps raises the count past the one-step pattern. With the default four steps a beat, a
        // step at 100 bpm lasts 0.15 s, so 64 last 9.6 s.
        var longer = new SynthSong(100).Drums("k").Steps(64);
        Assert.Equal(64, longer.stepCount);
        Assert.Equal(64 * 60f / 100f / 4f, longer.duration, 3);
    }

    [Fact]
    public void SoundRunningPastTheEndOfASongWrapsToItsStart()
    {
        // one kick on the last step: its tail must be heard at the start of the loop
        var song = new SynthSong(240).Drums(". . . . . . . k");
        var s = song.Render();
        // The first 200 samples are about 9 ms. The kick sits on the last step, so sound here can
        // only be its wrapped tail.
        float head = SoundSynth.Peak(s.AsSpan(0, 200).ToArray());
        Assert.True(head > 0.05f, $"head {head}");

        // The leading dash holds the C4 of the last step across the seam. The slice checked is
        // half of the first step.
        var held = new SynthSong(240).Voice("- . . C4", Waveform.Sine, Envelope.Flat, 0.5f).Render();
        Assert.True(SoundSynth.Peak(held.AsSpan(0, held.Length / 8).ToArray()) > 0.1f);
    }

    /// <summary>
    /// Both a name that is no note and a pattern with bars but no steps are refused while the voice
    /// is added, before any rendering.
    /// </summary>
    [Theory]
    [InlineData("C4 X4")]
    [InlineData("| |")]
    public void BadMelodyPatternsAreRejected(string pattern) =>
        Assert.Throws<ArgumentException>(() => new SynthSong(120).Voice(pattern, Waveform.Sine, Envelope.Flat));

    [Fact]
    public void BadDrumPatternsAreRejected() =>
        Assert.Throws<ArgumentException>(() => new SynthSong(120).Drums("k . z"));

    [Fact]
    public void ClipKeepsTheSamplesAndTheirRate()
    {
        var samples = SoundSynth.Tone(Waveform.Sine, 440f, 0.5f, Envelope.Flat);
        var clip = SoundSynth.ToClip("beep", samples);
        // The clip takes the array itself, not a copy, so changing the samples afterwards also
        // changes the clip.
        Assert.Same(samples, clip.samples);
        Assert.Equal(0.5f, clip.length, 4);
        Assert.Equal(Rate, clip.sampleRate);
    }
}
