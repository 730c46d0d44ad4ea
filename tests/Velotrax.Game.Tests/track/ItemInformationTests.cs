/*
 * Follows pickups and coins through their life on the track: started, revealed near the runner,
 * spun, reset and hidden again. Each test builds its own PlacementWorld, lays items in it, calls
 * CallStart by hand and then advances time with Steps. The run's state sits in w.m, and the moment
 * a test changes it matters: values set before CallStart decide whether the item starts, values
 * set after it are met by the stepping. Results are read from startNow, checkShowItems, meshShow
 * and the active flags.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Particles;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

public class ItemInformationTests
{
    /// <summary>A coin as the track lays it (descriptor on the coin, its model the first child), at <paramref name="z"/>.</summary>
    private static ItemInformation Coin(PlacementWorld w, float z, bool sky = false, float height = 1f) =>
        PickupModels.Coin(w.segment, "Coin", new Vector3(0f, height, z), sky);

    /// <summary>
    /// Reads the model's own active flag, so it can be false while the coin object itself is still
    /// active and waiting to be revealed.
    /// </summary>
    private static bool ModelShown(ItemInformation item) => item.transform.GetChild(0).gameObject.activeSelf;

    [Fact]
    public void TestACoinIsLaidHiddenAndRevealedWithinRangeShowCoin()
    {
        var w = new PlacementWorld();
        var coin = Coin(w, 60f);
        coin.CallStart();
        Assert.True(coin.startNow);
        Assert.True(coin.checkShowItems);
        Assert.False(ModelShown(coin));

        w.Steps(3);
        Assert.False(ModelShown(coin)); // 60 is beyond 50

        // Ten units closer takes the coin from 60 to the 50 named above, and that distance must
        // already count as in range.
        w.Stream(-10f);
        w.Steps();
        Assert.True(ModelShown(coin));
        Assert.False(coin.checkShowItems);
    }

    /// <summary>
    /// The trampoline column is not symmetrical with the other two: it leaves ground coins visible
    /// and also brings out sky coins, while jetpack and hoverbike swap one sort for the other.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool> Reveals => new()
    {
        // sky item, trampoline, jetpack, hoverbike, revealed
        { false, false, false, false, true },
        { false, true, false, false, true },
        { false, false, true, false, false },
        { false, false, false, true, false },
        { true, false, false, false, false },
        { true, true, false, false, true },
        { true, false, true, false, true },
        { true, false, false, true, true },
    };

    /// <summary>Ground coins come out only while no jetpack or hoverbike flies over them; sky coins only during a flight.</summary>
    [Theory]
    [MemberData(nameof(Reveals))]
    public void TestGroundAndSkyCoinsAreRevealedByFlight(bool sky, bool jumper, bool rocket, bool cable, bool revealed)
    {
        var w = new PlacementWorld();
        var coin = Coin(w, 40f, sky, sky ? 21f : 1f);
        coin.CallStart();
        Assert.True(coin.checkShowItems);
        // Set only after CallStart, because a ground coin started during a rocket flight switches
        // itself off and would never reach the reveal check. At z 40 the coin is within range, so
        // flight alone decides.
        w.m.useJumper = jumper;
        w.m.useRocket = rocket;
        w.m.useCable = cable;

        w.Steps(2);

        Assert.Equal(revealed, ModelShown(coin));
        // A coin held back keeps checkShowItems on, so it goes on waiting for its reveal; the flag
        // drops once the model is shown.
        Assert.Equal(!revealed, coin.checkShowItems);
    }

    [Fact]
    public void TestAGroundCoinLineLaidDuringARocketFlightStaysHidden()
    {
        var w = new PlacementWorld();
        // With the flag up before CallStart the start itself is refused, and the whole object goes
        // inactive, not just its model.
        w.m.useRocket = true;
        var coin = Coin(w, 40f);
        coin.CallStart();
        Assert.False(coin.startNow);
        Assert.False(coin.gameObject.activeSelf);
    }

    [Fact]
    public void TestNoRevealBehindTheRunnerOrWhileAMagnetPullsIt()
    {
        var w = new PlacementWorld();
        // With the runner at z 2, the coin at 1.5 is half a unit behind, while the one at 20 is
        // well in range and only the magnet can hold it back.
        w.runner.transform.position = new Vector3(0f, 0f, 2f);
        var behind = Coin(w, 1.5f);
        var pulled = Coin(w, 20f);
        behind.CallStart();
        pulled.CallStart();
        // Disabled on purpose: the presence of the component is enough to block the reveal,
        // whether or not it runs.
        pulled.gameObject.AddComponent<MoveToMagnet>().enabled = false;

        w.Steps(2);

        Assert.False(ModelShown(behind));
        Assert.True(behind.checkShowItems);
        Assert.False(ModelShown(pulled));
    }

    [Theory]
    [InlineData(StatusGame.play, -9.99f, true)]
    [InlineData(StatusGame.play, -10f, false)]
    [InlineData(StatusGame.menu, -40f, true)]
    public void TestAPassedItemHidesBehindTheRunnerInPlay(StatusGame state, float z, bool stays)
    {
        var w = new PlacementWorld();
        var item = w.Item(z);
        // Every case starts in play and switches state afterwards, so the cases differ only in
        // what the step sees. In play the limit itself counts as passed: -9.99 stays, -10 hides.
        w.m.statusGame = StatusGame.play;
        item.CallStart();
        w.m.statusGame = state;
        w.Steps();
        Assert.Equal(stays, item.gameObject.activeSelf);
        Assert.Equal(stays, item.startNow);
    }

    [Fact]
    public void TestTheModelSpinsWhileLiveAndResetItemTurnsItBack()
    {
        var w = new PlacementWorld();
        var item = w.Item(40f);
        item.speedRotate = 90f;
        item.CallStart();

        w.Steps(25); // 0.5 s at 90° a second
        var e = MathUtil.ToEuler(item.meshShow!.transform.localRotation);
        Assert.Equal(45f, MathUtil.Wrap360(e.Y), 1);
        // Shifting by 180 before wrapping and back after it maps the angle to -180..180, so a tiny
        // negative tilt reads as about 0 and not as nearly 360.
        Assert.Equal(0f, MathUtil.Wrap360(e.X + 180f) - 180f, 2);

        item.ResetItem();
        Assert.False(item.startNow);
        Assert.Equal(Quaternion.Identity, item.meshShow.transform.localRotation);
        // Five more steps show that the reset also stopped the spin; a reset that only restored
        // the rotation would drift away from identity here.
        w.Steps(5);
        Assert.Equal(Quaternion.Identity, item.meshShow.transform.localRotation);
    }

    [Fact]
    public void TestMissionPickupsWearTheCurrentMissionsModel()
    {
        var w = new PlacementWorld();
        var star = new GameObject("MissionStar");
        var shoe = new GameObject("MissionShoe");
        w.m.listMissions.Add(new ListMissionsClass { model = star });
        w.m.listMissions.Add(new ListMissionsClass { model = shoe });
        var item = w.Item(40f, TypeItems.missions);
        var original = item.meshShow!;

        item.CallStart();
        Assert.False(item.startNow); // no mission in hand

        w.m.dataMissionsUse = "1;5;coin";
        // The index counts from zero, so 1 picks the second entry of listMissions, the shoe.
        w.m.indexItemMissions = 1;
        // Switched on again before the retry, since a refused start can leave the object inactive,
        // as the last assertion shows.
        item.gameObject.SetActive(true);
        item.CallStart();
        Assert.True(item.startNow);
        Assert.NotSame(original, item.meshShow);
        Assert.Equal("MissionShoe", item.meshShow!.name);
        Assert.Same(item.transform, item.meshShow.transform.parent);
        Assert.Equal(Vector3.Zero, item.meshShow.transform.localPosition);

        // Only two missions are listed, so 7 is out of range; the pickup must hide and not throw.
        w.m.indexItemMissions = 7;
        item.CallStart();
        Assert.False(item.gameObject.activeSelf);
    }

    [Fact]
    public void TestChallengePickupsCarryTheNextLetterOfTheWord()
    {
        var w = new PlacementWorld();
        w.m.dataChallengeUse = "RUN";
        w.m.listTextRequire.AddRange(["R", "U", "N"]);
        // One of the three letters is collected, so the next is at index 1, "U".
        w.m.listTextColect.Add("R");
        foreach (var letter in new[] { "N", "U", "R" })
            w.m.listChallenge.Add(new ListChallengeClass { value = letter, model = new GameObject("Letter" + letter) });
        var item = w.Item(40f, TypeItems.challenge);

        item.CallStart();

        Assert.True(item.startNow);
        Assert.Equal("U", item.valueText);
        Assert.Equal(1, item.indexText);
        Assert.Equal("LetterU", item.meshShow!.name);

        // a letter without a model, or nothing left to collect: the pickup hides
        w.m.listTextColect.Add("U");
        // With R and U collected the next letter is N, whose entry stays in the list but has lost
        // its model.
        w.m.listChallenge.Find(c => c.value == "N")!.model = null;
        item.CallStart();
        Assert.False(item.gameObject.activeSelf);
        w.m.listTextColect.Add("N");
        // Reactivated so that the following hide comes from the completed word and is not left
        // over from the missing model.
        item.gameObject.SetActive(true);
        item.CallStart();
        Assert.False(item.gameObject.activeSelf);
    }

    [Fact]
    public void TestTheRevealPlaysACoinAppearEffectUnlessEffectsAreLow()
    {
        var w = new PlacementWorld();
        var sky = HighItemsController.Install(w.world, w.m);
        var first = Coin(w, 30f);
        first.CallStart();
        w.Steps();
        var effect = first.GetComponentInChildren<ParticleSystem>();
        Assert.NotNull(effect);
        Assert.True(effect!.isPlaying);
        Assert.Contains(effect.gameObject, sky.listParCoins);
        Assert.Same(first.transform.GetChild(0).gameObject, first.meshShow); // the model stays the first child

        // Only the effect depends on this setting: the second coin must still be revealed, but
        // without a particle system under it.
        w.m.reducedEffect = 2;
        var second = Coin(w, 30f);
        second.CallStart();
        w.Steps();
        Assert.True(ModelShown(second));
        Assert.Null(second.GetComponentInChildren<ParticleSystem>());
    }
}
