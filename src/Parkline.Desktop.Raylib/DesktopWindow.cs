using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Parkline.Desktop;

/// <summary>
/// The game in a native window: opens it, runs one engine frame per drawn frame (input, game, sound, 3D, UI,
/// overlays), and closes cleanly, saving the store, however the game ends.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    readonly DesktopOptions _options;
    Engine _engine;
    readonly ShapeMeshes _shapes;
    readonly SceneRenderer _scene;
    readonly NaiveSceneRenderer? _naive;
    readonly UiRenderer _ui;
    readonly AudioDevice _audio;
    readonly InputDevice _input = new();
    readonly ScreenCapture _capture;
    readonly AdsOverlayRenderer _ads;
    readonly InsetViews _insets = new();
    readonly DesktopSettings _settings;
    bool _closed;
    bool _screenshotTaken;

    /// <summary>
    /// Why a window cannot open here, or null when it can. On Linux the X display is opened and closed again first:
    /// asked for a window on a display that is not there, the window library crashes the process without a word.
    /// </summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display (DISPLAY is not set); run under a desktop session or xvfb-run, or use --headless";
        IntPtr x;
        try { x = XOpenDisplay(null); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "cannot open a window: the X11 library (libX11.so.6) is not installed; use --headless";
        }
        if (x == IntPtr.Zero)
            return $"cannot open the display '{display}' (is the X server running, and may this user connect to it?); run under xvfb-run, or use --headless";
        _ = XCloseDisplay(x);
        return null;
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    public DesktopWindow(Engine engine, DesktopOptions options)
    {
        _engine = engine;
        _options = options;
        CodeWarmup.Start();
        PhysicsWorld.StartWarmUp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeChatter.RouteTraceLog(engine.Log);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // Multisampling can only be asked for as the window opens.
        if (engine.Settings[PlayerSettings.AntiAliasing] == 1) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            throw new WindowUnavailableException($"cannot open a window of {options.Width}x{options.Height} (the graphics driver refused it; see the lines above)");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.SetWindowMinSize(640, 360);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        _shapes = new ShapeMeshes();
        _scene = new SceneRenderer(engine.Log, _shapes, engine.Settings[PlayerSettings.Shadows]) { Probe = options.Probe };
        _scene.WarmUp(engine);
        if (options.NaiveDrawing) _naive = new NaiveSceneRenderer(_shapes);
        _ui = new UiRenderer(engine.Log, engine.Pictures) { Insets = _insets };
        _audio = new AudioDevice(options.Mute, engine.Log, engine.Sounds);
        _capture = new ScreenCapture(engine.Log);
        _ads = new AdsOverlayRenderer(_ui);
        engine.ScreenCapture = _capture;
        _settings = new DesktopSettings(_scene, _audio, options.DisplayFromCommandLine, options.FpsCap);
        engine.Settings.Backend = _settings;
        engine.Ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        engine.Scenes.SceneLoaded += OnSceneLoaded;
        engine.Help.General.Add(new HelpLine("Mouse", "Press the buttons on screen"));
        engine.Help.General.Add(new HelpLine("F11", "Full screen"));
        engine.Log.Info($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, font {_ui.FontName}");
    }

    void OnSceneLoaded(Scene scene)
    {
        _ui.OnSceneLoaded();
        _scene.OnSceneLoaded(scene);
        _audio.OnSceneLoaded();
    }

    public Engine Engine => _engine;

    /// <summary>Why the screenshot asked for on the command line was not saved; null while it is pending or once saved.</summary>
    public string? ScreenshotFailure { get; private set; }

    /// <summary>Draw calls and triangles of the last drawn frame's 3D.</summary>
    public RenderStats Stats => _naive?.Stats ?? _scene.Stats;

    /// <summary>The renderer's share of the latest scene load.</summary>
    public RendererLoadStages RendererLoadStages => _scene.LastLoadStages;

    /// <summary>True once the player closed the window or the game asked to quit.</summary>
    public bool ShouldClose => _closed || Raylib.WindowShouldClose() || _engine.QuitRequested;

    /// <summary>Real time of the last drawn frame.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    /// <summary>Runs until the window closes or the game quits.</summary>
    public void Run()
    {
        while (!ShouldClose) Frame(FrameTime);
    }

    /// <summary>Saves the next drawn frame to <paramref name="path"/>; draws one frame to do it. Returns why not, or null.</summary>
    public string? Screenshot(string path)
    {
        if (ShouldClose) return "the window is closed";
        _capture.Request(path);
        Draw();
        return _capture.LastFailure ?? (File.Exists(path) ? null : $"the screenshot {path} was not written");
    }

    /// <summary>One frame: input, the engine's frame of <paramref name="dt"/> seconds, sound, drawing.</summary>
    public void Frame(float dt)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) DesktopSettings.ToggleFullscreen(_engine.Settings);
        _engine.Ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _options.Probe?.BeginFrame();
        _input.Poll(_engine);
        _engine.RunFrame(dt);
        if (_engine.ActiveScene is { } s) _audio.Sync(s);
        _options.Probe?.Mark(FrameProbe.Part.Game);
        Draw();
        _options.Probe?.EndFrame();

        if (_options.ScreenshotFile is { } shot && !_screenshotTaken && _engine.Time.unscaledTime >= 1f)
        {
            _screenshotTaken = true;
            _capture.Request(shot);
            Draw();
            ScreenshotFailure = _capture.LastFailure;
            _closed = true;
        }
    }

    // ---- replays ----------------------------------------------------------------------------

    static readonly float[] ReplaySpeeds = [0.25f, 0.5f, 1f, 2f, 4f];
    // Made once, so the bar writes no new string per drawn frame; the last is the paused one.
    static readonly string[] ReplayBarTexts = [.. new[] { "0.25x", "0.5x", "1x", "2x", "4x", "PAUSED" }
        .Select(s => $"REPLAY  {s}   Space pause   -/+ speed   C camera   Esc stop")];
    ReplayPlayer? _replay;
    int _replaySpeed = 2;
    bool _replayPaused;
    float _replayDue;

    /// <summary>
    /// Plays a replay in the window until it ends or the window closes: Space pauses, − and + (or [ and ]) set the
    /// speed from 0.25× to 4×, C steps the camera, Escape stops. The speed sets how many recorded frames run per drawn
    /// frame; each runs with its own recorded frame time.
    /// </summary>
    public void PlayReplay(ReplayPlayer player, CancellationToken stop)
    {
        _replay = player;
        try
        {
            while (!ShouldClose && !player.Finished && !stop.IsCancellationRequested)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                if (Raylib.IsKeyPressed(KeyboardKey.Space)) _replayPaused = !_replayPaused;
                if (Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.LeftBracket) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract))
                    _replaySpeed = Math.Max(0, _replaySpeed - 1);
                if (Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.RightBracket) || Raylib.IsKeyPressed(KeyboardKey.KpAdd))
                    _replaySpeed = Math.Min(ReplaySpeeds.Length - 1, _replaySpeed + 1);
                if (Raylib.IsKeyPressed(KeyboardKey.C)) ReplayCamera?.Invoke(_engine);

                if (!_replayPaused) _replayDue += ReplaySpeeds[_replaySpeed];
                while (_replayDue >= 1f && !player.Finished)
                {
                    _replayDue -= 1f;
                    _engine.RunFrame(player.NextFrameTime);
                }
                if (_engine.ActiveScene is { } s) _audio.Sync(s);
                Draw();
                if (_options.ScreenshotFile is { } shot && !_screenshotTaken && _engine.Time.unscaledTime >= 1f)
                {
                    _screenshotTaken = true;
                    _capture.Request(shot);
                    Draw();
                    _closed = true;
                }
            }
        }
        finally { _replay = null; }
    }

    /// <summary>
    /// Plays a replay in an engine of its own (<paramref name="replayEngine"/>, set up by the caller) in this window,
    /// then goes back to the game's engine, as it was.
    /// </summary>
    public void PlayReplayIn(Engine replayEngine, Func<Engine, ReplayPlayer> start, CancellationToken stop)
    {
        var game = _engine;
        _engine = replayEngine;
        replayEngine.Scenes.SceneLoaded += OnSceneLoaded;
        replayEngine.Ui.ScreenSize = game.Ui.ScreenSize;
        try
        {
            var player = start(replayEngine);
            PlayReplay(player, stop);
        }
        finally
        {
            replayEngine.Scenes.SceneLoaded -= OnSceneLoaded;
            _engine = game;
            _replayPaused = false;
            _replayDue = 0f;
            if (game.ActiveScene is { } back) OnSceneLoaded(back);
        }
    }

    /// <summary>What C does while a replay plays: the game steps its camera.</summary>
    public Action<Engine>? ReplayCamera { get; set; }

    void DrawReplayBar(int w, int h)
    {
        if (_replay is not { } r) return;
        var text = ReplayBarTexts[_replayPaused ? ReplayBarTexts.Length - 1 : _replaySpeed];
        float size = MathF.Max(14f, h / 40f);
        var measured = _ui.Measure(text, size);
        // Under the clock, clear of the driving controls along the bottom.
        var at = new Vector2((w - measured.X) / 2f, h * 0.2f);
        Raylib.DrawRectangle((int)(at.X - size * 0.4f), (int)(at.Y - size * 0.3f), (int)(measured.X + size * 0.8f), (int)(size * 1.6f), new RColor(0, 0, 0, 150));
        _ui.DrawTextAt(text, at, size, new RColor(242, 178, 51, 255));
        // Progress along the bottom edge.
        float done = r.File.FrameCount == 0 ? 1f : (float)r.Frame / r.File.FrameCount;
        Raylib.DrawRectangle(0, h - 4, (int)(w * done), 4, new RColor(242, 178, 51, 255));
    }

    void Draw()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var scene = _engine.ActiveScene;
        var probe = _options.Probe;
        // Pictures in the picture first: they draw into textures of their own, before the frame's drawing begins.
        if (scene is not null && _naive is null && probe is not { Insets: false }) _insets.Render(_engine, scene, _scene);
        probe?.Mark(FrameProbe.Part.Insets);
        Raylib.BeginDrawing();
        if (_naive is not null)
        {
            if (scene is not null) _naive.Draw(scene);
            else Raylib.ClearBackground(new RColor(20, 24, 32, 255));
        }
        else if (scene is not null)
        {
            _scene.DrawBackground(scene, w, h);
            probe?.Mark(FrameProbe.Part.Sky);
            _scene.Draw3D(scene);
            if (probe is not { Ui: false })
            {
                _scene.DrawTexts(scene, _ui, w, h);
                _ui.Draw(_engine);
                _ui.DrawFocus(_engine);
            }
        }
        else Raylib.ClearBackground(new RColor(20, 24, 32, 255));
        if (_naive is null)
        {
            _ads.Draw(_engine, w, h);
            DrawNotice(w, h);
            DrawReplayBar(w, h);
            // Last, so nothing of the game or the adverts covers it.
            if (_engine.Help.IsOpen) DrawHelp(w, h);
        }
        probe?.Mark(FrameProbe.Part.Ui);
        _capture.CaptureIfRequested();
        Raylib.EndDrawing();
        probe?.Mark(FrameProbe.Part.Present);
    }

    /// <summary>A line the player must see, in a strip near the foot of the window.</summary>
    void DrawNotice(int w, int h)
    {
        var text = _engine.Notices.Current;
        if (text.Length == 0) return;
        float s = MathF.Min(w / 1280f, h / 720f);
        float size = 26f * s;
        var m = _ui.Measure(text, size);
        var box = new Rectangle((w - m.X) / 2f - 24 * s, h - 140 * s, m.X + 48 * s, m.Y + 24 * s);
        Raylib.DrawRectangleRounded(box, 0.3f, 8, new RColor(12, 16, 26, 235));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.3f, 8, 2f, new RColor(242, 178, 51, 255));
        _ui.DrawTextAt(text, new Vector2(box.X + 24 * s, box.Y + 12 * s), size, new RColor(240, 244, 250, 255));
    }

    HelpOverlay.Layout? _helpLayout;
    (int Version, int W, int H) _helpLaidOut;

    void DrawHelp(int w, int h)
    {
        var help = _engine.Help;
        // Laid out once per opening and screen size: measuring every row every frame is wasted work.
        if (_helpLayout is null || _helpLaidOut != (help.Version, w, h))
        {
            _helpLayout = HelpOverlay.Arrange(help.Lines, new Vector2(w, h), (text, size) => _ui.Measure(text, size).X);
            _helpLaidOut = (help.Version, w, h);
        }
        var layout = _helpLayout;
        var box = new Rectangle(layout.Box.X, layout.Box.Y, layout.Box.Width, layout.Box.Height);
        Raylib.DrawRectangle(0, 0, w, h, new RColor(0, 0, 0, 120));
        Raylib.DrawRectangleRounded(box, 0.03f, 8, new RColor(12, 16, 26, 250));
        _ui.DrawTextAt("CONTROLS  (F1 or Escape to close; the game waits)", layout.TitleAt, layout.TitleSize, new RColor(242, 178, 51, 255));
        var lines = help.Lines;
        for (int i = 0; i < lines.Count && i < layout.Rows.Length; i++)
        {
            _ui.DrawTextAt(lines[i].Keys, layout.Rows[i].KeysAt, layout.TextSize, new RColor(230, 235, 245, 255));
            _ui.DrawTextAt(lines[i].What, layout.Rows[i].WhatAt, layout.TextSize, new RColor(170, 182, 205, 255));
        }
    }

    public void Dispose()
    {
        _engine.Shutdown();
        _audio.Dispose();
        _ui.Dispose();
        _insets.Dispose();
        _scene.Dispose();
        _shapes.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>The window could not be opened; the message says why, for the player.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
