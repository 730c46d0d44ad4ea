using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Velotrax.Server;

/// <summary>Caps the open connections of one client address; the excess is closed at once, before any request is read.</summary>
public sealed class ConnectionsPerAddress(int limit)
{
    private readonly ConcurrentDictionary<IPAddress, int> open = new();

    public int Open(IPAddress a) => open.TryGetValue(a, out var n) ? n : 0;

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async ctx =>
    {
        var address = (ctx.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        int n = open.AddOrUpdate(address, 1, (_, v) => v + 1);
        try
        {
            if (n <= limit)
                await next(ctx);
        }
        finally
        {
            if (open.AddOrUpdate(address, 0, (_, v) => v - 1) == 0)
                open.TryRemove(new KeyValuePair<IPAddress, int>(address, 0));
        }
    };
}

/// <summary>
/// Log lines for an operator: one short line per entry, the exception's type and message but never its stack,
/// so a stream of broken requests cannot fill the disk with traces.
/// </summary>
public sealed class OneLineLoggerProvider(Action<string> write, LogLevel minimum) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(write, minimum, Short(categoryName));

    public void Dispose() { }

    private static string Short(string category)
    {
        int dot = category.LastIndexOf('.');
        return dot < 0 ? category : category[(dot + 1)..];
    }

    private sealed class Logger(Action<string> write, LogLevel minimum, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= minimum && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            var text = formatter(state, exception).ReplaceLineEndings(" ");
            if (text.Length > 300)
                text = text[..300] + "...";
            if (exception != null)
            {
                var m = exception.Message.ReplaceLineEndings(" ");
                text += $" ({exception.GetType().Name}: {(m.Length > 200 ? m[..200] + "..." : m)})";
            }
            write($"{Level(logLevel)} {category}: {text}");
        }

        private static string Level(LogLevel l) => l switch
        {
            LogLevel.Critical => "crit",
            LogLevel.Error => "fail",
            LogLevel.Warning => "warn",
            LogLevel.Information => "info",
            _ => "dbug",
        };
    }
}

/// <summary>A host lifetime that leaves the console signals alone, for a server embedded in another program.</summary>
public sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
