/*
 * Records scripted runs in a headless host, plays the replays back in another host and compares
 * the RunState at both ends. ScriptIn adapts a session script to a mode, Record runs it and closes
 * the recording, and Play steps a ReplayPlayer until it has finished. The other tests cover the
 * recorded outcome, the refusals of ReplayPlayer.Start, what isn't recorded, and the replay button
 * on the result dialogs. Record and ScriptIn also serve other test classes. Game statics are
 * shared by the hosts, so Record resets them before it starts, while Play leaves them as they are.
 */
using System.Text.RegularExpressions;
using Parkline.Game.Content;
using Parkline.Game.Content.Levels;
using Parkline.Game.Play;
using Parkline.Game.State;
using LevelList = Parkline.Game.Content.Levels.LevelCatalogue;

namespace Parkline.Tests.Game.Replays;

/// <summary>Every level's scripted run, recorded and played back from its replay, ends exactly where it ended.</summary>
[Collection(GameState.Name)]
public class ReplayTests
{
    internal static readonly string[] LevelScripts =
    [
        "level1-bus-stop", "level2-market-street", "level3-fine", "level4-hotel", "level5-traffic",
        "level6-harbour-ferry", "level7-stunt-park", "level8-mountain-pass", "level9-night-lights", "level10-grand-tour",
    ];

    /// <summary>
    /// Ten scripts in modes 1 to 3 give 30 cases.
    /// </summary>
    public static TheoryData<string, int> LevelsAndModes()
    {
        var data = new TheoryData<string, int>();
        foreach (var s in LevelScripts)
            for (int mode = 1; mode <= 3; mode++) data.Add(s, mode);
        return data;
    }

    /// <summary>
    /// The level's script in <paramref name="mode"/>: the mode and its per-mode keys set as the scripts set them, up to
    /// the step that would leave the level.
    /// </summary>
    internal static string ScriptIn(string name, int mode)
    {
        var lines = File.ReadAllLines(Path.Combine(ScriptedSessionTests.ScriptsFolder(), name + ".txt"));
        var kept = new List<string> { $"set-int SelectedMode {mode}" };
        foreach (var line in lines)
        {
            // Stops at the first line that leaves or checks the scene, so the recording ends
            // inside the level.
            if (line.Contains("NextButtonClicked") || line.StartsWith("expect-scene", StringComparison.Ordinal)) break;
            // The mode was set in the first kept line; a later set-int from the script would
            // override it.
            if (line.StartsWith("set-int SelectedMode", StringComparison.Ordinal)) continue;
            // In mode 3, totalLevels1 becomes totalLevels3. The evaluator joins the group and the
            // digit itself, because a replacement text of "$1" followed by 3 would read as group
            // 13.
            kept.Add(Regex.Replace(line, @"\b(totalLevels|CurrentLevel)[123]\b", m => m.Groups[1].Value + mode));
        }
        return string.Join('\n', kept);
    }

    internal static HeadlessHost NewHost() => new(GameBuild.Register, new HostOptions { Ads = AdsStandIn.Disabled() });

    /// <summary>Plays the script; returns where the run stands at its end and the replay of it.</summary>
    internal static (RunState State, ReplayFile Replay, ScriptResult Result) Record(string script)
    {
        // The script's result is returned, not asserted, so a run whose checks fail in another
        // mode still yields a replay to compare; callers that need a pass check ExitCode
        // themselves.
        GameFixture.ResetStatics();
        using var host = NewHost();
        var result = new ScriptRunner { Echo = false }.Run(host, script, TextWriter.Null);
        var state = RunState.Of(host.Engine);
        // The state is read before this, while the run stands where the script left it. End closes
        // the recording, and Last stays null if no level was recorded, hence the throw.
        host.Engine.Recorder.End();
        var replay = host.Engine.Recorder.Last ?? throw new InvalidOperationException("the run left no replay");
        return (state, replay, result);
    }

