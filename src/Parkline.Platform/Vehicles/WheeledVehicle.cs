using System.Numerics;

namespace Parkline.Platform.Vehicles;

/// <summary>
/// A four-wheeled, rear-driven vehicle on the rigid body of its object. Every physics step, before the world steps,
/// each wheel casts a ray down the chassis's up axis: a spring and damper hold the body up, and the tyre pushes
/// against the ground with a grip that rises with slip to a peak and falls off past it, scaled by the wheel's load.
/// Inputs are written by game code and clamped when they are used. Switching the component off leaves the body to
/// the physics alone and clears the inputs.
/// </summary>
public sealed class WheeledVehicle : Behaviour
{
    const float AirDensity = 1.225f;
    // Fraction of a contact's sideways or braking speed that a sticking tyre takes out in one step: below 1 so the
    // four wheels correcting the same motion do not overshoot.
    const float StickFactor = 0.85f;
    // Slip angles are measured against at least this speed, so near-standstill wobble does not read as a skid.
    const float SlipAngleMinSpeed = 2f;
    const float ResetLift = 0.4f;

    VehicleTuning _tuning;
    RigidBody? _body;
    readonly VehicleDrivetrain _drivetrain;
    readonly WheelState[] _wheels = new WheelState[VehicleTuning.WheelCount];
    // Per-step scratch, kept to avoid allocating.
    readonly RaycastHit[] _hits = new RaycastHit[VehicleTuning.WheelCount];
    readonly Vector3[] _mounts = new Vector3[VehicleTuning.WheelCount];
    float _steerAngle;

    // ---- inputs, written by game code every step ----
    /// <summary>−1 full left .. 1 full right.</summary>
    public float steerInput;
    /// <summary>−1..1; negative drives backwards.</summary>
    public float throttleInput;
    /// <summary>0..1.</summary>
    public float brakeInput;
    /// <summary>0..1; locks the rear wheels and cuts their sideways grip.</summary>
    public float handbrakeInput;

    /// <summary>When set, the forward speed is written to the preference store under this key every physics step.</summary>
    public string? speedPreferenceKey;
    /// <summary>Multiplies the engine's torque (1 normal); game code raises it for boosts.</summary>
    public float torqueScale = 1f;
    /// <summary>Optional wheel models in wheel order (front-left, front-right, rear-left, rear-right).</summary>
    public Transform?[] wheelVisuals = new Transform?[VehicleTuning.WheelCount];

    /// <summary>A vehicle that drives by <paramref name="tuning"/>; whoever builds it chooses which.</summary>
    public WheeledVehicle(VehicleTuning tuning)
    {
        Check(tuning);
        _tuning = tuning;
        _drivetrain = new VehicleDrivetrain(tuning);
    }

    static void Check(VehicleTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        if (tuning.GearRatios.Length == 0) throw new ArgumentException("a vehicle needs at least one forward gear", nameof(tuning));
    }

    public VehicleTuning tuning
    {
        get => _tuning;
        set
        {
            Check(value);
            _tuning = value;
            _drivetrain.Tuning = value;
            if (_body is not null) ApplyTuningToBody(_body);
        }
    }

    // ---- reports ----
    /// <summary>Speed along the vehicle's forward axis, m/s, negative backwards (as of the last physics step).</summary>
    public float ForwardSpeed { get; private set; }
    public float EngineRpm => _drivetrain.Rpm;
    /// <summary>−1 reverse, 1.. forward gears.</summary>
    public int Gear => _drivetrain.Gear;
    /// <summary>At least one wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded { get; private set; }
    public int GroundedWheels { get; private set; }
    /// <summary>Steering angle of the front wheels, degrees.</summary>
    public float SteerAngle => _steerAngle;
    public ReadOnlySpan<WheelState> Wheels => _wheels;
    public WheelState GetWheel(int index) => _wheels[index];
    public RigidBody Body => _body ?? throw new InvalidOperationException($"'{name}' has no rigid body yet");

