namespace Rendezvous.Platform;

/// <summary>A banner on the screen: a strip across the top, marked as a test ad.</summary>
public sealed class AdBanner
{
    internal AdBanner(string network, string detail, float height, Action? clicked)
    {
        Network = network;
        Detail = detail;
        Height = height;
        Clicked = clicked;
        Caption = network + " test banner";
    }

    public string Network { get; }
    /// <summary>The placement or ad unit it was asked for: for the log, never for the screen.</summary>
    public string Detail { get; }
    /// <summary>What the banner says about itself: its network and kind.</summary>
    public string Caption { get; }
    public float Height { get; }
    public bool AtBottom { get; init; }
    internal Action? Clicked { get; }
}

/// <summary>
/// The interstitial or video that covers the whole screen. An interstitial can be closed at once; a
/// video runs its length with a countdown, can be skipped after <see cref="AdScreen.SkipAfter"/>
/// seconds, and can be closed once it has ended.
/// </summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(string network, string title, string detail, float length, AdVideoEnd scripted)
    {
        Network = network;
        Title = title;
        Detail = detail;
        Length = length;
        Scripted = scripted;
        Caption = network + " \u00b7 test " + title.ToLowerInvariant();
        // A placement's identifier means nothing to a player (a test one reads "YOUR_PLACEMENT_ID");
        // what the kind asks of them does.
        Note = length <= 0 ? "Close it to go on"
            : title.StartsWith("Rewarded", StringComparison.Ordinal) ? "Watch it to the end to earn the coins"
            : $"It can be skipped after {SkipAfterText} s";
    }

    private static readonly string SkipAfterText = AdScreen.SkipAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string Network { get; }
    /// <summary>"Interstitial", "Video" or "Rewarded video".</summary>
    public string Title { get; }
    /// <summary>The placement or ad unit it was asked for: for the log, never for the screen.</summary>
    public string Detail { get; }
    /// <summary>The heading on the screen: the network and the kind of ad.</summary>
    public string Caption { get; }
    /// <summary>The line under the heading: what this kind of ad asks of the player.</summary>
    public string Note { get; }
    /// <summary>Seconds the video runs; 0 for an interstitial.</summary>
    public float Length { get; }
    public bool IsVideo => Length > 0;
    public double Elapsed { get; internal set; }
    /// <summary>The video has run to its end and waits to be closed.</summary>
    public bool HasEnded { get; internal set; }
    public bool CanSkip => IsVideo && !HasEnded && Elapsed >= AdScreen.SkipAfter;
    public bool CanClose => !IsVideo || HasEnded;
    public int SecondsLeft => IsVideo ? Math.Max(0, (int)Math.Ceiling(Length - Elapsed - 1e-9)) : 0;
    public int SecondsToSkip => Math.Max(0, (int)Math.Ceiling(AdScreen.SkipAfter - Elapsed - 1e-9));

    /// <summary>How the settings say this video ends when left alone: a skipped one ends itself at the skip mark.</summary>
    internal AdVideoEnd Scripted { get; }
    /// <summary>The video reached its end (a rewarded video pays here on some networks).</summary>
    internal Action? Completed { get; init; }
    /// <summary>The ad went away: finished (closed after the end, or an interstitial closed) or skipped.</summary>
    internal Action<AdVideoEnd>? Gone { get; init; }
    internal Action? Clicked { get; init; }
}

/// <summary>
/// What the ads show over the game, laid out in canvas units so the host can draw it and a test
/// can click it. While a full-screen ad shows the game reads no input at all; a press that starts
/// on a banner belongs to the banner.
/// </summary>
public sealed class AdScreen
{
    public const float SkipAfter = 5f;
    public const float BannerHeight = 50f;

    private readonly AdNetworks _networks;
    private readonly List<AdBanner> _banners = new();
    private string? _pressedOn;
    private AdBanner? _bannerPress;

    internal AdScreen(AdNetworks networks) => _networks = networks;

    public IReadOnlyList<AdBanner> Banners => _banners;
    public FullScreenAd? FullScreen { get; private set; }
    /// <summary>Whether the game below gets no input.</summary>
    public bool CoversGame => FullScreen is not null;

    private UiSystem Ui => _networks.App.Ui;
    private InputState Input => _networks.App.Input;

    /// <summary>The whole window in canvas units.</summary>
    public UiRect Area => Ui.CanvasRect;

