using Parkline.Game.State;

namespace Parkline.Game.Vehicle;

/// <summary>
/// Collects the level's vehicles from the children of the object tagged "Cars", switches them all off and switches
/// on the one chosen in the garage, pointing the shared vehicle input at it.
/// </summary>
public sealed class VehicleManager : Behaviour
{
    public const string CarsTag = SceneTags.Cars;

    /// <summary>The level's vehicles in child order; a child without a vehicle leaves its slot empty.</summary>
    public WheeledVehicle?[] vehicles = new WheeledVehicle?[5];
    /// <summary>Index of the vehicle to drive: the garage's choice less one.</summary>
    public int defaultVehicle;
    /// <summary>The input component the selected vehicle is driven by.</summary>
    public VehicleInput? input;

    public WheeledVehicle? CurrentVehicle { get; private set; }
    public int CurrentIndex { get; private set; } = -1;

    public override void Start()
    {
        var cars = (FindWithTag(CarsTag) ?? throw new MissingSceneObjectException($"no object tagged \"{CarsTag}\"")).transform;
        if (vehicles.Length < cars.childCount) vehicles = new WheeledVehicle?[cars.childCount];
        for (int i = 0; i < cars.childCount; i++)
            vehicles[i] = cars.GetChild(i).gameObject.GetComponent<WheeledVehicle>();

        defaultVehicle = StoredProgress.SelectedVehicle(PlayerPrefs, Debug, 1) - 1;

        foreach (var v in vehicles)
            if (v is not null) v.enabled = false;

        if (defaultVehicle < 0 || defaultVehicle >= vehicles.Length || vehicles[defaultVehicle] is null)
        {
            Debug.Warning($"{nameof(VehicleManager)}: the level has no vehicle {defaultVehicle + 1}; none is switched on");
            return;
        }
        vehicles[defaultVehicle]!.gameObject.SetActive(true);
        Select(defaultVehicle);
    }

    /// <summary>Switches off the current vehicle and switches on vehicle <paramref name="index"/>.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= vehicles.Length || vehicles[index] is not { } next) return;
        if (CurrentVehicle is not null) CurrentVehicle.enabled = false;
        CurrentVehicle = next;
        CurrentIndex = index;
        next.gameObject.SetActive(true);
        next.enabled = true;
        Engine.Recorder.Track(next.transform);
        var driver = input ?? FindObjectOfType<VehicleInput>();
        if (driver is not null) driver.target = next;
    }
}