    public override void Awake()
    {
        _body = GetComponent<RigidBody>() ?? gameObject.AddComponent(new RigidBody());
        ApplyTuningToBody(_body);
    }

    void ApplyTuningToBody(RigidBody body)
    {
        body.mass = _tuning.Mass;
        body.drag = _tuning.LinearDrag;
        body.angularDrag = _tuning.AngularDrag;
        body.centerOfMass = new Vector3(0f, _tuning.CenterOfMassHeight, _tuning.CenterOfMassZ);
    }

    public override void OnDisable() => ClearInputs();

    public void ClearInputs()
    {
        steerInput = throttleInput = brakeInput = 0f;
        handbrakeInput = 0f;
    }

    static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0f;

    public override void FixedUpdate()
    {
        var body = _body;
        if (body is null || !body.isActiveAndEnabled) return;
        if (body.isKinematic)
        {
            // Held in place by the game (a parking bay, a cut scene): nothing to simulate, and the speed shown is the
            // speed it is moved at, not the last one driven.
            ForwardSpeed = Vector3.Dot(body.velocity, transform.forward);
            if (speedPreferenceKey is { } held) PlayerPrefs.SetFloat(held, ForwardSpeed);
            return;
        }
        float dt = Time.fixedDeltaTime;
        if (!(dt > 0f)) return;
        Simulate(body, dt);
        if (speedPreferenceKey is { } key) PlayerPrefs.SetFloat(key, ForwardSpeed);
    }

    void Simulate(RigidBody body, float dt)
    {
        var t = _tuning;
        float steer = Clamp(steerInput, -1f, 1f);
        float throttle = Clamp(throttleInput, -1f, 1f);
        float brake = Clamp(brakeInput, 0f, 1f);
        float handbrake = Clamp(handbrakeInput, 0f, 1f);

        var pos = body.position;
        var rot = body.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var com = body.worldCenterOfMass;
        var vel = body.velocity;
        if (!IsFinite(pos) || !IsFinite(vel)) return;
        float forwardSpeed = Vector3.Dot(vel, fwd);
        ForwardSpeed = forwardSpeed;
        float mass = body.mass;

        TurnRoadWheels(t, steer, forwardSpeed, dt);

        float totalLoad = CastSuspension(body, t, pos, rot, up);
        // ---- anti-roll bars: the extended side is pulled down, the compressed side pushed up ----
        AntiRoll(VehicleTuning.FrontLeft, VehicleTuning.FrontRight, t.AntiRollFront, ref totalLoad);
        AntiRoll(VehicleTuning.RearLeft, VehicleTuning.RearRight, t.AntiRollRear, ref totalLoad);
        PushUpOnMounts(body, up, dt);

        // ---- engine ----
        float rearSpin = 0.5f * (_wheels[VehicleTuning.RearLeft].Spin + _wheels[VehicleTuning.RearRight].Spin);
        float axleTorque = _drivetrain.Step(throttle, rearSpin, forwardSpeed, torqueScale, dt);
        // A vehicle left standing with no pedal holds itself, so it neither creeps nor wobbles.
        bool holding = MathF.Abs(throttle) < 0.02f && MathF.Abs(forwardSpeed) < t.StopSpeed;

        // ---- tyres ----
        var step = new TyreStep(body, t, fwd, up, com, mass, totalLoad, axleTorque, holding, brake, handbrake, dt);
        for (int i = 0; i < VehicleTuning.WheelCount; i++) Tyre(i, step);

        // ---- air ----
        float speed = vel.Length();
        if (speed > 0.01f) body.AddForce(vel * (-0.5f * AirDensity * t.DragArea * speed * dt), ForceMode.Impulse);
    }

