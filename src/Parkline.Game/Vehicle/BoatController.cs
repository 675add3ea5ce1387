using System.Globalization;
using System.Numerics;

namespace Parkline.Game.Vehicle;

/// <summary>
/// A boat on a <see cref="WaterSurface"/>: every physics step it is held up by buoyancy at a point the waves keep
/// shifting (so it rocks), pushed by its motor while the stern is under water, dragged by the water and turned by
/// its rudder. The hull is a box of <see cref="size"/> round the pivot; the water never pushes it by contact.
/// </summary>
public sealed class BoatController : Behaviour
{
    const float DegToRad = 0.017453292f;
    const float LinearDrag = 0.1f;
    const float ExtraDamping = 500f;

    /// <summary>Written to the log every step; gates nothing.</summary>
    public bool canControl = true;
    /// <summary>Looping engine sound, by clip name.</summary>
    public string engineSound = "";
    /// <summary>The spume at the motor; left to the scene.</summary>
    public Transform? engineSpume;
    public float mass = 3000f;
    /// <summary>Thrust at full throttle, newtons.</summary>
    public float motorForce = 10000f;
    /// <summary>Scales both the rudder angle of the thrust and the turning torque.</summary>
    public int rudderSensivity = 45;
    public float angularDrag = 0.8f;
    /// <summary>Height of the centre of mass in the boat's own space.</summary>
    public float cogY = -0.5f;
    /// <summary>Buoyancy gain: volume × immersion × gravity.</summary>
    public int volume = 9000;
    /// <summary>The hull box: width, height, length.</summary>
    public Vector3 size = new(3f, 3f, 6f);
    /// <summary>Water-drag coefficients sideways, vertically and fore and aft.</summary>
    public Vector3 drag = new(6f, 4f, 0.2f);
    /// <summary>Smoothed throttle behind the engine pitch.</summary>
    public float rpmPitch;
    /// <summary>The water the boat was in at the last trigger report; cleared after every step.</summary>
    public WaterSurface? waterSurface;
    /// <summary>Throttle from the on-screen controls: 1 full ahead, negative astern.</summary>
    public float MyRaceInput;
    /// <summary>Rudder from the on-screen controls: −1 full left, 1 full right.</summary>
    public float MySteerInput;

    RigidBody? _body;
    AudioSource? _audio;

    public RigidBody Body => _body ?? throw new InvalidOperationException($"boat '{name}' has not been created yet");
    public AudioSource EngineAudio => _audio ?? throw new InvalidOperationException($"boat '{name}' has not been created yet");

    public override void Awake()
    {
        _body = GetComponent<RigidBody>() ?? gameObject.AddComponent<RigidBody>();
        _body.mass = mass;
        _body.drag = LinearDrag;
        _body.angularDrag = angularDrag;
        _body.centerOfMass = new Vector3(0f, cogY, 0f);
        _body.interpolation = RigidbodyInterpolation.Interpolate;

        _audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        _audio.clip = engineSound;
        _audio.loop = true;
        _audio.Play();
    }

    public void setRaceinput(float race)
    {
        MyRaceInput = race;
        Debug.Log("RACE : " + race.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The rudder: the boat's own motor steers only through this on the device.</summary>
    public void setSteerinput(float steer) => MySteerInput = steer;

    public override void OnTriggerStay(Collider other)
    {
        if (other.GetComponent<WaterSurface>() is { } water) waterSurface = water;
    }

    public override void FixedUpdate()
    {
        var water = waterSurface;
        if (water is null) return;
        var body = Body;

        Debug.Log(canControl ? "True" : "False");
        Debug.Log("RUN");

        float throttle, rudder;
        if (InputPlatform.DevelopmentAxes)
        {
            Debug.Log("Here");
            throttle = Input.GetAxis("Vertical");
            rudder = Input.GetAxis("Horizontal");
        }
        else
        {
            throttle = MyRaceInput;
            rudder = float.IsFinite(MySteerInput) ? Math.Clamp(MySteerInput, -1f, 1f) : 0f;
        }

        // The simulation's pose, not the drawn blend between steps.
        var p = body.position;
        var rot = body.rotation;
        var r = Vector3.Transform(Vector3.UnitX, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        var s = size;
        float w = water.WaterLevel;
        float t = Time.time;
        var g = Scene.Physics.gravity;

        float k = Immersion(p.Y, w, s.Y);

        // Buoyancy at a point that slides to the low side as the boat heels, shifted about by the waves.
        var b = LocalToWorld(p, rot, new Vector3(-0.5f * s.X * r.Y, 0f, -0.5f * s.Z * f.Y));
        var (ox, oz) = water.WaveOffset(t);
        body.AddForceAtPosition(-volume * k * g, new Vector3(b.X + ox, b.Y, b.Z + oz));

        // The motor only bites while the stern is under water.
        var stern = LocalToWorld(p, rot, new Vector3(0f, -0.5f * s.Y, -0.5f * s.Z));
        if (w > stern.Y)
        {
            float a = rudder * rudderSensivity / 100f * DegToRad;
            var thrust = f * MathF.Cos(a) - r * MathF.Sin(a);
            body.AddForceAtPosition(throttle * motorForce * thrust, stern);
        }

        // Quadratic water drag per hull axis, stronger the deeper the hull sits.
        var v = body.velocity;
        var lv = Vector3.Transform(v, Quaternion.Inverse(rot));
        var dw = Vector3.Transform(new Vector3(-lv.X * drag.X, -lv.Y * drag.Y, -lv.Z * drag.Z), rot);
        float m = 1f + k * (water.waterDragFactor - 1);
        var dragPoint = new Vector3(p.X, w - 0.5f * MathF.Abs(u.Y) * s.Y - 0.5f * MathF.Abs(f.Y) * s.Z, p.Z);
        body.AddForceAtPosition(dw * v.Length() * m, dragPoint);
        body.AddForce(dw * ExtraDamping);

        float fs = Vector3.Dot(v, f);
        body.AddTorque(u * (fs * fs * rudderSensivity * rudder));

        float throttleSize = MathF.Abs(throttle);
        var audio = EngineAudio;
        audio.volume = throttleSize + 0.3f;
        rpmPitch += (throttleSize - rpmPitch) * Math.Clamp(Time.fixedDeltaTime * 0.4f, 0f, 1f);
        audio.pitch = 0.3f + 0.7f * rpmPitch;

        waterSurface = null;
    }

    /// <summary>How deep the hull sits: 0 with the pivot half a hull height above the water, 1 half a height below.</summary>
    public static float Immersion(float pivotY, float waterLevel, float hullHeight) =>
        Math.Clamp((0.5f * hullHeight - (pivotY - waterLevel)) / hullHeight, 0f, 1f);

    static Vector3 LocalToWorld(Vector3 position, Quaternion rotation, Vector3 local) =>
        position + Vector3.Transform(local, rotation);
}
