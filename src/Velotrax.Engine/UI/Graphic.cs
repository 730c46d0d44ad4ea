using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

/// <summary>What a graphic draws with: the renderer, the text measurer, the alpha of the groups above and the current clip.</summary>
public sealed class UiDrawContext
{
    public ICanvasRenderer renderer = null!;
    public ITextMeasurer measurer = EstimateTextMeasurer.Instance;
    /// <summary>Product of the <see cref="CanvasGroup.alpha"/> values above the graphic.</summary>
    public float alpha = 1f;
    /// <summary>Canvas area left visible by the masks above; graphics outside it are skipped.</summary>
    public UiRect clip = UiRect.Everything;
    public World world = null!;
}

/// <summary>Something the UI walk asks to draw when it reaches its object.</summary>
internal interface IUiDrawHook
{
    void DrawHook(UiDrawContext ctx);
}

/// <summary>
/// Base of everything drawn on a canvas. <see cref="color"/> is the colour the game set; a button that uses the
/// graphic as its target multiplies its state tint on top when drawing. A graphic with <see cref="raycastTarget"/>
/// takes the pointer (and hides what lies behind it from the pointer), even when fully transparent.
/// </summary>
public abstract class Graphic : Component, IUiDrawHook
{
    private RectTransform? _rt;
    internal Selectable? tintOwner;

    public Color color = Color.white;
    public bool raycastTarget = true;

    public RectTransform rectTransform => _rt ??= RectTransform.Of(gameObject);

    protected internal override void Awake()
    {
        _ = rectTransform;
        // a selectable added before its graphic takes it as its target now
        if (tintOwner == null && gameObject.GetComponent<Selectable>() is { targetGraphic: null } s) s.targetGraphic = this;
    }

    /// <summary>Colour drawn before group alpha: <see cref="color"/> times the tint of the owning button's state.</summary>
    public Color drawColor => color * currentTint;

    /// <summary>The state tint of the button that uses this graphic as its target; white when none.</summary>
    protected Color currentTint
    {
        get
        {
            var t = tintOwner;
            if (t == null || !t.isActiveAndEnabled || !ReferenceEquals(t.targetGraphic, this)) return Color.white;
            return t.CurrentTint();
        }
    }

    /// <summary>Whether the pointer at <paramref name="canvasPoint"/> hits this graphic.</summary>
    public virtual bool RaycastContains(Vector2 canvasPoint) => rectTransform.GetWorldRect().Contains(canvasPoint);

