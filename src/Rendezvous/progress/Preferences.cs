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

    private static Preferences? _instance;

    // The level countdown reads Level several times a frame. Handing out objects from a small ring
    // keeps that free of garbage while every access still gets an object of its own, freshly loaded:
    // a reused object is reloaded from the store, which already holds everything written through it.
    private static readonly Preferences[] Ring = CreateRing(8);
    private static int _next;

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
            var store = App.Current?.Store ?? throw new InvalidOperationException("no app is running, so there is no store to read");
            var prefs = Ring[_next];
            _next = (_next + 1) % Ring.Length;
            prefs._store = store;
            prefs.Load();
            _instance = prefs;
            return prefs;
        }
    }

    internal static void ResetStatics()
    {
        _instance = null;
        _next = 0;
    }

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
        _quality = _store.GetInt(QualityKey);
        _sound = _store.GetInt(SoundKey);
        _music = _store.GetInt(MusicKey);
        _Level = _store.GetInt(LevelKey);
        _LevelUnlock = _store.GetInt(UnlockLevelKey);
        _score = _store.GetInt(ScoreKey);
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
