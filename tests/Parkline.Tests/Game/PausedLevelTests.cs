/*
 * Checks, for one piece of a level per row, that a pause freezes it and that it carries on after
 * resuming. Each entry in Rows plays a level to a telling moment and returns a closure that reads
 * the state as text. The single theory looks the row up by name, pauses, compares readings frame
 * by frame, then resumes and waits for a change. Play, StandStill, ToTheFinalBay and AtTheFine are
 * the shared steps that get a level to its moment.
 */
using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Levels;
using Parkline.Game.Content.Scenes;
using Parkline.Game.Effects;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game;

/// <summary>
/// The pause button stops everything that runs on game time. Each row brings one piece of a real level part way
/// through its work (a hold half full, a clock about to run out, a boost burning), pauses the way the pause button
/// does, and reads it on every frame of a second of paused frames: it must not change. Resumed, the same reading must
/// move on, so a row that watched something idle fails instead of passing for nothing. The few pieces that go on
/// per rendered frame while paused are rows of their own and must change on every paused frame.
/// </summary>
[Collection(GameState.Name)]
public class PausedLevelTests
{
    /// <summary>
    /// The fixture is created with this step, and the theory derives from it how many frames make a
    /// second.
    /// </summary>
    const float FrameTime = 1f / 60f;

    /// <summary>Sets the level up part way through the row's work; returns the reading of its state.</summary>
    delegate Func<string> Arrange(GameFixture g);

    /// <summary>
    /// PerRenderedFrame turns the expectation round: the reading must differ on every paused frame,
    /// and the check after resuming is skipped.
    /// </summary>
    sealed record Row(Arrange Arrange, bool PerRenderedFrame = false);

