using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Game.Ui;

/// <summary>Pulses its object's scale on unscaled time (the "Tap to play" label).</summary>
public sealed class UiPulse : Component
{
    public float amount = 0.06f;
    public float speed = 4f;
    private float _phase;

    protected override void Update()
    {
        _phase += Time.unscaledDeltaTime * speed;
        float s = 1f + MathF.Sin(_phase) * amount;
        transform.localScale = new Vector3(s, s, 1f);
    }
}
