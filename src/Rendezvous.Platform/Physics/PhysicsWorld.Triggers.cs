using System.Numerics;

namespace Rendezvous.Platform;

// Trigger overlaps: which pairs touch this step, and the enter and exit calls they make.
public sealed partial class PhysicsWorld
{
    // Trigger bookkeeping, all reused from frame to frame.
    private Dictionary<long, Pair> _overlaps = new();
    private Dictionary<long, Pair> _next = new();
    private readonly List<TriggerEvent> _events = new();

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
}
