using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;

namespace Velotrax.Game.Content;

/// <summary>The one brick every model of the game is made of: a coloured primitive placed under a parent.</summary>
public static class Primitives
{
    public static GameObject Part(GameObject parent, string name, Shape shape, Vector3 at, Vector3 size, Color color,
        Vector3 euler = default, bool unlit = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        if (euler != Vector3.Zero) go.transform.localEulerAngles = euler;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        r.unlit = unlit;
        return go;
    }
}
