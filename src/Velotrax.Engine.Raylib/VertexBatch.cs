using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Velotrax.Engine.Raylib;

/// <summary>
/// A dynamic GPU mesh refilled every frame with finished vertices: world position (bent) and colour (lit
/// and fogged). The software rasteriser pays per draw and per instance, so the whole scene goes out in a
/// handful of these. The memory is made when the batch is; the GL buffers at its first upload, on the window's
/// thread, so batches can be made and filled on any thread.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    public const int MaxVertices = ushort.MaxValue;
    public const int MaxIndices = MaxVertices * 3;

    private RlMesh _mesh;
    private bool _disposed, _onGpu;

    public int VertexCount;
    public int IndexCount;
    public readonly float* positions;
    public readonly byte* colors;
    public readonly ushort* indices;

    public VertexBatch()
    {
        _mesh = new RlMesh { VertexCount = MaxVertices, TriangleCount = MaxIndices / 3 };
        _mesh.Vertices = (float*)RL.MemAlloc((uint)(MaxVertices * 3 * sizeof(float)));
        _mesh.TexCoords = (float*)RL.MemAlloc((uint)(MaxVertices * 2 * sizeof(float)));
        _mesh.Colors = (byte*)RL.MemAlloc((uint)(MaxVertices * 4));
        _mesh.Indices = (ushort*)RL.MemAlloc((uint)(MaxIndices * sizeof(ushort)));
        positions = _mesh.Vertices;
        colors = _mesh.Colors;
        indices = _mesh.Indices;
    }

    public bool Fits(int vertices, int indexCount) =>
        VertexCount + vertices <= MaxVertices && IndexCount + indexCount <= MaxIndices;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Sends the filled part to the GPU.</summary>
    public void Upload()
    {
        if (VertexCount == 0) return;
        if (!_onGpu)
        {
            RL.UploadMesh(ref _mesh, true);
            _onGpu = true;
        }
        Rlgl.UpdateVertexBuffer(_mesh.VboId[RlMesh.VboIdIndexVertices], positions, VertexCount * 3 * sizeof(float), 0);
        Rlgl.UpdateVertexBuffer(_mesh.VboId[RlMesh.VboIdIndexColors], colors, VertexCount * 4, 0);
        // buffers are untyped in GL: updating the index buffer through the array target leaves VAOs alone
        Rlgl.UpdateVertexBuffer(_mesh.VboId[RlMesh.VboIdIndexIndices], indices, IndexCount * sizeof(ushort), 0);
    }

    public void Draw(Material material)
    {
        if (IndexCount == 0 || !_onGpu) return;
        var m = _mesh;
        m.VertexCount = VertexCount;
        m.TriangleCount = IndexCount / 3;
        RL.DrawMesh(m, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // unloading frees the memory too
        if (_onGpu) RL.UnloadMesh(_mesh);
        else
        {
            RL.MemFree(_mesh.Vertices);
            RL.MemFree(_mesh.TexCoords);
            RL.MemFree(_mesh.Colors);
            RL.MemFree(_mesh.Indices);
        }
    }
}
