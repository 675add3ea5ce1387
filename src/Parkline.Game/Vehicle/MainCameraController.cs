using Parkline.Game.State;

namespace Parkline.Game.Vehicle;

/// <summary>
/// The game's side of the follow camera on the main camera: one prepared target and fixed view per vehicle, a fixed
/// view, a front view, a key that steps through the views and a button that toggles fixed and follow. The chase
/// and orbit placements are the <see cref="FollowCamera"/>'s; its target is the one followed here.
/// </summary>
public sealed class MainCameraController : Behaviour, IKeyHelp
{
    public void AddKeyHelp(List<HelpLine> into)
    {
        into.Add(new HelpLine(changeCameraKey, "Step the view: fixed, chase, orbit"));
        into.Add(new HelpLine(topDownKey + " / " + KeyNames.Display(topDownPadKey), "Top-down parking view on and off"));
    }

    public FollowCamera.Mode mode = FollowCamera.Mode.SmoothFollow;
    public Transform? targetfrontPOS;
    public string changeCameraKey = "C";
    /// <summary>Held, the chase view looks back over the vehicle's rear (reversing no longer turns the view round).</summary>
    public string lookBackKey = "B";
    public string lookBackPadKey = "Pad.LeftStick";
    /// <summary>Looks straight down on the vehicle from above while parking; pressed again, the view before comes back.</summary>
    public string topDownKey = "U";
    public string topDownPadKey = "Pad.Up";
    public Transform? target1, target2, target3, target4, target5;
    public Transform? targetFixedPosition;
    public Transform? targetFixedPosition1, targetFixedPosition2, targetFixedPosition3, targetFixedPosition4, targetFixedPosition5;

    FollowCamera? _follow;
    FollowCamera.Mode _lastMode;
    FollowCamera.Mode _beforeTopDown = FollowCamera.Mode.SmoothFollow;
    Transform? _fittedTo;
    bool _onVehicle = true;

    /// <summary>Ground the top-down view shows beyond each end of the vehicle, metres.</summary>
    public const float TopDownMargin = 4f;

    /// <summary>How high the top-down view stands over something <paramref name="length"/> long so it shows it and the margins.</summary>
    public static float TopDownHeightFor(float length, float fieldOfView = 60f) =>
        (length + 2f * TopDownMargin) / (2f * MathF.Tan(fieldOfView * MathF.PI / 360f));

    // A person on foot is followed closer and lower than any vehicle.
    public const float OnFootDistance = 5.5f;
    public const float OnFootHeight = 2.6f;
    public const float OnFootLookAtHeight = 1.3f;

    /// <summary>Whether what is followed is a vehicle or a boat rather than someone on foot.</summary>
    public bool OnVehicle => _onVehicle;

    /// <summary>The chase and orbit placements; missions reach the target through it as well.</summary>
    public FollowCamera Follow => _follow ??= GetComponent<FollowCamera>() ?? gameObject.AddComponent<FollowCamera>();

    /// <summary>The object followed (kept on the follow camera, which missions point elsewhere).</summary>
    public Transform? target
    {
        get => Follow.target;
        set => Follow.target = value;
    }

    public override void Start()
    {
        _lastMode = mode;
        switch (StoredProgress.SelectedVehicle(PlayerPrefs, Debug, 1))
        {
            case 1: target = target1; targetFixedPosition = targetFixedPosition1; break;
            case 2: target = target2; targetFixedPosition = targetFixedPosition2; break;
            case 3: target = target3; targetFixedPosition = targetFixedPosition3; break;
            case 4: target = target4; targetFixedPosition = targetFixedPosition4; break;
            case 5: target = target5; targetFixedPosition = targetFixedPosition5; break;
        }
        FitChaseToVehicle();
    }

