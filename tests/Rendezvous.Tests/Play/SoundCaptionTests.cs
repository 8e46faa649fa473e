using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Play;

/// <summary>Captions for the alarm and the engine: shown when asked for or when the effects are off, and only while the sound would be heard.</summary>
public sealed class SoundCaptionTests
{
    private const string Caption = "Canvas/CaptionPlate/Caption";

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void The_alarm_and_the_engine_are_captioned_when_asked_or_when_the_effects_are_off(bool captions, bool effectsOff, bool shown)
    {
        using var play = new LevelPlay(1);
        var game = play.Game;
        // Set up the moment: the settings as the display page and the sound toggle leave them.
        game.App.Services.Display.Captions = captions;
        if (effectsOff) Preferences.Instance.Sound = 1;
        game.Frames(2);
        Assert.False(game.IsActive(Caption), "nothing rings while the player sleeps");
        game.Tap(Rendezvous.Platform.Key.Space);
        Assert.Equal(shown, game.IsActive(Caption));
        if (shown) Assert.Equal(SoundCaptions.Alarm, game.Text(Caption));
        game.Until(() => play.Player.ActiveSelf, 10, "the player wakes");
        game.Seconds(SoundCaptions.OneOffSeconds);
        Assert.False(game.IsActive(Caption), "the ring is over");
        play.ChangeClothes();
        play.GetIntoCar();
        Assert.True(play.Driving);
        Assert.Equal(shown, game.IsActive(Caption));
        if (shown) Assert.Equal(SoundCaptions.Engine, game.Text(Caption));
        game.Seconds(SoundCaptions.OneOffSeconds + 0.1);
        Assert.False(game.IsActive(Caption));
    }
}
