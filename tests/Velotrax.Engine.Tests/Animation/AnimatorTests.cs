/*
 * Tests the Animator state machine by stepping a World 0.1 s at a time and comparing the state
 * names seen after the frames. Make builds the world and an Animator with a given controller, and
 * Run steps it and joins the names into one string. Many tests use the Dialog controller, which
 * goes from Hide through Open to Idle on TriOpen and through Close back to Hide on TriClose;
 * others use PageMachine, which adds exit times, a bool and an any-state transition. A parameter
 * set between two Run calls is seen by the next frame.
 */
using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Sits beside the Animator, so the intro clip's event can call StartMainGame by name; the
    /// frame number shows when it fired.
    /// </summary>
    internal sealed class Page : Component
    {
        public readonly List<string> calls = new();
        public void StartMainGame() => calls.Add("StartMainGame@" + World.Time.frameCount);
    }

    /// <summary>
    /// The expected state strings depend on this step: a 0.3 s clip is seen for three frames.
    /// </summary>
    private const float Dt = 0.1f;

    /// <summary>
    /// The object is active, so assigning the controller enters the default state at once, and a
    /// test can read state and pose before the first Step.
    /// </summary>
    private static (World w, Animator an) Make(AnimatorController controller)
    {
        var w = new World();
        var go = w.CreateObject("panel");
        var an = go.AddComponent<Animator>();
        an.runtimeAnimatorController = controller;
        return (w, an);
    }

    /// <summary>
    /// Names are read after the step, so a trigger set just before the call already shows in the
    /// first name.
    /// </summary>
    private static string Run(World w, Animator an, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            w.Step(Dt);
            seen.Add(an.GetCurrentStateName());
        }
        return string.Join(' ', seen);
    }

    /// <summary>
    /// The frame that takes the trigger enters Open at 0, the next two reach 0.1 and 0.2, and the
    /// fourth reaches the 0.3 s end and shows Idle. Close lasts 0.2 s and is therefore seen twice.
    /// Taking the transition clears the trigger.
    /// </summary>
    [Fact]
    public void DialogOpensIntoIdleAndClosesIntoHideOnItsTriggersAndClipEnds()
    {
        var (w, an) = Make(AnimatorBuilder.Dialog(openLength: 0.3f, closeLength: 0.2f));
        var panel = an.transform;
        Assert.Equal("Hide", an.GetCurrentStateName());
        // The hidden pose shrinks X and Y to zero but leaves Z at 1.
        Assert.Equal(Vector3.Zero with { Z = 1 }, panel.localScale);

        an.SetTrigger("TriOpen");
        Assert.Equal("Open Open Open Idle Idle", Run(w, an, 5));
        Assert.False(an.IsTriggerSet("TriOpen"));
        Assert.Equal(Vector3.One, panel.localScale);

        an.SetTrigger("TriClose");
        Assert.Equal("Close Close Hide Hide", Run(w, an, 4));
        Assert.True(an.IsInState("Hide"));
        Assert.Equal(0f, panel.localScale.X);
    }

    /// <summary>
    /// A controller given to an inactive object waits: SetActive(true) applies the default state's
    /// pose without a Step, and the trigger then works as usual.
    /// </summary>
    [Fact]
    public void AHiddenDialogIsPosedWhenShownAndOpensOnItsTrigger()
    {
        var w = new World();
        var box = w.CreateObject("mesPauseGame");
        box.SetActive(false);
        var an = box.AddComponent<Animator>();
        an.runtimeAnimatorController = AnimatorBuilder.Dialog(openLength: 0.2f);
        Assert.Equal(Vector3.One, box.transform.localScale); // hidden: not posed yet
        box.SetActive(true);
        an.SetTrigger("TriOpen");
        Assert.Equal(0f, box.transform.localScale.X);       // shown: "Hide" pose at once
        Assert.Equal("Open Open Idle", Run(w, an, 3));
    }

    [Fact]
    public void OpeningPoseGrowsThePanelThroughTheClip()
    {
        var (w, an) = Make(AnimatorBuilder.Dialog(openLength: 0.4f));
        an.SetTrigger("TriOpen");
        var scales = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            w.Step(Dt);
            scales.Add(an.transform.localScale.X);
        }
        // trigger frame enters at 0, then 0.1, 0.2, 0.3 of a 0.4 s pop
        Assert.Equal(0f, scales[0]);
        // The pose overshoots: 0.3 s into the clip the scale is above 1, although Idle leaves it
        // at exactly 1. A curve that merely rises to 1 would fail here.
        Assert.True(scales[1] > 0f && scales[2] > scales[1] && scales[3] > 1f, string.Join(", ", scales));
    }

    [Fact]
    public void AnUnconsumedTriggerStaysSetUntilAStateConsumesItOrItIsReset()
    {
        var (w, an) = Make(AnimatorBuilder.Dialog(openLength: 0.2f));
        an.SetTrigger("TriClose"); // nothing leaves Hide on TriClose
        Run(w, an, 3);
        Assert.True(an.IsTriggerSet("TriClose"));
        Assert.True(an.IsInState("Hide"));

        an.SetTrigger("TriOpen");
        // Open, Open, Idle, then the pending TriClose takes Idle straight to Close
        Assert.Equal("Open Open Idle Close", Run(w, an, 4));
        Assert.False(an.IsTriggerSet("TriClose"));

        // The same start on a fresh machine, but the early TriClose is reset before opening, so
        // nothing pulls Idle on to Close.
        var (w2, an2) = Make(AnimatorBuilder.Dialog(openLength: 0.2f));
        an2.SetTrigger("TriClose");
        w2.Step(Dt);
        an2.ResetTrigger("TriClose");
        an2.SetTrigger("TriOpen");
        Assert.Equal("Open Open Idle Idle Idle", Run(w2, an2, 5));
    }

    /// <summary>
    /// Menu is declared first and so is the starting state. Intro leaves when its clip ends, Menu
    /// goes to Online once half its length has passed and "online" is true, and TriReset leads back
    /// to Menu from another state. Triggers are declared by the transitions that name them, whereas
    /// the bool needs its own declaration. The intro clip is passed in so that a test can put an
    /// event on it.
    /// </summary>
    private static AnimatorController PageMachine(AnimationClip intro) =>
        new AnimatorBuilder("Page")
            .Bool("online")
            .Float("speed", 0f)
            .State("Menu", 1f, loop: true)
            .State("Intro", intro)
            .State("CameraMenuRun", 1f, loop: true)
            .State("Online", 0.5f)
            .Transition("Menu", "Intro", trigger: "TriPlay")
            .Transition("Intro", "CameraMenuRun", exitTime: AnimatorBuilder.AtEnd)
            .Transition("Menu", "Online", exitTime: 0.5f, conditions: AnimatorCondition.If("online"))
            .AnyState("Menu", trigger: "TriReset")
            .Build();

    /// <summary>
    /// Intro is entered at 0 in frame 2, so frames 3 to 6 stand at 0.1 to 0.4 s. The event at 0.25
    /// s is crossed in frame 5, and frame 7 reaches the 0.5 s end and moves on.
    /// </summary>
    [Fact]
    public void IntroEventCallsThePageAndTheMachineReachesTheCameraState()
    {
        var intro = new AnimationClip("Intro", 0.5f).AddEvent(0.25f, "StartMainGame");
        var (w, an) = Make(PageMachine(intro));
        var page = an.gameObject.AddComponent<Page>();
        w.Step(Dt);
        an.SetTrigger("TriPlay");
        w.Step(Dt); // frame 2: Menu → Intro
        Assert.Equal("Intro", an.GetCurrentStateName());
        Assert.Equal("Intro Intro Intro Intro CameraMenuRun", Run(w, an, 5));
        Assert.Equal(new[] { "StartMainGame@5" }, page.calls);
        // This is the length of CameraMenuRun, not of the 0.5 s intro.
        Assert.Equal(1f, an.GetCurrentAnimatorStateInfo().length);

        an.SetTrigger("TriReset");
        w.Step(Dt);
        Assert.True(an.IsInState("Menu"));
        an.SetTrigger("TriReset"); // any-state transition does not restart the state it is in
        w.Step(Dt);
        Assert.True(an.IsTriggerSet("TriReset"));
    }

    /// <summary>
    /// Eight frames pass the half-way point with "online" false, and Menu holds.
    /// </summary>
    [Fact]
    public void ExitTimeAndBoolConditionMustBothHold()
    {
        var (w, an) = Make(PageMachine(new AnimationClip("Intro", 0.5f)));
        Run(w, an, 8);
        Assert.True(an.IsInState("Menu"));
        // Restarts Menu at 0 so that the exit time is reached anew: four frames up to 0.4 s, then
        // Online at 0.5 s.
        an.Play("Menu");
        an.SetBool("online", true);
        Assert.Equal("Menu Menu Menu Menu Online", Run(w, an, 5));
        Assert.True(an.GetBool("online")); // bools are not consumed
    }

    /// <summary>
    /// Play takes a fraction of the state's length: 0.8 of 0.5 s is 0.4 s, and one 0.1 s frame then
    /// ends the clip. An unknown name returns false and leaves the current state alone.
    /// </summary>
    [Fact]
    public void PlayJumpsToAStateAtANormalizedTime()
    {
        var (w, an) = Make(PageMachine(new AnimationClip("Intro", 0.5f)));
        Assert.True(an.Play("Intro", 0.8f));
        Assert.Equal(0.4f, an.GetCurrentAnimatorStateInfo().time, 5);
        Assert.Equal("CameraMenuRun", Run(w, an, 1));
        Assert.False(an.Play("Nowhere"));
        Assert.True(an.IsInState("CameraMenuRun"));
    }

    /// <summary>
    /// At time scale zero the trigger is still taken, but Open stays at 0 s. Unscaled time then
    /// brings it to 0.1 and to its 0.2 s end.
    /// </summary>
    [Fact]
    public void UnscaledModeAdvancesWhileTimeScaleIsZero()
    {
        var (w, an) = Make(AnimatorBuilder.Dialog(openLength: 0.2f));
        w.Time.timeScale = 0f;
        an.SetTrigger("TriOpen");
        Assert.Equal("Open Open Open", Run(w, an, 3));
        an.updateMode = AnimatorUpdateMode.UnscaledTime;
        Assert.Equal("Open Idle", Run(w, an, 2));
    }

    /// <summary>
    /// The four frames use up TriOpen and settle in Idle. While disabled, the Animator still
    /// records TriClose but does not act on it.
    /// </summary>
    [Fact]
    public void DisablingFreezesTheMachineAndReEnablingKeepsOrResetsItsState()
    {
        var (w, an) = Make(AnimatorBuilder.Dialog(openLength: 0.2f));
        an.SetTrigger("TriOpen");
        Run(w, an, 4);
        Assert.True(an.IsInState("Idle"));
        an.enabled = false;
        an.SetTrigger("TriClose");
        Run(w, an, 3);
        Assert.True(an.IsInState("Idle"));
        an.enabled = true;
        Assert.Equal("Close Close Hide", Run(w, an, 3)); // the trigger set while frozen is taken on the first frame back

        an.keepAnimatorStateOnDisable = false;
        an.enabled = false;
        an.enabled = true;
        Assert.True(an.IsInState("Hide"));
    }

    /// <summary>
    /// Triggers and current state belong to the copy, so opening a leaves b hidden with its trigger
    /// unset.
    /// </summary>
    [Fact]
    public void CopiesOfATemplateRunTheirOwnMachines()
    {
        var w = new World();
        var tmpl = new GameObject("panel");
        tmpl.AddComponent<Animator>().runtimeAnimatorController = AnimatorBuilder.Dialog(openLength: 0.2f);
        var a = GameObject.Instantiate(tmpl, w).GetComponent<Animator>()!;
        var b = GameObject.Instantiate(tmpl, w).GetComponent<Animator>()!;
        a.SetTrigger("TriOpen");
        w.Step(Dt);
        Assert.True(a.IsInState("Open"));
        Assert.True(b.IsInState("Hide"));
        Assert.False(b.IsTriggerSet("TriOpen"));
    }

    /// <summary>
    /// An unknown name and a known name used with the wrong type must neither throw nor change
    /// anything: SetFloat on the trigger TriOpen leaves it unset. The log's Quiet flag is put back
    /// in finally, even if a call throws.
    /// </summary>
    [Fact]
    public void UnknownParametersAreIgnored()
    {
        var (w, an) = Make(AnimatorBuilder.Dialog());
        bool quiet = w.Log.Quiet;
        w.Log.Quiet = true;
        try
        {
            an.SetTrigger("TriNothing");
            an.SetFloat("TriOpen", 1f); // wrong type: not a float parameter
        }
        finally { w.Log.Quiet = quiet; }
        Run(w, an, 2);
        Assert.True(an.IsInState("Hide"));
        Assert.False(an.IsTriggerSet("TriOpen"));
    }

    /// <summary>
    /// In order: a transition to a state that does not exist, one with no trigger, exit time or
    /// condition, a condition on an undeclared parameter, a duplicate state name, which throws in
    /// State itself before Build, and a builder without states, which throws a different exception
    /// type.
    /// </summary>
    [Fact]
    public void BuilderRejectsMistakesInTheDefinition()
    {
        Assert.Throws<ArgumentException>(() => new AnimatorBuilder().State("A", 1f).Transition("A", "B", trigger: "T").Build());
        Assert.Throws<ArgumentException>(() => new AnimatorBuilder().State("A", 1f).State("B", 1f).Transition("A", "B").Build());
        Assert.Throws<ArgumentException>(() => new AnimatorBuilder().State("A", 1f).State("B", 1f)
            .Transition("A", "B", conditions: AnimatorCondition.If("undeclared")).Build());
        Assert.Throws<ArgumentException>(() => new AnimatorBuilder().State("A", 1f).State("A", 2f));
        Assert.Throws<InvalidOperationException>(() => new AnimatorBuilder().Build());

        // Default overrides the first-declared rule, giving index 1 for B, and "Go" becomes a
        // Trigger parameter just by being named in a transition.
        var c = new AnimatorBuilder().State("A", 1f).State("B", 1f).Default("B").Transition("B", "A", trigger: "Go").Build();
        Assert.Equal(1, c.defaultState);
        Assert.Equal(AnimatorParameterType.Trigger, c.parameters[c.IndexOfParameter("Go")].type);
    }
}
