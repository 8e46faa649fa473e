using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>A goal volume that wins the level when anything of the player's hierarchy walks into it.</summary>
public sealed class LevelComplete : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var root = other.GameObject.Root;
        if (root.Tag == Tags.Player && !GameManager.isLevelCompleted) GameManager.instance?.LevelComplete();
    }
}
