using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Game.Missions;

/// <summary>
/// Getting out of the vehicle and walking: shows the character and its joystick, puts the camera on the character,
/// locks the level's five vehicles where they stand. Also runs the finale after the traffic fine: the dance question, the
/// dance, and the level's completion. Missions that take the driver out share the one in the scene.
/// </summary>
public sealed class ExitCarScript : Behaviour
{
    public const string ExitLog = "Exit Car button Clicked";
    /// <summary>The child of <see cref="PlayerAnimator"/> that stays in the scene when the dance starts.</summary>
    public const string StayingChildName = "Harry";
    public const float DanceDialogDelay = 1f;
    public const float DanceStartDelay = 1f;
    public const float CompleteAfterDanceDelay = 18f;
    public const float CompleteWithoutDanceDelay = 2f;

    public Transform? playerPos1;
    public Transform? playerPos2;
    public Transform? playerPos3;
    public Transform? playerPos4;
    /// <summary>Beside the car: its driver steps out and back in like any other.</summary>
    public Transform? playerPos5;
    /// <summary>The walking character; the valet takes its place in the hotel.</summary>
    public SceneObject? player;
    public SceneObject? joystick;
    public RigidBody? carKinematic1;
    public RigidBody? carKinematic2;
    public RigidBody? carKinematic3;
    public RigidBody? carKinematic4;
    public RigidBody? carKinematic5;
    /// <summary>The camera target on the walking character; the valet's in the hotel.</summary>
    public SceneObject? playerCom;
    public SceneObject? exitCarButton;
    public SceneObject? PlayerAnimator;
    public SceneObject? FakePoliceMan;
    public SceneObject? MyJoystick;
    public AudioSource? GPsound;
    public AudioSource? Dancesound;
    public SceneObject? DanceDialog;
    public SceneObject? speedmeter;

    /// <summary>Out of the vehicle: the bound exit button, and the stop button of a traffic car.</summary>
    public void ExitCarClicked()
    {
        Req(speedmeter, nameof(speedmeter)).SetActive(false);
        Debug.Log(ExitLog);
        Req(player, nameof(player)).SetActive(true);
        Req(joystick, nameof(joystick)).SetActive(true);
        Req(exitCarButton, nameof(exitCarButton)).SetActive(false);

        var follow = VehicleCamera.Of(Scene);
        follow.target = Req(playerCom, nameof(playerCom)).transform;
        follow.followVelocity = false;

        FindRequiredObjectOfType<GameplayScript>().HideGameButtons();

        SetKinematic(true);
        // The driver climbs out through the door, which stays open until they are back in.
        VehicleDoors.Set(FindObjectOfType<VehicleManager>()?.CurrentVehicle?.gameObject, true);

        var at = StoredProgress.SelectedVehicle(PlayerPrefs, Debug, 1) switch
        {
            1 => Req(playerPos1, nameof(playerPos1)),
            2 => Req(playerPos2, nameof(playerPos2)),
            3 => Req(playerPos3, nameof(playerPos3)),
            4 => Req(playerPos4, nameof(playerPos4)),
            5 => Req(playerPos5, nameof(playerPos5)),
            // A number with no vehicle has no place beside one: the character stays where it was.
            _ => null,
        };
        if (at is not null) player!.transform.position = at.position;
    }

    /// <summary>The vehicles are moved by physics again.</summary>
    public void CarKinematicFalse() => SetKinematic(false);

    void SetKinematic(bool on)
    {
        Req(carKinematic1, nameof(carKinematic1)).isKinematic = on;
        Req(carKinematic2, nameof(carKinematic2)).isKinematic = on;
        Req(carKinematic3, nameof(carKinematic3)).isKinematic = on;
        Req(carKinematic4, nameof(carKinematic4)).isKinematic = on;
        Req(carKinematic5, nameof(carKinematic5)).isKinematic = on;
    }

    /// <summary>The fine dialog's OK: closes it, stops the level music and asks about the dance a second later.</summary>
    public void OkButtonclicked()
    {
        FindRequiredObjectOfType<ChallanPositionScript>().DialougeBoxFalse();
        Req(GPsound, nameof(GPsound)).enabled = false;
        Invoke(nameof(ShowDancingDialog), DanceDialogDelay);
    }

    public void ShowDancingDialog() => Req(DanceDialog, nameof(DanceDialog)).SetActive(true);

    public void DanceDialogYesButtonClicked()
    {
        InvokeGameCompleteAfterDance();
        Req(DanceDialog, nameof(DanceDialog)).SetActive(false);
        Invoke(nameof(StartDance), DanceStartDelay);
    }

    public void DanceDialogNoButtonClicked()
    {
        InvokeGameCompleteWithoutDance();
        Req(DanceDialog, nameof(DanceDialog)).SetActive(false);
    }

    public void InvokeGameCompleteAfterDance() => Invoke(nameof(Gamecomplete), CompleteAfterDanceDelay);

    public void InvokeGameCompleteWithoutDance() => Invoke(nameof(Gamecomplete), CompleteWithoutDanceDelay);

    /// <summary>The dancer takes the place of the figure shown so far; its child "Harry" stays where it stands.</summary>
    public void StartDance()
    {
        Req(Dancesound, nameof(Dancesound)).enabled = true;
        var shown = Req(PlayerAnimator, nameof(PlayerAnimator));
        var staying = shown.transform.Find(StayingChildName)
            ?? throw new MissingSceneObjectException($"{nameof(PlayerAnimator)} '{shown.name}' has no child \"{StayingChildName}\"");
        staying.SetParent(null);
        var dancer = Req(FakePoliceMan, nameof(FakePoliceMan));
        dancer.SetActive(true);
        dancer.transform.position = shown.transform.position;
        shown.SetActive(false);
    }

    public void Gamecomplete() => FindRequiredObjectOfType<GameplayScript>().ShowGameComplete();

    T Req<T>(T? value, string field) where T : class =>
        value ?? throw new MissingSceneObjectException($"{nameof(ExitCarScript)}.{field} is not set in scene {Scene.name}");
}
