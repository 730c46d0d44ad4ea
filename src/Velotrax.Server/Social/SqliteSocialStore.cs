/*
 * Stores accounts, friendships, scores, shares, app requests and sign-in grants in a SQLite file.
 * The constructor builds the schema; later calls open a pooled connection, run their SQL through
 * Command or NonQuery and turn rows into records, so the connection string is the only state in
 * memory. A friendship is one row from the asker a to the asked b with an accepted flag, so reads
 * look both ways. Tokens, codes and sessions are keyed by a caller's hash, and each save sweeps
 * expired rows from its own table. Dispose empties the connection pool.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Velotrax.Server.Social;

/// <summary>The social tables in one SQLite file (WAL, full sync); every statement is parameterised.</summary>
public sealed class SqliteSocialStore : ISocialStore
{
    private const int SchemaVersion = 1;
    private readonly string connectionString;

    public SqliteSocialStore(string path)
    {
        // SQLite creates a missing file but not a missing folder. GetFullPath makes a bare name
        // such as "social.db" yield the current folder instead of an empty one.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        // DefaultTimeout is in seconds: a command that finds the database locked by another writer
        // is retried for up to 10 seconds before it throws.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();

        using var c = Open();
        // WAL is recorded in the file, so setting it once here is enough, unlike the synchronous
        // setting made at each open.
        Exec(c, "PRAGMA journal_mode=WAL;");
        // IF NOT EXISTS lets this run at every start, but a changed column list reaches new files
        // only. The NOCASE unique login makes "Anna" and "anna" the same login. The friends key is
        // the ordered pair (a, b), and the extra index serves lookups that start from b. One rid
        // may fill several rows of social_requests, so it is not a key. No foreign keys are
        // declared; the joins below leave out rows whose account is absent.
        Exec(c, """
            CREATE TABLE IF NOT EXISTS social_meta (key TEXT PRIMARY KEY, value INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS social_accounts (
                id       TEXT PRIMARY KEY,
                login    TEXT NOT NULL UNIQUE COLLATE NOCASE,
                name     TEXT NOT NULL,
                pwhash   TEXT NOT NULL,
                picture  BLOB,
                created  INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS social_friends (
                a        TEXT NOT NULL,
                b        TEXT NOT NULL,
                accepted INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (a, b)
            );
            CREATE INDEX IF NOT EXISTS social_friends_b ON social_friends (b, a);
            CREATE TABLE IF NOT EXISTS social_scores (
                id    TEXT NOT NULL,
                game  TEXT NOT NULL,
                score INTEGER NOT NULL,
                PRIMARY KEY (id, game)
            );
            CREATE TABLE IF NOT EXISTS social_shares (
                sid   INTEGER PRIMARY KEY AUTOINCREMENT,
                id    TEXT NOT NULL,
                link  TEXT NOT NULL,
                title TEXT NOT NULL,
                descr TEXT NOT NULL,
                pic   TEXT NOT NULL,
                at    INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS social_shares_id ON social_shares (id, sid);
            CREATE TABLE IF NOT EXISTS social_requests (
                rid   INTEGER NOT NULL,
                fromId TEXT NOT NULL,
                toId  TEXT NOT NULL,
                msg   TEXT NOT NULL,
                title TEXT NOT NULL,
                at    INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS social_requests_to ON social_requests (toId, rid);
            CREATE TABLE IF NOT EXISTS social_tokens (hash TEXT PRIMARY KEY, id TEXT NOT NULL, scopes TEXT NOT NULL, expires INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS social_codes (
                hash TEXT PRIMARY KEY, id TEXT NOT NULL, client TEXT NOT NULL, redirect TEXT NOT NULL,
                challenge TEXT NOT NULL, scopes TEXT NOT NULL, expires INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS social_sessions (hash TEXT PRIMARY KEY, id TEXT NOT NULL, expires INTEGER NOT NULL);
            """);
        // DO NOTHING keeps a value already stored, so the row holds the version the file was first
        // created with, even after the constant is raised.
        using var v = c.CreateCommand();
        v.CommandText = "INSERT INTO social_meta (key, value) VALUES ('schema', $v) ON CONFLICT (key) DO NOTHING;";
        v.Parameters.AddWithValue("$v", SchemaVersion);
        v.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns null when the login is taken. The unique index decides that during the insert, so
    /// two simultaneous sign-ups with one login cannot both succeed, as they could with a check
    /// made beforehand.
    /// </summary>
    public async Task<Account?> CreateAccountAsync(string login, string name, string passwordHash)
    {
        await using var c = await OpenAsync();
        // ids are long random numbers: they are public (pictures, scores) and must not be guessable in order
        for (int attempt = 0; attempt < 5; attempt++)
        {
            // The remainder lies between 0 and 899,999,999,999,999, so the sum runs from
            // 100,000,000,000,000 to 999,999,999,999,999 and has 15 digits. Taking it before the
            // cast matters: casting the raw 64 bits to long could give a negative number.
            var id = (100_000_000_000_000 + (long)(BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) % 900_000_000_000_000UL)).ToString();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT INTO social_accounts (id, login, name, pwhash, created) VALUES ($id, $login, $name, $hash, $now)
                ON CONFLICT DO NOTHING;
                """;
            cmd.Parameters.AddWithValue("$id", id);
            cmd.Parameters.AddWithValue("$login", login);
            cmd.Parameters.AddWithValue("$name", name);
            cmd.Parameters.AddWithValue("$hash", passwordHash);
            cmd.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            if (await cmd.ExecuteNonQueryAsync() == 1)
                return new Account(id, login, name, passwordHash);
            // DO NOTHING reports a repeated id and a repeated login alike as 0 rows, and this
            // tells them apart. If the login exists, a new id would not help; if not, the id
            // collided and the next round draws another.
            if (await FindByLoginAsync(login) != null)
                return null;
        }
        return null;
    }

    /// <summary>
    /// The column's NOCASE rule applies to this comparison, so "ANNA" finds "anna", and the
    /// returned account carries the spelling that was stored.
    /// </summary>
    public Task<Account?> FindByLoginAsync(string login) =>
        OneAccount("SELECT id, login, name, pwhash FROM social_accounts WHERE login = $v;", login);

    public Task<Account?> FindByIdAsync(string id) =>
        OneAccount("SELECT id, login, name, pwhash FROM social_accounts WHERE id = $v;", id);

    /// <summary>
    /// An unknown id updates nothing and raises no error, because NonQuery drops the row count;
    /// SetPictureAsync behaves the same.
    /// </summary>
    public async Task UpdatePasswordHashAsync(string id, string passwordHash)
    {
        await using var c = await OpenAsync();
        await NonQuery(c, "UPDATE social_accounts SET pwhash = $h WHERE id = $id;", ("$h", passwordHash), ("$id", id));
    }

    public async Task SetPictureAsync(string id, byte[] png)
    {
        await using var c = await OpenAsync();
        await NonQuery(c, "UPDATE social_accounts SET picture = $p WHERE id = $id;", ("$p", png), ("$id", id));
    }

    public async Task<byte[]?> GetPictureAsync(string id)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT picture FROM social_accounts WHERE id = $id;", ("$id", id));
        var v = await cmd.ExecuteScalarAsync();
        // An account without a picture gives DBNull and an unknown id gives null; the cast turns
        // both into null.
        return v as byte[];
    }

    /// <summary>
    /// Returns true when the other side has a request on record, which this call accepts. If 1 asks
    /// 2, the row (1, 2, 0) is added and the answer is false; when 2 then asks 1, the UPDATE sets
    /// accepted to 1 and the answer is true. If 1 asks again, even after that, the row stays as it
    /// is and the answer is false, so false does not prove that they are not friends.
    /// </summary>
    public async Task<bool> RequestFriendAsync(string fromId, string toId)
    {
        if (fromId == toId)
            return false;
        await using var c = await OpenAsync();
        // The provider starts this transaction with the write lock held. Without it, two people
        // asking each other at the same moment could both miss the other's row and leave two open
        // requests.
        await using var tx = (SqliteTransaction)await c.BeginTransactionAsync();
        // the other side asked already: this request accepts theirs
        await using (var accept = Command(c, "UPDATE social_friends SET accepted = 1 WHERE a = $to AND b = $from;", ("$to", toId), ("$from", fromId)))
        {
            accept.Transaction = tx;
            if (await accept.ExecuteNonQueryAsync() == 1)
            {
                await tx.CommitAsync();
                return true;
            }
        }
        await using (var ask = Command(c, "INSERT INTO social_friends (a, b, accepted) VALUES ($from, $to, 0) ON CONFLICT DO NOTHING;",
                         ("$from", fromId), ("$to", toId)))
        {
            ask.Transaction = tx;
            await ask.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
        return false;
    }

    /// <summary>
    /// Equal ids give true without a query, even for an id with no account. Otherwise the pair is
    /// tried both ways, since either could have asked, and a request still open does not count.
    /// </summary>
    public async Task<bool> AreFriendsAsync(string a, string b)
    {
        if (a == b)
            return true;
        await using var c = await OpenAsync();
        await using var cmd = Command(c, """
            SELECT 1 FROM social_friends WHERE accepted = 1 AND ((a = $x AND b = $y) OR (a = $y AND b = $x)) LIMIT 1;
            """, ("$x", a), ("$y", b));
        return await cmd.ExecuteScalarAsync() != null;
    }

    /// <summary>
    /// Each half of the UNION covers one direction of the friendship. The id after the name keeps
    /// the order stable when two friends share a name, and the constant 1 fills the flag that
    /// People reads.
    /// </summary>
    public async Task<IReadOnlyList<Person>> FriendsAsync(string id) => await People("""
        SELECT x.id, x.name, 1 FROM social_accounts x
        WHERE x.id IN (SELECT b FROM social_friends WHERE a = $id AND accepted = 1
                       UNION SELECT a FROM social_friends WHERE b = $id AND accepted = 1)
        ORDER BY x.name COLLATE NOCASE, x.id;
        """, ("$id", id));

    /// <summary>
    /// Only rows with id in column b match, so requests that id has sent are not listed.
    /// </summary>
    public async Task<IReadOnlyList<Person>> FriendRequestsAsync(string id) => await People("""
        SELECT x.id, x.name, 0 FROM social_accounts x JOIN social_friends f ON f.a = x.id
        WHERE f.b = $id AND f.accepted = 0 ORDER BY x.name COLLATE NOCASE, x.id;
        """, ("$id", id));

    /// <summary>
    /// EXISTS yields 1 or 0, which both fills the flag for People and sorts friends to the top, so
    /// they are the last to be cut by limit.
    /// </summary>
    public async Task<IReadOnlyList<Person>> PeopleAsync(string id, int limit) => await People("""
        SELECT x.id, x.name,
               EXISTS (SELECT 1 FROM social_friends f WHERE f.accepted = 1 AND ((f.a = $id AND f.b = x.id) OR (f.b = $id AND f.a = x.id))) AS fr
        FROM social_accounts x WHERE x.id <> $id
        ORDER BY fr DESC, x.name COLLATE NOCASE, x.id LIMIT $limit;
        """, ("$id", id), ("$limit", limit));

    /// <summary>
    /// The latest score wins, even a lower one: 500 followed by 300 leaves 300.
    /// </summary>
    public async Task SetScoreAsync(string id, string game, long score)
    {
        await using var c = await OpenAsync();
        await NonQuery(c, """
            INSERT INTO social_scores (id, game, score) VALUES ($id, $game, $score)
            ON CONFLICT (id, game) DO UPDATE SET score = excluded.score;
            """, ("$id", id), ("$game", game), ("$score", score));
    }

    public async Task<long?> GetScoreAsync(string id, string game)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT score FROM social_scores WHERE id = $id AND game = $game;", ("$id", id), ("$game", game));
        var v = await cmd.ExecuteScalarAsync();
        // No row gives null, which keeps a missing score distinct from a score of 0.
        return v is long l ? l : null;
    }

    /// <summary>
    /// The user's own score is ranked beside those of accepted friends, highest first, with ties
    /// ordered by id. A low own score can fall outside limit.
    /// </summary>
    public async Task<IReadOnlyList<FriendScore>> FriendScoresAsync(string id, string game, int limit)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, """
            SELECT s.id, x.name, s.score FROM social_scores s JOIN social_accounts x ON x.id = s.id
            WHERE s.game = $game AND (s.id = $id
                  OR s.id IN (SELECT b FROM social_friends WHERE a = $id AND accepted = 1
                              UNION SELECT a FROM social_friends WHERE b = $id AND accepted = 1))
            ORDER BY s.score DESC, s.id LIMIT $limit;
            """, ("$id", id), ("$game", game), ("$limit", limit));
        var rows = new List<FriendScore>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            rows.Add(new FriendScore(r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return rows;
    }

    public async Task<long> AddShareAsync(string id, string link, string title, string description, string picture)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, """
            INSERT INTO social_shares (id, link, title, descr, pic, at) VALUES ($id, $link, $title, $descr, $pic, $now) RETURNING sid;
            """, ("$id", id), ("$link", link), ("$title", title), ("$descr", description), ("$pic", picture),
            ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        // RETURNING yields the new sid from the insert itself, so there is one row to read. SQLite
        // integers arrive as a boxed long, hence the cast to exactly that type.
        return (long)(await cmd.ExecuteScalarAsync())!;
    }

    public async Task<IReadOnlyList<Share>> FeedAsync(string id, int limit)
    {
        await using var c = await OpenAsync();
        // Ordering by sid gives newest first even within one second, where the at values would be
        // equal, because AUTOINCREMENT hands out rising numbers.
        await using var cmd = Command(c, """
            SELECT s.sid, s.id, x.name, s.link, s.title, s.descr, s.pic, s.at
            FROM social_shares s JOIN social_accounts x ON x.id = s.id
            WHERE s.id = $id OR s.id IN (SELECT b FROM social_friends WHERE a = $id AND accepted = 1
                                         UNION SELECT a FROM social_friends WHERE b = $id AND accepted = 1)
            ORDER BY s.sid DESC LIMIT $limit;
            """, ("$id", id), ("$limit", limit));
        var rows = new List<Share>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            rows.Add(new Share(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5),
                r.GetString(6), DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(7))));
        return rows;
    }

    /// <summary>
    /// The recipients of one call share a rid, and their rows are committed together; if an insert
    /// fails, none is kept.
    /// </summary>
    public async Task<long> AddAppRequestAsync(string fromId, IReadOnlyList<string> toIds, string message, string title)
    {
        await using var c = await OpenAsync();
        await using var tx = (SqliteTransaction)await c.BeginTransactionAsync();
        long rid;
        // MAX over an empty table is NULL, which COALESCE turns into 0, so the first rid is 1;
        // after a highest rid of 7 comes 8. The read must stay inside the transaction, or two
        // calls could pick the same number.
        await using (var next = Command(c, "SELECT COALESCE(MAX(rid), 0) + 1 FROM social_requests;"))
        {
            next.Transaction = tx;
            rid = (long)(await next.ExecuteScalarAsync())!;
        }
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        foreach (var to in toIds)
        {
            await using var cmd = Command(c, """
                INSERT INTO social_requests (rid, fromId, toId, msg, title, at) VALUES ($rid, $from, $to, $msg, $title, $now);
                """, ("$rid", rid), ("$from", fromId), ("$to", to), ("$msg", message), ("$title", title), ("$now", now));
            cmd.Transaction = tx;
            await cmd.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
        return rid;
    }

    public async Task<IReadOnlyList<AppRequest>> AppRequestsForAsync(string id, int limit)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, """
            SELECT r.rid, r.fromId, x.name, r.msg, r.title, r.at FROM social_requests r JOIN social_accounts x ON x.id = r.fromId
            WHERE r.toId = $id ORDER BY r.rid DESC LIMIT $limit;
            """, ("$id", id), ("$limit", limit));
        var rows = new List<AppRequest>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            rows.Add(new AppRequest(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4),
                DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(5))));
        return rows;
    }

    /// <summary>
    /// Scopes are stored as one text separated by spaces, and FindTokenAsync splits it there, so a
    /// scope must not contain a space. The insert has no conflict clause, so a repeated hash
    /// throws.
    /// </summary>
    public async Task SaveTokenAsync(string tokenHash, TokenGrant grant)
    {
        await using var c = await OpenAsync();
        await NonQuery(c, "INSERT INTO social_tokens (hash, id, scopes, expires) VALUES ($h, $id, $s, $e);",
            ("$h", tokenHash), ("$id", grant.UserId), ("$s", string.Join(' ', grant.Scopes)), ("$e", grant.Expires.ToUnixTimeSeconds()));
        // expired grants are swept as new ones arrive
        await NonQuery(c, "DELETE FROM social_tokens WHERE expires < $now;", ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
    }

    /// <summary>
    /// Hands back the expiry without comparing it to the clock. A row past its time is still found
    /// until a later save sweeps it, so the caller must check Expires.
    /// </summary>
    public async Task<TokenGrant?> FindTokenAsync(string tokenHash)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT id, scopes, expires FROM social_tokens WHERE hash = $h;", ("$h", tokenHash));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync())
            return null;
        // Without RemoveEmptyEntries, a grant with no scopes would come back with one empty scope
        // instead of an empty list.
        return new TokenGrant(r.GetString(0), r.GetString(1).Split(' ', StringSplitOptions.RemoveEmptyEntries),
            DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(2)));
    }

    public async Task SaveCodeAsync(string codeHash, CodeGrant grant)
    {
        await using var c = await OpenAsync();
        await NonQuery(c, """
            INSERT INTO social_codes (hash, id, client, redirect, challenge, scopes, expires) VALUES ($h, $id, $c, $r, $ch, $s, $e);
            """, ("$h", codeHash), ("$id", grant.UserId), ("$c", grant.ClientId), ("$r", grant.RedirectUri), ("$ch", grant.CodeChallenge),
            ("$s", string.Join(' ', grant.Scopes)), ("$e", grant.Expires.ToUnixTimeSeconds()));
        await NonQuery(c, "DELETE FROM social_codes WHERE expires < $now;", ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
    }

    /// <summary>
    /// Reading and deleting are one statement, so a code can be taken once: a second call with the
    /// same hash gets null, even if both run at the same time. The expiry is returned for the
    /// caller to compare, as with tokens.
    /// </summary>
    public async Task<CodeGrant?> TakeCodeAsync(string codeHash)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "DELETE FROM social_codes WHERE hash = $h RETURNING id, client, redirect, challenge, scopes, expires;",
            ("$h", codeHash));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync())
            return null;
        return new CodeGrant(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3),
            r.GetString(4).Split(' ', StringSplitOptions.RemoveEmptyEntries), DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(5)));
    }

    public async Task SaveSessionAsync(string sessionHash, string userId, DateTimeOffset expires)
    {
        await using var c = await OpenAsync();
        await NonQuery(c, "INSERT INTO social_sessions (hash, id, expires) VALUES ($h, $id, $e);",
            ("$h", sessionHash), ("$id", userId), ("$e", expires.ToUnixTimeSeconds()));
        await NonQuery(c, "DELETE FROM social_sessions WHERE expires < $now;", ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
    }

    public async Task<string?> FindSessionAsync(string sessionHash)
    {
        await using var c = await OpenAsync();
        // Unlike tokens and codes, sessions are checked against the clock here. The >= is the
        // exact opposite of the sweep's <, so a session counts up to and including its final
        // second.
        await using var cmd = Command(c, "SELECT id FROM social_sessions WHERE hash = $h AND expires >= $now;",
            ("$h", sessionHash), ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        return await cmd.ExecuteScalarAsync() as string;
    }

    public async Task DeleteSessionAsync(string sessionHash)
    {
        await using var c = await OpenAsync();
        await NonQuery(c, "DELETE FROM social_sessions WHERE hash = $h;", ("$h", sessionHash));
    }

    public void Dispose()
    {
        // This connection is not opened; it only names the pool to clear. Idle pooled connections
        // keep the file open, which would block deleting or moving it on Windows.
        using var c = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(c);
    }

    /// <summary>
    /// The SQL must name its parameter $v and select id, login, name and pwhash in that order,
    /// since the columns are read by position.
    /// </summary>
    private async Task<Account?> OneAccount(string sql, string value)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, sql, ("$v", value));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync())
            return null;
        return new Account(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3));
    }

    /// <summary>
    /// Expects SQL that selects id, name and a number in that order; a number other than 0 becomes
    /// true. With no matching row the list is empty, not null.
    /// </summary>
    private async Task<List<Person>> People(string sql, params (string name, object value)[] args)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, sql, args);
        var rows = new List<Person>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            rows.Add(new Person(r.GetString(0), r.GetString(1), r.GetInt64(2) != 0));
        return rows;
    }

    /// <summary>
    /// Argument names carry their $ and must match the SQL text. The caller owns the command and
    /// has to dispose it.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, string sql, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
            cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    private static async Task NonQuery(SqliteConnection c, string sql, params (string name, object value)[] args)
    {
        await using var cmd = Command(c, sql, args);
        await cmd.ExecuteNonQueryAsync();
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        Exec(c, "PRAGMA synchronous=FULL;");
        return c;
    }

    private async Task<SqliteConnection> OpenAsync()
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync();
        // The setting belongs to the connection, not to the file, so both open methods must make
        // it. FULL syncs the log at each commit, so that a committed change survives a power cut.
        Exec(c, "PRAGMA synchronous=FULL;");
        return c;
    }

    /// <summary>
    /// Takes no parameters, so it suits only fixed SQL; one call runs a whole batch of statements,
    /// as for the schema.
    /// </summary>
    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
