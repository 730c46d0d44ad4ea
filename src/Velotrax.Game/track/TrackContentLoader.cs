/*
 * Turns a folder of text files, or one text, into a single TrackData. Each raw line is split into
 * a keyword, bare words and name=value fields, and ParseInto hands these to the open scene or
 * segment, or to the top level when neither is open. A line remembers which fields were asked for,
 * so that leftover ones can be refused. Rules that one line and the text before it can settle are
 * tested while parsing; those that may depend on later text wait for Check, after the last file.
 * The first error throws, so a caller gets complete data or nothing.
 */
using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Game.State;

namespace Velotrax.Game.Track;

/// <summary>
/// Reads the track folder: every "*.txt" file, in name order, in one small line format.
/// <code>
/// stream numEditSpeed=30 pointBySpeed=0.1 ...          # tunables of the streaming controller
/// scene name=downtown kind=normal                       # a scene: its codes in track order, then "end"
///   C00 C01 C02
/// end
/// segment code=C01 length=50 menu=yes replace=C11 percent=30
///   ground from=0 to=50                                 # z is measured from the segment's start
///   obstacle kind=lowBarrier lane=-1 z=20 percent=70
///   else kind=slow lane=-1 z=20                         # stands there when the one above does not
///   obstacle kind=train lane=1 z=45 length=16 speed=-0.2 horn=80   # drives towards the runner, honking
///   pickup kind=magnet lane=0 z=30 height=1              # sky=yes: only while flying
///   coins lane=0 z=5 count=6 spacing=3 arc=2
/// end
/// </code>
/// Anything wrong (unknown word, kind or key, missing field, bad number, lane outside −1..1, z outside the
/// segment, an item out of reach or a driving train that would not meet the runner on its own segment, unknown
/// code) stops the load with a <see cref="TrackContentException"/> naming file and line.
/// </summary>
public static class TrackContentLoader
{
    public const string FileFilter = "*.txt";

    /// <summary>
    /// Serves two purposes: listing the known kinds in an error, and telling on an 'else' line
    /// whether its kind is an obstacle or has to be read as a pickup.
    /// </summary>
    private static readonly string[] ObstacleNames = Enum.GetNames<ObstacleKind>();

    /// <summary>The folder holding the track files: "track" under <paramref name="contentDir"/>, or the folder itself.</summary>
    public static string ResolveTrackDir(string contentDir)
    {
        var sub = Path.Combine(contentDir, "track");
        // The fallback is returned without a test of its own; LoadFolder is the one that refuses a
        // folder that does not exist.
        return Directory.Exists(sub) ? sub : contentDir;
    }

