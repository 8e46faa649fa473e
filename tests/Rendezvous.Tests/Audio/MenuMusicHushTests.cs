/*
 * Headless runs of the game check which music is heard in the main menu and in the extras room.
 * The tests act as a player does, through button paths and the Escape key, then step some frames
 * or half a second before they look. What is heard is judged by the volume of the one voice whose
 * source belongs to a named object.
 */
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Xunit;

namespace Rendezvous.Tests.Audio;

public class MenuMusicHushTests
{
    [Fact]
    public void The_menu_music_steps_aside_in_the_extras_room_and_plays_on_after_it()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, seed: 3);
        game.Frames(2);
        Voice MenuMusic() => game.App.Audio.Voices.Single(v => v.Source.GameObject.Name == "Music");
        int id = MenuMusic().Id;
        Assert.True(MenuMusic().Volume > 0);

        game.Press("Canvas/MainMenuPanel/ExtrasButton");
        game.Frames(3);
        Assert.Equal(SceneNames.Extras, game.SceneName);
        Assert.Equal(0f, MenuMusic().Volume);

        game.Tap(Key.Escape);
        game.Frames(3);
        Assert.Equal(SceneNames.MainMenu, game.SceneName);
        Assert.True(MenuMusic().Volume > 0);
        // The id taken before the visit must still hold, so the voice that went silent is the one
        // heard again, not a new one.
        Assert.Equal(id, MenuMusic().Id);
    }
}

public class ExtrasLoopSettingsTests
{
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, true)]
    [InlineData(0, 1, false)]
    public void The_extras_loop_is_music_and_only_the_music_switch_silences_it(int soundOff, int musicOff, bool heard)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, seed: 3, beforeFirstScene: app =>
        {
            app.Store.SetInt(Rendezvous.Progress.Preferences.SoundKey, soundOff);
            app.Store.SetInt(Rendezvous.Progress.Preferences.MusicKey, musicOff);
        });
        game.Frames(2);
        game.Press("Canvas/MainMenuPanel/ExtrasButton");
        game.Seconds(0.5);
        var loop = game.App.Audio.Voices.Single(v => v.Source.GameObject.Name == "AudioController");
        // Row (1, 0) must be heard with sound off; row (0, 1) needs a voice that exists at volume
        // 0.
        Assert.Equal(heard, loop.Volume > 0);
        Assert.Equal(musicOff == 1, game.Text("Canvas/NowPlaying").Contains("switched off in Settings"));
    }
}
