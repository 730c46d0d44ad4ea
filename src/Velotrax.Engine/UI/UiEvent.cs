using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

/// <summary>
/// A list of listeners a widget calls (a button's click, a slider's change). Listeners added while the event
/// runs are called from the next time on. A listener that throws is logged and the others still run.
/// When a widget is copied with <see cref="GameObject.Instantiate(GameObject, Transform?)"/>, the copy gets its own
/// list; listeners that are methods of components inside the copied tree call the copies' methods.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Calls every listener; a listener that throws is logged to <paramref name="log"/> (the owner's world) and the rest still run.</summary>
    public void Invoke(Log? log = null)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception ex) { (log ?? Log.Process).Error("ui event listener", ex); }
        }
    }

    internal UiEvent CopyFor(Component original, Component copy)
    {
        var e = new UiEvent();
        foreach (var l in _listeners) e._listeners.Add(ListenerRemap.Remap(l, original, copy));
        e._dirty = true;
        return e;
    }
}

/// <summary>A list of listeners taking the widget's new value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Calls every listener with <paramref name="value"/>; a listener that throws is logged to <paramref name="log"/> and the rest still run.</summary>
    public void Invoke(T value, Log? log = null)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception ex) { (log ?? Log.Process).Error("ui event listener", ex); }
        }
    }

    internal UiEvent<T> CopyFor(Component original, Component copy)
    {
        var e = new UiEvent<T>();
        foreach (var l in _listeners) e._listeners.Add(ListenerRemap.Remap(l, original, copy));
        e._dirty = true;
        return e;
    }
}

/// <summary>Points listeners that are methods of components in a copied tree at the same methods of the copies.</summary>
internal static class ListenerRemap
{
    public static TDelegate Remap<TDelegate>(TDelegate listener, Component original, Component copy) where TDelegate : Delegate
    {
        var list = listener.GetInvocationList();
        if (list.Length == 1) return (TDelegate)RemapOne(list[0], original, copy);
        Delegate? combined = null;
        foreach (var d in list) combined = Delegate.Combine(combined, RemapOne(d, original, copy));
        return (TDelegate)combined!;
    }

    private static Delegate RemapOne(Delegate d, Component original, Component copy)
    {
        if (d.Target is not Component target) return d;
        var counterpart = FindCounterpart(target, original, copy);
        if (counterpart == null || counterpart.GetType() != target.GetType()) return d;
        return Delegate.CreateDelegate(d.GetType(), counterpart, d.Method);
    }

    /// <summary>
    /// The copy of <paramref name="target"/>, when it lies in the tree that was copied. The copy's tree is not yet
    /// attached when copies are told about their originals, so its root marks how far up the copied tree reaches.
    /// </summary>
    private static Component? FindCounterpart(Component target, Component original, Component copy)
    {
        var copyRoot = copy.transform;
        int depth = 0;
        while (copyRoot.parent != null) { copyRoot = copyRoot.parent; depth++; }
        var origRoot = original.transform;
        for (int i = 0; i < depth; i++)
        {
            if (origRoot.parent == null) return null;
            origRoot = origRoot.parent;
        }

        Span<int> path = stackalloc int[64];
        int n = 0;
        for (var t = target.transform; t != origRoot; t = t.parent)
        {
            if (t == null || t.parent == null || n == path.Length) return null;
            path[n++] = t.GetSiblingIndex();
        }

        var c = copyRoot;
        for (int i = n - 1; i >= 0; i--)
        {
            if (path[i] >= c.childCount) return null;
            c = c.GetChild(path[i]);
        }

        // same position among the object's components of that type
        int index = 0;
        foreach (var comp in target.gameObject.components)
        {
            if (ReferenceEquals(comp, target)) break;
            if (comp.GetType() == target.GetType()) index++;
        }
        foreach (var comp in c.gameObject.components)
            if (comp.GetType() == target.GetType() && index-- == 0) return comp;
        return null;
    }
}
