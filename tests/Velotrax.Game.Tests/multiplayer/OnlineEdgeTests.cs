/*
 * Puts two full headless games on one relay server and checks races that are cut short, room
 * handling in the lobby, and whether both sides get the same track. Each test starts its own
 * server and rig, brings the games to a common state through clicks or StartRace, then changes one
 * side and waits for the effect on the other. The games advance only when stepped, so each wait
 * has to finish before the asserts that depend on it. The server is declared before the rig, so
 * the rig disconnects and is disposed while the server still runs.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Multiplayer;
using Velotrax.Game.State;
using Velotrax.Game.Track;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Multiplayer;

/// <summary>Online races that end or begin the other ways: a dropped connection, the named-room lobby with its kick, the fair track.</summary>
[Collection(RealTimeCollection.Name)]
public class OnlineEdgeTests
{
    /// <summary>
    /// Returns with both runs in play and both opponent panels active, the state the callers build
    /// on. Each side is waited for separately, because the two games learn of the start through
    /// their own connections.
    /// </summary>
    private static void StartRace(OnlineRaceRig r)
    {
        r.QuickMatch();
        r.Until(() => r.a.M.startViewOnline && r.b.M.startViewOnline, "the race did not start");
        r.Until(() => r.a.M.statusGame == StatusGame.play && r.b.M.statusGame == StatusGame.play, "the runs did not start");
        r.Until(() => r.a.M.panelViewEnemy!.activeSelf && r.b.M.panelViewEnemy!.activeSelf, "no opponent panel", maxFrames: 900);
    }

    [Fact]
    public async Task TestADroppedConnectionLosesTheRaceOnceAndTheRivalWins()
    {
        await using var server = RelayServer.Start();
        using var r = new OnlineRaceRig(server.Address);
        StartRace(r);

        // Only b's own connection is cut, so a can learn of its win only through the relay.
        r.NetOf(r.b).Disconnect();
        r.Until(() => r.PanelOf(r.a).statusRun && r.PanelOf(r.b).statusRun, "the race was not decided");
        Assert.Equal("YOU\nLOSE", r.PanelOf(r.b).textMessage!.text);
        Assert.Equal("YOU\nWIN", r.PanelOf(r.a).textMessage!.text);
        // Both results are already shown here; the 200 extra frames give a repeated result time to
        // arrive. Counted twice, b's loss would read 2 instead of 1.
        for (int i = 0; i < 200; i++) r.Frame();
        Assert.Equal((1, 1), (r.b.M.failNow, r.b.M.loseNow));
        Assert.Equal((0, 1), (r.a.M.failNow, r.a.M.winNow));
        Assert.False(r.NetOf(r.b).connected);
        Assert.Null(r.ManagerOf(r.b).syncWrite);
    }

    [Fact]
    public async Task TestARunnerThatLeavesTheWorldGetsNoBannerAndTheRivalWins()
    {
        await using var server = RelayServer.Start();
        using var r = new OnlineRaceRig(server.Address);
        StartRace(r);

        // Puts b's runner 60 units below the origin while its connection is still up, so b has to
        // end the run and leave the room by itself.
        r.b.M.mainCharacter!.transform.position = new System.Numerics.Vector3(0f, -60f, 0f);
        r.Until(() => r.PanelOf(r.a).statusRun, "the rival was not told it won");
        Assert.Equal("YOU\nWIN", r.PanelOf(r.a).textMessage!.text);
        // the leaver's side settles on its own frames, however busy the machine
        r.Until(() => !r.NetOf(r.b).inRoom && r.b.M.statusGame == StatusGame.over, "the leaver did not leave the room and end its run");
        // A banner or a count that must not appear can only be ruled out after some time, hence 60
        // more frames once b has settled.
        for (int i = 0; i < 60; i++) r.Frame();
        Assert.False(r.PanelOf(r.b).statusRun);
        // Unlike the dropped connection, which adds one to both counters, this way out leaves them
        // at 0.
        Assert.Equal((0, 0), (r.b.M.loseNow, r.b.M.failNow));
        Assert.False(r.b.M.startViewOnline);
        Assert.False(r.NetOf(r.b).inRoom);
        Assert.Equal(StatusGame.over, r.b.M.statusGame);
    }

    [Fact]
    public async Task TestTheLobbyListsRoomsTheRoomDialogFillsAndTheCreatorKicks()
    {
        await using var server = RelayServer.Start();
        using var r = new OnlineRaceRig(server.Address);
        var (a, b) = (r.a, r.b);
        OpenLobby(a);
        var lobbyA = a.Page.networkBox!.GetComponent<MessageNetwork>()!;
        r.Until(() => r.NetOf(a).insideLobby, "no lobby");

        // an empty room name turns the placeholder red for a second and sends nothing
        lobbyA.inputNameRoom!.text = "  ";
        lobbyA.ButtonCreateRoom();
        // No frame runs between the click and this check, so the colour has to change inside
        // ButtonCreateRoom itself.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), lobbyA.inputNameRoom.placeholder!.color);
        a.Seconds(1.1f);
        Assert.Equal(lobbyA.originColorRoom, lobbyA.inputNameRoom.placeholder.color);
        Assert.False(r.NetOf(a).inRoom);

        lobbyA.inputNameRoom.text = "Harbour";
        lobbyA.ButtonCreateRoom();
        r.Until(() => r.NetOf(a).inRoom, "the room was not created");
        Assert.Equal("Harbour", a.M.nameRoomOnline);
        var roomA = a.Page.roomBox!.GetComponent<MessageRoom>()!;
        Assert.True(a.Page.roomBox.activeSelf);
        Assert.Equal("Harbour (1/2)", roomA.textTitleMessage!.text);

        OpenLobby(b);
        var lobbyB = b.Page.networkBox!.GetComponent<MessageNetwork>()!;
        var list = lobbyB.contentListRoom!.transform;
        // Room1 is the name of the row object in the list; the room's own name is in its Name
        // child.
        r.Until(() => list.Find("Room1") != null, "the room list did not show the room", maxFrames: 600);
        var row = list.Find("Room1")!.gameObject;
        Assert.Equal("Harbour", row.transform.Find("Name")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("1/2", row.transform.Find("Member")!.gameObject.GetComponent<Text>()!.text);
        row.GetComponent<ButtonRoom>()!.ClickButton();
        r.Until(() => r.NetOf(b).inRoom && a.M.listNamePlayer.Count == 2 && b.M.listNamePlayer.Count == 2, "the second player did not get in");

        r.Until(() => roomA.textTitleMessage.text == "Harbour (2/2)", "the room dialog did not fill");
        Assert.Equal("Bob", roomA.nameCompetitor!.text);
        // Kicking is open to the creator only: the button is interactable here and not in the
        // joiner's dialog below.
        Assert.True(roomA.butKick!.Button!.interactable);
        var roomB = b.Page.roomBox!.GetComponent<MessageRoom>()!;
        r.Until(() => roomB.nameCompetitor!.text == "Ann", "the joiner's dialog did not fill");
        Assert.False(roomB.butKick!.Button!.interactable);

        // a third player finds the room full
        using var c = new HeadlessGame(seed: 5, extraArgs: ["--server", server.Address], beforeFirstFrame: m => m.namePlayOnline = "Cat");
        c.Frames(2);
        OpenLobby(c);
        var net = RoomNetwork.Of(c.World);
        // The rig steps only a and b, so c gets its frames through each; without it c would never
        // reach the lobby.
        r.Until(() => net.insideLobby, "the third player's lobby", each: c.Frame);
        net.JoinRoom("Harbour");
        var lobbyC = c.Page.networkBox!.GetComponent<MessageNetwork>()!;
        r.Until(() => lobbyC.quickMessageBox!.activeSelf, "the refusal's message", each: c.Frame);
        // A full room is refused with the same text constant, MessageStarted.
        Assert.Equal(MessageNetwork.MessageStarted, lobbyC.textContentMessage!.text);
        Assert.False(net.inRoom);
        net.Disconnect();

        roomA.ButtonKick();
        r.Until(() => !r.NetOf(b).inRoom && b.M.listNamePlayer.Count == 0, "the kicked player stayed");
        // the creator leaves a room its rival left, as after any departure before the race
        r.Until(() => !r.NetOf(a).inRoom && a.M.listNamePlayer.Count == 0, "the creator stays in the room");
        r.Until(() => !a.Page.roomBox.activeSelf, "the room dialog stays open");
    }

    /// <summary>
    /// Reaches the room list through the quick match dialog, whose opening click is the one
    /// QuickMatch uses to get a room. The last assert makes sure that dialog has closed behind the
    /// lobby.
    /// </summary>
    private static void OpenLobby(HeadlessGame g)
    {
        g.Click("ButtonOnline");
        g.Seconds(0.3f);   // the dialog has popped open
        g.Click("CanvasDialogs/findOpponentsBox/Box/ButtonRooms");
        Assert.True(g.Page.networkBox!.activeSelf);
        Assert.True(g.Page.findOpponentsBox!.GetComponent<MessageFindOpponent>()!.isClose);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TestAFairRaceLaysTheSameTrackOnBothDevices(bool fair)
    {
        await using var server = RelayServer.Start();
        // two installations with different seeds and different saved resume points
        static void Fair(Modules m, bool on) => m.networkManager!.GetComponent<NetworkMagnager>()!.fairRace = on;
        // Both setups run before the first frame, so fairRace is set before any room exists. Only
        // b starts from terrain index 3, which a fair race has to override.
        using var r = new OnlineRaceRig(server.Address, setupA: m => Fair(m, fair), setupB: m => { m.indexRunTerrain = 3; Fair(m, fair); });
        StartRace(r);
        // A seed of 0 marks a race without a shared track: fair gives a non-zero seed, not fair
        // gives 0. Both sides hold the same value either way.
        Assert.Equal(fair, r.NetOf(r.b).room!.seed != 0);
        Assert.Equal(r.NetOf(r.a).room!.seed, r.NetOf(r.b).room!.seed);
        // Lists the shown terrains in order, by code or else by object name, so the same pieces in
        // another order count as a different track.
        static string Track(HeadlessGame g)
        {
            var t = g.Page.GetComponent<TerrainController>()!;
            return string.Join(",", t.listShowTerrain.ConvertAll(s => s.GetComponent<TerrainInformation>()?.codeTerrain ?? s.name));
        }
        if (fair) Assert.Equal(Track(r.a), Track(r.b));
        else Assert.NotEqual(Track(r.a), Track(r.b));
    }
}
