/*
 * Tests a world bend whose four values wander between limits during play. The Fixture puts a
 * WorldBend and a CurvedController on one object, and the tests drive them with physics steps
 * after setting the game status. Most checks read the bend values or the controller's drawn step,
 * while the last two tests follow the values and the on/off state into the render settings.
 */
using System.Numerics;
using Velotrax.Game.State;
using Velotrax.Game.Track.Look;

namespace Velotrax.Game.Tests.Track.Look;

public class CurvedControllerTests
{
    private sealed class Fixture
    {
        public readonly LookTestWorld w;
        public readonly WorldBend bend;
        public readonly CurvedController curved;

        public Fixture(int curvedWorld = 1, int seed = 1)
        {
            w = new LookTestWorld(seed);
            w.modules.curvedWorld = curvedWorld;
            var go = w.Create("CurvedWorld");
            // The object is inactive while its components are added and filled in, so the
            // controller first becomes active with its limits and start values in place.
            go.SetActive(false);
            bend = go.AddComponent<WorldBend>();
            // Each start value lies inside the limits set below, for example -1 between -2 and
            // -0.5, so a channel can move either way.
            bend.Set(0f, -1f, 5f, 15f);
            curved = go.AddComponent<CurvedController>();
            curved.minXBend = -1f; curved.maxXBend = 1f;
            curved.minYBend = -2f; curved.maxYBend = -0.5f;
            curved.minXBias = 0f; curved.maxXBias = 10f;
            curved.minYBias = 10f; curved.maxYBias = 20f;
            go.SetActive(true);
        }

        /// <summary>
        /// Each read builds a new array, so an earlier result stays a snapshot. The order must
        /// match the min and max arrays in the wander test.
        /// </summary>
        public float[] Values => [bend.xBend, bend.yBend, bend.xBias, bend.yBias];
    }

    [Theory]
    [InlineData(StatusGame.menu)]
    [InlineData(StatusGame.start)]
    [InlineData(StatusGame.pause)]
    [InlineData(StatusGame.flyScene)]
    [InlineData(StatusGame.over)]
    [InlineData(StatusGame.bonusEffect)]
    public void TestBendHoldsOutsidePlay(StatusGame status)
    {
        var f = new Fixture();
        f.w.modules.statusGame = status;
        var before = f.Values;
        f.w.PhysicsSteps(200);
        Assert.Equal(before, f.Values);
    }

    [Fact]
    public void TestAllFourChannelsWanderInPlayAndStayWithinTheirLimits()
    {
        var f = new Fixture(seed: 3);
        f.w.modules.statusGame = StatusGame.play;
        f.w.modules.speedGame = 1.5f;
        float[] min = [-1f, -2f, 0f, 10f], max = [1f, -0.5f, 10f, 20f];
        var start = f.Values;
        var moved = new bool[4];
        var touched = new bool[4];
        for (int step = 0; step < 3000; step++)
        {
            f.w.PhysicsSteps(1);
            var v = f.Values;
            for (int c = 0; c < 4; c++)
            {
                Assert.InRange(v[c], min[c], max[c]);
                if (v[c] != start[c]) moved[c] = true;
                // Exact comparison works because a value that passes a limit is set to the limit
                // itself.
                if (v[c] == min[c] || v[c] == max[c]) touched[c] = true;
            }
        }
        Assert.All(moved, Assert.True);
        // the narrow bend channels must have turned back at a limit at least once
        Assert.True(touched[0] && touched[1]);
    }

