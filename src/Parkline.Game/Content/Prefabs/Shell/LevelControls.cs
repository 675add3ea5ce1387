using System.Numerics;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs.Shell;

/// <summary>
/// The controls of a level on the HUD, and the vehicles they drive: the steering buttons and wheel, the pedals, the
/// reset, the camera and tilt buttons and the parking aids; or, in a boat level, the boat controls in their places.
/// </summary>
internal static class LevelControls
{
    /// <summary>
    /// The controls the pause dialog and the HUD wire to: 0 left, 1 right, 2 the steering wheel (the rudder bar
    /// afloat), the reset, and the pedal the speedometer keeps clear of.
    /// </summary>
    public sealed record Parts(SceneObject Left, SceneObject Right, SceneObject Wheel, SceneObject Reset, SceneObject Pedal, DrivingParts? Driving, BoatParts? Afloat);

    public static Parts Build(Scene scene, Transform hud, GameplayScript gameplay, LevelInfo info, LevelShellOptions options)
    {
        SceneObject left, right, wheel, reset, pedal;
        DrivingParts? driving = null;
        BoatParts? afloat = null;
        if (info.Afloat && options.Vehicles)
        {
            afloat = BoatKit.Fleet(scene, Vehicles.CarsName, new Vector3(0f, 0.8f, 0f));
            afloat.Root.tag = Vehicles.CarsName;
            afloat.Controls.speedPreferenceKey = Vehicles.SpeedKey;
            (left, right, wheel, reset, pedal) = BoatHud(scene, hud, gameplay, afloat);
        }
        else
        {
            // The driving controls: 0 left, 1 right, 2 steering wheel, then the pedals and reset.
            left = Button(scene, "LeftButton", hud, "<", null, null, new Color(255, 255, 255, 70), 48f).Place(BottomLeft, V(24, -24), V(130, 130))
                .Control(GameControls.SteerLeft).Touch();
            right = Button(scene, "RightButton", hud, ">", null, null, new Color(255, 255, 255, 70), 48f).Place(BottomLeft, V(174, -24), V(130, 130))
                .Control(GameControls.SteerRight).Touch();
            wheel = Panel(scene, "Steering", hud, new Color(255, 255, 255, 60), ImageShape.Circle).Place(BottomLeft, V(40, -30), V(240, 240)).Touch();
            wheel.AddComponent<Button>();
            Label(scene, "SteeringLabel", wheel.transform, "STEER", 26f);
            var race = Button(scene, "RaceButton", hud, "GO", null, null, new Color(59, 165, 92, 160), 34f).Place(BottomRight, V(-24, -24), V(120, 150))
                .Control(GameControls.Accelerate).Touch();
            var brake = Button(scene, "BrakeButton", hud, "BRAKE", null, null, new Color(200, 68, 60, 160), 24f).Place(BottomRight, V(-160, -24), V(120, 120))
                .Control(GameControls.Brake).Touch();
            reset = Button(scene, "ResetButton", hud, "RESET", null, null, HudLook.ButtonFill, 20f).Place(TopRight, V(-108, 16), V(90, 76))
                .Control(GameControls.Reset).Backed(scene);
            pedal = race;
            gameplay.GameButtons = [left, right, wheel, race, brake, reset];
            if (options.Vehicles) driving = Drive(scene, hud, info, new DrivingControls(left, right, wheel, race, brake, reset));
        }
        return new Parts(left, right, wheel, reset, pedal, driving, afloat);
    }

    /// <summary>The five vehicles on the driving controls, with the camera and tilt buttons and the parking aids.</summary>
    static DrivingParts Drive(Scene scene, Transform hud, LevelInfo info, DrivingControls controls)
    {
        var driving = Vehicles.Build(scene, controls, new Vector3(0f, 0.3f, 0f),
            destination: $"{info.Number}  {info.Title.ToUpperInvariant()}");
        Button(scene, "CameraButton", hud, "CAM", driving.Camera, nameof(MainCameraController.CameraButtonClicked), HudLook.ButtonFill, 20f)
            .Place(TopRight, V(-200, 16), V(90, 76)).Control(GameControls.CameraView).Backed(scene);
        Button(scene, "TiltButton", hud, "TILT", driving.Input, nameof(VehicleInput.SetTilt), HudLook.ButtonFill, 20f)
            .Place(TopRight, V(-292, 16), V(90, 76)).Control(GameControls.StickSteering).Touch().Backed(scene);
        ParkingAidsHud.Build(scene, hud, driving.Camera);
        return driving;
    }

