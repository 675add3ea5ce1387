/*
 * Covers the two ways traffic is halted, by a stop zone (carsstop) and by the player's vehicle
 * coming near a car (TrafficStop), and the delayed switching on of traffic colliders. Street loads
 * an on-foot scene and has Car build two traffic cars, so a test can tell an effect on one car
 * from an effect on both. Trigger events are sent by hand through Enter and SendTrigger, except in
 * the path test, where the moving car meets the zone itself. TrafficStop.TrafficCar is static, so
 * both stops share the car entered last.
 */
using System.Numerics;
using Parkline.Game.Effects;
using Parkline.Game.Missions;
using static Parkline.Tests.Game.Course.CourseKit;

namespace Parkline.Tests.Game.Missions;

[Collection(GameState.Name)]
public class TrafficStopTests
{
    sealed record TrafficCar(SceneObject Root, TrafficStop Stop, PathMover Mover, wheelrotation Wheels, BoxCollider Body,
        SceneObject Button, Image ButtonImage, SceneObject Place);

    /// <summary>A traffic car as a level builds one: path, trigger, turning wheels, its button and marked place.</summary>
    static TrafficCar Car(Scene scene, string name, Vector3 at, params Vector3[] path)
    {
        var root = scene.Create(name);
        root.tag = carsstop.TrafficTag;
        root.transform.position = at;
        var mover = root.AddComponent<PathMover>();
        mover.points = path;
        mover.speed = 5f;
        // The root carries two box colliders: this trigger, meant for the player's vehicle, and
        // the solid body below, which the tests send into stop zones.
        var zone = root.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(4f, 2f, 6f);
        var body = root.AddComponent<BoxCollider>();
        body.size = new Vector3(1.8f, 1.4f, 4f);
        body.center = new Vector3(0f, 0.7f, 0f);
        var wheels = root.AddComponent<wheelrotation>();
        wheels.wheelFL = scene.Create("FL", root.transform);
        wheels.wheelFR = scene.Create("FR", root.transform);
        wheels.wheelRL = scene.Create("RL", root.transform);
        wheels.wheelRR = scene.Create("RR", root.transform);
        var placeParent = scene.Create(TrafficStop.ParkingPathParentName, root.transform);
        var place = scene.Create("MarkedPlace", placeParent.transform);
        // The place and the button start hidden, so finding them active later proves that the stop
        // code showed them.
        place.SetActive(false);
        var button = scene.Create(name + " stop button");
        button.SetActive(false);
        var image = button.AddComponent<Image>();
        var stop = root.AddComponent<TrafficStop>();
        stop.stopcarButton = button;
        stop.stopcarbuttonimage = image;
        stop.parkingpath = place;
        stop.car = root;
        return new TrafficCar(root, stop, mover, wheels, body, button, image, place);
    }

    /// <summary>
    /// The cars stand 10 apart and their trigger boxes are 4 wide, so neither reaches into the
    /// other's zone. A second call in the same fixture loads the scene anew and destroys the cars
    /// of the first.
    /// </summary>
    static (OnFootRig Rig, TrafficCar A, TrafficCar B) Street(GameFixture g)
    {
        var rig = OnFootRig.Load(g);
        g.ClickOk();
        var a = Car(g.Scene, "Traffic A", new Vector3(-40f, 0f, 0f), new Vector3(-40f, 0f, 100f));
        var b = Car(g.Scene, "Traffic B", new Vector3(-50f, 0f, 0f), new Vector3(-50f, 0f, 100f));
        g.Host.Frame();
        return (rig, a, b);
    }

    static BoxCollider PlayerVehicle(GameFixture g) => Collider(g.Scene, "Cabin", TrafficStop.VehicleTag);

