/*
 * Checks the rules of holding, locking and handing over by counting frames on the entrance bay,
 * the valet and the final spot, wired to plain objects. Fixture stores the chosen vehicle, Build
 * wires a Rig while the level loads, and the tests then send trigger reports instead of driving
 * anything into place. At 0.0625 s a frame, sixteen frames make a full hold. The bay and the spot
 * share four bodies, of which the stored vehicle number picks the one to lock. The final spot
 * stays shut until parkingboyscripthandler has run, so tests that need it open call that first.
 */
using System.Numerics;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;
using static Parkline.Tests.Game.Course.CourseKit;

namespace Parkline.Tests.Game.Missions;

/// <summary>The valet mission's three components on a bare level: entrance bay, valet, final spot.</summary>
[Collection(RunsAlone.Name)]
public class HotelValetTests
{
    // A frame time whose sums are exact in floats: sixteen frames fill a hold to exactly 1.
    const float Frame = 0.0625f;

    /// <summary>
    /// Handles to what Build creates, so tests can read the state directly. The fields are
    /// required: a part that Build forgets to pass on fails to compile instead of turning up as
    /// null in a test.
    /// </summary>
    sealed class Rig
    {
        public required HotelParkingScript Bay;
        public required ParkingboyScript Valet;
        public required Hotelfinallparking Spot;
        public required Image BayImage, SpotImage;
        /// <summary>
        /// Index i belongs to vehicle i + 1, here and in Coms: vehicle 2 has Bodies[1], and Coms[1]
        /// is that car's child.
        /// </summary>
        public required RigidBody[] Bodies;
        public required SceneObject[] Coms;
        public required FollowCamera Camera;
        public required SceneObject MainRig, SpotPath;
    }

