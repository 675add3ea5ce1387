using Parkline.Game.Vehicle;

namespace Parkline.Tests.Platform;

/// <summary>The parts of the vehicle model that need no physics world: tyre curves, presets, engine and gearbox.</summary>
public class VehicleModelTests
{
    static readonly FrictionCurve Curve = new(0.1f, 1.0f, 0.5f, 0.7f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.75f)]    // steep at first, flattening towards the peak
    [InlineData(0.1f, 1.0f)]      // the peak
    [InlineData(-0.1f, 1.0f)]     // same grip either way
    [InlineData(0.3f, 0.85f)]     // falling off past the peak
    [InlineData(0.5f, 0.7f)]
    [InlineData(3f, 0.7f)]        // flat once fully sliding
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0.7f)]
    public void Friction_curve_rises_to_its_peak_then_falls_to_the_sliding_value(float slip, float expected) =>
        Assert.Equal(expected, Curve.Evaluate(slip), 3);

    [Fact]
    public void Friction_curve_never_exceeds_its_peak()
    {
        float best = 0f, at = 0f;
        for (float s = 0f; s < 2f; s += 0.001f)
        {
            float v = Curve.Evaluate(s);
            if (v > best) { best = v; at = s; }
        }
        Assert.Equal(1f, best, 3);
        Assert.Equal(0.1f, at, 2);
    }

    public static TheoryData<string> PresetNames => new() { "CityBus", "Coach", "Minibus", "SchoolBus", "Car" };

    static VehicleTuning Preset(string name) => VehicleRoster.All.Single(t => t.Name == name);

    [Theory]
    [MemberData(nameof(PresetNames))]
    public void Every_preset_can_be_built_and_stands_on_its_wheels(string name)
    {
        var t = Preset(name);
        // At rest the spring sags less than its travel, so a standing vehicle is not on its bump stops.
        Assert.InRange(t.StaticSag, 0.2f * t.SuspensionTravel, 0.8f * t.SuspensionTravel);
        // Fully compressed, the ground is still below the body's underside.
        float groundAtFullCompression = t.SuspensionMountHeight - t.WheelRadius;
        Assert.True(groundAtFullCompression < t.BodyBottom, $"{name}: body bottom {t.BodyBottom} touches at {groundAtFullCompression}");
        // Wheels sit under the body, inside its length and width.
        for (int i = 0; i < VehicleTuning.WheelCount; i++)
        {
            var m = t.WheelMount(i);
            Assert.InRange(MathF.Abs(m.X) + t.WheelWidth * 0.5f, 0f, t.Width * 0.5f + 0.05f);
            Assert.InRange(m.Z - t.BodyCenterZ, -t.Length * 0.5f + t.WheelRadius, t.Length * 0.5f - t.WheelRadius);
        }
        Assert.True(t.WheelMount(VehicleTuning.FrontLeft).X < 0f && t.WheelMount(VehicleTuning.FrontRight).X > 0f);
        Assert.True(t.WheelMount(VehicleTuning.FrontLeft).Z > t.WheelMount(VehicleTuning.RearLeft).Z);
        // The centre of mass is between the axles and inside the body.
        Assert.InRange(t.CenterOfMassZ, t.RearAxleZ, t.FrontAxleZ);
        Assert.InRange(t.CenterOfMassHeight, t.BodyBottom, t.BodyBottom + t.Height);
        // Gears go from short to long, and the shift points leave a band the engine can pull in.
        for (int g = 1; g < t.GearRatios.Length; g++) Assert.True(t.GearRatios[g] < t.GearRatios[g - 1]);
        Assert.InRange(t.ShiftDownRpm, t.IdleRpm, t.ShiftUpRpm * t.GearRatios[^1] / t.GearRatios[0] + t.ShiftUpRpm);
        Assert.True(t.ShiftUpRpm < t.MaxRpm);
        // Springs of both axles sag the same, so the body rests level.
        float frontSag = t.Mass * 0.5f * t.FrontAxleLoadFraction * 9.81f / t.SpringRate(true);
        float rearSag = t.Mass * 0.5f * (1f - t.FrontAxleLoadFraction) * 9.81f / t.SpringRate(false);
        Assert.Equal(frontSag, rearSag, 3);
    }

    [Fact]
    public void Presets_match_the_vehicles_they_stand_for()
    {
        var bus = VehicleRoster.CityBus;
        Assert.Equal(12000f, bus.Mass);
        Assert.Equal(12f, bus.Length);
        Assert.InRange(bus.Wheelbase, 5.8f, 6.0f);
        Assert.InRange(VehicleRoster.Car.Mass, 1200f, 1600f);
        Assert.InRange(VehicleRoster.Minibus.Mass, 3500f, 4500f);
        Assert.InRange(VehicleRoster.SchoolBus.Mass, 9000f, 11000f);

        var coach = VehicleRoster.Coach;
        Assert.True(coach.Length > bus.Length && coach.Mass > bus.Mass);
        Assert.True(coach.SuspensionFrequency < bus.SuspensionFrequency, "the coach rides softer");
        Assert.True(coach.TopGearSpeed > bus.TopGearSpeed, "the coach is faster");
        Assert.True(VehicleRoster.SchoolBus.TopGearSpeed < bus.TopGearSpeed, "the school bus is the slowest bus");
        Assert.True(VehicleRoster.Car.TopGearSpeed > coach.TopGearSpeed);
        Assert.True(VehicleRoster.Minibus.Wheelbase < bus.Wheelbase && VehicleRoster.Minibus.Mass < bus.Mass / 2f);
        Assert.Equal(5, VehicleRoster.All.Select(t => t.Name).Distinct().Count());
    }

    [Fact]
    public void Torque_curve_peaks_at_its_RPM_and_stops_at_the_limiter()
    {
        var t = VehicleRoster.Car;
        Assert.Equal(t.PeakTorque, t.TorqueAt(t.PeakTorqueRpm), 3);
        Assert.Equal(t.PeakTorque * t.IdleTorqueFraction, t.TorqueAt(0f), 3);
        Assert.Equal(t.PeakTorque * t.RedlineTorqueFraction, t.TorqueAt(t.MaxRpm), 3);
        Assert.Equal(0f, t.TorqueAt(t.MaxRpm + 1f));
        Assert.Equal(0f, t.TorqueAt(float.NaN));
        Assert.True(t.TorqueAt(3000f) < t.TorqueAt(t.PeakTorqueRpm) && t.TorqueAt(5500f) < t.TorqueAt(t.PeakTorqueRpm));
    }

    const float Dt = 0.02f;

    /// <summary>Runs the gearbox with the wheels spinning as if the vehicle moved at <paramref name="speed"/>.</summary>
    static float Run(VehicleDrivetrain d, float throttle, float speed, float seconds = 1f, float torqueScale = 1f)
    {
        float torque = 0f;
        for (int i = 0; i < (int)(seconds / Dt); i++)
            torque = d.Step(throttle, speed / d.Tuning.WheelRadius, speed, torqueScale, Dt);
        return torque;
    }

    [Fact]
    public void Gearbox_shifts_up_as_the_vehicle_speeds_up_and_down_as_it_slows()
    {
        var t = VehicleRoster.CityBus;
        var d = new VehicleDrivetrain(t);
        var gears = new List<int>();
        for (float v = 0f; v < t.TopGearSpeed * 0.95f; v += 0.05f)
        {
            d.Step(1f, v / t.WheelRadius, v, 1f, Dt);
            if (gears.Count == 0 || gears[^1] != d.Gear) gears.Add(d.Gear);
            Assert.InRange(d.Rpm, t.IdleRpm - 1f, t.MaxRpm + 1f);
        }
        Assert.Equal(Enumerable.Range(1, t.GearRatios.Length), gears);

        for (float v = t.TopGearSpeed * 0.95f; v > 0.5f; v -= 0.05f) d.Step(0f, v / t.WheelRadius, v, 1f, Dt);
        Assert.Equal(1, d.Gear);
    }

    [Fact]
    public void No_drive_while_a_gear_changes()
    {
        var t = VehicleRoster.Car;
        var d = new VehicleDrivetrain(t);
        // Just below the up-shift point: pulling in first.
        float below = t.ShiftUpRpm * 0.98f / (30f / MathF.PI) / (t.GearRatios[0] * t.FinalDrive) * t.WheelRadius;
        Assert.True(Run(d, 1f, below, 0.1f) > 0f);
        Assert.Equal(1, d.Gear);
        float above = below * 1.05f;
        Assert.Equal(0f, d.Step(1f, above / t.WheelRadius, above, 1f, Dt));
        Assert.Equal(2, d.Gear);
        Assert.True(d.IsShifting);
        Assert.True(Run(d, 1f, above, t.ShiftTime + 0.05f) > 0f);
        Assert.False(d.IsShifting);
    }

    [Theory]
    [InlineData(0f, -1, true)]      // at rest, negative throttle engages reverse and pulls backwards
    [InlineData(-2f, -1, true)]     // already rolling back
    [InlineData(5f, 1, false)]      // rolling forwards: no reverse until it has stopped
    public void Negative_throttle_selects_reverse_once_stopped(float speed, int expectedGear, bool pulls)
    {
        var d = new VehicleDrivetrain(VehicleRoster.Minibus);
        float torque = Run(d, -1f, speed, 0.2f);
        Assert.Equal(expectedGear, d.Gear);
        if (pulls) Assert.True(torque < 0f, $"torque {torque}");
        else Assert.Equal(0f, torque);
        // Back to forward throttle from standstill: first gear, pulling forwards.
        Assert.True(Run(d, 1f, 0f, 0.2f) > 0f);
        Assert.Equal(1, d.Gear);
    }

    [Fact]
    public void Torque_scale_multiplies_the_drive_and_the_limiter_cuts_it()
    {
        var t = VehicleRoster.Car;
        float normal = Run(new VehicleDrivetrain(t), 1f, 3f, 0.3f);
        float boosted = Run(new VehicleDrivetrain(t), 1f, 3f, 0.3f, torqueScale: 2f);
        float half = Run(new VehicleDrivetrain(t), 0.5f, 3f, 0.3f);
        Assert.True(normal > 0f);
        Assert.Equal(2f * normal, boosted, 1);
        Assert.True(half > 0f && half < normal);
        // Over the limit in top gear: nothing more.
        var d = new VehicleDrivetrain(t);
        for (float v = 0f; v < t.TopGearSpeed * 1.05f; v += 0.1f) d.Step(1f, v / t.WheelRadius, v, 1f, Dt);
        Assert.Equal(t.GearRatios.Length, d.Gear);
        Assert.Equal(0f, Run(d, 1f, t.TopGearSpeed * 1.05f, 0.1f));
    }

    [Fact]
    public void Garbage_inputs_leave_the_engine_finite()
    {
        var d = new VehicleDrivetrain(VehicleRoster.CityBus);
        float torque = d.Step(float.NaN, float.PositiveInfinity, float.NaN, 1f, Dt);
        Assert.True(float.IsFinite(torque) && float.IsFinite(d.Rpm));
    }
}
