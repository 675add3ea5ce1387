using Parkline.Game.State;

namespace Parkline.Game.Vehicle;

/// <summary>Switches on the boat that belongs to the vehicle chosen in the garage, as the level is created.</summary>
public sealed class BoatManager : Behaviour
{
    /// <summary>The boat switched on last; kept for the run.</summary>
    public static SceneObject? SelectedBoat;

    /// <summary>Index of the chosen boat in <see cref="Boats"/>.</summary>
    public int DefaultBoat;
    /// <summary>One boat per garage vehicle, in garage order.</summary>
    public SceneObject[] Boats = [];

    public override void Awake()
    {
        DefaultBoat = StoredProgress.SelectedVehicle(PlayerPrefs, Debug, 1) - 1;
        if (DefaultBoat < 0 || DefaultBoat >= Boats.Length)
        {
            // A vehicle the level has no boat for: nothing floats, and the last level's boat is not kept either.
            Debug.Warning($"{nameof(BoatManager)} on '{name}': no boat for vehicle {DefaultBoat + 1}");
            SelectedBoat = null;
            return;
        }
        var boat = Boats[DefaultBoat];
        boat.SetActive(true);
        SelectedBoat = boat;
    }

    /// <summary>The controller of the boat switched on here, or null when there is none.</summary>
    public BoatController? CurrentController =>
        DefaultBoat >= 0 && DefaultBoat < Boats.Length ? Boats[DefaultBoat].GetComponent<BoatController>() : null;
}
