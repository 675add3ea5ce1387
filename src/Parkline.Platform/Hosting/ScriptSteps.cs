namespace Parkline.Platform.Hosting;

/// <summary>What a step added by the game does when it runs: null when it held, else what went wrong.</summary>
public delegate string? ScriptAction(HeadlessHost host);

/// <summary>
/// Reads the arguments of an added step before anything runs: the action to run, or null with what is wrong in
/// <paramref name="error"/> (written like the other steps' errors, e.g. "drive: ...").
/// </summary>
public delegate ScriptAction? ScriptStepReader(IReadOnlyList<string> args, out string? error);

/// <summary>Turns a step's arguments, once read, into what it runs; null with what is wrong.</summary>
internal delegate Func<ScriptContext, string?>? ScriptStepBinder(ScriptArgs args, out string? error);

/// <summary>
/// One row of the table of steps: the verb, its arguments (their kinds and limits), the way it is written in
/// messages, and the handler that runs it.
/// </summary>
public sealed class ScriptStepEntry
{
    internal ScriptStepEntry(string verb, int minArgs, int maxArgs, string usage, IReadOnlyList<ScriptArg>? args, bool engineOwn,
        bool needsFrames, ScriptStepBinder bind)
    {
        Verb = verb;
        MinArgs = minArgs;
        MaxArgs = maxArgs;
        Usage = usage;
        Args = args;
        IsEngineOwn = engineOwn;
        NeedsFrames = needsFrames;
        Bind = bind;
    }

    public string Verb { get; }
    public int MinArgs { get; }

    /// <summary>The most arguments, or <see cref="ScriptSteps.AnyNumber"/>.</summary>
    public int MaxArgs { get; }

    /// <summary>How the step is written, e.g. "hold KEY SECONDS".</summary>
    public string Usage { get; }

    /// <summary>The arguments in order; null for a step that reads its arguments itself.</summary>
    public IReadOnlyList<ScriptArg>? Args { get; }

    /// <summary>One of the engine's own steps (which the game cannot replace).</summary>
    public bool IsEngineOwn { get; }

    /// <summary>The step runs frames (or loads), which a game that has quit can no longer do.</summary>
    public bool NeedsFrames { get; }

    internal ScriptStepBinder Bind { get; }

    /// <summary>"takes 1 or 2 arguments (...)", as a wrong count of arguments is told.</summary>
    internal string CountMessage(int got) => $"{Verb} takes {Count(MinArgs, MaxArgs)} ({Usage}), got {got}";

    static string Count(int min, int max) =>
        max == ScriptSteps.AnyNumber ? $"at least {min} argument{(min == 1 ? "" : "s")}"
        : min == max ? $"{min} argument{(min == 1 ? "" : "s")}"
        : max == min + 1 ? $"{min} or {max} arguments"
        : $"{min} to {max} arguments";

    /// <summary>Reads the words against the declared arguments in order; the first that does not read is the error.</summary>
    internal ScriptArgs? ReadArgs(string[] words, out string? error)
    {
        var values = new object?[words.Length];
        error = null;
        if (Args is { } declared)
        {
            for (int i = 0; i < words.Length; i++)
            {
                var arg = declared[Math.Min(i, declared.Count - 1)];
                if (!arg.Read(Verb, words, i, out values[i], out error)) return null;
            }
        }
        return new ScriptArgs(Verb, words, values);
    }

    internal static (int Min, int Max) CountOf(IReadOnlyList<ScriptArg> args)
    {
        int min = 0;
        bool optionalSeen = false;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i].Repeats && i != args.Count - 1) throw new ArgumentException($"only the last argument may repeat, not {args[i].Name}", nameof(args));
            if (args[i].IsOptional) optionalSeen = true;
            else if (optionalSeen) throw new ArgumentException($"{args[i].Name} cannot follow an optional argument", nameof(args));
            else min++;
        }
        int max = args.Count > 0 && args[^1].Repeats ? ScriptSteps.AnyNumber : args.Count;
        return (min, max);
    }
}

