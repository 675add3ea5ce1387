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
    public void Generated_and_mutated_replay_files_are_refused_with_a_reason_or_played_whole()
    {
        using var scratch = new ScratchFolder();
        var sources = ReplayFileFuzz.Record(RepoRoot, sessions: 1);
        var byKind = new SortedDictionary<string, (int Played, int Refused, int Failed)>(StringComparer.Ordinal);
        var r = ReplayFileFuzz.Run(sources, scratch.Path, 300, TimeSpan.FromSeconds(60), byKind: byKind);

        Held(r, 300);
        // Mutations under a good checksum reach the checks past it, and generated input reaches play.
        var under = byKind.GetValueOrDefault("changed under a good checksum");
        var generated = byKind.GetValueOrDefault("generated frames");
        Assert.True(under.Played + under.Refused > 0 && generated.Played > 0, string.Join(", ", byKind.Select(k => $"{k.Key}: {k.Value}")));
    }

    [SkippableFact]
    public void Replay_files_played_by_the_game_exit_2_with_a_reason_or_play_every_frame()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "runs are stopped with kill");
        using var scratch = new ScratchFolder();
        var sources = ReplayFileFuzz.Record(RepoRoot, sessions: 0);
        var r = ReplayFileFuzz.Processes(sources, scratch.Path, 16, TimeSpan.FromSeconds(30));
        Assert.True(r.Failed == 0, r.Details());
        Assert.Equal(16, r.Tried);
    }

    [Fact]
    public void An_episode_the_game_quits_during_ends_on_time()
    {
        // The main menu's quit button starts a new game, whose clock starts again from 0: the episode must still end
        // after its own game time, not once the new game's clock has caught up with the old one's.
        using var data = new ScratchFolder();
        var r = new Soak(seed: 3, longestEpisodeSeconds: 6, scenes: [Parkline.Game.State.SceneNames.MainMenu]).Run(TimeSpan.FromSeconds(40), data.Path);

        Assert.True(r.Clean, r.ToString());
        Assert.True(r.Restarts > 0, $"the game was never quit: {r}");
        // Six seconds at most, and what the last action ran over: at most 240 frames of 1/30 s.
        Assert.True(r.LongestEpisode <= 6 + 8.5, r.ToString());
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
