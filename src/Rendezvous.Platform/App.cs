namespace Rendezvous.Platform;

/// <summary>What a game tells the platform: its scenes, the first one, and how to reset its process-wide values.</summary>
public sealed class GameDefinition
{
    public required string Title { get; init; }
    /// <summary>The version a player sees and a bug report names, like "1.0.0".</summary>
    public string Version { get; init; } = "0";
    public required string FirstScene { get; init; }
    public required Action<SceneManager> RegisterScenes { get; init; }
    /// <summary>
    /// Puts every process-wide value of the game back to its start value; runs when an app starts and
    /// again when it ends, so nothing of one app is left for the next or pinned after it.
    /// </summary>
    public Action ResetStatics { get; init; } = () => { };
    /// <summary>Runs once the store is open and before the first scene: the game applies its saved settings here.</summary>
    public Action<App> ApplySettings { get; init; } = _ => { };
}

public sealed class AppOptions
{
    public required string DataPath { get; init; }
    public string? FilesPath { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>A store to use instead of the SQLite file in the data folder.</summary>
    public IKeyValueStore? Store { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    public bool? IsDevelopmentBuild { get; init; }
    public bool LogToConsole { get; init; } = true;
    public int Quality { get; init; } = Platform.Quality.Default;
    /// <summary>Runs after the store opens and before the first scene, e.g. to apply command-line values.</summary>
    public Action<App>? BeforeFirstScene { get; init; }
}

/// <summary>
/// One running game: the frame loop the hosts drive, and the services components use. The
/// desktop window and the headless driver both call <see cref="Tick"/> once per frame.
/// </summary>
public sealed class App : IDisposable
{
    private readonly GameDefinition _game;
    private readonly DataFolderLock? _folderLock;
    private double _nextStoreRetry;
    private bool _disposed;
    private readonly Dictionary<Type, object> _kept = new();

    /// <summary>Seconds of real time between tries to save changes the disk refused.</summary>
    public const double StoreRetrySeconds = 5;

    /// <summary>The running app, for the few process-wide values of a game that need the store; set when an app starts.</summary>
    public static App? Current { get; private set; }

    public App(GameDefinition game, AppOptions options)
    {
        _game = game;
        PosixFile.CreatePrivateFolder(options.DataPath);
        Log = new Log(Path.Combine(options.DataPath, "rendezvous.log"), options.LogToConsole);
        // First, so every log a player sends names the build it came from.
        Log.Info($"{game.Title} {game.Version} on {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}");
        ReportSharedFolder(options.DataPath, Log);
        _folderLock = TakeFolder(options.DataPath, Log);
        Time = new GameTime();
        Random = new Chance(options.Seed);
        Input = new InputState();
        Coroutines = new CoroutineRunner(this);
        Physics = new PhysicsWorld(this);
        Cameras = new CameraStack();
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Keyboard = new OnScreenKeyboard(this);
        Gui = new ImmediateGui(Input, p => Ui.ToCanvas(p));
        Gui.Attach(Ui, Time, Log);
        Services = new PlatformServices(this, options);
        AdNetworks = new AdNetworks(this);
        Store = options.Store ?? SqliteKeyValueStore.Open(Path.Combine(options.DataPath, "store.db"), Log);
        Scenes = new SceneManager(this);

        Current = this;
        game.ResetStatics();
        game.RegisterScenes(Scenes);
        Log.Info($"{game.Title} starting; data in {options.DataPath}; seed {options.Seed}");
        game.ApplySettings(this);
        options.BeforeFirstScene?.Invoke(this);
    }

    /// <summary>A folder others may write to lets them change the saves or plant links; the game plays on, but says so once.</summary>
    private static void ReportSharedFolder(string folder, Log log)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var mode = File.GetUnixFileMode(folder);
            if ((mode & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0) return;
            log.Warning($"the data folder {folder} can be written by other users (mode {Convert.ToString((int)mode, 8)}), who could change the saves " +
                        "or plant links in it; the start-up profile is not kept there (chmod 700 makes it yours alone)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static DataFolderLock? TakeFolder(string folder, Log log)
    {
        try
        {
            return DataFolderLock.Take(folder, aside =>
                log.Warning($"{Path.Combine(folder, DataFolderLock.FileName)} was not a plain file, so it locked nothing; moved it to {aside}"));
        }
        catch (Exception e) when (e is DataFolderInUseException or DataFolderLockRefusedException)
        {
            log.Error(e.Message);
            log.Dispose();
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that takes no lock file takes no saves either, so there is nothing for a second copy to overwrite.
            log.Warning($"could not lock the data folder {folder} ({e.Message}); playing on without the lock");
            return null;
        }
    }

    public string Title => _game.Title;
    public string Version => _game.Version;
    public Log Log { get; }
    public GameTime Time { get; }
    public Chance Random { get; }
    public InputState Input { get; }
    public IKeyValueStore Store { get; }
    public SceneManager Scenes { get; }
    public CoroutineRunner Coroutines { get; }
    public PhysicsWorld Physics { get; }
    public CameraStack Cameras { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public OnScreenKeyboard Keyboard { get; }
    public ImmediateGui Gui { get; }
    public PlatformServices Services { get; }
    /// <summary>The ad networks' clients, simulated; off until a host turns them on.</summary>
    public AdNetworks AdNetworks { get; }

    /// <summary>
    /// The one <typeparamref name="T"/> this app keeps for the game, made on first use: state that is
    /// game-wide yet belongs to this run, such as what was read from its store, so it ends with the app.
    /// </summary>
    public T Kept<T>() where T : class, new()
    {
        if (_kept.TryGetValue(typeof(T), out var kept)) return (T)kept;
        var made = new T();
        _kept.Add(typeof(T), made);
        return made;
    }

    /// <summary>Loads the game's first scene, or another one by name.</summary>
    public void Start(string? firstScene = null)
    {
        string name = firstScene ?? _game.FirstScene;
        if (!Scenes.IsRegistered(name))
        {
            Log.Error($"no scene named \"{name}\"; starting \"{_game.FirstScene}\"");
            name = _game.FirstScene;
        }
        Scenes.LoadImmediately(name);
    }

    /// <summary>One frame: time, pointer, starts, per-frame callbacks, triggers, sequences, then destruction and scene switches.</summary>
    public void Tick(float realSeconds)
    {
        Time.Advance(realSeconds);
        AdNetworks.Tick(Time.UnscaledDeltaTime);
        Scenes.InFrame = true;
        // While the on-screen keyboard is up it owns the input; the panels behind it wait.
        if (!Keyboard.Process()) Ui.ProcessPointer();

        var loaded = Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++) RunStarts(loaded[i]);
        for (int i = 0; i < loaded.Count; i++) RunUpdates(loaded[i], late: false);
        Physics.Step();
        for (int i = 0; i < loaded.Count; i++) RunUpdates(loaded[i], late: true);
        Coroutines.Tick();
        Audio.Advance(Time.UnscaledDeltaTime);

        for (int i = 0; i < loaded.Count; i++) loaded[i].ProcessDestroys();
        Scenes.InFrame = false;
        Scenes.EndOfFrame();
        // The GUI pass runs after the frame, when this frame's presses are already history to the input.
        Gui.CapturePointer();
        Input.EndFrame();
        RetryStore();
    }

    /// <summary>Changes the disk refused get another go every few seconds, so they are not only saved by the next change.</summary>
    private void RetryStore()
    {
        if (Store is not SqliteKeyValueStore { HasUnsavedChanges: true } store) return;
        if (Time.RealTime < _nextStoreRetry) return;
        _nextStoreRetry = Time.RealTime + StoreRetrySeconds;
        store.Retry();
    }

    /// <summary>The immediate-mode GUI pass; the host calls it while drawing.</summary>
    public void RunGui()
    {
        Gui.Clear();
        var loaded = Scenes.Loaded;
        for (int s = 0; s < loaded.Count; s++) RunPass(loaded[s].Drawing, Pass.Gui);
        Gui.EndPass();
    }

    private void RunStarts(Scene scene) => RunPass(scene.Starting, Pass.Start);

    /// <summary>Starts, then one frame's updates: what the first frame of the scene would show, for a still of it.</summary>
    internal void StartOffstage(Scene scene)
    {
        RunStarts(scene);
        RunUpdates(scene, late: false);
        RunUpdates(scene, late: true);
    }

    private void RunUpdates(Scene scene, bool late) => RunPass(late ? scene.LateUpdating : scene.Updating, late ? Pass.LateUpdate : Pass.Update);

    private enum Pass { Start, Update, LateUpdate, Gui }

    /// <summary>
    /// Calls one callback on a frame list in creation order. A callback may switch objects on or
    /// off or add components; the walk then finds its place again after the last one it called,
    /// so it reaches exactly the components a walk over every component would have reached.
    /// </summary>
    private void RunPass(FrameList list, Pass pass)
    {
        long last = long.MinValue;
        int i = 0;
        int version = list.Version;
        while (true)
        {
            if (version != list.Version)
            {
                i = list.FirstAfter(last);
                version = list.Version;
            }
            if (i >= list.Count) return;
            var c = list[i];
            last = c.Order;
            bool due = pass == Pass.Start
                ? !c.Started && c.Awoken && c.IsActiveAndEnabled
                : c.Started && c.IsActiveAndEnabled;
            // Started ones leave the queue, and ones switched off leave until something brings them back.
            if (!due || pass == Pass.Start)
            {
                list.RemoveAt(i);
                version = list.Version;
                if (!due) continue;
            }
            else i++;
            // Inline rather than through a delegate: this runs for every live component every frame.
            try
            {
                switch (pass)
                {
                    case Pass.Start:
                        c.Started = true;
                        c.GameObject.Scene.Track(c);
                        c.Start();
                        break;
                    case Pass.Update: c.Update(); break;
                    case Pass.LateUpdate: c.LateUpdate(); break;
                    default: c.OnGUI(Gui); break;
                }
            }
            catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
    }

    /// <summary>
    /// Counts the changes to which objects hold which components: an object reparented or
    /// destroyed, a component added or removed. A search of the tree made at one count finds the
    /// same components while the count stays.
    /// </summary>
    public int StructureVersion { get; private set; }

    /// <summary>An object was reparented or a component came or went: what physics and the pointer pass keep must be looked at again.</summary>
    internal void StructureChanged()
    {
        StructureVersion++;
        Physics.HierarchyChanged();
        Ui.Invalidate();
    }

    internal void OnComponentRegistered(Component c)
    {
        if (c is Collider col) Physics.Register(col);
    }

    internal void OnComponentUnregistered(Component c)
    {
        if (c is Collider col) Physics.Unregister(col);
        if (c is Camera cam) Cameras.Remove(cam);
    }

    /// <summary>A failing callback is logged and play goes on: one broken component must not stop the game.</summary>
    internal void Safely(Component c, Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Error($"{c}: {e}"); }
    }

    /// <summary>The same for switching on or off, without the delegate: trim and windows flip every few frames.</summary>
    internal void SafelySwitched(Component c, bool on)
    {
        try
        {
            if (on) c.OnEnable();
            else c.OnDisable();
        }
        catch (Exception e) { Log.Error($"{c}: {e}"); }
    }

    /// <summary>Finds an object by path in the current scene, then among the survivors.</summary>
    public GameObject? Find(string path) => Scenes.Current?.Find(path) ?? Scenes.Survivors.Find(path);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var scene in Scenes.Loaded)
            foreach (var c in scene.ComponentList.ToArray())
                if (c.Started && !c.IsDestroyed) Safely(c, c.OnApplicationQuit);
        Scenes.Current?.Unload();
        // Survivors end too, before the store closes, so their OnDestroy can still save.
        Scenes.Survivors.Unload();
        Store.Dispose();
        Log.Info("stopped");
        _folderLock?.Dispose();
        Log.Dispose();
        // A newer app may already be running; its values are not this one's to clear.
        if (Current != this) return;
        Current = null;
        _game.ResetStatics();
    }
}
