/*
 * Checks what the score client sends and how it treats what comes back. Most tests start a
 * ScoreService routine on an OnlineRig and step frames until its callback has run, while a
 * FakeWebServer plays the service: its scripted reply decides the outcome and its queue shows what
 * was sent. The callbacks write to local variables that start as null, so null means that no
 * answer has come yet. The form, parsing and avatar address tests call static methods directly and
 * need neither server nor frames.
 */
using System.Text;
using Velotrax.Engine.UI;
using Velotrax.Game.Online;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Online;

/// <summary>The score post and the lists as the service sees them, against a fake service answering what a row says.</summary>
[Collection(RealTimeCollection.Name)]
public class ScoreClientTests
{
    /// <summary>
    /// Only the exact text "Done" with status 200 counts. A different case, a space before it, a
    /// line break after it or an error status each make the post a failure, even when the word
    /// itself is there.
    /// </summary>
    public static TheoryData<string, int, bool> PostReplies => new()
    {
        // reply, status, counted
        { "Done", 200, true },
        { "done", 200, false },
        { "Done\n", 200, false },
        { " Done", 200, false },
        { "", 200, false },
        { "Done", 500, false },
        { "Done", 503, false },
        { "error: field \"secret\" does not match", 400, false },
        { "<html>garbage</html>", 200, false },
    };

    [Theory]
    [MemberData(nameof(PostReplies))]
    public void TestOnlyDoneZeroesTheRaceCounters(string reply, int status, bool counted)
    {
        // Locals declared with using are disposed in reverse order, so the rig and its HTTP
        // service go before the server they talk to.
        using var server = new FakeWebServer((_, _) => FakeReply.Text(reply, status));
        using var rig = new OnlineRig(server.BaseUrl);
        (rig.m.winNow, rig.m.loseNow, rig.m.failNow) = (2, 1, 0);
        bool? posted = null;
        rig.host.StartCoroutine(rig.score.PostScore(p => posted = p));
        Assert.True(rig.Until(() => posted != null));

        Assert.Equal(counted, posted);
        // Single also checks that a refused post was not sent a second time before the callback
        // ran.
        var fields = OnlineRig.Fields(Assert.Single(server.Bodies("/velotrax/PostScoreVX.php")));
        Assert.Equal(("win", "2"), fields[6]);
        Assert.Equal(("lose", "1"), fields[7]);
        Assert.Equal(("fail", "0"), fields[8]);
        // A post that counts clears all three counters; any other leaves them as they were, so the
        // next post can carry them again.
        var expected = counted ? (0, 0, 0) : (2, 1, 0);
        Assert.Equal(expected, (rig.m.winNow, rig.m.loseNow, rig.m.failNow));
    }

    /// <summary>
    /// The scores show rounding to the nearest whole number with halves going to the even one: 20.5
    /// gives 20, 21.5 gives 22 and 99.49 gives 99. An empty avatar is sent as "Null", and so is a
    /// country that is missing or is a whole name such as "Germany" instead of a code such as "DE".
    /// </summary>
    [Theory]
    [InlineData(20.5f, "", "", "20", "Null", "Null")]
    [InlineData(21.5f, "http://x/a.png", "DE", "22", "http://x/a.png", "DE")]
    [InlineData(99.49f, "Null", "Null", "99", "Null", "Null")]
    [InlineData(7f, "", "Germany", "7", "Null", "Null")]
    public void TestPostFormFieldsInOrder(float best, string avatar, string country, string score, string sentAvatar, string sentCountry)
    {
        using var server = new FakeWebServer((_, _) => FakeReply.Text("Done"));
        using var rig = new OnlineRig(server.BaseUrl);
        rig.m.totalScore = best;
        // The name holds characters that have a meaning in a form body. An unescaped & would split
        // it into two pairs, and an unescaped + or = would change what Fields decodes.
        rig.m.fbName = "Ann & Bo=1 ✓";
        rig.m.fbLinkAvatar = avatar;
        // An empty country means that the key is left unsaved, which is how a player without a
        // known country is set up.
        if (country.Length > 0) rig.m.SaveLoad!.SaveData(ScoreClient.CodeCountryKey, country, true);
        (rig.m.winNow, rig.m.loseNow, rig.m.failNow) = (3, 0, 4);
        bool? posted = null;
        rig.host.StartCoroutine(rig.score.PostScore(p => posted = p));
        Assert.True(rig.Until(() => posted != null));

        var fields = OnlineRig.Fields(Assert.Single(server.Bodies("/velotrax/PostScoreVX.php")));
        // Comparing the whole list fixes the order and the number of the fields as well as their
        // values, so an added, moved or repeated field fails here.
        Assert.Equal(
        [
            ("table", "useVelotrax"), ("idUser", rig.deviceId), ("name", "Ann & Bo=1 ✓"), ("avatar", sentAvatar),
            ("score", score), ("country", sentCountry), ("win", "3"), ("lose", "0"), ("fail", "4"), ("secret", "ab".PadRight(64, 'c')),
        ], fields);
    }

