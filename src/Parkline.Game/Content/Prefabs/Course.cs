using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Levels;
using Parkline.Game.Effects;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs;

/// <summary>The nitro side of a level: the gauge, the button with its flame, and each vehicle's boost.</summary>
public sealed record NitroParts(Image Gauge, SceneObject Button, FlameAnimation Flame, VehicleNitro[] Boosts);

/// <summary>
/// The pieces a level designer puts on a course: the checkpoint chain, markers, obstacles with the health bar,
/// repair and nitro pickups, torque and reset-hint zones, the stunt finish and fail zone, and the HUD pictures they
/// show. Positions are on the ground (y is the ground height); headings are degrees about +y.
/// </summary>
public static class Course
{
    public const string HealthBarName = "HealthBar";
    public const string NitroBarName = "NitroBar";
    public const string FailedPictureName = "FailedImage";
    public const string CompletePictureName = "CompleteImage";

    // ---- HUD --------------------------------------------------------------------------------------

    /// <summary>A picture over the HUD, hidden until a course piece enables its image; presses pass through it.</summary>
    public static Image Picture(Scene scene, string name, Transform hud, string picture, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var o = Panel(scene, name, hud, Color.White, ImageShape.Rectangle).Place(anchor, at, size);
        var image = o.GetComponent<Image>()!;
        image.picture = picture;
        image.raycastTarget = false;
        image.enabled = false;
        return image;
    }

    /// <summary>The "failed" and "complete" pictures of the stunt zones and the health bar, in the middle of the screen.</summary>
    public static (Image Failed, Image Complete) ResultPictures(Scene scene, Transform hud) =>
        (Picture(scene, FailedPictureName, hud, GamePictures.StampFailed, Center, V(0, -40), V(260, 260)),
         Picture(scene, CompletePictureName, hud, GamePictures.StampComplete, Center, V(0, -40), V(260, 260)));

    /// <summary>The reset hint the hint zones show: the image of "resetvehicledialouge", off in the scene.</summary>
    public static Image ResetHint(Scene scene, Transform hud) =>
        Picture(scene, ResetVehicleCube.HintName, hud, GamePictures.ResetHint, TopRight, V(-108, 100), V(150, 110));

    /// <summary>
    /// A bar under the clock that fills from the left; <paramref name="fill"/> is its starting fill. As narrow as the
    /// ghost's gap plate, and below it, so the side mirrors of the chase view stand clear either side.
    /// </summary>
    public static Image Bar(Scene scene, Transform hud, string name, string caption, float y, Color colour, float fill)
    {
        var back = Panel(scene, name + "Back", hud, new Color(10, 14, 24, 170)).Place(TopCenter, V(0, y), V(220, 26));
        back.GetComponent<Image>()!.raycastTarget = false;
        Label(scene, name + "Caption", back.transform, caption, 16f, TextAnchor.MiddleLeft).Place(TopLeft, V(8, 0), V(70, 26));
        var bar = Panel(scene, name, back.transform, colour, ImageShape.Rectangle).Place(TopLeft, V(78, 5), V(134, 16));
        var image = bar.GetComponent<Image>()!;
        image.raycastTarget = false;
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = fill;
        return image;
    }

    // ---- the checkpoint chain and markers -----------------------------------------------------

    /// <summary>
    /// The checkpoint chain under the level's "checkpoints", in the order to pass them, each gate hidden until its
    /// turn. In arcade mode (the only one that shows the chain) every vehicle walks it with a checkpoint tracker.
    /// </summary>
    public static SceneObject[] CheckpointChain(Scene scene, LevelShellParts shell, ReadOnlySpan<(float X, float Z, float Heading)> gates, float width = 13f)
    {
        var chain = new SceneObject[gates.Length];
        for (int i = 0; i < gates.Length; i++)
        {
            var gate = scene.Create("Checkpoint" + (i + 1), shell.Checkpoints.transform);
            gate.transform.position = new Vector3(gates[i].X, 0f, gates[i].Z);
            gate.transform.eulerAngles = new Vector3(0f, gates[i].Heading, 0f);
            // Two posts and a banner across the road.
            Visual(scene, gate.transform, "PostLeft", new Vector3(0.4f, 5f, 0.4f), new Vector3(-width / 2f, 2.5f, 0f), 0xF2B233, emissive: false);
            Visual(scene, gate.transform, "PostRight", new Vector3(0.4f, 5f, 0.4f), new Vector3(width / 2f, 2.5f, 0f), 0xF2B233, emissive: false);
            Visual(scene, gate.transform, "Banner", new Vector3(width, 0.8f, 0.2f), new Vector3(0f, 5f, 0f), 0xF2B233, emissive: true);
            var zone = scene.Create("CheckpointZone", gate.transform);
            zone.tag = CheckPointScript.CheckpointTag;
            zone.transform.localPosition = new Vector3(0f, 2f, 0f);
            Trigger(zone, new Vector3(width, 4f, 1.5f));
            gate.SetActive(false);
            chain[i] = gate;
        }
        if (IsArcade(scene) && shell.Driving is { } driving)
            foreach (var v in driving.Vehicles) v.gameObject.AddComponent<CheckPointScript>();
        return chain;
    }

