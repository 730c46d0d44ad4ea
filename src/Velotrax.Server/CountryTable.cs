/*
 * Turns a latitude and longitude into a country without calling an outside service. The
 * constructor parses semicolon-separated lines into an array that is not changed afterwards, and a
 * malformed line stops construction with an exception. MapGeocoding takes the table from the app's
 * services, so it must be registered before the route is mapped. A request then passes through
 * ParseLatLng, Find and Reply, which yields XML whether or not a place was found.
 */
using System.Globalization;
using System.Security;
using System.Text;

namespace Velotrax.Server;

/// <summary>
/// The offline reverse geocoder: a position gets the country of the nearest listed place (great-circle distance),
/// or none when every place is farther than <see cref="MaxDistanceKm"/>. Answered in the XML of a geocoding service.
/// </summary>
public sealed class CountryTable
{
    /// <summary>
    /// Inside this class the name hides System.IO.Path, which is why Load spells out the full name.
    /// </summary>
    public const string Path = "/maps/api/geocode/xml";
    public const double MaxDistanceKm = 900;

    public sealed record Place(string Code, string Country, string Name, double Lat, double Lon);

    private readonly Place[] places;

    public CountryTable(IEnumerable<string> lines)
    {
        var list = new List<Place>();
        // Counts raw lines, blanks and # comments included, so the number in the error matches the
        // line in the source text.
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            var f = line.Split(';');
            if (f.Length != 5 || f[0].Length != 2 || !f[0].All(char.IsAsciiLetterUpper) || f[1].Length == 0
                || !double.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var lat) || lat is < -90 or > 90
                || !double.TryParse(f[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var lon) || lon is < -180 or > 180)
                throw new FormatException($"countries line {n}: expected code;country;place;latitude;longitude: \"{line}\"");
            list.Add(new Place(f[0], f[1], f[2], lat, lon));
        }
        places = list.ToArray();
    }

    public static CountryTable Load(string dir) => new(File.ReadAllLines(System.IO.Path.Combine(dir, "countries.txt")));

    public int Count => places.Length;

    /// <summary>The nearest place within reach, or null.</summary>
    public Place? Find(double lat, double lon)
    {
        Place? best = null;
        // Starting at the limit rather than infinity makes the cutoff part of the search: a place
        // at exactly 900 km still matches, and on a tie the later line wins.
        double bestKm = MaxDistanceKm;
        foreach (var p in places)
        {
            double km = DistanceKm(lat, lon, p.Lat, p.Lon);
            if (km <= bestKm)
            {
                best = p;
                bestKm = km;
            }
        }
        return best;
    }

    /// <summary>
    /// Haversine formula on a sphere of radius 6371 km. One degree of latitude gives about 111.2
    /// km. Longitudes 179 and -179 need no wrapping, because the squared sine of half of 358
    /// degrees equals that of half of 2 degrees.
    /// </summary>
    public static double DistanceKm(double lat1, double lon1, double lat2, double lon2)
    {
        const double r = 6371;
        double dLat = Rad(lat2 - lat1), dLon = Rad(lon2 - lon1);
        double a = Math.Sin(dLat / 2) * Math.Sin(dLat / 2) + Math.Cos(Rad(lat1)) * Math.Cos(Rad(lat2)) * Math.Sin(dLon / 2) * Math.Sin(dLon / 2);
        // Rounding can push the root just above 1 for opposite points, where Asin would return
        // NaN; Min prevents that.
        return 2 * r * Math.Asin(Math.Min(1, Math.Sqrt(a)));
    }

    private static double Rad(double d) => d * Math.PI / 180;

    /// <summary>Reads "lat,lon" with a point as decimal separator; null when it is not a position.</summary>
    public static (double lat, double lon)? ParseLatLng(string? v)
    {
        if (string.IsNullOrEmpty(v) || v.Length > 64)
            return null;
        var f = v.Split(',');
        // Spaces and exponents are refused here, unlike in the table's lines. "48.85,2.35" parses,
        // while decimal commas as in "48,85,2,35" give four pieces and null.
        if (f.Length != 2
            || !double.TryParse(f[0], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var lat)
            || !double.TryParse(f[1], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var lon)
            || lat is < -90 or > 90 || lon is < -180 or > 180)
            return null;
        return (lat, lon);
    }

    /// <summary>The reply body: status, and for a match one result with the country's address component.</summary>
    public static string Reply(string status, Place? p)
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<GeocodeResponse>\n <status>").Append(status).Append("</status>\n");
        if (p != null)
        {
            // Country names are free text from the table, so characters such as & must be escaped
            // to keep the XML well formed; codes were limited to two capital letters by the
            // constructor.
            var country = SecurityElement.Escape(p.Country);
            sb.Append(" <result>\n  <type>country</type>\n  <type>political</type>\n")
              .Append("  <formatted_address>").Append(country).Append("</formatted_address>\n")
              .Append("  <address_component>\n")
              .Append("   <long_name>").Append(country).Append("</long_name>\n")
              .Append("   <short_name>").Append(p.Code).Append("</short_name>\n")
              .Append("   <type>country</type>\n   <type>political</type>\n")
              .Append("  </address_component>\n </result>\n");
        }
        sb.Append("</GeocodeResponse>\n");
        return sb.ToString();
    }

    public static void MapGeocoding(WebApplication app)
    {
        var table = app.Services.GetRequiredService<CountryTable>();
        app.MapGet(Path, (HttpRequest req) =>
        {
            // A missing or repeated latlng becomes null and so gets the 400 reply, whereas a valid
            // position with no place in reach is a normal 200 with ZERO_RESULTS.
            var pos = ParseLatLng(req.Query["latlng"].Count == 1 ? req.Query["latlng"][0] : null);
            if (pos == null)
                return Results.Text(Reply("INVALID_REQUEST", null), "application/xml", Encoding.UTF8, StatusCodes.Status400BadRequest);
            var p = table.Find(pos.Value.lat, pos.Value.lon);
            return Results.Text(Reply(p == null ? "ZERO_RESULTS" : "OK", p), "application/xml", Encoding.UTF8);
        });
    }
}
