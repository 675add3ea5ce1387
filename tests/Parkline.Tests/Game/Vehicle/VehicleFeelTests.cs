/*
 * Drives real levels through the on-screen buttons and checks what the vehicle shows: wheel turn,
 * lamps, doors, body lean, crash effects, tyre marks, exhaust and destination sign. Most tests
 * load a level with PlayLevel, take the vehicle from Driven, press buttons with Hold and Let, let
 * time pass and read the state of the effect component. The allocation tests instead call the
 * updates in a loop, once to warm up and once measured. A few tests need no level and check a
 * formula or the ambient light directly.
 */
using System.Numerics;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Effects;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.Vehicle;
using Parkline.Tests.Platform;

namespace Parkline.Tests.Game.Vehicle;

/// <summary>What the player sees the vehicle do: wheels, lean, lamps, doors, and what a crash, a skid and idling leave behind.</summary>
[Collection(RunsAlone.Name)]
public class VehicleFeelTests
{
    static WheeledVehicle Driven(GameFixture g) => g.Single<VehicleManager>().CurrentVehicle!;

    /// <summary>
    /// The button stays down over the following frames until Let releases it. Press has to return
    /// null, so a press that did not work stops the test here and not at a later check on the
    /// vehicle.
    /// </summary>
    static void Hold(GameFixture g, string button) => Assert.Null(g.Host.Press(g.Host.ButtonNamed(button)!));

    static void Let(GameFixture g, string button) => Assert.Null(g.Host.Release(g.Host.ButtonNamed(button)!));

