using System.Collections.Concurrent;

namespace Parkline.Platform.Hosting;

/// <summary>What a step added by the game does when it runs: null when it held, else what went wrong.</summary>
public delegate string? ScriptAction(HeadlessHost host);

/// <summary>
/// Reads the arguments of an added step before anything runs: the action to run, or null with what is wrong in
/// <paramref name="error"/> (written like the other steps' errors, e.g. "drive: ...").
/// </summary>
public delegate ScriptAction? ScriptStepReader(IReadOnlyList<string> args, out string? error);

/// <summary>
/// Steps that the game adds to scripted sessions beside the engine's own, so scripts can use game parts the engine
/// knows nothing about. Added steps run frames, and a failing one is reported with its line like any other.
/// </summary>
public static class ScriptSteps
{
    /// <summary>As the most arguments: any number of them.</summary>
    public const int AnyNumber = int.MaxValue;

    internal sealed record Added(int Min, int Max, string Usage, ScriptStepReader Read);

    static readonly ConcurrentDictionary<string, Added> AddedSteps = new(StringComparer.Ordinal);

    /// <summary>
    /// Adds the step <paramref name="verb"/>, or replaces the one added under that name before (so adding is safe to
    /// repeat). The engine's own steps cannot be replaced.
    /// </summary>
    public static void Add(string verb, int minArgs, int maxArgs, string usage, ScriptStepReader read)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(verb);
        ArgumentNullException.ThrowIfNull(read);
        if (minArgs < 0 || maxArgs < minArgs) throw new ArgumentOutOfRangeException(nameof(maxArgs), $"{verb}: {minArgs} to {maxArgs} arguments makes no sense");
        if (ScriptParser.IsBuiltIn(verb)) throw new ArgumentException($"\"{verb}\" is one of the engine's own steps", nameof(verb));
        AddedSteps[verb] = new Added(minArgs, maxArgs, usage, read);
    }

    /// <summary>Whether a step of that name was added.</summary>
    public static bool IsAdded(string verb) => AddedSteps.ContainsKey(verb);

    internal static bool TryGet(string verb, out Added step) => AddedSteps.TryGetValue(verb, out step!);

    internal static ICollection<string> Names => AddedSteps.Keys;
}
