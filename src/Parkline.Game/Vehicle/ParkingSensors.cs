using System.Numerics;

namespace Parkline.Game.Vehicle;

/// <summary>
/// Parking sensors on whatever vehicle the camera follows: rays cast level with the body from its corners, the middle
/// of each end and along its sides find how much room is left, shown as bars round a small vehicle on the HUD (green,
/// amber, red as it gets closer) and heard as a beep that comes quicker as an obstacle nears. The bars show below
/// town-centre speed; the beep only at walking pace or slower, so driving past parked cars stays quiet.
/// </summary>
public sealed class ParkingSensors : Behaviour
{
    public enum Sensor { FrontLeft, Front, FrontRight, Right, RearRight, Rear, RearLeft, Left }

    public const int SensorCount = 8;

    /// <summary>Farthest an obstacle is sensed, metres from the body.</summary>
    public const float Range = 2f;
    /// <summary>Nearer than this the bars turn amber; nearer than <see cref="RedBelow"/>, red.</summary>
    public const float AmberBelow = 1.2f;
    public const float RedBelow = 0.5f;
    /// <summary>Above walking pace the beep is silent.</summary>
    public const float BeepMaxSpeed = 1.5f;
    /// <summary>Above this speed (about 15 km/h) the bars are put away as well.</summary>
    public const float ShowMaxSpeed = 4.2f;
    /// <summary>Beeps come this often at the edge of the range, and this often at <see cref="SteadyBelow"/> or nearer.</summary>
    public const float SlowestInterval = 0.8f, QuickestInterval = 0.1f;
    public const float SteadyBelow = 0.3f;

    /// <summary>The follow camera, whose target is the vehicle sensed.</summary>
    public MainCameraController? cameraController;
    /// <summary>The HUD panel of bars, shown while something is in range.</summary>
    public SceneObject? panel;
    /// <summary>Per sensor its three bars from the body outwards: red, amber, green.</summary>
    public Image?[] bars = new Image?[SensorCount * 3];
    public AudioSource? beep;

    public static readonly Color Green = Color.Hex(0x4CD964), Amber = Color.Hex(0xF2B233), Red = Color.Hex(0xFF4B3E);
    static readonly Color Unlit = new(255, 255, 255, 40);

    readonly float[] _distances = new float[SensorCount];
    readonly int[] _shownLevels = new int[SensorCount];
    WheeledVehicle? _vehicle;
    Transform? _vehicleFor;
    float _sinceBeep;

    /// <summary>Metres from the body to the nearest obstacle of each sensor; <see cref="float.PositiveInfinity"/> for none in range.</summary>
    public ReadOnlySpan<float> Distances => _distances;

    public float Nearest { get; private set; } = float.PositiveInfinity;

    /// <summary>Seconds between beeps at the moment; 0 while silent.</summary>
    public float Interval { get; private set; }

    /// <summary>Beeps given since the level began.</summary>
    public int BeepCount { get; private set; }

    public bool Showing => panel is { activeSelf: true };

    public override void Awake()
    {
        for (int i = 0; i < SensorCount; i++) _distances[i] = float.PositiveInfinity;
        Array.Fill(_shownLevels, -1);
        panel?.SetActive(false);
    }

    public override void LateUpdate()
    {
        var vehicle = Sensed();
        bool on = Engine.Settings[PlayerSettings.ParkingSensors] == 1 && vehicle is not null;
        float speed = on ? MathF.Abs(vehicle!.ForwardSpeed) : 0f;
        if (on) Measure(vehicle!);
        else Clear();

        bool show = on && speed <= ShowMaxSpeed && Nearest <= Range;
        if (panel is not null && panel.activeSelf != show) panel.SetActive(show);
        if (show) ShowBars();

        Interval = on ? BeepInterval(Nearest, speed) : 0f;
        if (Interval <= 0f)
        {
            // The first beep comes as soon as something is sensed, not one interval later.
            _sinceBeep = float.PositiveInfinity;
            return;
        }
        _sinceBeep += Time.deltaTime;
        if (_sinceBeep >= Interval)
        {
            _sinceBeep = _sinceBeep == float.PositiveInfinity ? 0f : _sinceBeep % Interval;
            BeepCount++;
            beep?.Play();
        }
    }

    WheeledVehicle? Sensed()
    {
        var target = cameraController?.target;
        if (target != _vehicleFor)
        {
            _vehicleFor = target;
            _vehicle = target?.gameObject.GetComponentInParent<WheeledVehicle>();
        }
        return _vehicle is { isActiveAndEnabled: true } v && cameraController!.OnVehicle ? v : null;
    }

    void Clear()
    {
        for (int i = 0; i < SensorCount; i++) _distances[i] = float.PositiveInfinity;
        Nearest = float.PositiveInfinity;
    }

