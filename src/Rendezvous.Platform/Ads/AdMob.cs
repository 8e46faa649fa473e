namespace Rendezvous.Platform;

public enum AdMobAdSize { Banner, SmartBanner }
public enum AdMobPosition { Top, Bottom }

/// <summary>A load request with no targeting, keywords, test devices or extras: the only kind the game makes.</summary>
public sealed class AdMobRequest
{
    private AdMobRequest() { }
    public static AdMobRequest Default { get; } = new();
}

public sealed class AdMobFailedEventArgs : EventArgs
{
    public AdMobFailedEventArgs(string message) => Message = message;
    public string Message { get; }
}

/// <summary>What AdMob says a rewarded video pays; the game decides what it really gives.</summary>
public sealed class AdMobReward : EventArgs
{
    public AdMobReward(string type, double amount) { Type = type; Amount = amount; }
    public string Type { get; }
    public double Amount { get; }
}

/// <summary>The simulated AdMob client. Its events are raised on the main thread at the start of a frame.</summary>
public sealed class AdMobNetwork
{
    public const string Name = "AdMob";

    private readonly AdNetworks _networks;
    private readonly List<string> _loads = new();

    internal AdMobNetwork(AdNetworks networks)
    {
        _networks = networks;
        RewardedVideo = new AdMobRewardedVideo(networks, this);
    }

    /// <summary>The application identifier given at initialisation; null until then.</summary>
    public string? AppId { get; private set; }
    /// <summary>"kind unit" of every load asked for, oldest first.</summary>
    public IReadOnlyList<string> Loads => _loads;
    /// <summary>The one rewarded-video object every caller shares for the whole run.</summary>
    public AdMobRewardedVideo RewardedVideo { get; }

    public void Initialize(string appId) => AppId = appId;

    public AdMobBannerView CreateBannerView(string unitId, AdMobAdSize size, AdMobPosition position) => new(_networks, this, unitId, size, position);
    public AdMobInterstitial CreateInterstitial(string unitId) => new(_networks, this, unitId);

    internal void RecordLoad(string kind, string unitId) => _loads.Add(kind + " " + unitId);

    /// <summary>Starts a load that ends in the loaded or the failed event, as the settings for the kind say.</summary>
    internal void Load(string kind, string unitId, Action loaded, Action<string> failed)
    {
        RecordLoad(kind, unitId);
        var b = _networks.Behaviour(AdSettings.AdMob, kind);
        if (b.Fill == AdFill.Fills) _networks.After(b.Seconds, loaded);
        else if (b.Fill == AdFill.Fails) _networks.After(b.Seconds, () => failed(b.Message));
    }
}

/// <summary>An AdMob banner view. Once loaded it shows itself, unless it was hidden first.</summary>
public sealed class AdMobBannerView
{
    private readonly AdNetworks _networks;
    private readonly AdMobNetwork _network;
    private AdBanner? _shown;
    private bool _loaded, _hidden, _destroyed;

    internal AdMobBannerView(AdNetworks networks, AdMobNetwork network, string unitId, AdMobAdSize size, AdMobPosition position)
    {
        _networks = networks;
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public AdMobAdSize Size { get; }
    public AdMobPosition Position { get; }
    public bool IsShown => _shown is not null;

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdMobFailedEventArgs>? FailedToLoad;

    public void LoadAd(AdMobRequest request)
    {
        if (_destroyed) return;
        _network.Load("banner", UnitId,
            () =>
            {
                if (_destroyed) return;
                _loaded = true;
                if (!_hidden) Show();
                Loaded?.Invoke(this, EventArgs.Empty);
            },
            message => { if (!_destroyed) FailedToLoad?.Invoke(this, new AdMobFailedEventArgs(message)); });
    }

    public void Show()
    {
        _hidden = false;
        if (!_loaded || _destroyed || _shown is not null) return;
        // A smart banner takes the full width at a height picked for the screen: taller on a tall window.
        float height = Size == AdMobAdSize.SmartBanner && _networks.Screen.Area.Height > 900 ? 90 : AdScreen.BannerHeight;
        _shown = new AdBanner(AdMobNetwork.Name, UnitId, height, null) { AtBottom = Position == AdMobPosition.Bottom };
        _networks.Screen.AddBanner(_shown);
    }

    public void Hide()
    {
        _hidden = true;
        _networks.Screen.RemoveBanner(_shown);
        _shown = null;
    }

    public void Destroy()
    {
        Hide();
        _destroyed = true;
    }
}

/// <summary>An AdMob interstitial, loaded once and shown once.</summary>
public sealed class AdMobInterstitial
{
    private readonly AdNetworks _networks;
    private readonly AdMobNetwork _network;
    private bool _loaded, _destroyed;

