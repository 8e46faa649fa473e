namespace Rendezvous.Platform;

public enum LogLevel { Information, Warning, Error }

/// <summary>The platform log: every line goes to the console and, when a data folder is known, to a log file there.</summary>
public sealed class Log : IDisposable
{
    private readonly StreamWriter? _file;
    private readonly bool _toConsole;
    private readonly List<(LogLevel Level, string Message)> _recent = new();

    public Log(string? filePath, bool toConsole = true)
    {
        _toConsole = toConsole;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only data folder must not stop the game; the console still gets every line.
            _file = null;
            Console.Error.WriteLine($"[warning] cannot open log file {filePath}: {e.Message}");
        }
    }

    /// <summary>The lines written so far in this run, oldest first; tests and tools read them.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Recent => _recent;

    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (_recent.Count >= 2000) _recent.RemoveRange(0, 1000);
        _recent.Add((level, message));
        string tag = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {message}";
        if (_toConsole)
        {
            if (level == LogLevel.Information) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(line);
        }
        _file?.WriteLine(line);
    }

    public void Dispose() => _file?.Dispose();
}
