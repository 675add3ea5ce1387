/*
 * Drives the pause, fail and completion dialogs of running levels through their buttons and checks
 * the scene, clock, stored preferences and adverts that result. RunningLevel brings a level to the
 * point where its briefing is confirmed; a test then opens a dialog by pausing or by calling
 * ShowGameOver or ShowGameComplete. Result dialogs come up after a delay, so time must be played
 * before their buttons are clicked. A second class checks that screens without a sound switch obey
 * the stored music setting.
 */
using Parkline.Game.Content.Levels;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game;

[Collection(GameState.Name)]
public class PauseAndResultDialogTests
{
    /// <summary>
    /// The setup runs before the level loads, so preferences written there are in place when the
    /// level reads them. The caller owns the fixture and disposes it.
    /// </summary>
    static GameFixture RunningLevel(int level, Action<GameFixture>? setup = null)
    {
        var g = new GameFixture();
        setup?.Invoke(g);
        g.LoadLevel(level);
        g.ClickOk();
        return g;
    }

    [Fact]
    public void Pause_holds_the_clock_and_resume_restores_it()
    {
        using var g = RunningLevel(1);
        g.Ads.Ready = true;
        g.Host.Seconds(1f);
        Assert.False(g.Active("PauseDialog"));
        g.Click("PauseMenuScript", "PauseButtonClicked");
        Assert.True(g.Active("PauseDialog"));
        Assert.True(PauseMenuScript.isGamePaused);
        Assert.Equal(0f, g.Time.timeScale);
        Assert.Equal(1, g.Ads.InterstitialsShown);
        // Read after pausing and compared exactly: five seconds of paused frames may not take
        // anything off the clock.
        var left = g.Single<GameplayScript>().currentTime;
        g.Host.Seconds(5f);
        Assert.Equal(left, g.Single<GameplayScript>().currentTime);
        // The HUD under the dialog cannot be pressed while it is open.
        Assert.Contains("covered", g.Host.WhyNotPressable(g.Host.ButtonNamed("PauseButton")!));

        g.Click("PauseMenuScript", "ResumeButtonClicked");
        Assert.False(g.Active("PauseDialog"));
        Assert.False(PauseMenuScript.isGamePaused);
        Assert.Equal(1f, g.Time.timeScale);
        g.Host.Seconds(1f);
        Assert.True(g.Single<GameplayScript>().currentTime < left);
        // The count is still the one from opening the dialog, so resuming shows no second advert.
        Assert.Equal(1, g.Ads.InterstitialsShown);
    }

