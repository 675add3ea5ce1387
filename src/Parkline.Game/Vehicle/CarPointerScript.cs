using System.Numerics;
using Parkline.Game.State;

namespace Parkline.Game.Vehicle;

/// <summary>
/// Keeps a pointer over the vehicle chosen in the garage: it follows the vehicle over the ground and turns with its
/// heading, keeping its own height and tilt, and always lies on its side (roll 90).
/// </summary>
public sealed class CarPointerScript : Behaviour
{
    public const string CarsName = SceneTags.Cars;
    const float Roll = 90f;

    /// <summary>The level's vehicles, in garage order.</summary>
    public SceneObject? CarsParent;
    /// <summary>The vehicle followed, chosen once when the pointer is created.</summary>
    public SceneObject? SelectedCar;

    public override void Awake()
    {
        CarsParent = FindRequired(CarsName);
        int index = StoredProgress.SelectedVehicle(PlayerPrefs, Debug, 1) - 1;
        var cars = CarsParent.transform;
        if (index >= 0 && index < cars.childCount)
            SelectedCar = cars.GetChild(index).gameObject;
        else
            Debug.Warning($"{nameof(CarPointerScript)} on '{name}': \"{CarsName}\" has no vehicle {index + 1}; the pointer stays put");
    }

    public override void Update()
    {
        if (SelectedCar is null) return;
        var car = SelectedCar.transform;
        var carPosition = car.position;
        transform.position = new Vector3(carPosition.X, transform.position.Y, carPosition.Z);
        transform.eulerAngles = new Vector3(transform.eulerAngles.X, car.eulerAngles.Y, Roll);
    }
}
