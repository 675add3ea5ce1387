using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Models;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Effects;
using Parkline.Game.Missions;
using Parkline.Game.State;
using static Parkline.Game.Content.Kit.Blocks;
using static Parkline.Game.Content.Kit.Signs;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Builders;

/// <summary>
/// The Grand Hotel and its valet mission: up to the entrance bay under the canopy, walk to the valet at the door,
/// hand over the keys, then drive on as the valet into the marked spot of the car park. Level 4 stands it at the end
/// of its road; the grand tour sets it further north.
/// </summary>
public static class GrandHotel
{
    // The hotel's front faces south onto a lane that runs east from the end of the road; the car park lies south
    // of the lane's far end. Vehicles pass the entrance bay heading east.
    public const float LaneZ = 153f;
    public static readonly Vector3 EntranceBay = new(30f, 0f, LaneZ);
    public const float EntranceHeading = 90f;
    public static readonly Vector3 ValetSpot = new(EntranceBay.X + 2.6f, KerbHeight, 160.9f);
    public static readonly Vector3 FinalSpot = new(62f, 0f, 131f);
    public const float FinalHeading = 180f;

    const float KerbHeight = 0.15f;
    const float BayPostAhead = 3f;
    // Between the side lines of the entrance bay and of the car park spot.
    public const float EntranceWidth = 5f, FinalSpotWidth = 5.6f;
    // High enough that the chase view of the tallest vehicle, and of the driver on foot, stays below it.
    const float CanopyHeight = 9.5f;
    const float PlazaTop = 0.08f;
    const float FacadeZ = 164f;
    const float KerbZ = 158.5f;

    static readonly Color Paving = Color.Hex(0x8C8A84);
    static readonly Color Tarmac = Color.Hex(0x45484F);
    static readonly Color Stone = Color.Hex(0xD9CFBD);
    static readonly Color Gold = Color.Hex(0xE8B84A);
    static readonly Color GuideYellow = Color.Hex(0xFFD23F);
    static readonly Color GuideCyan = Color.Hex(0x3FE0FF);
    static readonly Color GuideGreen = Color.Hex(0x5BFF7A);

    // The way in: up the road from where the guide starts, right at the hotel, into the bay.
    static Vector2[] RouteToEntrance(float from) => [new(0f, from), new(0f, 136f), new(4f, 147f), new(12f, LaneZ), new(EntranceBay.X - 6f, LaneZ)];
    // The valet's drive: on along the lane, right into the car park, down into the spot.
    static readonly Vector2[] RouteToFinalSpot = [new(EntranceBay.X + 11f, LaneZ), new(50f, LaneZ), new(58f, 149f), new(62f, 142f), new(62f, 136f)];

    // Cars and buses already parked in the car park: (x, z, heading, colour, length, width, height).
    static readonly (float X, float Z, float Yaw, uint Colour, float L, float W, float H)[] Parked =
    [
        (41f, 131f, 180f, 0x3C6FB0, 4.4f, 1.8f, 1.4f), (48f, 131f, 180f, 0xE8ECF2, 12.5f, 2.55f, 3.1f),
        (55f, 131f, 180f, 0xB0463C, 4.6f, 1.85f, 1.5f), (69f, 131f, 180f, 0x2F8A55, 11f, 2.5f, 2.9f),
        (76f, 131f, 180f, 0xF2C21B, 4.4f, 1.8f, 1.4f), (83f, 131f, 180f, 0x6B6F78, 7f, 2.1f, 2.3f),
    ];

