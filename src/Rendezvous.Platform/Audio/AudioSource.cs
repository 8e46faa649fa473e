namespace Rendezvous.Platform;

/// <summary>Effects (clicks, doors, engines) and music are switched off separately in the settings.</summary>
public enum AudioGroup { Effects, Music }

/// <summary>
/// A speaker on a scene object. It plays its clip (once or in a loop) and one-shot effects; muting
/// or a volume of 0 keeps the sound running silently, so unmuting picks it up where it is.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    /// <summary>0 to 1.</summary>
    public float volume = 1f;
    public bool mute;
    /// <summary>Which of the player's two volume switches this source answers to.</summary>
    public AudioGroup group = AudioGroup.Effects;

    internal override bool WantsUpdate => false;

    /// <summary>Whether the source's own clip is sounding (one-shots do not count).</summary>
    public bool isPlaying => App.Audio.IsPlaying(this);

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null && !isPlaying) Play();
    }

    protected internal override void OnDisable() => App.Audio.StopAll(this);

    protected internal override void OnDestroy() => App.Audio.StopAll(this);

    /// <summary>Starts the clip from its beginning, replacing the clip already playing.</summary>
    public void Play()
    {
        if (clip is null)
        {
            Log.Warning($"{this}: Play with no clip");
            return;
        }
        if (!IsActiveAndEnabled) return;
        App.Audio.Start(this, clip, loop, oneShot: false, 1f);
    }

    public void Stop() => App.Audio.Stop(this);

    /// <summary>Plays an effect over whatever the source plays; it cannot be stopped on its own.</summary>
    public void PlayOneShot(AudioClip effect, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        App.Audio.Start(this, effect, loop: false, oneShot: true, volumeScale);
    }

    internal float EffectiveVolume => mute || App.Audio.IsMuted(group) ? 0f : Math.Clamp(volume, 0f, 1f);
}
