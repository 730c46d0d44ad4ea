using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Raylib;

/// <summary>
/// Routes raylib's trace log into the engine log (warnings and errors only) and hushes libasound. The backend's own
/// lines go to <see cref="Target"/> as well: a process has one raylib window, which shows one world.
/// </summary>
public static unsafe class RaylibLog
{
    private static bool _installed;

    /// <summary>The log the backend writes to: the shown world's (set when the window is attached), else the process log.</summary>
    public static Log Target { get; set; } = Log.Process;

    /// <summary>Installs the log route; safe to call more than once. Must run before the window or audio device opens.</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
        QuietAlsa();
    }

    /// <summary>Set while a caller wants to know whether raylib complained (glyph packing, shader build).</summary>
    internal static int WarningCount;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        try
        {
            const int size = 512;
            byte* buffer = stackalloc byte[size];
            int n = vsnprintf(buffer, size, format, args);
            if (n < 0) return;
            string line = Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1));
            WarningCount++;
            // stb glyphs taller than the nominal size are normal for stacked vietnamese accents
            if (line.Contains("size is bigger than expected font size", StringComparison.Ordinal)) return;
            // the audio backend reports a missing sound device in its own words
            if (line.Contains("AUDIO: Failed to initialize playback device", StringComparison.Ordinal)) return;
            if (level >= (int)TraceLogLevel.Error) Target.Error("raylib: " + line);
            else Target.Warn("raylib: " + line);
        }
        catch
        {
            // never let an exception cross into native code
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    // libasound prints its probing of missing sound cards straight to stderr
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&OnAlsaError); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