    /// <summary>
    /// The name matters, because the tests look the object up by it through g.Active and
    /// g.Host.Object. The flag sets the state the mission is expected to change.
    /// </summary>
    static SceneObject Obj(Scene s, string name, bool active = true)
    {
        var o = s.Create(name);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Starts hidden and empty, the same state a reset bay returns to, so a later change can only
    /// come from a hold.
    /// </summary>
    static Image FilledImage(Scene s, string name)
    {
        var image = s.Create(name).AddComponent<Image>();
        image.enabled = false;
        image.fillAmount = 0f;
        return image;
    }

    /// <summary>Level 2 (no mission of its own) with the three components wired to plain objects.</summary>
    static Rig Build(GameFixture g)
    {
        // Filled in by the callback, which runs before LoadLevel returns; that is why rig can be
        // used right after it.
        Rig rig = null!;
        g.LoadLevel(2, f =>
        {
            var s = f.Scene;
            var camera = FollowCamera(s);
            var bodies = new RigidBody[4];
            var coms = new SceneObject[4];
            for (int i = 0; i < 4; i++)
            {
                var car = s.Create("Car" + (i + 1));
                bodies[i] = car.AddComponent<RigidBody>();
                bodies[i].isKinematic = true; // the rig's cars float in the air: kept still
                coms[i] = s.Create("Com", car.transform);
            }
            var bayImage = FilledImage(s, "BayImage");
            // The triggers stand apart from each other and from the loose colliders a test makes at the origin:
            // only the reports a test sends reach them.
            var bayObject = s.Create("HotelEntrance");
            bayObject.transform.position = new Vector3(1000f, 0f, 0f);
            bayObject.AddComponent<BoxCollider>().isTrigger = true;
            // The fields are set before the component joins the object, so it is never attached
            // half wired.
            var bay = bayObject.AddComponent(new HotelParkingScript
            {
                parkingimage = bayImage,
                car1 = bodies[0],
                car2 = bodies[1],
                car3 = bodies[2],
                car4 = bodies[3],
                parkingimageobject = Obj(s, "BaySign"),
                exitcarbutton = Obj(s, "ExitCar", false),
                hotelparkingpath = Obj(s, "HotelPath"),
                hotelparkingobjectivedialouge = Obj(s, "HotelObjective", false),
                parkingboypath = Obj(s, "ValetPath", false),
            });
            var valetObject = s.Create("ValetPost");
            valetObject.transform.position = new Vector3(2000f, 0f, 0f);
            valetObject.AddComponent<BoxCollider>().isTrigger = true;
            // The valet's trigger starts off. Confirming the bay's objective switches it on, and
            // the handover switches it off again.
            valetObject.GetComponent<BoxCollider>()!.enabled = false;
            // The valet gets the very path object the bay holds: the bay shows it when the vehicle
            // is taken, and the handover hides it. Two separate objects would leave the path lit.
            var valet = valetObject.AddComponent(new ParkingboyScript
            {
                fakeparkingboy = Obj(s, "FakeValet"),
                parkingboyoriginal = Obj(s, "Valet", false),
                myplayer = Obj(s, "Walker"),
                parkingboydialouge = Obj(s, "ValetDialog", false),
                parkingboycamerapivot = Obj(s, "ValetPivot"),
                parkingboypath = bay.parkingboypath,
                finalparkingpath = Obj(s, "FinalPath", false),
                parkingboyoriginalcom = Obj(s, "ValetCom"),
                arrow = Obj(s, "ValetArrow", false),
                parkingcharacters = Obj(s, "HandoverFigures", false),
                parkingcamera = Obj(s, "HandoverCamera", false),
                maincamerahandle = camera.gameObject,
                businessmankey = Obj(s, "BusinessmanKey", false),
                valletboykey = Obj(s, "ValetKey", false),
            });
            // Getting out begins as the walker's job. The handover rewrites player and playerCom
            // on this component, so one has to exist in the scene.
            s.Create("ExitCarScripts").AddComponent(new ExitCarScript { player = valet.myplayer, playerCom = Obj(s, "WalkerCom") });
            var spotImage = FilledImage(s, "SpotImage");
            var spotObject = s.Create("FinalSpot");
            spotObject.transform.position = new Vector3(3000f, 0f, 0f);
            // No field set on the spot below points at this path; what ties them together is the
            // name the component declares and the place under the spot.
            var spotPath = s.Create(Hotelfinallparking.ParkingPathName, spotObject.transform);
            var spot = spotObject.AddComponent(new Hotelfinallparking
            {
                parkingimage = spotImage,
                car1 = bodies[0].gameObject,
                car2 = bodies[1].gameObject,
                car3 = bodies[2].gameObject,
                car4 = bodies[3].gameObject,
                car1com = coms[0],
                car2com = coms[1],
                car3com = coms[2],
                car4com = coms[3],
            });
            rig = new Rig
            {
                Bay = bay,
                Valet = valet,
                Spot = spot,
                BayImage = bayImage,
                SpotImage = spotImage,
                Bodies = bodies,
                Coms = coms,
                Camera = camera,
                MainRig = camera.gameObject,
                SpotPath = spotPath,
            };
        });
        g.ClickOk();
        // The bodies are let go before a test starts, because the tests read isKinematic as the
        // sign that a bay has locked a vehicle.
        foreach (var b in rig.Bodies) b.isKinematic = false;
        return rig;
    }

    /// <summary>
    /// Call this before Build: the vehicle number has to be stored by the time the level loads.
    /// </summary>
    static GameFixture Fixture(int vehicle = 1)
    {
        var g = new GameFixture(frameTime: Frame, vehicles: false);
        g.Prefs.SetInt(PrefKeys.SelectedBus, vehicle);
        return g;
    }

    /// <summary>
    /// Sixteen frames are one second of game time at normal speed. With timeScale at 0 the frames
    /// still run but game time stands still, which the pause tests rely on.
    /// </summary>
    static void Frames(GameFixture g, int n)
    {
        for (int i = 0; i < n; i++) g.Host.Frame();
    }

    /// <summary>A cabin of the first vehicle: its body stands still (it only falls, in the rig) and faces the bays' way.</summary>
    static BoxCollider Cabin(GameFixture g, Rig r) => Collider(g.Scene, "Cabin", HotelParkingScript.SitCarTag, r.Bodies[0].transform);

    [Fact]
    public void Entrance_bay_is_taken_in_the_frame_that_fills_it()
    {
        using var g = Fixture();
        var r = Build(g);
        // A walker is ignored: only a collider tagged SitCarTag starts the hold.
        Enter(g.Scene, r.Bay, Collider(g.Scene, "Walker", "parkingboy"));
        Assert.False(r.Bay.isparkingtrue);
        Assert.False(r.BayImage.enabled);

        Enter(g.Scene, r.Bay, Cabin(g, r));
        Assert.True(r.Bay.isparkingtrue);
        Assert.True(r.BayImage.enabled);
        // Fifteen frames give 15 × 0.0625 = 0.9375, one short of full. The sum is exact in floats,
        // so no tolerance is needed.
        Frames(g, 15);
        Assert.Equal(0.9375f, r.BayImage.fillAmount);
        Assert.False(r.Bodies[0].isKinematic);
        Assert.False(g.Active("HotelObjective"));
        Assert.True(g.Active("LeftButton"));

        // The sixteenth frame reaches 1 and carries out the whole take at once: the lock, the
        // buttons, the paths and the dialog.
        g.Host.Frame();
        Assert.Equal(1f, r.BayImage.fillAmount);
        Assert.False(r.BayImage.enabled);
        Assert.True(r.Bodies[0].isKinematic);
        // Vehicle 1 is chosen, so its neighbour stays free.
        Assert.False(r.Bodies[1].isKinematic);
        Assert.False(g.Active("LeftButton"));
        Assert.False(g.Active("BaySign"));
        Assert.True(g.Active("ExitCar"));
        Assert.False(g.Active("HotelPath"));
        Assert.True(g.Active("ValetPath"));
        Assert.True(g.Active("HotelObjective"));

        // A frame that starts full does nothing: the dialog closed by hand stays closed.
        g.Host.Object("HotelObjective")!.SetActive(false);
        // Unlocked by hand, so that a second take would show up as a new lock.
        r.Bodies[0].isKinematic = false;
        Frames(g, 3);
        Assert.False(g.Active("HotelObjective"));
        Assert.False(r.Bodies[0].isKinematic);
    }

    /// <summary>
    /// Each bay gets one case that is too fast but straight, and one at a standstill but facing
    /// wrongly, so speed and heading are proven separately.
    /// </summary>
    [Theory]
    [InlineData(false, 6f, 0f)]
    [InlineData(false, 0f, 180f)]
    [InlineData(true, 6f, 0f)]
    [InlineData(true, 0f, 90f)]
    public void Neither_hotel_bay_is_held_by_a_vehicle_rolling_through_or_turned_away(bool finalSpot, float speed, float headingOff)
    {
        using var g = Fixture();
        var r = Build(g);
        // Without this the spot would stay empty because it is shut, and the case would pass for
        // the wrong reason.
        if (finalSpot) r.Valet.parkingboyscripthandler();
        Behaviour bay = finalSpot ? r.Spot : r.Bay;
        var image = finalSpot ? r.SpotImage : r.BayImage;
        var body = r.Bodies[0];
        Enter(g.Scene, bay, Cabin(g, r));
        // Thirty-two frames are twice a full hold, so even a hold at half the rate would have
        // filled.
        for (int i = 0; i < 32; i++)
        {
            // Heading and speed are set anew before each frame, because physics moves the free
            // body in between. The heading is turned from the bay's own: 90 degrees becomes half
            // of pi around the upright axis.
            body.rotation = bay.transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingOff * MathF.PI / 180f);
            body.velocity = bay.transform.forward * speed;
            g.Host.Frame();
        }
        Assert.Equal(0f, image.fillAmount);
        Assert.False(body.isKinematic);
        Assert.False(g.Active("HotelObjective"));
        Assert.False(r.Spot.IsInvoking(nameof(Hotelfinallparking.ShowgameComplete)));

        // Stopped and turned the bay's way, the same vehicle is held in a second.
        body.rotation = bay.transform.rotation;
        body.velocity = Vector3.Zero;
        // No new enter report is sent: the bay remembers the vehicle and starts counting once it
        // stands right. Exactly sixteen frames suffice, as nothing was gathered before.
        Frames(g, 16);
        Assert.True(body.isKinematic);
    }

