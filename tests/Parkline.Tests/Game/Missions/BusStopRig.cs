using System.Numerics;
using Parkline.Game.Missions;
using static Parkline.Tests.Game.Course.CourseKit;

namespace Parkline.Tests.Game.Missions;

/// <summary>
/// A small bus route inside a level shell without vehicles: five bodies under "Cars" (the third switched off), a
/// first bay with its door button and a final bay, each with a walking passenger and a drop-off, and the two cameras.
/// </summary>
sealed class BusStopRig
{
    public const float Frame = 0.02f;
    public static readonly Vector3 FirstAt = new(10f, 0f, 20f);
    public static readonly Vector3 FinalAt = new(-30f, 0f, 60f);

    public required ParkingPositionScript First { get; init; }
    public required FinalPositionScript Final { get; init; }
    public required Image Image { get; init; }
    public required SceneObject MainCamera { get; init; }
    public required SceneObject ParkingCamera { get; init; }
    public required SceneObject FinalCamera { get; init; }
    public required SceneObject Gate { get; init; }
    public required SceneObject[] Cars { get; init; }
    public required SceneObject FirstWalker { get; init; }
    public required SceneObject FirstStander { get; init; }
    public required SceneObject FinalGroup { get; init; }
    public required SceneObject FinalWalker { get; init; }
    public required PassengerEndPosition DropOff { get; init; }
    public required PassengerEndPositionFinalPosition FinalDropOff { get; init; }
    /// <summary>The collider of the player's vehicle that the bays answer to; its body stands still, away from the route.</summary>
    public required BoxCollider Bus { get; init; }
    public RigidBody BusBody => Bus.GetComponent<RigidBody>()!;

    public SceneObject FirstBay => First.gameObject;
    public SceneObject FinalBay => Final.gameObject;

    public static GameFixture Fixture() => new(frameTime: Frame, vehicles: false);

    /// <summary>Loads level 1 around the rig and confirms the briefing, so the route runs.</summary>
    public static BusStopRig Load(GameFixture g, Action<Scene>? extra = null)
    {
        BusStopRig rig = null!;
        g.LoadLevel(1, f =>
        {
            var s = f.Scene;
            var carsRoot = s.Create("Cars");
            carsRoot.tag = "Cars";
            var cars = new SceneObject[5];
            for (int i = 0; i < cars.Length; i++)
            {
                cars[i] = s.Create("Vehicle" + (i + 1), carsRoot.transform);
                cars[i].transform.position = new Vector3(i * 4f, 0.4f + i * 0.1f, -20f);
                cars[i].transform.eulerAngles = new Vector3(0f, 10f * i, 0f);
                cars[i].AddComponent<RigidBody>().useGravity = false;
            }
            cars[2].SetActive(false);

            var imageObject = s.Create("parkingImage");
            var image = imageObject.AddComponent<Image>();
            image.fillAmount = 0f;
            imageObject.SetActive(false);
            var gate = s.Create("OpenGateButton");
            gate.SetActive(false);
            var mainCamera = s.Find("Main Camera")!;
            var parkingCamera = s.Create("ParkingCamera");
            parkingCamera.SetActive(false);
            var finalCamera = s.Create("FinalParkingCamera");
            finalCamera.SetActive(false);

            var finalBay = Bay(s, "FinalBay", FinalAt, -90f, out var finalWalker, out _, out var finalGroup);
            finalGroup.SetActive(false);
            var final = finalBay.AddComponent<FinalPositionScript>();
            final.parkingImage = image;
            final.MainCamera = mainCamera;
            final.ParkingCamera = finalCamera;
            final.Buses = [null, null, null, null, cars[4]];
            final.Characters = finalGroup;
            finalBay.SetActive(false);

            var firstBay = Bay(s, "FirstBay", FirstAt, 30f, out var firstWalker, out var stander, out _);
            var first = firstBay.AddComponent<ParkingPositionScript>();
            first.parkingImage = image;
            first.MainCamera = mainCamera;
            first.ParkingCamera = parkingCamera;
            // The designer fills the fifth slot; the bay refills the first four itself.
            first.Buses = [null, null, null, null, cars[4]];
            first.OpenGateButton = gate;
            first.FinalPosition = finalBay;

            var dropOff = s.Create("DropOff").AddComponent<PassengerEndPosition>();
            var finalDropOff = s.Create("FinalDropOff").AddComponent<PassengerEndPositionFinalPosition>();
            extra?.Invoke(s);
            rig = new BusStopRig
            {
                First = first,
                Final = final,
                Image = image,
                MainCamera = mainCamera,
                ParkingCamera = parkingCamera,
                FinalCamera = finalCamera,
                Gate = gate,
                Cars = cars,
                FirstWalker = firstWalker,
                FirstStander = stander,
                FinalGroup = finalGroup,
                FinalWalker = finalWalker,
                DropOff = dropOff,
                FinalDropOff = finalDropOff,
                Bus = Vehicle(s),
            };
        });
        g.ClickOk();
        return rig;
    }

