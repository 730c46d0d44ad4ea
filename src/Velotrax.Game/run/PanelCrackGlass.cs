using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Run;

/// <summary>
/// The cracked-screen overlay shown when the runner is knocked into the scenery: a full-screen picture of glass
/// cracks (a spider web around an impact point) drawn once from a seed, transparent everywhere else.
/// </summary>
public sealed class PanelCrackGlass : GameBehaviour
{
    /// <summary>Name of the child picture that carries the cracks.</summary>
    public const string PictureName = "CrackLines";

    /// <summary>Seed of the crack pattern (the same seed draws the same cracks).</summary>
    public int seedCrack = 7;
    /// <summary>Where the glass was hit, as a share of the screen from the top-left corner.</summary>
    public Vector2 pointImpact = new(0.57f, 0.4f);
    /// <summary>Pixel size of the picture, stretched over the panel.</summary>
    public int widthPicture = 240, heightPicture = 400;
    /// <summary>The picture with the cracks.</summary>
    public Image? imageCrack;

    protected override void Awake() => EnsurePicture();

    /// <summary>Makes the crack picture under the panel if it is not there yet.</summary>
    public void EnsurePicture()
    {
        if (imageCrack != null && !imageCrack.IsDestroyed && imageCrack.sprite?.pixels != null) return;
        if (imageCrack == null || imageCrack.IsDestroyed)
        {
            var existing = Modules.GetChildByName(gameObject, PictureName);
            imageCrack = existing?.GetComponent<Image>();
            if (imageCrack == null)
            {
                var go = UiBuilder.Fill(gameObject, PictureName);
                imageCrack = go.AddComponent<Image>();
            }
        }
        imageCrack.color = Color.white;
        imageCrack.raycastTarget = false; // the overlay never takes the pointer from the dialogs behind it
        imageCrack.sprite = BuildCrackSprite(widthPicture, heightPicture, seedCrack, pointImpact);
    }

    /// <summary>A hidden full-screen crack overlay under <paramref name="parent"/>.</summary>
    public static GameObject Build(GameObject parent)
    {
        var panel = UiBuilder.Fill(parent, "panelCrackGlass");
        panel.SetActive(false);
        Dress(panel);
        return panel;
    }

    /// <summary>Gives a (placeholder) panel its crack picture; the panel's own shown or hidden state is kept.</summary>
    public static PanelCrackGlass Dress(GameObject panel)
    {
        RectTransform.Of(panel);
        var crack = panel.GetComponent<PanelCrackGlass>() ?? panel.AddComponent<PanelCrackGlass>();
        crack.EnsurePicture();
        return crack;
    }

    // ---- drawing ----

    /// <summary>
    /// RGBA pixels of the cracks, top row first: bright lines with a faint dark edge radiating from the impact
    /// point, branching on the way, tied together by rings, with a frosted spot where the glass was hit.
    /// </summary>
    public static Sprite BuildCrackSprite(int width, int height, int seed, Vector2 impact)
    {
        width = Math.Max(width, 8);
        height = Math.Max(height, 8);
        var canvas = new CrackCanvas(width, height);
        var random = new SeededRandom(seed);
        var centre = new Vector2(impact.X * width, impact.Y * height);
        float reach = MathF.Sqrt(width * width + height * height);
        float unit = MathF.Min(width, height) / 240f;

        canvas.Spot(centre, 9f * unit, 0.35f);

        // the main cracks: jagged lines from the impact to beyond the edge, remembering their points for the rings
        int rays = 9 + random.Range(0, 4);
        var rayPoints = new List<Vector2>[rays];
        float step0 = MathF.PI * 2f / rays;
        for (int r = 0; r < rays; r++)
        {
            float angle = step0 * r + random.Range(-0.3f, 0.3f) * step0;
            var points = new List<Vector2> { centre };
            var p = centre;
            float dir = angle;
            float travelled = 0f;
            while (travelled < reach && Inside(p, width, height, 20f))
            {
                float len = random.Range(7f, 18f) * unit;
                dir += random.Range(-0.22f, 0.22f);
                // stay near the ray's own heading so the web keeps its shape
                dir = angle + Math.Clamp(dir - angle, -0.35f, 0.35f);
                var q = p + new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * len;
                float t = travelled / reach;
                canvas.Line(p, q, (2.4f - 1.6f * t) * unit);
                if (random.value < 0.16f && travelled > 12f * unit)
                    Branch(canvas, random, q, dir + (random.value < 0.5f ? -1f : 1f) * random.Range(0.45f, 0.95f),
                        random.Range(30f, 110f) * unit, (1.3f - 0.6f * t) * unit, width, height);
                points.Add(q);
                travelled += len;
                p = q;
            }
            rayPoints[r] = points;
        }

        // rings between neighbouring cracks, some links missing, denser near the impact
        float[] rings = [0.07f, 0.15f, 0.27f, 0.43f];
        for (int k = 0; k < rings.Length; k++)
        {
            float radius = rings[k] * reach * random.Range(0.9f, 1.1f);
            for (int r = 0; r < rays; r++)
            {
                if (random.value < 0.25f + 0.1f * k) continue;
                var a = PointAt(rayPoints[r], centre, radius);
                var b = PointAt(rayPoints[(r + 1) % rays], centre, radius * random.Range(0.92f, 1.08f));
                if (a == null || b == null) continue;
                // a slight sag towards the impact, as real rings do
                var mid = (a.Value + b.Value) * 0.5f;
                mid += Vector2.Normalize(centre - mid) * random.Range(1f, 5f) * unit;
                float thick = (1.5f - 0.2f * k) * unit;
                canvas.Line(a.Value, mid, thick);
                canvas.Line(mid, b.Value, thick);
            }
        }
        return Sprite.FromPixels("crackGlass", width, height, canvas.pixels);
    }

