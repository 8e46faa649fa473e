using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>The arrow over the car that turns to the car park every frame.</summary>
public sealed class CarDirectionArrowScript : Component
{
    public GameObject ParkPoint = null!;

    protected override void Update() => GameObject.LookAt(ParkPoint.Position);
}
