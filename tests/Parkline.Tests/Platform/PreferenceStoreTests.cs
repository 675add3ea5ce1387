/*
 * Checks a preference store against an in-memory storage: typed reads with defaults, the dirty
 * flag, and when changes are written out. xUnit builds a new instance of the class for each test,
 * so the log and the storage start empty. Tests drive the store through its setters, Tick and
 * Save, then read the storage's SaveCount or the log to see what it did.
 */
namespace Parkline.Tests.Platform;

public class PreferenceStoreTests
{
    readonly GameLog _log = new();
    readonly MemoryPreferenceStorage _storage = new();

    [Fact]
    public void Missing_key_gives_the_readers_default()
    {
        var store = new PreferenceStore(_storage, _log);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(7, store.GetInt("coins", 7));
        Assert.Equal(0f, store.GetFloat("volume"));
        Assert.Equal(0.8f, store.GetFloat("volume", 0.8f));
        Assert.False(store.HasKey("coins"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Kinds_are_kept_apart()
    {
        var store = new PreferenceStore(_storage, _log);
        store.SetInt("level", 4);
        store.SetFloat("best", 12.5f);

        Assert.Equal(4, store.GetInt("level", -1));
        Assert.Equal(-1f, store.GetFloat("level", -1f));
        Assert.Equal(12.5f, store.GetFloat("best", -1f));
        Assert.Equal(-1, store.GetInt("best", -1));
        Assert.Equal(-1, store.GetInt("best", -1));
        // Three reads above ask for the wrong kind, yet two warnings are expected: one for level
        // and one for best, whose second read adds none.
        Assert.Equal(2, _log.Recent.Count(l => l.StartsWith("warning:", StringComparison.Ordinal)));

        // Writing the other kind replaces the value.
        store.SetFloat("level", 2.5f);
        Assert.Equal(2.5f, store.GetFloat("level"));
        Assert.Equal(9, store.GetInt("level", 9));
    }

    [Fact]
    public void Writing_the_same_value_leaves_the_store_clean()
    {
        // Filled before the store is built, so that both keys already hold the values written
        // below.
        _storage.Save(new Dictionary<string, PreferenceValue> { ["a"] = PreferenceValue.Of(1), ["f"] = PreferenceValue.Of(float.NaN) });
        var store = new PreferenceStore(_storage, _log);
        store.SetInt("a", 1);
        // NaN is not equal to itself under ==, so the store needs a comparison that treats NaN as
        // unchanged.
        store.SetFloat("f", float.NaN);
        Assert.False(store.IsDirty);
        store.SetFloat("f", 0f);
        Assert.True(store.IsDirty);
        store.Save();
        // 0f == -0f is true, so the store must tell the two apart by more than ==.
        store.SetFloat("f", -0f);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Tick_saves_at_most_once_per_autosave_interval_while_dirty()
    {
        var store = new PreferenceStore(_storage, _log);
        var saveTimes = new List<double>();
        double firstChange = -1;
        const double dt = 1.0 / 60.0;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            double now = frame * dt;
            if (now >= 1.0)
            {
                // The value differs in each frame from 1 s on, so the store is dirty again right
                // after a save.
                store.SetFloat("timer", (float)now);
                if (firstChange < 0) firstChange = now;
            }
            int before = _storage.SaveCount;
            store.Tick(now);
            if (_storage.SaveCount != before) saveTimes.Add(now);
        }

        Assert.InRange(saveTimes.Count, 5, 7);
        Assert.True(saveTimes[0] - firstChange <= PreferenceStore.AutosaveSeconds + 2 * dt, $"first save {saveTimes[0] - firstChange} s after the change");
        // The 1e-9 absorbs rounding in frame * dt.
        for (int i = 1; i < saveTimes.Count; i++)
            Assert.True(saveTimes[i] - saveTimes[i - 1] >= PreferenceStore.AutosaveSeconds - 1e-9, $"saves at {saveTimes[i - 1]} and {saveTimes[i]}");
    }

    [Fact]
    public void Clean_store_never_saves_on_tick()
    {
        var store = new PreferenceStore(_storage, _log);
        for (int i = 0; i < 1000; i++) store.Tick(i * 0.1);
        store.Save();
        Assert.Equal(0, _storage.SaveCount);

        store.SetInt("a", 1);
        store.Save();
        // The first Save cleared the flag, so this one writes nothing and the count stays at 1.
        store.Save();
        Assert.Equal(1, _storage.SaveCount);
        Assert.False(store.IsDirty);
    }
}
