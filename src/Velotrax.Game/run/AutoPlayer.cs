using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Engine.Input;
using Velotrax.Engine.Physics;
using Velotrax.Game.State;
using Velotrax.Game.Ui;
using Velotrax.Game.Track;

namespace Velotrax.Game.Run;

/// <summary>
/// The built-in player (--autoplay): it only presses the keys a player has. In the menu it starts a run; in play it
/// looks ahead along its lane with ray casts, reads the obstacles it sees, and jumps, rolls or changes lanes in
/// time; it plays the first-run guide's steps; after a run it waits for the menu and starts again. It reads the
/// game's state but never writes it. Any input of a player ends it (attract mode).
/// </summary>
[ExecutionOrder(-2000)]
public sealed class AutoPlayer : GameBehaviour
{
    /// <summary>Seconds it waits in the menu before starting a run.</summary>
    public float menuWait = 1.0f;
    /// <summary>Seconds of travel ahead it reacts to: lane changes, then jumps and rolls.</summary>
    public float laneLead = 0.95f, jumpLead = 0.32f, rollLead = 0.26f;
    /// <summary>Runs started and commands given, for reports.</summary>
    public int runsStarted, commands;
    /// <summary>The last key it pressed.</summary>
    public Key lastCommand;

    /// <summary>A gap still open this far past its near edge is too long to jump.</summary>
    private const float LongGap = 12f;

