using System.Numerics;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Run;

/// <summary>
/// The runner: it stays at z = 0 while the world streams past, and moves sideways between the lanes, jumps,
/// rolls, falls off edges and lands. Sideways and upward motion are scripted (a step towards a target each
/// frame); falling uses the physics gravity plus a downward kick.
/// </summary>
/// <remarks>
/// Tunables, chosen for a world gravity of <see cref="CharacterFactory.Gravity"/> (−30) and 60 frames a second:
/// lane width 5 (the lanes sit at x = −5, 0, 5); <c>speedMoveLeftRight</c> 12.5, so a lane change runs at
/// 2 × 12.5 = 25 units/s and takes 0.2 s. Normal jump: 4 units at 2 × 5.5 = 11 units/s, slowing by up to a
/// third on the way: about 0.4 s up, 0.2 s hang, 0.27 s down with the fall kick of 7 × 0.78 × 2 ≈ 11 units/s —
/// about 0.9 s in the air, with the feet above a 1.5-unit barrier for about 0.65 s. Sneaker jump: 6 units at
/// 13 units/s (hang 0.3 + 0.2 s). The flights go to their absolute heights at 12–14 units/s.
/// </remarks>
public sealed partial class HeroController : GameBehaviour
{
    // ---- identity (the catalogue) ----
    public string idHero = "001";
    public string codeBody = "N01";
    public float costHero = 10000;
    public int noteHero;
    public GameObject? iconSale;
    public GameObject? modelIdelStun, modelIdelWin, modelIdelLose;

    // ---- speed factors ----
    public float numSpeedAni = 3.0f;
    public float numSpeedAct = 2.0f;

    // ---- authored points and parts ----
    /// <summary>Child point from which the ground and ceiling rays start.</summary>
    public GameObject? pointCheckRay;
    /// <summary>Child point where the runner is put for the intro.</summary>
    public GameObject? pointShowHero;
    /// <summary>Parts hidden during the intro (and while riding a board in the preview).</summary>
    public List<GameObject> listObjectHide = new();
    /// <summary>The hoverboard model template the character rides.</summary>
    public GameObject? mySkis;
    /// <summary>The child collider, squashed while rolling.</summary>
    public GameObject? myCollider;
    /// <summary>The blob shadow under the character (removed from menu display copies).</summary>
    public GameObject? myShadow;

    // ---- tunables ----
    /// <summary>Lane width: lane n is at x = n × moveLeftRight.</summary>
    public float moveLeftRight = 5.0f;
    public float speedMoveLeftRight = 12.5f;
    public float speedMoveBack = 12.5f;
    public float jumpNormalHeight = 4.0f;
    public float speedJumpNormal = 5.5f;
    public float jumpPowerHeight = 6.0f;
    public float speedJumpPower = 6.5f;
    public float jumpRocketHeight = 20.0f;
    public float speedJumpRocket = 6.0f;
    public float jumpJumperHeight = 20.0f;
    public float speedJumpJumper = 7.0f;
    public float jumpCableHeight = 20.0f;
    public float speedJumpCable = 6.0f;
    public float jumpBonusHeight = 10.0f;
    public float speedJumpBonus = 6.0f;
    public float balloonHeight = 100.0f;
    public float speedBalloonFly = 10.0f;

    // ---- collider as authored ----
    public float originScaleY = 1.0f;
    public float originScaleX = 1.0f;
    public float originPointY = 0.5f;

