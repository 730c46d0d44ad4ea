using Velotrax.Game.State;

namespace Velotrax.Game.Track;

/// <summary>A track data file could not be read: names the file, the line and the reason.</summary>
public sealed class TrackContentException : Exception
{
    public string File { get; }
    public int Line { get; }
    public string Reason { get; }

    public TrackContentException(string file, int line, string reason)
        : base($"{file}:{line}: {reason}")
    {
        File = file;
        Line = line;
        Reason = reason;
    }
}

/// <summary>Obstacle kinds a segment file may place.</summary>
public enum ObstacleKind
{
    /// <summary>knee-high hurdle: jump over it.</summary>
    lowBarrier,
    /// <summary>a board at head height: roll under it.</summary>
    highBarrier,
    /// <summary>a train filling the lane: standing, or driving towards the runner (`speed`); its roof can be run on.</summary>
    train,
    /// <summary>a train with a ramp at its near end leading up onto its roof.</summary>
    trainRamp,
    /// <summary>a brick wall along the outer side of lane −1 or 1: a side wall, never cleared away.</summary>
    sideWall,
    /// <summary>a low hedge that slows the runner down.</summary>
    slow,
    /// <summary>a row of traffic cones on a low bar: a stumble unless jumped.</summary>
    cones,
}

/// <summary>Where a piece of data came from, for error messages.</summary>
public readonly record struct SourceLine(string file, int line);

/// <summary>The streaming tunables the content authors for the controller.</summary>
public sealed class StreamTunables
{
    public float numEditSpeed = 0.75f;
    public float pointBySpeed = 1.0f;
    public float destanShowMore = 15.0f;
    public int maxShowTerrainFront = 4;
    public int maxShowTerrainBack = 4;
    public float timeChangeSpeed = 3.0f;
    public float stepSpeedMove = 0.001f;
}

/// <summary>A scene as written in the scenes file.</summary>
public sealed class SceneDef
{
    public string name = "";
    public bool bonus;
    public List<string> codes = new();
    public List<SourceLine> codeLines = new();
    public SourceLine source;
}

/// <summary>A ground-like piece: ground, gap, rail, wall, platform, ramp, roof, sink tile.</summary>
public sealed class PieceDef
{
    public string kind = "";
    public float from, to;
    /// <summary>Lanes covered (−1, 0, 1); all three when not given.</summary>
    public int[] lanes = [-1, 0, 1];
    public int side;   // −1 left, 1 right, 2 both (walls, fences)
    public float height;
    public Engine.Core.Color? color;
    public SourceLine source;
}

/// <summary>A decoration beside the track: building, lamp, tree or fence.</summary>
public sealed class DecoDef
{
    public string kind = "";
    public int side;   // −1 left, 1 right, 2 both
    public float z, from, to;
    public float width = 8f, depth = 8f, height = 12f;
    public Engine.Core.Color? color;
    public SourceLine source;
}

/// <summary>An obstacle or a pickup at a lane and a z from the start of the segment.</summary>
public sealed class PlacedDef
{
    public string kind = "";
    public ObstacleKind obstacle;
    public TypeItems item;
    public bool isObstacle;
    public int lane;
    public float z;
    /// <summary>Length along z (obstacles; 0 = the kind's own length).</summary>
    public float length;
    public float height;
    public int percent = 100;
    /// <summary>Trains: own motion along z per physics step times the game speed (negative drives towards the runner).</summary>
    public float speed;
    /// <summary>Trains: chance in percent that the horn sounds and the lights come on as it nears the runner's lane.</summary>
    public int horn = 100;
    /// <summary>Pickups: a sky item, shown only while the runner flies.</summary>
    public bool sky;
    /// <summary>What stands here instead when this one does not show itself.</summary>
    public PlacedDef? alternate;
    public SourceLine source;
}

/// <summary>A line of coins along a lane, flat or in an arc.</summary>
public sealed class CoinLineDef
{
    public int lane;
    public float z;
    public int count = 5;
    public float spacing = 3f;
    public float height = 1f;
    /// <summary>Peak height of an arc over the line (0 = flat).</summary>
    public float arc;
    /// <summary>A sky line: revealed only while the runner flies.</summary>
    public bool sky;
    public SourceLine source;

    public float EndZ => z + spacing * (count - 1);

    /// <summary>Local height of coin <paramref name="i"/> above the ground.</summary>
    public float HeightAt(int i)
    {
        if (arc <= 0f || count < 2) return height;
        float t = i / (float)(count - 1);
        return height + arc * 4f * t * (1f - t);
    }
}

