/*
 * Builds the objects for getting out of a vehicle and back in, so tests can work the exit, enter
 * and fine scripts without a level's own mission. Load stores the chosen vehicle, loads level 2
 * and has Build create and wire everything during the load. The exit and enter scripts are given
 * the same walker, joystick and buttons, so each sees what the other switched. The rig starts in
 * the driving state: exit button on, walker, joystick and enter button off.
 */
using System.Numerics;
using Parkline.Game.Missions;

namespace Parkline.Tests.Game.Missions;

/// <summary>
/// A level shell with its five vehicles, plus the walking character, its joystick, the exit and enter buttons, the
/// fine position and the finale's objects, wired the way a level wires them.
/// </summary>
sealed class OnFootRig
{
    public required ExitCarScript Exit { get; init; }
    public required PlayerSitInCar Sit { get; init; }
    public required ChallanPositionScript Fine { get; init; }
    public required SceneObject Player { get; init; }
    public required SceneObject PlayerCom { get; init; }
    public required SceneObject Joystick { get; init; }
    public required SceneObject ExitButton { get; init; }
    public required SceneObject EnterButton { get; init; }
    public required SceneObject[] Vehicles { get; init; }
    /// <summary>
    /// Where the driver gets out, in the same order as the vehicles: index 0 belongs to vehicle 1.
    /// </summary>
    public required Transform[] Places { get; init; }
    public required SceneObject FineDialog { get; init; }
    public required SceneObject ParkingPath { get; init; }
    public required SceneObject Passenger { get; init; }
    public required SceneObject PlayerAnimator { get; init; }
    public required SceneObject Harry { get; init; }
    public required SceneObject Dancer { get; init; }
    public required SceneObject DanceDialog { get; init; }
    public required AudioSource DanceMusic { get; init; }

    /// <summary>
    /// Where the walker waits, inactive, until getting out moves him to a vehicle's place.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(30f, 0f, 30f);

    /// <summary>Loads a mission-free level and builds the rig into it before anything starts.</summary>
    public static OnFootRig Load(GameFixture g, int selectedBus = 1)
    {
        // Written before the load because the vehicle is chosen from it when the level starts.
        // Numbers outside 1 to 5 are allowed, which lets a test exercise the fallback.
        g.Prefs.SetInt("SelectedBus", selectedBus);
        // Filled by the callback inside LoadLevel, so it is null only until that call has run
        // Build.
        OnFootRig rig = null!;
        g.LoadLevel(2, f => rig = Build(f.Scene));
        return rig;
    }

