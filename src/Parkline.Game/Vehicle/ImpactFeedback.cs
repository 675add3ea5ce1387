using System.Numerics;
using Parkline.Game.Effects;

namespace Parkline.Game.Vehicle;

/// <summary>
/// What a crash feels like: when the vehicle's body hits something, the body rocks back, a knock sounds as loud as the
/// hit was hard, the camera shakes, and sparks (a hard hit) or dust (a soft one) fly from the corner that struck.
/// Bumps on the ground (landings) and brushes below walking pace are let go.
/// </summary>
public sealed class ImpactFeedback : Behaviour
{
    /// <summary>Speeds into the obstacle, m/s: the least that counts, where sparks start, and a full-strength hit.</summary>
    public const float MinSpeed = 1.5f, SparkSpeed = 4f, FullSpeed = 12f;
    /// <summary>Game seconds after a hit in which further contacts of the same crash are let go.</summary>
    public const float Cooldown = 0.2f;
    public const string Clip = "impact";

    public BodyLean? lean;
    public AudioSource? sound;

    WheeledVehicle? _vehicle;
    CameraShake? _shake;
    ParticlePool? _particles;
    float _since = Cooldown;

    /// <summary>Hits felt since the level began, and the strength (0 to 1) of the last.</summary>
    public int Hits { get; private set; }
    public float LastStrength { get; private set; }

    public override void Start()
    {
        _vehicle = GetComponent<WheeledVehicle>();
        _shake = FindObjectOfType<CameraShake>();
        _particles = FindObjectOfType<ParticlePool>();
    }

    public override void Update() => _since += Time.deltaTime;

    /// <summary>0 for a touch at <see cref="MinSpeed"/>, rising to 1 at <see cref="FullSpeed"/> and beyond.</summary>
    public static float StrengthOf(float speed) => Math.Clamp((speed - MinSpeed) / (FullSpeed - MinSpeed), 0f, 1f);

    public override void OnCollisionEnter(Collision collision)
    {
        // The other body's velocity relative to ours: our way into it is the opposite, and only its level part counts.
        var rel = collision.relativeVelocity;
        var into = new Vector3(-rel.X, 0f, -rel.Z);
        float speed = into.Length();
        if (speed < MinSpeed || _since < Cooldown) return;
        Hit(into / speed, speed);
    }

    /// <summary>Feels a hit while moving along <paramref name="direction"/> (world, level) at <paramref name="speed"/> m/s.</summary>
    public void Hit(Vector3 direction, float speed)
    {
        _since = 0f;
        float strength = StrengthOf(speed);
        Hits++;
        LastStrength = strength;
        var local = transform.InverseTransformDirection(direction);
        lean?.Knock(local, 0.25f + 0.75f * strength);
        if (sound is not null)
        {
            sound.volume = 0.3f + 0.7f * strength;
            sound.pitch = 1.15f - 0.35f * strength;
            sound.Play();
        }
        _shake?.Shake(0.2f + 0.8f * strength);
        if (_particles is null) return;
        var at = StruckCorner(local);
        if (speed >= SparkSpeed) _particles.Sparks(at, -direction, strength);
        else _particles.Dust(at, -direction, strength);
    }

    /// <summary>The point of the body's outline the vehicle ran into, going along <paramref name="local"/>.</summary>
    Vector3 StruckCorner(Vector3 local)
    {
        var t = _vehicle?.tuning ?? VehicleRoster.CityBus;
        float hx = t.Width / 2f, hz = t.Length / 2f;
        float ax = MathF.Abs(local.X), az = MathF.Abs(local.Z);
        float reach = MathF.Min(ax > 1e-4f ? hx / ax : float.MaxValue, az > 1e-4f ? hz / az : float.MaxValue);
        if (!float.IsFinite(reach) || reach == float.MaxValue) reach = 0f;
        var p = new Vector3(local.X * reach, t.BodyBottom + t.Height * 0.3f, t.BodyCenterZ + local.Z * reach);
        return transform.TransformPoint(p);
    }
}
