using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

/// <summary>
/// How the 480 × 800 reference canvas sits in a window wider than it: the reference area stays centred at its
/// size and the window shows <see cref="sideMargin"/> more canvas units on each side. Full-canvas rectangles
/// (backdrops, the touch panel) reach over the margins; objects marked <see cref="KeepToEdge"/> move out to the
/// window's edges. Set by the window every frame; 0 in tall windows and headless.
/// </summary>
public sealed class UiScreen
{
    private float _sideMargin;

    /// <summary>Bumped when the margin changes, so cached rectangles are recomputed.</summary>
    public int version { get; private set; }

    public float sideMargin
    {
        get => _sideMargin;
        set
        {
            float v = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (v == _sideMargin) return;
            _sideMargin = v;
            version++;
        }
    }

    public static UiScreen Of(World world)
    {
        var s = world.TryGetService<UiScreen>();
        if (s == null)
        {
            s = new UiScreen();
            world.SetService(s);
        }
        return s;
    }
}

/// <summary>
/// Keeps a HUD element at the window's edge in a wide window: an element left of the reference canvas's middle moves
/// left by the side margin, one right of it moves right; one centred on it stays.
/// </summary>
public sealed class KeepToEdge : Component
{
    protected internal override void OnEnable() => gameObject.GetComponent<RectTransform>()?.MarkLayoutDirty();
}
