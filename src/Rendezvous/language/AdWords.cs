using Rendezvous.Platform;

namespace Rendezvous.Languages;

/// <summary>
/// What the simulated ads say on screen, in the chosen language. The ad networks are the platform's
/// and write their own English captions for the log and the tests; the window draws these instead.
/// </summary>
public static class AdWords
{
    public static string Badge => Strings.Get("ad.badge");

    public static string Banner(AdBanner banner) => Strings.Format("ad.banner", banner.Network);

    public static string Caption(FullScreenAd ad) => Strings.Format("ad.caption", ad.Network, Kind(ad.Title));

    public static string Note(FullScreenAd ad) =>
        !ad.IsVideo ? Strings.Get("ad.note.close")
        : ad.Title.StartsWith("Rewarded", StringComparison.Ordinal) ? Strings.Get("ad.note.reward")
        : Strings.Format("ad.note.skip", AdScreen.SkipAfter);

    private static string Kind(string title) => title switch
    {
        "Interstitial" => Strings.Get("ad.kind.interstitial"),
        "Video" => Strings.Get("ad.kind.video"),
        "Rewarded video" => Strings.Get("ad.kind.rewarded"),
        _ => title.ToLowerInvariant(),
    };
}
