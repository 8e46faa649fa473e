using System.Numerics;
using Rendezvous.Scenes;

namespace Rendezvous.Tests.Content;

/// <summary>Pieces built of faceted parts share the corners their flat faces have in common, drawn the same.</summary>
public sealed class MeshBuilderCornerTests
{
    [Fact]
    public void A_box_keeps_its_twelve_triangles_on_four_corners_a_face()
    {
        var builder = new MeshBuilder();
        builder.Box(new Vector3(1, 2, 3), new Vector3(1, 0.5f, 2), Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, 0));
        var shape = builder.Build("test-box");
        Assert.Equal(12, shape.TriangleCount);
        Assert.Equal(24, shape.Positions.Length);
    }

    [Fact]
    public void Shared_corners_change_no_triangle_of_a_faceted_figure()
    {
        // The same pieces built twice: triangle by triangle, the corners and their normals agree with
        // a build whose every triangle has its own three corners, seen through the triangle's own normal.
        var builder = new MeshBuilder();
        builder.Blob(Vector3.Zero, new Vector3(0.2f, 0.3f, 0.25f), Quaternion.Identity, 5, 7, from: -0.6f);
        builder.Capsule(new Vector3(0, 0, 0), new Vector3(0, 0.6f, 0.1f), 0.07f);
        builder.Cone(new Vector3(0.3f, 0, 0), new Vector3(0.3f, 0.4f, 0), 0.1f);
        var shape = builder.Build("test-figure", origin: new Vector3(0, 1, 0));
        Assert.True(shape.Positions.Length < shape.Indices.Length * 3 / 4, $"{shape.Positions.Length} corners for {shape.TriangleCount} triangles");
        for (int t = 0; t < shape.TriangleCount; t++)
        {
            Vector3 a = shape.Positions[shape.Indices[3 * t]], b = shape.Positions[shape.Indices[3 * t + 1]], c = shape.Positions[shape.Indices[3 * t + 2]];
            var facing = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Distance(shape.Normals[shape.Indices[3 * t + k]], facing) < 1e-3f, $"triangle {t} corner {k}");
        }
    }
}
