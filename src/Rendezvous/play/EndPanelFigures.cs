using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Play;

/// <summary>
/// What an end panel says about the play: the time that was left on the clock and the day's stars
/// as the store keeps them, the same count the day screen will show. It sits on the panel and
/// fills it in while the panel shows.
/// </summary>
public sealed class EndPanelFigures : Component
{
    public GameManager Manager = null!;
    /// <summary>Three star labels, lit up to the stored count; none on the loss panel.</summary>
    public Text[] Stars = Array.Empty<Text>();
    public Text TimeLeftText = null!;
    /// <summary>On the win panel, says when an earlier, faster win's stars stand; on the loss panel, the stars of a day won before.</summary>
    public Text? NoteText;
    /// <summary>The loss panel: no stars earned, and no time left after the clock ran out.</summary>
    public bool IsLoss;
    /// <summary>The level's full time limit, which the stars are counted against (the manager counts its own copy down).</summary>
    public float Limit;

    public static readonly Color Lit = Color.FromHex("ffd54a");
    public static readonly Color Unlit = new(1f, 1f, 1f, 0.22f);

    private int _level;
    // Made once a showing: the panel asks the store every frame it is up.
    private string _starsKey = "";
    private int _shownStars = -1;

    protected override void OnEnable()
    {
        _level = Preferences.Instance.Level;
        _starsKey = _level >= 1 ? LevelStars.Key(_level) : "";
        _shownStars = -1;
        float left = Left;
        bool timeUp = left <= 0;
        // After the clock ran out the reason says it all.
        TimeLeftText.Content = IsLoss && timeUp ? "" : Strings.Format("end.timeLeft", ClockOf(left));
        Update();
    }

    protected override void Update()
    {
        if (_level < 1) return;
        int earned = Limit > 0 ? LevelStars.ForTimeLeft(Left, Limit) : 0;
        int stored = Math.Clamp(Store.GetInt(_starsKey), 0, 3);
        // A win's stars are kept unless a faster win already holds more: the count the store keeps.
        if (!IsLoss) stored = Math.Max(stored, earned);
        if (stored == _shownStars) return;
        _shownStars = stored;
        for (int i = 0; i < Stars.Length; i++) Stars[i].Color = i < stored ? Lit : Unlit;
        if (NoteText is null) return;
        // A loss earns nothing; it only recalls the stars of a day won before.
        NoteText.Content = IsLoss
            ? (stored > 0 ? Strings.Format("end.bestOnDay", StarRow(stored)) : "")
            : earned < stored ? Strings.Format("end.bestStands", stored, earned) : "";
    }

    private static readonly string[] Rows = ["☆☆☆", "★☆☆", "★★☆", "★★★"];

    private static string StarRow(int stars) => Rows[Math.Clamp(stars, 0, 3)];

    private float Left => _level >= 1 && _level <= Manager.LevelTime.Length ? Math.Max(0, Manager.LevelTime[_level - 1]) : 0;

    // Whole seconds, rounded down, as the clock itself showed them.
    private static string ClockOf(float seconds) => ClockTexts.Of((int)MathF.Floor(seconds / 60f), (int)MathF.Floor(seconds % 60f));
}
