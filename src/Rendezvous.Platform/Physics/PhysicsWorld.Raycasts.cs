using System.Numerics;

namespace Rendezvous.Platform;

// Ray casts and the nearness test that lets a caller skip them.
public sealed partial class PhysicsWorld
{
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
}
