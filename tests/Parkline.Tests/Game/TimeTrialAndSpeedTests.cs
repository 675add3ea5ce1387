/*
 * Checks the time trial clock and the speedometer by running levels frame by frame at a fixed
 * frame time. The clock tests set the level's time while it loads, then compare the static
 * countdown and the static completion flag with the dialogs, text and sound on screen. The
 * speedometer tests write a speed to the store and read back the text and the needle angle.
 */
using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Tests.Game;

/// <summary>
/// The clock, pause and completion flags are static, so these tests share a collection, which xUnit
/// runs one test at a time.
/// </summary>
[Collection(GameState.Name)]
public class TimeTrialAndSpeedTests
{
    /// <summary>
    /// Returns with the briefing still open, so a test that needs it closed calls ClickOk itself.
    /// The caller disposes the fixture.
    /// </summary>
    static GameFixture TimeTrialLevel(float leveltime, float frameTime = 1f / 60f)
    {
        var g = new GameFixture(frameTime);
        g.Prefs.SetInt(PrefKeys.SelectedMode, 2);
        g.LoadLevel(2, f => f.Single<TimeTrialScript>().leveltime = leveltime);
        return g;
    }

    [Fact]
    public void Sixty_seconds_show_0_59_in_the_first_frame_and_fail_in_the_frame_that_reaches_zero()
    {
        using var g = TimeTrialLevel(60f, frameTime: 0.1f);
        // The first frame has already taken 0.1 s, and 59.9 s shows as 59 because the fraction is
        // dropped.
        Assert.Equal("0 : 59", g.Text("TimeTrialClock"));
        // It counts during the briefing too.
        var clock = g.Single<TimeTrialScript>();
        while (TimeTrialScript.currenttime > 0f)
        {
            Assert.False(GameplayScript.isGameComplete);
            g.Host.Frame();
        }
        // The flag is also set by a failure, so it means the level has ended, not that it was won.
        Assert.True(GameplayScript.isGameComplete);
        Assert.False(clock.iscurrenttime);
        var text = g.Text("TimeTrialClock");
        g.Host.Seconds(3f);
        Assert.Equal(text, g.Text("TimeTrialClock"));
        Assert.True(g.Active("GameFailDialog"));
        Assert.Equal(1, g.Scene.FindRequired("LevelFailsound").GetComponent<Parkline.Platform.Audio.AudioSource>()!.PlayCount);
    }

    [Fact]
    public void Zero_seconds_fail_in_the_first_frame()
    {
        using var g = TimeTrialLevel(0f);
        Assert.True(GameplayScript.isGameComplete);
        Assert.False(g.Single<TimeTrialScript>().iscurrenttime);
    }

    [Fact]
    public void Clock_ignores_the_pause_flag_and_stands_still_only_at_time_scale_zero()
    {
        using var g = TimeTrialLevel(30f);
        g.ClickOk();
        PauseMenuScript.isGamePaused = true;
        float before = TimeTrialScript.currenttime;
        g.Host.Seconds(1f);
        // The tolerance of 0.01 s is less than one frame of 1/60 s, so a single skipped frame
        // would show.
        Assert.InRange(before - TimeTrialScript.currenttime, 0.99f, 1.01f);

        g.Time.timeScale = 0f;
        before = TimeTrialScript.currenttime;
        g.Host.Seconds(5f);
        Assert.Equal(before, TimeTrialScript.currenttime);
    }

    [Fact]
    public void Free_mode_never_runs_the_clock()
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.SelectedMode, 1);
        // Zero seconds would end a time trial in its first frame, so a level still running after a
        // second shows the clock is off.
        g.LoadLevel(2, f => f.Single<TimeTrialScript>().leveltime = 0f);
        g.Host.Seconds(1f);
        Assert.False(GameplayScript.isGameComplete);
    }

    [Fact]
    public void A_win_just_before_the_clock_runs_out_shows_only_the_completion_dialog()
    {
        using var g = TimeTrialLevel(2f, frameTime: 0.02f);
        g.ClickOk();
        g.Host.Seconds(1f);
        g.Single<GameplayScript>().ShowGameComplete();
        // Runs well past the moment the 2 s clock would have reached zero, so a late failure would
        // show up.
        g.Host.Seconds(3f);
        Assert.True(g.Active("GameCompleteDialog"), string.Join("\n", g.Host.Log.Recent));
        Assert.False(g.Active("GameFailDialog"));
        Assert.Equal(0, g.Scene.FindRequired("LevelFailsound").GetComponent<Parkline.Platform.Audio.AudioSource>()!.PlayCount);
    }

    /// <summary>
    /// The needle starts at -15 degrees and turns 0.8 degrees per unit shown, whichever way the
    /// vehicle moves: 25 shows 75 and gives -(75 × 0.8) - 15 = -75. The text drops the fraction but
    /// the needle keeps it: 16.7 shows 50 yet turns by 50.1 × 0.8.
    /// </summary>
    [Theory]
    [InlineData(-10f, "30", -39f)]
    [InlineData(25f, "75", -75f)]
    [InlineData(0f, "0", -15f)]
    [InlineData(16.7f, "50", -55.08f)]
    [InlineData(66.7f, "200", -175.08f)]
    public void Speedometer_shows_three_times_the_speed_and_turns_the_needle(float speed, string text, float angle)
    {
        using var g = new GameFixture(vehicles: false);
        g.LoadLevel(1);
        g.Prefs.SetFloat(PrefKeys.BusSpeed, speed);
        g.Host.Frame();
        Assert.Equal(text, g.Text("SpeedText"));
        var meter = g.Single<SpeedMeter>();
        Assert.Equal(angle, meter.finalAngle - 15f, 2);
        var z = meter.needle!.localEulerAngles.Z;
        // The angle is read back between 0 and 360, so the expected one is wrapped the same way:
        // -39 becomes 321.
        Assert.Equal((angle % 360f + 360f) % 360f, z, 1);
    }

    [Fact]
    public void Speedometer_shows_the_stored_value_without_a_vehicle()
    {
        using var g = new GameFixture();
        g.Prefs.SetFloat(PrefKeys.BusSpeed, 12.5f);
        g.LoadLevel(3);
        // 12.5 × 3 is 37.5, which is cut to 37, not rounded up.
        Assert.Equal("37", g.Text("SpeedText"));
    }
}
