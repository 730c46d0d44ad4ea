/*
 * Draws UI rectangles, sprites, radial fills and text as rlgl quads between Begin and End, with
 * PushClip and PopClip narrowing the scissor in between. Begin pushes the canvas transform and End
 * pops it, so the two must be paired around the drawing calls. Sprites draw from a texture cache
 * that TryTexture fills and refreshes by version, and End sweeps out textures left idle. Rounded
 * rectangles and radial fills build their outlines in one shared scratch array and send them out
 * before returning.
 */
using System.Numerics;
using Raylib_cs;
using Velotrax.Engine.UI;
using Color = Velotrax.Engine.Core.Color;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Velotrax.Engine.Raylib;

/// <summary>
/// Draws the UI canvas (480 × 800, y down) into the letterboxed area of the window: canvas coordinates go
/// through one rlgl transform, so shapes and text are drawn at window resolution; clips are scissors in
/// window pixels.
/// </summary>
public sealed unsafe class RaylibCanvas : ICanvasRenderer, IDisposable
{
    /// <summary>
    /// The GPU copy of one sprite: a differing version makes TryTexture upload again, and an old
    /// lastUsed lets SweepSprites unload it.
    /// </summary>
    private sealed class SpriteTexture
    {
        public Texture2D texture;
        public int version;
        public int lastUsed;
    }

    private readonly RaylibText _text;
    /// <summary>
    /// Keyed by object identity, so two Sprite objects with equal contents get a texture each.
    /// </summary>
    private readonly Dictionary<Sprite, SpriteTexture> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _sweep = new();
    /// <summary>
    /// Innermost clip last, each already cut to the one below it; the list is empty outside Begin
    /// and End.
    /// </summary>
    private readonly List<(int x, int y, int w, int h)> _clips = new();
    /// <summary>
    /// Must hold the longest outline: a rounded rectangle takes up to 4 × 15 = 60 points.
    /// </summary>
    private readonly Vector2[] _ring = new Vector2[64];
    private float _scale = 1f;
    private Vector2 _origin;
    private int _frame;
    private bool _open;

    public RaylibCanvas(RaylibText text) => _text = text;

    /// <summary>Window pixels per canvas unit in the current frame.</summary>
    public float Scale => _scale;
    public Vector2 Origin => _origin;
    public int SpriteTextureCount => _sprites.Count;

    /// <summary>Starts the canvas pass; everything is clipped to the game area (window pixels).</summary>
    internal void Begin(float scale, Vector2 origin, int frame, int areaX, int areaY, int areaW, int areaH)
    {
        _scale = scale;
        _origin = origin;
        _frame = frame;
        // Done before the transform is pushed: it forgets the last frame's atlas and may build a
        // prepared one, which draws the pending batch.
        _text.BeginFrame(frame);
        // Batched vertices are drawn with the GL state in force when the batch goes out, so
        // earlier geometry must leave before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        UiBatches.BeginPass();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.PushMatrix();
        // The later call applies first, so a point p lands at p * scale + origin: with scale 2 and
        // origin 100, x 30 lands at 160. PushClip repeats this sum by hand.
        Rlgl.Translatef(origin.X, origin.Y, 0f);
        Rlgl.Scalef(scale, scale, 1f);
        _clips.Clear();
        _clips.Add((areaX, areaY, areaW, areaH));
        RL.BeginScissorMode(areaX, areaY, areaW, areaH);
        _open = true;
    }

    internal void End()
    {
        // Without a matching Begin there is no matrix to pop.
        if (!_open) return;
        _open = false;
        _clips.Clear();
        RL.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
        // Runs after the batch is drawn, so no queued quad still needs a texture being unloaded.
        // With consecutive frame numbers, a sprite goes 601 to 900 frames after its last use.
        if (_frame % 300 == 0) SweepSprites();
    }

