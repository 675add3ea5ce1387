namespace Parkline.Game.Play;

/// <summary>
/// The clock text of a time in seconds: whole seconds t (fraction dropped), then t / 60, " : " (or " : 0" for
/// seconds up to 9) and t mod 60, both truncating towards zero.
/// </summary>
public static class ClockText
{
    // Texts of the first ten hours, built on first use: a running clock then allocates nothing.
    const int Cached = 36000;
    static readonly string?[] Cache = new string?[Cached];

    public static string Of(float seconds)
    {
        int t = (int)seconds;
        if ((uint)t < Cached) return Cache[t] ??= Build(t);
        return Build(t);
    }

    /// <summary>Builds the texts of a clock counting down from <paramref name="seconds"/> now (at a load), not as it runs.</summary>
    public static void Prepare(float seconds)
    {
        if (!(seconds >= 0f)) return;
        for (int t = (int)MathF.Min(seconds, Cached - 1); t >= 0; t--) Cache[t] ??= Build(t);
    }

    static string Build(int t)
    {
        int minutes = t / 60;
        int secs = t % 60;
        return string.Concat(minutes.ToString(System.Globalization.CultureInfo.InvariantCulture),
            secs > 9 ? " : " : " : 0",
            secs.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
