using static Parkline.Game.Missions.ParkingBay;

namespace Parkline.Game.Missions;

/// <summary>
/// The first bay of a bus route. Hold the vehicle in it until the progress fills and the bay takes the vehicle: the
/// level's vehicles are snapped in and locked, the fixed parking camera shows the bay and the door button appears.
/// The door lets one passenger walk to the bus; once it is aboard the bay gives the vehicle back, reveals the final
/// bay and removes itself.
/// </summary>
public sealed class ParkingPositionScript : Behaviour
{
    /// <summary>The player's vehicle is inside the bay's trigger.</summary>
    public bool isInParkingPosition;
    /// <summary>The bay has taken the vehicle; never cleared afterwards.</summary>
    public bool isReadyTostartParking;
    /// <summary>The hold progress, filled from 0 to 1.</summary>
    public Image? parkingImage;
    /// <summary>The driving camera.</summary>
    public SceneObject? MainCamera;
    /// <summary>The fixed camera on the bay and the door, shown while the vehicle is taken.</summary>
    public SceneObject? ParkingCamera;
    /// <summary>The vehicles the take snaps and locks; at least four slots, the first four refilled from "Cars" at start.</summary>
    public SceneObject?[] Buses = new SceneObject?[TakenVehicles];
    /// <summary>The door button, shown from the take until it is pressed.</summary>
    public SceneObject? OpenGateButton;
    /// <summary>Passengers delivered to first bays; one count for every first bay, kept for the run.</summary>
    public static int PassengerCount;
    /// <summary>The vehicle has been handed back; keeps the release from running twice.</summary>
    public bool isPassengerIsInTheBus;
    /// <summary>The final bay, inactive until this bay is done.</summary>
    public SceneObject? FinalPosition;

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

    /// <summary>Takes the bay: locks the vehicles in it, switches to the parking camera and offers the door.</summary>
    public void ActivateParking()
    {
        Required(parkingImage, this, nameof(parkingImage)).fillAmount = 0f;
        isReadyTostartParking = true;
        // Measured where the driver stopped, before the snap puts every vehicle on the bay's centre.
        BayPrecision.Report(this, _vehicle);
        SnapAndLock(transform, Buses);
        Required(MainCamera, this, nameof(MainCamera)).SetActive(false);
        Required(ParkingCamera, this, nameof(ParkingCamera)).SetActive(true);
        Required(OpenGateButton, this, nameof(OpenGateButton)).SetActive(true);
        HideMarkers(transform);
    }

    /// <summary>The door button: the passenger sets off along its path to the bus.</summary>
    public void DoorOpenButtonClicked()
    {
        StartWalk(transform);
        OpenDoors(Buses, true);
        Required(OpenGateButton, this, nameof(OpenGateButton)).SetActive(false);
    }

    /// <summary>The passenger is aboard: the vehicle drives again and the final bay takes over.</summary>
    public void DriveBusAgain()
    {
        isPassengerIsInTheBus = true;
        Required(MainCamera, this, nameof(MainCamera)).SetActive(true);
        Required(ParkingCamera, this, nameof(ParkingCamera)).SetActive(false);
        OpenDoors(Buses, false);
        Unlock(Buses);
        Required(FinalPosition, this, nameof(FinalPosition)).SetActive(true);
        Destroy(gameObject);
    }
}
