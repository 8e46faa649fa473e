namespace Rendezvous.Platform;

/// <summary>
/// A soft dark patch on the ground under an object that moves about (a person, a car), so it reads
/// as standing on the ground rather than floating over it. It lies at the object's feet, turned
/// with it; the size is the patch's across and along, in metres.
/// </summary>
public sealed class GroundShadow : Component
{
    public float Width { get; set; } = 0.8f;
    public float Length { get; set; } = 0.8f;

    internal override bool WantsUpdate => false;
}
