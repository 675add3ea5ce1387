using System.Diagnostics;
using System.Numerics;
using Parkline.Game.Content;
using Parkline.Game.State;

namespace Parkline.Robustness;

/// <summary>What a soak saw.</summary>
public sealed class SoakReport
{
    public TimeSpan Elapsed { get; set; }
    public long Frames { get; set; }
    public double GameSeconds { get; set; }
    public int SceneLoads { get; set; }
    public int Episodes { get; set; }
    /// <summary>Game seconds of the longest episode, by the soak's own count of frames.</summary>
    public double LongestEpisode { get; set; }
    public int Restarts { get; set; }
    public int Actions { get; set; }
    public int ButtonClicks { get; set; }
    public int Exceptions { get; set; }
    public int ErrorLines { get; set; }
    public int NaNPositions { get; set; }
    public int BelowTheWorld { get; set; }
    public HashSet<string> Played { get; } = new(StringComparer.Ordinal);

    /// <summary>Level and mode pairs among <see cref="Played"/> ("Level3/2").</summary>
    public int LevelsPlayed => Played.Count(p => p.StartsWith("Level", StringComparison.Ordinal) && char.IsAsciiDigit(p[5]));
    public List<string> Problems { get; } = new();

    /// <summary>Managed heap (after a full collection) and resident set, before and after the 50 measured loads.</summary>
    public long ManagedStart, ManagedEnd, RssStart, RssEnd;

    /// <summary>Resident set once the game is up (before the measured loads) and when the soak ends.</summary>
    public long RssFirst, RssLast;
    public int MeasuredLoads { get; set; }

    public bool Clean => Exceptions == 0 && ErrorLines == 0 && NaNPositions == 0 && BelowTheWorld == 0;

    static string Mb(long bytes) => $"{bytes / (1024.0 * 1024.0):0.0} MB";

    public override string ToString() =>
        $"soak: {Elapsed.TotalMinutes:0.0} min, {Episodes} episodes (longest {LongestEpisode:0} s of game time), {Frames} frames ({GameSeconds / 60:0} min of game time), {SceneLoads} scene loads, {Restarts} restarts after a quit, "
        + $"{Actions} actions ({ButtonClicks} button presses), {Played.Count} scene and mode pairs played ({LevelsPlayed} of the 30 level and mode pairs); "
        + $"{Exceptions} exceptions, {ErrorLines} error lines, {NaNPositions} NaN positions, {BelowTheWorld} bodies below the world; "
        + $"memory over {MeasuredLoads} scene loads: managed {Mb(ManagedStart)} -> {Mb(ManagedEnd)}, RSS {Mb(RssStart)} -> {Mb(RssEnd)}; RSS at the start {Mb(RssFirst)}, at the end {Mb(RssLast)}"
        + (Problems.Count == 0 ? "" : "\n  " + string.Join("\n  ", Problems.Take(20)));
}

/// <summary>
/// Plays the real game at random for a while: every level in every mode and the menus, driving, walking, pressing
/// whatever button is on screen (pause, resume, restart, home, next, the garage's), resets and scene switches. After
/// every frame each body must have a finite position above the floor of the world; a frame must never throw and the
/// log must never report a failing handler. First, 50 scene loads are measured for memory.
/// </summary>
public sealed class Soak
{
    /// <summary>Nothing in any level lies this far down; a body below it has fallen out of the world.</summary>
    public const float WorldFloor = -100f;

    static readonly string[] Menus = [SceneNames.MainMenu, SceneNames.LevelSelection, SceneNames.BusSelection, "Environment Selection", "TestTrack"];
    static readonly string[] Moves = ["Up", "Down", "Left", "Right", "W", "A", "S", "D"];

    readonly Random _random;
    readonly SoakReport _report = new();
    readonly List<RigidBody> _bodies = new();
    readonly List<Button> _buttons = new();
    readonly List<KeyShortcut> _shortcuts = new();
    readonly ErrorCounter _console = new();
    HeadlessHost _host = null!;

