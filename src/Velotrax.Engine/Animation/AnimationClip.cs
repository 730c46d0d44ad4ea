using Velotrax.Engine.Core;

namespace Velotrax.Engine.Animation;

/// <summary>What a clip does when its time passes its length.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own mode (a clip whose mode is Default plays once).</summary>
    Default = 0,
    /// <summary>Plays to the end, holds the last pose and stops.</summary>
    Once = 1,
    /// <summary>Starts over at the end.</summary>
    Loop = 2,
    /// <summary>Holds the last pose and keeps playing (time keeps growing).</summary>
    ClampForever = 8,
}

/// <summary>Which clock drives a clip player or state machine.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stops while the time scale is 0.</summary>
    Normal,
    /// <summary>Unscaled time: keeps running while the game is paused (menus, countdowns).</summary>
    UnscaledTime,
}

/// <summary>Moves the bones under <paramref name="root"/> to the pose at <paramref name="time"/> seconds into the clip.</summary>
public delegate void PoseFunction(GameObject root, float time);

/// <summary>A named method called on the animated object when the clip's time crosses <see cref="time"/>.</summary>
public sealed class AnimationEvent
{
    public float time { get; }
    public string functionName { get; }
    public string? stringParameter { get; }
    public float floatParameter { get; }
    public int intParameter { get; }
    /// <summary>The one argument passed to the method (boxed once here, so firing does not box).</summary>
    public object? argument { get; }
    internal bool warnedNoReceiver;

    private AnimationEvent(float time, string functionName, string? s, float f, int i, object? argument)
    {
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("an animation event needs a method name", nameof(functionName));
        this.time = time;
        this.functionName = functionName;
        stringParameter = s;
        floatParameter = f;
        intParameter = i;
        this.argument = argument;
    }

    public static AnimationEvent Call(float time, string functionName) => new(time, functionName, null, 0, 0, null);
    public static AnimationEvent Call(float time, string functionName, string argument) => new(time, functionName, argument, 0, 0, argument);
    public static AnimationEvent Call(float time, string functionName, float argument) => new(time, functionName, null, argument, 0, argument);
    public static AnimationEvent Call(float time, string functionName, int argument) => new(time, functionName, null, 0, argument, argument);

    public override string ToString() => $"{functionName}@{time}";
}

