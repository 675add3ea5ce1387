using Parkline.Robustness;
using Parkline.Tests.Platform;

namespace Parkline.Tests;

/// <summary>
/// The fuzz and soak suites, briefly: the benchmark runner plays them at length
/// (`dotnet run -c Release --project bench/Parkline.Bench -- fuzz-scripts` and `-- soak`).
/// </summary>
[Collection(RunsAlone.Name)]
public class RobustnessTests
{
    static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Parkline.sln"))) return dir.FullName;
            throw new InvalidOperationException("the tests do not run inside the repository");
        }
    }

    static void Held(FuzzReport r, long cases)
    {
        Assert.True(r.Failed == 0, r.Details());
        Assert.Equal(cases, r.Tried);
        // Both ways out were taken, or the generators have stopped reaching one of them.
        Assert.True(r.Accepted > 0 && r.Refused > 0, r.ToString());
    }

    [Fact]
    public void Generated_and_mutated_scripts_are_read_or_refused_line_by_line()
    {
        using var scratch = new ScratchFolder();
        Held(ScriptFuzz.Parse(RepoRoot, scratch.Path, 400), 400);
    }

    [Fact]
    public void Generated_command_lines_are_runs_help_or_one_clear_error()
    {
        Held(CommandLineFuzz.Parse(400), 400);
    }

    [SkippableFact]
    public void Mutated_scripts_played_by_the_game_end_cleanly()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "runs are stopped with kill");
        using var scratch = new ScratchFolder();
        var r = ScriptFuzz.Processes(RepoRoot, scratch.Path, 24, TimeSpan.FromSeconds(15));
        Assert.True(r.Failed == 0, r.Details());
        Assert.Equal(24, r.Tried);
    }

    [SkippableFact]
    public void Generated_command_lines_started_as_the_game_end_cleanly()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "runs are stopped with kill");
        using var scratch = new ScratchFolder();
        var r = CommandLineFuzz.Processes(RepoRoot, scratch.Path, 24, TimeSpan.FromSeconds(10));
        Assert.True(r.Failed == 0, r.Details());
        Assert.Equal(24, r.Tried);
    }

    [Fact]
    public void Two_minutes_of_random_play_over_every_level_and_mode_stay_clean()
    {
        using var data = new ScratchFolder();
        // Short stays, so two minutes reach every level in every mode.
        var r = new Soak(seed: 2, longestEpisodeSeconds: 25).Run(TimeSpan.FromMinutes(2), data.Path);

        Assert.True(r.Clean, r.ToString());
        Assert.True(r.LevelsPlayed == 30, $"only {r.LevelsPlayed} level and mode pairs were played: {r}");
        Assert.True(r.SceneLoads >= 50, r.ToString());
        // Flat: 50 more scene loads leave the managed heap within a megabyte of where it was.
        Assert.True(r.ManagedEnd - r.ManagedStart < 1 << 20, r.ToString());
    }
}
