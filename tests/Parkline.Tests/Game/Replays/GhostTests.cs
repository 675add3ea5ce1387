using Parkline.Game.Content;
using Parkline.Game.Play;

namespace Parkline.Tests.Game.Replays;

/// <summary>In time trial the record run drives as a ghost that nothing touches, with the gap to it on the HUD.</summary>
[Collection(RunsAlone.Name)]
public class GhostTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "parkline-ghost-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    const string Start = "set-int SelectedBus 1\nset-int totalLevels2 1\nset-int CurrentLevel2 1\nload Level1\nframes 1\nclick ObjectiveDialogScript.OkButtonClicked\n";

    /// <summary>The record: level 1 won in time trial, kept in the data folder.</summary>
    void MakeRecord()
    {
        var (_, replay, result) = ReplayTests.Record(ReplayTests.ScriptIn("level1-bus-stop-time-trial", 2));
        Assert.Equal(ScriptResult.Passed, result.ExitCode);
        ReplayLibrary.Store(_data, replay);
        Assert.NotNull(ReplayLibrary.RecordTime(ReplayLibrary.RecordPath(_data, "Level1", 2, 1)));
    }

    HeadlessHost Host() => new(GameBuild.Register, new HostOptions { DataDir = _data, Ads = AdsStandIn.Disabled() });

    static (RunState State, GhostRun Ghost, HeadlessHost Host) Drive(HeadlessHost host, int mode)
    {
        GameFixture.ResetStatics();
        var result = new ScriptRunner { Echo = false }.Run(host, $"set-int SelectedMode {mode}\n" + Start + "seconds 3\ndrive 3,30", TextWriter.Null);
        Assert.True(result.ExitCode == 0, result.Message);
        return (RunState.Of(host.Engine), host.Scene.FindObjectOfType<GhostRun>()!, host);
    }

    [Fact]
    public void The_record_drives_as_a_ghost_without_a_body_and_the_hud_shows_the_gap()
    {
        MakeRecord();
        using var host = Host();
        var (_, ghost, _) = Drive(host, 2);

        var car = host.Scene.Find(GhostRun.GhostName);
        Assert.NotNull(car);
        var parts = car.transform.childCount;
        Assert.True(parts > 3, $"the ghost has {parts} parts");
        var meshes = new List<MeshRenderer>();
        car.GetComponentsInChildren(meshes);
        Assert.Equal(parts, meshes.Count);
        Assert.All(meshes, m => Assert.True(m.color.A < 255 && !m.castShadows));
        var solids = new List<Collider>();
        car.GetComponentsInChildren(solids, includeInactive: true);
        Assert.Empty(solids);
        Assert.Null(car.GetComponentInChildren<RigidBody>(includeInactive: true));

        // Where the record was at this moment of its run.
        Assert.True(ghost.Track!.PoseAt(host.Engine.Time.time - StartOf(host), out var at, out _));
        Assert.Equal(at, car.transform.position);
        // The player waited 3 s before driving off: a few seconds behind the record at the same place.
        Assert.True(host.IsActive("GhostGapPlate"));
        Assert.InRange(ghost.Gap, 1.5f, 6f);
        Assert.Matches(@"^GHOST \+\d\.\d s$", host.TextOf("GhostGapText"));
    }

    static float StartOf(HeadlessHost host) => host.Engine.Time.time - host.Engine.Recorder.RunTime;

    [Fact]
    public void The_ghost_changes_nothing_of_the_run()
    {
        MakeRecord();
        using var withGhost = Host();
        var (a, ghostA, _) = Drive(withGhost, 2);
        Assert.NotNull(ghostA.Track);

        // The same drive with no record to race: bit for bit the same run.
        using var bare = new HeadlessHost(GameBuild.Register, new HostOptions { Ads = AdsStandIn.Disabled() });
        var (b, ghostB, _) = Drive(bare, 2);
        Assert.Null(ghostB.Track);
        Assert.True(a.SameAs(b), $"with a ghost {a}\nwithout {b}");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void Only_time_trial_races_the_record(int mode, bool ghost)
    {
        MakeRecord();
        // The record of each mode sits in the same folder: only time trial's is raced.
        if (mode != 2) File.Copy(ReplayLibrary.RecordPath(_data, "Level1", 2, 1), ReplayLibrary.RecordPath(_data, "Level1", mode, 1), overwrite: true);
        using var host = Host();
        Drive(host, mode);
        Assert.Equal(ghost, host.Scene.Find(GhostRun.GhostName) is not null);
        Assert.Equal(ghost, host.IsActive("GhostGapPlate"));
    }

    [Fact]
    public void A_damaged_record_gives_no_ghost_and_says_why()
    {
        MakeRecord();
        var path = ReplayLibrary.RecordPath(_data, "Level1", 2, 1);
        var bytes = File.ReadAllBytes(path);
        bytes[bytes.Length / 2] ^= 0x21;
        File.WriteAllBytes(path, bytes);

        using var host = Host();
        var (_, ghost, _) = Drive(host, 2);
        Assert.Null(ghost.Track);
        Assert.Null(host.Scene.Find(GhostRun.GhostName));
        Assert.False(host.IsActive("GhostGapPlate"));
        Assert.Contains(host.Log.Recent, l => l.Contains("no ghost: the record replay") && l.Contains("is damaged"));
    }

    [Fact]
    public void Racing_a_ghost_while_the_run_records_allocates_nothing_frame_to_frame()
    {
        MakeRecord();
        GameFixture.ResetStatics();
        using var host = Host();
        var result = new ScriptRunner { Echo = false }.Run(host, "set-int SelectedMode 2\n" + Start, TextWriter.Null);
        Assert.True(result.ExitCode == 0, result.Message);
        // The bus stands at the start (driving makes new contact pairs, which the physics allocates for) while the
        // ghost drives off, its gap counting up tenth by tenth, and every frame is recorded.
        host.Frames(300);
        var ghost = host.Scene.FindObjectOfType<GhostRun>()!;
        Assert.NotNull(ghost.Track);
        Assert.True(host.Engine.Recorder.IsRecording);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(ghost.Gap > 5f, $"the gap is {ghost.Gap} s");
    }
}
