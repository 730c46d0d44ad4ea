using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;

namespace Velotrax.Game.Track.Look;

/// <summary>
/// The world-bend stage's controller: holds the horizontal and vertical bend strength and bias and writes them
/// into the world's <see cref="RenderSettings"/>. The bend is on while this component is active and off while its
/// object is hidden (the settings dialog hides the object to switch the curved look off).
/// <para>Units: a strength of 1 is <see cref="StrengthScale"/> (0.001) in the renderer, which moves a point
/// d units ahead of the camera by 0.001 × max(d − bias, 0)² units: with strength 1 and bias 0 a point 100 units
/// ahead moves 10 units. Biases are in world units (the distance before the bend starts). Negative vertical
/// strength drops the far track below the horizon; positive horizontal strength curves it to the right.</para>
/// </summary>
public sealed class WorldBend : Component
{
    /// <summary>Renderer bend per unit of strength.</summary>
    public const float StrengthScale = 0.001f;

    private float _xBend, _yBend, _xBias, _yBias;
    private RenderSettings? _settings;

    /// <summary>Horizontal bend strength.</summary>
    public float xBend { get => _xBend; set { _xBend = value; Push(); } }
    /// <summary>Vertical bend strength.</summary>
    public float yBend { get => _yBend; set { _yBend = value; Push(); } }
    /// <summary>Distance ahead, in world units, before the horizontal bend starts.</summary>
    public float xBias { get => _xBias; set { _xBias = value; Push(); } }
    /// <summary>Distance ahead, in world units, before the vertical bend starts.</summary>
    public float yBias { get => _yBias; set { _yBias = value; Push(); } }

    /// <summary>Sets the four values at once.</summary>
    public void Set(float horizontalBend, float verticalBend, float horizontalBias, float verticalBias)
    {
        _xBend = horizontalBend;
        _yBend = verticalBend;
        _xBias = horizontalBias;
        _yBias = verticalBias;
        Push();
    }

    private RenderSettings? Settings => _settings ??= gameObject.World?.TryGetService<RenderSettings>();

    protected override void OnEnable()
    {
        var s = Settings;
        if (s == null) return;
        s.bendEnabled = true;
        Push();
    }

    protected override void OnDisable()
    {
        var s = Settings;
        if (s != null) s.bendEnabled = false;
    }

    private void Push()
    {
        if (!isActiveAndEnabled) return;
        var s = Settings;
        if (s == null) return;
        s.bendHorizontal = _xBend * StrengthScale;
        s.bendVertical = _yBend * StrengthScale;
        s.bendBiasHorizontal = _xBias;
        s.bendBiasVertical = _yBias;
    }
}
