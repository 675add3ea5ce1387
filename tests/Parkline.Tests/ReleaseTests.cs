/*
 * Checks the game as it ships, in two ways. The version and icon tests call the program's entry
 * point inside the test process and read its exit code and captured text. The publish test copies
 * the sources to a scratch folder, publishes them there with the dotnet command, looks through the
 * resulting folder and starts the game from it in an environment stripped of .NET. Its steps
 * depend on each other in that order, and it is skipped where the platform differs or the package
 * feed cannot be reached.
 */
using System.Diagnostics;
using Parkline.Tests.Platform;
using Parkline.Tests.Window;

namespace Parkline.Tests;

/// <summary>The release folder and what ships in it: the version, the icon, a self-contained build that starts.</summary>
[Collection(RunsAlone.Name)]
public class ReleaseTests
{
    /// <summary>The repository's root (where Parkline.sln is), found upwards from the tests' folder.</summary>
    static string RepoRoot
    {
        // Climbs from the test binaries' folder one parent at a time until the solution file turns
        // up; running out of parents means the binaries were moved elsewhere, and that throws.
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Parkline.sln"))) return dir.FullName;
            throw new InvalidOperationException("the tests do not run inside the repository");
        }
    }

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Version_prints_the_builds_version()
    {
        var (code, stdout, stderr) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Matches(@"^parkline \d+\.\d+\.\d+\r?\n$", stdout);
    }

    [Fact]
    public void The_shipped_icon_is_the_one_the_game_draws()
    {
        using var folder = new ScratchFolder();
        var made = folder.File("icons/parkline.png");
        var (code, _, stderr) = Run("--make-icon", made);
        Assert.True(code == 0, stderr);

        var shipped = Png.Read(Path.Combine(RepoRoot, "src", "Parkline", "parkline.png"));
        var drawn = Png.Read(made);
        Assert.Equal((256, 256), (shipped.Width, shipped.Height));
        // The sizes must agree before the loop, which takes its bounds from the drawn picture and
        // uses them to index the shipped one. Pixels are compared rather than file bytes, so a
        // different PNG compression of the same picture still passes.
        Assert.Equal((drawn.Width, drawn.Height), (shipped.Width, shipped.Height));
        for (int y = 0; y < drawn.Height; y++)
            for (int x = 0; x < drawn.Width; x++)
                Assert.True(drawn.At(x, y) == shipped.At(x, y), $"src/Parkline/parkline.png differs at ({x}, {y}); remake it with --make-icon");
        // The bus is on it: its yellow in the middle of the tile.
        Assert.Equal((242, 178, 51), ((int, int, int))drawn.At(64, 154));
    }

    [Fact]
    public void An_icon_that_cannot_be_written_is_an_error()
    {
        // On Linux no folder can be made under /proc, not even by root, so the write fails whoever
        // runs the tests.
        var (code, stdout, stderr) = Run("--make-icon", "/proc/no-such-folder/icon.png");
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("parkline: cannot write the icon /proc/no-such-folder/icon.png: ", stderr);
    }

    [SkippableFact]
    public void The_published_folder_starts_without_the_SDK()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.X64,
            "the release folder made here is for linux-x64");
        using var work = new ScratchFolder();
        // A copy of the sources, so the publish's restore and Release build never touch the tree the tests run from.
        var root = RepoRoot;
        // MSBuild looks for this file from the project's folder upwards, so it has to sit at the
        // root of the copy, above src.
        File.Copy(Path.Combine(root, "Directory.Build.props"), work.File("Directory.Build.props"));
        // The analyzers' and the naming rule's settings, which the build checks.
        File.Copy(Path.Combine(root, ".editorconfig"), work.File(".editorconfig"));
        foreach (var project in new[] { "Parkline", "Parkline.Platform", "Parkline.Game", "Parkline.Desktop.Raylib" })
            CopySources(Path.Combine(root, "src", project), work.File(Path.Combine("src", project)));

        var publish = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", work.File("src/Parkline"), "-p:PublishProfile=linux-x64", "-nologo" }) publish.ArgumentList.Add(a);
        using (var p = Process.Start(publish)!)
        {
            // Both pipes are drained while the process runs: if one filled up unread, dotnet would
            // block on writing and the wait below would run out.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(8)), "dotnet publish did not finish within 8 minutes");
            var said = output.Result + errors.Result;
            // Without the package feed the runtime pack cannot be had: that is this machine, not the build.
            Skip.If(p.ExitCode != 0 && (said.Contains("NU1101") || said.Contains("NU1301") || said.Contains("NU1102")),
                "publishing needs the runtime pack from the package feed, which cannot be reached here");
            Assert.True(p.ExitCode == 0, said);
        }

        var release = work.File("artifacts/parkline-linux-x64");
        // libcoreclr.so is the .NET runtime itself; its presence shows that the build carries its
        // own.
        foreach (var shipped in new[] { "Parkline", "parkline.desktop", "parkline.png", "libraylib.so", "libcoreclr.so" })
            Assert.True(File.Exists(Path.Combine(release, shipped)), $"the release folder has no {shipped}");
        Assert.Contains("Exec=/opt/parkline/Parkline", File.ReadAllText(Path.Combine(release, "parkline.desktop")));

        // Started as a player would start it: no SDK on the PATH, no .NET variables.
        var data = work.File("data");
        var env = new Dictionary<string, string?> { ["PATH"] = NoDotnetPath(work.File("bin")), ["DOTNET_ROOT"] = null, ["DOTNET_HOST_PATH"] = null };
        // The names above are the known ones; this sweeps up whatever else the test run's own
        // dotnet has set, such as DOTNET_ROOT_X64. A null value marks a variable for removal.
        foreach (var key in Environment.GetEnvironmentVariables().Keys.Cast<string>().Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)))
            env[key] = null;
        var start = new ProcessStartInfo(Path.Combine(release, "Parkline")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The child inherits the tests' environment, so a variable has to be removed from its
        // copy; leaving it out of env would let it through.
        foreach (var (k, v) in env) { if (v is null) start.Environment.Remove(k); else start.Environment[k] = v; }
        foreach (var a in new[] { "--headless", "--frames", "30", "--data-dir", data }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var gameOut = game.StandardOutput.ReadToEndAsync();
        var gameErr = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the released game did not exit");
        Assert.True(game.ExitCode == 0, gameOut.Result + gameErr.Result);
        Assert.Contains("Loaded scene MainMenu", gameOut.Result);
        // The test only named the data folder and put nothing in it, so this file can only come
        // from the game.
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the released game saved nothing");
    }

    static void CopySources(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            var top = rel.Split(Path.DirectorySeparatorChar)[0];
            // Only the project's own output folders are left out, judged by the first part of the
            // relative path: obj/project.assets.json is skipped, while Content/bin/x would be
            // copied. Restore results in obj hold absolute paths into the tree they were made in.
            if (top is "bin" or "obj") continue;
            var dest = Path.Combine(to, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
    }

    /// <summary>A PATH folder with links to everything in /usr/bin and /bin except dotnet.</summary>
    static string NoDotnetPath(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var dir in new[] { "/usr/bin", "/bin" })
            foreach (var tool in Directory.EnumerateFiles(dir))
            {
                var name = Path.GetFileName(tool);
                var link = Path.Combine(folder, name);
                // Where /bin is a link to /usr/bin, each tool comes up twice, and creating a link
                // that exists throws; the first one found stays.
                if (name == "dotnet" || File.Exists(link)) continue;
                File.CreateSymbolicLink(link, tool);
            }
        return folder;
    }
}
