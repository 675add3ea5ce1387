using System.Numerics;
using Parkline.Game.Content.Levels;
using Parkline.Game.Content.Scenes;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Levels;

/// <summary>Level 7 as built: the jumps over the canal are the only way to the pad, and every vehicle can make them.</summary>
[Collection(GameState.Name)]
public class StuntParkTests : IDisposable
{
    readonly GameFixture _g = new(frameTime: 0.02f);

    public void Dispose() => _g.Dispose();

    void Enter(int vehicle) => _g.PlayLevel(7, vehicle);

    WheeledVehicle Vehicle => _g.Single<VehicleManager>().CurrentVehicle!;

    /// <summary>Where the vehicle hung frozen in the air, if it did.</summary>
    Vector3? _frozenAt;

    /// <summary>Runs until a result picture or dialog shows; returns how far north the vehicle got.</summary>
    float RunToResult(float limit)
    {
        float from = _g.Time.time;
        float furthest = 0f;
        while (!_g.Active("GameCompleteDialog") && !_g.Active("GameFailDialog"))
        {
            Assert.True(_g.Time.time - from < limit, $"no result after {limit} s; the vehicle is at z = {Vehicle.transform.position.Z:0.0}");
            _g.Host.Frame();
            furthest = MathF.Max(furthest, Vehicle.transform.position.Z);
            if (_frozenAt is null && Vehicle.Body.isKinematic) _frozenAt = Vehicle.Body.position;
        }
        return furthest;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Foot_down_through_the_canisters_every_vehicle_clears_both_canals_and_lands_on_the_pad(int vehicle)
    {
        Enter(vehicle);
        var race = _g.Host.ButtonNamed("RaceButton")!;
        Assert.Null(_g.Host.Press(race));
        float furthest = RunToResult(40f);

        Assert.True(_g.Active("GameCompleteDialog"), $"vehicle {vehicle} failed; it got to z = {furthest:0.0}");
        // Off the big ramp it hung for a moment high in the air.
        Assert.True(_frozenAt is { } frozen && frozen.Y > 1.5f && frozen.Z > Level07StuntPark.MainRampZ, $"frozen at {_frozenAt}");
        Assert.True(StuntFinalPosition.isOver);
        Assert.False(_g.Scene.Find("FailedImage")!.GetComponent<Image>()!.enabled);
        Assert.False(_g.Active("NitroPickup1"));
        Assert.Equal(7 * 500, _g.Prefs.GetInt(PrefKeys.UserCash, 0));
        Assert.Equal(8, _g.Prefs.GetInt(PrefKeys.TotalLevels(1), 0));
    }

    [Fact]
    public void At_a_cruising_pace_the_bus_drops_off_the_first_ramp_into_the_canal_and_the_level_is_lost()
    {
        Enter(1);
        var input = _g.Single<VehicleInput>();
        var pilot = input.gameObject.AddComponent<Autopilot>();
        pilot.input = input;
        // Wide of the canisters, so nothing lends it speed.
        pilot.Drive([new Vector2(-4f, 60f), new Vector2(0f, 100f), new Vector2(0f, 160f)]);
        float furthest = RunToResult(60f);

        Assert.True(_g.Active("GameFailDialog"));
        Assert.True(_g.Scene.Find("FailedImage")!.GetComponent<Image>()!.enabled);
        Assert.InRange(furthest, Level07StuntPark.FirstCanal.Z - Level07StuntPark.FirstCanal.Width, Level07StuntPark.MainRampZ);
        Assert.Equal(0, _g.Prefs.GetInt(PrefKeys.UserCash, 0));
        Assert.Equal(7, _g.Prefs.GetInt(PrefKeys.TotalLevels(1), 0));
    }
}
