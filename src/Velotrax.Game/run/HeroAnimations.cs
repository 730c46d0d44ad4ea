using Velotrax.Engine.Animation;
using Velotrax.Game.State;

namespace Velotrax.Game.Run;

/// <summary>The runner's clips and which one each action plays for the current run type.</summary>
public sealed partial class HeroController
{
    /// <summary>Plays the clips below.</summary>
    public Animation? aniHero;
    /// <summary>Kind of the clip now playing.</summary>
    public TypeAniRun mesAniRunNow = TypeAniRun.runNormal;
    /// <summary>Current run type: the power-up look.</summary>
    public TypeAniRun typeAniRun = TypeAniRun.runNormal;

    public AnimationClip? aniRunNormal, aniRunMagnet, aniRunSkis, aniRunSkisMagnet, aniRunRocket, aniRunRocketMagnet,
        aniRunJumper, aniRunCable, aniRunCableMagnet, aniRunBonus;
    public AnimationClip? aniLeftNormal, aniRightNormal, aniLeftMagnet, aniRightMagnet, aniLeftRocket, aniRightRocket,
        aniLeftRocketMagnet, aniRightRocketMagnet, aniLeftSkis, aniRightSkis, aniLeftSkisMagnet, aniRightSkisMagnet;
    public AnimationClip? aniLeftSkisWall, aniRightSkisWall, aniLeftSkisWallMagnet, aniRightSkisWallMagnet;
    public AnimationClip? aniFallNormal, aniFallMagnet, aniFallSkis, aniFallSkisMagnet, aniFallRocket, aniFallJumper, aniFallCable;
    public AnimationClip? aniDieFront, aniDieBack, aniDieBackScene, aniDieCatch;
    public AnimationClip? aniMoveUp, aniMoveDown, aniDriver;
    public AnimationClip? aniIdleMenu, aniActionMenu, aniOhNoMenu;
    public AnimationClip? aniSideLeft, aniSideRight, aniCallSkis;

    // one of each list is drawn at random every time
    public List<AnimationClip> aniJumpNormal = new(), aniJumpPower = new(), aniJumpMagnet = new(), aniJumpMagnetPower = new(),
        aniJumpSkis = new(), aniJumpSkisPower = new(), aniJumpSkisMagnet = new(), aniJumpSkisMagnetPower = new();
    public List<AnimationClip> aniDownNormal = new(), aniDownMagnet = new(), aniDownSkis = new(), aniDownSkisMagnet = new();
    public List<AnimationClip> aniLeftCable = new(), aniRightCable = new(), aniLeftCableMagnet = new(), aniRightCableMagnet = new();

    private AnimationState? _aniState;

    private void AwakeAnimation()
    {
        aniHero ??= GetComponent<Animation>();
    }

    /// <summary>
    /// Plays a clip from its start as the runner's current kind: speed = numSpeedAni × speedMore + speedAdd,
    /// capped at maxSpeed unless that is −1. Nothing happens without a player or a clip.
    /// </summary>
    public void CallAniNew(AnimationClip? aniClip, TypeAniRun typeAni, bool loopAni, float speedMore, float speedAdd, float maxSpeed)
    {
        if (aniHero == null || aniHero.IsDestroyed || aniClip == null) return;
        mesAniRunNow = typeAni;
        float speed = numSpeedAni * speedMore + speedAdd;
        if (maxSpeed != -1f && speed > maxSpeed) speed = maxSpeed;
        PlayState(aniClip, speed, loopAni);
    }

    /// <summary>Plays a clip for the menu and intro without changing the kind; returns how long it lasts at that speed.</summary>
    public float CallAniMenu(AnimationClip? aniClip, float speedAni, bool loopAni)
    {
        if (aniHero == null || aniHero.IsDestroyed || aniClip == null) return 0f;
        PlayState(aniClip, speedAni, loopAni);
        return speedAni != 0f ? aniClip.length / speedAni : 0f;
    }

    private void PlayState(AnimationClip clip, float speed, bool loop)
    {
        var s = aniHero!.GetState(clip);
        s.speed = speed;
        s.wrapMode = loop ? WrapMode.Loop : WrapMode.Once;
        aniHero.Play(clip);
        _aniState = s;
    }

    /// <summary>True when the clip last started has played to its end (a looping clip never does).</summary>
    public bool IsAniFinished() => _aniState == null || !_aniState.enabled;

    private void PlayRunClip(AnimationClip? clip, TypeAniRun kind) =>
        CallAniNew(clip, kind, true, 1.0f, Modules.moreSpeedAni, Modules.maxSpeedAni);

    private void PlayOnce(TypeAniRun kind, float speedMore) =>
        CallAniNew(ClipOf(kind), kind, false, speedMore, 0f, -1f);

