/*
 * Drives real levels with simulated keys and button clicks to check where the reset button puts a
 * vehicle. Each test places the vehicle while the level loads, drives it, brings it into trouble
 * (a fall, a hedge, its roof) and presses reset. It then compares the new position with the one
 * noted before and lets the physics settle to see the vehicle stand. The last test calls the
 * recovery component directly to measure its memory use.
 */
using System.Numerics;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Vehicle;

/// <summary>RESET in the levels: back on the road after a fall or from where the vehicle got stuck, righted in place otherwise.</summary>
[Collection(RunsAlone.Name)]
public class RecoveryTests
{
    /// <summary>
    /// Returns a started level with the chosen vehicle at the given spot; the caller must dispose
    /// the fixture. The number is stored before loading so that the level starts with that vehicle.
    /// </summary>
    static GameFixture Level(int level, int vehicle, Vector3 at, float heading)
    {
        var g = new GameFixture(frameTime: 0.02f);
        g.Prefs.SetInt(PrefKeys.SelectedBus, vehicle);
        g.LoadLevel(level, f =>
        {
            // Vehicle numbers count from one: vehicle 5 is child 4.
            var car = f.Scene.FindWithTag("Cars")!.transform.GetChild(vehicle - 1);
            car.position = at;
            car.eulerAngles = new Vector3(0f, heading, 0f);
        });
        g.ClickOk();
        return g;
    }

    static WheeledVehicle Driven(GameFixture g) => g.Single<VehicleManager>().CurrentVehicle!;

    /// <summary>
    /// Releases the key and runs one more frame, so the vehicle is still rolling on return. Callers
    /// that need it slower or at rest must wait themselves.
    /// </summary>
    static void HoldAccelerator(GameFixture g, float seconds)
    {
        g.Host.Engine.Input.PressKey("Up");
        g.Host.Seconds(seconds);
        g.Host.Engine.Input.ReleaseKey("Up");
        g.Host.Frame();
    }

    /// <summary>
    /// The position is only worth reading after the frames that follow the click.
    /// </summary>
    static void PressReset(GameFixture g)
    {
        g.ClickNamed("ResetButton");
        g.Host.Frames(2);
    }

