using Rendezvous.Platform;

namespace Rendezvous.Frontend;

/// <summary>
/// The music object: the first one of a run is kept across every scene change, so its loop plays
/// on without a break; every later copy removes itself.
/// </summary>
public sealed class Sound : Component
{

    protected override void Awake()
    {
        // Settled here rather than at start: a copy that lived until its start would already have
        // begun its own loop for a frame over the one that is playing.
        int copies = Scenes.Survivors.CountObjectsWith<Sound>() + (Scenes.Current?.CountObjectsWith<Sound>() ?? 0);
        if (copies > 1)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        AudioSettings.Apply(App);
    }

    protected override void Start() => Scenes.DontDestroyOnLoad(GameObject);
}
