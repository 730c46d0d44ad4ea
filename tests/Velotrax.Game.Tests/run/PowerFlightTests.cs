/*
 * Checks the power-ups that take the runner off the ground, and the bonus road pickup that ends
 * them all. The tests start an item through RunFunctionItem, or by touch for the balloon, then
 * step a PowerTestWorld at 60 frames a second. They compare the flags in p.m, the runner's own
 * state, the models on their mounts and the countdown panels, which do not all change at the same
 * moment. A positive result from StepUntil is the number of frames it took to meet the condition.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Run;

public class PowerFlightTests
{
    [Theory]
    [InlineData(TypeItems.jetpack, "Rocket", "MountRocket", TypeAniRun.runRocket)]
    [InlineData(TypeItems.hoverbike, "Cable", "MountCable", TypeAniRun.runCable)]
    public void TestAFlightRisesToItsHeightStaysUpWhileItsPanelIsShownThenComesDown(TypeItems kind, string model, string mount,
        TypeAniRun look)
    {
        var p = new PowerTestWorld();
        // Equal ends leave no spread in the use time, which the timing check further down relies
        // on.
        p.m.timeUseRocket = new Vector2(4f, 4f);
        p.m.timeUseCable = new Vector2(4f, 4f);
        // Read before the pickup, because the flight doubles the collider's width and must give
        // back exactly this value.
        float width = p.hero.myCollider!.transform.localScale.X;

        p.hero.RunFunctionItem(kind, 2.2f, false);

        Assert.Equal(mount, p.Attached(model).mount);
        // The pickup lies at X 2.2, past the lane border at 1.5, so the runner is centred on the
        // right lane at X 5.
        Assert.Equal(5f, p.runner.transform.position.X);
        Assert.Equal(2f, p.m.speedAddMoreUse, 4);
        Assert.Equal(2f * width, p.hero.myCollider.transform.localScale.X, 4);
        Assert.Equal(look, p.hero.typeAniRun);
        Assert.Equal(2, p.m.distanceEnemy);

        // The small tolerance accepts a climb that stops a rounding error short of 20.
        int up = p.StepUntil(() => p.runner.transform.position.Y >= 20f - 1e-3f, 300);
        Assert.True(up > 0, "reached the top");
        // still up while the panel counts down (4 s from the pickup)
        p.StepSeconds(1.5f);
        Assert.Equal(20f, p.runner.transform.position.Y, 2);
        Assert.NotNull(p.Panel(kind));
        Assert.False(p.hero.checkFalling);

        int fall = p.StepUntil(() => p.hero.checkFalling, 300);
        Assert.True(fall > 0);
        // The 90 is the 1.5 s stepped in between, at 60 frames a second. The whole flight should
        // take about 4 + 0.3 + 0.2 = 4.5 s.
        float flown = (up + 90 + fall) / 60f;
        Assert.InRange(flown, 4.3f, 4.7f);   // the panel's 4 s, its 0.3 s close, the 0.2 s hang
        // The flag, model, speed and width are undone as soon as the fall begins; only the run
        // look waits for the landing below.
        Assert.False(kind == TypeItems.jetpack ? p.m.useRocket : p.m.useCable);
        Assert.Null(p.Attached(model).item);
        Assert.Equal(1f, p.m.speedAddMoreUse);
        Assert.Equal(width, p.hero.myCollider.transform.localScale.X, 4);

        int land = p.StepUntil(() => !p.hero.checkFalling, 300);
        Assert.True(land > 0);
        Assert.Equal(0f, p.runner.transform.position.Y, 2);
        Assert.Equal(TypeAniRun.runNormal, p.hero.typeAniRun);
    }

    [Fact]
    public void TestDuringAJetpackFlightTheOtherTimersStandStill()
    {
        var p = new PowerTestWorld();
        p.hero.RunFunctionItem(TypeItems.sneaker, 0f, false);
        p.hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        p.hero.RunFunctionItem(TypeItems.xpoint, 0f, false);
        p.StepSeconds(0.5f);
        var counts = new[] { TypeItems.sneaker, TypeItems.magnet, TypeItems.xpoint }.Select(k => p.Panel(k)!.runTimeCool).ToArray();

        p.hero.RunFunctionItem(TypeItems.jetpack, 0f, false);
        int jet0 = p.Panel(TypeItems.jetpack)!.runTimeCool;
        p.StepSeconds(2f);

        var after = new[] { TypeItems.sneaker, TypeItems.magnet, TypeItems.xpoint }.Select(k => p.Panel(k)!.runTimeCool).ToArray();
        Assert.Equal(counts, after);
        // The panels count 50 to the second, so 2 s adds about 100 to the jetpack's own count
        // while the other three stay exactly where they were.
        Assert.InRange(p.Panel(TypeItems.jetpack)!.runTimeCool - jet0, 98, 102);
    }

    [Fact]
    public void TestAJetpackTakenDuringAHoverbikeFlightEndsTheHoverbikeAndPutsTheBoardAway()
    {
        var p = new PowerTestWorld();
        p.hero.UseSkis();
        p.Step(2);
        p.hero.RunFunctionItem(TypeItems.hoverbike, 0f, false);
        // The board is hidden, not removed: it stays on its mount, and skisHide keeps hold of it
        // for the landing.
        Assert.False(p.Attached("Skis").item!.activeSelf);
        Assert.Same(p.Attached("Skis").item, p.hero.skisHide);

        p.hero.RunFunctionItem(TypeItems.jetpack, 0f, false);
        // Long enough for the hoverbike's panel to finish its 0.3 s close, so that it is gone when
        // looked up below.
        p.StepSeconds(0.4f);

        Assert.True(p.m.useRocket);
        Assert.False(p.m.useCable);
        Assert.Null(p.Attached("Cable").item);
        Assert.NotNull(p.Attached("Rocket").item);
        Assert.Null(p.Panel(TypeItems.hoverbike));
        // The speed factor is replaced, not multiplied: two flights in a row still give 2, not 4.
        Assert.Equal(2f, p.m.speedAddMoreUse, 4);
        Assert.True(p.m.useSkis, "the board waits for the landing");
    }

    [Fact]
    public void TestATrampolineDuringAHoverbikeFlightLeapsAtOneAndAHalfTimesTheSpeed()
    {
        var p = new PowerTestWorld();
        p.hero.RunFunctionItem(TypeItems.hoverbike, 0f, false);
        p.hero.RunFunctionItem(TypeItems.trampoline, 0f, false);

        Assert.True(p.m.useJumper);
        Assert.False(p.m.useCable);
        Assert.Null(p.Attached("Cable").item);
        // No frame is run between the two calls, so the change from the hoverbike's 2 to 1.5 has
        // to happen inside the second one.
        Assert.Equal(1.5f, p.m.speedAddMoreUse, 4);
        Assert.Equal(TypeAniRun.runJumper, p.hero.typeAniRun);
    }

    [Fact]
    public void TestTheBalloonRisesStaysComesDownAndIsLeftOnTheGroundForAWhile()
    {
        var p = new PowerTestWorld();
        // A set height and 1 s of hovering make the later checks exact: the top is at Y 30 and the
        // fall starts about 60 frames after it is reached.
        p.hero.balloonHeight = 30f;
        p.hero.timeFlying = 1f;
        var pickup = p.AddItem(TypeItems.balloon, new Vector3(0f, 1f, 0f));
        p.Step(2);

        Assert.Equal(StatusGame.flyScene, p.m.statusGame);
        Assert.False(pickup.gameObject.activeSelf);
        var balloon = p.hero.myHotAirBalloon!;
        // The pickup's balloon now travels as a child of the runner. Its item data is gone and its
        // collider is off, so it cannot be picked up again on the way.
        Assert.Same(p.runner.transform, balloon.transform.parent);
        Assert.Null(balloon.GetComponent<Velotrax.Game.Track.ItemInformation>());
        Assert.False(balloon.GetComponent<Velotrax.Engine.Physics.BoxCollider>()!.enabled);
        Assert.Equal(TypeAniRun.balloonUp, p.hero.mesAniRunNow);

        int top = p.StepUntil(() => p.hero.isFlying, 60 * 10);
        Assert.True(top > 0);
        Assert.Equal(30f, p.runner.transform.position.Y, 2);
        Assert.True(p.hero.mesFlyBalloon);

        int fall = p.StepUntil(() => p.hero.checkFalling, 120);
        Assert.InRange(fall, 55, 65);
        int land = p.StepUntil(() => p.hero.mesAniRunNow == TypeAniRun.balloonDown, 60 * 5);
        Assert.True(land > 0);
        p.Step(2);
        // On landing the balloon passes from the runner to the ground, so the runner leaves it
        // behind.
        Assert.Same(p.w.ground.transform, balloon.transform.parent);

        int back = p.StepUntil(() => p.m.statusGame == StatusGame.play, 60 * 5);
        Assert.True(back > 0);
        p.StepSeconds(3.1f);
        // The local variable is needed here, as the runner's own reference is cleared once the
        // balloon is destroyed.
        Assert.True(balloon.IsDestroyed);
        Assert.Null(p.hero.myHotAirBalloon);
    }

    [Fact]
    public void TestTheBonusRoadPickupEndsEveryRunningPowerUp()
    {
        var p = new PowerTestWorld();
        p.hero.UseSkis();
        p.hero.RunFunctionItem(TypeItems.sneaker, 0f, false);
        p.hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        p.hero.RunFunctionItem(TypeItems.xpoint, 0f, false);
        p.hero.RunFunctionItem(TypeItems.jetpack, 0f, false);

        p.hero.RunFunctionItem(TypeItems.roadBonus, 0f, false);

        // The jetpack has hidden the board by now, yet useSkis is still set, so the pickup must
        // also end a power-up that is out of sight.
        Assert.False(p.m.useSkis || p.m.usePower || p.m.useMagnet || p.m.useXPoint || p.m.useRocket || p.m.useCable);
        Assert.True(p.m.useBonus);
        Assert.Equal(StatusGame.bonusEffect, p.m.statusGame);
        Assert.False(p.m.allowUseHoverbike);
        Assert.Equal(1, p.m.xPointPlayer);
        // typeAniRun is the look the runner goes back to, mesAniRunNow the clip playing now; here
        // they differ on purpose.
        Assert.Equal(TypeAniRun.runNormal, p.hero.typeAniRun);
        Assert.Equal(TypeAniRun.runBonus, p.hero.mesAniRunNow);
        foreach (var name in new[] { "Skis", "ShoeLeft", "ShoeRight", "Magnet", "Rocket" }) Assert.Null(p.Attached(name).item);
        // Flags and models go at once, but the panels need time to close, so they are checked half
        // a second later.
        p.StepSeconds(0.5f);
        Assert.Empty(p.Panels());
    }
}