    /// <summary>
    /// The hotel, its forecourt and car park, and the whole valet mission from the entrance bay to the final spot,
    /// set <paramref name="origin"/> away from where the Grand Hotel stands at the end of its own road. The road up
    /// to it is the level's; the guide to the entrance runs from <paramref name="guideFrom"/> up that road (in the
    /// hotel's own frame). A level brings its own checkpoint chain and markers.
    /// </summary>
    public static SceneObject Place(Scene scene, LevelShellParts shell, Vector3 origin, float guideFrom)
    {
        var place = scene.Create("GrandHotel");
        Forecourt(scene, place.transform);
        Hotel(scene, place.transform);
        CarPark(scene, place.transform);

        var driving = shell.Driving;
        var pivots = new SceneObject[5];
        var exits = new Transform[5];
        if (driving is not null)
            for (int i = 0; i < driving.Vehicles.Length; i++)
                (pivots[i], exits[i]) = VehiclePoints(scene, driving.Vehicles[i]);

        var bayImage = HoldRing(scene, "HotelParkingImage", shell.Hud.transform);
        var spotImage = HoldRing(scene, "FinalParkingImage", shell.Hud.transform);

        // The entrance bay: its marking and guide stay until the take.
        var bayMarking = BayMarking(scene, "HotelBaySign", place.transform, EntranceBay, EntranceHeading, 16f, EntranceWidth, GuideYellow, "VALET");
        var toEntrance = GuidePath(scene, "hotelparkingpath", place.transform, RouteToEntrance(guideFrom), GuideYellow, GroundAt);
        var toValet = GuidePath(scene, "parkingboypath", place.transform,
            [new(ValetSpot.X - 1.2f, LaneZ + 2.6f), new(ValetSpot.X - 0.6f, 157.6f), new(ValetSpot.X - 0.1f, 159.4f)], GuideCyan, GroundAt, spacing: 1.6f, size: 0.55f).Inactive();
        var toFinal = GuidePath(scene, "finalparkingpath", place.transform, RouteToFinalSpot, GuideGreen, GroundAt).Inactive();

        var exitButton = Button(scene, "ExitCarButton", shell.Hud.transform, "EXIT", null, null, new Color(200, 120, 40, 220), 26f)
            .Place(BottomRight, V(-300, -24), V(130, 90)).Control(GameControls.ExitVehicle).Inactive();

        var hotelDialog = MessageDialog(scene, "HotelParkingObjectiveDialog", shell.Canvas.transform, "WELCOME TO THE GRAND HOTEL",
            "Your vehicle is parked at the entrance.\nPress EXIT to get out, then walk over to the valet at the hotel door.", out var hotelOk);

        var entrance = EntranceTake(scene, place.transform, driving, bayImage, bayMarking, exitButton, toEntrance, toValet, hotelDialog, hotelOk);

        var (walker, walkerCom) = Walker(scene, place.transform);
        var joystick = Joystick(scene, shell.Hud.transform);
        var valet = Valet(scene, place.transform, origin, shell, toValet, toFinal, walker);

        GettingOutAndIn(scene, shell, entrance, walker, walkerCom, joystick, valet, exits, pivots, exitButton);

        FinalSpotTake(scene, place.transform, driving, spotImage, pivots);

        RouteButton(scene, place.transform, shell.Hud.transform);

        // Everything above was laid out where the hotel stands in its own frame; the static colliders follow.
        place.transform.position = origin;
        return place;
    }

    /// <summary>The entrance bay under the canopy: the post a parked vehicle covers, its grading and the take that asks the driver out.</summary>
    static HotelParkingScript EntranceTake(Scene scene, Transform place, DrivingParts? driving, Image bayImage, SceneObject bayMarking, SceneObject exitButton,
        SceneObject toEntrance, SceneObject toValet, SceneObject hotelDialog, SceneObject hotelOk)
    {
        // A post on the bay's centre line that a parked vehicle covers, so the walking driver never stands inside it.
        var bay = BayPost(scene, "HotelEntranceBay", place, EntranceBay, EntranceHeading, 1.2f, "Hotel entrance", EntranceWidth);
        var entrance = bay.AddComponent(new HotelParkingScript
        {
            parkingimage = bayImage,
            parkingimageobject = bayMarking,
            exitcarbutton = exitButton,
            hotelparkingpath = toEntrance,
            hotelparkingobjectivedialouge = hotelDialog,
            parkingboypath = toValet,
        });
        if (driving is not null)
        {
            entrance.car1 = driving.Vehicles[0].GetComponent<RigidBody>();
            entrance.car2 = driving.Vehicles[1].GetComponent<RigidBody>();
            entrance.car3 = driving.Vehicles[2].GetComponent<RigidBody>();
            entrance.car4 = driving.Vehicles[3].GetComponent<RigidBody>();
        }
        hotelOk.GetComponent<Button>()!.onClick.AddListener(entrance, nameof(HotelParkingScript.OKhotelparkingobjectivedialougeclicked));
        return entrance;
    }

    /// <summary>Getting out and back in: the exit button, one enter button for each character that can walk to the bus.</summary>
    static void GettingOutAndIn(Scene scene, LevelShellParts shell, HotelParkingScript entrance, SceneObject walker, SceneObject walkerCom, SceneObject joystick,
        ParkingboyScript valet, Transform[] exits, SceneObject[] pivots, SceneObject exitButton)
    {
        var driving = shell.Driving;
        var exitCar = scene.Create("ExitCarScripts").AddComponent(new ExitCarScript
        {
            playerPos1 = exits[0],
            playerPos2 = exits[1],
            playerPos3 = exits[2],
            playerPos4 = exits[3],
            playerPos5 = exits[4],
            player = walker,
            joystick = joystick,
            playerCom = walkerCom,
            exitCarButton = exitButton,
            MyJoystick = joystick,
            GPsound = scene.Find("GPSound")?.GetComponent<AudioSource>(),
            speedmeter = shell.Speedometer.gameObject,
        });
        if (driving is not null)
        {
            exitCar.carKinematic1 = entrance.car1;
            exitCar.carKinematic2 = entrance.car2;
            exitCar.carKinematic3 = entrance.car3;
            exitCar.carKinematic4 = entrance.car4;
            exitCar.carKinematic5 = driving.Vehicles[4].GetComponent<RigidBody>();
        }
        exitButton.GetComponent<Button>()!.onClick.AddListener(exitCar, nameof(ExitCarScript.ExitCarClicked));
        var enter = EnterButton(scene, "EnterCarButton", shell.Hud.transform);
        var valetEnter = EnterButton(scene, "ValetEnterCarButton", shell.Hud.transform);
        var walkerSit = SitZone(scene, walker, pivots, enter, joystick, exitButton);
        var valetSit = SitZone(scene, valet.parkingboyoriginal!, pivots, valetEnter, joystick, exitButton);
        enter.GetComponent<Button>()!.onClick.AddListener(walkerSit, nameof(PlayerSitInCar.EnterButtonClicked));
        valetEnter.GetComponent<Button>()!.onClick.AddListener(valetSit, nameof(PlayerSitInCar.EnterButtonClicked));
    }

