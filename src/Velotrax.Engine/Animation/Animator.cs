using Velotrax.Engine.Core;

namespace Velotrax.Engine.Animation;

/// <summary>What the state machine is doing now.</summary>
public readonly record struct AnimatorStateInfo(string name, float time, float normalizedTime, float length, float speed, bool loop)
{
    public bool IsName(string stateName) => name == stateName;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object. Every frame (after ordinary components' Update) the
/// current state's time advances by the frame time × <see cref="speed"/> × the state's speed, its clip poses the
/// object and fires its events; then at most one transition is taken: any-state transitions first, then the
/// current state's, each in the order defined. A transition needs all its conditions and, with an exit time, the
/// state's normalized time at or past it. Taking it consumes the triggers it tests and enters the new state at
/// its start (its pose applied at once, its start events firing on the next advance).
/// <para>A trigger that no transition consumes stays set until one does or <see cref="ResetTrigger"/> clears it,
/// so a "TriClose" set during "Open" closes the dialog as soon as it reaches "Idle".</para>
/// <para>Disabling the component freezes it where it is; <see cref="keepAnimatorStateOnDisable"/> false makes it
/// restart from the default state when enabled again (parameters are kept either way).</para>
/// </summary>
[ExecutionOrder(Animation.AnimationOrder)]
public sealed class Animator : Component
{
    private sealed class Cursor : ClipCursor { }

    private AnimatorController? _controller;
    private float[] _values = Array.Empty<float>();
    private int _state = -1;
    private float _time;
    private Cursor _cursor = new();
    private bool _wasDisabled;
    private bool _warned;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Speed of the whole machine.</summary>
    public float speed = 1f;
    public bool keepAnimatorStateOnDisable = true;

    /// <summary>The machine to run; setting it starts in its default state with default parameters.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    /// <summary>Same as <see cref="runtimeAnimatorController"/>.</summary>
    public AnimatorController? controller
    {
        get => _controller;
        set => runtimeAnimatorController = value;
    }

    /// <summary>Back to the default state with every parameter at its default.</summary>
    public void Rebind()
    {
        if (_controller == null)
        {
            _values = Array.Empty<float>();
            _state = -1;
            return;
        }
        var ps = _controller.parameters;
        if (_values.Length != ps.Count) _values = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++) _values[i] = ps[i].defaultValue;
        Enter(_controller.defaultState, 0f, sample: true);
    }

    // ---- parameters ----
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);
    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public bool HasParameter(string name) => _controller != null && _controller.IndexOfParameter(name) >= 0;

    private void Set(string name, float value, AnimatorParameterType type)
    {
        int i = Index(name, type);
        if (i >= 0) _values[i] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        int i = Index(name, type);
        return i >= 0 ? _values[i] : 0f;
    }

    private int Index(string name, AnimatorParameterType type)
    {
        if (_controller == null) return -1;
        int i = _controller.IndexOfParameter(name);
        if (i < 0 || _controller.parameters[i].type != type)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warn($"animator '{_controller.name}' has no {type} parameter '{name}'");
            }
            return -1;
        }
        return i;
    }

    // ---- states ----
    public AnimatorState? currentState => _controller != null && _state >= 0 ? _controller.states[_state] : null;

    /// <summary>Name of the current state, or the empty text without a machine.</summary>
    public string GetCurrentStateName() => currentState?.name ?? "";

    public bool IsInState(string stateName) => currentState?.name == stateName;

    public bool HasState(string stateName) => _controller != null && _controller.IndexOfState(stateName) >= 0;

    /// <summary>Transitions happen at once; there is no blending between states.</summary>
    public bool IsInTransition(int layerIndex = 0) => false;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0)
    {
        var s = currentState;
        if (s == null) return new AnimatorStateInfo("", 0, 0, 0, 0, false);
        return new AnimatorStateInfo(s.name, _time, NormalizedTime(s), s.length, s.speed * speed, s.loop);
    }

    /// <summary>Jumps to <paramref name="stateName"/> at <paramref name="normalizedTime"/> (0 = its start); false when there is no such state.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        if (_controller == null) return false;
        int i = _controller.IndexOfState(stateName);
        if (i < 0)
        {
            Log.Warn($"animator '{_controller.name}': no state '{stateName}'");
            return false;
        }
        Enter(i, normalizedTime, sample: true);
        return true;
    }

    private float NormalizedTime(AnimatorState s) => s.length > 0 ? _time / s.length : 1f;

    private void Enter(int index, float normalizedTime, bool sample)
    {
        _state = index;
        var s = _controller!.states[index];
        _time = normalizedTime * s.length;
        _cursor.generation++;
        _cursor.fresh = true;
        if (sample) SampleCurrent();
    }

    private void SampleCurrent()
    {
        // a hidden object is posed when it is shown again
        if (_controller == null || _state < 0 || !isActiveAndEnabled) return;
        var s = _controller.states[_state];
        s.clip.SampleAnimation(gameObject, ClipEvents.PoseTime(_time, s.length, s.loop ? WrapMode.Loop : WrapMode.Once));
    }

    // ---- running ----
    protected internal override void OnEnable()
    {
        if (_wasDisabled && !keepAnimatorStateOnDisable && _controller != null) Enter(_controller.defaultState, 0f, sample: false);
        _wasDisabled = false;
        SampleCurrent();
    }

    protected internal override void OnDisable() => _wasDisabled = true;

    protected internal override void Update()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Advance(dt);
    }

    /// <summary>Runs the machine for <paramref name="deltaTime"/> seconds (before speeds): advance, pose, events, one transition.</summary>
    public void Advance(float deltaTime)
    {
        if (_controller == null || _state < 0) return;
        var s = _controller.states[_state];
        float from = _time;
        bool includeFrom = _cursor.fresh;
        _cursor.fresh = false;
        _time = from + deltaTime * speed * s.speed;
        var mode = s.loop ? WrapMode.Loop : WrapMode.Once;
        s.clip.SampleAnimation(gameObject, ClipEvents.PoseTime(_time, s.length, mode));
        int gen = _cursor.generation;
        ClipEvents.Fire(gameObject, s.clip, from, _time, includeFrom, s.loop, _cursor);
        if (_cursor.generation != gen || gameObject.IsDestroyed || _controller == null || _state < 0) return; // an event moved the machine
        TryTransition();
    }

    private void TryTransition()
    {
        var c = _controller!;
        var any = c.fromAny;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.to == _state && !t.canTransitionToSelf) continue;
            if (Passes(t)) { Take(t); return; }
        }
        var own = c.fromState[_state];
        for (int i = 0; i < own.Length; i++)
            if (Passes(own[i])) { Take(own[i]); return; }
    }

    private bool Passes(AnimatorTransition t)
    {
        if (t.exitTime is float exit)
        {
            var s = _controller!.states[_state];
            if (NormalizedTime(s) < exit - Animation.EndEpsilon / MathF.Max(s.length, 1e-3f)) return false;
        }
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            float v = _values[t.paramIndex[i]];
            var cd = conds[i];
            bool ok = cd.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cd.threshold,
                AnimatorConditionMode.Less => v < cd.threshold,
                AnimatorConditionMode.EqualTo => v == cd.threshold,
                AnimatorConditionMode.NotEqualTo => v != cd.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var ps = _controller!.parameters;
        for (int i = 0; i < t.paramIndex.Length; i++)
            if (ps[t.paramIndex[i]].type == AnimatorParameterType.Trigger) _values[t.paramIndex[i]] = 0f;
        Enter(t.to, t.offset, sample: true);
    }

    protected internal override void OnCloned(Component original)
    {
        var src = (Animator)original;
        _values = (float[])src._values.Clone();
        _cursor = new Cursor { fresh = src._cursor.fresh };
    }
}
