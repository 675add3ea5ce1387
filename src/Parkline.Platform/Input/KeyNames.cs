namespace Parkline.Platform.Input;

/// <summary>
/// The keys and gamepad buttons the input layer knows, each with a fixed code for the preference store. Codes are
/// positions in one list that only ever grows at its end, so a stored binding keeps its meaning.
/// </summary>
public static class KeyNames
{
    /// <summary>The code of an empty slot.</summary>
    public const int None = -1;

    static readonly string[] Names = Build();
    static readonly Dictionary<string, int> Codes = Names.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i, StringComparer.OrdinalIgnoreCase);

    static string[] Build()
    {
        var list = new List<string>();
        for (char c = 'A'; c <= 'Z'; c++) list.Add(c.ToString());
        for (int d = 0; d <= 9; d++) list.Add(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int f = 1; f <= 12; f++) list.Add("F" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        list.AddRange(["Up", "Down", "Left", "Right", "Space", "Return", "Escape", "Backspace", "Tab", "LeftShift", "RightShift", "LeftControl"]);
        list.AddRange(["Pad.A", "Pad.B", "Pad.X", "Pad.Y", "Pad.Start", "Pad.Back", "Pad.LB", "Pad.RB", "Pad.LT", "Pad.RT",
            "Pad.Up", "Pad.Down", "Pad.Left", "Pad.Right", "Pad.StickUp", "Pad.StickDown", "Pad.StickLeft", "Pad.StickRight", "Pad.RightStick"]);
        // Added later: new names only ever go at the end.
        list.Add("Pad.LeftStick");
        return list.ToArray();
    }

    public static IReadOnlyList<string> All => Names;

    public static bool IsKnown(string key) => Codes.ContainsKey(key);

    public static bool IsPad(string key) => key.StartsWith("Pad.", StringComparison.OrdinalIgnoreCase);

    public static int CodeOf(string key) => Codes.TryGetValue(key, out var c) ? c : throw new ArgumentException($"unknown key {key}", nameof(key));

    public static string? NameOf(int code) => (uint)code < (uint)Names.Length ? Names[code] : null;

    /// <summary>How the screens show a key: "Pad.RT" as "PAD RT", "Return" as "RETURN".</summary>
    public static string Display(string? key) => key is null ? "-" : key.Replace("Pad.", "PAD ", StringComparison.Ordinal).ToUpperInvariant();
}
