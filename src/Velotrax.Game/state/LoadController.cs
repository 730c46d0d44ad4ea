using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.Content;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.Track;

namespace Velotrax.Game.State;

/// <summary>
/// The loading scene's sequence: a second after the scene is on screen the terrain pool starts building (one
/// segment per physics step); the bar follows the pool's progress every 0.02 s and blends from
/// <see cref="colorStart"/> to <see cref="colorEnd"/>; at 100% the closing curtain falls and 1.2 s later the
/// scene <see cref="nameSceneLoad"/> is loaded. The pools are marked to survive that load.
/// </summary>
public sealed class LoadController : GameBehaviour
{
    public string nameSceneLoad = MainGameScene.SceneName;
    /// <summary>The terrain pool object (its <see cref="CreatePoolTerrains"/> is built here).</summary>
    public GameObject? poolTerrains;
    /// <summary>The pick-up and obstacle pool, when the scene has one.</summary>
    public GameObject? poolOthers;
    /// <summary>The bar: a filled picture whose fill amount is the pool's fraction built.</summary>
    public Image? imgProgress;
    public Color colorStart = LoadingScene.BarStart;
    public Color colorEnd = LoadingScene.BarEnd;
    /// <summary>The closing curtain (a <see cref="RunEffectPanel"/>), hidden until the bar is full.</summary>
    public GameObject? effectPanel;

    private CreatePoolTerrains? _pool;

    private CreatePoolTerrains? Pool => _pool ??= poolTerrains?.GetComponent<CreatePoolTerrains>();

    // the scene is on screen from its first frame
    protected override void Start() => CallStart();

    /// <summary>Registers the pools in the game state, keeps them through the coming scene load, and starts the sequence.</summary>
    public void CallStart()
    {
        var m = Modules;
        m.poolTerrains = poolTerrains;
        m.poolOthers = poolOthers;
        var loader = SceneLoader.Of(World);
        loader.DontDestroyOnLoad(poolTerrains);
        loader.DontDestroyOnLoad(poolOthers);
        Invoke(nameof(CallRun), 1.0f);
    }

    /// <summary>Work that starts behind the bar with the pool (the game's rehearsal), once.</summary>
    public Action? startBehindBar;

    public void CallRun()
    {
        var start = startBehindBar;
        startBehindBar = null;
        start?.Invoke();
        Pool?.CallStart();
        Invoke(nameof(CheckProgress), 0.02f);
    }

    public void CheckProgress()
    {
        // the game scene's texts, known from its rehearsal: their glyphs are made ready behind the bar
        Host.SceneRehearsal.HandTextsTo(World);
        // no pool means nothing to wait for
        float fill = Pool?.GetPercent() ?? 1f;
        if (imgProgress != null)
        {
            imgProgress.fillAmount = fill;
            fill = imgProgress.fillAmount;
            imgProgress.color = Color.Lerp(colorStart, colorEnd, fill);
        }
        if (fill < 1f)
        {
            Invoke(nameof(CheckProgress), 0.02f);
            return;
        }
        if (effectPanel != null)
        {
            effectPanel.SetActive(true);
            effectPanel.GetComponent<RunEffectPanel>()?.CallClose();
        }
        Invoke(nameof(NextScene), 1.2f);
    }

    public void NextScene()
    {
        CancelInvoke();
        SceneLoader.Of(World).LoadSceneAsync(nameSceneLoad);
    }
}

/// <summary>
/// Builds the loading scene: a camera, the loading canvas (backdrop, title, progress bar, the localised
/// "wait a moment" text and the two transition curtains), the controller and the terrain pool; and registers the
/// game scene "MainGame" with the world's <see cref="SceneLoader"/>.
/// </summary>
public static class LoadingScene
{
    public const string SceneName = "Loading";
    public const string CameraName = "LoadingCamera";
    public const string CanvasName = "CanvasLoading";
    public const string ControllerName = "LoadController";

