/*
 * Checks how obstacles and pickups are placed and how a placed obstacle behaves as time passes. A
 * test builds a PlacementWorld, puts objects on its segment, sets their fields and calls
 * CallStart, which decides whether the object shows and sets startNow. Steps then runs physics, in
 * which a live obstacle may drive, sound its horn or hide behind the runner, while Stream shifts
 * the whole segment as the moving track would. Fields that affect the decision, such as
 * percentShow, must be set before CallStart. The runner stays at z 0 throughout, so an object's z
 * is its distance ahead.
 */
using System.Numerics;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Game.State;
using Velotrax.Game.Tests.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

/// <summary>
/// A headless world for obstacles and pickups: the game state, a recording audio device, a runner stand-in at the
/// origin and a "segment" to put things on. Physics steps of 0.02 s, one per frame of 0.02 s.
/// </summary>
internal sealed class PlacementWorld
{
    public const float Step = 0.02f;
    public readonly AudioTestWorld audio = new();
    public World world => audio.World;
    public Modules m => audio.M;
    public readonly GameObject runner;
    public readonly GameObject segment;

    /// <summary>
    /// Starts with guide "NO" and speedGame 1, so in play a plain obstacle shows and a speedMove of
    /// −0.5 means −0.5 a step. Tests of the gate or of the speed override these before they call
    /// CallStart.
    /// </summary>
    public PlacementWorld(StatusGame state = StatusGame.play)
    {
        m.gameGuide = "NO";
        m.statusGame = state;
        m.speedGame = 1f;
        runner = world.CreateObject("Runner");
        m.mainCharacter = runner;
        segment = world.CreateObject("Segment");
    }

    /// <summary>An obstacle of <paramref name="length"/> centred at <paramref name="z"/> in <paramref name="lane"/>, not yet placed.</summary>
    public BarrierController Obstacle(float z, float length = 2f, int lane = 0)
    {
        // The parent is the segment, so Stream carries the obstacle along. Lanes are 5 apart: lane
        // −1 is at x −5, lane 1 at x 5.
        var go = world.CreateObject("Obstacle", segment.transform);
        go.transform.position = new Vector3(lane * 5f, 0f, z);
        var bc = go.AddComponent<BarrierController>();
        bc.lengthBarrier = length;
        return bc;
    }

    public ItemInformation Item(float z, TypeItems kind = TypeItems.key, int lane = 0, float height = 1f)
    {
        var go = world.CreateObject("Item_" + kind, segment.transform);
        go.transform.position = new Vector3(lane * 5f, height, z);
        var item = go.AddComponent<ItemInformation>();
        item.typeItem = kind;
        // The visible model is a child of its own, handed over as meshShow, so the model can be
        // switched without switching the item object.
        var model = world.CreateObject("Model", go.transform);
        item.meshShow = model;
        return item;
    }

    public void Steps(int n = 1)
    {
        for (int i = 0; i < n; i++) world.Step(Step);
    }

    /// <summary>Moves everything on the segment by <paramref name="dz"/>, as the streaming does.</summary>
    public void Stream(float dz) => segment.transform.position += new Vector3(0f, 0f, dz);
}

public class BarrierControllerTests
{
    /// <summary>
    /// Play shows an object even 2 ahead, unless the guide is on. Menu, start and flyScene need a
    /// rear edge beyond 30: exactly 30 is refused and 30.5 passes. BonusEffect follows the play
    /// rule with the bonus road on and the menu rule with it off. Over, pause and stop refuse even
    /// at 200.
    /// </summary>
    public static TheoryData<StatusGame, bool, string, float, bool> Gates => new()
    {
        // state, bonus road on, guide, rear edge, shows
        { StatusGame.play, false, "NO", 2f, true },
        { StatusGame.play, false, "YES", 200f, false },
        { StatusGame.menu, false, "NO", 30f, false },
        { StatusGame.menu, false, "NO", 30.5f, true },
        { StatusGame.start, false, "NO", 12f, false },
        { StatusGame.start, false, "NO", 31f, true },
        { StatusGame.flyScene, false, "NO", 29.9f, false },
        { StatusGame.flyScene, false, "NO", 45f, true },
        { StatusGame.bonusEffect, true, "NO", 2f, true },
        { StatusGame.bonusEffect, false, "NO", 2f, false },
        { StatusGame.bonusEffect, false, "NO", 31f, true },
        { StatusGame.over, false, "NO", 200f, false },
        { StatusGame.pause, false, "NO", 200f, false },
        { StatusGame.stop, false, "NO", 200f, false },
    };

