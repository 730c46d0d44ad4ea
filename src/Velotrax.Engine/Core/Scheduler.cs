/*
 * Keeps pending calls in a list and runs those whose time has come by reflection. Add resolves the
 * method once and queues an entry, RunDue takes a snapshot of due entries and invokes them, and
 * Cancel may be called from inside such an invocation. Finished entries are pooled for reuse, but
 * never while the running batch still refers to them.
 */
using System.Reflection;

namespace Velotrax.Engine.Core;

/// <summary>
/// Timed calls addressed by method name on a component, on scaled game time (time scale 0 holds them).
/// Hiding the component's object or disabling the component keeps its timed calls; destroying it cancels them.
/// Due calls run after Update, earliest first, calls due at the same time in the order they were made.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Component target = null!;
        public string method = "";
        public MethodInfo? info;
        public float due;
        public float period; // < 0: once
        /// <summary>
        /// Breaks ties between equal due times, since List.Sort is not stable.
        /// </summary>
        public long seq;
        public bool cancelled;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _free = new();
    private readonly List<Entry> _due = new();
    private long _seq;

    internal Scheduler(World world) => _world = world;

    public int Count => _entries.Count;

    internal void Add(Component target, string method, float delay, float period)
    {
        if (target.destroyed) return;
        var info = TypeInfoCache.Get(target.GetType()).Method(method);
        if (info == null)
        {
            _world.Log.Warn($"timed call: {target.GetType().Name} has no method '{method}'");
            return;
        }
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.target = target;
        e.method = method;
        e.info = info;
        e.due = _world.Time.time + Math.Max(0f, delay);
        e.period = period;
        e.seq = _seq++;
        e.cancelled = false;
        _entries.Add(e);
    }

    internal void Cancel(Component target, string? method)
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited. A null
        // method matches all calls on the target.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.target == target && (method == null || e.method == method))
            {
                e.cancelled = true;
                _entries.RemoveAt(i);
                Recycle(e);
            }
        }
    }

    internal bool IsInvoking(Component target, string? method)
    {
        foreach (var e in _entries)
            if (e.target == target && (method == null || e.method == method)) return true;
        return false;
    }

    private void Recycle(Entry e)
    {
        // If pooled now, a callback's Add could refill this entry and the batch would run it too
        // early.
        if (_due.Contains(e)) return; // still referenced by the running batch; dropped afterwards
        e.target = null!;
        e.info = null;
        _free.Push(e);
    }

    internal void RunDue()
    {
        float now = _world.Time.time;
        _due.Clear();
        // Calls added by a callback are not in this snapshot, so even a zero delay waits for the
        // next RunDue.
        foreach (var e in _entries)
            if (e.due <= now + 1e-6f) _due.Add(e);
        if (_due.Count == 0) return;
        if (_due.Count > 1) _due.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));

        for (int i = 0; i < _due.Count; i++)
        {
            var e = _due[i];
            if (e.cancelled || e.target == null) continue;
            if (e.period < 0)
            {
                // Retired before the invocation, so the method can schedule itself again and
                // IsInvoking no longer counts this call.
                _entries.Remove(e);
                e.cancelled = true;
            }
            else
            {
                e.due += e.period;
                // Missed repeats are dropped, not caught up. With period 0.1 and due 1.0, running
                // at 1.05 gives 1.1, but running at 1.35 gives 1.45.
                if (e.due <= now) e.due = now + e.period;
            }
            var target = e.target;
            var info = e.info!;
            try
            {
                var ps = info.GetParameters();
                info.Invoke(target, ps.Length == 0 ? null : new[] { ps[0].HasDefaultValue ? ps[0].DefaultValue : null });
            }
            catch (TargetInvocationException ex)
            {
                _world.Log.Error($"{target.GetType().Name}.{e.method} (timed call) on '{target.gameObject.name}'", ex.InnerException ?? ex);
            }
        }
        // Only now can one-shot calls, and those cancelled during the batch, return to the pool.
        foreach (var e in _due)
            if (e.cancelled) { e.target = null!; e.info = null; _free.Push(e); }
        _due.Clear();
    }
}
