/*
 * Builds the scene tree and keeps each node's effective active state in step with its own flag,
 * its parent and its world. SetActive, OnParentChanged and DestroyNow lead to RefreshActive, which
 * activates or deactivates components through World and walks down to the children. Instantiate
 * copies a whole tree while it is detached, lets CloneRemap redirect references through a map from
 * originals to copies, calls OnCloned, and only then joins the copy to a parent or world.
 * Destroying an object that is in a world is queued there, while a detached one goes at once
 * through DestroyNow.
 */
using System.Collections;
using System.Reflection;

namespace Velotrax.Engine.Core;

/// <summary>
/// A node of the scene: a name, a transform, components, a layer and an active flag.
/// An object made with <c>new GameObject(name)</c> is detached (a template); it joins a world when it is
/// created in one or parented under an object that is in one.
/// </summary>
public sealed class GameObject
{
    /// <summary>
    /// The object's own switch, kept apart from activeInHierarchy: hiding a parent leaves it true
    /// on the child, so the child comes back when the parent is shown again.
    /// </summary>
    private bool _activeSelf = true;
    internal readonly List<Component> components = new();
    internal bool destroyed;

    public string name;
    public string tag = "Untagged";
    public int layer;
    public Transform transform { get; }
    public World? World { get; internal set; }
    /// <summary>The log of this object's world (the process log while it is in none).</summary>
    public Log Log => World?.Log ?? Log.Process;
    /// <summary>The layer names of this object's world.</summary>
    public LayerMask LayerMask => World?.LayerMask ?? throw new InvalidOperationException($"'{name}' is not in a world: it has no layer names");
    public bool activeSelf => _activeSelf;
    /// <summary>
    /// Cached result of RefreshActive: own flag on, parent active, in a world and not destroyed. A
    /// detached template therefore reads false even when activeSelf is true.
    /// </summary>
    public bool activeInHierarchy { get; private set; }
    public bool IsDestroyed => destroyed;
    public IReadOnlyList<Component> Components => components;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
    }

    /// <summary>Creates an object directly in a world, under <paramref name="parent"/> or at the root.</summary>
    public GameObject(World world, string name, Transform? parent = null) : this(name)
    {
        if (parent != null) transform.SetParent(parent, false);
        else world.AddRoot(this);
    }

    public override string ToString() => name;

    /// <summary>Slash-separated names from the root down to this object.</summary>
    public string Path
    {
        get
        {
            var p = transform.parent;
            return p == null ? name : p.gameObject.Path + "/" + name;
        }
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        c.Attach(this);
        components.Add(c);
        // On a detached or hidden object the component is only stored; RefreshActive activates it
        // when the object becomes active.
        if (World != null && activeInHierarchy) World.Activate(c);
        return c;
    }

    /// <summary>
    /// Returns the first match in the order components were added. T may be an interface, since the
    /// test is a type pattern and not a lookup by component type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A detached tree is never active in the hierarchy, so the World test keeps templates
        // searchable; in a world, a hidden object ends the search of its whole branch.
        if (!includeInactive && !activeInHierarchy && World != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in transform.children)
        {
            var found = c.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && World != null) return;
        GetComponents(results);
        foreach (var c in transform.children) c.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Starts at this object itself and climbs to the root, without regard to active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- showing and hiding ----
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Expects transform.parent to hold the new parent already. It moves the object between root
    /// list and tree, takes over the parent's world, then recomputes the active state.
    /// </summary>
    internal void OnParentChanged()
    {
        var parentWorld = transform.parent?.gameObject.World;
        if (transform.parent != null)
        {
            // Must come before SetWorldRecursive, which overwrites World: the root entry to remove
            // is in the old world. It also runs when the object was not a root.
            World?.RemoveRoot(this);
            if (parentWorld != World) SetWorldRecursive(parentWorld);
        }
        else if (World != null)
        {
            World.AddRoot(this);
        }
        RefreshActive();
    }

    /// <summary>
    /// Sets the world on the entire subtree before any active state is recomputed, because
    /// RefreshActive on a child tests that child's own World.
    /// </summary>
    private void SetWorldRecursive(World? world)
    {
        World = world;
        foreach (var c in transform.children) c.gameObject.SetWorldRecursive(world);
    }

    /// <summary>
    /// Recomputes activeInHierarchy from the parent's cached value, so a parent has to be refreshed
    /// before its children. A root counts its world as an active parent.
    /// </summary>
    internal void RefreshActive()
    {
        bool parentActive = transform.parent == null ? World != null : transform.parent.gameObject.activeInHierarchy;
        bool now = _activeSelf && parentActive && !destroyed && World != null;
        if (now == activeInHierarchy)
        {
            // still need to propagate when our own state did not change but a child's world did
            if (now) foreach (var c in transform.children) c.gameObject.RefreshActive();
            return;
        }
        // Stored before the loops because children read this value from their parent, and
        // AddComponent called from a callback checks it too.
        activeInHierarchy = now;
        if (now)
        {
            // Components of this object are activated before those of its children. Indexed loops
            // tolerate a callback that adds to the list, where foreach would throw.
            for (int i = 0; i < components.Count; i++) World!.Activate(components[i]);
            for (int i = 0; i < transform.children.Count; i++) transform.children[i].gameObject.RefreshActive();
        }
        else
        {
            for (int i = 0; i < components.Count; i++) World?.Deactivate(components[i], stopTasks: true);
            for (int i = 0; i < transform.children.Count; i++) transform.children[i].gameObject.RefreshActive();
        }
    }

    // ---- messages ----
    /// <summary>Calls the named method on every component of this object that has one (animation events, buttons).</summary>
    public bool SendMessage(string methodName, object? argument = null)
    {
        // Becomes true once a component has the method, even if that call throws; the exception is
        // logged and the remaining components are still called.
        bool any = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            var m = TypeInfoCache.Get(c.GetType()).Method(methodName);
            if (m == null) continue;
            any = true;
            try
            {
                var ps = m.GetParameters();
                // One value at most is passed, so the target method may take no more than one
                // parameter. A null argument falls back to the parameter's declared default, if it
                // has one.
                m.Invoke(c, ps.Length == 0 ? null : new[] { argument ?? (ps[0].HasDefaultValue ? ps[0].DefaultValue : null) });
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"{c.GetType().Name}.{methodName} on '{name}'", ex.InnerException ?? ex);
            }
        }
        return any;
    }

    // ---- instantiate and destroy ----
    /// <summary>Deep copy of <paramref name="original"/> with its components and children, placed under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Instantiate(original, parent?.gameObject.World ?? original.World, parent);

    /// <summary>
    /// The world is used only when parent is null; otherwise the copy follows its parent. With
    /// neither, the copy stays detached and can serve as a template.
    /// </summary>
    public static GameObject Instantiate(GameObject original, World? world, Transform? parent = null)
    {
        // Maps each original object, transform and component to its copy, compared by identity so
        // that an Equals override cannot merge two entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, map);
        // Needs the finished map, since a component may refer to an object that is cloned later in
        // the tree. OnCloned has its own pass so that it sees the whole copy already remapped.
        foreach (var (from, to) in map)
            if (to is Component c) CloneRemap.Remap(c, map);
        foreach (var (from, to) in map)
            if (to is Component c) c.SafeCall(x => x.OnCloned((Component)from), nameof(Component.OnCloned));

        // Joining comes last, so components are activated only after their references point into
        // the copy.
        if (parent != null) copy.transform.SetParent(parent, false);
        else if (world != null) world.AddRoot(copy);
        return copy;
    }

    /// <summary>
    /// Copies depth first and fills the map on the way. The copies have no world yet, so nothing is
    /// activated here, and the own active flag is carried over.
    /// </summary>
    private static GameObject CloneTree(GameObject src, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.name) { tag = src.tag, layer = src.layer, _activeSelf = src._activeSelf };
        dst.transform.CopyLocalFrom(src.transform);
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var comp in src.components)
        {
            if (comp.destroyed) continue;
            // At this point the copy's fields may still refer to the source tree; CloneRemap
            // corrects them once all nodes exist.
            var cc = comp.ShallowClone();
            cc.Attach(dst);
            dst.components.Add(cc);
            map[comp] = cc;
        }
        foreach (var child in src.transform.children)
        {
            var cd = CloneTree(child.gameObject, map);
            cd.transform.SetParent(dst.transform, false);
        }
        return dst;
    }

    /// <summary>Destroys the object and its children at the end of the current frame (at once outside a frame).</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go.destroyed) return;
        if (go.World != null) go.World.QueueDestroy(go);
        else go.DestroyNow();
    }

    public static void Destroy(GameObject? go, float delay)
    {
        if (go == null) return;
        // The delay needs a world to count it, so for a detached object it is ignored and the
        // object is destroyed at once.
        if (delay <= 0 || go.World == null) { Destroy(go); return; }
        go.World.DestroyLater(go, delay);
    }

    /// <summary>
    /// Takes effect immediately, unlike destroying an object in a world. Deactivation comes first,
    /// then timed calls are cancelled, and the component leaves the list after OnDestroy.
    /// </summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        var go = c.gameObject;
        go.World?.Deactivate(c, stopTasks: true);
        c.destroyed = true;
        go.World?.Scheduler.Cancel(c, null);
        c.SafeCall(x => x.OnDestroy(), nameof(Component.OnDestroy));
        go.components.Remove(c);
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        // children first are hidden with us; everyone gets OnDisable then OnDestroy
        var world = World;
        // Switching the own flag off makes RefreshActive deactivate the whole subtree while
        // nothing in it is marked destroyed yet.
        if (activeInHierarchy)
        {
            _activeSelf = false;
            RefreshActive();
        }
        MarkDestroyed(world);
        transform.parent?.children.Remove(transform);
        world?.RemoveRoot(this);
    }

    private void MarkDestroyed(World? world)
    {
        // Set before the OnDestroy calls, so that AddComponent from one of them throws instead of
        // changing the list being enumerated.
        destroyed = true;
        foreach (var c in components)
        {
            if (c.destroyed) continue;
            c.destroyed = true;
            world?.Scheduler.Cancel(c, null);
            // A component that was never awoken, such as one in a detached template, gets no
            // OnDestroy.
            if (c.awoken) c.SafeCall(x => x.OnDestroy(), nameof(Component.OnDestroy));
        }
        foreach (var child in transform.children) child.gameObject.MarkDestroyed(world);
    }
}

