using Rendezvous.Platform;
using Rendezvous.Progress;
using Rendezvous.Story;

namespace Rendezvous.Frontend;

/// <summary>
/// Which memory the gallery asked to see again, and whether the menu should open on the gallery
/// when the player comes back. Kept by the app, so it passes from scene to scene without touching
/// the store's level to play.
/// </summary>
public sealed class MemoryReplayRequest
{
    public int Day;
    public int Ending;
    public bool BackToGallery;
}

/// <summary>
/// Plays one remembered closing scene on its own stage and then goes back to the gallery: at its
/// end, on Skip, or on Escape (B on the pad, through the Skip button's shortcuts). No level runs
/// here, so no clock, no outcome, no ads and no progress.
/// </summary>
public sealed class MemoryReplay : Component
{
    public FadePanelScript Director = null!;
    public int Day;
    public int Ending;

    private bool _leaving;

    public bool Playing { get; private set; }

    protected override void Start()
    {
        if (!Memories.IsSeen(Store, Day, Ending))
        {
            // Only a seen ending is offered; anything else (a scene started by name) goes back at once.
            Log.Warning($"day {Day}, ending {Ending} is not a memory yet; back to the gallery");
            Back();
            return;
        }
        Log.Info($"replaying the memory of day {Day}, ending {Ending}");
        Playing = true;
        Director.ReplayEnding(Day, Ending, Back);
    }

    public void OnClickSkip() => Back();

    private void Back()
    {
        if (_leaving) return;
        _leaving = true;
        Playing = false;
        App.Kept<MemoryReplayRequest>().BackToGallery = true;
        Scenes.LoadScene(SceneNames.MainMenu);
    }
}
