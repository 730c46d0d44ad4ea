/*
 * Keeps accounts, friendships, scores, shares, app requests, sign-in sessions and token and code
 * grants in a SQL database. The abstract store holds the queries; its two subclasses supply the
 * table definitions and OpenAsync, which hands out an open connection that the calling method
 * disposes. Operations pass no connection or transaction to one another, so what one method must
 * see of another's work has to be committed first. Each subclass constructor sets up its
 * connection source and then blocks on CreateSchemaAsync, so a store that was constructed has its
 * tables. Times are stored as whole Unix seconds and turned back into DateTimeOffset on reading.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velotrax.Server.Social;

/// <summary>
/// The social tables over ADO.NET, the same SQL on SQLite and PostgreSQL but for the table definitions. Every
/// statement is parameterised. Sign-in names are kept in lower case, so "Ann" and "ann" are one name everywhere.
/// </summary>
public abstract class DbSocialStore : ISocialStore
{
    /// <summary>
    /// Written to social_meta only when no 'schema' row is there yet. Raising it leaves the number
    /// in an existing database as it was.
    /// </summary>
    public const int SchemaVersion = 1;

    /// <summary>
    /// Returns a connection that is already open. The caller owns it and must dispose it, which
    /// hands it back to the pool.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>The table definitions, run once at start; each statement may run again harmlessly.</summary>
    protected abstract string Schema { get; }

    /// <summary>
    /// Called from the subclass constructors, so whatever OpenAsync relies on must be assigned
    /// before the call.
    /// </summary>
    protected async Task CreateSchemaAsync()
    {
        await using var c = await OpenAsync();
        // Only a semicolon directly followed by a line break ends a statement, so a definition may
        // run over several lines. The last one has no line break after it and keeps its semicolon,
        // hence the Trim test for pieces with nothing else in them.
        foreach (var statement in Schema.Split(";\n", StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (statement.Trim(';').Length > 0)
                await NonQuery(c, statement);
        // DO NOTHING keeps the row from an earlier start, so this too can run at every start.
        await NonQuery(c, "INSERT INTO social_meta (k, v) VALUES ('schema', @v) ON CONFLICT (k) DO NOTHING", ("@v", (long)SchemaVersion));
    }

    /// <summary>
    /// Returns null when the login is taken, or when five ids in a row collided. The hash is stored
    /// as given; hashing is the caller's work.
    /// </summary>
    public async Task<Account?> CreateAccountAsync(string login, string name, string passwordHash)
    {
        // Lowered before both the insert and the returned Account, so the UNIQUE constraint on
        // login compares lowered names and the caller gets the stored form.
        login = login.ToLowerInvariant();
        await using var c = await OpenAsync();
        // ids are long random numbers: they are public (pictures, scores) and must not be guessable in order
        for (int attempt = 0; attempt < 5; attempt++)
        {
            // The remainder lies between 0 and 899,999,999,999,999, so the id runs from
            // 100,000,000,000,000 to 999,999,999,999,999: always 15 digits, with no leading zero,
            // and well within a long.
            var id = (100_000_000_000_000 + (long)(BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) % 900_000_000_000_000UL))
                .ToString(CultureInfo.InvariantCulture);
            // With no conflict target named, the clause covers both the primary key and the unique
            // login. Either clash gives 0 rows instead of an exception.
            int n = await NonQuery(c, """
                INSERT INTO social_accounts (id, login, name, pwhash, created) VALUES (@id, @login, @name, @hash, @now)
                ON CONFLICT DO NOTHING
                """, ("@id", id), ("@login", login), ("@name", name), ("@hash", passwordHash), ("@now", Now()));
            if (n == 1)
                return new Account(id, login, name, passwordHash);
            // Zero rows does not say which column clashed. If the login is now found, the name is
            // taken and a new id would not help; if not, the id collided and the loop draws
            // another.
            if (await FindByLoginAsync(login) != null)
                return null;
        }
        return null;
    }

    /// <summary>
    /// Lowers the name as CreateAccountAsync does; without that, "Ann" would miss the stored "ann".
    /// </summary>
    public Task<Account?> FindByLoginAsync(string login) =>
        OneAccount("SELECT id, login, name, pwhash FROM social_accounts WHERE login = @v", login.ToLowerInvariant());

    public Task<Account?> FindByIdAsync(string id) =>
        OneAccount("SELECT id, login, name, pwhash FROM social_accounts WHERE id = @v", id);

    /// <summary>
    /// An unknown id updates no row and raises no error. SetPictureAsync behaves the same way.
    /// </summary>
    public async Task UpdatePasswordHashAsync(string id, string passwordHash)
    {
        await using var c = await OpenAsync();
        await NonQuery(c, "UPDATE social_accounts SET pwhash = @h WHERE id = @id", ("@h", passwordHash), ("@id", id));
    }

    public async Task SetPictureAsync(string id, byte[] png)
    {
        await using var c = await OpenAsync();
        await NonQuery(c, "UPDATE social_accounts SET picture = @p WHERE id = @id", ("@p", png), ("@id", id));
    }

    /// <summary>
    /// Null means either no such account or an account with no picture: the cast turns both a
    /// missing row and DBNull into null.
    /// </summary>
    public async Task<byte[]?> GetPictureAsync(string id)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT picture FROM social_accounts WHERE id = @id", ("@id", id));
        return await cmd.ExecuteScalarAsync() as byte[];
    }

    /// <summary>
    /// Returns whether the two are friends afterwards. A row (a, b) means a asked b. If Ann asks
    /// Bob, the row (Ann, Bob, 0) is added and the result is false; when Bob then asks Ann, the
    /// update finds that row, sets accepted to 1 and the result is true.
    /// </summary>
    public async Task<bool> RequestFriendAsync(string fromId, string toId)
    {
        // Must come before the rest: AreFriendsAsync answers true for equal ids, and without this
        // test a row pointing at oneself would be stored.
        if (fromId == toId)
            return false;
        await using var c = await OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        // the other side asked already: this request accepts theirs
        if (await NonQuery(c, "UPDATE social_friends SET accepted = 1 WHERE a = @to AND b = @from", tx, ("@to", toId), ("@from", fromId)) == 1)
        {
            await tx.CommitAsync();
            return true;
        }
        // A repeated request hits the primary key (a, b) and changes nothing, so asking again
        // cannot set an accepted friendship back to 0.
        await NonQuery(c, "INSERT INTO social_friends (a, b, accepted) VALUES (@from, @to, 0) ON CONFLICT DO NOTHING", tx,
            ("@from", fromId), ("@to", toId));
        await tx.CommitAsync();
        // Runs after the commit because it reads over a connection of its own. It gives true when
        // this same request was made earlier and has since been accepted.
        return await AreFriendsAsync(fromId, toId);
    }

    /// <summary>
    /// Friendship is one row in one direction, so both directions are tested. A person counts as
    /// their own friend here, whereas FriendIds has no such rule and queries that want the user's
    /// own rows add them separately.
    /// </summary>
    public async Task<bool> AreFriendsAsync(string a, string b)
    {
        if (a == b)
            return true;
        await using var c = await OpenAsync();
        await using var cmd = Command(c, """
            SELECT 1 FROM social_friends WHERE accepted = 1 AND ((a = @x AND b = @y) OR (a = @y AND b = @x)) LIMIT 1
            """, ("@x", a), ("@y", b));
        return await cmd.ExecuteScalarAsync() != null;
    }

    private const string FriendIds = """
        (SELECT b FROM social_friends WHERE a = @id AND accepted = 1 UNION SELECT a FROM social_friends WHERE b = @id AND accepted = 1)
        """;

    /// <summary>
    /// The constant 1 fills the flag column that People reads as its third value; everyone in this
    /// list is a friend.
    /// </summary>
    public async Task<IReadOnlyList<Person>> FriendsAsync(string id) => await People($"""
        SELECT x.id, x.name, 1 FROM social_accounts x WHERE x.id IN {FriendIds} ORDER BY lower(x.name), x.id
        """, ("@id", id));

    /// <summary>
    /// Joins on the asking side (f.a) and filters on the asked side (f.b), so it lists requests
    /// waiting for this user, not those the user sent.
    /// </summary>
    public async Task<IReadOnlyList<Person>> FriendRequestsAsync(string id) => await People("""
        SELECT x.id, x.name, 0 FROM social_accounts x JOIN social_friends f ON f.a = x.id
        WHERE f.b = @id AND f.accepted = 0 ORDER BY lower(x.name), x.id
        """, ("@id", id));

    /// <summary>
    /// Everyone but the user, friends first. Sorting by fr before the limit is applied means
    /// strangers are cut off before friends are. The id settles equal names, so the order stays the
    /// same between calls.
    /// </summary>
    public async Task<IReadOnlyList<Person>> PeopleAsync(string id, int limit) => await People($"""
        SELECT x.id, x.name, CASE WHEN x.id IN {FriendIds} THEN 1 ELSE 0 END AS fr
        FROM social_accounts x WHERE x.id <> @id
        ORDER BY fr DESC, lower(x.name), x.id LIMIT @limit
        """, ("@id", id), ("@limit", (long)limit));

    /// <summary>
    /// The latest score replaces the stored one even when it is lower; "excluded" is the row that
    /// the insert tried to add.
    /// </summary>
    public async Task SetScoreAsync(string id, string game, long score)
    {
        await using var c = await OpenAsync();
        await NonQuery(c, """
            INSERT INTO social_scores (id, game, score) VALUES (@id, @game, @score)
            ON CONFLICT (id, game) DO UPDATE SET score = excluded.score
            """, ("@id", id), ("@game", game), ("@score", score));
    }

    /// <summary>
    /// Null means no score was stored for that game, which callers can tell apart from a stored
    /// score of 0.
    /// </summary>
    public async Task<long?> GetScoreAsync(string id, string game)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT score FROM social_scores WHERE id = @id AND game = @game", ("@id", id), ("@game", game));
        var v = await cmd.ExecuteScalarAsync();
        return v is null or DBNull ? null : Convert.ToInt64(v, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Includes the user's own score, since FriendIds leaves the user out. Equal scores are ordered
    /// by id.
    /// </summary>
    public async Task<IReadOnlyList<FriendScore>> FriendScoresAsync(string id, string game, int limit)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, $"""
            SELECT s.id, x.name, s.score FROM social_scores s JOIN social_accounts x ON x.id = s.id
            WHERE s.game = @game AND (s.id = @id OR s.id IN {FriendIds})
            ORDER BY s.score DESC, s.id LIMIT @limit
            """, ("@id", id), ("@game", game), ("@limit", (long)limit));
        var rows = new List<FriendScore>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            rows.Add(new FriendScore(r.GetString(0), r.GetString(1), Convert.ToInt64(r.GetValue(2), CultureInfo.InvariantCulture)));
        return rows;
    }

    /// <summary>
    /// RETURNING hands back the generated sid from the insert itself, in a form both databases
    /// accept, so no second query is needed.
    /// </summary>
    public async Task<long> AddShareAsync(string id, string link, string title, string description, string picture)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, """
            INSERT INTO social_shares (id, link, title, descr, pic, at) VALUES (@id, @link, @title, @descr, @pic, @now) RETURNING sid
            """, ("@id", id), ("@link", link), ("@title", title), ("@descr", description), ("@pic", picture), ("@now", Now()));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The user's own shares and those of friends, newest first. Order goes by sid and not by time,
    /// because several shares can fall within the same second.
    /// </summary>
    public async Task<IReadOnlyList<Share>> FeedAsync(string id, int limit)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, $"""
            SELECT s.sid, s.id, x.name, s.link, s.title, s.descr, s.pic, s.at
            FROM social_shares s JOIN social_accounts x ON x.id = s.id
            WHERE s.id = @id OR s.id IN {FriendIds}
            ORDER BY s.sid DESC LIMIT @limit
            """, ("@id", id), ("@limit", (long)limit));
        var rows = new List<Share>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            rows.Add(new Share(Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), r.GetString(1), r.GetString(2), r.GetString(3),
                r.GetString(4), r.GetString(5), r.GetString(6), FromUnix(r.GetValue(7))));
        return rows;
    }

    /// <summary>
    /// All recipients get a row with the same returned number. The shift by 2 leaves 62 bits, so
    /// the number is between 0 and 2^62 - 1 and never negative. An empty list stores nothing but
    /// still returns a number.
    /// </summary>
    public async Task<long> AddAppRequestAsync(string fromId, IReadOnlyList<string> toIds, string message, string title)
    {
        // random ids: several service processes may add requests at once
        long rid = (long)(BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) >> 2);
        await using var c = await OpenAsync();
        // One transaction for all recipients: if an insert fails, none of the rows remain.
        await using var tx = await c.BeginTransactionAsync();
        long now = Now();
        foreach (var to in toIds)
            await NonQuery(c, "INSERT INTO social_requests (rid, fromId, toId, msg, title, at) VALUES (@rid, @from, @to, @msg, @title, @now)", tx,
                ("@rid", rid), ("@from", fromId), ("@to", to), ("@msg", message), ("@title", title), ("@now", now));
        await tx.CommitAsync();
        return rid;
    }

    /// <summary>
    /// Reading leaves the requests in place. Those of the same second are ordered by rid, which is
    /// random, so that order is stable but says nothing about which came first.
    /// </summary>
    public async Task<IReadOnlyList<AppRequest>> AppRequestsForAsync(string id, int limit)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, """
            SELECT r.rid, r.fromId, x.name, r.msg, r.title, r.at FROM social_requests r JOIN social_accounts x ON x.id = r.fromId
            WHERE r.toId = @id ORDER BY r.at DESC, r.rid LIMIT @limit
            """, ("@id", id), ("@limit", (long)limit));
        var rows = new List<AppRequest>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            rows.Add(new AppRequest(Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), r.GetString(1), r.GetString(2),
                r.GetString(3), r.GetString(4), FromUnix(r.GetValue(5))));
        return rows;
    }

    /// <summary>
    /// Scopes are stored as one text joined by spaces, so a scope must not itself contain a space
    /// or it would come back as two. A hash already stored raises a primary key error. The sweep
    /// waits 86,400 seconds, one day, past expiry before a row goes.
    /// </summary>
    public async Task SaveTokenAsync(string tokenHash, TokenGrant grant)
    {
        await using var c = await OpenAsync();
        await NonQuery(c, "INSERT INTO social_tokens (hash, id, scopes, expires) VALUES (@h, @id, @s, @e)",
            ("@h", tokenHash), ("@id", grant.UserId), ("@s", string.Join(' ', grant.Scopes)), ("@e", grant.Expires.ToUnixTimeSeconds()));
        // expired grants are swept as new ones arrive
        await NonQuery(c, "DELETE FROM social_tokens WHERE expires < @now", ("@now", Now() - 86_400));
    }

    /// <summary>
    /// Does not look at the expiry, and a row can outlive it until the sweep. The grant carries
    /// Expires so that the caller can compare it with the clock.
    /// </summary>
    public async Task<TokenGrant?> FindTokenAsync(string tokenHash)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT id, scopes, expires FROM social_tokens WHERE hash = @h", ("@h", tokenHash));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync())
            return null;
        return new TokenGrant(r.GetString(0), r.GetString(1).Split(' ', StringSplitOptions.RemoveEmptyEntries), FromUnix(r.GetValue(2)));
    }

    public async Task SaveCodeAsync(string codeHash, CodeGrant grant)
    {
        await using var c = await OpenAsync();
        await NonQuery(c, """
            INSERT INTO social_codes (hash, id, client, redirect, challenge, scopes, expires) VALUES (@h, @id, @c, @r, @ch, @s, @e)
            """, ("@h", codeHash), ("@id", grant.UserId), ("@c", grant.ClientId), ("@r", grant.RedirectUri), ("@ch", grant.CodeChallenge),
            ("@s", string.Join(' ', grant.Scopes)), ("@e", grant.Expires.ToUnixTimeSeconds()));
        // As with tokens, rows stay for a day past expiry and are removed only when a later code
        // is saved.
        await NonQuery(c, "DELETE FROM social_codes WHERE expires < @now", ("@now", Now() - 86_400));
    }

    /// <summary>
    /// Taking a code uses it up, even if the caller then rejects the grant. Null means unknown or
    /// already taken. Expiry is not tested here; it is returned in the grant.
    /// </summary>
    public async Task<CodeGrant?> TakeCodeAsync(string codeHash)
    {
        await using var c = await OpenAsync();
        // deleting and reading in one statement: two exchanges of one code cannot both win
        await using var cmd = Command(c, "DELETE FROM social_codes WHERE hash = @h RETURNING id, client, redirect, challenge, scopes, expires",
            ("@h", codeHash));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync())
            return null;
        return new CodeGrant(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3),
            r.GetString(4).Split(' ', StringSplitOptions.RemoveEmptyEntries), FromUnix(r.GetValue(5)));
    }

    public async Task SaveSessionAsync(string sessionHash, string userId, DateTimeOffset expires)
    {
        await using var c = await OpenAsync();
        await NonQuery(c, "INSERT INTO social_sessions (hash, id, expires) VALUES (@h, @id, @e)",
            ("@h", sessionHash), ("@id", userId), ("@e", expires.ToUnixTimeSeconds()));
        // No extra day here, since FindSessionAsync ignores expired rows anyway. The two
        // conditions are exact opposites: a session with expires 1000 is still found at second
        // 1000, and at 1001 it is neither found nor kept by the next sweep.
        await NonQuery(c, "DELETE FROM social_sessions WHERE expires < @now", ("@now", Now()));
    }

    public async Task<string?> FindSessionAsync(string sessionHash)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT id FROM social_sessions WHERE hash = @h AND expires >= @now", ("@h", sessionHash), ("@now", Now()));
        return await cmd.ExecuteScalarAsync() as string;
    }

    public async Task DeleteSessionAsync(string sessionHash)
    {
        await using var c = await OpenAsync();
        await NonQuery(c, "DELETE FROM social_sessions WHERE hash = @h", ("@h", sessionHash));
    }

    public abstract void Dispose();

    private async Task<Account?> OneAccount(string sql, string value)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, sql, ("@v", value));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync())
            return null;
        return new Account(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3));
    }

    /// <summary>
    /// Queries must select id, name and a numeric flag in that order. The flag goes through Convert
    /// because its type differs: SQLite gives a 64-bit integer, while PostgreSQL gives a 32-bit one
    /// for a literal 1 or 0.
    /// </summary>
    private async Task<List<Person>> People(string sql, params (string name, object value)[] args)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, sql, args);
        var rows = new List<Person>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            rows.Add(new Person(r.GetString(0), r.GetString(1), Convert.ToInt64(r.GetValue(2), CultureInfo.InvariantCulture) != 0));
        return rows;
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    private static DateTimeOffset FromUnix(object v) => DateTimeOffset.FromUnixTimeSeconds(Convert.ToInt64(v, CultureInfo.InvariantCulture));

    /// <summary>
    /// Parameter names are passed with their @, as written in the SQL. The caller disposes the
    /// command.
    /// </summary>
    private static DbCommand Command(DbConnection c, string sql, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static Task<int> NonQuery(DbConnection c, string sql, params (string name, object value)[] args) => NonQuery(c, sql, null, args);

    /// <summary>
    /// Returns the number of rows affected. CreateAccountAsync and RequestFriendAsync branch on it,
    /// so it must not be dropped.
    /// </summary>
    private static async Task<int> NonQuery(DbConnection c, string sql, DbTransaction? tx, params (string name, object value)[] args)
    {
        await using var cmd = Command(c, sql, args);
        // Statements inside a transaction must pass it along: Microsoft.Data.Sqlite throws when a
        // connection has an open transaction that the command does not name.
        cmd.Transaction = tx;
        return await cmd.ExecuteNonQueryAsync();
    }
}

/// <summary>The social tables in the service's SQLite file (WAL, full sync).</summary>
public sealed class SqliteSocialStore : DbSocialStore
{
    private readonly string connectionString;

    public SqliteSocialStore(string path)
    {
        // GetFullPath comes first so that a bare file name yields the current directory. SQLite
        // creates a missing file but not a missing folder.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        // WAL mode is recorded in the database file and lasts, so setting it once here is enough
        // for later connections.
        using (var c = new SqliteConnection(connectionString))
        {
            c.Open();
            using var wal = c.CreateCommand();
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }
        // Must follow the assignment of connectionString, which OpenAsync uses. GetResult blocks,
        // and a failure surfaces from the constructor as the exception itself, not wrapped in an
        // AggregateException.
        CreateSchemaAsync().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Columns must match the PostgreSQL definitions, as the queries are shared. IF NOT EXISTS
    /// skips a table that is already there, so a column added here does not reach existing
    /// databases. AUTOINCREMENT keeps sid values from being reused, which the feed's order relies
    /// on. The second friends index serves lookups by the asked side, which the key (a, b) does
    /// not.
    /// </summary>
    protected override string Schema => """
        CREATE TABLE IF NOT EXISTS social_meta (k TEXT PRIMARY KEY, v INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS social_accounts (id TEXT PRIMARY KEY, login TEXT NOT NULL UNIQUE, name TEXT NOT NULL,
            pwhash TEXT NOT NULL, picture BLOB, created INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS social_friends (a TEXT NOT NULL, b TEXT NOT NULL, accepted INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (a, b));
        CREATE INDEX IF NOT EXISTS social_friends_b ON social_friends (b, a);
        CREATE TABLE IF NOT EXISTS social_scores (id TEXT NOT NULL, game TEXT NOT NULL, score INTEGER NOT NULL, PRIMARY KEY (id, game));
        CREATE TABLE IF NOT EXISTS social_shares (sid INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL, link TEXT NOT NULL,
            title TEXT NOT NULL, descr TEXT NOT NULL, pic TEXT NOT NULL, at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS social_shares_id ON social_shares (id, sid);
        CREATE TABLE IF NOT EXISTS social_requests (rid INTEGER NOT NULL, fromId TEXT NOT NULL, toId TEXT NOT NULL, msg TEXT NOT NULL,
            title TEXT NOT NULL, at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS social_requests_to ON social_requests (toId, at);
        CREATE TABLE IF NOT EXISTS social_tokens (hash TEXT PRIMARY KEY, id TEXT NOT NULL, scopes TEXT NOT NULL, expires INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS social_codes (hash TEXT PRIMARY KEY, id TEXT NOT NULL, client TEXT NOT NULL, redirect TEXT NOT NULL,
            challenge TEXT NOT NULL, scopes TEXT NOT NULL, expires INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS social_sessions (hash TEXT PRIMARY KEY, id TEXT NOT NULL, expires INTEGER NOT NULL);
        """;

    /// <summary>
    /// Unlike WAL mode, the synchronous setting belongs to the connection and not to the file, so
    /// it is set again at each open.
    /// </summary>
    protected override async Task<DbConnection> OpenAsync()
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        // full sync: a commit that returned survives a power cut, not only a crash
        cmd.CommandText = "PRAGMA synchronous=FULL;";
        await cmd.ExecuteNonQueryAsync();
        return c;
    }

    public override void Dispose()
    {
        // This connection is never opened; it only tells ClearPool which pool is meant, so that
        // idle connections let go of the file.
        using var c = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(c);
    }
}

/// <summary>The social tables in PostgreSQL, shared by every service process that names the same database.</summary>
public sealed class PostgresSocialStore : DbSocialStore
{
    private const long SchemaLock = 0x56584F4349414C31; // any fixed number; the same in every process
    /// <summary>
    /// Owns the connection pool, so disposing the store closes it.
    /// </summary>
    private readonly NpgsqlDataSource source;

    public PostgresSocialStore(string connectionString)
    {
        source = NpgsqlDataSource.Create(connectionString);
        // two processes starting together create the tables one after the other
        using (var c = source.OpenConnection())
        using (var cmd = new NpgsqlCommand($"SELECT pg_advisory_lock({SchemaLock})", c))
        {
            // The lock belongs to this session and is held while CreateSchemaAsync works over a
            // second connection from the same source, so the pool must allow at least two. A
            // second process waits on this line until the first has unlocked.
            cmd.ExecuteNonQuery();
            try
            {
                CreateSchemaAsync().GetAwaiter().GetResult();
            }
            finally
            {
                // Has to run on the connection that took the lock, because another session cannot
                // release it. The finally block lets waiting processes go on even when creating
                // the tables failed.
                using var unlock = new NpgsqlCommand($"SELECT pg_advisory_unlock({SchemaLock})", c);
                unlock.ExecuteNonQuery();
            }
        }
    }

    /// <summary>
    /// BIGINT stands where SQLite has INTEGER because a PostgreSQL INTEGER holds only 32 bits, too
    /// few for request numbers of up to 62 bits. The accepted column holds just 0 or 1 and stays
    /// INTEGER.
    /// </summary>
    protected override string Schema => """
        CREATE TABLE IF NOT EXISTS social_meta (k TEXT PRIMARY KEY, v BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS social_accounts (id TEXT PRIMARY KEY, login TEXT NOT NULL UNIQUE, name TEXT NOT NULL,
            pwhash TEXT NOT NULL, picture BYTEA, created BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS social_friends (a TEXT NOT NULL, b TEXT NOT NULL, accepted INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (a, b));
        CREATE INDEX IF NOT EXISTS social_friends_b ON social_friends (b, a);
        CREATE TABLE IF NOT EXISTS social_scores (id TEXT NOT NULL, game TEXT NOT NULL, score BIGINT NOT NULL, PRIMARY KEY (id, game));
        CREATE TABLE IF NOT EXISTS social_shares (sid BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY, id TEXT NOT NULL,
            link TEXT NOT NULL, title TEXT NOT NULL, descr TEXT NOT NULL, pic TEXT NOT NULL, at BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS social_shares_id ON social_shares (id, sid);
        CREATE TABLE IF NOT EXISTS social_requests (rid BIGINT NOT NULL, fromId TEXT NOT NULL, toId TEXT NOT NULL, msg TEXT NOT NULL,
            title TEXT NOT NULL, at BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS social_requests_to ON social_requests (toId, at);
        CREATE TABLE IF NOT EXISTS social_tokens (hash TEXT PRIMARY KEY, id TEXT NOT NULL, scopes TEXT NOT NULL, expires BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS social_codes (hash TEXT PRIMARY KEY, id TEXT NOT NULL, client TEXT NOT NULL, redirect TEXT NOT NULL,
            challenge TEXT NOT NULL, scopes TEXT NOT NULL, expires BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS social_sessions (hash TEXT PRIMARY KEY, id TEXT NOT NULL, expires BIGINT NOT NULL);
        """;

    /// <summary>
    /// The await is needed for the type: the source returns a task of NpgsqlConnection, which does
    /// not convert to a Task of DbConnection, while the awaited connection does.
    /// </summary>
    protected override async Task<DbConnection> OpenAsync() => await source.OpenConnectionAsync();

    public override void Dispose() => source.Dispose();
}
