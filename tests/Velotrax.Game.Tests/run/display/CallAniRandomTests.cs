/*
 * Checks a component that sets an animation trigger again and again after random delays. The
 * fixture seeds the world, puts the component on a child of a separate panel and gives it a delay
 * range; TriggerTimes then steps the frames, notes the game time whenever the trigger is set and
 * clears it. The tests compare those times with the range, with a second run on the same seed, and
 * with runs where the main page, a parent or the object itself is hidden.
 */
using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Game.Run.Display;

namespace Velotrax.Game.Tests.Run.Display;

public class CallAniRandomTests
{
    private sealed class Fixture
    {
        public readonly DisplayTestWorld w;
        public readonly Animator animator;
        public readonly CallAniRandom random;
        public readonly Velotrax.Engine.Core.GameObject parent;

        public Fixture(int seed, Vector2 range)
        {
            w = new DisplayTestWorld(seed);
            // on a canvas of its own, so the main page's check is seen apart from the object's own
            parent = w.Create("PanelMenu", w.Create("Canvas"));
            var go = w.Create("IconShop", parent);
            animator = go.AddComponent<Animator>();
            // nothing consumes the trigger: the test reads and clears it
            animator.runtimeAnimatorController = new AnimatorBuilder("Icon").Trigger("TriPlay").State("Idle", 1f, loop: true).Build();
            random = go.AddComponent<CallAniRandom>();
            random.myAnimator = animator;
            random.timeRandom = range;
        }

        /// <summary>Game times at which the trigger was set, over <paramref name="seconds"/>.</summary>
        public List<float> TriggerTimes(float seconds)
        {
            var times = new List<float>();
            // Rounds up to whole frames, so 30 s at 60 frames a second is about 1800 steps.
            int frames = (int)MathF.Ceiling(seconds / DisplayTestWorld.Frame);
            for (int i = 0; i < frames; i++)
            {
                w.Frames(1);
                // The trigger stays set until cleared below, so without the reset each later frame
                // would be counted as another trigger.
                if (!animator.IsTriggerSet("TriPlay")) continue;
                times.Add(w.world.Time.time);
                animator.ResetTrigger("TriPlay");
            }
            return times;
        }
    }

    [Theory]
    [InlineData(3, 1.0f, 2.5f)]
    [InlineData(11, 0.5f, 0.8f)]
    [InlineData(5, 2.0f, 2.0f)]
    public void TestDelaysStayInsideTheRange(int seed, float min, float max)
    {
        var f = new Fixture(seed, new Vector2(min, max));
        var times = f.TriggerTimes(30f);

        // A lower bound on the count from the longest delay: with a maximum of 2.5 s, 28 / 2.5
        // gives 11, less one is 10.
        Assert.True(times.Count >= (int)(28f / max) - 1, $"only {times.Count} triggers");
        // each call runs in the first frame at or after it falls due
        float slack = DisplayTestWorld.Frame + 1e-3f;
        // The first time is measured from the start of the clock, not from an earlier trigger, so
        // it gets one frame more of tolerance.
        Assert.InRange(times[0], min - 1e-3f, max + 2 * slack);
        // Both ends of a gap are rounded to frames, so it may be shorter or longer than the drawn
        // delay by up to a frame.
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], min - slack, max + slack);
        if (max > min)
        {
            // Rounding to hundredths merges gaps that differ only by float noise. A range of equal
            // ends is left out because its delays cannot vary.
            var gaps = new HashSet<float>();
            for (int i = 1; i < times.Count; i++) gaps.Add(MathF.Round(times[i] - times[i - 1], 2));
            Assert.True(gaps.Count > 2, "the delays should be drawn, not fixed");
        }
    }

    [Fact]
    public void TestSameSeedGivesTheSameTimes()
    {
        var a = new Fixture(9, new Vector2(0.3f, 1.7f)).TriggerTimes(10f);
        var b = new Fixture(9, new Vector2(0.3f, 1.7f)).TriggerTimes(10f);
        Assert.Equal(a, b);
    }

    [Theory]
    [InlineData("main")]
    [InlineData("parent")]
    [InlineData("self")]
    public void TestNoTriggerWhileHiddenButKeepsRescheduling(string hidden)
    {
        var f = new Fixture(4, new Vector2(0.2f, 0.4f));
        // Two frames are about 0.03 s, well below the 0.2 s minimum, so no trigger can be left
        // over from the visible time.
        f.w.Frames(2);
        var what = hidden switch { "main" => f.w.main, "parent" => f.parent, _ => f.random.gameObject };
        what.SetActive(false);

        Assert.Empty(f.TriggerTimes(5f));
        // A pending call after 5 s of silence shows that the chain goes on while hidden, which is
        // why triggers return below without a restart.
        Assert.True(f.random.IsInvoking(nameof(CallAniRandom.PlayAnimation)));

        what.SetActive(true);
        Assert.NotEmpty(f.TriggerTimes(1f));
    }

    [Fact]
    public void TestWithoutMainPageNoTrigger()
    {
        var f = new Fixture(4, new Vector2(0.2f, 0.4f));
        f.w.modules.containMainGame = null;
        Assert.Empty(f.TriggerTimes(3f));
    }
}
