using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Levels;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Content.Scenes;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game;

/// <summary>
/// The guidance of the real levels: the goal marker follows the mission from stage to stage, the minimap and the
/// prompts show what the moment needs, a marker for a goal out of view stays on screen, and the clock in the road
/// keeps a readable size.
/// </summary>
[Collection(RunsAlone.Name)]
public class GuidanceTests
{
    static GameFixture Play(int level, int mode = 1, int vehicle = 1)
    {
        var g = new GameFixture(frameTime: 0.02f);
        g.PlayLevel(level, vehicle, mode);
        g.Host.Frame();
        return g;
    }

    static GoalTracker Tracker(GameFixture g) => g.Single<GoalTracker>();

    static GoalMarker Marker(GameFixture g, bool checkpoint = false)
    {
        var list = new List<GoalMarker>();
        g.Scene.FindObjectsOfType(list);
        return list.Single(m => m.checkpoint == checkpoint);
    }

    static Transform Bus(GameFixture g) => g.Single<VehicleManager>().CurrentVehicle!.transform;

    /// <summary>Sets the vehicle down at rest, as a careful driver would stop there.</summary>
    static void StopAt(GameFixture g, Vector3 at, float heading)
    {
        var bus = Bus(g);
        bus.position = new Vector3(at.X, at.Y + 0.3f, at.Z);
        bus.eulerAngles = new Vector3(0f, heading, 0f);
        var body = bus.gameObject.GetComponent<RigidBody>()!;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    static void Until(GameFixture g, Func<bool> done, float limit, string what)
    {
        float from = g.Time.time;
        while (!done())
        {
            Assert.True(g.Time.time - from < limit, $"{what}: not within {limit} s");
            g.Host.Frame();
        }
    }

    static void AssertGoal(GameFixture g, GoalKind kind, SceneObject goal)
    {
        var t = Tracker(g);
        Assert.Equal(kind, t.Kind);
        Assert.Same(goal, t.Goal);
        // The marker is up and measures from the player to that very object.
        g.Host.Frame();
        var m = Marker(g);
        Assert.True(m.Shown);
        float d = Vector2.Distance(new Vector2(t.Mover!.position.X, t.Mover.position.Z), new Vector2(t.GoalPosition.X, t.GoalPosition.Z));
        Assert.InRange(m.ShownMetres, MathF.Floor(d) - 1f, MathF.Ceiling(d) + 1f);
        Assert.True(Vector3.Distance(t.GoalPosition, goal.transform.position) < 6f, "the goal's place is the goal object's");
    }

    [Theory]
    [InlineData(1, GoalKind.Bay, typeof(ParkingPositionScript))]
    [InlineData(2, GoalKind.FinalBay, typeof(FinalPositionScript))]
    [InlineData(3, GoalKind.ParkingPlace, null)]
    [InlineData(4, GoalKind.HotelEntrance, typeof(HotelParkingScript))]
    [InlineData(5, GoalKind.TrafficCar, typeof(TrafficStop))]
    [InlineData(6, GoalKind.Bay, typeof(ParkingPositionScript))]
    [InlineData(7, GoalKind.StuntFinish, typeof(StuntFinalPosition))]
    [InlineData(8, GoalKind.Bay, typeof(ParkingPositionScript))]
    [InlineData(9, GoalKind.Bay, typeof(ParkingPositionScript))]
    [InlineData(10, GoalKind.HotelEntrance, typeof(HotelParkingScript))]
    public void Every_level_starts_with_the_marker_on_its_own_mission_object_in_every_mode(int level, GoalKind kind, Type? component)
    {
        for (int mode = 1; mode <= 3; mode++)
        {
            using var g = Play(level, mode);
            var t = Tracker(g);
            Assert.Equal(kind, t.Kind);
            if (component is not null) Assert.NotNull(t.Goal!.GetComponent(component));
            else Assert.Same(g.Single<ChallanPositionScript>().parkingpath, t.Goal);
            Assert.True(Marker(g).Shown, $"level {level} mode {mode}: no marker");
            Assert.NotNull(g.Single<Minimap>().GoalDot);
            Assert.NotEqual("", g.Text(GuidanceHud.StepName));
            // The arcade chain has a gate marker of its own; the other modes show no gates.
            Assert.Equal(mode == 3, Marker(g, checkpoint: true).Shown);
            // Two markers never sit one over the other.
            var gate = Marker(g, checkpoint: true);
            if (gate.Shown)
                Assert.True(Vector2.Distance(gate.Placement.Point, Marker(g).Placement.Point) >= gate.radius + Marker(g).radius,
                    $"level {level}: the gate's marker covers the goal's");
        }
    }

    [Fact]
    public void Morning_route_the_marker_goes_from_the_first_bay_to_the_final_bay_with_the_prompts_on_the_way()
    {
        using var g = Play(1);
        var first = g.Single<ParkingPositionScript>();
        var finalBay = g.Scene.FindIncludingInactive("FinalPosition")!;
        AssertGoal(g, GoalKind.Bay, first.gameObject);
        Assert.Equal("Drive to the bus stop", g.Text(GuidanceHud.StepName));
        Assert.False(g.Active(GuidanceHud.PromptName));

        // Coming up to the stop: told to stop in it, before it can be overshot.
        StopAt(g, Level01MorningRoute.FirstBayAt - new Vector3(0f, 0f, 18f), 0f);
        g.Host.Frame();
        Assert.Equal(GoalTracker.StopInBay, g.Text(GuidanceHud.PromptTextName));
        Assert.True(g.Active(GuidanceHud.PromptName));

        // Rolling through the bay, the hold cannot run: still told to stop.
        StopAt(g, Level01MorningRoute.FirstBayAt, 0f);
        Bus(g).gameObject.GetComponent<RigidBody>()!.velocity = new Vector3(0f, 0f, 4f);
        g.Host.Frame();
        g.Host.Frame();
        Assert.Equal(GoalTracker.StopInBay, g.Text(GuidanceHud.PromptTextName));

        // Standing in it, the hold fills and says so.
        StopAt(g, Level01MorningRoute.FirstBayAt, 0f);
        Until(g, () => first.parkingImage!.fillAmount > 0.35f, 2f, "the hold fills");
        Assert.StartsWith("Hold it there: ", g.Text(GuidanceHud.PromptTextName));
        var seen = g.Text(GuidanceHud.PromptTextName);
        Until(g, () => first.parkingImage!.fillAmount > 0.75f, 2f, "the hold fills on");
        Assert.NotEqual(seen, g.Text(GuidanceHud.PromptTextName));

        // Taken: nothing to drive to while the door and the passenger's walk play.
        Until(g, () => first.isReadyTostartParking, 2f, "the bay takes the bus");
        g.Host.Frame();
        Assert.False(Tracker(g).HasGoal);
        Assert.False(Marker(g).Shown);
        Assert.Equal("Open the door for the passenger", g.Text(GuidanceHud.StepName));
        Assert.Equal("Press O to open the door", g.Text(GuidanceHud.PromptTextName));
        g.Click(nameof(ParkingPositionScript), nameof(ParkingPositionScript.DoorOpenButtonClicked));
        g.Host.Frame();
        Assert.Equal(GoalTracker.BoardingStep, g.Text(GuidanceHud.StepName));

        // The passenger aboard, the final bay takes over as the goal.
        Until(g, () => finalBay.activeInHierarchy, 10f, "the passenger boards");
        g.Host.Frame();
        AssertGoal(g, GoalKind.FinalBay, finalBay);
        Assert.Equal("Drive on to the final bay", g.Text(GuidanceHud.StepName));

        StopAt(g, Level01MorningRoute.FinalBayAt, 90f);
        Until(g, () => finalBay.GetComponent<FinalPositionScript>()!.isReadyTostartParking, 3f, "the final bay takes the bus");
        g.Host.Frame();
        Assert.False(Tracker(g).HasGoal);
        Assert.Equal(GoalTracker.AlightingStep, g.Text(GuidanceHud.StepName));
    }

    [Fact]
    public void Checkpoint_the_marker_shows_the_police_bay_then_the_fine_spot_once_the_driver_is_out()
    {
        using var g = Play(3);
        var fine = g.Single<ChallanPositionScript>();
        AssertGoal(g, GoalKind.ParkingPlace, fine.parkingpath!);

        StopAt(g, Level03Checkpoint.BayCentre, 180f);
        g.Host.Seconds(0.3f);
        Assert.Equal("Press E to get out", g.Text(GuidanceHud.PromptTextName));

        g.Click(nameof(ExitCarScript), nameof(ExitCarScript.ExitCarClicked));
        g.Host.Frame();
        Assert.True(Tracker(g).OnFoot);
        AssertGoal(g, GoalKind.FineSpot, fine.gameObject);
        Assert.Equal("Walk to the glowing spot", g.Text(GuidanceHud.StepName));
        // Measured from the walking driver, not from the bus left behind.
        Assert.Same(g.Single<ExitCarScript>().player!.transform, Tracker(g).Mover);

        // Fined: the finale runs by itself and nothing is left to reach.
        fine.challandialouge!.SetActive(true);
        g.Host.Frame();
        Assert.False(Tracker(g).HasGoal);
        g.Click(nameof(ExitCarScript), nameof(ExitCarScript.OkButtonclicked));
        g.Host.Frame();
        Assert.False(Tracker(g).HasGoal);
        Assert.False(Marker(g).Shown);
    }

    [Fact]
    public void Grand_hotel_the_marker_walks_through_the_entrance_bay_the_valet_the_vehicle_and_the_spot()
    {
        using var g = Play(4);
        var hotel = g.Single<HotelParkingScript>();
        var valet = g.Single<ParkingboyScript>();
        var spot = g.Single<Hotelfinallparking>();
        AssertGoal(g, GoalKind.HotelEntrance, hotel.gameObject);
        Assert.Equal("Stop in the hotel's entrance bay", g.Text(GuidanceHud.StepName));

        StopAt(g, GrandHotel.EntranceBay, GrandHotel.EntranceHeading);
        Until(g, () => g.Active("HotelParkingObjectiveDialog"), 3f, "the entrance bay takes the bus");
        g.Host.Frame();
        Assert.False(Tracker(g).HasGoal);
        // The hotel's own dialog tells what comes next; the step's plate goes meanwhile.
        Assert.False(g.Active("GoalStepPlate"));

        g.Click(nameof(HotelParkingScript), nameof(HotelParkingScript.OKhotelparkingobjectivedialougeclicked));
        g.Host.Frame();
        AssertGoal(g, GoalKind.Valet, valet.gameObject);
        Assert.Equal("Get out and walk to the valet", g.Text(GuidanceHud.StepName));
        Assert.Equal("Press E to get out", g.Text(GuidanceHud.PromptTextName));

        g.Click(nameof(ExitCarScript), nameof(ExitCarScript.ExitCarClicked));
        g.Host.Frame();
        AssertGoal(g, GoalKind.Valet, valet.gameObject);
        Assert.Equal("Walk to the valet at the door", g.Text(GuidanceHud.StepName));

        // The keys handed over, the valet is the one on foot, and the vehicle is where he goes.
        valet.parkingboyokbuttonclicked();
        g.Host.Seconds(3.5f);
        Assert.True(Tracker(g).OnFoot);
        Assert.Same(valet.parkingboyoriginal!.transform, Tracker(g).Mover);
        AssertGoal(g, GoalKind.Vehicle, Bus(g).gameObject);
        Assert.StartsWith(GoalTracker.GetBackIn, g.Text(GuidanceHud.PromptTextName));

        // Beside the vehicle, the valet is told the key that presses his enter button, as bound now.
        var sit = valet.parkingboyoriginal!.GetComponentInChildren<PlayerSitInCar>()!;
        sit.enterCarButton!.SetActive(true);
        g.Host.Frame();
        Assert.Equal("Press E to get in", g.Text(GuidanceHud.PromptTextName));
        var bindings = g.Host.Engine.Bindings;
        bindings.Bind(bindings.Find(GameControls.ExitVehicle)!, 0, "G");
        g.Host.Frame();
        Assert.Equal("Press G to get in", g.Text(GuidanceHud.PromptTextName));

        // At the wheel, the car park's spot.
        sit.EnterButtonClicked();
        g.Host.Frame();
        Assert.False(Tracker(g).OnFoot);
        AssertGoal(g, GoalKind.HotelSpot, spot.gameObject);
        Assert.Equal("Park in the marked spot", g.Text(GuidanceHud.StepName));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    public void At_the_crossroads_the_player_is_told_to_wait_while_the_cross_traffic_runs(int level)
    {
        using var g = Play(level);
        var lights = g.Single<TrafficLightCycle>();
        StopAt(g, new Vector3(3f, 0f, Crossroads.CrossZ - 24f), 0f);
        Until(g, () => lights.crossPhase == TrafficLightCycle.Phase.Green && lights.secondsToHalt > 3f, 30f, "the cross street's green");
        g.Host.Frame();
        var first = g.Text(GuidanceHud.PromptTextName);
        Assert.StartsWith(GoalTracker.WaitForTraffic, first);
        // The seconds count down to the halt.
        g.Host.Seconds(1.5f);
        Assert.StartsWith(GoalTracker.WaitForTraffic, g.Text(GuidanceHud.PromptTextName));
        Assert.NotEqual(first, g.Text(GuidanceHud.PromptTextName));
        Until(g, () => lights.crossPhase == TrafficLightCycle.Phase.Red, 15f, "the cross street's red");
        g.Host.Frame();
        Assert.DoesNotContain(GoalTracker.WaitForTraffic, g.Text(GuidanceHud.PromptTextName));

        // Past the crossing, heading away from it, nothing is said about it.
        StopAt(g, new Vector3(3f, 0f, Crossroads.CrossZ + 20f), 0f);
        Until(g, () => lights.crossPhase == TrafficLightCycle.Phase.Green, 30f, "the next green");
        g.Host.Frame();
        Assert.DoesNotContain(GoalTracker.WaitForTraffic, g.Text(GuidanceHud.PromptTextName));
    }

    [Fact]
    public void Rush_hour_waits_for_the_traffic_then_points_at_a_car_and_at_the_fine_spot_of_the_car_stopped()
    {
        using var g = Play(5);
        var lights = g.Single<TrafficLightCycle>();
        // Short of the crossing, heading for it, while the cross street runs green.
        StopAt(g, new Vector3(3f, 0f, Crossroads.CrossZ - 24f), 0f);
        Until(g, () => lights.crossPhase == TrafficLightCycle.Phase.Green && lights.secondsToHalt > 2f, 30f, "the cross street's green");
        g.Host.Frame();
        Assert.StartsWith(GoalTracker.WaitForTraffic, g.Text(GuidanceHud.PromptTextName));
        Assert.EndsWith(" s", g.Text(GuidanceHud.PromptTextName));
        // Once the cross street is held, the prompt goes.
        Until(g, () => lights.crossPhase == TrafficLightCycle.Phase.Red, 15f, "the cross street's red");
        g.Host.Frame();
        Assert.DoesNotContain(GoalTracker.WaitForTraffic, g.Text(GuidanceHud.PromptTextName));

        // The goal is the traffic car nearest the bus.
        var cars = new List<TrafficStop>();
        g.Scene.FindObjectsOfType(cars);
        var at = Bus(g).position;
        var nearest = cars.OrderBy(c => Vector3.Distance(c.transform.position, at)).First();
        Assert.Equal(GoalKind.TrafficCar, Tracker(g).Kind);
        Assert.Same(nearest.gameObject, Tracker(g).Goal);

        // Stopping a car sends the driver out: the goal is the fine spot at that car's door.
        var stopped = cars[2];
        TrafficStop.TrafficCar = stopped.gameObject;
        stopped.StopCarClicked();
        g.Host.Frame();
        g.Host.Frame();
        Assert.True(Tracker(g).OnFoot);
        Assert.Equal(GoalKind.FineSpot, Tracker(g).Kind);
        Assert.True(Tracker(g).Goal!.transform.IsChildOf(stopped.transform), "the fine spot of the car stopped");
    }

    [Fact]
    public void Arcade_the_gate_marker_follows_the_chain_while_the_goal_marker_stays_on_the_mission()
    {
        using var g = Play(1, mode: 3);
        var chain = g.Scene.Find(CheckPointScript.ParentName)!.transform;
        var first = g.Single<ParkingPositionScript>();
        int gates = chain.childCount;
        Assert.True(gates >= 3);
        for (int passed = 0; passed < gates; passed++)
        {
            var next = chain.GetChild(0).gameObject;
            Assert.Same(next, Tracker(g).NextCheckpoint);
            g.Host.Frame();
            Assert.True(Marker(g, checkpoint: true).Shown);
            Assert.NotNull(g.Single<Minimap>().GateDot);
            // The mission's own marker stays on the first stop all along.
            Assert.Same(first.gameObject, Tracker(g).Goal);
            StopAt(g, next.transform.position, next.transform.eulerAngles.Y);
            Until(g, () => !next.activeSelf, 1f, $"gate {passed + 1} is passed");
            g.Host.Frame();
        }
        Assert.Null(Tracker(g).NextCheckpoint);
        g.Host.Frame();
        Assert.False(Marker(g, checkpoint: true).Shown);
        Assert.Null(g.Single<Minimap>().GateDot);
    }

    [Fact]
    public void A_goal_behind_the_camera_is_pinned_inside_the_screen_in_the_lower_half()
    {
        using var g = Play(1);
        // Facing away from the stop, once the chase view has come round behind the bus.
        StopAt(g, new Vector3(3f, 0f, 10f), 180f);
        g.Host.Seconds(3f);
        var cam = g.Scene.MainCamera!.transform;
        Assert.True(Vector3.Dot(cam.forward, Vector3.UnitZ) < 0f, "the view looks south, away from the stop");
        var m = Marker(g);
        Assert.True(m.Shown);
        Assert.True(m.Placement.Pinned);
        var p = m.Placement.Point;
        Assert.InRange(p.X, GoalMarker.EdgeInsets.X - 0.5f, 1280f - GoalMarker.EdgeInsets.Z + 0.5f);
        Assert.InRange(p.Y, 360f, 720f - GoalMarker.EdgeInsets.W + 0.5f);
    }

    [Theory]
    // The stop up the road lies to the left of the view: ahead of it, square to it and behind it.
    [InlineData(60f)]
    [InlineData(75f)]
    [InlineData(90f)]
    [InlineData(110f)]
    public void A_marker_pinned_to_the_left_edge_keeps_off_the_minimap(float heading)
    {
        using var g = Play(1);
        StopAt(g, new Vector3(3f, 0f, 10f), heading);
        g.Host.Seconds(3f);
        var m = Marker(g);
        Assert.True(m.Shown);
        Assert.True(m.Placement.Pinned);
        var p = m.Placement.Point;
        Assert.True(p.X < 640f, $"the stop to the left of the view pins the marker on the left, not at {p}");
        var at = GuidanceHud.MapAt;
        var size = GuidanceHud.MapSize;
        bool covers = p.X + m.radius > at.X && p.X - m.radius < at.X + size.X && p.Y + m.radius > at.Y && p.Y - m.radius < at.Y + size.Y;
        Assert.False(covers, $"the marker at {p} covers the minimap");
    }

    [Theory]
    // Straight ahead: over it, not pinned.
    [InlineData(0f, 0f, 50f, false, 640f, 360f)]
    // Far to the right of the view: on the right edge.
    [InlineData(200f, 0f, 20f, true, 1220f, float.NaN)]
    // Far to the left: on the left edge.
    [InlineData(-200f, 0f, 20f, true, 60f, float.NaN)]
    // Straight behind: at the bottom, in the middle.
    [InlineData(0f, 0f, -30f, true, 640f, 530f)]
    // Behind and to the left: down on the left.
    [InlineData(-30f, 0f, -30f, true, 60f, float.NaN)]
    public void Markers_are_placed_over_the_goal_in_view_and_pinned_inside_the_edge_out_of_it(float x, float y, float z, bool pinned,
        float expectX, float expectY)
    {
        var p = GoalMarker.Place(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, new Vector2(1280f, 720f),
            new Vector3(x, y, z), GoalMarker.EdgeInsets);
        Assert.Equal(pinned, p.Pinned);
        Assert.Equal(expectX, p.Point.X, 0.5f);
        if (!float.IsNaN(expectY)) Assert.Equal(expectY, p.Point.Y, 0.5f);
        Assert.InRange(p.Point.X, 0f, 1280f);
        Assert.InRange(p.Point.Y, 0f, 720f);
        if (pinned) Assert.Equal(1f, p.Direction.Length(), 0.01f);
    }

    [Theory]
    // Far off it keeps its natural size.
    [InlineData(0.1f, 60f, 12.47f)]
    // Driven at, it stops at a tenth of the screen.
    [InlineData(0.1f, 1f, 72f)]
    [InlineData(0.1f, 0.01f, 72f)]
    // Without a limit it grows as it comes close.
    [InlineData(0f, 1f, 748.2f)]
    public void The_clock_in_the_road_keeps_a_readable_size(float fraction, float depth, float expected)
    {
        var text = new TextMesh { characterSize = 1.2f, maxScreenFraction = fraction };
        float focal = 720f / (2f * MathF.Tan(60f * MathF.PI / 360f));
        float px = text.ScreenLineHeight(focal, depth, 720f);
        Assert.Equal(expected, px, 0.5f);
    }

    [Fact]
    public void The_levels_time_trial_clock_is_limited_and_shown_beside_the_level_clock_with_the_mission_told()
    {
        using var g = Play(1, mode: 2);
        var clock = g.Scene.Find("TimeTrialClock")!.GetComponent<TextMesh>()!;
        Assert.InRange(clock.maxScreenFraction, 0.01f, 0.15f);
        Assert.Equal(GameplayScript.ObjectiveTimeTrial, g.Text("objectivetext"));
        Assert.Equal(global::Parkline.Game.Content.Levels.LevelCatalogue.All[0].Objective, g.Text(GuidanceHud.BriefName));
        Assert.True(g.Active(GuidanceHud.TrialName));
        g.Host.Seconds(2f);
        Assert.Equal(ClockText.Of(TimeTrialScript.currenttime), g.Text("TrialText"));
        Assert.Equal("Drive to the bus stop", g.Text(GuidanceHud.StepName));
    }

    [Fact]
    public void Free_mode_tells_the_mission_in_the_briefing_only_once_and_shows_no_time_trial_line()
    {
        using var g = Play(1, mode: 1);
        Assert.Equal(global::Parkline.Game.Content.Levels.LevelCatalogue.All[0].Objective, g.Text("objectivetext"));
        Assert.False(g.Active(GuidanceHud.BriefName));
        Assert.False(g.Active(GuidanceHud.TrialName));
    }

    [Fact]
    public void The_minimap_draws_the_roads_the_stop_zones_and_the_goal_where_it_lies()
    {
        using var g = Play(5);
        var map = g.Single<Minimap>();
        Assert.True(map.RoadCount >= 2, $"{map.RoadCount} roads");
        Assert.Equal(2, map.StopZoneCount);

        using var h = Play(1);
        map = h.Single<Minimap>();
        // The straight, the ten slabs of the bend and the side street at least.
        Assert.True(map.RoadCount >= 12, $"{map.RoadCount} roads");
        StopAt(h, new Vector3(3f, 0f, 30f), 0f);
        h.Host.Frame();
        h.Host.Frame();
        // The stop is 25 m north: its dot sits above the map's middle, not on its edge.
        var dot = map.GoalDot!.Value;
        var size = h.Host.Engine.Ui.RectOf(map.map!)!.Value;
        Assert.False(map.GoalPinned);
        Assert.True(dot.Y < size.Height / 2f - 10f);
        Assert.Equal(size.Width / 2f, dot.X, 3f);
        // Facing north, the arrow's tip points up the map.
        Assert.True(map.HeadingTip.Y < size.Height / 2f);

        // Far from the goal, the dot is held on the map's edge.
        StopAt(h, new Vector3(3f, 0f, -300f), 0f);
        h.Host.Frame();
        h.Host.Frame();
        Assert.True(map.GoalPinned);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Guidance_stays_clear_of_every_button_of_the_level(int level)
    {
        using var g = Play(level, mode: 3);
        var ui = g.Host.Engine.Ui;
        var guidance = new[] { "GoalStepPlate", GuidanceHud.TrialName, GuidanceHud.MapName, GuidanceHud.PromptName };
        var buttons = new List<Button>();
        g.Scene.FindObjectsOfType(buttons);
        foreach (var name in guidance)
        {
            var o = g.Scene.FindIncludingInactive(name)!;
            var r = ui.RectOf(o.GetComponent<UiRect>()!)!.Value;
            foreach (var b in buttons)
            {
                if (ui.RectOf(b) is not { } br || b.GetComponentInParent<Canvas>() != o.GetComponentInParent<Canvas>()) continue;
                // The dialogs' buttons lie over everything by design; only the HUD's count.
                if (!b.transform.IsChildOf(g.Scene.Find("HUD")!.transform)) continue;
                bool overlap = r.X < br.XMax && br.X < r.XMax && r.Y < br.YMax && br.Y < r.YMax;
                Assert.False(overlap, $"{name} covers {b.name}");
            }
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(9, 2)]
    public void The_guidance_of_a_running_level_allocates_nothing_per_frame(int level, int mode)
    {
        using var g = Play(level, mode);
        var tracker = Tracker(g);
        // Clock and distance texts are each built once, the first time they are shown; build them all up front so
        // that what is measured is the frames, not the first showing of a value.
        for (int t = 0; t < 1200; t++) { ClockText.Of(t); MetreText.Of(t); }
        g.Host.Seconds(3f);
        Assert.True(tracker.HasGoal);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Long enough for the clocks to pass whole seconds and the distance whole metres.
        for (int i = 0; i < 150; i++) g.Host.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Marker(g).Shown);
        Assert.Equal(0, allocated);
    }
}
