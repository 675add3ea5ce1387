using System.Globalization;

namespace Parkline.Game.Menus;

/// <summary>
/// What the player reads for each of the engine's settings: the row's label on the settings screen and the pause
/// dialog's settings, and the text of each value (a choice's word, or a number with its unit).
/// </summary>
public static class SettingTexts
{
    /// <summary>A setting's label and, for a list of choices, the word for each value in order; for a range, the unit after the number.</summary>
    sealed record Texts(string Label, string[]? Choices = null, string Unit = "");

    static readonly string[] OffOn = ["OFF", "ON"];

    static readonly Dictionary<Setting, Texts> Table = new()
    {
        [PlayerSettings.MasterVolume] = new("MASTER VOLUME", Unit: "%"),
        [PlayerSettings.MusicVolume] = new("MUSIC VOLUME", Unit: "%"),
        [PlayerSettings.EffectsVolume] = new("EFFECTS VOLUME", Unit: "%"),
        [PlayerSettings.Fullscreen] = new("DISPLAY", ["WINDOW", "FULL SCREEN"]),
        [PlayerSettings.Resolution] = new("WINDOW SIZE", ["1280 x 720", "1600 x 900", "1920 x 1080", "2560 x 1440"]),
        [PlayerSettings.VSync] = new("VSYNC", OffOn),
        [PlayerSettings.FpsCap] = new("FRAME CAP", ["30", "60", "120", "144", "NONE"]),
        [PlayerSettings.Shadows] = new("SHADOWS", ["OFF", "LOW", "HIGH"]),
        [PlayerSettings.AntiAliasing] = new("ANTI-ALIASING", ["OFF", "4X"]),
        [PlayerSettings.FieldOfView] = new("FIELD OF VIEW", Unit: "°"),
        [PlayerSettings.CameraDistance] = new("CAMERA DISTANCE", Unit: "%"),
        [PlayerSettings.CameraSensitivity] = new("CAMERA SENSITIVITY", Unit: "%"),
        [PlayerSettings.HudScale] = new("HUD SCALE", Unit: "%"),
        [PlayerSettings.TouchControls] = new("TOUCH CONTROLS", ["AUTO", "ALWAYS", "NEVER"]),
        [PlayerSettings.SpeedUnits] = new("SPEED", ["KM/H", "MPH"]),
        [PlayerSettings.ReversingCamera] = new("REVERSING CAMERA", OffOn),
        [PlayerSettings.ParkingSensors] = new("PARKING SENSORS", OffOn),
        [PlayerSettings.SideMirrors] = new("SIDE MIRRORS", OffOn),
    };

    // One string per value, made once: the settings rows refresh their texts without building new ones.
    static readonly Dictionary<Setting, string[]> ValueTexts = Table.ToDictionary(
        row => row.Key,
        row => row.Value.Choices ?? row.Key.Values.Select(v => v.ToString(CultureInfo.InvariantCulture) + row.Value.Unit).ToArray());

    /// <summary>Says how the engine's log lines name a setting's values.</summary>
    public static void Register() => PlayerSettings.ValueText = NameOf;

    /// <summary>The row's label ("MASTER VOLUME").</summary>
    public static string Label(Setting setting) => Table[setting].Label;

    /// <summary>The text shown for <paramref name="value"/> ("80%", "HIGH"); "?" for a value the setting does not take.</summary>
    public static string NameOf(Setting setting, int value) =>
        setting.IndexOf(value) is var i and >= 0 ? ValueTexts[setting][i] : "?";

    /// <summary>The texts of every value, in the setting's order.</summary>
    public static IReadOnlyList<string> Names(Setting setting) => ValueTexts[setting];
}