    /// <summary>The gate by game state, with the menu-side distance rule on the obstacle's near (rear) edge.</summary>
    [Theory]
    [MemberData(nameof(Gates))]
    public void TestPlacementGateByStateAndDistance(StatusGame state, bool bonus, string guide, float rear, bool shows)
    {
        var w = new PlacementWorld(state);
        w.m.useBonus = bonus;
        w.m.gameGuide = guide;
        // With length 4 the centre lies 2 beyond the rear edge, so rear 30.5 puts the obstacle at
        // 32.5. The item has no length and stands at the rear value itself, so both must get the
        // same answer.
        var bc = w.Obstacle(rear + 2f, length: 4f);
        var item = w.Item(rear);

        bc.CallStart();
        item.CallStart();

        Assert.Equal(shows, bc.startNow);
        Assert.Equal(shows, bc.gameObject.activeSelf);
        Assert.Equal(shows, item.startNow);
        Assert.Equal(shows, item.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void TestPercentShowAllOrNothingAndTheAlternateStandsIn(int percent, bool shows)
    {
        var w = new PlacementWorld();
        var bc = w.Obstacle(40f);
        bc.percentShow = percent;
        var alt = w.Obstacle(40f);
        alt.gameObject.SetActive(false);
        bc.objectOther = alt.gameObject;

        // Forty rounds, so that a chance that is only nearly 0 or 100 would very likely show up.
        // CallStart flips the active flags, so each round first puts both objects back as they
        // were.
        for (int i = 0; i < 40; i++)
        {
            bc.gameObject.SetActive(true);
            alt.gameObject.SetActive(false);
            bc.CallStart();
            Assert.Equal(shows, bc.gameObject.activeSelf);
            Assert.Equal(!shows, alt.gameObject.activeSelf);
            Assert.Equal(!shows, alt.startNow);
        }
    }

    [Fact]
    public void TestAnAlternateGroupOfCoinsIsSwitchedOnChildByChild()
    {
        var w = new PlacementWorld();
        var bc = w.Obstacle(40f);
        bc.percentShow = 0;
        var group = w.world.CreateObject("Coins", w.segment.transform);
        group.SetActive(false);
        var coins = new List<ItemInformation>();
        for (int i = 0; i < 3; i++)
        {
            var c = w.Item(30f + i, TypeItems.coin);
            c.transform.SetParent(group.transform, true);
            c.gameObject.SetActive(false);
            coins.Add(c);
        }
        bc.objectOther = group;

        bc.CallStart();

        // The group carries no placement component of its own, so switching it on is not enough:
        // each coin below it must be switched on and started too.
        Assert.True(group.activeSelf);
        Assert.All(coins, c => Assert.True(c.startNow && c.gameObject.activeSelf && c.checkShowItems));
        Assert.False(bc.gameObject.activeSelf);
    }

    [Fact]
    public void TestHalfTheTimeEitherWay()
    {
        var w = new PlacementWorld();
        var bc = w.Obstacle(40f);
        bc.percentShow = 50;
        int shown = 0;
        // At 50 percent, 400 draws give 200 on average with a standard deviation of 10. The
        // accepted 150 to 250 is five deviations either way, so a fair draw practically never
        // fails.
        for (int i = 0; i < 400; i++)
        {
            bc.gameObject.SetActive(true);
            bc.CallStart();
            if (bc.startNow) shown++;
        }
        Assert.InRange(shown, 150, 250);
    }

    /// <summary>
    /// Either flight hides an obstacle of length 3 and the rocket leaves one of 3.5 standing. The
    /// last case shows that length 3 alone is no reason to hide.
    /// </summary>
    [Theory]
    [InlineData(3.0f, true, false, false)]
    [InlineData(3.0f, false, true, false)]
    [InlineData(3.5f, true, false, true)]
    [InlineData(3.0f, false, false, true)]
    public void TestShortObstaclesGiveWayToTheJetpackAndTheHoverbike(float length, bool rocket, bool cable, bool shows)
    {
        var w = new PlacementWorld();
        w.m.useRocket = rocket;
        w.m.useCable = cable;
        var bc = w.Obstacle(60f, length);
        bc.CallStart();
        Assert.Equal(shows, bc.startNow);
    }

    [Fact]
    public void TestADrivingTrainStartsAtRangeAndDrivesAtItsSpeedUntilItHasPassed()
    {
        var w = new PlacementWorld();
        w.m.speedGame = 1.5f;
        const float length = 20f;
        // rear edge just beyond rangeRunObj (100)
        var bc = w.Obstacle(100.2f + length / 2, length);
        // The step length is speedMove times speedGame: −0.5 × 1.5 = −0.75 per physics step.
        bc.speedMove = -0.5f;
        bc.farMoreHide = 4f;
        bc.CallStart();

        w.Steps(3);
        Assert.Equal(110.2f, bc.transform.position.Z, 3); // not yet in range: it waits

        w.Stream(-0.2f); // the world brings it to 100
        w.Steps();
        Assert.Equal(110f - 0.75f, bc.transform.position.Z, 3);
        w.Steps(4);
        Assert.Equal(110f - 5 * 0.75f, bc.transform.position.Z, 3);

        // on its own it keeps driving until it is hidden behind the runner: rear ≤ −20 − 10 − 4
        int steps = 0;
        // The cap of 1000 steps ends the loop if the train is never hidden; the checks below then
        // fail instead of the test hanging.
        while (bc.gameObject.activeSelf && steps < 1000) { w.Steps(); steps++; }
        // the step that hides it still moves it: its rear was at −34 or just past before that move
        float rearBefore = bc.transform.position.Z - length / 2 + 0.75f;
        Assert.False(bc.startNow);
        Assert.InRange(rearBefore, -34f - 0.75f + 1e-3f, -34f);
        // After five driven steps the rear is at 96.25, so (96.25 + 34) / 0.75 = 173.67, rounded
        // up to 174 steps to pass −34. One more step notices this and hides the train, which makes
        // 175.
        Assert.Equal((int)MathF.Ceiling((100f - 5 * 0.75f + 34f) / 0.75f) + 1, steps);
    }

    [Fact]
    public void TestATrainOnlyDrivesInPlayAndAStandingOneNever()
    {
        var w = new PlacementWorld();
        var driving = w.Obstacle(50f, 20f);
        driving.speedMove = -0.5f;
        var standing = w.Obstacle(50f, 20f, lane: 1);
        driving.CallStart();
        standing.CallStart();

        // Pausing after CallStart keeps the placement live but stops the drive. Back in play, five
        // steps at −0.5 bring the train to 47.5, with no catching up for the paused time.
        w.m.statusGame = StatusGame.pause;
        w.Steps(5);
        Assert.Equal(50f, driving.transform.position.Z);

        w.m.statusGame = StatusGame.play;
        w.Steps(5);
        Assert.Equal(50f - 2.5f, driving.transform.position.Z, 3);
        Assert.Equal(50f, standing.transform.position.Z);
    }

    /// <summary>
    /// The limit itself counts as passed: 0.01 short of it the obstacle stays, exactly on it the
    /// obstacle hides. With length 4, rangeHireBack 10 and farMoreHide 6 the limit is a rear edge
    /// of −20.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.01f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(6f, 0.01f, true)]
    [InlineData(6f, 0f, false)]
    public void TestPassedObstaclesHideBehindTheRunner(float farMoreHide, float beyond, bool stays)
    {
        var w = new PlacementWorld();
        const float length = 4f;
        // hidden once rear ≤ −length − rangeHireBack − farMoreHide
        float rear = -length - w.m.rangeHireBack - farMoreHide + beyond;
        var bc = w.Obstacle(rear + length / 2, length);
        bc.farMoreHide = farMoreHide;
        bc.CallStart();
        // In play the placement gate has no lower distance, so an obstacle already behind the
        // runner still starts; the step that follows is what hides it.
        Assert.True(bc.startNow);

        w.Steps();

        Assert.Equal(stays, bc.gameObject.activeSelf);
        Assert.Equal(stays, bc.startNow);
    }

    /// <summary>
    /// The obstacle is in lane 0, so a runner less than 5 to the side counts as in its lane and one
    /// at exactly 5 does not. With percentPlay 0 the horn stays silent even straight ahead.
    /// </summary>
    [Theory]
    [InlineData(0f, 100, true)]
    [InlineData(4.9f, 100, true)]
    [InlineData(5f, 100, false)]
    [InlineData(0f, 0, false)]
    public void TestTheHornSoundsOnceForAnObstacleInTheRunnersLane(float runnerX, int percentPlay, bool honks)
    {
        var w = new PlacementWorld();
        w.runner.transform.position = new Vector3(runnerX, 0f, 0f);
        var horn = AudioTestWorld.Clip("horn", 0.5f);
        // The horn distance is taken from the centre, not the rear edge: with length 16 the rear
        // is already at 62.5, yet nothing happens until the centre goes from 70.5 to 69.5.
        var bc = w.Obstacle(70.5f, 16f);
        bc.audioHorn = horn;
        bc.percentPlay = percentPlay;
        var lights = w.world.CreateObject("Lights", bc.transform);
        bc.listLights = lights;
        bc.CallStart();
        Assert.False(lights.activeSelf);

        w.Steps();
        Assert.False(bc.statusPlay); // still beyond distancePlay (70)
        w.Stream(-1f);
        w.Steps();

        // Set whether or not the horn sounds: it records that the decision was made, so the chance
        // is not drawn again on later steps.
        Assert.True(bc.statusPlay);
        Assert.Equal(honks, lights.activeSelf);
        Assert.Equal(honks ? 1 : 0, w.audio.Audio.plays.Count(p => p.clip == horn));

        // once per placement
        w.Stream(-5f);
        w.Steps(10);
        Assert.Equal(honks ? 1 : 0, w.audio.Audio.plays.Count(p => p.clip == horn));

        // a new placement turns the lights off and decides again
        bc.transform.position = new Vector3(0f, 0f, 75f);
        bc.CallStart();
        Assert.False(lights.activeSelf);
        Assert.False(bc.statusPlay);
    }

    [Fact]
    public void TestResetBarrierEndsThePlacement()
    {
        // The rear edge starts at 50, well within driving range, so the first step already moves
        // the train; standing still afterwards is therefore due to ResetBarrier.
        var w = new PlacementWorld();
        var bc = w.Obstacle(60f, 20f);
        bc.speedMove = -0.5f;
        bc.CallStart();
        w.Steps();
        float z = bc.transform.position.Z;

        bc.ResetBarrier();
        w.Steps(5);

        Assert.False(bc.startNow);
        Assert.Equal(z, bc.transform.position.Z); // no longer live: it stops where it is
    }

    [Fact]
    public void TestTheHornIsATwoNoteBlast()
    {
        // Reading the property twice must give the same clip, so all users share one set of
        // samples.
        var horn = ObstacleModels.Horn;
        Assert.InRange(horn.length, 0.8f, 1.0f);
        Assert.Same(horn, ObstacleModels.Horn);
        Assert.True(SoundSynth.Peak(horn.samples) > 0.5f);
    }
}
