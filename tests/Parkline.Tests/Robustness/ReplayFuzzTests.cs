/*
 * Records one real replay, damages copies of it, and checks how ReplayFile.Parse, ReplayFile.Load
 * and a full Program.Run respond. Good() supplies the shared bytes, which tests must copy before
 * changing. Bytes changed in place leave the old checksum stale; Resealed, or editing a parsed
 * ReplayFile and writing it out again, gives a matching one, so that the checks behind the
 * checksum are reached. RefusalOf turns a refusal into its message for the tests to compare. Files
 * for the tests that need a path go in a temporary folder that Dispose removes.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using CsCheck;
using Parkline.Tests.Game;
using Parkline.Tests.Game.Replays;

namespace Parkline.Tests.Robustness;

/// <summary>Damaged, foreign, newer and oversized replay files are refused with a reason, never played in part or crashed on.</summary>
[Collection(Parkline.Tests.RunsAlone.Name)]
public class ReplayFuzzTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and no file
    /// name can clash.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "parkline-replay-fuzz-" + Guid.NewGuid().ToString("N"));

    public ReplayFuzzTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that cleanup does not fail a test
        // that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Static because instances do not outlive a test case: the recording is made on first use and
    /// then reused. Writing into this array would spoil the tests that run later.
    /// </summary>
    static byte[]? _good;

    /// <summary>A real replay: level 1 driven up the road for a few seconds.</summary>
    static byte[] Good() => _good ??= ReplayTests.Record(
        "set-int SelectedMode 2\nload Level1\nframes 1\nclick ObjectiveDialogScript.OkButtonClicked\nhold Up 1.5\ndrive 3,30").Replay.ToBytes();

    /// <summary>The bytes with a fresh checksum, so what lies under it is what gets tested.</summary>
    static byte[] Resealed(byte[] bytes)
    {
        // The last 32 bytes hold the SHA-256 of everything before them, so the input must be at
        // least 32 bytes long. Working on a clone leaves the caller's array as it was.
        var copy = (byte[])bytes.Clone();
        SHA256.HashData(copy.AsSpan(0, copy.Length - 32), copy.AsSpan(copy.Length - 32));
        return copy;
    }

    /// <summary>
    /// Null means the bytes were read. Only ReplayRefused is caught, so any other exception escapes
    /// and fails the test, which is how a crash in the parser shows up.
    /// </summary>
    static string? RefusalOf(byte[] bytes)
    {
        try
        {
            ReplayFile.Parse(bytes);
            return null;
        }
        catch (ReplayRefused e) { return e.Message; }
    }

    [Fact]
    public void Cut_short_anywhere_is_refused_as_damaged()
    {
        var good = Good();
        // Both bounds are inclusive: n is the number of bytes kept, from an empty file to one that
        // lacks just its last byte.
        Gen.Int[0, good.Length - 1].Sample(n =>
        {
            var why = RefusalOf(good[..n]);
            Assert.True(why is not null, $"cut to {n} of {good.Length} bytes, it was read");
            // A cut inside the opening bytes gets the second wording, since too little is left to
            // recognise; the seven-byte "almost" case below is one example.
            Assert.True(why.StartsWith("is damaged", StringComparison.Ordinal) || why.StartsWith("is not a Parkline replay", StringComparison.Ordinal), why);
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void Flipped_bytes_anywhere_are_refused()
    {
        var good = Good();
        // A mask of 0 is left out because XOR with it changes nothing. Positions may repeat within
        // a list, so two equal masks on one byte can restore it.
        var flips = Gen.Select(Gen.Int[0, good.Length - 1], Gen.Int[1, 255]).Array[1, 6];
        flips.Sample(list =>
        {
            var bad = (byte[])good.Clone();
            foreach (var (at, mask) in list) bad[at] ^= (byte)mask;
            if (bad.AsSpan().SequenceEqual(good)) return; // two flips cancelled out
            Assert.NotNull(RefusalOf(bad));
        }, iter: 400, threads: 1);
    }

    [Fact]
    public void Changed_bytes_under_a_good_checksum_are_refused_or_read_whole_never_thrown_on()
    {
        // What a checksum cannot catch (a file made to fool it): every count, name and number is still checked.
        var good = Good();
        // The range skips the first 10 bytes, whose last two are the format version, and the final
        // 32, which Resealed overwrites anyway.
        var flips = Gen.Select(Gen.Int[10, good.Length - 33], Gen.Int[1, 255]).Array[1, 4];
        int refused = 0;
        // The lambda increments a plain captured counter, so sampling must stay on one thread.
        flips.Sample(list =>
        {
            var bad = (byte[])good.Clone();
            foreach (var (at, mask) in list) bad[at] ^= (byte)mask;
            try
            {
                // Being read is a pass here too, since a changed byte may still be a legal value;
                // only an exception other than ReplayRefused fails the sample.
                ReplayFile.Parse(Resealed(bad));
            }
            catch (ReplayRefused) { refused++; }
        }, iter: 600, threads: 1);
        Assert.True(refused > 50, $"only {refused} of 600 were refused: the checks under the checksum are not being reached");
    }

    [Fact]
    public void Frames_cut_short_anywhere_under_a_good_checksum_are_refused_as_damaged()
    {
        // The file is whole and sealed, but its frame stream ends inside a frame: inside a count, a name, a number.
        var good = ReplayFile.Parse(Good());
        int twoFrames = 0;
        var probe = ReplayFile.Parse(Good());
        probe.FrameCount = 2;
        // Grows the stream one byte at a time until Validate accepts two frames, which gives their
        // exact end. If it never does, the loop leaves twoFrames at FramesLength + 1 and the
        // assertion below fails.
        while (twoFrames <= good.FramesLength)
        {
            probe.FramesLength = twoFrames;
            if (ReplayFrames.Validate(probe) is null) break;
            twoFrames++;
        }
        // The lower bound shows that the two frames carry more than the bare minimum, so the cuts
        // also land inside optional content.
        Assert.True(twoFrames > 2 * ReplayFrames.MinFrameBytes && twoFrames < good.FramesLength, $"the first two frames end at {twoFrames}");
        for (int length = 0; length < twoFrames; length++)
        {
            var cut = ReplayFile.Parse(Good());
            // The count still promises two frames while the stream holds less, so each length
            // below twoFrames must be refused.
            cut.FrameCount = 2;
            cut.FramesLength = length;
            var why = RefusalOf(cut.ToBytes());
            Assert.True(why is not null && why.StartsWith("is damaged (", StringComparison.Ordinal), $"frames cut to {length} bytes: {why ?? "read"}");
        }
    }

    public static TheoryData<string> ClocksThatNeverCatchUp() =>
        ["clock far ahead of its physics", "physics far ahead of its clock", "huge time scale", "frames of hours", "frames of no time", "frames back in time"];

    [Theory]
    [MemberData(nameof(ClocksThatNeverCatchUp))]
    public void A_clock_no_run_can_have_is_refused_before_the_first_frame(string kind)
    {
        // Played, each would keep its first frame stepping physics for ever (or run the clock backwards).
        var r = ReplayFile.Parse(Good());
        switch (kind)
        {
            case "clock far ahead of its physics": r.ClockTime = r.ClockFixedTime + 1e15; break;
            case "physics far ahead of its clock": r.ClockFixedTime = r.ClockTime + 3600; break;
            case "huge time scale": r.TimeScale = 1e30f; break;
            case "frames of hours": r.MaxFrameTime = 1e30f; break;
            case "frames of no time": r.MaxFrameTime = 0f; break;
            default: r.MaxFrameTime = -0.1f; break;
        }
        // The whole message is compared, so a refusal for some other reason does not pass as the
        // clock check.
        Assert.Equal("is damaged (its clock is not a clock)", RefusalOf(r.ToBytes()));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(65535)]
    public void A_newer_format_is_refused_as_newer(int version)
    {
        var bad = (byte[])Good().Clone();
        // The version is a little-endian 16-bit number at offset 8, which makes 65535 the largest
        // that can be tried.
        BinaryPrimitives.WriteUInt16LittleEndian(bad.AsSpan(8), (ushort)version);
        var why = RefusalOf(Resealed(bad));
        Assert.Equal($"was made by a newer version of the game (replay format {version}; this game reads up to {ReplayFile.FormatVersion})", why);
    }

    public static TheoryData<string, string> ForeignFiles() => new()
    {
        { "empty", "" },
        { "text", "{\"UserCash\": 500}" },
        { "script", "load Level1\nframes 10\n" },
        { "almost", "PKLREPL" },
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void A_foreign_file_is_refused_as_not_a_replay(string _, string content)
    {
        var why = RefusalOf(System.Text.Encoding.UTF8.GetBytes(content));
        Assert.Equal("is not a Parkline replay (it does not start as one)", why);
    }

    [Fact]
    public void A_huge_file_is_refused_unread()
    {
        var path = Path.Combine(_dir, "huge.replay");
        using (var f = new FileStream(path, FileMode.Create))
        {
            f.Write(Good());
            // One byte over the limit is the smallest size that must be refused. The stream is
            // closed before Load opens the path.
            f.SetLength(ReplayFile.MaxBytes + 1); // sparse: nothing written past the replay
        }
        var e = Assert.Throws<ReplayRefused>(() => ReplayFile.Load(path));
        // Matching the size wording shows that the limit caused the refusal, not the padding after
        // the replay.
        Assert.Contains($"more than the {ReplayFile.MaxBytes} a replay may have", e.Message);
    }

    public static TheoryData<string> BadFiles() => ["cut", "flipped", "newer", "foreign", "huge", "missing", "changed-level"];

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void The_game_refuses_a_bad_replay_with_exit_2_and_plays_none_of_it(string kind)
    {
        var good = Good();
        var path = Path.Combine(_dir, kind + ".replay");
        // A kind added to BadFiles needs a case here and an arm in the message switch below;
        // without them no file is written and the changed-level message is expected.
        switch (kind)
        {
            case "cut": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            case "flipped":
                var flipped = (byte[])good.Clone();
                // One bit changes and the file is not resealed, so the checksum has to catch it.
                flipped[good.Length / 3] ^= 0x40;
                File.WriteAllBytes(path, flipped);
                break;
            case "newer":
                var newer = (byte[])good.Clone();
                BinaryPrimitives.WriteUInt16LittleEndian(newer.AsSpan(8), 9);
                File.WriteAllBytes(path, Resealed(newer));
                break;
            case "foreign": File.WriteAllText(path, "not a replay at all"); break;
            case "huge":
                using (var f = new FileStream(path, FileMode.Create)) f.SetLength(ReplayFile.MaxBytes + 10);
                break;
            case "missing": break;
            case "changed-level":
                var replay = ReplayFile.Parse(good);
                // Save writes a well-formed file, so only comparing this hash with the level's own
                // can refuse it.
                replay.ContentHash = new string('0', 64);
                replay.Save(path);
                break;
        }

        // Program.Run plays inside the test process, so static state left by the recording or by
        // earlier tests has to be cleared first.
        GameFixture.ResetStatics();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Parkline.Program.Run(["--headless", "--replay", path], stdout, stderr);

        Assert.Equal(2, code);
        var message = stderr.ToString();
        Assert.StartsWith($"parkline: ", message);
        Assert.Contains(kind switch
        {
            "cut" => "is damaged",
            "flipped" => "is damaged (its checksum does not match",
            "newer" => "was made by a newer version of the game (replay format 9",
            "foreign" => "is not a Parkline replay",
            "huge" => "more than the",
            "missing" => "no such file",
            _ => "was recorded on a different version of Level1",
        }, message);
        Assert.DoesNotContain("replay played", stdout.ToString());
    }
}
