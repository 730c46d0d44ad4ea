/*
 * Holds the table of scenarios and the steps that bring the game to each pictured moment. Build
 * fills the table once, and the runner calls a scenario's Run with a ShotSession whose world was
 * started according to the record's flags. A scenario body waits with Until, lets time pass with
 * Seconds, works the game through its pages and the runner, checks that the moment is really there
 * and then calls Save. It ends early by throwing ScenarioFailed when the game is not where it
 * should be, or ScenarioSkipped when this build or language cannot show the moment. Scenarios that
 * use StartRun need ReturningPlayer, since that helper refuses a game with the first-run guide on.
 */
using System.Reflection;
using Velotrax.Engine.Core;
using Velotrax.Game.Chaser;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Screens;

/// <summary>A named moment of the game: how to reach it, and whether it starts from the loading scene.</summary>
/// <param name="ReturningPlayer">The saved progress says the first-run guide is done, as for anyone past their first run;
/// it must be in place before the scene's first frame, which lays the track (the guide's stretch hides its obstacles).</param>
/// <param name="Online">The game talks to the tool's stand-in score service (lists, avatars, missions, challenges).</param>
/// <param name="Rooms">The game talks to the tool's room relay (a real score service and room hub on loopback).</param>
/// <param name="Lang">The language the game starts in (--lang).</param>
/// <param name="Social">The game talks to a fresh real score and social service of the tool's own (<see cref="SocialStandIn"/>).</param>
public sealed record Scenario(string Name, string Shows, Action<ShotSession> Run, bool LoadingScene = false, bool ReturningPlayer = false,
    bool Online = false, string? Lang = null, bool Social = false, bool Rooms = false);

/// <summary>
/// The scenarios. Each drives the game only through the operations the game itself uses (the page's clicks, the
/// runner's commands and pickups, the dialogs' buttons, <c>Modules</c> fields) and saves the window when the
/// moment is on screen.
/// </summary>
public static class Scenarios
{
    /// <summary>Languages whose settings dialog is shot: Latin, Cyrillic, Arabic, Japanese, Vietnamese.</summary>
    public static readonly string[] SettingsLanguages = ["EN", "RU", "SA", "JP", "VN"];

    /// <summary>
    /// Static initialisers run in the order they are written, and Build reads SettingsLanguages.
    /// Moved above that field, this would find it null and the type would fail to load.
    /// </summary>
    public static IReadOnlyList<Scenario> All { get; } = Build();

    /// <summary>
    /// The order here is the order of --list and of a call without scenario names. Names must stay
    /// unique when case is ignored, because the lookup takes the first match.
    /// </summary>
    private static List<Scenario> Build()
    {
        var list = new List<Scenario>
        {
            new("loading", "the loading scene with the bar part-filled", Loading, LoadingScene: true),
            new("menu", "the main menu", Menu),
            new("intro", "the intro glide after tap to play, the runner gliding into place", Intro),
            new("run", "a run a few seconds in, guide off", Run, ReturningPlayer: true),
            new("stumble-chaser-close", "a stumble (a side contact's stumble and bounce back), the chaser close behind", StumbleChaserClose, ReturningPlayer: true),
            new("revive", "the \"Save me!\" revive dialog after a crash", Revive, ReturningPlayer: true),
            new("jetpack", "the jetpack flight high in the air", Jetpack, ReturningPlayer: true),
            new("bonus-road", "the runner on the bonus road", BonusRoad, ReturningPlayer: true),
            new("pause", "the pause dialog, then the resume countdown", Pause, ReturningPlayer: true),
            new("pause-settings", "the settings dialog opened from the pause dialog, then back on the pause dialog", PauseSettings,
                ReturningPlayer: true),
            new("menu-returning", "the menu after a run has ended: the runner and the chaser on open track at the resume point", MenuReturning, ReturningPlayer: true),
            new("gap-ahead", "a gap across two lanes seen about a second before the runner reaches it", GapAhead, ReturningPlayer: true),
            new("gap-fall", "the camera while the runner falls through a gap", GapFall, ReturningPlayer: true),
            new("wall-bounce", "an outward swipe from the right lane bouncing back off the side wall", WallBounce, ReturningPlayer: true),
            new("bonus-road-autoplay", "the bonus road reached by the built-in player on the open track", BonusRoadByAutoplay, ReturningPlayer: true),
        };
        // The loop variable is a new one in each pass, so every lambda keeps its own code:
        // "settings-RU" runs with "RU" even though it is called long after the loop has ended.
        foreach (var code in SettingsLanguages)
            list.Add(new("settings-" + code, $"the settings dialog in {code}", s => Settings(s, code)));
        list.Add(new("languages", "the language chooser over the settings dialog", Languages));
        // the economy pages in English, then in a Cyrillic and a Japanese language (pictures named with the code)
        foreach (var code in new[] { "", "RU", "JP" })
        {
            // An empty code gives the plain name, "character-page"; "RU" gives
            // "character-page-RU". Economy builds the same ending for the picture names.
            string tail = code.Length == 0 ? "" : "-" + code;
            string inLang = code.Length == 0 ? "" : " in " + code;
            list.Add(new("character-page" + tail, "the character page on three characters and three boards" + inLang,
                s => Economy(s, code, CharacterPage)));
            list.Add(new("mystery-box" + tail, "the mystery box mid-animation" + inLang, s => Economy(s, code, MysteryBox)));
            list.Add(new("adverts" + tail, "a house interstitial and a rewarded card" + inLang, s => Economy(s, code, Adverts)));
            list.Add(new("free-keys" + tail, "the free-keys dialog during its cooldown" + inLang, s => Economy(s, code, FreeKeys)));
            list.Add(new("rate" + tail, "the rate prompt" + inLang, s => Economy(s, code, Rate)));
        }
        list.Add(new("record", "the new-record page mid count-up, the runner walking in", Record, ReturningPlayer: true, Online: true));
        list.Add(new("boards", "the results page's four boards (Country, World, Multiplayer, Friends) with rows and avatars", Boards,
            Online: true));
        // These start in their language through Lang, unlike the settings and economy scenarios,
        // which switch the language in the running game.
        foreach (var code in new[] { "EN", "JP" })
        {
            list.Add(new("missions-" + code, $"the missions dialog in {code}", s => TaskDialog(s, "missions", code), Online: true, Lang: code));
            list.Add(new("challenge-" + code, $"the challenge dialog in {code}", s => TaskDialog(s, "challenge", code), Online: true, Lang: code));
        }
        list.Add(new("friends-board", "the Friends board with the player and seven friends, their pictures, one not a friend left out",
            FriendsBoard, Social: true));
        list.Add(new("friends-board-signin", "the Friends board before a sign-in: the bonus note and the sign-in button", FriendsBoardSignIn,
            Social: true));
        foreach (var code in new[] { "EN", "JP" })
        {
            list.Add(new("share-" + code, $"the share dialog in {code}, then a share through a sign-in", s => Share(s, code), Social: true,
                Lang: code));
            list.Add(new("invite-" + code, $"the invite dialog in {code}", s => Invite(s, code), Social: true, Lang: code));
        }
        list.Add(new("friend-picker", "the friend picker: friends and other players, three chosen, then the invitation sent", FriendPicker,
            Social: true));
        list.Add(new("friend-picker-signin", "the friend picker before a sign-in", FriendPickerSignIn, Social: true));
        list.Add(new("friend-picker-empty", "the friend picker signed in with nobody to invite", FriendPickerEmpty, Social: true));
        list.Add(new("run-challenge-rival", "a run with the challenge letters panel and the rival marker", RunChallengeRival,
            ReturningPlayer: true, Online: true));
        list.Add(new("run-1920x1080", "a run in a 1920 x 1080 window: the world fills it, the HUD in its corners", s => WideRun(s, 1920, 1080, false), ReturningPlayer: true));
        // The two zeros are not used: with full screen asked for, WideRun neither resizes to them
        // nor puts them in the picture's name.
        list.Add(new("run-fullscreen", "a run in borderless full screen at the desktop's resolution", s => WideRun(s, 0, 0, true), ReturningPlayer: true));
        list.Add(new("pause-1920x1080", "the pause dialog in a 1920 x 1080 window, centred at its size", WidePause, ReturningPlayer: true));
        list.Add(new("menu-focus", "the menu with keyboard focus (the ring on a button after a few arrow presses)", MenuFocus));
        list.Add(new("controls", "the controls page of the settings, a slot waiting for a key", s => Controls(s, "")));
        foreach (var code in new[] { "SA", "RU", "JP" })
            list.Add(new("controls-" + code, $"the controls page in {code}, a slot waiting for a key", s => Controls(s, code)));
        // ReturningPlayer is left off on purpose here and for the next one, since the hint belongs
        // to the first-run guide.
        list.Add(new("guide-hint-RU", "the first-run guide's hoverbike hint on its band in Russian", s => GuideHint(s, "RU")));
        list.Add(new("guide-hint-JP", "the first-run guide's hoverbike hint on its band in Japanese", s => GuideHint(s, "JP")));
        list.Add(new("debug-overlay", "the F3 read-out during a run: figures, frame-time graph, last log lines", DebugOverlay, ReturningPlayer: true));
        foreach (var code in new[] { "KR", "JP", "CN" })
        {
            // The language is switched before the shared Menu steps run, and the picture gets the
            // name of the scenario so that it does not overwrite "menu".
            list.Add(new("menu-" + code, $"the main menu in {code}", s => { SetLanguage(s, code); Menu(s, "menu-" + code); }));
            list.Add(new("run-" + code, $"a run in {code}", s => { SetLanguage(s, code); Run(s, "run-" + code); }, ReturningPlayer: true));
        }
        list.AddRange(OnlineScenarios.All);
        return list;
    }

