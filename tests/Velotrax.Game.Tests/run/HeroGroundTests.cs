/*
 * Checks what the runner takes for ground, for a roof and for a crash. The first test asks
 * GetGroundNear about a still scene, and the ceiling tests let time pass so that the hero's own
 * timed check can change modules.allowUseHoverbike. The contact test skips the physics step
 * altogether: it builds a Collision by hand and passes it to ClassifyContact together with the
 * obstacle's BarrierInformation, if it has one. In the still scenes the runner's position must be
 * set before the query, because the answer depends on it.
 */
using System.Numerics;
using Velotrax.Engine.Physics;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Run;

public class HeroGroundTests
{
    /// <summary>
    /// The result is the height of the surface found, not the distance to it. With nothing below it
    /// is 0, the same value as for the flat ground.
    /// </summary>
    [Theory]
    [InlineData("ground", 0f, 0f)]
    [InlineData("platform", 3f, 3f)]
    [InlineData("barrier", 1.5f, 0f)]        // an obstacle that can be removed is not ground
    [InlineData("fixedBarrier", 1.5f, 1.5f)] // one that is never removed is
    [InlineData("sideLane", 3f, 0f)]         // rays go down the middle lane, wherever the runner is
    [InlineData("nothing", 0f, 0f)]
    public void TestGetGroundNear(string below, float standAt, float expected)
    {
        var w = new HeroTestWorld(play: false, withGround: below != "nothing");
        switch (below)
        {
            case "platform":
                // The top is at 2.5 + 0.5 = 3, the height expected back.
                w.AddBox("Platform", new Vector3(0f, 2.5f, 0f), new Vector3(4f, 1f, 4f), w.TerrainLayer);
                break;
            case "barrier":
                // The box reaches from 0 to 1.5. The runner stands on top, yet 0 is expected
                // because the search passes through to the ground beneath.
                w.AddBarrier("Barrier", new Vector3(0f, 0.75f, 0f), new Vector3(4f, 1.5f, 1f));
                break;
            case "fixedBarrier":
                // The same box as in the case above; neverDestroy alone turns the answer from 0
                // into 1.5.
                w.AddBarrier("Barrier", new Vector3(0f, 0.75f, 0f), new Vector3(4f, 1.5f, 1f)).neverDestroy = true;
                break;
            case "sideLane":
                // The platform covers x 3 to 7, and the runner is placed on it at x 5. A ray at x
                // 0 misses it and finds the ground.
                w.AddBox("Platform", new Vector3(5f, 2.5f, 0f), new Vector3(4f, 1f, 4f), w.TerrainLayer);
                break;
        }
        w.runner.transform.position = new Vector3(below == "sideLane" ? 5f : 0f, standAt, 0f);

        Assert.Equal(expected, w.hero.GetGroundNear(), 3);
    }

    /// <summary>
    /// The check has three outcomes: open sky sets the flag, a terrain roof clears it, and a roof
    /// on the default layer leaves it as it was. That last outcome needs two rows, one for each
    /// starting value.
    /// </summary>
    [Theory]
    [InlineData("none", false, true)]
    [InlineData("terrain", true, false)]
    [InlineData("default", true, true)]   // a roof on "Default" changes nothing
    [InlineData("default", false, false)]
    public void TestTheCeilingCheckLocksTheHeadStartUnderARoof(string roof, bool allowedBefore, bool allowedAfter)
    {
        var w = new HeroTestWorld();
        if (roof != "none")
            w.AddBox("Roof", new Vector3(0f, 8f, 0f), new Vector3(20f, 1f, 20f),
                roof == "terrain" ? w.TerrainLayer : 0);
        // Set after the world is built, so that the value checked at the end comes from this one
        // or from a check made during the wait below.
        w.modules.allowUseHoverbike = allowedBefore;

        w.StepSeconds(0.6f);

        Assert.Equal(allowedAfter, w.modules.allowUseHoverbike);
    }

    /// <summary>
    /// The roof is the one that clears the flag in the terrain case above, so a flag that is still
    /// true shows that the guide suspended the check.
    /// </summary>
    [Fact]
    public void TestTheCeilingCheckRestsDuringTheGuide()
    {
        var w = new HeroTestWorld();
        w.AddBox("Roof", new Vector3(0f, 8f, 0f), new Vector3(20f, 1f, 20f), w.TerrainLayer);
        w.modules.gameGuide = "YES";
        w.modules.allowUseHoverbike = true;

        w.StepSeconds(1.1f);

        Assert.True(w.modules.allowUseHoverbike);
    }

