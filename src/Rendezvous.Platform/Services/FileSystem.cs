namespace Rendezvous.Platform;

/// <summary>
/// Questions about the player's folders. Nothing here throws into a frame: a directory that
/// cannot be read, or has gone, lists as empty and is logged once until it reads again, since
/// browsers ask for the same listing every frame.
/// </summary>
public sealed class FileSystem
{
    private const int ReportLimit = 256;
    private readonly Log? _log;
    private readonly HashSet<string> _reported = new();

    public FileSystem(Log? log) => _log = log;

    public char Separator => Path.DirectorySeparatorChar;

    public bool IsDirectory(string path) => !string.IsNullOrEmpty(path) && Directory.Exists(path);

    public bool FileExists(string path) => !string.IsNullOrEmpty(path) && File.Exists(path);

    /// <summary>The full path of the directory holding the path, or null at the root or for a path that is no path.</summary>
    public string? ContainingDirectory(string path)
    {
        try { return string.IsNullOrEmpty(path) ? null : Directory.GetParent(path)?.FullName; }
        catch (Exception e) when (IsPathProblem(e)) { return null; }
    }

    /// <summary>The last part of a path; the root is named as the system names it ("/").</summary>
    public string Name(string path)
    {
        try { return new DirectoryInfo(path).Name; }
        catch (Exception e) when (IsPathProblem(e)) { return path; }
    }

    public string FullPath(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (IsPathProblem(e)) { return path; }
    }

    /// <summary>From the last dot of the name, dot included, letter case kept; empty when there is none.</summary>
    public string Extension(string path) => Path.GetExtension(path) ?? "";

    /// <summary>Full paths of the subdirectories, in the order the system gives them.</summary>
    public string[] Subdirectories(string directory) =>
        List(directory, "subdirectories", d => Directory.GetDirectories(d));

    /// <summary>Full paths of the files whose names match a pattern in which "*" stands for any run of characters.</summary>
    public string[] Files(string directory, string pattern) =>
        List(directory, "files", d => Directory.GetFiles(d, pattern, Matching));

    // Letter case as the system keeps it, and hidden names too: the player sees what is there.
    private static readonly EnumerationOptions Matching = new()
    {
        MatchType = MatchType.Simple,
        MatchCasing = MatchCasing.PlatformDefault,
        AttributesToSkip = 0,
        IgnoreInaccessible = false,
        RecurseSubdirectories = false,
    };

    private string[] List(string directory, string what, Func<string, string[]> list)
    {
        try
        {
            var found = list(directory);
            if (_reported.Count > 0) _reported.Remove(what + directory);
            return found;
        }
        catch (Exception e) when (IsPathProblem(e))
        {
            if (_reported.Count >= ReportLimit) _reported.Clear();
            if (_reported.Add(what + directory)) _log?.Info($"cannot list the {what} of \"{directory}\": {e.Message}");
            return Array.Empty<string>();
        }
    }

    private static bool IsPathProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
