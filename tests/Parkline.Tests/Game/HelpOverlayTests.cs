/*
 * Drives a whole game through GameFixture and checks the controls help from outside: which rows it
 * lists, how they are laid out, and what happens to the game beneath. Most tests enter a scene,
 * tap the toggle key through Key, then read Engine.Help, where Row finds a line by its label and
 * KeysOf splits its keys. The layout test passes those lines on to HelpOverlay.Arrange with a
 * made-up text measure, so it needs no real font. The last two tests watch the time scale and the
 * pause state while the help opens and closes.
 */
using System.Numerics;
using Parkline.Game.Content.Scenes;
using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Tests.Game;

/// <summary>F1: the controls of the scene being played, laid out whole, over a game that waits.</summary>
[Collection(GameState.Name)]
public class HelpOverlayTests
{
    /// <summary>
    /// Runs one frame with the key down and one with it up. The second frame lets the release
    /// register, so calling this twice in a row counts as two separate taps.
    /// </summary>
    static void Key(GameFixture g, string key)
    {
        g.Host.Engine.Input.PressKey(key);
        g.Host.Frame();
        g.Host.Engine.Input.ReleaseKey(key);
        g.Host.Frame();
    }

    /// <summary>
    /// Matches the label exactly and takes the first hit. The pattern on What rejects a missing
    /// result whether FirstOrDefault yields null or an empty value, and the exception then prints
    /// the rows that do exist.
    /// </summary>
    static HelpLine Row(HelpOverlay help, string what) =>
        help.Lines.FirstOrDefault(l => l.What == what) is { What: not null } row ? row : throw new Xunit.Sdk.XunitException($"no row \"{what}\" in:\n{string.Join("\n", help.Lines)}");

    /// <summary>
    /// "R / Pad.Y / Return" becomes three entries; a row with a single key comes back as an array
    /// of one.
    /// </summary>
    static string[] KeysOf(HelpLine row) => row.Keys.Split(" / ");

    public static TheoryData<string> Scenes()
    {
        var d = new TheoryData<string>();
        for (int i = 1; i <= 10; i++) d.Add("Level" + i);
        d.Add(TestTrackScene.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_key_of_the_scene_is_listed_whether_its_button_shows_now_or_later(string scene)
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.SelectedMode, 3);
        g.Enter(scene);
        g.ClickOk();
        Key(g, HelpOverlay.ToggleKey);
        var help = g.Host.Engine.Help;
        Assert.True(help.IsOpen);

        foreach (var o in g.Scene.Objects)
        {
            // Passes over objects that have no shortcut, and shortcuts whose description is null
            // or empty, since those have no label to look up.
            if (o.GetComponent<KeyShortcut>() is not { description.Length: > 0 } k) continue;
            var listed = KeysOf(Row(help, k.description));
            foreach (var key in k.keys) Assert.Contains(key, listed);
        }
        // Shortcuts with the same description must be merged into one row. Row returns only the
        // first match, so a repeated label would leave the keys of the second row unseen.
        Assert.Equal(help.Lines.Count, help.Lines.Select(l => l.What).Distinct().Count());
    }

    [Fact]
    public void Level_one_lists_its_steering_keys_in_either_control_scheme()
    {
        // A new fixture for each scheme keeps the first pass's preferences and scene out of the
        // second.
        foreach (int scheme in new[] { 1, 2 })
        {
            using var g = new GameFixture();
            g.Prefs.SetInt(PrefKeys.Controls, scheme);
            g.PlayLevel(1, 1);
            Key(g, HelpOverlay.ToggleKey);
            var help = g.Host.Engine.Help;
            Assert.Contains("Left", KeysOf(Row(help, "Steer left")));
            Assert.Contains("A", KeysOf(Row(help, "Steer left")));
            Assert.Contains("Right", KeysOf(Row(help, "Steer right")));
            Assert.Contains("D", KeysOf(Row(help, "Steer right")));
            // The reset button's R and the vehicle's own reset key share a row.
            Assert.Equal(["R", "Pad.Y", "Return"], KeysOf(Row(help, "Reset the vehicle")));
        }
    }

    [Fact]
    public void The_test_track_lists_reset_slow_motion_and_the_boat_keys()
    {
        using var g = new GameFixture();
        g.Enter(TestTrackScene.Name);
        Key(g, HelpOverlay.ToggleKey);
        // Pools the keys of all rows, so this checks that a key is listed somewhere, not under
        // which label. F1, the help's own key, has to be among them.
        var all = g.Host.Engine.Help.Lines.SelectMany(KeysOf).ToHashSet();
        foreach (var key in new[] { "R", "I", "K", "J", "L", "M", "N", "C", "F", "F1" }) Assert.Contains(key, all);
    }

    [Fact]
    public void On_foot_levels_list_getting_out_walking_and_stopping_a_car()
    {
        using var g = new GameFixture();
        g.Enter("Level10");
        Key(g, HelpOverlay.ToggleKey);
        var help = g.Host.Engine.Help;
        Assert.Contains("E", KeysOf(Row(help, "Get out of the vehicle")));
        Assert.Contains("Q", KeysOf(Row(help, "Stop this car")));
        Assert.Contains("W", KeysOf(Row(help, "Walk the driver on foot")));
    }

    // Text widths of a wide font: 0.62 of the size a character.
    static float Wide(string text, float size) => text.Length * size * 0.62f;

