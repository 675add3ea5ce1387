using Parkline.Game.State;

namespace Parkline.Game.Vehicle;

/// <summary>
/// A torque zone: shortly after the player's vehicle enters it, the vehicle chosen in the garage is twisted about
/// the zone's right axis for about nine seconds.
/// </summary>
public sealed class TorqueScript : Behaviour
{
    public const string CarsName = SceneTags.Cars;
    public const string VehicleTag = SceneTags.VehicleCabin;
    public const float StartTorque = 5000f;
    public const float ChangedTorque = -2000f;
    public const float OnDelay = 0.1f;
    public const float OffDelay = 9f;

    /// <summary>The body of the vehicle chosen in the garage; none when the stored number names no vehicle.</summary>
    public RigidBody? rb;
    public bool turn;
    public bool turnOff;
    /// <summary>Torque about the zone's right axis, N·m.</summary>
    public float val;

    bool _reportedNoVehicle;

    public override void Awake()
    {
        turn = false;
        val = StartTorque;
        SelectedCar(StoredProgress.SelectedVehicle(PlayerPrefs, Debug, 0));
    }

    /// <summary>Picks vehicle number <paramref name="i"/> (child i − 1 of "Cars").</summary>
    public void SelectedCar(int i)
    {
        var cars = FindRequired(CarsName).transform;
        int index = i - 1;
        if (index < 0 || index >= cars.childCount)
        {
            // Nothing stored (or a number the level has no vehicle for): the zone leaves every vehicle alone.
            rb = null;
            if (!_reportedNoVehicle)
            {
                _reportedNoVehicle = true;
                Debug.Warning($"{nameof(TorqueScript)} on '{name}': no vehicle {i} among \"{CarsName}\"; the torque zone is off");
            }
            return;
        }
        rb = cars.GetChild(index).gameObject.GetComponent<RigidBody>();
    }

    public void torqueadd()
    {
        turn = true;
        Debug.Log("torqueon");
    }

    public void torqueOff()
    {
        turn = false;
        Debug.Log("torqueoff");
    }

    /// <summary>Reverses and weakens the twist; for level content to bind.</summary>
    public void changetorque() => val = ChangedTorque;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(VehicleTag) || rb is null) return;
        Debug.Log("torque");
        Invoke(nameof(torqueadd), OnDelay);
        Invoke(nameof(torqueOff), OffDelay);
    }

    public override void FixedUpdate()
    {
        if (turn && rb is not null) rb.AddTorque(transform.right * val);
    }
}
