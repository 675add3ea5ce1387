/*
 * Checks the script language that drives a headless game: parsing, each kind of step, failure
 * messages, added steps and script files. The constructor registers small scenes that share one
 * builder and loads MainMenu; Run then parses and plays a script on that host. Handlers in the
 * scene count what reaches them and copy some counts into the preferences, where script steps can
 * read them. Parse errors stop a script before its first step, while a failing step stops it at
 * that point. The host keeps its state between two runs in one test.
 */
using System.Numerics;

namespace Parkline.Tests.Platform;

/// <summary>The handlers of the scripted test scenes: counts what reaches it and mirrors the counts into the store.</summary>
public sealed class ScriptProbe : Behaviour
{
    /// <summary>
    /// The counts belong to this instance, so a scene load starts them at zero again, while the
    /// stored preferences stay.
    /// </summary>
    public int Clicks, Presses, Releases, Calls, KeyDowns, KeyUps;
    /// <summary>
    /// Keeps the order of the calls, not just their number.
    /// </summary>
    public readonly List<int> Levels = new();

    /// <summary>
    /// Stores the count after the increment, so one click stores 1 and the stored value equals the
    /// field.
    /// </summary>
    public void OkClicked() => PlayerPrefs.SetInt("Clicks", ++Clicks);
    public void Down() => Presses++;
    public void Up() => Releases++;
    public void Level(int n) => Levels.Add(n);
    public void CountUp() => PlayerPrefs.SetInt("Calls", ++Calls);
    /// <summary>
    /// The message is repeated word for word in the expected failure and in the expected log line.
    /// </summary>
    public void Boom() => throw new InvalidOperationException("the probe blew up");
    /// <summary>
    /// Exists to be refused: the call step does not run methods that take parameters.
    /// </summary>
    public void WithArgument(int n) => Calls += n;
    public void SlowDown() => Time.timeScale = 0.5f;
    /// <summary>
    /// With the clock at 0, a step that waits for game time cannot finish.
    /// </summary>
    public void Freeze() => Time.timeScale = 0f;

    /// <summary>
    /// Each test is true just in the frame where the key changes, so a key held over many frames
    /// adds one to each count.
    /// </summary>
    public override void Update()
    {
        if (Input.GetKeyDown("F")) KeyDowns++;
        if (Input.GetKeyUp("F")) KeyUps++;
    }
}

/// <summary>
/// The probe works through the static PlayerPrefs, Time and Input; xUnit does not run tests of one
/// collection in parallel with each other.
/// </summary>
[Collection(RunsAlone.Name)]
public class ScriptRunnerTests : IDisposable
{
    /// <summary>
    /// Anchor shared by the OK button and the panel that covers it, so they lie on top of each
    /// other.
    /// </summary>
    static readonly Vector2 Middle = new(0.5f, 0.5f);

    readonly HeadlessHost _host;
    /// <summary>
    /// Both writers collect the text of each Run in a test; they are not emptied in between.
    /// </summary>
    readonly StringWriter _out = new();
    readonly StringWriter _err = new();

