/*
 * Exercises the sign-in, score, friends, invite and picture code against a real score service
 * started in-process on the loopback address. SocialServer is the class fixture that owns the
 * service and its temporary database; SocialWorld is one light client with its own world, modules,
 * HTTP service and token folder, while FriendsBoardTests drives two headless games. Requests
 * finish in real time but game state moves only when frames are stepped, so a test starts an
 * action and then waits in Until or RealTime, which step frames until a condition holds. The
 * database outlives a single test, so logins carry a random suffix. Sign-in has to come before
 * befriending, which needs the session's token and the other player's id.
 */
using Microsoft.AspNetCore.Builder;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.Online;
using Velotrax.Game.State;
using Velotrax.Game.Track;
using Velotrax.Game.Ui;
using Velotrax.Server;
using Velotrax.Server.Social;

namespace Velotrax.Game.Tests.Online;

/// <summary>The real score and social service on 127.0.0.1, shared by the tests of one class.</summary>
public sealed class SocialServer : IAsyncLifetime
{
    /// <summary>
    /// The GUID gives each fixture its own folder, so the two test classes never open the same
    /// database.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "vx-game-social-" + Guid.NewGuid().ToString("N"));
    public WebApplication App = null!;
    public string Base = "";

    public async Task InitializeAsync()
    {
        // Port 0 asks the system for a free port, so a run cannot collide with a service that is
        // already listening.
        App = ScoreServer.Build(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DbPath = Path.Combine(Dir, "scores.db"),
            Social = new SocialOptions { TestHook = true },
        });
        await App.StartAsync();
        // Read only after the start, because port 0 becomes a real port number when the listener
        // binds. Until then Base is the empty string.
        Base = ScoreServer.ListenAddress(App);
    }

    public async Task DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        // Comes after the stop, when the service no longer works on its database. An IOException
        // here, for example from a file still held open, leaves a folder behind in the temp
        // directory but does not fail the tests.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>A small game world with the social controller only, stepped in real time while requests run.</summary>
internal sealed class SocialWorld : IDisposable
{
    /// <summary>
    /// Stands in for real image decoding: whatever bytes arrive become one white pixel, so a
    /// picture counts as received without the test depending on an image format.
    /// </summary>
    private sealed class FlatDecoder : IPictureDecoder
    {
        /// <summary>
        /// Goes up once per decoded picture; the friends test uses it to prove that pictures were
        /// fetched.
        /// </summary>
        public int Decoded;
        public Sprite? Decode(byte[] bytes, string name)
        {
            Decoded++;
            return Sprite.FromPixels(name, 1, 1, [255, 255, 255, 255]);
        }
    }

    public readonly World World = new();
    public readonly Modules M;
    public readonly FacebookController Fb;
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "vx-social-world-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One instance serves both the world and the session, so Dispose has a single owner to close.
    /// </summary>
    private readonly HttpService _http = new();
    private readonly FlatDecoder _decoder = new();

    public int PicturesDecoded => _decoder.Decoded;

    /// <summary>
    /// Order matters here: the services are registered before the controller exists, and the
    /// controller is added to an inactive object so that its Session is set before it goes live.
    /// The final step gives it one frame before the test touches it.
    /// </summary>
    public SocialWorld(string serviceBase, BrowserlessLogin? login)
    {
        Directory.CreateDirectory(Dir);
        M = Modules.Install(World, new GameSettings { serviceBaseAddress = serviceBase });
        World.SetService(_http);
        World.SetService<IPictureDecoder>(_decoder);
        World.SetService(new DeviceServices(Dir));
        var go = World.CreateObject("FacebookController");
        go.SetActive(false);
        Fb = go.AddComponent<FacebookController>();
        // The callback is the one that opens a sign-in page; returning false means no browser is
        // used, and the credentials come from Browserless instead. Sharing Dir with DeviceServices
        // keeps the token file inside this world's folder.
        Fb.Session = new SocialSession(serviceBase, Dir, _http, _ => false) { Browserless = login };
        go.SetActive(true);
        World.Step(1f / 60f);
    }

