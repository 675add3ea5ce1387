/*
 * Plays level 1 in a chosen vehicle, clicks the camera button and checks that the cockpit with its
 * gauges replaces the parts listed in CockpitView.ShellParts, and that a second click brings them
 * back. The gauge texts are compared with the vehicle's state after the last frame, so no frame
 * may run between reading the speed and reading the text. The gear wording is checked on its own,
 * without a game.
 */
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Vehicle;

[Collection(GameState.Name)]
public class CockpitViewTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_driver_view_shows_the_cab_and_gauges_instead_of_the_shells_inside_and_gives_the_shell_back(int vehicle)
    {
        using var game = new GameFixture();
        game.PlayLevel(1, vehicle);
        var car = game.Single<VehicleManager>().CurrentVehicle!;
        var camera = game.Single<MainCameraController>();
        var cockpit = camera.targetFixedPosition!.Find(CockpitView.CockpitName)!.gameObject;
        MeshRenderer Shell(string part) => car.transform.Find(part)!.gameObject.GetComponent<MeshRenderer>()!;

        Assert.False(cockpit.activeSelf);
        camera.CameraButtonClicked();
        game.Host.Press(game.Host.ButtonNamed("RaceButton")!);
        game.Host.Seconds(3f);

        Assert.True(cockpit.activeInHierarchy);
        foreach (var part in CockpitView.ShellParts) Assert.False(Shell(part).enabled, $"{part} still drawn round the driver's eye");
        // Metres per second times 3.6 gives km/h, rounded rather than cut off: 2.7 m/s is 9.72 and
        // must read 10.
        int kmh = (int)MathF.Round(MathF.Abs(car.ForwardSpeed) * 3.6f);
        // A gauge stuck at zero would match a vehicle that never moved, so real speed is required
        // first.
        Assert.True(kmh > 5, $"the vehicle only reached {kmh} km/h");
        string Gauge(string name) => cockpit.transform.Find(name)!.gameObject.GetComponent<TextMesh>()!.text;
        Assert.Equal(kmh + " km/h", Gauge(CockpitView.SpeedName));
        Assert.Equal(CockpitView.GearText(car.Gear), Gauge(CockpitView.GearName));

        camera.CameraButtonClicked();
        game.Host.Frame();
        Assert.False(cockpit.activeSelf);
        foreach (var part in CockpitView.ShellParts) Assert.True(Shell(part).enabled, $"{part} not drawn again in the chase view");
    }

    [Theory]
    [InlineData(-1, "R")]
    [InlineData(0, "N")]
    [InlineData(1, "1")]
    [InlineData(6, "6")]
    [InlineData(12, "D")]
    public void The_gear_reads_as_a_driver_expects(int gear, string shown) => Assert.Equal(shown, CockpitView.GearText(gear));
}
