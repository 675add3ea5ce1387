/*
 * Plays the stunt scripts (a fail zone, a finish, a ramp and a vehicle held in the air) and checks
 * what they do to the camera, the controls and the game state. Each test adds its script inside
 * the callback given to LoadLevel. The trigger tests then press OK, call Enter with a collider and
 * run frames until a flag or dialog changes, measuring in game time from the entry. Flags such as
 * StuntFinalPosition.isOver and VehicleInput.istilt are static and outlive a level; xUnit does not
 * run the tests of one collection in parallel, so they cannot disturb each other here.
 */
using System.Numerics;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;
using Parkline.Tests.Game.Vehicle;
using static Parkline.Tests.Game.Course.CourseKit;

namespace Parkline.Tests.Game.Course;

[Collection(GameState.Name)]
public class StuntTests
{
    [Fact]
    public void Fail_zone_fails_at_once_leaves_the_camera_and_fires_once()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        StuntFailScript zone = null!;
        Image failed = null!;
        FollowCamera camera = null!;
        // The callback fills the captured variables, so zone, failed and camera stay null until
        // LoadLevel has run it.
        g.LoadLevel(1, f =>
        {
            camera = FollowCamera(f.Scene);
            failed = Picture(f.Scene, "FailedImage");
            zone = f.Scene.Create("Canal").AddComponent(new StuntFailScript { failedimage = failed });
        });
        g.ClickOk();
        var car = Collider(g.Scene, "Car", HeathScript.PlayerTag);
        camera.target = car.transform;

        // A collider with another tag goes in first: the zone must ignore it, or the checks after
        // the car's entry would prove nothing about the tag.
        Enter(g.Scene, zone, Collider(g.Scene, "Crate", "sitcar"));
        Assert.False(zone.isfail);

        Enter(g.Scene, zone, car);
        float at = g.Time.time;
        Assert.True(failed.enabled);
        Assert.Null(camera.target);
        Assert.False(g.Active("LeftButton"));
        Assert.True(zone.isfail);
        Assert.True(GameplayScript.isGameComplete);
        // A second entry while the failure is already running; the play count of 1 at the end
        // shows it did not sound again.
        Enter(g.Scene, zone, car);