    // ---- movement state ----
    public StatusHero statusHero = StatusHero.run;
    /// <summary>&gt; 0: a display copy for a menu page; no game logic runs.</summary>
    public int onlyShowMenu;
    /// <summary>Queued command: 0 none, 1 left, 2 right, 3 up, 4 down.</summary>
    public int addMoreMove;
    public bool isDown;
    public bool mesStartMove;
    public bool stopMoveLeftRight;
    public bool doneMoveLeftRight = true;
    /// <summary>Lane-change speed in units per second.</summary>
    public float speedMove = 1.0f;
    public int sightCheckMove = 1;
    public bool mesStartJump;
    public bool doneJumpHero = true;
    public float speedJump = 1.0f;
    public bool checkFalling;
    public float timeLerpJump = 100.0f;
    public float maxHeightJump = 100.0f;
    public float timeBeginJump;
    public float timeFallJumper = 2.0f, countTimeFallJumper;
    public float timeFallPower = 0.3f, countTimeFallPower;
    public float timeFallNormal = 0.2f, countTimeFallNormal;
    public bool hideMeshBonus;
    public bool overBonusRoad;
    public bool mesStartBack;
    public bool doneBackHero = true;
    public float speedBack = 1.0f;
    public int sightCheckBack = 1;
    /// <summary>Hoverboard wall ride: 0 none, 1 left wall, 2 right wall.</summary>
    public int handleJumpSkisWall;
    /// <summary>The lane position to return to when bounced.</summary>
    public Vector3 oldPointBefore;
    public int numberLaneOld;
    public int numberLaneNew;

    // ---- contact classification ----
    public TypeCollider typeCollider = TypeCollider.front;
    /// <summary>The object the runner stands on (its ground contact).</summary>
    public GameObject? checkEnterExitCol;
    /// <summary>Barrier colliders around the runner when a bounce starts.</summary>
    public List<Collider> listCollCheck = new();

    // ---- power-up state (the power-ups fill these in) ----
    public GameObject? skisHide;
    public GameObject? skisNow;
    public GameObject? myHotAirBalloon;
    public GameObject? itemCamera;
    public string valueChallenge = "";
    public int indexChallenge;
    public float speedFlying = 1.0f;
    public float timeFlying = 6.0f;
    public float runTimeFlying;
    public bool isFlying;
    public bool mesFlyBalloon;

    private Rigidbody? _body;
    private CameraController? _camera;
    private GameObject? _mainCamera;
    private int _heroLayer = -1;
    private int _barrierMask;

    private const float FallKick = 7f;
    private const float RollKick = 20f;
    private const float NearGround = 5.5f;

    protected override void Awake()
    {
        // the collider's authored shape, restored after rolls and flights
        if (myCollider != null)
        {
            var t = myCollider.transform;
            originScaleY = t.localScale.Y;
            originScaleX = t.localScale.X;
            originPointY = t.localPosition.Y;
        }
        _body = GetComponent<Rigidbody>();
        AwakeAnimation();
    }

    private Rigidbody? Body => _body != null && !_body.IsDestroyed ? _body : null;

    private CameraController? Cam
    {
        get
        {
            if (_camera == null || _camera.IsDestroyed) _camera = MainCamera?.GetComponent<CameraController>();
            return _camera;
        }
    }

    private GameObject? MainCamera
    {
        get
        {
            if (_mainCamera == null || _mainCamera.IsDestroyed) _mainCamera = World.Find("Main Camera");
            return _mainCamera;
        }
    }

    /// <summary>Every layer but the runner's own, for the ground and ceiling rays.</summary>
    private int RayMask
    {
        get
        {
            if (_heroLayer < 0) _heroLayer = LayerMask.NameToLayer("LYR-Hero");
            return _heroLayer < 0 ? LayerMask.Everything : ~(1 << _heroLayer);
        }
    }

    private bool FlightActive => Modules.useRocket || Modules.useJumper || Modules.useCable;

    private void PlaySound(AudioClip? clip)
    {
        if (clip != null) Modules.PlayAudioClipFree(clip, false);
    }

    private void AdvanceGuide(int fromStep)
    {
        var m = Modules;
        if (m.gameGuide != "YES" || m.stepGuide != fromStep) return;
        // the main page runs the guide (its texts and arrow)
        MainCamera?.GetComponent<IMainPage>()?.AdvanceGuide(fromStep);
    }

    /// <summary>Back to the menu after a run (timed by the game-over hand-over).</summary>
    public void ReturnToMenu()
    {
        if (Modules.statusGame != StatusGame.over) return;
        MainCamera?.GetComponent<IMainPage>()?.ResetGame();
    }

    // ---- menu display ----