    public static readonly Color BarStart = Color.FromBytes(255, 104, 72);
    public static readonly Color BarEnd = Color.FromBytes(80, 214, 110);
    private static readonly Color SkyTop = Color.FromBytes(110, 200, 255);
    private static readonly Color SkyBottom = Color.FromBytes(40, 64, 150);
    private static readonly Color CurtainColor = Color.FromBytes(24, 34, 80);

    /// <summary>Builds the loading scene; when it is done it loads "MainGame" (start-up objects and the game scene).</summary>
    public static void Build(World world, Modules modules, string contentDir) => Build(world, modules, contentDir, (Action<World>[]?)null);

    /// <summary>
    /// As <see cref="Build(World, Modules, string)"/>, with <paramref name="mainGame"/> as the builder of "MainGame"
    /// when given (otherwise an already registered builder is kept, else <see cref="BuildMainGame"/> is used).
    /// </summary>
    public static LoadController Build(World world, Modules modules, string contentDir, Action<World>? mainGame) =>
        Build(world, modules, contentDir, mainGame != null ? [mainGame] : null);

    /// <summary>
    /// As <see cref="Build(World, Modules, string, Action{World})"/>, with "MainGame" built in <paramref name="mainGameSteps"/>,
    /// one a frame; without them, the start-up objects in one frame and then the game scene's steps, one a frame.
    /// </summary>
    public static LoadController Build(World world, Modules modules, string contentDir, Action<World>[]? mainGameSteps)
    {
        var loader = SceneLoader.Of(world);
        if (mainGameSteps != null) loader.Register(MainGameScene.SceneName, mainGameSteps);
        else if (!loader.IsRegistered(MainGameScene.SceneName))
            loader.Register(MainGameScene.SceneName, [w => GameStartup.Build(w), .. MainGameScene.BuildSteps(modules, contentDir)]);
        loader.MarkActive(SceneName);
        // the game scene's sounds and pictures are made on the thread pool while the bar runs, and its code is
        // compiled on threads of its own, so the switch to the game scene does not stop to compile it
        _ = Task.Run(static () =>
        {
            _ = GameSounds.Shared;
            _ = GamePictures.Shared;
            // the flags the start-up hands to the language table
            AllLanguages.RegisterFlags();
        });
        // what the game scene's first frames use for the first time and is slow only then, made ready beside them:
        // the hash the saves' key comes from (the crypto library loads), the local time zone and the date parser's
        // tables the reminder reads, and the parts of the first request to the score service; ten milliseconds and
        // more each in the frame that met them first
        _ = Task.Run(static () =>
        {
            _ = System.Security.Cryptography.SHA256.HashData(ReadOnlySpan<byte>.Empty);
            _ = TimeZoneInfo.Local;
            _ = DateTime.TryParse("19:00:00", System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.NoCurrentDateDefault, out _);
            HttpService.WarmUp();
        });
        CodeWarmUp.Start();

        var cam = world.CreateObject(CameraName);
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = SkyBottom;

        // the pool's objects are made now; its segments are built behind the bar once the controller starts it
        var pool = TrackContent.BuildPool(world, modules, contentDir);

        var canvas = UiFactory.CreateCanvas(world, CanvasName, 0).gameObject;
        int lang = LanguageIndex(modules.indexLanguage);

        var backdrop = UiFactory.CreateImage(canvas.transform, "Backdrop", Color.white, 0f, 0f, Canvas.referenceWidth, Canvas.referenceHeight);
        backdrop.raycastTarget = false;
        var sky = backdrop.gameObject.AddComponent<Gradient>();
        sky.GradientType = Gradient.Type.Vertical;
        sky.StartColor = Color32.From(SkyTop);
        sky.EndColor = Color32.From(SkyBottom);
        BuildRoad(canvas);

        var shadow = UiFactory.CreateText(canvas.transform, "TitleShadow", AllLanguages.gameName, 50, TextAnchor.MiddleCenter, new Color(0f, 0f, 0.1f, 0.35f));
        shadow.font = FontRef.Bold;
        shadow.rectTransform.SetRect(20f, 226f, 440f, 90f);
        var title = UiFactory.CreateText(canvas.transform, "Title", AllLanguages.gameName, 50, TextAnchor.MiddleCenter, Color.white);
        title.font = FontRef.Bold;
        title.rectTransform.SetRect(20f, 220f, 440f, 90f);
        // one line of text: a left-to-right sweep reads better than top to bottom
        var shine = title.gameObject.AddComponent<Gradient>();
        shine.GradientType = Gradient.Type.Horizontal;
        shine.StartColor = new Color32(255, 120, 48, 255);
        shine.EndColor = new Color32(255, 232, 90, 255);

        var barBack = UiFactory.CreateImage(canvas.transform, "ProgressBack", new Color(0.06f, 0.08f, 0.2f, 0.7f), 60f, 596f, 360f, 34f);
        barBack.cornerRadius = 17f;
        barBack.raycastTarget = false;
        var bar = UiFactory.CreateImage(barBack.transform, "ProgressFill", BarStart, 4f, 4f, 352f, 26f);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.cornerRadius = 13f;
        bar.raycastTarget = false;

        var wait = UiFactory.CreateText(canvas.transform, "TextWaitMoment", AllLanguages.menuWaitMoment[lang], 22, TextAnchor.MiddleCenter, Color.white);
        wait.font = AllLanguages.listFontLangB[lang];
        wait.rectTransform.SetRect(40f, 640f, 400f, 40f);

        Curtain(canvas, "EffectOpen", startOpen: true);
        var close = Curtain(canvas, "EffectClose", startOpen: false);

        var controllerObject = world.CreateObject(ControllerName);
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<LoadController>();
        controller.poolTerrains = pool.gameObject;
        controller.imgProgress = bar;
        controller.colorStart = BarStart;
        controller.colorEnd = BarEnd;
        controller.effectPanel = close;
        controllerObject.SetActive(true);
        return controller;
    }

