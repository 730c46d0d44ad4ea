/*
 * Exercises missions and challenges from the fetched reply to the paid reward. The plain tests put
 * a task text into Modules, reset it so that its fields are parsed, and feed pickups until it
 * completes. The dialog tests start a fake web server, open a dialog and wait on repliesHandled
 * before they look at the result, since the reply arrives later than the call. TaskRig supplies
 * the dialogs, panels and reward icons for both kinds and can load the saved state anew.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Ui;
using Velotrax.Game.State;
using Velotrax.Game.Tasks;
using Velotrax.Game.Tests.Online;

namespace Velotrax.Game.Tests.Tasks;

/// <summary>Missions and challenges: the reply checks, the progress in a run, the panels and the rewards.</summary>
[Collection(RealTimeCollection.Name)]
public class TaskTests
{
    /// <summary>
    /// Six fields separated by semicolons. The last four are the index of the item, the number to
    /// collect, the index of the bonus and its amount: here item 0, three times, for 250 of bonus
    /// 0.
    /// </summary>
    private const string Mission = "m1;day;0;3;0;250";
    /// <summary>
    /// Five fields. The third is the word to collect, and the last is the range of the reward,
    /// whose upper end is excluded: "2,5" gives 2, 3 or 4.
    /// </summary>
    private const string Challenge = "c1;day;RUN;1;2,5";

    [Theory]
    [InlineData(Mission, 6, true, "", true)]
    [InlineData("1;2;0;3;0", 6, true, "", false)]
    [InlineData("1;2;0;3;0;250;7", 6, true, "", false)]
    [InlineData("null", 6, true, "", false)]
    [InlineData("", 6, true, "", false)]
    [InlineData(Mission, 6, false, Mission, false)]
    [InlineData(Mission, 6, true, Mission, true)]
    [InlineData(Mission, 6, false, "m0;day;0;3;0;250", true)]
    [InlineData(Challenge, 5, true, "", true)]
    [InlineData("c1;day;RUN;1", 5, true, "", false)]
    [InlineData(Challenge, 5, false, Challenge, false)]
    public void TestWhichRepliesAreOffered(string reply, int fields, bool newDay, string lastCompleted, bool offered) =>
        Assert.Equal(offered, TaskRules.IsAcceptable(reply, fields, newDay, lastCompleted));

    [Fact]
    public void TestThreePickupsCompleteAMissionAndPayRoundedCoins()
    {
        using var rig = new TaskRig();
        var m = rig.m;
        m.totalCoin = 0;
        m.newMissions = true;
        m.dataMissionsUse = Mission;
        // ResetMissions parses the text into the four fields and sets the progress to 0; the
        // pickups below count against those fields.
        m.ResetMissions();
        Assert.Equal((0, 3, 0, 250, 0), (m.indexItemMissions, m.totalItemMissions, m.indexBonusMissions, m.totalBonusMissions, m.runItemMissions));

        m.MissionPickup();
        Assert.True(m.panelMissions!.activeSelf);
        Assert.Equal("1/3", rig.MissionText);
        m.MissionPickup();
        Assert.Equal("2/3", rig.MissionText);
        m.MissionPickup();

        // The mission promises 250, but 200 is paid, and the panel shows the paid amount.
        Assert.Equal(200, m.totalCoin);
        Assert.Equal("x200", rig.RewardAmount);
        Assert.False(m.panelMissions.activeSelf);
        // Completion moves the text from the active field to the old one and clears newMissions.
        // Together these make the rules refuse the same mission for the rest of the day.
        Assert.Equal("", m.dataMissionsUse);
        Assert.Equal(Mission, m.dataMissionsOld);
        Assert.False(m.newMissions);
        var next = rig.Relaunch();
        Assert.Equal(("", Mission), (next.dataMissionsUse, next.dataMissionsOld));
    }

    [Fact]
    public void TestChallengeLettersCountOnlyInOrderAndColourThePanel()
    {
        using var rig = new TaskRig();
        var m = rig.m;
        m.totalKey = 0;
        m.dataChallengeUse = Challenge;
        m.ResetChallenge();
        Assert.Equal(["R", "U", "N"], m.listTextRequire);
        Assert.InRange(m.totalBonusChallenge, 2, 4);

        // "U" is not the next letter of RUN, so it is ignored. The same pickup counts below, once
        // "R" has been collected.
        m.ChallengePickup("U", 1, null);
        Assert.Empty(m.listTextColect);
        m.ChallengePickup("R", 0, null);
        Assert.Equal(["R"], m.listTextColect);
        Assert.True(m.panelChallenge!.activeSelf);
        var letters = rig.Letters();
        Assert.Equal(["R", "U", "N"], letters.Select(l => l.text).ToArray());
        Assert.Equal([Modules.ChallengeLetterDone, Modules.ChallengeLetterToDo, Modules.ChallengeLetterToDo], letters.Select(l => l.color).ToArray());
        Assert.Equal(Color.FromBytes(255, 235, 4), Modules.ChallengeLetterDone);
        Assert.Equal(Color.FromBytes(0, 40, 70), Modules.ChallengeLetterToDo);

        // The reward was drawn at random by ResetChallenge, so it is read here and compared with
        // the keys paid at the end.
        int reward = m.totalBonusChallenge;
        m.ChallengePickup("U", 1, null);
        m.ChallengePickup("N", 2, null);
        Assert.Equal(reward, m.totalKey);
        Assert.Equal("", m.dataChallengeUse);
        Assert.Equal(Challenge, m.dataChallengeOld);
        Assert.False(m.panelChallenge.activeSelf);
    }

    [Fact]
    public void TestTheChallengeRewardIsDrawnAgainAtEveryReset()
    {
        using var rig = new TaskRig();
        var m = rig.m;
        m.dataChallengeUse = "c;d;AB;0;100,200";
        var seen = new HashSet<int>();
        for (int i = 0; i < 30; i++)
        {
            // A leftover letter is added before each reset to show that the reset clears the
            // collected ones.
            m.listTextColect.Add("A");
            m.ResetChallenge();
            Assert.Empty(m.listTextColect);
            Assert.InRange(m.totalBonusChallenge, 100, 199);
            seen.Add(m.totalBonusChallenge);
        }
        // Thirty draws from a hundred values give five or fewer different ones only by a
        // vanishingly small chance, so the test is stable without a fixed seed.
        Assert.True(seen.Count > 5);
    }

    // ---- the dialogs against a fake service ----

    [Fact]
    public void TestTheFirstMissionFetchedIsAcceptedAtOnceThenLaterOnesWaitForApply()
    {
        // The server's handler captures this variable, so assigning it later changes the answer to
        // the next request.
        string reply = Mission;
        using var server = new FakeWebServer((path, _) => FakeReply.Text(path.EndsWith("GetMissions.php") ? reply : "null"));
        using var rig = new TaskRig(server.BaseUrl);
        var m = rig.m;
        m.newMissions = true;
        var dialog = rig.missions;
        dialog.StartShowMessage(false);
        Assert.True(rig.online.Until(() => dialog.repliesHandled == 1));
        Assert.Equal(Mission, m.dataMissionsUse);
        Assert.Equal(Mission, rig.Relaunch().dataMissionsUse);
        // The one button both applies and cancels. With a mission active it reads cancel, and a
        // click drops the mission.
        Assert.True(dialog.buttonReadsCancel);
        Assert.Equal(AllLanguages.menuCancel[0], dialog.textApplyCancel!.text);
        Assert.Equal("x3", dialog.numRequire!.text);
        Assert.Equal("x250", dialog.numResult!.text);
        Assert.Equal("table=MissionsTumo", Single(server, "GetMissions.php"));

        // cancel: dropped without reward, the next one is fetched and offered, waiting for the apply button
        reply = "m2;day;1;5;1;3";
        dialog.ButtonApplyCancelClick();
        Assert.Equal("", m.dataMissionsUse);
        // Waits for the second reply, which the cancel click itself has requested. The new mission
        // is held in dataMissionsNew until the next click moves it to dataMissionsUse and parses
        // it.
        Assert.True(rig.online.Until(() => dialog.repliesHandled == 2));
        Assert.Equal("", m.dataMissionsUse);
        Assert.Equal(reply, m.dataMissionsNew);
        Assert.False(dialog.buttonReadsCancel);
        Assert.False(dialog.textNoContent!.gameObject.activeSelf);
        dialog.ButtonApplyCancelClick();
        Assert.Equal(reply, m.dataMissionsUse);
        Assert.Equal((1, 5, 1, 3), (m.indexItemMissions, m.totalItemMissions, m.indexBonusMissions, m.totalBonusMissions));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TestTheChallengeCompletedTodayIsRefusedUntilTheNextDay(bool newDay, bool offered)
    {
        using var server = new FakeWebServer((_, _) => FakeReply.Text(Challenge));
        using var rig = new TaskRig(server.BaseUrl);
        var m = rig.m;
        // The server offers the very challenge completed last, so newChallenge alone decides
        // between the two rows.
        m.dataChallengeOld = Challenge;
        m.newChallenge = newDay;
        var dialog = rig.challenge;
        dialog.StartShowMessage(true);
        Assert.True(rig.online.Until(() => dialog.repliesHandled == 1));
        Assert.Equal(offered ? Challenge : "", m.dataChallengeUse);
        Assert.Equal(!offered, dialog.textNoContent!.gameObject.activeSelf);
        Assert.Equal(offered, dialog.parentContent!.activeSelf);
        if (offered) Assert.Equal("RUN", dialog.textValueText!.text);
    }

    [Theory]
    [InlineData("null", "null", 200)]
    [InlineData("empty", "", 200)]
    [InlineData("5xx", Mission, 500)]
    [InlineData("garbage", "<html><body>oops</body></html>", 200)]
    [InlineData("five fields", "1;2;0;3;0", 200)]
    public void TestAFailedFetchShowsNoMissionAndTheButtonOnlyCloses(string what, string body, int code)
    {
        // The row "5xx" sends a well-formed mission with status 500, so the body alone must not be
        // enough for acceptance.
        using var server = new FakeWebServer((_, _) => FakeReply.Text(body, code));
        using var rig = new TaskRig(server.BaseUrl);
        var dialog = rig.missions;
        // The box is opened first, as the last assertion could not show that the button closed it
        // otherwise.
        dialog.messageBox!.SetActive(true);
        UiBuilder.SetTrigger(dialog.messageBox, "TriOpen");
        dialog.StartShowMessage(true);
        Assert.True(rig.online.Until(() => dialog.repliesHandled == 1), what);
        Assert.Equal("", rig.m.dataMissionsUse);
        Assert.True(dialog.textNoContent!.gameObject.activeSelf);
        Assert.Equal(AllLanguages.menuNoMissions[0], dialog.textNoContent.text);
        Assert.Equal(AllLanguages.menuApply[0], dialog.textApplyCancel!.text);
        dialog.ButtonApplyCancelClick();
        // The count stays at 1, so the click did not start another fetch. The box is inactive only
        // after the world has run on for a while.
        Assert.Equal(1, dialog.fetchesStarted);
        rig.online.Run(0.5f);
        Assert.False(dialog.messageBox.activeSelf);
    }

    [Fact]
    public void TestAnActiveMissionIsShownWithoutAFetch()
    {
        using var server = new FakeWebServer((_, _) => FakeReply.Text("m9;d;1;1;1;1"));
        using var rig = new TaskRig(server.BaseUrl);
        rig.m.dataMissionsUse = Mission;
        rig.missions.StartShowMessage(false);
        // Gives an unwanted request time to reach the server before its list is found empty. The
        // server would offer a count of 1, so "x3" must come from the active mission.
        rig.online.Run(0.3f);
        Assert.Empty(server.received);
        Assert.False(rig.m.autoGetMissions);
        Assert.Equal("x3", rig.missions.numRequire!.text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TestDialogTextsFollowTheLanguage(int which)
    {
        using var rig = new TaskRig();
        TaskDialogController dialog = which == 1 ? rig.missions : rig.challenge;
        string[] titles = which == 1 ? AllLanguages.menuMissions : AllLanguages.menuChallenge;
        // Goes through the whole language list, so the text tables need an entry for each language
        // in it.
        for (int lang = 0; lang < AllLanguages.listLangShort.Length; lang++)
        {
            rig.m.indexLanguage = lang;
            dialog.UpdateLanguage();
            Assert.Equal(titles[lang], dialog.textTitle!.text);
            Assert.Equal(AllLanguages.menuApply[lang], dialog.textApplyCancel!.text);
        }
    }

    /// <summary>
    /// Fails both when no request arrived and when there was more than one.
    /// </summary>
    private static string Single(FakeWebServer server, string path) => Assert.Single(server.Bodies(path));
}

/// <summary>The online rig with the two dialogs, the in-run panels and the reward icons of the game.</summary>
internal sealed class TaskRig : IDisposable
{
    public readonly OnlineRig online;
    public readonly MissionsController missions;
    public readonly ChallengeController challenge;

    /// <summary>
    /// The default address is for tests that run without a fake server.
    /// </summary>
    public TaskRig(string baseUrl = "http://127.0.0.1:9")
    {
        online = new OnlineRig(baseUrl);
        var m = online.m;
        var holder = ListResourcesGame.Build(online.world, Velotrax.Game.Content.GameSounds.Shared);
        holder.Register();
        var canvas = UiBuilder.Canvas(online.world, "CanvasDialogs", 10);
        var hud = UiBuilder.Canvas(online.world, "CanvasHud", 0);
        // The panels must be assigned before they are dressed and before a pickup can show them.
        // They start inactive, so an active panel in a test was opened by the game code.
        m.panelMissions = Hidden(hud, "panelMissions");
        m.panelChallenge = Hidden(hud, "panelChallenge");
        m.panelBonus = Hidden(hud, "panelBonus");
        TaskDialogs.DressPanels(m.panelMissions, m.panelChallenge);
        Velotrax.Game.Economy.PanelBonusReward.Build(m.panelBonus);
        missions = TaskDialogs.BuildMissions(canvas, m, online.host);
        challenge = TaskDialogs.BuildChallenge(canvas, m, online.host);
        online.world.Step(1f / 60f);
    }

    public Modules m => online.m;

    private static GameObject Hidden(GameObject parent, string name)
    {
        var go = UiBuilder.Rect(parent, name, 0f, 0f, 300f, 60f);
        go.SetActive(false);
        return go;
    }

    public string MissionText => m.panelMissions!.transform.Find("TextMissions")!.Find("TextMissions")!.gameObject.GetComponent<Text>()!.text;
    /// <summary>
    /// The amount and the icon are found by position: the second child of the panel holds the icon
    /// first and the amount second. A change in that order breaks these two readers.
    /// </summary>
    public string RewardAmount => m.panelBonus!.transform.GetChild(1).GetChild(1).gameObject.GetComponent<Text>()!.text;
    public Sprite? RewardIcon => m.panelBonus!.transform.GetChild(1).GetChild(0).gameObject.GetComponent<Image>()!.sprite;

    public List<(string text, Color color)> Letters()
    {
        var list = new List<(string, Color)>();
        foreach (var c in m.panelChallenge!.transform.Find("Content")!.Children)
        {
            // Destroyed letters may still be among the children after the panel was rebuilt, and
            // would otherwise be counted twice.
            if (c.gameObject.IsDestroyed) continue;
            var t = c.gameObject.GetComponent<Text>()!;
            list.Add((t.text, t.color));
        }
        return list;
    }

    /// <summary>The saved state as the next start of the game reads it.</summary>
    public Modules Relaunch()
    {
        // A new world and a new store on the same directory, so the result holds what was saved
        // and nothing from memory. The rig's own Modules stays as it was. The identifier passed
        // below must match the one the rig saved under, as the check copies depend on the device
        // key.
        var world = new World(new WorldOptions { Seed = 1 });
        var next = Modules.Install(world);
        SaveLoadData.Install(world, new PreferenceStore(online.dir));
        next.LoadDataSave("0123456789abcdef0123456789abcdef", "en");
        return next;
    }

    public void Dispose() => online.Dispose();
}
