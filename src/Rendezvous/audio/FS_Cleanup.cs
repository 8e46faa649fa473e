using Rendezvous.Platform;

namespace Rendezvous.Audio;

/// <summary>Removes the file windows' hidden holder, and every window on it, when asked and when the game quits.</summary>
public sealed class FS_Cleanup : Component
{
    public void OnLevelLoaded() => Destroy(GameObject);

    protected override void OnApplicationQuit() => Destroy(GameObject);
}
