namespace Parkline.Game.Vehicle;

/// <summary>
/// A vehicle's lamps: head and tail lamps glow while the sky is dark (night levels, the night environment), and the
/// brake lamps light whenever the brakes are on, day or night.
/// </summary>
public sealed class VehicleLamps : Behaviour
{
    /// <summary>Below this luminance of the sky's top colour (0–255) it is night.</summary>
    public const float NightSky = 40f;

    public MeshRenderer[] head = [];
    public MeshRenderer[] tail = [];
    public MeshRenderer[] brake = [];
    public Color headOff, headOn, tailOff, tailOn, brakeOff, brakeOn;

    WheeledVehicle? _vehicle;
    int _shownLights = -1, _shownBrakes = -1;

    /// <summary>The head and tail lamps are lit.</summary>
    public bool LightsOn { get; private set; }
    /// <summary>The brake lamps are lit.</summary>
    public bool Braking { get; private set; }

    public static bool IsNight(RenderSettings rs) =>
        0.2126f * rs.skyTop.R + 0.7152f * rs.skyTop.G + 0.0722f * rs.skyTop.B < NightSky;

    /// <summary>Braking: the brake pedal or the handbrake, or driving against the way the vehicle rolls.</summary>
    public static bool IsBraking(WheeledVehicle v) =>
        v.brakeInput > 0.05f || v.handbrakeInput > 0.5f || (MathF.Abs(v.ForwardSpeed) > 0.5f && v.throttleInput * v.ForwardSpeed < 0f);

    public override void OnEnable()
    {
        _vehicle = GetComponent<WheeledVehicle>();
        _shownLights = _shownBrakes = -1;
    }

    public override void Update()
    {
        LightsOn = IsNight(Scene.RenderSettings);
        Braking = _vehicle is { enabled: true } v && IsBraking(v);
        int lights = LightsOn ? 1 : 0, brakes = Braking ? 1 : 0;
        if (lights != _shownLights)
        {
            Paint(head, LightsOn, headOff, headOn);
            Paint(tail, LightsOn, tailOff, tailOn);
            _shownLights = lights;
        }
        if (brakes != _shownBrakes)
        {
            Paint(brake, Braking, brakeOff, brakeOn);
            _shownBrakes = brakes;
        }
    }

    static void Paint(MeshRenderer[] lamps, bool lit, Color off, Color on)
    {
        foreach (var m in lamps)
        {
            m.emissive = lit;
            m.color = lit ? on : off;
        }
    }
}
