using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using Parkline.Game.Content;
using Parkline.Platform;
using Parkline.Platform.Replay;
using Parkline.Platform.SceneGraph;
using Parkline.Platform.Storage;
using Parkline.Platform.Time;

namespace Parkline.Robustness;

/// <summary>
/// Replay files from generators and from mutations of real replays (recorded here from the repository's level
/// sessions): cut short, bytes flipped, another format version, foreign files, files over the size cap, bytes changed
/// under a checksum made good again, a changed level fingerprint, edited fields, and real headers with generated
/// frames. Each must be refused before its first frame with one clear line, or played whole; never an exception,
/// never a failing handler, never a hang, never a NaN position, never a file written outside the data folder.
/// </summary>
public static partial class ReplayFileFuzz
{
    /// <summary>A real replay: what was played, and its bytes.</summary>
    public sealed record Source(string Name, byte[] Bytes);

    /// <summary>
    /// One case: the file's bytes (or, for a file over the cap, its length, written sparse after the bytes), and how it
    /// must end: <see cref="MustRefuse"/> with a message holding <see cref="Expect"/> when given.
    /// </summary>
    public sealed record Case(string Kind, byte[] Bytes, bool MustRefuse, string? Expect = null, long SparseLength = 0)
    {
        public override string ToString() =>
            $"{Kind} file of {(SparseLength > 0 ? SparseLength : Bytes.Length)} bytes{(MustRefuse ? " (must be refused)" : "")}: "
            + (Bytes.Length <= 3000 ? Convert.ToBase64String(Bytes) : $"sha256 {Convert.ToHexString(SHA256.HashData(Bytes))[..16]}");
    }

    // ---- real replays -------------------------------------------------------------------------

    /// <summary>Short runs first; the level sessions follow, cut where they would leave the level.</summary>
    static readonly (string Name, int Mode)[] Sessions =
    [
        ("level1-bus-stop", 1), ("level3-fine", 2), ("level5-traffic", 3), ("level6-harbour-ferry", 1),
        ("level7-stunt-park", 2), ("level10-grand-tour", 3),
    ];

    const string UpTheRoad = "set-int SelectedMode 2\nload Level1\nframes 1\nclick ObjectiveDialogScript.OkButtonClicked\nhold Up 1.5\ndrive 3,30";

    /// <summary>
    /// Records the real replays the mutations start from: a short drive up level 1's road, and when
    /// <paramref name="sessions"/> is above 0, that many of the level sessions in tests/scripts.
    /// </summary>
    public static Source[] Record(string repoRoot, int sessions)
    {
        GameScriptSteps.Register();
        var list = new List<Source> { RecordOne("level 1, up the road", UpTheRoad) };
        foreach (var (name, mode) in Sessions.Take(sessions))
        {
            var path = Path.Combine(repoRoot, "tests", "scripts", name + ".txt");
            list.Add(RecordOne($"{name} in mode {mode}", LevelRun(File.ReadAllLines(path), mode)));
        }
        return [.. list];
    }

    /// <summary>The session in <paramref name="mode"/>, up to the step that would leave the level.</summary>
    static string LevelRun(string[] lines, int mode)
    {
        var kept = new List<string> { $"set-int SelectedMode {mode}" };
        foreach (var line in lines)
        {
            if (line.Contains("NextButtonClicked", StringComparison.Ordinal) || line.StartsWith("expect-scene", StringComparison.Ordinal)) break;
            if (line.StartsWith("set-int SelectedMode", StringComparison.Ordinal)) continue;
            kept.Add(PerMode().Replace(line, m => m.Groups[1].Value + mode));
        }
        return string.Join('\n', kept);
    }

    [GeneratedRegex(@"\b(totalLevels|CurrentLevel)[123]\b")]
    private static partial Regex PerMode();

    static Source RecordOne(string name, string script)
    {
        Soak.ResetClassWideValues();
        using var host = new HeadlessHost(GameBuild.Register, new HostOptions { Ads = AdsStandIn.Disabled() });
        new ScriptRunner { Echo = false }.Run(host, script, TextWriter.Null);
        host.Engine.Recorder.End();
        var replay = host.Engine.Recorder.Last ?? throw new InvalidOperationException($"{name} left no replay");
        return new Source(name, replay.ToBytes());
    }

    // ---- mutations ----------------------------------------------------------------------------

    const int MagicAndVersion = 10;
    const int HashBytes = 32;

    /// <summary>The bytes with their checksum made good again, so what lies under it is what gets tested.</summary>
    public static byte[] Resealed(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        if (copy.Length >= HashBytes) SHA256.HashData(copy.AsSpan(0, copy.Length - HashBytes), copy.AsSpan(copy.Length - HashBytes));
        return copy;
    }

    static byte[] Flip(byte[] bytes, (int At, int Mask)[] flips, int from, int to)
    {
        var copy = (byte[])bytes.Clone();
        int span = Math.Max(1, to - from);
        foreach (var (at, mask) in flips) copy[from + at % span] ^= (byte)mask;
        return copy;
    }

    static readonly Gen<(int, int)[]> Flips = Gen.Select(Gen.Int[0, 1 << 24], Gen.Int[1, 255]).Array[1, 6];

