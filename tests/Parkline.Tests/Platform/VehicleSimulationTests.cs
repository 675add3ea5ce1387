/*
 * Runs whole vehicles through the real frame loop and checks how they move: pulling away, braking,
 * cornering, parking, reversing, resetting and being switched off. A test builds a Rig, which lays
 * out the ground and one vehicle per tuning, then writes control inputs, advances time and reads
 * the state of the vehicle or its body. Nothing moves between calls that step the fixture, so
 * inputs take effect only on the next step. Most tests first let the vehicle drop onto its
 * springs, because readings taken before that would include the settling. The expected values are
 * mostly ranges, as they come out of a simulation and not a formula.
 */
using System.Numerics;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Platform;

/// <summary>The vehicle on a flat static ground, stepped through the engine's frame loop at one 0.02 s step a frame.</summary>
public class VehicleSimulationTests
{
    /// <summary>
    /// Seconds per frame, and also the factor between step counts and time throughout: 50 steps are
    /// one second.
    /// </summary>
    const float Step = 0.02f;

    /// <summary>
    /// Owns the fixture and its vehicles. The single-vehicle shortcuts (Vehicle, Body, Position,
    /// Drive) act on the first one, so tests with several vehicles go through Vehicles instead.
    /// </summary>
    sealed class Rig
    {
        /// <summary>
        /// Filled by the scene callback in the constructor, in the order of the tunings. With no
        /// tunings it stays empty and Vehicle throws.
        /// </summary>
        readonly List<WheeledVehicle> _vehicles = new();

        public Rig(params VehicleTuning[] tunings)
        {
            Fixture = new EngineFixture(s =>
            {
                var ground = s.Create("Ground");
                // The box is 1 m thick and centred 0.5 m down, so its top face is at y = 0. The
                // height checks in the tests rely on that.
                ground.AddComponent(new BoxCollider { size = new Vector3(20000f, 1f, 20000f), center = new Vector3(0f, -0.5f, 0f) });
                // Vehicles stand side by side, 20 m apart along x: the first at x = 0, the third
                // at x = 40. Tests that measure sideways drift or wheel positions count on the
                // first one starting at the origin.
                for (int i = 0; i < tunings.Length; i++)
                    _vehicles.Add(Build(s, tunings[i], new Vector3(i * 20f, 0f, 0f)));
            });
        }

        /// <summary>
        /// Body and collider are added before the WheeledVehicle, so both are on the object by the
        /// time the vehicle component joins it.
        /// </summary>
        public static WheeledVehicle Build(Scene s, VehicleTuning t, Vector3 at)
        {
            var o = s.Create(t.Name);
            o.transform.position = at;
            o.AddComponent(new RigidBody());
            // Raising the centre by half the height puts the underside of the box at BodyBottom.
            // The object's origin is therefore at ground level, not in the middle of the body,
            // which is why a vehicle at rest has y near 0.
            o.AddComponent(new BoxCollider
            {
                size = new Vector3(t.Width, t.Height, t.Length),
                center = new Vector3(0f, t.BodyBottom + t.Height * 0.5f, t.BodyCenterZ),
            });
            return o.AddComponent(new WheeledVehicle(t));
        }

        public EngineFixture Fixture { get; }
        public WheeledVehicle Vehicle => _vehicles[0];
        public IReadOnlyList<WheeledVehicle> Vehicles => _vehicles;
        public RigidBody Body => Vehicle.Body;
        public Vector3 Position => Body.position;

        public void Steps(int count) => Fixture.Frames(count, Step);
        /// <summary>
        /// Rounds instead of truncating, so a quotient that lands just under a whole number does
        /// not lose a step: 0.5 s gives 25 steps.
        /// </summary>
        public void Seconds(float s) => Steps((int)MathF.Round(s / Step));

        /// <summary>
        /// Writes all four inputs each time, so anything left out goes back to zero: Drive(brake:
        /// 1f) also lifts the throttle and centres the steering. The values then stay in force
        /// until the next call.
        /// </summary>
        public void Drive(float steer = 0f, float throttle = 0f, float brake = 0f, float handbrake = 0f)
        {
            Vehicle.steerInput = steer;
            Vehicle.throttleInput = throttle;
            Vehicle.brakeInput = brake;
            Vehicle.handbrakeInput = handbrake;
        }

