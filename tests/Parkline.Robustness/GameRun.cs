using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Parkline.Robustness;

/// <summary>
/// One start of the real executable for the fuzz suites: in a folder of its own (also its working folder), with the
/// user's home and config folders pointed at an empty folder that must stay empty, no display unless given, and a
/// time limit after which it is sent SIGTERM and must end promptly.
/// </summary>
public sealed partial class GameRun
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Parkline.dll");

    public int? ExitCode { get; private init; }
    public string Stdout { get; private init; } = "";
    public string Stderr { get; private init; } = "";
    public bool NeededSignal { get; private init; }
    public TimeSpan Took { get; private init; }

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="folder"/> is its working folder.</summary>
    public static GameRun Start(IReadOnlyList<string> args, string folder, string emptyHome, string? display, TimeSpan limit)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = emptyHome;
        psi.Environment["XDG_CONFIG_HOME"] = emptyHome;
        psi.Environment["APPDATA"] = emptyHome;
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;

        var clock = Stopwatch.StartNew();
        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool signalled = false;
        if (!p.WaitForExit(limit))
        {
            signalled = true;
            using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            if (!p.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                return new GameRun { ExitCode = null, Stdout = stdout.ToString(), Stderr = stderr.ToString(), NeededSignal = true, Took = clock.Elapsed };
            }
        }
        p.WaitForExit();
        lock (stdout) lock (stderr)
            return new GameRun { ExitCode = p.ExitCode, Stdout = stdout.ToString(), Stderr = stderr.ToString(), NeededSignal = signalled, Took = clock.Elapsed };
    }

    [GeneratedRegex(@"^\s+at \S.*\)", RegexOptions.Multiline)]
    private static partial Regex StackFrame();

    /// <summary>What is wrong with how the run ended, or null: a hang, a crash, a trace, an exit code the game does not give.</summary>
    public string? WhatIsWrong(Func<string, bool> isClearRefusal)
    {
        if (ExitCode is null) return "still running 10 s after SIGTERM";
        var all = Stdout + Stderr;
        if (all.Contains("Unhandled exception", StringComparison.Ordinal) || StackFrame().IsMatch(all))
            return $"exit {ExitCode} with an exception trace: {Tail(all)}";
        if (ExitCode is not (0 or 1 or 2)) return $"exit {ExitCode}: {Tail(all)}";
        if (ExitCode == 2)
        {
            var lines = Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (lines.Length == 0) return "exit 2 with nothing said";
            foreach (var l in lines)
                if (!isClearRefusal(l)) return $"exit 2 with an unclear line: {l}";
        }
        return null;
    }

    static string Tail(string s) => s.Length <= 600 ? s : "..." + s[^600..];
}
