using Rendezvous.Ads;

namespace Rendezvous.Frontend;

/// <summary>
/// The ad manager's front-end entry points, for as long as the manager does not declare them
/// itself. Its own methods take precedence over these, so the menu binds to them unchanged once
/// they exist; until then no manager is ever present and these are never reached.
/// </summary>
public static class FrontEndAdCalls
{
    public static void RateUsRUL(this AdsSDK ads) => ads.Log.Info("ads: rate us");
    public static void MoreGames(this AdsSDK ads) => ads.Log.Info("ads: more games");
    public static void ShowRewardedVideoAd(this AdsSDK ads) => ads.Log.Info("ads: rewarded video");
}
