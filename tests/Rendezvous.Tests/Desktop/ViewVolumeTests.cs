using System.Numerics;
using Rendezvous.Desktop;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Desktop;

public sealed class ViewVolumeTests
{
    // From the origin looking along +Z, 60 degrees high, 16:9, 0.1 to 100 m.
    private static readonly ViewVolume View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60, 16f / 9f, 0.1f, 100);

    public static TheoryData<string, Vector3, float, bool> Spheres => new()
    {
        { "straight ahead", new Vector3(0, 0, 10), 1, true },
        { "behind the eye", new Vector3(0, 0, -10), 1, false },
        { "straddling the eye", new Vector3(0, 0, -0.5f), 1, true },
        { "past the draw distance", new Vector3(0, 0, 102), 1, false },
        { "reaching back over the draw distance", new Vector3(0, 0, 100.5f), 1, true },
        { "far off to the right", new Vector3(40, 0, 10), 1, false },
        { "just past the right edge, overlapping it", new Vector3(11.5f, 0, 10), 2, true },
        { "above the top", new Vector3(0, 12, 10), 1, false },
        { "below, but big enough to show", new Vector3(0, -8, 10), 4, true },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void A_sphere_shows_when_any_of_it_is_inside_the_view(string why, Vector3 centre, float radius, bool seen) =>
        Assert.True(View.Sees(centre, radius) == seen, why);

    [Fact]
    public void A_placement_scales_the_mesh_sphere_by_its_longest_axis()
    {
        // A long wall to the side: its middle is out of view, but its end reaches into it.
        var wall = Matrix4x4.CreateScale(30, 3, 1) * Matrix4x4.CreateTranslation(30, 0, 10);
        Assert.True(View.Sees(in wall, MathF.Sqrt(3) / 2));
        var post = Matrix4x4.CreateScale(1, 3, 1) * Matrix4x4.CreateTranslation(30, 0, 10);
        Assert.False(View.Sees(in post, MathF.Sqrt(3) / 2));
    }

    [Fact]
    public void Each_quality_costs_less_than_the_one_above_it()
    {
        var low = RenderQuality.For(Quality.Low);
        var medium = RenderQuality.For(Quality.Medium);
        var high = RenderQuality.For(Quality.High);
        // High smooths its edges in a pass over the picture; nothing asks the window for samples.
        Assert.False(low.Multisampling || medium.Multisampling || high.Multisampling);
        Assert.True(high.Smoothing && !medium.Smoothing && !low.Smoothing);
        Assert.Equal(LightingPath.Pixel, high.Lighting);
        Assert.Equal(LightingPath.Corner, low.Lighting);
        Assert.True(low.DrawDistance < medium.DrawDistance && medium.DrawDistance < high.DrawDistance);
        Assert.True(low.Lamps < medium.Lamps);
        Assert.Equal(MeshDetail.Coarse, medium.Detail);
        Assert.Equal(MeshDetail.Fine, high.Detail);
    }

    [Fact]
    public void Frame_times_report_their_median()
    {
        var stats = new FrameStats(capacity: 5);
        foreach (float s in new[] { 0.5f, 0.016f, 0.017f, 0.015f, 0.016f, 0.018f, 0.016f }) stats.Add(s);
        // Only the last five are kept: the slow first frame has left the window.
        Assert.Equal(16.0, stats.Summary()!.Value.Median, 3);
        Assert.Equal(18.0, stats.Summary()!.Value.Worst, 3);
        Assert.Equal(7, stats.Count);
    }
}
