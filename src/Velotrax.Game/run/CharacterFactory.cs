/*
 * Assembles runners, hoverboards, a chaser and a police car in code as trees of coloured primitive
 * shapes. `RegisterCharacters` fills the two lists in `Modules`, boards first, because each runner
 * is then given the first board as its default. Runners and the chaser share one skeleton from
 * `BuildBody`, which a flag and an `Outfit` vary; nearly all visible geometry goes through `Part`,
 * which builds on `Child`. Runners and boards stay as templates, and the world only supplies their
 * layer mask, while `BuildChaser` and `BuildPoliceCar` instantiate their result into the world.
 * Object names matter beyond display, since accessories are looked up by name after the body is
 * built.
 */
using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Engine.Rendering;
using Velotrax.Game.Chaser;
using Velotrax.Game.State;

namespace Velotrax.Game.Run;

/// <summary>
/// Builds the character, hoverboard, chaser and police-car templates from primitives.
/// A character: the root (layer "LYR-Hero") carries the rigid body, the runner and its clip player; children are
/// the collider "Collider" (1 × 2 × 1, feet at y 0), the ray point "PointCheckRay" (y 1), the intro point
/// "PointShowHero" (0, 0, −6), the blob "Shadow", and the model: "Model" → "Hips" → "Spine" → "Head",
/// "ArmL"/"ArmR" → "ForearmL"/"ForearmR", and "LegL"/"LegR" → "ShinL"/"ShinR" → "FootL"/"FootR".
/// Item mount points are named "Mount" + the item ("MountSkis", "MountShoeLeft", "MountShoeRight", "MountMagnet",
/// "MountRocket", "MountCable", "MountParasol"): an attached item takes the item's own name, and removing an item
/// removes the first descendant of that name, which must be the item and not its mount.
/// </summary>
public static class CharacterFactory
{
    /// <summary>World gravity the runner's jump and fall tunables are chosen for (the physics world's gravity y).</summary>
    public const float Gravity = -30f;

    /// <summary>Hair and headwear: the main thing that tells the runners apart at a glance.</summary>
    public enum HeadStyle { cap = 0, ponytail = 1, mohawk = 2, beanie = 3, afro = 4, jackal = 5, buns = 6 }

    /// <summary>Board outlines, one per board.</summary>
    public enum BoardShape { stripe = 0, fins = 1, split = 2, arrow = 3, wings = 4, bunny = 5, guitar = 6, goldWings = 7, shell = 8, turbo = 9 }

    private static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    /// <summary>
    /// Builds the seven character templates into <c>listHeroUse</c> ("001" … "007") and the ten hoverboards into
    /// <c>listSkisUse</c> ("001" … "010"), each with its own outline and colours.
    /// </summary>
    public static void RegisterCharacters(World world, Modules modules)
    {
        // Emptied before filling, so that a second call replaces the boards instead of appending
        // duplicates. The boards have to be complete before the runners are finished below,
        // because `mySkis` is read from this list.
        modules.listSkisUse.Clear();
        (string id, float cost, Color deck, Color grip, Color glow, BoardShape shape)[] boards =
        [
            ("001", 0, C(255, 204, 0), C(30, 30, 40), C(0, 230, 255), BoardShape.stripe),
            ("002", 10000, C(200, 60, 230), C(255, 255, 255), C(255, 90, 140), BoardShape.fins),
            ("003", 12000, C(40, 200, 90), C(20, 60, 30), C(220, 255, 80), BoardShape.split),
            ("004", 15000, C(32, 184, 184), C(240, 250, 255), C(255, 255, 255), BoardShape.arrow),
            ("005", 18000, C(60, 70, 90), C(200, 40, 40), C(255, 120, 0), BoardShape.wings),
            ("006", 20000, C(255, 170, 200), C(255, 255, 255), C(255, 80, 160), BoardShape.bunny),
            ("007", 25000, C(170, 20, 30), C(20, 20, 20), C(255, 220, 60), BoardShape.guitar),
            ("008", 30000, C(230, 180, 40), C(60, 40, 10), C(60, 200, 255), BoardShape.goldWings),
            ("009", 35000, C(90, 140, 60), C(200, 170, 90), C(120, 255, 160), BoardShape.shell),
            ("010", 40000, C(20, 60, 200), C(230, 230, 230), C(255, 60, 40), BoardShape.turbo),
        ];
        // The row index is stored as `noteSkis` and is also the position in `listSkisUse`, so
        // reordering the table changes both. Board "003", for example, gets `noteSkis` 2. The
        // first row is the default board for the runners and for `BoardOf`.
        for (int i = 0; i < boards.Length; i++)
        {
            var b = boards[i];
            var board = BuildHoverboard(b.id, b.deck, b.grip, b.glow, b.shape, world.LayerMask);
            var skis = board.AddComponent<Economy.SkisController>();
            skis.idSkis = b.id;
            skis.costSkis = b.cost;
            skis.noteSkis = i;
            modules.listSkisUse.Add(board);
        }

        // Each runner pairs an `Outfit`, which sets looks, price and index, with a clip style,
        // which only goes to `CharacterClips`. The fourth outfit value is written by hand and has
        // to match the position in this list: "001" has 0 and "007" has 6.
        modules.listHeroUse.Clear();
        modules.listHeroUse.Add(BuildRunner(new Outfit("001", "N01", 0, 0,
            skin: C(240, 190, 150), shirt: C(230, 50, 50), pants: C(40, 80, 170),
            shoes: C(250, 250, 250), hair: C(80, 50, 30), accent: C(255, 210, 0),
            style: HeadStyle.cap, width: 1.0f), new CharacterClips.Style(45f, 40f, 12f, 0.06f), world.LayerMask));
        modules.listHeroUse.Add(BuildRunner(new Outfit("002", "N01", 10000, 1,
            skin: C(150, 100, 70), shirt: C(0, 170, 160), pants: C(120, 60, 170),
            shoes: C(255, 220, 40), hair: C(255, 100, 170), accent: C(255, 140, 0),
            style: HeadStyle.ponytail, width: 0.88f), new CharacterClips.Style(55f, 44f, 15f, 0.08f), world.LayerMask));
        modules.listHeroUse.Add(BuildRunner(new Outfit("003", "N01", 12000, 2,
            skin: C(200, 140, 100), shirt: C(255, 200, 40), pants: C(60, 60, 70),
            shoes: C(230, 60, 60), hair: C(20, 20, 20), accent: C(60, 200, 255),
            style: HeadStyle.buns, width: 0.9f), new CharacterClips.Style(50f, 42f, 14f, 0.07f), world.LayerMask));
        modules.listHeroUse.Add(BuildRunner(new Outfit("004", "N01", 15000, 3,
            skin: C(250, 215, 180), shirt: C(30, 30, 40), pants: C(200, 200, 210),
            shoes: C(60, 200, 90), hair: C(40, 230, 120), accent: C(255, 60, 60),
            style: HeadStyle.mohawk, width: 1.05f), new CharacterClips.Style(40f, 38f, 11f, 0.05f), world.LayerMask));
        modules.listHeroUse.Add(BuildRunner(new Outfit("005", "N01", 20000, 4,
            skin: C(60, 60, 70), shirt: C(240, 200, 60), pants: C(240, 240, 230),
            shoes: C(240, 200, 60), hair: C(25, 25, 30), accent: C(40, 120, 230),
            style: HeadStyle.jackal, width: 1.1f), new CharacterClips.Style(42f, 36f, 10f, 0.05f), world.LayerMask));
        modules.listHeroUse.Add(BuildRunner(new Outfit("006", "N01", 25000, 5,
            skin: C(255, 225, 200), shirt: C(150, 92, 232), pants: C(255, 255, 255),
            shoes: C(255, 120, 200), hair: C(255, 150, 40), accent: C(255, 255, 120),
            style: HeadStyle.afro, width: 0.85f), new CharacterClips.Style(58f, 46f, 16f, 0.09f), world.LayerMask));
        modules.listHeroUse.Add(BuildRunner(new Outfit("007", "N01", 30000, 6,
            skin: C(120, 80, 55), shirt: C(40, 130, 70), pants: C(90, 60, 40),
            shoes: C(30, 30, 30), hair: C(200, 40, 40), accent: C(250, 250, 250),
            style: HeadStyle.beanie, width: 1.0f), new CharacterClips.Style(48f, 40f, 13f, 0.06f), world.LayerMask));

        // Runs last because it needs both lists filled; indexing an empty board list would throw.
        // All runners receive a reference to the same board template, "001", so a change made to
        // it through one runner's `mySkis` is seen by the others.
        foreach (var hero in modules.listHeroUse)
            hero.GetComponent<HeroController>()!.mySkis = modules.listSkisUse[0];
    }

