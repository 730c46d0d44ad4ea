using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.Chaser;
using Velotrax.Game.Run;

namespace Velotrax.Game.Multiplayer;

/// <summary>
/// The room manager: the names in the room, the creator's kick, the four-step start handshake that sets up
/// the two live-view streams and starts both runs at once, the picture exchange, and what a player leaving or
/// a dropped connection means for the race. Its remote calls and their arguments are the wire format both
/// devices share; they reach the peer's manager through the fixed view number 1.
/// </summary>
public sealed class NetworkMagnager : GameBehaviour, IRoomCallbacks
{
    public const int ManagerViewId = 1;
    public const string GameVersion = "v1.0";

    public GameObject? messageFindBox;
    /// <summary>the named-room lobby and its room dialog, closed when the race starts.</summary>
    public GameObject? networkBox, roomBox;
    /// <summary>builds the creator's stream object; its name ("PreSyncServer") names the instantiated copy.</summary>
    public Func<World, GameObject>? tranSyncServer;
    public Func<World, GameObject>? tranSyncClient;
    public string nameSyncServer = "PreSyncServer";
    public string nameSyncClient = "PreSyncClient";
    public Image? imageShowLive;
    /// <summary>the object of the camera that films this device's runner for the live view.</summary>
    public GameObject? cameraRender;
    public RenderTarget? renderTarget;
    public GameObject? syncWrite;
    public GameObject? syncRead;
    public Sprite? receiveImage;
    /// <summary>the run page (its pause button and the run's start).</summary>
    public PageMainGame? page;
    /// <summary>both devices lay the same track from the room's seed (the fair race).</summary>
    public bool fairRace = true;

    private RoomNetwork? _net;
    private NetworkView? _view;

    public RoomNetwork Network => _net ??= RoomNetwork.Of(World);

    protected override void Awake()
    {
        var m = Modules;
        m.networkManager = gameObject;
        var net = Network;
        net.AddCallbackTarget(this);
        // the manager's view always has number 1, so that a call to the manager reaches the peer's manager
        _view = GetComponent<NetworkView>();
        if (_view == null || _view.viewID == 0) _view = net.AddSceneView(gameObject, ManagerViewId);
        _view.RegisterRpc("AskJoinRoom", a => { if (Text(a, out var s)) AskJoinRoom(s); });
        _view.RegisterRpc("SendJoinRoom", a => { if (Text(a, out var s)) SendJoinRoom(s); });
        _view.RegisterRpc("SendKickPlayer", a => { if (Text(a, out var s)) SendKickPlayer(s); });
        _view.RegisterRpc("SendSyncServer", _ => SendSyncServer());
        _view.RegisterRpc("SendSyncClient", _ => SendSyncClient());
        _view.RegisterRpc("SendStartGame", _ => SendStartGame());
        _view.RegisterRpc("SendSyncAvatar", a => { if (a.Length == 1 && a[0] is byte[] b) SendSyncAvatar(b); });
        _view.RegisterRpc("SendNullAvatar", _ => SendNullAvatar());
        if (tranSyncServer != null) net.RegisterPrefab(nameSyncServer, tranSyncServer);
        if (tranSyncClient != null) net.RegisterPrefab(nameSyncClient, tranSyncClient);
    }

    protected override void OnDestroy() => _net?.RemoveCallbackTarget(this);

    private static bool Text(object?[] a, out string s)
    {
        s = a.Length == 1 && a[0] is string t ? t : "";
        return a.Length == 1 && a[0] is string;
    }

    private MessageFindOpponent? FindDialog => messageFindBox?.GetComponent<MessageFindOpponent>();
    private RunEffectViewEnemy? Panel => Modules.panelViewEnemy?.GetComponent<RunEffectViewEnemy>();

    // ---- the name list ----

    /// <summary>The names joined with <paramref name="separator"/>, none after the last; no escaping.</summary>
    public static string ImportDataArray(List<string> list, string separator) => string.Join(separator, list);

    /// <summary>The text split on any of <paramref name="separators"/>, empty entries kept.</summary>
    public static List<string> ExportDataArray(string text, string[] separators) => new(text.Split(separators, StringSplitOptions.None));

    // ---- room callbacks ----

