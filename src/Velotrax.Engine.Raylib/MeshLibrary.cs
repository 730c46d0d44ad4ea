using System.Numerics;
using Velotrax.Engine.Rendering;

namespace Velotrax.Engine.Raylib;

/// <summary>Triangles in object space, ready to be transformed into a frame's vertex batches.</summary>
internal sealed class CpuMesh
{
    public Vector3[] positions = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Per-vertex colours (RGBA 0..1), or null for white.</summary>
    public Vector4[]? colors;
    public int[] indices = Array.Empty<int>();
    /// <summary>Bounding-sphere radius around the object origin, in object units.</summary>
    public float radius;
    /// <summary>Game-made meshes are drawn from both sides: their winding is not ours to trust.</summary>
    public bool twoSided;
}

/// <summary>
/// Collects triangles for a <see cref="CpuMesh"/>. Triangles are wound so that they face their
/// vertex normals after the left-handed world is mirrored into OpenGL's right-handed view.
/// </summary>
internal sealed class MeshBuilder
{
    public readonly List<Vector3> positions = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Core.Color>? colors;
    public readonly List<int> indices = new();

    public MeshBuilder(bool withColors = false)
    {
        if (withColors) colors = new List<Core.Color>();
    }

    public int Vertex(Vector3 p, Vector3 n)
    {
        positions.Add(p);
        normals.Add(n);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        // front faces are counter-clockwise in GL space, which is ours with z flipped
        var pa = Flip(positions[a]);
        var cross = Vector3.Cross(Flip(positions[b]) - pa, Flip(positions[c]) - pa);
        var n = Flip(normals[a] + normals[b] + normals[c]);
        if (Vector3.Dot(cross, n) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A grid face of <paramref name="nu"/> × <paramref name="nv"/> quads centred on <paramref name="centre"/>.</summary>
    public void Face(Vector3 centre, Vector3 u, Vector3 v, Vector3 normal, int nu, int nv)
    {
        int start = positions.Count;
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i <= nu; i++)
                Vertex(centre + u * (i / (float)nu - 0.5f) + v * (j / (float)nv - 0.5f), normal);
        for (int j = 0; j < nv; j++)
            for (int i = 0; i < nu; i++)
            {
                int a = start + j * (nu + 1) + i;
                Quad(a, a + 1, a + nu + 2, a + nu + 1);
            }
    }

    public CpuMesh Build(bool twoSided)
    {
        var m = new CpuMesh
        {
            positions = positions.ToArray(),
            normals = normals.ToArray(),
            indices = indices.ToArray(),
            twoSided = twoSided,
        };
        if (colors != null)
        {
            m.colors = new Vector4[positions.Count];
            for (int i = 0; i < m.colors.Length; i++)
            {
                var c = i < colors.Count ? colors[i] : Core.Color.white;
                m.colors[i] = new Vector4(c.r, c.g, c.b, c.a);
            }
        }
        foreach (var p in m.positions) m.radius = MathF.Max(m.radius, p.Length());
        return m;
    }

}

/// <summary>
/// The primitive shapes (unit size, centred) in a few tessellations, and uploaded copies of game meshes.
/// The world bend moves vertices only, so long objects get more segments along their long axes.
/// </summary>
internal sealed class MeshLibrary
{
    private const int RadialSegments = 16;

    private sealed class CustomEntry
    {
        public CpuMesh? cpu;
        public int version;
        public int lastUsed;
    }

    private readonly Dictionary<int, CpuMesh> _primitives = new();
    private readonly Dictionary<Mesh, CustomEntry> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _sweep = new();

    public int PrimitiveVariants => _primitives.Count;

    /// <summary>Segments for an edge of <paramref name="length"/> world units: about one per 3 units, in powers of two up to 32.</summary>
    public static int Segments(float length)
    {
        if (!(length > 3f)) return 1;
        int n = (int)MathF.Ceiling(length / 3f);
        int p = 1;
        while (p < n && p < 32) p <<= 1;
        return p;
    }

    public CpuMesh Primitive(Shape shape, int nx, int ny, int nz)
    {
        int key = ((int)shape << 24) | (nx << 16) | (ny << 8) | nz;
        if (_primitives.TryGetValue(key, out var g)) return g;
        var b = new MeshBuilder();
        switch (shape)
        {
            case Shape.Plane: BuildPlane(b, nx, nz); break;
            case Shape.Cylinder: BuildCylinder(b, ny, cone: false); break;
            case Shape.Cone: BuildCylinder(b, ny, cone: true); break;
            case Shape.Sphere: BuildSphere(b); break;
            default: BuildCube(b, nx, ny, nz); break;
        }
        g = b.Build(twoSided: false);
        _primitives[key] = g;
        return g;
    }

