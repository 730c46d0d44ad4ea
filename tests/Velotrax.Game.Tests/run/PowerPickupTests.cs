/*
 * Checks what happens when the runner touches an item on the track: coins, stock, tunnel marks,
 * challenge letters and the trampoline. Most tests place the item on the runner with AddItem,
 * change its fields if needed, and step two frames for the touch to take effect. They then read
 * the counters in p.m and whether the item is still active, which tells collected items from those
 * that stay on the track. The last test calls the lane choice directly.
 */
using System.Numerics;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Run;

public class PowerPickupTests
{
    [Fact]
    public void TestACoinTouchedCountsShowsTheCountAndPlaysTheCoinSoundClimbingInPitch()
    {
        var p = new PowerTestWorld();
        var first = p.AddItem(TypeItems.coin, new Vector3(0f, 1f, 0f));
        p.Step(2);

        Assert.Equal(1, p.m.coinPlayer);
        Assert.Equal("1", p.coinText.text);
        Assert.False(first.gameObject.activeSelf);
        var src = p.PlayerWith(p.m.audioEatCoin);
        Assert.NotNull(src);
        Assert.Equal(p.m.minPitchCoin, src!.pitch, 4);

        // the next coin soon after sounds a step higher
        p.StopSounds();
        // Short enough for the next coin to continue the climb in pitch. The sounds were stopped
        // first, so the player found below belongs to the second coin.
        p.StepSeconds(0.2f);
        p.AddItem(TypeItems.coin, new Vector3(0f, 1f, 0f));
        p.Step(2);

        Assert.Equal(2, p.m.coinPlayer);
        Assert.Equal("2", p.coinText.text);
        Assert.Equal(p.m.minPitchCoin + p.m.numChangePith, p.PlayerWith(p.m.audioEatCoin)!.pitch, 4);
    }

    [Fact]
    public void TestACoinNotRevealedYetOrAlreadyPulledIsNotTaken()
    {
        var p = new PowerTestWorld();
        var hidden = p.AddItem(TypeItems.coin, new Vector3(0f, 1f, 0f));
        // Hiding the mesh is what makes the coin count as not yet revealed; it has to stay active
        // and uncounted although the runner stands on it.
        hidden.meshShow!.SetActive(false);
        p.Step(2);

        Assert.Equal(0, p.m.coinPlayer);
        Assert.True(hidden.gameObject.activeSelf);

        // one on its way to a magnet has its trigger off: it counts on arrival, not on touch
        var pulled = p.AddItem(TypeItems.coin, new Vector3(0f, 1f, 0.5f));
        var pull = pulled.gameObject.AddComponent<MoveToMagnet>();
        pull.myMagnet = p.runner;
        // With no speed and no end radius the coin hangs on its way and never arrives, so a count
        // could only come from the touch.
        pull.speedMove = 0f;
        pull.radiusEnd = 0f;
        p.Step(3);
        Assert.Equal(0, p.m.coinPlayer);
        Assert.True(pulled.gameObject.activeSelf);
    }

