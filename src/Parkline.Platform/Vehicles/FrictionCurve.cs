namespace Parkline.Platform.Vehicles;

/// <summary>
/// Tyre grip against slip: rises smoothly to a peak, falls off to a lower sliding value past it, then stays flat.
/// The value multiplies the wheel's load, so 1 means a force equal to the load.
/// </summary>
public readonly record struct FrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue)
{
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (!(s < float.PositiveInfinity)) return float.IsNaN(s) ? 0f : AsymptoteValue;
        if (s <= ExtremumSlip)
        {
            // Smoothstep-like rise that starts steep (linear stiffness near zero slip) and is flat at the peak.
            float t = ExtremumSlip > 0f ? s / ExtremumSlip : 1f;
            return ExtremumValue * t * (2f - t);
        }
        if (s >= AsymptoteSlip) return AsymptoteValue;
        float u = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * u;
    }

    /// <summary>
    /// The most grip a tyre slipping by <paramref name="slip"/> can give: the peak while it still holds, falling
    /// off only once it slips past the peak.
    /// </summary>
    public float Limit(float slip) => MathF.Abs(slip) <= ExtremumSlip ? ExtremumValue : Evaluate(slip);
}
