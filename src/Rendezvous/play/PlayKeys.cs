using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// The player's own keys hold while a level is up; the menus go back to the keys as printed.
/// Latched keys let go when walking gives way to driving or back, so a walk switched on does not
/// become a gas pedal held down.
/// </summary>
public sealed class PlayKeys : Component
{
    private GameObject? _carPanel;
    private bool _driving;

    protected override void Awake() => Input.KeysBound = true;

    protected override void Start() => _carPanel = App.Find("Canvas/GamePlayPanel/PlayControls/CarControlPanel");

    protected override void Update()
    {
        bool driving = _carPanel is { ActiveInHierarchy: true };
        if (driving == _driving) return;
        _driving = driving;
        Input.ReleaseToggles();
    }

    protected override void OnDestroy()
    {
        Input.KeysBound = false;
        Input.ReleaseToggles();
    }
}
