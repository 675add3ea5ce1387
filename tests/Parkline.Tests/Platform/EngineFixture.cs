namespace Parkline.Tests.Platform;

/// <summary>
/// An engine over an in-memory store with a build list of hand-made scenes. The first scene registered is loaded at
/// once; "MainMenu" is always in the build and is the fallback scene, so fallbacks have somewhere to go.
/// </summary>
public sealed class EngineFixture
{
    public const float Frame60 = 1f / 60f;

    public EngineFixture(Action<Scene> build, params (string Name, Action<Scene> Build)[] more)
    {
        Engine = new Engine(new PreferenceStore(Storage, Log), Log);
        Engine.Scenes.Register("MainMenu", build);
        Engine.Scenes.FallbackScene = "MainMenu";
        foreach (var (name, b) in more) Engine.Scenes.Register(name, b);
        Engine.Scenes.LoadNow("MainMenu");
    }

    public GameLog Log { get; } = new();
    public MemoryPreferenceStorage Storage { get; } = new();
    public Engine Engine { get; }
    public Scene Scene => Engine.ActiveScene!;
    public GameTime Time => Engine.Time;

    public void Frames(int count, float dt = Frame60)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(dt);
    }

    public int LogLinesContaining(string part) => Log.Recent.Count(l => l.Contains(part, StringComparison.Ordinal));
}

/// <summary>A behaviour that writes every engine call it gets into a shared list and can run a hook on each.</summary>
public class Probe : Behaviour
{
    public List<string> Calls { get; set; } = new();
    public string Label { get; set; } = "";
    public Action<Probe>? AwakeDo, EnableDo, StartDo, UpdateDo, FixedDo, LateDo, DisableDo, DestroyDo;

    // The protected engine services, for hooks written in tests.
    public GameTime Clock => Time;
    public Scene Here => Scene;
    public PreferenceStore Prefs => PlayerPrefs;
    public SceneObject Required(string objectName) => FindRequired(objectName);

    void Rec(string what) => Calls.Add(Label + "." + what);

    public override void Awake() { Rec("Awake"); AwakeDo?.Invoke(this); }
    public override void OnEnable() { Rec("OnEnable"); EnableDo?.Invoke(this); }
    public override void Start() { Rec("Start"); StartDo?.Invoke(this); }
    public override void Update() { Rec("Update"); UpdateDo?.Invoke(this); }
    public override void FixedUpdate() { Rec("FixedUpdate"); FixedDo?.Invoke(this); }
    public override void LateUpdate() { Rec("LateUpdate"); LateDo?.Invoke(this); }
    public override void OnDisable() { Rec("OnDisable"); DisableDo?.Invoke(this); }
    public override void OnDestroy() { Rec("OnDestroy"); DestroyDo?.Invoke(this); }

    // Targets for delayed calls by name.
    public void Ping() => Rec("Ping");
    public void Pong() => Rec("Pong");
    public void Fail() => throw new InvalidOperationException("delayed call failed");
}

public static class SceneExtensions
{
    public static Probe AddProbe(this SceneObject o, List<string> calls, string? label = null)
    {
        var p = o.AddComponent(new Probe { Calls = calls, Label = label ?? o.name });
        return p;
    }
}

/// <summary>A folder under the system temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "parkline-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
