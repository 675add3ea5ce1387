/*
 * Checks the level map: which levels are open, what its buttons store, how it follows the music
 * setting and how its grid is laid out. Most tests store a mode and its level count, enter the map
 * and read back locks and preferences. The stored count runs from 1 to 11, where 11 means that all
 * ten levels are won, while only ten locks exist. The grid test needs no game at all: it works on
 * the offsets that MenuKit calculates.
 */
using System.Numerics;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Menus;
using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Tests.Game.Menus;

[Collection(GameState.Name)]
public class LevelMapTests
{
    const string Map = nameof(LevelSelectionScript);

    [Theory]
    [InlineData(null, null, 1)]   // fresh install: mode 0, one level open
    [InlineData(1, null, 1)]
    [InlineData(2, 4, 4)]
    [InlineData(3, 10, 10)]
    [InlineData(1, 11, 10)]       // all won
    [InlineData(2, 0, 1)]         // no level count: the first level stays open
    public void Locks_follow_the_unlocked_count_of_the_stored_mode(int? mode, int? total, int open)
    {
        using var g = new GameFixture();
        // Progress of the other modes must not leak in.
        int key = mode ?? 0;
        // The other modes get 7, a count no row expects, so reading the wrong mode's key would
        // open seven levels and fail.
        for (int m = 0; m <= 3; m++)
            if (m != key) g.Prefs.SetInt(PrefKeys.TotalLevels(m), 7);
        // A null leaves the key unset instead of storing 0, so the first row really covers missing
        // preferences.
        if (mode is { } md) g.Prefs.SetInt(PrefKeys.SelectedMode, md);
        if (total is { } t) g.Prefs.SetInt(PrefKeys.TotalLevels(key), t);
        // The expected count is held between 1 and 11: a missing or zero total counts as 1, and 11
        // stays 11 although only ten levels can open.
        int count = Math.Clamp(total ?? 1, 1, 11);

        g.Enter(SceneNames.LevelSelection);
        var map = g.Single<LevelSelectionScript>();
        // selectedLevel counts from 0 and the stored level from 1, so a total of 4 gives 3 here
        // and 4 in the preferences.
        Assert.Equal(count - 1, map.selectedLevel);
        Assert.Equal(count, g.Prefs.GetInt(PrefKeys.CurrentLevelOf(key)));
        Assert.Equal(10, map.locks.Length);
        for (int level = 1; level <= 10; level++)
        {
            bool unlocked = level <= open;
            Assert.Equal(!unlocked, g.Active("Lock" + level));
            // The array must follow level order, because position level - 1 is taken as that
            // level's lock.
            Assert.Same(g.Scene.FindIncludingInactive("Lock" + level), map.locks[level - 1]);
            // A lock over a button keeps the player from pressing it.
            var why = g.Host.WhyNotPressable(g.Host.ButtonBoundTo(Map, nameof(LevelSelectionScript.LevelButtonClicked), level - 1)!);
            if (unlocked) Assert.Null(why);
            else Assert.Contains("covered", why);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Level_button_stores_its_level_for_the_mode_without_looking_at_the_locks(int position)
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.SelectedMode, 3);
        // Ten open levels leave no lock over the last button, so both rows can be pressed.
        // Entering also stores 10 as the current level, which the first button must replace with
        // 1.
        g.Prefs.SetInt(PrefKeys.TotalLevels(3), 10);
        g.Enter(SceneNames.LevelSelection);
        g.Click(Map, nameof(LevelSelectionScript.LevelButtonClicked), position);
        Assert.Equal(SceneNames.BusSelection, g.Scene.name);
        Assert.Equal(position + 1, g.Prefs.GetInt(PrefKeys.CurrentLevelOf(3)));
        // The level belongs to mode 3 alone; nothing may be written under mode 0.
        Assert.False(g.Prefs.HasKey(PrefKeys.CurrentLevelOf(0)));
    }

    [Fact]
    public void Select_button_only_clicks()
    {
        using var g = new GameFixture();
        g.Enter(SceneNames.LevelSelection);
        var click = g.Scene.FindRequired(SceneSounds.ButtonClick).GetComponent<AudioSource>()!;
        var loading = g.Scene.FindRequired(LoadingIndicator.ObjectName).GetComponent<Image>()!;
        // Read after entering, because the map itself stores the current level when it starts.
        int before = g.Prefs.GetInt("CurrentLevel0");
        g.Click(Map, nameof(LevelSelectionScript.SelectButtonClicked));
        g.Host.Frames(3);
        Assert.Equal(1, click.PlayCount);
        Assert.Equal(SceneNames.LevelSelection, g.Scene.name);
        Assert.Equal(before, g.Prefs.GetInt("CurrentLevel0"));
        Assert.False(loading.enabled);
    }

