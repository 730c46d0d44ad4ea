using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Chaser;

/// <summary>
/// The chaser behind the runner. It replays the runner's recorded positions a few physics steps late (so it
/// copies the lane changes and jumps), stands near (right behind) or far (dropped back and hidden) as
/// <c>distanceEnemy</c> says, slides between the two when that changes, and mirrors the runner's run, jump and fall.
/// </summary>
public sealed class EnemyController : GameBehaviour
{
    public Animation? aniEnemy;
    public AnimationClip? aniRun, aniJump, aniFall, aniStan, aniAttack, aniIdleStart;
    /// <summary>The menu pose (the idle before the start).</summary>
    public AnimationClip? aniIdle;
    public float numEditSpeed = 0.75f;
    public StatusHero mesRunAniNow = StatusHero.run;
    public StatusHero mesRunAniOld = StatusHero.run;
    /// <summary>Runner position minus chaser position, taken when the run starts.</summary>
    public Vector3 detalPoint;
    /// <summary>Delay in physics steps between the runner and the chaser.</summary>
    public int timeDelayFollow = 10;
    public bool playAudio = true;
    /// <summary>Speed of the near/far slide, in units per second per unit of game speed.</summary>
    public int speedMoveNearFar = 15;
    public float pointZNear = -4f;
    public float pointZFar = -12f;
    /// <summary>x at which the chaser is put when a run starts.</summary>
    public float pointX;
    public int oldDistanceEnemy = 1;
    public bool mesMoveNearFar;
    public bool overGame;
    public HeroController? myHero;
    public Vector3 pointNewEnemy;
    public float speedMove = 1.0f;
    public float pointFinalMove = 1.0f;
    public int sightCheckMove = 1;

    // the recorded runner steps, oldest first, in a ring so recording allocates nothing
    private Vector3[] _stepHero = new Vector3[16];
    private StatusHero[] _aniHero = new StatusHero[16];
    private int _head, _count;

    /// <summary>Number of runner steps recorded and not yet replayed.</summary>
    public int HistoryCount => _count;

    protected override void Awake()
    {
        aniEnemy ??= GetComponent<Animation>();
    }

    protected override void Start()
    {
        if (aniEnemy != null && !aniEnemy.isPlaying) CallAniNew(aniIdleStart, StatusHero.idle, true, 1.0f, 0f, -1f);
    }

    private bool Idle
    {
        get
        {
            var s = Modules.statusGame;
            return Time.timeScale == 0f || s == StatusGame.menu || s == StatusGame.start || s == StatusGame.pause;
        }
    }

    // ---- set-up ----

    /// <summary>Prepares for a run or a revive; without <paramref name="firstStart"/> it starts running.</summary>
    public void ReStart(bool firstStart)
    {
        overGame = false;
        ClearHistory();
        SetNearFarPoint(true);
        var runner = Modules.mainCharacter;
        if (runner != null)
        {
            myHero = runner.GetComponent<HeroController>();
            detalPoint = runner.transform.position - transform.position;
        }
        if (!firstStart) PlayFor(StatusHero.run);
    }

    /// <summary>Forgets the recorded runner steps (and makes room for the whole delay, so recording never grows the ring).</summary>
    public void ClearHistory()
    {
        _head = 0;
        _count = 0;
        int need = Math.Max(timeDelayFollow, 1) + 1;
        if (_stepHero.Length < need)
        {
            _stepHero = new Vector3[need];
            _aniHero = new StatusHero[need];
        }
    }

    /// <summary>Follows <paramref name="runner"/> from now on, keeping the present sideways and vertical offset from it; the distance now in force counts as acted on.</summary>
    public void SetTarget(GameObject runner)
    {
        myHero = runner.GetComponent<HeroController>();
        detalPoint = runner.transform.position - transform.position;
        detalPoint.Z = 0f;
        oldDistanceEnemy = Modules.distanceEnemy;
    }

    /// <summary>Puts the chaser at once at the distance in force: near for 0 and 1, far (hidden) for 2.</summary>
    public void SetNearFarPoint(bool near)
    {
        var m = Modules;
        var p = transform.position;
        float y = m.mainCharacter != null ? m.mainCharacter.transform.position.Y : p.Y;
        var n = new Vector3(near ? pointX : p.X, y, m.distanceEnemy < 2 ? pointZNear : pointZFar);
        transform.position = n;
        pointNewEnemy = n;
        mesMoveNearFar = false;
        if (m.distanceEnemy < 2) ShowMesh();
        else HideMesh();
    }

    /// <summary>Shows the chaser's parts (not while the runner is on the bonus road).</summary>
    public void ShowMesh()
    {
        if (Modules.useBonus) return;
        SetChildrenActive(true);
    }

    public void HideMesh() => SetChildrenActive(false);

    /// <summary>True when the chaser can be seen: it is in the scene and its parts are shown (near, not dropped back).</summary>
    public bool IsVisible
    {
        get
        {
            if (!gameObject.activeInHierarchy) return false;
            var children = transform.Children;
            for (int i = 0; i < children.Count; i++) if (children[i].gameObject.activeSelf) return true;
            return false;
        }
    }

    private void SetChildrenActive(bool on)
    {
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.SetActive(on);
    }

    // ---- clips ----