    /// <summary>
    /// The key is both the name of the test case and the text in its failure messages. An
    /// arrangement has to stop while its work is unfinished, because the reading must still change
    /// within 5 s of resuming.
    /// </summary>
    static readonly Dictionary<string, Row> Rows = new()
    {
        ["level clock counting down"] = new(g =>
        {
            Play(g, 1);
            g.Host.Seconds(1f);
            var clock = g.Single<GameplayScript>();
            return () => S($"{clock.currentTime} '{g.Text("TimeText")}'");
        }),
        ["level clock run out, expiry due on the next frame"] = new(g =>
        {
            // The short time is set before the level starts, so the clock begins at 0.3 s and the
            // row need not play a whole level.
            Play(g, 1, before: f => f.Single<GameplayScript>().LevelTime = 0.3f);
            var clock = g.Single<GameplayScript>();
            // Stops on the first frame at zero, before the level has been failed. The assertion
            // below confirms that the expiry is still to come, so the pause falls exactly between
            // the two.
            g.RunUntil(() => clock.currentTime <= 0f, 1f, "the level clock to run out");
            Assert.False(GameplayScript.isGameComplete);
            return () => S($"complete {GameplayScript.isGameComplete}, fail dialog {g.Active("GameFailDialog")}");
        }),
        ["time-trial clock"] = new(g =>
        {
            Play(g, 1, mode: 2);
            g.Host.Seconds(1f);
            return () => S($"{TimeTrialScript.currenttime}");
        }),
        ["first bay hold, half full"] = new(g =>
        {
            Play(g, 1);
            var bay = g.Single<ParkingPositionScript>();
            StandStill(g, Level01MorningRoute.FirstBayAt, 0f);
            // Pausing at 0.4 leaves more than half of the hold to go, so the fill is sure to have
            // room to move after resuming.
            g.RunUntil(() => bay.parkingImage!.fillAmount >= 0.4f, 5f, "the first bay's hold to fill part way");
            return () => S($"fill {bay.parkingImage!.fillAmount}, taken {bay.isReadyTostartParking}");
        }),
        ["final bay hold, half full"] = new(g =>
        {
            Play(g, 1);
            // This has to come first: the final bay is inactive until the first bay's passenger
            // has boarded.
            var final = ToTheFinalBay(g);
            StandStill(g, Level01MorningRoute.FinalBayAt, 90f);
            g.RunUntil(() => final.parkingImage!.fillAmount >= 0.4f, 5f, "the final bay's hold to fill part way");
            return () => S($"fill {final.parkingImage!.fillAmount}, taken {final.isReadyTostartParking}, passengers {final.Characters!.activeSelf}");
        }),
        ["passenger walking to the bus (path mover, walk animation)"] = new(g =>
        {
            Play(g, 1);
            var bay = g.Single<ParkingPositionScript>();
            var walker = bay.transform.Find(ParkingBay.CharactersName)!.GetChild(0).gameObject;
            StandStill(g, Level01MorningRoute.FirstBayAt, 0f);
            g.RunUntil(() => bay.isReadyTostartParking, 5f, "the first bay to take the bus");
            g.Click(nameof(ParkingPositionScript), nameof(ParkingPositionScript.DoorOpenButtonClicked));
            // Half a second gets the passenger under way, so both the position and the walk clip
            // are in motion when the pause comes.
            g.Host.Seconds(0.5f);
            var animator = walker.GetComponent<Animator>()!;
            return () => S($"at {walker.transform.position}, clip {animator.clipTime}");
        }),
        ["hotel entrance bay hold, half full"] = new(g =>
        {
            Play(g, 4);
            var bay = g.Single<HotelParkingScript>();
            StandStill(g, GrandHotel.EntranceBay, GrandHotel.EntranceHeading);
            g.RunUntil(() => bay.parkingimage!.fillAmount >= 0.4f, 5f, "the hotel entrance bay's hold to fill part way");
            return () => S($"fill {bay.parkingimage!.fillAmount}, taken {g.Active("HotelParkingObjectiveDialog")}");
        }),
        ["hotel final spot hold, half full"] = new(g =>
        {
            Play(g, 4);
            var spot = g.Single<Hotelfinallparking>();
            // The spot takes the vehicle only once the valet has the keys.
            g.Single<ParkingboyScript>().parkingboyscripthandler();
            StandStill(g, GrandHotel.FinalSpot, GrandHotel.FinalHeading);
            g.RunUntil(() => spot.parkingimage!.fillAmount >= 0.4f, 5f, "the hotel final spot's hold to fill part way");
            return () => S($"fill {spot.parkingimage!.fillAmount}, complete {GameplayScript.isGameComplete}");
        }),
        // The parked vehicle turns by a fixed half degree per rendered frame, so the show goes on behind the
        // completion dialog, which pauses the game.
        ["hotel parked vehicle turning"] = new(g =>
        {
            Play(g, 4);
            var spot = g.Single<Hotelfinallparking>();
            // The spot takes the vehicle only once the valet has the keys.
            g.Single<ParkingboyScript>().parkingboyscripthandler();
            StandStill(g, GrandHotel.FinalSpot, GrandHotel.FinalHeading);
            // Waits for the full hold, unlike the other bay rows, because the turning is what is
            // watched here and it follows the parking.
            g.RunUntil(() => spot.parkingimage!.fillAmount >= 1f, 5f, "the hotel final spot to be held full");
            var turned = spot.car1com!.transform;
            return () => S($"{turned.eulerAngles.Y}");
        }, PerRenderedFrame: true),
        ["nitro boost burning"] = new(g =>
        {
            Play(g, 7);
            Assert.Null(g.Host.Press(g.Host.ButtonNamed("NitroButton")!));
            g.Host.Seconds(0.2f);
            // Confirms that the boost is burning before the pause; otherwise the gauge and the
            // view would have no reason to move.
            var nitro = g.Single<VehicleManager>().CurrentVehicle!.GetComponent<VehicleNitro>()!;
            Assert.True(nitro.NitroClicked);
            var camera = g.Scene.MainCamera!;
            return () => S($"gauge {nitro.nitrobar!.fillAmount}, boosting {nitro.NitroClicked}, view {camera.fieldOfView}");
        }),
        ["nitro button's flame (routine)"] = new(g =>
        {
            Play(g, 7);
            g.Host.Seconds(0.5f);
            var flame = g.Single<FlameAnimation>().Flame!;
            return () => S($"{flame.enabled} {flame.picture}");
        }),
        ["torque zone entered, twist due in a tenth of a second (delayed call)"] = new(g =>
        {
            Play(g, 8);
            StandStill(g, new Vector3(0f, 0f, 36f), 0f);
            // The log entry marks the moment of entry, so the pause lands between entering the
            // zone and the delayed twist.
            g.RunUntil(() => g.Host.Log.Recent.Contains("torque"), 1f, "the bus to enter the torque zone");
            var zones = new List<TorqueScript>();
            g.Scene.FindObjectsOfType(zones);
            // Both zones are read, so the row does not depend on the order in which the search
            // lists them.
            return () => S($"{zones[0].turn} {zones[1].turn}");
        }),
        ["level won, result dialog due (delayed calls)"] = new(g =>
        {
            Play(g, 1);
            g.Single<GameplayScript>().ShowGameComplete();
            // The dialog is due 1.9 s after the win, so about 0.9 s of the delay is left when the
            // pause comes.
            g.Host.Seconds(1f);
            return () => S($"dialog {g.Active("GameCompleteDialog")}");
        }),
        ["slow-motion switch"] = new(g =>
        {
            Play(g, 9);
            g.Host.Seconds(0.5f);
            Assert.Equal(slowmotiontest.SlowScale, g.Time.timeScale);
            // The first reading is taken after pausing, when the scale is 0, so it says False. It
            // turns True only when the level is back at its slow speed, which shows that resuming
            // does not leave it at full speed.
            return () => S($"half speed {g.Time.timeScale == slowmotiontest.SlowScale}");
        }),
        ["police light bar (routine)"] = new(g =>
        {
            Play(g, 9);
            g.Host.Seconds(0.35f);
            var bar = g.Single<LensFlayerHandlerScript>();
            return () => S($"blue {bar.car1BL!.enabled}, red {bar.car1RL!.enabled}");
        }),
        ["traffic car on its path, wheels spinning"] = new(g =>
        {
            Play(g, 5);
            g.Host.Seconds(1f);
            var wheels = g.Single<wheelrotation>();
            var car = wheels.gameObject.GetComponent<PathMover>()!;
            // A car standing at a light would make the row watch something idle, so it must be
            // moving at this point.
            Assert.True(car.isMoving);
            return () => S($"at {car.transform.position}, wheel {wheels.wheelFL!.transform.localRotation}");
        }),
        ["traffic lights about to change"] = new(g =>
        {
            Play(g, 5, before: f =>
            {
                var lights = f.Single<TrafficLightCycle>();
                // Starts the cycle half a second before green ends. With 9 s of green that is 8.5
                // s, so the change to amber is close but has not happened yet.
                lights.startAt = lights.greenSeconds - 0.5f;
            });
            var lights = g.Single<TrafficLightCycle>();
            Assert.Equal(TrafficLightCycle.Phase.Green, lights.crossPhase);
            return () => S($"{lights.crossPhase}");
        }),
        ["driver walking on foot"] = new(g =>
        {
            Play(g, 3);
            g.Click(nameof(ExitCarScript), nameof(ExitCarScript.ExitCarClicked));
            g.Host.Engine.Input.PressKey("W");
            g.Host.Seconds(0.6f);
            // The key stays down through the pause: nothing but game time may hold the driver back.
            var driver = g.Scene.FindRequired("Driver");
            return () => S($"at {driver.transform.position}");
        }),
        ["dance finale, dance due"] = new(g =>
        {
            Play(g, 3);
            AtTheFine(g);
            g.Click(nameof(ExitCarScript), nameof(ExitCarScript.OkButtonclicked));
            g.RunUntil(() => g.Active("DanceDialog"), 2f, "the dance dialog");
            g.Click(nameof(ExitCarScript), nameof(ExitCarScript.DanceDialogYesButtonClicked));
            // Half a second after agreeing, the dance has not begun, so the reading still has the
            // dancer's appearance ahead of it.
            g.Host.Seconds(0.5f);
            return () => S($"dancer {g.Active("DancingPoliceOfficer")}, complete {GameplayScript.isGameComplete}");
        }),
        ["dance finale, dancing, completion due"] = new(g =>
        {
            Play(g, 3);
            AtTheFine(g);
            g.Click(nameof(ExitCarScript), nameof(ExitCarScript.OkButtonclicked));
            g.RunUntil(() => g.Active("DanceDialog"), 2f, "the dance dialog");
            g.Click(nameof(ExitCarScript), nameof(ExitCarScript.DanceDialogYesButtonClicked));
            // Waits until half a second before completion is due, so the dancer is already out and
            // the level's completion is the one thing left to happen.
            g.Host.Seconds(ExitCarScript.CompleteAfterDanceDelay - 0.5f);
            Assert.True(g.Active("DancingPoliceOfficer"));
            return () => S($"complete {GameplayScript.isGameComplete}");
        }),
        // Fans and pipes turn by a fixed angle per rendered frame, paused or not.
        ["fan"] = new(g =>
        {
            Play(g, 2);
            var fan = g.Single<FanScript>().transform;
            return () => S($"{fan.localRotation}");
        }, PerRenderedFrame: true),
        ["pipe"] = new(g =>
        {
            Play(g, 9);
            var pipe = g.Single<pipeScript>().transform;
            return () => S($"{pipe.localRotation}");
        }, PerRenderedFrame: true),
    };