    /// <summary>The board template with code <paramref name="code"/>, or the first one.</summary>
    public static GameObject? BoardOf(Modules m, string code)
    {
        // Linear search, first match wins. An entry without a `SkisController` yields null in the
        // comparison, so it can't match a real code and is passed over.
        foreach (var b in m.listSkisUse)
            if (b.GetComponent<Economy.SkisController>()?.idSkis == code) return b;
        // An unknown code falls back to the first board, so a null result means the list is empty
        // and not that the code is missing.
        return m.listSkisUse.Count > 0 ? m.listSkisUse[0] : null;
    }

    /// <summary>
    /// Plain values handed down by `in` reference, so a build step can't change them for the next
    /// one. `width` multiplies sideways sizes and offsets only. `id` ends up in object and clip
    /// names as well as in `idHero`, so it must differ between runners.
    /// </summary>
    private readonly record struct Outfit(string id, string body, float cost, int note,
        Color skin, Color shirt, Color pants, Color shoes, Color hair, Color accent, HeadStyle style, float width);

    /// <summary>
    /// Makes an empty node without a mesh and with its scale left alone. Joints and mount points
    /// are made this way, so they can carry children without stretching them.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        // Parented first, so that the position set on the next line is an offset from the parent.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>
    /// A `Child` with a scale and a mesh. Parts are used as leaves: the scale set here would also
    /// stretch anything hung below, which is why limbs hang from joints and not from the limb
    /// meshes.
    /// </summary>
    private static GameObject Part(GameObject parent, string name, Shape shape, Vector3 localPosition, Vector3 scale, Color color,
        bool unlit = false, bool castShadow = true, Vector3 euler = default)
    {
        var go = Child(parent, name, localPosition);
        go.transform.localScale = scale;
        // The default `euler` is the zero vector, so an omitted rotation and an explicit zero both
        // leave the new object's rotation untouched.
        if (euler != default) go.transform.localEulerAngles = euler;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        r.unlit = unlit;
        r.castShadow = castShadow;
        return go;
    }

