/*
 * Stages online play for screenshots with two or more complete games in one process, joined
 * through a real relay on loopback. Each scenario creates its rivals, sets the session's EachFrame
 * so they advance with the shown game, drives the dialogs through their button methods and waits
 * for a visible state before saving a picture. Search, Countdown and Race share QuickMatch, while
 * Lobby and Room work with named rooms. Every scenario ends in Done, which takes all its games off
 * the relay that the next one will use.
 */
using Microsoft.AspNetCore.Builder;
using Velotrax.Engine.Core;
using Velotrax.Game.Chaser;
using Velotrax.Game.Host;
using Velotrax.Game.Multiplayer;
using Velotrax.Game.State;
using Velotrax.Server;

namespace Velotrax.Screens;

/// <summary>
/// Online races in pictures: the shown game plays against a second, unseen game stepped alongside it, both on a
/// room relay started on loopback for the tool.
/// </summary>
public static class OnlineScenarios
{
    /// <summary>
    /// Static, so the scenarios of one run share a single relay.
    /// </summary>
    private static WebApplication? _relay;
    private static string? _address;

    public static IEnumerable<Scenario> All =>
    [
        new("online-search", "quick match searching for a rival", Search, ReturningPlayer: true, Rooms: true),
        new("online-countdown", "quick match with the rival found, counting down", Countdown, ReturningPlayer: true, Rooms: true),
        new("online-lobby", "the named-room lobby listing rooms", Lobby, ReturningPlayer: true, Rooms: true),
        new("online-room", "the room dialog with two players, for the creator", Room, ReturningPlayer: true, Rooms: true),
        new("online-race", "a race with the live picture of the rival, then the win banner and the result", Race, ReturningPlayer: true, Rooms: true),
    ];

    /// <summary>The tool's relay (score service and rooms) on a free loopback port, started once.</summary>
    public static string Relay()
    {
        // The address is set last, so a non-null value means the relay has started; a start that
        // threw leaves it null.
        if (_address != null) return _address;
        var dir = Path.Combine(Path.GetTempPath(), "velotrax-screens-relay");
        Directory.CreateDirectory(dir);
        // Port 0 lets the system choose, so the real address can be read only after StartAsync.
        // The folder name is fixed, which means the score database is reused from run to run.
        _relay = ScoreServer.Build(new ServerOptions { Urls = "http://127.0.0.1:0", DbPath = Path.Combine(dir, "scores.db"), HandleConsoleSignals = false });
        _relay.StartAsync().GetAwaiter().GetResult();
        _address = ScoreServer.ListenAddress(_relay).TrimEnd('/');
        return _address;
    }

    /// <summary>The rival: a whole headless game on the same relay.</summary>
    private sealed class Rival
    {
        public readonly GameHost host;
        public readonly Modules m;
        private readonly string _dir;
        private int _n;

        public Rival(string name)
        {
            // Several rivals can live at once, so each keeps its game data in a folder of its own.
            _dir = Path.Combine(Path.GetTempPath(), "velotrax-screens-rival-" + Guid.NewGuid().ToString("N"));
            // The rival steps by the same fixed time as the shown game, which keeps the two in
            // step when both advance once per frame.
            host = new GameHost(new GameOptions { DataDir = _dir, Seed = 99, FixedDt = ShotSession.Dt, Headless = true, Server = Relay() });
            m = GameInstaller.Install(host, null, loadingScene: false);
            m.namePlayOnline = name;
            m.gameGuide = "NO";
            // Thirty frames run before the constructor returns, so the game is past its first
            // steps when a scenario presses its buttons.
            for (int i = 0; i < 30; i++) host.World.Step(ShotSession.Dt);
        }

        /// <summary>
        /// The network is looked up by world, so each game in this process is a separate player
        /// with its own connection.
        /// </summary>
        public RoomNetwork Net => RoomNetwork.Of(host.World);

        /// <summary>
        /// Advances the rival by one step. It has no loop of its own: unless a scenario calls this
        /// from EachFrame, the rival stands still and waits on it run out.
        /// </summary>
        public void Frame()
        {
            host.World.Step(ShotSession.Dt);
            // the shown game's frames are slow under a software renderer: the sockets get their time there
            if (++_n % 4 == 0) Thread.Sleep(1);
        }

