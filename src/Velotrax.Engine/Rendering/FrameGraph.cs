using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Rendering;

/// <summary>
/// A bar graph of the last frame times of the world's <see cref="FrameStats"/> across its rectangle: one bar per
/// frame, newest on the right, full height at <see cref="fullScaleMs"/>, with marks at 16.7 and 33.3 ms. Bars over
/// 16.7 ms turn orange, over 33.3 ms red. Draws nothing it does not need and allocates nothing.
/// </summary>
public sealed class FrameGraph : Component, IUiDrawHook
{
    public float fullScaleMs = 40f;
    /// <summary>Frames shown (at most <see cref="FrameStats.History"/>).</summary>
    public int frames = 180;
    public Color barColor = new(0.45f, 0.95f, 0.5f, 0.9f);
    public Color slowColor = new(1f, 0.65f, 0.2f, 0.95f);
    public Color lostColor = new(1f, 0.3f, 0.25f, 1f);
    public Color markColor = new(1f, 1f, 1f, 0.35f);

    void IUiDrawHook.DrawHook(UiDrawContext ctx)
    {
        var rt = gameObject.GetComponent<RectTransform>();
        var stats = ctx.world.TryGetService<FrameStats>();
        if (rt == null || stats == null) return;
        var r = rt.GetWorldRect();
        float w = r.max.X - r.min.X, h = r.max.Y - r.min.Y;
        if (w <= 0f || h <= 0f) return;
        int n = Math.Min(Math.Min(frames, FrameStats.History), stats.Count);
        float bar = w / Math.Max(1, Math.Min(frames, FrameStats.History));
        float a = ctx.alpha;
        for (int i = 0; i < n; i++)
        {
            float ms = stats.FrameMs(stats.Count - n + i);
            float bh = MathF.Min(1f, ms / fullScaleMs) * h;
            if (bh < 0.5f) continue;
            var c = ms > 33.4f ? lostColor : ms > 16.8f ? slowColor : barColor;
            c = c.WithAlpha(c.a * a);
            float x0 = r.max.X - (n - i) * bar;
            ctx.renderer.FillRect(new(x0, r.max.Y - bh), new(x0 + MathF.Max(0.5f, bar - 0.3f), r.max.Y), c, c, c, c, 0f);
        }
        foreach (float mark in stackalloc float[] { 16.67f, 33.33f })
        {
            if (mark >= fullScaleMs) continue;
            float y = r.max.Y - mark / fullScaleMs * h;
            var m = markColor.WithAlpha(markColor.a * a);
            ctx.renderer.FillRect(new(r.min.X, y - 0.4f), new(r.max.X, y + 0.4f), m, m, m, m, 0f);
        }
    }
}
