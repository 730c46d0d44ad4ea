namespace Velotrax.Engine.Services;

/// <summary>Where an installation keeps its preferences, logs and database.</summary>
public static class DataFolders
{
    public const string AppFolderName = "velotrax";

    /// <summary>
    /// $XDG_DATA_HOME/velotrax, or ~/.local/share/velotrax when that is unset or not absolute
    /// (the XDG rule: relative values are ignored).
    /// </summary>
    public static string Default(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolderName);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>The folder to use: <paramref name="overrideFolder"/> (from --data-dir) made absolute, else <see cref="Default"/>.</summary>
    public static string Resolve(string? overrideFolder, Func<string, string?>? environment = null) =>
        string.IsNullOrWhiteSpace(overrideFolder) ? Default(environment) : Path.GetFullPath(overrideFolder);

    /// <summary>Resolves the folder and creates it if needed.</summary>
    public static string Ensure(string? overrideFolder = null, Func<string, string?>? environment = null)
    {
        var dir = Resolve(overrideFolder, environment);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
