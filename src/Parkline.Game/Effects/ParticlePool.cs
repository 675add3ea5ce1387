using System.Numerics;

namespace Parkline.Game.Effects;

/// <summary>
/// A fixed set of small meshes reused for the level's sparks, dust and exhaust smoke: each flies, falls or rises,
/// grows or shrinks, and hides again at the end of its life. Nothing is created once the level is built; when every
/// particle is busy the oldest is taken over.
/// </summary>
public sealed class ParticlePool : Behaviour
{
    public const int Capacity = 120;

    static readonly Color SparkHot = new(255, 214, 120), SparkCool = new(255, 132, 40);
    static readonly Color DustColour = Color.Hex(0x9A9386), SmokeColour = Color.Hex(0x8A8E94);

    Transform[] _parts = [];
    MeshRenderer[] _meshes = [];
    readonly Vector3[] _position = new Vector3[Capacity], _velocity = new Vector3[Capacity];
    readonly float[] _age = new float[Capacity], _life = new float[Capacity], _from = new float[Capacity], _to = new float[Capacity];
    readonly float[] _gravity = new float[Capacity], _drag = new float[Capacity];
    int _next;
    uint _seed = 0x2545F491u;

    /// <summary>Particles flying now.</summary>
    public int Live { get; private set; }

    /// <summary>A new pool under a new object <paramref name="name"/>, its particles hidden.</summary>
    public static ParticlePool Create(Scene scene, string name, Transform? parent = null)
    {
        var root = scene.Create(name, parent);
        var parts = new Transform[Capacity];
        var meshes = new MeshRenderer[Capacity];
        for (int i = 0; i < Capacity; i++)
        {
            var o = scene.Create("Particle", root.transform);
            var m = o.AddComponent<MeshRenderer>();
            m.castShadows = false;
            m.enabled = false;
            parts[i] = o.transform;
            meshes[i] = m;
        }
        var pool = root.AddComponent<ParticlePool>();
        pool._parts = parts;
        pool._meshes = meshes;
        return pool;
    }

    /// <summary>One particle at <paramref name="at"/>, sized <paramref name="from"/> growing to <paramref name="to"/> over its life.</summary>
    public void Emit(Vector3 at, Vector3 velocity, float life, float from, float to, float gravity, float drag, Color colour, bool glowing, MeshShape shape = MeshShape.Box)
    {
        if (_parts.Length == 0) return;
        int i = _next;
        _next = (_next + 1) % _parts.Length;
        if (_age[i] < _life[i] && _meshes[i].enabled) Live--;
        _position[i] = at;
        _velocity[i] = velocity;
        _age[i] = 0f;
        _life[i] = MathF.Max(0.05f, life);
        _from[i] = from;
        _to[i] = to;
        _gravity[i] = gravity;
        _drag[i] = drag;
        var m = _meshes[i];
        m.color = colour;
        m.emissive = glowing;
        m.shape = shape;
        m.size = new Vector3(from);
        m.enabled = true;
        _parts[i].position = at;
        Live++;
    }

    /// <summary>
    /// Sparks off a hard hit at <paramref name="at"/>, thrown back along <paramref name="away"/> and up; more and
    /// faster the harder the hit (<paramref name="strength"/> 0 to 1).
    /// </summary>
    public void Sparks(Vector3 at, Vector3 away, float strength)
    {
        strength = Math.Clamp(strength, 0f, 1f);
        int count = 12 + (int)(28f * strength);
        for (int k = 0; k < count; k++)
        {
            var dir = Spread(away, 1.1f) + new Vector3(0f, 0.9f + 1.2f * Random01(), 0f);
            float speed = 3.5f + 6f * strength * (0.5f + Random01());
            Emit(at, Vector3.Normalize(dir) * speed, 0.45f + 0.4f * Random01(), 0.14f, 0.04f, 9.81f, 0.4f, k % 3 == 0 ? SparkHot : SparkCool, glowing: true);
        }
    }

    /// <summary>A puff of dust off a soft knock: a few slow grey clouds that swell and settle.</summary>
    public void Dust(Vector3 at, Vector3 away, float strength)
    {
        strength = Math.Clamp(strength, 0f, 1f);
        int count = 5 + (int)(8f * strength);
        for (int k = 0; k < count; k++)
        {
            var dir = Spread(away, 1.2f) + new Vector3(0f, 0.4f, 0f);
            Emit(at, Vector3.Normalize(dir) * (0.6f + 1.2f * Random01()), 0.7f + 0.5f * Random01(), 0.18f, 0.55f + 0.3f * strength, -0.3f, 2.2f, DustColour, glowing: false, MeshShape.Sphere);
        }
    }

    /// <summary>One puff of exhaust from a pipe at <paramref name="at"/>, blown along <paramref name="drift"/>, rising as it swells.</summary>
    public void Smoke(Vector3 at, Vector3 drift) =>
        Emit(at, drift + new Vector3(0.1f * (Random01() - 0.5f), 0.25f, 0.1f * (Random01() - 0.5f)), 1.1f, 0.08f, 0.42f, -0.35f, 1.6f, SmokeColour, glowing: false, MeshShape.Sphere);

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || Live == 0) return;
        for (int i = 0; i < _parts.Length; i++)
        {
            var m = _meshes[i];
            if (!m.enabled) continue;
            _age[i] += dt;
            if (_age[i] >= _life[i])
            {
                m.enabled = false;
                Live--;
                continue;
            }
            _velocity[i] *= MathF.Exp(-_drag[i] * dt);
            _velocity[i].Y -= _gravity[i] * dt;
            _position[i] += _velocity[i] * dt;
            float u = _age[i] / _life[i];
            m.size = new Vector3(_from[i] + (_to[i] - _from[i]) * u);
            _parts[i].position = _position[i];
        }
    }

    // A direction round <paramref name="axis"/>, up to <paramref name="spread"/> off it either way.
    Vector3 Spread(Vector3 axis, float spread)
    {
        var a = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : Vector3.UnitZ;
        var side = Vector3.Cross(a, Vector3.UnitY);
        if (side.LengthSquared() < 1e-6f) side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        return a + side * ((Random01() * 2f - 1f) * spread) + Vector3.UnitY * (Random01() * spread * 0.5f);
    }

    float Random01()
    {
        uint x = _seed;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _seed = x;
        return (x >> 8) * (1f / (1 << 24));
    }
}
