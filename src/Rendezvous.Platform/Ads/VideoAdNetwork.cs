namespace Rendezvous.Platform;

public enum VideoShowResult { Failed, Skipped, Finished }

/// <summary>What a show asks for: the callback that learns how the video went, if any.</summary>
public sealed class VideoShowOptions
{
    public Action<VideoShowResult>? ResultCallback { get; init; }
}

/// <summary>
/// The simulated video ad network. It keeps its placements filled by itself: each becomes ready
/// some seconds after the networks start and again after each show, as the settings say. The
/// game only asks whether a placement is ready and shows it.
/// </summary>
public sealed class VideoAdNetwork
{
    public const string Name = "Video ad network";

    private readonly AdNetworks _networks;
    private readonly Dictionary<string, double> _readyAt = new();
    private readonly List<string> _shows = new();

    internal VideoAdNetwork(AdNetworks networks) => _networks = networks;

    /// <summary>Every placement shown, oldest first.</summary>
    public IReadOnlyList<string> Shows => _shows;

    public bool IsReady(string placementId) =>
        _networks.IsOn && _readyAt.TryGetValue(placementId, out double at) && _networks.Now >= at - 1e-9;

    public void Show(string placementId, VideoShowOptions? options = null)
    {
        var report = options?.ResultCallback;
        if (!IsReady(placementId))
        {
            if (report is not null) _networks.After(0, () => report(VideoShowResult.Failed));
            return;
        }
        var b = _networks.Behaviour(AdSettings.VideoAdNetwork, placementId);
        if (b.End == AdVideoEnd.Failed)
        {
            Refill(placementId, b);
            if (report is not null) _networks.After(0, () => report(VideoShowResult.Failed));
            return;
        }
        string title = placementId == "rewardedVideo" ? "Rewarded video" : "Video";
        var ad = new FullScreenAd(Name, title, placementId, b.Length, b.End)
        {
            Gone = how =>
            {
                Refill(placementId, b);
                var result = how == AdVideoEnd.Finished ? VideoShowResult.Finished : VideoShowResult.Skipped;
                if (report is not null) _networks.After(0, () => report(result));
            },
        };
        if (!_networks.Screen.Open(ad))
        {
            if (report is not null) _networks.After(0, () => report(VideoShowResult.Failed));
            return;
        }
        _shows.Add(placementId);
        // Not ready again while it shows.
        _readyAt[placementId] = double.PositiveInfinity;
    }

    /// <summary>Sets every placement to fill from now on, as the network does when it starts.</summary>
    internal void Restart()
    {
        _readyAt.Clear();
        foreach (string placement in AdSettings.Kinds[AdSettings.VideoAdNetwork])
        {
            var b = _networks.Behaviour(AdSettings.VideoAdNetwork, placement);
            if (b.Fill == AdFill.Fails) _networks.Log.Info($"{Name}: placement \"{placement}\" will not fill: {b.Message}");
            Refill(placement, b);
        }
    }

    private void Refill(string placement, AdBehaviour b) =>
        _readyAt[placement] = b.Fill == AdFill.Fills ? _networks.Now + b.Seconds : double.PositiveInfinity;
}
