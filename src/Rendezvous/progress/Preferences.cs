using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Progress;

/// <summary>
/// The saved progress and settings: six whole numbers in the key-value store. Every access of
/// <see cref="Instance"/> loads all six afresh and every property write saves all six at once, so
/// the store is always the truth, even after something else has cleared it.
/// </summary>
public sealed class Preferences : Component
{
    public const string QualityKey = "_quality";
    public const string SoundKey = "_sound";
    public const string MusicKey = "_music";
    public const string LevelKey = "_Level";
    public const string UnlockLevelKey = "_LevelUnlock";
    public const string ScoreKey = "_score";

    /// <summary>The levels a player can complete; an unlock beyond it is a damaged store.</summary>
    public const int LevelCount = GameNumbers.LevelCount;
    /// <summary>The settings panel stores its dropdown index plus one, over three quality levels; 0 is a fresh install.</summary>
    public const int MaxQuality = 3;
    /// <summary>Far beyond any number of videos a player watches, and far enough below the top that adding a reward never wraps round.</summary>
    public const int MaxScore = 1_000_000_000;

    // The range each value can take from the game's own controls. A stored value outside it comes
    // from a damaged or hand-edited store and is read as the nearest end: an unlock of int.MaxValue
    // would wrap round to "level 1" when one is added, and a negative one would never grow. Sound and
    // music are off only at 1, so any other value reads as on (0), the way the toggles read it too.
    private static readonly (string Key, int Min, int Max, int? Outside)[] Ranges =
    [
        (QualityKey, 0, MaxQuality, null), (SoundKey, 0, 1, 0), (MusicKey, 0, 1, 0), (UnlockLevelKey, 0, LevelCount, null), (ScoreKey, 0, MaxScore, null),
    ];

    // What the preferences keep for one app. Each odd value is reported once a run, not at each of
    // the many loads a frame makes. The level countdown reads Level several times a frame: handing out
    // objects from a small ring keeps that free of garbage while every access still gets an object of
    // its own, freshly loaded; a reused object is reloaded from the store, which already holds
    // everything written through it. The ring holds the app's store, so it ends with the app.
    private sealed class PerApp
    {
        public readonly HashSet<(string, int)> Reported = new();
        public readonly Preferences[] Ring = CreateRing(8);
        public int Next;
    }

    private static Preferences? _instance;

    private int _quality;
    private int _sound;
    private int _music;
    private int _Level;
    private int _LevelUnlock;
    private int _score;
    private IKeyValueStore _store = null!;

    private Preferences() { }

    private static Preferences[] CreateRing(int size)
    {
        var ring = new Preferences[size];
        for (int i = 0; i < size; i++) ring[i] = new Preferences();
        return ring;
    }

    /// <summary>An object freshly loaded from the store.</summary>
    public static Preferences Instance
    {
        get
        {
            // The platform only counts components attached to a scene object as alive, so this never
            // holds for a plain object: every access loads again.
            if (IsAlive(_instance)) return _instance!;
            var app = App.Current ?? throw new InvalidOperationException("no app is running, so there is no store to read");
            var kept = app.Kept<PerApp>();
            var prefs = kept.Ring[kept.Next];
            kept.Next = (kept.Next + 1) % kept.Ring.Length;
            prefs._store = app.Store;
            prefs.Load();
            _instance = prefs;
            return prefs;
        }
    }

    internal static void ResetStatics() => _instance = null;

    // What a frame reads each time, straight from the store, the way a fresh load reads it; a whole
    // load is six lookups for one number.
    /// <summary>The level being played, as <see cref="Instance"/> would read it.</summary>
    public static int StoredLevel(IKeyValueStore store) => store.GetInt(LevelKey);

    /// <summary>Whether the sound is off, as <see cref="Instance"/> would read it: off only at 1.</summary>
    public static bool SoundIsOff(IKeyValueStore store) => store.GetInt(SoundKey) == 1;

    public int Quality { get => _quality; set { _quality = value; Save(); } }
    public int Sound { get => _sound; set { _sound = value; Save(); } }
    public int Music { get => _music; set { _music = value; Save(); } }
    public int Level { get => _Level; set { _Level = value; Save(); } }
    public int UnlockLevel { get => _LevelUnlock; set { _LevelUnlock = value; Save(); } }
    public int Score { get => _score; set { _score = value; Save(); } }

    /// <summary>Deletes every key of the store (not only these six), saves, and loads the zeros back.</summary>
    public void Reset()
    {
        _store.DeleteAll();
        _store.Save();
        Load();
    }

    private void Load()
    {
        _quality = Read(0);
        _sound = Read(1);
        _music = Read(2);
        _Level = _store.GetInt(LevelKey);
        _LevelUnlock = Read(3);
        _score = Read(4);
    }

    /// <summary>The value under the key of one row of <see cref="Ranges"/>, kept inside its range.</summary>
    private int Read(int row)
    {
        var (key, min, max, outside) = Ranges[row];
        int value = _store.GetInt(key);
        if (value >= min && value <= max) return value;
        int used = outside ?? Math.Clamp(value, min, max);
        if (App.Current?.Kept<PerApp>().Reported.Add((key, value)) ?? true)
            App.Current?.Log.Warning($"stored {key} is {value}, which the game never writes (it runs from {min} to {max}); reading it as {used}");
        return used;
    }

    private void Save()
    {
        _store.SetInt(QualityKey, _quality);
        _store.SetInt(SoundKey, _sound);
        _store.SetInt(MusicKey, _music);
        _store.SetInt(LevelKey, _Level);
        _store.SetInt(UnlockLevelKey, _LevelUnlock);
        _store.SetInt(ScoreKey, _score);
    }
}
