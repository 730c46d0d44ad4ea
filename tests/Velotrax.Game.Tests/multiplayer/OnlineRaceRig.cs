using Microsoft.AspNetCore.Builder;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Game.Chaser;
using Velotrax.Game.Multiplayer;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Velotrax.Server;

namespace Velotrax.Game.Tests.Multiplayer;

/// <summary>The real server (score service and room relay) on 127.0.0.1 with an ephemeral port.</summary>
internal sealed class RelayServer : IAsyncDisposable
{
    private WebApplication? _app;
    private readonly string _dir;
    public string Address { get; }

    private RelayServer(WebApplication app, string dir)
    {
        _app = app;
        _dir = dir;
        Address = ScoreServer.ListenAddress(app).TrimEnd('/');
    }

    private static WebApplication Build(string dir, string urls) =>
        ScoreServer.Build(new ServerOptions { Urls = urls, DbPath = Path.Combine(dir, "scores.db") });

    public static RelayServer Start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vx-relay-" + Guid.NewGuid().ToString("N"));
        var app = Build(dir, "http://127.0.0.1:0");
        app.StartAsync().GetAwaiter().GetResult();
        return new RelayServer(app, dir);
    }

    /// <summary>Stops the service as a restart does: every connection closes, the rooms it held are gone.</summary>
    public async Task StopAsync()
    {
        var app = _app;
        _app = null;
        if (app == null) return;
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>Starts the service again on the same address, with no rooms.</summary>
    public void StartAgain()
    {
        var app = Build(_dir, Address);
        app.StartAsync().GetAwaiter().GetResult();
        _app = app;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>Two complete headless games on one relay, stepped frame by frame in turn while the network runs.</summary>
internal sealed class OnlineRaceRig : IDisposable
{
    public readonly HeadlessGame a, b;

    public OnlineRaceRig(string server, Action<Modules>? setupA = null, Action<Modules>? setupB = null)
    {
        a = new HeadlessGame(seed: 11, extraArgs: ["--server", server], beforeFirstFrame: m => { m.namePlayOnline = "Ann"; setupA?.Invoke(m); });
        b = new HeadlessGame(seed: 23, extraArgs: ["--server", server], beforeFirstFrame: m => { m.namePlayOnline = "Bob"; setupB?.Invoke(m); });
        a.Frames(2);
        b.Frames(2);
    }

    public NetworkMagnager ManagerOf(HeadlessGame g) => g.M.networkManager!.GetComponent<NetworkMagnager>()!;
    public RoomNetwork NetOf(HeadlessGame g) => RoomNetwork.Of(g.World);
    public RunEffectViewEnemy PanelOf(HeadlessGame g) => g.M.panelViewEnemy!.GetComponent<RunEffectViewEnemy>()!;
    public MessageFindOpponent FindOf(HeadlessGame g) => g.Page.findOpponentsBox!.GetComponent<MessageFindOpponent>()!;

    /// <summary>One frame of each game; a short real pause lets the sockets work.</summary>
    public void Frame(Action? each = null)
    {
        a.Frame();
        b.Frame();
        each?.Invoke();
        Thread.Sleep(1);
    }

    /// <summary>
    /// Frames until <paramref name="done"/>; fails with <paramref name="what"/> after <paramref name="maxFrames"/>
    /// frames and at least 30 s of real time (a busy machine slows the sockets, not the game's clock).
    /// </summary>
    public void Until(Func<bool> done, string what, int maxFrames = 1200, Action? each = null)
    {
        var since = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames || since.Elapsed.TotalSeconds < 30; i++)
        {
            if (done()) return;
            Frame(each);
        }
        Assert.True(done(), what);
    }

    /// <summary>Both press Online; the first creates the room, the second joins it.</summary>
    public void QuickMatch(Action? each = null)
    {
        a.Click("ButtonOnline");
        Until(() => NetOf(a).inRoom, "the first player got no room", each: each);
        b.Click("ButtonOnline");
        Until(() => NetOf(a).room?.playerCount == 2 && NetOf(b).inRoom, "the second player did not join", each: each);
    }

    /// <summary>The saved progress as the next launch of that installation reads it.</summary>
    public static Modules Saved(HeadlessGame g)
    {
        // what the running game has saved reaches its file in the background: wait for it
        Assert.True(g.World.GetService<PreferenceStore>().Flush(TimeSpan.FromSeconds(10)), "the preferences were not written");
        var world = new World(new WorldOptions { Seed = 1 });
        var m = Modules.Install(world);
        SaveLoadData.Install(world, new PreferenceStore(g.DataDir));
        m.LoadDataSave(g.World.GetService<DeviceServices>().DeviceUniqueIdentifier, "en");
        return m;
    }

    public void Dispose()
    {
        NetOf(a).Disconnect();
        NetOf(b).Disconnect();
        a.Dispose();
        b.Dispose();
    }
}
