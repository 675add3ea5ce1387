namespace Parkline.Game.Vehicle;

/// <summary>
/// A water area: its collider is a trigger that tells boats they are afloat, and its top is the water level. The
/// three waves only move the point where a boat's buoyancy acts, so boats rock while the level itself stays flat.
/// </summary>
public sealed class WaterSurface : Behaviour
{
    /// <summary>Angular frequency of wave 1, radians per second; 0 switches the wave off.</summary>
    public float waveFreq1;
    /// <summary>Amplitude of wave 1 along world x, metres.</summary>
    public float waveXMotion1 = 0.08f;
    /// <summary>Amplitude of wave 1 along world z, metres.</summary>
    public float waveYMotion1 = 0.015f;
    public float waveFreq2 = 1.3f;
    public float waveXMotion2 = 0.025f;
    public float waveYMotion2 = 0.1f;
    public float waveFreq3 = 0.3f;
    public float waveXMotion3 = 0.125f;
    public float waveYMotion3 = 0.03f;
    /// <summary>How many times more a fully immersed hull is dragged than a dry one.</summary>
    public int waterDragFactor = 8;

    Collider? _collider;

    /// <summary>The water's own collider; the water never pushes, it only reports what is inside.</summary>
    public Collider Collider => _collider ??= GetComponent<Collider>()
        ?? throw new MissingSceneObjectException($"{nameof(WaterSurface)} on '{name}' has no collider");

    public override void Awake() => Collider.isTrigger = true;

    /// <summary>The water level: the top of the collider's world box.</summary>
    public float WaterLevel => Collider.bounds.max.Y;

    /// <summary>How far the waves push the buoyancy point along x and z at game time <paramref name="t"/>.</summary>
    public (float X, float Z) WaveOffset(float t)
    {
        float s1 = MathF.Sin(waveFreq1 * t), s2 = MathF.Sin(waveFreq2 * t), s3 = MathF.Sin(waveFreq3 * t);
        return (waveXMotion1 * s1 + waveXMotion2 * s2 + waveXMotion3 * s3,
                waveYMotion1 * s1 + waveYMotion2 * s2 + waveYMotion3 * s3);
    }
}
