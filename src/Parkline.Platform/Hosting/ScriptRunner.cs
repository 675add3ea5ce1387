namespace Parkline.Platform.Hosting;

/// <summary>How a scripted session ended: 0 every step held, 1 a step failed, 2 the script could not be read.</summary>
public sealed record ScriptResult(int ExitCode, string Message)
{
    public const int Passed = 0;
    public const int Failed = 1;
    public const int Malformed = 2;

    /// <summary>Line of the step that failed, when one did.</summary>
    public int? Line { get; init; }
}

/// <summary>
/// Plays a scripted session against a headless run: one step per line, checked as a whole before anything runs, then
/// run in order until the first step that does not hold. See the README for the steps.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Folder that relative file names in steps (dump, screenshot) are taken from; null: the script's folder, else the current one.</summary>
    public string? BaseDirectory { get; set; }

    /// <summary>
    /// Takes a screenshot into the given full path and returns why it could not, or null. Unset in a headless run,
    /// where the step fails; the window backend sets it.
    /// </summary>
    public Func<string, string?>? Screenshot { get; set; }

    /// <summary>Writes each step to the output before it runs.</summary>
    public bool Echo { get; set; } = true;

    /// <summary>Reads every line; a script with any malformed line has no steps, only errors.</summary>
    public static ScriptParseResult Parse(string text) => ScriptParser.Parse(text);

    /// <summary>The largest script file read: far beyond any play-test, small enough that a wrong file is refused at once.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Reads and parses a script file; a file that cannot be read in full (missing, not a regular file, too large, not
    /// UTF-8) gives one error and no steps.
    /// </summary>
    public static ScriptParseResult ParseFile(string path)
    {
        if (TextFile.TryRead(path, MaxFileBytes, out var text) is { } why)
            return new ScriptParseResult([], [$"cannot read the script {path}: {why}"]);
        var parsed = ScriptParser.Parse(text);
        parsed.BaseDirectory = Path.GetDirectoryName(Path.GetFullPath(path));
        return parsed;
    }

    /// <summary>Parses and runs <paramref name="text"/>.</summary>
    public ScriptResult Run(HeadlessHost host, string text, TextWriter output, TextWriter? errors = null, CancellationToken stop = default) =>
        Run(host, Parse(text), output, errors, stop);

    /// <summary>
    /// Runs the steps in order. Progress goes to <paramref name="output"/>, a failure or the script's errors to
    /// <paramref name="errors"/> (the output when null).
    /// </summary>
    public ScriptResult Run(HeadlessHost host, ScriptParseResult script, TextWriter output, TextWriter? errors = null, CancellationToken stop = default)
    {
        errors ??= output;
        if (!script.Ok)
        {
            foreach (var e in script.Errors) errors.WriteLine(e);
            return new ScriptResult(ScriptResult.Malformed, string.Join(Environment.NewLine, script.Errors));
        }

        var baseDir = BaseDirectory ?? script.BaseDirectory ?? Directory.GetCurrentDirectory();
        var context = new ScriptContext(host, this, output, baseDir);
        var stopBefore = host.Stop;
        host.Stop = stop;
        try { return RunSteps(host, script, context, output, errors, stop); }
        finally { host.Stop = stopBefore; }
    }

    ScriptResult RunSteps(HeadlessHost host, ScriptParseResult script, ScriptContext context, TextWriter output, TextWriter errors, CancellationToken stop)
    {
        int? quitAt = null;
        bool quitBefore = host.Engine.QuitRequested;
        foreach (var step in script.Steps)
        {
            if (stop.IsCancellationRequested)
                return Fail(step, "stopped before this step (the run was interrupted)");
            if (Echo) output.WriteLine($"[{step.Line}] {step.Text}");

            if (step.NeedsFrames && host.Engine.QuitRequested)
                return Fail(step, quitAt is { } q ? $"the game has quit (at line {q})" : "the game has quit");

            string? failure;
            try { failure = step.Execute(context); }
            catch (ScriptStepFailure e) { failure = e.Message; }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return Fail(step, "stopped in the middle of this step (the run was interrupted)"); }
            catch (Exception e) { failure = $"{e.GetType().Name}: {e.Message}"; }
            if (failure is not null) return Fail(step, failure);

            if (!quitBefore && host.Engine.QuitRequested) quitAt ??= step.Line;
        }

        var message = $"script passed: {script.Steps.Count} step{(script.Steps.Count == 1 ? "" : "s")}";
        output.WriteLine(message);
        return new ScriptResult(ScriptResult.Passed, message);

        ScriptResult Fail(ScriptStep step, string failure)
        {
            var message = $"script line {step.Line}: {step.Text}: {failure}";
            errors.WriteLine(message);
            return new ScriptResult(ScriptResult.Failed, message) { Line = step.Line };
        }
    }
}