    public void OnCreatedRoom()
    {
        // a room the quick match asked for arrives after its dialog was closed: leave it at once
        // (a room made in the named-room lobby is not the quick match's to leave)
        if (LeaveIfQuickMatchClosed()) return;
        Modules.listNamePlayer = new List<string> { Modules.namePlayOnline };
        World.Log.Info("cretate");
    }

    private bool LeaveIfQuickMatchClosed()
    {
        var find = FindDialog;
        if (find == null || !find.awaitingRoom) return false;
        find.awaitingRoom = false;
        if (!find.isClose) return false;
        Network.LeaveRoom();
        return true;
    }

    public void OnJoinedRoom()
    {
        if (!Network.inRoom || (!Network.isMasterClient && LeaveIfQuickMatchClosed())) return;
        if (Network.isMasterClient) return;
        _view!.RPC("AskJoinRoom", RpcTarget.MasterClient, Modules.namePlayOnline);
        World.Log.Info("join room");
    }

    public void OnLeftRoom()
    {
        ResetRoom();
        World.Log.Info("left room");
    }

    public void OnPlayerDisconnected(int actor)
    {
        if (Modules.startViewOnline) Panel?.StartView(true);
        CancelRoom();
        World.Log.Info("dis room");
    }

    public void OnDisconnected(string reason)
    {
        EndRaceAsLost();
        World.Log.Info("disconnected from the room service: " + reason);
    }

    /// <summary>The connection dropped: in a race, the rival's picture gives way to the waiting indicator meanwhile.</summary>
    public void OnReconnecting(string reason)
    {
        if (!Modules.startViewOnline) return;
        var panel = Panel;
        if (panel == null || panel.statusRun) return;
        if (imageShowLive != null) imageShowLive.sprite = null;
        panel.imageLoading?.SetActive(true);
    }

    /// <summary>Connected again without the room: a race under way is lost to the dropped connection.</summary>
    public void OnRoomLost(string reason)
    {
        if (Modules.startViewOnline)
        {
            EndRaceAsLost();
            World.Log.Info("the race's room was lost with the connection: " + reason);
            return;
        }
        // before the race, the search goes on (quick match) or the room dialog closes (the lobby)
        Modules.listNamePlayer = new List<string>();
    }

    private void EndRaceAsLost()
    {
        var m = Modules;
        // a race not yet decided is lost to the dropped connection; one already decided is not counted again
        var panel = Panel;
        if (m.startViewOnline && (panel == null || !panel.statusRun)) m.failNow += 1;
        ResetRoom();
    }

    // ---- remote calls ----

    public void AskJoinRoom(string name)
    {
        // a rival that comes back after a dropped connection takes its old place: a room holds two
        var list = Modules.listNamePlayer;
        if (list.Count > 1) list.RemoveRange(1, list.Count - 1);
        list.Add(name);
        _view!.RPC("SendJoinRoom", RpcTarget.Others, ImportDataArray(Modules.listNamePlayer, ";"));
    }

    public void SendJoinRoom(string data) => Modules.listNamePlayer = ExportDataArray(data, [";"]);

    public void SendKickPlayer(string name)
    {
        if (name == Modules.namePlayOnline) Network.LeaveRoom();
    }

    /// <summary>The creator removes the other player (entry 1 of the name list).</summary>
    public void KickPlayer()
    {
        var list = Modules.listNamePlayer;
        if (list.Count < 2) return;
        _view!.RPC("SendKickPlayer", RpcTarget.Others, list[1]);
    }

    /// <summary>Handshake step 1, on the creator: close the room, create this device's stream, tell the joiner.</summary>
    public void StartGame()
    {
        var net = Network;
        if (!net.isMasterClient) return;
        net.CloseRoom();
        syncWrite = net.Instantiate(nameSyncServer, Vector3.Zero);
        StartStream(syncWrite, writer: true);
        _view!.RPC("SendSyncServer", RpcTarget.Others);
    }

    /// <summary>Handshake step 2, on the joiner: read the creator's stream, create its own, answer.</summary>
    public void SendSyncServer()
    {
        var found = World.Find(nameSyncServer + "(Clone)");
        if (found != null)
        {
            syncRead = found;
            StartStream(syncRead, writer: false);
        }
        syncWrite = Network.Instantiate(nameSyncClient, Vector3.Zero);
        StartStream(syncWrite, writer: true);
        _view!.RPC("SendSyncClient", RpcTarget.MasterClient);
    }

