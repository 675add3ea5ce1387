using System.Numerics;

namespace Parkline.Game.Vehicle;

/// <summary>
/// The reversing camera: a view from the back of whatever vehicle the camera follows, looking back and down at the
/// ground behind it, shown small on the HUD (as a mirror shows it) while the vehicle backs up or stands in reverse.
/// The player's setting turns it off.
/// </summary>
public sealed class ReversingCamera : Behaviour
{
    /// <summary>The follow camera, whose target is the vehicle the view rides on.</summary>
    public MainCameraController? cameraController;
    /// <summary>The HUD inset the view shows in.</summary>
    public SceneObject? screen;
    /// <summary>The camera placed at the vehicle's back each frame.</summary>
    public Camera? view;

    /// <summary>Degrees the view looks down from level.</summary>
    public float downward = 28f;
    /// <summary>Backing faster than this (m/s) shows the view whatever the gear.</summary>
    public const float BackingSpeed = 0.3f;

    WheeledVehicle? _vehicle;
    Transform? _vehicleFor;

    public bool Showing => screen is { activeSelf: true };

    public override void Awake() => screen?.SetActive(false);

    /// <summary>Whether the view shows: switched on, on a vehicle in reverse gear or moving backwards.</summary>
    public static bool ShouldShow(bool settingOn, bool onVehicle, int gear, float forwardSpeed) =>
        settingOn && onVehicle && (gear < 0 || forwardSpeed < -BackingSpeed);

    public override void LateUpdate()
    {
        var target = cameraController?.target;
        if (target != _vehicleFor)
        {
            _vehicleFor = target;
            _vehicle = target?.gameObject.GetComponentInParent<WheeledVehicle>();
        }
        var v = _vehicle is { isActiveAndEnabled: true } found && cameraController!.OnVehicle ? found : null;
        bool show = ShouldShow(Engine.Settings[PlayerSettings.ReversingCamera] == 1, v is not null, v?.Gear ?? 0, v?.ForwardSpeed ?? 0f);
        if (screen is not null && screen.activeSelf != show) screen.SetActive(show);
        if (show && view is not null) Place(view.transform, v!);
    }

    /// <summary>Just beyond the middle of the back, a little below the roof, looking back and down.</summary>
    void Place(Transform eye, WheeledVehicle v)
    {
        var t = v.tuning;
        var local = new Vector3(0f, t.BodyBottom + t.Height * 0.7f, t.BodyCenterZ - t.Length / 2f - 0.15f);
        var vt = v.transform;
        eye.SetPositionAndRotation(vt.TransformPoint(local), vt.rotation * Transform.QuaternionFromEuler(new Vector3(downward, 180f, 0f)));
    }
}