    internal AdMobInterstitial(AdNetworks networks, AdMobNetwork network, string unitId)
    {
        _networks = networks;
        _network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdMobFailedEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Closed;

    public void LoadAd(AdMobRequest request)
    {
        if (_destroyed) return;
        _network.Load("interstitial", UnitId,
            () => { if (_destroyed) return; _loaded = true; Loaded?.Invoke(this, EventArgs.Empty); },
            message => { if (!_destroyed) FailedToLoad?.Invoke(this, new AdMobFailedEventArgs(message)); });
    }

    public bool IsLoaded() => _loaded && !_destroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        var ad = new FullScreenAd(AdMobNetwork.Name, "Interstitial", UnitId, 0, AdVideoEnd.Finished)
        {
            Gone = _ => _networks.After(0, () => Closed?.Invoke(this, EventArgs.Empty)),
        };
        if (_networks.Screen.Open(ad)) _loaded = false;
    }

    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
    }
}

/// <summary>
/// AdMob's shared rewarded video. A show and the next load are separate: the load asked for right
/// after a show never cuts short the events of the video still on screen.
/// </summary>
public sealed class AdMobRewardedVideo
{
    private readonly AdNetworks _networks;
    private readonly AdMobNetwork _network;
    private bool _loaded;
    private int _loadCount;
    private string _unitId = "";

    internal AdMobRewardedVideo(AdNetworks networks, AdMobNetwork network)
    {
        _networks = networks;
        _network = network;
    }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdMobFailedEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Started;
    public event EventHandler<EventArgs>? Closed;
    public event EventHandler<AdMobReward>? Rewarded;
    public event EventHandler<EventArgs>? LeavingApplication;

    public void LoadAd(AdMobRequest request, string unitId)
    {
        _loaded = false;
        _unitId = unitId;
        // Only the newest load counts: an answer to an older one is dropped.
        int load = ++_loadCount;
        _network.Load("rewardedVideo", unitId,
            () => { if (load != _loadCount) return; _loaded = true; Loaded?.Invoke(this, EventArgs.Empty); },
            message => { if (load == _loadCount) FailedToLoad?.Invoke(this, new AdMobFailedEventArgs(message)); });
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded) return;
        var b = _networks.Behaviour(AdSettings.AdMob, "rewardedVideo");
        _loaded = false;
        if (b.End == AdVideoEnd.Failed)
        {
            _networks.After(0, () => Closed?.Invoke(this, EventArgs.Empty));
            return;
        }
        var ad = new FullScreenAd(AdMobNetwork.Name, "Rewarded video", _unitId, b.Length, b.End)
        {
            Completed = () => _networks.After(0, () => Rewarded?.Invoke(this, new AdMobReward(b.RewardType, b.RewardAmount))),
            Gone = _ => _networks.After(0, () => Closed?.Invoke(this, EventArgs.Empty)),
            Clicked = () => _networks.After(0, () => LeavingApplication?.Invoke(this, EventArgs.Empty)),
        };
        if (!_networks.Screen.Open(ad)) return;
        _networks.After(0, () =>
        {
            Opening?.Invoke(this, EventArgs.Empty);
            Started?.Invoke(this, EventArgs.Empty);
        });
    }
}