    private static void BuildCube(MeshBuilder b, int nx, int ny, int nz)
    {
        var x = Vector3.UnitX; var y = Vector3.UnitY; var z = Vector3.UnitZ;
        b.Face(x * 0.5f, y, z, x, ny, nz);
        b.Face(-x * 0.5f, y, z, -x, ny, nz);
        b.Face(y * 0.5f, x, z, y, nx, nz);
        b.Face(-y * 0.5f, x, z, -y, nx, nz);
        b.Face(z * 0.5f, x, y, z, nx, ny);
        b.Face(-z * 0.5f, x, y, -z, nx, ny);
    }

    private static void BuildPlane(MeshBuilder b, int nx, int nz) =>
        b.Face(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, nx, nz);

    private static void BuildCylinder(MeshBuilder b, int rows, bool cone)
    {
        // side: rows of rings from y = -0.5 to 0.5; a cone narrows to its tip
        var slopeY = cone ? 0.5f : 0f;
        for (int j = 0; j <= rows; j++)
        {
            float t = j / (float)rows;
            float radius = cone ? 0.5f * (1f - t) : 0.5f;
            for (int i = 0; i <= RadialSegments; i++)
            {
                float a = i * MathF.PI * 2f / RadialSegments;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                b.Vertex(dir * radius + new Vector3(0f, t - 0.5f, 0f), Vector3.Normalize(dir + new Vector3(0f, slopeY, 0f)));
            }
        }
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < RadialSegments; i++)
            {
                int a = j * (RadialSegments + 1) + i;
                int c = a + RadialSegments + 1;
                if (cone && j == rows - 1) b.Triangle(a, a + 1, c);
                else b.Quad(a, a + 1, c + 1, c);
            }
        Cap(b, -0.5f, -Vector3.UnitY);
        if (!cone) Cap(b, 0.5f, Vector3.UnitY);
    }

    private static void Cap(MeshBuilder b, float y, Vector3 normal)
    {
        int centre = b.Vertex(new Vector3(0f, y, 0f), normal);
        int first = b.positions.Count;
        for (int i = 0; i <= RadialSegments; i++)
        {
            float a = i * MathF.PI * 2f / RadialSegments;
            b.Vertex(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f), normal);
        }
        for (int i = 0; i < RadialSegments; i++) b.Triangle(centre, first + i, first + i + 1);
    }

    private static void BuildSphere(MeshBuilder b)
    {
        const int rings = 12;
        for (int j = 0; j <= rings; j++)
        {
            float phi = MathF.PI * j / rings;
            for (int i = 0; i <= RadialSegments; i++)
            {
                float th = MathF.PI * 2f * i / RadialSegments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Vertex(n * 0.5f, n);
            }
        }
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < RadialSegments; i++)
            {
                int a = j * (RadialSegments + 1) + i;
                int c = a + RadialSegments + 1;
                if (j > 0) b.Triangle(a, a + 1, c);
                if (j < rings - 1) b.Triangle(a + 1, c + 1, c);
            }
    }

    /// <summary>A checked copy of a game mesh, remade when its version changes; null when it has no triangles.</summary>
    public CpuMesh? Custom(Mesh mesh, int frame)
    {
        if (!_custom.TryGetValue(mesh, out var e))
        {
            e = new CustomEntry { version = mesh.version - 1 };
            _custom[mesh] = e;
        }
        e.lastUsed = frame;
        if (e.version != mesh.version)
        {
            e.cpu = Build(mesh);
            e.version = mesh.version;
        }
        return e.cpu;
    }

    private static CpuMesh? Build(Mesh m)
    {
        var v = m.vertices;
        var t = m.triangles;
        if (v.Length == 0 || t.Length < 3) return null;
        var b = new MeshBuilder(m.colors != null);
        var normals = m.normals.Length == v.Length ? m.normals : SmoothNormals(v, t);
        for (int i = 0; i < v.Length; i++) b.Vertex(v[i], normals[i]);
        if (m.colors != null) b.colors!.AddRange(m.colors);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if ((uint)t[i] >= v.Length || (uint)t[i + 1] >= v.Length || (uint)t[i + 2] >= v.Length) continue;
            b.indices.Add(t[i]);
            b.indices.Add(t[i + 1]);
            b.indices.Add(t[i + 2]);
        }
        if (b.indices.Count == 0) return null;
        return b.Build(twoSided: true);
    }

    private static Vector3[] SmoothNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)c >= v.Length) continue;
            // clockwise front faces in a left-handed world: b-a × c-a points outwards
            var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>Forgets copies of game meshes not drawn for a while.</summary>
    public void Sweep(int frame)
    {
        _sweep.Clear();
        foreach (var (mesh, e) in _custom)
            if (frame - e.lastUsed > 600) _sweep.Add(mesh);
        foreach (var m in _sweep) _custom.Remove(m);
        _sweep.Clear();
    }
}