    /// <summary>A bay: trigger, a marker as first child, "arrow", and "Characters" with a walker and one who stays.</summary>
    public static SceneObject Bay(Scene s, string name, Vector3 at, float heading, out SceneObject walker, out SceneObject stander, out SceneObject group)
    {
        var bay = s.Create(name);
        bay.transform.position = at;
        bay.transform.eulerAngles = new Vector3(0f, heading, 0f);
        var zone = bay.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        s.Create("Marker", bay.transform);
        s.Create("arrow", bay.transform);
        group = s.Create("Characters", bay.transform);
        walker = s.Create("Walker", group.transform);
        walker.tag = "passengers";
        walker.AddComponent<BoxCollider>();
        walker.AddComponent<Animator>();
        var mover = walker.AddComponent<PathMover>();
        mover.points = [at + new Vector3(1f, 0f, 0f), at + new Vector3(2f, 0f, 1f)];
        mover.enabled = false;
        stander = s.Create("Stander", group.transform);
        stander.tag = "passengers";
        stander.AddComponent<BoxCollider>();
        stander.AddComponent<Animator>();
        return bay;
    }

    /// <summary>A body with the player's tag, floating free far from everything, so only the reports a test sends reach it.</summary>
    static BoxCollider Vehicle(Scene s)
    {
        var bus = Collider(s, "Bus body", "Player");
        bus.transform.position = new Vector3(500f, 0f, 500f);
        bus.gameObject.AddComponent<RigidBody>().useGravity = false;
        return bus;
    }

    /// <summary>The vehicle stands still in the first bay, facing its way.</summary>
    public void EnterFirst(GameFixture g) => StopIn(g, First);
    /// <summary>The vehicle stands still in the final bay, facing its way.</summary>
    public void EnterFinal(GameFixture g) => StopIn(g, Final);
    public void LeaveFirst(GameFixture g) => g.Scene.SendTrigger(FirstBay, Bus, TriggerPhase.Exit);

    void StopIn(GameFixture g, Component bay)
    {
        Pose(bay.transform, 0f, Vector3.Zero);
        Enter(g.Scene, bay, Bus);
    }

    /// <summary>Turns the vehicle <paramref name="headingOff"/> degrees from the bay's heading, moving at <paramref name="velocity"/>.</summary>
    public void Pose(Transform bay, float headingOff, Vector3 velocity)
    {
        BusBody.rotation = bay.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingOff * MathF.PI / 180f);
        BusBody.velocity = velocity;
    }

    /// <summary>Runs frames until the bay has taken the vehicle; the game time the hold took.</summary>
    public static float HoldUntilTaken(GameFixture g, Func<bool> taken)
    {
        float from = g.Time.time;
        for (int i = 0; i < 200 && !taken(); i++) g.Host.Frame();
        Assert.True(taken(), "the bay did not take the vehicle");
        return g.Time.time - from;
    }

    public RigidBody Body(int i) => Cars[i].GetComponent<RigidBody>()!;
}