    string _dataDir = "";

    readonly int _longestEpisode;
    readonly string[]? _scenes;

    /// <param name="longestEpisodeSeconds">Game time of the longest stay in one scene before the next is loaded.</param>
    /// <param name="scenes">The scenes to start episodes in; every level in every mode, and the menus, when null.</param>
    public Soak(int seed, int longestEpisodeSeconds = 120, string[]? scenes = null)
    {
        _random = new Random(seed);
        _longestEpisode = Math.Max(longestEpisodeSeconds, 6);
        _scenes = scenes;
    }

    HeadlessHost NewGame() => new(GameBuild.Register, new HostOptions { DataDir = _dataDir, Console = _console, Ads = AdsStandIn.Disabled() });

    /// <summary>The game quit (its quit button): start it again on the same data folder, as a player would.</summary>
    void Restart()
    {
        _report.Restarts++;
        _report.SceneLoads += _host.Engine.Scenes.LoadCount;
        _host.Dispose();
        ResetClassWideValues();
        _heldKeys.Clear();
        _host = NewGame();
        _host.Load(SceneNames.MainMenu);
    }

    /// <summary>Runs for <paramref name="duration"/> of wall time with the store in <paramref name="dataDir"/>.</summary>
    public SoakReport Run(TimeSpan duration, string dataDir, TextWriter? progress = null)
    {
        var clock = Stopwatch.StartNew();
        ResetClassWideValues();
        _dataDir = dataDir;
        _host = NewGame();
        try
        {
            _host.Load(SceneNames.MainMenu);
            _report.RssFirst = Environment.WorkingSet;
            MeasureLoads(50);
            progress?.WriteLine($"  {_report.MeasuredLoads} loads measured: managed {_report.ManagedStart >> 20} -> {_report.ManagedEnd >> 20} MB");
            var pairs = (from level in Enumerable.Range(1, 10) from mode in Enumerable.Range(1, 3) select (level, mode)).ToArray();
            int next = 0;
            var lastNote = clock.Elapsed;
            while (clock.Elapsed < duration)
            {
                // Every level in every mode in turn, a menu now and then.
                if (_scenes is { Length: > 0 } only) Episode(only[_random.Next(only.Length)], _random.Next(1, 4), clock, duration);
                else if (_random.Next(6) == 0) Episode(Menus[_random.Next(Menus.Length)], _random.Next(1, 4), clock, duration);
                else
                {
                    var (level, mode) = pairs[next++ % pairs.Length];
                    Episode(PrefKeys.LevelScene(level), mode, clock, duration);
                }
                if (progress is not null && clock.Elapsed - lastNote > TimeSpan.FromMinutes(1))
                {
                    lastNote = clock.Elapsed;
                    progress.WriteLine($"  {clock.Elapsed.TotalMinutes:0} min: {_report.Episodes} episodes, {_report.Frames} frames, {_report.SceneLoads} loads, "
                        + $"{_report.Exceptions + _report.ErrorLines + _report.NaNPositions + _report.BelowTheWorld} problems, RSS {Environment.WorkingSet >> 20} MB");
                }
            }
            _report.SceneLoads += _host.Engine.Scenes.LoadCount;
            _report.RssLast = Environment.WorkingSet;
        }
        finally
        {
            _host.Dispose();
        }
        _report.ErrorLines = _console.Errors;
        foreach (var e in _console.FirstErrors) _report.Problems.Add(e);
        _report.Elapsed = clock.Elapsed;
        return _report;
    }

