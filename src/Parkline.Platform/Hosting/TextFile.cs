using System.Runtime.InteropServices;
using System.Text;

namespace Parkline.Platform.Hosting;

/// <summary>
/// Reads a small text file that a user names (a script): only a regular file of at most a given size, in UTF-8. A FIFO
/// would block the read for ever and a device like /dev/zero never ends, so the kind of file is asked before it is
/// opened, and the read stops one byte past the limit whatever the file claims.
/// </summary>
public static class TextFile
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads the whole file into <paramref name="text"/>; returns why it could not, or null.</summary>
    public static string? TryRead(string path, int maxBytes, out string text)
    {
        text = "";
        if (WhyNotRegular(path) is { } why) return why;
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            bytes = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.CanSeek ? stream.Length + 1 : 4096, 1))];
            int total = 0;
            while (true)
            {
                if (total == bytes.Length)
                {
                    if (total > maxBytes) return $"it is larger than {Size(maxBytes)}";
                    Array.Resize(ref bytes, (int)Math.Min(maxBytes + 1L, bytes.Length * 2L));
                }
                int n = stream.Read(bytes, total, bytes.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) return $"it is larger than {Size(maxBytes)}";
            Array.Resize(ref bytes, total);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "no such file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }

        try
        {
            int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            text = StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            return e.Index >= 0 ? $"it is not UTF-8 text (a bad byte at offset {e.Index})" : "it is not UTF-8 text";
        }
        if (text.Contains('\0')) return $"it is not a text file (a zero byte at offset {Encoding.UTF8.GetByteCount(text.AsSpan(0, text.IndexOf('\0')))})";
        return null;
    }

    static string Size(int bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : $"{bytes} bytes";

    /// <summary>Why <paramref name="path"/> is not a regular file that can be read (a folder, FIFO, device, socket), or null.</summary>
    public static string? WhyNotRegular(string path)
    {
        if (Directory.Exists(path)) return "it is a folder";
        if (!File.Exists(path)) return "no such file";
        if (!OperatingSystem.IsLinux()) return null;
        int mode;
        try { mode = LinuxFileType(path); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return mode switch
        {
            -1 => null, // statx refused; the open below reports what is wrong
            0x8000 => null,
            0x1000 => "it is a FIFO (named pipe), not a regular file",
            0x2000 => "it is a character device, not a regular file",
            0x6000 => "it is a block device, not a regular file",
            0xC000 => "it is a socket, not a regular file",
            _ => "it is not a regular file",
        };
    }

    // statx has one layout on every Linux architecture (unlike stat): the file type sits in stx_mode at byte 28.
    const int AtFdCwd = -100;
    const uint StatxType = 0x1;

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    /// <summary>The S_IFMT bits of the file's mode after following links, or -1 when they cannot be had.</summary>
    static int LinuxFileType(string path)
    {
        var buffer = new byte[256];
        if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return -1;
        return BitConverter.ToUInt16(buffer, 28) & 0xF000;
    }
}
