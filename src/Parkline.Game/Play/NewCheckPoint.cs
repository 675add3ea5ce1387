using Parkline.Game.State;

namespace Parkline.Game.Play;

/// <summary>A course marker that disappears once the vehicle drives through it.</summary>
public sealed class NewCheckPoint : Behaviour
{
    public const string VehicleTag = SceneTags.VehicleCabin;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(VehicleTag)) gameObject.SetActive(false);
    }
}
