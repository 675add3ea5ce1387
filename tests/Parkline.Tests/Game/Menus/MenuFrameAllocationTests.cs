using Parkline.Game.State;

namespace Parkline.Tests.Game.Menus;

[Collection(RunsAlone.Name)]
public class MenuFrameAllocationTests
{
    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.LevelSelection)]
    [InlineData(SceneNames.BusSelection)]
    public void Menu_screens_allocate_nothing_per_frame_once_warm(string scene)
    {
        using var g = new GameFixture();
        g.Ads.RewardedReady = true;
        g.Enter(scene);
        // Warm past the second background picture (6 s); measure until just before the third (12 s). A picture change
        // itself costs the engine a small allocation when it deactivates an object, which is not per-frame work.
        g.Host.Frames(400);

        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(scene, g.Scene.name);
    }
}
