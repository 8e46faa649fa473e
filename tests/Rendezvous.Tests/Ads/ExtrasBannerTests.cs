/*
 * Starts the whole game headless with ads turned on and follows the number of banners on the ad
 * screen from the main menu into the extras room and back again by Escape.
 */
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Ads;

public class ExtrasBannerTests
{
    [Fact]
    public void The_banner_keeps_off_the_extras_room_and_comes_back_with_the_menu()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, seed: 3,
            beforeFirstScene: app => app.AdNetworks.TurnOn(AdSettings.Default));
        game.Seconds(2);
        Assert.Single(game.App.AdNetworks.Screen.Banners);

        game.Press("Canvas/MainMenuPanel/ExtrasButton");
        // Game time passes before each look, so the scene change has run.
        game.Seconds(3);
        Assert.Equal(SceneNames.Extras, game.SceneName);
        Assert.Empty(game.App.AdNetworks.Screen.Banners);

        game.Tap(Key.Escape);
        game.Seconds(3);
        Assert.Equal(SceneNames.MainMenu, game.SceneName);
        Assert.Single(game.App.AdNetworks.Screen.Banners);
    }
}
