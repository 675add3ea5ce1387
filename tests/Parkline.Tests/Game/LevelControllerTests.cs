/*
 * Plays levels frame by frame through GameFixture to pin down the rules of GameplayScript: how its
 * clock runs and expires, what a win pays and unlocks, and how stored preferences shape the level.
 * A test first writes preferences, then calls LoadLevel, whose optional callback adjusts the
 * scene, and confirms the briefing with ClickOk before play starts. Wins and losses come either
 * from the clock or from calling ShowGameComplete and ShowGameOver directly. Their dialogs appear
 * about 1.9 seconds of game time later and stop time, so tests that go on set the time scale back
 * to 1.
 */
using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Tests.Game;

[Collection(GameState.Name)]
public class LevelControllerTests
{
    /// <summary>
    /// Minutes and seconds are cut towards zero, and a "0" is put before seconds below ten. That
    /// explains -65: minutes -1, seconds -5, and the prefix gives "0-5". Minutes never roll over
    /// into hours, so 40000 is 666 minutes and 40 seconds.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "2 : 05")]
    [InlineData(59.99f, "0 : 59")]
    [InlineData(600f, "10 : 00")]
    [InlineData(-0.02f, "0 : 00")]
    [InlineData(75.5f, "1 : 15")]
    [InlineData(8.2f, "0 : 08")]
    [InlineData(9.99f, "0 : 09")]
    [InlineData(10f, "0 : 10")]
    [InlineData(-65f, "-1 : 0-5")]
    [InlineData(40000f, "666 : 40")]
    public void Clock_text_truncates_and_pads_seconds(float seconds, string expected) =>
        Assert.Equal(expected, ClockText.Of(seconds));

    [Fact]
    public void Ninety_second_level_counts_down_and_fails_once_the_first_frame_after_it_runs_out()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.LoadLevel(1, f => f.Single<GameplayScript>().LevelTime = 90f);
        Assert.True(g.Active("ObjectiveDialog"));
        Assert.False(g.Active("LeftButton"));

        g.ClickOk();
        Assert.Equal(1f, g.Time.timeScale);
        Assert.False(g.Active("ObjectiveDialog"));
        Assert.True(GameplayScript.isGameStarted);
        var gameplay = g.Single<GameplayScript>();
        // Already below 90 by the time ClickOk returns, and truncation turns 89.98 into 1 : 29.
        Assert.Equal("1 : 29", g.Text("TimeText"));

        while (gameplay.currentTime > 9.5f) g.Host.Frame();
        // The loop stops at or just under 9.5, where rounding up would show 10; truncation shows
        // 9, padded.
        Assert.Equal("0 : 09", g.Text("TimeText"));
        while (gameplay.currentTime > 0.5f) g.Host.Frame();
        Assert.Equal("0 : 00", g.Text("TimeText"));

        while (gameplay.currentTime > 0f) g.Host.Frame();
        // The frame that took the clock to zero or below does not fire yet.
        Assert.False(GameplayScript.isGameComplete);
        // One more frame is needed because the expiry acts on a clock that was already at or below
        // zero when the frame began.
        g.Host.Frame();
        Assert.True(GameplayScript.isGameComplete);
        float expiredAt = g.Time.time;
        Assert.False(g.Active("LeftButton"));
        Assert.False(g.Single<GameplayScript>().Scene_Sound("GPSound").isPlaying);
        Assert.True(g.Single<GameplayScript>().Scene_Sound("LevelFailsound").isPlaying);

