using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// The first look after getting up: from behind the player towards the home's door and the gate
/// beyond it, so the first frame shows both the player and the way out, whichever bed, sofa or mat
/// they slept on.
/// </summary>
public static class WakeView
{
    public static void FaceTheWayOut(FollowCamera camera, Vector3 player)
    {
        var toGate = TownGeometry.HomeGate - player;
        toGate.Y = 0;
        if (toGate.LengthSquared() < 0.01f) return;
        camera.StartBehindTarget = false;
        camera.Yaw = MathF.Atan2(toGate.X, toGate.Z) * 180f / MathF.PI;
        // A little higher than usual, so the door shows over the player's head rather than behind it.
        camera.Pitch = 18;
    }
}
