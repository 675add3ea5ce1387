using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Models;
using Parkline.Game.Missions;
using Parkline.Game.State;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs;

/// <summary>
/// The pieces of a bus stop: the bay with its outline and arrow, passengers with their walks, the drop-off at the
/// end of a walk, the fixed parking camera, the shelter, the hold progress and door button on the HUD, and the
/// arrows that show the way.
/// </summary>
public static class BusStops
{
    // A bay's trigger: the middle of the vehicle has to be over the bay for the hold to run.
    static readonly Vector3 BayZone = new(2f, 2f, 4f);
    static readonly Vector3 BayLines = new(BayWidth, 0f, BayLength);

    /// <summary>Metres between a bay's side lines: what its parking stars are judged against.</summary>
    public const float BayWidth = 3.4f;
    /// <summary>How long the painted bay of a bus stop is.</summary>
    public const float BayLength = 13.5f;

    /// <summary>The hold progress ("parkingImage") and the door button ("OpenGateButton"), both off until a bay shows them.</summary>
    public static (Image Image, SceneObject OpenGate) ParkingHud(Scene scene, Transform hud)
    {
        // The hold progress: a disc filling clockwise while the vehicle waits in the bay; empty, it shows nothing.
        var disc = Panel(scene, "parkingImage", hud, Color.Hex(0x3BA55C), ImageShape.Circle).Place(TopCenter, V(172, 14), V(68, 68)).Inactive();
        var image = disc.GetComponent<Image>()!;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = 0f;
        image.raycastTarget = false;

        var door = Button(scene, "OpenGateButton", hud, "OPEN DOOR", null, null, GoFill, 30f)
            .Place(BottomRight, V(-Course.NitroRight, -170), V(240, 84)).Control(GameControls.OpenDoor).Inactive();
        return (image, door);
    }

    /// <summary>
    /// A bay: the trigger, its glowing outline (first child) and the arrow over it, both gone once it is taken, and the
    /// precision mark that judges how well the vehicle stands in it ("Bus stop" or "Final stop" on the scorecard).
    /// </summary>
    public static SceneObject Bay(Scene scene, string name, Vector3 at, float heading)
    {
        var bay = scene.Create(name);
        bay.transform.position = at;
        bay.transform.eulerAngles = new Vector3(0f, heading, 0f);
        var zone = bay.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = BayZone;
        zone.center = new Vector3(0f, BayZone.Y / 2f, 0f);
        var precision = bay.AddComponent<BayPrecision>();
        precision.title = name == "FinalPosition" ? "Final stop" : "Bus stop";
        precision.grade = ParkingGrade.Kerb(BayWidth);

        Roads.BayOutline(scene, bay.transform, BayLines.X, BayLines.Z);
        Signs.HoverArrow(scene, bay.transform, ParkingBay.ArrowName, 5.2f);
        return bay;
    }

    /// <summary>
    /// A passenger tagged "passengers" with a solid body; with a <paramref name="path"/> (world points) it carries a path
    /// mover, switched off until the door opens.
    /// </summary>
    public static SceneObject Passenger(Scene scene, Transform group, int look, Vector3 at, float heading, Vector3[]? path)
    {
        var person = People.Passenger(scene, "Passenger", look, group);
        person.tag = ParkingBay.PassengerTag;
        person.transform.position = at;
        person.transform.eulerAngles = new Vector3(0f, heading, 0f);
        var body = person.AddComponent<BoxCollider>();
        body.size = new Vector3(0.5f, People.Height, 0.4f);
        body.center = new Vector3(0f, People.Height / 2f, 0f);
        if (path is not null)
        {
            var mover = person.AddComponent<PathMover>();
            mover.points = path;
            mover.speed = 1.4f;
            mover.turnSpeed = 300f;
            // Waits for the door.
            mover.enabled = false;
        }
        return person;
    }

    /// <summary>The trigger at the end of a passenger's walk, counting for the bay class that <typeparamref name="T"/> feeds.</summary>
    public static void DropOff<T>(Scene scene, string name, Vector3 at) where T : Behaviour, new()
    {
        var drop = scene.Create(name);
        drop.transform.position = at;
        var zone = drop.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(1.2f, 2f, 1.2f);
        zone.center = new Vector3(0f, 1f, 0f);
        drop.AddComponent<T>();
    }

    /// <summary>A fixed view, off until a bay takes the vehicle, looking from <paramref name="at"/> at <paramref name="lookAt"/>.</summary>
    public static SceneObject ParkingCamera(Scene scene, string name, Vector3 at, Vector3 lookAt)
    {
        var cam = scene.Create(name);
        cam.tag = "MainCamera";
        cam.transform.position = at;
        cam.transform.LookAt(lookAt);
        cam.AddComponent<Camera>().fieldOfView = 55f;
        // The sound goes on with this view as set in the menu: off when music is off.
        var ears = cam.AddComponent<AudioListener>();
        ears.enabled = scene.Engine.Prefs.GetInt(PrefKeys.Music, 0) != 0;
        cam.SetActive(false);
        return cam;
    }

    /// <summary>Makes <paramref name="bay"/> a first stop: its hold image, the two views, every vehicle of "Cars", the door button and the stop it reveals.</summary>
    public static ParkingPositionScript FirstBay(SceneObject bay, Image parkingImage, SceneObject mainCamera, SceneObject parkingCamera,
        SceneObject cars, SceneObject openGate, SceneObject finalPosition)
    {
        var script = bay.AddComponent<ParkingPositionScript>();
        script.parkingImage = parkingImage;
        script.MainCamera = mainCamera;
        script.ParkingCamera = parkingCamera;
        script.Buses = AllVehicles(cars);
        script.OpenGateButton = openGate;
        script.FinalPosition = finalPosition;
        return script;
    }

    /// <summary>Makes <paramref name="bay"/> a final stop: its hold image, the two views, every vehicle of "Cars" and the passengers who alight.</summary>
    public static FinalPositionScript FinalBay(SceneObject bay, Image parkingImage, SceneObject mainCamera, SceneObject parkingCamera,
        SceneObject cars, SceneObject characters)
    {
        var script = bay.AddComponent<FinalPositionScript>();
        script.parkingImage = parkingImage;
        script.MainCamera = mainCamera;
        script.ParkingCamera = parkingCamera;
        script.Buses = AllVehicles(cars);
        script.Characters = characters;
        return script;
    }

    /// <summary>Every vehicle of "Cars": the take locks the one driven and the ones left in the garage alike.</summary>
    public static SceneObject?[] AllVehicles(SceneObject cars)
    {
        var all = new SceneObject?[Math.Max(ParkingBay.TakenVehicles, cars.transform.childCount)];
        for (int i = 0; i < cars.transform.childCount; i++) all[i] = cars.transform.GetChild(i).gameObject;
        return all;
    }
}
