namespace Velotrax.Server;

/// <summary>Settings of one server instance; every default sits here.</summary>
public sealed record ServerOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>Addresses to listen on, separated by ";". Loopback unless told otherwise.</summary>
    public string Urls { get; init; } = DefaultUrls;

    /// <summary>SQLite database file; null means the XDG data folder.</summary>
    public string? DbPath { get; init; }

    /// <summary>Folder holding missions.txt and challenges.txt; null means the shipped data folder.</summary>
    public string? TasksDir { get; init; }

    /// <summary>Clock used to pick the mission and challenge of the day.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Largest accepted request body in bytes; every legal form fits well inside it.</summary>
    public int MaxBodyBytes { get; init; } = 4096;

    /// <summary>Redis connection string for the room relay's backplane and room state; null keeps rooms in this process.</summary>
    public string? Redis { get; init; }

    /// <summary>Writes the framework's request log lines to the console.</summary>
    public bool Verbose { get; init; }

    public string ResolveDbPath() => DbPath ?? Path.Combine(DataHome(), "velotrax", "velotrax-scores.db");

    public string ResolveTasksDir() => TasksDir ?? Path.Combine(AppContext.BaseDirectory, "data");

    private static string DataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return xdg;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }
}
