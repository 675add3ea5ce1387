using System.Numerics;

namespace Parkline.Game.Vehicle;

/// <summary>
/// A vehicle's lamps: head and tail lamps glow while the sky is dark (night levels, the night environment), and the
/// brake lamps light whenever the brakes are on, day or night. In the dark the head lamps also throw their beams on
/// the road ahead, and the rear casts a red glow behind that brightens while braking.
/// </summary>
public sealed class VehicleLamps : Behaviour
{
    /// <summary>Below this luminance of the sky's top colour (0–255) it is night.</summary>
    public const float NightSky = 40f;

    public MeshRenderer[] head = [];
    public MeshRenderer[] tail = [];
    public MeshRenderer[] brake = [];
    public Color headOff, headOn, tailOff, tailOn, brakeOff, brakeOn;

    /// <summary>How far the head lamps' beams reach, in metres, and their cone's full angle.</summary>
    public const float BeamRange = 36f, BeamAngle = 50f;
    /// <summary>Brightness of each beam, and of the rear glow with the tail lamps alone and with the brakes on.</summary>
    public const float BeamIntensity = 2.4f, TailGlow = 0.3f, BrakeGlow = 0.9f;
    /// <summary>Degrees the beams dip below the vehicle's forward axis, onto the road.</summary>
    const float BeamDip = 5f;

    /// <summary>The head lamps' beams, one per head lamp; made as the vehicle wakes.</summary>
    public SpotLight[] beams = [];
    /// <summary>The red light behind the vehicle, from its tail and brake lamps.</summary>
    public SpotLight? rearGlow;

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

    public override void Awake()
    {
        if (beams.Length == 0 && head.Length > 0) MakeLights();
    }

    /// <summary>A beam at each head lamp, dipped onto the road; a glow at the middle of the rear, shining back and down.</summary>
    void MakeLights()
    {
        beams = new SpotLight[head.Length];
        for (int i = 0; i < head.Length; i++)
        {
            var at = head[i];
            var o = Scene.Create("HeadBeam", at.transform);
            o.transform.localPosition = at.offset + new Vector3(0f, 0f, 0.1f);
            o.transform.localEulerAngles = new Vector3(BeamDip, 0f, 0f);
            var beam = o.AddComponent<SpotLight>();
            beam.color = new Color(255, 244, 214);
            beam.range = BeamRange;
            beam.spotAngle = BeamAngle;
            beam.innerFraction = 0.45f;
            beam.enabled = false;
            beams[i] = beam;
        }
        if (tail.Length == 0) return;
        var rear = Vector3.Zero;
        foreach (var m in tail) rear += m.offset;
        rear /= tail.Length;
        var g = Scene.Create("RearGlow", tail[0].transform);
        g.transform.localPosition = new Vector3(0f, rear.Y, rear.Z - 0.15f);
        g.transform.localEulerAngles = new Vector3(35f, 180f, 0f);
        rearGlow = g.AddComponent<SpotLight>();
        rearGlow.color = new Color(255, 40, 28);
        rearGlow.range = 6f;
        rearGlow.spotAngle = 150f;
        rearGlow.innerFraction = 0.3f;
        rearGlow.enabled = false;
    }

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
            foreach (var b in beams)
            {
                b.enabled = LightsOn;
                b.intensity = LightsOn ? BeamIntensity : 0f;
            }
            if (rearGlow is { } glow) glow.enabled = LightsOn;
            _shownLights = lights;
            _shownBrakes = -1;
        }
        if (brakes != _shownBrakes)
        {
            Paint(brake, Braking, brakeOff, brakeOn);
            if (rearGlow is { } glow) glow.intensity = !LightsOn ? 0f : Braking ? BrakeGlow : TailGlow;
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