    /// <summary>Marks a display copy for a menu page: above 0 it loses its body and collider, above 1 its shadow too.</summary>
    public void SetupShowMenu(int indexValue)
    {
        onlyShowMenu = indexValue;
        if (indexValue <= 0) return;
        var body = GetComponent<Rigidbody>();
        if (body != null) GameObject.Destroy(body);
        _body = null;
        if (myCollider != null)
        {
            var col = myCollider.GetComponent<Collider>();
            if (col != null) GameObject.Destroy(col);
        }
        if (indexValue > 1 && myShadow != null)
        {
            GameObject.Destroy(myShadow);
            myShadow = null;
        }
    }

    // ---- run start ----

    /// <summary>Prepares for a run or a revive; ignored for display copies.</summary>
    public void ReStart()
    {
        if (onlyShowMenu > 0) return;
        Cam?.ResetTimeFollow();
        ResetStatus();
        ResetDown(false, false);
        numberLaneOld = numberLaneNew = 0;
        handleJumpSkisWall = 0;
        addMoreMove = 0;
        var p = transform.position;
        transform.position = new Vector3(0f, p.Y, p.Z);
        oldPointBefore = transform.position;
        overBonusRoad = false;
        checkFalling = false;
        SetRigibodyNormal();
        AddForceHero(FallKick);
        statusHero = StatusHero.run;
        typeAniRun = TypeAniRun.runNormal;
        PlayRunClip(aniRunNormal, TypeAniRun.runNormal);
        CancelInvoke();
        Invoke(nameof(UpdateFarEnemy), Modules.timeFarEnemy);
        InvokeRepeating(nameof(CheckCeintBlock), 0.5f, 0.5f);
    }

    /// <summary>Clears the lane change, rise and bounce flags.</summary>
    public void ResetStatus()
    {
        mesStartMove = false;
        doneMoveLeftRight = true;
        stopMoveLeftRight = false;
        mesStartJump = false;
        doneJumpHero = true;
        mesStartBack = false;
        doneBackHero = true;
    }

    /// <summary>The chaser drops back one step (at most to 2, far).</summary>
    public void UpdateFarEnemy()
    {
        var m = Modules;
        m.distanceEnemy += 1;
        if (m.distanceEnemy >= 3) m.distanceEnemy = 2;
    }

    /// <summary>A roof over the runner locks the head start.</summary>
    public void CheckCeintBlock()
    {
        var m = Modules;
        if (m.statusGame != StatusGame.play || m.gameGuide == "YES" || m.useBonus || pointCheckRay == null) return;
        if (!World.Physics.Raycast(pointCheckRay.transform.position, Vector3.UnitY, out var hit, float.PositiveInfinity, RayMask))
        {
            m.SetAllowHoverbike(true);
            return;
        }
        if (hit.collider.gameObject.layer != LayerMask.NameToLayer("Default")) m.SetAllowHoverbike(false);
    }

    // ---- commands ----

    public void MoveLeft(bool checkMoreMove) => MoveSide(true, checkMoreMove);
    public void MoveRight(bool checkMoreMove) => MoveSide(false, checkMoreMove);

    private void MoveSide(bool left, bool checkMoreMove)
    {
        var m = Modules;
        if (m.statusGame != StatusGame.play) return;
        if (!doneBackHero || !doneMoveLeftRight)
        {
            if (checkMoreMove) addMoreMove = left ? 1 : 2;
            return;
        }
        // past the outer lane the side wall bounces the runner back; not in the guide or in flight
        bool outer = left ? numberLaneOld < 0 : numberLaneOld > 0;
        if (outer && (m.gameGuide == "YES" || m.useBonus || m.useJumper || m.useRocket || m.useCable)) return;
        AdvanceGuide(left ? 0 : 1);
        PlaySound(m.audioSwipeMove);
        MoveHero(left);
        if (!doneJumpHero && !FlightActive) return; // keep the jump clip
        if (!checkFalling) PlaySideStep(left);
    }

    /// <summary>Starts a lane change one lane to the left or right.</summary>
    public void MoveHero(bool moveLeft)
    {
        ResetDown(false, false);
        int direction = moveLeft ? -1 : 1;
        speedMove = numSpeedAct * speedMoveLeftRight;
        Cam?.ResetTimeFollow();
        var p = transform.position;
        oldPointBefore = new Vector3(numberLaneOld * moveLeftRight, p.Y, p.Z);
        doneMoveLeftRight = false;
        if (handleJumpSkisWall != 0) numberLaneNew = numberLaneOld;
        numberLaneNew = numberLaneOld + direction;
        sightCheckMove = Math.Sign(numberLaneNew - numberLaneOld);
        stopMoveLeftRight = false;
        mesStartMove = true;
        addMoreMove = 0;
    }