    internal static RunState Play(ReplayFile replay, HeadlessHost host)
    {
        // Statics are deliberately not reset here: whatever Disturb set is still in force when the
        // replay starts.
        var player = ReplayPlayer.Start(host.Engine, replay);
        while (!player.Finished) host.Frame();
        return RunState.Of(host.Engine);
    }

    /// <summary>Class-wide values left over from something else played before, which the replay must put right.</summary>
    static void Disturb()
    {
        PauseMenuScript.isGamePaused = true;
        GameplayScript.isGameComplete = true;
        TimeTrialScript.currenttime = 7f;
        GameConstants.enviormentNo = 3;
        Parkline.Game.Vehicle.VehicleInput.istilt = true;
    }

    [Theory]
    [MemberData(nameof(LevelsAndModes))]
    public void A_level_run_replays_headless_to_the_same_positions_clock_and_result(string script, int mode)
    {
        var (recorded, replay, result) = Record(ScriptIn(script, mode));
        // A run of a few frames would match its replay too easily, so a minimum length is asked
        // for.
        Assert.True(replay.FrameCount > 100, $"{script} in mode {mode} recorded only {replay.FrameCount} frames ({result.Message})");
        Assert.Equal(mode, ReplayLibrary.ModeOf(replay));

        // Through the bytes of a file, into a fresh game whose class-wide values are off.
        var file = ReplayFile.Parse(replay.ToBytes());
        Disturb();
        using var host = NewHost();
        var played = Play(file, host);

        Assert.True(recorded.SameAs(played), $"{script} in mode {mode} ({result.Message}):\nrecorded {recorded}\nreplayed {played}");
        // Two empty states could also compare equal; a real scene and at least one vehicle rule
        // that out.
        Assert.NotEqual("none", played.Scene);
        Assert.NotEmpty(played.Vehicles);
    }

    [Fact]
    public void The_recorded_outcome_is_the_runs_win_or_loss_and_its_time()
    {
        var (won, wonReplay, wonResult) = Record(ScriptIn("level1-bus-stop", 1));
        Assert.Equal(ScriptResult.Passed, wonResult.ExitCode);
        Assert.Equal("completed", won.Result);
        Assert.Equal(ReplayOutcome.Completed, wonReplay.Outcome);
        // Won before the dialog opened, which is before the script ended.
        Assert.InRange(wonReplay.OutcomeTime, 10f, won.Clock - 1.5f);

        // Nobody drives: 153 seconds of waiting outlast the level's time, and the loss must be
        // stamped between 149 and 152, not at the script's end.
        var (lost, lostReplay, _) = Record("load Level1\nframes 1\nclick ObjectiveDialogScript.OkButtonClicked\nseconds 153");
        Assert.Equal("failed", lost.Result);
        Assert.Equal(ReplayOutcome.Failed, lostReplay.Outcome);
        Assert.InRange(lostReplay.OutcomeTime, 149f, 152f);
    }

    [Fact]
    public void A_replay_of_a_level_that_has_changed_since_is_refused_before_it_plays()
    {
        var (_, replay, _) = Record("set-int SelectedMode 1\nload Level1\nframes 1\nclick ObjectiveDialogScript.OkButtonClicked\nhold Up 2");
        // LevelList.All is shared by the whole process, so the finally block must put this entry
        // back or later tests would play the altered level.
        var original = LevelList.All[0];
        try
        {
            // The level gives more time now: same objects, another level.
            LevelList.All[0] = original with { LevelTime = original.LevelTime + 30f };
            using var host = NewHost();
            var e = Assert.Throws<ReplayRefused>(() => ReplayPlayer.Start(host.Engine, replay));
            Assert.StartsWith("was recorded on a different version of Level1 (level fingerprint ", e.Message);
            Assert.Equal(replay.ClockFrameCount, host.Engine.Time.frameCount);
            // Passes when there is no player or one still at frame 0; only a player that has
            // advanced fails.
            Assert.Null(host.Engine.Player?.Frame is > 0 ? host.Engine.Player : null);
        }
        finally { LevelList.All[0] = original; }

        // The same level as it was plays.
        using var same = NewHost();
        // The "is var" pattern always matches and just names the player. Drain then runs it to the
        // end and returns true, so p.Frame is read after the last frame and compared with the
        // number recorded.
        Assert.Equal(replay.FrameCount, ReplayPlayer.Start(same.Engine, replay) is var p && Drain(p, same) ? p.Frame : -1);
    }

