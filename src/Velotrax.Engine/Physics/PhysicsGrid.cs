using System.Numerics;

namespace Velotrax.Engine.Physics;

/// <summary>
/// Buckets of colliders along z, rebuilt whenever something moved. The track is long in z and narrow in x,
/// so one axis is enough. A collider sits in every cell its z range covers; very long ones go to a list
/// every query visits. A query reports a collider once, in the first of its cells that the query visits.
/// </summary>
internal sealed class PhysicsGrid
{
    private const int MaxCells = 4096;
    private const int BigSpan = 32;

    private float _z0, _inv;
    private int _cells;
    private int[] _start = new int[2];
    private int[] _cursor = new int[1];
    private int[] _items = new int[16];
    private int[] _big = new int[8];
    private int _bigCount;

    public int Cells => _cells;

    public int CellOf(float z)
    {
        float f = (z - _z0) * _inv;
        if (!(f > 0f)) return 0;                 // also catches NaN
        if (f >= _cells - 1) return _cells - 1;
        return (int)f;
    }

    public void Build(int n, Vector3[] lo, Vector3[] hi)
    {
        _bigCount = 0;
        _cells = 0;
        if (n == 0) return;

        float zmin = float.PositiveInfinity, zmax = float.NegativeInfinity, sum = 0f;
        int finite = 0;
        for (int i = 0; i < n; i++)
        {
            float a = lo[i].Z, b = hi[i].Z;
            if (!float.IsFinite(a) || !float.IsFinite(b)) continue;
            if (a < zmin) zmin = a;
            if (b > zmax) zmax = b;
            sum += b - a;
            finite++;
        }
        if (finite == 0) { zmin = zmax = 0f; finite = 1; }

        float range = zmax - zmin;
        float size = MathF.Max(sum / finite, range / MaxCells);
        if (!(size > 1e-4f)) size = 1f;
        int cells = (int)MathF.Min(range / size, MaxCells - 1) + 1;
        _z0 = zmin;
        _inv = 1f / size;
        _cells = cells;

        if (_start.Length < cells + 1) _start = new int[Math.Max(cells + 1, _start.Length * 2)];
        if (_cursor.Length < cells) _cursor = new int[Math.Max(cells, _cursor.Length * 2)];
        Array.Clear(_start, 0, cells + 1);

        for (int i = 0; i < n; i++)
        {
            int c0 = CellOf(lo[i].Z), c1 = CellOf(hi[i].Z);
            if (c1 - c0 >= BigSpan || !float.IsFinite(lo[i].Z) || !float.IsFinite(hi[i].Z))
            {
                if (_bigCount == _big.Length) Array.Resize(ref _big, _big.Length * 2);
                _big[_bigCount++] = i;
                continue;
            }
            for (int c = c0; c <= c1; c++) _start[c + 1]++;
        }
        for (int c = 0; c < cells; c++) _start[c + 1] += _start[c];
        int total = _start[cells];
        if (_items.Length < total) _items = new int[Math.Max(total, _items.Length * 2)];
        Array.Copy(_start, _cursor, cells);

        for (int i = 0; i < n; i++)
        {
            int c0 = CellOf(lo[i].Z), c1 = CellOf(hi[i].Z);
            if (c1 - c0 >= BigSpan || !float.IsFinite(lo[i].Z) || !float.IsFinite(hi[i].Z)) continue;
            for (int c = c0; c <= c1; c++) _items[_cursor[c]++] = i;
        }
    }

    /// <summary>Indices of colliders whose z range may meet [zlo, zhi], each once, into <paramref name="buf"/>.</summary>
    public int Query(float zlo, float zhi, Vector3[] lo, ref int[] buf)
    {
        int count = 0;
        for (int k = 0; k < _bigCount; k++) Add(ref buf, ref count, _big[k]);
        if (_cells == 0) return count;
        int q0 = CellOf(zlo), q1 = CellOf(zhi);
        for (int c = q0; c <= q1; c++)
        {
            int end = _start[c + 1];
            for (int k = _start[c]; k < end; k++)
            {
                int i = _items[k];
                if (c != Math.Max(CellOf(lo[i].Z), q0)) continue;
                Add(ref buf, ref count, i);
            }
        }
        return count;
    }

    public int BigCount => _bigCount;
    public int Big(int k) => _big[k];
    public int CellStart(int c) => _start[c];
    public int CellEnd(int c) => _start[c + 1];
    public int Item(int k) => _items[k];
    /// <summary>Z of the near edge of a cell when walking in +z (<paramref name="forward"/>) or −z.</summary>
    public float CellEdge(int c, bool forward) => _z0 + (forward ? c : c + 1) / _inv;

    private static void Add(ref int[] buf, ref int count, int i)
    {
        if (count == buf.Length) Array.Resize(ref buf, buf.Length * 2);
        buf[count++] = i;
    }
}