    /// <summary>
    /// Hands out the names alone, since a plain string lets the test runner list and run each row
    /// separately; the theory fetches the delegates from Rows.
    /// </summary>
    public static TheoryData<string> RowNames()
    {
        var names = new TheoryData<string>();
        foreach (var name in Rows.Keys) names.Add(name);
        return names;
    }

    [Theory]
    [MemberData(nameof(RowNames))]
    public void A_second_paused_changes_nothing_that_runs_on_game_time(string row)
    {
        using var g = new GameFixture(FrameTime);
        var r = Rows[row];
        var read = r.Arrange(g);

        var pause = g.Single<PauseMenuScript>();
        // Called directly and not through a press, so it works in rows where a dialog may be
        // covering the button.
        pause.PauseButtonClicked();
        Assert.True(PauseMenuScript.isGamePaused);
        Assert.Equal(0f, g.Time.timeScale);

        // Read after pausing, so whatever the pause itself changes is part of the baseline and not
        // counted as movement.
        string before = read(), last = before;
        int frames = (int)MathF.Round(1f / FrameTime);
        for (int i = 1; i <= frames; i++)
        {
            g.Host.Frame();
            // Checked on every frame because a script that sets the time scale itself, such as the
            // slow-motion switch, could end the pause unnoticed.
            Assert.True(g.Time.timeScale == 0f, $"{row}: the time scale became {g.Time.timeScale} on paused frame {i}");
            string now = read();
            // Moving rows are compared with the frame before, so a single standstill fails. Frozen
            // rows are compared with the first reading, so slow drift cannot slip through.
            if (r.PerRenderedFrame)
                Assert.True(now != last, $"{row}: stood still on paused frame {i} at {now}");
            else
                Assert.True(now == before, $"{row}: changed on paused frame {i}: {before} -> {now}");
            last = now;
        }
        if (r.PerRenderedFrame) return;

        pause.ResumeButtonClicked();
        Assert.False(PauseMenuScript.isGamePaused);
        float resumedAt = g.Time.time;
        while (read() == before && g.Time.time - resumedAt < 5f) g.Host.Frame();
        // Reaching the limit with the same reading means the piece was idle, and the unchanged
        // paused frames proved nothing.
        Assert.True(read() != before, $"{row}: still {before} 5 s after resuming; the row paused nothing at work");
    }

