using System.Numerics;

namespace Parkline.Game.Menus;

/// <summary>Turns its object about its own forward (z) axis, 30 degrees a second of game time.</summary>
public sealed class Busrotation1 : Behaviour
{
    const float Speed = 30f;

    public override void Update() => transform.Rotate(new Vector3(0, 0, Speed * Time.deltaTime));
}
