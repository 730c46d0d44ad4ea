/*
 * Follows the loading scene from its first frame to the finished game scene. A small track file in
 * a temporary folder gives a pool of known size, so the bar, the closing curtain and the scene
 * request can be timed frame by frame; other tests use the real content. The order under test is a
 * one second wait, the pool build shown by the bar, the curtain, 1.2 s more, then the switch.
 * Further tests cover the curtains alone, the stepped build against the direct one, and the code
 * warm-up.
 */
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Content;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.State;

public class LoadingSceneTests : IDisposable
{
    private const float Dt = 1f / 60f;

    // 16 segment instances: at one per physics step the bar needs 0.32 s
    private const string Track = """
        segment code=A length=10
          ground from=0 to=10
        end
        segment code=B length=20
          ground from=0 to=20
        end
        scene name=one kind=normal
          A B A B A
        end
        scene name=two kind=normal
          B A B A B
        end
        scene name=bonus kind=bonus
          A A B B A B
        end
        """;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vx-loading-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs before each test, so the track file is there when a loading scene is built on this
    /// folder.
    /// </summary>
    public LoadingSceneTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "track"));
        File.WriteAllText(Path.Combine(_dir, "track", "track.txt"), Track);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The loading state at the end of one frame. Values are copied out, since the bar and curtain
    /// go with the old scene and could not be examined afterwards.
    /// </summary>
    private readonly record struct Sample(int frame, float time, bool started, float percent, float fill, Color color, bool curtain,
        string? pending, int built);

    [Fact]
    public void TestSequenceBuildsThePoolBehindTheBarThenLoadsTheGameScene()
    {
        var world = new World();
        var m = Modules.Install(world);
        int built = 0, builtFrame = -1;
        var controller = LoadingScene.Build(world, m, _dir, w =>
        {
            built++;
            builtFrame = w.Time.frameCount;
            w.CreateObject("GameRoot");
        });
        var pool = controller.poolTerrains!.GetComponent<CreatePoolTerrains>()!;
        var bar = controller.imgProgress!;
        var curtain = controller.effectPanel!;
        var loader = SceneLoader.Of(world);
        Assert.Equal(LoadingScene.SceneName, loader.activeScene);
        Assert.False(pool.mesStart);

        var samples = new List<Sample>();
        // 400 frames are about 6.7 s, well above the expected 1 + 0.32 + 1.2 s, and stop the loop
        // if the scene never comes.
        for (int i = 0; i < 400 && built == 0; i++)
        {
            world.Step(Dt);
            // In the frame of the switch the loading scene is already gone, so its objects are not
            // sampled.
            if (built > 0) break;
            samples.Add(new Sample(world.Time.frameCount, world.Time.time, pool.mesStart, pool.GetPercent(), bar.fillAmount, bar.color,
                curtain.activeSelf, loader.pendingScene, built));
        }
        Assert.Equal(1, built);

        // the build waits a second after the scene is on screen, and the bar stays empty until then
        Assert.All(samples.Where(s => s.time < 0.99f), s => Assert.False(s.started));
        Assert.All(samples.Where(s => s.time < 0.99f), s => Assert.Equal(0f, s.fill));
        Assert.All(samples.Where(s => s.time > 1.05f), s => Assert.True(s.started));

        // the bar follows the pool and its colour is the blend at its fill
        for (int i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            // The bar may lag behind the pool but never show more than is built; the small margin
            // is for float rounding.
            Assert.True(s.fill <= s.percent + 1e-6f, $"bar {s.fill} ahead of the pool {s.percent} at {s.time}");
            if (i > 0) Assert.True(s.fill >= samples[i - 1].fill, $"bar went back at {s.time}");
            var blend = Color.Lerp(controller.colorStart, controller.colorEnd, s.fill);
            Assert.Equal(blend.r, s.color.r, 4);
            Assert.Equal(blend.g, s.color.g, 4);
        }
        var fills = samples.Select(s => s.fill).Distinct().ToList();
        // Sixteen instances over 0.32 s span about 19 frames, so at least five different partial
        // fills must be seen; a bar that jumps from empty to full fails.
        Assert.True(fills.Count(f => f > 0f && f < 1f) >= 5, "the bar should move in steps: " + string.Join(", ", fills));
        Assert.Equal(controller.colorEnd.r, samples[^1].color.r, 4);
        Assert.Equal(controller.colorEnd.g, samples[^1].color.g, 4);

        // full bar: the closing curtain falls, and 1.2 s later the scene is asked for
        var full = samples.First(s => s.fill >= 1f);
        Assert.Equal(pool.totalObject, pool.runTime);
        Assert.True(full.curtain);
        Assert.All(samples.Where(s => s.time < full.time), s => Assert.False(s.curtain));
        var asked = samples.First(s => s.pending != null);
        // A timed call fires in the first frame at or after its due time, so it can be late by up
        // to one frame, Dt.
        Assert.InRange(asked.time - full.time, 1.2f - 1e-4f, 1.2f + Dt + 1e-4f);
        Assert.Equal(MainGameScene.SceneName, asked.pending);
        // and built at the start of the frame after, not inside the timed call
        Assert.Equal(asked.frame + 1, builtFrame);

        Assert.Equal(MainGameScene.SceneName, loader.activeScene);
        world.Step(Dt);
        foreach (var gone in new[] { LoadingScene.CanvasName, LoadingScene.CameraName, LoadingScene.ControllerName })
            Assert.Null(world.Find(gone));
        Assert.NotNull(world.Find("GameRoot"));
        Assert.Same(pool.gameObject, world.Find(TrackContent.PoolName));
        Assert.Same(pool.gameObject, m.poolTerrains);
        // The pool outlives the switch with all its instances: 5 + 5 + 6 from the three scenes of
        // the track.
        Assert.Equal(16, pool.transform.childCount);
    }

    [Fact]
    public void TestOpeningCurtainClearsAndGoesClosingCurtainCoversAndStays()
    {
        var world = new World();
        var m = Modules.Install(world);
        var controller = LoadingScene.Build(world, m, _dir, _ => { });
        // the curtains on their own, without the loading sequence
        controller.gameObject.SetActive(false);
        var open = world.Find(LoadingScene.CanvasName + "/EffectOpen")!;
        var openImage = open.GetComponent<Image>()!;
        world.Step(Dt);
        Assert.True(open.GetComponent<Animator>()!.IsInState("Open"));
        Assert.True(openImage.color.a > 0.9f);
        // With the step above this makes 56 frames, about 0.93 s: the curtain is clear but still
        // exists. Fifteen more reach about 1.18 s, when it must be gone.
        for (int i = 0; i < 55; i++) world.Step(Dt);
        Assert.True(openImage.color.a < 0.01f);
        Assert.False(open.IsDestroyed);
        for (int i = 0; i < 15; i++) world.Step(Dt);
        Assert.True(open.IsDestroyed, "the opening curtain removes itself after its run time");

        var close = controller.effectPanel!;
        var closeImage = close.GetComponent<Image>()!;
        // The closing curtain starts hidden, so it is shown before its animation is called.
        close.SetActive(true);
        close.GetComponent<RunEffectPanel>()!.CallClose();
        world.Step(Dt);
        Assert.True(close.GetComponent<Animator>()!.IsInState("Close"));
        Assert.True(closeImage.color.a < 0.2f);
        for (int i = 0; i < 40; i++) world.Step(Dt);
        Assert.Equal(1f, closeImage.color.a, 3);
        close.GetComponent<RunEffectPanel>()!.CallClose();
        // 1.5 s is longer than the opening curtain lived, so a closing curtain that removed itself
        // in the same way would be noticed.
        for (int i = 0; i < 90; i++) world.Step(Dt);
        // still covering, at full size, also after a second call
        Assert.Equal(1f, closeImage.color.a, 3);
        Assert.Equal(1f, close.transform.localScale.X);
    }

    [Fact]
    public void TestRealContentReachesTheGameSceneWithItsStartUp()
    {
        var world = new World();
        var m = Modules.Install(world);
        LoadingScene.Build(world, m, TrackContent.DefaultContentDir);
        var loader = SceneLoader.Of(world);
        int frames = 0;
        // The limit is 3600 frames, one minute of game time, and the count carries on into the
        // next loop, so both share it.
        while (loader.activeScene != MainGameScene.SceneName && frames < 60 * 60)
        {
            world.Step(Dt);
            frames++;
        }
        Assert.Equal(MainGameScene.SceneName, loader.activeScene);
        // the game scene is built one step a frame
        while (loader.isBuilding && frames < 60 * 60)
        {
            world.Step(Dt);
            frames++;
        }
        Assert.False(loader.isBuilding);
        world.Step(Dt);

        Assert.NotNull(world.Find(MainGameScene.MainCameraName));
        Assert.NotNull(world.Find(GameStartup.LoadDataName));
        Assert.Same(world.Find(ListResourcesGame.HolderName), m.listResources);
        Assert.Same(GameSounds.Shared.audioBackgrond, m.audioBackgrond);
        Assert.Null(world.Find(LoadingScene.CanvasName));
        // The start-up counted this launch once, although the scene was built over many frames.
        Assert.Equal(1, m.totalUseGame);
    }
    /// <summary>Every object of a scene below its roots, by path, with whether it is active, in order.</summary>
    private static List<string> Hierarchy(World world, params string[] skipRoots)
    {
        var rows = new List<string>();
        void Walk(GameObject go)
        {
            rows.Add(go.Path + (go.activeSelf ? "" : " (hidden)"));
            foreach (var c in go.transform.Children) Walk(c.gameObject);
        }
        foreach (var root in world.Roots)
            if (!root.IsDestroyed && Array.IndexOf(skipRoots, root.name) < 0) Walk(root);
        // Roots named in skipRoots are left out with everything below them, as are destroyed roots
        // still in the list.
        return rows;
    }

    /// <summary>
    /// The game scene built one step a frame behind the loading bar is the scene built at once: the same objects
    /// under the same paths, in the same order, shown and hidden alike.
    /// </summary>
    [Fact]
    public void TestTheGameSceneBuiltInStepsIsTheSceneBuiltAtOnce()
    {
        var staged = new World();
        var ms = Modules.Install(staged);
        LoadingScene.Build(staged, ms, TrackContent.DefaultContentDir);
        var loader = SceneLoader.Of(staged);
        int frames = 0, steps = 0;
        while ((loader.activeScene != MainGameScene.SceneName || loader.isBuilding) && frames < 60 * 60)
        {
            staged.Step(Dt);
            frames++;
            // Counts frames that end with the build still under way, so the final step is not
            // included.
            if (loader.isBuilding) steps++;
        }
        Assert.False(loader.isBuilding);
        Assert.True(steps >= 10, $"the scene was built in {steps} frames");

        var direct = new World();
        var md = Modules.Install(direct);
        // the start-up a frame ahead, as the loader runs it
        GameStartup.Build(direct);
        direct.Step(Dt);
        MainGameScene.Build(direct, md, TrackContent.DefaultContentDir);
        // Both worlds run the same three frames before they are compared, so start-up work done in
        // the first frames has happened in each.
        for (int i = 0; i < 3; i++)
        {
            staged.Step(Dt);
            direct.Step(Dt);
        }

        // The pool is left out on both sides, so the comparison covers the rest of the scene.
        var a = Hierarchy(staged, TrackContent.PoolName);
        var b = Hierarchy(direct, TrackContent.PoolName);
        // Guards against a hollow pass: two empty lists would also be equal.
        Assert.True(a.Count > 500, $"{a.Count} objects");
        // Index of the first differing row, or -1. When one list is just the start of the other it
        // is also -1, which is why the counts are compared too.
        int first = Enumerable.Range(0, Math.Min(a.Count, b.Count)).FirstOrDefault(i => a[i] != b[i], -1);
        Assert.True(first < 0 && a.Count == b.Count,
            first < 0 ? $"{a.Count} objects against {b.Count}" : $"object {first}: '{a[first]}' against '{b[first]}'");
    }

    [Fact]
    public void TestTheCodeWarmUpGetsThroughEveryAssembly()
    {
        // once per process: when a loading scene built by another test started it, this start does nothing
        CodeWarmUp.Start();
        // Real time, not world steps, because the warm-up runs on its own threads; after two
        // minutes the wait ends and the assertion reports it.
        var until = DateTime.UtcNow.AddMinutes(2);
        while (!CodeWarmUp.Done && DateTime.UtcNow < until) Thread.Sleep(20);

        // every compiling thread and the tables' thread came to its end
        Assert.True(CodeWarmUp.Done);
        Assert.True(CodeWarmUp.Compiled > 0);
    }
}