    /// <summary>
    /// Each row gives the item, the name of its counter in Modules, and the value before and after.
    /// The caps are 9999 boards, 7 boosters and 10 head starts; a row that starts at its cap must
    /// stay there.
    /// </summary>
    public static TheoryData<TypeItems, string, int, int> Stock => new()
    {
        { TypeItems.key, "totalKey", 10, 11 },
        { TypeItems.hoverboard, "totalSkis", 5, 6 },
        { TypeItems.hoverboard, "totalSkis", 9999, 9999 },   // at the cap the pickup is lost
        { TypeItems.scoreBooster, "totalScoreBooster", 6, 7 },
        { TypeItems.scoreBooster, "totalScoreBooster", 7, 7 },
        { TypeItems.headStart, "totalHeadStart", 9, 10 },
        { TypeItems.headStart, "totalHeadStart", 10, 10 },
        { TypeItems.mysteryBox, "totalMysteryBox", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Stock))]
    public void TestStockPickupsAddOneUpToTheirCapAndDisappear(TypeItems kind, string field, int before, int after)
    {
        var p = new PowerTestWorld();
        // The counter is found by name, so renaming the field in Modules still compiles but fails
        // here. The field must be a public int.
        var f = typeof(Modules).GetField(field)!;
        f.SetValue(p.m, before);
        var item = p.AddItem(kind, new Vector3(0f, 1f, 0f));
        p.Step(2);

        Assert.Equal(after, (int)f.GetValue(p.m)!);
        // This also holds at the cap: the item disappears although nothing was added.
        Assert.False(item.gameObject.activeSelf);
        // a key has a clip of its own
        Assert.NotNull(p.PlayerWith(kind == TypeItems.key ? p.m.audioEatKey : p.m.audioEatItem));
        // a picked-up booster is stock, not a multiplier
        Assert.Equal(1, p.m.xPointPlayer);
    }

    [Theory]
    [InlineData(StatusGame.menu)]
    [InlineData(StatusGame.flyScene)]
    [InlineData(StatusGame.bonusEffect)]
    [InlineData(StatusGame.over)]
    public void TestPickupsCountOnlyInPlay(StatusGame state)
    {
        var p = new PowerTestWorld();
        p.m.statusGame = state;
        var item = p.AddItem(TypeItems.key, new Vector3(0f, 1f, 0f));
        p.Step(2);

        // The test world starts with 10 keys, so an unchanged 10 means the touch was ignored.
        Assert.Equal(10, p.m.totalKey);
        Assert.True(item.gameObject.activeSelf);
    }

    [Fact]
    public void TestTunnelMarksLockAndUnlockTheHeadStartAndStayOnTheTrack()
    {
        var p = new PowerTestWorld();
        p.m.allowUseHoverbike = true;
        var start = p.AddItem(TypeItems.startTunner, new Vector3(0f, 1f, 0f));
        p.Step(2);
        Assert.False(p.m.allowUseHoverbike);
        Assert.True(start.gameObject.activeSelf);

        // The start mark stays active after a touch, so it is switched off by hand; otherwise both
        // marks would lie on the runner at once.
        start.gameObject.SetActive(false);
        p.AddItem(TypeItems.endTunner, new Vector3(0f, 1f, 0f));
        p.Step(2);
        Assert.True(p.m.allowUseHoverbike);
    }

    [Fact]
    public void TestAChallengeLetterHandsItsTextAndIndexToTheRunner()
    {
        var p = new PowerTestWorld();
        var item = p.AddItem(TypeItems.challenge, new Vector3(0f, 1f, 0f));
        // Filled in before the first step, because the text and index are read at the touch.
        item.valueText = "V";
        item.indexText = 2;
        p.Step(2);

        Assert.Equal("V", p.hero.valueChallenge);
        Assert.Equal(2, p.hero.indexChallenge);
        Assert.False(item.gameObject.activeSelf);
    }

    [Fact]
    public void TestATrampolineStaysOnTheTrackAndLeapsFromTheRightLane()
    {
        var p = new PowerTestWorld();
        // a wide trampoline reaching into the middle lane, centred right of it
        var item = p.AddItem(TypeItems.trampoline, new Vector3(1.5f, 0.5f, 0f), size: 3f);
        // The item spans X 0 to 3, so it touches a runner standing at 0, but its centre at 1.5
        // already belongs to the right lane. The leap therefore starts from X 5.
        p.Step(2);

        Assert.True(item.gameObject.activeSelf);
        Assert.True(p.m.useJumper);
        Assert.Equal(1, p.hero.numberLaneOld);
        Assert.Equal(5f, p.runner.transform.position.X);
        Assert.Equal(0f, p.runner.transform.position.Z);
        Assert.Equal(1.5f, p.m.speedAddMoreUse, 4);
        Assert.Equal(2, p.m.distanceEnemy);
        Assert.Equal(TypeAniRun.runJumper, p.hero.typeAniRun);
        Assert.True(p.hero.mesStartJump);
        // The leap uses the trampoline's own jump height.
        Assert.Equal(p.hero.jumpJumperHeight, p.hero.maxHeightJump);
    }

    /// <summary>
    /// The borders at -1.5 and 1.5 belong to the outer lanes: 1.49 gives lane 0, 1.5 gives lane 1.
    /// Positions further out, such as -7, still give the outermost lane.
    /// </summary>
    [Theory]
    [InlineData(-7f, -1)]
    [InlineData(-1.5f, -1)]
    [InlineData(-1.49f, 0)]
    [InlineData(1.49f, 0)]
    [InlineData(1.5f, 1)]
    [InlineData(4.8f, 1)]
    public void TestAFlightStartsCentredOnTheLaneOfThePickup(float x, int lane)
    {
        var p = new PowerTestWorld();
        p.hero.SetLaneFollowItem(x);

        Assert.Equal(lane, p.hero.numberLaneOld);
        // Old and new lane are set to the same value, so no lane change is left pending when the
        // flight starts.
        Assert.Equal(lane, p.hero.numberLaneNew);
        Assert.Equal(lane * p.hero.moveLeftRight, p.runner.transform.position.X);
        Assert.Equal(p.runner.transform.position, p.hero.oldPointBefore);
    }
}
