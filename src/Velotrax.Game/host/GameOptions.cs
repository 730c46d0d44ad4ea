/*
 * Turns the command-line arguments into one immutable record that the rest of the start-up reads.
 * Parse walks the arguments once and replaces the record with a changed copy for each option;
 * options that carry a value take the next argument, and the typed ones pass it through a small
 * parser that checks its form and range. The first bad argument ends the parse with an
 * OptionsException whose text names the option and the rejected value. An unset option stays null
 * or false, and GameHost and GameInstaller then supply the default or leave the feature off.
 */
using System.Globalization;
using Velotrax.Game.Locale;

namespace Velotrax.Game.Host;

/// <summary>The command line of the game.</summary>
public sealed record GameOptions
{
    /// <summary>
    /// Null makes GameHost use DefaultDataDir; a relative path is resolved against the current
    /// directory there.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Replaces the service base address in the game settings; null keeps the one in
    /// GameSettings.Default.
    /// </summary>
    public string? Server { get; init; }
    /// <summary>
    /// Null makes GameHost seed the world from the system tick count, so repeatable runs have to
    /// set it.
    /// </summary>
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means no limit. With 0, GameHost.Run steps no frame but still goes through its finish,
    /// so a requested state dump is written.
    /// </summary>
    public long? Frames { get; init; }
    public float? FixedDt { get; init; }
    /// <summary>
    /// GameHost reads and parses this file in its constructor, so a missing or malformed script
    /// fails before the first frame.
    /// </summary>
    public string? InputFile { get; init; }
    public string? RecordFile { get; init; }
    /// <summary>
    /// Written after the host has closed the preference store and released the folder lock.
    /// </summary>
    public string? DumpStateFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Headless frames keep the wall clock's pace (a race over the network without a window).</summary>
    public bool Realtime { get; init; }
    /// <summary>
    /// Holds the game's own code, already translated by ParseLang. It is applied after the saved
    /// state is loaded, so it wins over the saved language.
    /// </summary>
    public string? Lang { get; init; }
    public bool LogSaves { get; init; }
    public bool Help { get; init; }
    /// <summary>Frame cap of the window (0 = uncapped); null keeps the saved or default one.</summary>
    public int? Fps { get; init; }
    /// <summary>Vertical sync of the window; null keeps the saved or default one.</summary>
    public bool? VSync { get; init; }
    public bool NoAds { get; init; }
    /// <summary>The device position "LAT,LON" that stands in for a location service.</summary>
    public string? Location { get; init; }

    /// <summary>
    /// Plain text that nothing ties to the parser: a new option, default or range has to be changed
    /// here as well as in Parse and its helpers.
    /// </summary>
    public const string Usage = """
        Velotrax Online — an endless runner.

        usage: Velotrax [options]

          --data-dir DIR      where preferences, logs and the local database live
                              (default: $XDG_DATA_HOME/velotrax, else ~/.local/share/velotrax)
          --server URL        score service and room relay to use (default: embedded on loopback)
          --seed N            seed of every random draw (reproducible runs)
          --headless          no window, no audio, no GPU: the same game logic
          --frames N          stop after N frames
          --fixed-dt S        constant frame time of S seconds (deterministic)
          --input FILE        play a script of timed inputs (taps, swipes, keys, clicks on UI objects)
          --record FILE       write the player's inputs to FILE in the same script format
          --dump-state FILE   at exit, write the game state as JSON
          --screenshot FILE   at exit (windowed), save a PNG of the window
          --autoplay          a built-in player steers (attract mode, demos, soak runs)
          --realtime          headless frames keep the wall clock's pace (online races without a window)
          --lang CODE         start in a language: the game's codes EN RU FR DE ES PT SA JP KR CN VN,
                              or the usual ones en ru fr de es pt ar ja ko zh vi (a region such as pt-BR is ignored)
          --log-saves         log every guarded value as it is saved (for checks of the save path)
          --fps N             frame cap of the window, 0 for uncapped (default 60, or the saved setting)
          --vsync on|off      vertical sync of the window (default on, or the saved setting)
          --no-ads            no interstitial adverts (rewarded ones, which the player asks for, stay)
          --location LAT,LON  the device position, in decimal degrees (location is off without it);
                              the player's country is looked up from it at start-up
          --help              show this text

        keys: arrows or WASD steer, Space rides the hoverboard, Escape is back, P pauses, F11 full screen, F3 debug read-out
        more keys: 1 or H head start, 2 or B score booster, P again resumes; in menus arrows, Tab and the d-pad move the
        focus, Enter, Space and A press; any key takes over from --autoplay; Settings > Controls rebinds the run's keys
        """;

