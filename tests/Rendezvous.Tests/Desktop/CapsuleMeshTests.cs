using System.Numerics;
using Rendezvous.Desktop;

namespace Rendezvous.Tests.Desktop;

/// <summary>The capsule drawn as one mesh: the same surface as a tube with a ball on each end, closed and facing out.</summary>
public sealed class CapsuleMeshTests
{
    public static TheoryData<int, int> Details => new() { { 16, 24 }, { 8, 12 }, { 4, 7 } };

    [Theory]
    [MemberData(nameof(Details))]
    public void Every_corner_lies_on_the_capsule_with_its_normal_pointing_away_from_the_spine(int rings, int slices)
    {
        var (positions, normals, _) = CapsuleMesh.Build(rings, slices);
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var spine = new Vector3(0, Math.Clamp(p.Y, -0.5f, 0.5f), 0);
            Assert.Equal(0.5f, Vector3.Distance(p, spine), 4);
            Assert.Equal(1f, normals[i].Length(), 4);
            Assert.True(Vector3.Distance(spine + normals[i] * 0.5f, p) < 1e-4f, $"corner {i}: normal {normals[i]} at {p}");
        }
        Assert.Equal(1f, positions.Max(p => p.Y), 4);
        Assert.Equal(-1f, positions.Min(p => p.Y), 4);
    }

    [Theory]
    [MemberData(nameof(Details))]
    public void The_mesh_is_closed_so_no_crack_shows_and_every_triangle_faces_out(int rings, int slices)
    {
        var (positions, normals, indices) = CapsuleMesh.Build(rings, slices);
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            Assert.True(a != b && b != c && a != c, $"triangle {t / 3} is degenerate");
            // Wound as raylib winds its own: anticlockwise seen from outside.
            var facing = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            Assert.True(Vector3.Dot(facing, normals[a] + normals[b] + normals[c]) > 0, $"triangle {t / 3} faces in");
            foreach (var (from, to) in new[] { (a, b), (b, c), (c, a) })
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
        }
        // Closed and consistently wound: each edge is walked once each way, by the two triangles on either side.
        foreach (var ((from, to), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"edge {from}-{to} has one side only");
        }
    }
}
