using System.Collections;
using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Game.State;

namespace Velotrax.Game.Online;

/// <summary>One row of a score list: its position among all lines (empty ones included) and its three fields.</summary>
public readonly record struct ScoreRow(int position, string name, string avatar, string score);

/// <summary>
/// The forms and replies of the score web service: the score post and the world, country and multiplayer lists,
/// field by field in the order the service reads them, and the polling every request of the game shares.
/// </summary>
public static class ScoreClient
{
    public const string ScoreTable = "useVelotrax";
    public const string ListLimit = "30";
    /// <summary>Key of the stored two-letter country code.</summary>
    public const string CodeCountryKey = "CodeCountry";
    public const string NullText = "Null";

    // ---- forms ----

    /// <summary>
    /// The score post: table, idUser, name, avatar, score, country, win, lose, fail, in that order, and the
    /// installation's secret last (the service binds the identifier to it).
    /// </summary>
    public static List<KeyValuePair<string, string>> PostScoreForm(string idUser, string name, string avatar, float totalScore,
        string country, int win, int lose, int fail, string? secret)
    {
        var form = new List<KeyValuePair<string, string>>(10)
        {
            new("table", ScoreTable),
            new("idUser", idUser),
            new("name", name),
            new("avatar", AvatarField(avatar)),
            new("score", ScoreField(totalScore)),
            new("country", CountryField(country)),
            new("win", Number(win)),
            new("lose", Number(lose)),
            new("fail", Number(fail)),
        };
        if (!string.IsNullOrEmpty(secret)) form.Add(new("secret", secret));
        return form;
    }

    /// <summary>The score post of <paramref name="m"/>'s player.</summary>
    public static List<KeyValuePair<string, string>> PostScoreForm(Modules m, string idUser, string? secret) =>
        PostScoreForm(idUser, m.fbName, m.fbLinkAvatar, m.totalScore, StoredCountry(m), m.winNow, m.loseNow, m.failNow, secret);

    public static List<KeyValuePair<string, string>> WorldListForm() =>
        [new("table", ScoreTable), new("limit", ListLimit)];

    public static List<KeyValuePair<string, string>> CountryListForm(string country) =>
        [new("table", ScoreTable), new("limit", ListLimit), new("country", CountryField(country))];

    public static List<KeyValuePair<string, string>> MultiplayerListForm() =>
        [new("table", ScoreTable), new("limit", ListLimit)];

    /// <summary>The avatar address as sent: "Null" when there is none.</summary>
    public static string AvatarField(string? avatar) => string.IsNullOrEmpty(avatar) ? NullText : avatar;

    /// <summary>Best score as sent: rounded to the nearest integer, halves to the even neighbour.</summary>
    public static string ScoreField(float score) => Number(MathUtil.RoundToInt(score));

    /// <summary>
    /// The country as sent: the stored two-letter code, or "Null" when it is empty or not a code at all (the service
    /// refuses anything else, so sending it would fail every post for good).
    /// </summary>
    public static string CountryField(string? country) => IsCountryCode(country) ? country! : NullText;

    public static bool IsCountryCode(string? s) =>
        s is { Length: 2 } && char.IsAsciiLetter(s[0]) && char.IsAsciiLetter(s[1]);

    /// <summary>The stored "CodeCountry" value ("" when absent or its check copy fails).</summary>
    public static string StoredCountry(Modules m) => m.SaveLoad?.LoadData(CodeCountryKey, true) ?? "";

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- replies ----

    /// <summary>A post was stored: the body is exactly "Done".</summary>
    public static bool IsPostDone(string? body) => body == "Done";

    /// <summary>A list reply that holds no list: empty or exactly "null".</summary>
    public static bool IsNoList(string? body) => string.IsNullOrEmpty(body) || body == "null";

    /// <summary>
    /// The rows of a list reply, in the order sent. Lines are split at line feeds and counted from 0, empty ones
    /// included; empty lines give no row. A line with fewer than three fields is skipped like an empty one.
    /// </summary>
    public static List<ScoreRow> ParseRows(string body)
    {
        var rows = new List<ScoreRow>();
        if (IsNoList(body)) return rows;
        var lines = body.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var f = line.Split(';');
            if (f.Length < 3) continue;
            rows.Add(new ScoreRow(i, f[0], f[1], f[2]));
        }
        return rows;
    }

    // ---- polling ----

    /// <summary>
    /// Waits for <paramref name="request"/> the way every request of the game does: in steps of
    /// <paramref name="requestTime"/> seconds of game time while the elapsed time is under <paramref name="maxTime"/>,
    /// then frame by frame until it has finished. The bound never aborts the request.
    /// </summary>
    public static IEnumerator WaitForReply(WebRequest request, float requestTime, float maxTime)
    {
        float elapsed = 0f;
        var wait = new WaitForSeconds(requestTime);
        while (!request.isDone && elapsed < maxTime)
        {
            elapsed += requestTime;
            yield return wait;
        }
        while (!request.isDone) yield return null;
    }

    /// <summary>The reply body, or empty text after a transport or server error.</summary>
    public static string Body(WebRequest request) => request.error == null ? request.text : "";
}
