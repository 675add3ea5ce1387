using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Parkline.Platform.Replay;

/// <summary>A replay file that cannot be played: damaged, foreign, from another version, or too big.</summary>
public sealed class ReplayRefused(string message) : Exception(message);

/// <summary>How a recorded run ended.</summary>
public enum ReplayOutcome : byte { Unfinished = 0, Completed = 1, Failed = 2 }

/// <summary>
/// One recorded run: what it started from (scene, the stored values, the clock, the settings that change the run, the
/// game and level versions), then every frame's input as the engine held it and the driven vehicle's pose, then how it
/// ended. On disk: a header with magic and format version, the body, and a SHA-256 of everything before it.
/// </summary>
public sealed class ReplayFile
{
    public const int FormatVersion = 1;
    public const string Extension = ".replay";

    /// <summary>Larger files are refused unread: a long run at 60 frames a second is a few megabytes.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>Bounds of a clock a run can have: the longest frame, the time scale, and how far physics may trail the clock.</summary>
    public const float MaxFrameTimeLimit = 1f, MaxTimeScale = 100f;
    public const double MaxPhysicsLag = 1.0;

    static ReadOnlySpan<byte> Magic => "PKLREPLY"u8;
    const int HashBytes = 32;

    public string GameVersion { get; set; } = "";
    public string Scene { get; set; } = "";
    /// <summary>Fingerprint of the level as built: a changed level cannot replay to the same end.</summary>
    public string ContentHash { get; set; } = "";
    public float FixedStep { get; set; }
    public float MaxFrameTime { get; set; }
    public float TimeScale { get; set; } = 1f;
    public double ClockTime { get; set; }
    public double ClockFixedTime { get; set; }
    public double ClockUnscaledTime { get; set; }
    public int ClockFrameCount { get; set; }

    /// <summary>The whole preference store as it stood when the level was built.</summary>
    public List<KeyValuePair<string, PreferenceValue>> Prefs { get; } = new();

    /// <summary>Game settings that change the run, by name (see <see cref="ReplaySettings"/>).</summary>
    public List<KeyValuePair<string, string>> Settings { get; } = new();

    /// <summary>Names of keys, axes and commands the frames refer to by index.</summary>
    public List<string> Strings { get; } = new();

    public int FrameCount { get; set; }

    /// <summary>The frames, encoded as <see cref="ReplayFrames"/> writes them.</summary>
    public byte[] Frames { get; set; } = [];
    public int FramesLength { get; set; }

    public ReplayOutcome Outcome { get; set; }
    /// <summary>Game seconds from the level's start to the win or loss; 0 when unfinished.</summary>
    public float OutcomeTime { get; set; }