    /// <summary>
    /// A bay of the hotel: its trigger a post of <paramref name="postWidth"/> set towards the bay's far end, so the hold
    /// starts once the vehicle is well into the bay, and its grading against the kerb lines <paramref name="width"/> apart.
    /// </summary>
    static SceneObject BayPost(Scene scene, string name, Transform place, Vector3 at, float heading, float postWidth, string title, float width)
    {
        var bay = scene.Create(name, place);
        bay.transform.position = at;
        bay.transform.eulerAngles = new Vector3(0f, heading, 0f);
        var trigger = bay.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(postWidth, 3.6f, 3f);
        trigger.center = new Vector3(0f, 2.2f, BayPostAhead);
        bay.AddComponent(new BayPrecision { title = title, grade = ParkingGrade.Kerb(width) });
        return bay;
    }

    /// <summary>The final spot in the car park, its own marking the child the take hides.</summary>
    static void FinalSpotTake(Scene scene, Transform place, DrivingParts? driving, Image spotImage, SceneObject[] pivots)
    {
        // Wider than the entrance's: nobody walks here, and a vehicle that comes in a little askew still counts.
        var final = BayPost(scene, "HotelFinalParking", place, FinalSpot, FinalHeading, 2.4f, "Car park spot", FinalSpotWidth);
        BayMarking(scene, Hotelfinallparking.ParkingPathName, final.transform, FinalSpot, FinalHeading, 14f, FinalSpotWidth, GuideGreen, "VALET P");
        var spot = final.AddComponent(new Hotelfinallparking { parkingimage = spotImage });
        if (driving is not null)
        {
            spot.car1 = driving.Vehicles[0].gameObject; spot.car1com = pivots[0];
            spot.car2 = driving.Vehicles[1].gameObject; spot.car2com = pivots[1];
            spot.car3 = driving.Vehicles[2].gameObject; spot.car3com = pivots[2];
            spot.car4 = driving.Vehicles[3].gameObject; spot.car4com = pivots[3];
        }
    }

    /// <summary>The route button: beacons along the whole way, for a player who has lost it.</summary>
    static void RouteButton(Scene scene, Transform place, Transform hud)
    {
        var beacons = Beacons(scene, place);
        var routeButton = Button(scene, "RouteButton", hud, "ROUTE", null, null, new Color(10, 14, 24, 180), 20f)
            .Place(TopRight, V(-144, 110), V(90, 76)).Control(GameControls.ShowRoute);
        var test = routeButton.AddComponent(new TestScript { path = beacons });
        routeButton.GetComponent<Button>()!.onClick.AddListener(test, nameof(TestScript.buttonClicked));
    }

    /// <summary>The valet at the door, his dialog, the handover scene with its camera and keys, and the valet the player takes over.</summary>
    static ParkingboyScript Valet(Scene scene, Transform place, Vector3 origin, LevelShellParts shell, SceneObject toValet, SceneObject toFinal, SceneObject walker)
    {
        var fake = People.HotelValet(scene, "FakeParkingBoy", place);
        fake.transform.position = ValetSpot;
        fake.transform.eulerAngles = new Vector3(0f, 200f, 0f);

        var arrow = scene.Create("ParkingBoyArrow", place);
        arrow.transform.position = ValetSpot + new Vector3(0f, 2.9f, 0f);
        Mesh(scene, arrow.transform, "Point", MeshShape.Cone, new Vector3(0.8f, 0.9f, 0.8f), Vector3.Zero, GuideCyan, emissive: true)
            .transform.localEulerAngles = new Vector3(180f, 0f, 0f);
        Mesh(scene, arrow.transform, "Shaft", MeshShape.Box, new Vector3(0.3f, 0.8f, 0.3f), new Vector3(0f, 0.8f, 0f), GuideCyan, emissive: true);
        arrow.SetActive(false);

        var (original, pivot, com) = ControllableValet(scene, place);

        var dialogue = MessageDialog(scene, "ParkingBoyDialog", shell.Canvas.transform, "VALET",
            "Good evening, sir, and welcome to the Grand Hotel!\nMay I have your keys? I will park your vehicle for you.", out var ok);

        var (figures, businessKey, valetKey) = HandoverFigures(scene, place);
        // Close on the two at the door, a little above their hands, with the level's sound going on through it.
        var camera = BusStops.ParkingCamera(scene, "ParkingCamera", origin + new Vector3(EntranceBay.X, 1.85f, 156.3f),
            origin + new Vector3(EntranceBay.X, 1.41f, 161.3f));
        camera.GetComponent<Camera>()!.fieldOfView = 38f;

        var post = scene.Create("ParkingBoyTrigger", place);
        post.transform.position = ValetSpot;
        var trigger = post.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Wide along the kerb: whichever vehicle was parked, its driver steps out within reach.
        trigger.size = new Vector3(4f, 2.4f, 3f);
        trigger.center = new Vector3(0f, 1.3f, 0f);
        // Live once the objective dialog is confirmed.
        trigger.enabled = false;
        var valet = post.AddComponent(new ParkingboyScript
        {
            fakeparkingboy = fake,
            parkingboyoriginal = original,
            myplayer = walker,
            parkingboydialouge = dialogue,
            parkingboycamerapivot = pivot,
            parkingboypath = toValet,
            finalparkingpath = toFinal,
            parkingboyoriginalcom = com,
            arrow = arrow,
            parkingcharacters = figures,
            parkingcamera = camera,
            maincamerahandle = scene.Find("Main Camera"),
            businessmankey = businessKey,
            valletboykey = valetKey,
        });
        ok.GetComponent<Button>()!.onClick.AddListener(valet, nameof(ParkingboyScript.parkingboyokbuttonclicked));
        return valet;
    }

