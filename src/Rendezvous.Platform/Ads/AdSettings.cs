using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rendezvous.Platform;

/// <summary>How a test ad's load ends: it fills after some seconds, never answers, or fails with a message.</summary>
public enum AdFill { Fills, Never, Fails }

/// <summary>How a test video ends once shown: watched to the end, skipped by the viewer at 5 s, or failed to play.</summary>
public enum AdVideoEnd { Finished, Skipped, Failed }

/// <summary>What one network does for one kind of ad.</summary>
public sealed record AdBehaviour
{
    public AdFill Fill { get; init; } = AdFill.Fills;
    /// <summary>Seconds from the load (or, for the video network, from start and from the last show) to the fill or the failure.</summary>
    public float Seconds { get; init; } = 1f;
    public string Message { get; init; } = "No fill";
    public AdVideoEnd End { get; init; } = AdVideoEnd.Finished;
    /// <summary>How long a video runs, in seconds.</summary>
    public float Length { get; init; } = 15f;
    /// <summary>What the network says it pays for a rewarded video; the game decides what it really gives.</summary>
    public double RewardAmount { get; init; } = 10;
    public string RewardType { get; init; } = "coins";
}

/// <summary>
/// The behaviour of every simulated network for every kind of ad. Written as JSON: one object per
/// network, one object per kind, for example
/// <c>{ "admob": { "banner": { "fill": "fails", "seconds": 1, "message": "No fill" } } }</c>.
/// A kind not written keeps its default.
/// </summary>
public sealed class AdSettings
{
    public const string AudienceNetwork = "audienceNetwork";
    public const string AdMob = "admob";
    public const string VideoAdNetwork = "videoAdNetwork";

    /// <summary>The kinds each network serves; the video network's kinds are its placements.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Kinds = new Dictionary<string, string[]>
    {
        [AudienceNetwork] = ["banner", "interstitial", "rewardedVideo"],
        [AdMob] = ["banner", "interstitial", "rewardedVideo"],
        [VideoAdNetwork] = ["video", "video1", "rewardedVideo"],
    };

    private readonly Dictionary<(string, string), AdBehaviour> _behaviours = new();

    /// <summary>Every kind fills after a second and every video plays to its end.</summary>
    public static AdSettings Default => new();

    /// <summary>What the network does for a kind; kinds never written fill after a second.</summary>
    public AdBehaviour For(string network, string kind) =>
        _behaviours.TryGetValue((network, kind), out var b) ? b : new AdBehaviour();

    public AdSettings With(string network, string kind, AdBehaviour behaviour)
    {
        var copy = new AdSettings();
        foreach (var pair in _behaviours) copy._behaviours[pair.Key] = pair.Value;
        copy._behaviours[(network, kind)] = behaviour;
        return copy;
    }

    /// <summary>Reads settings written over a base. Throws a <see cref="ContentException"/> naming every field at fault.</summary>
    public static AdSettings Parse(string json, AdSettings? over = null, string file = "ads.json") =>
        ContentReader.Parse(json, file, Reader(over ?? Default));

    private static ContentParse<AdSettings> Reader(AdSettings over) => (root, problems) => Read(root, over, problems);

