using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Game.Missions;

/// <summary>
/// The hotel entrance bay: hold the vehicle in it until the image fills, and the vehicle is locked, the driving
/// controls go and the objective dialog sends the driver on foot to the valet.
/// </summary>
public sealed class HotelParkingScript : Behaviour
{
    public const string SitCarTag = SceneTags.VehicleCabin;

    /// <summary>Hold progress, 0 to 1; shown by enabling the image.</summary>
    public Image? parkingimage;
    /// <summary>The vehicle is inside the bay.</summary>
    public bool isparkingtrue;
    public RigidBody? car1;
    public RigidBody? car2;
    public RigidBody? car3;
    public RigidBody? car4;
    /// <summary>Shown while the bay is still to be taken.</summary>
    public SceneObject? parkingimageobject;
    /// <summary>The exit button, shown by the take.</summary>
    public SceneObject? exitcarbutton;
    /// <summary>The guide to the bay, shown while it is still to be taken.</summary>
    public SceneObject? hotelparkingpath;
    public SceneObject? hotelparkingobjectivedialouge;
    /// <summary>The guide from the bay to the valet, shown from the take until the valet dialog is confirmed.</summary>
    public SceneObject? parkingboypath;

    // The vehicle whose cabin is in the bay: the hold asks it for its speed and heading.
    RigidBody? _vehicle;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SitCarTag)) return;
        Image.enabled = true;
        isparkingtrue = true;
        _vehicle = BayHold.VehicleOf(other);
    }

    public override void OnTriggerExit(Collider other)
    {
        // A switched-off bay reacts no more: the platform hands back what the trigger held as it goes, and that
        // leave must not bring the bay's guides back.
        if (GetComponent<BoxCollider>() is { enabled: false }) return;
        isparkingtrue = false;
        _vehicle = null;
        var image = Image;
        image.fillAmount = 0f;
        image.enabled = false;
        Required(parkingimageobject, nameof(parkingimageobject)).SetActive(true);
        Required(hotelparkingpath, nameof(hotelparkingpath)).SetActive(true);
        Required(parkingboypath, nameof(parkingboypath)).SetActive(false);
    }

    public override void Update()
    {
        var image = Image;
        // Only a vehicle settled in the bay fills it; one rolling through or turned away starts it again from empty.
        if (image.fillAmount < 1f && isparkingtrue && BayHold.Step(image, transform, _vehicle, Time.deltaTime))
            PlayerParkingPostionTransform();
    }

    /// <summary>The take, in the frame that fills the image.</summary>
    public void PlayerParkingPostionTransform()
    {
        var image = Image;
        if (image.fillAmount != 1f) return;
        BayPrecision.Report(this, _vehicle);
        FindRequiredObjectOfType<GameplayScript>().HideGameButtons();
        image.enabled = false;
        var car = StoredProgress.SelectedVehicle(PlayerPrefs, Debug, 1) switch
        {
            1 => Required(car1, nameof(car1)),
            2 => Required(car2, nameof(car2)),
            3 => Required(car3, nameof(car3)),
            4 => Required(car4, nameof(car4)),
            _ => null,
        };
        if (car is not null) car.isKinematic = true;
        Required(parkingimageobject, nameof(parkingimageobject)).SetActive(false);
        Required(exitcarbutton, nameof(exitcarbutton)).SetActive(true);
        Required(hotelparkingpath, nameof(hotelparkingpath)).SetActive(false);
        Required(parkingboypath, nameof(parkingboypath)).SetActive(true);
        Required(hotelparkingobjectivedialouge, nameof(hotelparkingobjectivedialouge)).SetActive(true);
    }

    /// <summary>The objective dialog's OK: the valet's pointer and trigger come alive.</summary>
    public void OKhotelparkingobjectivedialougeclicked()
    {
        var valet = FindRequiredObjectOfType<ParkingboyScript>();
        Required(valet.arrow, nameof(ParkingboyScript.arrow)).SetActive(true);
        Required(hotelparkingobjectivedialouge, nameof(hotelparkingobjectivedialouge)).SetActive(false);
        (valet.GetComponent<BoxCollider>() ?? throw new MissingSceneObjectException("the valet has no box collider")).enabled = true;
    }

    Image Image => Required(parkingimage, nameof(parkingimage));

    static T Required<T>(T? value, string field) where T : class => SceneField.Req(value, nameof(HotelParkingScript), field);
}
