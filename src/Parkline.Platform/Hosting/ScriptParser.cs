using System.Globalization;
using System.Text;

namespace Parkline.Platform.Hosting;

/// <summary>One step of a scripted session: where it stands, what it says, and the check or action it runs.</summary>
public sealed class ScriptStep
{
    internal ScriptStep(int line, string text, string verb, IReadOnlyList<string> args, Func<ScriptContext, string?> execute, bool needsFrames)
    {
        Line = line;
        Text = text;
        Verb = verb;
        Args = args;
        Execute = execute;
        NeedsFrames = needsFrames;
    }

    /// <summary>1-based line number in the script.</summary>
    public int Line { get; }

    /// <summary>The line as written, without surrounding blanks.</summary>
    public string Text { get; }

    public string Verb { get; }
    public IReadOnlyList<string> Args { get; }

    /// <summary>Runs the step; null when it held, else what went wrong.</summary>
    internal Func<ScriptContext, string?> Execute { get; }

    /// <summary>The step runs frames (or loads), which a game that has quit can no longer do.</summary>
    internal bool NeedsFrames { get; }

    public override string ToString() => $"line {Line}: {Text}";
}

/// <summary>What parsing a script gave: every step, or every malformed line (never both).</summary>
public sealed class ScriptParseResult
{
    internal ScriptParseResult(IReadOnlyList<ScriptStep> steps, IReadOnlyList<string> errors)
    {
        Steps = steps;
        Errors = errors;
    }

    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>One "script line N: what is wrong" per malformed line.</summary>
    public IReadOnlyList<string> Errors { get; }

    public bool Ok => Errors.Count == 0;

    /// <summary>The most frames one step, or a run, may ask for.</summary>
    public const int MaxFrames = ScriptParser.MaxFrames;

    /// <summary>Folder of the script file, for the relative file names of its steps; null for text from elsewhere.</summary>
    public string? BaseDirectory { get; internal set; }
}

/// <summary>
/// Turns script text into steps. Arguments are separated by blanks; a double-quoted argument may hold blanks, with
/// <c>\"</c> and <c>\\</c> for a quote and a backslash (any other backslash stays as written, so paths read naturally).
/// </summary>
internal static class ScriptParser
{
    public const double DefaultTolerance = 1e-4;

    /// <summary>The longest a timed step may run: a day of game time. Longer is a typing slip, not a play-test.</summary>
    public const double MaxStepSeconds = 86400;

    /// <summary>The most frames one step may ask for (about a day at 60 frames a second).</summary>
    public const int MaxFrames = 5_000_000;

    /// <summary>Every step's name: the engine's own, then those the game added.</summary>
    public static IEnumerable<string> StepNames => ScriptSteps.All.Select(e => e.Verb);

    public static ScriptParseResult Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var errors = new List<string>();
        var tokens = new List<string>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            tokens.Clear();
            var error = Tokenize(line, tokens);
            if (error is null)
            {
                var step = ParseStep(lineNo, line, tokens, out error);
                if (step is not null) steps.Add(step);
            }
            if (error is not null) errors.Add($"script line {lineNo}: {error}");
        }
        return errors.Count > 0 ? new ScriptParseResult([], errors) : new ScriptParseResult(steps, []);
    }

    /// <summary>Splits a line into arguments; returns what is wrong with it, or null.</summary>
    internal static string? Tokenize(string line, List<string> into)
    {
        int i = 0;
        var sb = new StringBuilder();
        while (true)
        {
            while (i < line.Length && IsBlank(line[i])) i++;
            if (i >= line.Length) return null;
            if (line[i] == '"')
            {
                int opened = i + 1;
                sb.Clear();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char c = line[i];
                    if (c == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\')
                    {
                        sb.Append(line[i + 1]);
                        i += 2;
                        continue;
                    }
                    i++;
                    if (c == '"') { closed = true; break; }
                    sb.Append(c);
                }
                if (!closed) return $"the quote opened at column {opened} is not closed";
                if (i < line.Length && !IsBlank(line[i])) return $"a blank must follow the closing quote at column {i}";
                into.Add(sb.ToString());
            }
            else
            {
                int start = i;
                while (i < line.Length && !IsBlank(line[i]))
                {
                    if (line[i] == '"') return $"a quote in the middle of an argument at column {i + 1} (quote the whole argument)";
                    i++;
                }
                into.Add(line[start..i]);
            }
        }
    }

    static bool IsBlank(char c) => c is ' ' or '\t' or '\r';

    /// <summary>Reads one line's step against its row of the table; null with what is wrong.</summary>
    static ScriptStep? ParseStep(int lineNo, string text, List<string> tokens, out string? error)
    {
        var verb = tokens[0];
        var args = tokens.GetRange(1, tokens.Count - 1).ToArray();
        if (!ScriptSteps.TryGet(verb, out var entry))
        {
            var hint = ClosestStep(verb);
            error = hint is null ? $"unknown step \"{verb}\"" : $"unknown step \"{verb}\" (did you mean {hint}?)";
            return null;
        }
        if (args.Length < entry.MinArgs || args.Length > entry.MaxArgs)
        {
            error = entry.CountMessage(args.Length);
            return null;
        }
        Func<ScriptContext, string?>? run;
        try { run = entry.ReadArgs(args, out error) is { } read ? entry.Bind(read, out error) : null; }
        catch (Exception e) { run = null; error = $"{verb}: {e.Message}"; }
        if (run is null)
        {
            error ??= $"{verb}: cannot be read";
            return null;
        }
        error = null;
        return new ScriptStep(lineNo, text, verb, args, run, entry.NeedsFrames);
    }

    /// <summary>"Class.Method" split at its last dot; null when either part is empty.</summary>
    internal static (string Class, string Method)? SplitHandler(string s)
    {
        int dot = s.LastIndexOf('.');
        if (dot <= 0 || dot == s.Length - 1) return null;
        return (s[..dot], s[(dot + 1)..]);
    }

    static string? ClosestStep(string verb)
    {
        string? best = null;
        int bestDistance = 3;
        foreach (var name in StepNames)
        {
            int d = Distance(verb.ToLowerInvariant(), name);
            if (d < bestDistance) { bestDistance = d; best = name; }
        }
        return best;
    }

    static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}

/// <summary>What a click, press or release names: an object, or a handler with an optional argument.</summary>
internal sealed record ButtonTarget(string Name, int? Argument);
