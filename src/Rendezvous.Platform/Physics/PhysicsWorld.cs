using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// Physics for a game of walking and driving: trigger overlaps, ray casts and moving round solid
/// obstacles on the ground plane.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly App _app;
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld(App app) => _app = app;

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider c) => _colliders.Add(c);
    internal void Unregister(Collider c) => _colliders.Remove(c);

    /// <summary>Once per frame after the per-frame callbacks: reports each overlap start and end once.</summary>
    internal void Step() => throw new NotImplementedException();

    /// <summary>The nearest collider the ray meets within the distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = true) =>
        throw new NotImplementedException();

    /// <summary>
    /// Moves a round body (a circle of the radius on the ground plane) by an offset, sliding along
    /// solid colliders and never ending inside one. Colliders on the ignored object and its
    /// children are skipped. Returns the position reached.
    /// </summary>
    public Vector3 Move(Vector3 position, Vector3 offset, float radius, GameObject? ignore = null) =>
        throw new NotImplementedException();
}
