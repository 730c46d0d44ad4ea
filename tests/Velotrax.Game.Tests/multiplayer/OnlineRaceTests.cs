using Velotrax.Engine.UI;
using Velotrax.Game.Chaser;
using Velotrax.Game.Locale;
using Velotrax.Game.Multiplayer;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Multiplayer;

/// <summary>Two complete games race each other through the real relay on 127.0.0.1.</summary>
[Collection(RealTimeCollection.Name)]
public class OnlineRaceTests
{
    [Fact]
    public async Task TestTwoGamesRaceAndTheSurvivorWinsWithItsBonusSaved()
    {
        await using var server = RelayServer.Start();
        // Ann has two counted wins: this third one pays the first milestone
        using var r = new OnlineRaceRig(server.Address, setupA: m => { m.totalWin = 2; m.bonusWin = 0; m.totalCoin = 50; });
        var (a, b) = (r.a, r.b);

        var countA = new List<string>();
        var countB = new List<string>();
        void Watch()
        {
            Record(countA, r.FindOf(a));
            Record(countB, r.FindOf(b));
        }
        r.QuickMatch(Watch);
        Assert.True(r.NetOf(a).isMasterClient);
        Assert.False(r.NetOf(b).isMasterClient);

        // countdown, handshake and both runs starting
        r.Until(() => a.M.startViewOnline && b.M.startViewOnline, "the handshake did not start both races", each: Watch);
        Assert.Equal(["3", "2", "1", "0"], countA);
        Assert.Equal(["3", "2", "1", "0"], countB);
        Assert.Equal(["Ann", "Bob"], a.M.listNamePlayer);
        Assert.Equal(["Ann", "Bob"], b.M.listNamePlayer);
        Assert.False(r.NetOf(a).room!.open);
        Assert.False(a.Page.findOpponentsBox!.activeSelf);
        r.Until(() => a.M.statusGame == StatusGame.play && b.M.statusGame == StatusGame.play, "the runs did not start");
        Assert.NotNull(r.ManagerOf(a).syncRead);
        Assert.NotNull(r.ManagerOf(b).syncRead);
        Assert.Equal("PreSyncServer(Clone)", r.ManagerOf(a).syncWrite!.name);
        Assert.Equal("PreSyncClient(Clone)", r.ManagerOf(b).syncWrite!.name);
        Assert.False(a.Page.buttonPause!.interactable);

        // live pictures arrive both ways and show the rival's run
        var readA = r.ManagerOf(a).syncRead!.GetComponent<SendViewEnemyNew>()!;
        var readB = r.ManagerOf(b).syncRead!.GetComponent<SendViewEnemyNew>()!;
        r.Until(() => readA.received >= 5 && readB.received >= 5, "live frames did not arrive on both sides");
        // the rival marker comes up once the friend list has had its chance, with the opponent panel online
        r.Until(() => a.M.panelViewEnemy!.activeSelf && b.M.panelViewEnemy!.activeSelf, "no opponent panel", maxFrames: 900);
        Assert.False(a.M.panelHighScoreNow!.activeSelf);
        // the reset empties the picture; the next frame from the rival fills it again
        r.Until(() => r.ManagerOf(a).imageShowLive!.sprite != null && r.ManagerOf(b).imageShowLive!.sprite != null, "no picture after the reset");
        foreach (var g in new[] { a, b })
        {
            var shown = r.ManagerOf(g).imageShowLive!.sprite!;
            Assert.Equal((60, 80), (shown.width, shown.height));
            Assert.True(Distinct(shown.pixels!) > 3, "the live picture is a blank");
        }

        // Bob crashes: he leaves the room, so he loses and Ann wins
        b.Hero!.ColliderWithBarrier(TypeFalling.front);
        r.Until(() => r.PanelOf(a).statusRun && r.PanelOf(b).statusRun, "the race was not decided on both sides");
        Assert.Equal("YOU\nWIN", r.PanelOf(a).textMessage!.text);
        Assert.Equal("YOU\nLOSE", r.PanelOf(b).textMessage!.text);
        Assert.False(b.M.mesSaveMeBox!.activeSelf);   // no revive offered online
        Assert.Equal((1, 0, 0), (a.M.winNow, a.M.loseNow, a.M.failNow));
        Assert.Equal((0, 1, 0), (b.M.winNow, b.M.loseNow, b.M.failNow));
        Assert.Equal((3, 1), (a.M.totalWin, a.M.bonusWin));
        Assert.Equal(1000, r.PanelOf(a).bonusCoins);
        Assert.Equal("WIN 3 TIMES", r.PanelOf(a).stringTitle);

        // the banner ends: the backdrop, the big text with the bonus credited, the result dialog
        r.Until(() => a.M.resultOnlineBox!.activeSelf && b.M.resultOnlineBox!.activeSelf, "no result dialog");
        Assert.False(a.M.startViewOnline);
        Assert.True(a.M.parentResultOnline!.activeSelf);
        Assert.Equal(1050, a.M.totalCoin);
        var texts = a.M.panelTextEffectWinLose!.transform.GetChild(1);
        Assert.Equal(AllLanguages.playYouWin[0], texts.GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.Equal("+1000 " + AllLanguages.playCoins[0], texts.GetChild(2).gameObject.GetComponent<Text>()!.text);
        var bTexts = b.M.panelTextEffectWinLose!.transform.GetChild(1);
        Assert.Equal(AllLanguages.playYouLose[0], bTexts.GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.False(bTexts.GetChild(1).gameObject.activeSelf);

        var saved = OnlineRaceRig.Saved(a);
        Assert.Equal((1050, 1, 3), (saved.totalCoin, saved.bonusWin, saved.totalWin));

        int coinsRun = a.M.coinPlayer;
        a.Click("resultOnlineBox/ButtonOkay");
        Assert.Equal(StatusGame.menu, a.M.statusGame);
        Assert.Equal(1050 + coinsRun, OnlineRaceRig.Saved(a).totalCoin);
    }

    private static void Record(List<string> seen, MessageFindOpponent find)
    {
        var t = find.numLoading;
        if (t == null || !t.gameObject.activeInHierarchy) return;
        if (seen.Count == 0 || seen[^1] != t.text) seen.Add(t.text);
    }

    private static int Distinct(byte[] rgba)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }
}
