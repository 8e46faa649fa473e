namespace Rendezvous.Platform;

/// <summary>
/// The quality levels. Each one changes what a frame costs: Low lights per corner with a short
/// view, Medium lights per pixel with a middle view, High adds shine, every lamp, the whole view
/// and 4x multisampling. Medium holds 60 frames a second on software rendering, so it is the start.
/// </summary>
public static class Quality
{
    public const int Low = 1;
    public const int Medium = 2;
    public const int High = 3;
    public const int Default = Medium;

    public static IReadOnlyList<string> Names { get; } = ["Low", "Medium", "High"];

    public static string Name(int level) => level is >= Low and <= High ? Names[level - 1] : $"level {level}";

    /// <summary>A level by its name (any case) or its number; null when it is neither.</summary>
    public static int? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        for (int i = 0; i < Names.Count; i++)
            if (string.Equals(Names[i], text, StringComparison.OrdinalIgnoreCase)) return i + 1;
        return int.TryParse(text, out int n) && n is >= Low and <= High ? n : null;
    }
}