    /// <summary>Handshake step 3, on the creator: read the joiner's stream, start both runs.</summary>
    public void SendSyncClient()
    {
        var found = World.Find(nameSyncClient + "(Clone)");
        if (found != null)
        {
            syncRead = found;
            StartStream(syncRead, writer: false);
        }
        _view!.RPC("SendStartGame", RpcTarget.All);
    }

    /// <summary>Handshake step 4, on both devices: the race starts.</summary>
    public void SendStartGame()
    {
        var m = Modules;
        cameraRender?.SetActive(true);
        // the banner of the last race is cleared now; the run's marker resets the panel again when it comes up
        Panel?.ResetView();
        m.startViewOnline = true;
        ApplyFairSeed();
        World.Log.Info("race start");
        page?.ClickPlayGame(false);
        messageFindBox?.SetActive(false);
        roomBox?.GetComponent<MessageRoom>()?.Close();
        roomBox?.SetActive(false);
        networkBox?.GetComponent<MessageNetwork>()?.ButtonCloseBox();
        networkBox?.SetActive(false);
    }

    /// <summary>
    /// The fair race: with a room seed, both devices lay the track again from its first segment, its draws
    /// taken from the seed alone (<see cref="Track.TrackDraws"/>), so that the same track comes towards both
    /// runners however differently they run. The world's other draws are reseeded too.
    /// </summary>
    private void ApplyFairSeed()
    {
        long seed = Network.room?.seed ?? 0;
        if (!fairRace || seed == 0) return;
        World.Random.Reseed(unchecked((int)seed));
        LayRaceTrack(World, Modules, page?.GetComponent<Track.TerrainController>(), seed);
    }

    /// <summary>Lays the track of a race from <paramref name="seed"/>, from its first segment on.</summary>
    public static void LayRaceTrack(World world, State.Modules m, Track.TerrainController? terrain, long seed)
    {
        Track.TrackDraws.Of(world).BeginRace(seed);
        m.indexTypeTerrain = 0;
        m.indexRunTerrain = 0;
        m.pointRunTerrain = 0;
        m.listCodeTerrain = "";
        terrain?.ResetTerrain();
    }

    private void StartStream(GameObject? go, bool writer)
    {
        var live = go?.GetComponent<SendViewEnemyNew>();
        if (live == null) return;
        live.myImage = imageShowLive;
        live.isWriting = writer;
        if (writer) live.myRender = renderTarget;
        live.CallStart();
    }

    /// <summary>Sends this player's picture to the rival, or word that there is none.</summary>
    public void SyncAvatar()
    {
        var mine = Modules.fbMyAvatar;
        if (mine?.pixels != null && mine.width > 0)
        {
            var jpeg = new LiveFrameCodec().Encode(mine.pixels, mine.width, mine.height);
            _view!.RPC("SendSyncAvatar", RpcTarget.Others, jpeg);
        }
        else _view!.RPC("SendNullAvatar", RpcTarget.Others);
    }

    public void SendSyncAvatar(byte[] bytes)
    {
        receiveImage ??= Sprite.FromPixels("AvatarEnemy", 128, 128, new byte[128 * 128 * 4]);
        if (LiveFrameCodec.DecodeInto(bytes, receiveImage)) Modules.fbEnemyAvatar = receiveImage;
        FindDialog?.UpdateAvatarEnemy();
    }

    public void SendNullAvatar() => FindDialog?.UpdateAvatarEnemy();

    // ---- leaving ----

    public void CancelRoom()
    {
        if (Network.inRoom) Network.LeaveRoom();
    }

    public void DisconectNetwork() => Network.Disconnect();

    public void ResetRoom()
    {
        var m = Modules;
        // the race is over: the track draws from the world's stream again
        Track.TrackDraws.Of(World).EndRace();
        if (syncWrite != null) GameObject.Destroy(syncWrite);
        if (syncRead != null) GameObject.Destroy(syncRead);
        syncWrite = syncRead = null;
        cameraRender?.SetActive(false);
        m.listNamePlayer = new List<string>();
        // the lose banner, also when the race ends before the rival marker came up (the panel is hidden then,
        // and without the banner the run would stay over with nothing to leave it by)
        if (m.startViewOnline && m.panelViewEnemy != null) Panel?.StartView(false);
        if (page?.buttonPause != null) page.buttonPause.interactable = true;
        messageFindBox?.SetActive(false);
    }
}
