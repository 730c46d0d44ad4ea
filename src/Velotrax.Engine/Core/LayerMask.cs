namespace Velotrax.Engine.Core;

/// <summary>
/// The named layers (0 to 31) of one world, for rendering and physics: <see cref="World.LayerMask"/>, and
/// <c>LayerMask</c> inside its components and objects. Layers 0 to 5 carry the built-in names; an unknown name is
/// given the next free layer from 8 on, in the order the world first asks for names.
/// </summary>
public sealed class LayerMask
{
    private readonly string?[] _names = new string?[32];
    private readonly object _gate = new();

    public LayerMask()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>The layer with this name; a new name is given the first free layer (−1 when all 32 are taken).</summary>
    public int NameToLayer(string name)
    {
        lock (_gate)
        {
            for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
            for (int i = 8; i < 32; i++)
                if (_names[i] == null) { _names[i] = name; return i; }
            return -1;
        }
    }

    public string LayerToName(int layer)
    {
        lock (_gate) return layer is >= 0 and < 32 ? _names[layer] ?? "" : "";
    }

    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int Everything = ~0;
}
