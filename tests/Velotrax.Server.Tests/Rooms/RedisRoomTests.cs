using Velotrax.Server.Rooms;

namespace Velotrax.Server.Tests.Rooms;

/// <summary>
/// Two relay servers on one Redis share rooms: seats, the master, the closed flag and every relayed call.
/// Runs when VELOTRAX_TEST_REDIS names a Redis (CI starts one); each test uses a lobby of its own.
/// </summary>
public class RedisRoomTests
{
    private static readonly string? Redis = Environment.GetEnvironmentVariable("VELOTRAX_TEST_REDIS");

    [SkippableFactWhenNoRedis]
    public async Task TwoServersShareRoomsSeatsAndCalls()
    {
        string lobby = "t" + Guid.NewGuid().ToString("N")[..10];
        await using var east = await RoomTestServer.StartAsync(Redis);
        await using var west = await RoomTestServer.StartAsync(Redis);
        await using var a = await RoomTestClient.ConnectAsync(east.Address, lobby);
        await using var b = await RoomTestClient.ConnectAsync(west.Address, lobby);
        await using var c = await RoomTestClient.ConnectAsync(west.Address, lobby);

        var created = await a.CreateAsync("Cross", seed: 77);
        Assert.True(created.Ok);
        Assert.Equal("exists", (await c.CreateAsync("Cross")).Error);
        var joined = await b.JoinRandomAsync();
        Assert.True(joined.Ok);
        Assert.Equal(("Cross", 2, 1, 77L), (joined.Room, joined.Actor, joined.Master, joined.Seed));
        a.Next("joined");
        Assert.Equal("full", (await c.JoinAsync("Cross")).Error);
        Assert.Contains(await c.RoomsAsync(), r => r.Name == "Cross" && r.Players == 2);

        // calls cross the backplane both ways, to the master and to all
        await b.RpcAsync("AskJoinRoom", RpcTarget.MasterClient, "Bob");
        Assert.Equal("AskJoinRoom", a.Next("rpc").args[0]);
        await b.RpcAsync("SendKickPlayer", RpcTarget.Others, "Ann");
        Assert.Equal("master", b.Next("refused").args[0]);
        await a.InstantiateAsync("PreSyncServer", 1001);
        await a.RpcAsync("SendSyncServer", RpcTarget.Others);
        b.Next("instantiate");
        Assert.Equal("SendSyncServer", b.Next("rpc").args[0]);
        await a.SerializeAsync(1001, [1, 2, 3]);
        Assert.Equal(new byte[] { 1, 2, 3 }, (byte[])b.Next("serialize").args[1]!);
        await a.RpcAsync("SendStartGame", RpcTarget.All);
        Assert.Equal("SendStartGame", a.Next("rpc").args[0]);
        Assert.Equal("SendStartGame", b.Next("rpc").args[0]);

        // the master leaves on the east server; the west server's player takes the role and closes the room
        Assert.False(await b.CloseAsync());
        await a.DisposeAsync();
        Assert.Equal(1, Convert.ToInt32(b.Next("left").args[0]));
        Assert.Equal(2, Convert.ToInt32(b.Next("master").args[0]));
        Assert.True(await b.CloseAsync());
        Assert.Equal("closed", (await c.JoinAsync("Cross")).Error);
        await b.LeaveAsync();
        Assert.Empty(await c.RoomsAsync());
    }
}

/// <summary>A fact that is skipped, with the reason shown, when no test Redis is configured.</summary>
public sealed class SkippableFactWhenNoRedisAttribute : FactAttribute
{
    public SkippableFactWhenNoRedisAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("VELOTRAX_TEST_REDIS")))
            Skip = "VELOTRAX_TEST_REDIS is not set (.ci/redis.sh starts a local redis and sets it)";
    }
}
