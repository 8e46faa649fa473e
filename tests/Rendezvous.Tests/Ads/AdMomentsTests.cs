using Rendezvous.Ads;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Scenes;

namespace Rendezvous.Tests.Ads;

/// <summary>The ad moments of the whole game, with the test networks as shipped.</summary>
public class AdMomentsTests
{
    private static HeadlessGame StartGame() =>
        HeadlessGame.Start(RendezvousGame.Definition, seed: 2, beforeFirstScene: app =>
        {
            app.Store.SetInt(Progress.Preferences.LevelKey, 1);
            AdsBuilder.StartTestNetworks(app);
        });

    [Fact]
    public void TheBannerShowsInTheMenuHidesInALevelAndComesBackWithTheVideoAtPauseAndAfterAWin()
    {
        using var game = StartGame();
        var screen = game.App.AdNetworks.Screen;
        game.Seconds(2.5);
        Assert.Equal(AudienceNetwork.Name, Assert.Single(screen.Banners).Network);

        // The loading screen asks for the before-play interstitial, which covers the level as it comes in.
        game.Click("Canvas/MainMenuPanel/PlayButton");
        game.Click("Canvas/PlayerSelectionPanel/SelectButton");
        game.Click("Canvas/LevelSelectionPanel/Level1");
        game.Frames(1);
        Assert.Equal("Interstitial", screen.FullScreen?.Title);
        game.Until(() => game.SceneName == SceneNames.GamePlay, 10, "the level loads");
        game.Frames(2);
        Assert.Empty(screen.Banners);
        Assert.False(game.TryPress("Canvas/GamePlayPanel/PauseButton"));
        game.ClickAt(screen.CloseButtonRect.Center);
        game.Frames(1);

        game.Click("Canvas/GamePlayPanel/PauseButton");
        Assert.Equal(("Video", "video"), (screen.FullScreen?.Title, screen.FullScreen?.Detail));
        game.Seconds(1.5);
        Assert.Single(screen.Banners);
        // Escape would resume the game, but while the video plays it only skips, once it may.
        game.Seconds(AdScreen.SkipAfter);
        game.Tap(Key.Escape);
        Assert.Null(screen.FullScreen);
        Assert.True(game.IsActive("Canvas/PausePanel"));
        game.Click("Canvas/PausePanel/ResumeButton");
        Assert.Empty(screen.Banners);

        GameManager.instance!.LevelComplete();
        game.Seconds(0.95);
        Assert.Null(screen.FullScreen);
        game.Seconds(0.1);
        Assert.Equal("video1", screen.FullScreen?.Detail);
        game.Seconds(1.5);
        Assert.Single(screen.Banners);
        Assert.Equal(2, AdsSDK.VideoAdsCalls);
    }
}
