namespace Rendezvous.Platform;

/// <summary>
/// A loaded (or loading) scene: its root objects and every component in creation order. Objects
/// built while the scene loads get their creation callbacks only once the whole scene exists.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<GameObject> _toDestroy = new();
    private readonly List<Component> _componentsToDestroy = new();
    private int _batchDepth;
    private bool _anyDestroyed;
    private long _order;

    internal Scene(App app, string name)
    {
        App = app;
        Name = name;
    }

    public App App { get; }
    public string Name { get; }
    public bool IsLoaded { get; private set; }
    /// <summary>Built for a picture beside the current scene; its cameras never take the window's view.</summary>
    public bool Offstage { get; internal init; }
    public IReadOnlyList<GameObject> Roots => _roots;
    internal List<Component> ComponentList => _components;

    // What each pass of a frame walks: only components that have something to do in it.
    internal FrameList Starting { get; } = new(FrameLists.Start);
    internal FrameList Updating { get; } = new(FrameLists.Update);
    internal FrameList LateUpdating { get; } = new(FrameLists.LateUpdate);
    internal FrameList Drawing { get; } = new(FrameLists.Gui);

    /// <summary>
    /// Puts a component on every frame list it now qualifies for. Called wherever one of the
    /// conditions can turn true: woken, started, enabled, its object switched on, moved here.
    /// </summary>
    internal void Track(Component c)
    {
        if (!c.IsActiveAndEnabled) return;
        if (c is Collider collider) App.Physics.Track(collider);
        if (!c.Started)
        {
            if (c.Awoken) Starting.Add(c);
            return;
        }
        var callbacks = c.Overridden;
        if ((callbacks & FrameLists.Update) != 0) Updating.Add(c);
        if ((callbacks & FrameLists.LateUpdate) != 0) LateUpdating.Add(c);
        if ((callbacks & FrameLists.Gui) != 0) Drawing.Add(c);
    }

    private void Untrack(Component c)
    {
        Starting.Remove(c);
        Updating.Remove(c);
        LateUpdating.Remove(c);
        Drawing.Remove(c);
    }

    private void ClearFrameLists()
    {
        Starting.Clear();
        Updating.Clear();
        LateUpdating.Clear();
        Drawing.Clear();
    }

    /// <summary>Creates an empty object, under a parent or at the root, at the parent's origin.</summary>
    public GameObject Create(string name, GameObject? parent = null)
    {
        var scene = parent?.Scene ?? this;
        var go = new GameObject(scene, name, parent);
        if (parent is null) scene._roots.Add(go);
        else parent.AttachChildUnchecked(go);
        return go;
    }

    /// <summary>Creates an object placed at a local position (and yaw in degrees) under a parent.</summary>
    public GameObject Create(string name, GameObject? parent, System.Numerics.Vector3 localPosition, float yawDegrees = 0)
    {
        var go = Create(name, parent);
        go.LocalPosition = localPosition;
        go.LocalRotation = GameObject.YawRotation(yawDegrees);
        return go;
    }

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>A root object by name, or an object by a path such as "Canvas/PausePanel".</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            if (slash < 0) return root;
            var found = root.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first object with this name anywhere in the scene, searched breadth-first.</summary>
    public GameObject? FindByName(string name)
    {
        var queue = new Queue<GameObject>(_roots);
        while (queue.Count > 0)
        {
            var go = queue.Dequeue();
            if (go.Name == name && !go.IsDestroyed) return go;
            foreach (var c in go.Children) queue.Enqueue(c);
        }
        return null;
    }

    /// <summary>The first component of a type in the scene; only on active objects unless asked otherwise.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>How many objects carry at least one component of the type.</summary>
    public int CountObjectsWith<T>() where T : class
    {
        var seen = new HashSet<GameObject>();
        foreach (var c in _components)
            if (c is T && !c.IsDestroyed) seen.Add(c.GameObject);
        return seen.Count;
    }

    /// <summary>Creation callbacks wait until the batch closes, so a group of objects is wired before any of it wakes.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        _batchDepth = 0;
        // An Awake may make copies of its own, which close a batch inside this loop; taking this
        // batch's list first keeps that inner batch from sending OnEnable to a component whose Awake is still running.
        while (_pendingAwake.Count > 0)
        {
            var batch = _pendingAwake.ToArray();
            _pendingAwake.Clear();
            foreach (var c in batch)
                if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Wake(c);
        }
    }

    /// <summary>Creates a fresh copy of a template's objects, with their components, under a parent.</summary>
    public GameObject Instantiate(ObjectTemplate template, GameObject? parent = null)
    {
        // The copy joins its parent's scene, so that is the scene whose wake-ups must wait for it.
        var target = parent?.Scene ?? this;
        target.BeginBatch();
        try
        {
            var go = template.Build(this, parent);
            return go;
        }
        finally { target.EndBatch(); }
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.Scene != this) { go.Scene.Destroy(go); return; }
        if (!_toDestroy.Contains(go)) _toDestroy.Add(go);
    }

    /// <summary>Removes a component from its object at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.GameObject.Scene != this) { component.GameObject.Scene.Destroy(component); return; }
        if (!_componentsToDestroy.Contains(component)) _componentsToDestroy.Add(component);
    }

    internal void OnComponentAdded(Component c)
    {
        c.Order = ++_order;
        _components.Add(c);
        App.OnComponentRegistered(c);
        if (!IsLoaded) return;
        if (_batchDepth > 0) { _pendingAwake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        Track(c);
        App.Ui.Invalidate();
        if (c is Collider) App.Physics.CollidersChanged();
        if (!c.Awoken || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnabledCallbackSent) { c.EnabledCallbackSent = true; App.SafelySwitched(c, on: true); }
        else if (!c.Enabled && c.EnabledCallbackSent) { c.EnabledCallbackSent = false; App.SafelySwitched(c, on: false); }
    }

    internal void OnActivityFlipped(GameObject go, bool active)
    {
        App.Ui.Invalidate();
        var list = go.Components;
        if (active)
        {
            for (int i = 0; i < list.Count; i++) Track(list[i]);
            if (_batchDepth > 0)
            {
                // Woken when the batch closes; waking is idempotent, so a component queued twice is harmless.
                if (IsLoaded) _pendingAwake.AddRange(list);
                return;
            }
            for (int i = 0; i < list.Count; i++) if (!list[i].IsDestroyed) Wake(list[i]);
        }
        else
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Collider) { App.Physics.CollidersChanged(); break; }
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.EnabledCallbackSent) { c.EnabledCallbackSent = false; App.SafelySwitched(c, on: false); }
            }
            // Switching an object off ends the timed sequences its components started.
            for (int i = 0; i < list.Count; i++) App.Coroutines.StopAll(list[i]);
        }
    }

    private void Wake(Component c)
    {
        if (!c.Awoken) { c.Awoken = true; App.Safely(c, c.Awake); }
        if (c.Enabled && !c.EnabledCallbackSent && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            c.EnabledCallbackSent = true;
            App.SafelySwitched(c, on: true);
        }
        Track(c);
    }

    /// <summary>Marks the scene loaded and sends every creation callback of the load, before any start.</summary>
    internal void Activate()
    {
        IsLoaded = true;
        BeginBatch();
        foreach (var c in _components) _pendingAwake.Add(c);
        for (int i = 0; i < _roots.Count; i++) _roots[i].ForceRefreshActivity();
        EndBatch();
    }

    internal void Unload()
    {
        // Index loops: an OnDisable or OnDestroy may still add components, and those end with the scene too.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.EnabledCallbackSent) { c.EnabledCallbackSent = false; App.SafelySwitched(c, on: false); }
        }
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.Awoken && !c.IsDestroyed) App.Safely(c, c.OnDestroy);
        }
        App.Coroutines.StopAllIn(this);
        for (int i = 0; i < _components.Count; i++) { var c = _components[i]; c.IsDestroyed = true; App.OnComponentUnregistered(c); }
        IsLoaded = false;
        ClearFrameLists();
        App.StructureChanged();
        foreach (var r in _roots) MarkDestroyed(r);
        _components.Clear();
        _roots.Clear();
    }

    private void ProcessComponentDestroys()
    {
        if (_componentsToDestroy.Count == 0) return;
        var batch = _componentsToDestroy.ToArray();
        _componentsToDestroy.Clear();
        foreach (var c in batch)
        {
            if (c.IsDestroyed || c.GameObject.IsDestroyed) continue;
            if (c.EnabledCallbackSent) { c.EnabledCallbackSent = false; App.SafelySwitched(c, on: false); }
            App.Coroutines.StopAll(c);
            if (c.Awoken) App.Safely(c, c.OnDestroy);
            c.IsDestroyed = true;
            App.OnComponentUnregistered(c);
            c.GameObject.RemoveComponent(c);
            _anyDestroyed = true;
        }
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.Children) MarkDestroyed(c);
    }

    internal void MoveRootTo(GameObject go, Scene target)
    {
        _roots.Remove(go);
        MoveObjectTo(go, target);
        target._roots.Add(go);
    }

    /// <summary>Hands an object's subtree, components included, to another scene's lists; the caller places it in the tree.</summary>
    internal void MoveObjectTo(GameObject go, Scene target)
    {
        var moved = new List<Component>();
        Collect(go, moved);
        var set = new HashSet<Component>(moved);
        _components.RemoveAll(set.Contains);
        go.MoveToScene(target);
        target._components.AddRange(moved);
        // Renumbered in the new scene's order, as if created there now, and off this scene's lists.
        foreach (var c in moved)
        {
            Untrack(c);
            c.Order = ++target._order;
        }
        foreach (var c in moved) target.Track(c);
    }

    private static void Collect(GameObject go, List<Component> into)
    {
        into.AddRange(go.Components);
        foreach (var c in go.Children) Collect(c, into);
    }

    internal void ProcessDestroys()
    {
        if (_toDestroy.Count == 0 && _componentsToDestroy.Count == 0 && !_anyDestroyed) return;
        ProcessComponentDestroys();
        var batch = _toDestroy.ToArray();
        _toDestroy.Clear();
        foreach (var go in batch)
        {
            if (go.IsDestroyed) continue;
            if (go.ActiveInHierarchy) { go.SetActive(false); }
            var comps = new List<Component>();
            Collect(go, comps);
            foreach (var c in comps)
            {
                if (c.Awoken && !c.IsDestroyed) App.Safely(c, c.OnDestroy);
                c.IsDestroyed = true;
                App.OnComponentUnregistered(c);
            }
            App.StructureChanged();
            if (go.Parent is null) _roots.Remove(go);
            else go.Parent.DetachChildUnchecked(go);
            MarkDestroyed(go);
            _anyDestroyed = true;
        }
        if (_anyDestroyed)
        {
            _components.RemoveAll(c => c.IsDestroyed);
            _anyDestroyed = false;
        }
    }
}

/// <summary>
/// A reusable group of objects: a builder that creates a fresh copy with its components each time
/// it is instantiated. No reflection cloning: what a template holds is what its builder writes.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<Scene, GameObject?, GameObject> _build;

    public ObjectTemplate(string name, Func<Scene, GameObject?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build(Scene scene, GameObject? parent) => _build(scene, parent);
}