/// <summary>
/// The table of steps of scripted sessions: the engine's own (<see cref="EngineScriptSteps"/>), and those the game
/// adds so scripts can use game parts the engine knows nothing about. Added steps run frames, and a failing one is
/// reported with its line like any other.
/// </summary>
public static class ScriptSteps
{
    /// <summary>As the most arguments: any number of them.</summary>
    public const int AnyNumber = int.MaxValue;

    static readonly object Sync = new();
    static readonly Dictionary<string, ScriptStepEntry> ByVerb = new(StringComparer.Ordinal);
    static readonly List<ScriptStepEntry> InOrder = [];
    static ScriptStepEntry[] _snapshot = [];

    static ScriptSteps()
    {
        foreach (var entry in EngineScriptSteps.Entries()) Put(entry);
    }

    /// <summary>
    /// Adds the step <paramref name="verb"/>, which reads its own arguments, or replaces the one added under that name
    /// before (so adding is safe to repeat). The engine's own steps cannot be replaced.
    /// </summary>
    public static void Add(string verb, int minArgs, int maxArgs, string usage, ScriptStepReader read)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(verb);
        ArgumentNullException.ThrowIfNull(read);
        if (minArgs < 0 || maxArgs < minArgs) throw new ArgumentOutOfRangeException(nameof(maxArgs), $"{verb}: {minArgs} to {maxArgs} arguments makes no sense");
        RefuseEngineOwn(verb);
        Put(new ScriptStepEntry(verb, minArgs, maxArgs, usage, null, engineOwn: false, needsFrames: true,
            (ScriptArgs a, out string? error) => Run(read(a.Words, out error))));
    }

    /// <summary>
    /// Adds the step <paramref name="verb"/> with declared arguments: the table reads them (and tells what is wrong
    /// with them), then <paramref name="handler"/> makes the action from their values. Replaces a step added under
    /// that name before; the engine's own steps cannot be replaced.
    /// </summary>
    public static void Add(string verb, string usage, IReadOnlyList<ScriptArg> args, Func<ScriptArgs, ScriptAction> handler)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(verb);
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(handler);
        var (min, max) = ScriptStepEntry.CountOf(args);
        RefuseEngineOwn(verb);
        Put(new ScriptStepEntry(verb, min, max, usage, args, engineOwn: false, needsFrames: true,
            (ScriptArgs a, out string? error) =>
            {
                error = null;
                return Run(handler(a));
            }));
    }

    static Func<ScriptContext, string?>? Run(ScriptAction? action) => action is null ? null : c => action(c.Host);

    static void RefuseEngineOwn(string verb)
    {
        if (TryGet(verb, out var had) && had.IsEngineOwn) throw new ArgumentException($"\"{verb}\" is one of the engine's own steps", nameof(verb));
    }

    static void Put(ScriptStepEntry entry)
    {
        lock (Sync)
        {
            if (ByVerb.TryGetValue(entry.Verb, out var had)) InOrder[InOrder.IndexOf(had)] = entry;
            else InOrder.Add(entry);
            ByVerb[entry.Verb] = entry;
            _snapshot = [.. InOrder];
        }
    }

    /// <summary>Whether the game added a step of that name.</summary>
    public static bool IsAdded(string verb) => TryGet(verb, out var entry) && !entry.IsEngineOwn;

    /// <summary>The row of the step <paramref name="verb"/>, engine's or added.</summary>
    public static bool TryGet(string verb, out ScriptStepEntry entry)
    {
        lock (Sync) return ByVerb.TryGetValue(verb, out entry!);
    }

    /// <summary>Every step: the engine's own in their order, then those the game added, in the order they came.</summary>
    public static IReadOnlyList<ScriptStepEntry> All
    {
        get { lock (Sync) return _snapshot; }
    }

    /// <summary>One line per step, as it is written: the list of steps a script may use.</summary>
    public static IEnumerable<string> Usages => All.Select(e => e.Usage);
}
