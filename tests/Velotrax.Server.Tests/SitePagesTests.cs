/*
 * Checks the site pages, the icon and the geocoding endpoint over HTTP, with a server that each of
 * those tests starts and disposes for itself. Plain pages are judged by status, media type and a
 * piece of their text, while the icon is judged by its bytes. Geocoding replies go through an XML
 * parser, so the element structure the game walks is tested and not just the wording. The last
 * test needs no server and hands its lines straight to CountryTable.
 */
using System.Xml.Linq;

namespace Velotrax.Server.Tests;

public sealed class SitePagesTests
{
    [Theory]
    [InlineData("/", "text/html", "Velotrax score service")]
    [InlineData("/velotrax/status", "text/plain", SitePages.StatusMarker)]
    [InlineData("/velotrax/privacy.html", "text/html", "privacy")]
    [InlineData("/velotrax/_link_orbek_starlit.php?index=0", "text/html", "Velotrax Online")]
    public async Task EveryDefaultAddressOfTheGameAnswers(string path, string type, string text)
    {
        await using var s = await TestServer.StartAsync();
        using var reply = await s.Http.GetAsync(path);
        Assert.Equal(200, (int)reply.StatusCode);
        // MediaType leaves out parameters such as charset, so the rows name the bare type.
        Assert.Equal(type, reply.Content.Headers.ContentType?.MediaType);
        Assert.Contains(text, await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task TheStatusProbeNamesTheServiceOnItsFirstLine()
    {
        await using var s = await TestServer.StartAsync();
        var body = await s.Http.GetStringAsync(SitePages.StatusPath);
        // Splitting on '\n' alone keeps a '\r', so a status page with CRLF line ends would fail
        // here.
        Assert.Equal(SitePages.StatusMarker, body.Split('\n')[0]);
    }

    [Fact]
    public async Task TheStoreLinkRedirectsWhereTheOperatorSays()
    {
        await using var s = await TestServer.StartAsync("sqlite", null, o => o with { StoreUrl = "https://store.example/velotrax" });
        // HttpClientHandler follows redirects by default, which would hide the 302 behind the
        // store's own reply; this client stops at the first answer.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(s.BaseAddress) };
        using var reply = await http.GetAsync(SitePages.StorePath + "?index=0");
        Assert.Equal(302, (int)reply.StatusCode);
        Assert.Equal("https://store.example/velotrax", reply.Headers.Location?.ToString());
    }

    [Fact]
    public async Task TheIconIsAPngOfTheStatedSize()
    {
        await using var s = await TestServer.StartAsync();
        using var reply = await s.Http.GetAsync(SitePages.IconPath);
        Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
        var png = await reply.Content.ReadAsByteArrayAsync();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // A PNG opens with its 8-byte signature and a 4-byte chunk length, so the first chunk's
        // type sits at offset 12, its width at 16 and its height at 20, both big-endian.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(128, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(128, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    [Theory]
    [InlineData("52.52,13.40", "DE")]       // Berlin
    [InlineData("40.4168,-3.7038", "ES")]   // Madrid, a player whose stored code was FR moves here
    [InlineData("21.0285,105.8542", "VN")]  // Hanoi
    [InlineData("48.2,16.3", "AT")]         // Vienna, not Bratislava next door
    [InlineData("-33.9,151.2", "AU")]
    [InlineData("43.7,-79.4", "CA")]        // Toronto, south of much of the United States
    public async Task AReverseGeocodingRequestGetsTheCountryInTheXmlTheGameReads(string latlng, string code)
    {
        await using var s = await TestServer.StartAsync();
        using var reply = await s.Http.GetAsync($"/maps/api/geocode/xml?latlng={latlng}&sensor=true");
        Assert.Equal(200, (int)reply.StatusCode);
        var doc = XDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.Equal("OK", doc.Descendants("status").First().Value);
        // the game walks the first result's address components: a short_name, then a type "country"
        var component = doc.Descendants("result").First().Elements("address_component").First();
        // A missing short_name gives null and fails the comparison instead of throwing.
        Assert.Equal(code, component.Element("short_name")?.Value);
        Assert.Contains(component.Elements("type"), t => t.Value == "country");
    }

    /// <summary>
    /// Only the first row is a well-formed position, so it gets 200 with an empty result. The
    /// others get 400: latitude 91 lies past the pole, "52,5%2C3" decodes to three numbers, ';' is
    /// not the separator, and the last row has no latlng.
    /// </summary>
    [Theory]
    [InlineData("latlng=0,-30&sensor=true", 200, "ZERO_RESULTS")]  // the middle of the Atlantic
    [InlineData("latlng=91,0&sensor=true", 400, "INVALID_REQUEST")]
    [InlineData("latlng=52,5%2C3&sensor=true", 400, "INVALID_REQUEST")]
    [InlineData("latlng=52;13&sensor=true", 400, "INVALID_REQUEST")]
    [InlineData("sensor=true", 400, "INVALID_REQUEST")]
    public async Task APositionWithoutACountryOrAMalformedOneHasNoResult(string query, int status, string text)
    {
        await using var s = await TestServer.StartAsync();
        using var reply = await s.Http.GetAsync("/maps/api/geocode/xml?" + query);
        Assert.Equal(status, (int)reply.StatusCode);
        var doc = XDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.Equal(text, doc.Descendants("status").First().Value);
        Assert.Empty(doc.Descendants("result"));
    }

    /// <summary>
    /// Each row spoils one thing in a five-field line: a latitude of 95, a lower-case code, a
    /// missing last field.
    /// </summary>
    [Theory]
    [InlineData("XX;Nowhere;Place;95;0")]
    [InlineData("de;Germany;Berlin;52;13")]
    [InlineData("DE;Germany;Berlin;52")]
    public void ABadCountryLineStopsLoadingWithItsLineNumber(string line)
    {
        var e = Assert.Throws<FormatException>(() => new CountryTable(["# header", line]));
        Assert.Contains("line 2", e.Message);
    }
}
