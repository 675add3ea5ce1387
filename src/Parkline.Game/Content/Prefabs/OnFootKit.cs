using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Models;
using Parkline.Game.Missions;
using Parkline.Game.State;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs;

/// <summary>The driver on foot in a level: the character, its joystick, the exit and enter buttons and their scripts.</summary>
public sealed class OnFootParts
{
    public required ExitCarScript Exit { get; init; }
    public required PlayerSitInCar Sit { get; init; }
    public required SceneObject Driver { get; init; }
    public required SceneObject Joystick { get; init; }
    public required SceneObject ExitButton { get; init; }
    public required SceneObject EnterButton { get; init; }
}

/// <summary>The traffic fine and its finale: the fine dialog, the dance question, the officers and the dance music.</summary>
public sealed class FineParts
{
    public required SceneObject FineDialog { get; init; }
    public required SceneObject DanceDialog { get; init; }
    public required SceneObject Officers { get; init; }
    public required SceneObject Dancer { get; init; }
}

/// <summary>
/// Getting out and walking, shared by the levels that send the driver out: the character with its controller and
/// the colliders the fine position and the vehicles' cabins meet, the joystick, the buttons, and the fine finale.
/// </summary>
public static class OnFootKit
{
    /// <summary>Where the character's zone reaches: above the ground, up to a coach's cabin, an arm's length round.</summary>
    public const string WalkHelp = "Walk the driver on foot";

    public static readonly Vector3 SitZoneSize = new(3.2f, 2.4f, 3.2f);
    public static readonly Vector3 SitZoneCenter = new(0f, 2.1f, 0f);

    /// <param name="driverStart">Where the character waits, hidden, until the driver first gets out beside the vehicle.</param>
    /// <param name="driverHeading">The way the character faces when it first gets out.</param>
    public static OnFootParts Build(Scene scene, LevelShellParts shell, Vector3 driverStart, float driverHeading)
    {
        var driving = shell.Driving ?? throw new MissingSceneObjectException("the level shell was built without its vehicles");
        var doors = Doors(scene, driving);
        var (driver, com, sit) = Driver(scene, driverStart, driverHeading);
        var hud = shell.Hud.transform;
        var joystick = WalkJoystick(scene, hud);

        var exit = scene.Create("ExitCarScripts").AddComponent<ExitCarScript>();
        var exitButton = Button(scene, "ExitCarButton", hud, "EXIT", exit, nameof(ExitCarScript.ExitCarClicked), new Color(230, 140, 40, 200), 26f)
            .Place(TopRight, V(-16, 110), V(120, 76)).Control(GameControls.ExitVehicle);
        var enterButton = Button(scene, "EnterCarButton", hud, "GET IN", sit, nameof(PlayerSitInCar.EnterButtonClicked), GoFill, 26f)
            .Place(BottomRight, V(-40, -40), V(170, 110)).ControlAs(GameControls.ExitVehicle, "Get back in");
        enterButton.SetActive(false);

        exit.playerPos1 = doors[0];
        exit.playerPos2 = doors[1];
        exit.playerPos3 = doors[2];
        exit.playerPos4 = doors[3];
        exit.playerPos5 = doors[4];
        exit.player = driver;
        exit.joystick = joystick;
        exit.carKinematic1 = driving.Vehicles[0].GetComponent<RigidBody>();
        exit.carKinematic2 = driving.Vehicles[1].GetComponent<RigidBody>();
        exit.carKinematic3 = driving.Vehicles[2].GetComponent<RigidBody>();
        exit.carKinematic4 = driving.Vehicles[3].GetComponent<RigidBody>();
        exit.carKinematic5 = driving.Vehicles[4].GetComponent<RigidBody>();
        exit.playerCom = com;
        exit.exitCarButton = exitButton;
        exit.MyJoystick = joystick;
        exit.GPsound = scene.Find("GPSound")?.GetComponent<AudioSource>();
        exit.speedmeter = shell.Speedometer.gameObject;

        sit.carCom1 = driving.Vehicles[0].gameObject;
        sit.carCom2 = driving.Vehicles[1].gameObject;
        sit.carCom3 = driving.Vehicles[2].gameObject;
        sit.carCom4 = driving.Vehicles[3].gameObject;
        sit.carCom5 = driving.Vehicles[4].gameObject;
        sit.player = driver;
        sit.enterCarButton = enterButton;
        sit.joystick = joystick;
        sit.exitButton = exitButton;

        return new OnFootParts { Exit = exit, Sit = sit, Driver = driver, Joystick = joystick, ExitButton = exitButton, EnterButton = enterButton };
    }