    /// <summary>
    /// Contact classification: a contact point (world) against an obstacle box (centre, size) with an optional
    /// BarrierInformation, for a runner standing at (0, standY, 0) in lane 0.
    /// </summary>
    [Theory]
    [InlineData("ground at the feet", 0f, 0f, 0f, 0f, 0f, -0.5f, 0f, 40f, 1f, 40f, null, false, TypeCollider.bottom)]
    [InlineData("no contact point", 0f, float.NaN, 0f, 0f, 0f, 5f, 0f, 2f, 2f, 2f, "normal", false, TypeCollider.front)]
    [InlineData("foot of a tall obstacle", 0f, 0f, 0f, 0.5f, 0f, 1.5f, 1f, 2f, 3f, 2f, "normal", false, TypeCollider.front)]
    [InlineData("top of a tall obstacle", 3f, 0f, 3f, 0f, 0f, 1.5f, 0f, 2f, 3f, 2f, "normal", false, TypeCollider.bottom)]
    [InlineData("foot of a runnable obstacle", 0f, 0f, 0f, 0.5f, 0f, 1.5f, 1f, 2f, 3f, 2f, "neverFall", false, TypeCollider.bottom)]
    [InlineData("left side, next lane", 0f, -0.5f, 1f, 0f, -3f, 1f, 0f, 4f, 2f, 2f, "normal", false, TypeCollider.left)]
    [InlineData("left side, own lane", 0f, -0.5f, 1f, 0f, -1f, 1f, 0f, 1f, 2f, 2f, "normal", false, TypeCollider.front)]
    [InlineData("right side, next lane", 0f, 0.5f, 1f, 0f, 3f, 1f, 0f, 4f, 2f, 2f, "normal", false, TypeCollider.right)]
    [InlineData("front, ahead", 0f, 0f, 1f, 0.5f, 0f, 1f, 2f, 2f, 2f, 3f, "normal", false, TypeCollider.front)]
    [InlineData("front, already passed", 0f, 0f, 1f, -0.5f, 0f, 1f, -2f, 2f, 2f, 3f, "normal", false, TypeCollider.bottom)]
    [InlineData("front of a runnable one in the own lane", 0f, 0f, 1f, 0.5f, 0f, 1f, 2f, 2f, 2f, 3f, "neverFall", false, TypeCollider.bottom)]
    [InlineData("slowing, anywhere", 0f, 0f, 0f, 0f, 0f, -0.5f, 0f, 4f, 1f, 4f, "slowSpeed", false, TypeCollider.slower)]
    [InlineData("always a crash", 3f, 0f, 3f, 0f, 0f, 1.5f, 0f, 2f, 3f, 2f, "alwaysFall", false, TypeCollider.front)]
    [InlineData("left wall", 0f, 0f, 1f, 0.5f, 0f, 1f, 2f, 2f, 2f, 3f, "wallLeft", false, TypeCollider.left)]
    [InlineData("right wall underfoot", 0f, 0f, 0f, 0f, 0f, -0.5f, 0f, 40f, 1f, 40f, "wallRight", false, TypeCollider.right)]
    [InlineData("low contact, standing", 0f, 0f, 0.3f, 0.5f, 0f, 1f, 2f, 2f, 2f, 3f, "normal", false, TypeCollider.front)]
    [InlineData("low contact, rolling", 0f, 0f, 0.3f, -0.5f, 0f, 1f, -2f, 2f, 2f, 3f, null, true, TypeCollider.bottom)]
    public void TestContactClassification(string what, float standY, float px, float py, float pz,
        float ox, float oy, float oz, float sx, float sy, float sz, string? barrier, bool rolling, TypeCollider expected)
    {
        // No ground and no running game, so the obstacle is the only other body and nothing moves
        // before the classification.
        var w = new HeroTestWorld(play: false, withGround: false);
        w.runner.transform.position = new Vector3(0f, standY, 0f);
        // The remembered point is kept equal to the position, so the runner counts as settled in
        // lane 0 and not as moving between lanes.
        w.hero.oldPointBefore = new Vector3(0f, standY, 0f);
        if (rolling)
        {
            // MoveDown is ignored outside play, so without this status the rolling case would be
            // tested standing.
            w.modules.statusGame = StatusGame.play;
            w.hero.MoveDown(false);
        }
        // A null barrier gives a plain terrain box with no BarrierInformation. The two wall names
        // fall through to the normal type and get their meaning from the flags set below.
        var obstacle = barrier == null
            ? w.AddBox("Obstacle", new Vector3(ox, oy, oz), new Vector3(sx, sy, sz), w.TerrainLayer)
            : w.AddBarrier("Obstacle", new Vector3(ox, oy, oz), new Vector3(sx, sy, sz),
                barrier switch
                {
                    "neverFall" => TypeBarrier.neverFall,
                    "slowSpeed" => TypeBarrier.slowSpeed,
                    "alwaysFall" => TypeBarrier.alwaysFall,
                    _ => TypeBarrier.normal,
                }).gameObject;
        var bi = obstacle.GetComponent<Velotrax.Game.Track.BarrierInformation>();
        if (bi != null) { bi.isWallLeft = barrier == "wallLeft"; bi.isWallRight = barrier == "wallRight"; }
        var collider = obstacle.GetComponent<BoxCollider>()!;
        // A NaN px stands for a collision that reports no contact points; it has to count as a
        // frontal hit and must not fail on the empty array.
        var collision = new Collision
        {
            collider = collider,
            contacts = float.IsNaN(px) ? [] : [new ContactPoint { point = new Vector3(px, py, pz), otherCollider = collider }],
        };

        // The contact point alone does not decide. With the same point at x −0.5, a box centred at
        // x −3 gives left and one centred at x −1 gives front. Likewise a box spanning z 0.5 to
        // 3.5 is ahead and gives front, while one from −3.5 to −0.5 has been passed and gives
        // bottom.
        var got = w.hero.ClassifyContact(collision, bi);

        Assert.True(expected == got, $"{what}: {got}, expected {expected}");
    }
}
