using Velotrax.Game.State;

namespace Velotrax.Game.Track;

/// <summary>
/// Which pickups a player starting from a fresh profile can meet. A fresh profile starts in the first normal scene;
/// a bonus-road pickup leads into the bonus scenes (and back to the same normal scene); a balloon ride leads on to
/// another normal scene, any of them. Sky pickups need a flight to reach them. A kind that stands only in scenes
/// nobody gets to can never be met.
/// </summary>
public static class TrackReach
{
    /// <summary>The pickup kinds met in the scenes reachable from the start, and the scenes reached (by index).</summary>
    public static (HashSet<TypeItems> kinds, HashSet<int> scenes) Reachable(TrackData data)
    {
        var scenes = new HashSet<int>();
        var kinds = new HashSet<TypeItems>();
        int start = data.scenes.FindIndex(s => !s.bonus);
        if (start < 0) return (kinds, scenes);
        scenes.Add(start);
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (int i in scenes.ToArray()) Collect(data, data.scenes[i], kinds);
            bool flight = kinds.Contains(TypeItems.jetpack) || kinds.Contains(TypeItems.hoverbike) || kinds.Contains(TypeItems.trampoline);
            if (flight) kinds.Add(TypeItems.coin);
            for (int i = 0; i < data.scenes.Count; i++)
            {
                if (scenes.Contains(i)) continue;
                bool reach = data.scenes[i].bonus ? kinds.Contains(TypeItems.roadBonus) : kinds.Contains(TypeItems.balloon);
                if (reach) { scenes.Add(i); grew = true; }
            }
            // sky pickups count once a flight has been met
            if (flight)
                foreach (int i in scenes) Collect(data, data.scenes[i], kinds, sky: true);
        }
        return (kinds, scenes);
    }

    /// <summary>Every kind the track places somewhere that a fresh profile can never meet, with where it stands.</summary>
    public static List<string> Unreachable(TrackData data)
    {
        var (met, scenes) = Reachable(data);
        var problems = new List<string>();
        var told = new HashSet<TypeItems>();
        foreach (var seg in data.segments)
            foreach (var p in Placed(seg))
            {
                if (p.isObstacle || p.percent <= 0 || met.Contains(p.item) || !told.Add(p.item)) continue;
                var where = new List<string>();
                for (int i = 0; i < data.scenes.Count; i++)
                    if (Lays(data, data.scenes[i], seg.code)) where.Add(data.scenes[i].name);
                problems.Add($"{p.source.file}:{p.source.line}: {p.kind} stands only in " +
                             (where.Count == 0 ? "segments no scene lays" : "scene " + string.Join(", ", where)) +
                             ", which a player starting afresh never reaches");
            }
        return problems;
    }

    private static void Collect(TrackData data, SceneDef scene, HashSet<TypeItems> kinds, bool sky = false)
    {
        foreach (var code in scene.codes)
        {
            var def = data.Find(code);
            if (def == null) continue;
            Add(def, kinds, sky);
            foreach (var r in def.replace)
                if (data.Find(r) is { } alt) Add(alt, kinds, sky);
        }
    }

    private static void Add(SegmentDef seg, HashSet<TypeItems> kinds, bool sky)
    {
        foreach (var p in Placed(seg))
            if (!p.isObstacle && p.percent > 0 && p.sky == sky) kinds.Add(p.item);
        if (!sky && seg.coins.Exists(c => !c.sky)) kinds.Add(TypeItems.coin);
    }

    private static IEnumerable<PlacedDef> Placed(SegmentDef seg)
    {
        foreach (var p in seg.pickups)
        {
            yield return p;
            if (p.alternate != null) yield return p.alternate;
        }
        foreach (var o in seg.obstacles)
            if (o.alternate is { isObstacle: false } alt) yield return alt;
    }

    private static bool Lays(TrackData data, SceneDef scene, string code)
    {
        foreach (var c in scene.codes)
        {
            if (c == code) return true;
            if (data.Find(c) is { } def && def.replace.Contains(code)) return true;
        }
        return false;
    }
}
