/*
 * Covers the path from pedals, buttons, tilt and wheel through VehicleInput to the vehicle, and
 * the choice of vehicle and camera view that goes with it. The Mix theories are pure calculations;
 * the other tests load a level in a GameFixture, act through buttons, keys or preferences, run
 * frames and read the components back. Some state is static, such as VehicleInput.istilt, and
 * xUnit does not run tests of one collection in parallel, so the collection attribute matters.
 */
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;
using Mode = Parkline.Platform.Vehicles.FollowCamera.Mode;

namespace Parkline.Tests.Game.Vehicle;

[Collection(GameState.Name)]
public class DrivingTests
{
    [Theory]
    // steer, pedal, speed, stunt  →  steer, throttle, brake, handbrake
    [InlineData(0f, 1f, 0f, false, 0f, 1f, 0f, 0f)]          // pedal from rest: full ahead
    [InlineData(0f, -1f, 5f, false, 0f, 0f, 1f, 0f)]         // brake pedal rolling forward brakes
    [InlineData(0f, -1f, 0.1f, false, 0f, -1f, 0f, 0f)]      // exactly 0.1 m/s is at rest: it reverses
    [InlineData(0f, -1f, 0f, false, 0f, -1f, 0f, 0f)]        // brake pedal at rest reverses
    [InlineData(0f, 1f, -3f, false, 0f, 0f, 1f, 0f)]         // pedal rolling backwards brakes first
    [InlineData(0f, 1f, -0.1f, false, 0f, 1f, 0f, 0f)]       // nearly stopped: then it drives
    [InlineData(0f, 0.1f, 0f, false, 0f, 0f, 0f, 0f)]        // a pedal of exactly 0.1 counts as released
    [InlineData(0f, -0.1f, 0f, false, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0.5f, 2f, false, 0f, 0.5f, 0f, 0f)]
    [InlineData(1.7f, 0f, 0f, false, 1f, 0f, 0f, 0f)]        // a strong tilt is applied as full lock
    [InlineData(-3f, 0f, 0f, false, -1f, 0f, 0f, 0f)]
    [InlineData(0.8f, 1f, 4f, true, -1f, 1f, 0f, 1f)]        // after the stunt finish: full left, handbrake on
    [InlineData(1f, 0f, 0f, true, -1f, 0f, 0f, 1f)]
    public void Pedal_and_steering_become_the_vehicle_inputs(float steer, float pedal, float speed, bool stunt,
        float expSteer, float expThrottle, float expBrake, float expHandbrake)
    {
        var cmd = VehicleInput.Mix(steer, pedal, 0f, speed, stunt, continuousForwardAndReverse: true);
        // The command is compared as a whole, so a stray value in any of the four inputs fails the
        // row. Brake is expected as a positive amount even where the pedal is negative.
        Assert.Equal(new VehicleCommand(expSteer, expThrottle, expBrake, expHandbrake), cmd);
    }

    [Theory]
    [InlineData(-1f, false, 0f, 1f)]   // split pedals: backwards is the brake
    [InlineData(-1f, true, -1f, 0f)]   // with Control held it drives backwards
    [InlineData(1f, true, 0f, 0f)]
    public void Split_pedals_brake_backwards_unless_control_is_held(float pedal, bool control, float throttle, float brake)
    {
        // Speed is fixed at 5 m/s forward. With Control held, pedal -1 gives throttle -1 and no
        // brake even while rolling forward, where the single-pedal scheme above would brake first.
        // The last row shows that a forward pedal with Control held gives neither.
        var cmd = VehicleInput.Mix(0f, pedal, 0f, 5f, false, continuousForwardAndReverse: false, controlHeld: control);
        Assert.Equal(throttle, cmd.Throttle);
        Assert.Equal(brake, cmd.Brake);
    }