/// <summary>One segment template as written in a segment file.</summary>
public sealed class SegmentDef
{
    public string code = "";
    public float length;
    public bool supportMenu = true;
    public List<string> replace = new();
    public int percent;
    public SourceLine replaceSource;
    public List<PieceDef> pieces = new();
    public List<DecoDef> decorations = new();
    public List<PlacedDef> obstacles = new();
    public List<PlacedDef> pickups = new();
    public List<CoinLineDef> coins = new();
    public SourceLine source;

    /// <summary>Local z (segment centred on its origin) of a z measured from the segment's start.</summary>
    public float Local(float z) => z - length * 0.5f;
}

/// <summary>Everything the track folder holds.</summary>
public sealed class TrackData
{
    public StreamTunables tunables = new();
    public List<SegmentDef> segments = new();
    public List<SceneDef> scenes = new();

    public SegmentDef? Find(string code)
    {
        foreach (var s in segments) if (s.code == code) return s;
        return null;
    }
}

/// <summary>Fixed measures of the track that the content and the runner share.</summary>
public static class TrackLayout
{
    /// <summary>Distance between lane centres (the runner's `moveLeftRight`).</summary>
    public const float LaneWidth = 5f;
    /// <summary>Width of the ground under the three lanes.</summary>
    public const float GroundWidth = 16f;
    /// <summary>Longest ground tile: the world bend moves vertices, so long flat boxes must be cut.</summary>
    public const float MaxTileLength = 10f;
    public const float GroundThickness = 1f;
    /// <summary>Length of the ramp in front of a trainRamp.</summary>
    public const float TrainRampLength = 10f;
    public const float TrainHeight = 4f;
    /// <summary>
    /// How high a side wall stops the runner, whatever its drawn height: above a train roof (4) plus the sneaker
    /// jump (6) and the runner itself (2), so an outward swipe at the top of any jump still bounces back.
    /// </summary>
    public const float SideWallReach = 16f;
    /// <summary>Centre of the side walls across the track: just outside the ground.</summary>
    public const float SideWallX = GroundWidth * 0.5f + 0.5f;
    /// <summary>
    /// Where a run starts or resumes: the start of a segment. Over its first this many units the middle lane must be
    /// open ground (no gap, platform, ramp or roof over it), and over the last as many of a menu segment (what the menu
    /// shows behind the runner, the chaser and the police car) every lane must have ground and the middle lane be open.
    /// </summary>
    public const float SafeStartLength = 10f;
    /// <summary>Below this height (feet) the runner has fallen through the track: no more score, the world holds.</summary>
    public const float FallLine = -1.5f;
    /// <summary>Highest a pickup or coin may float: the flights top out at 20.</summary>
    public const float MaxItemHeight = 30f;
    /// <summary>Lowest a sky item may float: below that it could be reached from the ground.</summary>
    public const float MinSkyHeight = 10f;
    /// <summary>Distance ahead of the runner at which a driving obstacle starts to move (`rangeRunObj`).</summary>
    public const float RangeRunObj = 100f;
    /// <summary>Physics step the obstacles move on.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>
    /// Where a driving obstacle meets the runner, in z from its segment's start: the runner's position when the
    /// obstacle's near end and when its far end reach it. The obstacle starts at <see cref="RangeRunObj"/> ahead and
    /// then closes at the world's speed plus its own, so the answer does not depend on the game speed.
    /// <paramref name="near"/> and <paramref name="far"/> are its ends as placed, <paramref name="speed"/> its
    /// <c>speedMove</c> (per physics step and unit of game speed), <paramref name="numEditSpeed"/> the world's units
    /// per second and unit of game speed.
    /// </summary>
    public static (float near, float far) DriveMeeting(float near, float far, float speed, float numEditSpeed)
    {
        float k = -speed / PhysicsStep / numEditSpeed;
        if (k <= 0f) return (near, far);
        // a point placed at p meets the runner at s where p − k (s − (near − R)) = s
        float shift = k * (near - RangeRunObj);
        return ((near + shift) / (1f + k), (far + shift) / (1f + k));
    }

    /// <summary>Length along z of an obstacle kind when the content gives none.</summary>
    public static float DefaultLength(ObstacleKind kind) => kind switch
    {
        ObstacleKind.train or ObstacleKind.trainRamp => 20f,
        ObstacleKind.sideWall => 10f,
        ObstacleKind.slow => 2f,
        ObstacleKind.cones => 1f,
        _ => 1f,
    };

    /// <summary>Near and far z of an obstacle standing at <paramref name="z"/> (a trainRamp's ramp lies in front of its train).</summary>
    public static (float near, float far) Extent(ObstacleKind kind, float z, float length)
    {
        float len = length > 0 ? length : DefaultLength(kind);
        float near = z - len * 0.5f;
        if (kind == ObstacleKind.trainRamp) near -= TrainRampLength;
        return (near, z + len * 0.5f);
    }
}
