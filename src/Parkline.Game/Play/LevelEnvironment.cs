using System.Numerics;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Game.Play;

/// <summary>
/// Lights the level in the environment picked on the side road (day, sunset or night): the sky, the sun, the fog and
/// the ambient light. Played from the level map, a level keeps its own light. Every street lamp of the level carries a
/// light under its head, shining down on its pool of road; they are lit while the sky is dark and out by day.
/// </summary>
public sealed class LevelEnvironment : Behaviour
{
    public const int Day = 1, Sunset = 2, Night = 3;

    /// <summary>One environment's light. The ambient is the colour reaching everything, already at its strength.</summary>
    public sealed record Look(Color Ambient, float AmbientStrength, Color SkyTop, Color SkyHorizon, Color FogColor, float FogDensity,
        Color SunColor, float SunIntensity, Vector3 SunEuler);

    public static readonly Look DayLook = new(new Color(200, 215, 235), 0.45f, new Color(92, 146, 214), new Color(196, 216, 236),
        new Color(190, 208, 228), 0.004f, new Color(255, 244, 230), 1f, new Vector3(50f, -30f, 0f));

    // A low sun in the west, warm haze.
    public static readonly Look SunsetLook = new(new Color(235, 170, 140), 0.42f, new Color(62, 58, 118), new Color(246, 148, 92),
        new Color(226, 150, 118), 0.005f, new Color(255, 164, 102), 0.9f, new Vector3(14f, -70f, 0f));

    // Moonlight: dark blue sky, cold ambient, close fog.
    public static readonly Look NightLook = new(new Color(78, 90, 140), 0.36f, new Color(4, 6, 20), new Color(30, 28, 64),
        new Color(18, 18, 40), 0.008f, new Color(150, 170, 235), 0.35f, new Vector3(60f, 40f, 0f));

    /// <summary>The look of environment <paramref name="index"/>, or null for an index no environment has.</summary>
    public static Look? For(int index) => index switch
    {
        Day => DayLook,
        Sunset => SunsetLook,
        Night => NightLook,
        _ => null,
    };

    /// <summary>A street lamp's light: how far down it reaches, its cone, its brightness when lit.</summary>
    public const float LampRange = 15f, LampAngle = 125f, LampIntensity = 1.1f;

    readonly List<SpotLight> _streetLights = new();
    int _shownNight = -1;

    /// <summary>The street lamps' lights, one per street lamp of the level.</summary>
    public IReadOnlyList<SpotLight> StreetLights => _streetLights;

    public override void Awake()
    {
        GatherStreetLights();
        if (!GameConstants.environmentPicked) return;
        if (For(GameConstants.enviormentNo) is { } look) Apply(Scene, look);
        else Debug.Warning($"no environment {GameConstants.enviormentNo}; the level keeps its own light");
    }

    public override void Update()
    {
        int night = VehicleLamps.IsNight(Scene.RenderSettings) ? 1 : 0;
        if (night == _shownNight) return;
        _shownNight = night;
        foreach (var l in _streetLights)
        {
            l.enabled = night == 1;
            l.intensity = night == 1 ? LampIntensity : 0f;
        }
    }

    /// <summary>The lights the street lamp pieces put under their heads as they were built, lit or not.</summary>
    void GatherStreetLights()
    {
        var objects = Scene.Objects;
        int count = objects.Count;
        for (int i = 0; i < count; i++)
            if (objects[i].GetComponent<StreetLampLight>() is not null && objects[i].GetComponent<SpotLight>() is { } light)
                _streetLights.Add(light);
    }

    /// <summary>Sets the scene's sky, fog, ambient and sun to <paramref name="look"/>.</summary>
    public static void Apply(Scene scene, Look look)
    {
        var rs = scene.RenderSettings;
        // A level with nitro holds the strength at 1 for its flares: there, and wherever the level works with a higher
        // strength than the look's, the strength stays and the look goes into the colour.
        float strength = MathF.Max(rs.ambientIntensity, look.AmbientStrength);
        rs.ambientIntensity = strength;
        rs.ambientColor = Scaled(look.Ambient, look.AmbientStrength / strength);
        rs.skyTop = look.SkyTop;
        rs.skyHorizon = look.SkyHorizon;
        rs.fog = true;
        rs.fogColor = look.FogColor;
        rs.fogDensity = look.FogDensity;
        if (scene.FindObjectOfType<Light>() is { } sun)
        {
            sun.color = look.SunColor;
            sun.intensity = look.SunIntensity;
            sun.transform.localEulerAngles = look.SunEuler;
        }
    }

    static Color Scaled(Color c, float k) => new(Channel(c.R, k), Channel(c.G, k), Channel(c.B, k), c.A);

    static byte Channel(byte v, float k) => (byte)Math.Clamp(MathF.Round(v * k), 0f, 255f);
}
