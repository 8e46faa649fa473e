using System.Runtime.InteropServices;
using Raylib_cs;
using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>
/// Plays the app's voices on the sound card. Loops stream as music so they wrap without a gap;
/// effects are short sounds, one loaded copy per clip.
/// </summary>
public sealed unsafe class AudioPlayback : IDisposable
{
    private sealed class Stream
    {
        public required Music Music;
        public required IntPtr Buffer;
        public float Volume = -1f;
    }

    private readonly Log _log;
    private readonly Dictionary<int, Stream> _streams = new();
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly HashSet<int> _started = new();
    private readonly List<int> _gone = new();
    private readonly HashSet<int> _live = new();
    private readonly List<AudioClip> _idle = new();

    // Made once: a lambda in Sync would allocate every frame.
    private readonly Predicate<int> _notLive;

    public AudioPlayback(Log log)
    {
        _log = log;
        _notLive = id => !_live.Contains(id);
    }

    /// <summary>Once a frame: start new voices, follow volume changes, stop what the game stopped.</summary>
    public void Sync(AudioSystem audio)
    {
        _live.Clear();
        var voices = audio.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            _live.Add(v.Id);
            // A voice keeps the form it started in: a loop switched on after an effect began is not restarted as a stream.
            if (_streams.ContainsKey(v.Id) || (v.Loop && !_started.Contains(v.Id))) SyncStream(v);
            else if (_started.Add(v.Id)) PlayEffect(v);
        }

        _gone.Clear();
        foreach (var id in _streams.Keys) if (!_live.Contains(id)) _gone.Add(id);
        foreach (var id in _gone) Release(id);
        _started.RemoveWhere(_notLive);
    }

    private void SyncStream(Voice v)
    {
        if (!_streams.TryGetValue(v.Id, out var stream))
        {
            // The decoder reads from this memory for as long as the stream plays, so it must not move or
            // go. The file is written straight into it: a managed copy of a whole tune on every
            // menu visit would be a large block for the collector each time.
            int length = WavFile.EncodedLength(v.Clip);
            var buffer = Marshal.AllocHGlobal(length);
            WavFile.Encode(v.Clip, new Span<byte>((void*)buffer, length));
            var ext = ".wav"u8;
            Music music;
            fixed (byte* type = ext) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)buffer, length);
            if (!Raylib.IsMusicValid(music))
            {
                Marshal.FreeHGlobal(buffer);
                _log.Warning($"could not play {v.Clip.Name}");
                _streams[v.Id] = new Stream { Music = default, Buffer = IntPtr.Zero };
                return;
            }
            music.Looping = true;
            stream = new Stream { Music = music, Buffer = buffer };
            _streams[v.Id] = stream;
            Raylib.PlayMusicStream(music);
        }
        if (stream.Buffer == IntPtr.Zero) return;
        if (stream.Volume != v.Volume)
        {
            stream.Volume = v.Volume;
            Raylib.SetMusicVolume(stream.Music, v.Volume);
        }
        Raylib.UpdateMusicStream(stream.Music);
    }

    private void PlayEffect(Voice v)
    {
        if (!_sounds.TryGetValue(v.Clip, out var sound))
        {
            byte[] wav = WavFile.Encode(v.Clip);
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            _sounds[v.Clip] = sound;
        }
        if (!Raylib.IsSoundValid(sound)) return;
        Raylib.SetSoundVolume(sound, v.Volume);
        Raylib.PlaySound(sound);
    }

    private void Release(int id)
    {
        var stream = _streams[id];
        _streams.Remove(id);
        if (stream.Buffer == IntPtr.Zero) return;
        Raylib.StopMusicStream(stream.Music);
        Raylib.UnloadMusicStream(stream.Music);
        Marshal.FreeHGlobal(stream.Buffer);
    }

    /// <summary>
    /// Lets go of the loaded effects no voice is playing. Called when a scene takes over: a clip
    /// the last scene made would otherwise keep its sound for the rest of the run, one more with
    /// every visit; the next press of a shared one loads it again.
    /// </summary>
    public void ReleaseIdleEffects()
    {
        _idle.Clear();
        foreach (var (clip, sound) in _sounds)
            if (!Raylib.IsSoundValid(sound) || !Raylib.IsSoundPlaying(sound)) _idle.Add(clip);
        foreach (var clip in _idle)
        {
            var sound = _sounds[clip];
            _sounds.Remove(clip);
            if (Raylib.IsSoundValid(sound)) Raylib.UnloadSound(sound);
        }
        _idle.Clear();
    }

    public void Dispose()
    {
        foreach (var id in _streams.Keys.ToArray()) Release(id);
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
    }
}
