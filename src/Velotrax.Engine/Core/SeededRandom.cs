namespace Velotrax.Engine.Core;

/// <summary>The world's random source: one seed gives the same draws every run.</summary>
public sealed class SeededRandom
{
    private ulong _state;

    public SeededRandom(int seed) => Reseed(seed);

    public void Reseed(int seed) => _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;

    private ulong Next()
    {
        // splitmix64: tiny, fast and well distributed
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public float value => (Next() >> 40) / (float)((1UL << 24) - 1);

    /// <summary>Uniform float in [min, max] (both ends included).</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Uniform int in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        return min + (int)(Next() % (ulong)(maxExclusive - min));
    }
}
