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

    static string Build(int t)
    {
        int minutes = t / 60;
        int secs = t % 60;
        return string.Concat(minutes.ToString(System.Globalization.CultureInfo.InvariantCulture),
            secs > 9 ? " : " : " : 0",
            secs.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
