using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Tests.UI;

/// <summary>Pointer events that all fall inside one frame (a touchpad tap between two frames).</summary>
public class OneFrameClickTests
{
    // each step: 'd' down, 'm' move, 'u' up, at canvas (x, y); the button covers (100, 100)-(300, 180)
    [Theory]
    [InlineData("d200,140 u200,140", 1)]                          // a press and release inside one frame is a click
    [InlineData("d200,140 u200,140 d210,150 u210,150", 2)]        // two quick taps in one frame are two clicks
    [InlineData("d200,140 m400,400 u400,400", 0)]                 // dragged off before the release
    [InlineData("d50,50 u200,140", 0)]                            // pressed outside the button
    [InlineData("d200,140 u220,150", 1)]                          // a small slip stays a click
    public void PressAndReleaseInsideOneFrame(string steps, int clicks)
    {
        var u = new UiWorld();
        var b = UiFactory.CreateButton(u.root, "Play", "PLAY", Color.white, 100, 100, 200, 80);
        int count = 0;
        b.onClick.AddListener(() => count++);
        u.Step();
        var input = u.world.Input;
        foreach (var step in steps.Split(' '))
        {
            var xy = step[1..].Split(',');
            var p = new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture),
                float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
            var screen = input.CanvasToScreen(p);
            switch (step[0])
            {
                case 'd': input.PointerPress(screen, p); break;
                case 'm': input.PointerMove(screen, p); break;
                default: input.PointerRelease(screen, p); break;
            }
        }
        u.Step();
        Assert.Equal(clicks, count);
        Assert.False(u.events.pointer.isPressed);
        u.Step(3);
        Assert.Equal(clicks, count); // nothing replays in later frames
    }
}
