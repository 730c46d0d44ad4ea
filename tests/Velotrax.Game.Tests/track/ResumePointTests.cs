using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

public class ResumePointTests
{
    // M1 does not suit the menu; A and B stand in for each other half of the time
    private const string Track = """
        stream maxShowTerrainFront=3 maxShowTerrainBack=2 numEditSpeed=30
        segment code=A length=10 replace=B percent=50
          ground from=0 to=10
        end
        segment code=B length=20 replace=A percent=50
          ground from=0 to=20
        end
        segment code=C length=30
          ground from=0 to=30
        end
        segment code=M1 length=10 menu=no
          ground from=0 to=10
        end
        scene name=one kind=normal
          A C B A C B A C B
        end
        scene name=two kind=normal
          C M1 C A B M1 C B
        end
        scene name=bonus kind=bonus
          C A C A
        end
        """;

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(23)]
    public void TestResumePointRoundTripShowsTheSameCodesAtTheSamePlace(int seed)
    {
        using var t = new TrackTestWorld(Track, seed);
        t.Controller.ResetTerrain();
        t.Modules.statusGame = StatusGame.play;
        t.Step(200 + seed * 7);

        string onScreen = t.ShownCodes();
        int position = t.PositionOf(t.Controller.listShowTerrain[0]);
        var first = TrackTestWorld.Info(t.Controller.listShowTerrain[0]);
        // not the spot where the run stopped: the first segment's end at the runner, which stands at the next one's start
        float z = -first.lengthTerrain * 0.5f;

        t.Modules.UpdateIndexRunTerrain();
        Assert.Equal(0, t.Modules.indexTypeTerrain);
        Assert.Equal(onScreen, t.Modules.listCodeTerrain);
        Assert.Equal(z, t.Modules.pointRunTerrain);
        Assert.Equal(0f, t.Modules.pointHeroTerrain); // on the ground there
        // the saved position is the scene position of the first shown segment (a replacement's instance sits elsewhere)
        if (first.codeTerrain == t.Pool.listSceneTerrain[0].listTerrain[t.Modules.indexRunTerrain]) Assert.Equal(position, t.Modules.indexRunTerrain);

        t.Modules.ResetGame();
        t.Controller.ResetTerrain();
        Assert.Equal(onScreen, t.ShownCodes());
        Assert.Equal(z, t.Controller.listShowTerrain[0].transform.localPosition.Z);
        Assert.Equal("", t.Controller.listCodeTerrain); // the replay string is used up
        t.AssertChain();
    }

    [Fact]
    public void TestPositionIsTheFirstShownSegmentAndWrapsBackOverTheScene()
    {
        using var t = new TrackTestWorld(Track);
        t.Modules.indexTypeTerrain = 1;
        t.Modules.indexRunTerrain = 6;
        t.Modules.listCodeTerrain = "C;B;C"; // replayed: no random stand-in for B
        t.Controller.ResetTerrain();
        // laid 6, 7, 0: runCodeTerrain is 1, so 1 − 3 + 8 = 6
        Assert.Equal(1, t.Controller.runCodeTerrain);
        var p = t.Controller.GetPointRunTerrain();
        Assert.Equal(1f, p.X);
        Assert.Equal(6f, p.Y);
        Assert.Equal("C;B;C", t.Controller.listCodeTerrain);
    }

    [Fact]
    public void TestAFirstSegmentThatDoesNotSuitTheMenuFallsBackToTheNearestOneBelow()
    {
        using var t = new TrackTestWorld(Track);
        t.Modules.indexTypeTerrain = 1;
        t.Modules.indexRunTerrain = 5; // M1
        t.Modules.listCodeTerrain = "M1;C;B";
        t.Controller.ResetTerrain();
        Assert.Equal("M1", TrackTestWorld.Info(t.Controller.listShowTerrain[0]).codeTerrain);

        var p = t.Controller.GetPointRunTerrain();
        Assert.Equal(4f, p.Y);    // B at position 4 suits the menu
        Assert.Equal(-10f, p.Z);  // B (20 long) ends at the runner
        Assert.Equal("", t.Controller.listCodeTerrain);

        t.Modules.pointRunTerrain = 5f;
        t.Modules.UpdateIndexRunTerrain();
        Assert.Equal(4, t.Modules.indexRunTerrain);
        Assert.Equal(-10f, t.Modules.pointRunTerrain);
        Assert.Equal("", t.Modules.listCodeTerrain);
    }

    [Fact]
    public void TestNoPositionBelowThatSuitsTheMenuKeepsTheOldResumePoint()
    {
        using var t = new TrackTestWorld(Track);
        t.Modules.indexTypeTerrain = 1;
        t.Modules.indexRunTerrain = 1; // M1, with only C at position 0 below it
        t.Controller.ResetTerrain();
        TrackTestWorld.Info(t.Instances(1)[0]!).supportMenu = false;

        Assert.Equal(-1f, t.Controller.GetPointRunTerrain().Y);
        t.Modules.indexRunTerrain = 3;
        t.Modules.pointRunTerrain = 7f;
        t.Modules.UpdateIndexRunTerrain();
        Assert.Equal(3, t.Modules.indexRunTerrain);
        Assert.Equal(7f, t.Modules.pointRunTerrain);
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(8f)]
    [InlineData(0f)]
    public void TestAnyResumeZIsLaidWithTheRunnerAtTheStartOfTheSecondSegment(float savedZ)
    {
        using var t = new TrackTestWorld(Track);
        t.Modules.indexTypeTerrain = 1;
        t.Modules.indexRunTerrain = 0; // C (30) then M1 (10)
        t.Modules.pointRunTerrain = savedZ; // an older save kept the exact spot of the crash
        t.Controller.ResetTerrain();
        var shown = t.Controller.listShowTerrain;
        Assert.Equal(-15f, shown[0].transform.localPosition.Z);
        // M1 starts where the runner stands
        Assert.Equal(0f, shown[1].transform.localPosition.Z - TrackTestWorld.Info(shown[1]).lengthTerrain * 0.5f, 3);
        t.AssertChain();
        var p = t.Controller.GetPointRunTerrain();
        Assert.Equal(0f, p.Y);
        Assert.Equal(-15f, p.Z);
        Assert.Equal("C;M1;C", t.Controller.listCodeTerrain);
    }

    [Fact]
    public void TestOutsideTheNormalScenesTheResumePointIsZero()
    {
        using var t = new TrackTestWorld(Track);
        t.Controller.ResetTerrain();
        t.Modules.statusGame = StatusGame.play;
        t.Controller.SetBonusScene();
        Assert.Equal(System.Numerics.Vector4.Zero, t.Controller.GetPointRunTerrain());
    }

    [Fact]
    public void TestResetTerrainFallsBackToTheFirstNormalSceneForAResumePointOutOfRange()
    {
        using var t = new TrackTestWorld(Track);
        t.Modules.indexTypeTerrain = 9;
        t.Modules.indexRunTerrain = 4;
        t.Controller.ResetTerrain();
        Assert.Equal(0, t.Controller.indexScenesNow);
        Assert.Equal(3, t.Controller.listShowTerrain.Count);
        t.AssertChain();
    }
}
