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

    /// <summary>Builds the character templates into <c>listHeroUse</c> ("001", "002") and the hoverboards into <c>listSkisUse</c>.</summary>
    public static void RegisterCharacters(World world, Modules modules)
    {
        modules.listSkisUse.Clear();
        modules.listSkisUse.Add(BuildHoverboard("001", Color.FromBytes(255, 204, 0), Color.FromBytes(30, 30, 40), Color.FromBytes(0, 230, 255), false,
            world.LayerMask));
        modules.listSkisUse.Add(BuildHoverboard("002", Color.FromBytes(200, 60, 230), Color.FromBytes(255, 255, 255), Color.FromBytes(255, 90, 140), true,
            world.LayerMask));

        modules.listHeroUse.Clear();
        modules.listHeroUse.Add(BuildRunner(new Outfit("001", "N01", 0, 0,
            skin: Color.FromBytes(240, 190, 150), shirt: Color.FromBytes(230, 50, 50), pants: Color.FromBytes(40, 80, 170),
            shoes: Color.FromBytes(250, 250, 250), hair: Color.FromBytes(80, 50, 30), accent: Color.FromBytes(255, 210, 0),
            ponytail: false, width: 1.0f), new CharacterClips.Style(45f, 40f, 12f, 0.06f), world.LayerMask));
        modules.listHeroUse.Add(BuildRunner(new Outfit("002", "N01", 10000, 1,
            skin: Color.FromBytes(150, 100, 70), shirt: Color.FromBytes(0, 170, 160), pants: Color.FromBytes(120, 60, 170),
            shoes: Color.FromBytes(255, 220, 40), hair: Color.FromBytes(255, 100, 170), accent: Color.FromBytes(255, 140, 0),
            ponytail: true, width: 0.88f), new CharacterClips.Style(55f, 44f, 15f, 0.08f), world.LayerMask));

        foreach (var hero in modules.listHeroUse)
            hero.GetComponent<HeroController>()!.mySkis = modules.listSkisUse[0];
    }

    private readonly record struct Outfit(string id, string body, float cost, int note,
        Color skin, Color shirt, Color pants, Color shoes, Color hair, Color accent, bool ponytail, float width);

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    private static GameObject Part(GameObject parent, string name, Shape shape, Vector3 localPosition, Vector3 scale, Color color,
        bool unlit = false, bool castShadow = true)
    {
        var go = Child(parent, name, localPosition);
        go.transform.localScale = scale;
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
        float w = o.width;
        var model = Child(root, "Model", Vector3.Zero);
        var hips = Child(model, "Hips", new Vector3(0f, CharacterClips.HipsRest, 0f));
        Part(hips, "Pelvis", Shape.Cube, Vector3.Zero, new Vector3(0.46f * w, 0.24f, 0.3f), o.pants);

        var spine = Child(hips, "Spine", new Vector3(0f, 0.1f, 0f));
        Part(spine, "Torso", Shape.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(0.56f * w, 0.56f, 0.32f), o.shirt);
        Part(spine, "Belt", Shape.Cube, new Vector3(0f, 0.04f, 0f), new Vector3(0.58f * w, 0.08f, 0.34f), o.accent);
        if (chaser)
        {
            Part(spine, "Badge", Shape.Cube, new Vector3(-0.14f, 0.42f, 0.17f), new Vector3(0.1f, 0.12f, 0.02f), o.accent, unlit: true);
            Part(spine, "CoatTail", Shape.Cube, new Vector3(0f, -0.12f, -0.05f), new Vector3(0.6f * w, 0.3f, 0.3f), o.shirt);
        }
        else if (o.ponytail)
        {
            Part(spine, "Backpack", Shape.Cube, new Vector3(0f, 0.32f, -0.24f), new Vector3(0.4f * w, 0.42f, 0.18f), o.accent);
        }
        else
        {
            Part(spine, "Hood", Shape.Cube, new Vector3(0f, 0.56f, -0.14f), new Vector3(0.4f, 0.14f, 0.12f), o.shirt);
            Part(spine, "Stripe", Shape.Cube, new Vector3(0f, 0.32f, 0.165f), new Vector3(0.57f * w, 0.08f, 0.01f), o.accent);
        }
        Child(spine, "MountRocket", new Vector3(0f, 0.32f, -0.2f));

        var head = Child(spine, "Head", new Vector3(0f, 0.62f, 0f));
        Part(head, "Neck", Shape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.14f, 0.1f, 0.14f), o.skin);
        Part(head, "Skull", Shape.Sphere, new Vector3(0f, 0.22f, 0f), new Vector3(0.42f, 0.44f, 0.42f), o.skin);
        Part(head, "EyeL", Shape.Sphere, new Vector3(-0.08f, 0.25f, 0.19f), new Vector3(0.06f, 0.07f, 0.03f), Color.FromBytes(30, 30, 40));
        Part(head, "EyeR", Shape.Sphere, new Vector3(0.08f, 0.25f, 0.19f), new Vector3(0.06f, 0.07f, 0.03f), Color.FromBytes(30, 30, 40));
        if (chaser)
        {
            Part(head, "Cap", Shape.Cylinder, new Vector3(0f, 0.42f, 0f), new Vector3(0.46f, 0.1f, 0.46f), o.shirt);
            Part(head, "CapTop", Shape.Cube, new Vector3(0f, 0.49f, 0.02f), new Vector3(0.5f, 0.06f, 0.52f), o.shirt);
            Part(head, "Visor", Shape.Cube, new Vector3(0f, 0.4f, 0.25f), new Vector3(0.36f, 0.03f, 0.14f), Color.FromBytes(20, 20, 20));
            Part(head, "Moustache", Shape.Cube, new Vector3(0f, 0.15f, 0.2f), new Vector3(0.18f, 0.04f, 0.03f), o.hair);
        }
        else if (o.ponytail)
        {
            Part(head, "Hair", Shape.Sphere, new Vector3(0f, 0.3f, -0.03f), new Vector3(0.46f, 0.36f, 0.46f), o.hair);
            Part(head, "Ponytail", Shape.Cone, new Vector3(0f, 0.3f, -0.32f), new Vector3(0.16f, 0.42f, 0.16f), o.hair);
            Part(head, "PhoneL", Shape.Sphere, new Vector3(-0.23f, 0.22f, 0f), new Vector3(0.1f, 0.16f, 0.16f), o.accent);
            Part(head, "PhoneR", Shape.Sphere, new Vector3(0.23f, 0.22f, 0f), new Vector3(0.1f, 0.16f, 0.16f), o.accent);
            Part(head, "PhoneBand", Shape.Cube, new Vector3(0f, 0.46f, 0f), new Vector3(0.46f, 0.04f, 0.06f), o.accent);
        }
        else
        {
            Part(head, "Cap", Shape.Sphere, new Vector3(0f, 0.34f, 0f), new Vector3(0.45f, 0.26f, 0.45f), o.hair);
            Part(head, "Visor", Shape.Cube, new Vector3(0f, 0.33f, 0.24f), new Vector3(0.34f, 0.04f, 0.2f), o.accent);
        }

        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = Child(spine, "Arm" + side, new Vector3(sx * 0.36f * w, 0.52f, 0f));
            Part(arm, "UpperArm" + side, Shape.Cube, new Vector3(0f, -0.16f, 0f), new Vector3(0.15f, 0.34f, 0.15f), o.shirt);
            var fore = Child(arm, "Forearm" + side, new Vector3(0f, -0.32f, 0f));
            Part(fore, "LowerArm" + side, Shape.Cube, new Vector3(0f, -0.14f, 0f), new Vector3(0.13f, 0.3f, 0.13f), chaser ? o.shirt : o.skin);
            Part(fore, "Hand" + side, Shape.Sphere, new Vector3(0f, -0.31f, 0f), new Vector3(0.14f, 0.14f, 0.14f), o.skin);
            Child(fore, side == "R" ? "MountMagnet" : "MountParasol", new Vector3(0f, -0.36f, 0.05f));

            var leg = Child(hips, "Leg" + side, new Vector3(sx * 0.13f * w, -0.08f, 0f));
            Part(leg, "Thigh" + side, Shape.Cube, new Vector3(0f, -0.21f, 0f), new Vector3(0.19f, 0.44f, 0.2f), o.pants);
            var shin = Child(leg, "Shin" + side, new Vector3(0f, -0.43f, 0f));
            Part(shin, "Calf" + side, Shape.Cube, new Vector3(0f, -0.2f, 0f), new Vector3(0.17f, 0.4f, 0.18f), o.pants);
            var foot = Child(shin, "Foot" + side, new Vector3(0f, -0.41f, 0f));
            Part(foot, "Shoe" + side, Shape.Cube, new Vector3(0f, 0.03f, 0.07f), new Vector3(0.2f, 0.12f, 0.34f), o.shoes);
            Part(foot, "Sole" + side, Shape.Cube, new Vector3(0f, -0.025f, 0.07f), new Vector3(0.21f, 0.03f, 0.35f), o.accent);
            Child(foot, side == "L" ? "MountShoeLeft" : "MountShoeRight", Vector3.Zero);
        }
        Child(hips, "MountCable", new Vector3(0f, -0.35f, 0f));
        Child(model, "MountSkis", new Vector3(0f, 0.06f, 0f));
        return model;
    }

    private static GameObject BuildRunner(in Outfit o, CharacterClips.Style style, LayerMask layers)
    {
        var root = new GameObject("Hero" + o.id);
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = true;
        body.interpolation = RigidbodyInterpolation.Interpolate;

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
        CharacterClips.AssignRunnerClips(hero, "hero" + o.id, style);
        ani.clip = hero.aniIdleMenu;
        ani.playAutomatically = true;
        // the intro hides the accessories that would poke through the camera on the glide in
        var extra = Modules.GetChildByName(model, o.ponytail ? "Backpack" : "Hood");
        if (extra != null) hero.listObjectHide.Add(extra);

        Modules.SetLayer(root, "LYR-Hero", true, layers);
        return root;
    }

    private static GameObject BuildHoverboard(string id, Color deck, Color grip, Color glow, bool fins, LayerMask layers)
    {
        var root = new GameObject("Skis" + id);
        Part(root, "Deck", Shape.Cube, Vector3.Zero, new Vector3(0.72f, 0.08f, 1.9f), deck);
        Part(root, "Grip", Shape.Cube, new Vector3(0f, 0.045f, 0f), new Vector3(0.6f, 0.01f, 1.6f), grip);
        Part(root, "NoseCap", Shape.Cylinder, new Vector3(0f, 0f, 0.95f), new Vector3(0.72f, 0.04f, 0.5f), deck);
        Part(root, "TailCap", Shape.Cylinder, new Vector3(0f, 0f, -0.95f), new Vector3(0.72f, 0.04f, 0.5f), deck);
        Part(root, "JetL", Shape.Cylinder, new Vector3(-0.25f, -0.07f, -0.55f), new Vector3(0.16f, 0.05f, 0.16f), glow, unlit: true, castShadow: false);
        Part(root, "JetR", Shape.Cylinder, new Vector3(0.25f, -0.07f, -0.55f), new Vector3(0.16f, 0.05f, 0.16f), glow, unlit: true, castShadow: false);
        Part(root, "JetF", Shape.Cylinder, new Vector3(0f, -0.07f, 0.6f), new Vector3(0.16f, 0.05f, 0.16f), glow, unlit: true, castShadow: false);
        if (fins)
        {
            var l = Part(root, "FinL", Shape.Cube, new Vector3(-0.4f, 0.08f, -0.75f), new Vector3(0.04f, 0.22f, 0.36f), glow);
            l.transform.localEulerAngles = new Vector3(0f, 0f, 20f);
            var r = Part(root, "FinR", Shape.Cube, new Vector3(0.4f, 0.08f, -0.75f), new Vector3(0.04f, 0.22f, 0.36f), glow);
            r.transform.localEulerAngles = new Vector3(0f, 0f, -20f);
        }
        else
        {
            Part(root, "Stripe", Shape.Cube, new Vector3(0f, 0.052f, 0f), new Vector3(0.14f, 0.01f, 1.6f), glow, unlit: true);
        }
        Modules.SetLayer(root, "LYR-Hero", true, layers);
        return root;
    }

    /// <summary>The chaser figure with its <see cref="EnemyController"/>, placed in <paramref name="world"/>.</summary>
    public static GameObject BuildChaser(World world)
    {
        var o = new Outfit("C01", "N01", 0, 0,
            skin: Color.FromBytes(235, 180, 140), shirt: Color.FromBytes(30, 50, 110), pants: Color.FromBytes(25, 35, 70),
            shoes: Color.FromBytes(20, 20, 20), hair: Color.FromBytes(60, 40, 30), accent: Color.FromBytes(255, 215, 60),
            ponytail: false, width: 1.12f);
        var root = new GameObject("Chaser");
        BuildBody(root, o, chaser: true);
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
        enemy.aniIdleStart = clips.idle;
        enemy.aniIdle = clips.idle;
        ani.clip = clips.idle;
        ani.playAutomatically = true;
        return GameObject.Instantiate(root, world);
    }

    /// <summary>The chaser's car for the menu, placed in <paramref name="world"/>.</summary>
    public static GameObject BuildPoliceCar(World world)
    {
        var root = new GameObject("PoliceCar");
        var white = Color.FromBytes(245, 245, 250);
        var blue = Color.FromBytes(30, 60, 160);
        Part(root, "Body", Shape.Cube, new Vector3(0f, 0.7f, 0f), new Vector3(2.0f, 0.7f, 4.4f), white);
        Part(root, "Doors", Shape.Cube, new Vector3(0f, 0.66f, 0f), new Vector3(2.02f, 0.3f, 2.2f), blue);
        Part(root, "Cabin", Shape.Cube, new Vector3(0f, 1.3f, -0.3f), new Vector3(1.8f, 0.55f, 2.2f), white);
        Part(root, "Windshield", Shape.Cube, new Vector3(0f, 1.3f, 0.82f), new Vector3(1.7f, 0.45f, 0.04f), Color.FromBytes(120, 170, 210));
        Part(root, "Bumper", Shape.Cube, new Vector3(0f, 0.45f, 2.22f), new Vector3(2.0f, 0.2f, 0.1f), Color.FromBytes(40, 40, 45));
        Part(root, "LightRed", Shape.Cube, new Vector3(-0.35f, 1.65f, -0.3f), new Vector3(0.6f, 0.16f, 0.3f), Color.FromBytes(255, 40, 40), unlit: true);
        Part(root, "LightBlue", Shape.Cube, new Vector3(0.35f, 1.65f, -0.3f), new Vector3(0.6f, 0.16f, 0.3f), Color.FromBytes(40, 120, 255), unlit: true);
        Part(root, "HeadlightL", Shape.Cube, new Vector3(-0.65f, 0.75f, 2.21f), new Vector3(0.35f, 0.15f, 0.04f), Color.FromBytes(255, 250, 200), unlit: true);
        Part(root, "HeadlightR", Shape.Cube, new Vector3(0.65f, 0.75f, 2.21f), new Vector3(0.35f, 0.15f, 0.04f), Color.FromBytes(255, 250, 200), unlit: true);
        foreach (var (x, z) in new[] { (-0.95f, 1.4f), (0.95f, 1.4f), (-0.95f, -1.4f), (0.95f, -1.4f) })
        {
            var wheel = Part(root, "Wheel", Shape.Cylinder, new Vector3(x, 0.38f, z), new Vector3(0.76f, 0.3f, 0.76f), Color.FromBytes(25, 25, 28));
            wheel.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        }
        Part(root, "Shadow", Shape.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(2.2f, 0.01f, 4.6f), new Color(0f, 0f, 0f, 0.35f),
            unlit: true, castShadow: false);
        return GameObject.Instantiate(root, world);
    }
}
