/*
 * Checks the pool of coins and power-ups laid in the sky while the runner flies by rocket, cable
 * or jumper. Running builds a streaming track with the pool installed; a test then sets a flight
 * flag, steps the world and looks at which pool objects are shown. The pool lays a coin far ahead,
 * hands it to the last segment so it travels with the track, and takes everything back when the
 * flight ends. Its lane fields outlive a flight, and runCoinLane counts the coins that time the
 * power-ups. The last tests use PlacementWorld to check the pooled pick-up effects.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Particles;
using Velotrax.Game.State;
using Velotrax.Game.Tests.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

public class HighItemsControllerTests
{
    private const string LongTrack = """
        stream maxShowTerrainFront=4 maxShowTerrainBack=2 numEditSpeed=30 pointBySpeed=0.1 destanShowMore=15
        segment code=L0 length=40
          ground from=0 to=40
        end
        segment code=L1 length=40
          ground from=0 to=40
        end
        scene name=one kind=normal
          L0 L1 L0 L1 L0
        end
        scene name=two kind=normal
          L1 L0 L1 L0 L1
        end
        scene name=bonus kind=bonus
          L0 L1 L0 L1
        end
        """;

    /// <summary>A streaming track in play at top speed with the sky pool installed.</summary>
    private static (TrackTestWorld t, HighItemsController sky) Running(int seed = 5)
    {
        // The pool is installed before the terrain is reset, and play and speed are set last. At
        // 30 units a second times 1.5 the track moves 45 a second, or 0.75 in a frame of 1/60 s,
        // the figure behind the distances below.
        var t = new TrackTestWorld(LongTrack, seed);
        var sky = HighItemsController.Install(t.World, t.Modules);
        t.Controller.ResetTerrain();
        t.Modules.statusGame = StatusGame.play;
        t.Modules.speedGame = 1.5f;
        return (t, sky);
    }

    /// <summary>
    /// Looks at the whole parent chain, because a laid coin hangs under a track segment and is not
    /// visible if that segment is off.
    /// </summary>
    private static List<GameObject> Shown(List<GameObject> pool) => pool.FindAll(g => g.activeInHierarchy);

    [Fact]
    public void TestInstallMakesOnePersistentPoolOnPoolOthers()
    {
        var w = new PlacementWorld();
        var a = HighItemsController.Install(w.world, w.m);
        var b = HighItemsController.Install(w.world, w.m);
        // A second Install finds the existing pool instead of building another, so it can be
        // called again without doubling the objects.
        Assert.Same(a, b);
        Assert.Same(w.m.poolOthers, a.gameObject);
        Assert.Same(a, HighItemsController.Of(w.m));
        Assert.True(SceneLoader.Of(w.world).IsPersistent(a.gameObject));
        Assert.True(a.listCoins.Count >= 20);
        Assert.Contains(a.listItems, i => i.GetComponent<ItemInformation>()!.typeItem == TypeItems.jetpack);
        Assert.All(a.listCoins, c => Assert.True(c.GetComponent<ItemInformation>()!.heightItem));
        Assert.All(a.listItems, c => Assert.True(c.GetComponent<ItemInformation>()!.heightItem));
        Assert.All(a.listCoins, c => Assert.False(c.activeSelf));
    }

    [Fact]
    public void TestNothingIsLaidInTheSkyWithoutAFlight()
    {
        var (t, sky) = Running();
        t.Step(120);
        Assert.Empty(Shown(sky.listCoins));
        Assert.Empty(Shown(sky.listItems));
        Assert.True(sky.lockAllItem);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    public void TestAFlightLaysCoinsFiveApartStartingInTheLaneTheLastRunLeft(int lane)
    {
        var (t, sky) = Running();
        // Setting both fields to the same lane means no lane change is under way, so the first
        // coin is not a half-way one.
        sky.indexLane = sky.oldLane = lane;
        t.Modules.useRocket = true;
        // the first frame of 1/60 s has no physics step yet
        t.Step(2);

        var coin = Assert.Single(Shown(sky.listCoins));
        var p = coin.transform.position;
        Assert.Equal(lane * 5f, p.X);
        Assert.Equal(sky.heighItems, p.Y);
        // Laid at farMaxItems and then carried towards the runner by at most a frame's movement of
        // 0.75, hence the margin of 1.
        Assert.InRange(p.Z, sky.farMaxItems - 1f, sky.farMaxItems);
        // handed to the last segment on screen, so it streams with the track
        Assert.Same(t.Controller.listShowTerrain[^1].transform, coin.transform.parent);
        // on its next physics step it finds itself within 50 and shows its model
        t.Step(2);
        Assert.True(coin.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(sky.lockAllItem);

        // Sixty frames move the track 45 units, room for about nine gaps of a little over 5.
        t.Step(60);
        var coins = Shown(sky.listCoins);
        coins.Sort((a, b) => a.transform.position.Z.CompareTo(b.transform.position.Z));
        Assert.InRange(coins.Count, 8, 12);
        for (int i = 1; i < coins.Count; i++)
        {
            float gap = coins[i].transform.position.Z - coins[i - 1].transform.position.Z;
            // a coin is laid on the first physics step after the last one has moved 5 on; the track moves each
            // frame (0.75 at top speed) and a frame in six has no physics step: up to two frames' more
            Assert.InRange(gap, 5f, 5f + 2 * 0.75f + 1e-3f);
        }
    }

    [Fact]
    public void TestLaneRunsSwitchBetweenTheMiddleAndASideLaneWithAHalfwayCoin()
    {
        var (t, sky) = Running(seed: 11);
        sky.indexLane = sky.oldLane = 0;
        t.Modules.useCable = true;
        var xs = new List<float>();
        GameObject? last = null;
        // Twelve seconds at 45 a second is 540 units. With gaps of 5 to 6.5 that gives more than
        // 80 coins, enough for at least five runs.
        for (int f = 0; f < 60 * 12; f++)
        {
            t.Step();
            var laid = sky.listCoins[sky.oldIndexCoins];
            // oldIndexCoins points at the coin laid last. It is noted once, when it is a different
            // object from the one before and still close to the laying distance, so a coin already
            // on its way is not counted.
            if (!ReferenceEquals(laid, last) && laid.activeInHierarchy && laid.transform.position.Z > sky.farMaxItems - 1f)
            {
                xs.Add(laid.transform.position.X);
                last = laid;
            }
        }
        Assert.True(xs.Count > 80, $"{xs.Count} coins");
        // runs: 0 … 0, ±2.5, ±5 … ±5, ±2.5, 0 … 0, ∓2.5, ∓5 …
        var runs = new List<(float x, int n)>();
        // Folds equal neighbouring x values into one entry with a count: 0, 0, 2.5, 5, 5 becomes
        // (0, 2), (2.5, 1), (5, 2).
        foreach (var x in xs)
            if (runs.Count > 0 && runs[^1].x == x) runs[^1] = (x, runs[^1].n + 1);
            else runs.Add((x, 1));
        Assert.True(runs.Count >= 5, string.Join(" ", runs));
        Assert.Equal(0f, runs[0].x);
        // the first run of the flight: 15 to 29 coins
        Assert.InRange(runs[0].n, 15, 29);
        // The last run is left out, because the test may have stopped in the middle of it. As the
        // first run is a whole lane, half-way coins fall on the odd indexes.
        for (int i = 1; i + 1 < runs.Count; i++)
        {
            var (x, n) = runs[i];
            if (i % 2 == 1)
            {
                // one coin half-way, on the side of the side lane it comes from or goes to
                Assert.Equal(2.5f, MathF.Abs(x));
                Assert.Equal(1, n);
                var (before, after) = (runs[i - 1].x, runs[i + 1].x);
                // A coin at 2.5 must join 0 and 5, one at −2.5 must join 0 and −5, in either
                // direction; a run never goes from one side lane straight to the other.
                Assert.True(before == 0f ? after == MathF.Sign(x) * 5f : before == MathF.Sign(x) * 5f && after == 0f,
                    $"{before} → {x} → {after}");
            }
            else
            {
                // a whole lane run: with the half-way coin that led into it, 15 to 29 coins
                Assert.Contains(MathF.Abs(x), new[] { 0f, 5f });
                Assert.InRange(n + 1, 15, 29);
            }
        }
    }

    [Fact]
    public void TestWhenTheFlightEndsTheSkyIsClearedAndTheNextFlightGoesOnInTheSameLane()
    {
        var (t, sky) = Running();
        t.Modules.useJumper = true;
        t.Step(90);
        Assert.NotEmpty(Shown(sky.listCoins));
        int lane = sky.indexLane;

        t.Modules.useJumper = false;
        // Two frames, since a single frame may pass without a physics step.
        t.Step(2);
        Assert.Empty(Shown(sky.listCoins));
        Assert.Empty(Shown(sky.listItems));
        Assert.True(sky.lockAllItem);
        // Coins were moved under track segments while shown; once cleared they must hang below the
        // pool again, two levels down.
        Assert.All(sky.listCoins, c => Assert.Same(sky.transform, c.transform.parent!.parent));

        t.Modules.useRocket = true;
        t.Step(2);
        var first = Assert.Single(Shown(sky.listCoins));
        Assert.Equal(lane * 5f, first.transform.position.X);
    }

    [Fact]
    public void TestATrampolineLeapAlwaysBringsTwoPowerUpsBesideTheEighthCoin()
    {
        var (t, sky) = Running();
        // From the middle lane the free lanes are the two sides, which is why the power-ups are
        // expected at x −5 and 5.
        sky.indexLane = sky.oldLane = 0;
        t.Modules.useJumper = true;
        bool seen = false;
        // The eighth coin comes after some 35 units, about 47 frames, so 120 frames leave ample
        // room.
        for (int f = 0; f < 120 && !seen; f++)
        {
            t.Step();
            if (sky.runCoinLane < 8) Assert.Empty(Shown(sky.listItems));
            var items = Shown(sky.listItems);
            if (items.Count == 0) continue;
            seen = true;
            // The power-ups must appear in the very frame in which the count reaches eight, not
            // some frames later.
            Assert.Equal(8, sky.runCoinLane);
            Assert.Equal(2, items.Count);
            var xs = items.ConvertAll(i => i.transform.position.X);
            xs.Sort();
            Assert.Equal([-5f, 5f], xs);
            Assert.All(items, i => Assert.Equal(sky.heighItems, i.transform.position.Y));
        }
        Assert.True(seen, "no power-ups during the leap");
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void TestWithoutATrampolinePowerUpsComeByChanceAndNeverAnotherFlight(int percentItems, bool expected)
    {
        var kinds = new HashSet<TypeItems>();
        int flights = 0;
        for (int seed = 1; seed <= 12; seed++)
        {
            var (t, sky) = Running(seed);
            sky.percentItems = percentItems;
            t.Modules.useRocket = true;
            // the eighth coin comes some 35 units into the flight
            for (int f = 0; f < 70; f++) t.Step();
            var items = Shown(sky.listItems);
            if (items.Count > 0) flights++;
            foreach (var i in items) kinds.Add(i.GetComponent<ItemInformation>()!.typeItem);
        }
        Assert.Equal(expected, flights > 0);
        if (expected) Assert.Equal(12, flights);
        // The pool does hold a jetpack, so its absence here means that it is passed over during a
        // flight.
        Assert.DoesNotContain(TypeItems.jetpack, kinds);
        Assert.DoesNotContain(TypeItems.hoverbike, kinds);
    }

    [Fact]
    public void TestTheGameResetHidesTheSkyItems()
    {
        var (t, sky) = Running();
        t.Modules.useRocket = true;
        t.Step(60);
        Assert.NotEmpty(Shown(sky.listCoins));

        t.Modules.ResetGame();

        Assert.Empty(Shown(sky.listCoins));
        // Besides being hidden, the coins must no longer be live, or they would still act when
        // their object is next switched on.
        Assert.All(sky.listCoins, c => Assert.False(c.GetComponent<ItemInformation>()!.startNow));
    }

    [Fact]
    public void TestTakenEffectsPlayAtThePointFromAFixedPoolWithTheirSounds()
    {
        var w = new PlacementWorld();
        var sky = HighItemsController.Install(w.world, w.m);
        var coinSound = AudioTestWorld.Clip("coin", 0.05f);
        var itemSound = AudioTestWorld.Clip("item", 0.05f);
        w.m.audioEatCoin = coinSound;
        w.m.audioEatItem = itemSound;
        w.Steps(10); // a coin sound right at the start of the clock would count as a repeat

        var at = new Vector3(5f, 1f, 3f);
        sky.PlayEffectEatCoins(at);
        // An effect that is playing counts as busy; one call must occupy exactly one effect of the
        // pool.
        var busy = sky.listParEatCoins.FindAll(e => e.GetComponent<ParticleSystem>()!.isPlaying);
        var effect = Assert.Single(busy);
        Assert.Equal(at, effect.transform.position);
        Assert.Equal(coinSound, w.audio.Audio.plays[^1].clip);

        // The opposite point tells the item effect apart from the coin effect still playing at the
        // first one.
        sky.PlayEffectEatItems(-at);
        Assert.Equal(-at, Assert.Single(sky.listParEatItems.FindAll(e => e.GetComponent<ParticleSystem>()!.isPlaying)).transform.position);
        Assert.Equal(itemSound, w.audio.Audio.plays[^1].clip);

        // every effect busy: nothing moves
        for (int i = 1; i < sky.listParEatCoins.Count; i++) sky.PlayEffectEatCoins(at);
        Assert.All(sky.listParEatCoins, e => Assert.True(e.GetComponent<ParticleSystem>()!.isPlaying));
        sky.PlayEffectEatCoins(new Vector3(0f, 50f, 0f));
        Assert.All(sky.listParEatCoins, e => Assert.Equal(at, e.transform.position));

        // played out, they are free again
        w.Steps(60);
        // Sixty steps of 0.02 s are 1.2 s, enough for the effects to end, so this request finds a
        // free one.
        sky.PlayEffectEatCoins(Vector3.Zero);
        Assert.Contains(sky.listParEatCoins, e => e.transform.position == Vector3.Zero);
    }

    [Fact]
    public void TestTheCoinAppearEffectRidesOnItsItem()
    {
        var w = new PlacementWorld();
        var sky = HighItemsController.Install(w.world, w.m);
        var item = w.Item(20f);
        sky.PlayEffectCoin(item.gameObject);
        var effect = Assert.Single(sky.listParCoins.FindAll(e => e.GetComponent<ParticleSystem>()!.isPlaying));
        // Being a child of the item at local zero, the effect follows it as the track streams,
        // with no position updates of its own.
        Assert.Same(item.transform, effect.transform.parent);
        Assert.Equal(Vector3.Zero, effect.transform.localPosition);
    }
}
