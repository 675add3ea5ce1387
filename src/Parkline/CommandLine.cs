/*
 * Turns the argument list into one immutable LaunchOptions record, a request for help, or a single
 * error message. Parse walks the arguments left to right: ReadFlag checks each against the Flags
 * table and fetches its value, then Apply converts that value and returns an updated copy of the
 * options. Conflict judges the combination once the walk is over, and the first problem met at any
 * stage ends the parse. Paths and scene names pass through as plain text, since only their
 * presence is checked here. A new option needs a row in Flags, a case in Apply and a property to
 * hold it.
 */
using System.Globalization;
using Parkline.Game.State;

namespace Parkline;

/// <summary>A window size in pixels, as given by --windowed WxH.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>
    /// Replaces the text a record struct would generate with the form ParseSize reads, e.g.
    /// 1280x720.
    /// </summary>
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>How this run of the game was asked for on the command line.</summary>
public sealed record LaunchOptions
{
    public const string DefaultScene = SceneNames.MainMenu;

    public bool Headless { get; init; }
    public string Scene { get; init; } = DefaultScene;

    /// <summary>The data folder; null means the user's config folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// Null and 0 differ: a headless run without a script plays until the game quits on null, but
    /// loads its scene and exits without a frame on 0.
    /// </summary>
    public int? Frames { get; init; }
    public string? Script { get; init; }
    /// <summary>A replay to play back (then the script's checks, when one is given).</summary>
    public string? Replay { get; init; }
    /// <summary>
    /// In seconds. Headless and scripted runs step by it; a window without a script uses the
    /// window's own frame time.
    /// </summary>
    public float FrameTime { get; init; } = HeadlessHost.DefaultFrameTime;
    /// <summary>
    /// Separate from Ads because neither flag being given is a third case: adverts in a window,
    /// none in a headless run.
    /// </summary>
    public bool NoAds { get; init; }
    /// <summary>Offline adverts in a headless run too.</summary>
    public bool Ads { get; init; }
    public bool Mute { get; init; }

    // For the window backend.
    public WindowSize? Windowed { get; init; }
    /// <summary>
    /// False does not force a window: when Windowed is null too, an ordinary windowed run falls
    /// back to the saved full-screen setting.
    /// </summary>
    public bool Fullscreen { get; init; }
    public string? Screenshot { get; init; }
    public bool DevInput { get; init; }

    /// <summary>Print the version and exit.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>Draw the game's icon into this PNG file and exit.</summary>
    public string? MakeIcon { get; init; }
    /// <summary>Frames a second at most (0: uncapped); null leaves it to the saved setting.</summary>
    public int? FpsCap { get; init; }
}

/// <summary>What the command line asked for: options to run with, the help text, or what is wrong with it.</summary>
public sealed record CommandLineResult(LaunchOptions? Options, bool HelpRequested, string? Error)
{
    /// <summary>
    /// These three factories keep the outcomes exclusive. Program.Run relies on it: with no help
    /// asked for and no options, it uses Error without a null check.
    /// </summary>
    public static CommandLineResult Run(LaunchOptions o) => new(o, false, null);
    public static CommandLineResult Help() => new(null, true, null);
    public static CommandLineResult Invalid(string error) => new(null, false, error);
}

/// <summary>Reads the command line. Flags may be written "--flag VALUE" or "--flag=VALUE"; each may be given once.</summary>
public static class CommandLine
{
    public const string ProgramName = "parkline";

    /// <summary>Frame times a run accepts: below a millisecond a scripted second takes thousands of frames, above a second nothing plays.</summary>
    public const float MinFrameTime = 0.001f, MaxFrameTime = 1f;

