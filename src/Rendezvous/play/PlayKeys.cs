using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>The player's own keys hold while a level is up; the menus go back to the keys as printed.</summary>
public sealed class PlayKeys : Component
{
    protected override void Awake() => Input.KeysBound = true;
    protected override void OnDestroy() => Input.KeysBound = false;
}
