/*
 * Walks through the menus with clicks, keys and typed text, and checks what is shown and what is
 * stored afterwards. Most tests start with Menu, which can fill the store before the first scene.
 * That matters for the route: with a character stored, Play opens the levels, and without one it
 * opens the character selection. Tests of what is kept restart the same game and look again. The
 * last test is about geometry and checks that a cap hides the hair beneath it.
 */
using Rendezvous.Ads;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Progress;
using Xunit;
using static Rendezvous.Tests.Ads.AdsFixture;

namespace Rendezvous.Tests.FrontEnd;

/// <summary>The menus as a new user tries them: what each screen says, and where each button leads.</summary>
public class NewUserTests
{
    private const string Main = "Canvas/MainMenuPanel";
    private const string Select = "Canvas/PlayerSelectionPanel";
    private const string Levels = "Canvas/LevelSelectionPanel";
    private const string Settings = "Canvas/SettingPanel";

    private static HeadlessGame Menu(Action<App>? before = null)
    {
        var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: before);
        game.Frames(2);
        return game;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(Quality.High)]
    [InlineData(7)]
    public void Settings_show_the_quality_the_game_draws_at(int stored)
    {
        using var game = Menu(app => app.Store.SetInt(Preferences.QualityKey, stored));
        game.Click($"{Main}/SettingButton");
        var dropdown = game.Get<Dropdown>($"{Settings}/Window/QualityDropdown");
        // The dropdown is compared with the level in force, not the stored number, since the two
        // can differ: a stored 0 has to show as "Medium".
        Assert.Equal(Quality.Name(game.App.Services.QualityLevel), dropdown.Options[dropdown.Value]);
        if (stored == 0) Assert.Equal("Medium", dropdown.Options[dropdown.Value]);
    }

    [Fact]
    public void The_name_keyboard_opens_on_the_stored_name_and_an_empty_done_keeps_it()
    {
        using var game = Menu(app =>
        {
            app.Store.SetInt(SaveDataScript.PlayerSelectKey, 1);
            app.Store.SetString(SaveDataScript.PlayerNameKey, "Mira");
        });
        game.Click($"{Main}/PlayButton");
        game.Click($"{Levels}/CharactersButton");
        game.Click($"{Select}/NameField");
        Assert.Equal("Mira", game.App.Keyboard.Current!.Text);
        // Typing goes on from the stored text, so "Mira" becomes "Mirah" and is not replaced by
        // "h".
        game.Type("h");
        game.Tap(Key.Enter);
        Assert.Equal("Mirah", game.App.Store.GetString(SaveDataScript.PlayerNameKey));

        game.Click($"{Select}/NameField");
        // One Backspace for each of the five letters of "Mirah" leaves the field empty.
        for (int i = 0; i < 5; i++) game.Tap(Key.Backspace);
        Assert.Equal("", game.App.Keyboard.Current!.Text);
        game.Tap(Key.Enter);
        Assert.Equal("Mirah", game.App.Store.GetString(SaveDataScript.PlayerNameKey));
        Assert.Equal("Mirah", game.Text($"{Select}/NameField/NameText"));
        // Confirming the character must not write the emptied text either.
        game.Click($"{Select}/SelectButton");
        Assert.Equal("Mirah", game.App.Store.GetString(SaveDataScript.PlayerNameKey));
    }

    [Fact]
    public void A_name_with_emoji_is_edited_by_whole_characters_and_survives_a_restart_whole()
    {
        using var game = Menu();
        game.Click($"{Main}/PlayButton");
        game.Click($"{Select}/NameField");
        game.Type("Jo😀");
        // The emoji takes two UTF-16 units. One Backspace has to remove both, or half of it would
        // be left in front of the "e".
        game.Tap(Key.Backspace);
        game.Type("e");
        Assert.Equal("Joe", game.App.Keyboard.Current!.Text);
        // Fifteen letters and an emoji fill the field; a seventeenth character is refused whole.
        game.Type("abcdefghijkl👍🏽é");
        game.Tap(Key.Enter);
        string name = game.App.Store.GetString(SaveDataScript.PlayerNameKey);
        // "Joe" and twelve letters make 15 characters. The thumb with its skin tone is the
        // sixteenth, although it takes four UTF-16 units, and the "é" after it is refused.
        Assert.Equal("Joeabcdefghijkl👍🏽", name);
        game.Restart();
        game.Frames(2);
        Assert.Equal(name, game.App.Store.GetString(SaveDataScript.PlayerNameKey));
    }

    [Fact]
    public void Pointing_at_a_locked_day_names_the_day_before_it_and_the_padlock_leaves_the_number_readable()
    {
        using var game = Menu(app =>
        {
            app.Store.SetInt(SaveDataScript.PlayerSelectKey, 1);
            // One day won opens day 2, so day 3 is the first locked one.
            app.Store.SetInt(Preferences.UnlockLevelKey, 1);
        });
        game.Click($"{Main}/PlayButton");
        Assert.False(game.IsActive($"{Levels}/Level2/lock"));
        foreach (int day in new[] { 3, 7 })
        {
            // Widget rectangles are in the interface's own units while the mouse takes pixels,
            // hence the conversion. Pointing alone must bring up the hint, without a click.
            game.App.Input.SetMousePosition(game.App.Ui.ToPixels(game.Get<Widget>($"{Levels}/Level{day}").Rect.Center));
            game.Frames(2);
            Assert.True(game.IsActive($"{Levels}/LockedHint"));
            Assert.Equal($"Day {day} opens when you win day {day - 1}.", game.Text($"{Levels}/LockedHint"));
            var padlock = game.Get<Widget>($"{Levels}/Level{day}/lock");
            var number = game.Get<Widget>($"{Levels}/Level{day}/Number");
            Assert.True(game.IsActive($"{Levels}/Level{day}/lock"));
            // Y grows downwards, so the padlock's top edge may touch the number's bottom edge but
            // not rise above it.
            Assert.True(padlock.Rect.Y >= number.Rect.Bottom, $"the padlock ({padlock.Rect}) covers the number ({number.Rect})");
        }
    }

    [Fact]
    public void Back_from_the_characters_returns_to_where_they_were_opened()
    {
        using var game = Menu(app => app.Store.SetInt(SaveDataScript.PlayerSelectKey, 1));
        game.Click($"{Main}/PlayButton");
        game.Click($"{Levels}/CharactersButton");
        game.Click($"{Select}/BackButton");
        Assert.True(game.IsActive(Levels));
        Assert.False(game.IsActive(Main));

        game.Click($"{Levels}/CharactersButton");
        game.Tap(Key.Escape);
        Assert.True(game.IsActive(Levels), "Escape goes back the same way");

        // The two visits to the characters must not change where the levels' own Back button
        // leads.
        game.Click($"{Levels}/BackButton");
        Assert.True(game.IsActive(Main));
    }

    /// <summary>
    /// The first value selects the settings and the way the video ends, by its exact wording, so a
    /// renamed case would run with other settings. The second is the text the player is told, or
    /// null when the coins are paid.
    /// </summary>
    public static TheoryData<string, string?> Videos => new()
    {
        { "video network, watched", null },
        { "video network, skipped", AdsSDK.SkippedReason },
        { "AdMob, skipped", AdsSDK.StoppedReason },
        { "Audience Network, failed", AdsSDK.FailedReason },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void A_rewarded_video_that_pays_nothing_says_why(string how, string? told)
    {
        // A network earlier in line is set to Never so that the request passes on to the one under
        // test.
        var settings = how switch
        {
            "AdMob, skipped" => With((AdSettings.VideoAdNetwork, "rewardedVideo", Never)),
            "Audience Network, failed" => With((AdSettings.VideoAdNetwork, "rewardedVideo", Never), (AdSettings.AdMob, "rewardedVideo", Never),
                (AdSettings.AudienceNetwork, "rewardedVideo", new AdBehaviour { End = AdVideoEnd.Failed })),
            _ => AdSettings.Default,
        };
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app =>
        {
            app.Store.SetInt(SaveDataScript.PlayerSelectKey, 1);
            app.AdNetworks.TurnOn(settings);
        });
        game.Frames(2);
        game.Click($"{Main}/PlayButton");
        game.Seconds(2);
        game.Click($"{Levels}/GetCoinsButton");
        game.Frames(2);
        // A video is watched through, or skipped once SkipAfter seconds have gone by. If no advert
        // fills the screen, there is nothing to press.
        if (how.EndsWith("watched")) game.WatchToTheEnd();
        else if (game.Screen().FullScreen is not null)
        {
            game.Seconds(AdScreen.SkipAfter);
            game.ClickSkip();
        }
        game.Frames(3);
        // Coins and message exclude each other: either the full reward and no panel, or no coins
        // and the panel with its reason.
        Assert.Equal(told is null ? AdsSDK.RewardCoins : 0, game.Coins());
        Assert.Equal(told is not null, game.IsActive("Canvas/NoRewardPanel"));
        if (told is null) return;
        Assert.Equal(told, game.Text("Canvas/NoRewardPanel/Window/Text"));
        game.Tap(Key.Enter);
        Assert.False(game.IsActive("Canvas/NoRewardPanel"));
        Assert.True(game.IsActive(Levels));
    }

    [Fact]
    public void The_chosen_colour_is_ringed_and_only_it()
    {
        using var game = Menu();
        game.Click($"{Main}/PlayButton");
        // Looks at all five rings, so a ring left on the colour chosen before fails as well.
        void Chosen(int colour)
        {
            for (int i = 1; i <= 5; i++)
                Assert.Equal(i == colour, game.IsActive($"{Select}/Colour{i}/Ring"));
        }
        Chosen(1);
        game.Click($"{Select}/Colour4");
        Chosen(4);
        // Select confirms the character, so after the restart Play opens the levels and the
        // colours are reached from there.
        game.Click($"{Select}/SelectButton");
        game.Restart();
        game.Frames(2);
        game.Click($"{Main}/PlayButton");
        game.Click($"{Levels}/CharactersButton");
        Chosen(4);
    }

    [Fact]
    public void No_hair_shows_through_a_cap_at_the_front_or_over_the_crown()
    {
        using var game = Menu();
        const string Sporty = "Characters/Character3";
        const float Brim = 1.62f;
        var hair = game.Find($"{Sporty}/Hair/Style");
        var crown = game.Find($"{Sporty}/Hair/Cap/Crown");
        var head = game.Find($"{Sporty}/Head");
        // The sphere is drawn as a polygon inside its true outline, so what covers must do so with room to spare.
        static bool Inside(System.Numerics.Vector3 p, GameObject shape, float room = 0.96f)
        {
            // Dividing by half the scale turns the shape into a sphere of radius 1. With a scale
            // of 0.5, a point 0.25 from the centre comes out at 1 and counts as outside; it has to
            // be nearer than 0.24.
            var d = (p - shape.LocalPosition) / (shape.LocalScale / 2);
            return d.LengthSquared() < room * room;
        }
        var shape = hair.GetComponent<MeshRenderer>()!.Shape!;
        // Without this guard a mesh with no corners would pass, as the loop would check nothing.
        Assert.True(shape.Positions.Length > 30, "the hair is a mesh of its own");
        foreach (var corner in shape.Positions)
        {
            // Only the local position is added, so the comparison holds as long as the hair is
            // neither turned nor scaled and the parents of hair, crown and head add no offsets of
            // their own.
            var p = hair.LocalPosition + corner;
            // Under the brim, hair may show at the sides and the back as under any cap, but not on the forehead.
            bool forehead = p.Z > 0 && MathF.Abs(p.X) < 0.1f;
            // A corner at height 1.60 behind the head is passed over, but one at the same height
            // with X 0.05 and Z 0.1 lies on the forehead and is checked.
            if (p.Y < Brim && !forehead) continue;
            // Either cover is enough, since hair buried in the head is as hidden as hair under the
            // crown.
            Assert.True(Inside(p, crown) || Inside(p, head), $"hair at {p} shows through the cap");
        }
    }
}
