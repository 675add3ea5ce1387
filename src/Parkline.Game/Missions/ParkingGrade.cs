using System.Globalization;

namespace Parkline.Game.Missions;

/// <summary>
/// How a bay marks the way a vehicle stands in it when it takes it: three stars under the tight offset and angle, two
/// under the looser pair, one for any other take (the bay took it, so it was inside, still and facing the bay's way).
/// Both figures of a pair have to be under their limit. Limits are whole centimetres and degrees, and the figures are
/// judged as the dialog shows them (whole centimetres, tenths of a degree), so "30 cm" never earns "under 30 cm".
/// </summary>
public readonly record struct ParkingGrade(int ThreeStarCm, float ThreeStarDegrees, int TwoStarCm, float TwoStarDegrees)
{
    public const int MaxStars = 3;

    // Share of the marked width a vehicle may stray from the centre for three and for two stars: 30 and 80 cm in a
    // 3.4 m bus bay, proportionally more in the hotel's wider bays.
    const float ThreeStarShare = 0.088f, TwoStarShare = 0.235f;

    /// <summary>A bay on land, marked <paramref name="markedWidth"/> metres wide: within 3° and 8° of its axis.</summary>
    public static ParkingGrade Kerb(float markedWidth) =>
        new(RoundTo5(markedWidth * ThreeStarShare * 100f), 3f, RoundTo5(markedWidth * TwoStarShare * 100f), 8f);

    /// <summary>A berth: a hull on the swell cannot stand as still as tyres on tarmac, so it has twice the room and looser angles.</summary>
    public static ParkingGrade Berth(float markedWidth) =>
        new(RoundTo5(markedWidth * ThreeStarShare * 200f), 5f, RoundTo5(markedWidth * TwoStarShare * 200f), 12f);

    /// <summary>Stars for a take that stood <paramref name="offsetCm"/> from the bay's centre and <paramref name="angleDegrees"/> off its axis.</summary>
    public int Stars(float offsetCm, float angleDegrees)
    {
        if (!float.IsFinite(offsetCm) || !float.IsFinite(angleDegrees)) return 1;
        float cm = ShownCm(offsetCm), deg = ShownDegrees(angleDegrees);
        if (cm < ThreeStarCm && deg < ThreeStarDegrees) return 3;
        if (cm < TwoStarCm && deg < TwoStarDegrees) return 2;
        return 1;
    }

    /// <summary>The limits as the completion dialog shows them: "★★★ under 30 cm and 3° · ★★ under 80 cm and 8°".</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"★★★ under {ThreeStarCm} cm and {ThreeStarDegrees:0.#}°  ·  ★★ under {TwoStarCm} cm and {TwoStarDegrees:0.#}°");

    /// <summary>The offset as shown: whole centimetres.</summary>
    public static float ShownCm(float offsetCm) => MathF.Round(offsetCm, MidpointRounding.AwayFromZero);

    /// <summary>The angle as shown: tenths of a degree.</summary>
    public static float ShownDegrees(float angleDegrees) => MathF.Round(angleDegrees * 10f, MidpointRounding.AwayFromZero) / 10f;

    /// <summary>Filled stars for what was earned, hollow ones for the rest: "★★☆".</summary>
    public static string StarText(int stars) => stars switch
    {
        >= 3 => "★★★",
        2 => "★★☆",
        1 => "★☆☆",
        _ => "☆☆☆",
    };

    // Rounded to a thousandth first, so 117.49999 (5 m × 0.235 in floats) counts as the 117.5 it means.
    static int RoundTo5(float cm) => (int)Math.Round(Math.Round(cm, 3) / 5.0, MidpointRounding.AwayFromZero) * 5;
}
