using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Velotrax.Server;

/// <summary>Scores in one SQLite file (WAL, full sync), one row per player and table; schema version in user_version.</summary>
public sealed class SqliteScoreStore : DbScoreStore
{
    private readonly string writeConnection;
    private readonly string readConnection;

    private SqliteScoreStore(string path, StoreSettings settings) : base(settings)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var b = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // also the busy timeout: a batch that cannot get the write lock in this time is answered "busy"
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(settings.Wait.TotalSeconds)),
        };
        writeConnection = b.ToString();
        b.Mode = SqliteOpenMode.ReadWrite;
        readConnection = b.ToString();
    }

    /// <summary>Opens (creating when needed) and migrates the file at <paramref name="path"/>.</summary>
    public static SqliteScoreStore Open(string path, StoreSettings? settings = null)
    {
        var s = new SqliteScoreStore(path, settings ?? new StoreSettings());
        s.Start();
        return s;
    }

    public override string Kind => "sqlite";

    protected override int Migrate()
    {
        using var c = (SqliteConnection)OpenConnection(forWriting: true);
        Exec(c, null, "PRAGMA journal_mode=WAL;");
        int version = UserVersion(c);
        if (version > CurrentSchemaVersion)
            throw new InvalidOperationException($"the database has schema version {version}, newer than this server knows ({CurrentSchemaVersion})");
        while (version < CurrentSchemaVersion)
        {
            using var tx = c.BeginTransaction(deferred: false);
            Exec(c, tx, Steps[version]);
            version++;
            Exec(c, tx, $"PRAGMA user_version = {version};");
            tx.Commit();
        }
        return version;
    }

    // step i takes the schema from version i to i + 1; a file made before versions existed is version 0 with the table
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE IF NOT EXISTS scores (
            id        INTEGER PRIMARY KEY AUTOINCREMENT,
            tbl       TEXT    NOT NULL,
            idUser    TEXT    NOT NULL,
            name      TEXT    NOT NULL,
            avatar    TEXT    NOT NULL,
            country   TEXT    NOT NULL,
            score     INTEGER NOT NULL,
            bestAt    INTEGER NOT NULL,
            win       INTEGER NOT NULL DEFAULT 0,
            lose      INTEGER NOT NULL DEFAULT 0,
            fail      INTEGER NOT NULL DEFAULT 0,
            UNIQUE (tbl, idUser)
        );
        CREATE INDEX IF NOT EXISTS scores_best ON scores (tbl, score DESC, bestAt, id);
        CREATE INDEX IF NOT EXISTS scores_country ON scores (tbl, country, score DESC, bestAt, id);
        """,
        """
        ALTER TABLE scores ADD COLUMN secretHash TEXT;
        ALTER TABLE scores ADD COLUMN lastPostAt INTEGER NOT NULL DEFAULT 0;
        CREATE INDEX IF NOT EXISTS scores_multiplayer ON scores (tbl, win DESC, (lose + fail), id) WHERE (win + lose + fail) > 0;
        """,
    ];

    internal static int UserVersion(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA user_version;";
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override DbConnection OpenConnection(bool forWriting)
    {
        var c = new SqliteConnection(forWriting ? writeConnection : readConnection);
        c.Open();
        // full sync: a commit that returned survives a power cut, not only a crash
        Exec(c, null, "PRAGMA synchronous=FULL;");
        return c;
    }

    // immediate: the write lock is taken up front, so the rows read in the transaction cannot change under it
    protected override DbTransaction BeginWrite(DbConnection c) => ((SqliteConnection)c).BeginTransaction(deferred: false);

    protected override bool IsBusy(Exception e) =>
        e is SqliteException { SqliteErrorCode: 5 or 6 } || (e.InnerException != null && IsBusy(e.InnerException));

    protected override string SelectForPostSql => "SELECT score, secretHash, lastPostAt FROM scores WHERE tbl = @tbl AND idUser = @id;";

    protected override string InsertSql => """
        INSERT INTO scores (tbl, idUser, name, avatar, country, score, bestAt, win, lose, fail, secretHash, lastPostAt)
        VALUES (@tbl, @id, @name, @avatar, @country, @score, @now, @win, @lose, @fail, @secret, @now)
        ON CONFLICT (tbl, idUser) DO NOTHING;
        """;

    protected override string UpdateSql => """
        UPDATE scores SET
            name = @name,
            avatar = @avatar,
            country = @country,
            bestAt = CASE WHEN @score > score THEN @now ELSE bestAt END,
            score = MAX(score, @score),
            win = win + @win,
            lose = lose + @lose,
            fail = fail + @fail,
            secretHash = COALESCE(secretHash, @secret),
            lastPostAt = @now
        WHERE tbl = @tbl AND idUser = @id;
        """;

    protected override string TopScoresSql =>
        "SELECT name, avatar, score FROM scores WHERE tbl = @tbl ORDER BY score DESC, bestAt, id LIMIT @lim;";

    protected override string TopCountrySql =>
        "SELECT name, avatar, score FROM scores WHERE tbl = @tbl AND country = @country ORDER BY score DESC, bestAt, id LIMIT @lim;";

    internal const string MultiplayerSql =
        "SELECT name, avatar, win FROM scores WHERE tbl = @tbl AND (win + lose + fail) > 0 ORDER BY win DESC, (lose + fail), id LIMIT @lim;";

    protected override string TopMultiplayerSql => MultiplayerSql;

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        // closes the pooled connections so the file can be moved or deleted once the server stops
        using (var w = new SqliteConnection(writeConnection)) SqliteConnection.ClearPool(w);
        using (var r = new SqliteConnection(readConnection)) SqliteConnection.ClearPool(r);
    }
}
