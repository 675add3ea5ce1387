using System.Globalization;

namespace Parkline.Game.State;

/// <summary>
/// Every key of the preference store, and the composed ones: a fixed text followed by the decimal number
/// (no leading zeros, no separator).
/// </summary>
public static class PrefKeys
{
    /// <summary>int: 1 free mode, 2 time trial, 3 arcade.</summary>
    public const string SelectedMode = "SelectedMode";

    /// <summary>int: the level chosen on the secondary level picker (no mode suffix).</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>int: the player's cash.</summary>
    public const string UserCash = "UserCash";

    /// <summary>int: the vehicle number chosen in the garage, 1 to 5.</summary>
    public const string SelectedBus = "SelectedBus";

    /// <summary>int: 1 steering wheel, 2 left and right buttons.</summary>
    public const string Controls = "Controls";

    /// <summary>int: 1 sound on, 0 sound off.</summary>
    public const string Music = "Music";

    /// <summary>int: one more than the number of main-menu starts so far.</summary>
    public const string ShowRateDialog = "ShowRateDialog";

    /// <summary>int: 1 once the player pressed the rate button.</summary>
    public const string AlreadyRated = "AlreadyRated";

    /// <summary>float: speed of the driven vehicle along its forward axis, m/s, negative backwards.</summary>
    public const string BusSpeed = "BusSpeed";

    /// <summary>float: game time at which the latest physics step started.</summary>
    public const string Time = "Time";

    /// <summary>float: horizontal axis of the on-screen joystick.</summary>
    public const string JoyStickValX = "JoyStickValX";

    /// <summary>float: vertical axis of the on-screen joystick.</summary>
    public const string JoyStickValY = "JoyStickValY";

    /// <summary>int: number of the last developer screenshot.</summary>
    public const string ImageName = "ImageName";

    const string TotalLevelsPrefix = "totalLevels";
    const string CurrentLevelPrefix = "CurrentLevel";
    const string BusPrefix = "Bus";
    const string StatusSuffix = "Status";

    /// <summary>int: number of unlocked levels of a mode, 1 to 11.</summary>
    public static string TotalLevels(int mode) => TotalLevelsPrefix + Decimal(mode);

    /// <summary>int: the level chosen or being played in a mode, 1 to 11.</summary>
    public static string CurrentLevelOf(int mode) => CurrentLevelPrefix + Decimal(mode);

    /// <summary>int: 1 when vehicle n (2 to 5) is owned.</summary>
    public static string BusStatus(int vehicle) => BusPrefix + Decimal(vehicle) + StatusSuffix;

    /// <summary>The scene of a level: "Level" followed by its number.</summary>
    public static string LevelScene(int level) => "Level" + Decimal(level);

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