    static bool IsArcade(Scene scene) => scene.Engine.Prefs.GetInt(PrefKeys.SelectedMode, 1) == 3;

    /// <summary>A level's guide arrows painted under <paramref name="guides"/>, in order.</summary>
    public static void Arrows(Scene scene, Transform guides, IEnumerable<ArrowPlace> arrows)
    {
        foreach (var arrow in arrows) Kit.Signs.FloorArrow(scene, guides, arrow.At, arrow.Heading);
    }

    /// <summary>How wide a marker is across the way unless its level says otherwise.</summary>
    public const float MarkerWidth = 10f;

    /// <summary>A level's markers under <paramref name="parent"/>, each where and as wide as its place says, turned to its heading.</summary>
    public static void Markers(Scene scene, Transform? parent, IReadOnlyList<MarkerPlace> places)
    {
        foreach (var place in places)
            Marker(scene, parent, place.At, place.Width).transform.eulerAngles = new Vector3(0f, place.Heading, 0f);
    }

    /// <summary>A marker across the route that disappears once the vehicle drives through it.</summary>
    public static NewCheckPoint Marker(Scene scene, Transform? parent, Vector3 at, float width = MarkerWidth)
    {
        var marker = scene.Create("NewCheckPoint", parent);
        // Tall enough for a coach's cabin, which carries the tag the marker answers to.
        marker.transform.position = new Vector3(at.X, at.Y + 2f, at.Z);
        Trigger(marker, new Vector3(width, 4f, 1f));
        var m = marker.AddComponent<MeshRenderer>();
        m.size = new Vector3(width, 0.05f, 1f);
        m.offset = new Vector3(0f, -1.95f, 0f);
        m.color = Color.Hex(0x3BA55C);
        return marker.AddComponent<NewCheckPoint>();
    }

    // ---- damage -------------------------------------------------------------------------------

