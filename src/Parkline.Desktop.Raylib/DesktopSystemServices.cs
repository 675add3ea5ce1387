using System.Diagnostics;

namespace Parkline.Desktop;

/// <summary>
/// Links open with the desktop's own opener (xdg-open, open, or the Windows shell's association), started directly
/// with the link as its one argument, never through a command shell. Where no opener exists the link is logged.
/// </summary>
public sealed class DesktopSystemServices(GameLog log) : ISystemServices
{
    static readonly string[] Schemes = ["market", "https", "http"];

    public Engine? Engine { get; set; }

    public void OpenUri(string uri)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var parsed) || Array.IndexOf(Schemes, parsed.Scheme) < 0)
        {
            log.Warning($"not opening {uri}: only store and web links are opened");
            CannotOpen(uri);
            return;
        }
        var opener = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsLinux() ? FindOnPath("xdg-open") : null;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                // The shell's file association, not cmd.exe: the link is the whole "file name".
                Process.Start(new ProcessStartInfo(parsed.AbsoluteUri) { UseShellExecute = true })?.Dispose();
            }
            else if (opener is not null)
            {
                var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                psi.ArgumentList.Add(parsed.AbsoluteUri);
                var p = Process.Start(psi);
                if (p is not null)
                {
                    // The opener says whether anything took the link only when it ends; it must not hold up the frame.
                    p.EnableRaisingEvents = true;
                    p.Exited += (_, _) =>
                    {
                        int code = p.ExitCode;
                        p.Dispose();
                        if (code != 0)
                        {
                            log.Warning($"could not open {uri}: the link opener ended with {code}");
                            CannotOpen(uri);
                        }
                    };
                    // Its output is not wanted, but must be read so the opener never blocks on a full pipe.
                    p.StandardOutput.ReadToEndAsync();
                    p.StandardError.ReadToEndAsync();
                }
            }
            else
            {
                log.Info($"open link: {uri} (no link opener on this system)");
                CannotOpen(uri);
                return;
            }
            log.Info($"open link: {uri}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"could not open {uri}: {e.Message}");
            CannotOpen(uri);
        }
    }

    void CannotOpen(string uri) =>
        Engine?.Notices.Post(uri.StartsWith("market:", StringComparison.Ordinal)
            ? "The store page cannot open on this computer"
            : "The link could not open: " + uri);

    public void Quit() => Engine?.RequestQuit();

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
