using System.Globalization;
using System.Text.Json;

namespace Parkline.Platform;

/// <summary>
/// The store's file: JSON with an integer and a float section. Saved crash-safely: a temp file beside it is written
/// and flushed to disk, then swapped in, the previous file kept as the backup. A file that cannot be read or parsed is
/// moved aside and logged, the backup is tried, and failing that the game starts from defaults. A folder that cannot
/// be written leaves the game running on what it has in memory, with one warning.
/// </summary>
public sealed class PreferenceFile : IPreferenceStorage
{
    public const string FileName = "prefs.json";
    const string Format = "parkline-preferences";
    const int Version = 1;

    readonly GameLog _log;
    bool _saveFailing;

    public PreferenceFile(string folder, GameLog log)
    {
        Folder = folder;
        _log = log;
    }

    public string Folder { get; }
    public string PathName => Path.Combine(Folder, FileName);
    public string BackupPath => PathName + ".bak";
    string TempPath => PathName + ".tmp";

    /// <summary>Completed writes of the file, for tests and diagnostics.</summary>
    public int WriteCount { get; private set; }

    public IReadOnlyDictionary<string, PreferenceValue> Load()
    {
        var main = TryRead(PathName, out var values, out var problem);
        if (main == ReadResult.Ok) return values!;
        if (main == ReadResult.Damaged)
        {
            var aside = MoveAside(PathName);
            _log.Warning(aside is null
                ? $"preferences file {PathName} is damaged ({problem}) and could not be moved aside"
                : $"preferences file {PathName} is damaged ({problem}); kept it as {Path.GetFileName(aside)}");
        }

        var backup = TryRead(BackupPath, out var backupValues, out var backupProblem);
        if (backup == ReadResult.Ok)
        {
            _log.Warning($"restored {backupValues!.Count} preferences from the backup {Path.GetFileName(BackupPath)}");
            return backupValues;
        }
        if (backup == ReadResult.Damaged)
        {
            var aside = MoveAside(BackupPath);
            _log.Warning($"preferences backup is damaged too ({backupProblem}){(aside is null ? "" : $"; kept it as {Path.GetFileName(aside)}")}");
        }
        if (main == ReadResult.Damaged || backup == ReadResult.Damaged)
            _log.Warning("starting from default preferences");
        return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    public bool Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = Serialize(values);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(PathName)) File.Replace(TempPath, PathName, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, PathName);
            WriteCount++;
            if (_saveFailing)
            {
                _saveFailing = false;
                _log.Info($"preferences are being saved to {PathName} again");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_saveFailing)
            {
                _saveFailing = true;
                _log.Warning($"cannot save preferences in {Folder} ({e.Message}); progress is kept in memory for this run only");
            }
            try { if (File.Exists(TempPath)) File.Delete(TempPath); } catch (Exception) { /* best effort */ }
            return false;
        }
    }

    enum ReadResult { Missing, Ok, Damaged }

    ReadResult TryRead(string path, out Dictionary<string, PreferenceValue>? values, out string problem)
    {
        values = null;
        problem = "";
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return ReadResult.Missing;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "unreadable: " + e.Message;
            return ReadResult.Damaged;
        }
        try
        {
            values = Parse(bytes);
            return ReadResult.Ok;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or ArgumentException)
        {
            problem = e.Message;
            return ReadResult.Damaged;
        }
    }

    static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteStartObject("ints");
            foreach (var k in keys)
                if (values[k].Kind == PreferenceKind.Int) w.WriteNumber(k, values[k].Int);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var k in keys)
            {
                var v = values[k];
                if (v.Kind != PreferenceKind.Float) continue;
                if (float.IsFinite(v.Float)) w.WriteNumber(k, v.Float);
                else w.WriteString(k, v.Float.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    internal static Dictionary<string, PreferenceValue> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
        if (!root.TryGetProperty("format", out var fmt) || fmt.ValueKind != JsonValueKind.String || fmt.GetString() != Format)
            throw new InvalidDataException("not a preferences file");
        if (!root.TryGetProperty("version", out var ver) || !ver.TryGetInt32(out var version))
            throw new InvalidDataException("no version");
        if (version != Version) throw new InvalidDataException($"version {version} is not one this build reads");

        var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (root.TryGetProperty("ints", out var ints))
        {
            if (ints.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"ints\" is not an object");
            foreach (var p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
                    throw new InvalidDataException($"integer {p.Name} holds {p.Value.GetRawText()}");
                if (!result.TryAdd(p.Name, PreferenceValue.Of(i))) throw new InvalidDataException($"key {p.Name} appears twice");
            }
        }
        if (root.TryGetProperty("floats", out var floats))
        {
            if (floats.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"floats\" is not an object");
            foreach (var p in floats.EnumerateObject())
            {
                float f;
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out f) && float.IsFinite(f)) { }
                else if (p.Value.ValueKind == JsonValueKind.String &&
                         p.Value.GetString() is "NaN" or "Infinity" or "-Infinity" &&
                         float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) { }
                else throw new InvalidDataException($"float {p.Name} holds {p.Value.GetRawText()}");
                if (!result.TryAdd(p.Name, PreferenceValue.Of(f))) throw new InvalidDataException($"key {p.Name} is both an integer and a float");
            }
        }
        return result;
    }
}
