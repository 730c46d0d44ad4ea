/*
 * Tests how height turns into fog distances and backdrop fade. The nested Fixture builds a world
 * with a runner, a one-building skyline and the fog component, and leaves the game in flyScene.
 * Each test moves the runner or changes one condition, runs physics steps, then reads the shared
 * render settings and the backdrop colours.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Game.State;
using Velotrax.Game.Track.Look;

namespace Velotrax.Game.Tests.Track.Look;

public class ChangeHeightFogTests
{
    private sealed class Fixture
    {
        public readonly LookTestWorld w = new();
        public readonly ChangeHeightFog fog;
        public readonly GameObject runner;
        public readonly MeshRenderer building;
        public readonly LookMaterial backdrop = new("BGFakeCity", Color.white);

        public Fixture()
        {
            runner = w.Create("Hero", w.main);
            w.modules.mainCharacter = runner;
            var city = w.Create("FakeCityBackdrop");
            building = w.Create("Skyline0", city).AddComponent<MeshRenderer>();
            // A tone other than white, set before BindAll, lets the tests tell fading the building
            // apart from overwriting its colour.
            building.color = new Color(0.6f, 0.7f, 0.9f);
            backdrop.BindAll(city);
            fog = w.Create("Main Camera").AddComponent<ChangeHeightFog>();
            fog.matBGFakeCity = backdrop;
            fog.ResetValue();
            w.modules.statusGame = StatusGame.flyScene;
        }

        public void At(float height)
        {
            runner.transform.position = new System.Numerics.Vector3(0f, height, 0f);
            w.PhysicsSteps(1);
        }
    }

    /// <summary>
    /// The rows fit a factor of 1 - height / 50, held at 0 from 50 upwards: height 10 gives 0.8, so
    /// 70 and 130 become 56 and 104. The end distance stops at 30 instead of reaching 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 70f, 130f, 1f)]
    [InlineData(25f, 35f, 65f, 0.5f)]
    [InlineData(50f, 0f, 30f, 0f)]
    [InlineData(60f, 0f, 30f, 0f)]
    [InlineData(200f, 0f, 30f, 0f)]
    [InlineData(10f, 56f, 104f, 0.8f)]
    public void TestFogAndBackdropFollowTheRunnersHeight(float height, float start, float end, float alpha)
    {
        var f = new Fixture();
        f.At(height);
        Assert.Equal(start, f.w.settings.fogStartDistance, 3);
        Assert.Equal(end, f.w.settings.fogEndDistance, 3);
        Assert.Equal(alpha, f.backdrop.color.a, 4);
        // the skyline keeps its own tone and fades with the material
        Assert.Equal(0.6f, f.building.color.r, 4);
        Assert.Equal(alpha, f.building.color.a, 4);
    }

    /// <summary>
    /// Height 25 would give 35, 65 and 0.5 if the component acted, so the untouched 70, 130 and 1
    /// prove it did not.
    /// </summary>
    [Theory]
    [InlineData(StatusGame.play, true)]
    [InlineData(StatusGame.menu, true)]
    [InlineData(StatusGame.flyScene, false)]
    public void TestOnlyDuringTheFlightAndWhileEnabled(StatusGame status, bool enabled)
    {
        var f = new Fixture();
        f.w.modules.statusGame = status;
        f.fog.enabled = enabled;
        f.At(25f);
        Assert.Equal(70f, f.w.settings.fogStartDistance);
        Assert.Equal(130f, f.w.settings.fogEndDistance);
        Assert.Equal(1f, f.backdrop.color.a);
    }

    [Fact]
    public void TestWithoutRunnerNothingChanges()
    {
        var f = new Fixture();
        f.w.modules.mainCharacter = null;
        f.w.PhysicsSteps(3);
        Assert.Equal(70f, f.w.settings.fogStartDistance);
    }

    [Fact]
    public void TestResetValueRestoresTheNormalLook()
    {
        var f = new Fixture();
        f.At(40f);
        Assert.NotEqual(70f, f.w.settings.fogStartDistance);
        // No step runs after this call, so the values below don't depend on a later height update.
        f.fog.ResetValue();
        f.fog.enabled = false;
        Assert.Equal(70f, f.w.settings.fogStartDistance);
        Assert.Equal(130f, f.w.settings.fogEndDistance);
        Assert.Equal(Color.white, f.backdrop.color);
        Assert.Equal(new Color(0.6f, 0.7f, 0.9f), f.building.color);
    }
}
