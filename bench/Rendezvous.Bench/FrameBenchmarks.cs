using BenchmarkDotNet.Attributes;
using Rendezvous.Platform;

namespace Rendezvous.Bench;

/// <summary>
/// What the frame loop itself costs: one scene of N components with a trivial Update, ticked at a
/// fixed step. A steady frame must allocate nothing, whatever N is.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const float Step = 1f / 60f;

    private string _folder = "";
    private App _app = null!;

    [Params(100, 1000, 10000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "rendezvous-bench-" + Guid.NewGuid().ToString("N"));
        int count = Components;
        var game = new GameDefinition
        {
            Title = "Frame benchmark",
            FirstScene = "Crowd",
            RegisterScenes = scenes => scenes.Register("Crowd", scene =>
            {
                // A few components an object, as scenes are built, rather than one object each.
                GameObject? holder = null;
                for (int i = 0; i < count; i++)
                {
                    if (i % 4 == 0) holder = scene.Create($"Walker{i / 4}");
                    holder!.AddComponent<Counter>();
                }
            }),
        };
        _app = new App(game, new AppOptions { DataPath = _folder, Seed = 1, LogToConsole = false, Store = new MemoryStore() });
        _app.Start();
        // Past the frame of Starts, so every measured frame is a steady one.
        for (int i = 0; i < 10; i++) _app.Tick(Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _app.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Description = "one frame")]
    public void Frame() => _app.Tick(Step);

    private sealed class Counter : Component
    {
        public int Count;

        protected override void Update() => Count++;
    }

    /// <summary>The benchmark never saves; a dictionary keeps SQLite out of the figures.</summary>
    private sealed class MemoryStore : IKeyValueStore
    {
        private readonly Dictionary<string, string> _values = new();

        public int GetInt(string key, int defaultValue = 0) =>
            _values.TryGetValue(key, out var v) && int.TryParse(v, out int i) ? i : defaultValue;
        public void SetInt(string key, int value) => _values[key] = value.ToString();
        public string GetString(string key, string defaultValue = "") => _values.GetValueOrDefault(key, defaultValue);
        public void SetString(string key, string value) => _values[key] = value;
        public bool HasKey(string key) => _values.ContainsKey(key);
        public void DeleteKey(string key) => _values.Remove(key);
        public void DeleteAll() => _values.Clear();
        public void Save() { }
        public void Dispose() { }
    }
}
