/*
 * Steps a bus-stop scene frame by frame to check how a bay is held, taken and released, and how
 * the final bay then ends the level. The path under test is fixed: the vehicle enters the first
 * bay, stands until the image is full, the door sends a passenger, the drop-off raises a count,
 * and the first bay releases the vehicles and switches on the final one. Triggers are sent by hand
 * through Enter, so a test decides which collider arrives and when. The helpers build on each
 * other, from TakeFirst to ToFinalRelease to ToFinalTake, because the final bay is inactive until
 * the first one lets go. Both passenger counts are static, so what one bay sees can come from
 * another.
 */
using System.Numerics;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Tests.Platform;
using static Parkline.Tests.Game.Course.CourseKit;

namespace Parkline.Tests.Game.Missions;

/// <summary>
/// The tests read and write static members such as PassengerCount and isGameComplete, so a test
/// running beside them could change a result midway.
/// </summary>
[Collection(RunsAlone.Name)]
public class BusStopTests
{
    static void Frames(GameFixture g, int n)
    {
        for (int i = 0; i < n; i++) g.Host.Frame();
    }

    /// <summary>
    /// Compares by distance, within a millimetre, because snapped positions carry float rounding
    /// that exact equality would reject.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, saw {actual}");
    }

    /// <summary>Holds the player's vehicle in the first bay until it is taken.</summary>
    static void TakeFirst(GameFixture g, BusStopRig r)
    {
        r.EnterFirst(g);
        // The condition is a lambda so that it is read afresh after each frame. The hold time that
        // comes back is dropped here; the tests that care about timing call HoldUntilTaken
        // themselves.
        BusStopRig.HoldUntilTaken(g, () => r.First.isReadyTostartParking);
    }

    [Fact]
    public void Hold_fills_in_a_second_of_game_time_and_the_take_comes_the_frame_after_it_is_full()
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        // At start the bay takes the first four vehicles of "Cars" and keeps the designer's fifth.
        Assert.Equal<SceneObject?>(r.Cars, r.First.Buses);

        r.EnterFirst(g);
        Assert.True(r.First.isInParkingPosition);
        Assert.True(r.Image.gameObject.activeSelf);
        float from = g.Time.time;
        // The flag is checked before each frame, so a take at any fill below 1 fails. The 1.1 s
        // bound ends the loop if the image never fills.
        while (r.Image.fillAmount < 1f)
        {
            Assert.False(r.First.isReadyTostartParking);
            g.Host.Frame();
            Assert.True(g.Time.time - from < 1.1f, "the hold takes longer than a second");
        }
        // The fill grows in whole frames and rounding can move the last step, so the hold may end
        // one frame to either side of the second.
        Assert.InRange(g.Time.time - from, 1f - BusStopRig.Frame - 1e-3f, 1f + BusStopRig.Frame + 1e-3f);
        // Full, but not taken until the next frame finds it full.
        Assert.False(r.First.isReadyTostartParking);
        Assert.True(r.MainCamera.activeSelf);

        g.Host.Frame();
        Assert.True(r.First.isReadyTostartParking);
        // The take empties the image but leaves it showing, since the vehicle is still inside the
        // bay; leaving is what hides it.
        Assert.Equal(0f, r.Image.fillAmount);
        Assert.True(r.Image.gameObject.activeSelf);
        Assert.False(r.MainCamera.activeSelf);
        Assert.True(r.ParkingCamera.activeSelf);
        Assert.True(r.Gate.activeSelf);
        Assert.False(r.FirstBay.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(r.FirstBay.transform.Find("arrow")!.gameObject.activeSelf);
        Assert.True(r.FirstBay.transform.Find("Characters")!.gameObject.activeSelf);
        // The walker is visible after the take but does not set off: its mover stays disabled
        // until the door button is clicked.
        Assert.False(r.FirstWalker.GetComponent<PathMover>()!.enabled);
    }

    // Along the bay's own axes: ahead (+z) and to its right (+x), m/s; and how far the vehicle is turned from it.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(0.6f, 0f, 0f, 15f, true)]
    [InlineData(0f, 0.5f, 0f, -20f, true)]
    // Reversed in, facing the bay's way.
    [InlineData(-0.7f, 0f, 0f, 0f, true)]
    // Rising and falling on a swell is no motion along the ground.
    [InlineData(0f, 0f, 3f, 0f, true)]
    // Passing through at a cruise, or rolling faster than a walk.
    [InlineData(9f, 0f, 0f, 0f, false)]
    [InlineData(2f, 0f, 0f, 0f, false)]
    [InlineData(0f, 1.5f, 0f, 0f, false)]
    [InlineData(-2f, 0f, 0f, 0f, false)]
    // Standing still, but across the bay or against it.
    [InlineData(0f, 0f, 0f, 180f, false)]
    [InlineData(0f, 0f, 0f, 90f, false)]
    [InlineData(0f, 0f, 0f, -40f, false)]
    public void A_bay_is_held_only_by_a_vehicle_standing_nearly_still_in_it_facing_its_way(float ahead, float right, float up, float headingOff, bool taken)
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        var bay = r.FirstBay.transform;
        r.EnterFirst(g);
        // Ahead and right follow the bay's own axes, so the cases hold however the bay is turned,
        // while up is the world's. A row of 0.6, 0, 0 gives 0.6 m/s along the bay's forward
        // direction.
        var velocity = bay.forward * ahead + bay.right * right + Vector3.UnitY * up;
        // Held against the physics step's damping: the vehicle keeps this motion for the whole test.
        for (int i = 0; i < 100 && !r.First.isReadyTostartParking; i++)
        {
            r.Pose(bay, headingOff, velocity);
            g.Host.Frame();
        }
        // The loop stops early on a take. For the refused rows all 100 frames have run, longer
        // than the accepted rows need, so a false here means refused and not merely unfinished.
        Assert.Equal(taken, r.First.isReadyTostartParking);
        // The lock follows the take: a vehicle the bay refused must still be free to drive.
        Assert.Equal(taken, r.Body(0).isKinematic);
        if (!taken)
        {
            Assert.Equal(0f, r.Image.fillAmount);
            Assert.True(r.MainCamera.activeSelf);
        }
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(0f, 60f)]
    public void Moving_off_or_turning_away_empties_the_hold_and_it_starts_again_from_nothing(float speed, float headingOff)
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        var bay = r.FirstBay.transform;
        r.EnterFirst(g);
        g.Host.Seconds(0.6f);
        Assert.InRange(r.Image.fillAmount, 0.55f, 0.65f);

        // Each row breaks one condition only: 3 m/s while facing the right way, or standing still
        // but turned 60 degrees.
        r.Pose(bay, headingOff, bay.forward * speed);
        // One frame is enough: the hold drops straight to zero and does not drain away.
        g.Host.Frame();
        Assert.Equal(0f, r.Image.fillAmount);
        // Still inside the bay: the image stays up, empty.
        Assert.True(r.First.isInParkingPosition);
        Assert.True(r.Image.gameObject.activeSelf);

        r.Pose(bay, 0f, Vector3.Zero);
        float held = BusStopRig.HoldUntilTaken(g, () => r.First.isReadyTostartParking);
        // The lower bound of a full second is the proof of a fresh start; had the earlier 0.6 been
        // kept, the take would come after about 0.4 s. The two spare frames cover rounding and the
        // take coming a frame after the fill.
        Assert.InRange(held, 1f, 1f + 2f * BusStopRig.Frame + 1e-3f);
    }

    [Theory]
    [InlineData(9f, 0f)]
    [InlineData(0f, 180f)]
    public void The_final_bay_holds_by_the_same_rule(float speed, float headingOff)
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        // The final bay is inactive until the first one releases, so the whole first stop has to
        // be played before it can be entered.
        ToFinalRelease(g, r);
        var bay = r.FinalBay.transform;
        r.EnterFinal(g);
        for (int i = 0; i < 100; i++)
        {
            r.Pose(bay, headingOff, bay.forward * speed);
            g.Host.Frame();
        }
        Assert.False(r.Final.isReadyTostartParking);
        Assert.Equal(0f, r.Image.fillAmount);

        // The same vehicle, now still and straight, is taken. That shows the 100 refused frames
        // were due to its speed or heading and not to a bay that could not be held at all.
        r.Pose(bay, 0f, Vector3.Zero);
        BusStopRig.HoldUntilTaken(g, () => r.Final.isReadyTostartParking);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_collider_that_no_body_carries_holds_no_bay(bool final)
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        if (final) ToFinalRelease(g, r);
        // This collider has the right tag but no RigidBody, so there is no motion to judge it by.
        var loose = Collider(g.Scene, "Loose", "Player");
        Enter(g.Scene, final ? r.Final : r.First, loose);
        // Two seconds is twice a full hold, so a bay that accepted the collider would have been
        // taken by now.
        g.Host.Seconds(2f);
        Assert.Equal(0f, r.Image.fillAmount);
        Assert.False(final ? r.Final.isReadyTostartParking : r.First.isReadyTostartParking);
    }

    [Fact]
    public void Every_vehicle_is_snapped_into_the_bay_at_its_own_height_and_locked_even_the_ones_switched_off()
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        // Read before the take, because the snap replaces X and Z but must leave each vehicle its
        // own height.
        var heights = r.Cars.Select(c => c.transform.position.Y).ToArray();
        TakeFirst(g, r);

        // Confirms that the loop below really covers a switched-off vehicle.
        Assert.False(r.Cars[2].activeSelf);
        for (int i = 0; i < r.Cars.Length; i++)
        {
            var t = r.Cars[i].transform;
            AssertNear(new Vector3(BusStopRig.FirstAt.X, heights[i], BusStopRig.FirstAt.Z), t.position);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product above 0.9999 allows a difference of about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(r.FirstBay.transform.rotation, t.rotation)) > 0.9999f, $"vehicle {i + 1} is not turned as the bay");
            Assert.True(r.Body(i).isKinematic, $"vehicle {i + 1} is not locked");
        }
    }

    [Fact]
    public void Leaving_before_the_fill_is_full_empties_it_and_the_next_entry_starts_from_nothing()
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        r.EnterFirst(g);
        g.Host.Seconds(0.6f);
        Assert.InRange(r.Image.fillAmount, 0.55f, 0.65f);

        r.LeaveFirst(g);
        Assert.False(r.First.isInParkingPosition);
        Assert.Equal(0f, r.Image.fillAmount);
        Assert.False(r.Image.gameObject.activeSelf);
        // Further frames show that the hold has stopped, not just been set to zero once while
        // still counting.
        Frames(g, 10);
        Assert.Equal(0f, r.Image.fillAmount);

        r.EnterFirst(g);
        g.Host.Frame();
        // The fill equals the seconds held, so one frame after entry it is exactly one frame's
        // length; anything left from the first visit would show here.
        Assert.Equal(BusStopRig.Frame, r.Image.fillAmount, 1e-5f);
        // Only the full second from this entry takes the bay.
        float held = BusStopRig.HoldUntilTaken(g, () => r.First.isReadyTostartParking) + BusStopRig.Frame;
        Assert.InRange(held, 1f, 1f + 2f * BusStopRig.Frame + 1e-3f);
    }

    [Fact]
    public void Pause_stops_the_fill_and_resuming_carries_on_from_where_it_stood()
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        r.EnterFirst(g);
        g.Host.Seconds(0.5f);
        float before = r.Image.fillAmount;

        g.Time.timeScale = 0f;
        Frames(g, 120);
        // Exact equality is right here: with timeScale at zero each frame adds nothing, so not
        // even rounding may shift the fill.
        Assert.Equal(before, r.Image.fillAmount);
        Assert.False(r.First.isReadyTostartParking);

        g.Time.timeScale = 1f;
        g.Host.Seconds(0.3f);
        // Counts on from the old value: 0.3 s adds about 0.3, with 0.02 either way for whole
        // frames.
        Assert.InRange(r.Image.fillAmount, before + 0.28f, before + 0.32f);
    }

    [Fact]
    public void A_taken_bay_is_never_taken_again_and_shows_an_empty_image_on_reentry()
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        TakeFirst(g, r);
        r.LeaveFirst(g);
        Assert.False(r.Image.gameObject.activeSelf);

        // The vehicles are moved off and the driving camera comes back; a second take would undo both.
        r.Cars[0].transform.position = new Vector3(50f, 0.4f, 50f);
        r.MainCamera.SetActive(true);
        // Entry still shows the image, since the vehicle is in the bay, but no fill may follow.
        r.EnterFirst(g);
        Assert.True(r.Image.gameObject.activeSelf);
        g.Host.Seconds(2f);
        Assert.Equal(0f, r.Image.fillAmount);
        // A second take would have snapped this vehicle back to the bay and switched the driving
        // camera off again.
        AssertNear(new Vector3(50f, 0.4f, 50f), r.Cars[0].transform.position);
        Assert.True(r.MainCamera.activeSelf);
    }

    [Theory]
    [InlineData("sitcar")]
    [InlineData("passengers")]
    [InlineData("Untagged")]
    public void Only_the_player_tag_starts_or_stops_a_hold(string tag)
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        var other = Collider(g.Scene, "Other", tag);

        Enter(g.Scene, r.First, other);
        Assert.False(r.First.isInParkingPosition);
        Assert.False(r.Image.gameObject.activeSelf);
        g.Host.Seconds(1.5f);
        Assert.Equal(0f, r.Image.fillAmount);

        r.EnterFirst(g);
        g.Host.Seconds(0.4f);
        // The other collider leaves while the player is still holding. The exit must be judged by
        // tag as the entry is, or passing traffic would empty the player's hold.
        g.Scene.SendTrigger(r.FirstBay, other, TriggerPhase.Exit);
        Assert.True(r.First.isInParkingPosition);
        Assert.True(r.Image.gameObject.activeSelf);
        Assert.InRange(r.Image.fillAmount, 0.35f, 0.45f);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("sitcar")]
    [InlineData("Untagged")]
    public void Drop_offs_count_and_hide_only_passengers(string tag)
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        var first = Collider(g.Scene, "Not a passenger", tag);
        var final = Collider(g.Scene, "Not a passenger either", tag);
        // Each drop-off gets its own collider, so one that wrongly hid the first could not affect
        // the check on the second.
        Enter(g.Scene, r.DropOff, first);
        Enter(g.Scene, r.FinalDropOff, final);
        Assert.Equal(0, ParkingPositionScript.PassengerCount);
        Assert.Equal(0, FinalPositionScript.PassengerCount);
        Assert.True(first.gameObject.activeSelf);
        Assert.True(final.gameObject.activeSelf);
    }

    [Fact]
    public void The_door_sends_the_first_passenger_only_and_each_drop_off_feeds_its_own_bay()
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        TakeFirst(g, r);

        r.First.DoorOpenButtonClicked();
        // The door does its work through the walker's mover and its "walk" flag; the stander gets
        // neither and so stays where it is.
        Assert.True(r.FirstWalker.GetComponent<PathMover>()!.enabled);
        Assert.True(r.FirstWalker.GetComponent<Animator>()!.GetBool("walk"));
        Assert.False(r.FirstStander.GetComponent<Animator>()!.GetBool("walk"));
        Assert.False(r.Gate.activeSelf);
        var standerAt = r.FirstStander.transform.position;
        g.Host.Seconds(1f);
        Assert.NotEqual(BusStopRig.FirstAt, r.FirstWalker.transform.position);
        Assert.Equal(standerAt, r.FirstStander.transform.position);

        // A passenger at the final drop-off counts for the final bay, not for this one.
        Enter(g.Scene, r.FinalDropOff, r.FirstStander.GetComponent<Collider>()!);
        Assert.Equal(1, FinalPositionScript.PassengerCount);
        Assert.Equal(0, ParkingPositionScript.PassengerCount);
        // The bay notices passengers when a frame runs, so this frame gives it the chance to react
        // wrongly to the other bay's count.
        g.Host.Frame();
        Assert.False(r.First.isPassengerIsInTheBus);

        Enter(g.Scene, r.DropOff, r.FirstWalker.GetComponent<Collider>()!);
        Assert.Equal(1, ParkingPositionScript.PassengerCount);
        // The drop-off hides the passenger on contact, before any frame has run.
        Assert.False(r.FirstWalker.activeSelf);
    }

    [Fact]
    public void Boarding_releases_the_vehicles_hands_over_to_the_final_bay_with_its_count_reset_and_removes_the_first_bay()
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        TakeFirst(g, r);
        r.First.DoorOpenButtonClicked();
        // Left over from earlier: the final bay starts its own count from nothing.
        FinalPositionScript.PassengerCount = 3;

        Enter(g.Scene, r.DropOff, r.FirstWalker.GetComponent<Collider>()!);
        // The trigger only raises the count; the first bay sees it in the next frame and releases
        // then.
        g.Host.Frame();
        Assert.True(r.First.isPassengerIsInTheBus);
        Assert.True(r.MainCamera.activeSelf);
        Assert.False(r.ParkingCamera.activeSelf);
        Assert.All(Enumerable.Range(0, r.Cars.Length), i => Assert.False(r.Body(i).isKinematic));
        Assert.True(r.FinalBay.activeSelf);

        // A second frame is needed before the handover is checked in full: by its end the first
        // bay is gone and the final bay has set up its own count and vehicles.
        g.Host.Frame();
        Assert.True(r.FirstBay.IsDestroyed);
        Assert.True(r.FirstWalker.IsDestroyed);
        // The search includes inactive objects, so a bay that was merely switched off would still
        // be found and fail the test.
        Assert.Null(g.Scene.FindIncludingInactive("FirstBay"));
        // The 3 set above would otherwise stand, and the final bay's first real passenger would
        // make it 4.
        Assert.Equal(0, FinalPositionScript.PassengerCount);
        Assert.Equal<SceneObject?>(r.Cars, r.Final.Buses);
        Assert.False(r.Final.isReadyTostartParking);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Release_needs_a_count_of_exactly_one(int count, bool released)
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        TakeFirst(g, r);
        // Written directly, without a walker, to reach counts that one passenger cannot produce.
        // The row with 2 shows that the test is for equality, not for at least one.
        ParkingPositionScript.PassengerCount = count;
        Frames(g, 3);
        Assert.Equal(released, r.First.isPassengerIsInTheBus);
        Assert.Equal(released, r.FinalBay.activeSelf);
        Assert.Equal(!released, r.Body(0).isKinematic);
    }

    [Fact]
    public void Two_first_bays_share_one_count_and_one_passenger_releases_both()
    {
        using var g = BusStopRig.Fixture();
        ParkingPositionScript second = null!;
        SceneObject otherFinal = null!;
        var r = BusStopRig.Load(g, s =>
        {
            // The second bay lies 40 m along X, and no vehicle ever enters it in this test.
            var bay = BusStopRig.Bay(s, "SecondBay", new Vector3(40f, 0f, 0f), 0f, out _, out _, out _);
            otherFinal = s.Create("OtherFinal");
            // Starts inactive, so finding it active at the end can only come from the second bay's
            // release.
            otherFinal.SetActive(false);
            second = bay.AddComponent<ParkingPositionScript>();
            second.parkingImage = s.FindIncludingInactive("parkingImage")!.GetComponent<Image>();
            second.MainCamera = s.Find("Main Camera");
            second.ParkingCamera = s.FindIncludingInactive("ParkingCamera");
            second.Buses = new SceneObject?[4];
            second.OpenGateButton = s.FindIncludingInactive("OpenGateButton");
            second.FinalPosition = otherFinal;
        });
        TakeFirst(g, r);
        r.First.DoorOpenButtonClicked();
        Enter(g.Scene, r.DropOff, r.FirstWalker.GetComponent<Collider>()!);
        Frames(g, 2);
        Assert.True(r.First.IsDestroyed);
        // The second bay was never held or taken. It goes because it reads the same static count,
        // which the single passenger set to 1.
        Assert.True(second.IsDestroyed);
        Assert.True(r.FinalBay.activeSelf);
        Assert.True(otherFinal.activeSelf);
    }

    /// <summary>Runs the first bay through to its release, so the final bay is live.</summary>
    static void ToFinalRelease(GameFixture g, BusStopRig r)
    {
        TakeFirst(g, r);
        r.First.DoorOpenButtonClicked();
        Enter(g.Scene, r.DropOff, r.FirstWalker.GetComponent<Collider>()!);
        // One frame for the first bay to see its count, and one more for its removal and the final
        // bay's setup. Entering the final bay sooner would meet a script that is not ready.
        Frames(g, 2);
    }

    /// <summary>Runs the first bay through to its release, then holds the vehicle in the final bay until it is taken.</summary>
    static void ToFinalTake(GameFixture g, BusStopRig r)
    {
        ToFinalRelease(g, r);
        r.EnterFinal(g);
        BusStopRig.HoldUntilTaken(g, () => r.Final.isReadyTostartParking);
    }

    [Fact]
    public void Final_bay_opens_its_door_by_itself_a_second_and_a_half_of_game_time_after_the_take_and_waits_through_a_pause()
    {
        using var g = BusStopRig.Fixture();
        var r = BusStopRig.Load(g);
        ToFinalTake(g, r);
        // Taken from the game clock right after the take, so the paused frames below add nothing
        // to the measured wait.
        float takenAt = g.Time.time;
        Assert.False(r.MainCamera.activeSelf);
        Assert.True(r.FinalCamera.activeSelf);
        Assert.All(Enumerable.Range(0, r.Cars.Length), i => Assert.True(r.Body(i).isKinematic));
        // Vehicle 2 is checked because it is not the one driven in: the final bay snaps the whole
        // set too, each at its own height.
        AssertNear(new Vector3(BusStopRig.FinalAt.X, r.Cars[1].transform.position.Y, BusStopRig.FinalAt.Z), r.Cars[1].transform.position);
        Assert.False(r.FinalBay.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(r.FinalBay.transform.Find("arrow")!.gameObject.activeSelf);
        // The final bay offers no door button, as its door opens on a timer.
        Assert.False(r.Gate.activeSelf);

        g.Host.Seconds(1f);
        g.Time.timeScale = 0f;
        // One second of the wait is used up when the pause starts, so a timer that ignored
        // timeScale would have its remaining half second run out in these frames.
        Frames(g, 200);
        Assert.False(r.FinalGroup.activeSelf);
        g.Time.timeScale = 1f;

        var mover = r.FinalWalker.GetComponent<PathMover>()!;
        while (!r.FinalGroup.activeSelf && g.Time.time - takenAt < 3f) g.Host.Frame();
        Assert.True(r.FinalGroup.activeSelf);
        // The door opens on the first frame at or past 1.5 s, so it may be up to one frame late
        // but not early.
        Assert.InRange(g.Time.time - takenAt, 1.5f - 1e-3f, 1.5f + BusStopRig.Frame + 1e-3f);
        Assert.True(mover.enabled);
        Assert.True(r.FinalWalker.GetComponent<Animator>()!.GetBool("walk"));
    }

    [Fact]
    public void Arrival_at_the_final_drop_off_completes_the_level_once_with_the_vehicles_still_locked()
    {
        using var g = BusStopRig.Fixture();
        // Mode 1, level 1, with one level counted and 120 in cash: the starting values for the
        // sums checked below.
        g.Prefs.SetInt(PrefKeys.SelectedMode, 1);
        g.Prefs.SetInt(PrefKeys.TotalLevels(1), 1);
        g.Prefs.SetInt(PrefKeys.CurrentLevelOf(1), 1);
        g.Prefs.SetInt(PrefKeys.UserCash, 120);
        var r = BusStopRig.Load(g);
        ToFinalTake(g, r);
        // Just past the 1.5 s door delay, so the walker is already on its way when it is sent into
        // the drop-off.
        g.Host.Seconds(1.6f);

        Enter(g.Scene, r.FinalDropOff, r.FinalWalker.GetComponent<Collider>()!);
        Assert.False(r.FinalWalker.activeSelf);
        g.Host.Frame();
        Assert.True(r.Final.isPassengerIsInTheBus);
        Assert.True(GameplayScript.isGameComplete);
        // 120 plus a reward of 500.
        Assert.Equal(620, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.Equal(2, g.Prefs.GetInt(PrefKeys.TotalLevels(1)));

        g.Host.Seconds(2.5f);
        Assert.True(g.Active("GameCompleteDialog"));
        // The count is still 1 during these 2.5 s, so the completion condition keeps holding frame
        // after frame; unchanged cash shows the reward is paid once.
        Assert.Equal(620, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.False(r.MainCamera.activeSelf);
        Assert.True(r.FinalCamera.activeSelf);
        // Unlike the first bay, the final one does not release its vehicles when the passenger
        // arrives.
        Assert.All(Enumerable.Range(0, r.Cars.Length), i => Assert.True(r.Body(i).isKinematic));
    }

    [Fact]
    public void Holding_in_a_bay_and_a_passenger_walking_allocate_nothing_per_frame()
    {
        ParkingPositionScript bay = null!;
        SceneObject walker = null!;
        BoxCollider bus = null!;
        var w = new EngineFixture(s =>
        {
            // The vehicle: still, facing the bay's way, away from everything else.
            bus = Collider(s, "Bus", "Player");
            bus.transform.position = new Vector3(300f, 0f, 0f);
            // Kinematic, so gravity and contacts cannot move it and spoil the hold.
            bus.gameObject.AddComponent<RigidBody>().isKinematic = true;
            var cars = s.Create("Cars");
            for (int i = 0; i < 4; i++) s.Create("Vehicle" + i, cars.transform).AddComponent<RigidBody>().useGravity = false;
            var image = s.Create("parkingImage").AddComponent<Image>();
            image.fillAmount = 0f;
            var o = BusStopRig.Bay(s, "Bay", Vector3.Zero, 0f, out walker, out _, out _);
            // A single point 40 m ahead gives the walker a long straight walk to be measured on.
            walker.GetComponent<PathMover>()!.points = [new Vector3(0f, 0f, 40f)];
            bay = o.AddComponent<ParkingPositionScript>();
            bay.parkingImage = image;
            bay.MainCamera = s.Create("Main Camera");
            bay.ParkingCamera = s.Create("ParkingCamera");
            bay.OpenGateButton = s.Create("OpenGateButton");
            bay.FinalPosition = s.Create("FinalPosition");
        });
        // Warm: the bay waits empty for a while first.
        w.Frames(60);
        // Entering shows the hold image: its first frames on screen are not the steady ones measured.
        Enter(w.Scene, bay, bus);
        w.Frames(3);
        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards the measurement: the fill is part way, so the frames measured were holding frames
        // and not idle ones.
        Assert.InRange(bay.parkingImage!.fillAmount, 0.4f, 0.6f);

        w.Frames(60);
        Assert.True(bay.isReadyTostartParking);
        bay.DoorOpenButtonClicked();
        // Setting off may allocate; two frames put that outside the measured stretch.
        w.Frames(2);
        before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the walker really moved, since a standing one would pass the allocation check
        // for nothing.
        Assert.True(walker.transform.position.Z > 1f);
    }
}