    static OnFootRig Build(Scene scene)
    {
        // The vehicles are the children of the object tagged Cars, in child order. The wiring
        // below indexes five of them, so a level with fewer would throw here.
        var cars = scene.FindWithTag("Cars")!.transform;
        var vehicles = new SceneObject[cars.childCount];
        var places = new Transform[cars.childCount];
        for (int i = 0; i < vehicles.Length; i++)
        {
            vehicles[i] = cars.GetChild(i).gameObject;
            // A child of its vehicle, so the place travels with it and is right wherever the
            // vehicle stops.
            var place = scene.Create("PlayerPos" + (i + 1), vehicles[i].transform);
            // 2.5 m to the left, and one metre further forward for each vehicle: z is 1 for the
            // first and 5 for the fifth. Even vehicles standing on the same spot then have
            // different places, and a mix-up shows in the walker's position.
            place.transform.localPosition = new Vector3(-2.5f, 0f, 1f + i);
            places[i] = place.transform;
        }

        var player = scene.Create("Walker");
        player.transform.position = PlayerStart;
        var playerCom = scene.Create("WalkerCom", player.transform);
        // The zone hangs under the walker, so it moves with him and goes dead whenever he is
        // deactivated, as he is while driving.
        var sitZone = scene.Create("SitZone", player.transform);
        var sitTrigger = sitZone.AddComponent<BoxCollider>();
        sitTrigger.isTrigger = true;
        var sit = sitZone.AddComponent<PlayerSitInCar>();
        player.SetActive(false);

        var joystick = scene.Create("WalkJoystick");
        joystick.SetActive(false);
        var exitButton = scene.Create("ExitCar");
        var enterButton = scene.Create("EnterCar");
        enterButton.SetActive(false);

        var fineDialog = scene.Create("FineDialog");
        fineDialog.SetActive(false);
        var parkingPath = scene.Create("MarkedPlace");
        var passenger = scene.Create("Onlooker");
        var passengerAnimator = passenger.AddComponent<Animator>();
        passengerAnimator.enabled = false;
        passenger.SetActive(false);

        // The officer stays active while his dancing double below starts hidden.
        var shown = scene.Create("Officer");
        shown.transform.position = new Vector3(5f, 0f, 40f);
        var harry = scene.Create("Harry", shown.transform);
        harry.transform.localPosition = new Vector3(1.5f, 0f, 0f);
        var dancer = scene.Create("DancingOfficer");
        dancer.SetActive(false);
        var danceDialog = scene.Create("DanceQuestion");
        danceDialog.SetActive(false);
        var danceMusic = scene.Create("DanceMusic").AddComponent<AudioSource>();
        danceMusic.playOnAwake = true;
        // Disabled although set to play on awake, which leaves the music for whoever enables the
        // source.
        danceMusic.enabled = false;

        var exit = scene.Create("ExitCarScripts").AddComponent<ExitCarScript>();
        // The script numbers its fields from 1 and the arrays count from 0, so field N takes
        // element N - 1. The bodies and the enter script's vehicles follow the same rule, and all
        // three must agree.
        exit.playerPos1 = places[0];
        exit.playerPos2 = places[1];
        exit.playerPos3 = places[2];
        exit.playerPos4 = places[3];
        exit.playerPos5 = places[4];
        exit.player = player;
        exit.joystick = joystick;
        exit.carKinematic1 = vehicles[0].GetComponent<RigidBody>();
        exit.carKinematic2 = vehicles[1].GetComponent<RigidBody>();
        exit.carKinematic3 = vehicles[2].GetComponent<RigidBody>();
        exit.carKinematic4 = vehicles[3].GetComponent<RigidBody>();
        exit.carKinematic5 = vehicles[4].GetComponent<RigidBody>();
        exit.playerCom = playerCom;
        exit.exitCarButton = exitButton;
        exit.PlayerAnimator = shown;
        exit.FakePoliceMan = dancer;
        // Both joystick fields get the same object, so hiding it through either one hides it for
        // both.
        exit.MyJoystick = joystick;
        exit.GPsound = scene.Find("GPSound")!.GetComponent<AudioSource>();
        exit.Dancesound = danceMusic;
        exit.DanceDialog = danceDialog;
        // Unlike GPSound above, which must exist, a missing speedmeter would simply leave this
        // field null.
        exit.speedmeter = scene.Find("speedmeter");

        sit.carCom1 = vehicles[0];
        sit.carCom2 = vehicles[1];
        sit.carCom3 = vehicles[2];
        sit.carCom4 = vehicles[3];
        sit.carCom5 = vehicles[4];
        // These must be the very objects given to the exit script, because getting in undoes what
        // getting out switched.
        sit.player = player;
        sit.enterCarButton = enterButton;
        sit.joystick = joystick;
        sit.exitButton = exitButton;

        var fineZone = scene.Create("FineZone");
        // About 42 m from where the walker waits, so he doesn't set off the fine by standing
        // there.
        fineZone.transform.position = new Vector3(60f, 0f, 60f);
        fineZone.AddComponent<BoxCollider>().isTrigger = true;
        var fine = fineZone.AddComponent<ChallanPositionScript>();
        fine.challandialouge = fineDialog;
        fine.passengercharacter = passenger;
        fine.parkingpath = parkingPath;

        return new OnFootRig
        {
            Exit = exit,
            Sit = sit,
            Fine = fine,
            Player = player,
            PlayerCom = playerCom,
            Joystick = joystick,
            ExitButton = exitButton,
            EnterButton = enterButton,
            Vehicles = vehicles,
            Places = places,
            FineDialog = fineDialog,
            ParkingPath = parkingPath,
            Passenger = passenger,
            PlayerAnimator = shown,
            Harry = harry,
            Dancer = dancer,
            DanceDialog = danceDialog,
            DanceMusic = danceMusic,
        };
    }
}