    /// <summary>Each vehicle's door: beside the driver's seat, a step out from the body.</summary>
    static Transform[] Doors(Scene scene, DrivingParts driving)
    {
        var doors = new Transform[driving.Vehicles.Length];
        for (int i = 0; i < doors.Length; i++)
        {
            var v = driving.Vehicles[i];
            var t = v.tuning;
            var door = scene.Create("PlayerPos" + (i + 1), v.transform);
            door.transform.localPosition = new Vector3(-(t.Width / 2f + 0.9f), 0f, t.BodyCenterZ + t.Length * 0.3f);
            doors[i] = door.transform;
        }
        return doors;
    }

    /// <summary>
    /// The character, hidden: its controller, the body the fine position meets, the steady centre the exit script
    /// follows, and the zone round it that offers the vehicle to get back into.
    /// </summary>
    static (SceneObject Driver, SceneObject Com, PlayerSitInCar Sit) Driver(Scene scene, Vector3 driverStart, float driverHeading)
    {
        var driver = People.Driver(scene, "Driver");
        driver.transform.position = driverStart;
        driver.transform.eulerAngles = new Vector3(0f, driverHeading, 0f);
        var walk = driver.AddComponent<ThirdPersonCharacter>();
        walk.horizontalKey = PrefKeys.JoyStickValX;
        walk.verticalKey = PrefKeys.JoyStickValY;
        // Moved by its controller, not by forces; the body carries the character's colliders along.
        driver.AddComponent<RigidBody>().isKinematic = true;
        var fineCollider = scene.Create("DriverBody", driver.transform);
        fineCollider.tag = ChallanPositionScript.FineTag;
        var bodyBox = fineCollider.AddComponent<BoxCollider>();
        bodyBox.size = new Vector3(0.5f, 1.7f, 0.4f);
        bodyBox.center = new Vector3(0f, 0.85f, 0f);
        var com = scene.Create("DriverCom", driver.transform);
        com.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        com.AddComponent<SteadyHeading>();
        var zone = scene.Create("SitCarZone", driver.transform);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.isTrigger = true;
        zoneBox.size = SitZoneSize;
        zoneBox.center = SitZoneCenter;
        var sit = zone.AddComponent<PlayerSitInCar>();
        driver.SetActive(false);
        return (driver, com, sit);
    }

    /// <summary>The walking joystick on the HUD, hidden until the driver gets out.</summary>
    static SceneObject WalkJoystick(Scene scene, Transform hud)
    {
        var joystick = Panel(scene, "WalkJoystick", hud, new Color(255, 255, 255, 60), ImageShape.Circle).Place(BottomLeft, V(40, -40), V(220, 220)).Touch();
        var stick = joystick.AddComponent<OnScreenJoystick>();
        stick.horizontalKey = PrefKeys.JoyStickValX;
        stick.verticalKey = PrefKeys.JoyStickValY;
        stick.helpText = WalkHelp;
        var knob = Panel(scene, "Knob", joystick.transform, new Color(255, 255, 255, 170), ImageShape.Circle).Place(Center, V(0, 0), V(90, 90));
        knob.GetComponent<Image>()!.raycastTarget = false;
        Label(scene, "WalkHint", joystick.transform, "WALK", 20f).Place(TopCenter, V(0, -34), V(200, 30));
        joystick.SetActive(false);
        return joystick;
    }

