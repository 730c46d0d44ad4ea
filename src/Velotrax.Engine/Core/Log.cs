namespace Velotrax.Engine.Core;

/// <summary>The engine log: plain lines, kept in a ring for the on-screen read-out and passed to listeners.</summary>
public static class Log
{
    private static readonly object Gate = new();
    public static event Action<string>? LineWritten;
    public static TextWriter? Sink { get; set; } = Console.Error;
    public static bool Quiet { get; set; }

    public static void Info(string line) => Write(line);
    public static void Warn(string line) => Write("warning: " + line);
    public static void Error(string line) => Write("error: " + line);
    public static void Error(string context, Exception ex) => Write($"error: {context}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    private static void Write(string line)
    {
        lock (Gate)
        {
            if (!Quiet) Sink?.WriteLine(line);
        }
        LineWritten?.Invoke(line);
    }
}
