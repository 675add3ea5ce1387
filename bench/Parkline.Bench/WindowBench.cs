using System.Diagnostics;
using System.Globalization;
using Parkline.Desktop;
using Parkline.Game.Content;
using Parkline.Game.State;
using Parkline.Platform.Settings;

namespace Parkline.Bench;

/// <summary>
/// Opens the game's real window uncapped, loads each scene asked for, lets the load settle and then times drawn frames:
/// `window [--scene NAME | --all] [--size WxH] [--frames N] [--loads] [--repeat N] [--menu S] [--memory-store] [--aids on|each]
/// [--shadows off|low|high] [--lamps off] [--fog off] [--sky off] [--hud off] [--insets off] [--mirrors off] [--parts]`. One line per scene, in the form
/// `scene=Level10 size=1920x1080 fps=61.2 p99_ms=19.8 draws=84 tris=70312 alloc_B_per_frame=0.0 cpu_ms_per_frame=95.0`, the last
/// the processor time of the whole process (the software renderer's threads too) per frame: on a machine others share,
/// it moves less than the frame rate does.
/// `window-naive` times the same meshes drawn one plain call each (no lighting, shadows or UI), to compare against
/// in the same run. `--loads` adds a line per scene with the frame that carried the load and the worst frame after it,
/// and a breakdown line: the load's stages (store save, unload, build in code, wake, the renderer's shapes, fixed-mesh
/// search, merge, upload and buffers), the main thread's JIT and GC pause time inside the load frame, and the first
/// ten frames after it one by one with their JIT, GC and physics time (the first physics step adds the scene's
/// bodies). `--repeat N` goes through the scenes asked for N times, to tell a first load in the process from later ones;
/// `--menu S` shows the main menu for S seconds first, as a player looks at it before choosing a level (the code
/// warm-up runs meanwhile; each breakdown line says whether it had finished, `warmup_ms`, 0 while it runs).
/// The preference store lives in a fresh temporary data folder, as a player's would on disk; `--memory-store` keeps it
/// in memory instead, to tell the drawing's own allocations from the store's.
/// `--aids on` times each level in the same window, standing in reverse by a wall (see <see cref="AidsStage"/>), in turns:
/// with the parking aids off and with the reversing camera, the sensors and the side mirrors all showing, one line each
/// (`aids=off`, `aids=all`) and the ratio of their frame rates; `--aids each` times every aid alone as well (the
/// top-down view too), so each one's share of the frame shows beside the others.
/// The `off` switches leave one part of the picture out (the lamps' light, the fog, the sky's gradient, the HUD and 3D
/// texts, the pictures in the picture, the side mirrors as the player's setting), and `--shadows` sets the player's
/// shadow quality, so each part's cost shows as the difference between two runs. `--parts` waits for the graphics
/// driver after each part of the frame and adds a line with the milliseconds each took per frame (the frames are slower
/// for the waits; read the parts against each other).
/// </summary>
public static class WindowBench
{
    public const string Mode = "window";
    public const string NaiveMode = "window-naive";
    const int SettleFrames = 90;
    /// <summary>Turns each aids case takes, in blocks of a share of the frames asked for.</summary>
    const int AidsRounds = 6;