    // ---- shared steps ----

    /// <summary>From the menu into play (tap to play, the intro) for a returning player; the built-in player steers when asked.</summary>
    private static AutoPlayer? StartRun(ShotSession s, bool autoplay)
    {
        // The guide is checked before anything is clicked, so a scenario registered without
        // ReturningPlayer fails at once with the reason and not later with a timeout.
        var m = s.Modules;
        if (m.gameGuide != "NO") throw new ScenarioFailed("the first-run guide is on: the scenario needs ReturningPlayer");
        s.Until(() => s.Page.CanTapToPlay, 3f, "the menu waiting for a tap");
        s.Page.ClickPlayGame(true);
        s.Until(() => m.statusGame == StatusGame.play, 8f, "the run starting after the intro");
        // Null only when no built-in player was asked for; callers that pass true may therefore
        // use the result with "!".
        if (!autoplay) return null;
        var player = s.World.CreateObject("AutoPlayer");
        return player.AddComponent<AutoPlayer>();
    }

    /// <summary>
    /// Checks the present state without waiting and puts the session's state into the message, so a
    /// failure tells where the game was instead.
    /// </summary>
    private static void RequireStatus(ShotSession s, StatusGame status, string moment)
    {
        if (s.Modules.statusGame != status)
            throw new ScenarioFailed($"{moment}: the game is not in {status} ({s.State()})");
    }

    /// <summary>
    /// Fails the scenario both when the scene has no chaser object and when that object lacks its
    /// controller.
    /// </summary>
    private static EnemyController Chaser(ShotSession s) =>
        s.Page.createEnemyLeft?.GetComponent<EnemyController>() ?? throw new ScenarioFailed("no chaser in the scene");

    /// <summary>
    /// Compares the bare name of the runtime type, so a scenario can ask for a component without
    /// referring to its type. A component of a derived type with another name does not count.
    /// </summary>
    private static bool HasComponent(GameObject go, string typeName)
    {
        foreach (var c in go.Components)
            if (c.GetType().Name == typeName) return true;
        return false;
    }

    /// <summary>Lays the menu at a position of the downtown scene, as a saved resume point would, and waits for the menu.</summary>
    private static void ResumeAt(ShotSession s, int position)
    {
        // The position fields are written while the menu is up and before ResetGame, which lays
        // the track from them. Set after it, they would not move the runner for this picture.
        var m = s.Modules;
        s.Until(() => s.Page.CanTapToPlay, 3f, "the menu waiting for a tap");
        m.indexTypeTerrain = 0;
        m.indexRunTerrain = position;
        m.listCodeTerrain = "";
        m.pointRunTerrain = 0f;
        s.Page.ResetGame();
        s.Until(() => s.Page.CanTapToPlay, 3f, "the menu back at the resume point");
    }

    // ---- the scenarios ----

    private static void MenuReturning(ShotSession s)
    {
        // Plays a real run to an end and comes back through the pages that follow it, so the menu
        // shows the resume point the game itself worked out.
        var m = s.Modules;
        var player = StartRun(s, autoplay: true)!;
        // Twelve seconds put some distance behind the runner. The wait after it covers a ride or a
        // bonus road that happens to be in progress, since the run has to end on open track.
        s.Seconds(12f);
        s.Until(() => m.statusGame == StatusGame.play && !m.useBonus, 30f, "the open track");
        // the built-in player would start the next run from the menu at once
        GameObject.Destroy(player.gameObject);
        // the run ends where it is (dropped out of the world); the pages after it (the record, the boxes, the
        // results) wait for the player: the back key goes on from each, as the built-in player does, and home
        var t = m.mainCharacter!.transform;
        // Only the height and the depth are changed; the runner keeps its place across the lanes.
        // At -60 it is far below the track, which the game takes as a fall that ends the run.
        t.position = new System.Numerics.Vector3(t.position.X, -60f, 0f);
        s.Until(() => m.statusGame != StatusGame.play, 2f, "the end of the run");
        // The condition does work of its own: when a page is in the way it lets that page stand
        // for a moment, presses Escape and returns false, so the next look starts from the new
        // state. This copes with whichever pages come, in whatever order.
        s.Until(() =>
        {
            if (m.statusGame == StatusGame.menu && s.Page.CanTapToPlay) return true;
            if (m.containHighScore is { activeSelf: true } || m.containAchievement is { activeSelf: true } ||
                m.containOpenBox is { activeSelf: true } || m.mesSaveMeBox is { activeSelf: true })
            {
                s.Seconds(0.75f);
                Press(s, Velotrax.Engine.Input.Key.Escape);
            }
            return false;
        }, 20f, "the menu after the run");
        // Gives the menu time to settle before the chaser is checked and the picture taken.
        s.Seconds(1.5f);
        // A missing object, a missing controller and a hidden chaser end the same way here, since
        // the pattern asks for IsVisible to be true.
        if (s.Page.createEnemyLeft?.GetComponent<Velotrax.Game.Chaser.EnemyController>() is not { IsVisible: true })
            throw new ScenarioFailed("the chaser is not shown beside the runner in the menu");
        // Records where the game put the resume point, so the picture can be matched with a place
        // on the track.
        s.Note($"resume: scene {m.indexTypeTerrain} position {m.indexRunTerrain} z {m.pointRunTerrain:0.#}");
        s.Save("menu-returning");
    }

    private static void GapAhead(ShotSession s)
    {
        // downtown position 8 is the walkway; the broken bridge follows, its gap 18 units into it
        ResumeAt(s, 8);
        // Without the built-in player nobody steers, so the runner stays in its lane and the
        // picture shows the gap straight ahead.
        StartRun(s, autoplay: false);
        // Speed times 30 is taken as units per second. At a speedGame of 0.5 that is 15 units per
        // second, and the 18 units to the gap take 1.20 s.
        s.Note($"speed {s.Modules.speedGame * 30f:0.#} u/s: the gap is {18f / (s.Modules.speedGame * 30f):0.00} s away");
        s.Save("gap-ahead");
    }

    private static void GapFall(ShotSession s)
    {
        ResumeAt(s, 8);
        StartRun(s, autoplay: false);
        // A height below -4 tells a fall through the gap from the small ups and downs of running.
        // Nobody steers, so the runner reaches the gap by itself within the four seconds.
        s.Until(() => s.Hero.transform.position.Y < -4f, 4f, "the runner falling through the gap");
        s.Seconds(0.2f);
        // The two heights side by side show how far the camera has followed the fall.
        s.Note($"runner y {s.Hero.transform.position.Y:0.#}, camera y {s.World.Find("Main Camera")!.transform.position.Y:0.#}");
        s.Save("gap-fall");
    }