    static Gen<Case> Truncated(Source[] s) => Gen.Select(Gen.Int[0, s.Length - 1], Gen.Double[0, 1], Gen.Int[0, 40], (i, at, tail) =>
    {
        var b = s[i].Bytes;
        // Anywhere, and often just short of whole (the last bytes of the checksum lost).
        int n = tail < 8 ? b.Length - 1 - tail : (int)(at * (b.Length - 1));
        return new Case("truncated", b[..Math.Max(0, n)], MustRefuse: true);
    });

    static Gen<Case> Flipped(Source[] s) => Gen.Select(Gen.Int[0, s.Length - 1], Flips, (i, flips) =>
    {
        var b = s[i].Bytes;
        var bad = Flip(b, flips, 0, b.Length);
        // Two flips of the same byte may cancel out: then it is the good file, and it must play.
        return new Case("flipped", bad, MustRefuse: !bad.AsSpan().SequenceEqual(b));
    });

    static Gen<Case> WrongVersion(Source[] s) => Gen.Select(Gen.Int[0, s.Length - 1],
        Gen.OneOf(Gen.Const(0), Gen.Const(2), Gen.Const(3), Gen.Const(255), Gen.Const(256), Gen.Const(65535), Gen.Int[2, 65535]), Gen.Bool,
        (i, version, reseal) =>
        {
            var bad = (byte[])s[i].Bytes.Clone();
            BinaryPrimitives.WriteUInt16LittleEndian(bad.AsSpan(8), (ushort)version);
            if (reseal) bad = Resealed(bad);
            return new Case("wrong version", bad, MustRefuse: true,
                version == 0 ? "has an unknown replay format 0" : $"was made by a newer version of the game (replay format {version};");
        });

    static readonly string[] ForeignTexts =
    [
        "", "{\"UserCash\": 500}", "load Level1\nframes 10\n", "PKLREPL", "PKLREPLX\u0001\u0000", "pklreply\u0001\u0000",
        "\u00ef\u00bb\u00bfPKLREPLY", "#!/bin/sh\nrm -rf /\n", "<?xml version=\"1.0\"?><replay/>", new string('\0', 64),
    ];

    static Gen<Case> Foreign(Source[] s) => Gen.Frequency(
        (2, Gen.OneOf(ForeignTexts).Select(t => new Case("foreign text", Encoding.UTF8.GetBytes(t), MustRefuse: true, "is not a Parkline replay"))),
        (2, Gen.Byte.Array[0, 400].Select(b => new Case("foreign bytes", b, MustRefuse: true))),
        (1, Gen.Select(Gen.Int[0, s.Length - 1], Gen.Int[1, 8], (i, n) =>
            new Case("foreign, the start cut away", s[i].Bytes[n..], MustRefuse: true, "is not a Parkline replay"))),
        (1, Gen.Select(Gen.OneOf(GameKeys), Gen.Int).Array[0, 8].Select(values =>
        {
            // The shape of the game's own save file.
            var ints = string.Join(", ", values.DistinctBy(p => p.Item1).Select(p => $"\"{p.Item1}\": {p.Item2}"));
            var text = $"{{\"format\": \"parkline-preferences\", \"version\": 1, \"ints\": {{{ints}}}, \"floats\": {{}}}}";
            return new Case("a save file", Encoding.UTF8.GetBytes(text), MustRefuse: true, "is not a Parkline replay");
        })),
        // The magic and a good version, then anything, with a checksum made good.
        (2, Gen.Byte.Array[0, 300].Select(junk =>
        {
            var b = new byte[MagicAndVersion + junk.Length + HashBytes];
            "PKLREPLY"u8.CopyTo(b);
            b[8] = 1;
            junk.CopyTo(b, MagicAndVersion);
            return new Case("replay header, then junk", Resealed(b), MustRefuse: true, "is damaged");
        })));

    static Gen<Case> Huge(Source[] s) => Gen.Select(Gen.Int[0, s.Length - 1], Gen.Long[1, 1L << 30], Gen.Int[0, 2],
        (i, over, which) => new Case("huge", s[i].Bytes, MustRefuse: true, "more than the",
            SparseLength: ReplayFile.MaxBytes + (which == 0 ? 1 : which == 1 ? over : 4096)));

    /// <summary>Bytes flipped, dropped, inserted or doubled under a checksum made good again.</summary>
    static Gen<Case> Resealed(Source[] s) => Gen.Select(Gen.Int[0, s.Length - 1], Gen.Int[0, 3], Flips, Gen.Byte.Array[1, 16],
        (i, how, flips, insert) =>
        {
            var b = s[i].Bytes;
            int body = b.Length - HashBytes;
            int at = MagicAndVersion + flips[0].Item1 % (body - MagicAndVersion);
            byte[] bad = how switch
            {
                0 or 1 => Flip(b, flips, MagicAndVersion, body),
                2 => [.. b.AsSpan(0, at), .. b.AsSpan(Math.Min(body, at + insert.Length))],
                _ => [.. b.AsSpan(0, at), .. insert, .. b.AsSpan(at)],
            };
            return new Case(how < 2 ? "changed under a good checksum" : how == 2 ? "bytes lost under a good checksum" : "bytes added under a good checksum",
                Resealed(bad), MustRefuse: false);
        });