    // ---- which kind each action plays, by run type ----

    /// <summary>Run types with a basic run clip (the looping ones), kinds 2–10.</summary>
    public static bool IsBasicRun(TypeAniRun kind) => kind >= TypeAniRun.runNormal && kind <= TypeAniRun.runJumper;

    /// <summary>Jump and fall kinds, 12–26: these end by landing.</summary>
    public static bool IsJumpOrFall(TypeAniRun kind) => kind >= TypeAniRun.jumpNormal && kind <= TypeAniRun.fallJumper;

    /// <summary>The side-step kind for a run type, or none when that look has no side step.</summary>
    public static TypeAniRun SideStepKind(TypeAniRun runType, bool left) => runType switch
    {
        TypeAniRun.runNormal => left ? TypeAniRun.moveNormalLeft : TypeAniRun.moveNormalRight,
        TypeAniRun.runMagnet => left ? TypeAniRun.moveMagnetLeft : TypeAniRun.moveMagnetRight,
        TypeAniRun.runSkis => left ? TypeAniRun.moveSkisLeft : TypeAniRun.moveSkisRight,
        TypeAniRun.runSkisMagnet => left ? TypeAniRun.moveSkisMagnetLeft : TypeAniRun.moveSkisMagnetRight,
        TypeAniRun.runRocket => left ? TypeAniRun.moveRocketLeft : TypeAniRun.moveRocketRight,
        TypeAniRun.runRocketMagnet => left ? TypeAniRun.moveRocketMagnetLeft : TypeAniRun.moveRocketMagnetRight,
        TypeAniRun.runCable => left ? TypeAniRun.moveCableLeft : TypeAniRun.moveCableRight,
        TypeAniRun.runCableMagnet => left ? TypeAniRun.moveCableMagnetLeft : TypeAniRun.moveCableMagnetRight,
        _ => TypeAniRun.none,
    };

    /// <summary>The jump kind and its speed factor for a run type (with or without sneakers); none keeps the clip.</summary>
    public static (TypeAniRun kind, float speedMore) JumpKind(TypeAniRun runType, bool power) => runType switch
    {
        TypeAniRun.runNormal => power ? (TypeAniRun.jumpPower, 2.0f) : (TypeAniRun.jumpNormal, 1.75f),
        TypeAniRun.runMagnet => power ? (TypeAniRun.jumpMagnetPower, 2.0f) : (TypeAniRun.jumpMagnet, 1.75f),
        TypeAniRun.runSkis => power ? (TypeAniRun.jumpSkisPower, 1.75f) : (TypeAniRun.jumpSkis, 1.75f),
        TypeAniRun.runSkisMagnet => power ? (TypeAniRun.jumpSkisMagnetPower, 1.75f) : (TypeAniRun.jumpSkisMagnet, 1.75f),
        _ => (TypeAniRun.none, 0f),
    };

    /// <summary>The roll kind for a run type, or none.</summary>
    public static TypeAniRun DownKind(TypeAniRun runType) => runType switch
    {
        TypeAniRun.runNormal => TypeAniRun.downNormal,
        TypeAniRun.runMagnet => TypeAniRun.downMagnet,
        TypeAniRun.runSkis => TypeAniRun.downSkis,
        TypeAniRun.runSkisMagnet => TypeAniRun.downSkisMagnet,
        _ => TypeAniRun.none,
    };

    /// <summary>The fall kind for a run type (falls off edges and after jumps), or none.</summary>
    public static TypeAniRun FallKind(TypeAniRun runType) => runType switch
    {
        TypeAniRun.runNormal => TypeAniRun.fallNormal,
        TypeAniRun.runMagnet => TypeAniRun.fallMagnet,
        TypeAniRun.runSkis => TypeAniRun.fallSkis,
        TypeAniRun.runSkisMagnet => TypeAniRun.fallSkisMagnet,
        _ => TypeAniRun.none,
    };

    /// <summary>The landing kind at the end of a jetpack, trampoline or hoverbike flight, or none.</summary>
    public static TypeAniRun FlightLandingKind(TypeAniRun runType) => runType switch
    {
        TypeAniRun.runRocket or TypeAniRun.runRocketMagnet => TypeAniRun.fallRocket,
        TypeAniRun.runJumper => TypeAniRun.fallJumper,
        TypeAniRun.runCable or TypeAniRun.runCableMagnet => TypeAniRun.fallCable,
        _ => TypeAniRun.none,
    };

