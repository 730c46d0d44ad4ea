using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.State;

/// <summary>The game's F3 read-out: a small panel with the measured figures, a frame graph and the last log lines.</summary>
public class DebugOverlayTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void F3ShowsTheFiguresGraphAndLastLogLinesWithoutFpsSpam()
    {
        var world = new World();
        Modules.Install(world);
        var d = DebugController.Build(world);
        var stats = FrameStats.Of(world);
        for (int i = 0; i < 30; i++) d.AddLine("line " + i);
        for (int i = 0; i < 130; i++)
        {
            stats.sceneDrawCalls = 40;
            stats.uiDrawCalls = 12;
            world.Step(Dt);
            stats.EndFrame(i == 100 ? 50 : 20, 0);
        }
        Assert.False(d.IsShown);
        world.Input.PressKey(Key.F3);
        world.Step(Dt);
        world.Input.ReleaseKey(Key.F3);
        world.Step(Dt);
        Assert.True(d.IsShown);
        Assert.True(d.panel!.activeInHierarchy);
        Assert.NotNull(d.panel.GetComponentInChildren<FrameGraph>());

        // the last eight of the kept lines (other tests may log at the same time), no frame-rate lines among them
        var lines = d.textDebug!.text.Split('\n');
        Assert.Equal(8, lines.Length);
        Assert.Equal(Enumerable.Range(d.LineCount - 8, 8).Select(d.GetLine), lines);
        for (int i = 0; i < 130; i++) world.Step(Dt);
        Assert.DoesNotContain("FPS:", d.textDebug.text);

        var figures = d.textFigures!.text;
        Assert.Contains("52 draws (12 UI)", figures);
        Assert.Contains("fps", figures);
        // nothing of it takes a touch meant for the game
        Assert.Null(EventSystem.Of(world).Raycast(d.panel.GetComponent<RectTransform>()!.GetWorldRect().center));
    }

    [Theory]
    [InlineData(16.0, "16.0 ms  63 fps")]
    [InlineData(33.3, "33.3 ms  30 fps")]
    public void TheFiguresComeFromTheMeasuredFrames(double ms, string expected)
    {
        var s = new FrameStats();
        for (int i = 0; i < 60; i++) s.EndFrame(ms, 24);
        var text = DebugController.Figures(s);
        Assert.StartsWith(expected, text);
        Assert.Contains("24 B/frame", text);
        Assert.Contains("logic 0.00 ms", text);
        // a pipelined frame's logic ran on the frame worker, beside the present: the read-out says so
        s.pipelined = true;
        s.EndFrame(ms, 24);
        Assert.Contains("worker 0.00 ms", DebugController.Figures(s));
    }
}
