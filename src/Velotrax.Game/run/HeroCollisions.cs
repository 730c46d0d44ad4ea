using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Particles;
using Velotrax.Engine.Physics;
using Velotrax.Game.Chaser;
using Velotrax.Game.Run.Display;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Run;

/// <summary>
/// The runner's solid contacts: each one is classified (feet, a side, the front, a slowing obstacle) and becomes a
/// landing, a stumble with a bounce back to the previous lane, a hoverboard wall ride or save, or a crash that
/// ends the run. Two stumbles while the chaser is close are a catch.
/// </summary>
public sealed partial class HeroController
{
    /// <summary>Radius around the runner in which barriers are watched while it bounces back.</summary>
    public const float BackCheckRadius = 15f;

    private readonly List<Collider> _nearby = new();
    private EnemyController? _chaser;

    // ---- the contact start ----

    protected override void OnCollisionEnter(Collision collision)
    {
        var m = Modules;
        var other = collision.gameObject;
        var s = m.statusGame;
        if (s != StatusGame.play && s != StatusGame.flyScene)
        {
            checkEnterExitCol = other;
            return;
        }
        doneJumpHero = true;
        if (s != StatusGame.flyScene && handleJumpSkisWall == 0) mesAniRunNow = TypeAniRun.none; // the next finished clip returns to running

        var bi = other.GetComponentInParent<BarrierInformation>();
        typeCollider = ClassifyContact(collision, bi);
        if (typeCollider == TypeCollider.bottom) checkEnterExitCol = other;

        if (FlightActive) return; // nothing hurts the runner in the air
        switch (typeCollider)
        {
            case TypeCollider.bottom:
                if (!checkFalling) return;
                if (s == StatusGame.flyScene && mesAniRunNow == TypeAniRun.balloonDriver)
                {
                    SetLandBalloon(other);
                    return;
                }
                HandleOnTerrain(); // it also returns to running and runs the queued command
                break;
            case TypeCollider.left:
            case TypeCollider.right:
                SideHit(typeCollider == TypeCollider.left, bi);
                break;
            case TypeCollider.front:
                if (m.useSkis) RebornSkis();
                else if (bi != null)
                {
                    PlaySound(m.audioColliderDie);
                    ColliderWithBarrier(bi.typeFalling);
                }
                // a head-on touch of something undescribed (a step, a platform's face) does nothing
                break;
            case TypeCollider.slower:
                ColliderObjectSlowSpeed();
                break;
        }
    }

    /// <summary>
    /// Which part of the runner a contact touched: the feet (bottom), a side, or the front, by the contact
    /// point in the local frame of the runner's collider (a unit box there), then by the obstacle's <see cref="BarrierInformation"/>.
    /// </summary>
    public TypeCollider ClassifyContact(Collision collision, BarrierInformation? bi)
    {
        var result = TypeCollider.front;
        var col = collision.collider;
        var ob = col.bounds;
        if (collision.contactCount > 0 && myCollider != null)
        {
            var point = collision.GetContact(collision.contactCount - 1).point;
            var l = myCollider.transform.InverseTransformPoint(point);
            float feet = isDown ? -0.1f : -0.4f;
            bool sameLane = MathF.Abs(ob.center.X - oldPointBefore.X) < 1.5f;
            if (l.Y < feet)
            {
                result = TypeCollider.bottom;
                // the foot of a tall obstacle is not ground: only its top 1.5 units are
                if (bi != null && bi.typeBarrier != TypeBarrier.neverFall && point.Y < ob.max.Y - 1.5f) result = TypeCollider.front;
            }
            else if (l.X < -0.05f) result = sameLane ? TypeCollider.front : TypeCollider.left;
            else if (l.X > 0.05f) result = sameLane ? TypeCollider.front : TypeCollider.right;
            else if (ob.center.Z < transform.position.Z || (bi != null && bi.typeBarrier == TypeBarrier.neverFall && sameLane))
                result = TypeCollider.bottom;
        }

        if (bi == null) return result;
        switch (bi.typeBarrier)
        {
            case TypeBarrier.slowSpeed:
                return TypeCollider.slower;
            case TypeBarrier.alwaysFall:
                result = TypeCollider.front;
                break;
        }
        if (result == TypeCollider.bottom || result == TypeCollider.front)
        {
            if (bi.isWallLeft) result = TypeCollider.left;
            else if (bi.isWallRight) result = TypeCollider.right;
        }
        return result;
    }

