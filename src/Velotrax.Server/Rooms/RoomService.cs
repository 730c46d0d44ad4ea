using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection.Extensions;
using StackExchange.Redis;

namespace Velotrax.Server.Rooms;

/// <summary>Puts the room relay into a server: its services, and the hub at <see cref="RoomLimits.HubPath"/>.</summary>
public static class RoomService
{
    /// <summary>
    /// The hub with the MessagePack protocol. With a Redis connection string the hub runs on the Redis backplane
    /// and keeps its rooms in that Redis, so several server processes share rooms; without one, rooms live in
    /// this process. Rooms live as <paramref name="options"/> say (the defaults of <see cref="RoomOptions"/> when null).
    /// </summary>
    public static IServiceCollection AddRoomService(this IServiceCollection services, string? redis, RoomOptions? options = null)
    {
        options ??= new RoomOptions();
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(options);
        var signalR = services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = RoomLimits.MaxMessageBytes;
            o.KeepAliveInterval = RoomLimits.KeepAlive;
            o.ClientTimeoutInterval = RoomLimits.ClientTimeout;
            o.EnableDetailedErrors = false;
            o.MaximumParallelInvocationsPerClient = 1;   // a client's calls reach its room in the order it sent them
        }).AddMessagePackProtocol();
        if (string.IsNullOrWhiteSpace(redis))
        {
            services.AddSingleton<IRoomStore>(sp => new InMemoryRoomStore(sp.GetRequiredService<TimeProvider>(), options));
            return services;
        }
        var mux = ConnectionMultiplexer.Connect(redis);
        services.AddSingleton<IConnectionMultiplexer>(mux);
        services.AddSingleton<IRoomStore>(_ => new RedisRoomStore(mux, options));
        signalR.AddStackExchangeRedis(o =>
        {
            o.ConnectionFactory = _ => Task.FromResult<IConnectionMultiplexer>(mux);
            o.Configuration.ChannelPrefix = RedisChannel.Literal("velotrax");
        });
        return services;
    }

    public static void MapRoomHub(this IEndpointRouteBuilder app) => app.MapHub<RoomHub>(RoomLimits.HubPath);
}