    /// <summary>Standing on its wheels on the ground, at rest: where a player can drive on from.</summary>
    static void AssertOnItsWheels(GameFixture g, WheeledVehicle v, string what)
    {
        // Two seconds let the suspension and any small drop settle before the checks, so this also
        // advances the game for the caller. An up vector with Y above 0.95 allows a lean of about
        // 18 degrees.
        g.Host.Seconds(2f);
        var body = v.Body;
        Assert.True(v.GroundedWheels == 4, $"{what}: {v.GroundedWheels} wheels on the ground at {body.position}");
        Assert.True(Vector3.Transform(Vector3.UnitY, body.rotation).Y > 0.95f, $"{what}: not upright at {body.position}");
        Assert.InRange(body.position.Y, -0.2f, 1.5f);
        Assert.True(body.velocity.Length() < 0.5f, $"{what}: still moving at {body.velocity}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void After_a_fall_out_of_the_world_reset_puts_the_vehicle_back_on_the_road_it_was_driving(int vehicle)
    {
        using var g = Level(5, vehicle, new Vector3(0f, 0.3f, 0f), 0f);
        var v = Driven(g);
        HoldAccelerator(g, 4f);
        g.Host.Seconds(3f);
        // Taken after three seconds of coasting, so it marks about the farthest point of the drive
        // and can bound the return position below.
        var drove = v.Body.position;
        Assert.True(drove.Z > 10f, $"did not drive up the road: {drove}");

        // Through the ground and falling, far off the road.
        v.transform.position = new Vector3(60f, -40f, 90f);
        g.Host.Seconds(1f);
        // Still being below the starting height of -40 a second later proves that nothing caught
        // the vehicle down there.
        Assert.True(v.Body.position.Y < -40f);

        PressReset(g);
        var back = v.Body.position;
        // On the road (12 m wide, along x = 0), at the place it last stood safely.
        Assert.InRange(back.X, -6f, 6f);
        // The return place must lie on the stretch already driven, from the start at 0 to the
        // noted point, with 1 m to spare.
        Assert.InRange(back.Z, 0f, drove.Z + 1f);
        AssertOnItsWheels(g, v, "after the fall");
    }

    [Fact]
    public void Reset_moves_the_bus_off_the_hedge_it_was_driven_into_and_clear_of_it()
    {
        // Straight on up the main street past the bend, over the verge and into the hedge that closes it off.
        using var g = Level(1, 1, new Vector3(0f, 0.3f, 106f), 0f);
        var bus = Driven(g);
        var recovery = bus.GetComponent<VehicleRecovery>()!;
        HoldAccelerator(g, 8f);
        var stuck = bus.Body.position;
        Assert.InRange(stuck.Z, 132f, 140f);
        Assert.True(MathF.Abs(bus.ForwardSpeed) < 0.5f, $"not stopped by the hedge: {bus.ForwardSpeed} m/s at {stuck}");
        // The same query must answer false here and true after the reset; otherwise the later
        // result would say nothing about the hedge.
        Assert.False(recovery.IsClear(stuck, bus.Body.rotation));

        PressReset(g);
        var back = bus.Body.position;
        Assert.True(Vector3.Distance(back, stuck) >= VehicleRecovery.StuckMoveBack,
            $"reset left the bus nosed into the hedge: from {stuck} to {back}");
        // The bus drove towards +Z, so a smaller Z means it was moved back the way it came and not
        // through the hedge.
        Assert.True(back.Z < stuck.Z);
        Assert.True(recovery.IsClear(back, bus.Body.rotation));
        AssertOnItsWheels(g, bus, "off the hedge");
    }

    [Fact]
    public void A_vehicle_on_its_roof_in_the_open_is_righted_where_it_lies()
    {
        using var g = Level(1, 1, new Vector3(0f, 0.3f, 30f), 0f);
        var bus = Driven(g);
        // Driving first gives the bus a stretch of road it could be returned to, so staying put
        // afterwards is a real choice of the reset.
        HoldAccelerator(g, 3f);
        g.Host.Seconds(3f);
        var lies = new Vector3(-30f, 2f, 60f);
        // Half a turn about Z points the roof down; the three seconds that follow let it drop and
        // come to rest.
        bus.transform.SetPositionAndRotation(lies, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        g.Host.Seconds(3f);
        Assert.True(Vector3.Transform(Vector3.UnitY, bus.Body.rotation).Y < 0f, "the bus did not stay on its roof");

        PressReset(g);
        var righted = bus.Body.position;
        // Only X and Z are compared, because righting has to change the height. The 1.5 m leaves
        // room for sliding on the roof.
        Assert.True(Vector2.Distance(new Vector2(righted.X, righted.Z), new Vector2(lies.X, lies.Z)) < 1.5f,
            $"moved from where it lay {lies} to {righted}");
        AssertOnItsWheels(g, bus, "righted");
    }

    [Fact]
    public void Keeping_track_of_safe_places_allocates_nothing()
    {
        using var g = Level(1, 1, new Vector3(0f, 0.3f, 30f), 0f);
        var bus = Driven(g);
        var recovery = bus.GetComponent<VehicleRecovery>()!;
        g.Host.Seconds(2f);
        Assert.True(recovery.SafePlaces > 0, "standing on the road is a safe place");
        var (at, turn) = (bus.Body.position, bus.Body.rotation);
        // One call of each before measuring keeps compilation and first-use allocations out of the
        // count.
        recovery.IsClear(at, turn);
        recovery.FixedUpdate();

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool clear = true;
        for (int i = 0; i < 200; i++)
        {
            clear &= recovery.IsClear(at, turn);
            recovery.FixedUpdate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Checked after the measurement, so the assertion cannot add to the bytes counted. The
        // flag also shows that all 200 queries found the place clear.
        Assert.True(clear);
    }
}
