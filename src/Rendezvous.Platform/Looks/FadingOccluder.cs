using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// Marks an object and everything under it as one piece that fades out of the way when it stands
/// between a camera and what the camera follows (a wall, a roof, a booth, a tree). Its colliders go
/// on blocking bodies but no longer stop sight lines that pass through see-through things, so a
/// camera keeps its place behind the player and the piece fades instead of the camera jumping in.
/// </summary>
public sealed class FadingOccluder : Component
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Collider> _colliders = new();
    private Matrix4x4[] _toLocal = Array.Empty<Matrix4x4>();
    private Vector3[] _reach = Array.Empty<Vector3>();
    private int[] _versions = Array.Empty<int>();
    private bool _gathered;
    // The world box round every piece, worked out again when the group is moved: most sight lines
    // miss a piece's box altogether, so one test says no for the whole house or tree.
    private Vector3 _min, _max;
    private int _boundsVersion = -1;

    /// <summary>How much of the piece still shows once it is in the way: 0 cuts it away.</summary>
    public float Opacity { get; set; } = 0.22f;

    /// <summary>How much of the piece shows now, 1 when it is out of the way.</summary>
    public float Shown { get; private set; } = 1f;

    internal bool InWay { get; set; }

    internal override bool WantsUpdate => false;

    // The pieces are gathered later, not here: a builder marks a group before it fills it.
    protected internal override void OnEnable() => App.Cameras.AddOccluder(this);

    protected internal override void OnDisable()
    {
        App.Cameras.RemoveOccluder(this);
        InWay = false;
        SetShown(1f);
    }

    /// <summary>Finds the pieces once: a town is built whole before it is shown and is not rebuilt.</summary>
    internal void Gather()
    {
        if (_gathered) return;
        _gathered = true;
        _boundsVersion = -1;
        GameObject.GetComponentsInChildren(_renderers);
        // Flat pieces (floors, rugs) lie under the sight lines and never need to fade.
        _renderers.RemoveAll(r => r.Shape is null && r.Mesh == PrimitiveMesh.Plane);
        GameObject.GetComponentsInChildren(_colliders);
        foreach (var c in _colliders) c.SeeThrough = true;
        _toLocal = new Matrix4x4[_renderers.Count];
        _reach = new Vector3[_renderers.Count];
        _versions = new int[_renderers.Count];
        for (int i = 0; i < _renderers.Count; i++)
        {
            _versions[i] = -1;
            var r = _renderers[i];
            _reach[i] = r.Shape is { } shape ? shape.HalfExtent : r.Mesh == PrimitiveMesh.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
        }
    }

    /// <summary>
    /// Whether the piece's world box overlaps a box round all of this frame's sight lines: a town has
    /// a hundred or more pieces and a camera's lines pass near a handful, so six comparisons turn
    /// most of them away before any line is tested.
    /// </summary>
    internal bool MayMeet(Vector3 min, Vector3 max)
    {
        if (_boundsVersion != GameObject.PlacementVersion) UpdateBounds();
        return _min.X <= max.X && _max.X >= min.X && _min.Y <= max.Y && _max.Y >= min.Y && _min.Z <= max.Z && _max.Z >= min.Z;
    }

    /// <summary>Whether the segment passes through any of the piece's shapes (each taken as its box, which holds it).</summary>
    internal bool Crosses(Vector3 from, Vector3 to)
    {
        if (_boundsVersion != GameObject.PlacementVersion) UpdateBounds();
        var centre = (_min + _max) * 0.5f;
        if (!SegmentMeetsBox(from - centre, to - centre, (_max - _min) * 0.5f)) return false;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.IsDestroyed || !r.Enabled || !r.GameObject.ActiveInHierarchy) continue;
            var go = r.GameObject;
            if (_versions[i] != go.PlacementVersion)
            {
                Matrix4x4.Invert(go.WorldMatrix, out _toLocal[i]);
                _versions[i] = go.PlacementVersion;
            }
            var a = Vector3.Transform(from, _toLocal[i]);
            var b = Vector3.Transform(to, _toLocal[i]);
            if (SegmentMeetsBox(a, b, _reach[i])) return true;
        }
        return false;
    }

    private void UpdateBounds()
    {
        _boundsVersion = GameObject.PlacementVersion;
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        for (int i = 0; i < _renderers.Count; i++)
        {
            ref readonly var world = ref _renderers[i].GameObject.WorldMatrix;
            var h = _reach[i];
            for (int corner = 0; corner < 8; corner++)
            {
                var p = Vector3.Transform(new Vector3((corner & 1) == 0 ? -h.X : h.X, (corner & 2) == 0 ? -h.Y : h.Y, (corner & 4) == 0 ? -h.Z : h.Z), world);
                _min = Vector3.Min(_min, p);
                _max = Vector3.Max(_max, p);
            }
        }
        if (_renderers.Count == 0) _min = _max = GameObject.Position;
    }

    internal void SetShown(float shown)
    {
        if (shown == Shown) return;
        Shown = shown;
        for (int i = 0; i < _renderers.Count; i++)
            if (!_renderers[i].IsDestroyed) _renderers[i].Fade = shown;
    }

    /// <summary>The slab test of a segment against a box centred on the origin.</summary>
    internal static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float step = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(step) < 1e-9f)
            {
                if (start < -h || start > h) return false;
                continue;
            }
            float t0 = (-h - start) / step, t1 = (h - start) / step;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) enter = t0;
            if (t1 < leave) leave = t1;
            if (enter > leave) return false;
        }
        return true;
    }
}

