using Rendezvous.Platform;

namespace Rendezvous.Story;

/// <summary>
/// Animates water by stepping its renderer through a few frames. The counter is shared, so every
/// water surface in a scene moves it along on its own timer.
/// </summary>
public sealed class WaterImageMover : Component
{
    public const float Tick = 0.15f;

    public GameObject? WaterMaterial;
    public Material[] Water = Array.Empty<Material>();
    public static int count;

    public static void ResetStatics() => count = 0;

    protected override void Start() => InvokeRepeating(WaterMove, Tick, Tick);

    public void WaterMove()
    {
        if (count >= 0 && count < Water.Length && GetComponent<MeshRenderer>() is { } renderer) renderer.SharedMaterial = Water[count];
        if (count < Water.Length) count++;
        else count = 0;
    }
}
