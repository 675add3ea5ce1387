/*
 * Checks the switch between driving and walking: who is shown, which controls are on, what the
 * camera follows and which bodies are held. Most tests load an OnFootRig, call ExitCarClicked and
 * then EnterButtonClicked directly, and read the state that is left. The zone tests instead send
 * trigger phases by hand or let the physics raise them over a few frames. The last test uses level
 * 3 with its own driver, to check real walking with the keys.
 */
using System.Numerics;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;
using static Parkline.Tests.Game.Course.CourseKit;

namespace Parkline.Tests.Game.Missions;

/// <summary>
/// The game keeps static state, such as whether the level is complete, so the classes that share
/// this collection must not run in parallel.
/// </summary>
[Collection(GameState.Name)]
public class OnFootTests
{
    static FollowCamera Camera(GameFixture g) => g.Single<FollowCamera>();
    /// <summary>
    /// One of the gameplay buttons stands for the driving controls as a whole.
    /// </summary>
    static bool DrivingControlsShown(GameFixture g) => g.Single<GameplayScript>().GameButtons[3].activeSelf;

    [Fact]
    public void Getting_out_while_driving_stops_the_vehicle_where_it_is_and_puts_the_driver_beside_it()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        var rig = OnFootRig.Load(g);
        g.ClickOk();
        g.Host.Seconds(1f);
        var bus = rig.Vehicles[0].GetComponent<RigidBody>()!;
        bus.velocity = new Vector3(0f, 0f, 10f);
        g.Host.Frames(3);
        // Makes sure the bus is really moving, otherwise stopping it would prove nothing.
        Assert.True(bus.velocity.Length() > 5f);

        var before = bus.transform.position;
        rig.Exit.ExitCarClicked();

        Assert.Contains(ExitCarScript.ExitLog, g.Host.Log.Recent);
        Assert.False(g.Active("speedmeter"));
        Assert.True(rig.Player.activeSelf);
        Assert.True(rig.Joystick.activeSelf);
        Assert.False(rig.ExitButton.activeSelf);
        Assert.False(DrivingControlsShown(g));
        Assert.Same(rig.PlayerCom.transform, Camera(g).target);
        Assert.False(Camera(g).followVelocity);
        // All five bodies are held, not only that of the vehicle being left.
        for (int i = 0; i < 5; i++) Assert.True(rig.Vehicles[i].GetComponent<RigidBody>()!.isKinematic, $"vehicle {i + 1}");
        Assert.Equal(rig.Places[0].position, rig.Player.transform.position);

