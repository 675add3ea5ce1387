namespace Parkline.Platform.Audio;

/// <summary>White noise from a fixed seed (xorshift), so every render of a clip is the same to the sample.</summary>
public struct SynthNoise
{
    uint _state;

    public SynthNoise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next sample, evenly spread in [-1, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }
}

/// <summary>A state-variable filter (trapezoidal form): stable while its cutoff moves every sample.</summary>
internal struct SynthFilter
{
    double _ic1, _ic2;

    /// <summary>Runs one sample; returns the band-pass output and gives the low- and high-pass ones.</summary>
    public float Process(float input, double cutoffHz, double q, out float low, out float high)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(cutoffHz, 10.0, ClipSynth.SampleRate * 0.45) / ClipSynth.SampleRate);
        double k = 1.0 / q;
        double a1 = 1.0 / (1.0 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = input - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        low = (float)v2;
        high = (float)(input - k * v1 - v2);
        return (float)v1;
    }
}
