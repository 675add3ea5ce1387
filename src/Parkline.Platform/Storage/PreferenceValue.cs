namespace Parkline.Platform.Storage;

public enum PreferenceKind : byte { Int, Float }

/// <summary>One stored value: a 32-bit integer or a 32-bit float.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float)
{
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, 0f);
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, 0, v);

    public override string ToString() =>
        Kind == PreferenceKind.Int
            ? Int.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : Float.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Where the store's values live between runs.</summary>
public interface IPreferenceStorage
{
    /// <summary>The values saved last time; empty when there are none or they could not be read.</summary>
    IReadOnlyDictionary<string, PreferenceValue> Load();

    /// <summary>Persists every value now, after any background save in flight; false when that failed (the values stay in memory).</summary>
    bool Save(IReadOnlyDictionary<string, PreferenceValue> values);

    /// <summary>
    /// Starts persisting a copy of the values without waiting for the disk; false when even that failed. Storage
    /// without a background writer saves at once.
    /// </summary>
    bool SaveInBackground(IReadOnlyDictionary<string, PreferenceValue> values) => Save(values);

    /// <summary>Waits for a background save in flight; false when one failed since the last look (then save again).</summary>
    bool Flush() => true;

    /// <summary>Cheap, once a frame: how the background saves went since the last look, once they are done.</summary>
    BackgroundSave PollBackground() => BackgroundSave.None;
}

/// <summary>What became of background saves: none finished since the last look, stored, or failed.</summary>
public enum BackgroundSave { None, Stored, Failed }

/// <summary>Keeps values for the run only (tests, and a store whose folder cannot be used).</summary>
public sealed class MemoryPreferenceStorage : IPreferenceStorage
{
    readonly Dictionary<string, PreferenceValue> _saved = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }
    public IReadOnlyDictionary<string, PreferenceValue> Saved => _saved;

    public IReadOnlyDictionary<string, PreferenceValue> Load() => new Dictionary<string, PreferenceValue>(_saved, StringComparer.Ordinal);

    public bool Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        SaveCount++;
        // Refilled in place: a level autosaves its per-frame keys every few seconds.
        _saved.Clear();
        if (values is Dictionary<string, PreferenceValue> d)
            foreach (var (k, v) in d) _saved[k] = v;
        else
            foreach (var (k, v) in values) _saved[k] = v;
        return true;
    }
}
