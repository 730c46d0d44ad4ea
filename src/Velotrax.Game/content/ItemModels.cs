using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.Economy;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Content;

/// <summary>
/// The power-up item models worn by the runner (sneakers, magnet, jetpack, hoverbike), built from primitives
/// with their placements and coin pulls; the hoverboards' placements and pulls; the timer-panel and
/// added-amount templates; the timer icons; and the pick-up sounds.
/// </summary>
public static class ItemModels
{
    /// <summary>
    /// Distance a pulled coin moves per physics step on the shipped models (30 units a second: the coin
    /// catches up with the runner although the world streams past it).
    /// </summary>
    public const float PullSpeed = 0.6f;
    public const float PullRadius = 10f;
    /// <summary>Side of the timer icons in pixels.</summary>
    public const int IconSize = 64;

    /// <summary>
    /// Makes the power-up content and gives it to the scene through <paramref name="modules"/>: the item models and
    /// templates, the timer icons, the hoverboards' placements and pulls, and the pick-up sounds. Call after the
    /// characters are registered.
    /// </summary>
    public static void Install(Modules modules)
    {
        var layers = modules.World?.LayerMask ?? new LayerMask();
        var shoeLeft = Shoe(true, layers);
        var shoeRight = Shoe(false, layers);
        var magnet = Magnet(layers);
        var rocket = Rocket(layers);
        var cable = Hoverbike(layers);
        var panelLeft = TimerPanelTemplate(false);
        var panelRight = TimerPanelTemplate(true);
        var addPoint = EffectAddPointTemplate();

        modules.itemShoeLeft = shoeLeft;
        modules.itemShoeRight = shoeRight;
        modules.itemMagnet = magnet;
        modules.itemRocket = rocket;
        modules.itemCable = cable;
        modules.panelShowEatItemsLeft = panelLeft;
        modules.panelShowEatItemsRight = panelRight;
        modules.panelEffectAddPoint = addPoint;
        if (modules.listIconItem.Count == 0) modules.listIconItem.AddRange(ItemIcons());
        for (int i = 0; i < modules.listSkisUse.Count; i++) FitHoverboard(modules.listSkisUse[i]);
        RegisterSounds(modules);
    }

    /// <summary>Gives a hoverboard template its placement on the bodies and its pull of the coins jumped over.</summary>
    public static void FitHoverboard(GameObject board)
    {
        ItemPlacements.AddTo(board, ItemPlacements.Skis);
        if (board.GetComponent<MagnetController>() == null) AddPull(board, TypeMagnet.hoverboard);
    }

    private static MagnetController AddPull(GameObject model, TypeMagnet type)
    {
        var pull = model.AddComponent<MagnetController>();
        pull.typeMagnet = type;
        pull.radiusMagnet = PullRadius;
        pull.speedMove = PullSpeed;
        return pull;
    }

    // ---- the models ----

    private static GameObject Part(GameObject parent, string name, Shape shape, Vector3 at, Vector3 size, Color color,
        Vector3 euler = default, bool unlit = false) => Primitives.Part(parent, name, shape, at, size, color, euler, unlit);

    private static GameObject Finish(GameObject root, string nameItem, LayerMask layers)
    {
        ItemPlacements.AddTo(root, nameItem);
        Modules.SetLayer(root, "LYR-Hero", true, layers);
        return root;
    }

