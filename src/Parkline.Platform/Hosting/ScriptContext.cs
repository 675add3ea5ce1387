/*
 * Carries out the steps of a script against one headless run: loading, frames, buttons, keys,
 * preferences, checks and tools. A failed check or refused action comes back as a message, while a
 * step that needs a scene throws ScriptStepFailure when none is loaded, so a load has to come
 * first. Input steps change the input state and then run host frames, so the game reacts before
 * the next step looks at it. Calls by class name go through ComponentCalls, which asks
 * ComponentTypes for the matching types and invokes the method by reflection.
 */
using System.Globalization;
using System.Reflection;

namespace Parkline.Platform.Hosting;

/// <summary>A step cannot go on; the message says why (it becomes the step's failure).</summary>
internal sealed class ScriptStepFailure(string message) : Exception(message);

/// <summary>The steps' actions and checks against one headless run. Each returns null when it held, else what went wrong.</summary>
internal sealed class ScriptContext
{
    readonly ScriptRunner _runner;
    readonly string _baseDirectory;

    public ScriptContext(HeadlessHost host, ScriptRunner runner, TextWriter output, string baseDirectory)
    {
        Host = host;
        _runner = runner;
        Output = output;
        _baseDirectory = baseDirectory;
    }

    public HeadlessHost Host { get; }
    public TextWriter Output { get; }
    Engine Engine => Host.Engine;
    PreferenceStore Prefs => Host.Prefs;

    /// <summary>
    /// Looked up on each use, so it follows a scene change made by an earlier step. Steps that only
    /// discard the value read it for the exception, which stops them before they touch input or run
    /// a frame.
    /// </summary>
    Scene Scene => Engine.ActiveScene ?? throw new ScriptStepFailure("no scene is loaded (start the script with a load step)");

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine: 0.5 prints as 0.5,
    /// never as 0,5.
    /// </summary>
    static string F(double v) => v.ToString(CultureInfo.InvariantCulture);
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Backslashes must be doubled first; done later, the ones added for quotes and line breaks
    /// would be doubled too. A line break becomes the two characters \n, which keeps a message on
    /// one line.
    /// </summary>
    internal static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n") + "\"";
    static string Tol(double tol) => tol == 0 ? "" : $" (± {F(tol)})";

    string NoObject(string name) => $"no object named {Quote(name)} in scene {Scene.name}";

    // ---- driving the game ---------------------------------------------------------------------

    public string? Load(string name)
    {
        var scenes = Engine.Scenes;
        // An unknown name is refused before the host is asked to load, so the current scene stays
        // as it was.
        if (scenes.IndexOf(name) < 0)
        {
            var names = scenes.NamesInBuild();
            return $"no scene {Quote(name)} in the build (it has {string.Join(", ", names)})";
        }
        Host.Load(name);
        // The active scene is read back because the load can end in a scene other than the one
        // asked for; only an exact match of names counts as success.
        var now = Engine.ActiveScene?.name;
        return now == name ? null : $"scene {name} could not be built; {now ?? "nothing"} was loaded instead (see the log)";
    }

    public string? Frames(int n)
    {
        _ = Scene;
        Host.Frames(n);
        return null;
    }

    public string? Seconds(float s)
    {
        _ = Scene;
        Host.Seconds(s);
        return null;
    }

    public string? Button(string verb, ButtonTarget target)
    {
        var scene = Scene;
        Button? b;
        var handler = ScriptParser.SplitHandler(target.Name);
        // A name of the form Class.Method is taken as a handler only if an argument came with it
        // or no object bears that name. So with an object called Menu.Open in the scene,
        // "Menu.Open" means the object, but "Menu.Open" with argument 3 means the handler.
        if (handler is { } h && (target.Argument is not null || Host.Object(target.Name) is null))
        {
            b = Host.ButtonBoundTo(h.Class, h.Method, target.Argument);
            if (b is null)
            {
                var bound = target.Argument is null ? target.Name : $"{target.Name} {target.Argument}";
                return $"no button in scene {scene.name} is bound to {bound}";
            }
        }
        else
        {
            b = Host.ButtonNamed(target.Name);
            if (b is null) return Host.Object(target.Name) is null ? NoObject(target.Name) : $"the object {Quote(target.Name)} has no button";
        }
        // Any verb but click and press is a release. The host answers null or the rest of a
        // sentence, which is put after the button's name below.
        var why = verb switch
        {
            "click" => Host.Click(b),
            "press" => Host.Press(b),
            _ => Host.Release(b),
        };
        return why is null ? null : $"the button {Quote(b.name)} {why}";
    }

