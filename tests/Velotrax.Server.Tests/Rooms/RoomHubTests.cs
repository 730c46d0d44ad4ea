/*
 * Drives the room hub end to end through real SignalR clients against an in-process server: who
 * holds which seat, what a lobby lists, where relayed calls land and in which order. Each test
 * starts its own server without Redis, so rooms and actor numbers begin afresh. A hub method's
 * answer comes back as a return value, while pushes wait in the client's inbox, where Next and
 * Drain use them up, so the order of reads in a test matters. Clients are disposed before the
 * server they are connected to.
 */
using Microsoft.AspNetCore.SignalR.Client;
using Velotrax.Server.Rooms;

namespace Velotrax.Server.Tests.Rooms;

public class RoomHubTests
{
    [Fact]
    public async Task CreatorIsMasterAndJoinerIsSecondActor()
    {
        await using var server = await RoomTestServer.StartAsync();
        await using var a = await server.ClientAsync();
        await using var b = await server.ClientAsync();
        var created = await a.CreateAsync("Blue", seed: 4242);
        Assert.True(created.Ok);
        // One seat of two is taken: the creator is actor 1 and master 1, and the 2 is
        // CreateAsync's default for max.
        Assert.Equal((1, 1, 1, 2), (created.Actor, created.Master, created.Players, created.MaxPlayers));

        var joined = await b.JoinAsync("Blue");
        Assert.True(joined.Ok);
        Assert.Equal((2, 1, 2), (joined.Actor, joined.Master, joined.Players));
        Assert.Equal(4242, joined.Seed);   // the shared track seed reaches the joiner with the seat
        // The reply above went to the joiner; the creator learns of it by a push, whose first
        // argument is the new actor's number.
        var seen = a.Next("joined");
        Assert.Equal(2, Convert.ToInt32(seen.args[0]));
    }

    [Fact]
    public async Task UnnamedRoomGetsANameAndRandomJoinFindsIt()
    {
        await using var server = await RoomTestServer.StartAsync();
        await using var a = await server.ClientAsync();
        await using var b = await server.ClientAsync();
        // The lobby is still empty here, so the random join that succeeds below can have found
        // nothing but the room created in between.
        Assert.Equal("none", (await a.JoinRandomAsync()).Error);
        var created = await a.CreateAsync(null);
        Assert.True(created.Ok);
        // The server picks the name when none is given; the test fixes its prefix and takes the
        // rest from the reply.
        Assert.StartsWith("Room", created.Room);
        var joined = await b.JoinRandomAsync();
        Assert.True(joined.Ok);
        Assert.Equal(created.Room, joined.Room);
    }

    [Fact]
    public async Task LobbiesOfOtherVersionsDoNotSeeEachOther()
    {
        await using var server = await RoomTestServer.StartAsync();
        // The version is handed to JoinLobby, so both clients share a server but not a lobby.
        await using var a = await server.ClientAsync("v1.0");
        await using var b = await server.ClientAsync("v2.0");
        Assert.True((await a.CreateAsync("Shared")).Ok);
        Assert.Empty(await b.RoomsAsync());
        // A join by name answers "missing" and a random join "none"; the two errors are not
        // interchangeable.
        Assert.Equal("missing", (await b.JoinAsync("Shared")).Error);
        Assert.Equal("none", (await b.JoinRandomAsync()).Error);
    }

    [Fact]
    public async Task RoomListShowsCountsAndClosedRooms()
    {
        await using var server = await RoomTestServer.StartAsync();
        var (a, b) = await server.PairAsync("Full");
        // A deconstructed pair can't be declared with await using, so these aliases carry the
        // disposal.
        await using var _a = a;
        await using var _b = b;
        await using var c = await server.ClientAsync();
        Assert.True((await c.CreateAsync("Waiting")).Ok);
        // Closing takes away the open flag, not the room: it must still be listed with both its
        // players.
        Assert.True(await a.CloseAsync());
        // Sorted here so that the checks don't depend on the order in which the server lists
        // rooms.
        var rows = (await c.RoomsAsync()).OrderBy(r => r.Name).ToArray();
        Assert.Equal(2, rows.Length);
        Assert.Equal(("Full", 2, 2, false), (rows[0].Name, rows[0].Players, rows[0].MaxPlayers, rows[0].Open));
        Assert.Equal(("Waiting", 1, 2, true), (rows[1].Name, rows[1].Players, rows[1].MaxPlayers, rows[1].Open));
    }

    /// <summary>
    /// The last two columns depend on who sends. SendSyncAvatar to Others comes from the joiner and
    /// so reaches the master, while SendJoinRoom to Others comes from the master and so reaches the
    /// joiner.
    /// </summary>
    public static TheoryData<string, RpcTarget, object?[], bool, bool> Relays => new()
    {
        // method, target, args, reaches master, reaches joiner (sent by the joiner unless the method is master-only)
        { "AskJoinRoom", RpcTarget.MasterClient, ["Ann"], true, false },
        { "SendSyncClient", RpcTarget.MasterClient, [], true, false },
        { "SendSyncAvatar", RpcTarget.Others, [new byte[] { 1, 2, 3 }], true, false },
        { "SendNullAvatar", RpcTarget.Others, [], true, false },
        { "SendImage", RpcTarget.All, [new byte[] { 9 }], true, true },
        { "SendJoinRoom", RpcTarget.Others, ["Ann;Bob"], false, true },
        { "SendKickPlayer", RpcTarget.Others, ["Bob"], false, true },
        { "SendSyncServer", RpcTarget.Others, [], false, true },
        { "SendStartGame", RpcTarget.All, [], true, true },
    };

