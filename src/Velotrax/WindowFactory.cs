using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Raylib;
using Velotrax.Game.Host;

namespace Velotrax;

/// <summary>Opens the desktop window and hands its services (sound, text metrics) to the world.</summary>
internal static class WindowFactory
{
    public static IGameWindow Open(GameHost host)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("no display to open a window on (set DISPLAY, or run with --headless)");
        // the backend reports to this game's log from the first line on
        RaylibLog.Target = host.World.Log;
        var window = RaylibWindow.Create(new WindowOptions());
        window.Attach(host.World);
        return window;
    }
}
