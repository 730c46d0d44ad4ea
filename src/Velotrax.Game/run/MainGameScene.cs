/*
 * Builds the playable scene in code, as a list of steps that can run back to back or be spread
 * over frames. BuildSteps hands out the methods of one Construction object, whose fields carry the
 * camera, the page and the two canvases from step to step, so the order of the list is an order of
 * dependency. The camera object stays inactive until the last step, because its components read
 * references that the steps before it fill in. The static helpers lay out the menu, the in-run
 * display and the pause dialog in 480 by 800 coordinates and store what they make on the page and
 * on Modules.
 */
using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Online;
using Velotrax.Game.State;
using Velotrax.Game.Track;
using Velotrax.Game.Track.Look;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Run;

/// <summary>
/// Assembles the game scene "MainGame": the main camera with the main page, the streaming and camera controllers
/// and the intro state machine; light and world look; the track; the characters; the interface (menu, in-run
/// display, pause and countdown, and empty stand-ins for the dialogs and pages that come later).
/// </summary>
public static class MainGameScene
{
    public const string MainCameraName = "Main Camera";
    public const string SceneName = "MainGame";

    // camera: the menu shot looks at the runner's face from ahead, the run shot sits behind and above
    public static readonly Vector3 MenuCameraPoint = new(2.6f, 2.5f, 7.2f);
    public static readonly Vector3 MenuCameraLookAt = new(0f, 1.25f, 0f);
    /// <summary>Length of the intro camera move and the moment in it when the runner leaves the menu pose.</summary>
    public const float IntroSeconds = 1.2f, IntroStartEvent = 0.3f;

    /// <summary>Builds the scene from the content next to the game's binaries.</summary>
    public static void Build(World world, Modules modules) => Build(world, modules, TrackContent.DefaultContentDir);

    /// <summary>Builds the scene from the track content in <paramref name="contentDir"/>, all its steps at once.</summary>
    public static void Build(World world, Modules modules, string contentDir)
    {
        // The steps run inside this one call, so the camera is awake when it returns. An exception
        // in a step ends the loop, and the camera is then never switched on.
        foreach (var step in BuildSteps(modules, contentDir)) step(world);
    }

    /// <summary>
    /// The scene's construction from the track content in <paramref name="contentDir"/>, cut into steps that run in
    /// this order, one a frame behind the loading bar (<see cref="SceneLoader.Register(string, Action{World}[])"/>):
    /// no frame carries the whole scene. Run back to back they are <see cref="Build(World, Modules, string)"/>.
    /// The main camera wakes in the last step, with every reference in place.
    /// </summary>
    public static Action<World>[] BuildSteps(Modules modules, string contentDir)
    {
        // Nothing is built here: the list holds delegates bound to this one object. Each call of
        // BuildSteps makes a separate Construction, so a scene has to be finished with the steps
        // of a single list, all given the same world.
        var c = new Construction(modules, contentDir);
        return
        [
            c.Settings, c.Track, c.Scenery, c.Characters, c.CameraAndHeroPage, c.AchievementPage, c.ShopPage,
            c.HighScorePage, c.OpenBoxPage, c.ChaserAndPolice, c.Menu, c.Hud, c.Pause, c.DialogsFirst, c.DialogsSecond,
            c.GameOver, c.Items, c.Adverts, c.Wake,
        ];
    }

    // the parts of the scene, in building order; what one part makes, the later ones find here
    private sealed class Construction(Modules modules, string contentDir)
    {
        /// <summary>
        /// Empty until their step has run: CameraAndHeroPage sets _cam, _main and _page, Menu sets
        /// _canvas, and Pause sets _dialogs. A step moved ahead of the one that sets its field
        /// would meet null; Hud, for example, needs _canvas, _page and _cam.
        /// </summary>
        private GameObject _cam = null!, _main = null!, _canvas = null!, _dialogs = null!;
        private PageMainGame _page = null!;

        public void Settings(World world)
        {
            // Gravity comes from the character factory's constant, so the world and the characters
            // work with one number.
            world.Physics.gravity = new Vector3(0f, CharacterFactory.Gravity, 0f);
            world.SetService(new RenderSettings
            {
                ambientLight = new Color(0.52f, 0.54f, 0.62f),
                fog = true,
                fogColor = Color.FromBytes(178, 222, 255),
                fogStartDistance = 70f,
                fogEndDistance = 260f,
                // a mild downward curve ahead; the world-look work drives these later
                bendHorizontal = 0f,
                bendVertical = -0.0012f,
                bendBiasHorizontal = 0f,
                bendBiasVertical = 18f,
                bendEnabled = true,
            });

            RegisterSounds(world, modules);
            // Has to come before the Hud step: BuildHud copies iconAvatarNull and iconHeadStart
            // into its images, and an icon registered later would not reach them.
            RegisterIcons(modules);
            // keyboard and pad focus on every page and dialog; during a run the keys steer instead
            FocusNavigator.Install(world, () => modules.statusGame is not (StatusGame.menu or StatusGame.over or StatusGame.stop));
            // the social sign-in lives as long as the game
            if (modules.facebookController == null) world.CreateObject("FacebookController").AddComponent<FacebookController>();
        }

        public void Track(World world)
        {
            // the track: templates and the pooled segments
            // the pool survives from the loading scene; without one (tests, direct start) it is built here
            var pool = modules.poolTerrains?.GetComponent<CreatePoolTerrains>() ?? TrackContent.BuildPool(world, modules, contentDir);
            // Called for a pool that was found and for one just built alike, so the later steps
            // need not know which of the two they got.
            pool.BuildAllNow();
        }

        public void Scenery(World world)
        {
            var sun = world.CreateObject("Directional Light");
            // A positive X angle tips the forward axis down, as in LookRotation below, so the sun
            // points 48 degrees below the horizon, turned 32 degrees towards negative X.
            sun.transform.localEulerAngles = new Vector3(48f, -32f, 0f);
            var light = sun.AddComponent<Light>();
            light.type = LightType.Directional;
            light.color = Color.FromBytes(255, 248, 232);
            light.intensity = 1.05f;
            TrackContent.BuildScenery(world);
        }

        public void Characters(World world) => CharacterFactory.RegisterCharacters(world, modules);

