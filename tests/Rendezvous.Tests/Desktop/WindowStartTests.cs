using System.Diagnostics;

namespace Rendezvous.Tests.Desktop;

/// <summary>
/// Real window starts under Xvfb, in a child process, since a crash there is a signal and not an
/// exception. Where Xvfb is not installed there is nothing to start, and the cases pass untested.
/// </summary>
[Collection(nameof(WindowStartTests))]
public sealed class WindowStartTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rendezvous-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private static bool HaveXvfb => File.Exists("/usr/bin/xvfb-run") && File.Exists("/usr/bin/Xvfb");

    private (int Code, string Errors) Start(string serverArgs, params (string Name, string Value)[] environment)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Rendezvous.Desktop");
        // The game's own exit code is passed out through the output: xvfb-run's own can be about its cleanup.
        var start = new ProcessStartInfo("xvfb-run", ["-a", "-s", serverArgs, "sh", "-c", "\"$0\" --frames 3 --data-dir \"$1\"; echo \"exit code $?\" >&2", program, _data])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEndAsync().Result;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var match = System.Text.RegularExpressions.Regex.Match(errors, @"exit code (\d+)");
        Assert.True(match.Success, $"the game did not run: {errors}");
        return (int.Parse(match.Groups[1].Value), errors);
    }

    public static TheoryData<string, string, string?, string> Displays => new()
    {
        // what is missing, server arguments, an environment override, what the player is told
        { "GLX altogether", "-screen 0 1280x720x24 -extension GLX", null, "has no OpenGL (GLX) support" },
        { "OpenGL 3.3", "-screen 0 1280x720x24", "2.1", "OpenGL 3.3 is not available" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void A_display_the_game_cannot_draw_on_gets_a_sentence_and_a_failing_exit_code_not_a_crash(string missing, string server, string? glVersion, string told)
    {
        if (!HaveXvfb) return;
        _ = missing;
        var (code, errors) = glVersion is null ? Start(server) : Start(server, ("MESA_GL_VERSION_OVERRIDE", glVersion));

        Assert.Equal(1, code);
        Assert.Contains(told, errors);
    }

    [Fact]
    public void Windows_open_again_and_again_on_a_server_started_for_them()
    {
        if (!HaveXvfb) return;
        // The server xvfb-run starts resets when its last client leaves; a probe that let go too early
        // crashed about one start in five. Ten in a row all work now; the bench starts fifty.
        for (int i = 0; i < 10; i++)
        {
            var (code, errors) = Start("-screen 0 1280x720x24");
            Assert.True(code == 0, $"start {i + 1} exited {code}: {errors}");
        }
    }
}
