/*
 * Runs seven readers against three kinds of planted file. For each pair the file is planted in a
 * temporary folder, the reader runs on a task with a time limit, and the single line it reported
 * is checked for what was found. Read is where the readers differ: some throw, some log and fall
 * back, one sets a request's error, and the script case ends the program with an exit code.
 */
using System.Diagnostics;
using Rendezvous.Content;
using Rendezvous.Desktop;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

/// <summary>
/// Every file the game reads, planted as something that is not a plain file, or far too big: each
/// reader answers at once with one line naming what it found, and falls back as it would for a missing file.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the random name gives each its own folder,
    /// made in the constructor and removed in Dispose.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rendezvous-special-" + Guid.NewGuid().ToString("N"));

    public SpecialFileTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (string reader in new[] { "levels.json", "characters.json", "chats.json", "stages.json", "ads.json", "mario.wav", "--script" })
            foreach (string planted in new[] { "a named pipe", "a link to /dev/zero", "a file far too big" })
                cases.Add(reader, planted);
        return cases;
    }

    private string Plant(string name, string planted)
    {
        string path = Path.Combine(_root, name);
        switch (planted)
        {
            case "a named pipe":
                // Opening a pipe for reading normally waits until someone opens it for writing,
                // and nobody does here, so a reader that simply opens the path would hang.
                using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
                break;
            case "a link to /dev/zero":
                // Reading /dev/zero never reaches an end, so a reader that waits for the end of
                // the file would not stop.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            // One byte over the sound limit serves for the text readers too, which must also
            // refuse a file of that size.
            default:
                // Sparse: as big as it claims without taking the disk.
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(RegularFile.SoundLimit + 1);
                break;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_reader_refuses_at_once_with_one_line_and_its_fallback(string reader, string planted)
    {
        string path = Plant(reader == "--script" ? "play.txt" : reader, planted);
        string expected = planted switch
        {
            "a named pipe" => "named pipe, not a file",
            "a link to /dev/zero" => "character device, not a file",
            _ => "more than the",
        };
        using var log = new Log(filePath: null, toConsole: false);

        // A reader that blocks would hang the whole run; this fails instead.
        var read = Task.Run(() => Read(reader, path, log));
        // Wait also rethrows a check that failed inside Read, wrapped in an AggregateException.
        Assert.True(read.Wait(TimeSpan.FromSeconds(20)), $"reading {reader} as {planted} did not return");
        string said = read.Result;

        Assert.Contains(expected, said);
        Assert.DoesNotContain('\n', said);
    }

    /// <summary>Reads the planted file as the game does; returns the one line said about it.</summary>
    private string Read(string reader, string path, Log log)
    {
        switch (reader)
        {
            case "levels.json":
                return Assert.Throws<ContentException>(() => LevelContent.Load(path)).Message;
            case "chats.json":
                return Assert.Throws<ContentException>(() => ChatContent.Load(path)).Message;
            case "stages.json":
                return Assert.Throws<ContentException>(() => StageContent.Load(path, [], [])).Message;
            // This reader does not throw: it must return the shared fallback object itself and log
            // exactly one error.
            case "characters.json":
                Assert.Same(CharacterContent.Fallback, CharacterContent.Load(path, log));
                return Assert.Single(log.Recent, r => r.Level == LogLevel.Error).Message;
            case "ads.json":
                // The defaults come from the content folder beside the test program, so only the
                // second path is bad and exactly one warning is expected.
                string defaults = Path.Combine(AppContext.BaseDirectory, "content", "ads.json");
                AdSettings.Load(defaults, path, log);
                string line = Assert.Single(log.Recent, r => r.Level == LogLevel.Warning).Message;
                Assert.Contains("using the default ad settings", line);
                return line;
            case "mario.wav":
                using (var game = HeadlessGame.Start(RendezvousGame.Definition))
                {
                    var request = WebRequest.GetAudioClip(game.App, new Uri(path).AbsoluteUri);
                    // The request finishes by running frames, not by waiting for time to pass, and
                    // gets one frame more than FramesToFinish.
                    game.Frames(WebRequest.FramesToFinish + 1);
                    Assert.True(request.IsDone);
                    Assert.Null(request.AudioClip);
                    return request.Error!;
                }
            default:
                // The console streams belong to the whole process, so the finally block puts them
                // back even if Main throws; otherwise later output would be lost.
                var (outWas, errWas) = (Console.Out, Console.Error);
                var errors = new StringWriter();
                Console.SetOut(TextWriter.Null);
                Console.SetError(errors);
                int code;
                try { code = Program.Main(["--headless", "--script", path, "--frames", "2", "--data-dir", Path.Combine(_root, "data")]); }
                finally { Console.SetOut(outWas); Console.SetError(errWas); }
                Assert.Equal(CommandLine.UsageExitCode, code);
                return errors.ToString().TrimEnd();
        }
    }
}
