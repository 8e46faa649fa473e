using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Progress;

/// <summary>
/// Which closing scenes the player has watched to their end, one key per day and ending
/// ("Memory.Day7.Ending2" = 1). They sit beside the progress keys and never change what those mean:
/// a memory is only ever added, and a replay from the gallery writes nothing.
/// </summary>
public static class Memories
{
    public const int Days = 20;
    public const int EndingsPerDay = 3;
    public const int Total = Days * EndingsPerDay;
    public const string KeyPrefix = "Memory.Day";

    public static string Key(int day, int ending) => $"{KeyPrefix}{day}.Ending{ending}";

    public static bool InRange(int day, int ending) => day >= 1 && day <= Days && ending >= 1 && ending <= EndingsPerDay;

    public static bool IsSeen(IKeyValueStore store, int day, int ending) =>
        InRange(day, ending) && store.GetInt(Key(day, ending)) == 1;

    /// <summary>Marks a closing scene as watched; one already remembered (or out of range) is left as it is, so nothing is written.</summary>
    public static bool Remember(IKeyValueStore store, Log log, int day, int ending)
    {
        if (!InRange(day, ending) || IsSeen(store, day, ending)) return false;
        store.SetInt(Key(day, ending), 1);
        log.Info($"memory kept: day {day}, ending {ending}");
        return true;
    }

    /// <summary>How many of the sixty have been seen; read when a menu opens, never per frame.</summary>
    public static int Count(IKeyValueStore store)
    {
        int seen = 0;
        for (int day = 1; day <= Days; day++)
            for (int ending = 1; ending <= EndingsPerDay; ending++)
                if (IsSeen(store, day, ending)) seen++;
        return seen;
    }

    public static string CounterText(int seen) => Strings.Format("memories.counter", seen, Total);
}