    private static void WallBounce(ShotSession s)
    {
        // Needs two swipes: the first brings the runner to the right lane, the second goes outward
        // from there and has only the wall to meet.
        var m = s.Modules;
        StartRun(s, autoplay: false);
        // the way ahead cleared, as a revive clears it, and the chaser dropped back: the stumble is no catch
        s.Hero.ClearTrackAround(120f);
        m.distanceEnemy = 2;
        // Begins from the lane the run started in; the wait after it makes sure this move is over,
        // so that the next swipe is a new one.
        s.Hero.MoveRight(false);
        s.Until(() => s.Hero.doneMoveLeftRight, 1f, "the move to the right lane");
        s.Seconds(0.3f);
        s.Hero.MoveRight(false);
        // mesStartBack turning true marks the start of the bounce. The picture follows 0.05 s
        // later, while the runner is still near the wall.
        s.Until(() => s.Hero.mesStartBack, 1f, "the bounce off the side wall");
        s.Seconds(0.05f);
        s.Note($"runner x {s.Hero.transform.position.X:0.##}, distanceEnemy {m.distanceEnemy}");
        s.Save("wall-bounce");
        // Waits for the end of the bounce after the picture is saved, so that the scenario also
        // checks that the run survived it and notes the lane the runner came back to.
        s.Until(() => s.Hero.doneBackHero, 1f, "the bounce ending");
        RequireStatus(s, StatusGame.play, "after the bounce");
        s.Note($"back at x {s.Hero.transform.position.X:0.##}, lane {s.Hero.numberLaneNew}");
    }

    private static void BonusRoadByAutoplay(ShotSession s)
    {
        var m = s.Modules;
        StartRun(s, autoplay: true);
        // Taken from the game's clock, so the figure in the note is game time and not how long the
        // tool took.
        float start = s.World.Time.time;
        // useBonus alone is not enough: it can hold while the runner is still on the way. The
        // status and the visible runner mesh are asked for as well. Autoplay has to find the
        // pickup by itself, hence the long limit.
        s.Until(() => m.useBonus && m.statusGame == StatusGame.play && !s.Hero.hideMeshBonus, 300f, "the bonus road reached by autoplay");
        s.Seconds(1.5f);
        s.Note($"bonus road after {s.World.Time.time - start:0} s of autoplay, {s.State()}");
        s.Save("bonus-road-autoplay");
    }

    private static void Loading(ShotSession s)
    {
        // Only works in a session started with the loading scene, where the controller exists
        // under this name.
        var controller = s.World.Find(LoadingScene.ControllerName)?.GetComponent<LoadController>()
                         ?? throw new ScenarioFailed("no load controller in the loading scene");
        var bar = controller.imgProgress ?? throw new ScenarioFailed("the loading scene has no progress bar");
        s.Until(() => bar.fillAmount >= 0.4f, 30f, "the loading bar passing 40%");
        // The bar may jump from below 40% to full between two looks. The wait above would accept
        // that, but the picture would not show a part-filled bar.
        if (bar.fillAmount >= 1f) throw new ScenarioFailed("the bar was full at the first look; no part-filled frame");
        s.Note($"bar {bar.fillAmount:P0}");
        s.Save("loading");
    }

    /// <summary>
    /// The overload with one parameter is what the table refers to; the other lets a scenario in
    /// another language save under its own name.
    /// </summary>
    private static void Menu(ShotSession s) => Menu(s, "menu");

    private static void Menu(ShotSession s, string picture)
    {
        // The pause lets the menu's opening movement end. The status check alone would pass with a
        // dialog on top, so CanTapToPlay is checked as well.
        s.Seconds(1.5f);
        RequireStatus(s, StatusGame.menu, "menu");
        if (!s.Page.CanTapToPlay) throw new ScenarioFailed("the menu is covered (a dialog is up or the menu is hidden)");
        s.Save(picture);
    }

    /// <summary>As the language chooser does after a pick: the language is set, then every page re-reads its texts.</summary>
    private static void SetLanguage(ShotSession s, string code)
    {
        // A code that is not offered skips the scenario instead of failing it, so dropping a
        // language from the game does not turn the tool's exit code to 1.
        int index = AllLanguages.IndexOfShortCode(code);
        if (!AllLanguages.IsSupported(index)) throw new ScenarioSkipped($"{code} is not an offered language");
        s.Modules.indexLanguage = index;
        // Setting the index alone leaves the texts already on screen as they are; this call makes
        // the pages read them again.
        LanguageService.Of(s.World).NotifyLanguageChanged(index);
    }

    private static void Intro(ShotSession s)
    {
        // Does not use StartRun, which waits until the run has begun and would be past the glide
        // by then.
        var page = s.Page;
        s.Until(() => page.CanTapToPlay, 3f, "the menu waiting for a tap");
        page.ClickPlayGame(true);
        // the glide starts at the intro's event, while the camera is still swinging round past the buildings; the
        // runner comes into the picture once the swing has settled behind it, about two thirds into the glide
        s.Until(() => page.mesAniStart && page.runTimeAniStart >= page.timeAniStart * 0.65f, 5f, "the glide reaching two thirds");
        // The wait can end on a frame where the intro has just given way to the run, so the status
        // is checked again before the picture.
        RequireStatus(s, StatusGame.start, "intro");
        // With a glide of 2.00 s the note would read about 1.30 of 2.00, the first frame at or
        // after 65%.
        s.Note($"glide {page.runTimeAniStart:0.00} of {page.timeAniStart:0.00} s");
        s.Save("intro");
    }

    private static void Run(ShotSession s) => Run(s, "run");

    private static void Run(ShotSession s, string picture)
    {
        // Autoplay keeps the runner alive for the seconds that follow; without steering it would
        // soon hit an obstacle.
        StartRun(s, autoplay: true);
        // past the chaser's first drop back (5 s), with obstacles coming; a ride in the air (jetpack, trampoline) is waited out
        s.Seconds(7f);
        // Fails after 15 s if play does not come back, for example when the run ended instead of a
        // ride.
        s.Until(() => s.Modules.statusGame == StatusGame.play, 15f, "the runner back on the track");
        RequireStatus(s, StatusGame.play, "run");
        // Guards the picture against the guide's panel, which would cover part of the run even
        // though the saved progress says the guide is done.
        if (s.Page.Modules.panelGameGuide is { activeInHierarchy: true }) throw new ScenarioFailed("the first-run guide is still shown");
        s.Note($"score {s.Modules.scorePlayer:0}, coins {s.Modules.coinPlayer}");
        s.Save(picture);
    }

    /// <summary>
    /// Holds the key for one frame. The frame between press and release is what lets the game see
    /// the key go down; the tenth of a second after it lets the reaction show before the next
    /// press.
    /// </summary>
    private static void Press(ShotSession s, Velotrax.Engine.Input.Key k)
    {
        s.World.Input.PressKey(k);
        s.Frame();
        s.World.Input.ReleaseKey(k);
        s.Seconds(0.1f);
    }

    private static void MenuFocus(ShotSession s)
    {
        // Keys pressed before the menu is ready would not move the focus, and the check of the
        // ring below would fail.
        s.Until(() => s.Page.CanTapToPlay, 3f, "the menu");
        foreach (var k in new[] { Velotrax.Engine.Input.Key.Down, Velotrax.Engine.Input.Key.Down, Velotrax.Engine.Input.Key.Right })
            Press(s, k);
        var nav = Velotrax.Game.Ui.FocusNavigator.Of(s.World) ?? throw new ScenarioFailed("no focus navigator");
        // Once the ring is shown something is focused, which the note on the next line relies on
        // with its "!".
        if (!nav.ringShown) throw new ScenarioFailed("no focus ring after the arrow keys");
        s.Note($"focus on {nav.focused!.gameObject.Path}");
        s.Seconds(0.3f);
        s.Save("menu-focus");
    }

    private static void Controls(ShotSession s, string code)
    {
        // An empty code means the language the game started in; the picture is then plain
        // "controls", otherwise "controls-RU" and so on.
        if (code.Length > 0) SetLanguage(s, code);
        s.Until(() => s.Page.CanTapToPlay, 3f, "the menu");
        // The settings are opened first because the controls page is a page of theirs, as the
        // player would reach it.
        s.Page.ButtonSettingClick();
        s.Seconds(0.5f);
        var controls = s.World.Find("CanvasDialogs/MessageControls")?.GetComponent<Velotrax.Game.Ui.ControlsDialog>()
                       ?? throw new ScenarioFailed("no controls page");
        controls.Show();
        s.Seconds(0.5f);
        // Puts a keyboard slot of Jump into its waiting state. No key is pressed afterwards, so it
        // is still waiting when the picture is taken.
        controls.StartCapture(Velotrax.Engine.Input.InputAction.Jump, Velotrax.Engine.Input.BindingDevice.Keyboard, 1);
        s.Seconds(0.3f);
        s.Save(code.Length == 0 ? "controls" : "controls-" + code);
    }

