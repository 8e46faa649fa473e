using System.Collections;
using Rendezvous.Platform;

namespace Rendezvous.Audio;

/// <summary>Plays the sound file that ships with the game, over and over, from the moment its object is made.</summary>
public sealed class AudioController : Component
{
    public const string audioName = "mario.wav";

    public AudioSource audioSource = null!;
    public AudioClip? audioClip;
    /// <summary>The escaped file address of the sound folder, ending in a separator.</summary>
    public string soundPath = "";

    protected override void Awake()
    {
        audioSource = AddComponent<AudioSource>();
        // The loop is music: the player's music switch, not the effects one, is what silences it.
        audioSource.group = AudioGroup.Music;
        // Escaped, so a folder named with a space, "#" or "%" still names the file and not a shorter path.
        soundPath = WebRequest.FolderAddress(Path.Combine(App.Services.FilesPath, "Sound"));
        StartCoroutine(LoadAudio());
    }

    public IEnumerator LoadAudio()
    {
        var request = GetAudioFromFile(soundPath, audioName);
        yield return request;
        audioClip = request.AudioClip;
        // A missing or broken file stays silent; the request has already logged why.
        if (audioClip is null) yield break;
        audioClip.Name = audioName;
        PlayAudioFile();
    }

    public WebRequest GetAudioFromFile(string path, string filename) => WebRequest.GetAudioClip(App, path + filename);

    public void PlayAudioFile()
    {
        audioSource.clip = audioClip;
        audioSource.Play();
        audioSource.loop = true;
    }
}
