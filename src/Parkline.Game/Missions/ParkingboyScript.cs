using System.Collections;
using Parkline.Game.Play;

namespace Parkline.Game.Missions;

/// <summary>
/// The hotel valet: the driver on foot reaching him opens the valet dialog; its OK plays the key handover with its
/// own camera and then hands control to the valet, who drives the vehicle on to the final spot.
/// </summary>
public sealed class ParkingboyScript : Behaviour
{
    public const string ParkingboyTag = "parkingboy";
    public const float KeySwapDelay = 1.2f;
    public const float HandoverTime = 3f;

    /// <summary>The standing valet, hidden when the handover starts.</summary>
    public SceneObject? fakeparkingboy;
    /// <summary>The controllable valet, shown when the handover ends.</summary>
    public SceneObject? parkingboyoriginal;
    /// <summary>The player's walking character.</summary>
    public SceneObject? myplayer;
    public SceneObject? parkingboydialouge;
    /// <summary>The follow camera's target on the controllable valet.</summary>
    public SceneObject? parkingboycamerapivot;
    public SceneObject? parkingboypath;
    public SceneObject? finalparkingpath;
    /// <summary>Becomes the walking character's camera target once the valet takes over.</summary>
    public SceneObject? parkingboyoriginalcom;
    /// <summary>The pointer over the valet.</summary>
    public SceneObject? arrow;
    /// <summary>The figures of the handover scene.</summary>
    public SceneObject? parkingcharacters;
    public SceneObject? parkingcamera;
    /// <summary>The normal camera rig, hidden during the handover.</summary>
    public SceneObject? maincamerahandle;
    public SceneObject? businessmankey;
    public SceneObject? valletboykey;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ParkingboyTag)) return;
        Required(parkingboydialouge, nameof(parkingboydialouge)).SetActive(true);
        Debug.Log("parking boy is here");
    }

    /// <summary>The valet dialog's OK: the key handover starts.</summary>
    public void parkingboyokbuttonclicked()
    {
        Required(parkingcharacters, nameof(parkingcharacters)).SetActive(true);
        StartCoroutine(keychange());
        Required(parkingcamera, nameof(parkingcamera)).SetActive(true);
        Required(parkingboydialouge, nameof(parkingboydialouge)).SetActive(false);
        Required(fakeparkingboy, nameof(fakeparkingboy)).SetActive(false);
        Required(myplayer, nameof(myplayer)).SetActive(false);
        Required(parkingboypath, nameof(parkingboypath)).SetActive(false);
        Required(arrow, nameof(arrow)).SetActive(false);
        OwnCollider(this).enabled = false;
        OwnCollider(FindRequiredObjectOfType<HotelParkingScript>()).enabled = false;
        Required(maincamerahandle, nameof(maincamerahandle)).SetActive(false);
        Invoke(nameof(parkingboyscripthandler), HandoverTime);
    }

    /// <summary>The businessman's key first, the valet's a moment later.</summary>
    public IEnumerator keychange()
    {
        Required(businessmankey, nameof(businessmankey)).SetActive(true);
        yield return new WaitForSeconds(KeySwapDelay);
        Required(businessmankey, nameof(businessmankey)).SetActive(false);
        Required(valletboykey, nameof(valletboykey)).SetActive(true);
    }

    /// <summary>End of the handover: the valet is the character the player walks and drives from now on.</summary>
    public void parkingboyscripthandler()
    {
        Required(parkingcamera, nameof(parkingcamera)).SetActive(false);
        Required(maincamerahandle, nameof(maincamerahandle)).SetActive(true);
        Required(parkingcharacters, nameof(parkingcharacters)).SetActive(false);
        var valet = Required(parkingboyoriginal, nameof(parkingboyoriginal));
        valet.SetActive(true);
        VehicleCamera.Of(Scene).target = Required(parkingboycamerapivot, nameof(parkingboycamerapivot)).transform;
        Required(finalparkingpath, nameof(finalparkingpath)).SetActive(true);
        // Getting out of a vehicle from now on shows and places the valet.
        var exitCar = FindRequiredObjectOfType<ExitCarScript>();
        exitCar.player = valet;
        exitCar.playerCom = Required(parkingboyoriginalcom, nameof(parkingboyoriginalcom));
        // Only now, with the valet at the wheel, does the car park's spot take the vehicle.
        FindRequiredObjectOfType<Hotelfinallparking>().Open();
    }

    static BoxCollider OwnCollider(Component c) =>
        c.GetComponent<BoxCollider>() ?? throw new MissingSceneObjectException($"'{c.name}' has no box collider");

    static T Required<T>(T? value, string field) where T : class => SceneField.Req(value, nameof(ParkingboyScript), field);
}
