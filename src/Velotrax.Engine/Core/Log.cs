namespace Velotrax.Engine.Core;

/// <summary>
/// A log of plain lines: written to <see cref="Sink"/> (standard error unless changed) and passed to listeners
/// (<see cref="LineWritten"/>: the log file, the on-screen read-out). Every <see cref="World"/> has its own
/// (<see cref="World.Log"/>, and <c>Log</c> inside its components and objects), so two games in one process never
/// see each other's lines. <see cref="Process"/> is the log of what belongs to no world: the desktop backend (a
/// process has one window) and the launcher's last words.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();

    /// <summary>Listeners of every line; they may be called from any thread.</summary>
    public event Action<string>? LineWritten;
    public TextWriter? Sink { get; set; } = Console.Error;
    /// <summary>Nothing goes to the sink (listeners still hear every line).</summary>
    public bool Quiet { get; set; }

    /// <summary>The log of the process itself, for code outside any world.</summary>
    public static Log Process { get; } = new();

    public void Info(string line) => Write(line);
    public void Warn(string line) => Write("warning: " + line);
    public void Error(string line) => Write("error: " + line);
    public void Error(string context, Exception ex) => Write($"error: {context}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    private void Write(string line)
    {
        lock (_gate)
        {
            if (!Quiet) Sink?.WriteLine(line);
        }
        LineWritten?.Invoke(line);
    }
}