    internal static RlColor ToRl(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    /// <summary>
    /// Clamps, then rounds to nearest: 0.5 gives 127.5 + 0.5 = 128.
    /// </summary>
    private static byte Byte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

    /// <summary>
    /// rlgl stores the current colour and texture coordinate with a vertex when its position
    /// arrives, so the colour comes first and the caller's TexCoord2f holds for the whole shape.
    /// </summary>
    private static void Vertex(float x, float y, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(x, y);
    }

    public void FillRect(Vector2 min, Vector2 max, Color topLeft, Color topRight, Color bottomRight, Color bottomLeft, float cornerRadius)
    {
        float w = max.X - min.X, h = max.Y - min.Y;
        if (w <= 0f || h <= 0f) return;
        if (topLeft.a <= 0f && topRight.a <= 0f && bottomRight.a <= 0f && bottomLeft.a <= 0f) return;
        // Half the shorter side is the limit, or the corner centres would cross: a 100 × 20 box
        // asking for 16 gets 10.
        float r = MathF.Min(cornerRadius, MathF.Min(w, h) * 0.5f);
        // right after text, the text's atlas (its white block) paints the shape: no new draw call
        uint texture = Rlgl.GetTextureIdDefault();
        float u = 0f, v = 0f;
        // If a test fails the default texture stays; it is one white pixel, so any u and v will
        // do.
        if (_text.LastAtlas is { } atlas && UiBatches.IsCurrent(atlas.Texture.Id) && atlas.TryWhite(out u, out v)) texture = atlas.Texture.Id;
        Rlgl.SetTexture(texture);
        // A radius under three quarters of a window pixel would not show, so one quad is enough.
        if (r * _scale < 0.75f)
        {
            UiBatches.Use(texture, DrawMode.Quads);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Normal3f(0f, 0f, 1f);
            Rlgl.TexCoord2f(u, v);
            Vertex(min.X, min.Y, ToRl(topLeft));
            Vertex(min.X, max.Y, ToRl(bottomLeft));
            Vertex(max.X, max.Y, ToRl(bottomRight));
            Vertex(max.X, min.Y, ToRl(topRight));
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }

        int n = RoundedOutline(min, max, r);
        var centre = (min + max) * 0.5f;
        var cc = ToRl(Bilinear(min, w, h, centre, topLeft, topRight, bottomRight, bottomLeft));
        // the fan goes out as quads of two neighbouring triangles: the same primitive as the plain tiles and the
        // text, so raylib's batch keeps them in one draw call while the texture stays the same
        UiBatches.Use(texture, DrawMode.Quads);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u, v);
        // Each step covers two outline edges. The count is a multiple of 4, and the modulo closes
        // the shape: with 12 points, the last quad uses points 10, 11 and 0.
        for (int i = 0; i < n; i += 2)
        {
            var p0 = _ring[i];
            var p1 = _ring[(i + 1) % n];
            var p2 = i + 1 < n ? _ring[(i + 2) % n] : p1;
            Vertex(centre.X, centre.Y, cc);
            Vertex(p2.X, p2.Y, ToRl(Bilinear(min, w, h, p2, topLeft, topRight, bottomRight, bottomLeft)));
            Vertex(p1.X, p1.Y, ToRl(Bilinear(min, w, h, p1, topLeft, topRight, bottomRight, bottomLeft)));
            Vertex(p0.X, p0.Y, ToRl(Bilinear(min, w, h, p0, topLeft, topRight, bottomRight, bottomLeft)));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Blends along the top and bottom edges by u, then between them by v. Width and height must
    /// not be zero, which FillRect has checked.
    /// </summary>
    private static Color Bilinear(Vector2 min, float w, float h, Vector2 p, Color tl, Color tr, Color br, Color bl)
    {
        float u = (p.X - min.X) / w, v = (p.Y - min.Y) / h;
        var top = Color.Lerp(tl, tr, u);
        var bottom = Color.Lerp(bl, br, u);
        return Color.Lerp(top, bottom, v);
    }

    /// <summary>Fills <see cref="_ring"/> with the outline of a rounded rectangle, clockwise on screen.</summary>
    private int RoundedOutline(Vector2 min, Vector2 max, float r)
    {
        // Segments per corner grow with the radius in window pixels: radius 12 at scale 1.5 gives
        // 18 / 3 + 2 = 8. Raising the cap of 14 needs a longer ring.
        int seg = Math.Clamp((int)(r * _scale / 3f) + 2, 2, 14);
        int n = 0;
        // corner centres: top-right, bottom-right, bottom-left, top-left; start angle points up
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(max.X - r, min.Y + r), new(max.X - r, max.Y - r), new(min.X + r, max.Y - r), new(min.X + r, min.Y + r),
        };
        for (int c = 0; c < 4; c++)
        {
            float start = c * MathF.PI * 0.5f;
            // Both ends of the arc are included, so the straight sides arise from joining one
            // corner's last point to the next corner's first.
            for (int i = 0; i <= seg; i++)
            {
                float a = start + MathF.PI * 0.5f * i / seg;
                _ring[n++] = centres[c] + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
            }
        }
        return n;
    }

    public void DrawSprite(Sprite sprite, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        if (max.X <= min.X || max.Y <= min.Y || tint.a <= 0f) return;
        // A sprite without usable pixels becomes a plain tile in the tint, with its own corner
        // radius.
        if (!TryTexture(sprite, out var tex))
        {
            FillRect(min, max, tint, tint, tint, tint, sprite.cornerRadius);
            return;
        }
        var c = ToRl(tint);
        Rlgl.SetTexture(tex.Id);
        UiBatches.Use(tex.Id, DrawMode.Quads);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y); Rlgl.Vertex2f(min.X, min.Y);
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y); Rlgl.Vertex2f(min.X, max.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y); Rlgl.Vertex2f(max.X, max.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y); Rlgl.Vertex2f(max.X, min.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Fills clockwise from the top middle; fill is the share of a full turn, so 0.25 ends pointing
    /// right.
    /// </summary>
    public void DrawRadial(Sprite? sprite, Vector2 min, Vector2 max, float fill, Color tint)
    {
        if (fill <= 0f || max.X <= min.X || max.Y <= min.Y || tint.a <= 0f) return;
        if (fill >= 1f)
        {
            if (sprite != null) DrawSprite(sprite, min, max, Vector2.Zero, Vector2.One, tint);
            else FillRect(min, max, tint, tint, tint, tint, 0f);
            return;
        }
        Texture2D tex = default;
        bool textured = sprite != null && TryTexture(sprite, out tex);
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        float sweep = fill * MathF.PI * 2f;
        // outline: top middle, then every corner the sweep passes, then where the sweep ends
        int n = 0;
        _ring[n++] = new Vector2(centre.X, min.Y);
        // Angle from straight up to the top-right corner, 45° for a square; the other three follow
        // by symmetry. A square at fill 0.5 passes the corners at 45° and 135°, giving four points
        // with the start and end.
        float corner = MathF.Atan2(half.X, half.Y);
        Span<float> cornerAngles = stackalloc float[4] { corner, MathF.PI - corner, MathF.PI + corner, 2f * MathF.PI - corner };
        Span<Vector2> corners = stackalloc Vector2[4] { new(max.X, min.Y), max, new(min.X, max.Y), min };
        for (int i = 0; i < 4; i++)
            if (cornerAngles[i] < sweep) _ring[n++] = corners[i];
        var dir = new Vector2(MathF.Sin(sweep), -MathF.Cos(sweep));
        // Distance along the sweep's direction to the left or right side; ty is the same for top
        // or bottom, and the nearer one is where the ray leaves the box. A direction almost
        // parallel to a side never meets it, hence the huge value instead of a division by near
        // zero.
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        _ring[n++] = centre + dir * MathF.Min(tx, ty);

        // a plain round tile (no pixels, corners as round as the tile) fills as a pie, not a square wedge
        if (!textured && sprite != null && sprite.cornerRadius * 2f >= MathF.Min(max.X - min.X, max.Y - min.Y) * 0.9f)
        {
            int steps = Math.Clamp((int)(fill * 48f) + 1, 2, _ring.Length - 1);
            // Starts the ring over, replacing the square outline built above.
            n = 0;
            for (int i = 0; i <= steps; i++)
            {
                float a = sweep * i / steps;
                _ring[n++] = centre + new Vector2(MathF.Sin(a) * half.X, -MathF.Cos(a) * half.Y);
            }
        }

        var c = ToRl(tint);
        // rlgl gives a new draw in another mode the default texture, so the fan goes out as quads
        // (each triangle with its last corner repeated), the mode textured drawing keeps
        Rlgl.SetTexture(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        UiBatches.Use(textured ? tex.Id : Rlgl.GetTextureIdDefault(), DrawMode.Quads);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        var size = max - min;
        // The last point is not joined to the first, which leaves the unfilled part of the turn
        // open.
        for (int i = 0; i + 1 < n; i++)
        {
            RadialVertex(centre, min, size);
            RadialVertex(_ring[i + 1], min, size);
            RadialVertex(_ring[i], min, size);
            RadialVertex(_ring[i], min, size);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Texture coordinates follow the position in the whole box, so a partial fill uncovers the
    /// sprite without stretching it.
    /// </summary>
    private static void RadialVertex(Vector2 p, Vector2 min, Vector2 size)
    {
        Rlgl.TexCoord2f((p.X - min.X) / size.X, (p.Y - min.Y) / size.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Scale and origin go along although the transform is active: the text needs them to choose an
    /// atlas size and snap to window pixels.
    /// </summary>
    public void DrawText(FontRef font, string text, Vector2 position, float size, Color color) =>
        _text.Draw(font, text, position, size, color, _scale, _origin);

    public void PushClip(Vector2 min, Vector2 max)
    {
        // Rounds outwards so partly covered pixels stay visible: at scale 1.5 and origin 10, x
        // from 3 to 7 becomes 14 to 21.
        int x0 = (int)MathF.Floor(min.X * _scale + _origin.X), y0 = (int)MathF.Floor(min.Y * _scale + _origin.Y);
        int x1 = (int)MathF.Ceiling(max.X * _scale + _origin.X), y1 = (int)MathF.Ceiling(max.Y * _scale + _origin.Y);
        if (_clips.Count > 0)
        {
            var p = _clips[^1];
            x0 = Math.Max(x0, p.x); y0 = Math.Max(y0, p.y);
            x1 = Math.Min(x1, p.x + p.w); y1 = Math.Min(y1, p.y + p.h);
        }
        else return;
        // Clips that do not overlap give a zero size instead of a negative one, and are still
        // pushed so that PopClip stays balanced.
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Add(r);
        RL.BeginScissorMode(r.x0, r.y0, r.Item3, r.Item4);
        // BeginScissorMode has just drawn the pending batch under the old scissor, so UiBatches is
        // told as at other batch draws.
        UiBatches.Flush();
    }

    public void PopClip()
    {
        // the bottom entry is the game area itself
        if (_clips.Count <= 1) return;
        _clips.RemoveAt(_clips.Count - 1);
        var p = _clips[^1];
        RL.BeginScissorMode(p.x, p.y, p.w, p.h);
        UiBatches.Flush();
    }

    private bool TryTexture(Sprite sprite, out Texture2D texture)
    {
        texture = default;
        var px = sprite.pixels;
        // Needs four bytes per pixel, so 64 × 64 takes at least 16384. Returning before lastUsed
        // is set lets the texture of a sprite that lost its pixels age out.
        if (px == null || sprite.width <= 0 || sprite.height <= 0 || px.Length < sprite.width * sprite.height * 4) return false;
        if (_sprites.TryGetValue(sprite, out var st))
        {
            st.lastUsed = _frame;
            if (st.version != sprite.version)
            {
                if (st.texture.Width == sprite.width && st.texture.Height == sprite.height)
                {
                    // Quads already queued must be drawn with the old pixels before these are
                    // overwritten.
                    Rlgl.DrawRenderBatchActive();
                    UiBatches.Flush();
                    fixed (byte* p = px) RL.UpdateTexture(st.texture, p);
                }
                else
                {
                    // Queued quads may still name the texture about to be deleted.
                    Rlgl.DrawRenderBatchActive();
                    UiBatches.Flush();
                    RL.UnloadTexture(st.texture);
                    st.texture = Upload(sprite);
                }
                st.version = sprite.version;
            }
            texture = st.texture;
            return true;
        }
        st = new SpriteTexture { texture = Upload(sprite), version = sprite.version, lastUsed = _frame };
        _sprites[sprite] = st;
        texture = st.texture;
        return true;
    }

    private static Texture2D Upload(Sprite sprite)
    {
        // The array is pinned only while raylib uploads it; the image borrows that memory, so it
        // must not be unloaded.
        fixed (byte* p = sprite.pixels)
        {
            var img = new Image { Data = p, Width = sprite.width, Height = sprite.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    private void SweepSprites()
    {
        _sweep.Clear();
        foreach (var (sprite, st) in _sprites)
            if (_frame - st.lastUsed > 600) _sweep.Add(sprite);
        foreach (var s in _sweep)
        {
            RL.UnloadTexture(_sprites[s].texture);
            _sprites.Remove(s);
        }
        _sweep.Clear();
    }

    /// <summary>
    /// Needs the window's GL context still open. The RaylibText passed in is left to its owner.
    /// </summary>
    public void Dispose()
    {
        foreach (var st in _sprites.Values) RL.UnloadTexture(st.texture);
        _sprites.Clear();
    }
}
