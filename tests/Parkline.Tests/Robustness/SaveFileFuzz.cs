using System.Diagnostics;
using System.Text;
using CsCheck;

namespace Parkline.Tests.Robustness;

/// <summary>
/// Save files from generators and from mutations of real files, each opened as the game opens it at start-up. Every
/// one must be accepted whole or set aside with one clear warning and the backup (or the defaults) used; never an
/// exception, never a hang, never a file touched outside the data folder, and the game must save again afterwards.
/// Shared by the test suite (a few hundred cases) and the benchmark runner (thousands).
/// </summary>
public static class SaveFileFuzz
{
    public sealed record Figures(int Tried, int Accepted, int SetAside, int Failed, TimeSpan Longest)
    {
        public override string ToString() =>
            $"tried={Tried} survived={Accepted + SetAside} (accepted={Accepted} set_aside={SetAside}) failed={Failed} longest_start_ms={Longest.TotalMilliseconds:F1}";
    }

    public sealed record Case(string What, byte[] Main, bool WithBackup);

    static readonly string[] GameKeys =
    [
        "SelectedMode", "totalLevels1", "totalLevels2", "totalLevels3", "CurrentLevel1", "CurrentLevel0", "UserCash",
        "Bus2Status", "Bus5Status", "SelectedBus", "Controls", "Music", "ShowRateDialog", "AlreadyRated", "ImageName",
    ];

    static readonly Gen<int> IntValue = Gen.Frequency(
        (6, Gen.Int[-5, 20_000]),
        (1, Gen.OneOf(Gen.Const(int.MinValue), Gen.Const(int.MaxValue), Gen.Const(0), Gen.Const(-1))),
        (1, Gen.Int));

    static readonly Gen<float> FloatValue = Gen.Frequency(
        (6, Gen.Float[-1000f, 1000f]),
        (1, Gen.OneOf(Gen.Const(float.NaN), Gen.Const(float.PositiveInfinity), Gen.Const(float.NegativeInfinity),
            Gen.Const(-0f), Gen.Const(float.Epsilon), Gen.Const(float.MaxValue))),
        (1, Gen.Float));

    static readonly Gen<string> Key = Gen.Frequency(
        (4, Gen.OneOf(GameKeys.Select(Gen.Const).ToArray())),
        (1, Gen.String[Gen.Char, 0, 12]),
        (1, Gen.String[Gen.Char["\"\\\u00e9\u4e2d\u0000\u001f\ud83d\ude97ab"], 1, 6]));

    /// <summary>Store states: what the game itself writes.</summary>
    public static readonly Gen<Dictionary<string, PreferenceValue>> States =
        Gen.Select(Key, Gen.Bool, IntValue, FloatValue, (k, isInt, i, f) => (k, isInt ? PreferenceValue.Of(i) : PreferenceValue.Of(f)))
            .Array[0, 24]
            .Select(pairs =>
            {
                var d = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
                foreach (var (k, v) in pairs) d[k] = v;
                return d;
            });

    static readonly string[] Tokens =
    [
        "\"1\"", "1", "-1", "1.5", "1e400", "-0", "null", "true", "[]", "{}", "\"", "\\", "\"ints\"", "\"floats\"", "\"intz\"",
        "\"version\"", "\"format\"", ",", ":", "{", "}", "[", "]", "\"NaN\"", "NaN", "Infinity", "\"\\ud800\"", "\u00ff", "/*x*/",
        "99999999999999999999", "\"parkline-preferences\"", new string('[', 70),
    ];

