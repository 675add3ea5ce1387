using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Game.Missions;

/// <summary>
/// The trigger around the walking character that offers the enter button at the player's vehicle, and the way back
/// in: camera on the vehicle, driving controls back, character and joystick away, vehicles moved by physics again.
/// </summary>
public sealed class PlayerSitInCar : Behaviour
{
    public const string VehicleTag = SceneTags.VehicleCabin;
    public const string HereLog = "here";

    public SceneObject? carCom1;
    public SceneObject? carCom2;
    public SceneObject? carCom3;
    public SceneObject? carCom4;
    public SceneObject? carCom5;
    public SceneObject? player;
    public SceneObject? enterCarButton;
    public SceneObject? joystick;
    public SceneObject? exitButton;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(VehicleTag)) return;
        Req(enterCarButton, nameof(enterCarButton)).SetActive(true);
        Debug.Log(HereLog);
    }

    // Whatever stays inside keeps the button up, and whatever leaves takes it down.
    public override void OnTriggerStay(Collider other) => Req(enterCarButton, nameof(enterCarButton)).SetActive(true);

    public override void OnTriggerExit(Collider other) => Req(enterCarButton, nameof(enterCarButton)).SetActive(false);

    public void EnterButtonClicked()
    {
        var exitCar = FindRequiredObjectOfType<ExitCarScript>();
        (exitCar.speedmeter ?? throw Missing(nameof(ExitCarScript) + "." + nameof(ExitCarScript.speedmeter))).SetActive(true);

        var target = StoredProgress.SelectedVehicle(PlayerPrefs, Debug, 1) switch
        {
            1 => Req(carCom1, nameof(carCom1)),
            2 => Req(carCom2, nameof(carCom2)),
            3 => Req(carCom3, nameof(carCom3)),
            4 => Req(carCom4, nameof(carCom4)),
            5 => Req(carCom5, nameof(carCom5)),
            // A number with no vehicle: the camera keeps what it follows.
            _ => null,
        };
        if (target is not null)
        {
            var follow = VehicleCamera.Of(Scene);
            follow.target = target.transform;
            follow.followVelocity = true;
        }

        FindRequiredObjectOfType<GameplayScript>().ShowGameButtons();
        VehicleDoors.Set(FindObjectOfType<VehicleManager>()?.CurrentVehicle?.gameObject, false);

        Req(joystick, nameof(joystick)).SetActive(false);
        Req(player, nameof(player)).SetActive(false);
        Req(enterCarButton, nameof(enterCarButton)).SetActive(false);
        Req(exitButton, nameof(exitButton)).SetActive(true);

        exitCar.CarKinematicFalse();
    }

    T Req<T>(T? value, string field) where T : class => value ?? throw Missing(nameof(PlayerSitInCar) + "." + field);

    MissingSceneObjectException Missing(string field) => new($"{field} is not set in scene {Scene.name}");
}