        // The drawn pose may trail the body by one step; after that step it holds still.
        g.Host.Frame();
        var stoppedAt = bus.transform.position;
        // At 10 m/s a step of 0.02 s covers 0.2 m, so the limit of 0.25 m allows one step of lag
        // but not two.
        Assert.True(Vector3.Distance(before, stoppedAt) < 0.25f, $"ran on from {before} to {stoppedAt}");
        g.Host.Seconds(1f);
        Assert.True(Vector3.Distance(stoppedAt, bus.transform.position) < 0.01f, $"moved from {stoppedAt} to {bus.transform.position}");
        Assert.True(bus.velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_vehicle_puts_the_driver_at_its_own_place_and_takes_the_camera_back(int bus)
    {
        // No frames are stepped in this test, so every change has to be made within the two clicks
        // themselves.
        using var g = new GameFixture();
        var rig = OnFootRig.Load(g, bus);
        g.ClickOk();
        rig.Exit.ExitCarClicked();
        Assert.Equal(rig.Places[bus - 1].position, rig.Player.transform.position);

        rig.Sit.EnterButtonClicked();
        Assert.Same(rig.Vehicles[bus - 1].transform, Camera(g).target);
        Assert.True(Camera(g).followVelocity);
        Assert.True(DrivingControlsShown(g));
        Assert.True(g.Active("speedmeter"));
        Assert.False(rig.Player.activeSelf);
        Assert.False(rig.Joystick.activeSelf);
        Assert.False(rig.EnterButton.activeSelf);
        Assert.True(rig.ExitButton.activeSelf);
        // Getting in frees all five again, matching the hold on getting out.
        for (int i = 0; i < 5; i++) Assert.False(rig.Vehicles[i].GetComponent<RigidBody>()!.isKinematic, $"vehicle {i + 1}");
    }

    /// <summary>
    /// One number above the range of 1 to 5 and one below it.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_number_with_no_vehicle_gets_out_and_in_as_vehicle_one(int stored)
    {
        using var g = new GameFixture();
        var rig = OnFootRig.Load(g, selectedBus: stored);
        g.ClickOk();
        rig.Exit.ExitCarClicked();
        // The stored number fell back to vehicle 1 when the level started: its place, its camera.
        Assert.Equal(rig.Places[0].position, rig.Player.transform.position);
        Assert.True(rig.Player.activeSelf);
        Assert.Same(rig.PlayerCom.transform, Camera(g).target);
        Assert.True(rig.Vehicles[0].GetComponent<RigidBody>()!.isKinematic);

        rig.Sit.EnterButtonClicked();
        Assert.Same(rig.Vehicles[0].transform, Camera(g).target);
        Assert.True(DrivingControlsShown(g));
        Assert.False(rig.Player.activeSelf);
        Assert.False(rig.Vehicles[0].GetComponent<RigidBody>()!.isKinematic);
    }

    /// <summary>
    /// The character fields are replaced after the level has started. Getting out must read them at
    /// the click, so a script that remembered the earlier walker would fail.
    /// </summary>
    [Fact]
    public void A_rewritten_character_is_the_one_that_gets_out_and_is_followed()
    {
        using var g = new GameFixture();
        var rig = OnFootRig.Load(g);
        g.ClickOk();
        var valet = g.Scene.Create("Valet");
        // Starts hidden so that being active afterwards can only come from getting out.
        valet.SetActive(false);
        var valetCom = g.Scene.Create("ValetCom", valet.transform);
        rig.Exit.player = valet;
        rig.Exit.playerCom = valetCom;

        rig.Exit.ExitCarClicked();
        Assert.True(valet.activeSelf);
        Assert.False(rig.Player.activeSelf);
        Assert.Same(valetCom.transform, Camera(g).target);
        Assert.Equal(rig.Places[0].position, valet.transform.position);
    }

    /// <summary>
    /// Entry shows the button, and logs, for the vehicle's tag alone, while staying shows it and
    /// leaving hides it for any tag. The phases are sent in order because each check builds on the
    /// state before it: with "Player", entry leaves the button hidden and the stay then shows it.
    /// </summary>
    [Theory]
    [InlineData("sitcar", true)]
    [InlineData("Player", false)]
    [InlineData("Untagged", false)]
    public void Only_the_vehicle_shows_the_enter_button_on_entry_but_anything_staying_or_leaving_counts(string tag, bool shownOnEntry)
    {
        using var g = new GameFixture();
        var rig = OnFootRig.Load(g);
        // The zone sits under the walker, who starts inactive, so he is switched on before
        // triggers are sent.
        rig.Player.SetActive(true);
        var other = Collider(g.Scene, "Thing", tag);

        g.Scene.SendTrigger(rig.Sit.gameObject, other, TriggerPhase.Enter);
        Assert.Equal(shownOnEntry, rig.EnterButton.activeSelf);
        Assert.Equal(shownOnEntry, g.Host.Log.Recent.Contains(PlayerSitInCar.HereLog));

        g.Scene.SendTrigger(rig.Sit.gameObject, other, TriggerPhase.Stay);
        Assert.True(rig.EnterButton.activeSelf);
        g.Scene.SendTrigger(rig.Sit.gameObject, other, TriggerPhase.Exit);
        Assert.False(rig.EnterButton.activeSelf);
    }

    [Fact]
    public void Walking_up_to_the_vehicle_offers_the_button_and_walking_away_takes_it_back()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        var rig = OnFootRig.Load(g);
        g.ClickOk();
        g.Host.Seconds(0.5f);
        rig.Exit.ExitCarClicked();
        // Out beside the bus: its cabin is inside the character's zone at the next step.
        var zone = rig.Sit.GetComponent<BoxCollider>()!;
        // The walker stands 2.5 m from the vehicle's middle line, so the zone is widened to reach
        // 1.5 m each way and raised to cabin height.
        zone.size = new Vector3(3f, 1f, 3f);
        zone.center = new Vector3(0f, 2f, 0f);
        g.Host.Frames(3);
        Assert.True(rig.EnterButton.activeSelf);
        Assert.Contains(PlayerSitInCar.HereLog, g.Host.Log.Recent);

        // Far enough to clear the bus; the frames after it give the physics time to report that
        // the zone was left.
        rig.Player.transform.position += new Vector3(-20f, 0f, 0f);
        g.Host.Frames(3);
        Assert.False(rig.EnterButton.activeSelf);
    }

