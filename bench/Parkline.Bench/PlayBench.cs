using System.Diagnostics;
using Parkline.Game.Content;

namespace Parkline.Bench;

/// <summary>
/// `-- play FILE [FILE...]`: plays scripted sessions headless as fast as the machine allows and prints, per session,
/// the simulated seconds, the wall seconds, their ratio and the mean physics step beside the library's own step.
/// </summary>
public static class PlayBench
{
    public static int Run(string[] files, TextWriter output, TextWriter errors)
    {
        if (files.Length == 0)
        {
            errors.WriteLine("usage: play FILE [FILE...]  (scripted sessions, e.g. tests/scripts/level1-bus-stop.txt)");
            return 2;
        }
        // Class-wide game values carry over from one session to the next in a process, as they do across a player's
        // levels; each session gets a process of its own so it starts as it would from the command line.
        if (files.Length > 1) return RunEachInItsOwnProcess(files, output);
        GameScriptSteps.Register();
        int worst = 0;
        foreach (var file in files)
        {
            var script = ScriptRunner.ParseFile(file);
            if (!script.Ok)
            {
                foreach (var e in script.Errors) errors.WriteLine(e);
                return 2;
            }
            // One untimed pass first, so the timed one sees compiled, tiered-up code.
            Play(script, file, TextWriter.Null, out _);
            var r = Play(script, file, TextWriter.Null, out int exit);
            worst = Math.Max(worst, exit);
            output.WriteLine(
                $"file={Path.GetFileName(file)} game_s={r.GameSeconds:F1} wall_s={r.WallSeconds:F2} speed={r.GameSeconds / r.WallSeconds:F0}x " +
                $"physics_step_us={r.StepMicroseconds:F1} library_step_us={r.LibraryMicroseconds:F1} exit={exit}");
        }
        return worst;
    }

    static int RunEachInItsOwnProcess(string[] files, TextWriter output)
    {
        int worst = 0;
        var self = Environment.ProcessPath!;
        var entry = typeof(PlayBench).Assembly.Location;
        foreach (var file in files)
        {
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // Run through the host when started as `dotnet Parkline.Bench.dll`.
            if (!Path.GetFileNameWithoutExtension(self).Equals("Parkline.Bench", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(entry);
            start.ArgumentList.Add("play");
            start.ArgumentList.Add(file);
            using var child = Process.Start(start)!;
            output.Write(child.StandardOutput.ReadToEnd());
            child.WaitForExit();
            worst = Math.Max(worst, child.ExitCode);
        }
        return worst;
    }

    readonly record struct Result(double GameSeconds, double WallSeconds, double StepMicroseconds, double LibraryMicroseconds);

    static Result Play(ScriptParseResult script, string file, TextWriter log, out int exit)
    {
        using var host = new HeadlessHost(GameBuild.Register, new HostOptions { Console = log });
        var runner = new ScriptRunner { BaseDirectory = Path.GetDirectoryName(Path.GetFullPath(file)), Echo = false };
        PhysicsWorld.StepTiming.Reset();
        double gameStart = host.Engine.Time.unscaledTime;
        var sw = Stopwatch.StartNew();
        exit = runner.Run(host, script, log, log).ExitCode;
        sw.Stop();
        double game = host.Engine.Time.unscaledTime - gameStart;
        return new Result(game, sw.Elapsed.TotalSeconds, PhysicsWorld.StepTiming.StepMicroseconds, PhysicsWorld.StepTiming.LibraryStepMicroseconds);
    }
}
