using Rendezvous.Platform;

namespace Rendezvous.Audio;

/// <summary>
/// The menu's music keeps playing across scenes; in a room with a tune of its own it would play
/// over it, so it steps aside while the room is open and comes back as it was.
/// </summary>
public sealed class MenuMusicHush : Component
{
    private AudioSource? _music;
    private bool _wasMuted;

    protected override void Start()
    {
        _music = App.Scenes.Survivors.Find("Music")?.GetComponent<AudioSource>();
        if (_music is null) return;
        _wasMuted = _music.mute;
        _music.mute = true;
    }

    protected override void OnDestroy()
    {
        if (IsAlive(_music)) _music!.mute = _wasMuted;
    }
}
