using System.Numerics;
using Parkline.Game.Vehicle;
using Parkline.Platform;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs;

/// <summary>The driving side of a level: the vehicles it offers, their controls and the camera that follows them.</summary>
public sealed class DrivingParts
{
    public required SceneObject Cars { get; init; }
    public required WheeledVehicle[] Vehicles { get; init; }
    public required VehicleInput Input { get; init; }
    public required VehicleManager Manager { get; init; }
    public required MainCameraController Camera { get; init; }
}

/// <summary>The on-screen driving controls of the level shell, by role.</summary>
public sealed record DrivingControls(SceneObject Left, SceneObject Right, SceneObject Wheel, SceneObject Race, SceneObject Brake, SceneObject Reset);

/// <summary>
/// The five garage vehicles as procedural models on the vehicle simulation, all waiting switched off under "Cars"
/// until the vehicle manager picks one, plus the shared vehicle input and the follow camera's per-vehicle views.
/// </summary>
public static class Vehicles
{
    public const string CarsName = "Cars";
    public const string SpeedKey = "BusSpeed";

    public static DrivingParts Build(Scene scene, DrivingControls controls, Vector3 start, float headingDegrees = 0f)
    {
        var cars = scene.Create(CarsName);
        cars.tag = CarsName;
        var vehicles = new WheeledVehicle[VehicleLooks.All.Length];
        for (int i = 0; i < vehicles.Length; i++)
            vehicles[i] = Vehicle(scene, cars.transform, VehicleLooks.All[i], start, headingDegrees);

        var control = scene.Create("VehicleControl");
        var input = control.AddComponent<VehicleInput>();
        var manager = control.AddComponent<VehicleManager>();
        manager.vehicles = new WheeledVehicle?[vehicles.Length];
        manager.input = input;

        var targets = new Transform[vehicles.Length];
        var views = new Transform[vehicles.Length];
        for (int i = 0; i < vehicles.Length; i++)
        {
            targets[i] = vehicles[i].transform;
            views[i] = DriverView(scene, vehicles[i]);
        }
        var camera = FollowCameraOn(scene, targets, views);

        BindControls(input, controls);
        return new DrivingParts { Cars = cars, Vehicles = vehicles, Input = input, Manager = manager, Camera = camera };
    }

    /// <summary>
    /// The level's "Main Camera" chasing whichever of the five targets is switched on, smoothly and along its
    /// velocity; each target's fixed view is where the CAM button puts the camera instead.
    /// </summary>
    public static MainCameraController FollowCameraOn(Scene scene, Transform[] targets, Transform[] fixedViews)
    {
        var cameraObject = scene.Find("Main Camera") ?? throw new MissingSceneObjectException("the level has no \"Main Camera\"");
        var follow = cameraObject.AddComponent<FollowCamera>();
        var camera = cameraObject.AddComponent<MainCameraController>();
        camera.mode = FollowCamera.Mode.SmoothFollow;
        camera.target1 = targets[0]; camera.targetFixedPosition1 = fixedViews[0];
        camera.target2 = targets[1]; camera.targetFixedPosition2 = fixedViews[1];
        camera.target3 = targets[2]; camera.targetFixedPosition3 = fixedViews[2];
        camera.target4 = targets[3]; camera.targetFixedPosition4 = fixedViews[3];
        camera.target5 = targets[4]; camera.targetFixedPosition5 = fixedViews[4];
        follow.followVelocity = true;
        return camera;
    }

    /// <summary>Presses and releases of the driving buttons reach the vehicle input; the wheel turns with a drag.</summary>
    public static void BindControls(VehicleInput input, DrivingControls c)
    {
        Bind(c.Left, input, nameof(VehicleInput.LeftPressed), nameof(VehicleInput.SteerReleased));
        Bind(c.Right, input, nameof(VehicleInput.RightPressed), nameof(VehicleInput.SteerReleased));
        Bind(c.Race, input, nameof(VehicleInput.RacePressed), nameof(VehicleInput.RaceReleased));
        Bind(c.Brake, input, nameof(VehicleInput.brakedown), nameof(VehicleInput.brakeup));
        Req(c.Reset).onClick.AddListener(input, nameof(VehicleInput.ResetCar));
        c.Wheel.AddComponent<SteeringWheel>().input = input;
    }

    static void Bind(SceneObject o, VehicleInput input, string press, string release)
    {
        var b = Req(o);
        b.onPress.AddListener(input, press);
        b.onRelease.AddListener(input, release);
    }

    static Button Req(SceneObject o) => o.GetComponent<Button>() ?? throw new MissingSceneObjectException($"\"{o.name}\" is not a button");

    /// <summary>One vehicle: its garage look, the simulation on it, switched off.</summary>
    static WheeledVehicle Vehicle(Scene scene, Transform parent, Livery look, Vector3 start, float heading)
    {
        var t = look.Tuning;
        var root = scene.Create(t.Name, parent);
        root.tag = "Player";
        root.transform.position = start;
        root.transform.eulerAngles = new Vector3(0f, heading, 0f);

        // The lower body answers to "Player" (hazards, finishes), the cabin to "sitcar" (zones, markers).
        var lower = root.AddComponent<BoxCollider>();
        lower.size = new Vector3(t.Width, t.Height * 0.62f, t.Length);
        lower.center = new Vector3(0f, t.BodyBottom + t.Height * 0.31f, t.BodyCenterZ);
        var cabin = scene.Create("Cabin", root.transform);
        cabin.tag = "sitcar";
        var upper = cabin.AddComponent<BoxCollider>();
        upper.size = new Vector3(t.Width, t.Height * 0.38f, t.Length);
        upper.center = new Vector3(0f, t.BodyBottom + t.Height * 0.81f, t.BodyCenterZ);

        VehicleLooks.Body(scene, root.transform, look);

        var body = root.AddComponent<RigidBody>();
        body.mass = t.Mass;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        var vehicle = root.AddComponent<WheeledVehicle>();
        vehicle.tuning = t;
        vehicle.speedPreferenceKey = SpeedKey;
        root.AddComponent<VehicleRecovery>();
        for (int i = 0; i < VehicleTuning.WheelCount; i++)
            vehicle.wheelVisuals[i] = VehicleLooks.Wheel(scene, root.transform, t, i);
        root.SetActive(false);
        return vehicle;
    }

    /// <summary>The fixed view: the driver's eye behind the windscreen, looking ahead.</summary>
    static Transform DriverView(Scene scene, WheeledVehicle v)
    {
        var t = v.tuning;
        var eye = scene.Create("DriverView", v.transform);
        eye.transform.localPosition = new Vector3(-t.Width * 0.22f, t.BodyBottom + t.Height * 0.8f, t.BodyCenterZ + t.Length * 0.5f - MathF.Min(1.2f, t.Length * 0.3f));
        eye.transform.localEulerAngles = new Vector3(6f, 0f, 0f);
        return eye.transform;
    }
}