    public string? Key(string verb, string key)
    {
        _ = Scene;
        var input = Engine.Input;
        switch (verb)
        {
            // A tap takes two frames, one with the key down and one after it is let go, so the
            // game can see both changes. A key already held is refused, since the tap would end
            // that earlier hold.
            case "key":
                if (input.GetKeyRaw(key)) return $"the key {key} is already held (key-up it first)";
                input.PressKey(key);
                Host.Frame();
                input.ReleaseKey(key);
                Host.Frame();
                return null;
            case "key-down":
                if (input.GetKeyRaw(key)) return $"the key {key} is already held";
                input.PressKey(key);
                Host.Frame();
                return null;
            // Any other verb lets the key go, and fails if the key is not down, which shows up a
            // key-up without its key-down.
            default:
                if (!input.GetKeyRaw(key)) return $"the key {key} is not held";
                input.ReleaseKey(key);
                Host.Frame();
                return null;
        }
    }

    /// <summary>
    /// Holds <paramref name="key"/> down while <paramref name="seconds"/> of game time pass, then lets it go; the
    /// key reaches the game through the same bindings a player's key does.
    /// </summary>
    public string? Hold(string key, float seconds)
    {
        _ = Scene;
        var input = Engine.Input;
        if (input.GetKeyRaw(key)) return $"the key {key} is already held (key-up it first)";
        var clock = Engine.Time;
        // Kept as a double so that the elapsed time is subtracted in double precision, although
        // the clock is read as a float in the loop.
        double start = clock.time;
        // A clock that stands still (paused, a dialog open) would hold the key for ever.
        int stillLimit = Math.Max(1, (int)MathF.Ceiling(StoppedClockSeconds / Host.FrameTime));
        // Counts frames in a row without clock movement and returns to 0 as soon as the clock
        // moves. With a frame time of 0.25 s the limit is 2 / 0.25 = 8 such frames.
        int still = 0;
        string? failure = null;
        input.PressKey(key);
        // The margin of 0.0001 s absorbs rounding in the clock, which could otherwise cost one
        // frame too many: a hold of 0.5 s ends once 0.4999 s have passed.
        while (clock.time - start < seconds - 1e-4)
        {
            // Tested after the loop condition, so a quit in the very frame that completes the time
            // does not fail the step.
            if (Engine.QuitRequested)
            {
                failure = $"the game quit with {key} held for {F(Math.Round(clock.time - start, 2))} of {F(seconds)} s";
                break;
            }
            float before = clock.time;
            Host.Frame();
            if (clock.time > before) still = 0;
            else if (++still >= stillLimit)
            {
                failure = $"the game clock stands still (time scale {F(clock.timeScale)}) with {key} held for {F(Math.Round(clock.time - start, 2))} of {F(seconds)} s";
                break;
            }
        }
        // Both failures leave the loop by break, not return, so that the key is let go here in
        // those cases too; otherwise it would stay held for the following steps.
        input.ReleaseKey(key);
        // One more frame lets the game notice the release, unless it has already quit.
        if (!Engine.QuitRequested) Host.Frame();
        return failure;
    }

    /// <summary>Real seconds of frames without the game clock moving before a timed step gives up.</summary>
    internal const float StoppedClockSeconds = 2f;

