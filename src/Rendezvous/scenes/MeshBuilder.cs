using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>
/// Gathers low-poly pieces (faceted blobs, boxes, cones) into one <see cref="MeshShape"/>, so a face
/// or a hairstyle of many pieces is drawn as one mesh. Every triangle has its own flat normal: the
/// facets are the look.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _indices = new();

    public int TriangleCount => _indices.Count / 3;

    /// <summary>A triangle, turned so that its face points away from <paramref name="inside"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(normal, (a + b + c) / 3 - inside) < 0)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        normal = Vector3.Normalize(normal);
        int at = _positions.Count;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        for (int i = 0; i < 3; i++) _normals.Add(normal);
        _indices.Add(at);
        _indices.Add(at + 1);
        _indices.Add(at + 2);
    }

    /// <summary>
    /// A faceted ellipsoid of <paramref name="radii"/> about <paramref name="centre"/>, turned by
    /// <paramref name="turn"/>; <paramref name="from"/> and <paramref name="to"/> cut it between two
    /// heights of its own (-1 the bottom, 1 the top), closing the cut with a flat cap.
    /// </summary>
    public void Blob(Vector3 centre, Vector3 radii, Quaternion turn, int rings = 4, int slices = 6, float from = -1, float to = 1)
    {
        float lo = MathF.Asin(Math.Clamp(from, -1, 1)), hi = MathF.Asin(Math.Clamp(to, -1, 1));
        Vector3 At(int ring, int slice)
        {
            float lat = lo + (hi - lo) * ring / rings;
            float lon = MathF.Tau * slice / slices;
            var p = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon)) * radii;
            return centre + Vector3.Transform(p, turn);
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                var a = At(r, s);
                var b = At(r, s + 1);
                var c = At(r + 1, s + 1);
                var d = At(r + 1, s);
                Triangle(a, b, c, centre);
                Triangle(a, c, d, centre);
            }
        // A cut end is closed flat, so a fringe or a cap shows no hole from below.
        if (from > -1) Cap(r: 0);
        if (to < 1) Cap(r: rings);

        void Cap(int r)
        {
            var mid = Vector3.Zero;
            for (int s = 0; s < slices; s++) mid += At(r, s);
            mid /= slices;
            var inward = centre + (centre - mid) * 0.001f + (r == 0 ? 1 : -1) * Vector3.Transform(Vector3.UnitY, turn) * radii.Y;
            for (int s = 0; s < slices; s++) Triangle(mid, At(r, s), At(r, s + 1), inward);
        }
    }

    /// <summary>A box of <paramref name="size"/> about <paramref name="centre"/>, turned by <paramref name="turn"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion turn)
    {
        var h = size / 2;
        Vector3 C(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), turn);
        Vector3[] k = [C(-1, -1, -1), C(1, -1, -1), C(1, 1, -1), C(-1, 1, -1), C(-1, -1, 1), C(1, -1, 1), C(1, 1, 1), C(-1, 1, 1)];
        int[][] faces = [[0, 1, 2, 3], [4, 5, 6, 7], [0, 1, 5, 4], [3, 2, 6, 7], [0, 3, 7, 4], [1, 2, 6, 5]];
        foreach (var f in faces)
        {
            Triangle(k[f[0]], k[f[1]], k[f[2]], centre);
            Triangle(k[f[0]], k[f[2]], k[f[3]], centre);
        }
    }

    /// <summary>A capsule round the line from <paramref name="a"/> to <paramref name="b"/>, <paramref name="radius"/> thick each side.</summary>
    public void Capsule(Vector3 a, Vector3 b, float radius, int slices = 6)
    {
        var axis = Vector3.Normalize(b - a);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(side, axis);
        // Two rings of the round end at each side of the straight part.
        float[] lats = [-MathF.PI / 2, -MathF.PI / 4, 0, 0, MathF.PI / 4, MathF.PI / 2];
        Vector3 At(int ring, int s)
        {
            float lat = lats[ring];
            var from = ring < 3 ? a : b;
            float lon = MathF.Tau * s / slices;
            return from + radius * (MathF.Sin(lat) * axis + MathF.Cos(lat) * (MathF.Cos(lon) * side + MathF.Sin(lon) * up));
        }
        var mid = (a + b) / 2;
        for (int r = 0; r < lats.Length - 1; r++)
            for (int s = 0; s < slices; s++)
            {
                Triangle(At(r, s), At(r, s + 1), At(r + 1, s + 1), mid);
                Triangle(At(r, s), At(r + 1, s + 1), At(r + 1, s), mid);
            }
    }

    /// <summary>A cone from a base of <paramref name="radius"/> at <paramref name="foot"/> to a point at <paramref name="tip"/>.</summary>
    public void Cone(Vector3 foot, Vector3 tip, float radius, int slices = 5)
    {
        var axis = Vector3.Normalize(tip - foot);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(side, axis);
        var inside = foot + (tip - foot) * 0.25f;
        Vector3 Rim(int s) => foot + radius * (MathF.Cos(MathF.Tau * s / slices) * side + MathF.Sin(MathF.Tau * s / slices) * up);
        for (int s = 0; s < slices; s++)
        {
            Triangle(Rim(s), Rim(s + 1), tip, inside);
            Triangle(Rim(s), Rim(s + 1), foot, inside);
        }
    }

    /// <summary>The mesh, with <paramref name="origin"/> as its own origin: the object that draws it stands there.</summary>
    public MeshShape Build(string key, Vector3 origin = default)
    {
        // The triangles are made with three corners each, but a flat quad's two halves and a flat
        // face's fan share their corners: lit once each, not once a triangle. Normals that agree
        // but for the last rounding of the sums that made them count as one.
        var at = new Dictionary<(Vector3, int, int, int), int>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new int[_indices.Count];
        for (int i = 0; i < indices.Length; i++)
        {
            int from = _indices[i];
            var n = _normals[from];
            var key2 = (_positions[from], (int)MathF.Round(n.X * NormalGrid), (int)MathF.Round(n.Y * NormalGrid), (int)MathF.Round(n.Z * NormalGrid));
            if (!at.TryGetValue(key2, out int corner))
            {
                corner = positions.Count;
                at.Add(key2, corner);
                positions.Add(_positions[from] - origin);
                normals.Add(n);
            }
            indices[i] = corner;
        }
        return new(key, positions.ToArray(), normals.ToArray(), indices);
    }

    // Normals nearer than this share a corner: far below what a shade of light can show.
    private const float NormalGrid = 1e4f;

    // A level dresses a hundred figures or more, most of them in the same few hairstyles and faces.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, MeshShape> Made = new(StringComparer.Ordinal);

    /// <summary>
    /// The mesh of a key, made once: a shape is a pure function of its key and cannot be changed,
    /// so every figure (and every later game) can share the one made first.
    /// </summary>
    public static MeshShape Once(string key, Func<string, MeshShape> make) => Made.GetOrAdd(key, make);
}
