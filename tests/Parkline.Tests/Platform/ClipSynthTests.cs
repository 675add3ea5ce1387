using System.Buffers.Binary;

namespace Parkline.Tests.Platform;

[Collection(RunsAlone.Name)]
public sealed class ClipSynthTests
{
    const int Rate = ClipSynth.SampleRate;
    const int FullScale = short.MaxValue;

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

    public static TheoryData<string> Loops => new(ClipSynth.LoopNames);

    public static TheoryData<string> OneShots => new(ClipSynth.ClipNames.Except(ClipSynth.LoopNames));

    static int Peak(short[] pcm) => pcm.Max(v => Math.Abs((int)v));

    static int LargestStep(short[] pcm)
    {
        int step = 0;
        for (int i = 1; i < pcm.Length; i++) step = Math.Max(step, Math.Abs(pcm[i] - pcm[i - 1]));
        return step;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_audible_unclipped_the_right_length_and_the_same_on_every_render(string name, double minSeconds, double maxSeconds)
    {
        var synth = new ClipSynth();
        var pcm = synth.Render(name);

        Assert.InRange(pcm.Length / (double)Rate, minSeconds, maxSeconds);
        Assert.InRange(Peak(pcm), (int)(0.3 * FullScale), (int)(ClipSynth.MaxPeak * FullScale));
        Assert.Same(pcm, synth.Render(name));
        Assert.Equal(pcm, new ClipSynth().Render(name));
    }

    [Fact]
    public void Every_named_clip_is_listed()
    {
        Assert.Equal(Clips.Select(row => (string)row[0]).Order(), ClipSynth.ClipNames.Order());
        Assert.All(ClipSynth.LoopNames, name => Assert.Contains(name, ClipSynth.ClipNames));
    }

    [Theory]
    [InlineData("no-such-clip")]
    [InlineData("")]
    [InlineData("Menu-Music")]
    public void An_unknown_clip_is_empty(string name) => Assert.Empty(new ClipSynth().Render(name));

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_start_and_end_next_to_zero_and_join_without_a_jump(string name)
    {
        var pcm = ClipSynth.Shared.Render(name);
        int nearZero = (int)(0.02 * FullScale);
        Assert.InRange(Math.Abs((int)pcm[0]), 0, nearZero);
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, nearZero);
        // Played round, the end runs into the start no harder than any step inside the clip.
        Assert.InRange(Math.Abs(pcm[0] - pcm[^1]), 0, LargestStep(pcm));
        Assert.True(pcm[^1] < 0 && pcm[0] >= 0 || Math.Abs(pcm[0] - pcm[^1]) <= 2, "the loop point is a zero crossing");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_begin_and_end_in_silence(string name)
    {
        var pcm = ClipSynth.Shared.Render(name);
        Assert.Equal(0, pcm[0]);
        Assert.Equal(0, pcm[^1]);
    }

    /// <summary>Zero crossings per second between two times: a rough pitch.</summary>
    static double Crossings(short[] pcm, double from, double to)
    {
        int a = (int)(from * Rate), b = Math.Min(pcm.Length, (int)(to * Rate)), n = 0;
        for (int i = a + 1; i < b; i++) if (pcm[i - 1] < 0 != pcm[i] < 0) n++;
        return n / (to - from);
    }

    [Fact]
    public void The_win_jingle_rises_and_the_fail_jingle_falls()
    {
        var win = ClipSynth.Shared.Render("level-complete");
        Assert.True(Crossings(win, 0.5, 1.0) > 1.3 * Crossings(win, 0, 0.25));
        var fail = ClipSynth.Shared.Render("level-fail");
        Assert.True(Crossings(fail, 1.2, 1.8) < 0.95 * Crossings(fail, 0, 0.3));
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(22050)]
    public void WAV_files_carry_the_right_header_and_the_samples_in_order(int sampleRate)
    {
        short[] pcm = { 0, 1, -1, short.MaxValue, short.MinValue, 12345, -12345 };
        var wav = ClipSynth.ToWav(pcm, sampleRate);
        var s = wav.AsSpan();

        Assert.Equal(44 + 2 * pcm.Length, wav.Length);
        Assert.Equal("RIFF"u8.ToArray(), s[..4].ToArray());
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVE"u8.ToArray(), s[8..12].ToArray());
        Assert.Equal("fmt "u8.ToArray(), s[12..16].ToArray());
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(s[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));
        Assert.Equal(sampleRate, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        Assert.Equal(sampleRate * 2, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(s[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data"u8.ToArray(), s[36..40].ToArray());
        Assert.Equal(2 * pcm.Length, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        for (int i = 0; i < pcm.Length; i++) Assert.Equal(pcm[i], BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]));
    }

    [Fact]
    public void A_rendered_clip_makes_a_whole_WAV_file()
    {
        var synth = new ClipSynth();
        var wav = synth.RenderWav("horn");
        Assert.Equal(44 + 2 * synth.Render("horn").Length, wav.Length);
        Assert.Equal(44, ClipSynth.ToWav(Array.Empty<short>(), Rate).Length);
    }

    // ---- the engine hum -----------------------------------------------------------------------

    [Theory]
    [InlineData(1f, new[] { 1, 7, 64, 333, 1024, 4000 })]
    [InlineData(2.7f, new[] { 512, 512, 512, 512, 3 })]
    [InlineData(0.5f, new[] { 2048, 1, 2047 })]
    public void The_hum_is_the_same_however_it_is_cut_into_chunks(float pitch, int[] chunks)
    {
        int total = chunks.Sum();
        var whole = new short[total];
        new EngineHum(pitch, 0.8f).Fill(whole);

        var pieces = new short[total];
        var hum = new EngineHum(pitch, 0.8f);
        int at = 0;
        foreach (var n in chunks) { hum.Fill(pieces.AsSpan(at, n)); at += n; }

        Assert.Equal(whole, pieces);
        Assert.InRange(Peak(whole), (int)(0.3 * FullScale), (int)(ClipSynth.MaxPeak * FullScale));
    }

    [Fact]
    public void Changing_pitch_and_volume_between_chunks_glides_instead_of_jumping()
    {
        var hum = new EngineHum(1f, 0.1f);
        var chunk = new short[256];
        var all = new List<short>();
        float[] pitches = { 1f, 4f, 0.5f, 6f, 1.2f, 3f };
        float[] volumes = { 0.1f, 1f, 0.2f, 1f, 0f, 0.9f };
        for (int i = 0; i < 60; i++)
        {
            hum.Pitch = pitches[i % pitches.Length];
            hum.Volume = volumes[i % volumes.Length];
            hum.Fill(chunk);
            all.AddRange(chunk);
        }
        // Bounded by the steepest slope of the wave at the highest pitch; a jump in level would be many times this.
        Assert.InRange(LargestStep(all.ToArray()), 1, (int)(0.06 * FullScale));
        Assert.InRange(Peak(all.ToArray()), 0, (int)(EngineHum.Peak * FullScale) + 1);
    }

    [Fact]
    public void Higher_pitch_means_a_faster_hum_and_zero_volume_falls_silent()
    {
        static double CrossingRate(float pitch)
        {
            var pcm = new short[ClipSynth.SampleRate];
            new EngineHum(pitch, 1f).Fill(pcm);
            return Crossings(pcm, 0, 1);
        }
        Assert.Equal(2.0, CrossingRate(2f) / CrossingRate(1f), 0.05);

        var hum = new EngineHum(1f, 1f) { Volume = 0f };
        var buffer = new short[4410];
        hum.Fill(buffer);
        hum.Fill(buffer);
        Assert.All(buffer, v => Assert.Equal(0, v));
    }

    [Fact]
    public void Settings_out_of_range_are_clamped_or_ignored()
    {
        var hum = new EngineHum(1f, 0.5f) { Pitch = 100f, Volume = 3f };
        Assert.Equal(EngineHum.MaxPitch, hum.Pitch);
        Assert.Equal(1f, hum.Volume);
        hum.Pitch = float.NaN;
        hum.Volume = float.PositiveInfinity;
        Assert.Equal(EngineHum.MaxPitch, hum.Pitch);
        Assert.Equal(1f, hum.Volume);
        hum.Pitch = -2f;
        Assert.Equal(EngineHum.MinPitch, hum.Pitch);
    }

    [Fact]
    public void Filling_allocates_nothing()
    {
        var hum = new EngineHum();
        var buffer = new short[1024];
        // Warm up past the runtime's recompiles, which can charge bytes to this thread.
        Run(2000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(500);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(buffer, v => v != 0);

        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                hum.Pitch = 1f + i % 7 * 0.3f;
                hum.Volume = i % 3 * 0.4f;
                hum.Fill(buffer);
                hum.Fill(buffer.AsSpan(0, 300));
            }
        }
    }
}
