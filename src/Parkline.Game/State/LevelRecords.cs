using System.Globalization;

namespace Parkline.Game.State;

/// <summary>A run's completion time against the record it had to beat.</summary>
/// <param name="Previous">The record before this run, in seconds; null when there was none (or it was damaged).</param>
/// <param name="IsNew">This run set the record: there was none, or it was beaten.</param>
public readonly record struct TimeResult(float Seconds, float? Previous, bool IsNew);

/// <summary>A run's stars against the best ones kept for the level and mode.</summary>
public readonly record struct StarsResult(int Stars, int? Previous, bool IsNew);

/// <summary>
/// The player's records, kept in the preference store under keys of our own beside the progress keys:
/// <c>records.time.L{level}.M{mode}.V{vehicle}</c> (float: the best completion time in seconds, per level, mode and
/// vehicle) and <c>records.stars.L{level}.M{mode}</c> (int: the best parking stars, 1 to 3, per level and mode).
/// A record only ever improves. A stored value that no run could have set (not a number, negative or zero, longer
/// than an hour, stars outside 1 to 3, or the wrong kind) is ignored with a log line, and the next run replaces it.
/// </summary>
public static class LevelRecords
{
    public const string Prefix = "records.";
    /// <summary>No level's clock allows an hour; a stored time longer than that is damage, not a record.</summary>
    public const float MaxSeconds = 3600f;
    public const int MinMode = 0, MaxMode = 3;
    public const int VehicleCount = 5;

    public static string TimeKey(int level, int mode, int vehicle) =>
        string.Concat(Prefix, "time.L", Num(level), ".M", Num(mode), ".V", Num(vehicle));

    public static string StarsKey(int level, int mode) => string.Concat(Prefix, "stars.L", Num(level), ".M", Num(mode));

    /// <summary>Records are kept for the ten levels, the progress tracks 0 to 3 and the five vehicles only.</summary>
    public static bool Keeps(int level, int mode, int vehicle) =>
        level is >= 1 and <= 10 && mode is >= MinMode and <= MaxMode && vehicle is >= 1 and <= VehicleCount;

    /// <summary>The best time kept for the level, mode and vehicle; null when there is none fit to use.</summary>
    public static float? BestTime(PreferenceStore prefs, GameLog log, int level, int mode, int vehicle)
    {
        var key = TimeKey(level, mode, vehicle);
        if (!prefs.TryGet(key, out var v)) return null;
        if (v.Kind != PreferenceKind.Float)
        {
            log.Warning($"record {key} holds an integer, not a time; ignoring it");
            return null;
        }
        float t = v.Float;
        if (float.IsFinite(t) && t > 0f && t <= MaxSeconds) return t;
        log.Warning($"record {key} holds {t.ToString("R", CultureInfo.InvariantCulture)}, which no run could set; ignoring it");
        return null;
    }

    /// <summary>The best time of the level and mode over every vehicle, with the vehicle (1 to 5) that set it.</summary>
    public static (float Seconds, int Vehicle)? BestTimeAnyVehicle(PreferenceStore prefs, GameLog log, int level, int mode)
    {
        (float, int)? best = null;
        for (int vehicle = 1; vehicle <= VehicleCount; vehicle++)
            if (BestTime(prefs, log, level, mode, vehicle) is { } t && (best is null || t < best.Value.Item1)) best = (t, vehicle);
        return best;
    }

    /// <summary>The best stars kept for the level and mode; null when there are none fit to use.</summary>
    public static int? BestStars(PreferenceStore prefs, GameLog log, int level, int mode)
    {
        var key = StarsKey(level, mode);
        if (!prefs.TryGet(key, out var v)) return null;
        if (v.Kind != PreferenceKind.Int)
        {
            log.Warning($"record {key} holds a float, not stars; ignoring it");
            return null;
        }
        if (v.Int is >= 1 and <= 3) return v.Int;
        log.Warning($"record {key} holds {v.Int.ToString(CultureInfo.InvariantCulture)}, not 1 to 3 stars; ignoring it");
        return null;
    }

    /// <summary>
    /// A completed run took <paramref name="seconds"/>: kept when it beats the record (or there is none). A time that
    /// is no time (not positive, not a number, over an hour) is not kept.
    /// </summary>
    public static TimeResult SubmitTime(PreferenceStore prefs, GameLog log, int level, int mode, int vehicle, float seconds)
    {
        var previous = BestTime(prefs, log, level, mode, vehicle);
        bool fit = float.IsFinite(seconds) && seconds > 0f && seconds <= MaxSeconds;
        bool isNew = fit && (previous is null || seconds < previous.Value);
        if (isNew) prefs.SetFloat(TimeKey(level, mode, vehicle), seconds);
        return new TimeResult(seconds, previous, isNew);
    }

    /// <summary>A completed run earned <paramref name="stars"/> (1 to 3): kept when more than the best so far.</summary>
    public static StarsResult SubmitStars(PreferenceStore prefs, GameLog log, int level, int mode, int stars)
    {
        var previous = BestStars(prefs, log, level, mode);
        bool isNew = stars is >= 1 and <= 3 && (previous is null || stars > previous.Value);
        if (isNew) prefs.SetInt(StarsKey(level, mode), stars);
        return new StarsResult(stars, previous, isNew);
    }

    /// <summary>A record time as the game shows it: minutes, " : ", seconds with tenths ("1 : 05.3"), tenths cut, not rounded up.</summary>
    public static string TimeText(float seconds)
    {
        int tenths = (int)MathF.Floor(seconds * 10f + 1e-3f);
        int minutes = tenths / 600, secTenths = tenths % 600;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes} : {secTenths / 10:00}.{secTenths % 10}");
    }

    /// <summary>The level number of a level scene's name ("Level7" is 7); 0 for any other scene.</summary>
    public static int LevelOfScene(string sceneName)
    {
        const string prefix = "Level";
        if (!sceneName.StartsWith(prefix, StringComparison.Ordinal)) return 0;
        return int.TryParse(sceneName.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
