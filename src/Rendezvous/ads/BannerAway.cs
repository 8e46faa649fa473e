using Rendezvous.Platform;

namespace Rendezvous.Ads;

/// <summary>
/// A room off the menu that fills the screen with its own content keeps the menu's banner away,
/// as a level does: the banner would sit over the room's top lines. Going back to the menu
/// brings it back.
/// </summary>
public sealed class BannerAway : Component
{
    protected override void Start() => AdsSDK.Request(a => a.HideBanner());

    /// <summary>The room's way back to the menu, which shows the banner again.</summary>
    public static void BackToMenu(App app)
    {
        AdsSDK.Request(a => a.ShowBanner());
        app.Scenes.LoadScene(SceneNames.MainMenu);
    }
}
