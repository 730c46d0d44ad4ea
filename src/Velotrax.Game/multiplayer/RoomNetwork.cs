using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Velotrax.Engine.Core;
using Velotrax.Game.State;

namespace Velotrax.Game.Multiplayer;

/// <summary>
/// The game's side of the room relay, one per world: connect with a game version, the lobby, random join,
/// create and join rooms by name, the room list, leave, the master-client flag, remote calls by name to the
/// other player, the master or both, network-instantiated objects with a serialization callback, and ping.
/// Every operation returns at once: the hub connection works on pool threads and everything it hears is
/// queued, then delivered on the main thread between frames by the pump (<see cref="RoomNetworkPump"/>).
/// Calls leave in the order they were made, so an object is announced before any call made after it.
/// </summary>
public sealed class RoomNetwork
{
    public readonly string hubAddress;
    private readonly World _world;
    private readonly ConcurrentQueue<Action> _inbox = new();
    // one outbox per connection, so that a connection that dropped cannot take calls meant for the next one
    private Channel<Func<HubConnection, Task>> _outbox = NewOutbox();
    private readonly List<IRoomCallbacks> _targets = new();
    private readonly Dictionary<int, NetworkView> _views = new();
    private readonly List<NetworkView> _dispatch = new();
    private readonly Dictionary<string, Func<World, GameObject>> _prefabs = new(StringComparer.Ordinal);
    private HubConnection? _hub;
    private int _generation;
    private bool _stopping;
    private int _nextView = 1;
    private float _nextTick;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private float _nextPing;
    private readonly NetworkStreamData _writer = NetworkStreamData.ForWriting();

    // ---- what the main thread reads ----
    public bool connected { get; private set; }
    public bool connecting { get; private set; }
    /// <summary>the connection dropped and is being made again (<see cref="reconnectDelays"/>); the room is kept meanwhile.</summary>
    public bool reconnecting { get; private set; }
    /// <summary>waits before each reconnect attempt, doubling: given up after the last (about 15 s in all).</summary>
    public TimeSpan[] reconnectDelays = RoomWireNames.ReconnectDelays;
    public bool insideLobby { get; private set; }
    public bool inRoom => room != null;
    public RoomInfo? room { get; private set; }
    public int actor { get; private set; }
    public int masterActor { get; private set; }
    public bool isMasterClient => inRoom && actor == masterActor;
    public string gameVersion { get; private set; } = "";
    public List<RoomListEntry> roomList { get; } = new();
    /// <summary>round trip of the last ping in milliseconds; a large value until one came back.</summary>
    public int ping { get; internal set; } = 9999;
    /// <summary>what the relay refused last (for the log and the tests).</summary>
    public string lastRefusal { get; private set; } = "";
    /// <summary>serialization ticks a second.</summary>
    public float sendRate = RoomWireNames.SerializationRate;

    private RoomNetwork(World world, string baseAddress)
    {
        _world = world;
        hubAddress = baseAddress.TrimEnd('/') + RoomWireNames.HubPath;
    }

    /// <summary>The world's client, made at first use with the room service at the game's service address.</summary>
    public static RoomNetwork Of(World world)
    {
        var existing = world.TryGetService<RoomNetwork>();
        if (existing != null) return existing;
        var settings = world.TryGetService<Modules>()?.Settings ?? GameSettings.Default;
        var net = new RoomNetwork(world, settings.ServiceBase);
        world.SetService(net);
        var pump = world.CreateObject("RoomNetwork");
        pump.AddComponent<RoomNetworkPump>().network = net;
        SceneLoader.Of(world).DontDestroyOnLoad(pump);
        return net;
    }

    public int GetPing() => ping;

