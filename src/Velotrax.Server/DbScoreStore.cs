using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;

namespace Velotrax.Server;

/// <summary>Limits and rules shared by the stores.</summary>
public sealed record StoreSettings
{
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    public int WriteQueueLength { get; init; } = 512;
    public int MaxBatch { get; init; } = 64;
    public int ReadConcurrency { get; init; } = 16;
    /// <summary>How long a read waits for a free slot, and a write batch for the database's write lock.</summary>
    public TimeSpan Wait { get; init; } = TimeSpan.FromSeconds(2);
    public double MaxScorePerSecond { get; init; } = 1000;
    public long ScoreGrowthSlack { get; init; } = 20_000;

    public static StoreSettings From(ServerOptions o) => new()
    {
        Clock = o.Clock,
        WriteQueueLength = o.WriteQueueLength,
        ReadConcurrency = o.ReadConcurrency,
        Wait = o.StoreWait,
        MaxScorePerSecond = o.MaxScorePerSecond,
        ScoreGrowthSlack = o.ScoreGrowthSlack,
    };
}

/// <summary>
/// The store's engine over any ADO.NET database: one writer drains a bounded queue of posts and commits each
/// batch in one transaction (group commit), so posts never wait on each other's disk syncs and never tie up
/// request threads; reads run beside it, a bounded number at a time, and so are never starved by writes.
/// A full queue, a held write lock or no free read slot is <see cref="StoreBusyException"/>, which the service
/// answers with 503 and Retry-After. The subclasses give the connection, the dialect and the migrations.
/// </summary>
public abstract class DbScoreStore : IScoreStore
{
    private sealed record Pending(ScorePost Post, TaskCompletionSource<PostOutcome> Done);

    /// <summary>A player's row as the post rules see it.</summary>
    protected sealed record Existing(long Score, string? SecretHash, long LastPostAt);

    protected readonly StoreSettings Settings;
    private readonly Channel<Pending> queue;
    private readonly SemaphoreSlim readSlots;
    private readonly CancellationTokenSource stopping = new();
    private Task? writer;

    protected DbScoreStore(StoreSettings settings)
    {
        Settings = settings;
        queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(settings.WriteQueueLength)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        readSlots = new SemaphoreSlim(settings.ReadConcurrency, settings.ReadConcurrency);
    }

    public abstract string Kind { get; }
    public int SchemaVersion { get; protected set; }

    /// <summary>The newest schema this code knows; <see cref="Migrate"/> brings a store up to it.</summary>
    public const int CurrentSchemaVersion = 2;

    /// <summary>Runs the migrations and starts the writer. Called once by the subclass's factory.</summary>
    protected void Start()
    {
        SchemaVersion = Migrate();
        writer = Task.Run(WriteLoop);
    }

    /// <summary>Brings the schema to <see cref="CurrentSchemaVersion"/> step by step; returns the version reached.</summary>
    protected abstract int Migrate();

    protected abstract DbConnection OpenConnection(bool forWriting);
    protected abstract DbTransaction BeginWrite(DbConnection c);
    /// <summary>True when the exception means the database is locked or overloaded, not broken.</summary>
    protected abstract bool IsBusy(Exception e);

    /// <summary>Reads the player's row inside the write transaction, locking it against other processes.</summary>
    protected abstract string SelectForPostSql { get; }
    /// <summary>Inserts a new player; must do nothing (0 rows) when another process made the row meanwhile.</summary>
    protected abstract string InsertSql { get; }
    protected abstract string UpdateSql { get; }
    protected abstract string TopScoresSql { get; }
    protected abstract string TopCountrySql { get; }
    protected abstract string TopMultiplayerSql { get; }