    /// <summary>The skeleton with its meshes, under <paramref name="root"/>; returns the "Model" object.</summary>
    private static GameObject BuildBody(GameObject root, in Outfit o, bool chaser)
    {
        // Widens or narrows the figure without changing joint heights, so differently built
        // characters keep the same proportions vertically. The shoulder offset 0.36 becomes 0.306
        // at width 0.85 and about 0.403 at the chaser's 1.12.
        float w = o.width;
        var model = Child(root, "Model", Vector3.Zero);
        // The rest height comes from `CharacterClips`, so the built pose and the clips share one
        // number. The foot joint hangs 0.08 + 0.43 + 0.41 = 0.92 below the hips; changing a leg
        // length without `HipsRest` lifts the feet or sinks them.
        var hips = Child(model, "Hips", new Vector3(0f, CharacterClips.HipsRest, 0f));
        Part(hips, "Pelvis", Shape.Cube, Vector3.Zero, new Vector3(0.46f * w, 0.24f, 0.3f), o.pants);

        var spine = Child(hips, "Spine", new Vector3(0f, 0.1f, 0f));
        Part(spine, "Torso", Shape.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(0.56f * w, 0.56f, 0.32f), o.shirt);
        Part(spine, "Belt", Shape.Cube, new Vector3(0f, 0.04f, 0f), new Vector3(0.58f * w, 0.08f, 0.34f), o.accent);
        // Picks one set of torso extras. The chaser flag is tested first, so the chaser's own head
        // style has no influence. Each of the runner branches adds either a "Backpack" or a
        // "Hood", and `BuildRunner` searches for exactly these names, so a new branch should keep
        // one of them if its accessory is to be hidden.
        if (chaser)
        {
            Part(spine, "Badge", Shape.Cube, new Vector3(-0.14f, 0.42f, 0.17f), new Vector3(0.1f, 0.12f, 0.02f), o.accent, unlit: true);
            Part(spine, "CoatTail", Shape.Cube, new Vector3(0f, -0.12f, -0.05f), new Vector3(0.6f * w, 0.3f, 0.3f), o.shirt);
        }
        else if (o.style == HeadStyle.ponytail || o.style == HeadStyle.buns)
        {
            Part(spine, "Backpack", Shape.Cube, new Vector3(0f, 0.32f, -0.24f), new Vector3(0.4f * w, 0.42f, 0.18f), o.accent);
        }
        else if (o.style == HeadStyle.jackal)
        {
            Part(spine, "Hood", Shape.Cube, new Vector3(0f, 0.5f, 0.02f), new Vector3(0.62f * w, 0.1f, 0.36f), o.accent);
            // Has a name of its own, so the search in `BuildRunner` finds this style's "Hood" and
            // the cape stays visible when the hood is hidden.
            Part(spine, "Cape", Shape.Cube, new Vector3(0f, 0.2f, -0.2f), new Vector3(0.6f * w, 0.7f, 0.04f), o.accent);
        }
        else if (o.style == HeadStyle.afro)
        {
            Part(spine, "Hood", Shape.Cube, new Vector3(0f, 0.55f, 0f), new Vector3(0.5f, 0.1f, 0.36f), o.accent);
            Part(spine, "Skirt", Shape.Cone, new Vector3(0f, -0.12f, 0f), new Vector3(0.7f * w, 0.34f, 0.5f), o.shirt);
        }
        else
        {
            Part(spine, "Hood", Shape.Cube, new Vector3(0f, 0.56f, -0.14f), new Vector3(0.4f, 0.14f, 0.12f), o.shirt);
            // The torso is 0.32 deep, so its front face lies at z 0.16. Centred at 0.165 and 0.01
            // thick, the stripe spans 0.16 to 0.17 and sits on the surface instead of inside it.
            Part(spine, "Stripe", Shape.Cube, new Vector3(0f, 0.32f, 0.165f), new Vector3(0.57f * w, 0.08f, 0.01f), o.accent);
        }
        // Hangs from the spine and not from the torso mesh, so an item placed here leans with the
        // upper body but isn't distorted by the torso's scale.
        Child(spine, "MountRocket", new Vector3(0f, 0.32f, -0.2f));

        var head = Child(spine, "Head", new Vector3(0f, 0.62f, 0f));
        Part(head, "Neck", Shape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.14f, 0.1f, 0.14f), o.skin);
        Part(head, "Skull", Shape.Sphere, new Vector3(0f, 0.22f, 0f), new Vector3(0.42f, 0.44f, 0.42f), o.skin);
        Part(head, "EyeL", Shape.Sphere, new Vector3(-0.08f, 0.25f, 0.19f), new Vector3(0.06f, 0.07f, 0.03f), Color.FromBytes(30, 30, 40));
        Part(head, "EyeR", Shape.Sphere, new Vector3(0.08f, 0.25f, 0.19f), new Vector3(0.06f, 0.07f, 0.03f), Color.FromBytes(30, 30, 40));
        // The chaser has fixed headwear in its shirt colour and skips `BuildHead`; its hair colour
        // goes to the moustache alone.
        if (chaser)
        {
            Part(head, "Cap", Shape.Cylinder, new Vector3(0f, 0.42f, 0f), new Vector3(0.46f, 0.1f, 0.46f), o.shirt);
            Part(head, "CapTop", Shape.Cube, new Vector3(0f, 0.49f, 0.02f), new Vector3(0.5f, 0.06f, 0.52f), o.shirt);
            Part(head, "Visor", Shape.Cube, new Vector3(0f, 0.4f, 0.25f), new Vector3(0.36f, 0.03f, 0.14f), Color.FromBytes(20, 20, 20));
            Part(head, "Moustache", Shape.Cube, new Vector3(0f, 0.15f, 0.2f), new Vector3(0.18f, 0.04f, 0.03f), o.hair);
        }
        else BuildHead(head, o);