    /// <summary>
    /// The valet the player takes over, hidden until the handover ends: out on the lane by the bus, facing it, with the
    /// pivot the camera follows and his steady centre.
    /// </summary>
    static (SceneObject Valet, SceneObject Pivot, SceneObject Com) ControllableValet(Scene scene, Transform place)
    {
        var original = People.HotelValet(scene, "ParkingBoyOriginal", place);
        // Out on the lane by the bus, facing it: the player takes him over with the camera behind him looking at
        // the bus, clear of the hotel front.
        original.transform.position = new Vector3(ValetSpot.X, PlazaTop, KerbZ - 1.3f);
        original.transform.eulerAngles = new Vector3(0f, 180f, 0f);
        original.AddComponent(new ThirdPersonCharacter { horizontalKey = PrefKeys.JoyStickValX, verticalKey = PrefKeys.JoyStickValY });
        var pivot = scene.Create("ParkingBoyCameraPivot", original.transform);
        pivot.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        var com = scene.Create("ParkingBoyCom", original.transform);
        com.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        original.SetActive(false);
        return (original, pivot, com);
    }

    /// <summary>
    /// The driver on foot, a hotel guest in a suit, walked with the joystick and hidden until he gets out
    /// beside the vehicle. His legs carry the collider the valet's trigger answers to.
    /// </summary>
    static (SceneObject Walker, SceneObject Com) Walker(Scene scene, Transform place)
    {
        var man = People.Businessman(scene, "Player", place);
        man.transform.position = new Vector3(EntranceBay.X - 6f, KerbHeight, 159.6f);
        man.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        man.AddComponent(new ThirdPersonCharacter { horizontalKey = PrefKeys.JoyStickValX, verticalKey = PrefKeys.JoyStickValY });
        var sensor = scene.Create("ParkingBoySensor", man.transform);
        sensor.tag = ParkingboyScript.ParkingboyTag;
        var c = sensor.AddComponent<BoxCollider>();
        // Above the foot of the ground probe, below the enter zone: neither meets it.
        c.size = new Vector3(0.5f, 0.55f, 0.5f);
        c.center = new Vector3(0f, 0.725f, 0f);
        var com = scene.Create("PlayerCom", man.transform);
        com.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        man.SetActive(false);
        return (man, com);
    }

    /// <summary>
    /// The zone round a walking character's upper body that offers the enter button at a vehicle. It keeps above the
    /// ground and the character's own legs, where only a vehicle's cabin reaches it on the way from door to bus.
    /// </summary>
    static PlayerSitInCar SitZone(Scene scene, SceneObject walker, SceneObject[] coms, SceneObject enterButton, SceneObject joystick, SceneObject exitButton)
    {
        var zone = scene.Create("SitZone", walker.transform);
        var c = zone.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector3(1.8f, 1.9f, 1.8f);
        c.center = new Vector3(0f, 2.05f, 0f);
        return zone.AddComponent(new PlayerSitInCar
        {
            carCom1 = coms[0],
            carCom2 = coms[1],
            carCom3 = coms[2],
            carCom4 = coms[3],
            carCom5 = coms[4],
            player = walker,
            enterCarButton = enterButton,
            joystick = joystick,
            exitButton = exitButton,
        });
    }

