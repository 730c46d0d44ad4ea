using Microsoft.AspNetCore.SignalR;

namespace Velotrax.Server.Rooms;

/// <summary>
/// The room relay: lobbies by game version, rooms of at most two, the master client and its hand-over, the
/// closed flag, remote calls relayed by name, network-instantiated objects and their serialized values, ping.
/// It trusts no client: every call is checked against the sender's seat, the call table and the size limits,
/// and a refused call answers the sender with "OnRefused" instead of reaching the room.
/// </summary>
public sealed class RoomHub : Hub
{
    private const string LobbyKey = "lobby";
    private const string SeatKey = "seat";
    private const string GuardKey = "guard";
    private const string TouchedKey = "touched";

    private readonly IRoomStore _store;
    private readonly TimeProvider _clock;
    private readonly RoomOptions _options;

    public RoomHub(IRoomStore store, TimeProvider clock, RoomOptions options)
    {
        _store = store;
        _clock = clock;
        _options = options;
    }

    public override Task OnConnectedAsync()
    {
        Context.Items[GuardKey] = new FloodGuard(_clock);
        return Task.CompletedTask;
    }

    public override async Task OnDisconnectedAsync(Exception? exception) => await LeaveSeatAsync();

    /// <summary>Enters the lobby of a game version; rooms are seen only by clients of the same version.</summary>
    public async Task<bool> JoinLobby(string version)
    {
        if (!await Admit()) return false;
        if (!ValidName(version, RoomLimits.MaxVersionLength)) return await Refuse("version");
        Context.Items[LobbyKey] = version;
        return true;
    }

    /// <summary>Creates a room and seats the caller as its master. An empty name lets the relay name it.</summary>
    public async Task<RoomReply> CreateRoom(string? name, int maxPlayers, long seed)
    {
        if (!await Admit()) return RoomReply.Refused("flood");
        if (Lobby is not string lobby) return RoomReply.Refused("lobby");
        if (Seat != null) return RoomReply.Refused("seated");
        if (maxPlayers < 1 || maxPlayers > RoomLimits.MaxPlayers) return RoomReply.Refused("size");
        string room = string.IsNullOrEmpty(name) ? "Room" + Guid.NewGuid().ToString("N")[..10] : name;
        if (!ValidName(room, RoomLimits.MaxNameLength)) return RoomReply.Refused("name");
        return await Seated(await _store.CreateAsync(lobby, room, maxPlayers, seed, Context.ConnectionId), lobby);
    }

    /// <summary>Joins the named room of the caller's lobby: refused when it is missing, full or closed.</summary>
    public async Task<RoomReply> JoinRoom(string name)
    {
        if (!await Admit()) return RoomReply.Refused("flood");
        if (Lobby is not string lobby) return RoomReply.Refused("lobby");
        if (Seat != null) return RoomReply.Refused("seated");
        if (!ValidName(name, RoomLimits.MaxNameLength)) return RoomReply.Refused("name");
        return await Seated(await _store.JoinAsync(lobby, name, Context.ConnectionId), lobby);
    }

    /// <summary>Joins any open room with a free seat; "none" when there is no such room.</summary>
    public async Task<RoomReply> JoinRandomRoom()
    {
        if (!await Admit()) return RoomReply.Refused("flood");
        if (Lobby is not string lobby) return RoomReply.Refused("lobby");
        if (Seat != null) return RoomReply.Refused("seated");
        return await Seated(await _store.JoinRandomAsync(lobby, Context.ConnectionId), lobby);
    }

    public async Task LeaveRoom()
    {
        if (!await Admit()) return;
        await LeaveSeatAsync();
    }

    /// <summary>The rooms of the caller's lobby, at most <see cref="RoomLimits.MaxListedRooms"/>.</summary>
    public async Task<IReadOnlyList<RoomListEntry>> GetRooms()
    {
        if (!await Admit() || Lobby is not string lobby) return [];
        return await _store.ListAsync(lobby, RoomLimits.MaxListedRooms);
    }

    /// <summary>Closes the caller's room to newcomers; only its master may.</summary>
    public async Task<bool> CloseRoom()
    {
        if (!await Admit()) return false;
        if (Seat is not RoomSeat seat) return await Refuse("seat");
        if (!await _store.CloseAsync(seat.Group, seat.Actor)) return await Refuse("master");
        return true;
    }

    /// <summary>Round trip for the client's ping: answers with what it was given.</summary>
    public async Task<long> Ping(long stamp)
    {
        await Admit();
        return stamp;
    }

    /// <summary>Relays one of the game's remote calls to the targets its rule names.</summary>
    public async Task Rpc(string method, int target, object?[]? args)
    {
        if (!await Admit()) return;
        if (Seat is not RoomSeat seat) { await Refuse("seat"); return; }
        if (method == null || !RpcRules.Table.TryGetValue(method, out var rule)) { await Refuse("method"); return; }
        if ((int)rule.Target != target) { await Refuse("target"); return; }
        args ??= [];
        if (!ArgsFit(rule, args)) { await Refuse("args"); return; }

        bool needsMaster = rule.Sender != RpcSender.Any || rule.Target == RpcTarget.MasterClient;
        RoomMaster? master = needsMaster ? await _store.MasterAsync(seat.Group) : null;
        if (needsMaster && master == null) { await Refuse("room"); return; }
        bool isMaster = master?.Actor == seat.Actor;
        if (rule.Sender == RpcSender.MasterOnly && !isMaster) { await Refuse("master"); return; }
        if (rule.Sender == RpcSender.NonMasterOnly && isMaster) { await Refuse("master"); return; }

        IClientProxy to = rule.Target switch
        {
            RpcTarget.Others => Clients.OthersInGroup(seat.Group),
            RpcTarget.MasterClient => Clients.Client(master!.Value.Connection),
            _ => Clients.Group(seat.Group),
        };
        await to.SendAsync(RoomClientMethods.Rpc, method, seat.Actor, args);
    }

