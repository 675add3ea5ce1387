namespace Parkline.Platform.SceneGraph;

internal enum Phase { Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy }

/// <summary>
/// The engine layer: owns the clock, the scene loader, the preference store, the log and the services, and runs one
/// frame at a time. Per frame: physics steps (FixedUpdate, then the scene's physics world and its reports), UI events
/// and Update, delayed calls and routines, LateUpdate, deferred destroys, a requested scene load, then the store's
/// autosave.
/// </summary>
public sealed class Engine
{
    bool _quitRequested;

    public Engine(PreferenceStore prefs, GameLog log, IAdsService? ads = null, ISystemServices? system = null)
    {
        Prefs = prefs;
        Log = log;
        Ads = ads ?? new NoAds();
        System = system ?? new HeadlessSystemServices(log);
        Time = new GameTime();
        DelayedCalls = new DelayedCalls(this);
        Routines = new Routines(this);
        Scenes = new SceneLoader(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        _shortcuts = new KeyShortcuts(this);
        Help = new HelpOverlay(this);
        Settings = new PlayerSettings(prefs, log);
        Notices = new ScreenNotices(log);
        Bindings = new ControlBindings();
        Bindings.Attach(prefs, log);
        Recorder = new ReplayRecorder(this);
    }

    /// <summary>Records every run of a level (see <see cref="SceneLoader.MarkRecorded"/>).</summary>
    public ReplayRecorder Recorder { get; }

    /// <summary>A replay the player asked to watch; the window plays it and clears this.</summary>
    public ReplayFile? WatchRequested { get; set; }

    /// <summary>Set while a replay plays: each frame's input comes from it, and nothing is recorded.</summary>
    public ReplayPlayer? Player { get; internal set; }

    readonly KeyShortcuts _shortcuts;

    public GameTime Time { get; }
    public PreferenceStore Prefs { get; }
    public GameLog Log { get; }
    public IAdsService Ads { get; set; }
    public ISystemServices System { get; }
    public SceneLoader Scenes { get; }
    public DelayedCalls DelayedCalls { get; }
    public Routines Routines { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }

    /// <summary>The pictures images can name (<see cref="Image.picture"/>), given by the game.</summary>
    public PictureCatalogue Pictures { get; } = new();

    /// <summary>The clips audio sources can name (<see cref="AudioSource.clip"/>), given by the game.</summary>
    public ClipCatalogue Sounds { get; } = new();

    public HelpOverlay Help { get; }

    /// <summary>The player's settings (sound, display, picture, camera, HUD, units).</summary>
    public PlayerSettings Settings { get; }

    /// <summary>Lines shown over every screen for a moment (a link that could not open).</summary>
    public ScreenNotices Notices { get; }

    /// <summary>The player's bindings of keys and gamepad buttons to the game's controls.</summary>
    public ControlBindings Bindings { get; }

    /// <summary>The folder of preferences, log and screenshots; null when the run keeps nothing.</summary>
    public string? DataDir { get; set; }

    /// <summary>Screen capture of the window, when there is one.</summary>
    public IScreenCapture? ScreenCapture { get; set; }

    /// <summary>The scene being played; null before the first load.</summary>
    public Scene? ActiveScene => Scenes.Current;

    /// <summary>Set when game code asked to quit; the host ends its loop, saving the store.</summary>
    public bool QuitRequested => _quitRequested;

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Frames begun so far, counted before their Starts run (the clock's frame count moves at the end).</summary>
    internal int FramesBegun { get; private set; }

    /// <summary>Fixed steps run so far in this engine, across scenes.</summary>
    internal long FixedSteps { get; private set; }

    /// <summary>Sees every trigger report as a behaviour is handed it, before its handler runs (tests record them).</summary>
    internal Action<Behaviour, Collider, TriggerPhase>? TriggerReported;

    /// <summary>Sees every collision report as a behaviour is handed it, before its handler runs.</summary>
    internal Action<Behaviour, Collision>? CollisionReported;

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        var scene = Scenes.Current ?? throw new InvalidOperationException("no scene loaded");
        // Input is read here, before anything of the frame looks at it: a replay puts it back at the same point.
        if (Player is { } player) player.BeginFrame(ref realDeltaSeconds);
        else Recorder.BeginFrame(realDeltaSeconds);
        FramesBegun++;
        scene.RunPendingStarts();
        // Before the clock moves, so the frame the help opens in already stands still.
        Help.Update();

        Time.BeginFrame(realDeltaSeconds);
        (Ads as ITickingService)?.Tick(Time.unscaledDeltaTime);
        Notices.Tick(Time.unscaledDeltaTime);
        float reservedTop = Ads.BannerHeightOn(Ui.ScreenSize);
        if (Player is { } playing) reservedTop = playing.ReservedTop(reservedTop);
        else Recorder.ReservedTop(reservedTop);
        Ui.ReservedTop = reservedTop;
        while (!scene.IsUnloaded && Time.TryBeginFixedStep())
        {
            try
            {
                FixedSteps++;
                scene.RunPendingStarts();
                RunList(scene.FixedList, Phase.FixedUpdate);
                scene.PhysicsIfCreated?.Step(Time.fixedDeltaTime);
            }
            finally { Time.EndFixedStep(); }
        }
        if (!scene.IsUnloaded) scene.PhysicsIfCreated?.UpdateDrawnPoses(Time);

        scene.RunPendingStarts();
        Ui.Focus.Process(scene);
        _shortcuts.Process(scene);
        Ui.DispatchQueued();
        RunList(scene.UpdateList, Phase.Update);
        DelayedCalls.RunDue();
        Routines.RunDue();
        RunList(scene.LateList, Phase.LateUpdate);
        scene.FlushDestroyed();
        if (Player is { } played) played.EndFrame();
        else Recorder.EndFrame();
        Input.EndFrame();
        Scenes.ApplyPendingLoad();
        Prefs.Tick(Time.UnscaledTimeExact);
        Time.EndFrame();
    }

    /// <summary>Saves what must survive: called by hosts when the game ends, however it ends.</summary>
    public void Shutdown()
    {
        Recorder.End();
        Prefs.Save();
        Log.Flush();
    }

    void RunList(List<Behaviour> list, Phase phase)
    {
        // Index loop: behaviours woken during the pass are appended and skipped until they have started.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Started && b.isActiveAndEnabled) Call(b, phase);
        }
    }

