/*
 * Builds the mystery-box page and the animations that play on it. Build lays out the canvas,
 * routes a tap to the page controller, and gives that controller two holders plus a set of
 * templates kept under a switched-off object. The box, the aura and the reward holder each carry
 * an Animator whose states are pose functions of the object and the time, started by the "TriOpen"
 * trigger. Those three controllers are created on first use, kept in static fields under one lock
 * and shared by later pages. BoxBurst needs no trigger and moves its sparks from its own clock.
 */
using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.Ui;
using Velotrax.Game.State;

namespace Velotrax.Game.Economy;

/// <summary>
/// Builds the mystery-box page under its container. Names a script can click, below "CanvasOpenBox": "TapArea"
/// (the whole page: open the box, then continue). The box, its aura, the burst and the five reward pictures are
/// interface pieces with their own "TriOpen" animations.
/// </summary>
public static class MysteryBoxPage
{
    public const string CanvasName = "CanvasOpenBox";

    /// <summary>The page's centre of the box, its glow and the reward, in canvas units.</summary>
    private const float CentreX = 240f, CentreY = 360f;

    /// <summary>Amount ranges of the five rewards (lower, upper; both included).</summary>
    public static readonly Vector2[] RewardRanges =
    [
        new(200f, 1000f), new(1f, 3f), new(1f, 3f), new(1f, 2f), new(1f, 2f),
    ];

    /// <summary>
    /// Colours, glyphs and RewardRanges are parallel arrays indexed by the reward kind. Build loops
    /// over RewardRanges, so a range added without a colour and a glyph makes RewardTemplate index
    /// past the end.
    /// </summary>
    private static readonly Color[] RewardColors =
    [
        UiPalette.Yellow, UiPalette.Blue, UiPalette.Pink, UiPalette.Teal, UiPalette.Orange,
    ];
    private static readonly string[] RewardGlyphs = ["$", "K", "H", "»", "x2"];

    public static PageOpenMysteryBox Build(World world, Modules modules, GameObject container)
    {
        int lang = AllLanguages.ValidIndex(modules.indexLanguage);
        var page = container.AddComponent<PageOpenMysteryBox>();
        var canvas = UiBuilder.Canvas(world, CanvasName, 1, container.transform);
        UiBuilder.Backdrop(canvas, "Background", Color.FromBytes(48, 28, 96), raycast: false);
        // the glow, the box with its aura and the reward all share one centre
        UiBuilder.Panel(canvas, "Glow", CentreX - 200f, CentreY - 200f, 400f, 400f, Color.FromBytes(96, 56, 170), 200f);

        UiBuilder.Panel(canvas, "TopBar", 0f, 0f, 480f, 64f, UiPalette.Navy);
        page.textCoin = Counter(canvas, "Coins", 16f, 150f, UiPalette.Yellow);
        page.textKey = Counter(canvas, "Keys", 180f, 120f, UiPalette.Blue);
        page.textBox = Counter(canvas, "Boxes", 314f, 150f, UiPalette.Purple);

        // the whole page takes the tap
        var tap = UiBuilder.Rect(canvas, "TapArea", 0f, 64f, 480f, 736f);
        var tapImage = tap.AddComponent<Image>();
        // The button gets an Image as its target graphic, and the clear colour keeps that image
        // from covering the page.
        tapImage.color = Color.clear;
        var tapButton = tap.AddComponent<Button>();
        tapButton.targetGraphic = tapImage;
        tapButton.onClick.AddListener(page.TapScene);

        // The holders match the size of what is built for them: 300 for the box, aura and burst,
        // 200 for a reward. Half the size is taken off the centre, so containBox starts at 90, 210
        // and containItemBonus at 140, 260.
        page.containBox = UiBuilder.Rect(canvas, "containBox", CentreX - 150f, CentreY - 150f, 300f, 300f);
        page.containItemBonus = UiBuilder.Rect(canvas, "containItemBonus", CentreX - 100f, CentreY - 100f, 200f, 200f);
        // The pop animator sits on the holder and not on the reward templates, so whatever hangs
        // in the holder is scaled with it.
        var pop = page.containItemBonus.AddComponent<Animator>();
        pop.runtimeAnimatorController = RewardPopMachine();

        page.textTitleItem = UiBuilder.Label(canvas, "TitleItem", 12f, 574f, 456f, 50f, "", 30, UiPalette.Yellow, bold: true);
        page.textNoteItem = UiBuilder.Label(canvas, "NoteItem", 40f, 622f, 400f, 56f, "", 20, UiPalette.White);
        page.textStatus = UiBuilder.Label(canvas, "Status", 20f, 680f, 440f, 60f, AllLanguages.otherTapOpen[lang], 27,
            UiPalette.White, bold: true);
        page.textStatus.gameObject.AddComponent<UiPulse>();

        var templates = UiBuilder.Child(container, "Templates");
        // Switched off before the templates are built inside, so they do not show on the page as
        // they stand.
        templates.SetActive(false);
        page.mysteryBox = BoxTemplate(templates);
        page.effectAura = AuraTemplate(templates);
        page.effectExplosion = BurstTemplate(templates);
        // The list position equals the kind, and the same number is stored in the template's
        // indexInfo; keep the loop in order so the two agree.
        for (int kind = 0; kind < RewardRanges.Length; kind++) page.listItemBonus.Add(RewardTemplate(templates, kind));
        return page;
    }