    /// <summary>Announces a network-instantiated object of the caller to the rest of its room.</summary>
    public async Task Instantiate(string prefab, int viewId)
    {
        if (!await Admit()) return;
        if (Seat is not RoomSeat seat) { await Refuse("seat"); return; }
        if (!ValidName(prefab, RoomLimits.MaxNameLength)) { await Refuse("name"); return; }
        if (!OwnsView(seat, viewId)) { await Refuse("view"); return; }
        await Clients.OthersInGroup(seat.Group).SendAsync(RoomClientMethods.Instantiate, prefab, viewId, seat.Actor);
    }

    /// <summary>One serialized value of one of the caller's objects, relayed to the rest of its room.</summary>
    public async Task Serialize(int viewId, byte[]? data)
    {
        if (!await Admit()) return;
        if (Seat is not RoomSeat seat) { await Refuse("seat"); return; }
        if (!OwnsView(seat, viewId)) { await Refuse("view"); return; }
        if (data == null || data.Length > RoomLimits.MaxFrameBytes) { await Refuse("size"); return; }
        await Clients.OthersInGroup(seat.Group).SendAsync(RoomClientMethods.Serialize, viewId, data);
    }

    // ---- seats ----

    private string? Lobby => Context.Items.TryGetValue(LobbyKey, out var v) ? v as string : null;

    private RoomSeat? Seat
    {
        get => Context.Items.TryGetValue(SeatKey, out var v) ? v as RoomSeat? : null;
        set { if (value == null) Context.Items.Remove(SeatKey); else Context.Items[SeatKey] = value; }
    }

    private async Task<RoomReply> Seated(RoomReply reply, string lobby)
    {
        if (!reply.Ok) return reply;
        var seat = new RoomSeat(RoomGroups.Of(lobby, reply.Room), reply.Room, reply.Actor);
        Seat = seat;
        Context.Items[TouchedKey] = _clock.GetTimestamp();   // seating refreshed the room
        await Groups.AddToGroupAsync(Context.ConnectionId, seat.Group);
        await Clients.OthersInGroup(seat.Group).SendAsync(RoomClientMethods.PlayerJoined, reply.Actor, reply.Players);
        return reply;
    }

    private async Task LeaveSeatAsync()
    {
        if (Seat is not RoomSeat seat) return;
        Seat = null;
        var left = await _store.LeaveAsync(seat, Context.ConnectionId);
        await Groups.RemoveFromGroupAsync(Context.ConnectionId, seat.Group);
        if (!left.WasMember || left.Remaining == 0) return;
        await Clients.Group(seat.Group).SendAsync(RoomClientMethods.PlayerLeft, seat.Actor, left.Remaining);
        if (left.NewMasterActor != 0)
            await Clients.Group(seat.Group).SendAsync(RoomClientMethods.MasterChanged, left.NewMasterActor);
    }

    // ---- checks ----

    private static bool OwnsView(RoomSeat seat, int viewId) =>
        viewId > 0 && viewId / RoomLimits.ViewsPerActor == seat.Actor;

    private static bool ArgsFit(RpcRule rule, object?[] args)
    {
        if (args.Length != rule.Args.Length) return false;
        for (int i = 0; i < args.Length; i++)
        {
            var want = rule.Args[i];
            switch (args[i])
            {
                case byte[] b when want.Bytes && b.Length <= want.MaxLength: break;
                case string s when !want.Bytes && s.Length <= want.MaxLength: break;
                default: return false;
            }
        }
        return true;
    }

    private static bool ValidName(string? name, int maxLength)
    {
        if (string.IsNullOrEmpty(name) || name.Length > maxLength) return false;
        foreach (char c in name)
            if (char.IsControl(c)) return false;
        return true;
    }

    /// <summary>
    /// Counts the call against the sender's budget; a call over it is dropped, told once a second. A call that
    /// passes from a seated member keeps its room alive (<see cref="RoomOptions"/>), at most once per refresh interval.
    /// </summary>
    private async Task<bool> Admit()
    {
        var guard = (FloodGuard)Context.Items[GuardKey]!;
        var verdict = guard.Take();
        if (verdict == FloodVerdict.Pass)
        {
            await KeepRoomAlive();
            return true;
        }
        if (verdict == FloodVerdict.DropAndTell) await Clients.Caller.SendAsync(RoomClientMethods.Refused, "flood");
        return false;
    }

    private async Task KeepRoomAlive()
    {
        if (Seat is not RoomSeat seat) return;
        long now = _clock.GetTimestamp();
        if (Context.Items.TryGetValue(TouchedKey, out var v) && v is long last &&
            _clock.GetElapsedTime(last, now) < _options.RefreshInterval) return;
        Context.Items[TouchedKey] = now;
        await _store.TouchAsync(seat.Group);
    }

    private async Task<bool> Refuse(string why)
    {
        await Clients.Caller.SendAsync(RoomClientMethods.Refused, why);
        return false;
    }
}