    /// <summary>A hit on the left or right side: a wall ride on the hoverboard, else a stumble and a bounce back.</summary>
    private void SideHit(bool left, BarrierInformation? bi)
    {
        var m = Modules;
        if (!doneBackHero)
        {
            // a side wall is built of several boxes (tiles, its unseen reach, a taller stretch beside a kerb): touching
            // another of them while bouncing away from that same wall is the same hit
            if (bi != null && ((bi.isWallLeft && left) || (bi.isWallRight && !left)) && sightCheckBack == (left ? 1 : -1)) return;
            // hit again while bouncing away from the first one
            if (m.useSkis) RebornSkis();
            else ColliderWithBarrier(TypeFalling.backScene);
            return;
        }
        if (handleJumpSkisWall != 0) return;
        if (bi != null && bi.supportSkis && m.useSkis)
        {
            JumpHero();
            handleJumpSkisWall = left ? 1 : 2;
            var kind = left
                ? (m.useMagnet ? TypeAniRun.wallLeftSkisMagnet : TypeAniRun.wallLeftSkis)
                : (m.useMagnet ? TypeAniRun.wallRightSkisMagnet : TypeAniRun.wallRightSkis);
            PlayOnce(kind, 1.0f);
            // the board's sparks, on the side of the wall
            if (skisNow != null && !skisNow.IsDestroyed) skisNow.GetComponent<PlaySparksSkis>()?.PlayParticle(left);
            doneMoveLeftRight = true;
            stopMoveLeftRight = true;
            return;
        }
        ColliderObjectSlowSpeed();
        GetCollWhenBack();
        if (doneBackHero)
        {
            BackHero(1.0f);
            doneMoveLeftRight = true;
            stopMoveLeftRight = true;
        }
    }

    // ---- stumbles and crashes ----

    /// <summary>
    /// A stumble: the chaser comes one step closer (caught at 0, which costs the hoverboard or the run), the world
    /// slows to <c>speedSlowCollider</c> until the bounce ends, and the chaser drops back again after <c>timeFarEnemy</c> seconds.
    /// </summary>
    public void ColliderObjectSlowSpeed()
    {
        var m = Modules;
        if (m.statusGame != StatusGame.play || m.gameGuide == "YES") return;
        m.distanceEnemy -= 1;
        if (m.distanceEnemy <= 0)
        {
            if (m.useSkis)
            {
                RemoveSkisPanels();
                m.distanceEnemy = 2;
                statusHero = StatusHero.run;
            }
            else
            {
                ColliderWithBarrier(TypeFalling.policeCatch);
            }
        }
        else if (!FlightActive)
        {
            m.speedAddMoreUse = m.speedSlowCollider;
            Invoke(nameof(UpdateFarEnemy), m.timeFarEnemy);
        }
        PlaySound(m.audioCollider);
    }

    /// <summary>Runner state, crash clip and the seconds before the revive offer for each kind of crash.</summary>
    public static (StatusHero status, TypeAniRun clip, float delay) CrashOutcome(TypeFalling typeDie) => typeDie switch
    {
        TypeFalling.front => (StatusHero.fallA, TypeAniRun.dieFront, 1.0f),
        TypeFalling.backScene => (StatusHero.fallB, TypeAniRun.dieBackScene, 2.0f),
        TypeFalling.policeCatch => (StatusHero.fallC, TypeAniRun.dieCatch, 3.0f),
        _ => (StatusHero.fallA, TypeAniRun.dieBack, 1.0f),
    };

    /// <summary>The crash that ends the run (on the bonus road it only ends the bonus road); the revive offer follows.</summary>
    public void ColliderWithBarrier(TypeFalling typeDie)
    {
        var m = Modules;
        if (m.statusGame == StatusGame.stop) return;
        if (m.useBonus)
        {
            SetDownBonusRoad(1);
            return;
        }
        mesStartJump = false;
        doneJumpHero = true;
        SetBackObjectFollow();
        if (doneBackHero)
        {
            BackHero(1.0f);
            doneMoveLeftRight = true;
            stopMoveLeftRight = true;
        }
        // a second crash (pushed into a barrier while bouncing) replaces the first one's offer
        CancelInvoke();

        var (status, clip, delay) = CrashOutcome(typeDie);
        statusHero = status;
        PlayOnce(clip, 1.0f);
        switch (typeDie)
        {
            case TypeFalling.backScene:
            {
                var cam = Cam;
                if (cam != null) cam.timeFollow = 0.01f; // knocked towards the camera
                if (m.panelCrackGlass != null && !m.panelCrackGlass.IsDestroyed) PanelCrackGlass.Dress(m.panelCrackGlass); // drawn now, shown when the clip ends
                break;
            }
            case TypeFalling.policeCatch:
                m.distanceEnemy = 0;
                Chaser?.SetNearFarPoint(false); // it closes in
                break;
        }

        m.panelChallenge?.SetActive(false);
        m.statusGame = StatusGame.over;
        Invoke(nameof(ShowBoxSaveMe), delay);
    }

