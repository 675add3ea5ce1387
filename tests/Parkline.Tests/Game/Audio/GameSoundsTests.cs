/*
 * Checks the clips that GameSounds.Register puts into a ClipCatalogue, from exact samples down to
 * broad traits: length, loudness, how loops join, how one-shots end, and which way the jingles
 * move. Most tests read the one Shared catalogue, and some make their own through Catalogue. The
 * loop and one-shot cases come from the catalogue itself, while Clips and Heard are written by
 * hand. A new clip therefore needs a row in both tables, and in Heard at its place in the
 * catalogue's order.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Parkline.Game.Audio;
using static Parkline.Tests.Platform.Pcm;

namespace Parkline.Tests.Game.Audio;

[Collection(GameState.Name)]
public sealed class GameSoundsTests
{

    static ClipCatalogue Catalogue()
    {
        var clips = new ClipCatalogue();
        GameSounds.Register(clips);
        return clips;
    }

    /// <summary>
    /// A rendered clip is handed out as the same array on each call, so tests must only read the
    /// samples: a write would reach the other tests.
    /// </summary>
    static readonly ClipCatalogue Shared = Catalogue();

    /// <summary>
    /// The name, then the shortest and longest length allowed in seconds, both inclusive.
    /// </summary>
    public static TheoryData<string, double, double> Clips => new()
    {
        { "button-click", 0.01, 0.1 },
        { "menu-music", 8, 16 },
        { "level-music", 8, 16 },
        { "level-complete", 1.5, 2.5 },
        { "level-fail", 1.5, 2.5 },
        { "dance-music", 8, 16 },
        { "engine", 0.5, 1 },
        { "nitro", 0.5, 3 },
        { "horn", 0.2, 2 },
        { "impact", 0.3, 1 },
        { "parking-beep", 0.04, 0.12 },
    };

    public static TheoryData<string> Loops => new(Shared.LoopNames);

    /// <summary>
    /// Whatever is not a loop counts as a one-shot, so a clip registered without the loop mark must
    /// begin and end at zero.
    /// </summary>
    public static TheoryData<string> OneShots => new(Shared.Names.Except(Shared.LoopNames));

    /// <summary>
    /// Every clip as the game has always played it: its length in samples, whether it loops, and the SHA-256 of its
    /// samples as little-endian 16-bit words, taken from the renders the players have heard. A change to a recipe or to
    /// the synthesizer under it shows here first.
    /// </summary>
    public static TheoryData<string, int, bool, string> Heard => new()
    {
        { "button-click", 1544, false, "92D20088553BBF4189F5F51E5CF982D3EAEDCED3993AFD8396E82FACDA714E73" },
        { "menu-music", 432000, true, "19604A54DF9496AD692B05E4082A0C7D15E6B2E29179D6A476583901292E9B9F" },
        { "level-music", 672000, true, "35D92567BBC49EE484D9C7031D4995E8CD9E404BA7C86BA706AC096766D0EDE7" },
        { "level-complete", 92610, false, "C9AC563667E6F2DACC090F9B0D3CFFABDA6126EB46AFDE163D92B486309D0EFA" },
        { "level-fail", 92610, false, "7D42A93C04C94CE6F1B2710F4820908F9ED95DA0C67AC7573449F205E1AC01F9" },
        { "dance-music", 604800, true, "5917244DE65C0B14EB783BC55FEA6014FCBEDF0D57558BE75D65281BC7BDCEA1" },
        { "engine", 22050, true, "59EA272061A05D38C9BC32D76CBEBC421E9D9E820B7270444E8E785064C0D2BC" },
        { "nitro", 61740, false, "AA5FA02D1AD542F7AE9DC906BE3627A95724B57A6F40551A7E9EEF60E9BE5011" },
        { "horn", 29988, false, "1842D41EF6E9556C013C9AB5AE42BFD2CAB539A8F560B97280A18C5E775043F5" },
        { "impact", 26460, false, "773B947FFAA66791C592E456790BE36C044211A14A6A6878760DD00B40C2EF59" },
        { "parking-beep", 3528, false, "8D507F8580B080A1AE979D85EF3A8C2DE9B0BC704DBE0E54DBC57F560DA3E85F" },
    };

    [Theory]
    [MemberData(nameof(Heard))]
    public void Every_clip_is_sample_for_sample_the_one_the_game_has_always_played(string name, int samples, bool loop, string sha256)
    {
        var pcm = Shared.Render(name);
        var bytes = new byte[pcm.Length * 2];
        // Sample i fills bytes 2i and 2i + 1, low byte first, so 258 (0x0102) becomes 02 01.
        // Fixing the order keeps the hash the same on any processor.
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), pcm[i]);

        Assert.Equal(samples, pcm.Length);
        // The loop mark is not part of the hashed samples, so it needs a check of its own.
        Assert.Equal(loop, Shared.IsLoop(name));
        Assert.Equal(sha256, Convert.ToHexString(SHA256.HashData(bytes)));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_audible_unclipped_the_right_length_and_the_same_on_every_render(string name, double minSeconds, double maxSeconds)
    {
        var clips = Catalogue();
        var pcm = clips.Render(name);

        Assert.InRange(pcm.Length / (double)Rate, minSeconds, maxSeconds);
        // The lower bound, 30 percent of full scale, keeps a clip from being too faint; the upper
        // one holds it to the synthesizer's own peak limit.
        Assert.InRange(Peak(pcm), (int)(0.3 * FullScale), (int)(ClipSynth.MaxPeak * FullScale));
        // One catalogue must return the very same array twice, while a second catalogue need only
        // match it sample for sample.
        Assert.Same(pcm, clips.Render(name));
        Assert.Equal(pcm, Catalogue().Render(name));
    }

    [Fact]
    public void Every_named_clip_is_listed()
    {
        // Clips may list its rows in any order, so both sides are sorted; Heard, on the next line,
        // must follow the catalogue's order.
        Assert.Equal(Clips.Select(row => (string)row[0]).Order(), Shared.Names.Order());
        Assert.Equal(Heard.Select(row => (string)row[0]), Shared.Names);
        Assert.All(Shared.LoopNames, name => Assert.Contains(name, Shared.Names));
    }

    [Fact]
    public void The_game_registers_its_clips_with_the_engine_as_it_wires_up()
    {
        using var g = new GameFixture();
        Assert.Equal(Shared.Names, g.Host.Engine.Sounds.Names);
        Assert.All(Shared.LoopNames, name => Assert.True(g.Host.Engine.Sounds.IsLoop(name)));
        // The same array, not just equal samples, comes from two separate catalogues, so a clip
        // rendered for one is not held a second time for the other.
        Assert.Same(Shared.Render("horn"), g.Host.Engine.Sounds.Render("horn"));
    }

    /// <summary>
    /// An unknown name gives an empty clip, neither null nor an exception. Names are
    /// case-sensitive, so "Menu-Music" does not find "menu-music".
    /// </summary>
    [Theory]
    [InlineData("no-such-clip")]
    [InlineData("")]
    [InlineData("Menu-Music")]
    public void An_unknown_clip_is_empty(string name) => Assert.Empty(Catalogue().Render(name));

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_start_and_end_next_to_zero_and_join_without_a_jump(string name)
    {
        var pcm = Shared.Render(name);
        int nearZero = (int)(0.02 * FullScale);
        // Widened to int first, because Math.Abs on a short throws for -32768, which has no
        // positive counterpart.
        Assert.InRange(Math.Abs((int)pcm[0]), 0, nearZero);
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, nearZero);
        // Played round, the end runs into the start no harder than any step inside the clip.
        Assert.InRange(Math.Abs(pcm[0] - pcm[^1]), 0, LargestStep(pcm));
        // Passes when the wave rises through zero at the join (end -3, start 5) or when the two
        // samples differ by at most 2 (end 4, start 3). An end of 4 with a start of 9 fails.
        Assert.True(pcm[^1] < 0 && pcm[0] >= 0 || Math.Abs(pcm[0] - pcm[^1]) <= 2, "the loop point is a zero crossing");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_begin_and_end_in_silence(string name)
    {
        var pcm = Shared.Render(name);
        // Exactly zero, not merely near it: a one-shot starts from silence and stops into it, and
        // a jump there would be heard as a click.
        Assert.Equal(0, pcm[0]);
        Assert.Equal(0, pcm[^1]);
    }

    /// <summary>
    /// A higher tone crosses zero more often, so crossings stand for pitch. The win must gain more
    /// than 30 percent from its opening to its later part, and the fail must drop below 95 percent
    /// of its opening.
    /// </summary>
    [Fact]
    public void The_win_jingle_rises_and_the_fail_jingle_falls()
    {
        var win = Shared.Render("level-complete");
        Assert.True(Crossings(win, 0.5, 1.0) > 1.3 * Crossings(win, 0, 0.25));
        var fail = Shared.Render("level-fail");
        Assert.True(Crossings(fail, 1.2, 1.8) < 0.95 * Crossings(fail, 0, 0.3));
    }

    [Fact]
    public void A_rendered_clip_makes_a_whole_WAV_file()
    {
        var clips = Catalogue();
        var wav = clips.RenderWav("horn");
        // A 44-byte header, then two bytes a sample: the horn's 29988 samples make 44 + 59976 =
        // 60020 bytes. An empty clip still gives the header alone.
        Assert.Equal(44 + 2 * clips.Render("horn").Length, wav.Length);
        Assert.Equal(44, ClipSynth.ToWav(Array.Empty<short>(), Rate).Length);
    }
}