    /// <summary>The largest window side asked for on the command line (what graphics drivers commonly allow).</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// A null Value marks a flag that takes none; otherwise it is the placeholder shown in the
    /// usage text and in the "needs a value" message. Row order is the order of the help listing.
    /// </summary>
    static readonly (string Flag, string? Value, string Help)[] Flags =
    [
        ("--headless", null, "run without a window, at a fixed frame time"),
        ("--scene", "NAME", $"start in scene NAME (default {LaunchOptions.DefaultScene})"),
        ("--data-dir", "DIR", "keep preferences, the log and screenshots in DIR (default: the user's config folder)"),
        ("--frames", "N", "run N frames, then exit"),
        ("--script", "FILE", "play the scripted session in FILE; exit 0 if it held, 1 if a step failed, 2 if malformed"),
        ("--replay", "FILE", "play back the replay in FILE, then run the --script's steps; exit 2 if it cannot be played"),
        ("--frame-time", "SECONDS", "frame time of a headless run (default 1/60)"),
        ("--no-ads", null, "no adverts are ever ready"),
        ("--ads", null, "show the offline adverts in a headless run too (a window shows them unless --no-ads)"),
        ("--mute", null, "play no sound"),
        ("--windowed", "WxH", "open a window of W by H pixels, e.g. 1280x720"),
        ("--fullscreen", null, "open the window full screen"),
        ("--screenshot", "FILE", "save a screenshot of the window to FILE"),
        ("--dev-input", null, "use the desktop-development input axes instead of the on-screen controls"),
        ("--version", null, "print the version and exit"),
        ("--make-icon", "FILE", "draw the game's icon into the PNG file FILE and exit"),
        ("--fps-cap", "N", "draw at most N frames a second, 0 for no cap (default: the saved setting, else 60 with vsync)"),
        ("--help", null, "show this help and exit (also -h)"),
    ];

