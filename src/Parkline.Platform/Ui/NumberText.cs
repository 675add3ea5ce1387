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
}
