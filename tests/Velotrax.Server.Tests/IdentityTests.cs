/*
 * Checks the binding of an identifier to a secret, the bound on score growth and the limits for
 * each address. Posts go through PostScoreAsync, which gives status and body, and the lists are
 * then read to prove that a refused post left no trace. Within a test the order of posts matters,
 * because each one is judged against what the earlier ones stored. The binding and growth tests
 * run once for each store, the address limits on sqlite only.
 */
namespace Velotrax.Server.Tests;

/// <summary>Who may post for an identifier, and how fast a score and the race counters may grow. Runs over each store.</summary>
public sealed class IdentityTests
{
    /// <summary>
    /// Given to the server in place of the system clock, so that an hour passes by setting Now.
    /// Only GetUtcNow is replaced; timers and timestamps from the base class still follow real
    /// time.
    /// </summary>
    private sealed class ManualClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private const string Other = "fedcba9876543210fedcba9876543210";

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task TheFirstSecretBindsTheIdentifierAndAnotherIsRefusedWithoutChangingAnything(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        Assert.Equal((200, "Done"), await s.PostScoreAsync("dev-1", "Ann", 100, "DE", win: 1, secret: TestServer.GoodSecret));

        // Differs from the stored row in name, score and wins, so any part of it written before
        // the refusal would show in the lists below.
        var (status, body) = await s.PostScoreAsync("dev-1", "Mallory", 200, "FR", win: 5, secret: Other);
        Assert.Equal(403, status);
        Assert.StartsWith("error: ", body);
        Assert.Contains("secret", body);

        // an old client without the secret cannot take a bound player either
        var (status2, body2) = await s.PostScoreAsync("dev-1", "Mallory", 300, "FR");
        Assert.Equal(403, status2);
        Assert.Contains("secret", body2);

        Assert.Equal("Ann;Null;100", await s.WorldAsync());
        Assert.Equal("Ann;Null;1", await s.MultiplayerAsync());

        // the owner goes on as before
        Assert.Equal((200, "Done"), await s.PostScoreAsync("dev-1", "Ann", 150, "DE", win: 1, secret: TestServer.GoodSecret));
        Assert.Equal("Ann;Null;150", await s.WorldAsync());
        Assert.Equal("Ann;Null;2", await s.MultiplayerAsync());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task PostsWithoutASecretAreKeptButDoNotBindSoTheFirstSecretLaterStillCan(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        Assert.Equal((200, "Done"), await s.PostScoreAsync("old", "Old", 10));
        Assert.Equal((200, "Done"), await s.PostScoreAsync("old", "Old", 20));
        // The first post with a secret binds the identifier. After it both a missing and a
        // different secret get 403, and the score stays at 30.
        Assert.Equal((200, "Done"), await s.PostScoreAsync("old", "Old", 30, secret: TestServer.GoodSecret));
        Assert.Equal(403, (await s.PostScoreAsync("old", "Old", 40)).status);
        Assert.Equal(403, (await s.PostScoreAsync("old", "Old", 40, secret: Other)).status);
        Assert.Equal("Old;Null;30", await s.WorldAsync());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task ScoreMayGrowOnlyAsFastAsARunCanMakeIt(string store)
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 22, 10, 0, 0, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(store, clock, o => o with { MaxScorePerSecond = 100, ScoreGrowthSlack = 1000 });

        // a first post may carry any best score: the player may have played offline for months
        Assert.Equal("Done", (await s.PostScoreAsync("p", "P", 50_000, secret: TestServer.GoodSecret)).body);

        // ten seconds later: 50,000 + 1,000 slack + 10 s × 100 is the most a run can have made
        clock.Now = clock.Now.AddSeconds(10);
        // One point over the bound. The next post takes exactly 52,000 at the same clock time,
        // which shows that the bound is inclusive and that a refused post does not restart the
        // time allowance.
        var (status, body) = await s.PostScoreAsync("p", "P", 52_001, secret: TestServer.GoodSecret);
        Assert.Equal(422, status);
        Assert.Contains("score", body);
        Assert.Equal("Done", (await s.PostScoreAsync("p", "P", 52_000, secret: TestServer.GoodSecret)).body);

        // a lower score is never too fast, and an hour later much more is reachable
        Assert.Equal("Done", (await s.PostScoreAsync("p", "P", 10, secret: TestServer.GoodSecret)).body);
        clock.Now = clock.Now.AddHours(1);
        // An hour allows 3,600 s × 100 = 360,000 points, so a rise of 300,000 fits even without
        // the slack.
        Assert.Equal("Done", (await s.PostScoreAsync("p", "P", 52_000 + 300_000, secret: TestServer.GoodSecret)).body);
        Assert.Equal("P;Null;352000", await s.WorldAsync());
    }

    [Fact]
    public async Task NewIdentifiersPerAddressAreLimitedWhileKnownPlayersGoOnPosting()
    {
        await using var s = await TestServer.StartAsync("sqlite", null, o => o with { NewPlayersPerHour = 3 });
        // These first posts use up the allowance of three new identifiers, all from the same
        // address. A later post for id1 creates no player and so does not count against it.
        for (int i = 0; i < 3; i++)
            Assert.Equal("Done", (await s.PostScoreAsync("id" + i, "P" + i, i + 1)).body);

        var (status, body) = await s.PostScoreAsync("id-new", "New", 99);
        Assert.Equal(429, status);
        Assert.Contains("new players", body);
        Assert.Equal("Done", (await s.PostScoreAsync("id1", "P1", 50)).body);
        Assert.DoesNotContain("New;", await s.WorldAsync());
    }

    [Fact]
    public async Task PostsPerAddressAreRateLimitedWithRetryAfter()
    {
        await using var s = await TestServer.StartAsync("sqlite", null, o => o with { PostsPerMinute = 5 });
        for (int i = 0; i < 5; i++)
            Assert.Equal("Done", (await s.PostScoreAsync("id", "P", i)).body);

        // The sixth post is built by hand because PostScoreAsync returns only status and body, and
        // the Retry-After header is needed here.
        using var content = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["table"] = "useVelotrax", ["idUser"] = "id", ["name"] = "P", ["avatar"] = "Null", ["score"] = "9",
            ["country"] = "Null", ["win"] = "0", ["lose"] = "0", ["fail"] = "0",
        });
        using var reply = await s.Http.PostAsync("/velotrax/PostScoreVX.php", content);
        Assert.Equal(429, (int)reply.StatusCode);
        Assert.NotNull(reply.Headers.RetryAfter);
        Assert.StartsWith("error: ", await reply.Content.ReadAsStringAsync());
        // the lists are not rate-limited with the posts
        Assert.Equal("P;Null;4", await s.WorldAsync());
    }
}
