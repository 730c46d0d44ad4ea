using System.Collections;
using System.Reflection;
using Velotrax.Engine.Physics;

namespace Velotrax.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The world calls, in this order over an object's life:
/// <c>Awake</c> (once, when the object is first active in a world), <c>OnEnable</c> (each time it becomes
/// active and enabled), <c>Start</c> (once, at the beginning of the first frame after it was enabled),
/// then every frame <c>FixedUpdate</c> (per physics step, before the step), <c>Update</c>, <c>LateUpdate</c>;
/// <c>OnDisable</c> when hidden or disabled and <c>OnDestroy</c> when destroyed.
/// Components enabled during a frame start ticking on the next frame. Only overridden tick methods cost anything.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    internal bool awoken;
    internal bool started;
    internal bool onEnableCalled;   // OnEnable delivered and OnDisable not yet
    internal bool destroyed;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal bool pendingStart;
    internal List<Coroutine>? coroutines;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    internal void Attach(GameObject go) => _gameObject = go;
    public Transform transform => gameObject.transform;
    public World World => gameObject.World ?? throw new InvalidOperationException($"'{gameObject.name}' is not in a world");
    public Time Time => World.Time;
    /// <summary>The log of this component's world (the process log while it is in none).</summary>
    public Log Log => _gameObject?.World?.Log ?? Log.Process;
    /// <summary>The layer names of this component's world.</summary>
    public LayerMask LayerMask => World.LayerMask;
    public string name => gameObject.name;
    public bool IsDestroyed => destroyed;

    /// <summary>Execution order among components of the same tick; lower runs first. Set by <see cref="ExecutionOrderAttribute"/>.</summary>
    public int ExecutionOrder => TypeInfoCache.Get(GetType()).Order;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _gameObject?.World?.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !destroyed && _gameObject is { activeInHierarchy: true };

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A contact with another collider began (non-trigger colliders, one side has a rigid body).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>A contact with another collider ended.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>A rigid body's collider entered a trigger (called on both objects).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>A rigid body's collider left a trigger.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called on the copy after <see cref="GameObject.Instantiate(GameObject, Transform?)"/> remapped its references.</summary>
    protected internal virtual void OnCloned(Component original) { }

    // ---- finding things ----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- timed calls by method name ----
    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Scheduler.Add(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period) =>
        World.Scheduler.Add(this, methodName, delay, Math.Max(period, 0.0001f));

    public void CancelInvoke() => _gameObject?.World?.Scheduler.Cancel(this, null);
    public void CancelInvoke(string methodName) => _gameObject?.World?.Scheduler.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => _gameObject?.World?.Scheduler.IsInvoking(this, methodName) ?? false;
    public bool IsInvoking() => _gameObject?.World?.Scheduler.IsInvoking(this, null) ?? false;

    // ---- resumable tasks ----
    /// <summary>Runs the task up to its first yield now, then once per frame on game time. Stops when the object is hidden or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Tasks.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) => routine?.Stop();
    public void StopAllCoroutines()
    {
        if (coroutines == null) return;
        for (int i = coroutines.Count - 1; i >= 0; i--) coroutines[i].Stop();
        coroutines.Clear();
    }

    internal Component ShallowClone()
    {
        var c = (Component)MemberwiseClone();
        c._gameObject = null;
        c.awoken = c.started = c.onEnableCalled = c.destroyed = c.pendingStart = false;
        c.updateSlot = c.fixedSlot = c.lateSlot = -1;
        c.coroutines = null;
        return c;
    }

    internal void SafeCall(Action<Component> call, string what)
    {
        try { call(this); }
        catch (Exception ex) { Log.Error($"{GetType().Name}.{what} on '{_gameObject?.name}'", ex); }
    }
}

/// <summary>Lower values tick first within Update, FixedUpdate and LateUpdate (default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Per-type facts looked up once: which tick methods a type overrides and its named methods.</summary>
internal sealed class TypeInfoCache
{
    private static readonly Dictionary<Type, TypeInfoCache> Cache = new();
    private static readonly object Gate = new();

    public bool HasUpdate, HasFixedUpdate, HasLateUpdate;
    public int Order;
    private readonly Dictionary<string, MethodInfo?> _methods = new();
    private readonly Type _type;

    private TypeInfoCache(Type t)
    {
        _type = t;
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        Order = t.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public static TypeInfoCache Get(Type t)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(t, out var info)) Cache[t] = info = new TypeInfoCache(t);
            return info;
        }
    }

    /// <summary>The instance method of that name taking no argument or one argument.</summary>
    public MethodInfo? Method(string name)
    {
        lock (Gate)
        {
            if (_methods.TryGetValue(name, out var m)) return m;
            m = null;
            for (var t = _type; t != null && m == null; t = t.BaseType)
            {
                foreach (var cand in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (cand.Name != name || cand.IsGenericMethodDefinition) continue;
                    var ps = cand.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && m == null)) m = cand;
                    if (ps.Length == 0) break;
                }
            }
            _methods[name] = m;
            return m;
        }
    }
}
