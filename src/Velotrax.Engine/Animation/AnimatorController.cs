using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A parameter of a state machine with its starting value (bools and triggers: 0 or 1).</summary>
public sealed record AnimatorParameter(string name, AnimatorParameterType type, float defaultValue);

/// <summary>One state: a clip (possibly only a length with a pose), a speed and whether it loops.</summary>
public sealed class AnimatorState
{
    public string name { get; }
    public AnimationClip clip { get; }
    public float speed { get; }
    public bool loop { get; }
    public float length => clip.length;

    internal AnimatorState(string name, AnimationClip clip, float speed, bool loop)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
        this.loop = loop;
    }

    public override string ToString() => name;
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, EqualTo, NotEqualTo }

/// <summary>A test on one parameter; <c>If</c> on a trigger means "the trigger is set".</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
{
    public static AnimatorCondition If(string parameter) => new(AnimatorConditionMode.If, parameter);
    public static AnimatorCondition IfNot(string parameter) => new(AnimatorConditionMode.IfNot, parameter);
    public static AnimatorCondition Greater(string parameter, float value) => new(AnimatorConditionMode.Greater, parameter, value);
    public static AnimatorCondition Less(string parameter, float value) => new(AnimatorConditionMode.Less, parameter, value);
    public static AnimatorCondition EqualTo(string parameter, float value) => new(AnimatorConditionMode.EqualTo, parameter, value);
    public static AnimatorCondition NotEqualTo(string parameter, float value) => new(AnimatorConditionMode.NotEqualTo, parameter, value);
}

/// <summary>
/// A move from one state (or from any state) to another when all its conditions hold and, with an exit time,
/// once the state's normalized time has reached it (1 = the clip's end).
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly int[] paramIndex;

    /// <summary>Index of the source state; -1 for "any state".</summary>
    public int from { get; }
    public int to { get; }
    public IReadOnlyList<AnimatorCondition> conditions { get; }
    public float? exitTime { get; }
    /// <summary>For any-state transitions: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; }
    /// <summary>Normalized time the target state starts at.</summary>
    public float offset { get; }

    internal AnimatorTransition(int from, int to, AnimatorCondition[] conditions, int[] paramIndex, float? exitTime, bool canTransitionToSelf, float offset)
    {
        this.from = from;
        this.to = to;
        this.conditions = conditions;
        this.paramIndex = paramIndex;
        this.exitTime = exitTime;
        this.canTransitionToSelf = canTransitionToSelf;
        this.offset = offset;
    }
}

/// <summary>
/// A state machine definition (shared by every object that uses it): states, parameters, transitions and the
/// state it starts in. Made with <see cref="AnimatorBuilder"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _stateIndex;
    private readonly Dictionary<string, int> _paramIndex;

    public string name { get; }
    public IReadOnlyList<AnimatorState> states { get; }
    public IReadOnlyList<AnimatorParameter> parameters { get; }
    /// <summary>Any-state transitions first (they are checked first), then the rest, each group in the order added.</summary>
    public IReadOnlyList<AnimatorTransition> transitions { get; }
    public int defaultState { get; }

    internal readonly AnimatorTransition[][] fromState; // per state
    internal readonly AnimatorTransition[] fromAny;

    internal AnimatorController(string name, List<AnimatorState> states, List<AnimatorParameter> parameters,
        List<AnimatorTransition> transitions, int defaultState)
    {
        this.name = name;
        this.states = states.ToArray();
        this.parameters = parameters.ToArray();
        this.defaultState = defaultState;
        _stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Count; i++) _stateIndex[states[i].name] = i;
        _paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++) _paramIndex[parameters[i].name] = i;

        var any = new List<AnimatorTransition>();
        var per = new List<AnimatorTransition>[states.Count];
        for (int i = 0; i < per.Length; i++) per[i] = new();
        foreach (var t in transitions)
        {
            if (t.from < 0) any.Add(t);
            else per[t.from].Add(t);
        }
        fromAny = any.ToArray();
        fromState = new AnimatorTransition[states.Count][];
        for (int i = 0; i < per.Length; i++) fromState[i] = per[i].ToArray();
        var all = new List<AnimatorTransition>(fromAny);
        foreach (var p in fromState) all.AddRange(p);
        this.transitions = all.ToArray();
    }

    public int IndexOfState(string stateName) => _stateIndex.TryGetValue(stateName, out var i) ? i : -1;
    public int IndexOfParameter(string parameterName) => _paramIndex.TryGetValue(parameterName, out var i) ? i : -1;
}

