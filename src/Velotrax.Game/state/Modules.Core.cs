using System.Numerics;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.State;

/// <summary>A mission pickup kind: its icon and the model laid on the track.</summary>
public sealed class ListMissionsClass
{
    public Sprite? icon;
    public GameObject? model;
}

/// <summary>A challenge letter: its text and the model laid on the track.</summary>
public sealed class ListChallengeClass
{
    public string value = "";
    public GameObject? model;
}

/// <summary>When a reset hook runs inside <see cref="Modules.ResetGame"/>; stages run in this order.</summary>
public enum ResetGameStage
{
    /// <summary>mission and challenge progress.</summary>
    Missions = 0,
    /// <summary>the rival-list fetch on the resource holder.</summary>
    Rivals = 1,
    /// <summary>the main page's scene-side reset (panels, tutorial, item buttons).</summary>
    Scene = 2,
}

/// <summary>Work another subsystem does as part of the menu reset.</summary>
public interface IResetGameHook
{
    void OnResetGame(Modules modules);
}

/// <summary>
/// The game state of one world: totals, levels, ownership, settings, the run in progress, tuning values,
/// service addresses, task data and the registry of scene references. Every component of the world reads
/// and writes these fields directly, on the main thread; the record never saves and never notifies.
/// One instance per world (a world service), so two games in one process never share values.
/// </summary>
public sealed partial class Modules
{
    private readonly List<(ResetGameStage stage, IResetGameHook hook)> _resetHooks = new();
    private (ResetGameStage stage, IResetGameHook hook)[] _resetSnapshot = [];

    /// <summary>The world this state belongs to (null for a detached record: fixed step 0.02 s).</summary>
    public World? World { get; }

    /// <summary>The deployment settings the service addresses were built from.</summary>
    public GameSettings Settings { get; }

    public Modules(World? world = null, GameSettings? settings = null)
    {
        World = world;
        Settings = settings ?? GameSettings.Default;
        var b = Settings.ServiceBase;
        linkPost = b + "/velotrax/PostScoreVX.php";
        linkGet = b + "/velotrax/GetScoreVX.php";
        linkGetCountry = b + "/velotrax/GetScoreCountryVX.php";
        linkGetDataMultiplayer = b + "/velotrax/GetDataMultiplayerVX.php";
        linkGetMissions = b + "/velotrax/GetMissions.php";
        linkGetChallenge = b + "/velotrax/GetChallenge.php";
        linkChange = b + "/velotrax/_link_orbek_starlit.php";
        linkIconGame = b + "/velotrax/Icons/_starlit_orbek.png";
    }

    /// <summary>Creates the state for <paramref name="world"/> and registers it as the world's service.</summary>
    public static Modules Install(World world, GameSettings? settings = null)
    {
        var m = new Modules(world, settings);
        world.SetService(m);
        world.SetService<Velotrax.Engine.UI.ITextDirection>(new Locale.LanguageDirection(m));
        return m;
    }

    /// <summary>The state registered in <paramref name="world"/>.</summary>
    public static Modules Of(World world) => world.GetService<Modules>();

    // ---- player totals and best score ----
    public int totalCoin = 0;
    public int totalKey = 10;
    public int totalSkis = 5;
    public int totalHeadStart = 0;
    public int totalScoreBooster = 0;
    /// <summary>Mystery boxes picked up in this run, opened after it (not stored).</summary>
    public int totalMysteryBox = 0;
    /// <summary>Best score so far.</summary>
    public float totalScore = 100;
    /// <summary>Score on the in-run next-target marker.</summary>
    public float totalScoreNow = 0;

    // ---- upgrades, ownership and selections ----
    public int levelUpgradePower = 0;
    public int levelUpgradeMagnet = 0;
    public int levelUpgradeRocket = 0;
    public int levelUpgradeXPoint = 0;
    public int levelUpgradeCable = 0;
    public int levelUpgradeSkis = 0;
    public string codeHeroUse = "001";
    public string codeSkisUse = "001";
    public List<string> listHeroUnlock = ["001"];
    public List<string> listSkisUnlock = ["001"];
    public string bonusFacebook = "No";

