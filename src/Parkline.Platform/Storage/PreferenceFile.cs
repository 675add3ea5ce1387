using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Parkline.Platform.Storage;

/// <summary>
/// The store's file: JSON with an integer and a float section. Saved crash-safely: a temp file beside it is created
/// exclusively (never through a link someone left there), written and flushed to disk, then swapped in, the previous
/// file kept as the backup; so the file on disk is always one whole save or the one before. A file that cannot be
/// read in full (bad bytes, wrong kinds, a damaged or unknown section, a pipe or device, an absurd size) is moved
/// aside, never deleted, and logged in one line; the backup is tried, and failing that the game starts from defaults.
/// A folder that cannot be written leaves the game running on what it has in memory, with one warning.
/// <para>
/// Autosaves are written off the game thread: the values are serialized on the calling thread into a reused buffer
/// (no allocation once warm) and a pool thread does the disk work. One write runs at a time; a flush, a scene load
/// and the end of the game wait for it.
/// </para>
/// </summary>
public sealed class PreferenceFile : IPreferenceStorage, IThreadPoolWorkItem, IDisposable
{
    public const string FileName = "prefs.json";
    /// <summary>Far above any real file (a few kilobytes); anything bigger is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;
    const string Format = "parkline-preferences";
    const int Version = 1;
    static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    readonly GameLog _log;
    bool _saveFailing;
    // Set when the file on disk was found damaged and could not be moved aside: it must not become the backup.
    bool _mainUntrusted;

    // Serialization, reused: the sorted keys, two buffers and one writer.
    string[] _keys = new string[64];
    int _keyCount;
    readonly Utf8JsonWriter _json;

    // The background write: the game thread serializes into _pending, the pool thread swaps it with _writing and
    // writes that. Everything below is shared with the pool thread and guarded by _gate.
    readonly Lock _gate = new();
    ArrayBufferWriter<byte> _pending = new(4096);
    ArrayBufferWriter<byte> _writing = new(4096);
    bool _hasPending;
    bool _workerRunning;
    readonly ManualResetEventSlim _idle = new(initialState: true);
    // Outcome of the background writes, once all are done, for the game thread (the log is the game thread's).
    bool _outcomeReady;
    bool _outcomeOk;
    string? _outcomeError;
    readonly List<string> _backgroundNotes = new();

    public PreferenceFile(string folder, GameLog log)
    {
        Folder = folder;
        PathName = Path.Combine(folder, FileName);
        BackupPath = PathName + ".bak";
        TempPath = PathName + ".tmp";
        _log = log;
        _json = new Utf8JsonWriter(_writing, WriterOptions);
        WarmNumberSigns();
        WarmThreadPool();
    }

