using Velotrax.Engine.Core;

namespace Velotrax.Engine.Animation;

/// <summary>How <see cref="Animation.Play(string, PlayMode)"/> treats the other playing clips.</summary>
public enum PlayMode
{
    StopSameLayer,
    StopAll,
}

/// <summary>One clip inside a clip player: its own time, speed, wrap mode and layer.</summary>
public sealed class AnimationState : ClipCursor
{
    private float _time;
    private int _layer;
    internal Animation? owner;
    internal bool playing;
    internal bool startedThisPass; // started by an event while the player advances: moves from the next frame

    public string name { get; }
    public AnimationClip clip { get; internal set; }
    /// <summary>Playback rate; 2 plays the clip in half its length, negative plays it backwards.</summary>
    public float speed = 1f;
    /// <summary>Default follows the clip's mode.</summary>
    public WrapMode wrapMode;
    /// <summary>Kept for callers that set it; clips are not blended, the highest layer's pose is applied last.</summary>
    public float weight = 1f;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    /// <summary>Play time in seconds; loops keep counting past the length (normalized time goes above 1).</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = value;
            fresh = true;
            generation++;
        }
    }

    internal float rawTime { get => _time; set => _time = value; }

    public float length => clip.length;

    public float normalizedTime
    {
        get => clip.length > 0 ? _time / clip.length : (playing ? 0f : 1f);
        set => time = value * clip.length;
    }

    /// <summary>Playing states on the same layer stop each other.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            if (owner != null) owner.layersDirty = true;
        }
    }

    /// <summary>True while the state plays.</summary>
    public bool enabled
    {
        get => playing;
        set
        {
            if (playing == value) return;
            playing = value;
            generation++;
            if (value) fresh = true;
        }
    }

    public WrapMode effectiveWrapMode => clip.EffectiveWrap(wrapMode);

    internal AnimationState CloneFor(Animation newOwner)
    {
        var s = new AnimationState(name, clip)
        {
            speed = speed, wrapMode = wrapMode, weight = weight, _layer = _layer, _time = _time,
            playing = playing, fresh = fresh, owner = newOwner,
        };
        return s;
    }

    public override string ToString() => $"{name} t={_time:0.###} {(playing ? "playing" : "stopped")}";
}

/// <summary>
/// The clip player. Clips are added by name; <see cref="Play(string, PlayMode)"/> starts one from its start and stops
/// the others on its layer. Playing clips advance every frame on scaled game time (or unscaled, by
/// <see cref="updateMode"/>) times their speed, pose the object through the clip's pose function and fire the clip's
/// events by <see cref="GameObject.SendMessage"/> as their time is crossed — on every loop, and all of them when one
/// frame jumps past several. A clip that plays once stops at its end with the end pose held and its time left at the
/// length; playing it again starts over.
/// <para>It ticks after ordinary components (<see cref="ExecutionOrder"/>), so a clip started in an Update moves
/// in the same frame.</para>
/// </summary>
[ExecutionOrder(AnimationOrder)]
public sealed class Animation : Component
{
    /// <summary>Execution order of the players: after the game's own Update.</summary>
    public const int AnimationOrder = 1000;
    /// <summary>A clip counts as ended this close to its end, so float sums of frame times still land on it.</summary>
    public const float EndEpsilon = 1e-4f;

    private List<AnimationState> _states = new();
    private Dictionary<string, AnimationState> _byName = new(StringComparer.Ordinal);
    private List<AnimationState>? _removed;
    private bool _iterating;
    internal bool layersDirty;

    /// <summary>The default clip, played by <see cref="Play()"/> and on start when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    public IReadOnlyList<AnimationState> states => _states;
    public int GetClipCount() => _states.Count;

    /// <summary>True while any clip plays.</summary>
    public bool isPlaying
    {
        get
        {
            for (int i = 0; i < _states.Count; i++)
                if (_states[i].playing) return true;
            return false;
        }
    }

    /// <summary>The state of the clip added under <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name] => _byName.TryGetValue(name, out var s) ? s : null;

