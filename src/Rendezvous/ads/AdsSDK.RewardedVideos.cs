using System.Globalization;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Ads;

/// <summary>
/// Rewarded videos: the get-coins button shows one from the first network that has one ready
/// (the video network, then AdMob, then Audience Network) and each network's own callback pays
/// <see cref="RewardCoins"/>, saved at once. With none ready the front end's no-video panel shows.
/// </summary>
public sealed partial class AdsSDK
{
    public const int RewardCoins = 100;
    /// <summary>The no-video panel is this child of the front end's "Canvas".</summary>
    public const int NoVideoPanelIndex = 6;

    public static string SkippedReason => Strings.Get("coins.skipped");
    public static string FailedReason => Strings.Get("coins.failed");
    public static string StoppedReason => Strings.Get("coins.stopped");

    /// <summary>
    /// A rewarded video went away without paying, with the sentence that says why: a player who
    /// skipped would otherwise wonder where the coins went.
    /// </summary>
    public event Action<string>? RewardWithheld;

    // Which network's rewarded video is up and not yet paid; the others' callbacks stay silent.
    private string? _unpaidVideo;

    private void Withhold(string network, string reason)
    {
        if (_unpaidVideo != network) return;
        _unpaidVideo = null;
        RewardWithheld?.Invoke(reason);
    }

    public bool isRewardVideoAvailable() =>
        (rewardBasedVideo is not null && rewardBasedVideo.IsLoaded()) || isLoaded || Networks.Video.IsReady(placementId);

    /// <summary>The get-coins button's call.</summary>
    public void ShowRewardedVideoAd()
    {
        var options = new VideoShowOptions { ResultCallback = HandleShowResult };
        if (Networks.Video.IsReady(placementId))
        {
            _unpaidVideo = VideoAdNetwork.Name;
            Networks.Video.Show(placementId, options);
            return;
        }
        if (rewardBasedVideo is not null && rewardBasedVideo.IsLoaded())
        {
            _unpaidVideo = AdMobNetwork.Name;
            rewardBasedVideo.Show();
            RequestAdmobRewardBasedVideo();
            return;
        }
        // As with the interstitial, the shared flag may have been set by the other ad: only a video
        // that has loaded is asked to show, or the player would get neither a video nor the panel.
        if (isLoaded && rewardedVideoAd is not null && rewardedVideoAd.IsValid())
        {
            _unpaidVideo = AudienceNetwork.Name;
            rewardedVideoAd.Show();
            isLoaded = false;
            LoadFBRewardedVideo();
            return;
        }
        ShowNoVideoPanel();
    }

    private void ShowNoVideoPanel()
    {
        var canvas = App.Find("Canvas");
        if (canvas is null || canvas.ChildCount <= NoVideoPanelIndex)
        {
            Log.Warning($"no rewarded video is ready, and there is no no-video panel to say so (\"Canvas\" needs a child at index {NoVideoPanelIndex})");
            return;
        }
        canvas.GetChild(NoVideoPanelIndex).SetActive(true);
    }

    public void HandleShowResult(VideoShowResult result)
    {
        switch (result)
        {
            case VideoShowResult.Finished:
                if (_unpaidVideo == VideoAdNetwork.Name) _unpaidVideo = null;
                GrantReward();
                break;
            case VideoShowResult.Skipped:
                Log.Warning("Video was skipped - Do NOT reward the player");
                Withhold(VideoAdNetwork.Name, SkippedReason);
                break;
            case VideoShowResult.Failed:
                Log.Error("Video failed to show");
                Withhold(VideoAdNetwork.Name, FailedReason);
                break;
        }
    }

    /// <summary>Whatever a network says it pays, the player gets the same coins, written to the store at once.</summary>
    private static void GrantReward()
    {
        var prefs = Preferences.Instance;
        prefs.Score = prefs.Score + RewardCoins;
    }

    // ---- AdMob ----

    // Once for the whole run: the object is shared and loaded again after every show, so a second
    // set of handlers would pay every reward twice.
    private void AttachRewardBasedVideoHandlers(AdMobRewardedVideo video)
    {
        video.Loaded += HandleRewardBasedVideoLoaded;
        video.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        video.Opening += HandleRewardBasedVideoOpened;
        video.Started += HandleRewardBasedVideoStarted;
        video.Closed += HandleRewardBasedVideoClosed;
        video.Rewarded += HandleRewardBasedVideoRewarded;
        video.LeavingApplication += HandleRewardBasedVideoLeftApplication;
    }

    public void RequestAdmobRewardBasedVideo()
    {
        Log.Info("Loading Admob Rewarded Video");
        rewardBasedVideo?.LoadAd(AdMobRequest.Default, AdmobAndroidRewardedVideoID);
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdMobFailedEventArgs args) =>
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleRewardBasedVideoClosed event received");
        // The reward comes before the close; a close with none still owed means it ended early.
        Withhold(AdMobNetwork.Name, StoppedReason);
    }

    public void HandleRewardBasedVideoRewarded(object? sender, AdMobReward args)
    {
        if (_unpaidVideo == AdMobNetwork.Name) _unpaidVideo = null;
        GrantReward();
        Log.Info("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
    }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoLeftApplication event received");

    // ---- Audience Network ----

    public void LoadFBRewardedVideo()
    {
        Log.Info("Loading FB Rewarded Video");
        var ad = Networks.Audience.CreateRewardedVideo(fbAndroidRewardedID);
        rewardedVideoAd = ad;
        ad.Register(GameObject);
        ad.OnLoaded = () =>
        {
            Log.Info("RewardedVideo ad loaded.");
            isLoaded = true;
            didClose = false;
            Log.Info("RewardedVideo Ad loaded and is " + (ad.IsValid() ? "valid" : "invalid") + ".");
        };
        ad.OnFailed = error => Log.Info("RewardedVideo ad failed to load with error: " + error);
        ad.OnImpression = () => Log.Info("RewardedVideo ad logged impression.");
        ad.OnClicked = () => Log.Info("RewardedVideo ad clicked.");
        ad.OnRewardValidated = () => Log.Info("Rewarded video ad validated by server");
        ad.OnRewardNotValidated = () => Log.Info("Rewarded video ad not validated, or no response from server");
        ad.OnClosed = () =>
        {
            Log.Info("Rewarded video ad did close.");
            didClose = true;
            if (_unpaidVideo == AudienceNetwork.Name) _unpaidVideo = null;
            GrantReward();
            // The one that closed: the replacement loading in rewardedVideoAd goes on loading.
            ad.Dispose();
        };
        ad.OnActivityDestroyed = () =>
        {
            if (didClose) return;
            Log.Info("Rewarded video activity destroyed without being closed first.");
            Log.Info("Game should resume. User should not get a reward.");
            Withhold(AudienceNetwork.Name, FailedReason);
        };
        ad.LoadAd();
    }
}
