using System.Numerics;
using Parkline.Game.Content.Scenes;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Levels;

/// <summary>Level 2 as built: the lanes let every vehicle through to the stop, and the barrels can wreck the bus.</summary>
[Collection(GameState.Name)]
public class MarketStreetTests : IDisposable
{
    readonly GameFixture _g = new(frameTime: 0.02f);

    public void Dispose() => _g.Dispose();

    // Swinging wide before each tight corner, as a careful driver does.
    static readonly Vector2[] CarefulLine =
        [new(0f, 40f), new(-2f, 72f), new(3f, 84f), new(12f, 85.5f), new(30f, 84.5f), new(38f, 90f), new(41f, 104f), new(42.3f, 124f)];

    void Enter(int vehicle) => _g.PlayLevel(2, vehicle);

    Autopilot Drive(ReadOnlySpan<Vector2> points) => _g.Drive(points);

    void RunUntil(Func<bool> done, float limit, string what) => _g.RunUntil(done, limit, what);

    Image HealthBar => _g.Scene.Find("HealthBar")!.GetComponent<Image>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_vehicle_threads_both_tight_corners_unhurt_and_the_passengers_alighting_win_the_level(int vehicle)
    {
        Enter(vehicle);
        var pilot = Drive(CarefulLine);
        RunUntil(() => pilot.Arrived, 120f, "the stop");
        Assert.Equal(1f, HealthBar.fillAmount);
        // The hint at the second corner came up on the way.
        Assert.Contains("agya", _g.Host.Log.Recent);

        var stop = _g.Single<FinalPositionScript>();
        RunUntil(() => stop.isReadyTostartParking, 3f, "the take");
        Assert.True(_g.Active("ParkingCamera"));
        // The stop has no passenger to board, so no door button.
        Assert.Null(_g.Scene.FindIncludingInactive("OpenGateButton"));
        RunUntil(() => _g.Active("GameCompleteDialog"), 20f, "the completion");
        Assert.False(_g.Active("GameFailDialog"));
        Assert.Equal(1000, _g.Prefs.GetInt(PrefKeys.UserCash, 0));
        Assert.Equal(3, _g.Prefs.GetInt(PrefKeys.TotalLevels(1), 0));
    }

    [Fact]
    public void A_worn_bus_driven_into_a_barrel_shows_the_failed_picture_and_loses_the_level()
    {
        Enter(1);
        HealthBar.fillAmount = 0.15f;
        // Up the high street hugging the stalls on the left, into the barrel at their foot.
        Drive([new Vector2(-2.2f, 20f), new Vector2(-2.2f, 50f)]);
        RunUntil(() => HealthBar.fillAmount < 0.1f, 30f, "the knock");
        Assert.True(_g.Scene.Find("FailedImage")!.GetComponent<Image>()!.enabled);
        Assert.Contains("enter", _g.Host.Log.Recent);
        RunUntil(() => _g.Active("GameFailDialog"), 4f, "the failure");
        Assert.False(_g.Active("GameCompleteDialog"));
        Assert.Equal(2, _g.Prefs.GetInt(PrefKeys.TotalLevels(1), 0));
    }

    [Fact]
    public void A_repair_cross_on_the_way_mends_a_knocked_bus()
    {
        Enter(1);
        HealthBar.fillAmount = 0.5f;
        Drive([new Vector2(0f, 40f), new Vector2(0f, 66f)]);
        RunUntil(() => !_g.Active("RepairPickup1"), 40f, "the repair cross");
        Assert.Equal(0.6f, HealthBar.fillAmount, 3);
    }
}
