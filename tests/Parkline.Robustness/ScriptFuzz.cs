using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using Parkline.Game.Content;

namespace Parkline.Robustness;

/// <summary>
/// Script files made from the real scripted sessions by mutation, and from the steps' own shapes: each must be read
/// as steps, or refused line by line with "script line N: ...", or as a whole with "cannot read the script ...";
/// never an exception, never a hang.
/// </summary>
public static partial class ScriptFuzz
{
    /// <summary>The scripted sessions of the repository (tests/scripts, docs/screenshots).</summary>
    public static string[] RealScripts(string repoRoot)
    {
        var files = Directory.GetFiles(Path.Combine(repoRoot, "tests", "scripts"), "*.txt")
            .Concat(Directory.GetFiles(Path.Combine(repoRoot, "docs", "screenshots"), "*.txt"))
            .OrderBy(f => f, StringComparer.Ordinal).ToArray();
        if (files.Length == 0) throw new InvalidOperationException("no scripted sessions found to mutate");
        return files.Select(File.ReadAllText).ToArray();
    }

    static readonly string[] Verbs =
    [
        "load", "frames", "seconds", "click", "press", "release", "key", "key-down", "key-up", "hold", "set-int",
        "set-float", "expect-int", "expect-float", "expect-range", "expect-text", "expect-active", "expect-fill",
        "expect-scene", "expect-timescale", "expect-log", "call", "dump", "log", "screenshot", "drive",
    ];

    /// <summary>Arguments as a script might hold them, and the numbers and bytes that break readers.</summary>
    static readonly string[] Tokens =
    [
        "0", "1", "-1", "3", "0.5", "-0.5", "84", "1e30", "-1e30", "1e-30", "NaN", "Infinity", "-Infinity", "2147483647",
        "-2147483648", "2147483648", "99999999999", "86400", "86401", "5000000", "5000001", "1,5", "0x10", "", "\"\"",
        "\"", "\"a b\"", "\"\\\"\"", "\\", "Level1", "Level10", "Level0", "Level11", "MainMenu", "TestTrack", "BusSelection",
        "ObjectiveDialogScript.OkButtonClicked", "PauseMenuScript.PauseButtonClicked", "GameplayScript.pausebuttonclicked",
        "Nope.Nope", ".", "a.", ".b", "OkButton", "Up", "Down", "Left", "W", "Escape", "E", "Q", "R", "NoSuchKey",
        "true", "false", "True", "UserCash", "SelectedBus", "totalLevels1", "BusSpeed", "3,30", "3,55", "0,0", "1e30,1",
        "NaN,0", "3,", ",3", "3;30", "out.txt", "sub/out.txt", "#", "# comment", "\t", "\u00e9", "\u4e2d", "\ud83d\ude8c",
        "\u200b", "\u00a0", "\ufeff", "\r",
    ];

