/*
 * Feeds small track texts to TrackContentLoader and checks what comes back. The failure tests go
 * through LoadBroken, which writes a scenes file and a segments file to a temporary folder, loads
 * it and hands the caught TrackContentException back, so that file, line and reason can be
 * compared. The two constants supply the valid half of the input, which leaves the text under test
 * as the cause of the failure. One success test uses LoadText instead and reads the parsed values
 * back.
 */
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

public class TrackContentLoaderTests
{
    /// <summary>
    /// With maxShowTerrainFront=2, three codes are enough for a normal scene; without a stream line
    /// the loader asks for at least 5. The scenes refer only to S0, so the segment text paired with
    /// them must define S0 to load.
    /// </summary>
    private const string Scenes = """
        stream maxShowTerrainFront=2 maxShowTerrainBack=1
        scene name=one kind=normal
          S0 S0 S0
        end
        scene name=two kind=normal
          S0 S0 S0
        end
        scene name=bonus kind=bonus
          S0 S0 S0
        end
        """;

    /// <summary>
    /// The counterpart of Scenes for tests that break the scene file: its contents stay inside
    /// 0..50 (the last coin is at 5 + 3 * 3 = 14), so the loader has no complaint about the
    /// segment.
    /// </summary>
    private const string GoodSegment = """
        segment code=S0 length=50
          ground from=0 to=50
          obstacle kind=lowBarrier lane=0 z=20
          coins lane=1 z=5 count=4 spacing=3
        end
        """;

