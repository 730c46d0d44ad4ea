using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Multiplayer;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Multiplayer;

/// <summary>The room service restarts under the games: they reconnect, get their room back where they can, and end a race they cannot.</summary>
[Collection(RealTimeCollection.Name)]
public class ReconnectTests
{
    private static void StartRace(OnlineRaceRig r)
    {
        r.QuickMatch();
        r.Until(() => r.a.M.startViewOnline && r.b.M.startViewOnline, "the race did not start");
        r.Until(() => r.a.M.statusGame == StatusGame.play && r.b.M.statusGame == StatusGame.play, "the runs did not start");
        r.Until(() => r.a.M.panelViewEnemy!.activeSelf && r.b.M.panelViewEnemy!.activeSelf, "no opponent panel", maxFrames: 900);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TestARaceAcrossARestartEndsAsALostConnectionOnceWithoutAHang(bool comesBack)
    {
        await using var server = RelayServer.Start();
        using var r = new OnlineRaceRig(server.Address);
        var games = new[] { r.a, r.b };
        if (!comesBack)
            foreach (var g in games) r.NetOf(g).reconnectDelays = [TimeSpan.FromSeconds(0.2), TimeSpan.FromSeconds(0.4), TimeSpan.FromSeconds(0.8)];
        StartRace(r);
        var readA = r.ManagerOf(r.a).syncRead!.GetComponent<Velotrax.Game.Chaser.SendViewEnemyNew>()!;
        r.Until(() => readA.received >= 3, "no live frames before the restart");

        await server.StopAsync();
        // while the connection is made again the runs go on, the rival's picture replaced by the waiting indicator
        r.Until(() => games.All(g => r.NetOf(g).reconnecting || r.PanelOf(g).statusRun), "the games did not notice the drop");
        foreach (var g in games.Where(g => !r.PanelOf(g).statusRun))
        {
            Assert.True(r.PanelOf(g).imageLoading!.activeSelf);
            Assert.Null(r.ManagerOf(g).imageShowLive!.sprite);
            Assert.Equal(StatusGame.play, g.M.statusGame);
        }
        if (comesBack) server.StartAgain();

        r.Until(() => games.All(g => !r.NetOf(g).reconnecting && r.PanelOf(g).statusRun), "the race was not ended");
        for (int i = 0; i < 200; i++) r.Frame();
        foreach (var g in games)
        {
            // decided once: a loss to the connection, or a win when the service told this one first that its rival left
            Assert.Equal(1, g.M.winNow + g.M.loseNow);
            Assert.Equal(g.M.loseNow, g.M.failNow);
            Assert.False(r.NetOf(g).inRoom);
            // with the service back the game is in the lobby again; without it, it has given up
            Assert.Equal(comesBack, r.NetOf(g).connected && r.NetOf(g).insideLobby);
            Assert.Null(r.ManagerOf(g).syncWrite);
        }
        Assert.True(games.Sum(g => g.M.failNow) >= 1, "nobody lost to the dropped connection");
        // the result comes up, unless the run itself ended meanwhile (nobody steers these runners, and with the chaser
        // shown from the menu on, a run can end while the connection is being made again: how many frames that takes
        // depends on the machine's load), in which case the run's own game-over flow is shown
        r.Until(() => games.All(g => g.M.resultOnlineBox!.activeSelf || g.M.statusGame == StatusGame.over), "the race's result did not come up");
    }

    [Fact]
    public async Task TestAPlayerWaitingForARivalGetsItsRoomBackAndTheRaceThenRuns()
    {
        await using var server = RelayServer.Start();
        using var r = new OnlineRaceRig(server.Address);
        var (a, b) = (r.a, r.b);
        a.Click("ButtonOnline");
        r.Until(() => r.NetOf(a).inRoom, "no room");
        var room = r.NetOf(a).room!;
        (string name, long seed) = (room.name, room.seed);
        var find = r.FindOf(a);
        var waiting = find.iconLoading!.GetComponent<TextLoading>()!.textLoading!;

        await server.StopAsync();
        r.Until(() => r.NetOf(a).reconnecting, "the drop was not noticed");
        Assert.True(r.NetOf(a).inRoom);   // kept while it is being got back
        r.Until(() => waiting.text.StartsWith(AllLanguages.menuReconnecting[0], StringComparison.Ordinal), "the waiting text did not say it reconnects");
        server.StartAgain();

        r.Until(() => r.NetOf(a).connected && r.NetOf(a).inRoom, "the room was not got back");
        Assert.Equal((name, seed), (r.NetOf(a).room!.name, r.NetOf(a).room!.seed));
        Assert.True(r.NetOf(a).isMasterClient);
        Assert.StartsWith(MessageFindOpponent.Searching, waiting.text);
        Assert.True(a.Page.findOpponentsBox!.activeSelf);

        b.Click("ButtonOnline");
        r.Until(() => a.M.startViewOnline && b.M.startViewOnline, "the race did not start after the restart");
        Assert.Equal(name, r.NetOf(b).room!.name);
        Assert.Equal(["Ann", "Bob"], a.M.listNamePlayer);
        Assert.Equal((0, 0), (a.M.failNow, b.M.failNow));
    }
}
