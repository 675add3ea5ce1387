/*
 * Drives PreferenceStore and PreferenceFile through saves that are stopped, held back, failed or
 * piled up, using real files in a temporary folder. Control comes from StepHook, which the file
 * calls at the steps of a save on the thread doing the writing: a hook that throws stands for a
 * crash or a disk error, and one that waits holds the write in flight. Tick starts background
 * writes once the autosave time has passed, while Save waits for them and writes what is left.
 * Results are checked by opening a new store over the same folder, as the next start of the game
 * would.
 */
namespace Parkline.Tests.Platform;

/// <summary>Saves stopped at every step and byte, and the background writer's hand-over, flush and retry.</summary>
[Collection(RunsAlone.Name)]
public sealed class PreferenceCrashSafetyTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly GameLog _log = new();

    public void Dispose() => _dir.Dispose();

    string MainPath => _dir.File(PreferenceFile.FileName);

    /// <summary>
    /// A type of its own, so Assert.Throws cannot mistake a real I/O error for the planned stop.
    /// </summary>
    sealed class Crash : Exception;

    /// <summary>
    /// Gives each key a different value in the two saves compared below. With 2 levels the four bus
    /// keys are 0, with 7 they are 1, and Time goes from 125 to 3125, so a mix of old and new could
    /// not pass for either.
    /// </summary>
    static void Fill(PreferenceStore store, int cash, int levels)
    {
        store.SetInt("UserCash", cash);
        store.SetInt("totalLevels1", levels);
        for (int n = 2; n <= 5; n++) store.SetInt($"Bus{n}Status", levels > n ? 1 : 0);
        store.SetFloat("Time", cash * 0.25f);
    }

    [Fact]
    public void Save_stopped_at_any_step_or_byte_leaves_the_old_file_or_the_new_one_whole()
    {
        // One full save, to learn every point a save passes and the bytes of the old and the new file.
        var points = new List<(PreferenceFile.SaveStep Step, int Bytes)>();
        byte[] oldBytes, newBytes;
        {
            var file = new PreferenceFile(_dir.Path, _log);
            var store = new PreferenceStore(file, _log);
            Fill(store, 500, 2);
            store.Save();
            oldBytes = File.ReadAllBytes(MainPath);
            // Set after the first save, so the points belong to the save that replaces an existing
            // file.
            file.StepHook = (step, n) => points.Add((step, n));
            Fill(store, 12_500, 7);
            store.Save();
            newBytes = File.ReadAllBytes(MainPath);
        }
        Assert.Contains(points, p => p.Step == PreferenceFile.SaveStep.Writing && p.Bytes > 0 && p.Bytes < newBytes.Length);
        // Asks for more than one point per 16 bytes of the new file, so that the loop below also
        // stops in the middle of the content and not just between steps.
        Assert.True(points.Count > newBytes.Length / 16, $"{points.Count} points");

        for (int stop = 0; stop < points.Count; stop++)
        {
            // Starts again from an empty folder, so the save about to be stopped passes the same
            // points as the recorded one.
            foreach (var f in Directory.GetFileSystemEntries(_dir.Path)) File.Delete(f);
            var file = new PreferenceFile(_dir.Path, _log);
            var store = new PreferenceStore(file, _log);
            Fill(store, 500, 2);
            store.Save();
            Fill(store, 12_500, 7);
            int seen = 0;
            // Counts hook calls and throws at call number stop, counted from 0. Later calls would
            // pass, and the save before this line runs without a hook.
            file.StepHook = (_, _) => { if (seen++ == stop) throw new Crash(); };

            Assert.Throws<Crash>(store.Save);

            var onDisk = File.ReadAllBytes(MainPath);
            bool isOld = onDisk.AsSpan().SequenceEqual(oldBytes), isNew = onDisk.AsSpan().SequenceEqual(newBytes);
            Assert.True(isOld || isNew, $"stopped at {points[stop]}: the file on disk is {onDisk.Length} bytes, neither the old save nor the new");

            // The next start reads that same whole save, and its first save clears what the crash left behind.
            var next = new PreferenceStore(new PreferenceFile(_dir.Path, _log), _log);
            // Either outcome is allowed, but the values must all come from the same save as the
            // bytes: 500 with 2, or 12,500 with 7.
            Assert.Equal(isNew ? 12_500 : 500, next.GetInt("UserCash"));
            Assert.Equal(isNew ? 7 : 2, next.GetInt("totalLevels1"));
            next.SetInt("UserCash", 1);
            next.Save();
            Assert.False(File.Exists(MainPath + ".tmp"));
            Assert.Equal(1, new PreferenceStore(new PreferenceFile(_dir.Path, _log), _log).GetInt("UserCash"));
        }
        Assert.DoesNotContain(_log.Recent, l => l.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Autosave_writes_off_the_game_thread_and_a_scene_load_or_quit_waits_for_it()
    {
        var file = new PreferenceFile(_dir.Path, _log);
        var store = new PreferenceStore(file, _log);
        int gameThread = Environment.CurrentManagedThreadId;
        int writerThread = 0;
        using var release = new ManualResetEventSlim();
        // Holds the writer just after the temporary file is created. The ten-second limit lets the
        // writer go on even if the test fails before releasing it.
        file.StepHook = (step, _) =>
        {
            if (step != PreferenceFile.SaveStep.TempCreated) return;
            writerThread = Environment.CurrentManagedThreadId;
            release.Wait(TimeSpan.FromSeconds(10));
        };
        store.SetInt("UserCash", 700);
        // The first Tick gives the store its starting time; the second, a full interval later,
        // makes the autosave due.
        store.Tick(0);
        store.Tick(PreferenceStore.AutosaveSeconds);

        // The write is held on its way; the frame went on, and the store knows the value is not stored yet.
        Assert.Equal(0, file.WriteCount);
        Assert.True(store.IsDirty);
        // Save runs on another thread because it has to block here, and this thread must stay free
        // to release the writer.
        var quitting = new Thread(store.Save);
        quitting.Start();
        Assert.False(quitting.Join(200), "the quit did not wait for the write in flight");
        release.Set();
        Assert.True(quitting.Join(TimeSpan.FromSeconds(10)));

        Assert.NotEqual(gameThread, writerThread);
        Assert.Equal(1, file.WriteCount); // the quit found nothing new to write
        Assert.False(store.IsDirty);
        Assert.Equal(700, new PreferenceStore(new PreferenceFile(_dir.Path, _log)).GetInt("UserCash"));
    }

    [Fact]
    public void Failed_autosave_is_reported_on_the_game_thread_and_tried_again()
    {
        var file = new PreferenceFile(_dir.Path, _log);
        var store = new PreferenceStore(file, _log);
        int failures = 1;
        // Fails the first save to reach Flushed: the counter goes from 1 to 0 and throws, then to
        // -1 and passes. Interlocked is used because the hook runs on the writer's thread.
        file.StepHook = (step, _) =>
        {
            if (step == PreferenceFile.SaveStep.Flushed && Interlocked.Decrement(ref failures) >= 0) throw new IOException("disk full");
        };
        store.SetInt("Bus2Status", 1);
        double now = 0;
        store.Tick(now);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Game time moves a sixtieth of a second per turn while the turn sleeps about a
        // millisecond, so the retry comes due quickly. The wall clock ends the loop if it never
        // does.
        while (file.WriteCount == 0 && wall.Elapsed < TimeSpan.FromSeconds(20))
        {
            now += 1.0 / 60;
            store.Tick(now);
            Thread.Sleep(1);
        }
        store.Save(); // the quit: takes the writer's last report

        Assert.Equal(1, file.WriteCount);
        Assert.False(store.IsDirty);
        Assert.Contains(_log.Recent, l => l.Contains("disk full", StringComparison.Ordinal));
        Assert.Contains(_log.Recent, l => l.Contains("saved to", StringComparison.Ordinal) && l.Contains("again", StringComparison.Ordinal));
        Assert.Equal(1, new PreferenceStore(new PreferenceFile(_dir.Path, _log)).GetInt("Bus2Status"));
        Assert.False(File.Exists(MainPath + ".tmp"));
    }

    [Fact]
    public void Background_writes_never_overlap_and_the_newest_values_land()
    {
        var file = new PreferenceFile(_dir.Path, _log);
        var store = new PreferenceStore(file, _log);
        int inside = 0, most = 0;
        // A save counts as inside from the creation of its temporary file until the replace. The
        // short sleep widens that span, so two overlapping writers would raise the count to 2.
        file.StepHook = (step, _) =>
        {
            if (step == PreferenceFile.SaveStep.TempCreated)
            {
                int now = Interlocked.Increment(ref inside);
                if (now > most) most = now;
                Thread.Sleep(1);
            }
            else if (step == PreferenceFile.SaveStep.Replaced) Interlocked.Decrement(ref inside);
        };
        double clock = 0;
        store.Tick(clock);
        for (int i = 1; i <= 300; i++)
        {
            store.SetInt("UserCash", i);
            clock += PreferenceStore.AutosaveSeconds; // every frame is due: hand-overs pile up on the writer
            store.Tick(clock);
        }
        store.Save();

        Assert.Equal(1, most);
        // Up to 300 hand-overs and the last Save could each write, but waiting ones may be merged,
        // so the exact number depends on timing. Only the final value is fixed.
        Assert.InRange(file.WriteCount, 1, 301);
        Assert.Equal(300, new PreferenceStore(new PreferenceFile(_dir.Path, _log)).GetInt("UserCash"));
    }
}
