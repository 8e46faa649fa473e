using Rendezvous.Content;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;
using Rendezvous.Story;

namespace Rendezvous.Frontend;

/// <summary>One ending as the gallery shows it: the shot it closes on and that shot's caption.</summary>
public sealed record MemoryEntry(int Day, int Ending, string Shot, string Caption, string Steps);

/// <summary>The sixty endings with the shot each one closes on, read from the closing scenes' content.</summary>
public static class MemoryAlbum
{
    public static IReadOnlyList<MemoryEntry> Load(Log log, IEnumerable<string> propKinds) => Build(LoadShots(log, propKinds));

    /// <summary>
    /// Reads the shots once without keeping them, so the reader's code is compiled before the menu
    /// needs it; for a host to run on another core while it starts. It writes no log: a problem
    /// shows when the menu reads the file for real.
    /// </summary>
    public static void WarmUp()
    {
        try { Build(StageContent.Load(StageContent.DefaultPath, LevelEndings.Groups, Array.Empty<string>())); }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The closing scenes' shots, checked as the stage checks them.</summary>
    public static IReadOnlyDictionary<string, StageShot> LoadShots(Log log, IEnumerable<string> propKinds) =>
        StageContent.LoadDefault(log, LevelEndings.Groups, propKinds);

    public static IReadOnlyList<MemoryEntry> Build(IReadOnlyDictionary<string, StageShot> shots)
    {
        var entries = new List<MemoryEntry>(Memories.Total);
        for (int day = 1; day <= Memories.Days; day++)
            for (int ending = 1; ending <= Memories.EndingsPerDay; ending++)
            {
                string shot = LevelEndings.ClosingShot(day, ending, g => shots.TryGetValue(g, out var s) && s.With is not null) ?? "";
                // Without readable content the closing scenes show plain shots named after their groups; so does the gallery.
                string caption = shots.TryGetValue(shot, out var found) ? Strings.CaptionOf(found) : shot;
                entries.Add(new MemoryEntry(day, ending, shot, caption, LevelEndings.For(day, ending)?.ToString() ?? ""));
            }
        return entries;
    }
}
