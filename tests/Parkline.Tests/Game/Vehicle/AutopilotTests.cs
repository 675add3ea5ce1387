using System.Numerics;
using Parkline.Game.Content;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Vehicle;

/// <summary>The autopilot and the script steps that play the vehicle: drive along points, hold a key.</summary>
[Collection(GameState.Name)]
public class AutopilotTests : IDisposable
{
    readonly GameFixture _g = new(frameTime: 1f / 60f);
    readonly StringWriter _out = new();
    readonly StringWriter _err = new();

    public void Dispose() => _g.Dispose();

    ScriptResult Run(string script) => new ScriptRunner { Echo = false }.Run(_g.Host, script, _out, _err);

    WheeledVehicle Driven() => _g.Single<VehicleInput>().target ?? throw new InvalidOperationException("no vehicle is driven");

    static Vector2 Ground(WheeledVehicle v) => new(v.transform.position.X, v.transform.position.Z);

    [Theory]
    [InlineData("drive", "drive takes at least 1 argument (drive X,Z X,Z ...), got 0")]
    [InlineData("drive 3", "drive: \"3\" is not a point X,Z")]
    [InlineData("drive 1,2,3", "drive: \"1,2,3\" is not a point X,Z")]
    [InlineData("drive 0,30 x,4", "drive: X \"x\" of \"x,4\" is not a number")]
    [InlineData("drive 5,", "drive: Z \"\" of \"5,\" is not a number")]
    [InlineData("drive 5,NaN", "drive: Z \"NaN\" of \"5,NaN\" is not a number")]
    [InlineData("drive 1;2", "drive: \"1;2\" is not a point X,Z")]
    [InlineData("drvie 1,2", "unknown step \"drvie\" (did you mean drive?)")]
    public void Malformed_drive_lines_are_reported_with_their_number_before_anything_runs(string line, string error)
    {
        GameScriptSteps.Register();
        var result = Run($"load Level1\n{line}\nset-int Ran 1");

        Assert.Equal(ScriptResult.Malformed, result.ExitCode);
        Assert.Equal($"script line 2: {error}", result.Message);
        Assert.False(_g.Prefs.HasKey("Ran"));
        Assert.NotEqual("Level1", _g.Host.Engine.ActiveScene?.name);
    }

    [Fact]
    public void Drive_points_are_read_as_x_and_z()
    {
        GameScriptSteps.Register();
        var parsed = ScriptRunner.Parse("drive 1.5,-2 -30,40.25\ndrive 0,0");
        Assert.True(parsed.Ok, string.Join("\n", parsed.Errors));
        Assert.Equal(["1.5,-2", "-30,40.25"], parsed.Steps[0].Args);
        Assert.True(GameScriptSteps.ParsePoint("-30,40.25", out var p, out _));
        Assert.Equal(new Vector2(-30f, 40.25f), p);
    }

    [Theory]
    // Up the road with a swerve, and a stop at the end.
    [InlineData("3,20 0,45", 0f, 45f)]
    // Past the stop, then a point close behind: it backs up to it.
    [InlineData("0,30 0,18", 0f, 18f)]
    // A point just ahead to the right, inside the turning circle: it backs up on the other lock first.
    [InlineData("5,4", 5f, 4f)]
    public void Drive_brings_the_bus_to_a_stop_at_the_last_point(string points, float x, float z)
    {
        var result = Run($"load Level1\nclick ObjectiveDialogScript.OkButtonClicked\ndrive {points}");

        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message);
        var bus = Driven();
        Assert.Equal("CityBus", bus.name);
        Assert.True(Vector2.Distance(Ground(bus), new Vector2(x, z)) < 2.5f, $"the bus stands at {Ground(bus)}");
        Assert.InRange(bus.ForwardSpeed, -0.3f, 0.3f);
        Assert.True(bus.transform.position.Y > 0f, "still on the ground");

        // Released at the end: the pedal and the steering are let go and the bus stays put.
        var input = _g.Single<VehicleInput>();
        Assert.Equal((0f, 0f), (input.MyRaceInput, input.MySteerInput));
        var stoppedAt = Ground(bus);
        _g.Host.Seconds(2f);
        Assert.True(Vector2.Distance(Ground(bus), stoppedAt) < 0.5f, "the bus stays where it stopped");
        Assert.False(_g.Active("GameFailDialog"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_vehicle_comes_to_rest_on_the_last_point_itself_facing_along_the_way_in(int vehicle)
    {
        // Short of the first bus stop, on the open street: nothing but the autopilot places the vehicle there.
        _g.Prefs.SetInt(PrefKeys.SelectedBus, vehicle);
        var result = Run("load Level1\nclick ObjectiveDialogScript.OkButtonClicked\ndrive 3,20 3,40");

        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message);
        var v = Driven();
        var at = Ground(v);
        Assert.True(Vector2.Distance(at, new Vector2(3f, 40f)) < 0.5f, $"the {v.name} stands at {at}");
        var forward = v.transform.forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        Assert.InRange(heading, -3f, 3f);
        Assert.InRange(v.ForwardSpeed, -0.3f, 0.3f);
    }

    [Fact]
    public void A_vehicle_held_still_just_short_of_the_last_point_has_arrived()
    {
        // As a bay does when it takes the vehicle: locked where it stands, a metre from the point.
        _g.PlayLevel(1, vehicle: 1);
        var pilot = _g.Drive([new Vector2(0f, 30f)]);
        var bus = Driven();
        _g.RunUntil(() => bus.transform.position.Z > 28.8f, 60f, "the bus nears the point");
        bus.Body.isKinematic = true;
        bus.Body.velocity = Vector3.Zero;

        _g.RunUntil(() => pilot.Arrived, 3f, "the held bus counts as arrived");
        Assert.InRange(Ground(bus).Y, 28.5f, 29.5f);
    }

    [Fact]
    public void Drive_takes_the_vehicle_chosen_in_the_garage()
    {
        _g.Prefs.SetInt(PrefKeys.SelectedBus, 5);
        var result = Run("load Level1\nclick ObjectiveDialogScript.OkButtonClicked\ndrive -2,25");

        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message);
        var car = Driven();
        Assert.Equal(_g.Scene.FindWithTag("Cars")!.transform.GetChild(4).gameObject, car.gameObject);
        Assert.True(Vector2.Distance(Ground(car), new Vector2(-2f, 25f)) < 2.5f, $"the car stands at {Ground(car)}");
    }