    /// <summary>The walking joystick at the bottom left, where the steering buttons are while driving; hidden.</summary>
    static SceneObject Joystick(Scene scene, Transform hud)
    {
        var stick = Panel(scene, "WalkJoystick", hud, new Color(255, 255, 255, 60), ImageShape.Circle).Place(BottomLeft, V(40, -30), V(240, 240)).Touch();
        var knob = Panel(scene, "Knob", stick.transform, new Color(255, 255, 255, 150), ImageShape.Circle).Place(Center, V(0, 0), V(100, 100));
        knob.GetComponent<Image>()!.raycastTarget = false;
        stick.AddComponent(new OnScreenJoystick { horizontalKey = PrefKeys.JoyStickValX, verticalKey = PrefKeys.JoyStickValY, helpText = OnFootKit.WalkHelp });
        stick.SetActive(false);
        return stick;
    }

    /// <summary>The guest and the valet face to face at the door, each reaching out with the hand that holds a key.</summary>
    static (SceneObject Figures, SceneObject BusinessKey, SceneObject ValetKey) HandoverFigures(Scene scene, Transform place)
    {
        var figures = scene.Create("ParkingCharacters", place);
        var guest = People.Businessman(scene, "HandoverBusinessman", figures.transform);
        guest.transform.position = new Vector3(EntranceBay.X - 0.75f, KerbHeight, 161.6f);
        guest.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        var boy = People.HotelValet(scene, "HandoverValet", figures.transform);
        boy.transform.position = new Vector3(EntranceBay.X + 0.75f, KerbHeight, 161.6f);
        boy.transform.eulerAngles = new Vector3(0f, 270f, 0f);
        var caption = scene.Create("HandoverCaption", figures.transform);
        caption.transform.position = new Vector3(EntranceBay.X, 2.3f, 161.6f);
        var text = caption.AddComponent<TextMesh>();
        text.text = "THE KEYS, PLEASE";
        text.characterSize = 0.16f;
        text.color = Gold;
        var businessKey = ReachWithKey(scene, guest, "BusinessmanKey", Color.Hex(0x2E6FD8));
        var valetKey = ReachWithKey(scene, boy, "ValletBoyKey", Color.Hex(0xC8262E));
        figures.SetActive(false);
        return (figures, businessKey, valetKey);
    }

    /// <summary>Holds the figure still with its right arm out and a key in that hand, hidden until the handover shows it.</summary>
    static SceneObject ReachWithKey(Scene scene, SceneObject person, string keyName, Color fob)
    {
        // Posed by hand: the idle clip would pull the arm back down.
        person.GetComponent<Animator>()!.enabled = false;
        var arm = person.transform.Find("Hips/Torso/RightArm")!;
        arm.localEulerAngles = new Vector3(-72f, 0f, 0f);
        var key = Key(scene, keyName, arm, fob);
        // Hanging from the fingers with its face to the handover camera, whichever way the holder faces.
        key.transform.localPosition = new Vector3(0f, -0.66f, 0.02f);
        key.transform.rotation = Quaternion.Identity;
        key.SetActive(false);
        return key;
    }

    /// <summary>A car key hanging from its ring, larger than life so it reads in the close-up: ring, fob with a badge, toothed blade.</summary>
    static SceneObject Key(Scene scene, string name, Transform parent, Color fob)
    {
        var key = scene.Create(name, parent);
        var ring = Mesh(scene, key.transform, "Ring", MeshShape.Cylinder, new Vector3(0.11f, 0.02f, 0.11f), new Vector3(0f, -0.02f, 0f), Gold, emissive: true);
        ring.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        Mesh(scene, key.transform, "Fob", MeshShape.Box, new Vector3(0.13f, 0.19f, 0.05f), new Vector3(0f, -0.17f, 0f), fob);
        var badge = Mesh(scene, key.transform, "Badge", MeshShape.Cylinder, new Vector3(0.07f, 0.01f, 0.07f), new Vector3(0f, -0.15f, -0.03f), Gold, emissive: true);
        badge.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        Parts(scene, key.transform, KeyBlade);
        return key;
    }

    static readonly Part[] KeyBlade =
    [
        new("Blade", new(0f, -0.36f, 0f), new(0.04f, 0.2f, 0.02f), 0xE4E8EE, glow: true),
        new("Teeth", new(0.03f, -0.38f, 0f), new(0.025f, 0.12f, 0.021f), 0xB8BEC6),
    ];

    /// <summary>On each vehicle: the object the follow camera watches (turned round it once parked) and where the driver steps out.</summary>
    static (SceneObject Pivot, Transform Exit) VehiclePoints(Scene scene, WheeledVehicle vehicle)
    {
        var t = vehicle.tuning;
        var pivot = scene.Create("CameraPivot", vehicle.transform);
        pivot.transform.localPosition = new Vector3(0f, 0f, t.BodyCenterZ);
        var exit = scene.Create("DriverExit", vehicle.transform);
        exit.transform.localPosition = new Vector3(-(t.Width / 2f + 1.1f), 0f, t.BodyCenterZ + t.Length * 0.5f - MathF.Min(1.6f, t.Length * 0.3f));
        return (pivot, exit.transform);
    }

    // ---- the place ----

