using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rendezvous.Platform;

/// <summary>What sits at a path, without following a link there.</summary>
public enum FileKind { Missing, Regular, Directory, SymbolicLink, Pipe, Other }

/// <summary>
/// The few file calls .NET does not offer: what a path is without following links (so a pipe is
/// never opened, which would block), opening without following links, and syncing a folder so a
/// rename survives a power cut.
/// </summary>
public static class PosixFile
{
    public const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const int OWrOnly = 0x1, OCreat = 0x40, OAppend = 0x400, ONonBlock = 0x800, OCloexec = 0x80000;
    private const int ORdOnly = 0x0, ODirectory64 = 0x10000, ODirectoryArm = 0x4000;
    internal const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000, SIfLnk = 0xA000, SIfIfo = 0x1000;

    [DllImport("libc", EntryPoint = "lstat", SetLastError = true)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static extern int RenameCall([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    // Where st_mode sits in struct stat, and the value of O_NOFOLLOW, differ by processor.
    internal static (int ModeOffset, int NoFollow, int Directory)? Layout =>
        !OperatingSystem.IsLinux() ? null : RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => (24, 0x20000, ODirectory64),
            Architecture.Arm64 => (16, 0x8000, ODirectoryArm),
            _ => null,
        };

    public static FileKind KindOf(string path)
    {
        if (Layout is { } layout)
        {
            var buffer = new byte[256];
            try
            {
                if (LStat(path, buffer) != 0)
                    return Marshal.GetLastPInvokeError() is 2 or 20 ? FileKind.Missing : FileKind.Other; // ENOENT, ENOTDIR
                int mode = BitConverter.ToInt32(buffer, layout.ModeOffset) & SIfMt;
                return mode switch
                {
                    SIfReg => FileKind.Regular,
                    SIfDir => FileKind.Directory,
                    SIfLnk => FileKind.SymbolicLink,
                    SIfIfo => FileKind.Pipe,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        // Elsewhere only links, folders and files can be told apart.
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.SymbolicLink;
        if (Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Opens a file for appending, made private if it is new, refusing a link at that path.</summary>
    public static FileStream OpenAppendNoFollow(string path)
    {
        if (Layout is { } layout)
        {
            int fd;
            // Non-blocking only so that a pipe planted under the name fails at once instead of hanging the game.
            try { fd = Open(path, OWrOnly | OCreat | OAppend | OCloexec | ONonBlock | layout.NoFollow, (int)PrivateFile); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { fd = -2; }
            if (fd >= 0)
            {
                var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write);
                stream.Seek(0, SeekOrigin.End);
                return stream;
            }
            if (fd == -1)
            {
                int errno = Marshal.GetLastPInvokeError();
                // ELOOP is what O_NOFOLLOW answers for a link.
                throw new IOException(errno == 40 ? $"{path} is a symbolic link, which is not followed" : $"cannot open {path} (error {errno})");
            }
        }
        if (KindOf(path) == FileKind.SymbolicLink) throw new IOException($"{path} is a symbolic link, which is not followed");
        return new FileStream(path, Private(new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite }));
    }

    /// <summary>
    /// Renames the entry at a path itself, whatever it is: a link is renamed, never what it points to
    /// (File.Move refuses a link to a folder). The caller makes sure nothing is at the new name.
    /// </summary>
    public static void RenameEntry(string from, string to)
    {
        if (Layout is not null)
        {
            try
            {
                if (RenameCall(from, to) == 0) return;
                int errno = Marshal.GetLastPInvokeError();
                throw new IOException($"cannot rename {from} to {to} (error {errno})", errno);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        if (KindOf(from) == FileKind.Directory) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    /// <summary>Makes a folder's entries (a new or renamed file) durable; best effort where it cannot be done.</summary>
    public static void SyncFolder(string folder)
    {
        if (Layout is not { } layout) return;
        try
        {
            int fd = Open(folder, ORdOnly | OCloexec | layout.Directory, 0);
            if (fd < 0) return;
            FSync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>File options that make a new file the player's alone, where the system has such modes.</summary>
    public static FileStreamOptions Private(FileStreamOptions options)
    {
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFile;
        return options;
    }

    /// <summary>Creates a folder (and its missing parents) readable by the player alone.</summary>
    public static void CreatePrivateFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, PrivateFolder);
    }
}
