/*
 * Plays level 9 and checks the time scale, the pointer above the vehicle and the two stops that
 * win the level. The full run drives to the first stop, opens the door, waits for FinalPosition to
 * become active and then drives on to the second. The other tests stay at the start and use the
 * dialogs' buttons to see that the slow time scale comes back after a pause and does not leak into
 * the next scene.
 */
using System.Numerics;
using Parkline.Game.Content.Levels;
using Parkline.Game.Content.Scenes;
using Parkline.Game.Missions;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Levels;

/// <summary>Level 9 as built: the city runs at half speed, the pointer rides over the bus, and the two stops win it.</summary>
[Collection(GameState.Name)]
public class NightLightsTests : IDisposable
{
    readonly GameFixture _g = new(frameTime: 0.02f);

    public void Dispose() => _g.Dispose();

    void Enter(int vehicle) => _g.PlayLevel(9, vehicle);

    Autopilot Drive(ReadOnlySpan<Vector2> points) => _g.Drive(points);

    Transform Vehicle => _g.Single<VehicleManager>().CurrentVehicle!.transform;

    void RunUntil(Func<bool> done, float limit, string what) => _g.RunUntil(done, limit, what);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_vehicle_serves_both_stops_at_half_speed_under_its_pointer(int vehicle)
    {
        Enter(vehicle);
        var pointer = _g.Scene.Find("VehiclePointer")!.transform;
        // Taken before the vehicle moves, so the later comparison shows that the pointer kept its
        // own height while following in X and Z.
        float pointerHeight = pointer.position.Y;
        var pilot = Drive(Level09NightLights.AvenueLine);
        // The time scale is read after a frame has run with the level loaded, as in the pause
        // test.
        _g.Host.Frame();
        Assert.Equal(0.5f, _g.Time.timeScale);
        RunUntil(() => pilot.Arrived, 60f, "the first stop");
        // The pointer is over the chosen vehicle, at its own height, turned with it.
        var at = Vehicle.position;
        Assert.Equal(at.X, pointer.position.X, 2);
        Assert.Equal(at.Z, pointer.position.Z, 2);
        Assert.Equal(pointerHeight, pointer.position.Y, 3);

        // The door button is awaited before the click, because the click calls the script's method
        // by name and the second stop is expected only after boarding.
        RunUntil(() => _g.Active("OpenGateButton"), 4f, "the door button");
        _g.Click("ParkingPositionScript", "DoorOpenButtonClicked");
        RunUntil(() => _g.Active("FinalPosition"), 12f, "the passenger boarding");

        pilot = Drive(Level09NightLights.StreetLine);
        RunUntil(() => pilot.Arrived, 80f, "the night-market stop");
        // Round the corner the pointer turned east with the vehicle, still rolled its quarter turn.
        Assert.InRange(pointer.eulerAngles.Y, 60f, 120f);
        Assert.Equal(90f, pointer.eulerAngles.Z, 1);
        Assert.Equal(0.5f, _g.Time.timeScale);
        RunUntil(() => _g.Active("GameCompleteDialog"), 20f, "the completion");
        Assert.False(_g.Active("GameFailDialog"));
        Assert.Equal(4500, _g.Prefs.GetInt(PrefKeys.UserCash, 0));
        Assert.Equal(10, _g.Prefs.GetInt(PrefKeys.TotalLevels(1), 0));
    }

    [Fact]
    public void Resuming_from_the_pause_menu_gives_half_speed_again()
    {
        Enter(1);
        _g.Host.Frame();
        _g.Click("PauseMenuScript", "PauseButtonClicked");
        Assert.Equal(0f, _g.Time.timeScale);
        // A frame passes while paused, so anything that put half speed back frame by frame would
        // undo the pause and fail here.
        _g.Host.Frame();
        Assert.Equal(0f, _g.Time.timeScale);
        _g.Click("PauseMenuScript", "ResumeButtonClicked");
        _g.Host.Frame();
        Assert.Equal(0.5f, _g.Time.timeScale);
    }

    [Theory]
    [InlineData("GameCompleteScript", "NextButtonClicked", "Level10")]
    [InlineData("PauseMenuScript", "HomeButtonClicked", "MainMenu")]
    public void Leaving_the_slow_city_the_next_scene_runs_at_full_speed(string cls, string method, string next)
    {
        Enter(1);
        _g.Host.Frame();
        // Each button belongs to a dialog that has to be opened first. The completion is called up
        // directly, which spares the drive, while the home button is reached through a real pause,
        // so that case leaves with the time scale at 0 instead of 0.5.
        if (cls == "GameCompleteScript")
        {
            _g.Single<Parkline.Game.Play.GameplayScript>().ShowGameComplete();
            RunUntil(() => _g.Active("GameCompleteDialog"), 3f, "the completion");
        }
        else _g.Click("PauseMenuScript", "PauseButtonClicked");
        _g.Click(cls, method);
        Assert.Equal(next, _g.Scene.name);
        // Half a second of frames runs in the new scene before the check, so a scale set late or
        // carried over would show.
        _g.Host.Seconds(0.5f);
        Assert.Equal(1f, _g.Time.timeScale);
    }
}
