/*
 * Runs resumable tasks written as enumerators. Start runs a new routine at once up to its first
 * wait; from then on StepAll, called once per frame by World.Step, resumes the tasks whose wait is
 * over. Both go through Advance, which keeps nested routines on the task's stack and turns a
 * yielded value into a wait, a nested run or a pause until the next frame.
 */
using System.Collections;

namespace Velotrax.Engine.Core;

/// <summary>Something a task can wait for: it resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : IYieldInstruction
{
    /// <summary>
    /// NaN compares false, so the wait counts as over until Advance sets the deadline; yielding the
    /// same instance again restarts it.
    /// </summary>
    internal float until = float.NaN;
    public float Seconds { get; } = seconds;
    internal World? world;
    public bool KeepWaiting => world != null && world.Time.time < until;
}

/// <summary>Waits the given seconds of unscaled time (runs while the game is paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IYieldInstruction
{
    internal float until = float.NaN;
    public float Seconds { get; } = seconds;
    internal World? world;
    public bool KeepWaiting => world != null && world.Time.unscaledTime < until;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}

/// <summary>A running task. Yield null for the next frame, a wait, another task or an enumerator (run nested).</summary>
public sealed class Coroutine : IYieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal IYieldInstruction? waiting;
    internal Component owner = null!;
    /// <summary>
    /// Frame of the last Advance; a task started in Update is thereby skipped by StepAll later in
    /// that frame.
    /// </summary>
    internal int lastFrame = -1;
    public bool IsDone { get; internal set; }
    public bool KeepWaiting => !IsDone;

    /// <summary>
    /// A task may call this on itself while it runs, or on another task; the runner drops it from
    /// its list in StepAll.
    /// </summary>
    public void Stop()
    {
        IsDone = true;
        stack.Clear();
        waiting = null;
    }
}

/// <summary>Steps every task once per frame, after the timed calls.</summary>
public sealed class TaskRunner
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _snapshot = new();

    internal TaskRunner(World world) => _world = world;
    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner };
        co.stack.Push(routine);
        (owner.coroutines ??= new List<Coroutine>()).Add(co);
        if (!owner.gameObject.activeInHierarchy)
        {
            _world.Log.Warn($"task started on hidden object '{owner.gameObject.name}' does not run");
            co.Stop();
            return co;
        }
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void StepAll()
    {
        _snapshot.Clear();
        // Resumed code may start tasks and so change _running, which a foreach over it would not
        // survive.
        _snapshot.AddRange(_running);
        foreach (var co in _snapshot)
        {
            // An earlier task in this pass may have stopped this one.
            if (co.IsDone || co.lastFrame == _world.Time.frameCount) continue;
            if (co.waiting != null && co.waiting.KeepWaiting) continue;
            co.waiting = null;
            Advance(co);
        }
        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var co = _running[i];
            if (!co.IsDone) continue;
            co.owner.coroutines?.Remove(co);
            _running.RemoveAt(i);
        }
        _snapshot.Clear();
    }

    private void Advance(Coroutine co)
    {
        co.lastFrame = _world.Time.frameCount;
        while (!co.IsDone && co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _world.Log.Error($"task of {co.owner.GetType().Name} on '{co.owner.gameObject.name}'", ex);
                co.Stop();
                break;
            }
            // The routine may have stopped its own task, which empties the stack; the Pop below
            // would then throw.
            if (co.IsDone) break;
            if (!moved)
            {
                // A finished nested routine hands back to its caller within the same frame.
                co.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.waiting = null;
                    return;
                // Timed waits must precede the general case because their deadline is set here: at
                // time 10, a wait of 0.5 ends in the first frame whose time reaches 10.5. A wait
                // of 0 still lasts until the next frame.
                case WaitForSeconds w:
                    w.world = _world;
                    w.until = _world.Time.time + w.Seconds;
                    co.waiting = w;
                    return;
                case WaitForSecondsRealtime w:
                    w.world = _world;
                    w.until = _world.Time.unscaledTime + w.Seconds;
                    co.waiting = w;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case IYieldInstruction y:
                    // A condition already met, or a task already done, costs no frame.
                    if (!y.KeepWaiting) continue;
                    co.waiting = y;
                    return;
                default:
                    co.waiting = null;
                    return;
            }
        }
        if (co.stack.Count == 0) co.IsDone = true;
    }
}
