using System.Numerics;

namespace Parkline.Game.Menus;

/// <summary>Turns its object about its own up (y) axis, 30 degrees a second of game time.</summary>
public sealed class BusRotation : Behaviour
{
    const float Speed = 30f;

    public override void Update() => transform.Rotate(new Vector3(0, Speed * Time.deltaTime, 0));
}
