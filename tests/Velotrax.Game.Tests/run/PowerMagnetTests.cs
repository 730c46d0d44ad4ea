/*
 * Checks which coins the magnet, the sneakers and the board pull in, and what becomes of a coin on
 * its way. A coin being pulled carries a MoveToMagnet component, so the tests take its presence as
 * the sign that a MagnetController has caught it. The coin is counted on arrival and then goes
 * back to its place, hidden. Where height matters, the runner's body is frozen in the air so that
 * it cannot fall during the steps.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Run;

public class PowerMagnetTests
{
    [Fact]
    public void TestTheMagnetPullsNearbyCoinsInCountsThemAndPutsThemBackOnTheirSegment()
    {
        var p = new PowerTestWorld();
        var segment = p.world.CreateObject("Segment");
        segment.transform.position = new Vector3(0f, 0f, 0f);
        var near = p.AddItem(TypeItems.coin, new Vector3(5f, 1f, 6f), segment);
        var far = p.AddItem(TypeItems.coin, new Vector3(-5f, 1f, 30f), segment);
        // Kept from before the pull, since the coin leaves its segment on the way and must return
        // to exactly this spot.
        var local = near.transform.localPosition;
        p.hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        p.Step(2);

        Assert.NotNull(near.GetComponent<MoveToMagnet>());
        // Without a parent the coin no longer moves with its segment, and with its collider off a
        // touch cannot count it a second time.
        Assert.Null(near.transform.parent);
        Assert.False(near.GetComponent<BoxCollider>()!.enabled);
        Assert.Null(far.GetComponent<MoveToMagnet>());

        int frames = p.StepUntil(() => p.m.coinPlayer == 1, 120);
        Assert.True(frames > 0);
        Assert.Equal("1", p.coinText.text);
        // The coin's return is checked one step after the count, when the pull component is gone
        // too.
        p.Step(1);
        Assert.Null(near.GetComponent<MoveToMagnet>());
        Assert.Same(segment.transform, near.transform.parent);
        Assert.Equal(local, near.transform.localPosition);
        Assert.False(near.gameObject.activeSelf);
        Assert.True(near.GetComponent<BoxCollider>()!.enabled);
    }

    /// <summary>
    /// The first row is the coin that is pulled; each other row changes just one of its values, so
    /// each limit is tested alone.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f, -2f, true)]     // jumped over: in the column, below, behind
    [InlineData(1.0f, 0.5f, -2f, false)]    // another column
    [InlineData(0.3f, 0.5f, 3f, false)]     // still ahead
    [InlineData(0.3f, 6f, -2f, false)]      // above the runner
    public void TestTheSneakersPullOnlyTheCoinsJumpedOver(float dx, float y, float z, bool pulled)
    {
        var p = new PowerTestWorld();
        p.hero.RunFunctionItem(TypeItems.sneaker, 0f, false);
        p.runner.transform.position = new Vector3(0f, 4f, 0f);
        var body = p.runner.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        body.useGravity = false;
        // A small coin makes its centre decide: a wide one could reach into the column from 1.0
        // away.
        var coin = p.AddItem(TypeItems.coin, new Vector3(dx, y, z), size: 0.2f);
        p.Step(3);

        Assert.Equal(pulled, coin.GetComponent<MoveToMagnet>() != null);
    }

    [Fact]
    public void TestTheBoardsPullWaitsWhileTheMagnetWorks()
    {
        var p = new PowerTestWorld();
        p.hero.UseSkis();
        var pull = p.Attached("Skis").item!.GetComponent<MagnetController>()!;
        Assert.Equal(TypeMagnet.hoverboard, pull.typeMagnet);
        p.hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        p.runner.transform.position = new Vector3(0f, 4f, 0f);
        var body = p.runner.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        body.useGravity = false;
        // behind and below in the column, but out of the magnet's own reach from the hand
        var coin = p.AddItem(TypeItems.coin, new Vector3(0f, 0.5f, -8f), size: 0.2f);
        var magnet = p.Attached("Magnet").item!.GetComponent<MagnetController>()!;
        // With a reach of 1 the magnet cannot get a coin 8 behind, so a coin left alone shows that
        // the board's pull is waiting.
        magnet.radiusMagnet = 1f;
        p.Step(6);
        Assert.Null(coin.GetComponent<MoveToMagnet>());

        p.hero.RemoveMagnetItem(true);
        // Nothing but the magnet has changed, so a pull starting now must come from the board.
        p.Step(8);
        Assert.NotNull(coin.GetComponent<MoveToMagnet>());
    }

    [Fact]
    public void TestACoinBeingPulledGoesBackUncountedWhenTheRunEnds()
    {
        var p = new PowerTestWorld();
        var coin = p.AddItem(TypeItems.coin, new Vector3(5f, 1f, 8f));
        p.hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        p.Step(2);
        var pull = coin.GetComponent<MoveToMagnet>()!;
        // Slows the coin so that it cannot arrive, and be counted, before the run is ended.
        pull.speedMove = 0.01f;

        p.m.statusGame = StatusGame.over;
        p.Step(2);

        Assert.Equal(0, p.m.coinPlayer);
        // The coin is hidden as if it had been collected, but the count stays at 0.
        Assert.False(coin.gameObject.activeSelf);
        Assert.Null(coin.GetComponent<MoveToMagnet>());
    }
}