    [Theory]
    [InlineData("Up")]
    [InlineData("W")]
    public void Holding_the_accelerator_key_moves_the_bus_forward(string key)
    {
        var result = Run($"load Level1\nclick ObjectiveDialogScript.OkButtonClicked\nhold {key} 3");

        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message);
        var bus = Driven();
        var p = Ground(bus);
        Assert.True(p.Y > 3f, $"the bus moved ahead: {p}");
        Assert.InRange(p.X, -0.5f, 0.5f);
        Assert.True(bus.ForwardSpeed > 2f, $"and is rolling at {bus.ForwardSpeed} m/s");
        // The key went up with the step: the pedal is released.
        Assert.Equal(0f, _g.Single<VehicleInput>().MyRaceInput);
    }

    [Theory]
    // Inside a house: it can never stop there.
    [InlineData("load Level1\nclick ObjectiveDialogScript.OkButtonClicked\ndrive 17,25",
        "script line 3: drive 17,25: the vehicle did not stop within 2.5 m of (17.0, 25.0) in 120 s of game time: it is at (")]
    [InlineData("load Level1\nclick ObjectiveDialogScript.OkButtonClicked\nclick PauseMenuScript.PauseButtonClicked\ndrive 0,30",
        "script line 4: drive 0,30: the vehicle did not stop within 2.5 m of (0.0, 30.0) while the game clock stands still (time scale 0; is a dialog open?): it is at (0.0, 0.0), 30.0 m away, at 0.0 m/s, heading for point 1 of 1")]
    [InlineData("load MainMenu\ndrive 0,30", "script line 2: drive 0,30: scene MainMenu has no vehicle controls to drive")]
    public void A_drive_that_cannot_get_there_fails_naming_the_line_the_target_and_where_the_vehicle_is(string script, string failure)
    {
        var result = Run(script + "\nset-int After 1");

        Assert.Equal(ScriptResult.Failed, result.ExitCode);
        Assert.StartsWith(failure, result.Message);
        Assert.False(_g.Prefs.HasKey("After"));
        if (_g.Scene.FindObjectOfType<VehicleInput>() is { } input)
            Assert.Equal((0f, 0f), (input.MyRaceInput, input.MySteerInput));
    }

    // The Grand Tour's first canister lies in the right lane of the town road: taken, its boost holds the bus at the
    // level's nitro top speed for seconds whatever the brakes do, so a stop asked for just after it is overrun.
    [Fact]
    public void A_drive_carried_through_its_stop_by_a_nitro_boost_says_so()
    {
        var result = Run("load Level10\nframes 1\nclick ObjectiveDialogScript.OkButtonClicked\ndrive 3,6 3,24 0,60");

        Assert.Equal(ScriptResult.Failed, result.ExitCode);
        Assert.StartsWith("script line 4: drive 3,6 3,24 0,60: the vehicle did not stop within 2.5 m of (0.0, 60.0) in 120 s of game time", result.Message);
        Assert.Matches(@"; it went through the arrival circle at 1[5-6]\.\d m/s, pushed by a nitro boost$", result.Message);
    }

    // Past the canister in the other lane the same stop is made; the bus then stands there while the crossroads
    // traffic runs: nothing on the road moves it.
    [Fact]
    public void Short_of_the_crossroads_a_stopped_bus_stays_where_it_stopped()
    {
        var result = Run("load Level10\nframes 1\nclick ObjectiveDialogScript.OkButtonClicked\ndrive -3,6 -3,24 0,60");
        Assert.Equal(ScriptResult.Passed, result.ExitCode);
        var bus = Driven();
        var stopped = Ground(bus);
        Assert.InRange(Vector2.Distance(stopped, new Vector2(0f, 60f)), 0f, 2.5f);

        Assert.Equal(ScriptResult.Passed, Run("seconds 20").ExitCode);
        Assert.InRange(Vector2.Distance(Ground(bus), stopped), 0f, 0.3f);
    }

    [Fact]
    public void With_the_development_axes_drive_says_it_cannot_work_the_controls()
    {
        InputPlatform.DevelopmentAxes = true;
        try
        {
            var result = Run("load Level1\nclick ObjectiveDialogScript.OkButtonClicked\ndrive 0,30");
            Assert.Equal("script line 3: drive 0,30: the vehicle reads the input axes (--dev-input), not the controls the autopilot works", result.Message);
        }
        finally
        {
            InputPlatform.DevelopmentAxes = false;
        }
    }
}
