namespace Velotrax.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    /// <summary>Pitched noise: a new random level twice per cycle, so the frequency colours it (8-bit crunch).</summary>
    Noise,
}

/// <summary>
/// Attack, decay, sustain level and release of a sound. The sound lasts exactly its duration: it rises over
/// <see cref="attack"/>, falls to <see cref="sustain"/> over <see cref="decay"/>, holds, and fades to silence over the
/// last <see cref="release"/> seconds.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>Even level with short ramps that keep the ends from clicking.</summary>
    public static readonly Envelope Flat = new(0.003f, 0f, 1f, 0.01f);
    /// <summary>A plucked note: quick attack, falls away.</summary>
    public static readonly Envelope Pluck = new(0.002f, 0.12f, 0.35f, 0.05f);
    /// <summary>A drum-like hit: instant attack, no sustain.</summary>
    public static Envelope Hit(float decay) => new(0.001f, decay, 0f, 0.005f);

    /// <summary>Amplitude 0..1 at <paramref name="t"/> seconds into a sound lasting <paramref name="duration"/>.</summary>
    public float Level(float t, float duration)
    {
        if (t < 0 || t >= duration) return 0f;
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * ((t - attack) / decay);
        else level = sustain;
        if (release > 0)
        {
            float left = duration - t;
            if (left < release) level *= left / release;
        }
        return level;
    }
}

