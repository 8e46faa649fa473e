using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Story;

/// <summary>
/// A developer's way to look at one closing scene without playing to it: the command line asks for
/// an ending before the first scene, and the level plays it as if the chat had just been answered.
/// </summary>
public static class EndingPreview
{
    // Asked for one run, so it lives with the app: the next app plays its levels as usual.
    private sealed class Asked
    {
        public int Ending;
        public bool QuitAtLastShot;
    }

    /// <summary>The ending asked for, 1 to 3; 0 when the level is played as usual.</summary>
    public static int Ending => App.Current?.Kept<Asked>().Ending ?? 0;
    /// <summary>Quit (and so take the host's screenshot) once the ending's last shot has settled.</summary>
    public static bool QuitAtLastShot => App.Current?.Kept<Asked>().QuitAtLastShot ?? false;

    /// <summary>Asks the running app to play an ending; made before the first scene, once the app runs.</summary>
    public static void Request(int ending, bool quitAtLastShot)
    {
        var asked = (App.Current ?? throw new InvalidOperationException("no app is running to play the ending")).Kept<Asked>();
        asked.Ending = ending;
        asked.QuitAtLastShot = quitAtLastShot;
    }

    /// <summary>
    /// Seconds from the sequence's start to a settled look at its last shot: 2 s after the cover lifts
    /// from the last cut, or, with no cut, 1 s before the opening's hold ends. Null for no such ending.
    /// </summary>
    public static double? LastShotSeconds(int level, int ending)
    {
        var row = LevelEndings.For(level, ending);
        if (row is null) return null;
        return row.Cuts.Count == 0 ? row.Opening.Hold - 1.0 : row.Opening.Hold + 4.0 * row.Cuts.Count - 1.0;
    }
}

/// <summary>Plays the requested ending on the first frame, once every component of the level has started.</summary>
public sealed class EndingPreviewScript : Component
{
    public FadePanelScript Director = null!;
    public PlayerCustomScript Chain = null!;

    private double _startedAt = -1;
    private double _lastShot;

    protected override void Update()
    {
        if (_startedAt < 0)
        {
            Begin();
            return;
        }
        if (EndingPreview.QuitAtLastShot && Time.PreciseTime - _startedAt >= _lastShot - 1e-6) App.Services.Quit();
    }

    private void Begin()
    {
        int level = Preferences.Instance.Level;
        int ending = EndingPreview.Ending;
        _startedAt = Time.PreciseTime;
        _lastShot = EndingPreview.LastShotSeconds(level, ending) ?? 0;
        Log.Info($"previewing ending {ending} of level {level}");
        // Dressed as if the booth had been visited, so the closing figures show a picked outfit.
        if (Chain.BoyClothRenderer is not null && Chain.BoyChangeClothMaterial.Length > 0 && Chain.ClothObject.Length > 0) Chain.ClothChangeFunction();
        FadePanelScript.LevelCompleteValueCheck = ending;
        Director.FadePanelEndFunction();
    }
}