    public string? SetInt(string key, int v)
    {
        // When a recorder is present, the change is noted as key, space and value, such as "coins
        // 5", before the store is changed.
        Engine.Recorder?.Command(ReplayCommands.SetInt, key + " " + v.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(key, v);
        return null;
    }

    public string? SetFloat(string key, float v)
    {
        // The "R" format writes text that parses back to the same float, so the recorded value is
        // the one set here.
        Engine.Recorder?.Command(ReplayCommands.SetFloat, key + " " + v.ToString("R", CultureInfo.InvariantCulture));
        Prefs.SetFloat(key, v);
        return null;
    }

    public string? Log(string text)
    {
        Host.Log.Log(text);
        return null;
    }

    // ---- checks ---------------------------------------------------------------------------------

    public string? ExpectInt(string key, int want)
    {
        if (!Prefs.TryGet(key, out var v)) return $"expected {key} = {want}, but {key} is missing";
        // The kind must match as well as the value: a stored float 3 does not satisfy an expected
        // int 3.
        if (v.Kind != PreferenceKind.Int) return $"expected {key} = {want}, but {key} holds a float ({v})";
        return v.Int == want ? null : $"expected {key} = {want}, saw {v.Int}";
    }

    public string? ExpectFloat(string key, double want, string wantText, double tol)
    {
        // The number is compared through want; wantText serves only the message, which thus shows
        // the caller's own wording.
        var expected = $"expected {key} = {wantText}{Tol(tol)}";
        if (!Prefs.TryGet(key, out var v)) return $"{expected}, but {key} is missing";
        if (v.Kind != PreferenceKind.Float) return $"{expected}, but {key} holds an int ({v})";
        return Near(v.Float, want, tol) ? null : $"{expected}, saw {F(v.Float)}";
    }

    public string? ExpectRange(string key, double min, double max, string minText, string maxText)
    {
        var expected = $"expected {key} in {minText} .. {maxText}";
        if (!Prefs.TryGet(key, out var v)) return $"{expected}, but {key} is missing";
        // Unlike the exact checks, a range accepts either kind, widened to double, and both ends
        // belong to it: 1 and 5 both pass for 1 .. 5.
        double value = v.Kind == PreferenceKind.Int ? v.Int : v.Float;
        return value >= min && value <= max ? null : $"{expected}, saw {v}";
    }

    public string? ExpectText(string name, string want)
    {
        if (Host.Object(name) is null) return NoObject(name);
        var text = Host.TextOf(name);
        if (text is null) return $"the object {Quote(name)} has no text";
        return text == want ? null : $"expected {Quote(want)}, saw {Quote(text)}";
    }

    public string? ExpectActive(string name, bool want)
    {
        var o = Host.Object(name);
        if (o is null) return NoObject(name);
        if (o.activeInHierarchy == want) return null;
        if (o.activeInHierarchy) return "expected inactive, saw active";
        if (!o.activeSelf) return "expected active, saw inactive";
        // Active itself, hidden by an ancestor: name the one that hides it.
        var t = o.transform;
        while (t.parent is not null && !t.parent.gameObject.activeInHierarchy) t = t.parent;
        // The climb stops at the highest inactive ancestor, the one whose own parent is active or
        // absent. If Root is active, Panel is switched off and Label sits in Box under Panel, the
        // walk from Label passes Box and names Panel.
        return $"expected active, saw inactive ({Quote(t.gameObject.name)} is inactive)";
    }

    /// <summary>Whether the object is on screen for the player: active and not a concealed touch control.</summary>
    public string? ExpectShown(string name, bool want)
    {
        var o = Host.Object(name);
        if (o is null) return NoObject(name);
        bool concealed = Engine.Ui.IsConcealed(o);
        bool shown = o.activeInHierarchy && !concealed;
        if (shown == want) return null;
        if (shown) return "expected not shown, saw it shown";
        // An object that is both inactive and concealed is reported as inactive.
        return o.activeInHierarchy ? "expected shown, saw it concealed (touch controls are hidden while keys drive)" : "expected shown, saw it inactive";
    }

    public string? ExpectFill(string name, double want, string wantText, double tol)
    {
        if (Host.Object(name) is null) return NoObject(name);
        var fill = Host.FillOf(name);
        if (fill is null) return $"the object {Quote(name)} has no image";
        return Near(fill.Value, want, tol) ? null : $"expected fill {wantText}{Tol(tol)}, saw {F(fill.Value)}";
    }

    public string? ExpectScene(string name)
    {
        // Read from the engine directly, so that having no scene gives an ordinary failed check
        // instead of an exception.
        var now = Engine.ActiveScene?.name;
        return now == name ? null : $"expected scene {name}, saw {now ?? "no scene"}";
    }

    public string? ExpectTimeScale(double want, string wantText, double tol)
    {
        var now = Engine.Time.timeScale;
        return Near(now, want, tol) ? null : $"expected time scale {wantText}{Tol(tol)}, saw {F(now)}";
    }

    public string? ExpectLog(string line)
    {
        var log = Host.Log;
        // This alone decides the check; the recent lines below only word the failure.
        if (log.Contains(line)) return null;
        var recent = log.Recent;
        if (recent.Count == 0) return $"expected the log line {Quote(line)}, but the log is empty";
        if (recent.Count == 1) return $"expected the log line {Quote(line)}, but the log's only line is {Quote(recent.First())}";
        return $"expected the log line {Quote(line)}, but no line of the session is that (latest: {Quote(recent.Last())})";
    }

    // Compared as floats, so a value written as "0.1" matches the float 0.1 exactly when the tolerance is 0.
    static bool Near(float actual, double want, double tol) => Math.Abs((double)actual - (float)want) <= tol;

    // ---- tools ----------------------------------------------------------------------------------

    public string? Call(string className, string methodName)
    {
        // Fetched before the command is recorded, so a call made without a scene leaves no entry.
        var scene = Scene;
        Engine.Recorder?.Command(ReplayCommands.Call, className + "." + methodName);
        return ComponentCalls.Call(Engine, scene, className, methodName);
    }

    public string? Dump(string? file)
    {
        _ = Scene;
        if (file is null)
        {
            ScriptDump.Write(Host, Output);
            return null;
        }
        var path = Resolve(file);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Replaces an existing file. Being declared inside the try, the writer is also closed
            // there, so an error while flushing the last text is caught as well.
            using var w = new StreamWriter(path);
            ScriptDump.Write(Host, w);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Only failures of file access become the step's message; an exception of another type
            // passes through to the caller.
            return $"cannot write {path}: {e.Message}";
        }
    }