    /// <summary>
    /// Starts the run by hand because StartRun throws while the first-run guide is on, and here the
    /// guide has to be on.
    /// </summary>
    private static void GuideHint(ShotSession s, string code)
    {
        SetLanguage(s, code);
        var m = s.Modules;
        // Raises an empty stock of head starts to one and keeps a larger one: 0 becomes 1, 3 stays
        // 3.
        m.totalHeadStart = Math.Max(1, m.totalHeadStart);
        s.Until(() => s.Page.CanTapToPlay, 3f, "the menu");
        s.Page.ClickPlayGame(true);
        s.Until(() => m.statusGame == StatusGame.play, 8f, "the run starting");
        // The counterpart of the check in StartRun. With saved progress past the guide there would
        // be no hint to picture.
        if (m.gameGuide != "YES") throw new ScenarioFailed("the first-run guide is off");
        // the guide's steps as the player would make them: left, right, up, down, the double tap
        for (int step = 0; step <= 4; step++) s.Page.AdvanceGuide(step);
        // Time for the hint to come up after the last of the five steps.
        s.Seconds(0.4f);
        s.Save("guide-hint-" + code);
    }

    private static void DebugOverlay(ShotSession s)
    {
        StartRun(s, autoplay: true);
        s.Seconds(3f);
        // Held for a single frame, as one tap of the key, so the read-out is switched once and
        // stays up.
        s.World.Input.PressKey(Velotrax.Engine.Input.Key.F3);
        s.Frame();
        s.World.Input.ReleaseKey(Velotrax.Engine.Input.Key.F3);
        // Written after the read-out is up, so that at least one known line stands among the last
        // log lines it shows.
        s.World.Log.Info("screens: the read-out is up");
        // The frames of these seconds give the frame-time graph something to draw.
        s.Seconds(3.2f);
        s.Save("debug-overlay");
    }

    private static void WideRun(ShotSession s, int width, int height, bool fullScreen)
    {
        // The window is shared with the scenarios that follow, so its size is put back in the
        // finally block, also when a step throws.
        try
        {
            // Changed before the run starts, with a short wait after it so that the layout has
            // taken up the new size when play begins.
            if (fullScreen) s.Window.SetFullScreen(true); else s.Window.Resize(width, height);
            s.Seconds(0.3f);
            StartRun(s, autoplay: true);
            s.Seconds(5f);
            RequireStatus(s, StatusGame.play, "run");
            var p = s.Window.Placement;
            // Read back from the window library and not from the arguments, because in full screen
            // the size is the desktop's and a desktop may not grant the size asked for.
            s.Note($"window {Raylib_cs.Raylib.GetScreenWidth()} x {Raylib_cs.Raylib.GetScreenHeight()}, full screen {p.fullScreen}");
            // The name carries the size asked for, "run-1920x1080", and matches the scenario's
            // name in the table.
            s.Save(fullScreen ? "run-fullscreen" : $"run-{width}x{height}");
        }
        finally
        {
            // Full screen is left before the size is set, since the size belongs to the ordinary
            // window.
            s.Window.SetFullScreen(false);
            s.Window.Resize(540, 900);
        }
    }

    private static void WidePause(ShotSession s)
    {
        // Restores the shared window in the finally block, as WideRun does; full screen is not
        // touched here, so resizing is enough.
        try
        {
            s.Window.Resize(1920, 1080);
            s.Seconds(0.3f);
            // Run without the built-in player, which would close the pause again. The run is short
            // enough that nobody has to steer.
            StartRun(s, autoplay: false);
            s.Seconds(1f);
            s.Page.ButtonPauseGameClick();
            // Lets the dialog finish opening before the picture.
            s.Seconds(0.6f);
            s.Save("pause-1920x1080");
        }
        finally
        {
            s.Window.Resize(540, 900);
        }
    }

    private static void StumbleChaserClose(ShotSession s)
    {
        var m = s.Modules;
        // The built-in player steers until just before the stumble and is then switched off, so
        // that it cannot steer against the lane change made below.
        var player = StartRun(s, autoplay: true)!;
        s.Seconds(2.5f);
        RequireStatus(s, StatusGame.play, "before the stumble");
        var chaser = Chaser(s);
        // the chaser drops back first (as it does a few seconds into every run), so the stumble visibly brings it in
        m.distanceEnemy = 2;
        // distanceEnemy is the distance asked for and oldDistanceEnemy the one the chaser has
        // taken up. Both conditions together mean that it has arrived and stopped moving.
        s.Until(() => chaser.oldDistanceEnemy == 2 && !chaser.mesMoveNearFar, 3f, "the chaser dropping back");

        // a lane change that runs into the side of an obstacle: the steering hands over to the stumble
        player.enabled = false;
        var hero = s.Hero;
        // A lane change, a bounce or a jump still in progress would get in the way of the move
        // below, so the three flags must be true together.
        s.Until(() => hero.doneMoveLeftRight && hero.doneBackHero && hero.doneJumpHero, 2f, "the runner free to change lanes");
        float x0 = hero.transform.position.X;
        // Turns the place across the track into a lane number, with 0 in the middle. With lanes 4
        // units apart, x = -3.9 gives -0.98 and rounds to -1. From the left or middle lane the
        // runner goes right, from the right lane it goes left, so the move stays on the track.
        int lane = (int)MathF.Round(x0 / hero.moveLeftRight);
        if (lane <= 0) hero.MoveRight(true);
        else hero.MoveLeft(true);
        // Measured from where the move began, so the same test serves both directions. The contact
        // is set off only once the runner is visibly between two lanes.
        s.Until(() => MathF.Abs(hero.transform.position.X - x0) > 0.6f, 0.5f, "the lane change starting");
        // what a side contact does (HeroCollisions.SideHit): the stumble, then the bounce back to the lane left
        hero.ColliderObjectSlowSpeed();
        // Follows ColliderObjectSlowSpeed and comes before HandleBackHero, the order in which the
        // side contact is made up here.
        hero.GetCollWhenBack();
        hero.HandleBackHero(1f);
        // A stumble must bring the chaser from 2 to 1. Any other value means the stumble did not
        // count or the chaser went further than close.
        if (m.distanceEnemy != 1) throw new ScenarioFailed($"the stumble left distanceEnemy at {m.distanceEnemy}, not 1");
        s.Until(() => chaser.oldDistanceEnemy == 1 && !chaser.mesMoveNearFar, 2f, "the chaser closing in");
        RequireStatus(s, StatusGame.play, "stumble");
        // Checked again because frames have passed while the chaser closed in, and the distance
        // may have changed meanwhile.
        if (m.distanceEnemy != 1) throw new ScenarioFailed($"the chaser is no longer close (distanceEnemy {m.distanceEnemy})");
        s.Note($"chaser z {chaser.transform.position.Z:0.0} (near point {chaser.pointZNear:0.0}), runner clip {hero.typeAniRun}");
        s.Save("stumble-chaser-close");
    }

    /// <summary>
    /// Tries for a natural crash first and sets one off only if none comes, so the scenario does
    /// not depend on what the seed lays on the track.
    /// </summary>
    private static void Revive(ShotSession s)
    {
        var m = s.Modules;
        StartRun(s, autoplay: false);
        var box = m.mesSaveMeBox;
        // A scene without the dialog is a matter of the build, so the scenario is skipped. The
        // crash is not even tried.
        if (box == null || box.IsDestroyed) throw new ScenarioSkipped("the scene has no revive dialog (mesSaveMeBox) in this build");
        // Looked up by name, so an object that merely holds the place of the dialog is told from
        // the real one.
        if (!HasComponent(box, "MessageSaveMe")) throw new ScenarioSkipped($"\"{box.name}\" is a stand-in without the revive dialog in this build");

        // nobody steers: the runner runs into the first barrier down the middle lane
        if (s.TryUntil(() => m.statusGame == StatusGame.over, 15f)) s.Note("crashed into the track on its own");
        else
        {
            // Not having crashed is fine only if the run is still going; in another state the
            // crash set off below would prove nothing.
            RequireStatus(s, StatusGame.play, "waiting for a crash");
            // Tells in the report why no crash came: with this factor at 0 the track does not move
            // towards the runner.
            if (m.speedAddMoreUse == 0f) s.Note("the world stood still (a stumble on a \"slow\" obstacle with no bounce)");
            // the call a head-on contact with a barrier makes
            s.Hero.ColliderWithBarrier(TypeFalling.front);
            s.Note("no crash in 15 s: a head-on barrier crash was set off");
        }
        s.Note($"runner {s.Hero.statusHero}");
        // The dialog opens some time after the crash, so its appearance is waited for and not
        // assumed.
        s.Until(() => box.activeSelf, 5f, "the revive dialog opening");
        // the dialog's opening animation; the countdown runs 3 s
        s.Seconds(0.6f);
        // The dialog counts down and closes by itself. Checking right before Save keeps a picture
        // of the bare track from passing as the dialog.
        if (!box.activeSelf) throw new ScenarioFailed("the revive dialog closed again before the shot");
        s.Save("revive");
    }

