/*
 * Mirrors the scene's audio sources onto raylib by comparing state on each Sync, rather than by
 * receiving play and stop calls. Each source owns a Voice, which Rebind fills when the clip name
 * changes and Release empties. Rendered WAV bytes and base sounds are cached by clip name and
 * outlive scenes, while voices are dropped on a scene load or when their source is destroyed. Sync
 * has to run regularly, since it also refills the music streams' buffers.
 */
using Raylib_cs;

namespace Parkline.Desktop;

/// <summary>
/// Plays the scene's audio sources on the sound card: one-shot clips as sounds, looping clips as streams. The main
/// camera's audio listener is the master switch. Without a sound card (or with --mute) nothing is called at all.
/// </summary>
internal sealed unsafe class AudioDevice : IDisposable
{
    sealed class Voice
    {
        /// <summary>
        /// The source's play count last acted on; a different count means a new play request.
        /// </summary>
        public int LastPlayCount;
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        // Music is the tunes; the engine's loop is an effect.
        public bool IsTune;
        /// <summary>
        /// True only while Sound or Music holds a loaded handle; Sync skips the voice and Release
        /// unloads nothing otherwise.
        /// </summary>
        public bool Valid;
        public string Clip = "";
        // A stream reads its WAV bytes while it plays, so they live in native memory until it is unloaded.
        public nint StreamData;
    }

    /// <summary>
    /// Holds an empty array for a clip that could not be rendered, so it is neither rendered nor
    /// warned about again.
    /// </summary>
    readonly Dictionary<string, byte[]> _wavs = new();
    /// <summary>
    /// These own the samples that the voices' aliases share, so they must be unloaded after every
    /// alias.
    /// </summary>
    readonly Dictionary<string, Sound> _sounds = new();
    readonly Dictionary<AudioSource, Voice> _voices = new();
    readonly List<AudioSource> _sources = new();
    readonly List<AudioSource> _gone = new();
    readonly GameLog _log;
    readonly ClipCatalogue _clips;

    public AudioDevice(bool mute, GameLog log, ClipCatalogue clips)
    {
        _log = log;
        _clips = clips;
        if (mute)
        {
            log.Info("sound is off (--mute)");
            return;
        }
        NativeChatter.CaptureStandardError(log, "sound system", Raylib.InitAudioDevice);
        Enabled = Raylib.IsAudioDeviceReady();
        if (!Enabled) log.Warning("no sound device found; the game runs silently");
    }

    public bool Enabled { get; }

    /// <summary>The player's levels, 0..1: everything, looping music streams, one-shot effects.</summary>
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>
    /// Releases the voices of the previous scene; the clip caches stay, so the next scene reuses
    /// them.
    /// </summary>
    public void OnSceneLoaded()
    {
        if (!Enabled) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
    }

    public void Sync(Scene scene)
    {
        if (!Enabled) return;
        var listener = scene.MainCamera?.GetComponent<AudioListener>();
        // A missing camera, or a missing or disabled listener, gives volume 0 but does not stop
        // playback, so sounds keep advancing silently.
        float master = listener is not null && listener.isActiveAndEnabled ? MasterVolume : 0f;

        _sources.Clear();
        scene.FindObjectsOfType(_sources);
        foreach (var src in _sources)
        {
            if (!_voices.TryGetValue(src, out var v))
            {
                v = new Voice { LastPlayCount = 0 };
                _voices[src] = v;
            }
            // A new voice has an empty clip name, so a source without a clip never gets past the
            // validity check below.
            if (v.Clip != src.clip) Rebind(v, src);
            if (!v.Valid) continue;

            // Several plays between two Syncs give one start. Music is stopped first so that it
            // restarts from its beginning.
            if (src.PlayCount != v.LastPlayCount)
            {
                v.LastPlayCount = src.PlayCount;
                if (v.IsMusic) { Raylib.StopMusicStream(v.Music); Raylib.PlayMusicStream(v.Music); }
                else Raylib.PlaySound(v.Sound);
            }
            // Levels multiply: a source at 0.5, master at 0.8 and effects at 0.5 give 0.2.
            float volume = src.isActiveAndEnabled ? src.volume * master * (v.IsTune ? MusicVolume : EffectsVolume) : 0f;
            if (v.IsMusic)
            {
                if (!src.isPlaying && Raylib.IsMusicStreamPlaying(v.Music)) Raylib.StopMusicStream(v.Music);
                Raylib.SetMusicVolume(v.Music, volume);
                Raylib.SetMusicPitch(v.Music, Math.Clamp(src.pitch, 0.1f, 4f));
                Raylib.UpdateMusicStream(v.Music);
            }
            else
            {
                if (!src.isPlaying && Raylib.IsSoundPlaying(v.Sound)) Raylib.StopSound(v.Sound);
                Raylib.SetSoundVolume(v.Sound, volume);
                Raylib.SetSoundPitch(v.Sound, Math.Clamp(src.pitch, 0.1f, 4f));
            }
        }

        // Sources destroyed with their objects stop sounding.
        _gone.Clear();
        // Destroyed sources are collected first, so the dictionary is not changed while its keys
        // are being enumerated.
        foreach (var src in _voices.Keys)
            if (src.IsDestroyed) _gone.Add(src);
        foreach (var src in _gone)
        {
            Release(_voices[src]);
            _voices.Remove(src);
        }
    }

