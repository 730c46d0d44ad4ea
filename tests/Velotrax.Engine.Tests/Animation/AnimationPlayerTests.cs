/*
 * Drives the Animation component, aliased here as AnimationPlayer, through a World stepped with
 * chosen frame times, and checks its clip events, poses, clip times, layers, cloning and memory
 * use. Make puts a player and a Receiver on one object; clips call the Receiver's methods by name,
 * and it logs the calls as text to compare. The two cloning tests start from a GameObject outside
 * a world instead, and the allocation test calls Advance directly.
 */
using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using AnimationPlayer = Velotrax.Engine.Animation.Animation;

namespace Velotrax.Engine.Tests.Animation;

public class AnimationPlayerTests
{
    /// <summary>
    /// Clip events reach these methods by name on the animated object, passing a string, an int, a
    /// float or nothing. Hit appends the frame number, so "b2" means tag b during the second Step.
    /// </summary>
    internal sealed class Receiver : Component
    {
        public readonly List<string> log = new();
        public AnimationPlayer? stopOn;
        public void Hit(string tag) => log.Add(tag + World.Time.frameCount);
        public void Count(int n) => log.Add("int" + n);
        public void Scale(float f) => log.Add("float" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void Ping() => log.Add("ping");
        /// <summary>
        /// Calls back into the player while it is still firing the frame's events. stopOn must be
        /// set before the clip runs.
        /// </summary>
        public void StopAll()
        {
            log.Add("stop");
            stopOn!.Stop();
        }
    }

    private static (World w, AnimationPlayer anim, Receiver rec) Make()
    {
        var w = new World();
        w.Time.maximumDeltaTime = 10f; // let single frames jump far
        var go = w.CreateObject("hero");
        var rec = go.AddComponent<Receiver>();
        var anim = go.AddComponent<AnimationPlayer>();
        return (w, anim, rec);
    }

    /// <summary>
    /// The last event lies exactly on the clip's end, where a loop also wraps to zero, so c and a
    /// can fall in the same frame.
    /// </summary>
    private static AnimationClip EventClip(WrapMode mode) =>
        new AnimationClip("ev", 1f, null, mode).AddEvent(0f, "Hit", "a").AddEvent(0.5f, "Hit", "b").AddEvent(1f, "Hit", "c");

    /// <summary>
    /// With 0.3 s frames the time runs 0.3, 0.6, 0.9, 1.2, so a fires in frame 1, b in 2 and c in
    /// 4. A loop wraps 1.2 to 0.2 and fires a right after c in frame 4. A single 2.6 s frame makes
    /// two full rounds and 0.6 s of a third, hence eight events. Once and ClampForever do not
    /// repeat c after the end.
    /// </summary>
    [Theory]
    // events at 0 (a), 0.5 (b) and 1.0 (c); each entry is the tag and the frame it fired in
    [InlineData(WrapMode.Once, 0.3f, 5, "a1 b2 c4")]
    [InlineData(WrapMode.Loop, 0.3f, 7, "a1 b2 c4 a4 b5 c7 a7")]
    [InlineData(WrapMode.Loop, 2.6f, 1, "a1 b1 c1 a1 b1 c1 a1 b1")]
    [InlineData(WrapMode.Once, 5f, 3, "a1 b1 c1")]
    [InlineData(WrapMode.ClampForever, 0.3f, 8, "a1 b2 c4")]
    public void EventsFireOnceEachTimeTheirTimeIsCrossed(WrapMode mode, float dt, int frames, string expected)
    {
        var (w, anim, rec) = Make();
        anim.AddClip(EventClip(mode));
        anim.Play("ev");
        for (int i = 0; i < frames; i++) w.Step(dt);
        Assert.Equal(expected, string.Join(' ', rec.log));
    }