    /// <summary>The class-wide values as a fresh start of the game has them (a test run may have left others).</summary>
    internal static void ResetClassWideValues()
    {
        Parkline.Game.Play.GameplayScript.isGameStarted = false;
        Parkline.Game.Play.GameplayScript.isGameComplete = false;
        Parkline.Game.Play.PauseMenuScript.isGamePaused = false;
        Parkline.Game.Play.TimeTrialScript.currenttime = 0f;
        Parkline.Game.Play.StuntFinalPosition.isOver = false;
        Parkline.Game.Missions.ParkingPositionScript.PassengerCount = 0;
        Parkline.Game.Missions.FinalPositionScript.PassengerCount = 0;
        Parkline.Game.Missions.TrafficStop.TrafficCar = null;
        Parkline.Game.Vehicle.BoatManager.SelectedBoat = null;
        Parkline.Game.Vehicle.VehicleInput.istilt = false;
        GameConstants.enviormentNo = 1;
    }

    void MeasureLoads(int loads)
    {
        // Warm up: every scene once, so the measured loads see compiled code and filled caches.
        foreach (var name in _host.Engine.Scenes.NamesInBuild().ToArray()) LoadAndRun(name, 5);
        for (int i = 0; i < 20; i++) LoadAndRun(PrefKeys.LevelScene(1 + i % 10), 30);
        _report.ManagedStart = Managed();
        _report.RssStart = Rss();
        for (int i = 0; i < loads; i++) LoadAndRun(PrefKeys.LevelScene(1 + i % 10), 30);
        _report.ManagedEnd = Managed();
        _report.RssEnd = Rss();
        _report.MeasuredLoads = loads;

        static long Managed()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return GC.GetTotalMemory(forceFullCollection: true);
        }

