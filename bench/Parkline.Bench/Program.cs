using System.Diagnostics;
using BenchmarkDotNet.Running;
using Parkline.Game.Content;

namespace Parkline.Bench;

public static class Program
{
    /// <summary>
    /// `dotnet run -c Release --project bench/Parkline.Bench` runs the frame budget of a level shell;
    /// `-- bdn [filter]` runs the BenchmarkDotNet micro-benchmarks instead; `-- play FILE...` times scripted sessions;
    /// `-- fuzz [--count N] [--seed S]` opens N generated and mutated save files (10,000 by default);
    /// `-- kill [--count N] [--lanes L] [--seed S]` kills the real game N times at random moments of play (1,000 by default);
    /// `-- fuzz-scripts`, `-- fuzz-replays` and `-- soak` run the script, command-line, replay-file and play suites of
    /// tests/Parkline.Robustness;
    /// `-- window ...` and `-- window-naive ...` measure the real window (see <see cref="WindowBench"/>).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] is "fuzz-scripts" or "fuzz-replays" or "soak") return RobustnessRuns.Run(args);
        if (args.Length > 0 && args[0] is WindowBench.Mode or WindowBench.NaiveMode)
            return WindowBench.Run(args[0] == WindowBench.NaiveMode, args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "bdn")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
            return 0;
        }
        if (args.Length > 0 && args[0] == "play") return PlayBench.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "fuzz")
        {
            int count = IntOption(args, "--count", 10_000);
            var seed = Option(args, "--seed");
            var sw = Stopwatch.StartNew();
            var figures = Parkline.Tests.Robustness.SaveFileFuzz.Run(count, out var firstFault, seed);
            Console.WriteLine($"save-file fuzz: {figures} wall_s={sw.Elapsed.TotalSeconds:F1}");
            if (firstFault is not null) Console.WriteLine($"first fault: {firstFault}");
            return figures.Failed == 0 ? 0 : 1;
        }
        if (args.Length > 0 && args[0] == "kill")
        {
            int count = IntOption(args, "--count", 1000);
            int lanes = IntOption(args, "--lanes", Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
            int seed = IntOption(args, "--seed", 1);
            var game = Path.Combine(AppContext.BaseDirectory, "Parkline.dll");
            var figures = Parkline.Tests.Robustness.KillSuite.Run(game, count, lanes, seed, out var faults, Console.WriteLine);
            Console.WriteLine($"kill suite ({lanes} games side by side): {figures}");
            foreach (var f in faults.Take(10)) Console.WriteLine($"fault: {f}");
            return faults.Count == 0 ? 0 : 1;
        }
        int level = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1;
        FrameBudget.Run(level, Console.Out);
        return 0;
    }

    static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static int IntOption(string[] args, string name, int fallback)
    {
        var text = Option(args, name);
        if (text is null) return fallback;
        if (!int.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var v) || v <= 0)
            throw new ArgumentException($"{name} takes a positive whole number, not \"{text}\"");
        return v;
    }
}

/// <summary>
/// Runs a level headless for 60 s of game time at 60 fps, once with the timer running and once paused, and reports
/// simulated seconds per wall second and bytes allocated per frame after warm-up.
/// </summary>
public static class FrameBudget
{
    const float FrameTime = 1f / 60f;
    const int WarmupFrames = 600;
    const int MeasuredFrames = 3600;

    public static void Run(int level, TextWriter output)
    {
        // One throwaway run so the timed ones see compiled, tiered-up code.
        Measure(level, 3, withStoreFile: true);
        output.WriteLine($"level shell Level{level}, {MeasuredFrames} frames of {FrameTime * 1000f:F2} ms after {WarmupFrames} warm-up frames");
        foreach (var (label, mode) in new[] { ("free mode", 1), ("time trial", 2), ("arcade", 3) })
        {
            // Best of three: a background recompile can land in any one run and slow it several times over.
            var r = Best(() => Measure(level, mode, withStoreFile: false));
            output.WriteLine($"  {label,-11} {r.SimSecondsPerWallSecond,10:F0} sim s / wall s   {r.BytesPerFrame,8:F2} B/frame   ({r.Bytes} B over the run)");
        }
        if (HasDrivingButtons(level))
        {
            var driving = Best(() => Measure(level, 1, withStoreFile: false, drive: true));
            output.WriteLine($"  free mode, bus driving with the pedal held: {driving.SimSecondsPerWallSecond:F0} sim s / wall s, {driving.BytesPerFrame:F2} B/frame ({driving.Bytes} B over the run)");
        }
        else output.WriteLine($"  free mode, driving with the pedal held: not run, Level{level} shows no {PedalButton} and {SteerButton} buttons");
        var withFile = Best(() => Measure(level, 1, withStoreFile: true));
        output.WriteLine($"  free mode with the preference file autosaving: {withFile.SimSecondsPerWallSecond:F0} sim s / wall s, {withFile.BytesPerFrame:F2} B/frame ({withFile.Saves} saves)");
        output.WriteLine($"    whole process incl. the writer thread {withFile.ProcessBytesPerFrame:F2} B/frame; longest frame {withFile.LongestFrameMs:F2} ms, longest save hand-over {withFile.LongestHandOverMs:F3} ms; a save that waits for the disk (scene load, quit) {withFile.LongestWaitedSaveMs:F2} ms at worst");
    }

