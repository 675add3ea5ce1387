/*
 * Starts the game as a child process and judges it from outside: by its exit code, its printed
 * text and what its preference file holds afterwards. The signal tests take one path: start on a
 * scratch data folder, wait for output that proves how far the run has got, send the signal, wait
 * for the exit, then open the same folder with an in-process host. The display test sends no
 * signal: the game must quit by itself.
 */
using Parkline.Game.Content;
using Parkline.Tests.Platform;
using Parkline.Tests.Window;

namespace Parkline.Tests;

/// <summary>The real executable as a process: signals, displays that are not there.</summary>
[Collection(RunsAlone.Name)]
public class ProcessTests
{
    static readonly TimeSpan Start = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Prompt = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The fallback -1 differs from the 7 the scripts set, so a value that never reached the disk
    /// fails the comparison.
    /// </summary>
    static int StoredProbe(string dataDir)
    {
        using var host = new HeadlessHost(GameBuild.Register, new HostOptions { DataDir = dataDir });
        return host.Prefs.GetInt("Probe", -1);
    }

    [SkippableTheory]
    [InlineData("TERM", "seconds 80000")]
    [InlineData("INT", "seconds 80000")]
    [InlineData("TERM", "hold Up 80000")]
    [InlineData("TERM", "frames 4000000")]
    public void A_signal_ends_a_scripted_run_in_the_middle_of_a_step_and_saves_first(string signal, string longStep)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent with kill");
        using var data = new ScratchFolder();
        var script = data.File("long.txt");
        // The proving ground: each frame does real work and its clock never stops, so the step lasts minutes.
        File.WriteAllText(script, $"load TestTrack\nset-int Probe 7\n{longStep}\nexpect-scene TestTrack\n");

        using var game = new GameProcess(["--headless", "--script", script, "--data-dir", data.Path]);
        // The mark of the third step, awaited while that step still runs: the load and the set-int
        // are done by then, so Probe is already 7.
        Assert.True(game.WaitFor("[3] ", Start), game.Output);
        Thread.Sleep(300);
        game.Signal(signal);

        var code = game.WaitForExit(Prompt);
        Assert.True(code is not null, $"SIG{signal} did not end the run within {Prompt}: {game.Output}");
        // An interrupted script exits as failed even though its values were saved; a run without a
        // script exits with 0.
        Assert.Equal(ScriptResult.Failed, code);
        Assert.Contains($"script line 3: {longStep}: stopped in the middle of this step (the run was interrupted)", game.Stderr);
        Assert.Equal(7, StoredProbe(data.Path));
    }

    [SkippableFact]
    public void A_signal_ends_a_plain_headless_run_and_saves_first()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent with kill");
        using var data = new ScratchFolder();
        using var game = new GameProcess(["--headless", "--data-dir", data.Path]);
        Assert.True(game.WaitFor("Loaded scene MainMenu", Start), game.Output);
        game.Signal("TERM");

        Assert.Equal(0, game.WaitForExit(Prompt));
        Assert.Contains("stopped by a signal; saving and quitting", game.Stdout);
        // The main menu counts its start: the count reached the file.
        using var host = new HeadlessHost(GameBuild.Register, new HostOptions { DataDir = data.Path });
        // One start of the menu on an empty folder leaves 2; the fallback 0 would mean that
        // nothing was stored.
        Assert.Equal(2, host.Prefs.GetInt("ShowRateDialog", 0));
    }

    [SkippableFact]
    public void A_signal_ends_a_scripted_run_in_a_window()
    {
        var why = WindowRun.WhyNot();
        Skip.If(why is not null, why);
        using var data = new ScratchFolder();
        var script = data.File("long.txt");
        File.WriteAllText(script, "load TestTrack\nset-int Probe 7\nseconds 80000\n");

        GameProcess xvfb = null!;
        // xvfb-run -a can lose the race for a display number to a parallel window test; a second start finds another.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            xvfb = new GameProcess(["-a", "-s", "-screen 0 1280x720x24", "dotnet", GameProcess.Executable, "--mute", "--script", script, "--data-dir", data.Path],
                fileName: "xvfb-run");
            if (xvfb.WaitFor("[3] ", Start)) break;
            // Only a server that failed to start earns another attempt; a game that hangs or dies
            // for another reason fails the test here.
            Assert.True(xvfb.WaitForExit(Prompt) is not null && xvfb.Output.Contains("Xvfb failed to start"), xvfb.Output);
            xvfb.Dispose();
        }
        using var run = xvfb;
        // Three failed attempts also end the loop, so the mark is checked once more before the
        // game is looked for.
        Assert.Contains("[3] ", xvfb.Output);
        // xvfb-run waits for the game: the signal goes to the game itself.
        var pid = GameProcessesWith(data.Path).Single();
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();

        // xvfb-run passes on the exit code of the command it ran, so this is the game's own.
        Assert.Equal(ScriptResult.Failed, xvfb.WaitForExit(Prompt));
        Assert.Contains("stopped in the middle of this step", xvfb.Stderr);
        Assert.Equal(7, StoredProbe(data.Path));
    }

    /// <summary>Processes of the game whose command line names <paramref name="marker"/>.</summary>
    static List<int> GameProcessesWith(string marker)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            string cmdline;
            try { cmdline = File.ReadAllText(Path.Combine(dir, "cmdline")); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            var parts = cmdline.Split('\0');
            // The arguments in cmdline are separated by NUL. The xvfb-run script carries the same
            // dll and data folder among its arguments, but its first part is a shell, not dotnet,
            // so only the game matches and the caller's Single holds. The marker must equal a
            // whole argument.
            if (parts.Length > 1 && Path.GetFileName(parts[0]) == "dotnet" && parts[1].EndsWith("Parkline.dll", StringComparison.Ordinal) && parts.Contains(marker))
                found.Add(pid);
        }
        return found;
    }

    [SkippableFact]
    public void A_display_that_is_not_there_is_said_and_exits_with_two()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X displays are a Linux matter here");
        // A display number no server listens on (there is no socket for it).
        int n = Enumerable.Range(70, 100).First(i => !File.Exists($"/tmp/.X11-unix/X{i}") && !File.Exists($"/tmp/.X{i}-lock"));
        using var data = new ScratchFolder();
        // Without --headless the game needs a window, and DISPLAY (":70", say) names a server that
        // is not there.
        var (code, _, stderr) = GameProcess.Run(Start, ["--data-dir", data.Path, "--mute"], new Dictionary<string, string?> { ["DISPLAY"] = $":{n}" });

        Assert.Equal(2, code);
        Assert.StartsWith($"parkline: cannot open the display ':{n}' (is the X server running", stderr);
    }
}