    [Fact]
    public void Hold_waits_while_paused()
    {
        using var g = Fixture();
        var r = Build(g);
        Enter(g.Scene, r.Bay, Cabin(g, r));
        // Half a hold: 8 × 0.0625 = 0.5.
        Frames(g, 8);
        g.Time.timeScale = 0f;
        // Twenty frames would more than finish the hold if it counted frames; it adds game time,
        // which is zero here, so the image stays at 0.5.
        Frames(g, 20);
        Assert.Equal(0.5f, r.BayImage.fillAmount);
        Assert.False(g.Active("HotelObjective"));
        g.Time.timeScale = 1f;
        Frames(g, 8);
        Assert.True(g.Active("HotelObjective"));
    }

    [Fact]
    public void Any_collider_leaving_resets_the_entrance_bay_even_after_the_take()
    {
        using var g = Fixture();
        var r = Build(g);
        var cabin = Cabin(g, r);
        Enter(g.Scene, r.Bay, cabin);
        // A quarter of the hold is gathered, so the reset has something to wipe.
        Frames(g, 4);
        // Not the vehicle: a passer-by leaving resets the hold as well.
        g.Scene.SendTrigger(r.Bay.gameObject, Collider(g.Scene, "Crate", "Untagged"), TriggerPhase.Exit);
        Assert.False(r.Bay.isparkingtrue);
        Assert.Equal(0f, r.BayImage.fillAmount);
        Assert.False(r.BayImage.enabled);
        // The cabin never left, yet nothing fills: the crate's exit cleared the flag, and only a
        // new enter report sets it again.
        Frames(g, 10);
        Assert.Equal(0f, r.BayImage.fillAmount);
        Assert.False(g.Active("HotelObjective"));

        Enter(g.Scene, r.Bay, cabin);
        // The hold begins again from empty: sixteen frames are needed, not the twelve that were
        // left before the reset.
        Frames(g, 16);
        Assert.True(g.Active("HotelObjective"));
        Assert.True(g.Active("ValetPath"));

        // Leaving after the take brings back the guides to the bay and hides the way to the valet,
        // which is why a driver must not cross the trigger when getting out.
        g.Scene.SendTrigger(r.Bay.gameObject, cabin, TriggerPhase.Exit);
        Assert.Equal(0f, r.BayImage.fillAmount);
        Assert.True(g.Active("BaySign"));
        Assert.True(g.Active("HotelPath"));
        Assert.False(g.Active("ValetPath"));
        // The take is not repeated by itself.
        g.Host.Object("HotelObjective")!.SetActive(false);
        Frames(g, 10);
        Assert.False(g.Active("HotelObjective"));
        Assert.False(g.Active("ValetPath"));
    }

