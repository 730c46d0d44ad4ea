using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Game.State;
using Velotrax.Game.Track;
using Velotrax.Game.Track.Look;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Run;

/// <summary>
/// The runner's end-of-run and bonus-road steps: the revive offer after a crash and the revive itself, and the
/// bonus road — the top of the bonus leap (the screen covers, the runner is hidden while the bonus scene is laid,
/// then drops onto it) and every way off it (a prize box, a crash, a fall) back to the normal track.
/// </summary>
public sealed partial class HeroController
{
    /// <summary>State of the bonus transition panel in which the screen is fully covered.</summary>
    public const string BGEffectBonusRoadShow = "BGEffectBonusRoadShow";
    /// <summary>The fixed high shot held while the bonus scene is laid: camera point and angles.</summary>
    public static readonly Vector3 BonusCameraPoint = new(0f, 19.5f, -5.5f), BonusCameraAngle = new(25f, 0f, 0f);
    /// <summary>Seconds between the checks for the covered screen when leaving the bonus road.</summary>
    public const float CheckEffectPeriod = 0.1f;

    // ---- the end of a run ----

    /// <summary>
    /// The revive offer, timed by the crash. An online race leaves its room instead; a run that is no longer over
    /// (revived meanwhile) gets none.
    /// </summary>
    public void ShowBoxSaveMe()
    {
        var m = Modules;
        if (m.startViewOnline)
        {
            // the race is decided by who leaves first
            m.networkManager?.SendMessage("CancelRoom");
            return;
        }
        if (m.statusGame != StatusGame.over) return;
        var box = m.mesSaveMeBox;
        var dialog = box != null && !box.IsDestroyed ? box.GetComponent<MessageSaveMe>() : null;
        if (dialog == null)
        {
            // a scene without the offer: the run ends here
            m.HandleGameOver();
            return;
        }
        box!.SetActive(true);
        UiBuilder.SetTrigger(box, "TriOpen");
        dialog.StartShowMessage();
    }

    /// <summary>
    /// The runner's side of a paid revive (<see cref="Modules.HandleReborn"/>): power-ups off, the run state
    /// restored, the runner back in the centre lane running, the obstacles and pickups within
    /// <c>rangeReborn</c> × <c>speedGame</c> cleared, the chaser restarted.
    /// </summary>
    public void HandleReborn()
    {
        var m = Modules;
        int crashLane = numberLaneOld;
        ResetItemUse();
        m.RebornGame();
        ReStart();
        PlayEffect(m.parReborn);
        PlaySound(m.audioParReborn);
        ClearTrackAround(m.rangeReborn * m.speedGame);
        // the centre lane may hold a walkway or a gap where the runner crashed beside it
        PlaceOnTrack(crashLane);
        Chaser?.ReStart(false);
        statusHero = StatusHero.run;
    }

    // ---- the bonus road ----