    /// <summary>A barrel the vehicle can hit: each hit takes a tenth off <paramref name="healthBar"/>; it logs its collisions.</summary>
    public static HeathScript Obstacle(Scene scene, Transform parent, string name, Vector3 at, Image healthBar)
    {
        var barrel = scene.Create(name, parent);
        barrel.transform.position = at;
        var box = barrel.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 1.2f, 1f);
        box.center = new Vector3(0f, 0.6f, 0f);
        Props.Barrel(scene, barrel);
        var health = barrel.AddComponent<HeathScript>();
        health.HealthBar = healthBar;
        barrel.AddComponent<CollisionDetection>();
        return health;
    }

    /// <summary>A repair pickup: a floating green cross that gives a tenth back to the health bar.</summary>
    public static NewCheck RepairPickup(Scene scene, Transform parent, string name, Vector3 at)
    {
        var pickup = scene.Create(name, parent);
        pickup.transform.position = new Vector3(at.X, at.Y + 1.2f, at.Z);
        Trigger(pickup, new Vector3(2.5f, 2.4f, 2.5f));
        Props.RepairCross(scene, pickup.transform);
        return pickup.AddComponent<NewCheck>();
    }

    // ---- nitro --------------------------------------------------------------------------------

    /// <summary>A nitro pickup: a blue canister on the road; the vehicle's boost hides it and switches it off.</summary>
    public static SceneObject NitroPickup(Scene scene, Transform parent, string name, Vector3 at)
    {
        var pickup = scene.Create(name, parent);
        pickup.tag = VehicleNitro.PickupTag;
        pickup.transform.position = new Vector3(at.X, at.Y + 1f, at.Z);
        Trigger(pickup, new Vector3(3f, 2f, 2f));
        Props.NitroCanister(pickup);
        return pickup;
    }

    /// <summary>
    /// Canvas units from the right edge to the nitro button: left of the speedometer's column, which the gauge keeps
    /// in the corner or lifts above the pedals, and below the right mirror of the cockpit view.
    /// </summary>
    public const float NitroRight = 212f;

    /// <summary>
    /// Where a level's own button goes beside the nitro button (a stop button, a gate): its left, level with it.
    /// </summary>
    public const float BesideNitroRight = NitroRight + 120f + 12f;

    /// <summary>
    /// The nitro gauge under the clock, the nitro button left of the speedometer with its flickering flame, and a boost with
    /// two afterburner flames on every vehicle; the button's press and release reach every vehicle's boost (only the
    /// one switched on pushes).
    /// </summary>
    public static NitroParts Nitro(Scene scene, LevelShellParts shell, float maxVelocity = 50f)
    {
        var driving = shell.Driving ?? throw new InvalidOperationException("nitro needs the level's vehicles");
        var gauge = Bar(scene, shell.Hud.transform, NitroBarName, "NITRO", 166f, Color.Hex(0x3FA9F5), 1f);
        var button = Button(scene, "NitroButton", shell.Hud.transform, "", null, null, new Color(46, 111, 168, 190), 22f)
            .Place(BottomRight, V(-NitroRight, -170), V(120, 120)).Control(GameControls.Nitro);
        var flameObject = Panel(scene, "NitroFlame", button.transform, Color.White, ImageShape.Rectangle).Place(TopCenter, V(0, 8), V(70, 78));
        var flameImage = flameObject.GetComponent<Image>()!;
        flameImage.raycastTarget = false;
        flameImage.picture = GamePictures.Flame1;
        var flame = flameObject.AddComponent<FlameAnimation>();
        flame.flame1 = GamePictures.Flame1;
        flame.flame2 = GamePictures.Flame2;
        flame.flame3 = GamePictures.Flame3;
        flame.flame4 = GamePictures.Flame4;
        flame.Flame = flameImage;
        Label(scene, "NitroLabel", button.transform, "NITRO", 20f).Place(BottomCenter, V(0, -6), V(110, 28));

        // The boost holds the ambient strength at 1 between flares: the level's own ambient moves into the colour, so
        // the level looks the same at rest and a flare still lifts it threefold.
        var look = scene.RenderSettings;
        float k = Math.Clamp(look.ambientIntensity / VehicleNitro.AmbientNormal, 0f, 1f);
        var c = look.ambientColor;
        look.ambientColor = new Color((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
        look.ambientIntensity = VehicleNitro.AmbientNormal;

        float fov = scene.MainCamera?.fieldOfView ?? 60f;
        var b = button.GetComponent<Button>()!;
        var boosts = new VehicleNitro[driving.Vehicles.Length];
        for (int i = 0; i < boosts.Length; i++)
        {
            var v = driving.Vehicles[i];
            var t = v.tuning;
            float rear = t.BodyCenterZ - t.Length / 2f - 0.5f;
            var nitro = v.gameObject.AddComponent<VehicleNitro>();
            nitro.mode = VehicleNitro.Mode.Acceleration;
            nitro.maxVelocity = maxVelocity;
            nitro.startLook = fov;
            nitro.EndLook = fov + 20f;
            nitro.nitrobar = gauge;
            nitro.Car1AfterBurner1 = AfterBurner(scene, v.transform, "AfterBurner1", new Vector3(-t.Width * 0.28f, t.BodyBottom + 0.35f, rear));
            nitro.Car1AfterBurner2 = AfterBurner(scene, v.transform, "AfterBurner2", new Vector3(t.Width * 0.28f, t.BodyBottom + 0.35f, rear));
            nitro.Nitrobutton1 = button;
            b.onPress.AddListener(nitro, nameof(VehicleNitro.NitroButtonClickedDown1));
            b.onRelease.AddListener(nitro, nameof(VehicleNitro.NitroButtonClickedUp1));
            boosts[i] = nitro;
        }
        return new NitroParts(gauge, button, flame, boosts);
    }

    /// <summary>A flame out of the back of the vehicle, pointing backwards, off until a pickup lights it.</summary>
    static SceneObject AfterBurner(Scene scene, Transform vehicle, string name, Vector3 at)
    {
        var burner = scene.Create(name, vehicle);
        burner.transform.localPosition = at;
        burner.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
        var outer = burner.AddComponent<MeshRenderer>();
        outer.shape = MeshShape.Cone;
        outer.size = new Vector3(0.55f, 1.4f, 0.55f);
        outer.color = Color.Hex(0xFF7A1A);
        outer.emissive = true;
        outer.castShadows = false;
        var core = Visual(scene, burner.transform, "Core", new Vector3(0.3f, 0.9f, 0.3f), Vector3.Zero, 0xFFE36B, emissive: true, MeshShape.Cone);
        core.castShadows = false;
        burner.SetActive(false);
        return burner;
    }

    // ---- zones --------------------------------------------------------------------------------

    /// <summary>A torque zone across the road: a purple pad; the vehicle that drives in is twisted about its right axis.</summary>
    public static TorqueScript TorqueZone(Scene scene, Transform parent, Vector3 at, float heading, Vector3 size)
    {
        var zone = scene.Create("TorqueZone", parent);
        zone.transform.position = new Vector3(at.X, at.Y + size.Y / 2f, at.Z);
        zone.transform.eulerAngles = new Vector3(0f, heading, 0f);
        Trigger(zone, size);
        Roads.Pad(scene, zone.transform, size, 0x8E44D1);
        return zone.AddComponent<TorqueScript>();
    }

    /// <summary>A hint zone: driving in shows the reset hint for a few seconds.</summary>
    public static ResetVehicleCube ResetHintZone(Scene scene, Transform parent, Vector3 at, Vector3 size)
    {
        var zone = scene.Create("ResetHintZone", parent);
        zone.transform.position = new Vector3(at.X, at.Y + size.Y / 2f, at.Z);
        Trigger(zone, size);
        Roads.Pad(scene, zone.transform, size, 0x5A6270);
        return zone.AddComponent<ResetVehicleCube>();
    }

    /// <summary>
    /// A stunt ramp across the road at (x, z), rising toward <paramref name="heading"/>, tagged so a vehicle taking off
    /// over it runs the stunt jump; its take-off zone lies at the top edge.
    /// </summary>
    public static SceneObject StuntRamp(Scene scene, Transform parent, string name, float x, float z, float heading = 0f, float width = 6f)
    {
        var ramp = scene.Create(name, parent);
        ramp.tag = StuntJumpScript.StuntTag;
        ramp.transform.localPosition = new Vector3(x, 0.6f, z);
        ramp.transform.localEulerAngles = new Vector3(-12f, heading, 0f);
        Roads.Ramp(ramp, new Vector3(width, 0.4f, 8f));
        var takeOff = scene.Create(name + "Zone", ramp.transform);
        takeOff.tag = StuntJumpScript.StuntTag;
        takeOff.transform.localPosition = new Vector3(0f, 1.2f, 3.5f);
        Trigger(takeOff, new Vector3(width, 2f, 1f));
        return ramp;
    }

    /// <summary>Over a ramp's top edge: a vehicle taking off from it hangs still in the air for a moment, then flies on.</summary>
    public static StuntFreezeFrame FreezeFrameZone(Scene scene, SceneObject ramp, float width = 6f)
    {
        var freeze = scene.Create("FreezeFrameZone", ramp.transform);
        freeze.transform.localPosition = new Vector3(0f, 1.5f, 3.5f);
        Trigger(freeze, new Vector3(width, 3f, 1f));
        return freeze.AddComponent<StuntFreezeFrame>();
    }

    /// <summary>The stunt finish: a chequered landing pad that wins the level.</summary>
    public static StuntFinalPosition StuntFinish(Scene scene, Transform parent, Vector3 at, Vector3 size, Image complete)
    {
        var pad = scene.Create("StuntFinish", parent);
        pad.transform.position = new Vector3(at.X, at.Y + size.Y / 2f, at.Z);
        Trigger(pad, size);
        Roads.ChequeredPad(scene, pad.transform, size);
        var finish = pad.AddComponent<StuntFinalPosition>();
        finish.Completeimage = complete;
        return finish;
    }

    /// <summary>The stunt fail zone: red ground beside the landing; landing in it fails the level.</summary>
    public static StuntFailScript StuntFailZone(Scene scene, Transform parent, string name, Vector3 at, Vector3 size, Image failed)
    {
        var zone = scene.Create(name, parent);
        zone.transform.position = new Vector3(at.X, at.Y + size.Y / 2f, at.Z);
        Trigger(zone, size);
        Roads.Pad(scene, zone.transform, size, 0xB3261E);
        var fail = zone.AddComponent<StuntFailScript>();
        fail.failedimage = failed;
        return fail;
    }

    // ---- helpers ------------------------------------------------------------------------------

    static BoxCollider Trigger(SceneObject o, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }


    static MeshRenderer Visual(Scene scene, Transform parent, string name, Vector3 size, Vector3 at, uint colour, bool emissive, MeshShape shape = MeshShape.Box) =>
        Blocks.Mesh(scene, parent, name, shape, size, at, Color.Hex(colour), emissive).GetComponent<MeshRenderer>()!;
}