    /// <summary>Steering narrows with speed and the road wheels follow the wheel at a finite rate.</summary>
    void TurnRoadWheels(VehicleTuning t, float steer, float forwardSpeed, float dt)
    {
        float speedT = Math.Clamp(MathF.Abs(forwardSpeed) / t.HighSpeedSteerSpeed, 0f, 1f);
        float lockAngle = t.MaxSteerAngle + (t.HighSpeedSteerAngle - t.MaxSteerAngle) * speedT;
        float wantedSteer = steer * lockAngle;
        float maxTurn = t.SteerRate * dt;
        _steerAngle += Math.Clamp(wantedSteer - _steerAngle, -maxTurn, maxTurn);
    }

    /// <summary>
    /// Casts each wheel's ray and works out its spring and damper load; returns the load of all wheels together and
    /// leaves each wheel's mount, contact and load in place for the tyres.
    /// </summary>
    float CastSuspension(RigidBody body, VehicleTuning t, Vector3 pos, Quaternion rot, Vector3 up)
    {
        var physics = Scene.Physics;
        float rayLength = t.SuspensionRayLength;
        float totalLoad = 0f;
        int grounded = 0;
        for (int i = 0; i < VehicleTuning.WheelCount; i++)
        {
            ref var w = ref _wheels[i];
            var mount = pos + Vector3.Transform(t.WheelMount(i), rot);
            _mounts[i] = mount;
            w.SteerAngle = i < 2 ? _steerAngle : 0f;
            if (physics.Raycast(mount, -up, out _hits[i], rayLength, body) && _hits[i].distance >= 0f)
            {
                float force = SpringLoad(body, t, ref w, mount, up, _hits[i], front: i < 2);
                totalLoad += force;
                grounded++;
            }
            else
            {
                w.IsGrounded = false;
                w.Compression = w.CompressionFraction = w.Load = 0f;
                w.ForwardSlip = w.SidewaysSlip = 0f;
                w.IsSliding = false;
                w.Ground = null;
            }
        }
        GroundedWheels = grounded;
        IsGrounded = grounded > 0;
        return totalLoad;
    }

    /// <summary>The spring and damper force of a wheel on the ground, written into the wheel; returns it.</summary>
    static float SpringLoad(RigidBody body, VehicleTuning t, ref WheelState w, Vector3 mount, Vector3 up, in RaycastHit hit, bool front)
    {
        float rayLength = t.SuspensionRayLength;
        float compression = MathF.Max(0f, rayLength - hit.distance);
        float k = t.SpringRate(front);
        float spring = k * compression;
        // Past the travel the bump stop takes over, much stiffer.
        if (compression > t.SuspensionTravel) spring += 8f * k * (compression - t.SuspensionTravel);
        var contactVel = body.GetPointVelocity(mount) - GroundVelocity(hit);
        float closing = -Vector3.Dot(contactVel, up);
        float force = spring + t.DamperRate(front) * closing;
        force *= MathF.Max(0f, Vector3.Dot(hit.normal, up));
        force = Math.Clamp(force, 0f, t.SuspensionForceLimit * k * t.StaticSag);
        w.IsGrounded = true;
        w.Compression = compression;
        w.CompressionFraction = compression / t.SuspensionTravel;
        w.Load = force;
        w.ContactPoint = hit.point;
        w.ContactNormal = hit.normal;
        w.Ground = hit.collider;
        return force;
    }

    /// <summary>Each grounded wheel's load pushes the body up at its mount.</summary>
    void PushUpOnMounts(RigidBody body, Vector3 up, float dt)
    {
        for (int i = 0; i < VehicleTuning.WheelCount; i++)
        {
            ref var w = ref _wheels[i];
            if (w.IsGrounded && w.Load > 0f) body.AddForceAtPosition(up * (w.Load * dt), _mounts[i], ForceMode.Impulse);
        }
    }

    /// <summary>What every tyre of one physics step works with.</summary>
    readonly record struct TyreStep(RigidBody Body, VehicleTuning Tuning, Vector3 Fwd, Vector3 Up, Vector3 Com, float Mass,
        float TotalLoad, float AxleTorque, bool Holding, float Brake, float Handbrake, float Dt);

