using Velotrax.Engine.Core;

namespace Velotrax.Engine.Rendering;

/// <summary>
/// The window's frame cap and vertical sync as a setting the game can change while it runs (the controls page);
/// the window applies a change at its next frame. Headless runs keep it and ignore it.
/// </summary>
public sealed class FramePacing
{
    /// <summary>The caps the setting steps through; 0 is uncapped.</summary>
    public static readonly int[] Caps = [30, 60, 120, 144, 0];

    private int _targetFps = 60;
    private bool _vsync = true;

    /// <summary>Bumped by every change.</summary>
    public int version { get; private set; }

    public int targetFps
    {
        get => _targetFps;
        set
        {
            int v = Math.Clamp(value, 0, 1000);
            if (v == _targetFps) return;
            _targetFps = v;
            version++;
        }
    }

    public bool vsync
    {
        get => _vsync;
        set
        {
            if (value == _vsync) return;
            _vsync = value;
            version++;
        }
    }

    /// <summary>The next cap of <see cref="Caps"/> after the current one (an unlisted cap goes to the first).</summary>
    public void NextCap()
    {
        int i = Array.IndexOf(Caps, _targetFps);
        targetFps = Caps[(i + 1) % Caps.Length];
    }

    public static FramePacing Of(World world)
    {
        var p = world.TryGetService<FramePacing>();
        if (p == null)
        {
            p = new FramePacing();
            world.SetService(p);
        }
        return p;
    }
}