    public static string Usage
    {
        get
        {
            var w = new StringWriter();
            w.WriteLine($"Usage: {ProgramName} [options]");
            w.WriteLine();
            w.WriteLine("Options:");
            foreach (var (flag, value, help) in Flags)
            {
                var left = value is null ? flag : $"{flag} {value}";
                // Pads the left column to 22 characters; the longest entry, "--frame-time
                // SECONDS", takes 20. A longer one would not be cut but would push its help text
                // out of line.
                w.WriteLine($"  {left,-22} {help}");
            }
            return w.ToString();
        }
    }

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Holds flag names without their values, so "--scene=A --scene B" counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Help wins over whatever follows it, but not over an earlier mistake: "--bogus
            // --help" reports --bogus.
            if (arg is "--help" or "-h") return CommandLineResult.Help();
            // ReadFlag advances i when the value is the next argument, so the loop's own step then
            // lands on the following option.
            if (ReadFlag(args, ref i, seen, out var flag, out var value) is { } wrong) return CommandLineResult.Invalid(wrong);
            var applied = Apply(o, flag, value);
            if (applied.Error is { } error) return CommandLineResult.Invalid(error);
            o = applied.Options;
        }
        // Checked only after the loop, so a clash is found whichever order the flags came in.
        return Conflict(o) is { } conflict ? CommandLineResult.Invalid(conflict) : CommandLineResult.Run(o);
    }

    /// <summary>Reads the option at <paramref name="i"/> and its value (inline after '=', or the next argument); what is wrong, or null.</summary>
    static string? ReadFlag(IReadOnlyList<string> args, ref int i, HashSet<string> seen, out string flag, out string value)
    {
        var arg = args[i];
        flag = arg;
        value = "";
        if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            return arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";

        string? inline = null;
        // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b".
        int eq = arg.IndexOf('=');
        if (eq > 0) { flag = arg[..eq]; inline = arg[(eq + 1)..]; }

        // A lambda cannot capture an out parameter, hence the local copy.
        var name = flag;
        int known = Array.FindIndex(Flags, f => f.Flag == name);
        if (known < 0) return $"unknown option '{flag}'";
        var (_, valueName, _) = Flags[known];
        if (!seen.Add(flag)) return $"{flag} is given more than once";

        // The next argument is refused as a value only if it starts with two dashes. "--frames -5"
        // therefore reaches Apply and gets its range message, while a value that really begins
        // with "--" must be written after '='.
        if (valueName is null)
        {
            if (inline is not null) return $"{flag} takes no value";
        }
        else if (inline is not null) value = inline;
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
        else return $"{flag} needs a value ({flag} {valueName})";

        // Catches "--scene=" as well as an empty string passed as the next argument.
        if (valueName is not null && value.Length == 0) return $"{flag} needs a value ({flag} {valueName})";
        return null;
    }

    /// <summary>The options with <paramref name="flag"/> set to <paramref name="value"/>, or what is wrong with the value.</summary>
    static (LaunchOptions Options, string? Error) Apply(LaunchOptions o, string flag, string value)
    {
        // There is no default case: ReadFlag lets through only names listed in Flags, and a listed
        // flag without a case here would be accepted and change nothing.
        switch (flag)
        {
            case "--headless": o = o with { Headless = true }; break;
            case "--scene": o = o with { Scene = value }; break;
            case "--data-dir": o = o with { DataDir = value }; break;
            case "--script": o = o with { Script = value }; break;
            case "--replay": o = o with { Replay = value }; break;
            case "--screenshot": o = o with { Screenshot = value }; break;
            case "--no-ads": o = o with { NoAds = true }; break;
            case "--ads": o = o with { Ads = true }; break;
            case "--mute": o = o with { Mute = true }; break;
            case "--fullscreen": o = o with { Fullscreen = true }; break;
            case "--dev-input": o = o with { DevInput = true }; break;
            case "--version": o = o with { ShowVersion = true }; break;
            case "--make-icon": o = o with { MakeIcon = value }; break;
            case "--frames":
                // The sign is allowed so that -5 parses and gets the clearer "0 or more" message
                // below. Spaces, separators and numbers too big for an int fail here.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var frames))
                    return Invalid($"--frames needs a whole number, not '{value}'");
                if (frames < 0) return Invalid($"--frames needs 0 or more, not {value}");
                if (frames > ScriptParseResult.MaxFrames)
                    return Invalid($"--frames needs at most {ScriptParseResult.MaxFrames}, not {value}");
                o = o with { Frames = frames };
                break;
            case "--fps-cap":
                // Digits only, so -1 is refused by the parse itself and needs no range check; 0
                // passes and means uncapped.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var cap))
                    return Invalid($"--fps-cap needs a whole number of frames a second, 0 or more, not '{value}'");
                o = o with { FpsCap = cap };
                break;
            case "--frame-time":
                // Exponents are accepted, so 1e-2 is 0.01. "NaN" and "Infinity" parse successfully
                // too, which is why finiteness is tested separately.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var ft) || !float.IsFinite(ft))
                    return Invalid($"--frame-time needs a number of seconds, not '{value}'");
                // Comes before the range test so that 0 and negatives get their own message;
                // 0.0005 passes here and fails the next check. Both range ends are allowed.
                if (!(ft > 0f)) return Invalid($"--frame-time needs more than 0 seconds, not {value}");
                if (ft < MinFrameTime || ft > MaxFrameTime)
                    return Invalid($"--frame-time needs {MinFrameTime.ToString(CultureInfo.InvariantCulture)} to {MaxFrameTime.ToString(CultureInfo.InvariantCulture)} seconds, not {value}");
                o = o with { FrameTime = ft };
                break;
            case "--windowed":
                // Malformed text, a zero side and int overflow all come back as null and share
                // this message; 99999x720 parses and is stopped by the side limit instead.
                if (ParseSize(value) is not { } size)
                    return Invalid($"--windowed needs a size WxH with positive whole numbers (e.g. 1280x720), not '{value}'");
                if (size.Width > MaxWindowSide || size.Height > MaxWindowSide)
                    return Invalid($"--windowed needs at most {MaxWindowSide} pixels a side, not '{value}'");
                o = o with { Windowed = size };
                break;
        }
        return (o, null);

        (LaunchOptions, string?) Invalid(string error) => (o, error);
    }

    /// <summary>Options that cannot be used together; null when none clash.</summary>
    static string? Conflict(LaunchOptions o)
    {
        // The order of these checks decides which message appears when several clash. --replay
        // with --script is allowed, as the script's steps run after the replay.
        if (o.Frames is not null && o.Script is not null)
            return "--frames and --script cannot be used together (a script runs its own frames)";
        if (o.Replay is not null && o.Frames is not null)
            return "--replay and --frames cannot be used together (a replay runs its own frames)";
        // Compares with the default name, not with whether the flag was given, so naming the
        // default scene explicitly is no clash.
        if (o.Replay is not null && o.Scene != LaunchOptions.DefaultScene)
            return "--replay and --scene cannot be used together (a replay starts in its own level)";
        if (o.Windowed is not null && o.Fullscreen)
            return "--windowed and --fullscreen cannot be used together";
        if (o.Ads && o.NoAds)
            return "--ads and --no-ads cannot be used together";
        if (o.Headless && o.Screenshot is not null)
            return "--screenshot needs a window (run without --headless)";
        return null;
    }

    static WindowSize? ParseSize(string s)
    {
        // Covers both a missing separator (-1) and a missing width, as in "x720" (0).
        int x = s.IndexOfAny(['x', 'X']);
        if (x <= 0) return null;
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        // Everything after the first x must be digits, so "1280x" and "1280x720x2" both fail.
        if (!int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        return w > 0 && h > 0 ? new WindowSize(w, h) : null;
    }
}