    /// <summary>Adds (or replaces) a clip under <paramref name="name"/>, or the clip's own name.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.name;
        if (_byName.TryGetValue(name, out var existing))
        {
            existing.clip = clip;
            existing.rawTime = 0;
            existing.fresh = true;
            existing.generation++;
            return existing;
        }
        var s = new AnimationState(name, clip) { owner = this };
        _states.Add(s);
        _byName[name] = s;
        layersDirty = true;
        return s;
    }

    public void RemoveClip(string name)
    {
        if (!_byName.Remove(name, out var s)) return;
        s.playing = false;
        s.generation++;
        s.owner = null;
        if (_iterating) (_removed ??= new()).Add(s);
        else _states.Remove(s);
    }

    public AnimationClip? GetClip(string name) => this[name]?.clip;

    /// <summary>The state playing <paramref name="clip"/> (added under its name when missing).</summary>
    public AnimationState GetState(AnimationClip clip)
    {
        if (_byName.TryGetValue(clip.name, out var s) && s.clip == clip) return s;
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].clip == clip) return _states[i];
        return AddClip(clip);
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play(PlayMode mode = PlayMode.StopSameLayer)
    {
        if (clip == null) return false;
        Play(GetState(clip), mode);
        return true;
    }

    /// <summary>Plays the named clip from its start; false when there is no such clip.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        if (!_byName.TryGetValue(name, out var s)) return false;
        Play(s, mode);
        return true;
    }

    /// <summary>Plays <paramref name="clip"/> from its start, adding it under its name when missing.</summary>
    public AnimationState Play(AnimationClip clip, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = GetState(clip);
        Play(s, mode);
        return s;
    }

    private void Play(AnimationState s, PlayMode mode)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var o = _states[i];
            if (o != s && o.playing && (mode == PlayMode.StopAll || o.layer == s.layer))
            {
                o.playing = false;
                o.generation++;
            }
        }
        s.rawTime = s.speed < 0 && s.effectiveWrapMode == WrapMode.Once ? s.length : 0f;
        s.startedThisPass = _iterating;
        s.playing = true;
        s.fresh = true;
        s.generation++;
    }

    /// <summary>No blending here: cross-fading is the same as playing.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer) => Play(name, mode);

    /// <summary>Stops every clip; their times go back to the start.</summary>
    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) StopState(_states[i]);
    }

    public void Stop(string name)
    {
        if (_byName.TryGetValue(name, out var s)) StopState(s);
    }

    private static void StopState(AnimationState s)
    {
        s.playing = false;
        s.rawTime = 0f;
        s.fresh = true;
        s.generation++;
    }

    /// <summary>Moves the named clip back to its start without stopping it.</summary>
    public void Rewind(string name)
    {
        if (_byName.TryGetValue(name, out var s)) s.time = 0f;
    }

    public bool IsPlaying(string name) => _byName.TryGetValue(name, out var s) && s.playing;

    /// <summary>Applies the poses of the playing clips at their current times now (no events, no time passes).</summary>
    public void Sample()
    {
        SortLayersIfNeeded();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.playing) continue;
            s.clip.SampleAnimation(gameObject, ClipEvents.PoseTime(s.rawTime, s.length, s.effectiveWrapMode));
        }
    }

    protected internal override void Start()
    {
        if (playAutomatically && clip != null && !isPlaying) Play();
    }

    protected internal override void Update()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Advance(dt);
    }

    /// <summary>Moves every playing clip on by <paramref name="deltaTime"/> seconds (before speed), posing and firing events.</summary>
    public void Advance(float deltaTime)
    {
        SortLayersIfNeeded();
        _iterating = true;
        try
        {
            int n = _states.Count;
            for (int i = 0; i < n && i < _states.Count; i++)
            {
                var s = _states[i];
                if (s.startedThisPass) { s.startedThisPass = false; continue; }
                if (s.playing && s.owner == this) AdvanceState(s, deltaTime);
                if (gameObject.IsDestroyed) return;
            }
        }
        finally
        {
            _iterating = false;
            for (int i = 0; i < _states.Count; i++) _states[i].startedThisPass = false;
            if (_removed != null)
            {
                foreach (var r in _removed) _states.Remove(r);
                _removed = null;
            }
        }
    }

    private void AdvanceState(AnimationState s, float dt)
    {
        float from = s.rawTime;
        bool includeFrom = s.fresh;
        s.fresh = false;
        float to = from + dt * s.speed;
        float len = s.length;
        var mode = s.effectiveWrapMode;
        bool ended = false;
        if (mode == WrapMode.Once)
        {
            if (s.speed >= 0 && to >= len - EndEpsilon) { to = len; ended = true; }
            else if (s.speed < 0 && to <= EndEpsilon) { to = 0; ended = true; }
        }
        s.rawTime = to;
        s.clip.SampleAnimation(gameObject, ClipEvents.PoseTime(to, len, mode));
        if (ended) s.playing = false; // the end pose stays; time stays at the end
        ClipEvents.Fire(gameObject, s.clip, from, to, includeFrom, mode == WrapMode.Loop, s);
    }

    private void SortLayersIfNeeded()
    {
        if (!layersDirty) return;
        layersDirty = false;
        // insertion sort keeps the order of addition within a layer; lower layers pose first, higher ones win
        for (int i = 1; i < _states.Count; i++)
        {
            var s = _states[i];
            int j = i - 1;
            while (j >= 0 && _states[j].layer > s.layer)
            {
                _states[j + 1] = _states[j];
                j--;
            }
            _states[j + 1] = s;
        }
    }

    protected internal override void OnCloned(Component original)
    {
        var src = (Animation)original;
        _states = new List<AnimationState>(src._states.Count);
        _byName = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        foreach (var s in src._states)
        {
            if (s.owner != src) continue;
            var c = s.CloneFor(this);
            _states.Add(c);
            _byName[c.name] = c;
        }
        _removed = null;
        _iterating = false;
    }
}
