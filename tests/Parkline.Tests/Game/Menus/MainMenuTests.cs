/*
 * Drives the main menu through a headless game: its start, the rate prompt, settings, back key,
 * quitting, store links and the changing background. Each entry to the menu has lasting effects,
 * as it advances the rate counter and turns the music setting back on, so the number and order of
 * Enter calls matter in these tests. Store pages and quitting are checked through what the game
 * asked of the system and the engine. Click counts tell the handlers that make a sound from the
 * silent ones. The helpers look objects up in the current scene, so their results belong to that
 * scene only.
 */
using Parkline.Game.Menus;
using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Tests.Game.Menus;

[Collection(GameState.Name)]
public class MainMenuTests
{
    const string Menu = nameof(MainMenuScriptNew);

    static AudioSource Click(GameFixture g) => g.Scene.FindRequired(SceneSounds.ButtonClick).GetComponent<AudioSource>()!;
    static AudioListener Listener(GameFixture g) => g.Scene.MainCamera!.GetComponent<AudioListener>()!;
    /// <summary>
    /// The cast gives access to OpenedUris, the list of addresses the game asked the system to
    /// open.
    /// </summary>
    static HeadlessSystemServices System(GameFixture g) => (HeadlessSystemServices)g.Host.Engine.System;

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so the menu sees one press and a
    /// second call counts as a new one.
    /// </summary>
    static void PressBack(GameFixture g)
    {
        g.Host.Engine.Input.PressKey(MainMenuScriptNew.EscapeKey);
        g.Host.Frame();
        g.Host.Engine.Input.ReleaseKey(MainMenuScriptNew.EscapeKey);
        g.Host.Frame();
    }