    public ScriptRunnerTests()
    {
        // The order of registration gives the build index and the order in which a failed load
        // lists the scenes.
        _host = new HeadlessHost(loader =>
        {
            loader.Register("MainMenu", s => Build(s, covered: false, hidden: false));
            loader.Register("Covered", s => Build(s, covered: true, hidden: false));
            loader.Register("Hidden", s => Build(s, covered: false, hidden: true));
            // Has a blank in its name, so scripts must quote it, and no ScriptProbe, which the
            // test for a missing instance relies on.
            loader.Register("Environment Selection", s => s.Create("Nothing"));
        });
        // Writes the log line "Loaded scene MainMenu", the single line that a failing expect-log
        // quotes later.
        _host.Load("MainMenu");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A canvas with a panel (an image filled a quarter), a dialog holding an OK button, two level buttons bound with
    /// arguments, a hold button, a title text; <paramref name="covered"/> puts a panel over the OK button,
    /// <paramref name="hidden"/> hides the dialog.
    /// </summary>
    static void Build(Scene s, bool covered, bool hidden)
    {
        var probe = s.Create("Handlers").AddComponent<ScriptProbe>();
        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();

        // Creation order matters. This panel fills the canvas and comes first, so the buttons made
        // after it can still be clicked; Cover is made last and does block the button below it.
        var panel = s.Create("Panel", canvas.transform);
        panel.AddComponent<UiRect>().Stretch();
        panel.AddComponent<Image>().fillAmount = 0.25f;

        var dialog = s.Create("Dialog", canvas.transform);
        dialog.AddComponent<UiRect>().Stretch(100);
        var ok = MakeButton(s, dialog.transform, "OkButton", Middle, new Vector2(200, 80));
        ok.onClick.AddListener(probe, nameof(ScriptProbe.OkClicked));
        // Switches off the parent and leaves the button's own flag alone, so failures must name
        // Dialog as the reason.
        if (hidden) dialog.SetActive(false);

        // Level2 and Level3 are bound to the same method and differ in the argument, so "click
        // ScriptProbe.Level 3" has to match the argument too.
        MakeButton(s, canvas.transform, "Level2", new Vector2(0.1f, 0.9f), new Vector2(80, 80))
            .onClick.AddListener(probe, nameof(ScriptProbe.Level), 2);
        MakeButton(s, canvas.transform, "Level3", new Vector2(0.3f, 0.9f), new Vector2(80, 80))
            .onClick.AddListener(probe, nameof(ScriptProbe.Level), 3);
        var hold = MakeButton(s, canvas.transform, "Pedal", new Vector2(0.9f, 0.9f), new Vector2(80, 80));
        hold.onPress.AddListener(probe, nameof(ScriptProbe.Down));
        hold.onRelease.AddListener(probe, nameof(ScriptProbe.Up));
        // Up and W both work the pedal, so holding either key has to reach Down and Up of the
        // probe.
        hold.gameObject.AddComponent<KeyShortcut>().Set("Pedal", "Up", "W");
        // The dot makes this name look like Class.Method, which tests that an existing object
        // takes precedence.
        MakeButton(s, canvas.transform, "v1.2", new Vector2(0.9f, 0.1f), new Vector2(80, 80))
            .onClick.AddListener(probe, nameof(ScriptProbe.CountUp));

        var title = s.Create("Title", canvas.transform);
        title.AddComponent<UiRect>().At(new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(400, 60));
        title.AddComponent<Text>().text = "Hello world";
        // Lies outside the canvas and uses TextMesh instead of Text, so expect-text has to read
        // both kinds. Its quotes and backslash need escapes in a script.
        s.Create("Sign").AddComponent<TextMesh>().text = "say \"hi\" \\o/";

        if (covered)
        {
            var cover = s.Create("Cover", canvas.transform);
            // At 300 by 200 on the same anchor, it hides the whole 200 by 80 button.
            cover.AddComponent<UiRect>().At(Middle, Vector2.Zero, new Vector2(300, 200));
            cover.AddComponent<Image>();
        }
    }

    /// <summary>
    /// Returns the Button so that the caller can bind its handlers; the name is what scripts use to
    /// find it.
    /// </summary>
    static Button MakeButton(Scene s, Transform parent, string name, Vector2 anchor, Vector2 size)
    {
        var o = s.Create(name, parent);
        o.AddComponent<UiRect>().At(anchor, Vector2.Zero, size);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// Looked up on each use because a load replaces the probe. In a scene without one it gives
    /// null despite the mark.
    /// </summary>
    ScriptProbe Probe => _host.Scene.FindObjectOfType<ScriptProbe>()!;

    /// <summary>
    /// Uses a new runner with default settings unless the test passes its own.
    /// </summary>
    ScriptResult Run(string script, ScriptRunner? runner = null) =>
        (runner ?? new ScriptRunner()).Run(_host, script, _out, _err);

    // ---- parsing ---------------------------------------------------------------------------------

    [Theory]
    [InlineData("teleport 3", "unknown step \"teleport\"")]
    [InlineData("clik OkButton", "unknown step \"clik\" (did you mean click?)")]
    [InlineData("frames", "frames takes 1 argument (frames N), got 0")]
    [InlineData("frames 1 2", "frames takes 1 argument (frames N), got 2")]
    [InlineData("frames ten", "frames: N \"ten\" is not a whole number")]
    [InlineData("frames 1.5", "frames: N \"1.5\" is not a whole number")]
    [InlineData("frames -1", "frames: N must be 0 or more, not -1")]
    [InlineData("seconds soon", "seconds: S \"soon\" is not a number")]
    [InlineData("seconds -0.5", "seconds: S must be 0 or more, not -0.5")]
    [InlineData("seconds 1,5", "seconds: S \"1,5\" is not a number")]
    [InlineData("load", "load takes 1 argument (load SCENE), got 0")]
    [InlineData("load Environment Selection", "load takes 1 argument (load SCENE), got 2")]
    [InlineData("click", "click takes 1 or 2 arguments (click OBJECT | click Class.Method [ARG]), got 0")]
    [InlineData("click OkButton 2", "click: an argument goes only with a Class.Method handler, and \"OkButton\" is not one")]
    [InlineData("click ScriptProbe.Level two", "click: ARG \"two\" is not a whole number")]
    [InlineData("set-int UserCash lots", "set-int: V \"lots\" is not a whole number")]
    [InlineData("set-float Speed fast", "set-float: V \"fast\" is not a number")]
    [InlineData("expect-int UserCash", "expect-int takes 2 arguments (expect-int KEY V), got 1")]
    [InlineData("expect-float Speed 1 -0.1", "expect-float: TOL must be 0 or more, not -0.1")]
    [InlineData("expect-float Speed NaN", "expect-float: V \"NaN\" is not a number")]
    [InlineData("expect-range UserCash 10 0", "expect-range: MIN 10 is above MAX 0")]
    [InlineData("expect-active Dialog yes", "expect-active: \"yes\" is neither true nor false")]
    [InlineData("expect-active Dialog True", "expect-active: \"True\" is neither true nor false")]
    [InlineData("expect-text Title \"Hello", "the quote opened at column 19 is not closed")]
    [InlineData("expect-text Title \"Hello\"x", "a blank must follow the closing quote at column 25")]
    [InlineData("expect-text Title Hel\"lo\"", "a quote in the middle of an argument at column 22 (quote the whole argument)")]
    [InlineData("call ScriptProbe", "call: \"ScriptProbe\" is not Class.Method")]
    [InlineData("dump a b", "dump takes 0 or 1 arguments (dump [FILE]), got 2")]
    [InlineData("log hello world", "log takes 1 argument (log \"TEXT\"), got 2")]
    [InlineData("hold Up", "hold takes 2 arguments (hold KEY SECONDS), got 1")]
    [InlineData("hold Up long", "hold: SECONDS \"long\" is not a number")]
    [InlineData("hold Up 0", "hold: SECONDS must be above 0, not 0")]
    [InlineData("hold Up -2", "hold: SECONDS must be above 0, not -2")]
    [InlineData("hold \"\" 2", "hold: the key name is empty")]
    [InlineData("hodl Up 2", "unknown step \"hodl\" (did you mean hold?)")]
    // Steps that would run for longer than anyone waits are slips, refused before anything runs.
    [InlineData("seconds 1e30", "seconds: S must be at most 86400 (a day of game time), not 1e30")]
    [InlineData("seconds 86400.5", "seconds: S must be at most 86400 (a day of game time), not 86400.5")]
    [InlineData("frames 2147483647", "frames: N must be at most 5000000, not 2147483647")]
    [InlineData("frames 5000001", "frames: N must be at most 5000000, not 5000001")]
    [InlineData("hold Up 1e30", "hold: SECONDS must be at most 86400 (a day of game time), not 1e30")]
    public void Malformed_lines_are_reported_with_their_number(string line, string error)
    {
        // The comment and the empty line still count, so the bad line is number 3. Its indent does
        // not count towards columns: in expect-text Title "Hello the quote is at column 19, after
        // 11 + 1 + 5 + 1 characters.
        var parsed = ScriptRunner.Parse($"# a comment\n\n   {line}\nframes 1\n");
        Assert.False(parsed.Ok);
        // The last line, frames 1, is valid, but one error empties the whole list of steps.
        Assert.Empty(parsed.Steps);
        Assert.Equal([$"script line 3: {error}"], parsed.Errors);
    }

    [Fact]
    public void Every_malformed_line_is_reported_and_nothing_runs()
    {
        var result = Run("set-int Ran 1\nclick OkButton\nframes x\n# fine\nexpect-scene\nfrobnicate\n");

        Assert.Equal(ScriptResult.Malformed, result.ExitCode);
        // Errors go to the error writer one per line, in script order, and parsing does not stop
        // at the first.
        Assert.Equal(
            ["script line 3: frames: N \"x\" is not a whole number",
             "script line 5: expect-scene takes 1 argument (expect-scene NAME), got 0",
             "script line 6: unknown step \"frobnicate\""],
            _err.ToString().TrimEnd().Split(Environment.NewLine));
        Assert.False(_host.Prefs.HasKey("Ran"));
        Assert.Equal(0, Probe.Clicks);
    }

    [Fact]
    public void Quotes_keep_blanks_and_take_escapes()
    {
        // Covers \" and \\ inside quotes, a tab after the last argument, and CRLF line ends, each
        // of which counts as one line.
        var parsed = ScriptRunner.Parse("expect-text Sign \"say \\\"hi\\\" \\\\o/\"\r\nload \"Environment Selection\"\t\r\nlog \"\"");
        Assert.True(parsed.Ok, string.Join("\n", parsed.Errors));
        Assert.Equal(["Sign", "say \"hi\" \\o/"], parsed.Steps[0].Args);
        Assert.Equal(["Environment Selection"], parsed.Steps[1].Args);
        // Empty quotes give one empty argument, not a missing one.
        Assert.Equal([""], parsed.Steps[2].Args);
        Assert.Equal([1, 2, 3], parsed.Steps.Select(s => s.Line));
    }

    // ---- running -----------------------------------------------------------------------------------

    [Fact]
    public void A_passing_script_runs_every_step()
    {
        using var folder = new ScratchFolder();
        // Clicks reaches 2 by object name and then by handler name. Calls reaches 2 by the v1.2
        // button and then by call. The release step finds the pedal through its press handler,
        // Down. The fill of 0.25 passes against 0.3 as it is 0.05 away with 0.1 allowed, and
        // 2.50005 passes within the default tolerance of 0.0001. The range 0 to 2 includes its
        // upper end.
        var result = Run("""
            # the whole tour
            load MainMenu
            frames 2
            expect-scene MainMenu
            expect-active Dialog true
            expect-active Sign true
            expect-text Title "Hello world"
            expect-text Sign "say \"hi\" \\o/"
            expect-fill Panel 0.25
            expect-fill Panel 0.3 0.1
            click OkButton
            click ScriptProbe.OkClicked
            expect-int Clicks 2
            expect-range Clicks 0 2
            click ScriptProbe.Level 3
            click ScriptProbe.Level 2
            click v1.2
            press Pedal
            release ScriptProbe.Down
            key F
            key-down F
            key-up F
            set-float Speed 2.5
            expect-float Speed 2.5 0
            expect-float Speed 2.50005
            expect-range Speed 2 3
            set-int Lives 3
            expect-int Lives 3
            call ScriptProbe.CountUp
            expect-int Calls 2
            call ScriptProbe.SlowDown
            expect-timescale 0.5
            seconds 0.5
            log "checkpoint one"
            expect-log "checkpoint one"
            dump state/dump.txt
            load "Environment Selection"
            expect-scene "Environment Selection"
            """, new ScriptRunner { BaseDirectory = folder.Path });

        // Adds the error text to the assertion, so that a failure shows which step broke.
        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message + "\n" + _err);
        Assert.Equal("script passed: 37 steps", result.Message);
        Assert.Contains("[11] click OkButton", _out.ToString());
        // The dump was written before the last load, so it describes MainMenu. The runner made the
        // folder state itself.
        var dump = File.ReadAllText(folder.File("state/dump.txt"));
        Assert.Contains("scene: MainMenu", dump);
        Assert.Contains("time scale: 0.5", dump);
        // Indented by four blanks because Title is a child of Canvas.
        Assert.Contains("    Title [active] : UiRect Text text=\"Hello world\"", dump);
        Assert.Contains("  Clicks int 2", dump);
        Assert.Contains("  Speed float 2.5", dump);
    }

    [Fact]
    public void Expect_log_finds_a_line_of_the_session_after_thousands_of_per_step_lines()
    {
        _host.Log.Log("traffice is stop by car");
        // A boat writes a pair of lines every physics step: a minute and a half of them.
        for (int i = 0; i < 4500; i++)
        {
            _host.Log.Log("True");
            _host.Log.Log("RUN");
        }
        // 9,000 lines follow the wanted one, so the step cannot look at just the tail of the log.
        // It also finds lines written before the script began.
        var result = Run("expect-log \"traffice is stop by car\"\nexpect-log \"RUN\"");
        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message);
        // The text has to occur in the log as written; a similar line does not pass.
        Assert.Equal(ScriptResult.Failed, Run("expect-log \"traffic is stopped\"").ExitCode);
    }

