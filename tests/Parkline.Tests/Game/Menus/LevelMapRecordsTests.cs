/*
 * Checks which records the level map prints on its tiles for the selected mode. One test writes
 * sound, damaged and other-mode records straight into the preferences and then enters the map. The
 * other wins a level by playing it and looks for the result on the tile, which ties the writing
 * side to the reading side. In both, the mode must be stored before the map is entered.
 */
using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Tests.Game.Menus;

/// <summary>The records on the level map's tiles.</summary>
[Collection(GameState.Name)]
public class LevelMapRecordsTests
{
    [Fact]
    public void Each_tile_shows_the_mode_s_best_stars_and_fastest_vehicle_and_leaves_out_what_is_damaged()
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.SelectedMode, 2);
        g.Prefs.SetInt(PrefKeys.TotalLevels(2), 5);
        g.Prefs.SetInt(LevelRecords.StarsKey(1, 2), 2);
        g.Prefs.SetFloat(LevelRecords.TimeKey(1, 2, 1), 70f);
        // Vehicle 3 beats vehicle 1's 70 seconds, so its name goes on the tile. The 61.25 seconds
        // appear as 1 : 01.2, with minutes split off and one decimal kept.
        g.Prefs.SetFloat(LevelRecords.TimeKey(1, 2, 3), 61.25f);
        // Damaged: faster than anything, but no run could have set it.
        g.Prefs.SetFloat(LevelRecords.TimeKey(1, 2, 4), -1f);
        g.Prefs.SetInt(LevelRecords.StarsKey(4, 2), 3);
        g.Prefs.SetFloat(LevelRecords.TimeKey(4, 2, 5), 100f);
        // Nine stars is outside what a tile can show, and the NaN time below is no time at all, so
        // level 2 stays blank on both lines.
        g.Prefs.SetInt(LevelRecords.StarsKey(2, 2), 9);
        g.Prefs.SetFloat(LevelRecords.TimeKey(2, 2, 2), float.NaN);
        // Free mode's records belong to free mode's map.
        g.Prefs.SetInt(LevelRecords.StarsKey(3, 1), 3);
        g.Prefs.SetFloat(LevelRecords.TimeKey(3, 1, 1), 30f);

        g.Enter(SceneNames.LevelSelection);
        Assert.Equal("★★☆", g.Text("Level1Stars"));
        Assert.Equal("1 : 01.2  EXPRESS", g.Text("Level1Best"));
        Assert.Equal("★★★", g.Text("Level4Stars"));
        Assert.Equal("1 : 40.0  CAR", g.Text("Level4Best"));
        Assert.Equal("", g.Text("Level2Stars"));
        Assert.Equal("", g.Text("Level2Best"));
        Assert.Equal("", g.Text("Level3Stars"));
        Assert.Equal("", g.Text("Level3Best"));
        // A skipped record is reported in the log under its key, which is made of level, mode and
        // vehicle in that order.
        Assert.Contains(g.Host.Log.Recent, line => line.StartsWith("warning: record records.time.L1.M2.V4", StringComparison.Ordinal));
        Assert.Contains(g.Host.Log.Recent, line => line.StartsWith("warning: record records.stars.L2.M2", StringComparison.Ordinal));
        // The labels lie over the tiles but take no press from them.
        Assert.Null(g.Host.WhyNotPressable(g.Host.ButtonBoundTo("LevelSelectionScript", "LevelButtonClicked", 0)!));
    }

    [Fact]
    public void A_won_level_shows_its_new_records_on_its_tile()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        RecordsTests.PlayMorningRoute(g, vehicle: 2, mode: 3, dawdle: 0f, firstAhead: 0f);
        // The run's exact time is read from the store rather than written into the test, so the
        // tile is compared with what was really kept.
        float kept = g.Prefs.GetFloat(LevelRecords.TimeKey(1, 3, 2));
        g.Click(nameof(GameCompleteScript), nameof(GameCompleteScript.HomeButtonClicked));
        g.FramesUntilScene(SceneNames.MainMenu);

        // The map shows the records of the selected mode, so this must be the mode the run was
        // played in.
        g.Prefs.SetInt(PrefKeys.SelectedMode, 3);
        g.Enter(SceneNames.LevelSelection);
        Assert.Equal("★★★", g.Text("Level1Stars"));
        Assert.Equal(LevelRecords.TimeText(kept) + "  METRO LINE", g.Text("Level1Best"));
        // Winning level 1 must not put a time on the next tile.
        Assert.Equal("", g.Text("Level2Best"));
    }
}
