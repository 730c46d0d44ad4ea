/*
 * Checks the score store beneath the HTTP layer, both through a running TestServer and on bare
 * SQLite files. The server tests post through the store or over HTTP and read the lists back. The
 * migration, refusal and query-plan tests take a path from TempDb, let SqliteScoreStore.Open act
 * on the file and inspect it on a plain connection of their own. Those three delete their folder
 * at the end, once the connections to it are closed. No database is shared between tests, so their
 * order does not matter.
 */
using Microsoft.Data.Sqlite;

namespace Velotrax.Server.Tests;

/// <summary>The store beneath HTTP: schema versions and migrations, the list indexes, a write lock held elsewhere.</summary>
public sealed class StoreTests
{
    /// <summary>
    /// The Guid gives the file a folder of its own, so cleanup can delete the folder whole, with
    /// any side files SQLite put beside the database. Only the path is made here, not the folder.
    /// </summary>
    private static string TempDb() => Path.Combine(Path.GetTempPath(), "vx-store-" + Guid.NewGuid().ToString("N"), "scores.db");

    /// <summary>
    /// The shown name is "P" plus the id, which is why the assertions expect "Pa" for id "a" and
    /// "Pp99" for "p99". No secret is set; tests that need one add it with a "with" expression.
    /// </summary>
    private static ScorePost Post(string id, long score, int win = 0) =>
        new(ScoreServer.ScoreTable, id, "P" + id, "Null", score, "Null", win, 0, 0);

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task AStoreRunsOnTheCurrentSchemaAndReopensWithItsRows(string store)
    {
        // The two posts for one id show the two rules of an update: the best score becomes 7,
        // while wins add up, 0 + 1 = 1. The first post creates the row and the second changes it.
        await using var s = await TestServer.StartAsync(store);
        Assert.Equal(DbScoreStore.CurrentSchemaVersion, s.StoreService.SchemaVersion);
        Assert.Equal(store, s.StoreService.Kind);
        Assert.Equal(PostOutcome.Created, await s.StoreService.PostAsync(Post("a", 5)));
        Assert.Equal(PostOutcome.Updated, await s.StoreService.PostAsync(Post("a", 7, win: 1)));

        // The restart builds a new server over the same database, so the rows asserted below can
        // only come from what was stored, not from memory of the old server.
        await s.StartAgainAsync();
        Assert.Equal(DbScoreStore.CurrentSchemaVersion, s.StoreService.SchemaVersion);
        Assert.Equal([new ScoreRow("Pa", "Null", 7)], await s.StoreService.TopScoresAsync(ScoreServer.ScoreTable, 30));
        Assert.Equal([new ScoreRow("Pa", "Null", 1)], await s.StoreService.TopMultiplayerAsync(ScoreServer.ScoreTable, 30));
    }

