/*
 * Maps each room operation onto Redis commands and turns the replies into the shared room records.
 * The rules on capacity, closing and passing on the master role live in the Lua scripts; the C#
 * side builds keys and arguments and reads replies by position, so a script and its reader must
 * change together. Joining at random and listing are not atomic as a whole: they read the lobby's
 * names first, then visit rooms one by one, and drop names whose room has gone. The object keeps
 * no room state of its own between calls.
 */
using StackExchange.Redis;

namespace Velotrax.Server.Rooms;

/// <summary>
/// Room state in Redis, so that several hub processes (joined by the Redis backplane) share rooms. Every change
/// is one Lua script, atomic on the Redis server. Keys: "vx:room:{group}" (hash: max, closed, seed, next, master,
/// masterConn), "vx:members:{group}" (list of "actor|connection" in join order), "vx:lobby:{lobby}" (set of names).
/// Every key has a time to live (<see cref="RoomOptions.Lifetime"/>), restarted by every change and touch, so a room
/// whose players' server died with them goes by itself; the lobby forgets the names of rooms that went.
/// </summary>
public sealed class RedisRoomStore : IRoomStore
{
    /// <summary>
    /// The creator is actor 1 and master, so the next number to hand out is 2. Success returns {1,
    /// actor, master, players, max, seed}, a refusal {0, reason}. The seed travels as text both
    /// ways, because Lua numbers are doubles and would round a long beyond 2^53.
    /// </summary>
    private const string CreateScript = """
        if redis.call('exists', KEYS[1]) == 1 then return {0, 'exists'} end
        redis.call('hset', KEYS[1], 'max', ARGV[1], 'closed', '0', 'seed', ARGV[2], 'next', '2', 'master', '1', 'masterConn', ARGV[3])
        redis.call('rpush', KEYS[2], '1|' .. ARGV[3])
        redis.call('sadd', KEYS[3], ARGV[4])
        redis.call('pexpire', KEYS[1], ARGV[5])
        redis.call('pexpire', KEYS[2], ARGV[5])
        redis.call('pexpire', KEYS[3], ARGV[5])
        return {1, 1, 1, 1, tonumber(ARGV[1]), ARGV[2]}
        """;

    /// <summary>
    /// Refusals return before any write, so a failed join does not prolong the room. Actor numbers
    /// come from the 'next' counter, not the member count, and are not reused after someone leaves:
    /// with next = 3 and one member left, the newcomer becomes actor 3, next becomes 4 and players
    /// is 2.
    /// </summary>
    private const string JoinScript = """
        if redis.call('exists', KEYS[1]) == 0 then return {0, 'missing'} end
        local h = redis.call('hmget', KEYS[1], 'max', 'closed', 'seed', 'next', 'master')
        if h[2] == '1' then return {0, 'closed'} end
        local n = redis.call('llen', KEYS[2])
        if n >= tonumber(h[1]) then return {0, 'full'} end
        local actor = tonumber(h[4])
        redis.call('hset', KEYS[1], 'next', tostring(actor + 1))
        redis.call('rpush', KEYS[2], tostring(actor) .. '|' .. ARGV[1])
        redis.call('pexpire', KEYS[1], ARGV[2])
        redis.call('pexpire', KEYS[2], ARGV[2])
        redis.call('pexpire', KEYS[3], ARGV[2])
        return {1, actor, tonumber(h[5]), n + 1, tonumber(h[1]), h[3]}
        """;

