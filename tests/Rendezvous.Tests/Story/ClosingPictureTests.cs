/*
 * Runs closing scenes and one level in play on a headless game, then inspects the live scene for
 * what the picture holds: signs, captions, sunlight, car paint and moving props. Most tests start
 * through Ending, which stores a level and requests an ending before the first scene loads, then
 * step the clock to a moment of the shot. Live and Caption read the camera that is on at that
 * moment, so they must be called after the clock has moved.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Scenes;
using Rendezvous.Story;

namespace Rendezvous.Tests.Story;

/// <summary>What the closing scenes put in the picture, checked at a moment of the shot as the player would see it.</summary>
public sealed class ClosingPictureTests
{
    /// <summary>
    /// The level and the ending go in through beforeFirstScene because GamePlay is the first scene:
    /// set after Start returns, they would come after that scene had already begun.
    /// </summary>
    private static HeadlessGame Ending(int level, int ending, int seed = 3) =>
        HeadlessGame.Start(RendezvousGame.Definition, scene: "GamePlay", seed: seed, beforeFirstScene: app =>
        {
            app.Store.SetInt("_Level", level);
            // Set up the moment: the chat answered, as the developer flag does.
            EndingPreview.Request(ending, quitAtLastShot: false);
        });

    private static Camera Live(HeadlessGame game) => game.App.Cameras.Current ?? throw new Xunit.Sdk.XunitException("no camera is on");

    /// <summary>
    /// Captions are matched to the live camera by their View. Single makes the test fail when the
    /// camera has no caption or when two captions claim it.
    /// </summary>
    private static string Caption(HeadlessGame game)
    {
        var live = Live(game);
        return game.Scene.FindObjectsOfType<ShotCaption>().Single(c => c.View == live).Label.Text;
    }

    [Theory]
    [InlineData(13, 3, 1.0, "PARTY ON FRIDAY")]
    [InlineData(15, 2, 1.5, "COLLEGE")]
    [InlineData(1, 1, 6.0, "CAFE")]
    [InlineData(5, 3, 6.0, "CAFE")]
    [InlineData(6, 3, 2.0, "CAFE")]
    [InlineData(13, 2, 6.0, "CAFE")]
    [InlineData(5, 2, 6.0, "LUNCH COUNTER")]
    public void A_sign_high_or_low_in_a_closing_picture_is_drawn(int level, int ending, double at, string text)
    {
        using var game = Ending(level, ending);
        game.Seconds(at);

        var camera = Live(game);
        var margins = game.Scene.FindObjectsOfType<LabelMargins>().FirstOrDefault();
        // A sign counts as shown only if it passes every test at once: not hidden, beyond the near
        // plane, within -1 to 1 on both axes, and no farther from the camera than its own
        // MaxDistance.
        var shown = game.Scene.FindObjectsOfType<WorldLabel>().Where(l => l.Text == text && !l.Hidden).Select(l =>
        {
            var (x, y, depth) = StagedEndingTests.Project(camera, l.GameObject.Position);
            return (x, y, depth, far: Vector3.Distance(l.GameObject.Position, camera.GameObject.Position) > l.MaxDistance);
        }).Where(p => p.depth > camera.Near && MathF.Abs(p.x) < 1 && MathF.Abs(p.y) < 1 && !p.far).ToList();
        Assert.True(shown.Count > 0, $"\"{text}\" is not in the picture of level {level} ending {ending} at {at} s");
        // Turns the projected height, which runs upwards from -1 to 1, into a row counted down
        // from the top of a 720-row window: y = 1 gives 0, y = 0 gives 360, y = -1 gives 720. Each
        // visible copy of the sign must clear the margins, not just one.
        foreach (var (_, y, _, _) in shown)
            Assert.True(LabelMargins.Clears(margins, (1 - y) / 2 * 720, 720, 1), $"\"{text}\" at {y:0.00} would be left out");
    }

    [Fact]
    public void In_play_labels_keep_off_the_bands_of_the_bars_and_the_bands_go_with_the_bars()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: "GamePlay", seed: 3,
            beforeFirstScene: app => app.Store.SetInt("_Level", 13));
        game.Until(() => game.IsActive("Canvas/GamePlayPanel"), maxSeconds: 30, what: "the play bars");
        var margins = Assert.Single(game.Scene.FindObjectsOfType<LabelMargins>());
        // Rows 40 and 680 lie equally far from the top and bottom of a 720-row window, so both
        // bands are checked; row 360 is the middle.
        Assert.False(LabelMargins.Clears(margins, 40, 720, 1));
        Assert.False(LabelMargins.Clears(margins, 680, 720, 1));
        Assert.True(LabelMargins.Clears(margins, 360, 720, 1));
        // Twice the window, twice the bands.
        Assert.False(LabelMargins.Clears(margins, 200, 1440, 2));

        // No frame runs between this and the next check, so the margins must drop out of the
        // search as soon as the panel is switched off.
        game.Find("Canvas/GamePlayPanel").SetActive(false);
        Assert.Empty(game.Scene.FindObjectsOfType<LabelMargins>());
    }

    [Theory]
    [InlineData(5, 1, "Dinner from the grill", true)]
    [InlineData(5, 2, "Lunch together", false)]
    [InlineData(5, 3, "At the cafe", false)]
    [InlineData(12, 1, "A friend joins in", false)]
    public void A_shot_that_adds_to_another_is_the_view_whichever_came_on_last(int level, int ending, string caption, bool night)
    {
        using var game = Ending(level, ending);
        game.Seconds(EndingPreview.LastShotSeconds(level, ending)!.Value);
        Assert.Equal(caption, Caption(game));
        // Night is judged by the lack of any enabled directional light, so a sun left on by
        // another shot fails the night case.
        bool sunOn = game.Scene.FindObjectsOfType<Light>().Any(l => l.Kind == LightKind.Directional && l.Enabled);
        Assert.Equal(night, !sunOn);
    }

    [Theory]
    [InlineData(14, 1)]
    [InlineData(14, 2)]
    [InlineData(19, 2)]
    public void A_beach_by_day_in_a_level_played_by_night_has_a_sun_of_its_own(int level, int ending)
    {
        using var game = Ending(level, ending);
        game.Seconds(EndingPreview.LastShotSeconds(level, ending)!.Value);
        // Asks for exactly one enabled sun: none would leave the beach dark, and a second one
        // besides ShotSun would light it twice.
        var suns = game.Scene.FindObjectsOfType<Light>().Where(l => l.Kind == LightKind.Directional && l.Enabled).ToList();
        var sun = Assert.Single(suns);
        Assert.Equal("ShotSun", sun.GameObject.Name);
        Assert.True(sun.Intensity >= 0.8f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void The_couples_car_keeps_its_colour_from_the_road_to_the_dance(int seed)
    {
        using var game = Ending(9, 1, seed);
        game.Seconds(1.5);
        var road = PaintOf(game);
        // Seconds moves on from the present moment, so the 1.5 already played is taken off to land
        // exactly on the last shot.
        game.Seconds(EndingPreview.LastShotSeconds(9, 1)!.Value - 1.5);
        Assert.Equal("Dancing in the car", Caption(game));
        Assert.Equal(road, PaintOf(game));
    }

    /// <summary>
    /// The name is compared with case, and exactly one painted car may match; its first renderer's
    /// material stands for the paint.
    /// </summary>
    private static Color PaintOf(HeadlessGame game) =>
        game.Scene.FindObjectsOfType<CarRandomColorScript>().Single(c => c.GameObject.Name.StartsWith("car", StringComparison.Ordinal)).rend[0].Material.Color;

    [Theory]
    [InlineData(11, 3, "Drop")]
    [InlineData(15, 1, "Blade")]
    public void Rain_falls_and_the_cake_knife_cuts(int level, int ending, string prefix)
    {
        using var game = Ending(level, ending);
        // Both samples come before the last-shot moment: one 0.6 s ahead of it and, after the 0.3
        // s step below, one 0.3 s ahead.
        game.Seconds(EndingPreview.LastShotSeconds(level, ending)!.Value - 0.6);
        var moving = game.Scene.FindObjectsOfType<Component>().Where(c => c is FallingDrop or Slicing)
            .Select(c => c.GameObject).Where(g => g.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(moving);
        // ToList stores the heights now. Left as a lazy query, they would be read after the step,
        // and every object would seem to have stood still.
        var before = moving.Select(g => g.Position.Y).ToList();
        game.Seconds(0.3);
        // Heights are compared to three decimals, so every single piece has to move by a visible
        // amount, not only some of them.
        Assert.All(moving.Zip(before), p => Assert.NotEqual(p.Second, p.First.Position.Y, 3));
    }
}
