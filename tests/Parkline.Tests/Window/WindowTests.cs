namespace Parkline.Tests.Window;

/// <summary>The game in a real window: screenshots of its screens, checked for what must be on them.</summary>
[Collection(RunsAlone.Name)]
public class WindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "parkline-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    Png Screenshot(string scene)
    {
        var file = Path.Combine(_dir, scene.Replace(' ', '_') + ".png");
        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(90),
            "--scene", scene, "--data-dir", Path.Combine(_dir, "data"), "--screenshot", file, "--mute", "--no-ads");
        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.True(File.Exists(file), output);
        var png = Png.Read(file);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        Assert.True(png.DistinctColours(0, 0, 1280, 720, 4) > 40, "the screenshot is nearly blank");
        return png;
    }

    [SkippableFact]
    public void Level_shell_draws_the_world_the_briefing_and_the_hud()
    {
        var why = WindowRun.WhyNot();
        Skip.If(why is not null, why);
        var png = Screenshot("Level1");
        // The OK button of the briefing, green, in the middle of the lower half.
        var (r, g, b) = png.At(640, 470);
        Assert.True(g > r + 40 && g > b + 40, $"OK button not drawn: ({r},{g},{b})");
        // Text on the briefing: the title row holds more than its panel colour.
        Assert.True(png.DistinctColours(400, 195, 480, 40, 1) > 8, "briefing title not drawn");
        // Sky above, ground below the horizon at the screen's edge.
        var sky = png.At(640, 120);
        var ground = png.At(1200, 240);
        Assert.True(sky.B > sky.G && sky.B > sky.R, $"no sky: {sky}");
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"no ground: {ground}");
    }

    [SkippableFact]
    public void Main_menu_draws_its_background_and_buttons()
    {
        var why = WindowRun.WhyNot();
        Skip.If(why is not null, why);
        var png = Screenshot("MainMenu");
        // The green Play button in the middle, with its caption.
        var (r, g, b) = png.At(560, 390);
        Assert.True(g > r + 40 && g > b + 40, $"Play button not drawn: ({r},{g},{b})");
        Assert.True(png.DistinctColours(470, 350, 340, 80, 1) > 6, "Play has no caption");
        // The background picture: sky at the top, the road at the bottom.
        var sky = png.At(300, 120);
        Assert.True(sky.B > sky.R + 40, $"no sky behind the menu: {sky}");
        var road = png.At(400, 700);
        Assert.True(road.R < 80 && road.G < 80, $"no road under the menu: {road}");
    }

    [SkippableFact]
    public void Garage_shows_the_vehicle_on_its_stand_and_the_controls()
    {
        var why = WindowRun.WhyNot();
        Skip.If(why is not null, why);
        var png = Screenshot("BusSelection");
        // The first vehicle is yellow, standing in the middle of the showroom.
        int yellow = 0;
        for (int y = 260; y < 400; y += 4)
            for (int x = 460; x < 820; x += 4)
            {
                var (r, g, b) = png.At(x, y);
                if (r > 160 && g > 110 && b < 90) yellow++;
            }
        Assert.True(yellow > 200, $"no vehicle on the stand ({yellow} yellow samples)");
        var (sr, sg, sb) = png.At(1060, 620);
        Assert.True(sg > sr + 40 && sg > sb + 40, $"Select button not drawn: ({sr},{sg},{sb})");
    }

    [SkippableFact]
    public void Side_mirrors_show_the_road_behind_with_the_red_car_s_flank_on_each_inner_edge()
    {
        var why = WindowRun.WhyNot();
        Skip.If(why is not null, why);
        var script = Path.Combine(_dir, "mirrors.txt");
        File.WriteAllLines(script,
        [
            "set-int SelectedMode 1",
            "set-int SelectedBus 5",
            "load Level1",
            "frames 1",
            "click ObjectiveDialogScript.OkButtonClicked",
            "hold Up 2",
            "expect-active SideMirrorLeft true",
            "screenshot mirrors.png",
        ]);
        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(120),
            "--windowed", "1280x720", "--data-dir", Path.Combine(_dir, "data"), "--script", script, "--mute", "--no-ads");
        Assert.True(code == 0, $"exit {code}: {output}");
        var png = Png.Read(Path.Combine(_dir, "mirrors.png"));

        int Red(int x0, int x1)
        {
            int n = 0;
            for (int y = 164; y < 200; y += 2)
                for (int x = x0; x < x1; x += 2)
                {
                    var (r, g, b) = png.At(x, y);
                    if (r > 150 && g < 110 && b < 110) n++;
                }
            return n;
        }
        // In the chase view the panes stand either side of the top centre, 130 by 50 with a frame of 4, their middles
        // 180 from it. A mirror swaps left and right, so each shows the body on the side nearer the car: the left
        // pane at its right edge, the right pane at its left edge.
        const int leftIn = 460 - 61, rightIn = 820 - 61, inner = 122;
        Assert.True(png.DistinctColours(leftIn, 160, inner, 42, 2) > 12, "the left mirror shows no picture");
        Assert.True(png.DistinctColours(rightIn, 160, inner, 42, 2) > 12, "the right mirror shows no picture");
        int leftNear = Red(leftIn + inner - 24, leftIn + inner), leftFar = Red(leftIn, leftIn + 24);
        int rightNear = Red(rightIn, rightIn + 24), rightFar = Red(rightIn + inner - 24, rightIn + inner);
        Assert.True(leftNear > 10 && leftFar < 3, $"left mirror: {leftNear} red samples at the inner edge, {leftFar} at the outer");
        Assert.True(rightNear > 10 && rightFar < 3, $"right mirror: {rightNear} red samples at the inner edge, {rightFar} at the outer");
    }

    [SkippableFact]
    public void Every_shadow_quality_builds_its_shaders_and_only_the_ones_with_shadows_draw_them()
    {
        var why = WindowRun.WhyNot();
        Skip.If(why is not null, why);
        var pictures = new Png[3];
        for (int quality = 0; quality < 3; quality++)
        {
            // The player's choice is saved first, as the settings screen would, and the window opens with it.
            var data = Path.Combine(_dir, "data" + quality);
            var set = Path.Combine(_dir, $"shadows{quality}.txt");
            File.WriteAllLines(set, [$"set-int settings.shadows {quality}", "frames 1"]);
            var (setCode, setOutput) = WindowRun.Run(TimeSpan.FromSeconds(60), "--headless", "--data-dir", data, "--script", set);
            Assert.True(setCode == 0, $"exit {setCode}: {setOutput}");
            var file = Path.Combine(_dir, $"level1-shadows{quality}.png");
            var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(90),
                "--scene", "Level1", "--data-dir", data, "--screenshot", file, "--mute", "--no-ads");
            Assert.True(code == 0, $"exit {code}: {output}");
            Assert.DoesNotContain("did not compile", output);
            Assert.DoesNotContain("drawing unlit", output);
            pictures[quality] = Png.Read(file);
        }

        // Pixels that the shadows darken against the picture without them.
        int Darker(Png with)
        {
            int n = 0;
            for (int y = 0; y < 720; y += 2)
                for (int x = 0; x < 1280; x += 2)
                {
                    var (r0, g0, b0) = pictures[0].At(x, y);
                    var (r, g, b) = with.At(x, y);
                    if (r0 + g0 + b0 - (r + g + b) > 45) n++;
                }
            return n;
        }
        int low = Darker(pictures[1]), high = Darker(pictures[2]);
        Assert.True(low > 2000, $"low shadows darken only {low} sampled pixels");
        Assert.True(high > 2000, $"high shadows darken only {high} sampled pixels");
        // The two filters cast the same shadows and differ at their soft edges only.
        Assert.InRange(high, low * 0.8, low * 1.25);
    }

    [SkippableFact]
    public void No_display_is_a_clear_error_not_a_crash()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "checks the DISPLAY variable of Linux");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(WindowRun.Executable);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(_dir, "data"));
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30000));
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("no display", err);
    }
}
