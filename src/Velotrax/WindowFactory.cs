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
        // the launcher has asked Display.WhyNoWindow first: the window library crashes the process without a display
        // the backend reports to this game's log from the first line on
        RaylibLog.Target = host.World.Log;
        var window = RaylibWindow.Create(new WindowOptions());
        window.Attach(host.World);
        return window;
    }
}
