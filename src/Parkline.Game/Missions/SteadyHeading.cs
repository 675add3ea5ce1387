using System.Numerics;

namespace Parkline.Game.Missions;

/// <summary>
/// On the camera target of someone on foot: holds its world heading where the main camera looked when the target
/// was shown, so a camera that follows the target's heading stays put while the walker turns. The joystick walks
/// relative to that view: sideways is sideways on screen, instead of a turn that swings the view round with it.
/// </summary>
public sealed class SteadyHeading : Behaviour
{
    Quaternion _heading = Quaternion.Identity;

    public override void OnEnable()
    {
        var look = Scene.MainCamera?.transform.forward ?? transform.forward;
        look.Y = 0f;
        _heading = look.LengthSquared() > 1e-6f ? Transform.LookRotation(Vector3.Normalize(look), Vector3.UnitY) : Quaternion.Identity;
        transform.rotation = _heading;
    }

    public override void Update() => transform.rotation = _heading;
}
