namespace Parkline.Tests.Platform;

/// <summary>Measures of synthesized sound the clip tests read: loudness, the sharpest jump, a rough pitch.</summary>
static class Pcm
{
    public const int Rate = ClipSynth.SampleRate;
    public const int FullScale = short.MaxValue;

    public static int Peak(short[] pcm) => pcm.Max(v => Math.Abs((int)v));

    public static int LargestStep(short[] pcm)
    {
        int step = 0;
        for (int i = 1; i < pcm.Length; i++) step = Math.Max(step, Math.Abs(pcm[i] - pcm[i - 1]));
        return step;
    }

    /// <summary>Zero crossings per second between two times: a rough pitch.</summary>
    public static double Crossings(short[] pcm, double from, double to)
    {
        int a = (int)(from * Rate), b = Math.Min(pcm.Length, (int)(to * Rate)), n = 0;
        for (int i = a + 1; i < b; i++) if (pcm[i - 1] < 0 != pcm[i] < 0) n++;
        return n / (to - from);
    }
}