    // ---- settings ----
    public int indexLanguage = 0;
    public int volumeBackground = 1;
    public int volumeAction = 1;
    public int reducedEffect = 0;
    public int skyEffect = 0;
    public int valueSensitivity = 60;
    public int countryEnemy = 1;
    public int curvedWorld = 1;
    public int clickRate = 0;
    public int autoCheckLang = 1;
    public int totalUseGame = 0;
    public int coinMaxInvite = 5000;
    public int versionCode = 2;

    // ---- the run in progress ----
    public StatusGame statusGame = StatusGame.menu;
    public int coinPlayer = 0;
    public float scorePlayer = 0;
    /// <summary>Seconds played in this run.</summary>
    public float timePlayer = 0;
    public int xPointPlayer = 1;
    public int numberXpoint = 1;
    public int timeSaveMe = 0;
    public bool showScorePlay = false;
    public bool autoTapPlay = false;
    public string nextPageOpenBox = "ShowAchievement";
    public bool startBonusRoad = false;
    public bool runAffterDownBonus = false;
    public bool runGameOverEffect = false;
    public bool getPointFirst = false;
    public int oldTypeMessage = 2;
    public int distanceEnemy = 1;
    public float speedGame = 0.78f;
    public float speedAddMoreUse = 1.0f;

    // ---- power-ups ----
    public bool useSkis = false;
    public bool usePower = false;
    public bool useMagnet = false;
    public bool useRocket = false;
    public bool useJumper = false;
    public bool useXPoint = false;
    public bool useCable = false;
    public bool useBonus = false;
    public bool allowUseHoverbike = true;
    public Vector2 timeUseSkis = new(10, 12);
    public Vector2 timeUsePower = new(5, 10);
    public Vector2 timeUseMagnet = new(5, 10);
    public Vector2 timeUseRocket = new(5, 10);
    public Vector2 timeUseXPoint = new(5, 10);
    public Vector2 timeUseCable = new(5, 10);
    public float timeAddPerLevel = 3.0f;
    public int maxLevelItem = 10;

    // ---- tuning ----
    public float maxSpeedGame = 1.5f;
    public float moreSpeedAni = 0.0f;
    public float maxSpeedAni = 1.75f;
    public float speedAddUseRocket = 2.0f;
    public int timeFarEnemy = 5;
    public int maxHoverboard = 9999;
    public int maxHeadstart = 10;
    public int maxScorebooster = 7;
    public float rangeReborn = 100;
    public float rangeRunObj = 100;
    public float rangeShowCoin = 50;
    public float rangeTakeOff = 30;
    public float rangeHireBack = 10;
    public float timeShowChest = 1.5f;
    /// <summary>Reference screen size; swipe thresholds scale by screen size over it.</summary>
    public Vector2 KTCScenes = new(480, 800);
    public int coinBonusInvite = 300;
    public Vector2 numberSkisBonus = new(1, 3);
    public Vector2 numberKeyBonus = new(1, 2);
    public int timeShowInterstitial = 2;
    public string codeSkisReward = "002";
    public string codeHeroReward = "002";
    public float requestTime = 0.1f;
    public float maxTime = 10;

    // ---- terrain resume point ----
    public int indexTypeTerrain = 0;
    public int indexRunTerrain = 0;
    public float pointRunTerrain = 0;
    public float pointHeroTerrain = 0;
    public string listCodeTerrain = "";

    // ---- tutorial ----
    public string gameGuide = "YES";
    public int stepGuide = 0;

