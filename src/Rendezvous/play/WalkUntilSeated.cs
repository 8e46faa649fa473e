using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// The car's zone switches the walking controls off as the player gets there, but the car takes
/// the player in only within reach of its body. Until the player is actually seated, walking stays
/// possible, so no spot in the zone leaves the player standing with no way to move.
/// </summary>
public sealed class WalkUntilSeated : Component
{
    public GameObject Player = null!;
    public GameObject PlayerMovementPanel = null!;
    public GameObject CarControlPanel = null!;
    /// <summary>Seconds standing in the zone, outside the car, before walking comes back.</summary>
    public float Grace = 0.4f;

    private float _standing;

    protected override void Update()
    {
        bool seated = Player.Parent is not null;
        if (!CarControlPanel.ActiveSelf || !Player.ActiveSelf || seated)
        {
            _standing = 0;
            // Seated with the walking pads still up from a rescue: driving takes over the screen.
            if (seated && CarControlPanel.ActiveSelf && PlayerMovementPanel.ActiveSelf) PlayerMovementPanel.SetActive(false);
            return;
        }
        if (PlayerMovementPanel.ActiveSelf) return;
        _standing += Time.DeltaTime;
        if (_standing >= Grace) PlayerMovementPanel.SetActive(true);
    }
}
