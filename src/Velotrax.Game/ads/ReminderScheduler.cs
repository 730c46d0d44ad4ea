using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velotrax.Engine.Core;

namespace Velotrax.Game.Ads;

/// <summary>One reminder the game asks the desktop to show later.</summary>
public sealed record Reminder(int id, long delaySeconds, long repeatSeconds, string title, string text, Color accent);

/// <summary>The desktop's notification scheduler: cancel by id, schedule once or repeating.</summary>
public interface IReminderScheduler
{
    void Cancel(int id);
    void Schedule(Reminder reminder);
}

/// <summary>Where the desktop has no scheduler: every call is skipped (one log line in all).</summary>
public sealed class NoReminderScheduler(string reason) : IReminderScheduler
{
    private bool _logged;

    /// <summary>Where the skip is reported: the game's log.</summary>
    public Log Log { get; init; } = Log.Process;

    public void Cancel(int id) { }

    public void Schedule(Reminder reminder)
    {
        if (_logged) return;
        _logged = true;
        Log.Info("reminder: skipped (" + reason + ")");
    }
}

/// <summary>
/// Reminders as systemd user timers that show a freedesktop notification (notify-send): one timer and one service
/// per id under the user's systemd folder. The systemctl calls run on a worker thread, so the game never waits.
/// </summary>
public sealed class SystemdReminderScheduler : IReminderScheduler
{
    public const string AppName = "Velotrax Online";
    public const string IconName = "applications-games";

    private readonly string _unitDir;
    private readonly string _notifySend;
    private readonly Func<IReadOnlyList<string>, bool> _systemctl;
    private Task _last = Task.CompletedTask;

    /// <summary>Where the scheduling results are reported: the game's log.</summary>
    public Log Log { get; init; } = Log.Process;

    public SystemdReminderScheduler(string unitDir, string notifySend, Func<IReadOnlyList<string>, bool>? systemctl = null)
    {
        _unitDir = unitDir;
        _notifySend = notifySend;
        _systemctl = systemctl ?? RunSystemctl;
    }

    /// <summary>The desktop's scheduler, or one that skips with the reason when there is none.</summary>
    public static IReminderScheduler Detect(Log? log = null)
    {
        var to = log ?? Log.Process;
        string? systemctl = FindOnPath("systemctl");
        string? notify = FindOnPath("notify-send");
        if (systemctl == null) return new NoReminderScheduler("no systemd on this desktop") { Log = to };
        if (notify == null) return new NoReminderScheduler("no notify-send for desktop notifications") { Log = to };
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR")))
            return new NoReminderScheduler("no user session for systemd timers") { Log = to };
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c
            ? c
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return new SystemdReminderScheduler(Path.Combine(config, "systemd", "user"), notify) { Log = to };
    }

    public static string UnitName(int id) => "velotrax-reminder-" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Waits for the queued systemctl calls (tests and shutdown only; the game never waits).</summary>
    public void Wait() => _last.Wait();

    public void Cancel(int id)
    {
        string unit = UnitName(id);
        Enqueue(() =>
        {
            _systemctl(["--user", "disable", "--now", unit + ".timer"]);
            TryDelete(Path.Combine(_unitDir, unit + ".timer"));
            TryDelete(Path.Combine(_unitDir, unit + ".service"));
        });
    }

    public void Schedule(Reminder r)
    {
        string unit = UnitName(r.id);
        string service = ServiceText(r, _notifySend);
        string timer = TimerText(r);
        Enqueue(() =>
        {
            Directory.CreateDirectory(_unitDir);
            File.WriteAllText(Path.Combine(_unitDir, unit + ".service"), service);
            File.WriteAllText(Path.Combine(_unitDir, unit + ".timer"), timer);
            _systemctl(["--user", "daemon-reload"]);
            bool ok = _systemctl(["--user", "enable", "--now", unit + ".timer"]);
            Log.Info(ok ? $"reminder: {unit} set for {r.delaySeconds} s" : $"reminder: systemctl could not start {unit}");
        });
    }

    /// <summary>The service that shows the notification; texts are quoted for systemd's command line.</summary>
    public static string ServiceText(Reminder r, string notifySend)
    {
        var sb = new StringBuilder();
        sb.Append("[Unit]\nDescription=").Append(AppName).Append(" reminder\n\n[Service]\nType=oneshot\nExecStart=");
        sb.Append(Quote(notifySend)).Append(" --app-name=").Append(Quote(AppName)).Append(" --icon=").Append(IconName)
            .Append(' ').Append(Quote(r.title)).Append(' ').Append(Quote(r.text)).Append('\n');
        return sb.ToString();
    }

    public static string TimerText(Reminder r)
    {
        var sb = new StringBuilder();
        sb.Append("[Unit]\nDescription=").Append(AppName).Append(" reminder timer\n\n[Timer]\n");
        sb.Append("OnActiveSec=").Append(Math.Max(1, r.delaySeconds).ToString(CultureInfo.InvariantCulture)).Append("s\n");
        if (r.repeatSeconds > 0)
            sb.Append("OnUnitActiveSec=").Append(r.repeatSeconds.ToString(CultureInfo.InvariantCulture)).Append("s\n");
        sb.Append("AccuracySec=1min\n\n[Install]\nWantedBy=timers.target\n");
        return sb.ToString();
    }

    /// <summary>One argument for a systemd command line: double quotes, with \, ", % and $ escaped and no line breaks.</summary>
    public static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char ch in s)
        {
            switch (ch)
            {
                case '\\': sb.Append("\\\\"); break;
                case '"': sb.Append("\\\""); break;
                case '%': sb.Append("%%"); break;
                case '$': sb.Append("$$"); break;
                case '\n' or '\r': sb.Append(' '); break;
                default: sb.Append(ch); break;
            }
        }
        return sb.Append('"').ToString();
    }

    private void Enqueue(Action work)
    {
        _last = _last.ContinueWith(_ =>
        {
            try { work(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Log.Warn("reminder: " + ex.Message);
            }
        }, TaskScheduler.Default);
    }

    private static bool RunSystemctl(IReadOnlyList<string> args)
    {
        var psi = new ProcessStartInfo("systemctl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p == null) return false;
        if (!p.WaitForExit(10000)) { try { p.Kill(); } catch (InvalidOperationException) { } return false; }
        return p.ExitCode == 0;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