    /// <summary>
    /// The thread pool sets itself up (its queues, its first worker) for the first work handed to it, on the thread
    /// that hands it over: the first autosave in play would allocate that on the game thread. It is done here.
    /// </summary>
    static void WarmThreadPool() => ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);

    /// <summary>
    /// Number formatting makes its UTF-8 signs on first use: a value first saved in play with a minus or an exponent
    /// (a speed of 8.5E-08) would have a save allocate them then. They are made here, when the store opens.
    /// </summary>
    static void WarmNumberSigns()
    {
        Span<byte> digits = stackalloc byte[32];
        var invariant = CultureInfo.InvariantCulture;
        (-1e-20f).TryFormat(digits, out _, default, invariant);
        1e20f.TryFormat(digits, out _, default, invariant);
        (-1).TryFormat(digits, out _, default, invariant);
    }

    public string Folder { get; }
    public string PathName { get; }
    public string BackupPath { get; }
    internal string TempPath { get; }

    /// <summary>Completed writes of the file, for tests and diagnostics.</summary>
    public int WriteCount => Volatile.Read(ref _writeCount);
    int _writeCount;

    /// <summary>Longest time a background save was handed over in, on the calling thread (for the benchmark).</summary>
    public TimeSpan LongestHandOver { get; internal set; }

    /// <summary>
    /// Test seam: called at each step of a write with the step and, while writing, the bytes written so far. A test
    /// throws from it to stop the save there, as a crash or a full disk would.
    /// </summary>
    internal Action<SaveStep, int>? StepHook { get; set; }

    internal enum SaveStep { TempCreated, Writing, Flushed, Replacing, Replaced }

    // ---------------------------------------------------------------------------------------------------- loading

    public IReadOnlyDictionary<string, PreferenceValue> Load()
    {
        var main = TryRead(PathName, out var values, out var problem);
        if (main == ReadResult.Ok) return values!;

        var line = new StringBuilder();
        if (main == ReadResult.Damaged)
        {
            var aside = MoveAside(PathName);
            _mainUntrusted = aside is null;
            line.Append(aside is null
                ? $"preferences file {PathName} is damaged ({problem}) and could not be moved aside"
                : $"preferences file {PathName} is damaged ({problem}); kept it as {Path.GetFileName(aside)}");
        }
        else line.Append($"preferences file {PathName} is missing");

        var backup = TryRead(BackupPath, out var backupValues, out var backupProblem);
        if (backup == ReadResult.Ok)
        {
            _log.Warning($"{line}; restored {backupValues!.Count} preferences from the backup {Path.GetFileName(BackupPath)}");
            return backupValues;
        }
        if (main == ReadResult.Missing && backup == ReadResult.Missing)
            return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal); // a first start: nothing to say

        if (backup == ReadResult.Damaged)
        {
            var aside = MoveAside(BackupPath);
            line.Append($"; the backup {Path.GetFileName(BackupPath)} is damaged too ({backupProblem})");
            if (aside is not null) line.Append($", kept it as {Path.GetFileName(aside)}");
        }
        else line.Append("; there is no backup");
        _log.Warning(line + "; starting from default preferences");
        return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    enum ReadResult { Missing, Ok, Damaged }

    static ReadResult TryRead(string path, out Dictionary<string, PreferenceValue>? values, out string problem)
    {
        values = null;
        problem = "";
        byte[] bytes;
        try
        {
            using var handle = NativeFiles.OpenForReading(path, out var kind);
            if (kind == FileKind.Missing)
            {
                // A dangling link or a folder that stat-free checks see: say what it is, or report nothing there.
                if (new FileInfo(path).LinkTarget is { } target)
                {
                    problem = $"a link to {target}, which is missing";
                    return ReadResult.Damaged;
                }
                return ReadResult.Missing;
            }
            if (kind != FileKind.RegularFile || handle is null)
            {
                problem = $"it is {NativeFiles.Describe(kind)}";
                return ReadResult.Damaged;
            }
            bytes = ReadCapped(handle, out bool tooBig);
            if (tooBig)
            {
                problem = $"larger than {MaxFileBytes / 1024} KB";
                return ReadResult.Damaged;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "unreadable: " + e.Message;
            return ReadResult.Damaged;
        }
        try
        {
            values = Parse(bytes);
            return ReadResult.Ok;
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
            return ReadResult.Damaged;
        }
    }

    static byte[] ReadCapped(SafeFileHandle handle, out bool tooBig)
    {
        // Read through a stream, not by offset: a device in the file's place has no length to trust.
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        // The read buffer is pooled: a store opened while the game runs (a second host, a tool) reuses it.
        var chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            using var all = new MemoryStream();
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                all.Write(chunk, 0, n);
                if (all.Length > MaxFileBytes) { tooBig = true; return []; }
            }
            tooBig = false;
            return all.ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (int n = 2; Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            // A rename of the entry itself: a link is moved, not what it points to.
            bool isFolder = Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null;
            if (isFolder) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    // ---------------------------------------------------------------------------------------------------- saving

    /// <summary>Writes the values now, after any background write in flight; false when that failed.</summary>
    public bool Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        WaitIdle();
        TakeBackgroundOutcome();
        // No pool thread runs now, nothing waits for one, and only this thread starts one: _writing and the disk are ours.
        Serialize(values, _writing, _json);
        bool ok = WriteOut(_writing.WrittenSpan, out var error, out var note);
        if (note is not null) _log.Warning(note);
        Report(ok, error);
        return ok;
    }

    /// <summary>
    /// Serializes the values now and writes them on a pool thread; returns at once. A save handed over while the
    /// previous one is still writing replaces any that has not started yet, so the newest values always land.
    /// </summary>
    public bool SaveInBackground(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool startWorker;
        lock (_gate)
        {
            Serialize(values, _pending, _json);
            _hasPending = true;
            startWorker = !_workerRunning;
            if (startWorker)
            {
                _workerRunning = true;
                _idle.Reset();
            }
        }
        if (startWorker) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        if (took > LongestHandOver) LongestHandOver = took;
        return true;
    }

    /// <summary>Waits for the background write; false when a background write failed since the last look.</summary>
    public bool Flush()
    {
        WaitIdle();
        return TakeBackgroundOutcome();
    }

    /// <summary>On the game thread, once a frame: the outcome of the background writes once they are all done.</summary>
    public BackgroundSave PollBackground()
    {
        if (!Volatile.Read(ref _outcomeReady)) return BackgroundSave.None;
        var r = TakeBackgroundOutcome() ? BackgroundSave.Stored : BackgroundSave.Failed;
        return r;
    }

    /// <summary>Logs what the pool thread reported; false when its latest write failed.</summary>
    bool TakeBackgroundOutcome()
    {
        bool ready, ok;
        string? error;
        string[] notes;
        lock (_gate)
        {
            ready = _outcomeReady;
            ok = _outcomeOk;
            error = _outcomeError;
            _outcomeReady = false;
            _outcomeError = null;
            notes = _backgroundNotes.Count == 0 ? [] : _backgroundNotes.ToArray();
            _backgroundNotes.Clear();
        }
        foreach (var note in notes) _log.Warning(note);
        if (!ready) return true;
        Report(ok, error);
        return ok;
    }

    void IThreadPoolWorkItem.Execute()
    {
        bool ok = true;
        string? error = null;
        while (true)
        {
            lock (_gate)
            {
                if (!_hasPending)
                {
                    // Only the last write counts: it holds everything the ones before it did.
                    _outcomeReady = true;
                    _outcomeOk = ok;
                    _outcomeError = error;
                    _workerRunning = false;
                    _idle.Set();
                    return;
                }
                // Swap: the game thread may serialize the next save while this one is on its way to disk.
                (_writing, _pending) = (_pending, _writing);
                _hasPending = false;
            }
            string? note = null;
            error = null;
            try { ok = WriteOut(_writing.WrittenSpan, out error, out note); }
            catch (Exception e)
            {
                // Nothing may escape a pool thread; whatever this was, the save did not happen.
                ok = false;
                error = e.Message;
            }
            if (note is not null)
                lock (_gate) _backgroundNotes.Add(note);
        }
    }

    void WaitIdle() => _idle.Wait();

    public void Dispose()
    {
        WaitIdle();
        _json.Dispose();
    }

    void Report(bool ok, string? error)
    {
        if (ok)
        {
            if (_saveFailing)
            {
                _saveFailing = false;
                _log.Info($"preferences are being saved to {PathName} again");
            }
            return;
        }
        if (_saveFailing) return;
        _saveFailing = true;
        _log.Warning($"cannot save preferences in {Folder} ({error}); progress is kept in memory for this run only");
    }

    /// <summary>
    /// Temp file, flush to disk, atomic swap with the backup kept. Runs on one thread at a time (the pool thread, or
    /// the game thread while none runs). <paramref name="note"/> tells of something odd found and dealt with.
    /// </summary>
    bool WriteOut(ReadOnlySpan<byte> bytes, out string? error, out string? note)
    {
        error = note = null;
        try
        {
            if (!Directory.Exists(Folder)) Directory.CreateDirectory(Folder); // a folder deleted while the game runs
            note = ClearTemp();
            using (var handle = File.OpenHandle(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                // CreateNew is O_EXCL: it never opens what is already there, a planted link included.
                StepHook?.Invoke(SaveStep.TempCreated, 0);
                WriteAll(handle, bytes);
                RandomAccess.FlushToDisk(handle);
                StepHook?.Invoke(SaveStep.Flushed, bytes.Length);
            }
            StepHook?.Invoke(SaveStep.Replacing, bytes.Length);
            if (_mainUntrusted && Exists(PathName))
            {
                // The damaged file found at start-up is neither saved over nor made the backup: it goes aside first.
                var aside = MoveAside(PathName) ?? throw new IOException($"the damaged {FileName} cannot be moved aside, and is not saved over");
                note = (note is null ? "" : note + "; ") + $"moved the damaged {FileName} aside as {Path.GetFileName(aside)}";
            }
            _mainUntrusted = false;
            if (File.Exists(PathName)) File.Replace(TempPath, PathName, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, PathName);
            NativeFiles.SyncFolder(Folder);
            StepHook?.Invoke(SaveStep.Replaced, bytes.Length);
            Interlocked.Increment(ref _writeCount);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            try { if (File.Exists(TempPath)) File.Delete(TempPath); } catch (Exception) { /* best effort */ }
            return false;
        }
    }

    void WriteAll(SafeFileHandle handle, ReadOnlySpan<byte> bytes)
    {
        if (StepHook is null)
        {
            RandomAccess.Write(handle, bytes, 0);
            return;
        }
        // Under test: small pieces, so a save can be stopped at any byte.
        for (int done = 0; done < bytes.Length;)
        {
            StepHook(SaveStep.Writing, done);
            int n = Math.Min(16, bytes.Length - done);
            RandomAccess.Write(handle, bytes.Slice(done, n), done);
            done += n;
        }
        StepHook(SaveStep.Writing, bytes.Length);
    }

    /// <summary>Removes what an interrupted save or anyone else left at the temp path; a link is unlinked, unfollowed.</summary>
    string? ClearTemp()
    {
        // File.Exists is true for a dangling link and a pipe too; the common case, nothing there, allocates nothing.
        if (!File.Exists(TempPath) && !Directory.Exists(TempPath)) return null;
        if (new FileInfo(TempPath).LinkTarget is { } target)
        {
            File.Delete(TempPath);
            return $"removed a link at {Path.GetFileName(TempPath)} pointing to {target}; nothing was written through it";
        }
        if (Directory.Exists(TempPath))
        {
            var aside = MoveAside(TempPath) ?? throw new IOException($"{TempPath} is a folder and could not be moved aside");
            return $"{Path.GetFileName(TempPath)} was a folder; kept it as {Path.GetFileName(aside)}";
        }
        File.Delete(TempPath); // a save cut short: the real file was never touched
        return null;
    }

    // ---------------------------------------------------------------------------------------------------- format

    /// <summary>The bytes a save of these values writes (tools and tests; touches no disk).</summary>
    internal static byte[] ToBytes(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        using var file = new PreferenceFile(".", new GameLog());
        file.Serialize(values, file._writing, file._json);
        return file._writing.WrittenSpan.ToArray();
    }

    /// <summary>The file's bytes for these values, keys sorted so equal values give equal files.</summary>
    void Serialize(IReadOnlyDictionary<string, PreferenceValue> values, ArrayBufferWriter<byte> into, Utf8JsonWriter w)
    {
        RefreshKeys(values);
        into.ResetWrittenCount();
        w.Reset(into);
        w.WriteStartObject();
        w.WriteString("format", Format);
        w.WriteNumber("version", Version);
        w.WriteStartObject("ints");
        for (int i = 0; i < _keyCount; i++)
        {
            var v = values[_keys[i]];
            if (v.Kind == PreferenceKind.Int) w.WriteNumber(_keys[i], v.Int);
        }
        w.WriteEndObject();
        w.WriteStartObject("floats");
        for (int i = 0; i < _keyCount; i++)
        {
            var v = values[_keys[i]];
            if (v.Kind != PreferenceKind.Float) continue;
            if (float.IsFinite(v.Float)) w.WriteNumber(_keys[i], v.Float);
            else w.WriteString(_keys[i], float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>Keeps the sorted key list; rebuilt only when a key was added (the store never removes one).</summary>
    void RefreshKeys(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        bool same = values.Count == _keyCount;
        for (int i = 0; same && i < _keyCount; i++) same = values.ContainsKey(_keys[i]);
        if (same) return;
        if (_keys.Length < values.Count) _keys = new string[Math.Max(values.Count, _keys.Length * 2)];
        _keyCount = 0;
        // The store's own dictionary is walked by its struct enumerator: a key first set in play costs no allocation.
        if (values is Dictionary<string, PreferenceValue> dictionary)
            foreach (var k in dictionary.Keys) _keys[_keyCount++] = k;
        else
            foreach (var k in values.Keys) _keys[_keyCount++] = k;
        _keys.AsSpan(0, _keyCount).Sort(OrdinalOrder);
    }

    static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    /// <summary>The values of a file's bytes; InvalidDataException, saying what is wrong, for anything else.</summary>
    internal static Dictionary<string, PreferenceValue> Parse(byte[] bytes)
    {
        int bad = FirstInvalidUtf8(bytes);
        if (bad >= 0) throw new InvalidDataException($"invalid UTF-8 at byte {bad}");
        try
        {
            return ParseJson(bytes);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException or OverflowException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    static Dictionary<string, PreferenceValue> ParseJson(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");

        JsonElement? fmt = null, ver = null, ints = null, floats = null;
        foreach (var p in root.EnumerateObject())
        {
            ref JsonElement? slot = ref fmt;
            switch (p.Name)
            {
                case "format": slot = ref fmt; break;
                case "version": slot = ref ver; break;
                case "ints": slot = ref ints; break;
                case "floats": slot = ref floats; break;
                default: throw new InvalidDataException($"unknown section \"{p.Name}\"");
            }
            if (slot is not null) throw new InvalidDataException($"section \"{p.Name}\" appears twice");
            slot = p.Value;
        }
        if (fmt is not { ValueKind: JsonValueKind.String } f || f.GetString() != Format)
            throw new InvalidDataException("not a preferences file");
        if (ver is not { ValueKind: JsonValueKind.Number } v) throw new InvalidDataException("no version number");
        if (!v.TryGetInt32(out var version) || version != Version)
            throw new InvalidDataException($"version {v.GetRawText()} is not one this build reads");
        // Both sections are always written: one missing means the file lost it, and with it progress.
        if (ints is not { } intSection) throw new InvalidDataException("no \"ints\" section");
        if (floats is not { } floatSection) throw new InvalidDataException("no \"floats\" section");

        var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (intSection.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"ints\" is not an object");
        foreach (var p in intSection.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
                throw new InvalidDataException($"integer {p.Name} holds {p.Value.GetRawText()}");
            if (!result.TryAdd(p.Name, PreferenceValue.Of(i))) throw new InvalidDataException($"key {p.Name} appears twice");
        }
        if (floatSection.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"floats\" is not an object");
        foreach (var p in floatSection.EnumerateObject())
        {
            float fl;
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out fl) && float.IsFinite(fl)) { }
            else if (p.Value.ValueKind == JsonValueKind.String &&
                     p.Value.GetString() is "NaN" or "Infinity" or "-Infinity" &&
                     float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out fl)) { }
            else throw new InvalidDataException($"float {p.Name} holds {p.Value.GetRawText()}");
            if (!result.TryAdd(p.Name, PreferenceValue.Of(fl))) throw new InvalidDataException($"key {p.Name} is both an integer and a float");
        }
        return result;
    }

    static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return -1;
        for (int i = 0; i < bytes.Length;)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[i..], out _, out int used) != OperationStatus.Done) return i;
            i += used;
        }
        return -1;
    }
}