    private static Text Counter(GameObject canvas, string name, float x, float width, Color iconColor)
    {
        var box = UiBuilder.Panel(canvas, name, x, 14f, width, 36f, UiPalette.Shade, 18f).gameObject;
        UiBuilder.Panel(box, "Icon", 4f, 4f, 28f, 28f, iconColor, 14f);
        return UiBuilder.Label(box, "Text", 38f, 0f, width - 44f, 36f, "0", 20, UiPalette.White, TextAnchor.MiddleLeft, bold: true);
    }

    // ---- templates ----

    private static GameObject BoxTemplate(GameObject parent)
    {
        var box = UiBuilder.Rect(parent, "MysteryBox", 0f, 0f, 300f, 300f);
        // "Body" and "Lid" are looked up by name in BoxMachine, and their positions here (50, 120
        // and 36, 88) are repeated there as the rest pose. Change both places together, or the box
        // jumps when the animation starts.
        var body = UiBuilder.Panel(box, "Body", 50f, 120f, 200f, 150f, UiPalette.Purple, 14f).gameObject;
        UiBuilder.Panel(body, "RibbonV", 86f, 0f, 28f, 150f, UiPalette.Yellow);
        UiBuilder.Label(body, "Mark", 0f, 20f, 200f, 110f, "?", 80, UiPalette.White, bold: true);
        // The lid is 14 wider than the body on each side and overlaps its top by 12 (88 + 44 = 132
        // against 120). Both ribbons start at x 136 of the box, 50 + 86 and 36 + 100, so they line
        // up while it is closed.
        var lid = UiBuilder.Panel(box, "Lid", 36f, 88f, 228f, 44f, Color.FromBytes(120, 70, 210), 10f).gameObject;
        UiBuilder.Panel(lid, "RibbonV", 100f, 0f, 28f, 44f, UiPalette.Yellow);
        UiBuilder.Panel(lid, "BowL", 70f, -30f, 44f, 34f, UiPalette.Yellow, 17f);
        UiBuilder.Panel(lid, "BowR", 114f, -30f, 44f, 34f, UiPalette.Yellow, 17f);
        var animator = box.AddComponent<Animator>();
        animator.runtimeAnimatorController = BoxMachine();
        return box;
    }