    /// <summary>
    /// The boat controls in the places of the driving ones, on the same keys plus the boat keys: 0 rudder left,
    /// 1 rudder right, 2 the rudder bar shown instead of both in the steering scheme, then ahead, astern and the reset.
    /// A follow camera on the boat switched on, with the fixed view from its cabin.
    /// </summary>
    static (SceneObject Left, SceneObject Right, SceneObject Bar, SceneObject Reset, SceneObject Ahead) BoatHud(Scene scene, Transform hud, GameplayScript gameplay, BoatParts boats)
    {
        var c = boats.Controls;
        var steer = V(130, 130);
        var left = BoatKit.ControlledButton(scene, hud, "BoatLeftButton", "<", 48f, BottomLeft, V(24, -24), steer, c, nameof(BoatControls.LeftPressed), nameof(BoatControls.RudderReleased),
            GameControls.SteerLeft, "J").Touch();
        var right = BoatKit.ControlledButton(scene, hud, "BoatRightButton", ">", 48f, BottomLeft, V(174, -24), steer, c, nameof(BoatControls.RightPressed), nameof(BoatControls.RudderReleased),
            GameControls.SteerRight, "L").Touch();
        var bar = Panel(scene, "RudderBar", hud, new Color(255, 255, 255, 60)).Place(BottomLeft, V(24, -30), V(280, 110)).Touch();
        bar.GetComponent<Image>()!.raycastTarget = false;
        Label(scene, "RudderLabel", bar.transform, "RUDDER", 20f).Place(TopCenter, V(0, 4), V(160, 26));
        BoatKit.ControlledButton(scene, bar.transform, "RudderLeftButton", "<", 40f, BottomLeft, V(8, -8), V(120, 70), c, nameof(BoatControls.LeftPressed), nameof(BoatControls.RudderReleased),
            GameControls.SteerLeft, "J");
        BoatKit.ControlledButton(scene, bar.transform, "RudderRightButton", ">", 40f, BottomRight, V(-8, -8), V(120, 70), c, nameof(BoatControls.RightPressed), nameof(BoatControls.RudderReleased),
            GameControls.SteerRight, "L");
        var ahead = BoatKit.ControlledButton(scene, hud, "BoatAheadButton", "AHEAD", 28f, BottomRight, V(-24, -24), V(120, 150), c, nameof(BoatControls.AheadPressed), nameof(BoatControls.ThrottleReleased),
            GameControls.Accelerate, "I").Touch();
        var astern = BoatKit.ControlledButton(scene, hud, "BoatAsternButton", "ASTERN", 24f, BottomRight, V(-160, -24), V(120, 120), c, nameof(BoatControls.AsternPressed), nameof(BoatControls.ThrottleReleased),
            GameControls.Brake, "K").Touch();
        var reset = Button(scene, "ResetButton", hud, "RESET", c, nameof(BoatControls.ResetPressed), HudLook.ButtonFill, 20f).Place(TopRight, V(-108, 16), V(90, 76))
            .Control(GameControls.Reset).Backed(scene);
        gameplay.GameButtons = [left, right, bar, ahead, astern, reset];

        var targets = new Transform[boats.Boats.Length];
        var views = new Transform[boats.Boats.Length];
        for (int i = 0; i < boats.Boats.Length; i++)
        {
            targets[i] = boats.Boats[i].transform;
            views[i] = CabinView(scene, boats.Boats[i]);
        }
        var camera = Vehicles.FollowCameraOn(scene, targets, views);
        Button(scene, "CameraButton", hud, "CAM", camera, nameof(MainCameraController.CameraButtonClicked), HudLook.ButtonFill, 20f)
            .Place(TopRight, V(-200, 16), V(90, 76)).Control(GameControls.CameraView).Backed(scene);
        return (left, right, bar, reset, ahead);
    }

    static Transform CabinView(Scene scene, SceneObject boat)
    {
        var eye = scene.Create("CabinView", boat.transform);
        eye.transform.localPosition = new Vector3(0f, 2f, 0.4f);
        eye.transform.localEulerAngles = new Vector3(8f, 0f, 0f);
        return eye.transform;
    }
}
