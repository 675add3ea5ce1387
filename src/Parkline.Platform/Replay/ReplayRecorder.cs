using System.Numerics;

namespace Parkline.Platform.Replay;

/// <summary>
/// Records every run of a recorded scene (a level): the stored values and the clock it was built from, then, each
/// frame, the input as the engine holds it when the frame begins, and the driven vehicle's pose when it ends. The
/// frames go into one pooled buffer that grows by doubling, so recording allocates nothing frame to frame. The run
/// ends when another scene loads or the game shuts down; <see cref="Finished"/> hears of it.
/// </summary>
public sealed class ReplayRecorder
{
    readonly Engine _engine;
    // Room for the longest level's clock run at a fast frame rate (about a hundred bytes a frame), made when the engine
    // starts: a buffer that doubles mid-run allocates megabytes in one frame.
    readonly ReplayFrames.Writer _frames = new(1 << 22);
    readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    readonly List<string> _strings = new();
    readonly List<(int Name, int Payload)> _pending = new(16);

    ReplayFile? _run;
    int _frameCount;
    double _startTime;
    bool _poseDue;
    int _frameStart;
    Transform? _tracked;

    /// <summary>Version of the game written into each replay.</summary>
    public static string GameVersion { get; set; } = typeof(Engine).Assembly.GetName().Version?.ToString() ?? "0";

    internal ReplayRecorder(Engine engine)
    {
        _engine = engine;
        engine.Scenes.SceneBuilding += OnBuilding;
        engine.Scenes.SceneLoaded += OnLoaded;
    }

    /// <summary>A run ended (another scene loaded, or the game shut down) with its replay.</summary>
    public event Action<ReplayFile>? Finished;

    /// <summary>Recording a run now.</summary>
    public bool IsRecording => _run is not null && _engine.Player is null;

    /// <summary>Game seconds since the recorded level started.</summary>
    public float RunTime => (float)(_engine.Time.TimeExact - _startTime);

    /// <summary>The object whose pose is kept each frame: the vehicle being driven.</summary>
    public void Track(Transform? t) => _tracked = t;

    /// <summary>The first win or loss of the run, at the game time it happened.</summary>
    public void MarkOutcome(ReplayOutcome outcome)
    {
        if (_run is not { Outcome: ReplayOutcome.Unfinished } run) return;
        run.Outcome = outcome;
        run.OutcomeTime = RunTime;
    }

    /// <summary>Something done between frames that is not input, replayed before the next frame (see <see cref="ReplayCommands"/>).</summary>
    public void Command(string name, string payload)
    {
        if (!IsRecording) return;
        _pending.Add((Id(name), Id(payload)));
    }

    int Id(string s)
    {
        if (_ids.TryGetValue(s, out var id)) return id;
        id = _strings.Count;
        if (id > ushort.MaxValue) return 0;
        _strings.Add(s);
        _ids[s] = id;
        return id;
    }

    void OnBuilding(string name, bool recorded)
    {
        End();
        if (!recorded || _engine.Player is not null) return;
        var run = new ReplayFile
        {
            GameVersion = GameVersion,
            Scene = name,
            FixedStep = _engine.Time.fixedDeltaTime,
            MaxFrameTime = _engine.Time.maximumDeltaTime,
            TimeScale = _engine.Time.timeScale,
            ClockTime = _engine.Time.TimeExact,
            ClockFixedTime = _engine.Time.FixedTimeExact,
            ClockUnscaledTime = _engine.Time.UnscaledTimeExact,
        };
        foreach (var kv in _engine.Prefs.Values) run.Prefs.Add(kv);
        run.Prefs.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        ReplaySettings.Capture(run.Settings);
        _run = run;
        _frames.Reset();
        _frameCount = 0;
        _ids.Clear();
        _strings.Clear();
        _pending.Clear();
        _tracked = null;
        _startTime = _engine.Time.TimeExact;
    }

    void OnLoaded(Scene scene)
    {
        if (_run is { } run && run.Scene == scene.name && _frameCount == 0) run.ContentHash = SceneFingerprint.Of(scene);
    }

    internal void BeginFrame(float dt)
    {
        if (!IsRecording) return;
        if (_frameCount == 0) _run!.ClockFrameCount = _engine.Time.frameCount;
        var w = _frames;
        _frameStart = w.Length;
        w.F32(dt);
        w.U16(_pending.Count);
        foreach (var (name, payload) in _pending)
        {
            w.U16(name);
            w.U16(payload);
        }
        _pending.Clear();

        var input = _engine.Input;
        Keys(input.HeldSet);
        Keys(input.DownSet);
        Keys(input.UpSet);
        int at = w.Placeholder();
        int n = 0;
        foreach (var (axis, value) in input.Axes)
        {
            w.U16(Id(axis));
            w.F32(value);
            n++;
        }
        w.Patch(at, n);
        var ui = _engine.Ui;
        V2(input.mousePosition);
        w.F32(input.acceleration.X);
        w.F32(input.acceleration.Y);
        w.F32(input.acceleration.Z);
        V2(ui.Hover);
        V2(ui.ScreenSize);
        w.U16(ui.Queued.Count);
        foreach (var (pointer, action, pos) in ui.Queued)
        {
            w.I32(pointer);
            w.U8(action);
            V2(pos);
        }
        _frameCount++;
        _poseDue = true;
    }

    /// <summary>The space the advert banner takes this frame, as the engine lays the canvases out below it.</summary>
    internal void ReservedTop(float top)
    {
        if (_poseDue) _frames.F32(top);
    }

    internal void EndFrame()
    {
        if (!_poseDue) return;
        _poseDue = false;
        var w = _frames;
        if (_tracked is { } t && !t.gameObject.IsDestroyed)
        {
            w.U8(1);
            w.F32(RunTime);
            var p = t.position;
            var q = t.rotation;
            w.F32(p.X); w.F32(p.Y); w.F32(p.Z);
            w.F32(q.X); w.F32(q.Y); w.F32(q.Z); w.F32(q.W);
        }
        else w.U8(0);
    }

    void Keys(HashSet<string> keys)
    {
        _frames.U16(keys.Count);
        foreach (var k in keys) _frames.U16(Id(k));
    }

    void V2(Vector2 v)
    {
        _frames.F32(v.X);
        _frames.F32(v.Y);
    }

    /// <summary>Ends the run being recorded, if any, and hands its replay on. A frame cut off half way is dropped.</summary>
    public void End()
    {
        if (_run is not { } run) return;
        _run = null;
        if (_poseDue)
        {
            _poseDue = false;
            _frames.Truncate(_frameStart);
            _frameCount--;
        }
        if (_frameCount == 0) return;
        run.Strings.AddRange(_strings);
        run.FrameCount = _frameCount;
        run.Frames = _frames.ToArray();
        run.FramesLength = run.Frames.Length;
        Last = run;
        Finished?.Invoke(run);
    }

    /// <summary>The replay of the latest run that ended.</summary>
    public ReplayFile? Last { get; private set; }
}
