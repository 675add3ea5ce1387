using System.Numerics;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Play;
using Parkline.Game.Vehicle;
using Parkline.Platform;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Scenes;

/// <summary>
/// A proving ground reached only from the command line: the level shell with its vehicles, a curbed track, a stunt
/// ramp, markers along the route and a harbour basin with the five boats and their on-screen controls.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";

    static readonly LevelInfo Info = new(0, "Test Track", "Try the vehicles, the ramp and the boats.", 900f, 600f);

    // Curb stones along both sides of the track: (x, z, length).
    static readonly (float X, float Z, float Length)[] Curbs =
    [
        (-6.3f, 20f, 30f), (6.3f, 20f, 30f), (-6.3f, 60f, 30f), (6.3f, 60f, 30f),
    ];

    public static void Build(Scene scene)
    {
        var shell = LevelShell.Build(scene, Info);

        var track = scene.Create("Track");
        foreach (var (x, z, length) in Curbs)
        {
            var curb = scene.Create("Curb", track.transform);
            curb.transform.localPosition = new Vector3(x, 0f, z);
            Solid(curb, new Vector3(0.6f, 0.2f, length), new Vector3(0f, 0.1f, 0f), 0xD8D8D8);
        }

        // A ramp up from the road: tagged so a vehicle taking off over it runs the stunt jump.
        var ramp = scene.Create("StuntRamp", track.transform);
        ramp.tag = StuntJumpScript.StuntTag;
        ramp.transform.localPosition = new Vector3(0f, 0.6f, 45f);
        ramp.transform.localEulerAngles = new Vector3(-12f, 0f, 0f);
        Solid(ramp, new Vector3(6f, 0.4f, 8f), Vector3.Zero, 0xC8843C);
        var takeOff = scene.Create("StuntZone", ramp.transform);
        takeOff.tag = StuntJumpScript.StuntTag;
        takeOff.transform.localPosition = new Vector3(0f, 1.2f, 3.5f);
        var takeOffZone = takeOff.AddComponent<BoxCollider>();
        takeOffZone.size = new Vector3(6f, 2f, 1f);
        takeOffZone.isTrigger = true;
        foreach (var v in shell.Driving!.Vehicles) v.gameObject.AddComponent<StuntJumpScript>();

        // Markers along the route that the vehicle clears as it passes.
        for (int i = 0; i < 3; i++)
        {
            var marker = scene.Create("NewCheckPoint", track.transform);
            marker.transform.localPosition = new Vector3(0f, 1f, 25f + i * 25f);
            var zone = marker.AddComponent<BoxCollider>();
            zone.size = new Vector3(10f, 2f, 1f);
            zone.isTrigger = true;
            marker.AddComponent<NewCheckPoint>();
            var m = marker.AddComponent<MeshRenderer>();
            m.size = new Vector3(10f, 0.05f, 1f);
            m.offset = new Vector3(0f, -0.95f, 0f);
            m.color = Color.Hex(0x3BA55C);
        }

        // The vehicle pointer over the ground.
        var pointer = scene.Create("VehiclePointer");
        pointer.transform.position = new Vector3(0f, 6f, 0f);
        var arrow = pointer.AddComponent<MeshRenderer>();
        arrow.shape = MeshShape.Cone;
        arrow.size = new Vector3(1f, 1.5f, 1f);
        arrow.color = Color.Hex(0xF2B233);
        arrow.emissive = true;
        pointer.AddComponent<CarPointerScript>();

        Harbour(scene, shell);
    }

    static void Harbour(Scene scene, LevelShellParts shell)
    {
        var basin = scene.Create("Water");
        basin.transform.position = new Vector3(60f, 0f, 40f);
        var water = basin.AddComponent<BoxCollider>();
        water.size = new Vector3(60f, 6f, 60f);
        water.center = new Vector3(0f, -2.8f, 0f);
        basin.AddComponent<WaterSurface>().waveFreq1 = 0.8f;
        var surface = basin.AddComponent<MeshRenderer>();
        surface.size = new Vector3(60f, 0.05f, 60f);
        surface.offset = new Vector3(0f, 0.2f, 0f);
        surface.color = Color.Hex(0x2E6FA8);
        surface.castShadows = false;

        var boatsRoot = scene.Create("Boats");
        var boats = new SceneObject[5];
        uint[] hulls = [0xE8ECF2, 0xC8443C, 0x4C8FD6, 0xF2C21B, 0x3BA55C];
        for (int i = 0; i < boats.Length; i++)
        {
            var boat = scene.Create("Boat" + (i + 1), boatsRoot.transform);
            boat.transform.position = new Vector3(60f, 0.8f, 40f);
            var hull = boat.AddComponent<BoxCollider>();
            hull.size = new Vector3(3f, 3f, 6f);
            var h = boat.AddComponent<MeshRenderer>();
            h.size = new Vector3(3f, 1.6f, 6f);
            h.offset = new Vector3(0f, -0.6f, 0f);
            h.color = Color.Hex(hulls[i]);
            var cabin = scene.Create("Cabin", boat.transform);
            var c = cabin.AddComponent<MeshRenderer>();
            c.size = new Vector3(2f, 1.2f, 2.4f);
            c.offset = new Vector3(0f, 0.8f, -0.5f);
            c.color = Color.Hex(0x22303F);
            boat.AddComponent<RigidBody>();
            boat.AddComponent<BoatController>().engineSound = "engine";
            boat.AddComponent<BoatControllerInput>();
            boat.SetActive(false);
            boats[i] = boat;
        }
        var manager = boatsRoot.AddComponent<BoatManager>();
        manager.Boats = boats;

        // The boat's own controls: throttle ahead and astern and a rudder, on keys apart from the vehicle's.
        var controls = boatsRoot.AddComponent<BoatControls>();
        controls.manager = manager;
        var panel = Group(scene, "BoatControls", shell.Hud.transform);
        BoatButton(scene, panel, "BoatLeftButton", "<", TopLeft, V(16, 120), controls, nameof(BoatControls.LeftPressed), nameof(BoatControls.RudderReleased), "Boat rudder left", "J");
        BoatButton(scene, panel, "BoatRightButton", ">", TopLeft, V(112, 120), controls, nameof(BoatControls.RightPressed), nameof(BoatControls.RudderReleased), "Boat rudder right", "L");
        BoatButton(scene, panel, "BoatAheadButton", "AHEAD", TopLeft, V(208, 120), controls, nameof(BoatControls.AheadPressed), nameof(BoatControls.ThrottleReleased), "Boat ahead", "I");
        BoatButton(scene, panel, "BoatAsternButton", "ASTERN", TopLeft, V(304, 120), controls, nameof(BoatControls.AsternPressed), nameof(BoatControls.ThrottleReleased), "Boat astern", "K");
    }

    static void BoatButton(Scene scene, SceneObject parent, string name, string caption, Vector2 anchor, Vector2 at,
        BoatControls controls, string press, string release, string what, string key)
    {
        var o = Button(scene, name, parent.transform, caption, null, null, new Color(46, 111, 168, 170), 20f).Place(anchor, at, V(88, 70)).Keys(what, key);
        var b = o.GetComponent<Button>()!;
        b.onPress.AddListener(controls, press);
        b.onRelease.AddListener(controls, release);
    }

    static void Solid(SceneObject o, Vector3 size, Vector3 offset, uint colour)
    {
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.center = offset;
        var m = o.AddComponent<MeshRenderer>();
        m.size = size;
        m.offset = offset;
        m.color = Color.Hex(colour);
    }
}