    static byte[] Mutate(byte[] bytes, int kind, int at, int length, byte value, int token)
    {
        var list = new List<byte>(bytes);
        at = list.Count == 0 ? 0 : at % (list.Count + 1);
        length = Math.Min(length, list.Count - at);
        switch (kind)
        {
            case 0: if (at < list.Count) list[at] = value; break; // one byte set
            case 1: if (at < list.Count) list[at] ^= (byte)(1 << (value & 7)); break; // one bit flipped
            case 2: list.RemoveRange(at, length); break; // bytes lost
            case 3: list.RemoveRange(at, list.Count - at); break; // truncated
            case 4: list.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[token % Tokens.Length])); break; // a token slipped in
            case 5: list.InsertRange(at, list.GetRange(at, length)); break; // a run written twice
            default:
                // A token of the file replaced by another: the wrong kind where a value, a name or a bracket was.
                list.RemoveRange(at, Math.Min(length, 4));
                list.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[token % Tokens.Length]));
                break;
        }
        return list.ToArray();
    }

    static readonly Gen<(int Kind, int At, int Length, byte Value, int Token)> Mutation =
        Gen.Select(Gen.Int[0, 6], Gen.Int[0, 4000], Gen.Int[1, 40], Gen.Byte, Gen.Int[0, 1000]);

    /// <summary>Real files (a store's own output) with one to four mutations, with or without a backup beside them.</summary>
    public static readonly Gen<Case> Mutated =
        Gen.Select(States, Mutation.Array[1, 4], Gen.Bool, (state, mutations, backup) =>
        {
            var bytes = FileOf(state);
            foreach (var m in mutations) bytes = Mutate(bytes, m.Kind, m.At, m.Length, m.Value, m.Token);
            return new Case("mutated", bytes, backup);
        });

    /// <summary>Files from the generator as written, and raw byte soup.</summary>
    public static readonly Gen<Case> Generated = Gen.Frequency(
        (3, Gen.Select(States, Gen.Bool, (state, backup) => new Case("generated", FileOf(state), backup))),
        (1, Gen.Select(Gen.Byte.Array[0, 300], Gen.Bool, (bytes, backup) => new Case("bytes", bytes, backup))));

    static readonly Dictionary<string, PreferenceValue> BackupState = new(StringComparer.Ordinal)
    {
        ["UserCash"] = PreferenceValue.Of(4321),
        ["totalLevels1"] = PreferenceValue.Of(6),
        ["Bus4Status"] = PreferenceValue.Of(1),
        ["Time"] = PreferenceValue.Of(17.5f),
    };

    static byte[] FileOf(Dictionary<string, PreferenceValue> state) => PreferenceFile.ToBytes(state);

    /// <summary>
    /// Runs <paramref name="count"/> cases of each generator, half generated and half mutated. Faults are counted,
    /// not thrown, so the figures are whole; the first is described in <see cref="Figures"/>' caller's message.
    /// </summary>
    public static Figures Run(int count, out string? firstFault, string? seed = null)
    {
        int accepted = 0, setAside = 0, failed = 0;
        var longest = TimeSpan.Zero;
        string? first = null;
        void One(Case c)
        {
            try
            {
                var (wasAccepted, took) = Check(c);
                if (wasAccepted) accepted++; else setAside++;
                if (took > longest) longest = took;
            }
            catch (Exception e)
            {
                failed++;
                first ??= $"{(e is FuzzFault ? "" : e.GetType().Name + ": ")}{e.Message} — {Describe(c)}";
            }
        }
        Generated.Sample(One, seed: seed, iter: count / 2, threads: 1);
        Mutated.Sample(One, seed: seed, iter: count - count / 2, threads: 1);
        firstFault = first;
        return new Figures(accepted + setAside + failed, accepted, setAside, failed, longest);
    }

    static string Describe(Case c) => $"{c.What} file of {c.Main.Length} bytes{(c.WithBackup ? " with a backup" : "")}: {Convert.ToBase64String(c.Main)}";

    public sealed class FuzzFault(string message) : Exception(message);

    /// <summary>Opens the case as a start-up would; true when the file was accepted, false when set aside.</summary>
    public static (bool Accepted, TimeSpan Took) Check(Case c)
    {
        using var box = new Sandbox();
        var main = Path.Combine(box.Data, PreferenceFile.FileName);
        File.WriteAllBytes(main, c.Main);
        byte[]? backupBytes = null;
        if (c.WithBackup)
        {
            backupBytes = PreferenceFile.ToBytes(BackupState);
            File.WriteAllBytes(main + ".bak", backupBytes);
        }
        var log = new GameLog();
        var sw = Stopwatch.StartNew();
        PreferenceStore store;
        try { store = new PreferenceStore(new PreferenceFile(box.Data, log), log); }
        catch (Exception e) { throw new FuzzFault($"start-up threw {e.GetType().Name}: {e.Message}"); }
        var took = sw.Elapsed;
        if (took > TimeSpan.FromSeconds(2)) throw new FuzzFault($"start-up took {took.TotalSeconds:F1} s");

        var warnings = log.Recent.Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToList();
        bool accepted = File.Exists(main);
        if (accepted)
        {
            if (warnings.Count != 0) throw new FuzzFault($"accepted with a warning: {warnings[0]}");
            // Accepted means read in full: the values written back give a file that reads as the same values.
            var values = new Dictionary<string, PreferenceValue>(store.Values, StringComparer.Ordinal);
            if (!SameValues(values, PreferenceFile.Parse(PreferenceFile.ToBytes(values))))
                throw new FuzzFault("an accepted file did not read back as the same values");
        }
        else
        {
            var aside = Directory.GetFiles(box.Data, PreferenceFile.FileName + ".damaged-*");
            if (aside.Length != 1) throw new FuzzFault($"the file is gone but {aside.Length} copies were set aside");
            if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(c.Main)) throw new FuzzFault("the copy set aside is not the file as it was");
            if (warnings.Count != 1) throw new FuzzFault($"set aside with {warnings.Count} warnings");
            var line = warnings[0];
            if (!line.Contains("is damaged (", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal) || line.Contains("   at ", StringComparison.Ordinal))
                throw new FuzzFault($"unclear warning: {line}");
            var expected = c.WithBackup ? BackupState : new Dictionary<string, PreferenceValue>();
            if (!SameValues(expected, store.Values)) throw new FuzzFault("set aside, but the store does not hold the backup's values");
            if (backupBytes is not null && !File.ReadAllBytes(main + ".bak").AsSpan().SequenceEqual(backupBytes))
                throw new FuzzFault("the backup was changed");
        }

        // The game goes on: a change saves, and the next start reads it.
        store.SetInt("UserCash", 77);
        store.Save();
        if (store.IsDirty) throw new FuzzFault("the save after start-up failed");
        if (new PreferenceStore(new PreferenceFile(box.Data, new GameLog())).GetInt("UserCash") != 77)
            throw new FuzzFault("the save after start-up did not read back");
        box.AssertNothingOutsideTouched();
        return (accepted, took);
    }

    static bool SameValues(IReadOnlyDictionary<string, PreferenceValue> a, IReadOnlyDictionary<string, PreferenceValue> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
        {
            if (!b.TryGetValue(k, out var w) || v.Kind != w.Kind || v.Int != w.Int) return false;
            if (BitConverter.SingleToInt32Bits(v.Float) != BitConverter.SingleToInt32Bits(w.Float)) return false;
        }
        return true;
    }

    /// <summary>A data folder inside a folder holding one other file: anything written outside the data folder shows.</summary>
    sealed class Sandbox : IDisposable
    {
        readonly string _root = Path.Combine(Path.GetTempPath(), "parkline-fuzz-" + Guid.NewGuid().ToString("N"));
        readonly string _neighbour;

        public Sandbox()
        {
            Data = Path.Combine(_root, "data");
            Directory.CreateDirectory(Data);
            _neighbour = Path.Combine(_root, "neighbour.txt");
            File.WriteAllText(_neighbour, "untouched");
        }

        public string Data { get; }

        public void AssertNothingOutsideTouched()
        {
            var entries = Directory.GetFileSystemEntries(_root).Order(StringComparer.Ordinal).ToArray();
            if (entries.Length != 2 || entries[0] != Data || entries[1] != _neighbour || File.ReadAllText(_neighbour) != "untouched")
                throw new FuzzFault($"something was written outside the data folder: {string.Join(", ", entries.Select(Path.GetFileName))}");
        }

        public void Dispose()
        {
            try { Directory.Delete(_root, recursive: true); }
            catch (IOException) { }
        }
    }
}
