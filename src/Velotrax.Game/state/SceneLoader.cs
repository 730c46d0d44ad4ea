using Velotrax.Engine.Core;

namespace Velotrax.Game.State;

/// <summary>A scene change asked for with <see cref="SceneLoader.LoadSceneAsync"/>.</summary>
public sealed class SceneLoadOperation
{
    public SceneLoadOperation(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }
    /// <summary>The switch has been made (or refused, see <see cref="failed"/>).</summary>
    public bool isDone { get; internal set; }
    /// <summary>No scene of that name is registered; nothing changed.</summary>
    public bool failed { get; internal set; }
}

/// <summary>
/// Scenes of one world, by name. A scene is a builder that makes its root objects; loading one destroys the root
/// objects of the scene before, except those marked with <see cref="DontDestroyOnLoad"/> (the pools built behind
/// the loading bar), and runs the builder. <see cref="LoadSceneAsync"/> makes the switch at the start of a later
/// frame, so a timed call or a button that asks for it finishes inside the old scene.
/// </summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private readonly HashSet<GameObject> _persistent = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _roots = new();
    private SceneLoadOperation? _pending;
    private readonly List<SceneLoadOperation> _superseded = new();

    private SceneLoader(World world) => _world = world;

    /// <summary>The loader of <paramref name="world"/>, made on first use and kept as a world service.</summary>
    public static SceneLoader Of(World world)
    {
        var loader = world.TryGetService<SceneLoader>();
        if (loader == null)
        {
            loader = new SceneLoader(world);
            world.SetService(loader);
        }
        return loader;
    }

    /// <summary>Name of the scene built last; empty before the first load.</summary>
    public string activeScene { get; private set; } = "";

    /// <summary>The scene a switch is waiting for, or null.</summary>
    public string? pendingScene => _pending?.sceneName;

    /// <summary>Raised with the scene's name right after its builder ran.</summary>
    public event Action<string>? sceneLoaded;

    /// <summary>Adds or replaces the builder of scene <paramref name="sceneName"/>.</summary>
    public void Register(string sceneName, Action<World> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _builders[sceneName] = builder;
    }

    public bool IsRegistered(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>Names the scene that was built without the loader (the first one, at start-up).</summary>
    public void MarkActive(string sceneName) => activeScene = sceneName;

    /// <summary>Keeps <paramref name="go"/> through scene loads; an object under a parent is moved to the root first.</summary>
    public void DontDestroyOnLoad(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        if (go.transform.parent != null) go.transform.SetParent(null, true);
        _persistent.Add(go);
    }

    public bool IsPersistent(GameObject go) => _persistent.Contains(go);

    /// <summary>
    /// Switches to <paramref name="sceneName"/> at the start of the next frame. A later request before then
    /// replaces this one (the earlier operation completes with it).
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string sceneName)
    {
        var op = new SceneLoadOperation(sceneName);
        if (_pending != null)
        {
            // the switch already waiting takes the newer target
            _superseded.Add(_pending);
            _pending = op;
            return op;
        }
        _pending = op;
        // a component added now starts at the beginning of the next frame, before any physics step or update
        var go = _world.CreateObject("SceneSwitch");
        _persistent.Add(go);
        go.AddComponent<SceneSwitch>().loader = this;
        return op;
    }

    /// <summary>Switches at once: for the host at start-up, outside a frame.</summary>
    public void LoadScene(string sceneName) => Switch(new SceneLoadOperation(sceneName), null);

    internal void RunPending(GameObject switchObject)
    {
        var op = _pending;
        _pending = null;
        if (op == null) return;
        Switch(op, switchObject);
        foreach (var old in _superseded)
        {
            old.failed = op.failed;
            old.isDone = true;
        }
        _superseded.Clear();
    }

    private void Switch(SceneLoadOperation op, GameObject? switchObject)
    {
        if (!_builders.TryGetValue(op.sceneName, out var build))
        {
            _world.Log.Warn($"scene '{op.sceneName}' is not registered; staying in '{activeScene}'");
            op.failed = true;
            op.isDone = true;
            return;
        }

        _persistent.RemoveWhere(go => go.IsDestroyed);
        _roots.Clear();
        _roots.AddRange(_world.Roots);
        foreach (var root in _roots)
        {
            if (_persistent.Contains(root) || ReferenceEquals(root, switchObject)) continue;
            // hidden at once, so nothing of the old scene ticks or fires alongside the new one; gone at the frame's end
            StopTimedCalls(root);
            root.SetActive(false);
            GameObject.Destroy(root);
        }
        _roots.Clear();

        activeScene = op.sceneName;
        build(_world);
        op.isDone = true;
        sceneLoaded?.Invoke(op.sceneName);
    }

    private static void StopTimedCalls(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].CancelInvoke();
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) StopTimedCalls(children[i].gameObject);
    }
}

/// <summary>Carries a pending scene switch to the start of the next frame, then goes.</summary>
internal sealed class SceneSwitch : Component
{
    public SceneLoader? loader;

    protected override void Start()
    {
        loader?.RunPending(gameObject);
        GameObject.Destroy(gameObject);
    }
}