    private float _menuSince = -1f;
    private float _pageSince = -1f;
    /// <summary>Seconds it looks at the pages after a run (record, box, results) before going on.</summary>
    public float pageWait = 1.5f;
    private float _nextCommand;
    private float _pausedSince = -1f;
    private int _barrierMask, _groundMask, _itemMask;
    private readonly Key[] _guideKeys = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Space];

    private enum Threat { None, Jump, Roll, Block }

    protected override void Awake()
    {
        _barrierMask = LayerMask.GetMask("LYR-Barrier");
        _groundMask = LayerMask.GetMask("LYR-Terrain", "LYR-Barrier");
    }

    protected override void Update()
    {
        // attract mode: any key, click or pad button of a player hands the game over at once (it runs before
        // everything else in the frame, so the input seen here is the player's, not its own)
        if (World.Input.playerActed && !World.Input.scriptActed)
        {
            Log.Info("autoplay: the player took over");
            enabled = false;
            return;
        }
        var m = Modules;
        var page = m.MainPage;
        if (page == null) return;
        float now = Time.unscaledTime;

        if (Time.timeScale == 0f)
        {
            // paused (focus lost, say): resume after a moment with the back key
            if (_pausedSince < 0f) _pausedSince = now;
            else if (now - _pausedSince > 1f && page.mesPauseGame is { activeSelf: true } && page.mesCountTime is not { activeSelf: true })
            {
                Press(Key.Escape);
                _pausedSince = -1f;
            }
            return;
        }
        _pausedSince = -1f;

        if (m.statusGame == StatusGame.menu)
        {
            if (_menuSince < 0f) _menuSince = now;
            // a quick match asked for (a script's click) waits for its rival: the race starts the run
            if (page.findOpponentsBox is { activeSelf: true }) { _menuSince = -1f; return; }
            // an online race's result stays up for whoever watches; nothing follows it by itself
            if (m.resultOnlineBox is { activeSelf: true }) { _menuSince = -1f; return; }
            // a dialog that opened over the menu by itself (the rate prompt, say) is declined with the back key
            if (!DialogStack.Of(World).IsEmpty)
            {
                if (now - _menuSince >= menuWait)
                {
                    Press(Key.Escape);
                    _menuSince = -1f;
                }
                return;
            }
            if (!page.CanTapToPlay) { _menuSince = -1f; return; }
            if (now - _menuSince >= menuWait)
            {
                Press(Key.Enter);
                runsStarted++;
                _menuSince = -1f;
            }
            return;
        }
        _menuSince = -1f;
        if (m.statusGame == StatusGame.over)
        {
            // it never pays for a revive: the back key declines the offer and closes the dialogs that follow
            if (now >= _nextCommand && (m.mesSaveMeBox is { activeSelf: true } || m.mesNotEnoughKey is { activeSelf: true } ||
                                        m.bonusFirstBox is { activeSelf: true }))
            {
                Press(Key.Escape);
                _nextCommand = now + 0.25f;
            }
            // the pages after a run: a look, then the back key goes on and home
            else if (now >= _nextCommand && (m.containHighScore is { activeSelf: true } || m.containAchievement is { activeSelf: true } ||
                                             m.containOpenBox is { activeSelf: true }))
            {
                if (_pageSince < 0f) _pageSince = now;
                else if (now - _pageSince >= pageWait)
                {
                    Press(Key.Escape);
                    _pageSince = -1f;
                    _nextCommand = now + 0.25f;
                }
            }
            return;
        }
        if (m.statusGame != StatusGame.play) return;

        var hero = m.mainCharacter?.GetComponent<HeroController>();
        if (hero == null || now < _nextCommand) return;

        if (m.gameGuide == "YES")
        {
            // the guide waits for its own gesture; give it one at a calm pace
            int step = m.stepGuide;
            if (step == 5) PressHeadStart(m, now);
            else if (step >= 0 && step < _guideKeys.Length) Command(_guideKeys[step], now, 1.0f);
            return;
        }
        Steer(m, hero, now);
    }

    /// <summary>The guide's last step asks for the head-start button: press it as a player would.</summary>
    private void PressHeadStart(Modules m, float now)
    {
        _nextCommand = now + 1.0f;
        var container = m.containButtonBuy;
        if (container == null) return;
        foreach (var child in container.transform.Children)
        {
            var button = child.gameObject.GetComponent<ButtonItemBuy>();
            if (button == null || button.codeItem != "headStart" || !child.gameObject.activeInHierarchy) continue;
            var target = child.gameObject.GetComponentInChildren<Button>()?.gameObject ?? child.gameObject;
            if (!EventSystem.Of(World).Click(target)) button.ClickButton();
            return;
        }
    }

    private void Steer(Modules m, HeroController hero, float now)
    {
        float speed = WorldSpeed(m);
        var p = hero.transform.position;
        int lane = Math.Clamp((int)MathF.Round(p.X / hero.moveLeftRight), -1, 1);
        bool grounded = hero.statusHero == StatusHero.run && hero.doneJumpHero;

        var (threat, dist) = Look(lane, hero.moveLeftRight, p, speed * laneLead + 4f);
        if (threat == Threat.None)
        {
            // nothing to dodge: go for a pickup in the next lane when the way there is clear, as a player would
            if (grounded && hero.doneMoveLeftRight && !hero.isDown)
            {
                int want = PickupLane(lane, hero.moveLeftRight, p, speed * laneLead * 1.5f + 4f, speed);
                if (want < lane) Command(Key.Left, now, 0.3f);
                else if (want > lane) Command(Key.Right, now, 0.3f);
            }
            return;
        }

        // a command the runner refused (busy for a moment) is given again on the next frames
        if (threat == Threat.Block)
        {
            if (!hero.doneMoveLeftRight) return;
            int best = BestLane(lane, hero.moveLeftRight, p, dist, speed);
            if (best < lane) Command(Key.Left, now, 0.3f);
            else if (best > lane) Command(Key.Right, now, 0.3f);
            else if (grounded && dist <= speed * jumpLead + 2f) Command(Key.Up, now, 0.1f);
            return;
        }
        if (threat == Threat.Jump && grounded && dist <= speed * jumpLead + 1.5f) Command(Key.Up, now, 0.1f);
        else if (threat == Threat.Roll && !hero.isDown && dist <= speed * rollLead + 1.5f) Command(Key.Down, now, 0.1f);
    }

    /// <summary>The nearest thing in a lane within <paramref name="range"/>: what to do about it and how far it is.</summary>
    private (Threat threat, float dist) Look(int lane, float laneWidth, Vector3 from, float range)
    {
        var physics = World.Physics;
        float x = lane * laneWidth;
        float baseY = from.Y;
        float best = float.MaxValue;
        Threat kind = Threat.None;
        Span<float> heights = [0.5f, 1.1f, 2.4f];
        for (int i = 0; i < heights.Length; i++)
        {
            // from just behind the runner's middle, so what it is passing under or over stays in view
            var origin = new Vector3(x, baseY + heights[i], from.Z - 0.6f);
            if (!physics.Raycast(origin, Vector3.UnitZ, out var hit, range, _barrierMask)) continue;
            if (hit.distance >= best) continue;
            var k = Classify(hit.collider);
            if (k == Threat.None) continue;
            best = hit.distance;
            kind = k;
        }
        // a gap ahead: no ground under the lane a little way on, at the nearest of a few probes (so the distance told
        // is the gap's own, and the jump comes in time whatever the speed)
        Span<float> probes = [3f, 5f, 7f, 9f];
        for (int i = 0; i < probes.Length; i++)
        {
            float gapAt = probes[i];
            if (gapAt > range || (kind != Threat.None && best <= gapAt)) break;
            var down = new Vector3(x, baseY + 3f, from.Z + gapAt);
            if (!physics.Raycast(down, -Vector3.UnitY, out _, 12f, _groundMask))
            {
                best = gapAt;
                // a hole longer than a jump carries is no place to jump: go round it
                var beyond = new Vector3(x, baseY + 3f, from.Z + gapAt + LongGap);
                kind = physics.Raycast(beyond, -Vector3.UnitY, out _, 12f, _groundMask) ? Threat.Jump : Threat.Block;
                break;
            }
        }
        return (kind, best);
    }

    private static Threat Classify(Collider c)
    {
        var barrier = c.gameObject.GetComponentInParent<BarrierController>();
        if (barrier == null) return Threat.Block;
        return barrier.obstacleKind switch
        {
            ObstacleKind.lowBarrier or ObstacleKind.slow or ObstacleKind.cones => Threat.Jump,
            ObstacleKind.highBarrier => Threat.Roll,
            ObstacleKind.trainRamp => Threat.None,
            ObstacleKind.sideWall => Threat.None,
            _ => Threat.Block,
        };
    }

    /// <summary>A neighbouring lane with a pickup (not a coin) ahead within <paramref name="range"/> and nothing to dodge on the way; else <paramref name="lane"/>.</summary>
    private int PickupLane(int lane, float laneWidth, Vector3 from, float range, float speed)
    {
        if (_itemMask == 0) _itemMask = LayerMask.GetMask("LYR-Item");
        if (PickupAhead(lane * laneWidth, from, range)) return lane;
        for (int d = -1; d <= 1; d += 2)
        {
            int other = lane + d;
            if (other < -1 || other > 1) continue;
            if (!PickupAhead(other * laneWidth, from, range)) continue;
            var (t, _) = Look(other, laneWidth, from, speed * laneLead + 8f);
            if (t == Threat.None) return other;
        }
        return lane;
    }

    private bool PickupAhead(float x, Vector3 from, float range)
    {
        var physics = World.Physics;
        for (int i = 0; i < 2; i++)
        {
            var origin = new Vector3(x, from.Y + 0.6f + i * 1.2f, from.Z + 1f);
            if (!physics.Raycast(origin, Vector3.UnitZ, out var hit, range, _itemMask, hitTriggers: true)) continue;
            var item = hit.collider.gameObject.GetComponent<ItemInformation>();
            if (item == null || !item.startNow) continue;
            if (item.typeItem is TypeItems.coin or TypeItems.startTunner or TypeItems.endTunner or TypeItems.nextGate) continue;
            return true;
        }
        return false;
    }

    private int BestLane(int lane, float laneWidth, Vector3 from, float blockedAt, float speed)
    {
        int best = lane;
        float bestRoom = blockedAt;
        for (int d = -1; d <= 1; d += 2)
        {
            int other = lane + d;
            if (other < -1 || other > 1) continue;
            var (t, dist) = Look(other, laneWidth, from, speed * laneLead + 8f);
            float room = t == Threat.None ? float.MaxValue : t == Threat.Block ? dist : dist + 6f;
            if (room > bestRoom + 0.5f) { best = other; bestRoom = room; }
        }
        return best;
    }

    private float WorldSpeed(Modules m)
    {
        var terrain = m.MainPage?.GetComponent<TerrainController>();
        float edit = terrain?.numEditSpeed ?? 25f;
        return MathF.Max(1f, edit * m.speedGame * m.speedAddMoreUse);
    }

    private void Command(Key key, float now, float cooldown)
    {
        Press(key);
        _nextCommand = now + cooldown;
    }

    private void Press(Key key)
    {
        World.Input.PressKey(key);
        World.Input.ReleaseKey(key);
        lastCommand = key;
        commands++;
    }
}
