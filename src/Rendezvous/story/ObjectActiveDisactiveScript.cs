using Rendezvous.Platform;

namespace Rendezvous.Story;

/// <summary>Passes a thing from the friend's hand to the player's: the scene calls the two halves when it wants them.</summary>
public sealed class ObjectActiveDisactiveScript : Component
{
    public GameObject playerObjectinHand = null!;
    public GameObject FriendObjectInHand = null!;

    public void ObjectActiveFunction() => playerObjectinHand.SetActive(true);

    public void ObjectDisableFunction() => FriendObjectInHand.SetActive(false);
}