/// <summary>
/// Makes sounds in code: tones with frequency sweeps, noise, envelopes, filters, mixing, concatenation,
/// normalising and soft clipping, and <see cref="SynthSong"/> for short looping music. Everything is
/// deterministic (noise comes from its own seeded generator) and works on float samples in −1..1.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 22050;

    public static int SampleCount(float seconds, int sampleRate = DefaultSampleRate) =>
        Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    public static float[] Silence(float seconds, int sampleRate = DefaultSampleRate) => new float[SampleCount(seconds, sampleRate)];

    /// <summary>
    /// A tone sweeping from <paramref name="freqStart"/> to <paramref name="freqEnd"/> Hz (exponentially, so the pitch
    /// moves evenly) with the envelope; peak ≤ <paramref name="volume"/>. <paramref name="duty"/> is the square's
    /// high share; vibrato wobbles the pitch by <paramref name="vibratoDepth"/> (a fraction) at <paramref name="vibratoHz"/>.
    /// </summary>
    public static float[] Tone(Waveform wave, float freqStart, float freqEnd, float duration, Envelope envelope,
        float volume = 0.5f, float duty = 0.5f, float vibratoHz = 0f, float vibratoDepth = 0f, int seed = 1,
        int sampleRate = DefaultSampleRate)
    {
        var buf = new float[SampleCount(duration, sampleRate)];
        ToneInto(buf, 0, buf.Length, wave, freqStart, freqEnd, envelope, volume, duty, vibratoHz, vibratoDepth, seed, sampleRate);
        return buf;
    }

    public static float[] Tone(Waveform wave, float frequency, float duration, Envelope envelope, float volume = 0.5f,
        int sampleRate = DefaultSampleRate) =>
        Tone(wave, frequency, frequency, duration, envelope, volume, sampleRate: sampleRate);

    /// <summary>Adds a tone of <paramref name="count"/> samples into <paramref name="dest"/> from <paramref name="offset"/>, wrapping past the end.</summary>
    internal static void ToneInto(float[] dest, int offset, int count, Waveform wave, float f0, float f1, Envelope env,
        float volume, float duty, float vibratoHz, float vibratoDepth, int seed, int sampleRate, bool wrap = false)
    {
        if (count <= 0 || dest.Length == 0) return;
        float dur = count / (float)sampleRate;
        bool expo = f0 > 0 && f1 > 0 && f0 != f1;
        float ratio = expo ? MathF.Log(f1 / f0) : 0f;
        float inv = 1f / sampleRate;
        float phase = 0f;
        float vibPhase = 0f;
        uint rng = Seed(seed);
        float hold = 0f;
        int lastHalf = -1;
        for (int i = 0; i < count; i++)
        {
            float t = i * inv;
            float u = t / dur;
            float f = expo ? f0 * MathF.Exp(ratio * u) : f0 + (f1 - f0) * u;
            if (vibratoDepth != 0f)
            {
                vibPhase += vibratoHz * inv;
                f *= 1f + vibratoDepth * MathF.Sin(vibPhase * 2f * MathF.PI);
            }
            phase += f * inv;
            phase -= MathF.Floor(phase);
            float s;
            switch (wave)
            {
                case Waveform.Sine: s = MathF.Sin(phase * 2f * MathF.PI); break;
                // the square's and saw's jumps are smoothed over a sample (polyBLEP): the harmonics above half the
                // sample rate would otherwise fold back down as an inharmonic fizz
                case Waveform.Square:
                {
                    float dt = MathF.Min(0.5f, f * inv);
                    float d = Math.Clamp(duty, dt, 1f - dt);
                    float down = phase - d;
                    if (down < 0f) down += 1f;
                    s = (phase < d ? 1f : -1f) + PolyBlep(phase, dt) - PolyBlep(down, dt);
                    break;
                }
                case Waveform.Saw: s = 2f * phase - 1f - PolyBlep(phase, MathF.Min(0.5f, f * inv)); break;
                case Waveform.Triangle: s = 1f - 4f * MathF.Abs(phase - 0.5f); break;
                default:
                    int half = phase < 0.5f ? 0 : 1;
                    if (half != lastHalf) { hold = NextSigned(ref rng); lastHalf = half; }
                    s = hold;
                    break;
            }
            int at = offset + i;
            if (at >= dest.Length)
            {
                if (!wrap) break;
                at %= dest.Length;
            }
            dest[at] += s * volume * env.Level(t, dur);
        }
    }

    /// <summary>The correction of a unit step at phase 0 spread over one sample either side (<paramref name="dt"/> = cycles per sample).</summary>
    internal static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>
    /// White noise with the envelope, optionally through a low-pass (sweeping from <paramref name="lowPassHz"/> to
    /// <paramref name="lowPassEndHz"/>) and a high-pass filter; 0 turns a filter off.
    /// </summary>
    public static float[] Noise(float duration, Envelope envelope, float volume = 0.5f, float lowPassHz = 0f,
        float highPassHz = 0f, float lowPassEndHz = -1f, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var buf = new float[SampleCount(duration, sampleRate)];
        uint rng = Seed(seed);
        if (lowPassEndHz < 0) lowPassEndHz = lowPassHz;
        float lp = 0f, hpLow = 0f;
        float inv = 1f / sampleRate;
        float dur = buf.Length * inv;
        float peak = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float s = NextSigned(ref rng);
            if (lowPassHz > 0)
            {
                float u = dur > 0 ? i * inv / dur : 0f;
                float cut = lowPassHz + (lowPassEndHz - lowPassHz) * u;
                lp += Alpha(cut, sampleRate) * (s - lp);
                s = lp;
            }
            if (highPassHz > 0)
            {
                hpLow += Alpha(highPassHz, sampleRate) * (s - hpLow);
                s -= hpLow;
            }
            buf[i] = s;
            float a = MathF.Abs(s);
            if (a > peak) peak = a;
        }
        // filtering takes level away; bring the noise back to full scale before the envelope
        float g = peak > 0 ? volume / peak : 0f;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g * envelope.Level(i * inv, dur);
        return buf;
    }

    /// <summary>Multiplies a buffer by an envelope over its whole length, in place.</summary>
    public static float[] ApplyEnvelope(float[] samples, Envelope envelope, int sampleRate = DefaultSampleRate)
    {
        float inv = 1f / sampleRate;
        float dur = samples.Length * inv;
        for (int i = 0; i < samples.Length; i++) samples[i] *= envelope.Level(i * inv, dur);
        return samples;
    }

    /// <summary>One-pole low-pass filter in place.</summary>
    public static float[] LowPass(float[] samples, float cutoffHz, int sampleRate = DefaultSampleRate)
    {
        float a = Alpha(cutoffHz, sampleRate), y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = y;
        }
        return samples;
    }

    /// <summary>One-pole high-pass filter in place.</summary>
    public static float[] HighPass(float[] samples, float cutoffHz, int sampleRate = DefaultSampleRate)
    {
        float a = Alpha(cutoffHz, sampleRate), low = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            low += a * (samples[i] - low);
            samples[i] -= low;
        }
        return samples;
    }

    /// <summary>Adds echoes <paramref name="delaySeconds"/> apart, each <paramref name="feedback"/> times the last, in place.</summary>
    public static float[] Echo(float[] samples, float delaySeconds, float feedback = 0.35f, int sampleRate = DefaultSampleRate)
    {
        int d = SampleCount(delaySeconds, sampleRate);
        if (d <= 0) return samples;
        for (int i = d; i < samples.Length; i++) samples[i] += samples[i - d] * feedback;
        return samples;
    }

    /// <summary>The parts played together: as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var dst = new float[n];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) dst[i] += p[i];
        return dst;
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="dest"/> starting at sample <paramref name="offset"/>; what does not fit is dropped, or wrapped to the start with <paramref name="wrap"/>.</summary>
    public static void MixInto(float[] dest, float[] source, int offset, float gain = 1f, bool wrap = false)
    {
        if (dest.Length == 0) return;
        for (int i = 0; i < source.Length; i++)
        {
            int at = offset + i;
            if (at < 0) continue;
            if (at >= dest.Length)
            {
                if (!wrap) break;
                at %= dest.Length;
            }
            dest[at] += source[i] * gain;
        }
    }

    /// <summary>Adds <paramref name="source"/> into a copy of <paramref name="dest"/> at <paramref name="seconds"/>, lengthening it as needed.</summary>
    public static float[] MixAt(float[] dest, float[] source, float seconds, float gain = 1f, int sampleRate = DefaultSampleRate)
    {
        int off = SampleCount(seconds, sampleRate);
        var r = new float[Math.Max(dest.Length, off + source.Length)];
        Array.Copy(dest, r, dest.Length);
        MixInto(r, source, off, gain);
        return r;
    }

    /// <summary>The parts one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var dst = new float[n];
        int at = 0;
        foreach (var p in parts)
        {
            Array.Copy(p, 0, dst, at, p.Length);
            at += p.Length;
        }
        return dst;
    }

    public static float[] Gain(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    public static float Peak(float[] samples)
    {
        float p = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float a = MathF.Abs(samples[i]);
            if (a > p) p = a;
        }
        return p;
    }

    /// <summary>Subtracts the average in place, so a lopsided wave (a narrow square) sits centred on zero without a seam.</summary>
    public static float[] RemoveDc(float[] samples)
    {
        if (samples.Length == 0) return samples;
        double sum = 0;
        for (int i = 0; i < samples.Length; i++) sum += samples[i];
        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
        return samples;
    }

    /// <summary>Scales in place so the loudest sample reaches <paramref name="peak"/> (silence stays silent).</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        float p = Peak(samples);
        if (p > 0f) Gain(samples, peak / p);
        return samples;
    }

    /// <summary>
    /// Rounds off peaks in place (tanh curve): quiet parts are pushed up by <paramref name="drive"/>, loud ones bend
    /// towards ±1 instead of clipping hard. The result always stays within −1..1.
    /// </summary>
    public static float[] SoftClip(float[] samples, float drive = 1.5f)
    {
        if (drive <= 0f) drive = 1f;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < samples.Length; i++)
        {
            // tanh(drive·x) / tanh(drive): full scale stays full scale, beyond it bends flat
            float y = MathF.Tanh(samples[i] * drive) * norm;
            samples[i] = y > 1f ? 1f : y < -1f ? -1f : y;
        }
        return samples;
    }

    /// <summary>Short ramps at both ends so a cut sound does not click.</summary>
    public static float[] Declick(float[] samples, float seconds = 0.004f, int sampleRate = DefaultSampleRate)
    {
        int n = Math.Min(SampleCount(seconds, sampleRate), samples.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            samples[i] *= g;
            samples[samples.Length - 1 - i] *= g;
        }
        return samples;
    }

    public static AudioClip ToClip(string name, float[] samples, int sampleRate = DefaultSampleRate) => new(name, samples, sampleRate);

    // ---- notes ----

    /// <summary>Frequency of a note name such as "A4", "C#3", "Eb2" (A4 = 440 Hz); NaN when it is not a note.</summary>
    public static float NoteFrequency(string note)
    {
        int midi = NoteNumber(note);
        return midi < 0 ? float.NaN : MidiFrequency(midi);
    }

    public static float MidiFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>MIDI number of a note name ("C4" = 60), or -1.</summary>
    public static int NoteNumber(string note)
    {
        if (string.IsNullOrEmpty(note)) return -1;
        int semi;
        switch (char.ToUpperInvariant(note[0]))
        {
            case 'C': semi = 0; break;
            case 'D': semi = 2; break;
            case 'E': semi = 4; break;
            case 'F': semi = 5; break;
            case 'G': semi = 7; break;
            case 'A': semi = 9; break;
            case 'B': semi = 11; break;
            default: return -1;
        }
        int i = 1;
        while (i < note.Length && (note[i] == '#' || note[i] == 'b'))
        {
            semi += note[i] == '#' ? 1 : -1;
            i++;
        }
        if (i >= note.Length) return -1;
        bool neg = note[i] == '-';
        if (neg) i++;
        if (i >= note.Length || !char.IsAsciiDigit(note[i])) return -1;
        int oct = 0;
        for (; i < note.Length; i++)
        {
            if (!char.IsAsciiDigit(note[i])) return -1;
            oct = oct * 10 + (note[i] - '0');
        }
        if (neg) oct = -oct;
        int midi = (oct + 1) * 12 + semi;
        return midi is < 0 or > 127 ? -1 : midi;
    }

    // ---- drums (also used by the song) ----

    public static float[] Kick(float volume = 0.9f, int sampleRate = DefaultSampleRate) =>
        Tone(Waveform.Sine, 150f, 42f, 0.28f, new Envelope(0.001f, 0.24f, 0f, 0.02f), volume, sampleRate: sampleRate);

    public static float[] Snare(float volume = 0.6f, int seed = 7, int sampleRate = DefaultSampleRate) =>
        Mix(Noise(0.18f, Envelope.Hit(0.16f), volume, lowPassHz: 6000f, highPassHz: 700f, seed: seed, sampleRate: sampleRate),
            Tone(Waveform.Triangle, 220f, 160f, 0.09f, Envelope.Hit(0.08f), volume * 0.5f, sampleRate: sampleRate));

    public static float[] HiHat(float volume = 0.3f, bool open = false, int seed = 11, int sampleRate = DefaultSampleRate) =>
        Noise(open ? 0.22f : 0.05f, Envelope.Hit(open ? 0.2f : 0.045f), volume, highPassHz: 6000f, seed: seed, sampleRate: sampleRate);

    public static float[] Clap(float volume = 0.5f, int seed = 13, int sampleRate = DefaultSampleRate) =>
        Noise(0.14f, new Envelope(0.002f, 0.12f, 0f, 0.01f), volume, lowPassHz: 3000f, highPassHz: 900f, seed: seed, sampleRate: sampleRate);

    // ---- random ----

    internal static uint Seed(int seed)
    {
        uint s = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        return s == 0 ? 1u : s;
    }

    internal static float NextSigned(ref uint s)
    {
        // xorshift32: tiny and plenty for noise
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s >> 8) * (2f / 16777215f) - 1f;
    }

    private static float Alpha(float cutoffHz, int sampleRate)
    {
        if (cutoffHz <= 0) return 1f;
        float rc = 1f / (2f * MathF.PI * cutoffHz);
        float dt = 1f / sampleRate;
        return dt / (rc + dt);
    }
}
