namespace Velotrax.Server;

/// <summary>
/// One post of a player's best score and the race results not yet counted. <see cref="SecretHash"/> is the hash
/// of the installation's secret, or null when an older client sent none; <see cref="MayCreate"/> is false when
/// the sender's address has made too many new players lately.
/// </summary>
public sealed record ScorePost(string Table, string IdUser, string Name, string Avatar, long Score, string Country,
    int Win, int Lose, int Fail, string? SecretHash = null, bool MayCreate = true);

/// <summary>One list row as the client shows it: name, avatar address and the number shown.</summary>
public sealed record ScoreRow(string Name, string Avatar, long Value);

/// <summary>What became of a post.</summary>
public enum PostOutcome
{
    /// <summary>Stored over an existing player.</summary>
    Updated,
    /// <summary>Stored as a new player.</summary>
    Created,
    /// <summary>The identifier is bound to another installation's secret.</summary>
    WrongSecret,
    /// <summary>The identifier is bound to a secret and the post carried none.</summary>
    SecretMissing,
    /// <summary>The score grew faster since the last post than any run can make it grow.</summary>
    ScoreTooFast,
    /// <summary>A new player, but the sender's address may not make more of them now.</summary>
    NewPlayerRefused,
}

/// <summary>The store cannot take the request now (write lock held elsewhere, queue full); try again shortly.</summary>
public sealed class StoreBusyException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Where the scores live. A post is durable when its task completes.</summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgresql".</summary>
    string Kind { get; }

    /// <summary>The schema version the store runs on after its migrations.</summary>
    int SchemaVersion { get; }

    /// <summary>
    /// Keeps the better of the stored and posted score, takes the latest name, avatar and country, adds the race
    /// counters; binds the player to the first secret seen. Throws <see cref="StoreBusyException"/> when busy.
    /// </summary>
    Task<PostOutcome> PostAsync(ScorePost post, CancellationToken ct = default);

    /// <summary>Best scores, highest first; ties go to whoever reached the score first.</summary>
    Task<IReadOnlyList<ScoreRow>> TopScoresAsync(string table, int limit, CancellationToken ct = default);

    /// <summary>Best scores of one country, ordered as <see cref="TopScoresAsync"/>.</summary>
    Task<IReadOnlyList<ScoreRow>> TopScoresInCountryAsync(string table, string country, int limit, CancellationToken ct = default);

    /// <summary>Players who raced online, most wins first; the row value is the win count.</summary>
    Task<IReadOnlyList<ScoreRow>> TopMultiplayerAsync(string table, int limit, CancellationToken ct = default);
}