    /// <summary>Loads and checks every track file of the folder.</summary>
    public static TrackData LoadFolder(string contentDir)
    {
        var dir = ResolveTrackDir(contentDir);
        if (!Directory.Exists(dir)) throw new TrackContentException(dir, 0, "track folder not found");
        var files = Directory.GetFiles(dir, FileFilter);
        // GetFiles promises no order, and scenes and segments are stored in the order they are
        // read. Ordinal sorting makes that order the same on every machine, but it compares
        // characters, not numbers: "10.txt" comes before "2.txt".
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0) throw new TrackContentException(dir, 0, "no track files (*.txt) in the folder");
        var data = new TrackData();
        // Shared by all files of the load, so a second 'stream' line is caught even when it is in
        // another file, and the error can point to the first.
        var streamSeen = new List<SourceLine>();
        foreach (var f in files) ParseInto(data, f, File.ReadAllLines(f), streamSeen);
        // Runs only after the last file, because a scene or a 'replace' list may name a segment
        // that is defined in a later file.
        Check(data, dir);
        return data;
    }

    /// <summary>Loads one text as if it were the whole track folder (tests, tools).</summary>
    public static TrackData LoadText(string fileName, string text)
    {
        var data = new TrackData();
        // The file name is used only in error messages; nothing is read from disk. Line endings
        // are unified before the split so that line numbers count the same for both styles.
        ParseInto(data, fileName, text.Replace("\r\n", "\n").Split('\n'), new List<SourceLine>());
        Check(data, fileName);
        return data;
    }

    // ---- lines ----

    private sealed class Line
    {
        public string file = "";
        public int number;
        public string keyword = "";
        public readonly List<string> bare = new();
        public readonly Dictionary<string, string> args = new(StringComparer.Ordinal);
        /// <summary>
        /// Names the getters were asked for, whether or not the line had them. CheckAllUsed
        /// compares the given fields with this set, so a new field becomes legal as soon as some
        /// getter reads it.
        /// </summary>
        private readonly HashSet<string> _used = new(StringComparer.Ordinal);

        public SourceLine Source => new(file, number);

        public TrackContentException Error(string reason) => new(file, number, reason);

        /// <summary>
        /// Does not count as reading the field. A caller that finds it present must still fetch it
        /// through a getter, or CheckAllUsed will refuse the line.
        /// </summary>
        public bool Has(string key) => args.ContainsKey(key);

        public string Str(string key)
        {
            _used.Add(key);
            // An empty value counts as missing, so "code=" fails just as a line without 'code'
            // does.
            if (!args.TryGetValue(key, out var v) || v.Length == 0) throw Error($"{keyword}: missing field '{key}'");
            return v;
        }

        /// <summary>
        /// Null means the field was not written. A field written with nothing after '=' comes back
        /// as an empty string, so "count=" reaches the number parser and fails instead of quietly
        /// taking the default.
        /// </summary>
        public string? OptStr(string key)
        {
            _used.Add(key);
            return args.TryGetValue(key, out var v) ? v : null;
        }

        public float Float(string key) => ParseFloat(key, Str(key));

        public float Float(string key, float fallback)
        {
            var v = OptStr(key);
            return v == null ? fallback : ParseFloat(key, v);
        }

        private float ParseFloat(string key, string v)
        {
            // The invariant culture makes "0.5" read alike on every machine. The finite test
            // matters for the range checks further on: NaN compares false with everything, so it
            // would slip through tests such as v < 0.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                throw Error($"{keyword}: '{key}' must be a number, not '{v}'");
            return f;
        }

        public int Int(string key, int fallback)
        {
            var v = OptStr(key);
            if (v == null) return fallback;
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                throw Error($"{keyword}: '{key}' must be a whole number, not '{v}'");
            return i;
        }

        public int Percent(string key, int fallback)
        {
            // The fallback goes through the same range test as a written value. Only whole numbers
            // pass: 70 is fine, 12.5 is refused by Int, 101 by the next line.
            int p = Int(key, fallback);
            if (p < 0 || p > 100) throw Error($"{keyword}: '{key}' {p} is outside 0..100");
            return p;
        }

        public bool Bool(string key, bool fallback)
        {
            var v = OptStr(key);
            if (v == null) return fallback;
            return v switch
            {
                "yes" or "true" => true,
                "no" or "false" => false,
                _ => throw Error($"{keyword}: '{key}' must be yes or no, not '{v}'"),
            };
        }

        public int Lane(string key)
        {
            var v = Str(key);
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var lane))
                throw Error($"{keyword}: '{key}' must be -1, 0 or 1, not '{v}'");
            if (lane < -1 || lane > 1) throw Error($"{keyword}: lane {lane} is outside -1..1");
            return lane;
        }

        public int[] Lanes(string key)
        {
            var v = OptStr(key);
            // A missing field means all three lanes, while a field that is present but names none,
            // such as "lanes=" or "lanes=,", is an error. The list must be written without blanks:
            // "lanes=-1, 1" is split into two words, and the stray "1" is refused as a bare word.
            if (v == null) return [-1, 0, 1];
            var parts = v.Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) throw Error($"{keyword}: '{key}' lists no lane");
            var lanes = new int[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out lanes[i]))
                    throw Error($"{keyword}: '{key}' must list lanes -1, 0 or 1, not '{parts[i]}'");
                if (lanes[i] < -1 || lanes[i] > 1) throw Error($"{keyword}: lane {lanes[i]} is outside -1..1");
            }
            return lanes;
        }

        public int Side(string key, bool allowBoth)
        {
            var v = Str(key);
            return v switch
            {
                "left" => -1,
                "right" => 1,
                "both" when allowBoth => 2,
                _ => throw Error($"{keyword}: '{key}' must be left, right{(allowBoth ? " or both" : "")}, not '{v}'"),
            };
        }

        public Color? OptColor(string key)
        {
            var v = OptStr(key);
            if (v == null) return null;
            // Only a missing field gives null. A value that Color.Parse cannot read stops the load
            // rather than passing for no colour.
            return Color.Parse(v) ?? throw Error($"{keyword}: '{key}' is not a colour: '{v}'");
        }

        public List<string> Codes(string key)
        {
            // The codes are not looked up here, since the segments they name may come later; Check
            // does that once everything is read. A missing or empty field gives an empty list, not
            // null.
            var v = OptStr(key);
            var list = new List<string>();
            if (v == null) return list;
            foreach (var p in v.Split(',', StringSplitOptions.RemoveEmptyEntries)) list.Add(p);
            return list;
        }

        /// <summary>Every key given must have been read: a typo is an error, not a silent default.</summary>
        public void CheckAllUsed()
        {
            // Must be called after the line's last getter, because a field not yet asked for looks
            // like an unknown one. This is also what refuses a field that exists elsewhere but not
            // for this keyword, such as 'width' on a lamp.
            foreach (var k in args.Keys)
                if (!_used.Contains(k)) throw Error($"{keyword}: unknown field '{k}'");
        }
    }

    /// <summary>
    /// Gives null for a line that is blank or holds only a comment. The number is the one shown to
    /// the user and counts from 1.
    /// </summary>
    private static Line? Tokenize(string file, int number, string raw)
    {
        // '#' opens a comment at the line start or after a blank; "color=#ffcc00" stays a value
        int cut = raw.Length;
        // In "coins lane=0 #note" the '#' follows a blank, so the text is cut there. In
        // "color=#ffcc00" it follows '=', so it is kept.
        for (int i = 0; i < raw.Length; i++)
            if (raw[i] == '#' && (i == 0 || char.IsWhiteSpace(raw[i - 1]))) { cut = i; break; }
        // A null separator splits at any white space, so indentation has no meaning and a value
        // can never contain a blank.
        var parts = raw[..cut].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var line = new Line { file = file, number = number, keyword = parts[0] };
        for (int i = 1; i < parts.Length; i++)
        {
            // Only the first '=' divides name from value, so "a=b=c" is field 'a' with value
            // "b=c". A word without '=' is kept in bare: a scene takes such words as codes, while
            // other lines refuse them.
            int eq = parts[i].IndexOf('=');
            if (eq < 0) { line.bare.Add(parts[i]); continue; }
            var key = parts[i][..eq];
            if (key.Length == 0) throw line.Error($"{line.keyword}: '{parts[i]}' has no field name");
            if (!line.args.TryAdd(key, parts[i][(eq + 1)..])) throw line.Error($"{line.keyword}: field '{key}' given twice");
        }
        return line;
    }

    // ---- blocks ----

    private static void ParseInto(TrackData data, string file, string[] lines, List<SourceLine> streamSeen)
    {
        // At most one of scene and segment is set at a time, and that decides how the next line is
        // read. Both are local, so a block cannot continue into another file. lastPlaced is the
        // obstacle or pickup an 'else' on the next line would belong to.
        SceneDef? scene = null;
        SegmentDef? segment = null;
        PlacedDef? lastPlaced = null;
        for (int n = 0; n < lines.Length; n++)
        {
            var line = Tokenize(file, n + 1, lines[n]);
            if (line == null) continue;

            // Inside a scene the first word is a code too: "C00 C01 C02" arrives as keyword C00
            // with two bare words, and all three are added in that order. 'end' is the one first
            // word that cannot be a code.
            if (scene != null)
            {
                if (line.keyword == "end")
                {
                    ExpectNothingMore(line);
                    if (scene.codes.Count == 0) throw new TrackContentException(file, scene.source.line, $"scene '{scene.name}' lists no segment code");
                    data.scenes.Add(scene);
                    scene = null;
                    continue;
                }
                if (line.args.Count > 0) throw line.Error($"scene '{scene.name}': expected segment codes or 'end', found '{lines[n].Trim()}'");
                scene.codes.Add(line.keyword);
                // Kept in step with codes, one entry for each code, because Check uses the same
                // index in both lists to report the line of an unknown code.
                scene.codeLines.Add(line.Source);
                foreach (var c in line.bare) { scene.codes.Add(c); scene.codeLines.Add(line.Source); }
                continue;
            }

            if (segment != null)
            {
                if (line.keyword == "end")
                {
                    ExpectNothingMore(line);
                    data.segments.Add(segment);
                    segment = null;
                    lastPlaced = null;
                    continue;
                }
                // What comes back replaces lastPlaced on every line, so an 'else' must directly
                // follow its obstacle or pickup. Blank and comment lines in between do no harm,
                // since they are skipped before this point.
                lastPlaced = ParseSegmentLine(segment, line, lastPlaced);
                // The line's content may already have been added to the segment when this throws.
                // That does not matter, because the exception ends the load and the half-filled
                // data is never returned.
                if (line.bare.Count > 0) throw line.Error($"{line.keyword}: '{line.bare[0]}' is not a field (write name=value)");
                line.CheckAllUsed();
                continue;
            }

            switch (line.keyword)
            {
                case "stream":
                    if (streamSeen.Count > 0) throw line.Error($"stream: given twice (first at {streamSeen[0].file}:{streamSeen[0].line})");
                    streamSeen.Add(line.Source);
                    ParseStream(data.tunables, line);
                    break;
                case "scene":
                    scene = new SceneDef { name = line.Str("name"), source = line.Source };
                    var kind = line.Str("kind");
                    scene.bonus = kind switch
                    {
                        "normal" => false,
                        "bonus" => true,
                        _ => throw line.Error($"scene: kind must be normal or bonus, not '{kind}'"),
                    };
                    // Looks only at closed scenes, which is enough because blocks do not nest. The
                    // list covers the files read before this one, so names must be unique across
                    // the whole folder.
                    foreach (var s in data.scenes)
                        if (s.name == scene.name) throw line.Error($"scene: name '{scene.name}' is used twice");
                    break;
                case "segment":
                    segment = new SegmentDef
                    {
                        code = line.Str("code"),
                        length = line.Float("length"),
                        supportMenu = line.Bool("menu", true),
                        replace = line.Codes("replace"),
                        percent = line.Percent("percent", 0),
                        source = line.Source,
                    };
                    segment.replaceSource = line.Source;
                    // The length has to be settled before the block's body is read, since every z,
                    // span and coin line is measured against it.
                    if (segment.length <= 0f) throw line.Error($"segment: length must be above 0, not {segment.length.ToString(CultureInfo.InvariantCulture)}");
                    if (data.Find(segment.code) is { } twin)
                        throw line.Error($"segment: code '{segment.code}' is already used at {twin.source.file}:{twin.source.line}");
                    if (segment.replace.Contains(segment.code)) throw line.Error($"segment: '{segment.code}' cannot replace itself");
                    break;
                case "end":
                    throw line.Error("'end' without an open scene or segment");
                default:
                    throw line.Error($"unknown word '{line.keyword}' (expected stream, scene or segment)");
            }
            if (line.bare.Count > 0) throw line.Error($"{line.keyword}: '{line.bare[0]}' is not a field (write name=value)");
            line.CheckAllUsed();
        }
        // Reports the line that opened the block, not the end of the file, as that is where the
        // missing 'end' has to be looked for.
        if (scene != null) throw new TrackContentException(file, scene.source.line, $"scene '{scene.name}' has no 'end'");
        if (segment != null) throw new TrackContentException(file, segment.source.line, $"segment '{segment.code}' has no 'end'");
    }

    private static void ExpectNothingMore(Line line)
    {
        if (line.args.Count > 0 || line.bare.Count > 0) throw line.Error("'end' takes nothing after it");
    }

    private static void ParseStream(StreamTunables t, Line line)
    {
        // Writes into the shared tunables with the present value as fallback, so a field left out
        // keeps its default. The line may stand in any file, before or after the segments, because
        // the values are not used until Check runs.
        t.numEditSpeed = Positive(line, "numEditSpeed", t.numEditSpeed);
        t.pointBySpeed = NonNegative(line, "pointBySpeed", t.pointBySpeed);
        t.destanShowMore = NonNegative(line, "destanShowMore", t.destanShowMore);
        t.maxShowTerrainFront = line.Int("maxShowTerrainFront", t.maxShowTerrainFront);
        t.maxShowTerrainBack = line.Int("maxShowTerrainBack", t.maxShowTerrainBack);
        t.timeChangeSpeed = Positive(line, "timeChangeSpeed", t.timeChangeSpeed);
        t.stepSpeedMove = NonNegative(line, "stepSpeedMove", t.stepSpeedMove);
        if (t.maxShowTerrainFront < 1) throw line.Error("stream: maxShowTerrainFront must be at least 1");
        if (t.maxShowTerrainBack < 1) throw line.Error("stream: maxShowTerrainBack must be at least 1");
    }

    private static float Positive(Line line, string key, float fallback)
    {
        float v = line.Float(key, fallback);
        if (v <= 0f) throw line.Error($"{line.keyword}: '{key}' must be above 0");
        return v;
    }

    private static float NonNegative(Line line, string key, float fallback)
    {
        float v = line.Float(key, fallback);
        if (v < 0f) throw line.Error($"{line.keyword}: '{key}' must not be negative");
        return v;
    }

    /// <summary>
    /// Reads one body line into the segment's lists. It returns the new obstacle or pickup so that
    /// a following 'else' can attach to it, and null for other lines. Bare words and unknown fields
    /// are left to the caller, which tests them after this returns.
    /// </summary>
    private static PlacedDef? ParseSegmentLine(SegmentDef seg, Line line, PlacedDef? lastPlaced)
    {
        switch (line.keyword)
        {
            case "ground":
            case "gap":
            case "rail":
            case "sinktile":
            {
                var p = Range(seg, line, new PieceDef { kind = line.keyword });
                p.lanes = line.Lanes("lanes");
                p.color = line.OptColor("color");
                seg.pieces.Add(p);
                return null;
            }
            case "platform":
            case "ramp":
            {
                var p = Range(seg, line, new PieceDef { kind = line.keyword });
                // One lane, stored as an array of one, so that pieces of every kind carry their
                // lanes in the same form.
                p.lanes = [line.Lane("lane")];
                // The fallback of 0 fails the test for being above 0, which makes 'height' a
                // required field here. Walls and roofs have usable defaults instead.
                p.height = Positive(line, "height", 0f);
                p.color = line.OptColor("color");
                seg.pieces.Add(p);
                return null;
            }
            case "wall":
            {
                var p = Range(seg, line, new PieceDef { kind = line.keyword });
                p.side = line.Side("side", allowBoth: true);
                p.height = Positive(line, "height", 4f);
                p.color = line.OptColor("color");
                seg.pieces.Add(p);
                return null;
            }
            case "roof":
            {
                var p = Range(seg, line, new PieceDef { kind = line.keyword });
                p.lanes = line.Lanes("lanes");
                p.height = Positive(line, "height", 7f);
                p.color = line.OptColor("color");
                seg.pieces.Add(p);
                return null;
            }
            case "building":
            case "lamp":
            case "tree":
            {
                var d = new DecoDef { kind = line.keyword, side = line.Side("side", allowBoth: true), source = line.Source };
                d.z = Z(seg, line, "z");
                // The sizes are read for buildings only. On a lamp or a tree they stay unread, so
                // writing them there is refused as an unknown field.
                if (line.keyword == "building")
                {
                    d.width = Positive(line, "width", 8f);
                    d.depth = Positive(line, "depth", 8f);
                    d.height = Positive(line, "height", 12f);
                }
                d.color = line.OptColor("color");
                seg.decorations.Add(d);
                return null;
            }
            case "fence":
            {
                var d = new DecoDef { kind = line.keyword, side = line.Side("side", allowBoth: true), source = line.Source };
                d.from = Z(seg, line, "from");
                d.to = Z(seg, line, "to");
                if (d.to <= d.from) throw line.Error($"fence: 'to' must be beyond 'from'");
                d.color = line.OptColor("color");
                seg.decorations.Add(d);
                return null;
            }
            case "obstacle":
            {
                var o = Obstacle(seg, line);
                seg.obstacles.Add(o);
                return o;
            }
            case "pickup":
            {
                var p = Pickup(seg, line);
                seg.pickups.Add(p);
                return p;
            }
            case "else":
            {
                // An 'else' itself returns null, so a second one straight after it stops here: a
                // placement has one alternate, and an alternate has none of its own.
                if (lastPlaced == null) throw line.Error("else: must follow an obstacle or a pickup line");
                if (lastPlaced.alternate != null) throw line.Error("else: the line above already has an alternate");
                // an alternate may itself be an obstacle or a pickup, told apart by its kind
                var kind = line.Str("kind");
                // The kind alone decides how the rest is read, matched with exact case. A word
                // that is no obstacle goes to Pickup, so a misspelt obstacle is reported there as
                // an unknown pickup. The alternate is not put in the segment's own lists and is
                // reached only through its placement.
                lastPlaced.alternate = Array.IndexOf(ObstacleNames, kind) >= 0 ? Obstacle(seg, line) : Pickup(seg, line);
                // The test is on the value, so a line with percent=100 passes just like one
                // without the field.
                if (lastPlaced.alternate.percent != 100) throw line.Error("else: an alternate always shows; it takes no percent");
                return null;
            }
            case "coins":
            {
                var c = new CoinLineDef { source = line.Source };
                c.lane = line.Lane("lane");
                c.z = Z(seg, line, "z");
                c.count = line.Int("count", c.count);
                if (c.count < 1) throw line.Error("coins: count must be at least 1");
                c.spacing = Positive(line, "spacing", c.spacing);
                c.height = NonNegative(line, "height", c.height);
                c.arc = NonNegative(line, "arc", 0f);
                c.sky = line.Bool("sky", false);
                // The two limits look at different ends of the arc: its peak, height plus arc,
                // must stay under the upper limit, while for sky coins the base height must
                // already reach the sky minimum.
                CheckHeight(line, c.height, c.height + c.arc, c.sky);
                if (c.EndZ > seg.length)
                    throw line.Error($"coins: the last coin at z {Fmt(c.EndZ)} is outside the segment (0..{Fmt(seg.length)})");
                seg.coins.Add(c);
                return null;
            }
            default:
                throw line.Error($"unknown word '{line.keyword}' in segment '{seg.code}'");
        }
    }

    private static PlacedDef Obstacle(SegmentDef seg, Line line)
    {
        var kind = line.Str("kind");
        if (!Enum.TryParse<ObstacleKind>(kind, ignoreCase: false, out var ok) || !Enum.IsDefined(ok))
            throw line.Error($"{line.keyword}: unknown obstacle kind '{kind}' (known: {string.Join(", ", ObstacleNames)})");
        var o = new PlacedDef { kind = kind, obstacle = ok, isObstacle = true, source = line.Source };
        o.lane = line.Lane("lane");
        o.z = Z(seg, line, "z");
        o.length = NonNegative(line, "length", 0f);
        o.percent = line.Percent("percent", 100);
        bool train = ok is ObstacleKind.train or ObstacleKind.trainRamp;
        // Tested by presence, so a line without 'speed' skips these rules and any obstacle other
        // than a plain train is refused even with speed=0. On a train, 0 is allowed and means that
        // it stands still.
        if (line.Has("speed"))
        {
            // only a plain train drives: a ramp's running surface is laid for a standing one
            if (ok != ObstacleKind.train) throw line.Error($"{line.keyword}: only a train can drive, not a {kind}");
            o.speed = line.Float("speed");
            if (o.speed > 0f) throw line.Error($"{line.keyword}: speed {Fmt(o.speed)} drives away from the runner; trains drive towards it (0 or less)");
        }
        if (line.Has("horn") && !train) throw line.Error($"{line.keyword}: only a train has a horn, not a {kind}");
        // The default of 100 also lands on obstacles that are not trains, so the value means
        // something only when the kind is a train.
        o.horn = line.Percent("horn", 100);
        if (ok == ObstacleKind.sideWall && o.lane == 0) throw line.Error($"{line.keyword}: a sideWall stands beside lane -1 or 1, not 0");
        var (near, far) = TrackLayout.Extent(ok, o.z, o.length);
        // A z inside the segment is not enough, because the body takes up room along the track.
        // The margin of 0.001 forgives float rounding: in a segment of 50 an end at 50.0005 passes
        // and one at 50.002 does not.
        if (near < -0.001f || far > seg.length + 0.001f)
            throw line.Error($"{line.keyword}: {kind} spans z {Fmt(near)}..{Fmt(far)}, outside the segment (0..{Fmt(seg.length)})");
        return o;
    }

    private static PlacedDef Pickup(SegmentDef seg, Line line)
    {
        var kind = line.Str("kind");
        // Enum.TryParse also accepts numbers as text. IsDefined refuses those that match no
        // member, and the digit test refuses a kind that starts with a digit even when it does
        // match. Reading the first character is possible because Str never returns an empty
        // string.
        if (!Enum.TryParse<TypeItems>(kind, ignoreCase: false, out var item) || !Enum.IsDefined(item) || char.IsDigit(kind[0]))
            throw line.Error($"{line.keyword}: unknown pickup kind '{kind}' (known: {string.Join(", ", Enum.GetNames<TypeItems>())})");
        if (item == TypeItems.coin) throw line.Error($"{line.keyword}: coins are laid with a 'coins' line");
        var p = new PlacedDef { kind = kind, item = item, source = line.Source };
        p.lane = line.Lane("lane");
        p.z = Z(seg, line, "z");
        p.height = NonNegative(line, "height", 1f);
        p.percent = line.Percent("percent", 100);
        p.sky = line.Bool("sky", false);
        // Lane has no default, so a marker still has to say lane=0 although it has no choice.
        if (IsTrackMarker(item))
        {
            // a marker is a gate across the whole track, felt in every lane
            if (p.lane != 0) throw line.Error($"{line.keyword}: {kind} spans the track; give lane=0, not {p.lane}");
            if (p.sky) throw line.Error($"{line.keyword}: {kind} stands on the track, it cannot be a sky item");
        }
        CheckHeight(line, p.height, p.height, p.sky);
        return p;
    }

    /// <summary>Pickup kinds that span the whole track (tunnel marks and gates) rather than standing in one lane.</summary>
    public static bool IsTrackMarker(TypeItems item) => item is TypeItems.startTunner or TypeItems.endTunner or TypeItems.nextGate;

    /// <summary>Items stay within reach: none above the flights, sky items out of reach from the ground.</summary>
    private static void CheckHeight(Line line, float lowest, float highest, bool sky)
    {
        // Both limits are inclusive: an item exactly at the maximum, or a sky item exactly at the
        // minimum, is accepted.
        if (highest > TrackLayout.MaxItemHeight)
            throw line.Error($"{line.keyword}: height {Fmt(highest)} is above the track's reach ({Fmt(TrackLayout.MaxItemHeight)})");
        if (sky && lowest < TrackLayout.MinSkyHeight)
            throw line.Error($"{line.keyword}: a sky item floats at {Fmt(TrackLayout.MinSkyHeight)} or more, not {Fmt(lowest)}");
    }

    /// <summary>
    /// Fills in the piece the caller made and returns that same object. A span of no length is
    /// refused: from=10 to=10 is an error.
    /// </summary>
    private static PieceDef Range(SegmentDef seg, Line line, PieceDef p)
    {
        p.source = line.Source;
        p.from = Z(seg, line, "from");
        p.to = Z(seg, line, "to");
        if (p.to <= p.from) throw line.Error($"{line.keyword}: 'to' {Fmt(p.to)} must be beyond 'from' {Fmt(p.from)}");
        return p;
    }

    private static float Z(SegmentDef seg, Line line, string key)
    {
        float z = line.Float(key);
        // Both ends count as inside, so a ground piece may run from 0 to the full length. The
        // segment's length must already be set.
        if (z < 0f || z > seg.length)
            throw line.Error($"{line.keyword}: {key} {Fmt(z)} is outside the segment (0..{Fmt(seg.length)})");
        return z;
    }

    /// <summary>
    /// Rounds to three decimals at most for messages, so 12.3456 is shown as 12.346. Comparisons
    /// use the unrounded values.
    /// </summary>
    private static string Fmt(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// A driving train must meet the runner inside its own segment: it starts moving well before the segment
    /// reaches the runner, so one placed too near the start would arrive while the runner is still on the segment
    /// before (which was never laid out with it in mind), and one too near the end would still be passing on the next.
    /// </summary>
    private static void CheckDrive(SegmentDef seg, PlacedDef o, StreamTunables t)
    {
        if (o.speed >= 0f) return;
        var (near, far) = TrackLayout.Extent(o.obstacle, o.z, o.length);
        // Where the two meet depends on numEditSpeed, which a 'stream' line in any file may
        // change. That is why this is called from Check and not while the obstacle is parsed.
        var (meetNear, meetFar) = TrackLayout.DriveMeeting(near, far, o.speed, t.numEditSpeed);
        if (meetNear < 0f || meetFar > seg.length)
            throw new TrackContentException(o.source.file, o.source.line,
                $"{o.kind}: driving at {Fmt(o.speed)} it passes the runner from z {Fmt(meetNear)} to {Fmt(meetFar)}, " +
                $"outside its segment (0..{Fmt(seg.length)}); place it further on, make it shorter or slower");
    }

    // ---- across files ----

    private static void Check(TrackData data, string where)
    {
        foreach (var seg in data.segments)
            foreach (var r in seg.replace)
                if (data.Find(r) == null)
                    throw new TrackContentException(seg.replaceSource.file, seg.replaceSource.line, $"segment '{seg.code}': replacement '{r}' is not a segment");
        if (data.scenes.Count == 0) throw new TrackContentException(where, 0, "no scene is defined");
        var t = data.tunables;
        foreach (var seg in data.segments)
            foreach (var o in seg.obstacles)
            {
                CheckDrive(seg, o, t);
                if (o.alternate is { isObstacle: true } alt) CheckDrive(seg, alt, t);
            }
        foreach (var scene in data.scenes)
        {
            for (int i = 0; i < scene.codes.Count; i++)
                if (data.Find(scene.codes[i]) == null)
                    throw new TrackContentException(scene.codeLines[i].file, scene.codeLines[i].line, $"scene '{scene.name}': unknown segment code '{scene.codes[i]}'");
            // a position comes round again only after its instance has been recycled
            int need = scene.bonus ? t.maxShowTerrainBack + 2 : t.maxShowTerrainFront + 1;
            // Counts the codes as listed, so one that appears twice counts twice. With
            // maxShowTerrainFront=4 a normal scene needs 5 codes; with maxShowTerrainBack=2 a
            // bonus scene needs 4. Raising either tunable can therefore make a scene that used to
            // load fail here.
            if (scene.codes.Count < need)
                throw new TrackContentException(scene.source.file, scene.source.line,
                    $"scene '{scene.name}' has {scene.codes.Count} codes; a {(scene.bonus ? "bonus" : "normal")} scene needs at least {need}");
        }
    }
}
