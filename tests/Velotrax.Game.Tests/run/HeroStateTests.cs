/*
 * Checks the state around a run: the chaser's distance, a restart, display copies of the character
 * and the character templates. The first tests depend on timed calls that begin with the run, so
 * they step the world by seconds and compare modules.distanceEnemy just before and just after a
 * call is due. The later ones inspect objects and components, stepping the world only where
 * something has to settle or must be shown not to happen.
 */
using System.Numerics;
using Velotrax.Engine.Physics;
using Velotrax.Engine.Rendering;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Run;

public class HeroStateTests
{
    [Fact]
    public void TestTheChaserDropsBackAfterFiveSecondsAndNeverBeyondFar()
    {
        var w = new HeroTestWorld();
        Assert.Equal(1, w.modules.distanceEnemy);

        w.StepSeconds(4.8f);
        Assert.Equal(1, w.modules.distanceEnemy);
        // 4.8 + 0.4 = 5.2 s, so the two checks enclose the call at 5 s.
        w.StepSeconds(0.4f);
        Assert.Equal(2, w.modules.distanceEnemy);

        // Called directly, past the value already reached, to show that 2 is the upper limit and
        // not just the number of timed calls.
        w.hero.UpdateFarEnemy();
        w.hero.UpdateFarEnemy();
        w.StepSeconds(6f);
        Assert.Equal(2, w.modules.distanceEnemy);
    }

    [Fact]
    public void TestReStartCancelsTheEarlierTimedCalls()
    {
        var w = new HeroTestWorld();
        w.StepSeconds(3f);
        // A value the start does not give, so one step up is visible as 1. ReStart leaves it
        // alone, as the check for 0 below needs.
        w.modules.distanceEnemy = 0;

        w.hero.ReStart();
        // The first start's call was due at 5 s, which is 2 s into this wait. A value still at 0
        // shows it was cancelled; the new call comes 5 s after the second start.
        w.StepSeconds(3f); // 6 s after the first start, 3 s after the second
        Assert.Equal(0, w.modules.distanceEnemy);
        w.StepSeconds(2.2f);
        Assert.Equal(1, w.modules.distanceEnemy);
    }

    [Fact]
    public void TestReStartPutsTheRunnerBackInTheMiddleLaneRunning()
    {
        var w = new HeroTestWorld();
        w.hero.MoveLeft(true);
        w.Step(20);
        w.hero.MoveDown(true);
        // The swipe up ends the roll and the next one starts a lane change in the air, so ReStart
        // meets a jump and a lane change both unfinished.
        w.hero.MoveUp(true);
        w.hero.MoveLeft(true);
        w.hero.typeAniRun = TypeAniRun.runMagnet;

        w.hero.ReStart();

        Assert.Equal(0f, w.Position.X);
        Assert.Equal(0, w.hero.numberLaneOld);
        Assert.Equal(0, w.hero.numberLaneNew);
        Assert.Equal(0, w.hero.addMoreMove);
        Assert.False(w.hero.isDown);
        Assert.False(w.hero.mesStartJump);
        Assert.True(w.hero.doneJumpHero && w.hero.doneMoveLeftRight && w.hero.doneBackHero);
        Assert.Equal(StatusHero.run, w.hero.statusHero);
        Assert.Equal(TypeAniRun.runNormal, w.hero.typeAniRun);
        Assert.Equal(TypeAniRun.runNormal, w.hero.mesAniRunNow);
        Assert.Equal(w.hero.originScaleY, w.hero.myCollider!.transform.localScale.Y);
        // A leftover rise or lane change would show within this second, so the height is checked
        // once more after it.
        w.StepSeconds(1f);
        Assert.Equal(0f, w.Position.Y, 2);
    }

    /// <summary>
    /// The modes remove more and more: 0 keeps everything, 1 takes away the body and the collider,
    /// and 2 the shadow too.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, true)]
    [InlineData(1, false, false, true)]
    [InlineData(2, false, false, false)]
    public void TestDisplayCopiesLoseTheirPhysicsAndTheirShadow(int mode, bool body, bool collider, bool shadow)
    {
        var w = new HeroTestWorld(play: false);
        w.runner.transform.position = new Vector3(0f, 3f, 0f);

        w.hero.SetupShowMenu(mode);
        w.Step(2);

        Assert.Equal(body, w.runner.GetComponent<Rigidbody>() != null);
        // The object in myCollider stays in place; what goes is the BoxCollider component on it.
        Assert.Equal(collider, w.hero.myCollider!.GetComponent<BoxCollider>() != null);
        Assert.Equal(shadow, Modules.GetChildByName(w.runner, "Shadow") != null);
        if (mode > 0)
        {
            // Play status and ReStart would set a normal runner moving, so they are used here to
            // provoke a copy that should not react.
            w.modules.statusGame = StatusGame.play;
            w.hero.ReStart();
            w.Step(30);
            Assert.Equal(3f, w.Position.Y); // no gravity, no restart, no timed calls
            Assert.False(w.hero.IsInvoking());
        }
    }

    [Fact]
    public void TestTheCharacterTemplates()
    {
        var w = new HeroTestWorld(play: false);
        var ids = w.modules.listHeroUse.ConvertAll(h => h.GetComponent<HeroController>()!.idHero);
        Assert.Equal(new[] { "001", "002", "003", "004", "005", "006", "007" }, ids);
        Assert.Equal(10, w.modules.listSkisUse.Count);

        int heroLayer = w.world.LayerMask.NameToLayer("LYR-Hero");
        var torsoColours = new HashSet<Velotrax.Engine.Core.Color>();
        foreach (var template in w.modules.listHeroUse)
        {
            // Works on a copy, so the shared templates stay as they are for other users of the
            // list.
            var copy = Velotrax.Engine.Core.GameObject.Instantiate(template, w.world);
            var hero = copy.GetComponent<HeroController>()!;
            foreach (var bone in new[] { "Hips", "Spine", "Head", "ArmL", "ArmR", "ForearmL", "ForearmR", "LegL", "LegR", "ShinL", "ShinR", "FootL", "FootR" })
                Assert.True(Modules.GetChildByName(copy, bone) != null, $"{hero.idHero} has no {bone}");
            var body = copy.GetComponent<Rigidbody>()!;
            Assert.True(body.useGravity);
            Assert.Equal(RigidbodyInterpolation.Interpolate, body.interpolation);
            var bounds = hero.myCollider!.GetComponent<BoxCollider>()!.bounds;
            // A box 1 wide, 2 high and 1 deep with its underside at the origin, so the object's
            // position is the position of the feet.
            Assert.Equal(new Vector3(-0.5f, 0f, -0.5f), bounds.min);
            Assert.Equal(new Vector3(0.5f, 2f, 0.5f), bounds.max);
            // Ground rays start 1 above the feet, and the distances given to CheckNearGround
            // include that unit.
            Assert.Equal(1f, hero.pointCheckRay!.transform.position.Y);
            Assert.Equal(-6f, hero.pointShowHero!.transform.position.Z);
            Assert.Same(w.modules.listSkisUse[0], hero.mySkis);
            // The argument true takes in inactive renderers too, so a hidden part on a wrong layer
            // is also found.
            Assert.All(copy.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(heroLayer, r.gameObject.layer));
            torsoColours.Add(Modules.GetChildByName(copy, "Torso")!.GetComponent<MeshRenderer>()!.color);
        }
        // The set drops duplicates, so two characters sharing a torso colour would bring the count
        // below 7.
        Assert.Equal(7, torsoColours.Count);
    }
}
