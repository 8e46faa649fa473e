namespace Rendezvous.Platform;

public enum AudienceBannerSize { Height50, Height90 }
public enum AudienceBannerPosition { Top, Bottom }

/// <summary>The simulated Audience Network client: banners, interstitials and rewarded videos made per placement.</summary>
public sealed class AudienceNetwork
{
    public const string Name = "Audience Network";

    private readonly AdNetworks _networks;
    private readonly List<string> _loads = new();

    internal AudienceNetwork(AdNetworks networks) => _networks = networks;

    /// <summary>"kind placement" of every load asked for, oldest first, so a test can check what the game passed.</summary>
    public IReadOnlyList<string> Loads => _loads;

    public AudienceBannerView CreateBannerView(string placementId, AudienceBannerSize size) => new(_networks, this, placementId, size);
    public AudienceInterstitial CreateInterstitial(string placementId) => new(_networks, this, placementId);
    public AudienceRewardedVideo CreateRewardedVideo(string placementId) => new(_networks, this, placementId);

    internal void RecordLoad(string kind, string placementId) => _loads.Add(kind + " " + placementId);
}

/// <summary>
/// One Audience Network ad. Its callbacks reach the game only through the scene object it is
/// registered with, on the main thread, and only while that object lives and the ad is not disposed.
/// </summary>
public abstract class AudienceAd
{
    private protected readonly AdNetworks Networks;
    private readonly AudienceNetwork _network;
    private bool _loading;

    private protected AudienceAd(AdNetworks networks, AudienceNetwork network, string placementId)
    {
        Networks = networks;
        _network = network;
        PlacementId = placementId;
    }

    public string PlacementId { get; }
    public GameObject? Owner { get; private set; }
    public bool IsDisposed { get; private set; }
    /// <summary>Loaded and not yet shown or disposed.</summary>
    public bool IsLoaded { get; private protected set; }

    public Action? OnLoaded { get; set; }
    public Action<string>? OnFailed { get; set; }
    public Action? OnImpression { get; set; }
    public Action? OnClicked { get; set; }

    private protected abstract string Kind { get; }

    public void Register(GameObject owner) => Owner = owner;

    /// <summary>The network's own check: a loaded ad that has not been disposed.</summary>
    public bool IsValid() => IsLoaded && !IsDisposed;

    public void LoadAd()
    {
        if (IsDisposed || _loading) return;
        _loading = true;
        _network.RecordLoad(Kind, PlacementId);
        var b = Networks.Behaviour(AdSettings.AudienceNetwork, Kind);
        switch (b.Fill)
        {
            case AdFill.Fills:
                Networks.After(b.Seconds, () => { _loading = false; if (IsDisposed) return; IsLoaded = true; Deliver(OnLoaded); });
                break;
            case AdFill.Fails:
                Networks.After(b.Seconds, () => { _loading = false; Deliver(OnFailed, b.Message); });
                break;
        }
    }

    public virtual void Dispose()
    {
        IsDisposed = true;
        IsLoaded = false;
    }

    private protected void Deliver(Action? callback)
    {
        if (callback is not null && !IsDisposed && Owner is { IsDestroyed: false }) callback();
    }

    private protected void Deliver(Action<string>? callback, string text)
    {
        if (callback is not null && !IsDisposed && Owner is { IsDestroyed: false }) callback(text);
    }
}

public sealed class AudienceBannerView : AudienceAd
{
    private AdBanner? _shown;

    internal AudienceBannerView(AdNetworks networks, AudienceNetwork network, string placementId, AudienceBannerSize size)
        : base(networks, network, placementId) => Size = size;

    public AudienceBannerSize Size { get; }
    public bool IsShown => _shown is not null;
    private protected override string Kind => "banner";

    /// <summary>Puts the loaded banner on the screen; the network logs an impression a moment later.</summary>
    public bool Show(AudienceBannerPosition position)
    {
        if (!IsLoaded || IsDisposed || _shown is not null) return false;
        _shown = new AdBanner(AudienceNetwork.Name, PlacementId, Size == AudienceBannerSize.Height90 ? 90 : AdScreen.BannerHeight,
            () => Deliver(OnClicked))
        { AtBottom = position == AudienceBannerPosition.Bottom };
        Networks.Screen.AddBanner(_shown);
        Networks.After(0, () => Deliver(OnImpression));
        return true;
    }

    public override void Dispose()
    {
        Networks.Screen.RemoveBanner(_shown);
        _shown = null;
        base.Dispose();
    }
}

/// <summary>An Audience Network full-screen ad: shown once, then it reports its close and the end of its activity.</summary>
public abstract class AudienceFullScreenAd : AudienceAd
{
    private protected AudienceFullScreenAd(AdNetworks networks, AudienceNetwork network, string placementId)
        : base(networks, network, placementId) { }

    public Action? OnClosed { get; set; }
    /// <summary>Its full-screen activity went away; after a normal close this comes right after <see cref="OnClosed"/>.</summary>
    public Action? OnActivityDestroyed { get; set; }

    private protected abstract string Title { get; }
    private protected abstract float Length(AdBehaviour b);

    /// <summary>Shows the loaded ad; an ad that has not loaded shows nothing and says so.</summary>
    public bool Show()
    {
        if (!IsValid())
        {
            Networks.Log.Info($"{AudienceNetwork.Name}: the {Title.ToLowerInvariant()} for {PlacementId} has not loaded, so nothing is shown");
            return false;
        }
        var b = Networks.Behaviour(AdSettings.AudienceNetwork, Kind);
        IsLoaded = false;
        if (b.End == AdVideoEnd.Failed)
        {
            Networks.After(0, () => Deliver(OnActivityDestroyed));
            return true;
        }
        var ad = new FullScreenAd(AudienceNetwork.Name, Title, PlacementId, Length(b), b.End)
        {
            Gone = _ => Networks.After(0, () => { Deliver(OnClosed); Deliver(OnActivityDestroyed); }),
            Clicked = () => Networks.After(0, () => Deliver(OnClicked)),
        };
        if (!Networks.Screen.Open(ad)) return false;
        Networks.After(0, () => Deliver(OnImpression));
        return true;
    }
}

public sealed class AudienceInterstitial : AudienceFullScreenAd
{
    internal AudienceInterstitial(AdNetworks networks, AudienceNetwork network, string placementId) : base(networks, network, placementId) { }
    private protected override string Kind => "interstitial";
    private protected override string Title => "Interstitial";
    private protected override float Length(AdBehaviour b) => 0;
}

/// <summary>
/// An Audience Network rewarded video. The network checks a reward with its server only for videos
/// made with reward data, which this client never sends, so the two validation callbacks stay quiet.
/// </summary>
public sealed class AudienceRewardedVideo : AudienceFullScreenAd
{
    internal AudienceRewardedVideo(AdNetworks networks, AudienceNetwork network, string placementId) : base(networks, network, placementId) { }
    public Action? OnRewardValidated { get; set; }
    public Action? OnRewardNotValidated { get; set; }
    private protected override string Kind => "rewardedVideo";
    private protected override string Title => "Rewarded video";
    private protected override float Length(AdBehaviour b) => b.Length;
}
