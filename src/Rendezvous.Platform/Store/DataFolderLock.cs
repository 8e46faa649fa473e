namespace Rendezvous.Platform;

/// <summary>Another copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException(string folder)
    : Exception($"the game is already running with the data folder {folder}")
{
    public string Folder { get; } = folder;
}

/// <summary>
/// Keeps a second copy of the game off a data folder while this one runs: each copy holds its own
/// picture of the progress in memory, and the one that writes last would put old values back.
/// The lock is the operating system's, so it goes with the process, even a killed one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "rendezvous.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder, or throws <see cref="DataFolderInUseException"/> when another copy has it.</summary>
    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (PosixFile.KindOf(path) is not (FileKind.Regular or FileKind.Missing))
            throw new IOException($"{path} is not a plain file, so the data folder cannot be locked");
        try
        {
            // On Linux and macOS .NET backs FileShare.None with flock, which another process's open here runs into.
            return new DataFolderLock(new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None,
                UnixCreateMode = OperatingSystem.IsWindows() ? null : PosixFile.PrivateFile,
            }));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(folder);
        }
    }

    // EWOULDBLOCK from flock on Linux (11) and macOS (35); a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => _file.Dispose();
}