    /// <summary>
    /// Invariant formatting keeps the readings the same whatever the machine's culture. They are
    /// compared as text, so any digit that changes counts as movement.
    /// </summary>
    static string S(FormattableString text) => FormattableString.Invariant(text);

    /// <summary>Level <paramref name="level"/> in <paramref name="mode"/> with vehicle 1, briefing confirmed.</summary>
    static void Play(GameFixture g, int level, int mode = 1, Action<GameFixture>? before = null)
    {
        // The preferences are written before loading, so the level finds its mode, number and
        // vehicle when it starts.
        g.Prefs.SetInt(PrefKeys.SelectedMode, mode);
        g.Prefs.SetInt(PrefKeys.TotalLevels(mode), level);
        g.Prefs.SetInt(PrefKeys.CurrentLevelOf(mode), level);
        g.Prefs.SetInt(PrefKeys.SelectedBus, 1);
        g.LoadLevel(level, before);
        g.ClickOk();
    }

    /// <summary>Sets the vehicle down at <paramref name="at"/>, turned to <paramref name="heading"/>, at rest.</summary>
    static void StandStill(GameFixture g, Vector3 at, float heading)
    {
        var vehicle = g.Single<VehicleManager>().CurrentVehicle!;
        // Set down 0.3 above the given point, so the vehicle settles onto the ground and does not
        // start inside it.
        vehicle.transform.position = new Vector3(at.X, at.Y + 0.3f, at.Z);
        vehicle.transform.eulerAngles = new Vector3(0f, heading, 0f);
        var body = vehicle.GetComponent<RigidBody>()!;
        // Both velocities are cleared, because motion left from before the move would carry the
        // vehicle out of the bay during the hold.
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    /// <summary>Plays the first bay of level 1 through (take, door, passenger aboard) up to the final bay.</summary>
    static FinalPositionScript ToTheFinalBay(GameFixture g)
    {
        var first = g.Single<ParkingPositionScript>();
        // The final bay is still inactive here, so the search has to include inactive objects; its
        // activation is what the last wait looks for.
        var finalBay = g.Scene.FindIncludingInactive("FinalPosition")!;
        StandStill(g, Level01MorningRoute.FirstBayAt, 0f);
        g.RunUntil(() => first.isReadyTostartParking, 5f, "the first bay to take the bus");
        g.Click(nameof(ParkingPositionScript), nameof(ParkingPositionScript.DoorOpenButtonClicked));
        g.RunUntil(() => finalBay.activeSelf, 15f, "the passenger to board");
        return finalBay.GetComponent<FinalPositionScript>()!;
    }

    /// <summary>Level 3: out of the bus and the driver set down on the fine spot, so the fine dialog opens.</summary>
    static void AtTheFine(GameFixture g)
    {
        g.Click(nameof(ExitCarScript), nameof(ExitCarScript.ExitCarClicked));
        var driver = g.Scene.FindRequired("Driver");
        var body = driver.GetComponent<RigidBody>();
        driver.transform.position = Level03Checkpoint.FineSpot;
        // A rigid body is optional on the driver; where there is one, its speed is cleared so that
        // the driver stays on the spot.
        if (body is not null) body.velocity = Vector3.Zero;
        g.RunUntil(() => g.Active("ChallanDialog"), 2f, "the driver to reach the fine");
    }
}
