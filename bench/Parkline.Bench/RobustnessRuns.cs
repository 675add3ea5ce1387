/*
 * Runs long randomised tests of the game from the command line and turns their outcome into an
 * exit code. Run picks one of three suites by the first argument and hands it the path of a
 * scratch folder, which is deleted when the suite ends, even by an exception. The two fuzz suites
 * collect a report from each stage, print it as it arrives and finish with totals, while the soak
 * plays for a set time and prints a single report. Later arguments are read by position, so a seed
 * can only follow the values before it.
 */
using System.Globalization;
using Parkline.Robustness;

namespace Parkline.Bench;

/// <summary>
/// The fuzz and soak suites at full length:
/// `fuzz-scripts [CASES] [PROCESS-CASES] [SEED]` (SEED as a failing sample prints it) reads CASES generated script files and as many command lines in-process, and
/// starts the game with PROCESS-CASES of each (defaults 10000 and 200);
/// `fuzz-replays [CASES] [PROCESS-CASES] [SEED]` plays CASES generated and mutated replay files in-process and starts
/// the game on PROCESS-CASES more (defaults 10000 and 200);
/// `soak [MINUTES] [SEED]` plays the game at random for MINUTES (default 60).
/// Exit 0 when nothing failed.
/// </summary>
public static class RobustnessRuns
{
    /// <summary>
    /// Needs at least one argument; a first word that names neither fuzz suite runs the soak.
    /// </summary>
    public static int Run(string[] args)
    {
        var root = RepoRoot();
        var scratch = Path.Combine(Path.GetTempPath(), "parkline-robustness-" + Guid.NewGuid().ToString("N"));
        try
        {
            return args[0] switch
            {
                "fuzz-scripts" => Fuzz(args, root, scratch),
                "fuzz-replays" => FuzzReplays(args, root, scratch),
                _ => Soak(args, scratch),
            };
        }
        finally
        {
            // The folder may not exist, as after `fuzz-scripts 0 0`; the
            // DirectoryNotFoundException is an IOException, so it is swallowed here and the
            // suite's exit code still stands.
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
    }

    static int Fuzz(string[] args, string root, string scratch)
    {
        long cases = Arg(args, 1, 10_000);
        long processes = Arg(args, 2, 200);
        string? seed = args.Length > 3 ? args[3] : null;
        var limit = TimeSpan.FromSeconds(20);
        Console.WriteLine($"fuzz: {cases} in-process cases and {processes} started games of each kind{(seed is null ? "" : $", seed {seed}")}");
        var reports = new List<FuzzReport>();
        // Prints at once, so a long run shows one stage's result before the next starts, and keeps
        // the report for the totals.
        void Show(FuzzReport r) { reports.Add(r); Console.WriteLine("  " + r.Details().Replace("\n", "\n  ")); }
        // A count of 0 skips that half: `fuzz-scripts 0 50` only starts games, 50 for scripts and
        // 50 for command lines.
        if (cases > 0)
        {
            Show(ScriptFuzz.Parse(root, Path.Combine(scratch, "parse"), cases, seed));
            Show(CommandLineFuzz.Parse(cases, seed));
        }
        if (processes > 0)
        {
            Show(ScriptFuzz.Processes(root, Path.Combine(scratch, "scripts"), processes, limit, seed));
            Show(CommandLineFuzz.Processes(root, Path.Combine(scratch, "flags"), processes, limit, seed));
        }
        Console.WriteLine($"total: {reports.Sum(r => r.Tried)} tried, {reports.Sum(r => r.Survived)} survived, {reports.Sum(r => r.Failed)} failed");
        return reports.Any(r => r.Failed > 0) ? 1 : 0;
    }

    static int FuzzReplays(string[] args, string root, string scratch)
    {
        long cases = Arg(args, 1, 10_000);
        long processes = Arg(args, 2, 200);
        string? seed = args.Length > 3 ? args[3] : null;
        Console.WriteLine($"fuzz: {cases} replay files in-process and {processes} started games{(seed is null ? "" : $", seed {seed}")}");
        // Recorded before the counts are looked at, so this cost is paid even when both are 0; the
        // two stages below share these recordings.
        var sources = ReplayFileFuzz.Record(root, sessions: 6);
        foreach (var s in sources)
            Console.WriteLine($"  mutating the replay of {s.Name}: {s.Bytes.Length} bytes, {Parkline.Platform.Replay.ReplayFile.Parse(s.Bytes).FrameCount} frames");
        var reports = new List<FuzzReport>();
        void Show(FuzzReport r) { reports.Add(r); Console.WriteLine("  " + r.Details().Replace("\n", "\n  ")); }
        if (cases > 0)
        {
            // Filled by the run below and read after it; ordinal keys keep the printed order
            // independent of the machine's culture.
            var byKind = new SortedDictionary<string, (int Played, int Refused, int Failed)>(StringComparer.Ordinal);
            Show(ReplayFileFuzz.Run(sources, Path.Combine(scratch, "replays"), cases, TimeSpan.FromSeconds(60), seed, byKind));
            foreach (var (kind, (played, refused, failed)) in byKind)
                Console.WriteLine($"    {kind}: {played} played whole, {refused} refused, {failed} failed");
        }
        if (processes > 0) Show(ReplayFileFuzz.Processes(sources, Path.Combine(scratch, "games"), processes, TimeSpan.FromSeconds(60), seed));
        Console.WriteLine($"total: {reports.Sum(r => r.Tried)} tried, {reports.Sum(r => r.Survived)} survived, {reports.Sum(r => r.Failed)} failed");
        return reports.Any(r => r.Failed > 0) ? 1 : 0;
    }

    static int Soak(string[] args, string scratch)
    {
        // Read as a double, so fractions work: 0.5 soaks for 30 seconds.
        double minutes = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        int seed = (int)Arg(args, 2, 1);
        Directory.CreateDirectory(scratch);
        Console.WriteLine($"soak: {minutes} min, seed {seed}");
        var report = new Soak(seed).Run(TimeSpan.FromMinutes(minutes), scratch, Console.Out);
        Console.WriteLine(report);
        return report.Clean ? 0 : 1;
    }

    /// <summary>
    /// With `fuzz-scripts 500`, index 1 gives 500 and the missing index 2 gives its fallback, 200.
    /// Text such as "10,000" throws instead of falling back.
    /// </summary>
    static long Arg(string[] args, int i, long fallback) =>
        args.Length > i ? long.Parse(args[i], CultureInfo.InvariantCulture) : fallback;

    static string RepoRoot()
    {
        // Climbs from the program's own folder, so the result does not depend on where the command
        // was typed unless no parent holds the solution.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Parkline.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
