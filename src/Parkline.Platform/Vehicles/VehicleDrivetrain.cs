namespace Parkline.Platform.Vehicles;

/// <summary>
/// Engine and automatic gearbox of a rear-driven vehicle. Each physics step it takes the throttle and the driven
/// wheels' spin, picks the gear and returns the drive torque at the axle. Gear −1 is reverse, 0 neutral, 1.. forward.
/// </summary>
public sealed class VehicleDrivetrain
{
    const float RadPerSecToRpm = 30f / MathF.PI;
    // Below this speed the gearbox may swap between first and reverse.
    const float DirectionChangeSpeed = 0.8f;

    VehicleTuning _tuning;
    float _shiftTimer;

    public VehicleDrivetrain(VehicleTuning tuning)
    {
        _tuning = tuning;
        Reset();
    }

    public VehicleTuning Tuning
    {
        get => _tuning;
        set { _tuning = value; Gear = Math.Clamp(Gear, -1, value.GearRatios.Length); }
    }

    public int Gear { get; private set; }
    public float Rpm { get; private set; }
    public bool IsShifting => _shiftTimer > 0f;

    public void Reset()
    {
        Gear = 1;
        Rpm = _tuning.IdleRpm;
        _shiftTimer = 0f;
    }

    /// <summary>Overall ratio from engine to wheel for a gear, signed (negative in reverse).</summary>
    public float RatioOf(int gear)
    {
        if (gear < 0) return -_tuning.ReverseRatio * _tuning.FinalDrive;
        if (gear == 0) return 0f;
        return _tuning.GearRatios[Math.Min(gear, _tuning.GearRatios.Length) - 1] * _tuning.FinalDrive;
    }

    /// <summary>
    /// Advances the engine by <paramref name="dt"/> and returns the torque at the driven axle, N·m, positive pushing
    /// forwards. <paramref name="throttle"/> is −1..1 (negative asks for reverse); <paramref name="wheelSpin"/> is the
    /// driven wheels' mean spin in rad/s (positive rolling forwards); <paramref name="forwardSpeed"/> in m/s.
    /// </summary>
    public float Step(float throttle, float wheelSpin, float forwardSpeed, float torqueScale, float dt)
    {
        var t = _tuning;
        throttle = float.IsFinite(throttle) ? Math.Clamp(throttle, -1f, 1f) : 0f;
        if (!float.IsFinite(wheelSpin)) wheelSpin = 0f;
        if (_shiftTimer > 0f) _shiftTimer = MathF.Max(0f, _shiftTimer - dt);

        // Direction: reverse is engaged only once the vehicle has (nearly) stopped rolling forwards, and back.
        if (throttle < -0.01f && Gear > 0 && forwardSpeed < DirectionChangeSpeed) SetGear(-1, instant: true);
        else if (throttle > 0.01f && Gear <= 0 && forwardSpeed > -DirectionChangeSpeed) SetGear(1, instant: true);
        else if (Gear == 0) SetGear(1, instant: true);

        float ratio = RatioOf(Gear);
        float wheelRpm = MathF.Abs(wheelSpin * ratio) * RadPerSecToRpm;

        // Automatic shifts by engine speed, forward gears only.
        if (Gear > 0 && _shiftTimer <= 0f)
        {
            if (wheelRpm > t.ShiftUpRpm && Gear < t.GearRatios.Length) { SetGear(Gear + 1, instant: false); }
            else if (wheelRpm < t.ShiftDownRpm && Gear > 1) { SetGear(Gear - 1, instant: false); }
            ratio = RatioOf(Gear);
            wheelRpm = MathF.Abs(wheelSpin * ratio) * RadPerSecToRpm;
        }

        // Pulling away the converter slips: the engine runs at least at launch speed under throttle.
        float pedal = MathF.Abs(throttle);
        float slipRpm = t.IdleRpm + (t.LaunchRpm - t.IdleRpm) * pedal;
        float target = MathF.Max(wheelRpm, slipRpm);
        // The needle follows quickly but not instantly, so shifts read smoothly.
        float follow = 1f - MathF.Exp(-dt * 12f);
        Rpm += (target - Rpm) * follow;
        if (!float.IsFinite(Rpm)) Rpm = t.IdleRpm;

        if (_shiftTimer > 0f || pedal <= 0f) return 0f;
        bool wrongWay = (Gear > 0 && throttle < 0f) || (Gear < 0 && throttle > 0f);
        if (wrongWay) return 0f;
        float engineTorque = t.TorqueAt(wheelRpm < t.MaxRpm ? MathF.Max(wheelRpm, slipRpm) : wheelRpm) * pedal * MathF.Max(0f, torqueScale);
        return engineTorque * ratio * t.DrivetrainEfficiency;
    }

    void SetGear(int gear, bool instant)
    {
        if (gear == Gear) return;
        Gear = gear;
        if (!instant) _shiftTimer = _tuning.ShiftTime;
    }
}
