/*
 * Gathers the game scene's fonts, pictures, pickup kinds and sound clips, and publishes them to
 * the state that the rest of the game reads. Build assembles the holder while it is inactive,
 * filling it from the language table, the shared pictures and a GameSounds; on activation Start
 * calls Register, which hands the contents to AllLanguages and Modules and sets the world's frame
 * pacing. The pictures are drawn in code on first use: each icon method lays Areas, a point test
 * plus a bounding box, onto a Raster, and Draw clips the result to a round badge and turns it into
 * a sprite.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.Content;
using Velotrax.Game.Locale;

namespace Velotrax.Game.State;

/// <summary>
/// Frame pacing the game asks of whoever runs its world: a target frame rate (−1: the backend's own) and the
/// vertical-sync count (0 off). A world service; the window reads it.
/// </summary>
public sealed class FrameRateSettings
{
    public int targetFrameRate = -1;
    public int vSyncCount = 1;

    /// <summary>
    /// Creates the settings on the first request and stores them on the world, so later callers
    /// share one instance. Until Register changes them, a reader gets the defaults −1 and 1.
    /// </summary>
    public static FrameRateSettings Of(World world)
    {
        var s = world.TryGetService<FrameRateSettings>();
        if (s == null)
        {
            s = new FrameRateSettings();
            world.SetService(s);
        }
        return s;
    }
}

/// <summary>
/// The game scene's resource holder: fonts and flags per language, the item, reward and placeholder pictures,
/// the mission and challenge pickup kinds, the pool of effect-sound players and every sound clip. When it starts
/// (after the saved state has been loaded) it hands them to the language table and the game state.
/// </summary>
public sealed class ListResourcesGame : GameBehaviour
{
    public const string HolderName = "ListResources";
    public const int DefaultPlayers = 8;

    /// <summary>
    /// Left empty by Build, which makes Register fill it with the language table's flags; a list
    /// that already holds entries is kept.
    /// </summary>
    public List<Sprite> listIconLang = new();
    public List<FontRef> listFontLangA = new();
    /// <summary>
    /// Indexed by language. Register takes the wait label's font from here and falls back to the
    /// language table when the list is too short.
    /// </summary>
    public List<FontRef> listFontLangB = new();
    /// <summary>Power-up icons: 0 hoverboard, 1 sneakers, 2 magnet, 3 jetpack, 4 multiplier, 5 hoverbike.</summary>
    public List<Sprite> listIconItem = new();
    /// <summary>Reward icons: 0 coins, 1 keys, 2 hoverboards, 3 head starts, 4 score boosters.</summary>
    public List<Sprite> listIconBonus = new();
    public List<ListMissionsClass> listMissions = new();
    public List<ListChallengeClass> listChallenge = new();
    public Sprite? iconHeadStart;
    public Sprite? iconScoreBooster;
    public Sprite? iconAvatarNull;
    /// <summary>
    /// Optional: when null, Register skips the wait label and still does everything else.
    /// </summary>
    public Text? textWaitAMoment;
    /// <summary>The effect-sound players, one per child object.</summary>
    public List<AudioSource> audioSource = new();

    public AudioClip? audioBackgrond;
    public AudioClip? audioRoadBonus;
    public AudioClip? audioButton;
    public AudioClip? audioTapPlay;
    public AudioClip? audioOpenBox;
    public AudioClip? audioSwipeMove;
    public AudioClip? audioSwipeUp;
    public AudioClip? audioSwipeDown;
    public AudioClip? audioUpSkis;
    public AudioClip? audioCollider;
    public AudioClip? audioColliderDie;
    public AudioClip? audioSurprise;
    public AudioClip? audioShowMessage;
    public AudioClip? audioRocket;
    public AudioClip? audioCable;
    public AudioClip? audioTrapoline;
    public AudioClip? audioBrokenGlass;
    public AudioClip? audioParReborn;
    public AudioClip? audioParColSkis;
    public AudioClip? audioBonusText;
    public AudioClip? audioEatBonusBox;
    public AudioClip? audioPoStart;
    public AudioClip? audioPoNear;
    public AudioClip? audioPoFar;

    protected override void Start() => Register();

    /// <summary>Hands everything to the language table and the game state; sets the frame pacing.</summary>
    public void Register()
    {
        // the language table: fonts per language, flags drawn once for the process
        CopyFonts(listFontLangA, AllLanguages.listFontLangA);
        CopyFonts(listFontLangB, AllLanguages.listFontLangB);
        AllLanguages.RegisterFlags();
        // Comes after RegisterFlags so that the table's flags are there to be copied.
        if (listIconLang.Count == 0) listIconLang.AddRange(AllLanguages.listIconLang);

        var m = Modules;
        m.listIconItem = listIconItem;
        m.listIconBonus = listIconBonus;
        m.listMissions = listMissions;
        m.listChallenge = listChallenge;
        m.iconHeadStart = iconHeadStart;
        m.iconScoreBooster = iconScoreBooster;
        m.iconAvatarNull = iconAvatarNull;
        // The game state receives the players' objects rather than their AudioSource components.
        // Null entries are dropped, so this list can be shorter than audioSource and its indices
        // can differ.
        var players = new List<GameObject>(audioSource.Count);
        foreach (var src in audioSource)
            if (src != null) players.Add(src.gameObject);
        m.audioSource = players;

        // The clip fields must be filled before this point. UseSounds changes only this holder, so
        // calling it later has no effect on the game state until Register runs again.
        m.audioBackgrond = audioBackgrond;
        m.audioRoadBonus = audioRoadBonus;
        m.audioButton = audioButton;
        m.audioTapPlay = audioTapPlay;
        m.audioOpenBox = audioOpenBox;
        m.audioSwipeMove = audioSwipeMove;
        m.audioSwipeUp = audioSwipeUp;
        m.audioSwipeDown = audioSwipeDown;
        m.audioUpSkis = audioUpSkis;
        m.audioCollider = audioCollider;
        m.audioColliderDie = audioColliderDie;
        m.audioSurprise = audioSurprise;
        m.audioShowMessage = audioShowMessage;
        m.audioRocket = audioRocket;
        m.audioCable = audioCable;
        m.audioTrapoline = audioTrapoline;
        m.audioBrokenGlass = audioBrokenGlass;
        m.audioParReborn = audioParReborn;
        m.audioParColSkis = audioParColSkis;
        m.audioBonusText = audioBonusText;
        m.audioEatBonusBox = audioEatBonusBox;
        m.audioPoStart = audioPoStart;
        m.audioPoNear = audioPoNear;
        m.audioPoFar = audioPoFar;

        if (textWaitAMoment != null)
        {
            // The saved language has to be loaded by now, because the label is translated only
            // here. The index must be valid for the AllLanguages tables, which are read with it
            // directly.
            int lang = LoadingScene.LanguageIndex(m.indexLanguage);
            textWaitAMoment.font = lang < listFontLangB.Count ? listFontLangB[lang] : AllLanguages.listFontLangB[lang];
            textWaitAMoment.text = AllLanguages.menuWaitMoment[lang];
        }

        // Changes the world's shared instance in place, so code that already holds it sees the new
        // values: a target of 60 with vertical sync off.
        var pacing = FrameRateSettings.Of(World);
        pacing.targetFrameRate = 60;
        pacing.vSyncCount = 0;
    }

    /// <summary>
    /// Overwrites entries of the table's own array, up to the shorter of the two lengths. A null
    /// font leaves the table's entry alone: from [A, null, C] into a table of ten, only entries 0
    /// and 2 change.
    /// </summary>
    private static void CopyFonts(List<FontRef> from, FontRef[] to)
    {
        int n = Math.Min(from.Count, to.Length);
        for (int i = 0; i < n; i++)
            if (from[i] != null) to[i] = from[i];
    }

    /// <summary>Fills every clip field from <paramref name="sounds"/>.</summary>
    public void UseSounds(GameSounds sounds)
    {
        // A new clip needs its field, a line here and a line in Register. Forgetting either line
        // still compiles and leaves the clip unset. Null clips are copied too and replace what the
        // field held.
        audioBackgrond = sounds.audioBackgrond;
        audioRoadBonus = sounds.audioRoadBonus;
        audioButton = sounds.audioButton;
        audioTapPlay = sounds.audioTapPlay;
        audioOpenBox = sounds.audioOpenBox;
        audioSwipeMove = sounds.audioSwipeMove;
        audioSwipeUp = sounds.audioSwipeUp;
        audioSwipeDown = sounds.audioSwipeDown;
        audioUpSkis = sounds.audioUpSkis;
        audioCollider = sounds.audioCollider;
        audioColliderDie = sounds.audioColliderDie;
        audioSurprise = sounds.audioSurprise;
        audioShowMessage = sounds.audioShowMessage;
        audioRocket = sounds.audioRocket;
        audioCable = sounds.audioCable;
        audioTrapoline = sounds.audioTrapoline;
        audioBrokenGlass = sounds.audioBrokenGlass;
        audioParReborn = sounds.audioParReborn;
        audioParColSkis = sounds.audioParColSkis;
        audioBonusText = sounds.audioBonusText;
        audioEatBonusBox = sounds.audioEatBonusBox;
        audioPoStart = sounds.audioPoStart;
        audioPoNear = sounds.audioPoNear;
        audioPoFar = sounds.audioPoFar;
    }

    /// <summary>
    /// The holder object "ListResources" with everything authored in code: <paramref name="players"/> effect players
    /// (children "AudioPlayer0" …), the pictures, the pickup kinds, the clips of <paramref name="sounds"/> and a hidden
    /// "wait a moment" label. It registers all of it when it starts.
    /// </summary>
    public static ListResourcesGame Build(World world, GameSounds sounds, int players = DefaultPlayers)
    {
        var go = world.CreateObject(HolderName);
        // Inactive until everything is attached and filled, so that Start, and with it Register,
        // cannot run on a half-filled holder.
        go.SetActive(false);
        var holder = go.AddComponent<ListResourcesGame>();

        // Starting from the table's own fonts means that Register's copy back changes nothing
        // unless a list is altered in between.
        holder.listFontLangA.AddRange(AllLanguages.listFontLangA);
        holder.listFontLangB.AddRange(AllLanguages.listFontLangB);
        // The first access in the process draws all the pictures before it returns; later ones
        // reuse them.
        var pictures = GamePictures.Shared;
        holder.listIconItem.AddRange(pictures.items);
        holder.listIconBonus.AddRange(pictures.rewards);
        holder.iconHeadStart = pictures.headStart;
        holder.iconScoreBooster = pictures.scoreBooster;
        holder.iconAvatarNull = pictures.avatar;
        GamePictures.AddPickupKinds(holder.listMissions, holder.listChallenge);
        holder.UseSounds(sounds);
        // the rivals of the next run are fetched from here at every reset
        go.AddComponent<Online.LoadListEnemy>();

        // With zero players the pool stays empty and the loop adds no children.
        for (int i = 0; i < players; i++)
        {
            var p = new GameObject("AudioPlayer" + i);
            p.transform.SetParent(go.transform, false);
            var src = p.AddComponent<AudioSource>();
            // Keeps the sources from starting by themselves when the holder is activated at the
            // end.
            src.playOnAwake = false;
            holder.audioSource.Add(src);
        }

        var canvas = new GameObject("CanvasWait");
        canvas.transform.SetParent(go.transform, false);
        RectTransform.Of(canvas);
        canvas.AddComponent<Canvas>().sortingOrder = 900;
        var back = UiFactory.CreateImage(canvas.transform, "WaitBack", new Color(0.04f, 0.06f, 0.16f, 0.8f), 90f, 370f, 300f, 60f);
        back.cornerRadius = 20f;
        // The text of language 0 is only a starting value; Register replaces text and font with
        // those of the current language.
        var wait = UiFactory.CreateText(back.transform, "TextWaitAMoment", AllLanguages.menuWaitMoment[0], 22, TextAnchor.MiddleCenter, Color.white);
        holder.textWaitAMoment = wait;
        // shown by whoever waits; hidden until then
        canvas.SetActive(false);

        // Has to come last, since it lets Start run. The wait canvas stays hidden because its own
        // active flag is still off.
        go.SetActive(true);
        return holder;
    }
}

/// <summary>The small pictures of the game drawn in code: power-up and reward icons, placeholders and mission kinds.</summary>
public sealed class GamePictures
{
    /// <summary>
    /// One thread runs the constructor while others wait for its result. The delay also matters for
    /// initialisation order: the constructor uses the colours declared below, which are set only
    /// after this field.
    /// </summary>
    private static readonly Lazy<GamePictures> SharedPictures = new(() => new GamePictures(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Made once per process; sprites are only read after they are drawn.</summary>
    public static GamePictures Shared => SharedPictures.Value;

    /// <summary>
    /// Side of every icon in pixels. The icon methods give their coordinates directly in this 64 ×
    /// 64 grid, with the centre at 32 and y growing downward, so changing the size alone would not
    /// scale the drawings.
    /// </summary>
    public const int Size = 64;

    public readonly Sprite[] items;
    public readonly Sprite[] rewards;
    public readonly Sprite headStart, scoreBooster, avatar;
    /// <summary>Mission kinds: star, heart, gem, moon, clover.</summary>
    public readonly Sprite[] missions;

    private static readonly Color Teal = Color.FromBytes(32, 184, 184), Red = Color.FromBytes(236, 72, 64),
        Blue = Color.FromBytes(56, 128, 236), Purple = Color.FromBytes(150, 92, 232), Green = Color.FromBytes(72, 204, 96),
        Orange = Color.FromBytes(255, 148, 40), Yellow = Color.FromBytes(255, 214, 52), Navy = Color.FromBytes(28, 40, 80),
        Sky = Color.FromBytes(96, 176, 245), Pink = Color.FromBytes(240, 84, 150), Gold = Color.FromBytes(200, 150, 20),
        White = Color.white, Dark = Color.FromBytes(40, 44, 60), Cyan = Color.FromBytes(80, 220, 240);

    private GamePictures()
    {
        // Drawn once and placed in both arrays, at items[0] and rewards[2]; headStart and
        // scoreBooster are shared with rewards in the same way. The array order is fixed by the
        // index lists documented on listIconItem and listIconBonus.
        var hoverboard = Hoverboard();
        items = [hoverboard, Sneakers(), Magnet(), Jetpack(), Multiplier(), Hoverbike()];
        headStart = HeadStart();
        scoreBooster = ScoreBooster();
        rewards = [Coins(), Keys(), hoverboard, headStart, scoreBooster];
        avatar = Avatar();
        missions = [MissionStar(), MissionHeart(), MissionGem(), MissionMoon(), MissionClover()];
    }

    /// <summary>
    /// Runs parallel to MissionModels and to the missions array built in the constructor.
    /// AddPickupKinds reads all three with one index, so a new kind must be added to each at the
    /// same position.
    /// </summary>
    private static readonly string[] MissionNames = ["Star", "Heart", "Gem", "Moon", "Clover"];
    /// <summary>
    /// Must stay below the colour fields: static fields are initialised in textual order, and
    /// placed above them the entries would pick up colours that are not set yet.
    /// </summary>
    private static readonly (Shape shape, Color color)[] MissionModels =
    [
        (Shape.Sphere, Yellow), (Shape.Sphere, Pink), (Shape.Cube, Cyan), (Shape.Cylinder, Color.FromBytes(230, 230, 180)), (Shape.Cube, Green),
    ];

    /// <summary>Adds the mission kinds (icon and a track model each) and one challenge letter per Latin capital.</summary>
    public static void AddPickupKinds(List<ListMissionsClass> missions, List<ListChallengeClass> challenge)
    {
        // Appends without clearing, so a second call with the same lists would duplicate the
        // kinds.
        var pics = Shared;
        for (int i = 0; i < pics.missions.Length; i++)
            missions.Add(new ListMissionsClass { icon = pics.missions[i], model = Model("Mission" + MissionNames[i], MissionModels[i].shape, MissionModels[i].color) });
        // Adds 26 entries. The blend (c - 'A') % 5 / 4f steps through 0, 0.25, 0.5, 0.75 and 1, so
        // A is pure Orange, E pure Purple, and F starts again at Orange.
        for (char c = 'A'; c <= 'Z'; c++)
        {
            // letters cycle through bright colours so a word reads as separate pickups
            var color = Color.Lerp(Orange, Purple, (c - 'A') % 5 / 4f);
            challenge.Add(new ListChallengeClass { value = c.ToString(), model = Model("Letter" + c, Shape.Cube, color) });
        }
    }

    /// <summary>
    /// The mesh sits on a child, so its lift of 1 and its scale stay relative to the root, and code
    /// that places the root does not overwrite them.
    /// </summary>
    private static GameObject Model(string name, Shape shape, Color color)
    {
        var root = new GameObject(name);
        var body = new GameObject("Mesh");
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0f, 1f, 0f);
        // A cube is flattened to a depth of 0.35 and becomes a slab; the other shapes keep 1.1 on
        // all axes.
        body.transform.localScale = new Vector3(1.1f, 1.1f, shape == Shape.Cube ? 0.35f : 1.1f);
        var r = body.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        return root;
    }

    // ---- the icons ----

    private static Sprite Hoverboard() => Draw("iconHoverboard", Teal, p =>
    {
        // Each fill covers the earlier ones, so the order is the layering: white board, orange
        // stripe, then the dark discs. The same holds for every icon below.
        p.Fill(Capsule(14f, 42f, 50f, 24f, 7.5f), White);
        p.Fill(Capsule(16f, 41f, 48f, 25f, 2.5f), Orange);
        p.Fill(Disc(22f, 48f, 3.5f), Dark);
        p.Fill(Disc(44f, 37f, 3.5f), Dark);
    });

    private static Sprite Sneakers() => Draw("iconSneakers", Red, p =>
    {
        p.Fill(Polygon((14f, 38f), (15f, 22f), (26f, 20f), (32f, 30f), (48f, 32f), (51f, 38f)), White);
        p.Fill(RoundRect(12f, 38f, 52f, 45f, 3f), Color.FromBytes(255, 220, 210));
        p.Fill(Capsule(20f, 27f, 28f, 31f, 1.5f), Red);
        p.Fill(Capsule(6f, 24f, 12f, 24f, 1.6f), White);
        p.Fill(Capsule(4f, 31f, 11f, 31f, 1.6f), White);
    });

    private static Sprite Magnet() => Draw("iconMagnet", Blue, p =>
    {
        var ring = Ring(32f, 30f, 10f, 18f);
        // Only the half of the ring below y = 30 is kept, as the bend of the magnet. The two red
        // legs run to 30.5, overlapping it by half a pixel so that no seam shows.
        p.Fill(new Area((x, y) => y >= 30f && ring.inside(x, y), 14f, 30f, 50f, 48f), Red);
        p.Fill(Rect(14f, 17f, 22f, 30.5f), Red);
        p.Fill(Rect(42f, 17f, 50f, 30.5f), Red);
        p.Fill(Rect(14f, 11f, 22f, 17f), White);
        p.Fill(Rect(42f, 11f, 50f, 17f), White);
    });

    private static Sprite Jetpack() => Draw("iconJetpack", Purple, p =>
    {
        p.Fill(Polygon((16f, 44f), (28f, 44f), (22f, 58f)), Orange);
        p.Fill(Polygon((36f, 44f), (48f, 44f), (42f, 58f)), Orange);
        p.Fill(Polygon((19f, 44f), (25f, 44f), (22f, 51f)), Yellow);
        p.Fill(Polygon((39f, 44f), (45f, 44f), (42f, 51f)), Yellow);
        // Drawn after the flames: the rounded end reaches y = 38 + 6.5 = 44.5 and so overlaps the
        // flame's top edge at 44.
        p.Fill(Capsule(22f, 17f, 22f, 38f, 6.5f), White);
        p.Fill(Capsule(42f, 17f, 42f, 38f, 6.5f), White);
        p.Fill(Rect(22f, 24f, 42f, 30f), Color.FromBytes(200, 200, 215));
    });

    private static Sprite Multiplier() => Draw("iconMultiplier", Green, p =>
    {
        p.Fill(Capsule(13f, 22f, 28f, 42f, 3.8f), White);
        p.Fill(Capsule(28f, 22f, 13f, 42f, 3.8f), White);
        // a "2": the top curve, the diagonal and the base
        var curve = Ring(42f, 26f, 4.5f, 8.5f);
        // Keeps the upper half of the ring and, below its centre, only the part from x = 43
        // rightward, where the diagonal takes over.
        p.Fill(new Area((x, y) => (y <= 26f || x >= 43f) && curve.inside(x, y), curve.x0, curve.y0, curve.x1, curve.y1), White);
        p.Fill(Capsule(48.5f, 29f, 36f, 42f, 3.6f), White);
        p.Fill(Capsule(36f, 42.5f, 52f, 42.5f, 3.6f), White);
    });

    private static Sprite Hoverbike() => Draw("iconHoverbike", Orange, p =>
    {
        p.Fill(Rect(16f, 28f, 38f, 36f), White);
        p.Fill(Polygon((36f, 18f), (52f, 32f), (36f, 46f)), White);
        p.Fill(Capsule(6f, 22f, 12f, 22f, 1.8f), White);
        p.Fill(Capsule(4f, 32f, 11f, 32f, 1.8f), White);
        p.Fill(Capsule(6f, 42f, 12f, 42f, 1.8f), White);
    });

    private static Sprite HeadStart() => Draw("iconHeadStart", Orange, p =>
    {
        p.Fill(Polygon((14f, 18f), (28f, 32f), (14f, 46f), (21f, 46f), (35f, 32f), (21f, 18f)), White);
        // The same six points as the first chevron, shifted 14 pixels to the right.
        p.Fill(Polygon((28f, 18f), (42f, 32f), (28f, 46f), (35f, 46f), (49f, 32f), (35f, 18f)), White);
    });

    private static Sprite ScoreBooster() => Draw("iconScoreBooster", Purple, p => p.Fill(Star(32f, 33f, 22f, 9f, 5), Yellow));

    private static Sprite Coins() => Draw("iconCoins", Yellow, p =>
    {
        p.Fill(Ring(32f, 32f, 21f, 24f), Gold);
        p.Fill(Capsule(32f, 22f, 32f, 42f, 4f), Gold);
    });

    private static Sprite Keys() => Draw("iconKeys", Navy, p =>
    {
        p.Fill(Ring(21f, 32f, 6f, 11f), Yellow);
        // Starts at x = 30, inside the ring's band, which spans 27 to 32 at this height, so shaft
        // and ring join without a gap.
        p.Fill(Rect(30f, 29f, 53f, 35f), Yellow);
        p.Fill(Rect(44f, 35f, 49f, 43f), Yellow);
        p.Fill(Rect(36f, 35f, 41f, 40f), Yellow);
    });

    private static Sprite Avatar() => Draw("iconAvatarNull", Sky, p =>
    {
        p.Fill(Disc(32f, 24f, 10.5f), White);
        // An ellipse around (32, 58) with half-axes of about 22.8 and 19.5, the roots of 520 and
        // 380. Its lower part runs past the badge and is cut off by the final clip in Draw.
        p.Fill(new Area((x, y) => (x - 32f) * (x - 32f) / 520f + (y - 58f) * (y - 58f) / 380f < 1f, 9f, 38f, 55f, 64f), White);
    });

    private static Sprite MissionStar() => Draw("iconMissionStar", Orange, p => p.Fill(Star(32f, 33f, 23f, 10f, 5), Yellow));

    private static Sprite MissionHeart() => Draw("iconMissionHeart", Color.FromBytes(255, 200, 220), p =>
    {
        p.Fill(Disc(24f, 26f, 10f), Pink);
        p.Fill(Disc(40f, 26f, 10f), Pink);
        // The upper corners lie on the outlines of the discs: at y = 29.5 the left disc reaches 24
        // − √(100 − 3.5²) ≈ 14.6, and the right one mirrors it at 49.4. Moving a disc means
        // recomputing them.
        p.Fill(Polygon((14.6f, 29.5f), (49.4f, 29.5f), (32f, 50f)), Pink);
    });

    private static Sprite MissionGem() => Draw("iconMissionGem", Navy, p =>
    {
        // The sum of scaled distances describes a diamond with half-width 18 and half-height 22,
        // which matches the box given after it.
        p.Fill(new Area((x, y) => MathF.Abs(x - 32f) / 18f + MathF.Abs(y - 32f) / 22f <= 1f, 14f, 10f, 50f, 54f), Cyan);
        p.Fill(new Area((x, y) => MathF.Abs(x - 28f) / 6f + MathF.Abs(y - 26f) / 8f <= 1f, 22f, 18f, 34f, 34f), White);
    });

    private static Sprite MissionMoon() => Draw("iconMissionMoon", Navy, p =>
    {
        var moon = Disc(32f, 32f, 20f);
        var bite = Disc(41f, 26f, 16f);
        // A crescent: points in the first disc but not in the second, which is offset to the upper
        // right. The first disc's box is enough, as the result lies within it.
        p.Fill(new Area((x, y) => moon.inside(x, y) && !bite.inside(x, y), moon.x0, moon.y0, moon.x1, moon.y1), Color.FromBytes(255, 240, 170));
    });

    private static Sprite MissionClover() => Draw("iconMissionClover", Color.FromBytes(220, 250, 220), p =>
    {
        p.Fill(Disc(32f, 21f, 9f), Green);
        p.Fill(Disc(22f, 33f, 9f), Green);
        p.Fill(Disc(42f, 33f, 9f), Green);
        p.Fill(Capsule(32f, 34f, 36f, 52f, 2.2f), Green);
    });

    // ---- drawing ----

    private delegate bool Inside(float x, float y);

    /// <summary>A point test and the box it can be true in (only pixels of the box are sampled).</summary>
    private readonly record struct Area(Inside inside, float x0, float y0, float x1, float y1);

    /// <summary>A round badge in <paramref name="badge"/> with the drawing on top, outside the disc transparent.</summary>
    private static Sprite Draw(string name, Color badge, Action<Raster> draw)
    {
        var r = new Raster();
        var disc = Disc(32f, 32f, 30.5f);
        r.Fill(disc, badge);
        draw(r);
        // Clipping comes last so that it also trims drawings that reach past the badge, and
        // everything outside the disc ends up transparent.
        r.ClipTo(disc);
        return Sprite.FromPixels(name, Size, Size, r.ToRgba());
    }

    /// <summary>
    /// Compares squared distances, which avoids a root; the edge counts as inside. As with every
    /// Area, the box must enclose the whole shape, because Fill does not sample pixels beyond it.
    /// </summary>
    private static Area Disc(float cx, float cy, float r) =>
        new((x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r, cx - r, cy - r, cx + r, cy + r);

    private static Area Ring(float cx, float cy, float inner, float outer) => new((x, y) =>
    {
        float d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
        return d >= inner * inner && d <= outer * outer;
    }, cx - outer, cy - outer, cx + outer, cy + outer);

    private static Area Rect(float x0, float y0, float x1, float y1) => new((x, y) => x >= x0 && x <= x1 && y >= y0 && y <= y1, x0, y0, x1, y1);

    private static Area RoundRect(float x0, float y0, float x1, float y1, float radius) => new((x, y) =>
    {
        // Moves the point to the nearest spot of the rectangle shrunk by the radius, then measures
        // the distance. With corner (12, 38) and radius 3, that corner maps to (15, 41), squared
        // distance 18 > 9, so it is outside. The radius may not exceed half of either side, or
        // Math.Clamp throws.
        float cx = Math.Clamp(x, x0 + radius, x1 - radius), cy = Math.Clamp(y, y0 + radius, y1 - radius);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius;
    }, x0, y0, x1, y1);

    private static Area Capsule(float x0, float y0, float x1, float y1, float radius) => new((x, y) =>
    {
        float dx = x1 - x0, dy = y1 - y0;
        float len = dx * dx + dy * dy;
        // Position along the segment of the spot nearest to the point, held between the two ends,
        // which rounds the caps. For (32, 22) to (32, 42) with radius 4, the point (32, 45) gives
        // 1.15, cut to 1; its distance to the end is 3, so it is inside. Equal ends give 0 and the
        // shape is a disc.
        float t = len > 0f ? Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len, 0f, 1f) : 0f;
        float px = x0 + dx * t - x, py = y0 + dy * t - y;
        return px * px + py * py <= radius * radius;
    }, MathF.Min(x0, x1) - radius, MathF.Min(y0, y1) - radius, MathF.Max(x0, x1) + radius, MathF.Max(y0, y1) + radius);

    private static Area Polygon(params (float x, float y)[] points)
    {
        // Opposite extremes, so that the first point sets all four bounds.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (px, py) in points)
        {
            x0 = MathF.Min(x0, px); y0 = MathF.Min(y0, py);
            x1 = MathF.Max(x1, px); y1 = MathF.Max(y1, py);
        }
        return new((x, y) =>
        {
            // even-odd crossing test
            bool inside = false;
            // j trails i by one and starts at the last point, so the closing edge is tested as
            // well.
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var (xi, yi) = points[i];
                var (xj, yj) = points[j];
                // Toggles for each edge that crosses the point's height to its right. The first
                // condition skips horizontal edges, so yj − yi cannot be zero in the division. For
                // the triangle (16, 44), (28, 44), (22, 58) and the point (22, 50), only the right
                // edge, at x ≈ 25.4, counts: one crossing, so inside.
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside;
        }, x0, y0, x1, y1);
    }

    private static Area Star(float cx, float cy, float outer, float inner, int spikes)
    {
        var pts = new (float, float)[spikes * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Begins straight up, as y grows downward, and alternates tips and notches. Five
            // spikes give ten points 36° apart; with centre (32, 33) and outer radius 22 the first
            // tip is at (32, 11).
            float a = -MathF.PI / 2f + i * MathF.PI / spikes;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>RGBA layers composited with 3 × 3 samples per pixel, so edges come out smooth.</summary>
    private sealed class Raster
    {
        private const int Samples = 3;
        /// <summary>
        /// One float per pixel and channel, row by row. Colours are stored without being multiplied
        /// by alpha, and the initial zeros mean fully transparent.
        /// </summary>
        private readonly float[] _r = new float[Size * Size], _g = new float[Size * Size], _b = new float[Size * Size], _a = new float[Size * Size];

        // drawn once at start-up: compile optimised straight away instead of warming up first
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Fill(Area shape, Color c)
        {
            // The box is widened to whole pixels and cut to the raster, so shapes may reach over
            // the edge without indexing outside the arrays.
            int xa = Math.Max(0, (int)MathF.Floor(shape.x0)), ya = Math.Max(0, (int)MathF.Floor(shape.y0));
            int xb = Math.Min(Size - 1, (int)MathF.Ceiling(shape.x1)), yb = Math.Min(Size - 1, (int)MathF.Ceiling(shape.y1));
            for (int y = ya; y <= yb; y++)
            for (int x = xa; x <= xb; x++)
            {
                float cover = Coverage(shape.inside, x, y);
                if (cover <= 0f) continue;
                int i = y * Size + x;
                float a = cover * c.a;
                // "over": the new paint on top of what is there
                float outA = a + _a[i] * (1f - a);
                // Fully transparent paint on an empty pixel gives zero here, and the divisions
                // below need a non-zero alpha.
                if (outA <= 0f) continue;
                // Dividing by the resulting alpha keeps the stored colour unmultiplied. Opaque
                // paint covering 3 of 9 samples gives a = 1/3: over an opaque pixel the result is
                // one third new and two thirds old colour, while over an empty one it is the pure
                // new colour with alpha 1/3.
                _r[i] = (c.r * a + _r[i] * _a[i] * (1f - a)) / outA;
                _g[i] = (c.g * a + _g[i] * _a[i] * (1f - a)) / outA;
                _b[i] = (c.b * a + _b[i] * _a[i] * (1f - a)) / outA;
                _a[i] = outA;
            }
        }

        // drawn once at start-up: compile optimised straight away instead of warming up first
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void ClipTo(Area shape)
        {
            // Visits the whole raster instead of the shape's box, because the pixels outside the
            // shape are the ones to be cleared. Only alpha changes.
            for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int i = y * Size + x;
                if (_a[i] > 0f) _a[i] *= Coverage(shape.inside, x, y);
            }
        }

        // drawn once at start-up: compile optimised straight away instead of warming up first
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static float Coverage(Inside inside, int x, int y)
        {
            // The samples sit at 1/6, 1/2 and 5/6 of the pixel in each direction, so coverage
            // comes in steps of one ninth.
            int hits = 0;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
                if (inside(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples)) hits++;
            // The cast prevents integer division, which would turn every partly covered pixel into
            // 0.
            return hits / (float)(Samples * Samples);
        }

        public byte[] ToRgba()
        {
            var px = new byte[Size * Size * 4];
            for (int i = 0; i < Size * Size; i++)
            {
                px[i * 4] = ToByte(_r[i]);
                px[i * 4 + 1] = ToByte(_g[i]);
                px[i * 4 + 2] = ToByte(_b[i]);
                px[i * 4 + 3] = ToByte(_a[i]);
            }
            return px;
        }

        /// <summary>
        /// Rounds to the nearest step after limiting the range, so the cast cannot overflow: an
        /// alpha of 5/9 becomes 141.67 and then 142.
        /// </summary>
        private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    }
}
