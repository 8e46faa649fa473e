using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Scenes;

/// <summary>
/// The way strip under the objective line: a dark track with a notch for straight ahead and a
/// bright tag sliding along it towards the next turn of the way, carrying the distance to the goal.
/// A goal behind pins the tag to the edge it is nearer, pointing round.
/// </summary>
public static class GuideStrip
{
    public const float Width = 600f;
    public const float TagWidth = 250f;
    /// <summary>Degrees from straight ahead to the strip's edge.</summary>
    public const float HalfSpan = 90f;
    /// <summary>Just under the objective line; while the briefing banner shows, under the banner.</summary>
    public const float Top = 122f;
    public const float TopUnderBanner = 206f;

    public static GuideStripView Build(Scene scene, GameObject parent)
    {
        // At a larger text size the strip and its tag grow with the words, so the distance reads at the size chosen.
        float grow = Math.Max(1f, scene.App.Services.Display.TextScale);
        float width = Width * (1 + (grow - 1) * 0.6f), tagWidth = TagWidth * grow, height = 40 + 24 * (grow - 1), tagHeight = 32 + 24 * (grow - 1);
        var holder = scene.Create("GuideStrip", parent);
        holder.AddComponent<Widget>().Fill();
        var root = scene.Create("Strip", holder);
        root.AddComponent<Widget>().At(0.5f, 0f, 0, Top, width, height);
        var track = UiKit.Box(scene, root, "Track", 0.5f, 0.5f, 0, 0, width, height, UiKit.PanelColor, 12);
        track.BlocksPointer = false;
        track.Outline = new Color(1, 1, 1, 0.35f);
        var notch = UiKit.Box(scene, root, "Ahead", 0.5f, 0f, 0, 0, 4, 10, new Color(1, 1, 1, 0.8f), 1);
        notch.BlocksPointer = false;
        var tag = UiKit.Box(scene, root, "Tag", 0.5f, 0.5f, 0, 0, tagWidth, tagHeight, Color.FromHex("41e0a2"), 10);
        tag.BlocksPointer = false;
        tag.Outline = new Color(0.05f, 0.06f, 0.1f, 0.9f);
        var text = UiKit.Label(scene, tag.GameObject, "Text", "", 0.5f, 0.5f, 0, 0, tagWidth, tagHeight, size: 20, color: new Color(0.05f, 0.06f, 0.1f), bold: true);
        text.Wrap = false;
        var view = holder.AddComponent(new GuideStripView
        {
            Strip = root,
            TagPlate = tag,
            TagText = text,
            StripWidth = width,
            StripHeight = height,
            TagWidth = tagWidth,
            TagHeight = tagHeight,
        });
        root.SetActive(false);
        return view;
    }
}

/// <summary>Draws the way strip from the guide's reading, so the strip shows exactly what the reading holds.</summary>
public sealed class GuideStripView : Component
{
    public WayGuide? Guide;
    public GameObject Strip = null!;
    /// <summary>The briefing banner, which the strip keeps clear of.</summary>
    public GameObject? Banner;
    public Image TagPlate = null!;
    public Text TagText = null!;
    /// <summary>The strip's and the tag's sizes as built for the player's text size.</summary>
    public float StripWidth = GuideStrip.Width, StripHeight = 40, TagWidth = GuideStrip.TagWidth, TagHeight = 32;
    private static readonly Color GoalColour = Color.FromHex("41e0a2");
    private static readonly Color MeetColour = Color.FromHex("ff8fb1");

    /// <summary>Where the tag's middle stands, from -1 at the left edge to 1 at the right, for a bearing.</summary>
    public static float Place(float bearing) => Math.Clamp(bearing / GuideStrip.HalfSpan, -1f, 1f);

    /// <summary>The tag's words for a reading: the distance, with an arrow for straight on or round behind.</summary>
    public static string Words(GuideReading r)
    {
        string said = r.Place.Length == 0 ? r.DistanceText : $"{r.Place} · {r.DistanceText}";
        if (MathF.Abs(r.Bearing) <= GuideReading.AheadWithin) return "▲ " + said;
        if (r.Bearing < -GuideStrip.HalfSpan) return "◀ " + said;
        if (r.Bearing > GuideStrip.HalfSpan) return said + " ▶";
        return said;
    }

    // The words change only when the metres, the place or the arrow do, and a walk or a drive shows
    // the same few hundred again and again: each is made the first time it is shown and kept.
    private readonly Dictionary<(string Place, int Arrow, int Metres), string> _made = new();
    private string _words = "";
    private (string Place, int Arrow, int Metres) _wordsKey = ("", int.MinValue, -1);

    private string WordsFor(GuideReading r)
    {
        // Past 999 m every distance reads the same; a distance that rounds to 1000 m is its own.
        int metres = r.Distance >= 1000 ? 1001 : (int)MathF.Round(r.Distance);
        int arrow = MathF.Abs(r.Bearing) <= GuideReading.AheadWithin ? 0 : r.Bearing < -GuideStrip.HalfSpan ? -1 : r.Bearing > GuideStrip.HalfSpan ? 1 : 2;
        var key = (r.Place, arrow, metres);
        if (key != _wordsKey)
        {
            if (!_made.TryGetValue(key, out var words)) _made[key] = words = Words(r);
            (_words, _wordsKey) = (words, key);
        }
        return _words;
    }

    /// <summary>The reading the strip shows on screen now; not shown while the strip is hidden.</summary>
    public GuideReading Drawn { get; private set; }

    protected override void OnDisable() => Drawn = default;

    protected override void LateUpdate()
    {
        if (Guide is null) return;
        var r = Guide.Reading;
        Drawn = r;
        if (Strip.ActiveSelf != r.Shown) Strip.SetActive(r.Shown);
        if (!r.Shown) return;
        float top = Banner is { ActiveInHierarchy: true } ? GuideStrip.TopUnderBanner : GuideStrip.Top;
        Strip.GetComponent<Widget>()!.At(0.5f, 0f, 0, top, StripWidth, StripHeight);
        float room = (StripWidth - TagWidth) / 2 - 4;
        TagPlate.At(0.5f, 0.5f, Place(r.Bearing) * room, 0, TagWidth, TagHeight);
        TagPlate.Color = r.Goal == GuideGoal.Meet ? MeetColour : GoalColour;
        TagText.Content = WordsFor(r);
    }
}
