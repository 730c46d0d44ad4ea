using Microsoft.Data.Sqlite;

namespace Velotrax.Server;

/// <summary>Scores in one SQLite file (WAL, full sync), one row per player and table.</summary>
public sealed class SqliteScoreStore : IScoreStore
{
    private readonly string connectionString;

    public SqliteScoreStore(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

        using var c = Open();
        Exec(c, "PRAGMA journal_mode=WAL;");
        Exec(c, """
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
            """);
    }

    public void Post(ScorePost p)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // one statement, autocommitted: the row is on disk before the caller answers "Done"
        cmd.CommandText = """
            INSERT INTO scores (tbl, idUser, name, avatar, country, score, bestAt, win, lose, fail)
            VALUES ($tbl, $id, $name, $avatar, $country, $score, $now, $win, $lose, $fail)
            ON CONFLICT (tbl, idUser) DO UPDATE SET
                name = excluded.name,
                avatar = excluded.avatar,
                country = excluded.country,
                bestAt = CASE WHEN excluded.score > score THEN excluded.bestAt ELSE bestAt END,
                score = MAX(score, excluded.score),
                win = win + excluded.win,
                lose = lose + excluded.lose,
                fail = fail + excluded.fail;
            """;
        cmd.Parameters.AddWithValue("$tbl", p.Table);
        cmd.Parameters.AddWithValue("$id", p.IdUser);
        cmd.Parameters.AddWithValue("$name", p.Name);
        cmd.Parameters.AddWithValue("$avatar", p.Avatar);
        cmd.Parameters.AddWithValue("$country", p.Country);
        cmd.Parameters.AddWithValue("$score", p.Score);
        cmd.Parameters.AddWithValue("$now", DateTime.UtcNow.Ticks);
        cmd.Parameters.AddWithValue("$win", p.Win);
        cmd.Parameters.AddWithValue("$lose", p.Lose);
        cmd.Parameters.AddWithValue("$fail", p.Fail);
        cmd.ExecuteNonQuery();
    }

    public IReadOnlyList<ScoreRow> TopScores(string table, int limit) => Query(
        "SELECT name, avatar, score FROM scores WHERE tbl = $tbl ORDER BY score DESC, bestAt, id LIMIT $limit;",
        table, null, limit);

    public IReadOnlyList<ScoreRow> TopScoresInCountry(string table, string country, int limit) => Query(
        "SELECT name, avatar, score FROM scores WHERE tbl = $tbl AND country = $country ORDER BY score DESC, bestAt, id LIMIT $limit;",
        table, country, limit);

    public IReadOnlyList<ScoreRow> TopMultiplayer(string table, int limit) => Query(
        "SELECT name, avatar, win FROM scores WHERE tbl = $tbl AND (win + lose + fail) > 0 ORDER BY win DESC, lose + fail, id LIMIT $limit;",
        table, null, limit);

    // closes the pooled connections so the file can be moved or deleted once the server stops
    public void Dispose()
    {
        using var c = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(c);
    }

    private List<ScoreRow> Query(string sql, string table, string? country, int limit)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$tbl", table);
        cmd.Parameters.AddWithValue("$limit", limit);
        if (country != null)
            cmd.Parameters.AddWithValue("$country", country);
        var rows = new List<ScoreRow>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
            rows.Add(new ScoreRow(r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return rows;
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        // full sync: a commit that returned survives a power cut, not only a crash
        Exec(c, "PRAGMA synchronous=FULL;");
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
