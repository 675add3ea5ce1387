using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Parkline.Platform.Storage;

/// <summary>What sits at a path, as far as the save code cares.</summary>
public enum FileKind { Missing, RegularFile, Directory, Pipe, Device, Socket, Other }

/// <summary>
/// The few file operations .NET does not offer: opening a file for reading without blocking on a named pipe, telling
/// a regular file from a pipe or a device, and flushing a folder's entries to disk after a rename. Linux gets the real
/// calls; elsewhere the managed fallbacks are used (no named pipes to worry about on Windows).
/// </summary>
internal static class NativeFiles
{
    const int ORdOnly = 0;
    const int ONonBlockLinux = 0x800;
    const int OCloExecLinux = 0x80000;
    const int ODirectoryLinux = 0x10000;
    const int AtEmptyPath = 0x1000;
    const uint StatxType = 0x1;
    const int StatxModeOffset = 28;
    const int SIfMt = 0xF000;

    static bool _statxMissing;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);

    /// <summary>
    /// Opens <paramref name="path"/> for reading (following links) without ever waiting for a writer, and says what it
    /// is. Missing: nothing there (a dangling link counts as missing). Throws IOException for other failures.
    /// </summary>
    public static SafeFileHandle? OpenForReading(string path, out FileKind kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path)) { kind = FileKind.Directory; return null; }
            if (!File.Exists(path)) { kind = FileKind.Missing; return null; }
            kind = FileKind.RegularFile;
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }

        int fd = Open(path, ORdOnly | ONonBlockLinux | OCloExecLinux);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is 2 or 20) { kind = FileKind.Missing; return null; } // ENOENT, ENOTDIR: no file, or no folder
            if (errno == 21) { kind = FileKind.Directory; return null; } // EISDIR (not raised for O_RDONLY, kept for clarity)
            throw new IOException($"cannot open it: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        kind = KindOf(fd);
        return handle;
    }

    static FileKind KindOf(int fd)
    {
        if (_statxMissing) return FileKind.RegularFile;
        var buffer = new byte[256];
        try
        {
            if (Statx(fd, "", AtEmptyPath, StatxType, buffer) != 0) return FileKind.RegularFile;
        }
        catch (EntryPointNotFoundException)
        {
            // An old C library: the size cap and the non-blocking open still keep a pipe or a device harmless.
            _statxMissing = true;
            return FileKind.RegularFile;
        }
        int mode = BitConverter.ToUInt16(buffer, StatxModeOffset) & SIfMt;
        return mode switch
        {
            0x8000 => FileKind.RegularFile,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    /// <summary>Makes a rename inside <paramref name="folder"/> durable (POSIX needs the folder itself synced).</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Open(folder, ORdOnly | ODirectoryLinux | OCloExecLinux);
        if (fd < 0) return;
        _ = Fsync(fd);
        _ = Close(fd);
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder, not a file",
        FileKind.Pipe => "a named pipe, not a file",
        FileKind.Device => "a device, not a file",
        FileKind.Socket => "a socket, not a file",
        _ => "not a regular file",
    };
}