    // ---- missions and challenges ----
    public string dataMissionsUse = "";
    public string dataChallengeUse = "";
    public string dataMissionsNew = "";
    public string dataChallengeNew = "";
    public string dataMissionsOld = "";
    public string dataChallengeOld = "";
    public bool newMissions = false;
    public bool newChallenge = false;
    public bool autoGetMissions = true;
    public bool autoGetChallenge = true;
    public int indexItemMissions = 0;
    public int totalItemMissions = 0;
    public int runItemMissions = 0;
    public int indexBonusMissions = 0;
    public int totalBonusMissions = 0;
    public int indexBonusChallenge = 0;
    public int totalBonusChallenge = 0;
    public List<string> listTextRequire = new();
    public List<string> listTextColect = new();
    public List<ListMissionsClass> listMissions = new();
    public List<ListChallengeClass> listChallenge = new();

    // ---- facebook identity and rivals ----
    public string fbID = "Null";
    public string fbName = "Null";
    public string fbLinkAvatar = "Null";
    public Sprite? fbMyAvatar;
    public Sprite? fbEnemyAvatar;
    public List<string> fbAvatarEnemy = new();
    public List<string> fbNameEnemy = new();
    public List<float> fbHighScore = new();

    // ---- multiplayer ----
    public string namePlayOnline = "";
    public string nameRoomOnline = "";
    public List<string> listNamePlayer = new();
    public bool startViewOnline = false;
    public GameObject? networkManager;
    public int winNow = 0;
    public int loseNow = 0;
    public int failNow = 0;
    public int bonusFirst = 0;
    public int bonusWin = 0;
    public int totalWin = 0;

    // ---- web service addresses (base address from the settings) ----
    public string linkPost;
    public string linkGet;
    public string linkGetCountry;
    public string linkGetDataMultiplayer;
    public string linkGetMissions;
    public string linkGetChallenge;
    /// <summary>Redirect page used for shares and the store link.</summary>
    public string linkChange;
    /// <summary>Picture used in shares.</summary>
    public string linkIconGame;
    /// <summary>Query appended to <see cref="linkChange"/> to open the game's store page.</summary>
    public string linkStoreGame = "?index=0";

    // ---- rewards and advert pacing ----
    public string itemBonusViewAds = "Skis";
    public int runTimeShowInterstitial = 0;

    /// <summary>Tint of the rows at odd positions in the score lists.</summary>
    public Color colorListLine = new(235f / 255f, 235f / 255f, 235f / 255f, 1f);

    // ---- coin sound pitch ----
    public float maxPitchCoin = 0.95f;
    public float minPitchCoin = 0.75f;
    public float pitchCoin = 0.95f;
    public float numChangePith = 0.04f;
    public float oldTime = 0;
    public float oldTimePlayCoin = 0;

    // ---- scene references registered by the main page ----
    // (texts and particle effects are held as their objects until the ui and particle types settle)
    public GameObject? mainCharacter;
    public GameObject? itemShoeLeft;
    public GameObject? itemShoeRight;
    public GameObject? itemMagnet;
    public GameObject? itemRocket;
    public GameObject? itemCable;
    public GameObject? textCoinPlay;
    public GameObject? textScorePlay;
    public GameObject? textXPointPlay;
    public GameObject? textHighScore;
    public GameObject? panelShowEatItemsLeft;
    public GameObject? panelShowEatItemsRight;
    public GameObject? panelEffectAddPoint;
    public GameObject? panelHighScoreNow;
    public GameObject? panelViewEnemy;
    public GameObject? panelGameGuide;
    public GameObject? panelMissions;
    public GameObject? panelChallenge;
    public GameObject? panelBonus;
    public GameObject? panelCrackGlass;
    public GameObject? panelBGEffectBonus;
    public GameObject? panelTextEffectBonus;
    public GameObject? panelTextEffectWinLose;
    public GameObject? panelFakeCity;
    public GameObject? containMesItems;
    public GameObject? containButtonBuy;
    public GameObject? containEffectAddPoint;
    public GameObject? parentResultOnline;
    public GameObject? mesSaveMeBox;
    public GameObject? mesNotEnoughKey;
    public GameObject? bonusFirstBox;
    public GameObject? resultOnlineBox;
    public GameObject? parReborn;
    public GameObject? parSkisCollider;
    public GameObject? parSpeedFly;
    public GameObject? containMainGame;
    public GameObject? containHeroConstruct;
    public GameObject? containAchievement;
    public GameObject? containShopItem;
    public GameObject? containHighScore;
    public GameObject? containOpenBox;

