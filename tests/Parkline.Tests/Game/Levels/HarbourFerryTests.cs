/*
 * Plays level 6 with its boats: the choice of boat, the controls, the pier berth and the arcade
 * checkpoints. The choice goes into the preferences before the level loads, and the tests then act
 * on the static BoatManager.SelectedBoat through the Boat property. Waiting is done by running
 * frames until a condition holds or a limit in game seconds passes, with an assertion afterwards
 * to tell the two apart. The berth tests set the boat's position directly instead of sailing it
 * there from the start.
 */
using System.Numerics;
using Parkline.Game.Content.Levels;
using Parkline.Game.Content.Scenes;
using Parkline.Game.Missions;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Levels;

/// <summary>Level 6 as built: the boats are the level's vehicles, driven by the boat controls and taken by the berths.</summary>
[Collection(GameState.Name)]
public class HarbourFerryTests : IDisposable
{
    readonly GameFixture _g = new(frameTime: 1f / 60f);

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The preferences must be written before LoadLevel, since they decide which boat the level
    /// sets afloat. The vehicle number counts from 1, and the final click dismisses the opening
    /// dialog so that play can begin.
    /// </summary>
    void Enter(int vehicle)
    {
        _g.Prefs.SetInt(PrefKeys.SelectedMode, 1);
        _g.Prefs.SetInt(PrefKeys.SelectedBus, vehicle);
        _g.LoadLevel(6);
        _g.ClickOk();
    }

    /// <summary>
    /// Looked up afresh on each use, so it follows the boat of the level now loaded; it needs a
    /// level loaded first, as it does not check for null.
    /// </summary>
    RigidBody Boat => BoatManager.SelectedBoat!.GetComponent<RigidBody>()!;

