namespace Rendezvous.Platform;

public enum LogLevel { Information, Warning, Error }

/// <summary>
/// The platform log: every line goes to the console and, when a data folder is known, to a log file
/// there. Writing a line never throws: the log is called from the very catch blocks that keep the
/// game going, and a full disk must not turn a logged problem into a crash.
/// </summary>
public sealed class Log : IDisposable
{
    private StreamWriter? _file;
    private readonly string? _filePath;
    private readonly bool _toConsole;
    private readonly List<(LogLevel Level, string Message)> _recent = new();
    private bool _fileFailing;
    // The window's thread and the one building the first scene write at the same time while a game starts.
    private readonly Lock _writing = new();

    public Log(string? filePath, bool toConsole = true)
    {
        _toConsole = toConsole;
        _filePath = filePath;
        if (filePath is null) return;
        try
        {
            PosixFile.CreatePrivateFolder(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            // Not through a link: someone who can plant one in the data folder must not get us to append to a file of their choosing.
            _file = new StreamWriter(PosixFile.OpenAppendNoFollow(filePath)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A read-only data folder must not stop the game; the console still gets every line.
            _file = null;
            ToConsole(true, $"[warning] cannot open log file {filePath}: {e.Message}");
        }
    }

    /// <summary>A log that writes its lines to a stream instead of a file, for tests that make the stream fail.</summary>
    public Log(Stream file, bool toConsole = false)
    {
        _toConsole = toConsole;
        _filePath = "the log stream";
        _file = new StreamWriter(file) { AutoFlush = true };
    }

    /// <summary>Whether the last line could not be written to the log file.</summary>
    public bool FileFailing => _fileFailing;

    /// <summary>The lines written so far in this run, oldest first; tests and tools read them.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Recent => _recent;

    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (_writing)
        {
            if (_recent.Count >= 2000) _recent.RemoveRange(0, 1000);
            _recent.Add((level, message));
            string tag = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
            string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {Escape(message)}";
            if (_toConsole) ToConsole(level != LogLevel.Information, line);
            if (_file is null) return;
            try
            {
                _file.WriteLine(line);
                if (_fileFailing)
                {
                    _fileFailing = false;
                    ToConsole(true, $"[info] the log file {_filePath} takes lines again");
                }
            }
            catch (Exception e)
            {
                // Said once per streak on the console, which is all that is left; the file is tried again with the next line.
                if (!_fileFailing) ToConsole(true, $"[warning] cannot write to the log file {_filePath}: {e.Message}");
                _fileFailing = true;
            }
        }
    }

    /// <summary>
    /// Every entry is exactly one line, and nothing in it speaks to the terminal: a file name or an
    /// ad message holding a newline would otherwise forge a line of its own, and an escape code
    /// would reach the console raw. Control characters are written as escapes; a backslash stays as it is.
    /// </summary>
    public static string Escape(string message)
    {
        int i = 0;
        while (i < message.Length && !NeedsEscape(message[i])) i++;
        if (i == message.Length) return message;
        var b = new System.Text.StringBuilder(message.Length + 16);
        b.Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char c = message[i];
            if (!NeedsEscape(c)) { b.Append(c); continue; }
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => $"\\u{(int)c:x4}",
            });
        }
        return b.ToString();
    }

    // C0, DEL and C1 controls, and the line and paragraph separators some terminals and viewers break lines at.
    private static bool NeedsEscape(char c) => c < 0x20 || (c >= 0x7F && c <= 0x9F) || c is '\u2028' or '\u2029';

    private static void ToConsole(bool error, string line)
    {
        try
        {
            if (error) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
        catch (Exception)
        {
            // A closed or full console has nowhere left to report to.
        }
    }

    public void Dispose()
    {
        lock (_writing)
        {
            try { _file?.Dispose(); }
            catch (Exception) { /* the last buffered line has nowhere to go */ }
            _file = null;
        }
    }
}
