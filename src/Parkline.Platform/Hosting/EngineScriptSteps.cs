/*
 * Turns script verbs such as "load" or "expect-int" into table rows that pair a usage text and
 * argument descriptions with the call to make on the script context. Entries yields the rows, and
 * Step builds each one, marking it as the engine's own. Work happens in two stages: a row's
 * builder first checks the parsed arguments and gives either an error or a delegate, and that
 * delegate acts only once it is handed a context. Handlers read arguments by position, so the
 * order of a row's argument array and the indices in its lambdas must change together.
 */
namespace Parkline.Platform.Hosting;

/// <summary>The engine's own rows of the table of steps (see <see cref="ScriptSteps"/>), in the order hints look at them.</summary>
internal static class EngineScriptSteps
{
    /// <summary>
    /// Being an iterator, this builds nothing until it is enumerated, and a second enumeration
    /// builds new rows.
    /// </summary>
    internal static IEnumerable<ScriptStepEntry> Entries()
    {
        // These four descriptions are shared: one instance serves several rows, so changing
        // "tolerance" here alters expect-float, expect-fill and expect-timescale alike.
        var key = ScriptArg.NotEmpty("KEY", "key name");
        var target = ScriptArg.ButtonTarget("OBJECT");
        var buttonArg = ScriptArg.Whole("ARG").Optional();
        var tolerance = ScriptArg.NonNegative("TOL").Optional();

        yield return Step("load", "load SCENE", [ScriptArg.Text("SCENE")], frames: true, (c, a) => c.Load(a.Text(0)));
        yield return Step("frames", "frames N", [ScriptArg.Frames("N")], frames: true, (c, a) => c.Frames(a.Whole(0)));
        yield return Step("seconds", "seconds S", [ScriptArg.Seconds("S")], frames: true, (c, a) => c.Seconds((float)a.Number(0)));
        // One handler serves the three verbs; it passes on a.Verb, so c.Button is what tells a
        // click from a press or a release.
        foreach (var verb in (string[])["click", "press", "release"])
            yield return Step(verb, $"{verb} OBJECT | {verb} Class.Method [ARG]", [target, buttonArg], frames: true,
                (c, a) => c.Button(a.Verb, a.Value<ButtonTarget>(0)));
        foreach (var verb in (string[])["key", "key-down", "key-up"])
            yield return Step(verb, $"{verb} KEY", [key], frames: true, (c, a) => c.Key(a.Verb, a.Text(0)));
        yield return Step("hold", "hold KEY SECONDS", [key, ScriptArg.PositiveSeconds("SECONDS")], frames: true,
            (c, a) => c.Hold(a.Text(0), (float)a.Number(1)));
        // From here on the rows pass frames: false, while those above, which load, pass time or
        // work buttons and keys, pass true.
        yield return Step("set-int", "set-int KEY V", [ScriptArg.Text("KEY"), ScriptArg.Whole("V")], frames: false,
            (c, a) => c.SetInt(a.Text(0), a.Whole(1)));
        yield return Step("set-float", "set-float KEY V", [ScriptArg.Text("KEY"), ScriptArg.Number("V")], frames: false,
            (c, a) => c.SetFloat(a.Text(0), (float)a.Number(1)));
        yield return Step("expect-int", "expect-int KEY V", [ScriptArg.Text("KEY"), ScriptArg.Whole("V")], frames: false,
            (c, a) => c.ExpectInt(a.Text(0), a.Whole(1)));
        yield return Step("expect-float", "expect-float KEY V [TOL]", [ScriptArg.Text("KEY"), ScriptArg.Number("V"), tolerance], frames: false,
            (c, a) => c.ExpectFloat(a.Text(0), a.Number(1), a.Text(1), Tolerance(a, 2)));
        // The check compares two arguments with each other, which a single argument's description
        // cannot do. MIN 5 with MAX 3 gives "expect-range: MIN 5 is above MAX 3"; equal bounds
        // pass, leaving a range of one value.
        yield return Step("expect-range", "expect-range KEY MIN MAX", [ScriptArg.Text("KEY"), ScriptArg.Number("MIN"), ScriptArg.Number("MAX")], frames: false,
            (c, a) => c.ExpectRange(a.Text(0), a.Number(1), a.Number(2), a.Text(1), a.Text(2)),
            check: a => a.Number(1) > a.Number(2) ? $"expect-range: MIN {a.Text(1)} is above MAX {a.Text(2)}" : null);
        yield return Step("expect-text", "expect-text OBJECT \"TEXT\"", [ScriptArg.Text("OBJECT"), ScriptArg.Text("TEXT")], frames: false,
            (c, a) => c.ExpectText(a.Text(0), a.Text(1)));
        yield return Step("expect-active", "expect-active OBJECT true|false", [ScriptArg.Text("OBJECT"), ScriptArg.Flag("true|false")], frames: false,
            (c, a) => c.ExpectActive(a.Text(0), a.Flag(1)));
        yield return Step("expect-shown", "expect-shown OBJECT true|false", [ScriptArg.Text("OBJECT"), ScriptArg.Flag("true|false")], frames: false,
            (c, a) => c.ExpectShown(a.Text(0), a.Flag(1)));
        yield return Step("expect-fill", "expect-fill OBJECT V [TOL]", [ScriptArg.Text("OBJECT"), ScriptArg.Number("V"), tolerance], frames: false,
            (c, a) => c.ExpectFill(a.Text(0), a.Number(1), a.Text(1), Tolerance(a, 2)));
        yield return Step("expect-scene", "expect-scene NAME", [ScriptArg.Text("NAME")], frames: false, (c, a) => c.ExpectScene(a.Text(0)));
        // With no KEY or OBJECT in front, V is argument 0 and TOL is argument 1, not 2 as in the
        // other rows with a tolerance.
        yield return Step("expect-timescale", "expect-timescale V [TOL]", [ScriptArg.Number("V"), tolerance], frames: false,
            (c, a) => c.ExpectTimeScale(a.Number(0), a.Text(0), Tolerance(a, 1)));
        yield return Step("expect-log", "expect-log \"LINE\"", [ScriptArg.Text("LINE")], frames: false, (c, a) => c.ExpectLog(a.Text(0)));
        // Class.Method is one argument whose value is a pair, so both halves are read from index
        // 0.
        yield return Step("call", "call Class.Method", [ScriptArg.Handler("Class.Method")], frames: false,
            (c, a) => c.Call(a.Value<(string Class, string Method)>(0).Class, a.Value<(string Class, string Method)>(0).Method));
        yield return Step("dump", "dump [FILE]", [ScriptArg.Text("FILE").Optional()], frames: false,
            (c, a) => c.Dump(a.Has(0) ? a.Text(0) : null));
        yield return Step("log", "log \"TEXT\"", [ScriptArg.Text("TEXT")], frames: false, (c, a) => c.Log(a.Text(0)));
        yield return Step("screenshot", "screenshot FILE", [ScriptArg.NotEmpty("FILE", "file name")], frames: false,
            (c, a) => c.Screenshot(a.Text(0)));
    }

    /// <summary>
    /// The index is the place of TOL in the row's own argument array; when the script leaves it
    /// out, the parser's default applies.
    /// </summary>
    static double Tolerance(ScriptArgs a, int index) => a.Has(index) ? a.Number(index) : ScriptParser.DefaultTolerance;

    static ScriptStepEntry Step(string verb, string usage, ScriptArg[] args, bool frames, Func<ScriptContext, ScriptArgs, string?> run,
        Func<ScriptArgs, string?>? check = null)
    {
        // The counts are derived from the argument array, so making an argument optional or adding
        // one needs no second edit here.
        var (min, max) = ScriptStepEntry.CountOf(args);
        return new ScriptStepEntry(verb, min, max, usage, args, engineOwn: true, needsFrames: frames,
            (ScriptArgs a, out string? error) =>
            {
                // A row without a check leaves the error null and goes straight on to its
                // delegate. With an error the result is null, so run is never reached for
                // arguments that failed the check.
                error = check?.Invoke(a);
                return error is null ? c => run(c, a) : null;
            });
    }
}
