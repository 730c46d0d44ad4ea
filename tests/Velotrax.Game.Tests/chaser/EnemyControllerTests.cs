/*
 * Checks the chaser that runs behind the runner: how it copies the runner's lane after a delay,
 * slides between a near and a far place, animates, sounds and resets. Each test builds a
 * ChaseWorld, which puts a chaser into a started run, then changes the shared modules or the
 * runner, steps the world and reads the chaser's state. The chaser is driven by what it finds
 * there on each step, so a new distanceEnemy or statusGame has to be followed by a step before a
 * check. ReStart is the exception: its results are read with no step after it.
 */
using System.Numerics;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Game.Chaser;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Run;

namespace Velotrax.Game.Tests.Chaser;

public class EnemyControllerTests
{
    private sealed class ChaseWorld
    {
        public readonly HeroTestWorld w;
        public readonly GameObject chaserObject;
        public readonly EnemyController chaser;

        /// <summary>
        /// The distance is written before ReStart, so the chaser takes its near or far place
        /// directly and no slide is pending when a test begins. Sound is off unless a test turns it
        /// on.
        /// </summary>
        public ChaseWorld(int distance = 1)
        {
            w = new HeroTestWorld(play: false);
            chaserObject = CharacterFactory.BuildChaser(w.world);
            chaser = chaserObject.GetComponent<EnemyController>()!;
            chaser.playAudio = false;
            w.modules.distanceEnemy = distance;
            w.StartRun();
            chaser.ReStart(false);
        }

        /// <summary>
        /// Reads the active flag of the first child only, so the order of the chaser's children
        /// matters: hiding switches off that child.
        /// </summary>
        public bool Visible => chaserObject.transform.GetChild(0).gameObject.activeSelf;

        /// <summary>Physics steps from now until the chaser's target x first reads <paramref name="x"/>.</summary>
        public int StepsUntilTargetX(float x, int max = 100)
        {
            // Counts the world's fixed steps rather than the calls to Step, so the result is a
            // true number of physics steps. A result of -1 means the target never came within
            // 0.001 of x, which can't equal a delay.
            int start = w.world.Time.fixedStepCount;
            while (w.world.Time.fixedStepCount - start < max)
            {
                w.Step(1);
                if (MathF.Abs(chaser.pointNewEnemy.X - x) < 1e-3f) return w.world.Time.fixedStepCount - start;
            }
            return -1;
        }
    }

    /// <summary>
    /// Distances 0 and 1 share the near place at z -4, while 2 means far at -12 and hidden. The
    /// place is compared exactly because it is set, not approached.
    /// </summary>
    [Theory]
    [InlineData(0, -4f, true)]
    [InlineData(1, -4f, true)]
    [InlineData(2, -12f, false)]
    public void TestItStandsNearOrFarByTheDistance(int distance, float z, bool visible)
    {
        var c = new ChaseWorld(distance);

        Assert.Equal(z, c.chaserObject.transform.position.Z);
        Assert.Equal(c.chaser.pointX, c.chaserObject.transform.position.X);
        Assert.Equal(visible, c.Visible);
    }

    /// <summary>
    /// Pins the delay from both sides: the lane change at the start must not show after nine steps
    /// and must show after ten. The ten steps beforehand fill the history with lane 0.
    /// </summary>
    [Fact]
    public void TestItRepeatsTheRunnersLaneTenPhysicsStepsLater()
    {
        var c = new ChaseWorld();
        c.w.Step(10);
        c.w.runner.transform.position = new Vector3(5f, 0f, 0f);
        int start = c.w.world.Time.fixedStepCount;

        while (c.w.world.Time.fixedStepCount - start < 9) c.w.Step(1);
        Assert.Equal(0f, c.chaser.pointNewEnemy.X, 3);
        while (c.w.world.Time.fixedStepCount - start < 10) c.w.Step(1);
        Assert.Equal(5f, c.chaser.pointNewEnemy.X, 3);

        // The target has already jumped to 5, but the body follows it over time, so it gets 30
        // more steps and is compared to one decimal only.
        c.w.Step(30);
        Assert.Equal(5f, c.chaserObject.transform.position.X, 1);
        Assert.Equal(-4f, c.chaserObject.transform.position.Z);
    }

