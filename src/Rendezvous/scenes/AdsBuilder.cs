using Rendezvous.Ads;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>
/// Puts the ad manager into the front end, the scene the game opens first. The first one made
/// stays for the whole run; the copy each later visit of the menu brings goes away by itself.
/// </summary>
public static class AdsBuilder
{
    public const string ObjectName = "AdsSDK";
    public const string SettingsFile = "ads.json";

    public static AdsSDK AddTo(Scene scene)
    {
        // Only the store pages are ours to set; the game has no ad accounts of its own, so the
        // networks' test identifiers the manager starts with serve in every build.
        return scene.Create(ObjectName).AddComponent(new AdsSDK
        {
            moreGamesGooglePlay = "https://play.google.com/store/apps/developer?id=Rendezvous+Games",
            rateUsGooglePlay = "com.rendezvous.game",
            moreGamesIOS = "https://apps.apple.com/developer/rendezvous-games",
            rateUsIOS = "com.rendezvous.game",
        });
    }

    /// <summary>
    /// Turns the simulated networks on: the shipped behaviours from content, with the player's
    /// own ads.json from the data folder written over them when there is one.
    /// </summary>
    public static void StartTestNetworks(App app) =>
        app.AdNetworks.TurnOn(AdSettings.Load(
            Path.Combine(AppContext.BaseDirectory, "content", SettingsFile),
            Path.Combine(app.Services.DataPath, SettingsFile),
            app.Log));
}
