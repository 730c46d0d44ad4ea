using System.Collections;
using System.Globalization;
using System.Xml.Linq;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Game.State;

namespace Velotrax.Game.Online;

/// <summary>
/// Fills the player's country for the country board: at start-up a guess from the system language, then, when
/// the player has given a position, the country of that position from the reverse-geocoding service.
/// </summary>
public sealed class GetCountryPlayer : GameBehaviour
{
    public string nameVarCodeCountry = ScoreClient.CodeCountryKey;
    /// <summary>Checks, a second apart, while the location service is still starting.</summary>
    public int maxWaitChecks = 20;
    /// <summary>The geocoding address asked last (tests, the log).</summary>
    public string? lastRequest;
    /// <summary>The procedure has ended (with or without a new code).</summary>
    public bool finished;

    private static readonly Dictionary<string, string> COUTRY_CODES = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Afrikaans"] = "ZA", ["Arabic"] = "SA", ["Basque"] = "US", ["Belarusian"] = "BY", ["Bulgarian"] = "BJ",
        ["Catalan"] = "ES", ["Chinese"] = "CN", ["Czech"] = "HK", ["Danish"] = "DK", ["Dutch"] = "BE",
        ["English"] = "US", ["Estonian"] = "EE", ["Faroese"] = "FU", ["Finnish"] = "FI", ["French"] = "FR",
        ["German"] = "DE", ["Greek"] = "JR", ["Hebrew"] = "IL", ["Hungarian"] = "HU", ["Icelandic"] = "IS",
        ["Indonesian"] = "ID", ["Italian"] = "IT", ["Japanese"] = "JP", ["Korean"] = "KR", ["Latvian"] = "LV",
        ["Lithuanian"] = "LT", ["Norwegian"] = "NO", ["Polish"] = "PL", ["Portuguese"] = "PT", ["Romanian"] = "RO",
        ["Russian"] = "RU", ["Serbo-Croatian"] = "SP", ["Slovak"] = "SK", ["Slovenian"] = "SI", ["Spanish"] = "ES",
        ["Swedish"] = "SE", ["Thai"] = "TH", ["Turkish"] = "TR", ["Ukrainian"] = "UA", ["Vietnamese"] = "VN",
        ["Chinese (simplified)"] = "CN", ["Chinese (traditional)"] = "CN",
        // the desktop names the languages that the phone calls Serbo-Croatian one by one
        ["Serbian"] = "SP", ["Croatian"] = "SP", ["Bosnian"] = "SP",
        ["Norwegian Bokmål"] = "NO", ["Norwegian Nynorsk"] = "NO",
    };

    /// <summary>The country guessed from a system language's English name; "Null" for a language not in the table.</summary>
    public static string ToCountryCode(string? language) =>
        language != null && COUTRY_CODES.TryGetValue(language, out var code) ? code : ScoreClient.NullText;

    protected override void Start() => StartCoroutine(Detect());

    private IEnumerator Detect()
    {
        var m = Modules;
        var store = m.SaveLoad;
        if (store == null) { finished = true; yield break; }
        string stored = store.LoadData(nameVarCodeCountry, true);
        if (stored.Length == 0 || stored == ScoreClient.NullText)
        {
            var language = World.TryGetService<DeviceServices>()?.LanguageName;
            store.SaveData(nameVarCodeCountry, ToCountryCode(language), true);
        }

        var location = World.TryGetService<LocationService>();
        var http = World.TryGetService<HttpService>();
        if (location == null || http == null || !location.isEnabledByUser) { finished = true; yield break; }

        location.Start();
        var second = new WaitForSeconds(1f);
        for (int i = 0; i < maxWaitChecks && location.status == LocationServiceStatus.Initializing; i++) yield return second;
        if (location.status != LocationServiceStatus.Running)
        {
            location.Stop();
            finished = true;
            yield break;
        }
        double lat = location.latitude, lon = location.longitude;
        location.Stop();
        string url = GeocodingUrl(m.Settings.GeocodingAddress, lat, lon);
        lastRequest = url;
        Log.Info("country: " + url);
        var request = http.GetXml(url);
        while (!request.isDone) yield return null;
        if (request.error == null && request.xml != null)
        {
            var code = CountryOf(request.xml);
            if (code != null) store.SaveData(nameVarCodeCountry, code, true);
        }
        finished = true;
    }

    public static string GeocodingUrl(string address, double lat, double lon) =>
        address + "?latlng=" + lat.ToString("R", CultureInfo.InvariantCulture) + "," +
        lon.ToString("R", CultureInfo.InvariantCulture) + "&sensor=true";

    /// <summary>
    /// The country code of a reply: the first "status" must read "OK"; then the "address_component" children of the
    /// first "result" are walked in order, and the first one with a "type" of "country" gives its "short_name".
    /// Null when there is none.
    /// </summary>
    public static string? CountryOf(XDocument xml)
    {
        var status = FirstNamed(xml.Root, "status");
        if (status == null || status.Value != "OK") return null;
        var result = FirstNamed(xml.Root, "result");
        if (result == null) return null;
        string? candidate = null;
        foreach (var component in result.Elements())
        {
            if (component.Name.LocalName != "address_component") continue;
            bool country = false;
            foreach (var child in component.Elements())
            {
                if (child.Name.LocalName == "short_name") candidate = child.Value;
                else if (child.Name.LocalName == "type" && child.Value == "country") country = true;
            }
            if (country) return candidate;
        }
        return null;
    }

    private static XElement? FirstNamed(XElement? root, string name)
    {
        if (root == null) return null;
        if (root.Name.LocalName == name) return root;
        foreach (var e in root.Descendants())
            if (e.Name.LocalName == name) return e;
        return null;
    }
}
