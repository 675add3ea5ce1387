using System.Numerics;

namespace Parkline.Game.Play;

/// <summary>
/// On the player's vehicle, beside its rigid body: runs the stunt jump when the vehicle takes a ramp (the reset
/// button hides and the camera follows the heading during the flight), and holds the vehicle still in the air while
/// the level content asks for it, giving back its motion when released.
/// </summary>
public sealed class StuntJumpScript : Behaviour
{
    public const string StuntTag = "stunt";
    public const float CameraDelay = 0.4f;
    public const float FlightTime = 1.5f;

    /// <summary>Freeze request, set and cleared by the level content.</summary>
    public bool isstunt;
    public bool pause;
    public bool key;
    public SceneObject? car1com;
    public bool istimescale;
    public bool iscommove;
    public bool isdistance;
    public bool isdistancefar;
    public float startingdistance;
    public float enddistance;

    public RigidBody? m_rigidbody;
    public Vector3 savedVelocity;
    public Vector3 savedAngularVelocity;
    public bool frozen;

    public override void OnEnable() => m_rigidbody = GetComponent<RigidBody>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(StuntTag)) return;
        // Each ramp fires once.
        other.enabled = false;
        ResetButton().SetActive(false);
        Invoke(nameof(comMoveStunt), CameraDelay);
    }

    public void comMoveStunt()
    {
        VehicleCamera.SetFollowVelocity(Scene, false);
        timescalehalf();
    }

    public void timescalehalf() => Invoke(nameof(stuntbreak), FlightTime);

    public void stuntbreak()
    {
        Time.timeScale = 1f;
        VehicleCamera.SetFollowVelocity(Scene, true);
        ResetButton().SetActive(true);
    }

    public override void FixedUpdate()
    {
        if (isstunt && !frozen)
        {
            var body = Body();
            savedVelocity = body.velocity;
            savedAngularVelocity = body.angularVelocity;
            frozen = true;
            body.isKinematic = true;
        }
        else if (!isstunt && frozen)
        {
            var body = Body();
            body.isKinematic = false;
            body.AddForce(savedVelocity, ForceMode.VelocityChange);
            body.AddTorque(savedAngularVelocity, ForceMode.VelocityChange);
            frozen = false;
        }
    }

    RigidBody Body() =>
        m_rigidbody ?? throw new MissingSceneObjectException($"{nameof(StuntJumpScript)} on '{name}' has no rigid body");

    SceneObject ResetButton() =>
        SceneField.Req(FindRequiredObjectOfType<GameplayScript>().resetbutton, nameof(GameplayScript), nameof(GameplayScript.resetbutton));
}
