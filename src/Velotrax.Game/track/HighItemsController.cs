using System.Numerics;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Particles;
using Velotrax.Game.State;

namespace Velotrax.Game.Track;

/// <summary>
/// Lays coins and now and then power-ups in the sky while the runner flies (trampoline, jetpack or hoverbike):
/// lane runs of 15–29 coins, 5 units apart, switching between the middle lane and a side lane with one coin
/// half-way at each switch. Everything comes from fixed pools on the object of `Modules.poolOthers`, which
/// also holds the coin-appear and taken effects the pickups play. Cleared when a flight ends and at the game reset.
/// </summary>
public sealed class HighItemsController : GameBehaviour, IResetGameHook
{
    public const string PoolName = "PoolOthers";
    public const float LaneWidth = TrackLayout.LaneWidth;

    /// <summary>y of sky coins and items.</summary>
    public float heighItems = 27.0f;
    /// <summary>z at which they are laid.</summary>
    public float farMaxItems = 50.0f;
    /// <summary>Bounds of the number of coins in one lane run.</summary>
    public Vector2 rangeChange = new(15f, 30f);
    /// <summary>Chance in percent of power-ups beside a coin run.</summary>
    public int percentItems = 5;
    public List<GameObject> listCoins = new();
    public List<GameObject> listItems = new();
    /// <summary>Coin-appear effects.</summary>
    public List<GameObject> listParCoins = new();
    public List<GameObject> listParEatCoins = new();
    public List<GameObject> listParEatItems = new();
    /// <summary>Sky items have been cleared since the last flight.</summary>
    public bool lockAllItem = true;
    /// <summary>Index of the coin laid last.</summary>
    public int oldIndexCoins;
    /// <summary>Coins laid in the current lane run.</summary>
    public int runCoinLane;
    /// <summary>Length of the current lane run.</summary>
    public int totalCoinLane = 15;
    /// <summary>Lane of the current run: −1, 0 or 1.</summary>
    public int indexLane;
    /// <summary>Lane of the previous run.</summary>
    public int oldLane;
    /// <summary>Spacing of sky coins along z.</summary>
    public float distance = 5.0f;

    private readonly List<GameObject> _candidates = new();
    private TrackDraws? _draws;
    private bool _hooked;
    private Transform? _coinHome, _itemHome, _effectHome;

    /// <summary>The child holding a pool when it is home (this object when there is none).</summary>
    private Transform Home(ref Transform? cache, string name) => cache ??= transform.Find(name) ?? transform;

    /// <summary>The generator of this game state's pool, when there is one.</summary>
    public static HighItemsController? Of(Modules m)
    {
        var pool = m.poolOthers;
        if (pool == null || pool.IsDestroyed) return null;
        var c = pool.GetComponent<HighItemsController>();
        return c != null && !c.IsDestroyed ? c : null;
    }

    /// <summary>
    /// The pool of sky items and effects as the game ships it, on the object of `Modules.poolOthers` (made when
    /// there is none, and kept through scene loads); an existing generator is returned as it is.
    /// </summary>
    public static HighItemsController Install(Velotrax.Engine.Core.World world, Modules modules)
    {
        var existing = Of(modules);
        if (existing != null) return existing;
        var go = modules.poolOthers is { IsDestroyed: false } p ? p : world.CreateObject(PoolName);
        modules.poolOthers = go;
        // built hidden, so the generator wakes with its pools in place
        go.SetActive(false);
        var c = go.AddComponent<HighItemsController>();
        // the flights top out with the runner's feet at 20: its middle is at 21
        c.heighItems = 21f;
        var skyCoins = TrackTemplateBuilder.Child(go, "SkyCoins");
        for (int i = 0; i < 30; i++)
        {
            var coin = PickupModels.Coin(skyCoins, "SkyCoin" + i, Vector3.Zero, sky: true).gameObject;
            coin.SetActive(false);
            c.listCoins.Add(coin);
        }
        TypeItems[] kinds =
        [
            TypeItems.magnet, TypeItems.magnet, TypeItems.xpoint, TypeItems.xpoint, TypeItems.sneaker, TypeItems.key,
            TypeItems.mysteryBox, TypeItems.jetpack, TypeItems.jetpack, TypeItems.hoverbike, TypeItems.hoverbike,
        ];
        var skyItems = TrackTemplateBuilder.Child(go, "SkyItems");
        for (int i = 0; i < kinds.Length; i++)
        {
            var item = PickupModels.Pickup(skyItems, "Sky_" + kinds[i] + i, kinds[i], Vector3.Zero, sky: true).gameObject;
            item.SetActive(false);
            c.listItems.Add(item);
        }
        var effects = TrackTemplateBuilder.Child(go, "Effects");
        for (int i = 0; i < 8; i++)
        {
            c.listParCoins.Add(PickupModels.Effect(effects, "ParCoin" + i, PickupModels.GoldRim, true, 101 + i).gameObject);
            c.listParEatCoins.Add(PickupModels.Effect(effects, "ParEatCoin" + i, PickupModels.Gold, false, 201 + i).gameObject);
            c.listParEatItems.Add(PickupModels.Effect(effects, "ParEatItem" + i, Color.FromBytes(140, 230, 255), false, 301 + i).gameObject);
        }
        go.SetActive(true);
        SceneLoader.Of(world).DontDestroyOnLoad(go);
        return c;
    }

