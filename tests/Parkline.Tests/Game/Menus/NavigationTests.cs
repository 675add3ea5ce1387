/*
 * Drives the front-end screens through a running game fixture and checks which scene each button
 * leads to and what is stored on the way. Two routes are walked from the main menu into a level:
 * one by the level map and the garage, the other by the level picker and the environment screen,
 * with AtThePicker setting up the second. Further tests pin single moves, adverts, click sounds,
 * stored modes and the time scale. Preferences are stored before the scene that depends on them is
 * entered, and a newly opened screen is given a frame before its texts are read or its buttons
 * clicked.
 */
using Parkline.Game.Menus;
using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Tests.Game.Menus;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because
/// GameConstants.enviormentNo is reached through its type and so is shared by fixtures in the same
/// process.
/// </summary>
[Collection(GameState.Name)]
public class NavigationTests
{
    static AudioSource Click(GameFixture g) => g.Scene.FindRequired(SceneSounds.ButtonClick).GetComponent<AudioSource>()!;
    /// <summary>
    /// Searches the scene that is current at the time of the call, so take the image before a click
    /// that changes scene; the reference still shows afterwards whether the old screen switched it
    /// on.
    /// </summary>
    static Image LoadingImage(GameFixture g) => g.Scene.FindRequired(LoadingIndicator.ObjectName).GetComponent<Image>()!;

    [Fact]
    public void Main_road_from_play_to_level_three_in_a_bought_vehicle()
    {
        using var g = new GameFixture();
        // Fresh mode: Play leaves no mode stored, so the map and garage use mode 0.
        g.Prefs.SetInt("totalLevels0", 3);
        g.Prefs.SetInt(PrefKeys.UserCash, 2000);
        g.Enter(SceneNames.MainMenu);

        g.Click(nameof(MainMenuScriptNew), nameof(MainMenuScriptNew.PlayButtonClicked));
        Assert.Equal(SceneNames.LevelSelection, g.Scene.name);
        g.Host.Frame();
        // No level has been clicked yet: opening the map has already made the highest open level,
        // 3, the current one.
        Assert.Equal(3, g.Prefs.GetInt("CurrentLevel0"));
        Assert.False(g.Active("Lock3"));
        Assert.True(g.Active("Lock4"));

        var loading = LoadingImage(g);
        // The argument counts from zero, so 2 asks for level 3.
        g.Click(nameof(LevelSelectionScript), nameof(LevelSelectionScript.LevelButtonClicked), 2);
        Assert.True(loading.enabled);
        Assert.Equal(SceneNames.BusSelection, g.Scene.name);
        Assert.Equal(3, g.Prefs.GetInt("CurrentLevel0"));
        g.Host.Frame();
        Assert.Equal(" 2000", g.Text("CashText"));

        // One step right from the first vehicle. The garage models start at Bus5, so Bus6 is
        // vehicle 2, the number used for its status and selection keys below.
        g.Click(nameof(BusSelectionScriptNew), nameof(BusSelectionScriptNew.RightButtonClicked));
        Assert.True(g.Active("Bus6"));
        Assert.Equal("1500XP", g.Text("BusPriceText"));
        // Buying takes two steps: this click only has to raise the dialog, and the price is
        // checked as paid after Yes, 2000 - 1500 = 500.
        g.Click(nameof(BusSelectionScriptNew), nameof(BusSelectionScriptNew.BuyButtonClicked));
        Assert.True(g.Active("BuyDialog"));
        g.Click(nameof(BusSelectionScriptNew), nameof(BusSelectionScriptNew.YesButtonClickedBuyDialog));
        Assert.Equal(500, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.BusStatus(2)));
        Assert.Equal("500", g.Text("CashText"));