    static void Forecourt(Scene scene, Transform parent)
    {
        // The lane along the hotel front and the car park are one paved slab the wheels ride on.
        Plinth(scene, parent, "Lane", new Vector3(-14f, 0f, 146f), new Vector3(100f, 0f, 158.5f), PlazaTop, Tarmac);
        Plinth(scene, parent, "CarParkSurface", new Vector3(34f, 0f, 112f), new Vector3(90f, 0f, 146f), PlazaTop, Tarmac);
        var kerb = Mesh(scene, parent, "Pavement", MeshShape.Box, new Vector3(114f, KerbHeight, FacadeZ - KerbZ + 2f),
            new Vector3(43f, KerbHeight / 2f, (KerbZ + FacadeZ + 2f) / 2f), Paving);
        Solid(kerb);
        // Lane edge lines and the car park's bay lines.
        for (float x = -10f; x < 98f; x += 6f)
            Mesh(scene, parent, "LaneDash", MeshShape.Box, new Vector3(3f, 0.02f, 0.2f), new Vector3(x, PlazaTop + 0.01f, 147.2f), Color.Hex(0xEDE7C7), shadows: false);
        for (float x = 37.5f; x <= 87.5f; x += 7f)
            Mesh(scene, parent, "BayLine", MeshShape.Box, new Vector3(0.2f, 0.02f, 14f), new Vector3(x, PlazaTop + 0.01f, 131f), Color.Hex(0xEDE7C7), shadows: false);
        Mesh(scene, parent, "CarParkBackLine", MeshShape.Box, new Vector3(50f, 0.02f, 0.2f), new Vector3(62.5f, PlazaTop + 0.01f, 124f), Color.Hex(0xEDE7C7), shadows: false);

        // The canopy over the entrance bay, on pillars along the hotel front: none stands in the lane.
        Parts(scene, parent, CanopyParts);
        foreach (var (x, z) in new[] { (EntranceBay.X - 8.6f, 159.6f), (EntranceBay.X + 8.6f, 159.6f) })
            Solid(Mesh(scene, parent, "CanopyPillar", MeshShape.Cylinder, new Vector3(0.6f, CanopyHeight, 0.6f), new Vector3(x, CanopyHeight / 2f, z), Stone));
        // Planters and lamps along the kerb.
        for (float x = -8f; x < 96f; x += 12f)
        {
            if (MathF.Abs(x - EntranceBay.X) < 12f) continue;
            var planter = Mesh(scene, parent, "Planter", MeshShape.Box, new Vector3(1.6f, 0.7f, 1.6f), new Vector3(x, KerbHeight + 0.35f, 160.8f), Color.Hex(0x7A6A58));
            Solid(planter);
            Mesh(scene, parent, "Shrub", MeshShape.Sphere, new Vector3(1.5f, 1.2f, 1.5f), new Vector3(x, KerbHeight + 1.2f, 160.8f), Color.Hex(0x3F8A44));
        }
        for (float x = 40f; x < 96f; x += 14f)
        {
            Solid(Mesh(scene, parent, "LampPost", MeshShape.Cylinder, new Vector3(0.2f, 6f, 0.2f), new Vector3(x, 3f, 145.4f), Color.Hex(0x2B2E35)));
            Mesh(scene, parent, "Lamp", MeshShape.Sphere, new Vector3(0.6f, 0.6f, 0.6f), new Vector3(x, 6.1f, 145.4f), Color.Hex(0xFFF1C2), emissive: true);
        }
    }

    static readonly Part[] CanopyParts =
    [
        new("Canopy", new(EntranceBay.X, CanopyHeight, (FacadeZ + 147f) / 2f), new(19f, 0.45f, FacadeZ - 147f), Stone),
        new("CanopyTrim", new(EntranceBay.X, CanopyHeight - 0.1f, 146.9f), new(19.2f, 0.18f, 0.3f), Gold, glow: true),
    ];

    const float HotelWidth = 62f, HotelDepth = 22f, HotelHeight = 24f;

    // The revolving door in the middle of the lobby front.
    static readonly Part[] DoorParts =
    [
        new("Door", new(EntranceBay.X, KerbHeight + 1.7f, FacadeZ - 0.5f), new(3.2f, 3.4f, 1.4f), Color.Hex(0xB7D3E6), MeshShape.Cylinder),
        new("DoorPanel", new(EntranceBay.X, KerbHeight + 1.7f, FacadeZ - 0.5f), new(0.12f, 3.3f, 1.5f), Gold),
        new("DoorFrame", new(EntranceBay.X, KerbHeight + 3.55f, FacadeZ - 0.5f), new(3.8f, 0.3f, 1.6f), Gold, glow: true),
    ];