    /// <summary>
    /// The events are added in descending time, and one 1 s step crosses them all, so the logged
    /// order can come only from their times: 0.2, 0.4, 0.6.
    /// </summary>
    [Fact]
    public void EventsPassTheirArgumentAndFireInTimeOrderWhateverTheOrderAdded()
    {
        var (w, anim, rec) = Make();
        var clip = new AnimationClip("args", 1f)
            .AddEvent(0.6f, "Ping")
            .AddEvent(0.4f, "Scale", 1.5f)
            .AddEvent(0.2f, "Count", 3);
        anim.Play(clip);
        w.Step(1f);
        Assert.Equal(new[] { "int3", "float1.5", "ping" }, rec.log);
    }

    /// <summary>
    /// The first step covers 0 to 0.5 s and would cross both events. Stop is called from inside the
    /// one at 0.2, so the one at 0.4 must be dropped; the second step shows that the clip stays
    /// stopped.
    /// </summary>
    [Fact]
    public void AnEventThatStopsTheClipCutsOffTheRestOfThatFrame()
    {
        var (w, anim, rec) = Make();
        rec.stopOn = anim;
        anim.Play(new AnimationClip("s", 1f).AddEvent(0.2f, "StopAll").AddEvent(0.4f, "Hit", "late"));
        w.Step(0.5f);
        w.Step(0.5f);
        Assert.Equal(new[] { "stop" }, rec.log);
        Assert.False(anim.isPlaying);
    }

    /// <summary>
    /// Guards against float drift in the summed frame times, which could end a clip one frame early
    /// or late. The rows need 10, 30, 3 and 40 frames, for example 1 s / 2 / 0.05 s = 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 0.05f)]
    [InlineData(1f, 2f, 1f / 60f)]
    [InlineData(0.9f, 3f, 0.1f)]
    [InlineData(2.4f, 3f, 0.02f)]
    public void OnceClipStopsExactlyWhenItsLengthIsReachedAtItsSpeed(float length, float speed, float dt)
    {
        var (w, anim, _) = Make();
        var poses = new List<float>();
        var state = anim.AddClip(new AnimationClip("once", length, (_, t) => poses.Add(t)));
        state.speed = speed;
        anim.Play("once");
        // Rounded, because a quotient a hair below the whole number would lose a frame if it were
        // cut off.
        int frames = (int)MathF.Round(length / speed / dt);
        for (int i = 0; i < frames - 1; i++) w.Step(dt);
        Assert.True(anim.IsPlaying("once"));
        Assert.True(anim.isPlaying);
        Assert.True(state.normalizedTime < 1f);

        w.Step(dt);
        Assert.False(anim.IsPlaying("once"));
        Assert.False(anim.isPlaying);
        // Compared without a tolerance: the time must land on the length itself, not on a sum
        // close to it.
        Assert.Equal(length, state.time);
        Assert.Equal(1f, state.normalizedTime);
        Assert.Equal(length, poses[^1]); // the end pose is the one left applied
        // A stopped clip must not pose again, or it would overwrite whatever moves the object
        // next.
        int calls = poses.Count;
        w.Step(dt);
        Assert.Equal(calls, poses.Count);
    }

    /// <summary>
    /// a and b share the default layer, so playing one stops the other while "top" on layer 1 runs
    /// on. PlayMode.StopAll reaches across layers, and an unknown name makes Play return false.
    /// </summary>
    [Fact]
    public void PlayRestartsFromZeroAndStopsOnlyItsOwnLayer()
    {
        var (w, anim, _) = Make();
        var a = anim.AddClip(new AnimationClip("a", 2f));
        var b = anim.AddClip(new AnimationClip("b", 2f));
        var top = anim.AddClip(new AnimationClip("top", 2f, null, WrapMode.Loop));
        top.layer = 1;
        anim.Play("top");
        anim.Play("a");
        w.Step(0.5f);
        Assert.Equal(0.5f, a.time, 5);

        anim.Play("a");
        Assert.Equal(0f, a.time);
        Assert.True(anim.IsPlaying("a"));

        anim.Play("b");
        Assert.False(anim.IsPlaying("a"));
        Assert.True(anim.IsPlaying("b"));
        Assert.True(anim.IsPlaying("top"));

        anim.Play("a", PlayMode.StopAll);
        Assert.False(anim.IsPlaying("top"));
        Assert.False(anim.IsPlaying("b"));
        Assert.False(anim.Play("missing"));
    }

