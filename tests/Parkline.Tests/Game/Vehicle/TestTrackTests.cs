/*
 * Plays the TestTrack scene through its on-screen buttons with number 3 stored as the selected
 * vehicle. The test checks that the boat of the same number is the active one, then holds the
 * boat's controls and the vehicle's accelerator together for five seconds and reads each result
 * from its own source.
 */
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Vehicle;

[Collection(GameState.Name)]
public class TestTrackTests
{
    [Fact]
    public void Test_track_drives_a_vehicle_and_floats_the_matching_boat_on_its_own_controls()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.Prefs.SetInt(PrefKeys.SelectedBus, 3);
        g.Enter("TestTrack");
        g.ClickOk();
        Assert.Same(g.Scene.FindIncludingInactive("Boat3"), BoatManager.SelectedBoat);
        Assert.True(g.Active("Boat3"));
        Assert.False(g.Active("Boat1"));

        var boat = BoatManager.SelectedBoat!.GetComponent<BoatController>()!;
        var ahead = g.Host.ButtonNamed("BoatAheadButton")!;
        var right = g.Host.ButtonNamed("BoatRightButton")!;
        Assert.Null(g.Host.Press(ahead));
        Assert.Null(g.Host.Press(right));
        Assert.Equal(1f, boat.MyRaceInput);
        Assert.Equal(1f, boat.MySteerInput);
        var race = g.Host.ButtonNamed("RaceButton")!;
        Assert.Null(g.Host.Press(race));
        // Still out in the basin, short of the quay that keeps it in.
        g.Host.Seconds(5f);

        // The vehicle's motion is read from the stored speed and the boat's from its rigid body,
        // so one moving cannot hide the other standing still.
        Assert.True(g.Prefs.GetFloat(PrefKeys.BusSpeed, 0f) > 2f, "the minibus drives off");
        var body = boat.Body;
        Assert.InRange(body.position.Y, -0.5f, 1.5f);
        Assert.True(body.velocity.Length() > 1f, "the boat is under way");
        Assert.True(body.angularVelocity.Y > 0f, "right rudder turns it right");
        Assert.DoesNotContain(g.Host.Log.Recent, l => l.StartsWith("error:", StringComparison.Ordinal));

        // Only the ahead button is let go, so only the race input is expected back at 0.
        Assert.Null(g.Host.Release(ahead));
        Assert.Equal(0f, boat.MyRaceInput);
    }
}
