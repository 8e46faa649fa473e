using BenchmarkDotNet.Attributes;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Bench;

/// <summary>
/// One frame of the Extras room with the file window open on a folder of N text files, headless.
/// The cost and the allocation of a frame must not grow with N: only the rows in sight are made.
/// Run: dotnet run -c Release --project bench/Rendezvous.Bench -- --filter '*FileWindow*'
/// </summary>
[MemoryDiagnoser]
public class FileWindowBenchmarks
{
    private TempFolder _data = null!;
    private HeadlessGame _game = null!;

    [Params(200, 20_000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = new TempFolder();
        for (int i = 0; i < Entries; i++) File.WriteAllBytes(Path.Combine(_data.Path, $"note {i:00000}.txt"), []);
        _game = HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.Extras, dataPath: _data.Path);
        _game.Frames(2);
        _game.Tap(Key.Space);
        // Past the frame that reads the folder, so every measured frame is a steady one.
        _game.Frames(5);
        if (!_game.App.Gui.Commands.Any(c => c.Kind == "window"))
            throw new InvalidOperationException("the file window did not open");
        Console.WriteLine($"// {Entries} entries: {_game.App.Gui.Commands.Count} GUI commands a frame");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        _data.Dispose();
    }

    [Benchmark(Description = "one frame, window open")]
    public void Frame() => _game.Frames(1);

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rendezvous-files-" + Guid.NewGuid().ToString("N"));
        public TempFolder() => Directory.CreateDirectory(Path);
        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
