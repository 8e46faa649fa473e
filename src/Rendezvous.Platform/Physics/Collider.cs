using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// A collision shape on a scene object. Solid colliders block walking and driving; trigger
/// colliders report enter and exit to the components of both objects instead.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger volume reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (GameObject is not null) App.Physics.CollidersChanged();
        }
    }
    /// <summary>Blocks bodies, but a camera's sight line passes through it (the piece fades instead).</summary>
    public bool SeeThrough { get; set; }

    private Vector3 _center;
    private WorldShape _shape;
    // The object's placement version the cached shape was worked out for; -1 when the shape itself changed.
    private int _shapeVersion = -1;

    /// <summary>Offset of the shape's centre in the object's own axes.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    private GameObject? _body;
    private int _bodyVersion = -1;

    /// <summary>The rigid body this collider moves with: on its own object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>
    /// What it moves with: its rigid body's object, or else its root object. Looked up again only
    /// after the tree or its components changed, since the physics step asks for every collider.
    /// </summary>
    internal GameObject Body
    {
        get
        {
            int version = App.Physics.HierarchyVersion;
            if (version != _bodyVersion || _body is null)
            {
                _body = AttachedRigidbody?.GameObject ?? GameObject.Root;
                _bodyVersion = version;
            }
            return _body;
        }
    }

    internal override bool WantsUpdate => false;

    /// <summary>Given by the physics world when the collider registers; names the collider in pair keys.</summary>
    internal int PhysicsId { get; set; }
    /// <summary>On the physics world's list of colliders that may count.</summary>
    internal bool Live { get; set; }
    /// <summary>Among the resting colliders of the broad phase, whose bounds it keeps.</summary>
    internal bool Resting { get; set; }
    /// <summary>The physics step in which its object last moved.</summary>
    internal int MovedAtStep { get; set; } = int.MinValue / 2;

    /// <summary>
    /// Counts the times this collider was switched off. An overlap remembers the count it began
    /// with, so switching off and on again inside one frame still ends the old overlap silently and
    /// reports a fresh enter, as if the collider had left the world and come back.
    /// </summary>
    internal int Generation { get; private set; }

    protected internal override void OnDisable() => Generation++;

    /// <summary>The shape placed in the world as it stands now; worked out again only after it or its object moved.</summary>
    internal void GetWorldShape(out WorldShape shape) => shape = Shape;

    /// <summary>The same shape, read in place: queries look at every live collider's bounds before anything else.</summary>
    internal ref readonly WorldShape Shape
    {
        get
        {
            var go = GameObject;
            int version = go.PlacementVersion;
            if (version != _shapeVersion)
            {
                ComputeWorldShape(go, out _shape);
                _shapeVersion = version;
            }
            return ref _shape;
        }
    }

    protected void ShapeChanged()
    {
        _shapeVersion = -1;
        if (Resting) App.Physics.CollidersChanged();
    }

    private protected abstract void ComputeWorldShape(GameObject go, out WorldShape shape);
}

/// <summary>A box of a size in the object's own axes (before the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    private protected override void ComputeWorldShape(GameObject go, out WorldShape shape)
    {
        var rotation = go.Rotation;
        var half = Vector3.Abs(Size * go.LossyScale) * 0.5f;
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var centre = go.TransformPoint(Center);
        var reach = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        shape = new WorldShape
        {
            IsSphere = false,
            Center = centre,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = half,
            Min = centre - reach,
            Max = centre + reach,
        };
    }
}

/// <summary>A sphere; the radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    private protected override void ComputeWorldShape(GameObject go, out WorldShape shape)
    {
        var scale = Vector3.Abs(go.LossyScale);
        float radius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var centre = go.TransformPoint(Center);
        var reach = new Vector3(radius);
        shape = new WorldShape
        {
            IsSphere = true,
            Center = centre,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            Half = reach,
            Radius = radius,
            Min = centre - reach,
            Max = centre + reach,
        };
    }
}

/// <summary>A body moved by physics unless kinematic; controllers read and write its velocity.</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }
    public Vector3 Velocity { get; set; }

    internal override bool WantsUpdate => false;
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance, Vector3 Normal);

/// <summary>
/// A collider's shape in world space for one query: an oriented box (unit axes, half sizes) or a
/// sphere, plus the axis-aligned bounds that let queries skip it cheaply.
/// </summary>
internal struct WorldShape
{
    public bool IsSphere;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public float Radius;
    public Vector3 Min, Max;

    public readonly Vector3 Axis(int i) => i switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };
    public static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