    private static GameObject AuraTemplate(GameObject parent)
    {
        var aura = UiBuilder.Rect(parent, "Aura", 0f, 0f, 300f, 300f);
        // Three discs around the same centre, 150: each corner offset plus its radius gives 0 +
        // 150, 40 + 110 and 80 + 70. Their translucent colours add up towards the middle.
        UiBuilder.Panel(aura, "Outer", 0f, 0f, 300f, 300f, new Color(1f, 0.86f, 0.3f, 0.18f), 150f);
        UiBuilder.Panel(aura, "Middle", 40f, 40f, 220f, 220f, new Color(1f, 0.9f, 0.4f, 0.25f), 110f);
        UiBuilder.Panel(aura, "Inner", 80f, 80f, 140f, 140f, new Color(1f, 0.95f, 0.6f, 0.35f), 70f);
        var animator = aura.AddComponent<Animator>();
        animator.runtimeAnimatorController = AuraMachine();
        return aura;
    }

    private static GameObject BurstTemplate(GameObject parent)
    {
        var burst = UiBuilder.Rect(parent, "Burst", 0f, 0f, 300f, 300f);
        // Sparks start stacked on the centre (140 + half of 20 = 150); BoxBurst spreads them by
        // their child index.
        for (int i = 0; i < 10; i++)
            UiBuilder.Panel(burst, "Spark" + i, 140f, 140f, 20f, 20f, i % 2 == 0 ? UiPalette.Yellow : UiPalette.White, 10f);
        burst.AddComponent<BoxBurst>();
        return burst;
    }

