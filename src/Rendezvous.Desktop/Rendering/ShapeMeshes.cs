using System.Numerics;
using Raylib_cs;
using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>
/// The game's own meshes on the graphics card: each key is sent up the first time it is drawn and
/// shared by every renderer with that key; one left undrawn for a while (its scene gone) is freed.
/// </summary>
public sealed unsafe class ShapeMeshes : IDisposable
{
    // About ten seconds at 60 frames a second: long enough to outlast a shot that looks away.
    private const int KeepFrames = 600;

    private sealed class Entry
    {
        public Mesh Mesh;
        public long LastDrawn;
        public bool Flat;
    }

    private readonly Dictionary<string, Entry> _byKey = new(StringComparer.Ordinal);
    private readonly List<string> _stale = new();
    private long _frame;

    public int Count => _byKey.Count;

    public Mesh MeshFor(MeshShape shape)
    {
        if (!_byKey.TryGetValue(shape.Key, out var entry))
        {
            entry = new Entry { Mesh = Upload(shape), Flat = AllFacesFlat(shape) };
            _byKey.Add(shape.Key, entry);
        }
        entry.LastDrawn = _frame;
        return entry.Mesh;
    }

    /// <summary>
    /// Whether every triangle of the shape was last sent up with one normal at all three corners
    /// (a box-like shape, nothing rounded); false for one not drawn yet.
    /// </summary>
    public bool IsFlat(MeshShape shape) => _byKey.TryGetValue(shape.Key, out var entry) && entry.Flat;

    /// <summary>True when each triangle's three corners share one normal: light per corner is then the light at every pixel.</summary>
    public static bool AllFacesFlat(MeshShape shape)
    {
        var normals = shape.Normals;
        var indices = shape.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = normals[indices[t]];
            if (Vector3.DistanceSquared(a, normals[indices[t + 1]]) > 1e-6f || Vector3.DistanceSquared(a, normals[indices[t + 2]]) > 1e-6f) return false;
        }
        return true;
    }

    /// <summary>Counts a frame and frees what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (key, entry) in _byKey)
            if (_frame - entry.LastDrawn > KeepFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            Raylib.UnloadMesh(_byKey[key].Mesh);
            _byKey.Remove(key);
        }
    }

    private static Mesh Upload(MeshShape shape)
    {
        var positions = shape.Positions;
        var normals = shape.Normals;
        var indices = shape.Indices;
        // raylib indexes with 16 bits; a shape past that is drawn unindexed.
        bool indexed = positions.Length <= ushort.MaxValue;
        int corners = indexed ? positions.Length : indices.Length;
        var mesh = new Mesh(corners, shape.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < corners; i++)
        {
            int from = indexed ? i : indices[i];
            v[i] = positions[from];
            n[i] = normals[from];
            uv[i] = Vector2.Zero;
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var ix = mesh.IndicesAs<ushort>();
            for (int i = 0; i < indices.Length; i++) ix[i] = (ushort)indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var entry in _byKey.Values) Raylib.UnloadMesh(entry.Mesh);
        _byKey.Clear();
    }
}
