using System.Numerics;
using Rendezvous.Content;

namespace Rendezvous.Play;

/// <summary>
/// The streets of a town as a network of middle lines, made from the same road list the town is
/// built from. A way between two points runs to the nearest street, along the streets through
/// their junctions, and off again beside the other point; houses and trees line the streets, so
/// a way on them never runs through one.
/// </summary>
public sealed class RoadMap
{
    private readonly IReadOnlyList<Road> _roads;
    private readonly List<Vector3> _nodes = new();
    private readonly List<List<(int To, float Cost)>> _edges = new();
    // Per road, its nodes in order along its middle line (the distance from its start, the node).
    private readonly List<(float T, int Node)>[] _onRoad;

    public RoadMap(IReadOnlyList<Road> roads)
    {
        _roads = roads;
        _onRoad = new List<(float, int)>[roads.Count];
        for (int i = 0; i < roads.Count; i++)
        {
            _onRoad[i] = new List<(float, int)>();
            AddOn(i, Start(roads[i]));
            AddOn(i, End(roads[i]));
        }
        for (int i = 0; i < roads.Count; i++)
            for (int j = i + 1; j < roads.Count; j++)
            {
                if (!roads[i].Area.Inflate(0.01f).Overlaps(roads[j].Area)) continue;
                var onI = ClosestBetween(i, j);
                var onJ = Closest(j, onI);
                Link(AddOn(i, onI), AddOn(j, onJ));
            }
        for (int i = 0; i < roads.Count; i++)
        {
            var list = _onRoad[i];
            list.Sort((a, b) => a.T.CompareTo(b.T));
            for (int k = 1; k < list.Count; k++) Link(list[k - 1].Node, list[k].Node);
        }
    }

    public int NodeCount => _nodes.Count;

