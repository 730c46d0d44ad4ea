using System.Runtime.InteropServices;

namespace Velotrax.Engine.Raylib;

/// <summary>
/// The mouse's left button as a stream of presses and releases, read from the X server's raw input events on a
/// connection of our own. raylib keeps only the button's state at each frame, so a press and release that arrive
/// between two frames (a touchpad tap is that short) would vanish; the raw events keep both. Null-safe: when there
/// is no X11 or no XInput 2 (Wayland, another system), <see cref="Open"/> returns null and the caller uses raylib's
/// per-frame state.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const string LibX11 = "libX11.so.6", LibXi = "libXi.so.6";
    private const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport(LibX11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(nint d);
    [DllImport(LibX11)] private static extern nint XDefaultRootWindow(nint d);
    [DllImport(LibX11)] private static extern int XPending(nint d);
    [DllImport(LibX11)] private static extern int XNextEvent(nint d, byte* ev);
    [DllImport(LibX11)] private static extern int XFlush(nint d);
    [DllImport(LibX11)] private static extern int XGetEventData(nint d, byte* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(nint d, byte* cookie);
    [DllImport(LibX11)] private static extern int XQueryExtension(nint d, string name, out int opcode, out int ev, out int err);
    [DllImport(LibXi)] private static extern int XIQueryVersion(nint d, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(nint d, nint window, XIEventMask* masks, int count);

    private nint _display;
    private readonly int _opcode;
    private readonly byte[] _event = new byte[192]; // sizeof(XEvent) on 64-bit

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Connects to the window's X server, or returns null where that is not possible.</summary>
    public static X11RawButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            nint d = XOpenDisplay(0);
            if (d == 0) return null;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                XCloseDisplay(d);
                return null;
            }
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11RawButtons(d, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Appends (pressed, button) for every raw button event since the last call, in order.</summary>
    public void Drain(List<(bool pressed, int button)> into)
    {
        if (_display == 0) return;
        fixed (byte* ev = _event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                // XGenericEventCookie: type at 0, extension at 32, evtype at 36
                if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
                int evtype = *(int*)(ev + 36);
                if (evtype is not (XIRawButtonPress or XIRawButtonRelease)) continue;
                if (XGetEventData(_display, ev) == 0) continue;
                try
                {
                    // XIRawEvent: detail (the button) at 56
                    byte* data = *(byte**)(ev + 48);
                    if (data != null) into.Add((evtype == XIRawButtonPress, *(int*)(data + 56)));
                }
                finally
                {
                    XFreeEventData(_display, ev);
                }
            }
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }
}