    /// <summary>The file's fingerprint of its level changed: the level built here no longer matches, so it cannot play.</summary>
    static Gen<Case> Fingerprint(Source[] s) => Gen.Select(Gen.Int[0, s.Length - 1], Gen.Int[0, 5], Gen.Int[0, 63], Gen.Char["0123456789abcdef"],
        (i, how, at, c) =>
        {
            var r = ReplayFile.Parse(s[i].Bytes);
            var h = r.ContentHash;
            r.ContentHash = how switch
            {
                0 => h[..at] + (h[at] == c ? (c == '0' ? '1' : '0') : c) + h[(at + 1)..],
                1 => new string('0', h.Length),
                2 => "",
                3 => h[..at],
                4 => h.Any(char.IsAsciiLetterLower) ? h.ToUpperInvariant() : h + "0",
                _ => ReplayFile.Parse(s[(i + 1) % s.Length].Bytes) is { } other && other.Scene != r.Scene ? other.ContentHash : h + "00",
            };
            return new Case("changed level fingerprint", r.ToBytes(), MustRefuse: true, $"was recorded on a different version of {r.Scene}");
        });

    static readonly Gen<float> OddFloat = Gen.OneOf(
        Gen.OneOf(Gen.Const(0f), Gen.Const(-0f), Gen.Const(-1f), Gen.Const(1f), Gen.Const(0.02f), Gen.Const(1f / 60f), Gen.Const(0.5f),
            Gen.Const(2f), Gen.Const(10f), Gen.Const(100f), Gen.Const(1e6f), Gen.Const(1e30f), Gen.Const(float.MaxValue), Gen.Const(-1e30f),
            Gen.Const(float.Epsilon), Gen.Const(float.NaN), Gen.Const(float.PositiveInfinity), Gen.Const(float.NegativeInfinity)),
        Gen.Float);

    static readonly Gen<double> OddDouble = Gen.OneOf(
        Gen.OneOf(Gen.Const(0d), Gen.Const(-1d), Gen.Const(1d), Gen.Const(60d), Gen.Const(1e7d), Gen.Const(1e15d), Gen.Const(1e300d),
            Gen.Const(-1e300d), Gen.Const(double.NaN), Gen.Const(double.PositiveInfinity)),
        Gen.Double);

    static readonly Gen<int> OddInt = Gen.OneOf(
        Gen.OneOf(Gen.Const(0), Gen.Const(-1), Gen.Const(1), Gen.Const(2), Gen.Const(7), Gen.Const(99), Gen.Const(int.MaxValue), Gen.Const(int.MinValue)),
        Gen.Int[-10, 10], Gen.Int);

    static readonly string[] OddTexts =
    [
        "", " ", "0", "1", "-1", "2", "99", "NaN", "1e30", "2147483648", "x", "Level1", "Level0", "Level11", "MainMenu", "Level 1",
        "level1", "TestTrack", "Environment Selection", "\u00e9", "\ud83d\ude8c", "\u0000", "..", "../../escape", "/etc/passwd",
        new string('a', 300),
    ];

    static readonly Gen<string> OddText = Gen.OneOf(Gen.OneOf(OddTexts), Gen.String[0, 10]);

    static readonly string[] GameKeys =
    [
        "SelectedMode", "SelectedBus", "Controls", "UserCash", "totalLevels1", "totalLevels2", "totalLevels3", "CurrentLevel1",
        "CurrentLevel2", "CurrentLevel3", "Bus2Status", "Bus5Status", "settings.units", "settings.camera", "settings.bind.Accelerate",
        "settings.volume.music", "settings.hud", "Music", "Sound",
    ];

