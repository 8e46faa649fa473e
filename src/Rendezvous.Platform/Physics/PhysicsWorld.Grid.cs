using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// A grid over the ground under the resting colliders, made whenever the sets are sorted, so that
/// a query reads only the shapes in the cells its box covers instead of every shape in town. It
/// only ever narrows the search: the same bounds test still decides, and what it finds comes out
/// in registration order, so every query answers exactly as the walk over all of them did.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float GridCell = 8f;
    private const int MaxGridCells = 1 << 14;
    // A shape over more cells than this (the ground, a sea) is read by every query anyway.
    private const int MaxCellsPerShape = 32;
    // A box over more cells than this is cheaper to answer by the plain walk.
    private const int MaxCellsPerQuery = 48;

    private int[] _restTriggers = new int[16];
    private int _restTriggerCount;
    private float _gridX, _gridZ, _cell = GridCell;
    private int _cols, _rows;
    private int[] _cellStart = new int[1];
    private int[] _cellItems = new int[64];
    private int[] _wide = new int[16];
    private int _wideCount;
    private int[] _seen = new int[64];
    private int _seenMark;
    private readonly List<int> _near = new();

    private void BuildGrid()
    {
        if (_restTriggers.Length < _restCount) _restTriggers = new int[Math.Max(_restCount, _restTriggers.Length * 2)];
        if (_wide.Length < _restCount) _wide = new int[Math.Max(_restCount, _wide.Length * 2)];
        if (_seen.Length < _restCount) { _seen = new int[Math.Max(_restCount, _seen.Length * 2)]; _seenMark = 0; }
        _restTriggerCount = 0;
        _wideCount = 0;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < _restCount; i++)
        {
            ref readonly var b = ref _restBounds[i];
            if (b.IsTrigger) _restTriggers[_restTriggerCount++] = i;
            if (!IsFinite(b.Min) || !IsFinite(b.Max)) continue;
            minX = MathF.Min(minX, b.Min.X);
            minZ = MathF.Min(minZ, b.Min.Z);
            maxX = MathF.Max(maxX, b.Max.X);
            maxZ = MathF.Max(maxZ, b.Max.Z);
        }
        _cols = _rows = 0;
        if (!(minX <= maxX && minZ <= maxZ)) return;
        _gridX = minX;
        _gridZ = minZ;
        _cell = GridCell;
        while (((maxX - minX) / _cell + 1) * ((maxZ - minZ) / _cell + 1) > MaxGridCells) _cell *= 2;
        _cols = (int)((maxX - minX) / _cell) + 1;
        _rows = (int)((maxZ - minZ) / _cell) + 1;
        int cells = _cols * _rows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        Array.Clear(_cellStart, 0, cells + 1);

        // Count each cell's shapes, turn the counts into starts, then fill in registration order.
        int total = 0;
        for (int i = 0; i < _restCount; i++)
        {
            if (!CellsOf(i, out int x0, out int x1, out int z0, out int z1)) { _wide[_wideCount++] = i; continue; }
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _cellStart[z * _cols + x + 1]++;
            total += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        if (_cellItems.Length < total) _cellItems = new int[Math.Max(total, _cellItems.Length * 2)];
        // The starts move along as the cells fill and end one cell on; shifting them back restores them.
        for (int i = 0; i < _restCount; i++)
        {
            if (!CellsOf(i, out int x0, out int x1, out int z0, out int z1)) continue;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _cellItems[_cellStart[z * _cols + x]++] = i;
        }
        for (int c = cells; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
    }

    /// <summary>The cells a resting shape lies over; false for one left to the wide list.</summary>
    private bool CellsOf(int i, out int x0, out int x1, out int z0, out int z1)
    {
        ref readonly var b = ref _restBounds[i];
        x0 = x1 = z0 = z1 = 0;
        if (!IsFinite(b.Min) || !IsFinite(b.Max) || b.Min.X > b.Max.X || b.Min.Z > b.Max.Z) return false;
        x0 = CellX(b.Min.X);
        x1 = CellX(b.Max.X);
        z0 = CellZ(b.Min.Z);
        z1 = CellZ(b.Max.Z);
        return (x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCellsPerShape;
    }

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _gridX) / _cell), 0, _cols - 1);
    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _gridZ) / _cell), 0, _rows - 1);

    /// <summary>The resting shapes (by their place in the arrays, which is registration order) whose bounds meet the box.</summary>
    private List<int> RestingNear(Vector3 min, Vector3 max, bool includeTriggers)
    {
        _near.Clear();
        bool walk = _cols == 0 || !IsFinite(min) || !IsFinite(max) || min.X > max.X || min.Z > max.Z;
        int x0 = 0, x1 = -1, z0 = 0, z1 = -1;
        if (!walk)
        {
            x0 = CellX(min.X);
            x1 = CellX(max.X);
            z0 = CellZ(min.Z);
            z1 = CellZ(max.Z);
            walk = (x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerQuery;
        }
        if (walk)
        {
            for (int r = 0; r < _restCount; r++)
            {
                ref readonly var b = ref _restBounds[r];
                if ((includeTriggers || !b.IsTrigger) && Meets(b.Min, b.Max, min, max)) _near.Add(r);
            }
            return _near;
        }

        if (++_seenMark == int.MaxValue)
        {
            Array.Clear(_seen);
            _seenMark = 1;
        }
        for (int w = 0; w < _wideCount; w++) Consider(_wide[w], min, max, includeTriggers);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * _cols + x;
                for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++) Consider(_cellItems[k], min, max, includeTriggers);
            }
        // One cell alone is in order already; more, or the wide ones with them, are merged here.
        if (_near.Count > 1 && (x1 > x0 || z1 > z0 || _wideCount > 0)) Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_near));
        return _near;
    }

    // The list's own sort makes a comparison delegate each time when compiled ahead of time; the
    // lists here are short and mostly in order already, so a plain insertion sort does, and a heap
    // sort keeps a long one from taking square time.
    private static void Sort(Span<int> items)
    {
        if (items.Length <= 32)
        {
            for (int i = 1; i < items.Length; i++)
            {
                int item = items[i], j = i - 1;
                while (j >= 0 && items[j] > item) { items[j + 1] = items[j]; j--; }
                items[j + 1] = item;
            }
            return;
        }
        for (int i = items.Length / 2 - 1; i >= 0; i--) SiftDown(items, i, items.Length);
        for (int end = items.Length - 1; end > 0; end--)
        {
            (items[0], items[end]) = (items[end], items[0]);
            SiftDown(items, 0, end);
        }
    }

    private static void SiftDown(Span<int> items, int root, int count)
    {
        while (true)
        {
            int child = 2 * root + 1;
            if (child >= count) return;
            if (child + 1 < count && items[child + 1] > items[child]) child++;
            if (items[root] >= items[child]) return;
            (items[root], items[child]) = (items[child], items[root]);
            root = child;
        }
    }

    private void Consider(int r, Vector3 min, Vector3 max, bool includeTriggers)
    {
        if (_seen[r] == _seenMark) return;
        _seen[r] = _seenMark;
        ref readonly var b = ref _restBounds[r];
        if ((includeTriggers || !b.IsTrigger) && Meets(b.Min, b.Max, min, max)) _near.Add(r);
    }
}
