/*
 * Plays level 10 through a GameFixture to check its route, its layout and its buttons. xUnit
 * builds the class anew for each test, so every test has its own fixture, which Dispose closes.
 * Each test calls Enter before anything else, because the lookups read whichever scene is loaded
 * at that moment. Two tests drive waypoint routes and wait, with a time limit, for a dialog or
 * button to appear; the others inspect the scene as built.
 */
using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Levels;
using Parkline.Game.Content.Scenes;
using Parkline.Game.Effects;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Levels;

/// <summary>Level 10 as built: the crossroads traffic on the way, then the Grand Hotel a block further on.</summary>
[Collection(GameState.Name)]
public class GrandTourTests : IDisposable
{
    readonly GameFixture _g = new(frameTime: 0.02f);

    public void Dispose() => _g.Dispose();

    void Enter(int level, int vehicle = 1) => _g.PlayLevel(level, vehicle);

    /// <summary>
    /// Throws with the object's name when nothing is found, so a missing part is reported as itself
    /// and not as a null reference.
    /// </summary>
    Vector3 At(string name) => (_g.Host.Object(name) ?? throw new InvalidOperationException($"no {name}")).transform.position;

    WheeledVehicle Vehicle => _g.Single<VehicleManager>().CurrentVehicle!;

    void Drive(ReadOnlySpan<Vector2> points) => _g.Drive(points);

    void RunUntil(Func<bool> done, float limit, string what) => _g.RunUntil(done, limit, what);

    /// <summary>
    /// Compares by straight-line distance, so the three axes share one tolerance of 0.01 and small
    /// rounding from adding offsets does not fail a test.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"{what}: expected {expected}, was {actual}");

    [Theory]
    // Where each vehicle stops in the lane: the short car pulls further in to cover the bay's post.
    [InlineData(1, 31f)]
    [InlineData(2, 31f)]
    [InlineData(3, 31f)]
    [InlineData(4, 31f)]
    [InlineData(5, 33f)]
    public void Every_vehicle_makes_it_over_the_crossroads_and_through_midtown_into_the_hotel_entrance_bay(int vehicle, float stopX)
    {
        Enter(10, vehicle);
        // Points are ground x and z: up the road at x = 0 as far as z = 216, then a curve towards
        // positive x that flattens out at z = 253 and runs along it to stopX.
        Drive([new Vector2(0f, 60f), new Vector2(0f, 120f), new Vector2(0f, 170f), new Vector2(0f, 216f), new Vector2(3f, 233f),
            new Vector2(9f, 245f), new Vector2(15f, 251.5f), new Vector2(22f, 253f), new Vector2(stopX, 253f)]);
        RunUntil(() => _g.Active("HotelParkingObjectiveDialog"), 90f, $"vehicle {vehicle} taken at the entrance bay");
        Assert.False(_g.Active("RaceButton"));
        Assert.False(_g.Active("GameFailDialog"));
        // The catalogue list is zero-based, so index 9 is level 10. The clock must have used no
        // more than half of the time trial's allowance by the time the vehicle is taken.
        Assert.InRange(_g.Time.time, 0f, Parkline.Game.Content.Levels.LevelCatalogue.All[9].TimeTrialTime / 2f);
    }

    [Fact]
    public void The_hotel_moves_as_one_piece_with_its_handover_view_bays_valet_and_walker()
    {
        // The parts of the valet sequence, measured from the entrance bay where the Grand Hotel stands on its own.
        string[] parts = ["HotelFinalParking", "ParkingCamera", "ParkingBoyTrigger", "Player", "ParkingBoyOriginal", "HandoverValet", "Lane", "HotelBlock"];
        Enter(4);
        var bay4 = At("HotelEntranceBay");
        Near(GrandHotel.EntranceBay, bay4, "level 4's entrance bay");
        // Measured while level 4 is still loaded. ToArray runs the lookups now; a lazy query would
        // find the parts only after Enter(10) and so measure the wrong level.
        var offsets = parts.Select(p => At(p) - bay4).ToArray();

        Enter(10);
        var bay10 = At("HotelEntranceBay");
        Near(Level10GrandTour.EntranceBay, bay10, "level 10's entrance bay");
        Near(Level10GrandTour.FinalSpot, At("HotelFinalParking"), "level 10's final spot");
        // A part 3 units along x from the bay in level 4 must also stand 3 units along x from it
        // in level 10, so moving the hotel means moving every listed part by the same amount.
        for (int i = 0; i < parts.Length; i++) Near(bay10 + offsets[i], At(parts[i]), parts[i]);
        // The lane's paving carries the wheels where it is drawn, a block past the crossroads.
        var lane = _g.Scene.Find("Lane")!.GetComponent<BoxCollider>()!;
        // The point lies just above ground level at the bay, so the collider must span both that
        // spot and that height.
        Assert.True(lane.bounds.Contains(new Vector3(bay10.X, 0.04f, bay10.Z)));
        Assert.True(bay10.Z - Crossroads.CrossZ > 100f);
    }

