namespace Parkline.Platform.Storage;

/// <summary>
/// The key/value store of progress and settings: integers and floats by exact key, the reader's default for a missing
/// key. Writes are in memory; the values reach their storage when a scene loads, when the game ends and at most every
/// <see cref="AutosaveSeconds"/> while something changed — never per write, since some keys change every frame. The
/// autosave hands its values to the storage's background writer, so the frame never waits for the disk; a scene load
/// and the end of the game wait for it.
/// </summary>
public sealed class PreferenceStore
{
    public const double AutosaveSeconds = 3.0;

    readonly Dictionary<string, PreferenceValue> _values;
    readonly IPreferenceStorage _storage;
    readonly GameLog? _log;
    readonly HashSet<string> _kindWarnings = new(StringComparer.Ordinal);
    double _lastSaveAttempt = double.NegativeInfinity;

    public PreferenceStore(IPreferenceStorage storage, GameLog? log = null)
    {
        _storage = storage;
        _log = log;
        _values = new Dictionary<string, PreferenceValue>(storage.Load(), StringComparer.Ordinal);
    }

    /// <summary>A store that keeps nothing between runs.</summary>
    public static PreferenceStore InMemory(GameLog? log = null) => new(new MemoryPreferenceStorage(), log);

    /// <summary>Whether some value is not yet known to be stored: changed since the last save, or on its way to disk.</summary>
    public bool IsDirty => _changed || _inFlight;

    bool _changed;
    bool _inFlight;
    public IPreferenceStorage Storage => _storage;
    public IReadOnlyDictionary<string, PreferenceValue> Values => _values;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PreferenceKind.Int) return v.Int;
        WarnKind(key, v.Kind, PreferenceKind.Int);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PreferenceKind.Float) return v.Float;
        WarnKind(key, v.Kind, PreferenceKind.Float);
        return defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    /// <summary>Whether a key holds a value (tools only; the game always reads with a default).</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool TryGet(string key, out PreferenceValue value) => _values.TryGetValue(key, out value);

    void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        // Bitwise compare so a NaN written over a NaN is not a change, and 0 over -0 is.
        if (existed && slot.Kind == value.Kind && slot.Int == value.Int
            && BitConverter.SingleToInt32Bits(slot.Float) == BitConverter.SingleToInt32Bits(value.Float)) return;
        slot = value;
        _changed = true;
    }

    /// <summary>
    /// Writes the values to storage if anything changed since the last successful save, and waits until they, and
    /// any autosave still on its way, are stored.
    /// </summary>
    public void Save()
    {
        if (!_storage.Flush()) _changed = true;
        _inFlight = false;
        if (!_changed) return;
        if (_storage.Save(_values)) _changed = false;
    }

    /// <summary>Called once a frame with the real time; saves when dirty and the autosave interval has passed.</summary>
    public void Tick(double unscaledNow)
    {
        switch (_storage.PollBackground())
        {
            case BackgroundSave.Stored: _inFlight = false; break;
            case BackgroundSave.Failed: _inFlight = false; _changed = true; break;
        }
        if (!_changed) return;
        if (double.IsNegativeInfinity(_lastSaveAttempt)) { _lastSaveAttempt = unscaledNow; return; }
        if (unscaledNow - _lastSaveAttempt < AutosaveSeconds) return;
        _lastSaveAttempt = unscaledNow;
        if (_storage.SaveInBackground(_values))
        {
            _changed = false;
            _inFlight = true;
        }
    }

    void WarnKind(string key, PreferenceKind stored, PreferenceKind asked)
    {
        if (_kindWarnings.Add(key))
            _log?.Warning($"preference {key} holds a{(stored == PreferenceKind.Int ? "n integer" : " float")} but was read as a{(asked == PreferenceKind.Int ? "n integer" : " float")}; using the reader's default");
    }
}
