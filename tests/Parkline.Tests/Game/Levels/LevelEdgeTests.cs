using System.Numerics;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Levels;

/// <summary>
/// Every level keeps its vehicles in: driven flat out at each edge of its ground, a vehicle ends up stopped at that
/// edge, still on the ground, and a boat stays in its water.
/// </summary>
[Collection(GameState.Name)]
public class LevelEdgeTests
{
    // The ground each level stands on (x and z, min to max), as the level's content lays it.
    static readonly Dictionary<string, (Vector2 Min, Vector2 Max)> Grounds = new()
    {
        ["Level1"] = (new(-200f, -200f), new(200f, 200f)),
        ["Level2"] = (new(-200f, -200f), new(200f, 200f)),
        ["Level3"] = (new(-200f, -200f), new(200f, 200f)),
        ["Level4"] = (new(-200f, -200f), new(200f, 200f)),
        ["Level5"] = (new(-200f, -200f), new(200f, 200f)),
        ["Level7"] = (new(-200f, -200f), new(200f, 320f)),
        ["Level8"] = (new(-200f, -200f), new(200f, 200f)),
        ["Level9"] = (new(-200f, -200f), new(200f, 200f)),
        ["Level10"] = (new(-200f, -200f), new(200f, 330f)),
        ["TestTrack"] = (new(-200f, -200f), new(200f, 600f)),
    };

    // Where a run at the north edge starts: off the road where a finish, a building or the mountain stands in the way.
    static readonly Dictionary<string, float> NorthRunX = new() { ["Level4"] = -100f, ["Level7"] = -100f, ["Level8"] = 100f, ["Level10"] = -100f, ["TestTrack"] = -100f };

    const float RunUp = 45f;
    const float FlatOut = 14f;

    public static TheoryData<string, char, int> Runs()
    {
        var data = new TheoryData<string, char, int>();
        foreach (var scene in Grounds.Keys)
            foreach (var way in "NESW")
                data.Add(scene, way, 5);
        // The heaviest vehicles at the road's ends.
        foreach (var scene in new[] { "Level5", "Level9", "TestTrack" })
        {
            data.Add(scene, 'N', 2);
            data.Add(scene, 'S', 1);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_vehicle_driven_flat_out_at_an_edge_stops_there_on_the_ground(string scene, char way, int vehicle)
    {
        var (min, max) = Grounds[scene];
        float northX = NorthRunX.GetValueOrDefault(scene, 0f);
        var (start, heading) = way switch
        {
            'N' => (new Vector3(northX, 0.3f, max.Y - RunUp), 0f),
            'S' => (new Vector3(0f, 0.3f, min.Y + RunUp), 180f),
            'E' => (new Vector3(max.X - RunUp, 0.3f, 0f), 90f),
            _ => (new Vector3(min.X + RunUp, 0.3f, 0f), -90f),
        };
        using var g = new GameFixture(frameTime: 0.02f);
        g.Prefs.SetInt(PrefKeys.SelectedBus, vehicle);
        g.Host.Load(scene);
        var car = g.Scene.FindWithTag("Cars")!.transform.GetChild(vehicle - 1);
        car.position = start;
        car.eulerAngles = new Vector3(0f, heading, 0f);
        g.Host.Frame();
        g.ClickOk();

        var v = g.Single<VehicleManager>().CurrentVehicle!;
        g.Host.Engine.Input.PressKey("Up");
        float furthest = 0f;
        for (float t = 0f; t < FlatOut; t += 0.5f)
        {
            g.Host.Seconds(0.5f);
            furthest = MathF.Max(furthest, Along(v.Body.position - start, heading));
        }
        g.Host.Engine.Input.ReleaseKey("Up");
        g.Host.Seconds(1f);

        var at = v.Body.position;
        string where = $"{scene} {way}, vehicle {vehicle}: at {at} after {furthest:0.0} m";
        Assert.True(at.X > min.X && at.X < max.X && at.Z > min.Y && at.Z < max.Y, $"off the level's ground: {where}");
        Assert.True(at.Y > -0.5f, $"fell: {where}");
        // The run reached the edge: it was the edge that stopped it, not something on the way.
        Assert.True(furthest > RunUp - 12f, $"stopped short of the edge: {where}");
    }

    [Fact]
    public void The_bus_held_flat_out_from_level_5s_start_stops_at_the_barrier_where_the_road_ends()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.Prefs.SetInt(PrefKeys.SelectedBus, 1);
        g.LoadLevel(5);
        g.ClickOk();
        var bus = g.Single<VehicleManager>().CurrentVehicle!;
        g.Host.Engine.Input.PressKey("Up");
        g.Host.Seconds(25f);
        g.Host.Engine.Input.ReleaseKey("Up");
        g.Host.Seconds(1f);
        var at = bus.Body.position;
        Assert.InRange(at.Z, 180f, 200f);
        Assert.InRange(at.Y, -0.2f, 1f);
        Assert.True(Vector3.Transform(Vector3.UnitY, bus.Body.rotation).Y > 0.9f, $"the bus is not on its wheels at {at}");
    }

    static float Along(Vector3 d, float heading) =>
        d.X * MathF.Sin(heading * MathF.PI / 180f) + d.Z * MathF.Cos(heading * MathF.PI / 180f);

    // The water each harbour's boats sail on, and runs at its quays, boom and breakwaters: start (x, z), heading.
    public static TheoryData<string, float, float, float> BoatRuns()
    {
        var data = new TheoryData<string, float, float, float>();
        foreach (var (x, z, heading) in new[] { (0f, 5f, 180f), (-20f, 60f, -90f), (20f, 85f, 90f), (-20f, 115f, 0f), (25f, 5f, 180f) })
            data.Add("Level6", x, z, heading);
        foreach (var (x, z, heading) in new[] { (60f, 40f, 0f), (60f, 40f, 90f), (60f, 40f, 180f), (60f, 40f, -90f), (45f, 25f, -135f) })
            data.Add("TestTrack", x, z, heading);
        return data;
    }

    static readonly Dictionary<string, (Vector2 Min, Vector2 Max)> Waters = new()
    {
        ["Level6"] = (new(-40f, -20f), new(40f, 140f)),
        ["TestTrack"] = (new(30f, 10f), new(90f, 70f)),
    };

    [Theory]
    [MemberData(nameof(BoatRuns))]
    public void A_boat_driven_flat_out_at_its_harbour_edge_stays_in_the_water(string scene, float x, float z, float heading)
    {
        var (min, max) = Waters[scene];
        using var g = new GameFixture(frameTime: 0.02f);
        g.Prefs.SetInt(PrefKeys.SelectedBus, 2);
        g.Host.Load(scene);
        var boat = g.Scene.FindIncludingInactive("Boat2")!.transform;
        boat.position = new Vector3(x, boat.position.Y, z);
        boat.eulerAngles = new Vector3(0f, heading, 0f);
        g.Host.Frame();
        g.ClickOk();

        g.Host.Engine.Input.PressKey("I");
        g.Host.Seconds(25f);
        g.Host.Engine.Input.ReleaseKey("I");
        g.Host.Seconds(1f);

        var at = boat.gameObject.GetComponent<RigidBody>()!.position;
        Assert.True(at.X > min.X && at.X < max.X && at.Z > min.Y && at.Z < max.Y, $"{scene}: the boat left its water for {at}");
        Assert.True(at.Y > -2f, $"{scene}: the boat sank to {at}");
    }
}
