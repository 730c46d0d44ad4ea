namespace Velotrax.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 900;
    public string Title { get; init; } = "Velotrax Online";
    /// <summary>Where to put the window (a remembered place); null lets the system choose.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    /// <summary>Open in borderless full screen.</summary>
    public bool FullScreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Frame cap; 0 = uncapped (vertical sync, when on, still paces).</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Smallest size the user can shrink the window to.</summary>
    public int MinWidth { get; init; } = 240;
    public int MinHeight { get; init; } = 400;
    /// <summary>Open the sound device too (see <see cref="RaylibWindow.Audio"/>).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Whether frames are pipelined (see <see cref="RaylibWindow.Pipelined"/>); null: the environment's VELOTRAX_PIPELINE.</summary>
    public PipelineMode? Pipeline { get; init; }
}

/// <summary>
/// Whether the host runs the next frame's logic and vertex building on a worker while the window presents the
/// current frame: <see cref="Auto"/> when the frame is uncapped, or always, or never.
/// </summary>
public enum PipelineMode { Auto, On, Off }

public static class PipelineModes
{
    /// <summary>The environment variable that sets it: "on", "off" or "auto" (the default; anything else is auto too).</summary>
    public const string Variable = "VELOTRAX_PIPELINE";

    public static PipelineMode Parse(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "on" or "1" or "true" => PipelineMode.On,
        "off" or "0" or "false" => PipelineMode.Off,
        _ => PipelineMode.Auto,
    };

    public static PipelineMode FromEnvironment() => Parse(Environment.GetEnvironmentVariable(Variable));
}