        /// <summary>Steps until the condition holds; returns the seconds taken, or infinity after <paramref name="limit"/>.</summary>
        public float Until(Func<bool> done, float limit)
        {
            for (int i = 0; i < (int)(limit / Step); i++)
            {
                Steps(1);
                // The condition is tested after the step, so the shortest result is 0.02 s even if
                // it held beforehand.
                if (done()) return (i + 1) * Step;
            }
            // Infinity fails any finite InRange or IsFinite check, so a timeout cannot pass for a
            // slow success.
            return float.PositiveInfinity;
        }
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Theory]
    [InlineData("CityBus", 4f, 12f)]
    [InlineData("Car", 2f, 6f)]
    [InlineData("Coach", 4f, 12f)]
    [InlineData("SchoolBus", 4f, 14f)]
    [InlineData("Minibus", 2.5f, 9f)]
    public void Full_throttle_from_rest_reaches_ten_metres_per_second(string name, float min, float max)
    {
        // Single throws if the name is missing from the roster or occurs twice, so a renamed
        // preset fails here at once.
        var rig = new Rig(VehicleRoster.All.Single(t => t.Name == name));
        rig.Seconds(1f);
        Assert.Equal(VehicleTuning.WheelCount, rig.Vehicle.GroundedWheels);
        rig.Drive(throttle: 1f);
        float t = rig.Until(() => rig.Vehicle.ForwardSpeed >= 10f, 20f);
        Assert.InRange(t, min, max);
        Assert.InRange(rig.Vehicle.EngineRpm, rig.Vehicle.tuning.IdleRpm, rig.Vehicle.tuning.MaxRpm);
        // Straight ahead: it went along +z, not off to a side.
        Assert.True(MathF.Abs(rig.Position.X) < 0.5f, $"drifted to x = {rig.Position.X}");
    }

    [Fact]
    public void Bus_brakes_from_fifteen_metres_per_second_within_a_few_bus_lengths()
    {
        var rig = new Rig(VehicleRoster.CityBus);
        rig.Seconds(1f);
        rig.Drive(throttle: 1f);
        Assert.True(float.IsFinite(rig.Until(() => rig.Vehicle.ForwardSpeed >= 15f, 30f)), "never reached 15 m/s");
        rig.Drive(brake: 1f);
        var start = rig.Position;
        float t = rig.Until(() => rig.Vehicle.ForwardSpeed < 0.05f, 15f);
        float distance = Vector3.Distance(start, rig.Position);
        Assert.True(float.IsFinite(t), "did not stop");
        // By v² / 2d, stopping from 15 m/s in 12 m means about 9.4 m/s² on average, and in 35 m
        // about 3.2 m/s². The lower bound catches brakes that grip too hard, the upper one brakes
        // that are too weak.
        Assert.InRange(distance, 12f, 35f);
        // It stays stopped with the brake held, not rolling back or on.
        var stopped = rig.Position;
        rig.Seconds(2f);
        Assert.True(Vector3.Distance(stopped, rig.Position) < 0.05f);
    }

    [Fact]
    public void Bus_turns_a_full_lock_circle_of_a_bus_sized_radius()
    {
        var rig = new Rig(VehicleRoster.CityBus);
        rig.Seconds(1f);
        float radius = 0f;
        float yawRate = 0f;
        for (int i = 0; i < 600; i++)
        {
            // Hold 5 m/s with the pedals while on full right lock.
            float err = 5f - rig.Vehicle.ForwardSpeed;
            // A proportional speed hold in which only one pedal is pressed at a time. Throttle is
            // full from 1.25 m/s too slow, brake from 2 m/s too fast; at 4 m/s the error of 1
            // gives 0.8 throttle and no brake.
            rig.Drive(steer: 1f, throttle: Math.Clamp(err * 0.8f, 0f, 1f), brake: Math.Clamp(-err * 0.5f, 0f, 1f));
            rig.Steps(1);
            // The first 400 steps (8 s) let speed and turn settle; only the last 200 count towards
            // the radius.
            if (i >= 400)
            {
                yawRate = rig.Body.angularVelocity.Y;
                // On a steady circle the radius is speed over yaw rate: 5 m/s at 0.5 rad/s is 10
                // m. Each sample is divided by 200 as it is added, so the sum is already the mean
                // and must match the 200 counted steps.
                radius += new Vector2(rig.Body.velocity.X, rig.Body.velocity.Z).Length() / MathF.Abs(yawRate) / 200f;
            }
        }
        Assert.InRange(rig.Vehicle.ForwardSpeed, 4.5f, 5.5f);
        Assert.True(yawRate > 0f, "positive steer turns right (clockwise seen from above)");
        Assert.InRange(radius, 8f, 14f);
        Assert.Equal(VehicleTuning.WheelCount, rig.Vehicle.GroundedWheels);
    }

