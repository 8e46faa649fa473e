using Rendezvous.Platform;

namespace Rendezvous.Ads;

/// <summary>
/// The ad manager's entry points that play uses. No manager is created yet, so every request is
/// skipped through <see cref="Request"/>; play goes on as if no ad had been due.
/// </summary>
public sealed class AdsSDK : Component
{
    public static AdsSDK? instance;

    public void HideBanner() => Log.Info("ads: hide banner");
    public void ShowBanner() => Log.Info("ads: show banner");
    public void ShowAdAfterGamePlay() => Log.Info("ads: after-play video");
    public void ShowAdBeforeGamePlay() => Log.Info("ads: before-play interstitial");

    /// <summary>Runs a request on the ad manager when one is present, and skips it otherwise.</summary>
    public static void Request(Action<AdsSDK> request)
    {
        if (IsAlive(instance)) request(instance!);
    }

    internal static void ResetStatics() => instance = null;
}
