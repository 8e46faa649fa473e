namespace Rendezvous.Platform;

/// <summary>
/// The three ad networks' clients, simulated on the machine: nothing here ever opens a connection.
/// Loads fill, fail or stay silent as the settings say, after seconds of the clock the host feeds
/// (so a headless test drives a whole ad flow by advancing frames), and every callback arrives on
/// the main thread at the start of a frame. Until <see cref="TurnOn"/> every load fails at once
/// and no video is ever ready, which is how the game runs with ads off.
/// </summary>
public sealed class AdNetworks
{
    private static readonly AdBehaviour Off = new() { Fill = AdFill.Fails, Seconds = 0, Message = "test ads are off" };

    private readonly List<(double At, long Order, Action Action)> _pending = new();
    private readonly List<(double At, long Order, Action Action)> _due = new();
    private long _order;

    internal AdNetworks(App app)
    {
        App = app;
        Screen = new AdScreen(this);
        Audience = new AudienceNetwork(this);
        AdMob = new AdMobNetwork(this);
        Video = new VideoAdNetwork(this);
    }

    internal App App { get; }
    internal Log Log => App.Log;

    public bool IsOn { get; private set; }
    public AdSettings Settings { get; private set; } = AdSettings.Default;
    public AudienceNetwork Audience { get; }
    public AdMobNetwork AdMob { get; }
    public VideoAdNetwork Video { get; }
    /// <summary>What the ads put over the game: banners and at most one full-screen ad.</summary>
    public AdScreen Screen { get; }

    /// <summary>Seconds of unscaled frame time since the app started: a paused game does not stop an ad.</summary>
    public double Now { get; private set; }

    /// <summary>Switches the test networks on with the behaviours to simulate; the hosts do it before the first scene.</summary>
    public void TurnOn(AdSettings settings)
    {
        IsOn = true;
        Settings = settings;
        Video.Restart();
        Log.Info("test ad networks on: every ad is simulated and marked as a test ad; nothing goes over the network");
    }

    internal AdBehaviour Behaviour(string network, string kind) => IsOn ? Settings.For(network, kind) : Off;

    /// <summary>Runs an action on the main thread in the first frame at least this many seconds from now (never within the current call).</summary>
    internal void After(double seconds, Action action) => _pending.Add((Now + Math.Max(0, seconds), _order++, action));

    /// <summary>The start of a frame: the ads on screen take their input and move on, then due callbacks run in order.</summary>
    internal void Tick(float seconds)
    {
        Now += seconds;
        Screen.Tick(seconds);
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].At <= Now + 1e-9) _due.Add(_pending[i]);
        if (_due.Count == 0) return;
        _pending.RemoveAll(p => p.At <= Now + 1e-9);
        _due.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
        var batch = _due.ToArray();
        _due.Clear();
        foreach (var (_, _, action) in batch)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"an ad callback failed: {e}"); }
        }
    }
}