    private static AdSettings? Read(JsonElement root, AdSettings over, ContentProblems problems)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add("the top level must be an object of networks");
            return null;
        }
        var settings = new AdSettings();
        foreach (var pair in over._behaviours) settings._behaviours[pair.Key] = pair.Value;
        foreach (var network in root.EnumerateObject())
        {
            if (!Kinds.TryGetValue(network.Name, out var kinds))
            {
                problems.Add($"unknown network \"{network.Name}\" (the networks are {string.Join(", ", Kinds.Keys)})");
                continue;
            }
            if (network.Value.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{network.Name} must be an object of ad kinds");
                continue;
            }
            foreach (var kind in network.Value.EnumerateObject())
            {
                string where = network.Name + "." + kind.Name;
                if (!kinds.Contains(kind.Name))
                {
                    problems.Add($"unknown ad kind \"{where}\" (the kinds of {network.Name} are {string.Join(", ", kinds)})");
                    continue;
                }
                var row = ContentReader.Row(kind.Value, AdJson.Default.AdRow, problems, path: where);
                if (row is not null) settings._behaviours[(network.Name, kind.Name)] = Behaviour(row, where, problems);
            }
        }
        return settings;
    }

    /// <summary>A kind as written: the fields it names, over the behaviour of a kind never written.</summary>
    private static AdBehaviour Behaviour(AdRow row, string where, ContentProblems p)
    {
        var b = new AdBehaviour();
        if (row.Fill is { } fill) b = b with { Fill = Choice(fill, where + ".fill", p, b.Fill, ("fills", AdFill.Fills), ("never", AdFill.Never), ("fails", AdFill.Fails)) };
        if (row.End is { } end) b = b with { End = Choice(end, where + ".end", p, b.End, ("finished", AdVideoEnd.Finished), ("skipped", AdVideoEnd.Skipped), ("failed", AdVideoEnd.Failed)) };
        if (row.Seconds is { } seconds) b = b with { Seconds = (float)Number(seconds, where + ".seconds", 0, 3600, p) };
        if (row.Length is { } length) b = b with { Length = (float)Number(length, where + ".length", 1, 600, p) };
        if (row.RewardAmount is { } amount) b = b with { RewardAmount = Number(amount, where + ".rewardAmount", 0, 1_000_000, p) };
        if (row.Message is { } message) b = b with { Message = Words(message, where + ".message", p) };
        if (row.RewardType is { } type) b = b with { RewardType = Words(type, where + ".rewardType", p) };
        return b;
    }

    private static T Choice<T>(JsonElement v, string at, ContentProblems p, T otherwise, params (string Name, T Value)[] choices)
    {
        if (v.ValueKind == JsonValueKind.String)
            foreach (var (name, value) in choices)
                if (v.GetString() == name) return value;
        p.Add($"{at} must be one of {string.Join(", ", choices.Select(c => "\"" + c.Name + "\""))}");
        return otherwise;
    }

    private static double Number(double v, string at, double min, double max, ContentProblems p)
    {
        if (v >= min && v <= max) return v;
        p.Add($"{at} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return min;
    }

    private static string Words(string v, string at, ContentProblems p)
    {
        if (!string.IsNullOrWhiteSpace(v) && v.Length <= 200) return v;
        p.Add($"{at} must be a short text");
        return "";
    }

    /// <summary>
    /// The shipped defaults, with the player's own file written over them when there is one, kind
    /// by kind. A file that cannot be used is named in the log with every fault, and what stood
    /// before it stands: the built-in behaviours for the shipped file, the shipped ones for the player's.
    /// </summary>
    public static AdSettings Load(string defaultsPath, string? playerPath, Log log)
    {
        var settings = ReadFile(defaultsPath, Default, log, LogLevel.Error);
        if (playerPath is not null && File.Exists(playerPath)) settings = ReadFile(playerPath, settings, log, LogLevel.Warning);
        return settings;
    }

    private static AdSettings ReadFile(string path, AdSettings over, Log log, LogLevel level)
    {
        var settings = ContentReader.Load(path, path, log, Reader(over), _ => over, _ => "using the default ad settings", level);
        if (!ReferenceEquals(settings, over)) log.Info($"ad settings read from {path}");
        return settings;
    }
}

/// <summary>One kind of ad as written; a field not written keeps the behaviour of a kind never written.</summary>
internal sealed class AdRow
{
    // Read as written so that a wrong word and a wrong type get the same message, which lists the words.
    public JsonElement? Fill { get; init; }
    public JsonElement? End { get; init; }
    public double? Seconds { get; init; }
    public double? Length { get; init; }
    public double? RewardAmount { get; init; }
    public string? Message { get; init; }
    public string? RewardType { get; init; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AdRow))]
internal sealed partial class AdJson : JsonSerializerContext;