    [Fact]
    public void TestStepIsScaledByGameSpeedAndClearedAtALimit()
    {
        var f = new Fixture();
        f.w.modules.statusGame = StatusGame.play;
        f.w.modules.speedGame = 2f;
        // Equal components leave no spread in the draw, so the step is 0.0625 times the game speed
        // of 2, which is 0.125.
        f.curved.speedXBend = new Vector2(0.0625f, 0.0625f);
        f.bend.xBend = 0.55f;

        // the first step only draws
        f.w.PhysicsSteps(1);
        Assert.True(f.curved.mesRunXBend);
        Assert.Equal(0.125f, f.curved.valueXBend, 5);
        Assert.Equal(0.55f, f.bend.xBend, 5);

        // The value goes 0.675, 0.8, 0.925, all below the limit of 1, so the same drawn step stays
        // in use.
        for (int i = 1; i <= 3; i++)
        {
            f.w.PhysicsSteps(1);
            Assert.Equal(0.55f + 0.125f * i, f.bend.xBend, 4);
            Assert.True(f.curved.mesRunXBend);
        }
        // 1.05 is past the limit: pinned there and a new step is due
        f.w.PhysicsSteps(1);
        Assert.Equal(1f, f.bend.xBend);
        Assert.False(f.curved.mesRunXBend);
        // A step spent at the limit does not draw again. The new draw takes one more physics step.
        f.w.PhysicsSteps(1);
        Assert.True(f.curved.mesRunXBend);
    }

    [Fact]
    public void TestChannelWithEqualLimitsStaysPinned()
    {
        var f = new Fixture();
        f.w.modules.statusGame = StatusGame.play;
        f.curved.minYBend = f.curved.maxYBend = -1.25f;
        var chosen = new List<bool>();
        for (int i = 0; i < 20; i++)
        {
            f.w.PhysicsSteps(1);
            chosen.Add(f.curved.mesRunYBend);
            // The first step draws without moving, so the bend still has its start value of -1 at
            // i = 0 and the check begins at 1.
            if (i > 0) Assert.Equal(-1.25f, f.bend.yBend);
        }
        // a step is drawn, used (and cleared at the limit), drawn again ...
        for (int i = 0; i < chosen.Count; i++) Assert.Equal(i % 2 == 0, chosen[i]);
    }

    [Fact]
    public void TestCurvedWorldOffSwitchesTheBendOff()
    {
        var f = new Fixture(curvedWorld: 0);
        // Activation alone turns the bend on even with curvedWorld at 0. The switch-off comes with
        // the steps below.
        Assert.True(f.w.settings.bendEnabled);
        f.w.modules.statusGame = StatusGame.play;
        var before = f.Values;
        f.w.PhysicsSteps(300);
        Assert.False(f.curved.gameObject.activeSelf);
        Assert.False(f.w.settings.bendEnabled);
        Assert.Equal(before, f.Values);
    }

    [Fact]
    public void TestBendValuesReachTheRendererInItsUnits()
    {
        var f = new Fixture();
        // Set reaches the settings without a step and takes 1.5 although the controller's limit is
        // 1, so the limits belong to the controller. Bends are scaled on the way, biases are not.
        f.bend.Set(1.5f, -2f, 7f, 12f);
        Assert.True(f.w.settings.bendEnabled);
        Assert.Equal(1.5f * WorldBend.StrengthScale, f.w.settings.bendHorizontal, 6);
        Assert.Equal(-2f * WorldBend.StrengthScale, f.w.settings.bendVertical, 6);
        Assert.Equal(7f, f.w.settings.bendBiasHorizontal);
        Assert.Equal(12f, f.w.settings.bendBiasVertical);

        // the settings dialog hides the object to switch the look off, and shows it again
        f.curved.gameObject.SetActive(false);
        Assert.False(f.w.settings.bendEnabled);
        f.bend.xBend = -1f;
        // A change made while the object is hidden is kept in the component but not passed on
        // until it is shown again.
        Assert.Equal(1.5f * WorldBend.StrengthScale, f.w.settings.bendHorizontal, 6);
        f.curved.gameObject.SetActive(true);
        Assert.True(f.w.settings.bendEnabled);
        Assert.Equal(-1f * WorldBend.StrengthScale, f.w.settings.bendHorizontal, 6);
    }
}