    /// <summary>
    /// Both actor and connection must match the list entry, otherwise nothing changes and the reply
    /// is all zeros. The list is in join order, so its head is the longest-standing member and
    /// inherits the master role: when 1 leaves '1|a', '2|b', '3|c', the reply is {1, 2, 2, 'b'}.
    /// The search takes the first '|' literally, so a connection may contain that character itself.
    /// </summary>
    private const string LeaveScript = """
        local removed = redis.call('lrem', KEYS[2], 0, ARGV[1] .. '|' .. ARGV[2])
        if removed == 0 then return {0, 0, 0, ''} end
        local n = redis.call('llen', KEYS[2])
        if n == 0 then
          redis.call('del', KEYS[1], KEYS[2])
          redis.call('srem', KEYS[3], ARGV[3])
          return {1, 0, 0, ''}
        end
        redis.call('pexpire', KEYS[1], ARGV[4])
        redis.call('pexpire', KEYS[2], ARGV[4])
        redis.call('pexpire', KEYS[3], ARGV[4])
        if redis.call('hget', KEYS[1], 'master') == ARGV[1] then
          local first = redis.call('lindex', KEYS[2], 0)
          local sep = string.find(first, '|', 1, true)
          local a = string.sub(first, 1, sep - 1)
          local c = string.sub(first, sep + 1)
          redis.call('hset', KEYS[1], 'master', a, 'masterConn', c)
          return {1, n, tonumber(a), c}
        end
        return {1, n, 0, ''}
        """;

    /// <summary>
    /// For a missing room hget yields false, which differs from any actor number, so "no such room"
    /// and "not the master" both return 0.
    /// </summary>
    private const string CloseScript = """
        if redis.call('hget', KEYS[1], 'master') ~= ARGV[1] then return 0 end
        redis.call('hset', KEYS[1], 'closed', '1')
        redis.call('pexpire', KEYS[1], ARGV[2])
        redis.call('pexpire', KEYS[2], ARGV[2])
        redis.call('pexpire', KEYS[3], ARGV[2])
        return 1
        """;

    /// <summary>
    /// The lobby set is prolonged along with the room; otherwise a long-lived room could still be
    /// joined by name but would vanish from lists and random joins.
    /// </summary>
    private const string TouchScript = """
        if redis.call('exists', KEYS[1]) == 0 then return 0 end
        redis.call('pexpire', KEYS[1], ARGV[1])
        redis.call('pexpire', KEYS[2], ARGV[1])
        redis.call('pexpire', KEYS[3], ARGV[1])
        return 1
        """;

    // a name whose room has gone leaves the lobby; checked in one step, so a room just made under it stays
    private const string PruneScript = """
        if redis.call('exists', KEYS[1]) == 1 then return 0 end
        return redis.call('srem', KEYS[2], ARGV[1])
        """;

    private readonly IConnectionMultiplexer _redis;
    private readonly long _lifetimeMs;

    public RedisRoomStore(IConnectionMultiplexer redis) : this(redis, new RoomOptions()) { }

    public RedisRoomStore(IConnectionMultiplexer redis, RoomOptions options)
    {
        _redis = redis;
        // Redis deletes a key at once when pexpire gets zero or less, so a lifetime under one
        // millisecond is raised to 1.
        _lifetimeMs = Math.Max(1, (long)options.Lifetime.TotalMilliseconds);
    }

    private IDatabase Db => _redis.GetDatabase();
    private static RedisKey RoomKey(string group) => "vx:room:" + group;
    private static RedisKey MembersKey(string group) => "vx:members:" + group;
    private static RedisKey LobbyKey(string lobby) => "vx:lobby:" + lobby;
    /// <summary>
    /// Undoes RoomGroups.Of by cutting at the first newline: "eu\nrace" gives "eu". A lobby name
    /// must therefore hold no newline, and a group without one throws.
    /// </summary>
    private static string LobbyOf(string group) => group[..group.IndexOf('\n')];

    public async Task<RoomReply> CreateAsync(string lobby, string room, int maxPlayers, long seed, string connection)
    {
        string g = RoomGroups.Of(lobby, room);
        var r = await Db.ScriptEvaluateAsync(CreateScript, [RoomKey(g), MembersKey(g), LobbyKey(lobby)],
            [maxPlayers, seed.ToString(System.Globalization.CultureInfo.InvariantCulture), connection, room, _lifetimeMs]);
        return Reply(r, room);
    }

    public async Task<RoomReply> JoinAsync(string lobby, string room, string connection)
    {
        string g = RoomGroups.Of(lobby, room);
        var r = await Db.ScriptEvaluateAsync(JoinScript, [RoomKey(g), MembersKey(g), LobbyKey(lobby)], [connection, _lifetimeMs]);
        return Reply(r, room);
    }

