using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// The broad phase. Most colliders of a town never move: their bounds sit in flat arrays, in
/// registration order, and a query reads only those arrays until a box matches, without touching
/// the colliders themselves. Colliders that moved lately (the player, a driven car) are kept
/// apart and read as they stand. Anything that changes which colliders count, or moves a resting
/// one, sorts the two sets again before the next query, so every query sees the same colliders
/// in the same order as a walk over all of them would.
/// </summary>
public sealed partial class PhysicsWorld
{
    // A collider that has not moved for this many steps counts as resting.
    private const int RestSteps = 30;

    private struct RestingBounds
    {
        public Vector3 Min, Max;
        public int Id;
        public bool IsTrigger;
    }

    private int _steps;

    private bool _setsStale = true;
    private int _restCount;
    private RestingBounds[] _restBounds = new RestingBounds[64];
    private Collider[] _restColliders = new Collider[64];
    private GameObject[] _restBodies = new GameObject[64];
    private readonly List<Collider> _moving = new();
    private readonly List<Collider> _candidates = new();
    private List<int>?[] _restPairs = new List<int>?[64];

    /// <summary>Something changed which colliders count, or their shape, trigger flag or body: sort the sets again.</summary>
    internal void CollidersChanged() => _setsStale = true;

    /// <summary>The object (or an ancestor) moved: its colliders are moving ones from now on.</summary>
    internal void ObjectMoved(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Collider c) continue;
            c.MovedAtStep = _steps;
            if (c.Resting) _setsStale = true;
        }
    }

    private void CountStep()
    {
        _steps++;
        // Now and then, colliders that have stopped moving go back to resting.
        if ((_steps & 63) != 0 || _moving.Count == 0) return;
        for (int i = 0; i < _moving.Count; i++)
            if (_steps - _moving[i].MovedAtStep > RestSteps) { _setsStale = true; return; }
    }

    private void RefreshSets()
    {
        if (!_setsStale) return;
        _setsStale = false;
        for (int i = 0; i < _restCount; i++) _restColliders[i].Resting = false;
        _restCount = 0;
        _moving.Clear();
        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (!Counts(c)) { Drop(i--); continue; }
            // Reading the shape leaves the object's placement worked out, so its next move is reported.
            ref readonly var shape = ref c.Shape;
            var body = c.Body;
            if (_steps - c.MovedAtStep <= RestSteps) { _moving.Add(c); continue; }
            if (_restCount == _restBounds.Length)
            {
                Array.Resize(ref _restBounds, _restCount * 2);
                Array.Resize(ref _restColliders, _restCount * 2);
                Array.Resize(ref _restBodies, _restCount * 2);
            }
            _restBounds[_restCount] = new RestingBounds { Min = shape.Min, Max = shape.Max, Id = c.PhysicsId, IsTrigger = c.IsTrigger };
            _restColliders[_restCount] = c;
            _restBodies[_restCount] = body;
            _restCount++;
            c.Resting = true;
        }
        FindRestingPairs();
        BuildGrid();
    }

    /// <summary>
    /// Every trigger against every collider, as the step needs them, in registration order on
    /// both sides. Two resting shapes overlap now exactly as they did when the sets were sorted,
    /// so a resting trigger's resting partners are worked out then, and only moving colliders are
    /// tested each step.
    /// </summary>
    private void FindOverlaps()
    {
        int r = 0, m = 0;
        while (r < _restTriggerCount || m < _moving.Count)
        {
            if (m >= _moving.Count || (r < _restTriggerCount && _restBounds[_restTriggers[r]].Id < _moving[m].PhysicsId))
            {
                int ai = _restTriggers[r++];
                ref readonly var ab = ref _restBounds[ai];
                var a = _restColliders[ai];
                var aBody = _restBodies[ai];
                var known = _restPairs[ai];
                int p = 0, mm = 0;
                int knownCount = known?.Count ?? 0;
                while (p < knownCount || mm < _moving.Count)
                {
                    if (mm >= _moving.Count || (p < knownCount && _restBounds[known![p]].Id < _moving[mm].PhysicsId))
                    {
                        Record(a, _restColliders[known![p++]]);
                        continue;
                    }
                    var b = _moving[mm++];
                    ref readonly var bs = ref b.Shape;
                    if (Accepts(a, aBody, ab.Min, ab.Max, b, b.Body, b.IsTrigger, bs.Min, bs.Max)) Record(a, b);
                }
            }
            else
            {
                var a = _moving[m++];
                if (!a.IsTrigger) continue;
                var aBody = a.Body;
                ref readonly var s = ref a.Shape;
                var aMin = s.Min;
                var aMax = s.Max;
                // Only the resting shapes whose bounds can meet the trigger's are worth the test;
                // they come in registration order, as the moving ones do.
                var near = RestingNear(aMin, aMax, includeTriggers: true);
                int rr = 0, m2 = 0;
                while (rr < near.Count || m2 < _moving.Count)
                {
                    if (m2 >= _moving.Count || (rr < near.Count && _restBounds[near[rr]].Id < _moving[m2].PhysicsId))
                    {
                        int bi = near[rr++];
                        ref readonly var bb = ref _restBounds[bi];
                        if (Accepts(a, aBody, aMin, aMax, _restColliders[bi], _restBodies[bi], bb.IsTrigger, bb.Min, bb.Max)) Record(a, _restColliders[bi]);
                        continue;
                    }
                    var b = _moving[m2++];
                    ref readonly var bs = ref b.Shape;
                    if (Accepts(a, aBody, aMin, aMax, b, b.Body, b.IsTrigger, bs.Min, bs.Max)) Record(a, b);
                }
            }
        }
    }

    /// <summary>Whether trigger a and collider b make a pair this step: the tests of the step, cheapest first.</summary>
    private static bool Accepts(Collider a, GameObject aBody, Vector3 aMin, Vector3 aMax, Collider b, GameObject bBody, bool bIsTrigger, Vector3 bMin, Vector3 bMax)
    {
        if (b == a) return false;
        // A trigger-trigger pair is met from both ends; take it once.
        if (bIsTrigger && b.PhysicsId < a.PhysicsId) return false;
        if (!Meets(aMin, aMax, bMin, bMax) || aBody == bBody) return false;
        return ShapesOverlap(in a.Shape, in b.Shape);
    }

    /// <summary>For each resting trigger, its resting partners, worked out when the sets are sorted.</summary>
    private void FindRestingPairs()
    {
        if (_restPairs.Length < _restBounds.Length) Array.Resize(ref _restPairs, _restBounds.Length);
        for (int ai = 0; ai < _restCount; ai++)
        {
            _restPairs[ai]?.Clear();
            ref readonly var ab = ref _restBounds[ai];
            if (!ab.IsTrigger) continue;
            var a = _restColliders[ai];
            for (int bi = 0; bi < _restCount; bi++)
            {
                ref readonly var bb = ref _restBounds[bi];
                if (!Accepts(a, _restBodies[ai], ab.Min, ab.Max, _restColliders[bi], _restBodies[bi], bb.IsTrigger, bb.Min, bb.Max)) continue;
                (_restPairs[ai] ??= new List<int>()).Add(bi);
            }
        }
    }

    /// <summary>
    /// The colliders that count whose bounds meet the box (edges included), in registration order.
    /// Only a first cut: the caller still applies its own exact tests.
    /// </summary>
    private List<Collider> CandidatesIn(Vector3 min, Vector3 max, bool includeTriggers)
    {
        RefreshSets();
        _candidates.Clear();
        var near = RestingNear(min, max, includeTriggers);
        int r = 0, m = 0;
        while (r < near.Count || m < _moving.Count)
        {
            if (m >= _moving.Count || (r < near.Count && _restBounds[near[r]].Id < _moving[m].PhysicsId))
            {
                _candidates.Add(_restColliders[near[r++]]);
            }
            else
            {
                var c = _moving[m++];
                if (!includeTriggers && c.IsTrigger) continue;
                ref readonly var shape = ref c.Shape;
                if (Meets(shape.Min, shape.Max, min, max)) _candidates.Add(c);
            }
        }
        return _candidates;
    }

    private static bool Meets(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMax.X >= bMin.X && aMin.X <= bMax.X && aMax.Y >= bMin.Y && aMin.Y <= bMax.Y && aMax.Z >= bMin.Z && aMin.Z <= bMax.Z;
}