    private static void Jetpack(ShotSession s)
    {
        // Starts the flight through the call that a picked-up item makes, so that the scenario
        // need not wait for a jetpack on the track.
        var m = s.Modules;
        StartRun(s, autoplay: true);
        s.Seconds(2f);
        RequireStatus(s, StatusGame.play, "before the jetpack");
        // Done before the jetpack is started, so that the generator is in place when the flight
        // asks for sky coins.
        s.Note(SkyItems(s));
        var hero = s.Hero;
        hero.RunFunctionItem(TypeItems.jetpack, hero.transform.position.X, false);
        // The flag must be up as soon as the call returns. If it is not, waiting for the height
        // would only end in a less clear timeout.
        if (!m.useRocket) throw new ScenarioFailed("the jetpack did not start");
        // Half a unit below the full height is enough, since a climb that eases out may take long
        // over its last part.
        s.Until(() => hero.transform.position.Y >= hero.jumpRocketHeight - 0.5f, 8f, "the runner reaching the jetpack's height");
        // the first sky coins come down the lanes
        s.Seconds(1.5f);
        if (!m.useRocket) throw new ScenarioFailed($"the jetpack ended before the shot ({s.State()})");
        s.Save("jetpack");
    }

    /// <summary>
    /// The sky coins need the sky-item generator on <c>Modules.poolOthers</c>. When the scene has not installed it,
    /// the tool installs it the way it ships (<c>HighItemsController.Install</c>) and says so. Looked up by name, so
    /// the tool builds whatever state that work is in.
    /// </summary>
    private static string SkyItems(ShotSession s)
    {
        // Null when the type does not exist in the game's assembly, which ends in a note and not
        // in a failure: the flight can be pictured without coins.
        var type = typeof(Modules).Assembly.GetType("Velotrax.Game.Track.HighItemsController");
        if (type == null) return "no sky-item generator in this build: no sky coins";
        var of = type.GetMethod("Of", BindingFlags.Public | BindingFlags.Static, [typeof(Modules)]);
        var install = type.GetMethod("Install", BindingFlags.Public | BindingFlags.Static, [typeof(World), typeof(Modules)]);
        // Null has two meanings here: there is no method Of, or it found no generator installed.
        // Both go on to the attempt to install one.
        if (of?.Invoke(null, [s.Modules]) != null) return "sky coins from the scene's generator";
        if (install == null) return "the sky-item generator has no Install: no sky coins";
        install.Invoke(null, [s.World, s.Modules]);
        return "the scene does not install the sky-item generator: the tool installed it (HighItemsController.Install)";
    }

    private static void BonusRoad(ShotSession s)
    {
        var m = s.Modules;
        StartRun(s, autoplay: true);
        s.Seconds(2f);
        RequireStatus(s, StatusGame.play, "before the bonus road");
        // The run is already going when the pickup is used, so the leap starts from a runner on
        // ordinary track.
        var hero = s.Hero;
        // the bonus-road pickup's own call: the leap, the covered screen, the bonus scene laid, the drop onto it
        hero.RunFunctionItem(TypeItems.roadBonus, hero.transform.position.X, false);
        // Checked right after the call, as a leap that never began would otherwise cost the full
        // 15 s wait.
        if (!m.useBonus) throw new ScenarioFailed("the bonus leap did not start");
        // useBonus is already true during the leap, so the landing is recognised by the rest: play
        // is on, the jump is over and the runner is in its running state.
        s.Until(() => m.useBonus && m.statusGame == StatusGame.play && hero.doneJumpHero && hero.statusHero == StatusHero.run,
            15f, "the runner landing on the bonus road");
        // at once: a pink tile dips under the runner that lands on it and gives way soon after
        s.Seconds(0.1f);
        // A height below -1 means that the runner is already falling through a tile, even if the
        // game still counts it as on the bonus road.
        if (!m.useBonus || hero.transform.position.Y < -1f)
            throw new ScenarioFailed($"the runner left the bonus road before the shot ({s.State()})");
        RequireStatus(s, StatusGame.play, "bonus road");
        s.Save("bonus-road");
    }

    private static void Pause(ShotSession s)
    {
        var page = s.Page;
        // The built-in player is kept in a variable because it has to be switched off before the
        // pause; it is needed only for the seconds of running before that.
        var player = StartRun(s, autoplay: true)!;
        s.Seconds(3f);
        RequireStatus(s, StatusGame.play, "before the pause");
        // the built-in player would resume at once
        player.enabled = false;
        page.ButtonPauseGameClick();
        // A time scale of 0 is what pausing means in this world. Without it the runner would run
        // on behind the dialog.
        if (s.World.Time.timeScale != 0f) throw new ScenarioFailed("the pause button did not stop the clock");
        var dialog = page.mesPauseGame ?? throw new ScenarioFailed("no pause dialog in the scene");
        // The wait goes on although the game clock stands, and covers the dialog's opening.
        s.Seconds(0.6f);
        if (!dialog.activeSelf) throw new ScenarioFailed("the pause dialog is not shown");
        s.Save("pause");

        // Closed through the dialog's own button method, as the countdown is started from there
        // and not by hiding the object.
        var pause = dialog.GetComponent<MessagePauseGame>() ?? throw new ScenarioFailed("the pause dialog has no MessagePauseGame");
        pause.ButtonCloseClick();
        var count = page.mesCountTime ?? throw new ScenarioFailed("no countdown dialog in the scene");
        s.Until(() => count.activeSelf, 1f, "the resume countdown opening");
        // "3" pops at once, "2" a second later
        s.Seconds(1.3f);
        // The picture must show the countdown in progress; 1.3 s in, the second number should be
        // up.
        if (!count.activeSelf) throw new ScenarioFailed("the countdown ended before the shot");
        // The clock may start only when the countdown is over, so this also checks the game's rule
        // and not just the picture.
        if (s.World.Time.timeScale != 0f) throw new ScenarioFailed("the clock runs again during the countdown");
        s.Save("pause-countdown");
    }

    private static void PauseSettings(ShotSession s)
    {
        var page = s.Page;
        var player = StartRun(s, autoplay: true)!;
        s.Seconds(2f);
        RequireStatus(s, StatusGame.play, "before the pause");
        // Switched off before the pause, as in Pause, or the dialog would be closed before its
        // settings button is used.
        player.enabled = false;
        page.ButtonPauseGameClick();
        s.Seconds(0.6f);
        // A missing dialog and a dialog without its component give the same message here, where
        // Pause tells them apart.
        var pause = page.mesPauseGame?.GetComponent<MessagePauseGame>() ?? throw new ScenarioFailed("no pause dialog in the scene");
        // the dialog's settings button, as a press runs it
        pause.ButtonSettingClick();
        var settings = page.mesSetting ?? throw new ScenarioFailed("no settings dialog in the scene");
        s.Seconds(0.6f);
        if (!settings.activeSelf) throw new ScenarioFailed("the pause dialog's settings button did not open the settings");
        // The settings must lie over the pause dialog and not replace it, since closing them has
        // to lead back to it.
        if (!pause.gameObject.activeSelf) throw new ScenarioFailed("the pause dialog went away under the settings");
        s.Save("pause-settings");

        // Closing through the settings' own button is the step under test: it must know that it
        // was opened from the pause and not from the menu.
        settings.GetComponent<MessageSetting>()!.ButtonCloseMessage();
        s.Seconds(0.6f);
        if (settings.activeSelf) throw new ScenarioFailed("the settings did not close");
        // Both parts matter: the dialog can still be up while the clock already runs again, which
        // would let the run go on unseen.
        if (!pause.gameObject.activeSelf || s.World.Time.timeScale != 0f) throw new ScenarioFailed("closing the settings left the pause");
        s.Save("pause-settings-back");
    }