    /// <summary>Steps frames (with a short real pause, as requests run on other threads) until <paramref name="done"/>.</summary>
    public void Until(Func<bool> done, string what, int maxMs = 15000)
    {
        // The limit is in real milliseconds, while each pass advances the world by 1/60 s and
        // sleeps only briefly. Game timers therefore usually run ahead of the clock, and maxMs
        // bounds the requests, not game time.
        var end = Environment.TickCount64 + maxMs;
        while (!done())
        {
            Assert.True(Environment.TickCount64 < end, "timed out waiting for " + what);
            World.Step(1f / 60f);
            Thread.Sleep(2);
        }
        // let the replies that follow (pictures) land too
        for (int i = 0; i < 20; i++)
        {
            World.Step(1f / 60f);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Waits for three results, since they need not arrive in the same frame: the login flag, the
    /// name replacing its "Null" placeholder, and the avatar picture. A refused sign-in ends as a
    /// timeout failure, so tests that expect a refusal call FBlogin directly.
    /// </summary>
    public void Login()
    {
        Fb.FBlogin();
        Until(() => Fb.IsLoggedIn && M.fbName != "Null" && M.fbMyAvatar != null, "the sign-in");
    }

    public void Dispose()
    {
        _http.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// Sharing a collection with FriendsBoardTests keeps the two classes from running in parallel with
/// each other, which matters for waits measured in real time. Each class still gets its own
/// SocialServer.
/// </summary>
[Collection(RealTimeCollection.Name)]
public sealed class SocialTests(SocialServer server) : IClassFixture<SocialServer>
{
    /// <summary>
    /// Appends 8 hex digits, so an account made by one test is not met by another on the shared
    /// service.
    /// </summary>
    private static string Unique(string login) => login + Guid.NewGuid().ToString("N")[..8];

    [Fact]
    public void TheFirstLoginPaysTheBonusOnceAndTheTokenSurvivesARestart()
    {
        var login = Unique("ann");
        using var w = new SocialWorld(server.Base, new BrowserlessLogin(login, "password-ann", "Ann Lee"));
        // Starting at 5 rather than 0 shows that the bonus is added to the balance: 5 + 10000 =
        // 10005.
        w.M.totalCoin = 5;
        w.Login();
        Assert.Equal(10005, w.M.totalCoin);
        Assert.Equal("Yes", w.M.bonusFacebook);
        // The account was registered as "Ann Lee"; fbName holds only the first word.
        Assert.Equal("Ann", w.M.fbName);
        Assert.EndsWith("/graph/" + w.M.fbID + "/picture?g&width=128&height=128", w.M.fbLinkAvatar);

        // signing in again pays nothing more
        w.Fb.Session!.LogOut();
        // Same login and password but no display name, so this signs in to the account that
        // already exists.
        w.Fb.Session.Browserless = new BrowserlessLogin(login, "password-ann");
        w.Fb.FBlogin();
        w.Until(() => w.Fb.IsLoggedIn, "the second sign-in");
        Assert.Equal(10005, w.M.totalCoin);

        // the token is kept in its own private file, not among the preferences
        var file = Path.Combine(w.Dir, SocialSession.TokenFileName);
        Assert.True(File.Exists(file));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // A second session over the same folder plays the part of a restarted game. It is given no
        // credentials, so being logged in can only come from the token file.
        var again = new SocialSession(server.Base, w.Dir, new HttpService(), _ => false);
        Assert.True(again.IsLoggedIn);
        Assert.Equal(w.M.fbID, again.UserId);
    }

    [Fact]
    public void AWrongPasswordChangesNothing()
    {
        var login = Unique("bob");
        // This world exists to register the account, so the next attempt meets a known login with
        // a wrong password rather than a new one.
        using (var first = new SocialWorld(server.Base, new BrowserlessLogin(login, "password-bob", "Bob")))
            first.Login();
        using var w = new SocialWorld(server.Base, new BrowserlessLogin(login, "not-the-password"));
        w.Fb.FBlogin();
        // Waits for the attempt to end, not for IsLoggedIn, which stays false when the sign-in is
        // refused.
        w.Until(() => !w.Fb.Session!.LoginPending, "the refused sign-in");
        Assert.False(w.Fb.IsLoggedIn);
        Assert.Equal(0, w.M.totalCoin);
        Assert.Equal("No", w.M.bonusFacebook);
    }

    [Fact]
    public void FriendsMadeThroughTheServiceAreOnEachOthersBoardAndRivalLists()
    {
        string a = Unique("cat"), b = Unique("dan"), c = Unique("eve"), d = Unique("fay");
        using var me = new SocialWorld(server.Base, new BrowserlessLogin(a, "password-a", "Cat Moss"));
        using var f1 = new SocialWorld(server.Base, new BrowserlessLogin(b, "password-b", "Dan Ray"));
        using var f2 = new SocialWorld(server.Base, new BrowserlessLogin(c, "password-c", "Eve"));
        using var f3 = new SocialWorld(server.Base, new BrowserlessLogin(d, "password-d", "Fay"));
        // All four sign in before anything else, because Befriend needs the sender's token and the
        // receiver's fbID.
        foreach (var w in new[] { me, f1, f2, f3 })
            w.Login();

        // friends at 1500, 1000 and 400 around a best of 1000
        foreach (var (w, score) in new[] { (f1, 1500f), (f2, 1000f), (f3, 400f), (me, 1000f) })
        {
            w.M.totalScore = score;
            w.Fb.PostScore(true);
            // Each world posts once, so isPostDone starts out false and needs no reset, unlike in
            // the test that posts twice.
            w.Until(() => w.Fb.isPostDone, "the score post");
        }
        // The request is sent from both sides, each under its own token, so every pair has asked
        // for the other.
        foreach (var friend in new[] { f1, f2, f3 })
        {
            Befriend(me, friend);
            Befriend(friend, me);
        }

        // Zero selects friends as the source of rivals.
        me.M.countryEnemy = 0;
        me.Fb.panelListFriend = FriendListTemplate(me.World);
        // With checkScore false the reply is taken as the friends' list and completion shows in
        // isGetDone; ReadOwnScore uses the other mode. getEnemy additionally fills the rival lists
        // checked below.
        me.Fb.checkScore = false;
        me.Fb.getEnemy = true;
        me.Fb.GetScores();
        me.Until(() => me.Fb.isGetDone, "the friends' scores");

        // the board: the player and the friends, best first
        var names = me.Fb.scoresList.Select(s => s.name).ToList();
        // Four rows are the player and three friends. Only the first and last names are checked,
        // because Eve and Cat tie at 1000 and their order is left open.
        Assert.Equal(4, names.Count);
        Assert.Equal("Dan Ray", names[0]);
        Assert.Equal("Fay", names[3]);
        // rivals are the friends at or above the best, in reply order; the player is never its own rival
        Assert.Equal(["Dan", "Eve"], me.M.fbNameEnemy);
        // Against a best of 1000, 1500 and the equal 1000 qualify while Fay's 400 does not. The
        // three fb lists run in parallel, one index per rival.
        Assert.Equal([1500f, 1000f], me.M.fbHighScore);
        Assert.All(me.M.fbAvatarEnemy, url => Assert.StartsWith(server.Base + "/graph/", url));

        var content = me.Fb.panelGetInfo!.transform.Find("Content")!;
        Assert.Equal(4, content.childCount);
        Assert.Equal("1", content.GetChild(0).Find("Index")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("1500", content.GetChild(0).Find("Score")!.gameObject.GetComponent<Text>()!.text);
        // The minimum is 4 row pictures plus the player's own avatar, which Login already waited
        // for. More is accepted, since rivals have pictures as well.
        Assert.True(me.PicturesDecoded >= 4 + 1, "the rows' pictures were fetched through the friendship");

        // a friend sees the player too
        f3.Fb.checkScore = false;
        // This world has no list template, so the check below reads the parsed scoresList instead
        // of rows.
        f3.Fb.getEnemy = false;
        f3.Fb.GetScores();
        f3.Until(() => f3.Fb.isGetDone, "the friend's board");
        Assert.Contains(f3.Fb.scoresList, s => s.name == "Cat Moss");
    }

    [Fact]
    public void WhatWaitedForAFailedSignInIsDroppedNotDoneAtTheNextOne()
    {
        var login = Unique("kim");
        using (var first = new SocialWorld(server.Base, new BrowserlessLogin(login, "password-kim", "Kim")))
            first.Login();
        using var w = new SocialWorld(server.Base, new BrowserlessLogin(login, "not-the-password"));
        // Counts calls of the share's completion callback. It has to stay 0 through the refused
        // sign-in and through the successful one after it.
        int shared = 0;
        // a share that asks for a sign-in, which fails
        w.Fb.ShareLink("http://127.0.0.1/velotrax", "t", "d", "", () => shared++);
        w.Until(() => !w.Fb.Session!.LoginPending, "the refused sign-in");
        Assert.False(w.Fb.IsLoggedIn);

        // a later sign-in for something else posts no share the player did not ask for then
        w.Fb.Session!.Browserless = new BrowserlessLogin(login, "password-kim");
        // Login ends with Until's 20 extra frames, which gives a share that was wrongly kept time
        // to run before the count is read.
        w.Login();
        Assert.Equal(0, shared);
    }

    [Fact]
    public void AskingAgainWhileASignInWaitsOpensTheSamePageAgain()
    {
        var opened = new List<string>();
        using var http = new HttpService();
        // The opener records each address and returns true, reporting the page as opened. No
        // Browserless login is set, so nothing completes the sign-in and it stays pending.
        using var session = new SocialSession(server.Base, null, http, url => { opened.Add(url); return true; });
        session.BeginLogin(["public_profile"], "EN");
        // the player closed the browser and asks again: the same page, for the same waiting sign-in
        session.BeginLogin(["public_profile"], "EN");
        Assert.True(session.LoginPending);
        Assert.Equal(2, opened.Count);
        Assert.Equal(opened[0], opened[1]);
        Assert.StartsWith(server.Base + "/oauth/authorize?client_id=velotrax-desktop&", opened[0]);
    }

    [Theory]
    [InlineData(800, 1200, 1200)]
    [InlineData(1500, 1200, 1500)]
    public void TheBetterOfTheStoredAndTheBestScoreIsPosted(float stored, float best, long posted)
    {
        // Each case uses a fresh account, so the first post is the only score the service holds
        // when the second arrives: 1500 then 1200 must leave 1500, while 800 then 1200 must give
        // 1200.
        using var w = new SocialWorld(server.Base, new BrowserlessLogin(Unique("gus"), "password-gus", "Gus"));
        w.Login();
        w.M.totalScore = stored;
        w.Fb.PostScore(true);
        w.Until(() => w.Fb.isPostDone, "the first post");
        // Still true from the first post; without this reset the next wait would end before the
        // second post had finished.
        w.Fb.isPostDone = false;
        w.M.totalScore = best;
        w.Fb.PostScore(true);
        w.Until(() => w.Fb.isPostDone, "the second post");
        Assert.Equal(posted, ReadOwnScore(w));
    }

    [Fact]
    public void InvitesPayPerRecipientUpToWhatIsLeftToday()
    {
        var m = new Modules();
        // Caps the day's payout at 500. Three recipients use all of it, so the allowance falls to
        // 0 and the later invite to "4" pays nothing. An empty recipient list pays nothing either.
        // No service or world is needed.
        m.coinMaxInvite = 500;
        Assert.Equal(500, m.RewardInviteFB("1,2,3"));
        Assert.Equal(500, m.totalCoin);
        Assert.Equal(0, m.coinMaxInvite);
        Assert.Equal(0, m.RewardInviteFB("4"));
        Assert.Equal(0, m.RewardInviteFB(""));
        Assert.Equal(500, m.totalCoin);
    }

    [Fact]
    public void TheShareRewardCharacterComesOnce()
    {
        var m = new Modules();
        Assert.False(m.CheckReceivedFB());
        m.ClickShareFB();
        Assert.True(m.CheckReceivedFB());
        // Taken after the first share, so the second one is compared with a list that already
        // holds the reward.
        int owned = m.listHeroUnlock.Count;
        m.ClickShareFB();
        Assert.Equal(owned, m.listHeroUnlock.Count);
    }

    /// <summary>
    /// Malformed replies must give an empty list, not an exception: a missing data key, data that
    /// is an object, a bare array, or text that is not JSON. In the last case only the bad entry is
    /// skipped, so the valid one behind it still counts.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":[{\"score\":15,\"user\":{\"name\":\"Ann Lee\",\"id\":\"7\"}}]}", 1)]
    [InlineData("{\"nodata\":[]}", 0)]
    [InlineData("{\"data\":{}}", 0)]
    [InlineData("[]", 0)]
    [InlineData("not json", 0)]
    [InlineData("{\"data\":[{\"score\":\"x\",\"user\":{}},{\"score\":3,\"user\":{\"name\":\"B\",\"id\":\"9\"}}]}", 1)]
    public void ScoresRepliesWithoutADataListGiveNoEntries(string reply, int entries) =>
        Assert.Equal(entries, FacebookController.DeserializeScores(reply).Count);

    /// <summary>
    /// Width and height, or type, go into the query only when given; with none of them the address
    /// ends at /picture with no query at all.
    /// </summary>
    [Theory]
    [InlineData("42", "128", "128", null, "/42/picture?g&width=128&height=128")]
    [InlineData("42", null, null, "square", "/42/picture?g&type=square")]
    [InlineData("42", null, null, null, "/42/picture")]
    public void PictureAddresses(string id, string? w, string? h, string? type, string expected) =>
        Assert.Equal(expected, FacebookController.GetPictureURL(id, w, h, type));

    /// <summary>
    /// With checkScore set, GetScores reports completion through isPostDone, not isGetDone, and
    /// leaves the value in oldScore. The flag is cleared first because an earlier post has usually
    /// left it true.
    /// </summary>
    private static long ReadOwnScore(SocialWorld w)
    {
        w.Fb.checkScore = true;
        w.Fb.isPostDone = false;
        w.Fb.GetScores();
        w.Until(() => w.Fb.isPostDone, "reading the stored score");
        return w.Fb.oldScore;
    }

    /// <summary>
    /// Sends one direction only, as the from player; callers call it twice for a mutual friendship.
    /// It blocks on a client of its own, so no frames need stepping, but both worlds must be signed
    /// in.
    /// </summary>
    private static void Befriend(SocialWorld from, SocialWorld to)
    {
        // The trailing slash is needed: relative addresses replace whatever follows the last slash
        // of the base, so "me/friends" against ".../graph" would lose the graph segment.
        using var http = new HttpClient { BaseAddress = new Uri(from.Fb.Session!.GraphBase + "/") };
        http.DefaultRequestHeaders.Authorization = new("Bearer", from.Fb.Session.AccessToken);
        var r = http.PostAsync("me/friends", new FormUrlEncodedContent([new("id", to.M.fbID)])).GetAwaiter().GetResult();
        Assert.True(r.IsSuccessStatusCode);
    }

    /// <summary>
    /// Builds the smallest panel the board code can fill: Content holding one Item row, with
    /// children found by name. The tests look up Content, Name, Score and Index by these exact
    /// strings, so renaming one here breaks them.
    /// </summary>
    private static GameObject FriendListTemplate(World world)
    {
        var panel = world.CreateObject("PanelListFriend");
        var content = world.CreateObject("Content", panel.transform);
        var item = world.CreateObject("Item", content.transform);
        item.AddComponent<Image>();
        world.CreateObject("Avatar", item.transform).AddComponent<Image>();
        foreach (var n in new[] { "Name", "Score", "Index" })
            world.CreateObject(n, item.transform).AddComponent<Text>();
        // Left inactive because it serves as a pattern for the list, not as a visible panel.
        panel.SetActive(false);
        return panel;
    }
}

/// <summary>Two whole games, each signed in to the social service, who become friends through it.</summary>
[Collection(RealTimeCollection.Name)]
public sealed class FriendsBoardTests(SocialServer server) : IClassFixture<SocialServer>
{
    /// <summary>
    /// Has to be set before RealTime is called; while it is empty no frame runs and the wait can
    /// only time out.
    /// </summary>
    private Velotrax.Game.Tests.Host.HeadlessGame[] _games = [];

    // both games go on while one waits: requests run in real time, frames on the fixed step
    private void RealTime(Velotrax.Game.Tests.Host.HeadlessGame _, Func<bool> done, string what, int maxMs = 20000)
    {
        var end = Environment.TickCount64 + maxMs;
        while (!done())
        {
            // Fails by throwing an xunit exception, which the retry loop in the board test catches
            // to open the board again.
            Assert.True(Environment.TickCount64 < end, "timed out waiting for " + what);
            foreach (var g in _games) g.Frame();
            Thread.Sleep(1);
        }
    }

    private Velotrax.Game.Tests.Host.HeadlessGame Game(string login, string name)
    {
        // Points the game at the fixture's service. The two frames after it let the scene come up
        // before its Facebook controller is read.
        var g = new Velotrax.Game.Tests.Host.HeadlessGame(extraArgs: ["--server", server.Base]);
        g.Frames(2);
        var fb = g.M.facebookController!;
        fb.Session!.Browserless = new BrowserlessLogin(login, "password-" + login, name);
        return g;
    }

    [Fact]
    public void FriendsSeeEachOtherOnTheFriendsBoardAndAsRivals()
    {
        string a = "gia" + Guid.NewGuid().ToString("N")[..8], b = "hal" + Guid.NewGuid().ToString("N")[..8];
        using var ga = Game(a, "Gia");
        using var gb = Game(b, "Hal Moon");
        _games = [ga, gb];
        foreach (var g in new[] { ga, gb })
        {
            // the board offers the sign-in until there is one
            Velotrax.Game.Online.ScorePages.OpenAchievement(g.M);
            g.Frames(2);
            var page = Velotrax.Game.Online.ScorePages.Achievement(g.M)!;
            Assert.True(page.panelFBLogin!.activeSelf);
            page.ButtonLoginFacebook();
            RealTime(g, () => g.M.facebookController!.IsLoggedIn && g.M.fbName != "Null", "the sign-in");
        }
        // Set after the sign-in and before the boards are reopened, because opening the board is
        // what sends the best score.
        ga.M.totalScore = 2000;
        gb.M.totalScore = 3000;
        using (var http = new HttpClient())
        {
            foreach (var (from, to) in new[] { (ga, gb), (gb, ga) })
            {
                var s = from.M.facebookController!.Session!;
                var req = new HttpRequestMessage(HttpMethod.Post, s.GraphBase + "/me/friends")
                    { Content = new FormUrlEncodedContent([new("id", to.M.fbID)]) };
                req.Headers.Authorization = new("Bearer", s.AccessToken);
                Assert.True(http.Send(req).IsSuccessStatusCode);
            }
        }

        // each opens the board again: the best score goes up, the friends' list comes down. Both open it at once, so
        // a list read before the other's score landed has only the player's own row: then it is opened again, as a
        // player would (a few times at most)
        for (int attempt = 1; ; attempt++)
        {
            // A board that already shows both rows is left alone, so only the one that read too
            // early asks again.
            foreach (var g in new[] { ga, gb })
                if (BoardNames(g).Count != 2) Velotrax.Game.Online.ScorePages.OpenAchievement(g.M);
            try
            {
                // Each attempt gets 5 s. Timeouts of attempts 1 to 3 are swallowed by the filter
                // below; the fourth escapes and fails the test, so the loop ends after about 20 s
                // at most.
                RealTime(ga, () => BoardNames(ga).Count == 2 && BoardNames(gb).Count == 2, "both rows on both boards", maxMs: 5000);
                break;
            }
            catch (Xunit.Sdk.XunitException) when (attempt < 4) { }
        }
        // Hal's 3000 ranks above Gia's 2000 on both boards. The rows show first names, so "Hal
        // Moon" appears as "Hal".
        Assert.Equal(["Hal", "Gia"], BoardNames(ga));
        Assert.Equal(["Hal", "Gia"], BoardNames(gb));
        var boardA = Velotrax.Game.Online.ScorePages.Achievement(ga.M)!;
        // the list goes into the board's scroll view, which clips and scrolls it; the player's own line stands out
        var view = boardA.listParentFriend!;
        Assert.Same(boardA.parentListFriend!.transform, view.transform.parent);
        // The list can hold its rows before it has been moved under the scroll view, so the parent
        // is waited for separately.
        RealTime(ga, () => ga.M.facebookController!.panelGetInfo!.transform.parent == view.transform, "the list on the board");
        var list = ga.M.facebookController!.panelGetInfo!;
        Assert.Same(RectTransform.Of(list), view.GetComponent<ScrollRect>()!.content);
        var rows = list.transform.Find("Content")!;
        // On Gia's board row 0 is Hal and row 1 is Gia herself, so only the second may have the
        // highlight colour.
        Assert.NotEqual(UiPalette.Yellow, rows.GetChild(0).gameObject.GetComponent<Image>()!.color);
        Assert.Equal(UiPalette.Yellow, rows.GetChild(1).gameObject.GetComponent<Image>()!.color);
        Assert.False(boardA.panelFBLogin!.activeSelf);

        // with friends as the rival source, the next run's rivals are the friends at or above the best
        ga.M.countryEnemy = 0;
        ga.Page.ResetGame();
        RealTime(ga, () => ga.M.fbNameEnemy.Count > 0, "the friend rivals");
        Assert.Equal(["Hal"], ga.M.fbNameEnemy);
        Assert.Equal([3000f], ga.M.fbHighScore);
    }

    [Fact]
    public void ThePickerShowsOneButtonWithItsShadowAndPeopleAfterTheSignIn()
    {
        string a = "ivy" + Guid.NewGuid().ToString("N")[..8], b = "jon" + Guid.NewGuid().ToString("N")[..8];
        using var other = Game(b, "Jon");
        using var g = Game(a, "Ivy");
        _games = [g, other];
        // someone to invite
        other.M.facebookController!.FBlogin();
        RealTime(other, () => other.M.facebookController!.IsLoggedIn, "the other player's sign-in");
        g.M.coinMaxInvite = 0;
        // with no invite coins left the picker opens at once
        g.Page.ButtonInviteFacebook();
        g.Frames(2);
        var picker = g.Page.inviteFBBox!.GetComponent<MessageInviteFB>()!.picker!;
        Assert.True(picker.gameObject.activeSelf);
        (bool login, bool loginShadow, bool send, bool sendShadow) Buttons() =>
            (picker.buttonLogin!.gameObject.activeSelf, picker.shadowLogin!.activeSelf, picker.buttonSend!.gameObject.activeSelf,
                picker.shadowSend!.activeSelf);
        Assert.Equal((true, true, false, false), Buttons());
        // The text shown before the sign-in names the amount of the first-login bonus.
        Assert.Contains("10000", picker.textEmpty!.text);

        picker.ButtonLoginClick();
        // Waits for both, as the list of people is requested separately and can arrive after the
        // login flag is set.
        RealTime(g, () => g.M.facebookController!.IsLoggedIn && picker.content!.transform.childCount > 0, "the sign-in and the people");
        Assert.Equal((false, false, true, true), Buttons());
        Assert.False(picker.textEmpty.gameObject.activeSelf);
    }

    /// <summary>
    /// Reads the Name text of each row from top to bottom, which is the ranking order. A list that
    /// does not exist yet gives an empty result instead of an error, so waiting code can poll it
    /// from the first frame.
    /// </summary>
    private static List<string> BoardNames(Velotrax.Game.Tests.Host.HeadlessGame g)
    {
        var list = g.M.facebookController!.panelGetInfo;
        var content = list?.transform.Find("Content");
        var names = new List<string>();
        if (content == null) return names;
        for (int i = 0; i < content.childCount; i++)
            names.Add(content.GetChild(i).Find("Name")!.gameObject.GetComponent<Text>()!.text);
        return names;
    }
}