    static bool Drain(ReplayPlayer p, HeadlessHost host)
    {
        while (!p.Finished) host.Frame();
        return true;
    }

    [Fact]
    public void A_replay_from_another_game_version_or_physics_step_is_refused()
    {
        var (_, replay, _) = Record("load Level1\nframes 30");
        using var host = NewHost();

        replay.GameVersion = "0.0.1-other";
        var e = Assert.Throws<ReplayRefused>(() => ReplayPlayer.Start(host.Engine, replay));
        Assert.Contains("was recorded by version 0.0.1-other of the game", e.Message);

        // Each field is put right before the next is spoiled, so every refusal has a single cause:
        // version, then physics step, then scene.
        replay.GameVersion = ReplayRecorder.GameVersion;
        replay.FixedStep = 0.01f;
        e = Assert.Throws<ReplayRefused>(() => ReplayPlayer.Start(host.Engine, replay));
        Assert.Contains("physics step of 0.01 s", e.Message);

        replay.FixedStep = GameTime.DefaultFixedDeltaTime;
        replay.Scene = "Level99";
        e = Assert.Throws<ReplayRefused>(() => ReplayPlayer.Start(host.Engine, replay));
        Assert.Contains("Level99", e.Message);
        // After three refusals no scene has been loaded.
        Assert.Null(host.Engine.ActiveScene);
    }

    [Fact]
    public void Menus_are_not_recorded_and_a_replay_records_nothing_itself()
    {
        GameFixture.ResetStatics();
        using (var host = NewHost())
        {
            // The first half stays in the main menu, so End has nothing to close and Last is null.
            host.Load(SceneNames.MainMenu);
            host.Frames(30);
            host.Engine.Recorder.End();
            Assert.Null(host.Engine.Recorder.Last);
        }

        var (_, replay, _) = Record("load Level2\nframes 60");
        using var player = NewHost();
        Play(replay, player);
        // The level did run in this host, but from a replay, so Last must be null here as well.
        player.Engine.Recorder.End();
        Assert.Null(player.Engine.Recorder.Last);
    }

    /// <summary>
    /// The first ending forces the win by a call and gives the dialog 2.2 seconds to open; the
    /// second waits until time has run out.
    /// </summary>
    [Theory]
    [InlineData("call GameplayScript.ShowGameComplete\nseconds 2.2\nclick CompleteReplayButton", ReplayOutcome.Completed)]
    [InlineData("seconds 153\nclick FailReplayButton", ReplayOutcome.Failed)]
    public void Watch_replay_on_a_result_dialog_ends_the_recording_there_and_asks_for_that_run(string ending, ReplayOutcome outcome)
    {
        GameFixture.ResetStatics();
        using var host = NewHost();
        var result = new ScriptRunner { Echo = false }.Run(host,
            "set-int SelectedMode 1\nload Level1\nframes 1\nclick ObjectiveDialogScript.OkButtonClicked\nhold Up 2\n" + ending, TextWriter.Null);
        Assert.True(result.ExitCode == 0, result.Message);

        var asked = host.Engine.WatchRequested;
        Assert.NotNull(asked);
        // The very object the recorder closed, not a copy, is what the engine is asked to show.
        Assert.Same(host.Engine.Recorder.Last, asked);
        Assert.False(host.Engine.Recorder.IsRecording);
        Assert.Equal(outcome, asked.Outcome);
        Assert.Equal("Level1", asked.Scene);

        // The run as far as the press plays back to the dialog it was pressed on.
        using var again = NewHost();
        // Goes through the file bytes again, so the shortened recording must also survive being
        // written and parsed.
        var played = Play(ReplayFile.Parse(asked.ToBytes()), again);
        Assert.Equal(outcome == ReplayOutcome.Completed ? "completed" : "failed", played.Result);
    }
}
