using System.Globalization;

namespace Parkline.Platform.Ui;

/// <summary>Decimal texts of small integers, built once each, so per-frame displays allocate nothing.</summary>
public static class NumberText
{
    const int Cached = 10000;
    static readonly string?[] Cache = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return Cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the texts of 0 to <paramref name="upTo"/> now (at a load), so a display never builds one in play.</summary>
    public static void Prepare(int upTo)
    {
        for (int i = Math.Min(upTo, Cached - 1); i >= 0; i--) Cache[i] ??= i.ToString(CultureInfo.InvariantCulture);
    }
}