    public async Task<RoomReply> JoinRandomAsync(string lobby, string connection)
    {
        var names = await Db.SetMembersAsync(LobbyKey(lobby));
        // Shuffling spreads players over the open rooms instead of sending them all to the same
        // one first.
        Random.Shared.Shuffle(names);
        foreach (var n in names)
        {
            var reply = await JoinAsync(lobby, n!, connection);
            if (reply.Ok) return reply;
            // Full and closed rooms still exist and keep their names; only a missing one is
            // pruned.
            if (reply.Error == "missing") await PruneAsync(lobby, n!);
        }
        return RoomReply.Refused("none");
    }

    private static RoomReply Reply(RedisResult r, string room)
    {
        // A refusal has just two elements, so the first must be checked before the others are
        // read.
        var a = (RedisResult[])r!;
        if ((int)a[0] == 0) return RoomReply.Refused((string)a[1]!);
        return new RoomReply
        {
            Ok = true, Room = room, Actor = (int)a[1], Master = (int)a[2], Players = (int)a[3], MaxPlayers = (int)a[4],
            Seed = long.Parse((string)a[5]!, System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    public async Task<LeaveResult> LeaveAsync(RoomSeat seat, string connection)
    {
        string lobby = LobbyOf(seat.Group);
        var r = await Db.ScriptEvaluateAsync(LeaveScript, [RoomKey(seat.Group), MembersKey(seat.Group), LobbyKey(lobby)],
            [seat.Actor, connection, seat.Room, _lifetimeMs]);
        var a = (RedisResult[])r!;
        return new LeaveResult((int)a[0] == 1, (int)a[1], (int)a[2], (string)a[3]!);
    }

    public async Task<bool> CloseAsync(string group, int actor) =>
        (int)await Db.ScriptEvaluateAsync(CloseScript, [RoomKey(group), MembersKey(group), LobbyKey(LobbyOf(group))], [actor, _lifetimeMs]) == 1;

    public async Task<bool> TouchAsync(string group) =>
        (int)await Db.ScriptEvaluateAsync(TouchScript, [RoomKey(group), MembersKey(group), LobbyKey(LobbyOf(group))], [_lifetimeMs]) == 1;

    private Task PruneAsync(string lobby, string room) =>
        Db.ScriptEvaluateAsync(PruneScript, [RoomKey(RoomGroups.Of(lobby, room)), LobbyKey(lobby)], [room]);

    public async Task<RoomMaster?> MasterAsync(string group)
    {
        // Both fields come from one command, so the actor and connection belong to the same
        // moment. Reading them does not restart the room's lifetime.
        var h = await Db.HashGetAsync(RoomKey(group), ["master", "masterConn"]);
        if (h[0].IsNull || h[1].IsNull) return null;
        return new RoomMaster((int)h[0], (string)h[1]!);
    }

    public async Task<IReadOnlyList<RoomListEntry>> ListAsync(string lobby, int max)
    {
        var names = await Db.SetMembersAsync(LobbyKey(lobby));
        var list = new List<RoomListEntry>();
        foreach (var n in names)
        {
            if (list.Count >= max) break;
            string g = RoomGroups.Of(lobby, n!);
            var h = await Db.HashGetAsync(RoomKey(g), ["max", "closed"]);
            // A vanished room is skipped without counting towards max.
            if (h[0].IsNull) { await PruneAsync(lobby, n!); continue; }
            long count = await Db.ListLengthAsync(MembersKey(g));
            list.Add(new RoomListEntry { Name = n!, Players = (int)count, MaxPlayers = (int)h[0], Open = (string?)h[1] != "1" });
        }
        // Sorting follows the cut at max, so in a larger lobby the set's own order decides which
        // rooms appear, and the name only their sequence.
        list.Sort((x, y) => string.CompareOrdinal(x.Name, y.Name));
        return list;
    }
}