    // ---- writing ----------------------------------------------------------------------------

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream(FramesLength + 4096);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write(GameVersion);
            w.Write(Scene);
            w.Write(ContentHash);
            w.Write(FixedStep);
            w.Write(MaxFrameTime);
            w.Write(TimeScale);
            w.Write(ClockTime);
            w.Write(ClockFixedTime);
            w.Write(ClockUnscaledTime);
            w.Write(ClockFrameCount);
            w.Write((byte)Outcome);
            w.Write(OutcomeTime);
            w.Write(Prefs.Count);
            foreach (var (k, v) in Prefs)
            {
                w.Write(k);
                w.Write((byte)v.Kind);
                w.Write(v.Int);
                w.Write(v.Float);
            }
            w.Write(Settings.Count);
            foreach (var (k, v) in Settings)
            {
                w.Write(k);
                w.Write(v);
            }
            w.Write(Strings.Count);
            foreach (var s in Strings) w.Write(s);
            w.Write(FrameCount);
            w.Write(FramesLength);
            w.Write(Frames, 0, FramesLength);
        }
        var body = ms.ToArray();
        var all = new byte[body.Length + HashBytes];
        body.CopyTo(all, 0);
        SHA256.HashData(body, all.AsSpan(body.Length));
        return all;
    }

    // ---- reading ----------------------------------------------------------------------------

    /// <summary>Reads a replay file, refusing (with why) anything too big, damaged, foreign or from a newer format.</summary>
    public static ReplayFile Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayRefused($"cannot read the replay {path}: no such file");
            if (info.Length > MaxBytes)
                throw new ReplayRefused($"the replay {path} is {info.Length} bytes, more than the {MaxBytes} a replay may have");
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Read no more than the cap, whatever the file grew to since it was measured.
            var buffer = new byte[Math.Min(info.Length, MaxBytes) + 1];
            int n = 0, got;
            while (n < buffer.Length && (got = f.Read(buffer, n, buffer.Length - n)) > 0) n += got;
            if (n > MaxBytes) throw new ReplayRefused($"the replay {path} is more than the {MaxBytes} bytes a replay may have");
            bytes = buffer.AsSpan(0, n).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ReplayRefused($"cannot read the replay {path}: {e.Message}");
        }
        try { return Parse(bytes); }
        catch (ReplayRefused e) { throw new ReplayRefused($"the replay {path} {e.Message}"); }
    }

    /// <summary>Reads a replay from its bytes; the message of a refusal reads after the file's name ("is damaged ...").</summary>
    public static ReplayFile Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes) throw new ReplayRefused($"is more than the {MaxBytes} bytes a replay may have");
        if (bytes.Length < Magic.Length + 2 || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayRefused("is not a Parkline replay (it does not start as one)");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[Magic.Length..]);
        if (version > FormatVersion)
            throw new ReplayRefused($"was made by a newer version of the game (replay format {version}; this game reads up to {FormatVersion})");
        if (version < 1) throw new ReplayRefused($"has an unknown replay format {version}");
        if (bytes.Length < Magic.Length + 2 + HashBytes) throw new ReplayRefused("is damaged (cut short)");
        var body = bytes[..^HashBytes];
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(bytes[^HashBytes..]))
            throw new ReplayRefused("is damaged (its checksum does not match: cut short or changed)");

        var r = new ReplayFile();
        using var ms = new MemoryStream(body.ToArray(), writable: false);
        using var rd = new BinaryReader(ms, Encoding.UTF8);
        try
        {
            ms.Position = Magic.Length + 2;
            r.GameVersion = rd.ReadString();
            r.Scene = rd.ReadString();
            r.ContentHash = rd.ReadString();
            r.FixedStep = rd.ReadSingle();
            r.MaxFrameTime = rd.ReadSingle();
            r.TimeScale = rd.ReadSingle();
            r.ClockTime = rd.ReadDouble();
            r.ClockFixedTime = rd.ReadDouble();
            r.ClockUnscaledTime = rd.ReadDouble();
            r.ClockFrameCount = rd.ReadInt32();
            byte outcome = rd.ReadByte();
            if (outcome > (byte)ReplayOutcome.Failed) throw new ReplayRefused($"is damaged (unknown outcome {outcome})");
            r.Outcome = (ReplayOutcome)outcome;
            r.OutcomeTime = rd.ReadSingle();
            int prefs = Count(rd, ms, 9);
            for (int i = 0; i < prefs; i++)
            {
                var k = rd.ReadString();
                byte kind = rd.ReadByte();
                if (kind > (byte)PreferenceKind.Float) throw new ReplayRefused($"is damaged (stored value {k} has kind {kind})");
                r.Prefs.Add(new(k, new PreferenceValue((PreferenceKind)kind, rd.ReadInt32(), rd.ReadSingle())));
            }
            int settings = Count(rd, ms, 2);
            for (int i = 0; i < settings; i++) r.Settings.Add(new(rd.ReadString(), rd.ReadString()));
            int strings = Count(rd, ms, 1);
            for (int i = 0; i < strings; i++) r.Strings.Add(rd.ReadString());
            r.FrameCount = Count(rd, ms, ReplayFrames.MinFrameBytes);
            r.FramesLength = Count(rd, ms, 1);
            r.Frames = rd.ReadBytes(r.FramesLength);
            if (r.Frames.Length != r.FramesLength) throw new ReplayRefused("is damaged (the frames are cut short)");
            if (ms.Position != ms.Length) throw new ReplayRefused("is damaged (bytes after the frames)");
        }
        catch (EndOfStreamException) { throw new ReplayRefused("is damaged (cut short)"); }
        catch (FormatException) { throw new ReplayRefused("is damaged (a name is not text)"); }
        catch (IOException e) { throw new ReplayRefused($"is damaged ({e.Message})"); }

        // Beyond finite: a clock far ahead of its physics, or a frame that may cover hours, would have the first frame
        // catch up for ever. A run's clock keeps its physics within a step, and frames within a fraction of a second.
        if (!(r.FixedStep > 0f) || !(r.MaxFrameTime is > 0f and <= MaxFrameTimeLimit) || !(r.TimeScale is >= 0f and <= MaxTimeScale)
            || !double.IsFinite(r.ClockTime) || !double.IsFinite(r.ClockFixedTime) || !double.IsFinite(r.ClockUnscaledTime)
            || Math.Abs(r.ClockTime - r.ClockFixedTime) > MaxPhysicsLag)
            throw new ReplayRefused("is damaged (its clock is not a clock)");
        // Every frame is checked before the first one plays: a bad one would otherwise stop the run half way.
        if (ReplayFrames.Validate(r) is { } bad) throw new ReplayRefused($"is damaged ({bad})");
        return r;
    }

    /// <summary>A count that the rest of the stream can hold at <paramref name="minBytesEach"/> bytes each.</summary>
    static int Count(BinaryReader rd, MemoryStream ms, int minBytesEach)
    {
        int n = rd.ReadInt32();
        if (n < 0 || (long)n * minBytesEach > ms.Length - ms.Position) throw new ReplayRefused($"is damaged (a count of {n} does not fit the file)");
        return n;
    }

    /// <summary>Writes the replay crash-safely: a temp file beside it, flushed, then renamed over.</summary>
    public void Save(string path)
    {
        var bytes = ToBytes();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(bytes);
            f.Flush(true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
