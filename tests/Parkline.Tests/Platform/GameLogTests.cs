/*
 * Checks how GameLog folds repeated lines into counts in its console and file output, while Recent
 * and Contains go on answering from the raw lines. Lines are logged through Write or a log of the
 * test's own, then read back from the StringWriter or from the file. A count is held back until
 * its run ends, so output is read after a Flush or a Dispose.
 */
namespace Parkline.Tests.Platform;

[Collection(RunsAlone.Name)]
public sealed class GameLogTests : IDisposable
{
    readonly StringWriter _console = new();
    readonly GameLog _log;

    public GameLogTests() => _log = new GameLog(_console);

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The flush writes out a count still pending; without it a run at the end would be missing
    /// from the result.
    /// </summary>
    string[] Written()
    {
        _log.Flush();
        return _console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    void Write(params string[] lines)
    {
        foreach (var l in lines) _log.Log(l);
    }

    /// <summary>
    /// Each case holds a label, the lines logged and the lines expected. The first round is written
    /// as it comes and later rounds are counted: True, RUN three times gives the pair and "2 more
    /// times". In "no repeat at all" the second enter could begin a new round of enter, exit; stay
    /// breaks it, so enter is written as it is, with no count.
    /// </summary>
    public static TheoryData<string, string[], string[]> Runs => new()
    {
        { "one line every step", ["start", "RUN", "RUN", "RUN", "RUN", "end"], ["start", "RUN", "(repeated 3 more times)", "end"] },
        { "a line twice", ["a", "a", "b"], ["a", "(repeated 1 more time)", "b"] },
        { "a pair in turn", ["Loaded", "True", "RUN", "True", "RUN", "True", "RUN", "done"],
            ["Loaded", "True", "RUN", "(the last 2 lines repeated 2 more times)", "done"] },
        // An unfinished round is written out as it came, after the count.
        { "a pair cut short", ["True", "RUN", "True", "RUN", "True", "x"], ["True", "RUN", "(the last 2 lines repeated 1 more time)", "True", "x"] },
        { "no repeat at all", ["enter", "exit", "enter", "stay", "exit"], ["enter", "exit", "enter", "stay", "exit"] },
        { "a run at the end, counted at the flush", ["go", "tick", "tick", "tick"], ["go", "tick", "(repeated 2 more times)"] },
        // A count line is never one of "the last lines": the pair after it is written again before it is counted.
        { "a pair after a count", ["a", "a", "b", "a", "b", "a", "b"], ["a", "(repeated 1 more time)", "b", "a", "(the last 2 lines repeated 1 more time)", "b"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Repeated_lines_are_written_once_and_counted(string what, string[] lines, string[] written)
    {
        Write(lines);
        Assert.True(written.SequenceEqual(Written()), $"{what}: wrote\n{string.Join("\n", Written())}");
    }

    [Fact]
    public void The_file_gets_the_same_collapsed_lines_and_the_count_at_the_end_of_the_run()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "parkline.log");
        // Disposed before the file is read, so that the last count is in it. Of the 9000 rounds
        // the first is written out and 8999 are counted.
        using (var log = new GameLog())
        {
            log.OpenFile(path);
            for (int i = 0; i < 9000; i++)
            {
                log.Log("True");
                log.Log("RUN");
            }
        }
        Assert.Equal(["True", "RUN", "(the last 2 lines repeated 8999 more times)"], File.ReadAllLines(path));
    }

    [Fact]
    public void A_measurement_goes_to_the_file_only_and_a_scene_load_writes_its_time_there()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "parkline.log");
        using (var log = new GameLog(_console))
        {
            log.Log("before");
            // No file is open yet, so this measurement is dropped. The line before it reaches the
            // console but isn't added to the file later.
            log.Measure("scene X loaded in 1.0 ms");
            log.OpenFile(path);
            log.Measure("scene Y loaded in 2.0 ms");
            log.Log("after");
            // Measurements stay out of Recent and Contains too, so they can't be mistaken for the
            // game's own lines.
            Assert.Equal(["before", "after"], log.Recent);
            Assert.False(log.Contains("scene Y loaded in 2.0 ms"));
        }
        // Reads the console writer, which this log shared with _log; _log itself has logged
        // nothing in this test.
        Assert.Equal(["before", "after"], Written());
        Assert.Equal(["scene Y loaded in 2.0 ms", "after"], File.ReadAllLines(path));

        var engine = GameHost.CreateEngine(new HostOptions { DataDir = folder.Path }, loader => loader.Register("MainMenu", s => s.Create("Menu")));
        engine.Scenes.LoadNow("MainMenu");
        Assert.True(engine.Scenes.LastLoadMilliseconds > 0);
        // The engine is shut down before its log in DataDir is read. The load time varies, so the
        // line is matched by its start and end.
        engine.Shutdown();
        Assert.Contains(File.ReadAllLines(Path.Combine(folder.Path, "parkline.log")), l => l.StartsWith("scene MainMenu loaded in ", StringComparison.Ordinal) && l.EndsWith(" ms", StringComparison.Ordinal));
    }

    [Fact]
    public void A_line_stays_findable_after_thousands_of_repeats_of_others()
    {
        Write("Loaded scene Level10", "traffice is stop by car");
        // 40,000 repeated lines, and 5,001 more after them, must not push the early lines out of
        // what Contains can find.
        for (int i = 0; i < 20000; i++) Write("True", "RUN");
        Write("Working");
        for (int i = 0; i < 5000; i++) Write("RUN");

        Assert.True(_log.Contains("traffice is stop by car"));
        Assert.True(_log.Contains("Working"));
        Assert.True(_log.Contains("RUN"));
        Assert.False(_log.Contains("never written"));
        // The recent window is the raw lines, the latest last.
        Assert.Equal("RUN", _log.Recent.Last());
    }

    [Fact]
    public void Counting_repeats_allocates_nothing()
    {
        var log = new GameLog(TextWriter.Null);
        // Warm-up, so that whatever the log sets up or grows on its first lines is not measured.
        // TextWriter.Null keeps the growth of a real writer's buffer out of the figure.
        for (int i = 0; i < 3000; i++)
        {
            log.Log("True");
            log.Log("RUN");
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10000; i++)
        {
            log.Log("True");
            log.Log("RUN");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        log.Dispose();
    }
}
