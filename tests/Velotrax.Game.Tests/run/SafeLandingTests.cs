using System.Numerics;
using Velotrax.Engine.Physics;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Track;
using Xunit.Abstractions;

namespace Velotrax.Game.Tests.Run;

/// <summary>
/// On the real track: a flight that ends over any point of any segment, in any lane, comes down on the track — not
/// into a gap, not into an obstacle — and the run goes on with the runner clear of the geometry in the lane it
/// reports.
/// </summary>
public class SafeLandingTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> ResumePoints() => SafePlacementTests.ResumePoints();

    /// <summary>How each kind of flight ends: the state it leaves behind just before the descent.</summary>
    public enum Flight { Jetpack, Hoverbike, Trampoline }

    [Theory]
    [MemberData(nameof(ResumePoints))]
    public void TestAFlightEndingAnywhereLandsOnTheTrack(int scene, int position)
    {
        using var g = SafePlacementTests.RunFrom(7, scene, position);
        var terrain = g.Page.GetComponent<TerrainController>()!;
        var hero = g.Hero!;
        var seg = terrain.listShowTerrain[1];
        var info = seg.GetComponent<TerrainInformation>()!;
        string code = info.codeTerrain;
        int landings = 0;
        var flights = Enum.GetValues<Flight>();
        int k = 0;
        for (float d = 0.5f; d < info.lengthTerrain; d += 3f)
            for (int lane = -1; lane <= 1; lane++, k++)
            {
                var flight = flights[k % flights.Length];
                // the world stands with the runner d units into the segment (the next segments follow it)
                float dz = (info.lengthTerrain * 0.5f - d) - seg.transform.localPosition.Z;
                foreach (var s in terrain.listShowTerrain)
                {
                    var p = s.transform.localPosition;
                    s.transform.localPosition = new Vector3(p.X, p.Y, p.Z + dz);
                    foreach (var ramp in s.GetComponentsInChildren<RampSurface>()) ramp.Follow();
                }
                // the pickups are not what is looked at: a jetpack or a bonus road met on the way down would start another flight
                foreach (var s in terrain.listShowTerrain)
                    foreach (var item in s.GetComponentsInChildren<ItemInformation>()) item.gameObject.SetActive(false);
                var m = g.M;
                m.statusGame = StatusGame.play;
                m.distanceEnemy = 2;
                hero.ReStart();
                float top = flight == Flight.Trampoline ? hero.jumpJumperHeight : hero.jumpRocketHeight;
                hero.transform.position = new Vector3(lane * hero.moveLeftRight, top, 0f);
                hero.numberLaneOld = hero.numberLaneNew = lane;
                hero.oldPointBefore = hero.transform.position;
                m.useRocket = flight == Flight.Jetpack;
                m.useCable = flight == Flight.Hoverbike;
                m.useJumper = flight == Flight.Trampoline;
                hero.countTimeFallNormal = hero.timeFallNormal;
                hero.countTimeFallJumper = hero.timeFallJumper;
                // at the top of the flight: the descent begins
                hero.SetFallJumpHero();
                string where = $"{code} {d:0.#} units in, lane {lane}, {flight}";
                Assert.True(hero.checkFalling && hero.safeLanding, $"{where}: no descent");
                Assert.True(g.Until(() => !hero.checkFalling || m.statusGame != StatusGame.play, 6f), $"{where}: still in the air");
                var at = hero.transform.position;
                string state = $"{m.statusGame}, {hero.statusHero}, last contact {hero.typeCollider}, at x {at.X:0.##} y {at.Y:0.##}";
                Assert.True(m.statusGame == StatusGame.play, $"{where}: the landing ended the run ({state})");
                // on the ground: something to stand on right under the feet (the runner may touch down on an edge)
                int mask = ~g.World.LayerMask.GetMask("LYR-Hero", "LYR-Item");
                bool footing = false;
                foreach (float z in (float[])[-0.4f, 0f, 0.4f])
                    footing |= g.World.Physics.Raycast(at + new Vector3(0f, 0.3f, z), -Vector3.UnitY, out _, 1f, mask);
                Assert.True(footing, $"{where}: landed on nothing ({state})");
                // clear of the geometry one frame on: touching down on a ramp just below its walkway grazes the walkway's
                // edge, as a runner climbing the ramp does, until the ramp lifts it on
                g.Frames(1);
                SafePlacementTests.AssertInLane(g, where + " on landing");
                // and the run goes on from there, the player in charge again
                Assert.True(g.Until(() => !hero.safeLanding, 2f), $"{where}: still watching a landing that is over");
                Assert.True(m.statusGame != StatusGame.over, $"{where}: the run ended just after the landing ({hero.typeCollider})");
                Assert.True(hero.transform.position.Y > -1f, $"{where}: fell through after the landing (y {hero.transform.position.Y:0.##})");
                landings++;
            }
        output.WriteLine($"{code}: {landings} landings");
        Assert.True(landings > 0);
    }
}
