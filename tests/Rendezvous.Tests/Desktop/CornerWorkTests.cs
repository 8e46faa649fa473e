using System.Numerics;
using Rendezvous.Desktop;

namespace Rendezvous.Tests.Desktop;

/// <summary>What the renderer leaves out of the corners' work without changing the picture.</summary>
public sealed class CornerWorkTests
{
    private static readonly Vector3[] Lamps = [new(0, 3, 0), new(20, 3, 0), new(0, 3, 40)];
    private static readonly float[] Ranges = [9f, 9f, 11f];

    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, 0b001)]    // under the first lamp
    [InlineData(10f, 3f, 0f, 1.5f, 0b011)]   // between the first two, in reach of both
    [InlineData(0f, 0f, 20f, 0.5f, 0b000)]   // out of every lamp's reach
    [InlineData(0f, 0f, 20f, 12f, 0b101)]    // a piece that wide reaches into two lamps' light
    [InlineData(60f, 0f, 60f, 1f, 0b000)]
    public void A_piece_is_lit_by_the_lamps_whose_reach_touches_it(float x, float y, float z, float radius, int expected) =>
        Assert.Equal(expected, SceneRenderer.LampsReaching(Lamps, Ranges, new Vector3(x, y, z), radius));

    [Fact]
    public void A_lamp_adds_nothing_past_its_range_so_leaving_it_out_there_changes_no_corner()
    {
        // The shader's fall-off: clamp(1 - d²/r², 0, 1)², zero from the range on.
        static float Falloff(float d, float r) => MathF.Pow(Math.Clamp(1 - d * d / (r * r), 0, 1), 2);
        var centre = new Vector3(0, 3, 20.5f);
        Assert.Equal(0, SceneRenderer.LampsReaching(Lamps, Ranges, centre, 0.5f) & 0b001);
        // Every corner of that piece is at least the range from the first lamp.
        Assert.Equal(0f, Falloff(Vector3.Distance(Lamps[0], centre) - 0.5f, Ranges[0]));
    }

    [Theory]
    [InlineData(0b000, 5f, 40f, true)]    // far off and unlit by lamps: one square
    [InlineData(0b010, 5f, 40f, false)]   // a lamp falls off across it: squares kept
    [InlineData(0b000, 5f, 12f, false)]   // near, the fog changes across it: squares kept
    public void A_floor_keeps_its_squares_where_they_show(int lamps, float reach, float distance, bool plain) =>
        Assert.Equal(plain, SceneRenderer.PlainFloor(lamps, reach, distance));

    [Fact]
    public void Welding_keeps_every_triangle_and_shares_the_corners_that_agree()
    {
        // Two loose triangles of a flat square, and one more on the same corners facing the other way.
        var up = Vector3.UnitY;
        Vector3[] positions = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 0), new(1, 0, 1), new(0, 0, 1), new(0, 0, 0), new(1, 0, 0), new(1, 0, 1)];
        Vector3[] normals = [up, up, up, up, up, up, -up, -up, -up];
        var (p, n, indices) = WeldedMesh.Weld(positions, normals, Enumerable.Range(0, 9).ToArray());
        Assert.Equal(7, p.Length); // four shared up, three facing down
        Assert.Equal(9, indices.Length);
        for (int i = 0; i < 9; i++)
        {
            Assert.Equal(positions[i], p[indices[i]]);
            Assert.Equal(normals[i], n[indices[i]]);
        }
    }
}