    private static void Settings(ShotSession s, string code)
    {
        // Goes through the same steps as SetLanguage but keeps the index, which the check of the
        // title needs.
        var m = s.Modules;
        var page = s.Page;
        s.Until(() => page.CanTapToPlay, 3f, "the menu");
        int index = AllLanguages.IndexOfShortCode(code);
        if (!AllLanguages.IsSupported(index)) throw new ScenarioSkipped($"{code} is not an offered language");
        // as the chooser does after a pick: the language is set, then every page re-reads its texts
        m.indexLanguage = index;
        LanguageService.Of(s.World).NotifyLanguageChanged(index);
        page.ButtonSettingClick();
        var dialog = page.mesSetting ?? throw new ScenarioFailed("no settings dialog in the scene");
        s.Seconds(0.6f);
        if (!dialog.activeSelf) throw new ScenarioFailed("the settings dialog is not shown");
        // The chain gives null when the component, the title or its text is missing, and the
        // comparison below then fails the scenario with an empty title in the message.
        var title = dialog.GetComponent<MessageSetting>()?.textTitle?.text;
        // Compares with the table entry for this language, which shows that the dialog really took
        // up the change and is not still in the former language.
        if (title != AllLanguages.menuSetting[index]) throw new ScenarioFailed($"the dialog's title is \"{title}\", not the {code} text");
        s.Note($"title \"{title}\"");
        s.Save("settings-" + code);
    }

    private static void Languages(ShotSession s)
    {
        var page = s.Page;
        s.Until(() => page.CanTapToPlay, 3f, "the menu");
        page.ButtonSettingClick();
        s.Seconds(0.5f);
        // The chooser is opened by a button of the settings dialog, so that dialog has to be open
        // and have its component first.
        var setting = page.mesSetting?.GetComponent<MessageSetting>() ?? throw new ScenarioFailed("no settings dialog in the scene");
        setting.ButtonLanguageClick();
        var chooser = page.listLanguageBox ?? throw new ScenarioFailed("no language chooser in the scene");
        s.Seconds(0.6f);
        // Checked after the wait, so a chooser that opened and closed again within it is caught
        // too.
        if (!chooser.activeSelf) throw new ScenarioFailed("the language chooser is not shown");
        s.Save("languages");
    }

    // ---- economy pages ----

    /// <summary>An economy scenario in language <paramref name="code"/> (English when empty); its pictures end in "-code".</summary>
    private static void Economy(ShotSession s, string code, Action<ShotSession, string> run)
    {
        // The language is switched before the page opens, so the page is built with the right
        // texts from the start.
        if (code.Length > 0) SetLanguage(s, code);
        run(s, code.Length == 0 ? "" : "-" + code);
    }

    private static void CharacterPage(ShotSession s, string tail)
    {
        var m = s.Modules;
        s.Seconds(1f);
        // A fixed amount set before the page opens, so the coins look the same in every picture,
        // whatever the saved progress holds.
        m.totalCoin = 123456;
        s.Page.ButtonHeroClick();
        var page = m.containHeroConstruct?.GetComponent<Velotrax.Game.Economy.PageConstructHero>()
            ?? throw new ScenarioFailed("no character page");
        // One picture for each code: "character-001", or "character-001-RU" with the language
        // ending. The wait lets the model change before it is saved.
        foreach (var code in new[] { "001", "004", "006" })
        {
            page.ButtonHeroClick(code);
            s.Seconds(1.2f);
            s.Save("character-" + code + tail);
        }
        // Turns the page from the characters to the boards, on which the codes below are looked
        // up.
        page.ButtonBuySkisClick(true);
        foreach (var code in new[] { "002", "007", "009" })
        {
            page.ButtonSkisClick(code);
            s.Seconds(1.2f);
            s.Save("board-" + code + tail);
        }
    }

    private static void MysteryBox(ShotSession s, string tail)
    {
        var m = s.Modules;
        s.Seconds(1f);
        // Two boxes, so that the page still has one left after the first is opened.
        m.totalMysteryBox = 2;
        // Returns false when the page could not be opened. After a true result MysteryBoxPage may
        // be used without a check, as the tap below does.
        if (!m.OpenMysteryBoxPage("ShowAchievement", m.containMainGame)) throw new ScenarioFailed("no box page");
        s.Seconds(0.8f);
        s.Save("mystery-box-ready" + tail);
        m.MysteryBoxPage!.TapScene();
        // Counted from the tap, the pictures fall at 0.25 s, while the box opens, and at 0.70 s,
        // when the reward is up. A change to the animation's timing has to be followed here.
        s.Seconds(0.25f);
        s.Save("mystery-box-opening" + tail);
        s.Seconds(0.45f);
        s.Save("mystery-box-reward" + tail);
    }

    private static void Adverts(ShotSession s, string tail)
    {
        var m = s.Modules;
        s.Seconds(1.5f);
        // Called after the first second and a half, when the scene has had time to set up its
        // controller.
        var ads = m.AdsInstance ?? throw new ScenarioFailed("no advert controller");
        ads.ShowInterstitial();
        s.Seconds(1.0f);
        s.Save("advert-interstitial" + tail);
        // Keeps the interstitial up for four seconds in all before its close button is used, so
        // that the button has had time to become active.
        s.Seconds(3f);
        Velotrax.Game.Ads.HouseAdLayer.Of(s.World)!.ButtonCloseAdClick();
        // The outcome of the rewarded card does not matter here, so the callback does nothing; the
        // picture is taken while the card is still running.
        ads.RequestRewardBasedVideo(true, _ => { });
        s.Seconds(2.5f);
        s.Save("advert-rewarded" + tail);
    }

    private static void FreeKeys(ShotSession s, string tail)
    {
        var m = s.Modules;
        s.Seconds(1f);
        // The cooldown cannot be waited for, so its start is written as if it lay nine seconds
        // back. The clock is replaced only while the time is saved and then put back.
        var real = m.SystemClock;
        var now = real();
        m.SystemClock = () => now.AddSeconds(-9);
        m.SaveNewDateTime(SaveKeys.GetKey);
        // Restored before the dialog opens, because the dialog has to measure against the real
        // time: it then finds nine seconds of the cooldown gone.
        m.SystemClock = real;
        s.Page.ButtonKeyMenuClick();
        s.Seconds(0.8f);
        s.Save("free-keys-cooldown" + tail);
    }

    private static void Rate(ShotSession s, string tail)
    {
        // Two pictures of one prompt: first as it opens, then with a rating chosen.
        s.Seconds(1f);
        s.Page.ButtonRateClick();
        s.Seconds(0.8f);
        s.Save("rate" + tail);
        // three stars chosen: filled up to the third, outlined after it
        s.World.Find("CanvasDialogs/rateBox")?.GetComponent<Velotrax.Game.Ads.MessageRate>()?.SetRating(3);
        s.Seconds(0.2f);
        s.Save("rate-3" + tail);
    }

    // ---- online pages ----

    private static void Record(ShotSession s)
    {
        // Ends the run by setting the state and the score by hand and then calling the game's own
        // game-over step, so the record page comes up with a known score.
        var m = s.Modules;
        StartRun(s, autoplay: true);
        s.Seconds(2f);
        RequireStatus(s, StatusGame.play, "before the end of the run");
        // the end of a run that beat the best by far, as the game-over step banks it
        m.statusGame = StatusGame.over;
        // The count-up runs towards this number, and the check below compares with it. Changing
        // one means changing the other.
        m.scorePlayer = 54321f;
        m.HandleGameOver();
        var page = Velotrax.Game.Online.ScorePages.HighScore(m) ?? throw new ScenarioFailed("no record page in the scene");
        // Short enough to catch the numbers still running and the runner still walking in.
        s.Seconds(0.55f);
        var shown = page.textHighScore?.text ?? "";
        // "0" means the count-up has not begun and "54321" that it is over; a number between them
        // is the moment wanted.
        if (shown == "54321" || shown == "0") throw new ScenarioFailed($"the count-up is not mid-way ({shown})");
        s.Note($"count-up at {shown}, runner x {page.myHero?.transform.position.X:0.0}");
        s.Save("record-countup");
    }

