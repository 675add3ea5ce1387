using System.Numerics;

namespace Parkline.Game.Menus;

/// <summary>Turns its object about its own forward (z) axis, 1000 degrees a second of game time.</summary>
public sealed class buttonRotate : Behaviour
{
    const float Speed = 1000f;

    public override void Update() => transform.Rotate(new Vector3(0, 0, Speed * Time.deltaTime));
}
