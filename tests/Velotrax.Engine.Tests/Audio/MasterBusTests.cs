using Velotrax.Engine.Audio;

namespace Velotrax.Engine.Tests.Audio;

public class MasterBusTests
{
    /// <summary>Amplitude of the <paramref name="hz"/> component of a buffer (Goertzel).</summary>
    private static float Level(float[] x, float hz, int rate)
    {
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float v in x)
        {
            double s0 = v + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - c * s1 * s2;
        return (float)(2 * Math.Sqrt(Math.Max(0, power)) / x.Length);
    }

    // a 3 kHz tone at 22 050 Hz: harmonics above 11 025 Hz would fold back to inharmonic places far below (the
    // 7th, 21 kHz, lands on 1 050 Hz, the 8th on 1 950 Hz, the 6th on 4 050 Hz, the 9th on 4 950 Hz)
    [Theory]
    [InlineData(Waveform.Square, 1050f)]
    [InlineData(Waveform.Square, 4950f)]
    [InlineData(Waveform.Saw, 1050f)]
    [InlineData(Waveform.Saw, 1950f)]
    [InlineData(Waveform.Saw, 4050f)]
    public void SquaresAndSawsAreBandLimited(Waveform wave, float alias)
    {
        const int rate = SoundSynth.DefaultSampleRate;
        var x = SoundSynth.Tone(wave, 3000f, 3000f, 1f, new Envelope(0f, 0f, 1f, 0f), 1f);
        float fundamental = Level(x, 3000f, rate);
        Assert.True(fundamental > 0.5f, $"fundamental {fundamental}");
        float folded = Level(x, alias, rate);
        // a naive waveform leaves these at 5-15 % of the fundamental
        Assert.True(folded < 0.02f * fundamental, $"{wave}: alias at {alias} Hz is {folded / fundamental:P1} of the fundamental");
    }

    [Fact]
    public void NoSampleLeavesTheBusAboveItsCeiling()
    {
        var bus = new MasterBus(22050);
        var loud = new float[22050];
        for (int i = 0; i < loud.Length; i++) loud[i] = (i / 40 % 2 == 0 ? 1f : -1f) * (i < 11025 ? 3f : 0.3f);
        bus.Process(loud, 1);
        float peak = loud.Max(MathF.Abs);
        Assert.True(peak <= bus.ceiling + 1e-6f, $"peak {peak}");
        // once the loud part is over the limiter lets go: the quiet part comes back to its plain gain
        Assert.Equal(0.3f * bus.gain, MathF.Abs(loud[^1]), 2);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void AQuietSignalOnlyTakesTheHeadroomGain(float level)
    {
        var bus = new MasterBus(22050) { gain = 0.6f, ceiling = 0.89f };
        var x = SoundSynth.Tone(Waveform.Sine, 440f, 440f, 0.2f, new Envelope(0f, 0f, 1f, 0f), level);
        var y = (float[])x.Clone();
        bus.Process(y, 1);
        for (int i = 0; i < x.Length; i++) Assert.Equal(x[i] * 0.6f, y[i], 5);
    }

    [Fact]
    public void StereoFramesShareOneGain()
    {
        var bus = new MasterBus(48000);
        float[] frames = [2f, 0.5f, -2f, -0.5f];
        bus.Process(frames, 2);
        Assert.Equal(4f, frames[0] / frames[1], 4);
        Assert.True(MathF.Abs(frames[0]) <= bus.ceiling + 1e-6f);
    }
}