        while (!g.Active("GameFailDialog")) g.Host.Frame();
        // The dialog comes 1.9 seconds after expiry. The upper bound allows one 0.02 frame of
        // overshoot, and the extra 0.001 on both sides absorbs float rounding.
        Assert.InRange(g.Time.time - expiredAt, 1.9f - 0.001f, 1.9f + 0.021f);
        Assert.Equal(0f, g.Time.timeScale);
        Assert.False(g.Active("GameCompleteDialog"));
        // The fail sound must start once, not again on each frame that the clock stays expired.
        Assert.Equal(1, g.Single<GameplayScript>().Scene_Sound("LevelFailsound").PlayCount);
    }

    [Fact]
    public void Level_clock_stands_still_and_never_expires_while_the_pause_flag_is_set()
    {
        using var g = new GameFixture();
        g.LoadLevel(2, f => f.Single<GameplayScript>().LevelTime = 0.5f);
        g.ClickOk();
        // Only the flag is set here and the time scale is left alone, so the flag by itself must
        // hold the clock. Three seconds would otherwise use up the half-second limit several times
        // over.
        PauseMenuScript.isGamePaused = true;
        var gameplay = g.Single<GameplayScript>();
        float left = gameplay.currentTime;
        g.Host.Seconds(3f);
        Assert.Equal(left, gameplay.currentTime);
        Assert.False(GameplayScript.isGameComplete);

        PauseMenuScript.isGamePaused = false;
        g.Host.Seconds(1f);
        Assert.True(GameplayScript.isGameComplete);
    }

    [Fact]
    public void Clock_does_not_run_before_the_briefing_is_confirmed()
    {
        using var g = new GameFixture();
        g.LoadLevel(1, f => f.Single<GameplayScript>().LevelTime = 1f);
        g.Host.Seconds(5f);
        Assert.Equal(1f, g.Single<GameplayScript>().currentTime);
        Assert.False(GameplayScript.isGameComplete);
        // The time key is written every frame, briefing included.
        Assert.Equal(g.Time.fixedTime, g.Prefs.GetFloat(PrefKeys.Time, -1f));
    }

    /// <summary>
    /// Level 3 pays 1500, so cash goes from 100 to 1600 and, after the replay, to 3100. The first
    /// win raises the unlocked count from 3 to 4 because level 3 was the highest one; on the replay
    /// the count is already 4 and stays there.
    /// </summary>
    [Fact]
    public void Win_pays_every_time_but_unlocks_only_from_the_highest_unlocked_level()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.Prefs.SetInt(PrefKeys.SelectedMode, 2);
        g.Prefs.SetInt(PrefKeys.TotalLevels(2), 3);
        g.Prefs.SetInt(PrefKeys.CurrentLevelOf(2), 3);
        g.Prefs.SetInt(PrefKeys.UserCash, 100);
        g.Ads.Ready = true;

        g.LoadLevel(3);
        g.ClickOk();
        g.Host.Seconds(1f);
        float wonAt = g.Time.time;
        g.Single<GameplayScript>().ShowGameComplete();
        // Paid and unlocked at once, before any dialog.
        Assert.Equal(1600, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.Equal(4, g.Prefs.GetInt(PrefKeys.TotalLevels(2)));
        Assert.Equal("1500", g.Text("RewardText"));
        Assert.True(GameplayScript.isGameComplete);
        // Progress is kept per mode. The fallback of 1 also covers the key never having been
        // written.
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.TotalLevels(1), 1));

        while (!g.Active("GameCompleteDialog")) g.Host.Frame();
        Assert.Equal(0f, g.Time.timeScale);
        Assert.InRange(g.Time.time - wonAt, 1.9f - 0.001f, 1.9f + 0.021f);
        Assert.Single(g.Ads.ShownAt);
        // The ad is shown 1.5 seconds after the win, ahead of the dialog at 1.9.
        Assert.InRange(g.Ads.ShownAt[0] - wonAt, 1.5f - 0.001f, 1.5f + 0.021f);
        Assert.False(g.Active("GameFailDialog"));

        // Replay the same level: paid again, nothing more unlocked.
        g.Time.timeScale = 1f;
        g.LoadLevel(3);
        g.ClickOk();
        g.Single<GameplayScript>().ShowGameComplete();
        Assert.Equal(3100, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.Equal(4, g.Prefs.GetInt(PrefKeys.TotalLevels(2)));
    }

    /// <summary>
    /// The first result stands. The win is reported 0.8 seconds after the loss, while the fail
    /// dialog is still pending, and must change neither cash, unlocks, reward text nor sound.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_win_that_comes_after_the_clock_ran_out_pays_nothing_unlocks_nothing_and_the_level_stays_lost(int mode)
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.Prefs.SetInt(PrefKeys.SelectedMode, mode);
        g.Prefs.SetInt(PrefKeys.TotalLevels(mode), 1);
        g.Prefs.SetInt(PrefKeys.CurrentLevelOf(mode), 1);
        g.Prefs.SetInt(PrefKeys.UserCash, 250);
        g.LoadLevel(1);
        g.ClickOk();
        var gameplay = g.Single<GameplayScript>();
        // Free mode loses on the level clock, time trial on its own clock with the level clock still running.
        if (mode == 1) gameplay.currentTime = 0.3f;
        else TimeTrialScript.currenttime = 0.3f;
        while (!GameplayScript.isGameComplete) g.Host.Frame();
        if (mode == 2) Assert.True(gameplay.currentTime > 100f, "the time trial's clock, not the level's, ended this run");

        // The passenger reaches the station a moment too late.
        g.Host.Seconds(0.8f);
        gameplay.ShowGameComplete();
        Assert.Equal(250, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.TotalLevels(mode)));
        // 500 is what a win on level 1 pays, so its absence shows that the reward was not even
        // displayed.
        Assert.NotEqual("500", g.Text("RewardText"));
        Assert.Equal(0, gameplay.Scene_Sound("LevelCompleteSound").PlayCount);

        while (!g.Active("GameFailDialog")) g.Host.Frame();
        Assert.Equal(0f, g.Time.timeScale);
        g.Time.timeScale = 1f;
        // Three seconds at normal speed outlast the 1.9-second ending, so a completion dialog
        // wrongly queued by the late win would have appeared by now.
        g.Host.Seconds(3f);
        Assert.False(g.Active("GameCompleteDialog"));
        Assert.Equal(250, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.TotalLevels(mode)));
    }

    [Fact]
    public void Win_log_line_is_the_stored_time()
    {
        using var g = new GameFixture();
        g.LoadLevel(1);
        g.ClickOk();
        g.Host.Seconds(1f);
        // Read just before the win with no frame in between, so the stored time cannot change
        // before it is logged.
        float stored = g.Prefs.GetFloat(PrefKeys.Time);
        g.Single<GameplayScript>().ShowGameComplete();
        Assert.Equal(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Host.Log.Recent.Last());
    }

    /// <summary>
    /// A missing mode is read in two ways. Scene setup gives what mode 1 gives, with the banner on
    /// and time trial and checkpoints off, while the win builds its key from 0 and writes
    /// "totalLevels0". The mode 1 key must stay absent.
    /// </summary>
    [Fact]
    public void Without_a_stored_mode_the_level_plays_free_mode_but_the_win_counts_under_mode_zero()
    {
        using var g = new GameFixture();
        g.LoadLevel(1);
        Assert.True(g.Active("finalbanner"));
        Assert.False(g.Single<TimeTrialScript>().enabled);
        Assert.False(g.Host.IsActive("checkpoints"));
        g.ClickOk();
        g.Single<GameplayScript>().ShowGameComplete();
        Assert.Equal(2, g.Prefs.GetInt("totalLevels0"));
        Assert.Equal(500, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.False(g.Prefs.HasKey("totalLevels1"));
    }

    /// <summary>
    /// Mode 3 is mode 2 plus checkpoints. Mode 7 stands for an unknown value: it matches no case,
    /// so even the banner stays off.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, false, false)]
    [InlineData(2, true, true, false, true)]
    [InlineData(3, true, true, true, true)]
    [InlineData(7, false, false, false, false)]
    public void Mode_decides_banner_time_trial_and_checkpoints(int mode, bool banner, bool timeTrial, bool checkpoints, bool timeObjective)
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.SelectedMode, mode);
        g.LoadLevel(4);
        Assert.Equal(banner, g.Active("finalbanner"));
        Assert.Equal(timeTrial, g.Single<TimeTrialScript>().enabled);
        Assert.Equal(checkpoints, g.Host.IsActive("checkpoints"));
        Assert.Equal(timeObjective, g.Text("objectivetext") == GameplayScript.ObjectiveTimeTrial);
    }

    /// <summary>
    /// Null leaves the preference unwritten and must act like scheme 2. Scheme 1 swaps the two
    /// buttons for the wheel, and 5, an unknown value, leaves all three showing. Race and brake do
    /// not depend on the scheme.
    /// </summary>
    [Theory]
    [InlineData(null, true, true, false)]
    [InlineData(2, true, true, false)]
    [InlineData(1, false, false, true)]
    [InlineData(5, true, true, true)]
    public void Driving_controls_show_in_the_stored_scheme(int? controls, bool left, bool right, bool wheel)
    {
        using var g = new GameFixture();
        if (controls is { } c) g.Prefs.SetInt(PrefKeys.Controls, c);
        g.LoadLevel(1);
        g.ClickOk();
        Assert.Equal(left, g.Active("LeftButton"));
        Assert.Equal(right, g.Active("RightButton"));
        Assert.Equal(wheel, g.Active("Steering"));
        Assert.True(g.Active("RaceButton"));
        Assert.True(g.Active("BrakeButton"));
    }

    /// <summary>
    /// The ending's delay counts scaled time, so the ten seconds at scale 0 add nothing. One second
    /// before the pause and 0.8 after make 1.8, still short of 1.9; another 0.2 passes it.
    /// </summary>
    [Fact]
    public void Failure_dialog_waits_while_the_game_is_paused_during_the_ending()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.LoadLevel(5);
        g.ClickOk();
        g.Single<GameplayScript>().ShowGameOver();
        g.Host.Seconds(1f);
        g.Time.timeScale = 0f;
        g.Host.Seconds(10f);
        Assert.False(g.Active("GameFailDialog"));
        g.Time.timeScale = 1f;
        g.Host.Seconds(0.8f);
        Assert.False(g.Active("GameFailDialog"));
        g.Host.Seconds(0.2f);
        Assert.True(g.Active("GameFailDialog"));
        Assert.Equal(0f, g.Time.timeScale);
    }

    [Fact]
    public void A_level_without_its_sound_objects_ends_the_sequence_at_that_step_and_the_game_goes_on()
    {
        using var g = new GameFixture();
        g.LoadLevel(1, f =>
        {
            // Switched off before play starts, so the ending fails when it reaches this sound. By
            // then the level is marked complete and the controls are hidden, but the dialog step
            // is never reached; the error is logged and frames keep running.
            f.Scene.FindRequired("GPSound").SetActive(false);
            f.Single<GameplayScript>().LevelTime = 0.1f;
        });
        g.ClickOk();
        g.Host.Seconds(0.5f);
        Assert.True(GameplayScript.isGameComplete);
        Assert.False(g.Active("LeftButton"));
        g.Host.Seconds(3f);
        Assert.False(g.Active("GameFailDialog"));
        Assert.Contains(g.Host.Log.Recent, l => l.Contains("GPSound") && l.StartsWith("error:"));
    }

    /// <summary>
    /// Zero turns the listener on the main camera off; 4 shows that values above 1 count as on too.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    public void Music_setting_switches_the_level_listener(int music, bool expectedEnabled)
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.Music, music);
        g.LoadLevel(1);
        Assert.Equal(expectedEnabled, g.Scene.MainCamera!.GetComponent<Parkline.Platform.Audio.AudioListener>()!.enabled);
    }
}

static class GameplayTestExtensions
{
    /// <summary>
    /// Looks the object up by name in the script's own scene on each call, so after a reload it
    /// must be given the new GameplayScript.
    /// </summary>
    public static Parkline.Platform.Audio.AudioSource Scene_Sound(this GameplayScript g, string name) =>
        g.gameObject.Scene!.FindRequired(name).GetComponent<Parkline.Platform.Audio.AudioSource>()!;
}
