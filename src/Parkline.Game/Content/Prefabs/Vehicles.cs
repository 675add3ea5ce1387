using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Effects;
using Parkline.Game.Vehicle;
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
    public const string EffectsName = "VehicleEffects";

    /// <summary>The five vehicles at <paramref name="start"/>; the buses' destination signs read <paramref name="destination"/>.</summary>
    public static DrivingParts Build(Scene scene, DrivingControls controls, Vector3 start, float headingDegrees = 0f, string destination = VehicleLooks.DepotSign)
    {
        var cars = scene.Create(CarsName);
        cars.tag = CarsName;
        // The road's marks and the crash and exhaust particles, shared by the five.
        var effects = scene.Create(EffectsName);
        TyreMarks.Create(scene, "TyreMarks", effects.transform);
        ParticlePool.Create(scene, "Particles", effects.transform);
        var vehicles = new WheeledVehicle[VehicleLooks.All.Length];
        for (int i = 0; i < vehicles.Length; i++)
            vehicles[i] = Vehicle(scene, cars.transform, VehicleLooks.All[i], start, headingDegrees, destination);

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
        cameraObject.AddComponent<CockpitView>();
        // After the controller, so it shakes the view the controller has just placed.
        cameraObject.AddComponent<CameraShake>();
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
    static WheeledVehicle Vehicle(Scene scene, Transform parent, Livery look, Vector3 start, float heading, string destination)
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

        var shell = VehicleLooks.Body(scene, root.transform, look, destination);

        var body = root.AddComponent<RigidBody>();
        body.mass = t.Mass;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        var vehicle = root.AddComponent(new WheeledVehicle(t));
        vehicle.speedPreferenceKey = SpeedKey;
        root.AddComponent<VehicleRecovery>();
        for (int i = 0; i < VehicleTuning.WheelCount; i++)
            vehicle.wheelVisuals[i] = VehicleLooks.Wheel(scene, root.transform, t, i);
        Feel(scene, root, shell, t);
        root.SetActive(false);
        return vehicle;
    }

    /// <summary>
    /// What makes the vehicle feel alive, all drawn: the body leaning on its springs, lamps, doors, the crash's knock,
    /// sound and sparks, tyre marks and exhaust.
    /// </summary>
    static void Feel(Scene scene, SceneObject root, Transform shell, VehicleTuning t)
    {
        var lean = root.AddComponent<BodyLean>();
        lean.shell = shell;

        var lamps = root.AddComponent<VehicleLamps>();
        lamps.head = Parts(shell, VehicleLooks.HeadLamp);
        lamps.tail = Parts(shell, VehicleLooks.TailLamp);
        lamps.brake = Parts(shell, VehicleLooks.BrakeLamp);
        (lamps.headOff, lamps.headOn) = (VehicleLooks.HeadLampOff, VehicleLooks.HeadLampOn);
        (lamps.tailOff, lamps.tailOn) = (VehicleLooks.TailLampOff, VehicleLooks.TailLampOn);
        (lamps.brakeOff, lamps.brakeOn) = (VehicleLooks.BrakeLampOff, VehicleLooks.BrakeLampOn);

        var doors = root.AddComponent<VehicleDoors>();
        var panels = new List<Transform>();
        foreach (var name in (ReadOnlySpan<string>)[VehicleLooks.DoorName, VehicleLooks.SecondDoorName])
            if (shell.Find(name) is { } panel) panels.Add(panel);
        doors.panels = panels.ToArray();
        doors.swing = VehicleLooks.DoorSwings(t);
        doors.outward = doors.swing ? -1f : 1f;

        var thud = scene.Create("ImpactSound", root.transform);
        var sound = thud.AddComponent<AudioSource>();
        sound.clip = ImpactFeedback.Clip;
        var impact = root.AddComponent<ImpactFeedback>();
        impact.lean = lean;
        impact.sound = sound;

        root.AddComponent<SkidMarks>();
        root.AddComponent<ExhaustSmoke>().pipe = shell.Find(VehicleLooks.ExhaustName);
    }

    static MeshRenderer[] Parts(Transform shell, string name)
    {
        var found = new List<MeshRenderer>();
        for (int i = 0; i < shell.childCount; i++)
            if (shell.GetChild(i).gameObject is { } o && o.name == name && o.GetComponent<MeshRenderer>() is { } m) found.Add(m);
        return found.ToArray();
    }

    /// <summary>The fixed view: the driver's eye behind the windscreen, looking ahead.</summary>
    static Transform DriverView(Scene scene, WheeledVehicle v)
    {
        var t = v.tuning;
        var eye = scene.Create("DriverView", v.transform);
        eye.transform.localPosition = new Vector3(-t.Width * 0.22f, t.BodyBottom + t.Height * 0.8f, t.BodyCenterZ + t.Length * 0.5f - MathF.Min(1.2f, t.Length * 0.3f));
        eye.transform.localEulerAngles = new Vector3(6f, 0f, 0f);
        Cockpit(scene, eye.transform, v.tuning, -eye.transform.localPosition.X);
        return eye.transform;
    }

    static readonly Color Dash = Color.Hex(0x24282E);
    static readonly Color Pillar = Color.Hex(0x2E333A);
    static readonly Color Gauge = Color.Hex(0xF0C419);

    /// <summary>
    /// What the driver sees of the cab from the fixed view, kept switched off until that view is taken: the dashboard
    /// with the speed and the gear, the windscreen's two pillars and its header. Built in the eye's own frame;
    /// <paramref name="toCentre"/> is how far the vehicle's centre line lies to the eye's right.
    /// </summary>
    static void Cockpit(Scene scene, Transform eye, VehicleTuning t, float toCentre)
    {
        var cockpit = scene.Create(CockpitView.CockpitName, eye).Inactive();
        var c = cockpit.transform;
        float w = t.Width * 0.96f;
        Blocks.Box(scene, c, "Dashboard", new Vector3(w, 0.34f, 0.7f), new Vector3(toCentre, -0.62f, 1.05f), Dash).castShadows = false;
        Blocks.Box(scene, c, "Binnacle", new Vector3(0.7f, 0.16f, 0.3f), new Vector3(0f, -0.4f, 0.95f), Dash).castShadows = false;
        Blocks.Box(scene, c, "PillarLeft", new Vector3(0.14f, 1.6f, 0.14f), new Vector3(toCentre - w / 2f, 0.1f, 1.25f), Pillar).castShadows = false;
        Blocks.Box(scene, c, "PillarRight", new Vector3(0.14f, 1.6f, 0.14f), new Vector3(toCentre + w / 2f, 0.1f, 1.25f), Pillar).castShadows = false;
        Blocks.Box(scene, c, "Header", new Vector3(w + 0.14f, 0.22f, 0.5f), new Vector3(toCentre, 0.72f, 1.1f), Pillar).castShadows = false;
        Gauge3D(scene, c, CockpitView.SpeedName, new Vector3(-0.12f, -0.3f, 0.95f), "0 km/h");
        Gauge3D(scene, c, CockpitView.GearName, new Vector3(0.2f, -0.3f, 0.95f), "N");
    }

    static void Gauge3D(Scene scene, Transform parent, string name, Vector3 at, string first)
    {
        var o = scene.Create(name, parent);
        o.transform.localPosition = at;
        var text = o.AddComponent<TextMesh>();
        text.characterSize = 0.055f;
        text.color = Gauge;
        text.text = first;
    }
}
