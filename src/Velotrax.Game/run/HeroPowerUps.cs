using System.Globalization;
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Particles;
using Velotrax.Engine.Physics;
using Velotrax.Engine.UI;
using Velotrax.Game.Economy;
using Velotrax.Game.State;
using Velotrax.Game.Track;
using Velotrax.Game.Track.Look;

namespace Velotrax.Game.Run;

/// <summary>
/// The runner's pickups and power-ups: the trigger contacts with the track's items, what each kind gives,
/// the timed power-ups with their item models and looks, the flights (trampoline, jetpack, hoverbike,
/// balloon), the hoverboard of the double tap and the revive clean-up.
/// </summary>
public sealed partial class HeroController
{
    /// <summary>Places in <c>listIconItem</c> of each timer panel's icon.</summary>
    public const int IconHoverboard = 0, IconSneaker = 1, IconMagnet = 2, IconJetpack = 3, IconXPoint = 4, IconHoverbike = 5;
    /// <summary>Seconds the added-amount pop-up stays; the multiplier text is rewritten when it goes.</summary>
    public const float AddPointSeconds = 0.3f;
    /// <summary>Seconds a landed balloon stays on the ground.</summary>
    public const float BalloonStaySeconds = 3f;
    /// <summary>World speed factor of a trampoline leap, relative to <c>speedAddUseRocket</c> (the jetpack and hoverbike use 1).</summary>
    public const float JumperSpeedMore = 0.75f;
    /// <summary>How much higher the camera sits for the balloon flight.</summary>
    public static readonly Vector3 BalloonCameraRise = new(0f, 3f, 0f);

    private HotAirBalloon? _balloon;