    /// <summary>The clip field (or a random entry of the clip list) that plays the given kind.</summary>
    public AnimationClip? ClipOf(TypeAniRun kind) => kind switch
    {
        TypeAniRun.idleMenu => aniIdleMenu,
        TypeAniRun.runNormal => aniRunNormal,
        TypeAniRun.runMagnet => aniRunMagnet,
        TypeAniRun.runSkis => aniRunSkis,
        TypeAniRun.runSkisMagnet => aniRunSkisMagnet,
        TypeAniRun.runRocket => aniRunRocket,
        TypeAniRun.runRocketMagnet => aniRunRocketMagnet,
        TypeAniRun.runCable => aniRunCable,
        TypeAniRun.runCableMagnet => aniRunCableMagnet,
        TypeAniRun.runJumper => aniRunJumper,
        TypeAniRun.runBonus => aniRunBonus,
        TypeAniRun.jumpNormal => Pick(aniJumpNormal),
        TypeAniRun.jumpPower => Pick(aniJumpPower),
        TypeAniRun.jumpMagnet => Pick(aniJumpMagnet),
        TypeAniRun.jumpMagnetPower => Pick(aniJumpMagnetPower),
        TypeAniRun.jumpSkis => Pick(aniJumpSkis),
        TypeAniRun.jumpSkisPower => Pick(aniJumpSkisPower),
        TypeAniRun.jumpSkisMagnet => Pick(aniJumpSkisMagnet),
        TypeAniRun.jumpSkisMagnetPower => Pick(aniJumpSkisMagnetPower),
        TypeAniRun.fallNormal => aniFallNormal,
        TypeAniRun.fallMagnet => aniFallMagnet,
        TypeAniRun.fallSkis => aniFallSkis,
        TypeAniRun.fallSkisMagnet => aniFallSkisMagnet,
        TypeAniRun.fallRocket => aniFallRocket,
        TypeAniRun.fallCable => aniFallCable,
        TypeAniRun.fallJumper => aniFallJumper,
        TypeAniRun.moveNormalLeft => aniLeftNormal,
        TypeAniRun.moveMagnetLeft => aniLeftMagnet,
        TypeAniRun.moveSkisLeft => aniLeftSkis,
        TypeAniRun.moveSkisMagnetLeft => aniLeftSkisMagnet,
        TypeAniRun.moveRocketLeft => aniLeftRocket,
        TypeAniRun.moveRocketMagnetLeft => aniLeftRocketMagnet,
        TypeAniRun.moveCableLeft => Pick(aniLeftCable),
        TypeAniRun.moveCableMagnetLeft => Pick(aniLeftCableMagnet),
        TypeAniRun.moveNormalRight => aniRightNormal,
        TypeAniRun.moveMagnetRight => aniRightMagnet,
        TypeAniRun.moveSkisRight => aniRightSkis,
        TypeAniRun.moveSkisMagnetRight => aniRightSkisMagnet,
        TypeAniRun.moveRocketRight => aniRightRocket,
        TypeAniRun.moveRocketMagnetRight => aniRightRocketMagnet,
        TypeAniRun.moveCableRight => Pick(aniRightCable),
        TypeAniRun.moveCableMagnetRight => Pick(aniRightCableMagnet),
        TypeAniRun.downNormal => Pick(aniDownNormal),
        TypeAniRun.downMagnet => Pick(aniDownMagnet),
        TypeAniRun.downSkis => Pick(aniDownSkis),
        TypeAniRun.downSkisMagnet => Pick(aniDownSkisMagnet),
        TypeAniRun.callSkis => aniCallSkis,
        TypeAniRun.balloonUp => aniMoveUp,
        TypeAniRun.balloonDown => aniMoveDown,
        TypeAniRun.balloonDriver => aniDriver,
        TypeAniRun.seeSideLeft => aniSideLeft,
        TypeAniRun.seeSideRight => aniSideRight,
        TypeAniRun.wallLeftSkis => aniLeftSkisWall,
        TypeAniRun.wallRightSkis => aniRightSkisWall,
        TypeAniRun.wallLeftSkisMagnet => aniLeftSkisWallMagnet,
        TypeAniRun.wallRightSkisMagnet => aniRightSkisWallMagnet,
        TypeAniRun.dieFront => aniDieFront,
        TypeAniRun.dieBack => aniDieBack,
        TypeAniRun.dieBackScene => aniDieBackScene,
        TypeAniRun.dieCatch => aniDieCatch,
        _ => null,
    };

    private AnimationClip? Pick(List<AnimationClip> list)
    {
        if (list.Count == 0) return null;
        if (list.Count == 1) return list[0];
        return list[World.Random.Range(0, list.Count)];
    }

    // ---- the clips each action plays ----

    private void PlaySideStep(bool left)
    {
        var kind = SideStepKind(typeAniRun, left);
        if (kind != TypeAniRun.none) PlayOnce(kind, 0.75f);
    }

