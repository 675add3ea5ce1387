using Parkline.Game.Effects;
using Parkline.Game.State;

namespace Parkline.Game.Missions;

/// <summary>
/// On a traffic car: it halts while the player's vehicle is close and offers the stop button. The button stops the
/// car the player came up to last, shows its marked parking place and sends the driver out on foot. Driving away
/// from a stopped car lets it go again.
/// </summary>
public sealed class TrafficStop : Behaviour
{
    public const string VehicleTag = SceneTags.VehicleCabin;
    public const string ParkingPathParentName = "parking pathParent";
    public const string HaltedLog = "traffice is stop by car";
    public const string StoppedLog = "Working";

    public SceneObject? stopcarButton;
    public Image? stopcarbuttonimage;
    public SceneObject? parkingpath;

    /// <summary>The traffic car whose trigger the player's vehicle entered last; kept for the run, shared by all.</summary>
    public static SceneObject? TrafficCar;

    /// <summary>The car whose wheels this one turns.</summary>
    public SceneObject? car;

    /// <summary>The car entered last, or null when none was or it went with its scene.</summary>
    public static SceneObject? LastEntered => TrafficCar is { IsDestroyed: false } c ? c : null;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(VehicleTag)) return;
        OwnMover().Pause();
        Req(stopcarButton, nameof(stopcarButton)).SetActive(true);
        TrafficCar = gameObject;
        Debug.Log(HaltedLog);
        car = gameObject;
        WheelRotationFalse();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag(VehicleTag)) return;
        OwnMover().Resume();
        Req(stopcarButton, nameof(stopcarButton)).SetActive(false);
        WheelRotationTrue();
        var place = Req(parkingpath, nameof(parkingpath));
        if (!place.activeInHierarchy) return;
        // Driving away from the car that was stopped lets it go.
        place.SetActive(false);
        MoverOf(LastEntered ?? throw new MissingSceneObjectException("no traffic car has been entered")).Resume();
        Req(stopcarbuttonimage, nameof(stopcarbuttonimage)).enabled = true;
    }

    public void WheelRotationFalse() => SetWheels(false);

    public void WheelRotationTrue() => SetWheels(true);

    void SetWheels(bool turning)
    {
        if (car is null || car.IsDestroyed) return;
        (car.GetComponent<wheelrotation>() ?? throw new MissingSceneObjectException($"'{car.name}' has no {nameof(wheelrotation)}")).enabled = turning;
    }

    /// <summary>The stop button: acts on the car entered last, whichever car's button it is.</summary>
    public void StopCarClicked()
    {
        var stopped = LastEntered;
        // Nothing entered yet: there is no car to stop.
        if (stopped is null) return;
        var parent = stopped.transform.Find(ParkingPathParentName)
            ?? throw new MissingSceneObjectException($"traffic car '{stopped.name}' has no \"{ParkingPathParentName}\"");
        if (parent.childCount == 0) throw new MissingSceneObjectException($"\"{ParkingPathParentName}\" of '{stopped.name}' holds no parking place");
        parent.GetChild(0).gameObject.SetActive(true);
        MoverOf(stopped).Pause();
        Req(stopcarButton, nameof(stopcarButton)).SetActive(false);
        Req(stopcarbuttonimage, nameof(stopcarbuttonimage)).enabled = false;
        FindRequiredObjectOfType<ExitCarScript>().ExitCarClicked();
        Debug.Log(StoppedLog);
    }

    PathMover OwnMover() => MoverOf(gameObject);

    static PathMover MoverOf(SceneObject o) =>
        o.GetComponent<PathMover>() ?? throw new MissingSceneObjectException($"traffic car '{o.name}' has no path mover");

    T Req<T>(T? value, string field) where T : class =>
        value ?? throw new MissingSceneObjectException($"{nameof(TrafficStop)}.{field} is not set in scene {Scene.name}");
}