    public string? Screenshot(string file)
    {
        var hook = _runner.Screenshot;
        if (hook is null) return "screenshots need a window (run without --headless)";
        return hook(Resolve(file));
    }

    /// <summary>A file named by the script: relative names are relative to the script's folder.</summary>
    string Resolve(string file) => Path.GetFullPath(Path.IsPathRooted(file) ? file : Path.Combine(_baseDirectory, file));
}

/// <summary>Runs a public method without parameters on the live component of a class named by its simple name.</summary>
internal static class ComponentCalls
{
    /// <summary>Null when it ran; else why it could not, or how it failed.</summary>
    public static string? Call(Engine engine, Scene scene, string className, string methodName)
    {
        var types = ComponentTypes.Named(className);
        if (types.Count == 0) return $"no component class named {className}";
        Component? target = null;
        foreach (var type in types)
        {
            if (scene.FindObjectOfType(type) is not { } found) continue;
            // Several classes may share the simple name, which matters only if objects of two
            // different types are live. With A.Door and B.Door, the call works while just one of
            // them is in the scene.
            if (target is not null && target != found && target.GetType() != found.GetType())
                return $"{className} is ambiguous: both {target.GetType().FullName} and {found.GetType().FullName} are live";
            target ??= found;
        }
        if (target is null) return $"no live {className} in scene {scene.name}";

        // Asking for an empty parameter list selects Open() even when Open(int) exists beside it,
        // where a lookup by name alone would throw for ambiguity.
        var method = target.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method is null || method.IsGenericMethodDefinition)
        {
            bool withParameters = target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance).Any(m => m.Name == methodName);
            return withParameters
                ? $"{className}.{methodName} takes parameters; call runs only methods without any"
                : $"{className} has no public method {methodName}()";
        }

        try
        {
            // Reflection wraps what the method throws in a TargetInvocationException, so the inner
            // exception is the one reported. A return value is ignored.
            method.Invoke(target, null);
            return null;
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            // The same report a failing handler gets from the engine, then the step fails with it.
            engine.Log.HandlerFailure($"{target.GetType().Name}.{methodName} on '{target.name}'", inner);
            return $"{className}.{methodName} failed: {inner.GetType().Name}: {inner.Message}";
        }
    }
}

/// <summary>Component classes by their simple name, over every loaded assembly.</summary>
internal static class ComponentTypes
{
    public static List<Type> Named(string simpleName)
    {
        var found = new List<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type?[] types;
            // An assembly with types that cannot be loaded still gives the rest; the failed ones
            // are null in the array, hence the null test below.
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
                if (t is not null && t.Name == simpleName && typeof(Component).IsAssignableFrom(t)) found.Add(t);
        }
        return found;
    }
}
