using System.Numerics;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Tests.Game.Missions;

/// <summary>
/// In the levels that send the driver out, whichever garage vehicle he drives, he steps out beside it, wherever it
/// stands, and gets back into it from there.
/// </summary>
[Collection(GameState.Name)]
public class DriverBesideVehicleTests
{
    // A stretch of road away from where each level keeps its walker hidden (the police post, the crossroads corner,
    // the hotel door), so a driver left there cannot pass for one beside the vehicle.
    public static TheoryData<int, int, float, float> Stands()
    {
        var data = new TheoryData<int, int, float, float>();
        foreach (var (level, x, z) in new[] { (3, 0f, 40f), (5, 0f, 60f), (10, 0f, 110f) })
            for (int vehicle = 1; vehicle <= 5; vehicle++) data.Add(level, vehicle, x, z);
        return data;
    }

    [Theory]
    [MemberData(nameof(Stands))]
    public void The_driver_gets_out_beside_his_vehicle_and_back_in(int level, int vehicle, float x, float z)
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.SelectedBus, vehicle);
        g.LoadLevel(level, f =>
        {
            var car = f.Scene.FindWithTag("Cars")!.transform.GetChild(vehicle - 1);
            car.position = new Vector3(x, 0.3f, z);
            car.eulerAngles = Vector3.Zero;
        });
        g.ClickOk();
        g.Host.Seconds(1.5f);

        var body = g.Scene.FindWithTag("Cars")!.transform.GetChild(vehicle - 1).gameObject.GetComponent<RigidBody>()!;
        var exit = g.Single<ExitCarScript>();
        // What the EXIT button and a traffic car's STOP button both call.
        exit.ExitCarClicked();
        var driver = exit.player!.transform;
        Assert.True(driver.gameObject.activeSelf);
        Assert.True(body.isKinematic, "the vehicle rolls on without its driver");

        // Beside the body, by its side, not inside it and not somewhere else in the level.
        var t = body.gameObject.GetComponent<WheeledVehicle>()!.tuning;
        var local = body.transform.InverseTransformPoint(driver.position);
        Assert.True(MathF.Abs(local.X) > t.Width / 2f && MathF.Abs(local.X) < t.Width / 2f + 2f,
            $"level {level}, vehicle {vehicle}: the driver is {local.X:0.0} m across from the vehicle's middle, at {driver.position}");
        Assert.InRange(local.Z, t.BodyCenterZ - t.Length / 2f, t.BodyCenterZ + t.Length / 2f);

        // From where he stands the way back in is offered at once, or after a step towards the vehicle (on his
        // right as the view looks along it) where the level keeps its zone small.
        g.Host.Frames(3);
        var enter = g.Scene.FindIncludingInactive("EnterCarButton")!;
        g.Host.Engine.Input.PressKey("D");
        for (int i = 0; i < 30 && !enter.activeSelf; i++) g.Host.Frame();
        g.Host.Engine.Input.ReleaseKey("D");
        Assert.True(enter.activeSelf, $"level {level}, vehicle {vehicle}: no way back in beside the vehicle");
        g.Click(nameof(PlayerSitInCar), nameof(PlayerSitInCar.EnterButtonClicked));

        Assert.False(driver.gameObject.activeSelf);
        Assert.False(body.isKinematic);
        Assert.True(g.Single<GameplayScript>().GameButtons[3].activeSelf);
        var camera = g.Single<FollowCamera>();
        Assert.True(camera.followVelocity);
        Assert.True(camera.target == body.transform || camera.target?.parent == body.transform,
            $"level {level}, vehicle {vehicle}: the camera follows {camera.target?.gameObject.name} after getting back in");
    }
}
