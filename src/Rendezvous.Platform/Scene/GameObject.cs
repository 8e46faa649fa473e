using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// A node of the scene tree: a name, a tag, an active flag, a placement relative to its parent,
/// and the components that give it behaviour.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private GameObject? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _worldStale = true;
    private int _colliderCount;
    private int _placementVersion;
    private Matrix4x4 _world;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;

    internal GameObject(Scene scene, string name, GameObject? parent)
    {
        Scene = scene;
        Name = name;
        _parent = parent;
        _activeInHierarchy = ComputeActivity();
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>The scene this object lives in; it moves to the survivors' scene when kept across loads.</summary>
    public Scene Scene { get; internal set; }
    public App App => Scene.App;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Set by <see cref="Scene.DontDestroyOnLoad"/>: the object survives scene changes.</summary>
    public bool SurvivesSceneChange { get; internal set; }
    /// <summary>Marks a holder that code made on its own rather than the scene, for any listing of the scene's objects to leave out.</summary>
    public bool HideInHierarchy { get; set; }

    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    public GameObject Root
    {
        get
        {
            var node = this;
            while (node._parent is not null) node = node._parent;
            return node;
        }
    }

    public GameObject GetChild(int index) => _children[index];

    /// <summary>The direct child with this name, or null.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
            if (child.Name == name) return child;
        return null;
    }

    /// <summary>A descendant by a slash-separated path of names, such as "GamePlayPanel/PauseButton".</summary>
    public GameObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.FindChild(part);
            if (node is null) return null;
        }
        return node;
    }

    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    // ---- activity ----

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, and every ancestor too, in a loaded scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActivity();
    }

    private bool ComputeActivity() =>
        _activeSelf && !IsDestroyed && (_parent is null ? Scene.IsLoaded : _parent._activeInHierarchy);

    /// <summary>Recomputes the cached activity of this subtree and sends enable and disable callbacks where it flips.</summary>
    internal void RefreshActivity()
    {
        bool now = ComputeActivity();
        if (now == _activeInHierarchy)
        {
            // Only a flip travels down; unchanged nodes keep their subtree as it is.
            return;
        }
        _activeInHierarchy = now;
        Scene.OnActivityFlipped(this, now);
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActivity();
    }

    internal void ForceRefreshActivity()
    {
        _activeInHierarchy = !ComputeActivity();
        RefreshActivity();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null) throw new InvalidOperationException("A component belongs to one object only.");
        component.Attach(this);
        _components.Add(component);
        if (component is Collider) _colliderCount++;
        App.StructureChanged();
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node is not null; node = node._parent)
        {
            var c = node.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(into);
    }

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component) && component is Collider) _colliderCount--;
        App.StructureChanged();
    }

    // ---- hierarchy ----

    /// <summary>Parents this object. With keepWorldPlacement it stays where it is in the world.</summary>
    public void SetParent(GameObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;

        if (_parent is null) Scene.RemoveRoot(this);
        else _parent._children.Remove(this);

        _parent = parent;
        ParentChanged();
        App.StructureChanged();
        if (parent is null) Scene.AddRoot(this);
        else
        {
            // The components move too, or the old scene would end them when it unloads under their new parent.
            if (parent.Scene != Scene) Scene.MoveObjectTo(this, parent.Scene);
            parent._children.Add(this);
        }

        if (keepWorldPlacement)
        {
            Position = worldPos;
            Rotation = worldRot;
        }

        RefreshActivity();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children) child.MoveToScene(scene);
    }

    internal void AttachChildUnchecked(GameObject child) => _children.Add(child);
    internal void DetachChildUnchecked(GameObject child) => _children.Remove(child);
    internal void SetParentUnchecked(GameObject? parent)
    {
        _parent = parent;
        ParentChanged();
        App.StructureChanged();
    }

    // ---- placement ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (Same(value, _localPosition)) return;
            _localPosition = value;
            PlacementChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var normal = Quaternion.Normalize(value);
            if (Same(normal, _localRotation)) return;
            _localRotation = normal;
            PlacementChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (Same(value, _localScale)) return;
            _localScale = value;
            PlacementChanged();
        }
    }

    // Bit for bit, so that a write of -0 over 0 still lands and nothing downstream can tell a skipped write.
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>
    /// Counts the changes to this object's place in the world, its own or an ancestor's, so that
    /// what is worked out from it (a collider's world shape) knows when to work it out again.
    /// </summary>
    public int PlacementVersion => _placementVersion;

    /// <summary>
    /// Marks this subtree's cached world placement stale. A clean object always has clean
    /// ancestors, so a stale one already has stale descendants and the walk stops there.
    /// </summary>
    private void PlacementChanged()
    {
        if (_worldStale) return;
        _worldStale = true;
        _placementVersion++;
        if (_colliderCount > 0) App.Physics.ObjectMoved(this);
        for (int i = 0; i < _children.Count; i++) _children[i].PlacementChanged();
    }

    /// <summary>After a new parent, everything below is stale, however it stood before.</summary>
    private void ParentChanged()
    {
        _worldStale = false;
        PlacementChanged();
    }

    /// <summary>Works the world placement out from the parent's, in the same order of operations every query used to take.</summary>
    private void RefreshWorld()
    {
        if (_parent is null)
        {
            _world = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            var parent = _parent;
            if (parent._worldStale) parent.RefreshWorld();
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            _world = local * parent._world;
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            _worldScale = _localScale * parent._worldScale;
        }
        _worldStale = false;
    }

    /// <summary>The local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldStale) RefreshWorld();
            return _world;
        }
    }

    /// <summary>The same matrix, read in place: the renderer and the physics read it for hundreds of objects a frame.</summary>
    public ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldStale) RefreshWorld();
            return ref _world;
        }
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.WorldMatrix);
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent is null) return _localRotation;
            if (_worldStale) RefreshWorld();
            return _worldRotation;
        }
        set
        {
            if (_parent is null) { LocalRotation = value; return; }
            LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>Scale in the world, ignoring shear from rotated, unevenly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_parent is null) return _localScale;
            if (_worldStale) RefreshWorld();
            return _worldScale;
        }
    }

    /// <summary>The object's forward axis in the world: local +Z.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>The object's right in the world: local +X. The world is left-handed, +Y up and +Z forward, as the window draws it.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Heading about the vertical axis in degrees (0 looks along +Z, 90 along +X).</summary>
    public float Yaw
    {
        get { var f = Forward; return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI; }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Turns the forward axis to the point, keeping the world's up as up. Does nothing when the point is straight above or below.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        dir = Vector3.Normalize(dir);
        if (MathF.Abs(Vector3.Dot(dir, Vector3.UnitY)) > 0.9999f)
        {
            // Straight up or down: keep the current heading, only pitch.
            float yawRad = Yaw * MathF.PI / 180f;
            Rotation = Quaternion.CreateFromYawPitchRoll(yawRad, dir.Y > 0 ? -MathF.PI / 2 : MathF.PI / 2, 0);
            return;
        }
        Rotation = LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>The rotation whose forward (+Z) is the direction and whose up is as close to up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>A rotation about the vertical axis only, in degrees.</summary>
    public static Quaternion YawRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>Moves along a direction given in this object's own axes.</summary>
    public void Translate(Vector3 localDirection) => Position += TransformDirection(localDirection);

    public void TranslateWorld(Vector3 worldOffset) => Position += worldOffset;

    public override string ToString() => Path;
}