    /// <summary>
    /// The third frame reaches 1.2 s and wraps to 0.2. "wave" is added before "run" and still
    /// decides the bone's position, so the order of posing follows the layer and not the order of
    /// adding.
    /// </summary>
    [Fact]
    public void PoseFunctionGetsTheCurrentTimeWrappedForLoopsAndHigherLayersPoseLast()
    {
        var (w, anim, _) = Make();
        var root = anim.gameObject;
        var bone = w.CreateObject("ArmL", root.transform).transform;
        var times = new List<float>();
        var top = anim.AddClip(new AnimationClip("wave", 1f, (r, t) => r.Bones()["ArmL"]!.localPosition = new Vector3(0, 9, 0), WrapMode.Loop));
        top.layer = 2;
        anim.AddClip(new AnimationClip("run", 1f, (r, t) =>
        {
            times.Add(t);
            r.Bones()["ArmL"]!.localPosition = new Vector3(t, 0, 0);
        }, WrapMode.Loop));
        top.speed = 1f;
        anim.Play("run");
        anim.Play("wave");
        for (int i = 0; i < 3; i++) w.Step(0.4f);
        Assert.Equal(new[] { 0.4f, 0.8f, 0.2f }, times.Select(t => MathF.Round(t, 4)));
        Assert.Equal(new Vector3(0, 9, 0), bone.localPosition);

        // Sample applies the pose at the time just set, without a Step; with "wave" stopped, the
        // value written by "run" remains.
        anim["run"]!.time = 0.25f;
        anim.Stop("wave");
        anim.Sample();
        Assert.Equal(0.25f, times[^1]);
        Assert.Equal(0.25f, bone.localPosition.X);
    }

    /// <summary>
    /// At negative speed Play starts from the end. Two 0.7 s steps go from 1 to 0.3, crossing c and
    /// b in frame 2, then stop at 0, firing a in frame 3; frame 1 was the forward step.
    /// </summary>
    [Fact]
    public void StopRewindsAndNegativeSpeedPlaysAOnceClipBackToItsStart()
    {
        var (w, anim, rec) = Make();
        var s = anim.AddClip(EventClip(WrapMode.Once));
        anim.Play("ev");
        w.Step(0.6f);
        anim.Stop("ev");
        Assert.Equal(0f, s.time);
        Assert.False(anim.IsPlaying("ev"));

        // The forward step has already logged a and b.
        rec.log.Clear();
        s.speed = -1f;
        anim.Play("ev");
        Assert.Equal(1f, s.time);
        w.Step(0.7f);
        w.Step(0.7f);
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, s.time);
        Assert.Equal("c2 b2 a3", string.Join(' ', rec.log));
    }

    [Fact]
    public void UnscaledModeRunsWhilePausedAndNormalModeHolds()
    {
        var (w, anim, _) = Make();
        var s = anim.AddClip(new AnimationClip("menu", 1f, null, WrapMode.Loop));
        anim.Play("menu");
        w.Time.timeScale = 0f;
        w.Step(0.25f);
        Assert.Equal(0f, s.time);
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        w.Step(0.25f);
        Assert.Equal(0.25f, s.time);
    }

