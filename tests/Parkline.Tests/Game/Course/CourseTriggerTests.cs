/*
 * Tests the course's trigger and collision components by sending them events by hand and reading
 * the state they leave. Objects that must exist while the level starts are made in the LoadLevel
 * callback; the others are added afterwards. Collider tags decide which events count, and the
 * timed hint is followed by stepping frames on the fixture's own clock.
 */
using Parkline.Game.Play;
using Parkline.Game.State;
using static Parkline.Tests.Game.Course.CourseKit;

namespace Parkline.Tests.Game.Course;

[Collection(GameState.Name)]
public class CourseTriggerTests
{
    [Fact]
    public void Chain_of_three_shows_one_checkpoint_at_a_time_and_nothing_after_the_last()
    {
        // Without the level's vehicles the level brings no route of its own: the chain is only the three below.
        using var g = new GameFixture(vehicles: false);
        // Set before LoadLevel, so the mode is already chosen when the level starts.
        g.Prefs.SetInt(PrefKeys.SelectedMode, 3);
        var points = new SceneObject[3];
        var triggers = new BoxCollider[3];
        CheckPointScript chain = null!;
        g.LoadLevel(1, f =>
        {
            var parent = f.Scene.FindIncludingInactive(CheckPointScript.ParentName)!;
            for (int i = 0; i < 3; i++)
            {
                points[i] = f.Scene.Create("Checkpoint" + i, parent.transform);
                // All three begin inactive, so the first one being active after loading is the
                // chain's doing.
                points[i].SetActive(false);
                triggers[i] = Collider(f.Scene, "Gate" + i, CheckPointScript.CheckpointTag, points[i].transform, trigger: true);
            }
            chain = f.Scene.Create("Car").AddComponent<CheckPointScript>();
        });
        var chainParent = chain.checkpointParent!.transform;
        Assert.Equal([true, false, false], points.Select(p => p.activeSelf));

        Enter(g.Scene, chain, triggers[0]);
        Assert.Equal([false, true, false], points.Select(p => p.activeSelf));
        // A passed checkpoint leaves the parent, which makes the next one the first child. That is
        // why checkpointcount stays 0 all along and the parent ends up empty.
        Assert.Null(points[0].transform.parent);
        Assert.Equal(0, chain.checkpointcount);
        // A second collider of the car reporting the gate it just passed skips nothing.
        Enter(g.Scene, chain, triggers[0]);
        Assert.Equal([false, true, false], points.Select(p => p.activeSelf));

        Enter(g.Scene, chain, triggers[1]);
        Assert.Equal([false, false, true], points.Select(p => p.activeSelf));
        Enter(g.Scene, chain, triggers[2]);
        Assert.Equal([false, false, false], points.Select(p => p.activeSelf));
        Assert.Equal(0, chainParent.childCount);
        Assert.Equal(0, chain.checkpointcount);
        // Passing the last gate only ends the chain; it does not complete the level.
        Assert.False(GameplayScript.isGameComplete);
    }

    /// <summary>
    /// Only "sitcar" removes the marker. "Player" is a vehicle tag elsewhere in these tests, yet it
    /// must leave the marker standing.
    /// </summary>
    [Theory]
    [InlineData("sitcar", false)]
    [InlineData("Player", true)]
    [InlineData("checkpoint", true)]
    public void Marker_disappears_only_for_the_vehicle_collider(string tag, bool stays)
    {
        using var g = new GameFixture();
        g.LoadLevel(1);
        var marker = g.Scene.Create("Marker").AddComponent<NewCheckPoint>();
        Enter(g.Scene, marker, Collider(g.Scene, "Car", tag));
        Assert.Equal(stays, marker.gameObject.activeSelf);
    }

    [Fact]
    public void Reset_hint_shows_for_six_seconds_and_a_reentry_does_not_stretch_it()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        ResetVehicleCube zone = null!;
        Image hint = null!;
        g.LoadLevel(1, f =>
        {
            hint = Picture(f.Scene, ResetVehicleCube.HintName);
            zone = f.Scene.Create("HintZone").AddComponent<ResetVehicleCube>();
        });
        Assert.True(zone.active);
        var car = Collider(g.Scene, "Car", "sitcar");

        Enter(g.Scene, zone, Collider(g.Scene, "Body", "Player"));
        Assert.False(hint.enabled);

        Enter(g.Scene, zone, car);
        float at = g.Time.time;
        Assert.True(hint.enabled);
        Assert.Contains("agya", g.Host.Log.Recent);
        while (g.Time.time - at < 4f) g.Host.Frame();
        // Re-entry at 4 s must not restart the count: a restarted hint would last until 10 s,
        // while the checks want it on at 5.9 s and off at 6.05 s.
        Enter(g.Scene, zone, car);
        while (g.Time.time - at < 5.9f) g.Host.Frame();
        Assert.True(hint.enabled);
        while (g.Time.time - at < 6.05f) g.Host.Frame();
        Assert.False(hint.enabled);
        // The second entry is still logged, so it did reach the zone and was not simply lost.
        Assert.Equal(2, g.Host.Log.Recent.Count(l => l == "agya"));
        // Runs on to about 11 s, past the 10 s at which a timer started by the second entry would
        // end, to show that nothing switches the hint back on.
        g.Host.Seconds(5f);
        Assert.False(hint.enabled);
    }

    [Fact]
    public void Collision_logger_writes_a_line_per_collision()
    {
        using var g = new GameFixture();
        g.LoadLevel(1);
        var logger = g.Scene.Create("Wall").AddComponent<CollisionDetection>();
        var car = Collider(g.Scene, "Car", "Player");
        // Two hits by the same collider must give two lines, so the logger may not suppress
        // repeats.
        Hit(g.Scene, logger, car);
        Hit(g.Scene, logger, car);
        Assert.Equal(2, g.Host.Log.Recent.Count(l => l == "Colliding"));
    }
}