    /// <summary>Writes scenes.txt and segments.txt into a fresh folder and loads it, expecting a failure.</summary>
    private static (TrackContentException error, string segmentsFile) LoadBroken(string segments, string? scenes = null)
    {
        // The GUID gives each call its own folder, so tests running at the same time can't
        // overwrite or delete each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "vx-bad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "scenes.txt"), scenes ?? Scenes);
            var seg = Path.Combine(dir, "segments.txt");
            File.WriteAllText(seg, segments);
            // Assert.Throws accepts exactly this exception type, so an IO or parse exception
            // escaping from the loader fails the test too.
            var ex = Assert.Throws<TrackContentException>(() => TrackContentLoader.LoadFolder(dir));
            return (ex, seg);
        }
        finally
        {
            // Runs even when the assertion above throws, so a failing case leaves no folder
            // behind; the returned path is then only good for comparing text.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Pairs of a bad line and a fragment of the expected reason. The spans are worked out from the
    /// numbers: a train is centred on its z, so z=45 length=20 covers 35..55, and five coins from
    /// z=40 spaced by 3 end at 40 + 4 * 3 = 52. The misspelt words are deliberate input and must
    /// stay misspelt.
    /// </summary>
    public static IEnumerable<object[]> BadSegmentLines() =>
    [
        ["obstacle kind=lowbarier lane=0 z=20", "unknown obstacle kind 'lowbarier'"],
        ["pickup kind=rocket lane=0 z=20", "unknown pickup kind 'rocket'"],
        ["pickup kind=coin lane=0 z=20", "coins are laid with a 'coins' line"],
        ["obstacle kind=lowBarrier lane=2 z=20", "lane 2 is outside -1..1"],
        ["coins lane=-2 z=5", "lane -2 is outside -1..1"],
        ["obstacle kind=lowBarrier lane=0 z=60", "z 60 is outside the segment (0..50)"],
        ["pickup kind=magnet lane=0 z=-1", "z -1 is outside the segment (0..50)"],
        ["obstacle kind=train lane=0 z=45 length=20", "train spans z 35..55, outside the segment (0..50)"],
        ["obstacle kind=trainRamp lane=0 z=15 length=20", "trainRamp spans z -5..25, outside the segment (0..50)"],
        ["coins lane=0 z=40 count=5 spacing=3", "the last coin at z 52 is outside the segment (0..50)"],
        ["obstacle kind=lowBarrier z=20", "obstacle: missing field 'lane'"],
        ["coins lane=0", "coins: missing field 'z'"],
        ["obstacle kind=lowBarrier lane=0 z=20 lenght=3", "obstacle: unknown field 'lenght'"],
        ["obstacle kind=lowBarrier lane=0 z=twenty", "'z' must be a number, not 'twenty'"],
        ["obstacle kind=lowBarrier lane=0 z=20 percent=140", "'percent' 140 is outside 0..100"],
        ["obstacle kind=sideWall lane=0 z=20", "a sideWall stands beside lane -1 or 1"],
        ["else kind=slow lane=0 z=20", "else: must follow an obstacle or a pickup line"],
        ["ground from=30 to=10", "'to' 10 must be beyond 'from' 30"],
        ["wall side=up from=0 to=10", "'side' must be left, right or both, not 'up'"],
        ["building side=left z=10 color=#zz0000", "'color' is not a colour: '#zz0000'"],
        ["train lane=0 z=20", "unknown word 'train' in segment 'S0'"],
        ["obstacle kind=lowBarrier lane=0 z=20 oops", "'oops' is not a field"],
    ];

    [Theory]
    [MemberData(nameof(BadSegmentLines))]
    public void TestABadSegmentLineNamesFileLineAndReason(string badLine, string reason)
    {
        // the bad line is line 3 of the segment file
        var (ex, file) = LoadBroken($"segment code=S0 length=50\n  ground from=0 to=50\n  {badLine}\nend\n");
        Assert.Equal(file, ex.File);
        Assert.Equal(3, ex.Line);
        Assert.Contains(reason, ex.Reason);
        // The message must open with path, line and colon, so the position can be read without
        // looking at the File and Line properties.
        Assert.StartsWith($"{file}:3: ", ex.Message);
    }

    [Theory]
    [InlineData("segment code=S0\nend\n", 1, "segment: missing field 'length'")]
    [InlineData("segment code=S0 length=50\n  ground from=0 to=50\n", 1, "segment 'S0' has no 'end'")]
    [InlineData("segment code=S0 length=0\nend\n", 1, "length must be above 0")]
    [InlineData("segment code=S0 length=50 replace=S9 percent=20\nend\n", 1, "replacement 'S9' is not a segment")]
    [InlineData("segment code=S0 length=50\nend\n\nsegment code=S0 length=40\nend\n", 4, "code 'S0' is already used at")]
    [InlineData("end\n", 1, "'end' without an open scene or segment")]
    [InlineData("# a comment\nsegmnt code=S0 length=50\n", 2, "unknown word 'segmnt'")]
    [InlineData("segment code=S0 length=50\n  obstacle kind=slow lane=0 z=9\n  else kind=slow lane=1 z=9 percent=50\nend\n", 3, "an alternate always shows")]
    public void TestBadSegmentBlocksAreReported(string segments, int line, string reason)
    {
        var (ex, file) = LoadBroken(segments);
        Assert.Equal(file, ex.File);
        Assert.Equal(line, ex.Line);
        Assert.Contains(reason, ex.Reason);
    }

    [Theory]
    [InlineData("scene name=one kind=normal\n  S0 S0 S1\nend\n", 2, "scene 'one': unknown segment code 'S1'")]
    [InlineData("scene name=one kind=fast\n  S0\nend\n", 1, "kind must be normal or bonus, not 'fast'")]
    [InlineData("scene name=one kind=normal\n  S0\nend\n", 1, "scene 'one' has 1 codes; a normal scene needs at least 5")]
    [InlineData("stream maxShowTerrainFront=2 maxShowTerrainBack=1\nscene name=b kind=bonus\n  S0 S0\nend\n", 2, "a bonus scene needs at least 3")]
    [InlineData("scene name=one kind=normal\nend\n", 1, "lists no segment code")]
    [InlineData("scene name=one kind=normal\n  S0 S0 S0\n", 1, "scene 'one' has no 'end'")]
    [InlineData("stream numEditSpeed=0\n", 1, "'numEditSpeed' must be above 0")]
    [InlineData("stream speed=3\n", 1, "stream: unknown field 'speed'")]
    public void TestBadScenesAreReported(string scenes, int line, string reason)
    {
        var (ex, _) = LoadBroken(GoodSegment, scenes);
        // Only the file name is compared, because LoadBroken returns the path of the segments file
        // and the folder name is random.
        Assert.EndsWith("scenes.txt", ex.File);
        Assert.Equal(line, ex.Line);
        Assert.Contains(reason, ex.Reason);
    }

    [Fact]
    public void TestAGoodFolderLoadsWithItsTunablesAndPieces()
    {
        // Scenes has no newline after its last 'end', so the empty first line of the literal is
        // needed to keep 'end' and 'segment' apart. Scenes and segments share one text here, with
        // the scenes naming S0 before it is defined.
        var data = TrackContentLoader.LoadText("t.txt", Scenes.Replace("maxShowTerrainFront=2", "maxShowTerrainFront=2 numEditSpeed=31.5") + """

            segment code=S0 length=50 menu=no replace=S1 percent=30   # trailing comment
              ground from=0 to=50 color=#ff8800
              gap from=10 to=14 lanes=-1,0
              obstacle kind=train lane=-1 z=30 length=12 percent=60
              else kind=magnet lane=-1 z=30
              coins lane=0 z=5 count=3 spacing=2 arc=2
              building side=both z=25 height=20
            end
            segment code=S1 length=10
            end
            """);
        Assert.Equal(31.5f, data.tunables.numEditSpeed);
        Assert.Equal(2, data.tunables.maxShowTerrainFront);
        var s0 = data.Find("S0")!;
        Assert.False(s0.supportMenu);
        Assert.Equal(["S1"], s0.replace);
        Assert.Equal(30, s0.percent);
        // The ground and the gap both count as pieces, in the order of the text, so index 1 below
        // is the gap.
        Assert.Equal(2, s0.pieces.Count);
        Assert.Equal([-1, 0], s0.pieces[1].lanes);
        // The 'else' line must attach to the train as its alternate and not become a second
        // obstacle, which Single would reject.
        var train = Assert.Single(s0.obstacles);
        Assert.Equal(ObstacleKind.train, train.obstacle);
        Assert.Equal(60, train.percent);
        Assert.Equal(TypeItems.magnet, train.alternate!.item);
        Assert.Equal(3f, s0.coins[0].HeightAt(1)); // height 1 + arc 2 at the middle coin
        Assert.Equal(2, data.scenes.FindAll(s => !s.bonus).Count);
    }
}
