using System.Globalization;

namespace Parkline.Platform.Hosting;

/// <summary>
/// Reads one argument of a step: true with its value, or false with what is wrong (written "VERB: ...").
/// <paramref name="args"/> is the whole line's arguments, for the few kinds whose reading depends on the others.
/// </summary>
public delegate bool ScriptArgReader(string verb, IReadOnlyList<string> args, int index, out object? value, out string? error);

/// <summary>
/// One argument of a step in the table of steps: its name as the usage writes it, its kind (what it must read as,
/// and the limits it must keep), whether it may be left out, and whether it repeats to the end of the line.
/// </summary>
public sealed class ScriptArg
{
    ScriptArg(string name, string kind, ScriptArgReader read, bool optional = false, bool repeats = false)
    {
        Name = name;
        Kind = kind;
        Read = read;
        IsOptional = optional;
        Repeats = repeats;
    }

    /// <summary>The argument's name in messages and in the usage, e.g. "N" or "SECONDS".</summary>
    public string Name { get; }

    /// <summary>What the argument must be, in words: "text", "whole number", "0 to 5000000 frames", ...</summary>
    public string Kind { get; }

    public bool IsOptional { get; }

    /// <summary>The argument takes every remaining word of the line (at least one).</summary>
    public bool Repeats { get; }

    internal ScriptArgReader Read { get; }

    /// <summary>The same argument, which may be left out.</summary>
    public ScriptArg Optional() => new(Name, Kind, Read, optional: true, Repeats);

    /// <summary>The same argument, once or more to the end of the line.</summary>
    public ScriptArg Repeated() => new(Name, Kind, Read, IsOptional, repeats: true);

    public override string ToString() => $"{Name} ({Kind})";

    /// <summary>Any text, as written.</summary>
    public static ScriptArg Text(string name) => new(name, "text", (string verb, IReadOnlyList<string> a, int i, out object? v, out string? e) =>
    {
        v = a[i];
        e = null;
        return true;
    });

    /// <summary>Text that may not be empty; <paramref name="what"/> names it in the message ("key name").</summary>
    public static ScriptArg NotEmpty(string name, string what) => new(name, "text, not empty", (string verb, IReadOnlyList<string> a, int i, out object? v, out string? e) =>
    {
        v = a[i];
        e = a[i].Length == 0 ? $"{verb}: the {what} is empty" : null;
        return e is null;
    });

    /// <summary>A whole number, with an optional sign.</summary>
    public static ScriptArg Whole(string name) => new(name, "whole number", (string verb, IReadOnlyList<string> a, int i, out object? v, out string? e) =>
    {
        bool ok = ReadWhole(verb, name, a[i], NumberStyles.AllowLeadingSign, out int n, out e);
        v = n;
        return ok;
    });

    /// <summary>A whole number written with digits only (no sign).</summary>
    public static ScriptArg Count(string name) => new(name, "whole number, digits only", (string verb, IReadOnlyList<string> a, int i, out object? v, out string? e) =>
    {
        bool ok = ReadWhole(verb, name, a[i], NumberStyles.None, out int n, out e);
        v = n;
        return ok;
    });

    /// <summary>A finite number that a float holds, read as a double.</summary>
    public static ScriptArg Number(string name) => new(name, "number", (string verb, IReadOnlyList<string> a, int i, out object? v, out string? e) =>
    {
        bool ok = ReadFinite(verb, name, a[i], out double d, out e);
        v = d;
        return ok;
    });

    /// <summary>A number of 0 or more.</summary>
    public static ScriptArg NonNegative(string name) => new(name, "number, 0 or more", (string verb, IReadOnlyList<string> a, int i, out object? v, out string? e) =>
    {
        bool ok = ReadNonNegative(verb, name, a[i], out double d, out e);
        v = d;
        return ok;
    });

    /// <summary>A count of frames: a whole number from 0 to <see cref="ScriptParseResult.MaxFrames"/>.</summary>
    public static ScriptArg Frames(string name) => new(name, $"whole number, 0 to {ScriptParser.MaxFrames}", (string verb, IReadOnlyList<string> a, int i, out object? v, out string? e) =>
    {
        v = null;
        var t = a[i];
        if (!ReadWhole(verb, name, t, NumberStyles.AllowLeadingSign, out int n, out e)) return false;
        if (n < 0) e = $"{verb}: {name} must be 0 or more, not {t}";
        else if (n > ScriptParser.MaxFrames) e = $"{verb}: {name} must be at most {ScriptParser.MaxFrames}, not {t}";
        v = n;
        return e is null;
    });

    /// <summary>Game seconds from 0 to a day.</summary>
    public static ScriptArg Seconds(string name) => new(name, $"seconds, 0 to {ScriptParser.MaxStepSeconds}", (string verb, IReadOnlyList<string> a, int i, out object? v, out string? e) =>
    {
        bool ok = ReadNonNegative(verb, name, a[i], out double d, out e) && AtMostADay(verb, name, a[i], d, out e);
        v = d;
        return ok;
    });

