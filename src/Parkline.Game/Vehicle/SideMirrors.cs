using System.Numerics;
using Parkline.Platform;

namespace Parkline.Game.Vehicle;

/// <summary>
/// The side mirrors: two views back along the flanks of whatever wheeled vehicle the camera follows, each shown in a
/// small inset as a mirror shows it. From the cockpit they sit low at the windscreen's sides, where a driver glances;
/// in the chase view they are two small panes either side of the top centre. Any other view, on foot, or with the
/// player's setting off, and neither is shown (nor drawn).
/// </summary>
public sealed class SideMirrors : Behaviour
{
    public enum Layout { None, Chase, Cockpit }

    /// <summary>The follow camera, whose target is the vehicle the mirrors ride on.</summary>
    public MainCameraController? cameraController;
    /// <summary>The HUD insets, the driver's left first.</summary>
    public SceneObject? left, right;
    /// <summary>The cameras placed at the mirrors each frame.</summary>
    public Camera? leftView, rightView;

    /// <summary>Where each inset goes: canvas units from the top centre (its middle, its top) and its size.</summary>
    public Vector2 chaseAt = new(180f, 156f), chaseSize = new(130f, 50f);
    public Vector2 cockpitAt = new(340f, 360f), cockpitSize = new(176f, 64f);

    /// <summary>Degrees each view turns out from straight back, so the flank fills only the mirror's inner edge.</summary>
    public float outward = 12f;
    /// <summary>Degrees each view looks down from level.</summary>
    public float downward = 4f;

    WheeledVehicle? _vehicle;
    Transform? _vehicleFor;
    UiRect? _leftRect, _rightRect;

    public Layout Shown { get; private set; } = Layout.None;

    public override void Awake()
    {
        _leftRect = left?.GetComponent<UiRect>();
        _rightRect = right?.GetComponent<UiRect>();
        left?.SetActive(false);
        right?.SetActive(false);
    }

    /// <summary>Which layout the mirrors take: none unless switched on and on a vehicle in the chase or the cockpit view.</summary>
    public static Layout LayoutFor(bool settingOn, bool onVehicle, FollowCamera.Mode mode) =>
        !settingOn || !onVehicle ? Layout.None : mode switch
        {
            FollowCamera.Mode.SmoothFollow => Layout.Chase,
            FollowCamera.Mode.Fixed => Layout.Cockpit,
            _ => Layout.None,
        };

    public override void LateUpdate()
    {
        var cam = cameraController;
        var target = cam?.target;
        if (target != _vehicleFor)
        {
            _vehicleFor = target;
            _vehicle = target?.gameObject.GetComponentInParent<WheeledVehicle>();
        }
        var v = _vehicle is { isActiveAndEnabled: true } found && cam!.OnVehicle ? found : null;
        var layout = LayoutFor(Engine.Settings[PlayerSettings.SideMirrors] == 1, v is not null, cam?.mode ?? FollowCamera.Mode.SmoothFollow);
        if (layout != Shown) Show(layout);
        if (layout == Layout.None) return;
        if (leftView is not null) Place(leftView.transform, v!, -1f);
        if (rightView is not null) Place(rightView.transform, v!, 1f);
    }

    void Show(Layout layout)
    {
        Shown = layout;
        bool on = layout != Layout.None;
        if (on)
        {
            var (at, size) = layout == Layout.Cockpit ? (cockpitAt, cockpitSize) : (chaseAt, chaseSize);
            _leftRect?.At(new Vector2(0.5f, 0f), new Vector2(-at.X, at.Y), size);
            _rightRect?.At(new Vector2(0.5f, 0f), at, size);
        }
        if (left is not null && left.activeSelf != on) left.SetActive(on);
        if (right is not null && right.activeSelf != on) right.SetActive(on);
    }

    /// <summary>
    /// Just outside the flank on <paramref name="side"/> (−1 left, 1 right), level with the windscreen's lower edge
    /// and a little behind the vehicle's nose, looking back and a touch outwards and down.
    /// </summary>
    void Place(Transform eye, WheeledVehicle v, float side)
    {
        var t = v.tuning;
        var local = new Vector3(side * (t.Width / 2f + 0.12f), t.BodyBottom + t.Height * 0.68f, t.BodyCenterZ + t.Length * 0.5f - MathF.Min(1.0f, t.Length * 0.25f));
        var vt = v.transform;
        eye.SetPositionAndRotation(vt.TransformPoint(local), vt.rotation * Transform.QuaternionFromEuler(new Vector3(downward, 180f - side * outward, 0f)));
    }
}