        static long Rss()
        {
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            return self.WorkingSet64;
        }
    }

    void LoadAndRun(string scene, int frames)
    {
        _host.Load(scene);
        for (int i = 0; i < frames; i++) Frame();
    }

    void Episode(string scene, int mode, Stopwatch clock, TimeSpan duration)
    {
        _report.Episodes++;
        var prefs = _host.Prefs;
        prefs.SetInt(PrefKeys.SelectedMode, mode);
        // Now and then a stored vehicle that is no vehicle, to see it fall back.
        prefs.SetInt(PrefKeys.SelectedBus, _random.Next(12) == 0 ? _random.Next(-3, 40) : _random.Next(1, 6));
        prefs.SetInt(PrefKeys.Controls, _random.Next(1, 3));
        bool isLevel = scene.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(scene.AsSpan(5), out _);
        prefs.SetInt(PrefKeys.CurrentLevelOf(mode), isLevel ? int.Parse(scene.AsSpan(5), provider: System.Globalization.CultureInfo.InvariantCulture) : 1);
        _host.FrameTime = _random.Next(4) == 0 ? 1f / 30f : 1f / 60f;
        _host.Load(scene);
        _report.Played.Add($"{scene}/{mode}");
        Frame();
        Click("ObjectiveDialogScript", "OkButtonClicked");

        // Counted by the soak's own frames: a quit half way starts a new game, whose clock starts again from 0.
        float gameSeconds = _random.Next(5, _longestEpisode + 1);
        var begin = _report.GameSeconds;
        while (_report.GameSeconds - begin < gameSeconds && clock.Elapsed < duration)
            Act();
        _report.LongestEpisode = Math.Max(_report.LongestEpisode, _report.GameSeconds - begin);
        ReleaseKeys();
    }

    readonly HashSet<string> _heldKeys = new(StringComparer.Ordinal);

    void Act()
    {
        _report.Actions++;
        var input = _host.Engine.Input;
        switch (_random.Next(10))
        {
            case 0:
            case 1:
                {
                    // Drive or walk: a key down for a while.
                    var key = Moves[_random.Next(Moves.Length)];
                    if (_heldKeys.Add(key)) input.PressKey(key);
                    Frames(_random.Next(10, 180));
                    if (_random.Next(3) > 0 && _heldKeys.Remove(key)) input.ReleaseKey(key);
                    break;
                }
            case 2:
                {
                    // A key of the scene's own: reset, get out, stop the traffic, pause, confirm, slow motion, nitro.
                    var shortcut = RandomShortcut();
                    if (shortcut is { keys.Length: > 0 } s)
                    {
                        var key = s.keys[_random.Next(s.keys.Length)];
                        if (!_heldKeys.Contains(key))
                        {
                            input.PressKey(key);
                            Frame();
                            input.ReleaseKey(key);
                        }
                    }
                    Frames(_random.Next(1, 30));
                    break;
                }
            case 3:
            case 4:
                ClickRandomButton();
                Frames(_random.Next(1, 60));
                break;
            case 5:
                {
                    // A button held, as the pedals and the steering are.
                    var b = RandomPressableButton();
                    if (b is not null && _host.Press(b) is null)
                    {
                        Frames(_random.Next(5, 120));
                        _host.Release(b);
                    }
                    break;
                }
            case 6:
                ReleaseKeys();
                Frames(_random.Next(30, 240));
                break;
            default:
                Frames(_random.Next(1, 90));
                break;
        }
    }

    void ReleaseKeys()
    {
        foreach (var k in _heldKeys) _host.Engine.Input.ReleaseKey(k);
        _heldKeys.Clear();
    }

    KeyShortcut? RandomShortcut()
    {
        _shortcuts.Clear();
        _host.Scene.FindObjectsOfType(_shortcuts);
        return _shortcuts.Count == 0 ? null : _shortcuts[_random.Next(_shortcuts.Count)];
    }

    Button? RandomPressableButton()
    {
        _buttons.Clear();
        foreach (var o in _host.Scene.Objects)
            if (o.activeInHierarchy && o.GetComponent<Button>() is { } b && _host.WhyNotPressable(b) is null) _buttons.Add(b);
        return _buttons.Count == 0 ? null : _buttons[_random.Next(_buttons.Count)];
    }

    void ClickRandomButton()
    {
        var b = RandomPressableButton();
        if (b is null) return;
        _report.ButtonClicks++;
        Guard(() => _host.Click(b));
        Check();
    }

    void Click(string cls, string method)
    {
        if (_host.ButtonBoundTo(cls, method, null) is { } b && _host.WhyNotPressable(b) is null)
        {
            _report.ButtonClicks++;
            Guard(() => _host.Click(b));
            Check();
        }
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    void Frame()
    {
        if (_host.Engine.QuitRequested) Restart();
        Guard(_host.Frame);
        _report.Frames++;
        _report.GameSeconds += _host.FrameTime;
        Check();
    }

    void Guard(Action a)
    {
        try { a(); }
        catch (Exception e)
        {
            _report.Exceptions++;
            if (_report.Problems.Count < 20) _report.Problems.Add($"{_host.Engine.ActiveScene?.name}: {e.GetType().Name}: {e.Message}");
        }
    }

    void Guard(Func<string?> a) => Guard(() => { a(); });

    void Check()
    {
        if (_host.Engine.ActiveScene is not { } scene) return;
        _bodies.Clear();
        scene.FindObjectsOfType(_bodies);
        foreach (var b in _bodies)
        {
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) continue;
            var p = b.position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !IsFinite(b.velocity))
            {
                _report.NaNPositions++;
                Note($"{scene.name}: {b.name} at {p}, moving {b.velocity}");
            }
            else if (p.Y < WorldFloor)
            {
                _report.BelowTheWorld++;
                Note($"{scene.name}: {b.name} fell below the world to {p}");
            }
        }
    }

    readonly HashSet<string> _noted = new(StringComparer.Ordinal);

    void Note(string problem)
    {
        var key = problem.Split(" at ")[0].Split(" fell ")[0];
        if (_noted.Add(key) && _report.Problems.Count < 20) _report.Problems.Add(problem);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The console the game logs to: counts the lines that report a failure.</summary>
    sealed class ErrorCounter : TextWriter
    {
        public int Errors;
        public readonly List<string> FirstErrors = new();
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { }

        public override void WriteLine(string? value)
        {
            if (value is null || !value.StartsWith("error:", StringComparison.Ordinal)) return;
            Errors++;
            if (FirstErrors.Count < 10) FirstErrors.Add(value);
        }
    }
}
