namespace Rendezvous.Platform;

/// <summary>Another copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException(string folder)
    : Exception($"the game is already running with the data folder {folder}")
{
    public string Folder { get; } = folder;
}

/// <summary>The lock's name holds something that is not a plain file, and it cannot be moved out of the way.</summary>
public sealed class DataFolderLockRefusedException(string path, string why)
    : Exception($"{path} is not a plain file and cannot be moved aside ({why}), so the data folder cannot be locked against a second copy of the game; remove it and start again")
{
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

    /// <summary>
    /// Takes the folder, or throws <see cref="DataFolderInUseException"/> when another copy has it.
    /// Anything but a plain file under the lock's name (a link, a folder, a pipe) would lock nothing
    /// two copies share, so it is renamed out of the way first; <see cref="DataFolderLockRefusedException"/>
    /// when it cannot be. <paramref name="setAside"/> hears the name it was given.
    /// </summary>
    public static DataFolderLock Take(string folder, Action<string>? setAside = null)
    {
        string path = Path.Combine(folder, FileName);
        var kind = PosixFile.KindOf(path);
        if (kind is not (FileKind.Regular or FileKind.Missing))
        {
            string aside = $"{path}.aside-{DateTime.Now:yyyyMMdd-HHmmss}";
            for (int n = 2; PosixFile.KindOf(aside) != FileKind.Missing; n++) aside = $"{path}.aside-{DateTime.Now:yyyyMMdd-HHmmss}-{n}";
            try { PosixFile.RenameEntry(path, aside); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderLockRefusedException(path, e.Message);
            }
            setAside?.Invoke(aside);
        }
        try
        {
            // On Linux and macOS .NET backs FileShare.None with flock, which another process's open here runs into.
            return new DataFolderLock(new FileStream(path, PosixFile.Private(new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None,
            })));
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