        /// <summary>
        /// The connection is closed before the folder goes. If a file there is still in use, the
        /// folder simply stays in the temp directory.
        /// </summary>
        public void Leave()
        {
            Net.Disconnect();
            try { Directory.Delete(_dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A real pause after each frame gives the network's background work time to run, since
    /// simulated time can pass much faster than real time.
    /// </summary>
    private static void Paced(ShotSession s) => Thread.Sleep(1);

    /// <summary>The live picture the rival received from the shown game's camera, four times enlarged.</summary>
    private static void SaveReceived(ShotSession s, Modules rivalState, string picture)
    {
        // Anything missing along this chain, or a sprite without pixels, ends in the same scenario
        // failure rather than a null reference.
        var sprite = rivalState.networkManager?.GetComponent<NetworkMagnager>()?.imageShowLive?.sprite;
        if (sprite?.pixels == null) throw new ScenarioFailed("the rival shows no live picture");
        const int k = 4;
        int w = sprite.width * k, h = sprite.height * k;
        var big = new byte[w * h * 4];
        // Each source pixel is repeated as a 4 × 4 block without smoothing: target pixel (5, 9)
        // copies source pixel (1, 2), because the divisions round down. The factor 4 in the
        // offsets is the bytes per pixel, not the enlargement.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Buffer.BlockCopy(sprite.pixels, ((y / k) * sprite.width + x / k) * 4, big, (y * w + x) * 4, 4);
        var path = Path.Combine(s.OutDir, picture + ".png");
        using (var f = File.Create(path))
            new StbImageWriteSharp.ImageWriter().WritePng(big, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, f);
        s.Saved.Add(path);
    }

    /// <summary>Both games leave the relay, so the next scenario finds no room of this one.</summary>
    private static void Done(ShotSession s, params Rival[] rivals)
    {
        // Cleared first, so no later frame of the session steps a rival that has already left.
        s.EachFrame = null;
        RoomNetwork.Of(s.World).Disconnect();
        foreach (var r in rivals) r.Leave();
        // Disconnecting takes real time to reach the relay, so this waits on the wall clock rather
        // than in game frames.
        Thread.Sleep(300);
    }

    /// <summary>
    /// Opens the quick-match dialog in the shown game and waits until it sits in a room; only then
    /// may the rival search, so it is the shown player who waits and the rival who joins. With
    /// withRival false the rival is still created and stepped but never searches. Callers must pass
    /// the rival on to Done.
    /// </summary>
    private static (Rival rival, MessageFindOpponent find) QuickMatch(ShotSession s, bool withRival)
    {
        s.Modules.namePlayOnline = "ANNA";
        var rival = new Rival("BORIS");
        // Set before the first wait, because the waits run the session's frames and the rival
        // moves only inside them.
        s.EachFrame = () => { rival.Frame(); Paced(s); };
        s.Page.ButtonOnlineClick();
        var find = s.Page.findOpponentsBox!.GetComponent<MessageFindOpponent>() ?? throw new ScenarioFailed("no quick-match dialog");
        s.Until(() => RoomNetwork.Of(s.World).inRoom, 10f, "the quick match's room");
        if (withRival)
        {
            rival.host.World.GetService<Modules>().MainPage!.ButtonOnlineClick();
            // The countdown number becoming active is the sign that the rival has joined.
            s.Until(() => find.numLoading!.gameObject.activeSelf, 10f, "the rival joining");
        }
        return (rival, find);
    }

    private static void Search(ShotSession s)
    {
        // No second player searches here, so the dialog stays in its searching state for as long
        // as the picture needs.
        var (rival, find) = QuickMatch(s, withRival: false);
        s.Seconds(0.8f);
        if (!find.iconLoading!.activeSelf) throw new ScenarioFailed("the searching indicator is not shown");
        s.Save("online-search");
        Done(s, rival);
    }

    private static void Countdown(ShotSession s)
    {
        var (rival, find) = QuickMatch(s, withRival: true);
        // Waiting for the exact text fixes the moment of the picture, so the image shows "2"
        // however long the joining took.
        s.Until(() => find.numLoading!.text == "2", 3f, "the countdown at 2");
        s.Save("online-countdown");
        Done(s, rival);
    }

    private static void Lobby(ShotSession s)
    {
        // three rooms made by other players, waiting in the lobby
        var others = new List<Rival>();
        string[] names = ["Harbour", "Night Run", "Downtown Dash"];
        // The rivals only begin to connect here; they get their frames once EachFrame is set
        // below.
        foreach (var n in names)
        {
            var r = new Rival("P-" + n);
            r.Net.ConnectUsingSettings(NetworkMagnager.GameVersion);
            others.Add(r);
        }
        s.EachFrame = () => { foreach (var r in others) r.Frame(); Paced(s); };
        // All three must be in the lobby before any creates a room, and all rooms must exist
        // before the shown game opens its list.
        s.Until(() => others.TrueForAll(r => r.Net.insideLobby), 10f, "the other players' lobby");
        for (int i = 0; i < others.Count; i++) others[i].Net.CreateRoom(names[i], 2);
        s.Until(() => others.TrueForAll(r => r.Net.inRoom), 10f, "the other players' rooms");
        s.Page.ButtonOnlineClick();
        s.Seconds(0.4f);
        s.Page.findOpponentsBox!.GetComponent<MessageFindOpponent>()!.ButtonRooms();
        var lobby = s.Page.networkBox!.GetComponent<MessageNetwork>()!;
        // The list fills as news from the relay arrives, so the entry named Room3 is awaited
        // before the picture is taken.
        s.Until(() => lobby.contentListRoom!.transform.Find("Room3") != null, 10f, "three rooms in the list");
        s.Seconds(0.6f);
        s.Save("online-lobby");
        Done(s, [.. others]);
    }

    private static void Room(ShotSession s)
    {
        s.Modules.namePlayOnline = "ANNA";
        var rival = new Rival("BORIS");
        s.EachFrame = () => { rival.Frame(); Paced(s); };
        s.Page.ButtonOnlineClick();
        s.Seconds(0.4f);
        s.Page.findOpponentsBox!.GetComponent<MessageFindOpponent>()!.ButtonRooms();
        var lobby = s.Page.networkBox!.GetComponent<MessageNetwork>()!;
        s.Until(() => RoomNetwork.Of(s.World).insideLobby, 10f, "the lobby");
        // The shown player creates the room and the rival connects only afterwards, so the dialog
        // is pictured from the creator's side. The name must match the one passed to JoinRoom
        // below.
        lobby.inputNameRoom!.text = "Harbour";
        lobby.ButtonCreateRoom();
        s.Until(() => RoomNetwork.Of(s.World).inRoom, 10f, "the room");
        rival.Net.ConnectUsingSettings(NetworkMagnager.GameVersion);
        // Frames are run through the session so that the rival is stepped too. The loop ends after
        // 600 frames at the latest, and the "(2/2)" title awaited below is what confirms the join.
        for (int i = 0; i < 600 && !rival.Net.insideLobby; i++) s.Frame();
        rival.Net.JoinRoom("Harbour");
        var room = s.Page.roomBox!.GetComponent<MessageRoom>()!;
        s.Until(() => room.textTitleMessage!.text.EndsWith("(2/2)", StringComparison.Ordinal), 10f, "the room filling");
        s.Seconds(0.5f);
        s.Save("online-room");
        Done(s, rival);
    }

    /// <summary>
    /// Runs one race from matching to result, saving three pictures of the shown game and one of
    /// what the rival received. The order is fixed: the live pictures need both runners still
    /// going, and the banner and result appear only after the rival's crash.
    /// </summary>
    private static void Race(ShotSession s)
    {
        var (rival, _) = QuickMatch(s, withRival: true);
        var m = s.Modules;
        s.Until(() => m.startViewOnline, 12f, "the race's start");
        // both runners are steered by the built-in player until the rival is made to crash
        s.World.CreateObject("AutoPlayer").AddComponent<Velotrax.Game.Run.AutoPlayer>();
        rival.host.World.CreateObject("AutoPlayer").AddComponent<Velotrax.Game.Run.AutoPlayer>();
        s.Until(() => m.statusGame == StatusGame.play, 12f, "the race");
        var manager = m.networkManager!.GetComponent<NetworkMagnager>()!;
        // Both conditions are needed, since the panel can be open before the first picture has
        // arrived.
        s.Until(() => m.panelViewEnemy!.activeSelf && manager.imageShowLive!.sprite != null, 10f, "the rival's live picture");
        s.Seconds(0.5f);
        var panel = m.panelViewEnemy!.GetComponent<RunEffectViewEnemy>()!;
        // statusRun turns true when the win banner starts, so a true value here means a runner
        // fell too early and the picture would show the wrong moment.
        if (panel.statusRun) throw new ScenarioFailed("the race was decided before the picture");
        s.Save("online-race");
        SaveReceived(s, rival.m, "online-race-as-the-rival-sees-it");
        // the rival crashes: it leaves the room, this player wins
        rival.host.World.GetService<Modules>().mainCharacter!.GetComponent<Velotrax.Game.Run.HeroController>()!
            .ColliderWithBarrier(TypeFalling.front);
        // The crash happens in the rival's world and reaches this game over the relay, so frames
        // must pass before the banner starts.
        s.Until(() => panel.statusRun, 10f, "the win banner");
        s.Seconds(0.6f);
        s.Save("online-win");
        // The result box opens after the banner, and the short run that follows lets it settle
        // before the last picture.
        s.Until(() => m.resultOnlineBox!.activeSelf, 6f, "the result");
        s.Seconds(0.8f);
        s.Save("online-result");
        Done(s, rival);
    }
}
