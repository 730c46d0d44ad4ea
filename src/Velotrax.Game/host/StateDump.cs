/*
 * Turns one moment of the game into JSON text, either returned as a string or written to a path.
 * StateDump reads the public instance fields of the state object by reflection, asks the reporters
 * registered on the world for further entries, adds the frame count and time, and merges them into
 * one ordinally sorted root. WriteValue then picks a JSON form for each value by its runtime type
 * and calls itself for nested dictionaries and lists. Reporters must be in the world's
 * StateReporters list before a dump is taken, or their entries are missing from it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Velotrax.Engine.Core;

namespace Velotrax.Game.Host;

/// <summary>Adds entries to the state dump beyond the game state's own fields (what is shown, the runner, ...).</summary>
public interface IStateReporter
{
    void Report(IDictionary<string, object?> into);
}

/// <summary>Registry of reporters, kept as a world service.</summary>
public sealed class StateReporters
{
    public readonly List<IStateReporter> list = new();
    /// <summary>
    /// Creates the registry on first use and stores it as a service, so later calls for the same
    /// world add to the same list.
    /// </summary>
    public static StateReporters Of(World w)
    {
        var r = w.TryGetService<StateReporters>();
        if (r == null) w.SetService(r = new StateReporters());
        return r;
    }
}

/// <summary>
/// The game state as JSON: every public field of the state record at the top level under its own name,
/// then what the reporters add. Numbers are written invariantly and round-trip, so the same run gives
/// the same bytes.
/// </summary>
public static class StateDump
{
    public static string ToJson(World world, object? state)
    {
        var root = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        if (state != null)
        {
            var fields = state.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public);
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields) root[f.Name] = f.GetValue(state);
        }
        var extra = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var r in StateReporters.Of(world).list) r.Report(extra);
        // These two replace a state field of the same name, and the reporters' entries, merged
        // next, can replace either.
        root["frame"] = world.Time.frameCount;
        root["time"] = world.Time.time;
        foreach (var (k, v) in extra) root[k] = v;

        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer, before the stream is read
        // below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in root)
            {
                w.WritePropertyName(k);
                WriteValue(w, v, 0);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    public static void Write(World world, object? state, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Passing false leaves out the byte order mark, so the file starts with the opening brace.
        File.WriteAllText(path, ToJson(world, state), new UTF8Encoding(false));
    }

    /// <summary>
    /// The order of the cases matters: a string is also an IEnumerable and a dictionary is too, so
    /// both are matched before the list case. Root values come in at depth 0, and containers open
    /// at depths 0 to 3. One at depth 4 falls to the default case, which also ends a cycle of
    /// references.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? v, int depth)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: WriteFloat(w, f); break;
            // Doubles are narrowed to float precision here, so digits beyond that are dropped.
            case double d: WriteFloat(w, (float)d); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case Vector2 v2: w.WriteStartArray(); WriteFloat(w, v2.X); WriteFloat(w, v2.Y); w.WriteEndArray(); break;
            case Vector3 v3: w.WriteStartArray(); WriteFloat(w, v3.X); WriteFloat(w, v3.Y); WriteFloat(w, v3.Z); w.WriteEndArray(); break;
            case Color c: w.WriteStartArray(); WriteFloat(w, c.r); WriteFloat(w, c.g); WriteFloat(w, c.b); WriteFloat(w, c.a); w.WriteEndArray(); break;
            case GameObject go: w.WriteStringValue(go.IsDestroyed ? "(destroyed)" : go.Path); break;
            case Component comp: w.WriteStringValue(comp.IsDestroyed ? "(destroyed)" : comp.gameObject.Path + ":" + comp.GetType().Name); break;
            case IDictionary dict when depth < 4:
                w.WriteStartObject();
                foreach (DictionaryEntry de in dict)
                {
                    w.WritePropertyName(Convert.ToString(de.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, de.Value, depth + 1);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list when depth < 4:
                w.WriteStartArray();
                foreach (var e in list) WriteValue(w, e, depth + 1);
                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(v.GetType().IsValueType ? Convert.ToString(v, CultureInfo.InvariantCulture) : v.GetType().Name);
                break;
        }
    }

    /// <summary>
    /// For example 1E-05 is written as 0.00001 through decimal, and 1E+30, beyond the decimal
    /// limit, goes out raw in exponent form. NaN and the infinities become strings, since JSON has
    /// no number for them.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        // the shortest text that reads back as the same float, written as a plain JSON number
        if (float.IsFinite(f) && MathF.Abs(f) < 1e28f &&
            decimal.TryParse(f.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
            w.WriteNumberValue(d);
        else if (float.IsFinite(f)) w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
        else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }
}
