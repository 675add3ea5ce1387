using Parkline.Game.State;

namespace Parkline.Game.Missions;

/// <summary>
/// The fine position: the walking driver reaching it is stopped where it stands and the traffic fine dialog opens,
/// once at a time. Closing the dialog clears the marked place and shows the character waiting there.
/// </summary>
public sealed class ChallanPositionScript : Behaviour
{
    public const string FineTag = "challan";
    public const string JoystickOffLog = "joystick false";

    public SceneObject? challandialouge;
    public SceneObject? passengercharacter;
    public SceneObject? parkingpath;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(FineTag)) return;
        var dialog = Req(challandialouge, nameof(challandialouge));
        if (dialog.activeInHierarchy) return;

        // The character's controller reads these every step: zero stops it, and the hidden joystick no longer writes.
        PlayerPrefs.SetFloat(PrefKeys.JoyStickValX, 0f);
        PlayerPrefs.SetFloat(PrefKeys.JoyStickValY, 0f);
        var exitCar = FindRequiredObjectOfType<ExitCarScript>();
        (exitCar.MyJoystick ?? throw new MissingSceneObjectException($"{nameof(ExitCarScript)}.{nameof(ExitCarScript.MyJoystick)} is not set in scene {Scene.name}"))
            .SetActive(false);
        Debug.Log(JoystickOffLog);
        dialog.SetActive(true);
    }

    /// <summary>Closes the fine dialog; called by the dialog's OK through the exit script.</summary>
    public void DialougeBoxFalse()
    {
        Req(challandialouge, nameof(challandialouge)).SetActive(false);
        Req(parkingpath, nameof(parkingpath)).SetActive(false);
        var character = Req(passengercharacter, nameof(passengercharacter));
        character.SetActive(true);
        (character.GetComponent<Animator>() ?? throw new MissingSceneObjectException($"'{character.name}' has no animator")).enabled = true;
    }

    T Req<T>(T? value, string field) where T : class =>
        value ?? throw new MissingSceneObjectException($"{nameof(ChallanPositionScript)}.{field} is not set in scene {Scene.name}");
}