    public UiRect BannerRect(AdBanner banner) =>
        new(0, banner.AtBottom ? Area.Bottom - banner.Height : 0, Area.Width, banner.Height);

    public UiRect CloseButtonRect => new(Area.Right - 24 - 170, 24, 170, 60);
    public UiRect SkipButtonRect => new(Area.Right - 24 - 220, Area.Bottom - 24 - 72, 220, 72);

    internal void AddBanner(AdBanner banner)
    {
        if (!_banners.Contains(banner)) _banners.Add(banner);
    }

    internal void RemoveBanner(AdBanner? banner)
    {
        if (banner is null) return;
        _banners.Remove(banner);
        if (_bannerPress == banner) _bannerPress = null;
    }

    /// <summary>Puts a full-screen ad up; refused while another one shows.</summary>
    internal bool Open(FullScreenAd ad)
    {
        if (FullScreen is not null)
        {
            _networks.Log.Info($"{ad.Network}: a full-screen ad already shows, so the {ad.Title.ToLowerInvariant()} is not shown");
            return false;
        }
        FullScreen = ad;
        _pressedOn = null;
        // Blocked at once: the rest of the frame that opened the ad must not reach the game either.
        Input.BlockForAd(true);
        Input.PointerBlocked = false;
        return true;
    }

    internal void Tick(float seconds)
    {
        Input.BlockForAd(FullScreen is not null);

        var ad = FullScreen;
        if (ad is not null)
        {
            ad.Elapsed += seconds;
            if (ad.IsVideo && !ad.HasEnded && ad.Elapsed >= ad.Length - 1e-6)
            {
                ad.HasEnded = true;
                ad.Completed?.Invoke();
            }
            if (ad.Scripted == AdVideoEnd.Skipped && ad.CanSkip) { Close(AdVideoEnd.Skipped); return; }
            TakeFullScreenInput(ad);
            return;
        }
        TakeBannerInput();
    }

    private void TakeFullScreenInput(FullScreenAd ad)
    {
        var input = Input;
        if (input.RawKeyDown(Key.Escape) || input.RawPadButtonDown(PadButton.B))
        {
            if (ad.CanClose) { Close(AdVideoEnd.Finished); return; }
            if (ad.CanSkip) { Close(AdVideoEnd.Skipped); return; }
        }
        var p = Ui.ToCanvas(input.MousePosition);
        if (input.RawMouseButtonDown(MouseButton.Left))
            _pressedOn = ad.CanClose && CloseButtonRect.Contains(p) ? "close" : ad.CanSkip && SkipButtonRect.Contains(p) ? "skip" : "ad";
        if (_pressedOn is not null && input.RawMouseButtonUp(MouseButton.Left))
        {
            string on = _pressedOn;
            _pressedOn = null;
            if (on == "close" && ad.CanClose && CloseButtonRect.Contains(p)) Close(AdVideoEnd.Finished);
            else if (on == "skip" && ad.CanSkip && SkipButtonRect.Contains(p)) Close(AdVideoEnd.Skipped);
            else if (on == "ad") ad.Clicked?.Invoke();
        }
    }

    private void TakeBannerInput()
    {
        var input = Input;
        var p = Ui.ToCanvas(input.MousePosition);
        if (input.RawMouseButtonDown(MouseButton.Left))
        {
            _bannerPress = null;
            for (int i = _banners.Count - 1; i >= 0; i--)
                if (BannerRect(_banners[i]).Contains(p)) { _bannerPress = _banners[i]; break; }
        }
        // The frame of the release still belongs to the banner, or the game would see a release without its press.
        bool pressing = _bannerPress is not null;
        if (_bannerPress is not null && !input.RawMouseButton(MouseButton.Left))
        {
            var pressed = _bannerPress;
            _bannerPress = null;
            if (BannerRect(pressed).Contains(p)) pressed.Clicked?.Invoke();
        }
        input.PointerBlocked = pressing;
    }

    /// <summary>Takes the full-screen ad down and tells its network how it went.</summary>
    internal void Close(AdVideoEnd how)
    {
        var ad = FullScreen;
        if (ad is null) return;
        FullScreen = null;
        _pressedOn = null;
        Input.BlockForAd(false);
        Input.BlockToFrameEnd();
        ad.Gone?.Invoke(how);
    }
}
