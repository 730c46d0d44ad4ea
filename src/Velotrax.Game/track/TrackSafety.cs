using System.Globalization;

namespace Velotrax.Game.Track;

/// <summary>
/// Checks over segment data that keep the runner on the track: side walls along both outer lanes, and open ground
/// where runs start and where the menu resumes. Each problem names file, line and reason.
/// </summary>
public static class TrackSafety
{
    /// <summary>Every problem of every segment of <paramref name="data"/>.</summary>
    public static List<string> Check(TrackData data)
    {
        var problems = new List<string>();
        foreach (var seg in data.segments)
        {
            CheckSideWalls(seg, problems);
            CheckSafeEnds(seg, problems);
        }
        return problems;
    }

    private static string Where(SourceLine s) => $"{s.file}:{s.line}: ";

    private static string Fmt(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    // ---- the runner's safety at the edges and ends of a segment ----

    /// <summary>
    /// Both outer lanes are bounded over the whole segment: a swipe outwards from lane −1 or 1 heads for lane ±2, and
    /// only a side wall there bounces the runner back; without one it would run off the track and out of the world.
    /// </summary>
    public static void CheckSideWalls(SegmentDef seg, List<string> problems)
    {
        foreach (int side in (int[])[-1, 1])
        {
            var spans = new List<(float a, float b)>();
            foreach (var p in seg.pieces)
                if (p.kind == "wall" && (p.side == side || p.side == 2)) spans.Add((p.from, p.to));
            if (FirstUncovered(spans, 0f, seg.length) is { } hole)
                problems.Add(Where(seg.source) +
                    $"segment '{seg.code}': no {(side < 0 ? "left" : "right")} side wall from z {Fmt(hole.a)} to {Fmt(hole.b)}; " +
                    $"an outward swipe from the outer lane would leave the track (add 'wall side=both from=0 to={Fmt(seg.length)}')");
        }
    }

    /// <summary>
    /// A run starts, and the menu resumes, with the runner at the start of a segment in the middle lane: the first
    /// <see cref="TrackLayout.SafeStartLength"/> units of every segment must be open ground there, and the last as
    /// many of a segment that may open the menu (shown behind the runner) must have ground in every lane, the middle
    /// lane open.
    /// </summary>
    public static void CheckSafeEnds(SegmentDef seg, List<string> problems)
    {
        float n = MathF.Min(TrackLayout.SafeStartLength, seg.length);
        if (Blocker(seg, 0f, n, requireAllLanes: false) is { } start)
            problems.Add(Where(start.source) +
                $"{start.kind}: it lies within the first {Fmt(n)} units of segment '{seg.code}', where a run starts in the middle lane; begin it at z {Fmt(n)} or later");
        if (seg.supportMenu && Blocker(seg, seg.length - n, seg.length, requireAllLanes: true) is { } tail)
            problems.Add(Where(tail.source) +
                $"{tail.kind}: it lies within the last {Fmt(n)} units of segment '{seg.code}', which the menu shows behind the runner; end it by z {Fmt(seg.length - n)} or give the segment menu=no");
        if (!HasGround(seg, 0, 0f, n))
            problems.Add(Where(seg.source) + $"segment '{seg.code}': no ground under the middle lane within its first {Fmt(n)} units");
        if (seg.supportMenu)
            for (int lane = -1; lane <= 1; lane++)
                if (!HasGround(seg, lane, seg.length - n, seg.length))
                    problems.Add(Where(seg.source) +
                        $"segment '{seg.code}': no ground under lane {lane} within its last {Fmt(n)} units, which the menu shows (or give it menu=no)");
    }

    /// <summary>A piece over [a, b] that a runner standing in the middle lane (or, for a gap, in any lane) would be inside or fall through.</summary>
    private static PieceDef? Blocker(SegmentDef seg, float a, float b, bool requireAllLanes)
    {
        foreach (var p in seg.pieces)
        {
            if (p.to <= a + 0.001f || p.from >= b - 0.001f) continue;
            bool middle = Array.IndexOf(p.lanes, 0) >= 0;
            switch (p.kind)
            {
                case "platform" or "ramp" or "roof" when middle:
                    return p;
                case "gap" or "sinktile" when middle || requireAllLanes:
                    return p;
            }
        }
        return null;
    }

    private static bool HasGround(SegmentDef seg, int lane, float a, float b)
    {
        var spans = new List<(float a, float b)>();
        foreach (var p in seg.pieces)
            if (p.kind == "ground" && Array.IndexOf(p.lanes, lane) >= 0) spans.Add((p.from, p.to));
        return FirstUncovered(spans, a, b) == null;
    }

    /// <summary>The first stretch of [a, b] that none of <paramref name="spans"/> covers, or null.</summary>
    private static (float a, float b)? FirstUncovered(List<(float a, float b)> spans, float a, float b)
    {
        spans.Sort((x, y) => x.a.CompareTo(y.a));
        float at = a;
        foreach (var (from, to) in spans)
        {
            if (from > at + 0.001f) return (at, MathF.Min(from, b));
            at = MathF.Max(at, to);
            if (at >= b - 0.001f) return null;
        }
        return at >= b - 0.001f ? null : (at, b);
    }

}