    /// <summary>The enabled vertex colour hook on this object, if any.</summary>
    protected IVertexColorModifier? FindColorModifier()
    {
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IVertexColorModifier m && comps[i].isActiveAndEnabled) return m;
        return null;
    }

    void IUiDrawHook.DrawHook(UiDrawContext ctx) => OnDraw(ctx);

    /// <summary>Issues the draw calls of this graphic (the object is active and the graphic enabled).</summary>
    protected abstract void OnDraw(UiDrawContext ctx);

    protected internal override void OnCloned(Component original)
    {
        // a copy's rectangle is looked up again on its own object
        _rt = null;
    }
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture: a sprite, or a plain (optionally rounded) tile in <see cref="Graphic.color"/> when there is no sprite
/// or the sprite has no pixels. <see cref="ImageType.Filled"/> shows <see cref="fillAmount"/> of it: horizontally from
/// the left (<see cref="fillOrigin"/> 0) or the right (1), vertically from the bottom (0) or the top (1), or as a
/// clockwise sweep from the top (radial; the backend draws only that form). A negative scale mirrors the picture;
/// the object's own z rotation turns it in quarter turns about the pivot (drawing only; the pointer sees the rectangle).
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    /// <summary>Corner radius in canvas units for plain tiles; 0 takes the sprite's own radius.</summary>
    public float cornerRadius;
    /// <summary>Fit the sprite's aspect ratio inside the rectangle, centred, instead of stretching it.</summary>
    public bool preserveAspect;

    public float fillAmount { get => _fillAmount; set => _fillAmount = MathUtil.Clamp01(value); }

    private Sprite? _turnedFrom, _turned;
    private int _turnedVersion, _turnedTurns;

    /// <summary>The object's own z rotation in counter-clockwise quarter turns (0..3); other angles round to the nearest.</summary>
    private int QuarterTurns()
    {
        if (transform.localRotation == Quaternion.Identity) return 0;
        float z = transform.localEulerAngles.Z;
        return (int)MathF.Round(z / 90f) & 3;
    }

    private Sprite Turned(Sprite src, int turns)
    {
        if (ReferenceEquals(_turnedFrom, src) && _turnedVersion == src.version && _turnedTurns == turns && _turned != null) return _turned;
        int w = src.width, h = src.height;
        int nw = turns == 2 ? w : h, nh = turns == 2 ? h : w;
        var px = src.pixels!;
        var dst = new byte[nw * nh * 4];
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                // source pixel that lands at (x, y) after turning counter-clockwise on screen
                (int sx, int sy) = turns switch
                {
                    1 => (w - 1 - y, x),
                    2 => (w - 1 - x, h - 1 - y),
                    _ => (y, h - 1 - x),
                };
                Array.Copy(px, (sy * w + sx) * 4, dst, (y * nw + x) * 4, 4);
            }
        _turned = Sprite.FromPixels(src.name + "@" + turns * 90, nw, nh, dst);
        _turnedFrom = src;
        _turnedVersion = src.version;
        _turnedTurns = turns;
        return _turned;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _turnedFrom = _turned = null;
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        var rt = rectTransform;
        var rect = rt.GetWorldRect();
        if (rect.isEmpty || !ctx.clip.Overlaps(rect)) return;
        var col = drawColor;
        if (col.a * ctx.alpha <= 0f) return;

        var spr = sprite;
        bool pixels = spr is { pixels: not null, width: > 0, height: > 0 };
        Vector2 min = rect.min, max = rect.max, uvMin = Vector2.Zero, uvMax = Vector2.One;

        if (preserveAspect && pixels)
        {
            float aspect = spr!.width / (float)spr.height;
            float w = rect.width, h = rect.height;
            if (w / h > aspect) { float nw = h * aspect; min.X += (w - nw) * 0.5f; max.X = min.X + nw; }
            else { float nh = w / aspect; min.Y += (h - nh) * 0.5f; max.Y = min.Y + nh; }
        }

        var scale = rt.worldScale;
        var modifier = FindColorModifier();
        int turns = QuarterTurns();
        if (turns != 0)
        {
            // quarter turns about the pivot (the guide's arrow); the pixels are turned once and kept
            var pv = rect.min + rect.size * rt.pivot;
            float left = pv.X - min.X, right = max.X - pv.X, top = pv.Y - min.Y, bottom = max.Y - pv.Y;
            (min, max) = turns switch
            {
                1 => (new Vector2(pv.X - top, pv.Y - right), new Vector2(pv.X + bottom, pv.Y + left)),
                2 => (new Vector2(pv.X - right, pv.Y - bottom), new Vector2(pv.X + left, pv.Y + top)),
                _ => (new Vector2(pv.X - bottom, pv.Y - left), new Vector2(pv.X + top, pv.Y + right)),
            };
            if (pixels) spr = Turned(spr!, turns);
        }
        if (type == ImageType.Filled)
        {
            float f = _fillAmount;
            if (f <= 0f) return;
            float w = max.X - min.X, h = max.Y - min.Y;
            switch (fillMethod)
            {
                case FillMethod.Horizontal:
                    if (fillOrigin == 1) { min.X = max.X - w * f; uvMin.X = 1f - f; }
                    else { max.X = min.X + w * f; uvMax.X = f; }
                    break;
                case FillMethod.Vertical:
                    // uv rows run top-down like the pixels
                    if (fillOrigin == 1) { max.Y = min.Y + h * f; uvMax.Y = f; }
                    else { min.Y = max.Y - h * f; uvMin.Y = 1f - f; }
                    break;
                case FillMethod.Radial360:
                {
                    var rc = new QuadColors(col);
                    modifier?.ModifyQuad(new UiRect(min, max), new UiRect(min, max), ref rc);
                    var tint = rc.Average();
                    ctx.renderer.DrawRadial(spr, min, max, f, tint.WithAlpha(tint.a * ctx.alpha));
                    return;
                }
            }
        }

        if (scale.X < 0f) (uvMin.X, uvMax.X) = (1f - uvMin.X, 1f - uvMax.X);
        if (scale.Y < 0f) (uvMin.Y, uvMax.Y) = (1f - uvMin.Y, 1f - uvMax.Y);

        var colors = new QuadColors(col);
        modifier?.ModifyQuad(new UiRect(min, max), new UiRect(min, max), ref colors);
        colors.MultiplyAlpha(ctx.alpha);
        if (pixels)
        {
            ctx.renderer.DrawSprite(spr!, min, max, uvMin, uvMax, colors.Average());
        }
        else
        {
            float radius = cornerRadius > 0f ? cornerRadius : spr?.cornerRadius ?? 0f;
            radius *= MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            ctx.renderer.FillRect(min, max, colors.topLeft, colors.topRight, colors.bottomRight, colors.bottomLeft, radius);
        }
    }
}

/// <summary>
/// An invisible raycast target (usually full-screen) that reports the pointer going down on it, every frame it
/// stays down (with its position) and its release. Subclass it, add listeners, or put your own
/// <see cref="IPointerDownHandler"/>/<see cref="IPointerHeldHandler"/>/<see cref="IPointerUpHandler"/> component on its object.
/// It draws nothing unless given a visible colour.
/// </summary>
public class InputPanel : Graphic, IPointerDownHandler, IPointerHeldHandler, IPointerUpHandler
{
    public UiEvent<PointerEventData> onPointerDown = new();
    public UiEvent<PointerEventData> onPointerHeld = new();
    public UiEvent<PointerEventData> onPointerUp = new();

    public InputPanel() => color = Color.clear;

    public virtual void OnPointerDown(PointerEventData e) => onPointerDown.Invoke(e, Log);
    public virtual void OnPointerHeld(PointerEventData e) => onPointerHeld.Invoke(e, Log);
    public virtual void OnPointerUp(PointerEventData e) => onPointerUp.Invoke(e, Log);

    protected override void OnDraw(UiDrawContext ctx)
    {
        var c = drawColor;
        if (c.a * ctx.alpha <= 0f) return;
        var r = rectTransform.GetWorldRect();
        var col = c.WithAlpha(c.a * ctx.alpha);
        ctx.renderer.FillRect(r.min, r.max, col, col, col, col, 0f);
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        var o = (InputPanel)original;
        onPointerDown = o.onPointerDown.CopyFor(original, this);
        onPointerHeld = o.onPointerHeld.CopyFor(original, this);
        onPointerUp = o.onPointerUp.CopyFor(original, this);
    }
}
