using Rendezvous.Platform;

namespace Rendezvous.Story;

/// <summary>Walks (or drives) its object straight ahead at a steady speed, for as long as it is on.</summary>
public sealed class CharacterMovementScript : Component
{
    /// <summary>Metres a second.</summary>
    public float Speed = 10f;

    protected override void Update() => GameObject.Translate(new System.Numerics.Vector3(0, 0, Speed * Time.DeltaTime));
}
