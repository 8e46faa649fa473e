using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>Swaps the sleeping figure for the player's own things when the wake-up ends.</summary>
public sealed class PlayerActiveScript : Component
{
    public GameObject Panel1 = null!;
    public GameObject PlayerThingsObject = null!;
    public GameObject SleepingObject = null!;

    public void Panel1ActiveFunction() => Panel1.SetActive(true);

    public void PalyerThingsObjectFunction()
    {
        SleepingObject.SetActive(false);
        PlayerThingsObject.SetActive(true);
    }
}
