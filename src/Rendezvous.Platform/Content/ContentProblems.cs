namespace Rendezvous.Platform;

/// <summary>
/// Content that cannot be used as written. It carries every problem found in the file, each one
/// line naming the file and the field, in the order of the file; the message is those lines.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<string> problems, Exception? inner = null) : base(string.Join("\n", problems), inner) =>
        Problems = problems;

    public IReadOnlyList<string> Problems { get; }
}

/// <summary>
/// The problems found in one content file, collected rather than thrown, so that a writer sees
/// every slip of a file at once and not one per run.
/// </summary>
public sealed class ContentProblems(string file)
{
    private readonly List<string> _lines = new();

    /// <summary>The file's name as the messages give it.</summary>
    public string File { get; } = file;

    public int Count => _lines.Count;
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>A problem of the file as a whole, or of a field named at the start of the text.</summary>
    public void Add(string text) => _lines.Add($"{File}: {text}");

    /// <summary>A problem inside an entry ("level 5", "shots.Kiss"); an empty entry is the file itself.</summary>
    public void Add(string where, string text) => _lines.Add(where.Length == 0 ? $"{File}: {text}" : $"{File}: {where}: {text}");

    /// <summary>The problems of one entry, added with its name.</summary>
    public Scope At(string where) => new(this, where);

    public ContentException ToException(Exception? inner = null) => new(_lines.ToArray(), inner);

    public readonly struct Scope(ContentProblems problems, string where)
    {
        public void Fail(string text) => problems.Add(where, text);
    }
}