    private static void Branch(CrackCanvas canvas, SeededRandom random, Vector2 from, float dir, float length, float thick,
        int width, int height)
    {
        var p = from;
        float done = 0f;
        while (done < length && Inside(p, width, height, 4f))
        {
            float len = random.Range(5f, 12f);
            dir += random.Range(-0.3f, 0.3f);
            var q = p + new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * len;
            canvas.Line(p, q, MathF.Max(0.7f, thick * (1f - done / length)));
            done += len;
            p = q;
        }
    }

    private static bool Inside(Vector2 p, int width, int height, float margin) =>
        p.X >= -margin && p.Y >= -margin && p.X <= width + margin && p.Y <= height + margin;

    /// <summary>The point of a crack line at <paramref name="radius"/> from the centre, or null when the line ends sooner.</summary>
    private static Vector2? PointAt(List<Vector2> points, Vector2 centre, float radius)
    {
        for (int i = 1; i < points.Count; i++)
        {
            float d0 = Vector2.Distance(points[i - 1], centre), d1 = Vector2.Distance(points[i], centre);
            if (d1 < radius) continue;
            float t = d1 > d0 ? (radius - d0) / (d1 - d0) : 0f;
            return Vector2.Lerp(points[i - 1], points[i], Math.Clamp(t, 0f, 1f));
        }
        return null;
    }

    /// <summary>Straight-alpha RGBA pixels with soft lines blended over them.</summary>
    private sealed class CrackCanvas(int width, int height)
    {
        public readonly byte[] pixels = new byte[width * height * 4];

        private static readonly Vector3 Light = new(0.93f, 0.97f, 1f);
        private static readonly Vector3 Dark = new(0.1f, 0.12f, 0.16f);

        /// <summary>A crack: a dark edge a pixel to the lower right, the bright line on top.</summary>
        public void Line(Vector2 a, Vector2 b, float thick)
        {
            var shift = new Vector2(1f, 1f);
            Segment(a + shift, b + shift, thick + 0.8f, Dark, 0.3f);
            Segment(a, b, thick, Light, 0.9f);
        }

        /// <summary>A frosted round spot fading out from its middle.</summary>
        public void Spot(Vector2 c, float radius, float alpha)
        {
            int x0 = Math.Max(0, (int)(c.X - radius)), x1 = Math.Min(width - 1, (int)(c.X + radius) + 1);
            int y0 = Math.Max(0, (int)(c.Y - radius)), y1 = Math.Min(height - 1, (int)(c.Y + radius) + 1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / radius;
                    if (d < 1f) Blend(x, y, Light, alpha * (1f - d * d));
                }
        }

        private void Segment(Vector2 a, Vector2 b, float thick, Vector3 colour, float alpha)
        {
            float half = thick * 0.5f;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - half - 1f));
            int x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + half + 1f));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - half - 1f));
            int y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + half + 1f));
            var ab = b - a;
            float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                    float d = Vector2.Distance(p, a + ab * t);
                    // one pixel of soft edge
                    float cover = Math.Clamp(half + 0.5f - d, 0f, 1f);
                    if (cover > 0f) Blend(x, y, colour, alpha * cover);
                }
        }

        private void Blend(int x, int y, Vector3 colour, float alpha)
        {
            int i = (y * width + x) * 4;
            float da = pixels[i + 3] / 255f;
            float oa = alpha + da * (1f - alpha);
            if (oa <= 0f) return;
            for (int k = 0; k < 3; k++)
            {
                float src = k == 0 ? colour.X : k == 1 ? colour.Y : colour.Z;
                float dst = pixels[i + k] / 255f;
                pixels[i + k] = (byte)MathF.Round(Math.Clamp((src * alpha + dst * da * (1f - alpha)) / oa, 0f, 1f) * 255f);
            }
            pixels[i + 3] = (byte)MathF.Round(Math.Clamp(oa, 0f, 1f) * 255f);
        }
    }
}
