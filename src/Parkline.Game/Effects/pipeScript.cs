using System.Numerics;

namespace Parkline.Game.Effects;

/// <summary>A pipe turning about its own z axis by a fixed 0.8 degrees a frame, also while paused.</summary>
public sealed class pipeScript : Behaviour
{
    public const float DegreesPerFrame = 0.8f;

    public override void Update()
    {
        float qz = transform.rotation.Z;
        transform.Rotate(new Vector3(0f, 0f, DegreesPerFrame + qz * Time.deltaTime));
    }
}