    /// <summary>The game scene: the start-up objects (saved state, resources, debug read-out) and then the scene itself.</summary>
    public static void BuildMainGame(World world, Modules modules, string contentDir)
    {
        GameStartup.Build(world);
        MainGameScene.Build(world, modules, contentDir);
    }

    /// <summary><paramref name="index"/> when it names a language of the text table, else English.</summary>
    internal static int LanguageIndex(int index) => index >= 0 && index < AllLanguages.listLangShort.Length ? index : 0;

    // three lanes running up the screen under the title: the game in a picture
    private static void BuildRoad(GameObject canvas)
    {
        var road = UiFactory.CreateImage(canvas.transform, "Road", new Color(0.16f, 0.2f, 0.36f, 0.55f), 90f, 380f, 300f, 190f);
        road.cornerRadius = 24f;
        road.raycastTarget = false;
        for (int i = 0; i < 2; i++)
        {
            var line = UiFactory.CreateImage(road.transform, "Lane" + i, new Color(1f, 1f, 1f, 0.5f), 96f + i * 100f, 16f, 8f, 158f);
            line.cornerRadius = 4f;
            line.raycastTarget = false;
        }
        var coin = UiFactory.CreateImage(road.transform, "Coin", Color.FromBytes(255, 214, 52), 130f, 70f, 40f, 40f);
        coin.cornerRadius = 20f;
        coin.raycastTarget = false;
    }

    private static GameObject Curtain(GameObject canvas, string name, bool startOpen)
    {
        var rt = UiFactory.CreateRect(canvas.transform, name);
        var go = rt.gameObject;
        go.SetActive(false);
        var img = go.AddComponent<Image>();
        img.color = startOpen ? CurtainColor : CurtainColor.WithAlpha(0f);
        img.raycastTarget = false;
        go.AddComponent<Animator>().runtimeAnimatorController = RunEffectPanel.BuildMachine();
        go.AddComponent<RunEffectPanel>().startOpen = startOpen;
        // the opening curtain runs at once; the closing one waits for the full bar
        if (startOpen) go.SetActive(true);
        return go;
    }
}

/// <summary>
/// Compiles the game's own code ahead of its first call, on background threads, once per process. Without it the
/// first frames of the game scene compile everything the scene's construction and the menu's first reset touch (a
/// tenth of a second and more). The code that runs in frames comes first: the game, then the engine, the backend and
/// the executable, the embedded services (which run on threads of their own) last. A few threads share it, so that
/// it is ready even when the loading bar goes quickly; the game's static tables are filled on one more thread, in
/// order, as before.
/// </summary>
public static class CodeWarmUp
{
    private const System.Reflection.BindingFlags All = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
        System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;

