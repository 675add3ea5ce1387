/*
 * Plays a level, drops the bus beyond the edge of the ground and checks that WorldFloor returns it
 * near its start exactly once, with a single warning in the log.
 */
using System.Numerics;
using Parkline.Game.Play;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game;

[Collection(GameState.Name)]
public class WorldFloorTests
{
    [Fact]
    public void A_bus_driven_off_the_edge_of_the_world_is_put_back_where_it_started()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.PlayLevel(1, vehicle: 1);
        var bus = g.Single<VehicleManager>().CurrentVehicle!.GetComponent<Parkline.Platform.Physics.RigidBody>()!;
        // Lets 0.6 s of game time pass (30 frames of 0.02 s) before the start position is read.
        g.Host.Frames(30);
        var start = bus.position;

        // Past the ground's edge: nothing under it.
        bus.position = new Vector3(260f, 3f, 260f);
        float lowest = float.MaxValue;
        // Twelve seconds of game time. The lowest height is kept for each frame, as the final
        // position alone would not show how far the bus fell.
        for (int i = 0; i < 600; i++)
        {
            g.Host.Frame();
            lowest = MathF.Min(lowest, bus.position.Y);
        }

        Assert.True(lowest > WorldFloor.FloorHeight - 5f, $"the bus fell to {lowest}");
        Assert.True(Vector3.Distance(bus.position, start) < 5f, $"the bus is at {bus.position}, not back near {start}");
        Assert.Equal(1, g.Single<WorldFloor>().Returned);
        Assert.Single(g.Host.Log.Recent, l => l.StartsWith($"warning: {bus.name} fell out of the world near (", StringComparison.Ordinal));
    }
}