    private void PlayJumpClip()
    {
        var (kind, speedMore) = JumpKind(typeAniRun, Modules.usePower);
        if (kind != TypeAniRun.none) PlayOnce(kind, speedMore);
    }

    private void PlayRollClip()
    {
        var kind = DownKind(typeAniRun);
        if (kind != TypeAniRun.none) PlayOnce(kind, 1.0f);
    }

    /// <summary>After a bounce the runner looks back at the chaser, over one shoulder or the other.</summary>
    private void PlayLookBack() =>
        PlayOnce(World.Random.Range(0, 2) == 0 ? TypeAniRun.seeSideLeft : TypeAniRun.seeSideRight, 1.0f);

    /// <summary>The fall clip of the run type, once; the runner is falling.</summary>
    public void SetAniFalling()
    {
        var kind = FallKind(typeAniRun);
        if (kind != TypeAniRun.none) PlayOnce(kind, 1.0f);
        statusHero = StatusHero.fall;
    }

    /// <summary>The run type from the power-up flags after a flight: hoverboard and magnet looks only.</summary>
    public void SetAniAfterFall()
    {
        var m = Modules;
        typeAniRun = m.useSkis
            ? (m.useMagnet ? TypeAniRun.runSkisMagnet : TypeAniRun.runSkis)
            : (m.useMagnet ? TypeAniRun.runMagnet : TypeAniRun.runNormal);
    }

    /// <summary>The landing clip of the flight that ends, then the look without it.</summary>
    public void SetAniRemoveJumperRocketCable()
    {
        var kind = FlightLandingKind(typeAniRun);
        if (kind != TypeAniRun.none) PlayOnce(kind, 1.0f);
        SetAniAfterFall();
    }

    // ---- checks on the clip now playing ----

    public bool CheckAniRunBasic() => IsBasicRun(mesAniRunNow);

    /// <summary>False while a jump or fall clip plays: those end by landing.</summary>
    public bool CheckAniAllowReturnRun() => !IsJumpOrFall(mesAniRunNow);

    /// <summary>False while a jump clip plays or a flight is on.</summary>
    public bool CheckAniAllowJump() =>
        !(mesAniRunNow >= TypeAniRun.jumpNormal && mesAniRunNow <= TypeAniRun.jumpSkisMagnetPower) && !FlightActive;

    public bool CheckAniAllowDown() => !FlightActive;

    public bool CheckAniAllowSkis() => !Modules.useSkis && !FlightActive;

    // ---- back to running ----

    /// <summary>Per frame: when a one-shot clip has ended, go back to the run (or on with the balloon, or the crack overlay).</summary>
    private void ReturnRunBasic()
    {
        var m = Modules;
        switch (m.statusGame)
        {
            case StatusGame.flyScene:
                if (!IsAniFinished()) return;
                if (mesAniRunNow == TypeAniRun.balloonDown)
                {
                    SetReturnRunBasic(true);
                    m.statusGame = StatusGame.play;
                }
                else if (mesAniRunNow == TypeAniRun.balloonUp)
                {
                    CallAniNew(aniDriver, TypeAniRun.balloonDriver, true, 1.0f, 0f, m.maxSpeedAni);
                    FlyBalloon();
                }
                break;
            case StatusGame.over:
                if (statusHero == StatusHero.fallB && IsAniFinished()) ShowPanelCrack();
                break;
            case StatusGame.play:
                if (!IsBasicRun(mesAniRunNow) && IsAniFinished()) SetReturnRunBasic(true);
                break;
        }
    }

    /// <summary>Back to the basic run clip of the run type; with autoReturn a jump or fall clip is left to end by landing.</summary>
    public void SetReturnRunBasic(bool autoReturn)
    {
        if (ResetDown(true, true) || overBonusRoad) return;
        if (autoReturn && !CheckAniAllowReturnRun()) return;
        if (mesAniRunNow == TypeAniRun.callSkis)
        {
            if (typeAniRun == TypeAniRun.runSkisMagnet) PlayRunClip(aniRunSkisMagnet, TypeAniRun.runSkisMagnet);
            else if (typeAniRun == TypeAniRun.runSkis) PlayRunClip(aniRunSkis, TypeAniRun.runSkis);
            RemoveSpeedSlow();
            statusHero = StatusHero.run;
            return;
        }
        if (IsBasicRun(typeAniRun)) PlayRunClip(ClipOf(typeAniRun), typeAniRun);
        if ((typeAniRun == TypeAniRun.runSkis || typeAniRun == TypeAniRun.runSkisMagnet) && skisHide != null) skisHide.SetActive(true);
        statusHero = StatusHero.run;
        AutoControlLast();
    }
}
