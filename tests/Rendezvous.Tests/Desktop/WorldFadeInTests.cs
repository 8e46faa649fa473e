using Rendezvous.Desktop;

namespace Rendezvous.Tests.Desktop;

/// <summary>The window's first frame without the world, and the veil the world then comes in under.</summary>
public sealed class WorldFadeInTests
{
    [Theory]
    // the frames' times in seconds, whether each one saves a screenshot, and what each shows: "-" no world, else the veil's opacity
    [InlineData("0 0.016 0.116 0.166 0.316 1", "n n n n n n", "- 1 0.667 0.5 0 0")]
    [InlineData("0 0.05 0.2", "y n n", "0 0.833 0.333")]
    [InlineData("0 0.016 0.1", "n y n", "- 0 0.72")]
    [InlineData("5 5.5 20", "n n n", "- 1 0")]
    public void The_world_waits_one_frame_then_comes_in_under_a_thinning_veil_and_a_screenshot_shows_it_plain(string times, string shots, string shown)
    {
        var fade = new WorldFadeIn();
        var seen = new List<string>();
        var at = times.Split(' ').Select(t => double.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var shot = shots.Split(' ').Select(s => s == "y").ToArray();
        for (int i = 0; i < at.Length; i++)
        {
            bool world = fade.DrawsWorld(at[i], shot[i]);
            seen.Add(world ? fade.Veil(at[i], shot[i]).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) : "-");
        }
        Assert.Equal(shown, string.Join(' ', seen));
    }

    [Fact]
    public void Every_frame_counts_as_new_until_the_veil_is_gone_so_a_front_end_that_keeps_its_picture_still_fades_evenly()
    {
        var fade = new WorldFadeIn();
        Assert.True(fade.Fading(0));
        fade.DrawsWorld(0, screenshot: false);
        Assert.True(fade.Fading(0.016));
        fade.DrawsWorld(0.016, screenshot: false);
        Assert.True(fade.Fading(0.016 + WorldFadeIn.Seconds * 0.9));
        Assert.False(fade.Fading(0.016 + WorldFadeIn.Seconds));
    }
}
