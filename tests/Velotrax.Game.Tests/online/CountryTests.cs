/*
 * Checks how the player's country code is found and stored. A language name is first turned into a
 * code, and a position, if there is one, is sent to a geocoding service whose XML reply can
 * replace that code. The conversion, the reply parsing and the command-line option are tested as
 * plain calls, while CountryRig runs the whole component against a fake web server. The rig must
 * have its services and stored code in place before Run creates the component, and Run returns
 * what was saved.
 */
using System.Globalization;
using Velotrax.Engine.Services;
using Velotrax.Game.Online;

namespace Velotrax.Game.Tests.Online;

/// <summary>The player's country: the guess from the system language, then the reverse geocoding of a given position.</summary>
[Collection(RealTimeCollection.Name)]
public class CountryTests
{
    /// <summary>
    /// A name without an entry, an empty one and a null all give the text "Null", not a null
    /// reference. That same text counts as an empty code when it is found in the store.
    /// </summary>
    [Theory]
    [InlineData("Afrikaans", "ZA")] [InlineData("Arabic", "SA")] [InlineData("Basque", "US")] [InlineData("Belarusian", "BY")]
    [InlineData("Bulgarian", "BJ")] [InlineData("Catalan", "ES")] [InlineData("Chinese", "CN")] [InlineData("Czech", "HK")]
    [InlineData("Danish", "DK")] [InlineData("Dutch", "BE")] [InlineData("English", "US")] [InlineData("Estonian", "EE")]
    [InlineData("Faroese", "FU")] [InlineData("Finnish", "FI")] [InlineData("French", "FR")] [InlineData("German", "DE")]
    [InlineData("Greek", "JR")] [InlineData("Hebrew", "IL")] [InlineData("Hungarian", "HU")] [InlineData("Icelandic", "IS")]
    [InlineData("Indonesian", "ID")] [InlineData("Italian", "IT")] [InlineData("Japanese", "JP")] [InlineData("Korean", "KR")]
    [InlineData("Latvian", "LV")] [InlineData("Lithuanian", "LT")] [InlineData("Norwegian", "NO")] [InlineData("Polish", "PL")]
    [InlineData("Portuguese", "PT")] [InlineData("Romanian", "RO")] [InlineData("Russian", "RU")] [InlineData("Serbo-Croatian", "SP")]
    [InlineData("Serbian", "SP")] [InlineData("Croatian", "SP")] [InlineData("Slovak", "SK")] [InlineData("Slovenian", "SI")]
    [InlineData("Spanish", "ES")] [InlineData("Swedish", "SE")] [InlineData("Thai", "TH")] [InlineData("Turkish", "TR")]
    [InlineData("Ukrainian", "UA")] [InlineData("Vietnamese", "VN")] [InlineData("Chinese (simplified)", "CN")]
    [InlineData("Chinese (traditional)", "CN")] [InlineData("Klingon", "Null")] [InlineData("", "Null")] [InlineData(null, "Null")]
    public void TestEachLanguageGuessesItsCountry(string? language, string code) => Assert.Equal(code, GetCountryPlayer.ToCountryCode(language));

    /// <summary>
    /// The code follows the language and not the region of the culture: pt-BR gives PT because the
    /// language is Portuguese.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "DE")]
    [InlineData("vi-VN", "VN")]
    [InlineData("zh-Hans-CN", "CN")]
    [InlineData("nb-NO", "NO")]
    [InlineData("pt-BR", "PT")]
    public void TestTheSystemCultureGivesTheLanguageName(string culture, string code)
    {
        // Passing the culture in keeps the result independent of the machine that runs the test.
        var device = new DeviceServices(Path.GetTempPath(), uiCulture: CultureInfo.GetCultureInfo(culture));
        Assert.Equal(code, GetCountryPlayer.ToCountryCode(device.LanguageName));
    }