        while (!g.Active("GameFailDialog")) g.Host.Frame();
        // The dialog is due 1.9 s after entry. It can only appear on a frame, so the window allows
        // one 0.02 s frame more, with 0.001 s for rounding at both ends.
        Assert.InRange(g.Time.time - at, 1.9f - 0.001f, 1.9f + 0.021f);
        Assert.Equal(1, g.Single<GameplayScript>().Scene_Sound("LevelFailsound").PlayCount);
    }

    /// <summary>
    /// Loads the level with a finish in it and hands back the parts, which the callback collects in
    /// a tuple while the level loads.
    /// </summary>
    static (StuntFinalPosition Finish, Image Complete, FollowCamera Camera, VehicleInput Input) BuildFinish(GameFixture g, int level)
    {
        (StuntFinalPosition, Image, FollowCamera, VehicleInput) parts = default;
        g.LoadLevel(level, f =>
        {
            var camera = FollowCamera(f.Scene);
            var input = f.Scene.Create("VehicleInput").AddComponent<VehicleInput>();
            var complete = Picture(f.Scene, "CompleteImage");
            var finish = f.Scene.Create("Finish").AddComponent(new StuntFinalPosition { Completeimage = complete });
            parts = (finish, complete, camera, input);
        });
        return parts;
    }

    [Fact]
    public void Finish_wins_in_the_frame_of_entry_once_holds_the_vehicle_and_lets_go_when_the_level_ends()
    {
        using var g = new GameFixture(frameTime: 0.02f, vehicles: false);
        // Mode and level are stored before the level loads, and the cash checked further down is
        // earned under them.
        g.Prefs.SetInt(PrefKeys.SelectedMode, 1);
        g.Prefs.SetInt(PrefKeys.CurrentLevelOf(1), 7);
        // Left set by an earlier run of the finish: the finish's start clears it.
        StuntFinalPosition.isOver = true;
        var (finish, complete, camera, input) = BuildFinish(g, 7);
        Assert.False(StuntFinalPosition.isOver);
        Assert.True(finish.iscomp);
        g.ClickOk();
        var car = Collider(g.Scene, "Car", HeathScript.PlayerTag);
        camera.target = car.transform;
        // Set on purpose, so that finding it false after the entry shows the finish switched tilt
        // off.
        VehicleInput.istilt = true;

        Enter(g.Scene, finish, car);
        float at = g.Time.time;
        Assert.True(complete.enabled);
        Assert.Null(camera.target);
        Assert.False(g.Active("LeftButton"));
        Assert.True(StuntFinalPosition.isOver);
        Assert.Equal(-1f, input.MySteerInput);
        Assert.False(VehicleInput.istilt);
        Assert.True(GameplayScript.isGameComplete);
        Assert.Equal(3500, g.Prefs.GetInt(PrefKeys.UserCash, 0));
        Assert.False(finish.iscomp);

        // The second entry must not pay again: cash stays at 3500, not 7000.
        Enter(g.Scene, finish, car);
        Assert.Equal(3500, g.Prefs.GetInt(PrefKeys.UserCash, 0));

        while (!g.Active("GameCompleteDialog")) g.Host.Frame();
        Assert.InRange(g.Time.time - at, 1.9f - 0.001f, 1.9f + 0.021f);
        Assert.True(StuntFinalPosition.isOver);

        // The next level has no stunt finish: its vehicle must not start locked.
        g.Time.timeScale = 1f;
        // Loading a level without a finish must clear the static flag by itself, as no
        // StuntFinalPosition is there to do it in its start.
        g.LoadLevel(8);
        Assert.Null(g.Scene.FindObjectOfType<StuntFinalPosition>());
        Assert.False(StuntFinalPosition.isOver);
    }

    [Fact]
    public void Ramp_fires_once_hides_reset_for_the_flight_and_ends_at_normal_speed()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        FollowCamera camera = null!;
        StuntJumpScript stunt = null!;
        g.LoadLevel(1, f =>
        {
            camera = FollowCamera(f.Scene);
            // Switched on first, so that the script's turning it off and on again can both be
            // seen.
            camera.followVelocity = true;
            var car = f.Scene.Create("Car");
            car.AddComponent<RigidBody>().useGravity = false;
            stunt = car.AddComponent<StuntJumpScript>();
        });
        g.ClickOk();
        var reset = g.Single<GameplayScript>().resetbutton!;
        Assert.True(reset.activeSelf);
        var ramp = Collider(g.Scene, "Ramp", StuntJumpScript.StuntTag, trigger: true);

        Enter(g.Scene, stunt, ramp);
        float at = g.Time.time;
        Assert.False(ramp.enabled);
        Assert.False(reset.activeSelf);
        // At half speed a 0.02 s frame adds 0.01 s of game time, so the windows below allow 0.011
        // s over, not 0.021 s. It also gives the last assertion something to prove: the script
        // itself must bring the scale back to 1.
        g.Time.timeScale = 0.5f;

        while (camera.followVelocity) g.Host.Frame();
        Assert.InRange(g.Time.time - at, 0.4f - 0.001f, 0.4f + 0.011f);
        // Two separate moments: the camera setting goes off at 0.4 s with the button still hidden,
        // and the button returns at 1.9 s.
        Assert.False(reset.activeSelf);
        while (!reset.activeSelf) g.Host.Frame();
        Assert.InRange(g.Time.time - at, 1.9f - 0.001f, 1.9f + 0.011f);
        Assert.True(camera.followVelocity);
        Assert.Equal(1f, g.Time.timeScale);
    }

    [Fact]
    public void Vehicle_held_in_the_air_leaves_with_the_speed_and_spin_it_had()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        StuntJumpScript stunt = null!;
        RigidBody body = null!;
        PushRecorder pushes = null!;
        g.LoadLevel(1, f =>
        {
            var car = f.Scene.Create("Car");
            body = car.AddComponent<RigidBody>();
            // Without gravity nothing else alters the velocity, so the speed given back can be
            // compared exactly.
            body.useGravity = false;
            stunt = car.AddComponent<StuntJumpScript>();
            pushes = car.AddComponent<PushRecorder>();
            pushes.Body = body;
        });
        var speed = new Vector3(3f, 4f, 12f);
        var spin = new Vector3(0.5f, 0f, -1f);
        body.velocity = speed;
        body.angularVelocity = spin;

        stunt.isstunt = true;
        g.Host.Frame();
        Assert.True(stunt.frozen);
        Assert.True(body.isKinematic);
        g.Host.Frames(10);
        Assert.True(body.isKinematic);

        stunt.isstunt = false;
        // Drops the steps recorded so far, so that Steps[0] is the first one after the release.
        pushes.Steps.Clear();
        g.Host.Frame();
        Assert.False(stunt.frozen);
        Assert.False(body.isKinematic);
        Assert.Equal(speed, pushes.Steps[0].VelocityChange);
        Assert.Equal(spin, pushes.Steps[0].Spin);
        g.Host.Frame();
        // The speed is given back in one step; a change in the second would mean it was applied
        // twice.
        Assert.Equal(Vector3.Zero, pushes.Steps[1].VelocityChange);
    }
}
