using BenchmarkDotNet.Attributes;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Bench;

/// <summary>
/// The "GamePlay" scene's own logic per frame, headless, with the player awake and walking through
/// a level: the countdown reads the level five times a frame through freshly loaded preferences.
/// A steady frame must touch no database and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GamePlayBenchmarks
{
    private const float Step = 1f / 60f;
    private string _folder = "";
    private App _app = null!;

    [Params(1, 12)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "rendezvous-bench-" + Guid.NewGuid().ToString("N"));
        int level = Level;
        _app = new App(RendezvousGame.Definition, new AppOptions
        {
            DataPath = _folder,
            Seed = 1,
            LogToConsole = false,
            BeforeFirstScene = app => app.Store.SetInt(Preferences.LevelKey, level),
        });
        _app.Start(SceneNames.GamePlay);
        _app.Tick(Step);
        _app.Find("Canvas/GamePlayPanel/AlarmButton")!.GetComponent<Button>()!.Click();
        for (int i = 0; i < 200; i++) _app.Tick(Step);
        // Walk forward for the measured frames, so movement, triggers and the camera all work.
        _app.Input.SetKey(Key.W, true);
        for (int i = 0; i < 30; i++) _app.Tick(Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _app.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Description = "GamePlay frame")]
    public void Frame() => _app.Tick(Step);
}