    /// <summary>A red winged sneaker over the character's own shoe.</summary>
    public static GameObject Shoe(bool left, LayerMask layers)
    {
        var name = left ? ItemPlacements.ShoeLeft : ItemPlacements.ShoeRight;
        var root = new GameObject(name);
        var c = Color.FromBytes;
        float side = left ? -1f : 1f;
        Part(root, "Upper", Shape.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.24f, 0.16f, 0.4f), c(235, 40, 55));
        Part(root, "Toe", Shape.Sphere, new Vector3(0f, 0f, 0.17f), new Vector3(0.24f, 0.14f, 0.16f), c(235, 40, 55));
        Part(root, "Sole", Shape.Cube, new Vector3(0f, -0.07f, 0.02f), new Vector3(0.26f, 0.05f, 0.44f), c(250, 250, 250));
        Part(root, "Wing", Shape.Cube, new Vector3(side * 0.14f, 0.08f, -0.08f), new Vector3(0.03f, 0.14f, 0.2f), c(255, 215, 40),
            new Vector3(-25f, 0f, 0f), unlit: true);
        AddPull(root, TypeMagnet.sneaker);
        return Finish(root, name, layers);
    }

    /// <summary>A red horseshoe magnet with silver poles, held in the right hand.</summary>
    public static GameObject Magnet(LayerMask layers)
    {
        var root = new GameObject(ItemPlacements.Magnet);
        var red = Color.FromBytes(225, 30, 40);
        var silver = Color.FromBytes(215, 220, 232);
        Part(root, "ArmL", Shape.Cube, new Vector3(-0.09f, 0.1f, 0f), new Vector3(0.07f, 0.22f, 0.07f), red);
        Part(root, "ArmR", Shape.Cube, new Vector3(0.09f, 0.1f, 0f), new Vector3(0.07f, 0.22f, 0.07f), red);
        Part(root, "Bow", Shape.Cube, new Vector3(0f, -0.02f, 0f), new Vector3(0.25f, 0.07f, 0.07f), red);
        Part(root, "PoleL", Shape.Cube, new Vector3(-0.09f, 0.24f, 0f), new Vector3(0.075f, 0.06f, 0.075f), silver, unlit: true);
        Part(root, "PoleR", Shape.Cube, new Vector3(0.09f, 0.24f, 0f), new Vector3(0.075f, 0.06f, 0.075f), silver, unlit: true);
        AddPull(root, TypeMagnet.magnet);
        return Finish(root, ItemPlacements.Magnet, layers);
    }

    /// <summary>A jetpack: two steel tanks with red caps and orange flames, strapped to the back.</summary>
    public static GameObject Rocket(LayerMask layers)
    {
        var root = new GameObject(ItemPlacements.Rocket);
        var c = Color.FromBytes;
        Part(root, "Plate", Shape.Cube, new Vector3(0f, 0f, 0.04f), new Vector3(0.34f, 0.4f, 0.04f), c(50, 55, 70));
        foreach (var (n, x) in new[] { ("L", -0.1f), ("R", 0.1f) })
        {
            Part(root, "Tank" + n, Shape.Cylinder, new Vector3(x, 0f, -0.05f), new Vector3(0.15f, 0.46f, 0.15f), c(170, 185, 205));
            Part(root, "Cap" + n, Shape.Sphere, new Vector3(x, 0.24f, -0.05f), new Vector3(0.15f, 0.12f, 0.15f), c(230, 50, 40));
            Part(root, "Flame" + n, Shape.Cone, new Vector3(x, -0.34f, -0.05f), new Vector3(0.12f, 0.22f, 0.12f), c(255, 150, 20),
                new Vector3(180f, 0f, 0f), unlit: true);
        }
        return Finish(root, ItemPlacements.Rocket, layers);
    }

    /// <summary>The hoverbike of the head start: a green deck with a cowl, a dark handlebar and cyan jets, under the feet.</summary>
    public static GameObject Hoverbike(LayerMask layers)
    {
        var root = new GameObject(ItemPlacements.Cable);
        var c = Color.FromBytes;
        var green = c(50, 205, 100);
        Part(root, "Deck", Shape.Cube, new Vector3(0f, -0.06f, 0f), new Vector3(0.8f, 0.16f, 1.7f), green);
        Part(root, "Stripe", Shape.Cube, new Vector3(0f, 0.025f, 0f), new Vector3(0.2f, 0.01f, 1.5f), c(255, 255, 255), unlit: true);
        Part(root, "Cowl", Shape.Cube, new Vector3(0f, 0.25f, 0.72f), new Vector3(0.62f, 0.5f, 0.22f), green, new Vector3(-20f, 0f, 0f));
        Part(root, "Stem", Shape.Cube, new Vector3(0f, 0.55f, 0.66f), new Vector3(0.06f, 0.5f, 0.06f), c(40, 42, 50));
        Part(root, "Bar", Shape.Cube, new Vector3(0f, 0.8f, 0.64f), new Vector3(0.8f, 0.06f, 0.06f), c(40, 42, 50));
        foreach (var (n, z) in new[] { ("Front", 0.55f), ("Back", -0.55f) })
            Part(root, "Jet" + n, Shape.Cylinder, new Vector3(0f, -0.16f, z), new Vector3(0.4f, 0.05f, 0.4f), c(60, 240, 255), unlit: true);
        return Finish(root, ItemPlacements.Cable, layers);
    }

    // ---- the interface templates ----

    private static AnimatorController? _panelMachine;
    private static readonly object PanelGate = new();

    /// <summary>The timer panels' open and close machine ("TriOpen", "TriClose"): a pop and a shrink.</summary>
    public static AnimatorController PanelMachine
    {
        get
        {
            lock (PanelGate) return _panelMachine ??= AnimatorBuilder.Dialog(openLength: 0.2f, closeLength: PanelShowUseItem.CloseSeconds);
        }
    }

    /// <summary>
    /// A timer panel: a rounded tile with the power-up's "Icon", the "RunTime" bar (filled horizontally) and a
    /// "Number" label; the right-column one mirrors the left-column one.
    /// </summary>
    public static GameObject TimerPanelTemplate(bool right)
    {
        var root = new GameObject(right ? "panelShowEatItemsRight" : "panelShowEatItemsLeft");
        var rt = RectTransform.Of(root);
        rt.pivot = Vector2.Zero;
        rt.SetRect(0f, 0f, PanelShowUseItem.PanelWidth, PanelShowUseItem.PanelHeight);
        var back = root.AddComponent<Image>();
        back.color = new Color(0.08f, 0.1f, 0.22f, 0.78f);
        back.cornerRadius = 16f;
        back.raycastTarget = false;

        float iconX = right ? PanelShowUseItem.PanelWidth - 48f : 4f;
        float barX = right ? 8f : 54f;
        var icon = UiBuilder.Panel(root, "Icon", iconX, 4f, 44f, 44f, UiPalette.White);
        icon.preserveAspect = true;
        UiBuilder.Panel(root, "RunTimeBack", barX, 32f, 78f, 12f, new Color(1f, 1f, 1f, 0.22f), 6f);
        var bar = UiBuilder.Panel(root, "RunTime", barX, 32f, 78f, 12f, right ? UiPalette.Green : UiPalette.Yellow, 6f);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 1f;
        UiBuilder.Label(root, "Number", barX, 2f, 78f, 28f, "", 20, UiPalette.White,
            right ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, bold: true);

        root.AddComponent<Animator>().runtimeAnimatorController = PanelMachine;
        return root;
    }

    /// <summary>The added-amount pop-up: "+n" in large yellow letters ("TextXPoint") that pops in the middle of its parent.</summary>
    public static GameObject EffectAddPointTemplate()
    {
        var root = new GameObject("panelEffectAddPoint");
        RectTransform.Of(root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
        var text = UiBuilder.FillLabel(root, "TextXPoint", "+1", 52, UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        text.raycastTarget = false;
        var ani = root.AddComponent<Velotrax.Engine.Animation.Animation>();
        const float length = 0.3f;
        ani.clip = new AnimationClip("AddPointPop", length, (go, t) =>
        {
            float s = 0.6f + 0.6f * Ease.OutBack(t / length);
            go.transform.localScale = new Vector3(s, s, 1f);
        });
        ani.playAutomatically = true;
        return root;
    }

    // ---- the timer icons ----

    /// <summary>The six timer icons, in <c>listIconItem</c> order: hoverboard, sneakers, magnet, jetpack, multiplier, hoverbike.</summary>
    public static List<Sprite> ItemIcons() =>
    [
        Draw("iconHoverboard", Color.FromBytes(32, 184, 184), (x, y) =>
        {
            // a board seen from the side, tilted, with a glow stripe
            float u = (x - 31.5f) * 0.94f + (y - 31.5f) * 0.34f, v = -(x - 31.5f) * 0.34f + (y - 31.5f) * 0.94f;
            if (MathF.Abs(v) <= 5f && MathF.Abs(u) <= 22f) return MathF.Abs(v) <= 1.5f ? Color.FromBytes(255, 90, 200) : Color.white;
            return null;
        }),
        Draw("iconSneaker", Color.FromBytes(236, 72, 64), (x, y) =>
        {
            // a shoe: heel block, toe, white sole and a yellow wing
            bool upper = (x >= 16 && x <= 36 && y >= 20 && y <= 40) || (x >= 30 && x <= 50 && y >= 32 && y <= 42);
            bool sole = x >= 14 && x <= 52 && y >= 43 && y <= 47;
            bool wing = x >= 8 && x <= 18 && y >= 18 && y <= 30 && (x - 8) >= (y - 18) * 0.8f;
            if (sole) return Color.white;
            if (wing) return Color.FromBytes(255, 214, 52);
            return upper ? Color.white : null;
        }),
        Draw("iconMagnet", Color.FromBytes(56, 128, 236), (x, y) =>
        {
            // a horseshoe opening downwards, with white poles
            float dx = x - 31.5f, dy = y - 30f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            bool arc = dy <= 0f && r >= 9f && r <= 19f;
            bool leg = y > 30 && y <= 48 && ((x >= 13 && x <= 22) || (x >= 41 && x <= 50));
            if (leg && y >= 42) return Color.white;
            return arc || leg ? Color.FromBytes(236, 40, 48) : null;
        }),
        Draw("iconJetpack", Color.FromBytes(255, 148, 40), (x, y) =>
        {
            // two tanks side by side with flames below
            bool tank = y >= 12 && y <= 40 && ((x >= 18 && x <= 29) || (x >= 35 && x <= 46));
            bool flame = y > 40 && y <= 54 && (MathF.Abs(x - 23.5f) <= (54 - y) * 0.4f || MathF.Abs(x - 40.5f) <= (54 - y) * 0.4f);
            if (tank) return Color.FromBytes(230, 235, 245);
            return flame ? Color.FromBytes(255, 232, 60) : null;
        }),
        Draw("iconXPoint", Color.FromBytes(150, 92, 232), (x, y) =>
        {
            // "x2" in a blocky hand
            return Glyph2(x - 34, y - 16) || GlyphX(x - 12, y - 24) ? Color.white : null;
        }),
        Draw("iconHoverbike", Color.FromBytes(72, 204, 96), (x, y) =>
        {
            // a deck with a cowl and a handlebar
            bool deck = y >= 40 && y <= 46 && x >= 10 && x <= 54;
            bool cowl = x >= 40 && x <= 48 && y >= 24 && y < 40;
            bool bar = y >= 18 && y <= 22 && x >= 34 && x <= 52;
            bool jet = y > 46 && y <= 50 && ((x >= 14 && x <= 22) || (x >= 42 && x <= 50));
            if (jet) return Color.FromBytes(60, 240, 255);
            if (bar) return Color.FromBytes(40, 42, 50);
            return deck || cowl ? Color.white : null;
        }),
    ];

    // a "2" 20 wide and 32 high from its top-left corner
    private static bool Glyph2(int x, int y)
    {
        if (x < 0 || x >= 20 || y < 0 || y >= 32) return false;
        bool top = y < 6, middle = y >= 13 && y < 19, bottom = y >= 26;
        bool upperRight = x >= 14 && y < 19, lowerLeft = x < 6 && y >= 13;
        return top || middle || bottom || upperRight || lowerLeft;
    }

    // an "x" 20 wide and 24 high
    private static bool GlyphX(int x, int y)
    {
        if (x < 0 || x >= 20 || y < 0 || y >= 24) return false;
        float u = x / 20f, v = y / 24f;
        return MathF.Abs(u - v) < 0.16f || MathF.Abs(u + v - 1f) < 0.16f;
    }

    private static Sprite Draw(string name, Color background, Func<int, int, Color?> glyph)
    {
        var rgba = new byte[IconSize * IconSize * 4];
        for (int y = 0; y < IconSize; y++)
        for (int x = 0; x < IconSize; x++)
        {
            float dx = x - 31.5f, dy = y - 31.5f;
            if (dx * dx + dy * dy > 30.5f * 30.5f) continue;
            var c = glyph(x, y) ?? background;
            int i = (y * IconSize + x) * 4;
            rgba[i] = (byte)(c.r * 255f);
            rgba[i + 1] = (byte)(c.g * 255f);
            rgba[i + 2] = (byte)(c.b * 255f);
            rgba[i + 3] = 255;
        }
        return Sprite.FromPixels(name, IconSize, IconSize, rgba);
    }

    // ---- sounds ----

    /// <summary>The pick-up and power-up sounds, where start-up has not registered its own.</summary>
    public static void RegisterSounds(Modules m)
    {
        m.audioEatCoin ??= SoundSynth.ToClip("audioEatCoin", SoundSynth.Concat(
            SoundSynth.Tone(Waveform.Square, 1320f, 0.05f, Envelope.Pluck, 0.22f),
            SoundSynth.Tone(Waveform.Square, 1980f, 0.12f, Envelope.Hit(0.11f), 0.22f)));
        m.audioEatItem ??= SoundSynth.ToClip("audioEatItem",
            SoundSynth.Tone(Waveform.Triangle, 520f, 1560f, 0.22f, Envelope.Hit(0.2f), 0.4f));
        m.audioUpSkis ??= SoundSynth.ToClip("audioUpSkis",
            SoundSynth.Tone(Waveform.Saw, 220f, 880f, 0.35f, new Envelope(0.01f, 0.2f, 0.4f, 0.1f), 0.25f, vibratoHz: 12f, vibratoDepth: 0.04f));
        m.audioEatBonusBox ??= SoundSynth.ToClip("audioEatBonusBox", SoundSynth.Concat(
            SoundSynth.Tone(Waveform.Square, 784f, 0.08f, Envelope.Pluck, 0.25f),
            SoundSynth.Tone(Waveform.Square, 988f, 0.08f, Envelope.Pluck, 0.25f),
            SoundSynth.Tone(Waveform.Square, 1319f, 0.2f, Envelope.Pluck, 0.25f)));
        m.audioTrapoline ??= SoundSynth.ToClip("audioTrapoline",
            SoundSynth.Tone(Waveform.Sine, 180f, 720f, 0.3f, Envelope.Hit(0.28f), 0.5f));
        m.audioRocket ??= SoundSynth.ToClip("audioRocket", SoundSynth.Mix(
            SoundSynth.Noise(0.6f, new Envelope(0.02f, 0.3f, 0.3f, 0.2f), 0.3f, lowPassHz: 1800f),
            SoundSynth.Tone(Waveform.Saw, 110f, 330f, 0.6f, new Envelope(0.02f, 0.3f, 0.3f, 0.2f), 0.15f)));
        m.audioCable ??= SoundSynth.ToClip("audioCable",
            SoundSynth.Tone(Waveform.Saw, 160f, 480f, 0.5f, new Envelope(0.02f, 0.2f, 0.5f, 0.15f), 0.2f, vibratoHz: 20f, vibratoDepth: 0.05f));
    }
}
