/*
 * Turns the solid colliders of a physics world into a flat grid over X and Z and searches it for
 * routes. Build sizes the grid, has Outline flatten each collider to a circle or rectangle on the
 * ground, and has Stamp block the cells too close to it. The blocked cells are a snapshot, so a
 * collider that moves later leaves its old mark. Between Build and a search, a caller can reprice
 * cells with FillCost and SetCost or open some with Clear. FindPath then snaps both ends to free
 * cells and runs A* over them, and Straighten thins the resulting points using ClearLine.
 */
using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Autoplay;

/// <summary>
/// What the bot sees of a town from above: a grid of cells marked blocked wherever a solid thing
/// stands within a body's reach, with a cost per cell (roads are cheap for a car), and the shortest
/// way between two points over it.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>
    /// Both arrays are stored row by row: cell (x, z) sits at z * Width + x, so with a Width of 20
    /// cell (3, 2) is index 43. Check Inside before indexing, because an x past the edge would land
    /// silently in the next row.
    /// </summary>
    private readonly bool[] _blocked;
    private readonly float[] _cost;

    public float Cell { get; }
    public float MinX { get; }
    public float MinZ { get; }
    public int Width { get; }
    public int Depth { get; }

    private NavGrid(float minX, float minZ, float maxX, float maxZ, float cell)
    {
        Cell = cell;
        MinX = minX;
        MinZ = minZ;
        // Rounded up so the far edge is covered: 10.2 units at a cell of 0.5 give 21 columns, the
        // last one overhanging. At least one cell is kept even for an empty area.
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        Depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
        _blocked = new bool[Width * Depth];
        _cost = new float[Width * Depth];
        // Every cell starts at cost 1, the price that FindPath's distance estimate also assumes.
        Array.Fill(_cost, 1f);
    }

    /// <summary>
    /// Marks every cell whose middle comes within the reach of a solid collider standing in the
    /// body's height band (feet + a step, up to a body's height), as the mover would bump into it.
    /// </summary>
    public static NavGrid Build(PhysicsWorld physics, float minX, float minZ, float maxX, float maxZ, float cell, float reach,
        float feet, Func<Collider, bool>? skip = null)
    {
        var grid = new NavGrid(minX, minZ, maxX, maxZ, cell);
        // Anything whose top is no higher than a step, or whose bottom is at head height or above,
        // does not obstruct the body and is passed over below.
        float low = feet + PhysicsWorld.StepHeight, high = feet + PhysicsWorld.BodyHeight;
        foreach (var c in physics.Colliders)
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled || (skip?.Invoke(c) ?? false)) continue;
            // Outline knows spheres and boxes; a collider of another kind returns false and leaves
            // no mark on the grid.
            if (!Outline(c, out var o, out float bottom, out float top)) continue;
            if (top <= low || bottom >= high) continue;
            grid.Stamp(o, reach);
        }
        return grid;
    }

    /// <summary>A collider's outline on the ground, as the physics world moves bodies round it.</summary>
    private readonly record struct Shape(bool Circle, Vector2 Centre, Vector2 U, Vector2 V, float HalfU, float HalfV, float Radius);

    private static bool Outline(Collider c, out Shape shape, out float bottom, out float top)
    {
        var go = c.GameObject;
        shape = default;
        bottom = top = 0;
        switch (c)
        {
            case SphereCollider s:
            {
                var scale = Vector3.Abs(go.LossyScale);
                // A sphere stays round under uneven scaling, taking the largest axis: radius 0.5
                // at scale (1, 2, 3) becomes 1.5.
                float r = MathF.Abs(s.Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                var centre = go.TransformPoint(s.Center);
                shape = new Shape(true, new Vector2(centre.X, centre.Z), default, default, 0, 0, r);
                bottom = centre.Y - r;
                top = centre.Y + r;
                return true;
            }
            case BoxCollider b:
            {
                var rotation = go.Rotation;
                var half = Vector3.Abs(b.Size * go.LossyScale) * 0.5f;
                Span<Vector3> axes = stackalloc Vector3[3]
                {
                    Vector3.Transform(Vector3.UnitX, rotation),
                    Vector3.Transform(Vector3.UnitY, rotation),
                    Vector3.Transform(Vector3.UnitZ, rotation),
                };
                Span<float> halves = stackalloc float[3] { half.X, half.Y, half.Z };
                var centre = go.TransformPoint(b.Center);
                // Each local axis adds the vertical share of its half length. An upright box gets
                // just its half height, while one with half sizes of 1 rolled by 45° reaches 0.71
                // + 0.71 = 1.41 up and down.
                float reachY = 0;
                for (int i = 0; i < 3; i++) reachY += MathF.Abs(axes[i].Y) * halves[i];
                bottom = centre.Y - reachY;
                top = centre.Y + reachY;
                // Finds the local axis nearest to vertical, so that one of the other two can give
                // the rectangle its direction on the ground. For an upright box that is axis 1,
                // and side becomes axis 2.
                int up = 0;
                for (int i = 1; i < 3; i++)
                    if (MathF.Abs(axes[i].Y) > MathF.Abs(axes[up].Y)) up = i;
                var side = axes[(up + 1) % 3];
                var u = new Vector2(side.X, side.Z);
                // Normalizing a zero-length vector would give NaN and spoil every gap measured
                // from this shape.
                if (u.LengthSquared() < 1e-8f) u = Vector2.UnitX;
                u = Vector2.Normalize(u);
                var v = new Vector2(-u.Y, u.X);
                // Projects all three half axes onto u and v, so a tilted box gets a rectangle wide
                // enough to hold its whole shadow, including what its height adds.
                float hu = 0, hv = 0;
                for (int i = 0; i < 3; i++)
                {
                    var flat = new Vector2(axes[i].X, axes[i].Z) * halves[i];
                    hu += MathF.Abs(Vector2.Dot(flat, u));
                    hv += MathF.Abs(Vector2.Dot(flat, v));
                }
                shape = new Shape(false, new Vector2(centre.X, centre.Z), u, v, hu, hv, 0);
                return true;
            }
            default:
                return false;
        }
    }

    private void Stamp(in Shape s, float reach)
    {
        // HalfU + HalfV bounds the rectangle along X and Z at any rotation, so the scanned square
        // cannot miss a cell within reach. It may be larger than needed; the gap test below
        // decides.
        float extent = s.Circle ? s.Radius + reach : s.HalfU + s.HalfV + reach;
        var (x0, z0) = CellOf(new Vector3(s.Centre.X - extent, 0, s.Centre.Y - extent));
        var (x1, z1) = CellOf(new Vector3(s.Centre.X + extent, 0, s.Centre.Y + extent));
        x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, Width - 1); z1 = Math.Min(z1, Depth - 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var p = CentreOf(x, z);
                var d = new Vector2(p.X, p.Z) - s.Centre;
                float gap;
                if (s.Circle) gap = d.Length() - s.Radius;
                else
                {
                    // Distance beyond the rectangle along each of its own axes, zero within it. A
                    // point 3 past one side and 4 past the other has a gap of 5; a point inside
                    // has 0.
                    float gu = MathF.Max(MathF.Abs(Vector2.Dot(d, s.U)) - s.HalfU, 0);
                    float gv = MathF.Max(MathF.Abs(Vector2.Dot(d, s.V)) - s.HalfV, 0);
                    gap = MathF.Sqrt(gu * gu + gv * gv);
                }
                if (gap < reach) _blocked[z * Width + x] = true;
            }
    }

    /// <summary>
    /// Floor rather than a plain cast, which rounds towards zero: a point 0.2 before MinX with a
    /// cell of 0.5 gives -1, not 0, so it is seen as outside. The result is not clamped.
    /// </summary>
    public (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor((p.X - MinX) / Cell), (int)MathF.Floor((p.Z - MinZ) / Cell));

    public Vector3 CentreOf(int x, int z) => new(MinX + (x + 0.5f) * Cell, 0, MinZ + (z + 0.5f) * Cell);

    public bool Inside(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    public bool IsBlocked(Vector3 p)
    {
        var (x, z) = CellOf(p);
        // Outside the grid counts as blocked, which also keeps the index in range and stops
        // ClearLine from passing a line that leaves the area.
        return !Inside(x, z) || _blocked[z * Width + x];
    }

    /// <summary>Makes the cells within a rectangle of the ground cheaper or dearer to cross.</summary>
    public void SetCost(float minX, float minZ, float maxX, float maxZ, float cost)
    {
        // Whole cells are priced, including those the rectangle only touches. The cost replaces
        // the earlier one, so where rectangles overlap the last call wins.
        var (x0, z0) = CellOf(new Vector3(minX, 0, minZ));
        var (x1, z1) = CellOf(new Vector3(maxX, 0, maxZ));
        for (int z = Math.Max(z0, 0); z <= Math.Min(z1, Depth - 1); z++)
            for (int x = Math.Max(x0, 0); x <= Math.Min(x1, Width - 1); x++)
                _cost[z * Width + x] = cost;
    }

    /// <summary>
    /// Overwrites every SetCost made before it, so set the base price first and the exceptions
    /// after.
    /// </summary>
    public void FillCost(float cost) => Array.Fill(_cost, cost);

    /// <summary>Clears the cells within a distance of a point, for a goal that stands against something.</summary>
    public void Clear(Vector3 at, float radius)
    {
        var (x0, z0) = CellOf(at - new Vector3(radius, 0, radius));
        var (x1, z1) = CellOf(at + new Vector3(radius, 0, radius));
        // Opens a cell only if its middle lies within the radius. This must follow Build, whose
        // stamping would otherwise close the cells again.
        for (int z = Math.Max(z0, 0); z <= Math.Min(z1, Depth - 1); z++)
            for (int x = Math.Max(x0, 0); x <= Math.Min(x1, Width - 1); x++)
                if (Vector3.Distance(CentreOf(x, z), at with { Y = 0 }) <= radius) _blocked[z * Width + x] = false;
    }

    /// <summary>The free cell nearest a point, searching outwards ring by ring.</summary>
    public (int X, int Z)? NearestFree(Vector3 p, int maxRings = 40)
    {
        var (cx, cz) = CellOf(p);
        // Ring 0 is the point's own cell and ring r the square border r cells out. The first ring
        // holding a free cell ends the search, with straight distance deciding within that ring. A
        // point off the grid works too, since cells outside are skipped.
        for (int ring = 0; ring <= maxRings; ring++)
        {
            (int, int)? best = null;
            float bestDist = float.MaxValue;
            for (int z = cz - ring; z <= cz + ring; z++)
                for (int x = cx - ring; x <= cx + ring; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != ring || !Inside(x, z) || _blocked[z * Width + x]) continue;
                    float d = Vector3.DistanceSquared(CentreOf(x, z), p with { Y = 0 });
                    if (d < bestDist) { bestDist = d; best = (x, z); }
                }
            if (best is not null) return best;
        }
        return null;
    }

    /// <summary>The cheapest way from one point to another over free cells, as points on the ground; null when there is none.</summary>
    public List<Vector3>? FindPath(Vector3 from, Vector3 to)
    {
        // The route begins and ends at cell middles, which may lie some way from the points given
        // when those are blocked.
        if (NearestFree(from) is not { } start || NearestFree(to) is not { } goal) return null;
        int n = Width * Depth;
        var g = new float[n];
        Array.Fill(g, float.PositiveInfinity);
        var parent = new int[n];
        var closed = new bool[n];
        var open = new PriorityQueue<int, float>();
        int s = start.Z * Width + start.X, e = goal.Z * Width + goal.X;
        g[s] = 0;
        parent[s] = -1;
        open.Enqueue(s, 0);
        // Entries 0 to 3 are the straight neighbours and 4 to 7 the diagonals; the k >= 4 tests
        // below depend on that order. A diagonal is refused if either cell beside it is blocked.
        ReadOnlySpan<int> dx = [1, -1, 0, 0, 1, 1, -1, -1];
        ReadOnlySpan<int> dz = [0, 0, 1, -1, 1, -1, 1, -1];
        while (open.TryDequeue(out int i, out _))
        {
            // The queue cannot lower a priority, so a cell is queued again whenever a cheaper way
            // to it turns up; its older entries are dropped here.
            if (closed[i]) continue;
            if (i == e) break;
            closed[i] = true;
            int x = i % Width, z = i / Width;
            for (int k = 0; k < 8; k++)
            {
                int nx = x + dx[k], nz = z + dz[k];
                if (!Inside(nx, nz)) continue;
                int j = nz * Width + nx;
                if (_blocked[j] || closed[j]) continue;
                // No cutting a corner between two blocked cells.
                if (k >= 4 && (_blocked[z * Width + nx] || _blocked[nz * Width + x])) continue;
                // Length in cells times the mean cost of the two cells: a diagonal from cost 1 to
                // cost 0.5 is 1.41421 * 0.75, about 1.06.
                float step = (k >= 4 ? 1.41421f : 1f) * (_cost[i] + _cost[j]) * 0.5f;
                float ng = g[i] + step;
                if (ng >= g[j]) continue;
                g[j] = ng;
                parent[j] = i;
                int hx = Math.Abs(nx - goal.X), hz = Math.Abs(nz - goal.Z);
                // Steps left on an open grid at cost 1: 5 cells across and 2 along give 5 + 0.83 =
                // 5.83. It cannot overestimate while costs are 1 or more, which is what makes the
                // first way found the cheapest.
                float h = Math.Max(hx, hz) + 0.41421f * Math.Min(hx, hz);
                open.Enqueue(j, ng + h);
            }
        }
        // The loop breaks before closing the goal, so an untouched, infinite g is what marks it as
        // unreachable.
        if (!closed[e] && g[e] == float.PositiveInfinity) return null;
        var cells = new List<Vector3>();
        // Follows parents back from the goal until the start's -1, hence the reversal. When both
        // ends share a cell the path is that single point.
        for (int i = e; i != -1; i = parent[i]) cells.Add(CentreOf(i % Width, i / Width));
        cells.Reverse();
        return cells;
    }

    /// <summary>Whether a straight line between two points crosses only free cells (checked every half cell).</summary>
    public bool ClearLine(Vector3 a, Vector3 b)
    {
        var d = b - a;
        d.Y = 0;
        float length = d.Length();
        // With a cell of 0.5, a line of length 2 takes 8 steps and so 9 samples, both ends
        // included. The minimum of 1 avoids dividing by zero when the points coincide.
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (Cell * 0.5f)));
        for (int i = 0; i <= steps; i++)
            if (IsBlocked(a + d * (i / (float)steps))) return false;
        return true;
    }

    /// <summary>Drops the points a straight walk can skip, so the path keeps mostly its corners.</summary>
    public List<Vector3> Straighten(List<Vector3> path, float maxSkip = 30f)
    {
        if (path.Count <= 2) return path;
        var result = new List<Vector3> { path[0] };
        int at = 0;
        while (at < path.Count - 1)
        {
            // The next point is taken without a test, so the loop always advances even where
            // ClearLine would refuse. Further points must be within maxSkip and in clear line;
            // cell costs are not weighed, so a shortcut may leave cheap cells.
            int next = at + 1;
            while (next + 1 < path.Count && Vector3.Distance(path[at], path[next + 1]) <= maxSkip && ClearLine(path[at], path[next + 1])) next++;
            result.Add(path[next]);
            at = next;
        }
        return result;
    }
}
