using System.Numerics;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Engine.UI;
using Velotrax.Game.Content;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Track;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Tests.Run;

/// <summary>
/// The runner's test world with what the power-ups need around it: the item models, icons and templates,
/// an in-run display (timer-panel stack, pop-up layer, coin and multiplier texts) and an effect-sound pool.
/// </summary>
internal sealed class PowerTestWorld
{
    public readonly HeroTestWorld w;
    public readonly Text coinText;
    public readonly Text xPointText;

    public World world => w.world;
    public Modules m => w.modules;
    public HeroController hero => w.hero;
    public GameObject runner => w.runner;

    public int ItemLayer => world.LayerMask.NameToLayer("LYR-Item");
    public const int StepsPerSecond = 50;

    public PowerTestWorld(bool play = true)
    {
        w = new HeroTestWorld(play: false);
        ItemModels.Install(m);
        var canvas = world.CreateObject("CanvasMainGame");
        RectTransform.Of(canvas);
        canvas.AddComponent<Canvas>();
        m.containMesItems = UiBuilder.Rect(canvas, "containMesItems", 16f, 130f, 150f, 300f);
        m.containEffectAddPoint = UiBuilder.Rect(canvas, "containEffectAddPoint", 0f, 0f, 480f, 800f);
        coinText = UiBuilder.Label(canvas, "TextCoinPlay", 0f, 0f, 100f, 40f, "0", 20, Color.white);
        xPointText = UiBuilder.Label(canvas, "TextXPointPlay", 0f, 40f, 100f, 40f, "1x", 20, Color.white);
        m.textCoinPlay = coinText.gameObject;
        m.textXPointPlay = xPointText.gameObject;
        for (int i = 0; i < 3; i++)
        {
            var p = world.CreateObject("Player" + i);
            p.AddComponent<AudioSource>().playOnAwake = false;
            m.audioSource.Add(p);
        }
        if (play) w.StartRun();
    }

    public void Step(int frames = 1) => w.Step(frames);
    public void StepSeconds(float seconds) => w.StepSeconds(seconds);
    public int StepUntil(Func<bool> done, int max = 600) => w.StepUntil(done, max);

    /// <summary>The timer panels now shown (not yet gone), in stack order.</summary>
    public List<PanelShowUseItem> Panels()
    {
        var list = new List<PanelShowUseItem>();
        foreach (var t in m.containMesItems!.transform.Children)
        {
            var p = t.gameObject.GetComponent<PanelShowUseItem>();
            if (p != null && !p.IsGone) list.Add(p);
        }
        return list;
    }

    public PanelShowUseItem? Panel(TypeItems kind) => Panels().Find(p => p.codeItemNow == kind);

    /// <summary>A pickup the track would lay: a trigger on "LYR-Item" with an <see cref="ItemInformation"/> and a visible child.</summary>
    public ItemInformation AddItem(TypeItems kind, Vector3 at, GameObject? parent = null, float size = 1.4f)
    {
        var go = parent != null ? UiBuilderChild(parent, "Item_" + kind) : world.CreateObject("Item_" + kind);
        go.layer = ItemLayer;
        go.transform.position = at;
        var item = go.AddComponent<ItemInformation>();
        item.typeItem = kind;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(size, size, size);
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        model.layer = ItemLayer;
        item.meshShow = model;
        return item;
    }

    private static GameObject UiBuilderChild(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>The first child of the runner named <paramref name="name"/>, and the name of the object it hangs from.</summary>
    public (GameObject? item, string? mount) Attached(string name)
    {
        var item = Modules.GetChildByName(runner, name);
        return (item, item?.transform.parent?.name);
    }

    public AudioSource? PlayerWith(AudioClip? clip)
    {
        foreach (var p in m.audioSource)
        {
            var src = p.GetComponent<AudioSource>()!;
            if (src.isPlaying && ReferenceEquals(src.clip, clip)) return src;
        }
        return null;
    }

    public void StopSounds()
    {
        foreach (var p in m.audioSource) p.GetComponent<AudioSource>()!.Stop();
    }
}
