/*
 * Tests how a track segment puts its obstacles, alternates and coins back when it is reused,
 * either at once or spread over several frames. Make builds a live segment with known contents and
 * lets it collect them, after which the tests disturb the objects, call Restart and compare
 * visibility and places. A spread reset goes on in the segment's own per-frame work, so the world
 * has to be stepped until startReset turns false. What an obstacle shows after a reset also
 * depends on the game status, the guide, its distance and its percentage, all set through the
 * shared Modules or the obstacle itself.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

public class TerrainInformationTests
{
    /// <summary>
    /// The displays list holds obstacles first and then coins, in the order the segment is expected
    /// to collect them, so the two lists can be compared directly.
    /// </summary>
    private sealed class Segment
    {
        public World world = null!;
        public Modules modules = null!;
        public TerrainInformation info = null!;
        public List<GameObject> displays = new();
        public List<GameObject> alternates = new();
    }

    /// <summary>A live segment with the given numbers of obstacle display objects and alternates, far ahead of the runner.</summary>
    private static Segment Make(int displays, int alternates, int coinLines = 0, int coinsPerLine = 0)
    {
        var s = new Segment { world = new World() };
        s.modules = Modules.Install(s.world);
        s.modules.gameGuide = "NO";
        s.modules.statusGame = StatusGame.play;
        var root = s.world.CreateObject("Segment");
        // At z 200 the distance rule for the menu hides nothing, so a test that needs it moves the
        // segment closer itself.
        root.transform.localPosition = new Vector3(0, 0, 200);
        s.info = root.AddComponent<TerrainInformation>();
        var d = s.world.CreateObject("Displays", root.transform);
        var a = s.world.CreateObject("Insteads", root.transform);
        var cd = s.world.CreateObject("CoinDisplays", root.transform);
        var ci = s.world.CreateObject("CoinInsteads", root.transform);
        s.info.containDisplays = d;
        s.info.containInsteads = a;
        s.info.coinDisplays = cd;
        s.info.coinInsteads = ci;
        for (int i = 0; i < displays; i++)
        {
            var o = s.world.CreateObject("Obstacle" + i, d.transform);
            // A different z for each object makes a wrong restored place visible; alternates also
            // stand at x 5, apart from the displays.
            o.transform.localPosition = new Vector3(0, 0, i);
            o.AddComponent<BarrierController>();
            s.displays.Add(o);
        }
        for (int i = 0; i < alternates; i++)
        {
            var o = s.world.CreateObject("Alternate" + i, a.transform);
            o.transform.localPosition = new Vector3(5, 0, i);
            o.AddComponent<BarrierController>();
            s.alternates.Add(o);
        }
        for (int l = 0; l < coinLines; l++)
        {
            var line = s.world.CreateObject("Line" + l, cd.transform);
            for (int c = 0; c < coinsPerLine; c++)
            {
                var coin = s.world.CreateObject("Coin" + c, line.transform);
                coin.transform.localPosition = new Vector3(0, 1, c * 3);
                coin.AddComponent<ItemInformation>();
                s.displays.Add(coin);
            }
        }
        // Has to come after all children exist, as it records the objects and their original
        // places, which later resets go back to.
        s.info.GetStart();
        s.world.Step(1f / 60f); // components start ticking from the next frame on
        return s;
    }

    /// <summary>Frames of per-frame work until a spread reset ends.</summary>
    private static int FramesToFinish(Segment s)
    {
        // Restart(true) only starts the reset; the steps below do the work. The limit of 100
        // frames keeps a reset that never ends from hanging the test.
        s.info.Restart(true);
        int frames = 0;
        while (s.info.startReset && frames < 100)
        {
            s.world.Step(1f / 60f);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// The steps are alternates + 1 + displays + 1, at ten a frame and rounded up: 10 + 1 + 10 + 1
    /// = 22 takes three frames. The cases of 10 and 11 steps sit on either side of the boundary.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]    // only the two phase switches
    [InlineData(8, 0, 1)]    // 1 + 8 + 1 = 10 steps
    [InlineData(9, 0, 2)]    // 11 steps
    [InlineData(25, 0, 3)]   // 27 steps
    [InlineData(5, 3, 1)]    // 3 + 1 + 5 + 1 = 10
    [InlineData(10, 10, 3)]  // 22 steps
    public void TestSpreadResetTakesTenStepsAFrameCountingThePhaseSwitches(int displays, int alternates, int frames)
    {
        var s = Make(displays, alternates);
        Assert.Equal(frames, FramesToFinish(s));
        // Both counters must be back at zero, or the next spread reset would start partway
        // through.
        Assert.Equal(0, s.info.runReset);
        Assert.Equal(0, s.info.typeReset);
    }

    [Fact]
    public void TestGetStartCollectsDisplaysAlternatesAndCoinsWithTheirPlaces()
    {
        var s = Make(displays: 2, alternates: 1, coinLines: 2, coinsPerLine: 3);
        Assert.Equal(2 + 6, s.info.listDisplays.Count);
        Assert.Single(s.info.listInsteads);
        Assert.Equal(s.displays, s.info.listDisplays);
        // The place kept is local to the coin's line: the third coin is at z 2 × 3 = 6.
        Assert.Equal(new Vector3(0, 1, 6), s.info.listOriginPointDisplays[^1]);
        Assert.Equal(new Vector3(5, 0, 0), s.info.listOriginPointInsteads[0]);
    }

    [Fact]
    public void TestListObjectChildsAddsDescriptorsThemselvesAndOtherwiseTheirChildren()
    {
        var s = Make(0, 0);
        var single = s.world.CreateObject("Single", s.info.transform);
        single.AddComponent<ItemInformation>();
        var group = s.world.CreateObject("Group", s.info.transform);
        var a = s.world.CreateObject("A", group.transform);
        a.AddComponent<BarrierController>();
        var b = s.world.CreateObject("B", group.transform);
        b.AddComponent<ItemInformation>();
        // One entry carries a descriptor itself and the other is a bare group, so both ways of
        // collecting are covered. The expected list has no group in it, only its children.
        s.info.listObjectChilds = [single, group];
        s.info.GetStart();
        Assert.Equal([single, a, b], s.info.listDisplays);
    }

    /// <summary>
    /// Both ways of resetting must end in the same state; only the number of frames differs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TestResetHidesTheLastAlternatesAndPutsEveryObjectBack(bool spread)
    {
        var s = Make(displays: 12, alternates: 2);
        // the previous placement: an alternate switched on and moved, display objects moved and hidden
        s.alternates[0].SetActive(true);
        s.alternates[0].transform.localPosition = new Vector3(9, 9, 9);
        // Index 3 is handled in the first frames and 11 in a later one, so the spread reset is
        // checked beyond its first ten steps.
        s.displays[3].transform.localPosition = new Vector3(-3, 0, -40);
        s.displays[3].SetActive(false);
        s.displays[11].SetActive(false);

        if (spread) FramesToFinish(s);
        else s.info.Restart(false);

        Assert.False(s.info.startReset);
        Assert.All(s.alternates, a => Assert.False(a.activeSelf));
        Assert.Equal(new Vector3(5, 0, 0), s.alternates[0].transform.localPosition);
        Assert.All(s.displays, d => Assert.True(d.activeSelf));
        Assert.Equal(new Vector3(0, 0, 3), s.displays[3].transform.localPosition);
        Assert.All(s.displays, d => Assert.True(d.GetComponent<BarrierController>()!.startNow));
    }

    [Fact]
    public void TestSpreadResetLeavesUnreachedObjectsAsTheyWereUntilItGetsThere()
    {
        var s = Make(displays: 20, alternates: 0);
        s.displays[19].SetActive(false);
        s.info.Restart(true);
        // With 20 displays there are 22 steps: this frame reaches indices 0 to 8, the next 9 to
        // 18, and the third index 19 and the closing switch.
        s.world.Step(1f / 60f); // phase switch + nine display objects
        Assert.True(s.displays[8].activeSelf);
        Assert.False(s.displays[19].activeSelf);
        s.world.Step(1f / 60f);
        s.world.Step(1f / 60f);
        Assert.True(s.displays[19].activeSelf);
        Assert.False(s.info.startReset);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TestTwoSideDecorationIsHiddenOnTheLowEffectLevel(int reducedEffect, bool shown)
    {
        var s = Make(0, 0);
        var deco = s.world.CreateObject("TwoSide", s.info.transform);
        s.info.objectTwoSide = deco;
        s.modules.reducedEffect = reducedEffect;
        // The decoration is set to the wrong state before each reset, so Restart has to set it
        // actively. It is checked without a step in between, which means that a spread reset also
        // does this part at once.
        foreach (bool spread in new[] { false, true, false })
        {
            deco.SetActive(!shown);
            s.info.Restart(spread);
            Assert.Equal(shown, deco.activeSelf);
        }
    }

    /// <summary>
    /// The obstacle's rear edge is z − 0.5, and outside play in the menu or at the start it has to
    /// be beyond 30. At z 30.5 the edge is exactly 30, which is still too close.
    /// </summary>
    [Theory]
    [InlineData(StatusGame.play, "NO", 10f, true)]
    [InlineData(StatusGame.play, "YES", 200f, false)]     // the guide hides every obstacle
    [InlineData(StatusGame.menu, "NO", 30f, false)]       // rear edge 29.5: too close for the menu
    [InlineData(StatusGame.menu, "NO", 31f, true)]        // rear edge 30.5
    [InlineData(StatusGame.start, "NO", 30.5f, false)]
    [InlineData(StatusGame.over, "NO", 200f, false)]
    public void TestObstacleShowsByStateAndDistance(StatusGame status, string guide, float z, bool shown)
    {
        var s = Make(displays: 1, alternates: 0);
        s.modules.statusGame = status;
        s.modules.gameGuide = guide;
        var o = s.displays[0];
        s.info.transform.localPosition = new Vector3(0, 0, z);
        // The immediate reset decides visibility within the call, using the status and distance
        // set just before.
        s.info.Restart(false);
        Assert.Equal(shown, o.activeSelf);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void TestObstaclePercentDecidesBetweenItselfAndItsAlternate(int percent, bool itself)
    {
        var s = Make(displays: 1, alternates: 1);
        var barrier = s.displays[0].GetComponent<BarrierController>()!;
        barrier.percentShow = percent;
        // The link that makes this alternate take the obstacle's place when the percentage rules
        // the obstacle out.
        barrier.objectOther = s.alternates[0];
        // At 100 and 0 the draw has only one outcome, so every repeat must agree. Repeating also
        // shows that an alternate switched on in one round doesn't upset the next.
        for (int i = 0; i < 10; i++)
        {
            s.info.Restart(false);
            Assert.Equal(itself, s.displays[0].activeSelf);
            Assert.Equal(!itself, s.alternates[0].activeSelf);
        }
    }
}
