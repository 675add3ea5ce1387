#pragma warning disable CS8981 // the component keeps the name the levels know it by
using System.Numerics;

namespace Parkline.Game.Effects;

/// <summary>
/// Spins a car's four wheels about their own x axis at 1000 degrees per second of game time while enabled; disabled,
/// they stand where they are. Traffic stops switch it off and on.
/// </summary>
public sealed class wheelrotation : Behaviour
{
    public const float DegreesPerSecond = 1000f;

    public SceneObject? wheelFR;
    public SceneObject? wheelFL;
    public SceneObject? wheelRR;
    public SceneObject? wheelRL;

    public override void Update()
    {
        var turn = new Vector3(DegreesPerSecond * Time.deltaTime, 0f, 0f);
        wheelFR!.transform.Rotate(turn);
        wheelFL!.transform.Rotate(turn);
        wheelRR!.transform.Rotate(turn);
        wheelRL!.transform.Rotate(turn);
    }
}
