namespace Rendezvous.Content;

/// <summary>
/// The numbers the whole game is built around. The content files are checked against them, and
/// the menus, the save and the command line count with them, so they are written once, here.
/// </summary>
public static class GameNumbers
{
    /// <summary>The days (levels) of the story, numbered from 1.</summary>
    public const int LevelCount = 20;

    /// <summary>The endings of a day, one per answer to the partner's question: 1 wins, 2 and 3 lose.</summary>
    public const int EndingCount = 3;

    /// <summary>The most stars a won day earns.</summary>
    public const int MaxStars = 3;
}
