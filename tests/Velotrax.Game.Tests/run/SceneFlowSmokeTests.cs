/*
 * Runs a headless game with the built-in player for 2400 frames and writes what happens to the
 * test output: status changes, a line every 120 frames while playing, a final state dump and the
 * log lines gathered on the way. It asserts nothing, so it fails only when something throws.
 */
using Velotrax.Engine.Core;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Xunit.Abstractions;

namespace Velotrax.Game.Tests.Run;

public class SceneSmoke(ITestOutputHelper output)
{
    [Fact]
    public void Smoke()
    {
        var lines = new List<string>();
        void OnLine(string l) { lock (lines) lines.Add(l); }
        // The event is static, so the handler comes off again in the finally block; left on, it
        // would keep collecting lines from later tests.
        Log.LineWritten += OnLine;
        try
        {
            using var g = new HeadlessGame(autoplay: true);
            var last = (StatusGame)(-1);
            for (int f = 0; f < 60 * 40; f++)
            {
                g.Frame();
                if (g.M.statusGame != last)
                {
                    last = g.M.statusGame;
                    var h = g.Hero;
                    output.WriteLine($"t={g.World.Time.time:0.00} {last} runner={h?.transform.position} cam={g.World.Find("Main Camera")!.transform.position} shown={string.Join(",", g.Shown)}");
                }
                if (f % 120 == 0 && g.M.statusGame == StatusGame.play)
                    output.WriteLine($"  t={g.World.Time.time:0.00} x={g.Hero?.transform.position} score={g.M.scorePlayer:0} guide={g.M.gameGuide}/{g.M.stepGuide} cam={g.World.Find("Main Camera")!.transform.position}");
            }
            output.WriteLine(Velotrax.Game.Host.StateDump.ToJson(g.World, null));
        }
        finally { Log.LineWritten -= OnLine; }
        foreach (var l in lines) output.WriteLine("LOG " + l);
    }
}