    protected override void Awake() => Hook();

    protected override void OnEnable() => Hook();

    protected override void OnDestroy()
    {
        if (_hooked) Modules.RemoveResetGameHook(this);
        _hooked = false;
    }

    private void Hook()
    {
        if (_hooked) return;
        Modules.AddResetGameHook(ResetGameStage.Scene, this);
        _hooked = true;
    }

    void IResetGameHook.OnResetGame(Modules modules) => ResetAllItems();

    private static bool Hidden(GameObject go) => !go.activeInHierarchy;

    protected override void FixedUpdate()
    {
        var m = Modules;
        if (m.statusGame != StatusGame.play) return;
        if (!(m.useJumper || m.useRocket || m.useCable))
        {
            if (!lockAllItem)
            {
                ResetAllItems();
                lockAllItem = true;
            }
            return;
        }
        lockAllItem = false;
        if (listCoins.Count == 0) return;
        if (oldIndexCoins < 0 || oldIndexCoins >= listCoins.Count) oldIndexCoins = 0;

        var last = listCoins[oldIndexCoins];
        if (Hidden(last))
        {
            // a flight begins: the first coin goes into the lane the last run left off in
            Lay(last, indexLane * LaneWidth);
            runCoinLane = 1;
            Draws.ForFlight(begins: true);
            totalCoinLane = DrawRunLength();
            return;
        }
        if (last.transform.position.Z > farMaxItems - distance) return;

        int index = FirstHidden(listCoins);
        if (index < 0) return; // a flight longer than the pool: no more coins
        float x;
        if (oldLane == indexLane) x = indexLane * LaneWidth;
        else
        {
            // one coin half-way at a lane change
            x = LaneWidth * 0.5f * (indexLane != 0 ? indexLane : oldLane);
            oldLane = indexLane;
        }
        Lay(listCoins[index], x);
        oldIndexCoins = index;
        runCoinLane++;

        if (runCoinLane == MathUtil.RoundToInt(rangeChange.X * 0.5f) && (Random.Range(0, 100) < percentItems || m.useJumper))
            AddItems(m.useJumper);
        if (runCoinLane < totalCoinLane) return;

        // a new lane run: between the middle and a side lane
        oldLane = indexLane;
        indexLane = indexLane == 0 ? (Random.Range(0, 2) == 0 ? -1 : 1) : 0;
        runCoinLane = 1;
        totalCoinLane = DrawRunLength();
    }

    private int DrawRunLength() =>
        Random.Range(MathUtil.RoundToInt(rangeChange.X), MathUtil.RoundToInt(rangeChange.Y));

    /// <summary>the flight's stream: the world's alone, the flight's own in a race.</summary>
    private SeededRandom Random => Draws.ForFlight(begins: false);

    private TrackDraws Draws => _draws ??= TrackDraws.Of(World);

    private static int FirstHidden(List<GameObject> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (Hidden(list[i])) return i;
        return -1;
    }