    static Result Best(Func<Result> run)
    {
        var best = run();
        for (int i = 0; i < 2; i++)
        {
            var r = run();
            if (r.SimSecondsPerWallSecond > best.SimSecondsPerWallSecond) best = r;
        }
        return best;
    }

    const string PedalButton = "RaceButton";
    const string SteerButton = "LeftButton";

    /// <summary>Whether the level's controls have the pedal and the steering button the driving run holds down.</summary>
    static bool HasDrivingButtons(int level)
    {
        using var host = new HeadlessHost(GameBuild.Register, new HostOptions(), FrameTime);
        host.Prefs.SetInt("SelectedMode", 1);
        host.Load("Level" + level);
        host.Frame();
        return host.ButtonNamed(PedalButton) is not null && host.ButtonNamed(SteerButton) is not null;
    }

    public readonly record struct Result(double SimSecondsPerWallSecond, double BytesPerFrame, long Bytes, int Saves,
        double ProcessBytesPerFrame = 0, double LongestFrameMs = 0, double LongestHandOverMs = 0, double LongestWaitedSaveMs = 0);

    public static Result Measure(int level, int mode, bool withStoreFile, bool drive = false)
    {
        string? dir = withStoreFile ? Path.Combine(Path.GetTempPath(), "parkline-bench-" + Guid.NewGuid().ToString("N")) : null;
        try
        {
            using var host = new HeadlessHost(GameBuild.Register, new HostOptions { DataDir = dir }, FrameTime);
            host.Prefs.SetInt("SelectedMode", mode);
            host.Load("Level" + level);
            // A long clock so the level keeps running for the whole measurement.
            var gameplay = host.Scene.FindObjectOfType<Parkline.Game.Play.GameplayScript>()!;
            gameplay.LevelTime = 20000f;
            host.Scene.FindObjectOfType<Parkline.Game.Play.TimeTrialScript>()!.leveltime = 20000f;
            host.Frame();
            var ok = host.ButtonBoundTo("ObjectiveDialogScript", "OkButtonClicked", null)!;
            host.Click(ok);
            if (drive)
            {
                // Steer a little too, so the bus circles instead of leaving the ground's edge within the minute.
                host.Press(host.ButtonNamed(PedalButton)!);
                host.Press(host.ButtonNamed(SteerButton)!);
            }
            host.Frames(WarmupFrames);

            var file = host.Prefs.Storage as PreferenceFile;
            if (file is not null) file.LongestHandOver = TimeSpan.Zero;
            int savesBefore = file?.WriteCount ?? 0;
            long processBefore = GC.GetTotalAllocatedBytes(precise: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long longest = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Engine.RunFrame(FrameTime);
                long took = Stopwatch.GetTimestamp() - start;
                if (took > longest) longest = took;
            }
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            file?.Flush();
            long processBytes = GC.GetTotalAllocatedBytes(precise: true) - processBefore;
            int saves = (file?.WriteCount ?? 0) - savesBefore;
            double syncMs = 0;
            if (file is not null)
            {
                // What a save costs where it waits for the disk (a scene load, the quit): the worst of 20.
                for (int i = 0; i < 20; i++)
                {
                    host.Prefs.SetInt("BenchSaves", i);
                    long start = Stopwatch.GetTimestamp();
                    host.Prefs.Save();
                    syncMs = Math.Max(syncMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            }
            return new Result(MeasuredFrames * FrameTime / sw.Elapsed.TotalSeconds, (double)bytes / MeasuredFrames, bytes, saves,
                (double)processBytes / MeasuredFrames, longest * 1000.0 / Stopwatch.Frequency, file?.LongestHandOver.TotalMilliseconds ?? 0, syncMs);
        }
        finally
        {
            if (dir is not null && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
