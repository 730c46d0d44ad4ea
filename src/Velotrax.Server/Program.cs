/*
 * Turns the command line into a ServerOptions value, builds and starts the web application from
 * it, and then waits until it is told to stop. Options are applied from left to right, each
 * replacing o with a changed copy, so a repeated option keeps its last value. Nothing is built or
 * opened until the whole command line has been accepted. The exit code is 0 after help or a normal
 * stop, 1 when starting fails and 2 for a bad command line; errors go to standard error.
 */
using System.Globalization;
using Velotrax.Server;

const string Usage = """
    velotrax score service

    usage: Velotrax.Server [options]

      --urls URLS              addresses to listen on, ';'-separated (default http://127.0.0.1:5080)
      --db PATH|CONNECTION     SQLite file (relative to the current folder), or a PostgreSQL connection string
                               such as "Host=db;Database=velotrax;Username=vx;Password=..."
                               (default $XDG_DATA_HOME/velotrax/velotrax-scores.db)
      --tasks DIR              folder with missions.txt and challenges.txt (default: the shipped data folder)
      --public-url URLS        addresses players reach this service by, ';'-separated (default: the listen
                               addresses); avatar addresses are kept only when they point there
      --store-url URL          where the game's store link sends players (default: a small page of our own)
      --max-connections N      open connections in all (default 4096)
      --max-per-address N      open connections from one client address (default 128)
      --posts-per-minute N     score posts one client address may send per minute (default 60)
      --new-players-per-hour N new player identifiers one client address may make per hour (default 20)
      --redis CONNECTION       Redis for the room relay: backplane and shared rooms, so several server
                               processes serve one game (default: rooms in this process)
      --room-lifetime SECONDS  a room nobody uses goes after this long, e.g. when its players' server was
                               killed (default 120; refreshed while the room is used)
      --verbose                log every request
      --social-test-hook       let loopback callers sign in without a browser (tests, headless games)
      -h, --help               show this text
    """;

var o = new ServerOptions();
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    if (a is "-h" or "--help")
    {
        Console.WriteLine(Usage);
        return 0;
    }
    if (a == "--verbose")
    {
        o = o with { Verbose = true };
        continue;
    }
    if (a == "--social-test-hook")
    {
        o = o with { Social = o.Social with { TestHook = true } };
        continue;
    }
    // Keep this list in step with the switch below. A name found only here would swallow its value
    // and fall through to the arm that changes nothing; a name found only in the switch is
    // rejected as unknown.
    if (a is not ("--urls" or "--db" or "--tasks" or "--public-url" or "--store-url" or "--max-connections"
        or "--max-per-address" or "--posts-per-minute" or "--new-players-per-hour" or "--redis" or "--room-lifetime"))
    {
        Console.Error.WriteLine($"unknown option {a} (try --help)");
        return 2;
    }
    if (i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"{a} needs a value (try --help)");
        return 2;
    }
    // Moves i past the value too, so the loop does not read it as the next option.
    string v = args[++i];
    // Runs only for the arms that call it, so text options are never parsed as numbers.
    // NumberStyles.None takes bare digits: "4096" passes, while "+5", "1,000", "-1", "0" and
    // anything above int.MaxValue end in the FormatException caught below, with exit code 2.
    int Count()
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            throw new FormatException($"{a} expects a whole number of at least 1, got '{v}'");
        return n;
    }
    try
    {
        o = a switch
        {
            "--urls" => o with { Urls = v },
            // a relative file path is taken from the folder the server was started in, whatever the host's content root
            "--db" => o with { DbPath = ServerOptions.IsPostgresConnectionString(v) ? v : Path.GetFullPath(v) },
            "--tasks" => o with { TasksDir = Path.GetFullPath(v) },
            "--public-url" => o with { PublicUrls = v },
            "--store-url" => o with { StoreUrl = v },
            "--redis" => o with { Redis = v },
            "--max-connections" => o with { MaxConnections = Count() },
            "--max-per-address" => o with { MaxConnectionsPerAddress = Count() },
            "--posts-per-minute" => o with { PostsPerMinute = Count() },
            "--new-players-per-hour" => o with { NewPlayersPerHour = Count() },
            "--room-lifetime" => o with { Rooms = o.Rooms with { Lifetime = TimeSpan.FromSeconds(Count()) } },
            _ => o,
        };
    }
    catch (FormatException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}

WebApplication app;
// Only the listed kinds of failure, such as a port already in use, become one line and exit code
// 1; any other exception escapes with its stack trace.
try
{
    app = ScoreServer.Build(o);
    await app.StartAsync();
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException
                              or Microsoft.Data.Sqlite.SqliteException or Npgsql.NpgsqlException)
{
    Console.Error.WriteLine($"velotrax score service: cannot start: {e.GetType().Name}: {e.Message}");
    return 1;
}
// PostgreSQL is shown by name only, because its connection string can carry a password.
var where = o.UsesPostgres ? "PostgreSQL" : o.ResolveDbPath();
foreach (var address in ScoreServer.ListenAddresses(app))
    Console.WriteLine($"velotrax score service: listening on {address}");
Console.WriteLine($"velotrax score service: scores in {where}; Ctrl+C stops");
// StartAsync returns once the server is up, so without this wait the program would dispose the
// application and exit at once.
await app.WaitForShutdownAsync();
await app.DisposeAsync();
return 0;