    /// <summary>
    /// The fine dialog (OK starts the finale), the dance question, the officer with his partner "Harry" beside him,
    /// the dancing officer who takes his place, and the dance music; all wired into the exit script.
    /// </summary>
    public static FineParts Finale(Scene scene, LevelShellParts shell, ExitCarScript exit, Vector3 officerAt, float officerHeading,
        string fineTitle, string fineText)
    {
        var canvas = shell.Canvas.transform;
        var fineDialog = Blocker(scene, "ChallanDialog", canvas).Inactive();
        var fineBox = Panel(scene, "ChallanBox", fineDialog.transform, DialogFill).Place(Center, V(0, 0), V(700, 400));
        Label(scene, "ChallanTitle", fineBox.transform, fineTitle, 40f, color: Accent).Place(TopCenter, V(0, 24), V(640, 60));
        Label(scene, "ChallanText", fineBox.transform, fineText, 28f).Place(Center, V(0, -10), V(620, 180));
        Button(scene, "ChallanOkButton", fineBox.transform, "OK", exit, nameof(ExitCarScript.OkButtonclicked), GoFill, 34f)
            .Place(BottomCenter, V(0, -28), V(220, 72)).Keys("Accept the fine", "Return", "Space", "Pad.A");

        var danceDialog = Blocker(scene, "DanceDialog", canvas).Inactive();
        var danceBox = Panel(scene, "DanceBox", danceDialog.transform, DialogFill).Place(Center, V(0, 0), V(680, 360));
        Label(scene, "DanceTitle", danceBox.transform, "ALL SETTLED", 40f, color: Accent).Place(TopCenter, V(0, 24), V(600, 60));
        Label(scene, "DanceText", danceBox.transform, "The officer is in a good mood.\nDo you want to see him dance?", 28f)
            .Place(Center, V(0, -10), V(600, 140));
        Button(scene, "DanceYesButton", danceBox.transform, "YES", exit, nameof(ExitCarScript.DanceDialogYesButtonClicked), GoFill, 32f)
            .Place(BottomCenter, V(150, -30), V(220, 72)).Keys("Watch the dance", "Y", "Return", "Pad.A");
        Button(scene, "DanceNoButton", danceBox.transform, "NO", exit, nameof(ExitCarScript.DanceDialogNoButtonClicked), DangerFill, 32f)
            .Place(BottomCenter, V(-150, -30), V(220, 72)).Keys("Skip the dance", "N", "Pad.B");

        // The officer on duty with his partner; when the dance starts the partner stays and a dancer takes the officer's place.
        var officers = People.PoliceOfficer(scene, "PoliceOfficer");
        officers.transform.position = officerAt;
        officers.transform.eulerAngles = new Vector3(0f, officerHeading, 0f);
        var harry = People.PoliceOfficer(scene, ExitCarScript.StayingChildName, officers.transform);
        harry.transform.localPosition = new Vector3(1.6f, 0f, -0.6f);
        harry.transform.localEulerAngles = new Vector3(0f, -20f, 0f);

        var dancer = People.PoliceOfficer(scene, "DancingPoliceOfficer", faceOf: "PoliceOfficer");
        dancer.transform.eulerAngles = new Vector3(0f, officerHeading, 0f);
        dancer.GetComponent<Animator>()!.SetBool("dance", true);
        dancer.SetActive(false);

        var music = SceneBasics.Sound(scene, "Dancesound", "dance-music", loop: true, playOnAwake: true, volume: 0.8f);
        music.enabled = false;

        exit.PlayerAnimator = officers;
        exit.FakePoliceMan = dancer;
        exit.Dancesound = music;
        exit.DanceDialog = danceDialog;
        return new FineParts { FineDialog = fineDialog, DanceDialog = danceDialog, Officers = officers, Dancer = dancer };
    }

    /// <summary>
    /// The fine position: a glowing ring on the ground with a low trigger that only the walking driver's body reaches,
    /// below the character's own zone, so standing on it does not offer the enter button.
    /// </summary>
    public static ChallanPositionScript FineSpot(Scene scene, Transform? parent, string name, Vector3 localAt, SceneObject dialog,
        SceneObject passenger, SceneObject markedPlace)
    {
        var spot = scene.Create(name, parent);
        spot.transform.localPosition = localAt;
        Signs.GroundRing(scene, spot, "FineSpotMarker");
        var box = spot.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f, 0.6f, 3f);
        box.center = new Vector3(0f, 0.3f, 0f);
        var fine = spot.AddComponent<ChallanPositionScript>();
        fine.challandialouge = dialog;
        fine.passengercharacter = passenger;
        fine.parkingpath = markedPlace;
        return fine;
    }
}