    /// <summary>
    /// Runs whole frames until the game clock reaches the target, so 3 seconds is about 180 frames
    /// at this frame time. The clock must be advancing, or the loop would not end.
    /// </summary>
    void Seconds(float s)
    {
        float until = _g.Time.time + s;
        while (_g.Time.time < until) _g.Host.Frame();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_five_boats_are_the_children_of_Cars_and_the_entries_of_the_boat_manager_with_the_chosen_one_afloat(int vehicle)
    {
        Enter(vehicle);
        var cars = _g.Scene.FindWithTag("Cars")!;
        Assert.Equal("Cars", cars.name);
        var manager = _g.Single<BoatManager>();
        Assert.Equal(5, cars.transform.childCount);
        Assert.Equal(cars.transform.childCount, manager.Boats.Length);
        for (int i = 0; i < manager.Boats.Length; i++)
        {
            var boat = cars.transform.GetChild(i).gameObject;
            // The manager's entries and the children of Cars must keep the same order, since one
            // index is used for both.
            Assert.Same(boat, manager.Boats[i]);
            Assert.Equal("Player", boat.tag);
            Assert.NotNull(boat.GetComponent<BoatController>());
            // The choice counts from 1 and the index from 0: for vehicle 3 only the boat at index
            // 2 may be active.
            Assert.Equal(i == vehicle - 1, boat.activeSelf);
        }
        Assert.Same(manager.Boats[vehicle - 1], BoatManager.SelectedBoat);
        // No wheeled driving at all in a boat level.
        Assert.Null(_g.Scene.FindObjectOfType<VehicleInput>());
        Assert.Null(_g.Scene.FindObjectOfType<WheeledVehicle>());

        // Both berths take every boat, the ones left ashore too.
        var first = _g.Single<ParkingPositionScript>();
        Assert.All(manager.Boats, b => Assert.Contains(b, first.Buses));
        var final = _g.Scene.FindIncludingInactive("FinalPosition")!.GetComponent<FinalPositionScript>()!;
        Assert.All(manager.Boats, b => Assert.Contains(b, final.Buses));

        // Afloat at rest, a little above the water.
        Seconds(3f);
        // Checked only after three seconds of floating, so the boat has had time to settle from
        // wherever it was placed.
        Assert.InRange(Boat.position.Y, Level06HarbourFerry.WaterLevel, Level06HarbourFerry.WaterLevel + 1.5f);
    }

    [Fact]
    public void The_boat_controls_drive_the_chosen_boat_the_speedometer_reads_it_and_the_reset_rights_it()
    {
        Enter(2);
        var controller = BoatManager.SelectedBoat!.GetComponent<BoatController>()!;
        var ahead = _g.Host.ButtonNamed("BoatAheadButton")!;
        Assert.Null(_g.Host.Press(ahead));
        Assert.Equal(1f, controller.MyRaceInput);
        Seconds(4f);
        Assert.True(Boat.position.Z > 5f, $"the boat got to z = {Boat.position.Z}");
        float speed = _g.Prefs.GetFloat(PrefKeys.BusSpeed, 0f);
        // The speed falls back to 0 when the preference is missing, which lies outside this range,
        // so a boat that never reports its speed fails here.
        Assert.InRange(speed, 2f, 15f);
        // The display shows three times the speed without its sign, cut down to a whole number and
        // not rounded: a speed of 4.5 gives 13.5 and reads 13.
        Assert.Equal(((int)MathF.Abs(3f * speed)).ToString(System.Globalization.CultureInfo.InvariantCulture), _g.Text("SpeedText"), StringComparer.Ordinal);
        Assert.Null(_g.Host.Release(ahead));
        Assert.Equal(0f, controller.MyRaceInput);

        // Heeled over and spinning, the reset puts it level on its heading and stops it.
        Boat.rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.3f, 1.2f);
        Boat.angularVelocity = new Vector3(1f, 2f, 0f);
        _g.ClickNamed("ResetButton");
        var up = Vector3.Transform(Vector3.UnitY, Boat.rotation);
        // An up vector with Y above 0.999 leaves a tilt of less than about 2.6 degrees in any
        // direction.
        Assert.True(up.Y > 0.999f, $"up is {up}");
        var forward = Vector3.Transform(Vector3.UnitZ, Boat.rotation);
        Assert.Equal(0f, forward.Y, 3);
        Assert.Equal(Vector3.Zero, Boat.angularVelocity);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_boat_lying_still_in_the_pier_berth_on_the_waves_is_taken(int vehicle)
    {
        Enter(vehicle);
        var at = Level06HarbourFerry.PierBerthAt;
        // Only x and z are moved to the berth; the boat keeps its own height, so it stays afloat
        // instead of being dropped or sunk.
        Boat.position = new Vector3(at.X, Boat.position.Y, at.Z);
        Boat.rotation = Quaternion.Identity;
        Boat.velocity = Vector3.Zero;
        var first = _g.Single<ParkingPositionScript>();
        float from = _g.Time.time;
        while (!first.isReadyTostartParking && _g.Time.time - from < 3f) _g.Host.Frame();
        Assert.True(first.isReadyTostartParking, $"boat {vehicle} was not taken");
    }

    [Fact]
    public void A_boat_sweeping_past_the_pier_berth_under_way_is_not_taken()
    {
        Enter(1);
        var at = Level06HarbourFerry.PierBerthAt;
        // Starting 30 units short gives the boat room to gather speed, so it is well under way
        // when it reaches the berth.
        Boat.position = new Vector3(at.X, Boat.position.Y, at.Z - 30f);
        Boat.rotation = Quaternion.Identity;
        var first = _g.Single<ParkingPositionScript>();
        float inside = 0f;
        _g.Host.Engine.Input.PressKey("I");
        float from = _g.Time.time;
        // Ends 12 units beyond the berth, or after 20 seconds if the boat never gets that far.
        while (Boat.position.Z < at.Z + 12f && _g.Time.time - from < 20f)
        {
            _g.Host.Frame();
            if (first.isInParkingPosition) inside += _g.Time.deltaTime;
        }
        _g.Host.Engine.Input.ReleaseKey("I");
        // Proves the boat really was over the berth for a while. Without this, the checks below
        // would also pass for a boat that missed the berth altogether.
        Assert.True(inside > 1.2f, $"the boat spent only {inside:0.00} s over the berth");
        Assert.False(first.isReadyTostartParking);
        Assert.False(Boat.isKinematic);
    }

    [Fact]
    public void The_pier_berth_locks_the_boat_and_lets_it_go_once_the_passenger_is_aboard()
    {
        Enter(1);
        var at = Level06HarbourFerry.PierBerthAt;
        // Placed 0.6 to the side and 1 short on purpose: starting at the exact centre, the
        // position checks below would pass even if the berth never snapped the boat into place.
        Boat.position = new Vector3(at.X + 0.6f, Boat.position.Y, at.Z - 1f);
        Boat.velocity = Vector3.Zero;
        var first = _g.Single<ParkingPositionScript>();
        float from = _g.Time.time;
        while (!first.isReadyTostartParking && _g.Time.time - from < 3f) _g.Host.Frame();
        Assert.True(first.isReadyTostartParking);
        // A kinematic body is no longer moved by forces, so waves and engine cannot shift the boat
        // while the passenger boards.
        Assert.True(Boat.isKinematic);
        var snapped = BoatManager.SelectedBoat!.transform.position;
        Assert.Equal(at.X, snapped.X, 3);
        Assert.Equal(at.Z, snapped.Z, 3);
        Assert.True(_g.Active("ParkingCamera"));

        _g.Click(nameof(ParkingPositionScript), nameof(ParkingPositionScript.DoorOpenButtonClicked));
        // The start time is taken again so that boarding gets its own ten seconds, whatever the
        // berthing used up.
        from = _g.Time.time;
        while (!_g.Active("FinalPosition") && _g.Time.time - from < 10f) _g.Host.Frame();
        Assert.True(_g.Active("FinalPosition"), "the passenger never boarded");
        Assert.False(Boat.isKinematic);
        Assert.True(_g.Active("Main Camera"));
        // The search includes inactive objects, so null means the first berth has left the scene
        // and is not merely hidden.
        Assert.Null(_g.Scene.FindIncludingInactive("ParkingPosition"));
    }

    [Fact]
    public void In_arcade_the_ferry_walks_the_checkpoint_chain_across_the_harbour()
    {
        // Repeats the steps of Enter by hand because that helper writes mode 1, while the
        // checkpoints are wanted in mode 3.
        _g.Prefs.SetInt(PrefKeys.SelectedMode, 3);
        _g.Prefs.SetInt(PrefKeys.SelectedBus, 4);
        _g.LoadLevel(6);
        _g.ClickOk();
        Assert.All(_g.Single<BoatManager>().Boats, b => Assert.NotNull(b.GetComponent<Parkline.Game.Play.CheckPointScript>()));
        Assert.True(_g.Active("Checkpoint1"));
        Assert.False(_g.Active("Checkpoint2"));
        // The button stays held and the rudder is not touched, so the first gate has to lie on the
        // boat's straight course from its start.
        Assert.Null(_g.Host.Press(_g.Host.ButtonNamed("BoatAheadButton")!));
        float from = _g.Time.time;
        while (_g.Active("Checkpoint1") && _g.Time.time - from < 10f) _g.Host.Frame();
        Assert.False(_g.Active("Checkpoint1"), $"the ferry never passed the first gate; it is at z = {Boat.position.Z:0.0}");
        Assert.True(_g.Active("Checkpoint2"));
    }

    [Fact]
    public void With_the_steering_scheme_the_rudder_bar_stands_in_for_the_two_rudder_buttons()
    {
        // Set ahead of Enter, because the level is loaded there and has to come up with this
        // control scheme.
        _g.Prefs.SetInt(PrefKeys.Controls, 1);
        Enter(1);
        Assert.True(_g.Active("RudderBar"));
        Assert.False(_g.Active("BoatLeftButton"));
        Assert.False(_g.Active("BoatRightButton"));
        var controller = BoatManager.SelectedBoat!.GetComponent<BoatController>()!;
        var right = _g.Host.ButtonNamed("RudderRightButton")!;
        Assert.Null(_g.Host.Press(right));
        // Steering runs from -1 for left to 1 for right, and must return to 0 on release or the
        // boat would go on turning.
        Assert.Equal(1f, controller.MySteerInput);
        Assert.Null(_g.Host.Release(right));
        Assert.Equal(0f, controller.MySteerInput);
        Assert.Null(_g.Host.Press(_g.Host.ButtonNamed("RudderLeftButton")!));
        Assert.Equal(-1f, controller.MySteerInput);
    }
}