    [Fact]
    public void Every_prop_is_there_and_the_hotel_spot_is_the_only_way_to_win()
    {
        Enter(10);
        _g.Host.Frames(5);
        var scene = _g.Scene;
        Assert.NotNull(scene.FindObjectOfType<FanScript>());
        Assert.NotNull(scene.FindObjectOfType<pipeScript>());
        Assert.NotNull(scene.FindObjectOfType<pipescript1>());
        Assert.NotNull(scene.FindObjectOfType<LensFlayerHandlerScript>());
        Assert.NotNull(scene.FindObjectOfType<FlameAnimation>());
        Assert.NotNull(scene.FindObjectOfType<TestScript>());
        var dancer = scene.Find("StreetDancer")!.GetComponent<Animator>()!;
        Assert.Equal(testanimator.SlowSpeed, dancer.speed);
        Assert.True(dancer.GetBool("dance"));
        // Every traffic car turns its wheels.
        var stops = new List<TrafficStop>();
        scene.FindObjectsOfType(stops);
        // Assert.All passes on an empty list, so this line is what makes the wheel check below
        // mean something.
        Assert.NotEmpty(stops);
        Assert.All(stops, s => Assert.NotNull(s.gameObject.GetComponent<wheelrotation>()));

        Assert.Single(Of<Hotelfinallparking>());
        Assert.Empty(Of<ChallanPositionScript>());
        Assert.Empty(Of<FinalPositionScript>());
        Assert.Empty(Of<StuntFinalPosition>());
        Assert.Single(Of<ExitCarScript>());
    }

    /// <summary>
    /// Fills a new list on each call, so counts from one type never add to those of another.
    /// </summary>
    List<T> Of<T>() where T : class
    {
        var all = new List<T>();
        _g.Scene.FindObjectsOfType(all);
        return all;
    }

    [Fact]
    public void The_stop_button_sits_clear_of_the_nitro_button_and_the_pedals()
    {
        Enter(10);
        var ui = _g.Host.Engine.Ui;
        var stop = ui.RectOf(_g.Host.ButtonNamed("StopCarButton")!)!.Value;
        foreach (var other in new[] { "NitroButton", "RaceButton", "BrakeButton", "ExitCarButton" })
        {
            var r = ui.RectOf(_g.Host.ButtonNamed(other)!)!.Value;
            // Two rectangles overlap only when their spans cross on both axes. The comparisons are
            // strict, so buttons that merely touch pass: a stop button ending at x = 200 is clear
            // of one starting at x = 200.
            bool overlap = stop.X < r.XMax && r.X < stop.XMax && stop.Y < r.YMax && r.Y < stop.YMax;
            Assert.False(overlap, $"the stop button {stop} overlaps {other} {r}");
        }
    }

    [Fact]
    public void A_car_pulled_over_shows_only_its_marked_place_and_goes_on_once_the_bus_drives_away()
    {
        Enter(10);
        Drive([new Vector2(-2f, 60f), new Vector2(0f, 110f), new Vector2(0f, 124f)]);
        RunUntil(() => _g.Active("StopCarButton"), 40f, "a traffic car halting for the bus");
        _g.Click("TrafficStop", "StopCarClicked");

        // LastEntered is static and so outlives a single scene; it is read right after the click,
        // while it still refers to the car just pulled over. Classes in the same xUnit collection
        // do not run in parallel, which keeps another test from changing it meanwhile.
        var car = TrafficStop.LastEntered!;
        var place = car.transform.Find(TrafficStop.ParkingPathParentName)!.GetChild(0).gameObject;
        // activeInHierarchy also depends on the parents, so this fails if the place is switched on
        // under a hidden path parent.
        Assert.True(place.activeInHierarchy);
        Assert.True(car.GetComponent<PathMover>()!.waiting);
        // No fine here: the marked place holds no fine spot, and the level goes on to the hotel.
        Assert.Empty(Of<ChallanPositionScript>());
        // The walker present and the race pedal gone show that the driver is on foot, which the
        // next step relies on when it gets back in through the walker's SitZone.
        Assert.True(_g.Active("Player"));
        Assert.False(_g.Active("RaceButton"));

        // Back in, and on over the crossroads: leaving the stopped car lets it go.
        _g.Scene.Find("Player")!.transform.Find("SitZone")!.gameObject.GetComponent<PlayerSitInCar>()!.EnterButtonClicked();
        Assert.True(_g.Active("RaceButton"));
        Drive([new Vector2(0f, 150f), new Vector2(0f, 170f)]);
        RunUntil(() => !place.activeInHierarchy, 40f, "the stopped car released");
        Assert.False(car.GetComponent<PathMover>()!.waiting);
        Assert.False(_g.Active("StopCarButton"));
        // The button is hidden through its object while its image stays enabled, so switching the
        // object on again is enough to show it at a later stop.
        Assert.True(_g.Host.Object("StopCarButton")!.GetComponent<Image>()!.enabled);
    }
}
