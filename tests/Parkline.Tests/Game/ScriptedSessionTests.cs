/*
 * Plays the script files through Program.Run with captured output and judges them by exit code.
 * The theory takes its cases from the folder itself, so a new .txt file there becomes a test
 * without any change here. Two further tests cover settings that carry over between runs on one
 * data folder, and the message of a failed expectation. ScriptsFolder is also how other test
 * classes find the scripts.
 */
namespace Parkline.Tests.Game;

/// <summary>The scripted sessions kept in tests/scripts, played through the real command line, headless.</summary>
[Collection(GameState.Name)]
public class ScriptedSessionTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "parkline-scripts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    internal static string ScriptsFolder()
    {
        // Climbs from the test binaries to the folder that holds Parkline.sln, so the build's
        // output depth doesn't matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Parkline.sln"))) return Path.Combine(dir.FullName, "tests", "scripts");
        throw new DirectoryNotFoundException("tests/scripts not found above " + AppContext.BaseDirectory);
    }

    public static TheoryData<string> PassingScripts()
    {
        var data = new TheoryData<string>();
        // Subfolders aren't searched, so the restart scripts, which depend on their order, don't
        // run alone here. Names starting with "broken-" are meant to fail and are left out.
        foreach (var f in Directory.GetFiles(ScriptsFolder(), "*.txt").OrderBy(f => f))
            if (!Path.GetFileName(f).StartsWith("broken-", StringComparison.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    (int Code, string Out, string Err) Play(string script)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Parkline.Program.Run(
            ["--headless", "--data-dir", Path.Combine(_data, script), "--script", Path.Combine(ScriptsFolder(), script)],
            stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [MemberData(nameof(PassingScripts))]
    public void Session_plays_through(string script)
    {
        Parkline.Tests.Game.GameFixture.ResetStatics();
        var (code, output, errors) = Play(script);
        Assert.True(code == 0, $"{script} exited {code}:\n{errors}\n{output}");
    }

    [Fact]
    public void Settings_changed_in_one_run_are_kept_and_in_force_in_the_next_on_the_same_data_folder()
    {
        var folder = Path.Combine(_data, "restart");
        foreach (var script in new[] { "settings-change.txt", "settings-kept.txt" })
        {
            // With statics reset between the two runs, the second can only know the changed
            // settings from the shared folder.
            GameFixture.ResetStatics();
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Parkline.Program.Run(
                ["--headless", "--data-dir", folder, "--script", Path.Combine(ScriptsFolder(), "restart", script)], stdout, stderr);
            Assert.True(code == 0, $"{script} exited {code}:\n{stderr}\n{stdout}");
        }
    }

    [Fact]
    public void A_failed_expectation_exits_1_and_says_what_was_seen()
    {
        GameFixture.ResetStatics();
        var (code, _, errors) = Play("broken-expectation.txt");
        Assert.Equal(1, code);
        Assert.Contains("script line 4", errors);
        Assert.Contains("saw active", errors);
    }
}
