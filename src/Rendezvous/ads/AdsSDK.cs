using System.Globalization;
using Rendezvous.Platform;

namespace Rendezvous.Ads;

/// <summary>
/// The one ad manager: banners, the before-play interstitial, the pause and after-play videos, and
/// the two store pages. It lives on an object kept across scene changes, loads every full-screen
/// ad ahead of time and loads a replacement the moment one is shown, so a show never waits.
/// Failures never reach the player; they go to the log.
/// </summary>
public sealed partial class AdsSDK : Component
{
    public const string AdMobTestAppID = "ca-app-pub-3940256099942544~3347511713";
    public const string AdMobTestBannerID = "ca-app-pub-3940256099942544/6300978111";
    public const string AdMobTestInterstitialID = "ca-app-pub-3940256099942544/1033173712";
    public const string AdMobTestRewardedVideoID = "ca-app-pub-3940256099942544/5224354917";
    public const string AdMobIOSTestAppID = "ca-app-pub-3940256099942544~1458002511";
    public const string AdMobIOSTestBannerID = "ca-app-pub-3940256099942544/2934735716";
    public const string AdMobIOSTestInterstitialID = "ca-app-pub-3940256099942544/4411468910";
    public const string AdMobIOSTestRewardedVideoID = "ca-app-pub-3940256099942544/1712485313";
    public const string TestPlacementID = "YOUR_PLACEMENT_ID";
    public const string StoreHost = "play.google.com";

    public AudienceBannerView? adView;
    public AudienceBannerPosition currentAdViewPosition = AudienceBannerPosition.Top;
    public AudienceInterstitial? interstitialAd;
    public AdMobBannerView? bannerView;
    public AdMobInterstitial? interstitial;
    public AdMobRewardedVideo? rewardBasedVideo;
    public AudienceRewardedVideo? rewardedVideoAd;
    public bool isLoaded;
    public bool didClose;

    public string fbAndroidBannerID = TestPlacementID;
    public string fbAndroidInterstitalID = TestPlacementID;
    public string fbAndroidRewardedID = TestPlacementID;
    public string AdmobAndroidAppID = AdMobTestAppID;
    public string AdmobAndroidBannerID = AdMobTestBannerID;
    public string AdmobAndroidInterstitialID = AdMobTestInterstitialID;
    public string AdmobAndroidRewardedVideoID = AdMobTestRewardedVideoID;
    public string? moreGamesGooglePlay;
    public string? rateUsGooglePlay;

    // The other mobile platform's settings; nothing reads them, the first set serves everywhere.
    public string fbIOSBannerID = TestPlacementID;
    public string fbIOSInterstitalID = TestPlacementID;
    public string fbIOSRewardedID = TestPlacementID;
    public string AdmobIOSAppID = AdMobIOSTestAppID;
    public string AdmobIOSBannerID = AdMobIOSTestBannerID;
    public string AdmobIOSInterstitialID = AdMobIOSTestInterstitialID;
    public string AdmobIOSRewardedVideoID = AdMobIOSTestRewardedVideoID;
    public string? moreGamesIOS;
    public string? rateUsIOS;

    public static AdsSDK? instance;
    public string placementId = "rewardedVideo";
    /// <summary>After-play video requests since the app started; odd and even take turns at the two placements.</summary>
    public static int VideoAdsCalls;

    private AdNetworks Networks => App.AdNetworks;

    /// <summary>Runs a request on the ad manager when one is present, and skips it otherwise.</summary>
    public static void Request(Action<AdsSDK> request)
    {
        if (IsAlive(instance)) request(instance!);
    }

    internal static void ResetStatics()
    {
        instance = null;
        VideoAdsCalls = 0;
    }

    protected override void Awake()
    {
        Scenes.DontDestroyOnLoad(GameObject);
        if (!IsAlive(instance)) instance = this;
        else Destroy(GameObject);
    }

    protected override void Start()
    {
        // A copy lives on until the end of its first frame; starting it would load every ad again and
        // hang a second set of handlers on AdMob's shared video, which would pay each reward twice.
        if (instance != this) return;

        if (App.Services.IsDevelopmentBuild)
        {
            fbAndroidBannerID = fbAndroidInterstitalID = fbAndroidRewardedID = TestPlacementID;
            fbIOSBannerID = fbIOSInterstitalID = fbIOSRewardedID = TestPlacementID;
            AdmobAndroidAppID = AdMobTestAppID;
            AdmobAndroidBannerID = AdMobTestBannerID;
            AdmobAndroidInterstitialID = AdMobTestInterstitialID;
            AdmobAndroidRewardedVideoID = AdMobTestRewardedVideoID;
            AdmobIOSAppID = AdMobIOSTestAppID;
            AdmobIOSBannerID = AdMobIOSTestBannerID;
            AdmobIOSInterstitialID = AdMobIOSTestInterstitialID;
            AdmobIOSRewardedVideoID = AdMobIOSTestRewardedVideoID;
            moreGamesGooglePlay = rateUsGooglePlay = moreGamesIOS = rateUsIOS = "";
        }
        App.Services.SleepTimeout = PlatformServices.NeverSleep;
        Networks.AdMob.Initialize(AdmobAndroidAppID);
        rewardBasedVideo = Networks.AdMob.RewardedVideo;
        AttachRewardBasedVideoHandlers(rewardBasedVideo);
        LoadFBBanner();
        LoadFBInterstitial();
        LoadFBRewardedVideo();
        RequestAdmobInterstitial();
        RequestAdmobRewardBasedVideo();
    }