    // ---- trigger contacts with pickups ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (onlyShowMenu > 0 || other.IsDestroyed) return;
        var m = Modules;
        if (m.statusGame != StatusGame.play) return;
        var item = other.gameObject.GetComponent<ItemInformation>();
        if (item == null) return;
        var go = item.gameObject;
        var at = go.transform.position;
        switch (item.typeItem)
        {
            case TypeItems.trampoline:
            case TypeItems.roadBonus:
                // the leap starts from the item, which stays on the track
                MoveOntoItem(at);
                m.PlayEffectEatItem(at);
                item.ResetItem();
                RunFunctionItem(item.typeItem, at.X, false);
                break;
            case TypeItems.balloon:
                MoveOntoItem(at);
                DestroyBalloon();
                myHotAirBalloon = HotAirBalloon.Create(go, gameObject);
                _balloon = myHotAirBalloon.GetComponent<HotAirBalloon>();
                item.ResetItem();
                go.SetActive(false);
                RunFunctionItem(TypeItems.balloon, at.X, false);
                break;
            case TypeItems.nextGate:
                if (item.pointFllow != null && !item.pointFllow.IsDestroyed) PassGate(item);
                else RunFunctionItem(TypeItems.nextGate, at.X, false);
                break;
            case TypeItems.startTunner:
                m.SetAllowHoverbike(false);
                break;
            case TypeItems.endTunner:
                m.SetAllowHoverbike(true);
                break;
            case TypeItems.coin:
            {
                // already on its way to a magnet, or not revealed yet
                if (go.GetComponent<MoveToMagnet>() != null) return;
                var t = go.transform;
                if (t.childCount > 0 && !t.GetChild(0).gameObject.activeSelf) return;
                m.PlayEffectEatCoin(at);
                item.ResetItem();
                go.SetActive(false);
                RunFunctionItem(TypeItems.coin, at.X, false);
                break;
            }
            case TypeItems.challenge:
                valueChallenge = item.valueText;
                indexChallenge = item.indexText;
                TakeItem(m, item, at);
                break;
            default:
                TakeItem(m, item, at);
                break;
        }
    }

    internal void TakeItem(Modules m, ItemInformation item, Vector3 at)
    {
        m.PlayEffectEatItem(at, item.typeItem == TypeItems.key ? m.audioEatKey : null);
        item.ResetItem();
        item.gameObject.SetActive(false);
        RunFunctionItem(item.typeItem, at.X, false);
    }

    /// <summary>Seconds a gate holds the camera on its follow point, and the follow lag meanwhile.</summary>
    public const float GateHoldSeconds = 2.0f, GateFollowLag = 0.5f;

    /// <summary>
    /// Passing under a gate: the camera follows the gate's point, left standing where it was passed while the world
    /// runs on, then comes back to the runner (<see cref="SetBackObjectFollow"/>, which removes the point). The point
    /// is a copy: the gate itself belongs to its pooled segment and is laid again with it.
    /// </summary>
    private void PassGate(ItemInformation gate)
    {
        var cam = Cam;
        if (cam == null) return;
        if (itemCamera != null && !itemCamera.IsDestroyed) GameObject.Destroy(itemCamera);
        var point = World.CreateObject("GateCameraPoint");
        point.transform.position = gate.pointFllow!.transform.position;
        itemCamera = point;
        cam.SetObjectFollow(point);
        cam.timeFollow = GateFollowLag;
        CancelInvoke(nameof(SetBackObjectFollow));
        Invoke(nameof(SetBackObjectFollow), GateHoldSeconds);
    }

    private void MoveOntoItem(Vector3 at)
    {
        // the runner never leaves z = 0
        transform.position = new Vector3(at.X, at.Y, 0f);
    }

    // ---- what each kind gives ----

    /// <summary>
    /// Gives what a pickup (or, with <paramref name="useBuy"/>, an in-run consumable button) stands for: counts
    /// coins, keys and stock, and starts the power-ups and flights (the flights centred on the lane of
    /// <paramref name="pointXItems"/>).
    /// </summary>
    public void RunFunctionItem(TypeItems codeItem, float pointXItems, bool useBuy)
    {
        var m = Modules;
        switch (codeItem)
        {
            case TypeItems.coin:
                m.coinPlayer += 1;
                Modules.ShowText(m.textCoinPlay, m.coinPlayer.ToString(CultureInfo.InvariantCulture));
                break;
            case TypeItems.key:
                // saved at once: a key picked up must survive closing the game mid-run
                m.totalKey += 1;
                m.SaveKey();
                break;
            case TypeItems.sneaker:
                if (!m.usePower)
                {
                    AttachItem(ItemPlacements.ShoeLeft, m.itemShoeLeft);
                    AttachItem(ItemPlacements.ShoeRight, m.itemShoeRight);
                }
                m.usePower = true;
                m.SetPanelShowItem(TypeItems.sneaker, Icon(IconSneaker));
                break;
            case TypeItems.magnet:
                if (!m.useMagnet) AttachItem(ItemPlacements.Magnet, m.itemMagnet);
                m.useMagnet = true;
                m.SetPanelShowItem(TypeItems.magnet, Icon(IconMagnet));
                SetAniAddMagnet();
                break;
            case TypeItems.jetpack:
                if (!m.useRocket) AttachItem(ItemPlacements.Rocket, m.itemRocket);
                SetLaneFollowItem(pointXItems);
                m.distanceEnemy = 2;
                m.useRocket = true;
                m.SetPanelShowItem(TypeItems.jetpack, Icon(IconJetpack));
                CreateEffectItemFly(1.0f);
                SetAniAddRocket();
                JumpHero();
                break;
            case TypeItems.trampoline:
                SetLaneFollowItem(pointXItems);
                m.distanceEnemy = 2;
                m.useJumper = true;
                // the other flights end first: their endings put the world speed back to normal
                SetAniAddJumper();
                CreateEffectItemFly(JumperSpeedMore);
                JumpHero();
                break;
            case TypeItems.xpoint:
                if (!m.useXPoint)
                {
                    // the multiplier doubles; its added part comes off again when it ends
                    m.numberXpoint = m.xPointPlayer;
                    m.xPointPlayer += m.numberXpoint;
                    m.ShowPanelEffectAddPoint(m.numberXpoint, Vector3.Zero, m.containEffectAddPoint, AddPointSeconds);
                    Invoke(nameof(UpdateXPoint), AddPointSeconds);
                }
                m.useXPoint = true;
                m.SetPanelShowItem(TypeItems.xpoint, Icon(IconXPoint));
                break;
            case TypeItems.hoverboard:
                if (m.totalSkis < m.maxHoverboard) m.totalSkis += 1;
                m.SaveSkis();
                break;
            case TypeItems.scoreBooster:
                if (useBuy)
                {
                    // for the rest of the run
                    m.xPointPlayer += 1;
                    m.ShowPanelEffectAddPoint(1, Vector3.Zero, m.containEffectAddPoint, AddPointSeconds);
                    Invoke(nameof(UpdateXPoint), AddPointSeconds);
                }
                else if (m.totalScoreBooster < m.maxScorebooster) m.totalScoreBooster += 1;
                break;
            case TypeItems.headStart:
                if (m.totalHeadStart < m.maxHeadstart) m.totalHeadStart += 1;
                break;
            case TypeItems.mysteryBox:
                // opened after the run
                m.totalMysteryBox += 1;
                break;
            case TypeItems.hoverbike:
                if (!m.useCable) AttachItem(ItemPlacements.Cable, m.itemCable);
                SetLaneFollowItem(pointXItems);
                m.distanceEnemy = 2;
                m.useCable = true;
                m.SetPanelShowItem(TypeItems.hoverbike, Icon(IconHoverbike));
                CreateEffectItemFly(1.0f);
                SetAniAddCable();
                JumpHero();
                break;
            case TypeItems.balloon:
                SetLaneFollowItem(pointXItems);
                RemoveEffectItemFly();
                ResetStatus();
                m.distanceEnemy = 2;
                m.statusGame = StatusGame.flyScene;
                SetAniAddBalloon();
                Cam?.UpdateDeltaPoint(BalloonCameraRise);
                HighItemsController.Of(m)?.ResetAllItems();
                break;
            case TypeItems.missions:
                m.MissionPickup();
                break;
            case TypeItems.challenge:
                m.ChallengePickup(valueChallenge, indexChallenge, this);
                break;
            case TypeItems.nextGate:
                break;
            case TypeItems.roadBonus:
                SetLaneFollowItem(pointXItems);
                m.distanceEnemy = 2;
                m.useBonus = true;
                m.SetAllowHoverbike(false);
                m.statusGame = StatusGame.bonusEffect;
                m.runAffterDownBonus = false;
                SetAniAddBonus();
                JumpHero();
                break;
            case TypeItems.boxBonus:
                if (!m.useBonus) break;
                PlaySound(m.audioEatBonusBox);
                GrantPrizeBox(m);
                SetDownBonusRoad(2);
                break;
            case TypeItems.startTunner:
                m.SetAllowHoverbike(false);
                break;
            case TypeItems.endTunner:
                m.SetAllowHoverbike(true);
                break;
        }
    }

    private Sprite? Icon(int index)
    {
        var icons = Modules.listIconItem;
        return index >= 0 && index < icons.Count ? icons[index] : null;
    }

    private GameObject? AttachItem(string nameItem, GameObject? template) =>
        Modules.SetModelUseItem(gameObject, codeBody, template, nameItem, true);

    private void RemoveItemModel(string nameItem) => Modules.RemoveModelUseItem(gameObject, nameItem);

    /// <summary>Puts the runner on the lane of a pickup at <paramref name="pointItems"/> (flights start centred on it).</summary>
    public void SetLaneFollowItem(float pointItems)
    {
        int n = (int)MathF.Round(pointItems, MidpointRounding.ToEven);
        int lane = n <= -2 ? -1 : n >= 2 ? 1 : 0;
        numberLaneOld = numberLaneNew = lane;
        var p = transform.position;
        transform.position = new Vector3(lane * moveLeftRight, p.Y, 0f);
        oldPointBefore = transform.position;
    }

    /// <summary>A flight's world speed (<c>speedAddUseRocket</c> × <paramref name="speedMore"/>), its speed lines and a wider collider.</summary>
    public void CreateEffectItemFly(float speedMore)
    {
        var m = Modules;
        m.speedAddMoreUse = m.speedAddUseRocket * speedMore;
        PlayFlyEffect(m.parSpeedFly, true);
        SetColliderWidth(2f * originScaleX);
    }

    /// <summary>Undoes <see cref="CreateEffectItemFly"/>.</summary>
    public void RemoveEffectItemFly()
    {
        var m = Modules;
        m.speedAddMoreUse = 1.0f;
        PlayFlyEffect(m.parSpeedFly, false);
        SetColliderWidth(originScaleX);
    }

    private void SetColliderWidth(float x)
    {
        if (myCollider == null || myCollider.IsDestroyed) return;
        var t = myCollider.transform;
        var s = t.localScale;
        t.localScale = new Vector3(x, s.Y, s.Z);
    }

    private static void PlayFlyEffect(GameObject? effect, bool on)
    {
        if (effect == null || effect.IsDestroyed) return;
        if (on)
        {
            effect.SetActive(true);
            effect.GetComponent<ParticleSystem>()?.Play();
        }
        else
        {
            effect.GetComponent<ParticleSystem>()?.Stop();
            effect.SetActive(false);
        }
    }

    // ---- the hoverboard (double tap) ----

    /// <summary>
    /// The double tap: rides a hoverboard from stock for its duration. Only in play, off the bonus road, with no
    /// board or flight on and at least one board left; in the guide only at its hoverboard step.
    /// </summary>
    public void UseSkis()
    {
        var m = Modules;
        if (onlyShowMenu > 0 || m.statusGame != StatusGame.play || m.useBonus) return;
        if (!CheckAniAllowSkis() || m.totalSkis < 1) return;
        if (m.gameGuide == "YES")
        {
            if (m.stepGuide != 4) return;
            AdvanceGuide(4);
        }
        PlaySound(m.audioUpSkis);
        m.SetPanelShowItem(TypeItems.hoverboard, Icon(IconHoverboard));
        m.useSkis = true;
        m.totalSkis -= 1;
        m.SaveSkis();
        skisNow = AttachItem(ItemPlacements.Skis, mySkis);

        var before = typeAniRun;
        if (typeAniRun == TypeAniRun.runMagnet) typeAniRun = TypeAniRun.runSkisMagnet;
        else if (typeAniRun == TypeAniRun.runNormal) typeAniRun = TypeAniRun.runSkis;
        if (aniCallSkis == null)
        {
            RemoveSpeedSlow();
            if (before != typeAniRun) PlayRunClip(ClipOf(typeAniRun), typeAniRun);
        }
        else
        {
            // the board's run clip follows when the call ends
            CallAniNew(aniCallSkis, TypeAniRun.callSkis, false, 1.0f, 0f, -1f);
        }
        // a roll ends: the runner stands up on the board
        if (isDown) ResetDown(false, false);
    }

    // ---- looks (run types) ----

    /// <summary>The run type's basic clip replaces the one playing, unless a jump, fall, roll or other one-shot holds it (it returns to the new look when it ends).</summary>
    private void SwapRunClip()
    {
        var now = mesAniRunNow;
        if (IsJumpOrFall(now) || isDown || now == TypeAniRun.callSkis || now >= TypeAniRun.balloonUp && now <= TypeAniRun.balloonDriver
            || now >= TypeAniRun.dieFront) return;
        if (IsBasicRun(typeAniRun)) PlayRunClip(ClipOf(typeAniRun), typeAniRun);
    }

    public void SetAniAddMagnet()
    {
        var before = typeAniRun;
        typeAniRun = typeAniRun switch
        {
            TypeAniRun.runNormal => TypeAniRun.runMagnet,
            TypeAniRun.runSkis => TypeAniRun.runSkisMagnet,
            TypeAniRun.runRocket => TypeAniRun.runRocketMagnet,
            TypeAniRun.runCable => TypeAniRun.runCableMagnet,
            _ => typeAniRun,
        };
        if (before != typeAniRun) SwapRunClip();
        ResetDown(false, false);
    }

    public void SetAniRemoveMagnet()
    {
        var before = typeAniRun;
        typeAniRun = typeAniRun switch
        {
            TypeAniRun.runMagnet => TypeAniRun.runNormal,
            TypeAniRun.runSkisMagnet => TypeAniRun.runSkis,
            TypeAniRun.runRocketMagnet => TypeAniRun.runRocket,
            TypeAniRun.runCableMagnet => TypeAniRun.runCable,
            _ => typeAniRun,
        };
        if (before != typeAniRun) SwapRunClip();
        ResetDown(false, false);
    }

    public void SetAniRemoveSkis()
    {
        var before = typeAniRun;
        if (typeAniRun == TypeAniRun.runSkisMagnet) typeAniRun = TypeAniRun.runMagnet;
        else if (typeAniRun == TypeAniRun.runSkis) typeAniRun = TypeAniRun.runNormal;
        if (before != typeAniRun) SwapRunClip();
        ResetDown(false, false);
    }

    /// <summary>The jetpack look: a hoverbike flight ends, the board is put away, the jetpack run clip plays.</summary>
    public void SetAniAddRocket()
    {
        var m = Modules;
        SetAniAddFlight(TypeItems.hoverbike, ref m.useCable, ItemPlacements.Cable,
            m.useMagnet ? TypeAniRun.runRocketMagnet : TypeAniRun.runRocket);
    }

    /// <summary>The hoverbike look: a jetpack flight ends, the board is put away, the hoverbike run clip plays.</summary>
    public void SetAniAddCable()
    {
        var m = Modules;
        SetAniAddFlight(TypeItems.jetpack, ref m.useRocket, ItemPlacements.Rocket,
            m.useMagnet ? TypeAniRun.runCableMagnet : TypeAniRun.runCable);
    }

    /// <summary>Common to both flight looks: the other flight's panel and model go, the board is put away, the run clip plays.</summary>
    private void SetAniAddFlight(TypeItems otherFlight, ref bool otherInUse, string otherModel, TypeAniRun look)
    {
        var m = Modules;
        RemoveProgress(otherFlight);
        skisHide = Modules.HideModelUseItem(gameObject, ItemPlacements.Skis);
        if (otherInUse)
        {
            otherInUse = false;
            RemoveItemModel(otherModel);
        }
        m.useJumper = false;
        typeAniRun = look;
        PlayRunClip(ClipOf(typeAniRun), typeAniRun);
    }

    /// <summary>The trampoline look: jetpack and hoverbike end, the board is put away, the leap clip plays once.</summary>
    public void SetAniAddJumper()
    {
        var m = Modules;
        RemoveProgress(TypeItems.jetpack);
        RemoveProgress(TypeItems.hoverbike);
        skisHide = Modules.HideModelUseItem(gameObject, ItemPlacements.Skis);
        if (m.useCable) RemoveCableItem(false);
        if (m.useRocket) RemoveRocketItem(false);
        typeAniRun = TypeAniRun.runJumper;
        CallAniNew(aniRunJumper, TypeAniRun.runJumper, false, 1.0f, 0f, -1f);
        ResetDown(false, false);
    }

    /// <summary>The balloon: every other flight ends, the board is put away and the climb-in clip plays.</summary>
    public void SetAniAddBalloon()
    {
        var m = Modules;
        RemoveProgress(TypeItems.jetpack);
        RemoveProgress(TypeItems.hoverbike);
        skisHide = Modules.HideModelUseItem(gameObject, ItemPlacements.Skis);
        if (m.useCable)
        {
            m.useCable = false;
            RemoveItemModel(ItemPlacements.Cable);
        }
        if (m.useRocket)
        {
            m.useRocket = false;
            RemoveItemModel(ItemPlacements.Rocket);
        }
        m.useJumper = false;
        SetAniAfterFall();
        if (aniMoveUp != null && aniHero != null && !aniHero.IsDestroyed)
            CallAniNew(aniMoveUp, TypeAniRun.balloonUp, false, 1.0f, 0f, -1f);
        else
        {
            // without the climb-in clip the flight starts at once
            CallAniNew(aniDriver, TypeAniRun.balloonDriver, true, 1.0f, 0f, m.maxSpeedAni);
            FlyBalloon();
        }
    }

    /// <summary>Entering the bonus road: every running power-up ends and the bonus leap clip plays.</summary>
    public void SetAniAddBonus()
    {
        var m = Modules;
        RemoveProgress(TypeItems.hoverboard);
        RemoveProgress(TypeItems.sneaker);
        RemoveProgress(TypeItems.magnet);
        RemoveProgress(TypeItems.xpoint);
        RemoveProgress(TypeItems.jetpack);
        RemoveProgress(TypeItems.hoverbike);
        if (m.useSkis) RemoveSkisItem(false);
        if (m.usePower) RemovePowerItem();
        if (m.useMagnet) RemoveMagnetItem(false);
        if (m.useXPoint) RemoveXPointItem();
        if (m.useCable) RemoveCableItem(false);
        if (m.useRocket) RemoveRocketItem(false);
        typeAniRun = TypeAniRun.runNormal;
        CallAniNew(aniRunBonus, TypeAniRun.runBonus, false, 1.0f, 0f, -1f);
    }

    // ---- ending power-ups ----

    public void RemoveSkisItem(bool setAni)
    {
        Modules.useSkis = false;
        RemoveItemModel(ItemPlacements.Skis);
        skisNow = null;
        skisHide = null;
        if (setAni) SetAniRemoveSkis();
    }

    public void RemovePowerItem()
    {
        Modules.usePower = false;
        RemoveItemModel(ItemPlacements.ShoeLeft);
        RemoveItemModel(ItemPlacements.ShoeRight);
    }

    public void RemoveMagnetItem(bool setAni)
    {
        Modules.useMagnet = false;
        RemoveItemModel(ItemPlacements.Magnet);
        if (setAni) SetAniRemoveMagnet();
    }

    /// <summary>The jetpack ends (at the top of its flight, or when another flight takes over).</summary>
    public void RemoveRocketItem(bool setAni)
    {
        Modules.useRocket = false;
        RemoveItemModel(ItemPlacements.Rocket);
        if (setAni) SetAniRemoveJumperRocketCable();
        RemoveEffectItemFly();
    }

    /// <summary>The hoverbike ends (at the top of its flight, or when another flight takes over).</summary>
    public void RemoveCableItem(bool setAni)
    {
        Modules.useCable = false;
        RemoveItemModel(ItemPlacements.Cable);
        if (setAni) SetAniRemoveJumperRocketCable();
        RemoveEffectItemFly();
    }

    /// <summary>The trampoline leap ends (it has no model).</summary>
    public void RemoveJumperItem(bool setAni)
    {
        Modules.useJumper = false;
        if (setAni) SetAniRemoveJumperRocketCable();
        RemoveEffectItemFly();
    }

    /// <summary>Ends every timer panel of <paramref name="codeItem"/> at the next physics step, with its power-up.</summary>
    public void RemoveProgress(TypeItems codeItem)
    {
        var contain = Modules.containMesItems;
        if (contain == null || contain.IsDestroyed) return;
        var children = contain.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var p = children[i].gameObject.GetComponent<PanelShowUseItem>();
            if (p != null && !p.IsGone && p.codeItemNow == codeItem) p.RemovePanel(true);
        }
    }

    /// <summary>True while the timer panel of a jetpack or hoverbike flight is shown (the runner stays up).</summary>
    private bool FlightPanelShown()
    {
        var contain = Modules.containMesItems;
        if (contain == null || contain.IsDestroyed) return false;
        var children = contain.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var p = children[i].gameObject.GetComponent<PanelShowUseItem>();
            if (p != null && !p.IsGone && (p.codeItemNow == TypeItems.jetpack || p.codeItemNow == TypeItems.hoverbike)) return true;
        }
        return false;
    }

    /// <summary>The revive clean-up: every item model comes off and the multiplier pickup's part with it.</summary>
    public void ResetItemUse()
    {
        var items = ItemPlacements.ItemNames;
        for (int i = 0; i < items.Length; i++) RemoveItemModel(items[i]);
        skisNow = null;
        skisHide = null;
        var m = Modules;
        if (m.useXPoint)
        {
            m.xPointPlayer -= m.numberXpoint;
            Modules.ShowText(m.textXPointPlay, m.XPointText());
        }
        // a flight's speed lines and wide collider do not outlive it
        PlayFlyEffect(m.parSpeedFly, false);
        SetColliderWidth(originScaleX);
    }

    /// <summary>Hides the challenge panel (timed after a challenge letter is shown).</summary>
    public void AudoHideChallenge() => Modules.panelChallenge?.SetActive(false);

    // ---- the balloon flight ----

    private ChangeHeightFog? HeightFog => MainCamera?.GetComponent<ChangeHeightFog>();

    /// <summary>The climb-in clip has ended: the balloon rises to <see cref="balloonHeight"/>.</summary>
    public void FlyBalloon()
    {
        checkFalling = false;
        Cam?.ResetTimeFollow();
        speedFlying = numSpeedAct * speedBalloonFly;
        var body = Body;
        if (body != null)
        {
            body.isKinematic = true;
            body.useGravity = false;
            body.interpolation = RigidbodyInterpolation.None;
        }
        mesFlyBalloon = true;
        var fog = HeightFog;
        if (fog != null) fog.enabled = true;
        runTimeFlying = 0;
    }

    /// <summary>Per frame: the rise, the stay at the top (a new scene is chosen out of sight), then the fall; and the landing of the balloon.</summary>
    private void RunFlyBalloon()
    {
        if (_balloon != null && !_balloon.landed && mesAniRunNow == TypeAniRun.balloonDown) LandBalloon(checkEnterExitCol);
        if (!mesFlyBalloon) return;
        float dt = Time.deltaTime;
        var p = transform.position;
        var n = MathUtil.MoveTowards(p, new Vector3(p.X, balloonHeight, 0f), speedFlying * dt);
        transform.position = n;
        if (n.Y < balloonHeight)
        {
            var cam = Cam;
            if (cam != null) LowerCameraPitch(cam, dt);
            return;
        }
        if (!isFlying)
        {
            isFlying = true;
            MainCamera?.GetComponent<TerrainController>()?.SetNewScene(-1);
        }
        runTimeFlying += dt;
        if (runTimeFlying >= timeFlying) SetFallBalloon();
    }

    /// <summary>The stay at the top is over: the runner falls under gravity and the camera comes back down.</summary>
    public void SetFallBalloon()
    {
        RemoveSpeedSlow();
        checkFalling = true;
        isFlying = mesFlyBalloon = false;
        SetRigibodyNormal();
        Cam?.ResetDeltaPoint();
        BeginSafeLanding();
    }

    /// <summary>Landed: the balloon stays on <paramref name="ground"/> for a while and the height fog goes back to normal.</summary>
    private void LandBalloon(GameObject? ground)
    {
        _balloon?.LeaveOn(ground);
        CancelInvoke(nameof(DestroyBalloon));
        Invoke(nameof(DestroyBalloon), BalloonStaySeconds);
        var fog = HeightFog;
        if (fog != null)
        {
            fog.ResetValue();
            fog.enabled = false;
        }
    }

    /// <summary>Removes the balloon the runner rode (timed after the landing; at once when another is taken).</summary>
    public void DestroyBalloon()
    {
        if (myHotAirBalloon != null && !myHotAirBalloon.IsDestroyed) GameObject.Destroy(myHotAirBalloon);
        myHotAirBalloon = null;
        _balloon = null;
    }

    /// <summary>Prize amounts of the bonus road's box by draw 1 … 4: keys, hoverboards, head starts, score boosters.</summary>
    public static readonly int[] PrizeBoxAmounts = [0, 15, 15, 10, 7];

    /// <summary>The bonus road's prize box: one of four prizes, drawn evenly, granted and shown as a reward.</summary>
    public int GrantPrizeBox(Modules m)
    {
        int r = World.Random.Range(1, 5);
        m.BonusMissionsChallenge(r, "", PrizeBoxAmounts[r], transform.position);
        return r;
    }
}
