using System.Numerics;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Game.Missions;

/// <summary>The steps the first and the final bay share: the hold, taking the level's vehicles, locking them, and the walk.</summary>
public static class ParkingBay
{
    public const string PlayerTag = SceneTags.Player;
    public const string PassengerTag = "passengers";
    public const string CarsName = SceneTags.Cars;
    public const string CharactersName = "Characters";
    public const string ArrowName = "arrow";
    public const string WalkParameter = "walk";
    /// <summary>Both bays take the first four vehicles of "Cars".</summary>
    public const int TakenVehicles = 4;

    /// <summary>Slots 0 to 3 of <paramref name="buses"/> become children 0 to 3 of "Cars".</summary>
    public static void TakeVehicles(Scene scene, SceneObject?[] buses)
    {
        var cars = scene.FindRequired(CarsName).transform;
        for (int i = 0; i < TakenVehicles; i++) buses[i] = cars.GetChild(i).gameObject;
    }

    /// <summary>The vehicle has left the bay: the hold starts again from empty and is hidden.</summary>
    public static void ClearHold(Image image)
    {
        image.fillAmount = 0f;
        image.gameObject.SetActive(false);
    }

    /// <summary>
    /// One frame of holding <paramref name="vehicle"/> in a bay not yet taken; true once the progress is full. The
    /// hold grows with game time, so it stands still while the game is paused, and only while the vehicle is settled
    /// in the bay (<see cref="BayHold"/>); it starts again from empty whenever the vehicle is not.
    /// </summary>
    public static bool HoldFull(Image image, Transform bay, RigidBody? vehicle, float deltaTime)
    {
        if (!BayHold.Settled(bay, vehicle))
        {
            image.fillAmount = 0f;
            return false;
        }
        if (image.fillAmount < 1f)
        {
            image.fillAmount += deltaTime;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Every vehicle in <paramref name="buses"/>, active or not, goes to the bay's x and z at its own height, turned
    /// as the bay, and is locked so physics no longer moves it.
    /// </summary>
    public static void SnapAndLock(Transform bay, SceneObject?[] buses)
    {
        var at = bay.position;
        var turn = bay.rotation;
        for (int i = 0; i < buses.Length; i++)
        {
            var bus = buses[i] ?? throw new MissingSceneObjectException($"vehicle slot {i} of the bay '{bay.gameObject.name}' is empty");
            var t = bus.transform;
            t.position = new Vector3(at.X, t.position.Y, at.Z);
            t.rotation = turn;
            Body(bus).isKinematic = true;
        }
    }

    /// <summary>Hands the vehicles back to physics.</summary>
    public static void Unlock(SceneObject?[] buses)
    {
        for (int i = 0; i < buses.Length; i++)
            Body(buses[i] ?? throw new MissingSceneObjectException($"vehicle slot {i} of a bay is empty")).isKinematic = false;
    }

    /// <summary>Opens or shuts the passenger doors of the vehicles in the bay.</summary>
    public static void OpenDoors(SceneObject?[] buses, bool open)
    {
        foreach (var bus in buses) VehicleDoors.Set(bus, open);
    }

    /// <summary>The first member of the bay's "Characters" starts along its path, walking.</summary>
    public static void StartWalk(Transform bay)
    {
        var group = bay.Find(CharactersName)
            ?? throw new MissingSceneObjectException($"the bay '{bay.gameObject.name}' has no child \"{CharactersName}\"");
        var walker = group.GetChild(0).gameObject;
        (walker.GetComponent<PathMover>() ?? throw new MissingSceneObjectException($"the passenger '{walker.name}' has no path mover")).enabled = true;
        (walker.GetComponent<Animator>() ?? throw new MissingSceneObjectException($"the passenger '{walker.name}' has no animator"))
            .SetBool(WalkParameter, true);
    }

    /// <summary>The bay's first child and its "arrow" go once the bay is taken.</summary>
    public static void HideMarkers(Transform bay)
    {
        bay.GetChild(0).gameObject.SetActive(false);
        (bay.Find(ArrowName) ?? throw new MissingSceneObjectException($"the bay '{bay.gameObject.name}' has no child \"{ArrowName}\""))
            .gameObject.SetActive(false);
    }

    public static T Required<T>(T? value, Component owner, string field) where T : class =>
        value ?? throw new MissingSceneObjectException($"{owner.GetType().Name}.{field} on '{owner.name}' is not set");

    static RigidBody Body(SceneObject bus) =>
        bus.GetComponent<RigidBody>() ?? throw new MissingSceneObjectException($"the vehicle '{bus.name}' has no rigid body");
}