/// <summary>After a deep copy, points references into the copied tree at the copies (and copies lists and arrays).</summary>
internal static class CloneRemap
{
    /// <summary>
    /// Reflection results per component type, shared by the process; the lock in FieldsOf guards it
    /// because Dictionary does not support concurrent writes.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Climbs the base types one by one because reflection does not return inherited
            // private fields. It stops before Component, whose own fields are therefore not
            // remapped.
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = fi.FieldType;
                    // Structs are skipped, so references inside them stay unchanged. Readonly
                    // fields count only when they hold an array or List, which the copy would
                    // otherwise share with the original.
                    if (ft.IsValueType || ft == typeof(string) || fi.IsInitOnly && !IsCollection(ft)) continue;
                    if (typeof(Delegate).IsAssignableFrom(ft)) continue;
                    list.Add(fi);
                }
            return Fields[t] = list.ToArray();
        }
    }

    private static bool IsCollection(Type ft) => ft.IsArray || (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>));

    public static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    private static object RemapValue(object v, Dictionary<object, object> map)
    {
        // A value outside the copied tree is not in the map: it is kept as it is, unless it is an
        // array or List, which gets copied below.
        if (map.TryGetValue(v, out var mapped)) return mapped;
        switch (v)
        {
            case Array arr when arr.Rank == 1 && !arr.GetType().GetElementType()!.IsValueType && arr.GetType().GetElementType() != typeof(string):
            {
                // Only direct elements are redirected; a list nested inside an array or list stays
                // shared. The new collection is not added to the map, so two fields holding one
                // array end up with separate copies.
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                }
                return copy;
            }
            // Arrays of strings or value types, and those with several dimensions, are cloned
            // without looking at their elements.
            case Array arr:
                return arr.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var me) ? me : e);
                return copy;
            }
            default:
                return v;
        }
    }
}
