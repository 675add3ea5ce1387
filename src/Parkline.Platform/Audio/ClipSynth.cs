using System.Buffers.Binary;

namespace Parkline.Platform.Audio;

/// <summary>
/// The finishing of synthesized clips: 16-bit signed mono PCM at 44100 Hz, mixed in a <see cref="SynthMix"/> and
/// brought to a peak at or under 0.9 of full scale. Loops are started at a zero crossing so they repeat without a seam;
/// one-shots begin and end in silence. Which clips a game has, and how each is made, the game gives a
/// <see cref="ClipCatalogue"/>.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    /// <summary>Highest sample allowed in any clip, as a share of full scale.</summary>
    public const float MaxPeak = 0.9f;

    /// <summary>A RIFF/WAVE file of 16-bit mono PCM.</summary>
    public static byte[] ToWav(short[] pcm, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be above 0");
        const short channels = 1, bits = 16;
        int dataBytes = pcm.Length * 2;
        var wav = new byte[44 + dataBytes];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], pcm[i]);
        return wav;
    }

    /// <summary>
    /// A mix made a clip at <paramref name="peak"/> of full scale: a loop turned to start at a zero crossing, a one-shot
    /// faded in and out over its first and last few samples.
    /// </summary>
    public static short[] Finish(SynthMix mix, double peak, bool loop)
    {
        ArgumentNullException.ThrowIfNull(mix);
        var data = mix.Data;
        if (loop) data = RotateToCrossing(data);
        else FadeEdges(data);
        return Quantize(data, peak);
    }

    /// <summary>
    /// Starts a circular mix at the quietest upward zero crossing just before its downbeat, so the first and the last
    /// sample are both next to zero and the end runs straight into the start.
    /// </summary>
    static float[] RotateToCrossing(float[] x)
    {
        int n = x.Length, window = SynthMix.Samples(0.03);
        int best = 0;
        double bestScore = double.MaxValue;
        for (int back = 0; back < window; back++)
        {
            int i = (n - back) % n, prev = (i - 1 + n) % n;
            if (!(x[prev] < 0 && x[i] >= 0)) continue;
            double score = Math.Abs(x[prev]) + Math.Abs(x[i]);
            if (score < bestScore) { bestScore = score; best = i; }
        }
        var rotated = new float[n];
        Array.Copy(x, best, rotated, 0, n - best);
        Array.Copy(x, 0, rotated, n - best, best);
        return rotated;
    }

    /// <summary>A one-shot begins and ends at exact silence whatever its voices left there.</summary>
    static void FadeEdges(float[] x)
    {
        int fade = Math.Min(x.Length / 4, SynthMix.Samples(0.003));
        for (int i = 0; i < fade; i++)
        {
            float g = (float)i / fade;
            x[i] *= g;
            x[x.Length - 1 - i] *= g;
        }
    }

    /// <summary>Samples scaled so the loudest is at <paramref name="peak"/> of full scale (at most <see cref="MaxPeak"/>).</summary>
    public static short[] Quantize(float[] x, double peak)
    {
        ArgumentNullException.ThrowIfNull(x);
        double max = 0;
        foreach (var v in x) max = Math.Max(max, Math.Abs(v));
        double scale = max > 0 ? Math.Min(peak, MaxPeak) / max : 0;
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++) pcm[i] = (short)Math.Round(x[i] * scale * short.MaxValue);
        return pcm;
    }
}
