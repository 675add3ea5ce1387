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
        for (int m = 0; m <= 3; m++)
            if (m != key) g.Prefs.SetInt(PrefKeys.TotalLevels(m), 7);
        if (mode is { } md) g.Prefs.SetInt(PrefKeys.SelectedMode, md);
        if (total is { } t) g.Prefs.SetInt(PrefKeys.TotalLevels(key), t);
        int count = Math.Clamp(total ?? 1, 1, 11);

        g.Enter(SceneNames.LevelSelection);
        var map = g.Single<LevelSelectionScript>();
        Assert.Equal(count - 1, map.selectedLevel);
        Assert.Equal(count, g.Prefs.GetInt(PrefKeys.CurrentLevelOf(key)));
        Assert.Equal(10, map.locks.Length);
        for (int level = 1; level <= 10; level++)
        {
            bool unlocked = level <= open;
            Assert.Equal(!unlocked, g.Active("Lock" + level));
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
        g.Prefs.SetInt(PrefKeys.TotalLevels(3), 10);
        g.Enter(SceneNames.LevelSelection);
        g.Click(Map, nameof(LevelSelectionScript.LevelButtonClicked), position);
        Assert.Equal(SceneNames.BusSelection, g.Scene.name);
        Assert.Equal(position + 1, g.Prefs.GetInt(PrefKeys.CurrentLevelOf(3)));
        Assert.False(g.Prefs.HasKey(PrefKeys.CurrentLevelOf(0)));
    }

    [Fact]
    public void Select_button_only_clicks()
    {
        using var g = new GameFixture();
        g.Enter(SceneNames.LevelSelection);
        var click = g.Scene.FindRequired(SceneSounds.ButtonClick).GetComponent<AudioSource>()!;
        var loading = g.Scene.FindRequired(LoadingIndicator.ObjectName).GetComponent<Image>()!;
        int before = g.Prefs.GetInt("CurrentLevel0");
        g.Click(Map, nameof(LevelSelectionScript.SelectButtonClicked));
        g.Host.Frames(3);
        Assert.Equal(1, click.PlayCount);
        Assert.Equal(SceneNames.LevelSelection, g.Scene.name);
        Assert.Equal(before, g.Prefs.GetInt("CurrentLevel0"));
        Assert.False(loading.enabled);
    }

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
        g.Single<GameplayScript>().ShowGameComplete();
        while (!g.Active("GameCompleteDialog")) g.Host.Frame();
        g.Click(nameof(GameCompleteScript), nameof(GameCompleteScript.NextButtonClicked));
        Assert.Equal(SceneNames.MainMenu, g.Scene.name);
        Assert.Equal(11, g.Prefs.GetInt(PrefKeys.CurrentLevelOf(1)));

        g.Host.Frame();
        g.Click(nameof(MainMenuScriptNew), nameof(MainMenuScriptNew.FreeModeClicked));
        g.Host.Frame();
        Assert.Equal(11, g.Prefs.GetInt(PrefKeys.CurrentLevelOf(1)));
        Assert.All(Enumerable.Range(1, 10), l => Assert.False(g.Active("Lock" + l)));
    }
}
