/*
 * Plays the built hotel level the way a player would, with key holds, button clicks and game time,
 * starting from a vehicle that is put in place while the level loads. The long walk follows the
 * mission's order: the bay fills, the objective is confirmed, the driver gets out and reaches the
 * valet, and the keys change hands. InTheBay prepares the start, and Hold walks until a dialog or
 * button turns up. The remaining tests cover the bay being switched off under a parked vehicle,
 * the car park spot before the handover, and vehicle 5, which the bay takes without locking.
 */
using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Levels;
using Parkline.Game.Content.Scenes;
using Parkline.Game.Missions;
using Parkline.Game.State;

namespace Parkline.Tests.Game.Missions;

/// <summary>Level 4 as built: the entrance bay, the walk to the valet and the handover, with every garage vehicle.</summary>
[Collection(GameState.Name)]
public class GrandHotelLevelTests
{
    /// <summary>Level 4 with the chosen vehicle standing in the entrance bay from the start, briefing confirmed.</summary>
    static GameFixture InTheBay(int vehicle, float ahead = 0f)
    {
        var g = new GameFixture();
        // The choice is stored before LoadLevel, so the level starts with this vehicle already
        // selected.
        g.Prefs.SetInt(PrefKeys.SelectedBus, vehicle);
        g.LoadLevel(4, f =>
        {
            // Vehicles are numbered from 1 and children from 0: vehicle 5 is child 4.
            var car = f.Scene.FindWithTag("Cars")!.transform.GetChild(vehicle - 1);
            // The offset runs along world X, whatever the vehicle's heading, and the 0.3 lifts it
            // above the bay's own point.
            car.position = GrandHotel.EntranceBay + new Vector3(ahead, 0.3f, 0f);
            car.eulerAngles = new Vector3(0f, GrandHotel.EntranceHeading, 0f);
        });
        g.ClickOk();
        return g;
    }

    static void Seconds(GameFixture g, float s) => g.Host.Seconds(s);

    /// <summary>
    /// Presses the key until the condition holds or the time is up. The condition is checked before
    /// each frame, so one that is already true costs no held frame. Running out of time is not
    /// reported here, so callers assert the condition again afterwards.
    /// </summary>
    static void Hold(GameFixture g, string key, float seconds, Func<bool>? until = null)
    {
        g.Host.Engine.Input.PressKey(key);
        // Rounded up so the key is never held for less than asked: 0.2 s at a frame time of 0.0625
        // s is 3.2, hence 4 frames.
        int frames = (int)MathF.Ceiling(seconds / g.Host.FrameTime);
        for (int i = 0; i < frames && until?.Invoke() != true; i++) g.Host.Frame();
        g.Host.Engine.Input.ReleaseKey(key);
        // One more frame runs with the key up, so the release is processed before the caller goes
        // on.
        g.Host.Frame();
    }

    /// <summary>
    /// These four numbers are the ones whose body the bay locks; vehicle 5 is not locked by the
    /// take and has its own test below.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_vehicle_is_taken_and_its_driver_walks_to_the_valet_without_resetting_the_bay(int vehicle)
    {
        using var g = InTheBay(vehicle);
        var body = g.Scene.FindWithTag("Cars")!.transform.GetChild(vehicle - 1).gameObject.GetComponent<RigidBody>()!;
        // The hold lasts one second, so 1.5 s leaves room for the vehicle to settle before it
        // counts as standing.
        Seconds(g, 1.5f);
        Assert.True(g.Active("HotelParkingObjectiveDialog"));
        Assert.True(body.isKinematic);
        Assert.False(g.Active("HotelBaySign"));

        g.Click(nameof(HotelParkingScript), nameof(HotelParkingScript.OKhotelparkingobjectivedialougeclicked));
        g.Click(nameof(ExitCarScript), nameof(ExitCarScript.ExitCarClicked));
        Assert.True(g.Active("Player"));
        // Stepping out must not put the driver inside the bay's trigger: leaving it again would reset the bay.
        Hold(g, "A", 0.2f);
        Seconds(g, 1.5f);
        Hold(g, "W", 4f, () => g.Active("ParkingBoyDialog"));
        Assert.True(g.Active("ParkingBoyDialog"), $"the driver of vehicle {vehicle} did not reach the valet");
        Assert.True(g.Active("parkingboypath"));
        Assert.False(g.Active("hotelparkingpath"));
        // The bay's sign and its path come back when something leaves the trigger, so finding both
        // off after the walk shows that the bay was not reset.
        Assert.False(g.Active("HotelBaySign"));
        Assert.False(g.Active("EnterCarButton"));

        // The keys change hands; the valet, taken over on the lane, reaches the vehicle and gets in.
        g.Click(nameof(ParkingboyScript), nameof(ParkingboyScript.parkingboyokbuttonclicked));
        // Longer than the three seconds of the handover, so the valet is already the walking
        // figure when W is pressed again.
        Seconds(g, 4.5f);
        Assert.True(g.Active("ParkingBoyOriginal"));
        Hold(g, "W", 3f, () => g.Active("ValetEnterCarButton"));
        Assert.True(g.Active("ValetEnterCarButton"), $"the valet did not reach vehicle {vehicle}");
        g.Click(nameof(PlayerSitInCar), nameof(PlayerSitInCar.EnterButtonClicked));
        // The lock set by the entrance bay must be gone once the valet sits inside, or the vehicle
        // could not be driven to the car park.
        Assert.False(body.isKinematic);
        Assert.True(g.Active("RaceButton"));
        // The camera aims at a child of the vehicle, so it is the target's parent that has to
        // match.
        Assert.Same(body.transform, g.Single<FollowCamera>().target!.parent);
    }

