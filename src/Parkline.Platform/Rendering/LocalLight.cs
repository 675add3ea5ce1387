namespace Parkline.Platform.Rendering;

/// <summary>
/// A light of its own at its object's place (a lamp, a head lamp), reaching <see cref="range"/> metres and fading to
/// nothing there. The window lights the meshes with the few that matter most to the view each frame, nearest first;
/// switching the component off, or an intensity of 0, puts it out.
/// </summary>
public abstract class LocalLight : Behaviour
{
    public Color color { get; set; } = new(255, 236, 200);

    /// <summary>Brightness at the light's own place, where 1 is about the midday sun's.</summary>
    public float intensity { get; set; } = 1f;

    /// <summary>Metres from the light at which it has faded out.</summary>
    public float range { get; set; } = 10f;

    /// <summary>Whether the light gives any light this frame.</summary>
    public bool Shining => intensity > 0f && range > 0f && isActiveAndEnabled;
}

/// <summary>A light shining every way from its object's place.</summary>
public sealed class PointLight : LocalLight
{
}

/// <summary>A light shining in a cone along its object's forward axis (a head lamp, a street lamp's head).</summary>
public sealed class SpotLight : LocalLight
{
    /// <summary>The cone's full angle, in degrees: outside it there is no light.</summary>
    public float spotAngle { get; set; } = 50f;

    /// <summary>The share of the cone's angle lit in full; the light fades from there to the cone's edge.</summary>
    public float innerFraction { get; set; } = 0.6f;
}