    /// <summary>Parses the arguments; throws <see cref="OptionsException"/> with a message for the user.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        // Each option overwrites its own property, so when one is repeated the last value wins.
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Copied before Value moves the index, so error messages name the option and not its
            // value.
            string a = args[i];
            // Takes the argument after the option and advances the loop's own index, so the loop
            // does not read it again as an option. For "--seed -5 --headless" it returns "-5" and
            // the loop resumes at "--headless". Only a leading "--" marks a missing value, which
            // is why negative numbers pass.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"option {a} needs a value");
                return args[++i];
            }

            // Only the matching arm is evaluated, so Value consumes an argument just for options
            // that take one. "--help" merely sets a flag; a bad option after it still throws.
            o = a switch
            {
                "--help" or "-h" => o with { Help = true },
                "--data-dir" => o with { DataDir = Value() },
                "--server" => o with { Server = ParseUrl(a, Value()) },
                "--seed" => o with { Seed = ParseInt(a, Value()) },
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = ParseFrames(a, Value()) },
                "--fixed-dt" => o with { FixedDt = ParseDt(a, Value()) },
                "--input" => o with { InputFile = Value() },
                "--record" => o with { RecordFile = Value() },
                "--dump-state" => o with { DumpStateFile = Value() },
                "--screenshot" => o with { ScreenshotFile = Value() },
                "--autoplay" => o with { Autoplay = true },
                "--realtime" => o with { Realtime = true },
                "--no-ads" => o with { NoAds = true },
                "--location" => o with { Location = ParseLocation(a, Value()) },
                "--lang" => o with { Lang = ParseLang(a, Value()) },
                "--log-saves" => o with { LogSaves = true },
                "--fps" => o with { Fps = ParseFps(a, Value()) },
                "--vsync" => o with { VSync = ParseOnOff(a, Value()) },
                _ => throw new OptionsException($"unknown option {a}"),
            };
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (o.Headless && o.ScreenshotFile != null) throw new OptionsException("--screenshot needs a window (drop --headless)");
        return o;
    }

    // the usual (ISO 639-1) code of each language of the text table, in its order
    private static string[] gameLanguageCodes => AllLanguages.listLangShort;
    /// <summary>
    /// Paired by index with AllLanguages.listLangShort: a language added or moved there needs the
    /// same change here, or a code selects the wrong language. Entries are upper case because
    /// ParseLang upper-cases its input before searching.
    /// </summary>
    private static readonly string[] isoLanguageCodes = ["EN", "RU", "FR", "DE", "ES", "PT", "AR", "JA", "KO", "ZH", "VI"];

    /// <summary>The game's code for <paramref name="v"/>: one of its own codes, or a usual language code with an optional region ("zh-CN", "pt_BR").</summary>
    public static string ParseLang(string opt, string v)
    {
        string code = v.Trim().ToUpperInvariant();
        // The game's own codes are tried first and whole; a region is only cut off for the usual
        // codes below.
        if (Array.IndexOf(gameLanguageCodes, code) >= 0) return code;
        // "pt_BR" becomes "PT_BR", is cut at index 2 to "PT", found at position 5 and answered
        // with the game's code at position 5. A separator at index 0 is not cut, so such input
        // ends in the exception.
        int cut = code.IndexOfAny(['-', '_', '.']);
        if (cut > 0) code = code[..cut];
        int iso = Array.IndexOf(isoLanguageCodes, code);
        if (iso >= 0) return gameLanguageCodes[iso];
        throw new OptionsException($"{opt} expects a language code ({string.Join(" ", gameLanguageCodes)}, or {string.Join(" ", isoLanguageCodes).ToLowerInvariant()}), got '{v}'");
    }
    private static int ParseFps(string opt, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 && n <= 1000 ? n : throw new OptionsException($"{opt} expects frames per second from 0 (uncapped) to 1000, got '{v}'");

    private static bool ParseOnOff(string opt, string v) => v.ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => throw new OptionsException($"{opt} expects on or off, got '{v}'"),
    };

    /// <summary>
    /// Accepts a leading sign; a number outside the int range fails like any other bad text.
    /// </summary>
    private static int ParseInt(string opt, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new OptionsException($"{opt} expects a whole number, got '{v}'");

    private static long ParseFrames(string opt, string v) =>
        long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : throw new OptionsException($"{opt} expects a frame count, got '{v}'");

    /// <summary>
    /// Zero is refused and 1 is accepted; NaN fails both comparisons and is refused too. The
    /// decimal sign is a point whatever the system's locale.
    /// </summary>
    private static float ParseDt(string opt, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 && f <= 1 ? f : throw new OptionsException($"{opt} expects seconds between 0 and 1, got '{v}'");

    /// <summary>
    /// Only checks the form; the text itself is kept, and GameInstaller hands it to the
    /// LocationService through the settings.
    /// </summary>
    private static string ParseLocation(string opt, string v) =>
        Online.LocationService.TryParse(v, out _, out _) ? v : throw new OptionsException($"{opt} expects LAT,LON in decimal degrees, got '{v}'");

    private static string ParseUrl(string opt, string v) =>
        Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            ? v.TrimEnd('/')
            : throw new OptionsException($"{opt} expects an http or https address, got '{v}'");
}

public sealed class OptionsException(string message) : Exception(message);