    /// <summary>One tyre: its grip along and across, shared on the friction ellipse, its spin, and the pushes on the body.</summary>
    void Tyre(int i, in TyreStep s)
    {
        var t = s.Tuning;
        float dt = s.Dt;
        ref var w = ref _wheels[i];
        bool front = i < 2;
        if (!w.IsGrounded)
        {
            SpinInTheAir(ref w, t, front, s.AxleTorque, dt);
            return;
        }
        var up = s.Up;
        var n = w.ContactNormal;
        var wheelFwd = s.Fwd;
        if (front && w.SteerAngle != 0f)
            wheelFwd = Vector3.Transform(s.Fwd, Quaternion.CreateFromAxisAngle(up, w.SteerAngle * (MathF.PI / 180f)));
        wheelFwd -= n * Vector3.Dot(wheelFwd, n);
        if (wheelFwd.LengthSquared() < 1e-8f) return;
        wheelFwd = Vector3.Normalize(wheelFwd);
        var wheelSide = Vector3.Cross(n, wheelFwd);

        var p = w.ContactPoint;
        var cv = s.Body.GetPointVelocity(p) - GroundVelocity(_hits[i]);
        float vLong = Vector3.Dot(cv, wheelFwd);
        float vLat = Vector3.Dot(cv, wheelSide);
        float share = s.TotalLoad > 0f ? s.Mass * w.Load / s.TotalLoad : s.Mass / VehicleTuning.WheelCount;
        float stick = share * StickFactor / dt;

        // Sideways: the tyre resists the contact's sliding, up to its grip.
        float slipAngle = MathF.Atan2(MathF.Abs(vLat), MathF.Max(MathF.Abs(vLong), SlipAngleMinSpeed)) * (180f / MathF.PI);
        float latGrip = t.SidewaysFriction.Limit(slipAngle) * t.TyreGrip * w.Load;
        if (!front) latGrip *= 1f - s.Handbrake * (1f - t.HandbrakeGripFactor);
        float fLat = -vLat * stick;

        // Along the tyre: drive, brakes (which can at most stop the contact), rolling resistance.
        float drive = front ? 0f : s.AxleTorque * 0.5f / t.WheelRadius;
        float brakeForce = BrakeLimit(t, front, s.Brake, s.Handbrake, s.Holding);
        float fBrake = -Math.Clamp(vLong * stick, -brakeForce, brakeForce);
        float fRoll = -t.RollingResistance * w.Load * Math.Clamp(vLong / 0.5f, -1f, 1f);
        float fLong = drive + fBrake + fRoll;
        bool locked = !front && s.Handbrake > 0.5f && MathF.Abs(vLong) > 0.3f;
        float longGrip = t.ForwardFriction.Limit(locked ? 1f : w.ForwardSlip) * t.TyreGrip * w.Load;

        bool sliding = ShareGrip(fLong, fLat, longGrip, latGrip, out float longUsed, out float latUsed);
        SpinOnTheGround(ref w, t, vLong, vLat, fLong, longUsed, longGrip, fBrake, drive, locked, sliding);

        // Sideways force acts nearer the centre-of-mass height, which keeps tall vehicles from tipping.
        var latPoint = p + up * (Vector3.Dot(s.Com - p, up) * (1f - t.RollInfluence));
        s.Body.AddForceAtPosition(wheelFwd * (longUsed * dt), p, ForceMode.Impulse);
        s.Body.AddForceAtPosition(wheelSide * (latUsed * dt), latPoint, ForceMode.Impulse);
    }

    /// <summary>A wheel in the air spins up under drive and runs down slowly otherwise.</summary>
    static void SpinInTheAir(ref WheelState w, VehicleTuning t, bool front, float axleTorque, float dt)
    {
        float wheelInertia = 0.5f * t.WheelMass * t.WheelRadius * t.WheelRadius;
        if (!front) w.Spin += axleTorque * 0.5f / MathF.Max(wheelInertia, 1e-3f) * dt;
        w.Spin *= MathF.Exp(-0.5f * dt);
        w.Spin = Math.Clamp(w.Spin, -MaxSpin(t), MaxSpin(t));
    }

