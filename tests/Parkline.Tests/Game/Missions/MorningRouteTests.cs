/*
 * Plays level 1 frame by frame in a fresh GameFixture per test, checking how the first bay takes a
 * vehicle, how its passenger boards, and how the final bay completes the level. Preferences are
 * written before LoadLevel, and the start dialog is dismissed before any driving. A test then
 * either places the vehicle with StopAt, steers it with a pilot, or runs the Route script. Until
 * advances simulated time to the expected state and fails past its limit, so the waits don't
 * depend on the speed of the machine.
 */
using System.Numerics;
using Parkline.Game.Content;
using Parkline.Game.Content.Levels;
using Parkline.Game.Content.Scenes;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Missions;

/// <summary>Level 1 as built, with its physics: the bays, the passengers' real walks and their drop-off triggers.</summary>
[Collection(GameState.Name)]
public class MorningRouteTests
{
    /// <summary>
    /// Steps frames until the condition holds and returns the simulated seconds spent. The
    /// condition is tested before each frame, so one that already holds returns 0 without stepping.
    /// </summary>
    static float Until(GameFixture g, Func<bool> done, float limit)
    {
        float from = g.Time.time;
        while (!done() && g.Time.time - from < limit) g.Host.Frame();
        // Asked again after the loop, so a condition that comes true on the very last frame still
        // passes.
        Assert.True(done(), $"did not happen within {limit} s");
        return g.Time.time - from;
    }

