using System.Diagnostics;
using CsCheck;

namespace Parkline.Robustness;

/// <summary>
/// Command lines made of the real flags with values good and bad: each is a run, the help, or one clear error;
/// never an exception; what is accepted stays within the limits; the real executable ends as it should.
/// </summary>
public static class CommandLineFuzz
{
    static readonly string[] Flags =
    [
        "--headless", "--scene", "--frames", "--script", "--frame-time", "--no-ads", "--ads", "--mute", "--windowed",
        "--fullscreen", "--screenshot", "--dev-input", "--version", "--make-icon", "--help", "-h",
    ];

    static readonly string[] Odd = ["--bogus", "-x", "--", "-", "--HEADLESS", "--frames=", "--scene=", "---headless", "Level1", "--data-dir"];

    static readonly string[] Values =
    [
        "0", "1", "3", "10", "-3", "1.5", "1e30", "1e-30", "NaN", "2147483647", "5000000", "5000001", "0.001", "0.0009", "1",
        "2", "0.05", "1280x720", "0x720", "16384x16384", "16385x10", "99999x99999", "2147483647x2147483647", "1280X720",
        "axb", "x", "MainMenu", "Level1", "Level10", "Level0", "TestTrack", "Environment Selection", "", " ", "\u00e9",
        "missing.txt", "session.txt", "/dev/zero", "pipe", "shot.png", "icon.png", "sub/icon.png", "/proc/none/x.png",
    ];

    /// <summary>One argument: a flag (perhaps with "=value"), an odd word, or a value.</summary>
    static readonly Gen<string> Argument = Gen.Frequency(
        (5, Gen.OneOf(Flags)),
        (4, Gen.OneOf(Values)),
        (1, Gen.OneOf(Odd)),
        (2, Gen.Select(Gen.OneOf(Flags), Gen.OneOf(Values), (f, v) => f + "=" + v)),
        (1, Gen.String[0, 8]));

    /// <summary>A command line: mostly flags followed by fitting values, some in any order.</summary>
    public static readonly Gen<string[]> CommandLines = Gen.Frequency(
        (3, Argument.Array[0, 8]),
        (3, Gen.Select(Gen.OneOf(Flags), Gen.OneOf(Values)).Array[0, 5].Select(pairs => pairs.SelectMany(p => new[] { p.Item1, p.Item2 }).ToArray())),
        (2, Gen.Select(Gen.OneOf(Values), Gen.Select(Gen.OneOf(Flags), Gen.OneOf(Values)).Array[0, 3], (v, pairs) =>
            pairs.SelectMany(p => new[] { p.Item1, p.Item2 }).Prepend("--headless").Append("--frames").Append(v).ToArray())));

    /// <summary>What is wrong with the reading of <paramref name="args"/>, or null.</summary>
    static string? Judge(string[] args, CommandLineResult r)
    {
        int answers = (r.Options is null ? 0 : 1) + (r.HelpRequested ? 1 : 0) + (r.Error is null ? 0 : 1);
        if (answers != 1) return "not exactly one of a run, the help or an error";
        if (r.Error is { } e)
        {
            if (string.IsNullOrWhiteSpace(e) || e.Contains('\n')) return $"an unclear error: {e}";
            return null;
        }
        if (r.Options is not { } o) return null;
        if (o.FrameTime is < CommandLine.MinFrameTime or > CommandLine.MaxFrameTime) return $"frame time {o.FrameTime} accepted";
        if (o.Frames is < 0 or > Parkline.Platform.Hosting.ScriptParseResult.MaxFrames) return $"--frames {o.Frames} accepted";
        if (o.Windowed is { } w && (w.Width is < 1 or > CommandLine.MaxWindowSide || w.Height is < 1 or > CommandLine.MaxWindowSide))
            return $"window {w} accepted";
        if (o.Headless && o.Screenshot is not null) return "a headless screenshot accepted";
        return null;
    }

    /// <summary>Reads <paramref name="cases"/> generated command lines in-process.</summary>
    public static FuzzReport Parse(long cases, string? seed = null)
    {
        var report = new FuzzReport("command lines, read in-process");
        var clock = Stopwatch.StartNew();
        CommandLines.Sample(args =>
        {
            string? wrong;
            CommandLineResult? r = null;
            try { r = CommandLine.Parse(args); wrong = Judge(args, r); }
            catch (Exception e) { wrong = $"threw {e.GetType().Name}: {e.Message}"; }
            if (wrong is not null) report.Fail(wrong, string.Join(" ", args.Select(Quote)));
            else if (r!.Error is not null) report.Refuse();
            else report.Accept();
        }, iter: cases, seed: seed);
        report.Elapsed = clock.Elapsed;
        return report;
    }

    static string Quote(string a) => a.Length == 0 || a.Contains(' ') ? $"'{a}'" : a;

    static bool IsClearRefusal(string line) =>
        line.StartsWith("parkline: ", StringComparison.Ordinal) || line == "Try 'parkline --help'."
        || line.StartsWith("script line ", StringComparison.Ordinal) || line.StartsWith("cannot read the script ", StringComparison.Ordinal);

    /// <summary>
    /// Starts the real executable with <paramref name="cases"/> generated command lines (and a data folder of its own),
    /// without a display or with one that is not there. A run still going after <paramref name="limit"/> is sent SIGTERM
    /// and must end within 10 s.
    /// </summary>
    public static FuzzReport Processes(string repoRoot, string scratch, long cases, TimeSpan limit, string? seed = null, int threads = 4)
    {
        var report = new FuzzReport("command lines, started as the game");
        var clock = Stopwatch.StartNew();
        var emptyHome = Path.Combine(scratch, "home");
        Directory.CreateDirectory(emptyHome);
        var session = Path.Combine(repoRoot, "tests", "scripts", "main-road.txt");
        long n = 0;
        Gen.Select(CommandLines, Gen.Bool).Sample((args, bogusDisplay) =>
        {
            // Command lines of a real process cannot hold a zero character.
            args = args.Select(a => a.Replace('\0', ' ')).ToArray();
            var folder = Path.Combine(scratch, $"run-{Interlocked.Increment(ref n)}");
            Directory.CreateDirectory(folder);
            File.Copy(session, Path.Combine(folder, "session.txt"));
            var run = GameRun.Start([.. args, "--data-dir", folder], folder, emptyHome, bogusDisplay ? ":4711" : null, limit);
            report.Ended(run.ExitCode, run.NeededSignal);
            var wrong = run.WhatIsWrong(IsClearRefusal) ?? ScriptFuzz.Outside(emptyHome);
            if (wrong is null)
            {
                if (run.ExitCode == 2) report.Refuse();
                else report.Accept();
                Directory.Delete(folder, recursive: true);
            }
            else report.Fail(wrong, string.Join(" ", args.Select(Quote)));
        }, iter: cases, seed: seed, threads: threads);
        report.Elapsed = clock.Elapsed;
        return report;
    }
}
