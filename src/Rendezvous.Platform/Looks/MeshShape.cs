using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// A small mesh made by the game's own code (a face, a hairstyle), drawn in one go with one material
/// instead of a primitive. Triangles wind so that (b - a) x (c - a) points out of the surface. Shapes
/// with the same <see cref="Key"/> must be the same mesh: a renderer may keep one copy per key.
/// </summary>
public sealed class MeshShape
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly int[] _indices;

    public MeshShape(string key, Vector3[] positions, Vector3[] normals, int[] indices)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (positions.Length != normals.Length) throw new ArgumentException("a normal for every corner", nameof(normals));
        if (indices.Length % 3 != 0) throw new ArgumentException("whole triangles", nameof(indices));
        foreach (int i in indices)
            if (i < 0 || i >= positions.Length) throw new ArgumentException($"corner {i} of {positions.Length}", nameof(indices));
        Key = key;
        _positions = (Vector3[])positions.Clone();
        _normals = (Vector3[])normals.Clone();
        _indices = (int[])indices.Clone();
        float reach = 0;
        var half = Vector3.Zero;
        foreach (var p in _positions)
        {
            reach = MathF.Max(reach, p.Length());
            half = Vector3.Max(half, Vector3.Abs(p));
        }
        Reach = reach;
        HalfExtent = half;
    }

    /// <summary>Names the mesh: equal keys, equal meshes.</summary>
    public string Key { get; }
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<int> Indices => _indices;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>The radius round the origin that holds every corner, for culling.</summary>
    public float Reach { get; }

    /// <summary>Half the size of the box round the origin that holds every corner, for the fading pieces' sight lines.</summary>
    public Vector3 HalfExtent { get; }

    public override string ToString() => Key;
}

/// <summary>
/// Collects the triangles of one <see cref="MeshShape"/>. Pieces are given in the shape's axes;
/// quads are wound so that their front faces the way their normal points.
/// </summary>
public sealed class MeshShapeBuilder
{
    // A corner is lit once however many triangles share it, and under software rendering the
    // corners are what the per-corner lighting costs; so a quad keeps four corners, not six.
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _indices = new();

    /// <summary>Corners one shape holds at most, as raylib's 16-bit indices take them.</summary>
    public const int MaxCorners = ushort.MaxValue + 1;

    public int TriangleCount => _indices.Count / 3;
    public bool IsEmpty => _positions.Count == 0;

    /// <summary>The shape, keyed by what it holds: two builds of the same corners are one mesh to the renderer.</summary>
    public MeshShape Build()
    {
        ulong hash = 14695981039346656037UL;
        foreach (var p in _positions)
            foreach (float f in new[] { p.X, p.Y, p.Z })
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
        foreach (int i in _indices) hash = (hash ^ (uint)i) * 1099511628211UL;
        string key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"built:{_positions.Count}:{_indices.Count}:{hash:x16}");
        return new(key, _positions.ToArray(), _normals.ToArray(), _indices.ToArray());
    }

    private int Corner(Vector3 p, Vector3 n)
    {
        if (_positions.Count >= MaxCorners) throw new InvalidOperationException($"a shape holds {MaxCorners} corners at most; make two");
        _positions.Add(p);
        _normals.Add(n);
        return _positions.Count - 1;
    }

    /// <summary>One triangle, its front the side from which (b - a) × (c - a) points, as the primitives' faces are wound.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float length = n.Length();
        if (length < 1e-9f) return;
        n /= length;
        _indices.Add(Corner(a, n));
        _indices.Add(Corner(b, n));
        _indices.Add(Corner(c, n));
    }

    /// <summary>A flat four-cornered face, corners in order round it.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // Two corners in one place (a ball's pole) leave a triangle.
        if (a == d || c == d) { Triangle(a, b, c); return; }
        if (a == b || b == c) { Triangle(a, c, d); return; }
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-18f) n = Vector3.Cross(c - a, d - a);
        float length = n.Length();
        if (length < 1e-9f) return;
        n /= length;
        int i0 = Corner(a, n), i1 = Corner(b, n), i2 = Corner(c, n), i3 = Corner(d, n);
        _indices.Add(i0); _indices.Add(i1); _indices.Add(i2);
        _indices.Add(i0); _indices.Add(i2); _indices.Add(i3);
    }

    /// <summary>An upright box centred on <paramref name="centre"/>, turned by <paramref name="yaw"/> degrees about Y.</summary>
    public void Box(Vector3 centre, Vector3 size, float yaw = 0) =>
        Box(Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(centre));

    /// <summary>
    /// The unit box centred on the origin, carried by a matrix (row vectors, as the scene's). A
    /// piece laid on a wall leaves out its back (<paramref name="back"/> false), which no one sees.
    /// </summary>
    public void Box(in Matrix4x4 place, bool back = true)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), place);
        // Faces by their corners' bits: x is bit 0, y bit 1, z bit 2.
        Quad(c[1], c[3], c[7], c[5]); // +X
        Quad(c[4], c[6], c[2], c[0]); // -X
        Quad(c[2], c[6], c[7], c[3]); // +Y
        Quad(c[0], c[1], c[5], c[4]); // -Y
        Quad(c[5], c[7], c[6], c[4]); // +Z
        if (back) Quad(c[0], c[2], c[3], c[1]); // -Z
    }

    /// <summary>
    /// An upright many-sided column (or a cone when <paramref name="topRadius"/> is 0), from
    /// <paramref name="bottom"/> up <paramref name="height"/>; without <paramref name="caps"/> its
    /// ends stay open, for a trunk that stands in the ground or goes on in the next piece.
    /// </summary>
    public void Column(Vector3 bottom, float bottomRadius, float topRadius, float height, int sides, float turn = 0, bool caps = true)
    {
        var up = new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = turn + MathF.Tau * i / sides, a1 = turn + MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = bottom + d0 * bottomRadius;
            var b1 = bottom + d1 * bottomRadius;
            var t0 = bottom + up + d0 * topRadius;
            var t1 = bottom + up + d1 * topRadius;
            if (topRadius > 1e-4f) Quad(b0, t0, t1, b1);
            else Triangle(b0, bottom + up, b1);
            if (!caps) continue;
            Triangle(bottom, b0, b1);
            if (topRadius > 1e-4f) Triangle(bottom + up, t1, t0);
        }
    }

    /// <summary>
    /// A faceted ball: rings and slices round a centre, each corner pushed in or out by
    /// <paramref name="lumps"/> (one factor a corner, rings × slices of them, or none) for a crown that is not a perfect sphere.
    /// </summary>
    public void Ball(Vector3 centre, Vector3 radii, int rings, int slices, float[]? lumps = null)
    {
        Vector3 Corner(int ring, int slice)
        {
            if (ring == 0 || ring == rings) return centre + new Vector3(0, ring == 0 ? -radii.Y : radii.Y, 0);
            float lat = MathF.PI * ring / rings - MathF.PI / 2;
            float lon = MathF.Tau * (slice % slices) / slices;
            var d = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            float k = lumps is not null && lumps.Length >= rings * slices ? lumps[ring * slices + slice % slices] : 1f;
            return centre + d * radii * k;
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                // Down, up the ring, round, back: outward seen from the front. At the poles two corners
                // meet and that half of the quad falls away.
                Quad(Corner(r, s), Corner(r + 1, s), Corner(r + 1, s + 1), Corner(r, s + 1));
            }
    }
}
