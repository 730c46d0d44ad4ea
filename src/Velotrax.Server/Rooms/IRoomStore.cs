namespace Velotrax.Server.Rooms;

/// <summary>A connection's place in a room.</summary>
public readonly record struct RoomSeat(string Group, string Room, int Actor);

/// <summary>What leaving changed: members left, and the new master when the role passed on (0 when it stayed).</summary>
public readonly record struct LeaveResult(bool WasMember, int Remaining, int NewMasterActor, string NewMasterConnection);

/// <summary>The room's master client.</summary>
public readonly record struct RoomMaster(int Actor, string Connection);

/// <summary>
/// Room state shared by every hub process: members in join order, the master client, the closed flag and the
/// shared seed. Each operation is atomic, so two processes cannot both seat a second player.
/// </summary>
public interface IRoomStore
{
    Task<RoomReply> CreateAsync(string lobby, string room, int maxPlayers, long seed, string connection);
    Task<RoomReply> JoinAsync(string lobby, string room, string connection);
    Task<RoomReply> JoinRandomAsync(string lobby, string connection);
    Task<LeaveResult> LeaveAsync(RoomSeat seat, string connection);
    /// <summary>Closes the room to newcomers when <paramref name="actor"/> is its master; false otherwise.</summary>
    Task<bool> CloseAsync(string group, int actor);
    Task<RoomMaster?> MasterAsync(string group);
    Task<IReadOnlyList<RoomListEntry>> ListAsync(string lobby, int max);
    /// <summary>Restarts the room's lifetime (<see cref="RoomOptions.Lifetime"/>); false when the room is gone.</summary>
    Task<bool> TouchAsync(string group);
}

/// <summary>Room names: where a lobby's room lives.</summary>
public static class RoomGroups
{
    public static string Of(string lobby, string room) => lobby + "\n" + room;
}

/// <summary>
/// Room state of one process, behind one lock. Rooms live as <see cref="RoomOptions"/> says: every change and
/// every touch restarts a room's lifetime, and a room past it is dropped before the next operation looks.
/// </summary>
public sealed class InMemoryRoomStore : IRoomStore
{
    private sealed class Room
    {
        public required string Lobby;
        public required string Name;
        public int Max;
        public bool Closed;
        public long Seed;
        public int NextActor = 1;
        public int Master;
        public long ExpiresAt;
        public readonly List<(int actor, string connection)> Members = new();
    }

    private readonly object _gate = new();
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly List<string> _expired = new();
    private readonly TimeProvider _clock;
    private readonly long _lifetimeTicks;
    private long _nextSweep = long.MinValue;

    public InMemoryRoomStore() : this(TimeProvider.System, new RoomOptions()) { }

    public InMemoryRoomStore(TimeProvider clock, RoomOptions options)
    {
        _clock = clock;
        _lifetimeTicks = (long)(options.Lifetime.TotalSeconds * clock.TimestampFrequency);
    }

    /// <summary>
    /// Drops the rooms past their lifetime; called under the lock before every operation, it looks through the
    /// rooms at most once a second (a room may outlive its lifetime by that much).
    /// </summary>
    private long Sweep()
    {
        long now = _clock.GetTimestamp();
        if (now < _nextSweep) return now;
        _nextSweep = now + _clock.TimestampFrequency;
        foreach (var (group, r) in _rooms)
            if (r.ExpiresAt <= now) _expired.Add(group);
        foreach (var group in _expired) _rooms.Remove(group);
        _expired.Clear();
        return now;
    }

    private void Refresh(Room r, long now) => r.ExpiresAt = now + _lifetimeTicks;

    public Task<bool> TouchAsync(string group)
    {
        lock (_gate)
        {
            long now = Sweep();
            if (!_rooms.TryGetValue(group, out var r)) return Task.FromResult(false);
            Refresh(r, now);
            return Task.FromResult(true);
        }
    }

