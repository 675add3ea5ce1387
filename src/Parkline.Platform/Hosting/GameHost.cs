namespace Parkline.Platform.Hosting;

/// <summary>How a run of the game is set up: where its data lives and which services it gets.</summary>
public sealed record HostOptions
{
    /// <summary>A log made beforehand (so services built before the engine can write to it); null: a new one.</summary>
    public GameLog? Log { get; init; }

    /// <summary>The data folder (preferences, log, screenshots); null keeps everything in memory.</summary>
    public string? DataDir { get; init; }
    public TextWriter? Console { get; init; }
    public IAdsService? Ads { get; init; }
    public ISystemServices? System { get; init; }
}

/// <summary>Builds an engine over the data folder: the log file, the preference file, the services.</summary>
public static class GameHost
{
    public const string LogFileName = "parkline.log";

    public static Engine CreateEngine(HostOptions options, Action<SceneLoader> registerBuild)
    {
        var log = options.Log ?? new GameLog(options.Console);
        PreferenceStore prefs;
        if (options.DataDir is { } dir)
        {
            try { Directory.CreateDirectory(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"cannot create the data folder {dir} ({e.Message})");
            }
            log.OpenFile(Path.Combine(dir, LogFileName));
            prefs = new PreferenceStore(new PreferenceFile(dir, log), log);
        }
        else prefs = PreferenceStore.InMemory(log);

        if (options.Ads is AdsStandIn standIn) standIn.Log ??= log;
        var system = options.System ?? new HeadlessSystemServices(log);
        var engine = new Engine(prefs, log, options.Ads, system) { DataDir = options.DataDir };
        if (system is HeadlessSystemServices hs) hs.Engine = engine;
        registerBuild(engine.Scenes);
        return engine;
    }
}