    /// <summary>
    /// Each frame at the top of the bonus leap. True while the runner is held up there (hidden while the bonus scene
    /// is laid); false once the bonus scene is ready, when the ordinary hang and fall take over.
    /// </summary>
    private bool BonusRoadAtTop()
    {
        var m = Modules;
        if (m.startBonusRoad)
        {
            // the bonus scene's first segment is laid: drop onto it
            m.statusGame = StatusGame.play;
            m.startBonusRoad = false;
            mesStartMove = false;
            doneMoveLeftRight = true;
            mesStartBack = false;
            doneBackHero = true;
            hideMeshBonus = false;
            ShowRunnerParts(true);
            SetAniFalling();
            Cam?.ResetTimeFollow();
            return false;
        }

        if (!hideMeshBonus && EffectCovering())
        {
            var terrain = MainCamera?.GetComponent<TerrainController>();
            if (terrain == null || terrain.listIndexScenesBonus.Count == 0)
            {
                // no bonus scene to lay: straight back to the normal track
                overBonusRoad = true;
                Invoke(nameof(CheckEffectBonusDone), CheckEffectPeriod);
                return true;
            }
            hideMeshBonus = true;
            ShowRunnerParts(false);
            numberLaneOld = numberLaneNew = 0;
            var p = transform.position;
            transform.position = new Vector3(0f, p.Y, 0f);
            oldPointBefore = transform.position;
            Chaser?.HideMesh();
            terrain.SetBonusScene();
            Cam?.SetPointAngle(BonusCameraPoint, BonusCameraAngle, m.timeShowChest, 1.0f);
            m.PlayAudioClipLoop(m.audioRoadBonus, MainCamera);
            UiBuilder.SetTrigger(m.panelBGEffectBonus, "TriClose");
        }
        if (hideMeshBonus)
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, jumpBonusHeight, 0f);
        }
        return true;
    }

    /// <summary>
    /// Leaves the bonus road: <paramref name="typeAni"/> 0 fell off, 1 crashed, 2 took a prize box. The screen
    /// covers, then <see cref="CheckEffectBonusDone"/> drops the runner onto the normal track. A second request
    /// while leaving is ignored.
    /// </summary>
    public void SetDownBonusRoad(int typeAni)
    {
        var m = Modules;
        if (m.statusGame == StatusGame.bonusEffect) return;
        overBonusRoad = true;
        m.statusGame = StatusGame.bonusEffect;
        switch (typeAni)
        {
            case 1: CallAniNew(aniDieBack, TypeAniRun.dieBack, false, 1.0f, 0f, -1f); break;
            case 0: SetAniFalling(); break;
            case 2: CallAniNew(aniIdleMenu, TypeAniRun.idleMenu, true, 1.0f, 0f, 1.0f); break;
        }
        var panel = m.panelBGEffectBonus;
        if (panel != null && !panel.IsDestroyed)
        {
            panel.SetActive(true);
            var animator = panel.GetComponent<Animator>();
            if (animator != null)
            {
                animator.ResetTrigger("TriClose");
                animator.SetTrigger("TriOpen");
            }
        }
        CancelInvoke(nameof(CheckEffectBonusDone));
        Invoke(nameof(CheckEffectBonusDone), CheckEffectPeriod);
    }

    /// <summary>
    /// Timed while leaving the bonus road: once the screen is covered, the runner drops from
    /// <see cref="jumpCableHeight"/> onto the normal track (the remembered scene) and the run goes on.
    /// </summary>
    public void CheckEffectBonusDone()
    {
        var m = Modules;
        if (!EffectCovering())
        {
            Invoke(nameof(CheckEffectBonusDone), CheckEffectPeriod);
            return;
        }
        RemoveSpeedSlow();
        m.useBonus = false;
        m.SetAllowHoverbike(true);

        numberLaneOld = numberLaneNew = 0;
        transform.position = new Vector3(0f, jumpCableHeight, 0f);
        oldPointBefore = transform.position;
        mesStartMove = false;
        doneMoveLeftRight = true;
        mesStartJump = false;
        mesStartBack = false;
        doneBackHero = true;
        doneJumpHero = false;
        checkFalling = true;
        // a leap left before the runner was shown again
        if (hideMeshBonus)
        {
            hideMeshBonus = false;
            ShowRunnerParts(true);
        }
        SetAniFalling();
        SetRigibodyNormal();
        AddForceHero(FallKick);
        BeginSafeLanding();

        if (m.distanceEnemy <= 1)
        {
            Chaser?.ShowMesh();
            Invoke(nameof(UpdateFarEnemy), m.timeFarEnemy);
        }

        Cam?.ResetTimeFollow();
        MainCamera?.GetComponent<TerrainController>()?.SetNewScene(-1);
        m.runAffterDownBonus = true;
        m.PlayAudioClipLoop(m.audioBackgrond, MainCamera);
        UiBuilder.SetTrigger(m.panelBGEffectBonus, "TriClose");
        m.statusGame = StatusGame.play;
        overBonusRoad = false;
    }

    /// <summary>
    /// True when the bonus transition panel covers the screen (its animation is in <see cref="BGEffectBonusRoadShow"/>).
    /// Without the panel, or with one that cannot animate, there is nothing to wait for.
    /// </summary>
    private bool EffectCovering()
    {
        var panel = Modules.panelBGEffectBonus;
        if (panel == null || panel.IsDestroyed || !panel.activeInHierarchy) return true;
        var animator = panel.GetComponent<Animator>();
        if (animator == null || !animator.isActiveAndEnabled || !animator.HasState(BGEffectBonusRoadShow)) return true;
        return animator.IsInState(BGEffectBonusRoadShow);
    }

    /// <summary>Shows or hides the runner's shadow and every child object of the runner (its model, collider and items).</summary>
    private void ShowRunnerParts(bool show)
    {
        WorldLook.FindShadow(World)?.SetActiveShadow(show);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.SetActive(show);
    }
}
