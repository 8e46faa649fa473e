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
        foreach (var p in _positions) reach = MathF.Max(reach, p.Length());
        Reach = reach;
    }

    /// <summary>Names the mesh: equal keys, equal meshes.</summary>
    public string Key { get; }
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<int> Indices => _indices;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>The radius round the origin that holds every corner, for culling.</summary>
    public float Reach { get; }

    public override string ToString() => Key;
}