    [Theory]
    [MemberData(nameof(Relays))]
    public async Task CallsReachTheTargetsOfTheirRule(string method, RpcTarget target, object?[] args, bool toMaster, bool toJoiner)
    {
        await using var server = await RoomTestServer.StartAsync();
        var (master, joiner) = await server.PairAsync();
        await using var _m = master;
        await using var _j = joiner;
        // The sender is read from the server's own rule table, so a method whose sender rule
        // changes there needs its expected columns changed too.
        var sender = RpcRules.Table[method].Sender == RpcSender.MasterOnly ? master : joiner;
        await sender.RpcAsync(method, target, args);
        // a call to both afterwards marks the end of what the first one could have caused
        await master.RpcAsync("SendImage", RpcTarget.All, new byte[] { 0 });

        // Whoever is a target must see the tested call as its first rpc; whoever is not must see
        // the marker first. This proves an absence without waiting for a timeout.
        foreach (var (client, expected) in new[] { (master, toMaster), (joiner, toJoiner) })
        {
            var first = client.Next("rpc");
            if (!expected)
            {
                Assert.Equal("SendImage", first.args[0]);
                // The payload tells the marker (0) from the SendImage row of the table (9).
                Assert.Equal(new byte[] { 0 }, ((object?[])first.args[2]!)[0]);
                continue;
            }
            Assert.Equal(method, first.args[0]);
            // PairAsync makes the master actor 1 and the joiner actor 2, and the relay passes on
            // the sender's number.
            Assert.Equal(sender == master ? 1 : 2, Convert.ToInt32(first.args[1]));
            Assert.Equal(args, (object?[])first.args[2]!);
        }
    }

    [Fact]
    public async Task MasterRolePassesOnWhenTheMasterLeaves()
    {
        await using var server = await RoomTestServer.StartAsync();
        var (master, joiner) = await server.PairAsync();
        await using var _j = joiner;
        // Leaving gives up the seat but keeps the connection, which the refused call further down
        // needs.
        await master.LeaveAsync();
        var left = joiner.Next("left");
        Assert.Equal((1, 1), (Convert.ToInt32(left.args[0]), Convert.ToInt32(left.args[1])));
        // Next throws away what it skips, so reading "left" before "master" also demands that they
        // arrive in that order.
        Assert.Equal(2, Convert.ToInt32(joiner.Next("master").args[0]));
        // the new master may now close the room, and the old one no longer reaches it
        Assert.True(await joiner.CloseAsync());
        await master.RpcAsync("SendNullAvatar", RpcTarget.Others);
        // The refusal is a push with a reason, not an exception from the call: without a seat the
        // reason is "seat".
        Assert.Equal("seat", master.Next("refused").args[0]);
        await master.DisposeAsync();
    }

    [Fact]
    public async Task AnInstantiatedObjectIsAnnouncedBeforeTheCallThatFollowsIt()
    {
        await using var server = await RoomTestServer.StartAsync();
        var (master, joiner) = await server.PairAsync();
        await using var _m = master;
        await using var _j = joiner;
        // Twenty rounds without a pause give the two kinds of message many chances to overtake
        // each other.
        for (int i = 0; i < 20; i++)
        {
            await master.InstantiateAsync("PreSyncServer", 1001 + i);
            await master.RpcAsync("SendSyncServer", RpcTarget.Others);
        }
        var got = joiner.Drain(1.5).Where(m => m.kind is "instantiate" or "rpc").ToList();
        Assert.Equal(40, got.Count);
        for (int i = 0; i < 20; i++)
        {
            // Round i fills places 2i and 2i + 1: for i = 3, got[6] announces view 1004 and got[7]
            // is the call. The closing 1 is the master's actor number.
            Assert.Equal(("instantiate", "PreSyncServer", 1001 + i, 1),
                (got[2 * i].kind, got[2 * i].args[0], Convert.ToInt32(got[2 * i].args[1]), Convert.ToInt32(got[2 * i].args[2])));
            Assert.Equal("rpc", got[2 * i + 1].kind);
        }
    }

    [Fact]
    public async Task SerializedValuesReachTheOtherMemberOnly()
    {
        await using var server = await RoomTestServer.StartAsync();
        var (master, joiner) = await server.PairAsync();
        await using var _m = master;
        await using var _j = joiner;
        var frame = new byte[1400];
        Random.Shared.NextBytes(frame);
        await joiner.SerializeAsync(2001, frame);
        var s = master.Next("serialize");
        Assert.Equal(2001, Convert.ToInt32(s.args[0]));
        Assert.Equal(frame, (byte[])s.args[1]!);
        // The master already has the frame at this point, so an echo to the sender would have to
        // show up within this short window.
        Assert.DoesNotContain(joiner.Drain(0.3), m => m.kind == "serialize");
    }

    [Fact]
    public async Task PingEchoesItsStamp()
    {
        await using var server = await RoomTestServer.StartAsync();
        await using var a = await server.ClientAsync();
        // Called on Hub directly, as the test client has no wrapper for Ping.
        Assert.Equal(123456789L, await a.Hub.InvokeAsync<long>("Ping", 123456789L));
    }
}