    /// <summary>
    /// A music value of 0 turns the listener on and 1 turns it off only where the last column says
    /// so; for 5, a value the screens do not know, the listener keeps the state it had.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.LevelSelection, 0, true, false)]
    [InlineData(SceneNames.LevelSelection, 1, false, true)]
    [InlineData(SceneNames.LevelSelection, 5, false, false)]
    [InlineData(SceneNames.LevelSelection, 5, true, true)]
    [InlineData(SceneNames.BusSelection, 0, true, false)]
    [InlineData(SceneNames.BusSelection, 1, true, true)]
    [InlineData(SceneNames.BusSelection, 5, true, true)]
    public void Music_setting_switches_the_listener_of_the_map_and_the_garage(string scene, int music, bool startsOn, bool expected)
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.Music, music);
        // The map applies the setting when it starts, so the listener can be set first; the garage applies it on creation.
        g.Host.Load(scene);
        // Only the map rows use startsOn. It is set against the expected result where the setting
        // must act, so a listener that was never touched fails.
        if (scene == SceneNames.LevelSelection) g.Scene.MainCamera!.GetComponent<AudioListener>()!.enabled = startsOn;
        g.Host.Frame();
        Assert.Equal(expected, g.Scene.MainCamera!.GetComponent<AudioListener>()!.enabled);
    }

    [Fact]
    public void Next_after_level_ten_leaves_eleven_until_the_map_stores_the_count_again()
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.SelectedMode, 1);
        g.Prefs.SetInt(PrefKeys.TotalLevels(1), 11);
        g.Prefs.SetInt(PrefKeys.CurrentLevelOf(1), 10);
        g.LoadLevel(10);
        g.ClickOk();
        // The completion dialog does not open within this call, so the loop runs frames until it
        // is up and its Next button can be pressed.
        g.Single<GameplayScript>().ShowGameComplete();
        while (!g.Active("GameCompleteDialog")) g.Host.Frame();
        g.Click(nameof(GameCompleteScript), nameof(GameCompleteScript.NextButtonClicked));
        Assert.Equal(SceneNames.MainMenu, g.Scene.name);
        // Next stores the finished level plus one, 10 + 1 = 11, even though there is no level 11.
        Assert.Equal(11, g.Prefs.GetInt(PrefKeys.CurrentLevelOf(1)));

        g.Host.Frame();
        g.Click(nameof(MainMenuScriptNew), nameof(MainMenuScriptNew.FreeModeClicked));
        g.Host.Frame();
        // The map writes the mode's total, also 11, over the stored level, and all ten locks stay
        // off.
        Assert.Equal(11, g.Prefs.GetInt(PrefKeys.CurrentLevelOf(1)));
        Assert.All(Enumerable.Range(1, 10), l => Assert.False(g.Active("Lock" + l)));
    }

    /// <summary>
    /// The map lays out as many levels as the catalogue holds: ten in the two rows of five they always had, and more
    /// in rows of up to six, or three rows, every button whole on the screen between the mode line and the line of the
    /// SELECT button, clear of the other buttons and of BACK.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 2)]
    [InlineData(11, 6, 2)]
    [InlineData(12, 6, 2)]
    [InlineData(13, 5, 3)]
    [InlineData(18, 6, 3)]
    public void The_level_map_fits_every_level_of_a_larger_catalogue(int count, int columns, int rows)
    {
        // Up to twelve levels go in two rows and more in three, with columns rounded up: 11 / 2
        // gives 6, and 13 / 3 gives 5.
        Assert.Equal((columns, rows), MenuKit.GridShape(count));
        var half = MenuKit.GridCellSize / 2f;
        // Offsets from the middle of the 1280 x 720 canvas; the mode line ends 140 from the top.
        var cells = Enumerable.Range(0, count).Select(i => (Min: MenuKit.GridOffset(i, count) - half, Max: MenuKit.GridOffset(i, count) + half)).ToList();
        (Vector2 Min, Vector2 Max) back = (new(24f - 640f, 24f - 360f), new(194f - 640f, 94f - 360f));
        (Vector2 Min, Vector2 Max) select = (new(1036f - 640f, 620f - 360f), new(1256f - 640f, 696f - 360f));
        // The comparisons are strict, so rectangles that only share an edge do not count as
        // overlapping.
        static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
            a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
        for (int i = 0; i < count; i++)
        {
            var (min, max) = cells[i];
            // Y grows downwards from the middle of the canvas. The allowed band therefore runs
            // from 140 - 360 = -220 to the top of SELECT at 620 - 360 = 260.
            Assert.True(min.X >= -640f && max.X <= 640f && min.Y >= 140f - 360f && max.Y <= select.Min.Y, $"level {i + 1} of {count} runs off the map: {min} to {max}");
            Assert.False(Overlap(cells[i], back), $"level {i + 1} of {count} lies under BACK");
            // Starting at i + 1 compares each pair once and never a cell with itself.
            for (int j = i + 1; j < count; j++) Assert.False(Overlap(cells[i], cells[j]), $"levels {i + 1} and {j + 1} of {count} overlap");
        }
        if (count == 10)
        {
            // With ten levels, level 1 sits top left and level 10 bottom right, mirrored about the
            // middle of the canvas.
            Assert.Equal(new Vector2(-440f, -95f), MenuKit.GridOffset(0, count));
            Assert.Equal(new Vector2(440f, 95f), MenuKit.GridOffset(9, count));
        }
    }
}
