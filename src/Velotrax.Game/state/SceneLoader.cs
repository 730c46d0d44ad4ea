using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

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
/// frame, so a timed call or a button that asks for it finishes inside the old scene. A scene registered as several
/// steps is built one step a frame, so no single frame carries the whole construction: the old scene stays on screen,
/// its canvases over those of the new one, through the first steps and goes just before the last one.
/// </summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>[]> _builders = new(StringComparer.Ordinal);
    // a switch whose later steps are still to run
    private Staged? _staged;

    private sealed class Staged(SceneLoadOperation op, Action<World>[] steps, List<GameObject> oldRoots)
    {
        public readonly SceneLoadOperation op = op;
        public readonly Action<World>[] steps = steps;
        public readonly List<GameObject> oldRoots = oldRoots;
        public int next = 1;
    }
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
        _builders[sceneName] = [builder];
    }

    /// <summary>
    /// Adds or replaces the builder of scene <paramref name="sceneName"/> as steps run one a frame (all at once for
    /// <see cref="LoadScene"/>). The old scene is removed just before the last step.
    /// </summary>
    public void Register(string sceneName, params Action<World>[] steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (steps.Length == 0) throw new ArgumentException("a scene needs at least one step", nameof(steps));
        foreach (var step in steps) ArgumentNullException.ThrowIfNull(step);
        _builders[sceneName] = (Action<World>[])steps.Clone();
    }

    /// <summary>A switch is part way through its steps.</summary>
    public bool isBuilding => _staged != null;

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
    public void LoadScene(string sceneName)
    {
        if (_staged != null) FinishStaged(all: true);
        Switch(new SceneLoadOperation(sceneName), null);
    }

    // true while the switch has steps left for later frames
    internal bool RunPending(GameObject switchObject)
    {
        // a switch asked for while another is part way: the earlier one completes first
        if (_staged != null) FinishStaged(all: true);
        var op = _pending;
        _pending = null;
        if (op == null) return false;
        Switch(op, switchObject);
        return _staged != null;
    }

    // the next step of a staged switch; true while steps are left
    internal bool ContinueStaged()
    {
        if (_staged == null) return false;
        FinishStaged(all: false);
        return _staged != null;
    }

    private void Complete(SceneLoadOperation op)
    {
        op.isDone = true;
        foreach (var old in _superseded)
        {
            old.failed = op.failed;
            old.isDone = true;
        }
        _superseded.Clear();
        if (!op.failed) sceneLoaded?.Invoke(op.sceneName);
    }

    private void Switch(SceneLoadOperation op, GameObject? switchObject)
    {
        if (!_builders.TryGetValue(op.sceneName, out var steps))
        {
            _world.Log.Warn($"scene '{op.sceneName}' is not registered; staying in '{activeScene}'");
            op.failed = true;
            Complete(op);
            return;
        }

        _persistent.RemoveWhere(go => go.IsDestroyed);
        var oldRoots = new List<GameObject>();
        foreach (var root in _world.Roots)
            if (!_persistent.Contains(root) && !ReferenceEquals(root, switchObject)) oldRoots.Add(root);

        activeScene = op.sceneName;
        if (steps.Length == 1 || switchObject == null)
        {
            RemoveOld(oldRoots);
            foreach (var step in steps) step(_world);
            Complete(op);
            return;
        }
        // the first step now, beside the old scene; the rest one a frame
        _staged = new Staged(op, steps, oldRoots);
        KeepOnTop(oldRoots);
        steps[0](_world);
    }

    private void FinishStaged(bool all)
    {
        var st = _staged!;
        do
        {
            if (st.next == st.steps.Length - 1) RemoveOld(st.oldRoots);
            st.steps[st.next++](_world);
        } while (all && st.next < st.steps.Length);
        if (st.next < st.steps.Length) return;
        _staged = null;
        Complete(st.op);
    }

    /// <summary>Canvases of an old scene are lifted by this much while the new one builds beneath them.</summary>
    public const int OldSceneLift = 100_000;

    // the old scene stays what the player sees until it goes: its canvases are drawn over (and hit before) those
    // the first steps of the new scene make
    private static void KeepOnTop(List<GameObject> roots)
    {
        foreach (var root in roots)
            foreach (var canvas in root.GetComponentsInChildren<Canvas>(includeInactive: true))
                canvas.sortingOrder += OldSceneLift;
    }

    private static void RemoveOld(List<GameObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.IsDestroyed) continue;
            // hidden at once, so nothing of the old scene ticks or fires alongside the new one; gone at the frame's end
            StopTimedCalls(root);
            root.SetActive(false);
            GameObject.Destroy(root);
        }
        roots.Clear();
    }

    private static void StopTimedCalls(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].CancelInvoke();
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) StopTimedCalls(children[i].gameObject);
    }
}

/// <summary>Carries a pending scene switch to the start of the next frame, runs its later steps one a frame, then goes.</summary>
internal sealed class SceneSwitch : Component
{
    public SceneLoader? loader;
    private bool _building;

    protected override void Start()
    {
        _building = loader?.RunPending(gameObject) ?? false;
        if (!_building) GameObject.Destroy(gameObject);
    }

    protected override void Update()
    {
        if (!_building) return;
        // the frame of the first step has its update too: the next step waits for the next frame
        if (!_started)
        {
            _started = true;
            return;
        }
        _building = loader?.ContinueStaged() ?? false;
        if (!_building) GameObject.Destroy(gameObject);
    }

    private bool _started;
}
