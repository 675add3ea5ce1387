namespace Parkline.Game.State;

/// <summary>
/// Progress as read back from the store: a hand-edited or damaged file can hold any 32-bit number, so the level and
/// vehicle keys are brought into their range (once, with a log line, and written back so every reader agrees) and
/// sums on cash and levels stop at the limit instead of wrapping round to a negative number.
/// </summary>
public static class StoredProgress
{
    /// <summary>Level keys hold 1 to one past the last level: each level, and one more once the last is done.</summary>
    public const int FirstLevel = 1;
    public static int LastLevelValue => Content.Levels.LevelCatalogue.All.Length + 1;

    public const int FirstVehicle = 1, LastVehicle = 5;

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the ends of the int range.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary><paramref name="a"/> · <paramref name="b"/>, held at the ends of the int range.</summary>
    public static int Multiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    /// <summary>One level on from <paramref name="level"/>, never past <see cref="LastLevelValue"/>.</summary>
    public static int NextLevel(int level) => Math.Min(Add(level, 1), LastLevelValue);

    /// <summary>
    /// A level key (<c>totalLevels</c> or <c>CurrentLevel</c> and the mode): a missing key gives the default; a stored
    /// value out of that range is held at the nearer end, so an unlocked count that ran high keeps every level open.
    /// </summary>
    public static int Level(PreferenceStore prefs, GameLog log, string key, int defaultValue)
    {
        // A missing key, or one of the wrong kind, reads as the store reads it.
        if (!prefs.TryGet(key, out var stored) || stored.Kind != PreferenceKind.Int) return prefs.GetInt(key, defaultValue);
        int value = stored.Int;
        if (value >= FirstLevel && value <= LastLevelValue) return value;
        int fixedValue = Math.Clamp(value, FirstLevel, LastLevelValue);
        log.Warning($"stored {key} {value} is not a level ({FirstLevel} to {LastLevelValue}); {fixedValue} is used");
        prefs.SetInt(key, fixedValue);
        return fixedValue;
    }

    /// <summary>
    /// The vehicle chosen in the garage, 1 to 5: a missing key gives the reader's default; any other stored value
    /// falls back to vehicle 1, which every player owns, so a level never starts without a vehicle.
    /// </summary>
    public static int SelectedVehicle(PreferenceStore prefs, GameLog log, int defaultValue = 1)
    {
        if (!prefs.TryGet(PrefKeys.SelectedBus, out var stored) || stored.Kind != PreferenceKind.Int)
            return prefs.GetInt(PrefKeys.SelectedBus, defaultValue);
        int value = stored.Int;
        if (value is >= FirstVehicle and <= LastVehicle) return value;
        log.Warning($"stored {PrefKeys.SelectedBus} {value} is not a vehicle ({FirstVehicle} to {LastVehicle}); vehicle {FirstVehicle} is used");
        prefs.SetInt(PrefKeys.SelectedBus, FirstVehicle);
        return FirstVehicle;
    }
}