    internal void Call(Behaviour b, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Awake: b.Awake(); break;
                case Phase.OnEnable: b.OnEnable(); break;
                case Phase.Start: b.Start(); break;
                case Phase.Update: b.Update(); break;
                case Phase.FixedUpdate: b.FixedUpdate(); break;
                case Phase.LateUpdate: b.LateUpdate(); break;
                case Phase.OnDisable: b.OnDisable(); break;
                case Phase.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportHandlerFailure(b, phase.ToString(), e);
        }
    }

    internal void CallTrigger(Behaviour b, Collider other, TriggerPhase phase)
    {
        TriggerReported?.Invoke(b, other, phase);
        try
        {
            switch (phase)
            {
                case TriggerPhase.Enter: b.OnTriggerEnter(other); break;
                case TriggerPhase.Stay: b.OnTriggerStay(other); break;
                case TriggerPhase.Exit: b.OnTriggerExit(other); break;
            }
        }
        catch (Exception e)
        {
            ReportHandlerFailure(b, "OnTrigger" + phase, e);
        }
    }

    internal void CallCollision(Behaviour b, Collision c)
    {
        CollisionReported?.Invoke(b, c);
        try { b.OnCollisionEnter(c); }
        catch (Exception e) { ReportHandlerFailure(b, nameof(Behaviour.OnCollisionEnter), e); }
    }

    /// <summary>Runs a handler found by name (a delayed call or a button) under the same guard as the engine's calls.</summary>
    internal void Invoke(Component target, string methodName, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportHandlerFailure(target, methodName, e); }
    }

    internal void InvokeInt(Component target, string methodName, Action<int> action, int arg)
    {
        try { action(arg); }
        catch (Exception e) { ReportHandlerFailure(target, methodName, e); }
    }

    /// <summary>
    /// A handler that fails ends at the failing step; the game goes on. The failure is logged once per place so a
    /// per-frame fault does not flood the log.
    /// </summary>
    void ReportHandlerFailure(Component c, string where, Exception e)
    {
        var owner = c.IsDestroyed ? "(destroyed)" : c.name;
        Log.HandlerFailure($"{c.GetType().Name}.{where} on '{owner}'", e);
    }
}