    private static int _started;
    private static int _running;
    private static volatile bool _done;

    /// <summary>Methods compiled so far by the warm-up.</summary>
    public static int Compiled;

    /// <summary>The warm-up has been through every assembly.</summary>
    public static bool Done => _done;
    /// <summary>Nothing of it is still running: never started, or done.</summary>
    public static bool Settled => _done || Volatile.Read(ref _started) == 0;

    /// <summary>At most this many threads share the compiling (no more than a quarter of the machine's cores).</summary>
    public const int MaxThreads = 4;

    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var types = TypesInOrder(out int gameTypes);
        int n = Math.Clamp(Environment.ProcessorCount / 4, 1, MaxThreads);
        // the compiling threads and the tables' thread; the last to finish marks the warm-up done
        _running = n + 1;
        for (int w = 0; w < n; w++)
        {
            int worker = w;
            StartThread("code warm-up " + w, () => Run(types, worker, n));
        }
        // the type's tables (texts, track data) are filled here too, not in the frame that first reads them
        StartThread("static tables", () =>
        {
            for (int i = 0; i < gameTypes; i++) RunStaticConstructor(types[i]);
            Finished();
        });
    }

    private static void StartThread(string name, ThreadStart run) =>
        new Thread(run) { IsBackground = true, Name = name, Priority = ThreadPriority.BelowNormal }.Start();

    /// <summary>
    /// The types to compile in order; the game's come first (<paramref name="gameTypes"/> of them).
    /// </summary>
    private static List<Type> TypesInOrder(out int gameTypes)
    {
        static int Rank(string name) => name switch
        {
            "Velotrax.Game" => 0,
            "Velotrax.Engine" => 1,
            "Velotrax.Engine.Raylib" => 2,
            "Velotrax" => 3,
            _ => 4,
        };
        var assemblies = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name?.StartsWith("Velotrax", StringComparison.Ordinal) == true)
            .OrderBy(a => Rank(a.GetName().Name!))
            .ToArray();
        var types = new List<Type>();
        gameTypes = 0;
        foreach (var asm in assemblies)
        {
            int rank = Rank(asm.GetName().Name!);
            Type[] found;
            try { found = asm.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException ex) { found = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in found)
                if (!type.ContainsGenericParameters && !type.IsInterface) types.Add(type);
            if (rank == 0) gameTypes = types.Count;
        }
        return types;
    }

    // one worker: every count-th type from its own
    private static void Run(List<Type> types, int worker, int count)
    {
        for (int i = worker; i < types.Count; i += count)
        {
            var type = types[i];
            System.Reflection.MethodInfo[] methods;
            System.Reflection.ConstructorInfo[] ctors;
            try
            {
                methods = type.GetMethods(All);
                ctors = type.GetConstructors(All);
            }
            catch (TypeLoadException)
            {
                continue;
            }
            foreach (var method in methods)
                Prepare(method);
            foreach (var ctor in ctors)
                Prepare(ctor);
        }
        Finished();
    }

    private static void Finished()
    {
        if (Interlocked.Decrement(ref _running) == 0) _done = true;
    }

    private static void RunStaticConstructor(Type type)
    {
        if (type.TypeInitializer == null) return;
        try { System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle); }
        catch (TypeInitializationException)
        {
            // the same failure comes again at the type's first use, where it is reported as usual
        }
    }

    private static void Prepare(System.Reflection.MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        if ((method.MethodImplementationFlags & (System.Reflection.MethodImplAttributes.InternalCall | System.Reflection.MethodImplAttributes.Runtime)) != 0) return;
        if (method.Attributes.HasFlag(System.Reflection.MethodAttributes.PinvokeImpl)) return;
        try
        {
            System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Interlocked.Increment(ref Compiled);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            // a method the runtime will not compile ahead is compiled at its first call, as usual
        }
    }
}
