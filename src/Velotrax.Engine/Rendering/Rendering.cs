using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Rendering;

public enum Shape { Cube, Cylinder, Sphere, Plane, Cone, Custom }

/// <summary>A simple triangle mesh in object space with per-vertex colours (white when absent).</summary>
public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Color[]? colors;
    public int[] triangles = Array.Empty<int>();
    /// <summary>Bumped when the arrays are replaced so the backend re-uploads.</summary>
    public int version;
}

/// <summary>Draws a primitive shape (unit size, centred) or a custom mesh, scaled by the transform, in one colour.</summary>
public sealed class MeshRenderer : Component
{
    public Shape shape = Shape.Cube;
    public Mesh? mesh;
    public Color color = Color.white;
    /// <summary>Emissive objects ignore lighting and fog (lamps, neon, sky).</summary>
    public bool unlit;
    /// <summary>Drawn without the world bend (sky, distant backdrop, UI-space effects).</summary>
    public bool ignoreBend;
    public bool castShadow = true;
}

/// <summary>A perspective camera. The backend draws through the first enabled main camera.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 400f;
    public Color backgroundColor = Color.FromBytes(120, 190, 245);
    public bool isMain = true;
    /// <summary>Bit mask of layers drawn by this camera.</summary>
    public int cullingMask = LayerMask.Everything;
    /// <summary>When set, the camera draws into this texture instead of the window (live view).</summary>
    public RenderTarget? targetTexture;
}

/// <summary>A render target of a given size whose pixels the game can read back (RGBA, top row first).</summary>
public sealed class RenderTarget(int width, int height)
{
    public int width { get; } = width;
    public int height { get; } = height;
    public byte[] pixels { get; } = new byte[width * height * 4];
    /// <summary>Frame number of the last time the backend filled <see cref="pixels"/>.</summary>
    public int lastFilledFrame { get; set; } = -1;
}

public enum LightType { Directional, Point }

public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
}

/// <summary>Look of the whole world: ambient light, linear fog and the world-bend values.</summary>
public sealed class RenderSettings
{
    public Color ambientLight = new(0.45f, 0.45f, 0.5f);
    public bool fog = true;
    public Color fogColor = Color.FromBytes(190, 220, 245);
    public float fogStartDistance = 60f;
    public float fogEndDistance = 220f;
    /// <summary>World bend: sideways and vertical curvature, and the distance biases before the bend starts.</summary>
    public float bendHorizontal;
    public float bendVertical;
    public float bendBiasHorizontal;
    public float bendBiasVertical;
    public bool bendEnabled = true;
    /// <summary>Shadow quality and effect level the backend may honour (0 high … 2 low).</summary>
    public int effectLevel;
}
