/*
 * Puts damaged, missing or unusual files where the preferences, their backup or the temporary file
 * belong, then opens a store and saves through it. Opening should move an unreadable file aside
 * under a ".damaged-" name, take the values from the backup and log one warning; saving should
 * then bring back a regular file. Each Open builds a new PreferenceFile and store over the same
 * folder, so it acts as a restart, while the log is shared by all the opens of a test. Steps that
 * could block for ever on a pipe run on a thread of their own with a time limit.
 */
using System.Diagnostics;
using System.Text;

namespace Parkline.Tests.Platform;

/// <summary>
/// Save files that cannot be read in full: each is moved aside (never deleted), the backup or the defaults are used
/// with one warning, start-up never throws or hangs, and the good backup is never written over with a loss.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class PreferenceDamageTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly GameLog _log = new();

    public void Dispose() => _dir.Dispose();

    string MainPath => _dir.File(PreferenceFile.FileName);
    string BackupPath => MainPath + ".bak";
    int Warnings => _log.Recent.Count(l => l.StartsWith("warning:", StringComparison.Ordinal));
    /// <summary>
    /// Lists entries of every kind, since a folder, pipe or link may have been moved aside too. The
    /// pattern begins with the full file name, so copies of the main file and of the backup are not
    /// mixed up.
    /// </summary>
    string[] Aside(string path) => Directory.GetFileSystemEntries(_dir.Path, Path.GetFileName(path) + ".damaged-*");

    PreferenceStore Open() => new(new PreferenceFile(_dir.Path, _log), _log);

    /// <summary>
    /// Opens a JSON object with a valid format and version and leaves it unfinished; whatever is
    /// appended must supply the sections and the closing brace.
    /// </summary>
    const string Head = """{ "format": "parkline-preferences", "version": 1, """;
    static readonly string Backup = Head + J("'ints': { 'UserCash': 250, 'totalLevels1': 4, 'Bus3Status': 1 }, 'floats': { 'Time': 12.5 } }");

    static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);
    /// <summary>
    /// Lets the JSON pieces be written with single quotes; the text itself must therefore hold no
    /// apostrophe.
    /// </summary>
    static string J(string s) => s.Replace('\'', '"');

    /// <summary>
    /// Overwrites one byte at the marker. The character index serves as the byte index, which holds
    /// only while the text before the marker is ASCII. For the é row the marker is the first
    /// non-ASCII character, so 0xFF replaces the first of its two bytes. A marker that is not found
    /// gives -1 and throws.
    /// </summary>
    static byte[] WithByte(string s, string marker, byte b)
    {
        var bytes = Bytes(s);
        int at = s.IndexOf(marker, StringComparison.Ordinal);
        bytes[at] = b;
        return bytes;
    }

    /// <summary>
    /// Several rows are well-formed JSON and fail on a rule instead: a section missing, repeated or
    /// misnamed, or a version of the wrong type. 99999999999 is above the int limit of
    /// 2,147,483,647, and the padded row adds 2 MiB of spaces to content that would otherwise be
    /// accepted.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "invalid UTF-8 in a key", WithByte(Head + J("'ints': { 'UserCash': 1500 }, 'floats': {} }"), "Cash", 0xFF) },
        { "invalid UTF-8 in the format", WithByte(Head.Replace("parkline-", "parkline\u00e9", StringComparison.Ordinal) + J("'ints': {}, 'floats': {} }"), "\u00e9", 0xFF) },
        { "lone continuation byte in a float key", WithByte(Head + J("'ints': {}, 'floats': { 'Time': 1.5 } }"), "Time", 0x80) },
        { "version as a string", Bytes("""{ "format": "parkline-preferences", "version": "1", "ints": {}, "floats": {} }""") },
        { "version as an object", Bytes("""{ "format": "parkline-preferences", "version": {}, "ints": {}, "floats": {} }""") },
        { "version too big", Bytes("""{ "format": "parkline-preferences", "version": 99999999999, "ints": {}, "floats": {} }""") },
        { "damaged ints name", Bytes(Head + J("'inTs': { 'UserCash': 1500 }, 'floats': { 'Time': 1.5 } }")) },
        { "damaged floats name", Bytes(Head + J("'ints': { 'UserCash': 1500 }, 'flo\\u00e4ts': { 'Time': 1.5 } }")) },
        { "no ints section", Bytes(Head + J("'floats': { 'Time': 1.5 } }")) },
        { "no floats section", Bytes(Head + J("'ints': { 'UserCash': 1500 } }")) },
        { "section twice", Bytes(Head + J("'ints': { 'UserCash': 1500 }, 'ints': {}, 'floats': {} }")) },
        { "floats not an object", Bytes(Head + J("'ints': {}, 'floats': 3 }")) },
        { "nested too deep", Bytes(Head + J("'ints': {}, 'floats': {}, 'x': ") + new string('[', 100) + new string(']', 100) + " }") },
        { "larger than any real file", Bytes(Head + J("'ints': { 'UserCash': 1500 }, 'floats': {} ") + new string(' ', 2 << 20) + "}") },
        { "byte order mark and garbage", [0xEF, 0xBB, 0xBF, 0xFF, 0xFE] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_set_aside_and_the_backup_is_used_with_one_warning(string what, byte[] bytes)
    {
        File.WriteAllBytes(MainPath, bytes);
        File.WriteAllText(BackupPath, Backup);

        var store = Open();

        Assert.Equal(250, store.GetInt("UserCash"));
        Assert.Equal(4, store.GetInt("totalLevels1"));
        Assert.Equal(12.5f, store.GetFloat("Time"));
        var aside = Assert.Single(Aside(MainPath));
        // The copy must match byte for byte, so nothing the player had is lost by moving it.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.False(File.Exists(MainPath), what);
        var line = Assert.Single(_log.Recent, l => l.StartsWith("warning:", StringComparison.Ordinal));
        Assert.Contains(Path.GetFileName(aside), line, StringComparison.Ordinal);
        Assert.Contains("backup", line, StringComparison.Ordinal);

        // Two saves later the backup still holds the restored progress, never the damaged file's loss.
        store.SetInt("UserCash", 750);
        store.Save();
        // The damaged file was moved away, so the first save finds no main file to turn into a
        // backup and leaves the old backup alone.
        Assert.Equal(Backup, File.ReadAllText(BackupPath));
        store.SetInt("UserCash", 1250);
        store.Save();
        // The second save made the file with 750 the backup. Deleting the main file with 1250
        // forces the next open to show that backup.
        File.Delete(MainPath);
        var fromBackup = Open();
        Assert.Equal(750, fromBackup.GetInt("UserCash"));
        Assert.Equal(4, fromBackup.GetInt("totalLevels1"));
    }

    [Fact]
    public void Missing_file_with_a_good_backup_restores_the_backup()
    {
        // No main file is written, so nothing can be set aside and the warning must speak of a
        // missing file.
        File.WriteAllText(BackupPath, Backup);

        var store = Open();

        Assert.Equal(250, store.GetInt("UserCash"));
        Assert.Equal(4, store.GetInt("totalLevels1"));
        Assert.Equal(1, store.GetInt("Bus3Status"));
        var line = Assert.Single(_log.Recent, l => l.StartsWith("warning:", StringComparison.Ordinal));
        Assert.Contains("missing", line, StringComparison.Ordinal);
        Assert.Contains("backup", line, StringComparison.Ordinal);
        // The backup is left as it was, and the next save brings the file back beside it.
        Assert.Equal(Backup, File.ReadAllText(BackupPath));
        store.SetInt("UserCash", 300);
        store.Save();
        Assert.Equal(Backup, File.ReadAllText(BackupPath));
        Assert.Equal(300, Open().GetInt("UserCash"));
    }

    [Fact]
    public void Every_byte_of_a_real_file_flipped_to_0xFF_is_read_or_set_aside_with_the_backup_used()
    {
        // A real file: the game's own keys, written by the store, over an older backup.
        var store = Open();
        store.SetInt("UserCash", 1000);
        store.SetInt("totalLevels1", 3);
        // This first save becomes the backup at the next one, so the two files hold different
        // values and it is clear which of them was read.
        store.Save();
        store.SetInt("UserCash", 1500);
        store.SetInt("totalLevels1", 4);
        store.SetInt("Bus2Status", 1);
        store.SetInt("SelectedBus", 2);
        store.SetInt("CurrentLevel1", 4);
        store.SetInt("Music", 1);
        store.SetFloat("Time", 83.25f);
        store.SetFloat("BusSpeed", -1.5f);
        store.Save();
        var good = File.ReadAllBytes(MainPath);
        var older = File.ReadAllBytes(BackupPath);
        // Copied into a separate dictionary to compare against after further loads.
        var newest = new Dictionary<string, PreferenceValue>(store.Values);
        File.Delete(MainPath);
        // With the main file gone, opening yields the backup's values, which are the expected
        // result whenever a changed file is refused.
        var backupValues = new Dictionary<string, PreferenceValue>(Open().Values);
        Assert.Equal(1000, backupValues["UserCash"].Int);

        int read = 0, setAside = 0;
        for (int i = 0; i < good.Length; i++)
        {
            // Also removes the copy set aside in the previous round, so exactly one can be
            // expected in this one.
            foreach (var f in Directory.GetFileSystemEntries(_dir.Path)) File.Delete(f);
            var flipped = (byte[])good.Clone();
            flipped[i] = 0xFF;
            File.WriteAllBytes(MainPath, flipped);
            File.WriteAllBytes(BackupPath, older);

            var values = new PreferenceFile(_dir.Path, _log).Load();

            // Whether the main file is still in place tells which path Load took. A file left
            // there must give exactly the newest values; a slightly wrong reading is not accepted.
            if (File.Exists(MainPath))
            {
                Assert.Equal(newest, values);
                read++;
            }
            else
            {
                Assert.Equal(backupValues, values);
                Assert.Equal(flipped, File.ReadAllBytes(Assert.Single(Aside(MainPath))));
                setAside++;
            }
        }
        Assert.Equal(good.Length, read + setAside);
        Assert.Equal(good.Length, setAside); // 0xFF is never valid UTF-8
    }

    public static TheoryData<string> SpecialFiles() => new() { "folder", "folder with files", "named pipe", "link to /dev/zero", "dangling link" };

    [SkippableTheory]
    [MemberData(nameof(SpecialFiles))]
    public void Special_file_in_place_of_the_file_is_set_aside_without_hanging_and_saving_goes_on(string what)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes and /dev/zero as Linux has them");
        switch (what)
        {
            case "folder": Directory.CreateDirectory(MainPath); break;
            case "folder with files":
                Directory.CreateDirectory(MainPath);
                File.WriteAllText(Path.Combine(MainPath, "note.txt"), "kept");
                break;
            case "named pipe": MakeFifo(MainPath); break;
            case "link to /dev/zero": File.CreateSymbolicLink(MainPath, "/dev/zero"); break;
            case "dangling link": File.CreateSymbolicLink(MainPath, _dir.File("nowhere")); break;
        }
        File.WriteAllText(BackupPath, Backup);
        // This counter covers the whole process, so allocations by other threads are included in
        // the difference taken later.
        long allocatedBefore = GC.GetTotalAllocatedBytes();

        PreferenceStore? store = null;
        // Opening a pipe for reading blocks until someone opens it for writing, so a hang must be
        // caught by the time limit and not stop the test run.
        var opening = new Thread(() => store = Open());
        opening.Start();
        bool finished = opening.Join(TimeSpan.FromSeconds(10));
        // Opening the pipe for writing and closing it gives the blocked reader an end of file, so
        // its thread does not outlive the failed test.
        if (!finished && what == "named pipe") using (File.OpenWrite(MainPath)) { } // let the stuck reader go
        Assert.True(finished, $"start-up hung on {what}");
        Assert.NotNull(store);

        // The limit is 64 MiB. /dev/zero has no end, so a reader that went on to the end of the
        // file would pass it.
        Assert.True(GC.GetTotalAllocatedBytes() - allocatedBefore < 64 << 20, "start-up read far more than a preferences file");
        Assert.Equal(250, store.GetInt("UserCash"));
        Assert.Single(Aside(MainPath));
        if (what == "folder with files")
            Assert.Equal("kept", File.ReadAllText(Path.Combine(Assert.Single(Aside(MainPath)), "note.txt")));
        var line = Assert.Single(_log.Recent, l => l.StartsWith("warning:", StringComparison.Ordinal));
        Assert.Contains("backup", line, StringComparison.Ordinal);

        store.SetInt("UserCash", 900);
        store.Save();
        Assert.Equal(1, Warnings);
        // The save must leave a regular file of its own here, not a link that leads elsewhere.
        Assert.True(File.Exists(MainPath) && new FileInfo(MainPath).LinkTarget is null);
        Assert.Equal(900, Open().GetInt("UserCash"));
    }

    public static TheoryData<string> TempPlants() => new() { "link to a file outside", "dangling link", "named pipe", "folder", "stale half-written temp" };

    /// <summary>
    /// A save needs the temporary path for itself. Each plant would harm a plain open-and-write: a
    /// link sends the bytes elsewhere, a pipe blocks, and a folder cannot be opened as a file.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TempPlants))]
    public void Whatever_was_left_at_the_temp_path_is_never_written_through(string what)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes as Linux has them");
        // A second folder, so anything written through a link shows up away from the game's own
        // files.
        using var outside = new TempFolder();
        var victim = outside.File("victim.txt");
        File.WriteAllText(victim, "not the game's");
        var temp = MainPath + ".tmp";
        switch (what)
        {
            case "link to a file outside": File.CreateSymbolicLink(temp, victim); break;
            case "dangling link": File.CreateSymbolicLink(temp, outside.File("created-through-the-link")); break;
            case "named pipe": MakeFifo(temp); break;
            case "folder": Directory.CreateDirectory(temp); break;
            // The first 30 characters end inside the format's value, so this is no complete JSON.
            case "stale half-written temp": File.WriteAllText(temp, Backup[..30]); break;
        }
        var store = Open();
        store.SetInt("UserCash", 42);

        var saving = new Thread(store.Save);
        saving.Start();
        Assert.True(saving.Join(TimeSpan.FromSeconds(10)), $"the save hung on {what}");

        Assert.Equal("not the game's", File.ReadAllText(victim));
        // Catches the dangling link as well: writing through it would have created a second entry
        // here.
        Assert.Equal(new[] { victim }, Directory.GetFileSystemEntries(outside.Path));
        Assert.False(store.IsDirty);
        Assert.True(new FileInfo(MainPath).LinkTarget is null);
        Assert.Equal(42, Open().GetInt("UserCash"));
        // Both checks are needed, because File.Exists is false for a folder.
        Assert.False(File.Exists(temp) || Directory.Exists(temp));
    }

    [SkippableTheory]
    [InlineData(".bak")]
    [InlineData("")]
    public void Links_in_place_of_the_file_or_its_backup_are_never_written_through(string suffix)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "symbolic links as Linux has them");
        using var outside = new TempFolder();
        var victim = outside.File("elsewhere.json");
        File.WriteAllText(victim, Backup);
        // The empty suffix plants the link at the main path itself. Otherwise the main file is
        // regular and the link takes the backup's place.
        if (suffix == "") File.CreateSymbolicLink(MainPath, victim);
        else
        {
            File.WriteAllText(MainPath, Backup);
            File.CreateSymbolicLink(MainPath + suffix, victim);
        }

        var store = Open();
        Assert.Equal(250, store.GetInt("UserCash")); // a link to a good file reads as that file
        // One save replaces the main file and later ones also renew the backup, so three saves use
        // both paths after the link was planted.
        for (int i = 1; i <= 3; i++)
        {
            store.SetInt("UserCash", i);
            store.Save();
        }

        Assert.Equal(Backup, File.ReadAllText(victim));
        Assert.Equal(new[] { victim }, Directory.GetFileSystemEntries(outside.Path));
        Assert.Null(new FileInfo(MainPath).LinkTarget);
        Assert.Equal(3, Open().GetInt("UserCash"));
    }

    /// <summary>
    /// Calls the system's mkfifo, as pipes of this kind need a file system entry. The path goes in
    /// as a list item, so spaces in it need no quoting, and a non-zero exit code fails the test
    /// here and not later in a confusing way.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