    /// <summary>
    /// The second number is the index of the body that must be locked, vehicle minus 1. For vehicle
    /// 5 it is -1, which matches no index, so the loops expect four free bodies.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, -1)]
    [InlineData(0, 0)]   // no vehicle: vehicle 1 is used
    public void Takes_lock_only_the_chosen_vehicle_and_none_outside_one_to_four(int vehicle, int locked)
    {
        using var g = Fixture(vehicle);
        var r = Build(g);
        // The cabin sits on the first body in each case, so a lock on another body shows that the
        // stored number decides, not the collider that came in.
        Enter(g.Scene, r.Bay, Cabin(g, r));
        Frames(g, 16);
        for (int i = 0; i < 4; i++) Assert.Equal(i == locked, r.Bodies[i].isKinematic);
        // The rest of the take runs whatever the number.
        Assert.True(g.Active("HotelObjective"));
        Assert.True(g.Active("ExitCar"));

        // Clears the entrance bay's lock, so what is found below was done by the final spot.
        foreach (var b in r.Bodies) b.isKinematic = false;
        r.Valet.parkingboyscripthandler();
        Enter(g.Scene, r.Spot, Cabin(g, r));
        Frames(g, 16);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == locked, r.Bodies[i].isKinematic);
            // The frame that fills the spot is also the first that turns the vehicle, so after
            // sixteen frames the chosen one has turned by one step and the others by nothing.
            Assert.Equal(i == locked ? Hotelfinallparking.TurnPerFrame : 0f, r.Coms[i].transform.eulerAngles.Y, 3);
        }
        Assert.False(g.Active(Hotelfinallparking.ParkingPathName));
        Assert.True(r.Spot.IsInvoking(nameof(Hotelfinallparking.ShowgameComplete)));
    }

    [Fact]
    public void Objective_ok_shows_the_pointer_and_wakes_the_valet()
    {
        using var g = Fixture();
        var r = Build(g);
        Enter(g.Scene, r.Bay, Cabin(g, r));
        Frames(g, 16);
        // Besides swapping the dialog for the arrow, this enables the valet's trigger, which has
        // been off since Build; until then a walker could not set it off.
        r.Bay.OKhotelparkingobjectivedialougeclicked();
        Assert.True(g.Active("ValetArrow"));
        Assert.False(g.Active("HotelObjective"));
        Assert.True(r.Valet.GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void Only_a_parkingboy_collider_opens_the_valet_dialog()
    {
        using var g = Fixture();
        var r = Build(g);
        // A vehicle at the valet's post must not open the dialog. The log line is a second sign
        // that the report was turned down.
        Enter(g.Scene, r.Valet, Collider(g.Scene, "Bus", HotelParkingScript.SitCarTag));
        Assert.False(g.Active("ValetDialog"));
        Assert.DoesNotContain("parking boy is here", g.Host.Log.Recent);

        Enter(g.Scene, r.Valet, Collider(g.Scene, "Walker", ParkingboyScript.ParkingboyTag));
        Assert.True(g.Active("ValetDialog"));
        Assert.Contains("parking boy is here", g.Host.Log.Recent);
    }

    [Fact]
    public void Handover_swaps_the_keys_after_a_moment_and_hands_over_after_three_seconds_waiting_while_paused()
    {
        using var g = Fixture();
        var r = Build(g);
        // Fetched before the handover, to be compared with the camera's target after it.
        var pivot = g.Host.Object("ValetPivot")!.transform;
        // From here the test sets by hand what the walk to the valet would have left behind:
        // triggers, path, arrow and dialog on. Anything already off could not show that the OK
        // switches it off.
        r.Bay.GetComponent<BoxCollider>()!.enabled = true;
        r.Valet.GetComponent<BoxCollider>()!.enabled = true;
        g.Host.Object("ValetPath")!.SetActive(true);
        g.Host.Object("ValetArrow")!.SetActive(true);
        g.Host.Object("ValetDialog")!.SetActive(true);

        r.Valet.parkingboyokbuttonclicked();
        Assert.True(g.Active("HandoverFigures"));
        Assert.True(g.Active("BusinessmanKey"));
        Assert.False(g.Active("ValetKey"));
        Assert.True(g.Active("HandoverCamera"));
        foreach (var name in new[] { "ValetDialog", "FakeValet", "Walker", "ValetPath", "ValetArrow" }) Assert.False(g.Active(name), name);
        Assert.False(r.Valet.GetComponent<BoxCollider>()!.enabled);
        // With both triggers off, neither the bay nor the valet's dialog can start again during
        // the handover.
        Assert.False(r.Bay.GetComponent<BoxCollider>()!.enabled);
        Assert.False(r.MainRig.activeSelf);

        // 1.0 s of game time, a pause of many frames, then 1.125 s and 1.25 s.
        Frames(g, 16);
        g.Time.timeScale = 0f;
        // Thirty frames would be 1.875 s at normal speed, enough for the swap if the wait ran on
        // while paused.
        Frames(g, 30);
        g.Time.timeScale = 1f;
        // Eighteen running frames make 1.125 s, still before the swap; two more make 1.25 s, just
        // after it. The swap therefore falls between those two times.
        Frames(g, 2);
        Assert.True(g.Active("BusinessmanKey"));
        Assert.False(g.Active("ValetKey"));
        Frames(g, 2);
        Assert.False(g.Active("BusinessmanKey"));
        Assert.True(g.Active("ValetKey"));

        // 2.25 s of game time since the OK, a pause, then 2.9375 s: still the handover.
        Frames(g, 16);
        g.Time.timeScale = 0f;
        Frames(g, 30);
        g.Time.timeScale = 1f;
        // Counting running frames only: 20 + 16 + 11 = 47, or 2.9375 s.
        Frames(g, 11);
        Assert.True(g.Active("HandoverCamera"));
        Assert.False(g.Active("Valet"));
        Assert.False(r.MainRig.activeSelf);
        // Frame 49 is at 3.0625 s, one frame past the three seconds.
        Frames(g, 2);
        Assert.False(g.Active("HandoverCamera"));
        Assert.True(r.MainRig.activeSelf);
        Assert.False(g.Active("HandoverFigures"));
        Assert.True(g.Active("Valet"));
        // The camera now follows the valet, and its rig is back on after being off during the
        // handover.
        Assert.Same(pivot, r.Camera.target);
        Assert.True(g.Active("FinalPath"));
        // Getting out from now on is the valet's.
        var exitCar = g.Single<ExitCarScript>();
        Assert.Same(r.Valet.parkingboyoriginal, exitCar.player);
        Assert.Same(r.Valet.parkingboyoriginalcom, exitCar.playerCom);
    }

    [Fact]
    public void Final_spot_waits_for_the_handover_and_then_holds_a_vehicle_already_standing_in_it()
    {
        using var g = Fixture();
        var r = Build(g);
        Enter(g.Scene, r.Spot, Cabin(g, r));
        // Three full holds' worth of frames. The spot notes the vehicle in Isfinalparking but
        // neither shows nor fills its image while it is shut.
        Frames(g, 48);
        Assert.True(r.Spot.Isfinalparking);
        Assert.False(r.SpotImage.enabled);
        Assert.Equal(0f, r.SpotImage.fillAmount);
        Assert.False(r.Bodies[0].isKinematic);
        Assert.True(r.SpotPath.activeSelf);
        Assert.False(r.Spot.IsInvoking(nameof(Hotelfinallparking.ShowgameComplete)));

        // The keys change hands: the spot is live, and the vehicle standing in it is held from empty.
        r.Valet.parkingboyscripthandler();
        // The image appears at once, inside the call, before another frame runs.
        Assert.True(r.SpotImage.enabled);
        // No second enter report is needed, and the 48 frames before do not count: fifteen frames
        // give 0.9375, a hold begun from 0.
        Frames(g, 15);
        Assert.Equal(0.9375f, r.SpotImage.fillAmount);
        Frames(g, 1);
        Assert.True(r.Bodies[0].isKinematic);
        Assert.False(r.SpotPath.activeSelf);
        Assert.True(r.Spot.IsInvoking(nameof(Hotelfinallparking.ShowgameComplete)));
    }

    [Fact]
    public void Parked_vehicle_turns_half_a_degree_every_rendered_frame_even_when_paused_and_the_level_completes_once()
    {
        using var g = Fixture(2);
        var r = Build(g);
        r.Valet.parkingboyscripthandler();
        // Switched on first, so the check below can see the parking switch it off.
        r.Camera.followVelocity = true;
        var com = r.Coms[1].transform;
        var cabin = Cabin(g, r);
        Enter(g.Scene, r.Spot, cabin);
        Frames(g, 15);
        // Fifteen frames fill but do not turn: turning waits for the full image.
        Assert.Equal(0f, com.eulerAngles.Y, 3);
        Assert.True(r.SpotPath.activeSelf);

        g.Host.Frame();
        // The completion delay is counted from this frame.
        float firstFull = g.Time.time;
        Assert.Equal(0.5f, com.eulerAngles.Y, 3);
        Assert.True(r.Bodies[1].isKinematic);
        Assert.False(r.Camera.followVelocity);
        Assert.False(r.SpotImage.enabled);
        Assert.False(r.SpotPath.activeSelf);
        Assert.False(g.Active("LeftButton"));

        g.Time.timeScale = 0f;
        Frames(g, 10);
        // Turning goes by frames, not time: 0.5 from the full frame plus 10 × 0.5 while paused is
        // 5.5 degrees.
        Assert.Equal(5.5f, com.eulerAngles.Y, 3);
        g.Time.timeScale = 1f;

        // Leaving stops the turn; the completion already asked for still comes, and a new hold asks for no other.
        g.Scene.SendTrigger(r.Spot.gameObject, cabin, TriggerPhase.Exit);
        Assert.Equal(0f, r.SpotImage.fillAmount);
        Frames(g, 4);
        Assert.Equal(5.5f, com.eulerAngles.Y, 3);
        Enter(g.Scene, r.Spot, cabin);
        // Fifteen frames refill without turning and the sixteenth adds one step: 5.5 + 0.5 = 6.
        Frames(g, 16);
        Assert.Equal(6f, com.eulerAngles.Y, 3);

        while (!GameplayScript.isGameComplete && g.Time.time - firstFull < 20f) g.Host.Frame();
        // The delay may run out between two frames, hence one frame of slack. A delay started anew
        // by the second hold would end 20 frames, or 1.25 s, later and miss the range.
        Assert.InRange(g.Time.time - firstFull, Hotelfinallparking.CompleteDelay, Hotelfinallparking.CompleteDelay + Frame);
        while (!g.Active("GameCompleteDialog")) g.Host.Frame();
        Assert.Equal(500, g.Prefs.GetInt(PrefKeys.UserCash));
        // Resumed long after: no second completion is waiting.
        g.Time.timeScale = 1f;
        // Eighty frames are 5 s, well beyond the 1.25 s by which a completion from the second hold
        // would trail the first.
        Frames(g, 80);
        Assert.Equal(500, g.Prefs.GetInt(PrefKeys.UserCash));
        // The sound's count backs up the cash: the completion ran once.
        Assert.Equal(1, g.Single<GameplayScript>().Scene_Sound("LevelCompleteSound").PlayCount);
    }

    [Fact]
    public void Holding_and_turning_allocate_nothing_per_frame()
    {
        using var g = Fixture();
        var r = Build(g);
        // The level around the rig has its own per-frame work; measure the components' frames alone.
        r.Valet.parkingboyscripthandler();
        // One cabin is reported to both places, so each component can be stepped on its own below
        // without running the level's frames.
        var cabin = Cabin(g, r);
        Enter(g.Scene, r.Bay, cabin);
        Enter(g.Scene, r.Spot, cabin);
        // Half a hold, then the steady frames of a held bay.
        for (int i = 0; i < 8; i++) r.Bay.Update();
        // The eight calls before this also get first-call work, such as compiling the method, out
        // of the way before the counter is read.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 6; i++) r.Bay.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Fourteen calls of 0.0625 make 0.875. The range proves that the measured calls were
        // really filling and had not returned early.
        Assert.InRange(r.BayImage.fillAmount, 0.8f, 0.9f);

        // Past the first full frame (the one that asks for the completion), the parked frames.
        for (int i = 0; i < 20; i++) r.Spot.Update();
        // Sixteen of the twenty calls fill the spot; the sixteenth and the four after it turn the
        // vehicle, about 2.5 degrees in all.
        float turned = r.Coms[0].transform.eulerAngles.Y;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) r.Spot.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Thirty steps of half a degree are 15 degrees, which shows that the measured calls did
        // turn the vehicle.
        Assert.Equal(turned + 30 * Hotelfinallparking.TurnPerFrame, r.Coms[0].transform.eulerAngles.Y, 2);
    }
}
