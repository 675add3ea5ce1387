using System.Numerics;

namespace Parkline.Game.Vehicle;

/// <summary>
/// The nitro boost on the player's vehicle: the button or a pickup pushes the vehicle forward while a gauge drains;
/// pickups also light the afterburners, refill the gauge and flare the ambient light. The camera widens during an
/// accelerating push and narrows back after it.
/// </summary>
public sealed class VehicleNitro : Behaviour
{
    public enum Mode { Acceleration = 0, Impulse = 1 }

    public const string PickupTag = "nitro";
    public const string MainCameraName = "Main Camera";
    public const float RefillPerSecond = 35f;
    public const float DrainPerSecond = 0.3f;
    public const float WidenDegreesPerSecond = 40f;
    public const float NarrowDegreesPerSecond = 60f;
    public const float AmbientRisePerSecond = 5f;
    public const float AmbientFallPerSecond = 2f;
    public const float AmbientFlare = 3f;
    public const float AmbientNormal = 1f;
    public const float AmbientFadeDelay = 0.5f;

    public Mode mode = Mode.Acceleration;
    /// <summary>Push strength along the vehicle's forward axis: m/s² (Acceleration) or m/s per frame (Impulse).</summary>
    public float value = 10f;
    /// <summary>The push acts only below this speed, m/s.</summary>
    public float maxVelocity = 50f;
    /// <summary>The camera's normal field of view, degrees.</summary>
    public float startLook = 60f;
    /// <summary>The widest field of view during a push, degrees.</summary>
    public float EndLook = 80f;
    /// <summary>A push is asked for: button held or pickup taken.</summary>
    public bool NitroClicked;
    /// <summary>The nitro gauge, 0 to 1.</summary>
    public Image? nitrobar;
    /// <summary>The gauge is refilling: the vehicle is inside a pickup.</summary>
    public bool nitrobarimage;
    /// <summary>An empty gauge ends the push.</summary>
    public bool isnitrofinish;
    public SceneObject? Car1AfterBurner1;
    public SceneObject? Car1AfterBurner2;
    public SceneObject? Nitrobutton1;
    public FollowCamera? MainCameraController;
    public RigidBody? m_rigidbody;
    /// <summary>An accelerating push acted in this step; the camera stays wide while set.</summary>
    public bool isNitro;
    /// <summary>The ambient light is flaring up.</summary>
    public bool isambient;

    Camera? _camera;

    public override void Awake() => MainCameraController = Find(MainCameraName)?.GetComponent<FollowCamera>();

    public override void OnEnable()
    {
        m_rigidbody = GetComponent<RigidBody>();
        isnitrofinish = true;
    }

    /// <summary>Press of the nitro button.</summary>
    public void NitroButtonClickedDown1() => NitroClicked = true;

    /// <summary>Release of the nitro button; a later press boosts until released, gauge or not.</summary>
    public void NitroButtonClickedUp1()
    {
        NitroClicked = false;
        isnitrofinish = false;
    }

    /// <summary>Lets the ambient flare die down.</summary>
    public void ambientintensity() => isambient = false;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PickupTag)) return;
        nitrobarimage = true;
        Gauge().enabled = true;
        Burner(Car1AfterBurner1, nameof(Car1AfterBurner1)).SetActive(true);
        Burner(Car1AfterBurner2, nameof(Car1AfterBurner2)).SetActive(true);
        isambient = true;
        NitroClicked = true;
        isnitrofinish = true;
        // The pickup stays until the vehicle has left it, so the gauge fills meanwhile.
        (other.gameObject.GetComponent<MeshRenderer>()
            ?? throw new MissingSceneObjectException($"nitro pickup '{other.name}' has no mesh")).enabled = false;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(PickupTag)) return;
        nitrobarimage = false;
        other.gameObject.SetActive(false);
        Invoke(nameof(ambientintensity), AmbientFadeDelay);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (mode == Mode.Impulse && NitroClicked && Speed() < maxVelocity)
            Body().AddRelativeForce(new Vector3(0f, 0f, value), ForceMode.VelocityChange);

        var gauge = Gauge();
        if (nitrobarimage && gauge.fillAmount < 1f) gauge.fillAmount += RefillPerSecond * dt;

        if (gauge.fillAmount == 0f && isnitrofinish)
        {
            isnitrofinish = false;
            NitroClicked = false;
        }

        var settings = Scene.RenderSettings;
        if (isambient)
        {
            float flare = settings.ambientIntensity + AmbientRisePerSecond * dt;
            settings.ambientIntensity = flare >= AmbientFlare ? AmbientFlare : flare;
        }
        else
        {
            float fade = settings.ambientIntensity - AmbientFallPerSecond * dt;
            settings.ambientIntensity = fade < AmbientNormal ? AmbientNormal : fade;
        }

        if (NitroClicked) gauge.fillAmount -= DrainPerSecond * dt;
    }

    public override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        if (mode == Mode.Acceleration)
        {
            if (NitroClicked)
            {
                if (Speed() < maxVelocity)
                {
                    isNitro = true;
                    Body().AddRelativeForce(new Vector3(0f, 0f, value), ForceMode.Acceleration);
                    var cam = MainCamera();
                    if (cam.fieldOfView < EndLook) cam.fieldOfView += WidenDegreesPerSecond * dt;
                    if (cam.fieldOfView > EndLook) cam.fieldOfView = EndLook;
                }
            }
            else
            {
                isNitro = false;
                Burner(Car1AfterBurner1, nameof(Car1AfterBurner1)).SetActive(false);
                Burner(Car1AfterBurner2, nameof(Car1AfterBurner2)).SetActive(false);
            }
        }

        if (!isNitro)
        {
            var cam = MainCamera();
            if (cam.fieldOfView > startLook) cam.fieldOfView -= NarrowDegreesPerSecond * dt;
            if (cam.fieldOfView < startLook) cam.fieldOfView = startLook;
        }
    }

    float Speed() => Body().velocity.Length();

    RigidBody Body() =>
        m_rigidbody ?? throw new MissingSceneObjectException($"{nameof(VehicleNitro)} on '{name}' has no rigid body");

    Image Gauge() =>
        nitrobar ?? throw new MissingSceneObjectException($"{nameof(VehicleNitro)}.{nameof(nitrobar)} is not set on '{name}'");

    SceneObject Burner(SceneObject? burner, string field) =>
        burner ?? throw new MissingSceneObjectException($"{nameof(VehicleNitro)}.{field} is not set on '{name}'");

    // The main camera is looked up once and again only when it has gone, not every step.
    Camera MainCamera()
    {
        if (_camera is null || _camera.IsDestroyed || !_camera.gameObject.activeInHierarchy)
            _camera = Scene.MainCamera ?? throw new MissingSceneObjectException("no main camera in scene " + Scene.name);
        return _camera;
    }
}
