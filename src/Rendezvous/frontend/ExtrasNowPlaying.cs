using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Frontend;

/// <summary>Tells the player what the extras room is playing, and why it is quiet when it is.</summary>
public sealed class ExtrasNowPlaying : Component
{
    /// <summary>A load that has not started a sound after this long has failed; the request takes a few frames.</summary>
    private const float GiveUpSeconds = 1f;

    public Text? label;
    private float _waited;
    private string _shown = "";

    protected override void Update()
    {
        if (label is null) return;
        _waited += Time.UnscaledDeltaTime;
        bool playing = false;
        var voices = App.Audio.Voices;
        // Only this room's loop counts: music carried over from another scene says nothing about it.
        for (int i = 0; i < voices.Count && !playing; i++) playing = voices[i].Loop && voices[i].Source.GameObject.Scene == GameObject.Scene;
        string text = playing
            ? App.Audio.IsMuted(AudioGroup.Music) ? Strings.Get("extras.musicOff")
            : !App.Audio.DeviceReady ? Strings.Get("extras.noDevice")
            : Strings.Get("extras.playing")
            : _waited < GiveUpSeconds ? Strings.Get("extras.loading") : Strings.Get("extras.failed");
        if (text == _shown) return;
        _shown = text;
        label.Content = text;
    }
}
