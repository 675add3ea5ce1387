/*
 * Checks the command line at two levels. Options calls CommandLine.Parse to look at the parsed
 * values alone, while Run calls Program.Run with in-memory writers and hands back the exit code
 * with both output texts. Between them the tests fix the meaning of the exit codes: 0 for success
 * or help, 1 for a script whose expectation fails, 2 for arguments, a scene, a screenshot path or
 * a script that cannot be used. Tests that name a data folder use a ScratchFolder, so the log and
 * the preferences can be looked for there.
 */
using Parkline.Tests.Platform;

namespace Parkline.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these whole-program runs do not
/// overlap with other classes under the same name.
/// </summary>
[Collection(RunsAlone.Name)]
public class CommandLineTests
{
    /// <summary>
    /// For command lines that must parse: a refusal fails the test with the parser's own error as
    /// the message. The assertion throws on null, which is what makes the null-forgiving return
    /// sound.
    /// </summary>
    static LaunchOptions Options(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.Options is not null, r.Error);
        return r.Options!;
    }

    /// <summary>
    /// Each call gets its own pair of writers, so a test that runs the program several times reads
    /// only the last run's text.
    /// </summary>
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Null for the folder, the frames and the script means "not given", which callers can tell
    /// from a value such as 0 frames.
    /// </summary>
    [Fact]
    public void No_flags_means_the_main_menu_in_a_window()
    {
        var o = Options();
        Assert.False(o.Headless);
        Assert.Equal("MainMenu", o.Scene);
        Assert.Null(o.DataDir);
        Assert.Null(o.Frames);
        Assert.Null(o.Script);
        Assert.Equal(1f / 60f, o.FrameTime);
    }

    /// <summary>
    /// Both ways of giving a value appear here, "--frames 12" and "--frame-time=0.05". The scene
    /// name holds a space and must arrive as one argument, unsplit.
    /// </summary>
    [Fact]
    public void Every_flag_is_read()
    {
        var o = Options("--headless", "--scene", "Environment Selection", "--data-dir", "/tmp/p", "--frames", "12",
            "--frame-time=0.05", "--no-ads", "--mute", "--windowed", "960x540", "--dev-input");

        // The whole object is compared by value, so the options not named here must also have kept
        // their defaults.
        Assert.Equal(new LaunchOptions
        {
            Headless = true,
            Scene = "Environment Selection",
            DataDir = "/tmp/p",
            Frames = 12,
            FrameTime = 0.05f,
            NoAds = true,
            Mute = true,
            Windowed = new WindowSize(960, 540),
            DevInput = true,
        }, o);
        // These three cannot join the long line above: --script is refused beside --frames,
        // --fullscreen beside --windowed, and --screenshot beside --headless.
        Assert.Equal("run.txt", Options("--script", "run.txt").Script);
        Assert.True(Options("--fullscreen", "--screenshot", "a.png").Fullscreen);
        Assert.Equal("a.png", Options("--screenshot=a.png").Screenshot);
    }

    /// <summary>
    /// Null (no flag) and 0 (no cap) are separate answers and must stay so. A fraction such as 59.9
    /// is refused, not rounded.
    /// </summary>
    [Fact]
    public void FPS_cap_is_a_whole_number_of_frames_or_zero_for_none()
    {
        Assert.Null(Options().FpsCap);
        Assert.Equal(0, Options("--fps-cap", "0").FpsCap);
        Assert.Equal(144, Options("--fps-cap=144").FpsCap);
        foreach (var bad in new[] { "-1", "sixty", "59.9" })
            Assert.Equal($"--fps-cap needs a whole number of frames a second, 0 or more, not '{bad}'",
                CommandLine.Parse(["--fps-cap=" + bad]).Error);
    }

    /// <summary>
    /// Each row gives the exact error first, then the arguments that cause it. A following flag is
    /// not taken as a value ("--scene --headless" lacks one), yet "-3" after --frames is, and fails
    /// on its range. The checks run in steps: 2147483647 still fits an int, so it meets the upper
    /// limit and not the "whole number" message; a frame time of 0 gets "more than 0", while 1e-30
    /// is positive and gets the 0.001 to 1 range.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("unknown option '--'", "--")]
    [InlineData("unexpected argument 'Level1'", "Level1")]
    [InlineData("--scene needs a value (--scene NAME)", "--scene")]
    [InlineData("--scene needs a value (--scene NAME)", "--scene", "--headless")]
    [InlineData("--scene needs a value (--scene NAME)", "--scene=")]
    [InlineData("--data-dir needs a value (--data-dir DIR)", "--data-dir")]
    [InlineData("--script needs a value (--script FILE)", "--headless", "--script")]
    [InlineData("--frames needs a whole number, not 'ten'", "--frames", "ten")]
    [InlineData("--frames needs a whole number, not '1.5'", "--frames", "1.5")]
    [InlineData("--frames needs 0 or more, not -3", "--frames", "-3")]
    [InlineData("--frame-time needs a number of seconds, not 'fast'", "--frame-time", "fast")]
    [InlineData("--frame-time needs more than 0 seconds, not 0", "--frame-time", "0")]
    [InlineData("--frame-time needs more than 0 seconds, not -0.1", "--frame-time", "-0.1")]
    [InlineData("--windowed needs a size WxH with positive whole numbers (e.g. 1280x720), not '1280'", "--windowed", "1280")]
    [InlineData("--windowed needs a size WxH with positive whole numbers (e.g. 1280x720), not '0x720'", "--windowed", "0x720")]
    [InlineData("--windowed needs a size WxH with positive whole numbers (e.g. 1280x720), not '1280x-720'", "--windowed", "1280x-720")]
    [InlineData("--windowed needs a size WxH with positive whole numbers (e.g. 1280x720), not 'axb'", "--windowed", "axb")]
    [InlineData("--frame-time needs 0.001 to 1 seconds, not 1e-30", "--headless", "--frame-time", "1e-30")]
    [InlineData("--frame-time needs 0.001 to 1 seconds, not 0.0009", "--frame-time", "0.0009")]
    [InlineData("--frame-time needs 0.001 to 1 seconds, not 2", "--frame-time", "2")]
    [InlineData("--frames needs at most 5000000, not 2147483647", "--headless", "--frames", "2147483647")]
    [InlineData("--windowed needs at most 16384 pixels a side, not '2147483647x2147483647'", "--windowed", "2147483647x2147483647")]
    [InlineData("--windowed needs at most 16384 pixels a side, not '99999x99999'", "--windowed", "99999x99999")]
    [InlineData("--windowed needs at most 16384 pixels a side, not '1280x16385'", "--windowed", "1280x16385")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--scene is given more than once", "--scene", "Level1", "--scene", "Level2")]
    [InlineData("--frames and --script cannot be used together (a script runs its own frames)", "--frames", "3", "--script", "a.txt")]
    [InlineData("--windowed and --fullscreen cannot be used together", "--windowed", "800x600", "--fullscreen")]
    [InlineData("--screenshot needs a window (run without --headless)", "--headless", "--screenshot", "a.png")]
    public void Bad_command_lines_exit_with_two_and_say_why(string error, params string[] args)
    {
        // The parser's bare text is checked first; the full run must then wrap that same text in
        // the program's prefix and the help hint.
        Assert.Equal(error, CommandLine.Parse(args).Error);

        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // The expected text is written with \n and converted, as the program's line ends follow
        // the platform.
        Assert.Equal($"parkline: {error}\nTry 'parkline --help'.\n".Replace("\n", Environment.NewLine), stderr);
    }

    /// <summary>
    /// Help wins over the other flag in the last row, and it goes to stdout with nothing on stderr,
    /// the reverse of an error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless", "--help")]
    public void Help_lists_every_flag_and_exits_with_zero(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // A help line must open with two spaces, the flag and another space. Assert.Single fails
        // both when a listed flag is missing and when it appears on two lines.
        foreach (var flag in new[] { "--headless", "--scene NAME", "--data-dir DIR", "--frames N", "--script FILE", "--frame-time SECONDS",
                     "--no-ads", "--mute", "--windowed WxH", "--fullscreen", "--screenshot FILE", "--dev-input", "--help" })
            Assert.Single(stdout.Split('\n'), l => l.StartsWith("  " + flag + " ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both ends of the ranges are inclusive: 16384 pixels pass here where 16385 is refused above,
    /// and 0.001 passes where 0.0009 does not.
    /// </summary>
    [Fact]
    public void The_limits_themselves_are_accepted()
    {
        Assert.Equal(new WindowSize(16384, 16384), Options("--windowed", "16384x16384").Windowed);
        Assert.Equal(0.001f, Options("--frame-time", "0.001").FrameTime);
        Assert.Equal(1f, Options("--frame-time", "1").FrameTime);
        Assert.Equal(5_000_000, Options("--frames", "5000000").Frames);
    }

    /// <summary>
    /// On Linux no folder can be made under /proc, and /dev/null is a device and not a folder, so
    /// both writes fail whatever rights the test runs with.
    /// </summary>
    [Theory]
    [InlineData("/proc/no-such-folder/shot.png")]
    [InlineData("/dev/null/shot.png")]
    public void A_screenshot_that_cannot_be_written_is_refused_before_anything_opens(string path)
    {
        // There is no --headless here, because a screenshot is refused with it; the path check
        // therefore has to come before a window would open.
        using var data = new ScratchFolder();
        var (code, stdout, stderr) = Run("--screenshot", path, "--data-dir", data.Path);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.StartsWith($"parkline: cannot write the screenshot {path}: ", stderr);
        // The log is the sign of a started game: the headless run in the next test leaves one in
        // its folder, so its absence here shows the run stopped earlier.
        Assert.False(File.Exists(data.File(GameHost.LogFileName)), "nothing starts when the screenshot cannot be written");
    }

    [Fact]
    public void Headless_frames_run_and_save_into_the_data_folder()
    {
        using var data = new ScratchFolder();
        var (code, stdout, stderr) = Run("--headless", "--frames", "10", "--data-dir", data.Path);

        // The run's stderr is the failure message, so a non-zero exit explains itself.
        Assert.True(code == 0, stderr);
        Assert.Contains("Loaded scene MainMenu", stdout);
        Assert.True(File.Exists(data.File(GameHost.LogFileName)));
    }

    [Fact]
    public void An_unknown_scene_is_an_error()
    {
        using var data = new ScratchFolder();
        var (code, _, stderr) = Run("--headless", "--frames", "1", "--scene", "Level99", "--data-dir", data.Path);

        Assert.Equal(2, code);
        // Only the start of the scene list and the closing hint are fixed, so scenes may be added
        // after MainMenu without touching this test.
        Assert.StartsWith("parkline: no scene 'Level99' in the game (scenes: MainMenu", stderr);
        Assert.EndsWith("Try 'parkline --help'." + Environment.NewLine, stderr);
    }

    /// <summary>
    /// Four runs share one data folder: a script that passes gives 0, one whose expectation fails
    /// gives 1, and one that cannot be parsed or read gives 2.
    /// </summary>
    [Fact]
    public void A_script_decides_the_exit_code()
    {
        using var data = new ScratchFolder();
        var passing = data.File("pass.txt");
        var failing = data.File("fail.txt");
        var broken = data.File("broken.txt");
        File.WriteAllText(passing, "expect-scene MainMenu\nframes 3\nset-int Probe 4\n");
        File.WriteAllText(failing, "frames 1\nexpect-scene Level1\n");
        File.WriteAllText(broken, "frames\n");

        Assert.Equal(0, Run("--headless", "--script", passing, "--data-dir", data.Path).Code);
        // The set-int step must have reached the disk by the time the run returns; the key is
        // looked for, not its value.
        Assert.Contains("\"Probe\"", File.ReadAllText(data.File("prefs.json")));

        var (code, _, stderr) = Run("--headless", "--script", failing, "--data-dir", data.Path);
        Assert.Equal(1, code);
        Assert.Equal("script line 2: expect-scene Level1: expected scene Level1, saw MainMenu", stderr.TrimEnd());

        (code, _, stderr) = Run("--headless", "--script", broken, "--data-dir", data.Path);
        Assert.Equal(2, code);
        Assert.Equal("script line 1: frames takes 1 argument (frames N), got 0", stderr.TrimEnd());

        (code, _, stderr) = Run("--headless", "--script", data.File("absent.txt"), "--data-dir", data.Path);
        Assert.Equal(2, code);
        Assert.Equal($"cannot read the script {data.File("absent.txt")}: no such file", stderr.TrimEnd());
    }
}