    // ---- registered at start-up ----
    public GameObject? listResources;
    public GameObject? poolTerrains;
    public GameObject? poolOthers;
    public GameObject? textDebug;
    public List<Sprite> listIconItem = new();
    public List<Sprite> listIconBonus = new();
    public Sprite? iconHeadStart;
    public Sprite? iconScoreBooster;
    public Sprite? iconAvatarNull;
    /// <summary>The effect-sound player pool (objects carrying an audio player).</summary>
    public List<GameObject> audioSource = new();
    public AudioClip? audioBackgrond;
    public AudioClip? audioRoadBonus;
    public AudioClip? audioButton;
    public AudioClip? audioTapPlay;
    public AudioClip? audioOpenBox;
    public AudioClip? audioSwipeMove;
    public AudioClip? audioSwipeUp;
    public AudioClip? audioSwipeDown;
    public AudioClip? audioUpSkis;
    public AudioClip? audioCollider;
    public AudioClip? audioColliderDie;
    public AudioClip? audioSurprise;
    public AudioClip? audioShowMessage;
    public AudioClip? audioRocket;
    public AudioClip? audioCable;
    public AudioClip? audioTrapoline;
    public AudioClip? audioBrokenGlass;
    public AudioClip? audioParReborn;
    public AudioClip? audioParColSkis;
    public AudioClip? audioBonusText;
    public AudioClip? audioEatBonusBox;
    public AudioClip? audioPoStart;
    public AudioClip? audioPoNear;
    public AudioClip? audioPoFar;

    // ---- registered by other subsystems ----
    public List<GameObject> listHeroUse = new();
    public List<GameObject> listSkisUse = new();

    // ---- operations ----

    /// <summary>
    /// Adds work to the menu reset. Hooks run by stage (missions, rivals, scene), and within a stage in the
    /// order they were added, after the run fields are cleared and before <see cref="startViewOnline"/> is.
    /// </summary>
    public void AddResetGameHook(ResetGameStage stage, IResetGameHook hook)
    {
        for (int i = 0; i < _resetHooks.Count; i++)
            if (ReferenceEquals(_resetHooks[i].hook, hook) && _resetHooks[i].stage == stage) return;
        int at = _resetHooks.Count;
        while (at > 0 && _resetHooks[at - 1].stage > stage) at--;
        _resetHooks.Insert(at, (stage, hook));
        _resetSnapshot = _resetHooks.ToArray();
    }

    /// <summary>Removes every registration of <paramref name="hook"/>; true when there was one.</summary>
    public bool RemoveResetGameHook(IResetGameHook hook)
    {
        int n = _resetHooks.RemoveAll(e => ReferenceEquals(e.hook, hook));
        if (n > 0) _resetSnapshot = _resetHooks.ToArray();
        return n > 0;
    }

    /// <summary>The per-run reset, whenever the game returns to the menu.</summary>
    public void ResetGame()
    {
        statusGame = StatusGame.menu;
        startBonusRoad = false;
        speedGame = 0.78f;
        speedAddMoreUse = 1.0f;
        timePlayer = 0;
        coinPlayer = 0;
        scorePlayer = 0;
        xPointPlayer = 1;
        numberXpoint = 1;
        ClearPowerUps();
        allowUseHoverbike = true;
        distanceEnemy = 1;
        timeSaveMe = 0;
        totalMysteryBox = 0;
        pitchCoin = 0.95f;
        oldTime = 0;
        showScorePlay = false;
        runGameOverEffect = false;
        getPointFirst = false;

        // a hook that adds or removes hooks changes the list for the next reset, not this one
        var hooks = _resetSnapshot;
        for (int i = 0; i < hooks.Length; i++)
        {
            try { hooks[i].hook.OnResetGame(this); }
            catch (Exception ex) { (World?.Log ?? Log.Process).Error($"reset hook {hooks[i].hook.GetType().Name} ({hooks[i].stage})", ex); }
        }

        startViewOnline = false;
    }

