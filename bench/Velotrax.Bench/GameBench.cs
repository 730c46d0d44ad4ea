using System.Diagnostics;
using Velotrax.Game.Host;

namespace Velotrax.Bench;

/// <summary>The whole game headless: start-up split, then frame cost and allocation during an autoplayed run.</summary>
public static class GameBench
{
    public static void Run(int frames, bool withTypes = false)
    {
        var dir = Path.Combine(Path.GetTempPath(), "velotrax-bench-" + Environment.ProcessId);
        var sw = Stopwatch.StartNew();
        var host = new GameHost(GameOptions.Parse(new[] { "--headless", "--autoplay", "--seed", "11", "--data-dir", dir }));
        GameInstaller.Install(host);
        double install = sw.Elapsed.TotalMilliseconds;
        var w = host.World;
        // let the autoplayer tap, glide in and run for a while before measuring
        for (int i = 0; i < 600; i++) w.Step(1f / 60f);
        Console.WriteLine($"game start-up: install (state, content, pool, scene) {install:0} ms; " +
                          $"{w.Physics.ColliderCount} live colliders, {w.TickingCount} ticking components after 10 s");
        Program.Report("game logic only (headless autoplayed run: nothing drawn, no window)", w, frames, withTypes);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