    public Task<RoomReply> CreateAsync(string lobby, string room, int maxPlayers, long seed, string connection)
    {
        lock (_gate)
        {
            long now = Sweep();
            string group = RoomGroups.Of(lobby, room);
            if (_rooms.ContainsKey(group)) return Task.FromResult(RoomReply.Refused("exists"));
            var r = new Room { Lobby = lobby, Name = room, Max = maxPlayers, Seed = seed };
            Refresh(r, now);
            _rooms.Add(group, r);
            return Task.FromResult(Seat(r, connection));
        }
    }

    public Task<RoomReply> JoinAsync(string lobby, string room, string connection)
    {
        lock (_gate)
        {
            long now = Sweep();
            if (!_rooms.TryGetValue(RoomGroups.Of(lobby, room), out var r)) return Task.FromResult(RoomReply.Refused("missing"));
            return Task.FromResult(TryJoin(r, connection, now));
        }
    }

    public Task<RoomReply> JoinRandomAsync(string lobby, string connection)
    {
        lock (_gate)
        {
            long now = Sweep();
            foreach (var r in _rooms.Values)
            {
                if (r.Lobby != lobby || r.Closed || r.Members.Count >= r.Max) continue;
                return Task.FromResult(TryJoin(r, connection, now));
            }
            return Task.FromResult(RoomReply.Refused("none"));
        }
    }

    private RoomReply TryJoin(Room r, string connection, long now)
    {
        if (r.Closed) return RoomReply.Refused("closed");
        if (r.Members.Count >= r.Max) return RoomReply.Refused("full");
        Refresh(r, now);
        return Seat(r, connection);
    }

    private static RoomReply Seat(Room r, string connection)
    {
        int actor = r.NextActor++;
        r.Members.Add((actor, connection));
        if (r.Members.Count == 1) r.Master = actor;
        return new RoomReply { Ok = true, Room = r.Name, Actor = actor, Master = r.Master, Players = r.Members.Count, MaxPlayers = r.Max, Seed = r.Seed };
    }

    public Task<LeaveResult> LeaveAsync(RoomSeat seat, string connection)
    {
        lock (_gate)
        {
            long now = Sweep();
            if (!_rooms.TryGetValue(seat.Group, out var r)) return Task.FromResult(default(LeaveResult));
            int i = r.Members.IndexOf((seat.Actor, connection));
            if (i < 0) return Task.FromResult(default(LeaveResult));
            r.Members.RemoveAt(i);
            Refresh(r, now);
            if (r.Members.Count == 0)
            {
                _rooms.Remove(seat.Group);
                return Task.FromResult(new LeaveResult(true, 0, 0, ""));
            }
            if (r.Master != seat.Actor) return Task.FromResult(new LeaveResult(true, r.Members.Count, 0, ""));
            var next = r.Members[0];
            r.Master = next.actor;
            return Task.FromResult(new LeaveResult(true, r.Members.Count, next.actor, next.connection));
        }
    }

    public Task<bool> CloseAsync(string group, int actor)
    {
        lock (_gate)
        {
            long now = Sweep();
            if (!_rooms.TryGetValue(group, out var r) || r.Master != actor) return Task.FromResult(false);
            r.Closed = true;
            Refresh(r, now);
            return Task.FromResult(true);
        }
    }

    public Task<RoomMaster?> MasterAsync(string group)
    {
        lock (_gate)
        {
            Sweep();
            if (!_rooms.TryGetValue(group, out var r)) return Task.FromResult<RoomMaster?>(null);
            foreach (var m in r.Members)
                if (m.actor == r.Master) return Task.FromResult<RoomMaster?>(new RoomMaster(m.actor, m.connection));
            return Task.FromResult<RoomMaster?>(null);
        }
    }

    public Task<IReadOnlyList<RoomListEntry>> ListAsync(string lobby, int max)
    {
        lock (_gate)
        {
            Sweep();
            var list = new List<RoomListEntry>();
            foreach (var r in _rooms.Values)
            {
                if (r.Lobby != lobby) continue;
                list.Add(new RoomListEntry { Name = r.Name, Players = r.Members.Count, MaxPlayers = r.Max, Open = !r.Closed });
                if (list.Count >= max) break;
            }
            return Task.FromResult<IReadOnlyList<RoomListEntry>>(list);
        }
    }
}