    /// <summary>The online race's end pose: standing idle, out of the run.</summary>
    public void SetStopGame()
    {
        SetRigibodyNormal();
        CallAniNew(aniIdleMenu, TypeAniRun.idleMenu, true, 1.0f, 0f, 1.0f);
        statusHero = StatusHero.fallB;
        CancelInvoke();
    }

    /// <summary>The camera follows the runner again; an item effect that held the camera is destroyed.</summary>
    public void SetBackObjectFollow()
    {
        var cam = Cam;
        if (cam != null)
        {
            cam.ResetTimeFollow();
            cam.SetObjectFollow(Modules.mainCharacter);
        }
        if (itemCamera != null)
        {
            if (!itemCamera.IsDestroyed) GameObject.Destroy(itemCamera);
            itemCamera = null;
        }
    }

    /// <summary>The cracked-screen overlay after a crash into the scenery, shown once.</summary>
    public void ShowPanelCrack()
    {
        var m = Modules;
        var panel = m.panelCrackGlass;
        if (panel == null || panel.IsDestroyed || panel.activeSelf) return;
        PanelCrackGlass.Dress(panel);
        panel.SetActive(true);
        PlaySound(m.audioBrokenGlass);
        var cam = Cam;
        if (cam != null) cam.timeFollow = cam.originTimeFollow;
    }

    // ---- the hoverboard save ----

    /// <summary>The hoverboard takes the hit: the track ahead and behind is cleared, the board is gone, the run goes on.</summary>
    public void RebornSkis()
    {
        var m = Modules;
        PlayEffect(m.parSkisCollider);
        PlaySound(m.audioParColSkis);
        ClearTrackAround(m.rangeReborn * m.speedGame);
        RemoveSkisPanels();
        m.distanceEnemy = 2;
        statusHero = StatusHero.run;
    }

    /// <summary>
    /// Resets and hides every obstacle group (unless never removed) and every pickup (but gates and tunnel marks)
    /// whose collider lies within <paramref name="range"/> of the runner.
    /// </summary>
    public void ClearTrackAround(float range)
    {
        _nearby.Clear();
        World.Physics.OverlapSphere(transform.position, range, _nearby);
        for (int i = 0; i < _nearby.Count; i++)
        {
            var c = _nearby[i];
            if (c.IsDestroyed) continue;
            var go = c.gameObject;
            var bi = go.GetComponent<BarrierInformation>();
            if (bi != null && !bi.neverDestroy)
            {
                var group = bi.parentBarrier != null && !bi.parentBarrier.IsDestroyed ? bi.parentBarrier : go;
                group.GetComponent<BarrierController>()?.ResetBarrier();
                group.SetActive(false);
            }
            var item = go.GetComponent<ItemInformation>();
            if (item != null && item.typeItem != TypeItems.nextGate && item.typeItem != TypeItems.startTunner && item.typeItem != TypeItems.endTunner)
            {
                item.ResetItem();
                go.SetActive(false);
            }
        }
        _nearby.Clear();
    }

