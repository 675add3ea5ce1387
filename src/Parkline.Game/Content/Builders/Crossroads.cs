using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Models;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Effects;
using Parkline.Game.Missions;
using Parkline.Game.State;
using static Parkline.Game.Content.Kit.Blocks;
using static Parkline.Game.Content.Kit.Buildings;
using static Parkline.Game.Content.Kit.Cars;
using static Parkline.Game.Content.Kit.Roads;
using static Parkline.Game.Content.Kit.Signs;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Builders;

/// <summary>
/// A crossroads with traffic lights north of town. Cars run round the cross street and wait at its red light; any of
/// them halts when the player's vehicle comes close, and a stopped one can be fined at its door. Level 5 is this
/// crossroads; the grand tour drives through it.
/// </summary>
public static class Crossroads
{
    public const float CrossZ = 130f;
    public const float EastboundZ = CrossZ - 3f;
    public const float WestboundZ = CrossZ + 3f;
    const float StreetEnd = 84f;
    public const float TrafficSpeed = 6f;
    public static readonly Vector3 OfficerAt = new(-10.8f, 0f, CrossZ + 8.6f);

    static readonly uint[] CarColours = [0xC8443C, 0x3B7DD8, 0x4CAF6A, 0xE0B030, 0x8E5CC4, 0xE8ECF2];

    /// <summary>The cross street over the town road, its zebra crossings and stop lines, and the four corner blocks.</summary>
    public static void Place(Scene scene)
    {
        Road(scene, "CrossStreet", 0f, CrossZ, 12f, 2f * StreetEnd + 12f, alongX: true);
        Crossing(scene);
        Corners(scene);
    }

    /// <summary>
    /// The traffic of the crossroads: cars round the cross street that halt in its stop zones and near the player's
    /// vehicle, the lights that switch the zones, and the stop button (returned, hidden). With a fine dialog, a
    /// stopped car's marked place holds the fine spot at its door and the driver who steps out once fined; without
    /// one the place is only marked. The level needs a live <see cref="ExitCarScript"/> for the button.
    /// </summary>
    public static SceneObject Traffic(Scene scene, LevelShellParts shell, SceneObject? fineDialog)
    {
        var stopButton = Button(scene, "StopCarButton", shell.Hud.transform, "STOP", null, null, DangerFill, 30f)
            .Place(BottomRight, V(-Course.NitroRight, -170), V(150, 100)).Control(GameControls.StopCar);
        stopButton.SetActive(false);
        var stopImage = stopButton.GetComponent<Image>()!;

        // Round the cross street: east on the south lane, a turn at each end, west on the north lane.
        var loop = Loop();
        int cars = CarColours.Length;
        var solids = new BoxCollider?[cars];
        TrafficStop? first = null;
        for (int i = 0; i < cars; i++)
        {
            int start = i * loop.Length / cars;
            var (stop, solid) = TrafficCar(scene, "TrafficCar" + (i + 1), Color.Hex(CarColours[i]), i, loop, start, stopButton, stopImage,
                fineDialog);
            first ??= stop;
            solids[i] = solid;
        }
        stopButton.GetComponent<Button>()!.onClick.AddListener(first!, nameof(TrafficStop.StopCarClicked));
        var control = scene.Create("TrafficControl");
        control.AddComponent<EnableTrafficColliders>().trafficCars = solids;
        Lights(scene, control);
        return stopButton;
    }

    /// <summary>The loop's points, every 12 m along the straights and round a tight turn at each end.</summary>
    static Vector3[] Loop()
    {
        var points = new List<Vector3>();
        for (float x = -StreetEnd; x < StreetEnd; x += 12f) points.Add(new Vector3(x, 0f, EastboundZ));
        Turn(points, StreetEnd, 1f, EastboundZ, WestboundZ);
        for (float x = StreetEnd; x > -StreetEnd; x -= 12f) points.Add(new Vector3(x, 0f, WestboundZ));
        Turn(points, -StreetEnd, -1f, WestboundZ, EastboundZ);
        return points.ToArray();
    }

    static void Turn(List<Vector3> points, float endX, float outward, float fromZ, float toZ)
    {
        float mid = (fromZ + toZ) / 2f, r = MathF.Abs(toZ - fromZ) / 2f;
        for (int k = 0; k <= 4; k++)
        {
            float a = MathF.PI * k / 4f;
            points.Add(new Vector3(endX + outward * r * MathF.Sin(a), 0f, mid - (toZ > fromZ ? 1f : -1f) * r * MathF.Cos(a)));
        }
    }