    // ---- banners ----

    public void ShowBanner() => LoadFBBanner();

    public void LoadFBBanner()
    {
        Log.Info("Loading FB Banner");
        adView?.Dispose();
        adView = Networks.Audience.CreateBannerView(fbAndroidBannerID, AudienceBannerSize.Height50);
        adView.Register(GameObject);
        var view = adView;
        view.OnLoaded = () =>
        {
            view.Show(currentAdViewPosition);
            Log.Info("Banner loaded and is " + (view.IsValid() ? "valid" : "invalid") + ".");
        };
        view.OnFailed = error =>
        {
            view.Dispose();
            RequestAdmobBanner();
            Log.Info("Banner failed to load with error: " + error);
        };
        view.OnImpression = () => Log.Info("Banner logged impression.");
        view.OnClicked = () => Log.Info("Banner clicked.");
        view.LoadAd();
    }

    public void RequestAdmobBanner()
    {
        Log.Info("Loading Admob Banner");
        // An older AdMob view is left as it is; only the newest is kept.
        bannerView = Networks.AdMob.CreateBannerView(AdmobAndroidBannerID, AdMobAdSize.SmartBanner, AdMobPosition.Top);
        bannerView.Loaded += HandleOnAdLoaded;
        bannerView.FailedToLoad += HandleOnBannerAdFailedToLoad;
        bannerView.LoadAd(AdMobRequest.Default);
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        // No Audience Network banner may show over the AdMob one.
        if (adView is not null) adView.Dispose();
        else bannerView?.Show();
        Log.Info("HandleAdLoaded event received");
    }

    public void HandleOnBannerAdFailedToLoad(object? sender, AdMobFailedEventArgs args) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HideBanner()
    {
        adView?.Dispose();
        bannerView?.Hide();
    }

    // ---- interstitials ----

    public void LoadFBInterstitial()
    {
        Log.Info("Loading FB Interstitial");
        var ad = Networks.Audience.CreateInterstitial(fbAndroidInterstitalID);
        interstitialAd = ad;
        ad.Register(GameObject);
        ad.OnLoaded = () =>
        {
            isLoaded = true;
            didClose = false;
            Log.Info("FB Interstitial Ad loaded and is " + (ad.IsValid() ? "valid" : "invalid") + ".");
        };
        ad.OnFailed = error => Log.Info("FB Interstitial ad failed to load with error: " + error);
        ad.OnImpression = () => Log.Info("FB Interstitial ad logged impression.");
        ad.OnClicked = () => Log.Info("Interstitial ad clicked.");
        ad.OnClosed = () =>
        {
            Log.Info("Interstitial ad did close.");
            didClose = true;
            // The one that closed: a replacement already loading in interstitialAd goes on loading.
            ad.Dispose();
        };
        ad.OnActivityDestroyed = () =>
        {
            if (didClose) return;
            Log.Info("Interstitial activity destroyed without being closed first.");
            Log.Info("Game should resume.");
        };
        ad.LoadAd();
    }

    public void RequestAdmobInterstitial()
    {
        Log.Info("Loading Admob Interstitial");
        interstitial = Networks.AdMob.CreateInterstitial(AdmobAndroidInterstitialID);
        interstitial.Loaded += HandleOnInterstitialAdLoaded;
        interstitial.FailedToLoad += HandleOnInterstitialAdFailedToLoad;
        interstitial.LoadAd(AdMobRequest.Default);
    }

    public void HandleOnInterstitialAdLoaded(object? sender, EventArgs args) => Log.Info("HandleAdLoaded event received");

    public void HandleOnInterstitialAdFailedToLoad(object? sender, AdMobFailedEventArgs args) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void ShowAdBeforeGamePlay()
    {
        // The loaded flag is shared with the rewarded video, so it alone does not mean this
        // interstitial is there: asking an unloaded one to show would show nothing, skip AdMob's,
        // and throw away the flag the loaded video still needs.
        if (isLoaded && interstitialAd is not null && interstitialAd.IsValid())
        {
            interstitialAd.Show();
            isLoaded = false;
            LoadFBInterstitial();
            return;
        }
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.Show();
            RequestAdmobInterstitial();
        }
    }

    // ---- videos at pause and after play ----

    public void ShowAdAfterGamePlay()
    {
        int n = VideoAdsCalls;
        var options = new VideoShowOptions();
        var video = Networks.Video;
        if (n % 2 == 0)
        {
            if (video.IsReady("video")) video.Show("video", options);
            else if (video.IsReady("video1")) video.Show("video1", options);
        }
        else
        {
            if (video.IsReady("video1")) video.Show("video1", options);
            else
            {
                Log.Info("asdfasdfasdf != 01 " + n.ToString(CultureInfo.InvariantCulture));
                if (video.IsReady("video")) video.Show("video", options);
            }
        }
        VideoAdsCalls++;
    }

    // ---- store pages ----

    public void MoreGames() => App.Services.OpenUrl(moreGamesGooglePlay ?? "");

    public void RateUsRUL() => App.Services.OpenUrl("https://" + StoreHost + "/store/apps/details?id=" + rateUsGooglePlay);
}