/// <summary>
/// Builds a state machine in a few readable lines:
/// <code>
/// new AnimatorBuilder("Dialog")
///     .State("Hide", hideClip).State("Open", openClip).State("Idle", idleClip).State("Close", closeClip)
///     .Transition("Hide", "Open", trigger: "TriOpen")
///     .Transition("Open", "Idle", exitTime: 1f)
///     .Build();
/// </code>
/// The first state is the default unless <see cref="Default"/> says otherwise. Triggers named in transitions are
/// declared on the way; other parameters must be declared before they are used.
/// </summary>
public sealed class AnimatorBuilder(string name = "Animator")
{
    /// <summary>Exit time for "when the state's clip has ended".</summary>
    public const float AtEnd = 1f;

    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _params = new();
    private readonly List<(string? from, string to, string? trigger, float? exit, AnimatorCondition[] conds, bool self, float offset)> _transitions = new();
    private string? _default;

    public AnimatorBuilder Trigger(string parameter) => Param(parameter, AnimatorParameterType.Trigger, 0);
    public AnimatorBuilder Bool(string parameter, bool value = false) => Param(parameter, AnimatorParameterType.Bool, value ? 1 : 0);
    public AnimatorBuilder Float(string parameter, float value = 0f) => Param(parameter, AnimatorParameterType.Float, value);
    public AnimatorBuilder Int(string parameter, int value = 0) => Param(parameter, AnimatorParameterType.Int, value);

    private AnimatorBuilder Param(string parameter, AnimatorParameterType type, float value)
    {
        int i = _params.FindIndex(p => p.name == parameter);
        if (i >= 0)
        {
            if (_params[i].type != type) throw new ArgumentException($"parameter '{parameter}' is already a {_params[i].type}");
            _params[i] = new AnimatorParameter(parameter, type, value);
        }
        else _params.Add(new AnimatorParameter(parameter, type, value));
        return this;
    }