    /// <summary>The most the brakes (and the handbrake, and holding at a standstill) can pull on one tyre.</summary>
    static float BrakeLimit(VehicleTuning t, bool front, float brake, float handbrake, bool holding)
    {
        float brakeForce = brake * t.BrakeForce * 0.5f * (front ? t.FrontBrakeBias : 1f - t.FrontBrakeBias);
        if (!front) brakeForce += handbrake * t.HandbrakeForce * 0.5f;
        if (holding) brakeForce = MathF.Max(brakeForce, t.BrakeForce * 0.5f * (front ? t.FrontBrakeBias : 1f - t.FrontBrakeBias));
        return brakeForce;
    }

    /// <summary>Friction ellipse: both directions share the tyre's grip. True when the tyre slides.</summary>
    static bool ShareGrip(float fLong, float fLat, float longGrip, float latGrip, out float longUsed, out float latUsed)
    {
        float ex = longGrip > 0f ? fLong / longGrip : 0f;
        float ey = latGrip > 0f ? fLat / latGrip : 0f;
        float e2 = ex * ex + ey * ey;
        bool sliding = e2 > 1f || longGrip <= 0f || latGrip <= 0f;
        longUsed = fLong;
        latUsed = fLat;
        if (sliding)
        {
            float s = e2 > 0f ? 1f / MathF.Sqrt(MathF.Max(e2, 1f)) : 0f;
            longUsed = longGrip > 0f ? fLong * s : 0f;
            latUsed = latGrip > 0f ? fLat * s : 0f;
        }
        return sliding;
    }

    /// <summary>
    /// Wheel spin: rolling with the ground while the tyre holds; spinning up or locking as far as the demand exceeds
    /// the grip. Writes the wheel's spin, slips and sliding.
    /// </summary>
    static void SpinOnTheGround(ref WheelState w, VehicleTuning t, float vLong, float vLat, float fLong, float longUsed, float longGrip,
        float fBrake, float drive, bool locked, bool sliding)
    {
        float rollSpin = vLong / t.WheelRadius;
        float excess = longGrip > 0f ? (MathF.Abs(fLong) - MathF.Abs(longUsed)) / longGrip : (fLong != 0f ? 1f : 0f);
        float slipRatio = 0f;
        if (locked) slipRatio = -MathF.Sign(vLong);
        else if (excess > 1e-4f)
        {
            bool braking = MathF.Abs(fBrake) > MathF.Abs(drive);
            slipRatio = Math.Clamp(excess, 0f, 1f) * (braking ? -MathF.Sign(vLong) : MathF.Sign(fLong));
        }
        float refSpeed = MathF.Max(MathF.Abs(vLong), 1f);
        w.Spin = locked ? 0f : Math.Clamp(rollSpin + slipRatio * refSpeed / t.WheelRadius, -MaxSpin(t), MaxSpin(t));
        w.ForwardSlip = slipRatio;
        w.SidewaysSlip = sliding ? MathF.Abs(vLat) : 0f;
        w.IsSliding = sliding;
    }

    void AntiRoll(int left, int right, float stiffness, ref float totalLoad)
    {
        ref var l = ref _wheels[left];
        ref var r = ref _wheels[right];
        if (stiffness <= 0f || (!l.IsGrounded && !r.IsGrounded)) return;
        float f = (l.Compression - r.Compression) * stiffness;
        float before = l.Load + r.Load;
        if (l.IsGrounded) l.Load = MathF.Max(0f, l.Load + f);
        if (r.IsGrounded) r.Load = MathF.Max(0f, r.Load - f);
        totalLoad += l.Load + r.Load - before;
    }

