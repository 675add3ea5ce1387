using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Levels;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Effects;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Scenes;

/// <summary>
/// A proving ground reached only from the command line: the level shell with its vehicles on a long curbed road with
/// every course piece along it (checkpoint gates in arcade mode, markers, repair and nitro pickups, the nitro button,
/// a torque zone, a reset-hint zone, barrels that cost health, a stunt ramp, and a stunt finish past a canal that
/// fails the run), a slow-motion switch, a pump house with fans and turning pipes, and a harbour basin with the five
/// boats and their own controls.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";

    static readonly LevelInfo Info = new(0, "Test Track", "Try the vehicles, the ramps, nitro, the zones and the boats. Land the last jump on the chequered pad.", 900f, 600f);

    // Curb stones along both sides of the track: (x, z, length).
    static readonly (float X, float Z, float Length)[] Curbs =
    [
        (-6.3f, 20f, 30f), (6.3f, 20f, 30f), (-6.3f, 60f, 30f), (6.3f, 60f, 30f),
    ];

    // Where the course pieces stand along the road (x, z); the road runs north from the start at the origin.
    static readonly (float X, float Z, float Heading)[] Gates = [(0f, 15f, 0f), (0f, 65f, 0f), (0f, 145f, 0f), (0f, 420f, 0f)];
    static readonly MarkerPlace[] Markers = [new(0f, 25f), new(0f, 50f), new(0f, 75f)];
    static readonly Vector2[] Repairs = [new(-3f, 35f), new(3f, 150f)];
    static readonly Vector2[] NitroPickups = [new(-3f, 170f), new(3f, 170f)];
    static readonly Vector2[] Barrels = [new(-4.6f, 115f), new(4.6f, 122f), new(-4.6f, 129f), new(4.6f, 136f)];
    public static readonly Vector2 TorqueZoneAt = new(0f, 95f);
    public static readonly Vector2 ResetHintAt = new(0f, 108f);
    /// <summary>The last jump: its ramp, the canal behind it and the chequered pad beyond.</summary>
    public const float FinalRampZ = 520f;
    public static readonly Vector2 CanalAt = new(0f, 529f);
    public static readonly Vector2 StuntFinishAt = new(0f, 541f);

    public static void Build(Scene scene)
    {
        var shell = LevelShell.Build(scene, Info);
        var driving = shell.Driving!;
        var hud = shell.Hud.transform;

        var track = scene.Create("Track");
        NorthGround(scene, track.transform);
        LevelEdges.Close(scene, LevelEdges.TestTrack);
        foreach (var (x, z, length) in Curbs)
        {
            var curb = scene.Create("Curb", track.transform);
            curb.transform.localPosition = new Vector3(x, 0f, z);
            Solid(curb, new Vector3(0.6f, 0.2f, length), new Vector3(0f, 0.1f, 0f), 0xD8D8D8);
        }

        // Ramps up from the road: tagged so a vehicle taking off over them runs the stunt jump.
        Course.StuntRamp(scene, track.transform, "StuntRamp", 0f, 45f);
        var finalRamp = Course.StuntRamp(scene, track.transform, "FinalRamp", 0f, FinalRampZ);
        // Over the last jump the vehicle hangs still for a moment, then flies on.
        Course.FreezeFrameZone(scene, finalRamp);
        foreach (var v in driving.Vehicles) v.gameObject.AddComponent<StuntJumpScript>();

        // The checkpoint chain (shown in arcade mode) and the markers the vehicle clears as it passes.
        Course.CheckpointChain(scene, shell, Gates);
        Course.Markers(scene, track.transform, Markers);

        // Damage and repair: a health bar, barrels along the road edge, repair crosses.
        var health = Course.Bar(scene, hud, Course.HealthBarName, "HEALTH", 136f, Color.Hex(0x3BD16F), 1f);
        for (int i = 0; i < Barrels.Length; i++)
            Course.Obstacle(scene, track.transform, "Barrel" + (i + 1), new Vector3(Barrels[i].X, 0f, Barrels[i].Y), health);
        for (int i = 0; i < Repairs.Length; i++)
            Course.RepairPickup(scene, track.transform, "RepairPickup" + (i + 1), new Vector3(Repairs[i].X, 0f, Repairs[i].Y));

        // Nitro: the button above the pedal, the gauge, a boost on every vehicle, and two canisters on the long straight.
        Course.Nitro(scene, shell);
        for (int i = 0; i < NitroPickups.Length; i++)
            Course.NitroPickup(scene, track.transform, "NitroPickup" + (i + 1), new Vector3(NitroPickups[i].X, 0f, NitroPickups[i].Y));

        // Zones across the road: a twist, then the reset hint before the barrels.
        Course.TorqueZone(scene, track.transform, new Vector3(TorqueZoneAt.X, 0f, TorqueZoneAt.Y), 0f, new Vector3(12f, 4f, 6f));
        Course.ResetHint(scene, hud);
        Course.ResetHintZone(scene, track.transform, new Vector3(ResetHintAt.X, 0f, ResetHintAt.Y), new Vector3(12f, 4f, 4f));

        // The last jump: over the canal (which fails the run) onto the chequered pad (which wins it).
        var (failed, complete) = Course.ResultPictures(scene, hud);
        Course.StuntFailZone(scene, track.transform, "Canal", new Vector3(CanalAt.X, -0.02f, CanalAt.Y), new Vector3(12f, 2f, 8f), failed);
        Course.StuntFinish(scene, track.transform, new Vector3(StuntFinishAt.X, 0f, StuntFinishAt.Y), new Vector3(12f, 2f, 14f), complete);

        SlowMotion(scene, hud);
        PumpHouse(scene, track.transform);

        VehiclePointer(scene);

        Harbour(scene, shell);
    }

    /// <summary>The vehicle pointer over the ground.</summary>
    static void VehiclePointer(Scene scene)
    {
        var pointer = scene.Create("VehiclePointer");
        pointer.transform.position = new Vector3(0f, 6f, 0f);
        var arrow = pointer.AddComponent<MeshRenderer>();
        arrow.shape = MeshShape.Cone;
        arrow.size = new Vector3(1f, 1.5f, 1f);
        arrow.color = Color.Hex(0xF2B233);
        arrow.emissive = true;
        pointer.AddComponent<CarPointerScript>();
    }

    /// <summary>More ground past the shell's, so the nitro straight and the last jump have room.</summary>
    static void NorthGround(Scene scene, Transform parent)
    {
        var ground = scene.Create("NorthGround", parent);
        ground.transform.position = new Vector3(0f, 0f, 400f);
        Solid(ground, new Vector3(400f, 1f, 400f), new Vector3(0f, -0.5f, 0f), 0x6E9F55).castShadows = false;
        var road = scene.Create("NorthRoad", ground.transform);
        Solid(road, new Vector3(12f, 0.05f, 400f), new Vector3(0f, 0.025f, 0f), 0x3A3D45).castShadows = false;
        for (int i = -19; i <= 19; i++)
        {
            var dash = scene.Create("LaneMark", road.transform);
            dash.transform.localPosition = new Vector3(0f, 0.06f, i * 10f);
            var d = dash.AddComponent<MeshRenderer>();
            d.size = new Vector3(0.25f, 0.02f, 4f);
            d.color = Color.Hex(0xF4F6FA);
            d.castShadows = false;
        }
    }

    /// <summary>Slow motion on a button: the whole track at half speed would spoil the driving, so it is a choice.</summary>
    static void SlowMotion(Scene scene, Transform hud)
    {
        var slow = scene.Create("SlowMotion").Inactive();
        slow.AddComponent<slowmotiontest>();
        var switcher = scene.Create("SlowMotionSwitch").AddComponent<SlowMotionSwitch>();
        switcher.slowMotion = slow;
        var button = Button(scene, "SlowButton", hud, "SLOW", switcher, nameof(SlowMotionSwitch.SlowMotionClicked), new Color(10, 14, 24, 180), 20f)
            .Place(TopRight, V(-144, 110), V(90, 76)).Control(GameControls.SlowMotion);
        var mark = Panel(scene, "SlowOnMark", button.transform, Color.Hex(0x7CE38B), ImageShape.Circle).Place(TopRight, V(-6, 6), V(16, 16)).Inactive();
        mark.GetComponent<Image>()!.raycastTarget = false;
        switcher.onMark = mark;
    }

    /// <summary>A pump house beside the start: two fans on its front and rollers turning opposite ways.</summary>
    static void PumpHouse(Scene scene, Transform parent)
    {
        var house = scene.Create("PumpHouse", parent);
        house.transform.position = new Vector3(12f, 0f, 6f);
        Solid(house, new Vector3(5f, 4f, 5f), new Vector3(0f, 2f, 0f), 0x8C96A3);
        for (int i = 0; i < 2; i++)
        {
            // Turned so the fan's own x axis, about which it spins, points at the road's start.
            Props.Fan(scene, house.transform, "Fan" + (i + 1), new Vector3(i == 0 ? -1.2f : 1.2f, 2.6f, -2.6f), 90f);
        }
        for (int i = 0; i < 2; i++)
        {
            // Rollers along the front wall: each spins about its own z axis, along its length.
            var pipe = scene.Create("Pipe" + (i + 1), house.transform);
            pipe.transform.localPosition = new Vector3(0f, 0.5f + i * 0.9f, -3.1f);
            pipe.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
            Blocks.Mesh(scene, pipe.transform, "PipeBody", MeshShape.Cylinder, new Vector3(0.7f, 4.6f, 0.7f), Vector3.Zero, Color.Hex(0x4C8FD6))
                .transform.localEulerAngles = new Vector3(90f, 0f, 0f);
            for (int k = 0; k < 4; k++)
                Blocks.Mesh(scene, pipe.transform, "Stripe", MeshShape.Box, new Vector3(0.74f, 0.12f, 0.3f), new Vector3(0f, 0f, -1.8f + k * 1.2f), Color.Hex(0xF2C21B))
                    .transform.localEulerAngles = new Vector3(0f, 0f, k * 45f);
            if (i == 0) pipe.AddComponent<pipeScript>();
            else pipe.AddComponent<pipescript1>();
        }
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
        // A stone quay round the basin: the boats stay in the water, and the cars keep out of it.
        const float rim = 1.5f, rimTop = 1.2f, half = 30f;
        foreach (var (x, z, w, d) in new[] { (0f, half + rim / 2f, 2f * (half + rim), rim), (0f, -half - rim / 2f, 2f * (half + rim), rim),
            (half + rim / 2f, 0f, rim, 2f * half), (-half - rim / 2f, 0f, rim, 2f * half) })
        {
            var quay = scene.Create("HarbourQuay", basin.transform);
            quay.transform.localPosition = new Vector3(x, 0f, z);
            Solid(quay, new Vector3(w, rimTop, d), new Vector3(0f, rimTop / 2f, 0f), 0x9C9284).castShadows = false;
        }

        // The five boats and their own controls: throttle ahead and astern and a rudder, on keys apart from the vehicle's;
        // a row above the prompt at the bottom centre, between the driving controls, and like them concealed while keys
        // or the pad drive.
        var fleet = BoatKit.Fleet(scene, "Boats", new Vector3(60f, 0.8f, 40f));
        var controls = fleet.Controls;
        var panel = Group(scene, "BoatControls", shell.Hud.transform).Touch();
        var size = V(88, 70);
        BoatKit.ControlButton(scene, panel.transform, "BoatLeftButton", "<", BottomCenter, V(-144, -78), size, controls, nameof(BoatControls.LeftPressed), nameof(BoatControls.RudderReleased), "Boat rudder left", "J");
        BoatKit.ControlButton(scene, panel.transform, "BoatRightButton", ">", BottomCenter, V(-48, -78), size, controls, nameof(BoatControls.RightPressed), nameof(BoatControls.RudderReleased), "Boat rudder right", "L");
        BoatKit.ControlButton(scene, panel.transform, "BoatAheadButton", "AHEAD", BottomCenter, V(48, -78), size, controls, nameof(BoatControls.AheadPressed), nameof(BoatControls.ThrottleReleased), "Boat ahead", "I");
        BoatKit.ControlButton(scene, panel.transform, "BoatAsternButton", "ASTERN", BottomCenter, V(144, -78), size, controls, nameof(BoatControls.AsternPressed), nameof(BoatControls.ThrottleReleased), "Boat astern", "K");
    }

    static MeshRenderer Solid(SceneObject o, Vector3 size, Vector3 offset, uint colour)
    {
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.center = offset;
        var m = o.AddComponent<MeshRenderer>();
        m.size = size;
        m.offset = offset;
        m.color = Color.Hex(colour);
        return m;
    }
}
