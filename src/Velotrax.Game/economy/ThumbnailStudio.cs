using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Economy;

/// <summary>
/// Renders the thumbnails of the character page from the real models: each model gets a copy and a camera of its own
/// far from the track, drawing into a small picture once; the picture is then read back into a sprite and the copy and
/// camera are put away. Without a renderer (headless) the sprites stay plain tiles.
/// </summary>
public sealed class ThumbnailStudio : Component
{
    public const int Size = 96;
    private static readonly Vector3 StudioOrigin = new(4000f, 0f, 0f);

    private sealed class Shot
    {
        public GameObject? copy;
        public Camera? camera;
        public RenderTarget target = new(Size, Size);
        public Sprite sprite = new() { name = "thumb", width = Size, height = Size };
        public int framesLeft = 600;
    }

    private readonly Dictionary<GameObject, Shot> _shots = new();
    private int _next;

    /// <summary>The thumbnail of <paramref name="template"/>, rendered on its first request.</summary>
    public Sprite SpriteOf(GameObject template)
    {
        if (_shots.TryGetValue(template, out var shot)) return shot.sprite;
        shot = new Shot();
        _shots[template] = shot;
        var spot = StudioOrigin + new Vector3(_next++ * 30f, 0f, 0f);
        var copy = GameObject.Instantiate(template, transform);
        copy.name = "Thumb" + template.name;
        copy.SetActive(true);
        copy.transform.position = spot;
        var hero = copy.GetComponent<HeroController>();
        Vector3 look, from;
        if (hero != null)
        {
            hero.SetupShowMenu(2);
            hero.CallAniMenu(hero.aniIdleMenu, 0f, true);
            look = spot + new Vector3(0f, 1.05f, 0f);
            from = spot + new Vector3(1.2f, 1.7f, 3.3f);
        }
        else
        {
            copy.transform.localEulerAngles = new Vector3(0f, 35f, 0f);
            foreach (var c in copy.GetComponents<Component>())
                if (c is MagnetController) c.enabled = false;
            look = spot;
            from = spot + new Vector3(0f, 1.9f, 1.9f);
        }
        var camGo = new GameObject("ThumbCamera");
        camGo.transform.SetParent(transform, false);
        camGo.transform.position = from;
        var dir = Vector3.Normalize(look - from);
        float yaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(-dir.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        camGo.transform.rotation = MathUtil.FromEuler(pitch, yaw, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.isMain = false;
        cam.fieldOfView = 40f;
        cam.farClipPlane = 30f;
        cam.backgroundColor = UiPalette.Sky;
        cam.targetTexture = shot.target;
        shot.copy = copy;
        shot.camera = cam;
        return shot.sprite;
    }

    protected override void LateUpdate()
    {
        foreach (var shot in _shots.Values)
        {
            if (shot.camera == null) continue;
            if (shot.target.lastFilledFrame >= 0)
            {
                shot.sprite.pixels = (byte[])shot.target.pixels.Clone();
                shot.sprite.version++;
                Finish(shot);
            }
            else if (--shot.framesLeft <= 0) Finish(shot);
        }
    }

    private static void Finish(Shot shot)
    {
        if (shot.camera != null) GameObject.Destroy(shot.camera.gameObject);
        if (shot.copy != null) GameObject.Destroy(shot.copy);
        shot.camera = null;
        shot.copy = null;
    }
}