    /// <summary>Sets the vehicle down over a bay, at rest, as a careful driver would stop there.</summary>
    static void StopAt(WheeledVehicle bus, Vector3 bay, float heading)
    {
        // The bay's own height is ignored: 0.3 m leaves the vehicle just above the street to
        // settle on its wheels.
        bus.transform.position = new Vector3(bay.X, 0.3f, bay.Z);
        bus.transform.eulerAngles = new Vector3(0f, heading, 0f);
        var body = bus.GetComponent<RigidBody>()!;
        // Moving the transform doesn't make the vehicle stand still. Without clearing both
        // velocities it could roll on through the bay, and a bay does not take a vehicle passing
        // at speed.
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_route_plays_through_from_the_first_bay_to_the_completion(int vehicle)
    {
        using var g = new GameFixture(frameTime: 0.02f);
        // Only level 1 is open at the start, which is what lets the check for 2 at the end prove
        // that completion opened the next one.
        g.Prefs.SetInt(PrefKeys.SelectedMode, 1);
        g.Prefs.SetInt(PrefKeys.TotalLevels(1), 1);
        g.Prefs.SetInt(PrefKeys.CurrentLevelOf(1), 1);
        g.Prefs.SetInt(PrefKeys.SelectedBus, vehicle);
        g.LoadLevel(1);
        g.ClickOk();

        var first = g.Single<ParkingPositionScript>();
        // The final bay starts inactive, so an ordinary search by active objects is not relied on
        // here.
        var finalBay = g.Scene.FindIncludingInactive("FinalPosition")!;
        Assert.False(finalBay.activeSelf);
        Assert.False(g.Active("parkingImage"));
        var walker = first.transform.Find(ParkingBay.CharactersName)!.GetChild(0).gameObject;
        Assert.Equal(ParkingBay.PassengerTag, walker.tag);
        // The passenger's walk is driven by this component; while it is disabled nobody boards,
        // however long the bus waits.
        Assert.False(walker.GetComponent<PathMover>()!.enabled);
        // The default vehicle starts some way short of the first stop.
        var bus = g.Single<VehicleManager>().CurrentVehicle!;
        Assert.InRange(Vector3.Distance(bus.transform.position, Level01MorningRoute.FirstBayAt), 30f, 80f);

        StopAt(bus, Level01MorningRoute.FirstBayAt, 0f);
        // The bay raises its flag some time after the vehicle stops, not at once, hence a wait
        // with a short limit instead of a direct assertion.
        Until(g, () => first.isReadyTostartParking, 2f);
        Assert.True(g.Active("ParkingCamera"));
        Assert.True(g.Active("OpenGateButton"));
        Assert.False(g.Active("Main Camera"));

        g.Click(nameof(ParkingPositionScript), nameof(ParkingPositionScript.DoorOpenButtonClicked));
        Assert.False(g.Active("OpenGateButton"));
        // The final bay switching on is the sign that boarding is over. The wait allows 15 s but
        // the range ends at 10 s, so a slow walk fails with its measured time, and the lower bound
        // of 1 s rejects a passenger who jumps aboard.
        float boarding = Until(g, () => finalBay.activeSelf, 15f);
        Assert.InRange(boarding, 1f, 10f);
        Assert.False(walker.activeSelf);
        // One more frame lets the removal of the first bay take effect before it is checked.
        g.Host.Frame();
        Assert.True(first.IsDestroyed);
        // The people waiting for a later bus are not part of the bay and stay at the stop.
        Assert.True(g.Scene.Find("WaitingAtTheStop") is { } waiting && waiting.transform.childCount > 0);
        Assert.True(g.Active("Main Camera"));
        // The bay held the bus during boarding; it has to be released here or the player could not
        // drive on.
        Assert.False(bus.GetComponent<RigidBody>()!.isKinematic);

        var final = finalBay.GetComponent<FinalPositionScript>()!;
        // This bay faces east, so the bus needs heading 90; a bay refuses a vehicle turned too far
        // from its own way.
        StopAt(bus, Level01MorningRoute.FinalBayAt, 90f);
        Until(g, () => final.isReadyTostartParking, 2f);
        Assert.True(g.Active("FinalParkingCamera"));
        Until(g, () => final.Characters!.activeSelf, 1.6f);
        Until(g, () => GameplayScript.isGameComplete, 15f);
        Assert.Equal(500, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.Equal(2, g.Prefs.GetInt(PrefKeys.TotalLevels(1)));
        // The dialog appears a little after the game counts as complete, so it gets its own wait.
        Until(g, () => g.Active("GameCompleteDialog"), 2.5f);
        Assert.True(bus.GetComponent<RigidBody>()!.isKinematic);
        Assert.True(g.Active("FinalParkingCamera"));
    }

    /// <summary>
    /// Proves that being over the bay is not enough to be taken. The vehicle crosses it at cruising
    /// speed and must come out still free, with the main camera on.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Driving_past_the_first_stop_at_a_cruise_does_not_take_it(int vehicle)
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.Prefs.SetInt(PrefKeys.SelectedBus, vehicle);
        g.LoadLevel(1);
        g.ClickOk();
        var first = g.Single<ParkingPositionScript>();
        var bus = g.Single<VehicleManager>().CurrentVehicle!;
        var body = bus.GetComponent<RigidBody>()!;
        // In line with the stop down the street, then up it and on past the stop without a pause there.
        StopAt(bus, new Vector3(Level01MorningRoute.FirstBayAt.X, 0f, 5f), 0f);
        var pilot = g.Drive([new(Level01MorningRoute.FirstBayAt.X, 40f), new(Level01MorningRoute.FirstBayAt.X, 110f)]);
        pilot.cruiseSpeed = 9f;
        // The slowest speed starts at the largest float, so it would pass its check if the bay was
        // never crossed. The check on time inside comes first to rule that out.
        float inside = 0f, slowest = float.MaxValue;
        // The limit is on the level's clock, not on time since the drive began; a stuck vehicle
        // ends the loop and fails the assertions below.
        while (!pilot.Arrived && g.Time.time < 60f)
        {
            g.Host.Frame();
            if (!first.isInParkingPosition) continue;
            inside += g.Time.deltaTime;
            // Only ground speed counts, so bouncing on the springs is left out: 3 m/s across and 4
            // m/s along give 5.
            var v = body.velocity;
            slowest = MathF.Min(slowest, MathF.Sqrt(v.X * v.X + v.Z * v.Z));
        }
        Assert.True(inside > 0.3f, "the drive never passed over the bay");
        Assert.True(slowest > 5f, $"the pass slowed to {slowest:0.0} m/s over the bay");
        Assert.False(first.isReadyTostartParking);
        Assert.False(body.isKinematic);
        Assert.True(g.Active("Main Camera"));
        Assert.True(body.position.Z > Level01MorningRoute.FirstBayAt.Z + 30f, "the vehicle was held back at the bay");
    }

    /// <summary>
    /// Headings of 0 and -15 are taken, 90 and 180 refused. The last assertion compares rotations
    /// by the absolute quaternion dot, the cosine of half the angle between them: about 0.71 at 90°
    /// and 0 at 180°, against 1 if the bay had snapped the vehicle round.
    /// </summary>
    [Theory]
    [InlineData(5, 180f, false)]
    [InlineData(1, 180f, false)]
    [InlineData(3, 90f, false)]
    [InlineData(5, 0f, true)]
    [InlineData(2, 0f, true)]
    [InlineData(4, -15f, true)]
    public void A_vehicle_stopped_in_the_first_stop_is_taken_only_facing_the_stop_s_way(int vehicle, float heading, bool taken)
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.Prefs.SetInt(PrefKeys.SelectedBus, vehicle);
        g.LoadLevel(1);
        g.ClickOk();
        var first = g.Single<ParkingPositionScript>();
        var bus = g.Single<VehicleManager>().CurrentVehicle!;
        StopAt(bus, Level01MorningRoute.FirstBayAt, heading);
        // Until can't be used here because it fails when nothing happens, which is the expected
        // result in the refused rows. They run the full 3 s.
        float from = g.Time.time;
        while (!first.isReadyTostartParking && g.Time.time - from < 3f) g.Host.Frame();
        // Without this, a vehicle that missed the bay would look the same as one refused for its
        // heading.
        Assert.True(first.isInParkingPosition, "the vehicle is not over the bay: the test proves nothing");
        Assert.Equal(taken, first.isReadyTostartParking);
        // Not taken, it is not spun round to the bay's heading either.
        if (!taken) Assert.InRange(MathF.Abs(Quaternion.Dot(bus.transform.rotation, first.transform.rotation)), 0f, 0.99f);
    }