    public void SetDoneMoveLeftRight()
    {
        handleJumpSkisWall = 0;
        RemoveSpeedSlow();
        mesStartMove = false;
        doneMoveLeftRight = true;
        var p = transform.position;
        transform.position = new Vector3(numberLaneNew * moveLeftRight, p.Y, p.Z);
        numberLaneOld = numberLaneNew;
        oldPointBefore = transform.position;
        SetFallingAfterAction(true, true);
        AutoControlLast();
    }

    /// <summary>Runs the queued command after a lane change, a landing or the return to running.</summary>
    public void AutoControlLast()
    {
        if (Modules.statusGame != StatusGame.play) return;
        switch (addMoreMove)
        {
            // a queued move never leaves the three lanes
            case 1: if (numberLaneOld != -1) MoveLeft(true); break;
            case 2: if (numberLaneOld != 1) MoveRight(true); break;
            case 3: MoveUp(true); break;
            case 4: MoveDown(true); break;
        }
    }

    public void MoveUp(bool checkMoreMove)
    {
        var m = Modules;
        if (m.statusGame != StatusGame.play) return;
        if (!doneBackHero || !doneJumpHero || !CheckAniAllowJump())
        {
            if (checkMoreMove) addMoreMove = 3;
            return;
        }
        AdvanceGuide(2);
        PlaySound(m.audioSwipeUp);
        JumpHero();
        PlayJumpClip();
        statusHero = StatusHero.jump;
    }

    /// <summary>Starts a rise: a normal jump, or the variant of the active power-up.</summary>
    public void JumpHero()
    {
        var m = Modules;
        RemoveForceHero(true);
        ResetDown(false, false);
        checkFalling = false;
        var p = transform.position;
        if (doneMoveLeftRight && doneJumpHero && doneBackHero)
            oldPointBefore = new Vector3(numberLaneOld * moveLeftRight, p.Y, 0f);

        var body = Body;
        if (body != null) body.isKinematic = false;
        countTimeFallNormal = 0;
        speedJump = numSpeedAct * speedJumpNormal;
        timeLerpJump = 1.0f;
        maxHeightJump = p.Y + jumpNormalHeight;
        bool followHeight = false;

        if (m.statusGame == StatusGame.bonusEffect && !overBonusRoad)
        {
            speedJump = numSpeedAct * speedJumpBonus;
            if (body != null) body.isKinematic = true;
            timeLerpJump = 0.02f;
            maxHeightJump = jumpBonusHeight;
            m.startBonusRoad = false;
            if (m.panelBGEffectBonus != null)
            {
                m.panelBGEffectBonus.SetActive(true);
                m.panelBGEffectBonus.GetComponent<Velotrax.Engine.Animation.Animator>()?.SetTrigger("TriOpen");
            }
        }
        else if (m.useJumper)
        {
            speedJump = numSpeedAct * speedJumpJumper;
            if (body != null) body.isKinematic = true;
            timeLerpJump = 0.03f;
            maxHeightJump = jumpJumperHeight;
            countTimeFallJumper = 0;
            PlaySound(m.audioTrapoline);
            followHeight = true;
        }
        else if (m.useRocket)
        {
            speedJump = numSpeedAct * speedJumpRocket;
            if (body != null) body.isKinematic = true;
            timeLerpJump = 0.02f;
            maxHeightJump = jumpRocketHeight;
            PlaySound(m.audioRocket);
            followHeight = true;
        }
        else if (m.useCable)
        {
            speedJump = numSpeedAct * speedJumpCable;
            if (body != null) body.isKinematic = true;
            timeLerpJump = 0.02f;
            maxHeightJump = jumpCableHeight;
            PlaySound(m.audioCable);
            followHeight = true;
        }
        else if (m.usePower)
        {
            // a low roof keeps the normal jump
            bool roof = pointCheckRay != null &&
                World.Physics.Raycast(pointCheckRay.transform.position, Vector3.UnitY, out var hit, float.PositiveInfinity, RayMask) &&
                hit.point.Y <= p.Y + jumpPowerHeight + 3.6f;
            if (!roof)
            {
                speedJump = numSpeedAct * speedJumpPower;
                maxHeightJump = p.Y + jumpPowerHeight;
            }
            countTimeFallPower = 0;
        }

        doneJumpHero = false;
        if (body != null)
        {
            body.useGravity = false;
            body.interpolation = RigidbodyInterpolation.None;
        }
        mesStartJump = true;
        addMoreMove = 0;
        timeBeginJump = 1.0f;

        var cam = Cam;
        if (cam != null) cam.timeFollow = followHeight ? timeLerpJump * p.Y : timeLerpJump;
    }

