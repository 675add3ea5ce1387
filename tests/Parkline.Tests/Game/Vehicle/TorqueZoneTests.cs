/*
 * Checks the trigger zone that twists the selected vehicle for a limited time after a tagged
 * collider enters. Build makes a small scene with two weightless bodies, a zone turned by 90° and
 * a recorder on each body. The tests then deliver trigger reports by hand and let game time run.
 * TorqueWindow reads the recorded steps back as the first and last moment of torque. The selected
 * number has to be stored before the level loads, and Build does it in that order.
 */
using System.Numerics;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Vehicle;

[Collection(GameState.Name)]
public class TorqueZoneTests
{
    sealed record Rig(TorqueScript Zone, PushRecorder[] Cars, BoxCollider Vehicle);

    static Rig Build(GameFixture g, int? selectedBus)
    {
        // With null nothing is stored, which gives the case of a player without a selection.
        if (selectedBus is int n) g.Prefs.SetInt(PrefKeys.SelectedBus, n);
        // Filled in by the scene callback below, which has to run within LoadLevel because the rig
        // is used right after it.
        Rig rig = null!;
        g.LoadLevel(1, f =>
        {
            var scene = f.Scene;
            var cars = scene.Create(TorqueScript.CarsName);
            var bodies = new RigidBody[2];
            for (int i = 0; i < 2; i++)
            {
                bodies[i] = scene.Create("Car" + (i + 1), cars.transform).AddComponent<RigidBody>();
                bodies[i].useGravity = false;
            }
            // The collider hangs under the second car whichever number is selected. Tests that
            // store 1 therefore also show that the zone goes by the stored number and not by the
            // car that touched it.
            var vehicleCollider = scene.Create("CarBody", cars.transform.GetChild(1)).AddComponent<BoxCollider>();
            vehicleCollider.gameObject.tag = TorqueScript.VehicleTag;

            var zoneObject = scene.Create("TorqueZone");
            // Away from the vehicles, so only the reports the test delivers count, not real overlaps.
            zoneObject.transform.position = new Vector3(0f, 0f, 50f);
            // Turned to face +x, so its right axis is −z.
            zoneObject.transform.eulerAngles = new Vector3(0f, 90f, 0f);
            var trigger = zoneObject.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            var zone = zoneObject.AddComponent<TorqueScript>();
            // Recorders after the zone, so they see each step's torque before the world takes it.
            var recorders = new PushRecorder[2];
            for (int i = 0; i < 2; i++)
            {
                recorders[i] = bodies[i].gameObject.AddComponent<PushRecorder>();
                recorders[i].Body = bodies[i];
            }
            rig = new Rig(zone, recorders, vehicleCollider);
        });
        // Drops the steps recorded while the level loaded, so what is left belongs to the test.
        foreach (var r in rig.Cars) r.Steps.Clear();
        return rig;
    }

    static (float First, float Last) TorqueWindow(PushRecorder car, Vector3 expected)
    {
        // NaN stands for no torque seen yet, and both ends stay NaN if there was none. Range
        // checks on them then fail, but a caller that ignores the result must check separately
        // that some torque was recorded.
        float first = float.NaN, last = float.NaN;
        foreach (var s in car.Steps)
        {
            if (s.Torque == Vector3.Zero) continue;
            Assert.True(Vector3.Distance(expected, s.Torque) < 0.05f, $"torque {s.Torque} is not {expected}");
            if (float.IsNaN(first)) first = s.Time;
            last = s.Time;
        }
        return (first, last);
    }

