using System.Diagnostics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Game.Host;
using Velotrax.Game.State;

namespace Velotrax.Bench;

/// <summary>
/// What saving costs the frame: the frames of the start-up from the loading scene to the menu (the longest one and the
/// one that switches scenes), and the main-thread cost of one guarded save mid-run.
/// </summary>
public static class SaveBench
{
    public static void Run()
    {
        // the first pass pays for the JIT; the figures that count are the ones after it
        StartupFrames(firstLaunch: true, "cold process");
        StartupFrames(firstLaunch: true, "warm");
        StartupFrames(firstLaunch: false, "warm");
        SaveCost();
    }

    private static string NewFolder(string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"velotrax-bench-{what}-{Environment.ProcessId}");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        return dir;
    }

    // frame by frame from the install to a few seconds into the menu, on the real clock's 60 Hz step
    private static void StartupFrames(bool firstLaunch, string note)
    {
        var dir = NewFolder("startup");
        if (!firstLaunch) Launch(dir, 900);
        var host = new GameHost(GameOptions.Parse(["--headless", "--seed", "3", "--data-dir", dir]));
        var sw = Stopwatch.StartNew();
        GameInstaller.Install(host);
        double install = sw.Elapsed.TotalMilliseconds;
        var w = host.World;
        var loader = SceneLoader.Of(w);
        double longest = 0, switchFrame = double.NaN;
        int longestAt = -1, switchAt = -1;
        string scene = loader.activeScene;
        string warm = "";
        for (int i = 0; i < 600; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            w.Step(1f / 60f);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (ms > longest) { longest = ms; longestAt = i; }
            if (loader.activeScene != scene)
            {
                scene = loader.activeScene;
                switchFrame = ms;
                switchAt = i;
                warm = $"{CodeWarmUp.Compiled} methods compiled ahead{(CodeWarmUp.Done ? ", all" : ", still going")}";
            }
            // paced like a window at 60 Hz, so the loading scene lasts as long as it does for a player
            double left = 1000.0 / 60.0 - Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (left > 1) Thread.Sleep(TimeSpan.FromMilliseconds(left));
        }
        // the frames right after the switch: where the new scene's first updates land
        Console.WriteLine($"start-up ({(firstLaunch ? "first launch" : "later launch")}, {note}): install {install:0.0} ms; " +
                          $"switch to {scene} at frame {switchAt}: {switchFrame:0.00} ms; longest frame {longest:0.00} ms at frame {longestAt} ({warm})");
        Flush(w);
        Directory.Delete(dir, true);
    }

    private static void Launch(string dir, int frames)
    {
        var host = new GameHost(GameOptions.Parse(["--headless", "--seed", "3", "--data-dir", dir]));
        GameInstaller.Install(host);
        for (int i = 0; i < frames; i++) host.World.Step(1f / 60f);
        Flush(host.World);
    }

    private static void Flush(World w)
    {
        w.TryGetService<PreferenceStore>()?.Close();
    }

    // one coin save, as a pickup of keys or a purchase makes it, timed on the calling thread
    private static void SaveCost()
    {
        var dir = NewFolder("save");
        var host = new GameHost(GameOptions.Parse(["--headless", "--seed", "3", "--data-dir", dir]));
        var m = GameInstaller.Install(host, null, loadingScene: false);
        var w = host.World;
        for (int i = 0; i < 120; i++) w.Step(1f / 60f);
        const int n = 400;
        var samples = new double[n];
        for (int i = 0; i < n; i++)
        {
            m.totalCoin++;
            long t0 = Stopwatch.GetTimestamp();
            m.SaveCoin();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // a frame between saves, as in a run
            w.Step(1f / 60f);
        }
        Array.Sort(samples);
        Console.WriteLine($"one save on the main thread ({n} coin saves, a frame apart): median {samples[n / 2]:0.0000} ms, " +
                          $"p99 {samples[(int)(n * 0.99)]:0.0000} ms, max {samples[n - 1]:0.0000} ms");
        // a burst: the seven saves of a game over in one frame
        long b0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 7; i++) { m.totalCoin++; m.SaveCoin(); }
        Console.WriteLine($"seven saves in one frame: {Stopwatch.GetElapsedTime(b0).TotalMilliseconds:0.000} ms");
        Flush(w);
        Directory.Delete(dir, true);
    }
}
