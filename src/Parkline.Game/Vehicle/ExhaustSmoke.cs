using System.Numerics;
using Parkline.Game.Effects;

namespace Parkline.Game.Vehicle;

/// <summary>Grey puffs from the exhaust pipe while the engine idles or pulls away; none at speed, where they would trail off unseen.</summary>
public sealed class ExhaustSmoke : Behaviour
{
    public const float IdleInterval = 0.28f, PullInterval = 0.1f, MaxSpeed = 6f;

    /// <summary>The pipe; its up axis points out of the pipe's end.</summary>
    public Transform? pipe;

    WheeledVehicle? _vehicle;
    ParticlePool? _pool;
    float _since;

    /// <summary>Puffs blown since the level began.</summary>
    public int Puffs { get; private set; }

    public override void Start()
    {
        _vehicle = GetComponent<WheeledVehicle>();
        _pool = FindObjectOfType<ParticlePool>();
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || pipe is null || _pool is null || _vehicle is not { enabled: true } v) return;
        if (MathF.Abs(v.ForwardSpeed) > MaxSpeed) return;
        _since += dt;
        if (_since < (v.throttleInput > 0.3f ? PullInterval : IdleInterval)) return;
        _since = 0f;
        // Out of the pipe's end, backwards from the vehicle.
        _pool.Smoke(pipe.position - transform.forward * 0.12f, -transform.forward * 0.7f);
        Puffs++;
    }
}