    static (TrafficStop Stop, BoxCollider Solid) TrafficCar(Scene scene, string name, Color colour, int driverLook, Vector3[] loop,
        int start, SceneObject stopButton, Image stopImage, SceneObject? fineDialog)
    {
        var model = Car(scene, name, null, colour);
        var root = model.Root;
        root.tag = carsstop.TrafficTag;
        root.transform.position = loop[start];
        var next = loop[(start + 1) % loop.Length];
        root.transform.rotation = Transform.LookRotation(next - loop[start], Vector3.UnitY);

        // Its path from where it stands, once round and on again.
        var path = new Vector3[loop.Length];
        for (int k = 0; k < loop.Length; k++) path[k] = loop[(start + 1 + k) % loop.Length];
        var mover = root.AddComponent<PathMover>();
        mover.points = path;
        mover.loop = true;
        mover.speed = TrafficSpeed;
        mover.turnSpeed = 200f;

        // Close to it: a zone round the car reaching ahead, where the player's vehicle makes it halt.
        var near = root.AddComponent<BoxCollider>();
        near.isTrigger = true;
        near.size = new Vector3(5f, 3f, 10f);
        near.center = new Vector3(0f, 1.5f, 1f);
        var solid = root.AddComponent<BoxCollider>();
        solid.size = new Vector3(1.8f, 1.5f, 4.2f);
        solid.center = new Vector3(0f, 0.75f, 0f);
        solid.enabled = false;

        // Keeps the car behind from running into this one while it waits.
        var gap = scene.Create("FollowingGap", root.transform);
        gap.transform.localPosition = new Vector3(0f, 0.75f, -5.4f);
        var gapBox = gap.AddComponent<BoxCollider>();
        gapBox.isTrigger = true;
        gapBox.size = new Vector3(1.6f, 1.2f, 4f);
        gap.AddComponent<carsstop>();

        var wheels = root.AddComponent<wheelrotation>();
        wheels.wheelFL = model.FrontLeft;
        wheels.wheelFR = model.FrontRight;
        wheels.wheelRL = model.RearLeft;
        wheels.wheelRR = model.RearRight;

        // The marked place round the stopped car, with the fine spot at the driver's door; the driver steps out once fined.
        var placeParent = scene.Create(TrafficStop.ParkingPathParentName, root.transform);
        var place = Marking(scene, "MarkedPlace", placeParent.transform, Vector3.Zero, 3.4f, 6.4f, BayYellow);
        if (fineDialog is not null) FineAtDoor(scene, name, driverLook, placeParent.transform, place, fineDialog);
        place.SetActive(false);

        var stop = root.AddComponent<TrafficStop>();
        stop.stopcarButton = stopButton;
        stop.stopcarbuttonimage = stopImage;
        stop.parkingpath = place;
        stop.car = root;
        return (stop, solid);
    }

    /// <summary>The fine spot at a stopped car's door, and its driver, who steps out once fined.</summary>
    static void FineAtDoor(Scene scene, string name, int driverLook, Transform placeParent, SceneObject place, SceneObject fineDialog)
    {
        var driver = People.Passenger(scene, name + " Driver", driverLook, placeParent);
        driver.transform.localPosition = new Vector3(-1.5f, 0f, -0.9f);
        driver.transform.localEulerAngles = new Vector3(0f, -90f, 0f);
        driver.GetComponent<Animator>()!.enabled = false;
        driver.SetActive(false);
        OnFootKit.FineSpot(scene, place.transform, "ChallanPosition", new Vector3(-2.6f, 0f, 0.6f), fineDialog, driver, place);
    }

    // The four corner blocks: shops and offices set back from the pavement (x, z, width, depth, height, wall, roof, sign).
    static readonly (float X, float Z, float W, float D, float H, uint Wall, uint Roof, string Sign)[] Blocks =
    [
        (-24f, 112f, 16f, 10f, 7f, 0xD9C9A8, 0x8A4B2F, "MARKET"), (24f, 112f, 16f, 10f, 9f, 0xC9D8E0, 0x3F5A7A, "BANK"),
        (-24f, 150f, 16f, 10f, 8f, 0xE6C9C9, 0x44546A, "CAFE"), (24f, 150f, 16f, 10f, 11f, 0xDDE3EA, 0x2B3A4F, "OFFICES"),
    ];

