namespace Parkline.Platform.Replay;

/// <summary>
/// Things a session does between frames that are not input: a scripted call, a stored value set half way, the
/// autopilot taking or letting go of the wheel. Each is recorded by name with a text payload, before the frame it came
/// before, and run again at that point of a replay.
/// </summary>
public static class ReplayCommands
{
    public const string SetInt = "set-int";
    public const string SetFloat = "set-float";
    public const string Call = "call";

    static readonly Dictionary<string, Action<Engine, string>> Handlers = new(StringComparer.Ordinal)
    {
        [SetInt] = (e, payload) =>
        {
            var (key, value) = Split(payload);
            e.Prefs.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        },
        [SetFloat] = (e, payload) =>
        {
            var (key, value) = Split(payload);
            e.Prefs.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        },
        [Call] = (e, payload) =>
        {
            int dot = payload.LastIndexOf('.');
            if (dot <= 0 || e.ActiveScene is null) return;
            ComponentCalls.Call(e, e.ActiveScene, payload[..dot], payload[(dot + 1)..]);
        },
    };

    /// <summary>Adds (or replaces) a command's replay; the game adds its own (the autopilot).</summary>
    public static void Register(string name, Action<Engine, string> replay)
    {
        lock (Handlers) Handlers[name] = replay;
    }

    public static bool IsKnown(string name)
    {
        lock (Handlers) return Handlers.ContainsKey(name);
    }

    internal static void Run(Engine engine, string name, string payload)
    {
        Action<Engine, string>? run;
        lock (Handlers) Handlers.TryGetValue(name, out run);
        if (run is null) return;
        try { run(engine, payload); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            engine.Log.Warning($"replay: the command {name} \"{payload}\" could not be read ({e.Message})");
        }
    }

    static (string Key, string Value) Split(string payload)
    {
        int space = payload.LastIndexOf(' ');
        if (space <= 0) throw new FormatException("no value");
        return (payload[..space], payload[(space + 1)..]);
    }
}

/// <summary>
/// Settings outside the store that change how a run plays (the input scheme, say): read when a level starts recording,
/// put back before a replay of it plays.
/// </summary>
public static class ReplaySettings
{
    static readonly List<(string Name, Func<string> Get, Action<string> Set)> All = new();

    /// <summary>Adds a setting by name; registering a name again replaces it.</summary>
    public static void Register(string name, Func<string> get, Action<string> set)
    {
        lock (All)
        {
            All.RemoveAll(s => s.Name == name);
            All.Add((name, get, set));
        }
    }

    /// <summary>Every setting as it stands now, to put back with <see cref="Apply"/> (after watching a replay, say).</summary>
    public static List<KeyValuePair<string, string>> Snapshot()
    {
        var list = new List<KeyValuePair<string, string>>();
        Capture(list);
        return list;
    }

    internal static void Capture(List<KeyValuePair<string, string>> into)
    {
        lock (All) foreach (var s in All) into.Add(new(s.Name, s.Get()));
    }

    /// <summary>Null when every named setting exists here; else the first that does not.</summary>
    internal static string? Unknown(List<KeyValuePair<string, string>> settings)
    {
        lock (All)
            foreach (var (name, _) in settings)
                if (!All.Exists(s => s.Name == name)) return name;
        return null;
    }

    public static void Apply(List<KeyValuePair<string, string>> settings)
    {
        lock (All)
            foreach (var (name, value) in settings)
                All.Find(s => s.Name == name).Set?.Invoke(value);
    }
}