        // Builds both sides from one description: `sx` mirrors the sideways offsets, so left is
        // negative x, and `side` completes the names. At width 1 the arms sit at x −0.36 and 0.36,
        // the legs at −0.13 and 0.13.
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = Child(spine, "Arm" + side, new Vector3(sx * 0.36f * w, 0.52f, 0f));
            Part(arm, "UpperArm" + side, Shape.Cube, new Vector3(0f, -0.16f, 0f), new Vector3(0.15f, 0.34f, 0.15f), o.shirt);
            // The elbow lies at −0.32, just inside the upper arm mesh, which reaches down to −0.16
            // − 0.17 = −0.33. The overlap keeps the arm joined when the elbow bends. As a child of
            // the arm, the forearm follows the shoulder's rotation.
            var fore = Child(arm, "Forearm" + side, new Vector3(0f, -0.32f, 0f));
            // The sleeve length is a matter of colour only: shirt colour makes the chaser's
            // sleeves long, skin colour makes a runner's short.
            Part(fore, "LowerArm" + side, Shape.Cube, new Vector3(0f, -0.14f, 0f), new Vector3(0.13f, 0.3f, 0.13f), chaser ? o.shirt : o.skin);
            Part(fore, "Hand" + side, Shape.Sphere, new Vector3(0f, -0.31f, 0f), new Vector3(0.14f, 0.14f, 0.14f), o.skin);
            // Each hand gets a different mount, the magnet on the right and the parasol on the
            // left, placed just below the hand so that the item follows the forearm.
            Child(fore, side == "R" ? "MountMagnet" : "MountParasol", new Vector3(0f, -0.36f, 0.05f));