    /// <summary>At the top of a rise: hang a moment, then fall. Called every frame from the top until the fall starts.</summary>
    public void SetFallJumpHero()
    {
        var m = Modules;
        if (handleJumpSkisWall != 0)
        {
            handleJumpSkisWall = 0;
            GetCollWhenBack();
            HandleBackHero(0.5f);
            return;
        }
        RemoveSpeedSlow();
        if (FlightPanelShown()) return;
        // the bonus leap holds at its top until the bonus scene is laid (HeroBonusRoad.cs)
        if (m.statusGame == StatusGame.bonusEffect && !overBonusRoad && BonusRoadAtTop()) return;

        float dt = Time.deltaTime;
        if (m.useJumper)
        {
            countTimeFallJumper += dt;
            if (countTimeFallJumper < timeFallJumper) return;
        }
        if (m.usePower)
        {
            countTimeFallPower += dt;
            if (countTimeFallPower < timeFallPower) return;
        }
        countTimeFallNormal += dt;
        if (countTimeFallNormal < timeFallNormal) return;

        mesStartJump = false;
        checkFalling = true;
        statusHero = StatusHero.fall;
        SetRigibodyNormal();
        var p = transform.position;
        oldPointBefore = new Vector3(numberLaneOld * moveLeftRight, p.Y, 0f);
        AddForceHero(FallKick);
        if (m.useJumper || m.useRocket || m.useCable) BeginSafeLanding();
        if (m.useJumper) { RemoveJumperItem(true); Cam?.ResetTimeFollow(); }
        else if (m.useRocket) { RemoveRocketItem(true); Cam?.ResetTimeFollow(); }
        else if (m.useCable) { RemoveCableItem(true); Cam?.ResetTimeFollow(); }
    }

    /// <summary>Lands: the rise and the fall are over.</summary>
    public void HandleOnTerrain()
    {
        var p = transform.position;
        oldPointBefore = new Vector3(numberLaneOld * moveLeftRight, p.Y, 0f);
        mesStartJump = false;
        doneJumpHero = true;
        checkFalling = false;
        Cam?.ResetTimeFollow();
        statusHero = StatusHero.run;
        if (!isDown) SetReturnRunBasic(false);
        AutoControlLast();
    }

    public void MoveDown(bool checkMoreMove)
    {
        var m = Modules;
        if (m.statusGame != StatusGame.play) return;
        if (!doneBackHero || isDown || !CheckAniAllowDown())
        {
            if (checkMoreMove) addMoreMove = 4;
            return;
        }
        AdvanceGuide(3);
        PlaySound(m.audioSwipeDown);
        SetRigibodyNormal();
        AddForceHero(RollKick); // a fast drop when in the air
        PlayRollClip();
        SquashCollider(true);
        isDown = true;
        mesStartJump = false;
        doneJumpHero = true;
        addMoreMove = 0;
        if (handleJumpSkisWall != 0)
        {
            GetCollWhenBack();
            HandleBackHero(1.0f);
        }
    }

    private void SquashCollider(bool squash)
    {
        if (myCollider == null) return;
        var t = myCollider.transform;
        var s = t.localScale;
        var lp = t.localPosition;
        t.localScale = new Vector3(s.X, squash ? originScaleY * 0.5f : originScaleY, s.Z);
        t.localPosition = new Vector3(lp.X, squash ? originPointY * 0.5f : originPointY, lp.Z);
    }

