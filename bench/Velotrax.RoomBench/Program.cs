/*
 * Main first measures the live view's capture and decoding inside one world, with no network. It
 * then starts the score server in this same process and sends frames over a bare socket, through
 * the hub between two clients, and through the hub for many rooms at once. Sender and receiver
 * share one process and so one Stopwatch, which is what allows one-way times to be measured
 * without matching clocks. The stages run one after another so that they don't compete for the
 * processor.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Velotrax.Engine.Core;
using Velotrax.Game.Chaser;
using Velotrax.Game.Multiplayer;
using Velotrax.Game.State;
using Velotrax.Server;

namespace Velotrax.RoomBench;

/// <summary>
/// The room relay measured on loopback: the latency a relayed call adds over a direct socket, live-view frames
/// delivered for many rooms at ten captures a second, and what the capture and encoding cost a game frame.
/// Run: dotnet run -c Release --project bench/Velotrax.RoomBench [-- rooms seconds]
/// </summary>
public static class Program
{
    /// <summary>
    /// Shared by the socket and hub tests so that their latencies compare. ManyRooms writes an
    /// 8-byte time at the start of the frame, so it can't be shorter than that.
    /// </summary>
    private const int FrameBytes = 1400;

    public static async Task<int> Main(string[] args)
    {
        // Unlike a missing argument, one that is not a whole number throws here and ends the run.
        int rooms = args.Length > 0 ? int.Parse(args[0]) : 100;
        int seconds = args.Length > 1 ? int.Parse(args[1]) : 10;
        CaptureCost();
        var dir = Path.Combine(Path.GetTempPath(), "vx-roombench-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system choose a free one. The connection limits are raised because all
        // clients come from the one loopback address: 100 rooms alone need 200 connections.
        var app = ScoreServer.Build(new ServerOptions { Urls = "http://127.0.0.1:0", DbPath = Path.Combine(dir, "scores.db"), MaxConnectionsPerAddress = 100000, MaxConnections = 100000 });
        await app.StartAsync();
        // The chosen port is known only once the server has started, so this must follow
        // StartAsync.
        string address = ScoreServer.ListenAddress(app).TrimEnd('/');
        try
        {
            var direct = await DirectLatency(2000);
            var relayed = await RelayLatency(address, 2000);
            Console.WriteLine($"one-way latency of a {FrameBytes}-byte frame, 2000 sends one at a time:");
            Console.WriteLine($"  direct loopback socket   p50 {direct.p50:0.000} ms  p99 {direct.p99:0.000} ms");
            Console.WriteLine($"  relayed by the hub       p50 {relayed.p50:0.000} ms  p99 {relayed.p99:0.000} ms");
            // The difference between two percentiles, not a percentile of differences: p50 of
            // 0.030 and 0.250 ms give 0.220 ms added.
            Console.WriteLine($"  added by the hub         p50 {relayed.p50 - direct.p50:0.000} ms  p99 {relayed.p99 - direct.p99:0.000} ms");
            await ManyRooms(address, rooms, seconds);
        }
        finally
        {
            // The server is stopped and disposed before its folder is deleted; a file that is
            // still held only leaves the folder behind.
            await app.StopAsync();
            await app.DisposeAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return 0;
    }

    // ---- the capture in the game's frame ----

    private static void CaptureCost()
    {
        // One world holds both ends: a writer that captures and encodes, and a reader that is
        // handed the bytes directly.
        var world = new World(new WorldOptions { Seed = 1 });
        var m = Modules.Install(world);
        RoomNetwork.Of(world).ping = 40;
        m.startViewOnline = true;
        m.mainCharacter = world.CreateObject("Runner");
        var writer = world.CreateObject("W").AddComponent<SendViewEnemyNew>();
        writer.CallStart();
        var image = world.CreateObject("I").AddComponent<Velotrax.Engine.UI.Image>();
        var readerGo = world.CreateObject("R");
        var reader = readerGo.AddComponent<SendViewEnemyNew>();
        // Set before CallStart, so that this component starts as the receiving side.
        reader.isWriting = false;
        reader.myImage = image;
        reader.CallStart();
        const int n = 3000;
        // 200 captures outside the clock take the first-use costs; the changing score goes on into
        // the measured loop.
        for (int i = 0; i < 200; i++) { m.scorePlayer = i; writer.UpdateSendImage(); }
        long bytes = 0;
        var sw = Stopwatch.StartNew();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            m.scorePlayer = i;
            // Moves the runner through x -5, 0 and 5 and heights 0 to 6, so that the captures
            // don't all start from the same state.
            m.mainCharacter.transform.position = new System.Numerics.Vector3((i % 3 - 1) * 5f, i % 7, 0f);
            writer.UpdateSendImage();
            bytes += writer.byteImage!.Length;
        }
        double capture = sw.Elapsed.TotalMilliseconds / n;
        long allocCapture = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / n;
        // The last captured frame is the one that all the decodes below are given.
        var frame = writer.byteImage!;
        sw.Restart();
        // Clock and allocation mark are both reset, so that the capture's cost stays out of the
        // decoding figures.
        alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) reader.OnSerializeNetworkView(NetworkStreamData.ForReading(frame));
        double decode = sw.Elapsed.TotalMilliseconds / n;
        long allocDecode = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / n;
        Console.WriteLine("live view, 60 x 80 at JPEG quality 75 (headless picture of the run):");
        Console.WriteLine($"  capture + encode  {capture:0.000} ms a frame, {bytes / n} bytes a frame, {allocCapture} bytes allocated");
        Console.WriteLine($"  decode + show     {decode:0.000} ms a frame, {allocDecode} bytes allocated");
        // Spreads 10 captures over 60 frames: 0.6 ms for a capture and a decode comes to 0.1 ms a
        // frame on average.
        Console.WriteLine($"  at 10 a second in a 60 fps game: {(capture + decode) * 10 / 60:0.000} ms a frame on average, " +
                          $"{capture + decode:0.000} ms in the frames that capture and decode");
    }

    // ---- latency ----

    private static (double p50, double p99) Percentiles(List<double> ms)
    {
        // Sorts the caller's list in place, so its arrival order is gone afterwards. With 2000
        // values p50 is number 1000 and p99 number 1980, counted from zero; the list must not be
        // empty.
        ms.Sort();
        return (ms[ms.Count / 2], ms[(int)(ms.Count * 0.99)]);
    }

    /// <summary>
    /// The baseline for the relay: the same payload over a plain TCP connection, each frame fully
    /// read before the next is sent.
    /// </summary>
    private static async Task<(double p50, double p99)> DirectLatency(int n)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Accepting begins before the client connects and is awaited after it, so one method can
        // play both ends without blocking itself.
        var accept = listener.AcceptTcpClientAsync();
        // NoDelay turns off the batching of small writes, which could hold back the tail of a
        // frame and inflate the latency.
        using var client = new TcpClient { NoDelay = true };
        await client.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
        using var server = await accept;
        server.NoDelay = true;
        var send = client.GetStream();
        var recv = server.GetStream();
        var payload = new byte[FrameBytes];
        var buf = new byte[FrameBytes];
        var ms = new List<double>(n);
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            await send.WriteAsync(payload);
            // TCP is a stream and may deliver a frame in pieces, so the clock stops only when all
            // 1400 bytes are in.
            int got = 0;
            while (got < FrameBytes) got += await recv.ReadAsync(buf.AsMemory(got));
            ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        listener.Stop();
        return Percentiles(ms);
    }

    private static async Task<HubConnection> Connect(string address)
    {
        // SignalR allows the negotiation request to be skipped only when WebSockets is the sole
        // transport, so these two options belong together.
        var hub = new HubConnectionBuilder()
            .WithUrl(address + RoomWireNames.HubPath, o => { o.Transports = HttpTransportType.WebSockets; o.SkipNegotiation = true; })
            .AddMessagePackProtocol()
            .Build();
        hub.KeepAliveInterval = RoomWireNames.KeepAlive;
        await hub.StartAsync();
        // Each client enters the lobby here, before Pair has it create or join a room.
        await hub.InvokeAsync<bool>("JoinLobby", "bench");
        return hub;
    }

    private static async Task<(HubConnection a, HubConnection b)> Pair(string address, string room)
    {
        var a = await Connect(address);
        var b = await Connect(address);
        // The room has to exist before the second client can join it, so the calls are awaited in
        // turn; a refusal of either one throws with both error texts.
        var ra = await a.InvokeAsync<RoomReply>("CreateRoom", room, 2, 0L);
        var rb = await b.InvokeAsync<RoomReply>("JoinRoom", room);
        if (!ra.Ok || !rb.Ok) throw new InvalidOperationException("no room: " + ra.Error + rb.Error);
        return (a, b);
    }

    /// <summary>
    /// Sends one frame at a time from a to b and waits for each to arrive, so frames never queue
    /// behind one another.
    /// </summary>
    private static async Task<(double p50, double p99)> RelayLatency(string address, int n)
    {
        var (a, b) = await Pair(address, "latency");
        // Starts at zero and is released by the handler, which holds the loop until the frame just
        // sent has arrived. That also means sentAt always belongs to the frame under way.
        var arrived = new SemaphoreSlim(0);
        long sentAt = 0;
        var ms = new List<double>(n);
        b.On<int, byte[]>("OnSerialize", (_, _) =>
        {
            // The handler runs on another thread than the sending loop, hence the volatile read of
            // the start time.
            ms.Add(Stopwatch.GetElapsedTime(Volatile.Read(ref sentAt)).TotalMilliseconds);
            arrived.Release();
        });
        var payload = new byte[FrameBytes];
        // The extra 100 sends are the warm-up removed below. Pausing 1.3 s after every 50 keeps
        // the pace under 50 / 1.3, about 38 a second.
        for (int i = 0; i < n + 100; i++)
        {
            Volatile.Write(ref sentAt, Stopwatch.GetTimestamp());
            await a.SendAsync("Serialize", 1001, payload);
            await arrived.WaitAsync();
            // stay under the relay's call budget (40 a second sustained, 60 at once)
            if (i % 50 == 49) await Task.Delay(1300);
        }
        // Must come before Percentiles: once the list is sorted, the first 100 would be the
        // fastest sends and not the earliest.
        ms.RemoveRange(0, 100);   // warm-up
        await a.DisposeAsync();
        await b.DisposeAsync();
        return Percentiles(ms);
    }

    // ---- many rooms ----

    private static async Task ManyRooms(string address, int rooms, int seconds)
    {
        var pairs = new List<(HubConnection a, HubConnection b)>();
        // All rooms are filled before any sending starts, so connecting doesn't weigh on the
        // latencies.
        for (int r = 0; r < rooms; r++) pairs.Add(await Pair(address, "room" + r));
        long received = 0;
        // Handlers of many connections add to it at the same time, which a List wouldn't survive.
        var lat = new ConcurrentBag<double>();
        foreach (var (a, b) in pairs)
        {
            foreach (var h in new[] { a, b })
            {
                h.On<int, byte[]>("OnSerialize", (_, data) =>
                {
                    Interlocked.Increment(ref received);
                    // The sender's timestamp travels in the first 8 bytes of the frame, so no
                    // table of frames under way is needed.
                    long stamp = BitConverter.ToInt64(data, 0);
                    lat.Add(Stopwatch.GetElapsedTime(stamp).TotalMilliseconds);
                });
            }
        }
        // The time starts running here, just before the senders are created, and they all stop on
        // the same token.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        long sent = 0;
        var senders = new List<Task>();
        foreach (var (a, b) in pairs)
        {
            // Two senders a room: 100 rooms make 200 senders and about 2000 frames a second.
            senders.Add(Send(a, 1001));
            senders.Add(Send(b, 2001));
        }
        async Task Send(HubConnection h, int view)
        {
            var next = Stopwatch.GetTimestamp();
            long period = Stopwatch.Frequency / 10;
            // A random start within the first 100 ms spreads the senders out, so they don't all
            // fire at the same instant.
            next += Random.Shared.NextInt64(period);
            while (!stop.IsCancellationRequested)
            {
                long wait = next - Stopwatch.GetTimestamp();
                if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
                // Steps on from the planned time, not from now, so a late send is followed by
                // shorter waits and the average stays at ten a second.
                next += period;
                var frame = new byte[FrameBytes];
                BitConverter.TryWriteBytes(frame, Stopwatch.GetTimestamp());
                // Counted only once the send has gone through; a failed send ends this sender
                // quietly and the others carry on.
                try { await h.SendAsync("Serialize", view, frame); Interlocked.Increment(ref sent); }
                catch (Exception) { return; }
            }
        }
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        await Task.WhenAll(senders);
        // Gives frames still on their way half a second to arrive before the counts are read,
        // otherwise they would show as lost.
        await Task.Delay(500);
        // Processor time of the whole process over all its threads, so it can pass 100% of a core:
        // 20 s used in a 10 s run prints as 200%.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        var l = lat.ToList();
        var (p50, p99) = Percentiles(l);
        Console.WriteLine($"{rooms} rooms, both players sending {FrameBytes}-byte frames ten times a second for {seconds} s:");
        Console.WriteLine($"  sent {sent}, delivered {received} ({received / (double)seconds:0} frames a second, " +
                          $"{received / (double)seconds / (rooms * 2):0.0} per player), lost {sent - received}");
        Console.WriteLine($"  frame latency p50 {p50:0.00} ms  p99 {p99:0.00} ms; process CPU {cpu.TotalSeconds / seconds * 100:0}% of one core " +
                          "(relay and the 200 clients together)");
        foreach (var (a, b) in pairs) { await a.DisposeAsync(); await b.DisposeAsync(); }
    }
}
