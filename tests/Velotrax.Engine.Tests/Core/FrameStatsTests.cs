using Velotrax.Engine.Rendering;

namespace Velotrax.Engine.Tests.Core;

public class FrameStatsTests
{
    [Fact]
    public void TotalsAveragesAndTheWorstFrameAreTheMeasuredOnes()
    {
        var s = new FrameStats();
        // a slow first frame (start-up), then steady frames with one hitch
        double[] frames = [250, 16, 17, 40, 16];
        foreach (var ms in frames)
        {
            s.logicMs = 2;
            s.buildMs = 1;
            s.drawMs = 3;
            s.presentMs = ms - 6;
            s.sceneDrawCalls = 10;
            s.uiDrawCalls = 5;
            s.EndFrame(ms, 100);
        }
        Assert.Equal(5, s.frames);
        Assert.Equal(frames.Sum() / 5, s.totalFrameMs / s.frames, 6);
        Assert.Equal(40, s.worstFrameMs);     // the start-up frame is not the worst frame
        Assert.Equal(4, s.worstFrame);
        Assert.Equal(75, s.totalDrawCalls);   // the canvas's calls count with the 3D pass's
        Assert.True(s.firstFrameMs > 0, "the first frame is timed from the process start");
        var summary = s.Summary();
        Assert.Contains("67.80 ms a frame", summary);
        Assert.Contains("worst frame 40.00 ms (frame 4)", summary);
        Assert.Contains("15.0 draw calls", summary);
    }

    [Fact]
    public void PipelinedFramesAreReportedAsOverlapping()
    {
        var s = new FrameStats();
        s.EndFrame(16, 0);
        Assert.DoesNotContain("pipelined", s.Summary());
        // two frames whose logic ran on the worker beside the present, the window then waiting 0.5 and 1.5 ms for it
        foreach (var join in new[] { 0.5, 1.5 })
        {
            s.pipelined = true;
            s.joinMs = join;
            s.EndFrame(8, 0);
        }
        Assert.Equal(2, s.pipelinedFrames);
        Assert.Contains("2 of the frames pipelined", s.Summary());
        Assert.Contains("waited 0.67 ms a frame", s.Summary());
    }

    [Fact]
    public void TheHistoryKeepsTheNewestFramesInOrder()
    {
        var s = new FrameStats();
        for (int i = 0; i < FrameStats.History + 10; i++) s.EndFrame(i, 0);
        Assert.Equal(FrameStats.History, s.Count);
        Assert.Equal(10f, s.FrameMs(0));
        Assert.Equal(FrameStats.History + 9f, s.FrameMs(s.Count - 1));
        Assert.Equal((FrameStats.History + 9 + FrameStats.History + 8) / 2.0, s.RecentMeanMs(2), 6);
    }
}
