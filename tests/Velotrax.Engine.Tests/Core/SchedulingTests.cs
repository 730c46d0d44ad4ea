/*
 * Covers work that is spread over time: calls scheduled by method name, fixed physics steps, and
 * tasks written as iterators. Time moves only when a test calls Step with a chosen length, so the
 * frame on which something happens can be worked out exactly. Timed logs each call with its frame
 * number, while Tasker logs each stage it reaches. Several tests then hide or destroy the owner,
 * or stop scaled time, to show what survives.
 */
using System.Collections;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Tests.Core;

public class SchedulingTests
{
    internal sealed class Timed : Component
    {
        public readonly List<(string what, int frame)> log = new();
        public void Ping() => log.Add(("Ping", World.Time.frameCount));
        public void Pong() => log.Add(("Pong", World.Time.frameCount));
        /// <summary>
        /// Private on purpose of the by-name test: it can be reached from outside the class only
        /// through the name lookup.
        /// </summary>
        private void Hidden() => log.Add(("Hidden", World.Time.frameCount));
    }

    private static (World w, Timed t) Make()
    {
        var w = new World();
        var t = w.CreateObject("timed").AddComponent<Timed>();
        return (w, t);
    }

    private static void Frames(World w, int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++) w.Step(dt);
    }

    [Fact]
    public void OnceAfterDelayRunsOnceOnTheFrameThatReachesIt()
    {
        var (w, t) = Make();
        // Frames of 0.1 s reach 0.1, 0.2 and 0.3, so a delay of 0.25 falls due on frame 3. Calls
        // run on the first frame at or past their time.
        t.Invoke(nameof(Timed.Ping), 0.25f);
        Assert.True(t.IsInvoking(nameof(Timed.Ping)));
        Frames(w, 2);
        Assert.Empty(t.log);
        Frames(w, 3);
        Assert.Equal(new[] { ("Ping", 3) }, t.log);
        Assert.False(t.IsInvoking(nameof(Timed.Ping)));
    }

    [Fact]
    public void RepeatingUsesFirstDelayThenPeriodAndCancelsByName()
    {
        var (w, t) = Make();
        t.InvokeRepeating(nameof(Timed.Ping), 0.1f, 0.2f);
        t.InvokeRepeating(nameof(Timed.Pong), 0.1f, 0.1f);
        Frames(w, 5);
        // The first call is due at 0.1 s and then one every 0.2 s, at 0.3 and 0.5, which are
        // frames 1, 3 and 5.
        Assert.Equal(new[] { 1, 3, 5 }, t.log.Where(l => l.what == "Ping").Select(l => l.frame));
        t.CancelInvoke(nameof(Timed.Pong));
        Assert.True(t.IsInvoking(nameof(Timed.Ping)));
        Assert.False(t.IsInvoking(nameof(Timed.Pong)));
        int pongs = t.log.Count(l => l.what == "Pong");
        Frames(w, 4);
        Assert.Equal(pongs, t.log.Count(l => l.what == "Pong"));
        // Without a name it drops the calls still pending for the component, here the Ping that
        // survived the cancel by name.
        t.CancelInvoke();
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void TimeScaleZeroHoldsTimedCallsAndPhysicsStepsButNotUnscaledTime()
    {
        var (w, t) = Make();
        t.Invoke(nameof(Timed.Ping), 0.15f);
        // Scaled time stands still, so neither the delay nor the fixed steps advance, while
        // unscaled time still gains 10 × 0.1 = 1 s.
        w.Time.timeScale = 0;
        int steps = w.Time.fixedStepCount;
        Frames(w, 10);
        Assert.Empty(t.log);
        Assert.Equal(steps, w.Time.fixedStepCount);
        Assert.Equal(0f, w.Time.time);
        Assert.Equal(1f, w.Time.unscaledTime, 3);
        w.Time.timeScale = 1;
        // The full 0.15 s is still to wait, since none of it passed during the pause; the second
        // 0.1 s frame reaches it.
        Frames(w, 2);
        Assert.Single(t.log);
    }

    [Fact]
    public void HidingKeepsTimedCallsAndDestroyingCancelsThem()
    {
        var (w, t) = Make();
        t.Invoke(nameof(Timed.Ping), 0.1f);
        // Timed calls keep running on an inactive object, unlike tasks, which end when their owner
        // is hidden.
        t.gameObject.SetActive(false);
        Frames(w, 2);
        Assert.Single(t.log);

        t.gameObject.SetActive(true);
        t.InvokeRepeating(nameof(Timed.Pong), 0.1f, 0.1f);
        GameObject.Destroy(t.gameObject);
        Assert.False(t.IsInvoking());
        Frames(w, 3);
        Assert.Single(t.log);
    }

    [Fact]
    public void PrivateMethodsCanBeCalledByNameAndUnknownNamesAreIgnored()
    {
        var (w, t) = Make();
        // Even a delay of zero waits for the next step: the entry carries frame 1. The unknown
        // name neither throws nor leaves an entry.
        t.Invoke("Hidden", 0f);
        t.Invoke("NoSuchMethod", 0f);
        Frames(w, 1);
        Assert.Equal(new[] { ("Hidden", 1) }, t.log);
    }

    [Fact]
    public void FixedStepsFollowScaledTimeAcrossLargeAndSmallFrames()
    {
        var w = new World(new WorldOptions { FixedDeltaTime = 0.02f });
        // Short frames add up: three give 0.015 s and no fixed step, the fourth reaches 0.02 s and
        // gives one. The 0.1 s frame then adds five, for a total of six.
        w.Step(0.005f); w.Step(0.005f); w.Step(0.005f);
        Assert.Equal(0, w.Time.fixedStepCount);
        w.Step(0.005f);
        Assert.Equal(1, w.Time.fixedStepCount);
        w.Step(0.1f);
        Assert.Equal(6, w.Time.fixedStepCount);
        // Unclipped, 5 s would need 250 fixed steps. The limit leaves 16, about 0.32 s, so one
        // long stall cannot set off a long run of physics.
        w.Step(5f); // clipped to the longest simulated frame
        Assert.Equal(6 + 16, w.Time.fixedStepCount);
    }

    internal sealed class Tasker : Component
    {
        public readonly List<string> log = new();
        public bool gate;
        /// <summary>
        /// Goes through each kind of wait in turn: one frame, scaled seconds, a condition and a
        /// nested iterator. The log shows how far it got.
        /// </summary>
        public IEnumerator Run()
        {
            log.Add("start");
            yield return null;
            log.Add("frame");
            yield return new WaitForSeconds(0.3f);
            log.Add("waited");
            yield return new WaitUntil(() => gate);
            log.Add("gate");
            yield return Nested();
            log.Add("end");
        }

        private IEnumerator Nested()
        {
            log.Add("nested");
            yield return null;
        }
    }

    [Fact]
    public void TasksResumeOncePerFrameOnGameTime()
    {
        var w = new World();
        var t = w.CreateObject("t").AddComponent<Tasker>();
        var co = t.StartCoroutine(t.Run());
        // StartCoroutine runs the body up to its first yield at once, before any step.
        Assert.Equal(new[] { "start" }, t.log);
        w.Step(0.1f);
        Assert.Equal(new[] { "start", "frame" }, t.log);
        // The wait begins at 0.1 s and lasts 0.3 s, so the frames at 0.2 and 0.3 log nothing and
        // the one at 0.4 resumes.
        w.Step(0.1f); w.Step(0.1f);
        Assert.Equal(2, t.log.Count);
        w.Step(0.1f);
        Assert.Equal("waited", t.log[^1]);
        w.Step(0.1f);
        Assert.Equal("waited", t.log[^1]);
        t.gate = true;
        w.Step(0.1f);
        // Nested starts in the same frame as the gate opens, not one later. On the next step it
        // finishes and the outer iterator also runs to its end.
        Assert.Equal(new[] { "start", "frame", "waited", "gate", "nested" }, t.log);
        w.Step(0.1f);
        Assert.Equal("end", t.log[^1]);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void HidingTheOwnerStopsItsTasksButDisablingTheComponentDoesNot()
    {
        var w = new World();
        var t = w.CreateObject("t").AddComponent<Tasker>();
        var co = t.StartCoroutine(t.Run());
        t.enabled = false;
        w.Step(0.1f);
        Assert.Equal("frame", t.log[^1]);
        t.gameObject.SetActive(false);
        Assert.True(co.IsDone);
        t.gameObject.SetActive(true);
        // A full second is well past the pending 0.3 s wait, so a task that was merely paused
        // would have gone on. Hiding ends it for good.
        w.Step(1f);
        Assert.Equal("frame", t.log[^1]);
    }
}