    [Fact]
    public void TestListFormsInOrder()
    {
        Assert.Equal([new("table", "useVelotrax"), new("limit", "30")], ScoreClient.WorldListForm());
        Assert.Equal([new("table", "useVelotrax"), new("limit", "30")], ScoreClient.MultiplayerListForm());
        Assert.Equal([new("table", "useVelotrax"), new("limit", "30"), new("country", "VN")], ScoreClient.CountryListForm("VN"));
        // Index 2 is the country field; an empty code is sent as the word "Null", not as an empty
        // value.
        Assert.Equal("Null", ScoreClient.CountryListForm("")[2].Value);
    }

    [Fact]
    public void TestADeviceWithoutIdentifierPostsNothingAndCountsAsPosted()
    {
        using var server = new FakeWebServer((_, _) => FakeReply.Text("Done"));
        // The initializer runs after the rig's constructor, but the score service reads the
        // identifier through a lambda over this field, so PostScore sees "Null".
        using var rig = new OnlineRig(server.BaseUrl) { deviceId = "Null" };
        rig.m.winNow = 5;
        bool? posted = null;
        rig.host.StartCoroutine(rig.score.PostScore(p => posted = p));
        // Checked before any frame is stepped, so the callback must have run inside StartCoroutine
        // itself.
        Assert.True(posted);
        // Steps frames for a while to give a wrongly sent request time to reach the server before
        // the queue is checked.
        rig.Run(0.3f);
        Assert.Empty(server.received);
        Assert.Equal(5, rig.m.winNow);
    }

    /// <summary>
    /// Two posts can be open at once, for example one from the rival loader and one from the
    /// results page. The counters must travel with one of them only, or the service would add the
    /// same races twice.
    /// </summary>
    [Fact]
    public void TestTwoOverlappingPostsSendTheCountersOnce()
    {
        // The delay of 300 ms keeps the first post unanswered while the second one starts.
        using var server = new FakeWebServer((_, _) => FakeReply.Text("Done", delayMs: 300));
        using var rig = new OnlineRig(server.BaseUrl);
        (rig.m.winNow, rig.m.loseNow) = (2, 1);
        int done = 0;
        rig.host.StartCoroutine(rig.score.PostScore(_ => done++));
        rig.host.StartCoroutine(rig.score.PostScore(_ => done++));
        Assert.True(rig.Until(() => done == 2));
        // Each post becomes "win/lose". The two connections may arrive in either order, so the
        // texts are sorted before they are compared: "0/0" comes before "2/1".
        var sent = server.Bodies("PostScoreVX.php").Select(b => OnlineRig.Fields(b)[6].value + "/" + OnlineRig.Fields(b)[7].value).Order().ToArray();
        Assert.Equal(["0/0", "2/1"], sent);
        Assert.Equal((0, 0), (rig.m.winNow, rig.m.loseNow));
    }

