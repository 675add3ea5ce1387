namespace Parkline.Platform.Vehicles;

/// <summary>
/// Every number of one wheeled vehicle: body and wheel dimensions for building it, suspension, tyres, steering,
/// engine, gearbox, brakes and resistances. Lengths in metres, masses in kilograms, angles in degrees.
/// The vehicle's local frame: x right, y up, z forward; the origin is on the ground under the middle of the
/// wheelbase when the vehicle stands at rest, so a vehicle placed at ground height settles without a drop.
/// Wheels are numbered front-left, front-right, rear-left, rear-right.
/// </summary>
public sealed record VehicleTuning
{
    public const int WheelCount = 4;
    public const int FrontLeft = 0, FrontRight = 1, RearLeft = 2, RearRight = 3;
    const float Gravity = 9.81f;

    public string Name { get; init; } = "Vehicle";
    public float Mass { get; init; } = 1400f;

    // ---- body (for the mesh and the colliders) ----
    public float Length { get; init; } = 4.4f;
    public float Width { get; init; } = 1.8f;
    /// <summary>Height of the body box, from <see cref="BodyBottom"/> up.</summary>
    public float Height { get; init; } = 1.1f;
    /// <summary>Local height of the underside of the body.</summary>
    public float BodyBottom { get; init; } = 0.35f;
    /// <summary>Local z of the middle of the body (front overhang longer than rear moves it forward).</summary>
    public float BodyCenterZ { get; init; }

    // ---- wheels ----
    public float WheelRadius { get; init; } = 0.32f;
    public float WheelWidth { get; init; } = 0.22f;
    /// <summary>Mass of one wheel with its share of the drivetrain, for the wheel's spin.</summary>
    public float WheelMass { get; init; } = 20f;
    public float Wheelbase { get; init; } = 2.65f;
    /// <summary>Distance between the left and right wheel centres.</summary>
    public float Track { get; init; } = 1.55f;

    // ---- mass distribution ----
    public float CenterOfMassHeight { get; init; } = 0.5f;
    /// <summary>Local z of the centre of mass; the front axle is at +Wheelbase/2, the rear at −Wheelbase/2.</summary>
    public float CenterOfMassZ { get; init; }
    public float LinearDrag { get; init; }
    public float AngularDrag { get; init; } = 0.05f;

    // ---- suspension ----
    public float SuspensionTravel { get; init; } = 0.2f;
    /// <summary>Natural frequency of each corner's sprung mass, Hz (cars 1–2, buses about 1).</summary>
    public float SuspensionFrequency { get; init; } = 1.5f;
    /// <summary>Fraction of critical damping.</summary>
    public float SuspensionDampingRatio { get; init; } = 0.35f;
    /// <summary>Anti-roll bar stiffness per axle, N per metre of compression difference.</summary>
    public float AntiRollFront { get; init; } = 12000f;
    public float AntiRollRear { get; init; } = 8000f;
    /// <summary>
    /// Most a wheel's suspension pushes, as a multiple of its share of the weight: a body lying on the ground is
    /// lifted back onto its wheels rather than thrown off the bump stops.
    /// </summary>
    public float SuspensionForceLimit { get; init; } = 3f;
    /// <summary>Where the sideways tyre force acts: 1 at the contact patch, 0 at the centre-of-mass height (no roll).</summary>
    public float RollInfluence { get; init; } = 0.4f;

    // ---- tyres ----
    /// <summary>Forward grip against slip ratio (wheel surface speed minus ground speed, over ground speed).</summary>
    public FrictionCurve ForwardFriction { get; init; } = new(0.12f, 1.0f, 0.6f, 0.75f);
    /// <summary>Sideways grip against slip angle in degrees.</summary>
    public FrictionCurve SidewaysFriction { get; init; } = new(8f, 1.0f, 25f, 0.7f);
    /// <summary>Multiplies both curves (road surface, tyre compound).</summary>
    public float TyreGrip { get; init; } = 1f;

    // ---- steering ----
    public float MaxSteerAngle { get; init; } = 35f;
    /// <summary>The lock left at <see cref="HighSpeedSteerSpeed"/> and above.</summary>
    public float HighSpeedSteerAngle { get; init; } = 8f;
    public float HighSpeedSteerSpeed { get; init; } = 30f;
    /// <summary>How fast the road wheels turn, degrees per second.</summary>
    public float SteerRate { get; init; } = 120f;

