namespace Parkline.Platform.SceneGraph;

/// <summary>
/// The build list and scene loads. A load asked for during a frame takes effect at the end of that frame, after the
/// handler that asked has returned. The old scene is destroyed whole; static values, the preference store and the
/// time scale carry over. A name or index the build does not hold is logged and loads the fallback scene the game
/// names; with none named it is logged as an error and the current scene stays.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>
    /// Where a load of a name or index the build does not hold goes, and where a scene that fails to build is replaced;
    /// set by the game as it registers its build list. Null until then.
    /// </summary>
    public string? FallbackScene { get; set; }

    readonly Engine _engine;
    readonly List<(string Name, Action<Scene> Build)> _build = new();
    string? _pendingName;
    int _pendingIndex = -1;
    // Its own flag: an index below 0 is a request too (and falls back), not "nothing asked".
    bool _pending;

    internal SceneLoader(Engine engine) => _engine = engine;

    public Scene? Current { get; private set; }

    /// <summary>The engine the scenes run in.</summary>
    public Engine Engine => _engine;
    public int LoadCount { get; private set; }
    public bool IsLoadPending => _pending;

    /// <summary>Raised after a new scene has been built and woken, before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;


    /// <summary>A scene is about to be built (the old one is gone): its name, and whether its runs are recorded.</summary>
    public event Action<string, bool>? SceneBuilding;

    readonly HashSet<string> _recorded = new(StringComparer.Ordinal);

    /// <summary>Runs of this scene are recorded as replays (the levels).</summary>
    public void MarkRecorded(string name) => _recorded.Add(name);

    public bool IsRecorded(string name) => _recorded.Contains(name);

    public void Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene {name} is already in the build", nameof(name));
        _build.Add((name, build));
    }

    public int SceneCountInBuild => _build.Count;
    public string NameAt(int index) => _build[index].Name;

    /// <summary>The build's scene names in build order, for messages.</summary>
    public IEnumerable<string> NamesInBuild()
    {
        for (int i = 0; i < _build.Count; i++) yield return _build[i].Name;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _build.Count; i++)
            if (_build[i].Name == name) return i;
        return -1;
    }

    /// <summary>Build index of the current scene.</summary>
    public int CurrentBuildIndex => Current?.buildIndex ?? -1;

    public void LoadScene(string name)
    {
        _pendingName = name;
        _pendingIndex = -1;
        _pending = true;
    }

    public void LoadScene(int buildIndex)
    {
        _pendingIndex = buildIndex;
        _pendingName = null;
        _pending = true;
    }

    /// <summary>Loads at once; for hosts before the first frame (and tests).</summary>
    public void LoadNow(string name)
    {
        LoadScene(name);
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (!IsLoadPending) return;
        int index = _pendingName is not null ? IndexOf(_pendingName) : _pendingIndex;
        string asked = _pendingName ?? $"#{_pendingIndex}";
        _pendingName = null;
        _pendingIndex = -1;
        _pending = false;
        if (index < 0 || index >= _build.Count)
        {
            if (FallbackScene is not { } fallback)
            {
                _engine.Log.Error($"Scene {asked} is not in the build and no fallback scene is set; nothing loaded");
                return;
            }
            index = IndexOf(fallback);
            if (index < 0)
            {
                _engine.Log.Error($"Scene {asked} is not in the build, nor is the fallback scene {fallback}; nothing loaded");
                return;
            }
            _engine.Log.Warning($"Scene {asked} is not in the build; loading {fallback} instead");
        }
        Load(index);
    }

    /// <summary>Wall time of the latest load, from unloading the scene before to the new one's loaded handlers, in ms.</summary>
    public double LastLoadMilliseconds { get; private set; }

    /// <summary>Where the latest load's time went, stage by stage.</summary>
    public LoadStages LastLoadStages { get; private set; }

    void Load(int index)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _engine.Prefs.Save();
        long saved = System.Diagnostics.Stopwatch.GetTimestamp();
        Current?.Unload();
        _engine.DelayedCalls.Clear();
        _engine.Routines.Clear();
        _engine.Ui.Reset();
        long unloaded = System.Diagnostics.Stopwatch.GetTimestamp();

        var (name, build) = _build[index];
        SceneBuilding?.Invoke(name, _recorded.Contains(name));
        var scene = new Scene(_engine, name, index);
        Current = scene;
        try
        {
            build(scene);
        }
        catch (Exception e) when (name != FallbackScene)
        {
            _engine.Log.Exception($"building scene {name}", e);
            scene.Unload();
            Current = null;
            Load(FallbackScene is { } fallback && IndexOf(fallback) is var f and >= 0 ? f : throw new InvalidOperationException("no fallback scene", e));
            return;
        }
        LoadCount++;
        _engine.Log.Info($"Loaded scene {name}");
        long built = System.Diagnostics.Stopwatch.GetTimestamp();
        scene.GoLive();
        long woken = System.Diagnostics.Stopwatch.GetTimestamp();
        SceneLoaded?.Invoke(scene);
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        LastLoadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
        LastLoadStages = new LoadStages(Ms(start, saved), Ms(saved, unloaded), Ms(unloaded, built), Ms(built, woken), Ms(woken, end));
        _engine.Log.Measure(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"scene {name} loaded in {LastLoadMilliseconds:F1} ms"));
    }

    static double Ms(long from, long to) => System.Diagnostics.Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}

/// <summary>
/// A load's wall time by stage, in ms: saving the store, unloading the scene before, building the new one in code,
/// waking its behaviours, and the loaded handlers (the window's renderer prepares its meshes there).
/// </summary>
public readonly record struct LoadStages(double SaveMs, double UnloadMs, double BuildMs, double WakeMs, double LoadedMs);
