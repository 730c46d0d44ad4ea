using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;

namespace Velotrax.Game.Track.Look;

/// <summary>
/// A material of the world look: a colour and named float properties shared by the renderers drawn with it.
/// A bound renderer draws its own base colour tinted by <see cref="color"/> (so a backdrop of many tones can fade
/// as one); <see cref="ApplyTo"/> instead swaps a renderer onto the material's plain colour, as a lamp does.
/// </summary>
public sealed class LookMaterial
{
    /// <summary>The sky's turn about the vertical axis, in degrees.</summary>
    public const string RotationProperty = "_Rotation";

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Color> _baseColors = new();
    private readonly List<string> _floatNames = new();
    private readonly List<float> _floatValues = new();
    private Color _color;

    public string name;

    public LookMaterial(string name, Color color)
    {
        this.name = name;
        _color = color;
    }

    public Color color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            for (int i = 0; i < _renderers.Count; i++) _renderers[i].color = _baseColors[i] * value;
        }
    }

    /// <summary>Number of renderers tinted by this material.</summary>
    public int RendererCount => _renderers.Count;

    /// <summary>Draws <paramref name="renderer"/> with this material: its current colour becomes its base, tinted from now on.</summary>
    public void Bind(MeshRenderer renderer)
    {
        if (_renderers.Contains(renderer)) return;
        _renderers.Add(renderer);
        _baseColors.Add(renderer.color);
        renderer.color = renderer.color * _color;
    }

    /// <summary>Binds every renderer under <paramref name="root"/> (hidden ones too).</summary>
    public void BindAll(GameObject root)
    {
        var list = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        for (int i = 0; i < list.Count; i++) Bind(list[i]);
    }

    /// <summary>Gives <paramref name="renderer"/> this material's plain colour (a material swap; not kept in step).</summary>
    public void ApplyTo(MeshRenderer? renderer)
    {
        if (renderer != null) renderer.color = _color;
    }

    public void SetFloat(string property, float value)
    {
        int i = _floatNames.IndexOf(property);
        if (i >= 0) _floatValues[i] = value;
        else
        {
            _floatNames.Add(property);
            _floatValues.Add(value);
        }
    }

    /// <summary>The named property; 0 when it was never set.</summary>
    public float GetFloat(string property)
    {
        int i = _floatNames.IndexOf(property);
        return i >= 0 ? _floatValues[i] : 0f;
    }

    public override string ToString() => name;
}
