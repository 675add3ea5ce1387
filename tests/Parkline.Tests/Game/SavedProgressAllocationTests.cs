using Parkline.Game.Content;
using Parkline.Game.Play;
using Parkline.Tests.Platform;

namespace Parkline.Tests.Game;

[Collection(RunsAlone.Name)]
public class SavedProgressAllocationTests
{
    [Fact]
    public void A_running_level_over_a_real_preference_file_allocates_nothing_per_frame_across_autosaves()
    {
        GameFixture.ResetStatics();
        using var dir = new TempFolder();
        const float frame = 1f / 60f;
        using (var host = new HeadlessHost(GameBuild.Register, new HostOptions { DataDir = dir.Path }, frame))
        {
            host.Prefs.SetInt("SelectedMode", 1);
            host.Load("Level1");
            host.Frame();
            // The clock's texts are built once per second value on first use; build them ahead, as a longer run would.
            for (int s = 0; s <= (int)host.Scene.FindObjectOfType<GameplayScript>()!.LevelTime + 1; s++) ClockText.Of(s);
            host.Click(host.ButtonBoundTo("ObjectiveDialogScript", "OkButtonClicked", null)!);
            // Warm-up covers an autosave or two: the writer's buffers and the sorted key list are made once.
            host.Frames(600);

            var file = (PreferenceFile)host.Prefs.Storage;
            Assert.True(file.Flush());
            int writes = file.WriteCount;
            float timeOnDisk = new PreferenceFile(dir.Path, new GameLog()).Load()["Time"].Float;

            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(1200); // 20 s: six autosave periods while the clock rewrites "Time" every frame
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.True(file.Flush());
            Assert.InRange(file.WriteCount - writes, 3, 7);
            float later = new PreferenceFile(dir.Path, new GameLog()).Load()["Time"].Float;
            // The autosaves kept the file within one period of the clock.
            Assert.True(later > timeOnDisk + 15f, $"{timeOnDisk} then {later}");
            Assert.InRange(host.Engine.Time.time - later, 0f, (float)PreferenceStore.AutosaveSeconds + 0.1f);
        }
        GameFixture.ResetStatics();
    }
}