    /// <summary>Plays a clip from its start: speed = numEditSpeed × speedMore + speedAdd, capped at maxSpeed unless −1.</summary>
    public void CallAniNew(AnimationClip? clip, StatusHero typeAni, bool loopAni, float speedMore, float speedAdd, float maxSpeed)
    {
        if (aniEnemy == null || aniEnemy.IsDestroyed || clip == null) return;
        mesRunAniNow = typeAni;
        float speed = numEditSpeed * speedMore + speedAdd;
        if (maxSpeed != -1f && speed > maxSpeed) speed = maxSpeed;
        Play(clip, speed, loopAni);
    }

    /// <summary>Plays a clip at a plain speed (menu and intro).</summary>
    public void CallAniNew(AnimationClip? clip, bool loop, float speed)
    {
        if (aniEnemy == null || aniEnemy.IsDestroyed || clip == null) return;
        Play(clip, speed, loop);
    }

    /// <summary>Plays a clip for the menu and intro; returns how long it lasts at that speed.</summary>
    public float CallAniMenu(AnimationClip? clip, float speed, bool loop)
    {
        if (aniEnemy == null || aniEnemy.IsDestroyed || clip == null) return 0f;
        Play(clip, speed, loop);
        return speed != 0f ? clip.length / speed : 0f;
    }

    private void Play(AnimationClip clip, float speed, bool loop)
    {
        var s = aniEnemy!.GetState(clip);
        s.speed = speed;
        s.wrapMode = loop ? WrapMode.Loop : WrapMode.Once;
        aniEnemy.Play(clip);
    }

    private void PlayFor(StatusHero state)
    {
        var m = Modules;
        switch (state)
        {
            case StatusHero.run: CallAniNew(aniRun, StatusHero.run, true, 1.0f, m.moreSpeedAni, m.maxSpeedAni); break;
            case StatusHero.jump: CallAniNew(aniJump, StatusHero.jump, false, 1.0f, 0f, -1f); break;
            case StatusHero.fall: CallAniNew(aniFall, StatusHero.fall, false, 1.0f, 0f, -1f); break;
        }
    }

    // ---- following ----

    protected override void FixedUpdate()
    {
        if (Idle || myHero == null || myHero.IsDestroyed) return;
        var hero = myHero.transform.position;
        if (_count == _stepHero.Length) Grow();
        int tail = (_head + _count) % _stepHero.Length;
        _stepHero[tail] = hero;
        _aniHero[tail] = myHero.statusHero;
        _count++;
        if (_count < timeDelayFollow) return;

        var t = _stepHero[_head] - detalPoint;
        // after a crash the chaser heads for the lane the runner was in, not where the bounce took it
        float x = Modules.statusGame == StatusGame.over ? myHero.GetOldPoint().X : t.X;
        pointNewEnemy = new Vector3(x, t.Y, transform.position.Z);
        mesRunAniNow = _aniHero[_head];
        _head = (_head + 1) % _stepHero.Length;
        _count--;
    }

    /// <summary>Only when the delay was raised after the last restart: the ring doubles once and keeps its order.</summary>
    private void Grow()
    {
        var steps = new Vector3[_stepHero.Length * 2];
        var states = new StatusHero[_stepHero.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            steps[i] = _stepHero[(_head + i) % _stepHero.Length];
            states[i] = _aniHero[(_head + i) % _stepHero.Length];
        }
        _stepHero = steps;
        _aniHero = states;
        _head = 0;
    }

    protected override void Update()
    {
        if (Idle) return;
        var m = Modules;
        float dt = Time.deltaTime;

        if ((m.statusGame == StatusGame.over || m.statusGame == StatusGame.stop) && !overGame && myHero != null)
        {
            var st = myHero.statusHero;
            if (st == StatusHero.fallC) { CallAniNew(aniAttack, StatusHero.fallC, false, 1.0f, 0f, -1f); overGame = true; }
            else if (st == StatusHero.fallA || st == StatusHero.fallB) { CallAniNew(aniStan, st, false, 1.0f, 0f, -1f); overGame = true; }
        }

        if (m.distanceEnemy != oldDistanceEnemy && m.distanceEnemy != 0)
        {
            oldDistanceEnemy = m.distanceEnemy;
            speedMove = speedMoveNearFar * m.speedGame;
            if (m.distanceEnemy >= 2)
            {
                if (playAudio && m.audioPoFar != null) m.PlayAudioClipFree(m.audioPoFar, false);
                pointFinalMove = pointZFar;
                sightCheckMove = -1;
            }
            else
            {
                if (playAudio && m.audioPoNear != null) m.PlayAudioClipFree(m.audioPoNear, false);
                pointFinalMove = pointZNear;
                sightCheckMove = 1;
                ShowMesh();
            }
            mesMoveNearFar = true;
        }

        var p = transform.position;
        if (mesMoveNearFar)
        {
            p = MathUtil.MoveTowards(p, new Vector3(p.X, p.Y, pointFinalMove), speedMove * dt);
            if ((pointFinalMove - p.Z) * sightCheckMove <= 0f)
            {
                mesMoveNearFar = false;
                if (m.distanceEnemy >= 2) HideMesh();
            }
        }
        p = Vector3.Lerp(p, new Vector3(pointNewEnemy.X, pointNewEnemy.Y, p.Z), MathUtil.Clamp01(20f * dt));
        transform.position = p;

        if (m.statusGame == StatusGame.play && mesRunAniNow != mesRunAniOld)
        {
            PlayFor(mesRunAniNow);
            mesRunAniOld = mesRunAniNow;
        }
        if (m.statusGame != StatusGame.over && aniEnemy != null && !aniEnemy.isPlaying && mesRunAniNow != StatusHero.fall)
            PlayFor(mesRunAniNow);
    }
}
