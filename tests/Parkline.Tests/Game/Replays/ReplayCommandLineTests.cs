/*
 * Runs the game's entry point in-process and checks exit codes, printed text and the replay files
 * a run leaves behind. The first test chains three runs: a session that fails its last check, its
 * replay against checks that hold, and the same replay against the check that failed. The theory
 * covers flags that clash with --replay. The last test goes past the command line and calls
 * ReplayLibrary.Store directly, to see which files survive and when a stored record is replaced.
 */
using Parkline.Game.Play;

namespace Parkline.Tests.Game.Replays;

/// <summary>Replays through the real command line: a scripted session leaves one, and a replay with a script is a test.</summary>
[Collection(RunsAlone.Name)]
public class ReplayCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and the file counts below start from nothing.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "parkline-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case that wrote nothing has no folder; the DirectoryNotFoundException this raises is
        // an IOException and is swallowed, so cleanup can't fail the test.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        // The runs share one process, so statics are reset first; otherwise the later runs of a
        // test would start from what the earlier ones left.
        GameFixture.ResetStatics();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Parkline.Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    string Write(string name, string text)
    {
        Directory.CreateDirectory(_data);
        var path = Path.Combine(_data, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_failing_session_leaves_its_replay_and_the_replay_with_a_script_checks_where_it_ended()
    {
        // A bug report: the player says the bus never makes the stop in time trial. The session fails its last check.
        var session = Write("session.txt", string.Join('\n', File.ReadAllLines(
            Path.Combine(ScriptedSessionTests.ScriptsFolder(), "level1-bus-stop-time-trial.txt"))) + "\nexpect-int UserCash 12345\n");
        var data = Path.Combine(_data, "data");
        var (code, _, err) = Run("--headless", "--data-dir", data, "--script", session);
        Assert.Equal(ScriptResult.Failed, code);
        Assert.Contains("expected UserCash = 12345, saw 500", err);
        // Single fails on no file as well as on two, and hands back the path the playback runs
        // need.
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(data, ReplayLibrary.Folder), "*.replay"));

        // Played back with the checks, the replay is the test: what held holds, and what failed fails the same way.
        var holds = Write("holds.txt", "expect-active GameCompleteDialog true\nexpect-int UserCash 500\nexpect-int totalLevels2 2\nexpect-timescale 0\n");
        var (ok, okOut, okErr) = Run("--headless", "--replay", replay, "--script", holds);
        Assert.True(ok == 0, okErr + okOut);
        Assert.Contains("replay played: ", okOut);
        Assert.Contains("completed", okOut);

        var fails = Write("fails.txt", "expect-int UserCash 12345\n");
        var (bad, _, badErr) = Run("--headless", "--replay", replay, "--script", fails);
        Assert.Equal(ScriptResult.Failed, bad);
        Assert.Contains("expected UserCash = 12345, saw 500", badErr);

        // Watching it records no run of its own.
        Assert.Single(Directory.GetFiles(Path.Combine(data, ReplayLibrary.Folder), "*.replay"));
    }

    [Theory]
    [InlineData("--frames", "10", "--replay and --frames cannot be used together")]
    [InlineData("--scene", "Level2", "--replay and --scene cannot be used together")]
    public void Replay_flags_that_do_not_go_together_are_refused(string flag, string value, string message)
    {
        // No x.replay is written, yet the message expected is about the flags: the clash must be
        // reported ahead of a missing file.
        var (code, _, err) = Run("--headless", "--replay", "x.replay", flag, value);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    [Fact]
    public void The_latest_twenty_are_kept_and_a_record_only_gives_way_to_a_faster_run()
    {
        // Level2, mode 2 and bus 3 are the arguments RecordPath gets below.
        var (_, run, _) = ReplayTests.Record("set-int SelectedMode 2\nset-int SelectedBus 3\nload Level2\nframes 20");
        var folder = Path.Combine(_data, ReplayLibrary.Folder);
        Directory.CreateDirectory(folder);
        // Older runs already there, named by when they were made.
        for (int i = 0; i < 25; i++) File.WriteAllBytes(Path.Combine(folder, $"20200101-0000{i:00}-000-Level1-mode1-vehicle1.replay"), [1]);

        run.Outcome = ReplayOutcome.Completed;
        run.OutcomeTime = 80f;
        var saved = ReplayLibrary.Store(_data, run);
        // Looks in the top folder only, so records in the subfolder don't count. The 25 old files
        // and the new one make 26, cut to KeepLatest, and the oldest name must be among those
        // gone.
        var kept = Directory.GetFiles(folder, "*.replay");
        Assert.Equal(ReplayLibrary.KeepLatest, kept.Length);
        Assert.Contains(saved, kept);
        Assert.DoesNotContain(kept, f => f.EndsWith("000000-000-Level1-mode1-vehicle1.replay", StringComparison.Ordinal));

        var record = ReplayLibrary.RecordPath(_data, "Level2", 2, 3);
        Assert.Equal(80f, ReplayLibrary.RecordTime(record));
        // The slower 95 leaves 80 standing, then 61.5 replaces it.
        run.OutcomeTime = 95f;
        ReplayLibrary.Store(_data, run);
        Assert.Equal(80f, ReplayLibrary.RecordTime(record));
        run.OutcomeTime = 61.5f;
        ReplayLibrary.Store(_data, run);
        Assert.Equal(61.5f, ReplayLibrary.RecordTime(record));
        // A failed run never becomes the record, however quick.
        run.Outcome = ReplayOutcome.Failed;
        run.OutcomeTime = 5f;
        ReplayLibrary.Store(_data, run);
        Assert.Equal(61.5f, ReplayLibrary.RecordTime(record));
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, ReplayLibrary.RecordsFolder), "*.tmp"));
    }
}
