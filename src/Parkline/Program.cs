using System.Diagnostics;
using System.Runtime.InteropServices;
using Parkline.Game.Content;

namespace Parkline;

/// <summary>The executable: reads the command line, builds the game and runs it headless or (later) in a window.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        using var stop = new CancellationTokenSource();
        // The first Ctrl+C or SIGTERM ends the run cleanly (the store is saved); a second one ends the process at once.
        using var sigint = OnSignal(PosixSignal.SIGINT, stop);
        using var sigterm = OnSignal(PosixSignal.SIGTERM, stop);
        return Run(args, Console.Out, Console.Error, stop.Token);
    }

    static PosixSignalRegistration? OnSignal(PosixSignal signal, CancellationTokenSource stop)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, ctx =>
            {
                if (stop.IsCancellationRequested) return;
                ctx.Cancel = true;
                stop.Cancel();
            });
        }
        catch (PlatformNotSupportedException) { return null; }
    }

    /// <summary>Runs the game as the command line asks; returns the exit code. The game's log goes to <paramref name="stdout"/>.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, CancellationToken stop = default)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.HelpRequested)
        {
            stdout.Write(CommandLine.Usage);
            return ExitOk;
        }
        if (parsed.Options is not { } options) return Usage(stderr, parsed.Error!);
        if (options.ShowVersion)
        {
            stdout.WriteLine($"{CommandLine.ProgramName} {Version}");
            return ExitOk;
        }
        if (options.MakeIcon is { } iconFile) return MakeIcon(iconFile, stdout, stderr);

        ScriptParseResult? script = null;
        if (options.Script is { } scriptPath)
        {
            // The game's own steps (drive) are read with the engine's.
            GameScriptSteps.Register();
            script = ScriptRunner.ParseFile(scriptPath);
            if (!script.Ok)
            {
                foreach (var e in script.Errors) stderr.WriteLine(e);
                return ScriptResult.Malformed;
            }
        }

        // Before any engine reads the stored settings, so a damaged one is logged with the words the player sees.
        Parkline.Game.Menus.SettingTexts.Register();

        // The desktop-development input: the vehicle reads the Horizontal / Vertical axes instead of the on-screen controls.
        Parkline.Game.Vehicle.InputPlatform.DevelopmentAxes = options.DevInput;

        if (options.Replay is { } replay) return RunReplay(options, replay, script, stdout, stderr, stop);
        if (!options.Headless) return RunWindowed(options, stdout, stderr, script, stop);

        var host = new HeadlessHost(GameBuild.Register, HostOptionsFor(options, stdout), options.FrameTime);
        WireAdverts(host.Engine);
        try
        {
            var scenes = host.Engine.Scenes;
            if (scenes.IndexOf(options.Scene) < 0)
            {
                var names = scenes.NamesInBuild();
                return Usage(stderr, $"no scene '{options.Scene}' in the game (scenes: {string.Join(", ", names)})");
            }
            host.Load(options.Scene);

            if (script is not null)
            {
                var result = new ScriptRunner().Run(host, script, stdout, stderr, stop);
                return result.ExitCode;
            }

            if (options.Frames is { } frames)
            {
                for (int i = 0; i < frames && !host.Engine.QuitRequested && !stop.IsCancellationRequested; i++) host.Frame();
                return ExitOk;
            }

            RunUntilQuit(host, stop);
            return ExitOk;
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>The game's version, as the build stamped it (without the source revision).</summary>
    public static string Version
    {
        get
        {
            var info = typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
            return info is null ? "0.0.0" : info.Split('+')[0];
        }
    }

    static int MakeIcon(string file, TextWriter stdout, TextWriter stderr)
    {
        if (WhyCannotWrite(file, out var full) is { } why) return Usage(stderr, $"cannot write the icon {file}: {why}");
        try { GameIcon.Save(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Usage(stderr, $"cannot write the icon {file}: {e.Message}");
        }
        stdout.WriteLine($"icon written: {file}");
        return ExitOk;
    }

    static HostOptions HostOptionsFor(LaunchOptions o, TextWriter console) => new()
    {
        DataDir = o.DataDir ?? DataFolder.Default(),
        Console = console,
        Ads = AdsFor(o),
    };

    /// <summary>
    /// The offline advert stand-in in a window; a headless run shows adverts only with --ads, so scripted sessions are
    /// not covered by a card they cannot see. --no-ads wins over both.
    /// </summary>
    static IAdsService AdsFor(LaunchOptions o) =>
        o.NoAds || (o.Headless && !o.Ads) ? AdsStandIn.Disabled() : new AdsStandIn(Parkline.Game.HouseAdverts.Copy);

    /// <summary>A click on an advert card opens its link (the game's own store page) through the system's services.</summary>
    static void WireAdverts(Engine engine)
    {
        if (engine.Ads is not AdsStandIn ads) return;
        ads.System = engine.System;
    }

    /// <summary>Headless with nothing to do but play: frames at the frame time, paced to the wall clock, until the game quits.</summary>
    static void RunUntilQuit(HeadlessHost host, CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        long frame = 0;
        while (!host.Engine.QuitRequested && !stop.IsCancellationRequested)
        {
            host.Frame();
            frame++;
            var wait = TimeSpan.FromSeconds(frame * (double)host.FrameTime) - clock.Elapsed;
            if (wait > TimeSpan.Zero) stop.WaitHandle.WaitOne(wait);
        }
        if (stop.IsCancellationRequested) host.Log.Info("stopped by a signal; saving and quitting");
    }

    /// <summary>The run asked for a screenshot and it could not be saved (told apart from a bad command line, which is 2).</summary>
    public const int ExitScreenshotFailed = 1;

    /// <summary>The game in a window; a script plays its steps there too, one drawn frame per game frame.</summary>
    static int RunWindowed(LaunchOptions options, TextWriter stdout, TextWriter stderr, ScriptParseResult? script, CancellationToken stop)
    {
        string? shot = null;
        if (options.Screenshot is { } asked)
        {
            // Found out before anything opens, not after a second of play.
            if (WhyCannotWrite(asked, out shot) is { } cannot) return Usage(stderr, $"cannot write the screenshot {asked}: {cannot}");
        }
        if (Desktop.DesktopWindow.WhyNoWindow() is { } why)
            return Usage(stderr, why);
        var log = new GameLog(stdout);
        var system = new Desktop.DesktopSystemServices(log);
        var engine = GameHost.CreateEngine(HostOptionsFor(options, stdout) with { System = system, Log = log }, GameBuild.Register);
        system.Engine = engine;
        WireAdverts(engine);
        var saved = PlayerSettings.WindowSizes[engine.Settings[PlayerSettings.Resolution]];
        var size = options.Windowed ?? new WindowSize(saved.Width, saved.Height);
        Desktop.DesktopWindow window;
        try
        {
            window = new Desktop.DesktopWindow(engine, new Desktop.DesktopOptions
            {
                Width = size.Width,
                Height = size.Height,
                Fullscreen = options.Fullscreen || (options.Windowed is null && engine.Settings[PlayerSettings.Fullscreen] == 1),
                DisplayFromCommandLine = options.Windowed is not null || options.Fullscreen,
                Mute = options.Mute,
                FpsCap = options.FpsCap,
                ScreenshotFile = shot,
            });
        }
        catch (Desktop.WindowUnavailableException e)
        {
            engine.Shutdown();
            return Usage(stderr, e.Message);
        }
        using (window)
        {
            var scenes = engine.Scenes;
            if (scenes.IndexOf(options.Scene) < 0)
                return Usage(stderr, $"no scene '{options.Scene}' in the game");
            scenes.LoadNow(options.Scene);

            if (script is not null)
            {
                // A session that presses WATCH REPLAY watches it in the window, as a player would, then goes on.
                var host = new HeadlessHost(engine, options.FrameTime, dt =>
                {
                    window.Frame(dt);
                    if (engine.WatchRequested is { } watch)
                    {
                        engine.WatchRequested = null;
                        Watch(window, watch, log, stop);
                    }
                });
                var runner = new ScriptRunner { Screenshot = window.Screenshot };
                var result = runner.Run(host, script, stdout, stderr, stop);
                return result.ExitCode;
            }
            window.ReplayCamera = StepReplayCamera;
            while (!window.ShouldClose && !stop.IsCancellationRequested)
            {
                window.Frame(window.FrameTime);
                if (engine.WatchRequested is { } watch)
                {
                    engine.WatchRequested = null;
                    Watch(window, watch, log, stop);
                }
            }
            if (stop.IsCancellationRequested) log.Info("stopped by a signal; saving and quitting");
            if (window.ScreenshotFailure is { } failed)
            {
                stderr.WriteLine($"{CommandLine.ProgramName}: {failed}");
                return ExitScreenshotFailed;
            }
            return ExitOk;
        }
    }

    /// <summary>Why a file cannot be written at <paramref name="path"/> (its folder is made if missing), or null; <paramref name="full"/> is its full path.</summary>
    static string? WhyCannotWrite(string path, out string full)
    {
        full = path;
        try
        {
            full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            if (existed && TextFile.WhyNotRegular(full) is { } special) return special;
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    static void StepReplayCamera(Engine e) =>
        e.ActiveScene?.FindObjectOfType<Parkline.Game.Vehicle.MainCameraController>()?.CameraButtonClicked();

    /// <summary>
    /// "Watch replay" from a result dialog: the run plays in an engine of its own over a store that keeps nothing, then
    /// the game goes on where it was, its class-wide values put back.
    /// </summary>
    static void Watch(Desktop.DesktopWindow window, ReplayFile replay, GameLog log, CancellationToken stop)
    {
        var settings = ReplaySettings.Snapshot();
        try
        {
            var replayEngine = GameHost.CreateEngine(new HostOptions { Log = log, Ads = AdsStandIn.Disabled() }, GameBuild.Register);
            window.PlayReplayIn(replayEngine, e => ReplayPlayer.Start(e, replay), stop);
        }
        catch (ReplayRefused e) { log.Warning($"the replay cannot be watched: it {e.Message}"); }
        finally { ReplaySettings.Apply(settings); }
    }

    /// <summary>
    /// Plays a replay to its end, headless or in a window, then the script's steps (its checks) against where it ended.
    /// The replay plays against a store of its own that keeps nothing, so watching a run changes no progress. A replay
    /// that cannot be played is refused before its first frame: exit 2.
    /// </summary>
    static int RunReplay(LaunchOptions options, string path, ScriptParseResult? script, TextWriter stdout, TextWriter stderr, CancellationToken stop)
    {
        GameScriptSteps.Register();
        ReplayFile file;
        try { file = ReplayFile.Load(path); }
        catch (ReplayRefused e) { return Usage(stderr, e.Message); }

        if (!options.Headless && Desktop.DesktopWindow.WhyNoWindow() is { } why) return Usage(stderr, why);
        var hostOptions = new HostOptions { Console = stdout, Ads = AdsStandIn.Disabled() };
        var engine = GameHost.CreateEngine(hostOptions, GameBuild.Register);
        Desktop.DesktopWindow? window = null;
        try
        {
            if (!options.Headless)
            {
                var size = options.Windowed ?? new WindowSize(1280, 720);
                try
                {
                    window = new Desktop.DesktopWindow(engine, new Desktop.DesktopOptions
                    {
                        Width = size.Width,
                        Height = size.Height,
                        Fullscreen = options.Fullscreen,
                        DisplayFromCommandLine = true,
                        Mute = options.Mute,
                        ScreenshotFile = options.Screenshot is { } shot ? Path.GetFullPath(shot) : null,
                    });
                }
                catch (Desktop.WindowUnavailableException e) { return Usage(stderr, e.Message); }
            }
            ReplayPlayer player;
            try { player = ReplayPlayer.Start(engine, file); }
            catch (ReplayRefused e) { return Usage(stderr, $"the replay {path} {e.Message}"); }

            if (window is not null)
            {
                window.ReplayCamera = StepReplayCamera;
                window.PlayReplay(player, stop);
            }
            else
            {
                var host = new HeadlessHost(engine, options.FrameTime);
                while (!player.Finished && !engine.QuitRequested && !stop.IsCancellationRequested) host.Frame();
            }
            stdout.WriteLine(Parkline.Game.Play.ReplaySummary.Of(engine, player));

            if (script is not null)
            {
                var host = new HeadlessHost(engine, options.FrameTime, window is null ? null : window.Frame);
                var runner = new ScriptRunner();
                if (window is not null) runner.Screenshot = window.Screenshot;
                return runner.Run(host, script, stdout, stderr, stop).ExitCode;
            }
            return ExitOk;
        }
        finally
        {
            window?.Dispose();
            if (window is null) engine.Shutdown();
            engine.Log.Dispose();
        }
    }

    static int Usage(TextWriter stderr, string error)
    {
        stderr.WriteLine($"{CommandLine.ProgramName}: {error}");
        stderr.WriteLine($"Try '{CommandLine.ProgramName} --help'.");
        return ExitUsage;
    }
}
