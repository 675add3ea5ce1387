/*
 * Tests how hits drain a shared health bar, how the level then fails, and how a repair pickup
 * refills the bar. Build loads level 1 with one obstacle, its bar and the failure picture; Hit and
 * Enter then stand in for the physics. The failure comes in stages: the picture at once,
 * isGameComplete through a delayed OverGame, the dialog later still, so the tests step frames and
 * measure the time between them.
 */
using Parkline.Game.Play;
using static Parkline.Tests.Game.Course.CourseKit;

namespace Parkline.Tests.Game.Course;

[Collection(GameState.Name)]
public class HealthAndRepairTests
{
    sealed record Rig(HeathScript Obstacle, Image Bar, Image Failed, BoxCollider Player);

    /// <summary>
    /// The rig is filled inside the LoadLevel callback, which has run by the time the method
    /// returns. The fill lets a test begin close to the limit instead of hitting nine times.
    /// </summary>
    static Rig Build(GameFixture g, float fill = 1f)
    {
        Rig rig = null!;
        g.LoadLevel(1, f =>
        {
            var failed = Picture(f.Scene, "FailedImage");
            f.Scene.Create("StuntFail").AddComponent(new StuntFailScript { failedimage = failed });
            var bar = Picture(f.Scene, "HealthBar", fill);
            var obstacle = f.Scene.Create("Obstacle").AddComponent(new HeathScript { HealthBar = bar });
            rig = new Rig(obstacle, bar, failed, Collider(f.Scene, "Car", HeathScript.PlayerTag));
        });
        return rig;
    }

    [Fact]
    public void Full_bar_takes_nine_hits_then_fails_a_second_later_and_the_dialog_follows()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        var r = Build(g);
        // Eight hits take 0.8 and leave about 0.2, still above the limit of 0.1 under which the
        // level fails.
        for (int i = 0; i < 8; i++) Hit(g.Scene, r.Obstacle, r.Player);
        Assert.True(r.Bar.fillAmount >= 0.1f);
        Assert.False(r.Failed.enabled);

        Hit(g.Scene, r.Obstacle, r.Player);
        float hitAt = g.Time.time;
        // Nine subtractions of 0.1 in single precision leave just under 0.1.
        Assert.True(r.Bar.fillAmount < 0.1f && r.Bar.fillAmount > 0.0999f, $"fill {r.Bar.fillAmount}");
        Assert.True(r.Failed.enabled);
        Assert.True(r.Obstacle.isGameDone);
        Assert.Equal(9, g.Host.Log.Recent.Count(l => l == "enter"));
        Assert.False(GameplayScript.isGameComplete);

        // A tenth hit only lowers the bar.
        Hit(g.Scene, r.Obstacle, r.Player);
        // Just under 0.1 minus 0.1 would fall slightly below zero, so exactly 0 shows the fill
        // being held at its lower end.
        Assert.Equal(0f, r.Bar.fillAmount);

        while (!GameplayScript.isGameComplete) g.Host.Frame();
        // The delay can only be noticed on a frame, so up to one frame of 0.02 s is allowed above
        // it, plus 0.001 s for rounding.
        Assert.InRange(g.Time.time - hitAt, 1f - 0.001f, 1f + 0.021f);
        float overAt = g.Time.time;
        while (!g.Active("GameFailDialog")) g.Host.Frame();
        Assert.InRange(g.Time.time - overAt, 1.9f - 0.001f, 1.9f + 0.021f);
        // Ten hits, two of them below the limit, still play the failure sound once.
        Assert.Equal(1, g.Single<GameplayScript>().Scene_Sound("LevelFailsound").PlayCount);
    }

    [Fact]
    public void Hits_by_anything_but_the_player_change_nothing()
    {
        using var g = new GameFixture();
        var r = Build(g, 0.15f);
        var other = Collider(g.Scene, "Crate", "sitcar");
        Hit(g.Scene, r.Obstacle, other);
        Assert.Equal(0.15f, r.Bar.fillAmount);
        Assert.DoesNotContain("enter", g.Host.Log.Recent);
    }

    [Fact]
    public void Each_obstacle_fails_the_level_once_at_most()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        // From 0.15 one hit leaves 0.05, under the limit, so the first hit already fails the level
        // and the second one tests the guard.
        var r = Build(g, 0.15f);
        var second = g.Scene.Create("Obstacle2").AddComponent(new HeathScript { HealthBar = r.Bar });
        g.Host.Frame();
        Hit(g.Scene, r.Obstacle, r.Player);
        Hit(g.Scene, r.Obstacle, r.Player);
        Assert.True(r.Obstacle.IsInvoking(nameof(HeathScript.OverGame)));
        g.Host.Seconds(1.1f);
        Assert.True(GameplayScript.isGameComplete);
        // Nothing is pending once OverGame has run, so the second hit did not schedule another
        // call.
        Assert.False(r.Obstacle.IsInvoking(nameof(HeathScript.OverGame)));
        // Another obstacle has its own guard.
        Hit(g.Scene, second, r.Player);
        Assert.True(second.isGameDone);
        Assert.True(second.IsInvoking(nameof(HeathScript.OverGame)));
    }

    /// <summary>
    /// The gain is 0.1 with a ceiling of 1: 0.5 becomes 0.6, while 0.95 would reach 1.05 and stops
    /// at 1. An empty bar can be refilled too.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.95f, 1f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(0f, 0.1f)]
    public void Repair_pickup_disappears_and_gives_a_tenth_back(float before, float after)
    {
        using var g = new GameFixture();
        var r = Build(g, before);
        var pickup = g.Scene.Create("Repair").AddComponent<NewCheck>();
        g.Host.Frame();
        var crate = Collider(g.Scene, "Crate", "sitcar");
        // A collider without the player's tag must neither use up the pickup nor change the bar.
        Enter(g.Scene, pickup, crate);
        Assert.True(pickup.gameObject.activeSelf);
        Assert.Equal(before, r.Bar.fillAmount);

        Enter(g.Scene, pickup, r.Player);
        Assert.False(pickup.gameObject.activeSelf);
        // Compared to five decimals, because adding 0.1 in single precision need not give the
        // written value exactly.
        Assert.Equal(after, r.Bar.fillAmount, 5);
    }
}
