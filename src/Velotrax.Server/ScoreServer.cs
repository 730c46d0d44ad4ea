using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Velotrax.Server.Rooms;

namespace Velotrax.Server;

/// <summary>
/// The game's server: the score service, missions and challenges, the plain pages, the offline geocoder.
/// <see cref="Build"/> is the one place where features are put together; a new feature adds one registration
/// call beside the others (services before <c>builder.Build()</c>, endpoints after).
/// </summary>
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
    /// <summary>Online races one post may report; a client reports after every race, so even a long offline spell stays far below.</summary>
    public const long MaxRacesPerPost = 100;

    /// <summary>Builds the server; call StartAsync or RunAsync on the result. A bad store or task file fails here.</summary>
    public static WebApplication Build(ServerOptions o)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseUrls(o.ListenUrls());
        ConfigureConnections(builder, o);
        ConfigureLogging(builder, o);
        if (!o.HandleConsoleSignals)
            builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();

        ScoreEndpoints.AddScoreService(builder.Services, o);
        AddTaskService(builder.Services, o);
        Social.SocialService.AddSocial(builder, o);
        builder.Services.AddSingleton(CountryTable.Load(Path.Combine(AppContext.BaseDirectory, "data")));
        builder.Services.AddRoomService(o.Redis, o.Rooms);

        var app = builder.Build();
        UseFaultReplies(app);
        app.UseRateLimiter();

        ScoreEndpoints.MapScoreService(app, o);
        MapTaskService(app, o);
        CountryTable.MapGeocoding(app);
        SitePages.MapSitePages(app, o);
        Social.SocialService.MapSocial(app);
        app.MapRoomHub();
        return app;
    }

    /// <summary>The first address the started server listens on, e.g. "http://127.0.0.1:40123".</summary>
    public static string ListenAddress(WebApplication app) => ListenAddresses(app).First();

    public static IReadOnlyCollection<string> ListenAddresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.ToArray();

    private static void ConfigureConnections(WebApplicationBuilder builder, ServerOptions o)
    {
        var perAddress = new ConnectionsPerAddress(o.MaxConnectionsPerAddress);
        builder.Services.AddSingleton(perAddress);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxConcurrentConnections = o.MaxConnections;
            k.Limits.MaxConcurrentUpgradedConnections = o.MaxConnections;
            k.Limits.KeepAliveTimeout = o.KeepAlive;
            k.Limits.RequestHeadersTimeout = o.HeadersTimeout;
            // a body that trickles in slower than this is cut off with a 408
            k.Limits.MinRequestBodyDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(240, o.BodyRateGrace);
            // the form reader refuses big bodies with a 400 itself; this is only the backstop
            k.Limits.MaxRequestBodySize = Math.Max(o.MaxBodyBytes * 4L, 16_384);
            k.Limits.MaxRequestHeadersTotalSize = 16_384;
            k.Limits.MaxRequestLineSize = 4096;
            k.ConfigureEndpointDefaults(listen => listen.Use(perAddress.Wrap));
        });
    }

    private static void ConfigureLogging(WebApplicationBuilder builder, ServerOptions o)
    {
        builder.Logging.ClearProviders();
        var write = o.Log ?? Console.WriteLine;
        builder.Logging.AddProvider(new OneLineLoggerProvider(write, o.Verbose ? LogLevel.Information : LogLevel.Warning));
        builder.Logging.SetMinimumLevel(o.Verbose ? LogLevel.Information : LogLevel.Warning);
    }

    /// <summary>Whatever escapes an endpoint still gets a short text reply: 4xx for a broken request, 503 for our own fault.</summary>
    private static void UseFaultReplies(WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Velotrax.Server.Faults");
        app.Use(async (ctx, next) =>
        {
            try
            {
                await next(ctx);
            }
            catch (Exception e) when (!ctx.Response.HasStarted)
            {
                int status = e switch
                {
                    BadHttpRequestException b => b.StatusCode,
                    IOException or OperationCanceledException => StatusCodes.Status400BadRequest,
                    _ => StatusCodes.Status503ServiceUnavailable,
                };
                if (status >= 500)
                    log.LogWarning("{Method} {Path}: {Type}: {Message}", ctx.Request.Method, ctx.Request.Path, e.GetType().Name, e.Message);
                ctx.Response.Clear();
                ctx.Response.StatusCode = status;
                if (status == StatusCodes.Status503ServiceUnavailable)
                    ctx.Response.Headers.RetryAfter = "5";
                await ctx.Response.WriteAsync(status >= 500 ? "error: the service had a fault, try again later" : "error: bad request");
            }
        });
    }

    private static void AddTaskService(IServiceCollection services, ServerOptions o) =>
        services.AddSingleton(TaskCatalog.Load(o.ResolveTasksDir(), o.Clock));

    private static void MapTaskService(WebApplication app, ServerOptions o)
    {
        var tasks = app.Services.GetRequiredService<TaskCatalog>();
        app.MapPost("/velotrax/GetMissions.php", (HttpRequest req) => Requests.Handle(req, o.MaxBodyBytes, form =>
        {
            Requests.CheckTable(form, MissionsTable);
            return Task.FromResult(tasks.MissionOfDay() ?? "null");
        }));
        app.MapPost("/velotrax/GetChallenge.php", (HttpRequest req) => Requests.Handle(req, o.MaxBodyBytes, form =>
        {
            Requests.CheckTable(form, ChallengeTable);
            return Task.FromResult(tasks.ChallengeOfDay() ?? "null");
        }));
    }
}
