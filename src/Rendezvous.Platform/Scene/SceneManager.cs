namespace Rendezvous.Platform;

/// <summary>A background scene load: its progress from 0 to 1 and the gate that lets it take over.</summary>
public sealed class SceneLoad : IOperation
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    /// <summary>Holds at 0.9 while the gate is shut; 1 once the scene has taken over.</summary>
    public float Progress { get; internal set; }
    /// <summary>Open by default; shut it to hold the loaded scene back.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    internal Scene? Prepared { get; set; }
}

/// <summary>Scenes registered by name with a builder; switching happens at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly App _app;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private string? _pendingSwitch;
    private SceneLoad? _backgroundLoad;
    private readonly List<GameObject> _toKeep = new();

    internal SceneManager(App app)
    {
        _app = app;
        Survivors = new Scene(app, "DontDestroyOnLoad");
        Survivors.Activate();
        _loaded.Add(Survivors);
    }

    /// <summary>The scene the player is in; null before the first load.</summary>
    public Scene? Current { get; private set; }
    /// <summary>Objects marked to survive scene changes live here.</summary>
    public Scene Survivors { get; }
    public IEnumerable<string> Names => _builders.Keys;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    /// <summary>Counts every scene that has taken over, so tools can wait for a switch.</summary>
    public int LoadCount { get; private set; }
    /// <summary>Set by the app while it walks the scenes' component lists in a frame.</summary>
    internal bool InFrame { get; set; }

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    /// <summary>Replaces the current scene at the end of this frame. An unknown name is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) { _app.Log.Error($"no scene named \"{name}\""); return; }
        _pendingSwitch = name;
    }

    /// <summary>Whether a switch away from this scene has been asked for and not yet made.</summary>
    public bool IsLeaving(Scene scene) => _pendingSwitch is not null && scene == Current;

    /// <summary>Starts building a scene in the background; it takes over once built and its gate is open.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var load = new SceneLoad(name);
        if (!_builders.ContainsKey(name))
        {
            _app.Log.Error($"no scene named \"{name}\"");
            return load;
        }
        DropBackgroundLoad();
        _backgroundLoad = load;
        return load;
    }

    /// <summary>A load that will never take over lets go of what it built, so its colliders leave the physics world.</summary>
    private void DropBackgroundLoad()
    {
        _backgroundLoad?.Prepared?.Unload();
        _backgroundLoad = null;
    }

    /// <summary>Keeps a root object and its children alive across scene changes.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Parent is not null) { _app.Log.Warning($"only root objects can survive scene changes: {go.Path}"); return; }
        go.SurvivesSceneChange = true;
        if (go.Scene == Survivors) return;
        // Marked while its scene is still being built: it stays to wake with the rest of the scene and moves when the scene takes over.
        if (!go.Scene.IsLoaded) return;
        // Mid-frame the scene's lists are being walked: moving now would skip a neighbour's callbacks
        // and run the kept object's twice, so it moves at the end of the frame, before any switch.
        if (InFrame) { if (!_toKeep.Contains(go)) _toKeep.Add(go); return; }
        go.Scene.MoveRootTo(go, Survivors);
    }

    /// <summary>Loads a scene at once, outside the frame loop; hosts use it for the first scene.</summary>
    public void LoadImmediately(string name)
    {
        if (!_builders.ContainsKey(name)) { _app.Log.Error($"no scene named \"{name}\""); return; }
        SwitchTo(Build(name));
    }

    /// <summary>
    /// Builds a scene beside the current one for a still picture: its objects wake, start and take
    /// one frame's updates, but it is never stepped again, drawn in the window, or seen through by
    /// the window's camera. <paramref name="then"/>, when given, acts on it after that frame, as
    /// a moment of play would, and a second frame follows. End it with <see cref="Discard"/> as
    /// soon as it has been pictured.
    /// </summary>
    public Scene BuildOffstage(string name, Action<Scene> build, Action<Scene>? then = null)
    {
        var scene = new Scene(_app, name) { Offstage = true };
        try { build(scene); }
        catch (Exception e) { _app.Log.Error($"building \"{name}\" off the stage failed: {e}"); }
        scene.Activate();
        _app.StartOffstage(scene);
        if (then is null) return scene;
        try { then(scene); }
        catch (Exception e) { _app.Log.Error($"setting \"{name}\" off the stage failed: {e}"); }
        _app.StartOffstage(scene);
        return scene;
    }

    /// <summary>Ends a scene built off the stage: its objects go, and its colliders leave the physics world.</summary>
    public void Discard(Scene offstage)
    {
        if (offstage.Offstage && offstage.IsLoaded) offstage.Unload();
    }

    private readonly List<Scene> _loaded = new();

    /// <summary>The current scene (when there is one) and the survivors, in that order.</summary>
    internal List<Scene> Loaded => _loaded;

    private Scene Build(string name)
    {
        var scene = new Scene(_app, name);
        try { _builders[name](scene); }
        catch (Exception e) { _app.Log.Error($"building scene \"{name}\" failed: {e}"); }
        return scene;
    }

    private void SwitchTo(Scene next)
    {
        Current?.Unload();
        Current = next;
        _loaded.Clear();
        _loaded.Add(next);
        _loaded.Add(Survivors);
        LoadCount++;
        _app.Log.Info($"scene \"{next.Name}\" loaded");
        next.Activate();
        foreach (var root in next.Roots.Where(r => r.SurvivesSceneChange).ToList()) next.MoveRootTo(root, Survivors);
    }

    /// <summary>End of frame: a requested switch wins over a background load that is ready.</summary>
    internal void EndOfFrame()
    {
        for (int i = 0; i < _toKeep.Count; i++)
        {
            var go = _toKeep[i];
            if (!go.IsDestroyed && go.Parent is null && go.Scene != Survivors && go.Scene.IsLoaded) go.Scene.MoveRootTo(go, Survivors);
        }
        _toKeep.Clear();
        if (_pendingSwitch is not null)
        {
            string name = _pendingSwitch;
            _pendingSwitch = null;
            DropBackgroundLoad();
            SwitchTo(Build(name));
            return;
        }
        var load = _backgroundLoad;
        if (load is null) return;
        if (load.Prepared is null)
        {
            load.Prepared = Build(load.SceneName);
            load.Progress = 0.9f;
            return;
        }
        if (load.AllowSceneActivation)
        {
            _backgroundLoad = null;
            load.Progress = 1f;
            load.IsDone = true;
            SwitchTo(load.Prepared);
        }
    }
}