    [Fact]
    public void TestItSlidesFarAndHidesThenComesBackNear()
    {
        var c = new ChaseWorld();

        c.w.modules.distanceEnemy = 2;
        c.w.Step(1);
        Assert.True(c.chaser.mesMoveNearFar);
        // The wait of 1.5 seconds outlasts the slide, so the end position can be checked.
        c.w.StepSeconds(1.5f);
        Assert.Equal(-12f, c.chaserObject.transform.position.Z, 3);
        Assert.False(c.Visible);

        c.w.modules.distanceEnemy = 1;
        c.w.Step(1);
        // Coming back, the chaser must show after the first step, before the slide ends; going
        // away, it is only required to be hidden once the slide is over.
        Assert.True(c.Visible);
        c.w.StepSeconds(1.5f);
        Assert.Equal(-4f, c.chaserObject.transform.position.Z, 3);
    }

    /// <summary>
    /// Distance 0 is near as well, so it isn't stored in oldDistanceEnemy, which stays 1. The
    /// return from 0 to 1 then looks like no change and starts no slide either.
    /// </summary>
    [Fact]
    public void TestBeingCaughtStartsNoSlide()
    {
        var c = new ChaseWorld();

        c.w.modules.distanceEnemy = 0;
        c.w.Step(5);

        Assert.False(c.chaser.mesMoveNearFar);
        Assert.Equal(1, c.chaser.oldDistanceEnemy);
        c.w.modules.distanceEnemy = 1;
        c.w.Step(1);
        Assert.False(c.chaser.mesMoveNearFar);
    }

    /// <summary>
    /// Thirty steps are three times the usual delay, so a recorded lane change would have reached
    /// the chaser. An empty history shows that nothing is recorded in the menu.
    /// </summary>
    [Fact]
    public void TestItRestsInTheMenu()
    {
        var c = new ChaseWorld();
        c.w.modules.statusGame = StatusGame.menu;
        c.w.runner.transform.position = new Vector3(5f, 0f, 0f);

        c.w.Step(30);

        Assert.Equal(0, c.chaser.HistoryCount);
        Assert.Equal(0f, c.chaserObject.transform.position.X, 3);
    }

    [Fact]
    public void TestAGameOverPlaysTheCatchOnce()
    {
        var c = new ChaseWorld();
        c.w.hero.statusHero = StatusHero.fallC;
        c.w.modules.statusGame = StatusGame.over;

        c.w.Step(1);
        Assert.True(c.chaser.overGame);
        Assert.Equal(StatusHero.fallC, c.chaser.mesRunAniNow);
        Assert.True(c.chaser.aniEnemy!.IsPlaying(c.chaser.aniAttack!.name));
        // The status stays over for these 200 steps, so a catch started again on each step would
        // still be playing. The overGame flag is already set after the first step.
        c.w.Step(200);
        Assert.False(c.chaser.aniEnemy.isPlaying, "played once and held");
    }

