/*
 * Tests a lamp that changes colour on a timer. Run plays a seeded world frame by frame and returns
 * the colours seen with the time each lasted, which the cycle test checks for order and length.
 * The other test builds its own lamp and looks at the state after one frame.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Game.Track.Look;

namespace Velotrax.Game.Tests.Track.Look;

public class ChangeLightFenceTests
{
    private static readonly Color Red = Color.FromBytes(255, 0, 0), Green = Color.FromBytes(0, 255, 0), Yellow = Color.FromBytes(255, 200, 0);

    /// <summary>The lamp colours in order of change and the seconds each one lasted.</summary>
    private static (List<Color> colours, List<float> spans) Run(bool withYellow, float seconds, int seed = 2)
    {
        var w = new LookTestWorld(seed);
        var lamp = w.Create("Lamp");
        var mesh = lamp.AddComponent<MeshRenderer>();
        var fence = lamp.AddComponent<ChangeLightFence>();
        fence.lightRed = new LookMaterial("red", Red);
        fence.lightGreen = new LookMaterial("green", Green);
        if (withYellow) fence.lightYellow = new LookMaterial("yellow", Yellow);
        // The fence gets its first frame before recording begins, so the list opens with the
        // colour it chose itself.
        w.Frames(1);

        var colours = new List<Color> { mesh.color };
        var spans = new List<float>();
        float since = w.world.Time.time;
        int frames = (int)(seconds / LookTestWorld.Frame);
        for (int i = 0; i < frames; i++)
        {
            w.Frames(1);
            // A frame without a change adds nothing. The colour still showing at the end gets no
            // span, so spans is one entry shorter than colours.
            if (mesh.color == colours[^1]) continue;
            colours.Add(mesh.color);
            spans.Add(w.world.Time.time - since);
            since = w.world.Time.time;
        }
        return (colours, spans);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TestCycleAndTimes(bool withYellow)
    {
        var (colours, spans) = Run(withYellow, 120f);
        Color[] cycle = withYellow ? [Red, Green, Yellow] : [Red, Green];
        // Even at 10 seconds a colour, 120 seconds give at least 11 changes, so this also catches
        // a timer that stops.
        Assert.True(colours.Count > 10);
        for (int i = 0; i < colours.Count; i++) Assert.Equal(cycle[i % cycle.Length], colours[i]);
        // Changes are seen at frame ends, so the 5 to 10 second range is widened by a frame or
        // two.
        foreach (var s in spans) Assert.InRange(s, 5f - LookTestWorld.Frame, 10f + 2 * LookTestWorld.Frame);
    }

    [Fact]
    public void TestStartsRedWhateverItWasDrawnWith()
    {
        var w = new LookTestWorld();
        var lamp = w.Create("Lamp");
        var mesh = lamp.AddComponent<MeshRenderer>();
        mesh.color = Color.white;
        var fence = lamp.AddComponent<ChangeLightFence>();
        fence.lightRed = new LookMaterial("red", Red);
        fence.lightGreen = new LookMaterial("green", Green);
        // Both the flag and the mesh colour start out wrong, so passing needs the first frame to
        // set them.
        fence.lightRedNow = false;
        w.Frames(1);
        Assert.Same(mesh, fence.myMesh);
        Assert.True(fence.lightRedNow);
        Assert.Equal(Red, mesh.color);
        Assert.True(fence.IsInvoking(nameof(ChangeLightFence.UpdateNewLight)));
    }
}
