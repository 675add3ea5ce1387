using System.Numerics;

namespace Parkline.Game.Effects;

/// <summary>
/// A fan turning about its own x axis by a fixed 0.8 degrees a frame (plus a trace of its tilt), so it spins with
/// the frame rate and keeps turning while the game is paused.
/// </summary>
public sealed class FanScript : Behaviour
{
    public const float DegreesPerFrame = 0.8f;

    public override void Update()
    {
        float qx = transform.rotation.X;
        transform.Rotate(new Vector3(DegreesPerFrame + qx * Time.deltaTime, 0f, 0f));
    }
}
