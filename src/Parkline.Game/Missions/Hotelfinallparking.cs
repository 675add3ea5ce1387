using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Game.Missions;

/// <summary>
/// The hotel's final parking spot: hold the vehicle in it until the image fills, and the vehicle is locked, its
/// camera object turns round it and the level completes a few seconds later.
/// </summary>
public sealed class Hotelfinallparking : Behaviour
{
    public const string ParkingPathName = "parking path";
    public const float CompleteDelay = 6f;
    /// <summary>Degrees turned per rendered frame once parked.</summary>
    public const float TurnPerFrame = 0.5f;

    /// <summary>Hold progress, 0 to 1; shown by enabling the image.</summary>
    public Image? parkingimage;
    /// <summary>The vehicle is inside the spot.</summary>
    public bool Isfinalparking;
    public SceneObject? car1;
    public SceneObject? car2;
    public SceneObject? car3;
    public SceneObject? car4;
    /// <summary>Objects of vehicles 1 to 4 turned about the vertical once parked.</summary>
    public SceneObject? car1com;
    public SceneObject? car2com;
    public SceneObject? car3com;
    public SceneObject? car4com;

    bool _completionScheduled;
    Transform? _parkingPath;
    // The vehicle whose cabin is in the spot: the hold asks it for its speed and heading.
    RigidBody? _vehicle;

    /// <summary>
    /// The valet has the keys (<see cref="ParkingboyScript.parkingboyscripthandler"/>). Only from then on does the
    /// spot take a vehicle: driven straight here, past the entrance bay and the handover, it is no win.
    /// </summary>
    public bool IsOpen { get; private set; }

    /// <summary>The handover is over: the valet may park here.</summary>
    public void Open()
    {
        IsOpen = true;
        // A vehicle already standing in the spot is held from now on.
        if (Isfinalparking) Image.enabled = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HotelParkingScript.SitCarTag)) return;
        // Before the handover the spot shows no hold: nothing would fill it.
        if (IsOpen) Image.enabled = true;
        Isfinalparking = true;
        _vehicle = BayHold.VehicleOf(other);
    }

    public override void OnTriggerExit(Collider other)
    {
        Isfinalparking = false;
        _vehicle = null;
        var image = Image;
        image.fillAmount = 0f;
        image.enabled = false;
    }

    public override void Update()
    {
        if (!IsOpen) return;
        var image = Image;
        // Only a vehicle settled in the spot fills it; one rolling through or turned away starts it again from empty.
        if (image.fillAmount < 1f && Isfinalparking) BayHold.Step(image, transform, _vehicle, Time.deltaTime);
        if (image.fillAmount != 1f || !Isfinalparking) return;
        // The take is the first full frame: measured before the vehicle is locked and its camera object turns.
        if (!_completionScheduled) BayPrecision.Report(this, _vehicle);

        // Per rendered frame, not per second: the turn goes on while the completion dialog has the game paused.
        switch (StoredProgress.SelectedVehicle(PlayerPrefs, Debug, 1))
        {
            case 1: Park(car1, nameof(car1), car1com, nameof(car1com)); break;
            case 2: Park(car2, nameof(car2), car2com, nameof(car2com)); break;
            case 3: Park(car3, nameof(car3), car3com, nameof(car3com)); break;
            case 4: Park(car4, nameof(car4), car4com, nameof(car4com)); break;
        }
        FindRequiredObjectOfType<GameplayScript>().HideGameButtons();
        VehicleCamera.SetFollowVelocity(Scene, false);
        image.enabled = false;
        ParkingPath.gameObject.SetActive(false);
        if (_completionScheduled) return;
        _completionScheduled = true;
        Invoke(nameof(ShowgameComplete), CompleteDelay);
    }

    static void Park(SceneObject? car, string carField, SceneObject? com, string comField)
    {
        var body = Required(car, carField).GetComponent<RigidBody>() ?? throw new MissingSceneObjectException($"{carField} has no rigid body");
        body.isKinematic = true;
        var t = Required(com, comField).transform;
        var e = t.eulerAngles;
        t.eulerAngles = new System.Numerics.Vector3(e.X, e.Y + TurnPerFrame, e.Z);
    }

    public void ShowgameComplete() => FindRequiredObjectOfType<GameplayScript>().ShowGameComplete();

    Image Image => Required(parkingimage, nameof(parkingimage));

    // Looked up once: the parked frames run this block every frame.
    Transform ParkingPath => _parkingPath ??= transform.Find(ParkingPathName)
        ?? throw new MissingSceneObjectException($"'{name}' has no child \"{ParkingPathName}\"");

    static T Required<T>(T? value, string field) where T : class => SceneField.Req(value, nameof(Hotelfinallparking), field);
}