    void Rebind(Voice v, AudioSource src)
    {
        Release(v);
        // Set before the early returns, so an empty or unknown clip is not tried again on every
        // Sync.
        v.Clip = src.clip;
        v.Valid = false;
        if (src.clip.Length == 0) return;
        var wav = Wav(src.clip);
        if (wav.Length == 0) return;
        // The loop flag is read at binding only and picks stream or sound; the name's ending
        // separately picks which volume setting applies, so a looping clip without "-music"
        // follows the effects level.
        v.IsMusic = src.loop;
        v.IsTune = src.clip.EndsWith("-music", StringComparison.Ordinal);
        if (v.IsMusic)
        {
            v.StreamData = (nint)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>((void*)v.StreamData, wav.Length));
            // The native library expects a zero-terminated file type, hence the explicit \0.
            fixed (byte* type = ".wav\0"u8)
                v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)v.StreamData, wav.Length);
            v.Music.Looping = true;
            v.Valid = Raylib.IsMusicValid(v.Music);
        }
        else
        {
            if (!_sounds.TryGetValue(src.clip, out var baseSound))
            {
                var wave = Raylib.LoadWaveFromMemory(".wav", wav);
                baseSound = Raylib.LoadSoundFromWave(wave);
                // The sound has its own copy of the samples, so the decoded wave can go at once.
                Raylib.UnloadWave(wave);
                _sounds[src.clip] = baseSound;
            }
            // An alias per source so two sources of one clip can sound at once.
            v.Sound = Raylib.LoadSoundAlias(baseSound);
            v.Valid = Raylib.IsSoundValid(v.Sound);
        }
        // A clip that was asked to play before we knew it starts now.
        v.LastPlayCount = src.isPlaying ? src.PlayCount - 1 : src.PlayCount;
    }

    byte[] Wav(string clip)
    {
        if (_wavs.TryGetValue(clip, out var bytes)) return bytes;
        var pcm = _clips.Render(clip);
        bytes = pcm.Length == 0 ? [] : ClipSynth.ToWav(pcm, ClipSynth.SampleRate);
        if (bytes.Length == 0) _log.Warning($"no sound called {clip}");
        return _wavs[clip] = bytes;
    }

    /// <summary>
    /// Leaves the voice empty, so a second call does nothing.
    /// </summary>
    static void Release(Voice v)
    {
        if (v.Valid)
        {
            if (v.IsMusic) { Raylib.StopMusicStream(v.Music); Raylib.UnloadMusicStream(v.Music); }
            else { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
            v.Valid = false;
        }
        // Freed only after the stream is unloaded, because the stream reads this memory; it is
        // also freed when the stream failed to load.
        if (v.StreamData != 0)
        {
            System.Runtime.InteropServices.NativeMemory.Free((void*)v.StreamData);
            v.StreamData = 0;
        }
    }

    public void Dispose()
    {
        if (!Enabled) return;
        // Aliases go before the base sounds whose samples they share, and the device closes last.
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
