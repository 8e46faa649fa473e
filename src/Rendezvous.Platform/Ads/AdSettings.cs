using System.Globalization;
using System.Text.Json;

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

    private static readonly string[] Fields = ["fill", "seconds", "message", "end", "length", "rewardAmount", "rewardType"];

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

    /// <summary>Reads settings written over a base. Throws a <see cref="FormatException"/> naming the field at fault.</summary>
    public static AdSettings Parse(string json, AdSettings? over = null)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"not valid JSON ({e.Message})"); }
        using (doc)
        {
            var settings = new AdSettings();
            if (over is not null) foreach (var pair in over._behaviours) settings._behaviours[pair.Key] = pair.Value;
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level must be an object of networks");
            foreach (var network in doc.RootElement.EnumerateObject())
            {
                if (!Kinds.TryGetValue(network.Name, out var kinds))
                    throw new FormatException($"unknown network \"{network.Name}\" (the networks are {string.Join(", ", Kinds.Keys)})");
                if (network.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"{network.Name} must be an object of ad kinds");
                foreach (var kind in network.Value.EnumerateObject())
                {
                    string where = network.Name + "." + kind.Name;
                    if (!kinds.Contains(kind.Name))
                        throw new FormatException($"unknown ad kind \"{where}\" (the kinds of {network.Name} are {string.Join(", ", kinds)})");
                    settings._behaviours[(network.Name, kind.Name)] = ReadBehaviour(kind.Value, where);
                }
            }
            return settings;
        }
    }

    private static AdBehaviour ReadBehaviour(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} must be an object");
        var b = new AdBehaviour();
        foreach (var field in e.EnumerateObject())
        {
            string at = where + "." + field.Name;
            var v = field.Value;
            b = field.Name switch
            {
                "fill" => b with { Fill = Choice(v, at, ("fills", AdFill.Fills), ("never", AdFill.Never), ("fails", AdFill.Fails)) },
                "end" => b with { End = Choice(v, at, ("finished", AdVideoEnd.Finished), ("skipped", AdVideoEnd.Skipped), ("failed", AdVideoEnd.Failed)) },
                "seconds" => b with { Seconds = (float)Number(v, at, 0, 3600) },
                "length" => b with { Length = (float)Number(v, at, 1, 600) },
                "rewardAmount" => b with { RewardAmount = Number(v, at, 0, 1_000_000) },
                "message" => b with { Message = Words(v, at) },
                "rewardType" => b with { RewardType = Words(v, at) },
                _ => throw new FormatException($"unknown field \"{at}\" (the fields are {string.Join(", ", Fields)})"),
            };
        }
        return b;
    }

    private static T Choice<T>(JsonElement v, string at, params (string Name, T Value)[] choices)
    {
        if (v.ValueKind == JsonValueKind.String)
            foreach (var (name, value) in choices)
                if (v.GetString() == name) return value;
        throw new FormatException($"{at} must be one of {string.Join(", ", choices.Select(c => "\"" + c.Name + "\""))}");
    }

    private static double Number(JsonElement v, string at, double min, double max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || d < min || d > max)
            throw new FormatException($"{at} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return d;
    }

    private static string Words(JsonElement v, string at)
    {
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()) || v.GetString()!.Length > 200)
            throw new FormatException($"{at} must be a short text");
        return v.GetString()!;
    }

    /// <summary>
    /// The shipped defaults, with the player's own file written over them when there is one. A
    /// file that cannot be used is named in the log with its fault, and the defaults stand.
    /// </summary>
    public static AdSettings Load(string defaultsPath, string? playerPath, Log log)
    {
        var settings = ReadFile(defaultsPath, Default, log, missingIsFine: false);
        if (playerPath is not null && File.Exists(playerPath)) settings = ReadFile(playerPath, settings, log, missingIsFine: true);
        return settings;
    }

    private static AdSettings ReadFile(string path, AdSettings over, Log log, bool missingIsFine)
    {
        string text;
        try { text = RegularFile.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!missingIsFine || File.Exists(path)) log.Warning($"ad settings {path} cannot be read ({e.Message}); using the default ad settings");
            return over;
        }
        try
        {
            var settings = Parse(text, over);
            log.Info($"ad settings read from {path}");
            return settings;
        }
        catch (FormatException e)
        {
            log.Warning($"ad settings {path}: {e.Message}; using the default ad settings");
            return over;
        }
    }
}