    [Fact]
    public async Task AFileFromBeforeSchemaVersionsIsMigratedWithItsRows()
    {
        var path = TempDb();
        // SQLite creates a missing database file but not a missing folder, so the folder has to
        // exist before the connection opens.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // the table as the first release of the service made it, with no user_version
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE scores (id INTEGER PRIMARY KEY AUTOINCREMENT, tbl TEXT NOT NULL, idUser TEXT NOT NULL,
                    name TEXT NOT NULL, avatar TEXT NOT NULL, country TEXT NOT NULL, score INTEGER NOT NULL,
                    bestAt INTEGER NOT NULL, win INTEGER NOT NULL DEFAULT 0, lose INTEGER NOT NULL DEFAULT 0,
                    fail INTEGER NOT NULL DEFAULT 0, UNIQUE (tbl, idUser));
                INSERT INTO scores (tbl, idUser, name, avatar, country, score, bestAt, win) VALUES ('useVelotrax', 'old', 'Old', 'Null', 'VN', 900, 1, 2);
                """;
            cmd.ExecuteNonQuery();
        }

        await using (var s = SqliteScoreStore.Open(path))
        {
            Assert.Equal(2, s.SchemaVersion);
            // Finding the old row through the country list shows that migration kept its country
            // and score, and that the newer queries work on the migrated table.
            Assert.Equal([new ScoreRow("Old", "Null", 900)], await s.TopScoresInCountryAsync(ScoreServer.ScoreTable, "VN", 30));
            // the old row has no secret yet: the first secret binds it
            var secret = DbScoreStore.HashSecret(TestServer.GoodSecret);
            // The order matters: 950 is accepted and ties the row to this secret, so 960 under
            // another secret is refused although it is the higher score.
            Assert.Equal(PostOutcome.Updated, await s.PostAsync(Post("old", 950) with { SecretHash = secret }));
            Assert.Equal(PostOutcome.WrongSecret, await s.PostAsync(Post("old", 960) with { SecretHash = DbScoreStore.HashSecret("x" + TestServer.GoodSecret) }));
        }
        // The store is disposed by now, so this separate connection reads the version from the
        // file itself. With Pooling=False, closing it really releases the file, which the delete
        // below needs on Windows.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            Assert.Equal(2, SqliteScoreStore.UserVersion(c));
        }
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public async Task AFileFromANewerServerIsRefusedRatherThanDamaged()
    {
        var path = TempDb();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA user_version = 99;";
            cmd.ExecuteNonQuery();
        }
        // Open is what should throw. DisposeAsync is there for the failing case: if Open did
        // return a store, it would be closed before the assertion reports the missing exception.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(async () => await SqliteScoreStore.Open(path).DisposeAsync());
        Assert.Contains("99", e.Message);
        // Pooled connections keep the file open after they are disposed, and an open file cannot
        // be deleted on Windows.
        SqliteConnection.ClearAllPools();
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Theory]
    [InlineData("SELECT name, avatar, score FROM scores WHERE tbl = @tbl ORDER BY score DESC, bestAt, id LIMIT @lim;", "scores_best")]
    [InlineData("SELECT name, avatar, score FROM scores WHERE tbl = @tbl AND country = @country ORDER BY score DESC, bestAt, id LIMIT @lim;", "scores_country")]
    [InlineData(SqliteScoreStore.MultiplayerSql, "scores_multiplayer")]
    public async Task EveryListIsReadInIndexOrderWithoutSorting(string sql, string index)
    {
        var path = TempDb();
        // Opening and disposing the store once leaves an empty database with the current tables
        // and indexes, which is all the query planner needs.
        await using (SqliteScoreStore.Open(path)) { }
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "EXPLAIN QUERY PLAN " + sql;
        cmd.Parameters.AddWithValue("@tbl", "useVelotrax");
        cmd.Parameters.AddWithValue("@lim", 30);
        cmd.Parameters.AddWithValue("@country", "VN");
        var plan = new List<string>();
        // Column 3 of EXPLAIN QUERY PLAN is the readable detail text, which names the index used
        // and any temporary B-tree built for sorting.
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                plan.Add(r.GetString(3));
        c.Close();
        Assert.Contains(plan, p => p.Contains(index));
        // a sort step would read every player's row before the first thirty come out
        Assert.DoesNotContain(plan, p => p.Contains("TEMP B-TREE"));
        SqliteConnection.ClearAllPools();
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public async Task WhileAnotherProcessHoldsTheWriteLockPostsGet503AndReadsStillAnswer()
    {
        // The short wait keeps the test quick, and the twelve posts sent below are three times the
        // queue length of four.
        await using var s = await TestServer.StartAsync("sqlite", null, o => o with { StoreWait = TimeSpan.FromSeconds(1), WriteQueueLength = 4 });
        Assert.Equal("Done", (await s.PostScoreAsync("a", "Ann", 10)).body);

        using var other = new SqliteConnection($"Data Source={s.Db};Pooling=False");
        other.Open();
        // A transaction that is not deferred takes SQLite's write lock at once. The update then
        // writes each name back unchanged, so the data stays as it was even before the rollback.
        using var tx = other.BeginTransaction(deferred: false);
        using (var cmd = other.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "UPDATE scores SET name = name;";
            cmd.ExecuteNonQuery();
        }

        // ToList starts all twelve posts now. Without it the lazy Select would send them only
        // inside Task.WhenAll, after the read that is meant to run beside them.
        var posts = Enumerable.Range(0, 12).Select(i => s.PostScoreAsync("b" + i, "B", 20)).ToList();
        // reads go on beside the stuck writer
        Assert.Equal("Ann;Null;10", await s.WorldAsync());
        foreach (var (status, body) in await Task.WhenAll(posts))
        {
            Assert.Equal(503, status);
            Assert.StartsWith("error: ", body);
        }
        // This post goes through Http directly because PostScoreAsync returns only status and
        // body, and the Retry-After header is needed here.
        using (var busy = await s.Http.PostAsync("/velotrax/PostScoreVX.php", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["table"] = "useVelotrax", ["idUser"] = "c", ["name"] = "C", ["avatar"] = "Null", ["score"] = "1",
            ["country"] = "Null", ["win"] = "0", ["lose"] = "0", ["fail"] = "0",
        })))
        {
            Assert.Equal(503, (int)busy.StatusCode);
            Assert.NotNull(busy.Headers.RetryAfter);
        }

        tx.Rollback();
        // The same id that was refused is accepted once the lock is gone. The list then holds just
        // two rows, so none of the other refused posts was stored late.
        Assert.Equal("Done", (await s.PostScoreAsync("b0", "B", 20)).body);
        Assert.Equal("B;Null;20\nAnn;Null;10", await s.WorldAsync());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task ManyConcurrentPostsAreGroupCommittedAndEveryOneIsKept(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        // Ids repeat every 100 posts, so each player is posted three times: p99 gets 99, 199 and
        // 299. That makes 100 created and 200 updated, three wins per player and 299 as the top
        // score, whatever order the posts are committed in.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 300).Select(i => s.StoreService.PostAsync(Post("p" + (i % 100), i, win: 1))));
        Assert.Equal(100, outcomes.Count(o => o == PostOutcome.Created));
        Assert.Equal(200, outcomes.Count(o => o == PostOutcome.Updated));
        var top = await s.StoreService.TopMultiplayerAsync(ScoreServer.ScoreTable, 30);
        Assert.All(top, r => Assert.Equal(3, r.Value));
        Assert.Equal(new ScoreRow("Pp99", "Null", 299), (await s.StoreService.TopScoresAsync(ScoreServer.ScoreTable, 1))[0]);
    }
}
