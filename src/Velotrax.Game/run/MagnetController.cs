using System.Globalization;
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Run;

/// <summary>
/// Coin attraction, on the magnet model, the sneaker models and the hoverboard model. Ten times a second it
/// looks for shown coins within <see cref="radiusMagnet"/>: the magnet pulls every one towards itself; the
/// sneakers (without a magnet) and the hoverboard (without magnet or sneakers) pull only the coins in the
/// runner's own column that were jumped over, below and behind the runner, towards the runner.
/// </summary>
public sealed class MagnetController : GameBehaviour
{
    public float radiusMagnet = 10.0f;
    /// <summary>Distance a pulled coin moves per physics step.</summary>
    public float speedMove = 0.1f;
    /// <summary>A pulled coin within this distance of its target has arrived.</summary>
    public float radiusEnd = 0.1f;
    public TypeMagnet typeMagnet = TypeMagnet.magnet;
    /// <summary>Game time of the last scan.</summary>
    public float oldTime;

    /// <summary>Seconds between two scans.</summary>
    public const float ScanPeriod = 0.1f;
    /// <summary>Largest sideways distance of a coin in the runner's column.</summary>
    public const float ColumnHalfWidth = 0.5f;

    private readonly List<Collider> _found = new();
    private int _itemMask;

    protected override void FixedUpdate()
    {
        var m = Modules;
        var s = m.statusGame;
        if (s != StatusGame.play && s != StatusGame.flyScene && s != StatusGame.bonusEffect) return;
        switch (typeMagnet)
        {
            case TypeMagnet.sneaker when m.useMagnet:
            case TypeMagnet.hoverboard when m.useMagnet || m.usePower:
                return;
        }
        float now = Time.time;
        if (now - oldTime < ScanPeriod && oldTime > 0f) return;
        oldTime = now;

        if (_itemMask == 0) _itemMask = LayerMask.GetMask("LYR-Item");
        var runner = m.mainCharacter;
        if (typeMagnet != TypeMagnet.magnet && (runner == null || runner.IsDestroyed)) return;
        _found.Clear();
        World.Physics.OverlapSphere(transform.position, radiusMagnet, _found, _itemMask);
        for (int i = 0; i < _found.Count; i++)
        {
            var coin = PullableCoin(_found[i]);
            if (coin == null) continue;
            GameObject target;
            if (typeMagnet == TypeMagnet.magnet) target = gameObject;
            else
            {
                var r = runner!.transform.position;
                var c = coin.transform.position;
                // coins jumped over: in the runner's column, below and behind it
                if (MathF.Abs(r.X - c.X) > ColumnHalfWidth || c.Y >= r.Y || c.Z >= r.Z) continue;
                target = runner;
            }
            var pull = coin.gameObject.AddComponent<MoveToMagnet>();
            pull.myMagnet = target;
            pull.speedMove = speedMove;
            pull.radiusEnd = radiusEnd;
        }
        _found.Clear();
    }

    /// <summary>The coin behind a collider when it is shown and not already being pulled, else none.</summary>
    public static ItemInformation? PullableCoin(Collider c)
    {
        if (c.IsDestroyed) return null;
        var item = c.gameObject.GetComponent<ItemInformation>();
        if (item == null || item.typeItem != TypeItems.coin || !item.gameObject.activeInHierarchy) return null;
        if (item.gameObject.GetComponent<MoveToMagnet>() != null) return null;
        var t = item.transform;
        if (t.childCount > 0 && !t.GetChild(0).gameObject.activeSelf) return null;
        return item;
    }
}

/// <summary>
/// A coin on its way to a magnet: taken off its segment with its collider off, it moves <see cref="speedMove"/>
/// per physics step towards <see cref="myMagnet"/>; on arrival it counts, then goes back to its place on the
/// segment, hidden, and this component goes. The run's end (or a lost target) puts it back uncounted.
/// </summary>
public sealed class MoveToMagnet : GameBehaviour
{
    public GameObject? myMagnet;
    public float speedMove = 0.1f;
    public float radiusEnd = 0.1f;
    public GameObject? oldParent;

    private Vector3 _oldLocalPosition;
    private Quaternion _oldLocalRotation = Quaternion.Identity;
    private Collider? _collider;
    private bool _done;

    protected override void Awake()
    {
        var t = transform;
        oldParent = t.parent?.gameObject;
        _oldLocalPosition = t.localPosition;
        _oldLocalRotation = t.localRotation;
        t.SetParent(null, true);
        _collider = GetComponent<Collider>();
        if (_collider != null) _collider.enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (_done) return;
        var m = Modules;
        if (myMagnet == null || myMagnet.IsDestroyed || !myMagnet.activeInHierarchy || m.statusGame == StatusGame.over)
        {
            Restore();
            return;
        }
        var p = transform.position;
        var target = myMagnet.transform.position;
        if (Vector3.Distance(p, target) > radiusEnd)
        {
            transform.position = MathUtil.MoveTowards(p, target, speedMove);
            return;
        }
        m.PlayEffectEatCoin(p);
        m.coinPlayer += 1;
        Modules.ShowText(m.textCoinPlay, m.coinPlayer.ToString(CultureInfo.InvariantCulture));
        Restore();
    }

    /// <summary>Back on the segment where it was, collider on, reset and hidden; the pull ends.</summary>
    private void Restore()
    {
        _done = true;
        var t = transform;
        if (oldParent != null && !oldParent.IsDestroyed)
        {
            t.SetParent(oldParent.transform, false);
            t.localPosition = _oldLocalPosition;
            t.localRotation = _oldLocalRotation;
        }
        if (_collider != null && !_collider.IsDestroyed) _collider.enabled = true;
        GetComponent<ItemInformation>()?.ResetItem();
        gameObject.SetActive(false);
        GameObject.Destroy(this);
    }
}
