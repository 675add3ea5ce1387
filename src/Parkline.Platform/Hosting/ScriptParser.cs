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

    /// <summary>Each step with its argument counts and the way it is written, for messages.</summary>
    static readonly Dictionary<string, (int Min, int Max, string Usage)> Shapes = new(StringComparer.Ordinal)
    {
        ["load"] = (1, 1, "load SCENE"),
        ["frames"] = (1, 1, "frames N"),
        ["seconds"] = (1, 1, "seconds S"),
        ["click"] = (1, 2, "click OBJECT | click Class.Method [ARG]"),
        ["press"] = (1, 2, "press OBJECT | press Class.Method [ARG]"),
        ["release"] = (1, 2, "release OBJECT | release Class.Method [ARG]"),
        ["key"] = (1, 1, "key KEY"),
        ["key-down"] = (1, 1, "key-down KEY"),
        ["key-up"] = (1, 1, "key-up KEY"),
        ["hold"] = (2, 2, "hold KEY SECONDS"),
        ["set-int"] = (2, 2, "set-int KEY V"),
        ["set-float"] = (2, 2, "set-float KEY V"),
        ["expect-int"] = (2, 2, "expect-int KEY V"),
        ["expect-float"] = (2, 3, "expect-float KEY V [TOL]"),
        ["expect-range"] = (3, 3, "expect-range KEY MIN MAX"),
        ["expect-text"] = (2, 2, "expect-text OBJECT \"TEXT\""),
        ["expect-active"] = (2, 2, "expect-active OBJECT true|false"),
        ["expect-shown"] = (2, 2, "expect-shown OBJECT true|false"),
        ["expect-fill"] = (2, 3, "expect-fill OBJECT V [TOL]"),
        ["expect-scene"] = (1, 1, "expect-scene NAME"),
        ["expect-timescale"] = (1, 2, "expect-timescale V [TOL]"),
        ["expect-log"] = (1, 1, "expect-log \"LINE\""),
        ["call"] = (1, 1, "call Class.Method"),
        ["dump"] = (0, 1, "dump [FILE]"),
        ["log"] = (1, 1, "log \"TEXT\""),
        ["screenshot"] = (1, 1, "screenshot FILE"),
    };

    /// <summary>The engine's own steps, then those the game added.</summary>
    public static IEnumerable<string> StepNames => Shapes.Keys.Concat(ScriptSteps.Names);

    internal static bool IsBuiltIn(string verb) => Shapes.ContainsKey(verb);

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

    static ScriptStep? ParseStep(int lineNo, string text, List<string> tokens, out string? error)
    {
        var verb = tokens[0];
        var args = tokens.GetRange(1, tokens.Count - 1).ToArray();
        if (!Shapes.TryGetValue(verb, out var shape))
        {
            if (ScriptSteps.TryGet(verb, out var added)) return ParseAdded(lineNo, text, verb, args, added, out error);
            var hint = ClosestStep(verb);
            error = hint is null ? $"unknown step \"{verb}\"" : $"unknown step \"{verb}\" (did you mean {hint}?)";
            return null;
        }
        if (args.Length < shape.Min || args.Length > shape.Max)
        {
            error = $"{verb} takes {Count(shape.Min, shape.Max)} ({shape.Usage}), got {args.Length}";
            return null;
        }

        error = null;
        Func<ScriptContext, string?>? run = null;
        bool needsFrames = false;
        switch (verb)
        {
            case "load":
                needsFrames = true;
                run = c => c.Load(args[0]);
                break;
            case "frames":
                if (FrameCount(args[0], out var n, ref error)) { needsFrames = true; run = c => c.Frames(n); }
                break;
            case "seconds":
                if (NonNegative(args[0], "S", out var s, ref error) && AtMostADay(args[0], "S", s, ref error))
                {
                    needsFrames = true;
                    run = c => c.Seconds((float)s);
                }
                break;
            case "click":
            case "press":
            case "release":
                if (ParseButtonTarget(args, ref error) is { } target)
                {
                    needsFrames = true;
                    run = c => c.Button(verb, target);
                }
                break;
            case "key":
            case "key-down":
            case "key-up":
                if (args[0].Length == 0) error = $"{verb}: the key name is empty";
                else { needsFrames = true; run = c => c.Key(verb, args[0]); }
                break;
            case "hold":
                if (args[0].Length == 0) error = "hold: the key name is empty";
                else if (Finite(args[1], "SECONDS", out var held, ref error))
                {
                    if (!(held > 0)) error = $"hold: SECONDS must be above 0, not {args[1]}";
                    else if (AtMostADay(args[1], "SECONDS", held, ref error)) { needsFrames = true; run = c => c.Hold(args[0], (float)held); }
                }
                break;
            case "set-int":
                if (Int(args[1], "V", out var iv, ref error)) run = c => c.SetInt(args[0], iv);
                break;
            case "set-float":
                if (Finite(args[1], "V", out var fv, ref error)) run = c => c.SetFloat(args[0], (float)fv);
                break;
            case "expect-int":
                if (Int(args[1], "V", out var ev, ref error)) run = c => c.ExpectInt(args[0], ev);
                break;
            case "expect-float":
                if (Finite(args[1], "V", out var efv, ref error) && Tolerance(args, 2, out var ftol, ref error))
                    run = c => c.ExpectFloat(args[0], efv, args[1], ftol);
                break;
            case "expect-range":
                if (Finite(args[1], "MIN", out var min, ref error) && Finite(args[2], "MAX", out var max, ref error))
                {
                    if (min > max) error = $"expect-range: MIN {args[1]} is above MAX {args[2]}";
                    else run = c => c.ExpectRange(args[0], min, max, args[1], args[2]);
                }
                break;
            case "expect-text":
                run = c => c.ExpectText(args[0], args[1]);
                break;
            case "expect-active":
                if (args[1] is "true" or "false") { bool want = args[1] == "true"; run = c => c.ExpectActive(args[0], want); }
                else error = $"expect-active: \"{args[1]}\" is neither true nor false";
                break;
            case "expect-shown":
                if (args[1] is "true" or "false") { bool want = args[1] == "true"; run = c => c.ExpectShown(args[0], want); }
                else error = $"expect-shown: \"{args[1]}\" is neither true nor false";
                break;
            case "expect-fill":
                if (Finite(args[1], "V", out var fill, ref error) && Tolerance(args, 2, out var filltol, ref error))
                    run = c => c.ExpectFill(args[0], fill, args[1], filltol);
                break;
            case "expect-scene":
                run = c => c.ExpectScene(args[0]);
                break;
            case "expect-timescale":
                if (Finite(args[0], "V", out var ts, ref error) && Tolerance(args, 1, out var tstol, ref error))
                    run = c => c.ExpectTimeScale(ts, args[0], tstol);
                break;
            case "expect-log":
                run = c => c.ExpectLog(args[0]);
                break;
            case "call":
                if (SplitHandler(args[0]) is { } h) run = c => c.Call(h.Class, h.Method);
                else error = $"call: \"{args[0]}\" is not Class.Method";
                break;
            case "dump":
                run = c => c.Dump(args.Length > 0 ? args[0] : null);
                break;
            case "log":
                run = c => c.Log(args[0]);
                break;
            case "screenshot":
                if (args[0].Length == 0) error = "screenshot: the file name is empty";
                else run = c => c.Screenshot(args[0]);
                break;
        }
        if (error is not null || run is null)
        {
            error ??= $"{verb}: cannot be read";
            return null;
        }
        return new ScriptStep(lineNo, text, verb, args, run, needsFrames);

        bool FrameCount(string t, out int value, ref string? err)
        {
            if (!Int(t, "N", out value, ref err)) return false;
            if (value < 0) err = $"{verb}: N must be 0 or more, not {t}";
            else if (value > MaxFrames) err = $"{verb}: N must be at most {MaxFrames}, not {t}";
            else return true;
            return false;
        }

        bool AtMostADay(string t, string what, double value, ref string? err)
        {
            if (value <= MaxStepSeconds) return true;
            err = $"{verb}: {what} must be at most {MaxStepSeconds} (a day of game time), not {t}";
            return false;
        }

        bool Int(string t, string what, out int value, ref string? err)
        {
            if (int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
            err = $"{verb}: {what} \"{t}\" is not a whole number";
            return false;
        }

        bool Finite(string t, string what, out double value, ref string? err)
        {
            if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value)
                && float.IsFinite((float)value)) return true;
            err = $"{verb}: {what} \"{t}\" is not a number";
            return false;
        }

        bool NonNegative(string t, string what, out double value, ref string? err)
        {
            if (!Finite(t, what, out value, ref err)) return false;
            if (value >= 0) return true;
            err = $"{verb}: {what} must be 0 or more, not {t}";
            return false;
        }

        bool Tolerance(string[] a, int index, out double value, ref string? err)
        {
            value = DefaultTolerance;
            return a.Length <= index || NonNegative(a[index], "TOL", out value, ref err);
        }

        ButtonTarget? ParseButtonTarget(string[] a, ref string? err)
        {
            if (a.Length == 1) return new ButtonTarget(a[0], null);
            if (SplitHandler(a[0]) is null)
            {
                err = $"{verb}: an argument goes only with a Class.Method handler, and \"{a[0]}\" is not one";
                return null;
            }
            if (!int.TryParse(a[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var arg))
            {
                err = $"{verb}: ARG \"{a[1]}\" is not a whole number";
                return null;
            }
            return new ButtonTarget(a[0], arg);
        }
    }

    static ScriptStep? ParseAdded(int lineNo, string text, string verb, string[] args, ScriptSteps.Added shape, out string? error)
    {
        if (args.Length < shape.Min || args.Length > shape.Max)
        {
            error = $"{verb} takes {Count(shape.Min, shape.Max)} ({shape.Usage}), got {args.Length}";
            return null;
        }
        ScriptAction? action;
        try { action = shape.Read(args, out error); }
        catch (Exception e) { action = null; error = $"{verb}: {e.Message}"; }
        if (action is null)
        {
            error ??= $"{verb}: cannot be read";
            return null;
        }
        error = null;
        return new ScriptStep(lineNo, text, verb, args, c => action(c.Host), needsFrames: true);
    }

    static string Count(int min, int max) =>
        max == ScriptSteps.AnyNumber ? $"at least {min} argument{(min == 1 ? "" : "s")}"
        : min == max ? $"{min} argument{(min == 1 ? "" : "s")}"
        : max == min + 1 ? $"{min} or {max} arguments"
        : $"{min} to {max} arguments";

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
