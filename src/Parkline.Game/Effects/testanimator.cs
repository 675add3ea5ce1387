#pragma warning disable CS8981 // the component keeps the name the levels know it by

namespace Parkline.Game.Effects;

/// <summary>Slows the animator on its own object to 0.15 of its speed when the object is created.</summary>
public sealed class testanimator : Behaviour
{
    public const float SlowSpeed = 0.15f;

    public override void Awake() => GetComponent<Animator>()!.speed = SlowSpeed;
}