    /// <summary>The hash kept in place of an installation's secret.</summary>
    public static string HashSecret(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public Task<PostOutcome> PostAsync(ScorePost post, CancellationToken ct = default)
    {
        var p = new Pending(post, new TaskCompletionSource<PostOutcome>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (stopping.IsCancellationRequested)
            throw new ObjectDisposedException(GetType().Name);
        if (!queue.Writer.TryWrite(p))
            throw new StoreBusyException("the write queue is full");
        return p.Done.Task.WaitAsync(ct);
    }

    public Task<IReadOnlyList<ScoreRow>> TopScoresAsync(string table, int limit, CancellationToken ct = default) =>
        QueryAsync(TopScoresSql, table, null, limit, ct);

    public Task<IReadOnlyList<ScoreRow>> TopScoresInCountryAsync(string table, string country, int limit, CancellationToken ct = default) =>
        QueryAsync(TopCountrySql, table, country, limit, ct);

    public Task<IReadOnlyList<ScoreRow>> TopMultiplayerAsync(string table, int limit, CancellationToken ct = default) =>
        QueryAsync(TopMultiplayerSql, table, null, limit, ct);

    private async Task<IReadOnlyList<ScoreRow>> QueryAsync(string sql, string table, string? country, int limit, CancellationToken ct)
    {
        if (!await readSlots.WaitAsync(Settings.Wait, ct))
            throw new StoreBusyException("every read slot is taken");
        try
        {
            // off the request thread: the SQLite driver does its work synchronously
            return await Task.Run(async () =>
            {
                await using var c = OpenConnection(forWriting: false);
                await using var cmd = c.CreateCommand();
                cmd.CommandText = sql;
                Add(cmd, "tbl", table);
                Add(cmd, "lim", limit);
                if (country != null)
                    Add(cmd, "country", country);
                var rows = new List<ScoreRow>();
                await using var r = await cmd.ExecuteReaderAsync(ct);
                while (await r.ReadAsync(ct))
                    rows.Add(new ScoreRow(r.GetString(0), r.GetString(1), r.GetInt64(2)));
                return (IReadOnlyList<ScoreRow>)rows;
            }, ct);
        }
        catch (Exception e) when (IsBusy(e))
        {
            throw new StoreBusyException("the database is busy", e);
        }
        finally
        {
            readSlots.Release();
        }
    }

    private async Task WriteLoop()
    {
        var batch = new List<Pending>(Settings.MaxBatch);
        var reader = queue.Reader;
        try
        {
            while (await reader.WaitToReadAsync(stopping.Token))
            {
                batch.Clear();
                while (batch.Count < Settings.MaxBatch && reader.TryRead(out var p))
                    batch.Add(p);
                WriteBatch(batch);
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
        catch (ChannelClosedException)
        {
        }
        // whatever is left when the store closes is refused, never silently dropped
        while (reader.TryRead(out var left))
            left.Done.TrySetException(new StoreBusyException("the store is closing"));
    }

    private void WriteBatch(List<Pending> batch)
    {
        PostOutcome[] outcomes;
        try
        {
            outcomes = Commit(batch);
        }
        catch (Exception e) when (IsBusy(e))
        {
            foreach (var p in batch)
                p.Done.TrySetException(new StoreBusyException("the database is locked", e));
            return;
        }
        catch (Exception) when (batch.Count > 1)
        {
            // one post that breaks the transaction must not take its neighbours with it
            foreach (var p in batch)
                WriteBatch([p]);
            return;
        }
        catch (Exception e)
        {
            batch[0].Done.TrySetException(e);
            return;
        }
        for (int i = 0; i < batch.Count; i++)
            batch[i].Done.TrySetResult(outcomes[i]);
    }

    /// <summary>One transaction for the whole batch; nobody hears "stored" before the commit returned.</summary>
    private PostOutcome[] Commit(List<Pending> batch)
    {
        using var c = OpenConnection(forWriting: true);
        using var tx = BeginWrite(c);
        var outcomes = new PostOutcome[batch.Count];
        long now = Settings.Clock.GetUtcNow().UtcTicks;
        for (int i = 0; i < batch.Count; i++)
            outcomes[i] = Apply(c, tx, batch[i].Post, now);
        tx.Commit();
        return outcomes;
    }

    private PostOutcome Apply(DbConnection c, DbTransaction tx, ScorePost p, long now)
    {
        var row = Select(c, tx, p);
        if (row == null)
        {
            if (!p.MayCreate)
                return PostOutcome.NewPlayerRefused;
            if (Execute(c, tx, InsertSql, p, now) == 1)
                return PostOutcome.Created;
            // another process made the row between our read and our insert: treat it as existing
            row = Select(c, tx, p) ?? throw new InvalidOperationException("the player's row vanished during a post");
        }

        var refusal = Check(row, p, now);
        if (refusal != null)
            return refusal.Value;
        Execute(c, tx, UpdateSql, p, now);
        return PostOutcome.Updated;
    }

    /// <summary>The rules a post over an existing player must pass; null when it may be stored.</summary>
    private PostOutcome? Check(Existing row, ScorePost p, long now)
    {
        if (row.SecretHash != null)
        {
            if (p.SecretHash == null)
                return PostOutcome.SecretMissing;
            if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(row.SecretHash), Encoding.ASCII.GetBytes(p.SecretHash)))
                return PostOutcome.WrongSecret;
        }
        if (p.Score > row.Score)
        {
            double seconds = Math.Max(0, (now - row.LastPostAt) / (double)TimeSpan.TicksPerSecond);
            double reachable = row.Score + Settings.ScoreGrowthSlack + seconds * Settings.MaxScorePerSecond;
            if (p.Score > reachable)
                return PostOutcome.ScoreTooFast;
        }
        return null;
    }

    private Existing? Select(DbConnection c, DbTransaction tx, ScorePost p)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = SelectForPostSql;
        Add(cmd, "tbl", p.Table);
        Add(cmd, "id", p.IdUser);
        using var r = cmd.ExecuteReader();
        if (!r.Read())
            return null;
        return new Existing(r.GetInt64(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2));
    }

    private static int Execute(DbConnection c, DbTransaction tx, string sql, ScorePost p, long now)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        Add(cmd, "tbl", p.Table);
        Add(cmd, "id", p.IdUser);
        Add(cmd, "name", p.Name);
        Add(cmd, "avatar", p.Avatar);
        Add(cmd, "country", p.Country);
        Add(cmd, "score", p.Score);
        Add(cmd, "now", now);
        Add(cmd, "win", (long)p.Win);
        Add(cmd, "lose", (long)p.Lose);
        Add(cmd, "fail", (long)p.Fail);
        Add(cmd, "secret", (object?)p.SecretHash ?? DBNull.Value);
        return cmd.ExecuteNonQuery();
    }

    protected static void Add(DbCommand cmd, string name, object value)
    {
        var prm = cmd.CreateParameter();
        prm.ParameterName = name;
        prm.Value = value;
        cmd.Parameters.Add(prm);
    }

    protected static void Exec(DbConnection c, DbTransaction? tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public virtual async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        // the writer finishes what was queued before it stops
        if (writer != null)
        {
            try { await writer.WaitAsync(TimeSpan.FromSeconds(10)); }
            catch (TimeoutException) { stopping.Cancel(); }
        }
        stopping.Cancel();
        readSlots.Dispose();
        stopping.Dispose();
        GC.SuppressFinalize(this);
    }
}
