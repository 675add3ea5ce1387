/*
 * Loads the proving ground in a chosen mode and checks it in two ways. One group of tests inspects
 * the built scene: which components exist, how they are wired and what is hidden at the start. The
 * other plays it, with buttons, a held key or an autopilot steering through waypoints, and watches
 * for dialogs, log lines and changed values. The tests enter the track first, because the lookups
 * and the driving helpers work on the loaded scene.
 */
using System.Numerics;
using Parkline.Game.Content.Scenes;
using Parkline.Game.Effects;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Vehicle;

/// <summary>The proving ground holds every course piece, wired and usable, and the autopilot can drive it.</summary>
[Collection(GameState.Name)]
public class TestTrackContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// fixture, released by Dispose. At 1/60 s a frame, 60 frames make one second.
    /// </summary>
    readonly GameFixture _g = new(frameTime: 1f / 60f);

    public void Dispose() => _g.Dispose();

    /// <summary>Enters the track with the city bus in the given mode and starts the level.</summary>
    void Enter(int mode = 3, int bus = 1)
    {
        // Mode and vehicle must be stored before the track is entered, since the scene is built to
        // suit them. The default mode, 3, is the one that shows the checkpoint chain.
        _g.Prefs.SetInt(PrefKeys.SelectedMode, mode);
        _g.Prefs.SetInt(PrefKeys.SelectedBus, bus);
        _g.Enter(TestTrackScene.Name);
        _g.ClickOk();
    }

    /// <summary>
    /// Fails on an empty result, so a check over the whole list cannot pass merely because the
    /// piece is missing. It therefore cannot be used to show that something is absent.
    /// </summary>
    List<T> All<T>() where T : class
    {
        var found = new List<T>();
        foreach (var o in _g.Scene.Objects)
            foreach (var c in o.Components)
                if (c is T t) found.Add(t);
        Assert.True(found.Count > 0, $"the test track has no {typeof(T).Name}");
        return found;
    }

    /// <summary>
    /// Looked up afresh on each use: the vehicle the input currently steers, which is the bus only
    /// if that one was chosen on entering.
    /// </summary>
    WheeledVehicle Bus => _g.Single<VehicleInput>().target!;

    [Fact]
    public void Every_course_piece_is_on_the_track_with_its_references_set()
    {
        Enter();
        var scene = _g.Scene;
        var bus = Bus;
        var body = bus.GetComponent<RigidBody>()!;
        var cars = scene.FindWithTag("Cars")!.transform;

        // The checkpoint chain, shown in arcade mode, walked by every vehicle.
        var chain = scene.FindIncludingInactive(CheckPointScript.ParentName)!;
        Assert.Same(chain, _g.Single<GameplayScript>().checkpointparent);
        Assert.True(chain.activeInHierarchy);
        // One walker per child of the Cars object, so the chain works whichever vehicle is driven.
        Assert.Equal(cars.childCount, All<CheckPointScript>().Count);
        Assert.Same(chain, bus.GetComponent<CheckPointScript>()!.checkpointParent);
        for (int i = 0; i < chain.transform.childCount; i++)
        {
            var gate = chain.transform.GetChild(i).gameObject;
            // Only the first gate is switched on at the start; the later ones are present but
            // inactive.
            Assert.Equal(i == 0, gate.activeSelf);
            var zone = gate.transform.Find("CheckpointZone")!.gameObject;
            Assert.Equal(CheckPointScript.CheckpointTag, zone.tag);
            Assert.True(zone.GetComponent<BoxCollider>()!.isTrigger);
        }

        // Trigger boxes report a vehicle and let it through. The barrels below need solid boxes,
        // because their damage comes from a real collision.
        Assert.All(All<NewCheckPoint>(), m => Assert.True(m.GetComponent<BoxCollider>()!.isTrigger));

        // Damage: barrels with the health bar and the collision log, repair crosses, the failed picture.
        var healthBar = scene.FindIncludingInactive(Parkline.Game.Content.Prefabs.Course.HealthBarName)!.GetComponent<Image>()!;
        Assert.Equal(1f, healthBar.fillAmount);
        Assert.All(All<HeathScript>(), h =>
        {
            Assert.Same(healthBar, h.HealthBar);
            Assert.NotNull(h.GetComponent<CollisionDetection>());
            Assert.False(h.GetComponent<BoxCollider>()!.isTrigger);
        });
        Assert.All(All<NewCheck>(), r => Assert.True(r.GetComponent<BoxCollider>()!.isTrigger));
        var fail = Assert.Single(All<StuntFailScript>());
        Assert.NotNull(fail.failedimage);
        Assert.False(fail.failedimage!.enabled);
        var finish = Assert.Single(All<StuntFinalPosition>());
        Assert.NotNull(finish.Completeimage);
        Assert.False(finish.Completeimage!.enabled);
        Assert.True(finish.iscomp);

        // The stunt handler on every vehicle; ramps tagged for it.
        Assert.Equal(cars.childCount, All<StuntJumpScript>().Count);
        // The handler must hold the body of its own vehicle, or a jump would act on the wrong one.
        Assert.Same(body, bus.GetComponent<StuntJumpScript>()!.m_rigidbody);
        Assert.Null(Assert.Single(All<StuntFreezeFrame>()).Vehicle);

        // Nitro: a boost on every vehicle, sharing the gauge and the button, each with its own afterburners.
        var nitroButton = scene.Find("NitroButton")!;
        var boosts = All<VehicleNitro>();
        Assert.Equal(cars.childCount, boosts.Count);
        foreach (var n in boosts)
        {
            Assert.NotNull(n.nitrobar);
            // Comparing each gauge with the first proves that all boosts share one, while the
            // parent check below shows that the burners are not shared.
            Assert.Same(boosts[0].nitrobar, n.nitrobar);
            Assert.Same(nitroButton, n.Nitrobutton1);
            Assert.NotNull(n.Car1AfterBurner1);
            Assert.NotNull(n.Car1AfterBurner2);
            Assert.Same(n.transform, n.Car1AfterBurner1!.transform.parent);
            Assert.False(n.Car1AfterBurner1.activeSelf);
        }
        var busNitro = bus.GetComponent<VehicleNitro>()!;
        Assert.Same(body, busNitro.m_rigidbody);
        Assert.NotNull(busNitro.MainCameraController);
        // The boost widens the view from startLook to EndLook, so the start value has to match the
        // camera and the end value has to be larger.
        Assert.Equal(scene.MainCamera!.fieldOfView, busNitro.startLook);
        Assert.True(busNitro.EndLook > busNitro.startLook);
        Assert.All(scene.Objects.Where(o => o.tag == VehicleNitro.PickupTag), p => Assert.NotNull(p.GetComponent<MeshRenderer>()));

        // The flame on the nitro button.
        var flame = Assert.Single(All<FlameAnimation>());
        Assert.Same(nitroButton.transform, flame.transform.parent);
        Assert.Same(flame.GetComponent<Image>(), flame.Flame);
        Assert.All(new[] { flame.flame1, flame.flame2, flame.flame3, flame.flame4 }, p => Assert.StartsWith("flame-", p));

        // The torque zone twists the chosen vehicle; the reset hint zone has its hint.
        var torque = Assert.Single(All<TorqueScript>());
        // The zone twists this one body and not whatever enters it, so it must be the body of the
        // vehicle chosen on entering.
        Assert.Same(body, torque.rb);
        Assert.Single(All<ResetVehicleCube>());
        var hint = scene.Find(ResetVehicleCube.HintName)!.GetComponent<Image>()!;
        Assert.False(hint.enabled);

        // Slow motion on a switch, the speedometer, the pointer, the props.
        var slow = Assert.Single(All<slowmotiontest>());
        Assert.Same(slow.gameObject, _g.Single<SlowMotionSwitch>().slowMotion);
        var meter = _g.Single<SpeedMeter>();
        Assert.NotNull(meter.busSpeedText);
        Assert.NotNull(meter.needle);
        Assert.Same(bus.gameObject, _g.Single<CarPointerScript>().SelectedCar);
        Assert.Equal(2, All<FanScript>().Count);
        Assert.Single(All<pipeScript>());
        Assert.Single(All<pipescript1>());

        // Wiring trouble that only gets logged would slip past the checks above, so the log must
        // hold no error or warning either.
        Assert.DoesNotContain(_g.Host.Log.Recent, l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("warning:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Outside_arcade_the_chain_stays_hidden_and_nothing_walks_it(int mode)
    {
        Enter(mode);
        Assert.False(_g.Scene.FindIncludingInactive(CheckPointScript.ParentName)!.activeInHierarchy);
        // Asks the vehicle directly, because the list helper fails when it finds nothing.
        Assert.Null(Bus.GetComponent<CheckPointScript>());
        Assert.DoesNotContain(_g.Host.Log.Recent, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_nitro_button_boosts_the_vehicle_switched_on_and_its_flame_flickers()
    {
        Enter(mode: 1, bus: 5);
        var car = Bus;
        var nitro = car.GetComponent<VehicleNitro>()!;
        var button = _g.Host.ButtonNamed("NitroButton")!;
        var flame = _g.Single<FlameAnimation>();
        var seen = new HashSet<string>();
        // The press is held through the whole loop, and a null result means the button accepted
        // it. No accelerator is used, so the speed below comes from the boost alone.
        Assert.Null(_g.Host.Press(button));
        for (int i = 0; i < 60; i++)
        {
            _g.Host.Frame();
            // Pictures count only while the image is shown. The set drops repeats, and sorting it
            // later makes the check independent of the order in which they flickered.
            if (flame.Flame!.enabled) seen.Add(flame.Flame.picture);
        }
        Assert.True(nitro.NitroClicked);
        Assert.True(nitro.isNitro);
        Assert.True(car.Body.velocity.Length() > 5f, $"one second of boost from rest gives {car.Body.velocity.Length()} m/s");
        Assert.True(_g.Scene.MainCamera!.fieldOfView > nitro.startLook);
        Assert.True(nitro.nitrobar!.fillAmount < 1f);
        Assert.Equal(["flame-1", "flame-2", "flame-3", "flame-4"], seen.Order());
        Assert.Null(_g.Host.Release(button));
        Assert.False(nitro.NitroClicked);
        // All vehicles share the button, so letting go must clear the flag on each of them and not
        // just on the one driven.
        Assert.All(All<VehicleNitro>(), n => Assert.False(n.NitroClicked));
    }

    [Fact]
    public void The_slow_button_halves_the_game_speed_and_gives_it_back()
    {
        Enter(mode: 1);
        _g.ClickNamed("SlowButton");
        // The time scale is halved on the frame after slow motion is switched on, so reading it
        // straight after the click would be too early.
        _g.Host.Frame();
        Assert.Equal(0.5f, _g.Time.timeScale);
        Assert.True(_g.Active("SlowOnMark"));
        _g.ClickNamed("SlowButton");
        _g.Host.Frame();
        Assert.Equal(1f, _g.Time.timeScale);
        Assert.False(_g.Active("SlowOnMark"));
    }

    [Fact]
    public void Props_turn_and_the_speedometer_reads_the_driven_vehicle()
    {
        Enter(mode: 1);
        var fan = All<FanScript>()[0].transform;
        var pipe = All<pipeScript>()[0].transform;
        var fanBefore = fan.rotation;
        var pipeBefore = pipe.rotation;
        // Holds the accelerator through the script runner with its output thrown away; the exit
        // code shows whether the command ran.
        var run = new Parkline.Platform.Hosting.ScriptRunner { Echo = false }.Run(_g.Host, "hold Up 4", TextWriter.Null);
        Assert.Equal(ScriptResult.Passed, run.ExitCode);
        Assert.NotEqual(fanBefore, fan.rotation);
        Assert.NotEqual(pipeBefore, pipe.rotation);
        int shown = int.Parse(_g.Text("SpeedText"), System.Globalization.CultureInfo.InvariantCulture);
        // The display shows three times the forward speed: at 10 m/s it should read 30, and 27 to
        // 33 is accepted. The check below rules out a standing vehicle, for which 0 would also
        // fit.
        Assert.InRange(shown, (int)(3f * Bus.ForwardSpeed) - 3, (int)(3f * Bus.ForwardSpeed) + 3);
        Assert.True(shown > 5, $"the speedometer shows {shown}");
    }

    [Fact]
    public void Over_the_last_ramp_the_bus_hangs_in_a_freeze_frame_then_at_cruising_speed_lands_in_the_canal_and_fails()
    {
        Enter(mode: 1);
        var body = Bus.Body;
        var stunt = Bus.GetComponent<StuntJumpScript>()!;
        // Waypoints are ground positions, X first and then world Z. The second one lies beyond the
        // canal and is not meant to be reached.
        var pilot = Drive(new(0f, 480f), new(0f, 560f));
        // Negative means not seen yet, as game time does not go below zero. If the freeze never
        // ended, the difference checked below would be negative and fail.
        float frozenFrom = -1f, frozenUntil = -1f;
        Vector3 heldAt = default;
        // The condition doubles as an observer: it runs before each frame, notes when the body
        // turns kinematic and when it is released, and ends the run at the fail dialog.
        RunUntil(() =>
        {
            if (body.isKinematic)
            {
                if (frozenFrom < 0f) { frozenFrom = _g.Time.time; heldAt = body.position; }
                Assert.True(Vector3.Distance(heldAt, body.position) < 1e-3f, "a frozen bus hangs still");
            }
            else if (frozenFrom >= 0f && frozenUntil < 0f)
            {
                frozenUntil = _g.Time.time;
                // It flies on with the motion it had when it froze.
                Assert.Equal(stunt.savedVelocity.Z, body.velocity.Z, 0);
                Assert.True(stunt.savedVelocity.Z > 2f);
            }
            return _g.Active("GameFailDialog");
        }, 150f);
        Assert.True(frozenFrom > 0f, "the bus never froze over the last jump");
        // Both times are sampled once per frame, so the range leaves room for a few frames of 1/60
        // s.
        Assert.InRange(frozenUntil - frozenFrom, 0.7f, 0.9f);
        Assert.True(heldAt.Y > 0.5f, $"frozen in the air, at height {heldAt.Y}");
        Assert.True(_g.Scene.FindIncludingInactive("FailedImage")!.GetComponent<Image>()!.enabled);
        Assert.False(_g.Active("GameCompleteDialog"));
        Assert.False(pilot.Arrived);
    }

    [Fact]
    public void Round_the_canal_onto_the_chequered_pad_the_stunt_finish_wins()
    {
        Enter(mode: 1);
        int cash = _g.Prefs.GetInt(PrefKeys.UserCash, 0);
        // The route swings right to x = 11, passes the canal, turns round at z = 575 and comes
        // back to the pad at 541 from the far side, so no jump is needed.
        Drive(new(0f, 480f), new(10f, 505f), new(11f, 555f), new(4f, 575f), new(-9f, 570f), new(-4f, 553f), new(0f, 541f));
        RunUntil(() => _g.Active("GameCompleteDialog"), 150f);
        Assert.True(StuntFinalPosition.isOver);
        Assert.True(_g.Scene.FindIncludingInactive("CompleteImage")!.GetComponent<Image>()!.enabled);
        Assert.False(_g.Active("GameFailDialog"));
        // Compared with the amount read before the drive, so the check holds whatever cash the
        // player starts with.
        Assert.Equal(cash + 500, _g.Prefs.GetInt(PrefKeys.UserCash, 0));
    }

    [Fact]
    public void Driving_into_a_barrel_costs_health_and_a_repair_cross_gives_it_back()
    {
        Enter(mode: 1);
        var bar = _g.Scene.Find(Parkline.Game.Content.Prefabs.Course.HealthBarName)!.GetComponent<Image>()!;
        var pilot = Drive(new(0f, 100f), new(-4.6f, 115f));
        RunUntil(() => bar.fillAmount < 1f, 60f);
        // Read on the first frame on which the bar is no longer full, so it shows the cost of a
        // single hit, 0.1.
        Assert.Equal(0.9f, bar.fillAmount, 3);
        Assert.Contains("enter", _g.Host.Log.Recent);
        Assert.Contains("Colliding", _g.Host.Log.Recent);

        // Clear of the barrels (it may knock one again on the way out), then through the cross.
        pilot.Drive([new(0f, 128f), new(3f, 140f), new(3f, 160f)]);
        RunUntil(() => Bus.transform.position.Z > 140f, 60f);
        // Read again here because a second knock may have lowered it further. The repair is
        // measured from this value: 0.8 would have to become 0.9.
        float hurt = bar.fillAmount;
        Assert.True(_g.Active("RepairPickup2"));
        RunUntil(() => !_g.Active("RepairPickup2"), 30f);
        Assert.Equal(hurt + 0.1f, bar.fillAmount, 3);
        Assert.False(_g.Active("GameFailDialog"));
    }

    /// <summary>
    /// Adds an autopilot beside the vehicle input and sends it off. Call this once per test; to
    /// change the route, call Drive on the returned pilot, so that two of them do not steer at
    /// once.
    /// </summary>
    Autopilot Drive(params Vector2[] points)
    {
        var input = _g.Single<VehicleInput>();
        var pilot = input.gameObject.AddComponent<Autopilot>();
        pilot.input = input;
        pilot.Drive(points);
        return pilot;
    }

    /// <summary>
    /// Steps frames until the condition holds, testing it before the first one, so a condition
    /// already met costs no frame. The condition is called once per round and may therefore record
    /// things.
    /// </summary>
    void RunUntil(Func<bool> done, float gameSeconds)
    {
        float until = _g.Time.time + gameSeconds;
        int frames = 0;
        while (!done())
        {
            var p = Bus.transform.position;
            // Game time stands still while the game is paused, so the time limit alone might never
            // be reached; the frame count ends such a run. A limit of 150 s needs about 9,000
            // frames at normal speed, far below the cap.
            Assert.True(_g.Time.time < until && frames++ < 100_000, $"not done after {gameSeconds} s; the bus is at ({p.X:0.0}, {p.Z:0.0})");
            _g.Host.Frame();
        }
    }
}
