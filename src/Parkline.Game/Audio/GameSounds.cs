namespace Parkline.Game.Audio;

/// <summary>
/// Every sound of the game, made in code with the engine's synthesizer: which clips there are, which of them loop, and
/// how each is played. Registered with the engine's <see cref="ClipCatalogue"/> as the game wires up. Music loops and
/// the engine sample repeat without a seam. Each clip renders once for the whole run and the arrays are shared.
/// </summary>
public static class GameSounds
{
    public const string ButtonClick = "button-click";
    public const string MenuMusic = "menu-music";
    public const string LevelMusic = "level-music";
    public const string LevelComplete = "level-complete";
    public const string LevelFail = "level-fail";
    public const string DanceMusic = "dance-music";
    public const string Engine = "engine";
    public const string Nitro = "nitro";
    public const string Horn = "horn";
    public const string Impact = "impact";
    public const string ParkingBeep = "parking-beep";

    /// <summary>The clips by name, whether each loops, and its samples, rendered the first time they are asked for.</summary>
    static readonly (string Name, bool Loop, Lazy<short[]> Pcm)[] Clips =
    {
        (ButtonClick, false, new(() => ClipSynth.Finish(MakeButtonClick(), 0.6, loop: false))),
        (MenuMusic, true, new(() => ClipSynth.Finish(MakeMenuMusic(), 0.72, loop: true))),
        (LevelMusic, true, new(() => ClipSynth.Finish(MakeLevelMusic(), 0.72, loop: true))),
        (LevelComplete, false, new(() => ClipSynth.Finish(MakeLevelComplete(), 0.8, loop: false))),
        (LevelFail, false, new(() => ClipSynth.Finish(MakeLevelFail(), 0.8, loop: false))),
        (DanceMusic, true, new(() => ClipSynth.Finish(MakeDanceMusic(), 0.75, loop: true))),
        (Engine, true, new(MakeEngine)),
        (Nitro, false, new(() => ClipSynth.Finish(MakeNitro(), 0.7, loop: false))),
        (Horn, false, new(() => ClipSynth.Finish(MakeHorn(), 0.7, loop: false))),
        (Impact, false, new(() => ClipSynth.Finish(MakeImpact(), 0.85, loop: false))),
        (ParkingBeep, false, new(() => ClipSynth.Finish(MakeParkingBeep(), 0.6, loop: false))),
    };

