namespace Parkline.Game.Missions;

/// <summary>Switches the traffic cars' box colliders on a second after the level starts, once everything has settled.</summary>
public sealed class EnableTrafficColliders : Behaviour
{
    public const float Delay = 1f;

    public BoxCollider?[] trafficCars = [];

    public override void Start() => Invoke(nameof(EnableBoxCollidersOfTrafficCars), Delay);

    public void EnableBoxCollidersOfTrafficCars()
    {
        for (int i = 0; i < trafficCars.Length; i++)
            (trafficCars[i] ?? throw new MissingSceneObjectException($"{nameof(EnableTrafficColliders)}.{nameof(trafficCars)}[{i}] is not set")).enabled = true;
    }
}