    void Measure(WheeledVehicle vehicle)
    {
        var scene = gameObject.Scene!;
        var body = vehicle.gameObject.GetComponent<RigidBody>();
        var t = vehicle.transform;
        var pose = body is not null ? (body.position, body.rotation) : (t.position, t.rotation);
        Nearest = float.PositiveInfinity;
        for (int s = 0; s < SensorCount; s++)
        {
            float best = float.PositiveInfinity;
            for (int r = 0; r < RaysPerSensor; r++)
            {
                var (from, dir) = Ray(vehicle.tuning, (Sensor)s, r);
                var origin = pose.Item1 + Vector3.Transform(from, pose.Item2);
                var way = Vector3.Transform(dir, pose.Item2);
                if (scene.Physics.Raycast(origin, way, out var hit, Range, body) && hit.distance < best
                    && Vector3.Dot(hit.normal, Vector3.UnitY) < 0.7f)
                    best = hit.distance;
            }
            _distances[s] = best;
            if (best < Nearest) Nearest = best;
        }
    }

    public const int RaysPerSensor = 3;

    /// <summary>
    /// Ray <paramref name="index"/> of a sensor in the vehicle's own frame: where it starts on the body's outline, at
    /// bumper height, and which way it looks, level with the body. Corners look ahead (or back), half out and out to
    /// the side; the ends' middles across their width; the sides along their length.
    /// </summary>
    public static (Vector3 From, Vector3 Direction) Ray(VehicleTuning t, Sensor sensor, int index)
    {
        float y = t.BodyBottom + t.Height * 0.31f;
        float halfW = t.Width / 2f, front = t.BodyCenterZ + t.Length / 2f, rear = t.BodyCenterZ - t.Length / 2f;
        const float diagonal = 0.70710678f;
        switch (sensor)
        {
            case Sensor.Front:
            case Sensor.Rear:
                {
                    float z = sensor == Sensor.Front ? front : rear;
                    float along = sensor == Sensor.Front ? 1f : -1f;
                    return (new Vector3((index - 1) * halfW * 0.5f, y, z), new Vector3(0f, 0f, along));
                }
            case Sensor.Left:
            case Sensor.Right:
                {
                    float side = sensor == Sensor.Right ? 1f : -1f;
                    return (new Vector3(side * halfW, y, t.BodyCenterZ + (index - 1) * t.Length * 0.3f), new Vector3(side, 0f, 0f));
                }
            default:
                {
                    float side = sensor is Sensor.FrontRight or Sensor.RearRight ? 1f : -1f;
                    float along = sensor is Sensor.FrontLeft or Sensor.FrontRight ? 1f : -1f;
                    var from = new Vector3(side * halfW, y, along > 0f ? front : rear);
                    var dir = index switch
                    {
                        0 => new Vector3(0f, 0f, along),
                        1 => new Vector3(side * diagonal, 0f, along * diagonal),
                        _ => new Vector3(side, 0f, 0f),
                    };
                    return (from, dir);
                }
        }
    }

    /// <summary>0 nothing in range, 1 green, 2 amber, 3 red.</summary>
    public static int Level(float distance) =>
        distance < RedBelow ? 3 : distance < AmberBelow ? 2 : distance <= Range ? 1 : 0;

    /// <summary>
    /// Seconds between beeps for the nearest obstacle at <paramref name="nearest"/> metres while moving at
    /// <paramref name="speed"/>: 0 (silent) with nothing in range or above walking pace, otherwise from
    /// <see cref="SlowestInterval"/> at the edge of the range down to <see cref="QuickestInterval"/>, an almost steady
    /// tone, at <see cref="SteadyBelow"/>.
    /// </summary>
    public static float BeepInterval(float nearest, float speed)
    {
        if (!(nearest <= Range) || MathF.Abs(speed) > BeepMaxSpeed) return 0f;
        float u = Math.Clamp((nearest - SteadyBelow) / (Range - SteadyBelow), 0f, 1f);
        return QuickestInterval + (SlowestInterval - QuickestInterval) * u;
    }

    void ShowBars()
    {
        for (int s = 0; s < SensorCount; s++)
        {
            int level = Level(_distances[s]);
            if (level == _shownLevels[s]) continue;
            _shownLevels[s] = level;
            // Lit from the outside in: green alone far off, amber with it nearer, all three close.
            if (bars[s * 3] is { } red) red.color = level >= 3 ? Red : Unlit;
            if (bars[s * 3 + 1] is { } amber) amber.color = level >= 2 ? Amber : Unlit;
            if (bars[s * 3 + 2] is { } green) green.color = level >= 1 ? Green : Unlit;
        }
    }
}
