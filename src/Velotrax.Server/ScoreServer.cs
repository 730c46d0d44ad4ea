using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Velotrax.Server.Rooms;

namespace Velotrax.Server;

/// <summary>The score web service: score posts, the three top lists, and the mission and challenge of the day.</summary>
public static class ScoreServer
{
    public const string ScoreTable = "useVelotrax";
    public const string MissionsTable = "MissionsTumo";
    public const string ChallengeTable = "ChallengeTumo";
    public const int MaxRows = 30;
    public const int MaxIdLength = 128;
    public const int MaxNameLength = 64;
    public const int MaxAvatarLength = 512;
    public const long MaxScore = 999_999_999_999;
    public const long MaxRacesPerPost = 999_999;

    /// <summary>Builds the server over the SQLite file of <paramref name="o"/>; call StartAsync or Run on the result.</summary>
    public static WebApplication Build(ServerOptions o)
    {
        var tasks = TaskCatalog.Load(o.ResolveTasksDir(), o.Clock);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseUrls(o.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(k =>
        {
            // the form reader refuses big bodies with a 400 itself; this is only the backstop
            k.Limits.MaxRequestBodySize = Math.Max(o.MaxBodyBytes * 4L, 16_384);
            k.Limits.MaxRequestHeadersTotalSize = 16_384;
            k.Limits.MaxRequestLineSize = 4096;
        });
        builder.Logging.SetMinimumLevel(o.Verbose ? LogLevel.Information : LogLevel.Warning);
        var dbPath = o.ResolveDbPath();
        builder.Services.AddSingleton<IScoreStore>(_ => new SqliteScoreStore(dbPath));
        builder.Services.AddSingleton(tasks);
        builder.Services.AddRoomService(o.Redis);

        var app = builder.Build();
        // open the database now, so a bad path fails at start and not at the first post
        var store = app.Services.GetRequiredService<IScoreStore>();
        int maxBody = o.MaxBodyBytes;

        app.MapPost("/velotrax/PostScoreVX.php", (HttpRequest req) => Handle(req, maxBody, form =>
        {
            CheckTable(form, ScoreTable);
            var id = form.Text("idUser", MaxIdLength);
            if (id == "Null")
                throw new BadInputException("field \"idUser\" is not a device identifier");
            var post = new ScorePost(
                ScoreTable,
                id,
                form.Text("name", MaxNameLength),
                Avatar(form.Text("avatar", MaxAvatarLength)),
                form.Number("score", MaxScore),
                Country(form.Text("country", 8)),
                (int)form.Number("win", MaxRacesPerPost),
                (int)form.Number("lose", MaxRacesPerPost),
                (int)form.Number("fail", MaxRacesPerPost));
            store.Post(post);
            return "Done";
        }));

        app.MapPost("/velotrax/GetScoreVX.php", (HttpRequest req) => Handle(req, maxBody, form =>
        {
            CheckTable(form, ScoreTable);
            return Rows(store.TopScores(ScoreTable, Limit(form)));
        }));

        app.MapPost("/velotrax/GetScoreCountryVX.php", (HttpRequest req) => Handle(req, maxBody, form =>
        {
            CheckTable(form, ScoreTable);
            int limit = Limit(form);
            var country = Country(form.Text("country", 8));
            return country == "Null" ? "null" : Rows(store.TopScoresInCountry(ScoreTable, country, limit));
        }));

        app.MapPost("/velotrax/GetDataMultiplayerVX.php", (HttpRequest req) => Handle(req, maxBody, form =>
        {
            CheckTable(form, ScoreTable);
            return Rows(store.TopMultiplayer(ScoreTable, Limit(form)));
        }));

        app.MapPost("/velotrax/GetMissions.php", (HttpRequest req) => Handle(req, maxBody, form =>
        {
            CheckTable(form, MissionsTable);
            return tasks.MissionOfDay() ?? "null";
        }));

        app.MapPost("/velotrax/GetChallenge.php", (HttpRequest req) => Handle(req, maxBody, form =>
        {
            CheckTable(form, ChallengeTable);
            return tasks.ChallengeOfDay() ?? "null";
        }));

        app.MapRoomHub();
        return app;
    }

    /// <summary>The first address the started server listens on, e.g. "http://127.0.0.1:40123".</summary>
    public static string ListenAddress(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    private static async Task<IResult> Handle(HttpRequest req, int maxBody, Func<FormInput, string> answer)
    {
        try
        {
            var form = await FormInput.ReadAsync(req, maxBody);
            return Results.Text(answer(form), "text/plain", Encoding.UTF8);
        }
        catch (BadInputException e)
        {
            return Results.Text("error: " + e.Message, "text/plain", Encoding.UTF8, StatusCodes.Status400BadRequest);
        }
    }

    private static void CheckTable(FormInput form, string expected)
    {
        var table = form.Text("table", 32);
        if (table != expected)
            throw new BadInputException($"unknown table \"{table}\"");
    }

    private static int Limit(FormInput form)
    {
        // the client asks for 30; more than that is cut, never refused
        long n = form.Number("limit", 999, MaxRows);
        if (n < 1)
            throw new BadInputException("field \"limit\" must be at least 1");
        return (int)Math.Min(n, MaxRows);
    }

    // other players' clients download this address, so only web addresses are kept
    private static string Avatar(string v)
    {
        if (v == "Null")
            return v;
        if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || v.Contains(' '))
            throw new BadInputException("field \"avatar\" must be \"Null\" or an http(s) address");
        return v;
    }

    private static string Country(string v)
    {
        if (v == "Null")
            return v;
        if (v.Length != 2 || !char.IsAsciiLetter(v[0]) || !char.IsAsciiLetter(v[1]))
            throw new BadInputException("field \"country\" must be \"Null\" or a two-letter code");
        return v.ToUpperInvariant();
    }

    private static string Rows(IReadOnlyList<ScoreRow> rows)
    {
        if (rows.Count == 0)
            return "null";
        var sb = new StringBuilder();
        for (int i = 0; i < rows.Count; i++)
        {
            if (i > 0)
                sb.Append('\n');
            sb.Append(rows[i].Name).Append(';').Append(rows[i].Avatar).Append(';').Append(rows[i].Value);
        }
        return sb.ToString();
    }
}