        /// <summary>
        /// The first step that fills Construction's fields. The page, chaser, menu and display
        /// steps all go through _page, so none of them can move ahead of it.
        /// </summary>
        public void CameraAndHeroPage(World world)
        {
            // the main camera is assembled hidden, so its components wake with every reference in place
            var cam = world.CreateObject(MainCameraName);
            cam.SetActive(false);
            var camera = cam.AddComponent<Camera>();
            camera.backgroundColor = Color.FromBytes(120, 196, 255);
            camera.fieldOfView = 62f;
            // Well beyond the fog's end distance of 260, so geometry has taken on the full fog
            // colour before the far plane cuts it off.
            camera.farClipPlane = 420f;
            var page = cam.AddComponent<PageMainGame>();
            // The Hud step fetches this component from the camera and hands it the container and
            // template for the score pop-up; without it that step would fail.
            cam.AddComponent<TerrainController>();
            var follow = cam.AddComponent<CameraController>();
            var animator = cam.AddComponent<Animator>();
            // The machine's run shot is read from the camera controller's own origin point and
            // angle, so the end of the intro and the controller agree on where that shot is.
            animator.runtimeAnimatorController = CameraMachine(follow.originPoint, follow.originAngle);
            // The controller reaches the animator through two delegates: this one returns the name
            // of the current state, the next switches the animator on or off. The names are those
            // given in CameraMachine, so renaming a state there changes what the controller reads.
            follow.currentAnimationState = () => animator.GetCurrentStateName();
            follow.setAnimationEnabled = on => animator.enabled = on;
            _cam = cam;
            _page = page;

            // Parent of the main canvas, the chaser, the police car and the hidden effect objects,
            // so switching it off hides them together. The dialog canvas and the separate pages
            // are not under it and can be shown without it.
            _main = world.CreateObject("containMainGame");
            page.Modules.containMainGame = _main;
            page.Modules.containHeroConstruct = HiddenPage(world, "containHeroConstruct");
            Economy.ConstructHeroPage.Build(world, modules, page.Modules.containHeroConstruct);
        }

        /// <summary>
        /// This step and the three after it follow one pattern: a hidden root object is stored on
        /// Modules, then a builder fills it. They need _page but pass nothing to one another
        /// through Construction's fields.
        /// </summary>
        public void AchievementPage(World world)
        {
            _page.Modules.containAchievement = HiddenPage(world, "containAchievement");
            Online.ScorePages.BuildAchievement(world, modules, _page.Modules.containAchievement);
        }

        public void ShopPage(World world)
        {
            _page.Modules.containShopItem = HiddenPage(world, "containShopItem");
            Economy.ShopPage.Build(world, modules, _page.Modules.containShopItem);
        }

        public void HighScorePage(World world)
        {
            _page.Modules.containHighScore = HiddenPage(world, "containHighScore");
            Online.ScorePages.BuildHighScore(world, modules, _page.Modules.containHighScore);
        }

        public void OpenBoxPage(World world)
        {
            _page.Modules.containOpenBox = HiddenPage(world, "containOpenBox");
            Economy.MysteryBoxPage.Build(world, modules, _page.Modules.containOpenBox);
        }

        public void ChaserAndPolice(World world)
        {
            var page = _page;
            var main = _main;
            var chaser = CharacterFactory.BuildChaser(world);
            chaser.transform.SetParent(main.transform, false);
            page.createEnemyLeft = chaser;
            // The two start points mirror each other, 2.2 to either side and 3.2 back. The track
            // runs towards positive Z, so a negative Z lies behind the origin.
            page.pointStartEnemyLeft = new Vector3(-2.2f, 0f, -3.2f);
            page.pointStartEnemyRight = new Vector3(2.2f, 0f, -3.2f);
            var car = CharacterFactory.BuildPoliceCar(world);
            car.transform.SetParent(main.transform, false);
            page.carPolice = car;
            // Both fields hold the same car, so moving or hiding it through one is seen through
            // the other.
            page.policeCar = car;
            page.pointPoliceCar = new Vector3(3.6f, 0f, -8.5f);

            // stand-ins for the particle effects and item models of the later parts
            page.Modules.parSpeedFly = HiddenObject(main, "parSpeedFly");
            page.Modules.parReborn = HiddenObject(main, "parReborn");
            page.Modules.parSkisCollider = HiddenObject(main, "parSkisCollider");
        }

        public void Menu(World world)
        {
            _canvas = UiBuilder.Canvas(world, "CanvasMainGame", 0, _main.transform);
            // The input panel fills the canvas and is added first, so the menu and the in-run
            // display, added later, lie above it. Their buttons get a press before the panel does.
            BuildInputPanel(_canvas, _page);
            BuildMenu(_canvas, _page);
        }

        public void Hud(World world)
        {
            BuildHud(_canvas, _page, _cam.GetComponent<TerrainController>()!);
            // Works on the two panels that BuildHud has just created and stored, so it cannot come
            // before that call.
            Tasks.TaskDialogs.DressPanels(_page.Modules.panelMissions, _page.Modules.panelChallenge);
        }

        public void Pause(World world)
        {
            // Sort order 10 against the main canvas's 0 puts the dialogs over the menu and the
            // in-run display. Without a parent, this canvas also stays when containMainGame is
            // switched off.
            _dialogs = UiBuilder.Canvas(world, "CanvasDialogs", 10);
            BuildPause(_dialogs, _page);
        }

        public void DialogsFirst(World world) => BuildPlaceholders(_dialogs, _page);

        /// <summary>
        /// Needs DialogsFirst to have run: the language dialog is given the settings dialog that
        /// was made there.
        /// </summary>
        public void DialogsSecond(World world) => BuildOtherDialogs(_dialogs, _page);

        public void GameOver(World world) => GameOverDialogs.Build(world, _dialogs.transform, modules);

        // the power-up models, timer panels, pop-up and icons (replacing the stand-in templates above)
        public void Items(World world) => Content.ItemModels.Install(modules);

        public void Adverts(World world)
        {
            // house adverts: the card layer and the one controller over it
            Ads.HouseAdLayer.Install(world, modules.Settings, Ads.AdvertCards.Load(log: world.Log));
            // Unlike the camera, these two objects are active from the start, so their components
            // wake in this step, after the card layer is installed and before the main page.
            world.CreateObject("ADSController").AddComponent<Ads.ADSController>();
            world.CreateObject("CallNotifications").AddComponent<Ads.CallNotifications>();
        }

        public void Wake(World world)
        {
            // Wakes the page, the terrain and camera controllers and the animator together.
            // Whatever they read when they wake must have been set by an earlier step; an
            // assignment placed below this line comes too late for that.
            _cam.SetActive(true);

            // sky, sun, fog and the world bend; the settings' curved-world switch shows and hides the bend
            WorldLook.Install(world, modules);
            // The settings dialog comes from DialogsFirst. The curved-world object is looked up by
            // name, so this has to follow WorldLook.Install. Without a dialog, or without a
            // MessageSetting on it, the link is left out and the build goes on.
            var setting = _page.mesSetting?.GetComponent<MessageSetting>();
            if (setting != null) setting.curvedWorld = world.Find(WorldLook.CurvedWorldName);
        }
    }

