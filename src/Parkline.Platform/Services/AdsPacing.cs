namespace Parkline.Platform.Services;

/// <summary>
/// How a real advertising service caps interstitials: none in the first <see cref="SessionGraceSeconds"/> of a run,
/// at most one every <see cref="InterstitialGapSeconds"/>, and none within <see cref="AfterAnyCardSeconds"/> of any
/// card closing, so two never come one after the other.
/// </summary>
public sealed record AdsPacing(double SessionGraceSeconds, double InterstitialGapSeconds, double AfterAnyCardSeconds)
{
    /// <summary>One a minute in at the earliest, then at most one every four minutes.</summary>
    public static readonly AdsPacing Standard = new(60, 240, 60);

    /// <summary>Ready whenever loaded (tests of the cards themselves).</summary>
    public static readonly AdsPacing None = new(0, 0, 0);
}
