/*
 * Checks that physics steps and queries allocate no managed memory once their buffers have grown.
 * One scene runs for 300 frames to warm up and 300 more under measurement, with contacts starting
 * and ending throughout.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using static Velotrax.Engine.Tests.Physics.PhysicsFixture;

namespace Velotrax.Engine.Tests.Physics;

public class SteadyStateTests
{
    private sealed class Counter : Component
    {
        /// <summary>
        /// Bare counters, so that the callbacks add no allocation of their own to the measurement.
        /// </summary>
        public int enters, exits;
        protected internal override void OnCollisionEnter(Collision collision) => enters++;
        protected internal override void OnCollisionExit(Collision collision) => exits++;
    }

    [Fact]
    public void StepsAndQueriesAllocateNothingOnceWarm()
    {
        // streaming ground, a resting body, and a second body that bounces through a trigger so pairs begin and end
        var w = new World();
        var track = w.CreateObject("track");
        for (int i = 0; i < 40; i++)
        {
            StaticBox(w, "seg" + i, new Vector3(0, -0.5f, i * 4f - 20f), new Vector3(6, 1, 4), track.transform);
            StaticBox(w, "post" + i, new Vector3(5, 1, i * 4f - 20f), new Vector3(1, 2, 1), track.transform);
        }
        var body = Body(w, "runner", new Vector3(0, 0.5f, 0), Vector3.One);
        var counter = body.gameObject.AddComponent<Counter>();
        var gate = StaticBox(w, "gate", new Vector3(20, 0, 0), Vector3.One);
        gate.isTrigger = true;
        var shuttle = Body(w, "shuttle", new Vector3(17, 0, 0), Vector3.One, gravity: false);
        var hits = new List<Collider>(64);

        void Frame(int i)
        {
            var p = track.transform.localPosition;
            // % keeps the sign of the left side, so z runs from 0 down towards −8 and jumps back.
            // Eight is two segment lengths, so the floor under the runner stays unbroken.
            p.Z = (p.Z - 0.3f) % 8f;  // wraps back so the scene repeats
            track.transform.localPosition = p;
            // 25 frames at 5 units/s cover 2.5 units: x goes from 17 to 19.5 and back, entering
            // the gate once x passes 19.
            shuttle.velocity = new Vector3((i / 25) % 2 == 0 ? 5 : -5, 0, 0);
            w.Physics.Step(Dt);
            w.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out _);
            w.Physics.Raycast(new Vector3(0, 1, -30), Vector3.UnitZ, out _, 100f);
            // Clear keeps the list's capacity, so refilling it needs no new array.
            hits.Clear();
            w.Physics.OverlapSphere(Vector3.Zero, 15f, hits);
        }

        for (int i = 0; i < 300; i++) Frame(i);
        // Counts this thread only, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The frame number runs on from the warm-up, so the shuttle continues its cycle instead of
        // restarting it.
        for (int i = 300; i < 600; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(counter.enters > 10 && counter.exits > 10); // the scene really did change pairs
        Assert.Equal(0.5f, body.transform.position.Y, 2);
    }
}