/// <summary>
/// Fades the <see cref="FadingOccluder"/> pieces that stand between the camera it sits on and its
/// target, and brings them back once they are out of the way. Put it on the camera's object after
/// the component that places the camera, so it sees where the camera is this frame.
/// </summary>
public sealed class OccluderFader : Component
{
    private bool _cut = true;
    private Vector3 _lastEye;

    public GameObject? Target { get; set; }
    /// <summary>Heights over the target's feet that must stay in view: its feet, its middle and its head.</summary>
    public float[] Heights { get; set; } = { 0.25f, 1.0f, 1.75f };
    /// <summary>Something else that must stay in view, such as a marker over the target's head.</summary>
    public GameObject? AlsoKeep { get; set; }
    /// <summary>Per second: how fast a piece fades out and back.</summary>
    public float FadeRate { get; set; } = 5f;
    /// <summary>A camera that moves farther than this in one frame has cut to a new view.</summary>
    public float JumpDistance { get; set; } = 1.5f;

    protected internal override void OnEnable() => _cut = true;

    // Before any camera places itself this frame, so the first sight lines already pass through.
    protected internal override void Update()
    {
        var occluders = App.Cameras.Occluders;
        for (int i = 0; i < occluders.Count; i++) occluders[i].Gather();
    }

    protected internal override void OnDisable()
    {
        // Another camera (the car's) takes over: what this one faded comes back whole.
        var occluders = App.Cameras.Occluders;
        for (int i = 0; i < occluders.Count; i++) occluders[i].SetShown(1f);
    }

    protected internal override void LateUpdate()
    {
        if (Target is null || Target.IsDestroyed) return;
        var eye = GameObject.Position;
        var feet = Target.Position;
        var occluders = App.Cameras.Occluders;
        // A camera that has just come on, or cut to a new place (the player got up, left the car),
        // shows the clear view at once rather than fading into it.
        if (Vector3.DistanceSquared(eye, _lastEye) > JumpDistance * JumpDistance) _cut = true;
        _lastEye = eye;
        float step = _cut ? 1f : FadeRate * Time.DeltaTime;
        bool keepExtra = AlsoKeep is { } kept && kept.ActiveInHierarchy;
        var linesMin = eye;
        var linesMax = eye;
        for (int h = 0; h < Heights.Length; h++)
        {
            var end = feet + new Vector3(0, Heights[h], 0);
            linesMin = Vector3.Min(linesMin, end);
            linesMax = Vector3.Max(linesMax, end);
        }
        if (keepExtra)
        {
            linesMin = Vector3.Min(linesMin, AlsoKeep!.Position);
            linesMax = Vector3.Max(linesMax, AlsoKeep.Position);
        }
        for (int i = 0; i < occluders.Count; i++)
        {
            var o = occluders[i];
            bool inWay = false;
            if (!o.MayMeet(linesMin, linesMax))
            {
                o.InWay = false;
                if (o.Shown != 1f) o.SetShown(MathF.Min(1f, o.Shown + step));
                continue;
            }
            for (int h = 0; h < Heights.Length && !inWay; h++)
                inWay = o.Crosses(eye, feet + new Vector3(0, Heights[h], 0));
            if (!inWay && keepExtra) inWay = o.Crosses(eye, AlsoKeep!.Position);
            o.InWay = inWay;
            float goal = inWay ? o.Opacity : 1f;
            float shown = o.Shown;
            o.SetShown(shown < goal ? MathF.Min(goal, shown + step) : MathF.Max(goal, shown - step));
        }
        _cut = false;
    }
}
