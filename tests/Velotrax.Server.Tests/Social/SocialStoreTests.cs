/*
 * Puts the same calls and expectations to each store kind that TestServer.Stores lists, so the SQL
 * behind ISocialStore has to give the same answers on every database. Each case works in a Fresh
 * store, a new SQLite file or a PostgreSQL schema of its own, which is removed at disposal. The
 * first test creates accounts before all else, because friends, scores, shares and requests refer
 * to their ids. Codes, tokens and sessions are looked up under plain strings, and their expiry is
 * set from the real time.
 */
using Npgsql;
using Velotrax.Server.Social;

namespace Velotrax.Server.Tests.Social;

/// <summary>The social store's SQL, run over SQLite and (when the test database is named) PostgreSQL.</summary>
public sealed class SocialStoreTests
{
    private sealed class Fresh : IAsyncDisposable
    {
        public readonly ISocialStore Store;
        /// <summary>
        /// Stays null for SQLite, which is how DisposeAsync knows whether there is a schema to
        /// drop.
        /// </summary>
        private readonly string? schema;
        private readonly string dir = Path.Combine(Path.GetTempPath(), "vx-socialstore-" + Guid.NewGuid().ToString("N"));

        public Fresh(string kind)
        {
            if (kind == "postgresql")
            {
                schema = "s_" + Guid.NewGuid().ToString("N");
                // A constructor cannot await, so this blocks until the schema exists; the store
                // needs it in place.
                TestServer.PgAsync($"CREATE SCHEMA {schema};").GetAwaiter().GetResult();
                // The search path sends unqualified table names to this schema, which keeps cases
                // on one database apart.
                var b = new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable(TestServer.PgVariable)) { SearchPath = schema };
                Store = new PostgresSocialStore(b.ConnectionString);
            }
            else
            {
                Store = new SqliteSocialStore(Path.Combine(dir, "social.db"));
            }
        }

        public async ValueTask DisposeAsync()
        {
            // The store is closed before its schema or directory is removed, so it no longer uses
            // what is being deleted.
            Store.Dispose();
            if (schema != null)
                await TestServer.PgAsync($"DROP SCHEMA {schema} CASCADE;");
            // Under PostgreSQL the directory was not created here; the resulting
            // DirectoryNotFoundException is an IOException and is swallowed too.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task AccountsFriendsScoresAndFeeds(string kind)
    {
        await using var f = new Fresh(kind);
        var s = f.Store;
        var ann = (await s.CreateAccountAsync("Ann", "Ann Lee", "h1"))!;
        var ben = (await s.CreateAccountAsync("ben", "Ben", "h2"))!;
        var cal = (await s.CreateAccountAsync("cal", "cal", "h3"))!;
        // Logins are unique without regard to case, and a taken one is reported as null, not as an
        // exception.
        Assert.Null(await s.CreateAccountAsync("ANN", "Other", "h4"));
        Assert.Equal(ann.Id, (await s.FindByLoginAsync("aNn"))!.Id);
        Assert.Equal(15, ann.Id.Length);

        // The result says whether the two are friends now: false for the first request, true once
        // the other side asks back.
        Assert.False(await s.RequestFriendAsync(ann.Id, ben.Id));
        Assert.False(await s.AreFriendsAsync(ann.Id, ben.Id));
        Assert.Equal([ann.Id], (await s.FriendRequestsAsync(ben.Id)).Select(p => p.Id));
        Assert.True(await s.RequestFriendAsync(ben.Id, ann.Id));
        Assert.True(await s.AreFriendsAsync(ann.Id, ben.Id));
        Assert.Empty(await s.FriendRequestsAsync(ben.Id));
        Assert.Equal(["Ben"], (await s.FriendsAsync(ann.Id)).Select(p => p.Name));
        var people = await s.PeopleAsync(ann.Id, 10);
        // The caller is left out, and people who are not friends are listed with the flag false.
        Assert.Equal([(ben.Id, true), (cal.Id, false)], people.Select(p => (p.Id, p.IsFriend)));

        await s.SetScoreAsync(ann.Id, "velotrax", 900);
        await s.SetScoreAsync(ben.Id, "velotrax", 1500);
        // Cal has the highest score but is no friend of Ann, so a board without the friend filter
        // would put 9000 on top.
        await s.SetScoreAsync(cal.Id, "velotrax", 9000);
        // A second score replaces the first, 900 becoming 1200, and does not add a row.
        await s.SetScoreAsync(ann.Id, "velotrax", 1200);
        Assert.Equal(1200, await s.GetScoreAsync(ann.Id, "velotrax"));
        Assert.Null(await s.GetScoreAsync(ann.Id, "other"));
        var board = await s.FriendScoresAsync(ann.Id, "velotrax", 30);
        Assert.Equal([(ben.Id, 1500L), (ann.Id, 1200L)], board.Select(r => (r.UserId, r.Score)));

        await s.AddShareAsync(ben.Id, "http://x/1", "T1", "d1", "");
        await s.AddShareAsync(cal.Id, "http://x/2", "T2", "d2", "");
        await s.AddShareAsync(ann.Id, "http://x/3", "T3", "d3", "");
        // Newest first, with the caller's own shares included; T2 is missing because Cal is not a
        // friend.
        Assert.Equal(["T3", "T1"], (await s.FeedAsync(ann.Id, 10)).Select(x => x.Title));

        await s.AddAppRequestAsync(ann.Id, [ben.Id, cal.Id], "race me", "Velotrax");
        // Cal receives the request without being a friend, so the store leaves any such check to
        // its caller.
        var inbox = await s.AppRequestsForAsync(cal.Id, 10);
        Assert.Equal(("race me", "Ann Lee"), (inbox.Single().Message, inbox.Single().FromName));

        await s.SetPictureAsync(ann.Id, [1, 2, 3]);
        Assert.Equal([1, 2, 3], await s.GetPictureAsync(ann.Id));
        Assert.Null(await s.GetPictureAsync(ben.Id));
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task CodesAreTakenOnceAndTokensAndSessionsAreFoundByHash(string kind)
    {
        await using var f = new Fresh(kind);
        var s = f.Store;
        var later = DateTimeOffset.UtcNow.AddMinutes(5);
        await s.SaveCodeAsync("C1", new CodeGrant("42", "velotrax-desktop", "http://127.0.0.1:9/callback", "ch", ["public_profile"], later));
        // Both takes run at once and just one may get the grant, so reading and using up the code
        // must be a single step; a separate read and delete could let both succeed.
        var taken = await Task.WhenAll(s.TakeCodeAsync("C1"), s.TakeCodeAsync("C1"));
        Assert.Single(taken, t => t != null);
        Assert.Equal(["public_profile"], taken.First(t => t != null)!.Scopes);

        await s.SaveTokenAsync("T1", new TokenGrant("42", ["public_profile", "user_friends"], later));
        Assert.Equal("42", (await s.FindTokenAsync("T1"))!.UserId);
        Assert.Null(await s.FindTokenAsync("T2"));

        await s.SaveSessionAsync("S1", "42", later);
        // Saved with an expiry one minute in the past, so the lookup must return null although the
        // session was stored.
        await s.SaveSessionAsync("S2", "42", DateTimeOffset.UtcNow.AddMinutes(-1));
        Assert.Equal("42", await s.FindSessionAsync("S1"));
        Assert.Null(await s.FindSessionAsync("S2"));
        await s.DeleteSessionAsync("S1");
        Assert.Null(await s.FindSessionAsync("S1"));
    }
}