    [Fact]
    public void Start_sets_up_adverts_shows_only_the_main_buttons_and_counts_the_entry()
    {
        using var g = new GameFixture();
        // Time is stopped beforehand to prove that the menu starts it again, as it must when the
        // player arrives from a paused level.
        g.Time.timeScale = 0f;
        g.Enter(SceneNames.MainMenu);
        Assert.Equal(1f, g.Time.timeScale);
        Assert.Equal((1, 1), (g.Ads.Initialized, g.Ads.BannersShown));
        Assert.True(g.Active("MainMenuButtons"));
        Assert.False(g.Active("RateUsDialog"));
        Assert.False(g.Active("ExitDialog"));
        Assert.False(g.Active("SettingDialog"));
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.Music));
        // The first entry leaves the counter at 2. A stored 3 makes the prompt appear on the next
        // entry, which gives the rhythm of every third visit.
        Assert.Equal(2, g.Prefs.GetInt(PrefKeys.ShowRateDialog));
        Assert.Equal(0, Click(g).PlayCount);
    }

    [Fact]
    public void Rate_prompt_comes_on_every_third_entry_and_later_only_closes_it()
    {
        using var g = new GameFixture();
        var shownAt = new List<int>();
        // Seven entries cover two full rounds and one more: the prompt at 3, again at 6, and not
        // at 7.
        for (int entry = 1; entry <= 7; entry++)
        {
            g.Enter(SceneNames.MainMenu);
            if (!g.Active("RateUsDialog")) continue;
            shownAt.Add(entry);
            Assert.False(g.Active("MainMenuButtons"));
            Assert.Contains("hidden", g.Host.WhyNotPressable(g.Host.ButtonNamed("PlayButton")!));
            g.Click(Menu, nameof(MainMenuScriptNew.LaterButtonClicked));
            Assert.False(g.Active("RateUsDialog"));
            Assert.True(g.Active("MainMenuButtons"));
        }
        Assert.Equal([3, 6], shownAt);
        // Later only puts the question off. Marking the game as rated here would stop the prompt
        // at entry 6.
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.AlreadyRated));
        Assert.Empty(System(g).OpenedUris);
    }

    [Fact]
    public void Rate_button_opens_the_store_page_and_the_prompt_never_returns()
    {
        using var g = new GameFixture();
        // Storing 3 brings the prompt up on the first entry without going through two others.
        g.Prefs.SetInt(PrefKeys.ShowRateDialog, 3);
        g.Enter(SceneNames.MainMenu);
        Assert.True(g.Active("RateUsDialog"));
        var click = Click(g);
        g.Click(Menu, nameof(MainMenuScriptNew.LikeButtonClicked));
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.AlreadyRated));
        Assert.Equal(1, click.PlayCount);
        Assert.True(g.Active("MainMenuButtons"));
        Assert.Equal(["market://details?id=com.parkline.game"], System(g).OpenedUris);
        Assert.Equal(SceneNames.MainMenu, g.Scene.name);

        // Six further entries cover two more rounds, so a prompt that was merely delayed would
        // show up.
        for (int entry = 4; entry <= 9; entry++)
        {
            g.Enter(SceneNames.MainMenu);
            Assert.False(g.Active("RateUsDialog"));
        }
    }

    [Fact]
    public void Returning_home_from_a_level_counts_as_an_entry()
    {
        using var g = new GameFixture();
        // With 2 stored this entry shows no prompt but moves the counter to 3, so the return from
        // the level is the entry that must show it.
        g.Prefs.SetInt(PrefKeys.ShowRateDialog, 2);
        g.Enter(SceneNames.MainMenu);
        Assert.False(g.Active("RateUsDialog"));
        g.LoadLevel(1);
        g.ClickOk();
        g.Click(nameof(PauseMenuScript), nameof(PauseMenuScript.PauseButtonClicked));
        g.Click(nameof(PauseMenuScript), nameof(PauseMenuScript.HomeButtonClicked));
        Assert.Equal(SceneNames.MainMenu, g.Scene.name);
        g.Host.Frame();
        Assert.True(g.Active("RateUsDialog"));
        // The way home leads through the pause menu, so this checks that time is running again in
        // the main menu.
        Assert.Equal(1f, g.Time.timeScale);
    }

    [Fact]
    public void Music_switch_writes_the_setting_applies_it_at_once_and_rules_the_next_screens()
    {
        using var g = new GameFixture();
        g.Enter(SceneNames.MainMenu);
        g.Click(Menu, nameof(MainMenuScriptNew.ShowSettingDialog));
        Assert.True(g.Active("SettingDialog"));
        Assert.False(g.Active("MainMenuButtons"));
        Assert.True(g.Active("MusicOn"));
        Assert.False(g.Active("MusicOff"));

        // Each switch is named for the state it shows, not for what pressing it does:
        // MusicOnButton stores 0 and silences the listener, and MusicOffbutton does the reverse.
        g.Click(Menu, nameof(MainMenuScriptNew.MusicOnButton));
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Music));
        // The handler writes the new setting to the log as its last line.
        Assert.Equal("0", g.Host.Log.Recent.Last());
        Assert.False(Listener(g).enabled);
        Assert.False(g.Active("MusicOn"));
        Assert.True(g.Active("MusicOff"));

        g.Click(Menu, nameof(MainMenuScriptNew.MusicOffbutton));
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.Music));
        Assert.Equal("1", g.Host.Log.Recent.Last());
        Assert.True(Listener(g).enabled);
        Assert.True(g.Active("MusicOn"));
        Assert.False(g.Active("MusicOff"));

        // Off again, then on to the level map and garage: both stay silent.
        g.Click(Menu, nameof(MainMenuScriptNew.MusicOnButton));
        g.Click(Menu, nameof(MainMenuScriptNew.SettingDialogOff));
        Assert.True(g.Active("MainMenuButtons"));
        // Opening and closing the settings and pressing the switches are all silent, so the count
        // is still 0 before Play is pressed.
        Assert.Equal(0, Click(g).PlayCount);
        g.Click(Menu, nameof(MainMenuScriptNew.PlayButtonClicked));
        g.Host.Frame();
        // Listener finds the camera of the new scene, so this shows the map applying the stored
        // setting, not a leftover from the menu.
        Assert.False(Listener(g).enabled);
        g.Enter(SceneNames.BusSelection);
        Assert.False(Listener(g).enabled);

        // Coming home stores music on again; the next screen plays.
        g.Enter(SceneNames.MainMenu);
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.Music));
        g.Enter(SceneNames.LevelSelection);
        Assert.True(Listener(g).enabled);
    }

    [Fact]
    public void Settings_reopened_after_switching_music_off_shows_neither_switch()
    {
        using var g = new GameFixture();
        g.Enter(SceneNames.MainMenu);
        g.Click(Menu, nameof(MainMenuScriptNew.ShowSettingDialog));
        g.Click(Menu, nameof(MainMenuScriptNew.MusicOnButton));
        g.Click(Menu, nameof(MainMenuScriptNew.SettingDialogOff));
        g.Click(Menu, nameof(MainMenuScriptNew.ShowSettingDialog));
        Assert.False(g.Active("MusicOn"));
        Assert.False(g.Active("MusicOff"));
        // Reopening changes only what is displayed; the stored setting is still off.
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Music));
    }

    [Fact]
    public void Back_key_opens_the_exit_dialog_over_the_rate_prompt_and_never_closes_it()
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.ShowRateDialog, 3);
        g.Enter(SceneNames.MainMenu);
        Assert.True(g.Active("RateUsDialog"));
        var click = Click(g);

        // The back key adds the exit dialog without closing the prompt, so both are active at once
        // and their order on screen decides which can be pressed.
        PressBack(g);
        Assert.True(g.Active("ExitDialog"));
        Assert.True(g.Active("RateUsDialog"));
        Assert.Equal(1, click.PlayCount);
        // The exit dialog lies over the prompt: its buttons cannot be reached.
        Assert.Contains("covered", g.Host.WhyNotPressable(g.Host.ButtonNamed("LaterButton")!));

        // A second press does not act as a toggle. The dialog stays open, yet the key clicks
        // again, which makes two.
        PressBack(g);
        Assert.True(g.Active("ExitDialog"));
        Assert.Equal(2, click.PlayCount);

        g.Click(Menu, nameof(MainMenuScriptNew.NoButtonClicked));
        Assert.False(g.Active("ExitDialog"));
        Assert.True(g.Active("MainMenuButtons"));
        // No brings back the main buttons and closes only the exit dialog, so the unanswered
        // prompt is still there.
        Assert.True(g.Active("RateUsDialog"));
        Assert.Equal(3, click.PlayCount);
        Assert.False(g.Host.Engine.QuitRequested);
    }

    [Fact]
    public void Back_key_steps_out_of_the_settings_without_offering_to_quit()
    {
        using var g = new GameFixture();
        g.Enter(SceneNames.MainMenu);
        g.Click(Menu, nameof(MainMenuScriptNew.ShowSettingDialog));
        // Opens a page inside the settings, so three layers now lie one over another and each back
        // press may remove only one.
        g.Click(nameof(SettingsMenu), nameof(SettingsMenu.OpenBindings));
        Assert.True(g.Active("BindingsPanel"));

        // The rebinding page first, then the settings, then the quit question from the bare menu.
        PressBack(g);
        Assert.False(g.Active("BindingsPanel"));
        Assert.True(g.Active("SettingDialog"));
        Assert.False(g.Active("ExitDialog"));
        PressBack(g);
        Assert.False(g.Active("SettingDialog"));
        Assert.True(g.Active("MainMenuButtons"));
        Assert.False(g.Active("ExitDialog"));
        // Only with the settings closed does the same key ask about quitting.
        PressBack(g);
        Assert.True(g.Active("ExitDialog"));
    }

    [Fact]
    public void Quit_asks_first_and_yes_ends_the_game_through_the_system()
    {
        using var g = new GameFixture();
        g.Enter(SceneNames.MainMenu);
        var click = Click(g);
        g.Click(Menu, nameof(MainMenuScriptNew.QuitButtonClicked));
        Assert.True(g.Active("ExitDialog"));
        Assert.False(g.Active("MainMenuButtons"));
        // Quit clicks, then the exit dialog clicks again.
        Assert.Equal(2, click.PlayCount);
        // The request may come only from Yes. A true value here would mean the game ends before
        // the player has answered.
        Assert.False(g.Host.Engine.QuitRequested);

        g.Click(Menu, nameof(MainMenuScriptNew.YesButtonClicked));
        Assert.True(g.Host.Engine.QuitRequested);
        // Yes adds one click to the two that opening the dialog made.
        Assert.Equal(3, click.PlayCount);
    }

    [Fact]
    public void More_apps_opens_the_publisher_search_and_stays_in_the_menu()
    {
        using var g = new GameFixture();
        g.Enter(SceneNames.MainMenu);
        g.Click(Menu, nameof(MainMenuScriptNew.MoreAppsButtonClicked));
        // The space in the publisher's name must be escaped as %20 to form a valid address.
        Assert.Equal(["market://search?q=pub:Parkline%20Games"], System(g).OpenedUris);
        Assert.Equal(1, Click(g).PlayCount);
        // A frame passes before the scene is checked, so that a scene change started by the press
        // would show.
        g.Host.Frame();
        Assert.Equal(SceneNames.MainMenu, g.Scene.name);
    }

    [Fact]
    public void Background_pictures_change_every_six_seconds_in_order_and_wait_while_time_stands()
    {
        // Steps of 0.02 seconds put about five frames in each 0.1 second margin below, enough to
        // tell just before a change from just after it.
        using var g = new GameFixture(frameTime: 0.02f);
        g.Enter(SceneNames.MainMenu);
        string[] pictures = ["img1", "img2", "img3", "img4"];
        // Fails if no picture or more than one is active, so each call also checks that the old
        // picture was switched off.
        string Shown() => Assert.Single(pictures, p => g.Active(p));

        Assert.Equal("img1", Shown());
        // The field is already one ahead: it holds 2 while img1 is on screen.
        Assert.Equal(2, g.Single<MainMenuAnimationScript>().currentImg);
        float start = g.Time.time;
        // Runs frames up to a time measured from the start, not from the last call, so small
        // overshoots do not add up over the five changes.
        void RunTo(float t) { while (g.Time.time - start < t) g.Host.Frame(); }
        // Five changes are enough to pass the end of the list and see img1 and img2 come round
        // again.
        string[] order = ["img2", "img3", "img4", "img1", "img2"];
        for (int k = 1; k <= order.Length; k++)
        {
            // For k = 1 the new picture must still be missing at 5.9 seconds and be there at 6.1.
            RunTo(6f * k - 0.1f);
            Assert.NotEqual(order[k - 1], Shown());
            RunTo(6f * k + 0.1f);
            Assert.Equal(order[k - 1], Shown());
        }
        g.Time.timeScale = 0f;
        // Twenty seconds would bring three changes if the timer ignored the time scale.
        g.Host.Seconds(20f);
        Assert.Equal("img2", Shown());
        // Three of the four pictures are inactive at this point, so the search has to include
        // inactive objects.
        Assert.All(pictures, p => Assert.False(string.IsNullOrEmpty(g.Scene.FindIncludingInactive(p)!.GetComponent<Image>()!.picture)));
    }
}