    /// <summary>A state playing <paramref name="clip"/>; it loops when <paramref name="loop"/> says so, else as the clip does.</summary>
    public AnimatorBuilder State(string stateName, AnimationClip clip, float speed = 1f, bool? loop = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_states.Exists(s => s.name == stateName)) throw new ArgumentException($"state '{stateName}' is defined twice");
        _states.Add(new AnimatorState(stateName, clip, speed, loop ?? clip.wrapMode == WrapMode.Loop));
        return this;
    }

    /// <summary>A state that only lasts <paramref name="duration"/> seconds, optionally posing the object.</summary>
    public AnimatorBuilder State(string stateName, float duration, PoseFunction? pose = null, bool loop = false, float speed = 1f) =>
        State(stateName, new AnimationClip(stateName, duration, pose, loop ? WrapMode.Loop : WrapMode.Once), speed, loop);

    public AnimatorBuilder Default(string stateName)
    {
        _default = stateName;
        return this;
    }

    /// <summary>
    /// From <paramref name="from"/> to <paramref name="to"/> when <paramref name="trigger"/> is set (and consumed),
    /// the other <paramref name="conditions"/> hold and the exit time, if any, has been reached.
    /// </summary>
    public AnimatorBuilder Transition(string from, string to, string? trigger = null, float? exitTime = null, float offset = 0f,
        params AnimatorCondition[] conditions)
    {
        _transitions.Add((from, to, trigger, exitTime, conditions, false, offset));
        return this;
    }

    /// <summary>A transition checked in every state (before the current state's own transitions).</summary>
    public AnimatorBuilder AnyState(string to, string? trigger = null, float? exitTime = null, bool canTransitionToSelf = false,
        float offset = 0f, params AnimatorCondition[] conditions)
    {
        _transitions.Add((null, to, trigger, exitTime, conditions, canTransitionToSelf, offset));
        return this;
    }

    public AnimatorController Build()
    {
        if (_states.Count == 0) throw new InvalidOperationException($"state machine '{name}' has no states");
        int StateIndex(string s)
        {
            int i = _states.FindIndex(x => x.name == s);
            if (i < 0) throw new ArgumentException($"state machine '{name}': no state '{s}'");
            return i;
        }

        var parameters = new List<AnimatorParameter>(_params);
        foreach (var t in _transitions)
            if (t.trigger != null && !parameters.Exists(p => p.name == t.trigger))
                parameters.Add(new AnimatorParameter(t.trigger, AnimatorParameterType.Trigger, 0));

        var list = new List<AnimatorTransition>();
        foreach (var t in _transitions)
        {
            var conds = new List<AnimatorCondition>();
            if (t.trigger != null) conds.Add(AnimatorCondition.If(t.trigger));
            conds.AddRange(t.conds);
            var idx = new int[conds.Count];
            for (int i = 0; i < conds.Count; i++)
            {
                idx[i] = parameters.FindIndex(p => p.name == conds[i].parameter);
                if (idx[i] < 0) throw new ArgumentException($"state machine '{name}': no parameter '{conds[i].parameter}'");
            }
            if (conds.Count == 0 && t.exit == null)
                throw new ArgumentException($"state machine '{name}': transition to '{t.to}' has neither a condition nor an exit time");
            list.Add(new AnimatorTransition(t.from == null ? -1 : StateIndex(t.from), StateIndex(t.to), conds.ToArray(), idx, t.exit, t.self, t.offset));
        }
        int def = _default == null ? 0 : StateIndex(_default);
        return new AnimatorController(name, new List<AnimatorState>(_states), parameters, list, def);
    }

    // ---- ready-made machines ----

    /// <summary>
    /// The dialog machine: "Hide" → ("TriOpen") → "Open" → (end) → "Idle" → ("TriClose") → "Close" → (end) → "Hide";
    /// "TriOpen" in "Idle" replays "Open". Without clips, "Open" pops the object's scale from 0 with a small overshoot
    /// and "Close" shrinks it back; <paramref name="fade"/>, when given, receives an opacity 0..1 alongside.
    /// Add events (say, hiding the object at the end of "Close") to the clips you pass in.
    /// </summary>
    public static AnimatorController Dialog(AnimationClip? open = null, AnimationClip? close = null,
        Action<GameObject, float>? fade = null, float openLength = 0.25f, float closeLength = 0.2f)
    {
        open ??= new AnimationClip("Open", openLength, (root, t) =>
        {
            float u = openLength <= 0 ? 1 : t / openLength;
            float s = Ease.OutBack(u);
            root.transform.localScale = new Vector3(s, s, 1f);
            fade?.Invoke(root, Ease.Clamp01(u * 2f));
        });
        close ??= new AnimationClip("Close", closeLength, (root, t) =>
        {
            float u = closeLength <= 0 ? 1 : t / closeLength;
            float s = 1f - Ease.InQuad(u);
            root.transform.localScale = new Vector3(s, s, 1f);
            fade?.Invoke(root, 1f - u);
        });
        return new AnimatorBuilder("Dialog")
            .Trigger("TriOpen").Trigger("TriClose")
            .State("Hide", 0f, (root, _) =>
            {
                root.transform.localScale = new Vector3(0f, 0f, 1f);
                fade?.Invoke(root, 0f);
            })
            .State("Open", open, loop: false)
            .State("Idle", 1f, (root, _) =>
            {
                root.transform.localScale = Vector3.One;
                fade?.Invoke(root, 1f);
            }, loop: true)
            .State("Close", close, loop: false)
            .Transition("Hide", "Open", trigger: "TriOpen")
            .Transition("Idle", "Open", trigger: "TriOpen")
            .Transition("Open", "Idle", exitTime: AtEnd)
            .Transition("Idle", "Close", trigger: "TriClose")
            .Transition("Close", "Hide", exitTime: AtEnd)
            .Build();
    }
}