    [Fact]
    public void Steering_option_switches_the_controls_at_once_and_holds_for_later_levels()
    {
        using var g = RunningLevel(2);
        // Tilt is switched on first so that choosing the steering wheel has something to clear.
        VehicleInput.istilt = true;
        g.Click("PauseMenuScript", "PauseButtonClicked");
        Assert.True(g.Active("buttonsTick"));
        Assert.False(g.Active("steeringTick"));

        g.Click("PauseMenuScript", "SteeringOptionClicked");
        Assert.False(g.Active("LeftButton"));
        Assert.False(g.Active("RightButton"));
        Assert.True(g.Active("Steering"));
        Assert.True(g.Active("steeringTick"));
        Assert.False(g.Active("buttonsTick"));
        // The choice is stored as 1 for the wheel and, further down, 2 for the buttons. The next
        // level picks its controls from this value.
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.Controls));
        Assert.False(VehicleInput.istilt);
        Assert.True(g.Active("PauseDialog"));

        g.Click("PauseMenuScript", "ResumeButtonClicked");
        Assert.True(g.Active("Steering"));

        // Loaded straight through the host, without writing preferences, so the wheel can only
        // come from what the option click left behind.
        g.Host.Load("Level3");
        g.Host.Frame();
        // The pause dialog is closed, so look at the tick itself.
        Assert.True(g.Host.Object("steeringTick")!.activeSelf);
        Assert.False(g.Host.Object("buttonsTick")!.activeSelf);
        g.ClickOk();
        Assert.True(g.Active("Steering"));
        Assert.False(g.Active("LeftButton"));

        g.Click("PauseMenuScript", "PauseButtonClicked");
        g.Click("PauseMenuScript", "ButtonsOptionClicked");
        Assert.True(g.Active("LeftButton"));
        Assert.False(g.Active("Steering"));
        Assert.Equal(2, g.Prefs.GetInt(PrefKeys.Controls));
    }

    [Theory]
    [InlineData("PauseMenuScript", "RestartButtonClicked", true)]
    [InlineData("GameFailScript", "RestartButtonClicked", false)]
    public void Restart_reloads_the_level_from_its_start_without_an_advert(string cls, string method, bool fromPause)
    {
        using var g = RunningLevel(4);
        g.Ads.Ready = true;
        g.Host.Seconds(2f);
        if (fromPause) g.Click("PauseMenuScript", "PauseButtonClicked");
        else
        {
            g.Single<GameplayScript>().ShowGameOver();
            g.Host.Seconds(2f);
        }
        // Counted once the dialog is open, because pausing with an advert ready shows one itself.
        // The comparison then covers the restart click alone.
        int adsBefore = g.Ads.InterstitialsShown;
        var oldGameplay = g.Single<GameplayScript>();
        g.Click(cls, method);
        Assert.Equal("Level4", g.Scene.name);
        // The scene name is the same before and after, so a different GameplayScript instance is
        // what proves the reload.
        Assert.NotSame(oldGameplay, g.Single<GameplayScript>());
        Assert.Equal(1f, g.Time.timeScale);
        Assert.Equal(adsBefore, g.Ads.InterstitialsShown);
        Assert.True(g.Active("ObjectiveDialog"));
        g.Host.Frame();
        // The catalogue is indexed from zero, so entry 3 is level 4. The time is still full after
        // a frame because the briefing is open and has not been confirmed.
        Assert.Equal(Parkline.Game.Content.Levels.LevelCatalogue.All[3].LevelTime, g.Single<GameplayScript>().currentTime);
        Assert.False(GameplayScript.isGameComplete);
    }

    [Theory]
    [InlineData("PauseMenuScript", "HomeButtonClicked", false)]
    [InlineData("GameCompleteScript", "HomeButtonClicked", true)]
    [InlineData("GameFailScript", "HomeButtonClicked", true)]
    public void Home_goes_to_the_main_menu_with_an_advert_only_from_the_result_dialogs(string cls, string method, bool advert)
    {
        using var g = RunningLevel(1);
        g.Ads.Ready = true;
        if (cls == "PauseMenuScript") g.Click("PauseMenuScript", "PauseButtonClicked");
        else
        {
            if (cls == "GameCompleteScript") g.Single<GameplayScript>().ShowGameComplete();
            else g.Single<GameplayScript>().ShowGameOver();
            g.Host.Seconds(2f);
        }
        // Taken after the dialog has opened, so adverts shown on the way there do not count
        // towards the expected one or none.
        int before = g.Ads.InterstitialsShown;
        g.Click(cls, method);
        Assert.Equal("MainMenu", g.Scene.name);
        Assert.Equal(1f, g.Time.timeScale);
        Assert.False(PauseMenuScript.isGamePaused);
        Assert.Equal(before + (advert ? 1 : 0), g.Ads.InterstitialsShown);
    }

    /// <summary>
    /// From level 3, both stored values become 4 and Level4 loads. Level 10 is the last: the values
    /// still go up to 11, but the main menu loads instead of an eleventh level.
    /// </summary>
    [Theory]
    [InlineData(3, "Level4", 4)]
    [InlineData(9, "Level10", 10)]
    [InlineData(10, "MainMenu", 11)]
    public void Next_stores_and_loads_the_following_level(int level, string scene, int stored)
    {
        using var g = RunningLevel(level, f =>
        {
            f.Prefs.SetInt(PrefKeys.SelectedMode, 3);
            f.Prefs.SetInt(PrefKeys.CurrentLevelOf(3), level);
            f.Prefs.SetInt(PrefKeys.TotalLevels(3), level);
        });
        g.Single<GameplayScript>().ShowGameComplete();
        // The dialog follows 1.9 s of game time; Night Lights runs at half speed, so that is 3.8 s there.
        g.Host.Seconds(4f);
        g.Click("GameCompleteScript", "NextButtonClicked");
        Assert.Equal(scene, g.Scene.name);
        Assert.Equal(stored, g.Prefs.GetInt(PrefKeys.CurrentLevelOf(3)));
        Assert.Equal(level + 1, g.Prefs.GetInt(PrefKeys.TotalLevels(3)));
        Assert.Equal(1f, g.Time.timeScale);
    }

    [Fact]
    public void Result_dialogs_cannot_be_resumed()
    {
        using var g = RunningLevel(1);
        g.Single<GameplayScript>().ShowGameOver();
        g.Host.Seconds(2f);
        // The fail dialog lies over the pause button, so the player cannot open the pause dialog
        // and resume a level that has ended.
        Assert.Contains("covered", g.Host.WhyNotPressable(g.Host.ButtonNamed("PauseButton")!));
    }
}

[Collection(GameState.Name)]
public class QuietScreensTests
{
    /// <summary>
    /// Zero means off. The row with 5 shows that a stored value other than 1 counts as on too.
    /// </summary>
    [Theory]
    [InlineData("ModeSelection", 0, false)]
    [InlineData("LevelPicker", 0, false)]
    [InlineData("Environment Selection", 0, false)]
    [InlineData("ModeSelection", 1, true)]
    [InlineData("Environment Selection", 5, true)]
    public void Screens_without_their_own_sound_switch_stay_silent_when_music_is_off(string scene, int music, bool listening)
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(Parkline.Game.State.PrefKeys.Music, music);
        g.Host.Load(scene);
        Assert.Equal(listening, g.Scene.MainCamera!.GetComponent<Parkline.Platform.Audio.AudioListener>()!.enabled);
    }
}
