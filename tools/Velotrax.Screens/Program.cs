/*
 * Runs the chosen screenshot scenarios one after another in a single window and reports each on
 * the console. Main reads the arguments, resolves names against Scenarios.All and hands the list
 * to RunAll, which opens the log and the window and then builds a ShotSession for each scenario
 * and calls its Run. The static _social field belongs to the scenario in progress: RunAll sets it
 * before the session is built and clears it afterwards, while the score service behind Service
 * stays up across scenarios. A failing scenario is counted and the loop goes on to the next.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Raylib;

namespace Velotrax.Screens;

/// <summary>
/// Screenshots of the game in states that are hard to reach by hand: every scenario runs in its own game world in
/// one window and saves PNGs into the output folder. A developer tool, not shipped.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: Velotrax.Screens --out DIR [--seed N] [--list] [scenario ...]

          --out DIR   folder for the PNGs (made when missing); the game log goes to DIR/screens.log
          --seed N    seed of every scenario's random draws (default 7)
          --list      print the scenarios and stop
          no scenario names: all of them

        needs a display; on a server: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project tools/Velotrax.Screens -- --out DIR
        """;

    /// <summary>
    /// The exit code is 0 for help, for the list and for a run without failures, 1 when a scenario
    /// failed, and 2 when Fail turned the call down.
    /// </summary>
    public static int Main(string[] args)
    {
        string? outDir = null;
        int seed = 7;
        bool list = false;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                // A value that is no integer does not match here, so "--seed abc" drops to the
                // default case and is reported as an unknown option or missing value.
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n): seed = n; i++; break;
                case "--list": list = true; break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) return Fail($"unknown option or missing value: {args[i]}");
                    names.Add(args[i]);
                    break;
            }
        }

        // Handled before the check for --out, so the list can be printed without naming a folder.
        if (list)
        {
            foreach (var sc in Scenarios.All) Console.WriteLine($"{sc.Name,-22} {sc.Shows}");
            return 0;
        }
        if (outDir == null) return Fail("--out DIR is needed");

        var chosen = new List<Scenario>();
        foreach (var name in names)
        {
            var sc = Find(name);
            if (sc == null) return Fail($"no scenario \"{name}\" (--list shows them)");
            // A name given twice is run once, at its first place in the order of the arguments.
            if (!chosen.Contains(sc)) chosen.Add(sc);
        }
        if (chosen.Count == 0) chosen.AddRange(Scenarios.All);

        outDir = Path.GetFullPath(outDir);
        Directory.CreateDirectory(outDir);
        string dataRoot = Path.Combine(Path.GetTempPath(), "velotrax-screens-data");
        return RunAll(chosen, outDir, dataRoot, seed);
    }

    private static FakeScoreService? _service;
    /// <summary>The stand-in score service of the online scenarios, started on first use.</summary>
    private static FakeScoreService Service => _service ??= new FakeScoreService();

    /// <summary>The real social service of the scenario that runs now (a fresh one for each social scenario).</summary>
    internal static SocialStandIn Social => _social ?? throw new ScenarioFailed("the scenario is not marked Social");
    /// <summary>
    /// Null unless a Social scenario is running, which is why the property above throws for others.
    /// </summary>
    private static SocialStandIn? _social;

    /// <summary>
    /// Ignores case, so "MENU" finds "menu"; null tells Main that the name is unknown.
    /// </summary>
    private static Scenario? Find(string name)
    {
        foreach (var sc in Scenarios.All)
            if (string.Equals(sc.Name, name, StringComparison.OrdinalIgnoreCase)) return sc;
        return null;
    }

    private static int RunAll(List<Scenario> chosen, string outDir, string dataRoot, int seed)
    {
        using var logFile = new StreamWriter(Path.Combine(outDir, "screens.log"), append: false) { AutoFlush = true };
        // one log for the tool and every scenario's game
        var log = new Log { Sink = logFile };
        RaylibLog.Target = log;
        int errors = 0;
        // Counted with Interlocked so that lines logged from several threads at once are not lost.
        log.LineWritten += line =>
        {
            if (line.StartsWith("error:", StringComparison.Ordinal)) Interlocked.Increment(ref errors);
        };

        RaylibWindow window;
        try
        {
            // no sound: nothing to hear in a picture, and a virtual display usually has no sound device
            window = RaylibWindow.Create(new WindowOptions { Title = "Velotrax screens", Audio = false, VSync = false, TargetFps = 0 });
        }
        catch (InvalidOperationException ex)
        {
            // Without a window no scenario can run, so the whole call ends with exit code 2.
            return Fail(ex.Message);
        }

        int failed = 0;
        using (window)
        {
            foreach (var sc in chosen)
            {
                log.Info($"==== scenario {sc.Name}");
                // The count runs over the whole call; the difference after the scenario gives its
                // own error lines.
                int errorsBefore = Volatile.Read(ref errors);
                ShotSession? session = null;
                string result;
                try
                {
                    if (sc.Social) _social = new SocialStandIn();
                    // The first matching flag wins: Social, then Rooms, then Online. Without one
                    // of them the session gets no server address.
                    string? server = sc.Social ? _social!.BaseUrl : sc.Rooms ? OnlineScenarios.Relay() : sc.Online ? Service.BaseUrl : null;
                    session = new ShotSession(sc.Name, window, outDir, dataRoot, seed, sc.LoadingScene, sc.ReturningPlayer, server, sc.Lang, log);
                    sc.Run(session);
                    result = "saved " + string.Join(", ", session.Saved) + " (" + session.State() + ")";
                }
                catch (ScenarioSkipped ex)
                {
                    // A skip leaves the failed count alone, so three scenarios with one skipped
                    // and one failed end as "2 of 3 scenarios done".
                    result = "skipped: " + ex.Message;
                }
                catch (ScenarioFailed ex)
                {
                    failed++;
                    result = "FAILED: " + ex.Message;
                }
                catch (Exception ex)
                {
                    failed++;
                    result = $"FAILED: {ex.GetType().Name}: {ex.Message}";
                    log.Error("scenario " + sc.Name, ex);
                }
                finally
                {
                    _social?.Dispose();
                    _social = null;
                }
                int newErrors = Volatile.Read(ref errors) - errorsBefore;
                var extra = new List<string>();
                // The session is still null when starting a service or building the session threw.
                if (session != null) extra.AddRange(session.Notes);
                if (newErrors > 0) extra.Add($"{newErrors} error line(s) in screens.log");
                Console.WriteLine($"{sc.Name}: {result}" + (extra.Count > 0 ? " — " + string.Join("; ", extra) : ""));
            }
        }
        Console.WriteLine($"{chosen.Count - failed} of {chosen.Count} scenarios done, pictures in {outDir}");
        return failed == 0 ? 0 : 1;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("velotrax-screens: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