    /// <summary>
    /// A row's position is the index of its line in the reply, and blank or broken lines still use
    /// up an index. In the first case the empty second line gives positions 0 and 2. A line needs
    /// at least three fields: "a;u" is dropped, while "b;u;2;extra" is kept.
    /// </summary>
    public static TheoryData<string, int[], string[]> ListReplies => new()
    {
        { "a;http://h/a.png;500\n\nc;Null;100", [0, 2], ["a", "c"] },
        { "a;u;3\nb;u;2\nc;u;1", [0, 1, 2], ["a", "b", "c"] },
        { "\na;u;3", [1], ["a"] },
        { "a;u\nb;u;2;extra", [1], ["b"] },
        { "null", [], [] },
        { "", [], [] },
        { "garbage without separators", [], [] },
    };

    [Theory]
    [MemberData(nameof(ListReplies))]
    public void TestListLinesKeepTheirPositions(string body, int[] positions, string[] names)
    {
        var rows = ScoreClient.ParseRows(body);
        Assert.Equal(positions, rows.Select(r => r.position).ToArray());
        Assert.Equal(names, rows.Select(r => r.name).ToArray());
    }

    [Fact]
    public void TestAMegabyteReplyIsReadWithoutStallingAFrame()
    {
        var big = new StringBuilder();
        while (big.Length < 1024 * 1024) big.Append("player;Null;12345\n");
        using var server = new FakeWebServer((_, _) => FakeReply.Text(big.ToString()));
        using var rig = new OnlineRig(server.BaseUrl);
        string? reply = null;
        rig.host.StartCoroutine(rig.score.FetchWorldList(r => reply = r));
        Assert.True(rig.Until(() => reply != null));
        Assert.True(reply!.Length >= 1024 * 1024);
        // One line is 18 characters, so filling 1,048,576 characters takes 58,255 lines. A reply
        // cut short by more than a seventh would fall under the 50,000 checked here.
        Assert.True(ScoreClient.ParseRows(reply).Count > 50_000);
    }

    /// <summary>
    /// The reply comes four times later than maxTime, yet it must still count as "Done" and clear
    /// the counter. Giving up at the bound would keep a win that the service had already added, and
    /// the next post would send it again.
    /// </summary>
    [Fact]
    public void TestTheWaitBoundNeverAbortsASlowReply()
    {
        // the reply comes after 1.2 s, well past a wait bound of 0.3 s
        using var server = new FakeWebServer((_, _) => FakeReply.Text("Done", delayMs: 1200));
        using var rig = new OnlineRig(server.BaseUrl);
        rig.m.maxTime = 0.3f;
        rig.m.winNow = 1;
        bool? posted = null;
        rig.host.StartCoroutine(rig.score.PostScore(p => posted = p));
        Assert.True(rig.Until(() => posted != null));
        Assert.True(posted);
        Assert.Equal(0, rig.m.winNow);
    }

    [Theory]
    [InlineData("down")]
    [InlineData("silent")]
    public void TestAServiceThatIsDownOrSilentFailsThePostAndKeepsTheCounters(string how)
    {
        var server = new FakeWebServer((_, _) => FakeReply.Never);
        string url = server.BaseUrl;
        // The address was read first, so the client now connects to a port where nobody listens.
        // Dispose runs again at the end of the test; cancelling and stopping twice does no harm.
        if (how == "down") server.Dispose();
        // The one-second timeout is what ends the silent case, well within the eight seconds that
        // Until allows.
        using var rig = new OnlineRig(url, httpTimeout: TimeSpan.FromSeconds(1));
        rig.m.failNow = 3;
        bool? posted = null;
        rig.host.StartCoroutine(rig.score.PostScore(p => posted = p));
        Assert.True(rig.Until(() => posted != null, 8f));
        Assert.False(posted);
        Assert.Equal(3, rig.m.failNow);
        // frames kept coming while the silent service kept the request waiting for its second
        if (how == "silent") Assert.True(rig.frames > 30, $"{rig.frames} frames");
        server.Dispose();
    }