    private static void Boards(ShotSession s)
    {
        var m = s.Modules;
        var page = s.Page;
        s.Until(() => page.CanTapToPlay, 3f, "the menu");
        page.ButtonRankingClick();
        var board = Velotrax.Game.Online.ScorePages.Achievement(m) ?? throw new ScenarioFailed("no results page in the scene");
        // The world board must have at least one avatar, and none may be null. An empty country
        // list passes, because TrueForAll is true for an empty list.
        bool Ready() => board.country.builds > 0 && board.world.builds > 0 && board.multiplayer.builds > 0 &&
                        board.world.listAvatar.Count > 0 && board.world.listAvatar.TrueForAll(a => a != null) &&
                        board.country.listAvatar.TrueForAll(a => a != null);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Replies arrive in real time on other threads, so a stopwatch sets the limit and the
        // short sleep gives them time between frames. Frames must go on, as the game takes up the
        // replies in them.
        while (!Ready() && clock.Elapsed.TotalSeconds < 15) { s.Frame(); Thread.Sleep(2); }
        if (!Ready()) throw new ScenarioFailed("the boards or their avatars did not arrive");
        s.Seconds(1.2f);
        // The country board is the one shown when the page opens, so no tab is pressed for this
        // picture.
        s.Save("board-country");
        board.ButtonTopWorldClick();
        s.Seconds(0.2f);
        s.Save("board-world");
        board.ButtonTopMultiplayerClick();
        s.Seconds(0.2f);
        s.Save("board-multiplayer");
        // Only shows the tab; unlike the other three, this board is not part of Ready, and without
        // a sign-in there are no friends to wait for.
        board.ButtonTopFacebookClick();
        s.Seconds(0.2f);
        s.Save("board-friends");
    }

    /// <summary>
    /// Serves both dialogs: "missions" picks the missions, and another value the challenge. The
    /// same word goes into the messages and the picture's name.
    /// </summary>
    private static void TaskDialog(ShotSession s, string which, string code)
    {
        var m = s.Modules;
        var page = s.Page;
        s.Until(() => page.CanTapToPlay, 3f, "the menu");
        // the first one fetched is taken at once; wait for the reply of the day
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // An empty string means that nothing has arrived yet.
        bool Arrived() => which == "missions" ? m.dataMissionsUse.Length > 0 : m.dataChallengeUse.Length > 0;
        // The dialog is opened only after the reply, so that it is built from the service's data
        // and not from an empty list.
        while (!Arrived() && clock.Elapsed.TotalSeconds < 10) { s.Frame(); Thread.Sleep(2); }
        if (!Arrived()) throw new ScenarioFailed($"no {which} from the service");
        if (which == "missions") page.ButtonMissionsClick();
        else page.ButtonChallengeClick();
        s.Seconds(0.6f);
        s.Note($"{which}: {(which == "missions" ? m.dataMissionsUse : m.dataChallengeUse)}");
        s.Save(which + "-" + code);
    }

    private static void RunChallengeRival(ShotSession s)
    {
        var m = s.Modules;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Both must be there before the run starts: the challenge for the letters panel and the
        // country list for the rival. One limit of ten seconds covers the two together.
        while ((m.dataChallengeUse.Length == 0 || m.fbHighScore.Count == 0) && clock.Elapsed.TotalSeconds < 10) { s.Frame(); Thread.Sleep(2); }
        // The two causes are told apart here, since the loop above ends the same way for either.
        if (m.dataChallengeUse.Length == 0) throw new ScenarioFailed("no challenge from the service");
        if (m.fbHighScore.Count == 0) throw new ScenarioFailed("no rivals from the country list");
        StartRun(s, autoplay: true);
        // the marker is set up a second into the run; the rival's picture comes from the service
        s.Seconds(1.6f);
        // The same stopwatch starts again from zero for the rival's picture. The two seconds are
        // always spent, as the scenario has no sign to wait for.
        clock.Restart();
        while (clock.Elapsed.TotalSeconds < 2) { s.Frame(); Thread.Sleep(2); }
        // Picks up the first letter asked for, so the panel shows one letter found and the rest
        // still open.
        m.ChallengePickup(m.listTextRequire[0], 0, s.Hero);
        s.Seconds(0.3f);
        RequireStatus(s, StatusGame.play, "run");
        // The pattern fails for a panel that is missing as well as for one that is hidden.
        if (m.panelChallenge is not { activeSelf: true }) throw new ScenarioFailed("the challenge panel is not shown");
        if (m.panelHighScoreNow is not { activeSelf: true }) throw new ScenarioFailed("the rival marker is not shown");
        // The last entry of the rivals is the one noted, next to the letters found and the letters
        // asked for.
        s.Note($"rival {m.fbNameEnemy[^1]} at {m.totalScoreNow:0}, letters {string.Join("", m.listTextColect)} of {string.Join("", m.listTextRequire)}");
        s.Save("run-challenge-rival");
    }

    // ---- social pages ----

    /// <summary>Steps frames in real time (requests run on other threads) until <paramref name="done"/> holds.</summary>
    private static void RealUntil(ShotSession s, Func<bool> done, float maxSeconds, string what)
    {
        // For waits on the service. The condition is looked at once more after the loop, so a
        // result that comes with the very last frame still counts.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < maxSeconds) { s.Frame(); Thread.Sleep(2); }
        if (!done()) throw new ScenarioFailed($"{what} did not happen within {maxSeconds:0.#} s");
    }

    /// <summary>
    /// Shortens access to the game's controller; the service that answers it is Program.Social, a
    /// different object.
    /// </summary>
    private static Velotrax.Game.Online.FacebookController Social(ShotSession s) =>
        s.Modules.facebookController ?? throw new ScenarioFailed("no social controller in the scene");

    /// <summary>Signs the player in as a new account, through the service's browserless hook, and waits for the name and picture.</summary>
    private static SocialStandIn.Player SignIn(ShotSession s, string name)
    {
        // The account must be prepared before FBlogin, which uses the hook set on the session.
        var fb = Social(s);
        var session = fb.Session ?? throw new ScenarioFailed("the social controller has no session");
        PrepareSignIn(s, name);
        fb.FBlogin();
        // The login is done before the name and the picture have arrived. "Null" is the text the
        // game keeps while it has no name, so it is compared as a string.
        RealUntil(s, () => fb.IsLoggedIn && s.Modules.fbName != "Null" && s.Modules.fbMyAvatar != null, 15f, "the player's sign-in");
        // The user id and the token are set once the login has succeeded, so they can be read
        // without a check only after the wait above.
        return new SocialStandIn.Player(session.Browserless!.Login, name, session.UserId!, session.AccessToken!);
    }

    /// <summary>The next sign-in, whatever starts it, goes through the browserless hook as a new account.</summary>
    private static void PrepareSignIn(ShotSession s, string name)
    {
        // Kept apart from SignIn for scenarios where the game itself starts the sign-in, such as
        // Share after its button.
        var session = Social(s).Session ?? throw new ScenarioFailed("the social controller has no session");
        var login = Program.Social.NewLogin("me");
        session.Browserless = new Velotrax.Game.Online.BrowserlessLogin(login, "password-" + login, name);
    }

    /// <summary>
    /// Puts friends and one stranger on the service and checks that the board shows just the
    /// friends and the player.
    /// </summary>
    private static void FriendsBoard(ShotSession s)
    {
        var m = s.Modules;
        var page = s.Page;
        var social = Program.Social;
        s.Until(() => page.CanTapToPlay, 3f, "the menu");
        // Signed in first, because each friend is tied to the player's account that this returns.
        var me = SignIn(s, "Robin Vega");
        // some friends with pictures of their own, the others with the one the service draws
        (string name, long score, int picture)[] friends =
        [
            ("Mai Tanaka", 98210, 0), ("Kenji", 87400, -1), ("Olga Petrova", 76015, 2), ("Pierre Dubois-Lefèvre", 70120, -1),
            ("Hanna", 45000, 3), ("Diego", 30005, -1), ("Aisha", 12000, 1),
        ];
        foreach (var (name, score, picture) in friends)
            social.Befriend(me, social.Make(name, score, picture >= 0 ? FakeScoreService.Avatar(picture) : null));
        // a player who is no friend: never on the board
        social.Make("Lars Stranger", 99999);
        // The player's own score, which falls between Kenji's neighbours lower down: below
        // Pierre's 70120 and above Hanna's 45000.
        m.totalScore = 52340;

        page.ButtonRankingClick();
        var board = Velotrax.Game.Online.ScorePages.Achievement(m) ?? throw new ScenarioFailed("no results page in the scene");
        board.ButtonTopFacebookClick();
        var fb = Social(s);
        // The game has one panel of friends that can hang in different places. Walking up the
        // parents tells whether it is under this board now.
        bool OnBoard(Transform t)
        {
            for (var p = t.parent; p != null; p = p.parent)
                if (p == board.parentListFriend?.transform) return true;
            return false;
        }
        // Null while the panel does not exist, hangs elsewhere or has no "Content" yet; the caller
        // treats that as not ready.
        Transform? Rows() => fb.panelGetInfo is { } l && OnBoard(l.transform) ? l.transform.Find("Content") : null;
        // A row still showing iconAvatarNull is waiting for its picture. One such row, or no row
        // yet, keeps the wait going.
        bool PicturesIn()
        {
            var rows = Rows();
            if (rows == null || rows.childCount == 0) return false;
            for (int i = 0; i < rows.childCount; i++)
                if (rows.GetChild(i).Find("Avatar")?.gameObject.GetComponent<Velotrax.Engine.UI.Image>() is not { } a || a.sprite == m.iconAvatarNull)
                    return false;
            return true;
        }
        RealUntil(s, PicturesIn, 15f, "the friends' rows and pictures on the board");
        s.Seconds(0.5f);
        // The wait has just shown that the rows exist, so the result cannot be empty unless the
        // half second after it changed the board.
        var content = Rows()!;
        var names = new List<string>();
        for (int i = 0; i < content.childCount; i++)
            names.Add(content.GetChild(i).Find("Name")?.gameObject.GetComponent<Velotrax.Engine.UI.Text>()?.text ?? "?");
        if (names.Contains("Lars")) throw new ScenarioFailed("a player who is no friend is on the Friends board");
        // Seven friends and the player make eight rows. One too many or one missing fails, whoever
        // it is.
        if (names.Count != friends.Length + 1) throw new ScenarioFailed($"{names.Count} rows on the Friends board, not {friends.Length + 1}");
        s.Note("rows " + string.Join(", ", names));
        s.Save("friends-board");
    }