    /// <summary>
    /// The reply is built so that shortcuts fail: the country is not the first component,
    /// "political" also marks the city, and a second result names FR. ES comes out only if the
    /// component typed "country" in the first result is used.
    /// </summary>
    private const string Spain = """
        <?xml version="1.0" encoding="UTF-8"?>
        <GeocodeResponse>
          <status>OK</status>
          <result>
            <type>street_address</type>
            <address_component><long_name>Madrid</long_name><short_name>Madrid</short_name><type>locality</type><type>political</type></address_component>
            <address_component><long_name>Spain</long_name><short_name>ES</short_name><type>country</type><type>political</type></address_component>
            <address_component><long_name>28013</long_name><short_name>28013</short_name><type>postal_code</type></address_component>
          </result>
          <result><address_component><short_name>FR</short_name><type>country</type></address_component></result>
        </GeocodeResponse>
        """;

    /// <summary>
    /// The replies without a code differ in what is missing: a status of OK, a component of type
    /// country, any result at all, or the short_name inside the country component.
    /// </summary>
    [Theory]
    [InlineData(Spain, "ES")]
    [InlineData("<GeocodeResponse><status>ZERO_RESULTS</status></GeocodeResponse>", null)]
    [InlineData("<GeocodeResponse><status>OK</status><result><address_component><short_name>x</short_name><type>locality</type></address_component></result></GeocodeResponse>", null)]
    [InlineData("<GeocodeResponse><status>OK</status></GeocodeResponse>", null)]
    [InlineData("<GeocodeResponse><status>OK</status><result><address_component><type>country</type></address_component></result></GeocodeResponse>", null)]
    public void TestTheCountryOfAReply(string xml, string? code)
    {
        var doc = Velotrax.Engine.Services.WebRequest.TryParseXml(xml.Trim(), out var error);
        // Each row is well-formed XML, so a null code below comes from CountryOf and not from a
        // parse error.
        Assert.Null(error);
        Assert.Equal(code, GetCountryPlayer.CountryOf(doc!));
    }

    /// <summary>A world with the country component, a stored code, a position and a fake geocoding service.</summary>
    private sealed class CountryRig : IDisposable
    {
        public readonly FakeWebServer server;
        public readonly OnlineRig online;
        public readonly LocationService location;
        /// <summary>
        /// Null until Run creates the component.
        /// </summary>
        public GetCountryPlayer? country;

        /// <summary>
        /// A null stored code leaves the store untouched, and a null position stands for a device
        /// without a location. Any language other than "German" selects the Japanese culture.
        /// </summary>
        public CountryRig(Func<string, string, FakeReply> answer, string? stored, string? position, string language = "German")
        {
            // The server comes first because the game needs its address.
            server = new FakeWebServer(answer);
            online = new OnlineRig(server.BaseUrl);
            if (stored != null) online.m.SaveLoad!.SaveData("CodeCountry", stored, true);
            location = new LocationService(position);
            online.world.SetService(location);
            online.world.SetService(new DeviceServices(online.dir, uiCulture: CultureInfo.GetCultureInfo(language == "German" ? "de-DE" : "ja-JP")));
        }

        public string Run()
        {
            // Created here and not in the constructor, so a test can still change the rig, such as
            // neverReady, before the component starts.
            country = online.world.CreateObject("GetCountryPlayer").AddComponent<GetCountryPlayer>();
            Assert.True(online.Until(() => country.finished, 10f));
            // Reads the code back from the store, so the tests check what was saved and not a
            // value held by the component.
            return online.m.SaveLoad!.LoadData("CodeCountry", true);
        }

        public void Dispose()
        {
            // The game goes before the server it talks to.
            online.Dispose();
            server.Dispose();
        }
    }

    /// <summary>
    /// Both a missing code and the stored text "Null" are filled with DE from the German culture,
    /// while a real code such as FR is left as it is.
    /// </summary>
    [Theory]
    [InlineData(null, null, "DE")]
    [InlineData("Null", null, "DE")]
    [InlineData("FR", null, "FR")]
    public void TestWithoutLocationTheLanguageGuessFillsAnEmptyCode(string? stored, string? position, string code)
    {
        // The server would answer with Spain, so a request sent by mistake would be noticed in the
        // code as well as in the request list.
        using var rig = new CountryRig((_, _) => FakeReply.Text(Spain), stored, position);
        Assert.Equal(code, rig.Run());
        Assert.Empty(rig.server.received);
        Assert.Equal(0, rig.location.starts);
    }

