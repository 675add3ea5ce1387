namespace Parkline.Platform.Audio;

/// <summary>
/// A mixing buffer with the voices the clips are made of. In a loop, sound that runs past the end goes on at the start,
/// so a note ringing over the loop point is heard whole and the loop has no seam.
/// </summary>
public sealed class SynthMix
{
    const int Rate = ClipSynth.SampleRate;
    const double TwoPi = Math.PI * 2;

    readonly float[] _data;
    readonly bool _loop;

    public SynthMix(int length, bool loop)
    {
        _data = new float[length];
        _loop = loop;
    }

    public int Length => _data.Length;
    public float[] Data => _data;

    public static double MidiHz(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);
    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    void Add(long index, double value)
    {
        if (_loop)
        {
            long i = index % _data.Length;
            if (i < 0) i += _data.Length;
            _data[i] += (float)value;
        }
        else if ((ulong)index < (ulong)_data.Length) _data[index] += (float)value;
    }

    /// <summary>Rises from 0 over <paramref name="attack"/>, holds to <paramref name="length"/>, falls to 0 over <paramref name="release"/>.</summary>
    static double Envelope(int i, int attack, int length, int release)
    {
        if (i < attack) { double a = (double)i / attack; return a * a * (3 - 2 * a); }
        if (i < length) return 1.0;
        double r = 1.0 - (double)(i - length) / release;
        return r <= 0 ? 0 : r * r;
    }

    /// <summary>A soft sustained chord voice: two slightly detuned oscillators with few overtones.</summary>
    public void Pad(int start, int length, double note, double gain, double attackSeconds = 0.25, double releaseSeconds = 0.6)
    {
        int attack = Samples(attackSeconds), release = Samples(releaseSeconds);
        double f = MidiHz(note);
        double w1 = TwoPi * f * 1.0015 / Rate, w2 = TwoPi * f * 0.9985 / Rate;
        for (int i = 0; i < length + release; i++)
        {
            double p1 = w1 * i, p2 = w2 * i;
            double v = Math.Sin(p1) + Math.Sin(p2) + 0.25 * (Math.Sin(2 * p1) + Math.Sin(2 * p2)) + 0.08 * Math.Sin(3 * p1);
            Add(start + i, gain * 0.4 * v * Envelope(i, attack, length, release));
        }
    }

    /// <summary>A plucked note: bright at first, the overtones dying faster than the note.</summary>
    public void Pluck(int start, int length, double note, double gain, double decaySeconds = 0.5)
    {
        int attack = Samples(0.004), release = Samples(0.05);
        double w = TwoPi * MidiHz(note) / Rate;
        for (int i = 0; i < length + release; i++)
        {
            double t = (double)i / Rate, p = w * i;
            double v = Math.Sin(p) + 0.45 * Math.Exp(-t * 9) * Math.Sin(2 * p) + 0.2 * Math.Exp(-t * 16) * Math.Sin(3 * p);
            Add(start + i, gain * v * Math.Exp(-t / decaySeconds) * Envelope(i, attack, length, release));
        }
    }

    /// <summary>A round bass note that settles a little after its start.</summary>
    public void Bass(int start, int length, double note, double gain)
    {
        int attack = Samples(0.006), release = Samples(0.04);
        double w = TwoPi * MidiHz(note) / Rate;
        for (int i = 0; i < length + release; i++)
        {
            double t = (double)i / Rate, p = w * i;
            double v = Math.Sin(p) + 0.5 * Math.Exp(-t * 6) * Math.Sin(2 * p) + 0.15 * Math.Sin(3 * p);
            double settle = 0.75 + 0.25 * Math.Exp(-t / 0.12);
            Add(start + i, gain * v * settle * Envelope(i, attack, length, release));
        }
    }