    /// <summary>
    /// The clip is set on a template outside a world, and no one calls Play: the copy starts it by
    /// itself in its first frame, while the template stays idle.
    /// </summary>
    [Fact]
    public void DefaultClipPlaysAutomaticallyOnStart()
    {
        var w = new World();
        var go = new GameObject("tmpl");
        var anim = go.AddComponent<AnimationPlayer>();
        anim.clip = new AnimationClip("idle", 1f, null, WrapMode.Loop);
        var copy = GameObject.Instantiate(go, w);
        var player = copy.GetComponent<AnimationPlayer>()!;
        w.Step(0.1f);
        Assert.True(player.IsPlaying("idle"));
        Assert.False(anim.isPlaying);
    }

    /// <summary>
    /// Copies share the AnimationClip object but have their own states, so playing one moves
    /// neither the other's time nor the template's.
    /// </summary>
    [Fact]
    public void ACopyOfAnAnimatedObjectKeepsItsOwnClipStates()
    {
        var w = new World();
        var tmpl = new GameObject("tmpl");
        var anim = tmpl.AddComponent<AnimationPlayer>();
        anim.playAutomatically = false;
        var clip = new AnimationClip("run", 1f, null, WrapMode.Loop);
        anim.AddClip(clip);
        var a = GameObject.Instantiate(tmpl, w).GetComponent<AnimationPlayer>()!;
        var b = GameObject.Instantiate(tmpl, w).GetComponent<AnimationPlayer>()!;
        a.Play("run");
        w.Step(0.3f);
        Assert.True(a.IsPlaying("run"));
        Assert.False(b.IsPlaying("run"));
        Assert.False(anim.IsPlaying("run"));
        Assert.Equal(0.3f, a["run"]!.time, 5);
        Assert.Equal(0f, b["run"]!.time);
        Assert.Same(clip, b["run"]!.clip);
    }

    /// <summary>
    /// The first 30 frames open the dialog into Idle and let one-time work, such as the first bone
    /// lookups, happen before the count is taken. The 600 measured frames are 10 s, or 20 rounds of
    /// the 0.5 s clip, so wrapping is covered too. Advance is called directly to keep the rest of
    /// the World's step out of the measurement.
    /// </summary>
    [Fact]
    public void PlayingPosesThroughBonesAndRunningAStateMachineAllocateNothing()
    {
        var (w, anim, _) = Make();
        var root = anim.gameObject;
        w.CreateObject("ArmL", w.CreateObject("Hips", root.transform).transform);
        anim.AddClip(new AnimationClip("run", 0.5f, static (r, t) =>
        {
            var bones = r.Bones();
            bones.SetLocalEuler("ArmL", MathF.Sin(t * 12f) * 40f, 0, 0);
            bones.SetLocalPosition("Hips", new Vector3(0, MathF.Abs(MathF.Sin(t * 12f)) * 0.1f, 0));
        }, WrapMode.Loop));
        anim.Play("run");
        var machine = w.CreateObject("panel").AddComponent<Animator>();
        machine.runtimeAnimatorController = AnimatorBuilder.Dialog();
        machine.SetTrigger("TriOpen");
        for (int i = 0; i < 30; i++) { anim.Advance(1f / 60f); machine.Advance(1f / 60f); }
        Assert.True(machine.IsInState("Idle"));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { anim.Advance(1f / 60f); machine.Advance(1f / 60f); }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Adding a second clip under a known name keeps the state object and swaps its clip, so a
    /// reference held by a caller stays valid and reports the new length of 2.
    /// </summary>
    [Fact]
    public void GetStateAddsAClipOnceAndAddClipUnderAnExistingNameReplacesIt()
    {
        var (_, anim, _) = Make();
        var c1 = new AnimationClip("jump", 1f);
        var s1 = anim.GetState(c1);
        Assert.Same(s1, anim.GetState(c1));
        Assert.Equal(1, anim.GetClipCount());
        var c2 = new AnimationClip("jump", 2f);
        var s2 = anim.AddClip(c2);
        Assert.Same(s1, s2);
        Assert.Equal(2f, s2.length);
        anim.RemoveClip("jump");
        Assert.Null(anim["jump"]);
        Assert.Equal(0, anim.GetClipCount());
    }
}
