using StackExchange.Redis;

namespace Velotrax.Server.Rooms;

/// <summary>
/// Room state in Redis, so that several hub processes (joined by the Redis backplane) share rooms. Every change
/// is one Lua script, atomic on the Redis server. Keys: "vx:room:{group}" (hash: max, closed, seed, next, master,
/// masterConn), "vx:members:{group}" (list of "actor|connection" in join order), "vx:lobby:{lobby}" (set of names).
/// </summary>
public sealed class RedisRoomStore : IRoomStore
{
    private const string CreateScript = """
        if redis.call('exists', KEYS[1]) == 1 then return {0, 'exists'} end
        redis.call('hset', KEYS[1], 'max', ARGV[1], 'closed', '0', 'seed', ARGV[2], 'next', '2', 'master', '1', 'masterConn', ARGV[3])
        redis.call('rpush', KEYS[2], '1|' .. ARGV[3])
        redis.call('sadd', KEYS[3], ARGV[4])
        return {1, 1, 1, 1, tonumber(ARGV[1]), ARGV[2]}
        """;

    private const string JoinScript = """
        if redis.call('exists', KEYS[1]) == 0 then return {0, 'missing'} end
        local h = redis.call('hmget', KEYS[1], 'max', 'closed', 'seed', 'next', 'master')
        if h[2] == '1' then return {0, 'closed'} end
        local n = redis.call('llen', KEYS[2])
        if n >= tonumber(h[1]) then return {0, 'full'} end
        local actor = tonumber(h[4])
        redis.call('hset', KEYS[1], 'next', tostring(actor + 1))
        redis.call('rpush', KEYS[2], tostring(actor) .. '|' .. ARGV[1])
        return {1, actor, tonumber(h[5]), n + 1, tonumber(h[1]), h[3]}
        """;

    private const string LeaveScript = """
        local removed = redis.call('lrem', KEYS[2], 0, ARGV[1] .. '|' .. ARGV[2])
        if removed == 0 then return {0, 0, 0, ''} end
        local n = redis.call('llen', KEYS[2])
        if n == 0 then
          redis.call('del', KEYS[1], KEYS[2])
          redis.call('srem', KEYS[3], ARGV[3])
          return {1, 0, 0, ''}
        end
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

    private const string CloseScript = """
        if redis.call('hget', KEYS[1], 'master') ~= ARGV[1] then return 0 end
        redis.call('hset', KEYS[1], 'closed', '1')
        return 1
        """;

    private readonly IConnectionMultiplexer _redis;

    public RedisRoomStore(IConnectionMultiplexer redis) => _redis = redis;

    private IDatabase Db => _redis.GetDatabase();
    private static RedisKey RoomKey(string group) => "vx:room:" + group;
    private static RedisKey MembersKey(string group) => "vx:members:" + group;
    private static RedisKey LobbyKey(string lobby) => "vx:lobby:" + lobby;

    public async Task<RoomReply> CreateAsync(string lobby, string room, int maxPlayers, long seed, string connection)
    {
        string g = RoomGroups.Of(lobby, room);
        var r = await Db.ScriptEvaluateAsync(CreateScript, [RoomKey(g), MembersKey(g), LobbyKey(lobby)],
            [maxPlayers, seed.ToString(System.Globalization.CultureInfo.InvariantCulture), connection, room]);
        return Reply(r, room);
    }

    public async Task<RoomReply> JoinAsync(string lobby, string room, string connection)
    {
        string g = RoomGroups.Of(lobby, room);
        var r = await Db.ScriptEvaluateAsync(JoinScript, [RoomKey(g), MembersKey(g)], [connection]);
        return Reply(r, room);
    }

    public async Task<RoomReply> JoinRandomAsync(string lobby, string connection)
    {
        var names = await Db.SetMembersAsync(LobbyKey(lobby));
        Random.Shared.Shuffle(names);
        foreach (var n in names)
        {
            var reply = await JoinAsync(lobby, n!, connection);
            if (reply.Ok) return reply;
        }
        return RoomReply.Refused("none");
    }

    private static RoomReply Reply(RedisResult r, string room)
    {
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
        string lobby = seat.Group[..seat.Group.IndexOf('\n')];
        var r = await Db.ScriptEvaluateAsync(LeaveScript, [RoomKey(seat.Group), MembersKey(seat.Group), LobbyKey(lobby)],
            [seat.Actor, connection, seat.Room]);
        var a = (RedisResult[])r!;
        return new LeaveResult((int)a[0] == 1, (int)a[1], (int)a[2], (string)a[3]!);
    }

    public async Task<bool> CloseAsync(string group, int actor) =>
        (int)await Db.ScriptEvaluateAsync(CloseScript, [RoomKey(group)], [actor]) == 1;

    public async Task<RoomMaster?> MasterAsync(string group)
    {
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
            if (h[0].IsNull) continue;
            long count = await Db.ListLengthAsync(MembersKey(g));
            list.Add(new RoomListEntry { Name = n!, Players = (int)count, MaxPlayers = (int)h[0], Open = (string?)h[1] != "1" });
        }
        list.Sort((x, y) => string.CompareOrdinal(x.Name, y.Name));
        return list;
    }
}