    /// <summary>
    /// Sits the chase view back and up by the followed vehicle's size (a coach needs more room than a car), or close
    /// behind a person when the target is someone on foot. Refitted whenever the target changes.
    /// </summary>
    void FitChaseToVehicle()
    {
        _fittedTo = target;
        if (GetComponent<FollowCamera>() is not { } follow) return;
        if (target?.gameObject.GetComponent<BoatController>() is { } boat)
        {
            // A boat is followed from well astern and above, so the bow and the water ahead show over the cabin.
            _onVehicle = true;
            follow.distance = boat.size.Z * 1.5f + 5f;
            follow.height = boat.size.Y + 3f;
            follow.lookAtHeight = boat.size.Y * 0.5f;
            follow.topDownHeight = TopDownHeightFor(boat.size.Z) + boat.size.Y;
            return;
        }
        if (target?.gameObject.GetComponentInParent<WheeledVehicle>() is not { } vehicle)
        {
            _onVehicle = target is null;
            if (target is null) return;
            follow.distance = OnFootDistance;
            follow.height = OnFootHeight;
            follow.lookAtHeight = OnFootLookAtHeight;
            follow.topDownHeight = TopDownHeightFor(1f);
            return;
        }
        _onVehicle = true;
        var t = vehicle.tuning;
        follow.distance = t.Length * 0.75f + 6f;
        follow.height = t.Height + t.BodyBottom + 2.5f;
        follow.lookAtHeight = (t.Height + t.BodyBottom) * 0.6f;
        follow.topDownHeight = TopDownHeightFor(t.Length) + t.Height + t.BodyBottom;
    }

    /// <summary>The camera button: fixed and follow swap, the other views stay.</summary>
    public void CameraButtonClicked()
    {
        if (mode == FollowCamera.Mode.SmoothFollow) mode = FollowCamera.Mode.Fixed;
        else if (mode == FollowCamera.Mode.Fixed) mode = FollowCamera.Mode.SmoothFollow;
    }

    /// <summary>The view the camera key steps to from <paramref name="current"/>.</summary>
    public static FollowCamera.Mode NextMode(FollowCamera.Mode current) => current switch
    {
        FollowCamera.Mode.Fixed => FollowCamera.Mode.SmoothFollow,
        FollowCamera.Mode.SmoothFollow => FollowCamera.Mode.MouseOrbit,
        // The front view goes back to the chase view rather than to no view at all, which would freeze the camera.
        _ => FollowCamera.Mode.SmoothFollow,
    };

    public override void LateUpdate()
    {
        if (Input.GetKeyDown(changeCameraKey)) mode = NextMode(mode);
        if (Input.GetKeyDown(topDownKey) || Input.GetKeyDown(topDownPadKey)) ToggleTopDown();

        var follow = Follow;
        if (follow.target != _fittedTo) FitChaseToVehicle();
        bool lookBack = _onVehicle && (Input.GetKey(lookBackKey) || Input.GetKey(lookBackPadKey));
        if (mode != _lastMode || lookBack != follow.lookBack)
        {
            // A new view, or the glance back and forth again, is taken at once rather than swung into.
            follow.RestartFollow();
            follow.lookBack = lookBack;
            _lastMode = mode;
        }

        float dt = Time.deltaTime;
        switch (mode)
        {
            // The driver's-eye view belongs to the vehicle: someone on foot is followed from behind instead.
            case FollowCamera.Mode.Fixed when !_onVehicle: follow.PlaceSmoothFollow(dt); break;
            case FollowCamera.Mode.Fixed: CopyPose(targetFixedPosition ?? target); break;
            case FollowCamera.Mode.SmoothFollow: follow.PlaceSmoothFollow(dt); break;
            case FollowCamera.Mode.MouseOrbit: follow.PlaceOrbit(dt); break;
            case FollowCamera.Mode.Front: CopyPose(targetfrontPOS ?? target); break;
            case FollowCamera.Mode.TopDown: follow.PlaceTopDown(dt); break;
        }
    }

    /// <summary>Into the view straight down from above, or out of it to the view it was taken from.</summary>
    public void ToggleTopDown()
    {
        if (mode == FollowCamera.Mode.TopDown) mode = _beforeTopDown;
        else
        {
            _beforeTopDown = mode;
            mode = FollowCamera.Mode.TopDown;
        }
    }

    void CopyPose(Transform? source)
    {
        if (source is null) return;
        transform.SetPositionAndRotation(source.position, source.rotation);
    }
}