    [Fact]
    public void TestAPositionInSpainReplacesTheStoredCode()
    {
        // FR is stored and the culture is German, so ES can have come only from the reply.
        using var rig = new CountryRig((_, _) => new FakeReply(200, System.Text.Encoding.UTF8.GetBytes(Spain), "application/xml"), "FR", "40.4168,-3.7038");
        Assert.Equal("ES", rig.Run());
        var (method, path, _) = Assert.Single(rig.server.received);
        Assert.Equal("GET", method);
        // Latitude comes before longitude, with a point for the decimals, since the comma
        // separates the two numbers.
        Assert.Equal("/maps/api/geocode/xml?latlng=40.4168,-3.7038&sensor=true", path);
        // The location service has to be stopped again once the position has been read.
        Assert.Equal(LocationServiceStatus.Stopped, rig.location.status);
    }

    /// <summary>
    /// The 5xx row carries the valid Spain reply, so the HTTP status alone must be enough to reject
    /// it. The others arrive with status 200 and have to be turned down by their content.
    /// </summary>
    [Theory]
    [InlineData("broken", "<GeocodeResponse><status>OK</status><result>", 200)]
    [InlineData("not ok", "<GeocodeResponse><status>OVER_QUERY_LIMIT</status></GeocodeResponse>", 200)]
    [InlineData("5xx", Spain, 500)]
    [InlineData("html", "<html><body>no</body>", 200)]
    [InlineData("entity", "<?xml version=\"1.0\"?><!DOCTYPE a [<!ENTITY x \"ES\">]><GeocodeResponse><status>OK</status></GeocodeResponse>", 200)]
    public void TestABadGeocodingReplyKeepsTheStoredCode(string what, string body, int code)
    {
        using var rig = new CountryRig((_, _) => FakeReply.Text(body, code), "FR", "40.4,-3.7");
        string stored = rig.Run();
        // The row's label goes into the message because several rows share the same stored code
        // and position.
        Assert.True(stored == "FR", $"{what}: the code became {stored}");
        // One request in total: a bad reply is not followed by another try.
        Assert.Single(rig.server.received);
    }

    [Fact]
    public void TestALocationThatNeverGetsReadySendsNoRequest()
    {
        using var rig = new CountryRig((_, _) => FakeReply.Text(Spain), "FR", "40.4,-3.7");
        // The position and the server's reply are both good, so the wait for readiness is the one
        // thing that can keep FR in place.
        rig.location.neverReady = true;
        Assert.Equal("FR", rig.Run());
        Assert.Empty(rig.server.received);
        // twenty checks a second apart on game time
        Assert.InRange(rig.online.world.Time.time, 19.9f, 21f);
        // Giving up must also stop the service, just as a successful reading does.
        Assert.Equal(LocationServiceStatus.Stopped, rig.location.status);
    }

    /// <summary>
    /// The limits themselves are allowed, 90 for latitude and 180 for longitude. The comma always
    /// separates the two numbers: "40,4" is latitude 40 and longitude 4, while "40,4168" fails
    /// because 4168 is no longitude.
    /// </summary>
    [Theory]
    [InlineData("40.4168,-3.7038", true)]
    [InlineData("-90,180", true)]
    [InlineData("91,0", false)]
    [InlineData("40,4", true)]
    [InlineData("40,4168", false)]
    [InlineData("40.4;3.7", false)]
    [InlineData("abc,def", false)]
    [InlineData("", false)]
    public void TestTheLocationOption(string value, bool accepted)
    {
        // An accepted value is kept as the text that was typed; a bad one ends in an
        // OptionsException instead of being ignored.
        if (accepted) Assert.Equal(value, Velotrax.Game.Host.GameOptions.Parse(["--location", value]).Location);
        else Assert.Throws<Velotrax.Game.Host.OptionsException>(() => Velotrax.Game.Host.GameOptions.Parse(["--location", value]));
    }
}
