namespace Velotrax.Engine.Core;

/// <summary>Named layers (0 to 31) for rendering and physics. Names are shared by every world; unknown names get the next free layer.</summary>
public static class LayerMask
{
    private static readonly string?[] Names = new string?[32];
    private static readonly object Gate = new();

    static LayerMask()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>The layer with this name; a new name is given the first free layer (−1 when all 32 are taken).</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
            for (int i = 8; i < 32; i++)
                if (Names[i] == null) { Names[i] = name; return i; }
            return -1;
        }
    }

    public static string LayerToName(int layer)
    {
        lock (Gate) return layer is >= 0 and < 32 ? Names[layer] ?? "" : "";
    }

    public static int GetMask(params string[] names)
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
