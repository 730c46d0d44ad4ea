/*
 * Pins down when SceneLoader swaps scenes and what survives the swap. Requests only mark a scene
 * as pending; the work happens at the start of a later frame, in one go or one registered step per
 * frame. The first test has Probe components write frame-stamped entries into one shared list,
 * whose order then shows what ran before what. The others cover stepped scenes, unknown names and
 * competing requests.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Ui;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.State;

public class LoadSceneSwitchTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Notes what it is called for, frame by frame, into a shared log.</summary>
    private sealed class Probe : Component
    {
        public List<string> log = null!;
        public string label = "";
        /// <summary>
        /// Scene to ask for from a timed call; null makes a probe that just logs.
        /// </summary>
        public string? loadOnTimedCall;

        protected override void Start()
        {
            // At 60 frames a second 0.05 s is about three frames, so the request comes from inside
            // a running frame and not from the test body.
            if (loadOnTimedCall != null) Invoke(nameof(AskForScene), 0.05f);
            // The interval is shorter than a frame of 0.0167 s, so a call that outlived its scene
            // would soon show in the log.
            InvokeRepeating(nameof(Tick), 0.01f, 0.01f);
        }

        protected override void FixedUpdate() => log.Add($"{label}.fixed@{World.Time.frameCount}");
        protected override void Update() => log.Add($"{label}.update@{World.Time.frameCount}");
        protected override void OnDisable() => log.Add($"{label}.disable@{World.Time.frameCount}");

        public void Tick() => log.Add($"{label}.tick@{World.Time.frameCount}");

        /// <summary>
        /// Logged after the request returns, so a loader that built the scene inside the call would
        /// put its build entry ahead of this one.
        /// </summary>
        public void AskForScene()
        {
            SceneLoader.Of(World).LoadSceneAsync(loadOnTimedCall!);
            log.Add($"{label}.asked@{World.Time.frameCount}");
        }
    }

    private static Probe AddProbe(GameObject go, List<string> log, string label, string? load = null)
    {
        // Inactive while the fields are set, so the callbacks cannot run with a null log or miss
        // the scene name that Start reads.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.log = log;
        p.label = label;
        p.loadOnTimedCall = load;
        go.SetActive(true);
        return p;
    }

    [Fact]
    public void TestSwitchRunsAtTheStartOfTheNextFrameAndOnlyKeepsMarkedObjects()
    {
        var world = new World();
        var log = new List<string>();
        var loader = SceneLoader.Of(world);
        loader.Register("Next", w =>
        {
            log.Add($"build@{w.Time.frameCount}");
            w.CreateObject("NextRoot");
        });
        var old = world.CreateObject("OldRoot");
        world.CreateObject("OldChild", old.transform);
        AddProbe(old, log, "old", load: "Next");
        var keep = world.CreateObject("Pool");
        AddProbe(keep, log, "keep");
        loader.DontDestroyOnLoad(keep);
        // a marked child leaves its parent's scene for the root
        var keptChild = world.CreateObject("KeptChild", old.transform);
        loader.DontDestroyOnLoad(keptChild);
        Assert.Null(keptChild.transform.parent);

        int asked = -1;
        // Bounded to 20 frames, about 0.33 s, so a timed call that never fires ends in the
        // assertion below instead of a hang.
        for (int i = 0; i < 20 && asked < 0; i++)
        {
            world.Step(Dt);
            int at = log.FindIndex(l => l.StartsWith("old.asked@"));
            // The frame is the part after the @: "old.asked@4" gives 4.
            if (at >= 0) asked = int.Parse(log[at].Split('@')[1]);
        }
        Assert.True(asked > 0, "the timed call never asked for the scene");
        Assert.Equal("Next", loader.pendingScene);
        Assert.DoesNotContain(log, l => l.StartsWith("build@"));

        world.Step(Dt);
        int switchFrame = asked + 1;
        int build = log.IndexOf($"build@{switchFrame}");
        Assert.True(build >= 0, "the scene was not built in the next frame");
        // the build comes before anything of that frame ticks, and the old scene is hidden by then
        int firstTick = log.FindIndex(l => l.EndsWith($"@{switchFrame}") && !l.StartsWith("build") && !l.Contains("disable"));
        Assert.True(firstTick < 0 || firstTick > build, string.Join(", ", log));
        Assert.Contains($"old.disable@{switchFrame}", log);
        // Being disabled is the one thing the old probe may still log in the switch frame.
        Assert.DoesNotContain(log, l => l.StartsWith("old.") && l.EndsWith($"@{switchFrame}") && !l.Contains("disable"));
        Assert.Contains($"keep.update@{switchFrame}", log);

        Assert.Equal("Next", loader.activeScene);
        Assert.Null(loader.pendingScene);
        Assert.Null(world.Find("OldRoot"));
        Assert.NotNull(world.Find("NextRoot"));
        Assert.Same(keep, world.Find("Pool"));
        Assert.Same(keptChild, world.Find("KeptChild"));
        // No object of this name may be left behind by the switch.
        Assert.Null(world.Find("SceneSwitch"));

        // the old scene's repeating call is gone with it
        int ticks = log.Count(l => l.StartsWith("old.tick"));
        for (int i = 0; i < 10; i++) world.Step(Dt);
        Assert.Equal(ticks, log.Count(l => l.StartsWith("old.tick")));
        // The kept probe must have gone on ticking, which shows that the old one's silence is not
        // caused by timers having stopped altogether.
        Assert.True(log.Count(l => l.StartsWith("keep.tick")) > ticks);
    }

    /// <summary>
    /// A scene of three steps: one step a frame; the old scene stays, its canvas over the new scene's, until the last
    /// step, which runs after the old scene is gone.
    /// </summary>
    [Fact]
    public void TestStepsRunOneAFrameUnderTheOldSceneUntilTheLast()
    {
        var world = new World();
        var loader = SceneLoader.Of(world);
        loader.MarkActive("Old");
        var old = world.CreateObject("OldRoot");
        // Order 5 is below the new canvas's 10, so the old canvas can stay on top only if the
        // loader raises it.
        var oldCanvas = UiBuilder.Canvas(world, "OldCanvas", 5, old.transform).GetComponent<Canvas>()!;
        var seen = new List<(int step, int frame, bool oldThere, int oldOrder)>();
        Canvas? newCanvas = null;
        void Step(World w, int i)
        {
            // The pattern is false both for a missing root and for a hidden one. The values are
            // stored at once because the loader changes them between steps.
            seen.Add((i, w.Time.frameCount, world.Find("OldRoot") is { activeSelf: true }, oldCanvas.sortingOrder));
            if (i == 0) newCanvas = UiBuilder.Canvas(w, "NewCanvas", 10).GetComponent<Canvas>();
        }
        loader.Register("Next", w => Step(w, 0), w => Step(w, 1), w => Step(w, 2));
        loader.LoadSceneAsync("Next");
        // Eight frames for three steps leaves room to catch a step that runs twice.
        for (int i = 0; i < 8; i++) world.Step(Dt);

        Assert.Equal([0, 1, 2], seen.Select(x => x.step));
        Assert.Equal(seen[0].frame + 1, seen[1].frame);
        Assert.Equal(seen[1].frame + 1, seen[2].frame);
        Assert.Equal([true, true, false], seen.Select(x => x.oldThere));
        // while it is still shown, the old canvas is drawn over the new one
        Assert.True(seen[1].oldOrder > newCanvas!.sortingOrder, $"old canvas at {seen[1].oldOrder}, new at {newCanvas.sortingOrder}");
        // The old canvas is moved up; the new one keeps the order it was built with.
        Assert.Equal(10, newCanvas.sortingOrder);
        Assert.False(loader.isBuilding);
        Assert.Equal("Next", loader.activeScene);
        Assert.Null(world.Find("OldRoot"));
        Assert.NotNull(world.Find("NewCanvas"));
    }

    [Fact]
    public void TestUnknownSceneChangesNothing()
    {
        var world = new World();
        var loader = SceneLoader.Of(world);
        loader.MarkActive("Loading");
        var root = world.CreateObject("Root");
        var op = loader.LoadSceneAsync("Nowhere");
        world.Step(Dt);
        world.Step(Dt);
        Assert.True(op.isDone);
        // A failed load still counts as done, so code waiting on isDone does not wait forever;
        // failed tells the two outcomes apart.
        Assert.True(op.failed);
        Assert.Equal("Loading", loader.activeScene);
        Assert.Same(root, world.Find("Root"));
        Assert.True(root.activeSelf);
    }

    [Fact]
    public void TestSecondRequestBeforeTheSwitchWins()
    {
        var world = new World();
        var loader = SceneLoader.Of(world);
        var built = new List<string>();
        loader.Register("A", _ => built.Add("A"));
        loader.Register("B", _ => built.Add("B"));
        var first = loader.LoadSceneAsync("A");
        var second = loader.LoadSceneAsync("B");
        world.Step(Dt);
        Assert.Equal(["B"], built);
        // The replaced request is finished as well, although its scene was never built.
        Assert.True(first.isDone && second.isDone);
        Assert.Equal("B", loader.activeScene);
    }
}
