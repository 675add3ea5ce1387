/*
 * Plays level 8 from start to result with an autopilot at the wheel and reads the outcome from the
 * dialogs, the health bar and the saved preferences. Enter has to come first, since the vehicle,
 * the health bar and the stops are looked up in the level it loads. The winning run goes through
 * RunUntil, which steps frames and fails at the first change in health; the losing run has its own
 * loop, because there the knock is what it waits for.
 */
using System.Numerics;
using Parkline.Game.Content.Levels;
using Parkline.Game.Content.Scenes;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Levels;

/// <summary>Level 8 as built: every vehicle climbs the pass round both hairpins, and the two summit stops finish it.</summary>
[Collection(GameState.Name)]
public class MountainPassTests : IDisposable
{
    readonly GameFixture _g = new(frameTime: 0.02f);

    public void Dispose() => _g.Dispose();

    void Enter(int vehicle) => _g.PlayLevel(8, vehicle);

    Autopilot Drive(ReadOnlySpan<Vector2> points) => _g.Drive(points);

    Vector3 VehicleAt => _g.VehicleAt;

    /// <summary>
    /// The limit counts game seconds from the call, and health is sampled at entry, so each stage
    /// of a run is held to the value it began with.
    /// </summary>
    void RunUntil(Func<bool> done, float limit, string what)
    {
        float from = _g.Time.time;
        float health = HealthBar.fillAmount;
        while (!done())
        {
            var p = VehicleAt;
            Assert.True(_g.Time.time - from < limit, $"{what}: not within {limit} s; the vehicle is at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");
            _g.Host.Frame();
            // The comparison is exact, so a gain in health fails as well as a loss. The position
            // was read before the frame, so the message gives the place just ahead of the knock.
            Assert.True(HealthBar.fillAmount == health, $"{what}: knocked at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");
        }
    }

    Image HealthBar => _g.Scene.Find("HealthBar")!.GetComponent<Image>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_vehicle_climbs_to_the_summit_unhurt_and_the_two_stops_win_the_level(int vehicle)
    {
        Enter(vehicle);
        var pilot = Drive(Level08MountainPass.ClimbLine);
        RunUntil(() => pilot.Arrived, 150f, "the summit stop");
        // Up on the summit, not beside it.
        Assert.InRange(VehicleAt.Y, Level08MountainPass.SummitY - 0.5f, Level08MountainPass.SummitY + 2.5f);

        var first = _g.Single<ParkingPositionScript>();
        RunUntil(() => _g.Active("OpenGateButton"), 4f, "the door button");
        _g.Click("ParkingPositionScript", "DoorOpenButtonClicked");
        RunUntil(() => _g.Active("FinalPosition"), 12f, "the hiker boarding");

        pilot = Drive(Level08MountainPass.LodgeLine);
        RunUntil(() => pilot.Arrived, 40f, "the lodge stop");
        RunUntil(() => _g.Active("GameCompleteDialog"), 20f, "the completion");
        Assert.False(_g.Active("GameFailDialog"));
        Assert.Equal(4000, _g.Prefs.GetInt(PrefKeys.UserCash, 0));
        Assert.Equal(9, _g.Prefs.GetInt(PrefKeys.TotalLevels(1), 0));
    }

    [Fact]
    public void A_worn_bus_hugging_the_verge_up_the_first_climb_knocks_a_barrel_and_loses_the_level()
    {
        Enter(1);
        // From 0.15, a loss of 0.05 is enough to end the loop below, which runs while the bar is
        // above 0.1.
        HealthBar.fillAmount = 0.15f;
        var input = _g.Single<VehicleInput>();
        var pilot = input.gameObject.AddComponent<Autopilot>();
        pilot.input = input;
        pilot.Drive([new Vector2(0f, 30f), new Vector2(4.6f, 60f), new Vector2(4.6f, 100f)]);
        float from = _g.Time.time;
        while (HealthBar.fillAmount > 0.1f)
        {
            Assert.True(_g.Time.time - from < 60f, $"no knock; the vehicle is at {VehicleAt}");
            _g.Host.Frame();
        }
        // On the climb, not on the valley floor.
        Assert.True(VehicleAt.Z > Level08MountainPass.ClimbSouthZ);
        Assert.True(_g.Scene.Find("FailedImage")!.GetComponent<Image>()!.enabled);
        // At 0.02 s a frame, 250 frames give the dialog about 5 s. Running out of frames ends the
        // loop quietly, and the assertion after it reports the failure.
        for (int i = 0; i < 250 && !_g.Active("GameFailDialog"); i++) _g.Host.Frame();
        Assert.True(_g.Active("GameFailDialog"));
        Assert.False(_g.Active("GameCompleteDialog"));
        Assert.Equal(8, _g.Prefs.GetInt(PrefKeys.TotalLevels(1), 0));
    }
}
