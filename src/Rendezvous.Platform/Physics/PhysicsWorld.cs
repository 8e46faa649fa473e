using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// Physics for a game of walking and driving: trigger overlaps, ray casts and moving round solid
/// obstacles on the ground plane.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Obstacles wholly below this height above the mover's feet (kerbs, road plates) are stepped over.</summary>
    public const float StepHeight = 0.3f;
    /// <summary>Obstacles wholly above this height over the mover's feet (bridges, signs) are walked under.</summary>
    public const float BodyHeight = 1.8f;

    // Pushed a hair past contact, so the next check finds the mover clear instead of grazing.
    private const float Skin = 1e-4f;
    // A mover this deep in an obstacle after resolving counts as stuck inside it.
    private const float StuckDepth = 1e-3f;
    private const int ResolvePasses = 4;
    private const int MaxSubSteps = 4096;

    private readonly App _app;
    private readonly List<Collider> _colliders = new();
    // The colliders that may count, in the order they registered: a query walks only these.
    private readonly List<Collider> _live = new();
    private int _nextId;

    // Trigger bookkeeping, all reused from frame to frame.
    private Dictionary<long, Pair> _overlaps = new();
    private Dictionary<long, Pair> _next = new();
    private readonly List<TriggerEvent> _events = new();

    // Ground-plane movement scratch.
    private readonly List<Footprint> _footprints = new();
    private Vector2[] _circles = new Vector2[8];

    internal PhysicsWorld(App app) => _app = app;

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Changes whenever an object is reparented or a component comes or goes, so cached bodies are looked up again.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged()
    {
        HierarchyVersion++;
        _setsStale = true;
    }

    /// <summary>How many trigger overlaps are going on, as of the last step.</summary>
    public int OverlapCount => _overlaps.Count;

    internal void Register(Collider c)
    {
        if (c.PhysicsId == 0) c.PhysicsId = ++_nextId;
        _colliders.Add(c);
        if (Counts(c)) Track(c);
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        if (c.Live) Drop(_live.IndexOf(c));
        _setsStale = true;
    }

    /// <summary>Puts a collider that now counts on the live list; the scene calls it wherever that can become true.</summary>
    internal void Track(Collider c)
    {
        if (c.Live) return;
        c.Live = true;
        _setsStale = true;
        int n = _live.Count;
        if (n == 0 || _live[n - 1].PhysicsId < c.PhysicsId) { _live.Add(c); return; }
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_live[mid].PhysicsId < c.PhysicsId) lo = mid + 1;
            else hi = mid;
        }
        _live.Insert(lo, c);
    }

    /// <summary>Takes a collider that no longer counts off the live list; something that switches it on puts it back.</summary>
    private void Drop(int index)
    {
        if (index < 0) return;
        _live[index].Live = false;
        _live.RemoveAt(index);
    }

    private static bool Counts(Collider c) => c.IsActiveAndEnabled;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ------------------------------------------------------------------ triggers


    private struct Pair
    {
        public Collider A, B;
        public int GenerationA, GenerationB;
    }

    private readonly record struct TriggerEvent(Collider A, Collider B, bool Enter);

    /// <summary>A trigger pair that overlaps this step: still the same overlap, or a new one to announce.</summary>
    private void Record(Collider a, Collider b)
    {
        var (first, second) = a.PhysicsId < b.PhysicsId ? (a, b) : (b, a);
        long key = ((long)first.PhysicsId << 32) | (uint)second.PhysicsId;
        if (_overlaps.TryGetValue(key, out var known) && known.GenerationA == first.Generation && known.GenerationB == second.Generation)
        {
            _next[key] = known;
            return;
        }
        _next[key] = new Pair { A = first, B = second, GenerationA = first.Generation, GenerationB = second.Generation };
        _events.Add(new TriggerEvent(first, second, true));
    }

    /// <summary>Once per frame after the per-frame callbacks: reports each overlap start and end once.</summary>
    internal void Step()
    {
        CountStep();
        RefreshSets();

        _next.Clear();
        _events.Clear();
        FindOverlaps();

        foreach (var (key, pair) in _overlaps)
        {
            if (_next.ContainsKey(key)) continue;
            // A side that was switched off, destroyed or unloaded leaves without a word; only a
            // pair that simply drifted apart says goodbye.
            bool bothStillThere = Counts(pair.A) && Counts(pair.B)
                && pair.A.Generation == pair.GenerationA && pair.B.Generation == pair.GenerationB;
            if (bothStillThere) _events.Add(new TriggerEvent(pair.A, pair.B, false));
        }

        (_overlaps, _next) = (_next, _overlaps);

        // Callbacks run only after the bookkeeping is done, so one that switches objects on or off
        // cannot upset the lists; whatever it changes is seen next frame.
        for (int i = 0; i < _events.Count; i++)
        {
            var ev = _events[i];
            Notify(ev.A, ev.B, ev.Enter);
            Notify(ev.B, ev.A, ev.Enter);
        }
        _events.Clear();
    }

    // Shapes of one body (Collider.Body) never report each other, so a player's own pick-up trigger does not hit the player.

    private void Notify(Collider self, Collider other, bool enter)
    {
        var own = self.GameObject;
        NotifyObject(own, other, enter);
        var body = self.AttachedRigidbody?.GameObject;
        if (body is not null && body != own) NotifyObject(body, other, enter);
    }

    private void NotifyObject(GameObject go, Collider other, bool enter)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Like the engines this mirrors, a switched-off script still hears about overlaps; a
            // destroyed one or one not yet created does not.
            if (c.IsDestroyed || !c.Awoken) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other);
            }
            catch (Exception e) { _app.Log.Error($"{c}: {e}"); }
        }
    }

    private static bool ShapesOverlap(in WorldShape a, in WorldShape b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere) return SphereBox(in a, in b);
        if (b.IsSphere) return SphereBox(in b, in a);
        return BoxBox(in a, in b);
    }

    private static bool SphereBox(in WorldShape sphere, in WorldShape box)
    {
        var closest = ClosestPointOnBox(in box, sphere.Center);
        return Vector3.DistanceSquared(closest, sphere.Center) <= sphere.Radius * sphere.Radius;
    }

    private static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 point)
    {
        var d = point - box.Center;
        return box.Center
            + box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X)
            + box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y)
            + box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
    }

    /// <summary>Separating axes for two oriented boxes: three face axes of each and the nine edge crossings.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // The small slack keeps near-parallel edge pairs, whose cross product is almost zero,
        // from reporting a false separation.
        const float Slack = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(a.Axis(i), b.Axis(j));
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + Slack;
            }

        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ) };
        Span<float> ea = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> eb = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                float rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                float tij = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tij) > ra + rb) return false;
            }
        }
        return true;
    }

    // ------------------------------------------------------------------ ray casts

    /// <summary>
    /// The nearest collider the ray meets within the distance. A ray that starts inside a shape
    /// does not hit that shape, so a ray cast from a body's own middle sees past the body.
    /// Colliders on the ignored object and its children are skipped, and so are see-through ones
    /// when the ray is a camera's sight line that looks through them.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = true,
        GameObject? ignore = null, bool throughSeeThrough = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance >= 0)) return false;
        var dir = Vector3.Normalize(direction);
        bool found = false;
        float best = maxDistance;
        // The bounds of the whole ray, a little wider than rounding could ever reach: a shape
        // outside them cannot be met within the distance, and is passed over without the slab test.
        var end = origin + dir * maxDistance;
        var pad = new Vector3(1e-3f + 1e-5f * (maxDistance + origin.Length()));
        var rayMin = Vector3.Min(origin, end) - pad;
        var rayMax = Vector3.Max(origin, end) + pad;
        if (!IsFinite(rayMin) || !IsFinite(rayMax))
        {
            // An endless ray (or one from nowhere) has no bounds to cut by.
            rayMin = new Vector3(float.NegativeInfinity);
            rayMax = new Vector3(float.PositiveInfinity);
        }
        var candidates = CandidatesIn(rayMin, rayMax, includeTriggers);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            ref readonly var shape = ref c.Shape;
            if (ignore is not null && IsUnder(c.GameObject, ignore)) continue;
            if (throughSeeThrough && c.SeeThrough) continue;
            bool met = shape.IsSphere
                ? RaySphere(in shape, origin, dir, out float distance, out var normal)
                : RayBox(in shape, origin, dir, out distance, out normal);
            if (!met || distance > best) continue;
            best = distance;
            hit = new RaycastHit(c, origin + dir * distance, distance, normal);
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Whether anything that counts, outside <paramref name="ignore"/>, has bounds within reach of
    /// the point: when not, every ray from the point no longer than the reach meets nothing. The
    /// box is a little wider than any such ray's own bounds, so it never says no to a ray's hit.
    /// </summary>
    public bool AnyNear(Vector3 point, float reach, bool includeTriggers = true, GameObject? ignore = null)
    {
        var pad = new Vector3(reach + 2e-3f + 2e-5f * (reach + point.Length()));
        var min = point - pad;
        var max = point + pad;
        // Without bounds to go by, say yes: the caller then asks its rays.
        if (!IsFinite(min) || !IsFinite(max)) return true;
        var candidates = CandidatesIn(min, max, includeTriggers);
        for (int i = 0; i < candidates.Count; i++)
            if (ignore is null || !IsUnder(candidates[i].GameObject, ignore)) return true;
        return false;
    }

    private static bool RaySphere(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = origin - s.Center;
        float c = m.LengthSquared() - s.Radius * s.Radius;
        if (c <= 0) return false;
        float b = Vector3.Dot(m, dir);
        if (b > 0) return false;
        float disc = b * b - c;
        if (disc < 0) return false;
        distance = -b - MathF.Sqrt(disc);
        if (distance < 0) distance = 0;
        normal = Vector3.Normalize(origin + dir * distance - s.Center);
        return true;
    }

    /// <summary>Slab test in the box's own axes; the normal is the face the ray came in through.</summary>
    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var rel = origin - box.Center;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int nearAxis = -1;
        float nearSign = 0;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float o = Vector3.Dot(rel, axis);
            float d = Vector3.Dot(dir, axis);
            float h = WorldShape.Component(box.Half, i);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            float sign = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1; }
            if (t1 > tNear) { tNear = t1; nearAxis = i; nearSign = sign; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar || tFar < 0) return false;
        }
        // Starting inside (or on a face, heading in) is not a hit.
        if (nearAxis < 0 || tNear <= 0) return false;
        distance = tNear;
        normal = box.Axis(nearAxis) * nearSign;
        return true;
    }

    private static bool IsUnder(GameObject go, GameObject ancestor)
    {
        for (var node = go; node is not null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }

    // ------------------------------------------------------------------ moving on the ground

    /// <summary>A solid collider's outline on the ground plane: a turned rectangle or a circle.</summary>
    private struct Footprint
    {
        public bool IsCircle;
        public Vector2 Center;
        public Vector2 AxisU, AxisV;
        public float HalfU, HalfV;
        public float Radius;
    }

    /// <summary>
    /// Moves a round body (a circle of the radius on the ground plane) by an offset, sliding along
    /// solid colliders and never ending inside one. Colliders on the ignored object and its
    /// children are skipped. Returns the position reached.
    /// </summary>
    public Vector3 Move(Vector3 position, Vector3 offset, float radius, GameObject? ignore = null)
    {
        var moved = MoveGroup(new ReadOnlySpan<Vector3>(in position), offset, radius, ignore);
        return new Vector3(position.X + moved.X, position.Y, position.Z + moved.Z);
    }

    /// <summary>
    /// Moves circles that travel as one body (a car along its length) by an offset and returns the
    /// offset they can all take: sliding along solid obstacles, never ending inside one. The
    /// height band is taken from the lowest centre. The returned offset has no vertical part.
    /// </summary>
    public Vector3 MoveGroup(ReadOnlySpan<Vector3> centres, Vector3 offset, float radius, GameObject? ignore = null)
    {
        if (centres.Length == 0) return Vector3.Zero;
        radius = MathF.Max(radius, 1e-3f);
        var step = new Vector2(offset.X, offset.Z);
        if (!float.IsFinite(step.X) || !float.IsFinite(step.Y)) step = Vector2.Zero;

        LoadCircles(centres, out float feet, out var min, out var max);
        var reachMin = Vector2.Min(min, min + step) - new Vector2(radius + 0.05f);
        var reachMax = Vector2.Max(max, max + step) + new Vector2(radius + 0.05f);
        GatherFootprints(reachMin, reachMax, feet, ignore);
        if (_footprints.Count == 0) return new Vector3(step.X, 0, step.Y);

        int count = centres.Length;
        var total = Vector2.Zero;
        // Anything that starts overlapping (a spawn point, a turn into a wall) is pushed clear first.
        Resolve(count, radius, ref total);

        // Short steps, so even a fast car meets a thin wall before its middle can pass it.
        float length = step.Length();
        float maxStep = MathF.Max(radius * 0.5f, 0.01f);
        int steps = Math.Clamp((int)MathF.Ceiling(length / maxStep), 1, MaxSubSteps);
        var part = step / steps;
        for (int s = 0; s < steps; s++)
        {
            var before = total;
            total += part;
            Resolve(count, radius, ref total);
            if (DeepestPenetration(count, radius, total) > StuckDepth)
            {
                // Wedged between obstacles: stay at the last place that was clear.
                total = before;
                break;
            }
        }
        return new Vector3(total.X, 0, total.Y);
    }

    /// <summary>Whether any of the circles overlaps a solid obstacle of its height band.</summary>
    public bool Blocked(ReadOnlySpan<Vector3> centres, float radius, GameObject? ignore = null)
    {
        if (centres.Length == 0) return false;
        radius = MathF.Max(radius, 1e-3f);
        LoadCircles(centres, out float feet, out var min, out var max);
        GatherFootprints(min - new Vector2(radius + 0.05f), max + new Vector2(radius + 0.05f), feet, ignore);
        return _footprints.Count > 0 && DeepestPenetration(centres.Length, radius, Vector2.Zero) > StuckDepth;
    }

    private void LoadCircles(ReadOnlySpan<Vector3> centres, out float feet, out Vector2 min, out Vector2 max)
    {
        if (_circles.Length < centres.Length) _circles = new Vector2[Math.Max(centres.Length, _circles.Length * 2)];
        feet = float.PositiveInfinity;
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < centres.Length; i++)
        {
            var p = new Vector2(centres[i].X, centres[i].Z);
            _circles[i] = p;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            feet = MathF.Min(feet, centres[i].Y);
        }
    }

    private void GatherFootprints(Vector2 min, Vector2 max, float feet, GameObject? ignore)
    {
        _footprints.Clear();
        float low = feet + StepHeight, high = feet + BodyHeight;
        var candidates = CandidatesIn(new Vector3(min.X, low, min.Y), new Vector3(max.X, high, max.Y), includeTriggers: false);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            ref readonly var s = ref c.Shape;
            if (s.Max.Y <= low || s.Min.Y >= high) continue;
            if (s.Max.X < min.X || s.Min.X > max.X || s.Max.Z < min.Y || s.Min.Z > max.Y) continue;
            if (ignore is not null && IsUnder(c.GameObject, ignore)) continue;
            _footprints.Add(FootprintOf(in s));
        }
    }

    private static Footprint FootprintOf(in WorldShape s)
    {
        if (s.IsSphere)
            return new Footprint { IsCircle = true, Center = new Vector2(s.Center.X, s.Center.Z), Radius = s.Radius };

        // The box's most upright axis is its height; the other two span the outline. A tipped box
        // gets the rectangle that bounds its shadow, which is exact for the usual upright box.
        int up = 0;
        for (int i = 1; i < 3; i++)
            if (MathF.Abs(s.Axis(i).Y) > MathF.Abs(s.Axis(up).Y)) up = i;
        var side = s.Axis((up + 1) % 3);
        var u = Vector2.Normalize(new Vector2(side.X, side.Z));
        var v = new Vector2(-u.Y, u.X);
        float hu = 0, hv = 0;
        for (int i = 0; i < 3; i++)
        {
            var a = s.Axis(i);
            var flat = new Vector2(a.X, a.Z) * WorldShape.Component(s.Half, i);
            hu += MathF.Abs(Vector2.Dot(flat, u));
            hv += MathF.Abs(Vector2.Dot(flat, v));
        }
        return new Footprint { Center = new Vector2(s.Center.X, s.Center.Z), AxisU = u, AxisV = v, HalfU = hu, HalfV = hv };
    }

    /// <summary>Pushes the whole group out of what it overlaps, a few passes so corners settle.</summary>
    private void Resolve(int count, float radius, ref Vector2 total)
    {
        for (int pass = 0; pass < ResolvePasses; pass++)
        {
            bool pushed = false;
            for (int i = 0; i < count; i++)
            {
                for (int f = 0; f < _footprints.Count; f++)
                {
                    var push = PushOut(_footprints[f], _circles[i] + total, radius, out float depth);
                    if (depth <= 0) continue;
                    total += push;
                    pushed = true;
                }
            }
            if (!pushed) return;
        }
    }

    private float DeepestPenetration(int count, float radius, Vector2 total)
    {
        float deepest = 0;
        for (int i = 0; i < count; i++)
            for (int f = 0; f < _footprints.Count; f++)
            {
                PushOut(_footprints[f], _circles[i] + total, radius, out float depth);
                if (depth > deepest) deepest = depth;
            }
        return deepest;
    }

    /// <summary>The shortest push that takes the circle clear of the footprint, and how deep it was.</summary>
    private static Vector2 PushOut(in Footprint f, Vector2 p, float radius, out float depth)
    {
        var d = p - f.Center;
        if (f.IsCircle)
        {
            float reach = radius + f.Radius;
            float dist = d.Length();
            depth = reach - dist;
            if (depth <= 0) return Vector2.Zero;
            var away = dist > 1e-6f ? d / dist : Vector2.UnitX;
            return away * (depth + Skin);
        }

        float lu = Vector2.Dot(d, f.AxisU), lv = Vector2.Dot(d, f.AxisV);
        if (MathF.Abs(lu) <= f.HalfU && MathF.Abs(lv) <= f.HalfV)
        {
            // The middle is inside the rectangle: leave through the nearer side.
            float outU = f.HalfU - MathF.Abs(lu) + radius;
            float outV = f.HalfV - MathF.Abs(lv) + radius;
            if (outU <= outV)
            {
                depth = outU;
                return f.AxisU * ((lu < 0 ? -1 : 1) * (outU + Skin));
            }
            depth = outV;
            return f.AxisV * ((lv < 0 ? -1 : 1) * (outV + Skin));
        }

        float gu = lu - Math.Clamp(lu, -f.HalfU, f.HalfU);
        float gv = lv - Math.Clamp(lv, -f.HalfV, f.HalfV);
        float gap = MathF.Sqrt(gu * gu + gv * gv);
        depth = radius - gap;
        if (depth <= 0) return Vector2.Zero;
        var dir = (f.AxisU * gu + f.AxisV * gv) / gap;
        return dir * (depth + Skin);
    }
}
