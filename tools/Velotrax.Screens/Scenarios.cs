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
public sealed record Scenario(string Name, string Shows, Action<ShotSession> Run, bool LoadingScene = false, bool ReturningPlayer = false,
    bool Online = false);

/// <summary>
/// The scenarios. Each drives the game only through the operations the game itself uses (the page's clicks, the
/// runner's commands and pickups, the dialogs' buttons, <c>Modules</c> fields) and saves the window when the
/// moment is on screen.
/// </summary>
public static class Scenarios
{
    /// <summary>Languages whose settings dialog is shot: Latin, Cyrillic, Arabic, Japanese, Vietnamese.</summary>
    public static readonly string[] SettingsLanguages = ["EN", "RU", "SA", "JP", "VN"];

    public static IReadOnlyList<Scenario> All { get; } = Build();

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
        };
        foreach (var code in SettingsLanguages)
            list.Add(new("settings-" + code, $"the settings dialog in {code}", s => Settings(s, code)));
        list.Add(new("languages", "the language chooser over the settings dialog", Languages));
        list.AddRange(OnlineScenarios.All);
        return list;
    }

    // ---- shared steps ----

    /// <summary>From the menu into play (tap to play, the intro) for a returning player; the built-in player steers when asked.</summary>
    private static AutoPlayer? StartRun(ShotSession s, bool autoplay)
    {
        var m = s.Modules;
        if (m.gameGuide != "NO") throw new ScenarioFailed("the first-run guide is on: the scenario needs ReturningPlayer");
        s.Until(() => s.Page.CanTapToPlay, 3f, "the menu waiting for a tap");
        s.Page.ClickPlayGame(true);
        s.Until(() => m.statusGame == StatusGame.play, 8f, "the run starting after the intro");
        if (!autoplay) return null;
        var player = s.World.CreateObject("AutoPlayer");
        return player.AddComponent<AutoPlayer>();
    }

    private static void RequireStatus(ShotSession s, StatusGame status, string moment)
    {
        if (s.Modules.statusGame != status)
            throw new ScenarioFailed($"{moment}: the game is not in {status} ({s.State()})");
    }

    private static EnemyController Chaser(ShotSession s) =>
        s.Page.createEnemyLeft?.GetComponent<EnemyController>() ?? throw new ScenarioFailed("no chaser in the scene");

    private static bool HasComponent(GameObject go, string typeName)
    {
        foreach (var c in go.Components)
            if (c.GetType().Name == typeName) return true;
        return false;
    }

    // ---- the scenarios ----

    private static void Loading(ShotSession s)
    {
        var controller = s.World.Find(LoadingScene.ControllerName)?.GetComponent<LoadController>()
                         ?? throw new ScenarioFailed("no load controller in the loading scene");
        var bar = controller.imgProgress ?? throw new ScenarioFailed("the loading scene has no progress bar");
        s.Until(() => bar.fillAmount >= 0.4f, 30f, "the loading bar passing 40%");
        if (bar.fillAmount >= 1f) throw new ScenarioFailed("the bar was full at the first look; no part-filled frame");
        s.Note($"bar {bar.fillAmount:P0}");
        s.Save("loading");
    }

    private static void Menu(ShotSession s)
    {
        s.Seconds(1.5f);
        RequireStatus(s, StatusGame.menu, "menu");
        if (!s.Page.CanTapToPlay) throw new ScenarioFailed("the menu is covered (a dialog is up or the menu is hidden)");
        s.Save("menu");
    }

    private static void Intro(ShotSession s)
    {
        var page = s.Page;
        s.Until(() => page.CanTapToPlay, 3f, "the menu waiting for a tap");
        page.ClickPlayGame(true);
        // the glide starts at the intro's event, while the camera is still swinging round past the buildings; the
        // runner comes into the picture once the swing has settled behind it, about two thirds into the glide
        s.Until(() => page.mesAniStart && page.runTimeAniStart >= page.timeAniStart * 0.65f, 5f, "the glide reaching two thirds");
        RequireStatus(s, StatusGame.start, "intro");
        s.Note($"glide {page.runTimeAniStart:0.00} of {page.timeAniStart:0.00} s");
        s.Save("intro");
    }

    private static void Run(ShotSession s)
    {
        StartRun(s, autoplay: true);
        // past the chaser's first drop back (5 s), with obstacles coming
        s.Seconds(7f);
        RequireStatus(s, StatusGame.play, "run");
        if (s.Page.panelGameGuide is { activeInHierarchy: true }) throw new ScenarioFailed("the first-run guide is still shown");
        s.Note($"score {s.Modules.scorePlayer:0}, coins {s.Modules.coinPlayer}");
        s.Save("run");
    }

    private static void StumbleChaserClose(ShotSession s)
    {
        var m = s.Modules;
        var player = StartRun(s, autoplay: true)!;
        s.Seconds(2.5f);
        RequireStatus(s, StatusGame.play, "before the stumble");
        var chaser = Chaser(s);
        // the chaser drops back first (as it does a few seconds into every run), so the stumble visibly brings it in
        m.distanceEnemy = 2;
        s.Until(() => chaser.oldDistanceEnemy == 2 && !chaser.mesMoveNearFar, 3f, "the chaser dropping back");

        // a lane change that runs into the side of an obstacle: the steering hands over to the stumble
        player.enabled = false;
        var hero = s.Hero;
        s.Until(() => hero.doneMoveLeftRight && hero.doneBackHero && hero.doneJumpHero, 2f, "the runner free to change lanes");
        float x0 = hero.transform.position.X;
        int lane = (int)MathF.Round(x0 / hero.moveLeftRight);
        if (lane <= 0) hero.MoveRight(true);
        else hero.MoveLeft(true);
        s.Until(() => MathF.Abs(hero.transform.position.X - x0) > 0.6f, 0.5f, "the lane change starting");
        // what a side contact does (HeroCollisions.SideHit): the stumble, then the bounce back to the lane left
        hero.ColliderObjectSlowSpeed();
        hero.GetCollWhenBack();
        hero.HandleBackHero(1f);
        if (m.distanceEnemy != 1) throw new ScenarioFailed($"the stumble left distanceEnemy at {m.distanceEnemy}, not 1");
        s.Until(() => chaser.oldDistanceEnemy == 1 && !chaser.mesMoveNearFar, 2f, "the chaser closing in");
        RequireStatus(s, StatusGame.play, "stumble");
        if (m.distanceEnemy != 1) throw new ScenarioFailed($"the chaser is no longer close (distanceEnemy {m.distanceEnemy})");
        s.Note($"chaser z {chaser.transform.position.Z:0.0} (near point {chaser.pointZNear:0.0}), runner clip {hero.typeAniRun}");
        s.Save("stumble-chaser-close");
    }

    private static void Revive(ShotSession s)
    {
        var m = s.Modules;
        StartRun(s, autoplay: false);
        var box = m.mesSaveMeBox;
        if (box == null || box.IsDestroyed) throw new ScenarioSkipped("the scene has no revive dialog (mesSaveMeBox) in this build");
        if (!HasComponent(box, "MessageSaveMe")) throw new ScenarioSkipped($"\"{box.name}\" is a stand-in without the revive dialog in this build");

        // nobody steers: the runner runs into the first barrier down the middle lane
        if (s.TryUntil(() => m.statusGame == StatusGame.over, 15f)) s.Note("crashed into the track on its own");
        else
        {
            RequireStatus(s, StatusGame.play, "waiting for a crash");
            if (m.speedAddMoreUse == 0f) s.Note("the world stood still (a stumble on a \"slow\" obstacle with no bounce)");
            // the call a head-on contact with a barrier makes
            s.Hero.ColliderWithBarrier(TypeFalling.front);
            s.Note("no crash in 15 s: a head-on barrier crash was set off");
        }
        s.Note($"runner {s.Hero.statusHero}");
        s.Until(() => box.activeSelf, 5f, "the revive dialog opening");
        // the dialog's opening animation; the countdown runs 3 s
        s.Seconds(0.6f);
        if (!box.activeSelf) throw new ScenarioFailed("the revive dialog closed again before the shot");
        s.Save("revive");
    }

    private static void Jetpack(ShotSession s)
    {
        var m = s.Modules;
        StartRun(s, autoplay: true);
        s.Seconds(2f);
        RequireStatus(s, StatusGame.play, "before the jetpack");
        s.Note(SkyItems(s));
        var hero = s.Hero;
        hero.RunFunctionItem(TypeItems.jetpack, hero.transform.position.X, false);
        if (!m.useRocket) throw new ScenarioFailed("the jetpack did not start");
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
        var type = typeof(Modules).Assembly.GetType("Velotrax.Game.Track.HighItemsController");
        if (type == null) return "no sky-item generator in this build: no sky coins";
        var of = type.GetMethod("Of", BindingFlags.Public | BindingFlags.Static, [typeof(Modules)]);
        var install = type.GetMethod("Install", BindingFlags.Public | BindingFlags.Static, [typeof(World), typeof(Modules)]);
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
        var hero = s.Hero;
        // the bonus-road pickup's own call: the leap, the covered screen, the bonus scene laid, the drop onto it
        hero.RunFunctionItem(TypeItems.roadBonus, hero.transform.position.X, false);
        if (!m.useBonus) throw new ScenarioFailed("the bonus leap did not start");
        s.Until(() => m.useBonus && m.statusGame == StatusGame.play && hero.doneJumpHero && hero.statusHero == StatusHero.run,
            15f, "the runner landing on the bonus road");
        // at once: a pink tile dips under the runner that lands on it and gives way soon after
        s.Seconds(0.1f);
        if (!m.useBonus || hero.transform.position.Y < -1f)
            throw new ScenarioFailed($"the runner left the bonus road before the shot ({s.State()})");
        RequireStatus(s, StatusGame.play, "bonus road");
        s.Save("bonus-road");
    }

    private static void Pause(ShotSession s)
    {
        var page = s.Page;
        var player = StartRun(s, autoplay: true)!;
        s.Seconds(3f);
        RequireStatus(s, StatusGame.play, "before the pause");
        // the built-in player would resume at once
        player.enabled = false;
        page.ButtonPauseGameClick();
        if (s.World.Time.timeScale != 0f) throw new ScenarioFailed("the pause button did not stop the clock");
        var dialog = page.mesPauseGame ?? throw new ScenarioFailed("no pause dialog in the scene");
        s.Seconds(0.6f);
        if (!dialog.activeSelf) throw new ScenarioFailed("the pause dialog is not shown");
        s.Save("pause");

        var pause = dialog.GetComponent<MessagePauseGame>() ?? throw new ScenarioFailed("the pause dialog has no MessagePauseGame");
        pause.ButtonCloseClick();
        var count = page.mesCountTime ?? throw new ScenarioFailed("no countdown dialog in the scene");
        s.Until(() => count.activeSelf, 1f, "the resume countdown opening");
        // "3" pops at once, "2" a second later
        s.Seconds(1.3f);
        if (!count.activeSelf) throw new ScenarioFailed("the countdown ended before the shot");
        if (s.World.Time.timeScale != 0f) throw new ScenarioFailed("the clock runs again during the countdown");
        s.Save("pause-countdown");
    }

    private static void Settings(ShotSession s, string code)
    {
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
        var title = dialog.GetComponent<MessageSetting>()?.textTitle?.text;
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
        var setting = page.mesSetting?.GetComponent<MessageSetting>() ?? throw new ScenarioFailed("no settings dialog in the scene");
        setting.ButtonLanguageClick();
        var chooser = page.listLanguageBox ?? throw new ScenarioFailed("no language chooser in the scene");
        s.Seconds(0.6f);
        if (!chooser.activeSelf) throw new ScenarioFailed("the language chooser is not shown");
        s.Save("languages");
    }
}
