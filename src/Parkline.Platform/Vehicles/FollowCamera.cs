using System.Numerics;

namespace Parkline.Platform.Vehicles;

/// <summary>
/// Places its object's transform behind a target: a damped chase view (<see cref="PlaceSmoothFollow"/>) or an orbit
/// the player turns with a mouse drag or the right stick (<see cref="PlaceOrbit"/>). The camera component of the game
/// picks the mode and calls one of these from its LateUpdate. Damping is exponential in time, so the view moves
/// the same at any frame rate.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public enum Mode { Fixed = 0, SmoothFollow = 1, MouseOrbit = 2, Front = 3, TopDown = 4 }

    public Transform? target;

    // ---- smooth follow ----
    /// <summary>Horizontal distance behind the target.</summary>
    public float distance = 12f;
    /// <summary>Height above the target's origin.</summary>
    public float height = 5f;
    /// <summary>How quickly the view swings round to the wanted heading, per second.</summary>
    public float rotationDamping = 3f;
    public float heightDamping = 2f;
    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float lookAtHeight = 1.5f;
    /// <summary>Follow the direction of travel instead of the heading (the view turns round when reversing).</summary>
    public bool followVelocity;
    /// <summary>Below this speed the heading is followed even with <see cref="followVelocity"/>, so a stop does not spin the view.</summary>
    public float followVelocityMinSpeed = 1.5f;

    // ---- orbit ----
    public float orbitDistance = 14f;
    /// <summary>Degrees per pixel of mouse drag, sideways and up/down.</summary>
    public float xSpeed = 0.3f;
    public float ySpeed = 0.2f;
    /// <summary>Degrees per second at full right-stick deflection.</summary>
    public float padSpeed = 120f;
    /// <summary>Limits of the orbit's elevation, degrees above the horizon.</summary>
    public float yMinLimit = -5f;
    public float yMaxLimit = 80f;
    /// <summary>The key name the input layer uses for the mouse button that drags the orbit.</summary>
    public string orbitMouseKey = "MouseRight";

    float _yaw;            // smooth follow's current heading, radians
    float _height;         // smooth follow's current world height
    bool _followPrimed;
    Vector3 _lastTargetPos;
    Vector3 _velocity;
    bool _haveLastPos;

    float _orbitX, _orbitY; // degrees
    bool _orbitPrimed;
    Vector2 _lastMouse;
    bool _dragging;

    /// <summary>The target's horizontal velocity as the camera saw it (from its motion between frames).</summary>
    public Vector3 ObservedTargetVelocity => _velocity;

    /// <summary>Forgets the eased state: the next placement starts from the target's current pose without swinging.</summary>
    public void RestartFollow()
    {
        _followPrimed = false;
        _sightPrimed = false;
        _orbitPrimed = false;
        _haveLastPos = false;
        _velocity = Vector3.Zero;
        _dragging = false;
    }

    /// <summary>Eases the camera towards its place behind the target; <paramref name="dt"/> is this frame's time.</summary>
    public void PlaceSmoothFollow(float dt)
    {
        if (target is null) return;
        if (!(dt >= 0f) || !float.IsFinite(dt)) dt = 0f;
        var tpos = target.position;
        TrackVelocity(tpos, dt);

        float wantedYaw = HeadingOf(target.forward, _yaw);
        if (followVelocity)
        {
            var v = new Vector2(_velocity.X, _velocity.Z);
            var ahead = new Vector2(target.forward.X, target.forward.Z);
            // Backing up, the view stays behind the vehicle rather than swinging round to face the driver.
            bool reversing = Vector2.Dot(v, ahead) < 0f;
            if (!reversing && v.LengthSquared() > followVelocityMinSpeed * followVelocityMinSpeed)
                wantedYaw = MathF.Atan2(v.X, v.Y);
        }
        if (lookBack) wantedYaw += MathF.PI;
        float wantedHeight = tpos.Y + height * DistanceScale;

        if (!_followPrimed)
        {
            _yaw = wantedYaw;
            _height = wantedHeight;
            _followPrimed = true;
        }
        else
        {
            _yaw = LerpAngle(_yaw, wantedYaw, 1f - MathF.Exp(-rotationDamping * dt));
            _height += (wantedHeight - _height) * (1f - MathF.Exp(-heightDamping * dt));
        }

        var back = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw)) * (distance * DistanceScale);
        var pos = tpos - back;
        pos.Y = _height;
        var focus = tpos + new Vector3(0f, lookAtHeight, 0f);
        transform.position = KeepInSight(focus, pos, dt);
        transform.LookAt(focus);
    }

    // ---- line of sight ----
    /// <summary>Pull the view in so no wall, roof or tree stands between it and the target.</summary>
    public bool avoidObstacles = true;
    /// <summary>Half the width of the view's near edge: rays this far either side keep walls out of the corners.</summary>
    public float clipRadius = 0.35f;
    /// <summary>The nearest the view comes to the target's focus when pulled in.</summary>
    public float minDistance = 1.2f;
    /// <summary>How quickly the view eases back out once the way is clear again, per second.</summary>
    public float returnDamping = 2.5f;
    /// <summary>Look back over the vehicle's rear instead of ahead (a key holds it).</summary>
    public bool lookBack;

    float _pulledIn;
    bool _sightPrimed;
    Transform? _ignoredFor;
    RigidBody? _ignored;

    /// <summary>
    /// Where the camera can stand on the line from <paramref name="focus"/> to <paramref name="wanted"/> with nothing
    /// in between: it closes in at once when something is in the way and eases back out when the way is clear.
    /// </summary>
    Vector3 KeepInSight(Vector3 focus, Vector3 wanted, float dt)
    {
        var offset = wanted - focus;
        float full = offset.Length();
        if (!avoidObstacles || full < 1e-4f || gameObject.Scene is not { } scene)
        {
            _pulledIn = 0f;
            return wanted;
        }
        var dir = offset / full;
        float free = FreeDistance(scene.Physics, focus, dir, full);
        // How much nearer than wanted the view stands: taken at once, given back gradually.
        float needed = MathF.Max(full - free, 0f);
        if (!_sightPrimed || needed > _pulledIn) _pulledIn = needed;
        else _pulledIn += (needed - _pulledIn) * (1f - MathF.Exp(-returnDamping * dt));
        _sightPrimed = true;
        float at = Math.Clamp(full - _pulledIn, MathF.Min(minDistance, full), full);
        return focus + dir * at;
    }

    /// <summary>How far from the focus along <paramref name="dir"/> the view's near edge meets nothing.</summary>
    float FreeDistance(PhysicsWorld physics, Vector3 focus, Vector3 dir, float full)
    {
        if (_ignoredFor != target)
        {
            _ignoredFor = target;
            _ignored = target?.gameObject.GetComponentInParent<RigidBody>();
        }
        var side = Vector3.Cross(Vector3.UnitY, dir);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) * clipRadius : new Vector3(clipRadius, 0f, 0f);
        var up = Vector3.Normalize(Vector3.Cross(dir, side)) * clipRadius;
        float reach = full + clipRadius;
        float free = full;
        for (int i = 0; i < 5; i++)
        {
            var from = i switch { 0 => focus, 1 => focus + side, 2 => focus - side, 3 => focus + up, _ => focus - up };
            if (physics.Raycast(from, dir, out var hit, reach, _ignored))
                free = MathF.Min(free, hit.distance - clipRadius);
        }
        return MathF.Max(free, 0f);
    }

    /// <summary>Places the camera on a sphere round the target, turned by mouse drag and the right stick.</summary>
    public void PlaceOrbit(float dt)
    {
        if (target is null) return;
        if (!(dt >= 0f) || !float.IsFinite(dt)) dt = 0f;
        var focus = target.position + new Vector3(0f, lookAtHeight, 0f);
        TrackVelocity(target.position, dt);

        if (!_orbitPrimed)
        {
            // Start from where the camera is now, so switching into orbit does not jump.
            var offset = transform.position - focus;
            if (offset.LengthSquared() > 1e-6f)
            {
                _orbitX = MathF.Atan2(-offset.X, -offset.Z) * (180f / MathF.PI);
                _orbitY = MathF.Atan2(offset.Y, new Vector2(offset.X, offset.Z).Length()) * (180f / MathF.PI);
            }
            else
            {
                _orbitX = HeadingOf(target.forward, 0f) * (180f / MathF.PI);
                _orbitY = 20f;
            }
            _orbitPrimed = true;
        }

        var input = Input;
        var mouse = input.mousePosition;
        bool held = input.GetKey(orbitMouseKey) && mouse.X >= 0f;
        if (held && _dragging)
        {
            var d = mouse - _lastMouse;
            _orbitX += d.X * xSpeed * Sensitivity;
            _orbitY -= d.Y * ySpeed * Sensitivity;
        }
        _dragging = held;
        _lastMouse = mouse;

        _orbitX += input.GetAxis("Pad.RightX") * padSpeed * Sensitivity * dt;
        _orbitY -= input.GetAxis("Pad.RightY") * padSpeed * Sensitivity * dt;
        _orbitX = WrapDegrees(_orbitX);
        _orbitY = Math.Clamp(_orbitY, yMinLimit, yMaxLimit);

        float yaw = _orbitX * (MathF.PI / 180f), pitch = _orbitY * (MathF.PI / 180f);
        var dir = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        transform.position = KeepInSight(focus, focus - new Vector3(dir.X, -dir.Y, dir.Z) * (orbitDistance * DistanceScale), dt);
        transform.LookAt(focus);
        // The follow view picks up from here when the mode changes back.
        _followPrimed = false;
    }

    // ---- top-down ----
    /// <summary>Height above the target's origin of the view straight down; the game fits it to the vehicle's length.</summary>
    public float topDownHeight = 12f;

    /// <summary>
    /// Looks straight down on the target from <see cref="topDownHeight"/> above, with its heading up the screen, for
    /// parking: nothing is eased, so the vehicle stays in the middle as it turns.
    /// </summary>
    public void PlaceTopDown(float dt)
    {
        if (target is null) return;
        if (!(dt >= 0f) || !float.IsFinite(dt)) dt = 0f;
        var tpos = target.position;
        TrackVelocity(tpos, dt);
        float yaw = HeadingOf(target.forward, _yaw);
        var heading = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var focus = tpos + new Vector3(0f, lookAtHeight, 0f);
        transform.position = KeepInSight(focus, tpos + new Vector3(0f, topDownHeight * DistanceScale, 0f), dt);
        transform.rotation = Transform.LookRotation(-Vector3.UnitY, heading);
        _followPrimed = false;
    }

    /// <summary>The player's camera distance (1 as set in the scene).</summary>
    float DistanceScale => Engine.Settings.Fraction(PlayerSettings.CameraDistance);

    /// <summary>The player's camera sensitivity on the orbit's mouse and stick.</summary>
    float Sensitivity => Engine.Settings.Fraction(PlayerSettings.CameraSensitivity);

    /// <summary>Orbit angles, degrees: heading of the view and elevation above the horizon.</summary>
    public Vector2 OrbitAngles => new(_orbitX, _orbitY);

    void TrackVelocity(Vector3 pos, float dt)
    {
        if (_haveLastPos && dt > 0f)
        {
            var v = (pos - _lastTargetPos) / dt;
            v.Y = 0f;
            // Light smoothing so a single uneven frame does not turn the view.
            _velocity += (v - _velocity) * (1f - MathF.Exp(-10f * dt));
        }
        _lastTargetPos = pos;
        _haveLastPos = true;
    }

    static float HeadingOf(Vector3 forward, float fallback)
    {
        var h = new Vector2(forward.X, forward.Z);
        return h.LengthSquared() > 1e-8f ? MathF.Atan2(h.X, h.Y) : fallback;
    }

    static float LerpAngle(float from, float to, float t)
    {
        float d = MathF.IEEERemainder(to - from, 2f * MathF.PI);
        return from + d * t;
    }

    static float WrapDegrees(float deg)
    {
        deg %= 360f;
        return deg < 0f ? deg + 360f : deg;
    }
}