    public static int Run(bool naive, string[] args, TextWriter output, TextWriter error)
    {
        var scenes = new List<string>();
        bool all = false, loads = false, memoryStore = false;
        int repeat = 1;
        double menuSeconds = 0;
        AidsStage.Case[]? aids = null;
        int width = 1920, height = 1080, frames = 600;
        int? shadows = null, mirrors = null;
        bool lamps = true, fog = true, sky = true, hud = true, insets = true, parts = false;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--scene" when Next() is { } name: scenes.Add(name); break;
                case "--all": all = true; break;
                case "--loads": loads = true; break;
                case "--memory-store": memoryStore = true; break;
                case "--aids" when Next() is "on" or "each":
                    aids = args[i] == "on" ? AidsStage.OnOff : AidsStage.Each;
                    break;
                case "--frames" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n;
                    break;
                case "--menu" when double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m >= 0:
                    menuSeconds = m;
                    break;
                case "--repeat" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0:
                    repeat = r;
                    break;
                case "--size" when Next() is { } size && ParseSize(size) is { } wh:
                    (width, height) = wh;
                    break;
                case "--shadows" when Next() is "off" or "low" or "high":
                    shadows = args[i] switch { "off" => 0, "low" => 1, _ => 2 };
                    break;
                case "--lamps" when Next() is "off": lamps = false; break;
                case "--fog" when Next() is "off": fog = false; break;
                case "--sky" when Next() is "off": sky = false; break;
                case "--hud" when Next() is "off": hud = false; break;
                case "--insets" when Next() is "off": insets = false; break;
                case "--mirrors" when Next() is "off": mirrors = 0; break;
                case "--parts": parts = true; break;
                default:
                    error.WriteLine($"window bench: cannot read '{args[i]}'; usage: {Mode}|{NaiveMode} [--scene NAME | --all] [--size WxH] [--frames N] [--loads] [--repeat N] [--menu S] [--memory-store] [--aids on|each] [--shadows off|low|high] [--lamps off] [--fog off] [--sky off] [--hud off] [--insets off] [--mirrors off] [--parts]");
                    return 2;
            }
        }
        if (DesktopWindow.WhyNoWindow() is { } why)
        {
            error.WriteLine($"window bench: {why}");
            return 2;
        }

        string dir = Path.Combine(Path.GetTempPath(), "parkline-window-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var engine = GameHost.CreateEngine(new HostOptions { DataDir = memoryStore ? null : dir, Ads = AdsStandIn.Disabled() }, GameBuild.Register);
            if (all) scenes.AddRange(engine.Scenes.NamesInBuild());
            if (scenes.Count == 0) scenes.Add("Level10");
            var once = scenes.ToArray();
            for (int r = 1; r < repeat; r++) scenes.AddRange(once);
            foreach (var s in scenes)
                if (engine.Scenes.IndexOf(s) < 0)
                {
                    error.WriteLine($"window bench: no scene '{s}' (scenes: {string.Join(", ", engine.Scenes.NamesInBuild())})");
                    return 2;
                }

            if (shadows is { } quality) engine.Settings.Set(PlayerSettings.Shadows, quality);
            if (mirrors is { } mirrored) engine.Settings.Set(PlayerSettings.SideMirrors, mirrored);
            var probe = new FrameProbe { Timed = parts, Lamps = lamps, Fog = fog, Sky = sky, Ui = hud, Insets = insets };
            using var window = new DesktopWindow(engine, new DesktopOptions
            {
                Width = width,
                Height = height,
                Mute = true,
                FpsCap = 0,
                NaiveDrawing = naive,
                // The window stays the size asked for: the player's saved window size must not change it.
                DisplayFromCommandLine = true,
                Probe = probe,
            });
            var times = new double[Math.Max(frames, SettleFrames)];
            // The very first frame has nothing loaded yet; the game opens on the main menu too.
            engine.Scenes.LoadNow(SceneNames.MainMenu);
            window.Frame(1f / 60f);
            if (engine.Ui.ScreenSize != new System.Numerics.Vector2(width, height))
            {
                error.WriteLine($"window bench: the window is {engine.Ui.ScreenSize.X}x{engine.Ui.ScreenSize.Y}, not the {width}x{height} asked for (is the screen smaller?)");
                return 1;
            }
            for (long menuStart = Stopwatch.GetTimestamp(); Stopwatch.GetElapsedTime(menuStart).TotalSeconds < menuSeconds;)
                window.Frame(window.FrameTime);
            var after = new FrameCost[FramesAfterLoad];
            foreach (var scene in scenes)
            {
                engine.Scenes.LoadScene(scene);
                var loadFrame = MeasureFrame(window);
                var sceneStages = engine.Scenes.LastLoadStages;
                var rendererStages = window.RendererLoadStages;
                double loadMs = loadFrame.Ms;
                double worstAfter = 0;
                for (int i = 0; i < SettleFrames; i++)
                {
                    if (i < FramesAfterLoad) after[i] = MeasureFrame(window);
                    worstAfter = Math.Max(worstAfter, i < FramesAfterLoad ? after[i].Ms : TimeFrame(window));
                }

                var inv = CultureInfo.InvariantCulture;
                double steady = double.NaN;
                if (aids is null)
                {
                    probe.Reset();
                    var (fps, p99, alloc, cpuMs) = Time(window, times, frames);
                    steady = times[frames / 2];
                    var stats = window.Stats;
                    output.WriteLine(string.Create(inv,
                        $"scene={scene} size={width}x{height} fps={fps:F1} p99_ms={p99:F1} draws={stats.Draws} tris={stats.Triangles} alloc_B_per_frame={alloc:F1} cpu_ms_per_frame={cpuMs:F1}"));
                    if (parts)
                    {
                        var line = new System.Text.StringBuilder(string.Create(inv, $"scene={scene} size={width}x{height} parts_ms:"));
                        for (int p = 0; p < FrameProbe.PartNames.Length; p++)
                            line.Append(string.Create(inv, $" {FrameProbe.PartNames[p]}={probe.PerFrame((FrameProbe.Part)p):F2}"));
                        output.WriteLine(line.ToString());
                    }
                }
                else if (!AidsStage.Prepare(engine, () => window.Frame(window.FrameTime)))
                    output.WriteLine($"scene={scene} size={width}x{height} aids=none (no wheeled vehicle with parking aids)");
                else
                {
                    // The cases take turns in short blocks, round after round, so a load on the machine that comes and
                    // goes falls on all of them alike; each case's frames are then pooled.
                    var pooled = new double[aids.Length][];
                    var spent = new double[aids.Length];
                    var bytes = new long[aids.Length];
                    var shown = new string[aids.Length];
                    int block = Math.Max(1, frames / AidsRounds);
                    for (int c = 0; c < aids.Length; c++) pooled[c] = new double[block * AidsRounds];
                    for (int round = 0; round < AidsRounds; round++)
                        for (int c = 0; c < aids.Length; c++)
                        {
                            AidsStage.Apply(engine, aids[c], () => window.Frame(window.FrameTime));
                            shown[c] = AidsStage.Showing(engine);
                            long before = GC.GetAllocatedBytesForCurrentThread();
                            for (int i = 0; i < block; i++)
                            {
                                double ms = TimeFrame(window);
                                pooled[c][round * block + i] = ms;
                                spent[c] += ms;
                            }
                            bytes[c] += GC.GetAllocatedBytesForCurrentThread() - before;
                        }
                    int n = block * AidsRounds;
                    double offMs = spent[0] / n, offP99 = P99(pooled[0], n);
                    for (int c = 0; c < aids.Length; c++)
                    {
                        double ms = spent[c] / n, p99 = P99(pooled[c], n);
                        string ratio = c == 0 ? "" : string.Create(inv, $" fps_ratio={offMs / ms:F3} p99_ratio={p99 / offP99:F3} ms_added={ms - offMs:F2}");
                        output.WriteLine(string.Create(inv,
                            $"scene={scene} size={width}x{height} aids={AidsStage.Name(aids[c])} showing={shown[c]} fps={1000.0 / ms:F1} p99_ms={p99:F1} alloc_B_per_frame={(double)bytes[c] / n:F1}{ratio}"));
                    }
                }
                if (loads)
                {
                    output.WriteLine(string.Create(inv, $"scene={scene} load_frame_ms={loadMs:F1} worst_frame_after_load_ms={worstAfter:F1}"));
                    output.WriteLine(Breakdown(scene, engine.Scenes.LastLoadMilliseconds, sceneStages, rendererStages, loadFrame, after, steady));
                }
            }
            return 0;
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Frames after a load that are timed one by one.</summary>
    const int FramesAfterLoad = 10;

    /// <summary>
    /// One frame's wall time and what of it went to the main thread's JIT, GC pauses and physics steps, in ms; the MB
    /// it allocated and the collections it saw (gen 0 ones counted in the gen 1 and 2 ones too).
    /// </summary>
    readonly record struct FrameCost(double Ms, double JitMs, double GcMs, double PhysicsMs, double AllocMb, int Gen0, int Gen2);

    static FrameCost MeasureFrame(DesktopWindow window)
    {
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var gc = GC.GetTotalPauseDuration();
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double physics = PhysicsMs();
        long start = Stopwatch.GetTimestamp();
        window.Frame(window.FrameTime);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return new FrameCost(ms, (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds,
            (GC.GetTotalPauseDuration() - gc).TotalMilliseconds, PhysicsMs() - physics,
            (GC.GetAllocatedBytesForCurrentThread() - bytes) / 1e6, GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2);
    }

    static double PhysicsMs() => PhysicsWorld.StepTiming.StepMicroseconds * PhysicsWorld.StepTiming.Steps / 1000.0;

    /// <summary>
    /// The load in stages, and the ten frames after it: `scene=Level1 load_ms=.. save=.. unload=.. build=.. wake=..
    /// loaded=.. r_shapes=.. r_select=.. r_merge=.. r_upload=.. r_buffers=.. load_frame_ms=.. load_frame_jit=..
    /// load_frame_gc=.. load_frame_physics=.. load_alloc_mb=.. load_gcs=.. load_gen2=.. after_ms=a,b,.. after_jit=.. after_gc=.. after_physics=.. worst10_ms=.. steady_median_ms=..
    /// worst10_over_steady=.. warmup_ms=..`, the steady median taken from the frames timed once the load has settled.
    /// </summary>
    static string Breakdown(string scene, double loadMs, LoadStages s, RendererLoadStages r, FrameCost load, FrameCost[] after, double steady)
    {
        var inv = CultureInfo.InvariantCulture;
        string List(Func<FrameCost, double> pick) => string.Join(",", after.Select(f => pick(f).ToString("F1", inv)));
        return string.Create(inv,
            $"scene={scene} load_ms={loadMs:F1} save={s.SaveMs:F1} unload={s.UnloadMs:F1} build={s.BuildMs:F1} wake={s.WakeMs:F1} loaded={s.LoadedMs:F1}"
            + $" r_shapes={r.ShapesMs:F1} r_select={r.SelectMs:F1} r_merge={r.MergeMs:F1} r_upload={r.UploadMs:F1} r_buffers={r.BuffersMs:F1}"
            + $" load_frame_ms={load.Ms:F1} load_frame_jit={load.JitMs:F1} load_frame_gc={load.GcMs:F1} load_frame_physics={load.PhysicsMs:F1}"
            + $" load_alloc_mb={load.AllocMb:F1} load_gcs={load.Gen0} load_gen2={load.Gen2}"
            + $" after_ms={List(f => f.Ms)} after_jit={List(f => f.JitMs)} after_gc={List(f => f.GcMs)} after_physics={List(f => f.PhysicsMs)}"
            + $" worst10_ms={after.Max(f => f.Ms):F1} steady_median_ms={steady:F1} worst10_over_steady={after.Max(f => f.Ms) / steady:F2}"
            + $" warmup_ms={CodeWarmup.Milliseconds:F0}");
    }

    static double P99(double[] times, int n)
    {
        Array.Sort(times, 0, n);
        return times[Math.Clamp((int)Math.Ceiling(n * 0.99) - 1, 0, n - 1)];
    }

    /// <summary>Times <paramref name="frames"/> frames: frames a second, the 99th percentile in ms and bytes allocated per frame.</summary>
    static (double Fps, double P99, double Alloc, double CpuMs) Time(DesktopWindow window, double[] times, int frames)
    {
        // The stopwatch is made first: its own 40 bytes are not the frames'.
        var total = new Stopwatch();
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        total.Start();
        for (int i = 0; i < frames; i++) times[i] = TimeFrame(window);
        total.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        Array.Sort(times, 0, frames);
        double p99 = times[Math.Clamp((int)Math.Ceiling(frames * 0.99) - 1, 0, frames - 1)];
        return (frames / total.Elapsed.TotalSeconds, p99, (double)alloc / frames, cpuMs);
    }

    /// <summary>One frame as the game runs it, fed the real time of the frame before; returns its wall time in ms.</summary>
    static double TimeFrame(DesktopWindow window)
    {
        long start = Stopwatch.GetTimestamp();
        window.Frame(window.FrameTime);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    static (int, int)? ParseSize(string s)
    {
        int x = s.IndexOfAny(['x', 'X']);
        if (x <= 0) return null;
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        return w > 0 && h > 0 ? (w, h) : null;
    }
}
