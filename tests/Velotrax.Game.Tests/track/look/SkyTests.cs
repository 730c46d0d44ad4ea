/*
 * Tests a sky that turns with game time and a dome that moves with the camera. RotateSkyBox and
 * SkyDome share one material, whose rotation property is compared with the elapsed time multiplied
 * by the speed. The tests add the components to a fresh world, run frames and read the material or
 * the dome's transform.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Game.Track.Look;

namespace Velotrax.Game.Tests.Track.Look;

public class SkyTests
{
    [Theory]
    [InlineData(0, 2f, true)]
    [InlineData(1, 2f, true)]
    [InlineData(2, 2f, false)]
    public void TestSkyTurnsWithGameTimeExceptOnLowEffects(int reducedEffect, float speed, bool turns)
    {
        var w = new LookTestWorld();
        w.modules.reducedEffect = reducedEffect;
        var material = new LookMaterial("Sky", Color.white);
        var sky = w.Create("SkyDome");
        var rotate = sky.AddComponent<RotateSkyBox>();
        rotate.myMatSky = material;
        rotate.speed = speed;
        sky.AddComponent<SkyDome>().material = material;
        w.Frames(120);

        // 120 frames are about 2 seconds, so a speed of 2 gives about 4 degrees.
        float expected = turns ? w.world.Time.time * speed : 0f;
        Assert.Equal(expected, material.GetFloat(LookMaterial.RotationProperty), 3);
        // The angle between the dome's forward axis and its unturned direction, without a sign.
        // The clamp keeps rounding from pushing the dot product past 1, where Acos returns NaN.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, sky.transform.localRotation), Vector3.UnitZ), -1f, 1f));
        Assert.Equal(expected, turned * MathUtil.Rad2Deg, 2);
    }

    [Fact]
    public void TestSkyIsStillWhilePaused()
    {
        var w = new LookTestWorld();
        var material = new LookMaterial("Sky", Color.white);
        w.Create("SkyDome").AddComponent<RotateSkyBox>().myMatSky = material;
        w.Frames(30);
        float before = material.GetFloat(LookMaterial.RotationProperty);
        // Frames still run at a time scale of 0, but game time stands still and the rotation with
        // it.
        w.world.Time.timeScale = 0f;
        w.Frames(30);
        Assert.Equal(before, material.GetFloat(LookMaterial.RotationProperty));
    }

    [Fact]
    public void TestDomeStaysCentredOnTheCamera()
    {
        var w = new LookTestWorld();
        var cam = w.Create("Main Camera");
        var dome = w.Create("SkyDome");
        dome.transform.position = new Vector3(0f, -5f, 0f);
        dome.AddComponent<SkyDome>().follow = cam.transform;
        cam.transform.position = new Vector3(5f, 3f, -6f);
        w.Frames(2);
        // X and Z come from the camera while the dome keeps its own height of -5.
        Assert.Equal(new Vector3(5f, -5f, -6f), dome.transform.position);
    }
}
