using System.Numerics;
using Raylib_cs;

namespace Rendezvous.Desktop;

/// <summary>
/// raylib makes its spheres, tubes and cones of loose triangles, three corners each. Under
/// software rendering every corner is lit on one core before a pixel is filled, so the renderer
/// draws them welded: corners that agree in position and normal are one, shared by index.
/// </summary>
public static unsafe class WeldedMesh
{
    /// <summary>The mesh raylib made, its corners welded and indexed; the one it made is freed.</summary>
    public static Mesh From(Mesh made)
    {
        var positions = new ReadOnlySpan<Vector3>(made.Vertices, made.VertexCount);
        var normals = new ReadOnlySpan<Vector3>(made.Normals, made.VertexCount);
        int count = made.Indices is null ? made.VertexCount : made.TriangleCount * 3;
        var corners = new int[count];
        for (int i = 0; i < count; i++) corners[i] = made.Indices is null ? i : made.Indices[i];
        var (p, n, indices) = Weld(positions, normals, corners);
        Raylib.UnloadMesh(made);
        return Upload(p, n, indices);
    }

    /// <summary>Corners and the triangles indexing them, sent up as one mesh.</summary>
    public static Mesh Upload(Vector3[] p, Vector3[] n, ushort[] indices)
    {
        var mesh = new Mesh(p.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        // raylib's own shader, the fallback when ours do not compile, reads texture corners.
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        p.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        n.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        mesh.TexCoordsAs<Vector2>().Clear();
        indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>One corner for each distinct position and normal, and the triangles as indices into them.</summary>
    public static (Vector3[] Positions, Vector3[] Normals, ushort[] Indices) Weld(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, int[] corners)
    {
        var index = new Dictionary<(Vector3, Vector3), ushort>();
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var indices = new ushort[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var key = (positions[corners[i]], normals[corners[i]]);
            if (!index.TryGetValue(key, out ushort at))
            {
                at = (ushort)p.Count;
                index.Add(key, at);
                p.Add(key.Item1);
                n.Add(key.Item2);
            }
            indices[i] = at;
        }
        return (p.ToArray(), n.ToArray(), indices);
    }
}
