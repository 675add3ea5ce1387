using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Parkline.Desktop;

/// <summary>
/// Keeps the native libraries' own messages out of the terminal and in the log file: raylib's trace lines through its
/// callback, and what the sound system prints straight to standard error while the audio device opens (on a machine
/// without a sound card, a page of "ALSA lib ... cannot find card" lines).
/// </summary>
internal static unsafe partial class NativeChatter
{
    static GameLog? _log;

    /// <summary>raylib's warnings and errors go to the log file; set before the window opens.</summary>
    public static void RouteTraceLog(GameLog log)
    {
        _log = log;
        Raylib.SetTraceLogCallback(&OnTraceLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var log = _log;
            if (log is null) return;
            if (level >= (int)TraceLogLevel.Error) log.Warning("raylib: " + line);
            else log.Detail("raylib: " + line);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    /// <summary>Runs <paramref name="action"/> with standard error caught in a file, then writes what it caught to the log.</summary>
    public static void CaptureStandardError(GameLog log, string what, Action action)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            action();
            return;
        }
        string path = Path.Combine(Path.GetTempPath(), $"parkline-{Environment.ProcessId}-{what}.err");
        int saved = -1;
        try
        {
            using (var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite))
            {
                int fd = (int)file.SafeFileHandle.DangerousGetHandle();
                _ = Flush(0);
                saved = Dup(2);
                if (saved < 0 || Dup2(fd, 2) < 0)
                {
                    action();
                    return;
                }
                try { action(); }
                finally
                {
                    _ = Flush(0);
                    _ = Dup2(saved, 2);
                    _ = Close(saved);
                }
            }
            foreach (var line in File.ReadAllLines(path))
                if (line.Length > 0) log.Detail(what + ": " + line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            log.Detail($"{what}: its messages could not be caught ({e.Message})");
        }
        finally
        {
            try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int oldFd, int newFd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int Flush(nint stream);
}