    /// <summary>Game seconds above 0, up to a day.</summary>
    public static ScriptArg PositiveSeconds(string name) => new(name, $"seconds, above 0 to {ScriptParser.MaxStepSeconds}", (string verb, IReadOnlyList<string> a, int i, out object? v, out string? e) =>
    {
        v = null;
        var t = a[i];
        if (!ReadFinite(verb, name, t, out double d, out e)) return false;
        if (!(d > 0))
        {
            e = $"{verb}: {name} must be above 0, not {t}";
            return false;
        }
        v = d;
        return AtMostADay(verb, name, t, d, out e);
    });

    /// <summary>true or false.</summary>
    public static ScriptArg Flag(string name) => new(name, "true|false", (string verb, IReadOnlyList<string> a, int i, out object? v, out string? e) =>
    {
        v = a[i] == "true";
        e = a[i] is "true" or "false" ? null : $"{verb}: \"{a[i]}\" is neither true nor false";
        return e is null;
    });

    /// <summary>A handler written Class.Method.</summary>
    public static ScriptArg Handler(string name) => new(name, "Class.Method", (string verb, IReadOnlyList<string> a, int i, out object? v, out string? e) =>
    {
        v = ScriptParser.SplitHandler(a[i]);
        e = v is null ? $"{verb}: \"{a[i]}\" is not Class.Method" : null;
        return e is null;
    });

    /// <summary>An argument of the game's own kind, read by <paramref name="read"/>.</summary>
    public static ScriptArg Custom(string name, string kind, ScriptArgReader read)
    {
        ArgumentNullException.ThrowIfNull(read);
        return new ScriptArg(name, kind, read);
    }

    /// <summary>
    /// What a click, press or release names: an object, or a Class.Method handler when an ARG follows (that ARG is
    /// read here too, so a wrong handler is told before a wrong ARG).
    /// </summary>
    internal static ScriptArg ButtonTarget(string name) => new(name, "OBJECT | Class.Method [ARG]", (string verb, IReadOnlyList<string> a, int i, out object? v, out string? e) =>
    {
        v = null;
        e = null;
        if (a.Count == i + 1)
        {
            v = new ButtonTarget(a[i], null);
            return true;
        }
        if (ScriptParser.SplitHandler(a[i]) is null)
        {
            e = $"{verb}: an argument goes only with a Class.Method handler, and \"{a[i]}\" is not one";
            return false;
        }
        if (!int.TryParse(a[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var arg))
        {
            e = $"{verb}: ARG \"{a[i + 1]}\" is not a whole number";
            return false;
        }
        v = new ButtonTarget(a[i], arg);
        return true;
    });

    static bool ReadWhole(string verb, string name, string t, NumberStyles styles, out int value, out string? error)
    {
        error = int.TryParse(t, styles, CultureInfo.InvariantCulture, out value) ? null : $"{verb}: {name} \"{t}\" is not a whole number";
        return error is null;
    }

    static bool ReadFinite(string verb, string name, string t, out double value, out string? error)
    {
        error = double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value)
            && float.IsFinite((float)value) ? null : $"{verb}: {name} \"{t}\" is not a number";
        return error is null;
    }

    static bool ReadNonNegative(string verb, string name, string t, out double value, out string? error)
    {
        if (!ReadFinite(verb, name, t, out value, out error)) return false;
        if (value >= 0) return true;
        error = $"{verb}: {name} must be 0 or more, not {t}";
        return false;
    }

    static bool AtMostADay(string verb, string name, string t, double value, out string? error)
    {
        error = value <= ScriptParser.MaxStepSeconds ? null : $"{verb}: {name} must be at most {ScriptParser.MaxStepSeconds} (a day of game time), not {t}";
        return error is null;
    }
}

/// <summary>The arguments of one step as its entry in the table read them.</summary>
public sealed class ScriptArgs
{
    readonly object?[] _values;

    internal ScriptArgs(string verb, string[] words, object?[] values)
    {
        Verb = verb;
        Words = words;
        _values = values;
    }

    public string Verb { get; }

    /// <summary>The arguments as written.</summary>
    public IReadOnlyList<string> Words { get; }

    public int Count => Words.Count;

    /// <summary>Whether the argument at <paramref name="index"/> was given.</summary>
    public bool Has(int index) => index < Words.Count;

    public string Text(int index) => Words[index];
    public int Whole(int index) => (int)_values[index]!;
    public double Number(int index) => (double)_values[index]!;
    public bool Flag(int index) => (bool)_values[index]!;

    /// <summary>The value of the argument at <paramref name="index"/> as its kind read it.</summary>
    public T Value<T>(int index) => (T)_values[index]!;

    /// <summary>The values from <paramref name="from"/> to the end of the line (a repeated argument).</summary>
    public T[] Values<T>(int from)
    {
        var all = new T[Math.Max(0, Words.Count - from)];
        for (int i = 0; i < all.Length; i++) all[i] = (T)_values[from + i]!;
        return all;
    }
}
