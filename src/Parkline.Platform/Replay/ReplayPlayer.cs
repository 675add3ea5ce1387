using System.Numerics;

namespace Parkline.Platform.Replay;

/// <summary>
/// Plays a replay into an engine: puts back the stored values, the settings and the clock the run started from,
/// builds its level (refusing a level that no longer builds the same), then at the start of each frame puts back that
/// frame's input and runs it with the recorded frame time. The simulation is deterministic, so the run ends where it
/// ended. Decoding reads the file's bytes in place and allocates nothing per frame.
/// </summary>
public sealed class ReplayPlayer
{
    readonly Engine _engine;
    readonly string[] _strings;
    int _pos;
    bool _inFrame;

    public ReplayFile File { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }
    public bool Finished => Frame >= File.FrameCount;

    ReplayPlayer(Engine engine, ReplayFile file)
    {
        _engine = engine;
        File = file;
        _strings = [.. file.Strings];
    }

    /// <summary>
    /// Readies <paramref name="engine"/> (fresh, with a store that keeps nothing) to play <paramref name="file"/> and
    /// builds its level. Refuses, before any frame runs, a replay this game cannot play to the same end.
    /// </summary>
    public static ReplayPlayer Start(Engine engine, ReplayFile file)
    {
        if (file.GameVersion != ReplayRecorder.GameVersion)
            throw new ReplayRefused($"was recorded by version {file.GameVersion} of the game; this is version {ReplayRecorder.GameVersion}");
        if (engine.Scenes.IndexOf(file.Scene) < 0)
            throw new ReplayRefused($"plays the scene {file.Scene}, which this game does not have");
        if (file.FixedStep != engine.Time.fixedDeltaTime)
            throw new ReplayRefused($"was recorded with a physics step of {file.FixedStep} s; this game steps {engine.Time.fixedDeltaTime} s");
        if (ReplaySettings.Unknown(file.Settings) is { } setting)
            throw new ReplayRefused($"needs the setting {setting}, which this game does not have");
        if (UnknownCommand(file) is { } command)
            throw new ReplayRefused($"uses the command {command}, which this game does not know");

        var player = new ReplayPlayer(engine, file);
        ReplaySettings.Apply(file.Settings);
        foreach (var (k, v) in file.Prefs)
        {
            if (v.Kind == PreferenceKind.Int) engine.Prefs.SetInt(k, v.Int);
            else engine.Prefs.SetFloat(k, v.Float);
        }
        // Settings and key bindings were read from the store when the engine was made: read them again from the run's.
        engine.Settings.Reload();
        engine.Bindings.Attach(engine.Prefs, engine.Log);
        engine.Time.Restore(file.ClockTime, file.ClockFixedTime, file.ClockUnscaledTime, file.ClockFrameCount, file.TimeScale, file.MaxFrameTime);
        engine.Player = player;
        engine.Scenes.LoadNow(file.Scene);
        var built = engine.ActiveScene;
        if (built is null || built.name != file.Scene)
            throw new ReplayRefused($"plays {file.Scene}, which could not be built here (see the log)");
        var hash = SceneFingerprint.Of(built);
        if (hash != file.ContentHash)
            throw new ReplayRefused($"was recorded on a different version of {file.Scene} (level fingerprint {Short(file.ContentHash)}; this game builds {Short(hash)})");
        engine.Time.Restore(file.ClockTime, file.ClockFixedTime, file.ClockUnscaledTime, file.ClockFrameCount, file.TimeScale, file.MaxFrameTime);
        return player;
    }

    static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;

    static string? UnknownCommand(ReplayFile file)
    {
        var s = new ReplayFrames.Reader(file.Frames.AsSpan(0, file.FramesLength));
        for (int f = 0; f < file.FrameCount; f++)
        {
            s.F32();
            int n = s.U16();
            for (int i = 0; i < n; i++)
            {
                var name = file.Strings[s.U16()];
                s.U16();
                if (!ReplayCommands.IsKnown(name)) return name;
            }
            for (int set = 0; set < 3; set++) s.Skip(s.U16() * 2);
            s.Skip(s.U16() * 6);
            s.Skip(9 * 4);
            s.Skip(s.U16() * 13);
            s.F32();
            if (s.U8() == 1) s.Skip(8 * 4);
        }
        return null;
    }

    /// <summary>The recorded frame time of the next frame; 0 once finished.</summary>
    public float NextFrameTime => Finished ? 0f : new ReplayFrames.Reader(File.Frames.AsSpan(_pos, 4)).F32();

    /// <summary>Puts back the frame's input; <paramref name="dt"/> becomes the recorded frame time.</summary>
    internal void BeginFrame(ref float dt)
    {
        _inFrame = false;
        if (Finished) return;
        var s = new ReplayFrames.Reader(File.Frames.AsSpan(_pos, File.FramesLength - _pos));
        dt = s.F32();
        int commands = s.U16();
        for (int i = 0; i < commands; i++)
        {
            var name = _strings[s.U16()];
            var payload = _strings[s.U16()];
            ReplayCommands.Run(_engine, name, payload);
        }
        var input = _engine.Input;
        Keys(ref s, input.HeldSet);
        Keys(ref s, input.DownSet);
        Keys(ref s, input.UpSet);
        input.Axes.Clear();
        int axes = s.U16();
        for (int i = 0; i < axes; i++) input.Axes[_strings[s.U16()]] = s.F32();
        input.mousePosition = new Vector2(s.F32(), s.F32());
        input.acceleration = new Vector3(s.F32(), s.F32(), s.F32());
        var ui = _engine.Ui;
        ui.Hover = new Vector2(s.F32(), s.F32());
        ui.ScreenSize = new Vector2(s.F32(), s.F32());
        ui.Queued.Clear();
        int pointers = s.U16();
        for (int i = 0; i < pointers; i++) ui.Queued.Enqueue((s.I32(), s.U8(), new Vector2(s.F32(), s.F32())));
        _pos += s.Position;
        _inFrame = true;
    }

    /// <summary>The recorded space of the advert banner, read where the engine lays out below it.</summary>
    internal float ReservedTop(float live)
    {
        if (!_inFrame) return live;
        var s = new ReplayFrames.Reader(File.Frames.AsSpan(_pos, 4));
        _pos += 4;
        return s.F32();
    }

    internal void EndFrame()
    {
        if (!_inFrame) return;
        _inFrame = false;
        byte pose = File.Frames[_pos++];
        if (pose == 1) _pos += 8 * 4;
        Frame++;
    }

    void Keys(ref ReplayFrames.Reader s, HashSet<string> into)
    {
        into.Clear();
        int n = s.U16();
        for (int i = 0; i < n; i++) into.Add(_strings[s.U16()]);
    }
}