    [Fact]
    public void Steering_lock_narrows_with_speed()
    {
        var rig = new Rig(VehicleRoster.Car);
        rig.Seconds(0.5f);
        rig.Drive(steer: 1f);
        rig.Seconds(1f);
        // Measured at a standstill after a second of full steer, this is the widest lock and the
        // yardstick for the moving car below.
        float standing = rig.Vehicle.SteerAngle;
        Assert.Equal(VehicleRoster.Car.MaxSteerAngle, standing, 1);

        var rig2 = new Rig(VehicleRoster.Car);
        rig2.Seconds(0.5f);
        rig2.Drive(throttle: 1f);
        rig2.Until(() => rig2.Vehicle.ForwardSpeed > 20f, 20f);
        rig2.Drive(steer: 1f, throttle: 1f);
        rig2.Steps(5);
        Assert.True(rig2.Vehicle.SteerAngle < standing * 0.6f, $"{rig2.Vehicle.SteerAngle}° at {rig2.Vehicle.ForwardSpeed} m/s");
    }

    [Theory]
    [InlineData("CityBus")]
    [InlineData("Coach")]
    [InlineData("Minibus")]
    [InlineData("SchoolBus")]
    [InlineData("Car")]
    public void A_parked_vehicle_neither_creeps_nor_jitters(string name)
    {
        var rig = new Rig(VehicleRoster.All.Single(t => t.Name == name));
        rig.Seconds(2f);
        var parked = rig.Position;
        var rot = rig.Body.rotation;
        float maxSpeed = 0f;
        for (int i = 0; i < 500; i++)
        {
            rig.Steps(1);
            // Tracks the peak speed at every step, since a body shaking around one spot would
            // still pass the distance check.
            maxSpeed = MathF.Max(maxSpeed, rig.Body.velocity.Length());
        }
        Assert.True(Vector3.Distance(parked, rig.Position) < 0.05f, $"crept {Vector3.Distance(parked, rig.Position)} m");
        Assert.True(maxSpeed < 0.05f, $"jittered at up to {maxSpeed} m/s");
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between them, so this allows about half a degree
        // of turning in ten seconds.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, rig.Body.rotation)) > 0.99999f);
        // It rests level on its wheels at about the height it was built for.
        Assert.InRange(rig.Position.Y, -0.1f, 0.1f);
        Assert.Equal(VehicleTuning.WheelCount, rig.Vehicle.GroundedWheels);
    }

    [Fact]
    public void Negative_throttle_reverses_the_vehicle()
    {
        var rig = new Rig(VehicleRoster.Minibus);
        rig.Seconds(1f);
        rig.Drive(throttle: -1f);
        rig.Seconds(3f);
        // Speed, gear and position are checked separately, so a wrong sign in the readout alone
        // cannot pass for real backward motion.
        Assert.True(rig.Vehicle.ForwardSpeed < -1f, $"speed {rig.Vehicle.ForwardSpeed}");
        Assert.Equal(-1, rig.Vehicle.Gear);
        Assert.True(rig.Position.Z < -1f);
    }

