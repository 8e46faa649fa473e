using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>
/// What makes a strip of asphalt read as a street from the chase camera: the white paint (the
/// middle dashes and a zebra crossing before every junction) and the kerbs along both edges, each
/// one mesh for the whole town, and the street lamps' posts with their arms out over the road.
/// </summary>
public static class StreetGenerator
{
    public const float KerbHeight = 0.12f;
    public const float KerbWidth = 0.22f;
    private const float StripeWidth = 0.5f, CrossingLength = 2.6f;

    /// <summary>The paint on every road: one mesh, lying at the markings' height.</summary>
    public static MeshShape Paint(IReadOnlyList<Road> roads, float height)
    {
        var b = new MeshShapeBuilder();
        for (int i = 0; i < roads.Count; i++)
        {
            var r = roads[i];
            var a = r.Area;
            float start = (r.AlongX ? a.MinX : a.MinZ) + 4, end = (r.AlongX ? a.MaxX : a.MaxZ) - 4;
            for (float t = start; t <= end; t += 8)
            {
                var p = r.AlongX ? new Vector3(t, 0, a.Center.Z) : new Vector3(a.Center.X, 0, t);
                if (OnOtherRoad(roads, i, p, 1 + CrossingLength + 1.5f)) continue;
                Flat(b, p, r.AlongX ? 3f : 0.18f, r.AlongX ? 0.18f : 3f, height);
            }
            for (int j = 0; j < roads.Count; j++)
            {
                if (j == i || !roads[j].Area.Overlaps(a)) continue;
                var other = roads[j].Area;
                // Just outside the other road on both sides, where a pavement meets this one.
                float lo = r.AlongX ? other.MinX : other.MinZ, hi = r.AlongX ? other.MaxX : other.MaxZ;
                foreach (float at in new[] { lo - 2.2f - CrossingLength / 2, hi + 2.2f + CrossingLength / 2 })
                {
                    var centre = r.AlongX ? new Vector3(at, 0, a.Center.Z) : new Vector3(a.Center.X, 0, at);
                    if (!a.Inflate(-0.5f).Contains(centre) || OnOtherRoad(roads, i, centre, CrossingLength / 2)) continue;
                    Crossing(b, r, centre, height);
                }
            }
        }
        return b.Build();
    }

    private static void Crossing(MeshShapeBuilder b, Road r, Vector3 centre, float height)
    {
        float across = r.Width - 0.8f;
        int stripes = Math.Max(2, (int)(across / (StripeWidth * 2)));
        for (int s = 0; s < stripes; s++)
        {
            float off = -across / 2 + StripeWidth / 2 + (across - StripeWidth) * s / Math.Max(1, stripes - 1);
            var p = r.AlongX ? centre + new Vector3(0, 0, off) : centre + new Vector3(off, 0, 0);
            Flat(b, p, r.AlongX ? CrossingLength : StripeWidth, r.AlongX ? StripeWidth : CrossingLength, height);
        }
    }

    /// <summary>The kerbs: a low stone edge along both sides of every road, left open where another road joins.</summary>
    public static MeshShape Kerbs(IReadOnlyList<Road> roads)
    {
        var b = new MeshShapeBuilder();
        const float step = 0.5f;
        for (int i = 0; i < roads.Count; i++)
        {
            var r = roads[i];
            var a = r.Area;
            foreach (int side in new[] { 1, -1 })
            {
                float edge = r.AlongX ? (side > 0 ? a.MaxZ : a.MinZ) : (side > 0 ? a.MaxX : a.MinX);
                float line = edge + side * KerbWidth / 2;
                float from = r.AlongX ? a.MinX : a.MinZ, to = r.AlongX ? a.MaxX : a.MaxZ;
                float? runStart = null;
                for (float t = from; t <= to + 1e-3f; t += step)
                {
                    var p = r.AlongX ? new Vector3(t, 0, line) : new Vector3(line, 0, t);
                    bool open = OnOtherRoad(roads, i, p, 0.1f);
                    if (!open && runStart is null) runStart = t;
                    bool last = t + step > to + 1e-3f;
                    if (runStart is { } s && (open || last))
                    {
                        float e = open ? t - step : t;
                        if (e - s > 0.2f) Kerb(b, r.AlongX, s, e, line);
                        runStart = null;
                    }
                }
            }
        }
        return b.Build();
    }

    private static void Kerb(MeshShapeBuilder b, bool alongX, float from, float to, float line)
    {
        float mid = (from + to) / 2, length = to - from;
        var centre = alongX ? new Vector3(mid, KerbHeight / 2, line) : new Vector3(line, KerbHeight / 2, mid);
        b.Box(centre, alongX ? new Vector3(length, KerbHeight, KerbWidth) : new Vector3(KerbWidth, KerbHeight, length));
    }

    private static bool OnOtherRoad(IReadOnlyList<Road> roads, int self, Vector3 p, float margin)
    {
        for (int j = 0; j < roads.Count; j++)
            if (j != self && roads[j].Area.Inflate(margin).Contains(p)) return true;
        return false;
    }

    private static void Flat(MeshShapeBuilder b, Vector3 centre, float sizeX, float sizeZ, float y)
    {
        float x0 = centre.X - sizeX / 2, x1 = centre.X + sizeX / 2, z0 = centre.Z - sizeZ / 2, z1 = centre.Z + sizeZ / 2;
        b.Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0));
    }

    /// <summary>Which way from a lamp its arm reaches: towards the middle of the nearest road.</summary>
    public static Vector3 ArmDirection(IReadOnlyList<Road> roads, Vector3 lamp)
    {
        float best = float.MaxValue;
        var dir = Vector3.UnitZ;
        foreach (var r in roads)
        {
            var a = r.Area;
            float dx = MathF.Max(0, MathF.Max(a.MinX - lamp.X, lamp.X - a.MaxX));
            float dz = MathF.Max(0, MathF.Max(a.MinZ - lamp.Z, lamp.Z - a.MaxZ));
            float d = dx * dx + dz * dz;
            if (d >= best) continue;
            best = d;
            dir = r.AlongX ? new Vector3(0, 0, a.Center.Z >= lamp.Z ? 1 : -1) : new Vector3(a.Center.X >= lamp.X ? 1 : -1, 0, 0);
        }
        return dir;
    }

    public const float LampArm = 0.9f, LampHeadHeight = 4.05f;

    /// <summary>A lamp's post: a foot, a tapering pole, an arm out to the head and the head's hood.</summary>
    public static MeshShape LampPost(Vector3 arm)
    {
        var b = new MeshShapeBuilder();
        b.Box(new Vector3(0, 0.2f, 0), new Vector3(0.34f, 0.4f, 0.34f));
        b.Column(new Vector3(0, 0.4f, 0), 0.09f, 0.065f, 3.9f, 8, caps: false);
        var mid = arm * (LampArm / 2) + new Vector3(0, 4.28f, 0);
        float yaw = MathF.Atan2(arm.X, arm.Z) * 180f / MathF.PI;
        b.Box(mid, new Vector3(0.07f, 0.07f, LampArm + 0.1f), yaw);
        b.Box(new Vector3(0, 4.3f, 0), new Vector3(0.14f, 0.12f, 0.14f));
        // The hood over the light, wider than the glowing bowl under it.
        b.Column(arm * LampArm + new Vector3(0, 4.12f, 0), 0.32f, 0.06f, 0.22f, 8);
        return b.Build();
    }
}