    // ---- avatars ----

    [Theory]
    [InlineData("http://127.0.0.1:5080/velotrax/a.png", true)]
    [InlineData("http://127.0.0.1:5081/a.png", false)]
    [InlineData("https://127.0.0.1:5080/a.png", false)]
    [InlineData("http://10.0.0.2:5080/a.png", false)]
    [InlineData("http://localhost:5080/a.png", false)]
    [InlineData("http://user@127.0.0.1:5080/a.png", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("Null", false)]
    [InlineData("", false)]
    [InlineData("http://social.example:8443/p/1.png", true)]
    public void TestAvatarsComeOnlyFromTheGamesOwnServices(string url, bool allowed)
    {
        var settings = GameSettings.Default with { serviceBaseAddress = "http://127.0.0.1:5080", socialServiceAddress = "http://social.example:8443" };
        Assert.Equal(allowed, ScoreService.IsAllowedAvatar(url, settings));
    }

    /// <summary>A 1 × 1 opaque PNG.</summary>
    internal static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// Changes a clone, because TinyPng is shared with other tests and has to stay a readable
    /// picture.
    /// </summary>
    internal static byte[] HugePng()
    {
        // the same picture claiming 40000 × 40000 pixels in its header
        var b = (byte[])TinyPng.Clone();
        // A PNG keeps its width in bytes 16 to 19 and its height in bytes 20 to 23, highest byte
        // first: 0x9C40 is 156 × 256 + 64 = 40000.
        b[16] = 0; b[17] = 0; b[18] = 0x9C; b[19] = 0x40;
        b[20] = 0; b[21] = 0; b[22] = 0x9C; b[23] = 0x40;
        return b;
    }

    [Theory]
    [InlineData("tiny", true)]
    [InlineData("huge", false)]
    [InlineData("broken", false)]
    [InlineData("empty", false)]
    [InlineData("html", false)]
    public void TestAvatarPictures(string kind, bool shown)
    {
        // Thirty bytes hold the signature and the size fields but no pixel data, so "broken" looks
        // like a PNG only at its start. The kind "empty" falls through to the last case.
        byte[] body = kind switch
        {
            "tiny" => TinyPng,
            "huge" => HugePng(),
            "broken" => TinyPng[..30],
            "html" => Encoding.UTF8.GetBytes("<html>not a picture</html>"),
            _ => [],
        };
        using var server = new FakeWebServer((_, _) => FakeReply.Bytes(body, "image/png"));
        using var rig = new OnlineRig(server.BaseUrl);
        Sprite? got = null;
        var task = rig.host.StartCoroutine(rig.score.DownloadAvatar(server.BaseUrl + "/pic.png", s => got = s));
        // Waits for the routine and not for a sprite, since a refused picture leaves got at null.
        Assert.True(rig.Until(() => task.IsDone));
        // In all five cases the picture is asked for once, so a refusal comes from its content and
        // is not followed by another try.
        Assert.Single(server.received);
        Assert.Equal(shown, got != null);
        // One pixel takes four entries in pixels, so a 1 × 1 picture has a length of 4.
        if (got != null) Assert.Equal((1, 1, 4), (got.width, got.height, got.pixels!.Length));
    }

    [Fact]
    public void TestAnAvatarOfAnotherHostIsNeverRequested()
    {
        using var other = new FakeWebServer((_, _) => FakeReply.Bytes(TinyPng, "image/png"));
        using var rig = new OnlineRig("http://127.0.0.1:9");
        Sprite? got = null;
        var task = rig.host.StartCoroutine(rig.score.DownloadAvatar(other.BaseUrl + "/pic.png", s => got = s));
        rig.Run(0.3f);
        Assert.True(task.IsDone);
        Assert.Null(got);
        Assert.Empty(other.received);
    }
}