    private static GameObject RewardTemplate(GameObject parent, int kind)
    {
        var item = UiBuilder.Rect(parent, "Reward" + kind, 0f, 0f, 200f, 200f);
        UiBuilder.Panel(item, "Halo", 0f, 0f, 200f, 200f, new Color(1f, 1f, 1f, 0.2f), 100f);
        var tile = UiBuilder.Panel(item, "Tile", 30f, 30f, 140f, 140f, RewardColors[kind], 36f).gameObject;
        UiBuilder.FillLabel(tile, "Glyph", RewardGlyphs[kind], 60, UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        var info = item.AddComponent<ItemBonusInformation>();
        info.indexInfo = kind;
        // Carries the lower bound in X and the upper in Y: kind 0 is the yellow "$" tile with 200
        // to 1000, kind 3 the teal "»" tile with 1 to 2.
        info.valueItem = RewardRanges[kind];
        return item;
    }

    // ---- animations ----

    private static AnimatorController? _box, _aura, _pop;
    /// <summary>
    /// Covers both the null check and the build in the three machine methods, so two threads cannot
    /// each create a controller. As the controllers are shared, their pose functions should work
    /// only from the root and time passed in.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>
    /// Serves as the Open state's length and as the divisor of its time, so the motion still runs
    /// from 0 to 1 when this changes.
    /// </summary>
    public const float BoxOpenSeconds = 0.4f;

    /// <summary>
    /// No transition leaves Open, so "TriOpen" plays the opening once per animator; showing a
    /// closed box again takes a fresh copy.
    /// </summary>
    private static AnimatorController BoxMachine()
    {
        lock (Gate)
        {
            return _box ??= new AnimatorBuilder("MysteryBox")
                .Trigger("TriOpen")
                .State("Idle", 1.2f, (root, t) =>
                {
                    // a little hop and wobble that says "tap me"
                    float hop = Ease.Bump(t / 0.6f % 1f) * 10f;
                    // The state lasts 1.2 seconds and the hop repeats every 0.6, giving two hops
                    // per loop. Y grows downwards, so subtracting lifts: at a hop of 10 the body
                    // is at 110 and the lid at 75, opening the gap between them by 3.
                    Place(root, "Body", 50f, 120f - hop);
                    Place(root, "Lid", 36f, 88f - hop * 1.3f);
                }, loop: true)
                .State("Open", BoxOpenSeconds, (root, t) =>
                {
                    float u = t / BoxOpenSeconds;
                    Place(root, "Body", 50f, 120f + Ease.InQuad(u) * 40f);
                    // At u = 1 the lid has flown to 96, -52 while the body has sunk to 160 and the
                    // whole box has grown to 1.2.
                    Place(root, "Lid", 36f + u * 60f, 88f - Ease.OutCubic(u) * 140f);
                    float s = 1f + u * 0.2f;
                    root.transform.localScale = new Vector3(s, s, 1f);
                })
                .Transition("Idle", "Open", trigger: "TriOpen")
                .Build();
        }
    }

    /// <summary>
    /// "TriOpen" is accepted from Glow and from Bright, so one aura can flare again for a later
    /// opening. Open grows from 1 to 1.28 and then passes by itself to Bright, which pulses from a
    /// base of 1.24 and does not fall back to Glow.
    /// </summary>
    private static AnimatorController AuraMachine()
    {
        lock (Gate)
        {
            return _aura ??= new AnimatorBuilder("Aura")
                .Trigger("TriOpen")
                .State("Glow", 1.6f, (root, t) =>
                {
                    float s = 0.85f + Ease.Bump(t / 1.6f) * 0.15f;
                    root.transform.localScale = new Vector3(s, s, 1f);
                }, loop: true)
                .State("Open", 0.5f, (root, t) =>
                {
                    float s = 1f + Ease.OutCubic(t / 0.5f) * 0.28f;
                    root.transform.localScale = new Vector3(s, s, 1f);
                })
                .State("Bright", 1.6f, (root, t) =>
                {
                    float s = 1.24f + Ease.Bump(t / 1.6f) * 0.06f;
                    root.transform.localScale = new Vector3(s, s, 1f);
                }, loop: true)
                .Transition("Glow", "Open", trigger: "TriOpen")
                .Transition("Bright", "Open", trigger: "TriOpen")
                .Transition("Open", "Bright", exitTime: AnimatorBuilder.AtEnd)
                .Build();
        }
    }

    private static AnimatorController RewardPopMachine()
    {
        lock (Gate)
        {
            return _pop ??= new AnimatorBuilder("RewardPop")
                .Trigger("TriOpen")
                .State("Rest", 1f, (root, _) => root.transform.localScale = Vector3.One, loop: true)
                .State("Pop", 0.45f, (root, t) =>
                {
                    // Starts at scale 0, overshoots 1 and settles on it. The Pop to Pop transition
                    // restarts this from 0 when a trigger arrives during a pop, and Rest then
                    // writes exactly 1.
                    float s = Ease.OutBack(t / 0.45f, 2.4f);
                    root.transform.localScale = new Vector3(s, s, 1f);
                })
                .Transition("Rest", "Pop", trigger: "TriOpen")
                .Transition("Pop", "Pop", trigger: "TriOpen")
                .Transition("Pop", "Rest", exitTime: AnimatorBuilder.AtEnd)
                .Build();
        }
    }

    /// <summary>
    /// Moves a direct child and keeps its size. A missing child or one without a RectTransform is
    /// skipped silently, so a renamed piece just stops moving.
    /// </summary>
    private static void Place(GameObject root, string child, float x, float y)
    {
        var rt = root.transform.Find(child)?.gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var size = rt.sizeDelta;
        rt.SetRect(x, y, size.X, size.Y);
    }
}

/// <summary>Sparks flying out from the box's centre, on unscaled time.</summary>
public sealed class BoxBurst : Component
{
    /// <summary>
    /// Seconds since this burst began. It is not reset, so each new burst needs its own component.
    /// </summary>
    private float _t;

    protected override void Update()
    {
        _t += Time.unscaledDeltaTime;
        var children = transform.Children;
        float u = Ease.OutCubic(_t / 0.8f);
        for (int i = 0; i < children.Count; i++)
        {
            var rt = children[i].gameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            // Spreads the sparks evenly over a full circle: with 10 children they stand 36 degrees
            // apart, and child 3 flies at 108.
            float a = i * MathF.PI * 2f / children.Count;
            float r = u * 170f;
            // At 0.8 seconds u is 1, so child 0 has moved from x 140 to 310 and shrunk from 20 to
            // 8.
            rt.SetRect(140f + MathF.Cos(a) * r, 140f + MathF.Sin(a) * r, 20f * (1f - u * 0.6f), 20f * (1f - u * 0.6f));
        }
    }
}
