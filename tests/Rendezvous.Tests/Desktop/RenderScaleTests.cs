using Rendezvous.Desktop;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Desktop;

/// <summary>The share of the window the world is drawn at, and the picture's size from it.</summary>
public sealed class RenderScaleTests
{
    [Theory]
    [InlineData(0f, 1280, 720, 1f, 1280, 720)]     // Auto keeps a 1280x720 window sharp
    [InlineData(0f, 1366, 768, 1f, 1366, 768)]     // and one a little larger
    [InlineData(0f, 1920, 1080, 0.5f, 960, 540)]   // but draws full HD at half, two by two
    [InlineData(0f, 1600, 900, 0.5f, 800, 450)]
    [InlineData(0f, 3840, 2160, 0.5f, 1920, 1080)] // and never under half
    [InlineData(0f, 800, 600, 1f, 800, 600)]
    [InlineData(0.75f, 1920, 1080, 0.75f, 1440, 810)]
    [InlineData(1f, 1920, 1080, 1f, 1920, 1080)]
    [InlineData(0.2f, 1920, 1080, 0.5f, 960, 540)] // a stored value out of range is held to it
    public void Auto_draws_large_windows_at_half_and_a_chosen_scale_is_kept(float chosen, int width, int height, float scale, int w, int h)
    {
        float got = DisplaySettings.RenderScaleFor(chosen, width, height);
        Assert.Equal(scale, got, 2);
        Assert.Equal((w, h), WorldTarget.SizeFor(width, height, got));
    }

    [Theory]
    [InlineData(960, 540, 1920, 1080, true)]
    [InlineData(683, 384, 1366, 768, true)]
    [InlineData(640, 360, 1920, 1080, true)]   // three by three
    [InlineData(1280, 720, 1920, 1080, false)] // one and a half: the nearest pixel would stretch unevenly
    [InlineData(800, 450, 1601, 900, false)]   // an odd width leaves a column over
    [InlineData(960, 1080, 1920, 1080, false)] // wide pixels
    public void Only_a_whole_multiple_of_the_picture_is_stretched_by_the_nearest_pixel(int width, int height, int windowWidth, int windowHeight, bool whole)
    {
        Assert.Equal(whole, WorldTarget.WholeMultiple(width, height, windowWidth, windowHeight));
    }

    [Fact]
    public void The_sky_is_deeper_overhead_than_at_the_horizon_in_every_light()
    {
        foreach (var (background, sun) in new[] { (new Color(0.55f, 0.75f, 0.95f), Color.White), (new Color(0.95f, 0.6f, 0.4f), new Color(1f, 0.7f, 0.4f)), (new Color(0.08f, 0.1f, 0.2f), new Color(0.5f, 0.6f, 0.9f)) })
        {
            var (horizon, zenith) = SceneRenderer.SkyColors(background, sun, 0.9f);
            Assert.True(horizon.R + horizon.G + horizon.B > zenith.R + zenith.G + zenith.B, $"{background}: horizon {horizon}, zenith {zenith}");
        }
    }
}

/// <summary>What stands small on screen is drawn with fewer corners, and what is under a pixel not at all.</summary>
public sealed class MeshDetailTests
{
    [Theory]
    // A 0.5 m ball with a 60 degree view: near it keeps the quality's detail, far it drops.
    [InlineData(0.5f, 2f, false, "fine", "fine")]
    [InlineData(0.5f, 8f, false, "fine", "coarse")]
    [InlineData(0.5f, 8f, false, "coarse", "coarse")]
    [InlineData(0.5f, 40f, false, "fine", "far")]
    [InlineData(0.5f, 40f, false, "coarse", "far")]
    // A kerb or a road marking is one square however near.
    [InlineData(1f, 1f, true, "coarse", "far")]
    public void The_detail_follows_the_size_on_screen(float reach, float distance, bool smallPlane, string quality, string expected)
    {
        static MeshDetail Of(string name) => name switch { "fine" => MeshDetail.Fine, "coarse" => MeshDetail.Coarse, _ => MeshDetail.Far };
        float size = SceneRenderer.ScreenSize(reach, distance, 60f);
        Assert.Equal(Of(expected), SceneRenderer.DetailFor(size, smallPlane, Of(quality)));
        Assert.False(SceneRenderer.TooSmallToSee(size));
    }

    [Fact]
    public void A_ball_a_few_pixels_wide_far_off_is_left_out_but_a_house_there_is_drawn()
    {
        Assert.True(SceneRenderer.TooSmallToSee(SceneRenderer.ScreenSize(0.1f, 150f, 60f)));
        Assert.False(SceneRenderer.TooSmallToSee(SceneRenderer.ScreenSize(6f, 150f, 60f)));
        // Through a narrow lens the same ball is big enough again.
        Assert.False(SceneRenderer.TooSmallToSee(SceneRenderer.ScreenSize(0.1f, 150f, 10f)));
    }
}
