/*
 * Runs the real desktop program under a virtual X display with a timed input script, then judges
 * it from outside by its exit code and its log. The script, the program's data and the log share
 * one fresh temp folder, which Dispose deletes afterwards. Where xvfb is not installed the test
 * returns at once and counts as passed.
 */
using System.Diagnostics;

namespace Rendezvous.Tests.Desktop;

/// <summary>Hostile text through the real window's font, in a child process, since a crash there ends the process.</summary>
public sealed class WindowTextTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rendezvous-text-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private static bool HaveXvfb => File.Exists("/usr/bin/xvfb-run") && File.Exists("/usr/bin/Xvfb");

    [Fact]
    public void An_emoji_taken_back_then_a_letter_is_drawn_and_stored_without_a_crash()
    {
        if (!HaveXvfb) return;
        Directory.CreateDirectory(_data);
        string script = Path.Combine(_data, "name.txt");
        File.WriteAllText(script, """
            at 5 press Canvas/MainMenuPanel/PlayButton
            at 10 press Canvas/PlayerSelectionPanel/NameField
            at 15 type Jo😀
            at 20 down Backspace
            at 21 up Backspace
            at 25 type a
            at 30 down Enter
            at 31 up Enter
            at 40 quit
            """);
        string program = Path.Combine(AppContext.BaseDirectory, "Rendezvous.Desktop");
        // The shell receives the three paths as $0, $1 and $2, so spaces in them do not split the
        // arguments. It then echoes the program's exit code to stderr, where the assertion below
        // looks for it.
        var start = new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", "sh", "-c",
            "\"$0\" --data-dir \"$1\" --script \"$2\"; echo \"exit code $?\" >&2", program, _data, script])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEndAsync().Result;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.Contains("exit code 0", errors);
        // A clean exit alone does not show that the name was entered, so the log must also report
        // the keyboard as done.
        Assert.Contains("on-screen keyboard done", File.ReadAllText(Path.Combine(_data, "rendezvous.log")));
    }
}
