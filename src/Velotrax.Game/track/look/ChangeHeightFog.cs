using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Game.State;

namespace Velotrax.Game.Track.Look;

/// <summary>
/// Thins the fog and fades the distant city as the runner floats up during the balloon flight. Enabled for the
/// flight; the main page calls <see cref="ResetValue"/> and disables it on landing and at every return to the menu.
/// Lives on the main camera object.
/// </summary>
public sealed class ChangeHeightFog : GameBehaviour
{
    /// <summary>Height at which the fog and the backdrop have faded fully.</summary>
    public float maxHeight = 50f;
    /// <summary>Normal fog start and end distance.</summary>
    public Vector2 fogOrigin = new(70f, 130f);
    /// <summary>Lowest fog start and end distance.</summary>
    public Vector2 fogMinValue = new(0f, 30f);
    /// <summary>Material of the distant city backdrop.</summary>
    public LookMaterial? matBGFakeCity;
    public Color colorOrigin = Color.white;

    private RenderSettings? _settings;
    private RenderSettings? Settings => _settings ??= World.TryGetService<RenderSettings>();

    protected override void FixedUpdate()
    {
        var m = Modules;
        var runner = m.mainCharacter;
        if (runner == null || m.statusGame != StatusGame.flyScene) return;
        float f = runner.transform.position.Y / maxHeight;
        var s = Settings;
        if (s != null)
        {
            s.fogStartDistance = MathF.Max(fogOrigin.X * (1f - f), fogMinValue.X);
            s.fogEndDistance = MathF.Max(fogOrigin.Y * (1f - f), fogMinValue.Y);
        }
        // below the ground the backdrop cannot get more than opaque
        if (matBGFakeCity != null) matBGFakeCity.color = colorOrigin.WithAlpha(Math.Clamp(1f - f, 0f, 1f));
    }

    /// <summary>Back to the normal fog and an opaque backdrop.</summary>
    public void ResetValue()
    {
        var s = Settings;
        if (s != null)
        {
            s.fogStartDistance = fogOrigin.X;
            s.fogEndDistance = fogOrigin.Y;
        }
        if (matBGFakeCity != null) matBGFakeCity.color = colorOrigin;
    }
}
