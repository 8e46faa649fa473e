using System.Numerics;

namespace Rendezvous.Platform;

// Moving round bodies on the ground plane, sliding along solid obstacles.
public sealed partial class PhysicsWorld
{
    // Pushed a hair past contact, so the next check finds the mover clear instead of grazing.
    private const float Skin = 1e-4f;
    // A mover this deep in an obstacle after resolving counts as stuck inside it.
    private const float StuckDepth = 1e-3f;
    private const int ResolvePasses = 4;
    private const int MaxSubSteps = 4096;

    // Ground-plane movement scratch.
    private readonly List<Footprint> _footprints = new();
    private Vector2[] _circles = new Vector2[8];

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
