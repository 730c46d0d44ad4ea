namespace Velotrax.Server;

/// <summary>Settings of one server instance; every default sits here.</summary>
public sealed record ServerOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>Addresses to listen on, separated by ";". Loopback unless told otherwise.</summary>
    public string Urls { get; init; } = DefaultUrls;

    /// <summary>
    /// The store: a SQLite file path, or a PostgreSQL connection string ("Host=...;Database=...").
    /// Null means the SQLite file in the XDG data folder.
    /// </summary>
    public string? DbPath { get; init; }

    /// <summary>Folder holding missions.txt and challenges.txt; null means the shipped data folder.</summary>
    public string? TasksDir { get; init; }

    /// <summary>
    /// Addresses by which players reach this service, ";"-separated (null: the listen addresses). Avatar
    /// addresses are kept only when they point at one of these hosts, so nobody's game is sent elsewhere.
    /// </summary>
    public string? PublicUrls { get; init; }

    /// <summary>Where the store page sends players; null serves a small page of our own.</summary>
    public string? StoreUrl { get; init; }

    /// <summary>Clock used to pick the mission and challenge of the day and to time score growth.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Largest accepted request body in bytes; every legal form fits well inside it.</summary>
    public int MaxBodyBytes { get; init; } = 4096;

    /// <summary>Redis connection string for the room relay's backplane and room state; null keeps rooms in this process.</summary>
    public string? Redis { get; init; }

    /// <summary>How long rooms of the room relay live when nobody uses them (in Redis and in this process alike).</summary>
    public Rooms.RoomOptions Rooms { get; init; } = new();

    /// <summary>Writes the framework's request log lines too.</summary>
    public bool Verbose { get; init; }

    /// <summary>Settings of the social service (accounts, friends, sign-in) served beside the scores.</summary>
    public Social.SocialOptions Social { get; init; } = new();

    /// <summary>
    /// Ctrl+C and SIGTERM stop the server (standalone). A host that embeds the server turns this off, so the
    /// signals stay the host's own and it stops the server itself.
    /// </summary>
    public bool HandleConsoleSignals { get; init; } = true;

    /// <summary>Where log lines go (one line each, never a stack trace); null writes them to the console.</summary>
    public Action<string>? Log { get; init; }

    // connection limits: idle sockets cost memory, so they are capped and timed out
    public int MaxConnections { get; init; } = 4096;
    public int MaxConnectionsPerAddress { get; init; } = 128;
    public TimeSpan KeepAlive { get; init; } = TimeSpan.FromSeconds(30);
    public TimeSpan HeadersTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>A body must arrive at 240 bytes a second or more once this grace time has passed.</summary>
    public TimeSpan BodyRateGrace { get; init; } = TimeSpan.FromSeconds(5);

    // abuse limits per client address, kept in this process's memory
    public int PostsPerMinute { get; init; } = 60;
    public int NewPlayersPerHour { get; init; } = 20;

    // store limits: posts wait in one writer's queue; reads run a few at a time beside it
    public int WriteQueueLength { get; init; } = 512;
    public int ReadConcurrency { get; init; } = 16;
    public TimeSpan StoreWait { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Fastest score growth a run can give, in points per second of wall time between two posts of one player.
    /// The game's fastest run (top speed, flight, every multiplier) makes about 150 points a second; this is
    /// several times that, so a real player never hits it.
    /// </summary>
    public double MaxScorePerSecond { get; init; } = 1000;

    /// <summary>Score growth allowed on top of <see cref="MaxScorePerSecond"/>, for clock skew and rounding.</summary>
    public long ScoreGrowthSlack { get; init; } = 20_000;

    public bool UsesPostgres => IsPostgresConnectionString(DbPath);

    public string ResolveDbPath()
    {
        if (UsesPostgres)
            return DbPath!;
        // relative to the folder the operator started the server from
        return DbPath != null ? Path.GetFullPath(DbPath) : Path.Combine(DataHome(), "velotrax", "velotrax-scores.db");
    }

    public string ResolveTasksDir() => TasksDir != null ? Path.GetFullPath(TasksDir) : Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>A PostgreSQL keyword connection string ("Host=db;Database=velotrax;...") rather than a file path.</summary>
    public static bool IsPostgresConnectionString(string? s) =>
        s != null && s.Contains('=') && s.Split(';').Any(p =>
            p.TrimStart().StartsWith("Host=", StringComparison.OrdinalIgnoreCase) ||
            p.TrimStart().StartsWith("Server=", StringComparison.OrdinalIgnoreCase));

    internal string[] ListenUrls() => Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static string DataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return xdg;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }
}
