using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Track.Look;

/// <summary>
/// A blob shadow that stays on whatever ground is under the runner: each frame a ray goes straight down from
/// <see cref="pointRaycast"/> and the shadow sits 0.1 above the hit; with nothing below it is hidden.
/// Works while the main game page or the high-score page is shown, and hides during the bonus-road transition.
/// <para>Without a <see cref="pointRaycast"/> it follows the current runner (<c>Modules.mainCharacter</c>): the
/// ray starts at the runner's ray point, or <see cref="fallbackLift"/> above its feet.</para>
/// </summary>
public sealed class ShadowFixed : GameBehaviour
{
    /// <summary>How far above the shadow's hit it is drawn, so it never fights with the ground.</summary>
    public const float Lift = 0.1f;

    public GameObject? fakeShadow;
    public GameObject? pointRaycast;
    /// <summary>Layers that can receive the shadow.</summary>
    public int colliderAllow = LayerMask.Everything;
    public GameObject? shadowShow;
    /// <summary>Height above the runner's feet the ray starts at when the runner has no ray point.</summary>
    public float fallbackLift = 1f;

    protected override void Update()
    {
        var m = Modules;
        bool high = m.containHighScore is { activeInHierarchy: true };
        bool main = m.containMainGame is { activeInHierarchy: true };
        if (!main && !high) return;

        if (m.statusGame == StatusGame.bonusEffect)
        {
            Hide();
            return;
        }

        if (!TryOrigin(m, out var origin) ||
            !World.Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, float.PositiveInfinity, colliderAllow))
        {
            Hide();
            return;
        }

        if (shadowShow == null || shadowShow.IsDestroyed)
        {
            shadowShow = null;
            var parent = high ? m.containHighScore : m.containMainGame;
            if (fakeShadow == null || parent == null) return;
            shadowShow = GameObject.Instantiate(fakeShadow, parent.transform);
            shadowShow.transform.SetPositionAndRotation(hit.point, Quaternion.Identity);
        }
        else if (!shadowShow.activeSelf)
        {
            shadowShow.SetActive(true);
        }
        shadowShow.transform.position = hit.point + new Vector3(0f, Lift, 0f);
    }

    private bool TryOrigin(Modules m, out Vector3 origin)
    {
        if (pointRaycast != null)
        {
            origin = pointRaycast.transform.position;
            return true;
        }
        var runner = m.mainCharacter;
        if (runner == null || runner.IsDestroyed)
        {
            origin = default;
            return false;
        }
        var point = runner.GetComponent<HeroController>()?.pointCheckRay;
        origin = point != null ? point.transform.position : runner.transform.position + new Vector3(0f, fallbackLift, 0f);
        return true;
    }

    private void Hide()
    {
        if (shadowShow != null && !shadowShow.IsDestroyed && shadowShow.activeSelf) shadowShow.SetActive(false);
    }

    /// <summary>Shows or hides the shadow (the runner hides it with its model for the bonus-road passage).</summary>
    public void SetActiveShadow(bool value)
    {
        if (shadowShow != null && !shadowShow.IsDestroyed) shadowShow.SetActive(value);
    }

    /// <summary>Destroys the shadow; the next frame over ground makes a new one.</summary>
    public void RemoveShadow()
    {
        if (shadowShow != null) GameObject.Destroy(shadowShow);
        shadowShow = null;
    }

    // a shadow left behind by a destroyed runner would stay on the ground for good
    protected override void OnDestroy() => RemoveShadow();
}