    /// <summary>One field of the file set to an odd value (through the file's own writer, so the checksum is good).</summary>
    static Gen<Case> Edited(Source[] s) => Gen.Select(Gen.Int[0, s.Length - 1], Gen.Int[0, 21], Gen.Select(OddFloat, OddDouble, OddInt, OddText),
        Gen.Int[0, 1 << 20], (i, field, odd, where) =>
        {
            var (f, d, n, text) = odd;
            var r = ReplayFile.Parse(s[i].Bytes);
            string what;
            switch (field)
            {
                case 0: r.TimeScale = f; what = "time scale"; break;
                case 1: r.MaxFrameTime = f; what = "longest frame"; break;
                case 2: r.FixedStep = f; what = "physics step"; break;
                case 3: r.ClockTime = d; what = "clock"; break;
                case 4: r.ClockFixedTime = d; what = "physics clock"; break;
                case 5: r.ClockUnscaledTime = d; what = "unscaled clock"; break;
                case 6: r.ClockFrameCount = n; what = "frame number"; break;
                case 7: r.Outcome = (ReplayOutcome)(byte)(n & 3); r.OutcomeTime = f; what = "outcome"; break;
                case 8: r.Scene = text; what = "scene"; break;
                case 9: r.GameVersion = text; what = "game version"; break;
                case 10:
                    {
                        var key = GameKeys[where % GameKeys.Length];
                        r.Prefs.RemoveAll(p => p.Key == key);
                        r.Prefs.Add(new(key, where % 3 == 0 ? PreferenceValue.Of(f) : PreferenceValue.Of(n)));
                        what = "stored value " + key;
                        break;
                    }
                case 11:
                    r.Prefs.Add(new(text, where % 2 == 0 ? PreferenceValue.Of(n) : PreferenceValue.Of(f)));
                    what = "stored value added";
                    break;
                case 12:
                    if (r.Prefs.Count > 0) r.Prefs.RemoveAt(where % r.Prefs.Count);
                    what = "stored value dropped";
                    break;
                case 13:
                    if (r.Settings.Count > 0) r.Settings[where % r.Settings.Count] = new(r.Settings[where % r.Settings.Count].Key, text);
                    what = "setting";
                    break;
                case 14:
                    if (where % 2 == 0 || r.Settings.Count == 0) r.Settings.Add(new(text, "1"));
                    else r.Settings.RemoveAt(where % r.Settings.Count);
                    what = "setting added or dropped";
                    break;
                case 15:
                    if (r.Strings.Count > 0) r.Strings[where % r.Strings.Count] = text;
                    what = "name";
                    break;
                case 16:
                    if (r.Strings.Count > 0 && where % 2 == 0) r.Strings.RemoveAt(r.Strings.Count - 1);
                    else r.Strings.Add(text);
                    what = "name added or dropped";
                    break;
                case 17:
                    r.FrameCount = where % 3 == 0 ? n : Math.Max(0, r.FrameCount + (where % 2 == 0 ? -1 : 1) * (1 + where % 50));
                    what = "frame count";
                    break;
                case 18:
                    {
                        // The frames cut at a frame's end (a shorter run) or anywhere.
                        int frames = where % Math.Max(1, r.FrameCount + 1);
                        int length = where % 2 == 0 ? FrameEnd(r, frames) : where % (r.FramesLength + 1);
                        r.FramesLength = length;
                        r.FrameCount = frames;
                        what = "frames cut";
                        break;
                    }
                case 19:
                    {
                        // Another replay's frames under this one's start.
                        var other = ReplayFile.Parse(s[(i + 1 + where) % s.Length].Bytes);
                        r.Frames = other.Frames;
                        r.FramesLength = other.FramesLength;
                        r.FrameCount = other.FrameCount;
                        r.Strings.Clear();
                        r.Strings.AddRange(other.Strings);
                        what = "another run's frames";
                        break;
                    }
                case 20:
                    {
                        // One number in the frames set to an odd float, where a frame time, an axis or a position may be.
                        var frames = r.Frames[..r.FramesLength];
                        if (frames.Length >= 4) BinaryPrimitives.WriteSingleLittleEndian(frames.AsSpan(where % (frames.Length - 3)), f);
                        r.Frames = frames;
                        what = "a number in the frames";
                        break;
                    }
                default:
                    {
                        var frames = r.Frames[..r.FramesLength];
                        if (frames.Length >= 2) BinaryPrimitives.WriteUInt16LittleEndian(frames.AsSpan(where % (frames.Length - 1)), (ushort)n);
                        r.Frames = frames;
                        what = "a count or name in the frames";
                        break;
                    }
            }
            return new Case("edited: " + what, r.ToBytes(), MustRefuse: false);
        });

    /// <summary>Where frame <paramref name="frames"/> starts in the stream (the end, past the last), walked frame by frame.</summary>
    static int FrameEnd(ReplayFile r, int frames)
    {
        var d = r.Frames.AsSpan(0, r.FramesLength);
        int p = 0;
        int Count(ReadOnlySpan<byte> d, ref int p)
        {
            int n = BinaryPrimitives.ReadUInt16LittleEndian(d[p..]);
            p += 2;
            return n;
        }
        for (int f = 0; f < frames; f++)
        {
            p += 4;
            int commands = Count(d, ref p);
            p += commands * 4;
            for (int set = 0; set < 3; set++)
            {
                int keys = Count(d, ref p);
                p += keys * 2;
            }
            int axes = Count(d, ref p);
            p += axes * 6 + 9 * 4;
            int pointers = Count(d, ref p);
            p += pointers * 13 + 4;
            p += d[p] == 1 ? 1 + 8 * 4 : 1;
        }
        return p;
    }

    // ---- generated frames ---------------------------------------------------------------------

    static readonly string[] KeyNames =
    [
        "Up", "Down", "Left", "Right", "W", "A", "S", "D", "E", "Q", "R", "F", "N", "M", "C", "H", "P", "Space", "Enter", "Escape",
        "Tab", "LeftShift", "RightShift", "LeftControl", "Backspace", "F1", "F2", "F12", "Alpha1", "Alpha2", "Mouse0", "Mouse1",
        "Gamepad.A", "Gamepad.B", "Gamepad.Start",
    ];

    static readonly string[] AxisNames = ["Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel", "Steer", "Throttle", "Brake"];

