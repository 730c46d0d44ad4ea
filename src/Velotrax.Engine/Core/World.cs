using Velotrax.Engine.Input;
using Velotrax.Engine.Physics;

namespace Velotrax.Engine.Core;

public sealed record WorldOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;
    /// <summary>The world's log; a new one (writing to standard error) when not given.</summary>
    public Log? Log { get; init; }
}

/// <summary>
/// One running game: its objects, clock, physics, random source, input and services. Nothing is shared
/// between worlds, so two games can run side by side in one process.
/// <para>One frame (<see cref="Step"/>): start what was enabled before this frame → the due physics steps
/// (each: every FixedUpdate, then the physics step with its contact and trigger callbacks) → Update →
/// due timed calls → resumable tasks → LateUpdate (ordered by <see cref="ExecutionOrderAttribute"/>) →
/// destruction of what was destroyed during the frame.</para>
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _roots = new();
    private readonly TickList _update = new(TickKind.Update), _fixed = new(TickKind.Fixed), _late = new(TickKind.Late);
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<(GameObject go, float at)> _delayedDestroy = new();
    private readonly Dictionary<Type, object> _services = new();
    private float _fixedAccumulator;
    private bool _inFrame;

    public Time Time { get; }
    public SeededRandom Random { get; }
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public Scheduler Scheduler { get; }
    public TaskRunner Tasks { get; }
    /// <summary>This world's log: its components' and objects' lines, and nobody else's.</summary>
    public Log Log { get; }
    /// <summary>This world's layer names.</summary>
    public LayerMask LayerMask { get; } = new();
    public IReadOnlyList<GameObject> Roots => _roots;
    /// <summary>Number of components whose Update, FixedUpdate or LateUpdate is called each frame.</summary>
    public int TickingCount => _update.Count + _fixed.Count + _late.Count;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        Time = new Time { fixedDeltaTime = options.FixedDeltaTime };
        Random = new SeededRandom(options.Seed);
        Physics = new PhysicsWorld(this);
        Scheduler = new Scheduler(this);
        Tasks = new TaskRunner(this);
    }

    // ---- services (the game's state, audio, preference store, ...) ----
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T GetService<T>() where T : class =>
        TryGetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} registered in this world");

    // ---- objects ----
    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    internal void AddRoot(GameObject go)
    {
        if (go.World != this)
        {
            go.World?.RemoveRoot(go);
            SetWorld(go, this);
        }
        if (!_roots.Contains(go)) _roots.Add(go);
        go.RefreshActive();
    }

    private static void SetWorld(GameObject go, World w)
    {
        go.World = w;
        foreach (var c in go.transform.children) SetWorld(c.gameObject, w);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>Root object by name, or a slash-separated path from a root ("Canvas/Menu/ButtonPlay").</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.name != first) continue;
            if (slash < 0) return r;
            var t = r.transform.Find(path[(slash + 1)..]);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    // ---- lifecycle plumbing ----
    internal void Activate(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        if (!c.awoken)
        {
            c.awoken = true;
            c.SafeCall(x => x.Awake(), nameof(Component.Awake));
            if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (!c.enabled || c.onEnableCalled) return;
        c.onEnableCalled = true;
        c.SafeCall(x => x.OnEnable(), nameof(Component.OnEnable));
        if (!c.pendingStart)
        {
            c.pendingStart = true;
            _pendingStart.Add(c);
        }
    }

    internal void Deactivate(Component c, bool stopTasks)
    {
        if (stopTasks) c.StopAllCoroutines();
        if (!c.onEnableCalled) return;
        c.onEnableCalled = false;
        Unregister(c);
        c.SafeCall(x => x.OnDisable(), nameof(Component.OnDisable));
    }

    /// <summary>Enabled flag changed: deliver OnEnable/OnDisable as needed (tasks keep running on a disabled component).</summary>
    internal void RefreshComponent(Component c)
    {
        if (c.enabled) Activate(c);
        else Deactivate(c, stopTasks: false);
    }

    private void Register(Component c)
    {
        var info = TypeInfoCache.Get(c.GetType());
        if (info.HasUpdate && c.updateSlot < 0) _update.Add(c, info.Order);
        if (info.HasFixedUpdate && c.fixedSlot < 0) _fixed.Add(c, info.Order);
        if (info.HasLateUpdate && c.lateSlot < 0) _late.Add(c, info.Order);
    }

    private void Unregister(Component c)
    {
        _update.Remove(ref c.updateSlot);
        _fixed.Remove(ref c.fixedSlot);
        _late.Remove(ref c.lateSlot);
    }

    internal void QueueDestroy(GameObject go)
    {
        if (_inFrame) { if (!_pendingDestroy.Contains(go)) _pendingDestroy.Add(go); }
        else go.DestroyNow();
    }

    internal void DestroyLater(GameObject go, float delay) => _delayedDestroy.Add((go, Time.time + delay));

    // ---- the frame ----
    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds.</summary>
    public void Step(float deltaTime)
    {
        _inFrame = true;
        try
        {
            Time.BeginFrame(deltaTime);
            RunPendingStarts();

            _fixedAccumulator += Time.deltaTime;
            int steps = 0;
            while (_fixedAccumulator >= Time.fixedDeltaTime - 1e-7f && Time.timeScale > 0f && steps < 16)
            {
                _fixedAccumulator -= Time.fixedDeltaTime;
                steps++;
                Time.BeginFixedStep();
                _fixed.Run();
                Physics.Step(Time.fixedDeltaTime);
                Time.EndFixedStep();
            }
            if (steps == 16) _fixedAccumulator = 0f;

            _update.Run();
            Scheduler.RunDue();
            Tasks.StepAll();
            _late.Run();

            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
                if (_delayedDestroy[i].at <= Time.time)
                {
                    var go = _delayedDestroy[i].go;
                    _delayedDestroy.RemoveAt(i);
                    if (!_pendingDestroy.Contains(go)) _pendingDestroy.Add(go);
                }
            for (int i = 0; i < _pendingDestroy.Count; i++) _pendingDestroy[i].DestroyNow();
            _pendingDestroy.Clear();

            _update.Compact(); _fixed.Compact(); _late.Compact();
        }
        finally
        {
            _inFrame = false;
            Input.EndFrame();
        }
    }

    private void RunPendingStarts()
    {
        // starting may enable more components; those wait for the next frame
        int n = _pendingStart.Count;
        if (n == 0) return;
        var batch = _startBatch;
        batch.Clear();
        for (int i = 0; i < n; i++) batch.Add(_pendingStart[i]);
        _pendingStart.RemoveRange(0, n);
        foreach (var c in batch)
        {
            c.pendingStart = false;
            if (!c.isActiveAndEnabled || !c.onEnableCalled) continue;
            if (!c.started)
            {
                c.started = true;
                c.SafeCall(x => x.Start(), nameof(Component.Start));
                if (!c.isActiveAndEnabled || !c.onEnableCalled) continue;
            }
            Register(c);
        }
        batch.Clear();
    }

    private readonly List<Component> _startBatch = new();
}

