/*
 * Prints frame-by-frame traces of the runner meeting box barriers, for reading in the test output.
 * Neither test asserts anything, so they fail only if the code they drive throws. Scratch2 runs
 * with the suite, while Scratch is skipped by its attribute.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Xunit.Abstractions;

namespace Velotrax.Game.Tests.Run;

public class CrashScratchTests(ITestOutputHelper o)
{
    [Fact]
    public void Scratch2()
    {
        var w = new HeroTestWorld(play: false);
        // Centre 0.65 and height 1.3 put the top of this box at y = 1.3, so the runner placed at
        // 1.5 starts just above it. "Train" spans x 2.9 to 7.1 and reaches y = 4, so it stands in
        // the way of the step to the right.
        w.AddBarrier("Under", new Vector3(0f, 0.65f, 0f), new Vector3(4.4f, 1.3f, 20f));
        w.AddBarrier("Train", new Vector3(5f, 2f, 0f), new Vector3(4.2f, 4f, 20f));
        w.runner.transform.position = new Vector3(0f, 1.5f, 0f);
        w.StartRun();
        w.modules.distanceEnemy = 2;
        w.Step(30);
        o.WriteLine($"rest y={w.Position.Y:R} ground={w.hero.checkEnterExitCol}");
        w.hero.MoveRight(false);
        for (int i = 0; i < 20; i++)
        {
            w.Step(1);
            o.WriteLine($"{i} x={w.Position.X:F3} y={w.Position.Y:R} tc={w.hero.typeCollider} st={w.modules.statusGame} sh={w.hero.statusHero} back={w.hero.mesStartBack} n={w.hero.listCollCheck.Count}");
        }
    }

    [Fact(Skip="x")]
    public void Scratch()
    {
        // The two boxes span x 2.9 to 7.1 and x 0.8 to 1.6, so the second is met much earlier in
        // the side step.
        foreach (var (x, wdt) in new[] { (5f, 4.2f), (1.2f, 0.8f) })
        {
            var w = new HeroTestWorld();
            w.modules.distanceEnemy = 2;
            w.AddBarrier("B", new Vector3(x, 2f, 0f), new Vector3(wdt, 4f, 6f));
            w.hero.MoveRight(false);
            for (int i = 0; i < 40; i++)
            {
                w.Step(1);
                o.WriteLine($"{i} x={w.Position.X:F3} y={w.Position.Y:F3} z={w.Position.Z:F3} tc={w.hero.typeCollider} st={w.modules.statusGame} sh={w.hero.statusHero} back={w.hero.mesStartBack} dist={w.modules.distanceEnemy} spd={w.modules.speedAddMoreUse}");
            }
        }
        {
            var w = new HeroTestWorld();
            w.modules.distanceEnemy = 2;
            var b = w.AddBarrier("B", new Vector3(0f, 0.65f, 3f), new Vector3(4.4f, 1.3f, 0.5f));
            for (int i = 0; i < 30; i++)
            {
                // The barrier is carried towards the runner by a third of a unit a frame, from z =
                // 3 to z = -7 over the 30 frames.
                b.transform.position += new Vector3(0, 0, -20f / 60f);
                w.Step(1);
                o.WriteLine($"F{i} x={w.Position.X:F3} y={w.Position.Y:F3} z={w.Position.Z:F3} tc={w.hero.typeCollider} st={w.modules.statusGame} sh={w.hero.statusHero} ani={w.hero.mesAniRunNow}");
            }
        }
    }
}
