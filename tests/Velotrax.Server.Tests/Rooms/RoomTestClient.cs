/*
 * Gives the room tests a real server on loopback and SignalR clients that talk to it. Handlers on
 * the client queue what the hub pushes as a kind with its arguments, and the test takes messages
 * out through Next and Drain, so each is read once. The server wraps the application that
 * ScoreServer builds, with its database in a temporary folder, and ClientAsync and PairAsync hand
 * out connected clients. The caller owns those clients: disposing the server stops the application
 * and deletes the folder, but doesn't dispose them.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Velotrax.Server.Rooms;

namespace Velotrax.Server.Tests.Rooms;

/// <summary>A hub client that records everything the hub sends it, in order, for tests to wait on.</summary>
public sealed class RoomTestClient : IAsyncDisposable
{
    public readonly HubConnection Hub;
    /// <summary>
    /// Filled from SignalR's callbacks and emptied by the test; it hands messages out first in,
    /// first out, which the order checks rely on.
    /// </summary>
    private readonly BlockingCollection<(string kind, object?[] args)> _inbox = new();
    /// <summary>
    /// Messages already taken, kept for the failure text of Next. The callbacks don't touch it, so
    /// a plain list will do as long as one reader at a time uses the client.
    /// </summary>
    private readonly List<(string kind, object?[] args)> _seen = new();

    /// <summary>
    /// Handlers are registered before ConnectAsync starts the connection, so no early push is
    /// missed. The type arguments must match what the server sends for that method.
    /// </summary>
    private RoomTestClient(HubConnection hub)
    {
        Hub = hub;
        hub.On<string, int, object?[]>(RoomClientMethods.Rpc, (m, actor, args) => Add("rpc", m, actor, args));
        hub.On<int, int>(RoomClientMethods.PlayerJoined, (a, n) => Add("joined", a, n));
        hub.On<int, int>(RoomClientMethods.PlayerLeft, (a, n) => Add("left", a, n));
        hub.On<int>(RoomClientMethods.MasterChanged, a => Add("master", a));
        hub.On<string, int, int>(RoomClientMethods.Instantiate, (p, v, a) => Add("instantiate", p, v, a));
        hub.On<int, byte[]>(RoomClientMethods.Serialize, (v, d) => Add("serialize", v, d));
        hub.On<string>(RoomClientMethods.Refused, why => Add("refused", why));
        hub.Closed += _ => { Add("closed"); return Task.CompletedTask; };
    }

    private void Add(string kind, params object?[] args) => _inbox.Add((kind, args));

    public static async Task<RoomTestClient> ConnectAsync(string baseAddress, string version = "v1.0", bool lobby = true)
    {
        var hub = new HubConnectionBuilder()
            .WithUrl(baseAddress + RoomLimits.HubPath, o =>
            {
                // Negotiation can be skipped only when WebSockets is the sole transport, so these
                // two settings belong together.
                o.Transports = HttpTransportType.WebSockets;
                o.SkipNegotiation = true;
            })
            .AddMessagePackProtocol()
            .Build();
        hub.ServerTimeout = TimeSpan.FromSeconds(10);
        hub.KeepAliveInterval = RoomLimits.KeepAlive;   // the relay drops a client silent for ClientTimeout
        var c = new RoomTestClient(hub);
        await hub.StartAsync();
        // Fails at once if the lobby is refused, rather than in a later room call. With lobby
        // false the client is connected but in no lobby.
        if (lobby) Assert.True(await hub.InvokeAsync<bool>("JoinLobby", version));
        return c;
    }

    /// <summary>
    /// Two seats by default, so a creator and one joiner fill a room.
    /// </summary>
    public Task<RoomReply> CreateAsync(string? name, int max = 2, long seed = 0) => Hub.InvokeAsync<RoomReply>("CreateRoom", name, max, seed);
    public Task<RoomReply> JoinAsync(string name) => Hub.InvokeAsync<RoomReply>("JoinRoom", name);
    public Task<RoomReply> JoinRandomAsync() => Hub.InvokeAsync<RoomReply>("JoinRandomRoom");
    public Task LeaveAsync() => Hub.InvokeAsync("LeaveRoom");
    public Task<bool> CloseAsync() => Hub.InvokeAsync<bool>("CloseRoom");
    public Task<RoomListEntry[]> RoomsAsync() => Hub.InvokeAsync<RoomListEntry[]>("GetRooms");
    /// <summary>
    /// The target travels as its number, and args as one array in the third argument rather than
    /// spread over several.
    /// </summary>
    public Task RpcAsync(string method, RpcTarget target, params object?[] args) => Hub.InvokeAsync("Rpc", method, (int)target, args);
    public Task InstantiateAsync(string prefab, int view) => Hub.InvokeAsync("Instantiate", prefab, view);
    public Task SerializeAsync(int view, byte[] data) => Hub.InvokeAsync("Serialize", view, data);

    /// <summary>The next message of <paramref name="kind"/>, skipping others; fails after the timeout.</summary>
    public (string kind, object?[] args) Next(string kind, double seconds = 5)
    {
        // One deadline covers the whole search: if an unwanted message arrives after 2 of 5
        // seconds, 3 remain for the next.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            // The deadline is tested first because TryTake rejects negative waits, except -1 ms,
            // which would mean waiting for ever.
            if (left <= TimeSpan.Zero || !_inbox.TryTake(out var m, left))
                throw new Xunit.Sdk.XunitException($"no \"{kind}\" within {seconds} s; seen: {string.Join(", ", _seen.Select(s => s.kind))}");
            // Skipped messages are recorded but not put back, so a later Next can't find them.
            _seen.Add(m);
            if (m.kind == kind) return m;
        }
    }

    /// <summary>Everything that arrives within <paramref name="seconds"/>.</summary>
    public List<(string kind, object?[] args)> Drain(double seconds)
    {
        var list = new List<(string kind, object?[] args)>();
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            // Returns only when the time is up, even if messages came early, so a call always
            // costs its full window; the list is empty if nothing came.
            if (left <= TimeSpan.Zero || !_inbox.TryTake(out var m, left)) return list;
            _seen.Add(m);
            list.Add(m);
        }
    }

    /// <summary>
    /// Drops the connection without calling LeaveRoom, so the server sees a disconnect.
    /// </summary>
    public async ValueTask DisposeAsync() => await Hub.DisposeAsync();
}

/// <summary>The real server (score service and room relay) on 127.0.0.1 with an ephemeral port.</summary>
public sealed class RoomTestServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _dir;
    public string Address { get; }
    /// <summary>the server's room store, for state a test puts there directly (a room whose players' server died).</summary>
    public IRoomStore Store => _app.Services.GetRequiredService<IRoomStore>();
    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// Expects a started app: port 0 becomes a real port only once the server listens.
    /// </summary>
    private RoomTestServer(WebApplication app, string dir)
    {
        _app = app;
        _dir = dir;
        Address = ScoreServer.ListenAddress(app).TrimEnd('/');
    }

    public static async Task<RoomTestServer> StartAsync(string? redis = null, RoomOptions? rooms = null)
    {
        // A folder of its own per server keeps databases apart when tests run side by side.
        var dir = Path.Combine(Path.GetTempPath(), "vx-rooms-" + Guid.NewGuid().ToString("N"));
        var app = ScoreServer.Build(new ServerOptions
        {
            Urls = "http://127.0.0.1:0", DbPath = Path.Combine(dir, "scores.db"), Redis = redis, Rooms = rooms ?? new RoomOptions(),
        });
        await app.StartAsync();
        return new RoomTestServer(app, dir);
    }

    public Task<RoomTestClient> ClientAsync(string version = "v1.0") => RoomTestClient.ConnectAsync(Address, version);

    /// <summary>A full room: the creator (master, actor 1) and a joiner (actor 2).</summary>
    public async Task<(RoomTestClient master, RoomTestClient joiner)> PairAsync(string room = "Room1")
    {
        var a = await ClientAsync();
        var b = await ClientAsync();
        Assert.True((await a.CreateAsync(room)).Ok);
        Assert.True((await b.JoinAsync(room)).Ok);
        // Takes the push caused by the setup, so that a test doesn't meet it later in the master's
        // inbox.
        a.Next("joined");
        return (a, b);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Comes last because the database lies in this folder. If a file is still held, the folder
        // stays behind and the test doesn't fail.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