    static readonly (string Name, string Payload)[] Commands =
    [
        ("call", "GameplayScript.pausebuttonclicked"), ("call", "PauseMenuScript.PauseButtonClicked"), ("call", "PauseMenuScript.ResumeButtonClicked"),
        ("call", "ObjectiveDialogScript.OkButtonClicked"), ("call", "GameplayScript.RestartButtonClicked"), ("call", "Nope.Nope"), ("call", "."),
        ("call", "GameplayScript."), ("call", ""), ("set-int", "UserCash 500"), ("set-int", "SelectedBus 99"), ("set-int", "UserCash x"),
        ("set-int", "UserCash 99999999999"), ("set-int", "nospace"), ("set-float", "Time NaN"), ("set-float", "Time 1e30"), ("drive", "3,30"),
        ("drive", "NaN,0"), ("drive", "1e30,1e30"), ("drive", ""), ("drive", "x"), ("drive-stop", ""), ("drive-stop", "junk"),
    ];

    /// <summary>One frame's input as numbers, written out by <see cref="Encode"/>.</summary>
    public sealed record FrameInput(float Dt, int[] Commands, int[] Held, int[] Down, int[] Up, (int Name, float Value)[] Axes,
        float[] Pointer, (int Id, byte Kind, float X, float Y)[] Pointers, float Banner, float[]? Pose);

    static readonly Gen<float> FrameTime = Gen.Frequency(
        (12, Gen.OneOf(Gen.Const(1f / 60f), Gen.Const(1f / 30f))),
        (2, Gen.Float[0f, 0.25f]),
        (1, Gen.OneOf(Gen.Const(0f), Gen.Const(1f), Gen.Const(10f), Gen.Const(1e30f), Gen.Const(float.Epsilon))));

    /// <summary>Odd numbers that a frame may hold and still be read: every one finite.</summary>
    static readonly Gen<float> OddFinite = OddFloat.Where(float.IsFinite);

    /// <summary>
    /// One frame's input. <paramref name="wild"/> frames may hold what no frame may (a NaN, an unknown pointer event),
    /// so the file is refused; the others hold only what reads, odd as it may be, so it plays.
    /// </summary>
    static Gen<FrameInput> Frame(int names, bool wild = false)
    {
        var odd = wild ? OddFloat : OddFinite;
        var axis = Gen.Frequency((8, Gen.Float[-1f, 1f]), (1, Gen.OneOf(Gen.Const(-1f), Gen.Const(1f), Gen.Const(0f))), (1, odd));
        var screen = Gen.Frequency((8, Gen.Float[0f, 1280f]), (1, Gen.Float[-2000f, 4000f]), (1, odd));
        return Gen.Select(
        Gen.Select(FrameTime, Gen.Int[0, Commands.Length - 1].Array[0, 1], Gen.Int[0, names - 1].Array[0, 3], Gen.Int[0, names - 1].Array[0, 2]),
        Gen.Select(Gen.Int[0, names - 1].Array[0, 2], Gen.Select(Gen.Int[0, names - 1], axis).Array[0, 2], screen.Array[9]),
        Gen.Select(Gen.Int[-2, 4], Gen.Byte[0, (byte)(wild ? 3 : 2)], screen, screen).Array[0, 2],
        Gen.Select(Gen.Frequency((9, Gen.Const(0f)), (1, odd)), Gen.Bool, odd.Array[8]),
        (a, b, pointers, c) =>
        {
            var (dt, commands, held, down) = a;
            var (up, axes, pointer) = b;
            var (banner, posed, pose) = c;
            // Mostly a sensible screen: the pointer and hover on it, the size of a window.
            if (pointer[7] is < 1f or > 8000f) pointer[7] = 1280f;
            if (pointer[8] is < 1f or > 8000f) pointer[8] = 720f;
            return new FrameInput(dt, commands, held, down, up, axes, pointer, pointers, banner, posed ? pose : null);
        });
    }

