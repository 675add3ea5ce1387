/*
 * Tests VehicleNitro on a bare car made in code rather than on a level's own vehicle. Build makes
 * the car, gauge, flames and pickup and returns them as a Rig; each test then presses the nitro
 * button or sends pickup triggers, runs frames and reads what PushRecorder logged, along with the
 * view angle, gauge, light and flames. Expected numbers are rates multiplied by the frame time
 * given to the fixture, so changing a frame time means working them out again.
 */
using System.Numerics;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Vehicle;

[Collection(GameState.Name)]
public class NitroTests
{
    /// <summary>
    /// Holds the objects of one test car, so that tests can read and change them directly. The
    /// fixture belongs to the test that created it, and the test disposes it, not the rig.
    /// </summary>
    sealed class Rig
    {
        public required GameFixture Game;
        public required VehicleNitro Nitro;
        public required RigidBody Body;
        public required PushRecorder Pushes;
        public required Camera Camera;
        public required Image Gauge;
        public required SceneObject Burner1, Burner2;
        public required BoxCollider Pickup;
        public Scene Scene => Game.Scene;
        public void Frame() => Game.Host.Frame();
        public void Frames(int n) => Game.Host.Frames(n);
        /// <summary>
        /// Sends the trigger message straight to the car's object. No driving or overlap is needed,
        /// and the test decides how many frames pass between entering and leaving.
        /// </summary>
        public void EnterPickup() => Scene.SendTrigger(Nitro.gameObject, Pickup, TriggerPhase.Enter);
        public void LeavePickup() => Scene.SendTrigger(Nitro.gameObject, Pickup, TriggerPhase.Exit);
    }

    // One physics step per frame keeps the per-step and per-frame rates easy to count.
    static Rig Build(GameFixture g, VehicleNitro.Mode mode = VehicleNitro.Mode.Acceleration, float gauge = 1f)
    {
        g.LoadLevel(1);
        var scene = g.Scene;
        var camera = scene.MainCamera!;
        camera.fieldOfView = 60f;

        var car = scene.Create("Car");
        // Turned a quarter, so a push along a fixed world z axis would be told apart from one
        // along the car's own forward.
        car.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        var body = car.AddComponent<RigidBody>();
        // The car has no wheels or ground under it. Without gravity it does not fall, and falling
        // speed cannot count towards the speed limit.
        body.useGravity = false;
        var burner1 = scene.Create("AfterBurner1", car.transform).Inactive();
        var burner2 = scene.Create("AfterBurner2", car.transform).Inactive();
        var gaugeImage = scene.Create("NitroBar").AddComponent<Image>();
        gaugeImage.fillAmount = gauge;
        gaugeImage.enabled = false;

        var nitro = new VehicleNitro
        {
            mode = mode,
            startLook = 60f,
            EndLook = 80f,
            nitrobar = gaugeImage,
            Car1AfterBurner1 = burner1,
            Car1AfterBurner2 = burner2,
        };
        car.AddComponent(nitro);
        var pushes = car.AddComponent<PushRecorder>();
        pushes.Body = body;

        var pickupObject = scene.Create("NitroPickup");
        pickupObject.tag = VehicleNitro.PickupTag;
        pickupObject.AddComponent<MeshRenderer>();
        var pickup = pickupObject.AddComponent<BoxCollider>();
        pickup.isTrigger = true;

        // One frame lets the new components start. What the recorder logged in it is thrown away,
        // so counts in the tests begin at zero.
        g.Host.Frame();
        pushes.Steps.Clear();
        pushes.FrameVelocityChanges.Clear();
        return new Rig
        {
            Game = g,
            Nitro = nitro,
            Body = body,
            Pushes = pushes,
            Camera = camera,
            Gauge = gaugeImage,
            Burner1 = burner1,
            Burner2 = burner2,
            Pickup = pickup,
        };
    }

    [Fact]
    public void Held_button_pushes_forward_widens_the_view_at_40_a_second_and_it_narrows_at_60_after_release()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        var r = Build(g);

