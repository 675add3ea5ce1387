#pragma warning disable CS8981 // the component keeps the name the levels know it by
using System.Numerics;

namespace Parkline.Game.Effects;

/// <summary>A pipe turning the other way from <see cref="pipeScript"/>: −0.8 degrees a frame about its own z axis.</summary>
public sealed class pipescript1 : Behaviour
{
    public const float DegreesPerFrame = 0.8f;

    public override void Update()
    {
        float qz = transform.rotation.Z;
        transform.Rotate(new Vector3(0f, 0f, qz * Time.deltaTime - DegreesPerFrame));
    }
}