    [Fact]
    public void TestTheMenuClipsReportTheirLength()
    {
        var c = new ChaseWorld();

        // The length returned is the clip's length divided by the speed: a 1 second clip at speed
        // 2 gives 0.5. A null clip gives 0.
        Assert.Equal(c.chaser.aniRun!.length / 2f, c.chaser.CallAniMenu(c.chaser.aniRun, 2f, true), 4);
        Assert.Equal(0f, c.chaser.CallAniMenu(null, 1f, true));
        Assert.NotNull(CharacterFactory.BuildPoliceCar(c.w.world).transform.Find("Body"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(25)]   // longer than the ring it starts with
    public void TestTheDelayIsCountedInPhysicsSteps(int delay)
    {
        // ReStart follows the new delay so that the history starts empty with it, and 40 steps
        // then fill it even for a delay of 25. When the target reads the new lane, delay - 1
        // positions still wait: 3 for a delay of 4.
        var c = new ChaseWorld();
        c.chaser.timeDelayFollow = delay;
        c.chaser.ReStart(false);
        c.w.Step(40);

        c.w.runner.transform.position = new Vector3(5f, 0f, 0f);

        Assert.Equal(delay, c.StepsUntilTargetX(5f));
        Assert.Equal(delay - 1, c.chaser.HistoryCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TestTheSlidesSoundWhenAsked(bool playAudio)
    {
        var c = new ChaseWorld();
        var players = new List<AudioSource>();
        for (int i = 0; i < 2; i++)
        {
            var p = c.w.world.CreateObject("Player" + i);
            var src = p.AddComponent<AudioSource>();
            src.playOnAwake = false;
            c.w.modules.audioSource.Add(p);
            players.Add(src);
        }
        var near = new AudioClip("near", new float[4410]);
        var far = new AudioClip("far", new float[4410]);
        c.w.modules.audioPoNear = near;
        c.w.modules.audioPoFar = far;
        c.chaser.playAudio = playAudio;
        // Compares clips by reference and needs the player to be running, so a clip that is merely
        // assigned doesn't count as heard.
        bool Heard(AudioClip clip) => players.Exists(p => ReferenceEquals(p.clip, clip) && p.isPlaying);

        c.w.modules.distanceEnemy = 2;
        c.w.Step(1);
        Assert.Equal(playAudio, Heard(far));
        c.w.StepSeconds(1.5f);

        c.w.modules.distanceEnemy = 1;
        c.w.Step(1);
        Assert.Equal(playAudio, Heard(near));
    }

    [Fact]
    public void TestAfterACrashItHeadsForTheLaneTheRunnerWasIn()
    {
        var c = new ChaseWorld();
        c.w.Step(20);
        // Three lanes are told apart: the history holds 0, the runner stands at 2 and
        // oldPointBefore is 5. A target of 5 after one step can only come from oldPointBefore,
        // without the usual delay.
        c.w.hero.oldPointBefore = new Vector3(5f, 0f, 0f);
        c.w.runner.transform.position = new Vector3(2f, 0f, 0f);
        c.w.modules.statusGame = StatusGame.over;

        c.w.Step(1);

        Assert.Equal(5f, c.chaser.pointNewEnemy.X, 3);
    }

    [Fact]
    public void TestOnTheBonusRoadComingNearDoesNotShowIt()
    {
        var c = new ChaseWorld(distance: 2);
        Assert.False(c.Visible);
        // The bonus flag is set before the distance changes, because it decides whether coming
        // near shows the mesh. The slide itself still runs to pointZNear, and the mesh appears
        // once the flag is cleared and ShowMesh is called.
        c.w.modules.useBonus = true;

        c.w.modules.distanceEnemy = 1;
        c.w.StepSeconds(1.5f);
        Assert.False(c.Visible);
        Assert.Equal(c.chaser.pointZNear, c.chaserObject.transform.position.Z, 3);

        c.w.modules.useBonus = false;
        c.chaser.ShowMesh();
        Assert.True(c.Visible);
    }

    [Fact]
    public void TestItJumpsWhenTheRunnerJumpedAndRestartsRunning()
    {
        var c = new ChaseWorld();
        c.w.Step(20);

        c.w.hero.MoveUp(false);
        c.w.Step(1);
        // The jump goes through the same kind of delay as the lane: one step after the runner's
        // jump the chaser still runs, and within 30 it jumps too.
        Assert.Equal(StatusHero.run, c.chaser.mesRunAniNow);
        c.w.StepUntil(() => c.chaser.mesRunAniNow == StatusHero.jump, 30);
        Assert.True(c.chaser.aniEnemy!.IsPlaying(c.chaser.aniJump!.name));

        c.w.hero.statusHero = StatusHero.fallA;
        c.w.modules.statusGame = StatusGame.over;
        c.w.Step(2);
        Assert.True(c.chaser.overGame);
        // The way the runner fell picks the clip: fallA gives aniStan, whereas fallC gives
        // aniAttack.
        Assert.True(c.chaser.aniEnemy.IsPlaying(c.chaser.aniStan!.name));

        c.w.modules.statusGame = StatusGame.play;
        c.chaser.ReStart(false);
        Assert.False(c.chaser.overGame);
        Assert.Equal(0, c.chaser.HistoryCount);
        Assert.True(c.chaser.aniEnemy.IsPlaying(c.chaser.aniRun!.name));
    }
}