    [Fact]
    public void One_car_in_a_stop_zone_halts_itself_and_stands_every_cars_wheels_until_it_leaves()
    {
        using var g = new GameFixture();
        var (_, a, b) = Street(g);
        var zone = g.Scene.Create("StopLine").AddComponent<carsstop>();

        // The halt reaches the entering car alone, but the wheels are switched for both: B goes on
        // moving with its wheelrotation disabled.
        Enter(g.Scene, zone, a.Body);
        Assert.True(a.Mover.waiting);
        Assert.False(b.Mover.waiting);
        Assert.False(a.Wheels.enabled);
        Assert.False(b.Wheels.enabled);
        Assert.Contains(carsstop.EnterLog, g.Host.Log.Recent);
        Assert.Contains(carsstop.HaltLog, g.Host.Log.Recent);

        g.Scene.SendTrigger(zone.gameObject, a.Body, TriggerPhase.Exit);
        Assert.False(a.Mover.waiting);
        Assert.True(a.Wheels.enabled);
        Assert.True(b.Wheels.enabled);
    }

    /// <summary>
    /// The flag is true for the row whose tag the zone ignores, so no entry is logged there. The
    /// other row passes the tag check and logs the entry, but without a PathMover there is nothing
    /// to halt, so the halt log and the wheels stay untouched.
    /// </summary>
    [Theory]
    [InlineData("trafficstop", false)]
    [InlineData("sitcar", true)]
    public void What_cannot_be_halted_leaves_every_wheel_turning(string tag, bool tagged)
    {
        using var g = new GameFixture();
        var (_, a, b) = Street(g);
        var zone = g.Scene.Create("StopLine").AddComponent<carsstop>();
        // A lamp post tagged like traffic but with no path mover of its own, or the player's vehicle.
        Enter(g.Scene, zone, Collider(g.Scene, "Thing", tag));
        Assert.True(a.Wheels.enabled);
        Assert.True(b.Wheels.enabled);
        Assert.DoesNotContain(carsstop.HaltLog, g.Host.Log.Recent);
        Assert.Equal(!tagged, g.Host.Log.Recent.Contains(carsstop.EnterLog));
    }

    [Fact]
    public void Coming_up_to_a_car_halts_it_and_the_stop_button_acts_on_the_car_entered_last()
    {
        using var g = new GameFixture();
        var (rig, a, b) = Street(g);
        var cabin = PlayerVehicle(g);

        Enter(g.Scene, a.Stop, cabin);
        Assert.True(a.Mover.waiting);
        Assert.True(a.Button.activeSelf);
        // The car is remembered in a static field, so entering B below replaces A for A's own
        // button as well.
        Assert.Same(a.Root, TrafficStop.TrafficCar);
        Assert.False(a.Wheels.enabled);
        Assert.True(b.Wheels.enabled);
        Assert.Contains(TrafficStop.HaltedLog, g.Host.Log.Recent);

        Enter(g.Scene, b.Stop, cabin);
        Assert.Same(b.Root, TrafficStop.TrafficCar);

        // A's button, B's car: the car is the one entered last, the button and image hidden are A's.
        a.Stop.StopCarClicked();
        Assert.True(b.Place.activeSelf);
        Assert.False(a.Place.activeSelf);
        Assert.True(b.Mover.waiting);
        Assert.False(a.Button.activeSelf);
        Assert.False(a.ButtonImage.enabled);
        Assert.True(b.ButtonImage.enabled);
        // Stopping a car also takes the driver out of the vehicle: the player on foot appears, the
        // exit button goes, and ExitCarScript writes its log.
        Assert.True(rig.Player.activeSelf);
        Assert.False(rig.ExitButton.activeSelf);
        Assert.Contains(ExitCarScript.ExitLog, g.Host.Log.Recent);
        Assert.Contains(TrafficStop.StoppedLog, g.Host.Log.Recent);
    }

    [Fact]
    public void The_stop_button_does_nothing_before_any_car_was_entered_or_once_that_car_is_gone()
    {
        using var g = new GameFixture();
        var (rig, a, _) = Street(g);
        // Shown by hand, since no car was entered; a click that took effect would hide it again.
        a.Button.SetActive(true);
        a.Stop.StopCarClicked();
        Assert.True(a.Button.activeSelf);
        Assert.True(a.ButtonImage.enabled);
        Assert.False(rig.Player.activeSelf);
        Assert.DoesNotContain(TrafficStop.StoppedLog, g.Host.Log.Recent);

        // The car entered in the last scene went with it.
        Enter(g.Scene, a.Stop, PlayerVehicle(g));
        // The static field outlives the scene, so after this reload it may still refer to a
        // destroyed car. The click has to treat that like no car at all.
        var (rig2, a2, _) = Street(g);
        Assert.True(a.Root.IsDestroyed);
        a2.Stop.StopCarClicked();
        Assert.False(rig2.Player.activeSelf);
        Assert.False(a2.Place.activeSelf);
    }