    [Fact]
    public void Forward_speed_goes_to_the_PreferenceStore_every_step()
    {
        var rig = new Rig(VehicleRoster.CityBus);
        var prefs = rig.Fixture.Engine.Prefs;
        rig.Vehicle.speedPreferenceKey = "BusSpeed";
        rig.Drive(throttle: 1f);
        rig.Seconds(0.5f);
        // NaN equals no real speed, so the first comparison with the previous value passes.
        float last = float.NaN;
        for (int i = 0; i < 100; i++)
        {
            // The marker is put back before each step. Reading anything else afterwards proves
            // that this very step wrote the key.
            prefs.SetFloat("BusSpeed", -999f);
            rig.Steps(1);
            float written = prefs.GetFloat("BusSpeed");
            Assert.Equal(rig.Vehicle.ForwardSpeed, written);
            // Under full throttle the speed changes from step to step, so a repeated value would
            // mean a stale reading.
            Assert.NotEqual(last, written);
            last = written;
        }
        Assert.True(last > 0.5f);

        // Without a key the vehicle stops writing, so the marker must survive the next five steps.
        rig.Vehicle.speedPreferenceKey = null;
        prefs.SetFloat("BusSpeed", -999f);
        rig.Steps(5);
        Assert.Equal(-999f, prefs.GetFloat("BusSpeed"));
    }

    [Fact]
    public void A_locked_vehicle_reads_the_speed_it_is_moved_at_and_drives_on_once_released()
    {
        var rig = new Rig(VehicleRoster.CityBus);
        var prefs = rig.Fixture.Engine.Prefs;
        rig.Vehicle.speedPreferenceKey = "BusSpeed";
        rig.Drive(throttle: 1f);
        rig.Seconds(2f);
        Assert.True(rig.Vehicle.ForwardSpeed > 2f);

        // Held still by the game mid-drive: the readout drops to standing, not the speed it had.
        rig.Body.isKinematic = true;
        rig.Steps(3);
        Assert.Equal(0f, rig.Vehicle.ForwardSpeed, 1e-3f);
        // The -999 default makes a missing key fail instead of looking like a speed of zero.
        Assert.Equal(0f, prefs.GetFloat("BusSpeed", -999f), 1e-3f);
        var heldAt = rig.Position;
        rig.Seconds(1f);
        Assert.True(Vector3.Distance(heldAt, rig.Position) < 1e-3f);

        rig.Body.isKinematic = false;
        rig.Seconds(1.5f);
        Assert.True(rig.Vehicle.ForwardSpeed > 1f);
        Assert.Equal(rig.Vehicle.ForwardSpeed, prefs.GetFloat("BusSpeed"));
    }

    [Fact]
    public void Reset_puts_a_rolled_vehicle_back_on_its_wheels_keeping_its_heading()
    {
        var rig = new Rig(VehicleRoster.CityBus);
        float heading = 35f * MathF.PI / 180f;
        // The right-hand factor acts first: the bus is rolled half a turn about its own length,
        // then turned to its heading. Rolling about z leaves the nose direction alone, so it still
        // points at 35°.
        var upsideDown = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        // The 4 m height leaves room for the body, which hangs below the origin once inverted, to
        // fall onto its roof.
        rig.Body.ResetPose(new Vector3(3f, 4f, 2f), upsideDown);
        rig.Seconds(3f);
        Assert.True(Vector3.Transform(Vector3.UnitY, rig.Body.rotation).Y < -0.9f, "the bus should lie on its roof");
        Assert.False(rig.Vehicle.IsGrounded);

        rig.Vehicle.ResetVehicle();
        rig.Steps(1);
        // One step after the reset the bus is still above its resting height; it then drops onto
        // its wheels during the next three seconds.
        Assert.True(rig.Position.Y > 0.1f && rig.Position.Y < 1.5f, $"placed at {rig.Position}");
        rig.Seconds(3f);
        var up = Vector3.Transform(Vector3.UnitY, rig.Body.rotation);
        var fwd = Vector3.Transform(Vector3.UnitZ, rig.Body.rotation);
        Assert.True(up.Y > 0.999f, $"up {up}");
        // Upside down facing 35°, the nose pointed the same way; it still does.
        Assert.Equal(35f, MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI, 0);
        Assert.Equal(VehicleTuning.WheelCount, rig.Vehicle.GroundedWheels);
        Assert.True(rig.Body.velocity.Length() < 0.05f);
        Assert.InRange(rig.Position.Y, -0.1f, 0.1f);
    }

