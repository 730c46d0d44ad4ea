/*
 * Tests two spinning components and one that attaches a copy of a template object. The spin tests
 * record a start rotation, run physics steps and measure the turn with TurnAboutZ. The copy test
 * runs one frame and compares the new child with the template.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Game.Track.Look;

namespace Velotrax.Game.Tests.Track.Look;

public class SpinnerTests
{
    /// <summary>Degrees the object has turned about its own z axis since <paramref name="from"/>.</summary>
    private static float TurnAboutZ(Quaternion from, Quaternion now)
    {
        // Undoing the start rotation on the left leaves the turn in the object's own axes,
        // whatever its tilt.
        var local = Quaternion.Inverse(from) * now;
        var right = Vector3.Transform(Vector3.UnitX, local);
        // A pure turn about z keeps the x axis in the xy plane, so any z part means the object
        // also tipped.
        Assert.Equal(0f, right.Z, 4);
        // Atan2 covers -180 to 180 degrees, so a test must turn by less than half a circle.
        return MathF.Atan2(right.Y, right.X) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// The rows follow speed × steps × 0.02 seconds: 100 × 25 × 0.02 = 50 degrees.
    /// </summary>
    [Theory]
    [InlineData(100f, 25, 50f)]
    [InlineData(-90f, 50, -90f)]
    [InlineData(30f, 100, 60f)]
    public void TestRotateQuadsTurnsAboutItsOwnZ(float speed, int steps, float degrees)
    {
        var w = new LookTestWorld();
        var go = w.Create("Fan");
        // A tilted start makes the object's own z differ from the world's, so a turn about the
        // wrong axis would show.
        var start = MathUtil.FromEuler(20f, 35f, 0f);
        go.transform.localRotation = start;
        go.AddComponent<RotateQuads>().speedRotate = speed;
        w.PhysicsSteps(steps);
        Assert.Equal(degrees, TurnAboutZ(start, go.transform.localRotation), 2);
    }

    [Fact]
    public void TestRotateZModelsTurnsOnlyWhenStartedAndStopsAtRest()
    {
        var w = new LookTestWorld();
        var go = w.Create("ThumbSkis");
        var rest = new Vector3(50f, 145f, 350f);
        go.transform.localEulerAngles = rest;
        var spin = go.AddComponent<RotateZModels>();
        spin.originAngle = rest;
        var start = go.transform.localRotation;
        w.PhysicsSteps(20);
        Assert.Equal(start, go.transform.localRotation);

        spin.StartRotate();
        w.PhysicsSteps(10);
        // Ten steps make 20 degrees, 2 for each step.
        Assert.Equal(20f, TurnAboutZ(start, go.transform.localRotation), 2);

        spin.StopRotate();
        Assert.False(spin.startStatus);
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // threshold allows about half a degree, less than a single step's turn.
        Assert.True(MathF.Abs(Quaternion.Dot(start, go.transform.localRotation)) > 0.99999f);
        w.PhysicsSteps(10);
        Assert.True(MathF.Abs(Quaternion.Dot(start, go.transform.localRotation)) > 0.99999f);
    }

    [Fact]
    public void TestAddChangeMeshAttachesACopy()
    {
        var w = new LookTestWorld();
        var template = new GameObject("ChangeMeshHoverboard");
        new GameObject("Inner").transform.SetParent(template.transform, false);
        var board = w.Create("Skis001");
        board.AddComponent<AddChangeMesh>().objectCheck = template;
        // Adding the component copies nothing yet. The child appears with the first frame.
        Assert.Equal(0, board.transform.childCount);
        w.Frames(1);
        Assert.Equal(1, board.transform.childCount);
        var copy = board.transform.GetChild(0).gameObject;
        Assert.NotSame(template, copy);
        Assert.Equal("ChangeMeshHoverboard", copy.name);
        Assert.NotNull(copy.transform.Find("Inner"));
        // The template was made outside any world and must stay there, with just its copy joining
        // the board.
        Assert.Null(template.World);
    }
}
