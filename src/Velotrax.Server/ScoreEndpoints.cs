/*
 * Sets up the score service in two steps: AddScoreService puts the store, the new-player limit and
 * the rate-limit policy into the service collection, then MapScoreService takes store and limit
 * from the built app and maps four POST routes. One route writes a player's result; the other
 * three read top lists and share Limit and Rows. A post passes two limits keyed by ClientAddress:
 * the token bucket before its handler runs, and the new-player count, which the handler reads
 * first and charges only after the store reports a creation.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Velotrax.Server;

/// <summary>The score post and the three top lists, with the per-address limits on posts and new players.</summary>
public static class ScoreEndpoints
{
    public const string PostPolicy = "score-posts";

    /// <summary>New players an address has made in the last hour, kept in this process.</summary>
    public sealed class NewPlayerLimit(PartitionedRateLimiter<string> limiter)
    {
        /// <summary>
        /// Reads the address's remaining permits without taking one, so updates and refused posts
        /// cost nothing. With a limit of 3, three counted creations leave 0 permits and this
        /// returns false until the window turns over.
        /// </summary>
        public bool HasRoom(string address) => (limiter.GetStatistics(address)?.CurrentAvailablePermits ?? 1) > 0;
        /// <summary>
        /// Disposing the lease does not give the permit back: a fixed window restores permits only
        /// when it ends.
        /// </summary>
        public void Count(string address) => limiter.AttemptAcquire(address).Dispose();
    }

    /// <summary>Registers the store (SQLite or PostgreSQL by <see cref="ServerOptions.DbPath"/>) and the limits.</summary>
    public static void AddScoreService(IServiceCollection services, ServerOptions o)
    {
        // The factory runs at the first resolve, which MapScoreService does while mapping, so a
        // database that cannot be opened fails there and not at the first request.
        services.AddSingleton<IScoreStore>(_ => o.UsesPostgres
            ? PostgresScoreStore.Open(o.ResolveDbPath(), StoreSettings.From(o))
            : SqliteScoreStore.Open(o.ResolveDbPath(), StoreSettings.From(o)));
        // The hour is a fixed window, so an address gets all its permits back together. Math.Max
        // keeps a setting of 0 or less from reaching the limiter, which rejects a non-positive
        // permit limit.
        services.AddSingleton(new NewPlayerLimit(PartitionedRateLimiter.Create<string, string>(address =>
            RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = Math.Max(1, o.NewPlayersPerHour),
                Window = TimeSpan.FromHours(1),
                QueueLimit = 0,
            }))));
        services.AddRateLimiter(r =>
        {
            // a full minute's posts at once, refilled a token at a time (or a second's share at a time when that is many)
            int perMinute = Math.Max(1, o.PostsPerMinute);
            // At 30 posts a minute this gives one token every 2 seconds; at 120, two tokens every
            // second. Below 60 the period stretches instead, since a whole token is the smallest
            // refill; 60.0 keeps the fraction, so 45 gives about 1.33 seconds.
            var bucket = new TokenBucketRateLimiterOptions
            {
                TokenLimit = perMinute,
                TokensPerPeriod = Math.Max(1, perMinute / 60),
                ReplenishmentPeriod = perMinute >= 60 ? TimeSpan.FromSeconds(1) : TimeSpan.FromSeconds(60.0 / perMinute),
                QueueLimit = 0,
                AutoReplenishment = true,
            };
            // The options object is shared, but each address gets its own bucket built from it.
            r.AddPolicy(PostPolicy, ctx => RateLimitPartition.GetTokenBucketLimiter(ClientAddress(ctx), _ => bucket));
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // The header has to be set before the body is written, because writing starts the
            // response and freezes its headers.
            r.OnRejected = async (ctx, ct) =>
            {
                ctx.HttpContext.Response.Headers.RetryAfter = "5";
                await ctx.HttpContext.Response.WriteAsync("error: too many posts from this address, try again shortly", ct);
            };
        });
    }

    public static void MapScoreService(WebApplication app, ServerOptions o)
    {
        var store = app.Services.GetRequiredService<IScoreStore>();
        var newPlayers = app.Services.GetRequiredService<NewPlayerLimit>();
        // the listen addresses are known only once the server runs (port 0 picks one)
        var origins = new Lazy<HashSet<string>>(() => AvatarOrigins(o.PublicUrls ??
            string.Join(';', app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [o.Urls])));
        int maxBody = o.MaxBodyBytes;

        app.MapPost("/velotrax/PostScoreVX.php", (HttpRequest req) => Requests.Handle(req, maxBody, async form =>
        {
            Requests.CheckTable(form, ScoreServer.ScoreTable);
            var id = form.Text("idUser", ScoreServer.MaxIdLength);
            if (id == "Null")
                throw new BadInputException("field \"idUser\" is not a device identifier");
            // A missing secret stays null, while one that was sent is checked and then hashed, so
            // the store receives only the hash.
            var secret = form.Optional("secret") is { } s ? DbScoreStore.HashSecret(PlayerInput.Secret(s)) : null;
            var address = ClientAddress(req.HttpContext);
            // The fields are read before the store is called, so a bad one ends the request with
            // nothing written. HasRoom goes along as a flag because only the store finds out
            // whether this player is new.
            var post = new ScorePost(
                ScoreServer.ScoreTable,
                id,
                PlayerInput.CleanName(form.Required("name"), ScoreServer.MaxNameLength),
                PlayerInput.Avatar(form.Text("avatar", ScoreServer.MaxAvatarLength), origins.Value),
                form.Number("score", ScoreServer.MaxScore),
                Requests.Country(form.Text("country", 8)),
                (int)form.Number("win", ScoreServer.MaxRacesPerPost),
                (int)form.Number("lose", ScoreServer.MaxRacesPerPost),
                (int)form.Number("fail", ScoreServer.MaxRacesPerPost),
                secret,
                newPlayers.HasRoom(address));
            switch (await store.PostAsync(post, req.HttpContext.RequestAborted))
            {
                case PostOutcome.Created:
                    // Charged here and nowhere else, so an address pays for players actually
                    // created.
                    newPlayers.Count(address);
                    return "Done";
                case PostOutcome.Updated:
                    return "Done";
                case PostOutcome.WrongSecret:
                    throw new BadInputException("this player belongs to another installation (field \"secret\" does not match)", StatusCodes.Status403Forbidden);
                case PostOutcome.SecretMissing:
                    throw new BadInputException("this player is protected by a secret; field \"secret\" is missing", StatusCodes.Status403Forbidden);
                case PostOutcome.ScoreTooFast:
                    throw new BadInputException("field \"score\" grew faster since the last post than a run can make it grow", StatusCodes.Status422UnprocessableEntity);
                // Any outcome not named above lands here and is answered as the new-player limit;
                // a value added to PostOutcome needs its own case.
                default:
                    throw new BadInputException("too many new players from this address, try again later", StatusCodes.Status429TooManyRequests);
            }
        })).RequireRateLimiting(PostPolicy);

        app.MapPost("/velotrax/GetScoreVX.php", (HttpRequest req) => Requests.Handle(req, maxBody, async form =>
        {
            Requests.CheckTable(form, ScoreServer.ScoreTable);
            return Rows(await store.TopScoresAsync(ScoreServer.ScoreTable, Limit(form), req.HttpContext.RequestAborted));
        }));

        app.MapPost("/velotrax/GetScoreCountryVX.php", (HttpRequest req) => Requests.Handle(req, maxBody, async form =>
        {
            Requests.CheckTable(form, ScoreServer.ScoreTable);
            int limit = Limit(form);
            var country = Requests.Country(form.Text("country", 8));
            // An unknown country gets the same "null" as an empty list, without a query. The limit
            // was read earlier, so a bad one is still refused.
            return country == "Null" ? "null" : Rows(await store.TopScoresInCountryAsync(ScoreServer.ScoreTable, country, limit, req.HttpContext.RequestAborted));
        }));

        app.MapPost("/velotrax/GetDataMultiplayerVX.php", (HttpRequest req) => Requests.Handle(req, maxBody, async form =>
        {
            Requests.CheckTable(form, ScoreServer.ScoreTable);
            return Rows(await store.TopMultiplayerAsync(ScoreServer.ScoreTable, Limit(form), req.HttpContext.RequestAborted));
        }));
    }

    /// <summary>The origins avatar addresses may point at: this service as its players reach it.</summary>
    public static HashSet<string> AvatarOrigins(string urls)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Wildcard hosts and port 0 say where to listen, not where a player connects, so they
            // add no origin; if the list holds nothing else, the set comes back empty.
            if (Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Port != 0 && u.Host is not ("*" or "+" or "0.0.0.0" or "[::]"))
                set.Add(PlayerInput.Origin(u));
        }
        return set;
    }

    /// <summary>The sender's address, IPv4 written plainly even on a dual-stack socket.</summary>
    public static string ClientAddress(HttpContext ctx)
    {
        // Connections without an IP address share the single key "unknown", and so one budget.
        var a = ctx.Connection.RemoteIpAddress;
        if (a == null)
            return "unknown";
        return (a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : a).ToString();
    }

    private static int Limit(FormInput form)
    {
        // the client asks for 30; more than that is cut, never refused
        long n = form.Number("limit", 999, ScoreServer.MaxRows);
        if (n < 1)
            throw new BadInputException("field \"limit\" must be at least 1");
        // The result lies between 1 and MaxRows: 0 has already thrown, and MaxRows + 5 becomes
        // MaxRows.
        return (int)Math.Min(n, ScoreServer.MaxRows);
    }

    private static string Rows(IReadOnlyList<ScoreRow> rows)
    {
        // No rows gives the word "null", not an empty body.
        if (rows.Count == 0)
            return "null";
        var sb = new StringBuilder();
        for (int i = 0; i < rows.Count; i++)
        {
            if (i > 0)
                sb.Append('\n');
            // Two rows come out as "A;x;90", a line feed, then "B;y;75", with no line feed at the
            // end. Nothing is escaped here, so a name or avatar must reach this point without ";"
            // or line breaks.
            sb.Append(rows[i].Name).Append(';').Append(rows[i].Avatar).Append(';').Append(rows[i].Value);
        }
        return sb.ToString();
    }
}