    /// <summary>
    /// Ends the hoverboard: every hoverboard timer panel is removed, which ends the board as the panel goes. A board
    /// with no panel (none was opened for it) ends at once.
    /// </summary>
    private void RemoveSkisPanels()
    {
        var m = Modules;
        bool panel = false;
        var contain = m.containMesItems;
        if (contain != null && !contain.IsDestroyed)
        {
            var children = contain.transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var p = children[i].gameObject.GetComponent<PanelShowUseItem>();
                if (p == null || p.IsGone || p.codeItemNow != TypeItems.hoverboard) continue;
                p.RemovePanel(true);
                panel = true;
            }
        }
        if (!panel && m.useSkis) RemoveSkisItem(true);
    }

    private static void PlayEffect(GameObject? effect)
    {
        if (effect == null || effect.IsDestroyed) return;
        if (!effect.activeSelf) effect.SetActive(true);
        effect.GetComponent<ParticleSystem>()?.Play();
        var children = effect.transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.GetComponent<ParticleSystem>()?.Play();
    }

    /// <summary>The chaser following this runner: the scene's one, found through the main page or among the world's roots.</summary>
    private EnemyController? Chaser
    {
        get
        {
            if (_chaser != null && !_chaser.IsDestroyed) return _chaser;
            _chaser = Modules.MainPage?.createEnemyLeft?.GetComponent<EnemyController>();
            if (_chaser != null) return _chaser;
            var roots = World.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var e = roots[i].GetComponent<EnemyController>();
                if (e == null || e.IsDestroyed) continue;
                _chaser = e;
                if (ReferenceEquals(e.myHero, this)) break;
            }
            return _chaser;
        }
    }

    // ---- the bounce back to the previous lane ----

    /// <summary>Collects the barrier colliders within <see cref="BackCheckRadius"/>, watched while the bounce runs.</summary>
    public void GetCollWhenBack()
    {
        listCollCheck.Clear();
        if (_barrierMask == 0) _barrierMask = LayerMask.GetMask("LYR-Barrier");
        World.Physics.OverlapSphere(transform.position, BackCheckRadius, listCollCheck, _barrierMask);
    }

    /// <summary>Bounces back if no bounce is running, then freezes the lane change.</summary>
    public void HandleBackHero(float timeMore)
    {
        if (doneBackHero) BackHero(timeMore);
        doneMoveLeftRight = true;
        stopMoveLeftRight = true;
    }

    /// <summary>Starts the move back to <see cref="oldPointBefore"/>; the lane change under way is abandoned.</summary>
    public void BackHero(float timeMore)
    {
        RemoveForceHero(true);
        speedBack = numSpeedAct * speedMoveBack * timeMore;
        numberLaneNew = numberLaneOld;
        sightCheckBack = oldPointBefore.X < transform.position.X ? -1 : 1;
        doneBackHero = false;
        var body = Body;
        if (body != null)
        {
            body.isKinematic = false;
            body.useGravity = false;
            body.interpolation = RigidbodyInterpolation.Interpolate;
        }
        mesStartBack = true;
        mesStartMove = false;
    }

    /// <summary>Per frame: the bounce moves on; being pushed into a nearby barrier on the way is a crash (or costs the board).</summary>
    private void RunBackHero()
    {
        var m = Modules;
        if (m.statusGame == StatusGame.flyScene)
        {
            mesStartBack = false;
            return;
        }
        if (!mesStartBack) return;
        var p = transform.position;
        if (InsideWatchedBarrier(p))
        {
            if (m.useSkis)
            {
                RebornSkis();
            }
            else
            {
                ColliderWithBarrier(TypeFalling.backScene);
                mesStartBack = false;
                return;
            }
        }
        var target = new Vector3(oldPointBefore.X, p.Y, p.Z);
        var n = MathUtil.MoveTowards(p, target, speedBack * Time.deltaTime);
        transform.position = n;
        if ((target.X - n.X) * sightCheckBack <= 0f) SetDoneBackHero();
    }

    /// <summary>How far above the feet the bounce check looks: the physics rests the runner exactly on the top face of what it stands on.</summary>
    private const float FeetClearance = 0.05f;

    private bool InsideWatchedBarrier(Vector3 feet)
    {
        // the barrier the runner stands on is under the feet, not around them
        var p = feet + new Vector3(0f, FeetClearance, 0f);
        for (int i = 0; i < listCollCheck.Count; i++)
        {
            var c = listCollCheck[i];
            // a barrier cleared away (or recycled) since the bounce began no longer counts
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            if (c.bounds.Contains(p)) return true;
        }
        return false;
    }

    /// <summary>The bounce has arrived: back on the lane, the slow-down ends, and the runner looks back at the chaser.</summary>
    public void SetDoneBackHero()
    {
        var m = Modules;
        RemoveSpeedSlow();
        mesStartBack = false;
        doneBackHero = true;
        handleJumpSkisWall = 0;
        var s = m.statusGame;
        if (s == StatusGame.flyScene || s == StatusGame.bonusEffect || FlightActive) return;
        var p = transform.position;
        transform.position = new Vector3(oldPointBefore.X, p.Y, p.Z);
        SetRigibodyNormal();
        if (s == StatusGame.play && typeAniRun == TypeAniRun.runNormal) PlayLookBack();
        AddForceHero(FallKick);
    }
}