    [Fact]
    public void Zone_twists_the_chosen_vehicle_about_its_right_axis_from_a_tenth_to_nine_seconds_once_per_window()
    {
        using var g = new GameFixture(frameTime: 0.02f, vehicles: false);
        var rig = Build(g, 2);
        Assert.Equal(5000f, rig.Zone.val);

        float enteredAt = g.Time.time;
        g.Scene.SendTrigger(rig.Zone.gameObject, rig.Vehicle, TriggerPhase.Enter);
        g.Host.Seconds(5f);
        // A second entry inside the window does not stretch it.
        g.Scene.SendTrigger(rig.Zone.gameObject, rig.Vehicle, TriggerPhase.Enter);
        // 17 seconds in all. A window restarted by the entry at 5 s would last until 14 s, so it
        // would show up in the recording.
        g.Host.Seconds(12f);

        // The right axis is −z, so 5000 about it is (0, 0, −5000).
        var (first, last) = TorqueWindow(rig.Cars[1], new Vector3(0f, 0f, -5000f));
        // With steps of 0.02 s the torque may start one step after 0.1 s and end up to two steps
        // before 9 s. The extra 0.001 absorbs rounding.
        Assert.InRange(first - enteredAt, 0.1f - 0.001f, 0.1f + 0.021f);
        Assert.InRange(last - enteredAt, 9f - 0.041f, 9f + 0.001f);
        Assert.All(rig.Cars[0].Steps, s => Assert.Equal(Vector3.Zero, s.Torque));
        var log = g.Host.Log.Recent.ToList();
        // Both entries log all three words, the second one too, although it leaves the window's
        // length alone.
        Assert.Equal(2, log.Count(l => l == "torque"));
        Assert.Equal(2, log.Count(l => l == "torqueon"));
        Assert.Equal(2, log.Count(l => l == "torqueoff"));

        // After this call the torque is expected along +z, which is −2000 about the zone's right
        // axis: the other way round and weaker.
        rig.Zone.changetorque();
        rig.Cars[1].Steps.Clear();
        g.Scene.SendTrigger(rig.Zone.gameObject, rig.Vehicle, TriggerPhase.Enter);
        g.Host.Seconds(1f);
        TorqueWindow(rig.Cars[1], new Vector3(0f, 0f, 2000f));
        Assert.Contains(rig.Cars[1].Steps, s => s.Torque != Vector3.Zero);
    }

    [Fact]
    public void Pause_holds_the_window()
    {
        using var g = new GameFixture(frameTime: 0.02f, vehicles: false);
        var rig = Build(g, 1);
        g.Scene.SendTrigger(rig.Zone.gameObject, rig.Vehicle, TriggerPhase.Enter);
        g.Host.Seconds(1f);
        g.Time.timeScale = 0f;
        g.Host.Seconds(20f);
        Assert.True(rig.Zone.turn);
        g.Time.timeScale = 1f;
        // 1 s before the pause and 8.1 s after it make 9.1 s of game time, just past the end. Had
        // the 20 paused seconds counted, the window would have closed before the check above.
        g.Host.Seconds(8.1f);
        Assert.False(rig.Zone.turn);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("nitro")]
    [InlineData("Untagged")]
    public void Colliders_not_tagged_as_the_vehicle_do_nothing(string tag)
    {
        using var g = new GameFixture(frameTime: 0.02f, vehicles: false);
        var rig = Build(g, 1);
        rig.Vehicle.gameObject.tag = tag;
        g.Scene.SendTrigger(rig.Zone.gameObject, rig.Vehicle, TriggerPhase.Enter);
        g.Host.Seconds(2f);
        Assert.False(rig.Zone.turn);
        Assert.All(rig.Cars[0].Steps, s => Assert.Equal(Vector3.Zero, s.Torque));
        Assert.DoesNotContain("torque", g.Host.Log.Recent);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(5)]
    [InlineData(3)]
    public void No_vehicle_for_the_stored_number_leaves_the_zone_off_and_says_so_once(int? stored)
    {
        using var g = new GameFixture(frameTime: 0.02f, vehicles: false);
        var rig = Build(g, stored);
        Assert.Null(rig.Zone.rb);
        // Selects a second time by hand after the load. The message must still appear only once in
        // the log.
        rig.Zone.SelectedCar(stored ?? 0);
        g.Scene.SendTrigger(rig.Zone.gameObject, rig.Vehicle, TriggerPhase.Enter);
        g.Host.Seconds(2f);
        foreach (var car in rig.Cars) Assert.All(car.Steps, s => Assert.Equal(Vector3.Zero, s.Torque));
        Assert.Single(g.Host.Log.Recent, l => l.Contains("the torque zone is off"));
        Assert.DoesNotContain("torque", g.Host.Log.Recent);
    }
}
