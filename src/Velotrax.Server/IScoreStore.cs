namespace Velotrax.Server;

/// <summary>One post of a player's best score and the race results not yet counted.</summary>
public sealed record ScorePost(string Table, string IdUser, string Name, string Avatar, long Score, string Country, int Win, int Lose, int Fail);

/// <summary>One list row as the client shows it: name, avatar address and the number shown.</summary>
public sealed record ScoreRow(string Name, string Avatar, long Value);

/// <summary>Where the scores live. Every write is durable when the call returns.</summary>
public interface IScoreStore : IDisposable
{
    /// <summary>Keeps the better of the stored and posted score, takes the latest name, avatar and country, adds the race counters.</summary>
    void Post(ScorePost post);

    /// <summary>Best scores, highest first; ties go to whoever reached the score first.</summary>
    IReadOnlyList<ScoreRow> TopScores(string table, int limit);

    /// <summary>Best scores of one country, ordered as <see cref="TopScores"/>.</summary>
    IReadOnlyList<ScoreRow> TopScoresInCountry(string table, string country, int limit);

    /// <summary>Players who raced online, most wins first; the row value is the win count.</summary>
    IReadOnlyList<ScoreRow> TopMultiplayer(string table, int limit);
}