        // The garage has a loading image of its own; the one held so far belongs to the level map.
        loading = LoadingImage(g);
        g.Click(nameof(BusSelectionScriptNew), nameof(BusSelectionScriptNew.SelectButtonClicked));
        Assert.True(loading.enabled);
        // Unlike the moves between menus above, the level is not expected straight after the
        // click, so frames run until it arrives.
        g.FramesUntilScene("Level3");
        Assert.Equal(2, g.Prefs.GetInt(PrefKeys.SelectedBus));
        Assert.True(g.Host.Log.Contains(BusSelectionScriptNew.LoadLog));
        Assert.Equal(1f, g.Time.timeScale);
    }

    /// <summary>
    /// The second name differs from MainMenu only in its letter case, so the lookup has to be
    /// case-sensitive for the warning to appear.
    /// </summary>
    [Theory]
    [InlineData("Level99")]
    [InlineData("mainmenu")]
    public void In_the_game_a_scene_it_does_not_hold_leads_to_the_main_menu(string asked)
    {
        using var g = new GameFixture();
        // Starts away from the main menu, so that ending there proves a scene change.
        g.Enter(SceneNames.ModeSelection);
        g.Host.Engine.Scenes.LoadScene(asked);
        g.Host.Frame();
        Assert.Equal(SceneNames.MainMenu, g.Scene.name);
        Assert.True(g.Host.Log.Contains($"warning: Scene {asked} is not in the build; loading MainMenu instead"));
    }

    /// <summary>Main menu → EXPLORE → the picker, with <paramref name="unlocked"/> levels open in the stored mode.</summary>
    static GameFixture AtThePicker(int? mode, int? unlocked)
    {
        // Ownership passes to the caller, which has to dispose the fixture. A null mode or
        // unlocked count leaves its key unset, and the per-mode keys then use mode 0.
        var g = new GameFixture();
        if (mode is { } m) g.Prefs.SetInt(PrefKeys.SelectedMode, m);
        if (unlocked is { } u) g.Prefs.SetInt(PrefKeys.TotalLevels(mode ?? 0), u);
        // Left by an earlier visit to the level map: the side road must not fall back to it.
        g.Prefs.SetInt(PrefKeys.CurrentLevelOf(mode ?? 0), 1);
        g.Enter(SceneNames.MainMenu);
        g.Click(nameof(MenuSceneLink), nameof(MenuSceneLink.OpenSceneClicked));
        g.FramesUntilScene(SceneNames.LevelPicker);
        g.Host.Frame();
        return g;
    }

    /// <summary>
    /// Positions count from zero, so position 4 plays Level5. The first row stores neither mode nor
    /// count and still has level 1 open; the third picks level 6 with 7 open, so the pick must win
    /// over the highest open level.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0, "Level1")]
    [InlineData(1, 5, 4, "Level5")]
    [InlineData(2, 7, 5, "Level6")]
    [InlineData(3, 11, 9, "Level10")]
    public void Side_road_plays_the_level_picked_on_it(int? mode, int? unlocked, int position, string level)
    {
        using var g = AtThePicker(mode, unlocked);
        var loading = LoadingImage(g);
        g.Click(nameof(LevelSelectionScriptScroll), nameof(LevelSelectionScriptScroll.LevelButtonClicked), position);
        Assert.True(loading.enabled);
        Assert.Equal(SceneNames.EnvironmentSelection, g.Scene.name);
        // The pick is first kept under a key without a mode. The mode's own key was seeded with 1
        // and is checked at the end, once the level has loaded.
        Assert.Equal(position + 1, g.Prefs.GetInt(PrefKeys.CurrentLevel));

        g.Host.Frame();
        // The environment number is stored as passed, without the offset of one that level
        // positions have.
        g.Click(nameof(EnvironmentHandler), nameof(EnvironmentHandler.EnvironmentButtonClicked), 2);
        Assert.Equal(2, GameConstants.enviormentNo);
        Assert.Equal(SceneNames.BusSelection, g.Scene.name);

        g.Host.Frame();
        g.Click(nameof(BusSelectionScriptNew), nameof(BusSelectionScriptNew.SelectButtonClicked));
        g.FramesUntilScene(level);
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.SelectedBus));
        // A win then counts for the level played, as on the main road.
        Assert.Equal(position + 1, g.Prefs.GetInt(PrefKeys.CurrentLevelOf(mode ?? 0)));
    }

    /// <summary>
    /// Each row asks for the first locked level, one past the open count: with 3 open it tries 4,
    /// and with nothing stored it tries 2.
    /// </summary>
    [Theory]
    [InlineData(null, null, 2)]
    [InlineData(1, 3, 4)]
    [InlineData(3, 9, 10)]
    public void Side_road_refuses_a_level_locked_in_the_stored_mode(int? mode, int? unlocked, int level)
    {
        using var g = AtThePicker(mode, unlocked);
        int open = unlocked ?? 1;
        // Index i stands for level i + 1. With 3 open, Lock1 to Lock3 must be off and Lock4 to
        // Lock10 on.
        for (int i = 0; i < 10; i++) Assert.Equal(i >= open, g.Active("Lock" + (i + 1)));

        var button = g.Host.ButtonNamed("Level" + level + "Button")!;
        // The lock has to lie over the button, so a player's press cannot reach it; the direct
        // call below tests the handler's own check.
        Assert.Contains("covered", g.Host.WhyNotPressable(button));
        // Even reached past its lock, the handler picks nothing.
        g.Single<LevelSelectionScriptScroll>().LevelButtonClicked(level - 1);
        // Gives a scene change time to show itself, had the handler started one.
        g.Host.Frames(2);
        Assert.Equal(SceneNames.LevelPicker, g.Scene.name);
        // Asks for the key itself, because a refused pick must write nothing at all, not merely a
        // harmless number.
        Assert.False(g.Prefs.HasKey(PrefKeys.CurrentLevel));
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.CurrentLevelOf(mode ?? 0)));
        Assert.False(LoadingImage(g).enabled);
    }

    /// <summary>
    /// A null argument calls a handler that takes none. Adverts are expected only when leaving the
    /// level map or the garage, and the environment screen is the one whose buttons make no click
    /// sound. A new move needs a row here to be covered.
    /// </summary>
    public static TheoryData<string, string, string, int?, string, int, int> Moves => new()
    {
        // from, class, method, argument, to, interstitials, clicks
        { SceneNames.MainMenu, nameof(MainMenuScriptNew), nameof(MainMenuScriptNew.PlayButtonClicked), null, SceneNames.LevelSelection, 0, 1 },
        { SceneNames.MainMenu, nameof(MainMenuScriptNew), nameof(MainMenuScriptNew.FreeModeClicked), null, SceneNames.LevelSelection, 0, 1 },
        { SceneNames.MainMenu, nameof(MainMenuScriptNew), nameof(MainMenuScriptNew.ArcadeModeClicked), null, SceneNames.LevelSelection, 0, 1 },
        { SceneNames.MainMenu, nameof(MenuSceneLink), nameof(MenuSceneLink.OpenSceneClicked), null, SceneNames.LevelPicker, 0, 1 },
        { SceneNames.ModeSelection, nameof(ModeSelectionScript), nameof(ModeSelectionScript.TimeTrialModeClicked), null, SceneNames.LevelSelection, 0, 1 },
        { SceneNames.ModeSelection, nameof(ModeSelectionScript), nameof(ModeSelectionScript.backbuttonclicked), null, SceneNames.MainMenu, 0, 1 },
        { SceneNames.LevelSelection, nameof(LevelSelectionScript), nameof(LevelSelectionScript.LevelButtonClicked), 0, SceneNames.BusSelection, 1, 1 },
        { SceneNames.LevelSelection, nameof(LevelSelectionScript), nameof(LevelSelectionScript.BackButtonClicked), null, SceneNames.MainMenu, 1, 1 },
        { SceneNames.BusSelection, nameof(BusSelectionScriptNew), nameof(BusSelectionScriptNew.SelectButtonClicked), null, "Level1", 1, 1 },
        { SceneNames.BusSelection, nameof(BusSelectionScriptNew), nameof(BusSelectionScriptNew.BackButtonClicked), null, SceneNames.LevelSelection, 1, 1 },
        { SceneNames.LevelPicker, nameof(LevelSelectionScriptScroll), nameof(LevelSelectionScriptScroll.LevelButtonClicked), 0, SceneNames.EnvironmentSelection, 0, 1 },
        { SceneNames.LevelPicker, nameof(LevelSelectionScriptScroll), nameof(LevelSelectionScriptScroll.BackButtonClicked), null, SceneNames.MainMenu, 0, 1 },
        { SceneNames.EnvironmentSelection, nameof(EnvironmentHandler), nameof(EnvironmentHandler.EnvironmentButtonClicked), 3, SceneNames.BusSelection, 0, 0 },
        { SceneNames.EnvironmentSelection, nameof(EnvironmentHandler), nameof(EnvironmentHandler.BackButtonClicked), null, SceneNames.MainMenu, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Each_move_shows_its_interstitials_and_clicks(string from, string cls, string method, int? arg, string to, int interstitials, int clicks)
    {
        using var g = new GameFixture();
        // The garage rows start there directly, without a level having been picked; this is what
        // makes Select lead to Level1.
        g.Prefs.SetInt("CurrentLevel0", 1);
        // Without a ready advert the counts would stay at zero, as the next test shows.
        g.Ads.Ready = true;
        g.Enter(from);
        var click = Click(g);
        // The source belongs to the scene being left, so it is held across the move and only the
        // difference in its count is compared.
        int before = click.PlayCount;

        g.Click(cls, method, arg);
        g.FramesUntilScene(to);
        Assert.Equal(interstitials, g.Ads.InterstitialsShown);
        Assert.Equal(clicks, click.PlayCount - before);
    }

    /// <summary>
    /// Walks the four moves that show an advert in the table above, this time without setting
    /// Ads.Ready, so a move that waited for its advert would stall here.
    /// </summary>
    [Fact]
    public void Without_a_ready_interstitial_every_advert_point_is_skipped_and_the_moves_go_on()
    {
        using var g = new GameFixture();
        g.Prefs.SetInt("CurrentLevel0", 2);
        g.Enter(SceneNames.BusSelection);
        g.Click(nameof(BusSelectionScriptNew), nameof(BusSelectionScriptNew.SelectButtonClicked));
        g.FramesUntilScene("Level2");
        // Jumps from the level back to the map, to reach the remaining three advert points in one
        // run.
        g.Enter(SceneNames.LevelSelection);
        g.Click(nameof(LevelSelectionScript), nameof(LevelSelectionScript.LevelButtonClicked), 0);
        Assert.Equal(SceneNames.BusSelection, g.Scene.name);
        g.Host.Frame();
        g.Click(nameof(BusSelectionScriptNew), nameof(BusSelectionScriptNew.BackButtonClicked));
        Assert.Equal(SceneNames.LevelSelection, g.Scene.name);
        g.Host.Frame();
        g.Click(nameof(LevelSelectionScript), nameof(LevelSelectionScript.BackButtonClicked));
        Assert.Equal(SceneNames.MainMenu, g.Scene.name);
        Assert.Equal(0, g.Ads.InterstitialsShown);
    }

    [Theory]
    [InlineData(nameof(MainMenuScriptNew.FreeModeClicked), 1)]
    [InlineData(nameof(MainMenuScriptNew.TimeTrialModeClicked), 2)]
    [InlineData(nameof(MainMenuScriptNew.ArcadeModeClicked), 3)]
    public void Mode_buttons_of_both_screens_store_the_mode(string method, int mode)
    {
        // The method names come from MainMenuScriptNew but are also used on ModeSelectionScript,
        // so both classes must keep the same names for these handlers.
        foreach (var (scene, cls) in new[] { (SceneNames.MainMenu, nameof(MainMenuScriptNew)), (SceneNames.ModeSelection, nameof(ModeSelectionScript)) })
        {
            // A new fixture for each screen keeps the mode stored by the first from satisfying the
            // check on the second.
            using var g = new GameFixture();
            g.Enter(scene);
            g.Click(cls, method);
            Assert.Equal(SceneNames.LevelSelection, g.Scene.name);
            Assert.Equal(mode, g.Prefs.GetInt(PrefKeys.SelectedMode));
        }
    }

    [Theory]
    [InlineData(SceneNames.MainMenu, 1f)]
    [InlineData(SceneNames.LevelSelection, 1f)]
    [InlineData(SceneNames.LevelPicker, 1f)]
    [InlineData(SceneNames.BusSelection, 1f)]
    [InlineData(SceneNames.ModeSelection, 0f)]
    [InlineData(SceneNames.EnvironmentSelection, 0f)]
    public void Screens_that_own_the_time_scale_set_it_back_to_one_and_the_others_leave_it(string scene, float expected)
    {
        using var g = new GameFixture();
        // Zero is set before entering, as if a paused level had been left; a screen that does not
        // touch the scale is recognised by the zero that remains.
        g.Time.timeScale = 0f;
        g.Enter(scene);
        Assert.Equal(expected, g.Time.timeScale);
    }

    [Fact]
    public void Every_scene_of_the_front_end_is_in_the_build_with_the_main_menu_first()
    {
        using var g = new GameFixture();
        var scenes = g.Host.Engine.Scenes;
        Assert.Equal(SceneNames.MainMenu, scenes.NameAt(0));
        // An index above zero demands both that the scene is present and that it does not take the
        // main menu's first place. The name is passed as the failure message.
        foreach (var name in new[] { SceneNames.ModeSelection, SceneNames.LevelSelection, SceneNames.LevelPicker, SceneNames.EnvironmentSelection, SceneNames.BusSelection, "Level1", "Level10" })
            Assert.True(scenes.IndexOf(name) > 0, name);
    }
}
