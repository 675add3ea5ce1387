using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Parkline.Game.Content.Levels;
using GameLevels = Parkline.Game.Content.Levels.LevelCatalogue;

namespace Parkline.Tests.Game;

/// <summary>
/// Each level's route in tests/scripts/routes, played in every mode with every vehicle of the garage, to the
/// completion dialog; and every level left alone in every mode, to the failure dialog.
/// </summary>
/// <remarks>
/// The runs are separate processes of the built game (headless, each with its own data folder), many at once. The
/// game keeps class-wide values (the level's "game over" flags, the time-trial clock) as it is written to, so two
/// levels played side by side in one process would share them; a process each keeps the runs apart and lets them use
/// every core.
/// </remarks>
[Collection(RunsAlone.Name)]
public class EveryVehicleEveryLevelTests
{
    const int Modes = 3;
    const int Vehicles = 5;
    const int StartCash = 250;
    static readonly string[] ModeNames = ["", "free", "time trial", "arcade"];
    static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(3);

    static string RoutesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Parkline.sln"))) return Path.Combine(dir.FullName, "tests", "scripts", "routes");
        throw new DirectoryNotFoundException("tests/scripts/routes not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The level's route: one for every vehicle.</summary>
    static string RouteFor(int level) => File.ReadAllText(Path.Combine(RoutesFolder(), $"level{level}.txt"));

    /// <summary>The progress a player has when the level is the newest unlocked one, in that mode, with that vehicle.</summary>
    static string Progress(int level, int mode, int vehicle) =>
        $"set-int SelectedMode {mode}\nset-int totalLevels{mode} {level}\nset-int CurrentLevel{mode} {level}\n"
        + $"set-int SelectedBus {vehicle}\nset-int UserCash {StartCash}\n";

    [Fact]
    public void Every_vehicle_wins_every_level_in_every_mode_on_its_route()
    {
        var runs = new List<(int Level, int Mode, int Vehicle)>();
        foreach (var info in GameLevels.All)
            for (int mode = 1; mode <= Modes; mode++)
                for (int vehicle = 1; vehicle <= Vehicles; vehicle++) runs.Add((info.Number, mode, vehicle));

        var failures = PlayAll(runs, r =>
        {
            int reward = 500 * r.Level;
            var script = Progress(r.Level, r.Mode, r.Vehicle) + RouteFor(r.Level)
                + "\nexpect-active GameCompleteDialog true\nexpect-active GameFailDialog false\nexpect-timescale 0\n"
                + $"expect-int UserCash {StartCash + reward}\nexpect-int totalLevels{r.Mode} {r.Level + 1}\n"
                + $"expect-text RewardText \"{reward}\"\n";
            return (script, dump => WonInsideTheClocks(dump, r.Mode));
        });

        Assert.True(failures.Count == 0, Table("won", failures));
    }

    [Fact]
    public void Every_level_left_alone_is_lost_in_every_mode()
    {
        var runs = new List<(int Level, int Mode, int Vehicle)>();
        foreach (var info in GameLevels.All)
            for (int mode = 1; mode <= Modes; mode++) runs.Add((info.Number, mode, (info.Number + mode) % Vehicles + 1));

        var failures = PlayAll(runs, r =>
        {
            var info = GameLevels.All[r.Level - 1];
            // The clock that runs out first and the failure sequence after it, twice over: a level may run its
            // whole world in slow motion, and the wait counts frames, not game time.
            float clock = r.Mode == 1 ? info.LevelTime : MathF.Min(info.LevelTime, info.TimeTrialTime);
            var wait = (2f * (clock + 2.5f)).ToString(CultureInfo.InvariantCulture);
            var script = Progress(r.Level, r.Mode, r.Vehicle)
                + $"load Level{r.Level}\nframes 1\nclick ObjectiveDialogScript.OkButtonClicked\nseconds {wait}\n"
                + "expect-active GameFailDialog true\nexpect-active GameCompleteDialog false\nexpect-timescale 0\n"
                + $"expect-int UserCash {StartCash}\nexpect-int totalLevels{r.Mode} {r.Level}\n";
            return (script, dump => RanOut(dump, r.Mode));
        });

        Assert.True(failures.Count == 0, Table("lost", failures));
    }

    /// <summary>
    /// Plays every run as its own process, as many at once as there are cores. Each script ends with a dump of the
    /// game's state for <paramref name="build"/>'s check; the result lists the runs that failed and why.
    /// </summary>
    static SortedDictionary<(int Level, int Mode, int Vehicle), string> PlayAll(List<(int Level, int Mode, int Vehicle)> runs,
        Func<(int Level, int Mode, int Vehicle), (string Script, Func<string, string?> Check)> build)
    {
        var root = Path.Combine(Path.GetTempPath(), "parkline-routes-" + Guid.NewGuid().ToString("N"));
        var failures = new ConcurrentDictionary<(int, int, int), string>();
        try
        {
            Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, run =>
            {
                var data = Path.Combine(root, $"L{run.Level}-m{run.Mode}-v{run.Vehicle}");
                Directory.CreateDirectory(data);
                var (script, check) = build(run);
                var dump = Path.Combine(data, "end.txt");
                var file = Path.Combine(data, "run.txt");
                File.WriteAllText(file, script + $"dump \"{dump}\"\n");
                var (code, errors) = Play(file, data);
                if (code != 0) failures[run] = $"exit {code}: {LastLine(errors)}";
                else if (!File.Exists(dump)) failures[run] = "no dump was written";
                else if (check(File.ReadAllText(dump)) is { } wrong) failures[run] = wrong;
            });
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return new SortedDictionary<(int, int, int), string>(failures);
    }

    static (int Code, string Errors) Play(string script, string data)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Parkline.dll"), "--headless", "--data-dir", data, "--script", script })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(RunTimeout))
        {
            p.Kill(entireProcessTree: true);
            return (-1, $"did not end within {RunTimeout.TotalMinutes} minutes");
        }
        p.WaitForExit();
        return (p.ExitCode, stderr.Result.Length > 0 ? stderr.Result : stdout.Result);
    }