internal enum TickKind { Update, Fixed, Late }

/// <summary>Components of one tick, kept in execution order; removal leaves a hole compacted at the end of the frame.</summary>
internal sealed class TickList(TickKind kind)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;

    private ref int Slot(Component c)
    {
        switch (kind)
        {
            case TickKind.Update: return ref c.updateSlot;
            case TickKind.Fixed: return ref c.fixedSlot;
            default: return ref c.lateSlot;
        }
    }

    public void Add(Component c, int order)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        int at = _count;
        while (at > 0)
        {
            var p = _items[at - 1];
            if (p != null && p.ExecutionOrder <= order) break;
            at--;
        }
        if (at < _count)
        {
            Array.Copy(_items, at, _items, at + 1, _count - at);
            for (int i = at + 1; i <= _count; i++)
                if (_items[i] is { } moved) Slot(moved) = i;
        }
        _items[at] = c;
        _count++;
        Slot(c) = at;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        _items[slot] = null;
        _holes++;
        slot = -1;
    }

    public void Run()
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c == null) continue;
            try
            {
                switch (kind)
                {
                    case TickKind.Update: c.Update(); break;
                    case TickKind.Fixed: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                c.Log.Error($"{c.GetType().Name}.{kind} on '{c.gameObject.name}'", ex);
            }
        }
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            Slot(c) = w;
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