    static float MaxSpin(VehicleTuning t) => 120f / t.WheelRadius;

    static Vector3 GroundVelocity(in RaycastHit hit) => hit.rigidbody is { } rb ? rb.GetPointVelocity(hit.point) : Vector3.Zero;

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Puts the vehicle back on its wheels: upright with its heading kept, a little above the ground found under it,
    /// at rest.
    /// </summary>
    public void ResetVehicle()
    {
        FindResetPose(out var position, out var rotation);
        PlaceAt(position, rotation);
    }

    /// <summary>
    /// Where <see cref="ResetVehicle"/> puts the vehicle: upright on its heading, a little above the ground under it.
    /// False when no ground lies within reach below it (it is in the air or has fallen out of the world); the pose is
    /// then upright where it is.
    /// </summary>
    public bool FindResetPose(out Vector3 position, out Quaternion rotation)
    {
        var body = _body ?? GetComponent<RigidBody>();
        var pos = body?.position ?? transform.position;
        var rot = body?.rotation ?? transform.rotation;
        if (!IsFinite(pos)) pos = transform.position;
        if (!IsFinite(pos)) pos = Vector3.Zero;

        // Heading from the forward axis, or from the up axis when the nose points straight up or down.
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        var flat = new Vector2(f.X, f.Z);
        if (flat.LengthSquared() < 1e-4f)
        {
            var u = Vector3.Transform(Vector3.UnitY, rot);
            flat = new Vector2(-u.X * MathF.Sign(f.Y), -u.Z * MathF.Sign(f.Y));
        }
        float yaw = flat.LengthSquared() > 1e-8f && float.IsFinite(flat.X) && float.IsFinite(flat.Y) ? MathF.Atan2(flat.X, flat.Y) : 0f;
        rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);

        float groundY = pos.Y;
        bool grounded = false;
        if (gameObject.Scene is { IsUnloaded: false } scene)
        {
            var from = pos + new Vector3(0f, _tuning.Height + _tuning.BodyBottom + 2f, 0f);
            if (scene.Physics.Raycast(from, -Vector3.UnitY, out var hit, _tuning.Height + 60f, body))
            {
                groundY = hit.point.Y;
                grounded = true;
            }
        }
        position = new Vector3(pos.X, groundY + ResetLift, pos.Z);
        return grounded;
    }

    /// <summary>Puts the vehicle at rest at <paramref name="position"/>, turned by <paramref name="rotation"/>, wheels and engine settled.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        var body = _body ?? GetComponent<RigidBody>();
        if (body is not null) body.ResetPose(position, rotation);
        else transform.SetPositionAndRotation(position, rotation);

        _steerAngle = 0f;
        for (int i = 0; i < _wheels.Length; i++)
        {
            float angle = _wheels[i].SpinAngle;
            _wheels[i] = default;
            _wheels[i].SpinAngle = angle;
        }
        _drivetrain.Reset();
        ForwardSpeed = 0f;
    }

    /// <summary>Places and spins the wheel models at the suspension's position every drawn frame.</summary>
    public override void Update()
    {
        var visuals = wheelVisuals;
        if (visuals is null) return;
        var t = _tuning;
        float dt = Time.deltaTime;
        var rot = transform.rotation;
        for (int i = 0; i < visuals.Length && i < VehicleTuning.WheelCount; i++)
        {
            ref var w = ref _wheels[i];
            w.SpinAngle = (w.SpinAngle + w.Spin * dt) % (2f * MathF.PI);
            if (visuals[i] is not { } v) continue;
            float drop = w.IsGrounded ? t.SuspensionRayLength - w.Compression - t.WheelRadius : t.SuspensionTravel;
            var local = t.WheelMount(i) - new Vector3(0f, MathF.Max(0f, drop), 0f);
            v.position = transform.TransformPoint(local);
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * (MathF.PI / 180f));
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle);
            v.rotation = Quaternion.Normalize(rot * steer * spin);
        }
    }
}