    /// <summary>Ends a roll; true when that started a fall.</summary>
    public bool ResetDown(bool addFore, bool checkDown)
    {
        if (!isDown) return false;
        handleJumpSkisWall = 0;
        RemoveSpeedSlow();
        isDown = false;
        SquashCollider(false);
        return SetFallingAfterAction(addFore, checkDown);
    }

    /// <summary>After a lane change, bounce or roll on the ground: settle onto the ground, or start falling when none is near.</summary>
    public bool SetFallingAfterAction(bool addFore, bool checkDown)
    {
        var s = Modules.statusGame;
        if (s == StatusGame.flyScene || s == StatusGame.bonusEffect || FlightActive || !doneJumpHero) return false;
        SetRigibodyNormal();
        if (addFore) AddForceHero(FallKick);
        if (checkDown && !isDown && !CheckNearGround(NearGround))
        {
            checkFalling = true;
            SetAniFalling();
            return true;
        }
        return false;
    }

    // ---- physics helpers ----

    public void RemoveForceHero(bool sleep)
    {
        var body = Body;
        if (body == null) return;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        if (sleep) body.Sleep();
    }

    /// <summary>A velocity kick straight down, scaled by the world speed.</summary>
    public void AddForceHero(float value)
    {
        RemoveForceHero(false);
        var body = Body;
        if (body == null) return;
        body.AddForce(new Vector3(0f, -value * Modules.speedGame * numSpeedAct, 0f), ForceMode.VelocityChange);
        body.WakeUp();
    }

    public void SetRigibodyNormal()
    {
        var body = Body;
        if (body == null) return;
        body.isKinematic = false;
        body.useGravity = true;
        body.interpolation = RigidbodyInterpolation.Interpolate;
    }

    /// <summary>
    /// Seconds a stumble's slow-down takes to wear off by itself. A stumble slows the world to `speedSlowCollider`
    /// (0: it stops) and the bounce, lane change or roll that follows ends it; a head-on hit on a hedge starts none of
    /// them, so without this the world would stand still, the score frozen, until the player happened to swipe.
    /// </summary>
    public const float SlowRecoverSeconds = 0.6f;

    /// <summary>Per frame in play: the world's speed factor climbs back to 1.0 from a stumble over <see cref="SlowRecoverSeconds"/>.</summary>
    private void RecoverSpeedSlow(Modules m)
    {
        if (m.speedAddMoreUse >= 1.0f) return;
        m.speedAddMoreUse = MathF.Min(1.0f, m.speedAddMoreUse + Time.deltaTime / SlowRecoverSeconds);
    }

    /// <summary>Ends a stumble slow-down.</summary>
    public void RemoveSpeedSlow()
    {
        if (Modules.speedAddMoreUse < 1.0f) Modules.speedAddMoreUse = 1.0f;
    }

    // ---- ground ----

    /// <summary>True when ground lies within <paramref name="heightCheck"/> below the ray point (or nothing lies below at all).</summary>
    public bool CheckNearGround(float heightCheck)
    {
        if (pointCheckRay == null) return true;
        var o = pointCheckRay.transform.position;
        if (!World.Physics.Raycast(o, -Vector3.UnitY, out var hit, float.PositiveInfinity, RayMask)) return true;
        // a bonus-road tile counts as ground under the runner until it has opened
        var trap = hit.collider.gameObject.GetComponentInParent<BonusRoadDown>();
        if (trap != null) return !trap.IsOpen;
        return MathF.Abs(hit.point.Y - o.Y) <= heightCheck;
    }

    /// <summary>Height of the ground under the middle lane: track geometry, or an obstacle that is never removed.</summary>
    public float GetGroundNear()
    {
        float y = pointCheckRay != null ? pointCheckRay.transform.position.Y : transform.position.Y + 1f;
        var origin = new Vector3(0f, y, 0f);
        int terrain = LayerMask.NameToLayer("LYR-Terrain");
        for (int i = 0; i < 6; i++)
        {
            if (!World.Physics.Raycast(origin, -Vector3.UnitY, out var hit, float.PositiveInfinity, RayMask)) break;
            var bi = hit.collider.GetComponentInParent<BarrierInformation>();
            if ((hit.collider.gameObject.layer == terrain && bi == null) || (bi != null && bi.neverDestroy)) return hit.point.Y;
            origin = new Vector3(0f, hit.point.Y - 0.1f, 0f);
        }
        return 0f;
    }