    /// <summary>The index of the road whose surface is nearest the point.</summary>
    public int NearestRoad(Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < _roads.Count; i++)
        {
            float d = _roads[i].Area.DistanceTo(p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The point on a road's middle line nearest the point.</summary>
    public Vector3 Closest(int road, Vector3 p)
    {
        var a = Start(_roads[road]);
        var b = End(_roads[road]);
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p with { Y = 0 } - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// The way along the streets from beside one point to beside another: where it joins the
    /// streets, the junctions it turns at, and where it leaves them. Never empty.
    /// </summary>
    public List<Vector3> Way(Vector3 from, Vector3 to)
    {
        int ra = NearestRoad(from), rb = NearestRoad(to);
        var a = Closest(ra, from);
        var b = Closest(rb, to);
        int n = _nodes.Count, start = n, goal = n + 1;
        var extra = new List<(int From, int To, float Cost)>();
        foreach (var (road, point, id) in new[] { (ra, a, start), (rb, b, goal) })
        {
            // A point between two nodes of its road joins both.
            float t = Along(road, point);
            var list = _onRoad[road];
            int k = 0;
            while (k < list.Count && list[k].T < t) k++;
            if (k > 0) extra.Add((id, list[k - 1].Node, t - list[k - 1].T));
            if (k < list.Count) extra.Add((id, list[k].Node, list[k].T - t));
        }
        if (ra == rb) extra.Add((start, goal, MathF.Abs(Along(ra, a) - Along(rb, b))));

        var dist = new float[n + 2];
        var prev = new int[n + 2];
        Array.Fill(dist, float.MaxValue);
        Array.Fill(prev, -1);
        dist[start] = 0;
        var done = new bool[n + 2];
        Vector3 At(int i) => i == start ? a : i == goal ? b : _nodes[i];
        IEnumerable<(int To, float Cost)> Next(int i)
        {
            if (i < n) foreach (var e in _edges[i]) yield return e;
            foreach (var e in extra)
            {
                if (e.From == i) yield return (e.To, e.Cost);
                else if (e.To == i) yield return (e.From, e.Cost);
            }
        }
        for (int round = 0; round < n + 2; round++)
        {
            int u = -1;
            for (int i = 0; i < n + 2; i++)
                if (!done[i] && dist[i] < float.MaxValue && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0 || u == goal) break;
            done[u] = true;
            foreach (var (v, cost) in Next(u))
                if (dist[u] + cost < dist[v]) { dist[v] = dist[u] + cost; prev[v] = u; }
        }

        var way = new List<Vector3>();
        if (dist[goal] == float.MaxValue) return new List<Vector3> { a, b };
        for (int i = goal; i >= 0; i = prev[i]) way.Add(At(i));
        way.Reverse();
        return Simplify(way);
    }

    /// <summary>Drops points that add no turn, so each point left is a place to turn at.</summary>
    public static List<Vector3> Simplify(List<Vector3> way)
    {
        var kept = new List<Vector3>();
        Simplify(way, kept);
        return kept;
    }

    /// <summary>The same, into a list of the caller's (cleared first).</summary>
    public static void Simplify(List<Vector3> way, List<Vector3> kept)
    {
        kept.Clear();
        for (int k = 0; k < way.Count; k++)
        {
            var p = way[k];
            if (kept.Count == 0 || Vector3.Distance(kept[^1], p) > 0.5f) kept.Add(p);
        }
        for (int i = kept.Count - 2; i >= 1; i--)
        {
            var d1 = Vector3.Normalize(kept[i] - kept[i - 1]);
            var d2 = Vector3.Normalize(kept[i + 1] - kept[i]);
            if (Vector3.Dot(d1, d2) > 0.995f) kept.RemoveAt(i);
        }
    }

    private static Vector3 Start(Road r) => new(r.X1, 0, r.Z1);
    private static Vector3 End(Road r) => new(r.X2, 0, r.Z2);

    private float Along(int road, Vector3 p) => Vector3.Distance(Start(_roads[road]), p);

    private int AddOn(int road, Vector3 p)
    {
        float t = Along(road, p);
        foreach (var (other, node) in _onRoad[road])
            if (MathF.Abs(other - t) < 0.05f) return node;
        _nodes.Add(p);
        _edges.Add(new List<(int, float)>());
        int id = _nodes.Count - 1;
        _onRoad[road].Add((t, id));
        return id;
    }

    private void Link(int a, int b)
    {
        if (a == b) return;
        float cost = Vector3.Distance(_nodes[a], _nodes[b]);
        _edges[a].Add((b, cost));
        _edges[b].Add((a, cost));
    }

    /// <summary>The point on road i's middle line nearest road j's middle line.</summary>
    private Vector3 ClosestBetween(int i, int j)
    {
        var candidates = new List<Vector3>
        {
            Closest(i, Start(_roads[j])), Closest(i, End(_roads[j])),
            // Where the two lines cross, for a street meeting another at a right angle.
            Closest(i, new Vector3(_roads[j].AlongX ? _roads[i].X1 : _roads[j].X1, 0, _roads[j].AlongX ? _roads[j].Z1 : _roads[i].Z1)),
        };
        return candidates.OrderBy(c => Vector3.Distance(c, Closest(j, c))).First();
    }
}

/// <summary>The goals the way leads to, in the order a day takes them.</summary>
public enum GuideGoal { None, Clothes, Car, CarPark, Meet }

/// <summary>
/// The way to a goal as a line of waypoints: out of the home by its door, out of a stall or the car
/// park by their open sides, along the streets, and in at the goal by its open side. Made from the
/// level's own content, the same numbers the town is built to.
/// </summary>
public static class Waypoints
{
    /// <summary>
    /// The way by the streets; or, with <paramref name="straight"/>, the way across the open from
    /// the way out to the way in, round the home and the stall but blind to everything else (the
    /// guide takes it only when nothing stands on it).
    /// </summary>
    public static List<Vector3> Plan(LevelData level, RoadMap map, GuideGoal goal, Vector3 target, Vector3 standing, bool straight = false)
    {
        var way = new List<Vector3>();
        Plan(way, new PlanLists(), level, map, goal, target, standing, straight);
        return way;
    }

    /// <summary>Lists a planner keeps from one plan to the next, so a plan made again and again makes no garbage.</summary>
    public sealed class PlanLists
    {
        internal readonly List<Vector3> Way = new(), Ending = new(), Round = new();
    }

    /// <summary>The same, into a list of the caller's (cleared first), working in lists the caller keeps.</summary>
    public static void Plan(List<Vector3> into, PlanLists lists, LevelData level, RoadMap map, GuideGoal goal, Vector3 target, Vector3 standing, bool straight = false)
    {
        var from = standing with { Y = 0 };
        target = target with { Y = 0 };
        var way = lists.Way;
        way.Clear();
        way.Add(from);
        WayOut(way, level, goal, from, straight);

        var ending = lists.Ending;
        WayIn(ending, level, goal, target, way[^1]);
        bool near = straight || (Vector3.Distance(way[^1], ending[0]) < 6f && !CrossesHome(way[^1], ending[0]));
        if (!near) way.AddRange(map.Way(way[^1], ending[0]));
        way.AddRange(ending);
        RoundHome(way, lists.Round);
        RoundStall(level, lists.Round, way);
        RoadMap.Simplify(way, into);
    }

    /// <summary>The length of a way, end to end along its legs.</summary>
    public static float Length(IReadOnlyList<Vector3> way)
    {
        float length = 0;
        for (int i = 1; i < way.Count; i++) length += Vector3.Distance(way[i - 1], way[i]);
        return length;
    }

    // The stall's walls in its own axes, with room for a walker's shoulders: open at +Z.
    private const float StallHalfWidth = 2.0f, StallFront = 0.5f, StallBack = -2.1f;

    private static Vector3 ToStall(LevelData level, Vector3 p)
    {
        float yaw = level.Clothes.Yaw * MathF.PI / 180f;
        var d = p - level.Clothes.Position with { Y = 0 };
        // The inverse of the stall's turn: its local X and Z in the world.
        var right = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        return new Vector3(Vector3.Dot(d, right), 0, Vector3.Dot(d, forward));
    }

    private static bool InStall(LevelData level, Vector3 p)
    {
        var l = ToStall(level, p);
        return MathF.Abs(l.X) < 1.4f && l.Z > -1.45f && l.Z < 0.3f;
    }

    private static bool CrossesStall(LevelData level, Vector3 a, Vector3 b)
    {
        int steps = Math.Max(10, (int)(Vector3.Distance(a, b) / 0.25f));
        for (int i = 0; i <= steps; i++)
        {
            var l = ToStall(level, Vector3.Lerp(a, b, i / (float)steps));
            if (MathF.Abs(l.X) < StallHalfWidth - 0.05f && l.Z < StallFront - 0.05f && l.Z > StallBack + 0.05f) return true;
        }
        return false;
    }

    /// <summary>Takes a leg that would cut through the stall's walls round its corners; out of the stall, by its open side first.</summary>
    private static void RoundStall(LevelData level, List<Vector3> way, List<Vector3> result)
    {
        result.Clear();
        result.Add(way[0]);
        for (int i = 1; i < way.Count; i++)
        {
            var a = result[^1];
            var b = way[i];
            if (InStall(level, a) && !InStall(level, b) && CrossesStall(level, level.Clothes.ToWorld(0, StallFront + 0.1f) with { Y = 0 }, b))
            {
                a = level.Clothes.ToWorld(0, StallFront + 0.1f) with { Y = 0 };
                result.Add(a);
            }
            if (!InStall(level, a) && !InStall(level, b) && CrossesStall(level, a, b)) result.AddRange(RoundTheStall(level, a, b));
            result.Add(b);
        }
    }

    // Apart, so that a way that passes the stall by makes no closure over the level.
    private static IEnumerable<Vector3> RoundTheStall(LevelData level, Vector3 a, Vector3 b)
    {
        Vector3[] corners =
        [
            level.Clothes.ToWorld(-StallHalfWidth, StallFront), level.Clothes.ToWorld(StallHalfWidth, StallFront),
            level.Clothes.ToWorld(StallHalfWidth, StallBack), level.Clothes.ToWorld(-StallHalfWidth, StallBack),
        ];
        return Round(a, b, corners.Select(c => c with { Y = 0 }).ToArray(), (x, y) => CrossesStall(level, x, y));
    }

    /// <summary>
    /// The waypoints the way must not cut past on the way in: the point square in front of the
    /// stall's open side, and the one in front of the car park's gap, so the player comes in straight.
    /// </summary>
    public static IEnumerable<Vector3> HardPoints(LevelData level, GuideGoal goal)
    {
        if (goal == GuideGoal.Clothes) yield return level.Clothes.ToWorld(0, 4f) with { Y = 0 };
        if (goal == GuideGoal.CarPark) yield return level.CarPark.ToWorld(0, -TownGeometry.LotHalfDepth - 5f) with { Y = 0 };
    }

    /// <summary>
    /// Takes every leg that would cut through the home (a goal behind it, say) round its corners
    /// instead; the town keeps the ground round the home clear.
    /// </summary>
    private static void RoundHome(List<Vector3> way, List<Vector3> result)
    {
        result.Clear();
        result.Add(way[0]);
        for (int i = 1; i < way.Count; i++)
        {
            var a = result[^1];
            var b = way[i];
            if (!InHome(a) && CrossesHome(a, b)) result.AddRange(Corners(a, b));
            result.Add(b);
        }
    }

    private static IEnumerable<Vector3> Corners(Vector3 a, Vector3 b)
    {
        const float c = TownGeometry.HomeHalfSize + 1.5f;
        return Round(a, b, [new(-c, 0, -c), new(c, 0, -c), new(c, 0, c), new(-c, 0, c)], CrossesHome);
    }

    /// <summary>The shortest way from a to b by one or two neighbouring corners of a box, given in order round it.</summary>
    private static IEnumerable<Vector3> Round(Vector3 a, Vector3 b, Vector3[] corners, Func<Vector3, Vector3, bool> crosses)
    {
        IEnumerable<Vector3> best = [];
        float bestLength = float.MaxValue;
        void Try(params Vector3[] via)
        {
            var points = via.Prepend(a).Append(b).ToArray();
            float length = 0;
            for (int k = 1; k < points.Length; k++)
            {
                if (crosses(points[k - 1], points[k])) return;
                length += Vector3.Distance(points[k - 1], points[k]);
            }
            if (length < bestLength) { bestLength = length; best = via; }
        }
        for (int i = 0; i < 4; i++)
        {
            Try(corners[i]);
            Try(corners[i], corners[(i + 1) % 4]);
            Try(corners[i], corners[(i + 3) % 4]);
        }
        return best;
    }

    private static bool CrossesHome(Vector3 a, Vector3 b)
    {
        var home = TownGeometry.HomeSquare.Inflate(-0.5f);
        for (int i = 0; i <= 10; i++)
            if (home.Contains(Vector3.Lerp(a, b, i / 10f))) return true;
        return false;
    }

    /// <summary>The home's interior: the walls stand 4 m out from its middle.</summary>
    public static bool InHome(Vector3 p) => MathF.Abs(p.X) < 4.2f && MathF.Abs(p.Z) < 4.2f;

    private static void WayOut(List<Vector3> way, LevelData level, GuideGoal goal, Vector3 from, bool straight)
    {
        if (InHome(from))
        {
            // The door gap is in the middle of the front wall, on the +Z side; the path runs on to the gate.
            if (from.Z < 2.5f) way.Add(new Vector3(0, 0, 2.5f));
            way.Add(new Vector3(0, 0, 5f));
            way.Add(TownGeometry.HomeGate);
            return;
        }
        var lot = level.CarParkLot;
        if (goal != GuideGoal.CarPark && lot.Inflate(0.5f).Contains(from))
        {
            // From the gap itself, or in front of the point inside it, no step back into the lot.
            var inside = level.CarPark.ToWorld(0, -TownGeometry.LotHalfDepth + 2.5f);
            var outside = level.CarPark.ToWorld(0, -TownGeometry.LotHalfDepth - 4f);
            if (Vector3.Dot(from - inside, outside - inside) < 0) way.Add(inside);
            way.Add(outside);
            return;
        }
        // Across the open, the way leaves the stall by its mouth and goes round it as it must.
        if (goal != GuideGoal.Clothes && Vector3.Distance(from, level.Clothes.Position) < 3.5f)
        {
            if (!straight) way.Add(level.Clothes.ToWorld(0, 4f));
        }
        else if (level.CarIsBusStop && goal != GuideGoal.Car && Vector3.Distance(from, level.Car.Position) < 4f)
            way.Add(level.Car.ToWorld(0, 3f));
    }

    private static void WayIn(List<Vector3> ending, LevelData level, GuideGoal goal, Vector3 target, Vector3 near)
    {
        ending.Clear();
        switch (goal)
        {
            case GuideGoal.Clothes:
                // The stall is open at its front.
                ending.Add(level.Clothes.ToWorld(0, 4f));
                ending.Add(level.Clothes.Position);
                break;
            case GuideGoal.Car when level.CarIsBusStop:
                ending.Add(level.Car.ToWorld(0, 3f));
                ending.Add(level.Car.ToWorld(0, 0.6f));
                break;
            case GuideGoal.Car:
            {
                // Either door will do: the one on the side the way comes from.
                var left = level.Car.ToWorld(-2.4f, 0);
                var right = level.Car.ToWorld(2.4f, 0);
                ending.Add(Vector3.Distance(near, left) <= Vector3.Distance(near, right) ? left : right);
                break;
            }
            case GuideGoal.CarPark:
                // In through the gap in the fence that faces the street.
                ending.Add(level.CarPark.ToWorld(0, -TownGeometry.LotHalfDepth - 5f));
                ending.Add(level.CarPark.ToWorld(0, -TownGeometry.LotHalfDepth + 1f));
                ending.Add(level.CarPark.Position);
                break;
            case GuideGoal.Meet:
            {
                // The nearest place to the target, the first of equals.
                var place = level.MeetPoints[0];
                float best = Vector3.Distance(place.Spot.Position, target);
                for (int i = 1; i < level.MeetPoints.Count; i++)
                {
                    float d = Vector3.Distance(level.MeetPoints[i].Spot.Position, target);
                    if (d < best) (place, best) = (level.MeetPoints[i], d);
                }
                ending.Add(place.Spot.ToWorld(0, 5f));
                ending.Add(target);
                break;
            }
            default:
                ending.Add(target);
                break;
        }
    }
}