    [Fact]
    public void Steps_reach_the_game_as_a_player_would()
    {
        // Each click, press, release and key step runs frames of its own, which gives the game a
        // chance to react before the next step. The call step adds none, as the frame count below
        // shows.
        var result = Run("click ScriptProbe.Level 3\nclick ScriptProbe.Level 2\npress Pedal\nframes 3\nrelease Pedal\nkey F\nkey-down F\nkey-up F\ncall ScriptProbe.CountUp");

        Assert.Equal(ScriptResult.Passed, result.ExitCode);
        var p = Probe;
        Assert.Equal([3, 2], p.Levels);
        // The pedal is held over three frames and still reports one press.
        Assert.Equal((1, 1), (p.Presses, p.Releases));
        // Both counts are 2 because key F goes down and up by itself, and key-down F with key-up F
        // does the same in two steps.
        Assert.Equal((2, 2), (p.KeyDowns, p.KeyUps));
        Assert.Equal(1, p.Calls);
        // Two clicks, press, three frames, release, two for the key, one each for key-down and key-up.
        Assert.Equal(11, _host.Engine.Time.frameCount);
    }

    [Theory]
    [InlineData("Up")]
    [InlineData("W")]
    public void Hold_keeps_the_key_down_for_that_much_game_time_through_its_binding(string key)
    {
        // The scale is halved first, so that game time and real time give different results.
        var result = Run($"call ScriptProbe.SlowDown\nhold {key} 1.5");

        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message);
        var p = Probe;
        // The counts come from the pedal's handlers, so the key went through the shortcut to the
        // button.
        Assert.Equal((1, 1), (p.Presses, p.Releases));
        Assert.False(_host.Engine.Input.GetKey(key));
        // At half speed, 1.5 s of game time takes 3 s of frames; the release takes one more.
        Assert.InRange(_host.Engine.Time.time, 1.5f, 1.5f + 2f * HeadlessHost.DefaultFrameTime);
        // The slack of two frames allows for the release and for a wait that ends partway through
        // a frame.
        Assert.InRange(_host.Engine.Time.unscaledTime, 3f, 3f + 2f * HeadlessHost.DefaultFrameTime);
    }

    [Fact]
    public void Hold_gives_up_when_the_game_clock_stands_still()
    {
        // At scale 0 the 3 s would not pass however many frames ran, so the step must notice this
        // and fail.
        var result = Run("call ScriptProbe.Freeze\nhold Up 3\nset-int After 1");

        Assert.Equal(ScriptResult.Failed, result.ExitCode);
        Assert.Equal("script line 2: hold Up 3: the game clock stands still (time scale 0) with Up held for 0 of 3 s", result.Message);
        // Giving up still releases the key and lets the pedal's release handler run, so nothing
        // stays held after the failure.
        Assert.False(_host.Engine.Input.GetKey("Up"));
        Assert.Equal((1, 1), (Probe.Presses, Probe.Releases));
        Assert.False(_host.Prefs.HasKey("After"));
    }

    [Fact]
    public void Hold_refuses_a_key_that_is_already_down()
    {
        // key-down leaves the key held after its step has ended, which is the state that hold
        // refuses.
        var result = Run("key-down Up\nhold Up 1");
        Assert.Equal("script line 2: hold Up 1: the key Up is already held (key-up it first)", result.Message);
    }

    [Fact]
    public void Steps_added_by_the_game_are_read_and_run_like_the_engine_own()
    {
        // ScriptSteps is static and the verb is not taken out again here, so other tests in the
        // process may see it.
        ScriptSteps.Add("probe-count", 1, ScriptSteps.AnyNumber, "probe-count N ...", ReadCount);
        // A verb that the engine already has cannot be added a second time.
        Assert.Throws<ArgumentException>(() => ScriptSteps.Add("frames", 1, 1, "frames N", ReadCount));

        // Added verbs get the same checks as the engine's: the number of arguments, their own
        // reader's errors, and the suggestion for a misspelt verb.
        var bad = ScriptRunner.Parse("frames 1\nprobe-count 2 x\nprobe-count\nprobe-cuont 1");
        Assert.Equal(
            ["script line 2: probe-count: \"x\" is not a count",
             "script line 3: probe-count takes at least 1 argument (probe-count N ...), got 0",
             "script line 4: unknown step \"probe-cuont\" (did you mean probe-count?)"],
            bad.Errors);

        // 2 + 3 gives 5. The 10 is above the limit of 5, so the step returns its message, Calls
        // stays at 5 and the last line does not run.
        var result = Run("probe-count 2 3\nexpect-int Calls 5\nprobe-count 10\nset-int After 1");
        Assert.Equal("script line 3: probe-count 10: 10 is too many", result.Message);
        Assert.Equal(5, Probe.Calls);
        Assert.False(_host.Prefs.HasKey("After"));

        // Runs while the script is parsed. It returns null with an error for bad arguments, or
        // else an action that keeps the parsed counts and runs when the step's turn comes.
        static ScriptAction? ReadCount(IReadOnlyList<string> args, out string? error)
        {
            var counts = new int[args.Count];
            for (int i = 0; i < args.Count; i++)
                if (!int.TryParse(args[i], out counts[i]))
                {
                    error = $"probe-count: \"{args[i]}\" is not a count";
                    return null;
                }
            error = null;
            // The action returns null for success or the failure text, which the runner puts after
            // the line number and the step.
            return host =>
            {
                var probe = host.Scene.FindObjectOfType<ScriptProbe>()!;
                foreach (var n in counts)
                {
                    // Checked one count at a time, so earlier counts of the same step stay:
                    // "probe-count 2 10" adds 2 and then fails without running the frame below.
                    if (n > 5) return $"{n} is too many";
                    probe.Calls += n;
                    host.Prefs.SetInt("Calls", probe.Calls);
                }
                host.Frame();
                return null;
            };
        }
    }

    [Fact]
    public void A_step_added_with_declared_arguments_is_read_by_the_table_and_runs_with_their_values()
    {
        // Here the table reads the arguments from their declarations, and the factory receives the
        // values already converted. Optional together with Repeated lets N occur zero or more
        // times.
        ScriptSteps.Add("probe-add", "probe-add N|twice [N ...]",
            [ScriptArg.Custom("N|twice", "count or twice", ReadTwice), ScriptArg.Count("N").Optional().Repeated()],
            a => host =>
            {
                var probe = host.Scene.FindObjectOfType<ScriptProbe>()!;
                probe.Calls += a.Value<int>(0);
                // Starts at 1 because argument 0 is the custom one, read above by Value; a.Count
                // is the number actually given.
                for (int i = 1; i < a.Count; i++) probe.Calls += a.Whole(i);
                host.Prefs.SetInt("Calls", probe.Calls);
                host.Frame();
                return null;
            });
        Assert.True(ScriptSteps.IsAdded("probe-add"));
        // The overload with declared arguments refuses a verb that exists, too.
        Assert.Throws<ArgumentException>(() => ScriptSteps.Add("seconds", "seconds S", [ScriptArg.Seconds("S")], _ => _ => null));
        // A required argument after an optional one is refused when the step is added, not when a
        // script uses it.
        Assert.Throws<ArgumentException>(() => ScriptSteps.Add("probe-bad", "probe-bad [A] B", [ScriptArg.Text("A").Optional(), ScriptArg.Text("B")], _ => _ => null));

        var bad = ScriptRunner.Parse("probe-add\nprobe-add thrice\nprobe-add twice 3 -1\nprobe-ad 1");
        Assert.Equal(
            ["script line 1: probe-add takes at least 1 argument (probe-add N|twice [N ...]), got 0",
             "script line 2: probe-add: \"thrice\" is neither a count nor twice",
             "script line 3: probe-add: N \"-1\" is not a whole number",
             "script line 4: unknown step \"probe-ad\" (did you mean probe-add?)"],
            bad.Errors);

        // twice counts as 2, so 2 + 3 + 4 = 9, and the following 1 makes 10.
        var result = Run("probe-add twice 3 4\nexpect-int Calls 9\nprobe-add 1\nexpect-int Calls 10");
        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message);

        static bool ReadTwice(string verb, IReadOnlyList<string> args, int index, out object? value, out string? error)
        {
            // The value is null exactly when the word is neither twice nor a number. The error and
            // the result are both derived from that, so the three cannot disagree.
            value = args[index] == "twice" ? 2 : int.TryParse(args[index], out var n) ? n : null;
            error = value is null ? $"{verb}: \"{args[index]}\" is neither a count nor twice" : null;
            return value is not null;
        }
    }

    [Fact]
    public void The_table_lists_the_engine_steps_first_each_with_its_usage()
    {
        // Other tests may have added verbs to the static table, so this test does not rely on its
        // total length.
        var all = ScriptSteps.All;
        var engine = all.TakeWhile(e => e.IsEngineOwn).ToList();

        Assert.Equal("load", engine[0].Verb);
        Assert.Equal("screenshot", engine[^1].Verb);
        // Looks past the leading run of engine steps; one found there would mean that an added
        // step had got in between.
        Assert.DoesNotContain(all.Skip(engine.Count), e => e.IsEngineOwn);
        Assert.All(all, e => Assert.StartsWith(e.Verb, e.Usage, StringComparison.Ordinal));
        Assert.Contains("hold KEY SECONDS", ScriptSteps.Usages);
        // Single also fails if the verb is listed twice.
        var hold = engine.Single(e => e.Verb == "hold");
        Assert.Equal((2, 2), (hold.MinArgs, hold.MaxArgs));
        Assert.Equal(["KEY", "SECONDS"], hold.Args!.Select(a => a.Name));
    }

    [Fact]
    public void A_failing_expectation_says_what_it_saw_and_stops_the_run()
    {
        var result = Run("click OkButton\n\nexpect-int Clicks 2\nset-int After 1");

        Assert.Equal(ScriptResult.Failed, result.ExitCode);
        Assert.Equal("script line 3: expect-int Clicks 2: expected Clicks = 2, saw 1", result.Message);
        Assert.Equal(3, result.Line);
        // The same message goes to the result and to the error writer.
        Assert.Equal(result.Message, _err.ToString().TrimEnd());
        Assert.False(_host.Prefs.HasKey("After"));
    }

    [Theory]
    [InlineData("expect-int Nope 1", "expected Nope = 1, but Nope is missing")]
    [InlineData("expect-int Speed 1", "expected Speed = 1, but Speed holds a float (2.5)")]
    [InlineData("expect-float Lives 3", "expected Lives = 3 (± 0.0001), but Lives holds an int (3)")]
    [InlineData("expect-float Speed 2.6", "expected Speed = 2.6 (± 0.0001), saw 2.5")]
    [InlineData("expect-float Nope 1", "expected Nope = 1 (± 0.0001), but Nope is missing")]
    [InlineData("expect-range Lives 4 10", "expected Lives in 4 .. 10, saw 3")]
    [InlineData("expect-range Nope 4 10", "expected Nope in 4 .. 10, but Nope is missing")]
    [InlineData("expect-text Title \"Hello\"", "expected \"Hello\", saw \"Hello world\"")]
    [InlineData("expect-text Nope \"x\"", "no object named \"Nope\" in scene MainMenu")]
    [InlineData("expect-text Panel \"x\"", "the object \"Panel\" has no text")]
    [InlineData("expect-active Dialog false", "expected inactive, saw active")]
    [InlineData("expect-active Nope true", "no object named \"Nope\" in scene MainMenu")]
    [InlineData("expect-fill Panel 1", "expected fill 1 (± 0.0001), saw 0.25")]
    [InlineData("expect-fill Title 1", "the object \"Title\" has no image")]
    [InlineData("expect-scene Level1", "expected scene Level1, saw MainMenu")]
    [InlineData("expect-timescale 0", "expected time scale 0 (± 0.0001), saw 1")]
    [InlineData("expect-log \"never said\"", "expected the log line \"never said\", but the log's only line is \"Loaded scene MainMenu\"")]
    [InlineData("load Nowhere", "no scene \"Nowhere\" in the build (it has MainMenu, Covered, Hidden, Environment Selection)")]
    [InlineData("click Nope", "no object named \"Nope\" in scene MainMenu")]
    [InlineData("click Title", "the object \"Title\" has no button")]
    [InlineData("click ScriptProbe.Nothing", "no button in scene MainMenu is bound to ScriptProbe.Nothing")]
    [InlineData("click ScriptProbe.Level 7", "no button in scene MainMenu is bound to ScriptProbe.Level 7")]
    [InlineData("release Pedal", "the button \"Pedal\" is not held")]
    [InlineData("key-up F", "the key F is not held")]
    [InlineData("screenshot shot.png", "screenshots need a window (run without --headless)")]
    public void Failures_say_what_is_wrong(string step, string failure)
    {
        // Stores one float and one int, so that steps can ask for the wrong kind: "expect-float
        // Lives 3" fails although the number is equal, because the value is held as an int.
        _host.Prefs.SetFloat("Speed", 2.5f);
        _host.Prefs.SetInt("Lives", 3);

        var result = Run(step);

        Assert.Equal(ScriptResult.Failed, result.ExitCode);
        // A failure repeats the step as it was written, quotes included, followed by the reason.
        Assert.Equal($"script line 1: {step}: {failure}", result.Message);
    }

    [Fact]
    public void A_hidden_button_does_not_react()
    {
        // The button's own flag is on; the click has to check the parents as well and name the one
        // that is off.
        var result = Run("load Hidden\nclick OkButton");

        Assert.Equal(ScriptResult.Failed, result.ExitCode);
        Assert.Equal("script line 2: click OkButton: the button \"OkButton\" is hidden (\"Dialog\" is inactive)", result.Message);
        Assert.Equal(0, Probe.Clicks);
    }

    [Fact]
    public void A_covered_button_does_not_react()
    {
        // The button counts as active, so the second step passes, and the click fails because of
        // what lies over it. Finding the button by its handler does not get round that check.
        var result = Run("load Covered\nexpect-active OkButton true\nclick ScriptProbe.OkClicked");

        Assert.Equal(ScriptResult.Failed, result.ExitCode);
        Assert.Equal("script line 3: click ScriptProbe.OkClicked: the button \"OkButton\" is covered by \"Cover\"", result.Message);
        Assert.Equal(0, Probe.Clicks);
    }

    [Fact]
    public void An_object_hidden_by_its_parent_says_which_one()
    {
        var result = Run("load Hidden\nexpect-active OkButton true");
        Assert.Equal("script line 2: expect-active OkButton true: expected active, saw inactive (\"Dialog\" is inactive)", result.Message);
    }

    [Theory]
    [InlineData("call NoSuchClass.Run", "no component class named NoSuchClass")]
    [InlineData("call Canvas.Run", "Canvas has no public method Run()")]
    [InlineData("call ScriptProbe.WithArgument", "ScriptProbe.WithArgument takes parameters; call runs only methods without any")]
    [InlineData("call ScriptProbe.Boom", "ScriptProbe.Boom failed: InvalidOperationException: the probe blew up")]
    public void Call_failures_name_the_problem(string step, string failure)
    {
        // The cases fail at successive stages: finding the class, finding the method, checking its
        // parameters, and running it.
        var result = Run(step);

        Assert.Equal(ScriptResult.Failed, result.ExitCode);
        Assert.Equal($"script line 1: {step}: {failure}", result.Message);
    }

    [Fact]
    public void A_call_that_throws_is_logged_like_a_failing_handler()
    {
        // The result is ignored here, since the log must hold the error as well. That line names
        // the object, Handlers, which the script's message leaves out.
        Run("call ScriptProbe.Boom");
        Assert.Contains("error: ScriptProbe.Boom on 'Handlers' stopped: InvalidOperationException: the probe blew up", _host.Log.Recent);
    }

    [Fact]
    public void Call_needs_a_live_instance()
    {
        // The class is known, so the message differs from the one for an unknown class: this scene
        // has no instance to call.
        var result = Run("load \"Environment Selection\"\ncall ScriptProbe.CountUp");
        Assert.Equal("script line 2: call ScriptProbe.CountUp: no live ScriptProbe in scene Environment Selection", result.Message);
    }

    [Fact]
    public void Screenshots_go_through_the_hook()
    {
        using var folder = new ScratchFolder();
        var taken = new List<string>();
        // The hook gets the full path and returns null for success or the reason for failure. This
        // one writes no file and fails from its second call on.
        var runner = new ScriptRunner
        {
            BaseDirectory = folder.Path,
            Screenshot = path => { taken.Add(path); return taken.Count > 1 ? "the disk is full" : null; },
        };

        var result = Run("screenshot one.png\nscreenshot /tmp/two.png", runner);

        // A relative name is joined to BaseDirectory, while a path from the root is passed on
        // unchanged.
        Assert.Equal([folder.File("one.png"), "/tmp/two.png"], taken);
        Assert.Equal("script line 2: screenshot /tmp/two.png: the disk is full", result.Message);
    }

    [Fact]
    public void Dump_without_a_file_goes_to_the_output()
    {
        var result = Run("set-int Lives 3\ndump");

        Assert.Equal(ScriptResult.Passed, result.ExitCode);
        // The writer also holds the runner's progress lines, so the dump is checked for parts and
        // not as a whole.
        var text = _out.ToString();
        Assert.Contains("scene: MainMenu (build index 0, ", text);
        Assert.Contains("  Handlers [active] : ScriptProbe", text);
        Assert.Contains("    Panel [active] : UiRect Image fill=0.25", text);
        Assert.Contains("    Dialog [active] : UiRect", text);
        Assert.Contains("preferences (1):\n  Lives int 3".Replace("\n", Environment.NewLine), text);
    }

    [Fact]
    public void A_dotted_object_name_is_the_object_when_one_exists()
    {
        // Read as Class.Method this would fail, as there is no such handler; Calls is 1 because
        // the object was looked up by its full name.
        var result = Run("click v1.2\nexpect-int Calls 1");
        Assert.Equal(ScriptResult.Passed, result.ExitCode);
    }

    [Fact]
    public void Steps_that_run_frames_fail_once_the_game_has_quit()
    {
        var result = Run("frames 1\nexpect-scene MainMenu\nframes 1");
        Assert.Equal(ScriptResult.Passed, result.ExitCode);

        // After the quit, a step that just looks at the scene still passes; the one that needs a
        // frame fails.
        _host.Engine.RequestQuit();
        result = Run("expect-scene MainMenu\nframes 1");
        Assert.Equal("script line 2: frames 1: the game has quit", result.Message);

        // Run again to show that the quit lasts and is not used up by the first failure.
        result = Run("expect-scene MainMenu\nframes 1");
        Assert.Equal("script line 2: frames 1: the game has quit", result.Message);
    }

    [Fact]
    public void An_interrupted_run_stops_between_steps()
    {
        using var stop = new CancellationTokenSource();
        // Cancelled before the run begins, so not even the first step is carried out.
        stop.Cancel();
        var result = new ScriptRunner().Run(_host, "frames 1", _out, _err, stop.Token);
        Assert.Equal(ScriptResult.Failed, result.ExitCode);
        Assert.Equal("script line 1: frames 1: stopped before this step (the run was interrupted)", result.Message);
    }

    [Fact]
    public void A_script_file_that_cannot_be_read_says_so()
    {
        using var folder = new ScratchFolder();
        // A read failure comes back as a parse error and not as an exception. It has no line
        // number, as no line was read.
        var parsed = ScriptRunner.ParseFile(folder.File("missing.txt"));
        Assert.Equal([$"cannot read the script {folder.File("missing.txt")}: no such file"], parsed.Errors);
    }

    [Fact]
    public void The_longest_steps_allowed_are_still_read()
    {
        // These are the exact upper limits, which are allowed; the next value up is refused. The
        // script is parsed and not played, so the test stays quick.
        var parsed = ScriptRunner.Parse("seconds 86400\nframes 5000000\nhold Up 86400\n");
        Assert.Empty(parsed.Errors);
        Assert.Equal(3, parsed.Steps.Count);
    }

    [SkippableFact]
    public void Only_a_regular_UTF8_file_of_a_sane_size_is_read_as_a_script()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and /dev/zero are Linux files");
        using var folder = new ScratchFolder();
        var fifo = folder.File("pipe");
        // Waits up to five seconds for the tool to end, since the FIFO has to exist before it is
        // read.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo)) mkfifo.WaitForExit(5000);
        Assert.True(File.Exists(fifo), "mkfifo made no FIFO");
        var badByte = folder.File("bad.txt");
        // The text before the bad byte is 14 bytes long with its line end, so the byte sits at
        // offset 14, counted from zero. 0xFF does not occur in valid UTF-8.
        File.WriteAllBytes(badByte, [.. "load MainMenu\n"u8, 0xFF, (byte)'\n']);
        var huge = folder.File("huge.txt");
        // Each line is 9 bytes, and the integer division rounds down, so one more repeat goes just
        // past the limit. For 1 MiB that is 116,509 lines, 5 bytes too many.
        File.WriteAllText(huge, string.Concat(Enumerable.Repeat("frames 1\n", ScriptRunner.MaxFileBytes / 9 + 1)));
        var withBom = folder.File("bom.txt");
        // The three bytes of the UTF-8 mark have to be skipped, or they would become part of the
        // first verb.
        File.WriteAllBytes(withBom, [0xEF, 0xBB, 0xBF, .. "frames 1\n"u8]);

        // Each is refused at once: before, the FIFO blocked the read for ever and /dev/zero ran out of memory.
        var cases = new (string Path, string Why)[]
        {
            (fifo, "it is a FIFO (named pipe), not a regular file"),
            ("/dev/zero", "it is a character device, not a regular file"),
            (folder.Path, "it is a folder"),
            (badByte, "it is not UTF-8 text (a bad byte at offset 14)"),
            (huge, "it is larger than 1 MiB"),
        };
        foreach (var (path, why) in cases)
        {
            // Read on another thread, so that a read that blocks fails the test after ten seconds
            // instead of hanging the run.
            var read = Task.Run(() => ScriptRunner.ParseFile(path));
            Assert.True(read.Wait(TimeSpan.FromSeconds(10)), $"reading {path} did not return");
            Assert.Equal([$"cannot read the script {path}: {why}"], read.Result.Errors);
        }
        Assert.Single(ScriptRunner.ParseFile(withBom).Steps);
    }

    [Fact]
    public void Relative_files_are_taken_from_the_scripts_folder()
    {
        using var folder = new ScratchFolder();
        var script = folder.File("check.txt");
        File.WriteAllText(script, "dump out/state.txt\n");

        // The runner gets no BaseDirectory; the folder comes from the parsed file, and the missing
        // folder out is created.
        var result = new ScriptRunner().Run(_host, ScriptRunner.ParseFile(script), _out, _err);

        Assert.Equal(ScriptResult.Passed, result.ExitCode);
        Assert.True(File.Exists(folder.File("out/state.txt")));
    }
}

/// <summary>A folder under the system temp folder, removed afterwards.</summary>
sealed class ScratchFolder : IDisposable
{
    /// <summary>
    /// The random part keeps folders of tests running at the same time apart. System.IO.Path is
    /// written in full because the property Path hides it inside this class.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "parkline-script-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder exists as soon as the object does, so tests can write into it straight away.
    /// </summary>
    public ScratchFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Gives the path without creating the file, which lets a test ask for one that is missing.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder that cannot be removed is left behind, because an exception from Dispose would
        // fail a test whose checks had passed.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
