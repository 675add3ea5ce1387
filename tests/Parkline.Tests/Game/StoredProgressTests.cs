/*
 * Starts the game headless with extreme numbers already in its store, then plays a win, a level
 * start, a press of Next or a watched video and checks what is stored afterwards. Bad level and
 * vehicle numbers must come back into range, and cash must stop at the int limit instead of
 * turning negative. The values go in before the scene loads, because the tests check how loading
 * and play react to them. The last test calls the StoredProgress arithmetic directly, without a
 * scene.
 */
using Parkline.Game.Menus;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game;

/// <summary>Progress read back from a store that holds numbers no play could have written.</summary>
[Collection(GameState.Name)]
public class StoredProgressTests
{
    const int Max = int.MaxValue;

    /// <summary>
    /// The reward is 500 times the current level after that is brought into 1 to 11: a stored Max
    /// counts as 11 and shows 5500, a stored 0 counts as 1 and shows 500. The text shows the full
    /// reward even where the cash stops at the limit. A win raises the unlocked count only from the
    /// newest level, so a total of 3 stays 3 after winning level 1.
    /// </summary>
    [Theory]
    // cash, totalLevels1, CurrentLevel1 as stored → cash and totalLevels1 after the win, and the reward shown
    [InlineData(Max - 100, 1, 1, Max, 2, "500")]
    [InlineData(Max, 1, 1, Max, 2, "500")]
    [InlineData(0, Max, Max, 5500, 11, "5500")]
    [InlineData(Max - 1000, Max, Max, Max, 11, "5500")]
    [InlineData(100, 3, 0, 600, 3, "500")]
    [InlineData(100, int.MinValue, 1, 600, 2, "500")]
    public void A_win_never_wraps_cash_or_the_unlocked_count(int cash, int total, int current, int cashAfter, int totalAfter, string reward)
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.SelectedMode, 1);
        g.Prefs.SetInt(PrefKeys.UserCash, cash);
        g.Prefs.SetInt(PrefKeys.TotalLevels(1), total);
        g.Prefs.SetInt(PrefKeys.CurrentLevelOf(1), current);
        g.LoadLevel(1);
        g.ClickOk();

        g.Single<GameplayScript>().ShowGameComplete();

        Assert.Equal(cashAfter, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.Equal(totalAfter, g.Prefs.GetInt(PrefKeys.TotalLevels(1)));
        Assert.Equal(reward, g.Text("RewardText"));
        // One value out of range is enough for the warning; the two rows that only strain the cash
        // must log none.
        bool outOfRange = total is < 1 or > 11 || current is < 1 or > 11;
        Assert.Equal(outOfRange, g.Host.Log.Recent.Any(l => l.Contains(" is not a level (1 to 11)")));
    }

    [Theory]
    [InlineData(42)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MinValue)]
    public void A_stored_vehicle_that_is_no_vehicle_starts_the_level_in_vehicle_one(int stored)
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.SelectedBus, stored);
        g.LoadLevel(1);
        g.ClickOk();
        g.Host.Frames(5);

        var manager = g.Single<VehicleManager>();
        Assert.NotNull(manager.CurrentVehicle);
        // The index counts from 0 while the stored number counts from 1, so index 0 is vehicle 1.
        Assert.Equal(0, manager.CurrentIndex);
        Assert.Same(manager.CurrentVehicle, g.Single<VehicleInput>().target);
        // Said once, and put right in the store so every reader of the level agrees.
        Assert.Single(g.Host.Log.Recent, l => l == $"warning: stored SelectedBus {stored} is not a vehicle (1 to 5); vehicle 1 is used");
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.SelectedBus));
    }

    [Fact]
    public void Next_after_a_level_number_at_the_limit_goes_home_and_stores_eleven()
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.SelectedMode, 2);
        g.Prefs.SetInt(PrefKeys.CurrentLevelOf(2), Max);
        g.LoadLevel(1);
        g.ClickOk();
        g.Single<GameplayScript>().ShowGameComplete();
        g.Host.Seconds(2.5f);

        g.Click(nameof(GameCompleteScript), nameof(GameCompleteScript.NextButtonClicked));

        Assert.Equal(SceneNames.MainMenu, g.Scene.name);
        Assert.Equal(11, g.Prefs.GetInt(PrefKeys.CurrentLevelOf(2)));
    }

    [Fact]
    public void A_watched_video_at_the_cash_limit_keeps_the_cash_at_the_limit()
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.UserCash, Max - 100);
        g.Enter(SceneNames.BusSelection);
        g.Ads.RewardedReady = true;
        g.Host.Frame();
        g.Click(nameof(BusSelectionScriptNew), nameof(BusSelectionScriptNew.VideoButtonClicked));
        // Assert.Single returns the one waiting callback, which is then called with true as for a
        // video watched to the end.
        Assert.Single(g.Ads.RewardedCallbacks)(true);

        Assert.Equal(Max, g.Prefs.GetInt(PrefKeys.UserCash));
    }

    [Fact]
    public void Sums_hold_at_the_ends_of_the_range()
    {
        // Plain int arithmetic would wrap here: Max + 1 gives int.MinValue and Max × 500 gives
        // -500. NextLevel stops at 11, so 10 and Max both lead there.
        Assert.Equal(Max, StoredProgress.Add(Max, 1));
        Assert.Equal(int.MinValue, StoredProgress.Add(int.MinValue, -1));
        Assert.Equal(Max, StoredProgress.Multiply(Max, 500));
        Assert.Equal(int.MinValue, StoredProgress.Multiply(int.MinValue, 500));
        Assert.Equal(11, StoredProgress.NextLevel(Max));
        Assert.Equal(11, StoredProgress.NextLevel(10));
        Assert.Equal(4, StoredProgress.NextLevel(3));
    }
}
