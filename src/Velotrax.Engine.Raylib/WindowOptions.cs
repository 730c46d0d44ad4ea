namespace Velotrax.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 900;
    public string Title { get; init; } = "Velotrax Online";
    public bool VSync { get; init; } = true;
    /// <summary>Frame cap; 0 leaves pacing to vertical sync.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Smallest size the user can shrink the window to.</summary>
    public int MinWidth { get; init; } = 240;
    public int MinHeight { get; init; } = 400;
    /// <summary>Open the sound device too (see <see cref="RaylibWindow.Audio"/>).</summary>
    public bool Audio { get; init; } = true;
}
