using Parkline.Game.Play;
using static Parkline.Game.Missions.ParkingBay;

namespace Parkline.Game.Missions;

/// <summary>
/// The final bay of a bus route, revealed when the first bay is done. It is held and taken like the first bay; then
/// the door opens by itself 1.5 s later, the passenger group appears and the first passenger walks to the drop-off.
/// Its arrival completes the level, with the vehicles still locked and the parking camera on.
/// </summary>
public sealed class FinalPositionScript : Behaviour
{
    /// <summary>Game seconds from the take to the door opening.</summary>
    public const float DoorDelay = 1.5f;

    /// <summary>The player's vehicle is inside the bay's trigger.</summary>
    public bool isInParkingPosition;
    /// <summary>The bay has taken the vehicle; never cleared afterwards.</summary>
    public bool isReadyTostartParking;
    /// <summary>The hold progress, filled from 0 to 1.</summary>
    public Image? parkingImage;
    /// <summary>The driving camera.</summary>
    public SceneObject? MainCamera;
    /// <summary>The fixed camera on the bay and the door, shown from the take on.</summary>
    public SceneObject? ParkingCamera;
    /// <summary>The vehicles the take snaps and locks; at least four slots, the first four refilled from "Cars" at start.</summary>
    public SceneObject?[] Buses = new SceneObject?[TakenVehicles];
    /// <summary>Passengers delivered to final bays; a count of its own, kept for the run and reset when the bay starts.</summary>
    public static int PassengerCount;
    /// <summary>The level's completion has been asked for.</summary>
    public bool isPassengerIsInTheBus;
    /// <summary>The passenger group shown when the door opens.</summary>
    public SceneObject? Characters;

    // The vehicle whose body is in the bay: the hold asks it for its speed and heading.
    RigidBody? _vehicle;

    public override void Start()
    {
        TakeVehicles(Scene, Buses);
        PassengerCount = 0;
        isPassengerIsInTheBus = false;
        isInParkingPosition = false;
        _vehicle = null;
        isReadyTostartParking = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        isInParkingPosition = true;
        _vehicle = BayHold.VehicleOf(other);
        Required(parkingImage, this, nameof(parkingImage)).gameObject.SetActive(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        isInParkingPosition = false;
        _vehicle = null;
        ClearHold(Required(parkingImage, this, nameof(parkingImage)));
    }

    public override void Update()
    {
        if (isInParkingPosition)
        {
            var image = Required(parkingImage, this, nameof(parkingImage));
            if (!isReadyTostartParking && HoldFull(image, transform, _vehicle, Time.deltaTime)) ActivateParking();
        }
        if (PassengerCount == 1 && !isPassengerIsInTheBus) DriveBusAgain();
    }

    /// <summary>Takes the bay: locks the vehicles in it, switches to the parking camera and opens the door shortly after.</summary>
    public void ActivateParking()
    {
        Required(parkingImage, this, nameof(parkingImage)).fillAmount = 0f;
        isReadyTostartParking = true;
        // Measured where the driver stopped, before the snap puts every vehicle on the bay's centre.
        BayPrecision.Report(this, _vehicle);
        SnapAndLock(transform, Buses);
        Required(MainCamera, this, nameof(MainCamera)).SetActive(false);
        Required(ParkingCamera, this, nameof(ParkingCamera)).SetActive(true);
        HideMarkers(transform);
        Invoke(nameof(DoorOpenButtonClicked), DoorDelay);
    }

    /// <summary>The door opens by itself: the group appears and its first member walks to the drop-off.</summary>
    public void DoorOpenButtonClicked()
    {
        Required(Characters, this, nameof(Characters)).SetActive(true);
        OpenDoors(Buses, true);
        StartWalk(transform);
    }

    /// <summary>The passenger has arrived: the level is complete.</summary>
    public void DriveBusAgain()
    {
        isPassengerIsInTheBus = true;
        FindRequiredObjectOfType<GameplayScript>().ShowGameComplete();
    }
}
