using Raylib_cs;

namespace Velotrax.Engine.Raylib;

/// <summary>
/// Counts the draw calls of the canvas pass the way raylib's batch makes them: a new call whenever the texture or
/// the primitive mode changes, and after every flush (a clip change draws what is batched).
/// </summary>
internal static class UiBatches
{
    private static uint _texture;
    private static DrawMode _mode;
    private static bool _open;

    /// <summary>Draw calls of the last canvas pass (or of the one under way).</summary>
    public static int Count { get; private set; }

    public static void BeginPass()
    {
        Count = 0;
        _open = false;
    }

    public static void Use(uint texture, DrawMode mode)
    {
        if (_open && texture == _texture && mode == _mode) return;
        Count++;
        _open = true;
        _texture = texture;
        _mode = mode;
    }

    /// <summary>Whether the batch's current draw call uses <paramref name="texture"/> (a primitive with it joins the call).</summary>
    public static bool IsCurrent(uint texture) => _open && _texture == texture && _mode == DrawMode.Quads;

    /// <summary>The batch was drawn (clip change, explicit flush): the next primitive starts a call.</summary>
    public static void Flush() => _open = false;
}