    /// <summary>
    /// Getting in normally deactivates the zone together with the walker. Detached from him it
    /// stays live, so the stay phase turns the button on again although the click has just hidden
    /// it.
    /// </summary>
    [Fact]
    public void A_zone_that_stays_live_over_a_collider_offers_the_button_again_after_getting_in()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        var rig = OnFootRig.Load(g);
        g.ClickOk();
        // Here the zone stands on its own in the street, not on the character, and a post stands inside it.
        rig.Sit.transform.SetParent(null);
        rig.Sit.transform.position = new Vector3(40f, 1f, 0f);
        // Untagged on purpose: entry would ignore it, so the button can only come from the stay
        // phase.
        Collider(g.Scene, "Post", "Untagged").transform.position = new Vector3(40f, 1f, 0f);
        rig.Exit.ExitCarClicked();
        g.Host.Frames(2);
        Assert.True(rig.EnterButton.activeSelf);

        rig.Sit.EnterButtonClicked();
        Assert.False(rig.EnterButton.activeSelf);
        g.Host.Frames(2);
        Assert.True(rig.EnterButton.activeSelf);
    }

    [Fact]
    public void The_camera_follows_a_walker_close_behind_even_from_the_drivers_view_and_backs_off_again_for_the_bus()
    {
        using var g = new GameFixture();
        var rig = OnFootRig.Load(g);
        g.ClickOk();
        var cam = g.Single<Parkline.Game.Vehicle.MainCameraController>();
        float busDistance = Camera(g).distance;
        cam.mode = Parkline.Platform.Vehicles.FollowCamera.Mode.Fixed;
        // The changed mode moves the camera only when a frame runs, so the driver's view is read
        // after one.
        g.Host.Frame();
        var driverView = cam.transform.position;

        rig.Exit.ExitCarClicked();
        // Gives the camera time to travel to its place behind the walker before the distance is
        // measured.
        g.Host.Seconds(2f);
        Assert.Equal(Parkline.Game.Vehicle.MainCameraController.OnFootDistance, Camera(g).distance);
        Assert.True(busDistance > Camera(g).distance);
        float away = Vector3.Distance(cam.transform.position, rig.Player.transform.position);
        Assert.InRange(away, 4f, 8f);
        Assert.NotEqual(driverView, cam.transform.position);

        rig.Sit.EnterButtonClicked();
        g.Host.Frame();
        // The earlier distance must come back exactly, so it is compared without a tolerance.
        Assert.Equal(busDistance, Camera(g).distance);
    }

    [Fact]
    public void In_a_level_the_driver_walks_sideways_on_screen_with_the_joystick_while_the_view_holds_its_heading()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.Prefs.SetInt(PrefKeys.SelectedBus, 1);
        // Uses the level's own driver and exit button, found by name, instead of the rig.
        g.LoadLevel(3);
        g.ClickOk();
        g.Host.Seconds(1f);
        g.Click(nameof(ExitCarScript), nameof(ExitCarScript.ExitCarClicked));
        var driver = g.Scene.Find("Driver")!;
        g.Host.Seconds(1f);
        var cam = g.Scene.MainCamera!.transform;
        var lookBefore = cam.forward;
        var from = driver.transform.position;

        g.Host.Engine.Input.PressKey("D");
        g.Host.Seconds(2f);
        g.Host.Engine.Input.ReleaseKey("D");
        g.Host.Frames(2);

        var moved = driver.transform.position - from;
        // Measured along the camera's right, so only sideways movement on screen counts: more than
        // 3.5 m in 2 s is an average above 1.75 m/s.
        Assert.True(Vector3.Dot(moved, cam.right) > 3.5f, $"moved {moved}, camera right {cam.right}");
        // A dot of 0.99 between unit vectors allows a turn of about 8° in the view.
        Assert.True(Vector3.Dot(Vector3.Normalize(lookBefore), Vector3.Normalize(cam.forward)) > 0.99f, "the view swung round");
        // The default of 1 makes a missing value fail too: the joystick must have stored 0 after
        // the key was released.
        Assert.Equal(0f, g.Prefs.GetFloat(PrefKeys.JoyStickValX, 1f));
    }
}