    /// <summary>
    /// Makes a root object and switches it off before the caller fills it, so components added to
    /// the page wait to wake until the page is first shown.
    /// </summary>
    private static GameObject HiddenPage(World world, string name)
    {
        var go = world.CreateObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Gives Modules a real, empty object under the parent, so code that shows or hides it has
    /// something to act on instead of null.
    /// </summary>
    private static GameObject HiddenObject(GameObject parent, string name)
    {
        var go = UiBuilder.Child(parent, name);
        go.SetActive(false);
        return go;
    }

    // ---- the camera's intro machine ----

    /// <summary>
    /// "CameraMenu" holds the menu shot; "TriPlay" swings the camera behind the runner ("CameraPlay", whose event
    /// calls <c>StartMainGame</c>) and ends in "CameraMenuRun", where the camera controller takes over.
    /// "TriReset" brings the menu shot back from anywhere.
    /// </summary>
    public static AnimatorController CameraMachine(Vector3 runPoint, Vector3 runAngle)
    {
        // Both rotations are worked out once and captured by the poses below. The machine
        // therefore keeps the run point and angle it was built with, even if the controller's
        // fields change later.
        var menuRot = LookRotation(MenuCameraLookAt - MenuCameraPoint);
        var runRot = MathUtil.FromEuler(runAngle);
        // Writes world position and rotation, so the camera's pose does not depend on a parent.
        void Place(GameObject root, Vector3 p, Quaternion r)
        {
            root.transform.position = p;
            root.transform.rotation = r;
        }

        var intro = new AnimationClip("CameraPlay", IntroSeconds, (root, t) =>
        {
            // The clip time t is in seconds and becomes an eased share from 0 to 1. At the start
            // event, t = 0.3, the ratio is 0.25 and smoothstep gives about 0.16, so the camera has
            // covered roughly a sixth of the way when the runner sets off.
            float u = Ease.SmoothStep(t / IntroSeconds);
            // a small rise on the way round, so the swing reads as a move and not a cut
            var p = Vector3.Lerp(MenuCameraPoint, runPoint, u) + new Vector3(0f, 1.2f * Ease.Bump(u), 0f);
            Place(root, p, Quaternion.Slerp(menuRot, runRot, u));
        });
        // The event finds its method by name on the animated object, so PageMainGame has to sit on
        // the same object as the Animator. The time must stay within IntroSeconds for the run to
        // start.
        intro.AddEvent(IntroStartEvent, nameof(PageMainGame.StartMainGame));

        // CameraPlay can be entered only from CameraMenu, and CameraMenuRun only when the intro
        // has played to its end. The two one-second looping states just write a fixed pose again
        // and again, so the animator keeps setting the camera's transform for as long as it is on
        // in either of them. TriReset may also re-enter CameraMenu from itself.
        return new AnimatorBuilder("MainCamera")
            .Trigger("TriPlay").Trigger("TriReset")
            .State("CameraMenu", 1f, (root, _) => Place(root, MenuCameraPoint, menuRot), loop: true)
            .State("CameraPlay", intro, loop: false)
            .State("CameraMenuRun", 1f, (root, _) => Place(root, runPoint, runRot), loop: true)
            .AnyState("CameraMenu", trigger: "TriReset", canTransitionToSelf: true)
            .Transition("CameraMenu", "CameraPlay", trigger: "TriPlay")
            .Transition("CameraPlay", "CameraMenuRun", exitTime: AnimatorBuilder.AtEnd)
            .Build();
    }

    /// <summary>
    /// Turns a direction into pitch and yaw without roll; yaw 0 looks along positive Z. The
    /// direction must not be zero, since normalizing it would give NaN. For the menu shot it is
    /// (-2.6, -1.25, -7.2), about 7.76 long, which gives a pitch of about 9.3 degrees and a yaw of
    /// about -160 degrees: back towards the runner and slightly down.
    /// </summary>
    private static Quaternion LookRotation(Vector3 dir)
    {
        dir = Vector3.Normalize(dir);
        float yaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        // The sign is turned because a positive pitch looks down. The clamp catches rounding that
        // leaves a normalized Y just outside -1 to 1, where Asin would return NaN.
        float pitch = MathF.Asin(Math.Clamp(-dir.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        return MathUtil.FromEuler(pitch, yaw, 0f);
    }

    // ---- interface ----

    private static void BuildInputPanel(GameObject canvas, PageMainGame page)
    {
        var go = UiBuilder.Fill(canvas, "InputPanel");
        var panel = go.AddComponent<InputPanel>();
        // The event's argument is dropped in all three listeners, so the page learns that the
        // pointer went down, is held or went up, but gets no position from here.
        panel.onPointerDown.AddListener(_ => page.InputButtonDown());
        panel.onPointerHeld.AddListener(_ => page.InputButtonStay());
        panel.onPointerUp.AddListener(_ => page.InputButtonUp());
    }

    private static void BuildMenu(GameObject canvas, PageMainGame page)
    {
        var menu = UiBuilder.Fill(canvas, "containUIMenu");
        page.containUIMenu = menu;
        // Index of the language used for the first texts. Labels that have to change later are
        // kept either in page.labelsMore, paired with their text array, or in a text field of the
        // page; the title is in neither.
        int lang = 0;

        // counters: hoverboards (left), keys (right)
        var skis = Counter(menu, "CounterSkis", 16f, 16f, UiPalette.Teal);
        // One label under two names: a number written through either field appears in the same
        // counter. BuildPlaceholders later hands textTotalSkis to the free hoverboard dialog; the
        // key counter below works the same way.
        page.textSkis = page.textTotalSkis = skis.text;
        page.parentSkis = skis.root;
        var keys = Counter(menu, "CounterKeys", 324f, 16f, UiPalette.Yellow);
        page.textKey = page.textTotalKeys = keys.text;
        page.parentKey = keys.root;

        // title
        UiBuilder.Panel(menu, "TitleShadow", 34f, 86f, 412f, 108f, UiPalette.Shade, 30f);
        // Added after its shadow, so it covers all of it but the strip of 6 units by which the
        // shadow sits lower (86 against 80).
        var title = UiBuilder.Panel(menu, "Title", 34f, 80f, 412f, 108f, UiPalette.Orange, 30f);
        UiBuilder.Panel(title.gameObject, "TitleShine", 14f, 10f, 384f, 34f, new Color(1f, 1f, 1f, 0.18f), 16f);
        UiBuilder.FillLabel(title.gameObject, "TextTitle", AllLanguages.gameName, 44, UiPalette.White, TextAnchor.MiddleCenter, bold: true);

        // best score
        var best = UiBuilder.Panel(menu, "BestScore", 110f, 204f, 260f, 44f, new Color(0.1f, 0.14f, 0.28f, 0.72f), 22f);
        var bestTitle = UiBuilder.Label(best.gameObject, "TextBestTitle", 14f, 0f, 150f, 44f, AllLanguages.playHighScore[lang], 16,
            UiPalette.Yellow, TextAnchor.MiddleLeft, bold: true);
        page.labelsMore.Add(new LocalizedLabel(bestTitle, AllLanguages.playHighScore));
        page.textBestScore = UiBuilder.Label(best.gameObject, "TextBestScore", 150f, 0f, 96f, 44f, "0", 22, UiPalette.White,
            TextAnchor.MiddleRight, bold: true);

        // side columns
        const float colW = 150f, colH = 50f;
        // Rows of height 50 start 62 apart, which leaves gaps of 12: 272, 334, 396, 458 and 520.
        // The note below the left column then starts at 272 + 310 - 8 = 574 and ends at 610, just
        // above the tap-to-play pill at 616. A larger step or another row would run into the pill.
        float y0 = 272f, step = 62f;
        Side(menu, page, "ButtonSetting", 16f, y0, colW, colH, UiPalette.Blue, AllLanguages.menuSetting, page.ButtonSettingClick);
        Side(menu, page, "ButtonRate", 16f, y0 + step, colW, colH, UiPalette.Pink, AllLanguages.menuRate, page.ButtonRateClick);
        // Not localized, so the label stays out of labelsMore and is handed to the page, which
        // decides its text. The missions and challenge buttons do the same.
        page.textButOnline = Side(menu, page, "ButtonOnline", 16f, y0 + step * 2, colW, colH, UiPalette.Green, AllLanguages.menuOnline,
            page.ButtonOnlineClick, localized: false);
        Side(menu, page, "ButtonSkisMenu", 16f, y0 + step * 3, colW, colH, UiPalette.Teal, AllLanguages.menuGetHoverboard,
            page.ButtonSkisMenuClick, fontSize: 14);
        Side(menu, page, "ButtonKeyMenu", 16f, y0 + step * 4, colW, colH, UiPalette.Orange, AllLanguages.menuGetKeys,
            page.ButtonKeyMenuClick, fontSize: 14);
        page.textNoteGetFree = UiBuilder.Label(menu, "TextNoteGetFree", 16f, y0 + step * 5 - 8f, colW, 36f,
            AllLanguages.menuGetFree[lang], 13, UiPalette.White, TextAnchor.MiddleCenter);

        page.textButMission = Side(menu, page, "ButtonMissions", 314f, y0, colW, colH, UiPalette.Purple, AllLanguages.menuMissions,
            page.ButtonMissionsClick, localized: false);
        page.textButChallenge = Side(menu, page, "ButtonChallenge", 314f, y0 + step, colW, colH, UiPalette.Red,
            AllLanguages.menuChallenge, page.ButtonChallengeClick, localized: false);
        Side(menu, page, "ButtonShare", 314f, y0 + step * 2, colW, colH, UiPalette.Blue, AllLanguages.menuShare, page.ButtonShareFacebook);
        Side(menu, page, "ButtonInvite", 314f, y0 + step * 3, colW, colH, UiPalette.Teal, AllLanguages.menuInvite,
            page.ButtonInviteFacebook);

        // tap to play
        var tapBack = UiBuilder.Panel(menu, "TapToPlay", 90f, 616f, 300f, 70f, new Color(0.08f, 0.1f, 0.22f, 0.6f), 35f);
        tapBack.gameObject.AddComponent<UiPulse>();
        page.textTapToPlay = UiBuilder.FillLabel(tapBack.gameObject, "TextTapToPlay", AllLanguages.menuTapToPlay[lang], 34,
            UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        // some languages' texts need two lines or a smaller size on the pill
        page.textTapToPlay.gameObject.AddComponent<ShrinkToFit>().minSize = 18;

        // bottom row
        float by = 712f, bw = 140f, bh = 70f;
        // Three buttons of width 140 start at 16, 170 and 324, with gaps of 14. The last one ends
        // at 464, which leaves the same margin of 16 on the right as on the left.
        page.textButHero = Big(menu, "ButtonHero", 16f, by, bw, bh, UiPalette.Purple, AllLanguages.menuHero[lang], page.ButtonHeroClick);
        page.textButShop = Big(menu, "ButtonShop", 170f, by, bw, bh, UiPalette.Green, AllLanguages.menuShop[lang], page.ButtonShopClick);
        page.textButTopRun = Big(menu, "ButtonRanking", 324f, by, bw, bh, UiPalette.Blue, AllLanguages.menuTopRun[lang],
            page.ButtonRankingClick);
    }

    /// <summary>
    /// Returns the pill and its label separately, so the page can handle the counter as a whole and
    /// still write the number. It reads "0" until then.
    /// </summary>
    private static (GameObject root, Text text) Counter(GameObject parent, string name, float x, float y, Color iconColor)
    {
        var pill = UiBuilder.Panel(parent, name, x, y, 140f, 46f, new Color(0.1f, 0.14f, 0.28f, 0.75f), 23f);
        var icon = UiBuilder.Panel(pill.gameObject, "Icon", 6f, 6f, 34f, 34f, iconColor, 17f);
        UiBuilder.Panel(icon.gameObject, "Inner", 9f, 9f, 16f, 16f, UiPalette.White, 8f);
        var text = UiBuilder.Label(pill.gameObject, "Text", 46f, 0f, 84f, 46f, "0", 24, UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        return (pill.gameObject, text);
    }

    /// <summary>
    /// Makes a side button with the first of its texts, so the array needs at least one entry. A
    /// localized label is also added to labelsMore with all its texts. The returned label is null
    /// when the button has none.
    /// </summary>
    private static Text? Side(GameObject menu, PageMainGame page, string name, float x, float y, float w, float h, Color color,
        string[] texts, Action onClick, int fontSize = 17, bool localized = true)
    {
        var b = UiBuilder.Button(menu, name, x, y, w, h, color, texts[0], fontSize, onClick);
        var label = UiBuilder.LabelOf(b);
        if (label != null && localized) page.labelsMore.Add(new LocalizedLabel(label, texts));
        return label;
    }

    /// <summary>
    /// Takes one text already chosen, not an array, and adds nothing to labelsMore; the caller has
    /// to keep the returned label if the text is to change.
    /// </summary>
    private static Text? Big(GameObject menu, string name, float x, float y, float w, float h, Color color, string text, Action onClick)
    {
        var b = UiBuilder.Button(menu, name, x, y, w, h, color, text, 22, onClick, radius: 20f);
        return UiBuilder.LabelOf(b);
    }

    /// <summary>
    /// The loop near the end gives KeepToEdge to the direct children hud has at that moment. A
    /// panel added to hud after the loop would not move out with the others in a wide window.
    /// </summary>
    private static void BuildHud(GameObject canvas, PageMainGame page, TerrainController terrain)
    {
        var hud = UiBuilder.Fill(canvas, "containUIPlay");
        page.containUIPlay = hud;
        var pill = new Color(0.08f, 0.1f, 0.22f, 0.62f);

        // pause, coins
        var pause = UiBuilder.Button(hud, "ButtonPause", 16f, 16f, 58f, 58f, UiPalette.White, "II", 26, page.ButtonPauseGameClick,
            UiPalette.Navy, radius: 16f);
        page.buttonPause = pause;
        var coins = UiBuilder.Panel(hud, "PanelCoin", 86f, 22f, 150f, 46f, pill, 23f);
        UiBuilder.Panel(coins.gameObject, "IconCoin", 7f, 7f, 32f, 32f, UiPalette.Yellow, 16f);
        // Modules holds the label's object, not its Text component. The coin count reaches it
        // through Modules.ShowText, as when MoveToMagnet adds a coin.
        page.Modules.textCoinPlay = UiBuilder.Label(coins.gameObject, "TextCoinPlay", 46f, 0f, 96f, 46f, "0", 26, UiPalette.White,
            TextAnchor.MiddleLeft, bold: true).gameObject;

        // score and multiplier
        var score = UiBuilder.Panel(hud, "PanelScore", 250f, 16f, 214f, 56f, pill, 18f);
        page.Modules.textScorePlay = UiBuilder.FillLabel(score.gameObject, "TextScorePlay", "0000000", 36, UiPalette.White,
            TextAnchor.MiddleCenter, bold: true).gameObject;
        var x = UiBuilder.Panel(hud, "PanelXPoint", 394f, 78f, 70f, 34f, UiPalette.Orange, 17f);
        page.Modules.textXPointPlay = UiBuilder.FillLabel(x.gameObject, "TextXPointPlay", "1x", 20, UiPalette.White, TextAnchor.MiddleCenter,
            bold: true).gameObject;

        // score-to-beat marker and the pop-up shown when it is passed
        var marker = UiBuilder.Panel(hud, "panelHighScoreNow", 300f, 124f, 164f, 74f, new Color(1f, 1f, 1f, 0.9f), 18f);
        var avatar = UiBuilder.Panel(marker.gameObject, "Avatar", 8f, 9f, 56f, 56f, UiPalette.Sky, 28f);
        avatar.sprite = page.Modules.iconAvatarNull;
        UiBuilder.Label(marker.gameObject, "TextHighScore", 70f, 6f, 90f, 28f, AllLanguages.playHighScore[0], 13, UiPalette.Navy,
            TextAnchor.MiddleLeft, bold: true);
        page.Modules.textHighScore = UiBuilder.Label(marker.gameObject, "TextDistance", 70f, 34f, 90f, 34f, "0", 22, UiPalette.Orange,
            TextAnchor.MiddleLeft, bold: true).gameObject;
        page.Modules.panelHighScoreNow = marker.gameObject;
        marker.gameObject.SetActive(false);
        // Same size as the marker and as the pop-up template, and 12 units below the marker, which
        // ends at 124 + 74 = 198.
        var pops = UiBuilder.Rect(hud, "containEffectAvatar", 300f, 210f, 164f, 74f);
        terrain.containEffectAvatar = pops;
        terrain.effectAvatar = AvatarPopTemplate();

        // Starts at the marker's corner (300, 124) with the same width, so the two cover each
        // other if both are shown.
        page.Modules.panelViewEnemy = HiddenPanel(hud, "panelViewEnemy", 300f, 124f, 164f, 200f);
        page.Modules.containMesItems = UiBuilder.Rect(hud, "containMesItems", 16f, 130f, 150f, 300f);
        page.Modules.containEffectAddPoint = UiBuilder.Rect(hud, "containEffectAddPoint", 0f, 0f, 480f, 800f);

        // consumable buttons stack upward from the bottom-right corner
        var buy = UiBuilder.Rect(hud, "containButtonBuy", 372f, 684f, 92f, 92f);
        page.Modules.containButtonBuy = buy;
        // The template's root is 92 by 92 like its container, so a button at offset zero fills the
        // container exactly.
        page.panelShowBuyItems = BuyButtonTemplate();

        // first-run guide
        var guide = UiBuilder.Rect(hud, "panelGameGuide", 40f, 290f, 400f, 290f);
        // the band holds two lines; longer hints (the hoverbike's, in some languages) shrink to fit it
        UiBuilder.Panel(guide, "GuideBack", 10f, 0f, 380f, 88f, pill, 30f);
        var guideText = UiBuilder.Label(guide, "TextGuide", 22f, 2f, 356f, 84f, "Swipe left", 30, UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        guideText.gameObject.AddComponent<ShrinkToFit>().minSize = 14;
        var arrow = UiBuilder.Rect(guide, "ArrowGuide", 100f, 104f, 200f, 170f);
        UiBuilder.Panel(arrow, "Shaft", 40f, 77f, 120f, 16f, UiPalette.Yellow, 8f);
        UiBuilder.Panel(arrow, "Head", 20f, 63f, 44f, 44f, UiPalette.Orange, 22f);
        arrow.AddComponent<GuideArrowView>();
        var iconItem = UiBuilder.Panel(guide, "IconItemBuy", 320f, 214f, 64f, 64f, UiPalette.White, 32f);
        iconItem.sprite = page.Modules.iconHeadStart;
        // Only the image is off and the object stays active: enabling the image is enough to show
        // the icon while the guide is visible.
        iconItem.enabled = false;
        page.Modules.panelGameGuide = guide;
        guide.SetActive(false);

        page.Modules.panelMissions = HiddenPanel(hud, "panelMissions", 90f, 120f, 300f, 60f);
        page.Modules.panelChallenge = HiddenPanel(hud, "panelChallenge", 90f, 190f, 300f, 60f);
        page.Modules.panelBonus = HiddenPanel(hud, "panelBonus", 0f, 0f, 480f, 800f);
        Economy.PanelBonusReward.Build(page.Modules.panelBonus);
        page.Modules.panelCrackGlass = HiddenPanel(hud, "panelCrackGlass", 0f, 0f, 480f, 800f);
        page.Modules.panelFakeCity = HiddenPanel(hud, "panelFakeCity", 0f, 0f, 480f, 800f);
        page.Modules.panelBGEffectBonus = HiddenPanel(hud, "panelBGEffectBonus", 0f, 0f, 480f, 800f);
        page.Modules.panelTextEffectBonus = HiddenPanel(hud, "panelTextEffectBonus", 40f, 320f, 400f, 120f);
        page.Modules.panelTextEffectWinLose = HiddenPanel(hud, "panelTextEffectWinLose", 40f, 320f, 400f, 120f);
        page.Modules.parentResultOnline = HiddenPanel(hud, "parentResultOnline", 0f, 0f, 480f, 800f);

        // templates for the pickup banners and the added-amount effect of the later parts
        // in a wide window the HUD goes out to the window's corners
        foreach (var child in hud.transform.Children) child.gameObject.AddComponent<KeepToEdge>();

        // Made with new GameObject instead of world.CreateObject, so these three belong to no
        // world: they serve as templates and are not part of the running scene.
        page.Modules.panelShowEatItemsLeft = new GameObject("panelShowEatItemsLeft");
        page.Modules.panelShowEatItemsRight = new GameObject("panelShowEatItemsRight");
        page.Modules.panelEffectAddPoint = new GameObject("panelEffectAddPoint");
    }

    /// <summary>
    /// Like HiddenObject, but with a place and size. It has no image of its own, so it shows
    /// nothing until something is put in it.
    /// </summary>
    private static GameObject HiddenPanel(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = UiBuilder.Rect(parent, name, x, y, w, h);
        go.SetActive(false);
        return go;
    }

    private static GameObject BuyButtonTemplate()
    {
        var root = new GameObject("panelShowBuyItems");
        // anchored at the container's top-left corner; (x, y) offsets move it right and up
        RectTransform.Of(root).SetRect(0f, 0f, 92f, 92f);
        var img = root.AddComponent<Image>();
        img.color = UiPalette.White;
        img.cornerRadius = 24f;
        var button = root.AddComponent<Button>();
        button.targetGraphic = img;
        var item = root.AddComponent<ButtonItemBuy>();
        button.onClick.AddListener(item.ClickButton);
        var icon = UiBuilder.Panel(root, "Icon", 10f, 8f, 72f, 64f, UiPalette.White, 0f);
        icon.preserveAspect = true;
        // The number badge sticks out of the 92-unit button on purpose: 8 units above its top, and
        // 8 past its right edge, since 56 + 44 = 100.
        UiBuilder.Panel(root, "NumberBack", 56f, -8f, 44f, 32f, UiPalette.Red, 16f);
        UiBuilder.Label(root, "Number", 56f, -8f, 44f, 32f, "0", 20, UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        var lockIcon = UiBuilder.Panel(root, "IconLock", 0f, 0f, 92f, 92f, new Color(0.1f, 0.1f, 0.16f, 0.6f), 24f);
        UiBuilder.Panel(lockIcon.gameObject, "Shackle", 36f, 24f, 20f, 20f, new Color(0.9f, 0.9f, 0.95f), 10f);
        UiBuilder.Panel(lockIcon.gameObject, "Padlock", 30f, 40f, 32f, 28f, UiPalette.Yellow, 6f);
        // Disabling the image hides only the grey cover, not its children, so the shackle and
        // padlock are switched off one by one below. Showing the lock takes both: enabling the
        // image and activating the children.
        lockIcon.enabled = false;
        foreach (var c in lockIcon.transform.Children) c.gameObject.SetActive(false);
        var animator = root.AddComponent<Animator>();
        // Shrinks the button from full size to nothing, slowly at first: at 0.1 seconds the
        // quadratic ease gives 0.25, so the scale is still 0.75.
        var close = new AnimationClip("ButtonClose", 0.2f, (go, t) =>
        {
            float s = 1f - Ease.InQuad(t / 0.2f);
            go.transform.localScale = new Vector3(s, s, 1f);
        });
        // At the clip's very end, when the scale has reached zero, AddForeDown is called by name
        // on the ButtonItemBuy beside the animator. The time has to match the clip's length if
        // that is to stay the last moment.
        close.AddEvent(0.2f, nameof(ButtonItemBuy.AddForeDown));
        animator.runtimeAnimatorController = AnimatorBuilder.Dialog(close: close);
        return root;
    }

    /// <summary>
    /// Built outside a world, like the buy button, and as large as the container it is meant for.
    /// The background takes no pointer hits, so it does not block a swipe.
    /// </summary>
    private static GameObject AvatarPopTemplate()
    {
        var root = new GameObject("EffectAvatar");
        RectTransform.Of(root).SetRect(0f, 0f, 164f, 74f);
        var img = root.AddComponent<Image>();
        img.color = UiPalette.Yellow;
        img.cornerRadius = 18f;
        img.raycastTarget = false;
        UiBuilder.Panel(root, "Avatar", 8f, 9f, 56f, 56f, UiPalette.Sky, 28f);
        UiBuilder.Label(root, "TextHighScore", 70f, 0f, 90f, 74f, "", 14, UiPalette.Navy, TextAnchor.MiddleLeft, bold: true);
        return root;
    }

    private static void BuildPause(GameObject dialogs, PageMainGame page)
    {
        var (dialog, box) = UiBuilder.Dialog(dialogs, "mesPauseGame", 340f, 344f, UiPalette.Panel);
        var pause = dialog.AddComponent<MessagePauseGame>();
        // the back key resumes, as the resume button does
        Dialog.Of(dialog)!.onBack = pause.ButtonCloseClick;
        UiBuilder.HeaderBar(box, 340f, UiPalette.Orange, "II", 34);
        var resume = UiBuilder.Button(box, "ButtonResume", 40f, 96f, 260f, 64f, UiPalette.Green, AllLanguages.menuPlay[0], 26,
            pause.ButtonCloseClick, radius: 20f);
        pause.textResume = UiBuilder.LabelOf(resume);
        var home = UiBuilder.Button(box, "ButtonHome", 40f, 184f, 260f, 56f, UiPalette.Blue, AllLanguages.playGoHome[0], 22,
            pause.ButtonHomeClick, radius: 18f);
        pause.textGoHome = UiBuilder.LabelOf(home);
        var setting = UiBuilder.Button(box, "ButtonSetting", 40f, 262f, 260f, 56f, UiPalette.Purple, AllLanguages.playSetting[0], 22,
            pause.ButtonSettingClick, radius: 18f);
        pause.textSetting = UiBuilder.LabelOf(setting);
        var share = UiBuilder.Button(box, "ButtonShareVideo", 40f, 330f, 260f, 40f, UiPalette.Pink, AllLanguages.menuUpVideo[0], 16,
            null, radius: 14f);
        pause.textButUpVideo = UiBuilder.LabelOf(share);
        pause.butShareVideo = share.gameObject;
        // The pause dialog and the page hold the same button, so either can show or hide it.
        page.butShareVideo = share.gameObject;
        // screen recording is not offered on the desktop
        share.gameObject.SetActive(false);
        // The button's shadow is a separate object beside it in the box, so hiding the button
        // alone would leave the shadow visible.
        box.transform.Find("ButtonShareVideoShadow")?.gameObject.SetActive(false);
        page.mesPauseGame = dialog;

        // the "Resume in" countdown
        var count = UiBuilder.Fill(dialogs, "mesCountTime");
        var dim = count.AddComponent<Image>();
        dim.color = new Color(0.04f, 0.06f, 0.12f, 0.35f);
        var timeCount = count.AddComponent<MessageTimeCount>();
        timeCount.textStartIn = UiBuilder.Label(count, "TextStartIn", 40f, 250f, 400f, 60f, AllLanguages.playStartIn[0], 34,
            UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        timeCount.pointShow = Vector3.Zero;
        count.SetActive(false);
        page.mesCountTime = count;
        // The page and the pause dialog refer to the same countdown screen, and the next two lines
        // give both components the same number template. A change to either object holds for both
        // users.
        pause.countTimeResume = count;
        pause.effectCount = CountNumberTemplate();
        timeCount.effectTimeShow = pause.effectCount;
    }

    /// <summary>The countdown number: pops once a second on unscaled time and counts down at each pop's end.</summary>
    private static GameObject CountNumberTemplate()
    {
        var root = new GameObject("EffectCount");
        RectTransform.Of(root).SetRect(140f, 320f, 200f, 200f);
        var text = root.AddComponent<Text>();
        text.text = "3";
        text.fontSize = 140;
        text.font = FontRef.Bold;
        text.color = UiPalette.Yellow;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        var count = root.AddComponent<UpdateCountTime>();
        count.myText = text;
        var ani = root.AddComponent<Animation>();
        // On scaled time the pop would stand still whenever the time scale is zero, and the count
        // with it, since the number changes only through the clip's event.
        ani.updateMode = AnimatorUpdateMode.UnscaledTime;
        var clip = new AnimationClip("CountPop", 1f, (go, t) =>
        {
            // The number starts at 1.35 times its size and has settled to 1.0 after 0.35 seconds;
            // the ease out makes most of the shrinking happen early.
            float s = 1.35f - 0.35f * Ease.OutCubic(t / 0.35f);
            go.transform.localScale = new Vector3(s, s, 1f);
        }, WrapMode.Loop);
        // The clip loops and lasts one second, so this end event is the countdown's clock.
        // Changing the clip's length changes how long each number lasts.
        clip.AddEvent(1f, nameof(UpdateCountTime.UpdateValueCount));
        ani.clip = clip;
        // A copy starts counting by itself when it becomes active, without a call to start the
        // clip.
        ani.playAutomatically = true;
        return root;
    }

    /// <summary>
    /// Each of these fields gets a dialog from its own builder. It runs after BuildMenu and
    /// BuildPause, which supply the two counters and the canvas used here.
    /// </summary>
    private static void BuildPlaceholders(GameObject dialogs, PageMainGame page)
    {
        // dialogs whose contents come with the later parts of the game; hidden and empty until then
        page.mesSetting = SettingsDialog.Build(dialogs.World!, dialogs.transform, page.Modules);
        page.mesSetting.name = "mesSetting";
        // Shares its builder with the key dialog below; the type argument picks the cooldown, and
        // the label passed in is the menu's own counter. Before BuildMenu has run that label would
        // be null.
        page.getSkisBox = Economy.FreeRewardDialog.Build<Economy.CooldownSkis>(dialogs, "getSkisBox", UiPalette.Teal, page.textTotalSkis);
        page.getKeysBox = Economy.FreeRewardDialog.Build<Economy.CooldownKey>(dialogs, "getKeysBox", UiPalette.Orange, page.textTotalKeys);
        page.missionsBox = Tasks.TaskDialogs.BuildMissions(dialogs, page.Modules, page).gameObject;
        page.challengeBox = Tasks.TaskDialogs.BuildChallenge(dialogs, page.Modules, page).gameObject;
    }

    private static void BuildOtherDialogs(GameObject dialogs, PageMainGame page)
    {
        page.listLanguageBox = LanguageDialog.Build(dialogs.World!, dialogs.transform, page.Modules, page.mesSetting);
        page.listLanguageBox.name = "listLanguageBox";
        page.rateBox = Ads.MessageRate.Build(dialogs);
        page.shareFBBox = SocialDialogs.BuildShare(dialogs, page.Modules);
        (page.inviteFBBox, _) = SocialDialogs.BuildInvite(dialogs, page.Modules);
        Multiplayer.OnlineScene.Build(dialogs, page);
    }

    /// <summary>Every page and dialog the dump lists under "shown", in a fixed order.</summary>
    public static IEnumerable<GameObject?> PagesAndDialogs(PageMainGame p) =>
    [
        p.Modules.containMainGame, p.containUIMenu, p.containUIPlay, p.Modules.containHeroConstruct, p.Modules.containAchievement, p.Modules.containShopItem,
        p.Modules.containHighScore, p.Modules.containOpenBox, p.Modules.panelGameGuide, p.mesPauseGame, p.mesCountTime, p.Modules.mesSaveMeBox,
        p.Modules.mesNotEnoughKey, p.mesSetting, p.getSkisBox, p.getKeysBox, p.missionsBox, p.challengeBox, p.listLanguageBox,
        p.rateBox, p.shareFBBox, p.inviteFBBox, p.networkBox, p.roomBox, p.Modules.bonusFirstBox, p.findOpponentsBox,
        p.Modules.resultOnlineBox,
    ];

    // ---- sounds and pictures the run flow uses, when start-up has not registered its own ----

    private static void RegisterSounds(World world, Modules m)
    {
        // Only an empty list is filled, so players registered at start-up are kept, and a later
        // build that finds players there adds no more.
        if (m.audioSource.Count == 0)
        {
            var poolRoot = world.CreateObject("AudioPool");
            for (int i = 0; i < 6; i++)
            {
                var p = UiBuilder.Child(poolRoot, "Player" + i);
                var src = p.AddComponent<AudioSource>();
                src.playOnAwake = false;
                // The list holds the players' objects, not the AudioSource components on them.
                m.audioSource.Add(p);
            }
        }
        // With ??= the right side runs only when the field is null, so a clip that is already
        // registered is kept and no time goes into synthesizing a second one. The other sounds
        // here follow the same rule.
        m.audioButton ??= SoundSynth.ToClip("audioButton",
            SoundSynth.Tone(Waveform.Square, 880f, 1320f, 0.07f, Envelope.Hit(0.06f), 0.28f, duty: 0.3f));
        // Two notes joined end to end, 0.08 and 0.14 seconds, rising from 660 to 990 Hz.
        m.audioTapPlay ??= SoundSynth.ToClip("audioTapPlay", SoundSynth.Concat(
            SoundSynth.Tone(Waveform.Square, 660f, 0.08f, Envelope.Pluck, 0.3f),
            SoundSynth.Tone(Waveform.Square, 990f, 0.14f, Envelope.Pluck, 0.3f)));
        m.audioPoStart ??= SoundSynth.ToClip("audioPoStart",
            SoundSynth.Tone(Waveform.Saw, 520f, 780f, 0.5f, new Envelope(0.01f, 0.1f, 0.6f, 0.15f), 0.18f, vibratoHz: 7f, vibratoDepth: 0.08f));
        m.audioSurprise ??= SoundSynth.ToClip("audioSurprise",
            SoundSynth.Tone(Waveform.Triangle, 300f, 900f, 0.22f, Envelope.Hit(0.2f), 0.4f));
        if (m.audioBackgrond == null)
        {
            // Each of the three parts has four bars of eight steps, divided by the bars in the
            // text. Keep them equal in length when editing, so that melody, bass and drums come
            // round together.
            var song = new SynthSong(128f)
                .Voice("C4 . E4 . G4 . E4 . | A3 . C4 . E4 . C4 . | F3 . A3 . C4 . A3 . | G3 . B3 . D4 . B3 .", Waveform.Square,
                    Envelope.Pluck, 0.16f, duty: 0.25f)
                .Voice("C2 - - - - - - - | A1 - - - - - - - | F1 - - - - - - - | G1 - - - - - - -", Waveform.Triangle,
                    Envelope.Flat, 0.3f)
                .Drums("k . h . s . h . | k . h k s . h . | k . h . s . h . | k k h . s . h h", 0.5f);
            m.audioBackgrond = song.ToClip("audioBackgrond");
        }
    }

    private static void RegisterIcons(Modules m)
    {
        // Draws a picture only when the field is still null, so icons set at start-up stay.
        m.iconHeadStart ??= Icons.HeadStart();
        m.iconScoreBooster ??= Icons.ScoreBooster();
        m.iconAvatarNull ??= Icons.Avatar();
    }
}

/// <summary>Small pictures drawn in code for the in-run buttons and the marker.</summary>
internal static class Icons
{
    /// <summary>
    /// The shapes below use fixed coordinates for this size, with 31.5 as the centre of pixels 0 to
    /// 63. Changing the size alone would move them off centre.
    /// </summary>
    private const int Size = 64;

    public static Sprite HeadStart() => Draw("iconHeadStart", (x, y) =>
    {
        // an orange disc with a white forward arrow
        if (!Disc(x, y, 30f)) return null;
        // The shaft covers columns 16 to 38, six rows to either side of row 32. The head narrows
        // by one row a column: at x = 36 it reaches 14 rows each way, at x = 50 only the tip is
        // left.
        bool arrow = (x >= 16 && x <= 38 && MathF.Abs(y - 32) <= 6) || (x >= 36 && x <= 50 && MathF.Abs(y - 32) <= 50 - x);
        return arrow ? Color.white : Color.FromBytes(255, 128, 30);
    });

    public static Sprite ScoreBooster() => Draw("iconScoreBooster", (x, y) =>
    {
        // a purple disc with a yellow four-point star
        if (!Disc(x, y, 30f)) return null;
        float dx = MathF.Abs(x - 31.5f), dy = MathF.Abs(y - 31.5f);
        // The product bound hollows the sides and the sum bound limits the length of the points.
        // Offsets 20.5 and 1.5 give 30.75 and 22, inside; 7.5 and 7.5 give 56.25, outside, though
        // their sum is only 15.
        bool star = dx * dy < 40f && dx + dy < 24f;
        return star ? Color.FromBytes(255, 220, 60) : Color.FromBytes(140, 80, 230);
    });

    public static Sprite Avatar() => Draw("iconAvatarNull", (x, y) =>
    {
        // a head and shoulders on a sky-blue disc
        if (!Disc(x, y, 30f)) return null;
        float hx = x - 31.5f, hy = y - 24f;
        // A circle of radius about 10.5 around row 24.
        bool head = hx * hx + hy * hy < 110f;
        float bx = x - 31.5f, by = y - 58f;
        // An ellipse about 22.8 wide and 19.5 high to each side of its centre at row 58, so the
        // shoulders begin near row 38.5, a little clear of the head. The disc test above has
        // already cut off what would stick out.
        bool body = bx * bx / 520f + by * by / 380f < 1f;
        return head || body ? Color.white : Color.FromBytes(96, 176, 245);
    });

    /// <summary>
    /// Measured from the centre between pixels 31 and 32, so the disc is symmetrical. A radius of
    /// 30 covers columns 2 to 61 and leaves two clear pixels at each side.
    /// </summary>
    private static bool Disc(int x, int y, float r)
    {
        float dx = x - 31.5f, dy = y - 31.5f;
        return dx * dx + dy * dy <= r * r;
    }

    /// <summary>
    /// Asks the delegate for the colour of each pixel and packs the answers row by row, four bytes
    /// a pixel. A null answer means no pixel there.
    /// </summary>
    private static Sprite Draw(string name, Func<int, int, Color?> pixel)
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var c = pixel(x, y);
            // Skipped pixels keep the zeros of the new array, alpha included, and so stay fully
            // transparent.
            if (c == null) continue;
            // Index of the pixel's red byte: for x = 2, y = 1 it is (64 + 2) * 4 = 264.
            int i = (y * Size + x) * 4;
            // Expects components from 0 to 1; the cast drops the fraction.
            rgba[i] = (byte)(c.Value.r * 255f);
            rgba[i + 1] = (byte)(c.Value.g * 255f);
            rgba[i + 2] = (byte)(c.Value.b * 255f);
            // The colour's own alpha is not used: a pixel is either fully opaque or left out, so
            // the shapes have hard edges.
            rgba[i + 3] = 255;
        }
        return Sprite.FromPixels(name, Size, Size, rgba);
    }
}