    [Fact]
    public void Switching_the_bay_off_at_the_handover_does_not_bring_its_guides_back()
    {
        using var g = InTheBay(1);
        Seconds(g, 1.5f);
        g.Click(nameof(HotelParkingScript), nameof(HotelParkingScript.OKhotelparkingobjectivedialougeclicked));
        var bay = g.Single<HotelParkingScript>();
        // Confirms that the bay still counts the vehicle as inside; without that, the switch-off
        // below would have nothing to reset.
        Assert.True(bay.isparkingtrue);

        // The vehicle still stands in the bay when the valet's OK switches the bay's trigger off.
        g.Single<ParkingboyScript>().parkingboyokbuttonclicked();
        // Half a second of frames gives a late leave report from the switched-off trigger time to
        // arrive.
        Seconds(g, 0.5f);
        Assert.False(g.Active("HotelBaySign"));
        Assert.False(g.Active("hotelparkingpath"));
        Assert.False(g.Active("parkingboypath"));
        // A handled leave would have cleared this flag and emptied the image, so both checks
        // together show that none was acted on.
        Assert.True(bay.isparkingtrue);
        Assert.Equal(1f, g.Host.FillOf("HotelParkingImage"));
    }

    /// <summary>
    /// Runs on both levels that end in this kind of spot, with a vehicle the spot can lock (1 or 2)
    /// and with one it cannot (5).
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(4, 5)]
    [InlineData(10, 1)]
    [InlineData(10, 2)]
    public void The_car_park_spot_takes_nothing_before_the_valet_has_the_keys(int level, int vehicle)
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.SelectedMode, 1);
        g.Prefs.SetInt(PrefKeys.TotalLevels(1), level);
        g.Prefs.SetInt(PrefKeys.CurrentLevelOf(1), level);
        g.Prefs.SetInt(PrefKeys.SelectedBus, vehicle);
        var spot = level == 4 ? GrandHotel.FinalSpot : Level10GrandTour.FinalSpot;
        // Straight to the car park, past the entrance bay and the valet: standing still in the spot, facing its way.
        g.LoadLevel(level, f =>
        {
            var car = f.Scene.FindWithTag("Cars")!.transform.GetChild(vehicle - 1);
            car.position = spot + new Vector3(0f, 0.3f, 0f);
            car.eulerAngles = new Vector3(0f, GrandHotel.FinalHeading, 0f);
        });
        g.ClickOk();
        var final = g.Single<Hotelfinallparking>();
        Seconds(g, 2f);
        Assert.True(final.Isfinalparking, "the vehicle is not in the spot's trigger: the test proves nothing");

        // Ten seconds of standing in total, against a hold of one second: an image still empty is
        // due to the missing handover, not to a short wait.
        Seconds(g, 8f);
        Assert.Equal(0f, g.Host.FillOf("FinalParkingImage"));
        Assert.False(final.IsInvoking(nameof(Hotelfinallparking.ShowgameComplete)));
        Assert.False(Parkline.Game.Play.GameplayScript.isGameComplete);
        Assert.False(g.Active("GameCompleteDialog"));
        Assert.True(g.Active(Hotelfinallparking.ParkingPathName));
        // No cash and an unchanged level count show that no completion was paid out or recorded
        // either.
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.Equal(level, g.Prefs.GetInt(PrefKeys.TotalLevels(1)));
    }

    [Fact]
    public void The_car_is_taken_without_being_locked_and_its_driver_gets_out_beside_it_and_walks_to_the_valet()
    {
        using var g = InTheBay(5, ahead: 1.5f);
        var car = g.Scene.FindWithTag("Cars")!.transform.GetChild(4);
        Seconds(g, 1.5f);
        Assert.True(g.Active("HotelParkingObjectiveDialog"));
        // Vehicle 5 lies outside the range 1 to 4 that the take locks, yet the dialog opens and
        // the driving buttons go just the same.
        Assert.False(car.gameObject.GetComponent<RigidBody>()!.isKinematic);
        Assert.False(g.Active("RaceButton"));

        var walker = g.Host.Object("Player")!.transform;
        g.Click(nameof(HotelParkingScript), nameof(HotelParkingScript.OKhotelparkingobjectivedialougeclicked));
        g.Click(nameof(ExitCarScript), nameof(ExitCarScript.ExitCarClicked));
        // Out by the car's door, and the car stands where he left it.
        Assert.InRange(Vector3.Distance(walker.position, car.position), 0.5f, 4f);
        // The take left this body free, so the lock seen here comes from getting out.
        Assert.True(car.gameObject.GetComponent<RigidBody>()!.isKinematic);
        Hold(g, "A", 0.2f);
        Seconds(g, 1.5f);
        Hold(g, "W", 4f, () => g.Active("ParkingBoyDialog"));
        Assert.True(g.Active("ParkingBoyDialog"), "the car's driver did not reach the valet");
    }
}
