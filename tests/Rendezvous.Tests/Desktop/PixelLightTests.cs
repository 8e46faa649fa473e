using System.Numerics;
using Rendezvous.Desktop;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Desktop;

/// <summary>
/// What decides where High works its light out per pixel: which lamps can reach a mesh at all, and
/// whether a shape is flat-faced (lit per corner, where that is the light at every pixel).
/// </summary>
public class PixelLightTests
{
    [Theory]
    // lamp at x, range; mesh centre at the origin with this radius -> reached
    [InlineData(10f, 9f, 0.5f, false)]
    [InlineData(10f, 9f, 1.5f, true)]
    [InlineData(12f, 9f, 2.9f, false)]
    [InlineData(0f, 4f, 0f, true)]
    [InlineData(100f, 11f, 80f, false)]
    [InlineData(100f, 11f, 90f, true)]
    public void ALampReachesAMeshOnlyWhenItsRangeTouchesTheMeshesBounds(float lampX, float range, float radius, bool reached)
    {
        int mask = LitShader.LampsReaching([new Vector3(lampX, 0, 0)], [range], Vector3.Zero, radius);
        Assert.Equal(reached ? 1 : 0, mask);
    }

    [Fact]
    public void EachLampHasItsOwnBitInTheOrderSet()
    {
        Vector3[] lamps = [new(5, 0, 0), new(50, 0, 0), new(0, 3, 0), new(0, 0, -30)];
        float[] ranges = [9, 9, 9, 9];
        Assert.Equal(0b0101, LitShader.LampsReaching(lamps, ranges, Vector3.Zero, 1f));
        Assert.Equal(0b1111, LitShader.LampsReaching(lamps, ranges, Vector3.Zero, 60f));
        Assert.Equal(0, LitShader.LampsReaching([], [], Vector3.Zero, 60f));
    }

    [Fact]
    public void AShapeIsFlatOnlyWhenEveryTriangleHasOneNormal()
    {
        Vector3[] square = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];
        int[] twoTriangles = [0, 1, 2, 0, 2, 3];
        var flat = new MeshShape("flat", square, [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], twoTriangles);
        // A rounded patch: the normals lean apart across the face, as on a ball or a tube.
        var tilted = Vector3.Normalize(new Vector3(0.3f, 1, 0));
        var round = new MeshShape("round", square, [Vector3.UnitY, tilted, tilted, Vector3.UnitY], twoTriangles);
        Assert.True(ShapeMeshes.AllFacesFlat(flat));
        Assert.False(ShapeMeshes.AllFacesFlat(round));
    }
}
