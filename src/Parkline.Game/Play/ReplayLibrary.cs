using System.Globalization;
using Parkline.Game.State;

namespace Parkline.Game.Play;

/// <summary>
/// Keeps the replays of the data folder: every run that ends goes into <c>replays/</c> (the latest
/// <see cref="KeepLatest"/> are kept), and a completed run faster than the record's replay for its level, mode and
/// vehicle replaces it in <c>replays/records/</c>, which is never trimmed. Files are written crash-safely.
/// </summary>
public static class ReplayLibrary
{
    public const string Folder = "replays";
    public const string RecordsFolder = "records";
    public const int KeepLatest = 20;

    /// <summary>Stores each run of <paramref name="engine"/> as it ends, when the run keeps a data folder.</summary>
    public static void Attach(Engine engine)
    {
        engine.Recorder.Finished += replay =>
        {
            if (engine.DataDir is not { } dir) return;
            try { Store(dir, replay, engine.Log); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Warning($"the replay of {replay.Scene} could not be saved ({e.Message})");
            }
        };
    }

    static int Pref(ReplayFile r, string key, int fallback)
    {
        foreach (var (k, v) in r.Prefs) if (k == key && v.Kind == PreferenceKind.Int) return v.Int;
        return fallback;
    }

    public static int ModeOf(ReplayFile r) => Pref(r, PrefKeys.SelectedMode, 1);
    public static int VehicleOf(ReplayFile r) => Pref(r, PrefKeys.SelectedBus, 1);

    /// <summary>The record replay's path for a level, mode and vehicle.</summary>
    public static string RecordPath(string dataDir, string scene, int mode, int vehicle) =>
        Path.Combine(dataDir, Folder, RecordsFolder, $"{scene}-mode{mode}-vehicle{vehicle}{ReplayFile.Extension}");

    /// <summary>Saves the run, trims the latest ones, and keeps it as the record when it is one. Returns where it went.</summary>
    public static string Store(string dataDir, ReplayFile replay, GameLog? log = null)
    {
        var folder = Path.Combine(dataDir, Folder);
        Directory.CreateDirectory(folder);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"{stamp}-{replay.Scene}-mode{ModeOf(replay)}-vehicle{VehicleOf(replay)}{ReplayFile.Extension}");
        replay.Save(path);
        log?.Info($"replay saved: {Path.Combine(Folder, Path.GetFileName(path))}");

        var latest = Directory.GetFiles(folder, "*" + ReplayFile.Extension);
        Array.Sort(latest, StringComparer.Ordinal);
        for (int i = 0; i < latest.Length - KeepLatest; i++) File.Delete(latest[i]);

        if (replay.Outcome == ReplayOutcome.Completed)
        {
            var record = RecordPath(dataDir, replay.Scene, ModeOf(replay), VehicleOf(replay));
            if (RecordTime(record) is not { } best || replay.OutcomeTime < best)
            {
                replay.Save(record);
                log?.Info($"replay kept as the record of {replay.Scene}: {replay.OutcomeTime.ToString("0.00", CultureInfo.InvariantCulture)} s");
            }
        }
        return path;
    }

    /// <summary>The completion time of a record replay, or null when there is none that this game can read.</summary>
    public static float? RecordTime(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var r = ReplayFile.Load(path);
            return r.Outcome == ReplayOutcome.Completed ? r.OutcomeTime : null;
        }
        catch (ReplayRefused) { return null; }
    }
}
