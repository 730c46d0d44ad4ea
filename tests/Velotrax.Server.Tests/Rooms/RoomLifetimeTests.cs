using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using StackExchange.Redis;
using Velotrax.Server.Rooms;

namespace Velotrax.Server.Tests.Rooms;

/// <summary>
/// Rooms do not outlive their use: a room whose players vanished without leaving (their server process was
/// killed, so the store never heard) goes after the lifetime, while a room whose player keeps calling stays.
/// </summary>
public class RoomLifetimeTests
{
    private static readonly RoomOptions Short = new() { Lifetime = TimeSpan.FromSeconds(2), RefreshEvery = TimeSpan.FromMilliseconds(200) };

    /// <summary>A clock the test moves by hand.</summary>
    private sealed class ManualClock : TimeProvider
    {
        public long Now = 1_000_000;
        public override long TimestampFrequency => 1000;
        public override long GetTimestamp() => Now;
        public void Advance(double seconds) => Now += (long)(seconds * 1000);
    }

    [Fact]
    public async Task InMemoryRoomsGoAfterTheLifetimeUnlessUsed()
    {
        var clock = new ManualClock();
        var store = new InMemoryRoomStore(clock, new RoomOptions { Lifetime = TimeSpan.FromMinutes(2) });
        Assert.True((await store.CreateAsync("v1", "Kept", 2, 0, "a")).Ok);
        Assert.True((await store.CreateAsync("v1", "Ghost", 2, 0, "b")).Ok);
        string kept = RoomGroups.Of("v1", "Kept"), ghost = RoomGroups.Of("v1", "Ghost");

        clock.Advance(90);
        Assert.True(await store.TouchAsync(kept));
        clock.Advance(31);   // the ghost is 121 s old, the kept room was used 31 s ago
        Assert.Equal(["Kept"], (await store.ListAsync("v1", 10)).Select(r => r.Name));
        Assert.False(await store.TouchAsync(ghost));
        Assert.Equal("missing", (await store.JoinAsync("v1", "Ghost", "c")).Error);
        Assert.Null(await store.MasterAsync(ghost));
        // the name is free again
        Assert.True((await store.CreateAsync("v1", "Ghost", 2, 0, "c")).Ok);

        // a join restarts the lifetime as a touch does; past it, even a room with members goes
        clock.Advance(60);
        Assert.True((await store.JoinAsync("v1", "Kept", "d")).Ok);
        clock.Advance(119);
        Assert.NotNull(await store.MasterAsync(kept));
        Assert.Equal("none", (await store.JoinRandomAsync("v1", "e")).Error);   // Kept is full, Ghost is gone
        clock.Advance(2);
        Assert.Null(await store.MasterAsync(kept));
        Assert.Empty(await store.ListAsync("v1", 10));
    }

    [Fact]
    public Task InMemoryHubKeepsARoomInUseAndDropsAnAbandonedOne() => UsedRoomStaysAbandonedRoomGoes(null);

    [SkippableFactWhenNoRedis]
    public Task RedisHubKeepsARoomInUseAndDropsAnAbandonedOne() =>
        UsedRoomStaysAbandonedRoomGoes(Environment.GetEnvironmentVariable("VELOTRAX_TEST_REDIS"));

    private static async Task UsedRoomStaysAbandonedRoomGoes(string? redis)
    {
        string lobby = "t" + Guid.NewGuid().ToString("N")[..10];
        await using var server = await RoomTestServer.StartAsync(redis, Short);
        // a room left behind by a server that was killed: its member's connection exists nowhere any more
        Assert.True((await server.Store.CreateAsync(lobby, "Ghost", 2, 0, "connection-of-a-dead-server")).Ok);
        await using var a = await RoomTestClient.ConnectAsync(server.Address, lobby);
        await using var c = await RoomTestClient.ConnectAsync(server.Address, lobby);
        Assert.True((await a.CreateAsync("Kept")).Ok);
        Assert.Equal(2, (await c.RoomsAsync()).Length);

        // a pings as a game in a room does, for longer than the lifetime
        var since = Stopwatch.StartNew();
        while (since.Elapsed < TimeSpan.FromSeconds(3.5))
        {
            await a.Hub.InvokeAsync<long>("Ping", 1L);
            await Task.Delay(250);
        }
        Assert.Equal(["Kept"], (await c.RoomsAsync()).Select(r => r.Name));
        Assert.Equal("missing", (await c.JoinAsync("Ghost")).Error);

        if (redis != null)
        {
            var db = server.Services.GetRequiredService<IConnectionMultiplexer>().GetDatabase();
            // the lobby forgot the name of the room that went, and no key of the room is kept for ever
            Assert.False(await db.SetContainsAsync("vx:lobby:" + lobby, "Ghost"));
            foreach (var key in new[] { "vx:room:", "vx:members:" })
            {
                var ttl = await db.KeyTimeToLiveAsync(key + RoomGroups.Of(lobby, "Kept"));
                Assert.True(ttl is { } t && t > TimeSpan.Zero && t <= Short.Lifetime, $"{key}: {ttl}");
            }
            Assert.True(await db.KeyTimeToLiveAsync("vx:lobby:" + lobby) is { } lt && lt <= Short.Lifetime);
        }

        // the name can be taken again; once a stops calling, its room goes too
        Assert.True((await c.CreateAsync("Ghost")).Ok);
        var until = Stopwatch.StartNew();
        while ((await c.RoomsAsync()).Any(r => r.Name == "Kept") && until.Elapsed < TimeSpan.FromSeconds(8))
            await Task.Delay(250);
        Assert.DoesNotContain(await c.RoomsAsync(), r => r.Name == "Kept");
    }
}
