/*
 * Checks sound at the level of single samples: finishing a mix into 16-bit values, writing them as
 * a WAV file, and the continuous engine hum. Clips are made whole and judged by their peak and end
 * samples. The hum is a stream: an EngineHum carries its state from one Fill to the next, so tests
 * hand it buffers of varied sizes and change Pitch and Volume in between. The measuring helpers,
 * such as Peak and LargestStep, come from the statically imported Pcm.
 */
using System.Buffers.Binary;
using static Parkline.Tests.Platform.Pcm;

namespace Parkline.Tests.Platform;

[Collection(RunsAlone.Name)]
public sealed class ClipSynthTests
{

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_clip_peaks_where_asked_but_never_past_the_limit(bool loop)
    {
        foreach (var peak in new[] { 0.5, 0.8, 1.0 })
        {
            var mix = new SynthMix(SynthMix.Samples(0.2), loop);
            mix.Reed(0, SynthMix.Samples(0.15), 330, 0.9);
            var pcm = ClipSynth.Finish(mix, peak, loop);
            Assert.Equal(mix.Length, pcm.Length);
            // Rounding to whole samples can shift the peak, hence one step of slack either way; a
            // request above MaxPeak is held to MaxPeak.
            Assert.InRange(Peak(pcm), (int)(Math.Min(peak, ClipSynth.MaxPeak) * FullScale) - 1, (int)(Math.Min(peak, ClipSynth.MaxPeak) * FullScale) + 1);
            if (!loop) Assert.True(pcm[0] == 0 && pcm[^1] == 0, "a one-shot begins and ends in silence");
            else Assert.True(pcm[^1] < 0 && pcm[0] >= 0 || Math.Abs(pcm[0] - pcm[^1]) <= 2, "a loop starts at a zero crossing");
        }
    }

    /// <summary>
    /// Zeros have no peak to scale up to 0.8, so they must come out as zeros and not as the result
    /// of a division by zero.
    /// </summary>
    [Fact]
    public void Silence_stays_silence_when_finished() => Assert.All(ClipSynth.Quantize(new float[100], 0.8), v => Assert.Equal(0, v));

    [Theory]
    [InlineData(44100)]
    [InlineData(22050)]
    public void WAV_files_carry_the_right_header_and_the_samples_in_order(int sampleRate)
    {
        // Holds both 16-bit extremes and mixed signs, to expose a wrong width or byte order. Seven
        // samples make a 58-byte file, with 50 in the RIFF size and 14 in the data size.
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
        // Bytes per second at 2 bytes a sample in one channel, so 22050 gives 44100.
        Assert.Equal(sampleRate * 2, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(s[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data"u8.ToArray(), s[36..40].ToArray());
        Assert.Equal(2 * pcm.Length, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        for (int i = 0; i < pcm.Length; i++) Assert.Equal(pcm[i], BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]));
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
        // One hum fills neighbouring slices, so its state must carry over exactly. Short lengths
        // such as 1, 3 and 7 catch anything worked out per call instead of per sample.
        foreach (var n in chunks) { hum.Fill(pieces.AsSpan(at, n)); at += n; }

        Assert.Equal(whole, pieces);
        // The lower bound keeps two equal but silent results from passing.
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
        // Sixty chunks go through the six pairs of settings ten times. One buffer is enough
        // because AddRange copies it before the next Fill.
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
        // Both counts cover the same number of samples, so their ratio is that of the two
        // frequencies.
        Assert.Equal(2.0, CrossingRate(2f) / CrossingRate(1f), 0.05);

        // The constructor starts at volume 1 and the initializer then asks for 0, so there is a
        // fade to get through.
        var hum = new EngineHum(1f, 1f) { Volume = 0f };
        var buffer = new short[4410];
        // The first fill takes in the fade and is overwritten by the second, which must be zero
        // throughout.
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
        // Neither value is taken over: the pitch keeps its last setting, where a stored NaN would
        // spread into the samples computed from it.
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
        // The last pass has i = 499 and volume 499 % 3 x 0.4 = 0.4, so the buffer must hold sound;
        // a hum that did no work would fail here.
        Assert.Contains(buffer, v => v != 0);

        // A local function called directly needs no delegate, so sharing hum and buffer adds
        // nothing to the count.
        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Cycles of 7 and 3 give 21 pairs of pitch (1 to 2.8) and volume (0, 0.4, 0.8), so
                // the measurement includes changing settings.
                hum.Pitch = 1f + i % 7 * 0.3f;
                hum.Volume = i % 3 * 0.4f;
                hum.Fill(buffer);
                hum.Fill(buffer.AsSpan(0, 300));
            }
        }
    }
}
