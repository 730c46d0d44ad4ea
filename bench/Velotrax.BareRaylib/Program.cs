/*
 * Load turns a recorded file into frames, each with its two matrices and three lists of batches,
 * before a window exists, because the window takes its size from the file. Main then makes one
 * reusable mesh for each list and position, and Draw fills those meshes with a frame's data and
 * draws them. Meshes and shader need the graphics context, so they come after InitWindow. Warm-up
 * frames run first, and only the second loop feeds the printed figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velotrax.BareRaylib;

/// <summary>
/// A bare Raylib-cs program, no game and no engine: it replays the 3D geometry the windowed benchmark recorded
/// (the same finished vertices and indices, uploaded each frame into dynamic meshes and drawn in the same order
/// with the same culling and depth states and the same colour-only shader) in a window of the same size, uncapped,
/// and reports its frame time.
/// The game's frame divided by this one says what the game costs on top of drawing its picture.
///
/// usage: Velotrax.BareRaylib [geometry file] [frames]
/// </summary>
public static unsafe class Program
{
    private sealed class Batch
    {
        /// <summary>
        /// The counts rule the arrays below: three floats of position and four bytes of colour for
        /// each vertex, one ushort for each index. A quad with 4 vertices and 6 indices has 12
        /// floats, 16 bytes and 6 ushorts.
        /// </summary>
        public int vertices, indices;
        public float[] positions = [];
        public byte[] colors = [];
        public ushort[] index = [];
    }

    private sealed class Frame
    {
        public Matrix4x4 view, proj;
        /// <summary>
        /// The place in this array picks the render state in Draw: 0 draws with culling and depth
        /// writes, 1 without culling, 2 with culling but without depth writes. Moving a batch to
        /// another list changes how it is drawn.
        /// </summary>
        public readonly List<Batch>[] lists = [new(), new(), new()];
    }

    public static int Main(string[] args)
    {
        string path = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "velotrax-geometry.bin");
        // A second argument that is missing or not a number gives 1500 frames.
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 1500;
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"bare raylib: no geometry file {path} (run bench/Velotrax.WindowBench first)");
            return 2;
        }
        var (width, height, recorded) = Load(path, out var data);

        RL.SetTraceLogLevel(TraceLogLevel.None);
        RL.SetConfigFlags(0);
        RL.InitWindow(width, height, "bare raylib");
        // A target of 0 turns off raylib's own frame limiter, which would otherwise wait inside
        // EndDrawing and be counted as presenting time.
        RL.SetTargetFPS(0);
        // The longest list of any recorded frame sets the number of mesh slots for all three
        // lists. If the longest holds 7 batches, 21 meshes are made, and no frame has to create
        // one while it is being timed.
        int maxBatches = data.Max(fr => fr.lists.Max(l => l.Count));
        var meshes = new Mesh[3, Math.Max(1, maxBatches)];
        for (int k = 0; k < 3; k++)
            for (int i = 0; i < maxBatches; i++) meshes[k, i] = MakeMesh();
        // coloured vertices need no texture: a pass-through shader, as the game's renderer uses
        var material = RL.LoadMaterialDefault();
        material.Shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);

        // These 120 frames are drawn but not counted, so first-use costs stay out of the figures.
        // The index wraps round: with 50 recorded frames, step 119 draws frame 19.
        for (int i = 0; i < 120; i++) Draw(data[i % recorded], meshes, material);
        double sumUpload = 0, sumDraw = 0, sumPresent = 0, worst = 0;
        var t = new Stopwatch();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var (up, dr, pr) = Draw(data[i % recorded], meshes, material);
            sumUpload += up;
            sumDraw += dr;
            sumPresent += pr;
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        // The mean comes from the whole loop, not from the three sums, so it also holds the small
        // cost of the timing itself. 1500 frames in 750 ms print as 0.500 ms and 2000 fps.
        double wall = sw.Elapsed.TotalMilliseconds, n = frames;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "bare raylib, windowed {0}x{1}, uncapped: {2} frames of {3} recorded, {4:0.000} ms a frame ({5:0} fps), worst {6:0.00} ms",
            width, height, frames, recorded, wall / n, 1000.0 * n / wall, worst));
        Console.WriteLine(string.Format(c, "  upload {0:0.000} ms, drawing {1:0.000} ms, presenting {2:0.000} ms", sumUpload / n, sumDraw / n, sumPresent / n));
        // The mean again under a fixed label with four decimals; the invariant culture keeps the
        // decimal point the same on every machine.
        Console.WriteLine(string.Format(c, "BARE_FRAME_MS {0:0.0000}", wall / n));
        RL.CloseWindow();
        return 0;
    }

    /// <summary>
    /// raylib finds the attributes and the matrix by these names when it loads the shader, so
    /// renaming vertexPosition, vertexColor or mvp cuts the link to the mesh data.
    /// </summary>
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

    private static Mesh MakeMesh()
    {
        // ushort indices can't reach past this many vertices. The buffers are made once at full
        // size, 65,535 vertices and 196,605 indices, and a batch has to fit within them.
        const int maxV = ushort.MaxValue, maxI = maxV * 3;
        var m = new Mesh { VertexCount = maxV, TriangleCount = maxI / 3 };
        m.Vertices = (float*)RL.MemAlloc((uint)(maxV * 3 * sizeof(float)));
        m.TexCoords = (float*)RL.MemAlloc((uint)(maxV * 2 * sizeof(float)));
        m.Colors = (byte*)RL.MemAlloc((uint)(maxV * 4));
        m.Indices = (ushort*)RL.MemAlloc((uint)(maxI * sizeof(ushort)));
        // The true asks for dynamic buffers, since Draw rewrites them each frame. The returned
        // struct carries the buffer ids that Draw looks up.
        RL.UploadMesh(ref m, true);
        return m;
    }

    private static (double upload, double draw, double present) Draw(Frame fr, Mesh[,] meshes, Material material)
    {
        // Uploading is timed on its own, before BeginDrawing, so that it does not blur into the
        // drawing time.
        long t0 = Stopwatch.GetTimestamp();
        for (int k = 0; k < 3; k++)
            for (int i = 0; i < fr.lists[k].Count; i++)
            {
                var b = fr.lists[k][i];
                var m = meshes[k, i];
                // Each update writes from offset 0 and only as much as the batch holds, 48 bytes
                // for 4 vertices. What a larger batch left behind stays in the buffer, and the
                // counts set before DrawMesh keep it from being drawn.
                fixed (float* p = b.positions) Rlgl.UpdateVertexBuffer(m.VboId[Mesh.VboIdIndexVertices], p, b.vertices * 3 * sizeof(float), 0);
                fixed (byte* p = b.colors) Rlgl.UpdateVertexBuffer(m.VboId[Mesh.VboIdIndexColors], p, b.vertices * 4, 0);
                fixed (ushort* p = b.index) Rlgl.UpdateVertexBuffer(m.VboId[Mesh.VboIdIndexIndices], p, b.indices * sizeof(ushort), 0);
            }
        double upload = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        long t1 = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        // Flushes what rlgl has queued before the matrices change, so that nothing is drawn with
        // the wrong ones.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Copied to locals because the address of a field in a heap object can't be taken without
        // pinning it.
        var proj = fr.proj;
        var view = fr.view;
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        for (int k = 0; k < 3; k++)
        {
            // The state changes sit outside the batch loop, so they happen even when a list is
            // empty. List 0 relies on this: it needs the culling that list 2 switched back on in
            // the frame before.
            if (k == 1) Rlgl.DisableBackfaceCulling();
            if (k == 2) { Rlgl.EnableBackfaceCulling(); Rlgl.DisableDepthMask(); }
            for (int i = 0; i < fr.lists[k].Count; i++)
            {
                var b = fr.lists[k][i];
                var m = meshes[k, i];
                // Mesh is a struct, so these counts change only the local copy and the stored mesh
                // keeps its full size. DrawMesh draws three indices a triangle: 6 indices become 2
                // triangles.
                m.VertexCount = b.vertices;
                m.TriangleCount = b.indices / 3;
                RL.DrawMesh(m, material, Matrix4x4.Identity);
            }
        }
        // Must be back on before the next frame, because clearing the depth buffer obeys the depth
        // mask and would otherwise leave old depths in place.
        Rlgl.EnableDepthMask();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        // EndDrawing swaps the buffers, so waiting on the driver or the display falls into the
        // third figure and not into drawing.
        long t2 = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        return (upload, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, Stopwatch.GetElapsedTime(t2).TotalMilliseconds);
    }

    /// <summary>
    /// The file holds four ints (mark, width, height, frame count), then for each frame the view
    /// and projection matrices and three lists, each a count followed by its batches. There are no
    /// separators, so the reads must keep exactly this order.
    /// </summary>
    private static (int width, int height, int frames) Load(string path, out List<Frame> data)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (r.ReadInt32() != 0x56474D31) throw new InvalidDataException($"{path} is not a recorded geometry file");
        int width = r.ReadInt32(), height = r.ReadInt32(), frames = r.ReadInt32();
        data = new List<Frame>(frames);
        for (int f = 0; f < frames; f++)
        {
            var fr = new Frame { view = ReadMatrix(r), proj = ReadMatrix(r) };
            for (int k = 0; k < 3; k++)
            {
                int count = r.ReadInt32();
                for (int i = 0; i < count; i++)
                {
                    // Initialisers run in the order written, so the vertex count is read before
                    // the index count; swapping them would swap the values.
                    var b = new Batch { vertices = r.ReadInt32(), indices = r.ReadInt32() };
                    b.positions = new float[b.vertices * 3];
                    // Views the float array as bytes, so the data lands in it without a conversion
                    // for each value.
                    r.Read(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b.positions.AsSpan()));
                    b.colors = r.ReadBytes(b.vertices * 4);
                    b.index = new ushort[b.indices];
                    r.Read(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b.index.AsSpan()));
                    fr.lists[k].Add(b);
                }
            }
            data.Add(fr);
        }
        return (width, height, frames);
    }

    /// <summary>
    /// Arguments are evaluated from left to right, so the 16 floats fill the matrix row by row, M11
    /// first and M44 last.
    /// </summary>
    private static Matrix4x4 ReadMatrix(BinaryReader r) => new(
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