    [Fact]
    public void Switched_off_it_clears_its_inputs_and_pushes_no_more()
    {
        var rig = new Rig(VehicleRoster.Car);
        rig.Seconds(0.5f);
        rig.Drive(steer: 0.5f, throttle: 1f, brake: 0.2f, handbrake: 1f);
        rig.Vehicle.enabled = false;
        // No step runs in between, so the inputs have to be cleared by the switch itself and not
        // by a later update.
        Assert.Equal((0f, 0f, 0f, 0f), (rig.Vehicle.steerInput, rig.Vehicle.throttleInput, rig.Vehicle.brakeInput, rig.Vehicle.handbrakeInput));

        // Inputs written while it is off move nothing: the body just settles onto its box.
        rig.Drive(throttle: 1f);
        rig.Seconds(3f);
        Assert.True(new Vector2(rig.Position.X, rig.Position.Z).Length() < 0.3f, $"{rig.Position}");

        // Switching on leaves the inputs alone: the throttle written while it was off is what
        // drives it now.
        rig.Vehicle.enabled = true;
        rig.Seconds(2f);
        Assert.True(rig.Vehicle.ForwardSpeed > 2f, $"switched back on, the held throttle drives it: {rig.Vehicle.ForwardSpeed} m/s at {rig.Position}, {rig.Vehicle.GroundedWheels} wheels down, gear {rig.Vehicle.Gear}");
    }

    [Fact]
    public void Handbrake_locks_the_rear_wheels_and_the_tail_slides()
    {
        var rig = new Rig(VehicleRoster.Car);
        rig.Seconds(0.5f);
        rig.Drive(throttle: 1f);
        rig.Until(() => rig.Vehicle.ForwardSpeed > 15f, 20f);
        rig.Drive(steer: 0.6f, handbrake: 1f);
        rig.Steps(10);
        var rear = rig.Vehicle.GetWheel(VehicleTuning.RearLeft);
        Assert.Equal(0f, rear.Spin);
        // Slip compares the tread's speed with the road's. A stopped wheel on a moving car gives
        // (0 - v) / v = -1 at whatever speed.
        Assert.Equal(-1f, rear.ForwardSlip);
        Assert.True(rig.Vehicle.GetWheel(VehicleTuning.FrontLeft).Spin > 10f, "the front wheels keep rolling");
        rig.Steps(40);
        // Either rear wheel will do, because cornering loads the two sides differently. This is
        // one second after the handbrake went on.
        Assert.True(rig.Vehicle.GetWheel(VehicleTuning.RearLeft).IsSliding || rig.Vehicle.GetWheel(VehicleTuning.RearRight).IsSliding);
        Assert.True(rig.Vehicle.ForwardSpeed < 14f);
    }