    /// <summary>The wheel model's turn about its axle and its steer, relative to the body.</summary>
    static (float Spin, float Steer) WheelPose(WheeledVehicle v, int wheel)
    {
        // Taking the body's rotation out leaves the wheel's own turn, so the vehicle's heading and
        // tilt do not enter the angles.
        var rel = Quaternion.Inverse(v.transform.rotation) * v.wheelVisuals[wheel]!.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rel);
        var ahead = Vector3.Transform(Vector3.UnitX, rel);
        // The axle stays level: its heading off the body's x axis is the steer; the spoke's tip round it is the spin.
        float steer = MathF.Atan2(-ahead.Z, ahead.X) * 180f / MathF.PI;
        // Turning the spoke back by the steer puts it in the upright plane along the body, so the
        // two angles do not mix. A spoke pointing up reads 0 and one pointing ahead reads π/2, so
        // rolling forward counts up. The result jumps from π to −π once per turn. Steer is
        // positive to the right: an axle along (0.94, 0, −0.34) gives about 20°.
        var unsteered = Vector3.Transform(up, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steer * MathF.PI / 180f));
        return (MathF.Atan2(unsteered.Z, unsteered.Y), steer);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_vehicles_wheels_roll_with_its_speed_and_steer_with_the_wheel(int vehicle)
    {
        using var g = new GameFixture();
        g.PlayLevel(1, vehicle);
        var v = Driven(g);
        foreach (var pivot in v.wheelVisuals)
            Assert.Equal(3, pivot!.Find("Tyre/Hub")!.childCount);

        Hold(g, "RaceButton");
        g.Host.Seconds(2f);
        // Rolling: the rear wheel's turn matches the road covered, a full turn per circumference.
        float rolled = 0f, travelled = 0f;
        var last = WheelPose(v, VehicleTuning.RearLeft).Spin;
        var at = v.transform.position;
        for (int i = 0; i < 60; i++)
        {
            g.Host.Frame();
            float spin = WheelPose(v, VehicleTuning.RearLeft).Spin;
            float d = spin - last;
            // Undoes the jump at half a turn: from 3.1 to −3.1 the plain difference is −6.2, and
            // adding 2π gives the true 0.08. This holds as long as the wheel turns less than half
            // a turn per frame.
            if (d > MathF.PI) d -= 2f * MathF.PI;
            if (d < -MathF.PI) d += 2f * MathF.PI;
            rolled += d;
            last = spin;
            // Only movement along the vehicle's heading counts, since sideways drift does not roll
            // the wheels.
            travelled += Vector3.Dot(v.transform.position - at, v.transform.forward);
            at = v.transform.position;
        }
        // Also keeps the division below away from zero, where a tiny distance would make the ratio
        // meaningless.
        Assert.True(travelled > 2f, $"the vehicle only went {travelled:0.00} m");
        // Angle times radius is the road the tyre rolled over, so 20 rad on a 0.5 m wheel would be
        // 10 m. A ratio of 1 means no slip, and 15% either way is accepted.
        Assert.InRange(rolled * v.tuning.WheelRadius / travelled, 0.85f, 1.15f);

        // Steering: the front wheels turn the way the wheel is turned, the rear ones stay straight.
        Hold(g, "RightButton");
        g.Host.Seconds(0.5f);
        Assert.True(WheelPose(v, VehicleTuning.FrontLeft).Steer > 4f, $"front-left steers {WheelPose(v, VehicleTuning.FrontLeft).Steer:0.0}° to the right");
        Assert.True(WheelPose(v, VehicleTuning.FrontRight).Steer > 4f);
        Assert.InRange(WheelPose(v, VehicleTuning.RearRight).Steer, -0.5f, 0.5f);
        Let(g, "RightButton");
        Hold(g, "LeftButton");
        // The wheels start out turned right, so within this time they have to come back through
        // straight ahead and pass 4° on the other side.
        g.Host.Seconds(0.8f);
        Assert.True(WheelPose(v, VehicleTuning.FrontLeft).Steer < -4f, $"front-left steers {WheelPose(v, VehicleTuning.FrontLeft).Steer:0.0}° with left held");
    }

    [Theory]
    [InlineData(9, 0, true)]
    [InlineData(1, LevelEnvironment.Night, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, LevelEnvironment.Sunset, false)]
    [InlineData(9, LevelEnvironment.Day, false)]
    public void Head_and_tail_lamps_light_at_night_and_stay_dark_by_day(int level, int environment, bool night)
    {
        using var g = new GameFixture();
        g.PlayLevel(level, 1);
        // 0 keeps the look the level loads with, and any other value replaces it afterwards. The
        // rows thus show that the lamps follow the light in the scene and not the level number:
        // level 9 goes dark when given the day look, and level 1 lights up at night.
        if (environment != 0) LevelEnvironment.Apply(g.Scene, LevelEnvironment.For(environment)!);
        // The lamps need a frame to react to the changed look.
        g.Host.Frame();
        var lamps = Driven(g).GetComponent<VehicleLamps>()!;
        Assert.Equal(2, lamps.head.Length);
        Assert.Equal(2, lamps.tail.Length);
        Assert.Equal(night, lamps.LightsOn);
        Assert.All(lamps.head, m => Assert.Equal((night, night ? VehicleLooks.HeadLampOn : VehicleLooks.HeadLampOff), (m.emissive, m.color)));
        Assert.All(lamps.tail, m => Assert.Equal(night, m.emissive));
        // The beams light the road ahead only in the dark: shining forward and down from the front, out by day.
        var v = Driven(g);
        Assert.Equal(2, lamps.beams.Length);
        foreach (var beam in lamps.beams)
        {
            Assert.Equal(night, beam.Shining);
            // Brings the beam's position into the vehicle's own axes, where +z is ahead, so the
            // check holds for any heading of the start position.
            var local = Vector3.Transform(beam.transform.position - v.transform.position, Quaternion.Inverse(v.transform.rotation));
            Assert.True(local.Z > v.tuning.Length * 0.4f, $"the beam starts {local.Z:0.00} m ahead of the middle");
            var aim = Vector3.Transform(beam.transform.forward, Quaternion.Inverse(v.transform.rotation));
            // Z above 0.95 keeps the aim within about 18° of straight ahead, and a negative Y
            // tilts it towards the road.
            Assert.True(aim.Z > 0.95f && aim.Y < 0f, $"the beam aims along {aim}");
        }
        Assert.Equal(night, lamps.rearGlow!.Shining);
    }

    [Fact]
    public void Brake_lamps_light_while_braking_by_day_too()
    {
        using var g = new GameFixture();
        g.PlayLevel(1, 2);
        var lamps = Driven(g).GetComponent<VehicleLamps>()!;
        Hold(g, "RaceButton");
        g.Host.Seconds(2f);
        // The lamps must be dark while accelerating, or finding them lit under braking would prove
        // nothing.
        Assert.All(lamps.brake, m => Assert.False(m.emissive));
        Let(g, "RaceButton");
        Hold(g, "BrakeButton");
        g.Host.Seconds(0.3f);
        Assert.True(lamps.Braking);
        Assert.All(lamps.brake, m => Assert.Equal((true, VehicleLooks.BrakeLampOn), (m.emissive, m.color)));
        Assert.All(lamps.head, m => Assert.False(m.emissive));
        // By day nothing is thrown on the road, brakes or not.
        Assert.False(lamps.rearGlow!.Shining);
        Assert.All(lamps.beams, b => Assert.False(b.Shining));
    }

    [Fact]
    public void At_night_the_rear_glow_brightens_while_braking_and_dims_again_after()
    {
        using var g = new GameFixture();
        g.PlayLevel(9, 2);
        var lamps = Driven(g).GetComponent<VehicleLamps>()!;
        var glow = lamps.rearGlow!;
        Hold(g, "RaceButton");
        g.Host.Seconds(2f);
        Assert.True(glow.Shining);
        // The glow of the tail lamps alone, taken as the measure for both the braking value and
        // the return to it.
        float tail = glow.intensity;
        Let(g, "RaceButton");
        Hold(g, "BrakeButton");
        g.Host.Seconds(0.3f);
        Assert.True(lamps.Braking);
        Assert.True(glow.intensity > tail * 2f, $"braking glows {glow.intensity}, the tail lamps alone {tail}");
        Let(g, "BrakeButton");
        Hold(g, "RaceButton");
        g.Host.Seconds(0.5f);
        Assert.False(lamps.Braking);
        // Compared exactly: the glow has to return to the same value, not merely near it.
        Assert.Equal(tail, glow.intensity);
        Assert.All(lamps.beams, b => Assert.True(b.Shining));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_door_slides_open_at_the_stop_in_game_time_and_shuts_when_the_bus_drives_on(int vehicle)
    {
        using var g = new GameFixture();
        g.PlayLevel(1, vehicle);
        var v = Driven(g);
        var doors = v.GetComponent<VehicleDoors>()!;
        var door = v.transform.Find("Shell/Door")!;
        // The shut position is kept as the reference for the slide and for the return at the end.
        var shut = door.localPosition;
        var bay = g.Single<ParkingPositionScript>();

        bay.ActivateParking();
        bay.DoorOpenButtonClicked();
        // Half the opening time. The wide range leaves room for frame steps and for a slide that
        // is not quite even.
        g.Host.Seconds(VehicleDoors.OpenSeconds * 0.5f);
        Assert.InRange(doors.Amount, 0.3f, 0.8f);
        // Brings the total to one and a half times the opening time, so the amount must also stop
        // at 1 and not run past it.
        g.Host.Seconds(VehicleDoors.OpenSeconds);
        Assert.Equal(1f, doors.Amount);
        float length = door.gameObject.GetComponent<MeshRenderer>()!.size.Z;
        // Local z has to fall, so the door slides towards the rear, by at least 80% of its own
        // length.
        Assert.True(shut.Z - door.localPosition.Z > 0.8f * length, $"the door slid {shut.Z - door.localPosition.Z:0.00} m of its {length:0.00} m");
        Assert.True(door.localPosition.X > shut.X, "the door did not push out of the side");

        bay.DriveBusAgain();
        g.Host.Seconds(VehicleDoors.OpenSeconds + 0.1f);
        Assert.Equal(0f, doors.Amount);
        Assert.Equal(shut, door.localPosition);
    }

    [Fact]
    public void The_cars_door_swings_open_while_the_driver_is_out_and_shuts_behind_them()
    {
        using var g = new GameFixture();
        g.PlayLevel(3, 5);
        var v = Driven(g);
        var doors = v.GetComponent<VehicleDoors>()!;
        var door = v.transform.Find("Shell/Door")!;
        // This door turns where the bus door slides, so its rotation is the pose to remember.
        var shut = door.localRotation;
        Assert.True(doors.swing);

        g.Single<ExitCarScript>().ExitCarClicked();
        g.Host.Seconds(VehicleDoors.OpenSeconds + 0.1f);
        Assert.Equal(1f, doors.Amount);
        // Swung out to the driver's side: the door's back edge stands out to the left of the body.
        var backEdge = Vector3.Transform(new Vector3(0f, 0f, -1f), door.localRotation);
        // For a door on an upright hinge, −0.6 corresponds to a swing of about 37°.
        Assert.True(backEdge.X < -0.6f, $"the door's back edge points {backEdge}");

        g.Single<PlayerSitInCar>().EnterButtonClicked();
        g.Host.Seconds(VehicleDoors.OpenSeconds + 0.1f);
        Assert.Equal(0f, doors.Amount);
        Assert.Equal(shut, door.localRotation);
    }

    [Fact]
    public void The_body_rolls_out_of_a_turn_and_dives_under_braking_while_the_colliders_stay_put()
    {
        using var g = new GameFixture();
        g.PlayLevel(1, 5);
        var v = Driven(g);
        var lean = v.GetComponent<BodyLean>()!;
        var shell = v.transform.Find(VehicleLooks.ShellName)!;
        var collider = v.GetComponent<BoxCollider>()!;
        // Taken before driving off and compared at the end: the lean may only move the shell,
        // because a moving collider would change how the vehicle touches the world.
        var (size, centre) = (collider.size, collider.center);

        Hold(g, "RaceButton");
        g.Host.Seconds(3f);
        // Pitch is negative with the nose up and positive with the nose down, so pulling away and
        // braking have to give opposite signs.
        Assert.True(lean.Pitch < -0.3f, $"pulling away the nose is at {lean.Pitch:0.00}°");
        // The accelerator stays held, as the body only leans out of a turn while the vehicle is
        // moving.
        Hold(g, "RightButton");
        g.Host.Seconds(1f);
        Assert.True(lean.Roll > 0.5f, $"turning right the body leans {lean.Roll:0.00}° (left is positive)");
        Assert.NotEqual(Quaternion.Identity, shell.localRotation);
        Let(g, "RightButton");
        Let(g, "RaceButton");
        Hold(g, "BrakeButton");
        g.Host.Seconds(0.4f);
        Assert.True(lean.Pitch > 0.5f, $"braking the nose is at {lean.Pitch:0.00}°");
        Assert.Equal((size, centre), (collider.size, collider.center));
    }

    [Fact]
    public void A_crash_into_a_wall_knocks_the_body_sounds_shakes_the_view_and_throws_sparks()
    {
        using var g = new GameFixture();
        g.PlayLevel(1, 1);
        var v = Driven(g);
        var wall = g.Scene.Create("TestWall");
        // The box is 3 m high, so raising its middle by 1.5 m stands it on the level of the
        // vehicle's position. It shares the vehicle's rotation and is 20 m wide, which makes the
        // hit head-on even after a little drift.
        wall.transform.position = v.transform.position + v.transform.forward * 30f + new Vector3(0f, 1.5f, 0f);
        wall.transform.rotation = v.transform.rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 3f, 1f);
        g.Host.Frame();
        var impact = v.GetComponent<ImpactFeedback>()!;
        var sound = v.transform.Find("ImpactSound")!.gameObject.GetComponent<AudioSource>()!;
        var particles = g.Single<ParticlePool>();
        var shake = g.Single<CameraShake>();

        Hold(g, "RaceButton");
        // Stops as soon as the first hit is counted, so the single sound and its volume below
        // belong to that hit.
        g.RunUntil(() => impact.Hits > 0, 20f, "reaching the wall");
        float speed = MathF.Abs(v.ForwardSpeed);
        Assert.Equal(1, sound.PlayCount);
        Assert.Equal(ImpactFeedback.Clip, sound.clip);
        Assert.True(impact.LastStrength > 0f);
        // The volume grows with the strength from 0.3 to 1: a strength of 0.5 gives 0.65.
        Assert.Equal(0.3f + 0.7f * impact.LastStrength, sound.volume, 3);
        g.Host.Frame();
        Assert.True(particles.Live >= 8, $"{particles.Live} sparks after the hit");
        Assert.True(shake.Amount > 0f && shake.Offset != Vector3.Zero, "the camera did not shake");
        Assert.True(v.GetComponent<BodyLean>()!.KnockOffset.Z < 0f, "the body was not knocked back");
        // By now the shake has to have died out completely, leaving the view exactly where it
        // belongs.
        g.Host.Seconds(1.5f);
        Assert.Equal(Vector3.Zero, shake.Offset);
        Assert.True(speed < 20f);
    }

    /// <summary>
    /// The rows lie on a straight line from 1.5 to 12, held at 0 below and at 1 above. 6.75 is
    /// halfway: (6.75 − 1.5) / 10.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(6.75f, 0.5f)]
    [InlineData(12f, 1f)]
    [InlineData(40f, 1f)]
    public void A_hit_is_as_strong_as_the_speed_into_it(float speed, float strength) =>
        Assert.Equal(strength, ImpactFeedback.StrengthOf(speed), 3);

    [Fact]
    public void Hard_braking_leaves_tyre_marks_and_gentle_driving_none()
    {
        using var g = new GameFixture();
        g.PlayLevel(1, 5);
        var marks = g.Single<TyreMarks>();
        Hold(g, "RaceButton");
        g.Host.Seconds(4f);
        // Four seconds of full acceleration must leave nothing, so the marks counted later come
        // from the braking alone.
        Assert.Equal(0, marks.Laid);
        Let(g, "RaceButton");
        Hold(g, "BrakeButton");
        g.Host.Seconds(1f);
        Assert.True(marks.Laid >= 4, $"{marks.Laid} marks from a hard stop");
    }

    [Fact]
    public void The_exhaust_puffs_at_idle_and_not_at_speed()
    {
        using var g = new GameFixture();
        g.PlayLevel(1, 1);
        var v = Driven(g);
        var exhaust = v.GetComponent<ExhaustSmoke>()!;
        g.Host.Seconds(2f);
        Assert.InRange(exhaust.Puffs, 4, 12);
        Hold(g, "RaceButton");
        // Waits until the speed is 1 above the limit, so that small changes of speed do not bring
        // it back under during the measured second.
        g.RunUntil(() => MathF.Abs(v.ForwardSpeed) > ExhaustSmoke.MaxSpeed + 1f, 30f, "getting up to speed");
        int puffs = exhaust.Puffs;
        g.Host.Seconds(1f);
        Assert.Equal(puffs, exhaust.Puffs);
    }

    [Fact]
    public void Sparks_dust_smoke_and_tyre_marks_allocate_nothing_per_frame()
    {
        ParticlePool pool = null!;
        TyreMarks marks = null!;
        var w = new EngineFixture(s =>
        {
            pool = ParticlePool.Create(s, "Particles");
            marks = TyreMarks.Create(s, "Marks");
        });
        // One round of load: sparks, dust and smoke at different intervals and a tyre mark in each
        // frame, so the effects overlap and the pool is in use throughout.
        void Busy(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                var at = new Vector3(i * 0.1f, 0f, 0f);
                if (i % 20 == 0) pool.Sparks(at, Vector3.UnitZ, 1f);
                if (i % 25 == 0) pool.Dust(at, -Vector3.UnitZ, 0.5f);
                if (i % 5 == 0) pool.Smoke(at, Vector3.UnitX);
                marks.Lay(at, at + new Vector3(0.05f, 0f, 0.45f), Vector3.UnitY, 0.3f);
                w.Frames(1);
            }
        }
        // The first pass lets the code be compiled and buffers reach their size. Without it those
        // one-time allocations would be counted as a cost per frame.
        Busy(300);
        // The counter covers this thread only, so the measured work has to run on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Busy(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(pool.Live, 1, ParticlePool.Capacity);
        // Two passes of 300 frames with one mark each.
        Assert.Equal(600, marks.Laid);
    }

    [Fact]
    public void Lamps_and_street_lights_switching_on_and_off_allocate_nothing()
    {
        using var g = new GameFixture();
        g.PlayLevel(9, 1);
        var v = Driven(g);
        var lamps = v.GetComponent<VehicleLamps>()!;
        var environment = g.Single<LevelEnvironment>();
        var rs = g.Scene.RenderSettings;
        // Level 9 starts at night, so its own sky serves as the dark value to switch back to.
        var night = rs.skyTop;
        var day = LevelEnvironment.DayLook.SkyTop;
        void Round(int i)
        {
            // Dusk and dawn every 50 rounds, the brakes on and off every 7.
            rs.skyTop = i / 50 % 2 == 0 ? night : day;
            v.brakeInput = i / 7 % 2 == 0 ? 1f : 0f;
            // The updates are called directly, so that only these two components are measured and
            // not the rest of a frame.
            lamps.Update();
            environment.Update();
        }
        for (int i = 0; i < 200; i++) Round(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Round(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Round 0 sets the night sky and full brakes. The loop ends on a day round, so without
        // this call the checks below would find the lights out.
        Round(0);
        Assert.True(lamps.Braking && lamps.rearGlow!.intensity == VehicleLamps.BrakeGlow);
        Assert.All(environment.StreetLights, l => Assert.True(l.Shining));
    }

    [Fact]
    public void The_vehicles_own_effects_allocate_nothing_per_frame_once_warm()
    {
        using var g = new GameFixture();
        g.PlayLevel(9, 1);
        var v = Driven(g);
        Hold(g, "RaceButton");
        // Gets the vehicle moving before the brakes go on, so the effects that depend on speed and
        // braking have something to work with.
        g.Host.Seconds(3f);
        Let(g, "RaceButton");
        Hold(g, "BrakeButton");
        var lean = v.GetComponent<BodyLean>()!;
        var lamps = v.GetComponent<VehicleLamps>()!;
        var doors = v.GetComponent<VehicleDoors>()!;
        var impact = v.GetComponent<ImpactFeedback>()!;
        var skids = v.GetComponent<SkidMarks>()!;
        var exhaust = v.GetComponent<ExhaustSmoke>()!;
        var pool = g.Single<ParticlePool>();
        var shake = g.Single<CameraShake>();
        var sign = v.transform.Find("Shell/Sign/" + VehicleLooks.SignText)!.gameObject.GetComponent<FacingText>()!;
        void Round(int i)
        {
            sign.LateUpdate();
            lean.FixedUpdate();
            lean.Update();
            lamps.Update();
            // Thirty rounds open and thirty shut, so the door's movement both ways is measured.
            doors.open = i % 60 < 30;
            doors.Update();
            if (i % 40 == 0) impact.Hit(v.transform.forward, 3f + i % 10);
            impact.Update();
            skids.Update();
            exhaust.Update();
            pool.Update();
            shake.LateUpdate();
        }
        // Lets the vehicle take up the brake press before the components are updated by hand.
        g.Host.Frame();
        for (int i = 0; i < 200; i++) Round(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Round(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(lamps.LightsOn);
        Assert.All(lamps.beams, b => Assert.True(b.Shining));
        Assert.True(lamps.rearGlow!.Shining);
    }

    [Theory]
    [InlineData(0.45f)]
    [InlineData(0.8f)]
    public void Everyday_ambient_light_reaches_the_scene_unchanged(float strength)
    {
        var rs = new RenderSettings { ambientColor = new Color(200, 215, 235), ambientIntensity = strength };
        var a = rs.EffectiveAmbient();
        // Each channel is its share of 255 times the strength: red at 0.45 gives 200 / 255 × 0.45,
        // about 0.353.
        Assert.Equal(200 / 255f * strength, a.X, 4);
        Assert.Equal(235 / 255f * strength, a.Z, 4);
    }

    [Fact]
    public void The_nitro_flare_brightens_the_ambient_but_stays_short_of_white()
    {
        var rs = new RenderSettings { ambientColor = new Color(200, 215, 235), ambientIntensity = VehicleNitro.AmbientNormal };
        var normal = rs.EffectiveAmbient();
        rs.ambientIntensity = VehicleNitro.AmbientFlare;
        var flare = rs.EffectiveAmbient();
        Assert.True(flare.X > normal.X + 0.2f && flare.Z > normal.Z + 0.2f, $"the flare {flare} hardly brightens {normal}");
        Assert.True(flare.X < RenderSettings.AmbientCeiling && flare.Y < RenderSettings.AmbientCeiling && flare.Z < RenderSettings.AmbientCeiling, $"{flare}");
        // Far beyond the flare, to show that the ceiling holds for any such strength. Blue is
        // checked because it is the brightest channel of this colour.
        rs.ambientIntensity = 100f;
        Assert.True(rs.EffectiveAmbient().Z <= RenderSettings.AmbientCeiling);
    }

    [Fact]
    public void The_destination_sign_reads_the_route_from_the_front_only()
    {
        using var g = new GameFixture();
        g.PlayLevel(9, 1);
        var v = Driven(g);
        var sign = v.transform.Find("Shell/Sign/" + VehicleLooks.SignText)!;
        var text = sign.gameObject.GetComponent<TextMesh>()!;
        // The chase view looks at the back of the bus.
        Assert.Equal("", text.text);
        var camera = g.Scene.MainCamera!.transform;
        // Must be off before the camera is moved, or the controller could put it back behind the
        // bus during the next frame.
        camera.gameObject.GetComponent<MainCameraController>()!.enabled = false;
        camera.position = v.transform.position + v.transform.forward * 15f + new Vector3(0f, 3f, 0f);
        // The sign takes up the new viewpoint during a frame.
        g.Host.Frame();
        Assert.Equal("9  NIGHT LIGHTS", text.text);
    }
}
