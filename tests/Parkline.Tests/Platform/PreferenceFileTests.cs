/*
 * Checks the everyday life of the preferences file: what a save writes, what a new store reads
 * back, and when the disk is touched at all. Values set on a store stay in memory until Save, or
 * until a Tick finds the autosave due and hands the write to a pool thread. Tests read WriteCount
 * to tell real writes from calls that had nothing to do, and open a second store over the folder
 * to see what was kept. Files that cannot be read are expected to be moved aside, with the backup
 * or an empty store in their place.
 */
using System.Text;

namespace Parkline.Tests.Platform;

/// <summary>
/// xUnit builds a new instance for each test case, so every case has its own folder and log, and
/// Dispose removes the folder's hold afterwards.
/// </summary>
public sealed class PreferenceFileTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly GameLog _log = new();

    public void Dispose() => _dir.Dispose();

    string MainPath => _dir.File(PreferenceFile.FileName);
    string BackupPath => MainPath + ".bak";

    /// <summary>
    /// Hands out the file as well, for tests that need its WriteCount or Flush; the store is built
    /// over that same object.
    /// </summary>
    PreferenceStore Open(out PreferenceFile file)
    {
        file = new PreferenceFile(_dir.Path, _log);
        return new PreferenceStore(file, _log);
    }

    PreferenceStore Open() => Open(out _);

    int Warnings => _log.Recent.Count(l => l.StartsWith("warning:", StringComparison.Ordinal));

    /// <summary>
    /// The pattern leaves out copies of the backup, whose names have ".bak" before ".damaged-".
    /// </summary>
    string[] DamagedCopies() => Directory.GetFiles(_dir.Path, PreferenceFile.FileName + ".damaged-*");

    /// <summary>
    /// Also cut short below to make broken files: 40 characters end inside the word version, 50 end
    /// just before the ints section.
    /// </summary>
    const string Valid = """{ "format": "parkline-preferences", "version": 1, "ints": { "coins": 250 }, "floats": { "volume": 0.5 } }""";

    [Fact]
    public void Values_survive_a_new_store_over_the_same_folder()
    {
        var store = Open();
        store.SetInt("coins", 1200);
        store.SetInt("negative", int.MinValue);
        store.SetFloat("best", 41.37f);
        // A third has no exact decimal form, so the text must carry enough digits to give back the
        // same float.
        store.SetFloat("third", 1f / 3f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("up", float.PositiveInfinity);
        store.SetFloat("down", float.NegativeInfinity);
        store.SetFloat("minus zero", -0f);
        store.SetInt("emoji \u00e9\u4e2d \"quoted\"", 5);
        store.Save();

        var again = Open();
        Assert.Equal(1200, again.GetInt("coins"));
        Assert.Equal(int.MinValue, again.GetInt("negative"));
        Assert.Equal(41.37f, again.GetFloat("best"));
        Assert.Equal(1f / 3f, again.GetFloat("third"));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        // Falls back to 1, so a lost key cannot pass for NaN. NaN is tested with IsNaN because it
        // does not equal itself under ==.
        Assert.True(float.IsNaN(again.GetFloat("nan", 1f)));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("up"));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("down"));
        // The sign is tested directly, since -0 and 0 compare as equal.
        Assert.True(float.IsNegative(again.GetFloat("minus zero", 1f)));
        Assert.Equal(5, again.GetInt("emoji \u00e9\u4e2d \"quoted\""));
        // Kinds survive too: an int stays an int.
        Assert.Equal(-1f, again.GetFloat("coins", -1f));
        Assert.Equal(1, Warnings); // the int read as a float, just above
    }

    [Fact]
    public void Valid_file_is_read_as_it_is()
    {
        File.WriteAllText(MainPath, Valid);
        var store = Open();
        Assert.Equal(250, store.GetInt("coins"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Equal(0, Warnings);
        Assert.Empty(DamagedCopies());
    }

    /// <summary>
    /// The later rows are sound JSON that breaks a rule of the format. 9999999999 does not fit an
    /// int, 2.5 is not whole, a key in both sections has no single kind, and version 2 is refused
    /// even though its sections look right.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "garbage", new byte[] { 0xff, 0xfe, 0x00, 0x13, 0x37, 0x80, 0x81 } },
        { "empty", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes(Valid[..40]) },
        { "string in ints", Encoding.UTF8.GetBytes("""{ "format": "parkline-preferences", "version": 1, "ints": { "coins": "250" }, "floats": {} }""") },
        { "float in ints", Encoding.UTF8.GetBytes("""{ "format": "parkline-preferences", "version": 1, "ints": { "coins": 2.5 }, "floats": {} }""") },
        { "int too big", Encoding.UTF8.GetBytes("""{ "format": "parkline-preferences", "version": 1, "ints": { "coins": 9999999999 }, "floats": {} }""") },
        { "word in floats", Encoding.UTF8.GetBytes("""{ "format": "parkline-preferences", "version": 1, "ints": {}, "floats": { "volume": "loud" } }""") },
        { "key in both", Encoding.UTF8.GetBytes("""{ "format": "parkline-preferences", "version": 1, "ints": { "coins": 1 }, "floats": { "coins": 1.5 } }""") },
        { "wrong format", Encoding.UTF8.GetBytes("""{ "format": "something-else", "version": 1, "ints": {}, "floats": {} }""") },
        { "no format", Encoding.UTF8.GetBytes("""{ "version": 1, "ints": { "coins": 1 }, "floats": {} }""") },
        { "newer version", Encoding.UTF8.GetBytes("""{ "format": "parkline-preferences", "version": 2, "ints": {}, "floats": {} }""") },
        { "array", Encoding.UTF8.GetBytes("""[1, 2, 3]""") },
        { "ints not an object", Encoding.UTF8.GetBytes("""{ "format": "parkline-preferences", "version": 1, "ints": [1], "floats": {} }""") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_moved_aside_logged_and_the_store_starts_empty(string what, byte[] bytes)
    {
        File.WriteAllBytes(MainPath, bytes);
        var store = Open();

        // There is no backup in this test, so nothing may be salvaged from the damaged file, not
        // even entries that could be read.
        Assert.Empty(store.Values);
        Assert.False(File.Exists(MainPath), what);
        var aside = Assert.Single(DamagedCopies());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.True(Warnings >= 1, what);
        Assert.Contains(_log.Recent, l => l.Contains(Path.GetFileName(aside), StringComparison.Ordinal));

        // The game goes on and saves a good file over the gap.
        store.SetInt("coins", 3);
        store.Save();
        Assert.Equal(3, Open().GetInt("coins"));
        // Still one copy: the new save left the old one alone, and the reopened file was not taken
        // for damaged.
        Assert.Single(DamagedCopies());
    }

    [Fact]
    public void Damaged_file_falls_back_to_a_valid_backup()
    {
        File.WriteAllText(MainPath, Valid[..50]);
        File.WriteAllText(BackupPath, Valid);
        var store = Open();

        Assert.Equal(250, store.GetInt("coins"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Single(DamagedCopies());
        Assert.Contains(_log.Recent, l => l.Contains("backup", StringComparison.Ordinal));
    }

    [Fact]
    public void Damaged_file_and_damaged_backup_start_from_defaults_and_keep_both()
    {
        File.WriteAllText(MainPath, "{ nope");
        File.WriteAllText(BackupPath, "also nope");
        var store = Open();

        Assert.Empty(store.Values);
        Assert.Single(DamagedCopies());
        // The backup gets a copy under its own name, so neither damaged file overwrites the other.
        Assert.Single(Directory.GetFiles(_dir.Path, PreferenceFile.FileName + ".bak.damaged-*"));
        Assert.Contains(_log.Recent, l => l.Contains("default", StringComparison.Ordinal));
    }

    [Fact]
    public void Second_damaged_file_does_not_overwrite_the_first_copy()
    {
        File.WriteAllText(MainPath, "first");
        // The store is not needed; opening it is what moves the file aside. The second open
        // follows at once, so the copies' names must differ even within a short time.
        Open();
        File.WriteAllText(MainPath, "second");
        Open();

        // Sorted because the folder may list its files in any order.
        var copies = DamagedCopies().Select(File.ReadAllText).OrderBy(s => s, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "first", "second" }, copies);
    }

    [Fact]
    public void Save_is_atomic_and_keeps_the_previous_file_as_backup()
    {
        var store = Open(out var file);
        store.SetInt("coins", 1);
        store.Save();
        // The first save had no earlier file to keep, so there is no backup yet.
        Assert.False(File.Exists(BackupPath));
        var first = File.ReadAllBytes(MainPath);

        store.SetInt("coins", 2);
        store.Save();
        Assert.Equal(first, File.ReadAllBytes(BackupPath));
        var second = File.ReadAllBytes(MainPath);
        Assert.NotEqual(first, second);

        store.SetInt("coins", 3);
        store.Save();
        // The backup follows one save behind: after saving 3 it holds the file with 2, and the one
        // with 1 is gone.
        Assert.Equal(second, File.ReadAllBytes(BackupPath));
        Assert.Equal(3, file.WriteCount);
        // Exactly two files remain, so no temporary file is left after a finished save.
        Assert.Equal(new[] { MainPath, BackupPath }.Order(StringComparer.Ordinal), Directory.GetFiles(_dir.Path).Order(StringComparer.Ordinal));
        Assert.Equal(3, Open().GetInt("coins"));
    }

    [Fact]
    public void Thousands_of_writes_touch_the_disk_once_and_only_when_due()
    {
        var store = Open(out var file);
        for (int i = 0; i < 10_000; i++)
        {
            // The value alternates, so each call is a real change and cannot be skipped as equal.
            // The last index, 9999, is odd and leaves 2.5.
            store.SetFloat("timer", i % 2 == 0 ? 1.5f : 2.5f);
            // The clock goes from 0 to 1.98 seconds here (9900 × 0.0002), which must stay below
            // the autosave interval.
            if (i % 100 == 0) store.Tick(i * 0.0002);
        }
        Assert.Equal(0, file.WriteCount);
        Assert.False(File.Exists(MainPath));

        store.Tick(PreferenceStore.AutosaveSeconds * 0.9);
        Assert.Equal(0, file.WriteCount);
        Assert.False(File.Exists(MainPath));

        store.Tick(PreferenceStore.AutosaveSeconds + 0.01);
        // Without this wait the count could be read before the background write has finished.
        Assert.True(file.Flush()); // the autosave writes on a pool thread
        Assert.Equal(1, file.WriteCount);
        Assert.True(File.Exists(MainPath));
        // Much later, but nothing has changed since the write, so neither this Tick nor the Save
        // may write again.
        store.Tick(PreferenceStore.AutosaveSeconds * 5);
        store.Save();
        Assert.Equal(1, file.WriteCount);
        Assert.Equal(2.5f, Open().GetFloat("timer"));
    }

    [Fact]
    public void Thousands_of_writes_then_save_write_once()
    {
        var store = Open(out var file);
        for (int i = 0; i < 10_000; i++) store.SetFloat("timer", i % 2 == 0 ? 1.5f : 2.5f);
        Assert.Equal(0, file.WriteCount);
        Assert.False(File.Exists(MainPath));
        // No Tick is called in this test, so the write comes from Save alone; the second call
        // finds nothing changed.
        store.Save();
        store.Save();
        Assert.Equal(1, file.WriteCount);
        Assert.Equal(2.5f, Open().GetFloat("timer"));
    }

    [Fact]
    public void Unwritable_folder_warns_once_and_keeps_values_in_memory()
    {
        var blocker = _dir.File("not-a-folder");
        File.WriteAllText(blocker, "a regular file");
        // The parent of this path is a regular file, so the folder cannot be created. That holds
        // whatever rights the user running the tests has.
        var file = new PreferenceFile(Path.Combine(blocker, "parkline"), _log);
        var store = new PreferenceStore(file, _log);

        // Each round changes the value and tries both ways of saving, with ten seconds of game
        // time between rounds, so there are many chances to repeat the warning.
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("coins", i);
            store.Save();
            store.Tick(i * 10.0);
        }

        Assert.Equal(1, Warnings);
        Assert.Equal(4, store.GetInt("coins"));
        // A failed save must not count as stored: the store stays dirty and keeps the last value,
        // 4.
        Assert.True(store.IsDirty);
        Assert.Equal(0, file.WriteCount);
        Assert.Equal(new[] { blocker }, Directory.GetFiles(_dir.Path));
    }
}
