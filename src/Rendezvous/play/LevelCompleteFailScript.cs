/*
 * Picks entries from per-level arrays by the stored level: Awake settles the groups and walking
 * arrows once, and the two public methods later switch the car arrow, reading the level afresh
 * each time.
 */
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Play;

/// <summary>Leaves only the current level's object group and walking arrow on, and switches its car arrow for the task chain.</summary>
public sealed class LevelCompleteFailScript : Component
{
    public GameObject[] PlayerDirectionArrow = Array.Empty<GameObject>();
    /// <summary>
    /// Its length drives the loop in Awake, so PlayerDirectionArrow needs at least as many entries,
    /// in the same order.
    /// </summary>
    public GameObject[] GamePlayLevels = Array.Empty<GameObject>();
    public GameObject[] CarDirectionArrows = Array.Empty<GameObject>();

    protected override void Awake()
    {
        int level = Preferences.Instance.Level;
        for (int i = 0; i < GamePlayLevels.Length; i++)
        {
            bool current = i + 1 == level;
            GamePlayLevels[i].SetActive(current);
            PlayerDirectionArrow[i].SetActive(current);
        }
        if (level < 1 || level > GamePlayLevels.Length)
            Log.Warning($"stored level {level} has no object group; every level group is off");
    }

    public void CarDirectionArrowActiveFunction() => SetCarArrow(true);

    public void CarDirectionDisactiveFunction() => SetCarArrow(false);

    private void SetCarArrow(bool on)
    {
        int level = Preferences.Instance.Level;
        // Levels count from 1, so level 3 switches index 2; a level without an entry changes
        // nothing.
        if (level >= 1 && level <= CarDirectionArrows.Length) CarDirectionArrows[level - 1].SetActive(on);
    }
}
