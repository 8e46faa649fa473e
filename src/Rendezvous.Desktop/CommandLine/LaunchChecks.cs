using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Desktop;

/// <summary>
/// What the command line names and can be checked before the game starts: a play script that reads,
/// and a place where the screenshot can be written. A run that cannot do what it was asked stops
/// here with a sentence, rather than playing for minutes and then quietly doing less.
/// </summary>
public static class LaunchChecks
{
    /// <summary>The script read and parsed, or why it cannot be run.</summary>
    public static (PlayScript? Script, string? Error) Script(string? path)
    {
        if (path is null) return (null, null);
        try
        {
            return (PlayScript.Parse(RegularFile.ReadAllText(path), path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"cannot read the play script \"{path}\": {e.Message}");
        }
        catch (FormatException e)
        {
            return (null, $"cannot run the play script: {e.Message}");
        }
    }

    /// <summary>Null when a file can be written where the screenshot is to go, else why not.</summary>
    public static string? Screenshot(string? file)
    {
        if (file is null) return null;
        try
        {
            string path = Path.GetFullPath(file);
            if (Directory.Exists(path)) return $"cannot save the screenshot to \"{file}\": it is a folder";
            string folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            // A real file, gone again at once, is the only sure test of a folder's permissions.
            using (new FileStream(Path.Combine(folder, $".rendezvous-write-test-{Environment.ProcessId}"), FileMode.CreateNew,
                       FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot save the screenshot to \"{file}\": {e.Message}";
        }
    }
}
