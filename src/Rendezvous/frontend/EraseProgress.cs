using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Frontend;

/// <summary>
/// The settings' erase button: the first press only asks, the second wipes every saved value and
/// opens the menu afresh, so locks, stars, coins and the profile all show the new start.
/// </summary>
public sealed class EraseProgress : Component
{
    public static string Idle => Strings.Get("settings.erase");
    public static string Armed => Strings.Get("settings.eraseArmed");

    public Button Button = null!;
    public SaveDataScript Profile = null!;
    private bool _armed;

    public void OnClickErase()
    {
        MenuManager.instance?.ButtonClickSound();
        if (!_armed)
        {
            _armed = true;
            Button.Label = Armed;
            return;
        }
        Profile.ResetSaveValueFunction();
        Log.Info("saved progress erased by the player");
        Scenes.LoadScene(SceneNames.MainMenu);
    }

    protected override void OnDisable()
    {
        _armed = false;
        if (Button is not null) Button.Label = Idle;
    }
}