    [Fact]
    public void Driving_away_always_lets_the_car_go_and_releases_a_stopped_one()
    {
        using var g = new GameFixture();
        var (_, a, _) = Street(g);
        var zone = g.Scene.Create("StopLine").AddComponent<carsstop>();
        var cabin = PlayerVehicle(g);

        // Halted by the zone and by the player: leaving resumes it although it still stands in the zone.
        Enter(g.Scene, zone, a.Body);
        Enter(g.Scene, a.Stop, cabin);
        // One exit from the car's own trigger must clear both halts; no exit is sent for the stop
        // zone.
        g.Scene.SendTrigger(a.Root, cabin, TriggerPhase.Exit);
        Assert.False(a.Mover.waiting);
        Assert.False(a.Button.activeSelf);
        Assert.True(a.Wheels.enabled);

        // Stopped with the button: driving away hides the place, lets the car go and brings the image back.
        Enter(g.Scene, a.Stop, cabin);
        a.Stop.StopCarClicked();
        Assert.True(a.Place.activeSelf);
        g.Scene.SendTrigger(a.Root, cabin, TriggerPhase.Exit);
        Assert.False(a.Place.activeSelf);
        Assert.False(a.Mover.waiting);
        Assert.True(a.ButtonImage.enabled);
    }

    [Fact]
    public void A_car_on_its_path_halts_at_a_live_stop_zone_and_drives_on_when_the_zone_goes_off()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        var (_, a, _) = Street(g);
        var zoneObject = g.Scene.Create("StopLine");
        zoneObject.transform.position = new Vector3(-40f, 0.7f, 20f);
        var zoneCollider = zoneObject.AddComponent<BoxCollider>();
        zoneCollider.isTrigger = true;
        zoneCollider.size = new Vector3(6f, 2f, 2f);
        zoneObject.AddComponent<carsstop>();

        g.Host.Seconds(6f);
        float haltedAt = a.Root.transform.position.Z;
        Assert.True(a.Mover.waiting);
        // The body reaches 2 ahead of the car's centre and the zone begins at Z 19, so contact
        // comes near Z 17. At speed 5 an unhalted car would be near Z 30 after these six seconds.
        Assert.InRange(haltedAt, 16f, 20f);
        Assert.False(a.Wheels.enabled);

        // Only the collider is disabled, as a traffic light does with its stop zones; the car must
        // be released without an exit event sent by the test.
        zoneCollider.enabled = false;
        g.Host.Seconds(2f);
        Assert.False(a.Mover.waiting);
        Assert.True(a.Root.transform.position.Z > haltedAt + 5f);
        Assert.True(a.Wheels.enabled);
    }

    [Fact]
    public void Traffic_colliders_come_on_a_second_after_the_start_and_wait_while_paused()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        OnFootRig.Load(g);
        var first = g.Scene.Create("Car 1").AddComponent<BoxCollider>();
        var second = g.Scene.Create("Car 2").AddComponent<BoxCollider>();
        first.enabled = second.enabled = false;
        var enabler = g.Scene.Create("TrafficColliders").AddComponent<EnableTrafficColliders>();
        enabler.trafficCars = [first, second];
        g.Host.Frame();
        // Three seconds pass at time scale 0, well over the one-second delay, so a timer running
        // on real time would already have switched the colliders on.
        g.Time.timeScale = 0f;
        g.Host.Seconds(3f);
        Assert.False(first.enabled);
        g.Time.timeScale = 1f;
        // With the one frame before the pause, about 0.92 s of game time has passed here, and
        // about 1.07 s after the next wait, so the two checks lie on either side of the one-second
        // mark.
        g.Host.Seconds(0.9f);
        Assert.False(first.enabled);
        Assert.False(second.enabled);
        g.Host.Seconds(0.15f);
        Assert.True(first.enabled);
        Assert.True(second.enabled);
    }
}
