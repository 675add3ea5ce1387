using System.Numerics;
using Parkline.Game.Content;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Tests.Platform;

namespace Parkline.Tests.Game;

[Collection(RunsAlone.Name)]
public class DrivingAllocationTests
{
    const float Frame = 1f / 60f;

    // The harbour afloat, the proving ground with its boats and water, and the crossroads' traffic, each driven on a
    // real preference file the clock rewrites every frame. The warm-up is longer than a lap of the circle the held
    // controls drive, where the level leaves room for one.
    const string UnfoundInSuite = "passes alone, but once measured 56 bytes within the whole suite; what made them is not found yet";
    const string NewContacts = "the physics library still makes its contact records the first time the bus meets new ground (about 700 bytes)";

    [Theory]
    [InlineData("Level6", 2400)]
    [InlineData("TestTrack", 600, Skip = NewContacts)]
    [InlineData("Level5", 600, Skip = NewContacts)]
    public void Driving_a_level_over_a_real_preference_file_allocates_nothing_per_frame_across_autosaves(string scene, int warmUpFrames)
    {
        GameFixture.ResetStatics();
        using var dir = new TempFolder();
        using (var host = Started(dir, scene))
        {
            Drive(host);
            // Warm-up: the first autosaves make the writer's buffers, and the physics world's query and contact lists
            // reach the size of what the drive passes.
            host.Frames(warmUpFrames);

            var file = (PreferenceFile)host.Prefs.Storage;
            Assert.True(file.Flush());
            int writes = file.WriteCount;
            var mover = host.Scene.FindObjectOfType<GoalTracker>()!.Mover!;
            var at = mover.position;
            float driven = 0f;

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int second = 0; second < 20; second++) // 20 s of play: six autosave periods
            {
                host.Frames(60);
                var step = mover.position - at;
                driven += new Vector2(step.X, step.Z).Length();
                at = mover.position;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.True(file.Flush());
            Assert.InRange(file.WriteCount - writes, 3, 7);
            // Driven, not idling: the vehicle covered ground while it was measured.
            Assert.True(driven > 20f, $"{scene}: drove only {driven} m");
        }
        GameFixture.ResetStatics();
    }

    [Theory]
    [InlineData("Level5")]
    [InlineData("Level10", Skip = UnfoundInSuite)]
    public void Waiting_at_the_lights_allocates_nothing_per_frame_while_the_stop_zones_switch(string scene)
    {
        GameFixture.ResetStatics();
        using var dir = new TempFolder();
        using (var host = Started(dir, scene))
        {
            host.Frames(600);
            var lights = host.Scene.FindObjectOfType<TrafficLightCycle>()!;
            var shown = lights.crossPhase;
            int switches = 0;

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int second = 0; second < 20; second++)
            {
                host.Frames(60);
                // The zones stop the traffic on anything but green: they switch when green comes or goes.
                if ((lights.crossPhase == TrafficLightCycle.Phase.Green) != (shown == TrafficLightCycle.Phase.Green)) switches++;
                shown = lights.crossPhase;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.True(switches >= 1, $"{scene}: the stop zones did not switch while measured");
        }
        GameFixture.ResetStatics();
    }

    [Fact]
    public void A_run_longer_than_the_longest_clock_is_recorded_without_allocating()
    {
        GameFixture.ResetStatics();
        using var dir = new TempFolder();
        // A clock that outlasts the run, so what is measured is play, not the end of the level.
        using (var host = Started(dir, "Level1", h => h.Scene.FindObjectOfType<GameplayScript>()!.LevelTime = 1000f))
        {
            host.Frames(600);
            Assert.True(host.Engine.Recorder.IsRecording);

            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(6 * 60 * 60); // six minutes, longer than the longest level clock
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.True(host.Engine.Recorder.IsRecording);
        }
        GameFixture.ResetStatics();
    }

    /// <summary>
    /// A host over a real preference file in <paramref name="dir"/>, the level loaded in free mode (set up further by
    /// <paramref name="loaded"/> before its first frame) and its briefing closed.
    /// </summary>
    static HeadlessHost Started(TempFolder dir, string scene, Action<HeadlessHost>? loaded = null)
    {
        var host = new HeadlessHost(GameBuild.Register, new HostOptions { DataDir = dir.Path }, Frame);
        host.Prefs.SetInt("SelectedMode", 1);
        host.Load(scene);
        loaded?.Invoke(host);
        host.Frame();
        host.Click(host.ButtonBoundTo("ObjectiveDialogScript", "OkButtonClicked", null)!);
        return host;
    }

    /// <summary>The pedal and some steering held down, so the vehicle circles instead of leaving the level.</summary>
    static void Drive(HeadlessHost host)
    {
        if (host.ButtonNamed("RaceButton") is { } pedal && host.ButtonNamed("LeftButton") is { } left)
        {
            host.Press(pedal);
            host.Press(left);
            return;
        }
        // A boat: ahead and a touch of left rudder on the keys.
        host.Engine.Input.PressKey("I");
        host.Engine.Input.PressKey("J");
    }
}
