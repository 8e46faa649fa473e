namespace Rendezvous.Platform;

/// <summary>One sound in flight. The host turns each voice into real sound; headless, voices only keep time.</summary>
public sealed class Voice
{
    internal Voice(int id, AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Id = id; Source = source; Clip = clip; OneShot = oneShot; VolumeScale = volumeScale;
    }

    /// <summary>Unique for the app's life, so a host can tell a restarted clip from one still playing.</summary>
    public int Id { get; }
    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    /// <summary>Follows the source's flag while it plays, so looping switched on just after Play still loops.</summary>
    public bool Loop => !OneShot && Source.loop;
    public bool OneShot { get; }
    public float VolumeScale { get; }
    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }
    /// <summary>What a listener hears now: 0 when the source is muted.</summary>
    public float Volume => Source.EffectiveVolume * VolumeScale;
}

/// <summary>A sound that started, as a test or a log would want to know of it.</summary>
public readonly record struct PlayedSound(int Frame, string Clip, string Source, bool Audible, bool Loop);

/// <summary>
/// Every sound the game has in flight. Sound runs on real time, not game time: a paused game
/// (time scale 0) keeps its music going.
/// </summary>
public sealed class AudioSystem
{
    private const int HistoryLimit = 512;
    private readonly App _app;
    private readonly List<Voice> _voices = new();
    private readonly Queue<PlayedSound> _history = new();
    private int _nextId = 1;

    internal AudioSystem(App app) => _app = app;

    public IReadOnlyList<Voice> Voices => _voices;

    /// <summary>The most recent starts, oldest first; kept short so a long session does not grow it.</summary>
    public IReadOnlyCollection<PlayedSound> History => _history;

    /// <summary>Set by the host: whether a sound card plays the voices. Headless it is false and the game runs the same.</summary>
    public bool DeviceReady { get; set; }

    private bool _effectsMuted, _musicMuted;

    /// <summary>Silences a whole group at once; its voices keep running, so unmuting picks them up where they are.</summary>
    public void SetMuted(AudioGroup group, bool muted)
    {
        if (group == AudioGroup.Music) _musicMuted = muted; else _effectsMuted = muted;
    }

    public bool IsMuted(AudioGroup group) => group == AudioGroup.Music ? _musicMuted : _effectsMuted;

    public bool IsPlaying(AudioSource source)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Source == source && !_voices[i].OneShot) return true;
        return false;
    }

    internal void Start(AudioSource source, AudioClip clip, bool loop, bool oneShot, float volumeScale)
    {
        if (!oneShot) Stop(source);
        var voice = new Voice(_nextId++, source, clip, oneShot, volumeScale);
        _voices.Add(voice);
        if (_history.Count == HistoryLimit) _history.Dequeue();
        _history.Enqueue(new PlayedSound(_app.Time.FrameCount, clip.Name, source.GameObject.Path, voice.Volume > 0f, loop));
    }

    /// <summary>Stops the source's clip; its one-shots ring out.</summary>
    internal void Stop(AudioSource source) => _voices.RemoveAll(v => v.Source == source && !v.OneShot);

    internal void StopAll(AudioSource source) => _voices.RemoveAll(v => v.Source == source);

    internal void Advance(float realSeconds)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            float length = v.Clip.Length;
            float at = v.Position + realSeconds;
            if (at < length) { v.Position = at; continue; }
            if (v.Loop && length > 0f) v.Position = at % length;
            else _voices.RemoveAt(i);
        }
    }
}