    /// <summary>The revive reset: back to play with power-ups cleared and the chaser dropped back.</summary>
    public void RebornGame()
    {
        statusGame = StatusGame.play;
        speedAddMoreUse = 1.0f;
        ClearPowerUps();
        distanceEnemy = 2;
        timeSaveMe += 1;
        panelCrackGlass?.SetActive(false);
        runGameOverEffect = false;
        getPointFirst = false;
    }

    private void ClearPowerUps()
    {
        useSkis = false;
        usePower = false;
        useMagnet = false;
        useRocket = false;
        useJumper = false;
        useXPoint = false;
        useCable = false;
        useBonus = false;
    }

    /// <summary>Duration range in seconds of a power-up, with its upgrade bonus added to both ends.</summary>
    public Vector2 GetTimeItemUse(TypeItems item)
    {
        Vector2 range;
        int level;
        switch (item)
        {
            case TypeItems.sneaker: range = timeUsePower; level = levelUpgradePower; break;
            case TypeItems.magnet: range = timeUseMagnet; level = levelUpgradeMagnet; break;
            case TypeItems.jetpack: range = timeUseRocket; level = levelUpgradeRocket; break;
            case TypeItems.xpoint: range = timeUseXPoint; level = levelUpgradeXPoint; break;
            case TypeItems.hoverbike: range = timeUseCable; level = levelUpgradeCable; break;
            default: range = timeUseSkis; level = levelUpgradeSkis; break;
        }
        float add = timeAddPerLevel * level;
        return new Vector2(range.X + add, range.Y + add);
    }

    /// <summary>Length of one physics step of this state's world, in seconds.</summary>
    public float FixedStep => World?.Time.fixedDeltaTime ?? 0.02f;

    /// <summary>
    /// Number of physics steps that cover <paramref name="seconds"/>: the ceiling of seconds over the step.
    /// A quotient within <see cref="StepTolerance"/> (relative) of a whole number counts as that number, so
    /// float error in values like 0.3 s over 0.02 s gives 15 and not 16.
    /// </summary>
    public int SecondsToTimePerFrame(float seconds)
    {
        double q = (double)seconds / FixedStep;
        double nearest = Math.Round(q);
        if (Math.Abs(q - nearest) <= StepTolerance * Math.Max(1.0, Math.Abs(nearest))) return (int)nearest;
        return (int)Math.Ceiling(q);
    }

    /// <summary>Relative distance from a whole number of steps that still counts as it (float error is ~1e-7).</summary>
    public const double StepTolerance = 1e-4;

    /// <summary>Decimal digits to an integer: no sign, no checks; empty text gives 0.</summary>
    public static int IntParseFast(string text)
    {
        int value = 0;
        unchecked
        {
            for (int i = 0; i < text.Length; i++) value = value * 10 + (text[i] - '0');
        }
        return value;
    }

    /// <summary>Depth-first search below <paramref name="root"/> (children in order) for an object named <paramref name="name"/>; the root itself never matches.</summary>
    public static GameObject? GetChildByName(GameObject root, string name)
    {
        var children = root.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.name == name) return child;
            if (children[i].childCount > 0)
            {
                var found = GetChildByName(child, name);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Puts <paramref name="root"/> (and, when asked, every descendant) on the named layer of <paramref name="layers"/>,
    /// or of the root's world when not given (a template outside any world must say whose names it uses).
    /// </summary>
    public static void SetLayer(GameObject root, string layerName, bool includeChildren, LayerMask? layers = null)
    {
        int layer = (layers ?? root.LayerMask).NameToLayer(layerName);
        if (layer < 0) return;
        SetLayer(root, layer, includeChildren);
    }

    private static void SetLayer(GameObject go, int layer, bool includeChildren)
    {
        go.layer = layer;
        if (!includeChildren) return;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) SetLayer(children[i].gameObject, layer, true);
    }
}
