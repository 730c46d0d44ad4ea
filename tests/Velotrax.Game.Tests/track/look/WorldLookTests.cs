/*
 * Tests the installer that adds bend, shadow, height fog and sky to a world, and the builders for
 * its templates. Install is run on a bare world and on one that already has a camera, fog
 * settings, backdrop and light, to see what it creates and what it takes over. The parts it
 * returns are compared with what the Find methods locate. The last test runs a whole headless game
 * to see bend and shadow working during a run.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Track.Look;

namespace Velotrax.Game.Tests.Track.Look;

public class WorldLookTests
{
    [Fact]
    public void TestInstallIntoABareWorld()
    {
        var world = new World();
        var modules = Modules.Install(world);
        var parts = WorldLook.Install(world, modules);

        // No RenderSettings were registered here, so finding one shows that Install supplied it.
        var settings = world.TryGetService<RenderSettings>();
        Assert.NotNull(settings);
        Assert.Same(parts.curvedWorld, world.Find(WorldLook.CurvedWorldName));
        Assert.Same(parts.curved, WorldLook.FindCurved(world));
        Assert.Same(parts.shadow, WorldLook.FindShadow(world));
        Assert.Same(parts.heightFog, WorldLook.FindHeightFog(world));
        // The height fog is installed switched off, so it has no effect until something enables
        // it.
        Assert.False(parts.heightFog.enabled);
        Assert.NotNull(world.Find(WorldLook.SunName)?.GetComponent<Light>());
        Assert.True(parts.sky.transform.childCount > 0);
        world.Step(1f / 60f);
        Assert.True(parts.curvedWorld.activeSelf);
        Assert.True(settings.bendEnabled);
        Assert.Equal(WorldLook.Bend.StartYBend * WorldBend.StrengthScale, settings.bendVertical, 6);
    }

    [Fact]
    public void TestInstallUsesTheScenesCameraFogBackdropAndLight()
    {
        var world = new World();
        var modules = Modules.Install(world);
        // Distances chosen to be recognisable, so that fogOrigin below can be seen to come from
        // the scene's own settings.
        world.SetService(new RenderSettings { fogStartDistance = 65f, fogEndDistance = 240f });
        var cam = world.CreateObject(WorldLook.MainCameraName);
        cam.AddComponent<Camera>();
        world.CreateObject("Directional Light").AddComponent<Light>();
        var backdrop = world.CreateObject(WorldLook.BackdropName);
        for (int i = 0; i < 3; i++) world.CreateObject("Skyline" + i, backdrop.transform).AddComponent<MeshRenderer>();

        var parts = WorldLook.Install(world, modules);

        Assert.Same(cam, parts.heightFog.gameObject);
        Assert.Equal(new Vector2(65f, 240f), parts.heightFog.fogOrigin);
        Assert.Same(parts.backdropMaterial, parts.heightFog.matBGFakeCity);
        Assert.Equal(3, parts.backdropMaterial.RendererCount);
        // The scene already has a light under another name, so no sun is added beside it.
        Assert.Null(world.Find(WorldLook.SunName));
        Assert.Same(cam.transform, parts.sky.GetComponent<SkyDome>()!.follow);
    }

    [Fact]
    public void TestCurvedWorldOffAtStartSwitchesTheBendOff()
    {
        var world = new World();
        var modules = Modules.Install(world);
        // Set before Install, but the switch-off is checked after a step because the controller
        // acts while the world runs.
        modules.curvedWorld = 0;
        var parts = WorldLook.Install(world, modules);
        world.Step(1f / 60f);
        Assert.False(parts.curvedWorld.activeSelf);
        Assert.False(world.GetService<RenderSettings>().bendEnabled);
    }

    [Fact]
    public void TestSkyCloudsAreUnbentUnlitAndInsideTheFarPlane()
    {
        var world = new World();
        var parts = WorldLook.Install(world, Modules.Install(world));
        var clouds = parts.sky.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(clouds);
        foreach (var r in clouds)
        {
            Assert.True(r.ignoreBend && r.unlit && !r.castShadow);
            // Measures from the world origin to each cloud's own position, not to its outer edge.
            Assert.True(r.transform.position.Length() < 420f);
        }
    }

    [Fact]
    public void TestTemplatesCarryTheirComponents()
    {
        // The templates are inspected without a world or a frame, so lamp colour and mesh
        // reference must already be set by the builder.
        var light = WorldLook.BuildTrafficLight(withYellow: false);
        var fence = light.GetComponentInChildren<ChangeLightFence>(includeInactive: true);
        Assert.NotNull(fence);
        Assert.Null(fence.lightYellow);
        Assert.Equal(fence.lightRed!.color, fence.myMesh!.color);
        Assert.NotNull(WorldLook.BuildTrafficLight().GetComponentInChildren<ChangeLightFence>(true)!.lightYellow);
        Assert.NotNull(WorldLook.BuildSpinner().GetComponentInChildren<RotateQuads>(true));
        // Without a collider the blob cannot be hit by a physics raycast, so it cannot act as
        // ground for a shadow.
        Assert.Null(WorldLook.BuildBlobShadow().GetComponent<Velotrax.Engine.Physics.Collider>());
    }

    [Fact]
    public void TestInTheGameSceneTheBendWandersAndTheShadowFollowsTheRunner()
    {
        using var g = new HeadlessGame(beforeFirstFrame: m =>
        {
            // Installs just when the game has no curved controller yet, so the world does not get
            // a second set.
            if (WorldLook.FindCurved(m.World!) == null) WorldLook.Install(m.World!, m);
        });
        g.M.gameGuide = "NO";
        var settings = g.World.GetService<RenderSettings>();
        g.Frames(3);
        float menuBend = settings.bendHorizontal;
        g.Seconds(1f);
        // A full second before the run starts must leave the bend exactly as it was. This is the
        // baseline for the change checked after StartRun.
        Assert.Equal(menuBend, settings.bendHorizontal);

        g.StartRun();
        g.Seconds(2f);
        Assert.Equal(StatusGame.play, g.M.statusGame);
        Assert.NotEqual(menuBend, settings.bendHorizontal);

        var shadow = WorldLook.FindShadow(g.World)!.shadowShow;
        Assert.NotNull(shadow);
        Assert.True(shadow.activeSelf);
        Assert.Same(g.M.containMainGame!.transform, shadow.transform.parent);
        var runner = g.M.mainCharacter!.transform.position;
        // Only X and Z are compared, since the shadow's height comes from the ground and not from
        // the runner.
        Assert.Equal(runner.X, shadow.transform.position.X, 3);
        Assert.Equal(runner.Z, shadow.transform.position.Z, 3);
    }
}