    // The red carpet to the door, the roof and the board the hotel's name hangs on.
    static readonly Part[] FrontParts =
    [
        new("Carpet", new(EntranceBay.X, KerbHeight + 0.01f, (FacadeZ + KerbZ) / 2f), new(3f, 0.02f, FacadeZ - KerbZ), Color.Hex(0xA3222B), shadows: false),
        new("Roof", new(EntranceBay.X, HotelHeight + 0.4f, FacadeZ + HotelDepth / 2f), new(HotelWidth + 1f, 0.8f, HotelDepth + 1f), Color.Hex(0x6B5B4A)),
        new("SignBoard", new(EntranceBay.X, HotelHeight - 1.6f, FacadeZ - 0.3f), new(22f, 2.6f, 0.4f), Color.Hex(0x1E2A44)),
    ];

    static void Hotel(Scene scene, Transform parent)
    {
        const float width = HotelWidth, depth = HotelDepth, height = HotelHeight;
        float cx = EntranceBay.X, cz = FacadeZ + depth / 2f;
        var body = Mesh(scene, parent, "HotelBlock", MeshShape.Box, new Vector3(width, height, depth), new Vector3(cx, height / 2f, cz), Color.Hex(0xE9E1D0));
        Solid(body);
        // Window bands on the front, lit, one per storey above the lobby.
        for (int floor = 1; floor < 6; floor++)
        {
            float y = 4f + floor * 3.6f;
            for (float x = cx - width / 2f + 3f; x < cx + width / 2f - 2f; x += 4f)
                Mesh(scene, parent, "Window", MeshShape.Box, new Vector3(2.4f, 1.8f, 0.1f), new Vector3(x, y, FacadeZ - 0.04f), Color.Hex(0xFFE6A8), emissive: true, shadows: false);
            Mesh(scene, parent, "Cornice", MeshShape.Box, new Vector3(width + 0.4f, 0.25f, 0.5f), new Vector3(cx, y - 1.5f, FacadeZ - 0.2f), Stone, shadows: false);
        }
        // The lobby: glass front and the revolving door behind the handover spot.
        Mesh(scene, parent, "LobbyGlass", MeshShape.Box, new Vector3(22f, 4.4f, 0.12f), new Vector3(EntranceBay.X, KerbHeight + 2.2f, FacadeZ - 0.05f), Color.Hex(0xE8D6A8), emissive: true, shadows: false);
        // Mullions over the lit lobby.
        for (float x = EntranceBay.X - 10f; x <= EntranceBay.X + 10f; x += 2.5f)
            Mesh(scene, parent, "Mullion", MeshShape.Box, new Vector3(0.12f, 4.4f, 0.1f), new Vector3(x, KerbHeight + 2.2f, FacadeZ - 0.14f), Color.Hex(0x3A3227), shadows: false);
        Parts(scene, parent, DoorParts);
        // Bay trees in tubs and brass lanterns either side of the door.
        foreach (float side in new[] { -1f, 1f })
        {
            float x = EntranceBay.X + side * 3.7f;
            Solid(Mesh(scene, parent, "DoorTub", MeshShape.Cylinder, new Vector3(0.9f, 0.8f, 0.9f), new Vector3(x, KerbHeight + 0.4f, FacadeZ - 1.2f), Color.Hex(0x2B2E35)));
            Parts(scene, parent,
            [
                new("DoorTree", new(x, KerbHeight + 1.6f, FacadeZ - 1.2f), new(1.1f, 1.5f, 1.1f), Color.Hex(0x2F6B3A), MeshShape.Sphere),
                new("Lantern", new(EntranceBay.X + side * 2.05f, 2.9f, FacadeZ - 0.35f), new(0.35f, 0.6f, 0.35f), Color.Hex(0xFFE6A8), glow: true),
                new("LanternCap", new(EntranceBay.X + side * 2.05f, 3.25f, FacadeZ - 0.35f), new(0.45f, 0.1f, 0.45f), Gold),
            ]);
        }
        Parts(scene, parent, FrontParts);
        var sign = scene.Create("HotelSign", parent);
        sign.transform.position = new Vector3(cx, height - 1.6f, FacadeZ - 0.6f);
        var text = sign.AddComponent<TextMesh>();
        text.text = "GRAND HOTEL";
        text.characterSize = 2.2f;
        text.color = Gold;
    }

