using System.Numerics;

namespace Rendezvous.Platform.Headless;

/// <summary>
/// Runs a game without a window on a manual clock with a fixed step. Tests and tools load a
/// scene, advance frames or seconds, press buttons as a player could, and read what the scene shows.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly GameDefinition _game;
    private readonly bool _ownsDataPath;
    private readonly int _seed;

    private HeadlessGame(GameDefinition game, string dataPath, bool ownsDataPath, int seed, float step, Action<App>? beforeFirstScene, string? scene)
    {
        _game = game;
        DataPath = dataPath;
        _ownsDataPath = ownsDataPath;
        _seed = seed;
        Step = step;
        App = NewApp(beforeFirstScene);
        App.Start(scene);
    }

    /// <summary>
    /// Starts a game headless. Without a data folder a fresh temporary one is made and removed on dispose.
    /// The first scene is the game's own unless one is named.
    /// </summary>
    public static HeadlessGame Start(GameDefinition game, string? scene = null, string? dataPath = null, int seed = 1,
        float step = StepClock.Step, Action<App>? beforeFirstScene = null)
    {
        bool owns = dataPath is null;
        dataPath ??= Path.Combine(Path.GetTempPath(), "rendezvous-test-" + Guid.NewGuid().ToString("N"));
        return new HeadlessGame(game, dataPath, owns, seed, step, beforeFirstScene, scene);
    }

    public App App { get; private set; }
    public string DataPath { get; }
    /// <summary>Seconds of game time per frame.</summary>
    public float Step { get; }
    public Scene Scene => App.Scenes.Current ?? throw new InvalidOperationException("no scene is loaded");
    public string SceneName => App.Scenes.Current?.Name ?? "";
    public double Time => App.Time.PreciseTime;

    private App NewApp(Action<App>? beforeFirstScene) => new(_game, new AppOptions
    {
        DataPath = DataPath,
        Seed = _seed,
        LogToConsole = false,
        IsDevelopmentBuild = false,
        BeforeFirstScene = beforeFirstScene,
    });

    /// <summary>Quits and starts the game again on the same data folder, as a player relaunching it would.</summary>
    public void Restart(string? scene = null, Action<App>? beforeFirstScene = null)
    {
        App.Dispose();
        App = NewApp(beforeFirstScene);
        App.Start(scene);
    }

    // ---- the clock ----

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>One frame as the window runs it, less the drawing: the frame itself, then the GUI pass.</summary>
    private void Frame()
    {
        App.Tick(Step);
        App.RunGui();
    }

    /// <summary>Advances whole frames until at least the given game time has passed.</summary>
    public void Seconds(double seconds)
    {
        double until = App.Time.PreciseTime + seconds;
        while (!App.Time.HasReached(until, seconds)) Frame();
    }

    /// <summary>Advances frames until the condition holds; fails after the limit of game seconds.</summary>
    public void Until(Func<bool> condition, double maxSeconds = 60, string? what = null)
    {
        double limit = App.Time.PreciseTime + maxSeconds;
        while (!condition())
        {
            if (App.Time.PreciseTime > limit)
                throw new TimeoutException($"not reached within {maxSeconds} s: {what ?? "condition"}");
            Frame();
        }
    }

    /// <summary>Switches to a scene and runs the frame in which it takes over, plus one so its components have started.</summary>
    public void LoadScene(string name)
    {
        App.Scenes.LoadScene(name);
        Frames(2);
    }

    // ---- looking ----

    public GameObject? TryFind(string path) => App.Find(path);

    public GameObject Find(string path) =>
        App.Find(path) ?? throw new InvalidOperationException($"no object at \"{path}\" in scene \"{SceneName}\"");

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"\"{path}\" has no {typeof(T).Name}");

    public bool IsActive(string path) => App.Find(path)?.ActiveInHierarchy ?? false;

    public string Text(string path) => Get<Text>(path).Content;

    // ---- acting as a player ----

    /// <summary>Presses a button by path, only as a player could: it must be shown and interactable.</summary>
    public bool TryPress(string path)
    {
        var go = App.Find(path);
        var button = go?.GetComponent<Button>();
        return button is not null && button.Click();
    }

    public void Press(string path)
    {
        if (!TryPress(path))
        {
            var go = App.Find(path);
            string why = go is null ? "it does not exist" : App.Input.Blocked ? "a full-screen ad covers the game" : go.GetComponent<Button>() is null ? "it is not a button" :
                !go.ActiveInHierarchy ? "it is not shown" : "it is not interactable";
            throw new InvalidOperationException($"cannot press \"{path}\": {why}");
        }
    }

    /// <summary>Clicks with the mouse at a point in canvas units: press in one frame, release in the next.</summary>
    public void ClickAt(Vector2 canvasPoint)
    {
        App.Input.SetMousePosition(App.Ui.ToPixels(canvasPoint));
        App.Input.SetMouseButton(MouseButton.Left, true);
        Frames();
        App.Input.SetMouseButton(MouseButton.Left, false);
        Frames();
    }

    /// <summary>Clicks the middle of a widget with the mouse, so whatever covers it gets the click instead.</summary>
    public void Click(string path) => ClickAt(Get<Widget>(path).Rect.Center);

    /// <summary>A mouse click on a widget whose release falls in the same frame as a key press, as a hurried player makes.</summary>
    public void ClickWhilePressing(string path, Key key)
    {
        App.Input.SetMousePosition(App.Ui.ToPixels(Get<Widget>(path).Rect.Center));
        App.Input.SetMouseButton(MouseButton.Left, true);
        Frames();
        App.Input.SetMouseButton(MouseButton.Left, false);
        KeyDown(key);
        Frames();
        KeyUp(key);
        Frames();
    }

    /// <summary>Holds the mouse button down on a widget for some frames, as on-screen controls are used.</summary>
    public void HoldWidget(string path, int frames)
    {
        App.Input.SetMousePosition(App.Ui.ToPixels(Get<Widget>(path).Rect.Center));
        App.Input.SetMouseButton(MouseButton.Left, true);
        Frames(frames);
        App.Input.SetMouseButton(MouseButton.Left, false);
        Frames();
    }

    public void KeyDown(Key key) => App.Input.SetKey(key, true);
    public void KeyUp(Key key) => App.Input.SetKey(key, false);

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Key key)
    {
        KeyDown(key);
        Frames();
        KeyUp(key);
        Frames();
    }

    /// <summary>Types text as the keyboard does, in one frame.</summary>
    public void Type(string text)
    {
        foreach (char c in text) App.Input.AddTypedChar(c);
        Frames();
    }

    public void HoldKey(Key key, int frames)
    {
        KeyDown(key);
        Frames(frames);
        KeyUp(key);
    }

    public void PadDown(PadButton button) => App.Input.SetPadButton(button, true);
    public void PadUp(PadButton button) => App.Input.SetPadButton(button, false);

    /// <summary>Presses a pad button for one frame.</summary>
    public void TapPad(PadButton button)
    {
        PadDown(button);
        Frames();
        PadUp(button);
        Frames();
    }

    /// <summary>Pushes a stick and leaves it there (right and up are positive); zero lets it go.</summary>
    public void Stick(PadStick stick, float x, float y) => App.Input.SetStick(stick, new Vector2(x, y));

    /// <summary>Squeezes a trigger from 0 (let go) to 1 (all the way) and leaves it there.</summary>
    public void Trigger(PadStick side, float amount) =>
        App.Input.SetPadAxis(side == PadStick.Left ? PadAxis.LeftTrigger : PadAxis.RightTrigger, amount);

    public void Dispose()
    {
        App.Dispose();
        if (_ownsDataPath)
        {
            try { Directory.Delete(DataPath, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