    // The route as a player drives it: up to the stop, where the bus stops and the bay takes it, the door, then round
    // the bend to the final stop.
    const string Route = """
        frames 1
        click ObjectiveDialogScript.OkButtonClicked
        drive 3,30 3,55
        seconds 1.5
        expect-range BusSpeed -0.05 0.05
        click ParkingPositionScript.DoorOpenButtonClicked
        seconds 6
        drive 3,100 3,116 5,125.5 10.5,131 18,133 40,133 60,133
        seconds 9
        expect-active GameCompleteDialog true
        """;

    /// <summary>
    /// Mode 3 is the arcade row and mode 1 the one without gates. ClickOk is not called because
    /// Route clicks the dialog itself.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Only_arcade_shows_the_chain_and_driving_the_route_passes_every_gate_in_turn(int mode)
    {
        using var g = new GameFixture(frameTime: 1f / 60f);
        // Registered before the run so that the runner knows the game's own steps.
        GameScriptSteps.Register();
        g.Prefs.SetInt(PrefKeys.SelectedMode, mode);
        g.LoadLevel(1);
        var chain = g.Scene.FindIncludingInactive(CheckPointScript.ParentName)!;
        // Copied to an array up front, since arcade removes gates from the chain during the drive
        // and the last assertions still need all of them.
        var gates = chain.transform.children.Select(t => t.gameObject).ToArray();
        // With a single gate, the check that the later ones are hidden would pass without testing
        // anything.
        Assert.True(gates.Length > 1);
        var bus = g.Single<VehicleManager>().CurrentVehicle!;
        Assert.Equal(mode == 3, bus.GetComponent<CheckPointScript>() is not null);
        Assert.Equal(mode == 3, chain.activeSelf);
        Assert.Equal(mode == 3, gates[0].activeSelf);
        Assert.All(gates.Skip(1), gate => Assert.False(gate.activeSelf));

        var result = new ScriptRunner { Echo = false }.Run(g.Host, Route, TextWriter.Null);
        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message);
        Assert.DoesNotContain(g.Host.Log.Recent, line => line.StartsWith("error:", StringComparison.Ordinal));
        // Arcade takes every gate off the chain as it is passed; elsewhere the chain is never touched.
        Assert.Equal(mode == 3 ? 0 : gates.Length, chain.transform.childCount);
        Assert.All(gates, gate => Assert.False(gate.activeSelf));
    }

    [Theory]
    [InlineData("O")]
    [InlineData("E")]
    public void The_door_key_opens_the_door_once_the_bay_has_taken_the_bus(string key)
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.LoadLevel(1);
        g.ClickOk();
        var first = g.Single<ParkingPositionScript>();
        // The passenger's mover stands for the door here: opening the door is what enables it.
        var walker = first.transform.Find(ParkingBay.CharactersName)!.GetChild(0).gameObject.GetComponent<PathMover>()!;
        var runner = new ScriptRunner { Echo = false };

        // Before the take the door button is not on screen, and its key does nothing.
        Assert.Equal(ScriptResult.Passed, runner.Run(g.Host, $"key {key}", TextWriter.Null).ExitCode);
        Assert.False(walker.enabled);

        StopAt(g.Single<VehicleManager>().CurrentVehicle!, Level01MorningRoute.FirstBayAt, 0f);
        Until(g, () => first.isReadyTostartParking, 2f);
        var result = runner.Run(g.Host, $"key {key}", TextWriter.Null);
        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message);
        // Checked straight after the script returns, with no wait, so the key press itself must
        // start the walk.
        Assert.True(walker.enabled);
        Assert.False(g.Active("OpenGateButton"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_garage_vehicle_drives_the_route_round_the_bend_and_wins(int vehicle)
    {
        using var g = new GameFixture(frameTime: 1f / 60f);
        GameScriptSteps.Register();
        g.Prefs.SetInt(PrefKeys.SelectedBus, vehicle);
        g.LoadLevel(1);
        var result = new ScriptRunner { Echo = false }.Run(g.Host, Route, TextWriter.Null);
        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message);
        // The preference counts vehicles from 1 and the index from 0. A number without a vehicle
        // falls back to the first one, so this check makes sure the intended vehicle did the
        // driving.
        Assert.Equal(vehicle - 1, g.Single<VehicleManager>().CurrentIndex);
    }
}