            var leg = Child(hips, "Leg" + side, new Vector3(sx * 0.13f * w, -0.08f, 0f));
            Part(leg, "Thigh" + side, Shape.Cube, new Vector3(0f, -0.21f, 0f), new Vector3(0.19f, 0.44f, 0.2f), o.pants);
            // The knee sits at −0.43, where the thigh mesh ends (−0.21 − 0.22), so the calf starts
            // right below it and turns about that point.
            var shin = Child(leg, "Shin" + side, new Vector3(0f, -0.43f, 0f));
            Part(shin, "Calf" + side, Shape.Cube, new Vector3(0f, -0.2f, 0f), new Vector3(0.17f, 0.4f, 0.18f), o.pants);
            var foot = Child(shin, "Foot" + side, new Vector3(0f, -0.41f, 0f));
            Part(foot, "Shoe" + side, Shape.Cube, new Vector3(0f, 0.03f, 0.07f), new Vector3(0.2f, 0.12f, 0.34f), o.shoes);
            Part(foot, "Sole" + side, Shape.Cube, new Vector3(0f, -0.025f, 0.07f), new Vector3(0.21f, 0.03f, 0.35f), o.accent);
            // Shoe mounts spell out "Left" and "Right", unlike the joints with their "L" and "R"
            // suffix, so the name can't be built from `side`.
            Child(foot, side == "L" ? "MountShoeLeft" : "MountShoeRight", Vector3.Zero);
        }
        Child(hips, "MountCable", new Vector3(0f, -0.35f, 0f));
        // Attached to the model and not to the hips or a foot, so a mounted board keeps its place
        // under the runner while the hips and legs move.
        Child(model, "MountSkis", new Vector3(0f, 0.06f, 0f));
        // `BuildRunner` needs this object as the starting point for its accessory search;
        // `BuildChaser` ignores it.
        return model;
    }

    /// <summary>
    /// Adds a runner's hair and headwear. Everything hangs from the head joint and therefore turns
    /// with it. The name "Hair" marks the part painted in the hair colour, even where that part
    /// serves as a hat.
    /// </summary>
    private static void BuildHead(GameObject head, in Outfit o)
    {
        switch (o.style)
        {
            case HeadStyle.ponytail:
                // Slightly wider than the skull (0.46 against 0.42) so it covers the top, and
                // shifted back by 0.03 so the face stays clear.
                Part(head, "Hair", Shape.Sphere, new Vector3(0f, 0.3f, -0.03f), new Vector3(0.46f, 0.36f, 0.46f), o.hair);
                Part(head, "Ponytail", Shape.Cone, new Vector3(0f, 0.3f, -0.32f), new Vector3(0.16f, 0.42f, 0.16f), o.hair);
                Part(head, "PhoneL", Shape.Sphere, new Vector3(-0.23f, 0.22f, 0f), new Vector3(0.1f, 0.16f, 0.16f), o.accent);
                Part(head, "PhoneR", Shape.Sphere, new Vector3(0.23f, 0.22f, 0f), new Vector3(0.1f, 0.16f, 0.16f), o.accent);
                Part(head, "PhoneBand", Shape.Cube, new Vector3(0f, 0.46f, 0f), new Vector3(0.46f, 0.04f, 0.06f), o.accent);
                break;
            case HeadStyle.buns:
                Part(head, "Hair", Shape.Sphere, new Vector3(0f, 0.3f, -0.02f), new Vector3(0.45f, 0.34f, 0.45f), o.hair);
                Part(head, "BunL", Shape.Sphere, new Vector3(-0.2f, 0.46f, -0.02f), new Vector3(0.2f, 0.2f, 0.2f), o.hair);
                Part(head, "BunR", Shape.Sphere, new Vector3(0.2f, 0.46f, -0.02f), new Vector3(0.2f, 0.2f, 0.2f), o.hair);
                // The eyes are centred at z 0.19 and the glasses at 0.21, which puts the glasses
                // in front of them.
                Part(head, "Glasses", Shape.Cube, new Vector3(0f, 0.26f, 0.21f), new Vector3(0.34f, 0.06f, 0.02f), o.accent, unlit: true);
                break;
            case HeadStyle.mohawk:
                Part(head, "Hair", Shape.Cube, new Vector3(0f, 0.48f, 0f), new Vector3(0.1f, 0.26f, 0.44f), o.hair);
                Part(head, "Spike", Shape.Cone, new Vector3(0f, 0.62f, 0.08f), new Vector3(0.1f, 0.2f, 0.12f), o.hair);
                Part(head, "Earring", Shape.Sphere, new Vector3(0.22f, 0.16f, 0f), new Vector3(0.05f, 0.05f, 0.05f), o.accent, unlit: true);
                break;
            case HeadStyle.beanie:
                Part(head, "Hair", Shape.Sphere, new Vector3(0f, 0.34f, 0f), new Vector3(0.46f, 0.28f, 0.46f), o.hair);
                Part(head, "Pompom", Shape.Sphere, new Vector3(0f, 0.52f, 0f), new Vector3(0.14f, 0.14f, 0.14f), o.accent);
                // Uses a fixed brown because the outfit's hair colour is already spent on the
                // knitted hat above.
                Part(head, "Beard", Shape.Cube, new Vector3(0f, 0.1f, 0.17f), new Vector3(0.3f, 0.12f, 0.08f), C(60, 40, 25));
                break;
            case HeadStyle.afro:
                Part(head, "Hair", Shape.Sphere, new Vector3(0f, 0.34f, -0.04f), new Vector3(0.7f, 0.6f, 0.64f), o.hair);
                Part(head, "Flower", Shape.Sphere, new Vector3(0.26f, 0.44f, 0.12f), new Vector3(0.12f, 0.12f, 0.06f), o.accent, unlit: true);
                break;
            case HeadStyle.jackal:
                Part(head, "Hair", Shape.Sphere, new Vector3(0f, 0.3f, -0.02f), new Vector3(0.44f, 0.3f, 0.46f), o.hair);
                Part(head, "EarL", Shape.Cone, new Vector3(-0.14f, 0.56f, -0.02f), new Vector3(0.1f, 0.3f, 0.06f), o.hair);
                Part(head, "EarR", Shape.Cone, new Vector3(0.14f, 0.56f, -0.02f), new Vector3(0.1f, 0.3f, 0.06f), o.hair);
                Part(head, "Snout", Shape.Cube, new Vector3(0f, 0.16f, 0.24f), new Vector3(0.16f, 0.12f, 0.18f), o.hair);
                Part(head, "Collar", Shape.Cylinder, new Vector3(0f, -0.02f, 0f), new Vector3(0.5f, 0.05f, 0.42f), o.shirt, unlit: true);
                break;
            // Reached by `cap`, and by a new style that has no case yet, so such a style shows a
            // cap instead of a bare head.
            default:
                Part(head, "Cap", Shape.Sphere, new Vector3(0f, 0.34f, 0f), new Vector3(0.45f, 0.26f, 0.45f), o.hair);
                Part(head, "Visor", Shape.Cube, new Vector3(0f, 0.33f, 0.24f), new Vector3(0.34f, 0.04f, 0.2f), o.accent);
                break;
        }
    }

    /// <summary>
    /// Puts physics and scripts on the root and the visible skeleton below it, then wires the
    /// pieces into `HeroController`. The result is a template, returned without being placed in a
    /// world.
    /// </summary>
    private static GameObject BuildRunner(in Outfit o, CharacterClips.Style style, LayerMask layers)
    {
        var root = new GameObject("Hero" + o.id);
        var body = root.AddComponent<Rigidbody>();
        // Only lets gravity act on this body. Its strength belongs to the physics world and isn't
        // set here.
        body.useGravity = true;
        // Smooths the drawn position between physics steps, so the runner doesn't appear to jerk
        // when frames and steps don't line up.
        body.interpolation = RigidbodyInterpolation.Interpolate;

        // The box has a child of its own because the scale 1 × 2 × 1 on the root would stretch the
        // whole model. Centred at y 1 with height 2, it spans 0 to 2.
        var col = Child(root, "Collider", new Vector3(0f, 1f, 0f));
        col.transform.localScale = new Vector3(1f, 2f, 1f);
        col.AddComponent<BoxCollider>();
        var ray = Child(root, "PointCheckRay", new Vector3(0f, 1f, 0f));
        var show = Child(root, "PointShowHero", new Vector3(0f, 0f, -6f));
        var shadow = Part(root, "Shadow", Shape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.95f, 0.01f, 0.8f),
            new Color(0f, 0f, 0f, 0.35f), unlit: true, castShadow: false);
        // in the game scene the world look's ground shadow follows the runner (and stays on the ground in
        // flight), so this blob is kept for the display copies' bookkeeping but not drawn
        shadow.GetComponent<MeshRenderer>()!.enabled = false;
        var model = BuildBody(root, o, chaser: false);

        var ani = root.AddComponent<Animation>();
        var hero = root.AddComponent<HeroController>();
        hero.idHero = o.id;
        hero.codeBody = o.body;
        hero.costHero = o.cost;
        hero.noteHero = o.note;
        hero.myCollider = col;
        hero.pointCheckRay = ray;
        hero.pointShowHero = show;
        hero.myShadow = shadow;
        hero.aniHero = ani;
        // Has to come before the next line, which reads `aniIdleMenu` from the hero to choose the
        // clip that plays on its own. The id in the prefix keeps each runner's clip names apart.
        CharacterClips.AssignRunnerClips(hero, "hero" + o.id, style);
        ani.clip = hero.aniIdleMenu;
        ani.playAutomatically = true;
        // the intro hides the accessories that would poke through the camera on the glide in
        var extra = Modules.GetChildByName(model, "Backpack") ?? Modules.GetChildByName(model, "Hood");
        // Holds one accessory, with the backpack preferred: runner "002" lists its "Backpack",
        // runner "005" its "Hood". With neither present the list is left as it is.
        if (extra != null) hero.listObjectHide.Add(extra);

        // Applied when the tree is complete, since a child added after this call wouldn't get the
        // layer from it.
        Modules.SetLayer(root, "LYR-Hero", true, layers);
        return root;
    }

    /// <summary>
    /// Builds a common deck, caps and jets, then adds parts for the outline. The origin is the
    /// middle of the deck and the nose points to +z.
    /// </summary>
    private static GameObject BuildHoverboard(string id, Color deck, Color grip, Color glow, BoardShape shape, LayerMask layers)
    {
        var root = new GameObject("Skis" + id);
        // Length and width are settled first because the caps and most nose and tail parts are
        // placed from them. The arrow's length of 2.1 puts the nose cap at z 1.05 and the tip at
        // 1.4. Shapes not named here get 1.9 by 0.72.
        float len = shape switch { BoardShape.arrow => 2.1f, BoardShape.shell => 1.6f, BoardShape.guitar => 1.7f, _ => 1.9f };
        float wide = shape switch { BoardShape.shell => 0.95f, BoardShape.arrow => 0.6f, BoardShape.split => 0.8f, _ => 0.72f };
        Part(root, "Deck", Shape.Cube, Vector3.Zero, new Vector3(wide, 0.08f, len), deck);
        // Inset by 0.06 at each side and 0.15 at each end: on the default deck it measures 0.6 by
        // 1.6. The deck's top is at y 0.04, so the grip covers 0.04 to 0.05 and rests on it.
        Part(root, "Grip", Shape.Cube, new Vector3(0f, 0.045f, 0f), new Vector3(wide - 0.12f, 0.01f, len - 0.3f), grip);
        Part(root, "NoseCap", Shape.Cylinder, new Vector3(0f, 0f, len * 0.5f), new Vector3(wide, 0.04f, 0.5f), deck);
        Part(root, "TailCap", Shape.Cylinder, new Vector3(0f, 0f, -len * 0.5f), new Vector3(wide, 0.04f, 0.5f), deck);
        // The jets keep fixed places whatever the board's length; even the shortest deck, 1.6,
        // reaches 0.8 each way and so extends past them.
        Part(root, "JetL", Shape.Cylinder, new Vector3(-0.25f, -0.07f, -0.55f), new Vector3(0.16f, 0.05f, 0.16f), glow, unlit: true, castShadow: false);
        Part(root, "JetR", Shape.Cylinder, new Vector3(0.25f, -0.07f, -0.55f), new Vector3(0.16f, 0.05f, 0.16f), glow, unlit: true, castShadow: false);
        Part(root, "JetF", Shape.Cylinder, new Vector3(0f, -0.07f, 0.6f), new Vector3(0.16f, 0.05f, 0.16f), glow, unlit: true, castShadow: false);
        switch (shape)
        {
            case BoardShape.fins:
                // The pair mirrors both the offset and the roll, so that the fins lean
                // symmetrically.
                Fin(root, "FinL", -0.4f, -0.75f, 20f, glow);
                Fin(root, "FinR", 0.4f, -0.75f, -20f, glow);
                break;
            case BoardShape.split:
                Part(root, "Split", Shape.Cube, new Vector3(0f, 0.06f, 0f), new Vector3(0.08f, 0.04f, len), glow, unlit: true);
                // Turned by 90 degrees about x, the cone lies along the board: its y scale of 0.3
                // becomes its length and its z scale of 0.08 its thickness, equal to the deck's.
                Part(root, "NoseL", Shape.Cone, new Vector3(-0.2f, 0f, len * 0.5f + 0.3f), new Vector3(0.2f, 0.3f, 0.08f), deck, euler: new Vector3(90f, 0f, 0f));
                Part(root, "NoseR", Shape.Cone, new Vector3(0.2f, 0f, len * 0.5f + 0.3f), new Vector3(0.2f, 0.3f, 0.08f), deck, euler: new Vector3(90f, 0f, 0f));
                break;
            case BoardShape.arrow:
                Part(root, "Tip", Shape.Cone, new Vector3(0f, 0f, len * 0.5f + 0.35f), new Vector3(0.6f, 0.5f, 0.08f), glow, euler: new Vector3(90f, 0f, 0f));
                // At y 0.052 the stripe's top reaches 0.057, just above the grip's 0.05. At the
                // grip's own height the two surfaces would coincide and flicker.
                Part(root, "Stripe", Shape.Cube, new Vector3(0f, 0.052f, 0f), new Vector3(0.08f, 0.01f, len), glow, unlit: true);
                break;
            case BoardShape.wings:
                Part(root, "WingL", Shape.Cube, new Vector3(-0.6f, 0.02f, -0.3f), new Vector3(0.5f, 0.04f, 0.5f), grip, euler: new Vector3(0f, 30f, 0f));
                Part(root, "WingR", Shape.Cube, new Vector3(0.6f, 0.02f, -0.3f), new Vector3(0.5f, 0.04f, 0.5f), grip, euler: new Vector3(0f, -30f, 0f));
                break;
            case BoardShape.bunny:
                Part(root, "EarL", Shape.Sphere, new Vector3(-0.18f, 0.2f, len * 0.5f + 0.1f), new Vector3(0.14f, 0.4f, 0.06f), grip);
                Part(root, "EarR", Shape.Sphere, new Vector3(0.18f, 0.2f, len * 0.5f + 0.1f), new Vector3(0.14f, 0.4f, 0.06f), grip);
                Part(root, "Tail", Shape.Sphere, new Vector3(0f, 0.08f, -len * 0.5f - 0.1f), new Vector3(0.26f, 0.26f, 0.26f), grip);
                break;
            case BoardShape.guitar:
                Part(root, "Body2", Shape.Cylinder, new Vector3(0f, 0f, -0.4f), new Vector3(1.0f, 0.08f, 0.9f), deck);
                // With length 1.7 the neck is centred at z 1.25 and runs from 0.8 to 1.7. It
                // starts within the deck's end at 0.85, and the head at 1.75 overlaps its far end,
                // so no gaps show.
                Part(root, "Neck", Shape.Cube, new Vector3(0f, 0.03f, len * 0.5f + 0.4f), new Vector3(0.16f, 0.06f, 0.9f), grip);
                Part(root, "Head", Shape.Cube, new Vector3(0f, 0.03f, len * 0.5f + 0.9f), new Vector3(0.26f, 0.06f, 0.22f), glow);
                // Strings lie at x −0.04, 0 and 0.04. They're 1.8 long around z 0.4, so they run
                // from −0.5 to 1.3, over the body and part of the neck.
                for (int i = 0; i < 3; i++)
                    Part(root, "String" + i, Shape.Cube, new Vector3(-0.04f + i * 0.04f, 0.07f, 0.4f), new Vector3(0.01f, 0.01f, 1.8f), glow, unlit: true);
                break;
            case BoardShape.goldWings:
                for (int i = 0; i < 3; i++)
                {
                    // Each feather further back is shorter: z is −0.2, −0.42, −0.64 and `wl` is
                    // 0.7, 0.55, 0.4. Adding half of `wl` to 0.35 keeps the inner ends, before the
                    // tilt, at x 0.35, just within the deck's half width of 0.36.
                    float z = -0.2f - i * 0.22f, wl = 0.7f - i * 0.15f;
                    Part(root, "FeatherL" + i, Shape.Cube, new Vector3(-0.35f - wl * 0.5f, 0.02f + i * 0.03f, z), new Vector3(wl, 0.03f, 0.18f), deck, euler: new Vector3(0f, 0f, 12f));
                    Part(root, "FeatherR" + i, Shape.Cube, new Vector3(0.35f + wl * 0.5f, 0.02f + i * 0.03f, z), new Vector3(wl, 0.03f, 0.18f), deck, euler: new Vector3(0f, 0f, -12f));
                }
                Part(root, "Eye", Shape.Sphere, new Vector3(0f, 0.06f, 0.5f), new Vector3(0.2f, 0.04f, 0.14f), glow, unlit: true);
                break;
            case BoardShape.shell:
                Part(root, "Dome", Shape.Sphere, new Vector3(0f, 0.1f, 0f), new Vector3(0.8f, 0.24f, 1.3f), grip);
                // Lays the plates out two by two: odd and even `i` choose the side, and the first
                // two go in front. So 0 is front left, 1 front right, 2 back left and 3 back
                // right.
                for (int i = 0; i < 4; i++)
                    Part(root, "Plate" + i, Shape.Cube, new Vector3(i % 2 == 0 ? -0.18f : 0.18f, 0.2f, i < 2 ? 0.22f : -0.22f), new Vector3(0.24f, 0.04f, 0.3f), deck);
                Part(root, "Head", Shape.Sphere, new Vector3(0f, 0.02f, len * 0.5f + 0.2f), new Vector3(0.26f, 0.2f, 0.3f), glow);
                break;
            case BoardShape.turbo:
                Part(root, "ExhaustL", Shape.Cylinder, new Vector3(-0.28f, 0.1f, -len * 0.5f), new Vector3(0.18f, 0.3f, 0.18f), grip, euler: new Vector3(90f, 0f, 0f));
                Part(root, "ExhaustR", Shape.Cylinder, new Vector3(0.28f, 0.1f, -len * 0.5f), new Vector3(0.18f, 0.3f, 0.18f), grip, euler: new Vector3(90f, 0f, 0f));
                Part(root, "Spoiler", Shape.Cube, new Vector3(0f, 0.22f, -len * 0.5f + 0.1f), new Vector3(0.8f, 0.04f, 0.2f), glow);
                // White and not `glow`, which the spoiler and the jets already use on this board.
                Part(root, "Stripe", Shape.Cube, new Vector3(0f, 0.052f, 0f), new Vector3(0.2f, 0.01f, len), C(255, 255, 255), unlit: true);
                break;
            // Catches `stripe` and a shape without a case, so a new outline is still a usable
            // board. The length 1.6 equals the grip's on a default deck.
            default:
                Part(root, "Stripe", Shape.Cube, new Vector3(0f, 0.052f, 0f), new Vector3(0.14f, 0.01f, 1.6f), glow, unlit: true);
                break;
        }
        // Placed before the layer is set, so that what it adds under the board is already there
        // for that call.
        AddSparks(root, glow, id);
        Modules.SetLayer(root, "LYR-Hero", true, layers);
        return root;
    }

    /// <summary>
    /// One upright blade standing on the deck's edge; `roll` is in degrees about the board's
    /// length, and the caller passes opposite signs for the two sides.
    /// </summary>
    private static void Fin(GameObject root, string name, float x, float z, float roll, Color color)
    {
        var f = Part(root, name, Shape.Cube, new Vector3(x, 0.08f, z), new Vector3(0.04f, 0.22f, 0.36f), color);
        f.transform.localEulerAngles = new Vector3(0f, 0f, roll);
    }

    /// <summary>The wall-ride sparks: one emitter on each side of the board.</summary>
    private static void AddSparks(GameObject board, Color glow, string id)
    {
        var sparks = board.AddComponent<Display.PlaySparksSkis>();
        // Gives each board two neighbouring seeds, so no emitter shares one: "001" uses 7102 and
        // 7103, "010" uses 7120 and 7121. This relies on ids being numeric and distinct.
        int seed = 7100 + Modules.IntParseFast(id) * 2;
        // The spark colour is halfway between the board's glow and a warm yellow, so it still
        // hints at the board. For "001" that is roughly (128, 230, 188).
        sparks.parLeft = Track.PickupModels.Effect(board, "SparksLeft", Color.Lerp(glow, C(255, 230, 120), 0.5f), false, seed);
        sparks.parLeft.transform.localPosition = new Vector3(-0.45f, 0f, 0f);
        sparks.parRight = Track.PickupModels.Effect(board, "SparksRight", Color.Lerp(glow, C(255, 230, 120), 0.5f), false, seed + 1);
        sparks.parRight.transform.localPosition = new Vector3(0.45f, 0f, 0f);
    }

    /// <summary>The chaser figure with its <see cref="EnemyController"/>, placed in <paramref name="world"/>.</summary>
    public static GameObject BuildChaser(World world)
    {
        // Only the colours and the width take effect here. `BuildBody` doesn't read the id, body
        // code, cost or note, and its chaser branches bypass the style, yet the record requires
        // them all.
        var o = new Outfit("C01", "N01", 0, 0,
            skin: Color.FromBytes(235, 180, 140), shirt: Color.FromBytes(30, 50, 110), pants: Color.FromBytes(25, 35, 70),
            shoes: Color.FromBytes(20, 20, 20), hair: Color.FromBytes(60, 40, 30), accent: Color.FromBytes(255, 215, 60),
            style: HeadStyle.cap, width: 1.12f);
        var root = new GameObject("Chaser");
        BuildBody(root, o, chaser: true);
        // Stays visible, unlike the runner's blob, whose renderer is switched off.
        Part(root, "Shadow", Shape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(1.0f, 0.01f, 0.85f),
            new Color(0f, 0f, 0f, 0.35f), unlit: true, castShadow: false);
        var ani = root.AddComponent<Animation>();
        var enemy = root.AddComponent<EnemyController>();
        var clips = CharacterClips.ChaserClips("chaser", new CharacterClips.Style(35f, 38f, 16f, 0.05f));
        enemy.aniEnemy = ani;
        enemy.aniRun = clips.run;
        enemy.aniJump = clips.jump;
        enemy.aniFall = clips.fall;
        enemy.aniStan = clips.stand;
        enemy.aniAttack = clips.attack;
        // The same idle clip fills both idle fields and is also the one that plays automatically,
        // so a change to it shows in all three uses.
        enemy.aniIdleStart = clips.idle;
        enemy.aniIdle = clips.idle;
        ani.clip = clips.idle;
        ani.playAutomatically = true;
        // The caller receives what `Instantiate` returns, so body, components and clips have to be
        // in place on `root` before this line.
        return GameObject.Instantiate(root, world);
    }

    /// <summary>The chaser's car for the menu, placed in <paramref name="world"/>.</summary>
    public static GameObject BuildPoliceCar(World world)
    {
        // Modelled with its origin on the ground under the middle of the car and its front towards
        // +z, where the windshield, bumper and headlights are.
        var root = new GameObject("PoliceCar");
        var white = Color.FromBytes(245, 245, 250);
        var blue = Color.FromBytes(30, 60, 160);
        Part(root, "Body", Shape.Cube, new Vector3(0f, 0.7f, 0f), new Vector3(2.0f, 0.7f, 4.4f), white);
        // Two hundredths wider than the body, so 0.01 of blue stands out on each side; at equal
        // width the two surfaces would coincide.
        Part(root, "Doors", Shape.Cube, new Vector3(0f, 0.66f, 0f), new Vector3(2.02f, 0.3f, 2.2f), blue);
        Part(root, "Cabin", Shape.Cube, new Vector3(0f, 1.3f, -0.3f), new Vector3(1.8f, 0.55f, 2.2f), white);
        // The cabin's front is at −0.3 + 1.1 = 0.8, and the pane covers z 0.80 to 0.84, so it lies
        // on the outside.
        Part(root, "Windshield", Shape.Cube, new Vector3(0f, 1.3f, 0.82f), new Vector3(1.7f, 0.45f, 0.04f), Color.FromBytes(120, 170, 210));
        Part(root, "Bumper", Shape.Cube, new Vector3(0f, 0.45f, 2.22f), new Vector3(2.0f, 0.2f, 0.1f), Color.FromBytes(40, 40, 45));
        Part(root, "LightRed", Shape.Cube, new Vector3(-0.35f, 1.65f, -0.3f), new Vector3(0.6f, 0.16f, 0.3f), Color.FromBytes(255, 40, 40), unlit: true);
        Part(root, "LightBlue", Shape.Cube, new Vector3(0.35f, 1.65f, -0.3f), new Vector3(0.6f, 0.16f, 0.3f), Color.FromBytes(40, 120, 255), unlit: true);
        Part(root, "HeadlightL", Shape.Cube, new Vector3(-0.65f, 0.75f, 2.21f), new Vector3(0.35f, 0.15f, 0.04f), Color.FromBytes(255, 250, 200), unlit: true);
        Part(root, "HeadlightR", Shape.Cube, new Vector3(0.65f, 0.75f, 2.21f), new Vector3(0.35f, 0.15f, 0.04f), Color.FromBytes(255, 250, 200), unlit: true);
        foreach (var (x, z) in new[] { (-0.95f, 1.4f), (0.95f, 1.4f), (-0.95f, -1.4f), (0.95f, -1.4f) })
        {
            // The height 0.38 is half the diameter of 0.76, so the wheels touch the ground at y 0;
            // change both together.
            var wheel = Part(root, "Wheel", Shape.Cylinder, new Vector3(x, 0.38f, z), new Vector3(0.76f, 0.3f, 0.76f), Color.FromBytes(25, 25, 28));
            // Tips the cylinder onto its side so that its axis runs across the car and the 0.3
            // becomes the tyre's width.
            wheel.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        }
        // A flat box and not a disc, to follow the car's rectangular outline with a margin of 0.1
        // around the body.
        Part(root, "Shadow", Shape.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(2.2f, 0.01f, 4.6f), new Color(0f, 0f, 0f, 0.35f),
            unlit: true, castShadow: false);
        return GameObject.Instantiate(root, world);
    }
}
