namespace Parkline.Platform.Audio;

/// <summary>
/// The running engine's hum as an endless oscillator: the audio device pulls chunks with <see cref="Fill"/> while the
/// game sets <see cref="Pitch"/> and <see cref="Volume"/> every frame. The phase carries on from chunk to chunk and both
/// settings glide to their new values over a few milliseconds, so neither a chunk boundary nor a change clicks.
/// Fill may run on the audio thread; it allocates nothing.
/// </summary>
public sealed class EngineHum
{
    public const int SampleRate = ClipSynth.SampleRate;

    /// <summary>Firing frequency at pitch 1, in Hz: a big diesel at idle.</summary>
    public const float IdleFrequency = 40f;
    public const float MinPitch = 0.25f, MaxPitch = 6f;

    /// <summary>Loudest sample at volume 1, as a share of full scale.</summary>
    public const float Peak = 0.85f;

    // The rumble repeats every few firings, so the wave's period is that many cycles.
    internal const int CyclesPerPeriod = 4;
    const double RumbleDepth = 0.3;
    static readonly double[] Harmonics = { 1.0, 0.55, 0.35, 0.22, 0.12, 0.07 };
    static readonly double HarmonicSum = Harmonics.Sum();

    // Per-sample approach to the set values: about 20 ms for pitch, 8 ms for volume.
    static readonly double PitchGlide = 1 - Math.Exp(-1.0 / (0.020 * SampleRate));
    static readonly double VolumeGlide = 1 - Math.Exp(-1.0 / (0.008 * SampleRate));

    volatile float _pitch;
    volatile float _volume;
    double _phase, _pitchNow, _volumeNow;

    /// <summary>Starts at the given settings (no glide from elsewhere) and at the start of a wave, at silence.</summary>
    public EngineHum(float pitch = 1f, float volume = 1f)
    {
        Pitch = pitch;
        Volume = volume;
        _pitchNow = _pitch;
        _volumeNow = _volume;
    }

    /// <summary>Frequency multiplier, clamped to <see cref="MinPitch"/>..<see cref="MaxPitch"/>; a non-number is ignored.</summary>
    public float Pitch
    {
        get => _pitch;
        set { if (float.IsFinite(value)) _pitch = Math.Clamp(value, MinPitch, MaxPitch); }
    }

    /// <summary>0..1; a non-number is ignored.</summary>
    public float Volume
    {
        get => _volume;
        set { if (float.IsFinite(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }

    public void Fill(Span<short> buffer)
    {
        double pitchTarget = _pitch, volumeTarget = _volume;
        double phase = _phase, pitch = _pitchNow, volume = _volumeNow;
        for (int i = 0; i < buffer.Length; i++)
        {
            pitch += (pitchTarget - pitch) * PitchGlide;
            volume += (volumeTarget - volume) * VolumeGlide;
            buffer[i] = (short)Math.Round(Wave(phase) * volume * Peak * short.MaxValue);
            phase += IdleFrequency * pitch / SampleRate;
            if (phase >= CyclesPerPeriod) phase -= CyclesPerPeriod;
        }
        _phase = phase;
        _pitchNow = pitch;
        _volumeNow = volume;
    }

    /// <summary>The wave at a phase counted in firing cycles (0..<see cref="CyclesPerPeriod"/>); 0 at phase 0, never beyond ±1.</summary>
    internal static double Wave(double cycles)
    {
        double p = 2 * Math.PI * cycles;
        double sum = 0;
        for (int k = 0; k < Harmonics.Length; k++) sum += Harmonics[k] * Math.Sin((k + 1) * p);
        double rumble = 1 - RumbleDepth * 0.5 * (1 - Math.Cos(p / CyclesPerPeriod));
        return sum / HarmonicSum * rumble;
    }
}