    /// <summary>Power-ups beside the run: one or two, in the lanes the coins are not in.</summary>
    private void AddItems(bool jumper)
    {
        _candidates.Clear();
        for (int i = 0; i < listItems.Count; i++)
        {
            var go = listItems[i];
            if (!Hidden(go)) continue;
            var kind = go.GetComponent<ItemInformation>()?.typeItem;
            // only a trampoline leap may turn into a jetpack or hoverbike flight
            if (!jumper && kind is TypeItems.jetpack or TypeItems.hoverbike) continue;
            _candidates.Add(go);
        }
        int count = jumper ? 1 : Random.Range(0, 2);
        if (count == 1)
        {
            if (_candidates.Count < 2) return;
            int a, b;
            if (indexLane == -1) { a = 0; b = 1; }
            else if (indexLane == 1) { a = 0; b = -1; }
            else { a = -1; b = 1; }
            LayCandidate(a);
            LayCandidate(b);
        }
        else
        {
            if (_candidates.Count < 1) return;
            int lane = indexLane != 0 ? 0 : (Random.Range(0, 2) == 0 ? -1 : 1);
            LayCandidate(lane);
        }
    }

    private void LayCandidate(int lane)
    {
        int pick = Random.Range(0, _candidates.Count);
        var go = _candidates[pick];
        _candidates.RemoveAt(pick);
        Lay(go, lane * LaneWidth);
    }

    /// <summary>Shows a pooled sky object at (x, height, far), lets it decide, and hands it to the last segment on screen.</summary>
    private void Lay(GameObject go, float x)
    {
        var segment = LastSegment();
        var t = go.transform;
        if (segment != null) t.SetParent(segment.transform, true);
        go.SetActive(true);
        t.position = new Vector3(x, heighItems, farMaxItems);
        go.GetComponent<ItemInformation>()?.CallStart();
    }

    private GameObject? LastSegment()
    {
        var shown = Modules.FindTerrainController()?.listShowTerrain;
        if (shown == null || shown.Count == 0) return null;
        var last = shown[^1];
        return last != null && !last.IsDestroyed ? last : null;
    }

    /// <summary>Hides every sky coin and item and takes them back into the pool.</summary>
    public void ResetAllItems()
    {
        Recall(listCoins, Home(ref _coinHome, "SkyCoins"));
        Recall(listItems, Home(ref _itemHome, "SkyItems"));
    }

    private static void Recall(List<GameObject> list, Transform home)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go == null || go.IsDestroyed) continue;
            go.GetComponent<ItemInformation>()?.ResetItem();
            go.SetActive(false);
            if (go.transform.parent != home) go.transform.SetParent(home, false);
        }
    }

    /// <summary>The first idle coin-taken effect of the pool plays at <paramref name="point"/>, with the coin sound.</summary>
    public void PlayEffectEatCoins(Vector3 point)
    {
        PlayAt(listParEatCoins, point);
        Modules.PlayAudioClipFree(Modules.audioEatCoin, true);
    }

    /// <summary>The first idle item-taken effect of the pool plays at <paramref name="point"/>, with the pick-up sound.</summary>
    public void PlayEffectEatItems(Vector3 point, AudioClip? sound = null)
    {
        PlayAt(listParEatItems, point);
        Modules.PlayAudioClipFree(sound ?? Modules.audioEatItem, false);
    }

    /// <summary>The first idle coin-appear effect goes onto <paramref name="parent"/> (at its origin) and plays.</summary>
    public void PlayEffectCoin(GameObject parent)
    {
        var ps = FirstIdle(listParCoins);
        if (ps == null) return;
        var t = ps.transform;
        if (t.parent != parent.transform) t.SetParent(parent.transform, false);
        t.localPosition = Vector3.Zero;
        ps.gameObject.SetActive(true);
        ps.Play();
    }

    private void PlayAt(List<GameObject> pool, Vector3 point)
    {
        var ps = FirstIdle(pool);
        if (ps == null) return;
        // taken effects live on the pool, not on the item that goes away
        var home = Home(ref _effectHome, "Effects");
        if (ps.transform.parent != home) ps.transform.SetParent(home, false);
        ps.transform.position = point;
        ps.gameObject.SetActive(true);
        ps.Play();
    }

    /// <summary>The first effect of the pool not playing; null when all are busy.</summary>
    private static ParticleSystem? FirstIdle(List<GameObject> pool)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var go = pool[i];
            if (go == null || go.IsDestroyed) continue;
            var ps = go.GetComponent<ParticleSystem>();
            if (ps == null) continue;
            // an effect left on an item that has gone away is idle too
            if (!ps.isPlaying || !go.activeInHierarchy) return ps;
        }
        return null;
    }
}
