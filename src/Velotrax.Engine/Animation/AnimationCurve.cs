namespace Velotrax.Engine.Animation;

/// <summary>A value over time through keys, linear or smoothed between them, held flat outside the keys.</summary>
public sealed class AnimationCurve
{
    public readonly record struct Key(float time, float value);

    private readonly Key[] _keys;

    /// <summary>Eases in and out of every key (smoothstep) instead of straight lines.</summary>
    public bool smooth { get; }
    public IReadOnlyList<Key> keys => _keys;

    public AnimationCurve(bool smooth, params Key[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        _keys = (Key[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
        this.smooth = smooth;
    }

    public AnimationCurve(params Key[] keys) : this(false, keys) { }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(false, new Key(t0, v0), new Key(t1, v1));
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(true, new Key(t0, v0), new Key(t1, v1));
    public static AnimationCurve Constant(float value) => new(false, new Key(0, value));

    public float Evaluate(float time)
    {
        var k = _keys;
        if (time <= k[0].time) return k[0].value;
        int last = k.Length - 1;
        if (time >= k[last].time) return k[last].value;
        int i = 1;
        while (k[i].time < time) i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.time - a.time;
        float u = span <= 0 ? 1f : (time - a.time) / span;
        if (smooth) u = u * u * (3f - 2f * u);
        return a.value + (b.value - a.value) * u;
    }
}

/// <summary>Easing shapes for pose functions; each maps 0..1 to a value that starts at 0 and ends at 1.</summary>
public static class Ease
{
    public static float Clamp01(float u) => u < 0 ? 0 : u > 1 ? 1 : u;
    public static float SmoothStep(float u) { u = Clamp01(u); return u * u * (3f - 2f * u); }
    public static float InQuad(float u) { u = Clamp01(u); return u * u; }
    public static float OutQuad(float u) { u = Clamp01(u); return 1f - (1f - u) * (1f - u); }
    public static float OutCubic(float u) { u = Clamp01(u); float v = 1f - u; return 1f - v * v * v; }

    /// <summary>Overshoots a little before settling: the pop of a dialog opening.</summary>
    public static float OutBack(float u, float overshoot = 1.70158f)
    {
        u = Clamp01(u) - 1f;
        return u * u * ((overshoot + 1f) * u + overshoot) + 1f;
    }

    /// <summary>Goes 0 → 1 → 0 over the range: a bump for hops and squashes.</summary>
    public static float Bump(float u) { u = Clamp01(u); return MathF.Sin(u * MathF.PI); }
}