    static void Corners(Scene scene)
    {
        foreach (var (x, z, w, d, h, wall, roof, sign) in Blocks)
            // Each faces the crossroads' nearer road.
            Building(scene, "CornerBlock", new Vector3(x, 0f, z), z < CrossZ ? 0f : 180f, new Vector3(w, h, d), Color.Hex(wall), Color.Hex(roof), sign);
        var pavement = Color.Hex(0xA7A9AC);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                var slab = scene.Create("Pavement");
                slab.transform.position = new Vector3(sx * 19f, 0f, CrossZ + sz * 13f);
                var m = slab.AddComponent<MeshRenderer>();
                m.size = new Vector3(26f, 0.06f, 14f);
                m.offset = new Vector3(0f, 0.03f, 0f);
                m.color = pavement;
                m.castShadows = false;
            }
    }

    /// <summary>Zebra crossings and stop lines on the four arms of the crossroads.</summary>
    static void Crossing(Scene scene)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            for (int k = 0; k < 5; k++)
            {
                Stripe(scene, new Vector3(-4.8f + k * 2.4f, 0f, CrossZ + s * 8f), new Vector3(1.2f, 0.02f, 3f));
                Stripe(scene, new Vector3(s * 8f, 0f, CrossZ - 4.8f + k * 2.4f), new Vector3(3f, 0.02f, 1.2f));
            }
        }
        Stripe(scene, new Vector3(-10.2f, 0f, EastboundZ), new Vector3(0.4f, 0.02f, 5.6f));
        Stripe(scene, new Vector3(10.2f, 0f, WestboundZ), new Vector3(0.4f, 0.02f, 5.6f));
    }

    static void Stripe(Scene scene, Vector3 at, Vector3 size)
    {
        var o = scene.Create("RoadPaint");
        o.transform.position = at + new Vector3(0f, 0.07f, 0f);
        var m = o.AddComponent<MeshRenderer>();
        m.size = size;
        m.color = LaneWhite;
        m.castShadows = false;
    }

    /// <summary>A light on each corner, and the cross street's stop zones before its two stop lines.</summary>
    static void Lights(Scene scene, SceneObject control)
    {
        var cycle = control.AddComponent<TrafficLightCycle>();
        var zones = new Collider?[2];
        zones[0] = StopZone(scene, "StopZoneEast", new Vector3(-11.5f, 0.75f, EastboundZ));
        zones[1] = StopZone(scene, "StopZoneWest", new Vector3(11.5f, 0.75f, WestboundZ));
        cycle.stopZones = zones;

        var corners = new (Vector3 At, bool Cross)[]
        {
            (new Vector3(-7.5f, 0f, CrossZ - 7.5f), true), (new Vector3(7.5f, 0f, CrossZ + 7.5f), true),
            (new Vector3(7.5f, 0f, CrossZ - 7.5f), false), (new Vector3(-7.5f, 0f, CrossZ + 7.5f), false),
        };
        var red = new List<MeshRenderer?>[2] { new(), new() };
        var amber = new List<MeshRenderer?>[2] { new(), new() };
        var green = new List<MeshRenderer?>[2] { new(), new() };
        foreach (var (at, cross) in corners)
        {
            int road = cross ? 0 : 1;
            var pole = scene.Create("TrafficLight");
            pole.transform.position = at;
            Box(scene, pole.transform, "Pole", new Vector3(0.18f, 3.2f, 0.18f), new Vector3(0f, 1.6f, 0f), Color.Hex(0x30343A));
            Box(scene, pole.transform, "Head", new Vector3(0.5f, 1.3f, 0.5f), new Vector3(0f, 3.6f, 0f), Color.Hex(0x1A1C20));
            red[road].Add(Lamp(scene, pole.transform, 4.0f, Color.Hex(0xFF2A2A)));
            amber[road].Add(Lamp(scene, pole.transform, 3.6f, Color.Hex(0xFFB020)));
            green[road].Add(Lamp(scene, pole.transform, 3.2f, Color.Hex(0x30E060)));
        }
        cycle.crossRed = red[0].ToArray();
        cycle.crossAmber = amber[0].ToArray();
        cycle.crossGreen = green[0].ToArray();
        cycle.mainRed = red[1].ToArray();
        cycle.mainAmber = amber[1].ToArray();
        cycle.mainGreen = green[1].ToArray();
    }

    static MeshRenderer Lamp(Scene scene, Transform pole, float height, Color colour)
    {
        var lamp = scene.Create("Lamp", pole);
        lamp.transform.localPosition = new Vector3(0f, height, 0f);
        var m = lamp.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Sphere;
        m.size = new Vector3(0.56f, 0.32f, 0.56f);
        m.color = colour;
        m.emissive = true;
        m.castShadows = false;
        return m;
    }

    static Collider StopZone(Scene scene, string name, Vector3 at)
    {
        var zone = scene.Create(name);
        zone.transform.position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 1.5f, 4.5f);
        zone.AddComponent<carsstop>();
        return box;
    }

}
