namespace Parkline.Platform.Rendering;

/// <summary>How a scene looks as a whole: ambient light, fog and sky.</summary>
public sealed class RenderSettings
{
    /// <summary>Strength of the light that reaches everything, 0 to about 1.</summary>
    public float ambientIntensity { get; set; } = 0.45f;
    public Color ambientColor { get; set; } = new(200, 215, 235);
    public bool fog { get; set; } = true;
    public Color fogColor { get; set; } = new(190, 208, 228);
    /// <summary>Exponential-squared fog density per metre.</summary>
    public float fogDensity { get; set; } = 0.004f;
    public Color skyTop { get; set; } = new(92, 146, 214);
    public Color skyHorizon { get; set; } = new(196, 216, 236);
    /// <summary>The sun casts shadows of meshes that cast them.</summary>
    public bool shadows { get; set; } = true;

    /// <summary>Channel value the ambient light approaches but never passes, however strong it is set.</summary>
    public const float AmbientCeiling = 1.4f;

    /// <summary>
    /// The ambient light that reaches the meshes, per channel 0 upwards: colour times strength, passed unchanged up to a
    /// daylight level and compressed above it towards <see cref="AmbientCeiling"/>, so a flare of the strength brightens
    /// the scene without washing it out white.
    /// </summary>
    public System.Numerics.Vector3 EffectiveAmbient()
    {
        const float knee = 0.9f;
        static float Soft(float v)
        {
            if (v <= knee) return v;
            float room = AmbientCeiling - knee;
            return knee + room * (1f - MathF.Exp(-(v - knee) / room));
        }
        float k = ambientIntensity;
        return new(Soft(ambientColor.R / 255f * k), Soft(ambientColor.G / 255f * k), Soft(ambientColor.B / 255f * k));
    }

    /// <summary>Flat 2D scenes (menus) skip the 3D pass and draw only the background colour and the UI.</summary>
    public bool draw3D { get; set; } = true;
}
