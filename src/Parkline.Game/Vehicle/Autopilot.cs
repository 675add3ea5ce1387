using System.Numerics;

namespace Parkline.Game.Vehicle;

/// <summary>
/// Drives the current vehicle along a list of ground points (x, z) the way a player would, through the vehicle
/// input's own pedal and steering operations: it steers at the next point, keeps a modest speed, slows for sharp
/// turns and for the last point, and brakes to a stop there. A point too tight to reach going forward (inside the
/// turning circle) is reached by backing up first. For tests and demos.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>The controls it works; the first in the scene when unset.</summary>
    public VehicleInput? input;
    /// <summary>Speed on straight stretches, m/s.</summary>
    public float cruiseSpeed = 6f;
    /// <summary>Speed through sharp turns, m/s.</summary>
    public float turnSpeed = 2.5f;
    /// <summary>Speed when backing up, m/s.</summary>
    public float reverseSpeed = 2f;
    /// <summary>Gentle braking used to plan the slow-downs, m/s².</summary>
    public float comfortDeceleration = 1.2f;
    /// <summary>A point on the way counts as reached this close, m.</summary>
    public float passRadius = 4f;
    /// <summary>The vehicle has arrived once stopped this close to the last point, m.</summary>
    public float arriveRadius = 2.5f;
    /// <summary>It brakes for the last point once this close to it, or once level with it, m.</summary>
    public float stopRadius = 0.4f;
    /// <summary>Below this speed (m/s) the vehicle counts as stopped.</summary>
    public float stoppedSpeed = 0.3f;

    const float Deg = MathF.PI / 180f;

    enum Mode { Forward, BackUp, BackToTarget }

    Vector2[] _points = [];
    int _count;
    Mode _mode;
    // Braking for the last point: once started it holds to the stop, so a vehicle that stands a little past the
    // point is not sent on a loop to come back to it.
    bool _settling;
    // Seconds pressing on without moving, and of the way out still to go.
    float _stuckFor, _unstickLeft, _unstickSteer, _unstickPedal;
    const float StuckSeconds = 3f;
    const float HeldSeconds = 1f;
    const float UnstickSeconds = 4f;
    // Speed kept on the last metre, m/s: enough to reach the point without stalling short of it.
    const float FinalCreep = 0.4f;
    // How far along the last leg the steering aims ahead of the vehicle, at the least, m.
    const float LineLookAhead = 4f;

    /// <summary>Index of the point it heads for.</summary>
    public int NextPoint { get; private set; }
    public int PointCount => _count;

    /// <summary>Stopped within <see cref="arriveRadius"/> of the last point.</summary>
    public bool Arrived { get; private set; }

    /// <summary>Backing up: to get a point out of the turning circle, or to a point close behind.</summary>
    public bool Reversing => _mode != Mode.Forward;

    /// <summary>The point it heads for (the last one once arrived).</summary>
    public Vector2 Target => _count == 0 ? default : _points[Math.Min(NextPoint, _count - 1)];

    /// <summary>Starts driving along <paramref name="points"/> (x, z) from where the vehicle is now.</summary>
    public void Drive(ReadOnlySpan<Vector2> points)
    {
        if (points.Length == 0) throw new ArgumentException("the autopilot needs at least one point", nameof(points));
        if (_points.Length < points.Length) _points = new Vector2[points.Length];
        points.CopyTo(_points);
        _count = points.Length;
        NextPoint = 0;
        Arrived = false;
        _settling = false;
        _mode = Mode.Forward;
        _stuckFor = 0f;
        _unstickLeft = 0f;
        enabled = true;
    }

    /// <summary>Lets go of the pedal and the steering and stops driving.</summary>
    public void Stop()
    {
        Release();
        enabled = false;
    }

    public override void OnDisable() => Release();

    void Release()
    {
        var controls = input;
        if (controls is null || controls.IsDestroyed) return;
        controls.SetRaceInput(0f);
        controls.SetSteerInput(0f);
    }

    /// <summary>Where the target stands as seen from the vehicle this step.</summary>
    readonly record struct Sight(Vector2 Here, Vector2 Target, Vector2 ToTarget, Vector2 Forward, Vector2 Right, float Ahead,
        float Side, float Bearing, float Distance, bool Last);

    public override void FixedUpdate()
    {
        input ??= FindObjectOfType<VehicleInput>();
        var controls = input;
        if (controls is null || controls.target is not { } vehicle || _count == 0) return;
        var body = vehicle.Body;
        var pos = body.position;
        var fwd3 = Vector3.Transform(Vector3.UnitZ, body.rotation);
        var here = new Vector2(pos.X, pos.Z);
        float speed = vehicle.ForwardSpeed;

        // Points on the way are passed once near; the last one is where it stops.
        while (NextPoint < _count - 1 && Vector2.Distance(here, _points[NextPoint]) < passRadius) NextPoint++;
        bool last = NextPoint == _count - 1;
        var target = _points[NextPoint];
        float distance = Vector2.Distance(here, target);

        // The target in the vehicle's own frame: x to the right, z ahead.
        var forward = Flat(fwd3);
        var right = new Vector2(forward.Y, -forward.X);
        var toTarget = target - here;
        float ahead = Vector2.Dot(toTarget, forward);

        if (SettleAtTheEnd(controls, last, distance, ahead, speed)) return;
        Arrived = false;
        float side = Vector2.Dot(toTarget, right);
        float bearing = MathF.Atan2(side, ahead);
        var sight = new Sight(here, target, toTarget, forward, right, ahead, side, bearing, distance, last);

        var tuning = vehicle.tuning;
        float maxSteer = tuning.MaxSteerAngle * Deg;
        ChooseMode(sight, tuning, maxSteer);

        float steer, pedal;
        if (_mode == Mode.BackUp)
        {
            // Backing up with the wheels turned away swings the nose round toward the target.
            steer = side >= 0f ? -1f : 1f;
            pedal = ReversePedal(reverseSpeed, speed);
        }
        else if (_mode == Mode.BackToTarget) BackToTarget(sight, tuning, maxSteer, speed, out steer, out pedal);
        else if (MathF.Abs(bearing) > MathF.PI * 0.5f)
        {
            // Far behind: turn round on full lock, toward its side.
            steer = side >= 0f ? 1f : -1f;
            pedal = Pedal(turnSpeed, speed);
        }
        else Pursue(sight, tuning, maxSteer, speed, out steer, out pedal);

        GetUnstuck(last, distance, side, speed, ref steer, ref pedal);

        controls.SetSteerInput(steer);
        controls.SetRaceInput(pedal);
    }

    /// <summary>
    /// The stop is made at the last point itself, not somewhere inside the arrival circle: a bay's centre given as the
    /// last point is where the vehicle comes to rest, whatever its length or brakes. It brakes once on the point or
    /// level with it (it may pass a little to the side). True while it is braking there.
    /// </summary>
    bool SettleAtTheEnd(VehicleInput controls, bool last, float distance, float ahead, float speed)
    {
        if (!(last && distance < arriveRadius
            && (_settling || distance < stopRadius || (_mode == Mode.Forward ? ahead < stopRadius : ahead > -stopRadius)))) return false;
        // Brake to a standstill and let go: the pedal backwards at rest would reverse.
        _settling = true;
        controls.SetSteerInput(0f);
        if (speed > stoppedSpeed * 0.5f) controls.brakedown();
        else if (speed < -stoppedSpeed * 0.5f) controls.SetRaceInput(1f);
        else controls.brakeup();
        Arrived = MathF.Abs(speed) < stoppedSpeed;
        return true;
    }

    /// <summary>Forward, or backing up: to get a target out of the turning circle, or to a target close behind.</summary>
    void ChooseMode(in Sight s, VehicleTuning tuning, float maxSteer)
    {
        float radius = tuning.Wheelbase / MathF.Tan(maxSteer) * 1.2f;
        // Distance of the target from the centre of the turning circle on its side.
        float fromCentre = MathF.Sqrt((MathF.Abs(s.Side) - radius) * (MathF.Abs(s.Side) - radius) + s.Ahead * s.Ahead);
        float reverseReach = radius * 2.5f;
        switch (_mode)
        {
            case Mode.Forward:
                if (MathF.Abs(s.Bearing) > 125f * Deg && s.Distance < reverseReach) _mode = Mode.BackToTarget;
                else if (fromCentre < radius * 0.9f) _mode = Mode.BackUp;
                break;
            case Mode.BackUp:
                if (fromCentre > radius * 1.15f) _mode = Mode.Forward;
                break;
            case Mode.BackToTarget:
                if (MathF.Abs(s.Bearing) < 90f * Deg || s.Distance > reverseReach + 5f) _mode = Mode.Forward;
                break;
        }
    }

    /// <summary>Reversing, the rear leads: the wheels turned toward a side swing the rear that way.</summary>
    void BackToTarget(in Sight s, VehicleTuning tuning, float maxSteer, float speed, out float steer, out float pedal)
    {
        float rearBearing = MathF.Atan2(s.Side, -s.Ahead);
        float rearAngle = MathF.Atan(2f * tuning.Wheelbase * MathF.Sin(rearBearing) / MathF.Max(s.Distance, 2f));
        steer = Math.Clamp(rearAngle / maxSteer, -1f, 1f);
        float back = s.Last ? MathF.Min(reverseSpeed, Stopping(s.Distance - stopRadius) + FinalCreep) : reverseSpeed;
        pedal = ReversePedal(back, speed);
    }

    /// <summary>
    /// Pure pursuit: the arc through the target sets the wheel angle. On the way in to the last point it follows the
    /// line from the point before, aiming a little ahead along it, so the vehicle comes to rest lined up with that
    /// line (a bay's way) rather than with whatever angle it had when it turned in.
    /// </summary>
    void Pursue(in Sight s, VehicleTuning tuning, float maxSteer, float speed, out float steer, out float pedal)
    {
        float aimBearing = s.Bearing, aimDistance = s.Distance;
        if (s.Last && NextPoint > 0)
        {
            var from = _points[NextPoint - 1];
            var leg = s.Target - from;
            float legLength = leg.Length();
            if (legLength > 1e-3f)
            {
                var along = leg / legLength;
                float lookAhead = MathF.Max(LineLookAhead, tuning.Wheelbase * 1.5f);
                var aim = from + along * (Vector2.Dot(s.Here - from, along) + lookAhead) - s.Here;
                aimBearing = MathF.Atan2(Vector2.Dot(aim, s.Right), Vector2.Dot(aim, s.Forward));
                aimDistance = aim.Length();
            }
        }
        float wheelAngle = MathF.Atan(2f * tuning.Wheelbase * MathF.Sin(aimBearing) / MathF.Max(aimDistance, 2f));
        steer = Math.Clamp(wheelAngle / maxSteer, -1f, 1f);
        pedal = Pedal(PursuitSpeed(s, steer), speed);
    }

    /// <summary>Cruising, slower with the wheels turned, for the stop at the last point and before a sharp corner.</summary>
    float PursuitSpeed(in Sight s, float steer)
    {
        float wanted = cruiseSpeed - (cruiseSpeed - turnSpeed) * MathF.Min(1f, MathF.Abs(steer) * 1.5f);
        if (s.Last) return MathF.Min(wanted, Stopping(s.Distance - stopRadius) + FinalCreep);
        // Slow before a sharp corner at the next point.
        var after = _points[NextPoint + 1] - s.Target;
        if (after.LengthSquared() > 1e-4f && s.ToTarget.LengthSquared() > 1e-4f)
        {
            float cos = Vector2.Dot(Vector2.Normalize(s.ToTarget), Vector2.Normalize(after));
            float sharpness = Math.Clamp((1f - cos) * 1.5f, 0f, 1f);
            float corner = cruiseSpeed - (cruiseSpeed - turnSpeed) * sharpness;
            wanted = MathF.Min(wanted, corner + Stopping(s.Distance - passRadius));
        }
        return wanted;
    }

    /// <summary>Pressing on without moving: against a wall or a tree. Go the other way a little on the opposite lock.</summary>
    void GetUnstuck(bool last, float distance, float side, float speed, ref float steer, ref float pedal)
    {
        float dt = Time.fixedDeltaTime;
        if (_unstickLeft > 0f)
        {
            _unstickLeft -= dt;
            steer = _unstickSteer;
            pedal = _unstickPedal;
        }
        else if (MathF.Abs(pedal) > 0.3f && MathF.Abs(speed) < stoppedSpeed)
        {
            _stuckFor += dt;
            // Held within reach of the last point (a bay that locks the vehicle, a kerb): that is where it stops.
            if (last && distance < arriveRadius && _stuckFor > HeldSeconds) _settling = true;
            else if (_stuckFor > StuckSeconds)
            {
                _stuckFor = 0f;
                _unstickLeft = UnstickSeconds;
                _unstickPedal = pedal > 0f ? -0.7f : 0.8f;
                _unstickSteer = steer > 0.05f ? -1f : steer < -0.05f ? 1f : (side >= 0f ? -1f : 1f);
                _mode = Mode.Forward;
                steer = _unstickSteer;
                pedal = _unstickPedal;
            }
        }
        else _stuckFor = 0f;
    }

    /// <summary>The speed from which gentle braking stops in <paramref name="metres"/>.</summary>
    float Stopping(float metres) => MathF.Sqrt(2f * comfortDeceleration * MathF.Max(0f, metres));

    /// <summary>Pedal toward <paramref name="wanted"/> forward speed: a firm press when slow, brake when too fast.</summary>
    static float Pedal(float wanted, float speed)
    {
        if (speed < -VehicleInput.Threshold) return 1f; // rolling back: the pedal brakes, then drives
        float error = wanted - speed;
        if (error > 0.2f) return Math.Clamp(0.25f + error * 0.4f, 0f, 1f);
        if (error < -0.8f) return Math.Clamp(error * 0.4f, -1f, -0.2f);
        return 0f;
    }

    /// <summary>Pedal toward <paramref name="wanted"/> speed backwards; rolling forward it brakes first.</summary>
    static float ReversePedal(float wanted, float speed)
    {
        if (speed > VehicleInput.Threshold) return -1f;
        float error = wanted + speed; // speed is negative going back
        if (error > 0.2f) return -Math.Clamp(0.3f + error * 0.3f, 0f, 0.8f);
        if (error < -0.8f) return 1f; // too fast backwards: the pedal ahead brakes
        return 0f;
    }

    static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        float len = f.Length();
        return len > 1e-5f ? f / len : new Vector2(0f, 1f);
    }
}