    public void AddCallbackTarget(IRoomCallbacks target)
    {
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    public void RemoveCallbackTarget(IRoomCallbacks target) => _targets.Remove(target);

    /// <summary>A template the other device may network-instantiate by <paramref name="name"/>.</summary>
    public void RegisterPrefab(string name, Func<World, GameObject> make) => _prefabs[name] = make;

    /// <summary>Gives a scene object (present on every device) a fixed view number.</summary>
    public NetworkView AddSceneView(GameObject go, int viewID)
    {
        var view = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
        view.viewID = viewID;
        view.ownerActor = 0;
        _views[viewID] = view;
        return view;
    }

    // ---- connection ----

    /// <summary>Connects and enters the lobby of <paramref name="version"/>; nothing when already connected or on the way.</summary>
    public void ConnectUsingSettings(string version)
    {
        if (connected || connecting || reconnecting) return;
        connecting = true;
        _stopping = false;
        gameVersion = version;
        int gen = ++_generation;
        var hub = Build(gen);
        _hub = hub;
        var outbox = _outbox = NewOutbox();
        _ = Task.Run(async () =>
        {
            try
            {
                await hub.StartAsync();
                bool ok = await hub.InvokeAsync<bool>("JoinLobby", version);
                Post(gen, () => Connected(ok));
                await SendLoop(hub, gen, outbox.Reader);
            }
            catch (Exception e)
            {
                Post(gen, () => Lost(e.Message));
            }
        });
    }

    private static Channel<Func<HubConnection, Task>> NewOutbox() =>
        Channel.CreateUnbounded<Func<HubConnection, Task>>(new UnboundedChannelOptions { SingleReader = true });

    private HubConnection Build(int gen)
    {
        var hub = new HubConnectionBuilder()
            .WithUrl(hubAddress, o =>
            {
                o.Transports = HttpTransportType.WebSockets;
                o.SkipNegotiation = true;
            })
            .AddMessagePackProtocol()
            .Build();
        hub.KeepAliveInterval = RoomWireNames.KeepAlive;
        hub.ServerTimeout = RoomWireNames.ServerTimeout;
        hub.On<string, int, object?[]>("OnRpc", (m, from, args) => Post(gen, () => DeliverRpc(m, args)));
        hub.On<int, int>("OnPlayerJoined", (a, n) => Post(gen, () => PlayerJoined(a, n)));
        hub.On<int, int>("OnPlayerLeft", (a, n) => Post(gen, () => PlayerLeft(a, n)));
        hub.On<int>("OnMasterChanged", a => Post(gen, () => MasterChanged(a)));
        hub.On<string, int, int>("OnInstantiate", (p, v, a) => Post(gen, () => RemoteInstantiate(p, v, a)));
        hub.On<int, byte[]>("OnSerialize", (v, d) => Post(gen, () => RemoteSerialize(v, d)));
        hub.On<string>("OnRefused", why => Post(gen, () => { lastRefusal = why; _world.Log.Info("room relay refused: " + why); }));
        hub.Closed += e => { Post(gen, () => Dropped(e?.Message ?? "closed")); return Task.CompletedTask; };
        return hub;
    }

    /// <summary>Leaves the service on purpose: no reconnect follows; <see cref="IRoomCallbacks.OnDisconnected"/> does.</summary>
    public void Disconnect()
    {
        _stopping = true;
        if (reconnecting)
        {
            // the attempts under way are dropped with their generation
            Lost("disconnected");
            return;
        }
        var hub = _hub;
        if (hub == null) return;
        _ = Task.Run(() => hub.StopAsync());
    }

    // ---- reconnecting ----

    /// <summary>
    /// The connection closed. Asked for (<see cref="Disconnect"/>) or before it ever got in, that is the end; a
    /// connection that was up and dropped (the service restarted, the network blinked) is tried again.
    /// </summary>
    private void Dropped(string reason)
    {
        if (_stopping || !connected || reconnectDelays.Length == 0)
        {
            Lost(reason);
            return;
        }
        connected = insideLobby = false;
        reconnecting = true;
        int gen = ++_generation;
        _hub = null;
        _outbox.Writer.TryComplete();
        while (_outbox.Reader.TryRead(out _)) { }
        ping = 9999;
        // the room to get back into: its name, and whether this device may make it again should it have gone
        // (it was alone in a room not yet started, so the room was only ever its own)
        string? rejoin = room?.name;
        bool remake = room != null && room.open && room.playerCount <= 1;
        var remakeAs = remake ? (room!.maxPlayers, room.seed) : (0, 0L);
        _world.Log.Info("room relay connection dropped (" + reason + "): reconnecting");
        Each(t => t.OnReconnecting(reason));
        var delays = reconnectDelays;
        string version = gameVersion;
        _ = Task.Run(async () =>
        {
            for (int attempt = 0; attempt < delays.Length; attempt++)
            {
                await Task.Delay(delays[attempt]);
                if (gen != Volatile.Read(ref _generation)) return;
                var hub = Build(gen);
                try
                {
                    await hub.StartAsync();
                    bool ok = await hub.InvokeAsync<bool>("JoinLobby", version);
                    RoomReply? back = null;
                    if (ok && rejoin != null)
                    {
                        back = await hub.InvokeAsync<RoomReply>("JoinRoom", rejoin);
                        if (!back.Ok && back.Error == "missing" && remake)
                            back = await hub.InvokeAsync<RoomReply>("CreateRoom", rejoin, remakeAs.Item1, remakeAs.Item2);
                    }
                    var outbox = NewOutbox();
                    Post(gen, () => Reconnected(hub, outbox, ok, rejoin, back));
                    await SendLoop(hub, gen, outbox.Reader);
                    return;
                }
                catch (Exception e)
                {
                    int n = attempt + 1;
                    Post(gen, () => _world.Log.Info($"room relay reconnect attempt {n} failed: {e.Message}"));
                    try { await hub.DisposeAsync(); } catch (Exception) { }
                }
            }
            Post(gen, () => Lost("the room service could not be reached again"));
        });
    }

    private void Reconnected(HubConnection hub, Channel<Func<HubConnection, Task>> outbox, bool ok, string? rejoin, RoomReply? back)
    {
        reconnecting = false;
        _hub = hub;
        _outbox = outbox;
        connected = true;
        if (!ok) { Lost("refused by the lobby"); return; }
        insideLobby = true;
        if (rejoin != null && room == null)
        {
            // the player left the room while the connection was down: leave the seat just got back
            if (back is { Ok: true }) Send(h => h.InvokeAsync("LeaveRoom"));
            rejoin = null;
        }
        if (rejoin != null)
        {
            if (back is { Ok: true })
            {
                ClearRoom();
                Seat(back);
                _world.Log.Info("room relay reconnected: back in room " + back.Room);
                Each(t => t.OnReconnected());
                return;
            }
            // the room went on without this device (the race was started, the rival left, the service lost it)
            ClearRoom();
            string why = back?.Error ?? "lost";
            _world.Log.Info("room relay reconnected; the room is lost: " + why);
            Each(t => t.OnReconnected());
            Each(t => t.OnRoomLost(why));
            return;
        }
        _world.Log.Info("room relay reconnected");
        Each(t => t.OnReconnected());
    }

    private async Task SendLoop(HubConnection hub, int gen, ChannelReader<Func<HubConnection, Task>> reader)
    {
        while (gen == Volatile.Read(ref _generation) && await reader.WaitToReadAsync())
        {
            while (reader.TryRead(out var send))
            {
                try { await send(hub); }
                catch (Exception e)
                {
                    if (hub.State != HubConnectionState.Connected) return;
                    _world.Log.Warn("room relay call failed: " + e.Message);
                }
            }
        }
    }

    private void Send(Func<HubConnection, Task> send)
    {
        if (connected) _outbox.Writer.TryWrite(send);
    }

    private void Post(int gen, Action a) => _inbox.Enqueue(() => { if (gen == _generation) a(); });

    private void Connected(bool ok)
    {
        connecting = false;
        if (!ok) { Lost("refused by the lobby"); return; }
        connected = true;
        insideLobby = true;
        Each(t => t.OnJoinedLobby());
    }

    private void Lost(string reason)
    {
        bool was = connected || connecting || reconnecting;
        connected = connecting = insideLobby = reconnecting = false;
        _generation++;
        _hub = null;
        _outbox.Writer.TryComplete();
        while (_outbox.Reader.TryRead(out _)) { }
        ClearRoom();
        ping = 9999;
        if (was) Each(t => t.OnDisconnected(reason));
    }

    // ---- rooms ----

    /// <summary>Asks for a room; false when the request cannot be made now (not in the lobby or already in a room).</summary>
    public bool CreateRoom(string? name, int maxPlayers, long seed = 0)
    {
        if (!insideLobby || inRoom) return false;
        Ask(h => h.InvokeAsync<RoomReply>("CreateRoom", name, maxPlayers, seed), reply =>
        {
            if (!reply.Ok) { Each(t => t.OnCreateRoomFailed(reply.Error)); return; }
            Seat(reply);
            Each(t => t.OnCreatedRoom());
            Each(t => t.OnJoinedRoom());
        });
        return true;
    }

    public bool JoinRoom(string name)
    {
        if (!insideLobby || inRoom) return false;
        Ask(h => h.InvokeAsync<RoomReply>("JoinRoom", name), reply =>
        {
            if (!reply.Ok) { Each(t => t.OnJoinRoomFailed(reply.Error)); return; }
            Seat(reply);
            Each(t => t.OnJoinedRoom());
        });
        return true;
    }

    public bool JoinRandomRoom()
    {
        if (!insideLobby || inRoom) return false;
        Ask(h => h.InvokeAsync<RoomReply>("JoinRandomRoom"), reply =>
        {
            if (!reply.Ok) { Each(t => t.OnRandomJoinFailed(reply.Error)); return; }
            Seat(reply);
            Each(t => t.OnJoinedRoom());
        });
        return true;
    }

    public bool LeaveRoom()
    {
        if (!inRoom) return false;
        if (reconnecting)
        {
            // nothing to tell the relay now; the reconnect finds the room already left
            ClearRoom();
            Each(t => t.OnLeftRoom());
            return true;
        }
        ClearRoom();
        insideLobby = connected;
        Ask(h => h.InvokeAsync<bool>("LeaveRoom").ContinueWith(_ => true), _ => Each(t => t.OnLeftRoom()));
        return true;
    }

    /// <summary>Closes this device's room to newcomers (master only; the relay refuses anyone else).</summary>
    public void CloseRoom()
    {
        if (!inRoom) return;
        room!.open = false;
        Ask(h => h.InvokeAsync<bool>("CloseRoom"), ok => { if (!ok && room != null) room.open = true; });
    }

    /// <summary>Fetches the lobby's rooms into <see cref="roomList"/>; <see cref="IRoomCallbacks.OnRoomListUpdate"/> follows.</summary>
    public void RefreshRoomList()
    {
        if (!insideLobby) return;
        Ask(h => h.InvokeAsync<RoomListEntry[]>("GetRooms"), rows =>
        {
            roomList.Clear();
            roomList.AddRange(rows);
            Each(t => t.OnRoomListUpdate());
        });
    }

    private void Ask<T>(Func<HubConnection, Task<T>> call, Action<T> then)
    {
        int gen = _generation;
        Send(async h =>
        {
            var result = await call(h);
            Post(gen, () => then(result));
        });
    }

    private void Seat(RoomReply r)
    {
        room = new RoomInfo { name = r.Room, playerCount = r.Players, maxPlayers = r.MaxPlayers, open = true, seed = r.Seed };
        actor = r.Actor;
        masterActor = r.Master;
        insideLobby = false;
        _nextView = 1;
    }

    private void ClearRoom()
    {
        room = null;
        actor = 0;
        masterActor = 0;
        // objects network-instantiated in the room go with it
        var gone = new List<NetworkView>();
        foreach (var v in _views.Values) if (v.prefabName.Length > 0) gone.Add(v);
        foreach (var v in gone)
        {
            _views.Remove(v.viewID);
            if (!v.IsDestroyed) GameObject.Destroy(v.gameObject);
        }
    }

    private void PlayerJoined(int who, int count)
    {
        if (room == null) return;
        room.playerCount = count;
        Each(t => t.OnPlayerConnected(who));
    }

    private void PlayerLeft(int who, int count)
    {
        if (room == null) return;
        room.playerCount = count;
        var gone = new List<NetworkView>();
        foreach (var v in _views.Values) if (v.ownerActor == who && v.prefabName.Length > 0) gone.Add(v);
        foreach (var v in gone)
        {
            _views.Remove(v.viewID);
            if (!v.IsDestroyed) GameObject.Destroy(v.gameObject);
        }
        Each(t => t.OnPlayerDisconnected(who));
    }

    private void MasterChanged(int who)
    {
        if (room == null) return;
        masterActor = who;
        Each(t => t.OnMasterClientSwitched(who));
    }

    // ---- remote calls ----

    public void RPC(NetworkView view, string method, RpcTarget target, object?[] args)
    {
        if (!inRoom) return;
        Send(h => h.InvokeAsync("Rpc", method, (int)target, args));
    }

    private void DeliverRpc(string method, object?[] args)
    {
        if (room == null) return;
        bool taken = false;
        // a handler may instantiate or destroy views
        _dispatch.Clear();
        _dispatch.AddRange(_views.Values);
        foreach (var v in _dispatch)
            if (!v.IsDestroyed && v.TryInvoke(method, args)) taken = true;
        _dispatch.Clear();
        if (!taken) _world.Log.Info($"remote call {method} has no receiver here");
    }

    // ---- network-instantiated objects and serialization ----

    /// <summary>Makes the registered template <paramref name="prefab"/> here, owned by this device, and announces it to the room.</summary>
    public GameObject? Instantiate(string prefab, Vector3 position)
    {
        if (!inRoom || !_prefabs.TryGetValue(prefab, out var make)) return null;
        int id = actor * RoomWireNames.ViewsPerActor + _nextView++;
        var go = Make(make, prefab, id, actor);
        go.transform.position = position;
        Send(h => h.InvokeAsync("Instantiate", prefab, id));
        return go;
    }

    private GameObject Make(Func<World, GameObject> make, string prefab, int id, int owner)
    {
        var go = make(_world);
        go.name = prefab + "(Clone)";
        var view = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
        view.viewID = id;
        view.ownerActor = owner;
        view.prefabName = prefab;
        view.observed ??= go.GetComponent<INetworkObserved>();
        _views[id] = view;
        return go;
    }

    private void RemoteInstantiate(string prefab, int id, int owner)
    {
        if (room == null || _views.ContainsKey(id)) return;
        if (!_prefabs.TryGetValue(prefab, out var make)) { _world.Log.Info($"no template {prefab} to instantiate"); return; }
        Make(make, prefab, id, owner);
    }

    private void RemoteSerialize(int id, byte[] data)
    {
        if (room == null || !_views.TryGetValue(id, out var view) || view.IsDestroyed || view.isMine) return;
        view.observed?.OnSerializeNetworkView(NetworkStreamData.ForReading(data));
    }

    internal void Forget(NetworkView view)
    {
        if (_views.TryGetValue(view.viewID, out var v) && ReferenceEquals(v, view)) _views.Remove(view.viewID);
    }

    /// <summary>
    /// Delivers what the connection heard, then runs a serialization tick and a ping when due. The rates are
    /// kept on the wall clock, not on game time: a game stepped faster than real time (headless) must not
    /// flood the relay.
    /// </summary>
    internal void Pump()
    {
        float now = (float)_clock.Elapsed.TotalSeconds;
        // only what was queued before this pump: a handler that causes more waits for the next frame
        int n = _inbox.Count;
        for (int i = 0; i < n && _inbox.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { _world.Log.Error("room callback", e); }
        }
        if (!connected) return;
        if (now >= _nextPing)
        {
            _nextPing = now + 1f;
            long stamp = Stopwatch.GetTimestamp();
            Ask(h => h.InvokeAsync<long>("Ping", stamp), back =>
                ping = (int)Math.Round(Stopwatch.GetElapsedTime(back).TotalMilliseconds));
        }
        if (inRoom && now >= _nextTick)
        {
            _nextTick = now + 1f / sendRate;
            SerializeOwned();
        }
    }

    private void SerializeOwned()
    {
        foreach (var v in _views.Values)
        {
            if (v.IsDestroyed || v.observed == null || v.prefabName.Length == 0 || v.ownerActor != actor) continue;
            _writer.BeginWrite();
            v.observed.OnSerializeNetworkView(_writer);
            var value = _writer.Written;
            if (value == null) continue;
            int id = v.viewID;
            Send(h => h.InvokeAsync("Serialize", id, value));
        }
    }

    private void Each(Action<IRoomCallbacks> call)
    {
        // a callback may add or remove targets
        var snapshot = _targets.ToArray();
        foreach (var t in snapshot)
        {
            try { call(t); }
            catch (Exception e) { _world.Log.Error("room callback " + t.GetType().Name, e); }
        }
    }
}

/// <summary>Delivers the room client's queued events on the main thread, once a frame.</summary>
public sealed class RoomNetworkPump : Component
{
    public RoomNetwork? network;

    protected override void Update() => network?.Pump();
}