    /// <summary>Gives <paramref name="catalogue"/> every clip of the game.</summary>
    public static void Register(ClipCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var (name, loop, pcm) in Clips) catalogue.Add(name, () => pcm.Value, loop);
    }

    // ---- music ------------------------------------------------------------------------------
    // Tempos are chosen so a beat is a whole number of samples, which keeps every loop exactly its bars long.

    /// <summary>A note of a part: start and length in beats, MIDI note number.</summary>
    readonly record struct Note(double Beat, double Beats, int Key);

    /// <summary>A chord of a bar: the bass root and the chord tones.</summary>
    readonly record struct Chord(int Root, int[] Tones);

    static readonly Chord C = new(48, new[] { 60, 64, 67 });
    static readonly Chord Am = new(45, new[] { 57, 60, 64 });
    static readonly Chord F = new(41, new[] { 57, 60, 65 });
    static readonly Chord G = new(43, new[] { 55, 59, 62 });
    static readonly Chord E = new(40, new[] { 56, 59, 64 });

    static SynthMix MakeMenuMusic()
    {
        // 98 bpm, four bars of C – Am – F – G: calm and warm under the menus.
        const int beat = 27000;
        Chord[] bars = { C, Am, F, G };
        Note[] melody =
        {
            new(0, 1, 76), new(1, 0.5, 79), new(1.5, 0.5, 81), new(2, 1.5, 79), new(3.5, 0.5, 76),
            new(4, 1, 72), new(5, 0.5, 76), new(5.5, 0.5, 74), new(6, 2, 72),
            new(8, 1, 77), new(9, 0.5, 76), new(9.5, 0.5, 74), new(10, 1.5, 72), new(11.5, 0.5, 69),
            new(12, 1, 71), new(13, 0.5, 74), new(13.5, 0.5, 79), new(14, 2, 74),
        };
        var m = new SynthMix(beat * 4 * bars.Length, loop: true);
        var noise = new SynthNoise(0x4D454E55);
        for (int bar = 0; bar < bars.Length; bar++)
        {
            int at = bar * 4 * beat;
            foreach (var tone in bars[bar].Tones) m.Pad(at, 4 * beat, tone, 0.16, 0.3, 0.7);
            int root = bars[bar].Root;
            m.Bass(at, beat * 3 / 2, root, 0.32);
            m.Bass(at + beat * 3 / 2, beat / 2, root + 7, 0.26);
            m.Bass(at + 2 * beat, beat, root, 0.3);
            m.Bass(at + 3 * beat, beat, root + 12, 0.24);
            m.Kick(at, 0.35);
            m.Kick(at + 2 * beat, 0.25);
            for (int b = 0; b < 4; b++) m.Hat(at + b * beat + beat / 2, 0.06, 0.03, ref noise);
        }
        foreach (var n in melody) m.Pluck((int)(n.Beat * beat), (int)(n.Beats * beat), n.Key, 0.3, 0.7);
        return m;
    }

    static SynthMix MakeLevelMusic()
    {
        // 126 bpm, eight bars in A minor with driving eighth-note bass: on the road.
        const int beat = 21000, eighth = beat / 2;
        Chord[] bars = { Am, F, C, G, Am, F, C, E };
        Note[] riff =
        {
            new(0, 0.5, 69), new(0.5, 0.5, 72), new(1, 0.5, 76), new(1.5, 1, 74), new(2.5, 0.5, 72), new(3, 1, 69),
            new(4, 0.5, 69), new(4.5, 0.5, 72), new(5, 0.5, 77), new(5.5, 1, 76), new(6.5, 0.5, 74), new(7, 1, 72),
            new(8, 0.5, 72), new(8.5, 0.5, 76), new(9, 0.5, 79), new(9.5, 1, 76), new(10.5, 0.5, 74), new(11, 1, 72),
            new(12, 0.5, 71), new(12.5, 0.5, 74), new(13, 0.5, 79), new(13.5, 1, 74), new(14.5, 0.5, 71), new(15, 1, 67),
        };
        Note[] turnaround = { new(28, 0.5, 68), new(28.5, 0.5, 71), new(29, 0.5, 76), new(29.5, 1, 74), new(30.5, 0.5, 71), new(31, 1, 68) };
        int[] bassSteps = { 0, 0, 12, 0, 0, 0, 12, 7 };
        var m = new SynthMix(beat * 4 * bars.Length, loop: true);
        var noise = new SynthNoise(0x4C45564C);
        for (int bar = 0; bar < bars.Length; bar++)
        {
            int at = bar * 4 * beat;
            var chord = bars[bar];
            for (int e = 0; e < 8; e++) m.Bass(at + e * eighth, eighth * 9 / 10, chord.Root + bassSteps[e] - 12, e % 2 == 0 ? 0.34 : 0.26);
            for (int b = 0; b < 4; b++)
            {
                foreach (var tone in chord.Tones) m.Pluck(at + b * beat + eighth, eighth / 2, tone, 0.07, 0.12);
                for (int h = 0; h < 2; h++) m.Hat(at + b * beat + h * eighth, h == 1 ? 0.12 : 0.07, 0.025, ref noise);
            }
            m.Kick(at, 0.6);
            m.Kick(at + beat * 3 / 2, 0.45);
            m.Kick(at + 2 * beat, 0.6);
            m.Snare(at + beat, 0.32, ref noise);
            m.Snare(at + 3 * beat, 0.32, ref noise);
        }
        for (int half = 0; half < 2; half++)
            foreach (var n in riff)
            {
                double b = n.Beat + half * 16;
                if (half == 1 && b >= 28) continue;
                m.Pluck((int)(b * beat), (int)(n.Beats * beat), n.Key, 0.24, 0.35);
            }
        foreach (var n in turnaround) m.Pluck((int)(n.Beat * beat), (int)(n.Beats * beat), n.Key, 0.24, 0.35);
        return m;
    }

    static SynthMix MakeDanceMusic()
    {
        // 140 bpm, eight bars of F – C – Dm – Bb: four on the floor, off-beat bass, a running arpeggio.
        const int beat = 18900, eighth = beat / 2, sixteenth = beat / 4;
        var f = new Chord(41, new[] { 65, 69, 72, 77 });
        var c = new Chord(48, new[] { 64, 67, 72, 76 });
        var dm = new Chord(50, new[] { 62, 65, 69, 74 });
        var bb = new Chord(46, new[] { 62, 65, 70, 74 });
        Chord[] bars = { f, c, dm, bb, f, c, dm, bb };
        int[] arp = { 0, 1, 2, 3, 2, 1, 2, 3 };
        var m = new SynthMix(beat * 4 * bars.Length, loop: true);
        var noise = new SynthNoise(0x44414E43);
        for (int bar = 0; bar < bars.Length; bar++)
        {
            int at = bar * 4 * beat;
            var chord = bars[bar];
            for (int i = 0; i < 3; i++) m.Pad(at, 4 * beat, chord.Tones[i] - 12, 0.08, 0.15, 0.4);
            for (int b = 0; b < 4; b++)
            {
                int beatAt = at + b * beat;
                m.Kick(beatAt, 0.62);
                m.Bass(beatAt + eighth, eighth * 4 / 5, chord.Root, 0.36);
                m.Hat(beatAt + eighth, 0.13, 0.06, ref noise);
                for (int s = 0; s < 4; s++) if (s != 2) m.Hat(beatAt + s * sixteenth, 0.04, 0.015, ref noise);
                if (b % 2 == 1) m.Snare(beatAt, 0.34, ref noise);
            }
            // The arpeggio sits out the first half of every other bar, so the pattern breathes.
            for (int s = 0; s < 16; s++)
            {
                if (bar % 2 == 1 && s < 8 && bar < 4) continue;
                int key = chord.Tones[arp[s % 8]] + (s >= 8 && bar >= 4 ? 12 : 0);
                m.Pluck(at + s * sixteenth, sixteenth, key, 0.13, 0.12);
            }
        }
        return m;
    }

    // ---- jingles and effects ----------------------------------------------------------------

    static SynthMix MakeLevelComplete()
    {
        var m = new SynthMix(SynthMix.Samples(2.1), loop: false);
        int[] run = { 72, 76, 79, 84 };
        for (int i = 0; i < run.Length; i++) m.Pluck(SynthMix.Samples(0.1 * i), SynthMix.Samples(0.16), run[i], 0.45, 0.3);
        int chordAt = SynthMix.Samples(0.45);
        foreach (var key in new[] { 72, 76, 79, 84 }) m.Pad(chordAt, SynthMix.Samples(1.05), key, 0.3, 0.03, 0.45);
        int[] sparkle = { 88, 91, 96 };
        for (int i = 0; i < sparkle.Length; i++) m.Pluck(chordAt + SynthMix.Samples(0.1 + 0.09 * i), SynthMix.Samples(0.3), sparkle[i], 0.18, 0.25);
        return m;
    }

    static SynthMix MakeLevelFail()
    {
        var m = new SynthMix(SynthMix.Samples(2.1), loop: false);
        int[] steps = { 67, 66, 65 };
        for (int i = 0; i < steps.Length; i++)
        {
            double hz = SynthMix.MidiHz(steps[i]);
            m.Glide(SynthMix.Samples(0.3 * i), SynthMix.Samples(0.2), hz, hz * 0.99, 0.45);
        }
        double last = SynthMix.MidiHz(64);
        m.Glide(SynthMix.Samples(0.9), SynthMix.Samples(0.95), last, last * 0.94, 0.5, vibratoDepth: 0.012);
        m.Bass(SynthMix.Samples(0.9), SynthMix.Samples(0.9), 40, 0.3);
        return m;
    }

    static SynthMix MakeButtonClick()
    {
        int length = SynthMix.Samples(0.035);
        var m = new SynthMix(length, loop: false);
        m.Ping(0, 2300, 0.7, 0.005, length);
        m.Ping(0, 1150, 0.4, 0.008, length);
        return m;
    }

    static SynthMix MakeNitro()
    {
        int length = SynthMix.Samples(1.4);
        var m = new SynthMix(length, loop: false);
        var noise = new SynthNoise(0x4E49544F);
        // Up fast, then easing down as the boost fades.
        m.SweptNoise(0, length, u => u < 0.35 ? 300 * Math.Pow(9, u / 0.35) : 2700 - 1500 * (u - 0.35) / 0.65, 1.4, 1.0,
            SynthMix.Samples(0.08), SynthMix.Samples(0.7), ref noise);
        m.Glide(0, SynthMix.Samples(0.6), 95, 50, 0.35);
        return m;
    }

    /// <summary>One short, high pip of the parking sensors; short enough to come ten times a second.</summary>
    static SynthMix MakeParkingBeep()
    {
        int held = SynthMix.Samples(0.05);
        var m = new SynthMix(held + SynthMix.Samples(0.03), loop: false);
        m.Ping(0, 1760, 0.8, 0.025, held);
        return m;
    }

    static SynthMix MakeHorn()
    {
        int held = SynthMix.Samples(0.6);
        var m = new SynthMix(held + SynthMix.Samples(0.08), loop: false);
        m.Reed(0, held, 415, 0.5);
        m.Reed(0, held, 523, 0.42);
        return m;
    }

    /// <summary>
    /// A crash: a dull thump of the body panels under a short crunch of noise that closes down quickly, with a clank
    /// of metal. Played louder and lower the harder the hit.
    /// </summary>
    static SynthMix MakeImpact()
    {
        int length = SynthMix.Samples(0.6);
        var m = new SynthMix(length, loop: false);
        var noise = new SynthNoise(0x4B4E4F43);
        m.SweptNoise(0, SynthMix.Samples(0.35), u => 4200 * Math.Pow(0.06, u), 0.9, 1.0, SynthMix.Samples(0.002), SynthMix.Samples(0.25), ref noise);
        m.Glide(0, SynthMix.Samples(0.3), 120, 45, 0.9);
        m.Ping(0, 610, 0.25, 0.12, SynthMix.Samples(0.4));
        m.Ping(0, 1370, 0.15, 0.07, SynthMix.Samples(0.3));
        return m;
    }

    /// <summary>Half a second of the hum at pitch 1: exactly five rumble periods, starting and ending at silence.</summary>
    static short[] MakeEngine()
    {
        const double seconds = 0.5;
        int length = SynthMix.Samples(seconds);
        var pcm = new short[length];
        new EngineHum(1f, 1f).Fill(pcm);
        // Scale to the same level as the music, keeping whole periods untouched.
        var floats = new float[length];
        for (int i = 0; i < length; i++) floats[i] = pcm[i] / 32767f;
        return ClipSynth.Quantize(floats, 0.7);
    }
}