/// <summary>
/// A procedural clip: a length, a wrap mode, timed events and a pose function that places the bones.
/// Clips are shared definitions; the players keep their own time.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();

    public string name { get; }
    /// <summary>Length in seconds.</summary>
    public float length { get; set; }
    public WrapMode wrapMode { get; set; }
    public PoseFunction? pose { get; set; }
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    public AnimationClip(string name, float length, PoseFunction? pose = null, WrapMode wrapMode = WrapMode.Once)
    {
        if (length < 0 || float.IsNaN(length)) throw new ArgumentOutOfRangeException(nameof(length), "clip length must be 0 or more");
        this.name = name;
        this.length = length;
        this.pose = pose;
        this.wrapMode = wrapMode;
    }

    public bool isLooping => wrapMode == WrapMode.Loop;

    /// <summary>Adds an event, keeping the list in time order (events at the same time keep the order they were added).</summary>
    public AnimationClip AddEvent(AnimationEvent e)
    {
        int at = _events.Count;
        while (at > 0 && _events[at - 1].time > e.time) at--;
        _events.Insert(at, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(AnimationEvent.Call(time, functionName));
    public AnimationClip AddEvent(float time, string functionName, string argument) => AddEvent(AnimationEvent.Call(time, functionName, argument));
    public AnimationClip AddEvent(float time, string functionName, float argument) => AddEvent(AnimationEvent.Call(time, functionName, argument));
    public AnimationClip AddEvent(float time, string functionName, int argument) => AddEvent(AnimationEvent.Call(time, functionName, argument));

    public void ClearEvents() => _events.Clear();

    /// <summary>Applies the pose at <paramref name="time"/> to <paramref name="root"/> (no events).</summary>
    public void SampleAnimation(GameObject root, float time) => pose?.Invoke(root, time);

    /// <summary>The mode a player uses when its state says Default.</summary>
    internal WrapMode EffectiveWrap(WrapMode stateMode)
    {
        var m = stateMode == WrapMode.Default ? wrapMode : stateMode;
        return m == WrapMode.Default ? WrapMode.Once : m;
    }

    public override string ToString() => name;
}

/// <summary>Play position shared by the clip player's states and the state machine: restarts cut off pending events.</summary>
public abstract class ClipCursor
{
    /// <summary>Bumped on every restart, stop or jump so events already being fired for the old run stop.</summary>
    internal int generation;
    /// <summary>The next advance also fires events lying exactly at the start time.</summary>
    internal bool fresh = true;
}

internal static class ClipEvents
{
    /// <summary>Most loop cycles whose events fire in one frame; a huge step skips the older ones.</summary>
    public const int MaxCyclesPerStep = 64;

    /// <summary>
    /// Fires the clip's events whose times lie on the way from <paramref name="from"/> to <paramref name="to"/>
    /// (clip time, unwrapped for loops: each cycle's events fire once). The end is included, the start only when
    /// <paramref name="includeFrom"/>. Stops early when an event restarts or stops the cursor.
    /// </summary>
    public static void Fire(GameObject target, AnimationClip clip, float from, float to, bool includeFrom, bool loop, ClipCursor cursor)
    {
        var events = clip.events;
        int n = events.Count;
        if (n == 0) return;
        if (from == to && !includeFrom) return;
        int gen = cursor.generation;
        float len = clip.length;

        if (!loop || len <= 0f)
        {
            if (to >= from)
            {
                for (int i = 0; i < n; i++)
                {
                    float t = events[i].time;
                    if ((t > from || (includeFrom && t >= from)) && t <= to)
                        if (!Send(target, events[i], cursor, gen)) return;
                }
            }
            else
            {
                for (int i = n - 1; i >= 0; i--)
                {
                    float t = events[i].time;
                    if ((t < from || (includeFrom && t <= from)) && t >= to)
                        if (!Send(target, events[i], cursor, gen)) return;
                }
            }
            return;
        }

        if (to >= from)
        {
            int k0 = (int)MathF.Floor(from / len), k1 = (int)MathF.Floor(to / len);
            if (k1 - k0 > MaxCyclesPerStep) k0 = k1 - MaxCyclesPerStep;
            for (int k = k0; k <= k1; k++)
            {
                float b = k * len;
                for (int i = 0; i < n; i++)
                {
                    float t = b + events[i].time;
                    if ((t > from || (includeFrom && t >= from)) && t <= to)
                        if (!Send(target, events[i], cursor, gen)) return;
                }
            }
        }
        else
        {
            int k0 = (int)MathF.Floor(from / len), k1 = (int)MathF.Floor(to / len);
            if (k0 - k1 > MaxCyclesPerStep) k0 = k1 + MaxCyclesPerStep;
            for (int k = k0; k >= k1; k--)
            {
                float b = k * len;
                for (int i = n - 1; i >= 0; i--)
                {
                    float t = b + events[i].time;
                    if ((t < from || (includeFrom && t <= from)) && t >= to)
                        if (!Send(target, events[i], cursor, gen)) return;
                }
            }
        }
    }

    private static bool Send(GameObject target, AnimationEvent e, ClipCursor cursor, int gen)
    {
        if (target.IsDestroyed) return false;
        if (!target.SendMessage(e.functionName, e.argument) && !e.warnedNoReceiver)
        {
            e.warnedNoReceiver = true;
            target.Log.Warn($"animation event '{e.functionName}' has no receiver on '{target.name}'");
        }
        return cursor.generation == gen && !target.IsDestroyed;
    }

    /// <summary>Time at which the pose is sampled for a play time in the given mode.</summary>
    public static float PoseTime(float time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        if (mode == WrapMode.Loop)
        {
            float w = time - MathF.Floor(time / length) * length;
            return w < 0 ? 0 : w >= length ? 0 : w;
        }
        return time < 0 ? 0 : time > length ? length : time;
    }
}
