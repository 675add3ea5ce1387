/*
 * Runs the built program as a child process under xvfb-run and returns its exit code and printed
 * text. Callers ask WhyNot first and skip on a non-null reason, because Run checks neither the
 * platform nor the PATH.
 */
using System.Diagnostics;

namespace Parkline.Tests.Window;

/// <summary>Starts the real executable in a window under a virtual display and collects what it printed.</summary>
public static class WindowRun
{
    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return "window tests run under xvfb-run on Linux";
        if (FindOnPath("xvfb-run") is null) return "xvfb-run is not installed (Debian package xvfb)";
        return null;
    }

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Parkline.dll");

    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The -screen setting stays one argument because -s takes a single string; its 1280x720
        // matches the screenshot size the tests assert.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Executable }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs, since a full pipe would block it and turn
        // into a timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Killing only xvfb-run would leave its children holding the pipes open, and
            // stdout.Result below would wait on them.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout}: {stdout.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
