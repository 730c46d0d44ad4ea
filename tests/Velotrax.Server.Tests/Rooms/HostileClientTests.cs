/*
 * Plays a misbehaving client against the room relay and checks that the damage stops at the
 * sender. Most tests start a RoomTestServer, take a master and a joiner from PairAsync, let one of
 * them break a rule and then read the messages each side received through Next or Drain. A refused
 * call shows up as a "refused" message with a short reason at the sender, and a harmless
 * SendNullAvatar afterwards proves that the room still relays. BlackholeProxy serves the last
 * test, which needs a connection that goes silent without closing.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Velotrax.Server.Rooms;

namespace Velotrax.Server.Tests.Rooms;

/// <summary>The relay trusts no client: refused calls never reach the room, and the room and the service live on.</summary>
public class HostileClientTests
{
    /// <summary>
    /// A row should break a single rule, so that the reason shows which check caught it. With two
    /// broken rules the expected reason would depend on the order of the server's checks.
    /// </summary>
    public static TheoryData<string, bool, string, RpcTarget, object?[], string> Refusals => new()
    {
        // case, sent by the master, method, target, args, reason told to the sender
        { "joiner kicks", false, "SendKickPlayer", RpcTarget.Others, ["Ann"], "master" },
        { "joiner starts the handshake", false, "SendSyncServer", RpcTarget.Others, [], "master" },
        { "joiner starts the race", false, "SendStartGame", RpcTarget.All, [], "master" },
        { "joiner rewrites the name list", false, "SendJoinRoom", RpcTarget.Others, ["Mallory;Eve"], "master" },
        { "master plays the joiner's step", true, "SendSyncClient", RpcTarget.MasterClient, [], "master" },
        { "master asks to join", true, "AskJoinRoom", RpcTarget.MasterClient, ["Ann"], "master" },
        { "unknown method", false, "DropAllRooms", RpcTarget.All, [], "method" },
        { "wrong target", false, "SendNullAvatar", RpcTarget.All, [], "target" },
        { "name of 65 characters", false, "AskJoinRoom", RpcTarget.MasterClient, [new string('n', 65)], "args" },
        { "picture over 16 KB", false, "SendSyncAvatar", RpcTarget.Others, [new byte[RoomLimits.MaxFrameBytes + 1]], "args" },
        { "text where a picture goes", false, "SendImage", RpcTarget.All, ["jpeg"], "args" },
        { "number where a name goes", false, "AskJoinRoom", RpcTarget.MasterClient, [42], "args" },
        { "extra argument", false, "SendNullAvatar", RpcTarget.Others, [new byte[1]], "args" },
        { "missing argument", false, "AskJoinRoom", RpcTarget.MasterClient, [], "args" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task RefusedCallsNeverReachTheRoom(string why, bool byMaster, string method, RpcTarget target, object?[] args, string reason)
    {
        // The label only tells the cases apart in the test results; the discard marks it as
        // deliberately unused.
        _ = why;
        await using var server = await RoomTestServer.StartAsync();
        var (master, joiner) = await server.PairAsync();
        // A deconstructed tuple cannot be declared with await using, so these aliases take over
        // the disposal. It runs in reverse order: both clients go before the server.
        await using var _m = master;
        await using var _j = joiner;
        var (sender, other) = byMaster ? (master, joiner) : (joiner, master);
        await sender.RpcAsync(method, target, args);
        Assert.Equal(reason, sender.Next("refused").args[0]);
        // the room still works both ways, and the first call the other side sees is this one
        await sender.RpcAsync("SendNullAvatar", RpcTarget.Others);
        Assert.Equal("SendNullAvatar", other.Next("rpc").args[0]);
        await other.RpcAsync("SendNullAvatar", RpcTarget.Others);
        Assert.Equal("SendNullAvatar", sender.Next("rpc").args[0]);
    }

    [Fact]
    public async Task OnlyTheMasterClosesTheRoomAndNobodyJoinsAClosedOrFullRoom()
    {
        await using var server = await RoomTestServer.StartAsync();
        var (master, joiner) = await server.PairAsync("Race");
        await using var _m = master;
        await using var _j = joiner;
        await using var third = await server.ClientAsync();
        // The pair already fills the room, so joining by name reports "full", while a random join
        // skips it and finds nothing.
        Assert.Equal("full", (await third.JoinAsync("Race")).Error);
        Assert.Equal("none", (await third.JoinRandomAsync()).Error);

        // A refused close is told twice: by the false result and by a "refused" message.
        Assert.False(await joiner.CloseAsync());
        Assert.Equal("master", joiner.Next("refused").args[0]);
        Assert.True(await master.CloseAsync());
        // Frees a seat, so that the refusal below can only come from the closed state and not from
        // a full room. Waiting for "left" makes sure that the server has handled the departure
        // first.
        await joiner.LeaveAsync();
        master.Next("left");
        Assert.Equal("closed", (await third.JoinAsync("Race")).Error);
        Assert.Equal("none", (await third.JoinRandomAsync()).Error);
    }

    /// <summary>
    /// One character over the name limit, a control character inside a name, and a room size on
    /// either side of the accepted 2.
    /// </summary>
    public static TheoryData<string?, int, string> BadRooms => new()
    {
        { new string('r', RoomLimits.MaxNameLength + 1), 2, "name" },
        { "tab\there", 2, "name" },
        { "Three", 3, "size" },
        { "Zero", 0, "size" },
    };

    [Theory]
    [MemberData(nameof(BadRooms))]
    public async Task BadRoomRequestsAreRefused(string? name, int max, string error)
    {
        await using var server = await RoomTestServer.StartAsync();
        await using var a = await server.ClientAsync();
        Assert.Equal(error, (await a.CreateAsync(name, max)).Error);
        Assert.Equal("name", (await a.JoinAsync(new string('r', 65))).Error);
        // Neither refused request may leave a room behind, and the same client can still create a
        // valid one afterwards.
        Assert.Empty(await a.RoomsAsync());
        Assert.True((await a.CreateAsync(new string('r', RoomLimits.MaxNameLength))).Ok);   // 64 is fine
    }

    [Fact]
    public async Task NothingWithoutALobbyOrASeat()
    {
        await using var server = await RoomTestServer.StartAsync();
        // Skips the lobby step that clients otherwise take on connecting, so that the calls below
        // meet the server without it.
        await using var a = await RoomTestClient.ConnectAsync(server.Address, lobby: false);
        Assert.False(await a.Hub.InvokeAsync<bool>("JoinLobby", new string('v', 17)));
        Assert.Equal("lobby", (await a.CreateAsync("X")).Error);
        await a.SerializeAsync(1001, [1]);
        await a.InstantiateAsync("PreSyncServer", 1001);
        // Drain gathers what arrives within half a second, in order. Four calls give three
        // refusals here, because CreateAsync reports "lobby" in its own result instead of a
        // message.
        var refusals = a.Drain(0.5).Where(m => m.kind == "refused").Select(m => (string)m.args[0]!).ToArray();
        Assert.Equal(["version", "seat", "seat"], refusals);
    }

    [Fact]
    public async Task ObjectsAndValuesOnlyUnderTheSendersOwnViews()
    {
        await using var server = await RoomTestServer.StartAsync();
        var (master, joiner) = await server.PairAsync();
        await using var _m = master;
        await using var _j = joiner;
        await joiner.SerializeAsync(1001, [1]);                                // the master's view number
        await joiner.InstantiateAsync("PreSyncClient", 1);                     // the manager's scene view
        // 2001 is a view of the joiner, so here only the size is wrong, and in the next call only
        // the length of the name.
        await joiner.SerializeAsync(2001, new byte[RoomLimits.MaxFrameBytes + 1]);
        await joiner.InstantiateAsync(new string('p', 65), 2001);
        var refusals = joiner.Drain(0.5).Where(m => m.kind == "refused").Select(m => (string)m.args[0]!).ToArray();
        Assert.Equal(["view", "view", "size", "name"], refusals);
        // The sender's refusals alone would not show that nothing was passed on, so the master's
        // side is checked too.
        Assert.DoesNotContain(master.Drain(0.2), m => m.kind is "serialize" or "instantiate");
    }

    [Fact]
    public async Task AnUnknownHubMethodFailsThatCallOnly()
    {
        await using var server = await RoomTestServer.StartAsync();
        var (master, joiner) = await server.PairAsync();
        await using var _m = master;
        await using var _j = joiner;
        // The error comes back as the result of this one call. The connection stays open, which
        // the call after it relies on.
        await Assert.ThrowsAsync<HubException>(() => joiner.Hub.InvokeAsync("DeleteEverything", 1));
        await joiner.RpcAsync("SendNullAvatar", RpcTarget.Others);
        Assert.Equal("SendNullAvatar", master.Next("rpc").args[0]);
    }

    [Fact]
    public async Task AFloodIsDroppedAndTheSenderRecovers()
    {
        await using var server = await RoomTestServer.StartAsync();
        var (master, joiner) = await server.PairAsync();
        await using var _m = master;
        await using var _j = joiner;
        const int sent = 300;
        var calls = new Task[sent];
        // SendAsync completes once the message is written and does not wait for the server's
        // result, so the calls arrive as a burst. InvokeAsync, awaited one by one, would slow the
        // sender down and might never reach the limit.
        for (int i = 0; i < sent; i++) calls[i] = joiner.Hub.SendAsync("Rpc", "SendNullAvatar", (int)RpcTarget.Others, Array.Empty<object>());
        await Task.WhenAll(calls);
        var delivered = master.Drain(1.0).Count(m => m.kind == "rpc");
        // The lower bound asks for roughly the whole burst allowance to get through, with 5 calls
        // of tolerance. The upper bound of 200 demands that at least 100 are dropped, even if some
        // allowance returns during the flood.
        Assert.InRange(delivered, (int)RoomLimits.CallBurst - 5, sent - 100);
        Assert.Contains(joiner.Drain(0.2), m => m.kind == "refused" && (string)m.args[0]! == "flood");

        // Gives the sender time to regain its allowance. The earlier calls were already taken out
        // by Drain, so the next "rpc" at the master is the new one.
        await Task.Delay(1500);
        await joiner.RpcAsync("SendNullAvatar", RpcTarget.Others);
        Assert.Equal("SendNullAvatar", master.Next("rpc").args[0]);
    }

    [Fact]
    public async Task AMessageOverTheFrameLimitCostsOnlyThatConnection()
    {
        await using var server = await RoomTestServer.StartAsync();
        var (master, joiner) = await server.PairAsync();
        await using var _m = master;
        await using var _j = joiner;
        // Sits in a room of its own, to show that the closed connection disturbs nobody outside
        // the pair's room.
        await using var bystander = await server.ClientAsync();
        Assert.True((await bystander.CreateAsync("Elsewhere")).Ok);

        // Whether the send itself fails depends on how soon the server closes the connection. Both
        // outcomes are accepted; the "closed" message below is what counts.
        try { await joiner.SerializeAsync(2001, new byte[RoomLimits.MaxMessageBytes + 1024]); }
        catch (Exception e) when (e is HubException or InvalidOperationException or OperationCanceledException) { }
        joiner.Next("closed");
        // 2 is the joiner's number in the room. Convert.ToInt32 accepts whichever integer type the
        // value was decoded as, where a direct cast to int could throw.
        Assert.Equal(2, Convert.ToInt32(master.Next("left").args[0]));
        Assert.Equal(HubConnectionState.Connected, master.Hub.State);
        Assert.Contains(await bystander.RoomsAsync(), r => r.Name == "Elsewhere");
    }

    [Fact]
    public async Task MalformedMessagePackClosesThatSocketOnly()
    {
        await using var server = await RoomTestServer.StartAsync();
        var (master, joiner) = await server.PairAsync();
        await using var _m = master;
        await using var _j = joiner;

        // A bare WebSocket is used because a HubConnection encodes its own messages and would not
        // send broken ones.
        using var raw = new ClientWebSocket();
        await raw.ConnectAsync(new Uri(server.Address.Replace("http://", "ws://") + RoomLimits.HubPath), CancellationToken.None);
        // SignalR's handshake is JSON text closed by the 0x1E separator, even when the messages
        // after it are binary MessagePack. Without a valid handshake the junk would never reach
        // the MessagePack parser.
        var hello = Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e");
        await raw.SendAsync(hello, WebSocketMessageType.Text, true, CancellationToken.None);
        var buf = new byte[4096];
        await raw.ReceiveAsync(buf, CancellationToken.None);   // the handshake answer
        // a length prefix of 5, then an array header that promises 9 elements and a string that is not there
        byte[] junk = [0x05, 0x99, 0x01, 0xDB, 0xFF, 0xFF];
        await raw.SendAsync(junk, WebSocketMessageType.Binary, true, CancellationToken.None);
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        WebSocketReceiveResult r;
        // Other messages, such as keep-alive pings, may arrive before the close and are skipped.
        // After five seconds the token cancels the read, and the test fails with that exception.
        do r = await raw.ReceiveAsync(buf, cts.Token);
        while (r.MessageType != WebSocketMessageType.Close);
        Assert.Equal(WebSocketMessageType.Close, r.MessageType);

        await joiner.RpcAsync("SendNullAvatar", RpcTarget.Others);
        Assert.Equal("SendNullAvatar", master.Next("rpc").args[0]);
    }

    [Fact]
    public async Task AClientThatVanishesIsSeenAsGoneWithinSeconds()
    {
        await using var server = await RoomTestServer.StartAsync();
        // Only the joiner connects through the proxy. The master talks to the server directly, so
        // it can still be told when the joiner is gone.
        await using var proxy = new BlackholeProxy(new Uri(server.Address).Port);
        await using var master = await server.ClientAsync();
        Assert.True((await master.CreateAsync("Race")).Ok);
        await using var joiner = await RoomTestClient.ConnectAsync("http://127.0.0.1:" + proxy.Port);
        Assert.True((await joiner.JoinAsync("Race")).Ok);
        master.Next("joined");

        var since = DateTime.UtcNow;
        proxy.Swallow();   // the cable is cut: no close, no more bytes either way
        var left = master.Next("left", 10);
        var gone = DateTime.UtcNow - since;
        Assert.Equal(2, Convert.ToInt32(left.args[0]));
        // The server counts from the last bytes it received, which may lie before the cut, hence
        // the 1.5 seconds less. The 3 seconds more leave room for a timeout that is checked at
        // intervals and for the message to the master.
        Assert.InRange(gone.TotalSeconds, RoomLimits.ClientTimeout.TotalSeconds - 1.5, RoomLimits.ClientTimeout.TotalSeconds + 3);
    }

    /// <summary>A TCP relay that can stop passing bytes without closing anything.</summary>
    private sealed class BlackholeProxy : IAsyncDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so parallel tests do not collide. Port gives
        /// the real number only once the listener has started, which the constructor does before it
        /// returns.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly int _target;
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Written by the test and read by the pump tasks on other threads; volatile makes the
        /// change visible to them.
        /// </summary>
        private volatile bool _swallow;
        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        public BlackholeProxy(int target)
        {
            _target = target;
            _listener.Start();
            // Runs in the background until DisposeAsync cancels _stop; nobody awaits it, so it
            // catches the exceptions that stopping causes itself.
            _ = AcceptLoop();
        }

        public void Swallow() => _swallow = true;

        private async Task AcceptLoop()
        {
            try
            {
                while (true)
                {
                    var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    var upstream = new TcpClient();
                    await upstream.ConnectAsync(IPAddress.Loopback, _target, _stop.Token);
                    // One pump for each direction, because either side may send at any time. The
                    // loop does not wait for them and can accept further connections.
                    _ = Pump(client.GetStream(), upstream.GetStream());
                    _ = Pump(upstream.GetStream(), client.GetStream());
                }
            }
            catch (OperationCanceledException) { }
            catch (SocketException) { }
        }

        private async Task Pump(NetworkStream from, NetworkStream to)
        {
            var buf = new byte[16384];
            try
            {
                while (true)
                {
                    int n = await from.ReadAsync(buf, _stop.Token);
                    if (n == 0) return;
                    // Reading goes on while the bytes are thrown away. If it stopped, the buffers
                    // would fill and the sender's writes would stall, which is not the silent loss
                    // that the test needs.
                    if (!_swallow) await to.WriteAsync(buf.AsMemory(0, n), _stop.Token);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException) { }
        }

        public ValueTask DisposeAsync()
        {
            // Cancelling ends the pending accept and reads through _stop. The tasks finish on
            // their own afterwards and are not awaited here.
            _stop.Cancel();
            _listener.Stop();
            return ValueTask.CompletedTask;
        }
    }
}
