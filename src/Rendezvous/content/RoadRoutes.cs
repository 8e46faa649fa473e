using System.Numerics;

namespace Rendezvous.Content;

/// <summary>
/// Distances along a town's streets: from a point, onto the middle line of its nearest road, along
/// the roads through their crossings, to the point on the road nearest the goal. The way a driver
/// would go, not the straight line through the houses.
/// </summary>
public static class RoadRoutes
{
    /// <summary>The point on a road's middle line nearest a point, and how far along the road it lies.</summary>
    public static (Vector3 Point, float Along) Project(Road road, Vector3 p)
    {
        var a = new Vector3(road.X1, 0, road.Z1);
        var b = new Vector3(road.X2, 0, road.Z2);
        var along = b - a;
        float length = along.Length();
        if (length < 1e-4f) return (a, 0);
        float t = Math.Clamp(Vector3.Dot(p with { Y = 0 } - a, along / length), 0, length);
        return (a + along / length * t, t);
    }

    /// <summary>The index of the road whose surface is nearest a point.</summary>
    public static int Nearest(IReadOnlyList<Road> roads, Vector3 p)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < roads.Count; i++)
        {
            float d = roads[i].Area.DistanceTo(p);
            // On two roads at once (a crossing), the one whose middle line is nearer.
            if (d <= 0) d = -1f / (1f + Vector3.Distance(Project(roads[i], p).Point, p with { Y = 0 }));
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    /// <summary>Metres along the roads from one point to another; infinity when the roads do not join them.</summary>
    public static float Distance(IReadOnlyList<Road> roads, Vector3 from, Vector3 to)
    {
        if (roads.Count == 0) return Vector3.Distance(from, to);
        // Points on the roads: every end, every crossing (on both roads), and the two ends of the trip.
        var nodes = new List<(int Road, float Along, Vector3 Point)>();
        for (int i = 0; i < roads.Count; i++)
        {
            var r = roads[i];
            nodes.Add((i, 0, new Vector3(r.X1, 0, r.Z1)));
            nodes.Add((i, r.Length, new Vector3(r.X2, 0, r.Z2)));
        }
        var links = new List<(int A, int B, float Length)>();
        for (int i = 0; i < roads.Count; i++)
            for (int j = i + 1; j < roads.Count; j++)
            {
                if (!roads[i].Area.Overlaps(roads[j].Area)) continue;
                // Where the two surfaces meet, the middle of their overlap, taken onto each road's line.
                var meet = Overlap(roads[i].Area, roads[j].Area).Center;
                var (pi, ti) = Project(roads[i], meet);
                var (pj, tj) = Project(roads[j], meet);
                nodes.Add((i, ti, pi));
                nodes.Add((j, tj, pj));
                links.Add((nodes.Count - 2, nodes.Count - 1, Vector3.Distance(pi, pj)));
            }
        int start = nodes.Count;
        int fromRoad = Nearest(roads, from), toRoad = Nearest(roads, to);
        var (fp, ft) = Project(roads[fromRoad], from);
        var (tp, tt) = Project(roads[toRoad], to);
        nodes.Add((fromRoad, ft, fp));
        nodes.Add((toRoad, tt, tp));
        int goal = start + 1;

        // Along each road, from each point to the next.
        for (int r = 0; r < roads.Count; r++)
        {
            var on = Enumerable.Range(0, nodes.Count).Where(k => nodes[k].Road == r).OrderBy(k => nodes[k].Along).ToList();
            for (int k = 1; k < on.Count; k++) links.Add((on[k - 1], on[k], nodes[on[k]].Along - nodes[on[k - 1]].Along));
        }

        var best = Enumerable.Repeat(float.PositiveInfinity, nodes.Count).ToArray();
        var done = new bool[nodes.Count];
        best[start] = 0;
        for (int round = 0; round < nodes.Count; round++)
        {
            int u = -1;
            for (int k = 0; k < nodes.Count; k++) if (!done[k] && (u < 0 || best[k] < best[u])) u = k;
            if (u < 0 || float.IsPositiveInfinity(best[u])) break;
            done[u] = true;
            foreach (var (a, b, length) in links)
            {
                int v = a == u ? b : b == u ? a : -1;
                if (v >= 0 && best[u] + length < best[v]) best[v] = best[u] + length;
            }
        }
        return best[goal];
    }

    /// <summary>
    /// The way along the nearest road from a point that leads sooner to the goal by the roads: one
    /// of the road's two directions, as a heading in degrees.
    /// </summary>
    public static float HeadingTowards(IReadOnlyList<Road> roads, Vector3 from, Vector3 goal)
    {
        var road = roads[Nearest(roads, from)];
        var dir = Vector3.Normalize(new Vector3(road.X2 - road.X1, 0, road.Z2 - road.Z1));
        var (on, _) = Project(road, from);
        const float step = 2f;
        bool ahead = Distance(roads, on + dir * step, goal) <= Distance(roads, on - dir * step, goal);
        var way = ahead ? dir : -dir;
        return MathF.Atan2(way.X, way.Z) * 180f / MathF.PI;
    }

    private static Area Overlap(Area a, Area b) =>
        new(MathF.Max(a.MinX, b.MinX), MathF.Max(a.MinZ, b.MinZ), MathF.Min(a.MaxX, b.MaxX), MathF.Min(a.MaxZ, b.MaxZ));
}