    /// <summary>The frames as the replay's frame stream holds them; command indices count from <paramref name="firstCommand"/>.</summary>
    public static byte[] Encode(IReadOnlyList<FrameInput> frames, int firstCommand)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        foreach (var f in frames)
        {
            w.Write(f.Dt);
            w.Write((ushort)f.Commands.Length);
            foreach (var c in f.Commands)
            {
                w.Write((ushort)(firstCommand + 2 * c));
                w.Write((ushort)(firstCommand + 2 * c + 1));
            }
            foreach (var set in new[] { f.Held, f.Down, f.Up })
            {
                w.Write((ushort)set.Length);
                foreach (var k in set) w.Write((ushort)k);
            }
            w.Write((ushort)f.Axes.Length);
            foreach (var (name, value) in f.Axes)
            {
                w.Write((ushort)name);
                w.Write(value);
            }
            foreach (var v in f.Pointer) w.Write(v);
            w.Write((ushort)f.Pointers.Length);
            foreach (var (id, kind, x, y) in f.Pointers)
            {
                w.Write(id);
                w.Write(kind);
                w.Write(x);
                w.Write(y);
            }
            w.Write(f.Banner);
            w.Write((byte)(f.Pose is null ? 0 : 1));
            if (f.Pose is { } p) foreach (var v in p) w.Write(v);
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A real replay's start (its level, values, settings and clock) with generated frames of input.</summary>
    static Gen<Case> GeneratedFrames(Source[] s)
    {
        int names = KeyNames.Length + AxisNames.Length + 2;
        var frames = Gen.Frequency(
            (6, Frame(names).Array[0, 400]),
            (1, Gen.Select(Frame(names).Array[0, 200], Frame(names, wild: true), Frame(names).Array[0, 200], (a, bad, b) => (FrameInput[])[.. a, bad, .. b])));
        return Gen.Select(Gen.Int[0, s.Length - 1], frames, Gen.Int[0, 4], (i, frames, repeat) =>
        {
            var r = ReplayFile.Parse(s[i].Bytes);
            r.Strings.Clear();
            r.Strings.AddRange(KeyNames);
            r.Strings.AddRange(AxisNames);
            r.Strings.Add("NoSuchKey");
            r.Strings.Add("");
            int firstCommand = r.Strings.Count;
            foreach (var (name, payload) in Commands)
            {
                r.Strings.Add(name);
                r.Strings.Add(payload);
            }
            // Now and then the same stretch again and again: a long held input.
            var all = Enumerable.Repeat(frames, repeat == 4 ? 8 : 1).SelectMany(f => f).ToArray();
            r.Frames = Encode(all, firstCommand);
            r.FramesLength = r.Frames.Length;
            r.FrameCount = all.Length;
            return new Case("generated frames", r.ToBytes(), MustRefuse: false);
        });
    }

    /// <summary>A whole file from nothing: any scene and values, any clock, a few generated frames.</summary>
    static readonly Gen<Case> Generated = Gen.Select(
        Gen.Select(Gen.OneOf(Gen.OneOf(OddTexts), Gen.Int[1, 10].Select(n => "Level" + n)), OddText, OddFloat, OddDouble),
        Gen.Select(Gen.Select(OddText, OddInt).Array[0, 4], Gen.Select(OddText, OddText).Array[0, 3]),
        Gen.Frequency((3, Frame(KeyNames.Length).Array[0, 30]), (1, Frame(KeyNames.Length, wild: true).Array[0, 30])), Gen.Bool,
        (head, values, frames, realClock) =>
        {
            var (scene, hash, scale, clock) = head;
            var r = new ReplayFile
            {
                GameVersion = ReplayRecorder.GameVersion,
                Scene = scene,
                ContentHash = hash,
                FixedStep = GameTime.DefaultFixedDeltaTime,
                MaxFrameTime = realClock ? 0.1f : scale,
                TimeScale = realClock ? 1f : scale,
                ClockTime = realClock ? 0 : clock,
                ClockFixedTime = 0,
                ClockUnscaledTime = realClock ? 0 : clock,
            };
            foreach (var (k, v) in values.Item1) r.Prefs.Add(new(k, PreferenceValue.Of(v)));
            foreach (var (k, v) in values.Item2) r.Settings.Add(new(k, v));
            r.Strings.AddRange(KeyNames);
            int firstCommand = r.Strings.Count;
            foreach (var (name, payload) in Commands)
            {
                r.Strings.Add(name);
                r.Strings.Add(payload);
            }
            r.Frames = Encode(frames, firstCommand);
            r.FramesLength = r.Frames.Length;
            r.FrameCount = frames.Length;
            return new Case("generated", r.ToBytes(), MustRefuse: false);
        });

    /// <summary>Every kind of case, in the shares the runner plays them.</summary>
    public static Gen<Case> Cases(Source[] s) => Gen.Frequency(
        (3, Gen.Int[0, s.Length - 1].Select(i => new Case("real", s[i].Bytes, MustRefuse: false))),
        (8, Truncated(s)),
        (8, Flipped(s)),
        (4, WrongVersion(s)),
        (6, Foreign(s)),
        (2, Huge(s)),
        (12, Resealed(s)),
        (6, Fingerprint(s)),
        (20, Edited(s)),
        (10, GeneratedFrames(s)),
        (4, Generated));

    // ---- judging ------------------------------------------------------------------------------

    [GeneratedRegex(@"^\s+at \S.*\)", RegexOptions.Multiline)]
    private static partial Regex StackFrame();

    /// <summary>How a refusal after the file's name may begin: the reader's and the player's reasons.</summary>
    static readonly string[] Reasons = ["is ", "was ", "has ", "plays ", "needs ", "uses "];

    /// <summary>What is wrong with <paramref name="message"/> as the refusal of <paramref name="c"/> read from <paramref name="path"/>, or null.</summary>
    static string? JudgeRefusal(Case c, string path, string message)
    {
        if (string.IsNullOrWhiteSpace(message) || message.Contains('\n')) return $"an unclear refusal: {message}";
        if (message.Contains("Exception", StringComparison.Ordinal) || StackFrame().IsMatch(message)) return $"a refusal with a trace: {message}";
        var lead = $"the replay {path} ";
        if (!message.StartsWith(lead, StringComparison.Ordinal) || !Reasons.Any(r => message.AsSpan(lead.Length).StartsWith(r, StringComparison.Ordinal)))
            return $"a refusal that does not say what is wrong with the file: {message}";
        if (c.Expect is { } expect && !message.Contains(expect, StringComparison.Ordinal)) return $"refused, but not as \"{expect}\": {message}";
        return null;
    }

    /// <summary>How one case ended in-process: what is wrong (or null), whether it played, how many frames, and whether it hung.</summary>
    public readonly record struct Verdict(string? Wrong, bool Played, int Frames, bool Hung);

    /// <summary>
    /// Plays <paramref name="cases"/> generated cases in-process, one after another (the game keeps class-wide values,
    /// so no two play at once), each from a data folder of its own. A case that runs over <paramref name="limit"/>
    /// is a hang: it fails, and the run stops there, as the engine it hangs in cannot be taken back.
    /// </summary>
    public static FuzzReport Run(Source[] sources, string scratch, long cases, TimeSpan limit, string? seed = null,
        SortedDictionary<string, (int Played, int Refused, int Failed)>? byKind = null)
    {
        var report = new FuzzReport("replay files, played in-process");
        var clock = Stopwatch.StartNew();
        bool hung = false;
        long n = 0;
        Cases(sources).Sample(c =>
        {
            if (hung) return;
            var v = Timed(c, Path.Combine(scratch, $"case-{++n}"), limit);
            hung = v.Hung;
            if (v.Wrong is not null) report.Fail(v.Wrong, c.ToString());
            else if (v.Played) report.Accept();
            else report.Refuse();
            if (byKind is not null)
            {
                var kind = c.Kind.Split(':')[0];
                var (p, r, f) = byKind.GetValueOrDefault(kind);
                byKind[kind] = v.Wrong is not null ? (p, r, f + 1) : v.Played ? (p + 1, r, f) : (p, r + 1, f);
            }
        }, iter: cases, seed: seed, threads: 1);
        report.Elapsed = clock.Elapsed;
        return report;
    }

    /// <summary>The case played in-process on a thread of its own, given <paramref name="limit"/> to end.</summary>
    public static Verdict Timed(Case c, string folder, TimeSpan limit)
    {
        var run = Task.Factory.StartNew(() => PlayInProcess(c, folder), TaskCreationOptions.LongRunning);
        try
        {
            if (!run.Wait(limit)) return new Verdict($"still going after {limit.TotalSeconds:0} s (the run stops here)", false, 0, Hung: true);
        }
        catch (AggregateException e) when (e.InnerException is { } inner)
        {
            var at = inner.StackTrace?.Split('\n').FirstOrDefault()?.Trim();
            return new Verdict($"threw {inner.GetType().Name}: {inner.Message} {at}", false, 0, false);
        }
        return run.Result;
    }

    /// <summary>Opens and plays the case as the game's --replay does, from a data folder inside <paramref name="folder"/>.</summary>
    public static Verdict PlayInProcess(Case c, string folder)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var neighbour = Path.Combine(folder, "neighbour.txt");
        File.WriteAllText(neighbour, "untouched");
        var path = Path.Combine(data, "run" + ReplayFile.Extension);
        Write(c, path);
        try
        {
            var v = Play(c, path);
            return v.Wrong is null && Untouched(folder, data, neighbour, path, c) is { } written ? v with { Wrong = written } : v;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static void Write(Case c, string path)
    {
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
        f.Write(c.Bytes);
        // Sparse: nothing is written past the bytes.
        if (c.SparseLength > 0) f.SetLength(c.SparseLength);
    }

    static Verdict Play(Case c, string path)
    {
        static Verdict Refused(string? wrong) => new(wrong, false, 0, false);
        static Verdict Failed(string wrong, int frames) => new(wrong, false, frames, false);
        ReplayFile file;
        try { file = ReplayFile.Load(path); }
        catch (ReplayRefused e) { return Refused(JudgeRefusal(c, path, e.Message)); }

        Soak.ResetClassWideValues();
        var console = new LineCounter();
        using var host = new HeadlessHost(GameBuild.Register, new HostOptions { Console = console, Ads = AdsStandIn.Disabled() });
        var settings = ReplaySettings.Snapshot();
        try
        {
            ReplayPlayer player;
            try { player = ReplayPlayer.Start(host.Engine, file); }
            catch (ReplayRefused e) { return Refused(JudgeRefusal(c, path, $"the replay {path} {e.Message}")); }
            if (c.MustRefuse) return Failed("started, though it cannot be a good replay", 0);
            if (console.FirstError is { } early) return Failed($"a handler failed as the level was built: {early}", 0);
            while (!player.Finished && !host.Engine.QuitRequested)
            {
                host.Frame();
                if (console.FirstError is { } error) return Failed($"a handler failed at frame {player.Frame}: {error}", player.Frame);
                if (Unsound(host.Engine) is { } body) return Failed($"at frame {player.Frame}: {body}", player.Frame);
            }
            // Played whole, or up to where the run itself quit the game.
            return new Verdict(null, true, player.Frame, false);
        }
        finally
        {
            ReplaySettings.Apply(settings);
            Soak.ResetClassWideValues();
        }
    }

    /// <summary>A body with a position or speed that is not a number, or below the world; else null.</summary>
    static string? Unsound(Engine engine)
    {
        if (engine.ActiveScene is not { } scene) return null;
        var bodies = new List<RigidBody>();
        scene.FindObjectsOfType(bodies);
        foreach (var b in bodies)
        {
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) continue;
            var p = b.position;
            var v = b.velocity;
            if (!IsFinite(p) || !IsFinite(v)) return $"{scene.name}: {b.name} at {p}, moving {v}";
            if (p.Y < Soak.WorldFloor) return $"{scene.name}: {b.name} fell below the world to {p}";
        }
        return null;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Why the case's folder holds anything but its data folder and the neighbour, or the data folder anything but the replay as written.</summary>
    static string? Untouched(string folder, string data, string neighbour, string path, Case c)
    {
        var outside = Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal).ToArray();
        if (outside.Length != 2 || outside[0] != data || outside[1] != neighbour || File.ReadAllText(neighbour) != "untouched")
            return $"wrote beside its data folder: {string.Join(", ", outside.Select(Path.GetFileName))}";
        var inside = Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories);
        if (inside.Length != 1 || inside[0] != path) return $"wrote in its data folder: {string.Join(", ", inside.Select(Path.GetFileName))}";
        var info = new FileInfo(path);
        if (info.Length != (c.SparseLength > 0 ? c.SparseLength : c.Bytes.Length)) return "the replay file was changed";
        if (c.SparseLength == 0 && !File.ReadAllBytes(path).AsSpan().SequenceEqual(c.Bytes)) return "the replay file was changed";
        return null;
    }

