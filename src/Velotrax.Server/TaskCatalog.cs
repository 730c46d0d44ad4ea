using System.Globalization;

namespace Velotrax.Server;

/// <summary>
/// The missions and challenges the service hands out, read from two small text files.
/// One of each per day, in turn; the reply's first two fields are the entry id and the day.
/// </summary>
public sealed class TaskCatalog
{
    public const int MissionKinds = 5;
    public const int RewardKinds = 5;

    private readonly string[] missions;
    private readonly string[] challenges;
    private readonly TimeProvider clock;

    public TaskCatalog(IEnumerable<string> missionLines, IEnumerable<string> challengeLines, TimeProvider clock)
    {
        this.clock = clock;
        missions = Parse(missionLines, "missions", 5, CheckMission);
        challenges = Parse(challengeLines, "challenges", 4, CheckChallenge);
    }

    /// <summary>Reads missions.txt and challenges.txt from <paramref name="dir"/>; a bad entry stops start-up with its line number.</summary>
    public static TaskCatalog Load(string dir, TimeProvider clock) => new(
        File.ReadAllLines(Path.Combine(dir, "missions.txt")),
        File.ReadAllLines(Path.Combine(dir, "challenges.txt")),
        clock);

    public int MissionCount => missions.Length;
    public int ChallengeCount => challenges.Length;

    /// <summary>Today's mission as the client reads it: id;day;kind;count;rewardKind;amount, or null when there is none.</summary>
    public string? MissionOfDay() => OfDay(missions);

    /// <summary>Today's challenge as the client reads it: id;day;word;rewardKind;min,max, or null when there is none.</summary>
    public string? ChallengeOfDay() => OfDay(challenges);

    private string? OfDay(string[] entries)
    {
        if (entries.Length == 0)
            return null;
        var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        var entry = entries[today.DayNumber % entries.Length];
        int cut = entry.IndexOf(';');
        // the day in field 1 makes tomorrow's text differ even when the list comes round again
        return entry[..cut] + ";" + today.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + entry[cut..];
    }

    private static string[] Parse(IEnumerable<string> lines, string what, int fields, Func<string[], string?> check)
    {
        var list = new List<string>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            var f = line.Split(';');
            var error = f.Length != fields ? $"expected {fields} fields separated by ';'" : check(f);
            if (error != null)
                throw new FormatException($"{what} line {n}: {error}: \"{line}\"");
            list.Add(line);
        }
        return list.ToArray();
    }

    private static string? CheckMission(string[] f)
    {
        if (!IsId(f[0])) return "id must be letters and digits";
        if (!Digits(f[1], out int kind) || kind >= MissionKinds) return $"kind must be 0 to {MissionKinds - 1}";
        if (!Digits(f[2], out int count) || count < 1) return "count must be at least 1";
        if (!Digits(f[3], out int reward) || reward >= RewardKinds) return $"reward kind must be 0 to {RewardKinds - 1}";
        if (!Digits(f[4], out int amount) || amount < 1) return "reward amount must be at least 1";
        return null;
    }

    private static string? CheckChallenge(string[] f)
    {
        if (!IsId(f[0])) return "id must be letters and digits";
        if (f[1].Length == 0 || f[1].Length > 12 || !f[1].All(c => c is >= 'A' and <= 'Z')) return "word must be 1 to 12 capital letters A-Z";
        if (!Digits(f[2], out int reward) || reward >= RewardKinds) return $"reward kind must be 0 to {RewardKinds - 1}";
        var range = f[3].Split(',');
        if (range.Length != 2 || !Digits(range[0], out int min) || !Digits(range[1], out int max) || min < 1 || max <= min)
            return "reward range must be min,max with 1 <= min < max";
        return null;
    }

    private static bool IsId(string s) => s.Length is > 0 and <= 32 && s.All(char.IsAsciiLetterOrDigit);

    // the client reads numbers digit by digit with no sign, so only plain digits are allowed
    private static bool Digits(string s, out int value)
    {
        value = 0;
        if (s.Length is 0 or > 9 || !s.All(char.IsAsciiDigit))
            return false;
        value = int.Parse(s, CultureInfo.InvariantCulture);
        return true;
    }
}
