using System.Numerics;
using Raylib_cs;
using Velotrax.Engine.Core;
using Velotrax.Engine.Particles;
using Velotrax.Engine.Rendering;
using Camera = Velotrax.Engine.Rendering.Camera;
using Transform = Velotrax.Engine.Core.Transform;
using Color = Velotrax.Engine.Core.Color;
using RL = Raylib_cs.Raylib;

namespace Velotrax.Engine.Raylib;

/// <summary>
/// Draws the world's mesh renderers and particles. Every frame, for each camera, the visible objects are
/// transformed, lit (one directional light plus ambient, per vertex), fogged (linear, by distance) and bent
/// on the CPU into a few large vertex batches, with back faces left out: on the software rasteriser every
/// draw call, every instance and every vertex-shader instruction costs more than this C# loop. Unlit objects
/// skip light and fog; ignoreBend objects skip the bend. A big scene's objects are split into a few runs built at
/// once on helper threads (culling and mesh lookup stay on the thread that builds; uploads and drawing are the window's
/// thread's, so a frame's building may run on the frame worker while the window presents the previous frame).
/// <para>World bend, in world units: for a vertex d units ahead of the camera (along its forward direction
/// flattened onto the ground), x moves by <c>bendHorizontal × max(d − bendBiasHorizontal, 0)²</c> along the
/// camera's right and y by <c>bendVertical × max(d − bendBiasVertical, 0)²</c>. So 0.005 moves a point 100
/// units ahead by 50 units; negative vertical values drop the far track below the horizon, positive
/// horizontal values curve it to the right.</para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // everything that depends on the camera is baked into the vertices, so the shaders only place and paint
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader _shader;
    private readonly Material _material;
    private readonly MeshLibrary _meshes = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<(MeshRenderer mr, float depth)> _blendedItems = new();
    private readonly BatchSet _mainSet = new(), _targetSet = new();
    private sealed class TargetTexture
    {
        public RenderTexture2D texture;
        public int lastUsed;
        /// <summary>World frame whose picture waits in the texture to be read (-1: none).</summary>
        public int unreadFrame = -1;
    }

    private readonly Dictionary<RenderTarget, TargetTexture> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTarget> _staleTargets = new();
    private readonly RenderSettings _defaults = new();
    private Light? _light;
    private int _frame, _sweptTargets;
    private bool _warnedTooBig, _alone;

    public bool Valid { get; }
    /// <summary>Draw calls and vertices of the last camera pass; objects drawn and culled for the main camera.</summary>
    public int DrawCalls { get; private set; }
    public int Vertices { get; private set; }
    public int Objects { get; private set; }
    public int Culled { get; private set; }
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>What one camera sees, for cheap culling: position, axes, far distance, frustum slopes, pixel size.</summary>
    private struct ViewCull
    {
        public Vector3 pos, forward, right, up, flatForward;
        public float far, tanX, tanY;
        /// <summary>Objects whose projected diameter is below this (world size over depth) are skipped.</summary>
        public float minSizeOverDepth;
        public int mask;
    }

    /// <summary>
    /// The vertex batches of one view: opaque and two-sided (game meshes) objects in <see cref="Chunks"/> contiguous
    /// runs of the frame's object order, each run built on its own thread into its own batches and drawn in order (so
    /// the triangles reach the rasteriser in the same order as from one thread), then blended ones, back to front.
    /// </summary>
    private sealed class BatchSet
    {
        public readonly Chunk[] chunks = new Chunk[Chunks];
        /// <summary>Runs in use this frame.</summary>
        public int chunkCount;
        public readonly List<VertexBatch> blended = new();
        public int blendedUsed;
        /// <summary>The frame's visible opaque and two-sided objects, in order, before they are split into runs.</summary>
        public Item[] opaqueItems = new Item[256], twoSidedItems = new Item[64];
        public int opaqueCount, twoSidedCount;

        public BatchSet()
        {
            for (int i = 0; i < Chunks; i++) chunks[i] = new Chunk();
        }

        public void Dispose()
        {
            foreach (var c in chunks) c.Dispose();
            foreach (var b in blended) b.Dispose();
        }
    }

    /// <summary>One run of objects and the batches it fills.</summary>
    private sealed class Chunk
    {
        public readonly List<VertexBatch> opaque = new(), twoSided = new();
        public int opaqueUsed, twoSidedUsed;
        public int opaqueFrom, opaqueTo, twoSidedFrom, twoSidedTo;
        public bool tooBig;

        public void Dispose()
        {
            foreach (var b in opaque) b.Dispose();
            foreach (var b in twoSided) b.Dispose();
        }
    }

    /// <summary>An object to append: its mesh, its world matrix and how it is painted.</summary>
    private struct Item
    {
        public CpuMesh cpu;
        public Matrix4x4 m;
        public Look look;
    }

    /// <summary>The most runs a view's objects are split into (the calling thread builds one, helpers the others).</summary>
    private const int Chunks = 4;
    /// <summary>Below this many vertices a run is not worth a thread.</summary>
    private const int VerticesPerChunk = 6000;

    /// <summary>How one object is painted.</summary>
    private readonly struct Look(Color color, bool unlit, bool ignoreBend)
    {
        public readonly Color color = color;
        public readonly bool unlit = unlit, ignoreBend = ignoreBend;

        public static Look Of(MeshRenderer mr) => new(mr.color, mr.unlit, mr.ignoreBend);
    }

    /// <summary>What the vertices of one view are baked with: light, camera, bend and fog.</summary>
    private struct Shade
    {
        public Vector3 lightDir, lightColor, ambient;
        public Vector3 camPos, bendForward, bendRight;
        public float bendH, bendV, biasH, biasV;
        public bool bend;
        public bool fog;
        public float fogEnd, fogInvSpan;
        public Vector3 fogColor;
    }

    private static readonly Comparison<(MeshRenderer mr, float depth)> FarthestFirst = (a, b) => b.depth.CompareTo(a.depth);

    public SceneRenderer()
    {
        // the software rasteriser runs on its own threads too: a few helpers, not one per core
        int helpers = Math.Clamp(Environment.ProcessorCount / 4, 0, Chunks - 1);
        _helpers = new Helper[helpers];
        for (int i = 0; i < helpers; i++) _helpers[i] = new Helper(this, i + 1);
        _shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        Valid = RL.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        _material = RL.LoadMaterialDefault();
        if (!Valid)
        {
            RaylibLog.Target.Error("world shader did not compile; the 3D view stays empty");
            return;
        }
        _material.Shader = _shader;
    }

    /// <summary>Gathers enabled cameras, the first directional light, mesh renderers and particle systems of active objects.</summary>
    public void Collect(World world)
    {
        _renderers.Clear();
        _cameras.Clear();
        _particleSystems.Clear();
        _light = null;
        _frame++;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i].transform);
        // CPU meshes only: this may run on the frame worker (render textures go in RenderTargets, on the window's thread)
        if (_frame % 600 == 0) _meshes.Sweep(_frame);
    }

    // live views come and go with races; their textures go a while after their last use
    private void SweepTargets()
    {
        _staleTargets.Clear();
        foreach (var (target, entry) in _targets)
            if (_frame - entry.lastUsed > 600) _staleTargets.Add(target);
        foreach (var t in _staleTargets)
        {
            RL.UnloadRenderTexture(_targets[t].texture);
            _targets.Remove(t);
        }
        _staleTargets.Clear();
    }

    private void Visit(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer mr: _renderers.Add(mr); break;
                case Camera cam: _cameras.Add(cam); break;
                case ParticleSystem ps when ps.particleCount > 0: _particleSystems.Add(ps); break;
                case Light l when _light == null && l.type == LightType.Directional: _light = l; break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
    }

    /// <summary>The camera that draws to the window: the first main camera without a target texture.</summary>
    public Camera? MainCamera()
    {
        Camera? fallback = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c.targetTexture != null) continue;
            if (c.isMain) return c;
            fallback ??= c;
        }
        return fallback;
    }

    public RenderSettings Settings(World world) => world.TryGetService<RenderSettings>() ?? _defaults;

    // ---- building a view's vertices ----

    private static ViewCull MakeView(Camera cam, float aspect, int pixelsHigh, Vector3 previousFlat)
    {
        var t = cam.transform;
        var rot = t.rotation;
        float tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        return new ViewCull
        {
            pos = t.position,
            forward = forward,
            right = Vector3.Transform(Vector3.UnitX, rot),
            up = up,
            flatForward = FlatForward(forward, up, previousFlat),
            far = MathF.Max(cam.farClipPlane, 0.1f),
            tanY = tanY,
            tanX = tanY * aspect,
            // about a pixel: the projected size is size / depth × pixels / (2 tan)
            minSizeOverDepth = 2f * tanY / Math.Max(1, pixelsHigh),
            mask = cam.cullingMask,
        };
    }

    /// <summary>Transforms and lights what the view can see into its batches and uploads them.</summary>
    private void BuildSet(BatchSet set, in ViewCull view, RenderSettings settings, bool countStats)
    {
        set.blendedUsed = 0;
        set.chunkCount = 0;
        set.opaqueCount = set.twoSidedCount = 0;
        _blendedItems.Clear();
        if (!Valid) return;
        int objects = 0, culled = 0;
        bool bend = settings.bendEnabled && (settings.bendHorizontal != 0f || settings.bendVertical != 0f);
        _buildForward = view.flatForward;
        var shade = MakeShade(view, settings, bend);

        for (int i = 0; i < _renderers.Count; i++)
        {
            var mr = _renderers[i];
            if (mr.color.a <= 0f) continue;
            if ((view.mask & (1 << (mr.gameObject.layer & 31))) == 0) continue;
            var cpu = Pick(mr, bend, out var m);
            if (cpu == null) continue;
            float scale = MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
            if (!Visible(view, m.Translation, cpu.radius * scale, settings, bend && !mr.ignoreBend, out float depth))
            {
                culled++;
                continue;
            }
            objects++;
            if (mr.color.a < 0.999f) _blendedItems.Add((mr, depth));
            else if (cpu.twoSided) AddItem(ref set.twoSidedItems, ref set.twoSidedCount, cpu, m, Look.Of(mr));
            else AddItem(ref set.opaqueItems, ref set.opaqueCount, cpu, m, Look.Of(mr));
        }
        BuildChunks(set, shade);
        if (_blendedItems.Count > 0)
        {
            _blendedItems.Sort(FarthestFirst);
            foreach (var (mr, _) in _blendedItems)
            {
                var cpu = Pick(mr, bend, out var m);
                if (cpu != null) Append(set.blended, ref set.blendedUsed, Look.Of(mr), cpu, m, shade, ref _warnedTooBig);
            }
        }
        for (int i = 0; i < _particleSystems.Count; i++) AppendParticles(set, _particleSystems[i], view, settings, shade, ref objects);
        if (countStats)
        {
            Objects = objects;
            Culled = culled;
        }
    }

    /// <summary>Sends a built set's batches to the GPU (the window's thread: the only GL calls of a frame's building).</summary>
    private static void Upload(BatchSet set)
    {
        for (int c = 0; c < set.chunkCount; c++)
        {
            var chunk = set.chunks[c];
            for (int i = 0; i < chunk.opaqueUsed; i++) chunk.opaque[i].Upload();
            for (int i = 0; i < chunk.twoSidedUsed; i++) chunk.twoSided[i].Upload();
        }
        for (int i = 0; i < set.blendedUsed; i++) set.blended[i].Upload();
    }

    private Shade MakeShade(in ViewCull view, RenderSettings s, bool bend)
    {
        var shade = new Shade
        {
            lightDir = Vector3.UnitY,
            ambient = new Vector3(s.ambientLight.r, s.ambientLight.g, s.ambientLight.b),
            camPos = view.pos,
            bendForward = view.flatForward,
            bendRight = new Vector3(view.flatForward.Z, 0f, -view.flatForward.X),
            bend = bend,
            bendH = s.bendHorizontal,
            bendV = s.bendVertical,
            biasH = s.bendBiasHorizontal,
            biasV = s.bendBiasVertical,
            fog = s.fog && s.fogEndDistance > 0f,
            fogEnd = s.fogEndDistance,
            fogInvSpan = 1f / MathF.Max(s.fogEndDistance - s.fogStartDistance, 1e-4f),
            fogColor = new Vector3(s.fogColor.r, s.fogColor.g, s.fogColor.b),
        };
        if (_light != null)
        {
            var fwd = _light.transform.forward;
            if (fwd.LengthSquared() > 1e-8f) shade.lightDir = -Vector3.Normalize(fwd);
            var lc = _light.color;
            shade.lightColor = new Vector3(lc.r, lc.g, lc.b) * _light.intensity;
        }
        return shade;
    }

    /// <summary>
    /// Builds the main camera's batches for this frame in memory. It makes no GL call, so it may run on another
    /// thread than the window's (while the previous frame is presented); <see cref="UploadMain"/> sends them.
    /// </summary>
    /// <param name="alone">build on the calling thread only: beside a present the rasteriser's threads need the cores</param>
    public void BuildMain(RenderSettings settings, Camera? main, float aspect, int pixelsHigh, bool alone = false)
    {
        _alone = alone;
        Objects = Culled = 0;
        if (main == null)
        {
            _mainSet.chunkCount = _mainSet.blendedUsed = 0;
            return;
        }
        _mainView = MakeView(main, aspect, pixelsHigh, _mainView.flatForward);
        BuildSet(_mainSet, _mainView, settings, countStats: true);
    }

    private ViewCull _mainView = new() { flatForward = Vector3.UnitZ };

    /// <summary>Sends the main camera's batches built by <see cref="BuildMain"/> to the GPU (the window's thread).</summary>
    public void UploadMain() => Upload(_mainSet);

    private CpuMesh? Pick(MeshRenderer mr, bool bend, out Matrix4x4 m)
    {
        m = mr.gameObject.transform.localToWorldMatrix;
        bool bent = bend && !mr.ignoreBend;
        switch (mr.shape)
        {
            case Shape.Custom:
                return mr.mesh != null ? _meshes.Custom(mr.mesh, _frame) : null;
            // the bend offset depends only on the distance ahead, so an edge needs segments only for
            // the part of its length that runs along the view
            case Shape.Cube:
                if (!bent) return _meshes.Primitive(Shape.Cube, 1, 1, 1);
                return _meshes.Primitive(Shape.Cube, Along(m.M11, m.M12, m.M13), Along(m.M21, m.M22, m.M23), Along(m.M31, m.M32, m.M33));
            case Shape.Plane:
                if (!bent) return _meshes.Primitive(Shape.Plane, 1, 1, 1);
                return _meshes.Primitive(Shape.Plane, Along(m.M11, m.M12, m.M13), 1, Along(m.M31, m.M32, m.M33));
            case Shape.Cylinder:
            case Shape.Cone:
                return _meshes.Primitive(mr.shape, 1, bent ? Along(m.M21, m.M22, m.M23) : 1, 1);
            default:
                return _meshes.Primitive(Shape.Sphere, 1, 1, 1);
        }
    }

    private int Along(float x, float y, float z) =>
        MeshLibrary.Segments(MathF.Abs(x * _buildForward.X + y * _buildForward.Y + z * _buildForward.Z));

    private Vector3 _buildForward = Vector3.UnitZ;

    /// <summary>True when the view may see a sphere; the bend can move it sideways and up, so the frustum widens by that much.</summary>
    private static bool Visible(in ViewCull view, Vector3 centre, float radius, RenderSettings s, bool bent, out float depth)
    {
        var rel = centre - view.pos;
        float z = Vector3.Dot(rel, view.forward);
        depth = z;
        if (z < -radius || z - radius > view.far) return false;
        if (z > radius && radius * 2f < z * view.minSizeOverDepth) return false;
        float margin = radius * 1.5f;
        if (bent)
        {
            float dh = MathF.Max(z + radius - s.bendBiasHorizontal, 0f);
            float dv = MathF.Max(z + radius - s.bendBiasVertical, 0f);
            margin += MathF.Abs(s.bendHorizontal) * dh * dh + MathF.Abs(s.bendVertical) * dv * dv;
        }
        float zc = MathF.Max(z, 0f);
        if (MathF.Abs(Vector3.Dot(rel, view.right)) > zc * view.tanX + margin) return false;
        if (MathF.Abs(Vector3.Dot(rel, view.up)) > zc * view.tanY + margin) return false;
        return true;
    }

    /// <summary>
    /// Particles as small shapes: planes face the camera (billboards) and turn with the particle's rotation,
    /// other shapes tumble. Opaque ones join the opaque batches; see-through ones are drawn after the blended objects.
    /// </summary>
    private void AppendParticles(BatchSet set, ParticleSystem ps, in ViewCull view, RenderSettings settings, in Shade shade, ref int objects)
    {
        if ((view.mask & (1 << (ps.gameObject.layer & 31))) == 0) return;
        bool billboard = ps.renderShape == Shape.Plane;
        var cpu = _meshes.Primitive(ps.renderShape == Shape.Custom ? Shape.Cube : ps.renderShape, 1, 1, 1);
        var list = ps.particles;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var p = ref list[i];
            if (p.size <= 0f || p.color.a <= 0f) continue;
            var pos = ps.WorldPosition(p);
            if (!Visible(view, pos, p.size * 0.9f, settings, shade.bend, out _)) continue;
            float rot = p.rotation * MathUtil.Deg2Rad;
            Matrix4x4 m;
            if (billboard)
            {
                float cs = MathF.Cos(rot), sn = MathF.Sin(rot);
                var right = (view.right * cs + view.up * sn) * p.size;
                var up = (view.up * cs - view.right * sn) * p.size;
                var toward = -view.forward * p.size;
                m = new Matrix4x4(right.X, right.Y, right.Z, 0f, toward.X, toward.Y, toward.Z, 0f, up.X, up.Y, up.Z, 0f, pos.X, pos.Y, pos.Z, 1f);
            }
            else
            {
                m = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateFromAxisAngle(TumbleAxis, rot) * Matrix4x4.CreateTranslation(pos);
            }
            var look = new Look(p.color, ps.unlit, false);
            objects++;
            if (p.color.a < 0.999f) Append(set.blended, ref set.blendedUsed, look, cpu, m, shade, ref _warnedTooBig);
            else
            {
                // after every opaque object, as when one thread built them all
                if (set.chunkCount == 0) ResetChunk(set, 0, 0, 0, 0, 0);
                var last = set.chunks[set.chunkCount - 1];
                Append(last.opaque, ref last.opaqueUsed, look, cpu, m, shade, ref _warnedTooBig);
            }
        }
    }

    private static readonly Vector3 TumbleAxis = Vector3.Normalize(new Vector3(1f, 1f, 0.3f));

    /// <summary>
    /// Adds one object to the batches: vertices transformed to world space, lit, fogged and bent for the
    /// view; triangles facing away from the camera are left out (game meshes keep both sides).
    /// </summary>
    private static void Append(List<VertexBatch> batches, ref int used, in Look look, CpuMesh cpu, in Matrix4x4 m, in Shade sh, ref bool tooBig,
        bool ownsPool = true)
    {
        int vc = cpu.positions.Length, ic = cpu.indices.Length;
        if (vc > VertexBatch.MaxVertices || ic > VertexBatch.MaxIndices)
        {
            // said once, by the thread that runs the build (helpers only raise the flag)
            tooBig = true;
            return;
        }
        if (used == 0 || !batches[used - 1].Fits(vc, ic))
        {
            // runs built by helpers have their batches made beforehand (see EnsureBatches)
            if (used == batches.Count)
            {
                if (!ownsPool) { tooBig = true; return; }
                batches.Add(new VertexBatch());
            }
            batches[used].Clear();
            used++;
        }
        var b = batches[used - 1];
        int baseVertex = b.VertexCount;

        var c = look.color;
        var tint = new Vector4(c.r, c.g, c.b, Math.Clamp(c.a, 0f, 1f));
        bool lit = !look.unlit;
        bool fog = lit && sh.fog;
        bool bend = sh.bend && !look.ignoreBend;
        // inverse-transpose of the linear part, by rows scaled with 1/s² (rotation times scale has no shear)
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var nx = ax / MathF.Max(ax.LengthSquared(), 1e-12f);
        var ny = ay / MathF.Max(ay.LengthSquared(), 1e-12f);
        var nz = az / MathF.Max(az.LengthSquared(), 1e-12f);
        bool mirrored = Vector3.Dot(Vector3.Cross(ax, ay), az) < 0f;

        var pos = cpu.positions;
        var nrm = cpu.normals;
        var cols = cpu.colors;
        float* P = b.positions + baseVertex * 3;
        byte* C = b.colors + baseVertex * 4;
        Vector3 lastNormal = new(float.NaN);
        Vector3 lastLight = Vector3.One;
        for (int i = 0; i < vc; i++)
        {
            var p = Vector3.Transform(pos[i], m);
            var rel = p - sh.camPos;
            var col = cols != null ? tint * cols[i] : tint;
            if (lit)
            {
                var n0 = nrm[i];
                if (n0 != lastNormal)
                {
                    lastNormal = n0;
                    var n = nx * n0.X + ny * n0.Y + nz * n0.Z;
                    float len = n.Length();
                    float diffuse = len > 1e-12f ? MathF.Max(Vector3.Dot(n, sh.lightDir) / len, 0f) : 0f;
                    lastLight = sh.ambient + sh.lightColor * diffuse;
                }
                col = new Vector4(col.X * lastLight.X, col.Y * lastLight.Y, col.Z * lastLight.Z, col.W);
                if (fog)
                {
                    float f = Math.Clamp((sh.fogEnd - rel.Length()) * sh.fogInvSpan, 0f, 1f);
                    col = new Vector4(
                        sh.fogColor.X + (MathF.Min(col.X, 1f) - sh.fogColor.X) * f,
                        sh.fogColor.Y + (MathF.Min(col.Y, 1f) - sh.fogColor.Y) * f,
                        sh.fogColor.Z + (MathF.Min(col.Z, 1f) - sh.fogColor.Z) * f,
                        col.W);
                }
            }
            if (bend)
            {
                float d = Vector3.Dot(rel, sh.bendForward);
                float dh = MathF.Max(d - sh.biasH, 0f);
                float dv = MathF.Max(d - sh.biasV, 0f);
                p += sh.bendRight * (sh.bendH * dh * dh);
                p.Y += sh.bendV * dv * dv;
            }
            P[0] = p.X; P[1] = p.Y; P[2] = p.Z;
            P += 3;
            C[0] = ToByte(col.X); C[1] = ToByte(col.Y); C[2] = ToByte(col.Z); C[3] = ToByte(col.W);
            C += 4;
        }

        var idx = cpu.indices;
        ushort* I = b.indices + b.IndexCount;
        int written = 0;
        if (cpu.twoSided)
        {
            for (int i = 0; i < ic; i++) I[i] = (ushort)(idx[i] + baseVertex);
            written = ic;
        }
        else
        {
            // our triangles are counter-clockwise seen from outside in the mirrored (GL) space, so in world
            // space b-a × c-a points inwards: a front face has it pointing away from the camera
            float* V = b.positions;
            for (int i = 0; i + 2 < ic; i += 3)
            {
                int ia = idx[i] + baseVertex, ib = idx[i + 1] + baseVertex, ic2 = idx[i + 2] + baseVertex;
                var pa = new Vector3(V[ia * 3], V[ia * 3 + 1], V[ia * 3 + 2]);
                var pb = new Vector3(V[ib * 3], V[ib * 3 + 1], V[ib * 3 + 2]);
                var pc = new Vector3(V[ic2 * 3], V[ic2 * 3 + 1], V[ic2 * 3 + 2]);
                float facing = Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), sh.camPos - pa);
                if (mirrored ? facing <= 0f : facing >= 0f) continue;
                I[written] = (ushort)ia;
                I[written + 1] = (ushort)ib;
                I[written + 2] = (ushort)ic2;
                written += 3;
            }
        }
        b.VertexCount += vc;
        b.IndexCount += written;
    }

    private static void AddItem(ref Item[] items, ref int count, CpuMesh cpu, in Matrix4x4 m, in Look look)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var it = ref items[count++];
        it.cpu = cpu;
        it.m = m;
        it.look = look;
    }

    private static void ResetChunk(BatchSet set, int index, int opaqueFrom, int opaqueTo, int twoSidedFrom, int twoSidedTo)
    {
        var c = set.chunks[index];
        c.opaqueUsed = c.twoSidedUsed = 0;
        c.opaqueFrom = opaqueFrom;
        c.opaqueTo = opaqueTo;
        c.twoSidedFrom = twoSidedFrom;
        c.twoSidedTo = twoSidedTo;
        c.tooBig = false;
        set.chunkCount = Math.Max(set.chunkCount, index + 1);
    }

    /// <summary>
    /// Splits the frame's opaque and two-sided objects into runs of about equal vertex counts and builds them, the
    /// calling thread the first run and the helper threads the others, then waits for all.
    /// </summary>
    private void BuildChunks(BatchSet set, in Shade shade)
    {
        long vertices = 0;
        for (int i = 0; i < set.opaqueCount; i++) vertices += set.opaqueItems[i].cpu.positions.Length;
        for (int i = 0; i < set.twoSidedCount; i++) vertices += set.twoSidedItems[i].cpu.positions.Length;
        int n = (int)Math.Clamp(vertices / VerticesPerChunk, 1, Math.Min(Chunks, (_alone ? 0 : _helpers.Length) + 1));
        int o = 0, t = 0;
        for (int c = 0; c < n; c++)
        {
            int o1 = c == n - 1 ? set.opaqueCount : Cut(set.opaqueItems, set.opaqueCount, o, (c + 1) / (float)n);
            int t1 = c == n - 1 ? set.twoSidedCount : Cut(set.twoSidedItems, set.twoSidedCount, t, (c + 1) / (float)n);
            ResetChunk(set, c, o, o1, t, t1);
            // enough batches for what greedy packing can need, made before the helpers start (they only fill them)
            EnsureBatches(set.chunks[c].opaque, set.opaqueItems, o, o1);
            EnsureBatches(set.chunks[c].twoSided, set.twoSidedItems, t, t1);
            o = o1;
            t = t1;
        }
        _job = set;
        _jobShade = shade;
        if (n > 1)
        {
            _done.Reset(n - 1);
            for (int c = 1; c < n; c++) _helpers[c - 1].Start(c);
        }
        Build(set, set.chunks[0], _jobShade, ownsPool: true);
        if (n > 1) _done.Wait();
        _job = null;
        if (_failure is { } failure)
        {
            _failure = null;
            RaylibLog.Target.Error("building the vertices", failure);
        }
        for (int c = 0; c < n; c++)
            if (set.chunks[c].tooBig && !_warnedTooBig)
            {
                _warnedTooBig = true;
                RaylibLog.Target.Warn($"an object was not drawn: its mesh has more than the {VertexBatch.MaxVertices} vertices one batch holds");
            }
    }

    // a batch is closed only when the next object does not fit, so two neighbours hold more than one batch's worth
    private static void EnsureBatches(List<VertexBatch> pool, Item[] items, int from, int to)
    {
        long v = 0, ix = 0;
        for (int i = from; i < to; i++)
        {
            v += items[i].cpu.positions.Length;
            ix += items[i].cpu.indices.Length;
        }
        long need = 2 + 2 * (v / VertexBatch.MaxVertices + ix / VertexBatch.MaxIndices + 1);
        while (pool.Count < need) pool.Add(new VertexBatch());
    }

    // where the running vertex count of items[from..] passes the share of all items' vertices
    private static int Cut(Item[] items, int count, int from, float share)
    {
        long total = 0;
        for (int i = 0; i < count; i++) total += items[i].cpu.positions.Length;
        long target = (long)(total * share), acc = 0;
        for (int i = 0; i < count; i++)
        {
            acc += items[i].cpu.positions.Length;
            if (acc >= target) return Math.Max(from, i + 1);
        }
        return count;
    }

    private static void Build(BatchSet set, Chunk c, in Shade shade, bool ownsPool)
    {
        for (int i = c.opaqueFrom; i < c.opaqueTo; i++)
        {
            ref readonly var it = ref set.opaqueItems[i];
            Append(c.opaque, ref c.opaqueUsed, it.look, it.cpu, it.m, shade, ref c.tooBig, ownsPool);
        }
        for (int i = c.twoSidedFrom; i < c.twoSidedTo; i++)
        {
            ref readonly var it = ref set.twoSidedItems[i];
            Append(c.twoSided, ref c.twoSidedUsed, it.look, it.cpu, it.m, shade, ref c.tooBig, ownsPool);
        }
    }

    private BatchSet? _job;
    private volatile Exception? _failure;
    private Shade _jobShade;
    private readonly CountdownEvent _done = new(0);
    private readonly Helper[] _helpers;

    /// <summary>A thread that builds one run when told to; it allocates nothing from one frame to the next.</summary>
    private sealed class Helper
    {
        private readonly SceneRenderer _owner;
        private readonly SemaphoreSlim _go = new(0);
        private readonly Thread _thread;
        private int _chunk;
        private volatile bool _stop;

        public Helper(SceneRenderer owner, int index)
        {
            _owner = owner;
            _thread = new Thread(Loop) { IsBackground = true, Name = "vertex building " + index };
            _thread.Start();
        }

        public void Start(int chunk)
        {
            _chunk = chunk;
            _go.Release();
        }

        private void Loop()
        {
            while (true)
            {
                _go.Wait();
                if (_stop) return;
                var set = _owner._job!;
                try
                {
                    Build(set, set.chunks[_chunk], _owner._jobShade, ownsPool: false);
                }
                catch (Exception ex)
                {
                    // a run that failed draws what it had; the window's thread says so and must not wait for ever
                    _owner._failure = ex;
                }
                finally
                {
                    _owner._done.Signal();
                }
            }
        }

        public void Stop()
        {
            _stop = true;
            _go.Release();
            _thread.Join(1000);
        }
    }

    private static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

    // ---- drawing ----

    /// <summary>
    /// Draws every enabled camera that has a target texture. Its pixels are read back one frame later, at its
    /// next draw, and <see cref="RenderTarget.lastFilledFrame"/> names the frame they show.
    /// </summary>
    public void RenderTargets(World world, RenderSettings settings)
    {
        if (_frame % 600 == 0 && _frame != _sweptTargets)
        {
            _sweptTargets = _frame;
            SweepTargets();
        }
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            var target = cam.targetTexture;
            if (target == null || target.width <= 0 || target.height <= 0) continue;
            if (!_targets.TryGetValue(target, out var tt))
            {
                tt = new TargetTexture { texture = RL.LoadRenderTexture(target.width, target.height) };
                _targets[target] = tt;
            }
            tt.lastUsed = _frame;
            var rt = tt.texture;
            // last frame's picture is finished by now, so reading it does not wait for the rasteriser
            if (tt.unreadFrame >= 0)
            {
                ReadBack(rt, target);
                target.lastFilledFrame = tt.unreadFrame;
                tt.unreadFrame = -1;
            }
            float aspect = target.width / (float)target.height;
            var view = MakeView(cam, aspect, target.height, _mainView.flatForward);
            _alone = false;
            BuildSet(_targetSet, view, settings, countStats: false);
            Upload(_targetSet);
            RL.BeginTextureMode(rt);
            RL.ClearBackground(RaylibCanvas.ToRl(cam.backgroundColor.WithAlpha(1f)));
            DrawScene(cam, _targetSet, settings, aspect);
            RL.EndTextureMode();
            tt.unreadFrame = world.Time.frameCount;
        }
    }

    private static void ReadBack(RenderTexture2D rt, RenderTarget target)
    {
        int w = target.width, h = target.height;
        var src = (byte*)Rlgl.ReadTexturePixels(rt.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
        if (src == null) return;
        // framebuffer rows run bottom-up
        var dst = target.pixels;
        int stride = w * 4;
        for (int row = 0; row < h; row++)
            new ReadOnlySpan<byte>(src + (h - 1 - row) * stride, stride).CopyTo(dst.AsSpan(row * stride, stride));
        RL.MemFree(src);
    }

    /// <summary>
    /// Draws the main camera into a window area (pixels, y down); fills it with the camera's background first unless
    /// <paramref name="cleared"/> (the window was cleared to it).
    /// </summary>
    public void RenderMain(Camera cam, RenderSettings settings, int x, int y, int w, int h, bool cleared = false)
    {
        if (w <= 0 || h <= 0) return;
        if (!cleared) RL.DrawRectangle(x, y, w, h, RaylibCanvas.ToRl(cam.backgroundColor.WithAlpha(1f)));
        Rlgl.DrawRenderBatchActive();
        // render textures leave rlgl's framebuffer size behind, so ask the window
        int fbW = RL.GetRenderWidth(), fbH = RL.GetRenderHeight();
        Rlgl.Viewport(x, fbH - y - h, w, h);
        DrawScene(cam, _mainSet, settings, w / (float)h);
        Rlgl.Viewport(0, 0, fbW, fbH);
    }

    private void DrawScene(Camera cam, BatchSet set, RenderSettings settings, float aspect)
    {
        DrawCalls = Vertices = 0;
        if (!Valid) return;
        ViewProjection(cam, aspect, out var view, out var proj);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();

        bool twoSided = false;
        for (int c = 0; c < set.chunkCount; c++)
        {
            var chunk = set.chunks[c];
            for (int i = 0; i < chunk.opaqueUsed; i++) DrawBatch(chunk.opaque[i]);
            twoSided |= chunk.twoSidedUsed > 0;
        }
        if (twoSided)
        {
            Rlgl.DisableBackfaceCulling();
            for (int c = 0; c < set.chunkCount; c++)
            {
                var chunk = set.chunks[c];
                for (int i = 0; i < chunk.twoSidedUsed; i++) DrawBatch(chunk.twoSided[i]);
            }
            Rlgl.EnableBackfaceCulling();
        }
        if (set.blendedUsed > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < set.blendedUsed; i++) DrawBatch(set.blended[i]);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private static void ViewProjection(Camera cam, float aspect, out Matrix4x4 view, out Matrix4x4 proj)
    {
        var ct = cam.transform;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(ct.rotation) * Matrix4x4.CreateTranslation(ct.position), out view);
        // the world is left-handed (z forward); OpenGL looks down -z
        view *= Matrix4x4.CreateScale(1f, 1f, -1f);
        float near = MathF.Max(0.01f, cam.nearClipPlane);
        float far = MathF.Max(near + 0.1f, cam.farClipPlane);
        proj = Perspective(cam.fieldOfView * MathUtil.Deg2Rad, aspect, near, far);
    }

    /// <summary>
    /// Writes the main view's finished geometry as the next pass will draw it (benchmarks replay it): the view and
    /// projection matrices, then for the opaque, two-sided and blended lists each batch's vertex and index counts,
    /// positions, colours and indices.
    /// </summary>
    public void WriteMainGeometry(BinaryWriter w, Camera cam, float aspect)
    {
        ViewProjection(cam, aspect, out var view, out var proj);
        WriteMatrix(w, view);
        WriteMatrix(w, proj);
        var opaque = new List<VertexBatch>();
        var twoSided = new List<VertexBatch>();
        for (int c = 0; c < _mainSet.chunkCount; c++)
        {
            var chunk = _mainSet.chunks[c];
            opaque.AddRange(chunk.opaque.Take(chunk.opaqueUsed));
            twoSided.AddRange(chunk.twoSided.Take(chunk.twoSidedUsed));
        }
        foreach (var list in new[] { opaque, twoSided, _mainSet.blended.Take(_mainSet.blendedUsed).ToList() })
        {
            w.Write(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                w.Write(b.VertexCount);
                w.Write(b.IndexCount);
                w.Write(new ReadOnlySpan<byte>(b.positions, b.VertexCount * 3 * sizeof(float)));
                w.Write(new ReadOnlySpan<byte>(b.colors, b.VertexCount * 4));
                w.Write(new ReadOnlySpan<byte>(b.indices, b.IndexCount * sizeof(ushort)));
            }
        }
    }

    private static void WriteMatrix(BinaryWriter w, Matrix4x4 m)
    {
        w.Write(m.M11); w.Write(m.M12); w.Write(m.M13); w.Write(m.M14);
        w.Write(m.M21); w.Write(m.M22); w.Write(m.M23); w.Write(m.M24);
        w.Write(m.M31); w.Write(m.M32); w.Write(m.M33); w.Write(m.M34);
        w.Write(m.M41); w.Write(m.M42); w.Write(m.M43); w.Write(m.M44);
    }

    private void DrawBatch(VertexBatch b)
    {
        b.Draw(_material);
        DrawCalls++;
        Vertices += b.VertexCount;
    }

    // opengl projection (depth -1..1) in System.Numerics layout, which is the column-major order rlgl reads
    private static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>The camera's forward direction on the ground plane (its up when it looks straight down).</summary>
    private static Vector3 FlatForward(Vector3 forward, Vector3 up, Vector3 previous)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-4f) flat = new Vector3(up.X, 0f, up.Z);
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : previous;
    }

    public void Dispose()
    {
        foreach (var h in _helpers) h.Stop();
        foreach (var entry in _targets.Values) RL.UnloadRenderTexture(entry.texture);
        _targets.Clear();
        _mainSet.Dispose();
        _targetSet.Dispose();
        if (Valid) RL.UnloadShader(_shader);
        // the default material's maps array is ours; its shader is raylib's or was unloaded above
        RL.MemFree(_material.Maps);
    }
}
