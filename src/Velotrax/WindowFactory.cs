using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Raylib;
using Velotrax.Game.Host;

namespace Velotrax;

/// <summary>
/// Opens the desktop window where it was last (size, place, full screen, frame pacing from the data folder, the
/// command line's --fps and --vsync over them) and hands its services (sound, text metrics) to the world.
/// </summary>
internal static class WindowFactory
{
    public static IGameWindow Open(GameHost host)
    {
        // the launcher has asked Display.WhyNoWindow first: the window library crashes the process without a display
        // the backend reports to this game's log from the first line on
        RaylibLog.Target = host.World.Log;
        var saved = DisplaySettings.Load(host.DataDir);
        var o = host.Options;
        var options = new WindowOptions
        {
            TargetFps = o.Fps ?? saved.fps,
            VSync = o.VSync ?? saved.vsync,
        };
        if (saved.window is { } w)
            options = options with { Width = w.width, Height = w.height, X = w.x >= 0 ? w.x : null, Y = w.y >= 0 ? w.y : null, FullScreen = w.fullScreen };
        var window = RaylibWindow.Create(options);
        // the setting starts as the window opened; the window applies later changes from the controls page
        var pacing = Velotrax.Engine.Rendering.FramePacing.Of(host.World);
        pacing.targetFps = options.TargetFps;
        pacing.vsync = options.VSync;
        int opened = pacing.version;
        // the command line's pacing is for this run only (unless the player changed it on the controls page);
        // the place and size are kept for the next
        window.Closing = placement =>
        {
            var keep = saved with { window = placement };
            if (pacing.version != opened) keep = keep with { fps = pacing.targetFps, vsync = pacing.vsync };
            keep.Save(host.DataDir);
        };
        window.Attach(host.World);
        return window;
    }
}
