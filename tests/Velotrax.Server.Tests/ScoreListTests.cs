/*
 * Posts scores to a running score service and compares the text of its world, country and
 * multiplayer boards. An entry is a line of name, avatar and number parted by semicolons, and the
 * number is the best score or, on the multiplayer board, the races won. Every test starts a server
 * over the store named by its parameter, so the same expectations bind each store and boards begin
 * empty. The first argument of PostScoreAsync identifies the player: posting again under it
 * updates that player's entry, whatever name is sent.
 */
namespace Velotrax.Server.Tests;

/// <summary>The store suite: every test runs over each store of <see cref="TestServer.Stores"/>.</summary>
public sealed class ScoreListTests
{
    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task EmptyBoardsAnswerNull(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        // An empty board answers with the word null as its text, not with an empty body.
        Assert.Equal("null", await s.WorldAsync());
        Assert.Equal("null", await s.CountryAsync("VN"));
        Assert.Equal("null", await s.MultiplayerAsync());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task PostAnswersDoneAndWorldListUsesTheLineFormat(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        Assert.Equal((200, "Done"), await s.PostScoreAsync("dev-a", "Ann", 50));
        Assert.Equal((200, "Done"), await s.PostScoreAsync("dev-b", "Bob", 120, avatar: s.OwnAvatar("bob.png")));

        // Bob posted second but leads with 120. A missing avatar is written "Null" with a capital,
        // unlike the "null" of an empty board.
        Assert.Equal($"Bob;{s.OwnAvatar("bob.png")};120\nAnn;Null;50", await s.WorldAsync());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task RepostKeepsTheBestScoreAndTakesTheLatestNameAvatarAndCountry(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        await s.PostScoreAsync("dev-a", "Ann", 500, "DE");
        // The lower score must not replace 500, while name, country and avatar are taken from this
        // post.
        await s.PostScoreAsync("dev-a", "Annie", 300, "FR", avatar: s.OwnAvatar("a.jpg"));

        Assert.Equal($"Annie;{s.OwnAvatar("a.jpg")};500", await s.WorldAsync());
        // A player is on the board of one country at a time, so the move to FR empties DE.
        Assert.Equal("null", await s.CountryAsync("DE"));
        Assert.Equal($"Annie;{s.OwnAvatar("a.jpg")};500", await s.CountryAsync("FR"));

        // Sent without an avatar, which clears the stored one; 900 beats 500 and becomes the new
        // best.
        await s.PostScoreAsync("dev-a", "Annie", 900, "FR");
        Assert.Equal("Annie;Null;900", await s.WorldAsync());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task CountryListHoldsOnlyThatCountry(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        await s.PostScoreAsync("d1", "Minh", 300, "VN");
        await s.PostScoreAsync("d2", "Hans", 800, "DE");
        // Posted in lower case on purpose: it has to land on the same board as "VN", and the query
        // below is tried in both cases too.
        await s.PostScoreAsync("d3", "Lan", 700, "vn");
        // The text "Null" stands for no country, so the highest score of the four appears on no
        // country board.
        await s.PostScoreAsync("d4", "Nobody", 999, "Null");

        Assert.Equal("Lan;Null;700\nMinh;Null;300", await s.CountryAsync("VN"));
        Assert.Equal("Lan;Null;700\nMinh;Null;300", await s.CountryAsync("vn"));
        Assert.Equal("Hans;Null;800", await s.CountryAsync("DE"));
        // players without a country are on the world board only
        Assert.Equal("null", await s.CountryAsync("Null"));
        // One line per player, so 4 lines mean that the player without a country is counted here.
        Assert.Equal(4, (await s.WorldAsync()).Split('\n').Length);
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task MultiplayerCountersAccumulateAcrossPosts(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        await s.PostScoreAsync("d1", "Ann", 10, win: 2, lose: 1);
        await s.PostScoreAsync("d2", "Bob", 20, win: 1);
        await s.PostScoreAsync("d3", "Cid", 30);
        // Cid has no races yet and is therefore absent, though his score puts him on the world
        // board.
        Assert.Equal("Ann;Null;2\nBob;Null;1", await s.MultiplayerAsync());

        // the client sends only the races not yet counted, so they add up
        await s.PostScoreAsync("d2", "Bob", 20, win: 2, fail: 1);
        // A post without races leaves the counters alone: Ann stays at 2 while Bob goes from 1 to
        // 1 + 2 = 3 and passes her.
        await s.PostScoreAsync("d1", "Ann", 10);
        Assert.Equal("Bob;Null;3\nAnn;Null;2", await s.MultiplayerAsync());

        // a player who only lost is still on the board, with 0
        await s.PostScoreAsync("d3", "Cid", 30, lose: 4);
        Assert.Equal("Bob;Null;3\nAnn;Null;2\nCid;Null;0", await s.MultiplayerAsync());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task ListsAreHighestFirstAndCutAtThirty(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        // 35 players with scores from 10 to 350, all in one country, so that the world and the
        // country board both have five too many.
        for (int i = 1; i <= 35; i++)
            Assert.Equal("Done", (await s.PostScoreAsync("dev" + i, "P" + i, i * 10, "GB")).body);

        foreach (var body in new[] { await s.WorldAsync(), await s.CountryAsync("GB") })
        {
            var lines = body.Split('\n');
            Assert.Equal(30, lines.Length);
            Assert.Equal("P35;Null;350", lines[0]);
            // With 30 places from P35 down, the last is P6 (35 - 29 = 6) with 60 points; P5 to P1
            // are cut.
            Assert.Equal("P6;Null;60", lines[29]);
        }
    }

    /// <summary>
    /// Crosses every store with every limit, since a theory takes its rows from one source. The
    /// limit is text because it is posted as a form field; 100 checks that a request can't raise
    /// the cap of 30.
    /// </summary>
    public static TheoryData<string, string, int> Limits()
    {
        var d = new TheoryData<string, string, int>();
        foreach (var store in TestServer.Stores)
            foreach (var (limit, expected) in new[] { ("5", 5), ("1", 1), ("30", 30), ("100", 30) })
                d.Add(store, limit, expected);
        return d;
    }

    [Theory]
    [MemberData(nameof(Limits))]
    public async Task LimitTrimsTheListButNeverPassesThirty(string store, string limit, int expected)
    {
        await using var s = await TestServer.StartAsync(store);
        // 32 players, two more than the cap, so that the limits 30 and 100 really have something
        // to cut.
        for (int i = 1; i <= 32; i++)
            await s.PostScoreAsync("dev" + i, "P" + i, i);

        // Posts to the endpoint directly in order to choose the limit.
        var (status, body) = await s.PostAsync("/velotrax/GetScoreVX.php", ("table", "useVelotrax"), ("limit", limit));
        Assert.Equal(200, status);
        Assert.Equal(expected, body.Split('\n').Length);
        // The highest score stays at the top, so trimming takes entries from the low end.
        Assert.StartsWith("P32;", body);
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task EqualScoresGoToWhoReachedThemFirst(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        await s.PostScoreAsync("d1", "First", 100);
        await s.PostScoreAsync("d2", "Second", 100);
        // Starts at 50 so that the next post makes 100 a new best, reached after the other two had
        // it.
        await s.PostScoreAsync("d3", "Third", 50);
        // reaching 100 later, after a lower start, ranks behind the earlier two
        await s.PostScoreAsync("d3", "Third", 100);
        // reposting an equal score does not move a player ahead
        await s.PostScoreAsync("d2", "Second", 100);
        // Lower than First's own best of 100, so neither the score nor its place among equals may
        // change.
        await s.PostScoreAsync("d1", "First", 90);

        Assert.Equal("First;Null;100\nSecond;Null;100\nThird;Null;100", await s.WorldAsync());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task SqlLookingTextIsStoredAsPlainText(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        // Neither name contains a semicolon or a line feed, the separators of a list, so the
        // expected text below can be put together directly.
        const string name = "x' OR '1'='1";
        const string name2 = "Bob' || (SELECT 1) || '\" DROP TABLE scores --";
        Assert.Equal("Done", (await s.PostScoreAsync("1' OR '1'='1", name, 70)).body);
        // An ordinary row between the odd ones: if quoted text were run as SQL, this entry could
        // change or vanish.
        Assert.Equal("Done", (await s.PostScoreAsync("victim", "Victim", 60)).body);
        Assert.Equal("Done", (await s.PostScoreAsync("other' --", name2, 50, "US")).body);

        Assert.Equal($"{name};Null;70\nVictim;Null;60\n{name2};Null;50", await s.WorldAsync());
        // a country code is two letters, so this never reaches the database at all
        Assert.Equal(400, (await s.PostAsync("/velotrax/GetScoreCountryVX.php",
            ("table", "useVelotrax"), ("limit", "30"), ("country", "' OR 1=1 --"))).status);
        // The table still answers after the rejected query, and the country board gives the odd
        // name back unchanged too.
        Assert.Equal($"{name2};Null;50", await s.CountryAsync("US"));
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task NamesOutsideAsciiComeBackUnchanged(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        // Accented Latin, Cyrillic and Chinese letters have to survive the request, the store and
        // the answer.
        await s.PostScoreAsync("d1", "Nguyễn Đức", 10);
        await s.PostScoreAsync("d2", "Ярослав 李", 5);
        Assert.Equal("Nguyễn Đức;Null;10\nЯрослав 李;Null;5", await s.WorldAsync());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task ParallelPostsAreAllKeptAndTheirCountersAllAdded(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        // The tasks are collected without being awaited, so the posts overlap on the server.
        var posts = new List<Task<(int, string)>>();
        for (int i = 0; i < 20; i++)
            posts.Add(s.PostScoreAsync("p" + i, "P" + i, 100 + i));
        // Twenty posts for one player, each adding a win: if two of them read the same old count,
        // one win would be lost.
        for (int i = 0; i < 20; i++)
            posts.Add(s.PostScoreAsync("racer", "Racer", 1, win: 1, lose: 1));
        foreach (var r in await Task.WhenAll(posts))
            Assert.Equal((200, "Done"), r);

        // 20 separate players and the racer make 21 lines, below the cap of 30, so a lost player
        // would show in the count.
        Assert.Equal(21, (await s.WorldAsync()).Split('\n').Length);
        Assert.Equal("Racer;Null;20", await s.MultiplayerAsync());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task ScoresSurviveARestartOverTheSameDatabase(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        await s.PostScoreAsync("d1", "Ann", 400, "IT", win: 3);
        await s.PostScoreAsync("d2", "Bob", 200, "IT");

        // The same s is used afterwards, now with a restarted server over the database that was
        // already filled.
        await s.StartAgainAsync();

        Assert.Equal("Ann;Null;400\nBob;Null;200", await s.WorldAsync());
        Assert.Equal("Ann;Null;400\nBob;Null;200", await s.CountryAsync("IT"));
        Assert.Equal("Ann;Null;3", await s.MultiplayerAsync());
        // Checks that stored counters are added to and not begun again: 3 wins from before the
        // restart and 1 now make 4.
        await s.PostScoreAsync("d1", "Ann", 100, "IT", win: 1);
        Assert.Equal("Ann;Null;4", await s.MultiplayerAsync());
    }
}