    [Fact]
    public void Wheel_models_sit_on_the_ground_and_turn_with_the_steering()
    {
        Transform[] visuals = null!;
        var rig = new Rig(VehicleRoster.Car);
        visuals = new Transform[4];
        // The models are made after the rig because they need the vehicle's transform as their
        // parent. Their order must follow the wheel indices of WheelMount.
        for (int i = 0; i < 4; i++) visuals[i] = rig.Fixture.Scene.Create("Wheel" + i, rig.Vehicle.transform).transform;
        rig.Vehicle.wheelVisuals = visuals;
        rig.Seconds(1.5f);
        var t = VehicleRoster.Car;
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(t.WheelRadius, visuals[i].position.Y, 1);
            Assert.Equal(t.WheelMount(i).X, visuals[i].position.X, 2);
        }
        rig.Drive(steer: 1f);
        rig.Seconds(1f);
        // The car has stood at the origin facing +z, so a wheel's yaw in the world is also its yaw
        // relative to the body. Index 0 is a steered front wheel, index 2 a rear one.
        float frontYaw = MathF.Atan2(visuals[0].forward.X, visuals[0].forward.Z) * 180f / MathF.PI;
        float rearYaw = MathF.Atan2(visuals[2].forward.X, visuals[2].forward.Z) * 180f / MathF.PI;
        Assert.Equal(t.MaxSteerAngle, frontYaw, 0);
        Assert.Equal(0f, rearYaw, 1);
    }

    /// <summary>
    /// Drives every vehicle of the rig with a new random control every half second, sometimes beyond the clamps, and
    /// resets one of them every <paramref name="resetEvery"/> steps; checks every step stays finite and returns the
    /// lowest body height and the highest speed seen.
    /// </summary>
    static (float Lowest, float Fastest) DriveAtRandom(Rig rig, int seed, float seconds, int resetEvery)
    {
        // A fixed seed makes a failure repeatable. Adding, removing or reordering any draw below
        // changes the whole run that follows.
        var rng = new Random(seed);
        float lowest = float.MaxValue, fastest = 0f;
        int steps = (int)(seconds / Step);
        for (int i = 0; i < steps; i++)
        {
            if (i % 25 == 0)
                foreach (var v in rig.Vehicles)
                {
                    // Maps 0..1 onto -1.2..1.2, so a draw of 0.75 gives 0.6, and about one draw in
                    // six falls outside -1..1.
                    v.steerInput = rng.NextSingle() * 2.4f - 1.2f;
                    v.throttleInput = rng.NextSingle() * 2.4f - 1.2f;
                    // The brake is used in about a fifth of the draws and the handbrake in a
                    // tenth, so that the vehicles spend most of the time moving.
                    v.brakeInput = rng.NextSingle() < 0.2f ? rng.NextSingle() : 0f;
                    v.handbrakeInput = rng.NextSingle() < 0.1f ? 1f : 0f;
                }
            // Comparing with resetEvery - 1 keeps the first reset off step 0: with 1000 it comes
            // at step 999.
            if (i % resetEvery == resetEvery - 1) rig.Vehicles[rng.Next(rig.Vehicles.Count)].ResetVehicle();
            rig.Steps(1);
            foreach (var v in rig.Vehicles)
            {
                var b = v.Body;
                Assert.True(Finite(b.position) && Finite(b.velocity) && Finite(b.angularVelocity), $"step {i}: {v.name} went non-finite");
                Assert.True(float.IsFinite(v.EngineRpm) && float.IsFinite(v.ForwardSpeed), $"step {i}: {v.name} reads non-finite");
                // This is the height of the origin, which rests near 0, so the callers' limit of
                // -0.5 leaves half a metre of give before a vehicle counts as fallen through.
                lowest = MathF.Min(lowest, b.position.Y);
                fastest = MathF.Max(fastest, b.velocity.Length());
            }
        }
        return (lowest, fastest);
    }

    [Fact]
    public void Two_minutes_of_random_driving_with_resets_stays_finite_and_above_the_ground()
    {
        var rig = new Rig(VehicleRoster.CityBus, VehicleRoster.Car);
        // 6000 steps with a reset every 1000 give six resets, shared at random between the two
        // vehicles.
        var (lowest, _) = DriveAtRandom(rig, seed: 1234, seconds: 120f, resetEvery: 1000);
        Assert.True(lowest > -0.5f, $"went through the ground to {lowest}");
    }

    [Fact]
    public void Ten_minutes_of_random_driving_with_resets_keeps_every_preset_finite_bounded_and_above_the_ground()
    {
        var rig = new Rig(VehicleRoster.All.ToArray());
        var (lowest, fastest) = DriveAtRandom(rig, seed: 20261223, seconds: 600f, resetEvery: 700);
        Assert.True(lowest > -0.5f, $"went through the ground to {lowest}");
        // No energy from nowhere: random pedals never take a vehicle past what its engine can reach.
        Assert.True(fastest < 70f, $"reached {fastest} m/s");
        // And every one of them can still be put back on its wheels at the end.
        foreach (var v in rig.Vehicles) v.ResetVehicle();
        // The last random inputs are still set after a reset, so they are cleared before stepping;
        // otherwise the vehicles would drive off instead of settling.
        foreach (var v in rig.Vehicles) v.steerInput = v.throttleInput = v.brakeInput = v.handbrakeInput = 0f;
        rig.Seconds(3f);
        foreach (var v in rig.Vehicles)
        {
            Assert.True(Vector3.Transform(Vector3.UnitY, v.Body.rotation).Y > 0.99f, $"{v.name} is not upright after a reset");
            Assert.Equal(VehicleTuning.WheelCount, v.GroundedWheels);
        }
    }
}