        r.Nitro.NitroButtonClickedDown1();
        r.Frames(10);
        Assert.Equal(10, r.Pushes.Steps.Count);
        foreach (var step in r.Pushes.Steps)
        {
            // Forward of a vehicle turned 90° is +x.
            Assert.Equal(10f, step.Acceleration.X, 3);
            Assert.Equal(0f, step.Acceleration.Z, 3);
        }
        // 40 degrees a second is 0.8 per 0.02 s frame, so ten frames take the view from 60 to 68.
        Assert.Equal(60f + 10 * 0.8f, r.Camera.fieldOfView, 2);
        // Twenty more frames would add 16 and reach 84, so an exact 80 shows the cap at EndLook.
        r.Frames(20);
        Assert.Equal(80f, r.Camera.fieldOfView);
        // The button alone never lights the flames.
        Assert.False(r.Burner1.activeSelf);
        // The gauge loses 0.3 a second: 30 frames are 0.6 s, which leaves 0.82.
        Assert.Equal(1f - 30 * 0.02f * 0.3f, r.Gauge.fillAmount, 3);

        // At the speed limit the push stops but the view stays wide while the button is held.
        r.Body.velocity = new Vector3(50f, 0f, 0f);
        r.Pushes.Steps.Clear();
        r.Frames(5);
        Assert.All(r.Pushes.Steps, s => Assert.Equal(Vector3.Zero, s.Acceleration));
        Assert.Equal(80f, r.Camera.fieldOfView);
        Assert.True(r.Nitro.isNitro);

        // The limit takes hold at 50 itself. Just below it the push is back at its full 10, with
        // no tapering off.
        r.Body.velocity = new Vector3(49.9f, 0f, 0f);
        r.Pushes.Steps.Clear();
        r.Frame();
        Assert.Equal(10f, r.Pushes.Steps[0].Acceleration.X, 3);