    /// <summary>
    /// Checks three things: texts stay in the box, stay below the title, and do not overlap. With a
    /// single copy the text must also keep a minimum size that scales with the tighter screen side:
    /// 18 at 1280x720, 9 at 640x360, 27 at 1920x1080. Doubled rows are free to shrink below that.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1)]
    [InlineData(640, 360, 1)]
    [InlineData(1920, 1080, 1)]
    // Twice as many rows, as a busier scene would have: more columns or smaller text, still apart.
    [InlineData(1280, 720, 2)]
    [InlineData(640, 360, 2)]
    public void Every_row_is_laid_out_inside_the_panel_and_no_text_runs_into_another(int w, int h, int copies)
    {
        using var g = new GameFixture();
        g.Enter(TestTrackScene.Name);
        Key(g, HelpOverlay.ToggleKey);
        var lines = new List<HelpLine>();
        // The first copy adds no dots and the second adds one, so the doubled rows still carry
        // distinct labels.
        for (int c = 0; c < copies; c++) lines.AddRange(g.Host.Engine.Help.Lines.Select(l => new HelpLine(l.Keys, l.What + new string('.', c))));

        var layout = HelpOverlay.Arrange(lines, new Vector2(w, h), Wide);
        Assert.Equal(lines.Count, layout.Rows.Length);
        var texts = new List<Rect>();
        for (int i = 0; i < lines.Count; i++)
        {
            var row = layout.Rows[i];
            // Row i adds its keys at index 2i and its label at 2i + 1, so "text 5" in a failure
            // message is the label of row 2.
            texts.Add(new Rect(row.KeysAt.X, row.KeysAt.Y, Wide(lines[i].Keys, layout.TextSize), layout.TextSize));
            texts.Add(new Rect(row.WhatAt.X, row.WhatAt.Y, Wide(lines[i].What, layout.TextSize), layout.TextSize));
        }
        foreach (var t in texts)
        {
            Assert.True(t.X >= layout.Box.X && t.XMax <= layout.Box.XMax && t.Y >= layout.Box.Y && t.YMax <= layout.Box.YMax, $"{t} leaves {layout.Box}");
            Assert.True(t.Y >= layout.TitleAt.Y + layout.TitleSize, $"{t} reaches into the title");
        }
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                var (a, b) = (texts[i], texts[j]);
                // Being clear of each other on one axis is enough, and edges that just touch count
                // as apart.
                bool apart = a.XMax <= b.X || b.XMax <= a.X || a.YMax <= b.Y || b.YMax <= a.Y;
                Assert.True(apart, $"text {i} {a} runs into text {j} {b}");
            }
        // The scene's own rows are read at the full size.
        if (copies == 1) Assert.True(layout.TextSize >= 18f * MathF.Min(w / 1280f, h / 720f), $"text shrank to {layout.TextSize}");
    }

    [Fact]
    public void The_game_waits_under_the_help_and_runs_on_when_it_closes()
    {
        using var g = new GameFixture();
        g.PlayLevel(1, 1);
        var input = g.Host.Engine.Input;
        // Up stays held while the help opens, so the bus has a reason to move if the game were
        // still running underneath.
        input.PressKey("Up");
        g.Host.Seconds(1f);
        Key(g, HelpOverlay.ToggleKey);
        Assert.True(g.Host.Engine.Help.IsOpen);
        Assert.Equal(0f, g.Time.timeScale);
        // Position and clock are read after Key's two frames, so whatever moved before the help
        // took hold is not counted.
        var at = g.VehicleAt;
        float clock = g.Time.time;
        g.Host.Seconds(2f);
        Assert.Equal(clock, g.Time.time);
        Assert.True(Vector3.Distance(at, g.VehicleAt) < 0.01f, $"the bus moved from {at} to {g.VehicleAt}");

        // Neither a press nor the pause keys reach the game under the help; Escape only closes it.
        Assert.Contains("controls help", g.Host.WhyNotPressable(g.Host.ButtonNamed("PauseButton")!));
        // Escape must be used up by closing the help: the pause dialog stays hidden and time runs
        // at full speed again.
        Key(g, "Escape");
        Assert.False(g.Host.Engine.Help.IsOpen);
        Assert.False(g.Active("PauseDialog"));
        Assert.Equal(1f, g.Time.timeScale);
        input.ReleaseKey("Up");

        Key(g, HelpOverlay.ToggleKey);
        Key(g, HelpOverlay.ToggleKey);
        Assert.False(g.Host.Engine.Help.IsOpen);
        Assert.Equal(1f, g.Time.timeScale);
        g.Host.Seconds(0.5f);
        // The clock was read while frozen, so half a second of play has to push it on by more than
        // 0.4.
        Assert.True(g.Time.time > clock + 0.4f);
    }

    /// <summary>
    /// The help has to give back the time scale it found. A close that simply wrote 1 would pass
    /// the previous test but fail here, where the scale was already 0.
    /// </summary>
    [Fact]
    public void Closing_the_help_leaves_a_game_the_player_paused_paused()
    {
        using var g = new GameFixture();
        g.PlayLevel(1, 1);
        g.ClickNamed("PauseButton");
        Assert.True(g.Active("PauseDialog"));
        Assert.Equal(0f, g.Time.timeScale);

        Key(g, HelpOverlay.ToggleKey);
        Assert.True(g.Host.Engine.Help.IsOpen);
        Key(g, HelpOverlay.ToggleKey);
        Assert.False(g.Host.Engine.Help.IsOpen);
        Assert.Equal(0f, g.Time.timeScale);
        Assert.True(g.Active("PauseDialog"));
        Assert.True(PauseMenuScript.isGamePaused);

        // Resuming afterwards brings the scale to 1, which shows that the help left no hold of its
        // own on time.
        g.Click(nameof(PauseMenuScript), nameof(PauseMenuScript.ResumeButtonClicked));
        Assert.Equal(1f, g.Time.timeScale);
    }
}
