using System.Numerics;

namespace Parkline.Game.Vehicle;

/// <summary>
/// Leans a vehicle's body on its suspension as it is driven: it rolls out of a turn, squats pulling away and dives
/// braking, from the body's own acceleration; a knock from a crash rocks it back along the hit and settles. Only the
/// drawn shell moves: the colliders and the rigid body stay where the physics put them.
/// </summary>
public sealed class BodyLean : Behaviour
{
    /// <summary>Degrees of roll and pitch per m/s² of sideways and forward acceleration, and the most of each.</summary>
    public const float RollPerAcceleration = 0.4f, PitchPerAcceleration = 0.35f;
    public const float MaxRoll = 4.5f, MaxPitch = 3.5f;
    /// <summary>How quickly the lean follows the acceleration, seconds.</summary>
    public const float Lag = 0.12f;
    // The knock's spring: its natural frequency (rad/s), damping ratio, and the shell's speed back per unit of strength.
    const float KnockOmega = 17f, KnockDamping = 0.32f, KnockSpeed = 1.8f, KnockPitch = 14f, MaxKnock = 0.3f;
    const float AccelerationLimit = 20f;

    /// <summary>The group that holds the drawn body.</summary>
    public Transform? shell;

    RigidBody? _body;
    Vector3 _lastVelocity;
    bool _primed;
    Vector2 _acceleration;
    Vector3 _knock, _knockVelocity;

    /// <summary>The body's roll (positive leaning to the left) and pitch (positive nose down), degrees.</summary>
    public float Roll { get; private set; }
    public float Pitch { get; private set; }
    /// <summary>Where the knock has pushed the shell, in the vehicle's frame.</summary>
    public Vector3 KnockOffset => _knock;

    public override void OnEnable()
    {
        _body = GetComponent<RigidBody>();
        _primed = false;
        _acceleration = Vector2.Zero;
        _knock = _knockVelocity = Vector3.Zero;
    }

    public override void FixedUpdate()
    {
        if (_body is null) return;
        float dt = Time.deltaTime;
        var v = _body.velocity;
        if (_primed && dt > 0f)
        {
            var local = transform.InverseTransformDirection((v - _lastVelocity) / dt);
            var wanted = new Vector2(Math.Clamp(local.X, -AccelerationLimit, AccelerationLimit), Math.Clamp(local.Z, -AccelerationLimit, AccelerationLimit));
            _acceleration += (wanted - _acceleration) * (1f - MathF.Exp(-dt / Lag));
        }
        _lastVelocity = v;
        _primed = true;
    }

    /// <summary>Rocks the body back from a hit coming from <paramref name="localDirection"/> (the way it was going), strength 0 to 1.</summary>
    public void Knock(Vector3 localDirection, float strength)
    {
        var d = new Vector3(localDirection.X, 0f, localDirection.Z);
        if (d.LengthSquared() < 1e-6f) return;
        _knockVelocity -= Vector3.Normalize(d) * (KnockSpeed * Math.Clamp(strength, 0f, 1f));
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt > 0f)
        {
            // The knock's spring in small steps, so a long frame cannot make it blow up.
            int steps = (int)MathF.Ceiling(dt / 0.01f);
            float h = dt / steps;
            for (int i = 0; i < steps; i++)
            {
                var a = -KnockOmega * KnockOmega * _knock - 2f * KnockDamping * KnockOmega * _knockVelocity;
                _knockVelocity += a * h;
                _knock += _knockVelocity * h;
            }
            if (_knock.Length() > MaxKnock) _knock = Vector3.Normalize(_knock) * MaxKnock;
        }
        Roll = Math.Clamp(_acceleration.X * RollPerAcceleration, -MaxRoll, MaxRoll);
        Pitch = Math.Clamp(-_acceleration.Y * PitchPerAcceleration, -MaxPitch, MaxPitch) + _knock.Z * KnockPitch;
        if (shell is null) return;
        const float toRadians = MathF.PI / 180f;
        shell.localRotation = Quaternion.CreateFromYawPitchRoll(0f, Pitch * toRadians, Roll * toRadians);
        shell.localPosition = _knock;
    }
}