    private static void FriendsBoardSignIn(ShotSession s)
    {
        // Leaves out SignIn, which is the whole point: the board has to offer the sign-in instead
        // of rows.
        var page = s.Page;
        s.Until(() => page.CanTapToPlay, 3f, "the menu");
        page.ButtonRankingClick();
        var board = Velotrax.Game.Online.ScorePages.Achievement(s.Modules) ?? throw new ScenarioFailed("no results page in the scene");
        board.ButtonTopFacebookClick();
        s.Seconds(0.6f);
        // Asks for activeInHierarchy, so a prompt that is on itself but lies under a hidden page
        // does not pass.
        if (board.panelFBLogin is not { activeInHierarchy: true }) throw new ScenarioFailed("the sign-in prompt is not shown");
        s.Save("friends-board-signin");
    }

    private static void Share(ShotSession s, string code)
    {
        var m = s.Modules;
        var page = s.Page;
        s.Until(() => page.CanTapToPlay, 3f, "the menu");
        // The end of this scenario waits for the character to be owned. If it were owned already,
        // that wait would pass at once and show nothing.
        if (m.CheckReceivedFB()) throw new ScenarioFailed("the share's reward character is owned at the start");
        page.ButtonShareFacebook();
        var dialog = page.shareFBBox ?? throw new ScenarioFailed("no share dialog in the scene");
        s.Seconds(0.6f);
        if (!dialog.activeSelf) throw new ScenarioFailed("the share dialog is not shown");
        s.Save("share-" + code);

        // the share asks for a sign-in first, then goes to the feed and unlocks the character
        PrepareSignIn(s, "Sam Share");
        // Read before the button is pressed, so the note can give the coins gained as a
        // difference.
        int coins = m.totalCoin;
        dialog.GetComponent<Velotrax.Game.Online.MessageShareFB>()!.ButtonShareClick();
        // Covers the whole chain in real time: the sign-in, the post to the feed and the reward.
        // The method itself serves as the condition.
        RealUntil(s, m.CheckReceivedFB, 15f, "the share's reward after the sign-in");
        s.Note($"signed in {Social(s).IsLoggedIn}, coins +{m.totalCoin - coins}, reward character {m.codeHeroReward} owned");
    }

    private static void Invite(ShotSession s, string code)
    {
        var m = s.Modules;
        var page = s.Page;
        s.Until(() => page.CanTapToPlay, 3f, "the menu");
        // Checked at the start, since the dialog is meant to be shown with coins still to be had.
        if (m.coinMaxInvite < 1) throw new ScenarioFailed("no invite coins left at the start");
        page.ButtonInviteFacebook();
        var dialog = page.inviteFBBox ?? throw new ScenarioFailed("no invite dialog in the scene");
        s.Seconds(0.6f);
        if (!dialog.activeSelf) throw new ScenarioFailed("the invite dialog is not shown");
        s.Save("invite-" + code);
    }

    /// <summary>
    /// Shared by the three picker scenarios. Expects the menu to be up already and returns the
    /// picker open, whether or not the player is signed in.
    /// </summary>
    private static Velotrax.Game.Online.MessageFriendPicker OpenPicker(ShotSession s)
    {
        var page = s.Page;
        page.ButtonInviteFacebook();
        s.Seconds(0.4f);
        var invite = page.inviteFBBox?.GetComponent<Velotrax.Game.Online.MessageInviteFB>() ?? throw new ScenarioFailed("no invite dialog");
        // The picker is reached through the invite dialog that opens it, so it is certain to be
        // the one on screen.
        var picker = invite.picker ?? throw new ScenarioFailed("the invite dialog has no friend picker");
        invite.ButtonInviteClick();
        s.Seconds(0.6f);
        if (!picker.gameObject.activeSelf) throw new ScenarioFailed("the friend picker is not shown");
        return picker;
    }

    private static void FriendPicker(ShotSession s)
    {
        var m = s.Modules;
        var social = Program.Social;
        s.Until(() => s.Page.CanTapToPlay, 3f, "the menu");
        // The account returned here is needed to tie the four friends to the player; the five
        // others are made without that tie.
        var me = SignIn(s, "Robin Vega");
        foreach (var name in new[] { "Mai Tanaka", "Kenji", "Olga Petrova", "Hanna" })
            social.Befriend(me, social.Make(name));
        foreach (var name in new[] { "Yuki", "Tom Berger", "Sofia Marquez-Villanueva", "Lars", "Minh Nguyen" })
            social.Make(name);

        var picker = OpenPicker(s);
        var rows = picker.content ?? throw new ScenarioFailed("the picker has no list");
        // Four friends and five others make nine rows; the player is not among them. The picker is
        // opened after the people exist, so its first request can find them.
        RealUntil(s, () => rows.transform.childCount == 9, 15f, "the nine people in the picker");
        // two friends and one other player chosen
        foreach (int i in new[] { 0, 2, 5 }) picker.Toggle(i);
        s.Seconds(0.4f);
        // Makes sure that each of the three rows took the choice before the picture and the
        // sending.
        if (picker.Chosen.Count != 3) throw new ScenarioFailed($"{picker.Chosen.Count} chosen, not 3");
        s.Save("friend-picker");

        // Both figures are read before sending: the coins as the sign to wait for, the other for
        // the note.
        int coins = m.totalCoin, left = m.coinMaxInvite;
        picker.ButtonSendClick();
        // The reward is paid after the service has answered, so a change in the coins shows that
        // the invitation went through.
        RealUntil(s, () => m.totalCoin != coins, 15f, "the invite reward");
        s.Note($"invitation to 3 paid {m.totalCoin - coins} coins, {m.coinMaxInvite} of {left} left today");
    }

    private static void FriendPickerSignIn(ShotSession s)
    {
        s.Until(() => s.Page.CanTapToPlay, 3f, "the menu");
        // Opened without a sign-in, so the picker has nobody to list and shows its login button.
        var picker = OpenPicker(s);
        if (picker.buttonLogin?.gameObject is not { activeInHierarchy: true }) throw new ScenarioFailed("the picker offers no sign-in");
        s.Save("friend-picker-signin");
    }

    private static void FriendPickerEmpty(ShotSession s)
    {
        s.Until(() => s.Page.CanTapToPlay, 3f, "the menu");
        // A fresh service with this one account has nobody else to invite, which gives the empty
        // list without further steps.
        SignIn(s, "Robin Vega");
        var picker = OpenPicker(s);
        // Compared with entry 0 of the table, so this holds only in the language with index 0. The
        // scenario sets no language of its own.
        RealUntil(s, () => picker.textEmpty?.text == AllLanguages.menuNoFriendsToInvite[0], 15f, "the empty list's line");
        s.Seconds(0.3f);
        s.Save("friend-picker-empty");
    }
}
