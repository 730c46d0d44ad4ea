namespace Velotrax.Game.Tasks;

/// <summary>The checks a fetched mission or challenge text must pass before the dialog offers it.</summary>
public static class TaskRules
{
    /// <summary>Fields of a mission text: two kept as they are, kind, count, reward kind, reward amount.</summary>
    public const int MissionFields = 6;
    /// <summary>Fields of a challenge text: two kept as they are, word, reward kind, reward range "min,max".</summary>
    public const int ChallengeFields = 5;

    /// <summary>
    /// A reply is offered when it is not empty, not "null", splits at ";" into exactly <paramref name="fields"/>
    /// fields, and is not — on the same day (<paramref name="newDay"/> false) — the text completed last.
    /// </summary>
    public static bool IsAcceptable(string? reply, int fields, bool newDay, string lastCompleted)
    {
        if (string.IsNullOrEmpty(reply) || reply == "null") return false;
        if (reply.Split(';').Length != fields) return false;
        if (!newDay && reply == lastCompleted) return false;
        return true;
    }
}
