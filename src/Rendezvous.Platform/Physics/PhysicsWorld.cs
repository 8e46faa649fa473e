using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// Physics for a game of walking and driving: trigger overlaps, ray casts and moving round solid
/// obstacles on the ground plane.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Obstacles wholly below this height above the mover's feet (kerbs, road plates) are stepped over.</summary>
    public const float StepHeight = 0.3f;
    /// <summary>Obstacles wholly above this height over the mover's feet (bridges, signs) are walked under.</summary>
    public const float BodyHeight = 1.8f;


    private readonly App _app;
    private readonly List<Collider> _colliders = new();
    // The colliders that may count, in the order they registered: a query walks only these.
    private readonly List<Collider> _live = new();
    private int _nextId;


    internal PhysicsWorld(App app) => _app = app;

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Changes whenever an object is reparented or a component comes or goes, so cached bodies are looked up again.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged()
    {
        HierarchyVersion++;
        _setsStale = true;
    }

    /// <summary>How many trigger overlaps are going on, as of the last step.</summary>
    public int OverlapCount => _overlaps.Count;

    internal void Register(Collider c)
    {
        if (c.PhysicsId == 0) c.PhysicsId = ++_nextId;
        _colliders.Add(c);
        if (Counts(c)) Track(c);
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        if (c.Live) Drop(_live.IndexOf(c));
        _setsStale = true;
    }

    /// <summary>Puts a collider that now counts on the live list; the scene calls it wherever that can become true.</summary>
    internal void Track(Collider c)
    {
        if (c.Live) return;
        c.Live = true;
        _setsStale = true;
        int n = _live.Count;
        if (n == 0 || _live[n - 1].PhysicsId < c.PhysicsId) { _live.Add(c); return; }
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_live[mid].PhysicsId < c.PhysicsId) lo = mid + 1;
            else hi = mid;
        }
        _live.Insert(lo, c);
    }

    /// <summary>Takes a collider that no longer counts off the live list; something that switches it on puts it back.</summary>
    private void Drop(int index)
    {
        if (index < 0) return;
        _live[index].Live = false;
        _live.RemoveAt(index);
    }

    private static bool Counts(Collider c) => c.IsActiveAndEnabled;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
