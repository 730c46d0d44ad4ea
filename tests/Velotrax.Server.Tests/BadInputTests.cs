/*
 * Sends malformed requests over HTTP to a test server and checks the refusal: status 400, or 405
 * for the wrong method. The tests of single fields start from an otherwise good request and change
 * one thing, so a refusal can be tied to that field. Several tests also read the score list back
 * and expect "null", the reply when nothing is stored. xUnit builds a new instance for each case,
 * so each one starts and disposes its own server.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Velotrax.Server.Tests;

public sealed class BadInputTests : IAsyncLifetime
{
    private const string PostPath = "/velotrax/PostScoreVX.php";
    private TestServer s = null!;

    public async Task InitializeAsync() => s = await TestServer.StartAsync();
    public async Task DisposeAsync() => await s.DisposeAsync();

    /// <summary>
    /// The base that MalformedPostIsRefusedAndStoresNothing alters. It must itself stay valid,
    /// which TheGoodPostOfTheseTestsIsAccepted checks; otherwise a bad row could be refused for
    /// some other reason.
    /// </summary>
    private static readonly (string key, string value)[] GoodPost =
    [
        ("table", "useVelotrax"), ("idUser", "dev-1"), ("name", "Ann"), ("avatar", "Null"),
        ("score", "42"), ("country", "VN"), ("win", "1"), ("lose", "0"), ("fail", "0"),
    ];

    // each row changes one field of a good post (null value = leave the field out)
    public static TheoryData<string, string?> BadFields => new()
    {
        { "table", "otherGame" },
        { "table", null },
        { "idUser", "" },
        { "idUser", "Null" },
        { "idUser", new string('d', 129) },
        { "name", null },
        { "avatar", "file:///etc/passwd" },
        { "avatar", "javascript:alert(1)" },
        { "avatar", "not a url" },
        { "avatar", "https://pics.example/" + new string('a', 500) },
        { "score", "-5" },
        { "score", "12a" },
        { "score", "" },
        { "score", "3.5" },
        { "score", " 7" },
        { "score", "1000000000000" },
        { "score", null },
        { "country", "USA" },
        { "country", "" },
        { "country", "1A" },
        { "win", "x" },
        { "lose", "-1" },
        { "fail", "1000000" },
        { "fail", null },
        { "win", "101" },
        { "secret", "short" },
        { "secret", "has a space in it 0123456789" },
        { "secret", "semi;colon;0123456789abcdef" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public async Task MalformedPostIsRefusedAndStoresNothing(string field, string? value)
    {
        // The row's field is taken out and, unless its value is null, put back at the end. For
        // ("score", "-5") that sends the eight other fields plus score=-5, and for ("score", null)
        // only the eight. The secret field is not in GoodPost, so its rows add a tenth.
        var fields = GoodPost.Where(f => f.key != field).ToList();
        if (value != null)
            fields.Add((field, value));

        var (status, body) = await s.PostAsync(PostPath, fields.ToArray());

        Assert.Equal(400, status);
        Assert.StartsWith("error: ", body);
        // Naming the field in the reply shows that the row was refused for its own fault and not
        // for another.
        Assert.Contains(field, body);
        Assert.Equal("null", await s.WorldAsync());
        Assert.Equal("null", await s.MultiplayerAsync());
    }

    [Fact]
    public async Task TheGoodPostOfTheseTestsIsAccepted()
    {
        Assert.Equal((200, "Done"), await s.PostAsync(PostPath, GoodPost));
        Assert.Equal("Ann;Null;42", await s.WorldAsync());
    }

    [Fact]
    public async Task OversizedBodyIsRefusedWith400WhetherOrNotItsLengthIsGiven()
    {
        var big = string.Join("&", GoodPost.Select(f => f.key + "=" + f.value)) + "&pad=" + new string('x', 5000);

        using var sized = new StringContent(big, Encoding.ASCII, "application/x-www-form-urlencoded");
        using var r1 = await s.Http.PostAsync(PostPath, sized);
        Assert.Equal(400, (int)r1.StatusCode);
        Assert.Contains("too large", await r1.Content.ReadAsStringAsync());

        using var chunked = new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes(big)));
        chunked.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var req = new HttpRequestMessage(HttpMethod.Post, PostPath) { Content = chunked };
        // Forces chunked sending, which carries no Content-Length; the server can then learn the
        // size only by reading the body.
        req.Headers.TransferEncodingChunked = true;
        using var r2 = await s.Http.SendAsync(req);
        Assert.Equal(400, (int)r2.StatusCode);

        Assert.Equal("null", await s.WorldAsync());
    }

    [Theory]
    [InlineData("text/plain", "table=useVelotrax&idUser=d&name=A&avatar=Null&score=1&country=Null&win=0&lose=0&fail=0")]
    [InlineData("application/json", "{\"table\":\"useVelotrax\"}")]
    [InlineData("application/x-www-form-urlencoded", "table=useVelotrax&idUser=d&name=A&name=B&avatar=Null&score=1&country=Null&win=0&lose=0&fail=0")]
    [InlineData("application/x-www-form-urlencoded", "table=useVelotrax&idUser=d&name=A%2&avatar=Null&score=1&country=Null&win=0&lose=0&fail=0")]
    [InlineData("application/x-www-form-urlencoded", "table=useVelotrax&idUser=d&name=%FF%FE&avatar=Null&score=1&country=Null&win=0&lose=0&fail=0")]
    public async Task BodiesThatAreNotACleanFormAreRefused(string contentType, string body)
    {
        // ByteArrayContent sends the bytes untouched and sets no content type of its own, so the
        // server sees just the row's header. Of the form rows, one repeats name, one has the
        // cut-off escape %2 and one decodes to FF FE, which is not valid UTF-8.
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        using var reply = await s.Http.PostAsync(PostPath, content);

        Assert.Equal(400, (int)reply.StatusCode);
        Assert.StartsWith("error: ", await reply.Content.ReadAsStringAsync());
        Assert.Equal("null", await s.WorldAsync());
    }

    [Fact]
    public async Task RawBytesOutsideAsciiAreRefused()
    {
        var bytes = Encoding.UTF8.GetBytes("table=useVelotrax&idUser=d&name=Đức&avatar=Null&score=1&country=Null&win=0&lose=0&fail=0");
        using var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var reply = await s.Http.PostAsync(PostPath, content);
        Assert.Equal(400, (int)reply.StatusCode);
    }

    [Theory]
    [InlineData("/velotrax/GetScoreVX.php", "table", "other")]
    [InlineData("/velotrax/GetScoreVX.php", "limit", "0")]
    [InlineData("/velotrax/GetScoreVX.php", "limit", "abc")]
    [InlineData("/velotrax/GetScoreVX.php", "limit", "1000")]
    [InlineData("/velotrax/GetDataMultiplayerVX.php", "limit", "-3")]
    [InlineData("/velotrax/GetScoreCountryVX.php", "country", "VNM")]
    [InlineData("/velotrax/GetScoreCountryVX.php", "country", "")]
    public async Task MalformedListRequestIsRefused(string path, string field, string value)
    {
        // These three fields serve all the list paths used here; the row's field is replaced, so
        // limit=0 is sent with a good table and country.
        var fields = new List<(string, string)> { ("table", "useVelotrax"), ("limit", "30"), ("country", "VN") };
        fields.RemoveAll(f => f.Item1 == field);
        fields.Add((field, value));

        var (status, body) = await s.PostAsync(path, fields.ToArray());

        Assert.Equal(400, status);
        Assert.Contains(field, body);
    }

    [Fact]
    public async Task CountryListWithoutCountryFieldIsRefused()
    {
        // Differs from the empty country row above: here the field is missing altogether.
        var (status, _) = await s.PostAsync("/velotrax/GetScoreCountryVX.php", ("table", "useVelotrax"), ("limit", "30"));
        Assert.Equal(400, status);
    }

    [Fact]
    public async Task GetOnAPostPathIsNotServed()
    {
        // The query holds values a good post would carry, leaving the method as the thing that is
        // wrong; 405 says the path exists but not for GET.
        using var reply = await s.Http.GetAsync("/velotrax/GetScoreVX.php?table=useVelotrax&limit=30");
        Assert.Equal(405, (int)reply.StatusCode);
    }
}