    static void CarPark(Scene scene, Transform parent)
    {
        foreach (var (x, z, yaw, colour, l, w, h) in Parked)
        {
            if (l < 5f)
            {
                // Guests' cars: the street kit's model, made solid.
                var model = Cars.Car(scene, "ParkedCar", parent, Color.Hex(colour)).Root;
                model.transform.position = new Vector3(x, PlazaTop, z);
                model.transform.eulerAngles = new Vector3(0f, yaw, 0f);
                var box = model.AddComponent<BoxCollider>();
                box.size = new Vector3(1.8f, 1.5f, 4.2f);
                box.center = new Vector3(0f, 0.75f, 0f);
                continue;
            }
            var car = scene.Create("ParkedVehicle", parent);
            car.transform.position = new Vector3(x, PlazaTop, z);
            car.transform.eulerAngles = new Vector3(0f, yaw, 0f);
            var body = car.AddComponent<MeshRenderer>();
            body.size = new Vector3(w, h * 0.6f, l);
            body.offset = new Vector3(0f, 0.3f + h * 0.3f, 0f);
            body.color = Color.Hex(colour);
            var solid = car.AddComponent<BoxCollider>();
            solid.size = new Vector3(w, h, l);
            solid.center = new Vector3(0f, h / 2f, 0f);
            Mesh(scene, car.transform, "Glass", MeshShape.Box, new Vector3(w * 0.96f, h * 0.32f, l * 0.9f), new Vector3(0f, 0.3f + h * 0.76f, 0f), Color.Hex(0x26313F));
            for (int i = 0; i < 4; i++)
            {
                float sx = i % 2 == 0 ? -1f : 1f, sz = i < 2 ? 1f : -1f;
                var tyre = Mesh(scene, car.transform, "Tyre", MeshShape.Cylinder, new Vector3(0.6f, 0.22f, 0.6f), new Vector3(sx * w * 0.45f, 0.3f, sz * l * 0.34f), Color.Hex(0x1C1C1E));
                tyre.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
            }
        }
        var sign = scene.Create("CarParkSign", parent);
        Solid(Mesh(scene, sign.transform, "Post", MeshShape.Cylinder, new Vector3(0.2f, 3.6f, 0.2f), new Vector3(35f, 1.8f, 144.6f), Color.Hex(0x2B2E35)));
        Mesh(scene, sign.transform, "Board", MeshShape.Box, new Vector3(1.6f, 1.6f, 0.15f), new Vector3(35f, 4.2f, 144.6f), Color.Hex(0x2E6FD8));
        var p = scene.Create("CarParkLetter", sign.transform);
        p.transform.position = new Vector3(35f, 4.2f, 144.4f);
        var t = p.AddComponent<TextMesh>();
        t.text = "P";
        t.characterSize = 1.2f;
    }

    // ---- mission pieces ----

    /// <summary>A bay's glowing outline on the ground with a floating board above it.</summary>
    static SceneObject BayMarking(Scene scene, string name, Transform parent, Vector3 centre, float heading, float length, float width, Color colour, string board)
    {
        var mark = scene.Create(name, parent);
        mark.transform.position = new Vector3(centre.X, PlazaTop + 0.02f, centre.Z);
        mark.transform.eulerAngles = new Vector3(0f, heading, 0f);
        const float line = 0.25f;
        Parts(scene, mark.transform,
        [
            new("Left", new(-width / 2f, 0f, 0f), new(line, 0.02f, length), colour, glow: true, shadows: false),
            new("Right", new(width / 2f, 0f, 0f), new(line, 0.02f, length), colour, glow: true, shadows: false),
            new("End", new(0f, 0f, length / 2f), new(width, 0.02f, line), colour, glow: true, shadows: false),
            new("Start", new(0f, 0f, -length / 2f), new(width, 0.02f, line * 0.5f), colour, glow: true, shadows: false),
        ]);
        for (int i = 0; i < 3; i++)
            GroundChevron(scene, mark.transform, new Vector3(0f, 0f, -length * 0.3f + i * 1.6f), 0f, colour, 1.1f);
        var label = scene.Create(name + "Board", mark.transform);
        label.transform.localPosition = new Vector3(0f, 4.2f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.text = board;
        text.characterSize = 1.4f;
        text.color = colour;
        return mark;
    }

    // The pavement in front of the hotel stands a kerb above the lane.
    static float GroundAt(Vector2 p) => p.Y > KerbZ ? KerbHeight : p.Y > 110f && p.X > -14f ? PlazaTop : 0.05f;

    /// <summary>Tall light beacons along the whole route; hidden until the route button shows them.</summary>
    static SceneObject Beacons(Scene scene, Transform parent)
    {
        var beacons = scene.Create("RouteBeacons", parent);
        Vector2[] at = [new(0f, 40f), new(0f, 80f), new(0f, 120f), new(6f, 150f), EntranceXZ, new(50f, LaneZ), new(FinalSpot.X, 140f)];
        foreach (var p in at)
        {
            Mesh(scene, beacons.transform, "Beacon", MeshShape.Cylinder, new Vector3(0.5f, 9f, 0.5f), new Vector3(p.X, 4.5f, p.Y), GuideYellow, emissive: true, shadows: false);
            Mesh(scene, beacons.transform, "BeaconTop", MeshShape.Sphere, new Vector3(1.2f, 1.2f, 1.2f), new Vector3(p.X, 9.4f, p.Y), Color.Hex(0xFFF1C2), emissive: true, shadows: false);
        }
        beacons.SetActive(false);
        return beacons;
    }

    static Vector2 EntranceXZ => new(EntranceBay.X, EntranceBay.Z);

    static SceneObject EnterButton(Scene scene, string name, Transform hud) =>
        Button(scene, name, hud, "ENTER", null, null, new Color(59, 165, 92, 220), 26f)
            .Place(BottomRight, V(-300, -24), V(130, 90)).ControlAs(GameControls.ExitVehicle, "Get into the vehicle", "F").Inactive();

}