    /// <summary>A tone whose pitch glides from one frequency to another, with a slow vibrato (brass-like jingles).</summary>
    public void Glide(int start, int length, double fromHz, double toHz, double gain, double vibratoDepth = 0)
    {
        int attack = Samples(0.015), release = Samples(0.12);
        double phase = 0;
        for (int i = 0; i < length + release; i++)
        {
            double t = (double)i / Rate;
            double u = Math.Min(1.0, (double)i / length);
            double f = fromHz * Math.Pow(toHz / fromHz, u) * (1 + vibratoDepth * Math.Sin(TwoPi * 5.5 * t));
            double v = Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.28 * Math.Sin(3 * phase) + 0.12 * Math.Sin(4 * phase);
            Add(start + i, gain * 0.6 * v * Envelope(i, attack, length, release));
            phase += TwoPi * f / Rate;
        }
    }

    /// <summary>A bass drum: a sine falling quickly in pitch.</summary>
    public void Kick(int start, double gain)
    {
        int length = Samples(0.32), attack = Samples(0.002), fade = Samples(0.03);
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Rate;
            double f = 46 + 90 * Math.Exp(-t / 0.03);
            double env = Math.Exp(-t / 0.11) * Envelope(i, attack, length - fade, fade);
            Add(start + i, gain * Math.Sin(phase) * env);
            phase += TwoPi * f / Rate;
        }
    }

    /// <summary>A snare or clap: a band of noise over a short low tone.</summary>
    public void Snare(int start, double gain, ref SynthNoise noise)
    {
        int length = Samples(0.22), attack = Samples(0.001), fade = Samples(0.03);
        var filter = new SynthFilter();
        double w = TwoPi * 185 / Rate;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Rate;
            float band = filter.Process(noise.Next(), 1900, 0.8, out _, out _);
            double v = 1.6 * band * Math.Exp(-t / 0.055) + 0.5 * Math.Sin(w * i) * Math.Exp(-t / 0.03);
            Add(start + i, gain * v * Envelope(i, attack, length - fade, fade));
        }
    }

    /// <summary>A hi-hat or shaker: high noise, short.</summary>
    public void Hat(int start, double gain, double decaySeconds, ref SynthNoise noise)
    {
        int length = Samples(decaySeconds * 6), attack = Samples(0.001), fade = Samples(decaySeconds);
        var filter = new SynthFilter();
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Rate;
            filter.Process(noise.Next(), 7000, 0.7, out _, out float high);
            Add(start + i, gain * high * Math.Exp(-t / decaySeconds) * Envelope(i, attack, length - fade, fade));
        }
    }

    /// <summary>Noise through a band-pass whose centre follows <paramref name="cutoff"/> (0..1 of the length → Hz).</summary>
    public void SweptNoise(int start, int length, Func<double, double> cutoff, double q, double gain, int attack, int release, ref SynthNoise noise)
    {
        var filter = new SynthFilter();
        for (int i = 0; i < length; i++)
        {
            float band = filter.Process(noise.Next(), cutoff((double)i / length), q, out _, out _);
            Add(start + i, gain * band * Envelope(i, attack, length - release, release));
        }
    }

    /// <summary>A steady buzzy tone (odd overtones, a touch of the second): a horn's reed.</summary>
    public void Reed(int start, int length, double hz, double gain)
    {
        int attack = Samples(0.012), release = Samples(0.06);
        double w = TwoPi * hz / Rate;
        for (int i = 0; i < length + release; i++)
        {
            double p = w * i;
            double v = Math.Sin(p) + 0.2 * Math.Sin(2 * p) + Math.Sin(3 * p) / 3 + Math.Sin(5 * p) / 5 + Math.Sin(7 * p) / 9;
            Add(start + i, gain * v * Envelope(i, attack, length, release));
        }
    }

    /// <summary>A short decaying sine burst (a click's body).</summary>
    public void Ping(int start, double hz, double gain, double decaySeconds, int length)
    {
        int attack = Samples(0.0003), fade = Samples(0.004);
        double w = TwoPi * hz / Rate;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Rate;
            Add(start + i, gain * Math.Sin(w * i) * Math.Exp(-t / decaySeconds) * Envelope(i, attack, length - fade, fade));
        }
    }
}