    // ---- engine ----
    public float IdleRpm { get; init; } = 800f;
    /// <summary>Engine speed the torque converter holds while pulling away.</summary>
    public float LaunchRpm { get; init; } = 2500f;
    public float MaxRpm { get; init; } = 6500f;
    public float PeakTorque { get; init; } = 250f;
    public float PeakTorqueRpm { get; init; } = 4000f;
    /// <summary>Torque at idle and at the rev limit, as fractions of the peak.</summary>
    public float IdleTorqueFraction { get; init; } = 0.6f;
    public float RedlineTorqueFraction { get; init; } = 0.75f;

    // ---- gearbox ----
    public float[] GearRatios { get; init; } = [3.5f, 2.1f, 1.4f, 1.05f, 0.85f];
    public float ReverseRatio { get; init; } = 3.3f;
    public float FinalDrive { get; init; } = 3.9f;
    public float DrivetrainEfficiency { get; init; } = 0.9f;
    public float ShiftUpRpm { get; init; } = 6000f;
    public float ShiftDownRpm { get; init; } = 2500f;
    /// <summary>Seconds without drive while a gear changes.</summary>
    public float ShiftTime { get; init; } = 0.2f;

    // ---- brakes ----
    /// <summary>Total braking force of all four wheels at full brake, N.</summary>
    public float BrakeForce { get; init; } = 12000f;
    /// <summary>Share of the braking force on the front axle.</summary>
    public float FrontBrakeBias { get; init; } = 0.6f;
    /// <summary>Total force of the handbrake on the rear wheels, N.</summary>
    public float HandbrakeForce { get; init; } = 8000f;
    /// <summary>Rear sideways grip left with the handbrake fully on.</summary>
    public float HandbrakeGripFactor { get; init; } = 0.45f;

    // ---- resistances ----
    /// <summary>Drag coefficient times frontal area, m².</summary>
    public float DragArea { get; init; } = 0.7f;
    public float RollingResistance { get; init; } = 0.012f;
    /// <summary>Below this speed, with no throttle, the vehicle holds itself still.</summary>
    public float StopSpeed { get; init; } = 0.4f;

    // ---- derived ----
    public float FrontAxleZ => Wheelbase * 0.5f;
    public float RearAxleZ => -Wheelbase * 0.5f;
    public float FrontAxleLoadFraction => Math.Clamp((CenterOfMassZ - RearAxleZ) / Wheelbase, 0.05f, 0.95f);
    float Omega => 2f * MathF.PI * SuspensionFrequency;
    float CornerMass(bool front) => Mass * 0.5f * (front ? FrontAxleLoadFraction : 1f - FrontAxleLoadFraction);
    /// <summary>Spring rate of one wheel, N/m; front and rear sag the same, so the body rests level.</summary>
    public float SpringRate(bool front) => CornerMass(front) * Omega * Omega;
    public float DamperRate(bool front) => 2f * SuspensionDampingRatio * MathF.Sqrt(SpringRate(front) * CornerMass(front));
    /// <summary>Compression at rest on flat ground.</summary>
    public float StaticSag => Gravity / (Omega * Omega);
    /// <summary>Local height where each wheel's suspension ray starts; the ray reaches travel plus radius down.</summary>
    public float SuspensionMountHeight => WheelRadius + SuspensionTravel - StaticSag;
    public float SuspensionRayLength => WheelRadius + SuspensionTravel;
    /// <summary>Speed at the rev limit in top gear, m/s.</summary>
    public float TopGearSpeed => MaxRpm * (MathF.PI / 30f) * WheelRadius / (GearRatios[^1] * FinalDrive);

    /// <summary>The suspension mount of wheel <paramref name="index"/> in the vehicle's local frame.</summary>
    public System.Numerics.Vector3 WheelMount(int index) => new(
        (index & 1) == 0 ? -Track * 0.5f : Track * 0.5f,
        SuspensionMountHeight,
        index < 2 ? FrontAxleZ : RearAxleZ);

    /// <summary>Engine torque in N·m at <paramref name="rpm"/> at full throttle; nothing past the rev limit.</summary>
    public float TorqueAt(float rpm)
    {
        if (!(rpm <= MaxRpm)) return 0f;
        if (rpm <= IdleRpm) return PeakTorque * IdleTorqueFraction;
        if (rpm <= PeakTorqueRpm)
            return PeakTorque * (IdleTorqueFraction + (1f - IdleTorqueFraction) * (rpm - IdleRpm) / (PeakTorqueRpm - IdleRpm));
        return PeakTorque * (1f + (RedlineTorqueFraction - 1f) * (rpm - PeakTorqueRpm) / (MaxRpm - PeakTorqueRpm));
    }
}
