namespace Velotrax.Engine.Audio;

/// <summary>
/// The last stage of the mix: a fixed headroom gain, then a peak limiter that holds every sample under
/// <see cref="ceiling"/>. The limiter reacts within the sample that would pass the ceiling (no look-ahead, so
/// nothing is delayed) and lets go over <see cref="releaseSeconds"/>, so several loud effects on top of the music
/// duck together instead of clipping. The desktop backend runs the device's mix through it; tests render mixes
/// through the same code.
/// </summary>
public sealed class MasterBus
{
    /// <summary>Gain before the limiter: 0.6 is about −4.4 dB of headroom for the sum of music and effects.</summary>
    public float gain = 0.6f;
    /// <summary>Highest level a sample leaves with: 0.89 is −1 dBFS.</summary>
    public float ceiling = 0.89f;
    public float releaseSeconds = 0.12f;
    public int sampleRate;

    private float _reduction = 1f; // current gain reduction, 1 = none

    public MasterBus(int sampleRate = 48000) => this.sampleRate = sampleRate;

    /// <summary>The gain reduction now (1 = none), for the debug read-out.</summary>
    public float reduction => _reduction;

    /// <summary>Processes interleaved samples in place; all channels of a frame share one gain, so the image stays put.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels < 1) channels = 1;
        float release = 1f - MathF.Exp(-1f / (MathF.Max(1e-3f, releaseSeconds) * Math.Max(1, sampleRate)));
        float g = gain, c = ceiling, r = _reduction;
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            float peak = 0f;
            for (int ch = 0; ch < channels; ch++)
            {
                float a = MathF.Abs(samples[i + ch] * g);
                if (a > peak) peak = a;
            }
            // the reduction this frame needs; it drops at once and recovers slowly
            float need = peak * r > c ? c / peak : r;
            r = need < r ? need : r + (MathF.Min(1f, peak > 0f ? c / peak : 1f) - r) * release;
            if (peak * r > c) r = c / peak;
            for (int ch = 0; ch < channels; ch++)
            {
                float v = samples[i + ch] * g * r;
                if (float.IsNaN(v)) v = 0f;
                samples[i + ch] = v;
            }
        }
        _reduction = r;
    }

    public void Reset() => _reduction = 1f;
}

/// <summary>One sound of a mix to render: a clip starting at a time, at a volume and pitch.</summary>
public readonly record struct MixEvent(AudioClip clip, double start, float volume, float pitch, bool loop);

/// <summary>Renders a list of sounds to one mono buffer the way the device mixes them (summed, pitch by resampling), through a master bus.</summary>
public static class MixRenderer
{
    public static float[] Render(IReadOnlyList<MixEvent> events, double seconds, int sampleRate, MasterBus? bus)
    {
        var mix = new float[(int)(seconds * sampleRate)];
        foreach (var e in events)
        {
            var src = e.clip.samples;
            if (src.Length == 0 || e.volume <= 0f) continue;
            double step = e.clip.sampleRate * Math.Max(0.01f, e.pitch) / sampleRate;
            int first = Math.Max(0, (int)(e.start * sampleRate));
            double pos = 0;
            for (int i = first; i < mix.Length; i++, pos += step)
            {
                if (pos >= src.Length - 1)
                {
                    if (!e.loop) break;
                    pos -= src.Length - 1;
                }
                int k = (int)pos;
                float frac = (float)(pos - k);
                mix[i] += (src[k] + (src[k + 1] - src[k]) * frac) * e.volume;
            }
        }
        bus?.Process(mix, 1);
        return mix;
    }
}
