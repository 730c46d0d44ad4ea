/*
 * Runs the game's score client against the real score service, so that both sides of the protocol
 * are checked together. xUnit creates a new instance of the class for each test and calls
 * InitializeAsync before it and DisposeAsync after it, so each test has its own server and its own
 * empty database. The tests build an OnlineRig on the address found at start-up, start
 * ScoreService routines on its host and step frames until the callbacks have filled in their
 * variables.
 */
using Velotrax.Game.Online;
using Microsoft.AspNetCore.Builder;
using Velotrax.Server;

namespace Velotrax.Game.Tests.Online;

/// <summary>The game's client against the real score service started in the test.</summary>
[Collection(RealTimeCollection.Name)]
public class RealServerTests : IAsyncLifetime
{
    /// <summary>
    /// The random name keeps one test's rows out of another's, which the single-row checks rely on.
    /// </summary>
    private readonly string _db = Path.Combine(Path.GetTempPath(), "velotrax-client-" + Guid.NewGuid().ToString("N") + ".db");
    private WebApplication? _app;
    private string _url = "";

    public async Task InitializeAsync()
    {
        _app = ScoreServer.Build(new ServerOptions { Urls = "http://127.0.0.1:0", DbPath = _db });
        await _app.StartAsync();
        // The options ask for port 0, so the address can be read only once the server has started.
        _url = ScoreServer.ListenAddress(_app);
    }

    public async Task DisposeAsync()
    {
        if (_app != null) await _app.DisposeAsync();
        // SQLite in write-ahead mode keeps two side files next to the database, and they are
        // removed with it. File.Delete does not complain about a file that does not exist.
        foreach (var f in new[] { _db, _db + "-wal", _db + "-shm" })
            try { File.Delete(f); } catch (IOException) { }
    }

    [Fact]
    public void TestAPostedScoreComesBackOnTheWorldAndCountryLists()
    {
        using var rig = new OnlineRig(_url);
        var m = rig.m;
        (m.fbName, m.totalScore, m.winNow) = ("Rider One", 4242.5f, 1);
        m.SaveLoad!.SaveData(ScoreClient.CodeCountryKey, "VN", true);
        bool? posted = null;
        rig.host.StartCoroutine(rig.score.PostScore(p => posted = p));
        Assert.True(rig.Until(() => posted != null));
        Assert.True(posted);
        // The service's reply was accepted, so the win that was sent is no longer pending.
        Assert.Equal(0, m.winNow);

        string? world = null, country = null, multiplayer = null;
        rig.host.StartCoroutine(rig.score.FetchWorldList(r => world = r));
        rig.host.StartCoroutine(rig.score.FetchCountryList(r => country = r));
        rig.host.StartCoroutine(rig.score.FetchMultiplayerList(r => multiplayer = r));
        // The three fetches run side by side, and the frames go on until the slowest has answered.
        Assert.True(rig.Until(() => world != null && country != null && multiplayer != null));
        var row = Assert.Single(ScoreClient.ParseRows(world!));
        // The score 4242.5 becomes "4242" because a half is rounded to the even neighbour. No
        // avatar was set, so the row carries the word "Null".
        Assert.Equal(("Rider One", "Null", "4242"), (row.name, row.avatar, row.score));
        Assert.Equal("Rider One", Assert.Single(ScoreClient.ParseRows(country!)).name);
        Assert.Equal("Rider One", Assert.Single(ScoreClient.ParseRows(multiplayer!)).name);
    }

    [Fact]
    public void TestTheMissionAndChallengeOfTheDayPassTheClientsChecks()
    {
        using var rig = new OnlineRig(_url);
        string? mission = null, challenge = null;
        rig.host.StartCoroutine(rig.score.FetchList(rig.m.linkGetMissions, [new("table", "MissionsTumo")], r => mission = r));
        rig.host.StartCoroutine(rig.score.FetchList(rig.m.linkGetChallenge, [new("table", "ChallengeTumo")], r => challenge = r));
        Assert.True(rig.Until(() => mission != null && challenge != null));
        // The reply is also passed as the assertion's message, so a failure shows the text that
        // was refused.
        Assert.True(Velotrax.Game.Tasks.TaskRules.IsAcceptable(mission, 6, true, ""), mission);
        Assert.True(Velotrax.Game.Tasks.TaskRules.IsAcceptable(challenge, 5, true, ""), challenge);
    }
}