    /// <summary>The console a played replay logs to: keeps the first line that reports a failure.</summary>
    sealed class LineCounter : TextWriter
    {
        public string? FirstError;
        public override Encoding Encoding => Encoding.UTF8;
        public override void Write(char value) { }

        public override void WriteLine(string? value)
        {
            if (value is null) return;
            if (FirstError is null && (value.StartsWith("error:", StringComparison.Ordinal) || StackFrame().IsMatch(value))) FirstError = value;
        }
    }

    // ---- the real executable ------------------------------------------------------------------

    static bool IsClearRefusal(string line) =>
        line.StartsWith("parkline: the replay ", StringComparison.Ordinal) || line.StartsWith("parkline: cannot read the replay ", StringComparison.Ordinal)
        || line == "Try 'parkline --help'.";

    [GeneratedRegex(@"^replay played: (\d+) of (\d+) frames", RegexOptions.Multiline)]
    private static partial Regex PlayedLine();

    /// <summary>
    /// Starts the real executable with <paramref name="cases"/> generated cases (`--headless --replay FILE`), each in a
    /// folder of its own that is also its working folder, with the user's home pointed at a folder that must stay
    /// empty. Each must exit 2 with a clear refusal, or 0 having played every frame; and end as the same case played
    /// in-process ends. A run still going after <paramref name="limit"/> is sent SIGTERM, and fails.
    /// </summary>
    public static FuzzReport Processes(Source[] sources, string scratch, long cases, TimeSpan limit, string? seed = null, int threads = 4)
    {
        var report = new FuzzReport("replay files, played by the game");
        var clock = Stopwatch.StartNew();
        var emptyHome = Path.Combine(scratch, "home");
        Directory.CreateDirectory(emptyHome);
        long n = 0;
        // The in-process verdicts first, one at a time; the games then run side by side.
        var sample = new List<(Case Case, Verdict InProcess)>();
        bool hung = false;
        Cases(sources).Sample(c =>
        {
            if (hung) return;
            var v = Timed(c, Path.Combine(scratch, $"probe-{++n}"), limit);
            hung = v.Hung;
            if (v.Wrong is null) sample.Add((c, v));
            else report.Fail("in-process: " + v.Wrong, c.ToString());
        }, iter: cases, seed: seed, threads: 1);
        Parallel.ForEach(sample, new ParallelOptions { MaxDegreeOfParallelism = threads }, item =>
        {
            var (c, inProcess) = item;
            var folder = Path.Combine(scratch, $"run-{Interlocked.Increment(ref n)}");
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "run" + ReplayFile.Extension);
            Write(c, path);
            var run = GameRun.Start(["--headless", "--replay", path], folder, emptyHome, display: null, limit);
            report.Ended(run.ExitCode, run.NeededSignal);
            var wrong = run.NeededSignal ? $"still going after {limit.TotalSeconds:0} s" : run.WhatIsWrong(IsClearRefusal) ?? ScriptFuzz.Outside(emptyHome);
            if (wrong is null && run.ExitCode is not (0 or 2)) wrong = $"exit {run.ExitCode}: {run.Stderr.Trim()}";
            if (wrong is null && (run.ExitCode == 0) != inProcess.Played)
                wrong = $"{(inProcess.Played ? "played" : "refused")} in-process, but the game {(run.ExitCode == 0 ? "played it" : "refused it: " + run.Stderr.Trim())}";
            if (wrong is null && run.ExitCode == 0)
            {
                var m = PlayedLine().Match(run.Stdout);
                if (!m.Success) wrong = "exit 0 without saying what was played";
                else if (m.Groups[1].Value != inProcess.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture))
                    wrong = $"played {inProcess.Frames} frames in-process, but the game said: {m.Value}";
            }
            if (wrong is null)
            {
                var left = Directory.GetFileSystemEntries(folder);
                if (left.Length != 1 || left[0] != path) wrong = $"wrote in its folder: {string.Join(", ", left.Select(Path.GetFileName))}";
            }
            if (wrong is null)
            {
                if (run.ExitCode == 2) report.Refuse();
                else report.Accept();
                Directory.Delete(folder, recursive: true);
            }
            else report.Fail(wrong, c.ToString());
        });
        report.Elapsed = clock.Elapsed;
        return report;
    }
}