        r.Nitro.NitroButtonClickedUp1();
        r.Frame();
        Assert.Equal(80f - 1.2f, r.Camera.fieldOfView, 2);
        r.Frames(15);
        // Narrowing takes 1.2 a frame, so 16 frames give 60.8. The 17th would pass 60 and reach
        // 59.6, and must stop at 60 exactly.
        Assert.Equal(80f - 16 * 1.2f, r.Camera.fieldOfView, 2);
        r.Frame();
        Assert.Equal(60f, r.Camera.fieldOfView);
        r.Frames(5);
        Assert.Equal(60f, r.Camera.fieldOfView);
    }

    [Fact]
    public void A_view_narrower_than_normal_is_raised_to_it_in_one_step()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        var r = Build(g);
        // No button is pressed, so the idle handling makes the correction. At the widening rate of
        // 0.8 a frame the missing 20 degrees would take 25 frames, not one.
        r.Camera.fieldOfView = 40f;
        r.Frame();
        Assert.Equal(60f, r.Camera.fieldOfView);
    }

    [Fact]
    public void Pickup_boost_refills_lights_flares_and_runs_a_third_of_ten_seconds_after_leaving()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        var r = Build(g, gauge: 0f);
        Assert.Equal(1f, r.Scene.RenderSettings.ambientIntensity);

        r.EnterPickup();
        Assert.True(r.Nitro.NitroClicked);
        Assert.True(r.Gauge.enabled);
        Assert.True(r.Burner1.activeSelf && r.Burner2.activeSelf);
        // Only the picture goes at entry. The object stays active until the car leaves, because
        // leaving is what starts the end of the boost.
        Assert.False(r.Pickup.gameObject.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(r.Pickup.gameObject.activeSelf);

        // Empty to full in under a tenth of a second.
        r.Frames(5);
        Assert.True(r.Gauge.fillAmount > 0.99f, $"gauge {r.Gauge.fillAmount}");
        r.Frames(16);
        // 1 + 5 per second, capped at 3 once it gets there (0.4 s, a frame more for rounding).
        Assert.Equal(3f, r.Scene.RenderSettings.ambientIntensity);

        r.LeavePickup();
        Assert.False(r.Pickup.gameObject.activeSelf);
        float leftAt = g.Time.time;
        // The glow holds for about half a second after leaving: at 24 frames (0.48 s) it is still
        // full, at 26 (0.52 s) it has begun to fade.
        r.Frames(24);
        Assert.Equal(3f, r.Scene.RenderSettings.ambientIntensity);
        r.Frames(2);
        Assert.True(r.Scene.RenderSettings.ambientIntensity < 3f);
        r.Frames(60);
        Assert.Equal(1f, r.Scene.RenderSettings.ambientIntensity);

        while (r.Nitro.NitroClicked && g.Time.time - leftAt < 5f) r.Frame();
        // The loop gives up after 5 s of game time, so a boost that does not end fails here
        // instead of hanging the run.
        Assert.False(r.Nitro.NitroClicked);
        // A full gauge draining 0.3 a second lasts 1 / 0.3 = 3.33 s from leaving the pickup. The
        // 0.05 s either way is two and a half frames.
        Assert.InRange(g.Time.time - leftAt, 10f / 3f - 0.05f, 10f / 3f + 0.05f);
        // The flames are put out in the frame after the boost ends, not in the same one.
        Assert.True(r.Burner1.activeSelf);
        r.Frame();
        Assert.False(r.Burner1.activeSelf || r.Burner2.activeSelf);
    }

    [Fact]
    public void Release_during_a_pickup_boost_ends_it_and_puts_the_flames_out()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        var r = Build(g);
        r.EnterPickup();
        r.Frames(3);
        r.LeavePickup();
        r.Frames(3);
        // Only 0.06 s have passed since leaving, far less than the 3.33 s a full gauge lasts, so
        // the release is what ends the boost.
        r.Nitro.NitroButtonClickedUp1();
        r.Pushes.Steps.Clear();
        r.Frame();
        Assert.False(r.Nitro.NitroClicked);
        Assert.Equal(Vector3.Zero, r.Pushes.Steps[0].Acceleration);
        Assert.False(r.Burner1.activeSelf || r.Burner2.activeSelf);
    }

    [Fact]
    public void Empty_gauge_cancels_a_press_until_a_release_disarms_the_stop()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        var r = Build(g, gauge: 0.5f);
        // The gauge has just run dry with the stop still armed (as at the end of a pickup boost).
        r.Gauge.fillAmount = 0f;
        r.Nitro.isnitrofinish = true;
        r.Nitro.NitroButtonClickedDown1();
        r.Frame();
        Assert.False(r.Nitro.NitroClicked);
        Assert.False(r.Nitro.isnitrofinish);

        // Releasing leaves the stop disarmed, so the second press holds although the gauge is
        // empty: all 30 frames get the full push.
        r.Nitro.NitroButtonClickedUp1();
        r.Nitro.NitroButtonClickedDown1();
        r.Pushes.Steps.Clear();
        r.Frames(30);
        Assert.True(r.Nitro.NitroClicked);
        Assert.Equal(0f, r.Gauge.fillAmount);
        Assert.All(r.Pushes.Steps, s => Assert.Equal(10f, s.Acceleration.X, 3));

        // The next pickup arms the stop again: full on exit, then the boost runs dry by itself.
        r.EnterPickup();
        r.Frames(5);
        r.LeavePickup();
        // 180 frames are 3.6 s, a little more than the 3.33 s of a full gauge. The button is not
        // released in between, so the boost has to end by itself.
        r.Frames(180);
        Assert.False(r.Nitro.NitroClicked);
    }

    [Fact]
    public void Impulse_mode_pushes_every_frame_below_the_limit_without_widening_and_keeps_the_flames()
    {
        using var g = new GameFixture(frameTime: 0.01f);
        var r = Build(g, VehicleNitro.Mode.Impulse);
        r.EnterPickup();
        r.LeavePickup();
        r.Frames(10);
        Assert.Equal(10, r.Pushes.FrameVelocityChanges.Count);
        Assert.All(r.Pushes.FrameVelocityChanges, v => Assert.Equal(10f, v.X, 3));
        // In this mode the push is logged as a change of velocity per frame, and the per-step
        // acceleration stays zero.
        Assert.All(r.Pushes.Steps, s => Assert.Equal(Vector3.Zero, s.Acceleration));
        Assert.Equal(60f, r.Camera.fieldOfView);

        // This motion is across the car, whose forward is +x. The push stops all the same, so the
        // limit looks at total speed and not at forward speed.
        r.Body.velocity = new Vector3(0f, 0f, -50f);
        r.Pushes.FrameVelocityChanges.Clear();
        r.Frames(3);
        Assert.All(r.Pushes.FrameVelocityChanges, v => Assert.Equal(Vector3.Zero, v));

        r.Nitro.NitroButtonClickedUp1();
        r.Frames(3);
        Assert.True(r.Burner1.activeSelf && r.Burner2.activeSelf);
    }

    [Fact]
    public void Other_tags_leave_the_boost_alone()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        // A half-full gauge can show both filling and draining, so an unchanged 0.5 rules out
        // either.
        var r = Build(g, gauge: 0.5f);
        r.Pickup.gameObject.tag = "checkpoint";
        r.EnterPickup();
        r.LeavePickup();
        r.Frames(3);
        Assert.False(r.Nitro.NitroClicked);
        Assert.True(r.Pickup.gameObject.activeSelf);
        Assert.False(r.Burner1.activeSelf);
        Assert.Equal(0.5f, r.Gauge.fillAmount);
    }
}
