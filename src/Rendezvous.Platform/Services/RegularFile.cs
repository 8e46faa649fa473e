using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Rendezvous.Platform;

/// <summary>
/// How the game reads every file it did not write itself: content, ad settings, sounds, play
/// scripts. Only a plain file is read (a pipe would block the game for good, and a link to a
/// device such as /dev/zero would read until memory runs out), and only up to a size that fits
/// its kind. Anything else is an <see cref="IOException"/> whose message ("it is a named pipe, not a file, ...") follows the caller's own words naming the file.
/// </summary>
public static class RegularFile
{
    /// <summary>Content files, ad settings and play scripts: text a person writes.</summary>
    public const long TextLimit = 4 << 20;
    /// <summary>A sound the game loads whole into memory.</summary>
    public const long SoundLimit = 64 << 20;

    private const int ORdOnly = 0x0, ONonBlock = 0x800, OCloexec = 0x80000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern int FStat(int fd, byte[] buffer);

    /// <summary>The whole file, read as UTF-8 (a byte-order mark is skipped).</summary>
    public static string ReadAllText(string path, long limit = TextLimit)
    {
        byte[] bytes = ReadAllBytes(path, limit);
        return new UTF8Encoding(false).GetString(bytes.AsSpan(bytes.AsSpan().StartsWith("\xEF\xBB\xBF"u8) ? 3 : 0));
    }

    public static byte[] ReadAllBytes(string path, long limit)
    {
        using var handle = OpenRegular(path);
        long length = RandomAccess.GetLength(handle);
        if (length > limit) throw new IOException($"it is {Size(length)}, more than the {Size(limit)} such a file may have");
        // A file that grows while it is read still stops at the limit.
        var buffer = new byte[length];
        int total = 0;
        while (total < buffer.Length)
        {
            int read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read == 0) break;
            total += read;
        }
        if (total < buffer.Length) Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>Opens without ever blocking, then makes sure what was opened is a plain file.</summary>
    private static SafeFileHandle OpenRegular(string path)
    {
        if (PosixFile.Layout is { } layout)
        {
            int fd = -2;
            try { fd = Open(path, ORdOnly | ONonBlock | OCloexec, 0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            if (fd == -1)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw errno switch
                {
                    2 or 20 => new FileNotFoundException("it does not exist", path),
                    13 or 1 => new UnauthorizedAccessException("it may not be read (permission denied)"),
                    21 => new IOException("it is a folder, not a file"),
                    _ => new IOException($"it cannot be opened (error {errno})"),
                };
            }
            if (fd >= 0)
            {
                var handle = new SafeFileHandle(fd, ownsHandle: true);
                int type = TypeOf(fd, layout.ModeOffset);
                if (type is 0 or PosixFile.SIfReg) return handle;
                handle.Dispose();
                throw new IOException($"it is {Describe(type)}, not a file, so it is not read");
            }
        }
        // Elsewhere: what the name finally leads to must be a plain file.
        var info = new FileInfo(path);
        var target = info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo;
        if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
        if (target is null || !target.Exists) throw new FileNotFoundException("it does not exist", path);
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>The file type bits of an open file, or 0 where they cannot be asked.</summary>
    private static int TypeOf(int fd, int modeOffset)
    {
        var buffer = new byte[256];
        try
        {
            if (FStat(fd, buffer) != 0) return 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException) { return 0; }
        return BitConverter.ToInt32(buffer, modeOffset) & PosixFile.SIfMt;
    }

    private static string Describe(int type) => type switch
    {
        PosixFile.SIfIfo => "a named pipe",
        PosixFile.SIfDir => "a folder",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "a special file",
    };

    private static string Size(long bytes) => bytes >= 1 << 20
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes / (double)(1 << 20):0.#} MB")
        : bytes >= 1 << 10 ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#} KB") : $"{bytes} bytes";
}
