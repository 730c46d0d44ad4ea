using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Velotrax;

/// <summary>
/// Whether a window can be opened at all, asked before anything touches the window library (which crashes the
/// process when it finds no display).
/// </summary>
internal static class Display
{
    /// <summary>Null when a window can be opened; otherwise one sentence saying why not.</summary>
    public static string? WhyNoWindow(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x = environment("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            // a Wayland session is taken at its word
            if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
            return "there is no display to open a window on (DISPLAY is not set); run it in a desktop session, or with --headless";
        }
        return CanReachX(x) ? null : $"the display {x} cannot be reached; check DISPLAY, or run with --headless";
    }

    // asks the X library itself when it is there; otherwise looks for the server's socket
    private static bool CanReachX(string display)
    {
        try
        {
            IntPtr d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return false;
            _ = XCloseDisplay(d);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return SocketAnswers(display);
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string displayName);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    // ":1" or ":1.0" is the local socket of display 1; "host:1" is port 6001 of that host
    private static bool SocketAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot >= 0 ? rest[..dot] : rest, out int number) || number < 0) return false;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"));
                return true;
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2));
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }
}
