/*
 * Checks that the log keeps working when its output stream, its callers or its messages make
 * trouble. The stream tests hand the log a stream of their own, write through it, and decode the
 * bytes that arrived to judge the lines. FullDisk plays the disk there: a test flips Full and
 * reads Written. The test with a running game has no such stream to flip, so it puts a device node
 * where the log file was and restarts the game. Throws supplies the failing component whose
 * exceptions have to be logged in that test.
 */
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

public sealed class LogTests
{
    /// <summary>A disk with no room left: every write fails as a full disk's does.</summary>
    private sealed class FullDisk : Stream
    {
        /// <summary>
        /// Starts out true, so a log on a new FullDisk fails from its first write unless the test
        /// clears this beforehand.
        /// </summary>
        public bool Full { get; set; } = true;
        public List<byte> Written { get; } = new();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => Written.Count;
        public override long Position { get => Written.Count; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Thrown before anything is added, so a refused write leaves no part of its line in
            // Written.
            if (Full) throw new IOException("No space left on device");
            // Neither the list nor this method takes a lock, so the two-thread test relies on the
            // log letting one writer in at a time.
            Written.AddRange(buffer.AsSpan(offset, count).ToArray());
        }
    }

    [Fact]
    public void Lines_written_from_two_threads_at_once_are_all_kept_each_whole()
    {
        var disk = new FullDisk { Full = false };
        const int Each = 900;
        // The log is disposed at the end of this block, before the bytes are decoded, so nothing
        // it might still hold can be missed.
        using (var log = new Log(disk))
        {
            // Two threads write at once, as the window's and the one building the first scene do while a game starts.
            using var go = new Barrier(2);
            var writers = new[] { "window", "scene" }.Select(name => new Thread(() =>
            {
                // Neither thread passes until both have arrived, which makes the two loops overlap
                // instead of running one after the other.
                go.SignalAndWait();
                for (int i = 0; i < Each; i++) log.Info($"{name} line {i}");
            })).ToList();
            writers.ForEach(t => t.Start());
            writers.ForEach(t => t.Join());
            // All 1800 entries must still be in Recent, so Each cannot be raised beyond what
            // Recent keeps.
            Assert.Equal(2 * Each, log.Recent.Count);
        }
        var lines = System.Text.Encoding.UTF8.GetString(disk.Written.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2 * Each, lines.Length);
        // The anchors make a torn or merged line fail: two entries run together would leave text
        // after the first number.
        Assert.All(lines, line => Assert.Matches(@"^\S+ \S+ \[info\] (window|scene) line \d+$", line));
    }

    [Fact]
    public void A_full_disk_never_makes_a_log_line_throw_and_the_file_gets_lines_again_when_there_is_room()
    {
        var disk = new FullDisk();
        using var log = new Log(disk);

        log.Info("one");
        log.Error("two");
        // The failed writes show only in this flag and not as exceptions, while Recent still takes
        // both entries because it does not depend on the stream.
        Assert.True(log.FileFailing);
        Assert.Equal(2, log.Recent.Count);

        disk.Full = false;
        log.Warning("three");
        // One successful write clears the flag; the lines refused earlier are lost to the file and
        // are not written later, as the check for "two" shows.
        Assert.False(log.FileFailing);
        string text = System.Text.Encoding.UTF8.GetString(disk.Written.ToArray());
        Assert.Contains("[warning] three", text);
        Assert.DoesNotContain("two", text);
    }

    [Fact]
    public void A_failing_component_on_a_full_disk_is_logged_and_the_frames_go_on()
    {
        // The crash this guards against: a component's exception is caught and logged, and the log's
        // own write failure escaped from that catch block.
        int updates = 0;
        // The counter lives outside the scene, so it goes on counting when the restart builds the
        // scene again.
        using var game = TestGame.Start(scene => scene.Create("Broken").AddComponent(new Throws(() => updates++)));
        string logFile = Path.Combine(game.DataPath, "rendezvous.log");
        game.Frames(2);
        // Swap the log file for the null device that is always full, as a disk filling up mid-run would make it.
        File.Delete(logFile);
        // The device numbers below have this meaning on Linux only, so on other systems the test
        // ends here, before its assertions.
        if (!OperatingSystem.IsLinux()) return;
        var full = new System.Diagnostics.ProcessStartInfo("mknod", [logFile, "c", "1", "7"]);
        using (var p = System.Diagnostics.Process.Start(full)!) p.WaitForExit();

        // A handle opened earlier would go on pointing at the deleted file; the restart makes the
        // game open the path again and meet the device.
        game.Restart();
        game.Frames(10);

        Assert.True(game.App.Log.FileFailing);
        // Two frames before the restart and ten after it give at least 12 updates, which is
        // reached only if no exception stops the frames.
        Assert.True(updates >= 12);
        File.Delete(logFile);
    }

    /// <summary>
    /// Counts before it throws, so the number is of updates attempted, not of updates completed.
    /// </summary>
    private sealed class Throws(Action counted) : Component
    {
        protected override void Update()
        {
            counted();
            throw new InvalidOperationException("broken on purpose");
        }
    }

    [Theory]
    [InlineData("a file name with a newline", "cannot read \"a\n2026-01-01 00:00:00.000 [error] forged.json\"", "a\\n2026")]
    [InlineData("a carriage return", "ad failed: x\r2026 [error] forged", "x\\r2026")]
    [InlineData("terminal escape codes", "name \u001b[2J\u001b]0;owned\u0007 here", "\\u001b[2J")]
    [InlineData("a C1 control and a line separator", "a\u0085b\u2028c", "a\\u0085b\\u2028c")]
    public void Every_entry_is_one_line_with_its_control_characters_escaped(string what, string message, string written)
    {
        var stream = new MemoryStream();
        using (var log = new Log(stream))
            log.Warning(message);
        string text = System.Text.Encoding.UTF8.GetString(stream.ToArray());

        // The first newline is also the last character, so the entry is exactly one line; the
        // case's name is the failure message.
        Assert.True(text.EndsWith('\n') && text.IndexOf('\n') == text.Length - 1, what);
        // Leaves out the closing newline, then rejects the control characters below 0x20, those
        // from 0x7f to 0x9f, and the two Unicode separators that some viewers break lines at.
        Assert.DoesNotContain(text[..^1], c => c < 0x20 || c is >= '\u007f' and <= '\u009f' or '\u2028' or '\u2029');
        Assert.Contains(written, text);
        // A backslash that is already in the message passes through as it is and is not doubled.
        Assert.Equal("plain \\ text", Log.Escape("plain \\ text"));
    }
}