    static readonly Gen<string> Token = Gen.OneOf(
        Gen.OneOf(Tokens),
        Gen.OneOf(Verbs),
        Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)),
        Gen.String[0, 12],
        Gen.Char.Array[0, 6].Select(cs => new string(cs)));

    /// <summary>A line built from a step's name and arguments of every kind.</summary>
    static readonly Gen<string> GeneratedLine =
        Gen.Select(Gen.OneOf(Verbs), Token.Array[0, 5], Gen.Int[0, 9],
            (verb, args, shape) => shape switch
            {
                0 => string.Join(' ', args),                             // no step name at all
                1 => "  " + verb + "\t" + string.Join("  ", args) + " ", // odd blanks
                _ => verb + (args.Length == 0 ? "" : " " + string.Join(' ', args)),
            });

    /// <summary>One edit of a script's text.</summary>
    public readonly record struct Edit(int Kind, int Where, int Other, string Token);

    static readonly Gen<Edit> AnEdit = Gen.Select(Gen.Int[0, 11], Gen.Int[0, 1 << 20], Gen.Int[0, 1 << 20], Gen.OneOf(Token, GeneratedLine),
        (k, w, o, t) => new Edit(k, w, o, t));

    /// <summary>Applies the edits to the script's lines: delete, repeat, swap, replace arguments, insert lines or characters, cut.</summary>
    public static string Mutate(string script, IReadOnlyList<Edit> edits)
    {
        var lines = script.Split('\n').ToList();
        foreach (var e in edits)
        {
            if (lines.Count == 0) lines.Add("");
            int at = e.Where % lines.Count, other = e.Other % lines.Count;
            var words = lines[at].Split(' ');
            switch (e.Kind)
            {
                case 0: lines.RemoveAt(at); break;
                case 1: lines.Insert(at, lines[at]); break;
                case 2: (lines[at], lines[other]) = (lines[other], lines[at]); break;
                case 3:
                case 4:
                case 5:
                    // Replace one word of the line (most often an argument).
                    words[Math.Min(words.Length - 1, 1 + e.Other % Math.Max(1, words.Length))] = e.Token;
                    lines[at] = string.Join(' ', words);
                    break;
                case 6: lines.Insert(at, e.Token); break;
                case 7:
                    {
                        var l = lines[at];
                        int c = l.Length == 0 ? 0 : e.Other % (l.Length + 1);
                        lines[at] = l[..c] + e.Token + l[c..];
                        break;
                    }
                case 8:
                    {
                        var l = lines[at];
                        lines[at] = l.Length == 0 ? l : l[..(e.Other % l.Length)];
                        break;
                    }
                case 9: lines[at] = string.Join(' ', words.Append(e.Token)); break;
                case 10: lines[at] = lines[at].Replace('"', e.Other % 2 == 0 ? '\'' : ' '); break;
                default: lines.RemoveRange(at, lines.Count - at); break;
            }
        }
        return string.Join('\n', lines);
    }

    /// <summary>A script: a real one mutated (most cases), or lines made from the steps' shapes.</summary>
    public static Gen<string> Scripts(string[] real) => Gen.Frequency(
        (3, Gen.Select(Gen.Int[0, real.Length - 1], AnEdit.Array[1, 2], (i, edits) => Mutate(real[i], edits))),
        (2, Gen.Select(Gen.Int[0, real.Length - 1], AnEdit.Array[1, 8], (i, edits) => Mutate(real[i], edits))),
        (1, GeneratedLine.Array[1, 20].Select(ls => string.Join('\n', ls))),
        (1, Gen.Int[0, real.Length - 1].Select(i => real[i])));

    /// <summary>Bytes of a script file: its text in UTF-8 with some bytes flipped, dropped or added (invalid UTF-8 among them).</summary>
    public static Gen<byte[]> FileBytes(string[] real) =>
        Gen.Select(Scripts(real), Gen.Select(Gen.Int[0, 3], Gen.Int[0, 1 << 20], Gen.Byte).Array[0, 4], Gen.Bool, (text, flips, bom) =>
        {
            var bytes = new List<byte>();
            if (bom) bytes.AddRange([0xEF, 0xBB, 0xBF]);
            bytes.AddRange(Encoding.UTF8.GetBytes(text));
            foreach (var (kind, where, b) in flips)
            {
                if (bytes.Count == 0) { bytes.Add(b); continue; }
                int at = where % bytes.Count;
                switch (kind)
                {
                    case 0: bytes[at] = b; break;
                    case 1: bytes.Insert(at, b); break;
                    case 2: bytes.RemoveAt(at); break;
                    default: bytes[at] = 0xFF; break;
                }
            }
            return bytes.ToArray();
        });

    [GeneratedRegex(@"^script line \d+: \S")]
    private static partial Regex LineError();

    /// <summary>What is wrong with how the reader took <paramref name="parsed"/>, or null when it was read or refused as it should be.</summary>
    static string? Judge(ScriptParseResult parsed, bool fromFile)
    {
        if (parsed.Ok) return parsed.Steps.Count >= 0 && parsed.Errors.Count == 0 ? null : "read with errors";
        if (parsed.Steps.Count != 0) return "refused yet with steps";
        foreach (var e in parsed.Errors)
        {
            if (string.IsNullOrWhiteSpace(e)) return "an empty error";
            if (e.Contains('\n')) return $"an error over several lines: {e}";
            bool clear = LineError().IsMatch(e) || (fromFile && e.StartsWith("cannot read the script ", StringComparison.Ordinal));
            if (!clear) return $"an unclear error: {e}";
        }
        return null;
    }

    /// <summary>
    /// Reads <paramref name="cases"/> generated scripts in-process, half as text and half as files in
    /// <paramref name="scratch"/>. A read that throws, takes over 5 s or refuses unclearly fails the case.
    /// </summary>
    public static FuzzReport Parse(string repoRoot, string scratch, long cases, string? seed = null)
    {
        GameScriptSteps.Register();
        var real = RealScripts(repoRoot);
        var report = new FuzzReport("script files, read in-process");
        var clock = Stopwatch.StartNew();
        Directory.CreateDirectory(scratch);
        long n = 0;
        Gen.Select(Gen.Bool, Scripts(real), FileBytes(real)).Sample((asFile, text, bytes) =>
        {
            string input = asFile ? Encoding.UTF8.GetString(bytes) : text;
            string? wrong;
            try
            {
                var read = Task.Run(() =>
                {
                    if (!asFile) return ScriptRunner.Parse(text);
                    var path = Path.Combine(scratch, $"case-{Interlocked.Increment(ref n)}.txt");
                    File.WriteAllBytes(path, bytes);
                    try { return ScriptRunner.ParseFile(path); }
                    finally { File.Delete(path); }
                });
                wrong = read.Wait(TimeSpan.FromSeconds(5)) ? Judge(read.Result, asFile) : "the read took over 5 s";
                if (wrong is null)
                {
                    if (read.Result.Ok) report.Accept();
                    else report.Refuse();
                    return;
                }
            }
            catch (AggregateException e) { wrong = $"threw {e.InnerException?.GetType().Name}: {e.InnerException?.Message}"; }
            report.Fail(wrong, input);
        }, iter: cases, seed: seed);
        report.Elapsed = clock.Elapsed;
        return report;
    }

    static bool IsClearRefusal(string line) =>
        LineError().IsMatch(line) || line.StartsWith("cannot read the script ", StringComparison.Ordinal)
        || line.StartsWith("parkline: ", StringComparison.Ordinal) || line == "Try 'parkline --help'.";

    /// <summary>
    /// Plays <paramref name="cases"/> generated scripts through the real executable, headless, each in a folder of its
    /// own. A run still going after <paramref name="limit"/> is sent SIGTERM and must end within 10 s; a trace, a
    /// crash, an unclear refusal or a file written outside its folder fails the case.
    /// </summary>
    public static FuzzReport Processes(string repoRoot, string scratch, long cases, TimeSpan limit, string? seed = null, int threads = 4)
    {
        var real = RealScripts(repoRoot);
        var report = new FuzzReport("script files, played by the game");
        var clock = Stopwatch.StartNew();
        var emptyHome = Path.Combine(scratch, "home");
        Directory.CreateDirectory(emptyHome);
        var scriptsBefore = Snapshot(Path.Combine(repoRoot, "tests", "scripts"));
        long n = 0;
        FileBytes(real).Sample(bytes =>
        {
            var folder = Path.Combine(scratch, $"run-{Interlocked.Increment(ref n)}");
            Directory.CreateDirectory(folder);
            var script = Path.Combine(folder, "session.txt");
            File.WriteAllBytes(script, bytes);
            var run = GameRun.Start(["--headless", "--script", script, "--data-dir", folder], folder, emptyHome, display: null, limit);
            report.Ended(run.ExitCode, run.NeededSignal);
            var wrong = run.WhatIsWrong(IsClearRefusal) ?? Outside(emptyHome);
            if (wrong is null)
            {
                if (run.ExitCode == 2) report.Refuse();
                else report.Accept();
                Directory.Delete(folder, recursive: true);
            }
            else report.Fail(wrong, Encoding.UTF8.GetString(bytes));
        }, iter: cases, seed: seed, threads: threads);
        if (Snapshot(Path.Combine(repoRoot, "tests", "scripts")) != scriptsBefore) report.Fail("tests/scripts changed", "");
        report.Elapsed = clock.Elapsed;
        return report;
    }

    /// <summary>Why the folder that stands for the user's home is not empty, or null.</summary>
    internal static string? Outside(string emptyHome) =>
        Directory.EnumerateFileSystemEntries(emptyHome, "*", SearchOption.AllDirectories).FirstOrDefault() is { } written
            ? $"wrote {written} outside its data folder" : null;

    internal static string Snapshot(string folder) =>
        string.Join('\n', Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => f + " " + (File.Exists(f) ? new FileInfo(f).Length + " " + File.GetLastWriteTimeUtc(f).Ticks : "dir")));
}
