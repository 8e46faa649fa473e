using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Progress;

/// <summary>
/// Stars a won level earns from the time left on its clock: three with at least half left, two with
/// at least a quarter, one otherwise. A stored count is never lowered by a slower win.
/// </summary>
public static class LevelStars
{
    public const string KeyPrefix = "StarsOfLevel";

    /// <summary>The level button's name, which the level selection's stars read their key from.</summary>
    public static string ButtonName(int level) => "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Key(int level) => KeyPrefix + ButtonName(level);

    public static int ForTimeLeft(float left, float limit)
    {
        if (!(limit > 0)) return 1;
        if (left >= limit / 2) return GameNumbers.MaxStars;
        if (left >= limit / 4) return 2;
        return 1;
    }

    /// <summary>Stores the stars of a win unless the level already holds as many; returns the count now stored.</summary>
    public static int Record(IKeyValueStore store, int level, int stars)
    {
        int stored = store.GetInt(Key(level));
        if (stars <= stored) return stored;
        store.SetInt(Key(level), stars);
        return stars;
    }
}