    static string LastLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "(nothing printed)" : lines[^1];
    }

    /// <summary>
    /// The clocks as the completion dialog found them: the dialog shows 1.9 s after the win and stops the game, so a
    /// clock still reading a second or more there was well inside its time at the win.
    /// </summary>
    static string? WonInsideTheClocks(string dump, int mode)
    {
        if (ClockOf(dump, "TimeText") is not { } level) return "the level clock is not in the dump";
        if (level < 1) return $"the level clock reads {level} s at the completion dialog";
        if (mode == 1) return null;
        if (ClockOf(dump, "TimeTrialClock") is not { } trial) return "the time-trial clock is not in the dump";
        return trial < 1 ? $"the time-trial clock reads {trial} s at the completion dialog" : null;
    }

    /// <summary>The failure came from the clock: the one that runs out first reads 0.</summary>
    static string? RanOut(string dump, int mode)
    {
        var clock = mode == 1 ? ClockOf(dump, "TimeText") : ClockOf(dump, "TimeTrialClock");
        return clock == 0 ? null : $"the {(mode == 1 ? "level" : "time-trial")} clock reads {clock?.ToString() ?? "nothing"} at the failure dialog";
    }

    /// <summary>Seconds shown by the clock text on the named object ("2 : 07" is 127).</summary>
    static int? ClockOf(string dump, string objectName)
    {
        var m = Regex.Match(dump, $@"^\s*{Regex.Escape(objectName)} \[[^\]]*\][^\n]* text=""(\d+) : (\d+)""", RegexOptions.Multiline);
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 60 + int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : null;
    }

    static string Table(string outcome, SortedDictionary<(int Level, int Mode, int Vehicle), string> failures)
    {
        var sb = new StringBuilder($"{failures.Count} runs were not {outcome}:\n");
        foreach (var ((level, mode, vehicle), why) in failures)
            sb.Append(CultureInfo.InvariantCulture, $"  Level {level}, {ModeNames[mode]}, vehicle {vehicle}: {why}\n");
        return sb.ToString();
    }
}