    /// <summary>The lane position to return to when bounced.</summary>
    public Vector3 GetOldPoint() => oldPointBefore;

    // ---- standing clear of the track's geometry ----

    /// <summary>Highest the runner is lifted onto what it stands in (a train roof is 4 up); anything taller is no place to stand.</summary>
    public const float MaxLift = 4.5f;

    private readonly List<Collider> _around = new();

    /// <summary>
    /// Puts the runner where it can run on: the centre lane if it stands clear there, else lifted onto the walkway
    /// or roof it stands in, else the lane it was in (<paramref name="otherLane"/>), else the remaining one. A lane
    /// over a gap, or whose only footing is out of reach above, is passed over. The lane numbers follow the runner,
    /// so the lane reported is the lane it is in. False, with the runner left in the centre lane, when no lane will do.
    /// </summary>
    public bool PlaceOnTrack(int otherLane)
    {
        var p = transform.position;
        Span<int> lanes = [0, Math.Clamp(otherLane, -1, 1), otherLane <= 0 ? 1 : -1];
        for (int i = 0; i < lanes.Length; i++)
        {
            if (i > 0 && lanes[i] == 0) continue;
            if (!StandHeight(lanes[i] * moveLeftRight, p.Y, out float y)) continue;
            int lane = lanes[i];
            transform.position = new Vector3(lane * moveLeftRight, y, p.Z);
            numberLaneOld = numberLaneNew = lane;
            oldPointBefore = transform.position;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Where the runner's feet would stand at <paramref name="x"/> starting from <paramref name="feet"/>: lifted out of
    /// any solid part of the track its body would be inside, with footing below (no gap) and no solid part around it.
    /// </summary>
    public bool StandHeight(float x, float feet, out float y)
    {
        y = feet;
        var box = myCollider?.GetComponent<BoxCollider>();
        var size = box != null ? box.bounds.size : new Vector3(1f, 2f, 1f);
        float z = transform.position.Z;
        for (int pass = 0; pass < 8; pass++)
        {
            var inside = SolidInside(new Vector3(x, y, z), size);
            if (inside == null) break;
            y = inside.bounds.max.Y;
            if (y > feet + MaxLift) return false;
        }
        if (SolidInside(new Vector3(x, y, z), size) != null) return false;
        // footing: a gap has nothing under it
        var from = new Vector3(x, y + 0.05f, z);
        if (!World.Physics.Raycast(from, -Vector3.UnitY, out var hit, 60f, RayMask)) return false;
        return hit.point.Y > y - MaxLift;
    }

    /// <summary>A solid, lasting part of the track that a body of <paramref name="size"/> standing at <paramref name="feet"/> would be inside.</summary>
    private Collider? SolidInside(Vector3 feet, Vector3 size)
    {
        const float skin = 0.05f;
        var lo = new Vector3(feet.X - size.X * 0.5f + skin, feet.Y + skin, feet.Z - size.Z * 0.5f + skin);
        var hi = new Vector3(feet.X + size.X * 0.5f - skin, feet.Y + size.Y - skin, feet.Z + size.Z * 0.5f - skin);
        _around.Clear();
        World.Physics.OverlapSphere((lo + hi) * 0.5f, (hi - lo).Length() * 0.5f + 0.1f, _around, RayMask, hitTriggers: false);
        Collider? found = null;
        for (int i = 0; i < _around.Count; i++)
        {
            var c = _around[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || c.isTrigger) continue;
            var b = c.bounds;
            if (b.max.X <= lo.X || b.min.X >= hi.X || b.max.Y <= lo.Y || b.min.Y >= hi.Y || b.max.Z <= lo.Z || b.min.Z >= hi.Z) continue;
            if (found == null || b.max.Y > found.bounds.max.Y) found = c;
        }
        _around.Clear();
        return found;
    }

    // ---- the per-frame step ----

    protected override void Update()
    {
        if (onlyShowMenu > 0) return;
        var m = Modules;
        if (m.statusGame == StatusGame.stop) return;
        ReturnRunBasic();
        RunMoveHero();
        RunJumpHero();
        RunBackHero();
        RunFlyBalloon();
        GuardLanding();
        var body = Body;
        if (body != null && body.IsSleeping()) body.WakeUp();

        if (m.statusGame != StatusGame.play) return;
        RecoverSpeedSlow(m);
        var p = transform.position;
        if (m.useBonus && p.Y < -5f)
        {
            SetDownBonusRoad(0);
            return;
        }
        if (p.Y < -50f || p.X > 10f || p.X < -10f)
        {
            // left the world: the run ends as a crash; an online race is reset without a banner here, and the room
            // is left too, so the rival is told it won and no stale room waits for the next quick match
            m.startViewOnline = false;
            var manager = m.networkManager?.GetComponent<Multiplayer.NetworkMagnager>();
            manager?.ResetRoom();
            manager?.CancelRoom();
            m.statusGame = StatusGame.over;
            m.HandleGameOver();
        }
    }

    private void RunMoveHero()
    {
        var s = Modules.statusGame;
        if (s == StatusGame.flyScene || s == StatusGame.bonusEffect)
        {
            mesStartMove = false;
            return;
        }
        if (!mesStartMove || stopMoveLeftRight) return;
        var p = transform.position;
        var target = new Vector3(numberLaneNew * moveLeftRight, p.Y, 0f);
        var n = MathUtil.MoveTowards(p, target, speedMove * Time.deltaTime);
        transform.position = n;
        if ((target.X - n.X) * sightCheckMove <= 0f) SetDoneMoveLeftRight();
    }

    private void RunJumpHero()
    {
        var m = Modules;
        if (m.statusGame == StatusGame.flyScene)
        {
            mesStartJump = false;
            return;
        }
        if (!mesStartJump) return;
        float dt = Time.deltaTime;
        timeBeginJump = MathF.Min(timeBeginJump + 0.01f, 1.5f); // per frame: the rise slows by a third at most
        var p = transform.position;
        var n = MathUtil.MoveTowards(p, new Vector3(p.X, maxHeightJump, 0f), speedJump / timeBeginJump * dt);
        transform.position = n;
        if (FlightActive && n.Y < maxHeightJump)
        {
            var cam = Cam;
            if (cam != null)
            {
                cam.timeFollow = timeLerpJump * n.Y;
                LowerCameraPitch(cam, dt);
            }
        }
        if (maxHeightJump - n.Y <= 0f) SetFallJumpHero();
    }

    /// <summary>Tilts the camera towards the horizon while the runner rises into the sky.</summary>
    private static void LowerCameraPitch(CameraController cam, float dt)
    {
        var e = cam.transform.eulerAngles;
        float pitch = e.X > 180f ? e.X - 360f : e.X;
        pitch = MathF.Max(0f, pitch - 70f * dt);
        cam.transform.eulerAngles = new Vector3(pitch, e.Y, e.Z);
    }

    // ---- contacts (the contact start, stumbles, bounces and crashes: HeroCollisions.cs) ----

    protected override void OnCollisionExit(Collision collision)
    {
        if (checkEnterExitCol == null || !ReferenceEquals(collision.gameObject, checkEnterExitCol)) return;
        checkEnterExitCol = null;
        var m = Modules;
        if (m.statusGame != StatusGame.play) return;
        if (!doneMoveLeftRight || mesStartJump || !doneBackHero) return;
        // walked off an edge
        SetRigibodyNormal();
        AddForceHero(FallKick);
        if (!isDown && !CheckNearGround(NearGround))
        {
            checkFalling = true;
            SetAniFalling();
            var cam = Cam;
            if (cam != null) cam.timeFollow = cam.originTimeFollow;
        }
    }

    // ---- later parts of the run: hooks kept small until their work arrives ----

    private void SetLandBalloon(GameObject ground)
    {
        checkFalling = false;
        CallAniNew(aniMoveDown, TypeAniRun.balloonDown, false, 1.0f, 0f, -1f);
    }
}