    /// <summary>
    /// Returns the five vehicles in child order, switched-off ones included, so index i is vehicle
    /// number i + 1. The two asserts stop a changed scene here, before callers index into the wrong
    /// object.
    /// </summary>
    static WheeledVehicle[] CarsOf(GameFixture g)
    {
        var cars = g.Scene.FindWithTag("Cars")!.transform;
        Assert.Equal("Cars", cars.gameObject.name);
        Assert.Equal(5, cars.childCount);
        var list = new WheeledVehicle[5];
        for (int i = 0; i < 5; i++) list[i] = cars.GetChild(i).gameObject.GetComponent<WheeledVehicle>()!;
        return list;
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    // A stored number that is no vehicle falls back to vehicle 1, which every player owns.
    [InlineData(0, 0)]
    [InlineData(6, 0)]
    [InlineData(42, 0)]
    [InlineData(-1, 0)]
    public void Manager_switches_on_only_the_chosen_vehicle_and_points_the_controls_at_it(int? stored, int expected)
    {
        using var g = new GameFixture(frameTime: 0.02f);
        // Null leaves the preference unset, which tests the default. A number has to be stored
        // before LoadLevel, so that it is there when the level picks its vehicle.
        if (stored is int n) g.Prefs.SetInt(PrefKeys.SelectedBus, n);
        g.LoadLevel(1);
        g.Host.Frames(3);
        var vehicles = CarsOf(g);
        var input = g.Single<VehicleInput>();
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i == expected, vehicles[i].gameObject.activeSelf);
            Assert.Equal(i == expected, vehicles[i].enabled);
            // All five carry the same speed key, so whoever reads the speed need not know which
            // vehicle was chosen.
            Assert.Equal("BusSpeed", vehicles[i].speedPreferenceKey);
        }
        Assert.Same(expected < 0 ? null : vehicles[expected], input.target);
        Assert.Equal(expected, g.Single<VehicleManager>().defaultVehicle);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(0, 1)]
    [InlineData(6, 1)]
    public void Camera_takes_the_target_and_fixed_view_of_the_chosen_vehicle(int? stored, int expected)
    {
        using var g = new GameFixture();
        if (stored is int n) g.Prefs.SetInt(PrefKeys.SelectedBus, n);
        g.LoadLevel(2);
        var cam = g.Single<MainCameraController>();
        // The leading null makes the index equal the vehicle number, 1 to 5, in both arrays.
        Transform?[] targets = [null, cam.target1, cam.target2, cam.target3, cam.target4, cam.target5];
        Transform?[] views = [null, cam.targetFixedPosition1, cam.targetFixedPosition2, cam.targetFixedPosition3, cam.targetFixedPosition4, cam.targetFixedPosition5];
        Assert.Same(targets[expected], cam.target);
        Assert.Same(targets[expected], cam.Follow.target);
        Assert.Same(views[expected], cam.targetFixedPosition);
        // CarsOf counts from zero, hence the minus one: vehicle 3 is child 2.
        if (expected > 0) Assert.Same(CarsOf(g)[expected - 1].transform, cam.target);
    }

    [Theory]
    [InlineData(Mode.SmoothFollow, Mode.Fixed, Mode.MouseOrbit)]
    [InlineData(Mode.Fixed, Mode.SmoothFollow, Mode.SmoothFollow)]
    [InlineData(Mode.MouseOrbit, Mode.MouseOrbit, Mode.SmoothFollow)]
    [InlineData(Mode.Front, Mode.Front, Mode.SmoothFollow)]
    public void Camera_button_swaps_fixed_and_follow_and_the_key_steps_the_views(Mode from, Mode afterButton, Mode afterKey)
    {
        using var g = new GameFixture();
        g.LoadLevel(1);
        var cam = g.Single<MainCameraController>();
        cam.mode = from;
        cam.CameraButtonClicked();
        Assert.Equal(afterButton, cam.mode);

        // The button may have moved the mode on, so the start is set again before the key is
        // tried. From SmoothFollow the button leads to Fixed, but the key leads to MouseOrbit.
        cam.mode = from;
        g.Host.Engine.Input.PressKey(cam.changeCameraKey);
        g.Host.Frame();
        // Only one frame runs while the key is down, so the view steps once.
        g.Host.Engine.Input.ReleaseKey(cam.changeCameraKey);
        Assert.Equal(afterKey, cam.mode);
    }

    [Fact]
    public void Fixed_view_sits_on_the_vehicle_and_the_chase_view_behind_it()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.LoadLevel(1);
        g.ClickOk();
        g.Host.Frames(5);
        var cam = g.Single<MainCameraController>();
        var car = CarsOf(g)[0].transform;
        // The dot product with the vehicle's forward is the signed distance along it: a camera 8 m
        // behind gives about -8, one in front a positive number.
        Assert.True(System.Numerics.Vector3.Dot(cam.transform.position - car.position, car.forward) < -3f, "chase view is behind");

        g.ClickNamed("CameraButton");
        g.Host.Frame();
        Assert.Equal(Mode.Fixed, cam.mode);
        Assert.True(System.Numerics.Vector3.Distance(cam.targetFixedPosition!.position, cam.transform.position) < 1e-3f);
    }

    [Fact]
    public void Back_from_the_fixed_view_the_chase_view_starts_afresh_behind_the_vehicle_as_it_now_stands()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.LoadLevel(1);
        g.ClickOk();
        g.Host.Seconds(1f);
        var cam = g.Single<MainCameraController>();
        var follow = cam.Follow;
        var target = cam.target!;
        var bus = CarsOf(g)[0];

        g.ClickNamed("CameraButton");
        g.Host.Frame();
        Assert.Equal(Mode.Fixed, cam.mode);
        // Watched from the fixed view, the bus comes round a quarter turn and stands.
        bus.transform.eulerAngles = new System.Numerics.Vector3(0f, 90f, 0f);
        var body = bus.GetComponent<RigidBody>()!;
        // Setting the angles does not stop the body. With both velocities cleared the bus keeps
        // its new heading through the second that follows; otherwise the heading would drift while
        // the fixed view is on.
        body.velocity = System.Numerics.Vector3.Zero;
        body.angularVelocity = System.Numerics.Vector3.Zero;
        g.Host.Seconds(1f);

        g.ClickNamed("CameraButton");
        g.Host.Frame();
        Assert.Equal(Mode.SmoothFollow, cam.mode);
        // The first chase frame is already straight behind the new heading, at the chase distance and height: it
        // does not swing round from where the view was before the fixed view.
        var at = cam.transform.position;
        var to = target.position;
        // Height is left out, so only the direction on the ground counts. The dot product of the
        // two unit vectors is the cosine of the angle between them, and 0.999 allows about 2.5
        // degrees.
        var behind = new System.Numerics.Vector2(to.X - at.X, to.Z - at.Z);
        var ahead = System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(target.forward.X, target.forward.Z));
        float along = System.Numerics.Vector2.Dot(System.Numerics.Vector2.Normalize(behind), ahead);
        Assert.True(along > 0.999f, $"the chase view looks along {along} of the bus's heading, not from straight behind");
        // The last argument is a number of decimal places, so distance and height must agree to
        // two decimals, not to within 2 m.
        Assert.Equal(follow.distance, behind.Length(), 2);
        Assert.Equal(to.Y + follow.height, at.Y, 2);
    }

    [Fact]
    public void Holding_the_race_button_drives_the_bus_and_the_speedometer_follows()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.LoadLevel(1);
        g.ClickOk();
        g.Host.Seconds(1f);
        // The fallback of 99 lies outside the range, so a speed that was never written fails here
        // instead of passing as standing still.
        Assert.InRange(MathF.Abs(g.Prefs.GetFloat(PrefKeys.BusSpeed, 99f)), 0f, 0.3f);

        var race = g.Host.ButtonNamed("RaceButton")!;
        Assert.Null(g.Host.Press(race));
        Assert.Equal(1f, g.Single<VehicleInput>().MyRaceInput);
        g.Host.Seconds(5f);
        float speed = g.Prefs.GetFloat(PrefKeys.BusSpeed, 0f);
        Assert.True(speed > 3f, $"BusSpeed {speed}");
        // The display is three times the speed, cut off after multiplying: 4.5 gives 13.5 and
        // reads 13. Rounding, or cutting the speed first (12), would not match.
        Assert.Equal(((int)MathF.Abs(3f * speed)).ToString(System.Globalization.CultureInfo.InvariantCulture), g.Text("SpeedText"));

        Assert.Null(g.Host.Release(race));
        Assert.Equal(0f, g.Single<VehicleInput>().MyRaceInput);
        var brake = g.Host.ButtonNamed("BrakeButton")!;
        Assert.Null(g.Host.Press(brake));
        g.Host.Seconds(3f);
        // The values are compared with their sign, so a bus that has stopped or begun to roll
        // backwards passes too.
        Assert.True(g.Prefs.GetFloat(PrefKeys.BusSpeed, 0f) < speed, "the brake slows the bus");
    }

    [Fact]
    public void Steering_buttons_wheel_tilt_and_reset_reach_the_input()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.LoadLevel(1);
        g.ClickOk();
        var input = g.Single<VehicleInput>();
        var left = g.Host.ButtonNamed("LeftButton")!;
        Assert.Null(g.Host.Press(left));
        Assert.Equal(-1f, input.MySteerInput);
        // The button sets MySteerInput at once, but LastCommand changes only when a frame has
        // mixed the inputs.
        g.Host.Frame();
        Assert.Equal(-1f, input.LastCommand.Steer);
        Assert.Null(g.Host.Release(left));
        Assert.Equal(0f, input.MySteerInput);

        // The device is tilted to 0.4 at the click and to -0.6 afterwards. The input must end at
        // -0.6, not at -1.0, so the tilt at the click is not taken as the zero point.
        g.Host.Engine.Input.acceleration = new System.Numerics.Vector3(0.4f, 0f, 0f);
        g.ClickNamed("TiltButton");
        Assert.True(VehicleInput.istilt);
        g.Host.Engine.Input.acceleration = new System.Numerics.Vector3(-0.6f, 0f, 0f);
        g.Host.Frame();
        Assert.Equal(-0.6f, input.MySteerInput);

        // The wheel, when it is the scheme shown, steers with the keys and sends its value every frame.
        g.Prefs.SetInt(PrefKeys.Controls, 1);
        // The stored scheme takes effect when the buttons are shown, so the preference is set
        // first. Showing the wheel also has to end the tilt mode switched on above.
        g.Single<GameplayScript>().ShowGameButtons();
        g.Host.Engine.Input.PressKey("Right");
        g.Host.Frames(10);
        Assert.False(VehicleInput.istilt);
        Assert.InRange(input.MySteerInput, 0.05f, 1f);
        g.Host.Engine.Input.ReleaseKey("Right");
        // After the key is let go the wheel needs time to return, and it must settle at exactly
        // zero, not merely near it.
        g.Host.Seconds(2f);
        Assert.Equal(0f, input.MySteerInput);

        g.ClickNamed("ResetButton");
        // The click only raises the flag; the next frame acts on it and lowers it, so one click
        // means one reset.
        Assert.True(input.m_doReset);
        g.Host.Frame();
        Assert.False(input.m_doReset);
    }
}
